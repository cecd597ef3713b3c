/*
 * Turns rigid body motion into sound by comparing the velocities of the current physics step with
 * those stored at the end of the step before. Collision callbacks and FixedUpdate both read the
 * stored values, so FixedUpdate must overwrite them only after its own comparison. In
 * SoundEmitter, FixedUpdate also sets targets for the rolling loop and Update eases the audible
 * loop towards them, while the freeze events cut it to silence. CollisionSoundEmitter has no loop
 * and no freeze handling: it depends on the game state and uses squared velocity changes for
 * loudness.
 */
using System.Numerics;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>
/// 3D sounds of a physics object: an impact sound on contact, a sound on sudden spin changes and a rolling loop
/// that follows its speed while it touches something. One-shots go through <see cref="Audio.PlayShotSound"/>, so
/// the sound-effects switch and the clip's volume scale apply.
/// </summary>
public class SoundEmitter : Component
{
    public AudioClip? sound;
    public AudioClip? soundRoll;
    public bool playOnCollision = true;
    public bool playOnAngularVelocityChange = false;
    public bool playRollSound = false;
    public float soundScale = 1f;

    [NonSerialized] public AudioSource? soundSource;
    [NonSerialized] public AudioSource? soundSourceRoll;
    /// <summary>Target volume of the rolling loop (before the clip's scale).</summary>
    [NonSerialized] public float soundRollVolume;
    [NonSerialized] public float soundRollPitch = 1f;
    [NonSerialized] public Rigidbody? rigidbody;
    /// <summary>
    /// While true, FixedUpdate and Update return early, but the collision callbacks still run, so
    /// the contact count stays right across a freeze.
    /// </summary>
    [NonSerialized] public bool freezed;
    /// <summary>Open contacts.</summary>
    [NonSerialized] public int contacts;
    /// <summary>
    /// Velocity at the end of the last FixedUpdate that was not skipped; impacts are measured
    /// against it.
    /// </summary>
    [NonSerialized] public Vector3 prevVelocity;
    [NonSerialized] public Vector3 prevAngularVelocity;
    [NonSerialized] bool subscribed;

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        soundSource = NewSource(gameObject, sound, loop: false);
        soundSourceRoll = NewSource(gameObject, soundRoll, loop: true);
        // Starts the loop silent, so Update fades it in instead of letting it begin at full
        // volume.
        soundSourceRoll.volume = 0f;
        if (playRollSound) Audio.SetRollingSoundMode(RollingMode.previousMode, soundSourceRoll);
        EventManager.GameFreezeEvent += OnGameFreeze;
        EventManager.GameUnfreezeEvent += OnGameUnfreeze;
        subscribed = true;
    }

    /// <summary>Takes clips and switches set after creation (code that adds the component and then fills it).</summary>
    protected override void Start()
    {
        if (soundSource is not null && soundSource.clip != sound) soundSource.clip = sound;
        if (soundSourceRoll is not null && soundRoll is not null && soundSourceRoll.clip != soundRoll) soundSourceRoll.clip = soundRoll;
        // Covers playRollSound being switched on after Awake, which skipped this call while the
        // switch was still off.
        if (playRollSound && soundSourceRoll is not null && !soundSourceRoll.isPlaying)
            Audio.SetRollingSoundMode(RollingMode.previousMode, soundSourceRoll);
    }

    protected override void OnDestroy()
    {
        // Unsubscribes only what Awake subscribed. Without the removal the events would keep a
        // reference to the destroyed emitter and go on calling it.
        if (!subscribed) return;
        EventManager.GameFreezeEvent -= OnGameFreeze;
        EventManager.GameUnfreezeEvent -= OnGameUnfreeze;
        subscribed = false;
    }

    /// <summary>A source with the emitters' 3D settings: linear roll-off to 30 units, full 3D, 360° spread.</summary>
    internal static AudioSource NewSource(GameObject go, AudioClip? clip, bool loop)
    {
        // Adds another source at each call, so an object with a SoundEmitter carries at least two;
        // use the fields to tell them apart.
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.spatialBlend = 1f;
        s.spread = 360f;
        s.maxDistance = 30f;
        s.dopplerLevel = 0.1f;
        return s;
    }

    void OnGameFreeze()
    {
        freezed = true;
        if (!playRollSound) return;
        // Both the target and the audible level go to zero here, because Update no longer eases
        // the volume while frozen. After the unfreeze the loop fades up from silence.
        soundRollVolume = 0f;
        if (soundSourceRoll is not null && soundSourceRoll.IsAlive())
        {
            soundSourceRoll.volume = 0f;
            Audio.SetRollingLevel(soundSourceRoll, 0f);
        }
    }

    void OnGameUnfreeze() => freezed = false;

    Vector3 Velocity => rigidbody is not null && rigidbody.IsAlive() ? rigidbody.velocity : Vector3.Zero;

    protected override void OnCollisionEnter(Collision collision)
    {
        contacts++;
        if (!playOnCollision) return;
        if (soundSource is null || !soundSource.IsAlive())
        {
            Log.Warning("WTF: SoundEmitter soundSource = null");
            return;
        }
        // Loudness grows linearly with the velocity change since the last step: a change of 10 at
        // scale 1 gives 0.2.
        Audio.PlayShotSound(sound, (Velocity - prevVelocity).Length() * 0.02f * soundScale, soundSource);
    }

    /// <summary>
    /// Held at zero so that an exit without a counted enter cannot make the count negative and hide
    /// a later contact.
    /// </summary>
    protected override void OnCollisionExit(Collision collision) => contacts = Math.Max(0, contacts - 1);

    protected override void FixedUpdate()
    {
        var rb = rigidbody;
        if (freezed || rb is null || !rb.IsAlive()) return;
        var v = rb.velocity;
        var w = rb.angularVelocity;
        // Compares vectors, so a change of axis or direction counts too: spin going from 0.5 to
        // -0.5 about one axis is a change of 1.0 and passes. The spin only triggers the sound; its
        // loudness comes from the change in linear velocity.
        if (playOnAngularVelocityChange && (w - prevAngularVelocity).Length() > 0.8f)
        {
            if (soundSource is null || !soundSource.IsAlive()) Log.Warning("WTF: SoundEmitter soundSource = null");
            else Audio.PlayShotSound(sound, soundScale * (v - prevVelocity).Length() * 0.02f * MathF.PI, soundSource);
        }
        if (playRollSound)
        {
            if (contacts < 1) soundRollVolume = 0f;
            else
            {
                float speed = v.Length();
                // Quadratic, full at speed 20: speed 5 gives 0.0625 and speed 10 gives 0.25. The
                // pitch is 0.9 at speed 5 and 1 at speed 10.
                soundRollVolume = Math.Clamp(speed * speed / 400f, 0f, 1f);
                soundRollPitch = MathEx.Lerp(0.8f, 1f, speed / 10f);
            }
        }
        prevVelocity = v;
        prevAngularVelocity = w;
    }

    protected override void Update()
    {
        if (freezed || !playRollSound) return;
        var s = soundSourceRoll;
        if (s is null || !s.IsAlive()) return;
        if (Audio.isEnabledSound)
        {
            if (!s.isPlaying) s.Play();
            float dt = Time.deltaTime;
            // Volume closes its gap ten times faster than pitch: with a frame of 0.02 s, 20%
            // against 2% of the remaining difference.
            Audio.SetRollingSoundValues(
                MathEx.Lerp(Audio.GetRollingSoundVolume(s), soundRollVolume, dt * 10f),
                MathEx.Lerp(s.pitch, soundRollPitch, dt), s);
        }
        else if (s.isPlaying) s.Stop();
    }
}

