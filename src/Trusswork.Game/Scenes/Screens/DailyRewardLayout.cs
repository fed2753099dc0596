/*
 * Builds the daily reward popup from the calendar in the economy data, together with the panel
 * that announces a won skin. The daily reward control is made first, since the buttons call it,
 * and its fields are filled as the pieces appear. A tile per calendar day carries a DayItem with
 * what the control needs to mark it as offered or claimed. Both panels end up hidden, and the
 * popup's root is returned. The shop control must exist beforehand, because it is read at the
 * start.
 */
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;
using Trusswork.Game.Economy;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The daily reward: the calendar of days with the one offered framed, the claim, and the announcement of a won skin.</summary>
internal static class DailyRewardLayout
{
    /// <summary>
    /// Four tiles and three gaps take 4 * 190 + 3 * 34 = 862 units, which fits the popup's width of
    /// 940. Check that sum when changing any of the three.
    /// </summary>
    private const float TILE_W = 190;
    private const float TILE_H = 240;
    private const float GAP = 34;

    public static SceneObject Build(ScreenContext c)
    {
        var daily = new SceneObject("DailyRewardControl", c.Scene).AddComponent<DailyRewardControl>();
        daily.shop = c.Game.ShopControl;

        var popup = UiFactory.Popup(c.Safe, c.T("l_daily_title"), new Vector2(940, 1250), UiTheme.Green, name: "DailyRewardPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        popup.Close!.OnClick += daily.OnClickClose;
        var body = popup.Body;

        var title = UiFactory.Text(body, "", 84, UiTheme.Ink, bold: true, name: "DailyTitle");
        title.Rect.Place(UiAnchor.Top, new Vector2(0, 0), new Vector2(700, 110));
        title.Wrap = false;
        daily.dayTxt = title;

        var days = c.Economy.Calendar;
        // Filled in calendar order, so a position in dayItems is also the index of the day in the
        // calendar.
        var items = new List<DayItem>();
        for (var k = 0; k < days.Count; k++)
        {
            // Rows of four, the last row centred.
            var row = k / 4;
            // The number of tiles in this row: four, or what is left in the last one. With 7 days
            // the second row has min(4, 7 - 4) = 3.
            var inRow = Math.Min(4, days.Count - row * 4);
            var column = k % 4;
            // Offsets from the middle, in steps of 190 + 34 = 224. A full row gives -336, -112,
            // 112 and 336; a row of three gives -224, 0 and 224.
            var x = (column - (inRow - 1) / 2f) * (TILE_W + GAP);
            // Rows start 300 units apart: the first at 150, the second at 450. The 60 between them
            // leaves room for the frame and the check mark, which stick out of the tile.
            items.Add(Tile(c, body, days[k], k, new Vector2(x, 150 + row * (TILE_H + 60))));
        }
        daily.dayItems = [.. items];

        var claim = UiFactory.Button(body, c.T("l_daily_claim"), UiTheme.Green, IconKind.Gift, daily.OnClickClaim, "Claim");
        claim.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(600, 180));
        claim.Label!.FontSize = 80;
        daily.claimButton = claim;
        // Shares the bottom of the popup with the claim button, so only one of the two should be
        // visible. The claim is the one shown at first.
        var wait = UiFactory.Text(body, "", 52, UiTheme.Ink.WithAlpha(0.7f), bold: true, name: "DailyWait");
        wait.Rect.Place(UiAnchor.Bottom, new Vector2(0, -40), new Vector2(820, 130));
        daily.waitTxt = wait;
        wait.SceneObject.SetActive(false);
        popup.Hide();
        daily.panel = popup.Root.SceneObject;

        // Built after the calendar and on the same safe area, with its own fields on the same
        // control.
        daily.acheivementPanel = SkinWonPanel(c, daily);
        // The views raise this event, and the control answers it; the layout only joins them.
        c.Views.DayOneDue += daily.InitDayOneForce;
        return popup.Root.SceneObject;
    }

