using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Rollpath.Engine;

/// <summary>The outcome of one web request.</summary>
public sealed class WebResponse
{
    /// <summary>The HTTP status code; 0 when no answer arrived.</summary>
    public int statusCode { get; }

    /// <summary>The answer body as UTF-8 text (also for error statuses); empty when none arrived.</summary>
    public string text { get; }

    /// <summary>Null on success (a 2xx status with its body read); else a short reason such as "HTTP 404" or "timed out after 10 s".</summary>
    public string? error { get; }

    public bool timedOut { get; }

    public bool isSuccess => error is null;

    internal WebResponse(int statusCode, string text, string? error, bool timedOut = false)
    {
        this.statusCode = statusCode;
        this.text = text;
        this.error = error;
        this.timedOut = timedOut;
    }

    internal static WebResponse Failed(string error, bool timedOut = false) => new(0, "", error, timedOut);
}

/// <summary>One request in flight. Its completion callback runs once, on the main thread.</summary>
public sealed class WebRequest
{
    public string method { get; }
    public string url { get; }

    /// <summary>True once the completion has been delivered on the main thread.</summary>
    public bool isDone { get; private set; }

    /// <summary>The outcome, once <see cref="isDone"/>.</summary>
    public WebResponse? response { get; private set; }

    internal readonly CancellationTokenSource abort = new();
    readonly Action<WebResponse>? onCompleted;

    internal WebRequest(string method, string url, Action<WebResponse>? onCompleted)
    {
        this.method = method;
        this.url = url;
        this.onCompleted = onCompleted;
    }

    /// <summary>Stops the request; its completion still arrives (as the failure "aborted") unless the engine has stopped.</summary>
    public void Abort()
    {
        try { abort.Cancel(); } catch (ObjectDisposedException) { }
    }

    internal void Complete(WebResponse r)
    {
        if (isDone) return;
        response = r;
        isDone = true;
        abort.Dispose();
        if (onCompleted is null) return;
        try { onCompleted(r); }
        catch (Exception e) { Log.Exception(e, $"completion of the web request {method} {url}"); }
    }
}

/// <summary>
/// HTTP for the game: GET and POST on one shared <see cref="HttpClient"/>, each request with its own timeout
/// covering connection, headers and body. Work runs on the thread pool; every completion, the failures
/// included, is delivered on the main thread by the engine's <see cref="MainThreadDispatcher"/> at the input
/// poll of a later frame, never inside the call that started it.
///
/// Addresses must pass <see cref="WebAddress.TryParseService"/> (https). Redirects are not followed (a 3xx
/// answer is an error), answers above <see cref="maxResponseBytes"/> are refused, and nothing is logged here:
/// the caller decides what its log says. Without a running engine a request fails at once and its callback runs
/// before the call returns.
/// </summary>
public static class WebRequests
{
    /// <summary>Largest answer body read, in bytes.</summary>
    public const int maxResponseBytes = 1 << 20;

    static readonly HttpClient client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(30),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = maxResponseBytes,
    };

    public static WebRequest Get(string url, TimeSpan timeout, Action<WebResponse>? onCompleted) =>
        Send(HttpMethod.Get, url, null, null, timeout, onCompleted);

    /// <summary>POSTs <paramref name="json"/> as UTF-8 (no byte-order mark) with "Content-Type: application/json" and a fixed length (not chunked).</summary>
    public static WebRequest PostJson(string url, string json, TimeSpan timeout, Action<WebResponse>? onCompleted) =>
        Send(HttpMethod.Post, url, new UTF8Encoding(false).GetBytes(json ?? ""), "application/json", timeout, onCompleted);

    public static WebRequest Send(HttpMethod method, string url, byte[]? body, string? contentType, TimeSpan timeout, Action<WebResponse>? onCompleted)
    {
        var request = new WebRequest(method.Method, url ?? "", onCompleted);
        var dispatcher = MainThreadDispatcher.current;
        if (dispatcher is null || dispatcher.hasShutDown)
        {
            request.Complete(WebResponse.Failed("no engine is running"));
            return request;
        }
        if (!WebAddress.TryParseService(url, out var uri, out var reason))
        {
            dispatcher.Post(() => request.Complete(WebResponse.Failed("address refused: " + reason)));
            return request;
        }
        if (timeout <= TimeSpan.Zero || timeout > TimeSpan.FromMinutes(10)) timeout = TimeSpan.FromSeconds(30);

        _ = Task.Run(async () =>
        {
            var response = await Run(method, uri, body, contentType, timeout, request.abort.Token, dispatcher.shutdownToken).ConfigureAwait(false);
            dispatcher.Post(() => request.Complete(response));
        });
        return request;
    }

    static async Task<WebResponse> Run(HttpMethod method, Uri uri, byte[]? body, string? contentType, TimeSpan timeout,
        CancellationToken abort, CancellationToken shutdown)
    {
        using var timer = new CancellationTokenSource(timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timer.Token, abort, shutdown);
        try
        {
            using var message = new HttpRequestMessage(method, uri);
            if (body is not null)
            {
                var content = new ByteArrayContent(body);
                content.Headers.ContentType = new MediaTypeHeaderValue(contentType ?? "application/octet-stream");
                message.Content = content;
            }
            using var answer = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            int status = (int)answer.StatusCode;
            if (answer.Content.Headers.ContentLength is > maxResponseBytes)
                return new WebResponse(status, "", $"the answer is larger than {maxResponseBytes} bytes");
            var bytes = await ReadLimited(answer.Content, linked.Token).ConfigureAwait(false);
            if (bytes is null) return new WebResponse(status, "", $"the answer is larger than {maxResponseBytes} bytes");
            var text = Encoding.UTF8.GetString(bytes);
            if (text.Length > 0 && text[0] == '\uFEFF') text = text.Substring(1);
            string? error = status is >= 200 and < 300 ? null : "HTTP " + status.ToString(System.Globalization.CultureInfo.InvariantCulture);
            return new WebResponse(status, text, error);
        }
        catch (OperationCanceledException)
        {
            if (timer.IsCancellationRequested && !abort.IsCancellationRequested && !shutdown.IsCancellationRequested)
                return WebResponse.Failed($"timed out after {timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s", true);
            return WebResponse.Failed("aborted");
        }
        catch (HttpRequestException e)
        {
            return WebResponse.Failed("request failed: " + (e.HttpRequestError == HttpRequestError.Unknown ? e.Message : e.HttpRequestError.ToString()));
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            return WebResponse.Failed("request failed: " + e.GetType().Name);
        }
    }

    static async Task<byte[]?> ReadLimited(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > maxResponseBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
