using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Animation;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>What <see cref="BuildingControls.Build"/> made, for the controllers and tests that need a handle on it.</summary>
public sealed record BuildingControlsView(
    RectTransform CostBar,
    Text CostText,
    Image CostFill,
    Text CostChangedText,
    Image StarRange,
    Image Star1,
    Image Star2,
    Button UndoButton,
    Text UndoCount,
    BeamBtnsHandle BeamButtons,
    Button WoodButton,
    Button IronButton,
    Button SuperButton,
    Text SuperStockText,
    Button DrawToggleButton,
    DrawToggle DrawToggle);

/// <summary>
/// Builds the building controls of the gameplay view into its slots: the cost bar with its text, fill, star range
/// and two stars, the change text; the undo button with its count; the beam type buttons and the drawing mode
/// toggle. Each control is handed to the controller that drives it.
/// </summary>
public static class BuildingControls
{
    public const string E_BASE_BEAM = "e_base_beam";
    public const string E_CANNOT_DELETE = "e_cannot_delete";

    /// <summary>Length of the cost bar's track in layout units at the reference width; it stretches with the bar.</summary>
    public const float TRACK_LENGTH = 500f;

    // Room for the cost text at the right of the bar.
    private const float COST_TEXT_WIDTH = 300f;

    private const float TRACK_HEIGHT = 44f;
    private const float BEAM_BUTTON = 140f;
    private const float BEAM_GAP = 14f;
    private const float DRAW_TOGGLE = 110f;
    private const float DRAW_TOGGLE_LEFT = 3 * (BEAM_BUTTON + BEAM_GAP) + 4;

    /// <summary>The centre of beam button <paramref name="slot"/> (0 wood, 1 iron, 2 super) from the left of its slot.</summary>
    public static float BeamButtonCentre(int slot) => slot * (BEAM_BUTTON + BEAM_GAP) + BEAM_BUTTON / 2f;

    /// <summary>The centre of the drawing toggle from the left of the beam buttons' slot.</summary>
    public const float DRAW_TOGGLE_CENTRE = DRAW_TOGGLE_LEFT + DRAW_TOGGLE / 2f;

    private static readonly Vector4 Bar = UiColor.Hex("#1E3A5F").WithAlpha(0.55f);
    private static readonly Vector4 Frame = UiColor.Hex("#FFE14D");

    /// <summary>Fills the slots of <paramref name="views"/> and wires the drawing controller, undo and beam buttons.</summary>
    public static BuildingControlsView Build(ViewControl views)
    {
        var scene = views.SceneObject.Scene;
        var draw = scene.FindObjectOfType<DrawControl>() ?? new SceneObject("DrawControl", scene).AddComponent<DrawControl>();
        var undo = scene.FindObjectOfType<UndoControl>() ?? new SceneObject("UndoControl", scene).AddComponent<UndoControl>();

        var costParent = (Component?)views.costBarSlot ?? views;
        var undoParent = (Component?)views.undoSlot ?? views;
        var beamsParent = (Component?)views.beamButtonsSlot ?? views;

        var (bar, text, fill, change, range, star1, star2) = CostBar(costParent, draw);
        var (undoBtn, count) = UndoButton(undoParent, undo);
        views.undoBtn = undoBtn;

        var group = UiFactory.Rect(beamsParent, "BeamButtons");
        var handle = group.SceneObject.AddComponent<BeamBtnsHandle>();
        var wood = BeamButton(group, handle, BeamType.WOOD, IconKind.BeamWood, UiTheme.Orange.Shade(0.85f), 0);
        var iron = BeamButton(group, handle, BeamType.IRON, IconKind.BeamIron, UiTheme.Grey.Shade(0.7f), 1);
        var super = BeamButton(group, handle, BeamType.SUPER, IconKind.BeamSuper, UiTheme.Purple, 2);
        handle.woodenBeam = wood.Select;
        handle.ironBeam = iron.Select;
        handle.superBeamBtn = super.Select;
        handle.lastBtn = draw.currentBeamType switch
        {
            BeamType.IRON => iron.Select,
            BeamType.SUPER => super.Select,
            _ => wood.Select,
        };
        var stock = StockBadge(super.Button);
        var (toggleBtn, toggle) = Toggle(group);
        if (views.gamePlayView?.GetComponent<RectTransform>() is { } gameplay)
            DrawOffer(gameplay, toggle);

        views.beamSelectionBtn = group.SceneObject;
        views.superBeams = super.Button.SceneObject;
        views.superBeamsPos = super.Button.Rect;

        // The draw tip and the other one-time hints go at the first touch on the world.
        if (scene.FindObjectOfType<InputController>() is { } input)
            input.ScreenTouched += views.OnScreenTouched;
        if (scene.FindObjectOfType<DesktopShortcuts>() == null)
            new SceneObject("DesktopShortcuts", scene).AddComponent<DesktopShortcuts>();
        undo.ActionsChanged();
        draw.UpdateCostFillImage(0);

        return new BuildingControlsView(bar, text, fill, change, range, star1, star2, undoBtn, count, handle,
            wood.Button, iron.Button, super.Button, stock, toggleBtn, toggle);
    }

