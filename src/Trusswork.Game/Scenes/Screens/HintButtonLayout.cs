/*
 * Builds two bulb buttons that share one HintControl: one for the gameplay view and one for the
 * fall view. HintButton makes the common part, a button with a price pill, a video pill and a
 * pulse, and returns the pieces as a HintFace. Build then positions each button, adds its badge
 * and stores the pieces in the control's fields, those for the fall view ending in FALL. Which
 * pill is seen later is up to whoever holds those fields.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Flow;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>
/// The hint buttons: the gameplay view's, in its hint slot, with hints used out of three and the price or video
/// badge under it; and the fall-mode view's, which buys one more deletion.
/// </summary>
internal static class HintButtonLayout
{
    private const float SIZE = 130f;

    public static void Build(ScreenContext c, RectTransform fallView)
    {
        var hints = new SceneObject("HintControl", c.Scene).AddComponent<HintControl>();
        var views = c.Views;

        // The slot is used if it has been set by now; otherwise the button goes straight on the
        // gameplay view, which must then exist. The cast gives both sides of ?? a common type.
        var slot = (Component?)views.hintSlot ?? views.gamePlayView!.GetComponent<RectTransform>()!;
        var main = HintButton(slot, c, hints, "HintButton");
        main.Button.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(SIZE, SIZE));
        var progress = UiFactory.Image(main.Button, ImageShape.Circle, UiTheme.Orange, "HintProgressBadge");
        progress.Rect.Place(UiAnchor.TopRight, new Vector2(22, -16), new Vector2(70, 70));
        progress.Outline = new UiOutline(UiColor.White, 5);
        progress.RaycastTarget = false;
        var progressTxt = UiFactory.Text(progress, "0/3", 30, UiColor.White, bold: true, name: "HintProgress");
        // The text handed over below starts at "0/3" and is kept on one line to fit the 70-unit
        // badge.
        progressTxt.Wrap = false;
        hints.hintButton = main.Button;
        hints.hintTxt = progressTxt;
        hints.hintCostTxt = main.CostText;
        hints.costParent = main.Cost;
        hints.rewardObj = main.Video;
        hints.hintBtnAnimator = main.Pulse;
        views.hintButton = main.Button.SceneObject;
        // The gameplay button starts hidden, with its object kept in the views; the fall button is
        // left active and appears with its parent view.
        main.Button.SceneObject.SetActive(false);

        var fall = HintButton(fallView, c, hints, "FallHintButton");
        fall.Button.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE + 10, TOP + ROUND + 190), new Vector2(SIZE, SIZE));
        var plus = UiFactory.Image(fall.Button, ImageShape.Circle, UiTheme.Red, "ExtraDeleteBadge");
        plus.Rect.Place(UiAnchor.TopRight, new Vector2(22, -16), new Vector2(70, 70));
        plus.Outline = new UiOutline(UiColor.White, 5);
        plus.RaycastTarget = false;
        UiFactory.Text(plus, "+1", 34, UiColor.White, bold: true, name: "ExtraDelete").Wrap = false;
        // This price is a constant of the control, so it is written once here and its text is not
        // handed over; the gameplay price starts empty and goes to hintCostTxt.
        fall.CostText.Value = hints.ADD_DELETE_COST.ToString(System.Globalization.CultureInfo.InvariantCulture);
        hints.costParentFALL = fall.Cost;
        hints.rewardObjFALL = fall.Video;
        hints.hintBtnAnimatorFALL = fall.Pulse;
    }

    /// <summary>
    /// Carries the pieces Build needs to wire from one button, so that both buttons can come from
    /// the same method.
    /// </summary>
    private sealed record HintFace(Button Button, SceneObject Cost, Text CostText, SceneObject Video, AttentionPulse Pulse);

    // A round bulb button with a price pill under it, or a video pill when the coins do not reach.
    private static HintFace HintButton(Component parent, ScreenContext c, HintControl hints, string name)
    {
        // Both buttons call the same handler without an argument, so nothing in the call itself
        // says which one was pressed.
        var button = UiFactory.IconButton(parent, IconKind.Bulb, UiTheme.Purple, SIZE, hints.OnClickHint, name);
        var pulse = button.SceneObject.AddComponent<AttentionPulse>();

        var cost = UiFactory.Panel(button, UiTheme.Ink.WithAlpha(0.8f), 28, shadow: false, name: name + "Cost");
        // The pill hangs over the button's lower edge: y grows downwards, so 34 puts its bottom
        // that far below. The video pill further down has the same place and size, so the two are
        // alternatives and must not be shown together.
        cost.Rect.Place(UiAnchor.Bottom, new Vector2(0, 34), new Vector2(130, 56));
        cost.RaycastTarget = false;
        var coin = UiFactory.Icon(cost, IconKind.Coin);
        coin.Rect.Place(UiAnchor.Left, new Vector2(6, 0), new Vector2(46, 46));
        var costText = UiFactory.Text(cost, "", 36, UiColor.White, bold: true, name: "HintCostText");
        costText.Rect.Stretch(50, 0, 8, 0);
        costText.Wrap = false;

        var video = UiFactory.Panel(button, UiTheme.Green, 28, shadow: false, name: name + "Video");
        video.Rect.Place(UiAnchor.Bottom, new Vector2(0, 34), new Vector2(130, 56));
        video.RaycastTarget = false;
        var icon = UiFactory.Icon(video, IconKind.Video);
        icon.Rect.Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(44, 44));
        var free = UiFactory.Text(video, c.T("l_free"), 30, UiColor.White, bold: true, name: "HintVideoText");
        free.Rect.Stretch(52, 0, 8, 0);
        free.Wrap = false;
        // The price is the starting face; the video pill waits hidden in the same spot.
        video.SceneObject.SetActive(false);
        return new HintFace(button, cost.SceneObject, costText, video.SceneObject, pulse);
    }
}
