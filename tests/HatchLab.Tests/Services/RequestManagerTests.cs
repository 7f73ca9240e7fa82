/*
 * Drives RequestManager with real HTTP against collectors on the local machine, and checks the
 * addresses it builds. Transfers finish in the background, but callbacks run only when the world
 * is stepped, so the delivery tests send, wait for IsDone and then step frames. A failure reaches
 * the callback as null together with one error line. The address tests need no server and compare
 * strings, with the origin coming from the harness, the configuration or development mode.
 */
using System.Net;
using System.Net.Sockets;
using HatchLab.Engine.Net;
using HatchLab.Engine.Tests.Support;
using HatchLab.Services.Requests;
using HatchLab.Tests.Support;

namespace HatchLab.Tests.Services;

public class RequestManagerTests
{
    private const string ErrorTag = "[HttpRequest][ERROR]";

    // Real transfers finish in the background; the frames are stepped only once they have.
    private static void WaitDone(params HttpRequest[] requests) => Eventually.WaitUntil(() => requests.All(r => r.IsDone), "the local collector's answer");

    [Fact]
    public void Two_requests_that_finish_before_the_same_frame_are_delivered_in_two_frames_in_start_order()
    {
        // The server answers with the path it was asked for, so each answer tells which request it
        // belongs to.
        using var server = new LocalHttpServer(c => LocalHttpServer.Respond(c, 200, c.Request.Url!.AbsolutePath));
        using var h = new ServicesHarness { Origin = server.BaseUrl.TrimEnd('/') };
        var requests = h.Boot().requestManager!;
        var answers = new List<string?>();

        var first = requests.SendGet(requests.GetUrlEmpty("first"), answers.Add);
        var second = requests.SendPost(requests.GetUrlEmpty("second"), "{}", answers.Add);
        // Both transfers are over before the first frame, so the one-per-frame pace seen below
        // comes from the manager and not from the network.
        WaitDone(first, second);

        h.World.Step(0.02f);
        Assert.Equal(new[] { "/v6/first" }, answers);
        h.World.Step(0.02f);
        Assert.Equal(new[] { "/v6/first", "/v6/second" }, answers);
        Assert.Equal(0, requests.PendingCount);
    }

    [Fact]
    public void A_failed_request_with_a_callback_gets_null_and_one_error_line_and_one_without_a_callback_is_never_reported()
    {
        using var h = new ServicesHarness();
        var requests = h.Boot().requestManager!;
        var answers = new List<string?>();

        var tracked = requests.SendGet(h.Origin + "/v6/tracked", answers.Add);
        var untracked = requests.SendPost(h.Origin + "/v6/untracked", "{}", null);
        WaitDone(tracked, untracked);
        // Two requests would need two frames at most; the spare ones would expose a callback that
        // ran twice or a late report for the untracked request.
        for (int i = 0; i < 5; i++) h.World.Step(0.02f);

        Assert.Equal(new string?[] { null }, answers);
        Assert.Equal(1, h.CountLogs(ErrorTag));
        // The whole line is matched: tag, address and reason. Together with the count above it
        // shows that the only error line belongs to the tracked request.
        Assert.Equal(1, h.CountLogs(ErrorTag + " " + h.Origin + "/v6/tracked Connection failed"));
        Assert.Equal(0, h.CountLogs("/v6/untracked Connection"));
    }

    /// <summary>
    /// A row holds a label shown on failure, the collector's behaviour and a piece of text that the
    /// error line must contain.
    /// </summary>
    public static TheoryData<string, Func<HttpListenerContext, Task>, string> BadCollectors => new()
    {
        { "answers 500", c => LocalHttpServer.Respond(c, 500, "boom"), "HTTP 500" },
        {
            "sends ten megabytes", async c =>
            {
                // 160 pieces of 64 KiB make 10,485,760 bytes. Chunked sending announces no length
                // up front, so the client can notice the excess only while reading.
                var piece = new byte[64 * 1024];
                c.Response.SendChunked = true;
                for (int i = 0; i < 160; i++) await c.Response.OutputStream.WriteAsync(piece);
                c.Response.Close();
            },
            "Response larger than"
        },
    };

    [Theory]
    [MemberData(nameof(BadCollectors))]
    public void A_collector_that_misbehaves_costs_one_null_answer_and_one_log_line(string what, Func<HttpListenerContext, Task> collector, string error)
    {
        using var server = new LocalHttpServer(collector);
        using var h = new ServicesHarness { Origin = server.BaseUrl.TrimEnd('/') };
        var requests = h.Boot().requestManager!;
        var answers = new List<string?>();

        var request = requests.SendPost(requests.GetUrlEmpty("analytics/session"), "{}", answers.Add);
        WaitDone(request);
        // One frame delivers the answer; the other two would reveal a second callback or a
        // repeated log line.
        for (int i = 0; i < 3; i++) h.World.Step(0.02f);

        Assert.True(answers.Count == 1 && answers[0] is null, what);
        Assert.Equal(1, h.CountLogs(ErrorTag));
        Assert.Equal(1, h.CountLogs(error));
    }

