/*
 * Builds the level selection popup, its section pages and the popup that announces an unlocked
 * section. Build fills a LevelsPanel on an inactive holder and activates it at the end. Sections
 * are not made here at once: the panel receives tabTemplate, a function that adds a page and has
 * Section fill it with a LevelTab and its level buttons. Each time the popup is enabled, the panel
 * updates first and the page dots and arrows are then matched to the page count. Taps on levels go
 * through LvlBtn to the start function taken from the flow.
 */
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>
/// The level selection: a page per section with its title, ten main level buttons and the area of its eight fall
/// levels; a locked section shows what opens it and its video. Dots and arrows turn the pages.
/// </summary>
internal static class LevelsPanelLayout
{
    /// <summary>How many section names the text table holds ("l_section_1" ...).</summary>
    public const int SECTION_NAMES = 26;

    private const float MAIN_BTN = 150;
    private const float FALL_BTN = 128;

    private static readonly Vector4[] TitleColours =
    [
        UiTheme.Green, UiTheme.Blue, UiTheme.Orange, UiTheme.Purple, UiTheme.Red, UiColor.Hex("#2BB3A3"),
    ];

    public static SceneObject Build(ScreenContext c)
    {
        // The holder is inactive while the panel's fields are being filled and is switched on as
        // the last step before returning.
        var holder = new SceneObject("LevelsPanelControl", c.Scene);
        holder.SetActive(false);
        var panel = holder.AddComponent<LevelsPanel>();
        // The array is zero-based while the text keys count from 1, so titles[0] holds
        // "l_section_1".
        panel.titles = [.. Enumerable.Range(1, SECTION_NAMES).Select(i => c.T($"l_section_{i}"))];
        panel.tabColors = TitleColours;

        var popup = UiFactory.Popup(c.Safe, c.T("l_levels"), new Vector2(980, 1400), UiTheme.Purple, name: "LevelsPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        // Closing goes through the views rather than the popup's own Hide, so the views take part
        // whenever the player leaves the panel.
        popup.Close!.OnClick += c.Views.HideLevelsPanel;
        var body = popup.Body;
        body.Stretch(20, 190, 20, 30);

        // The 110 units left free at the bottom hold the dots and arrows: an arrow is 100 high and
        // sits 8 above the edge, 108 in all.
        var area = UiFactory.Rect(body, "Sections").Stretch(0, 0, 0, 110);
        var pages = UiFactory.PagedScrollView(area, "SectionPages");
        panel.scrollSnapRect = pages;
        pages.OnPageChanged += panel.PageChanged;
        var dots = UiFactory.PageIndicator(body, pages, "SectionDots");
        dots.Rect.Place(UiAnchor.Bottom, new Vector2(0, -30), new Vector2(500, 60));
        var back = UiFactory.IconButton(body, IconKind.Arrow, UiTheme.Purple, 100, () => pages.GoToPage(pages.CurrentPage - 1), "SectionBack");
        // The same arrow icon serves both directions; half a turn makes it point back.
        back.IconImage!.Rotation = 180;
        back.Rect.Place(UiAnchor.BottomLeft, new Vector2(40, -8), new Vector2(100, 100));
        var next = UiFactory.IconButton(body, IconKind.Arrow, UiTheme.Purple, 100, () => pages.GoToPage(pages.CurrentPage + 1), "SectionNext");
        next.Rect.Place(UiAnchor.BottomRight, new Vector2(-40, -8), new Vector2(100, 100));

        var flow = c.Flow;
        var levels = c.Game.LevelControl;
        // A page is added on each call, so calling this twice for one section gives two pages. The
        // start and thumbnail functions are passed down here to reach every level button.
        panel.tabTemplate = s => Section(c, pages.AddPage($"Section{s}"), panel, s, flow.InitLevelFromBtn, levels.ThumbnailFor);
        panel.sectionUnlockPopup = UnlockPopup(c);

        var shown = popup.Root.SceneObject.AddComponent<EnableEvent>();
        // The order matters: PanelOnEnable comes first because the panel can add pages through
        // tabTemplate, and the page count is read after it. The dots are rebuilt when their number
        // differs from the pages.
        shown.enableEvent = () =>
        {
            panel.PanelOnEnable();
            if (dots.Dots.Count != pages.PageCount)
                dots.Rebuild();
            // One section needs no turning.
            var several = pages.PageCount > 1;
            dots.SceneObject.SetActive(several);
            back.SceneObject.SetActive(several);
            next.SceneObject.SetActive(several);
        };
        popup.Hide();
        holder.SetActive(true);
        return popup.Root.SceneObject;
    }

    private static LevelTab Section(ScreenContext c, RectTransform page, LevelsPanel panel, int s, Action<int, bool> start,
        Func<int, bool, string?> thumbnailFor)
    {
        // The tab component sits on the page itself and collects references to the parts made
        // below; texts left empty here are for it to fill.
        var tab = page.SceneObject.AddComponent<LevelTab>();
        tab.panel = panel;
        tab.page = page;

        var title = UiFactory.Panel(page, UiTheme.Green, 44, shadow: false, name: "SectionTitle");
        title.Rect.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(860, 110));
        title.Depth = 8;
        title.Gloss = true;
        title.RaycastTarget = false;
        var name = UiFactory.Text(title, "", 56, UiColor.White, bold: true, name: "SectionName");
        name.Rect.Stretch(30, 4, 30, 4);
        name.Wrap = false;
        name.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));
        tab.titleBg = title;
        tab.tabNameTxt = name;

        // Holds the main levels and nothing else, so they can be hidden as a group without
        // touching the title or the fall area.
        var content = UiFactory.Rect(page, "SectionContent");
        var buttons = new List<LvlBtn>();
        // Five to a row, centred: columns step by 150 + 22 = 172 and rows by 150 + 26 = 176. For i
        // = 7, the column is 7 % 5 - 2 = 0 and the row is 7 / 5 = 1 by integer division, giving
        // (0, 336).
        for (var i = 0; i < LevelsPanel.LEVELS_PER_SECTION; i++)
        {
            var at = new Vector2((i % 5 - 2) * (MAIN_BTN + 22), 160 + i / 5 * (MAIN_BTN + 26));
            buttons.Add(LevelButton(content, i + 1, true, MAIN_BTN, at, start, thumbnailFor, $"MainLevel{i + 1}"));
        }

        // The fall levels stand apart from the section's own content: they show, and may open, while it is locked.
        var fall = UiFactory.Panel(page, UiTheme.Grey.WithAlpha(0.22f), 44, shadow: false, name: "FallArea");
        fall.Rect.Place(UiAnchor.Top, new Vector2(0, 540), new Vector2(860, 430));
        fall.RaycastTarget = false;
        var fallTitle = UiFactory.Text(fall, c.T("l_fall_levels"), 46, UiTheme.Red.Shade(0.85f), bold: true, name: "FallTitle");
        fallTitle.Rect.Place(UiAnchor.Top, new Vector2(0, 14), new Vector2(600, 64));
        fallTitle.Wrap = false;
        // Four to a row. An even count has no middle column, hence 1.5: with a step of 128 + 36 =
        // 164 the columns fall at -246, -82, 82 and 246. For i = 5 the result is (-82, 90 + 156 =
        // 246), where i / 4 is again integer division.
        for (var i = 0; i < 8; i++)
        {
            var at = new Vector2((i % 4 - 1.5f) * (FALL_BTN + 36), 90 + i / 4 * (FALL_BTN + 28));
            buttons.Add(LevelButton(fall, i + 1, false, FALL_BTN, at, start, thumbnailFor, $"FallLevel{i + 1}"));
        }
        // The note lies across the fall buttons without taking touches, so a button under it can
        // still be pressed.
        var note = UiFactory.Panel(fall, UiTheme.Ink.WithAlpha(0.78f), 36, shadow: false, name: "FallLock");
        note.Rect.Place(UiAnchor.Center, new Vector2(0, 30), new Vector2(800, 100));
        note.RaycastTarget = false;
        var noteIcon = UiFactory.Icon(note, IconKind.Lock);
        noteIcon.Rect.Place(UiAnchor.Left, new Vector2(24, 0), new Vector2(76, 76));
        var noteText = UiFactory.Text(note, c.T("l_fall_locked"), 38, UiColor.White, bold: true);
        noteText.Rect.Stretch(110, 6, 24, 6);
        noteText.Wrap = false;
        tab.fallBg = fall;
        tab.fallActiveColor = UiTheme.Red.WithAlpha(0.16f);
        tab.fallLockTxt = note.SceneObject;
        // Main levels come first, then fall levels. Numbering restarts at 1 for the fall levels,
        // so a button's index identifies a level only together with isMainBtn.
        tab.lvlBtns = [.. buttons];
        // Mind the names: lockedSection receives the container of the main levels, whereas the
        // object called "LockedSection", with the padlock and the unlock button, goes to
        // unlockBtn.
        tab.lockedSection = content.SceneObject;

        // Covers the same part of the page as the main levels, which start at 160, so one of the
        // two groups has to be hidden while the other shows.
        var locked = UiFactory.Rect(page, "LockedSection");
        var padlock = UiFactory.Icon(locked, IconKind.Lock, name: "Padlock");
        padlock.Rect.Place(UiAnchor.Top, new Vector2(-250, 175), new Vector2(190, 190));
        var unlock = UiFactory.Button(locked, c.T("l_unlock"), UiTheme.Green, IconKind.Video, tab.OnClickUnlock, "UnlockSection");
        unlock.Rect.Place(UiAnchor.Top, new Vector2(110, 180), new Vector2(480, 170));
        unlock.Label!.FontSize = 68;
        // The condition is a child of the page, not of the locked group, so hiding that group
        // leaves this text as it is. It occupies 400 to 490, across the second row of main levels,
        // and starts empty.
        var condition = UiFactory.Text(page, "", 52, UiTheme.Ink, bold: true, name: "UnlockCondition");
        condition.Rect.Place(UiAnchor.Top, new Vector2(0, 400), new Vector2(860, 90));
        condition.Wrap = false;
        tab.unlockConditionTxt = condition;
        tab.unlockBtn = locked.SceneObject;
        return tab;
    }

    /// <summary>
    /// Makes one level button for either kind. Measures are mostly fractions of size, so the 150
    /// and 128 unit buttons keep the same proportions. All the marks for the different states are
    /// created here, and LvlBtn gets references to them to switch between.
    /// </summary>
    private static LvlBtn LevelButton(Component parent, int index, bool main, float size, Vector2 at, Action<int, bool> start,
        Func<int, bool, string?> thumbnailFor, string name)
    {
        var button = UiFactory.Button(parent, null, UiTheme.Grey, name: name);
        button.Rect.Place(UiAnchor.Top, at, new Vector2(size, size));
        // The picture's corner radius is this radius less the inset, which keeps the frame equally
        // wide around the corners. At size 150 that is 42 - 11.25 = 30.75.
        var radius = size * 0.28f;
        button.Background!.CornerRadius = radius;

        // The level's picture inside a frame of the button's colour; without one the button stays plain.
        var inset = size * 0.075f;
        var picture = ScreenPieces.LevelPicture(button, radius - inset, "Picture");
        picture.Rect.Stretch(inset, inset, inset, inset);

        var tag = UiFactory.Image(button, ImageShape.RoundedRectangle, UiTheme.Ink.WithAlpha(0.72f), "NumberTag");
        tag.Rect.Place(UiAnchor.BottomLeft, new Vector2(-size * 0.04f, size * 0.02f), new Vector2(size * 0.6f, size * 0.34f));
        // Half of the tag's height, 0.34 / 2 = 0.17 of the size, so its ends are fully round.
        tag.CornerRadius = size * 0.17f;
        tag.Outline = new UiOutline(UiColor.White, 3);
        tag.RaycastTarget = false;
        var number = UiFactory.Text(tag, index.ToString(CultureInfo.InvariantCulture), size * 0.26f, UiColor.White, bold: true, name: "Number");
        number.Rect.Stretch(4, 2, 4, 2);
        number.Wrap = false;
        var padlock = UiFactory.Icon(button, IconKind.Lock, name: "Lock");
        padlock.Rect.Stretch(size * 0.28f, size * 0.24f, size * 0.28f, size * 0.3f);
        var check = UiFactory.Image(button, ImageShape.Circle, UiTheme.Green.Shade(0.8f), "Done");
        check.Rect.Place(UiAnchor.BottomRight, new Vector2(12, 12), new Vector2(size * 0.36f, size * 0.36f));
        check.Outline = new UiOutline(UiColor.White, 4);
        check.RaycastTarget = false;
        UiFactory.Icon(check, IconKind.Check).Rect.Stretch(size * 0.06f, size * 0.06f, size * 0.06f, size * 0.06f);
        // Same corner and size as the check mark above, so a button can sensibly show one of them
        // at a time.
        var play = UiFactory.Image(button, ImageShape.Circle, UiColor.White, "PlayMark");
        play.Rect.Place(UiAnchor.BottomRight, new Vector2(12, 12), new Vector2(size * 0.36f, size * 0.36f));
        play.Outline = new UiOutline(UiTheme.Orange, 3);
        play.RaycastTarget = false;
        // The left inset is larger than the right, which moves the triangle right by 0.015 of the
        // size, about 2 units at 150, to make it look centred in the circle.
        UiFactory.Icon(play, IconKind.Play, UiTheme.Orange).Rect.Stretch(size * 0.08f, size * 0.07f, size * 0.05f, size * 0.07f);

        var lvl = button.SceneObject.AddComponent<LvlBtn>();
        lvl.index = index;
        lvl.isMainBtn = main;
        lvl.face = button.Background;
        lvl.lockObj = padlock.SceneObject;
        lvl.correctObj = check.SceneObject;
        lvl.playObj = play.SceneObject;
        lvl.lvlTxtObj = tag.SceneObject;
        lvl.numberTxt = number;
        lvl.button = button;
        // The button knows nothing of the flow: it is given the functions for starting a level and
        // for finding its picture, and the latter may return null.
        lvl.start = start;
        lvl.thumbnail = picture;
        lvl.thumbnailFor = thumbnailFor;
        button.OnClick += lvl.OnClick;
        // Done last, once the references are in place, so that a new button starts out locked
        // instead of showing every mark at once.
        lvl.SetState(LvlBtnState.LOCK);
        return lvl;
    }

    private static SectionUnlockPopup UnlockPopup(ScreenContext c)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_levels"), new Vector2(860, 820), UiTheme.Green, name: "SectionUnlockPopup");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        // Discs 240 wide centred at -230 and 230 leave a gap from -110 to 110, in which the
        // 150-unit arrow has 35 on each side.
        var before = Circle(popup.Body, UiTheme.Grey, new Vector2(-230, 120), "BeforeSection");
        var current = Circle(popup.Body, UiTheme.Green, new Vector2(230, 120), "CurrentSection");
        var arrow = UiFactory.Icon(popup.Body, IconKind.Arrow, UiTheme.Green, "Way");
        arrow.Rect.Place(UiAnchor.Top, new Vector2(0, 170), new Vector2(150, 150));
        var ok = UiFactory.Button(popup.Body, c.T("l_great"), UiTheme.Green, IconKind.Check, popup.Hide, "SectionUnlockOk");
        ok.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(480, 170));
        var unlock = popup.Root.SceneObject.AddComponent<SectionUnlockPopup>();
        // The popup was created with the general levels title; passing the title text on lets the
        // component replace it.
        unlock.titleTxt = popup.Title;
        unlock.beforeSectionTxt = before;
        unlock.currentSectionTxt = current;
        popup.Hide();
        return unlock;
    }

    /// <summary>
    /// Draws a coloured disc and returns the empty text inside it rather than the disc, since the
    /// number or name is what the popup changes later.
    /// </summary>
    private static Text Circle(RectTransform parent, Vector4 colour, Vector2 at, string name)
    {
        var disc = UiFactory.Image(parent, ImageShape.Circle, colour, name + "Disc");
        disc.Rect.Place(UiAnchor.Top, at, new Vector2(240, 240));
        disc.Gloss = true;
        disc.Outline = new UiOutline(UiColor.White, 8);
        disc.RaycastTarget = false;
        var text = UiFactory.Text(disc, "", 130, UiColor.White, bold: true, name: name);
        text.Wrap = false;
        text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 6));
        return text;
    }
}