    // ---- the cost bar ----

    private static (RectTransform, Text, Image, Text, Image, Image, Image) CostBar(Component parent, DrawControl draw)
    {
        var pill = UiFactory.Panel(parent, Bar, 60, shadow: false, name: "CostBar");
        pill.RaycastTarget = false;
        var root = pill.Rect;

        // The budget's own sign: a truss on its plan, not the wallet's coin.
        var icon = UiFactory.Icon(pill, IconKind.Budget, name: "CostIcon");
        icon.Rect.Place(UiAnchor.Left, new Vector2(18, 0), new Vector2(84, 84));

        // The track takes whatever the bar's width leaves between the sign and the text, as the window widens.
        var track = UiFactory.Image(pill, ImageShape.RoundedRectangle, UiColor.Hex("#0B1B2E").WithAlpha(0.55f), "Track");
        track.CornerRadius = TRACK_HEIGHT / 2;
        track.RaycastTarget = false;
        track.Rect.AnchorMin = new Vector2(0, 0.5f);
        track.Rect.AnchorMax = new Vector2(1, 0.5f);
        track.Rect.Pivot = new Vector2(0, 0.5f);
        track.Rect.SetOffsets(new Vector2(120, 8 - TRACK_HEIGHT / 2), new Vector2(-COST_TEXT_WIDTH - 36, 8 + TRACK_HEIGHT / 2));

        var fill = UiFactory.Image(track, ImageShape.RoundedRectangle, UiTheme.Green, "Fill");
        fill.Rect.Stretch(5, 5, 5, 5);
        fill.CornerRadius = (TRACK_HEIGHT - 10) / 2;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Gloss = true;
        fill.RaycastTarget = false;
        fill.FillAmount = 0f;

        // Both ends of the bar in the track's layout; the star range runs from the first star's threshold
        // back towards the empty end, to the second's.
        var start = Marker(track, "IndicatorStart", 0f);
        var end = Marker(track, "IndicatorEnd", TRACK_LENGTH);
        var range = UiFactory.Image(track, ImageShape.RoundedRectangle, UiTheme.Yellow.WithAlpha(0.45f), "StarRange");
        range.CornerRadius = 8;
        range.RaycastTarget = false;
        range.Rect.AnchorMin = range.Rect.AnchorMax = new Vector2(0, 0.5f);
        range.Rect.Pivot = new Vector2(1, 0.5f);
        range.Rect.SizeDelta = new Vector2(100, TRACK_HEIGHT + 12);
        range.Rect.AnchoredPosition = Vector2.Zero;

        var star1 = Star(track, "Star1");
        var star2 = Star(track, "Star2");
        var placer = track.SceneObject.AddComponent<CostBarStars>();
        placer.star1 = star1.Rect;
        placer.star2 = star2.Rect;
        placer.track = track.Rect;
        placer.end = end;

        var text = UiFactory.Text(pill, "0 / 0 $", 50, UiColor.White, bold: true, name: "CostText");
        text.Rect.AnchorMin = new Vector2(1, 0);
        text.Rect.AnchorMax = new Vector2(1, 1);
        text.Rect.Pivot = new Vector2(1, 0.5f);
        text.Rect.SetOffsets(new Vector2(-COST_TEXT_WIDTH - 20, 0), new Vector2(-20, 0));
        text.Wrap = false;
        text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));

        var change = UiFactory.Text(pill, "", 52, UiTheme.Yellow, bold: true, name: "CostChangedText");
        change.Rect.Place(UiAnchor.BottomRight, new Vector2(-40, 70), new Vector2(220, 70));
        change.Wrap = false;
        change.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));
        var animator = change.SceneObject.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.AddState(CostChangeRise.IDLE, 1f, loop: true);
        animator.AddState(CostChangeRise.PLAY, CostChangeRise.SECONDS).Next = CostChangeRise.IDLE;
        change.SceneObject.AddComponent<CostChangeRise>().animator = animator;

        draw.costTxt = text;
        draw.costFillImage = fill;
        draw.costChangedTxt = change;
        draw.costChangedTxtAnimator = animator;
        draw.indicatorStart = start;
        draw.indicatorEnd = end;
        draw.starIndicatorImageTrans = range.Rect;
        draw.star1 = star1.SceneObject;
        draw.star2 = star2.SceneObject;
        // Whatever budget is set already, its range is drawn on this bar.
        draw.SetBudget(draw.totalCost, draw.star_1_cost, draw.star_2_cost, false);
        draw.SetBonusLevel(draw.isBonusLvl);
        return (root, text, fill, change, range, star1, star2);
    }

    private static RectTransform Marker(Component track, string name, float x)
    {
        var m = UiFactory.Rect(track, name);
        m.AnchorMin = m.AnchorMax = new Vector2(0, 0.5f);
        m.SizeDelta = Vector2.Zero;
        m.AnchoredPosition = new Vector2(x, 0);
        return m;
    }

    private static Image Star(Component track, string name)
    {
        var star = UiFactory.Icon(track, IconKind.Star, UiTheme.Yellow, name);
        star.Rect.AnchorMin = star.Rect.AnchorMax = new Vector2(0, 0.5f);
        star.Rect.Pivot = new Vector2(0.5f, 0.5f);
        star.Rect.SizeDelta = new Vector2(70, 70);
        star.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 4), 6);
        return star;
    }

    // ---- undo ----

    private static (Button, Text) UndoButton(Component parent, UndoControl undo)
    {
        var button = UiFactory.IconButton(parent, IconKind.Undo, UiTheme.Blue, 130, undo.Undo, "UndoButton");
        button.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(130, 130));
        var badge = UiFactory.Image(button, ImageShape.Circle, UiTheme.Red, "UndoCountBadge");
        badge.Rect.Place(UiAnchor.TopRight, new Vector2(14, -14), new Vector2(60, 60));
        badge.RaycastTarget = false;
        var count = UiFactory.Text(badge, "0", 38, UiColor.White, bold: true, name: "UndoCount");
        count.Wrap = false;
        undo.undoBtn = button;
        undo.undoCountTxt = count;
        return (button, count);
    }

    // ---- beam types and the drawing mode ----

    private static (Button Button, BeamSelectionBtn Select) BeamButton(RectTransform group, BeamBtnsHandle handle, BeamType type,
        IconKind icon, Vector4 color, int slot)
    {
        var at = new Vector2(slot * (BEAM_BUTTON + BEAM_GAP), 0);
        // The highlight is a glowing plate behind the button, so it frames it without covering its face.
        var frame = UiFactory.Image(group, ImageShape.RoundedRectangle, Frame, $"{type}Stroke");
        frame.Rect.Place(UiAnchor.BottomLeft, at + new Vector2(-10, 10), new Vector2(BEAM_BUTTON + 20, BEAM_BUTTON + 20));
        frame.CornerRadius = UiTheme.ButtonRadius + 10;
        frame.Shadow = new UiShadow(Frame.WithAlpha(0.6f), Vector2.Zero, 18);
        frame.RaycastTarget = false;

        var button = UiFactory.Button(group, null, color, icon, name: $"{type}Button");
        button.Rect.Place(UiAnchor.BottomLeft, at, new Vector2(BEAM_BUTTON, BEAM_BUTTON));
        button.IconImage!.Rect.Stretch(22, 22, 22, 22);

        var select = button.SceneObject.AddComponent<BeamSelectionBtn>();
        select.beamType = type;
        select.beamBtnsHandle = handle;
        select.stroke = frame.SceneObject;
        button.OnClick += select.OnClick;
        return (button, select);
    }

    // The super beam button's stock, filled in by the stock's keeper; hidden until there is one.
    private static Text StockBadge(Button super)
    {
        var badge = UiFactory.Image(super, ImageShape.Circle, UiTheme.Green, "StockBadge");
        badge.Rect.Place(UiAnchor.TopRight, new Vector2(14, -14), new Vector2(60, 60));
        badge.RaycastTarget = false;
        var text = UiFactory.Text(badge, "", 36, UiColor.White, bold: true, name: "SuperStock");
        text.Wrap = false;
        badge.SceneObject.SetActive(false);
        return text;
    }

    // The gameplay view brings what the locked drawing toggle offers before its video, and the word once the mode is on.
    private static void DrawOffer(RectTransform gameplay, DrawToggle toggle)
    {
        foreach (var child in gameplay.Transform.Children)
        {
            var obj = child.SceneObject;
            if (obj.Name == DrawToggle.OFFER)
                toggle.offer = obj;
            else if (obj.Name == DrawToggle.DRAWING_ON && obj.GetComponent<PopAnimation>() is { } pop)
                toggle.drawingOnNotice = pop;
        }
    }

    private static (Button, DrawToggle) Toggle(RectTransform group)
    {
        var button = UiFactory.Button(group, null, UiColor.Clear, name: "DrawToggle");
        button.Rect.Place(UiAnchor.BottomLeft, new Vector2(DRAW_TOGGLE_LEFT, -15), new Vector2(DRAW_TOGGLE, DRAW_TOGGLE));
        button.Background!.Depth = 0;
        button.Background.Shadow = null;
        button.Background.Gloss = false;

        var off = UiFactory.Image(button, ImageShape.Circle, UiTheme.Grey, "Off");
        UiFactory.Icon(off, IconKind.Hand).Rect.Stretch(22, 22, 22, 22);
        var on = UiFactory.Image(button, ImageShape.Circle, UiTheme.Green, "On");
        UiFactory.Icon(on, IconKind.Hand).Rect.Stretch(22, 22, 22, 22);
        off.RaycastTarget = false;
        on.RaycastTarget = false;
        var badge = UiFactory.Image(button, ImageShape.Circle, UiTheme.Orange, "VideoBadge");
        badge.Rect.Place(UiAnchor.TopRight, new Vector2(12, -12), new Vector2(54, 54));
        badge.RaycastTarget = false;
        UiFactory.Icon(badge, IconKind.Video).Rect.Stretch(10, 10, 10, 10);

        var toggle = button.SceneObject.AddComponent<DrawToggle>();
        toggle.drawToggleOff = off.SceneObject;
        toggle.drawToggleOn = on.SceneObject;
        toggle.rvBg = badge.SceneObject;
        button.OnClick += toggle.OnClickBtn;
        return (button, toggle);
    }
}

