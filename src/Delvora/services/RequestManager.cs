using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>
/// Requests to the publisher's servers: builds the addresses, sends posts and gets through the platform's web
/// requests (off the main thread), and hands one finished answer a frame back to its caller on the main thread.
/// Every failed request is logged (the first of a cause with its address, later ones with a count), also at quit; a
/// failed request without a caller is otherwise lost.
/// </summary>
public class RequestManager : BaseManager
{
    public const int VERSION = 6;
    public const string URL_DEV = "http://127.0.0.1:8080/v";
    public static readonly bool DEV_MODE;
    public const string LOG_PREFIX = "[Tessera - Request]";

    /// <summary>The platform's web requests; none makes every request a logged no-op.</summary>
    public IWebRequests? web;

    /// <summary>The host's analytics address, in place of the configuration record's.</summary>
    public PublisherEndpoint? endpoint;

    /// <summary>The production base address: it ends with the "v" that precedes the API version; empty when none
    /// is configured.</summary>
    public string urlProd { get; private set; } = "";

    private readonly List<(IWebRequest Request, Action<string?>? Action)> _requests = [];
    private readonly Dictionary<string, int> _failures = new(StringComparer.Ordinal);
    private bool _noWebLogged;

    protected override void Awake()
    {
        OMMANAGER.requestManager = this;

        urlProd = NormaliseBase(endpoint?.BaseAddress ?? Config.analyticsUrl);
    }

    protected override void Start()
    {
        var id = RunContext.Current.Platform.AdvertisingId;
        if (!string.IsNullOrEmpty(id))
        {
            OMMANAGER.dataManager?.SetAdvertisingId(id);
        }
    }

    protected override void Update() => DeliverFinished(all: false);

    /// <summary>Hands finished requests to their callers, one a frame unless <paramref name="all"/>; a failure is
    /// logged: the first of each cause with its address, each later one with the count of that cause so far.</summary>
    private void DeliverFinished(bool all)
    {
        for (var i = 0; i < _requests.Count; i++)
        {
            var (request, action) = _requests[i];
            if (!request.IsDone)
            {
                continue;
            }

            _requests.RemoveAt(i--);
            if (request.IsError)
            {
                LogFailure(request);
                action?.Invoke(null);
            }
            else
            {
                action?.Invoke(request.Text ?? "");
            }

            if (!all)
            {
                return;
            }
        }
    }

    private void LogFailure(IWebRequest request)
    {
        var cause = request.Error ?? ("status " + request.StatusCode.ToString(CultureInfo.InvariantCulture));
        var count = _failures.GetValueOrDefault(cause) + 1;
        _failures[cause] = count;
        RunContext.Current.Log.Warning("Requests", count == 1
            ? "[" + request.Method + "][ERROR] " + request.Url + " " + cause
            : string.Create(CultureInfo.InvariantCulture, $"[{request.Method}][ERROR] {cause} again ({count} times in this run)"));
    }

    /// <summary>Whether reports have somewhere to go.</summary>
    public bool HasAddress => (DEV_MODE ? URL_DEV : urlProd).Length > 0;

    public string GetUrlEmpty(string path, bool forceProd = false) =>
        Join(DEV_MODE && !forceProd ? URL_DEV : urlProd, VERSION.ToString(CultureInfo.InvariantCulture) + "/" + path);

    public string GetUrl(string path, string gets = "", bool forceProd = false)
    {
        var url = GetUrlEmpty(path, forceProd);
        var query = "&game_key=" + Uri.EscapeDataString(GetGameKey())
                    + "&game_version=" + Uri.EscapeDataString(GetGameVersion())
                    + "&game_ab_testing=" + Uri.EscapeDataString(GetGameAbTesting())
                    + "&device_platform=" + GetDevicePlatform().ToString(CultureInfo.InvariantCulture)
                    + "&device_key=" + Uri.EscapeDataString(GetDeviceKey())
                    + "&device_advertising_id=" + Uri.EscapeDataString(GetAdvertisingId())
                    + gets;
        // The base address's own query string comes first; ours follows it.
        return url + (url.Contains('?', StringComparison.Ordinal) ? "" : "?") + query;
    }

