using System.Collections;
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;

namespace Rollpath.Game;

/// <summary>
/// The launch schedule shared by the launchers, on game time: the delay runs from the first physics step after
/// activation (or a world reset); launches then follow on a grid of <c>interval</c>, each shifted by its own
/// random amount of at most <c>intervalVariation</c>, at most one per step.
/// </summary>
internal static class LaunchSchedule
{
    /// <summary>Most projectiles of one launcher alive at a time; further launches are skipped.</summary>
    public const int MaxLive = 32;

    static float Gap(float interval, float variation) => interval + Variation(variation);
    static float Variation(float variation) => variation > 0f ? GameRandom.RangeF(-variation, variation) : 0f;

    /// <summary>One physics step of the schedule; true when a launch is due now. With
    /// <paramref name="firstAtStart"/> the first launch comes as the delay ends, else one gap later.</summary>
    public static bool Step(ref bool init, ref float startTime, ref bool running, ref float lastIntervalTime, ref float nextDuration,
        float delay, float interval, float variation, bool firstAtStart)
    {
        float time = ElementTime.now;
        if (init)
        {
            startTime = time;
            init = false;
        }
        if (!running)
        {
            if (!ElementTime.IsOver(time, startTime, delay)) return false;
            running = true;
            if (firstAtStart)
            {
                lastIntervalTime = time - interval;
                nextDuration = Variation(variation);
            }
            else
            {
                lastIntervalTime = time;
                nextDuration = Gap(interval, variation);
            }
        }
        if (!ElementTime.IsOver(time, lastIntervalTime, nextDuration)) return false;
        lastIntervalTime += interval;
        nextDuration = Gap(interval, variation);
        return true;
    }

    /// <summary>An interval at or below one physics step fires every step: it is raised to one step with a log line.</summary>
    public static float CheckInterval(float interval, Component launcher)
    {
        float step = Time.fixedDeltaTime >= 0.001f ? Time.fixedDeltaTime : 0.02f;
        if (interval > step) return interval;
        Log.Warning($"{launcher.GetType().Name} \"{launcher.gameObject.name}\": interval {interval.ToString(CultureInfo.InvariantCulture)} s is not above one physics step; raised to {step.ToString(CultureInfo.InvariantCulture)} s");
        return step;
    }

    /// <summary>Drops the projectiles that are gone; false (with one log line per launcher) when the launcher is at its cap.</summary>
    public static bool HasRoom(List<GameObject> live, Component launcher, ref bool warned)
    {
        live.RemoveAll(o => !o.IsAlive());
        if (live.Count < MaxLive) return true;
        if (!warned)
        {
            Log.Warning($"{launcher.GetType().Name} \"{launcher.gameObject.name}\": {MaxLive} projectiles in flight; further launches are skipped until some are gone");
            warned = true;
        }
        return false;
    }

    /// <summary>A copy of a projectile template at the scene root, moved under the launcher with its world pose.</summary>
    public static GameObject? Create(Template? template, Component launcher, ref bool warned, string what)
    {
        var go = template?.Instantiate(null);
        if (go is null)
        {
            if (!warned) Log.Error($"{launcher.GetType().Name} \"{launcher.gameObject.name}\": no {what} template to launch");
            warned = true;
            return null;
        }
        go.transform.SetParent(launcher.transform, true);
        return go;
    }

    public static void Warn(ref bool warned, string message)
    {
        if (warned) return;
        Log.Warning(message);
        warned = true;
    }
}

/// <summary>
/// A launcher that fires on its schedule from level ready: a start delay, then shots at the interval with its
/// spread. A world reset starts the schedule again.
/// </summary>
public abstract class ScheduledSpawner : Component
{
    public float delay;
    public float interval = 1f;
    public float intervalVariation;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool init = true;
    [NonSerialized] public float startTime;
    [NonSerialized] public bool running;
    [NonSerialized] public float lastIntervalTime;
    [NonSerialized] public float nextDuration;
    [NonSerialized] protected readonly List<GameObject> live = new();
    [NonSerialized] protected bool warnedCap, warnedTemplate;
    [NonSerialized] readonly ElementEvents events = new();

