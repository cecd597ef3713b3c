/*
 * Checks the game's sound in two halves: the committed wav files, and the `Audio` player that uses
 * them. `SoundFileTests` holds one table of clip names and compares it with the decoded files, the
 * generator's output and the audio template. `AudioPlayerTests` swaps the real files for short
 * synthetic clips and calls the static operations of `Audio`. Those operations act on a started
 * player, so a test creates a `CoreWorld`, builds a player, steps the host once, makes its calls,
 * steps again where needed and then reads the sources, the recorded plays and the log.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.SoundGen;

namespace Rollpath.Game.Tests.Core;

/// <summary>
/// `Clips` is the reference list here: its names must match both the wav files and
/// `SoundLibrary.All`, so a new sound needs a row, a generator entry and a committed file together,
/// or a test fails.
/// </summary>
public class SoundFileTests
{
    /// <summary>Every clip the player has a field for, with the length its use calls for.</summary>
    public static TheoryData<string, float, float, bool> Clips => new()
    {
        { "soundMusicMenu", 20f, 60f, true },
        { "soundMusicGame", 20f, 60f, true },
        { "soundRollingFloor", 1f, 5f, true },
        { "soundRollingPipe", 1f, 5f, true },
        { "soundCollisionFloor", 0.1f, 1f, false },
        { "soundCollisionPipe", 0.1f, 1.5f, false },
        { "soundCollisionObject", 0.1f, 1f, false },
        { "soundGameButton", 0.1f, 1f, false },
        { "soundTrampoline", 0.2f, 1.5f, false },
        { "soundRespawn", 0.2f, 1.5f, false },
        { "soundLevelFinish", 0.8f, 4f, false },
        { "soundCheckpoint", 0.3f, 2f, false },
        { "soundButton", 0.03f, 0.5f, false },
        { "soundPoint", 0.1f, 1f, false },
        { "soundLife", 0.2f, 1.5f, false },
        { "soundLifeMinus", 0.2f, 1.5f, false },
        { "soundWildcard", 0.3f, 2f, false },
        { "soundWindowOpen", 0.1f, 1f, false },
        { "soundWindowClose", 0.1f, 1f, false },
        { "soundUnlockLevel", 0.3f, 2f, false },
        { "coin", 0.1f, 1f, false },
        { "key", 0.1f, 1.5f, false },
    };

    /// <summary>
    /// The file name is the clip name plus .wav, so renaming a clip means renaming its file.
    /// </summary>
    static string SoundFile(string name) => Path.Combine(CoreWorld.RepoAssets(), "Sounds", name + ".wav");

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipExistsDecodesHasItsLengthAndIsHeard(string name, float minSeconds, float maxSeconds, bool loops)
    {
        // The loaded clip must carry the bare name from the table, because the template test
        // matches clip names against field names. Mono at 22050 Hz is the one accepted format, so
        // `samples` can be used directly as the array size below.
        var clip = AudioClip.LoadFromFile(SoundFile(name));
        Assert.NotNull(clip);
        Assert.Equal(name, clip!.name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.InRange(clip.length, minSeconds, maxSeconds);

        var data = new float[clip.samples];
        Assert.True(clip.GetData(data, 0));
        float peak = data.Max(MathF.Abs);
        // The peak alone would pass a clip with a single loud spike; the root mean square demands
        // energy over the whole length. The squares are summed as doubles to keep precision over
        // hundreds of thousands of samples.
        double rms = Math.Sqrt(data.Average(s => (double)s * s));
        Assert.True(peak > 0.3f, $"{name}: peak {peak}");
        Assert.True(rms > 0.02, $"{name}: rms {rms}");
        // An infinite sample would satisfy both "greater than" checks above, so finiteness needs
        // its own test.
        Assert.DoesNotContain(data, s => !float.IsFinite(s));

        if (loops)
        {
            // the jump across the loop point is no larger than the clip's ordinary steps
            var steps = new float[data.Length - 1];
            for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(data[i + 1] - data[i]);
            Array.Sort(steps);
            // The 99th percentile of the sorted steps, so a few sharp attacks don't set the limit.
            // A 20 s clip has 441000 samples and 440999 steps; index 436589 is read, leaving 4409
            // steps ranked above it.
            float typical = steps[(int)(steps.Length * 0.99)];
            // When a loop repeats, the last sample is followed by the first, a step that the array
            // of neighbours doesn't contain.
            Assert.True(MathF.Abs(data[0] - data[^1]) <= typical, $"{name}: loop seam {MathF.Abs(data[0] - data[^1])} vs {typical}");
        }
        else
        {
            // one-shots end in silence (no click when they stop)
            Assert.True(MathF.Abs(data[^1]) < 0.01f, $"{name}: ends at {data[^1]}");
        }
    }

    [Fact]
    public void GeneratorNamesEveryClipAndTheCommittedFilesAreWhatItMakes()
    {
        // Both lists are sorted, so declaration order is free, but a missing, extra or duplicated
        // name on either side breaks the equality.
        Assert.Equal(Clips.Select(row => (string)row[0]).OrderBy(n => n), SoundLibrary.All.Select(c => c.name).OrderBy(n => n));
        foreach (var clip in SoundLibrary.All)
        {
            var made = SoundLibrary.RenderPcm(clip);
            var file = AudioClip.LoadFromFile(SoundFile(clip.name))!;
            // Equal lengths are established first, so the loop can index both arrays with the same
            // `i`.
            Assert.Equal(made.Length, file.samples);
            var data = new float[file.samples];
            file.GetData(data, 0);
            // Decoded floats are scaled back to 16-bit steps before comparing, and a difference of
            // up to 2 steps is tolerated. A decoded 0.5 becomes 16384, so generated values from
            // 16382 to 16386 pass.
            for (int i = 0; i < made.Length; i++)
                if (Math.Abs(made[i] - MathF.Round(data[i] * 32768f)) > 2)
                    Assert.Fail($"{clip.name}.wav differs from the generator at sample {i}: run tools/SoundGen");
        }
    }

    [Fact]
    public void TheAudioTemplateFillsEveryClipFieldFromTheStore()
    {
        // Real assets are needed because the template's clips have to come from the store; the
        // templates must be registered before `Instantiate` can find the audio path.
        using var w = new CoreWorld(realAssets: true);
        CoreTemplates.RegisterAll();
        var go = Assets.Instantiate(CoreTemplates.audioPath);
        Assert.NotNull(go);
        var a = go!.GetComponent<Audio>()!;
        foreach (var (field, clip, _) in a.ClipTable())
        {
            Assert.True(clip is not null, field + " has no clip");
            // Comparing the clip's name with its field catches two fields wired to each other's
            // sounds, which a null check would miss.
            Assert.Equal(field, clip!.name);
        }
        // Missing clips are logged when the player starts, so the log says nothing useful until
        // the host has stepped.
        w.host.Step();
        Assert.DoesNotContain(w.log.Texts, t => t.Contains("no clip set", StringComparison.Ordinal));
    }
}

public class AudioPlayerTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// At the default 1000 samples per second a 20 s track is only 20000 floats, which keeps the
    /// long music clips cheap. The sine peaks at 0.5, so the clip is not silent.
    /// </summary>
    static AudioClip Clip(string name, float seconds, int rate = 1000)
    {
        var c = AudioClip.Create(name, (int)(seconds * rate), 1, rate);
        var d = new float[c.samples];
        for (int i = 0; i < d.Length; i++) d[i] = MathF.Sin(i * 0.3f) * 0.5f;
        c.SetData(d, 0);
        return c;
    }

    /// <summary>An object "Audio" whose every clip is a short generated one named after its field (the game
    /// music lasts 140 s so its start points need no wrapping).</summary>
    static Audio NewPlayer(Action<Audio>? configure = null, string name = Audio.ObjectName)
    {
        var a = new GameObject(name).AddComponent<Audio>();
        a.soundMusicMenu = Clip("soundMusicMenu", 20f);
        a.soundMusicGame = Clip("soundMusicGame", 140f);
        a.soundRollingFloor = Clip("soundRollingFloor", 2f);
        a.soundRollingPipe = Clip("soundRollingPipe", 2f);
        a.soundCollisionFloor = Clip("soundCollisionFloor", 0.3f);
        a.soundCollisionPipe = Clip("soundCollisionPipe", 0.3f);
        a.soundCollisionObject = Clip("soundCollisionObject", 0.3f);
        a.soundGameButton = Clip("soundGameButton", 0.3f);
        a.soundTrampoline = Clip("soundTrampoline", 0.3f);
        a.soundRespawn = Clip("soundRespawn", 0.3f);
        a.soundLevelFinish = Clip("soundLevelFinish", 1f);
        a.soundCheckpoint = Clip("soundCheckpoint", 0.3f);
        a.soundButton = Clip("soundButton", 0.1f);
        a.soundPoint = Clip("soundPoint", 0.3f);
        a.soundLife = Clip("soundLife", 0.3f);
        a.soundLifeMinus = Clip("soundLifeMinus", 0.3f);
        a.soundWildcard = Clip("soundWildcard", 0.3f);
        a.soundWindowOpen = Clip("soundWindowOpen", 0.3f);
        a.soundWindowClose = Clip("soundWindowClose", 0.3f);
        a.soundUnlockLevel = Clip("soundUnlockLevel", 0.3f);
        a.coin = Clip("coin", 0.3f);
        a.key = Clip("key", 0.3f);
        // The hook runs after every clip is assigned and before the host steps, so a test can
        // replace or null a clip, or set a volume, and the player starts with that value.
        configure?.Invoke(a);
        return a;
    }

    /// <summary>
    /// The step after building is what turns the object into the active player; without it
    /// `Audio.GetInstance` has no started player to return.
    /// </summary>
    static Audio StartPlayer(CoreWorld w, Action<Audio>? configure = null)
    {
        var a = NewPlayer(configure);
        w.host.Step();
        return a;
    }

    [Fact]
    public void PlayerTakesItsKeptNameSurvivesSceneLoadsAndASecondOneRemovesItself()
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w);
        Assert.Equal(Audio.KeptName, a.gameObject.name);
        Assert.Same(a, Audio.GetInstance());
        Audio.StartMusic(MusicMode.menu, 2f);
        w.host.Step(5);

        Audio? second = null;
        // The scene's builder stores the second player in the captured variable, so the test can
        // still ask whether it is alive after it has removed itself.
        SceneManager.RegisterScene("Audio Test Next", () => second = NewPlayer());
        w.host.engine.LoadSceneNow("Audio Test Next");
        w.host.Step(3);

        Assert.True(a.IsAlive());
        Assert.NotNull(second);
        Assert.False(second!.IsAlive());
        Assert.Same(a, Audio.GetInstance());
        Assert.True(a.sourceMusic!.isPlaying);
        // A count of one shows that the menu track went on through the scene load and was not
        // started again.
        Assert.Equal(1, w.audio.Count("soundMusicMenu"));
    }

    [Fact]
    public void WithoutAStartedPlayerSwitchesReadFalseAndEveryOperationDoesNothing()
    {
        using var w = new CoreWorld();
        Assert.Null(Audio.GetInstance());
        Assert.True(w.log.Contains("NO AUDIO !"));
        // With no player the write is dropped: the switch still reads false afterwards and no key
        // reaches the preferences.
        Audio.isEnabledSound = true;
        Audio.StartMusic(MusicMode.game, 2f);
        Audio.PlaySoundButton();
        Audio.SetRollingSoundMode(RollingMode.floor);
        Assert.False(Audio.isEnabledSound);
        Assert.False(Audio.isEnabledMusic);
        // The fallbacks are neutral values for callers that compute with them: volume 0, pitch 1
        // and clip scale 1.
        Assert.Equal(0f, Audio.rollingSoundVolume);
        Assert.Equal(1f, Audio.rollingSoundPitch);
        Assert.Equal(1f, Audio.GetClipVolumeScale(Clip("x", 1f)));
        Assert.False(UserPrefs.HasKey(Audio.SoundKey));

        // a player under another name is no player
        NewPlayer(name: "Sounds");
        w.host.Step(3);
        Audio.PlaySoundButton();
        w.host.Step();
        Assert.Empty(w.audio.played);
    }

    [Fact]
    public void SwitchesDefaultToOnAreStoredOnEveryChangeAndReadBackAfterARestart()
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w);
        Assert.True(Audio.isEnabledSound);
        Assert.True(Audio.isEnabledMusic);
        // The fallback of -1 tells a stored value from a missing key, so this proves that starting
        // the player writes the default of 1.
        Assert.Equal(1, Prefs.GetInt(Audio.SoundKey, -1));
        Assert.Equal(1, Prefs.GetInt(Audio.MusicKey, -1));

        // `ToggleSound` flips the switch itself, unlike `ToggleMusic`, which in the tests below is
        // called after `isEnabledMusic` has been set and acts on that value.
        Audio.ToggleSound();
        Audio.isEnabledMusic = false;
        Assert.Equal(0, Prefs.GetInt(Audio.SoundKey, -1));
        Assert.Equal(0, Prefs.GetInt(Audio.MusicKey, -1));
        Prefs.Save();

        // a new run: the store is read again from its file and a new player starts
        var folder = Path.GetDirectoryName(Prefs.store.filePath)!;
        // The old player and the static state go first, then a new store is opened on the same
        // folder, so the values the next player reads can come only from the saved file.
        EngineObject.DestroyImmediate(a.gameObject);
        Audio.ResetStatics();
        Prefs.store = PrefsStore.InFolder(folder);
        StartPlayer(w);
        Assert.False(Audio.isEnabledSound);
        Assert.False(Audio.isEnabledMusic);
    }

    [Fact]
    public void MusicFadesOnRealTimeAlsoWhilePausedAndStopOnlyFadesOut()
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w);
        Audio.StartMusic(MusicMode.menu, 2f);
        Time.timeScale = 0f;
        // 15 steps of 1/60 s are 0.25 s, and at a fade speed of 2 per second the volume is about
        // 0.5. A fade driven by scaled time would still be at 0 here.
        w.host.Step(15, Dt);
        Assert.InRange(a.musicVolumeCurrent, 0.45f, 0.55f);
        // 31 steps in all would give 1.03, so this also checks that the fade stops exactly at its
        // target.
        w.host.Step(16, Dt);
        Assert.Equal(1f, a.musicVolumeCurrent);
        Assert.Equal(1f, a.sourceMusic!.volume);
        var start = Assert.Single(w.audio.played, p => p.clip == "soundMusicMenu");
        Assert.Equal(0f, start.startTime);

        Audio.StopMusic(4f);
        // At speed 4, 16 steps cover 1.07, enough to reach 0. The source goes on playing silently,
        // since a stop only lowers the volume.
        w.host.Step(16, Dt);
        Assert.Equal(0f, a.musicVolumeCurrent);
        Assert.True(a.sourceMusic.isPlaying);
    }

    [Fact]
    public void GameMusicStartsAtOneOfItsPointsAndAStartOfTheCurrentModeOnlyFades()
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w, p => p.soundMusicGameVolume = 0.5f);
        var starts = new HashSet<float>();
        for (int i = 0; i < 24; i++)
        {
            // Going back to the menu first is required: starting the mode that is already current
            // only fades and would pick no new start point.
            Audio.StartMusic(MusicMode.menu, 2f);
            w.host.Step();
            Audio.StartMusic(MusicMode.game, 2f);
            w.host.Step();
            starts.Add(MathF.Round(w.audio.played.Last(p => p.clip == "soundMusicGame").startTime, 2));
        }
        Assert.Subset(new HashSet<float> { 0f, 31.4f, 75f, 129.37f }, starts);
        // If the four points are equally likely, 24 picks showing two or fewer of them has a
        // chance below one in a million, so the random choice doesn't make this check flaky.
        Assert.True(starts.Count >= 3, "the start point is picked at random");

        int plays = w.audio.played.Count;
        float time = a.sourceMusic!.time;
        Audio.StartMusic(MusicMode.game, 2f);
        w.host.Step();
        Assert.Equal(plays, w.audio.played.Count);
        Assert.True(a.sourceMusic.time >= time);
        // The fade target is the track's own volume scale, 0.5 here, not full volume.
        Assert.Equal(0.5f, a.musicVolumeTarget);
        Assert.Equal(MusicMode.game, a.musicModeCurrent);
    }

    [Fact]
    public void GameMusicStartPointsWrapRoundAShortClip()
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w, p => p.soundMusicGame = Clip("soundMusicGame", 32f));
        for (int i = 0; i < 16; i++)
        {
            Audio.StartMusic(MusicMode.menu, 2f);
            Audio.StartMusic(MusicMode.game, 2f);
            w.host.Step();
            Assert.InRange(a.sourceMusic!.time, 0f, 32f);
        }
        // Start points are taken modulo the clip's length. With 32 s, 31.4 stays, 75 becomes 11
        // (75 - 64) and 129.37 becomes 1.37 (129.37 - 128).
        Assert.All(w.audio.played.Where(p => p.clip == "soundMusicGame"),
            p => Assert.Contains(MathF.Round(p.startTime, 2), new[] { 0f, 31.4f, 11f, 1.37f }));
    }

    [Fact]
    public void WithTheMusicSwitchOffStartAndStopDoNothingAndToggleFadesOut()
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w);
        Audio.StartMusic(MusicMode.menu, 2f);
        w.host.Step(40);
        // Setting the switch leaves the running music alone: mode and target keep their values
        // until `ToggleMusic` applies the new state by fading out at speed 2.
        Audio.isEnabledMusic = false;
        Audio.StartMusic(MusicMode.game, 2f);
        Audio.StopMusic(8f);
        Assert.Equal(MusicMode.menu, a.musicModeCurrent);
        Assert.Equal(1f, a.musicVolumeTarget);

        Audio.ToggleMusic();
        Assert.Equal(0f, a.musicVolumeTarget);
        Assert.Equal(2f, a.musicVolumeFadeSpeed);
        w.host.Step(31);
        Assert.Equal(0f, a.musicVolumeCurrent);
        Assert.Equal(0, w.audio.Count("soundMusicGame"));
    }

    [Fact]
    public void TurningTheMusicOnPlaysTheTrackOfTheCurrentMode()
    {
        using var w = new CoreWorld();
        // The preference is written before the player exists, because the player reads its
        // switches when it starts.
        Prefs.SetInt(Audio.MusicKey, 0);
        var a = StartPlayer(w);
        Assert.False(Audio.isEnabledMusic);

        // the menu asked for its music while the switch was off; turning it on plays the menu music
        Audio.StartMusic(MusicMode.menu, 2f);
        w.host.Step();
        Audio.isEnabledMusic = true;
        Audio.ToggleMusic();
        w.host.Step();
        Assert.Equal(new[] { "soundMusicMenu" }, w.audio.Names);
        Assert.Equal(MusicMode.menu, a.musicModeCurrent);

        // in a level it plays the game music
        Audio.isEnabledMusic = false;
        Audio.ToggleMusic();
        // A start requested while the switch is off isn't heard, but it still decides which track
        // plays once the music is turned on again.
        Audio.StartMusic(MusicMode.game, 2f);
        Audio.isEnabledMusic = true;
        Audio.ToggleMusic();
        w.host.Step();
        Assert.Equal("soundMusicGame", w.audio.played.Last().clip);

        // the map front end writes the mode first: its clip is selected too
        Audio.isEnabledMusic = false;
        Audio.StartMusic(MusicMode.menu, 2f);
        Audio.isEnabledMusic = true;
        Audio.ToggleMusic();
        w.host.Step();
        Assert.Equal("soundMusicMenu", w.audio.played.Last().clip);
        // Here the mode is written straight to the field without `StartMusic`, so `ToggleMusic`
        // must select the clip from the mode rather than resume the one already in the source.
        a.musicModeCurrent = MusicMode.game;
        Audio.ToggleMusic();
        w.host.Step();
        Assert.Equal("soundMusicGame", w.audio.played.Last().clip);
        Assert.Same(a.soundMusicGame, a.sourceMusic!.clip);
    }

    [Fact]
    public void OneShotsScaleByTheClipAreClampedToOneAndGoSilentWithTheSwitchOff()
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w, p => p.soundCollisionFloorVolume = 0.8f);
        Audio.PlaySoundCollisionFloor(0.5f);
        Audio.PlaySoundCollisionFloor(3f);
        Audio.PlaySoundCheckpoint();
        w.host.Step();
        // Volume is the argument times the clip's scale, capped at 1: 0.5 × 0.8 = 0.4, and 3 × 0.8
        // = 2.4 becomes 1. Sorting makes the check independent of the order of the recorded plays.
        var floor = w.audio.played.Where(p => p.clip == "soundCollisionFloor").Select(p => p.volume).OrderBy(v => v).ToArray();
        Assert.Equal(2, floor.Length);
        Assert.Equal(0.4f, floor[0], 4);
        Assert.Equal(1f, floor[1], 4);
        Assert.Equal(1, w.audio.Count("soundCheckpoint"));
        Assert.Equal(0.8f, Audio.GetClipVolumeScale(a.soundCollisionFloor));

        Audio.SetRollingSoundMode(RollingMode.floor);
        Assert.True(a.sourceBallRolling!.isPlaying);
        // The rolling loop must stop inside the setter, so it is checked before any step.
        Audio.isEnabledSound = false;
        Assert.False(a.sourceBallRolling.isPlaying);
        w.host.Step();
        int before = w.audio.played.Count;
        Audio.PlaySoundCoin();
        Audio.PlayShotSound(a.key, 1f);
        Audio.SetRollingSoundMode(RollingMode.floor);
        w.host.Step();
        Assert.Equal(before, w.audio.played.Count);
        Assert.False(a.sourceBallRolling!.isPlaying);
    }

    [Fact]
    public void AMissingClipIsSkippedWithALogLineAndThePlayerStillWorks()
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w, p => { p.soundCollisionFloor = null; p.soundMusicGame = null; });
        Assert.True(w.log.Contains("no clip set for soundCollisionFloor"));
        Assert.True(w.log.Contains("no clip set for soundMusicGame"));
        Assert.Equal(Audio.KeptName, a.gameObject.name);

        Audio.PlaySoundCollisionFloor(1f);
        Assert.True(w.log.Contains("WTF: Audio clip is NULL"));
        Audio.PlaySoundButton();
        Audio.StartMusic(MusicMode.game, 2f);
        w.host.Step();
        // The menu track is left out of the comparison; among the other clips only the button may
        // have sounded, so neither missing clip produced a play.
        Assert.Equal(new[] { "soundButton" }, w.audio.Names.Where(n => n != "soundMusicMenu"));
        Assert.True(w.log.Contains("no clip for the game music"));
    }

    [Fact]
    public void RollingModeSelectsItsClipAndSwitchesAPlayingLoopAtOnce()
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w);
        var s = a.sourceBallRolling!;
        // With no earlier mode to return to, `previousMode` falls back to the floor clip.
        Audio.SetRollingSoundMode(RollingMode.previousMode);
        Assert.Same(a.soundRollingFloor, s.clip);
        Assert.True(s.isPlaying);
        w.host.Step();
        Audio.SetRollingSoundMode(RollingMode.pipe);
        w.host.Step();
        // Leaving and re-entering the pipe mode with no step between must add no play, so `Names`
        // still ends with a single pipe entry.
        Audio.SetRollingSoundMode(RollingMode.previousMode);
        Audio.SetRollingSoundMode(RollingMode.pipe);
        w.host.Step();
        Assert.Same(a.soundRollingPipe, s.clip);
        Assert.Equal(new[] { "soundRollingFloor", "soundRollingPipe" }, w.audio.Names);

        Audio.StopRollingSound();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.volume);
    }

    /// <summary>The ball's per-frame ease, as it does it: from the player's rolling volume towards its target.</summary>
    static void EaseLikeTheBall(float target, float dt) =>
        Audio.SetRollingSoundValues(MathEx.Lerp(Audio.rollingSoundVolume, target, 10f * dt), MathEx.Lerp(Audio.rollingSoundPitch, 1f, dt));

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void TheRollingScaleIsAppliedOnceWhateverTheFrameRate(int fps)
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w, p => p.soundRollingFloorVolume = 0.5f);
        Audio.SetRollingSoundMode(RollingMode.floor);
        float dt = 1f / fps;
        // Three seconds let the ease settle at all three rates. `rollingSoundVolume` must return
        // the unscaled level, since each ease starts from it: with the 0.5 scale fed back every
        // frame, the level would settle at 0.25 at 30 frames per second and about 0.14 at 60.
        for (int i = 0; i < fps * 3; i++)
        {
            EaseLikeTheBall(1f, dt);
            w.host.Step(1, dt);
        }
        Assert.Equal(0.5f, a.sourceBallRolling!.volume, 3);
        Assert.Equal(1f, Audio.rollingSoundVolume, 3);
        Assert.Equal(0.5f, w.audio.LiveVolumes("soundRollingFloor").Single(), 3);

        // the pipe clip has its own scale: the same level plays at the pipe's volume
        a.soundRollingPipeVolume = 1f;
        // After the start the scale comes from `volumeScales`, keyed by clip name, so this entry
        // wins over the field set above. The level of 1 then plays at 0.25 as soon as the mode
        // changes, without a step.
        a.volumeScales["soundRollingPipe"] = 0.25f;
        Audio.SetRollingSoundMode(RollingMode.pipe);
        Assert.Equal(0.25f, a.sourceBallRolling.volume, 3);
    }

    [Fact]
    public void TheListenerTravelsWithTheBall()
    {
        using var w = new CoreWorld();
        var a = StartPlayer(w);
        var ball = new GameObject("TheBall");
        Audio.followTarget = ball;
        ball.transform.position = new Vector3(3, 4, 5);
        w.host.Step();
        // Exact equality after one step means the player takes the target's position directly,
        // with no smoothing.
        Assert.Equal(new Vector3(3, 4, 5), a.transform.position);
        Assert.NotNull(a.listener);
    }
}
