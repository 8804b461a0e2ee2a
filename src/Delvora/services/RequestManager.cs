using System.Globalization;
using Delvora.Engine.Logging;
using Delvora.Frame;

namespace Delvora.Services;

/// <summary>
/// Requests to the publisher's servers: builds the addresses, sends posts and gets through the platform's web
/// requests (off the main thread), and hands one finished answer a frame back to its caller on the main thread.
/// A failed request is logged once per cause; a failed request without a caller is simply lost.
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
    private readonly HashSet<string> _loggedCauses = new(StringComparer.Ordinal);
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

    protected override void Update()
    {
        for (var i = 0; i < _requests.Count; i++)
        {
            var (request, action) = _requests[i];
            if (!request.IsDone)
            {
                continue;
            }

            _requests.RemoveAt(i);
            if (request.IsError)
            {
                var cause = request.Error ?? ("status " + request.StatusCode.ToString(CultureInfo.InvariantCulture));
                if (_loggedCauses.Add(cause))
                {
                    RunContext.Current.Log.Warning("Requests", "[" + request.Method + "][ERROR] " + request.Url + " " + cause);
                }

                action?.Invoke(null);
            }
            else
            {
                action?.Invoke(request.Text ?? "");
            }

            // One answer a frame.
            return;
        }
    }

    /// <summary>Whether reports have somewhere to go.</summary>
    public bool HasAddress => (DEV_MODE ? URL_DEV : urlProd).Length > 0;

    public string GetUrlEmpty(string path, bool forceProd = false) =>
        (DEV_MODE && !forceProd ? URL_DEV : urlProd) + VERSION.ToString(CultureInfo.InvariantCulture) + "/" + path;

    public string GetUrl(string path, string gets = "", bool forceProd = false) =>
        GetUrlEmpty(path, forceProd) + "?"
        + "&game_key=" + Uri.EscapeDataString(GetGameKey())
        + "&game_version=" + Uri.EscapeDataString(GetGameVersion())
        + "&game_ab_testing=" + Uri.EscapeDataString(GetGameAbTesting())
        + "&device_platform=" + GetDevicePlatform().ToString(CultureInfo.InvariantCulture)
        + "&device_key=" + Uri.EscapeDataString(GetDeviceKey())
        + "&device_advertising_id=" + Uri.EscapeDataString(GetAdvertisingId())
        + gets;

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

    /// <summary>Waits (off the frame loop: at quit) for the requests still running, at most <paramref name="timeout"/>.</summary>
    public bool WaitForPending(TimeSpan timeout) => web?.WaitForPending(timeout) ?? true;

    public string GetDeviceKey() => OMConfig.DeviceKey;

    public string GetGameKey() => Config.gameOmId ?? "";

    public string GetGameVersion() => RunContext.Current.Platform.ApplicationVersion ?? "";

    public string GetGameAbTesting() => OMMANAGER.abTestingManager?.GetPlayerSample() ?? "";

    public string GetAdvertisingId() => OMMANAGER.dataManager?.GetAdvertisingId() ?? "";

    public int GetPlatform() => 2;

    public int GetDevicePlatform() => 2;

    /// <summary>An http or https base address as given, made to end with the "v" of the API version ("http://host"
    /// becomes "http://host/v"); empty for anything else.</summary>
    public static string NormaliseBase(string? address)
    {
        if (!IsWebAddress(address))
        {
            return "";
        }

        var a = address!.Trim();
        if (a.EndsWith('v'))
        {
            return a;
        }

        return a.EndsWith('/') ? a + "v" : a + "/v";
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
