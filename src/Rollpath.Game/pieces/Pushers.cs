using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;

namespace Rollpath.Game;

/// <summary>
/// Turns a part at a constant rate about its down axis (taken at level ready), without end or to and fro
/// between ±<see cref="angleLimit"/>, after <see cref="startDelay"/> seconds. A world reset turns it back and the
/// delay counts again. Base of <see cref="Propeller"/> and <see cref="Roller"/>, which behave alike.
/// </summary>
public abstract class RotatingElement : Component
{
    /// <summary>Swing amplitude in degrees in to-and-fro mode.</summary>
    public float angleLimit = 15f;
    /// <summary>True: swing between −<see cref="angleLimit"/> and +<see cref="angleLimit"/>; false: turn without end.</summary>
    public bool yoyoLoop;
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed = 10f;
    public float startDelay;
    /// <summary>Degrees turned from the initial rotation (kept within one turn when turning without end).</summary>
    [NonSerialized] public float currentAngle;
    [NonSerialized] public Quaternion inititalRotation = Quaternion.Identity;
    [NonSerialized] public Vector3 rotateDirection;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool init = true;
    [NonSerialized] public float direction = 1f;
    [NonSerialized] public float startTime;
    [NonSerialized] public float myTime = ElementTime.Unset;
    [NonSerialized] bool rotationRecorded;
    [NonSerialized] bool axisRecorded;
    [NonSerialized] readonly ElementEvents events = new();

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        events.Subscribe(OnLevelReady, OnWorldReset);
    }

    protected override void OnDestroy() => events.Unsubscribe();

    bool hasBody => ElementTime.Alive(rigidbody);

    /// <summary>The axis is taken once, from the first ready pose.</summary>
    public void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform != transform.root) return;
        isActive = true;
        if (axisRecorded) return;
        rotateDirection = -transform.up;
        axisRecorded = true;
    }

    protected override void FixedUpdate()
    {
        if (ElementTime.paused) return;
        ElementTime.Advance(ref myTime);
        if (!isActive) return;
        if (init)
        {
            inititalRotation = transform.rotation;
            rotationRecorded = true;
            currentAngle = 0f;
            startTime = myTime;
            if (hasBody) rigidbody!.isKinematic = true;
            init = false;
        }
        if (myTime - startTime < startDelay) return;
        currentAngle += Time.fixedDeltaTime * rotationSpeed * direction;
        if (yoyoLoop)
        {
            if (currentAngle > angleLimit && direction > 0f) direction = -direction;
            if (currentAngle < -angleLimit && direction < 0f) direction = -direction;
        }
        else currentAngle %= 360f;
        var q = MathEx.AngleAxis(currentAngle, rotateDirection) * inititalRotation;
        if (hasBody) rigidbody!.MoveRotation(q);
        else transform.rotation = q;
    }

    public void OnWorldReset()
    {
        // a reset before the first set-up step has no rotation to go back to
        if (rotationRecorded)
        {
            if (hasBody) rigidbody!.rotation = inititalRotation;
            else transform.rotation = inititalRotation;
        }
        direction = 1f;
        currentAngle = 0f;
        init = true;
    }
}

/// <summary>A propeller's hub: turns its blades.</summary>
public class Propeller : RotatingElement { }

/// <summary>A roller: turns about its own axis.</summary>
public class Roller : RotatingElement { }

/// <summary>
/// A belt that carries whatever lies on it: each step the kinematic body is put back by one step's travel and
/// moved forward to its place, so the physics sees it moving at <see cref="speed"/> along its forward direction
/// while it stays where it is. The belt texture (material 1, "_MainTex") scrolls with it.
/// </summary>
public class Conveyor : Component
{
    /// <summary>Units per second along the part's forward direction.</summary>
    public float speed = 2f;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] public MeshRenderer? renderer;
    [NonSerialized] public Vector2 textureOffset;
    [NonSerialized] public Vector3 initialPosition;
    [NonSerialized] public bool isActive;
    [NonSerialized] public bool init = true;
    [NonSerialized] Material? belt;
    [NonSerialized] readonly ElementEvents events = new();

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        renderer = GetComponent<MeshRenderer>();
        events.Subscribe(OnLevelReady, OnWorldReset);
    }

    protected override void OnDestroy() => events.Unsubscribe();

    public void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform == transform.root) isActive = true;
    }

    public void OnWorldReset() => init = true;

    protected override void FixedUpdate()
    {
        if (ElementTime.paused || !isActive) return;
        bool hasBody = ElementTime.Alive(rigidbody);
        if (init)
        {
            if (hasBody) rigidbody!.isKinematic = true;
            belt = null;
            if (renderer is not null && renderer.IsAlive() && renderer.sharedMaterials.Length > 1) belt = renderer.materials[1];
            textureOffset = belt?.GetTextureOffset("_MainTex") ?? Vector2.Zero;
            initialPosition = hasBody ? rigidbody!.position : transform.position;
            init = false;
        }
        float dt = Time.fixedDeltaTime;
        if (hasBody)
        {
            rigidbody!.position = initialPosition - transform.forward * speed * dt;
            rigidbody.MovePosition(initialPosition);
        }
        float y = textureOffset.Y - 0.25f * MathF.Abs(speed * dt);
        if (y < 0f) y += 1f;
        textureOffset = new Vector2(0f, y);
        belt?.SetTextureOffset("_MainTex", textureOffset);
    }
}

