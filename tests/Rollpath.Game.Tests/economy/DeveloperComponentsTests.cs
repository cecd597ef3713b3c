/*
 * Checks two developer text components on a headless engine: a label that shows the current lives,
 * and an event log that puts new entries on top and cuts its text to a fixed length.
 */
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;

namespace Rollpath.Game.Tests;

public class DeveloperComponentsTests
{
    [Fact]
    public void TheLivesLabelFollowsTheEconomyAndTheEventLogKeepsTheNewestFirstWithinItsLimit()
    {
        using var fx = new EconomyFixture();
        fx.StartEconomy();
        var labelObject = new GameObject("Lives label");
        var text = labelObject.AddComponent<Text>();
        labelObject.AddComponent<EconomyTestLabel>();
        // The label refreshes during a frame, so each change needs a step before its text is read.
        fx.host.Step();
        Assert.Equal("Lives  = " + Economy.lives + "\n", text.text);
        Economy.ConsumeLife();
        fx.host.Step();
        Assert.Equal("Lives  = " + Economy.lives + "\n", text.text);

        var logObject = new GameObject("Event log");
        var log = logObject.AddComponent<Text>();
        var events = logObject.AddComponent<TestAllUIEvents>();
        events.NewEvent("first");
        events.NewEvent("second");
        Assert.StartsWith("(", log.text);
        Assert.True(log.text.IndexOf("second", StringComparison.Ordinal) < log.text.IndexOf("first", StringComparison.Ordinal));
        Assert.Matches(@"^\(\d+\)\d+\.\d{6}: second\n", log.text);
        // 200 entries overflow the limit, so the length must equal it exactly; the newest entry
        // survives because the text is cut at the old end.
        for (int i = 0; i < 200; i++) events.NewEvent("event number " + i);
        Assert.Equal(TestAllUIEvents.MaxLength, log.text.Length);
        Assert.Contains("event number 199", log.text);
    }
}
