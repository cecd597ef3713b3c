using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Rollpath.Engine.Raylib;

/// <summary>
/// Real audio through raylib. Each clip is loaded once as a sound; each voice plays an alias of it (a voice
/// that starts part-way in gets its own cropped sound). Loops are restarted when their sound ends.
/// Clips of <see cref="StreamFromSeconds"/> or longer (the music) play as streams fed from the clip's own
/// 16-bit samples, because a loaded sound holds the whole clip converted to the device's 32-bit stereo.
/// Never created without a ready device: use <see cref="Create"/>, which falls back to silence.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipEntry { public Sound sound; public short[]? pcm; public int version; }

    /// <summary>Clips at least this long play as streams.</summary>
    public const float StreamFromSeconds = 8f;

    /// <summary>Frames of one of a stream's two buffers.</summary>
    const int StreamBufferFrames = 8192;

    sealed class VoiceEntry
    {
        public Sound sound;
        public bool ownsSound;
        public AudioClip clip = null!;
        public VoiceParams p;
        public bool paused;
        public bool streaming;
        public AudioStream stream;
        public short[] pcm = Array.Empty<short>();
        /// <summary>The next frame of the clip a streaming voice feeds; past the end once a one-shot is out.</summary>
        public int position;
        public bool ended;
    }

    readonly Dictionary<int, ClipEntry> clips = new();
    readonly Dictionary<int, VoiceEntry> voices = new();
    readonly short[] feedBuffer = new short[StreamBufferFrames * 2];
    int nextVoice;
    bool closed;

    RaylibAudioBackend() { }

    public bool isSilent => false;
    public int voiceCount => voices.Count;
    /// <summary>Voices now playing as streams.</summary>
    public int streamingVoiceCount => voices.Values.Count(v => v.streaming);
    /// <summary>Frames fed to streams since the backend opened.</summary>
    public long streamedFrames { get; private set; }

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

    static short[] Pcm(AudioClip clip, int startFrame)
    {
        var src = clip.rawData;
        int ch = clip.channels;
        startFrame = Math.Clamp(startFrame, 0, clip.samples);
        int count = (clip.samples - startFrame) * ch;
        var pcm = new short[Math.Max(count, ch)];
        for (int i = 0; i < count; i++) pcm[i] = (short)Math.Clamp((int)(src[startFrame * ch + i] * 32767f), -32768, 32767);
        return pcm;
    }

    static Sound SoundFrom(AudioClip clip, int startFrame)
    {
        int ch = clip.channels;
        var pcm = Pcm(clip, startFrame);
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

    short[] ClipPcm(AudioClip clip)
    {
        if (!clips.TryGetValue(clip.id, out var e) || e.version != clip.version)
        {
            if (e is not null) FreeClip(clip.id, e);
            e = new ClipEntry { version = clip.version };
            clips[clip.id] = e;
        }
        return e.pcm ??= Pcm(clip, 0);
    }

    public int Play(AudioClip clip, float startTime, VoiceParams p)
    {
        if (closed) return 0;
        var v = new VoiceEntry { clip = clip, p = p };
        int startFrame = (int)(startTime * clip.frequency);
        if (clip.length >= StreamFromSeconds && clip.channels is 1 or 2 && clip.frequency > 0)
        {
            v.pcm = ClipPcm(clip);
            SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            v.stream = LoadAudioStream((uint)clip.frequency, 16, (uint)clip.channels);
            SetAudioStreamBufferSizeDefault(0);
            if (!IsAudioStreamValid(v.stream)) return ++nextVoice;
            v.streaming = true;
            v.position = Math.Clamp(startFrame, 0, clip.samples);
            Feed(v);
            int sid = ++nextVoice;
            voices[sid] = v;
            Apply(v, p, force: true);
            PlayAudioStream(v.stream);
            return sid;
        }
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

    /// <summary>Fills the stream's processed buffers from the clip: a loop wraps to the start, a one-shot ends
    /// with silence.</summary>
    void Feed(VoiceEntry v)
    {
        int ch = v.clip.channels, total = v.pcm.Length / ch;
        var buffer = feedBuffer;
        for (int round = 0; round < 2 && IsAudioStreamProcessed(v.stream); round++)
        {
            int filled = 0;
            while (filled < StreamBufferFrames && total > 0)
            {
                if (v.position >= total)
                {
                    if (!v.p.loop) { v.ended = true; break; }
                    v.position = 0;
                }
                int n = Math.Min(StreamBufferFrames - filled, total - v.position);
                Array.Copy(v.pcm, v.position * ch, buffer, filled * ch, n * ch);
                filled += n;
                v.position += n;
            }
            if (filled < StreamBufferFrames) Array.Clear(buffer, filled * ch, (StreamBufferFrames - filled) * ch);
            fixed (short* b = buffer) UpdateAudioStream(v.stream, b, StreamBufferFrames);
            streamedFrames += filled;
        }
    }

    static void Apply(VoiceEntry v, VoiceParams p, bool force)
    {
        if (v.streaming)
        {
            if (force || v.p.volume != p.volume) SetAudioStreamVolume(v.stream, p.volume);
            if (force || v.p.pitch != p.pitch) SetAudioStreamPitch(v.stream, p.pitch);
            if (force || v.p.pan != p.pan) SetAudioStreamPan(v.stream, 0.5f - Math.Clamp(p.pan, -1f, 1f) * 0.5f);
            v.p = p;
            return;
        }
        if (force || v.p.volume != p.volume) SetSoundVolume(v.sound, p.volume);
        if (force || v.p.pitch != p.pitch) SetSoundPitch(v.sound, p.pitch);
        // raylib pans 0 right .. 1 left with 0.5 in the middle.
        if (force || v.p.pan != p.pan) SetSoundPan(v.sound, 0.5f - Math.Clamp(p.pan, -1f, 1f) * 0.5f);
        v.p = p;
    }

    public void Update(int voice, VoiceParams p)
    {
        if (voices.TryGetValue(voice, out var v) && (v.streaming || IsSoundValid(v.sound))) Apply(v, p, force: false);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.paused == paused) return;
        v.paused = paused;
        if (v.streaming)
        {
            if (paused) PauseAudioStream(v.stream); else ResumeAudioStream(v.stream);
            return;
        }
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
        if (v.streaming)
        {
            StopAudioStream(v.stream);
            UnloadAudioStream(v.stream);
            v.streaming = false;
            return;
        }
        if (!IsSoundValid(v.sound)) return;
        StopSound(v.sound);
        if (v.ownsSound) UnloadSound(v.sound);
        else UnloadSoundAlias(v.sound);
    }

    public void EndFrame()
    {
        foreach (var v in voices.Values)
        {
            if (v.streaming)
            {
                if (!v.paused && !v.ended) Feed(v);
                continue;
            }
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
            if (v.clip.id == id && (!v.ownsSound || v.streaming)) { voices.Remove(vid); FreeVoice(v); }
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
