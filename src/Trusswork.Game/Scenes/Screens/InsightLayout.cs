/*
 * Builds the displays that explain a structure's behaviour and hands their parts to the behaviours
 * that drive them: BeamInspector, StructureHints, RestMeter and CollapseTimeline. Build covers the
 * readout and the gameplay view, and BuildTimeline adds the strip of breaks to the fail view's
 * card. The two meet in one CollapseTimeline per scene, which Timeline finds or creates, so they
 * may run in either order. The readout, notice, meter, bar and strip start hidden and wait for
 * their behaviour to show them. Those behaviours sit on scene objects of their own, apart from the
 * panels they switch.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>
/// What shows why a structure holds or fails: the load readout beside a beam, the structure check's notice, the rest
/// meter and the replay bar in the gameplay view, and the collapse timeline on the fail view.
/// </summary>
internal static class InsightLayout
{
    /// <summary>
    /// Shared dark background of the readout, the notice and the rest meter; the slight
    /// transparency lets the structure show through.
    /// </summary>
    private static readonly Vector4 Glass = UiTheme.Ink.WithAlpha(0.86f);

    /// <summary>The readout's own canvas, and the gameplay view's insight pieces.</summary>
    public static void Build(ScreenContext c, RectTransform gameplay)
    {
        // The three calls after this one add to the same view, so a later piece lies over an
        // earlier one where they overlap.
        Readout(c);
        HintNotice(c, gameplay);
        RestMeterPanel(c, gameplay);
        ReplayBar(c, gameplay);
        // The view's own popups stay over what was added here.
        gameplay.Transform.Children.FirstOrDefault(t => t.SceneObject.Name == DrawToggle.OFFER)?.SetAsLastSibling();
    }

    // Over the world and under the notices; it never takes a touch.
    private static void Readout(ScreenContext c)
    {
        var canvas = UiFactory.Canvas("LoadReadout", 450, c.Scene);
        canvas.BlocksRaycasts = false;
        // The inspector has its own object because the panel is switched off below; a behaviour
        // placed on the panel would go inactive with it and could not bring it back.
        var inspector = new SceneObject("BeamInspector", c.Scene).AddComponent<BeamInspector>();
        var panel = UiFactory.Panel(canvas.Rect, Glass, 40, shadow: false, name: "LoadReadoutPanel");
        panel.RaycastTarget = false;
        panel.Outline = new UiOutline(UiColor.White.WithAlpha(0.85f), 4);
        panel.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(470, 150));
        var swatch = UiFactory.Image(panel, ImageShape.Circle, UiTheme.Yellow, "LoadSwatch");
        swatch.Outline = new UiOutline(UiColor.White, 4);
        swatch.Rect.Place(UiAnchor.Left, new Vector2(24, 0), new Vector2(70, 70));
        var value = UiFactory.Text(panel, "", 54, UiColor.White, bold: true, align: TextAlign.Start, name: "LoadValue");
        // The arguments are top, height, left and right. The value takes 14 to 84 and the detail
        // starts at 84 and ends at 136, inside the panel's 150. The left inset of 116 clears the
        // swatch, which ends at 24 + 70 = 94.
        value.Rect.StretchWidth(14, 70, 116, 20);
        value.Wrap = false;
        var detail = UiFactory.Text(panel, "", 36, UiColor.White.WithAlpha(0.85f), align: TextAlign.Start, name: "LoadDetail");
        detail.Rect.StretchWidth(84, 52, 116, 20);
        detail.Wrap = false;
        panel.SceneObject.SetActive(false);
        inspector.panel = panel.Rect;
        inspector.valueText = value;
        inspector.detailText = detail;
        inspector.swatch = swatch;
    }

    // Under the cost bar while the player builds.
    private static void HintNotice(ScreenContext c, RectTransform view)
    {
        var hints = new SceneObject("StructureHints", c.Scene).AddComponent<StructureHints>();
        // Between the buttons down both sides, under the cost bar and the budget extension.
        var notice = UiFactory.Panel(view, Glass, 44, shadow: false, name: "StructureNotice");
        notice.RaycastTarget = false;
        notice.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + ROUND + 285), new Vector2(650, 160));
        var swatch = UiFactory.Image(notice, ImageShape.RoundedRectangle, BeamLoadLook.MechanismColour, "NoticeSwatch");
        swatch.CornerRadius = 10;
        swatch.Rect.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(70, 28));
        var text = UiFactory.Text(notice, "", 36, UiColor.White, bold: true, align: TextAlign.Start, name: "NoticeText");
        // Wrapping is left as it is here, unlike in the readout, because a notice can need more
        // than one line in its 144 units of height.
        text.Rect.Stretch(118, 8, 26, 8);
        notice.SceneObject.SetActive(false);
        hints.notice = notice.SceneObject;
        hints.noticeText = text;
        hints.noticeSwatch = swatch;
    }

    // Where the building controls were: they are hidden while the structure runs.
    private static void RestMeterPanel(ScreenContext c, RectTransform view)
    {
        var meter = new SceneObject("RestMeter", c.Scene).AddComponent<RestMeter>();
        var panel = UiFactory.Panel(view, Glass, 44, shadow: false, name: "RestMeterPanel");
        panel.RaycastTarget = false;
        // Positive y points down, so the negative offset lifts the panel from the bottom edge by
        // BOTTOM + 10. The replay bar uses the same offset.
        panel.Rect.Place(UiAnchor.BottomLeft, new Vector2(SIDE, -BOTTOM - 10), new Vector2(600, 170));
        var state = UiFactory.Text(panel, "", 40, UiColor.White, bold: true, align: TextAlign.Start, name: "RestState");
        state.Rect.StretchWidth(18, 56, 34, 200);
        state.Wrap = false;
        var time = UiFactory.Text(panel, "", 40, UiTheme.Yellow, bold: true, align: TextAlign.End, name: "RestTime");
        // Shares its line with the state text: that one is aligned to the start from the left,
        // this one to the end from the right.
        time.Rect.StretchWidth(18, 56, 330, 34);
        time.Wrap = false;
        var track = UiFactory.Image(panel, ImageShape.RoundedRectangle, UiColor.Hex("#0B1B2E").WithAlpha(0.7f), "RestTrack");
        track.CornerRadius = 22;
        track.RaycastTarget = false;
        track.Rect.StretchWidth(96, 44, 34, 34);
        var fill = UiFactory.Image(track, ImageShape.RoundedRectangle, UiTheme.Orange, "RestFill");
        // The fill sits 5 inside a track whose corner radius is 22, so 22 - 5 = 17 keeps the two
        // curves parallel. Change the inset and this radius together.
        fill.CornerRadius = 17;
        // The bar grows by showing a larger part of the image from one side, so its rectangle and
        // inset stay as set below.
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        fill.Rect.Stretch(5, 5, 5, 5);
        panel.SceneObject.SetActive(false);
        meter.root = panel.SceneObject;
        meter.fill = fill;
        meter.stateText = state;
        meter.timeText = time;
    }

    private static void ReplayBar(ScreenContext c, RectTransform view)
    {
        // Fetched first because the handlers of the three buttons below are bound to it.
        var timeline = Timeline(c);
        var bar = UiFactory.Panel(view, UiTheme.Paper, 50, name: "ReplayBar");
        bar.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM - 10), new Vector2(1000, 330));
        bar.Outline = new UiOutline(BeamLoadLook.MarkColour, 8);
        var text = UiFactory.Text(bar, "", 50, UiTheme.Ink, bold: true, name: "ReplayText");
        text.Rect.StretchWidth(24, 70, 40, 40);
        text.Wrap = false;
        var hint = UiFactory.Text(bar, "", 36, UiTheme.Ink.WithAlpha(0.7f), name: "ReplayHint");
        hint.Rect.StretchWidth(96, 50, 40, 40);
        hint.Wrap = false;
        var previous = UiFactory.IconButton(bar, IconKind.Arrow, UiTheme.Blue, 130, () => timeline.StepBy(-1), "ReplayPrevious");
        // The same arrow icon as the next button, turned half round to point the other way.
        previous.IconImage!.Rotation = 180;
        previous.Rect.Place(UiAnchor.BottomLeft, new Vector2(40, -30), new Vector2(130, 130));
        var next = UiFactory.IconButton(bar, IconKind.Arrow, UiTheme.Blue, 130, () => timeline.StepBy(1), "ReplayNext");
        next.Rect.Place(UiAnchor.BottomLeft, new Vector2(190, -30), new Vector2(130, 130));
        var back = UiFactory.Button(bar, c.T("l_replay_back"), UiTheme.Orange, onClick: timeline.Back, name: "ReplayBack");
        // The bar is 1000 wide: the step buttons take 40 to 170 and 190 to 320, and this one takes
        // 400 to 960.
        back.Rect.Place(UiAnchor.BottomRight, new Vector2(-40, -30), new Vector2(560, 130));
        back.Label!.FontSize = 52;
        bar.SceneObject.SetActive(false);
        timeline.replayBar = bar.SceneObject;
        timeline.replayText = text;
        timeline.replayHint = hint;
        timeline.previous = previous;
        timeline.next = next;
    }

    /// <summary>
    /// Build and BuildTimeline both need this object. Whichever runs first creates it and the other
    /// finds it, so the replay bar and the strip end up on one timeline; a second instance would
    /// leave each with half of its fields unset.
    /// </summary>
    private static CollapseTimeline Timeline(ScreenContext c) =>
        c.Scene.FindObjectOfType<CollapseTimeline>() ?? new SceneObject("CollapseTimeline", c.Scene).AddComponent<CollapseTimeline>();

    /// <summary>The timeline strip on the fail view's card, in place of <paramref name="art"/> while there is one.</summary>
    public static void BuildTimeline(ScreenContext c, Image card, SceneObject art)
    {
        var timeline = Timeline(c);
        var strip = UiFactory.Rect(card, "TimelineStrip");
        strip.Place(UiAnchor.Top, new Vector2(0, 140), new Vector2(840, 260));
        var title = UiFactory.Text(strip, c.T(CollapseTimeline.L_TIMELINE), 40, UiTheme.Ink.WithAlpha(0.75f), bold: true, name: "TimelineTitle");
        title.Rect.StretchWidth(0, 56);
        title.Wrap = false;
        // Each moment has its slot, from the left in order: the first is always in the same place.
        const float Width = 128f;
        const float Gap = 14f;
        // Width of the chips with the gaps between them, used to centre the row in the strip's
        // 840. Five chips, for example, would take 5 * 128 + 4 * 14 = 696 and start at (840 - 696)
        // / 2 = 72. A larger MAX_CHIPS must still fit in 840.
        var row = (CollapseTimeline.MAX_CHIPS * Width) + ((CollapseTimeline.MAX_CHIPS - 1) * Gap);
        for (var i = 0; i < CollapseTimeline.MAX_CHIPS; i++)
        {
            // A copy for the click handler. A for loop has a single i for all its passes, so
            // handlers capturing i would all call Choose with its final value, MAX_CHIPS.
            var index = i;
            var chip = UiFactory.Button(strip, null, UiTheme.PanelBackground, onClick: () => timeline.Choose(index), name: $"Break{i + 1}");
            chip.Rect.Place(UiAnchor.TopLeft, new Vector2(((840 - row) / 2f) + (i * (Width + Gap)), 70), new Vector2(Width, 180));
            chip.Background!.Outline = new UiOutline(UiTheme.Grey.WithAlpha(0.6f), 4);
            chip.Background.Depth = 8;
            var order = UiFactory.Text(chip, "", 36, UiTheme.Red, bold: true, name: "Order");
            order.Rect.StretchWidth(8, 44);
            order.Wrap = false;
            var icon = UiFactory.Icon(chip, IconKind.BeamWood, name: "Type");
            icon.RaycastTarget = false;
            icon.Rect.Place(UiAnchor.Top, new Vector2(0, 50), new Vector2(76, 76));
            var time = UiFactory.Text(chip, "", 32, UiTheme.Ink, bold: true, name: "Time");
            time.Rect.StretchWidth(126, 44, 4, 4);
            time.Wrap = false;
            var badge = UiFactory.Image(chip, ImageShape.RoundedRectangle, UiTheme.Red, "CountBadge");
            badge.CornerRadius = 22;
            badge.RaycastTarget = false;
            badge.Rect.Place(UiAnchor.TopRight, new Vector2(14, -14), new Vector2(70, 46));
            var count = UiFactory.Text(badge, "", 30, UiColor.White, bold: true, name: "Count");
            count.Wrap = false;
            badge.SceneObject.SetActive(false);
            chip.SceneObject.SetActive(false);
            // Added in loop order, so a chip's position in the list equals the index its handler
            // passes to Choose.
            timeline.chips.Add(new TimelineChip(chip, order, time, icon, badge.SceneObject, count));
        }
        strip.SceneObject.SetActive(false);
        timeline.strip = strip.SceneObject;
        // Handed over without being hidden, because the art gives way only while the strip is
        // shown.
        timeline.art = art;
        timeline.stripTitle = title;
    }
}
