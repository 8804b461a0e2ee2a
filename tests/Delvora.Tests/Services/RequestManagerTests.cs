/*
 * Checks how request addresses are built from the configured "analyticsUrl" and when requests are
 * logged. GetUrlEmpty joins base, version and path; GetUrl adds the parameters that identify build
 * and device. Each test starts a host with its own configuration and asks its request manager.
 */
using System.Text.Json.Nodes;
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class RequestManagerTests
{
    /// <summary>
    /// A base whose last segment is exactly "v" is completed to "v6"; after anything else "v6"
    /// becomes a new segment. A query moves behind the path and a fragment is dropped. An empty
    /// base or a scheme other than HTTP gives an empty address, and HasAddress is then false.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8123", "http://127.0.0.1:8123/v6/analytics/session")]
    [InlineData("http://127.0.0.1:8123/", "http://127.0.0.1:8123/v6/analytics/session")]
    [InlineData("https://api.example.org/api/v", "https://api.example.org/api/v6/analytics/session")]
    [InlineData("https://api.example.org/api/v/", "https://api.example.org/api/v6/analytics/session")]
    // A base whose last segment only ends in "v", and one with a query string.
    [InlineData("http://h/dev", "http://h/dev/v6/analytics/session")]
    [InlineData("http://h/a?k=1", "http://h/a/v6/analytics/session?k=1")]
    [InlineData("http://h/a/v?k=1#top", "http://h/a/v6/analytics/session?k=1")]
    [InlineData("ftp://example.org/v", "")]
    [InlineData("", "")]
    public void Addresses_are_the_base_the_version_and_the_path(string configured, string url)
    {
        using var host = new ServicesHost(new() { ["analyticsUrl"] = configured });
        var requests = host.Root.requestManager!;

        Assert.Equal(url, requests.GetUrlEmpty("analytics/session"));
        Assert.Equal(url.StartsWith("http", StringComparison.Ordinal), requests.HasAddress);
    }

    [Theory]
    [InlineData("http://h/v", "http://h/v6/config?&")]
    [InlineData("http://h/a?k=1", "http://h/a/v6/config?k=1&")]
    public void Identified_addresses_carry_the_build_and_device_in_order_escaped(string configured, string start)
    {
        using var host = new ServicesHost(new() { ["analyticsUrl"] = configured, ["gameOmId"] = "del vora" });
        host.Platform.ApplicationVersion = "1.2.3";
        host.Frame();

        // The extra text is appended as it stands, so the caller supplies its leading "&".
        var url = host.Root.requestManager!.GetUrl("config", "&x=1");

        // The device key is not set by the test, so the expected value is read back from the
        // store.
        Assert.Equal(start + "game_key=del%20vora&game_version=1.2.3&game_ab_testing=&device_platform=2"
                     + "&device_key=" + host.Store.GetString("DEVICE_KEY1", "?")
                     + "&device_advertising_id=00000000-0000-0000-0000-000000000000&x=1", url);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Request_lines_are_logged_only_with_the_requests_category(int activeLogs, bool logged)
    {
        using var host = new ServicesHost(new() { ["analyticsUrl"] = "http://127.0.0.1:9/v", ["activeLogs"] = activeLogs });
        host.Root.requestManager!.SendGet("http://127.0.0.1:9/v6/ping", null);

        // Checked right after SendGet, so the line must be written when sending and not when an
        // answer arrives.
        Assert.Equal(logged, host.Log.Contains("[Tessera - Request][GET] http://127.0.0.1:9/v6/ping"));
    }
}
