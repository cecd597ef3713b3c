/*
 * Turns the command line into one run of the program: a game mode, the editor, the demo scene, a
 * level look or the audio probe. Main parses the options, takes the data folder's lock unless it
 * is editing, opens the window, starts the chosen mode and then steps frames until the window
 * closes or the requested count is reached. The order matters: the folder is configured before it
 * is locked, and the lock is settled before the window opens. FramePacing drives the frames, both
 * in the main loop and for the level look.
 */
using System.Globalization;
using Rollpath.Engine;
using Rollpath.Engine.Raylib;
using Rollpath.Game;

namespace Rollpath;

public static class Program
{
    /// <summary>
    /// Printed to standard output by --help and to standard error after an unknown option. It is
    /// plain text, so an option added to the switch in Main has to be added here by hand.
    /// </summary>
    const string Usage = """
        Usage: Rollpath [options]
          --level N           play level N directly (Escape pauses, R restarts)
          --edit LEVEL        edit a level file (a path or a name such as Level.03); Ctrl+S saves, Esc leaves
          --demo              show the demo scene instead of the menu
          --map               start the map front end (races on maps)
          --race N            race map N against its eight recorded rivals, without the menus
          --record N          race map N alone with the record and play controls (recordings go to the data folder)
          --frames N          run N frames, then quit
          --screenshot PATH   write a PNG of the last frame to PATH (with --frames)
          --view WHAT PREFIX  look at a level (a number) or a map (race1, lv1, lvbonus): PREFIX-start.png from
                              the start camera and PREFIX-top.png from above, then quit
          --hidden            do not show the window (needs a display all the same)
          --no-audio          play no sound
          --demo-meshes N     add N small lit boxes to the demo scene
          --data-dir DIR      the data folder (preferences, screenshots)
          --audio-probe       open the audio device, play generated sounds headless, print the outcome
        """;