/// <summary>
/// A trampoline's invisible trigger volume: the ball entering it leaves with speed <see cref="force"/> along the
/// trigger's up direction, keeping its speed across it; the pad bounces and the trampoline sound plays.
/// </summary>
public class Trampoline : Component
{
    /// <summary>The speed given along the trigger's up direction.</summary>
    public float force = 10f;
    /// <summary>The visible pad.</summary>
    public GameObject? trampoline;
    [NonSerialized] public float trampolineInitialY;
    [NonSerialized] public Sequence? animationSeq;
    [NonSerialized] public bool firstTime = true;

    public void SetForce(float newForce) => force = newForce;

    protected override void Start()
    {
        var f = GetComponent<MeshFilter>();
        if (f is not null) Destroy(f);
        var r = GetComponent<MeshRenderer>();
        if (r is not null) Destroy(r);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var ball = BallBehaviour.GetInstance();
        if (ball is null || !BallBehaviour.IsBallCollider(other)) return;
        var body = ball.rigidbody;
        if (body is not null && body.IsAlive())
        {
            var n = transform.up.Normalized();
            var v = body.velocity;
            var across = v - n * Vector3.Dot(v, n);
            var bounced = across + n * force;
            if (bounced.IsFinite()) body.velocity = bounced;
        }
        var source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        source.spatialBlend = 1f;
        source.spread = 360f;
        Audio.PlaySoundTrampoline(source);
        BouncePad();
    }

    void BouncePad()
    {
        var pad = trampoline;
        if (pad is null || !pad.IsAlive()) return;
        var t = pad.transform;
        if (firstTime)
        {
            trampolineInitialY = t.localPosition.Y;
            firstTime = false;
        }
        animationSeq?.Kill();
        float Y() => t.localPosition.Y;
        void SetY(float y) { var p = t.localPosition; t.localPosition = new Vector3(p.X, y, p.Z); }
        var seq = Tweening.Sequence().SetUpdate(TimeBasis.Game).SetTarget(t);
        seq.Append(Tweening.To(Y, SetY, trampolineInitialY + 0.4f, 0.08f).SetEase(Ease.Linear).SetTarget(t));
        seq.Append(Tweening.To(Y, SetY, trampolineInitialY, 0.08f).SetEase(Ease.Linear).SetTarget(t));
        animationSeq = seq;
    }

    protected override void OnDestroy() => animationSeq?.Kill();
}

