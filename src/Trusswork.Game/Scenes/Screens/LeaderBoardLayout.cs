/*
 * Builds the league's four popups and fills a LeaderBoardControl with their parts; the control
 * supplies the data, the scrolling and the reactions to buttons. The board itself has a header of
 * three leagues, a scrolling list made by Row, a time panel and a footer that leads to the
 * profile. The other three popups tell of a promotion, a period's result and the league's opening.
 * The list's length comes from board.Rows, so that has to be right before Build is called. The
 * popups are hidden once built, and the control receives their root objects to show them later.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Flow;
using Trusswork.Game.League;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>
/// The league board (the leagues around the player's, the list of places with the player's row, the time left
/// pulled down from its top, the player's badge), the panels of a period's end, and the league's announcement.
/// </summary>
internal static class LeaderBoardLayout
{
    /// <summary>
    /// Used for the rows and also for the promotion line, so that the line spans a row exactly.
    /// </summary>
    private const float ROW_WIDTH = 860f;
    private const float ROW_HEIGHT = 164f;

    public static void Build(ScreenContext c, LeaderBoardControl board, ProfileControl profile)
    {
        // The board comes first, so the popups that follow are later children of the same safe
        // area and lie over it.
        BuildBoard(c, board, profile);
        BuildPromotion(c, board);
        BuildResult(c, board);
        BuildUnlocked(c, board);
    }

    private static void BuildBoard(ScreenContext c, LeaderBoardControl board, ProfileControl profile)
    {
        // Tall, but clear of the coin counter above it and the banner below.
        var popup = UiFactory.Popup(c.Safe, c.T("l_league"), new Vector2(980, 1500), UiTheme.Yellow.Shade(0.9f), name: "LeaguePanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        popup.Card.Rect.Place(UiAnchor.Center, new Vector2(0, 40), new Vector2(980, 1500));
        popup.Close!.OnClick += board.HideLeaderBoard;
        board.boardPanel = popup.Root.SceneObject;
        // The popup's title doubles as the league name, so the text passed above is just what it
        // says until the control writes a name into it.
        board.leagueNameTxt = popup.Title;

        // The league above and below the player's, smaller, either side of its own.
        var header = UiFactory.Rect(popup.Body, "LeagueHeader").StretchWidth(0, 300);
        // The middle picture reaches 130 to either side and the outer ones cover 225 to 375, which
        // leaves a gap of 95 between them. The outer two are also faded so that the player's own
        // league stands out.
        var before = LeaguePicture.Build(header, 150, "BeforeLeague");
        before.Rect().Place(UiAnchor.Center, new Vector2(-300, -10), new Vector2(150, 150));
        before.Rect().Alpha = 0.55f;
        var current = LeaguePicture.Build(header, 260, "CurrentLeague");
        current.Rect().Place(UiAnchor.Center, new Vector2(0, -30), new Vector2(260, 260));
        var next = LeaguePicture.Build(header, 150, "NextLeague");
        next.Rect().Place(UiAnchor.Center, new Vector2(300, -10), new Vector2(150, 150));
        next.Rect().Alpha = 0.55f;
        // A child of the next league's picture, so it moves with it and hangs 10 over its lower
        // right corner.
        var nextLock = UiFactory.Icon(next.Rect(), IconKind.Lock, name: "NextLock");
        nextLock.Rect.Place(UiAnchor.BottomRight, new Vector2(10, 10), new Vector2(64, 64));
        board.beforeLeagueImg = before;
        board.leagueImg = current;
        board.nextLeagueImg = next;
        var rule = UiFactory.Text(header, c.T("l_league_rule"), 36, UiTheme.Ink.WithAlpha(0.75f), bold: true, name: "LeagueRule");
        rule.Rect.Place(UiAnchor.Bottom, new Vector2(0, 6), new Vector2(880, 50));
        rule.Wrap = false;

        // The places, in a list that opens on the player's row.
        var listFrame = UiFactory.Panel(popup.Body, UiTheme.PanelBackground, 40, shadow: false, name: "ListFrame");
        // The top inset clears the header, 300 high, and the pull hint, which ends at 306 + 40 =
        // 346. The bottom inset leaves 20 above the footer's 150. Changing one of those heights
        // means changing this too.
        listFrame.Rect.Stretch(0, 350, 0, 170);
        listFrame.RaycastTarget = false;
        // The second argument is the content's height. The list holds board.Rows items and the
        // player's, so with places counted from zero the last one is at RowY(board.Rows). The
        // extra 200 covers the lower half of that row, 82, and leaves 118 free below it.
        var scroll = UiFactory.ScrollView(listFrame, LeaderBoardControl.RowY(board.Rows) + 200, "LeagueList");
        scroll.Viewport.Stretch(0, 12, 0, 12);
        var content = scroll.Content!;
        board.scrollRect = scroll;
        board.scrollContent = content;
        // The event's own value is ignored; the position is computed again from the scroll view,
        // measured from the top, which is the form ScrollChanged takes.
        scroll.OnValueChanged += _ => board.ScrollChanged(LeaderBoardControl.NormalisedFromTop(scroll));

        // The line under the last place that goes up.
        var zone = UiFactory.Rect(content, "PromotionLine");
        // Anchored to the content's top edge, as y = 0 is the top here, with the pivot in the
        // middle, so that AnchoredPosition gives the line's centre. Row anchors its rectangles in
        // the same way, which lets both use RowY directly.
        zone.AnchorMin = zone.AnchorMax = new Vector2(0.5f, 0);
        zone.Pivot = new Vector2(0.5f, 0.5f);
        zone.SizeDelta = new Vector2(ROW_WIDTH, 44);
        // Rows count from zero, so index PROMOTION_PLACES is the first row that does not go up;
        // half an item above its centre is the border between the two groups. With 3 places, for
        // example, rows 0, 1 and 2 would lie above the line and row 3 below it.
        zone.AnchoredPosition = new Vector2(0, LeaderBoardControl.RowY(LeaderBoardControl.PROMOTION_PLACES) - LeaderBoardControl.c_LbItemHeight / 2);
        var line = UiFactory.Image(zone, ImageShape.RoundedRectangle, UiTheme.Green.WithAlpha(0.8f), "Line");
        line.CornerRadius = 4;
        line.RaycastTarget = false;
        line.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(ROW_WIDTH, 8));
        var zoneLabel = UiFactory.Panel(zone, UiTheme.Green, 20, shadow: false, name: "Label");
        zoneLabel.RaycastTarget = false;
        zoneLabel.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(420, 44));
        var zoneText = UiFactory.Text(zoneLabel, c.T("l_promotion_zone"), 30, UiColor.White, bold: true);
        zoneText.Wrap = false;

        for (var i = 0; i < board.Rows; i++)
            board.lBItems.Add(Row(content, $"Row{i}", player: false));
        // Created after the ordinary rows, so it is drawn over them when it passes across them. It
        // is kept in myLbItem and is not part of lBItems, so code that goes through that list does
        // not reach it.
        var mine = Row(content, "PlayerRow", player: true);
        board.myLbItem = mine;
        // The places gained or lost, on a tag between the player's name and stars.
        // White behind the red or green figure: it reads on the highlighted row.
        var tag = UiFactory.Panel(mine.Rect!, UiColor.White, 28, shadow: false, name: "RankChangeTag");
        // Covers 240 to 364 from the row's right edge: the star icon ends at 230, and the name
        // stops at 380 on the player's row. These three numbers have to change together.
        tag.Rect.Place(UiAnchor.Right, new Vector2(-240, 0), new Vector2(124, 60));
        tag.RaycastTarget = false;
        var change = UiFactory.Text(tag, "", 46, UiTheme.Green, bold: true, name: "RankChange");
        change.Wrap = false;
        board.rankChangeTxt = change;

        // The time left: pulled out past the top of the list.
        var time = UiFactory.Panel(listFrame, UiTheme.Ink.WithAlpha(0.86f), 40, name: "TimePanel");
        // A child of the list frame and not of the scrolled content, so it stays in place while
        // the rows move, and as a later child it lies over them.
        time.Rect.Place(UiAnchor.Top, new Vector2(0, 24), new Vector2(560, 96));
        time.RaycastTarget = false;
        var timeTxt = UiFactory.Text(time, "", 46, UiColor.White, bold: true, name: "TimeText");
        timeTxt.Wrap = false;
        board.timePanel = time.SceneObject;
        board.timeTxt = timeTxt;
        board.timePanelAnimation = PopAnimation.AddTo(time.SceneObject, 0.4f, hideAtEnd: false);
        time.SceneObject.SetActive(false);
        var hint = UiFactory.Rect(popup.Body, "PullHint");
        // Fits the gap between the header, which ends at 300, and the list frame, which starts at
        // 350.
        hint.StretchWidth(306, 40);
        var hintArrow = UiFactory.Icon(hint, IconKind.Arrow, UiTheme.Ink.WithAlpha(0.45f), "Arrow");
        hintArrow.Rotation = 90;
        hintArrow.Rect.Place(UiAnchor.Center, new Vector2(-250, 0), new Vector2(40, 40));
        var hintText = UiFactory.Text(hint, c.T("l_pull_time"), 30, UiTheme.Ink.WithAlpha(0.5f), bold: true, name: "Text");
        hintText.Rect.Place(UiAnchor.Center, new Vector2(20, 0), new Vector2(480, 44));
        hintText.Wrap = false;

        // The player's badge and the way to the profile.
        var footer = UiFactory.Rect(popup.Body, "LeagueFooter");
        // Both anchors at y = 1 tie the footer to the body's bottom edge over its full width; the
        // offsets below then make it 150 high, measured upwards.
        footer.AnchorMin = new Vector2(0, 1);
        footer.AnchorMax = new Vector2(1, 1);
        footer.Pivot = new Vector2(0.5f, 1);
        footer.SetOffsets(new Vector2(0, -150), Vector2.Zero);
        var badge = UiFactory.Image(footer, ImageShape.Circle, UiTheme.Blue, "PlayerBadge");
        badge.Outline = new UiOutline(UiColor.White, 8);
        badge.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 6), 10);
        badge.Rect.Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(130, 130));
        badge.RaycastTarget = false;
        var initial = UiFactory.Text(badge, "", 70, UiColor.White, bold: true, name: "PlayerInitial");
        initial.Wrap = false;
        initial.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));
        board.proIcon = badge;
        board.proTxt = initial;
        // The one use of the profile control here: the button opens the profile's panel directly,
        // without going through the board.
        var edit = UiFactory.Button(footer, c.T("l_profile"), UiTheme.Blue, IconKind.Person, profile.OpenPanel, "ProfileButton");
        edit.Rect.Place(UiAnchor.Right, new Vector2(-10, 0), new Vector2(560, 140));
        edit.Label!.FontSize = 56;

        // Hidden last, when the parts have been built and handed over.
        popup.Hide();
    }

    // One row: the place, the badge with the initial, the name and the stars; the player's row is highlighted.
    private static LBItem Row(RectTransform content, string name, bool player)
    {
        var rect = UiFactory.Rect(content, name);
        // Anchored to the top of the content and centred on its own middle, so a row's y is the
        // centre of its place, as RowY returns it.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(ROW_WIDTH, ROW_HEIGHT);
        var item = rect.SceneObject.AddComponent<LBItem>();
        // First child of the row, so that the badges and texts added after it are drawn on top.
        var bg = UiFactory.Panel(rect, player ? UiTheme.Yellow.Lighten(0.55f) : UiTheme.Paper, 36, shadow: player, name: "Background");
        bg.RaycastTarget = false;
        if (player)
        {
            bg.Outline = new UiOutline(UiTheme.Orange, 8);
            // Set on the player's row alone; on the others the field stays unset, and code that
            // reads it has to allow for that.
            item.playerHighlight = bg.SceneObject;
        }
        var place = UiFactory.Image(rect, ImageShape.Circle, UiTheme.Grey, "Place");
        place.RaycastTarget = false;
        // From the left the place takes 20 to 124, the badge 144 to 256, and the name starts at
        // 280. From the right the stars take 20 to 144 and their icon 150 to 230, where the name
        // ends on an ordinary row.
        place.Rect.Place(UiAnchor.Left, new Vector2(20, 0), new Vector2(104, 104));
        var placeTxt = UiFactory.Text(place, "", 48, UiColor.White, bold: true, name: "PlaceText");
        placeTxt.Wrap = false;
        placeTxt.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
        var badge = UiFactory.Image(rect, ImageShape.Circle, UiTheme.Blue, "Badge");
        badge.RaycastTarget = false;
        badge.Outline = new UiOutline(UiColor.White, 6);
        badge.Rect.Place(UiAnchor.Left, new Vector2(144, 0), new Vector2(112, 112));
        var letter = UiFactory.Text(badge, "", 58, UiColor.White, bold: true, name: "Initial");
        letter.Wrap = false;
        letter.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
        var nameTxt = UiFactory.Text(rect, "", 52, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "Name");
        // The player's row keeps room for the rank change before the stars.
        nameTxt.Rect.Stretch(280, 0, player ? 380 : 230, 0);
        nameTxt.Wrap = false;
        var star = UiFactory.Icon(rect, IconKind.Star, name: "StarIcon");
        star.Rect.Place(UiAnchor.Right, new Vector2(-150, 0), new Vector2(80, 80));
        var score = UiFactory.Text(rect, "", 52, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "Stars");
        score.Rect.Place(UiAnchor.Right, new Vector2(-20, 0), new Vector2(124, 80));
        score.Wrap = false;
        item.indexTxt = placeTxt;
        item.indexBg = place;
        item.badge = badge;
        item.firstLetterTxt = letter;
        item.nameTxt = nameTxt;
        item.scoreTxt = score;
        // A starting position that is the same for each row, so they lie on top of one another
        // until they are given their places.
        rect.AnchoredPosition = new Vector2(0, LeaderBoardControl.RowY(0));
        return item;
    }

    /// <summary>
    /// Shown when the player goes up a league. The picture and the main text are left for the
    /// control to fill, while the reward line is fixed here from PROMOTION_SUPER_BEAMS, so the
    /// panel states the constant and not an amount passed in later.
    /// </summary>
    private static void BuildPromotion(ScreenContext c, LeaderBoardControl board)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_promoted"), new Vector2(900, 1280), UiTheme.Green, closeButton: false, name: "LeaguePromotionPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var picture = LeaguePicture.Build(popup.Body, 360, "PromotionLeague");
        picture.Rect().Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(360, 360));
        board.promotionImg = picture;
        var text = UiFactory.Text(popup.Body, "", 64, UiTheme.Ink, bold: true, name: "PromotionText");
        // Top 420 and height 190: the picture above ends at 390, and the reward panel below starts
        // at 625.
        text.Rect.StretchWidth(420, 190);
        board.promotionTxt = text;
        var reward = UiFactory.Panel(popup.Body, UiTheme.PanelBackground, 50, shadow: false, name: "PromotionReward");
        reward.Rect.Place(UiAnchor.Top, new Vector2(0, 625), new Vector2(620, 150));
        reward.RaycastTarget = false;
        var beams = UiFactory.Icon(reward, IconKind.BeamSuper, name: "SuperBeams");
        beams.Rect.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(120, 120));
        var count = UiFactory.Text(reward, "+" + LeaderBoardControl.PROMOTION_SUPER_BEAMS + " " + c.T("l_super_beams"), 56, UiTheme.Purple.Shade(0.8f), bold: true, align: TextAlign.Start, name: "RewardText");
        count.Rect.Stretch(190, 0, 30, 0);
        count.Wrap = false;
        var ok = UiFactory.Button(popup.Body, c.T("l_ok"), UiTheme.Green, IconKind.Check, board.CloseSettlement, "PromotionOk");
        ok.Rect.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(520, 170));
        // The panel has no cross: the back key presses OK.
        ok.SceneObject.AddComponent<BackButton>();
        popup.Hide();
        board.promotionPanel = popup.Root.SceneObject;
    }

    /// <summary>
    /// Offers two ways out of a finished period: BuyNextLeague, or CloseSettlement, which the
    /// promotion panel's OK also calls. There is no cross, so the player leaves through one of
    /// these.
    /// </summary>
    private static void BuildResult(ScreenContext c, LeaderBoardControl board)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_league_over"), new Vector2(900, 1260), UiTheme.Orange, closeButton: false, name: "LeagueResultPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var picture = LeaguePicture.Build(popup.Body, 320, "ResultLeague");
        picture.Rect().Place(UiAnchor.Top, new Vector2(0, 30), new Vector2(320, 320));
        board.resultImg = picture;
        var text = UiFactory.Text(popup.Body, "", 68, UiTheme.Ink, bold: true, name: "ResultText");
        text.Rect.StretchWidth(380, 110);
        board.resultTxt = text;
        var sub = UiFactory.Text(popup.Body, c.T("l_buy_league_text"), 44, UiTheme.Ink.WithAlpha(0.7f), bold: true, name: "ResultHint");
        sub.Rect.StretchWidth(500, 130, 20, 20);
        var buy = UiFactory.Button(popup.Body, c.T("l_next_league"), UiTheme.Green, IconKind.Video, board.BuyNextLeague, "BuyNextLeague");
        // Measured up from the bottom, OK takes 10 to 140 and this button 170 to 350, so the gap
        // between them is 30.
        buy.Rect.Place(UiAnchor.Bottom, new Vector2(0, -170), new Vector2(640, 180));
        buy.Label!.FontSize = 60;
        var ok = UiFactory.Button(popup.Body, c.T("l_ok"), UiTheme.Blue, onClick: board.CloseSettlement, name: "ResultOk");
        ok.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(420, 130));
        ok.Label!.FontSize = 56;
        // On OK and not on the offer, so the back key closes the result instead of starting the
        // purchase.
        ok.SceneObject.AddComponent<BackButton>();
        popup.Hide();
        board.resultPanel = popup.Root.SceneObject;
    }

    /// <summary>
    /// Announces that the league is open. Its text is fixed, so the control needs just the panel
    /// itself, and the button leads straight to ShowLeaderBoard.
    /// </summary>
    private static void BuildUnlocked(ScreenContext c, LeaderBoardControl board)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_league"), new Vector2(900, 1140), UiTheme.Yellow.Shade(0.9f), name: "LeagueUnlockedPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var picture = LeaguePicture.Build(popup.Body, 340, "UnlockedLeague");
        picture.Rect().Place(UiAnchor.Top, new Vector2(0, 20), new Vector2(340, 340));
        var text = UiFactory.Text(popup.Body, c.T("l_league_unlocked"), 54, UiTheme.Ink, bold: true, name: "UnlockedText");
        // Wrapping stays as it is and the height is 300, because this is a longer message and not
        // a single-line label.
        text.Rect.StretchWidth(400, 300, 20, 20);
        var open = UiFactory.Button(popup.Body, c.T("l_open"), UiTheme.Green, IconKind.Play, board.ShowLeaderBoard, "OpenLeague");
        open.Rect.Place(UiAnchor.Bottom, new Vector2(0, -20), new Vector2(520, 170));
        popup.Hide();
        board.unlockedPanel = popup.Root.SceneObject;
    }

    /// <summary>
    /// Lets the builders above place and fade a picture through its rectangle. The ! only silences
    /// the compiler: a picture on an object without a RectTransform would give null and fail at the
    /// caller's next step.
    /// </summary>
    private static RectTransform Rect(this LeaguePicture picture) => picture.SceneObject.GetComponent<RectTransform>()!;
}
