/*
 * Tests WebRequests and the address rules of WebAddress against a scripted server on the loopback
 * interface. A request runs in the background, and its completion is handed over on the main
 * thread during a later frame, so most checks go through Wait, which steps the host until the
 * request is done. The exception is a request made with no engine running, which fails inside the
 * call. Plain HTTP to loopback is allowed by a static switch that the constructor turns on and
 * Dispose turns off.
 */
using Rollpath.Tests.Shared;

namespace Rollpath.Engine.Tests.Services;

public sealed class WebRequestsTests : IDisposable
{
    readonly HeadlessHost host;

    public WebRequestsTests()
    {
        host = HeadlessHost.Create();
        WebAddress.allowLoopbackHttp = true;
    }

    public void Dispose()
    {
        host.Dispose();
        WebAddress.allowLoopbackHttp = false;
    }

    /// <summary>
    /// Steps frames because a request cannot become done without them; the response is read only
    /// after isDone, when it is set.
    /// </summary>
    WebResponse Wait(WebRequest r)
    {
        Assert.True(FramePump.StepUntil(host, () => r.isDone, 10), "the request did not finish");
        return r.response!;
    }

    [Fact]
    public void CompletionArrivesOnTheMainThreadDuringAFrameNeverInsideTheCall()
    {
        using var server = new LoopbackServer(ScriptedReply.Ok("hello"));
        int mainThread = Environment.CurrentManagedThreadId;
        // -1 marks a callback that has not run, since neither a thread id nor a frame count is
        // negative.
        int calledOn = -1, frameAtCall = -1;
        var r = WebRequests.Get(server.Url("/a"), TimeSpan.FromSeconds(5), _ => { calledOn = Environment.CurrentManagedThreadId; frameAtCall = Time.frameCount; });

        // the answer comes while no frame runs: it waits for the next input poll
        Assert.True(SpinWait.SpinUntil(() => server.requests.Count == 1, 5000));
        // The server has the request by now; the pause lets its answer arrive too, so isDone is
        // still false for want of a frame and not because the answer is slow.
        Thread.Sleep(200);
        Assert.False(r.isDone);
        int before = Time.frameCount;
        var resp = Wait(r);
        Assert.Equal(mainThread, calledOn);
        Assert.True(frameAtCall > before);
        Assert.True(resp.isSuccess);
        Assert.Equal(200, resp.statusCode);
        Assert.Equal("hello", resp.text);
        Assert.Equal("GET", server.requests[0].method);
        Assert.Equal("/a", server.requests[0].path);
    }

    [Fact]
    public void PostSendsUtf8JsonWithAFixedLengthAndContentType()
    {
        using var server = new LoopbackServer(ScriptedReply.Ok("{}"));
        // The ë takes two bytes in UTF-8, so the body is 15 bytes for 14 characters, and a
        // Content-Length counted in characters would fail the check below.
        var json = "{\"Name\":\"Zoë\"}";
        var resp = Wait(WebRequests.PostJson(server.Url("/post"), json, TimeSpan.FromSeconds(5), null));
        Assert.True(resp.isSuccess);
        var got = server.requests.Single();
        Assert.Equal("POST", got.method);
        Assert.Equal("application/json", got.headers["Content-Type"]);
        Assert.False(got.chunked);
        Assert.Equal(System.Text.Encoding.UTF8.GetByteCount(json).ToString(), got.headers["Content-Length"]);
        Assert.Equal(json, got.body);
        // 0xEF is the first byte of the UTF-8 mark EF BB BF; a JSON body must start with its
        // brace.
        Assert.NotEqual(0xEF, got.bodyBytes[0]); // no byte-order mark
    }

    /// <summary>
    /// The 301 case shows that a redirect status is handed to the caller as a failure.
    /// </summary>
    [Theory]
    [InlineData(404, "HTTP 404")]
    [InlineData(500, "HTTP 500")]
    [InlineData(301, "HTTP 301")]
    public void ErrorStatusesAreFailuresThatStillCarryTheStatusAndBody(int status, string error)
    {
        using var server = new LoopbackServer(ScriptedReply.Status(status, "nope"));
        var resp = Wait(WebRequests.Get(server.Url("/x"), TimeSpan.FromSeconds(5), null));
        Assert.False(resp.isSuccess);
        Assert.Equal(error, resp.error);
        Assert.Equal(status, resp.statusCode);
        Assert.Equal("nope", resp.text);
    }

