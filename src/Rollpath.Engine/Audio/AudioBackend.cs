using System.Numerics;

namespace Rollpath.Engine;

/// <summary>How loud and where one playing voice is, as computed by the engine.</summary>
public struct VoiceParams
{
    /// <summary>Final gain 0..1 after volume, distance attenuation and the listener's volume.</summary>
    public float volume;
    public float pitch;
    /// <summary>-1 left .. 0 centre .. +1 right.</summary>
    public float pan;
    public bool loop;
}

/// <summary>
/// Plays sound for the engine. The engine keeps all playback state (time, end of play, loops' position) and
/// only tells the backend what to start, change and stop, so a silent backend behaves exactly the same.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True when nothing is heard (no device).</summary>
    bool isSilent { get; }

    /// <summary>Starts a voice from the clip's start position in seconds; returns its id (never 0).</summary>
    int Play(AudioClip clip, float startTime, VoiceParams p);
    void Update(int voice, VoiceParams p);
    void SetPaused(int voice, bool paused);
    void Stop(int voice);
    /// <summary>Called once per frame after all voices were updated.</summary>
    void EndFrame();
    /// <summary>Frees what was loaded for the clip.</summary>
    void Release(AudioClip clip);
    void Shutdown();
}

/// <summary>The backend used headless and when there is no audio device: it plays nothing and remembers the voices.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Dictionary<int, (AudioClip clip, VoiceParams p, bool paused)> voices = new();
    int nextVoice;

    public bool isSilent => true;
    public int playCount { get; private set; }
    public int activeVoiceCount => voices.Count;
    public IEnumerable<(AudioClip clip, VoiceParams p, bool paused)> activeVoices => voices.Values;

    public int Play(AudioClip clip, float startTime, VoiceParams p)
    {
        int id = ++nextVoice;
        voices[id] = (clip, p, false);
        playCount++;
        return id;
    }

    public void Update(int voice, VoiceParams p)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = (v.clip, p, v.paused);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (voices.TryGetValue(voice, out var v)) voices[voice] = (v.clip, v.p, paused);
    }

    public void Stop(int voice) => voices.Remove(voice);
    public void EndFrame() { }
    public void Release(AudioClip clip) { }
    public void Shutdown() => voices.Clear();
}

public enum AudioRolloffMode { Logarithmic, Linear }

/// <summary>Distance attenuation and panning of 3D sources, computed by the engine for every backend.</summary>
public static class AudioMath
{
    /// <summary>Gain for a source at <paramref name="distance"/>: 1 inside the minimum distance; logarithmic
    /// falls as min/d and stays at min/max beyond the maximum; linear falls to 0 at the maximum.</summary>
    public static float Attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance)
    {
        if (!float.IsFinite(distance)) return 0f;
        minDistance = MathF.Max(minDistance, 1e-4f);
        if (distance <= minDistance) return 1f;
        if (mode == AudioRolloffMode.Linear)
        {
            if (maxDistance <= minDistance) return 0f;
            return Math.Clamp(1f - (distance - minDistance) / (maxDistance - minDistance), 0f, 1f);
        }
        float d = maxDistance > minDistance ? MathF.Min(distance, maxDistance) : distance;
        return minDistance / d;
    }

    /// <summary>Final gain and pan of a source heard by a listener (pose given by position and right vector).</summary>
    public static (float gain, float pan) Spatialize(Vector3 source, Vector3 listener, Vector3 listenerRight,
        float volume, float spatialBlend, AudioRolloffMode mode, float minDistance, float maxDistance, float spread)
    {
        spatialBlend = Math.Clamp(spatialBlend, 0f, 1f);
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        if (spatialBlend <= 0f) return (volume, 0f);
        var to = source - listener;
        float dist = to.Length();
        float att = Attenuation(mode, dist, minDistance, maxDistance);
        float gain = volume * (1f + (att - 1f) * spatialBlend);
        float pan = 0f;
        if (dist > 1e-5f)
        {
            pan = Vector3.Dot(to / dist, listenerRight) * spatialBlend;
            pan *= 1f - Math.Clamp(spread, 0f, 180f) / 180f;
        }
        return (gain, Math.Clamp(pan, -1f, 1f));
    }
}
