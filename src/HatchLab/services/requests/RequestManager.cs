using System.Diagnostics;
using System.Globalization;
using HatchLab.Engine;
using HatchLab.Engine.Diagnostics;
using HatchLab.Engine.Net;
using HatchLab.Services.Bootstrap;

namespace HatchLab.Services.Requests;

/// <summary>
/// The publisher services' only HTTP client: builds the game API's addresses, starts GET and POST requests without
/// blocking the frame and hands each answer to its callback on the main thread, one finished request per frame.
/// </summary>
public class RequestManager : BaseManager
{
    public enum e_Platforms { None = 0, Ios = 1, Android = 2 }

    /// <summary>The development server's base address.</summary>
    public const string URL_DEV = "http://127.0.0.1:3000/v";

    public const int VERSION = 6;

    public static bool DEV_MODE = false;

    public const string LOG_TAG = "[Fernwork - Request]";

    /// <summary>A request the collector has not answered by then ends as failed.</summary>
    public const double TIMEOUT_SECONDS = 30;

    /// <summary>The game API answers with short texts; anything longer is a fault and is not read.</summary>
    public const int MAX_RESPONSE_BYTES = 256 * 1024;

    /// <summary>An origin given by the command line or the environment; it wins over the configuration's.</summary>
    public static string? OriginOverride { get; set; }

    private static string s_origin = "";

    /// <summary>The production base address: the game API's origin followed by "/v".</summary>
    public static string URL_PROD => s_origin + "/v";

    private readonly struct Pending(HttpRequest request, Action<string?> onComplete)
    {
        public readonly HttpRequest Request = request;
        public readonly Action<string?> OnComplete = onComplete;
    }

    // Kept in start order; a list of pairs walks the same way every frame and allocates nothing.
    private readonly List<Pending> _requests = new(8);

    /// <summary>Requests started with a callback that have not been delivered yet.</summary>
    public int PendingCount => _requests.Count;

    /// <summary>
    /// Whether the requests have somewhere to go: an origin in the configuration or given for this run. Without one
    /// the services send nothing (a build shipped without a collector stays quiet).
    /// </summary>
    public static bool IsSendingOn => s_origin.Length > 0;

    protected override void Awake()
    {
        base.Awake();
        var origin = OriginOverride ?? qvManager?.qvConfig?.RequestOrigin ?? "";
        s_origin = origin.TrimEnd('/');
    }

    protected override void Start() => RequestAdvertisingIdentifier(OnAdvertisingIdentifier);

    /// <summary>
    /// Asks the platform for its advertising identifier. A desktop has none: the answer comes back empty at once,
    /// and the identifier kept by the data store stays as it is.
    /// </summary>
    protected virtual void RequestAdvertisingIdentifier(Action<string?, bool, string?> answer) =>
        answer(null, false, "no advertising identifier on this platform");

    private void OnAdvertisingIdentifier(string? id, bool trackingEnabled, string? error)
    {
        if (string.IsNullOrEmpty(id)) return;
        qvManager?.dataManager?.SetAdvertisingId(id);
    }

    public static string GetUrlEmptyStatic(string path, bool prod)
    {
        var root = DEV_MODE && !prod ? URL_DEV : URL_PROD;
        return root + VERSION.ToString(CultureInfo.InvariantCulture) + "/" + path;
    }

    public string GetUrlEmpty(string path) => GetUrlEmptyStatic(path, false);

    /// <summary>
    /// The address with the player's identifiers as a query that starts with "?&amp;". Each value is escaped, so a
    /// game key or sample name with "&amp;" or "#" in it cannot add or cut parameters; <paramref name="gets"/> is the
    /// caller's own "&amp;key=value" pairs and goes in unchanged.
    /// </summary>
    public string GetUrl(string path, string gets) =>
        GetUrlEmpty(path) + "?"
        + "&game_key=" + Escape(GetGameKey())
        + "&game_version=" + Escape(GetGameVersion())
        + "&game_ab_testing=" + Escape(GetGameAbTesting())
        + "&device_platform=" + GetDevicePlatform().ToString(CultureInfo.InvariantCulture)
        + "&device_key=" + Escape(GetDeviceKey())
        + "&device_advertising_id=" + Escape(GetAdvertisingId())
        + gets;