    /// <summary>
    /// Returns 0 after a normal run, 1 when the editor refuses the file, the window cannot be
    /// created, a viewed level does not get ready or the audio probe fails, 2 for a bad command
    /// line or an unknown view target, and 3 when the data folder's lock is refused.
    /// </summary>
    public static int Main(string[] args)
    {
        // A level, race or record of 0 means the option was not given, and a frames value of 0 or
        // less means no frame limit.
        int frames = -1, extraMeshes = 0, level = 0, race = 0, record = 0;
        bool demo = false, map = false;
        string? screenshot = null, edit = null, view = null, viewPrefix = null;
        var options = new DesktopOptions();
        DataFolder.Configure(args);
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard is part of the match: with a missing or unparsable number the case
                // does not apply, and the argument falls through to the default branch, which
                // reports an unknown option and returns 2.
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out frames):
                    i++;
                    break;
                case "--level" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out level) && level > 0:
                    i++;
                    break;
                // Reached when the guarded case above did not match: no value, not a number, or a
                // number below 1, as in "--level 0".
                case "--level":
                    Console.Error.WriteLine("--level needs a level number of 1 or more");
                    return 2;
                case "--edit" when i + 1 < args.Length:
                    edit = args[++i];
                    break;
                case "--edit":
                    Console.Error.WriteLine("--edit needs a level file or a level name such as Level.03");
                    return 2;
                case "--race" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out race) && race > 0:
                    i++;
                    break;
                case "--record" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out record) && record > 0:
                    i++;
                    break;
                case "--view" when i + 2 < args.Length:
                    view = args[++i];
                    viewPrefix = args[++i];
                    break;
                case "--view":
                    Console.Error.WriteLine("--view needs a level number or map name and a file prefix");
                    return 2;
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--demo-meshes" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out extraMeshes):
                    i++;
                    break;
                // Configure has already been given the whole command line, so the loop only steps
                // over the folder argument and its value to keep them from being reported as
                // unknown.
                case DataFolder.Argument when i + 1 < args.Length:
                    i++;
                    break;
                case var a when a.StartsWith(DataFolder.Argument + "=", StringComparison.Ordinal):
                    break;
                case "--demo": demo = true; break;
                case "--map": map = true; break;
                case "--hidden": options.hidden = true; break;
                case "--no-audio": options.audio = false; break;
                // Leaves at once: later arguments are not looked at, and neither the folder lock
                // nor the window is involved.
                case "--audio-probe": return AudioProbe.Run();
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown option '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // Asked before the window opens, so a level file that the editor will not take ends the
        // run with a message only.
        if (edit is not null && EditorSession.Refusal(EditStart.Resolve(edit)) is { } refusal)
        {
            Console.Error.WriteLine("Editor: " + refusal + "; it is not opened and stays as it is");
            return 1;
        }

        // the editor keeps no progress in the data folder; every game does, so one at a time
        bool refused = false;
        // Declared before the host, so it is disposed after it: the lock is held until the window
        // has been torn down. It is null when editing, or when the folder could not be locked but
        // play is allowed.
        using var folderLock = edit is null ? LockDataFolder(out refused) : null;
        if (refused) return 3;

        // the pictures of the interface rasterize on worker threads while the window opens
        if (edit is null && !demo) SpriteAtlas.Prepare(MapUiKit.Atlas);
        using var host = DesktopHost.Create(options);
        if (host is null) return 1;
        MemoryTidy.InstallForOneWindow(host.engine);
        if (view is not null)
        {
            // Begin returns null for an unknown name, which counts as a usage error (2); a known
            // level that does not get ready in time is a failure (1).
            var ready = LevelView.Begin(view);
            if (ready is null)
            {
                Console.Error.WriteLine("no level or map " + view);
                return 2;
            }
            var viewPacing = new FramePacing(host);
            if (!LevelView.Run(host, ready, viewPrefix!, viewPacing.Step))
            {
                Console.Error.WriteLine(view + " did not get ready");
                return 1;
            }
            Console.WriteLine("wrote " + viewPrefix + "-start.png and " + viewPrefix + "-top.png");
            return 0;
        }
        // The first match wins when several modes are given: "--map --level 3" starts the map
        // front end. The menu is what remains when no mode is named, and the demo scene is reached
        // only if no earlier branch applies.
        if (edit is not null) EditStart.Begin(host, edit);
        else if (map)
        {
            MapStart.Begin(host.engine, host.Quit);
            FirstInputFrame.Watch(host.engine, () => Game_Manager.Instance?.stategame == StateGame.menu, () => "map");
        }
        else if (level > 0)
        {
            var starter = LevelDirectStart.Begin(level);
            FirstInputFrame.Watch(host.engine,
                () => starter.ready && Rollpath.Game.Game.gameState == GameState.ReadyToStart && Rollpath.Game.Game.touchActive, () => "level " + level);
        }
        else if (race > 0) MapRaceStart.Begin(GamePlay.RacePath(GamePlay.ShippedRaceMap(race)));
        else if (record > 0) MapRaceStart.BeginRecording(GamePlay.RacePath(GamePlay.ShippedRaceMap(record)));
        else if (!demo)
        {
            UserInterface.quitApplication = host.Quit;
            ResoucesLoader.Begin();
            FirstInputFrame.Watch(host.engine, () => Globals.appState == AppState.menu && UserInterface.touchActive,
                () => VantrelGDPR.haveConsent ? "menu" : "menu, consent dialog");
        }
        else
        {
            // Keeps the count between 0 and 100000, so -5 becomes 0 and 200000 becomes 100000.
            DemoScene.Register(Math.Clamp(extraMeshes, 0, 100000));
            host.engine.LoadSceneNow(DemoScene.SceneName);
        }
        // every game keeps progress: the player is told when it cannot be saved or was set aside
        if (edit is null && !demo) StorageNotice.Create();
        var pacing = new FramePacing(host);
        if (frames > 0)
        {
            // Stops one short so that the screenshot can be requested just before the last step.
            // With 60 frames, 59 run here and the 60th is the one in the picture; with 1, the loop
            // does nothing.
            for (int n = 0; n < frames - 1 && !host.shouldClose; n++) pacing.Step();
            if (screenshot is not null) host.backend.RequestScreenshot(screenshot);
            pacing.Step();
        }
        else while (!host.shouldClose) pacing.Step();
        return 0;
    }

    /// <summary>The data folder's lock; <paramref name="refused"/> when another game holds it (the message is
    /// written). A folder that cannot be locked (read-only, say) is played all the same.</summary>
    static DataFolderLock? LockDataFolder(out bool refused)
    {
        // There are three outcomes: a lock that Main holds until it ends, a refusal that makes
        // Main return 3, or null without a refusal, which only logs a warning and lets the game
        // run unlocked.
        var held = DataFolderLock.TryAcquire(DataFolder.path, out var problem, out refused);
        if (refused)
            Log.Error($"Rollpath does not start: {problem}. Two games on one folder would overwrite each other's progress; " +
                      $"close the other game, or start this one with {DataFolder.Argument} and another folder.");
        else if (held is null) Log.Warning($"DataFolder: {problem}; a second game on this folder would not be stopped");
        return held;
    }

    /// <summary>Runs frames and gives the window the frame rate and vertical sync the game asks for.</summary>
    sealed class FramePacing(DesktopHost host)
    {
        /// <summary>
        /// The values last seen in SessionSeams. While the game's requests equal these starting
        /// values, the window's own settings are left alone.
        /// </summary>
        int fps = -1;
        bool vsync = true;

        public void Step()
        {
            // The frame runs first, so a rate requested during it is applied before the next one.
            host.Step();
            if (SessionSeams.requestedFrameRate == fps && SessionSeams.requestedVSync == vsync) return;
            fps = SessionSeams.requestedFrameRate;
            vsync = SessionSeams.requestedVSync;
            // A rate of 0 or less is remembered but not passed on. If vertical sync is switched
            // off while the rate is -1, the window hears of it only when a positive rate, say 60,
            // is requested, and then gets both.
            if (fps > 0) host.SetFrameRate(fps, vsync);
        }
    }
}