/// <summary>
/// Keeps the two stars of the cost bar over the points of the bar that belong to their thresholds, and the bar's end
/// marker at the track's end, which moves as the window's width changes the track's length.
/// </summary>
public sealed class CostBarStars : GameBehaviour
{
    public RectTransform? star1;
    public RectTransform? star2;
    public RectTransform? track;
    public RectTransform? end;

    protected override void LateUpdate()
    {
        var length = track?.Size.X ?? BuildingControls.TRACK_LENGTH;
        var draw = Game.DrawControl;
        if (end != null && MathF.Abs(end.AnchoredPosition.X - length) > 0.01f)
        {
            end.AnchoredPosition = new Vector2(length, 0);
            draw.RefreshStarRange();
        }
        var (from, to) = draw.StarRange;
        if (star1 != null)
            star1.AnchoredPosition = new Vector2(from * length, -46);
        if (star2 != null)
            star2.AnchoredPosition = new Vector2(to * length, -46);
    }
}

/// <summary>The change text rises and fades each time its "play" state starts; between changes it is not seen.</summary>
public sealed class CostChangeRise : GameBehaviour
{
    public const string IDLE = "idle";
    public const string PLAY = "play";
    public const float SECONDS = 0.9f;

    public Animator animator = null!;

    protected override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null)
            return;
        if (animator.CurrentState != PLAY)
        {
            rect.Alpha = 0f;
            return;
        }
        var t = animator.NormalizedTime;
        rect.DrawOffset = new Vector2(0, -50f * t);
        rect.Alpha = t < 0.15f ? t / 0.15f : Math.Clamp((1f - t) / 0.4f, 0f, 1f);
    }
}
