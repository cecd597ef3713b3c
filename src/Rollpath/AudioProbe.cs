/*
 * Exercises the audio system without a window and turns the outcome into an exit code, 0 for ok
 * and 1 for fail. Run hands a backend to the audio system of a headless host, starts sources on
 * clips synthesized by Tone, and steps sixty frames while it plays, pauses and resumes them.
 * Playback is sampled before the sources stop and the stream's release one frame after, so the
 * order of these steps matters.
 */
using Rollpath.Engine;
using Rollpath.Engine.Raylib;

namespace Rollpath;

/// <summary>
/// Checks the audio path without a window: opens the device (or falls back to silence), plays a looping
/// source and one-shots of generated tones for a second of frames, and prints one result line.
/// </summary>
internal static class AudioProbe
{
    public static int Run()
    {
        int errors = 0;
        // Subscribed before the backend is created, so an error logged while the device opens also
        // fails the probe.
        Log.Written += (level, _) => { if (level >= LogLevel.Error) errors++; };
        var backend = RaylibAudioBackend.Create();
        using var host = HeadlessHost.Create();
        var audio = AudioSystem.Of(host.engine)!;
        audio.backend = backend;

        new GameObject("Listener").AddComponent<AudioListener>();
        var go = new GameObject("Source");
        go.transform.position = new System.Numerics.Vector3(3, 0, 0);
        var src = go.AddComponent<AudioSource>();
        src.clip = Tone("hum", 220f, 0.25f, 2);
        src.loop = true;
        src.spatialBlend = 1f;
        src.Play();
        var blip = Tone("blip", 880f, 0.1f, 1);
        // a clip as long as a music track plays as a stream
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.clip = Tone("music", 330f, 10f, 1);
        music.loop = true;
        music.Play();
        for (int i = 0; i < 60; i++)
        {
            if (i % 15 == 0) src.PlayOneShot(blip, 0.5f);
            if (i == 30) music.Pause();
            if (i == 35) music.UnPause();
            host.Step(1);
            Thread.Sleep(2);
        }
        bool looping = src.isPlaying && music.isPlaying;
        var real = backend as RaylibAudioBackend;
        // Without a real backend there are no stream counters to read and the check passes;
        // otherwise exactly one voice may be streaming.
        bool streamed = real is null || (real.streamingVoiceCount == 1 && real.streamedFrames > 0);
        src.Stop();
        music.Stop();
        host.Step(1);
        streamed &= real is null || real.streamingVoiceCount == 0;
        string device = backend.isSilent ? "silent" : "real";
        bool ok = looping && streamed && !src.isPlaying && errors == 0;
        Console.WriteLine($"audio-probe: device={device} looping={looping} streamed={streamed} stopped={!src.isPlaying} errors={errors} result={(ok ? "ok" : "fail")}");
        return ok ? 0 : 1;
    }

    static AudioClip Tone(string name, float hz, float seconds, int channels)
    {
        const int rate = 22050;
        int frames = (int)(rate * seconds);
        var data = new float[frames * channels];
        for (int f = 0; f < frames; f++)
        {
            // Linear fade over 10 ms (220.5 frames) at both ends, which avoids a jump in the
            // signal; frame 110 has a gain of about 0.5.
            float env = MathF.Min(1f, MathF.Min(f, frames - f) / (rate * 0.01f));
            float s = MathF.Sin(2f * MathF.PI * hz * f / rate) * 0.4f * env;
            for (int c = 0; c < channels; c++) data[f * channels + c] = s;
        }
        var clip = AudioClip.Create(name, frames, channels, rate);
        clip.SetData(data, 0);
        return clip;
    }
}
