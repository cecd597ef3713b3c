/*
 * Audio voices are timed here by the engine's own clock, and the backend only mirrors them. An
 * AudioSource creates its voices and puts itself in the shared source set; the end-of-frame Update
 * then works out gain, pan and pitch per source and passes each voice to Drive. Drive starts the
 * backend voice on first need, advances the time and reports when the voice has ended. A backend
 * id of 0 means that nothing plays on the backend, so clearing it is enough to have the next Drive
 * start the voice again from its stored time.
 */
using System.Numerics;

namespace Rollpath.Engine;

/// <summary>
/// Drives every playing source once per frame (at the end of the frame): advances play time in real time,
/// ends clips, wraps loops, computes volume and pan against the listener and tells the backend.
/// Every engine gets one with a <see cref="SilentAudioBackend"/>; a desktop host swaps in a real backend.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    IAudioBackend backendField;
    internal readonly IndexedSet<AudioSource> sources = new();
    internal readonly IndexedSet<AudioListener> listeners = new();
    readonly List<AudioSource> finished = new();

    public AudioSystem(IAudioBackend backend) { backendField = backend; }

    public int order => 200;

    /// <summary>The backend in use. Setting it stops what plays on the old one (the sources keep playing on the new one).</summary>
    public IAudioBackend backend
    {
        get => backendField;
        set
        {
            if (value is null || ReferenceEquals(value, backendField)) return;
            // Stopping resets each id to 0 but keeps the voice's time, so the next Update starts
            // it on the new backend where it left off. This must come before the swap, because the
            // ids belong to the old backend.
            foreach (var s in sources.ToArray())
            {
                if (s.main is not null) StopVoice(s.main);
                foreach (var v in s.oneShots) StopVoice(v);
            }
            backendField.Shutdown();
            backendField = value;
        }
    }

    public static AudioSystem? Of(Engine? engine) => engine?.GetSystem<AudioSystem>();
    /// <summary>
    /// An object without a scene falls back to the current engine.
    /// </summary>
    internal static AudioSystem? Of(Component c) => Of(c.gameObject.scene?.engine ?? Engine.current);

    public AudioListener? listener
    {
        get
        {
            foreach (var l in listeners) return l;
            return null;
        }
    }

    internal void StopVoice(AudioSource.Voice v)
    {
        if (v.backendId != 0) backendField.Stop(v.backendId);
        v.backendId = 0;
    }

    /// <summary>
    /// Stopping is enough: the voice keeps its newly set time, and the next Drive calls Play from
    /// there.
    /// </summary>
    internal void Restart(AudioSource s, AudioSource.Voice v) => StopVoice(v);

    void IEngineSystem.OnEndOfFrame() => Update(Time.unscaledDeltaTime);

    /// <summary>Advances all sources by <paramref name="dt"/> real seconds.</summary>
    internal void Update(float dt)
    {
        var l = listener;
        Vector3 lp = Vector3.Zero, lr = Vector3.UnitX;
        if (l is not null && l.IsAlive()) { lp = l.transform.position; lr = l.transform.right; }

        finished.Clear();
        foreach (var s in sources.ToArray())
        {
            if (!s.IsAlive()) { finished.Add(s); continue; }
            bool listenerPaused = AudioListener.pause && !s.ignoreListenerPause;
            float master = s.ignoreListenerVolume ? 1f : Math.Clamp(AudioListener.volume, 0f, 1f);
            var (gain, pan) = AudioMath.Spatialize(s.transform.position, lp, lr, s.volume, s.spatialBlend,
                s.rolloffMode, s.minDistance, s.maxDistance, s.spread);
            // The 2D pan fades out as the blend rises: panStereo 0.8 at blend 0.25 adds 0.8 * 0.75
            // = 0.6.
            if (s.spatialBlend < 1f) pan = Math.Clamp(pan + s.panStereo * (1f - Math.Clamp(s.spatialBlend, 0f, 1f)), -1f, 1f);
            gain *= s.mute ? 0f : master;
            // The lower bound keeps time moving forward, so a zero or negative pitch plays at
            // 0.01.
            float pitch = float.IsFinite(s.pitch) ? Math.Clamp(s.pitch, 0.01f, 3f) : 1f;

            if (s.main is { } m)
            {
                // Copied every frame, so changing loop on the source affects a clip that is
                // already playing.
                m.loop = s.loop;
                if (!Drive(m, dt, gain, pitch, pan, s.userPausedState || listenerPaused)) s.main = null;
            }
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            // One-shots follow the listener pause but not the source's own Pause.
            for (int i = s.oneShots.Count - 1; i >= 0; i--)
            {
                var v = s.oneShots[i];
                if (!Drive(v, dt, gain * v.volumeScale, pitch, pan, listenerPaused)) s.oneShots.RemoveAt(i);
            }
            if (s.main is null && s.oneShots.Count == 0) finished.Add(s);
        }
        foreach (var s in finished) if (s.main is null && s.oneShots.Count == 0) sources.Remove(s);
        backendField.EndFrame();
    }

    /// <summary>Moves one voice on; false when it has ended.</summary>
    bool Drive(AudioSource.Voice v, float dt, float gain, float pitch, float pan, bool paused)
    {
        var p = new VoiceParams { volume = Math.Clamp(gain, 0f, 1f), pitch = pitch, pan = pan, loop = v.loop };
        if (paused)
        {
            // Sent only on the change into pause. Returning here also freezes a pending delay.
            if (v.backendId != 0 && !v.paused) backendField.SetPaused(v.backendId, true);
            v.paused = true;
            return true;
        }
        if (v.paused && v.backendId != 0) backendField.SetPaused(v.backendId, false);
        v.paused = false;

        if (v.delay > 0f)
        {
            v.delay -= dt;
            if (v.delay > 0f) return true;
            // The part of the frame left after the delay goes to playback: delay 0.05 with dt 0.08
            // leaves 0.03 seconds.
            dt = -v.delay;
            v.delay = 0f;
        }
        float len = v.clip.length;
        // Ending empty clips here also keeps a zero length out of the modulo below.
        if (!v.clip.IsAlive() || len <= 0f)
        {
            StopVoice(v);
            return false;
        }
        if (v.backendId == 0) v.backendId = backendField.Play(v.clip, v.time, p);
        else backendField.Update(v.backendId, p);

        v.time += dt * pitch;
        if (v.time >= len)
        {
            // The remainder is kept so loops do not drift: length 2 and time 2.05 continue at
            // 0.05.
            if (v.loop) v.time %= len;
            else
            {
                StopVoice(v);
                v.time = 0f;
                return false;
            }
        }
        return true;
    }

    void IEngineSystem.OnShutdown()
    {
        foreach (var s in sources.ToArray())
        {
            if (s.main is not null) StopVoice(s.main);
            foreach (var v in s.oneShots) StopVoice(v);
        }
        backendField.Shutdown();
    }
}
