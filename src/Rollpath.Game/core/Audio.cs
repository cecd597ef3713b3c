using System.Runtime.CompilerServices;
using Rollpath.Engine;

namespace Rollpath.Game;

/// <summary>Which music plays: <c>unknown</c> keeps the current one.</summary>
public enum MusicMode { unknown = 0, menu = 1, game = 2 }

/// <summary>
/// The game's one audio player, on the object "Audio". The first one to start takes the name
/// "Audio (indestructible)", survives scene loads and makes later ones remove themselves. It owns the listener
/// (it moves onto <see cref="followTarget"/>, the ball, every frame), a music source with two modes and fades on
/// real time, the ball's looping rolling source and an effects source, and the two stored switches
/// "isEnabledSound" and "isEnabledMusic". Every operation is static and does nothing while no player has started.
/// </summary>
public class Audio : Component, IGameAudio
{
    public const string ObjectName = "Audio";
    public const string KeptName = "Audio (indestructible)";
    public const string SoundKey = "isEnabledSound";
    public const string MusicKey = "isEnabledMusic";

    // ---- clips and their volume scales (scene data) ----

    public AudioClip? soundMusicMenu;
    public float soundMusicMenuVolume = 1f;
    public AudioClip? soundMusicGame;
    public float soundMusicGameVolume = 1f;
    public AudioClip? soundRollingFloor;
    public float soundRollingFloorVolume = 1f;
    public AudioClip? soundRollingPipe;
    public float soundRollingPipeVolume = 1f;
    public AudioClip? soundCollisionFloor;
    public float soundCollisionFloorVolume = 1f;
    public AudioClip? soundCollisionPipe;
    public float soundCollisionPipeVolume = 1f;
    public AudioClip? soundCollisionObject;
    public float soundCollisionObjectVolume = 1f;
    public AudioClip? soundGameButton;
    public float soundGameButtonVolume = 1f;
    public AudioClip? soundTrampoline;
    public float soundTrampolineVolume = 1f;
    public AudioClip? soundRespawn;
    public float soundRespawnVolume = 1f;
    public AudioClip? soundLevelFinish;
    public float soundLevelFinishVolume = 1f;
    public AudioClip? soundCheckpoint;
    public float soundCheckpointVolume = 1f;
    public AudioClip? soundButton;
    public float soundButtonVolume = 1f;
    public AudioClip? soundPoint;
    public float soundPointVolume = 1f;
    public AudioClip? soundLife;
    public float soundLifeVolume = 1f;
    public AudioClip? soundLifeMinus;
    public float soundLifeMinusVolume = 1f;
    public AudioClip? soundWildcard;
    public float soundWildcardVolume = 1f;
    public AudioClip? soundWindowOpen;
    public float soundWindowOpenVolume = 1f;
    public AudioClip? soundWindowClose;
    public float soundWindowCloseVolume = 1f;
    public AudioClip? soundUnlockLevel;
    public float soundUnlockLevelVolume = 1f;
    public AudioClip? coin;
    public float soundcoin = 1f;
    public AudioClip? key;
    public float soundkey = 1f;

    /// <summary>Where a switch to the game music starts, in seconds (wrapped round a shorter clip).</summary>
    public float[] musicGameSeekTimes = { 0f, 31.4f, 75f, 129.37f };

    // ---- runtime state ----

    /// <summary>Clip name to volume scale, built when the player starts.</summary>
    [NonSerialized] public Dictionary<string, float> volumeScales = new(StringComparer.Ordinal);
    [NonSerialized] public float musicVolumeCurrent;
    [NonSerialized] public float musicVolumeTarget;
    /// <summary>Volume units per second of real time.</summary>
    [NonSerialized] public float musicVolumeFadeSpeed;
    [NonSerialized] public AudioListener? listener;
    [NonSerialized] public AudioSource? sourceMusic;
    [NonSerialized] public AudioSource? sourceBallRolling;
    [NonSerialized] public AudioSource? sourceFx;

    [NonSerialized] MusicMode modeCurrent = MusicMode.unknown;
    /// <summary>The music last asked for (also while the music switch was off); turning the music on plays it.</summary>
    [NonSerialized] MusicMode modeWanted = MusicMode.unknown;
    [NonSerialized] bool started;
    [NonSerialized] bool duplicate;
    /// <summary>Rolling volumes before the clip's scale, per source, so callers ease in unscaled terms.</summary>
    [NonSerialized] readonly ConditionalWeakTable<AudioSource, StrongBox<float>> rollingLevels = new();

