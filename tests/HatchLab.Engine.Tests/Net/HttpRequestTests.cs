/*
 * Exercises HttpRequest against a small local server, from success through error statuses,
 * timeouts, aborts and size limits to bad input. A request is started by Get or Post and then
 * polled through IsDone, as a game loop would do. Failures of the transfer or the address end up
 * in Error, while wrong arguments throw at the call. The server records what it received, so both
 * sides of an exchange can be compared.
 */
using System.Diagnostics;
using HatchLab.Engine.Net;
using HatchLab.Engine.Tests.Support;

namespace HatchLab.Engine.Tests.Net;

public sealed class HttpRequestTests
{
    [Fact]
    public void Get_delivers_the_body_and_sends_the_headers()
    {
        // The check mark is not ASCII, so the comparison below also covers the decoding of the
        // body.
        using var server = new LocalHttpServer(c => LocalHttpServer.Respond(c, 200, "level=3 ✓"));

        HttpRequest request = HttpRequest.Get(server.BaseUrl + "v6/config?game_key=abc", new Dictionary<string, string> { ["X-Game-Key"] = "abc" }, timeoutSeconds: 5);
        WaitDone(request);

        Assert.Null(request.Error);
        Assert.True(request.Succeeded);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("level=3 ✓", request.ResponseText);
        ReceivedRequest received = Assert.Single(server.Received);
        Assert.Equal("GET", received.Method);
        // The recorded path leaves out the query string that was part of the requested address.
        Assert.Equal("/v6/config", received.Path);
        Assert.Equal("abc", received.Headers["X-Game-Key"]);
    }

    [Fact]
    public void Post_sends_body_content_type_and_headers_exactly()
    {
        using var server = new LocalHttpServer(c => LocalHttpServer.Respond(c, 201, "{\"ok\":true}"));
        // The non-ASCII name must survive encoding on the way out, since the server compares the
        // whole body.
        const string body = "{\"key\":\"session\",\"name\":\"关卡\"}";

        HttpRequest request = HttpRequest.Post(server.BaseUrl + "v6/analytics/session", body, "application/json", new Dictionary<string, string> { ["X-Session"] = "42" }, timeoutSeconds: 5);
        WaitDone(request);

        Assert.Null(request.Error);
        Assert.Equal(201, request.StatusCode);
        Assert.Equal("{\"ok\":true}", request.ResponseText);
        ReceivedRequest received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal(body, received.Body);
        Assert.Equal("application/json", received.ContentType);
        Assert.Equal("42", received.Headers["X-Session"]);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(302)]
    public void Status_outside_2xx_is_an_error_naming_the_code(int status)
    {
        using var server = new LocalHttpServer(c => LocalHttpServer.Respond(c, status, "server says no"));

        HttpRequest request = HttpRequest.Get(server.BaseUrl + "v6/x", timeoutSeconds: 5);
        WaitDone(request);

        Assert.NotNull(request.Error);
        Assert.Contains(status.ToString(), request.Error);
        Assert.False(request.Succeeded);
        Assert.Equal(status, request.StatusCode);
        // An error status still leaves the body readable, unlike a timeout or an oversized
        // response, where the text is null.
        Assert.Equal("server says no", request.ResponseText);
    }

    [Fact]
    public void Result_is_hidden_until_the_transfer_ends()
    {
        // Starts at zero, so the handler blocks until the test releases it and the request stays
        // in flight meanwhile.
        using var answer = new SemaphoreSlim(0);
        using var server = new LocalHttpServer(async c =>
        {
            await answer.WaitAsync(TimeSpan.FromSeconds(5));
            await LocalHttpServer.Respond(c, 200, "late");
        });

        HttpRequest request = HttpRequest.Get(server.BaseUrl, timeoutSeconds: 5);
        // Waits until the server has the request; otherwise the checks below might only see one
        // that had not been sent yet.
        WaitUntil(() => !server.Received.IsEmpty);

        Assert.False(request.IsDone);
        // Error is null while the transfer runs as well as after success, so IsDone has to be read
        // first.
        Assert.Null(request.Error);
        Assert.Null(request.ResponseText);
        Assert.Equal(0, request.StatusCode);

        answer.Release();
        WaitDone(request);
        Assert.Equal("late", request.ResponseText);
    }

    [Fact]
    public void A_silent_server_times_out()
    {
        using var server = LocalHttpServer.Silent();

        HttpRequest request = HttpRequest.Get(server.BaseUrl, timeoutSeconds: 0.2);
        WaitDone(request);

        Assert.StartsWith("Timed out", request.Error);
        // Status 0 means that no response arrived.
        Assert.Equal(0, request.StatusCode);
        Assert.Null(request.ResponseText);
    }

