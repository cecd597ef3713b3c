/*
 * Checks the core that is shown inside the ball: how it follows the ball, turns to the rolling
 * axis, spins its child, drops in on a respawn and jolts on impacts. Most tests use CoreRig, write
 * a motion into the ball's fields with Motion, and call UpdateTorvex for one step or let the host
 * run whole frames. The core's own transform carries position and axis, while the child carries
 * the spin and the drop-in height, so the two are checked apart. Expected rotations are computed
 * with the same MathEx and Quaternion helpers and compared by angle.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

public class BallTorvexTests
{
    static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>The core "BallTorvex" with its visible child, following a ball whose physics step is off.</summary>
    sealed class CoreRig : IDisposable
    {
        public readonly CoreWorld w;
        public readonly BallBehaviour ball;
        public readonly BallTorvex core;
        public readonly Transform child;

        /// <summary>
        /// The sound player is started on request, for the tests that look for the respawn sound.
        /// rotationParent is set before the first frame, and that frame lets both components start.
        /// </summary>
        public CoreRig(bool withAudio = false)
        {
            w = new CoreWorld(realAssets: withAudio);
            if (withAudio) w.StartAudio();
            var bg = new GameObject("TheBall");
            bg.AddComponent<SphereCollider>().radius = 0.5f;
            bg.AddComponent<Rigidbody>();
            ball = bg.AddComponent<BallBehaviour>();
            var go = new GameObject(BallTorvex.ObjectName);
            var rp = new GameObject("Core");
            rp.transform.SetParent(go.transform, false);
            child = rp.transform;
            core = go.AddComponent<BallTorvex>();
            core.rotationParent = rp;
            w.host.Step(1, 0.02f);
            // With the ball inactive, its own step does not replace the values a test writes
            // through Motion. Clearing initState puts the core in the state of a run under way;
            // tests of the waiting state set it again.
            ball.isActive = false;
            ball.initState = false;
        }

        /// <summary>
        /// Writes the values that the core reads from the ball. The magnitude has to be set along
        /// with the velocity because it is a field of its own; a heading that is left out keeps its
        /// last value.
        /// </summary>
        public void Motion(Vector3 velocity, Vector3 angularVelocity, Vector3? heading = null)
        {
            ball.velocity = velocity;
            ball.velocityMagnitude = velocity.Length();
            ball.angularVelocity = angularVelocity;
            if (heading is { } h) ball.heading = h;
        }

        public void Dispose() => w.Dispose();
    }

    static float AngleBetween(Quaternion a, Quaternion b) => MathEx.Angle(a, b);

    [Fact]
    public void AtRestTheAxisIsPerpendicularToTheHeadingAndBeforeTheFirstMoveItIsTakenAtOnce()
    {
        using var r = new CoreRig();
        var heading = Vector3.Normalize(new Vector3(1, 0, 1));
        r.Motion(Vector3.Zero, Vector3.Zero, heading);
        r.ball.initState = true;
        r.core.UpdateTorvex();
        // Heading × down gives the axis a ball rolling that way would turn about: for a heading of
        // (0.707, 0, 0.707) it is (0.707, 0, -0.707). With initState set, the core takes it in one
        // step, without easing.
        var axis = Vector3.Cross(heading, new Vector3(0, -1, 0));
        Assert.True(Vector3.Distance(axis, r.core.lookVelocity) < 1e-5f);
        Assert.True(MathF.Abs(Vector3.Dot(r.core.transform.forward, heading)) < 1e-4f);
        Assert.True(AngleBetween(MathEx.LookRotation(Vector3.Normalize(axis), Up), r.core.transform.rotation) < 0.01f);

        // once the run has begun, a ball at rest turns the core by a quarter of the way per step
        r.ball.initState = false;
        // Starting again from identity gives the quarter turn a known origin; the axis itself is
        // unchanged from the first half.
        var from = r.core.transform.rotation = Quaternion.Identity;
        r.core.UpdateTorvex();
        var look = MathEx.LookRotation(Vector3.Normalize(axis), Up);
        Assert.True(AngleBetween(Quaternion.Lerp(from, look, 0.25f), r.core.transform.rotation) < 0.01f);
    }

    /// <summary>
    /// The last value is the expected share of the way turned in one step. On a slope it is the
    /// speed squared, capped at a quarter: 0.3 gives 0.09, 0.1 gives 0.01, and 3 would give 9 but
    /// stays at 0.25. On level ground even 0.05 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f, 0.25f)]
    [InlineData(0.3f, 20f, 0.09f)]
    [InlineData(0.1f, 20f, 0.01f)]
    [InlineData(3f, 20f, 0.25f)]
    public void TheTurnFactorIsAQuarterOnLevelGroundAndTheSquaredSpeedOnSlopes(float speed, float slope, float factor)
    {
        using var r = new CoreRig();
        var heading = new Vector3(0, MathF.Sin(slope * MathEx.Deg2Rad), MathF.Cos(slope * MathEx.Deg2Rad));
        // The angular speed of a ball of radius 0.5 rolling without slipping, about +x for a run
        // along +z.
        var w = new Vector3(speed / 0.5f, 0, 0);
        r.Motion(heading * speed, w, heading);
        // The look direction +x is a yaw of 90, so the core starts 45 degrees away from it. Even
        // the smallest factor then turns it by almost half a degree, well above the tolerance of
        // 0.01.
        var from = r.core.transform.rotation = MathEx.Euler(0, 45, 0);
        r.core.UpdateTorvex();
        var look = MathEx.LookRotation(new Vector3(1, 0, 0), Up);
        Assert.True(AngleBetween(Quaternion.Lerp(from, look, factor), r.core.transform.rotation) < 0.01f,
            $"expected a turn by factor {factor}");
    }

    [Fact]
    public void TheChildSpinsByTheHorizontalAngularSpeedInDegreesPerStep()
    {
        using var r = new CoreRig();
        // The horizontal part of (6, 3, 8) has the length √(36 + 64) = 10, which becomes 10
        // degrees a step. The vertical 3 must not count.
        r.Motion(new Vector3(0, 0, 5), new Vector3(6, 3, 8), new Vector3(0, 0, 1));
        var before = r.child.localRotation;
        r.core.UpdateTorvex();
        // the core turned too; the child spins within it, about its own forward
        Assert.True(AngleBetween(before * MathEx.AngleAxis(10f, new Vector3(0, 0, 1)), r.child.localRotation) < 0.01f);
        r.core.UpdateTorvex();
        Assert.True(AngleBetween(before * MathEx.AngleAxis(20f, new Vector3(0, 0, 1)), r.child.localRotation) < 0.01f);

        // a purely vertical spin of a moving ball leaves the axis empty: no turn, no spin
        using var v = new CoreRig();
        v.Motion(new Vector3(0, 0, 1), new Vector3(0, 7, 0), new Vector3(0, 0, 1));
        var turn = v.core.transform.rotation;
        var spin = v.child.rotation;
        v.core.UpdateTorvex();
        Assert.Equal(Vector3.Zero, v.core.lookVelocity);
        Assert.Equal(turn, v.core.transform.rotation);
        Assert.Equal(spin, v.child.rotation);
    }

    [Fact]
    public void ItFollowsTheBallEveryFrameAndStandsStillWhileFrozen()
    {
        using var r = new CoreRig();
        r.ball.transform.position = new Vector3(3, 1, 2);
        r.w.host.Step(1, 0.02f);
        Assert.Equal(new Vector3(3, 1, 2), r.core.transform.position);

        EventManager.GameFreeze();
        // Position, axis and spin all get new values during the freeze, so any part of the follow
        // that kept running would show.
        r.ball.transform.position = new Vector3(5, 1, 2);
        r.Motion(new Vector3(1, 0, 0), new Vector3(0, 0, 9), new Vector3(1, 0, 0));
        var rot = r.core.transform.rotation;
        r.w.host.Step(3, 0.02f);
        Assert.Equal(new Vector3(3, 1, 2), r.core.transform.position);
        Assert.Equal(rot, r.core.transform.rotation);
        EventManager.GameUnfreeze();
        r.w.host.Step(1, 0.02f);
        Assert.Equal(new Vector3(5, 1, 2), r.core.transform.position);

        // The core's own switch stops the follow as well, independent of the freeze that has just
        // ended.
        r.core.isActive = false;
        r.ball.transform.position = Vector3.Zero;
        r.w.host.Step(1, 0.02f);
        Assert.Equal(new Vector3(5, 1, 2), r.core.transform.position);
    }

    [Fact]
    public void ADropInTakesItsTenthOfASecondThenTheRespawnSoundPlays()
    {
        using var r = new CoreRig(withAudio: true);
        r.core.Hide();
        Assert.False(r.child.gameObject.activeSelf);
        int startFrame = Time.frameCount;
        float delay = r.core.Appear();
        Assert.Equal(0.11f, delay);
        Assert.True(r.child.gameObject.activeSelf);
        Assert.Equal(Vector3.Zero, r.child.localPosition);

        // A step of 0.01 s splits the 0.1 s fall into ten samples, so heights[9] is the landing.
        const float dt = 0.01f;
        r.w.host.Step(1, dt);
        // Appear leaves the child at zero, and the lift to a height of 1 comes with the next
        // frame. The samples therefore start after this one.
        Assert.Equal(new Vector3(0, 1, 0), r.child.localPosition);
        var heights = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            r.w.host.Step(1, dt);
            heights.Add(r.child.localPosition.Y);
        }
        Assert.Equal(0f, r.child.localPosition.Y);
        // sine ease-in: slow at first, always falling, down within 0.1 s
        Assert.True(heights[0] > 0.9f);
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i] <= heights[i - 1]);
        Assert.True(heights[9] < 1e-4f, $"down after 0.1 s: {string.Join(", ", heights)}");
        var respawn = Assert.Single(r.w.audio.played, p => p.clip == "soundRespawn");
        // one frame, then 0.1 s of game time
        int frames = respawn.frame - startFrame;
        Assert.InRange(frames, 11, 12);
    }

    [Fact]
    public void TheDropInIsNotHeldByAFreezeButWaitsOnGameTime()
    {
        using var r = new CoreRig(withAudio: true);
        EventManager.GameFreeze();
        r.core.Appear();
        r.w.host.Step(20, 0.01f);
        Assert.Equal(Vector3.Zero, r.child.localPosition);
        // The child's position is zero before the drop-in too, so it can't prove that the fall
        // ran. The respawn sound, played at its end, does: 20 frames are 0.2 s, twice the length
        // of the fall.
        Assert.Equal(1, r.w.audio.Count("soundRespawn"));
    }

    /// <summary>
    /// Keeps the first collision the physics reports, because one made by hand has no contact
    /// points. Later contacts of the same body do not replace it.
    /// </summary>
    sealed class ContactGrab : Component
    {
        public Collision? first;
        protected override void OnCollisionEnter(Collision collision) => first ??= collision;
    }

    [Fact]
    public void AnImpactJoltsTheCoreHalfAUnitTowardsTheContactUntilTheNextFollow()
    {
        using var r = new CoreRig();
        // a real contact: a sphere dropped on a floor
        var floor = new GameObject("Floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var drop = new GameObject("Drop");
        drop.transform.position = new Vector3(0, 1, 0);
        drop.AddComponent<SphereCollider>().radius = 0.5f;
        drop.AddComponent<Rigidbody>();
        var grab = drop.AddComponent<ContactGrab>();
        r.w.host.StepUntil(() => grab.first is not null, 200, 0.02f);
        var hit = grab.first!;
        Assert.True(hit.contactCount > 0);

        r.core.transform.position = new Vector3(0, 3, 0);
        // The shift is 0.5 long whatever the intensity, here 0.7. For a contact straight below,
        // the core would go from y = 3 to 2.5.
        r.core.OnObjectCollision(hit, 0.7f);
        var p = hit.GetContact(0).point;
        var expected = new Vector3(0, 3, 0) + 0.5f * Vector3.Normalize(p - new Vector3(0, 3, 0));
        Assert.True(Vector3.Distance(expected, r.core.transform.position) < 1e-4f);

        // a report without points, and a contact at the core's own position, change nothing
        var at = r.core.transform.position;
        r.core.OnObjectCollision(new Collision(), 1f);
        Assert.Equal(at, r.core.transform.position);
        // With the core on the contact point the direction has no length, and normalizing it would
        // give NaN. The core has to stay where it is.
        r.core.transform.position = p;
        r.core.OnObjectCollision(hit, 1f);
        Assert.Equal(p, r.core.transform.position);
        Assert.True(r.core.transform.position.IsFinite());

        // The jolt is not undone by a timer: the next frame's follow writes the ball's position
        // over it.
        r.w.host.Step(1, 0.02f);
        Assert.Equal(r.ball.transform.position, r.core.transform.position);
    }

    [Fact]
    public void AHeadingStraightUpOrDownNeverTurnsTheCoreAlongZero()
    {
        using var r = new CoreRig();
        r.core.transform.rotation = MathEx.Euler(0, 30, 0);
        var rot = r.core.transform.rotation;
        r.ball.initState = true;
        // Up × down is zero, so there is no axis to look along. Even with initState set, which
        // otherwise turns the core at once, the old rotation must stay.
        r.Motion(Vector3.Zero, Vector3.Zero, new Vector3(0, 1, 0));
        r.core.UpdateTorvex();
        Assert.Equal(rot, r.core.transform.rotation);
        // The second case adds an angular velocity that is not a number, which must reach neither
        // the core's rotation nor the child's spin.
        r.Motion(new Vector3(0, -3, 0), new Vector3(float.NaN, 0, 0), new Vector3(0, -1, 0));
        r.core.UpdateTorvex();
        Assert.Equal(rot, r.core.transform.rotation);
        Assert.True(r.child.rotation.IsFinite());
    }

    [Fact]
    public void TheBallsHardImpactsReachTheCoreAndTheSessionDrivesIt()
    {
        using var r = new CoreRig();
        Assert.Same(r.core, BallTorvex.GetInstance());
        // The session finds the core through this lookup and drives it as an IBallCore, while hard
        // impacts come in through IBallCoreImpact. The class has to implement both and be the same
        // object in both lookups.
        Assert.Same(r.core, SessionSeams.FindBallCore());
        IBallCore seam = r.core;
        seam.Hide();
        Assert.False(r.child.gameObject.activeSelf);
        Assert.Equal(0.11f, seam.Appear());
        Assert.True(r.child.gameObject.activeSelf);
        Assert.IsAssignableFrom<IBallCoreImpact>(r.core);
    }

    [Fact]
    public void WithoutItsObjectTheLookupLogsAndAnswersNone()
    {
        // CoreWorld alone creates no core object, so the lookup must answer null and leave this
        // exact text in the log instead of throwing.
        using var w = new CoreWorld();
        Assert.Null(BallTorvex.GetInstance());
        Assert.True(w.log.Contains("WTF : no instance found for BallTorvex"));
    }

    [Fact]
    public void TheDrivingOperationsSetPositionAxisAndSpin()
    {
        using var r = new CoreRig();
        r.core.SetPosition(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), r.core.transform.position);
        // The axis is stored as given, with its length of 4 and not normalized.
        r.core.SetDirection(new Vector3(0, 0, 4));
        Assert.Equal(new Vector3(0, 0, 4), r.core.lookVelocity);
        var before = r.child.localRotation;
        // The length of (3, 0, 4) is 5, which gives 5 degrees about the child's own forward.
        r.core.SetRotation(new Vector3(3, 0, 4));
        Assert.True(AngleBetween(before * MathEx.AngleAxis(5f, new Vector3(0, 0, 1)), r.child.localRotation) < 0.01f);
        // too slow to take the axis: it keeps the one it had and turns a quarter towards it
        var from = r.core.transform.rotation;
        // The kept axis points along +z, whose look rotation is identity, hence the target of the
        // quarter turn. Between the two SetAspect calls just the first argument changes: a length
        // of 0.005 keeps the old axis, a length of 1 replaces it.
        r.core.SetAspect(new Vector3(0.005f, 0, 0), new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(0, 0, 4), r.core.lookVelocity);
        Assert.True(AngleBetween(Quaternion.Lerp(from, Quaternion.Identity, 0.25f), r.core.transform.rotation) < 0.01f);
        r.core.SetAspect(new Vector3(1, 0, 0), new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), r.core.lookVelocity);
    }
}
