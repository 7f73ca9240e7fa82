using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace HatchLab.Engine.Net;

/// <summary>
/// A non-blocking HTTP request. The transfer runs on the thread pool through one shared
/// <see cref="HttpClient"/>; the main loop polls <see cref="IsDone"/> and then reads the result.
/// Nothing calls back into game code: the background side only publishes its result, and
/// <see cref="IsDone"/> turns true after every other property holds its final value.
/// </summary>
public sealed class HttpRequest
{
    public const double DefaultTimeoutSeconds = 30;

    /// <summary>Largest response body kept by default; a longer answer ends the request with an error.</summary>
    public const int DefaultMaxResponseBytes = 1 << 20;

    private const int Running = 0;
    private const int Publishing = 1;
    private const int Done = 2;

    private static readonly HttpClient s_client = CreateClient();

    private readonly CancellationTokenSource _cancel = new();
    private int _state = Running;
    private string? _error;
    private int _statusCode;
    private string? _responseText;

    private HttpRequest(string url, string method, double timeoutSeconds, int maxResponseBytes)
    {
        Url = url;
        Method = method;
        TimeoutSeconds = timeoutSeconds;
        MaxResponseBytes = maxResponseBytes;
    }

    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    public double TimeoutSeconds { get; }

    /// <summary>The longest response body this request reads; beyond it the transfer stops with an error.</summary>
    public int MaxResponseBytes { get; }

    /// <summary>True once the request has finished, failed, timed out or been aborted.</summary>
    public bool IsDone => Volatile.Read(ref _state) == Done;

    /// <summary>
    /// Null while running and after success. Otherwise the reason: a network failure, a timeout,
    /// an abort, or a status outside 200–299 ("HTTP 500 Internal Server Error").
    /// </summary>
    public string? Error => IsDone ? _error : null;

    /// <summary>The HTTP status of the response; 0 while running or when no response arrived.</summary>
    public int StatusCode => IsDone ? _statusCode : 0;

    /// <summary>The response body once done (also for error statuses); null while running or without a response.</summary>
    public string? ResponseText => IsDone ? _responseText : null;

    /// <summary>Whether the request is done without error.</summary>
    public bool Succeeded => IsDone && _error is null;

    /// <summary>Starts a GET of <paramref name="url"/>.</summary>
    public static HttpRequest Get(string url, IReadOnlyDictionary<string, string>? headers = null, double timeoutSeconds = DefaultTimeoutSeconds, int maxResponseBytes = DefaultMaxResponseBytes)
        => Start(url, HttpMethod.Get, null, null, headers, timeoutSeconds, maxResponseBytes);

