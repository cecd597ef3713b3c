using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Keeps the player's ball and the rivals safe while the map turns for the theme view. From the frame the map
/// leaves its rest rotation until it is back there (and its turn is off), the ball is kinematic, takes no touches
/// and is carried with the map, the rivals too; then the map snaps exactly to rest and the ball gets back its
/// pose, body mode, velocities and touch state as they were before the turn.
/// </summary>
public class MapTurnHold : Component
{
    /// <summary>The map's turn; holding lasts while it is enabled.</summary>
    public Rotate? turn;

    /// <summary>How close to the rest rotation counts as back (cosine of half the angle).</summary>
    const float RestDot = 0.999999f;
    /// <summary>A ball found this far from where the hold put it was moved by someone else.</summary>
    const float MovedBy = 1e-3f;

    [NonSerialized] bool holding;
    [NonSerialized] Rigidbody? body;
    [NonSerialized] BallBehaviour? ball;
    [NonSerialized] Vector3 ballPosition, ballVelocity, ballSpin;
    [NonSerialized] Quaternion ballRotation;
    /// <summary>The pose the hold last gave the ball; a different one was set by the session (a respawn).</summary>
    [NonSerialized] Vector3 lastPosition;
    [NonSerialized] Quaternion lastRotation;
    [NonSerialized] bool wasKinematic, hadTouch;
    [NonSerialized] readonly List<(Transform t, Vector3 p, Quaternion r)> carried = new();

    public bool holdingBall => holding;

    bool Turning => turn is not null && turn.IsAlive() && turn.enabled;

    static bool AtRest(Quaternion q) => MathF.Abs(Quaternion.Dot(q, Quaternion.Identity)) >= RestDot;

    protected override void LateUpdate()
    {
        bool turned = !AtRest(transform.localRotation);
        if (!holding)
        {
            if (!Turning && !turned) return;
            Hold();
        }
        if (!Turning && !turned)
        {
            transform.localRotation = Quaternion.Identity;
            Release();
            return;
        }
        Carry();
    }

    protected override void OnDisable()
    {
        if (holding) Release();
    }

    void Hold()
    {
        holding = true;
        ball = BallBehaviour.GetInstance();
        body = ball?.rigidbody is { } rb && rb.IsAlive() ? rb : null;
        if (body is not null)
        {
            ballPosition = body.position;
            ballRotation = body.rotation;
            wasKinematic = body.isKinematic;
            ballVelocity = wasKinematic ? Vector3.Zero : body.velocity;
            ballSpin = wasKinematic ? Vector3.Zero : body.angularVelocity;
            body.isKinematic = true;
            lastPosition = ballPosition;
            lastRotation = ballRotation;
        }
        if (ball is not null)
        {
            hadTouch = ball.processTouch;
            ball.processTouch = false;
        }
        carried.Clear();
        var play = GamePlay.Existing;
        if (play is null) return;
        foreach (var rival in play.listballrace)
        {
            var t = rival is not null && rival.IsAlive() && rival.Ball is { } b && b.IsAlive() ? b.transform : null;
            if (t is not null) carried.Add((t, t.position, t.rotation));
        }
    }

    /// <summary>The pose of a point held at <paramref name="p"/> when the map was at rest, with the map as it is now.</summary>
    (Vector3, Quaternion) OnMap(Vector3 p, Quaternion r)
    {
        var pivot = transform.position;
        var q = transform.rotation;
        return (pivot + Vector3.Transform(p - pivot, q), Quaternion.Normalize(q * r));
    }

    void Carry()
    {
        if (body is not null && body.IsAlive())
        {
            // something released the ball meanwhile (its delayed start): it stays held, and is released after
            if (!body.isKinematic)
            {
                wasKinematic = false;
                ballVelocity = ballSpin = Vector3.Zero;
                body.isKinematic = true;
            }
            // a pose set meanwhile (the respawn on the start) is where the ball stands on the map at rest
            if (Vector3.DistanceSquared(body.position, lastPosition) > MovedBy * MovedBy || MathF.Abs(Quaternion.Dot(body.rotation, lastRotation)) < RestDot)
            {
                ballPosition = body.position;
                ballRotation = body.rotation;
            }
            var (p, r) = OnMap(ballPosition, ballRotation);
            body.position = p;
            body.rotation = r;
            lastPosition = body.position;
            lastRotation = body.rotation;
        }
        if (ball is not null && ball.IsAlive() && ball.processTouch)
        {
            hadTouch = true;
            ball.processTouch = false;
        }
        foreach (var (t, p0, r0) in carried)
        {
            if (!t.IsAlive()) continue;
            var (p, r) = OnMap(p0, r0);
            t.position = p;
            t.rotation = r;
        }
    }

    void Release()
    {
        holding = false;
        if (body is not null && body.IsAlive())
        {
            body.position = ballPosition;
            body.rotation = ballRotation;
            body.isKinematic = wasKinematic;
            if (!wasKinematic)
            {
                body.velocity = ballVelocity;
                body.angularVelocity = ballSpin;
            }
        }
        if (ball is not null && ball.IsAlive()) ball.processTouch = hadTouch;
        foreach (var (t, p, r) in carried)
        {
            if (!t.IsAlive()) continue;
            t.position = p;
            t.rotation = r;
        }
        carried.Clear();
        body = null;
        ball = null;
    }
}
