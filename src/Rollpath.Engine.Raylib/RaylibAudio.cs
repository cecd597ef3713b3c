using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollpath.Engine.Raylib;

/// <summary>
/// Real audio through raylib. Each clip is loaded once as a sound; each voice plays an alias of it (a voice
/// that starts part-way in gets its own cropped sound). Loops are restarted when their sound ends.
/// Never created without a ready device: use <see cref="Create"/>, which falls back to silence.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipEntry { public Sound sound; public int version; }

    sealed class VoiceEntry
    {
        public Sound sound;
        public bool ownsSound;
        public AudioClip clip = null!;
        public VoiceParams p;
        public bool paused;
    }

    readonly Dictionary<int, ClipEntry> clips = new();
    readonly Dictionary<int, VoiceEntry> voices = new();
    int nextVoice;
    bool closed;

    RaylibAudioBackend() { }

    public bool isSilent => false;
    public int voiceCount => voices.Count;

    /// <summary>Opens the default audio device; with none, logs it and answers a silent backend.</summary>
    public static IAudioBackend Create()
    {
        AudioClip.decoder ??= Decode;
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            Log.Warning("Audio: no sound device could be opened; playing silently");
            return new SilentAudioBackend();
        }
        return new RaylibAudioBackend();
    }

    /// <summary>Decodes a sound file raylib can read (ogg, mp3, flac, wav, qoa); null when it cannot.</summary>
    static (float[] data, int channels, int frequency)? Decode(string path)
    {
        var wave = LoadWave(path);
        if (!IsWaveValid(wave))
        {
            UnloadWave(wave);
            return null;
        }
        try
        {
            int n = (int)(wave.SampleCount * wave.Channels);
            var samples = LoadWaveSamples(wave);
            var data = new float[n];
            for (int i = 0; i < n; i++) data[i] = samples[i];
            UnloadWaveSamples(samples);
            return (data, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally { UnloadWave(wave); }
    }

    static Sound SoundFrom(AudioClip clip, int startFrame)
    {
        var src = clip.rawData;
        int ch = clip.channels;
        startFrame = Math.Clamp(startFrame, 0, clip.samples);
        int count = (clip.samples - startFrame) * ch;
        var pcm = new short[Math.Max(count, ch)];
        for (int i = 0; i < count; i++) pcm[i] = (short)Math.Clamp((int)(src[startFrame * ch + i] * 32767f), -32768, 32767);
        fixed (short* p = pcm)
        {
            // raylib counts frames here (a frame holds one sample per channel).
            var wave = new Wave { SampleCount = (uint)(pcm.Length / ch), SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)ch, Data = p };
            return LoadSoundFromWave(wave);
        }
    }

    Sound BaseSound(AudioClip clip)
    {
        if (!clips.TryGetValue(clip.id, out var e) || e.version != clip.version)
        {
            if (e is not null) FreeClip(clip.id, e);
            e = new ClipEntry { sound = SoundFrom(clip, 0), version = clip.version };
            clips[clip.id] = e;
        }
        return e.sound;
    }

    public int Play(AudioClip clip, float startTime, VoiceParams p)
    {
        if (closed) return 0;
        var v = new VoiceEntry { clip = clip, p = p };
        int startFrame = (int)(startTime * clip.frequency);
        if (startFrame > 0)
        {
            v.sound = SoundFrom(clip, startFrame);
            v.ownsSound = true;
        }
        else
        {
            var baseSound = BaseSound(clip);
            // An alias of an invalid sound crashes raylib, so only alias valid ones.
            if (!IsSoundValid(baseSound)) return ++nextVoice;
            v.sound = LoadSoundAlias(baseSound);
        }
        int id = ++nextVoice;
        voices[id] = v;
        if (IsSoundValid(v.sound))
        {
            Apply(v, p, force: true);
            PlaySound(v.sound);
        }
        return id;
    }

    static void Apply(VoiceEntry v, VoiceParams p, bool force)
    {
        if (force || v.p.volume != p.volume) SetSoundVolume(v.sound, p.volume);
        if (force || v.p.pitch != p.pitch) SetSoundPitch(v.sound, p.pitch);
        // raylib pans 0 right .. 1 left with 0.5 in the middle.
        if (force || v.p.pan != p.pan) SetSoundPan(v.sound, 0.5f - Math.Clamp(p.pan, -1f, 1f) * 0.5f);
        v.p = p;
    }

    public void Update(int voice, VoiceParams p)
    {
        if (voices.TryGetValue(voice, out var v) && IsSoundValid(v.sound)) Apply(v, p, force: false);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.paused == paused) return;
        v.paused = paused;
        if (!IsSoundValid(v.sound)) return;
        if (paused) PauseSound(v.sound); else ResumeSound(v.sound);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        FreeVoice(v);
    }

    static void FreeVoice(VoiceEntry v)
    {
        if (!IsSoundValid(v.sound)) return;
        StopSound(v.sound);
        if (v.ownsSound) UnloadSound(v.sound);
        else UnloadSoundAlias(v.sound);
    }

    public void EndFrame()
    {
        foreach (var v in voices.Values)
        {
            if (!v.p.loop || v.paused || !IsSoundValid(v.sound) || IsSoundPlaying(v.sound)) continue;
            if (v.ownsSound)
            {
                // A loop that started part-way continues from the clip's start.
                UnloadSound(v.sound);
                v.ownsSound = false;
                var baseSound = BaseSound(v.clip);
                if (!IsSoundValid(baseSound)) continue;
                v.sound = LoadSoundAlias(baseSound);
                Apply(v, v.p, force: true);
            }
            PlaySound(v.sound);
        }
    }

    public void Release(AudioClip clip)
    {
        foreach (var (id, v) in voices.ToArray())
            if (ReferenceEquals(v.clip, clip)) { voices.Remove(id); FreeVoice(v); }
        if (clips.TryGetValue(clip.id, out var e)) FreeClip(clip.id, e);
    }

    void FreeClip(int id, ClipEntry e)
    {
        // Aliases of the old sound must go first.
        foreach (var (vid, v) in voices.ToArray())
            if (v.clip.id == id && !v.ownsSound) { voices.Remove(vid); FreeVoice(v); }
        if (IsSoundValid(e.sound)) UnloadSound(e.sound);
        clips.Remove(id);
    }

    public void Shutdown()
    {
        if (closed) return;
        foreach (var v in voices.Values) FreeVoice(v);
        voices.Clear();
        foreach (var e in clips.Values) if (IsSoundValid(e.sound)) UnloadSound(e.sound);
        clips.Clear();
        CloseAudioDevice();
        closed = true;
    }
}