    /// <summary>Starts a POST of <paramref name="body"/> (sent as UTF-8) with the given Content-Type.</summary>
    public static HttpRequest Post(string url, string body, string contentType = "application/json", IReadOnlyDictionary<string, string>? headers = null, double timeoutSeconds = DefaultTimeoutSeconds, int maxResponseBytes = DefaultMaxResponseBytes)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        return Start(url, HttpMethod.Post, body, contentType, headers, timeoutSeconds, maxResponseBytes);
    }

    /// <summary>Stops the transfer. A request still running becomes done at once with the error "Aborted".</summary>
    public void Abort()
    {
        if (!Publish("Aborted", 0, null))
        {
            return;
        }
        try
        {
            _cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer ended between the two steps; nothing is left to stop.
        }
    }

    private static HttpRequest Start(string url, HttpMethod method, string? body, string? contentType, IReadOnlyDictionary<string, string>? headers, double timeoutSeconds, int maxResponseBytes)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!(timeoutSeconds > 0) || double.IsInfinity(timeoutSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "The timeout must be a positive number of seconds.");
        }
        ArgumentOutOfRangeException.ThrowIfNegative(maxResponseBytes);
        var request = new HttpRequest(url, method.Method, timeoutSeconds, maxResponseBytes);

        // A bad address usually comes from configuration data: report it like any failed request.
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Publish("Invalid URL: " + url, 0, null);
            return request;
        }
        HttpRequestMessage message;
        try
        {
            message = BuildMessage(uri, method, body, contentType, headers);
        }
        catch (FormatException e)
        {
            request.Publish("Invalid header: " + e.Message, 0, null);
            return request;
        }
        request._cancel.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        _ = Task.Run(() => request.TransferAsync(message));
        return request;
    }

    private static HttpRequestMessage BuildMessage(Uri uri, HttpMethod method, string? body, string? contentType, IReadOnlyDictionary<string, string>? headers)
    {
        var message = new HttpRequestMessage(method, uri);
        if (body is not null)
        {
            // Sent exactly as given: no charset is added to the caller's Content-Type.
            message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType!);
        }
        if (headers is null)
        {
            return message;
        }
        foreach ((string name, string value) in headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }
            if (message.Content is null || !IsContentHeader(name))
            {
                throw new FormatException($"\"{name}\" cannot be sent on a {method.Method} request.");
            }
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private static bool IsContentHeader(string name)
        => name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)
            || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
            || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase)
            || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    private async Task TransferAsync(HttpRequestMessage message)
    {
        try
        {
            using (message)
            using (HttpResponseMessage response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false))
            {
                int code = (int)response.StatusCode;
                string? text = await ReadBodyAsync(response.Content).ConfigureAwait(false);
                if (text is null)
                {
                    Publish("Response larger than " + MaxResponseBytes.ToString(CultureInfo.InvariantCulture) + " bytes", code, null);
                    return;
                }
                string? error = response.IsSuccessStatusCode ? null : StatusError(code, response.ReasonPhrase);
                Publish(error, code, text);
            }
        }
        catch (OperationCanceledException)
        {
            // An abort has already published its own result; otherwise the timer fired.
            Publish("Timed out after " + TimeoutSeconds.ToString(CultureInfo.InvariantCulture) + " s", 0, null);
        }
        catch (HttpRequestException e)
        {
            Publish("Connection failed: " + e.Message, 0, null);
        }
        catch (Exception e)
        {
            // Whatever else goes wrong on the pool thread must still end the request.
            Publish("Request failed: " + e.Message, 0, null);
        }
        finally
        {
            _cancel.Dispose();
        }
    }

    /// <summary>
    /// The body as text, read in pieces so that an endless or huge answer stops at <see cref="MaxResponseBytes"/>
    /// instead of filling memory; null when it is longer.
    /// </summary>
    private async Task<string?> ReadBodyAsync(HttpContent content)
    {
        if (content.Headers.ContentLength > MaxResponseBytes) return null;
        using Stream stream = await content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
        using var body = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false);
            if (read == 0) break;
            if (body.Length + read > MaxResponseBytes) return null;
            body.Write(chunk, 0, read);
        }
        Encoding encoding = Encoding.UTF8;
        if (content.Headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset reads as UTF-8, as browsers do.
            }
        }
        return encoding.GetString(body.GetBuffer(), 0, (int)body.Length);
    }

    private static string StatusError(int code, string? reason)
        => string.IsNullOrEmpty(reason)
            ? "HTTP " + code.ToString(CultureInfo.InvariantCulture)
            : "HTTP " + code.ToString(CultureInfo.InvariantCulture) + " " + reason;

    /// <summary>Sets the result once; the first caller wins and later results are dropped.</summary>
    private bool Publish(string? error, int statusCode, string? responseText)
    {
        if (Interlocked.CompareExchange(ref _state, Publishing, Running) != Running)
        {
            return false;
        }
        _error = error;
        _statusCode = statusCode;
        _responseText = responseText;
        Volatile.Write(ref _state, Done);
        return true;
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Recycle pooled connections so a changed DNS entry is picked up in a long session.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var client = new HttpClient(handler)
        {
            // Each request carries its own timeout.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("HatchLab/1.0");
        return client;
    }
}
