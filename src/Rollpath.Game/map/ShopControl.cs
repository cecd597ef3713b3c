/*
 * Runs the coin shop: ShopControl fills the tiles and switches tabs, while each tile handles its
 * own tap, purchase and selection. A tile's index in its list becomes its id, and that id also
 * picks the picture, the price, the unlock flag and the previewed ball or sky. ShopTile holds the
 * shared logic and reaches balls or themes through abstract members, filled in by Obj_Shop and
 * Obj_ShopTheme. A new item goes through Btn_Tap, Btn_Buy and Btn_Sellect, each calling LoadData
 * with a state number that sets the tile's look. Rotate stands apart and turns an object.
 */
using System.Globalization;
using System.Numerics;
using Rollpath.Engine;
using Rollpath.Engine.Tweens;
using Rollpath.Engine.UI;

namespace Rollpath.Game;

/// <summary>The coin shop: a list of ball tiles and a list of theme tiles, one shown at a time.</summary>
public class ShopControl : Singleton<ShopControl>
{
    public List<Obj_Shop?> List_itemBall = new();
    public List<Obj_ShopTheme?> List_ItemTheme = new();
    public List<Sprite?> List_spBall = new();
    public List<Sprite?> List_spTheme = new();
    public GameObject? obj_listBall;
    public GameObject? objlistTheme;
    public Obj_Shop? obj_tap;
    public Obj_ShopTheme? obj_taptheme;
    public Sprite? sp_btntap;
    public Sprite? sp_btn;
    public Image? btnBall;
    public Image? btnTheme;
    public string price = "";

    protected override void OnEnable() => LoadData();

    /// <summary>Fills every tile: picture, price and normal look.</summary>
    public void LoadData()
    {
        var gm = Game_Manager.Instance;
        for (int i = 0; i < List_itemBall.Count; i++)
        {
            var tile = List_itemBall[i];
            if (tile is null || !tile.IsAlive()) continue;
            Fill(tile, i, i < List_spBall.Count ? List_spBall[i] : null, gm?.databall);
        }
        for (int i = 0; i < List_ItemTheme.Count; i++)
        {
            var tile = List_ItemTheme[i];
            if (tile is null || !tile.IsAlive()) continue;
            Fill(tile, i, i < List_spTheme.Count ? List_spTheme[i] : null, gm?.datatheme);
        }
    }

    void Fill(ShopTile tile, int i, Sprite? picture, Data_ball? prices)
    {
        // The id comes first, because LoadData(0) looks up the unlock flag and the selection by
        // it. Without a price list the price is -1 and the text empty, while a price of 0 is shown
        // as 0.
        tile.id = i;
        if (tile.img_obj is not null && tile.img_obj.IsAlive()) tile.img_obj.sprite = picture;
        int p = prices?.PriceOf(i) ?? -1;
        price = p >= 0 ? p.ToString(CultureInfo.InvariantCulture) : "";
        GameUI.SetText(tile.txt_price, price);
        GameUI.SetText(tile.txt_priceBtn, price);
        tile.LoadData(0);
    }

    /// <summary>Tab 1 shows the balls, tab 2 the themes, each with its camera view.</summary>
    public void BTn_Tab(int id)
    {
        var gm = Game_Manager.Instance;
        if (id == 1)
        {
            GameUI.SetActive(obj_listBall, true);
            GameUI.SetActive(objlistTheme, false);
            SetSprite(btnBall, sp_btntap);
            SetSprite(btnTheme, sp_btn);
            if (gm is not null) gm.viewshop = 0;
        }
        else if (id == 2)
        {
            GameUI.SetActive(obj_listBall, false);
            GameUI.SetActive(objlistTheme, true);
            SetSprite(btnBall, sp_btn);
            SetSprite(btnTheme, sp_btntap);
            if (gm is not null) gm.viewshop = 1;
        }
        else return;
        // viewshop is set before this call, 0 for balls and 1 for themes; any other id has
        // returned above and leaves lists, buttons and camera as they were.
        GameUI.Existing?.ViewCamShop();
    }

    static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image is not null && image.IsAlive()) image.sprite = sprite;
    }

    /// <summary>
    /// Resets just the last tapped ball and theme tile, which hides their buy and select buttons.
    /// </summary>
    public void LoadDataBack()
    {
        if (obj_tap is not null && obj_tap.IsAlive()) obj_tap.LoadData(0);
        if (obj_taptheme is not null && obj_taptheme.IsAlive()) obj_taptheme.LoadData(0);
    }

    public void LoadAllBG()
    {
        foreach (var t in List_itemBall) if (t is not null && t.IsAlive()) t.LoadData(0);
        foreach (var t in List_ItemTheme) if (t is not null && t.IsAlive()) t.LoadData(0);
    }
}

