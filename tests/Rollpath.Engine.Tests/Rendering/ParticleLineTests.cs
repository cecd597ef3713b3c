/*
 * Checks a particle burst's life cycle and LineRenderer's index check and world conversion, on a
 * headless host whose frames the tests step by hand.
 */
using System.Numerics;

namespace Rollpath.Engine.Tests.Rendering;

public class ParticleLineTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    public void Dispose() => host.Dispose();

    [Fact]
    public void BurstFliesUpFallsAndDiesAfterItsLifetime()
    {
        var go = new GameObject("confetti");
        // Kept inactive until the fields are set, so the burst that starts on activation uses
        // them: 40 particles exist before any step.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.burstCount = 40;
        ps.startLifetime = 1f;
        ps.startSpeed = 4f;
        ps.colors = new[] { Color.red, Color.yellow };
        go.SetActive(true);
        Assert.Equal(40, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.Step(6);
        Assert.All(ps.particles, p => Assert.True(p.position.Y > 0));
        Assert.All(ps.particles, p => Assert.True(p.color == Color.red || p.color == Color.yellow));
        host.StepSeconds(1.1f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
        ps.Play();
        Assert.Equal(40, ps.particleCount);
    }

    [Fact]
    public void LinePositionsAreCheckedAndMovedToWorld()
    {
        var go = new GameObject("line");
        go.transform.position = new Vector3(1, 2, 3);
        var lr = go.AddComponent<LineRenderer>();
        lr.positionCount = 2;
        lr.SetPosition(1, new Vector3(0, 1, 0));
        using var log = Log.Capture();
        // Two positions allow indices 0 and 1, so index 2 logs one error instead of throwing.
        lr.SetPosition(2, Vector3.One);
        Assert.Single(log.AtLeast(LogLevel.Error));
        lr.useWorldSpace = false;
        // Local (0, 1, 0) plus the object's position (1, 2, 3) gives (1, 3, 3).
        Assert.Equal(new Vector3(1, 3, 3), lr.WorldPoints()[1]);
    }
}