    [Fact]
    public void A_collector_that_hangs_up_without_answering_costs_one_null_answer_and_one_log_line()
    {
        using var collector = new HangingUpCollector();
        using var h = new ServicesHarness { Origin = collector.Origin };
        var requests = h.Boot().requestManager!;
        var answers = new List<string?>();

        var request = requests.SendPost(requests.GetUrlEmpty("analytics/session"), "{}", answers.Add);
        WaitDone(request);
        for (int i = 0; i < 3; i++) h.World.Step(0.02f);

        Assert.Equal(new string?[] { null }, answers);
        Assert.Equal(1, h.CountLogs(ErrorTag));
    }

    /// <summary>Takes each connection on 127.0.0.1 and closes it without a byte of answer.</summary>
    private sealed class HangingUpCollector : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so parallel runs do not collide.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public HangingUpCollector()
        {
            // Start must come before LocalEndpoint is read, because the real port is known only
            // once the listener is bound.
            _listener.Start();
            Origin = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;
            // The loop runs unobserved in the background for as long as the listener does, so the
            // constructor returns at once and Origin can be used right away.
            _ = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        using var client = await _listener.AcceptTcpClientAsync();
                        // Lingering for zero seconds makes the close abort the connection instead
                        // of ending it gracefully. The close itself happens when the using
                        // variable leaves scope at the end of the pass.
                        client.Client.LingerState = new LingerOption(true, 0);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    // Stopped by Dispose.
                }
            });
        }

        public string Origin { get; }

        /// <summary>
        /// Stopping the listener makes the pending accept throw, which is what ends the loop.
        /// </summary>
        public void Dispose() => _listener.Stop();
    }

    [Fact]
    public void The_query_carries_the_players_identifiers_after_a_question_mark_and_an_ampersand()
    {
        using var h = new ServicesHarness { Origin = "https://api.example.test" };
        var qv = h.Boot();
        qv.dataManager!.SetAdvertisingId("ad-id_1");
        var requests = qv.requestManager!;

        var url = requests.GetUrl("analytics/session", "");

        // Each parameter brings its own ampersand, hence "?&" at the start. The order is fixed by
        // this comparison, and the caller's extra text goes last, as the level check below shows.
        Assert.Equal("https://api.example.test/v6/analytics/session?&game_key=hatchlab&game_version=" + requests.GetGameVersion()
            + "&game_ab_testing=1-control&device_platform=2&device_key=" + qv.qvConfig!.deviceKey + "&device_advertising_id=ad-id_1", url);
        Assert.EndsWith("&level=3", requests.GetUrl("levels", "&level=3"));
    }

    [Theory]
    [InlineData("hatchlab", "hatchlab")]
    [InlineData("my game&device_key=forged", "my%20game%26device_key%3Dforged")]
    [InlineData("a#b?c", "a%23b%3Fc")]
    public void Query_values_that_would_change_the_address_are_escaped(string gameKey, string sent)
    {
        using var h = new ServicesHarness();
        var qv = h.Boot();
        // The game key is changed after the boot and still shows up, so it is read when the
        // address is built. In the second row the ampersand and equals sign are escaped, which
        // keeps "device_key=forged" inside the game key's value instead of adding a parameter.
        qv.qvConfig!.gameQvId = gameKey;

        Assert.Contains("?&game_key=" + sent + "&game_version=", qv.requestManager!.GetUrl("x", ""));
    }

    [Theory]
    [InlineData(false, false, "https://api.example.test/v6/p")]
    [InlineData(false, true, "https://api.example.test/v6/p")]
    [InlineData(true, false, "http://127.0.0.1:3000/v6/p")]
    [InlineData(true, true, "https://api.example.test/v6/p")]
    public void Only_development_mode_without_prod_uses_the_development_server(bool devMode, bool prod, string url)
    {
        using var h = new ServicesHarness { Origin = "https://api.example.test" };
        h.Boot();
        try
        {
            // DEV_MODE is static, so the finally block must clear it even when the assertion
            // fails; otherwise later tests would address the development server.
            RequestManager.DEV_MODE = devMode;
            Assert.Equal(url, RequestManager.GetUrlEmptyStatic("p", prod));
        }
        finally
        {
            RequestManager.DEV_MODE = false;
        }
    }

    [Fact]
    public void The_configured_origin_is_used_when_nothing_overrides_it()
    {
        using var h = new ServicesHarness();
        h.Boot();
        h.Restart();
        // The override is static and takes precedence over the configuration, so it is cleared
        // before the next boot.
        RequestManager.OriginOverride = null;
        h.Config.RequestOrigin = "https://publisher.example.test/";

        // The configured origin ends in a slash, yet only one may appear before "v6". The
        // analytics manager puts its own "analytics/" segment in front of "session".
        Assert.Equal("https://publisher.example.test/v6/analytics/session", h.Boot().analyticsManager!.GetUrlEmpty("session"));
    }
}