    [Fact]
    public void A_refused_connection_is_an_error()
    {
        // Nothing is expected to listen on a port just reported free, so the connection is refused
        // well before the timeout.
        HttpRequest request = HttpRequest.Post($"http://127.0.0.1:{LocalHttpServer.FreePort()}/v6/analytics/session", "{}", timeoutSeconds: 5);
        WaitDone(request);

        Assert.StartsWith("Connection failed", request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void Abort_ends_a_running_request_at_once_and_nothing_overwrites_it()
    {
        using var server = LocalHttpServer.Silent();
        HttpRequest request = HttpRequest.Get(server.BaseUrl, timeoutSeconds: 0.3);

        request.Abort();

        // Checked without waiting: Abort itself completes the request instead of leaving that to
        // the background work.
        Assert.True(request.IsDone);
        Assert.Equal("Aborted", request.Error);
        // Past the timeout the background side has given up too; the abort stands.
        Thread.Sleep(500);
        Assert.Equal("Aborted", request.Error);
        // A second abort on a finished request has no effect.
        request.Abort();
        Assert.Equal("Aborted", request.Error);
    }

    [Fact]
    public void Abort_after_success_changes_nothing()
    {
        using var server = new LocalHttpServer(c => LocalHttpServer.Respond(c, 200, "ok"));
        HttpRequest request = HttpRequest.Get(server.BaseUrl, timeoutSeconds: 5);
        WaitDone(request);

        // The request has already completed, so the abort must neither set an error nor discard
        // the text.
        request.Abort();

        Assert.Null(request.Error);
        Assert.Equal("ok", request.ResponseText);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/relative/path")]
    public void Bad_addresses_fail_as_requests(string url)
    {
        // One text that is no address, one absolute address with a scheme other than HTTP, and one
        // without a host. All fail before anything is sent, so the request is done on return and
        // needs no wait.
        HttpRequest request = HttpRequest.Get(url);

        Assert.True(request.IsDone);
        Assert.StartsWith("Invalid URL", request.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_longer_than_the_limit_ends_the_request_with_an_error_and_no_text(bool announcesLength)
    {
        // Ten megabytes, announced in the headers or streamed without a length.
        using var server = new LocalHttpServer(async c =>
        {
            var piece = new byte[64 * 1024];
            c.Response.StatusCode = 200;
            // With an announced length the excess is known from the headers; with chunked sending
            // it shows only by counting the bytes read. Both must give the same error.
            if (announcesLength) c.Response.ContentLength64 = 160L * piece.Length;
            else c.Response.SendChunked = true;
            // 160 pieces of 65,536 bytes make 10,485,760 bytes, far above the limit of 4096.
            for (int i = 0; i < 160; i++) await c.Response.OutputStream.WriteAsync(piece);
            c.Response.Close();
        });

        HttpRequest request = HttpRequest.Get(server.BaseUrl, timeoutSeconds: 5, maxResponseBytes: 4096);
        WaitDone(request);

        Assert.StartsWith("Response larger than 4096 bytes", request.Error);
        Assert.Null(request.ResponseText);
    }

    [Fact]
    public void A_body_exactly_at_the_limit_is_kept()
    {
        // "x" takes one byte in UTF-8, so the body is exactly 4096 bytes and shows that the limit
        // is inclusive.
        string body = new('x', 4096);
        using var server = new LocalHttpServer(c => LocalHttpServer.Respond(c, 200, body));

        HttpRequest request = HttpRequest.Get(server.BaseUrl, timeoutSeconds: 5, maxResponseBytes: 4096);
        WaitDone(request);

        Assert.Null(request.Error);
        Assert.Equal(body, request.ResponseText);
    }

    [Fact]
    public void Unsendable_header_fails_as_a_request()
    {
        // .NET treats Content-Type as a header of the body, and a GET has none to carry it. The
        // request fails before connecting, so nothing needs to listen on the port.
        HttpRequest request = HttpRequest.Get("http://127.0.0.1:1/", new Dictionary<string, string> { ["Content-Type"] = "text/plain" });

        Assert.True(request.IsDone);
        Assert.StartsWith("Invalid header", request.Error);
    }

    [Fact]
    public void Caller_mistakes_throw()
    {
        Assert.Throws<ArgumentNullException>(() => HttpRequest.Get(null!));
        Assert.Throws<ArgumentNullException>(() => HttpRequest.Post("http://127.0.0.1/", null!));
        Assert.Throws<ArgumentOutOfRangeException>(() => HttpRequest.Get("http://127.0.0.1/", timeoutSeconds: 0));
        // NaN needs its own case because comparisons such as NaN <= 0 are false, so a plain range
        // check would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => HttpRequest.Get("http://127.0.0.1/", timeoutSeconds: double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => HttpRequest.Get("http://127.0.0.1/", maxResponseBytes: -1));
    }

    private static void WaitDone(HttpRequest request) => WaitUntil(() => request.IsDone);

    // Polls like the main loop does; the deadline only guards against a hung test.
    private static void WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // The limit of 10 seconds is twice the longest request timeout used above, so a
            // request that times out properly is still reported through its own Error.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "gave up waiting");
            Thread.Sleep(2);
        }
    }
}
