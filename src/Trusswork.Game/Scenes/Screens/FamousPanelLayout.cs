/*
 * Builds the landmarks popup: one section of cards for building, one for bringing down, and a
 * cover for players who have not come far enough. It also builds the separate invitation popup.
 * The cards, the cover and the invitation are handed to FamousControl, which runs them, while the
 * popup's root goes to the views. Each card carries a FamousButton that holds its index, colours
 * and state marks. Cards of the two sections are told apart by an index offset, on which the whole
 * layout relies.
 */
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>
/// The landmarks: a card per landmark to build and, under them, a card per landmark to bring down; the cover
/// below level 13; and the invitation the main levels show.
/// </summary>
internal static class FamousPanelLayout
{
    /// <summary>
    /// A full row takes 3 * 260 + 2 * 14 = 808 units.
    /// </summary>
    private const float CARD_WIDTH = 260f;
    private const float CARD_HEIGHT = 250f;
    private const float CARD_GAP = 14f;

    // Six landmarks a section: two rows of three.
    private const int COLUMNS = 3;
    /// <summary>
    /// Used only for the heights. The cards are placed by their count, so more than COLUMNS * ROWS
    /// of them would run out of the section unless this grows too.
    /// </summary>
    private const int ROWS = 2;
    private const float CARDS_TOP = 96f;
    /// <summary>
    /// Comes to 96 + 2 * 250 + 14 + 18 = 628: the title's space, the cards with the gap between
    /// rows, and a margin at the bottom.
    /// </summary>
    private const float SECTION_HEIGHT = CARDS_TOP + ROWS * CARD_HEIGHT + (ROWS - 1) * CARD_GAP + 18f;

    public static void Build(ScreenContext c, FamousControl famous, int landmarks)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_famous_levels"), new Vector2(960, 1500), UiTheme.Blue, name: "FamousLevelsPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        c.Views.famousLevelsPanel = popup.Root.SceneObject;

        // The limit keeps the build indices, 0 to count - 1, below FALL_OFFSET, where the fall
        // indices begin. A negative number gives two empty sections.
        var count = Math.Clamp(landmarks, 0, FamousControl.FALL_OFFSET);
        Section(c, popup.Body, famous, "l_famous_build", IconKind.BeamWood, 0, count, isBuild: true);
        // Starts at 628 + 20 = 648 and ends at 1276, measured from the top of the popup's body.
        Section(c, popup.Body, famous, "l_famous_fall", IconKind.Arrow, SECTION_HEIGHT + 20, count, isBuild: false);

        // Below level 13 the panel is covered, telling how far there is to go.
        var cover = UiFactory.Panel(popup.Body, UiTheme.Paper.WithAlpha(0.94f), 40, shadow: false, name: "FamousLock");
        // Added after the sections, so it lies over them, and 10 units larger on every side, so
        // that no edge of a card looks out.
        cover.Rect.Stretch(-10, -10, -10, -10);
        var lockIcon = UiFactory.Icon(cover, IconKind.Lock, name: "LockIcon");
        lockIcon.Rect.Place(UiAnchor.Center, new Vector2(0, -200), new Vector2(300, 300));
        var lockText = UiFactory.Text(cover, c.Sdk.Translate("l_famous_locked", FamousControl.OPEN_LEVEL),
            60, UiTheme.Ink, bold: true, name: "LockText");
        lockText.Rect.Place(UiAnchor.Center, new Vector2(0, 90), new Vector2(780, 220));
        var progress = UiFactory.ProgressBar(cover, UiTheme.Blue, 0f, "LockProgress");
        progress.Rect.Place(UiAnchor.Center, new Vector2(0, 290), new Vector2(640, 70));
        var progressText = UiFactory.Text(cover, "", 44, UiTheme.Ink.WithAlpha(0.7f), bold: true, name: "LockProgressText");
        progressText.Rect.Place(UiAnchor.Center, new Vector2(0, 380), new Vector2(640, 70));
        progressText.Wrap = false;
        var follow = cover.SceneObject.AddComponent<EnableEvent>();
        // The level is read when the event runs, not when the panel is built, so the bar and its
        // text follow the player's progress.
        follow.enableEvent = () =>
        {
            var n = c.Game.LevelCounter.LevelNumber;
            // The cast keeps the fraction: level 5 of 13 gives about 0.38, where a division of
            // whole numbers would give 0 until the goal is reached.
            progress.Value = (float)n / FamousControl.OPEN_LEVEL;
            progressText.Value = c.T("Generic.Level") + " " + n.ToString(CultureInfo.InvariantCulture) + " / "
                + FamousControl.OPEN_LEVEL.ToString(CultureInfo.InvariantCulture);
        };
        // The layout does not test the level itself; the control gets the cover and decides
        // whether it shows.
        famous.lockView = cover.SceneObject;
        popup.Hide();

