/*
 * Builds the map interface as one canvas tree in code and holds the small components that its
 * menu, theme suggestion, pause and ranking rows run on. BuildMapUi creates the root switched off,
 * then hands it to one builder per screen; the builders either store what they make in GameUI
 * fields or return the panel for BuildMapUi to store. Order matters, because some builders look up
 * objects that earlier ones made, by field or by object name. Buttons are wired with a target and
 * a method name, so taps go straight to GameUI, to a panel's own component or to the hook classes
 * at the end.
 */
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.UI;
using static Rollpath.Game.MapUiKit;

namespace Rollpath.Game;

public static partial class MapTemplates
{
    /// <summary>
    /// Dark text colour for labels on the light rows and tiles; gold below marks rewards, counts
    /// and the rivals' places.
    /// </summary>
    static readonly Color ink = new(0.1f, 0.13f, 0.3f, 1f);
    static readonly Color gold = new(1f, 0.84f, 0.25f, 1f);

    /// <summary>The map interface: a screen canvas (1280 × 720) with the screen switcher, the map menu, the race
    /// display, the post-race panels, the shop, the wheel, the coin fly-in and the floating texts, all wired.</summary>
    public static GameObject BuildMapUi()
    {
        var go = new GameObject(mapUiPath);
        // Switched off before anything is added and not switched on again here, so the caller
        // receives an inactive interface and has to activate it once its surroundings are ready.
        go.SetActive(false);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        // A match of 1 scales by height alone: the layout keeps its height on any screen and a
        // wider screen only gains room at the sides. That is why side controls are anchored to the
        // edges and not placed from the centre.
        go.AddComponent<CanvasScaler>().matchWidthOrHeight = 1f;
        var root = canvas.rectTransform;
        var ui = go.AddComponent<GameUI>();
        ui.sprFlag = SpriteAtlas.Load(Atlas);
        ui.skybox = ThemeSkies();

        // One list, made once, goes to the shop, the chest panel and the opened gift. The index is
        // the ball's number in the picture name, so entry 7 is "map_a_ball_7"; reordering or
        // changing the list affects all three.
        var ballPictures = Enumerable.Range(0, BallCount).Select(i => Sprite("map_a_ball_" + i.ToString(CultureInfo.InvariantCulture))).ToList();

        // The menu must come first, as BuildThemePanel and BuildSpin reach into ui.pn_Menu, and
        // the bar must precede BuildFlyIn, which searches it for the coin icon. Children added
        // later also draw over earlier ones, so the sequence sets the layering too.
        BuildMenu(root, ui);
        BuildBar(root, ui);
        BuildRaceDisplay(root, ui);
        BuildShop(root, ui, ballPictures);
        BuildThemePanel(root, ui);
        BuildSpin(root, ui);
        ui.pn_LevelComplete = BuildResult(root);
        ui.pn_Ranking = BuildRanking(root);
        ui.pn_LevelCompleteBonus = BuildBonus(root);
        ui.pn_OpenCheft = BuildChests(root, ballPictures);
        ui.pn_Gift = BuildGift(root);
        ui.pn_GiftOpen = BuildGiftOpen(root, ballPictures);
        ui.pn_rate = BuildRate(root);
        // No result is kept because GameUI is given no reference here; the panel therefore hides
        // itself, as the spin and pause panels do.
        BuildRevival(root);
        BuildSettings(root, ui);
        BuildFloatingTexts(root, ui);
        BuildFlyIn(root, ui);
        // Called last, yet its area moves itself to the first sibling place, so the labels stay
        // beneath the panels.
        BuildRivalLabels(root, ui);

        // the coin bar, the flying coins and the floating texts draw over the panels
        ui.barUI?.transform.SetAsLastSibling();
        // Each of these calls moves its object to the very end, so their order counts: the bar
        // lies lowest of the three, the floating texts above it and the flying coins on top.
        ui.parentInittext?.transform.SetAsLastSibling();
        DiamondEffectHolder(root)?.SetAsLastSibling();

        // Hiding happens here in one place, after the builders have finished with the panels. A
        // new panel must join this list or hide itself, or it shows as soon as the interface is
        // activated. MenuUI and barUI are left out on purpose of being the opening view;
        // GamePlayUI is hidden, while pn_GamePlay inside it stays active and appears with it.
        foreach (var panel in new[] { ui.pn_LevelComplete, ui.pn_Ranking, ui.pn_LevelCompleteBonus, ui.pn_OpenCheft, ui.pn_Gift, ui.pn_GiftOpen, ui.pn_rate, ui.pn_Settings, ui.Pn_SHopBall, ui.Pn_theme, ui.Pn_SuggestTheme, ui.GamePlayUI })
            panel?.SetActive(false);
        return go;
    }

    /// <summary>
    /// Finds the holder by the name BuildFlyIn gives it. If the two names differ the result is null
    /// and the coins are simply not moved to the front.
    /// </summary>
    static Transform? DiamondEffectHolder(RectTransform root) => root.transform.Find("Coin Fly-in");

