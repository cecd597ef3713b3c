/*
 * Checks audio playback without a sound device, by stepping a headless engine and reading the
 * voices held by its silent backend. xUnit builds a new instance of the class per test, so a test
 * gets its own host, and Dispose shuts it down. Clip makes a sine tone of known length and Source
 * attaches it to a new object. The playback tests then advance time with host.Step and compare the
 * state of the source with the backend's voices.
 */
using System.Numerics;

namespace Rollpath.Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    readonly HeadlessHost host = HeadlessHost.Create();
    readonly SilentAudioBackend silent;

    public AudioTests()
    {
        // The cast throws if the host runs on another backend. It sits in the constructor because
        // a field initializer cannot read host.
        silent = (SilentAudioBackend)AudioSystem.Of(host.engine)!.backend;
    }

    public void Dispose() => host.Dispose();

    static AudioClip Clip(float seconds, int channels = 1, int rate = 10000)
    {
        // A frame holds one sample per channel: 0.25 s at 10000 Hz is 2500 frames, and stereo
        // doubles the array but not the length.
        int frames = (int)(seconds * rate);
        var c = AudioClip.Create("tone", frames, channels, rate);
        var data = new float[frames * channels];
        for (int i = 0; i < data.Length; i++) data[i] = MathF.Sin(i * 0.1f) * 0.5f;
        c.SetData(data, 0);
        return c;
    }

    AudioSource Source(AudioClip clip, Vector3 pos = default)
    {
        var go = new GameObject("src");
        go.transform.position = pos;
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        return s;
    }

    /// <summary>
    /// Linear falls from 1 at min to 0 at max, so 6 gives (11 - 6) / (11 - 1) = 0.5. Logarithmic is
    /// min / distance with the distance held to max, so 1000 counts as 500 and gives 0.002. NaN
    /// must end as silence.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Linear, 0.5f, 1f, 11f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 6f, 1f, 11f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 20f, 1f, 11f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 1f, 500f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 1f, 500f, 0.002f)]
    [InlineData(AudioRolloffMode.Logarithmic, float.NaN, 1f, 500f, 0f)]
    public void DistanceAttenuation(AudioRolloffMode mode, float distance, float min, float max, float expected)
    {
        Assert.Equal(expected, AudioMath.Attenuation(mode, distance, min, max), 4);
    }

    [Fact]
    public void OneShotClipEndsAfterItsLengthLoopKeepsPlaying()
    {
        var once = Source(Clip(0.25f));
        var looped = Source(Clip(0.1f));
        looped.loop = true;
        once.Play();
        looped.Play();
        Assert.True(once.isPlaying);
        host.Step(6);
        Assert.Equal(2, silent.activeVoiceCount);
        Assert.True(once.time > 0.05f);
        // With the six steps before, about 0.3 s have passed, beyond the 0.25 s clip.
        host.Step(12);
        Assert.False(once.isPlaying);
        Assert.True(looped.isPlaying);
        Assert.InRange(looped.time, 0f, 0.1f);
        Assert.Equal(1, silent.activeVoiceCount);
        looped.Stop();
        host.Step();
        Assert.Equal(0, silent.activeVoiceCount);
    }

    [Fact]
    public void TimeRunsInRealTimeTimesPitchAndPauseFreezesIt()
    {
        var s = Source(Clip(10f));
        s.pitch = 2f;
        s.Play();
        // Audio must ignore the game's time scale: 30 steps of about 1/60 s at pitch 2 still
        // advance the clip by 1 s.
        Time.timeScale = 0f;
        host.Step(30);
        Assert.Equal(1f, s.time, 1);
        s.Pause();
        host.Step(30);
        Assert.Equal(1f, s.time, 1);
        Assert.False(s.isPlaying);
        Assert.True(silent.activeVoices.Single().paused);
        s.UnPause();
        host.Step(30);
        Assert.Equal(2f, s.time, 1);
    }

    [Fact]
    public void SpatialSourcesFadeWithDistanceAndPanTowardsTheirSide()
    {
        var listener = new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(Clip(5f), new Vector3(4, 0, 0));
        s.spatialBlend = 1f;
        s.rolloffMode = AudioRolloffMode.Linear;
        s.minDistance = 2f;
        s.maxDistance = 6f;
        s.volume = 0.8f;
        s.Play();
        host.Step();
        var v = silent.activeVoices.Single().p;
        // Distance 4 between 2 and 6 attenuates to (6 - 4) / (6 - 2) = 0.5, times the source
        // volume 0.8.
        Assert.Equal(0.4f, v.volume, 3);
        Assert.True(v.pan > 0.9f);
        listener.transform.rotation = MathEx.Euler(0, 180, 0);
        host.Step();
        Assert.True(silent.activeVoices.Single().p.pan < -0.9f);
        // Without spatial blend the distance drops out, and 0.8 times the listener volume 0.5
        // gives 0.4 again.
        AudioListener.volume = 0.5f;
        s.spatialBlend = 0f;
        host.Step();
        Assert.Equal(0.4f, silent.activeVoices.Single().p.volume, 3);
    }

    [Fact]
    public void OneShotsPlayOnTopAndDisablingStopsEverything()
    {
        var s = Source(Clip(2f));
        s.Play();
        s.PlayOneShot(Clip(0.05f), 0.5f);
        s.PlayOneShot(Clip(0.05f));
        host.Step();
        Assert.Equal(3, silent.activeVoiceCount);
        host.Step(6);
        Assert.Equal(1, silent.activeVoiceCount);
        // No step follows, so the voices must be released inside SetActive itself.
        s.gameObject.SetActive(false);
        Assert.Equal(0, silent.activeVoiceCount);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PlayOnAwakePlaysWhenEnabled()
    {
        var go = new GameObject("music");
        // Adding the source to an inactive object delays its Awake until the clip is assigned.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = Clip(1f);
        go.SetActive(true);
        Assert.True(s.isPlaying);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void WavRoundTripAndBadFiles(int channels)
    {
        var clip = Clip(0.1f, channels, 22050);
        var back = AudioClip.FromWav("x", clip.ToWav(), out var error)!;
        Assert.Null(error);
        Assert.Equal((clip.samples, channels, 22050), (back.samples, back.channels, back.frequency));
        var a = new float[clip.samples * channels];
        var b = new float[a.Length];
        clip.GetData(a, 0);
        back.GetData(b, 0);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i], b[i], 0.0001f);

        Assert.Null(AudioClip.FromWav("bad", new byte[] { 1, 2, 3 }, out error));
        Assert.NotNull(error);
        // Thirty bytes are fewer than the 44 of a plain PCM WAV header, so the cut comes before
        // the samples.
        var truncated = clip.ToWav()[..30];
        Assert.Null(AudioClip.FromWav("short", truncated, out _));
        using var log = Log.Capture();
        Assert.Null(AudioClip.LoadFromFile("/nonexistent/x.ogg"));
        Assert.Single(log.AtLeast(LogLevel.Error));
    }
}