        BuildInvitation(c, famous);
    }

    /// <summary>
    /// Used for both sections: isBuild chooses the names, the mark's colour and rotation, and the
    /// range of indices.
    /// </summary>
    private static void Section(ScreenContext c, RectTransform body, FamousControl famous, string titleKey, IconKind icon, float top, int count, bool isBuild)
    {
        var section = UiFactory.Panel(body, UiTheme.PanelBackground, 40, shadow: false, name: isBuild ? "FamousBuild" : "FamousFall");
        section.Rect.StretchWidth(top, SECTION_HEIGHT);
        section.RaycastTarget = false;
        var title = UiFactory.Text(section, c.T(titleKey), 52, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "Title");
        title.Rect.StretchWidth(20, 80, 40, 40);
        title.Wrap = false;
        var mark = UiFactory.Icon(section, icon, isBuild ? null : UiTheme.Red, "Mark");
        mark.Rect.Place(UiAnchor.TopRight, new Vector2(-40, 24), new Vector2(72, 72));
        if (!isBuild)
            mark.Rotation = 90;
        var cards = UiFactory.Rect(section, "Cards").StretchWidth(CARDS_TOP, ROWS * CARD_HEIGHT + (ROWS - 1) * CARD_GAP);
        for (var i = 0; i < count; i++)
        {
            // The fall card of landmark position i has index FALL_OFFSET + i, so the index alone
            // tells both the section and the landmark.
            var index = isBuild ? i : FamousControl.FALL_OFFSET + i;
            // Each row is centred on its own, so a short last row sits in the middle.
            var inRow = Math.Min(COLUMNS, count - i / COLUMNS * COLUMNS);
            // With 5 cards the second row holds 2, so x is -137 for the fourth card and 137 for
            // the fifth: half a step of 274 to either side. Their y is 264.
            var x = (i % COLUMNS - (inRow - 1) / 2f) * (CARD_WIDTH + CARD_GAP);
            var y = i / COLUMNS * (CARD_HEIGHT + CARD_GAP);
            // Build cards are added before fall cards. Go by a button's index and not by its place
            // in the list: with fewer landmarks than FALL_OFFSET the two differ for the fall
            // cards.
            famous.famousButtons.Add(Card(c, cards, famous, index, isBuild, new Vector2(x, y)));
        }
    }

    /// <summary>
    /// Makes one card with all of its state marks, fills its FamousButton and returns it for the
    /// control's list.
    /// </summary>
    private static FamousButton Card(ScreenContext c, RectTransform cards, FamousControl famous, int index, bool isBuild, Vector2 at)
    {
        var button = UiFactory.Button(cards, null, UiTheme.Blue, onClick: null, name: $"Famous{index}");
        button.Rect.Place(UiAnchor.Top, at, new Vector2(CARD_WIDTH, CARD_HEIGHT));
        button.Background!.CornerRadius = 40;
        var fb = button.SceneObject.AddComponent<FamousButton>();
        // Index, section and owner are set before the landmark is read from the button further
        // down; keep them ahead of it.
        fb.index = index;
        fb.isBuildBtn = isBuild;
        fb.owner = famous;
        fb.btnBg = button.Background;
        fb.unlockedColor = isBuild ? UiTheme.Blue : UiTheme.Red;
        fb.lockedColor = UiTheme.Grey;
        fb.compColor = UiTheme.Green;
        // Attached after the button is made, because the handler is on the component that was just
        // added to it.
        button.OnClick += fb.OnClick;

        // The landmark's own picture (built, or standing to be brought down); the bridge sign where there is none.
        var key = c.Game.LevelControl.FamousLevelFor(fb.Landmark) is { } level
            ? LevelThumbnail.Key(level.definition, standing: !isBuild)
            : null;
        // The key is null when the control knows no level for the landmark, or when the level
        // yields no picture key. The button's thumbnail is then left unset.
        if (key != null)
        {
            var picture = ScreenPieces.LevelPicture(button, 22, "Landmark");
            picture.Rect.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(110, 110));
            picture.TextureName = key;
            fb.thumbnail = picture;
        }
        else
        {
            var art = UiFactory.Icon(button, IconKind.Bridge, name: "Landmark");
            art.Rect.Place(UiAnchor.Top, new Vector2(0, 12), new Vector2(150, 110));
        }
        var name = UiFactory.Text(button, c.Sdk.Translate("l_famous", fb.Landmark),
            36, UiColor.White, bold: true, name: "Name");
        // Between the picture and the play, lock or done mark along the bottom.
        name.Rect.StretchWidth(122, 86, 8, 8);
        name.Wrap = false;
        name.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));

        // The play, lock and done marks share the bottom of the card. All three are built for
        // every card and handed to the button, so a change of state only switches objects.
        var play = UiFactory.Image(button, ImageShape.Circle, UiColor.White, "PlayMark");
        play.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(64, 64));
        play.RaycastTarget = false;
        UiFactory.Icon(play, IconKind.Play, isBuild ? UiTheme.Blue : UiTheme.Red).Rect.Stretch(20, 18, 14, 18);
        var locked = UiFactory.Rect(button, "LockMark");
        locked.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(190, 70));
        var lockIcon = UiFactory.Icon(locked, IconKind.Lock);
        lockIcon.Rect.Place(UiAnchor.Left, new Vector2(12, 0), new Vector2(64, 64));
        var video = UiFactory.Image(locked, ImageShape.Circle, UiTheme.Green, "Video");
        video.Rect.Place(UiAnchor.Right, new Vector2(-12, 0), new Vector2(64, 64));
        video.RaycastTarget = false;
        UiFactory.Icon(video, IconKind.Video).Rect.Stretch(14, 18, 14, 18);
        var done = UiFactory.Image(button, ImageShape.Circle, UiColor.White, "DoneMark");
        done.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(64, 64));
        done.RaycastTarget = false;
        UiFactory.Icon(done, IconKind.Check, UiTheme.Green).Rect.Stretch(14, 14, 14, 14);
        fb.playObj = play.SceneObject;
        fb.lockObj = locked.SceneObject;
        fb.correctObj = done.SceneObject;
        // Called last, when the background, the three colours and the marks are all in place for
        // it to use.
        fb.UpdateColor();
        return fb;
    }

    /// <summary>
    /// Builds the invitation as a popup of its own, so it can be shown without the landmarks panel.
    /// It starts hidden, and its button asks the control to go on to the landmarks.
    /// </summary>
    private static void BuildInvitation(ScreenContext c, FamousControl famous)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_famous_levels"), new Vector2(880, 1000), UiTheme.Blue, name: "FamousInvite");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var art = UiFactory.Icon(popup.Body, IconKind.Bridge, name: "InviteArt");
        art.Rect.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(420, 340));
        var text = UiFactory.Text(popup.Body, c.T("l_famous_invite"), 56, UiTheme.Ink, bold: true, name: "InviteText");
        text.Rect.StretchWidth(370, 200, 20, 20);
        var open = UiFactory.Button(popup.Body, c.T("l_open"), UiTheme.Green, IconKind.Play, famous.OpenFromPopup, "InviteOpen");
        open.Rect.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(520, 170));
        popup.Hide();
        famous.popup = popup.Root.SceneObject;
    }
}