    /// <summary>The base address (ending with its "v" segment) with <paramref name="tail"/> put after that segment's
    /// "v", through <see cref="Uri"/>: the base's query string, if any, stays after the whole path. Empty when the
    /// base is not a web address.</summary>
    public static string Join(string baseAddress, string tail)
    {
        if (!IsWebAddress(baseAddress))
        {
            return "";
        }

        var uri = new Uri(baseAddress.Trim(), UriKind.Absolute);
        var builder = new UriBuilder(uri) { Path = uri.AbsolutePath + tail, Fragment = "" };
        return builder.Uri.AbsoluteUri;
    }

    public void SendPost(string uri, string data, Action<string?>? action)
    {
        Log("[POST] " + uri + " = " + data);
        Send("POST", uri, data, action);
    }

    public void SendGet(string uri, Action<string?>? action)
    {
        Log("[GET] " + uri);
        Send("GET", uri, null, action);
    }

    /// <summary>At quit: waits for the requests still running, at most <paramref name="timeout"/>, then hands on and
    /// logs every one that has finished; those still running are logged as not known to be delivered.</summary>
    public bool WaitForPending(TimeSpan timeout)
    {
        var done = web?.WaitForPending(timeout) ?? true;
        DeliverFinished(all: true);
        if (_requests.Count > 0)
        {
            RunContext.Current.Log.Warning("Requests", string.Create(CultureInfo.InvariantCulture,
                $"{_requests.Count} request(s) still without an answer at quit, not known to be delivered: {_requests[0].Request.Method} {_requests[0].Request.Url}"));
        }

        return done;
    }

    public string GetDeviceKey() => OMConfig.DeviceKey;

    public string GetGameKey() => Config.gameOmId ?? "";

    public string GetGameVersion() => RunContext.Current.Platform.ApplicationVersion ?? "";

    public string GetGameAbTesting() => OMMANAGER.abTestingManager?.GetPlayerSample() ?? "";

    public string GetAdvertisingId() => OMMANAGER.dataManager?.GetAdvertisingId() ?? "";

    public int GetPlatform() => 2;

    public int GetDevicePlatform() => 2;

    /// <summary>An http or https base address as given, made to end with a path segment "v" that precedes the API
    /// version ("http://host" and "http://host/dev" become "http://host/v" and "http://host/dev/v"; "http://host/v"
    /// stays); a query string stays at the end. Empty for anything else.</summary>
    public static string NormaliseBase(string? address)
    {
        if (!IsWebAddress(address))
        {
            return "";
        }

        var uri = new Uri(address!.Trim(), UriKind.Absolute);
        var path = uri.AbsolutePath.TrimEnd('/');
        if (!path.EndsWith("/v", StringComparison.Ordinal))
        {
            path += "/v";
        }

        return new UriBuilder(uri) { Path = path, Fragment = "" }.Uri.AbsoluteUri;
    }

    public static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address?.Trim(), UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    private void Send(string method, string uri, string? data, Action<string?>? action)
    {
        if (web is null)
        {
            if (!_noWebLogged)
            {
                _noWebLogged = true;
                RunContext.Current.Log.Warning("Requests", "no web requests on this platform: " + method + " " + uri + " dropped");
            }

            action?.Invoke(null);
            return;
        }

        var request = web.Send(method, uri, data, data is null ? null : "application/json");

        // Requests without a caller are still watched, so that their failure reaches the log.
        _requests.Add((request, action));
    }

    private static void Log(string message)
    {
        if (Config.HasLog(OMConfig.OMLogCategories.TERequests))
        {
            RunContext.Current.Log.Info("Requests", LOG_PREFIX + message);
        }
    }
}