    /// <summary>The current music mode. The map front end writes it before it turns the music on; a write also
    /// makes that mode the one the music switch plays.</summary>
    public MusicMode musicModeCurrent
    {
        get => modeCurrent;
        set
        {
            modeCurrent = value;
            if (value != MusicMode.unknown) modeWanted = value;
        }
    }

    // ---- statics ----

    public static Audio? instance;
    public static GameObject? parentObject;
    static bool _isEnabledSound;
    static bool _isEnabledMusic;
    /// <summary>The object the player (and with it the listener) follows: the ball.</summary>
    public static GameObject? followTarget;

    /// <summary>The started player; none before one starts.</summary>
    static Audio? Player => instance is not null && instance.IsAlive() && instance.started ? instance : null;

    /// <summary>The registered player; when it or its object is missing, the component of the object "Audio"
    /// ("NO AUDIO !" when there is none).</summary>
    public static Audio? GetInstance()
    {
        if (instance is not null && instance.IsAlive() && parentObject is not null && parentObject.IsAlive()) return instance;
        parentObject = GameObject.Find(ObjectName);
        instance = parentObject?.GetComponent<Audio>();
        if (instance is null)
        {
            parentObject = null;
            Log.Info("NO AUDIO !");
        }
        return instance;
    }

    /// <summary>The sound-effects switch; false before the player starts. Setting it stores it; turning it off
    /// also stops the ball's rolling loop.</summary>
    public static bool isEnabledSound
    {
        get => _isEnabledSound;
        set
        {
            if (Player is null) return;
            _isEnabledSound = value;
            UserPrefs.setBool(SoundKey, value);
            if (!value) StopRollingSound();
        }
    }

    /// <summary>The music switch; false before the player starts. Setting it stores it (see <see cref="ToggleMusic"/>).</summary>
    public static bool isEnabledMusic
    {
        get => _isEnabledMusic;
        set
        {
            if (Player is null) return;
            _isEnabledMusic = value;
            UserPrefs.setBool(MusicKey, value);
        }
    }

    public static void ToggleSound()
    {
        if (Player is null) return;
        isEnabledSound = !isEnabledSound;
    }

    /// <summary>Applies the music switch without changing it: on, the music of the current mode fades in (menu
    /// music when no mode was asked for yet and the game is not in a level); off, the music fades out.</summary>
    public static void ToggleMusic()
    {
        var p = Player;
        if (p is null) return;
        if (_isEnabledMusic)
        {
            var mode = p.modeWanted != MusicMode.unknown ? p.modeWanted
                : Globals.appState == AppState.game ? MusicMode.game : MusicMode.menu;
            p.DoStartMusic(mode, 2f);
        }
        else
        {
            p.musicVolumeTarget = 0f;
            p.musicVolumeFadeSpeed = 2f;
        }
    }

    /// <summary>Fades in the music of <paramref name="musicMode"/> (<c>unknown</c>: the current one) at
    /// <paramref name="volumeSpeed"/> per second, when the music switch is on.</summary>
    public static void StartMusic(MusicMode musicMode, float volumeSpeed)
    {
        var p = Player;
        if (p is null) return;
        if (musicMode != MusicMode.unknown) p.modeWanted = musicMode;
        if (_isEnabledMusic) p.DoStartMusic(musicMode, volumeSpeed);
    }

    /// <summary>Fades the music out (it keeps playing silently), when the music switch is on.</summary>
    public static void StopMusic(float volumeSpeed)
    {
        var p = Player;
        if (p is null || !_isEnabledMusic) return;
        p.musicVolumeTarget = 0f;
        p.musicVolumeFadeSpeed = volumeSpeed;
    }

    /// <summary>Plays a clip once at <paramref name="volume"/> times the clip's volume scale, clamped to 1, on
    /// <paramref name="source"/> (the effects source when none). Silent with the sound-effects switch off.</summary>
    public static void PlayShotSound(AudioClip? clip, float volume = 1f, AudioSource? source = null)
    {
        var p = Player;
        if (p is null || !_isEnabledSound) return;
        if (clip is null || !clip.IsAlive())
        {
            Log.Warning("WTF: Audio clip is NULL");
            return;
        }
        var s = source is not null && source.IsAlive() ? source : p.sourceFx;
        if (s is null || !s.IsAlive()) return;
        float v = volume * GetClipVolumeScale(clip);
        s.PlayOneShot(clip, float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f);
    }