    private static string Escape(string value) => Uri.EscapeDataString(value);

    public HttpRequest SendGet(string uri, Action<string?>? action)
    {
        var request = HttpRequest.Get(uri, timeoutSeconds: TIMEOUT_SECONDS, maxResponseBytes: MAX_RESPONSE_BYTES);
        Track(request, action);
        DebugLog("[GET] " + uri);
        return request;
    }

    public HttpRequest SendPost(string uri, string data, Action<string?>? action)
    {
        var request = HttpRequest.Post(uri, data, "application/json", timeoutSeconds: TIMEOUT_SECONDS, maxResponseBytes: MAX_RESPONSE_BYTES);
        Track(request, action);
        DebugLog("[POST] " + uri + " = " + data);
        return request;
    }

    private void Track(HttpRequest request, Action<string?>? action)
    {
        // Fire-and-forget requests are never tracked, so their failures are never reported.
        if (action is not null) _requests.Add(new Pending(request, action));
    }

    protected override void Update()
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            if (!_requests[i].Request.IsDone) continue;
            var done = _requests[i];
            // Out of the list before the callback runs, so a callback that starts a request sees a consistent list.
            _requests.RemoveAt(i);
            Deliver(done);
            return;
        }
    }

    /// <summary>
    /// Used when the game quits: waits at most <paramref name="maxWait"/> for the tracked requests, then delivers
    /// every one that finished (no further frame will). Requests still running stay undelivered.
    /// </summary>
    /// <returns>What the wait came to: the requests it waited for and how many of them finished in time.</returns>
    public PendingWait CompletePending(TimeSpan maxWait)
    {
        int awaited = _requests.Count;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < maxWait && !AllDone()) Thread.Sleep(5);
        int finished = 0;
        // Only the requests waited for: one a callback starts now would go unanswered anyway.
        for (int i = 0, left = awaited; i < _requests.Count && left > 0; left--)
        {
            if (!_requests[i].Request.IsDone)
            {
                i++;
                continue;
            }
            var done = _requests[i];
            _requests.RemoveAt(i);
            finished++;
            Deliver(done);
        }
        return new PendingWait(awaited, finished, maxWait);
    }

    private bool AllDone()
    {
        for (int i = 0; i < _requests.Count; i++)
            if (!_requests[i].Request.IsDone) return false;
        return true;
    }

    private static void Deliver(Pending done)
    {
        var request = done.Request;
        if (request.Succeeded)
        {
            done.OnComplete(request.ResponseText ?? "");
            return;
        }
        done.OnComplete(null);
        Log.Warning("[" + nameof(HttpRequest) + "][ERROR] " + request.Url + " " + request.Error);
    }

    public void DebugLog(string message)
    {
        var config = qvManager?.qvConfig;
        if (config is not null && (config.activeLogs & QvLogCategories.FwRequests) != 0) Log.Info(LOG_TAG + message);
    }

    public string GetGameKey() => qvManager?.qvConfig?.gameQvId ?? "";

    public string GetGameVersion() => ApplicationInfo.Version;

    public string GetGameAbTesting() => qvManager?.abTestingManager?.GetPlayerSample() ?? "";

    /// <summary>The publisher's back end knows two platforms; the desktop reports itself as the first-served one.</summary>
    public int GetDevicePlatform() => (int)e_Platforms.Android;

    public string GetDeviceKey() => qvManager?.qvConfig?.deviceKey ?? "";

    public string GetAdvertisingId() => qvManager?.dataManager?.GetAdvertisingId() ?? "";

    public string GetDeviceAdvertisingId() => GetAdvertisingId();
}
