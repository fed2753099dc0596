/*
 * Builds a row of numbered circles and recolours it from a level counter. Build creates the
 * widgets once and stores them in three parallel arrays, where one index means the same slot in
 * each. Refresh creates nothing and only rewrites those widgets, so it can be repeated whenever
 * the counter changes. A newly built row has empty numbers and no progress applied until the first
 * Refresh.
 */
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Flow;

/// <summary>
/// The main view's five slots for the current block of five levels: done slots checked, the current
/// one highlighted, the rest waiting.
/// </summary>
public sealed class LevelIndicatorView : GameBehaviour
{
    public const int SLOTS = 5;

    public static readonly Vector4 completeColor = UiTheme.Green;
    public static readonly Vector4 currentColor = UiTheme.Orange;
    public static readonly Vector4 inactiveColor = UiTheme.Grey;

    public readonly Image[] lvlIndicatorImgs = new Image[SLOTS];
    public readonly Text[] lvlIndicatorTxts = new Text[SLOTS];
    public readonly Image[] checks = new Image[SLOTS];

    /// <summary>Builds the slots in a row filling <paramref name="parent"/>.</summary>
    public static LevelIndicatorView Build(RectTransform parent)
    {
        var row = UiFactory.Rect(parent, "LevelIndicator");
        var view = row.SceneObject.AddComponent<LevelIndicatorView>();
        var track = UiFactory.Image(row, ImageShape.RoundedRectangle, UiColor.White.WithAlpha(0.55f), "Track");
        // The slots' centres run from -380 to 380, so a width of 760 joins the first centre to the
        // last.
        track.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(760, 24));
        track.CornerRadius = 12;
        track.RaycastTarget = false;
        for (var i = 0; i < SLOTS; i++)
        {
            var slot = UiFactory.Image(row, ImageShape.Circle, inactiveColor, $"Slot{i + 1}");
            // Subtracting 2, the middle index of five, centres the row: slot 0 sits at -380, slot
            // 2 at 0.
            slot.Rect.Place(UiAnchor.Center, new Vector2((i - 2) * 190, 0), new Vector2(130, 130));
            slot.Outline = new UiOutline(UiColor.White, 8);
            slot.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 8), 10);
            slot.RaycastTarget = false;
            var text = UiFactory.Text(slot, "", 56, UiColor.White, bold: true, name: "Number");
            text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
            text.Wrap = false;
            var check = UiFactory.Image(slot, ImageShape.Circle, UiColor.White, "Check");
            check.RaycastTarget = false;
            check.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 4), 4);
            check.Rect.Place(UiAnchor.BottomRight, new Vector2(14, 14), new Vector2(58, 58));
            var mark = UiFactory.Icon(check, IconKind.Check, completeColor, "Mark");
            mark.Rect.Stretch(10, 10, 10, 10);
            view.lvlIndicatorImgs[i] = slot;
            view.lvlIndicatorTxts[i] = text;
            view.checks[i] = check;
        }
        return view;
    }

    /// <summary>Draws the block of the 0-based <paramref name="counter"/>: counter 7 shows 6..10 with 8 current.</summary>
    public void Refresh(int counter)
    {
        // The remainder of a negative number is negative in C#, which would leave no slot current,
        // so such counters draw as 0.
        counter = Math.Max(0, counter);
        var r = counter % SLOTS;
        // Counter 10 gives r = 0 and first = 10: the slots read 11 to 15, with 11 current and none
        // checked.
        var first = counter - r;
        for (var i = 0; i < SLOTS; i++)
        {
            var slot = lvlIndicatorImgs[i];
            // Entries are null until Build fills them; the three arrays are filled together, so
            // testing the image covers its text and check too.
            if (slot == null)
                continue;
            lvlIndicatorTxts[i].Value = (first + i + 1).ToString(CultureInfo.InvariantCulture);
            slot.Color = i < r ? completeColor : i == r ? currentColor : inactiveColor;
            // The current level stands out a little bigger.
            slot.Rect.SizeDelta = i == r ? new Vector2(160, 160) : new Vector2(130, 130);
            checks[i].SceneObject.SetActive(i < r);
        }
    }

    /// <summary>
    /// Takes a 0-based slot and reads the state the last Refresh left; an index outside 0..4
    /// throws.
    /// </summary>
    public bool IsChecked(int slot) => checks[slot].SceneObject.ActiveSelf;
}