    /// <summary>The clip's volume scale; 1 for a clip not in the table or without a player.</summary>
    public static float GetClipVolumeScale(AudioClip? clip)
    {
        var p = Player;
        if (p is null || clip is null) return 1f;
        return p.volumeScales.TryGetValue(clip.name, out var v) ? v : 1f;
    }

    /// <summary>Selects the rolling clip for the mode on <paramref name="source"/> (the ball's rolling source when
    /// none) and starts it, or stops it with the sound-effects switch off.</summary>
    public static void SetRollingSoundMode(RollingMode rollingMode, AudioSource? source = null)
    {
        var p = Player;
        if (p is null) return;
        var s = source ?? p.sourceBallRolling;
        if (s is null || !s.IsAlive()) return;
        var before = s.clip;
        if (rollingMode == RollingMode.pipe && s.clip != p.soundRollingPipe) s.clip = p.soundRollingPipe;
        else if (rollingMode == RollingMode.floor && s.clip != p.soundRollingFloor) s.clip = p.soundRollingFloor;
        if (s.clip is null) s.clip = p.soundRollingFloor;
        if (s.clip != before)
        {
            // the new clip has its own scale; a playing source switches to it at once
            s.volume = p.LevelOf(s) * GetClipVolumeScale(s.clip);
            if (s.isPlaying) s.Play();
        }
        if (!_isEnabledSound) s.Stop();
        else if (!s.isPlaying) s.Play();
    }

    /// <summary>Sets a playing rolling source's volume (before the clip's scale, which is applied here once) and
    /// pitch. Nothing with the sound-effects switch off or a source that is not playing.</summary>
    public static void SetRollingSoundValues(float volume, float pitch, AudioSource? source = null)
    {
        var p = Player;
        if (p is null || !_isEnabledSound) return;
        var s = source ?? p.sourceBallRolling;
        if (s is null || !s.IsAlive() || !s.isPlaying) return;
        float level = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        p.Level(s).Value = level;
        s.volume = level * GetClipVolumeScale(s.clip);
        s.pitch = float.IsFinite(pitch) ? pitch : 1f;
    }

    /// <summary>Silences and stops a rolling source (the ball's when none).</summary>
    public static void StopRollingSound(AudioSource? source = null)
    {
        var p = Player;
        if (p is null) return;
        var s = source ?? p.sourceBallRolling;
        if (s is null || !s.IsAlive()) return;
        p.Level(s).Value = 0f;
        s.volume = 0f;
        s.Stop();
    }

    /// <summary>A rolling source's volume before its clip's scale (what callers ease from); 0 without a player.</summary>
    public static float GetRollingSoundVolume(AudioSource? source = null)
    {
        var p = Player;
        if (p is null) return 0f;
        var s = source ?? p.sourceBallRolling;
        return s is null ? 0f : p.LevelOf(s);
    }

    /// <summary>Sets the level a rolling source's next ease starts from (a source silenced from outside).</summary>
    public static void SetRollingLevel(AudioSource source, float level)
    {
        var p = Player;
        if (p is null || source is null) return;
        p.Level(source).Value = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;
    }

    /// <summary>The ball's rolling volume before the clip's scale; 0 without a player.</summary>
    public static float rollingSoundVolume => GetRollingSoundVolume();

    /// <summary>The ball's rolling pitch; 1 without a player.</summary>
    public static float rollingSoundPitch
    {
        get
        {
            var s = Player?.sourceBallRolling;
            return s is not null && s.IsAlive() ? s.pitch : 1f;
        }
    }

    // ---- the one-shot family ----

