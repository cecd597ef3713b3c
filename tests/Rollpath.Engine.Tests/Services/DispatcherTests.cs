/*
 * Tests the main thread dispatcher, which queues posted callbacks and timers and runs them in the
 * host's input poll, ahead of Update. Each test takes the dispatcher of its own headless host from
 * the static current property and steps frames by hand to see what runs when.
 */
namespace Rollpath.Engine.Tests.Services;

public sealed class DispatcherTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    sealed class Probe : Component
    {
        public List<string>? order;
        protected override void Update() => order?.Add("update");
    }

    [Fact]
    public void EveryHostHasOneDispatcherWhosePostsRunInTheInputPollBeforeUpdate()
    {
        var d = MainThreadDispatcher.current;
        Assert.NotNull(d);
        var order = new List<string>();
        new GameObject("p").AddComponent<Probe>().order = order;
        host.Step();
        // Drops the "update" entry of the first frame, so the list holds only what follows the
        // posts.
        order.Clear();
        var t = new Thread(() => { d!.Post(() => order.Add("first")); d.Post(() => order.Add("second")); });
        t.Start();
        // Joining first means both posts are queued before the frame starts, which fixes their
        // order.
        t.Join();
        Assert.Empty(order);
        host.Step();
        Assert.Equal(new[] { "first", "second", "update" }, order);
    }

    [Fact]
    public void APostFromACallbackWaitsForTheNextFrameAndAThrowingOneIsLogged()
    {
        var d = MainThreadDispatcher.current!;
        var ran = new List<int>();
        d.Post(() => { ran.Add(1); d.Post(() => ran.Add(2)); });
        d.Post(() => throw new InvalidOperationException("boom"));
        using var log = Log.Capture();
        host.Step();
        Assert.Equal(new[] { 1 }, ran);
        Assert.Contains(log.Texts, l => l.Contains("boom"));
        host.Step();
        Assert.Equal(new[] { 1, 2 }, ran);
    }

    [Fact]
    public void TimersRunOnRealTimeWhilePausedAndCanBeCancelled()
    {
        var d = MainThreadDispatcher.current!;
        Time.timeScale = 0;
        var ran = new List<string>();
        var a = d.After(1.0, () => ran.Add("a"));
        var b = d.After(0.5, () => ran.Add("b"));
        var c = d.After(0.7, () => ran.Add("c"));
        c.Cancel();
        host.Step(1, 0.4f);
        Assert.Empty(ran);
        // The clock now stands at 0.4 + 0.7 = 1.1 seconds, past both 0.5 and 1.0, so both timers
        // fall due in one frame and run by due time, not by order of creation.
        host.Step(1, 0.7f);
        Assert.Equal(new[] { "b", "a" }, ran);
        Assert.False(a.isPending);
        Assert.False(c.isPending);
        host.Step(5, 1f);
        Assert.Equal(2, ran.Count);
    }

    [Fact]
    public void NothingRunsAfterShutdown()
    {
        var d = MainThreadDispatcher.current!;
        bool ran = false;
        // Even a zero delay waits for a poll, so this timer is still pending when the host shuts
        // down.
        d.After(0, () => ran = true);
        host.Dispose();
        d.Post(() => ran = true);
        Assert.True(d.shutdownToken.IsCancellationRequested);
        ((IEngineSystem)d).OnInputPoll();
        Assert.False(ran);
    }
}
