using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// The player's ball, on the object "TheBall": a rigid sphere steered by swipes. Every physics step it tests for
/// ground, follows its air phases, samples its velocity and turns the finger's movement since the previous step
/// into a force (and, on slippery ground or in the air, a torque) pointing where the swipe points on a plane in
/// front of the camera; on ordinary ground the push along the direction of travel fades out toward the top
/// speed. Every frame it eases the rolling sound, tests for a fall death and re-measures the frame rate, which
/// bounds how much finger movement one step may use. Its contacts drive the impact sound, the camera shake, the
/// core's jolt and the camera's vertical lock. This file: control; the lifecycle, events and replay hooks are
/// in BallBehaviour.Lifecycle.cs.
/// </summary>
public partial class BallBehaviour : Component, IGameBall
{
    /// <summary>Top speed on ordinary ground at which a swipe along the travel adds nothing: 15 × atan(40).</summary>
    public const float ForwardFadeSpeed = 23.187023f;

    // ---- set in the scene ----

    public LayerMask obstaclesLayers;
    public LayerMask terrainLayers;
    public LayerMask noVerticalCameraLayers;
    public LayerMask soundRollFloorLayers;
    public LayerMask soundRollPipeLayers;
    /// <summary>The spinning core (a component with the core's impact jolt).</summary>
    public Component? ballTorvex;
    public int airborneFrameLimit = 5;
    public float fpsUpdateInterval = 0.5f;

