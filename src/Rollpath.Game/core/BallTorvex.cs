using System.Collections;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;

namespace Rollpath.Game;

/// <summary>
/// The spinning core shown inside the player's ball, on its own object "BallTorvex" (the ball does not carry it).
/// Every frame it moves onto the ball; every physics step it turns its forward axis to the ball's horizontal
/// rotation axis and spins <see cref="rotationParent"/> about that axis by the ball's horizontal angular speed.
/// It drops in when the ball reappears after a respawn, hides while a respawn is prepared, and jolts towards the
/// contact point of a hard impact.
/// </summary>
public class BallTorvex : Singleton<BallTorvex>, IBallCore, IBallCoreImpact
{
    public const string ObjectName = "BallTorvex";
    /// <summary>How long the drop-in takes.</summary>
    public const float AppearDuration = 0.1f;
    /// <summary>What <see cref="Appear"/> answers: the delay before the ball is released.</summary>
    public const float AppearDelay = 0.11f;

    static readonly Vector3 Up = new(0f, 1f, 0f);
    static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>Follow, turn and spin run only while set.</summary>
    public bool isActive = true;
    /// <summary>The child carrying the visible core: shown and hidden, spun, dropped in.</summary>
    public GameObject? rotationParent;
    /// <summary>A marker inside the core (the map front end flies pickups to it).</summary>
    public Transform? childPPP;
    /// <summary>The axis the core's forward is turned to (horizontal).</summary>
    [NonSerialized] public Vector3 lookVelocity;
    /// <summary>The ball followed; the ball of "TheBall" when none is set.</summary>
    public BallBehaviour? ball;
    [NonSerialized] public bool freezed;

    public static BallTorvex? instance;
    public static GameObject? parentObject;

    [NonSerialized] bool subscribed;

    /// <summary>The core of the object "BallTorvex"; none (with a log line) when that object does not exist.</summary>
    public static BallTorvex? GetInstance() =>
        NamedLookup.Find(ref instance, ref parentObject, ObjectName, "WTF : no instance found for BallTorvex");

    BallBehaviour? Ball => ball is not null && ball.IsAlive() ? ball : null;

    protected override void Start()
    {
        if (ball is null || !ball.IsAlive()) ball = BallBehaviour.GetInstance();
        EventManager.GameFreezeEvent += OnGameFreeze;
        EventManager.GameUnfreezeEvent += OnGameUnfreeze;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            EventManager.GameFreezeEvent -= OnGameFreeze;
            EventManager.GameUnfreezeEvent -= OnGameUnfreeze;
            subscribed = false;
        }
        if (instance == this)
        {
            instance = null;
            parentObject = null;
        }
    }

    public void OnGameFreeze() => freezed = true;
    public void OnGameUnfreeze() => freezed = false;

    // ---- visibility ----

    public void Show()
    {
        if (rotationParent is not null && rotationParent.IsAlive()) rotationParent.SetActive(true);
    }

    public void Hide()
    {
        if (rotationParent is not null && rotationParent.IsAlive()) rotationParent.SetActive(false);
    }

    /// <summary>Shows the core and drops it in over 0.1 s (then the respawn sound); answers 0.11 at once.</summary>
    public float Appear()
    {
        Show();
        StartCoroutine(AppearAnimation(AppearDuration));
        return AppearDelay;
    }

    IEnumerator AppearAnimation(float duration)
    {
        yield return null;
        var rp = rotationParent is not null && rotationParent.IsAlive() ? rotationParent.transform : null;
        if (rp is not null)
        {
            Tweening.Kill(rp);
            rp.localPosition = new Vector3(0f, 1f, 0f);
            rp.TweenLocalMove(Vector3.Zero, duration).SetEase(Ease.InSine).SetUpdate(TimeBasis.Game)
                .OnComplete(() => { if (rp.IsAlive()) rp.localPosition = Vector3.Zero; });
        }
        yield return new WaitForSeconds(duration);
        Audio.PlaySoundRespawn();
    }

    // ---- following the ball ----

    protected override void Update()
    {
        var b = Ball;
        if (freezed || !isActive || b is null) return;
        transform.position = b.transform.position;
    }

    protected override void FixedUpdate() => UpdateTorvex();

    /// <summary>The per-step turn and spin.</summary>
    public void UpdateTorvex()
    {
        var b = Ball;
        if (freezed || !isActive || b is null) return;
        var v = b.velocity;
        var w = b.angularVelocity;
        float s = b.velocityMagnitude;
        var h = b.heading;
        if (!v.IsFinite() || !w.IsFinite() || !h.IsFinite() || !float.IsFinite(s)) return;

        float a = MathEx.Angle(Up, h);
        if (w != Vector3.Zero) lookVelocity = w;
        if (s < 0.001f) lookVelocity = Vector3.Cross(h, Down);
        lookVelocity.Y = 0f;
        if (lookVelocity != Vector3.Zero)
        {
            float m = MathF.Abs(90f - a) <= 1f ? 0.25f : 0f;
            float t = Math.Clamp(v.LengthSquared(), m, 0.25f);
            var look = MathEx.LookRotation(lookVelocity.Normalized(), Up);
            transform.rotation = MathEx.SafeNormalize(Quaternion.Lerp(transform.rotation, look, t));
        }
        Spin(new Vector3(w.X, 0f, w.Z).Length());
        if (b.initState)
        {
            var axis = Vector3.Cross(h, Down);
            // a heading straight up or down has no horizontal axis: the core keeps its turn
            if (axis.LengthSquared() > 1e-12f)
            {
                lookVelocity = axis;
                transform.rotation = MathEx.LookRotation(axis.Normalized(), Up);
            }
        }
    }

    void Spin(float degrees)
    {
        if (rotationParent is null || !rotationParent.IsAlive() || !float.IsFinite(degrees)) return;
        var rp = rotationParent.transform;
        rp.rotation = rp.rotation * MathEx.AngleAxis(degrees, new Vector3(0f, 0f, 1f));
    }

    // ---- impacts ----

    /// <summary>Jolts the core 0.5 towards the first contact point; the next frame's follow puts it back. A
    /// report without points changes nothing. The intensity does not change the jolt.</summary>
    public void OnObjectCollision(Collision collisionInfo, float collisionIntensity)
    {
        if (collisionInfo is null || collisionInfo.contactCount == 0) return;
        var p = collisionInfo.GetContact(0).point;
        var c = transform.position;
        var to = p - c;
        if (!to.IsFinite() || to.LengthSquared() < 1e-12f) return;
        transform.position = c + 0.5f * Vector3.Normalize(to);
    }

    // ---- driving the core from given values (no caller in the game) ----

    public void SetPosition(Vector3 pos) => transform.position = pos;

    public void SetDirection(Vector3 angularVelocity) => lookVelocity = angularVelocity;

    public void SetRotation(Vector3 angularVelocity) => Spin(angularVelocity.Length());

    public void SetAspect(Vector3 velocity, Vector3 angularVelocity)
    {
        if (angularVelocity != Vector3.Zero && velocity.Length() > 0.01f) lookVelocity = angularVelocity;
        if (lookVelocity != Vector3.Zero)
        {
            var look = MathEx.LookRotation(lookVelocity.Normalized(), Up);
            transform.rotation = MathEx.SafeNormalize(Quaternion.Lerp(transform.rotation, look, 0.25f));
        }
        SetRotation(angularVelocity);
    }

    internal static void ResetStatics()
    {
        instance = null;
        parentObject = null;
        ResetSingleton();
    }
}
