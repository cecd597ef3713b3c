using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// A simple emitter of coloured, camera-facing squares: bursts or a steady rate, each particle with a
/// lifetime, a start speed inside a cone around the object's up axis, gravity, and a fade at the end of
/// its life. Enough for confetti and sparkles. Particles live in world space and move in game time.
/// </summary>
public sealed class ParticleSystem : Component
{
    public float duration = 1f;
    public bool loop;
    public bool playOnAwake = true;
    public float startLifetime = 2f;
    public float startSpeed = 5f;
    /// <summary>Extra random speed added to each particle, 0..this.</summary>
    public float startSpeedRandom = 0f;
    public float startSize = 0.15f;
    public Color startColor = Color.white;
    /// <summary>When not empty, each particle takes one of these colours at random (confetti).</summary>
    public Color[] colors = Array.Empty<Color>();
    public float gravityModifier = 1f;
    /// <summary>Half-angle of the emission cone in degrees (0 = straight along up, 180 = every direction).</summary>
    public float coneAngle = 25f;
    /// <summary>Particles emitted at each start of a cycle.</summary>
    public int burstCount = 30;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime;
    public int maxParticles = 1000;
    /// <summary>Share of the lifetime over which a particle fades out at its end.</summary>
    public float fadeOut = 0.3f;
    public int randomSeed = 1;
    public Material? material;

    internal struct Particle
    {
        public Vector3 position, velocity;
        public Color color;
        public float size, age, lifetime;
    }

    [NonSerialized] internal readonly List<Particle> particles = new();
    [NonSerialized] bool playing, emitting, paused;
    [NonSerialized] float cycleTime, rateAccumulator;
    [NonSerialized] GameRandom? random;

    public static readonly Vector3 Gravity = new(0, -9.81f, 0);

    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && emitting && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && particles.Count == 0;
    public int particleCount => particles.Count;

    protected override void Awake()
    {
        random = new GameRandom(randomSeed);
    }

    protected override void OnEnable()
    {
        RenderRegistry.Of(this)?.particleSystems.Add(this);
        if (playOnAwake && !playing) Play();
    }

    protected override void OnDisable() => RenderRegistry.Of(this)?.particleSystems.Remove(this);

    public void Play()
    {
        if (paused) { paused = false; return; }
        if (playing) return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        rateAccumulator = 0f;
        Emit(burstCount);
    }

    public void Pause() { if (playing) paused = true; }

    /// <summary>Stops emitting; live particles finish their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        playing = particles.Count > 0 && !clear;
        paused = false;
        if (clear) particles.Clear();
    }

    public void Clear() => particles.Clear();

    public void Simulate(float t)
    {
        if (t > 0f) Advance(t);
    }

    /// <summary>Emits particles at the object's position now.</summary>
    public void Emit(int count)
    {
        random ??= new GameRandom(randomSeed);
        count = Math.Min(count, Math.Max(0, maxParticles - particles.Count));
        var origin = transform.position;
        var rot = transform.rotation;
        float cone = Math.Clamp(coneAngle, 0f, 180f) * MathEx.Deg2Rad;
        for (int i = 0; i < count; i++)
        {
            // uniform direction inside the cone around local up
            float cosMax = MathF.Cos(cone);
            float z = 1f - random.NextValue() * (1f - cosMax);
            float phi = random.NextValue() * MathF.PI * 2f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            var local = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
            var dir = Vector3.Transform(local, rot);
            float speed = startSpeed + startSpeedRandom * random.NextValue();
            var color = colors.Length > 0 ? colors[random.Range(0, colors.Length)] : startColor;
            particles.Add(new Particle
            {
                position = origin, velocity = dir * speed, color = color,
                size = startSize, age = 0f, lifetime = MathF.Max(0.01f, startLifetime),
            });
        }
        if (count > 0) playing = true;
    }

    protected override void Update()
    {
        if (paused) return;
        Advance(Time.deltaTime);
    }

    void Advance(float dt)
    {
        if (dt <= 0f) return;
        var g = Gravity * gravityModifier;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += dt;
            if (p.age >= p.lifetime) { particles.RemoveAt(i); continue; }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            particles[i] = p;
        }
        if (playing && emitting)
        {
            cycleTime += dt;
            if (rateOverTime > 0f)
            {
                rateAccumulator += rateOverTime * dt;
                int n = (int)rateAccumulator;
                rateAccumulator -= n;
                if (n > 0) Emit(n);
            }
            if (cycleTime >= duration)
            {
                if (loop) { cycleTime -= MathF.Max(duration, 1e-3f); Emit(burstCount); }
                else emitting = false;
            }
        }
        if (playing && !emitting && particles.Count == 0) playing = false;
    }

    /// <summary>Colour of a particle now, alpha faded over the end of its life.</summary>
    internal Color ColorOf(in Particle p)
    {
        float f = Math.Clamp(fadeOut, 0f, 1f);
        float left = 1f - p.age / p.lifetime;
        float a = f > 0f ? Math.Clamp(left / f, 0f, 1f) : 1f;
        var c = p.color;
        c.a *= a;
        return c;
    }
}