/// <summary>
/// A loose box the ball can shove off the track. Once it has fallen more than <see cref="fallDistance"/> below
/// its level-ready height it dies: still, kinematic and invisible until a world reset puts it back. It keeps
/// its motion across a pause.
/// </summary>
public class PushObject : Component
{
    public float fallDistance = 50f;
    [NonSerialized] public float initialHeight;
    [NonSerialized] public Vector3 initialPosition;
    [NonSerialized] public Quaternion initialRotation = Quaternion.Identity;
    [NonSerialized] public bool dead;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] public MeshRenderer? renderer;
    [NonSerialized] public Collider? collider;
    [NonSerialized] public Vector3 freezedVelocity;
    [NonSerialized] public Vector3 freezedAngularVelocity;
    [NonSerialized] bool placed;
    [NonSerialized] readonly ElementEvents events = new();

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        renderer = GetComponent<MeshRenderer>();
        collider = GetComponent<Collider>();
        events.Subscribe(OnLevelReady, OnWorldReset, OnGameFreeze, OnGameUnfreeze);
    }

    protected override void OnDestroy() => events.Unsubscribe();

    bool hasBody => ElementTime.Alive(rigidbody);

    /// <summary>The home pose is taken once; a restarted level keeps it.</summary>
    public void OnLevelReady(Transform levelTransform)
    {
        if (levelTransform != transform.root || placed) return;
        initialPosition = transform.position;
        initialRotation = transform.rotation;
        initialHeight = initialPosition.Y;
        if (hasBody) rigidbody!.isKinematic = false;
        dead = false;
        placed = true;
    }

    protected override void LateUpdate()
    {
        if (dead || !placed) return;
        if (initialHeight - transform.position.Y > fallDistance) Die();
    }

    void Die()
    {
        dead = true;
        if (hasBody)
        {
            rigidbody!.velocity = Vector3.Zero;
            rigidbody.angularVelocity = Vector3.Zero;
            rigidbody.isKinematic = true;
        }
        Show(false);
    }

    void Show(bool on)
    {
        if (renderer is not null && renderer.IsAlive()) renderer.enabled = on;
        if (collider is not null && collider.IsAlive()) collider.enabled = on;
    }

    void OnGameFreeze()
    {
        if (!hasBody || rigidbody!.isKinematic) return;
        freezedVelocity = rigidbody.velocity;
        freezedAngularVelocity = rigidbody.angularVelocity;
        rigidbody.velocity = Vector3.Zero;
        rigidbody.angularVelocity = Vector3.Zero;
        rigidbody.detectCollisions = false;
    }

    void OnGameUnfreeze()
    {
        if (!hasBody || rigidbody!.isKinematic) return;
        rigidbody.WakeUp();
        rigidbody.velocity = freezedVelocity;
        rigidbody.angularVelocity = freezedAngularVelocity;
        rigidbody.detectCollisions = true;
    }

    public void OnWorldReset()
    {
        if (!placed) return;
        if (hasBody) { rigidbody!.position = initialPosition; rigidbody.rotation = initialRotation; }
        else transform.SetPositionAndRotation(initialPosition, initialRotation);
        Show(true);
        if (hasBody)
        {
            rigidbody!.isKinematic = false;
            rigidbody.velocity = Vector3.Zero;
            rigidbody.angularVelocity = Vector3.Zero;
        }
        dead = false;
        // a reset while frozen: the unfreeze must not bring back the motion from before the reset
        freezedVelocity = Vector3.Zero;
        freezedAngularVelocity = Vector3.Zero;
    }
}

/// <summary>Impact sounds of a loose body: on every hit, and on sudden changes of its spin.</summary>
public class Obstacle : Component
{
    public AudioClip? soundHit;
    [NonSerialized] public AudioSource? soundSource;
    public bool angularVelocitySound;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] public Vector3 prevVelocity;
    [NonSerialized] public Vector3 prevAngularVelocity;

    protected override void Start()
    {
        rigidbody = GetComponent<Rigidbody>();
        var s = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        s.clip = soundHit;
        s.loop = false;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.maxDistance = 30f;
        s.dopplerLevel = 0.1f;
        soundSource = s;
    }

    /// <summary>The volume of a hit: 0.02 per unit of velocity change.</summary>
    public static float HitVolume(Vector3 velocity, Vector3 previous) => 0.02f * (velocity - previous).Length();

    protected override void OnCollisionEnter(Collision collision)
    {
        var v = ElementTime.Alive(rigidbody) ? rigidbody!.velocity : Vector3.Zero;
        Audio.PlayShotSound(soundHit, HitVolume(v, prevVelocity), soundSource);
    }

    protected override void FixedUpdate()
    {
        if (!ElementTime.Alive(rigidbody)) return;
        var w = rigidbody!.angularVelocity;
        if (angularVelocitySound)
        {
            float m = (w - prevAngularVelocity).Length();
            if (m > 0.8f) Audio.PlayShotSound(soundHit, 0.5f * m, soundSource);
        }
        prevVelocity = rigidbody.velocity;
        prevAngularVelocity = w;
    }
}

/// <summary>Removes its object once it has fallen <see cref="fallDistance"/> below where it was first seen after
/// the level loaded. Such objects do not come back on a world reset.</summary>
public class DestroyOnFall : Component
{
    public float fallDistance = 50f;
    [NonSerialized] public float initialHeight;
    [NonSerialized] public bool init = true;

    protected override void LateUpdate()
    {
        if (Game.IsLevelLoading()) return;
        if (init)
        {
            initialHeight = transform.position.Y;
            init = false;
        }
        if (initialHeight - transform.position.Y > fallDistance) Destroy(gameObject);
    }
}
