/*
 * Creates interface pieces for the screens and finds built objects by name. Each builder makes its
 * objects under the parent it is given and returns the part a caller has to place, fill or switch,
 * keeping no state of its own. Purely decorative panels have RaycastTarget off so that they do not
 * take touches meant for the controls. The margins come from ScreenMetrics through the static
 * using, and vertical offsets grow downwards, so a negative one lifts a piece.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Economy;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>Pieces the screens share: labels, pills, callouts, ribbons, stars, badges, the title, and opening a panel by name.</summary>
internal static class ScreenPieces
{
    /// <summary>
    /// The panel is looked up again at each call, and an unknown name does nothing. The name must
    /// belong to a direct child of the safe area, as "ShopPanel" does; a panel nested deeper is not
    /// found.
    /// </summary>
    internal static void Open(ScreenContext c, string panel)
    {
        var obj = FindInactive(c.Safe.Transform, panel);
        obj?.SetActive(true);
    }

    /// <summary>
    /// Looks at the direct children only and returns the first match in child order, or null. The
    /// active state is not tested, which is what lets Open reach a panel that is switched off.
    /// </summary>
    internal static SceneObject? FindInactive(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name)
                return child.SceneObject;
        }
        return null;
    }

    /// <summary>The first object named <paramref name="name"/> anywhere below <paramref name="root"/>, shown or not.</summary>
    internal static SceneObject? FindDescendant(Transform root, string name)
    {
        // Depth first: a child is tested, then everything below it, before its next sibling. If
        // the first child holds an X and the second child is itself named X, the nested one wins,
        // so names looked up this way should be unique below the root.
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name)
                return child.SceneObject;
            if (FindDescendant(child, name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>
    /// The text starts empty, and both parts are returned so that a caller can write the text and
    /// show or hide the whole label. It sits TOP + 15 = 55 units below the parent's top edge.
    /// </summary>
    internal static (Image Panel, Text Text) LevelLabel(RectTransform parent, string name, string textName)
    {
        var label = UiFactory.Panel(parent, UiColor.White.WithAlpha(0.88f), 50, name: name);
        label.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + 15), new Vector2(330, 120));
        label.RaycastTarget = false;
        var text = UiFactory.Text(label.Rect, "", 58, UiTheme.Ink, bold: true, name: textName);
        text.Rect.Stretch(20, 0, 20, 0);
        text.Wrap = false;
        return (label, text);
    }

    // A round button with a caption under it.
    internal static RectTransform LabelledRound(RectTransform parent, IconKind icon, Vector4 color, string caption, Action onClick, string name)
    {
        // The root gets no position here, so the caller places it. The clickable object is named
        // with an added "Icon", and a search for the button itself has to use that longer name.
        var root = UiFactory.Rect(parent, name);
        var button = UiFactory.IconButton(root, icon, color, 140, onClick, name + "Icon");
        button.Rect.Place(UiAnchor.Top, Vector2.Zero, new Vector2(140, 140));
        // Wider than the button, so a long word keeps the size of its neighbours; neighbours' words are short.
        var text = UiFactory.Text(root, caption, 32, UiColor.White, bold: true, name: "Caption");
        // The caption starts 10 units below the 140-unit button, and the side insets of -32 make
        // it 64 units wider than the root.
        text.Rect.StretchWidth(150, 56, -32, -32);
        text.Wrap = false;
        text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
        return root;
    }

    /// <summary>
    /// The pill is returned without a position. The text starts at 140 to stay clear of the icon,
    /// which ends at 30 + 90 = 120.
    /// </summary>
    internal static Image Pill(RectTransform parent, IconKind icon, string text, Vector4 color, string name)
    {
        var pill = UiFactory.Panel(parent, color, 60, shadow: false, name: name);
        pill.RaycastTarget = false;
        var img = UiFactory.Icon(pill, icon);
        img.Rect.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(90, 90));
        if (icon == IconKind.Arrow)
            img.Rotation = 90;
        var label = UiFactory.Text(pill, text, 44, UiColor.White, bold: true);
        label.Rect.Stretch(140, 8, 30, 8);
        label.Wrap = false;
        return pill;
    }

    /// <summary>Width of a callout: it stays left of the undo control above the Go button.</summary>
    internal const float CALLOUT_WIDTH = 620f;

    // A speech bubble above the beam buttons, with a hand pointing down at the control whose centre is
    // <paramref name="pointAt"/> reference units from the view's left edge.
    internal static Image Callout(RectTransform view, IconKind icon, string text, string name, float pointAt)
    {
        var bubble = UiFactory.Panel(view, UiTheme.Paper, 50, name: name);
        // The bubble's lower edge stands BOTTOM + 260 units above the view's bottom, so it moves
        // up with the banner height that BOTTOM includes.
        bubble.Rect.Place(UiAnchor.BottomLeft, new Vector2(SIDE, -BOTTOM - 260), new Vector2(CALLOUT_WIDTH, 230));
        bubble.RaycastTarget = false;
        bubble.Outline = new UiOutline(UiTheme.Yellow, 8);
        var img = UiFactory.Icon(bubble, icon);
        img.Rect.Place(UiAnchor.Left, new Vector2(26, 0), new Vector2(130, 130));
        var label = UiFactory.Text(bubble, text, 42, UiTheme.Ink, bold: true, align: TextAlign.Start);
        label.Rect.Stretch(172, 10, 26, 10);
        var hand = UiFactory.Icon(bubble, IconKind.Hand, name: "Hand");
        hand.Rotation = 180;
        // Turns a distance from the view's left edge into an offset from the bubble's centre,
        // which lies at SIDE + CALLOUT_WIDTH / 2 = 350. A pointAt of 350 gives 0, and 200 gives
        // -150. The offset of 120 equals the hand's height, so the hand hangs just below the
        // bubble.
        hand.Rect.Place(UiAnchor.Bottom, new Vector2(pointAt - SIDE - CALLOUT_WIDTH / 2f, 120), new Vector2(120, 120));
        return bubble;
    }

    /// <summary>
    /// The ribbon rises 60 units above its root's top edge. Root and text are returned together:
    /// the root switches or moves the whole piece, and the text is empty until the caller writes
    /// it.
    /// </summary>
    internal static (RectTransform Root, Text Text) Ribbon(Image card, Vector4 color, string name)
    {
        var root = UiFactory.Rect(card, name);
        var ribbon = UiFactory.Panel(root, color, 40, name: "Ribbon");
        ribbon.Rect.Place(UiAnchor.Top, new Vector2(0, -60), new Vector2(860, 150));
        ribbon.Depth = 12;
        ribbon.Gloss = true;
        ribbon.RaycastTarget = false;
        var text = UiFactory.Text(ribbon, "", 72, UiColor.White, bold: true, name: "Title");
        text.Rect.Stretch(40, 6, 40, 6);
        text.Wrap = false;
        text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 5));
        return (root, text);
    }

    // A grey star with the gold one over it; returns the gold one, shown while earned.
    internal static SceneObject Star(RectTransform parent, Vector2 at, float size, string name)
    {
        // Both stars share one position and size, and the grey one is added first so that the gold
        // one covers it. Only the gold star is returned; the grey one stays visible as the empty
        // place.
        var back = UiFactory.Icon(parent, IconKind.Star, UiTheme.Grey.WithAlpha(0.55f), name + "Back");
        back.Rect.Place(UiAnchor.Top, at, new Vector2(size, size));
        var star = UiFactory.Icon(parent, IconKind.Star, name: name);
        star.Rect.Place(UiAnchor.Top, at, new Vector2(size, size));
        return star.SceneObject;
    }

    /// <summary>A level's picture with rounded corners; until its texture is made, nothing shows.</summary>
    internal static Image LevelPicture(Component parent, float cornerRadius, string name)
    {
        var picture = UiFactory.Image(parent, ImageShape.Texture, UiColor.White, name);
        picture.RoundCorners = true;
        picture.CornerRadius = cornerRadius;
        // The texture is stretched to the rect the caller sets, so that rect needs the picture's
        // own proportions to avoid distortion.
        picture.PreserveAspect = false;
        picture.FillWhileMissing = false;
        picture.RaycastTarget = false;
        return picture;
    }

    /// <summary>
    /// The caller places the badge. Its text is fixed at creation, since only the panel is
    /// returned.
    /// </summary>
    internal static Image Badge(Component parent, string text, Vector4 color, string name)
    {
        var badge = UiFactory.Panel(parent, color, 45, name: name);
        badge.Outline = new UiOutline(UiColor.White, 6);
        badge.RaycastTarget = false;
        var label = UiFactory.Text(badge, text, 56, UiColor.White, bold: true);
        label.Wrap = false;
        return badge;
    }

    // A bar of multiplier cells with an arrow sweeping over it; the bar's animation reports the cell under the arrow.
    internal static MultiplierBar MultiplierBarPiece(Image card, float top, string name)
    {
        const float width = 840f;
        var bar = UiFactory.Rect(card, name);
        bar.Place(UiAnchor.Top, new Vector2(0, top), new Vector2(width, 110));
        var multiplier = MultiplierBar.AddTo(bar.SceneObject);
        var track = UiFactory.Panel(bar, UiTheme.Ink.WithAlpha(0.12f), 40, shadow: false, name: "Track");
        track.RaycastTarget = false;
        multiplier.track = track.Rect;
        var cells = new List<Image>();
        var n = MultiplierBar.Multipliers.Length;
        // A float division, so the cells share the width evenly for any count. With 7 multipliers
        // a slot is 120 wide: each cell is drawn 108 wide with 6 free on either side, and cell 2
        // starts at 246.
        var cellWidth = width / n;
        for (var i = 0; i < n; i++)
        {
            var value = MultiplierBar.Multipliers[i];
            // The colour follows the value, not the position, so equal multipliers look alike;
            // anything other than 3, 4 or 5 is green.
            var shade = value switch { 5 => UiTheme.Red, 4 => UiTheme.Orange, 3 => UiTheme.Yellow, _ => UiTheme.Green };
            var cell = UiFactory.Image(track, ImageShape.RoundedRectangle, shade, $"Cell{i}");
            cell.CornerRadius = 26;
            cell.Gloss = true;
            cell.RaycastTarget = false;
            cell.Rect.Place(UiAnchor.Left, new Vector2(i * cellWidth + 6, 0), new Vector2(cellWidth - 12, 90));
            var label = UiFactory.Text(cell, "x" + value, 50, UiColor.White, bold: true);
            label.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
            label.Wrap = false;
            cells.Add(cell);
        }
        // The array keeps the order of MultiplierBar.Multipliers, so a cell's index is also the
        // index of its value.
        multiplier.cells = [.. cells];
        var arrow = UiFactory.Icon(bar, IconKind.Arrow, UiTheme.Ink, "Pointer");
        arrow.Rotation = 90;
        // The arrow hangs on the bar rather than the track and starts at its centre. Lifted by 70
        // and 80 high, it dips 10 units into the bar.
        arrow.Rect.Place(UiAnchor.Top, new Vector2(0, -70), new Vector2(80, 80));
        multiplier.arrow = arrow.Rect;
        return multiplier;
    }

    // Two wooden beams come apart: what a failure looks like.
    internal static RectTransform BrokenBeams(Component parent, float top, string name)
    {
        // Two 220-unit pieces in a 420-unit root overlap by 20 in the middle, and their opposite
        // tilts of 20 degrees form the break.
        var broken = UiFactory.Rect(parent, name);
        broken.Place(UiAnchor.Top, new Vector2(0, top), new Vector2(420, 220));
        var left = UiFactory.Icon(broken, IconKind.BeamWood, name: "BeamLeft");
        left.Rotation = 20;
        left.Rect.Place(UiAnchor.Left, new Vector2(0, 20), new Vector2(220, 220));
        var right = UiFactory.Icon(broken, IconKind.BeamWood, name: "BeamRight");
        right.Rotation = -20;
        right.Rect.Place(UiAnchor.Right, new Vector2(0, 20), new Vector2(220, 220));
        return broken;
    }

    // The title in big friendly letters with a beam under it.
    internal static RectTransform Logo(RectTransform parent, float height)
    {
        // The caller places the root. Most sizes follow the height: at 200 the letters are 100
        // high, the title leaves 60 free below it, and the beam's lower edge is 24 above the
        // bottom. The beam's width and thickness and the bolts stay fixed.
        var logo = UiFactory.Rect(parent, "Logo");
        var title = UiFactory.Text(logo, "Trusswork", height * 0.5f, UiColor.White, bold: true, name: "Title");
        title.Rect.Stretch(0, 0, 0, height * 0.3f);
        title.Wrap = false;
        title.Outline = new UiOutline(UiTheme.Ink.WithAlpha(0.35f), 10);
        title.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 14), 6);
        var beam = UiFactory.Image(logo, ImageShape.RoundedRectangle, UiTheme.Orange, "Beam");
        beam.CornerRadius = 20;
        beam.Depth = 10;
        beam.Gloss = true;
        beam.RaycastTarget = false;
        beam.Rect.Place(UiAnchor.Bottom, new Vector2(0, -height * 0.12f), new Vector2(760, 44));
        // The bolts sit on the beam's two ends, half of its 760 width from the centre. They are 72
        // high against the beam's 44, so lowering them by (72 - 44) / 2 = 14 puts both centres at
        // the same height.
        foreach (var x in new[] { -380f, 380f })
        {
            var bolt = UiFactory.Image(logo, ImageShape.Circle, UiColor.White, "Bolt");
            bolt.Outline = new UiOutline(UiTheme.Ink.WithAlpha(0.4f), 6);
            bolt.RaycastTarget = false;
            bolt.Rect.Place(UiAnchor.Bottom, new Vector2(x, -height * 0.12f + 14), new Vector2(72, 72));
        }
        return logo;
    }
}
