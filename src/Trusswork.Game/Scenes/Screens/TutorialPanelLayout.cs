/*
 * Builds a popup with three illustrated pages, a dot for each page, and skip and next buttons.
 * Build attaches a TutorialPanel to the popup's root and fills its lists; Page makes the common
 * frame of a page and calls a lambda to draw its picture. Pages and dots are added in the same
 * order, so one index fits both lists. The buttons call the panel's Skip and Next, and the popup
 * is hidden before its root goes to the views.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The first level's explanation pages, turned with next and closed with skip.</summary>
internal static class TutorialPanelLayout
{
    public static void Build(ScreenContext c)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_tutorial_title"), new Vector2(920, 1160), UiTheme.Green, closeButton: false, name: "TutorialPanel");
        // Negative insets push the dimming 400 past the popup's parent on each side, so it also
        // covers screen margins outside the safe area.
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var panel = popup.Root.SceneObject.AddComponent<TutorialPanel>();
        panel.flow = c.Flow;

        // The lowest 250 stay free for the controls: the buttons take 10 to 170 above the bottom
        // edge and the dots 200 to 240.
        var pages = UiFactory.Rect(popup.Body, "Pages").Stretch(0, 0, 0, 250);
        panel.tutorials.Add(Page(pages, 1, c.T("l_tutorial_1"), art =>
        {
            var beam = UiFactory.Icon(art, IconKind.BeamWood, name: "Beam");
            beam.Rect.Place(UiAnchor.Center, new Vector2(-20, 10), new Vector2(300, 300));
            var hand = UiFactory.Icon(art, IconKind.Hand, name: "Hand");
            hand.Rect.Place(UiAnchor.Center, new Vector2(140, 90), new Vector2(170, 170));
        }));
        panel.tutorials.Add(Page(pages, 2, c.T("l_tutorial_2"), art =>
        {
            var coin = UiFactory.Icon(art, IconKind.Coin, name: "Coin");
            coin.Rect.Place(UiAnchor.Center, new Vector2(-130, 0), new Vector2(220, 220));
            foreach (var (x, y) in new[] { (90f, -70f), (190f, 40f) })
                UiFactory.Icon(art, IconKind.Star, name: "Star").Rect.Place(UiAnchor.Center, new Vector2(x, y), new Vector2(150, 150));
        }));
        panel.tutorials.Add(Page(pages, 3, c.T("l_tutorial_3"), art =>
        {
            // A picture of a button, made from a panel with no click handler and no raycasts, so
            // tapping it starts nothing.
            var go = UiFactory.Panel(art, UiTheme.Orange, 50, name: "GoButton");
            go.Depth = 12;
            go.Gloss = true;
            go.RaycastTarget = false;
            go.Rect.Place(UiAnchor.Center, new Vector2(-40, 0), new Vector2(300, 160));
            var label = UiFactory.Text(go, c.T("l_go"), 84, UiColor.White, bold: true);
            label.Wrap = false;
            label.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));
            var hand = UiFactory.Icon(art, IconKind.Hand, name: "Hand");
            hand.Rect.Place(UiAnchor.Center, new Vector2(90, 120), new Vector2(170, 170));
        }));

        var dots = UiFactory.Rect(popup.Body, "Dots");
        dots.Place(UiAnchor.Bottom, new Vector2(0, -200), new Vector2(300, 40));
        // Must run after the last page is added, since the page count sets both the number of dots
        // and their spacing.
        for (var i = 0; i < panel.tutorials.Count; i++)
        {
            var dot = UiFactory.Image(dots, ImageShape.Circle, UiTheme.Grey, $"Dot{i}");
            dot.RaycastTarget = false;
            // Centres the row with a step of 60: three pages give -60, 0 and 60. Dividing by 2f
            // matters for an even count: four pages give -90, -30, 30 and 90, while integer
            // division would shift the row sideways.
            dot.Rect.Place(UiAnchor.Center, new Vector2((i - (panel.tutorials.Count - 1) / 2f) * 60, 0), new Vector2(32, 32));
            panel.dots.Add(dot);
        }

        // Skip closes the pages for good (its name is the one the touch scripts know).
        var skip = UiFactory.Button(popup.Body, c.T("l_skip_tutorial"), UiTheme.Grey, onClick: panel.Skip, name: "TutorialDone");
        skip.Rect.Place(UiAnchor.BottomLeft, new Vector2(0, -10), new Vector2(360, 160));
        skip.Label!.FontSize = 54;
        var next = UiFactory.Button(popup.Body, c.T("l_next"), UiTheme.Green, IconKind.Play, panel.Next, "TutorialNext");
        next.Rect.Place(UiAnchor.BottomRight, new Vector2(0, -10), new Vector2(440, 160));
        next.Label!.Wrap = false;
        // Hands over the caption so the panel can reach the next button's text while pages turn.
        panel.nextLabel = next.Label;
        popup.Hide();
        c.Views.tutorialView = popup.Root.SceneObject;
    }

    /// <summary>
    /// Stacks a page from the top: the art takes 20 to 440 and the text starts at 470. The art
    /// callback runs before this returns, after the round backing is added, so the picture follows
    /// the backing among the children.
    /// </summary>
    private static SceneObject Page(RectTransform pages, int number, string text, Action<RectTransform> drawArt)
    {
        var page = UiFactory.Rect(pages, $"Page{number}");
        var art = UiFactory.Rect(page, "Art").StretchWidth(20, 420);
        var back = UiFactory.Image(art, ImageShape.Circle, UiTheme.PanelBackground, "ArtBack");
        back.RaycastTarget = false;
        back.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(420, 420));
        drawArt(art);
        var label = UiFactory.Text(page, text, 60, UiTheme.Ink, bold: true, name: "Text");
        label.Rect.StretchWidth(470, 200, 20, 20);
        // Numbers count from 1, and page 1 must be the first one added to the panel's list, or the
        // visible page and the list's start disagree.
        page.SceneObject.SetActive(number == 1);
        return page.SceneObject;
    }
}
