/*
 * Gives tests a real HTTP endpoint on the loopback address whose answers they choose and whose
 * traffic they can inspect. The constructor starts listening and launches an accept loop, which
 * hands each connection to its own task. That task parses the request, records it, asks the script
 * for a reply and then writes it, delays it or holds it back. One cancellation token ends the loop
 * and the waiting tasks on disposal. The script can run on several threads at once, so any state
 * it shares must allow for that.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rollpath.Tests.Shared;

/// <summary>A request as the test server received it.</summary>
public sealed class ReceivedRequest
{
    public string method = "";
    public string path = "";
    public Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    public string body = "";
    /// <summary>
    /// The body's bytes as sent; for a chunked request they still hold the chunk sizes and line
    /// breaks, and so does the text decoded from them.
    /// </summary>
    public byte[] bodyBytes = Array.Empty<byte>();
    /// <summary>
    /// Set only when the request had no usable Content-Length, because that header is tried first.
    /// </summary>
    public bool chunked;
}

/// <summary>What the test server answers to one request.</summary>
public sealed class ScriptedReply
{
    public int status = 200;
    public string body = "";
    public string contentType = "application/json";
    /// <summary>Wait this long before answering.</summary>
    public TimeSpan delay = TimeSpan.Zero;
    /// <summary>Never answer (until the server is disposed).</summary>
    public bool hang;

    public static ScriptedReply Ok(string body, string contentType = "application/json") => new() { body = body, contentType = contentType };
    public static ScriptedReply Status(int status, string body = "") => new() { status = status, body = body };
    public static ScriptedReply Hang() => new() { hang = true };
    public static ScriptedReply Slow(TimeSpan delay, string body) => new() { delay = delay, body = body };
}

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 at a free port, for tests only: one request per connection, answers
/// from a script, records every request. Disposing stops it and releases hanging answers.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Func<ReceivedRequest, ScriptedReply> script;
    readonly ConcurrentQueue<ReceivedRequest> received = new();
    readonly Task loop;

    public int port { get; }
    public string baseUrl => "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
    public string Url(string path) => baseUrl + path;

    /// <summary>
    /// Each read copies the queue, so a list already taken does not grow as requests arrive; read
    /// it again to see new ones.
    /// </summary>
    public IReadOnlyList<ReceivedRequest> requests => received.ToArray();

    public LoopbackServer(Func<ReceivedRequest, ScriptedReply> script)
    {
        this.script = script;
        listener.Start();
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public LoopbackServer(ScriptedReply reply) : this(_ => reply) { }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // the loop ends.
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow or hanging reply does not hold up other connections.
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient c)
    {
        // Closes the connection on every way out, including the early returns.
        using var _ = c;
        try
        {
            var s = c.GetStream();
            var req = await ReadRequest(s);
            if (req is null) return;
            // Recorded before the script runs, so a test can see a request whose answer hangs or
            // is delayed.
            received.Enqueue(req);
            // If the script throws, the catch below swallows it and the client sees the connection
            // close without a response.
            var reply = script(req);
            if (reply.hang)
            {
                try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                return;
            }
            if (reply.delay > TimeSpan.Zero)
            {
                try { await Task.Delay(reply.delay, stop.Token); } catch (OperationCanceledException) { return; }
            }
            // Encoded first because Content-Length counts bytes, not characters: "é" is one
            // character but two bytes.
            var body = Encoding.UTF8.GetBytes(reply.body);
            var head = $"HTTP/1.1 {reply.status} {Reason(reply.status)}\r\nContent-Type: {reply.contentType}\r\n" +
                       $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await s.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await s.WriteAsync(body, stop.Token);
            await s.FlushAsync(stop.Token);
        }
        catch (Exception) { }
    }

    static string Reason(int status) => status switch
    {
        200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", 301 => "Moved Permanently", _ => "Status",
    };

    /// <summary>
    /// Returns null, which leaves the request unrecorded and unanswered, when the client closes
    /// before the blank line after the headers or too much data has been buffered by then.
    /// </summary>
    async Task<ReceivedRequest?> ReadRequest(NetworkStream s)
    {
        var buffer = new List<byte>();
        var one = new byte[4096];
        int headerEnd = -1;
        while (headerEnd < 0)
        {
            int n = await s.ReadAsync(one, stop.Token);
            if (n == 0) return null;
            buffer.AddRange(one.AsSpan(0, n).ToArray());
            // Searches the whole buffer after each read, since the four-byte terminator can be
            // split between two reads.
            headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
            if (buffer.Count > 64 * 1024) return null;
        }
        var headText = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray());
        var lines = headText.Split("\r\n");
        var first = lines[0].Split(' ');
        var req = new ReceivedRequest { method = first[0], path = first.Length > 1 ? first[1] : "" };
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) req.headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // A read may already have taken in part of the body. With headerEnd 100 and 150 bytes
        // buffered, 46 body bytes are carried over.
        var rest = buffer.GetRange(headerEnd + 4, buffer.Count - headerEnd - 4);
        if (req.headers.TryGetValue("Content-Length", out var lenText) && int.TryParse(lenText, out var len))
        {
            while (rest.Count < len)
            {
                int n = await s.ReadAsync(one, stop.Token);
                if (n == 0) break;
                rest.AddRange(one.AsSpan(0, n).ToArray());
            }
            // Drops bytes beyond the declared length; if the client closed early, the body is
            // simply shorter.
            req.bodyBytes = rest.Take(len).ToArray();
        }
        else if (req.headers.TryGetValue("Transfer-Encoding", out var te) && te.Contains("chunked", StringComparison.OrdinalIgnoreCase))
        {
            req.chunked = true;
            // read until the closing zero-length chunk; the body is not decoded
            while (IndexOf(rest, "0\r\n\r\n"u8.ToArray()) < 0)
            {
                int n = await s.ReadAsync(one, stop.Token);
                if (n == 0) break;
                rest.AddRange(one.AsSpan(0, n).ToArray());
            }
            req.bodyBytes = rest.ToArray();
        }
        req.body = Encoding.UTF8.GetString(req.bodyBytes);
        return req;
    }

    /// <summary>
    /// Index of the first full match, or -1; data shorter than the pattern never enters the loop.
    /// </summary>
    static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            bool match = true;
            for (int j = 0; j < pattern.Length && match; j++) match = data[i + j] == pattern[j];
            if (match) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        // Cancelling first wakes the replies that are hanging or delayed. The wait then covers the
        // accept loop alone, for at most two seconds, not the connection tasks.
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
