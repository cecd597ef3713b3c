using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// Shuttles a platform between two points: a start delay, then legs at <see cref="speed"/> with a pause at each
/// end. The body is driven with kinematic moves, so what rests on it is carried; carried bodies (the wedges of a
/// sloped platform) follow it wherever it is placed. A world reset puts it back and starts the cycle again.
/// </summary>
public class PlatformMobile : Component
{
    public enum ActionType { none = 0, delay = 1, move = 2, pause = 3 }

    /// <summary>Start point relative to the part's position at level ready.</summary>
    public Vector3 startPositionOffset;
    public Vector3 finishPositionOffset;
    [NonSerialized] public Vector3 startPosition;
    [NonSerialized] public Vector3 finishPosition;
    public float delay;
    public float speed = 1f;
    /// <summary>Wait at each end of a leg; 0 or less means none.</summary>
    public float pause;
    public List<Rigidbody?>? dependencies;
    public List<Vector3>? dependenciesOffsets;
    [NonSerialized] public ActionType actionCurrent;
    [NonSerialized] public float actionCurrentStartTime;
    [NonSerialized] public float actionCurrentDuration;
    [NonSerialized] public float moveDuration;
    [NonSerialized] public Vector3 initialPosition;
    [NonSerialized] public Vector3 currentPosition;
    [NonSerialized] public Vector3 targetPosition;
    [NonSerialized] public bool init = true;
    [NonSerialized] public bool isActive;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] bool placed;
    [NonSerialized] readonly ElementEvents events = new();

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        events.Subscribe(OnLevelReady, OnWorldReset);
    }

    protected override void OnDestroy() => events.Unsubscribe();

    Vector3 position => ElementTime.Alive(rigidbody) ? rigidbody!.position : transform.position;

    /// <summary>Start and finish are measured once, from the first ready pose; a restarted level keeps them.</summary>
    public void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform != transform.root) return;
        if (!placed)
        {
            initialPosition = position;
            startPosition = initialPosition + startPositionOffset;
            finishPosition = initialPosition + finishPositionOffset;
            placed = true;
        }
        isActive = true;
    }

    public void OnWorldReset()
    {
        if (!placed) return;
        Place(initialPosition, jump: true);
        init = true;
    }

    protected override void FixedUpdate()
    {
        if (ElementTime.paused || !isActive) return;
        float now = ElementTime.now;
        if (init)
        {
            currentPosition = position;
            targetPosition = startPosition;
            moveDuration = LegDuration(startPosition, finishPosition);
            if (delay > 0f)
            {
                actionCurrent = ActionType.delay;
                actionCurrentDuration = delay;
            }
            else ChooseLeg();
            actionCurrentStartTime = now;
            init = false;
        }
        if (actionCurrent == ActionType.move)
        {
            currentPosition = MathEx.MoveTowards(currentPosition, targetPosition, MathF.Max(0f, speed) * Time.fixedDeltaTime);
            Place(currentPosition, jump: false);
        }
        if (!ElementTime.IsOver(now, actionCurrentStartTime, actionCurrentDuration)) return;
        switch (actionCurrent)
        {
            case ActionType.delay:
                ChooseLeg();
                actionCurrentStartTime = now;
                break;
            case ActionType.move:
                currentPosition = targetPosition;
                Place(currentPosition, jump: false);
                if (pause > 0f)
                {
                    actionCurrent = ActionType.pause;
                    actionCurrentDuration = pause;
                    actionCurrentStartTime = now;
                }
                else NextLeg(now);
                break;
            case ActionType.pause:
                NextLeg(now);
                break;
            default:
                actionCurrentStartTime = now;
                break;
        }
    }

    /// <summary>Time for a leg; a platform that cannot move never arrives.</summary>
    float LegDuration(Vector3 from, Vector3 to)
    {
        float d = Vector3.Distance(from, to);
        if (d == 0f) return 0f;
        return speed > 0f ? d / speed : float.PositiveInfinity;
    }

    static bool Coincide(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 9.99999944e-11f;

    /// <summary>From the start point the leg goes to the finish; from anywhere else back to the start.</summary>
    void ChooseLeg()
    {
        actionCurrent = ActionType.move;
        if (Coincide(currentPosition, startPosition))
        {
            targetPosition = finishPosition;
            actionCurrentDuration = moveDuration;
        }
        else
        {
            targetPosition = startPosition;
            actionCurrentDuration = LegDuration(currentPosition, startPosition);
        }
    }

    void NextLeg(float now)
    {
        actionCurrent = ActionType.move;
        actionCurrentDuration = moveDuration;
        targetPosition = Coincide(targetPosition, startPosition) ? finishPosition : startPosition;
        actionCurrentStartTime = now;
    }

    /// <summary>Moves (or, with <paramref name="jump"/>, puts) the platform and its carried bodies.</summary>
    void Place(Vector3 p, bool jump)
    {
        PlaceBody(rigidbody, transform, p, jump);
        if (dependencies is null || dependenciesOffsets is null) return;
        int n = Math.Min(dependencies.Count, dependenciesOffsets.Count);
        for (int i = 0; i < n; i++)
        {
            var d = dependencies[i];
            if (d is not null && d.IsAlive()) PlaceBody(d, d.transform, p + dependenciesOffsets[i], jump);
        }
    }

    static void PlaceBody(Rigidbody? rb, Transform t, Vector3 p, bool jump)
    {
        if (rb is null || !rb.IsAlive()) t.position = p;
        else if (jump) rb.position = p;
        else rb.MovePosition(p);
    }
}