    public static void PlaySoundCollisionFloor(float volume, AudioSource? source = null) => PlayClip(p => p.soundCollisionFloor, volume, source);
    public static void PlaySoundCollisionPipe(float volume, AudioSource? source = null) => PlayClip(p => p.soundCollisionPipe, volume, source);
    public static void PlaySoundCollisionObject(float volume, AudioSource? source = null) => PlayClip(p => p.soundCollisionObject, volume, source);
    public static void PlaySoundGameButton(AudioSource? source = null) => PlayClip(p => p.soundGameButton, 1f, source);
    public static void PlaySoundTrampoline(AudioSource? source = null) => PlayClip(p => p.soundTrampoline, 1f, source);
    public static void PlaySoundRespawn() => PlayClip(p => p.soundRespawn);
    public static void PlaySoundLevelFinish() => PlayClip(p => p.soundLevelFinish);
    public static void PlaySoundCheckpoint() => PlayClip(p => p.soundCheckpoint);
    public static void PlaySoundButton() => PlayClip(p => p.soundButton);
    public static void PlaySoundPoint() => PlayClip(p => p.soundPoint);
    public static void PlaySoundWildcard() => PlayClip(p => p.soundWildcard);
    public static void PlaySoundWindowOpen() => PlayClip(p => p.soundWindowOpen);
    public static void PlaySoundWindowClose() => PlayClip(p => p.soundWindowClose);
    public static void PlaySoundUnlockLevel() => PlayClip(p => p.soundUnlockLevel);
    public static void PlaySoundCoin() => PlayClip(p => p.coin);
    public static void PlaySoundKey() => PlayClip(p => p.key);

    static void PlayClip(Func<Audio, AudioClip?> clip, float volume = 1f, AudioSource? source = null)
    {
        var p = Player;
        if (p is null) return;
        PlayShotSound(clip(p), volume, source);
    }

    // ---- lifecycle ----

    protected override void Awake()
    {
        var kept = GameObject.Find(KeptName);
        if (kept is not null && kept != gameObject)
        {
            duplicate = true;
            Destroy(gameObject);
        }
    }

    protected override void Start()
    {
        if (duplicate) return;
        var running = Player;
        if (running is not null && running != this)
        {
            Destroy(gameObject);
            return;
        }
        // the player registers the object "Audio"; under another name there is no player
        if (gameObject.name != ObjectName)
        {
            Log.Info("NO AUDIO !");
            return;
        }
        instance = this;
        parentObject = gameObject;

        if (transform.parent is not null) transform.SetParent(null, true);
        DontDestroyOnLoad(gameObject);
        gameObject.name = KeptName;

        _isEnabledSound = UserPrefs.getBool(SoundKey, true);
        _isEnabledMusic = UserPrefs.getBool(MusicKey, true);
        UserPrefs.setBool(SoundKey, _isEnabledSound);
        UserPrefs.setBool(MusicKey, _isEnabledMusic);

        BuildVolumeTable();

        listener = gameObject.AddComponent<AudioListener>();
        sourceMusic = NewSource(soundMusicMenu, loop: true);
        sourceBallRolling = NewSource(null, loop: true);
        sourceFx = NewSource(null, loop: false);
        started = true;
    }

    AudioSource NewSource(AudioClip? clip, bool loop)
    {
        var s = gameObject.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        s.volume = loop ? 0f : 1f;
        return s;
    }

    /// <summary>Clip name to volume for the 22 pairs in order; a later pair with the same name wins. A missing
    /// clip is left out with a log line (the player works without it).</summary>
    void BuildVolumeTable()
    {
        volumeScales.Clear();
        foreach (var (field, clip, volume) in ClipTable())
        {
            if (clip is null || !clip.IsAlive())
            {
                Log.Warning($"Audio: no clip set for {field}; it will not play");
                continue;
            }
            volumeScales[clip.name] = volume;
        }
    }

