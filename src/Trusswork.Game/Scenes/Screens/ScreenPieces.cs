using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>Pieces the screens share: labels, pills, callouts, ribbons, stars, badges, the title, and opening a panel by name.</summary>
internal static class ScreenPieces
{
    internal static void Open(ScreenContext c, string panel)
    {
        var obj = FindInactive(c.Safe.Transform, panel);
        obj?.SetActive(true);
    }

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
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name)
                return child.SceneObject;
            if (FindDescendant(child, name) is { } found)
                return found;
        }
        return null;
    }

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
        var root = UiFactory.Rect(parent, name);
        var button = UiFactory.IconButton(root, icon, color, 140, onClick, name + "Icon");
        button.Rect.Place(UiAnchor.Top, Vector2.Zero, new Vector2(140, 140));
        var text = UiFactory.Text(root, caption, 36, UiColor.White, bold: true, name: "Caption");
        text.Rect.StretchWidth(150, 56);
        text.Wrap = false;
        text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
        return root;
    }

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

    // A speech bubble above the beam buttons, with a hand pointing down at them.
    internal static Image Callout(RectTransform view, IconKind icon, string text, string name)
    {
        var bubble = UiFactory.Panel(view, UiTheme.Paper, 50, name: name);
        bubble.Rect.Place(UiAnchor.BottomLeft, new Vector2(SIDE, -BOTTOM - 260), new Vector2(760, 200));
        bubble.RaycastTarget = false;
        bubble.Outline = new UiOutline(UiTheme.Yellow, 8);
        var img = UiFactory.Icon(bubble, icon);
        img.Rect.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(140, 140));
        var label = UiFactory.Text(bubble, text, 46, UiTheme.Ink, bold: true, align: TextAlign.Start);
        label.Rect.Stretch(190, 10, 30, 10);
        var hand = UiFactory.Icon(bubble, IconKind.Hand, name: "Hand");
        hand.Rotation = 180;
        hand.Rect.Place(UiAnchor.Bottom, new Vector2(-200, 120), new Vector2(120, 120));
        return bubble;
    }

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
        var back = UiFactory.Icon(parent, IconKind.Star, UiTheme.Grey.WithAlpha(0.55f), name + "Back");
        back.Rect.Place(UiAnchor.Top, at, new Vector2(size, size));
        var star = UiFactory.Icon(parent, IconKind.Star, name: name);
        star.Rect.Place(UiAnchor.Top, at, new Vector2(size, size));
        return star.SceneObject;
    }

    internal static Image Badge(Component parent, string text, Vector4 color, string name)
    {
        var badge = UiFactory.Panel(parent, color, 45, name: name);
        badge.Outline = new UiOutline(UiColor.White, 6);
        badge.RaycastTarget = false;
        var label = UiFactory.Text(badge, text, 56, UiColor.White, bold: true);
        label.Wrap = false;
        return badge;
    }

    // The title in big friendly letters with a beam under it.
    internal static RectTransform Logo(RectTransform parent, float height)
    {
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