/// <summary>
/// Makes a flap swing freely on a hinge at its base: at level ready it gets a dynamic body and a hinge to the
/// world; gravity and the ball do the rest. A world reset takes body and hinge away, puts the flap back and
/// builds them again.
/// </summary>
public class PlatformHinge : Component
{
    public float width = 1f;
    public float height = 0.5f;
    public float platformLenght = 1f;
    [NonSerialized] public Vector3 initialPosition;
    [NonSerialized] public Quaternion initialRotation = Quaternion.Identity;
    [NonSerialized] public Rigidbody? rigidbody_;
    [NonSerialized] public HingeJoint? joint_;
    [NonSerialized] bool recorded;
    [NonSerialized] readonly ElementEvents events = new();

    protected override void Awake()
    {
        events.Subscribe(OnLevelReady, OnWorldReset);
    }

    protected override void OnDestroy() => events.Unsubscribe();

    bool built => ElementTime.Alive(rigidbody_) && ElementTime.Alive(joint_);

    /// <summary>Builds body and hinge once; a restarted level keeps them and their first pose.</summary>
    public void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform != transform.root || built) return;
        SetDynamics();
    }

    public void SetDynamics()
    {
        if (!recorded)
        {
            initialPosition = transform.position;
            initialRotation = transform.rotation;
            recorded = true;
        }
        var rb = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        rb.mass = platformLenght * width;
        rb.maxAngularVelocity = 12.5f / platformLenght;
        rb.isKinematic = false;
        rigidbody_ = rb;
        var j = gameObject.AddComponent<HingeJoint>();
        j.anchor = new Vector3(0f, -0.5f * height / platformLenght - 0.5f, 0f);
        j.axis = new Vector3(1f, 0f, 0f);
        j.enableCollision = true;
        joint_ = j;
    }

    public void OnWorldReset()
    {
        if (!ElementTime.Alive(rigidbody_)) return;
        if (joint_ is not null) DestroyImmediate(joint_);
        joint_ = null;
        var rb = rigidbody_!;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        rb.isKinematic = true;
        DestroyImmediate(rb);
        rigidbody_ = null;
        transform.SetPositionAndRotation(initialPosition, initialRotation);
        SetDynamics();
    }
}