    protected override void Awake()
    {
        events.Subscribe(OnLevelReady, OnWorldReset);
    }

    protected override void OnDestroy() => events.Unsubscribe();

    public void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform == transform.root) Activate();
    }

    public void Activate()
    {
        interval = LaunchSchedule.CheckInterval(interval, this);
        OnActivate();
        isActive = true;
    }

    /// <summary>The launcher's own set-up at activation, after the interval check.</summary>
    protected virtual void OnActivate() { }

    public void OnWorldReset()
    {
        running = false;
        init = true;
    }

    protected override void FixedUpdate()
    {
        if (!isActive || ElementTime.paused) return;
        if (LaunchSchedule.Step(ref init, ref startTime, ref running, ref lastIntervalTime, ref nextDuration,
                delay, interval, intervalVariation, firstAtStart: true))
            Shot();
    }

    public abstract void Shot();
}

/// <summary>Drops a heavy ball (<see cref="RollingBall"/>) out of a chute onto the track on a schedule.</summary>
public class RollingBallSpawner : ScheduledSpawner
{
    public Template? rollingBall;
    public float fallDistance = 100f;
    [NonSerialized] bool warnedBall;

    protected override void OnActivate()
    {
        if (!(fallDistance > 0f))
        {
            Log.Warning($"RollingBallSpawner \"{gameObject.name}\": fall distance {fallDistance.ToString(CultureInfo.InvariantCulture)} is not positive; 100 is used");
            fallDistance = 100f;
        }
    }

    public override void Shot()
    {
        // a template that makes no rolling ball would be built and thrown away at every launch
        if (warnedBall) return;
        if (!LaunchSchedule.HasRoom(live, this, ref warnedCap)) return;
        var p = transform.position;
        var go = LaunchSchedule.Create(rollingBall, this, ref warnedTemplate, "rolling ball");
        if (go is null) return;
        var ball = go.GetComponent<RollingBall>();
        if (ball is null)
        {
            LaunchSchedule.Warn(ref warnedBall, $"RollingBallSpawner \"{gameObject.name}\": its template makes no RollingBall; nothing more is launched");
            DestroyImmediate(go);
            return;
        }
        live.Add(go);
        ball.destroyYLimit = -fallDistance;
        go.transform.rotation = transform.rotation * go.transform.rotation;
        ball.Shot(p);
    }
}

