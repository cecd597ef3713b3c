using System.Collections;
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>How the camera's horizontal angle follows: the ball's heading, a fixed direction, or the heading
/// with a minimum easing factor of 0.2.</summary>
public enum CameraHorizontalFollowMode { normal = 0, fix = 1, slow = 2 }

/// <summary>
/// The follow camera rig on the object "Z Camera", with the rendering camera on a child. After every frame it
/// derives its targets (point, yaw, pitch, distance, height) from the ball or from a special behaviour, eases
/// its current values towards them and places itself on the sphere they describe, looking along its yaw from
/// behind and one unit above the target point. The ball's air events switch an air view, view volumes the
/// horizontal follow mode, hard impacts shake the camera child.
/// </summary>
public class OrbitCamera : Singleton<OrbitCamera>, ISessionCamera, IBallCamera
{
    public const string ObjectName = "Z Camera";
    public const string WatchSpawnPoint = "watchspawnpoint";
    public const string GateOpen = "gateopen";
    public const string BallReset = "ballreset";

    static readonly Vector3 Up = new(0f, 1f, 0f);
    static readonly Vector3 Forward = new(0f, 0f, 1f);

    /// <summary>The rendering camera (on a child of the rig); the update runs only while it is enabled.</summary>
    public Camera? camera;
    /// <summary>The ball's object; the object "TheBall" when none is set at start.</summary>
    public GameObject? target;
    public Vector3 targetPosition;
    public float angleHorizontal = 0f;
    public float angleVertical = 25f;
    public float distance = 50f;
    public float height = 1f;
    public Vector3 currentTargetPosition;
    public float currentAngleHorizontal;
    public float currentAngleVertical;
    public float currentDistance;
    public float currentHeight;
    public bool lerpUpdate = true;
    public float lerpFactorAngleHorizontal = 6f;
    public float lerpFactorAngleVertical = 6f;
    public float lerpFactorDistance = 6f;
    public float lerpFactorHeight = 1f;
    /// <summary>Multiplier of every easing factor; grows by the frame's time step up to 1.</summary>
    public float acceleration = 1f;
    public bool lateralView = false;
    public bool inAirView = false;
    public bool inAirViewAscending = true;
    /// <summary>Below this speed the ball is at rest for the camera's pitch.</summary>
    public const float RestSpeed = 0.05f;

    /// <summary>Written by the ball: held at the base pitch while it touches a vertical-lock surface.</summary>
    public bool lockVertical = false;
    [NonSerialized] public bool freezed;
    [NonSerialized] public float timeStart;
    [NonSerialized] public float timeLimit;
    public CameraHorizontalFollowMode horizontalFollow = CameraHorizontalFollowMode.normal;
    public Vector3 targetDirection = Forward;
    public string customBehaviour = "";
    public Vector3 customTargetDirection = Forward;
    [NonSerialized] public GameObject? customTarget;
    public float customAngleHorizontal;
    public float customAngleVertical;
    public float customDistance;
    public float customHeight;
    [NonSerialized] public Vector3 customBallInitPos;
    [NonSerialized] public bool shaking;

    public static OrbitCamera? instance;
    public static GameObject? parentObject;

    [NonSerialized] bool subscribed;

    /// <summary>The camera of the object "Z Camera"; none (with a log line) when that object does not exist.</summary>
    public static OrbitCamera? GetInstance() =>
        NamedLookup.Find(ref instance, ref parentObject, ObjectName, "WTF : no instance found for OrbitCamera");

    // ---- the ball ----

    [NonSerialized] BallBehaviour? ballCache;
    [NonSerialized] GameObject? ballCacheOf;

    /// <summary>The ball component of the target (looked up again when the target changes).</summary>
    BallBehaviour? Ball
    {
        get
        {
            var t = target;
            if (t is null || !t.IsAlive()) return null;
            if (!ReferenceEquals(t, ballCacheOf) || ballCache is null || !ballCache.IsAlive())
            {
                ballCacheOf = t;
                ballCache = t.GetComponent<BallBehaviour>();
            }
            return ballCache is not null && ballCache.IsAlive() ? ballCache : null;
        }
    }