/// <summary>Impact and spin sounds of a physics object, only while a run is being played.</summary>
public class CollisionSoundEmitter : Component
{
    public AudioClip? sound;
    public bool playOnCollision = true;
    public bool playOnAngularVelocityChange = false;
    public float soundScale = 1f;

    [NonSerialized] public AudioSource? soundSource;
    [NonSerialized] public Rigidbody? rigidbody;
    [NonSerialized] public Vector3 prevVelocity;
    [NonSerialized] public Vector3 prevAngularVelocity;

    protected override void Start()
    {
        rigidbody = GetComponent<Rigidbody>();
        soundSource = SoundEmitter.NewSource(gameObject, sound, loop: false);
    }

    Vector3 Velocity => rigidbody is not null && rigidbody.IsAlive() ? rigidbody.velocity : Vector3.Zero;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Game.gameState != GameState.Playing || !playOnCollision) return;
        if (soundSource is null || !soundSource.IsAlive())
        {
            Log.Warning("WTF: CollisionSoundEmitter soundSource = null");
            return;
        }
        // Squared, so light touches nearly vanish: at scale 1 a change of 2 gives 0.02 and a
        // change of 10 gives 0.5.
        float dv = (Velocity - prevVelocity).Length();
        Audio.PlayShotSound(sound, dv * dv * 0.005f * soundScale, soundSource);
    }

    protected override void FixedUpdate()
    {
        var rb = rigidbody;
        if (rb is null || !rb.IsAlive()) return;
        var v = rb.velocity;
        var w = rb.angularVelocity;
        if (!rb.isKinematic && playOnAngularVelocityChange && Game.gameState == GameState.Playing
            && (w - prevAngularVelocity).Length() > 0.8f)
        {
            float dv = (v - prevVelocity).Length();
            if (soundSource is null || !soundSource.IsAlive()) Log.Warning("WTF: CollisionSoundEmitter soundSource = null");
            else Audio.PlayShotSound(sound, soundScale * dv * dv * 0.001f * MathF.PI, soundSource);
        }
        // Stored even when not playing or kinematic, so the first sound of a run is measured
        // against the previous step and not an old velocity.
        prevVelocity = v;
        prevAngularVelocity = w;
    }
}

/// <summary>Scene marker without behaviour.</summary>
public class AudioManager : Component { }

/// <summary>Scene marker without behaviour.</summary>
public class AudioPlayer : Component { }