    /// <summary>The 22 clip fields with their names and volume scales, in declaration order.</summary>
    public IEnumerable<(string field, AudioClip? clip, float volume)> ClipTable()
    {
        yield return (nameof(soundMusicMenu), soundMusicMenu, soundMusicMenuVolume);
        yield return (nameof(soundMusicGame), soundMusicGame, soundMusicGameVolume);
        yield return (nameof(soundRollingFloor), soundRollingFloor, soundRollingFloorVolume);
        yield return (nameof(soundRollingPipe), soundRollingPipe, soundRollingPipeVolume);
        yield return (nameof(soundCollisionFloor), soundCollisionFloor, soundCollisionFloorVolume);
        yield return (nameof(soundCollisionPipe), soundCollisionPipe, soundCollisionPipeVolume);
        yield return (nameof(soundCollisionObject), soundCollisionObject, soundCollisionObjectVolume);
        yield return (nameof(soundGameButton), soundGameButton, soundGameButtonVolume);
        yield return (nameof(soundTrampoline), soundTrampoline, soundTrampolineVolume);
        yield return (nameof(soundRespawn), soundRespawn, soundRespawnVolume);
        yield return (nameof(soundLevelFinish), soundLevelFinish, soundLevelFinishVolume);
        yield return (nameof(soundCheckpoint), soundCheckpoint, soundCheckpointVolume);
        yield return (nameof(soundButton), soundButton, soundButtonVolume);
        yield return (nameof(soundPoint), soundPoint, soundPointVolume);
        yield return (nameof(soundLife), soundLife, soundLifeVolume);
        yield return (nameof(soundLifeMinus), soundLifeMinus, soundLifeMinusVolume);
        yield return (nameof(soundWildcard), soundWildcard, soundWildcardVolume);
        yield return (nameof(soundWindowOpen), soundWindowOpen, soundWindowOpenVolume);
        yield return (nameof(soundWindowClose), soundWindowClose, soundWindowCloseVolume);
        yield return (nameof(soundUnlockLevel), soundUnlockLevel, soundUnlockLevelVolume);
        yield return (nameof(coin), coin, soundcoin);
        yield return (nameof(key), key, soundkey);
    }

    protected override void Update()
    {
        if (!started) return;
        if (followTarget is not null && followTarget.IsAlive()) transform.position = followTarget.transform.position;
        if (musicVolumeCurrent != musicVolumeTarget)
        {
            float step = musicVolumeFadeSpeed * Time.unscaledDeltaTime;
            musicVolumeCurrent = MathEx.MoveTowards(musicVolumeCurrent, musicVolumeTarget, float.IsFinite(step) ? MathF.Max(0f, step) : 0f);
            if (sourceMusic is not null) sourceMusic.volume = musicVolumeCurrent;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            parentObject = null;
        }
    }

    /// <summary>Starts the music of a mode or keeps the current one, and fades it to its clip's volume scale.
    /// Stopping only fades the volume, so a later start of the same mode goes on where the music is.</summary>
    public void DoStartMusic(MusicMode musicMode, float volumeSpeed)
    {
        var s = sourceMusic;
        if (s is null || !s.IsAlive()) return;
        if (!s.isPlaying) s.Play();
        if (musicMode != MusicMode.unknown)
        {
            modeWanted = musicMode;
            var clip = musicMode == MusicMode.game ? soundMusicGame : soundMusicMenu;
            // a mode written from outside may not have its clip yet
            if (musicMode != modeCurrent || (clip is not null && s.clip != clip))
            {
                modeCurrent = musicMode;
                if (clip is null) Log.Warning($"Audio: no clip for the {musicMode} music");
                else
                {
                    s.clip = clip;
                    s.Play();
                    s.time = musicMode == MusicMode.game ? SeekTime(clip.length) : 0f;
                }
            }
        }
        musicVolumeTarget = GetClipVolumeScale(s.clip);
        musicVolumeFadeSpeed = volumeSpeed;
    }

    /// <summary>One of the game-music start points, picked at random, wrapped round the clip's length.</summary>
    float SeekTime(float length)
    {
        var times = musicGameSeekTimes;
        if (times is null || times.Length == 0 || !(length > 0f)) return 0f;
        float t = times[GameRandom.RangeI(0, times.Length)];
        return float.IsFinite(t) ? MathEx.Repeat(t, length) : 0f;
    }

    StrongBox<float> Level(AudioSource s) => rollingLevels.GetValue(s, _ => new StrongBox<float>(0f));
    float LevelOf(AudioSource s) => rollingLevels.TryGetValue(s, out var b) ? b.Value : 0f;

    // ---- the ball's view ----