/// <summary>
/// A see-saw. In automatic mode it rocks by itself between ±<see cref="angleLimit"/>. In manual mode it hangs on
/// a limited hinge: it swings freely while anything touches it and, 10 physics steps after the last contact
/// has ended, a motor levels it again.
/// </summary>
public class PlatformBalance : Component
{
    public float angleLimit = 15f;
    public bool autoMovement;
    /// <summary>Degrees per second.</summary>
    public float autoMovementSpeed = 10f;
    public float autoMovementStartDelay;
    [NonSerialized] public int contacts;
    [NonSerialized] public bool activated;
    [NonSerialized] public float currentAngle;
    [NonSerialized] public Quaternion inititalRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 rotateDirection;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] public HingeJoint? hingeJoint;
    [NonSerialized] public bool isActive;
    [NonSerialized] public int wait = 10;
    [NonSerialized] public bool init = true;
    [NonSerialized] public float direction = 1f;
    [NonSerialized] public float startTime;
    [NonSerialized] public bool autoRunning;
    [NonSerialized] public float myTime = ElementTime.Unset;
    [NonSerialized] Vector3 initialPosition;
    [NonSerialized] bool poseRecorded;
    [NonSerialized] bool axisRecorded;
    [NonSerialized] readonly ElementEvents events = new();

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        events.Subscribe(OnLevelReady, OnWorldReset, OnGameFreeze, OnGameUnfreeze);
    }

    protected override void OnDestroy() => events.Unsubscribe();

    bool hasBody => ElementTime.Alive(rigidbody);

    /// <summary>The tilt axis is taken once, from the first ready pose.</summary>
    public void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform != transform.root) return;
        isActive = true;
        if (axisRecorded) return;
        rotateDirection = transform.right;
        axisRecorded = true;
    }

    protected override void FixedUpdate()
    {
        if (ElementTime.paused) return;
        ElementTime.Advance(ref myTime);
        if (!isActive) return;
        if (init)
        {
            SetUp();
            init = false;
        }
        if (autoMovement) AutoStep();
        else ManualStep();
    }

    void SetUp()
    {
        inititalRotation = transform.rotation;
        initialPosition = transform.position;
        poseRecorded = true;
        if (autoMovement)
        {
            currentAngle = 0f;
            startTime = myTime;
            if (hasBody) rigidbody!.isKinematic = true;
            return;
        }
        if (hasBody) rigidbody!.isKinematic = false;
        var j = gameObject.AddComponent<HingeJoint>();
        j.anchor = Vector3.Zero;
        j.axis = new Vector3(1f, 0f, 0f);
        j.limits = new JointLimits { min = -angleLimit, max = angleLimit };
        j.useLimits = true;
        hingeJoint = j;
    }

    void AutoStep()
    {
        if (!autoRunning)
        {
            if (myTime - startTime >= autoMovementStartDelay) autoRunning = true;
            else return;
        }
        currentAngle += Time.fixedDeltaTime * autoMovementSpeed * direction;
        if (currentAngle > angleLimit && direction > 0f) direction = -direction;
        if (currentAngle < -angleLimit && direction < 0f) direction = -direction;
        var q = MathEx.AngleAxis(currentAngle, rotateDirection) * inititalRotation;
        if (hasBody) rigidbody!.MoveRotation(q);
        else transform.rotation = q;
    }

    void ManualStep()
    {
        if (contacts == 0 && activated)
        {
            activated = false;
            wait = 0;
        }
        if (wait < 50000) wait++;
        if (contacts != 0 || wait < 10) return;
        var j = hingeJoint;
        if (j is null || !j.IsAlive()) return;
        float a = j.angle;
        float abs = MathF.Abs(a);
        if (abs > 0.5f)
        {
            j.motor = new JointMotor { targetVelocity = -abs * a, force = Math.Clamp(4f * abs, 0f, 20f) };
            j.useMotor = true;
        }
        else
        {
            j.motor = new JointMotor { targetVelocity = 0f, force = 0f };
            j.useMotor = false;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (autoMovement) return;
        if (hingeJoint is not null && hingeJoint.IsAlive()) hingeJoint.useMotor = false;
        activated = true;
        contacts++;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (autoMovement) return;
        if (contacts > 0) contacts--;
    }

    public void OnWorldReset()
    {
        if (hasBody && !rigidbody!.isKinematic)
        {
            rigidbody.velocity = Vector3.Zero;
            rigidbody.angularVelocity = Vector3.Zero;
            rigidbody.isKinematic = true;
        }
        if (hingeJoint is not null) DestroyImmediate(hingeJoint);
        hingeJoint = null;
        // a reset before the first set-up has no pose to go back to
        if (poseRecorded)
        {
            if (hasBody) { rigidbody!.position = initialPosition; rigidbody.rotation = inititalRotation; }
            else transform.SetPositionAndRotation(initialPosition, inititalRotation);
        }
        autoRunning = false;
        direction = 1f;
        contacts = 0;
        wait = 0;
        activated = false;
        init = true;
    }

    void OnGameFreeze()
    {
        if (autoMovement || init || !hasBody) return;
        rigidbody!.isKinematic = true;
    }

    void OnGameUnfreeze()
    {
        if (autoMovement || init || !hasBody) return;
        rigidbody!.isKinematic = false;
    }
}

