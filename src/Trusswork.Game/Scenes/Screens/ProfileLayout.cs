/*
 * Builds the profile popup and ties it to a ProfileControl in both directions. The control
 * supplies the colours and the handlers for typing, refused input and saving; it gets back the
 * panel, the badge preview, the input field and one ColorBtn per colour. profile.colors has to be
 * filled before Build, since the buttons are made from it once. The popup is hidden as the last
 * step, after everything has been attached.
 */
using System.Numerics;
using Trusswork.Engine.UI;
using Trusswork.Game.League;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The profile: a preview of the player's badge, the name, the colours, and save.</summary>
internal static class ProfileLayout
{
    private const int COLUMNS = 5;

    public static void Build(ScreenContext c, ProfileControl profile)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_profile"), new Vector2(940, 1420), UiTheme.Blue, name: "ProfilePanel");
        // Negative margins push the dim 400 units past the safe area on each side, so the strips
        // outside it are darkened too.
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        profile.profilePanel = popup.Root.SceneObject;

        var badge = UiFactory.Image(popup.Body, ImageShape.Circle, UiTheme.Blue, "ProfileBadge");
        badge.Outline = new UiOutline(UiColor.White, 12);
        badge.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 10), 16);
        badge.Gloss = true;
        badge.RaycastTarget = false;
        badge.Rect.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(240, 240));
        var initial = UiFactory.Text(badge, "", 130, UiColor.White, bold: true, name: "ProfileInitial");
        initial.Wrap = false;
        initial.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 6));
        profile.previewBadge = badge;
        profile.previewTxt = initial;

        var nameLabel = UiFactory.Text(popup.Body, c.T("l_your_name"), 44, UiTheme.Ink.WithAlpha(0.7f), bold: true, align: TextAlign.Start, name: "NameLabel");
        nameLabel.Rect.StretchWidth(290, 60, 30, 30);
        var input = UiFactory.InputField(popup.Body, c.T("l_name_placeholder"), ProfileControl.MAX_NAME_LETTERS, "NameInput",
            c.T("e_name_character"));
        input.Rect.Place(UiAnchor.Top, new Vector2(0, 360), new Vector2(800, 140));
        input.OnValueChanged += profile.OnNameChanged;
        input.OnRefused += profile.OnNameRefused;
        profile.inputField = input;

        var colorLabel = UiFactory.Text(popup.Body, c.T("l_colour"), 44, UiTheme.Ink.WithAlpha(0.7f), bold: true, align: TextAlign.Start, name: "ColourLabel");
        colorLabel.Rect.StretchWidth(540, 60, 30, 30);
        var grid = UiFactory.Rect(popup.Body, "Colours");
        grid.StretchWidth(620, 330);
        var count = profile.colors.Count;
        for (var i = 0; i < count; i++)
        {
            var row = i / COLUMNS;
            var col = i % COLUMNS;
            // The last row can be short and is centred on its own count. With 8 colours row 1
            // holds min(5, 8 - 5) = 3, placed at x -160, 0 and 160, while a full row runs from
            // -320 to 320.
            var inRow = Math.Min(COLUMNS, count - row * COLUMNS);
            var at = new Vector2((col - (inRow - 1) / 2f) * 160, 75 + row * 165);
            // The ring of the chosen colour lies behind its button, the check mark on it.
            var ring = UiFactory.Image(grid, ImageShape.Circle, UiTheme.Ink, $"Selected{i}");
            ring.RaycastTarget = false;
            // Ring and button share one centre: 80 and 65 are half their sizes, which leaves a rim
            // of 15 units showing.
            ring.Rect.Place(UiAnchor.Top, at - new Vector2(0, 80), new Vector2(160, 160));
            var button = UiFactory.Button(grid, null, profile.colors[i], onClick: null, name: $"Colour{i}");
            button.Rect.Place(UiAnchor.Top, at - new Vector2(0, 65), new Vector2(130, 130));
            button.Background!.CornerRadius = 65;
            button.Background.Depth = 6;
            button.Background.Outline = new UiOutline(UiColor.White, 6);
            var check = UiFactory.Icon(button, IconKind.Check, name: "Check");
            check.Rect.Stretch(30, 30, 30, 34);
            var colorBtn = button.SceneObject.AddComponent<ColorBtn>();
            colorBtn.bg = button.Background;
            colorBtn.outlineObj = ring.SceneObject;
            colorBtn.checkObj = check.SceneObject;
            // Comes after the references are set, so the call has the ring and the check mark to
            // work with.
            colorBtn.UnSelect();
            button.OnClick += colorBtn.OnClick;
            // Appended in loop order, so index i here matches index i in profile.colors as long as
            // the list starts empty.
            profile.colorBtns.Add(colorBtn);
        }

        var save = UiFactory.Button(popup.Body, c.T("l_save"), UiTheme.Green, IconKind.Check, profile.Save, "ProfileSave");
        save.Rect.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(560, 180));
        popup.Hide();
    }
}
