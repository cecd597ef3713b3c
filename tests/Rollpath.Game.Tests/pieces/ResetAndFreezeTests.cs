/*
 * Holds the pieces of three levels to two common rules: a world reset brings back the first state,
 * and a freeze stops everything until it is lifted. The two theories run over the rows of Kinds;
 * Part finds the object, State flattens what can be seen of it into numbers, and Same compares two
 * such lists. The snapshot must be taken after w.Start and before the ball is added, because it is
 * the measure for the rest of the test. The facts at the end cover resets and ready events that
 * come at awkward moments.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Pieces;

public class ResetAndFreezeTests : IDisposable
{
    readonly PieceWorld w = new();
    public void Dispose() => w.Dispose();

    /// <summary>The level and the part that a row of the table is about.</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "Platforms", "Platform Mobile" },
        { "Platforms", "Platform Mobile Slope" },
        { "Platforms", "Platform Hinge" },
        { "Platforms", "see-saw" },
        { "Platforms", "rocker" },
        { "Platforms", "Platform Temporary" },
        { "Pushers", "Propeller Hub" },
        { "Pushers", "Roller" },
        { "Pushers", "Conveyor" },
        { "Pushers", "Crate push" },
        { "Spawners", "Chute" },
        { "Spawners", "Portal" },
    };

    /// <summary>
    /// Both balance platforms have the same name, so they are told apart by autoMovement. Single
    /// throws if there is not exactly one match, so a changed level fails here and not in a later
    /// comparison.
    /// </summary>
    static GameObject Part(GameObject level, string kind) => kind switch
    {
        "see-saw" => PieceWorld.Named(level, "Platform Balance").Single(g => !g.GetComponent<PlatformBalance>()!.autoMovement),
        "rocker" => PieceWorld.Named(level, "Platform Balance").Single(g => g.GetComponent<PlatformBalance>()!.autoMovement),
        _ => PieceWorld.Part(level, kind),
    };

    /// <summary>What a piece's first state is made of: poses (its carried wedges too), what shows and collides,
    /// colours, projectiles in flight.</summary>
    static float[] State(GameObject level, GameObject part, bool texture = true)
    {
        var s = new List<float>();
        void Pose(Transform t)
        {
            var p = t.position;
            var q = t.rotation;
            // q and -q are the same rotation. Choosing the one with W not negative keeps equal
            // poses equal when compared number by number.
            if (q.W < 0) q = -q;
            s.AddRange(new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W });
        }
        Pose(part.transform);
        if (part.GetComponent<PlatformMobile>()?.dependencies is { } deps)
            foreach (var d in deps) Pose(d!.transform);
        var r = part.GetComponent<MeshRenderer>();
        if (r is not null)
        {
            s.Add(r.enabled ? 1 : 0);
            // With texture false a 0 takes the place of the offset, so the list keeps its length
            // and the other values their positions.
            foreach (var m in r.sharedMaterials)
                if (m is not null) s.AddRange(new[] { m.GetFloat("_Saturation"), m.color.r, m.color.g, m.color.b, texture ? m.GetTextureOffset("_MainTex").Y : 0f });
        }
        var c = part.GetComponent<Collider>();
        if (c is not null) s.Add(c.enabled ? 1 : 0);
        // Projectiles are found as children of their launcher. For a piece that launches nothing
        // this adds a count of 0 and a sum of 0.
        var projectiles = part.GetComponentsInChildren<RollingBall>().Select(b => b.transform)
            .Concat(part.GetComponentsInChildren<BulletBall>().Select(b => b.transform)).ToList();
        s.Add(projectiles.Count);
        // One sum stands for the projectiles' positions, so their order in the hierarchy does not
        // matter, while movement along Y or Z still changes the value.
        s.Add(projectiles.Sum(t => t.position.Y + t.position.Z));
        return s.ToArray();
    }

    static void Same(float[] expected, float[] actual, string what)
    {
        // The length is checked first: a renderer, collider or wedge that came or went would shift
        // the later values, and comparing by index would mean nothing.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) < 2e-3f, $"{what}: value {i} is {actual[i]}, first {expected[i]}");
    }

    /// <summary>Runs the level for a while with the ball on the piece, so that it moves, tips, fades or is pushed.</summary>
    void Disturb(GameObject level, GameObject part, string kind)
    {
        // On the see-saw the ball lands 2.5 off the centre so that it tips; elsewhere it drops
        // over the piece's own position.
        var ball = w.Ball(part.transform.position + new Vector3(0, 1.5f, kind == "see-saw" ? 2.5f : 0f));
        if (kind == "Platform Temporary") part.GetComponent<PlatformTemporary>()!.Activate();
        if (kind == "Crate push") part.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 4);
        // By 3.3 s the chute has launched at 2 s and the portal at 1 and 3 s, so both launchers
        // have something for the reset to clear.
        w.Seconds(3.3f);
        // The ball goes before the reset; left in place, it could push the piece out of its first
        // state again.
        EngineObject.DestroyImmediate(ball.gameObject);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void After_a_world_reset_every_piece_is_back_in_its_first_state(string levelName, string kind)
    {
        var level = w.Level(levelName);
        w.Start(level);
        var part = Part(level, kind);
        // a belt stays where it is and its texture is read again after a reset: its place is its state
        bool texture = kind != "Conveyor";
        var first = State(level, part, texture);
        Disturb(level, part, kind);
        // Guards the test itself: if the piece had not changed, finding it in its first state
        // would prove nothing. The conveyor is left out, since without its texture nothing in its
        // state moves.
        if (texture) Assert.False(Enumerable.SequenceEqual(first, State(level, part)), kind + " did not change");
        PieceWorld.WorldReset();
        w.host.Step(1, 0f);   // a frame without time: what the reset removed is gone at its end
        Same(first, State(level, part, texture), kind);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_piece_stands_still_while_the_game_is_frozen_and_goes_on_after(string levelName, string kind)
    {
        var level = w.Level(levelName);
        w.Start(level);
        var part = Part(level, kind);
        var ball = w.Ball(part.transform.position + new Vector3(0, 1.5f, kind == "see-saw" ? 2.5f : 0f));
        if (kind == "Platform Temporary") part.GetComponent<PlatformTemporary>()!.Activate();
        // At 1.1 s the portal's first bullet is in flight and the chute is still waiting for its
        // launch at 2 s.
        w.Seconds(kind == "Platform Hinge" ? 0.3f : 1.1f);
        PieceWorld.Freeze();
        var frozen = State(level, part);
        // A delay that kept running while frozen would let the chute launch now, at 3.1 s, and the
        // projectile count would differ.
        w.Seconds(2f);
        Same(frozen, State(level, part), kind);
        PieceWorld.Unfreeze();
        w.Seconds(2.5f);
        // An exact comparison: one changed number is enough to show that the piece moves again.
        Assert.False(Enumerable.SequenceEqual(frozen, State(level, part)), kind + " did not go on");
        EngineObject.DestroyImmediate(ball.gameObject);
    }

    [Fact]
    public void A_reset_before_the_first_set_up_step_leaves_rotations_as_they_are()
    {
        var level = w.Level("Platforms");
        var pushers = w.Level("Pushers");
        var lc = level.GetComponent<LevelController>()!;
        // baked and ready, but no physics step yet
        lc.StartLevel();
        pushers.GetComponent<LevelController>()!.StartLevel();
        // A frame of 1 ms is shorter than the physics step of 0.02 s, so the level becomes ready
        // without a physics step being run.
        w.host.Step(1, 0.001f);
        var parts = new[] { Part(level, "see-saw"), Part(level, "rocker"), Part(pushers, "Propeller Hub"), Part(pushers, "Roller") };
        var before = parts.Select(p => p.transform.rotation).ToArray();
        // The pieces have not taken their first rotation yet. A reset that applied an unset one
        // would turn them, which the comparison would show.
        PieceWorld.WorldReset();
        for (int i = 0; i < parts.Length; i++) Assert.True(MathEx.Angle(before[i], parts[i].transform.rotation) < 1e-3f, parts[i].name);
    }

    [Fact]
    public void The_see_saws_contact_count_never_goes_below_zero()
    {
        var level = w.Level("Platforms");
        w.Start(level);
        var seesaw = Part(level, "see-saw").GetComponent<PlatformBalance>()!;
        var ball = w.Ball(seesaw.transform.position + new Vector3(0, 0.9f, 0.5f));
        Assert.True(w.host.StepUntil(() => seesaw.contacts > 0, 100, PieceWorld.Step));
        PieceWorld.WorldReset();   // counts reset while the ball still touches
        // Removing the ball ends a contact that the reset has already set to zero. Counting down
        // without a floor would give -1, and the next real contact would then read as none.
        EngineObject.DestroyImmediate(ball.gameObject);
        w.Steps(3);
        Assert.Equal(0, seesaw.contacts);
        w.Seconds(1f);
        // With no contacts left the see-saw must also come back to level, within one degree.
        Assert.InRange(seesaw.hingeJoint!.angle, -1f, 1f);
    }

    [Fact]
    public void A_second_ready_event_keeps_a_push_boxs_home()
    {
        var level = w.Level("Pushers");
        var lc = w.Start(level);
        var box = PieceWorld.Part(level, "Crate push");
        var home = box.transform.position;
        box.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, 3);
        // The box is away from home when the second ready event comes. If that event stored the
        // position again, the reset would return the box to the wrong place.
        w.Seconds(0.5f);
        lc.StartLevel();
        w.Steps(1);
        PieceWorld.Near(home, box.GetComponent<PushObject>()!.initialPosition);
        PieceWorld.WorldReset();
        PieceWorld.Near(home, box.transform.position);
    }
}
