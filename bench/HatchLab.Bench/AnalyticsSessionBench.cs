/*
 * Measures two separate costs: serializing a fixed analytics document to JSON, and stepping a
 * world that holds a request manager and an analytics manager. Setup builds the document once,
 * then points preferences at a temporary folder and requests at a local listener before it creates
 * the services. Both redirections are static state, so Cleanup sets them back to null. The two
 * benchmarks share no data: one reads only the document, the other only steps the world.
 */
using BenchmarkDotNet.Attributes;
using HatchLab.Engine;
using HatchLab.Engine.Storage;
using HatchLab.Services.Ads;
using HatchLab.Services.Analytics;
using HatchLab.Services.Bootstrap;
using HatchLab.Services.Requests;

namespace HatchLab.Bench;

/// <summary>
/// The analytics document of a long session (100 games, a dozen counters, a few ad records) written as the JSON that
/// is posted; and one frame of the request poll and the analytics frame counters with requests in flight.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AnalyticsSessionBench
{
    private AnalyticsManager.AppData _document = null!;
    private World _world = null!;
    private string _saveFolder = null!;
    private System.Net.Sockets.TcpListener _silent = null!;

    [GlobalSetup]
    public void Setup()
    {
        _document = LongSession(100);
        // The length counts UTF-16 characters of the JSON string, which equals the byte count on
        // the wire only while the text is pure ASCII.
        Console.WriteLine("// session document: " + System.Text.Json.JsonSerializer.Serialize(_document, AnalyticsJson.Default.AppData).Length + " characters");

        // A world with the two services alone; the requests go to a local port that takes them and never answers,
        // so they stay in flight and every frame polls them.
        _saveFolder = Path.Combine(Path.GetTempPath(), "hatchlab-bench-" + Guid.NewGuid().ToString("N"));
        Prefs.Use(new PreferenceStore(_saveFolder));
        // Port 0 lets the system pick a free port, so the real number can be read only after
        // Start. Nothing accepts the connections: the system completes them in the listener's
        // backlog, and each client then waits for a reply.
        _silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        _silent.Start();
        int port = ((System.Net.IPEndPoint)_silent.LocalEndpoint).Port;
        RequestManager.OriginOverride = "http://127.0.0.1:" + port;
        _world = World.Create();
        var services = new GameObject("Services");
        var requests = services.AddComponent<RequestManager>();
        services.AddComponent<AnalyticsManager>();
        // Sixty steps are one second of game time, run without waiting, so the services' first
        // frames are over before requests are added.
        for (int i = 0; i < 60; i++) _world.Step(1f / 60f);
        // Eight requests with distinct paths, slow/0 to slow/7; the callback is empty because no
        // reply is ever sent.
        for (int i = 0; i < 8; i++) requests.SendGet(requests.GetUrlEmpty("slow/" + i), _ => { });
        for (int i = 0; i < 60; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _silent.Stop();
        Prefs.Use(null);
        RequestManager.OriginOverride = null;
        // A missing or locked folder raises an IOException and is ignored, so leftovers do not
        // fail the run; other exceptions still surface.
        try { Directory.Delete(_saveFolder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Returning the string hands it to BenchmarkDotNet, which keeps the JIT from discarding the
    /// work.
    /// </summary>
    [Benchmark]
    public string SessionJson100Games() => System.Text.Json.JsonSerializer.Serialize(_document, AnalyticsJson.Default.AppData);

    [Benchmark]
    public void ServicesFrame() => _world.Step(1f / 60f);

    /// <summary>
    /// Only the games list and the win and loss totals follow the parameter; counters and ad
    /// records keep their fixed number.
    /// </summary>
    private static AnalyticsManager.AppData LongSession(int games)
    {
        var session = new AnalyticsManager.SessionData
        {
            key = Guid.NewGuid().ToString("D"),
            is_first = true,
            nb_start = 1,
            nb_win = games / 2,
            nb_lose = games / 2 - 1,
            playtime = 3_600_000,
            fps = 60,
            fps_no_ads = 60,
            fps_ads = 58,
            app_tracking_status = "",
            push_notif_status = "",
            tenjin = new AnalyticsManager.AttributionData { is_init = true },
            bundleID = "com.hatchlab.desktop",
            mmp = "ADJUST",
            mediation = AnalyticsManager.MEDIATION,
            installerName = "",
        };
        // Twelve distinct keys with values 0, 3, 6 up to 33.
        for (int i = 0; i < 12; i++) session.events["custom_event_" + i] = i * 3;
        for (int i = 0; i < games; i++)
            session.games.Add(new AnalyticsManager.GameData { level = i + 1, score = 0, status = i % 2 == 0 ? "WIN" : "LOSE", playtime = 30_000 + i });
        for (int i = 0; i < 5; i++)
            session.ads_interstitial.Add(new AnalyticsManager.AdData { revenue = 0.00004f, country_code = "FR", network_name = HouseAdNetwork.NETWORK_NAME, ad_unit_id = "house-interstitial", network_placement = "house", placement = "", creative_id = "house-card" });
        return new AnalyticsManager.AppData
        {
            device_key = Guid.NewGuid().ToString("N"),
            device_platform = 2,
            device_advertising_id = "",
            device_model = "Desktop x64",
            device_os_version = "Linux",
            device_memory_size = 16384,
            device_processor_count = 8,
            device_processor_frequency = 3000,
            device_processor_type = "x64",
            game_key = "hatchlab",
            game_version = "1.0.0",
            game_ab_testing = "1-control",
            sdk_version = QvConfig.VERSION,
            session = session,
        };
    }
}
