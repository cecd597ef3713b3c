/*
 * Checks the shop's tiles against the saved purse, unlocks and selection. Tapping a tile brings up
 * its buy or select button and resets the tile tapped before; buying takes the price and unlocks;
 * selecting is a separate step that moves the frame. Each test opens the shop through Open and
 * reads the results from both the tiles and the saved data.
 */
using Rollpath.Engine;
using Rollpath.Game;

namespace Rollpath.Game.Tests.Map;

public class ShopControlTests
{
    /// <summary>
    /// The caller receives the world and must dispose it. A deconstructed variable cannot be
    /// declared with using, hence the extra _w in each test.
    /// </summary>
    static (MapWorld w, GameUI ui, ShopControl shop) Open()
    {
        var w = new MapWorld();
        var ui = w.Start();
        ui.BTN_SHop();
        return (w, ui, ShopControl.Existing!);
    }

    [Fact]
    public void Opening_shows_locked_balls_dark_with_price_and_the_selected_one_framed()
    {
        var (w, _, shop) = Open();
        using var _w = w;
        var owned = shop.List_itemBall[0]!;
        var locked = shop.List_itemBall[3]!;
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)owned.img_obj!.color);
        Assert.Equal(new Color32(26, 26, 26, 255), (Color32)locked.img_obj!.color);
        Assert.False(owned.txt_price!.gameObject.activeSelf);
        Assert.True(locked.txt_price!.gameObject.activeSelf);
        Assert.Equal("500", locked.txt_price.text);
        // The frame is a change of sprite: the selected tile wears sp_sellected, the others
        // sp_sellect.
        Assert.Same(owned.sp_sellected, owned.img!.sprite);
        Assert.Same(locked.sp_sellect, locked.img!.sprite);
        // themes are not darkened
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)shop.List_ItemTheme[2]!.img_obj!.color);
    }

    [Fact]
    public void Buying_needs_the_price_unlocks_once_and_does_not_select()
    {
        var (w, ui, shop) = Open();
        using var _w = w;
        var tile = shop.List_itemBall[3]!;
        // One coin short of the price of 500: the purchase is refused, and neither the purse nor
        // the unlock may change.
        w.data.coin = 499;
        tile.Btn_Tap();
        Assert.True(tile.btn_buy!.activeSelf);
        Assert.False(tile.Btn_Buy());
        Assert.Equal(499, w.data.coin);
        Assert.False(w.data.listBall!.IsUnlocked(3));

        // 800 - 500 leaves 300. The tile then swaps its buy button for the select button, while
        // id_ball stays at 0 until that is pressed.
        w.data.coin = 800;
        Assert.True(tile.Btn_Buy());
        Assert.Equal(300, w.data.coin);
        Assert.Equal("300", ui.txt_coin!.text);
        Assert.True(w.data.listBall.IsUnlocked(3));
        Assert.True(tile.btn_sellect!.activeSelf);
        Assert.False(tile.btn_buy.activeSelf);
        Assert.Equal(0, w.data.id_ball);
        Assert.False(tile.Btn_Buy());
        Assert.Equal(300, w.data.coin);

        tile.Btn_Sellect();
        Assert.Equal(3, w.data.id_ball);
        Assert.Same(tile.sp_sellected, tile.img!.sprite);
        // Selecting ball 3 must also take the frame off ball 0, or two tiles would look selected.
        Assert.Same(shop.List_itemBall[0]!.sp_sellect, shop.List_itemBall[0]!.img!.sprite);
    }

    [Fact]
    public void Tapping_another_tile_returns_the_first_and_the_selected_one_offers_nothing()
    {
        var (w, _, shop) = Open();
        using var _w = w;
        var a = shop.List_itemBall[5]!;
        var b = shop.List_itemBall[0]!;
        a.Btn_Tap();
        Assert.True(a.btn_buy!.activeSelf);
        b.Btn_Tap();
        Assert.False(a.btn_buy.activeSelf);
        // Losing the tap brings the price back in place of the buy button.
        Assert.True(a.txt_price!.gameObject.activeSelf);
        // Ball 0 is owned and already in use, so there is nothing to buy or select.
        Assert.False(b.btn_buy!.activeSelf || b.btn_sellect!.activeSelf);
        Assert.Same(b, shop.obj_tap);
    }

    [Fact]
    public void Locked_item_cannot_be_selected()
    {
        var (w, _, shop) = Open();
        using var _w = w;
        shop.List_ItemTheme[4]!.Btn_Sellect();
        // Theme 4 is not unlocked, so the selected theme stays at index 0.
        Assert.Equal(0, w.data.id_skybox);
    }
}