    Vector3 BallPosition => target is not null && target.IsAlive() ? target.transform.position : targetPosition;

    Vector3 BallVelocity => Ball?.velocity ?? BodyVelocity;

    /// <summary>The velocity of the target's rigid body (the ball's sample when it has none).</summary>
    Vector3 BodyVelocity
    {
        get
        {
            var rb = target is not null && target.IsAlive() ? target.GetComponent<Rigidbody>() : null;
            if (rb is not null && rb.IsAlive()) return rb.velocity;
            return Ball?.velocity ?? Vector3.Zero;
        }
    }

    Transform? CameraChild => camera is not null && camera.IsAlive() && camera.transform != transform ? camera.transform : null;

    // ---- lifecycle ----

    protected override void Start()
    {
        if (camera is null || !camera.IsAlive()) camera = GetComponentInChildren<Camera>(true);
        if (target is null || !target.IsAlive()) target = BallBehaviour.GetInstance()?.gameObject;
        if (target is not null && target.IsAlive()) targetPosition = currentTargetPosition = target.transform.position;
        currentAngleHorizontal = angleHorizontal;
        currentAngleVertical = angleVertical;
        currentDistance = distance;
        Place();

        BallBehaviour.BallLiftOffEvent += OnBallLiftOff;
        BallBehaviour.BallLandedEvent += OnBallLanded;
        BallBehaviour.BallInAirPeakedEvent += OnBallInAirPeaked;
        BallBehaviour.BallResetEvent += OnBallReset;
        CameraViewTrigger.CameraViewTriggerEnterEvent += OnCameraViewTriggerEnter;
        CameraViewTrigger.CameraViewTriggerExitEvent += OnCameraViewTriggerExit;
        EventManager.GameFreezeEvent += OnGameFreeze;
        EventManager.GameUnfreezeEvent += OnGameUnfreeze;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            BallBehaviour.BallLiftOffEvent -= OnBallLiftOff;
            BallBehaviour.BallLandedEvent -= OnBallLanded;
            BallBehaviour.BallInAirPeakedEvent -= OnBallInAirPeaked;
            BallBehaviour.BallResetEvent -= OnBallReset;
            CameraViewTrigger.CameraViewTriggerEnterEvent -= OnCameraViewTriggerEnter;
            CameraViewTrigger.CameraViewTriggerExitEvent -= OnCameraViewTriggerExit;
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

    // ---- called by the session and the ball ----

    public void Enable(bool enable)
    {
        if (camera is not null && camera.IsAlive()) camera.enabled = enable;
    }

    /// <summary>Ignored while a shake runs.</summary>
    public void Shake(float shakeDuration, float shakeMagnitude)
    {
        if (shaking) return;
        shaking = true;
        StartCoroutine(ShakeRoutine(shakeDuration, shakeMagnitude));
    }

    /// <summary>Ends the lateral view and its slow motion: the time scale goes back to 1 (unless the game is
    /// frozen, whose pause owns the time scale).</summary>
    public void EndLateralView()
    {
        height = 0f;
        lateralView = false;
        if (!freezed) Time.timeScale = 1f;
    }

    public void SwitchToAirView()
    {
        if (lateralView || inAirView) return;
        float k = Math.Clamp(BodyVelocity.Y, -12f, 12f) / 12f;
        height = Math.Clamp(-18f * k, -5f, 0f);
        inAirView = true;
        inAirViewAscending = true;
    }

    public void EndAirView()
    {
        height = 0f;
        inAirView = false;
        lerpFactorHeight = 1f;
    }

    /// <summary>A side view with slow motion that lasts 3 s at 18 units per second and more.</summary>
    public void SwitchToLateralView()
    {
        float s = Math.Clamp(BodyVelocity.Length(), 0f, 18f) / 18f;
        angleVertical = ConfigParams.camAngleVertical;
        lerpFactorAngleHorizontal = -1f;
        lerpFactorDistance = 18f;
        lerpFactorHeight = 6f;
        acceleration = 0f;
        distance = 6f * s + ConfigParams.camDistance;
        height = -3f * s;
        timeStart = Time.realtimeSinceStartup;
        timeLimit = 3f * s;
        lateralView = true;
    }

    // ---- special behaviours ----

    public void CustomBehaviourGateOpenStart(GameObject gate)
    {
        if (gate is null || !gate.IsAlive()) return;
        inAirView = false;
        customBehaviour = GateOpen;
        customAngleHorizontal = gate.transform.eulerAngles.Y;
        customAngleVertical = ConfigParams.camAngleVertical;
        customDistance = 6f;
        acceleration = 0.3f;
        height = currentHeight = 0f;
        customBallInitPos = BallPosition;
        if (MathEx.Angle(gate.transform.position - customBallInitPos, gate.transform.forward) > 90f) customAngleHorizontal += 180f;
    }

    public void CustomBehaviourGateOpenEnd()
    {
        if (customBehaviour != GateOpen) return;
        ResetCustomValues();
        acceleration = 0f;
    }

    public void CustomBehaviourOnBallResetStart()
    {
        inAirView = false;
        customBehaviour = BallReset;
        var spawn = SpawnPoint.GetSpawnPointObject();
        customTarget = spawn;
        customAngleHorizontal = Yaw(spawn.transform.forward);
        customAngleVertical = ConfigParams.camAngleVertical;
        customDistance = ConfigParams.camDistance + 2f;
        SetTargetsAndCurrents(spawn.transform.position);
    }

    public void CustomBehaviourOnBallResetStartDelayed(float delay) => Invoke(nameof(CustomBehaviourOnBallResetStart), delay);

    public void CustomBehaviourOnBallResetEnd()
    {
        if (customBehaviour != BallReset) return;
        ResetCustomValues();
        acceleration = 0f;
    }

    public void CustomBehaviourOnBallResetEndDelayed(float delay) => Invoke(nameof(CustomBehaviourOnBallResetEnd), delay);

    /// <summary>Looks at the spawn point from <c>camDistance</c> + 2 behind it at once; the camera then eases in.</summary>
    public void CustomBehaviourWatchSpawnPoint()
    {
        inAirView = false;
        customBehaviour = WatchSpawnPoint;
        var spawn = SpawnPoint.GetSpawnPointObject();
        customTarget = spawn;
        var f = spawn.transform.forward;
        customAngleHorizontal = Yaw(new Vector3(f.X, 0f, f.Z));
        customAngleVertical = ConfigParams.camAngleVertical;
        customDistance = ConfigParams.camDistance + 2f;
        SetTargetsAndCurrents(spawn.transform.position);
        Place();
    }

    public void CustomBehaviourEndAll(float useAcceleration)
    {
        ResetCustomValues();
        acceleration = useAcceleration;
    }

    void SetTargetsAndCurrents(Vector3 point)
    {
        targetPosition = currentTargetPosition = point;
        angleHorizontal = currentAngleHorizontal = customAngleHorizontal;
        angleVertical = currentAngleVertical = customAngleVertical;
        distance = currentDistance = customDistance;
        height = currentHeight = 0f;
    }

    public void SetForGameStart()
    {
        angleHorizontal = Yaw(targetDirection);
        distance = 1.5f;
        angleVertical = ConfigParams.camAngleVertical;
        acceleration = 0f;
        height = 0f;
        customBehaviour = "";
        ApplyTargetValues();
    }

    public void ApplyTargetValues()
    {
        currentTargetPosition = targetPosition;
        currentAngleHorizontal = angleHorizontal;
        currentAngleVertical = angleVertical;
        currentDistance = distance;
        currentHeight = height;
    }

    public void ApplyCustomValues()
    {
        currentTargetPosition = customTarget is not null && customTarget.IsAlive() ? customTarget.transform.position : targetPosition;
        currentAngleHorizontal = customAngleHorizontal;
        currentAngleVertical = customAngleVertical;
        currentDistance = customDistance;
        currentHeight = customHeight;
    }

    public void SetDefaultLerpFactors()
    {
        lerpFactorAngleHorizontal = lerpFactorAngleVertical = lerpFactorDistance = lerpFactorHeight = 6f;
    }

    void ResetCustomValues()
    {
        customBehaviour = "";
        customTarget = null;
        customAngleHorizontal = customAngleVertical = customDistance = customHeight = 0f;
        customTargetDirection = Forward;
        customBallInitPos = Vector3.Zero;
    }

    /// <summary>Degrees from world forward towards +x, 0..360.</summary>
    static float Yaw(Vector3 direction)
    {
        float yaw = MathEx.Angle(Forward, direction);
        return direction.X < 0f ? 360f - yaw : yaw;
    }

    // ---- after every frame ----

    protected override void LateUpdate()
    {
        if (camera is null || !camera.IsAlive() || !camera.enabled || freezed || target is null || !target.IsAlive()) return;
        UpdateTargets();
        if (lerpUpdate) Ease(Time.deltaTime);
        else ApplyTargetValues();
        Place();
    }

    void UpdateTargets()
    {
        var ball = Ball;
        var v = Vector3.Zero;
        if (customBehaviour.Length == 0)
        {
            v = BallVelocity;
            var heading = ball?.heading ?? targetDirection;
            targetDirection = horizontalFollow == CameraHorizontalFollowMode.fix ? customTargetDirection : heading.Normalized();
            targetPosition = BallPosition;
        }
        else if (customTarget is not null && customTarget.IsAlive())
        {
            targetDirection = customTarget.transform.forward;
            targetPosition = customTarget.transform.position;
        }
        if (!v.IsFinite()) v = Vector3.Zero;
        float speed = v.Length();

        float pitch = Math.Clamp(90f - MathEx.Angle(Up, targetDirection), -60f, 90f);
        // a ball that came to rest keeps the heading of its last settling bounce, often straight up or down: at
        // rest its slope does not count, or the camera sinks under the track behind it
        if (customBehaviour.Length == 0 && speed < RestSpeed) pitch = 0f;
        targetDirection.Y = 0f;
        // a direction straight up or down has no yaw: keep the one the camera has
        float yaw = targetDirection.LengthSquared() > 1e-12f ? Yaw(targetDirection) : angleHorizontal - (lateralView ? 80f : 0f);

        float camAngle = ConfigParams.camAngleVertical, camDist = ConfigParams.camDistance;
        if (lateralView)
        {
            angleHorizontal = yaw + 80f;
            bool slowing = Time.realtimeSinceStartup - timeStart < timeLimit;
            Time.timeScale = MathEx.Lerp(Time.timeScale, slowing ? 0.1f : 1f, slowing ? 0.2f : 0.08f);
        }
        else
        {
            angleHorizontal = yaw;
            angleVertical = lockVertical ? camAngle : camAngle - pitch;
            float k = (speed + 4f) * 0.02f;
            distance = k * k * 25f + camDist - 0.16f;
            float horizontal = new Vector3(v.X, 0f, v.Z).LengthSquared();
            lerpFactorAngleHorizontal = Math.Clamp(0.5f * horizontal, horizontalFollow == CameraHorizontalFollowMode.slow ? 0.2f : 0f, 5f);
            lerpFactorAngleVertical = Math.Clamp(speed + 0.1f, 0f, 2f);
            lerpFactorDistance = 4f;
            if (speed < 0.01f && ball is not null && ball.initState)
                lerpFactorAngleHorizontal = lerpFactorAngleVertical = 5f;
        }
        if (inAirView)
        {
            float vy = MathF.Abs(Math.Clamp(v.Y, -10f, 10f));
            distance = 0.08f * speed + 1.5f * camDist;
            if (inAirViewAscending)
            {
                angleVertical = camAngle;
                lerpFactorDistance = 6f * vy / 10f;
                lerpFactorHeight = vy / 10f;
            }
            else
            {
                height = 0f;
                angleVertical = camAngle - 0.75f * pitch;
                lerpFactorAngleVertical = Math.Clamp(0.7f * vy, 0f, 2f);
                lerpFactorDistance = 6f * vy / 20f;
                lerpFactorHeight = vy / 20f;
            }
        }
        if (customBehaviour == GateOpen)
        {
            lerpFactorDistance = 6f;
            distance = customDistance;
        }
        else if (customBehaviour == BallReset)
        {
            if (customTarget is not null && customTarget.IsAlive()) targetPosition = customTarget.transform.position;
            lerpFactorAngleHorizontal = lerpFactorAngleVertical = lerpFactorDistance = 100f;
            angleHorizontal = customAngleHorizontal;
            angleVertical = customAngleVertical;
            distance = customDistance;
        }
    }

    /// <summary>Moves the current values towards the targets by the frame's game time; the yaw the short way
    /// round and at most 5 degrees a frame, or at 30 degrees a second while its factor is not positive.</summary>
    void Ease(float dt)
    {
        float F(float factor) => Math.Clamp(dt * factor * acceleration, 0f, 1f);

        if (MathF.Abs(currentAngleHorizontal - angleHorizontal) > 180f)
            currentAngleHorizontal += angleHorizontal > currentAngleHorizontal ? 360f : -360f;
        if (lerpFactorAngleHorizontal > 0f)
        {
            float n = MathEx.Lerp(currentAngleHorizontal, angleHorizontal, F(lerpFactorAngleHorizontal));
            currentAngleHorizontal = MathF.Abs(n - currentAngleHorizontal) > 5f
                ? currentAngleHorizontal + 5f * MathF.Sign(n - currentAngleHorizontal)
                : n;
        }
        else
        {
            float gap = angleHorizontal - currentAngleHorizontal;
            float step = MathF.Abs(gap) >= 30f ? 30f * dt * MathF.Sign(gap) : dt * gap;
            if (MathF.Abs(gap) > MathF.Abs(step)) currentAngleHorizontal += step;
        }
        currentAngleVertical = MathEx.Lerp(currentAngleVertical, angleVertical, F(lerpFactorAngleVertical));
        currentDistance = MathEx.Lerp(currentDistance, distance, F(lerpFactorDistance));
        currentHeight = MathEx.Lerp(currentHeight, height, F(lerpFactorHeight));
        currentTargetPosition = targetPosition;
        acceleration = MathF.Min(acceleration + dt, 1f);
    }

    /// <summary>Puts the rig on the sphere of the current values: pitch about x, then yaw about world y.</summary>
    void Place()
    {
        if (!float.IsFinite(currentAngleHorizontal) || !float.IsFinite(currentAngleVertical) || !float.IsFinite(currentDistance)
            || !float.IsFinite(currentHeight) || !currentTargetPosition.IsFinite())
            return;
        var rot = MathEx.Euler(currentAngleVertical, currentAngleHorizontal, 0f);
        transform.position = currentTargetPosition + Vector3.Transform(new Vector3(0f, 1f, -currentDistance), rot) + new Vector3(0f, currentHeight, 0f);
        transform.rotation = rot;
    }

    IEnumerator ShakeRoutine(float shakeDuration, float shakeMagnitude)
    {
        float elapsed = 0f;
        while (true)
        {
            if (!(elapsed < shakeDuration) || !shaking || (Ball?.isAirborne ?? false)) break;
            elapsed += Time.deltaTime;
            float fade = Math.Clamp(4f * elapsed / shakeDuration - 3f, 0f, 1f);
            float amp = (1f - fade) * (float.IsFinite(shakeMagnitude) ? shakeMagnitude : 0f);
            var child = CameraChild;
            if (child is not null)
                child.localPosition = new Vector3((2f * GameRandom.value - 1f) * amp, (2f * GameRandom.value - 1f) * amp, 0f);
            yield return null;
        }
        shaking = false;
        var c = CameraChild;
        if (c is not null) c.localPosition = Vector3.Zero;
    }

    // ---- events ----

    void OnBallLiftOff()
    {
        if (!inAirView && BodyVelocity.Y > 1f) SwitchToAirView();
    }

    void OnBallInAirPeaked()
    {
        if (inAirView) inAirViewAscending = false;
    }

    void OnBallLanded()
    {
        if (inAirView) EndAirView();
    }

    void OnBallReset() => horizontalFollow = CameraHorizontalFollowMode.normal;

    void OnCameraViewTriggerEnter(CameraHorizontalFollowMode viewType, GameObject trigger)
    {
        horizontalFollow = viewType;
        if (viewType != CameraHorizontalFollowMode.fix || trigger is null || !trigger.IsAlive()) return;
        var f = trigger.transform.forward;
        customTargetDirection = MathEx.Angle(f, BallPosition - trigger.transform.position) < 90f ? -f : f;
    }

    void OnCameraViewTriggerExit(CameraHorizontalFollowMode viewType, GameObject trigger) =>
        horizontalFollow = CameraHorizontalFollowMode.normal;

    void OnGameFreeze()
    {
        shaking = false;
        freezed = true;
    }

    void OnGameUnfreeze() => freezed = false;

    // ---- the ball's view ----

    Camera? IBallCamera.camera => camera;
    float IBallCamera.currentAngleHorizontal => currentAngleHorizontal;
    float IBallCamera.currentAngleVertical => currentAngleVertical;
    bool IBallCamera.lockVertical { get => lockVertical; set => lockVertical = value; }
    bool IBallCamera.lateralView => lateralView;

    internal static void ResetStatics()
    {
        instance = null;
        parentObject = null;
        ResetSingleton();
    }
}

/// <summary>
/// A view volume in a level: the player's ball entering it switches the camera's horizontal follow mode to
/// <see cref="cameraViewType"/>, leaving it switches back. Other bodies (rolling balls, bullets, push boxes, race
/// balls) never switch the camera.
/// </summary>
public class CameraViewTrigger : Component
{
    public delegate void CameraViewTriggerHandler(CameraHorizontalFollowMode viewType, GameObject trigger);