/// <summary>
/// The heavy ball of a rolling-ball launcher: it slides out of the chute (0.3 s), is then let go with a push
/// along its forward direction, and shrinks away once it has fallen three quarters of its limit below its start.
/// </summary>
public class RollingBall : Component
{
    /// <summary>Height below the start (negative) at which the ball is removed.</summary>
    public float destroyYLimit = -100f;
    [NonSerialized] public Vector3 startPosition;
    [NonSerialized] public Vector3 startScale;
    [NonSerialized] public Tween? moveTween;
    [NonSerialized] public MeshRenderer? renderer;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] public Collider? collider;
    [NonSerialized] public Vector3 currentPosition;
    [NonSerialized] bool shot;
    [NonSerialized] bool subscribed;

    protected override void Awake()
    {
        renderer = GetComponent<MeshRenderer>();
        rigidbody = GetComponent<Rigidbody>();
        collider = GetComponent<Collider>();
        EventManager.WorldResetEvent += OnWorldReset;
        LevelController.LevelDestroyEvent += OnLevelDestroy;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        moveTween?.Kill();
        if (!subscribed) return;
        EventManager.WorldResetEvent -= OnWorldReset;
        LevelController.LevelDestroyEvent -= OnLevelDestroy;
        subscribed = false;
    }

    public void Shot(Vector3 startPos)
    {
        startPosition = startPos;
        startScale = transform.localScale;
        var end = startPos + transform.forward * 1.1f;
        currentPosition = startPos;
        transform.position = startPos;
        if (ElementTime.Alive(rigidbody))
        {
            rigidbody!.isKinematic = true;
            rigidbody.position = startPos;
            rigidbody.maxAngularVelocity = 20f;
        }
        if (ElementTime.Alive(renderer)) renderer!.enabled = true;
        shot = true;
        StartCoroutine(Chute(end));
    }

    IEnumerator Chute(Vector3 end)
    {
        yield return null;
        yield return new WaitForEndOfFrame();
        if (!IsAlive()) yield break;
        moveTween = Tweening.To(() => currentPosition, v => { currentPosition = v; transform.position = v; }, end, 0.3f)
            .SetEase(Ease.InSine).SetUpdate(TimeBasis.Game).SetTarget(this).OnComplete(Release);
    }

    void Release()
    {
        if (ElementTime.Alive(renderer)) renderer!.shadowCastingMode = ShadowCastingMode.On;
        if (!ElementTime.Alive(rigidbody)) return;
        rigidbody!.isKinematic = false;
        rigidbody.AddForce(transform.forward * 2f, ForceMode.VelocityChange);
    }

    protected override void LateUpdate()
    {
        if (!shot) return;
        float dy = transform.position.Y - startPosition.Y;
        if (dy < destroyYLimit)
        {
            Destroy(gameObject);
            return;
        }
        if (dy < 0.75f * destroyYLimit)
        {
            if (ElementTime.Alive(collider)) collider!.enabled = false;
            transform.localScale = startScale * ((destroyYLimit - dy) / (0.25f * destroyYLimit));
        }
    }

    public void OnWorldReset()
    {
        if (ElementTime.Alive(renderer)) renderer!.enabled = false;
        moveTween?.Kill();
        Destroy(gameObject);
    }

    void OnLevelDestroy(Transform levelTransform) => moveTween?.Kill();
}

/// <summary>A portal launcher: sends bullet balls along the rail from its start portal to its end portal.</summary>
public class BulletBallSpawner2 : ScheduledSpawner
{
    public Template? bulletBall;
    public float bulletSpeed = 1f;
    /// <summary>Start of the rail in the launcher's own frame (its origin unless the bake hands the lane's start).</summary>
    public Vector3 bulletStartLocal;
    /// <summary>End of the rail in the launcher's own frame.</summary>
    public Vector3 bulletEndLocal;
    [NonSerialized] public Vector3 bulletStart;
    [NonSerialized] public Vector3 bulletEnd;
    [NonSerialized] bool warnedRail, warnedBullet;

    protected override void OnActivate()
    {
        bulletStart = transform.TransformPoint(bulletStartLocal);
        bulletEnd = transform.TransformPoint(bulletEndLocal);
    }

    public override void Shot()
    {
        if (!BulletBall.IsRail(bulletStart, bulletEnd, bulletSpeed))
        {
            LaunchSchedule.Warn(ref warnedRail, $"BulletBallSpawner2 \"{gameObject.name}\": its rail has no length or its speed is not a number; nothing is launched");
            return;
        }
        if (warnedBullet || !LaunchSchedule.HasRoom(live, this, ref warnedCap)) return;
        var go = LaunchSchedule.Create(bulletBall, this, ref warnedTemplate, "bullet ball");
        if (go is null) return;
        var bullet = go.GetComponent<BulletBall>();
        if (bullet is null)
        {
            LaunchSchedule.Warn(ref warnedBullet, $"BulletBallSpawner2 \"{gameObject.name}\": its template makes no BulletBall; nothing more is launched");
            DestroyImmediate(go);
            return;
        }
        live.Add(go);
        go.transform.rotation = transform.rotation * MathEx.Euler(-90f, 0f, 0f);
        bullet.Shot(bulletStart, bulletEnd, bulletSpeed, false);
    }
}

