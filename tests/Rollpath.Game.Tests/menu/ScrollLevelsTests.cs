/*
 * Checks the scrolling level menu as a player would meet it: pages built from the level count,
 * slots painted from records, then scrolling, fading, tapping and the flight of earned points. The
 * constructor gives a test its own MenuStripKit; BuildStrip makes the strip, and time passes only
 * through the kit's host, by steps or seconds. Records are set before BuildStrip when the first
 * painting matters, and after it when a change is to be animated. Globals and the
 * ScrollRectController events are static, so tests put the globals back and attach event handlers
 * only once the strip stands.
 */
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using Rollpath.Game;
using Xunit;

namespace Rollpath.Game.Tests.Menu;

public sealed class ScrollLevelsTests : IDisposable
{
    /// <summary>
    /// Not readonly: tests that need another screen size or no economy dispose this kit and put a
    /// new one here, which Dispose then releases.
    /// </summary>
    MenuStripKit kit;

    public ScrollLevelsTests() => kit = new MenuStripKit();

    public void Dispose()
    {
        // Releases whichever kit is current, also one that a test swapped in.
        kit.Dispose();
        // The level count is global and one test lowers it to 50. Putting 54 back gives the next
        // test its nine pages of six.
        Globals.levelsCount = 54;
    }

    /// <summary>
    /// The page number is the array index, from 1 to the count of level pages. Slot 0 is empty, so
    /// Page(0) would yield null in spite of the null-forgiving mark.
    /// </summary>
    ArenaLevel Page(int n) => (ArenaLevel)kit.strip.arenas[n]!;

    static float WorldCentreX(RectTransform rt)
    {
        // Corners 0 and 2 are opposite ones, so the mean of their X is the centre whatever the
        // pivot or scale of the rectangle.
        var c = rt.GetWorldCorners();
        return (c[0].X + c[2].X) / 2;
    }

