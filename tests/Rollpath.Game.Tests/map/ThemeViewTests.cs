using System.Numerics;
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

/// <summary>The map turning under the resting ball in the theme views: the ball and the rivals ride along held,
/// and when the map is back at rest the ball stands on the start as before, with nothing lost.</summary>
public class ThemeViewTests : IDisposable
{
    readonly MapRun run = new();
    int deaths, respawns, lifts;

    public ThemeViewTests()
    {
        Game.WillDieEvent += OnDie;
        Game.WillRespawnEvent += OnRespawn;
        BallBehaviour.BallLiftOffEvent += OnLift;
    }

    void OnDie() => deaths++;
    void OnRespawn() => respawns++;
    void OnLift() => lifts++;

    public void Dispose()
    {
        Game.WillDieEvent -= OnDie;
        Game.WillRespawnEvent -= OnRespawn;
        BallBehaviour.BallLiftOffEvent -= OnLift;
        run.Dispose();
    }

    Game_Manager OpenMenu()
    {
        var gm = run.PlaceOwner();
        run.LoadMapScene();
        return gm;
    }

    static float Degrees(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;

    /// <summary>Opens a view, lets the map turn for four seconds and checks the hold, closes it and checks the rest.</summary>
    /// <remarks>With <paramref name="offAxis"/> the map's pivot is first moved 8 units away from the ball (the pieces
    /// stay), so a turn sweeps the ground away under a ball that is not held.</remarks>
    void TurnAndBack(Game_Manager gm, Action open, Action close, bool settled, bool offAxis = false)
    {
        var ui = GameUI.Existing!;
        var map = GamePlay.Existing!.mapCopy!;
        var ball = BallBehaviour.GetInstance()!;
        var rb = ball.rigidbody!;
        if (settled) run.Frames(60);
        if (offAxis)
        {
            // the map's root moves, its pieces stay where they are
            var shift = new Vector3(8f, 0f, 0f);
            map.transform.position += shift;
            for (int i = 0; i < map.transform.childCount; i++) map.transform.GetChild(i).position -= shift;
            run.Frames(30);
        }
        var start = LevelMap.Existing!.start_Pos!.position;
        var before = rb.position;
        int coins = gm.data.coin, level = gm.data.level;
        lifts = deaths = respawns = 0;

        open();
        Assert.Same(map.GetComponent<Rotate>(), ui.rota_map);
        Assert.True(ui.rota_map!.enabled);
        // off the axis the map turns nearly half round, so its ground under the ball is swept far away
        int frames = offAxis ? 1020 : 240;
        run.Frames(frames);
        float turned = 10f * frames * MapRun.FrameTime;
        Assert.InRange(Degrees(map.transform.rotation), turned - 10f, turned + 3f);
        Assert.True(rb.isKinematic);
        Assert.False(ball.processTouch);
        // the ball rides the turning map where it stood
        var onMap = Vector3.Transform(rb.position - map.transform.position, Quaternion.Inverse(map.transform.rotation)) + map.transform.position;
        if (settled) Assert.InRange(Vector3.Distance(onMap, before), 0f, 0.02f);

        close();
        Assert.True(run.host.StepUntil(() => !map.GetComponent<MapTurnHold>()!.holdingBall, 180, MapRun.FrameTime), "the hold did not end");
        Assert.Equal(Quaternion.Identity, map.transform.rotation);
        if (settled) Assert.InRange(Vector3.Distance(rb.position, before), 0f, 1e-4f);
        Assert.False(rb.isKinematic);
        Assert.True(ball.processTouch);
        run.Frames(120);
        if (settled) Assert.InRange(Vector3.Distance(rb.position, before), 0f, 0.02f);
        Assert.InRange(Vector3.Distance(rb.position, start), 0f, 0.8f);
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
        Assert.Equal((0, coins, level), (deaths, gm.data.coin, gm.data.level));
        // the reopened menu's own start respawns the ball meanwhile
        if (settled) Assert.Equal((0, 0), (respawns, lifts));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheThemePanelTurnsTheMapUnderAHeldBall(bool settled, bool offAxis)
    {
        var gm = OpenMenu();
        var ui = GameUI.Existing!;
        if (!settled)
        {
            // the menu opened again: the ball's release is still pending when the view opens
            ui.LoadUI_menu();
            run.Frames(1);
        }
        TurnAndBack(gm, () =>
        {
            ui.Btn_Theme();
            Assert.True(ui.Pn_theme!.activeSelf);
            Assert.False(ui.pn_Menu!.activeSelf);
        }, () =>
        {
            ui.Back_Theme();
            Assert.False(ui.Pn_theme!.activeSelf);
            Assert.True(ui.pn_Menu!.activeSelf);
        }, settled, offAxis);
    }

    [Fact]
    public void TheShopsThemeTabTurnsTheMapTheSameWay()
    {
        var gm = OpenMenu();
        var ui = GameUI.Existing!;
        TurnAndBack(gm, () =>
        {
            gm.viewshop = 1;
            ui.BTN_SHop();
        }, ui.BTN_BackSHopBall, settled: true);
    }

    [Fact]
    public void SwitchingBackToThemesWhileTheMapReturnsKeepsTheFollowCameraOff()
    {
        var gm = OpenMenu();
        var ui = GameUI.Existing!;
        gm.viewshop = 1;
        ui.BTN_SHop();
        run.Frames(120);
        var shop = ShopControl.Existing!;
        shop.BTn_Tab(1);
        run.Frames(6);
        shop.BTn_Tab(2);
        run.Frames(60);
        Assert.False(ui.camball!.enabled);
        Assert.True(ui.rota_map!.enabled);
        var a = ui.rota_map.transform.rotation;
        run.Frames(1);
        // the turn goes on smoothly from where it is
        Assert.InRange(Degrees(Quaternion.Inverse(a) * ui.rota_map.transform.rotation), 0.01f, 0.5f);
        ui.BTN_BackSHopBall();
        run.Frames(60);
        Assert.True(ui.camball.enabled);
        Assert.Equal(Quaternion.Identity, ui.rota_map.transform.rotation);
    }

    [Fact]
    public void ThePanelPreviewsSkiesAndLeadsToTheShopsThemes()
    {
        OpenMenu();
        var ui = GameUI.Existing!;
        ui.Btn_Theme();
        var panel = ui.Pn_theme!.GetComponent<ThemePanel>()!;
        panel.Preview(3);
        Assert.Same(ui.skybox[3], RenderSettings.skybox);
        // closing drops the preview
        ui.Back_Theme();
        Assert.Same(ui.skybox[0], RenderSettings.skybox);
        run.Frames(90);

        ui.Btn_Theme();
        run.Frames(30);
        panel.OpenShop();
        run.Frames(30);
        Assert.False(ui.Pn_theme.activeSelf);
        Assert.True(ui.Pn_SHopBall!.activeSelf);
        Assert.True(ShopControl.Existing!.objlistTheme!.activeSelf);
        Assert.True(ui.rota_map!.enabled);
        Assert.True(ui.rota_map.GetComponent<MapTurnHold>()!.holdingBall);
        ui.BTN_BackSHopBall();
        run.Frames(60);
        Assert.True(ui.pn_Menu!.activeSelf && ui.txt_level!.gameObject.activeSelf);
        Assert.False(ui.rota_map.GetComponent<MapTurnHold>()!.holdingBall);
        Assert.Equal(GameState.ReadyToStart, Game.gameState);
    }

    [Fact]
    public void RivalsRideTheTurnAndComeBackToTheirPlaces()
    {
        OpenMenu();
        var ui = GameUI.Existing!;
        GamePlay.Existing!.InitAI();
        var rivals = GamePlay.Existing.listballrace.Select(r => r.Ball!.transform).ToList();
        Assert.Equal(8, rivals.Count);
        // one waits off the map's axis, where a turn moves it
        rivals[0].position = LevelMap.Existing!.start_Pos!.position + new Vector3(3f, 0f, 0f);
        var before = rivals.Select(t => t.position).ToList();
        ui.Btn_Theme();
        run.Frames(240);
        var pivot = GamePlay.Existing.mapCopy!.transform.position;
        Assert.InRange(Vector3.Distance(rivals[0].position, before[0]), 1.5f, 3f);
        Assert.InRange(Vector3.Distance(rivals[0].position, pivot), Vector3.Distance(before[0], pivot) - 0.01f, Vector3.Distance(before[0], pivot) + 0.01f);
        ui.Back_Theme();
        run.Frames(90);
        for (int i = 0; i < rivals.Count; i++) Assert.Equal(before[i], rivals[i].position);
    }

    [Fact]
    public void AMapRebuiltMidTurnFreesTheBall()
    {
        OpenMenu();
        var ui = GameUI.Existing!;
        ui.Btn_Theme();
        run.Frames(60);
        ui.Btn_Exit();
        Assert.True(run.host.StepUntil(() => Game.gameState == GameState.ReadyToStart && Game.ballActive, 600, MapRun.FrameTime));
        run.Frames(60);
        var rb = BallBehaviour.GetInstance()!.rigidbody!;
        Assert.False(rb.isKinematic);
        Assert.InRange(Vector3.Distance(rb.position, LevelMap.Existing!.start_Pos!.position), 0f, 0.8f);
        Assert.Equal(0, deaths);
    }
}