/// <summary>What a ball tile and a theme tile share.</summary>
public abstract class ShopTile : Component
{
    public int id;
    public Image? img_obj;
    public Text? txt_price;
    public Text? txt_priceBtn;
    public GameObject? btn_buy;
    public GameObject? btn_sellect;
    public Sprite? sp_sellect;
    public Sprite? sp_sellected;
    public Image? img;

    static readonly Color32 lockedTint = new(26, 26, 26, 255);
    static readonly Color32 white = new(255, 255, 255, 255);

    protected abstract Unlock? Flags { get; }
    protected abstract int Selected { get; set; }
    protected abstract Data_ball? Prices { get; }
    protected abstract bool DarkenLocked { get; }
    protected abstract string UnlockEvent { get; }
    protected abstract void Preview();

    /// <summary>
    /// Without a manager every tile reads as locked, and Selected falls back to 0, so tile 0 reads
    /// as selected.
    /// </summary>
    public bool isUnlocked => Flags?.IsUnlocked(id) ?? false;
    public bool isSelected => Selected == id;

    /// <summary>0 normal, 1 just bought, 2 just selected, 3 tapped; other states change nothing.</summary>
    public void LoadData(int _idState)
    {
        // Each state sets only part of the tile, and the rest keeps its former look: state 2
        // changes the frame but no tint, state 3 leaves both alone.
        switch (_idState)
        {
            case 0:
                // Locked balls turn nearly black, while locked themes keep their picture bright,
                // since Obj_ShopTheme returns false for DarkenLocked.
                Tint(DarkenLocked && !isUnlocked ? lockedTint : white);
                Show(txt_price, !isUnlocked);
                Frame(isSelected ? sp_sellected : sp_sellect);
                GameUI.SetActive(btn_buy, false);
                GameUI.SetActive(btn_sellect, false);
                break;
            case 1:
                Tint(white);
                Show(txt_price, false);
                GameUI.SetActive(btn_sellect, true);
                GameUI.SetActive(btn_buy, false);
                break;
            case 2:
                Frame(sp_sellected);
                GameUI.SetActive(btn_buy, false);
                GameUI.SetActive(btn_sellect, false);
                break;
            case 3:
                Show(txt_price, false);
                if (isUnlocked)
                {
                    if (!isSelected) GameUI.SetActive(btn_sellect, true);
                }
                else
                {
                    GameUI.SetActive(btn_sellect, false);
                    GameUI.SetActive(btn_buy, true);
                }
                break;
        }
    }

    void Tint(Color32 c)
    {
        if (img_obj is not null && img_obj.IsAlive()) img_obj.color = c;
    }

    void Frame(Sprite? s)
    {
        if (img is not null && img.IsAlive()) img.sprite = s;
    }

    static void Show(Component? c, bool on)
    {
        if (c is not null && c.IsAlive()) GameUI.SetActive(c.gameObject, on);
    }

    /// <summary>
    /// Kept in ShopControl separately for balls and themes, so a tap in one list does not reset the
    /// tile tapped in the other.
    /// </summary>
    protected abstract ShopTile? LastTapped { get; set; }

    public void Btn_Tap()
    {
        bool buyShown = btn_buy is not null && btn_buy.IsAlive() && btn_buy.activeInHierarchy;
        bool selectShown = btn_sellect is not null && btn_sellect.IsAlive() && btn_sellect.activeInHierarchy;
        if (buyShown && selectShown) return;
        var last = LastTapped;
        // The last tile may be this one, so it is reset before state 3 is applied; in the other
        // order a second tap would hide the button just shown.
        if (last is not null && last.IsAlive()) last.LoadData(0);
        LastTapped = this;
        Preview();
        LoadData(3);
    }