/// <summary>
/// A bullet ball: runs along its rail at constant speed, is put back on the rail when pushed off it, shrinks over
/// the last quarter when asked, and is removed at the rail's end or by a world reset.
/// </summary>
public class BulletBall : Component
{
    public float speed;
    public AudioClip? soundCollision;
    [NonSerialized] public Vector3 startPosition;
    [NonSerialized] public Vector3 endPosition;
    [NonSerialized] public Vector3 startScale;
    [NonSerialized] public AudioSource? soundSource;
    [NonSerialized] public bool isAlive;
    [NonSerialized] public Vector3 direction;
    [NonSerialized] public float distanceTotal;
    [NonSerialized] public float distanceCurrent;
    [NonSerialized] public bool finalShrink = true;
    [NonSerialized] public MeshRenderer? renderer;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] bool subscribed;

    /// <summary>How far off its rail (in the launcher's frame) a bullet may be before it is put back.</summary>
    const float RailTolerance = 0.01f;

    /// <summary>Whether a rail from start to end at this speed can be run: a length and finite numbers.</summary>
    public static bool IsRail(Vector3 start, Vector3 end, float speed) =>
        start.IsFinite() && end.IsFinite() && float.IsFinite(speed) && Vector3.DistanceSquared(start, end) > 1e-8f;

    protected override void Awake()
    {
        renderer = GetComponent<MeshRenderer>();
        rigidbody = GetComponent<Rigidbody>();
        if (soundCollision is not null)
        {
            var s = gameObject.AddComponent<AudioSource>();
            s.clip = soundCollision;
            s.loop = false;
            s.rolloffMode = AudioRolloffMode.Linear;
            s.spatialBlend = 1f;
            s.spread = 360f;
            s.maxDistance = 30f;
            s.dopplerLevel = 0.1f;
            soundSource = s;
        }
        EventManager.WorldResetEvent += OnWorldReset;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        EventManager.WorldResetEvent -= OnWorldReset;
        subscribed = false;
    }

    public void Shot(Vector3 start, Vector3 end, float speed, bool shrink)
    {
        if (!IsRail(start, end, speed))
        {
            Log.Warning($"BulletBall \"{gameObject.name}\": a rail without length or with a speed that is not a number; not launched");
            Remove();
            return;
        }
        startScale = transform.localScale;
        this.speed = speed;
        startPosition = start;
        endPosition = end;
        finalShrink = shrink;
        direction = (end - start).Normalized();
        distanceTotal = Vector3.Distance(start, end);
        distanceCurrent = 0f;
        if (ElementTime.Alive(rigidbody))
        {
            rigidbody!.isKinematic = false;
            var axis = new Vector3(GameRandom.RangeF(-1f, 1f), GameRandom.RangeF(-1f, 1f), GameRandom.RangeF(-1f, 1f)).Normalized();
            rigidbody.angularVelocity = axis * GameRandom.RangeF(3f, 6f);
            rigidbody.position = start;
        }
        else transform.position = start;
        if (ElementTime.Alive(renderer)) renderer!.enabled = true;
        isAlive = true;
    }

    protected override void FixedUpdate()
    {
        if (!isAlive) return;
        bool hasBody = ElementTime.Alive(rigidbody);
        if (hasBody) rigidbody!.velocity = direction * speed;
        var pos = transform.position;
        var snapped = OnRail(pos);
        if (snapped is { } p)
        {
            if (hasBody) rigidbody!.position = p;
            else transform.position = p;
            pos = p;
        }
        distanceCurrent = Vector3.Distance(pos, startPosition);
        if (finalShrink && distanceCurrent > 0.75f * distanceTotal)
            transform.localScale = startScale * ((distanceTotal - distanceCurrent) / (0.25f * distanceTotal));
        if (distanceCurrent >= distanceTotal)
        {
            Remove();
            Game.UnloadResourcesLater();
        }
    }

    /// <summary>The nearest point of the rail when the bullet is more than the tolerance off it, in the frame of its
    /// launcher (its parent) where it has one; none while it is on it.</summary>
    Vector3? OnRail(Vector3 pos)
    {
        var frame = transform.parent;
        Vector3 ToLocal(Vector3 w) => frame is null ? w : frame.InverseTransformPoint(w);
        var s = ToLocal(startPosition);
        var d = (ToLocal(endPosition) - s).Normalized();
        var p = ToLocal(pos);
        var onLine = s + d * Vector3.Dot(p - s, d);
        var off = p - onLine;
        if (MathF.Abs(off.X) <= RailTolerance && MathF.Abs(off.Y) <= RailTolerance && MathF.Abs(off.Z) <= RailTolerance) return null;
        return frame is null ? onLine : frame.TransformPoint(onLine);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (soundCollision is null) return;
        Audio.PlayShotSound(soundCollision, Math.Clamp(speed / 15f, 0f, 1f), soundSource);
    }

    public void OnWorldReset()
    {
        isAlive = false;
        Remove();
    }

    void Remove()
    {
        isAlive = false;
        if (ElementTime.Alive(renderer)) renderer!.enabled = false;
        Destroy(gameObject);
    }
}