    [Fact]
    public void AServerThatNeverAnswersEndsAsATimeout()
    {
        using var server = new LoopbackServer(ScriptedReply.Hang());
        var resp = Wait(WebRequests.Get(server.Url("/slow"), TimeSpan.FromMilliseconds(300), null));
        Assert.False(resp.isSuccess);
        Assert.True(resp.timedOut);
        Assert.StartsWith("timed out", resp.error);
        // No status line ever arrived, so the status stays 0, which tells a timeout from an error
        // the server sent.
        Assert.Equal(0, resp.statusCode);
    }

    [Fact]
    public void AnAnswerAboveTheSizeLimitIsRefused()
    {
        // Ten bytes over the limit, as each x is one byte. The status is a plain success, so only
        // the size can cause the failure.
        using var server = new LoopbackServer(ScriptedReply.Ok(new string('x', WebRequests.maxResponseBytes + 10)));
        var resp = Wait(WebRequests.Get(server.Url("/big"), TimeSpan.FromSeconds(10), null));
        Assert.False(resp.isSuccess);
        Assert.Contains("larger than", resp.error);
    }

    [Fact]
    public void NothingListeningIsAFailure()
    {
        // Port 0 lets the system pick a free port; once the listener is disposed, nothing answers
        // there and the connection is refused.
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var resp = Wait(WebRequests.Get($"http://127.0.0.1:{port}/", TimeSpan.FromSeconds(5), null));
        Assert.False(resp.isSuccess);
        Assert.StartsWith("request failed", resp.error);
    }

    /// <summary>
    /// The three loopback forms pass over http only because the constructor turned the switch on;
    /// https is refused when the address carries a user name and password.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("not a url", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("http://example.com/x", false)]
    [InlineData("https://user:pw@example.com/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://example.com/x", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("http://[::1]:8080/x", true)]
    [InlineData("http://localhost:8080/x", true)]
    public void OnlyHttpsOrTestLoopbackHttpPasses(string url, bool ok)
    {
        Assert.Equal(ok, WebAddress.TryParseService(url, out _, out _));
    }

    [Fact]
    public void LoopbackHttpIsRefusedWithoutTheTestSwitchAndTheRefusalArrivesLater()
    {
        // Undoes the constructor's switch, so the server's http address falls under the normal
        // https rule.
        WebAddress.allowLoopbackHttp = false;
        using var server = new LoopbackServer(ScriptedReply.Ok("x"));
        bool called = false;
        var r = WebRequests.Get(server.Url("/"), TimeSpan.FromSeconds(5), _ => called = true);
        Assert.False(called);
        var resp = Wait(r);
        Assert.True(called);
        Assert.Contains("https required", resp.error);
        // The server saw nothing, so the address is checked before any connection is made.
        Assert.Empty(server.requests);
    }

    [Fact]
    public void ShutdownAbortsARequestInFlightAndDeliversNothing()
    {
        using var server = new LoopbackServer(ScriptedReply.Hang());
        bool called = false;
        var r = WebRequests.Get(server.Url("/"), TimeSpan.FromSeconds(30), _ => called = true);
        // Disposing only once the server holds the request makes sure that it is in flight and not
        // still waiting to be sent.
        Assert.True(SpinWait.SpinUntil(() => server.requests.Count == 1, 5000));
        host.Dispose();
        // Gives a stray completion time to show itself before the checks.
        Thread.Sleep(200);
        Assert.False(called);
        Assert.False(r.isDone);
    }

    [Fact]
    public void WithoutAnEngineTheRequestFailsAtOnce()
    {
        // With no engine there is no later frame to deliver in, so the callback runs inside the
        // call, unlike in the other tests.
        host.Dispose();
        bool called = false;
        var r = WebRequests.Get("https://example.com/", TimeSpan.FromSeconds(5), _ => called = true);
        Assert.True(called);
        Assert.True(r.isDone);
        Assert.Equal("no engine is running", r.response!.error);
    }
}