    // ---- components ----

    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] public SphereCollider? theCollider;

    // ---- motion state ----

    [NonSerialized] public bool isActive = true;
    [NonSerialized] public bool initState = true;
    [NonSerialized] public bool isGrounded;
    [NonSerialized] public bool isOnSlippery;
    [NonSerialized] public int inAir;
    [NonSerialized] public bool isAirborne;
    /// <summary>+1 rising, −1 falling.</summary>
    [NonSerialized] public int airborneDirection;
    [NonSerialized] public Vector3 previousPosition;
    /// <summary>The last direction of travel.</summary>
    [NonSerialized] public Vector3 heading = new(0f, 0f, 1f);
    [NonSerialized] public Vector3 velocity;
    [NonSerialized] public float velocityMagnitude;
    [NonSerialized] public Vector3 angularVelocity;
    [NonSerialized] public float angularVelocityMagnitude;
    [NonSerialized] public float freeFallStartY = -9999f;
    [NonSerialized] public bool freeFallStarted;
    [NonSerialized] public bool dying;
    [NonSerialized] public float fps = 60f;
    [NonSerialized] public float fpsAccum;
    [NonSerialized] public int fpsFrames;
    [NonSerialized] public float fpsTimeleft = 0.5f;
    [NonSerialized] public float screenTouchMultiplier = 1f;
    [NonSerialized] public float screenTouchLimit = 1000f;
    [NonSerialized] public bool autoBraking;
    [NonSerialized] public float autoBrakeLerp;
    [NonSerialized] public float autoBrakeSpeedTarget;

    // ---- touch state ----

    /// <summary>Touches are taken only while set (off until the ball is released, and while the game is frozen).</summary>
    [NonSerialized] public bool processTouch;
    [NonSerialized] public bool touchBegan;
    [NonSerialized] public Vector3 currentTouchStartPosition;
    [NonSerialized] public Vector3 currentTouchPosition;
    [NonSerialized] public Vector3 prevTouchPosition;
    [NonSerialized] public bool haveCurrentValues;
    [NonSerialized] public bool havePrevValues;
    /// <summary>This step's finger movement in reference units; recomputed at every step before use.</summary>
    [NonSerialized] public Vector3 touchOffset;

    // ---- sound and contacts ----

    [NonSerialized] public float soundRollVolume;
    [NonSerialized] public float soundRollPitch = 1f;
    [NonSerialized] public List<Collider> currentContacts = new();
    [NonSerialized] public List<GameObject> noVerticalContacts = new();

    [NonSerialized] bool warnedNoCamera;

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    static int Sign(float x) => x < 0f ? -1 : 1;

    Vector3 bodyPosition => rigidbody is not null && rigidbody.IsAlive() ? rigidbody.position : transform.position;

    IBallCamera? OrbitCamera => BallSeams.FindCamera();

    // ---- touch listeners (during the frame; the physics step consumes what they store) ----

    public void OneTouchBegin(Vector3 p)
    {
        if (UserInterface.touchCatched || !processTouch || autoBraking) return;
        touchBegan = true;
        if (initState) FireBallFirstMove();
        initState = false;
        havePrevValues = false;
        haveCurrentValues = true;
        currentTouchStartPosition = currentTouchPosition = p;
        recordTouch = true;
        recordTouchPosition = p;
        recordTouchState = Utils.TouchState.touchBegin;
    }

    public void OneTouchMove(Vector3 p)
    {
        if (UserInterface.touchCatched)
        {
            touchBegan = false;
            haveCurrentValues = false;
            return;
        }
        if (!touchBegan) return;
        if (!processTouch)
        {
            // frozen: the swipe ends here
            OneTouchEnd(p);
            return;
        }
        if (!havePrevValues)
        {
            prevTouchPosition = currentTouchStartPosition;
            havePrevValues = true;
        }
        currentTouchPosition = p;
        haveCurrentValues = true;
    }

    public void OneTouchEnd(Vector3 p)
    {
        if (!touchBegan) return;
        touchBegan = false;
        currentTouchPosition = p;
        // the last piece of movement is still used by the next step
        haveCurrentValues = true;
        recordTouch = true;
        recordTouchPosition = p;
        recordTouchState = Utils.TouchState.touchEnd;
    }

    // ---- physics step ----

    protected override void FixedUpdate() => PhysicsStep();

    void PhysicsStep()
    {
        if (!isActive) return;
        var position = bodyPosition;

        isGrounded = TestGround(position);
        isOnSlippery = TestSlippery();
        UpdateRollingSoundTargets();
        UpdateAirPhases(position);
        previousPosition = position;

        bool moving = initState ? new Vector3(velocity.X, 0f, velocity.Z).Length() > 0.01f : velocityMagnitude > 0.001f;
        if (moving) heading = velocity;

        var rb = rigidbody;
        if (rb is null || !rb.IsAlive() || rb.isKinematic) return;

        rb.mass = ConfigParams.ballMass;
        rb.drag = ConfigParams.ballDrag;
        rb.angularDrag = 3f * ConfigParams.ballDrag;
        SampleBody(rb);

        if (autoBraking)
        {
            var braked = Lerp(velocity, Vector3.Zero, autoBrakeLerp);
            rb.velocity = new Vector3(braked.X, velocity.Y, braked.Z);
            rb.angularVelocity = Lerp(angularVelocity, Vector3.Zero, autoBrakeLerp);
            SampleBody(rb);
            if (velocityMagnitude < autoBrakeSpeedTarget) autoBraking = false;
        }

        ConsumeTouch();
        ApplySwipeForce(rb);

        if (isGrounded)
            rb.AddForce(new Vector3(0f, -1f, 0f) * 2f * MathF.Min(rb.velocity.Length(), 10f), ForceMode.Acceleration);
    }

    void SampleBody(Rigidbody rb)
    {
        velocity = rb.velocity;
        velocityMagnitude = velocity.Length();
        angularVelocity = rb.angularVelocity;
        angularVelocityMagnitude = angularVelocity.Length();
    }

    /// <summary>Radius of the ball's sphere in the world.</summary>
    float WorldRadius()
    {
        var c = theCollider;
        if (c is null || !c.IsAlive()) return 0.5f;
        var s = c.transform.lossyScale;
        return MathF.Abs(c.radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    bool TestGround(Vector3 position) =>
        Physics.CheckSphere(position, WorldRadius() * 1.05f, obstaclesLayers.value | terrainLayers.value, QueryTriggerInteraction.Ignore);

    bool TestSlippery()
    {
        foreach (var c in currentContacts)
            if (c is not null && c.IsAlive() && c.gameObject.CompareTag("slippery")) return true;
        return false;
    }

    void UpdateRollingSoundTargets()
    {
        if (!isGrounded)
        {
            soundRollVolume = 0f;
            return;
        }
        Rigidbody? reference = null;
        if (currentContacts.Count > 0)
        {
            var mode = RollingMode.pipe;
            foreach (var c in currentContacts)
            {
                if (c is null || !c.IsAlive() || !Utils.IsInLayerMask(c.gameObject, soundRollFloorLayers)) continue;
                mode = RollingMode.floor;
                reference = c.attachedRigidbody;
                break;
            }
            BallSeams.FindAudio()?.SetRollingSoundMode(mode);
        }
        var relative = velocity - (reference is not null && reference.IsAlive() ? reference.velocity : Vector3.Zero);
        soundRollVolume = Math.Clamp(relative.LengthSquared() / 400f, 0f, 1f);
        soundRollPitch = Lerp(0.8f, 1f, velocity.Length() / 10f);
    }

    void UpdateAirPhases(Vector3 position)
    {
        if (isGrounded)
        {
            if (isAirborne) FireBallLanded();
            isAirborne = false;
            inAir = 0;
            return;
        }
        inAir++;
        if (inAir > airborneFrameLimit)
        {
            if (!isAirborne)
            {
                FireBallLiftOff();
                airborneDirection = 1;
            }
            isAirborne = true;
        }
        if (isAirborne)
        {
            int s = Sign(position.Y - previousPosition.Y);
            if (airborneDirection >= 0 && s < 0) FireBallInAirPeaked();
            airborneDirection = s;
        }
    }

    /// <summary>The finger's movement since the last step that took input, in reference units.</summary>
    void ConsumeTouch()
    {
        touchOffset = Vector3.Zero;
        if (!haveCurrentValues) return;
        if (havePrevValues) touchOffset = (currentTouchPosition - prevTouchPosition) * screenTouchMultiplier;
        prevTouchPosition = currentTouchPosition;
        haveCurrentValues = false;
        havePrevValues = true;
    }

    void ApplySwipeForce(Rigidbody rb)
    {
        float m = Math.Clamp(touchOffset.Length(), 0f, screenTouchLimit) * ConfigParams.touchSensitivity;
        var d = getDirectionForTouchOffset(touchOffset);
        var n = new Vector3(d.X, 0f, d.Z).Normalized();
        var swipe = n * m;
        var up = new Vector3(0f, 1f, 0f);

        if (isGrounded && !isOnSlippery)
        {
            var force = swipe * ConfigParams.forcePower;
            force = FadeAlongTravel(force, velocity, velocityMagnitude);
            if (velocityMagnitude < 0.2f && touchOffset.Length() < 4f * screenTouchMultiplier)
                force *= velocityMagnitude + 0.02f;
            rb.AddForce(force, ForceMode.Force);
        }
        else if (isGrounded)
        {
            rb.AddForce(swipe * ConfigParams.forcePowerSlippery, ForceMode.Force);
            rb.AddTorque(Vector3.Cross(up, swipe * ConfigParams.torquePowerSlippery), ForceMode.Force);
        }
        else if (isAirborne)
        {
            rb.AddForce(swipe * ConfigParams.forcePowerAir, ForceMode.Force);
            rb.AddTorque(Vector3.Cross(up, swipe * ConfigParams.torquePowerAir), ForceMode.Force);
        }
        // between losing the ground and lift-off: nothing
    }

    /// <summary>Share of a push along the travel that still acts at a speed: 1 at rest, 0 from the top speed on.</summary>
    public static float ForwardFade(float speed) => 1f - MathF.Tan(MathF.Min(speed, ForwardFadeSpeed) / 15f) / 40f;

    /// <summary>The part of <paramref name="force"/> along the travel scaled by <see cref="ForwardFade"/> when it
    /// pushes forward; sideways and backward parts stay.</summary>
    public static Vector3 FadeAlongTravel(Vector3 force, Vector3 travel, float speed)
    {
        var u = travel.Normalized();
        if (u == Vector3.Zero) return force;
        float along = Vector3.Dot(force, u);
        if (along <= 0f) return force;
        return force - (1f - ForwardFade(speed)) * along * u;
    }

    /// <summary>
    /// The world direction (not normalised) of a swipe: the rays through the screen centre and through the centre
    /// moved by the offset, cast onto a plane through the far point of the centre ray, tilted 20 degrees less
    /// than the camera's pitch and turned with it. Without an orbit camera the screen's up is world forward.
    /// </summary>
    public Vector3 getDirectionForTouchOffset(Vector3 offset)
    {
        var orbit = OrbitCamera;
        var cam = orbit?.camera;
        Vector3 d;
        Vector3 forward;
        if (orbit is null || cam is null || !cam.IsAlive())
        {
            if (!warnedNoCamera) { Log.Warning("BallBehaviour: no orbit camera; swipes are read with the screen's up as world forward"); warnedNoCamera = true; }
            d = new Vector3(offset.X, 0f, offset.Y);
            forward = new Vector3(0f, 0f, 1f);
        }
        else
        {
            var c = new Vector3(Screen.width / 2, Screen.height / 2, 0f);
            var centreRay = cam.ScreenPointToRay(c);
            var p0 = centreRay.GetPoint(cam.farClipPlane);
            var normal = Vector3.Transform(new Vector3(0f, 1f, 0f),
                MathEx.Euler(orbit.currentAngleVertical - 20f, orbit.currentAngleHorizontal, 0f));
            var t = new Vector3(c.X + offset.X, c.Y + offset.Y, 0f);
            var touchRay = cam.ScreenPointToRay(t);
            float e0 = DistanceToPlane(centreRay, normal, p0);
            float e1 = DistanceToPlane(touchRay, normal, p0);
            d = touchRay.GetPoint(e1) - centreRay.GetPoint(e0);
            if (e1 < 0f)
            {
                Log.Info("getDirectionForTouchOffset distanceOnRay < 0" + FormattableString.Invariant($"({offset.X:F2}, {offset.Y:F2}, {offset.Z:F2})"));
                d = -d;
            }
            forward = orbit.transform.forward;
        }
        var rb = rigidbody;
        float speed = rb is not null && rb.IsAlive() ? rb.velocity.Length() : 0f;
        if (speed < 0.2f) d = Lerp(new Vector3(forward.X, 0f, forward.Z), d, speed + 0.6f);
        return d;
    }

    /// <summary>Signed distance along the ray to the plane through <paramref name="point"/>; 0 when parallel.</summary>
    static float DistanceToPlane(Ray ray, Vector3 normal, Vector3 point)
    {
        float along = Vector3.Dot(ray.direction, normal);
        if (MathF.Abs(along) < 1e-6f) return 0f;
        return Vector3.Dot(point - ray.origin, normal) / along;
    }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var audio = BallSeams.FindAudio();
        if (audio is not null)
            audio.SetRollingSoundValues(Lerp(audio.rollingSoundVolume, soundRollVolume, 10f * dt), Lerp(audio.rollingSoundPitch, soundRollPitch, dt));
        if (Game.gameState == GameState.Paused) return;
        FallTest();
        SampleFrameRate(dt);
    }

    void FallTest()
    {
        if (!isAirborne)
        {
            freeFallStarted = false;
            return;
        }
        float height = bodyPosition.Y;
        if (!freeFallStarted)
        {
            freeFallStarted = true;
            freeFallStartY = height;
        }
        else if (dying)
        {
            if (freeFallStartY - height > 100f && isActive) StopMovement();
        }
        else
        {
            float h = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
            float limit = FallLimit(h);
            var rb = rigidbody;
            if (freeFallStartY - height > limit && rb is not null && rb.IsAlive() && !rb.isKinematic)
            {
                dying = true;
                FireBallWillDie();
            }
        }
    }

    /// <summary>How far the ball may fall at a horizontal speed before it dies: 30 at rest, 38 from 18 on.</summary>
    public static float FallLimit(float horizontalSpeed) => 30f + Lerp(0f, 8f, horizontalSpeed / 18f);

    void SampleFrameRate(float dt)
    {
        float unscaled = Time.unscaledDeltaTime;
        // a frame of no length says nothing about the frame rate
        if (!(unscaled > 0f)) return;
        fpsTimeleft -= dt;
        fpsAccum += 1f / unscaled;
        fpsFrames++;
        if (fpsTimeleft <= 0f)
        {
            fps = fpsAccum / fpsFrames;
            screenTouchLimit = Utils.GetScreenTouchLimit(true, fps);
            fpsTimeleft = fpsUpdateInterval;
            fpsAccum = 0f;
            fpsFrames = 0;
        }
    }

    // ---- contacts ----

    protected override void OnCollisionEnter(Collision collision)
    {
        var rb = rigidbody;
        if (rb is null || !rb.IsAlive() || rb.isKinematic) return;
        var other = collision.gameObject;
        if (!currentContacts.Contains(collision.collider)) currentContacts.Add(collision.collider);
        var orbit = OrbitCamera;
        if (!initState)
        {
            float i = ImpactIntensity(collision.relativeVelocity, rb.velocity, other.CompareTag("LowCollision"));
            float volume = Math.Clamp(i, 0f, 1f);
            var audio = BallSeams.FindAudio();
            if (Utils.IsInLayerMask(other, soundRollPipeLayers)) audio?.PlaySoundCollisionPipe(volume);
            else audio?.PlaySoundCollisionFloor(volume);
            if (i > 0.01f)
            {
                float j = i - 0.01f;
                orbit?.Shake(Lerp(0f, 0.2f, j * 0.5f), Lerp(0f, 0.15f, j * 0.5f));
                if (ballTorvex is IBallCoreImpact core && ballTorvex.IsAlive()) core.OnObjectCollision(collision, j);
            }
        }
        if (Utils.IsInLayerMask(other, noVerticalCameraLayers) && !noVerticalContacts.Contains(other)) noVerticalContacts.Add(other);
        if (orbit is not null)
        {
            orbit.lockVertical = noVerticalContacts.Count > 0;
            if (orbit.lateralView) orbit.EndLateralView();
        }
    }

    protected override void OnCollisionExit(Collision collision)
    {
        currentContacts.Remove(collision.collider);
        var other = collision.gameObject;
        if (Utils.IsInLayerMask(other, noVerticalCameraLayers)) noVerticalContacts.Remove(other);
        var orbit = OrbitCamera;
        if (orbit is not null) orbit.lockVertical = noVerticalContacts.Count > 0;
    }

    /// <summary>
    /// Loudness of an impact: 0.005 × |relative velocity + the ball's velocity after the step|². The relative
    /// velocity is the other body's minus the ball's before the step, so the sum is the other body's velocity
    /// plus the ball's change of velocity: a hard landing is loud, rolling on over a flush seam is silent.
    /// </summary>
    public static float ImpactIntensity(Vector3 relativeVelocity, Vector3 ballVelocity, bool lowCollision)
    {
        float i = 0.005f * (relativeVelocity + ballVelocity).LengthSquared();
        return lowCollision ? i * 0.25f : i;
    }
}
