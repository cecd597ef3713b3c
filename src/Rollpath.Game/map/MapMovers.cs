using System.Collections;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>A swinging hammer: its body swings <see cref="maxAngle"/> to each side, a phase of 0.018 per physics step.</summary>
public class Hammer_Lac : Component
{
    public const float PhaseStep = 0.018f;

    public float lateralRatio = 1f;
    public Rigidbody? rotateRigidbody;
    public float maxAngle = 30f;
    public float angularSpeed = 1f;
    public float startAngle = 30f;
    public float time;
    [NonSerialized] public float angle;
    [NonSerialized] public Vector3 forward;
    /// <summary>Swing plane: set swings across the course, clear along it.</summary>
    public bool hoz;

    protected override void Start()
    {
        rotateRigidbody = GetComponent<Rigidbody>();
        forward = transform.forward;
    }

    /// <summary>The swing at a phase time: <c>maxAngle × cos(angularSpeed × time + startAngle)</c>.</summary>
    public static float Swing(float maxAngle, float angularSpeed, float startAngle, float time) =>
        maxAngle * MathF.Cos(angularSpeed * time + startAngle * MathF.PI / 180f);

    protected override void FixedUpdate()
    {
        angle = Swing(maxAngle, angularSpeed, startAngle, time);
        var rotation = MathEx.Euler(angle - 90f, hoz ? 0f : 90f, 90f);
        if (rotateRigidbody is not null && rotateRigidbody.IsAlive()) rotateRigidbody.MoveRotation(rotation);
        else transform.rotation = rotation;
        time += PhaseStep;
    }
}

/// <summary>An object that turns at <see cref="speed"/> degrees a second about one world axis.</summary>
public abstract class MapTurner : Component
{
    public Vector3 angle;
    public int speed;
    Rigidbody? body;

    protected abstract Vector3 Axis { get; }

    protected override void Start()
    {
        angle = MathEx.ToEuler(transform.rotation);
        body = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        angle += Axis * (speed * Time.deltaTime);
        var rotation = MathEx.Euler(angle);
        // a turning obstacle moves its body, so the ball is pushed rather than passed through
        if (body is not null && body.IsAlive() && body.isKinematic) body.MoveRotation(rotation);
        else transform.rotation = rotation;
    }
}

/// <summary>Turns about the vertical axis.</summary>
public class Hammer_rota : MapTurner
{
    protected override Vector3 Axis => new(0f, 1f, 0f);
}

/// <summary>Turns about the z axis.</summary>
public class RotaZ : MapTurner
{
    protected override Vector3 Axis => new(0f, 0f, 1f);
}

/// <summary>A platform that takes the ball along as its child while the ball touches it during a run; the ball
/// goes back under its own parent when it leaves.</summary>
public class Platform_Moving : Component
{
    [NonSerialized] Transform? ballParent;
    [NonSerialized] bool removed;

    protected override void OnCollisionEnter(Collision collision) => Take(collision);

    // a ball already resting on the platform when the run begins is taken at its first step of the run
    protected override void OnCollisionStay(Collision collision) => Take(collision);

    void Take(Collision collision)
    {
        if (removed || Game.gameState != GameState.Playing || !BallBehaviour.IsBallCollider(collision.collider)) return;
        var ball = BallBehaviour.GetInstance();
        if (ball is null || ball.transform.parent == transform) return;
        ballParent = ball.transform.parent;
        ball.transform.SetParent(transform, true);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (Game.gameState != GameState.Playing || !BallBehaviour.IsBallCollider(collision.collider)) return;
        var ball = BallBehaviour.GetInstance();
        if (ball is not null && ball.transform.parent == transform) Release(ball);
    }

    /// <summary>Puts a ball this platform carries back under the parent it had.</summary>
    public void Release(BallBehaviour ball)
    {
        var back = ballParent is not null && ballParent.IsAlive() ? ballParent : null;
        ball.transform.SetParent(back, true);
        ballParent = null;
    }

