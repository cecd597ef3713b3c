/*
 * Covers the gift box that fills over several races and the panel that opens it. Showing Pn_Gift
 * adds a fifth to the saved share, and a full box hands over to Pn_GiftOpen, which gives a ball or
 * coins, empties the box and returns to the menu. Both panels work by timed steps, so the waits
 * between the checks are part of the sequence.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class Pn_GiftTests
{
    [Fact]
    public void Box_fills_a_fifth_per_showing_and_opens_at_the_fifth()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        var gift = w.Panel<Pn_Gift>(ui.pn_Gift);
        // Four declined showings of a fifth each leave the saved share at 0.8.
        for (int race = 1; race <= 4; race++)
        {
            ui.pn_Gift!.SetActive(true);
            w.host.StepSeconds(1.1f);
            Assert.True(gift.btn_reward!.activeSelf && gift.btn_nothank!.activeSelf);
            gift.Btn_nothank();
            Assert.True(ui.MenuUI!.activeSelf);
        }
        Assert.Equal(0.8f, w.data.gift);
        ui.pn_Gift!.SetActive(true);
        // Checked before time is stepped: the picture starts from the saved share and fills only
        // afterwards.
        Assert.Equal(0.8f, gift.img_gift!.fillAmount);
        w.host.StepSeconds(1.1f);
        Assert.Equal(1f, w.data.gift);
        Assert.False(ui.pn_Gift.activeSelf);
        Assert.True(ui.pn_GiftOpen!.activeSelf);
    }

    [Fact]
    public void Reward_control_adds_half_a_box()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        // The showing lifts 0.4 to 0.6, and the reward's half would make 1.1, so the saved share
        // has to stop at 1.
        w.data.gift = 0.4f;
        ui.pn_Gift!.SetActive(true);
        w.host.StepSeconds(1.1f);
        w.Panel<Pn_Gift>(ui.pn_Gift).Complete();
        w.host.StepSeconds(1.1f);
        Assert.Equal(1f, w.data.gift);
        Assert.True(ui.pn_GiftOpen!.activeSelf);
    }

    /// <summary>
    /// Rolls 0 to 20 are the 21 winning ones. With no ball left even a winning roll such as 5 gives
    /// no ball.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(20, false, true)]
    [InlineData(21, false, false)]
    [InlineData(99, false, false)]
    [InlineData(5, true, false)]
    public void Roll_gives_the_ball_with_21_in_100_while_balls_remain(int roll, bool noBall, bool ball) =>
        Assert.Equal(ball, Pn_GiftOpen.WinsBall(roll, noBall));

    [Theory]
    [InlineData(20)]
    [InlineData(21)]
    public void Opening_pays_coins_or_gives_and_selects_the_offered_ball(int roll)
    {
        using var w = new MapWorld();
        var ui = w.Start();
        w.data.gift = 1f;
        ui.pn_GiftOpen!.SetActive(true);
        var open = w.Panel<Pn_GiftOpen>(ui.pn_GiftOpen);
        // Passing in the roll and the coin amount makes the outcome known: 20 offers the ball, 21
        // offers the 345 coins.
        open.Setup(roll, 345);
        Assert.Equal(roll <= 20 ? "New Ball" : "345", open.txt!.text);
        w.host.StepSeconds(3.1f);
        Assert.True(open.btn_nothank!.activeSelf);
        open.Complete();
        // The box is emptied by the claim itself, before the reward is shown.
        Assert.Equal(0f, w.data.gift);
        w.host.StepSeconds(1f);
        Assert.True(open.img_rw!.gameObject.activeSelf);
        if (roll <= 20)
        {
            Assert.True(w.data.listBall!.IsUnlocked(1));
            Assert.Equal(1, w.data.id_ball);
            // Once ball 1 is given, id_rwbest stands one past it.
            Assert.Equal(2, w.manager!.id_rwbest);
        }
        else Assert.Equal(345, w.data.coin);
        w.host.StepSeconds(3.1f);
        Assert.False(ui.pn_GiftOpen.activeSelf);
        Assert.True(ui.MenuUI!.activeSelf);
    }
}
