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

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Game.gameState != GameState.Playing || !BallBehaviour.IsBallCollider(collision.collider)) return;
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
        foreach (var ball in root.GetComponentsInChildren<BallBehaviour>(true))
        {
            var carrier = ball.transform.parent?.GetComponent<Platform_Moving>();
            if (carrier is not null) carrier.Release(ball);
            else ball.transform.SetParent(null, true);
        }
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