    [Fact]
    public void Builds_nine_level_pages_side_by_side_then_the_cross_promotion_page()
    {
        var strip = kit.BuildStrip();
        // 54 levels at six a page make nine pages; the empty slot 0 and the cross promotion page
        // at the end bring the array to 11.
        Assert.Equal(11, strip.arenas.Length);
        Assert.Null(strip.arenas[0]);
        Assert.Same(strip.arenaCrossPromo, strip.arenas[10]);
        Assert.Equal("Arena Cross Promo", strip.arenas[10]!.gameObject.name);
        for (int n = 1; n <= 9; n++)
        {
            var page = Page(n);
            Assert.Equal(n, page.arenaNumber);
            Assert.Equal("Arena " + n, page.gameObject.name);
            Assert.Equal("ARENA " + n, page.titleLabel!.text);
            // Page 1 starts at 0 and each further page lies one page width to the right, so page 3
            // sits at two widths.
            Assert.Equal(new Vector2((n - 1) * ArenaTemplates.pageSize.X, -80), page.rectTransform!.anchoredPosition);
            for (int i = 0; i < 6; i++)
            {
                // Levels run on across pages: page 2 starts at 0 + 12 - 5 = 7 and page 9 ends at 5
                // + 54 - 5 = 54.
                Assert.Equal(i + 6 * n - 5, page.levelsButton[i]!.levelNumber);
                Assert.Equal(GameMode.Normal, page.levelsButton[i]!.gameMode);
                Assert.Equal("label level " + (i + 6 * n - 5), page.levelsTitle[i]!.gameObject.name);
            }
        }
        // The first and last page are also compared with written-out numbers, so the test does not
        // lean on its own formula alone.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, Page(1).levelsButton.Select(b => b!.levelNumber));
        Assert.Equal(new[] { 49, 50, 51, 52, 53, 54 }, Page(9).levelsButton.Select(b => b!.levelNumber));

        // every part of a page now lives in the layer of its kind; the slot containers are gone
        Assert.Same(strip.layers[0]!.transform, Page(1).levelsBg[0]!.transform.parent);
        Assert.Same(strip.layers[1]!.transform, Page(1).levelsPoints[0]!.transform.parent);
        Assert.Same(strip.layers[2]!.transform, Page(1).levelsTitle[0]!.transform.parent);
        Assert.Same(strip.layers[3]!.transform, Page(1).levelsButton[0]!.transform.parent);
        // The child count is read after a step, which leaves time for a removal of the emptied
        // containers that is put off to the end of the frame.
        kit.host.Step();
        Assert.Equal(0, Page(1).transform.childCount);
        Assert.Empty(kit.log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void The_cross_promotion_background_keeps_its_page_size_in_its_layer_and_leaves_the_last_arenas_uncovered()
    {
        var strip = kit.BuildStrip();
        var promo = strip.arenaCrossPromo!;
        var page = promo.rectTransform!.GetWorldCorners();
        var bg = promo.gradient!.rectTransform.GetWorldCorners();
        Assert.Same(strip.layers[0]!.transform, promo.gradient.transform.parent);
        // The 40 unit margin on either side is in page units while the corners are in world units,
        // so it is multiplied by the page's world scale.
        float s = promo.rectTransform.lossyScale.X;
        Assert.Equal(page[0].X + 40 * s, bg[0].X, 1);
        Assert.Equal(page[2].X - 40 * s, bg[2].X, 1);
        // The layer is shared by the pages, so a background that grew with it would cover the last
        // levels. Its left edge may reach at most half a unit into page 9.
        Assert.True(bg[0].X >= Page(9).rectTransform!.GetWorldCorners()[2].X - 0.5f, "the background reaches over arena 9");
    }

    [Theory]
    [InlineData(1024, 768, 1.0f)]
    [InlineData(1280, 720, 1.12f)]
    [InlineData(1440, 720, 1.18f)]
    public void The_content_scales_with_the_aspect_and_the_cross_promotion_page_is_one_strip_wide(int w, int h, float scale)
    {
        // The constructor has already built a kit at the default size. It is released before the
        // new one is made, so that two never stand side by side.
        kit.Dispose();
        kit = new MenuStripKit(w, h);
        var strip = kit.BuildStrip();
        var content = strip.scrollController!.scrollRect!.content!;
        // The three cases lie on one line, 1 + 0.27 × (aspect - 4/3): 1280 by 720 is 1.778, which
        // gives 1.12, and 1440 by 720 is 2, which gives 1.18.
        Assert.Equal(scale, content.localScale.X, 3);
        var promo = strip.arenaCrossPromo!.rectTransform!.GetWorldRect();
        var view = strip.scrollController.rectTransform!.GetWorldRect();
        // Compared in world units, thus after scaling: the page has to fill the view at each
        // aspect, not just at scale 1.
        Assert.Equal(view.width, promo.width, 1);
        // the layers lie exactly over the content
        foreach (var layer in strip.layers)
        {
            // Parts live in the layers while the pages live in the content, so a difference in
            // size or scale would pull a slot away from its page.
            Assert.Equal(content.sizeDelta, layer!.sizeDelta);
            Assert.Equal(content.localScale, layer.localScale);
        }
    }

    [Fact]
    public void A_level_count_that_is_not_a_multiple_of_six_leaves_the_last_page_with_its_levels_only()
    {
        // Set before BuildStrip, which makes the pages from this count. 50 is 8 × 6 + 2, so there
        // are still nine pages and the ninth holds two levels.
        Globals.levelsCount = 50;
        var strip = kit.BuildStrip();
        Assert.Equal(11, strip.arenas.Length);
        var last = Page(9);
        // The slot arrays keep their length of six; a slot without a level is a null entry and has
        // to be filtered out before its number is read.
        Assert.Equal(new[] { 49, 50 }, last.levelsButton.Where(b => b is not null).Select(b => b!.levelNumber));
        // Range(2, 4) gives the indices 2 to 5, the slots that levels 51 to 54 would have had.
        Assert.All(Enumerable.Range(2, 4), i => Assert.Null(last.levelsBg[i]));
        kit.host.Step();
        // Searching by name shows that the unused template slots are gone from the scene too, and
        // not merely dropped from the arrays.
        Assert.Null(GameObject.Find("bg level 51"));
        Assert.NotNull(GameObject.Find("bg level 50"));
        // painting and visibility skip the missing slots
        strip.UpdateAspect();
        // Hiding by hand sends UpdateVisibility through the six slots, including the four null
        // ones; a failure there would surface in the error log.
        last.isVisible = false;
        last.UpdateVisibility();
        Assert.Empty(kit.log.AtLeast(LogLevel.Error));
    }

    /// <summary>
    /// Each row holds the finished levels, then the expected page and level. With only 3 finished
    /// the answer is 4, though 1 and 2 are open. With 54 finished and 7 open there is no level 55,
    /// so the lowest open one, 7, is taken. Finishing 6 leads over the page edge to level 7 on page
    /// 2, and with nothing left both numbers are -1.
    /// </summary>
    public static TheoryData<int[], int, int> HighlightCases => new()
    {
        { Array.Empty<int>(), 1, 1 },
        { Enumerable.Range(1, 10).ToArray(), 2, 11 },
        { Enumerable.Range(1, 54).ToArray(), -1, -1 },
        { Enumerable.Range(1, 54).Where(l => l != 7).ToArray(), 2, 7 },
        { new[] { 3 }, 1, 4 },
        { new[] { 6 }, 2, 7 },
    };

    [Theory]
    [MemberData(nameof(HighlightCases))]
    public void The_next_level_follows_the_highest_finished_else_the_lowest_unfinished(int[] finished, int page, int level)
    {
        // The last argument is the number of points; here it only matters that a record exists,
        // which makes the level count as finished.
        foreach (var l in finished) MenuStripKit.SetRecord(l, 30f, 2);
        var strip = kit.BuildStrip();
        strip.GetHighlightLevel(out int p, out int n);
        Assert.Equal((page, level), (p, n));
    }

    [Fact]
    public void Each_slot_is_painted_from_its_record()
    {
        MenuStripKit.SetRecord(8, 40f, 0);   // finished without points
        MenuStripKit.SetRecord(9, 30f, 3);
        MenuStripKit.SetRecord(10, 20f, 5);  // five points: free play
        var strip = kit.BuildStrip();
        var page = Page(2);
        var sm = SpriteManager.GetInstance();

        // level 7: never finished, its number 76 below its place, no points, no card
        Assert.Equal(page.levelsTitleInitialPositions[0] + new Vector2(0, -76), page.levelsTitle[0]!.rectTransform.anchoredPosition);
        Assert.Same(MenuArt.LevelPlayed(sm), page.levelsBg[0]!.sprite);
        Assert.False(page.levelsPoints[0]!.gameObject.activeSelf);
        Assert.False(page.levelsWildcards[0]!.gameObject.activeSelf);

        // Level 8 has a record with zero points. That is enough to put its number in the upper
        // place and to show the points row with its empty picture.
        Assert.Equal(page.levelsTitleInitialPositions[1], page.levelsTitle[1]!.rectTransform.anchoredPosition);
        Assert.True(page.levelsPoints[1]!.gameObject.activeSelf);
        Assert.Same(MenuArt.Points(sm, 0), page.levelsPoints[1]!.sprite);
        Assert.Same(MenuArt.Points(sm, 3), page.levelsPoints[2]!.sprite);

        // Slot 3 of page 2 is level 10 (3 + 12 - 5). Free play swaps the tile, hides the points
        // row and shows the card in its stead.
        Assert.Same(MenuArt.LevelFreePlay(sm), page.levelsBg[3]!.sprite);
        Assert.False(page.levelsPoints[3]!.gameObject.activeSelf);
        Assert.True(page.levelsWildcards[3]!.gameObject.activeSelf);

        // 0 + 3 + 5 from levels 8, 9 and 10: the five points still count although their row is
        // hidden.
        Assert.Equal(8, page.currentPoints);
        Assert.Equal("8", page.centerUnlockedLabel!.text);
        Assert.Equal("0", Page(1).centerUnlockedLabel!.text);
        Assert.All(Enumerable.Range(1, 9), n => Assert.NotNull(Page(n).levelsBg[0]!.sprite));
    }

    [Fact]
    public void Scrolling_to_a_page_centres_it_and_the_ends_clamp()
    {
        var strip = kit.BuildStrip();
        var sc = strip.scrollController!;
        var view = sc.rectTransform!;
        // With false the page is centred in the view; with true, as further down, it is only
        // brought in as far as needed to show it.
        sc.ScrollHorizontalToChild(Page(5).rectTransform!, false);
        Assert.Equal(WorldCentreX(view), WorldCentreX(Page(5).rectTransform!), 1);
        // Positions are normalised, 0 at the left end and 1 at the right. The first and last page
        // give exactly these ends, so a target never lies outside the range.
        Assert.Equal(0f, sc.GetScrollPositionForChild(Page(1).rectTransform!, false));
        Assert.Equal(1f, sc.GetScrollPositionForChild(strip.arenaCrossPromo!.rectTransform!, false));

        // closest visible: the page's right edge on the view's right edge
        sc.ScrollHorizontalToChild(Page(3).rectTransform!, true);
        Assert.Equal(view.GetWorldRect().xMax, Page(3).rectTransform!.GetWorldRect().xMax, 1);
    }

    [Fact]
    public void The_eased_scroll_stops_within_a_hundredth_of_its_target_not_on_it()
    {
        var strip = kit.BuildStrip();
        var sc = strip.scrollController!;
        sc.ScrollHorizontalLerpToChild(Page(6).rectTransform!, false);
        // Read after the call, because the call is what sets the target.
        float target = sc.scrollTargetPosition;
        // The 600 steps are a ceiling: a scroll that never settles fails here instead of hanging
        // the run.
        Assert.True(kit.host.StepUntil(() => !sc.scrollToTargetPosition, 600));
        float pos = sc.scrollRect!.horizontalNormalizedPosition;
        Assert.True(MathF.Abs(pos - target) < 0.01f);
        // Pins that the easing does not snap onto its target, so code that waits for arrival has
        // to use the flag and not compare positions for equality.
        Assert.NotEqual(target, pos);
    }

    [Fact]
    public void Pages_scrolled_out_of_view_stop_drawing_and_the_layers_follow_the_content()
    {
        var strip = kit.BuildStrip();
        var sc = strip.scrollController!;
        int moved = 0, arrived = 0;
        // Attached after BuildStrip, so that whatever building raises is not counted.
        ScrollRectController.ScrollMovedEvent += () => moved++;
        ScrollRectController.ScrollArrivedEvent += () => arrived++;
        Assert.True(Page(1).levelsBg[0]!.enabled);
        sc.ScrollHorizontalTo(1f);
        kit.host.Step();
        // The first step sees the new position and reports the move; the second finds the strip at
        // rest and reports the arrival. The three idle steps after that add neither.
        Assert.Equal(1, moved);
        Assert.False(Page(1).isVisible);
        // Leaving the view switches off the components and leaves the objects active. The active
        // flag is used by the painting, to hide points rows and cards, so culling must not
        // overwrite it.
        Assert.False(Page(1).levelsBg[0]!.enabled);
        Assert.False(Page(1).levelsButton[0]!.enabled);
        Assert.True(Page(1).levelsBg[0]!.gameObject.activeSelf);
        Assert.True(Page(9).isVisible);
        var content = sc.scrollRect!.content!;
        // The layers are not children of the content and do not move with it by themselves; their
        // position has to follow it whenever the strip scrolls.
        Assert.All(strip.layers, l => Assert.Equal(content.localPosition, l!.localPosition));
        kit.host.Step();
        Assert.Equal(1, arrived);
        kit.host.Step(3);
        Assert.Equal((1, 1), (moved, arrived));
    }

    [Fact]
    public void An_item_whose_edge_touches_the_view_edge_counts_as_visible()
    {
        var strip = kit.BuildStrip();
        var sc = strip.scrollController!;
        var view = sc.rectTransform!.GetWorldRect();
        var probe = RectTransform.Create("probe", kit.canvas);
        probe.sizeDelta = new Vector2(100, 100);
        // The probe is 100 wide, so with its centre 50 beyond the view its near edge lies exactly
        // on the view's edge. At 50.5 a gap of half a unit opens and it no longer counts.
        probe.position = new Vector3(view.xMax + 50, 300, 0);
        Assert.True(sc.IsItemVisible(probe));
        probe.position = new Vector3(view.xMax + 50.5f, 300, 0);
        Assert.False(sc.IsItemVisible(probe));
        probe.position = new Vector3(view.xMin - 50, 300, 0);
        Assert.True(sc.IsItemVisible(probe));
    }

    [Fact]
    public void A_fade_started_during_another_starts_from_where_that_one_stood()
    {
        var strip = kit.BuildStrip();
        strip.FadeOut(0.25f);
        kit.host.Step(8);   // part way
        float mid = strip.alpha;
        Assert.InRange(mid, 0.01f, 0.99f);
        strip.FadeIn(0.4f);
        kit.host.Step();
        // One step of a 0.4 s fade is a small part of the way, so the value may rise by no more
        // than 0.1. A restart from 0 or a jump to 1 would fall outside this range.
        Assert.InRange(strip.alpha, mid, mid + 0.1f);   // no jump: it rises from where the fade-out stood
        kit.host.StepSeconds(0.5f);
        Assert.Equal(1f, strip.alpha);
        // The parts sit in the layers, so each layer's canvas group needs the same alpha as the
        // strip; otherwise the slots would stay behind when the pages fade.
        Assert.All(strip.layersCanvasGroup, g => Assert.Equal(1f, g!.alpha));

        strip.FadeOut(0.25f);
        kit.host.StepSeconds(0.4f);
        Assert.Equal(0f, strip.alpha);
        // At alpha 0 the scroll controller's object is switched off altogether, and any value
        // above 0, even 0.01, has to switch it on again.
        Assert.False(strip.scrollController!.gameObject.activeSelf);
        strip.SetAlpha(0.01f);
        Assert.True(strip.scrollController.gameObject.activeSelf);
    }

    [Fact]
    public void An_unknown_layer_is_logged_and_answers_none()
    {
        var strip = kit.BuildStrip();
        // Layers 0 to 3 hold backgrounds, points, titles and buttons, so 4 is the first index past
        // the end. The caller gets null and has to be ready for it.
        Assert.Null(strip.GetLayer(4));
        Assert.Contains("WTF ScrollLevels : canvas layer not found - idx=4", kit.log.Texts);
    }

    /// <summary>
    /// Puts a UserInterface on the canvas and hands it the strip and the two play dialogs that a
    /// tap can open. It sets the global appState to menu, so the calling test has to set it back in
    /// a finally block.
    /// </summary>
    UserInterface AddScreenController()
    {
        Globals.appState = AppState.menu;
        var ui = kit.canvas.gameObject.AddComponent<UserInterface>();
        ui.scrollLevels = kit.strip;
        foreach (var name in new[] { "points", "record" })
        {
            var d = UiBuild.Rect("dialog " + name, kit.canvas, Vector2.Zero, new Vector2(400, 300));
            // The dialogs start hidden, so that only a tap can bring one up.
            d.gameObject.SetActive(false);
            if (name == "points") ui.dialogPlayPoints = d.gameObject.AddComponent<DialogPlayPoints>();
            else ui.dialogPlayRecord = d.gameObject.AddComponent<DialogPlayRecord>();
        }
        kit.host.Step();
        return ui;
    }

    [Fact]
    public void A_tapped_slot_opens_the_play_dialog_of_its_level()
    {
        // Level 9 with five points is in free play and should open the record dialog; level 8 has
        // no record and should open the points dialog.
        MenuStripKit.SetRecord(9, 20f, 5);
        kit.BuildStrip();
        var ui = AddScreenController();
        try
        {
            kit.strip.scrollController!.ScrollHorizontalToChild(Page(2).rectTransform, false);
            // Page 2 has to be in view and updated before the tap, because the buttons of a page
            // outside the view are disabled and take none.
            kit.host.Step();
            kit.Tap(Page(2).levelsButton[1]!.rectTransform!);
            Assert.Equal(new GenericDialog[] { ui.dialogPlayPoints! }, ui.currentModalDialogs);
            Assert.Equal(8, ui.dialogPlayPoints!.levelNumber);

            // Emptied by hand, so that the next comparison sees only what the next tap opened.
            ui.currentModalDialogs.Clear();
            kit.Tap(Page(2).levelsButton[2]!.rectTransform!);
            Assert.Equal(new GenericDialog[] { ui.dialogPlayRecord! }, ui.currentModalDialogs);
            Assert.Equal(9, ui.dialogPlayRecord!.levelNumber);

            // a page scrolled out of view takes no taps on its slots
            ui.currentModalDialogs.Clear();
            // Disabling the button is what scrolling away does to it. Doing it directly keeps the
            // slot under the pointer, so a missing dialog can only come from the disabled button.
            Page(2).levelsButton[3]!.enabled = false;
            kit.Tap(Page(2).levelsButton[3]!.rectTransform!);
            Assert.Empty(ui.currentModalDialogs);
        }
        finally { Globals.appState = AppState.unknown; }
    }

    [Fact]
    public void The_next_level_title_pulses_until_stopped()
    {
        // With level 1 finished the next one is level 2, which is slot 1 of page 1.
        MenuStripKit.SetRecord(1, 20f, 2);
        kit.BuildStrip();
        var ui = AddScreenController();
        try
        {
            kit.strip.StartHighlightNextLevel();
            var title = Page(1).levelsTitle[1]!.rectTransform;
            Assert.Same(title, ui.highlightRect);
            kit.host.StepSeconds(1.05f);
            Assert.True(title.localScale.X > 1.3f);
            kit.strip.StopHighlightNextLevel();
            Assert.False(ui.IsHighlighting());
            // Stopping has to put the scale back to exactly 1, at whatever point of the pulse it
            // happens; otherwise the title would stay enlarged.
            Assert.Equal(1f, title.localScale.X);
        }
        finally { Globals.appState = AppState.unknown; }
    }

    [Fact]
    public void Points_earned_fly_onto_the_slot_one_by_one_and_five_end_in_free_play()
    {
        MenuStripKit.SetRecord(8, 30f, 2);
        var strip = kit.BuildStrip();
        var page = Page(2);
        var sm = SpriteManager.GetInstance();
        Assert.Equal("2", page.centerUnlockedLabel!.text);
        // The record is raised before the animation starts, because the slot has to end in the
        // state that its record describes.
        MenuStripKit.SetRecord(8, 19f, 5);

        // The arguments are the level, its points before and its points after. Going from 2 to 5
        // uses icons 2, 3 and 4, one for each new point; icons 0 and 1 stay hidden.
        strip.ShowLevelPoints(8, 2, 5);
        Assert.True(strip.isAnimating);
        var icons = strip.imagesAniLevelPoints;
        Assert.Equal(new Vector2(72, 33), icons[2]!.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(-36, -32), icons[3]!.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(36, -32), icons[4]!.rectTransform.anchoredPosition);
        // The icons hang under the points row of the slot, so the positions above are relative to
        // that row.
        Assert.Same(page.levelsPoints[1]!.transform, icons[2]!.transform.parent);
        Assert.False(icons[0]!.gameObject.activeSelf);

        kit.host.Step();
        // Icons start 0.2 s apart and fly for 0.3 s, so they land at 0.3, 0.5 and 0.7 s. After one
        // step only the first has started and can be seen.
        Assert.Equal(1f, icons[2]!.color.a);
        Assert.Equal(0f, icons[3]!.color.a);
        // The page total goes up when an icon starts, while the points row changes when it lands.
        // At 0.22 s the total therefore reads 4 and the row still shows 2.
        Assert.Equal("3", page.centerUnlockedLabel.text);
        kit.host.StepSeconds(0.22f);
        Assert.Equal("4", page.centerUnlockedLabel.text);
        Assert.Same(MenuArt.Points(sm, 2), page.levelsPoints[1]!.sprite);
        kit.host.StepSeconds(0.2f);
        Assert.Equal("5", page.centerUnlockedLabel.text);
        // the first icon landed at 0.3 s
        Assert.Same(MenuArt.Points(sm, 3), page.levelsPoints[1]!.sprite);
        Assert.False(icons[2]!.gameObject.activeSelf);

        // the last icon lands at 0.7 s; the points row shrinks (0.3 s), then tile and card pop (0.2 s)
        kit.host.StepSeconds(0.5f);
        // About 0.92 s have passed: the row is shrinking until 1.0 s and the card is already
        // active, ready for its pop.
        Assert.True(strip.isAnimating);
        Assert.True(page.levelsWildcards[1]!.gameObject.activeSelf);
        // Now at about 1.22 s, just past 0.7 + 0.3 + 0.2 = 1.2 s, when the last stage ends.
        kit.host.StepSeconds(0.3f);
        Assert.False(strip.isAnimating);
        Assert.Same(MenuArt.LevelFreePlay(sm), page.levelsBg[1]!.sprite);
        Assert.False(page.levelsPoints[1]!.gameObject.activeSelf);
        // The pop must finish at exactly full size, since the card stays on the slot afterwards.
        Assert.Equal(Vector3.One, page.levelsWildcards[1]!.transform.localScale);
        Assert.Equal("5", page.centerUnlockedLabel.text);
    }

    [Fact]
    public void Points_short_of_five_end_after_the_last_icon()
    {
        var strip = kit.BuildStrip();
        var page = Page(1);
        Assert.Equal(page.levelsTitleInitialPositions[2] + new Vector2(0, -76), page.levelsTitle[2]!.rectTransform.anchoredPosition);
        // Set after BuildStrip, so the slot is first painted as unplayed and the animation has to
        // move its number.
        MenuStripKit.SetRecord(3, 40f, 3);
        strip.ShowLevelPoints(3, 0, 3);
        // the unplayed number goes back to its place as the points appear
        Assert.Equal(page.levelsTitleInitialPositions[2], page.levelsTitle[2]!.rectTransform.anchoredPosition);
        Assert.True(page.levelsPoints[2]!.gameObject.activeSelf);
        // Three icons start at 0, 0.2 and 0.4 s, and the last lands at 0.7 s. At 0.6 s the
        // animation still runs; at 0.75 s it is over, as no shrinking or pop follows below five
        // points.
        kit.host.StepSeconds(0.6f);
        Assert.True(strip.isAnimating);
        kit.host.StepSeconds(0.15f);
        Assert.False(strip.isAnimating);
        Assert.Same(MenuArt.Points(SpriteManager.GetInstance(), 3), page.levelsPoints[2]!.sprite);
        Assert.False(page.levelsWildcards[2]!.gameObject.activeSelf);
        Assert.Equal("3", page.centerUnlockedLabel!.text);
    }

    (List<string> events, UISystem pointer) Watch()
    {
        // Records the scroll events in their order. Repeated moves are folded into one entry, so
        // the list shows the phases of a gesture and not the number of frames it took.
        var events = new List<string>();
        ScrollRectController.ScrollMovedEvent += () => { if (events.Count == 0 || events[^1] != "moved") events.Add("moved"); };
        ScrollRectController.ScrollArrivedEvent += () => events.Add("arrived");
        ScrollRectController.ScrollDragEndEvent += () => events.Add("drag end");
        return (events, UISystem.For(kit.host.engine));
    }

    [Fact]
    public void A_drag_moves_the_strip_then_ends_glides_and_arrives_once()
    {
        var strip = kit.BuildStrip();
        var sc = strip.scrollController!;
        sc.ScrollHorizontalToChild(Page(4).rectTransform, false);
        // Two steps let the jump to page 4 report its own move and arrival before Watch starts
        // listening. Page 4 also leaves room on both sides, so the drag does not run into an end.
        kit.host.Step(2);
        var (events, pointer) = Watch();

        pointer.PointerDown(0, new Vector2(700, 300));
        kit.host.Step();
        // Ten moves of 30 units, with a step after each, so the drag is seen as a steady motion
        // and not as one leap.
        for (int i = 1; i <= 10; i++)
        {
            pointer.PointerMove(0, new Vector2(700 - 30 * i, 300));
            kit.host.Step();
        }
        Assert.True(sc.isDrag);
        Assert.Equal(new[] { "moved" }, events);
        kit.host.Step(20);   // the finger holds the strip still: no arrival
        Assert.Equal(new[] { "moved" }, events);
        // A last movement just before the release gives the content the speed on which it glides
        // after the finger is up.
        pointer.PointerMove(0, new Vector2(380, 300));
        kit.host.Step();
        pointer.PointerUp(0, new Vector2(370, 300));
        kit.host.Step();
        Assert.False(sc.isDrag);
        Assert.Contains("drag end", events);
        // the scroll view's inertia carries the content on; it arrives once it stops
        Assert.True(kit.host.StepUntil(() => events.Contains("arrived"), 600));
        // Further idle steps would show up a second arrival.
        kit.host.Step(30);
        // The second "moved" is the glide: it gets an entry of its own because the drag end stands
        // between it and the first.
        Assert.Equal(new[] { "moved", "drag end", "moved", "arrived" }, events);
    }

    [Fact]
    public void A_drag_that_never_moves_the_content_raises_only_the_drag_end()
    {
        kit.BuildStrip();
        kit.host.Step(2);
        var (events, pointer) = Watch();
        pointer.PointerDown(0, new Vector2(700, 300));
        kit.host.Step();
        for (int i = 1; i <= 6; i++)
        {
            pointer.PointerMove(0, new Vector2(700, 300 - 25 * i));   // the strip scrolls sideways only
            kit.host.Step();
        }
        pointer.PointerUp(0, new Vector2(700, 150));
        kit.host.Step(10);
        // The arrival belongs to a movement of the content, so a vertical drag, which moves
        // nothing, must not raise it.
        Assert.Equal(new[] { "drag end" }, events);
    }

    [Fact]
    public void The_cross_promotion_page_counts_as_fully_visible_only_at_the_end_of_the_strip()
    {
        var strip = kit.BuildStrip();
        var promo = strip.arenaCrossPromo!;
        // -1 marks a page that holds no levels.
        Assert.Equal(-1, promo.arenaNumber);
        Assert.Equal(RemoteVariables.crossPromoButtonLabel, promo.goLabel!.text);
        // The button takes its width from the text plus 130 units, so a longer label from the
        // remote variables still fits.
        Assert.Equal(promo.goLabel.preferredWidth + 130, promo.goButton!.rectTransform.sizeDelta.X, 2);
        Assert.False(strip.IsArenaCrossPromoFullyVisible());
        strip.scrollController!.ScrollHorizontalToChild(Page(9).rectTransform, false);
        Assert.False(strip.IsArenaCrossPromoFullyVisible());
        strip.scrollController.ScrollHorizontalTo(1f);
        // The answer follows from the current position and is right straight after the scroll. The
        // isVisible flags below are checked after a step, when the pages have been updated.
        Assert.True(strip.IsArenaCrossPromoFullyVisible());
        kit.host.Step();
        Assert.True(promo.isVisible);
        Assert.False(Page(1).isVisible);
    }

    [Fact]
    public void Points_without_flying_icons_still_end_the_animation()
    {
        var strip = kit.BuildStrip();
        // With no icon there is no landing to wait for. The call itself has to paint the final
        // points and end the animation, or isAnimating would stay true for good.
        strip.imagesAniLevelPoints = Array.Empty<Image?>();
        MenuStripKit.SetRecord(5, 30f, 2);
        strip.ShowLevelPoints(5, 0, 2);
        Assert.False(strip.isAnimating);
        Assert.Same(MenuArt.Points(SpriteManager.GetInstance(), 2), Page(1).levelsPoints[4]!.sprite);
    }

    [Fact]
    public void Without_an_economy_pages_keep_their_template_look_and_nothing_is_highlighted()
    {
        kit.Dispose();
        kit = new MenuStripKit(startEconomy: false);
        var strip = kit.BuildStrip();
        Assert.Equal(11, strip.arenas.Length);
        Assert.True(Page(1).lockedAspect);
        Assert.Equal(MenuArt.Load("menu_b_level"), Page(1).levelsBg[0]!.sprite);
        // not painted: a level's number stays at its template place
        Assert.Equal(Page(1).levelsTitleInitialPositions[0], Page(1).levelsTitle[0]!.rectTransform.anchoredPosition);
        strip.GetHighlightLevel(out int page, out int level);
        // The pair -1, -1 means that there is no level to highlight; StartHighlightNextLevel has
        // to accept that answer without logging an error.
        Assert.Equal((-1, -1), (page, level));
        strip.StartHighlightNextLevel();
        Assert.Empty(kit.log.AtLeast(LogLevel.Error));
    }

    [Fact]
    public void A_strip_hidden_during_a_drag_arrives_after_it_shows_again()
    {
        var strip = kit.BuildStrip();
        strip.scrollController!.ScrollHorizontalToChild(Page(4).rectTransform, false);
        kit.host.Step(2);
        var (events, pointer) = Watch();
        pointer.PointerDown(0, new Vector2(700, 300));
        for (int i = 1; i <= 5; i++)
        {
            pointer.PointerMove(0, new Vector2(700 - 30 * i, 300));
            kit.host.Step();
        }
        Assert.True(strip.scrollController.isDrag);
        // Alpha 0 switches the scroll controller off in the middle of the drag, so the release
        // reaches it while it is inactive. The drag must still be over when it shows again, or the
        // arrival would be held back for ever.
        strip.SetAlpha(0f);
        pointer.PointerUp(0, new Vector2(550, 300));
        kit.host.Step();
        strip.SetAlpha(1f);
        Assert.False(strip.scrollController.isDrag);
        Assert.True(kit.host.StepUntil(() => events.Contains("arrived"), 600));
    }
}
