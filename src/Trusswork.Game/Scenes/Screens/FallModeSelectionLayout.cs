/*
 * Builds two hidden popups for the fall levels and registers them with the views and the flow. The
 * list popup gets its frame, scroll area and label here, but its groups come later: the panel
 * receives a factory delegate and calls on it for each group it wants. Each group wires its own
 * buttons, lock and video unlock to its component as it is made. The offer popup is separate and
 * shares nothing with the list except the screen context.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>
/// The fall level list (a scrolling column of groups of eight level buttons, each group behind a lock or a video
/// unlock until it opens, with the label of the next group's level among them) and the unlock offer that follows
/// main-level progress.
/// </summary>
internal static class FallModeSelectionLayout
{
    /// <summary>
    /// The height has to hold the title and two rows of buttons: the grid starts at 110 and is 560
    /// - 140 = 420 high, which leaves 30 free at the bottom.
    /// </summary>
    private static readonly Vector2 GroupSize = new(820, 560);
    /// <summary>
    /// Sets both the size of the round button and, with a margin added, the size of its grid cell,
    /// so the two grow together.
    /// </summary>
    private const float LEVEL_BUTTON = 150f;

    public static void Build(ScreenContext c)
    {
        BuildList(c);
        BuildOffer(c);
    }

    private static void BuildList(ScreenContext c)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_fall_mode"), new Vector2(940, 1500), UiTheme.Red, name: "FallModeSelection");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        // Closing the list also leads to the main menu, because the handler is added to whatever
        // the close button already does.
        popup.Close!.OnClick += c.Flow.MainMenu;
        var root = popup.Root.SceneObject;
        // Built hidden, so the list is made on its first showing, when the levels are known.
        root.SetActive(false);

        var scroll = UiFactory.ScrollView(popup.Body, 0, "FallLevelScroll");
        scroll.Rect().Stretch(0, 0, 0, 0);
        var content = scroll.Content!;

        // The label is a child of the scroll content, so it scrolls along with the groups. Its
        // place here is provisional: the panel gets the rectangle as unlockRow and can move it
        // among them.
        var label = UiFactory.Panel(content, UiTheme.Ink.WithAlpha(0.08f), 40, shadow: false, name: "UnlockLabel");
        label.Rect.Place(UiAnchor.Top, Vector2.Zero, new Vector2(GroupSize.X, 130));
        label.RaycastTarget = false;
        var lockIcon = UiFactory.Icon(label, IconKind.Lock);
        lockIcon.Rect.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(80, 80));
        var labelText = UiFactory.Text(label, "", 42, UiTheme.Ink.WithAlpha(0.75f), bold: true, name: "UnlockText");
        labelText.Rect.Stretch(130, 8, 30, 8);

        // The root is already inactive when the panel is added, and the fields below are filled
        // before anything shows it, so the panel has its container, scroll view and factory by its
        // first showing.
        var panel = root.AddComponent<FallModeSelectionPanel>();
        panel.container = content;
        panel.scroll = scroll;
        panel.unlockTxt = labelText;
        panel.unlockRow = label.Rect;
        // A factory and not a ready object: each call builds a fresh group under the given parent,
        // with its own buttons and handlers.
        panel.selectionButtonTemplateRV = parent => Group(c, parent);
        c.Views.fallModeStageSelectionView = root;
    }

    // One group: a card with its title, eight round level buttons, and the lock or the video unlock over them.
    private static FallButtonGroup Group(ScreenContext c, RectTransform parent)
    {
        var card = UiFactory.Panel(parent, UiColor.White, 50, name: "FallGroup");
        card.Rect.Place(UiAnchor.Top, Vector2.Zero, GroupSize);
        card.Outline = new UiOutline(UiTheme.Red.WithAlpha(0.35f), 6);
        // Added before the children because the unlock button below needs group.UnlockGroup as its
        // click handler.
        var group = card.SceneObject.AddComponent<FallButtonGroup>();

        var title = UiFactory.Text(card, "", 50, UiTheme.Red.Shade(0.85f), bold: true, name: "GroupTitle");
        title.Rect.StretchWidth(20, 80, 30, 30);
        title.Wrap = false;
        group.titleTxt = title;

        var grid = UiFactory.Rect(card, "Buttons").StretchWidth(110, GroupSize.Y - 140, 20, 20);
        for (var i = 0; i < FallLevelList.LEVELS_PER_GROUP; i++)
        {
            var button = FallButton(grid);
            // Buttons are added in creation order, so a button's position in the list matches its
            // cell in the grid.
            group.fallModeButtons.Add(button);
        }
        // Runs after the loop, when the cells exist. A cell is 170 by 190, so four columns with
        // gaps of 20 take 4 * 170 + 3 * 20 = 740 of the 780 available, and two rows take 2 * 190 +
        // 20 = 400 of 420.
        UiLayout.Grid(grid, 4, new Vector2(LEVEL_BUTTON + 20, LEVEL_BUTTON + 40), new Vector2(20, 20), 10);

        // Over the buttons while they cannot be played: a veil with a lock, and the video unlock when offered.
        var veil = UiFactory.Panel(card, UiColor.White.WithAlpha(0.7f), 40, shadow: false, name: "GroupLock");
        // The top inset of 100 matches the end of the title (20 + 80), so the title stays readable
        // while the buttons are veiled.
        veil.Rect.Stretch(20, 100, 20, 20);
        var bigLock = UiFactory.Icon(veil, IconKind.Lock, name: "GroupLockIcon");
        bigLock.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(170, 170));
        // The veil and the lock icon on it are handed over separately, so the icon can be hidden
        // while the veil stays under the unlock button.
        group.lockObj = veil.SceneObject;
        group.lockIcon = bigLock.SceneObject;

        // Created after the veil as its sibling, so it lies above the veil and is not a part of
        // it: hiding the veil does not hide this button.
        var unlock = UiFactory.Button(card, c.T("l_unlock"), UiTheme.Green, IconKind.Video, group.UnlockGroup, "GroupUnlock");
        unlock.Rect.Place(UiAnchor.Center, new Vector2(0, 50), new Vector2(480, 150));
        unlock.Label!.FontSize = 64;
        group.unlockBtn = unlock;
        var badge = UiFactory.Image(card, ImageShape.Circle, UiTheme.Orange, "GroupVideoBadge");
        badge.Rect.Place(UiAnchor.TopRight, new Vector2(-24, 16), new Vector2(84, 84));
        badge.Outline = new UiOutline(UiColor.White, 5);
        badge.RaycastTarget = false;
        UiFactory.Icon(badge, IconKind.Video).Rect.Stretch(16, 16, 16, 16);
        group.rvBg = badge.SceneObject;
        return group;
    }

    /// <summary>
    /// Makes one cell of the grid. The grid sizes the outer cell, while the button inside keeps its
    /// own square size and the done mark sits at the cell's corner. The component is on the cell,
    /// so it covers both.
    /// </summary>
    private static FallModeButton FallButton(RectTransform grid)
    {
        var cell = UiFactory.Rect(grid, "FallLevelCell");
        var button = UiFactory.Button(cell, "", UiTheme.Red, name: "FallLevelButton");
        button.Rect.Place(UiAnchor.Top, Vector2.Zero, new Vector2(LEVEL_BUTTON, LEVEL_BUTTON));
        // Half the side, 150 / 2 = 75, turns the square button into a circle.
        button.Background!.CornerRadius = LEVEL_BUTTON / 2;
        button.Label!.FontSize = 66;
        var fall = cell.SceneObject.AddComponent<FallModeButton>();
        fall.button = button;
        fall.lvlTxt = button.Label;
        button.OnClick += fall.OnClick;
        var done = UiFactory.Image(cell, ImageShape.Circle, UiTheme.Green, "FallLevelDone");
        done.Rect.Place(UiAnchor.TopRight, new Vector2(-4, -6), new Vector2(64, 64));
        done.Outline = new UiOutline(UiColor.White, 5);
        done.RaycastTarget = false;
        UiFactory.Icon(done, IconKind.Check).Rect.Stretch(12, 12, 12, 12);
        fall.doneObj = done.SceneObject;
        done.SceneObject.SetActive(false);
        return fall;
    }

    // The offer after main-level progress: a video opens the group just reached and plays its first level.
    private static void BuildOffer(ScreenContext c)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_fall_unlock"), new Vector2(900, 1000), UiTheme.Red, name: "FallUnlockPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var root = popup.Root.SceneObject;
        // Hidden before the component is added, in the same order as the list, so the offer is set
        // up while inactive.
        root.SetActive(false);
        var offer = root.AddComponent<FallModeUnlockPanel>();

        var art = UiFactory.Image(popup.Body, ImageShape.Circle, UiTheme.Red.WithAlpha(0.15f), "OfferArt");
        art.Rect.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(300, 300));
        art.RaycastTarget = false;
        var arrow = UiFactory.Icon(art, IconKind.Arrow, UiTheme.Red, "OfferArrow");
        arrow.Rotation = 90;
        arrow.Rect.Stretch(50, 50, 50, 50);
        var text = UiFactory.Text(popup.Body, "", 50, UiTheme.Ink.WithAlpha(0.85f), bold: true, name: "OfferText");
        text.Rect.StretchWidth(340, 220, 20, 20);
        // The text is empty until the offer component fills it, since the level on offer is not
        // known while building.
        offer.offerTxt = text;
        var play = UiFactory.Button(popup.Body, c.T("l_play_now"), UiTheme.Green, IconKind.Video, offer.OnClickPlay, "OfferPlay");
        play.Rect.Place(UiAnchor.Bottom, new Vector2(0, -30), new Vector2(560, 180));
        play.Label!.FontSize = 80;
        // The object goes to the views and the component to the flow, so both have to be set for
        // the offer to be reachable from either.
        c.Views.fallUnlockRVView = root;
        c.Flow.fallModeUnlockPanel = offer;
    }

    /// <summary>
    /// Lets a scroll view be placed like the other widgets. It relies on the object having a
    /// RectTransform; the result is not checked.
    /// </summary>
    private static RectTransform Rect(this ScrollView scroll) => scroll.SceneObject.GetComponent<RectTransform>()!;
}
