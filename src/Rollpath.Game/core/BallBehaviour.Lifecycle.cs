using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;

namespace Rollpath.Game;

/// <summary>
/// The ball's life around the physics: lookup, creation and destruction, its seven static events, stop,
/// release, reset and respawn, the slide into the goal when a level ends, the freeze pair, and the hooks
/// through which a replay drives the ball and a recorder samples it.
/// </summary>
public partial class BallBehaviour
{
    public delegate void BallEventHandler();

    const float GoalSlideTime = 0.4f;
    static readonly Vector3 GoalSlideLift = new(0f, 0.75f, 0f);

    public static BallBehaviour? instance;
    public static GameObject? parentObject;

    public static event BallEventHandler? BallResetEvent;
    public static event BallEventHandler? BallResumedEvent;
    public static event BallEventHandler? BallFirstMoveEvent;
    public static event BallEventHandler? BallWillDieEvent;
    public static event BallEventHandler? BallLiftOffEvent;
    public static event BallEventHandler? BallInAirPeakedEvent;
    public static event BallEventHandler? BallLandedEvent;

    public static void FireBallReset() => Events.Raise(BallResetEvent, h => h(), nameof(BallResetEvent));
    public static void FireBallResumed() => Events.Raise(BallResumedEvent, h => h(), nameof(BallResumedEvent));
    public static void FireBallFirstMove() => Events.Raise(BallFirstMoveEvent, h => h(), nameof(BallFirstMoveEvent));
    public static void FireBallWillDie() => Events.Raise(BallWillDieEvent, h => h(), nameof(BallWillDieEvent));
    public static void FireBallLiftOff() => Events.Raise(BallLiftOffEvent, h => h(), nameof(BallLiftOffEvent));
    public static void FireBallInAirPeaked() => Events.Raise(BallInAirPeakedEvent, h => h(), nameof(BallInAirPeakedEvent));
    public static void FireBallLanded() => Events.Raise(BallLandedEvent, h => h(), nameof(BallLandedEvent));

    // ---- the last touch edge, for the recorder ----

    [NonSerialized] public bool recordTouch;
    [NonSerialized] public Vector3 recordTouchPosition;
    [NonSerialized] public Utils.TouchState recordTouchState;

    [NonSerialized] readonly List<Sequence> slides = new();
    [NonSerialized] bool subscribed;

    bool IGameBall.processTouch { get => processTouch; set => processTouch = value; }
    bool IGameBall.dying { get => dying; set => dying = value; }
    bool IGameBall.isActive => isActive;
    bool IGameBall.isAirborne => isAirborne;

    /// <summary>The ball of the object "TheBall"; none when that object does not exist.</summary>
    public static BallBehaviour? GetInstance() => NamedLookup.Find(ref instance, ref parentObject, "TheBall");

    /// <summary>Whether a collider belongs to the ball of "TheBall" (on its object or moving with its body).</summary>
    public static bool IsBallCollider(Collider? other)
    {
        var ball = GetInstance();
        if (ball is null || other is null || !other.IsAlive()) return false;
        var go = ball.gameObject;
        return other.gameObject == go || other.attachedRigidbody?.gameObject == go;
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        if (rigidbody is not null) rigidbody.isKinematic = true;
        else Log.Warning($"BallBehaviour on \"{gameObject.name}\" has no rigid body; it will not move");
        processTouch = false;
    }

