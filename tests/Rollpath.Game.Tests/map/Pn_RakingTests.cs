/*
 * Covers the world ranking panel shown after a race. It counts the cups won into the saved total,
 * moves the player up the list, then swings a needle whose angle multiplies the cup bonus. A claim
 * pays that bonus and leads to the gift box, or to the chests when three keys are held. The phases
 * follow each other in time, so the steps in the long test must keep their order and lengths.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class Pn_RakingTests
{
    /// <summary>
    /// A limit belongs to the band it opens: 12.9 gives 5 and 13 gives 4, while 347.9 gives 4 and
    /// 348 gives 5. The bands are not mirrored around zero, since 43 gives 3 but -43 gives 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(12.9f, 5)]
    [InlineData(13f, 4)]
    [InlineData(348f, 5)]
    [InlineData(347.9f, 4)]
    [InlineData(43f, 3)]
    [InlineData(-43f, 4)]
    [InlineData(75f, 2)]
    [InlineData(285f, 3)]
    [InlineData(240f, 2)]
    [InlineData(119.9f, 2)]
    public void Needle_angle_gives_its_multiplier(float angle, int multiplier) =>
        Assert.Equal(multiplier, Pn_Raking.Multiplier(angle));

    /// <summary>
    /// Null stands for no multiplier. The gap includes 120 and ends just before 240, which gives 2
    /// again.
    /// </summary>
    [Theory]
    [InlineData(120f)]
    [InlineData(180f)]
    [InlineData(239.9f)]
    public void Needle_between_120_and_240_keeps_the_amount(float angle) => Assert.Null(Pn_Raking.Multiplier(angle));

    [Fact]
    public void First_place_counts_10_cups_in_a_second_moves_the_list_and_pays_the_multiplied_bonus()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        // Twenty rows above rank 50000 run from 49980 to 49999. Ten cups raise the total from 3 to
        // 13 and the rank by ten, to 49990.
        w.data.rankplayer = 50000;
        w.data.cup = 3;
        w.manager!.cup_lv = 10;
        ui.pn_Ranking!.SetActive(true);
        var panel = w.Panel<Pn_Raking>(ui.pn_Ranking);
        var rows = panel.contend!.GetComponentsInChildren<Rank_World>();
        Assert.Equal(20, rows.Length);
        Assert.Equal("#49980", rows[0].txt_numberRank!.text);
        Assert.Equal("#49999", rows[19].txt_numberRank!.text);
        Assert.Equal(w.manager.data_worldRaking[0].Name, rows[0].txt_name!.text);
        // the row of the rank just above the player's lies lowest, right above the player's row
        Assert.True(rows[19].GetComponent<RectTransform>()!.anchoredPosition.Y < rows[0].GetComponent<RectTransform>()!.anchoredPosition.Y);
        Assert.Equal("#50000", panel.rank_PlayerWork!.txt_numberRank!.text);
        Assert.Equal("You", panel.rank_PlayerWork.txt_name!.text);
        Assert.Equal(50, panel.value);

        w.host.StepSeconds(1f);
        w.host.StepSeconds(0.55f);
        // This moment falls in the middle of the count, near 3 + 5 = 8, and the range allows for
        // one cup either way.
        Assert.InRange(w.data.cup, 7, 9);
        w.host.StepSeconds(0.6f);
        Assert.Equal(13, w.data.cup);
        Assert.Equal(49990, w.data.rankplayer);
        Assert.Equal("#49990", panel.rank_PlayerWork.txt_numberRank.text);
        Assert.Equal("13", panel.rank_PlayerWork.txt_cup!.text);
        // The multiplier stays hidden until the list has finished moving, although the cups are
        // already counted.
        Assert.False(panel.obj_spin!.activeSelf);
        w.host.StepSeconds(0.4f);
        Assert.Equal(-1035f, panel.contend.anchoredPosition.Y, 3);
        Assert.True(panel.obj_spin!.activeSelf);

        // the needle swings; a claim pays value × multiplier at its angle
        panel.angle = 5f;
        // The angle is set by hand and evaluated without a frame in between, so the swing cannot
        // change it. At 5 degrees the multiplier is 5, and 50 × 5 = 250.
        panel.CheckAngle();
        Assert.Equal("250", panel.txtbtn!.text);
        panel.Claim();
        Assert.Equal(250, ui.coin_cur);
        // Emptying the purse after the claim makes the next total show the payout alone.
        w.data.coin = 0;
        w.host.StepSeconds(2.2f);
        Assert.Equal(250, w.data.coin);
        Assert.False(ui.pn_Ranking.activeSelf);
        Assert.True(ui.pn_Gift!.activeSelf);
    }

    [Fact]
    public void Needle_keeps_swinging_only_while_the_panel_is_shown_and_three_keys_lead_to_the_chests()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        w.manager!.cup_lv = 2;
        w.data.key_cur = 3;
        ui.pn_Ranking!.SetActive(true);
        var panel = w.Panel<Pn_Raking>(ui.pn_Ranking);
        w.host.StepSeconds(1.5f);
        var a = panel.img_spin!.localRotation;
        w.host.StepSeconds(0.4f);
        Assert.NotEqual(a, panel.img_spin.localRotation);
        // The needle may be at any angle here, so the check holds only what fits them all: a
        // multiple of 10, and at least 20.
        Assert.True(int.Parse(panel.txtbtn!.text) % 10 == 0 && int.Parse(panel.txtbtn.text) >= 20);
        w.host.StepSeconds(1.6f);
        Assert.True(panel.btn_nothank!.activeSelf);
        panel.Complete();
        var b = panel.img_spin.localRotation;
        w.host.StepSeconds(0.5f);
        // The claim must freeze the needle, or the angle shown would drift away from the one that
        // was paid.
        Assert.Equal(b, panel.img_spin.localRotation);
        w.host.StepSeconds(1.6f);
        Assert.True(ui.pn_OpenCheft!.activeSelf);
        // shown again, it holds twenty rows, not forty
        ui.pn_Ranking.SetActive(true);
        w.host.Step();
        Assert.Equal(20, panel.contend!.GetComponentsInChildren<Rank_World>().Length);
    }

    [Fact]
    public void Near_the_top_of_the_world_only_real_ranks_are_listed()
    {
        using var w = new MapWorld();
        var ui = w.Start();
        // Only five ranks lie above 6; a full list of twenty would start at -14.
        w.data.rankplayer = 6;
        w.manager!.cup_lv = 0;
        ui.pn_Ranking!.SetActive(true);
        var rows = w.Panel<Pn_Raking>(ui.pn_Ranking).contend!.GetComponentsInChildren<Rank_World>();
        Assert.Equal(new[] { "#1", "#2", "#3", "#4", "#5" }, rows.Select(r => r.txt_numberRank!.text));
    }
}
