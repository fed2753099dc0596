/*
 * Builds the fall level's deletion counter: a pill with an icon and caption, a red badge holding
 * the number, and a "+1" that starts hidden. The widgets go under the fall view the caller passes,
 * while the control that drives them sits on an object of its own in the scene, outside that view.
 * Build hands this control its count text and its "+1" animator and keeps no reference itself.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Flow;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The fall level's deletion counter under its label, with the "+1" that pops when an extra deletion is bought.</summary>
internal static class FallModeHudLayout
{
    public static void Build(ScreenContext c, RectTransform fallView)
    {
        var fall = new SceneObject("FallModeControl", c.Scene).AddComponent<FallModeControl>();

        var pill = UiFactory.Panel(fallView, UiColor.Hex("#1E3A5F").WithAlpha(0.6f), 55, shadow: false, name: "DeleteCounter");
        pill.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + 185), new Vector2(480, 104));
        pill.RaycastTarget = false;
        var hand = UiFactory.Icon(pill, IconKind.Hand, name: "DeleteIcon");
        hand.Rect.Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(80, 80));
        var caption = UiFactory.Text(pill, c.T("l_deletes_left"), 46, UiColor.White, bold: true, align: TextAlign.Start, name: "DeleteCaption");
        // The side insets clear the neighbours: the hand ends at 20 + 80 = 100, so text starts at
        // 115, and the badge takes 12 + 96 = 108 from the right, so text stops at 120.
        caption.Rect.Stretch(115, 0, 120, 0);
        caption.Wrap = false;
        caption.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));

        var badge = UiFactory.Image(pill, ImageShape.Circle, UiTheme.Red, "DeleteBadge");
        badge.Rect.Place(UiAnchor.Right, new Vector2(-12, 0), new Vector2(96, 96));
        badge.Outline = new UiOutline(UiColor.White, 6);
        badge.RaycastTarget = false;
        var count = UiFactory.Text(badge, "0", 58, UiColor.White, bold: true, name: "DeleteCount");
        count.Wrap = false;
        count.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
        fall.deleteTxt = count;

        var plus = UiFactory.Text(pill, "+1", 72, UiTheme.Yellow, bold: true, name: "DeleteAdded");
        plus.Outline = new UiOutline(UiTheme.Orange.Shade(0.75f), 8);
        plus.Rect.Place(UiAnchor.Right, new Vector2(40, -90), new Vector2(160, 100));
        plus.Wrap = false;
        // The animator is added and handed over before the "+1" is switched off, so the control
        // already holds it while the text is still hidden.
        fall.addAnimator = PopAnimation.AddTo(plus.SceneObject, 1.2f);
        plus.SceneObject.SetActive(false);
    }
}
