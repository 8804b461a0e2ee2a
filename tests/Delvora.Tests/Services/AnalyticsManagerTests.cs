/*
 * Checks what the analytics manager records during a session and what it reports when the session
 * ends. Some tests call the manager and read its live session object. Others set an empty address,
 * which sends the finished report to an ISessionArchive, and replace that archive with a list in
 * memory. Sending the app to the background ends the session, so a report exists after
 * App.Pause(true). FirstReport wraps that path and gives back the parsed JSON.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Delvora.Engine.Storage;
using Delvora.Services;

namespace Delvora.Tests.Services;

public sealed class AnalyticsManagerTests
{
    /// <summary>
    /// The two accepted keys are the ends of the range, and the two refused ones lie just outside
    /// it.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(63, true)]
    [InlineData(64, false)]
    public void Custom_events_count_from_0_to_63_and_others_are_refused_with_the_error_line(int key, bool counted)
    {
        using var host = new ServicesHost();
        host.Frame();
        var analytics = host.Root.analyticsManager!;

        // The amounts of repeated calls add up: 2 + 1 = 3. A refused key leaves no entry, which
        // the lookup below reads as 0.
        analytics.AddCustomEvent(key, 2);
        analytics.AddCustomEvent(key, 1);

        var events = analytics.GetSession().events;
        Assert.Equal(counted ? 3 : 0, events.GetValueOrDefault("custom_event_" + key));
        Assert.Equal(!counted, host.Log.Contains(
            "[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included"));
    }

    [Fact]
    public void A_finish_without_a_start_changes_nothing_and_a_second_start_closes_the_running_game()
    {
        using var host = new ServicesHost();
        host.Frame();
        var analytics = host.Root.analyticsManager!;
        // This object is read again after later calls, so the checks see changes made to the
        // running session.
        var session = analytics.GetSession();

        // The world the game started is finished once; the second finish has no game to close.
        analytics.OnGameFinished(true, 0);
        analytics.OnGameFinished(true, 0);
        Assert.Equal((1, 0, 1, 0), (session.games.Count, session.nb_start, session.nb_win, session.nb_lose));

        analytics.OnGameStarted(6);
        host.Step(0.5f);
        analytics.OnGameStarted(7);
        // Playtime is in milliseconds: half a second is about 500, with 50 either way for frame
        // steps.
        Assert.InRange(session.games[^2].playtime, 450, 550);
        // A game closed by the next start keeps the status START and counts as neither won nor
        // lost.
        Assert.Equal("START", session.games[^2].status);
        analytics.OnGameFinished(false, 3.5f);
        var last = session.games[^1];
        Assert.Equal((7, "LOSE", 3.5f, 1), (last.level, last.status, last.score, session.nb_lose));
    }

    [Fact]
    public void Without_an_address_the_ended_session_goes_to_the_archive_and_a_new_one_opens_with_a_new_key()
    {
        var archive = new ListArchive();
        using var host = new ServicesHost(new() { ["analyticsUrl"] = "" }, provide: s => s.Provide<ISessionArchive>(archive));
        host.Step(0.5f);
        var first = host.Root.analyticsManager!.GetSession().key;

        // Going to the background ends the session and archives it; coming back opens the next
        // one, which must have another key.
        host.App.Pause(true);
        host.App.Pause(false);

        var report = JsonNode.Parse(Assert.Single(archive.Lines))!;
        Assert.Equal(first, (string?)report["session"]!["key"]);
        Assert.NotEqual(first, host.Root.analyticsManager.GetSession().key);
        // The session must be a nested object in the report, not JSON packed into a string.
        Assert.Equal(JsonValueKind.Object, JsonDocument.Parse(archive.Lines[0]).RootElement.GetProperty("session").ValueKind);
    }

    /// <summary>
    /// Form of a random UUID: the third group starts with the version digit 4 and the fourth with
    /// 8, 9, a or b.
    /// </summary>
    private const string UUID_V4 = "^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$";

    /// <summary>The report of the first session of a fresh start on <paramref name="store"/>, sent to the background.</summary>
    private static JsonNode FirstReport(MemoryKeyValueStore? store = null, Dictionary<string, JsonNode?>? config = null)
    {
        var archive = new ListArchive();
        config ??= [];
        config["analyticsUrl"] = "";
        using var host = new ServicesHost(config, store: store, provide: s => s.Provide<ISessionArchive>(archive));
        host.Step(1f);
        host.App.Pause(true);
        // Single fails unless exactly one report was written. The JSON is parsed before the host
        // is disposed, so the result does not depend on it.
        return JsonNode.Parse(Assert.Single(archive.Lines))!;
    }

    [Fact]
    public void Session_keys_are_random_even_for_installs_with_the_same_seed()
    {
        // The three starts share no store, so nothing carried over could make their keys differ.
        var keys = Enumerable.Range(0, 3).Select(_ => (string)FirstReport()["session"]!["key"]!).ToArray();
        Assert.All(keys, k => Assert.Matches(UUID_V4, k));
        Assert.Equal(3, keys.Distinct().Count());
    }

    [Fact]
    public void The_device_key_is_a_random_install_id_made_once_and_kept()
    {
        var store = new MemoryKeyValueStore();
        var first = (string)FirstReport(store)["device_key"]!;
        var again = (string)FirstReport(store)["device_key"]!;
        var other = (string)FirstReport()["device_key"]!;

        Assert.Matches(UUID_V4, first);
        // Two starts on one store agree, while a start on another store gets its own key. The
        // value lives under DEVICE_KEY1, so clearing the store gives a new identity.
        Assert.Equal(first, again);
        Assert.Equal(first, store.GetString("DEVICE_KEY1", ""));
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_first_session_says_whether_attribution_had_started_and_texts_never_set_are_null(bool attribution,
        bool init)
    {
        var report = FirstReport(config: new() { ["MmpAttribution"] = attribution });
        var record = report["session"]!["attribution"]!.AsObject();
        Assert.Equal(init, (bool)record["is_init"]!);
        foreach (var text in new[] { "ad_network", "campaign_id", "campaign_name", "site_id", "referrer", "deferred_deeplink_url" })
        {
            // The presence check comes first because a JsonObject also gives null for a missing
            // name. The text is passed as the message, so a failure names the field.
            Assert.True(record.ContainsKey(text), text);
            Assert.Null(record[text]);
        }

        Assert.Equal("00000000-0000-0000-0000-000000000000", (string?)record["advertising_id"]);
    }

    /// <summary>
    /// Keeps the archived reports in memory, in the order they arrive, so that a test can count and
    /// parse them.
    /// </summary>
    private sealed class ListArchive : ISessionArchive
    {
        public List<string> Lines { get; } = [];

        public void Append(string json) => Lines.Add(json);
    }
}
