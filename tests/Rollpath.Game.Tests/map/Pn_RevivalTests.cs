/*
 * Checks both ways out of the revival panel: reviving resumes a respawn that is already waiting,
 * declining starts the map again. Either way the panel gives the screen back to the game play
 * view, which it hides while open.
 */
using Rollpath.Engine;
using Rollpath.Game;
using Rollpath.Game.Tests.Core;

namespace Rollpath.Game.Tests.Map;

public class Pn_RevivalTests
{
    [Fact]
    public void Revive_continues_the_prepared_respawn_and_decline_restarts_the_map()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        w.core.session.CreateSession();
        var panel = ui.transform.Find("Pn_Revival")!.gameObject;
        var revive = panel.GetComponent<Pn_Revival>()!;
        panel.SetActive(true);
        Assert.False(ui.pn_GamePlay!.activeSelf);
        Assert.False(revive.btn_nothank!.activeSelf);
        w.host.StepSeconds(2.1f);
        Assert.True(revive.btn_nothank.activeSelf);

        // Revival works on a respawn in progress, so that state is set first.
        Game.SetGameState(GameState.SpawningForReset);
        revive.Revival();
        Assert.Equal(GameState.ReadyToContinue, Game.gameState);
        Assert.True(ui.pn_GamePlay.activeSelf);
        Assert.False(panel.activeSelf);

        panel.SetActive(true);
        revive.BTN_nothank();
        w.host.StepSeconds(0.3f);
        // The start message in the log is the evidence that the map was restarted.
        Assert.Contains("Starting game for debug ... ", w.log.Texts);
        Assert.True(ui.pn_GamePlay.activeSelf);
    }
}