    /// <summary>Buys a locked item when the balance covers its price; otherwise the price on the control flashes.</summary>
    public bool Btn_Buy()
    {
        var gm = Game_Manager.Instance;
        var flags = Flags;
        if (gm is null || flags is null) return false;
        if (isUnlocked) return false;
        int p = Prices?.PriceOf(id) ?? -1;
        // A price below 0 means none is known and refuses the sale; 0 is a valid price and passes.
        if (p < 0)
        {
            Log.Warning("Shop: item " + id.ToString(CultureInfo.InvariantCulture) + " has no price");
            return false;
        }
        // A balance equal to the price is enough: 100 coins buy an item of 100 and leave 0.
        // Nothing has been changed up to here, so the early returns leave balance and flags
        // untouched.
        if (gm.Coin < p)
        {
            FlashPrice();
            return false;
        }
        gm.Coin -= p;
        GameUI.Existing?.LoadCoin_Key();
        while (flags.unlock_item.Count <= id) flags.unlock_item.Add(false);
        // The list may be too short for the id, so it is padded with false first: with 2 entries
        // and id 4 it grows to 5 before entry 4 is set.
        flags.unlock_item[id] = true;
        Audio.PlaySoundUnlockLevel();
        // Buying does not select: state 1 offers the select button, and Btn_Sellect needs its own
        // press.
        LoadData(1);
        gm.LogEvent(UnlockEvent + id.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    void FlashPrice()
    {
        var t = txt_priceBtn;
        if (t is null || !t.IsAlive()) return;
        var normal = t.color;
        // An earlier flash has its delayed reset bound to the same text; killing it keeps it from
        // ending this flash early.
        Tweening.Kill(t);
        t.color = new Color(1f, 0.25f, 0.2f, normal.a);
        Tweening.Delay(0.5f, () => { if (t.IsAlive()) t.color = Color.white; }).SetTarget(t);
    }

    public void Btn_Sellect()
    {
        if (!isUnlocked) return;
        Selected = id;
        // The new selection is stored first, so that repainting all tiles takes the selected frame
        // off the old one. State 2 then frames this tile even when no shop exists.
        ShopControl.Existing?.LoadAllBG();
        LoadData(2);
        OnSelected();
    }

    protected virtual void OnSelected() { }
}

/// <summary>A ball tile: previews the skin on the player's ball.</summary>
public class Obj_Shop : ShopTile
{
    protected override Unlock? Flags => Game_Manager.Instance?.data.listBall;
    protected override Data_ball? Prices => Game_Manager.Instance?.databall;
    protected override bool DarkenLocked => true;
    protected override string UnlockEvent => "Unlock_Ball";

    protected override int Selected
    {
        get => Game_Manager.Instance?.data.id_ball ?? 0;
        set { if (Game_Manager.Instance is { } gm) gm.data.id_ball = value; }
    }

    protected override ShopTile? LastTapped
    {
        get => ShopControl.Existing?.obj_tap;
        set { if (ShopControl.Existing is { } s) s.obj_tap = value as Obj_Shop; }
    }

    protected override void Preview()
    {
        var balls = GamePlay.Existing?.list_ball;
        if (balls is null) return;
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            // One ball at a time is active; an id past the end of the list hides them all.
            if (b is not null && b.IsAlive()) b.SetActive(i == id);
        }
    }
}

/// <summary>A theme tile: previews the theme's sky.</summary>
public class Obj_ShopTheme : ShopTile
{
    protected override Unlock? Flags => Game_Manager.Instance?.data.listSkyBox;
    protected override Data_ball? Prices => Game_Manager.Instance?.datatheme;
    protected override bool DarkenLocked => false;
    protected override string UnlockEvent => "Unlock_Theme";

    protected override int Selected
    {
        get => Game_Manager.Instance?.data.id_skybox ?? 0;
        set { if (Game_Manager.Instance is { } gm) gm.data.id_skybox = value; }
    }

    protected override ShopTile? LastTapped
    {
        get => ShopControl.Existing?.obj_taptheme;
        set { if (ShopControl.Existing is { } s) s.obj_taptheme = value as Obj_ShopTheme; }
    }

    /// <summary>
    /// Shows the sky without storing it; id_skybox is written through Selected in Btn_Sellect.
    /// </summary>
    protected override void Preview() => GameUI.Existing?.ApplySky(id);
}

/// <summary>Turns the preview ball (100°/s, no roll) or the map (10°/s) about the vertical while enabled.</summary>
public class Rotate : Component
{
    public Vector3 angle;
    public bool ball;

    protected override void Start() => angle = MathEx.ToEuler(transform.rotation);

    // the map turns on from where a return tween left it
    protected override void OnEnable()
    {
        // The ball skips this and turns on from the angle it had when it was disabled.
        if (!ball) angle = MathEx.ToEuler(transform.rotation);
    }

    protected override void Update()
    {
        // Scaled by the frame time, so the speed does not depend on the frame rate: a full turn
        // takes 3.6 s for the ball and 36 s for the map.
        angle.Y += (ball ? 100f : 10f) * Time.deltaTime;
        transform.rotation = MathEx.Euler(angle);
        if (ball) angle.Z = 0;
    }
}