/// <summary>
/// A slab that fades once the ball has touched it and vanishes after <see cref="fadeTime"/>: it goes three
/// quarters of the way towards grey while the ball can still roll on it, then its collider and renderer switch
/// off. A ball reset or a world reset brings it back.
/// </summary>
public class PlatformTemporary : Component
{
    public float fadeTime = 2f;
    [NonSerialized] public BoxCollider? theCollider;
    [NonSerialized] public MeshRenderer? theRenderer;
    [NonSerialized] public Color finalColor = new(0.28f, 0.28f, 0.28f, 1f);
    [NonSerialized] public Color[] originalColors = Array.Empty<Color>();
    [NonSerialized] public bool running;
    [NonSerialized] public float startTime;
    [NonSerialized] public float myTime = ElementTime.Unset;
    [NonSerialized] Material?[] materials = Array.Empty<Material?>();
    [NonSerialized] bool subscribed;

    public void SetFadeTime(float duration) => fadeTime = duration;

    protected override void Start()
    {
        theCollider = GetComponent<BoxCollider>();
        theRenderer = GetComponent<MeshRenderer>();
        if (!ControllerGeneric.authoring)
        {
            BallBehaviour.BallResetEvent += ResetSlab;
            EventManager.WorldResetEvent += ResetSlab;
            subscribed = true;
        }
        finalColor = new Color(0.28f, 0.28f, 0.28f, 1f);
        materials = theRenderer is not null ? theRenderer.materials : Array.Empty<Material?>();
        originalColors = new Color[materials.Length];
        for (int i = 0; i < materials.Length; i++) originalColors[i] = materials[i]?.GetColor("_Color") ?? Color.white;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        BallBehaviour.BallResetEvent -= ResetSlab;
        EventManager.WorldResetEvent -= ResetSlab;
        subscribed = false;
    }

    /// <summary>Starts the fade as a touch of the ball does.</summary>
    public void Activate()
    {
        running = true;
        startTime = myTime;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (running) return;
        var ball = BallBehaviour.GetInstance();
        if (ball is null || collision.gameObject != ball.gameObject) return;
        Activate();
    }

    protected override void FixedUpdate()
    {
        ElementTime.Advance(ref myTime);
        if (Game.IsLevelLoading() || !running) return;
        float e = myTime - startTime;
        if (ElementTime.IsOver(myTime, startTime, fadeTime))
        {
            running = false;
            Disappear();
            return;
        }
        float t = 1f - 0.75f * e / fadeTime;
        for (int i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (m is null) continue;
            m.SetFloat("_Saturation", t);
            m.SetColor("_Color", Mix(finalColor, originalColors[i], t));
        }
    }

    static Color Mix(Color from, Color to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    void Disappear()
    {
        if (theCollider is not null && theCollider.IsAlive()) theCollider.enabled = false;
        if (theRenderer is not null && theRenderer.IsAlive()) theRenderer.enabled = false;
    }

    void ResetSlab()
    {
        running = false;
        if (theCollider is not null && theCollider.IsAlive()) theCollider.enabled = true;
        if (theRenderer is not null && theRenderer.IsAlive()) theRenderer.enabled = true;
        for (int i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (m is null) continue;
            m.SetFloat("_Saturation", 1f);
            m.SetColor("_Color", originalColors[i]);
        }
    }
}
