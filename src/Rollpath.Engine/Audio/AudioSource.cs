using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// Plays clips at its object's position. Playback time runs in real time times <see cref="pitch"/> and is kept
/// by the engine, so <see cref="isPlaying"/> and <see cref="time"/> behave the same with or without a sound
/// device. With <see cref="spatialBlend"/> above 0 the volume falls with the distance to the listener
/// (<see cref="rolloffMode"/> between <see cref="minDistance"/> and <see cref="maxDistance"/>) and the sound pans.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;
    public bool mute;
    public float volume = 1f;
    public float pitch = 1f;
    /// <summary>Stereo pan of 2D sound, -1 left .. 1 right.</summary>
    public float panStereo;
    /// <summary>0 = 2D (no attenuation), 1 = fully 3D.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;
    /// <summary>Spread angle in degrees; 180 and more removes panning.</summary>
    public float spread;
    /// <summary>Kept for the game's settings; the Doppler shift is not simulated.</summary>
    public float dopplerLevel = 1f;
    public int priority = 128;
    public bool ignoreListenerPause;
    public bool ignoreListenerVolume;

    internal sealed class Voice
    {
        public AudioClip clip = null!;
        public float time;
        public float volumeScale = 1f;
        public bool loop;
        public int backendId;
        public bool paused;
        public float delay;
    }

    [NonSerialized] internal Voice? main;
    [NonSerialized] internal readonly List<Voice> oneShots = new();
    [NonSerialized] bool userPaused;

    /// <summary>True from <see cref="Play"/> until the clip ends (never for a looping clip) or <see cref="Stop"/>; false while paused.</summary>
    public bool isPlaying => main is not null && !userPaused;

    /// <summary>Playback position of the main clip in seconds.</summary>
    public float time
    {
        get => main?.time ?? 0f;
        set
        {
            if (main is null || !float.IsFinite(value)) return;
            float len = main.clip.length;
            main.time = Math.Clamp(value, 0f, MathF.Max(0f, len));
            AudioSystem.Of(this)?.Restart(this, main);
        }
    }

    public int timeSamples
    {
        get => main is null ? 0 : (int)(main.time * main.clip.frequency);
        set { if (main is not null) time = value / (float)main.clip.frequency; }
    }

    protected override void OnEnable()
    {
        AudioSystem.Of(this)?.sources.Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        StopOneShots();
        AudioSystem.Of(this)?.sources.Remove(this);
    }

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float delay)
    {
        if (clip is null || !clip.IsAlive()) return;
        var sys = AudioSystem.Of(this);
        if (main is not null) sys?.StopVoice(main);
        userPaused = false;
        main = new Voice { clip = clip, loop = loop, delay = MathF.Max(0f, float.IsFinite(delay) ? delay : 0f) };
        if (isActiveAndEnabled) sys?.sources.Add(this);
    }

    public void Stop()
    {
        if (main is not null) AudioSystem.Of(this)?.StopVoice(main);
        main = null;
        userPaused = false;
    }

    public void Pause() { if (main is not null) userPaused = true; }
    public void UnPause() => userPaused = false;

    /// <summary>Plays a clip once on top of whatever plays, at volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !oneShot.IsAlive() || !isActiveAndEnabled) return;
        oneShots.Add(new Voice { clip = oneShot, volumeScale = Math.Clamp(volumeScale, 0f, 1f) });
        AudioSystem.Of(this)?.sources.Add(this);
    }

    void StopOneShots()
    {
        var sys = AudioSystem.Of(this);
        foreach (var v in oneShots) sys?.StopVoice(v);
        oneShots.Clear();
    }

    /// <summary>Plays a clip at a point through a temporary object named "One shot audio", removed when done.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.spatialBlend = 1f;
        src.volume = volume;
        src.Play();
        Destroy(go, clip.length * 1.05f + 0.05f);
    }

    internal bool userPausedState => userPaused;
}

/// <summary>The ears of the scene: the first enabled listener hears every source.</summary>
public sealed class AudioListener : Component
{
    /// <summary>Master volume 0..1.</summary>
    public static float volume = 1f;
    /// <summary>Pauses every source that does not ignore the listener pause.</summary>
    public static bool pause;

    protected override void OnEnable() => AudioSystem.Of(this)?.listeners.Add(this);
    protected override void OnDisable() => AudioSystem.Of(this)?.listeners.Remove(this);
}
