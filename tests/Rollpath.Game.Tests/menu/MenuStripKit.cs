using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Menu;

/// <summary>
/// A headless engine with the economy, the sprite registry and an overlay canvas (1280×720 reference) holding
/// the level strip; the strip has built itself after <see cref="BuildStrip"/>.
/// </summary>
public sealed class MenuStripKit : IDisposable
{
    public readonly EconomyFixture economy = new();
    public readonly LogCapture log = Log.Capture();
    public RectTransform canvas = null!;
    public ScrollLevels strip = null!;

    public HeadlessHost host => economy.host;

    public MenuStripKit(int screenWidth = 1280, int screenHeight = 720, bool startEconomy = true)
    {
        ResetStatics();
        Screen.Set(screenWidth, screenHeight, Screen.DefaultDpi);
        UISystem.For(host.engine).screenSize = new Vector2(screenWidth, screenHeight);
        Assets.Instantiate(CoreTemplates.spritesPath);
        if (startEconomy) economy.StartEconomy();
        var go = new GameObject("UI");
        canvas = go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>();
    }

    public ScrollLevels BuildStrip()
    {
        strip = ScrollLevels.Build(canvas);
        host.Step(2);
        return strip;
    }

    /// <summary>A tap as the pointer would: down and up over the centre of the target's corners.</summary>
    public void Tap(RectTransform target)
    {
        var c = target.GetWorldCorners();
        var p = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
        var ui = UISystem.For(host.engine);
        ui.PointerDown(0, p);
        host.Step();
        ui.PointerUp(0, p);
        host.Step();
    }

    /// <summary>Sets a level's record as a finish would.</summary>
    public static void SetRecord(int level, float record, int points)
    {
        var r = Economy.GetLevelData(level)!;
        r.record = record;
        r.currentPoints = points;
    }

    public static void ResetStatics()
    {
        Rollpath.Game.Tests.Core.SessionWorld.ResetStatics();
        Singleton<OrbitCamera>.ResetSingleton();
        OrbitCamera.ResetStatics();
        UserInterface.ResetMenuStatics();
        BlurredScreen.ResetStatics();
        ScreenShotMultiRes.ResetStatics();
        ScrollRectController.ResetStatics();
        GenericDialog.ResetStatics();
        SpriteManager.ResetStatics();
        UserInterface.ResetStatics();
    }

    public void Dispose()
    {
        log.Dispose();
        economy.Dispose();
        ResetStatics();
    }
}