    float IGameAudio.rollingSoundVolume => rollingSoundVolume;
    float IGameAudio.rollingSoundPitch => rollingSoundPitch;
    GameObject? IGameAudio.followTarget { get => followTarget; set => followTarget = value; }
    void IGameAudio.SetRollingSoundValues(float volume, float pitch) => SetRollingSoundValues(volume, pitch);
    void IGameAudio.SetRollingSoundMode(RollingMode rollingMode) => SetRollingSoundMode(rollingMode);
    void IGameAudio.StopRollingSound() => StopRollingSound();
    void IGameAudio.PlaySoundCollisionFloor(float volume) => PlaySoundCollisionFloor(volume);
    void IGameAudio.PlaySoundCollisionPipe(float volume) => PlaySoundCollisionPipe(volume);
    void IGameAudio.PlaySoundCheckpoint() => PlaySoundCheckpoint();
    void IGameAudio.PlaySoundLevelFinish() => PlaySoundLevelFinish();
    void IGameAudio.PlaySoundGameButton(AudioSource source) => PlaySoundGameButton(source);

    // ---- set-up from the asset store ----

    /// <summary>A new object "Audio" with every clip loaded from "Sounds/" + the clip field's name (a missing
    /// file leaves its field empty, with a log line).</summary>
    public static GameObject Build()
    {
        var go = new GameObject(ObjectName);
        var a = go.AddComponent<Audio>();
        a.soundMusicMenu = SoundAssets.Load(nameof(soundMusicMenu));
        a.soundMusicGame = SoundAssets.Load(nameof(soundMusicGame));
        a.soundRollingFloor = SoundAssets.Load(nameof(soundRollingFloor));
        a.soundRollingPipe = SoundAssets.Load(nameof(soundRollingPipe));
        a.soundCollisionFloor = SoundAssets.Load(nameof(soundCollisionFloor));
        a.soundCollisionPipe = SoundAssets.Load(nameof(soundCollisionPipe));
        a.soundCollisionObject = SoundAssets.Load(nameof(soundCollisionObject));
        a.soundGameButton = SoundAssets.Load(nameof(soundGameButton));
        a.soundTrampoline = SoundAssets.Load(nameof(soundTrampoline));
        a.soundRespawn = SoundAssets.Load(nameof(soundRespawn));
        a.soundLevelFinish = SoundAssets.Load(nameof(soundLevelFinish));
        a.soundCheckpoint = SoundAssets.Load(nameof(soundCheckpoint));
        a.soundButton = SoundAssets.Load(nameof(soundButton));
        a.soundPoint = SoundAssets.Load(nameof(soundPoint));
        a.soundLife = SoundAssets.Load(nameof(soundLife));
        a.soundLifeMinus = SoundAssets.Load(nameof(soundLifeMinus));
        a.soundWildcard = SoundAssets.Load(nameof(soundWildcard));
        a.soundWindowOpen = SoundAssets.Load(nameof(soundWindowOpen));
        a.soundWindowClose = SoundAssets.Load(nameof(soundWindowClose));
        a.soundUnlockLevel = SoundAssets.Load(nameof(soundUnlockLevel));
        a.coin = SoundAssets.Load(nameof(coin));
        a.key = SoundAssets.Load(nameof(key));
        // music sits under the effects; the pipe loop is softer than the floor loop
        a.soundRollingFloorVolume = Globals.soundFactorRollBallFloor;
        a.soundRollingPipeVolume = Globals.soundFactorRollBallPipe;
        a.soundMusicMenuVolume = 0.6f;
        a.soundMusicGameVolume = 0.5f;
        return go;
    }

    internal static void ResetStatics()
    {
        instance = null;
        parentObject = null;
        _isEnabledSound = false;
        _isEnabledMusic = false;
        followTarget = null;
    }
}

/// <summary>Sound files of the asset store ("Sounds/…" as WAV), loaded once and kept while alive.</summary>
public static class SoundAssets
{
    static readonly Dictionary<string, AudioClip> cache = new(StringComparer.Ordinal);

    /// <summary>The clip "Sounds/" + <paramref name="name"/> (.wav); none, with a log line, when it is missing or unreadable.</summary>
    public static AudioClip? Load(string name)
    {
        var path = "Sounds/" + name;
        var full = Assets.ResolveFile(path, ".wav");
        if (full is null) return null;
        lock (cache)
        {
            if (cache.TryGetValue(full, out var hit) && hit.IsAlive()) return hit;
        }
        if (!File.Exists(full))
        {
            Log.Warning($"Sound not found: \"{path}\"");
            return null;
        }
        var clip = AudioClip.LoadFromFile(full);
        if (clip is null) return null;
        lock (cache) cache[full] = clip;
        return clip;
    }

    internal static void ClearCache()
    {
        lock (cache) cache.Clear();
    }
}