    /// <summary>Lets go of a ball carried by any platform under <paramref name="root"/> (a map being removed).</summary>
    public static void ReleaseBalls(GameObject root)
    {
        // the map goes at the end of the frame: its platforms take no ball meanwhile
        foreach (var p in root.GetComponentsInChildren<Platform_Moving>(true)) p.removed = true;
        foreach (var ball in root.GetComponentsInChildren<BallBehaviour>(true))
        {
            var carrier = ball.transform.parent?.GetComponent<Platform_Moving>();
            if (carrier is not null) carrier.Release(ball);
            else ball.transform.SetParent(null, true);
        }
    }
}

/// <summary>
/// Moves its platform to and fro between where the map places it and <see cref="travel"/> further (in the map's
/// frame), at <see cref="speed"/> with a <see cref="pause"/> at each end, eased in and out. It follows the race
/// clock: at rest on its start until the run begins, then at every physics step where the same race time puts
/// it in every run, so the recorded rivals and the player meet the same platform.
/// </summary>
public class PlatformPath : Component
{
    public Vector3 travel = new(0f, 0f, 8f);
    public float speed = 2f;
    public float pause = 1f;
    /// <summary>Seconds of the run so far; unset before the run begins.</summary>
    [NonSerialized] public float raceTime = ElementTime.Unset;
    [NonSerialized] Vector3 home;

    protected override void Start() => home = transform.localPosition;

    /// <summary>How far along its way (0 at the start, 1 at the far end) a platform is at race time <paramref name="t"/>.</summary>
    public static float Along(float t, float legTime, float pause)
    {
        if (!(legTime > 0f) || !(t > 0f)) return 0f;
        pause = MathF.Max(0f, pause);
        float u = t % (2f * (legTime + pause));
        if (u < pause) return 0f;
        u -= pause;
        if (u < legTime) return Ease(u / legTime);
        u -= legTime;
        if (u < pause) return 1f;
        return 1f - Ease((u - pause) / legTime);
    }

    static float Ease(float x) => x * x * (3f - 2f * x);

    float legTime => speed > 0f ? travel.Length() / speed : 0f;

    /// <summary>Where the platform stands, in its parent's frame, at race time <paramref name="t"/>.</summary>
    public Vector3 LocalAt(float t) => home + travel * Along(t, legTime, pause);

    protected override void FixedUpdate()
    {
        if (ElementTime.paused) return;
        if (raceTime == ElementTime.Unset && Game.gameState != GameState.Playing) return;
        ElementTime.Advance(ref raceTime);
        var local = LocalAt(raceTime);
        // the pose is set, not driven by velocity: the ball rides as the platform's child, and a platform with a
        // velocity would drag it along a second time through friction
        transform.position = transform.parent is { } p ? p.TransformPoint(local) : local;
    }
}

/// <summary>A shine sweep over a sprite: "_TimeController" runs from 0 to 1 over <see cref="shiningTime"/>, then a
/// second's rest, while the object is enabled.</summary>
public class Shining : Component
{
    public float width = 0.2f;
    public float shiningTime = 1f;
    public Rollpath.Engine.UI.Image? image;
    public SpriteRenderer? sprite;
    [NonSerialized] public WaitForSeconds? waitForSeconds;

    protected override void Awake()
    {
        image ??= GetComponent<Rollpath.Engine.UI.Image>();
        sprite ??= GetComponent<SpriteRenderer>();
        waitForSeconds = new WaitForSeconds(1f);
    }

    protected override void OnEnable()
    {
        // the toolkit's images carry no material of their own: only a sprite renderer is swept
        var m = sprite is not null && sprite.IsAlive() ? sprite.material : null;
        if (m is not null) StartCoroutine(Sweep(m));
    }

    IEnumerator Sweep(Material m)
    {
        while (true)
        {
            m.SetFloat("_Width", width);
            float t = 0f;
            while (t <= shiningTime)
            {
                t += Time.deltaTime;
                m.SetFloat("_TimeController", shiningTime > 0f ? Math.Clamp(t / shiningTime, 0f, 1f) : 1f);
                yield return null;
            }
            yield return waitForSeconds;
        }
    }
}
