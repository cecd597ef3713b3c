using Rollpath.Engine;
using Rollpath.Engine.Editor;

namespace Rollpath.Game;

/// <summary>
/// Plays the level being edited from its start, as a build plays it: the level as it stands in the editor is
/// built afresh (no handles, no markers shown) and started with the ball, the camera and the level's timer, as
/// <c>--level</c> starts a level. The edited scene is set aside untouched meanwhile (its objects switched off,
/// so nothing of it moves or removes itself), and ending the play removes everything the play made and switches
/// the edited scene back on exactly as it was.
/// </summary>
public sealed class EditorPlayTest
{
    public const string TemplatePath = "Editor/Play Test";
    public const string Hint = "PLAY TEST  ·  F5 editor";

    static LevelFile? playing;

    readonly EditorHost editor;
    readonly HashSet<GameObject> before;
    readonly List<GameObject> setAside;
    readonly AppState appState;
    readonly (Color ambient, float intensity, Material? sky, Light? sun, bool fog, Color fogColor, FogMode mode, float density, float start, float end) look;
    public LevelDirectStart starter { get; private set; } = null!;

    EditorPlayTest(EditorHost editor, HashSet<GameObject> before, List<GameObject> setAside, AppState appState)
    {
        this.editor = editor; this.before = before; this.setAside = setAside; this.appState = appState;
        look = (RenderSettings.ambientLight, RenderSettings.ambientIntensity, RenderSettings.skybox, RenderSettings.sun, RenderSettings.fog,
            RenderSettings.fogColor, RenderSettings.fogMode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
    }

    static IEnumerable<GameObject> Roots(Rollpath.Engine.Engine engine) => engine.LoadedScenes().SelectMany(s => s.GetRootGameObjects());

    /// <summary>Starts playing <paramref name="level"/>; <paramref name="setAside"/> are the editor's own root
    /// objects (the edited level, the handles, the editor's camera and panel), switched off until <see cref="End"/>.</summary>
    public static EditorPlayTest? Begin(LevelFile level, IEnumerable<GameObject?> setAside)
    {
        var engine = Rollpath.Engine.Engine.current;
        var editor = EditorHost.current;
        if (engine is null || editor is null) return null;
        playing = level;
        Assets.RegisterTemplate(TemplatePath, () => LevelBuilder.Build(playing ?? new LevelFile()));
        var before = Roots(engine).ToHashSet();
        var off = setAside.Where(g => g is not null && g.IsAlive() && g.activeSelf).Cast<GameObject>().ToList();
        // playing first: switched off while playing, no edit-time step clears bumps or handles
        editor.playing = true;
        foreach (var g in off) g.SetActive(false);
        var test = new EditorPlayTest(editor, before, off, Globals.appState);
        test.starter = LevelDirectStart.Begin(0, TemplatePath);
        if (test.starter.hud?.level is { } label) label.text = Hint;
        Log.Info($"Editor: play test of \"{level.name}\" ({level.pieces.Count} pieces)");
        return test;
    }

    /// <summary>Ends the play: what it made goes, the time runs at its normal pace again, and the edited scene is
    /// back as it was, editing and not playing.</summary>
    public void End()
    {
        var engine = Rollpath.Engine.Engine.current;
        Game.Unpause(false);
        if (Game.GetInstance() is { } game && game.IsAlive()) game.DoUnloadLevel();
        if (engine is not null)
            foreach (var g in Roots(engine).ToList())
                if (!before.Contains(g) && g.IsAlive()) EngineObject.DestroyImmediate(g);
        Time.timeScale = 1f;
        Globals.appState = appState;
        (RenderSettings.ambientLight, RenderSettings.ambientIntensity, RenderSettings.skybox, RenderSettings.sun, RenderSettings.fog,
            RenderSettings.fogColor, RenderSettings.fogMode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance) = look;
        foreach (var g in setAside) if (g.IsAlive()) g.SetActive(true);
        editor.playing = false;
        playing = null;
        Log.Info("Editor: back to editing");
    }
}