    /// <summary>
    /// Builds the opening screen in two layers: MenuUI holds the snow and the level title, and
    /// pn_Menu inside it holds the tap area and the buttons. The theme suggestion is hung on the
    /// root instead, so it can outlast a hidden menu and draw above it.
    /// </summary>
    static void BuildMenu(RectTransform root, GameUI ui)
    {
        var menu = Full(root, "MenuUI");
        ui.MenuUI = menu.gameObject;
        var snow = Img(menu, "Snow", "map_a_snow", Vector2.Zero, new Vector2(1280, 720));
        snow.color = new Color(1, 1, 1, 0.5f);
        menu.gameObject.AddComponent<UI_Snow>().ui_now = snow.gameObject;

        var pn = Full(menu, "pn_Menu");
        ui.pn_Menu = pn.gameObject;
        // the whole screen starts the race; the other controls lie above it
        var tapArea = pn.gameObject.AddComponent<Image>();
        // Fully transparent: the image only gives the button a surface to be hit on. It is added
        // to pn_Menu itself, so the children created afterwards lie above it and get their taps
        // first.
        tapArea.color = new Color(0, 0, 0, 0);
        var tap = pn.gameObject.AddComponent<Button>();
        // With an invisible image there is nothing to tint or swap on a press.
        tap.transition = Transition.None;
        tap.onClick.AddPersistentListener(ui, nameof(GameUI.Taptostart));

        var prompt = Label(pn, "taptostart", "TAP TO PLAY", 52, new Vector2(0, 110), new Vector2(700, 80), anchor: new Vector2(0.5f, 0));
        prompt.gameObject.AddComponent<PulseScale>();
        ui.taptostart = prompt.gameObject;

        // A child of MenuUI and not of pn_Menu, so the title does not vanish when only pn_Menu is
        // hidden. SuggestThemeHooks.Later switches this same object on again.
        ui.txt_level = Label(menu, "txt_level", "Level1", 60, new Vector2(0, -70), new Vector2(600, 80), anchor: new Vector2(0.5f, 1));

        var fieldBg = Img(pn, "inputField", "map_a_pill", new Vector2(0, -150), new Vector2(420, 60), new Vector2(0.5f, 1), sliced: true);
        // Needed so the field takes the tap; otherwise it would fall through to the full-screen
        // button behind and start the race.
        fieldBg.raycastTarget = true;
        var field = fieldBg.gameObject.AddComponent<NameField>();
        field.label = Label(fieldBg.rectTransform, "Text", "", 28, Vector2.Zero, new Vector2(400, 56));
        field.placeholder = Label(fieldBg.rectTransform, "Placeholder", "Tap to type your name", 24, Vector2.Zero, new Vector2(400, 56), color: new Color(1, 1, 1, 0.6f), boldFont: false);
        ui.inputField = field;

        var left = new Vector2(0, 0.5f);
        Icon(pn, "Btn Shop", "map_a_icon_shop", new Vector2(80, 90), new Vector2(96, 96), ui, nameof(GameUI.BTN_SHop), anchor: left);
        Label(pn, "Shop Label", "SHOP", 22, new Vector2(80, 30), new Vector2(140, 30), anchor: left);
        // Created without a target or method, since the spin panel does not exist yet. BuildSpin
        // later finds this button by its name "Btn Spin" and wires it, so the name must stay the
        // same in both places.
        var spinButton = Icon(pn, "Btn Spin", "map_a_icon_spin", new Vector2(80, -50), new Vector2(96, 96), null, "", anchor: left);
        Label(pn, "Spin Label", "SPIN", 22, new Vector2(80, -110), new Vector2(140, 30), anchor: left);
        Icon(pn, "Btn Settings", "map_a_icon_settings", new Vector2(-60, -60), new Vector2(76, 76), ui, nameof(GameUI.Open_setting), anchor: new Vector2(1, 1));
        // Left without a target until BuildSpin fills it in.
        spinButton.gameObject.AddComponent<PanelSwitch>();
        // Sits on MenuUI, so its OnEnable runs when the menu is shown and can offer the theme
        // suggestion.
        menu.gameObject.AddComponent<MapMenuHooks>().ui = ui;

        // theme suggestion
        var (suggest, box) = Panel(root, "Pn_SuggestTheme", new Vector2(560, 360), "NEW THEMES");
        ui.Pn_SuggestTheme = suggest.gameObject;
        Img(box, "Picture", "map_a_theme_1", new Vector2(-150, 10), new Vector2(150, 150));
        Label(box, "Text", "Fresh skies are\nwaiting in the shop", 28, new Vector2(80, 20), new Vector2(320, 120));
        // The hooks sit on the suggestion panel itself, because both of their methods close it
        // through their own gameObject.
        var hooks = suggest.gameObject.AddComponent<SuggestThemeHooks>();
        hooks.ui = ui;
        Btn(box, "Btn Open", "map_a_button_green", "OPEN SHOP", new Vector2(110, -120), new Vector2(240, 76), hooks, nameof(SuggestThemeHooks.OpenShop));
        Btn(box, "Btn Later", "map_a_button_grey", "LATER", new Vector2(-130, -120), new Vector2(200, 76), hooks, nameof(SuggestThemeHooks.Later));
    }

    /// <summary>
    /// Builds the coin and key counters, anchored to the top left corner. The bar is a child of the
    /// root and not of the menu, so it can stay visible over other panels.
    /// </summary>
    static void BuildBar(RectTransform root, GameUI ui)
    {
        var bar = Rect(root, "barUI", new Vector2(250, -50), new Vector2(460, 70), new Vector2(0, 1));
        ui.barUI = bar.gameObject;
        Img(bar, "Coin Pill", "map_a_pill", new Vector2(-90, 0), new Vector2(240, 58), sliced: true);
        var coinIcon = Img(bar, "Coin Icon", "map_a_coin", new Vector2(-185, 0), new Vector2(64, 64));
        ui.txt_coin = Label(bar, "txt_coin", "0", 32, new Vector2(-70, 0), new Vector2(180, 56), TextAnchor.MiddleLeft);
        Img(bar, "Key Pill", "map_a_pill", new Vector2(130, 0), new Vector2(170, 58), sliced: true);
        // Each key is two pictures at one spot: the empty slot always stays, and the lit key above
        // it goes into ui.key. Hiding a lit key uncovers its slot. The list runs from left to
        // right, at x 80, 130 and 180.
        for (int i = 0; i < 3; i++)
        {
            Img(bar, "Key Slot " + i.ToString(CultureInfo.InvariantCulture), "map_a_key_off", new Vector2(80 + 50 * i, 0), new Vector2(48, 48));
            ui.key.Add(Img(bar, "Key " + i.ToString(CultureInfo.InvariantCulture), "map_a_key_on", new Vector2(80 + 50 * i, 0), new Vector2(48, 48)).gameObject);
        }
        // Renames the "Coin Icon" object, because BuildFlyIn searches the bar for "Coin Counter"
        // as the place where the coins land.
        coinIcon.gameObject.name = "Coin Counter";
    }