    /// <summary>
    /// Builds one tile. The index k is used for the object's name only; the day's type and value
    /// decide the look and what goes into the DayItem.
    /// </summary>
    private static DayItem Tile(ScreenContext c, RectTransform body, CalendarDay day, int k, Vector2 at)
    {
        var root = UiFactory.Rect(body, $"DailyDay{k + 1}");
        root.Place(UiAnchor.Top, at, new Vector2(TILE_W, TILE_H));

        // Added before the tile's background and 12 units larger on every side, so only its rim
        // shows, as a frame around the tile.
        var stroke = UiFactory.Image(root, ImageShape.RoundedRectangle, UiTheme.Yellow, "Offered");
        stroke.Rect.Stretch(-12, -12, -12, -12);
        stroke.CornerRadius = 46;
        stroke.Shadow = new UiShadow(UiTheme.Yellow.WithAlpha(0.7f), Vector2.Zero, 18);
        stroke.RaycastTarget = false;

        // What is not coins is treated as a skin, and this one flag picks both the colours and the
        // content.
        var coins = day.Type == DayItemType.COIN;
        var bg = UiFactory.Panel(root, coins ? UiColor.Hex("#FFF3D6") : UiColor.Hex("#EFE6FF"), 36, shadow: false, name: "Tile");
        bg.Depth = 8;
        bg.RaycastTarget = false;
        var band = UiFactory.Panel(bg, coins ? UiTheme.Orange : UiTheme.Purple, 36, shadow: false, name: "Band");
        band.Rect.StretchWidth(0, 62);
        band.RaycastTarget = false;
        var dayTxt = UiFactory.Text(band, "", 38, UiColor.White, bold: true, name: "DayLabel");
        dayTxt.Wrap = false;
        dayTxt.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));

        Image icon;
        string label;
        if (coins)
        {
            icon = UiFactory.Icon(bg, IconKind.Coin, name: "DayIcon");
            icon.Rect.Place(UiAnchor.Top, new Vector2(0, 78), new Vector2(100, 100));
            label = day.Value.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            // A type other than coins or wood falls through to the iron list, so a new kind of day
            // needs its own case here.
            var list = day.Type == DayItemType.WOOD ? c.Economy.Shop.Wood : c.Economy.Shop.Iron;
            // For a skin day the value is a position in the shop's list, where for a coin day it
            // is the amount. It must lie inside the list, or building the popup throws.
            var skin = list[day.Value];
            icon = ShopLayout.Swatch(bg, "DayIcon");
            icon.TextureName = skin.Look.TextureKey;
            icon.Rect.Place(UiAnchor.Top, new Vector2(0, 100), new Vector2(160, 52));
            label = skin.Name;
        }
        var value = UiFactory.Text(bg, label, 40, UiTheme.Ink, bold: true, name: "DayValue");
        value.Rect.Place(UiAnchor.Bottom, new Vector2(0, -14), new Vector2(TILE_W - 10, 56));
        value.Wrap = false;

        var check = UiFactory.Image(root, ImageShape.Circle, UiTheme.Green, "Claimed");
        check.Rect.Place(UiAnchor.BottomRight, new Vector2(18, 18), new Vector2(70, 70));
        check.Outline = new UiOutline(UiColor.White, 5);
        check.RaycastTarget = false;
        UiFactory.Icon(check, IconKind.Check).Rect.Stretch(14, 14, 14, 14);

        // Takes the data of the day and the pieces of the tile together, so the control can work
        // on the item without searching the tile's children.
        var item = root.SceneObject.AddComponent<DayItem>();
        item.dayItemType = day.Type;
        item.value = day.Value;
        item.icon = icon;
        item.valueTxt = value;
        item.dayTxt = dayTxt;
        item.bgImage = bg;
        item.strokeObj = stroke.SceneObject;
        item.claimedObj = check.SceneObject;
        // The translated pattern is passed on as it is; the day label itself was built empty.
        item.dayFormat = c.T("l_day");
        // Neither mark is on until the control has worked out the state of the days.
        stroke.SceneObject.SetActive(false);
        check.SceneObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// The day, picture and name are left blank and handed to the control, because which skin was
    /// won is known only at the claim.
    /// </summary>
    private static SceneObject SkinWonPanel(ScreenContext c, DailyRewardControl daily)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_daily_new_skin"), new Vector2(900, 1000), UiTheme.Purple, name: "SkinWonPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var day = UiFactory.Text(popup.Body, "", 60, UiTheme.Ink, bold: true, name: "SkinWonDay");
        day.Rect.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(780, 90));
        day.Wrap = false;
        var shine = UiFactory.Image(popup.Body, ImageShape.Circle, UiTheme.Yellow.WithAlpha(0.35f), "Shine");
        // The circle spans 120 to 480, with its middle at 300. The swatch spans 255 to 351, so it
        // lies almost exactly in the centre of the shine.
        shine.Rect.Place(UiAnchor.Top, new Vector2(0, 120), new Vector2(360, 360));
        shine.RaycastTarget = false;
        var icon = ShopLayout.Swatch(popup.Body, "SkinWonIcon");
        icon.Rect.Place(UiAnchor.Top, new Vector2(0, 255), new Vector2(440, 96));
        var name = UiFactory.Text(popup.Body, "", 64, UiTheme.Purple, bold: true, name: "SkinWonName");
        name.Rect.Place(UiAnchor.Top, new Vector2(0, 466), new Vector2(780, 90));
        name.Wrap = false;
        var use = UiFactory.Button(popup.Body, c.T("l_daily_use"), UiTheme.Green, IconKind.Check, daily.OnClickUse, "UseSkin");
        use.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(560, 180));
        daily.aDayTxt = day;
        daily.aIconImage = icon;
        daily.woorOrIronTxt = name;
        popup.Hide();
        return popup.Root.SceneObject;
    }
}