/// <summary>
/// The shooter: a piece controller that is not baked and stays in the level. From level ready it fires bullet
/// balls along its forward direction over <see cref="bulletRange"/>; the bullets shrink over the last quarter.
/// Its schedule runs on across world resets.
/// </summary>
public partial class ControllerBulletBallSpawner : ControllerGeneric
{
    public Template? bulletBall;
    public float bulletSpeed = 1f;
    public float bulletRange = 200f;
    /// <summary>Size of the piece's placement handle while authoring.</summary>
    public Vector3 fixedScale = Vector3.One;
    public float delay;
    public float interval = 1f;
    public float intervalVariation;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool init = true;
    [NonSerialized] public float startTime;
    [NonSerialized] public bool running;
    [NonSerialized] public float lastIntervalTime;
    [NonSerialized] public float nextDuration;
    [NonSerialized] readonly List<GameObject> live = new();
    [NonSerialized] bool warnedCap, warnedTemplate, warnedRail, warnedBullet;

    public override void OnLevelReady(Transform levelTransform)
    {
        base.OnLevelReady(levelTransform);
        if (levelTransform != transform.root) return;
        interval = LaunchSchedule.CheckInterval(interval, this);
        isActive = true;
    }

    protected override void FixedUpdate()
    {
        if (!isActive || ElementTime.paused) return;
        if (LaunchSchedule.Step(ref init, ref startTime, ref running, ref lastIntervalTime, ref nextDuration,
                delay, interval, intervalVariation, firstAtStart: false))
            Shot();
    }

    public void Shot()
    {
        var s = transform.position;
        var e = s + transform.forward * bulletRange;
        if (!BulletBall.IsRail(s, e, bulletSpeed))
        {
            LaunchSchedule.Warn(ref warnedRail, $"ControllerBulletBallSpawner \"{gameObject.name}\": its range gives no rail or its speed is not a number; nothing is launched");
            return;
        }
        if (warnedBullet || !LaunchSchedule.HasRoom(live, this, ref warnedCap)) return;
        var go = LaunchSchedule.Create(bulletBall, this, ref warnedTemplate, "bullet ball");
        if (go is null) return;
        var bullet = go.GetComponent<BulletBall>();
        if (bullet is null)
        {
            LaunchSchedule.Warn(ref warnedBullet, $"ControllerBulletBallSpawner \"{gameObject.name}\": its template makes no BulletBall; nothing more is launched");
            DestroyImmediate(go);
            return;
        }
        live.Add(go);
        bullet.Shot(s, e, bulletSpeed, true);
    }
}