    /// <summary>
    /// Builds the race's progress bar, the pause panel and the countdown. The pause panel hangs on
    /// the root, the countdown on GamePlayUI, outside pn_GamePlay, so each can be shown or hidden
    /// without the progress bar.
    /// </summary>
    static void BuildRaceDisplay(RectTransform root, GameUI ui)
    {
        var race = Full(root, "GamePlayUI");
        ui.GamePlayUI = race.gameObject;
        var pn = Full(race, "pn_GamePlay");
        ui.pn_GamePlay = pn.gameObject;
        var top = new Vector2(0.5f, 1);
        Img(pn, "Progress Back", "map_a_bar_bg", new Vector2(0, -50), new Vector2(520, 40), top, sliced: true);
        var fill = Img(pn, "img_barlv", "map_a_bar_fill", new Vector2(0, -50), new Vector2(504, 26), top);
        // A filled image is cut off by fillAmount from 0 to 1 instead of being resized: at 0.5 the
        // 504 wide bar shows 252 units. It starts empty.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        ui.img_barlv = fill;
        Img(pn, "Level Badge", "map_a_button_blue", new Vector2(-310, -50), new Vector2(90, 60), top, sliced: true);
        ui.txt_levelGplay = Label(pn, "txt_levelGplay", "1", 30, new Vector2(-310, -47), new Vector2(90, 56), anchor: top);
        Img(pn, "Finish Flag", "map_a_cup", new Vector2(300, -50), new Vector2(52, 52), top);
        ui.txt_namePlayer = Label(pn, "Player Name", "Player", 24, new Vector2(0, -95), new Vector2(400, 34), anchor: top, color: new Color(1, 1, 1, 0.9f));

        var pause = Full(root, "Pause");
        pause.gameObject.AddComponent<Image>().color = new Color(0.03f, 0.04f, 0.12f, 0.6f);
        Label(pause, "Title", "PAUSED", 64, new Vector2(0, 120), new Vector2(600, 90));
        // One component on the pause panel serves the panel's two buttons and the pause button on
        // the race display. That last button must reach it while the panel is hidden, so the
        // reference is handed over directly.
        var resume = pause.gameObject.AddComponent<PauseHooks>();
        resume.ui = ui;
        resume.panel = pause.gameObject;
        Btn(pause, "Btn Resume", "map_a_button_green", "RESUME", new Vector2(0, 0), new Vector2(300, 84), resume, nameof(PauseHooks.Resume));
        Btn(pause, "Btn Menu", "map_a_button_grey", "MENU", new Vector2(0, -110), new Vector2(300, 84), resume, nameof(PauseHooks.ToMenu));
        pause.gameObject.SetActive(false);
        Icon(pn, "Btn Pause", "map_a_icon_pause", new Vector2(-60, -60), new Vector2(72, 72), resume, nameof(PauseHooks.Pause), anchor: new Vector2(1, 1));

        var count = Rect(race, "timeplay", Vector2.Zero, new Vector2(400, 200));
        var countdown = count.gameObject.AddComponent<RaceCountdown>();
        countdown.label = Label(count, "Count", "3", 140, Vector2.Zero, new Vector2(400, 200), color: gold);
        count.gameObject.AddComponent<Time_PLay>();
        ui.timeplay = count.gameObject;
        // Hidden through its own object, so ui.timeplay has to be switched on for each countdown,
        // separately from GamePlayUI.
        count.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one row each for music and sound from a small table of name, icon, handler and
    /// height; adding a row also means giving its two buttons a field in GameUI.
    /// </summary>
    static void BuildSettings(RectTransform root, GameUI ui)
    {
        var (pn, box) = Panel(root, "pn_Settings", new Vector2(520, 420), "SETTINGS");
        ui.pn_Settings = pn.gameObject;
        (string name, string icon, string method, float y)[] rows =
        {
            ("Music", "map_a_icon_music", nameof(GameUI.BTN_Music), 50),
            ("Sound", "map_a_icon_sound", nameof(GameUI.BTN_Sound), -60),
        };
        foreach (var (name, icon, method, y) in rows)
        {
            Label(box, name + " Label", name.ToUpperInvariant(), 32, new Vector2(-90, y), new Vector2(220, 60), TextAnchor.MiddleLeft);
            // The green and the grey button share one position and one handler, so a tap toggles
            // whichever is showing. Both are left active here; which one is seen depends on later
            // switching of the on and off fields.
            var on = Btn(box, name + " On", "map_a_button_green", "", new Vector2(120, y), new Vector2(130, 84), ui, method);
            Img(on.rectTransform, "Icon", icon, new Vector2(0, 3), new Vector2(52, 52));
            var off = Btn(box, name + " Off", "map_a_button_grey", "", new Vector2(120, y), new Vector2(130, 84), ui, method);
            Img(off.rectTransform, "Icon", icon, new Vector2(0, 3), new Vector2(52, 52));
            Img(off.rectTransform, "Cross", "map_a_icon_off", new Vector2(0, 3), new Vector2(56, 56));
            // The row's name decides the fields, and every name but "Music" lands in the sound
            // fields. A third row would overwrite those without a case of its own.
            if (name == "Music") { ui.musicon = on.gameObject; ui.musicoff = off.gameObject; }
            else { ui.soundon = on.gameObject; ui.soundoff = off.gameObject; }
        }
        Icon(box, "Btn Close", "map_a_icon_close", new Vector2(240, 190), new Vector2(64, 64), ui, nameof(GameUI.Back_setting));
    }

    /// <summary>
    /// Builds the shop at the right edge, with the ball list and the theme list occupying the same
    /// area and two tabs to choose between them. Tiles and pictures are matched by index alone.
    /// </summary>
    static void BuildShop(RectTransform root, GameUI ui, List<Sprite?> ballPictures)
    {
        var shopRoot = Rect(root, "Pn_SHopBall", new Vector2(-290, 0), new Vector2(540, 660), new Vector2(1, 0.5f));
        ui.Pn_SHopBall = shopRoot.gameObject;
        var bg = shopRoot.gameObject.AddComponent<Image>();
        bg.sprite = Sprite("map_a_panel");
        bg.type = ImageType.Sliced;
        var shop = shopRoot.gameObject.AddComponent<ShopControl>();
        shop.sp_btn = Sprite("map_a_tab");
        shop.sp_btntap = Sprite("map_a_tab_active");
        // The last argument is passed to BTn_Tab: 1 stands for the balls, 2 for the themes. The
        // balls tab starts with the active picture, in step with the theme list being hidden at
        // the end of this method.
        var tabBall = Btn(shopRoot, "Tab Balls", "map_a_tab_active", "BALLS", new Vector2(-125, 280), new Vector2(190, 64), shop, nameof(ShopControl.BTn_Tab), 1);
        var tabTheme = Btn(shopRoot, "Tab Themes", "map_a_tab", "THEMES", new Vector2(85, 280), new Vector2(190, 64), shop, nameof(ShopControl.BTn_Tab), 2);
        shop.btnBall = tabBall.GetComponent<Image>();
        shop.btnTheme = tabTheme.GetComponent<Image>();
        Icon(shopRoot, "Btn Back", "map_a_icon_close", new Vector2(238, 295), new Vector2(60, 60), ui, nameof(GameUI.BTN_BackSHopBall));

        var balls = Rect(shopRoot, "obj_listBall", new Vector2(0, -30), new Vector2(510, 560));
        shop.obj_listBall = balls.gameObject;
        for (int i = 0; i < BallCount; i++)
        {
            // Six tiles to a row, filled from left to right and then downwards. Ball 7 gives
            // column 1, row 1, so x is -212.5 + 85 = -127.5 and y is 205 - 135 = 70.
            int col = i % 6, row = i / 6;
            var tile = Tile<Obj_Shop>(balls, "Ball " + i.ToString(CultureInfo.InvariantCulture), new Vector2(-212.5f + 85 * col, 205 - 135 * row), new Vector2(81, 128), new Vector2(62, 62));
            shop.List_itemBall.Add(tile);
        }
        // Must have the same order as List_itemBall, filled just above: tile i and picture i
        // belong to the same ball.
        shop.List_spBall = ballPictures;

        var themes = Rect(shopRoot, "objlistTheme", new Vector2(0, -30), new Vector2(510, 560));
        shop.objlistTheme = themes.gameObject;
        for (int i = 0; i < ThemeCount; i++)
        {
            // Three wide tiles to a row: theme 4 gives column 1, row 1, which is x 0 and y -130.
            int col = i % 3, row = i / 3;
            var tile = Tile<Obj_ShopTheme>(themes, "Theme " + i.ToString(CultureInfo.InvariantCulture), new Vector2(-165 + 165 * col, 120 - 250 * row), new Vector2(156, 236), new Vector2(136, 136));
            shop.List_ItemTheme.Add(tile);
        }
        shop.List_spTheme = Enumerable.Range(0, ThemeCount).Select(i => Sprite("map_a_theme_" + i.ToString(CultureInfo.InvariantCulture))).ToList();
        themes.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds one shop tile for balls or themes; the constraint to ShopTile lets the shared fields
    /// be filled here while T brings its own behaviour. The picture hangs 8 units below the top
    /// edge, and the price, buy and select controls share one spot 22 above the bottom. For a ball
    /// tile of 128 with a picture of 62 that is y 25 for the picture and y -42 for the controls.
    /// </summary>
    static T Tile<T>(RectTransform parent, string name, Vector2 pos, Vector2 size, Vector2 picture) where T : ShopTile
    {
        var frame = Img(parent, name, "map_a_frame", pos, size, sliced: true);
        // Without this the frame would not take taps, and the button on it could not be pressed.
        frame.raycastTarget = true;
        var tile = frame.gameObject.AddComponent<T>();
        var tap = frame.gameObject.AddComponent<Button>();
        tap.targetGraphic = frame;
        // The method is named on ShopTile but called on the tile just added, so both kinds of tile
        // use the same wiring.
        tap.onClick.AddPersistentListener(tile, nameof(ShopTile.Btn_Tap));
        tile.img = frame;
        tile.sp_sellect = Sprite("map_a_frame");
        tile.sp_sellected = Sprite("map_a_frame_selected");
        tile.img_obj = Img(frame.rectTransform, "Picture", null, new Vector2(0, size.Y / 2 - picture.Y / 2 - 8), picture);
        tile.txt_price = Label(frame.rectTransform, "Price", "", 20, new Vector2(0, -size.Y / 2 + 22), new Vector2(size.X, 28), color: ink);
        var buy = Btn(frame.rectTransform, "Buy", "map_a_button_orange", "", new Vector2(0, -size.Y / 2 + 22), new Vector2(size.X - 6, 40), tile, nameof(ShopTile.Btn_Buy));
        Img(buy.rectTransform, "Coin", "map_a_coin", new Vector2(-size.X / 2 + 20, 2), new Vector2(24, 24));
        tile.txt_priceBtn = Label(buy.rectTransform, "Price", "", 18, new Vector2(10, 2), new Vector2(size.X - 30, 36));
        tile.btn_buy = buy.gameObject;
        var select = Btn(frame.rectTransform, "Select", "map_a_button_green", "USE", new Vector2(0, -size.Y / 2 + 22), new Vector2(size.X - 6, 40), tile, nameof(ShopTile.Btn_Sellect), fontSize: 20);
        tile.btn_sellect = select.gameObject;
        // Both buttons start hidden and leave only the price label; they would otherwise cover it
        // and each other.
        buy.gameObject.SetActive(false);
        select.gameObject.SetActive(false);
        return tile;
    }

    /// <summary>
    /// Builds the bonus wheel and then completes the menu's spin button, which is why BuildMenu has
    /// to run first.
    /// </summary>
    static void BuildSpin(RectTransform root, GameUI ui)
    {
        var (pn, box, spin) = Panel<Spin_Control>(root, "Pn_Spin", new Vector2(620, 680), "");
        spin.txt = Label(box, "txt", "Bonus Spin", 44, new Vector2(0, 290), new Vector2(560, 64), color: gold);
        var wheel = Img(box, "Wheel", "map_a_wheel", new Vector2(0, 30), new Vector2(440, 440));
        spin.spin = wheel.rectTransform;
        Img(box, "Pointer", "map_a_wheel_pointer", new Vector2(0, 250), new Vector2(48, 48));
        spin.btn_spin = Btn(box, "btn_spin", "map_a_button_green", "SPIN", new Vector2(0, -260), new Vector2(260, 84), spin, nameof(Spin_Control.Spin)).gameObject;
        // PLAY and SPIN AGAIN overlap the area of the SPIN button at the same height, so the pair
        // and the single button are meant for different moments. None of them is hidden here.
        spin.btn_playLevel = Btn(box, "btn_playLevel", "map_a_button_green", "PLAY", new Vector2(130, -260), new Vector2(230, 84), spin, nameof(Spin_Control.PLay_Level)).gameObject;
        spin.btn_spinAgain = Btn(box, "btn_spinAgain", "map_a_button_blue", "SPIN AGAIN", new Vector2(-130, -260), new Vector2(230, 84), spin, nameof(Spin_Control.Spin_Again), fontSize: 24).gameObject;
        spin.btn_back = Icon(box, "btn_back", "map_a_icon_close", new Vector2(280, 310), new Vector2(64, 64), spin, nameof(Spin_Control.Back)).gameObject;
        // GameUI gets no field for this panel, so BuildMapUi cannot hide it with the others.
        pn.gameObject.SetActive(false);
        // Follows the names given in BuildMenu. If the menu, the button or its switch is missing,
        // the panel is still built but the menu has no way to open it.
        var opener = ui.pn_Menu?.transform.Find("Btn Spin")?.GetComponent<PanelSwitch>();
        if (opener is not null)
        {
            // The target is set before the listener is added, so a tap cannot reach a switch that
            // has nothing to show.
            opener.target = pn.gameObject;
            opener.GetComponent<Button>()?.onClick.AddPersistentListener(opener, nameof(PanelSwitch.Show));
        }
    }

    /// <summary>
    /// Builds the result table and its reward controls. The nine rows match the eight rivals and
    /// the player; the panel is returned active and hidden by BuildMapUi.
    /// </summary>
    static GameObject BuildResult(RectTransform root)
    {
        var (pn, box, panel) = Panel<Pn_Complete>(root, "pn_LevelComplete", new Vector2(960, 700), "RACE RESULT");
        panel.img_player = Sprite("map_a_row_player");
        panel.img_AI = Sprite("map_a_row");
        for (int k = 0; k < 9; k++)
        {
            // Rows step down by 57 but are 63 high, so neighbours overlap by 6. The first lies at
            // y 255, the ninth at -201.
            var row = Img(box, "Row " + (k + 1).ToString(CultureInfo.InvariantCulture), "map_a_row", new Vector2(0, 255 - 57 * k), new Vector2(728, 63), sliced: true);
            var r = row.gameObject.AddComponent<Rank_GanePLay>();
            // The place number is fixed text, as row k always stands for place k + 1. Only the
            // flag and name are handed to the row component, so list_rank must stay in place
            // order.
            Label(row.rectTransform, "Place", (k + 1).ToString(CultureInfo.InvariantCulture), 30, new Vector2(-310, 0), new Vector2(60, 50), color: ink);
            r.img_Flag = Img(row.rectTransform, "Flag", null, new Vector2(-240, 0), new Vector2(54, 36));
            r.txt_Name = Label(row.rectTransform, "Name", "", 28, new Vector2(0, 0), new Vector2(400, 50), TextAnchor.MiddleLeft, ink);
            panel.list_rank.Add(r);
        }
        var reward = Rect(box, "Reward", new Vector2(-250, -290), new Vector2(360, 70));
        Img(reward, "Coin", "map_a_coin", new Vector2(-150, 0), new Vector2(52, 52));
        panel.txt_reward = Label(reward, "Coins", "", 32, new Vector2(-70, 0), new Vector2(110, 60), TextAnchor.MiddleLeft, gold);
        Img(reward, "Cup", "map_a_cup", new Vector2(60, 0), new Vector2(52, 52));
        panel.txt_rewardCups = Label(reward, "Cups", "", 32, new Vector2(140, 0), new Vector2(100, 60), TextAnchor.MiddleLeft, gold);
        panel.btn_x2claim = Btn(box, "btn_x2claim", "map_a_button_green", "CLAIM x2", new Vector2(150, -290), new Vector2(280, 84), panel, nameof(Pn_Complete.Btn_X2Claim)).gameObject;
        panel.btn_nothank = Btn(box, "btn_nothank", "map_a_button_grey", "CLAIM", new Vector2(370, -290), new Vector2(160, 70), panel, nameof(Pn_Complete.btn_Nothank), fontSize: 24).gameObject;
        return pn.gameObject;
    }

    /// <summary>
    /// Builds a clipped list of world rows above a fixed row for the player, with a bonus dial
    /// below. World rows are not made here: a hidden template is handed to the panel for copying.
    /// </summary>
    static GameObject BuildRanking(RectTransform root)
    {
        var (pn, box, panel) = Panel<Pn_Raking>(root, "pn_Ranking", new Vector2(860, 700), "WORLD RANKING");
        var view = Rect(box, "Viewport", new Vector2(0, 150), new Vector2(760, 300));
        view.gameObject.AddComponent<RectMask2D>();
        var content = RectTransform.Create("contend", view);
        // Anchors and pivot lie on the lower edge, so the content is measured upwards from the
        // bottom of the view, and StackedRow counts its heights from that same edge.
        content.anchorMin = new Vector2(0, 0);
        content.anchorMax = new Vector2(1, 0);
        content.pivot = new Vector2(0.5f, 0);
        // Width 0 means exactly as wide as the view, because the anchors stretch across it. The
        // height has room for 20 rows of 103, or 2060 units, of which the view shows 300. The 103
        // must equal the spacing given to StackedRow below.
        content.sizeDelta = new Vector2(0, 20 * 103);
        content.anchoredPosition = Vector2.Zero;
        panel.contend = content;

        // a world row: rows stack upward from the player's row, the one of rank just above it lowest
        var template = Img(box, "Rank World", "map_a_row", Vector2.Zero, new Vector2(700, 92), sliced: true);
        var rw = template.gameObject.AddComponent<Rank_World>();
        rw.txt_numberRank = Label(template.rectTransform, "Rank", "", 28, new Vector2(-270, 0), new Vector2(140, 50), color: ink);
        rw.img_flag = Img(template.rectTransform, "Flag", null, new Vector2(-160, 0), new Vector2(60, 40));
        rw.txt_name = Label(template.rectTransform, "Name", "", 28, new Vector2(60, 0), new Vector2(360, 50), TextAnchor.MiddleLeft, ink);
        // Copied along with the template, so each row positions itself when it is enabled; it
        // should be under the content by then, as its place comes from its siblings.
        template.gameObject.AddComponent<StackedRow>().spacing = 103f;
        template.gameObject.SetActive(false);
        panel.rank_WorldPrefabs = template.gameObject;

        var player = Img(box, "Rank Player", "map_a_row_player", new Vector2(0, -52), new Vector2(740, 96), sliced: true);
        var rp = player.gameObject.AddComponent<Rank_PlayerWork>();
        rp.txt_numberRank = Label(player.rectTransform, "Rank", "", 30, new Vector2(-270, 0), new Vector2(160, 50));
        rp.img_flag = Img(player.rectTransform, "Flag", null, new Vector2(-160, 0), new Vector2(60, 40));
        rp.txt_name = Label(player.rectTransform, "Name", "You", 30, new Vector2(0, 0), new Vector2(200, 50), TextAnchor.MiddleLeft);
        Img(player.rectTransform, "Cup", "map_a_cup", new Vector2(230, 0), new Vector2(52, 52));
        rp.txt_cup = Label(player.rectTransform, "Cups", "0", 30, new Vector2(300, 0), new Vector2(100, 50), TextAnchor.MiddleLeft);
        panel.rank_PlayerWork = rp;

        var spin = Rect(box, "obj_spin", new Vector2(0, -210), new Vector2(600, 240));
        panel.obj_spin = spin.gameObject;
        Img(spin, "Dial", "map_a_dial", new Vector2(0, 20), new Vector2(320, 160));
        var needle = Img(spin, "img_spin", "map_a_needle", new Vector2(0, -60), new Vector2(36, 112));
        // Puts the turning point 12 units above the lower end of the 112 high needle, so it swings
        // about its hub and not its middle.
        needle.rectTransform.pivot = new Vector2(0.5f, 12f / 112f);
        // The anchored position refers to the pivot, so it is set again once the pivot has moved.
        // At rest the needle then reaches from y -66 to y 46.
        needle.rectTransform.anchoredPosition = new Vector2(0, -54);
        panel.img_spin = needle.transform;
        var claim = Btn(spin, "Claim", "map_a_button_green", "", new Vector2(0, -95), new Vector2(280, 76), panel, nameof(Pn_Raking.Claim));
        Img(claim.rectTransform, "Coin", "map_a_coin", new Vector2(-95, 3), new Vector2(44, 44));
        panel.txtbtn = Label(claim.rectTransform, "Amount", "0", 32, new Vector2(20, 3), new Vector2(200, 60));
        panel.btn_nothank = Btn(box, "btn_nothank", "map_a_button_grey", "NO, THANKS", new Vector2(330, -300), new Vector2(170, 60), panel, nameof(Pn_Raking.Complete), fontSize: 20).gameObject;
        // The dial has its own switch, obj_spin, so showing the ranking does not show the dial and
        // its claim button with it.
        spin.gameObject.SetActive(false);
        return pn.gameObject;
    }

    /// <summary>
    /// The amount is a placeholder "+0" until the panel's component writes to txt_coinbonus. Both
    /// claim buttons go to that component, and BuildMapUi hides the panel.
    /// </summary>
    static GameObject BuildBonus(RectTransform root)
    {
        var (pn, box, panel) = Panel<PN_CompleteBonus>(root, "pn_LevelCompleteBonus", new Vector2(620, 460), "BONUS");
        Img(box, "Glow", "map_a_glow", new Vector2(0, 40), new Vector2(260, 260));
        Img(box, "Coin", "map_a_coin", new Vector2(-90, 40), new Vector2(96, 96));
        panel.txt_coinbonus = Label(box, "txt_coinbonus", "+0", 60, new Vector2(60, 40), new Vector2(300, 90), color: gold);
        panel.btn_x2claim = Btn(box, "btn_x2claim", "map_a_button_green", "CLAIM x2", new Vector2(0, -130), new Vector2(300, 84), panel, nameof(PN_CompleteBonus.Btn_X2Claim)).gameObject;
        panel.btn_nothank = Btn(box, "btn_nothank", "map_a_button_grey", "CLAIM", new Vector2(0, -205), new Vector2(180, 56), panel, nameof(PN_CompleteBonus.btn_Nothank), fontSize: 22).gameObject;
        return pn.gameObject;
    }

    /// <summary>
    /// Builds nine chests in a three by three grid, each with a hidden prize at the same position.
    /// The parallel arrays of the panel use one index per chest and must already have nine places,
    /// and img_key three, since they are filled by index and not added to.
    /// </summary>
    static GameObject BuildChests(RectTransform root, List<Sprite?> ballPictures)
    {
        var (pn, box, panel) = Panel<Open_Chest>(root, "pn_OpenCheft", new Vector2(820, 700), "OPEN CHESTS");
        panel.key_on = Sprite("map_a_key_on");
        panel.key_off = Sprite("map_a_key_off");
        panel.coin = Sprite("map_a_coin");
        panel.ballPictures = ballPictures;
        panel.txtkey = Label(box, "txtkey", "3 KEYS", 30, new Vector2(-150, 270), new Vector2(240, 50));
        for (int m = 0; m < 3; m++) panel.img_key[m] = Img(box, "Key " + m.ToString(CultureInfo.InvariantCulture), "map_a_key_on", new Vector2(40 + 60 * m, 270), new Vector2(56, 56));
        // Has no picture and lies at x 2000, outside the 1280 wide layout: the panel gets a usable
        // image reference without anything appearing on screen.
        var best = Img(box, "best_rw", null, new Vector2(2000, 0), new Vector2(10, 10));
        panel.best_rw = best;
        for (int i = 0; i < 9; i++)
        {
            int col = i % 3, row = i / 3;
            // Chest 5 gives column 2, row 1, which is x 210 and y 0.
            var pos = new Vector2(-210 + 210 * col, 150 - 150 * row);
            // Created before its chest, so the chest draws over it when both are shown.
            var prize = Rect(box, "Prize " + i.ToString(CultureInfo.InvariantCulture), pos, new Vector2(180, 130));
            Img(prize, "Glow", "map_a_glow", Vector2.Zero, new Vector2(150, 150));
            panel.img_prize[i] = Img(prize, "Picture", "map_a_coin", new Vector2(0, 18), new Vector2(70, 70));
            panel.txt_diamond[i] = Label(prize, "Label", "", 26, new Vector2(0, -42), new Vector2(180, 40), color: gold);
            panel.coin_bonus9x[i] = prize.gameObject;
            prize.gameObject.SetActive(false);
            var chestImg = Img(box, "Chest " + i.ToString(CultureInfo.InvariantCulture), "map_a_chest", pos, new Vector2(150, 138));
            chestImg.raycastTarget = true;
            var anim = chestImg.gameObject.AddComponent<RewardAnimation>();
            anim.image = chestImg;
            anim.closedSprite = Sprite("map_a_chest");
            anim.openSprite = Sprite("map_a_chest_open");
            panel.chest[i] = anim;
            var b = chestImg.gameObject.AddComponent<Button>();
            b.targetGraphic = chestImg;
            // Passes the chest's own index, so Tap_chest can use it directly for the chest, prize
            // picture and label arrays.
            b.onClick.AddPersistentListener(panel, nameof(Open_Chest.Tap_chest), i);
        }
        panel.btn_get3ky = Btn(box, "btn_get3ky", "map_a_button_green", "GET 3 KEYS", new Vector2(0, -285), new Vector2(300, 80), panel, nameof(Open_Chest.Wath_3keyads)).gameObject;
        panel.btn_nothank = Btn(box, "btn_nothank", "map_a_button_grey", "NO, THANKS", new Vector2(300, -285), new Vector2(170, 60), panel, nameof(Open_Chest.Nothank), fontSize: 20).gameObject;
        return pn.gameObject;
    }

    /// <summary>
    /// Builds the gift's progress panel. The fill is 16 units smaller than its backing each way,
    /// which leaves a rim of 8 all round; the amount shown is left to the panel's component through
    /// img_gift.
    /// </summary>
    static GameObject BuildGift(RectTransform root)
    {
        var (pn, box, panel) = Panel<Pn_Gift>(root, "pn_Gift", new Vector2(600, 520), "GIFT");
        Img(box, "Box", "map_a_gift", new Vector2(0, 70), new Vector2(190, 182));
        Img(box, "Bar Back", "map_a_bar_bg", new Vector2(0, -70), new Vector2(440, 44), sliced: true);
        var fill = Img(box, "img_gift", "map_a_bar_fill", new Vector2(0, -70), new Vector2(424, 28));
        fill.type = ImageType.Filled;
        panel.img_gift = fill;
        panel.btn_reward = Btn(box, "btn_reward", "map_a_button_green", "FILL +50%", new Vector2(0, -160), new Vector2(300, 80), panel, nameof(Pn_Gift.Complete)).gameObject;
        panel.btn_nothank = Btn(box, "btn_nothank", "map_a_button_grey", "CONTINUE", new Vector2(0, -235), new Vector2(200, 56), panel, nameof(Pn_Gift.Btn_nothank), fontSize: 22).gameObject;
        return pn.gameObject;
    }

    /// <summary>
    /// Builds the panel that opens the gift. It receives both the coin picture and the ball
    /// pictures, so img_rw, which starts as a coin, can show either kind of prize.
    /// </summary>
    static GameObject BuildGiftOpen(RectTransform root, List<Sprite?> ballPictures)
    {
        var (pn, box, panel) = Panel<Pn_GiftOpen>(root, "pn_GiftOpen", new Vector2(600, 560), "YOUR GIFT");
        panel.coin = Sprite("map_a_coin");
        panel.ballPictures = ballPictures;
        Img(box, "Glow", "map_a_glow", new Vector2(0, 60), new Vector2(300, 300));
        var boxImg = Img(box, "gift", "map_a_gift", new Vector2(0, 40), new Vector2(210, 200));
        // Swaps between the closed and open pictures on the one image, the same component the
        // chests use.
        var anim = boxImg.gameObject.AddComponent<RewardAnimation>();
        anim.image = boxImg;
        anim.closedSprite = Sprite("map_a_gift");
        anim.openSprite = Sprite("map_a_gift_open");
        panel.gift = anim;
        panel.img_rw = Img(box, "img_rw", "map_a_coin", new Vector2(0, 150), new Vector2(96, 96));
        panel.txt = Label(box, "txt", "", 40, new Vector2(0, -100), new Vector2(420, 60), color: gold);
        panel.btn_reward = Btn(box, "btn_reward", "map_a_button_green", "OPEN", new Vector2(0, -180), new Vector2(260, 80), panel, nameof(Pn_GiftOpen.Complete)).gameObject;
        panel.btn_nothank = Btn(box, "btn_nothank", "map_a_button_grey", "NO, THANKS", new Vector2(0, -250), new Vector2(200, 50), panel, nameof(Pn_GiftOpen.Btn_nothank), fontSize: 20).gameObject;
        return pn.gameObject;
    }

    static GameObject BuildRate(RectTransform root)
    {
        var (pn, box, panel) = Panel<Pn_Rate>(root, "pn_rate", new Vector2(620, 400), "RATE US");
        Label(box, "Text", "Enjoying the races?", 32, new Vector2(0, 90), new Vector2(540, 60));
        for (int i = 0; i < 5; i++)
        {
            // The grey star is the button and passes 1 to 5, while the array below starts at 0:
            // the third star calls Click_Star(3) and its lit picture is star[2].
            var slot = Icon(box, "Star " + (i + 1).ToString(CultureInfo.InvariantCulture), "map_a_star_off", new Vector2(-200 + 100 * i, -10), new Vector2(84, 82), panel, nameof(Pn_Rate.Click_Star), i + 1);
            var on = Img(slot.rectTransform, "On", "map_a_star_on", Vector2.Zero, new Vector2(84, 82));
            // The lit picture covers the grey button as its child, and is left active here.
            panel.star[i] = on.gameObject;
        }
        Btn(box, "Btn Later", "map_a_button_grey", "LATER", new Vector2(0, -130), new Vector2(200, 60), panel, nameof(Pn_Rate.BackRate), fontSize: 24);
        return pn.gameObject;
    }

    /// <summary>
    /// Builds the offer to continue after a failed run and hides it directly, since it is neither
    /// returned nor stored in GameUI.
    /// </summary>
    static void BuildRevival(RectTransform root)
    {
        var (pn, box, panel) = Panel<Pn_Revival>(root, "Pn_Revival", new Vector2(560, 380), "CONTINUE?");
        Btn(box, "Btn Revive", "map_a_button_green", "CONTINUE", new Vector2(0, 20), new Vector2(300, 84), panel, nameof(Pn_Revival.Revival));
        panel.btn_nothank = Btn(box, "btn_nothank", "map_a_button_grey", "RESTART", new Vector2(0, -90), new Vector2(220, 60), panel, nameof(Pn_Revival.BTN_nothank), fontSize: 24).gameObject;
        pn.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds three hidden templates under one parent for the texts that pop up in the race. The
    /// parent is also stored in ui.parentInittext, which BuildMapUi moves in front of the panels.
    /// </summary>
    static void BuildFloatingTexts(RectTransform root, GameUI ui)
    {
        var parent = Rect(root, "Floating Texts", new Vector2(0, 80), new Vector2(10, 10));
        ui.parentInittext = parent;
        GameObject Make(string name, string text, string? icon, Color color)
        {
            var rt = Rect(parent, name, Vector2.Zero, new Vector2(360, 70));
            rt.gameObject.AddComponent<CanvasGroup>();
            rt.gameObject.AddComponent<FloatingText>();
            if (icon is not null) Img(rt, "Icon", icon, new Vector2(-70, 0), new Vector2(56, 56));
            // With an icon the text moves 30 to the right to make room; without one, as for the
            // checkpoint, it stays centred.
            Label(rt, "Text", text, 40, new Vector2(icon is null ? 0 : 30, 0), new Vector2(300, 64), color: color);
            rt.gameObject.SetActive(false);
            return rt.gameObject;
        }
        ui.Prefabs_txtcoin = Make("txt coin", "+10", "map_a_coin", gold);
        ui.Prefabs_txtkey = Make("txt key", "+1", "map_a_key_on", gold);
        ui.Prefabs_txtcheckpoint = Make("txt checkpoint", "CHECKPOINT", null, new Color(0.5f, 1f, 0.5f, 1f));
    }

    /// <summary>
    /// Prepares ten hidden coins for the fly-in, to be reused instead of created for each reward.
    /// It needs the finished bar, because the coins' destination is looked up there.
    /// </summary>
    static void BuildFlyIn(RectTransform root, GameUI ui)
    {
        var holder = Full(root, "Coin Fly-in");
        var fx = holder.gameObject.AddComponent<DiamondEffect>();
        for (int i = 0; i < 10; i++)
        {
            var icon = Img(holder, "Coin " + i.ToString(CultureInfo.InvariantCulture), "map_a_coin", Vector2.Zero, new Vector2(56, 56));
            icon.gameObject.SetActive(false);
            fx.star.Add(icon.transform);
        }
        // Depends on the rename in BuildBar. Without a match both fields below stay null and the
        // effect has no destination.
        var counter = ui.barUI?.transform.Find("Coin Counter");
        // The coin icon is given twice: as the point the coins fly to and as the object the effect
        // animates.
        fx.end = counter;
        fx.animDiamond = counter;
    }
}

/// <summary>The menu's own steps when it opens: the theme suggestion.</summary>
public class MapMenuHooks : Component
{
    public GameUI? ui;

    /// <summary>
    /// Runs each time the menu is enabled, not just once. It does nothing while ui is unset or
    /// destroyed or while there is no Game_Manager, so the interface can also be shown without the
    /// game running.
    /// </summary>
    protected override void OnEnable()
    {
        if (ui is not null && ui.IsAlive() && Game_Manager.Instance is not null) ui.SuggestTheme();
    }
}

/// <summary>The theme suggestion's two controls.</summary>
public class SuggestThemeHooks : Component
{
    public GameUI? ui;

    /// <summary>
    /// Closes the suggestion before opening the shop, so the box does not stay in front of it.
    /// </summary>
    public void OpenShop()
    {
        gameObject.SetActive(false);
        ui?.OpenThemeShop();
    }

    public void Later()
    {
        gameObject.SetActive(false);
        // Brings the level title back once the suggestion is declined; if the text is missing or
        // already destroyed, only the box closes.
        if (ui?.txt_level is { } t && t.IsAlive()) t.gameObject.SetActive(true);
    }
}

/// <summary>The race's pause: the time stands still until resumed or the menu is opened.</summary>
public class PauseHooks : Component
{
    public GameUI? ui;
    /// <summary>
    /// The object shown and hidden; the builder sets it to the object this component sits on.
    /// </summary>
    public GameObject? panel;

    /// <summary>
    /// GameUI pauses the race first, then the panel appears; Resume undoes both in the same order.
    /// </summary>
    public void Pause()
    {
        ui?.BTN_Pause();
        GameUI.SetActive(panel, true);
    }

    public void Resume()
    {
        ui?.BTN_BackPause();
        GameUI.SetActive(panel, false);
    }

    public void ToMenu()
    {
        // Leaving goes through Resume, so the pause is lifted and its panel closed before the
        // exit. Otherwise the menu would open with the race still paused.
        Resume();
        ui?.Btn_Exit();
    }
}

/// <summary>A row placed by its sibling index in a list that grows upward.</summary>
public class StackedRow : Component
{
    /// <summary>
    /// Distance from one row to the next; the height of the list's content is worked out from the
    /// same number.
    /// </summary>
    public float spacing = 103f;

    protected override void OnEnable() => Place();

    /// <summary>
    /// Places only this row, from its index and the number of siblings at the time of the call, so
    /// a later change to the list calls for another Place. Without a RectTransform or a parent it
    /// leaves the row alone.
    /// </summary>
    public void Place()
    {
        var rt = GetComponent<RectTransform>();
        var parent = rt?.parent;
        if (rt is null || parent is null) return;
        int index = transform.GetSiblingIndex();
        int count = parent.transform.childCount;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        // Counts from the end, so the last sibling lies lowest, half a step above the edge. With
        // 20 rows, index 19 gets y 51.5 and index 0 gets 19 × 103 + 51.5 = 2008.5, within the
        // content's 2060.
        rt.anchoredPosition = new Vector2(0, spacing * (count - 1 - index) + spacing / 2);
    }
}

/// <summary>A gentle pulse of the scale, for the tap prompt.</summary>
public class PulseScale : Component
{
    float t;

    protected override void Update()
    {
        // Unscaled time keeps the prompt pulsing even when the game's time is stopped.
        t += Time.unscaledDeltaTime;
        // The scale swings between 0.94 and 1.06, one full pulse taking 2π / 4, about 1.6 seconds.
        float s = 1f + 0.06f * MathF.Sin(t * 4f);
        transform.localScale = new Vector3(s, s, 1f);
    }
}
