/*
 * Checks which trigger and collision callbacks arrive, in what order and with what data. A
 * Recorder placed on an object turns its callbacks into text entries; the tests step the scene,
 * drop the Stay entries, whose number depends on timing, and compare the remaining enters and
 * exits exactly. CallbackTests builds its scenes with the PhysicsFixture helpers plus FlyingBall
 * and Trigger, and uses PathDriver for a kinematic mover. The Recorder's hook lets a test act from
 * inside a callback, for example to destroy objects while contacts are being reported.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Engine.Tests.Physics;

/// <summary>Records the physics callbacks its object receives.</summary>
class Recorder : Component
{
    /// <summary>
    /// Entries have the form "CollisionEnter floor": the callback, a space, then the name of the
    /// other object.
    /// </summary>
    public readonly List<string> events = new();
    /// <summary>
    /// Stay is left out, so the first element is the first Enter and holds the data of the impact.
    /// </summary>
    public readonly List<Collision> collisions = new();
    /// <summary>
    /// The x position of the recorder's own object when the callback ran, not that of the other
    /// collider.
    /// </summary>
    public readonly List<float> enterX = new(), exitX = new();
    /// <summary>
    /// Called after the entry is written, so the event is on record even if the hook destroys the
    /// objects involved.
    /// </summary>
    public Action<Recorder, string, object>? hook;

    void Note(string what, string other, object arg)
    {
        events.Add($"{what} {other}");
        hook?.Invoke(this, what, arg);
    }

    protected override void OnCollisionEnter(Collision c) { collisions.Add(c); Note("CollisionEnter", c.collider.name, c); }
    protected override void OnCollisionStay(Collision c) => Note("CollisionStay", c.collider.name, c);
    protected override void OnCollisionExit(Collision c) { collisions.Add(c); Note("CollisionExit", c.collider.name, c); }
    protected override void OnTriggerEnter(Collider o) { enterX.Add(transform.position.X); Note("TriggerEnter", o.name, o); }
    protected override void OnTriggerStay(Collider o) => Note("TriggerStay", o.name, o);
    protected override void OnTriggerExit(Collider o) { exitX.Add(transform.position.X); Note("TriggerExit", o.name, o); }

    /// <summary>
    /// The added space makes the match cover the whole callback name.
    /// </summary>
    public int Count(string what) => events.Count(e => e.StartsWith(what + " ", StringComparison.Ordinal));
    /// <summary>
    /// Matches by prefix, so a shorter text such as "Collision" would remove the enters, stays and
    /// exits together.
    /// </summary>
    public string[] Without(string what) => events.Where(e => !e.StartsWith(what, StringComparison.Ordinal)).ToArray();
}

public class CallbackTests : PhysicsFixture
{
    /// <summary>
    /// Without gravity the ball keeps a straight line and constant speed, so its position after a
    /// number of steps can be worked out.
    /// </summary>
    Rigidbody FlyingBall(Vector3 at, Vector3 velocity)
    {
        var ball = Ball("ball", at);
        ball.useGravity = false;
        ball.velocity = velocity;
        return ball;
    }

    static BoxCollider Trigger(string name, Vector3 at, Vector3 size)
    {
        var c = Box(name, at, size).GetComponent<BoxCollider>()!;
        c.isTrigger = true;
        return c;
    }

    [Fact]
    public void TriggerReportsOneEnterAndOneExitPerPassToBothSides()
    {
        var zone = Trigger("zone", new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        var zoneLog = zone.gameObject.AddComponent<Recorder>();
        var ball = FlyingBall(new Vector3(0, 0, 0), new Vector3(2, 0, 0));
        var ballLog = ball.gameObject.AddComponent<Recorder>();
        Steps(300);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
        // The ball is in touch with the volume for 3 m at 0.04 m per step, about 75 steps, so more
        // than 50 stays are expected.
        Assert.True(zoneLog.Count("TriggerStay") > 50);
        // Each side names the other one: the zone records the ball and the ball records the zone.
        Assert.Equal(new[] { "TriggerEnter ball", "TriggerExit ball" }, zoneLog.Without("TriggerStay"));
        Assert.Equal(new[] { "TriggerEnter zone", "TriggerExit zone" }, ballLog.Without("TriggerStay"));
        // the ball enters when its surface reaches the volume (x = 3.5) and leaves past x = 6.5, reported after the step
        Assert.InRange(ballLog.enterX[0], 3.5f, 3.55f);
        Assert.InRange(ballLog.exitX[0], 6.5f, 6.55f);
        Assert.Equal(2f, ball.velocity.X, 5);   // a trigger does not slow anything
    }

    [Fact]
    public void ReEnablingATriggerWithSomethingInsideReportsAFreshEnter()
    {
        var zone = Trigger("zone", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var log = zone.gameObject.AddComponent<Recorder>();
        // The ball rests at the centre and never moves, so the enters and exits can come only from
        // switching the zone.
        FlyingBall(Vector3.Zero, Vector3.Zero);
        Steps(3);
        zone.enabled = false;
        Steps(3);
        zone.enabled = true;
        Steps(3);
        zone.gameObject.SetActive(false);
        zone.gameObject.SetActive(true);   // off and on within one frame still counts
        Steps(2);
        // The first pair comes from the enabled switch. The off and on of the object in one frame
        // adds another exit and enter, although no step ran while it was off.
        Assert.Equal(new[] { "TriggerEnter ball", "TriggerExit ball", "TriggerEnter ball", "TriggerExit ball", "TriggerEnter ball" },
            log.Without("TriggerStay"));
    }

    [Fact]
    public void KinematicBodyMovingThroughAStaticTriggerIsReported()
    {
        var zone = Trigger("zone", new Vector3(2, 0, 0), new Vector3(1, 1, 1));
        var log = zone.gameObject.AddComponent<Recorder>();
        var mover = DynamicBox("mover", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        mover.isKinematic = true;
        var driver = mover.gameObject.AddComponent<PathDriver>();
        driver.points = new[] { Vector3.Zero, new Vector3(4, 0, 0) };
        driver.speed = 2f;
        // The path of 4 m at 2 m/s takes about 100 steps, so the mover is through the zone well
        // before the end.
        Steps(150);
        Assert.Equal(new[] { "TriggerEnter mover", "TriggerExit mover" }, log.Without("TriggerStay"));
    }

    [Fact]
    public void ContactsAreOnePairPerColliderEvenOverAMesh()
    {
        var floor = new GameObject("grid");
        floor.AddComponent<MeshCollider>().sharedMesh = Grid(40, 4, 0.5f, Vector3.Zero);
        var ball = Ball("ball", new Vector3(-8, 0.5f, 0.1f));
        var log = ball.gameObject.AddComponent<Recorder>();
        Steps(2);
        ball.velocity = new Vector3(4, 0, 0);
        // Matches rolling without slipping: 4 m/s over a radius of 0.5 is 8 rad/s, negative about
        // z for motion along positive x. The ball then does not skid or hop at the start.
        ball.angularVelocity = new Vector3(0, 0, -8);
        Steps(200);   // crosses about 60 triangles
        // Passing from one triangle to the next must not show as an exit and a new enter, since
        // the contact belongs to the mesh collider as a whole.
        Assert.Equal(new[] { "CollisionEnter grid" }, log.Without("CollisionStay"));
    }

    [Fact]
    public void LandingReportsImpactVelocityNormalImpulseAndPointToBothSides()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<Recorder>();
        var ball = Ball("ball", new Vector3(0, 2.5f, 0));
        var ballLog = ball.gameObject.AddComponent<Recorder>();
        Steps(60);
        // The Enter record is used, because later contacts describe a resting ball without the
        // impact speed.
        var hit = ballLog.collisions[0];
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(floor, hit.gameObject);
        // The floor has a collider but no Rigidbody, so there is none to report.
        Assert.Null(hit.rigidbody);
        // other minus this, before the solver: the floor is still and the ball fell about 2 m
        Assert.InRange(hit.relativeVelocity.Y, 6.0f, 6.6f);
        Assert.Equal(0f, hit.relativeVelocity.X, 3);
        Assert.True(hit.contactCount >= 1);
        var cp = hit.GetContact(0);
        Assert.True(Vector3.Distance(cp.normal, Vector3.UnitY) < 1e-3f);
        Assert.InRange(cp.point.Y, -0.1f, 0.05f);
        Assert.Same(ball.GetComponent<SphereCollider>(), cp.thisCollider);
        // the impulse stopped the ball: about its mass times its impact speed, pushing it up
        Assert.InRange(hit.impulse.Y, 5.5f, 7f);
        // The same impact seen from the floor: the collider and body are the ball's, and the
        // relative velocity and the normal change sign.
        var floorHit = floorLog.collisions[0];
        Assert.Same(ball.GetComponent<SphereCollider>(), floorHit.collider);
        Assert.Same(ball, floorHit.rigidbody);
        Assert.Equal(-hit.relativeVelocity, floorHit.relativeVelocity);
        Assert.True(Vector3.Distance(floorHit.GetContact(0).normal, -Vector3.UnitY) < 1e-3f);
        // The ball stays down after landing, so there are stays but no exit.
        Assert.Equal(0, ballLog.Count("CollisionExit"));
        Assert.True(ballLog.Count("CollisionStay") > 10);
    }

    [Fact]
    public void DisablingAColliderEndsItsContactsAndEnablingStartsThemAgain()
    {
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).GetComponent<BoxCollider>()!;
        // Placed with its surface on the floor, so the first contact comes within the opening
        // steps without a fall.
        var ball = Ball("ball", new Vector3(0, 0.5f, 0));
        var log = ball.gameObject.AddComponent<Recorder>();
        Steps(5);
        floor.enabled = false;
        Steps(2);
        floor.enabled = true;
        Steps(2);
        // The ball hardly moves in the two steps without a floor, so the second enter comes from
        // the collider's return and not from a new fall.
        Assert.Equal(new[] { "CollisionEnter floor", "CollisionExit floor", "CollisionEnter floor" }, log.Without("CollisionStay"));
    }

    [Fact]
    public void CallbacksThatDestroyObjectsAreSafe()
    {
        // Three tiles, each 2 wide, centred at x = -2, 0 and 2. The ball stands above tile0 and
        // the other above tile2, so each loses its own support.
        for (int i = 0; i < 3; i++) Box("tile" + i, new Vector3(-2 + 2 * i, -0.5f, 0), new Vector3(2, 1, 4));
        var ball = Ball("ball", new Vector3(-2, 1.5f, 0));
        var other = Ball("other", new Vector3(2, 1.5f, 0));
        var log = ball.gameObject.AddComponent<Recorder>();
        var otherLog = other.gameObject.AddComponent<Recorder>();
        // The hook sits on the other ball only. Its landing therefore removes both its own tile
        // and the one under the first ball.
        otherLog.hook = (r, what, arg) =>
        {
            // destroy the floor tile under it at once and the first tile at the end of the frame
            if (what == "CollisionEnter" && arg is Collision c)
            {
                EngineObject.DestroyImmediate(c.collider.gameObject);
                EngineObject.Destroy(GameObject.Find("tile0"));
            }
        };
        using var logs = Log.Capture();
        Steps(100);
        Assert.Empty(logs.AtLeast(LogLevel.Error));
        Assert.True(other.position.Y < -5f, "the ball above the destroyed tile did not fall");
        Assert.True(ball.position.Y < -5f, "the ball above the tile destroyed at the end of the frame did not fall");
        // The exit still arrives for a tile that has been destroyed, and its name can still be
        // read in the callback.
        Assert.Equal(new[] { "CollisionEnter tile0", "CollisionExit tile0" }, log.Without("CollisionStay"));
    }

    [Fact]
    public void LayerMatrixLetsLayersPassThrough()
    {
        var wall = Box("wall", new Vector3(3, 0, 0), new Vector3(0.5f, 4, 4));
        wall.layer = 12;
        var ball = FlyingBall(Vector3.Zero, new Vector3(3, 0, 0));
        // The full name is needed because inside this namespace plain Physics means the test
        // namespace, not the engine class.
        Rollpath.Engine.Physics.IgnoreLayerCollision(0, 12);
        // Asked with the layers swapped, to show that the setting holds for the pair in either
        // order.
        Assert.True(Rollpath.Engine.Physics.GetIgnoreLayerCollision(12, 0));
        Steps(100);
        // Free flight covers 3 × 100 × 0.02 = 6 m, which lies beyond the wall at x = 3.
        Assert.True(ball.position.X > 5f);
        Rollpath.Engine.Physics.IgnoreLayerCollision(0, 12, false);
        ball.position = Vector3.Zero;
        ball.velocity = new Vector3(3, 0, 0);
        Steps(100);
        // The near face of the wall is at x = 2.75, so a ball that collides again has its centre
        // held below that.
        Assert.True(ball.position.X < 2.8f);
    }

    [Fact]
    public void IgnoredColliderPairAndSwitchedOffDetection()
    {
        var wall = Box("wall", new Vector3(3, 0, 0), new Vector3(0.5f, 4, 4)).GetComponent<BoxCollider>()!;
        var zone = Trigger("zone", new Vector3(6, 0, 0), new Vector3(1, 4, 4));
        var zoneLog = zone.gameObject.AddComponent<Recorder>();
        var ball = FlyingBall(Vector3.Zero, new Vector3(3, 0, 0));
        // Exempts just this pair of colliders, so the ball goes through the wall and must still be
        // seen by the zone.
        Rollpath.Engine.Physics.IgnoreCollision(ball.GetComponent<SphereCollider>()!, wall);
        Steps(100);
        // After 6 m the ball is near the middle of the zone, which spans 5.5 to 6.5. It has to be
        // inside here, or the exit below could come from flying out.
        Assert.InRange(ball.position.X, 5.5f, 6.5f);
        Assert.Equal(1, zoneLog.Count("TriggerEnter"));
        ball.detectCollisions = false;   // leaves the trigger while inside: it reports the exit
        Steps(5);
        Assert.Equal(1, zoneLog.Count("TriggerExit"));
    }
}
