/*
 * Builds the gift feature's scene objects and wires them to one GiftControl. Build puts the
 * control on an inactive holder, adds the waiting button if there is a main view, then makes the
 * popup with its boxes, prize labels and offer of another go, handing the parts to the control's
 * fields. The holder is activated once those fields are filled, so a new part has to be assigned
 * before that point. Afterwards clicks and MainViewShown drive the control, while Beckon animates
 * the waiting button on its own.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The gift: its button on the main view, and the panel of three boxes with the offer of another by video.</summary>
internal static class GiftLayout
{
    private const float BOX = 250;

    public static SceneObject Build(ScreenContext c)
    {
        var holder = new SceneObject("GiftControl", c.Scene);
        holder.SetActive(false);
        var gifts = holder.AddComponent<GiftControl>();
        gifts.superBeams = c.Game.SuperBeamCounter;

        // Without a main view, or without a rectangle on it, the button is skipped and giftMainbtn
        // is not assigned here; the panel below is built all the same.
        if (c.Views.mainView?.GetComponent<RectTransform>() is { } main)
        {
            var button = UiFactory.IconButton(main, IconKind.Gift, UiTheme.Green, ROUND, gifts.OpenPanel, "GiftButtonMain");
            // Beside the level caption, where it stands out while it waits.
            button.Rect.Place(UiAnchor.TopRight, new Vector2(-SIDE - 10, 650), new Vector2(ROUND, ROUND));
            var badge = UiFactory.Image(button, ImageShape.Circle, UiTheme.Red, "GiftBadge");
            badge.Rect.Place(UiAnchor.TopRight, new Vector2(12, -12), new Vector2(52, 52));
            badge.Outline = new UiOutline(UiColor.White, 5);
            badge.RaycastTarget = false;
            var one = UiFactory.Text(badge, "!", 40, UiColor.White, bold: true);
            one.Wrap = false;
            button.SceneObject.AddComponent<Beckon>();
            // Hidden from the start: the control receives the object below and can switch it on
            // from there.
            button.SceneObject.SetActive(false);
            gifts.giftMainbtn = button.SceneObject;
        }

        var popup = UiFactory.Popup(c.Safe, c.T("l_gift"), new Vector2(960, 960), UiTheme.Green, name: "GiftPanel");
        // Negative insets push the dimmer 400 units past each edge of its parent, the safe area,
        // so the screen margins outside it are darkened too.
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        popup.Close!.OnClick += gifts.ClosePanel;
        var body = popup.Body;
        var hint = UiFactory.Text(body, c.T("l_gift_pick"), 60, UiTheme.Ink, bold: true, name: "GiftHint");
        hint.Rect.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(820, 90));
        hint.Wrap = false;

        var boxes = new List<GiftButton>();
        var colours = new[] { UiTheme.Red, UiTheme.Blue, UiTheme.Purple };
        // The step is 250 + 30 = 280, so i = 0, 1, 2 gives x = -280, 0, 280, a row centred on the
        // body. A box's index is also its position in giftButtons, and the loop may not run past
        // the colours array.
        for (var i = 0; i < 3; i++)
            boxes.Add(Box(body, gifts, i, colours[i], new Vector2((i - 1) * (BOX + 30), 140)));
        gifts.giftButtons = [.. boxes];
        // The labels match the boxes in number but are children of the body, so hiding or scaling
        // a box does not touch them.
        gifts.coinsGifts = [.. Enumerable.Range(0, 3).Select(i => Label(body, IconKind.Coin, $"CoinGift{i}"))];
        gifts.superBeamsGifts = [.. Enumerable.Range(0, 3).Select(i => Label(body, IconKind.BeamSuper, $"SuperBeamGift{i}"))];

        var again = UiFactory.Button(body, c.T("l_gift_again"), UiTheme.Orange, IconKind.Video, gifts.OpenAgain, "OpenAgain");
        again.Rect.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(720, 170));
        again.Label!.FontSize = 58;
        again.Label.Wrap = false;
        gifts.openAgainBtn = again.SceneObject;
        gifts.openAgainBtnAnimator = PopAnimation.AddTo(again.SceneObject, 0.5f, hideAtEnd: false);
        again.SceneObject.SetActive(false);
        popup.Hide();
        gifts.panel = popup.Root.SceneObject;

        holder.SetActive(true);
        c.Views.MainViewShown += gifts.OnOpenMainPanel;
        return popup.Root.SceneObject;
    }

    private static GiftButton Box(RectTransform body, GiftControl gifts, int index, Vector4 colour, Vector2 at)
    {
        var button = UiFactory.Button(body, null, UiColor.Clear, name: $"GiftBox{index}");
        button.Rect.Place(UiAnchor.Top, at, new Vector2(BOX, BOX));
        // The button's own background is flattened so that just the two faces below are seen; the
        // button still supplies the rectangle and the click.
        button.Background!.Depth = 0;
        button.Background.Shadow = null;
        button.Background.Gloss = false;

        var closed = UiFactory.Rect(button, "Closed");
        var plate = UiFactory.Image(closed, ImageShape.Circle, colour.WithAlpha(0.18f), "Plate");
        plate.Rect.Stretch(10, 30, 10, -10);
        plate.RaycastTarget = false;
        var icon = UiFactory.Icon(closed, IconKind.Gift, name: "Box");
        icon.Rect.Stretch(20, 10, 20, 20);

        var opened = UiFactory.Rect(button, "Opened");
        var glow = UiFactory.Image(opened, ImageShape.Circle, UiTheme.Yellow.WithAlpha(0.45f), "Glow");
        glow.Rect.Stretch(0, 0, 0, 0);
        glow.RaycastTarget = false;
        var star = UiFactory.Icon(opened, IconKind.Star, name: "Burst");
        star.Rect.Stretch(55, 40, 55, 70);
        // Both faces fill the same button, so one must be off; a box starts closed.
        opened.SceneObject.SetActive(false);

        var box = button.SceneObject.AddComponent<GiftButton>();
        box.gifts = gifts;
        box.index = index;
        box.closedFace = closed.SceneObject;
        box.openedFace = opened.SceneObject;
        box.boxIcon = icon;
        button.OnClick += box.OnClick;
        return box;
    }

    // What an opened box held, over it: the same rectangle as a box, its pill at the bottom.
    private static Gift Label(RectTransform body, IconKind icon, string name)
    {
        var root = UiFactory.Rect(body, name);
        // No box is known here, so the label starts at the body's top centre. Its size equals a
        // box's, so giving it a box's position is enough to line the two up.
        root.Place(UiAnchor.Top, Vector2.Zero, new Vector2(BOX, BOX));
        var pill = UiFactory.Panel(root, UiTheme.Ink.WithAlpha(0.85f), 40, shadow: false, name: "Pill");
        pill.Rect.Place(UiAnchor.Bottom, new Vector2(0, 40), new Vector2(230, 84));
        pill.Outline = new UiOutline(UiColor.White, 5);
        pill.RaycastTarget = false;
        var img = UiFactory.Icon(pill, icon);
        img.Rect.Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(70, 70));
        var text = UiFactory.Text(pill, "", 50, UiColor.White, bold: true, name: "Value");
        text.Rect.Stretch(78, 0, 12, 0);
        text.Wrap = false;
        var gift = root.SceneObject.AddComponent<Gift>();
        gift.valueTxt = text;
        root.SceneObject.SetActive(false);
        return gift;
    }
}

/// <summary>A control that waits for the player: it swells and settles again every second or so, on real time.</summary>
internal sealed class Beckon : GameBehaviour
{
    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } rect)
            return;
        // The cycle lasts 1.4 seconds: half a sine wave over the first 0.4, then one second at
        // rest. At t = 0.1 the scale is about 1.085, at t = 0.2 it peaks at 1.12, and at 0.4 it is
        // back to 1, so there is no jump. Time comes from the shared clock, so instances swell
        // together.
        var t = Runtime.Clock.UnscaledTime % 1.4f;
        rect.DrawScale = t < 0.4f ? 1f + 0.12f * MathF.Sin(t / 0.4f * MathF.PI) : 1f;
    }
}
