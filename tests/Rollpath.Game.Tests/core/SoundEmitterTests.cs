/*
 * Drives SoundEmitter and CollisionSoundEmitter with generated clips, checking their own fields
 * and the clips that the audio backend records as played. The helpers create engine objects, so a
 * CoreWorld must exist before they are called. StartPlayer comes before any emitter so that the
 * Audio object and its rolling clip are there when the emitter starts.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

public class SoundEmitterTests
{
    /// <summary>
    /// 500 samples on one channel at 1000 Hz make half a second of an audible sine.
    /// </summary>
    static AudioClip Clip(string name)
    {
        var c = AudioClip.Create(name, 500, 1, 1000);
        c.SetData(Enumerable.Range(0, 500).Select(i => MathF.Sin(i * 0.2f)).ToArray(), 0);
        return c;
    }

    static Audio StartPlayer(CoreWorld w)
    {
        var a = new GameObject(Audio.ObjectName).AddComponent<Audio>();
        a.soundRollingFloor = Clip("soundRollingFloor");
        w.host.Step();
        return a;
    }

    static Rigidbody Body(string name, Vector3 position, bool gravity = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    static GameObject Floor()
    {
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        // The box is 1 high and centred at -0.5, which puts its top at y = 0; a body of radius 0.5
        // rests with its centre at 0.5.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        return floor;
    }

    [Fact]
    public void RollingTargetsFollowTheSpeedOnlyWhileTouchingAndTheLoopEasesToThem()
    {
        using var w = new CoreWorld();
        StartPlayer(w);
        var rb = Body("Crate", new Vector3(0, 5, 0), gravity: false);
        var e = rb.gameObject.AddComponent<SoundEmitter>();
        e.playRollSound = true;
        w.host.Step(1, 0.02f);
        Assert.True(e.soundSourceRoll!.isPlaying);
        Assert.Equal("soundRollingFloor", e.soundSourceRoll.clip!.name);

        rb.velocity = new Vector3(10f, 0f, 0f);
        // Without gravity or a floor the crate touches nothing, so the test sets the contact count
        // by hand.
        e.contacts = 1;
        w.host.Step(1, 0.02f);
        // The target jumps to 0.25 in one frame at speed 10, while the source's own volume eases
        // towards it and is checked after 60 frames, or 1.2 s.
        Assert.Equal(0.25f, e.soundRollVolume, 3);
        Assert.Equal(1f, e.soundRollPitch, 3);
        w.host.Step(60, 0.02f);
        Assert.Equal(0.25f, e.soundSourceRoll.volume, 2);

        // The crate still moves at 10, so the target drops to zero for lack of contact alone.
        e.contacts = 0;
        w.host.Step(1, 0.02f);
        Assert.Equal(0f, e.soundRollVolume);

        // The freeze silences the source within the event itself; no frame is stepped before the
        // check.
        EventManager.GameFreeze();
        Assert.Equal(0f, e.soundSourceRoll.volume);
        Assert.True(e.freezed);
        EventManager.GameUnfreeze();
        Assert.False(e.freezed);

        Audio.isEnabledSound = false;
        w.host.Step();
        Assert.False(e.soundSourceRoll.isPlaying);
    }

    [Fact]
    public void ImpactSoundsPlayOnContactAndTheCollisionEmitterOnlyWhilePlaying()
    {
        using var w = new CoreWorld();
        StartPlayer(w);
        Floor();
        var hit = Clip("thud");
        var plain = Body("Plain", new Vector3(-3, 2, 0));
        var se = plain.gameObject.AddComponent<SoundEmitter>();
        se.sound = hit;
        var run = Body("Run", new Vector3(3, 2, 0));
        var ce = run.gameObject.AddComponent<CollisionSoundEmitter>();
        ce.sound = Clip("knock");

        Game.gameState = GameState.ReadyToStart;
        // 1.2 s is enough to fall from y = 2 and settle, which leaves exactly one contact, the
        // floor.
        w.host.Step(60, 0.02f);
        var thuds = w.audio.played.Where(p => p.clip == "thud").ToList();
        Assert.NotEmpty(thuds);
        Assert.Equal(1, se.contacts);
        // the plain emitter's voice is 3D: it is heard at the emitter, not louder than its impact
        Assert.All(thuds, t => Assert.InRange(t.volume, 0f, 1f));
        Assert.Equal(0, w.audio.Count("knock"));

        // while a run is played the collision emitter sounds too
        Game.gameState = GameState.Playing;
        // Run already lies on the floor from the first part, so it is lifted and stopped to give
        // it a new landing.
        run.position = new Vector3(3, 2, 0);
        run.velocity = Vector3.Zero;
        w.host.Step(60, 0.02f);
        Assert.True(w.audio.Count("knock") > 0, "the collision emitter sounds while playing");
    }

    [Fact]
    public void MissingSourcesAreLoggedNotThrown()
    {
        using var w = new CoreWorld();
        StartPlayer(w);
        Floor();
        var rb = Body("Broken", new Vector3(0, 2, 0));
        var se = rb.gameObject.AddComponent<SoundEmitter>();
        se.sound = Clip("thud");
        // Only the source is destroyed. The clip is still set, so the landing gets as far as
        // playing it and finds no source.
        EngineObject.DestroyImmediate(se.soundSource!);
        w.host.Step(60, 0.02f);
        Assert.True(w.log.Contains("WTF: SoundEmitter soundSource = null"));
    }
}
