using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Core;

/// <summary>An audio backend that plays nothing and writes down every voice the engine starts.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public sealed record Started(int voice, string clip, float startTime, float volume, bool loop, int frame);

    public readonly List<Started> played = new();
    public readonly Dictionary<int, VoiceParams> live = new();
    readonly Dictionary<int, string> clips = new();
    int next;

    public bool isSilent => true;

    public int Play(AudioClip clip, float startTime, VoiceParams p)
    {
        int id = ++next;
        played.Add(new Started(id, clip.name, startTime, p.volume, p.loop, Time.frameCount));
        live[id] = p;
        clips[id] = clip.name;
        return id;
    }

    public void Update(int voice, VoiceParams p) { if (live.ContainsKey(voice)) live[voice] = p; }
    public void SetPaused(int voice, bool paused) { }
    public void Stop(int voice) { live.Remove(voice); }
    public void EndFrame() { }
    public void Release(AudioClip clip) { }
    public void Shutdown() => live.Clear();

    public IEnumerable<string> Names => played.Select(p => p.clip);
    public int Count(string clip) => played.Count(p => p.clip == clip);

    /// <summary>The current gain of the live voices of a clip.</summary>
    public IEnumerable<float> LiveVolumes(string clip) => live.Where(kv => clips[kv.Key] == clip).Select(kv => kv.Value.volume);
}

/// <summary>
/// The session world of the core tests plus the statics of the audio player, camera, core, pool and fade
/// overlay, cleared before and after. With <paramref name="realAssets"/> the repository's assets folder is used.
/// </summary>
public sealed class CoreWorld : IDisposable
{
    public readonly SessionWorld session;
    public readonly RecordingAudioBackend audio = new();

    public CoreWorld(bool realAssets = false)
    {
        ResetStatics();
        session = new SessionWorld(useTempAssets: !realAssets);
        if (realAssets) Assets.root = RepoAssets();
        AudioSystem.Of(host.engine)!.backend = audio;
        GameRandom.InitState(1234);
    }

    public HeadlessHost host => session.host;
    public LogCapture log => session.log;

    public static string RepoAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(a, ".assets-root"))) return a;
        }
        throw new DirectoryNotFoundException("assets");
    }

    public static void ResetStatics()
    {
        SessionWorld.ResetStatics();
        Audio.ResetStatics();
        SoundAssets.ClearCache();
        BallSeams.ResetStatics();
        ConfigParams.ResetStatics();
        BallTorvex.ResetStatics();
        OrbitCamera.ResetStatics();
        CameraViewTrigger.ResetStatics();
        FadeToBlack.ResetStatics();
        Singleton<PoolManager>.ResetSingleton();
        Globals.appState = AppState.unknown;
    }

    /// <summary>A started audio player from the asset store's template (real clips with the real assets).</summary>
    public Audio StartAudio()
    {
        var go = Audio.Build();
        host.Step();
        return go.GetComponent<Audio>()!;
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        session.Dispose();
        ResetStatics();
    }
}