    public static event CameraViewTriggerHandler? CameraViewTriggerEnterEvent;
    public static event CameraViewTriggerHandler? CameraViewTriggerExitEvent;

    public CameraHorizontalFollowMode cameraViewType = CameraHorizontalFollowMode.normal;

    [NonSerialized] bool subscribed;

    public static void CameraViewTriggerEnter(CameraHorizontalFollowMode viewType, GameObject trigger) =>
        Events.Raise(CameraViewTriggerEnterEvent, h => h(viewType, trigger), nameof(CameraViewTriggerEnterEvent));

    public static void CameraViewTriggerExit(CameraHorizontalFollowMode viewType, GameObject trigger) =>
        Events.Raise(CameraViewTriggerExitEvent, h => h(viewType, trigger), nameof(CameraViewTriggerExitEvent));

    protected override void Awake()
    {
        LevelController.LevelReadyEvent += OnLevelReady;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        LevelController.LevelReadyEvent -= OnLevelReady;
        subscribed = false;
    }

    void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform == transform.root) gameObject.isStatic = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (BallBehaviour.IsBallCollider(other)) CameraViewTriggerEnter(cameraViewType, gameObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (BallBehaviour.IsBallCollider(other)) CameraViewTriggerExit(cameraViewType, gameObject);
    }

    internal static void ResetStatics()
    {
        CameraViewTriggerEnterEvent = null;
        CameraViewTriggerExitEvent = null;
    }
}