    protected override void Start()
    {
        var audio = BallSeams.FindAudio();
        if (audio is not null) audio.followTarget = gameObject;
        currentContacts = new List<Collider>();
        noVerticalContacts = new List<GameObject>();
        initState = true;
        theCollider = GetComponent<SphereCollider>();
        if (rigidbody is not null && rigidbody.IsAlive()) rigidbody.maxAngularVelocity = 53f;
        screenTouchMultiplier = Utils.GetScreenTouchMultiplier();

        EventManager.OneTouchBeginEvent += OneTouchBegin;
        EventManager.OneTouchMoveEvent += OneTouchMove;
        EventManager.OneTouchEndEvent += OneTouchEnd;
        EventManager.GameFreezeEvent += OnGameFreeze;
        EventManager.GameUnfreezeEvent += OnGameUnfreeze;
        LevelEnd.LevelEndEnterEvent += OnLevelEnd;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        EventManager.OneTouchBeginEvent -= OneTouchBegin;
        EventManager.OneTouchMoveEvent -= OneTouchMove;
        EventManager.OneTouchEndEvent -= OneTouchEnd;
        EventManager.GameFreezeEvent -= OnGameFreeze;
        EventManager.GameUnfreezeEvent -= OnGameUnfreeze;
        LevelEnd.LevelEndEnterEvent -= OnLevelEnd;
        subscribed = false;
    }

    void OnGameFreeze()
    {
        processTouch = false;
        BallSeams.FindAudio()?.StopRollingSound();
    }

    void OnGameUnfreeze() => processTouch = true;

    // ---- stop, release, reset ----

    /// <summary>Stops the ball where it is: inactive, kinematic, no touches, no velocity. A pending release
    /// and a running goal slide are cancelled, so a stopped ball stays stopped.</summary>
    public void StopMovement()
    {
        StopSlides();
        Halt();
    }

    void Halt()
    {
        CancelInvoke(nameof(ResumeMovement));
        isActive = false;
        var rb = rigidbody;
        if (rb is not null && rb.IsAlive()) rb.isKinematic = true;
        processTouch = false;
        velocity = angularVelocity = Vector3.Zero;
        velocityMagnitude = angularVelocityMagnitude = 0f;
        soundRollVolume = 0f;
    }

    /// <summary>Releases the ball: active, dynamic, touches on, at rest.</summary>
    public void ResumeMovement()
    {
        isActive = true;
        var rb = rigidbody;
        if (rb is not null && rb.IsAlive()) rb.isKinematic = false;
        touchBegan = false;
        processTouch = true;
        havePrevValues = haveCurrentValues = false;
        if (rb is not null && rb.IsAlive())
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
        FireBallResumed();
    }

    /// <summary>Puts the ball on the spawn point, stopped, and releases it after <paramref name="resumeDelay"/>
    /// seconds of game time (always through a delayed call, also for 0).</summary>
    public void Reset(float resumeDelay)
    {
        FireBallReset();
        StopMovement();
        dying = false;
        initState = true;
        freeFallStarted = false;
        velocity = angularVelocity = Vector3.Zero;
        velocityMagnitude = angularVelocityMagnitude = 0f;
        currentContacts.Clear();
        noVerticalContacts.Clear();
        soundRollVolume = 0f;
        SetToSpawnPoint();
        Invoke(nameof(ResumeMovement), resumeDelay);
    }

    public void SetToSpawnPoint()
    {
        var spawn = SpawnPoint.GetSpawnPointObject();
        if (spawn is not null && spawn.IsAlive())
        {
            PlaceAt(spawn.transform.position);
            heading = spawn.transform.forward;
        }
        else
        {
            Log.Info("nu ar trebui sa ajunga aici ... lasat cazul pentru debug ... whatever");
            PlaceAt(new Vector3(0f, 1f, 0f));
            heading = new Vector3(0f, 0f, 1f);
        }
    }

    /// <summary>Parks the ball far away.</summary>
    public void SetToNeutralPosition()
    {
        PlaceAt(new Vector3(10000f, 10000f, 10000f));
        heading = new Vector3(0f, 0f, 1f);
    }

    void PlaceAt(Vector3 p)
    {
        var rb = rigidbody;
        if (rb is not null && rb.IsAlive()) rb.position = p;
        else transform.position = p;
    }

    /// <summary>Stops the body dead and leaves it dynamic.</summary>
    public void Freeze()
    {
        var rb = rigidbody;
        if (rb is null || !rb.IsAlive()) return;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        rb.isKinematic = true;
        rb.isKinematic = false;
    }

    /// <summary>Brakes the ball (halving its horizontal speed every step) until it is slower than 0.1; touch
    /// begins are ignored meanwhile.</summary>
    public void AutoBrake()
    {
        autoBraking = true;
        autoBrakeLerp = 0.5f;
        autoBrakeSpeedTarget = 0.1f;
        haveCurrentValues = false;
        touchBegan = false;
    }

    // ---- replay and recording ----

    /// <summary>Drives the ball from outside (a replay, the goal slide): active and kinematic, moved to the pose in
    /// the next physics step, and moving, for the camera, core, heading and sounds, with the given velocities.</summary>
    public void SetManualData(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angularVelocity)
    {
        isActive = true;
        var rb = rigidbody;
        if (rb is not null && rb.IsAlive())
        {
            rb.isKinematic = true;
            rb.MovePosition(position);
            rb.MoveRotation(rotation);
        }
        this.velocity = velocity;
        this.angularVelocity = angularVelocity;
        velocityMagnitude = velocity.Length();
        angularVelocityMagnitude = angularVelocity.Length();
    }

    /// <summary>The ball's pose and sampled velocities and the last touch edge; each edge is reported once.</summary>
    public void GetRecordData(out Vector3 recPosition, out Quaternion recRotation, out Vector3 recVelocity,
        out Vector3 recAngularVelocity, out bool recTouch, out Vector3 recTouchPosition, out Utils.TouchState recTouchState)
    {
        var rb = rigidbody;
        bool body = rb is not null && rb.IsAlive();
        recPosition = body ? rb!.position : transform.position;
        recRotation = body ? rb!.rotation : transform.rotation;
        recVelocity = velocity;
        recAngularVelocity = angularVelocity;
        recTouch = recordTouch;
        recTouchPosition = recordTouchPosition;
        recTouchState = recordTouchState;
        recordTouch = false;
    }

    // ---- the goal ----

    /// <summary>
    /// The finish was reached: the ball stops and slides into the goal (0.75 above the finish, 0.4 s, out-cubic),
    /// then raises the session's finish event. On the map front end's bonus map only the event is raised; with no
    /// profile owner (the menu front end) it is not a bonus map. Each call runs its own slide; stopping or
    /// resetting the ball cancels every slide and with it the late finish event.
    /// </summary>
    public void OnLevelEnd(object levelEnd)
    {
        Halt();
        bool bonus = Game_Manager.Instance?.mapbonus ?? false;
        Vector3? target = bonus ? null : PositionOf(levelEnd) + GoalSlideLift;
        if (!bonus && target is null) Log.Warning("BallBehaviour: the level end has no position; the ball does not slide");
        var slide = Tweening.Sequence().SetUpdate(TimeBasis.Game).SetTarget(this);
        if (target is { } to)
        {
            var from = bodyPosition;
            slide.Append(Tweening.To(() => from, p => SetManualData(p, transform.rotation, velocity, angularVelocity), to, GoalSlideTime)
                .SetEase(Ease.OutCubic));
        }
        slide.AppendInterval(0f);
        slide.AppendCallback(() =>
        {
            slides.Remove(slide);
            Game.FireGameFinishEvent();
        });
        slides.Add(slide);
    }

    static Vector3? PositionOf(object o) => o switch
    {
        GameObject g when g.IsAlive() => g.transform.position,
        Component c when c.IsAlive() => c.transform.position,
        _ => null,
    };

    void StopSlides()
    {
        foreach (var s in slides) s.Kill();
        slides.Clear();
    }

    internal static void ResetSessionEvents()
    {
        instance = null;
        parentObject = null;
        BallResetEvent = null;
        BallResumedEvent = null;
        BallFirstMoveEvent = null;
        BallWillDieEvent = null;
        BallLiftOffEvent = null;
        BallInAirPeakedEvent = null;
        BallLandedEvent = null;
    }
}
