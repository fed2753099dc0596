/*
 * Builds the duel's screens from code and hands their parts to the BattleControl that drives them.
 * Build creates that controller first, because the button handlers are bound to it while the
 * pieces are laid out, then adds the entry button to the main view and six panels under one
 * DuelView rectangle. Each panel starts inactive and is stored on the controller, which can then
 * switch it as a whole. The name texts of several panels are gathered in two shared lists on the
 * controller, one per side. The main view must exist before Build runs, since the entry button is
 * placed inside it.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;
using static Trusswork.Game.Scenes.Screens.ScreenPieces;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>
/// The duel's screens: its entry on the main view (locked until it opens), the search, the play bar with both names,
/// whose turn it is, the countdown and the pass control, the start banner and the first duel's introduction, the
/// locked notice, and the win and lose panels.
/// </summary>
internal static class BattleLayout
{
    /// <summary>
    /// These two mark the sides on name pills and search faces, and the opponent's turn pill is red
    /// as well. The player's own turn pill is green instead, so changing PlayerColor does not
    /// recolour it.
    /// </summary>
    private static readonly Vector4 PlayerColor = UiTheme.Blue;
    private static readonly Vector4 OpponentColor = UiTheme.Red;

    public static void Build(ScreenContext c)
    {
        var battle = new SceneObject("BattleControl", c.Scene).AddComponent<BattleControl>();
        // Taken from the scene as it stands at this moment, so the input controller has to be
        // created before this layout is built.
        battle.inputController = c.Scene.FindObjectOfType<InputController>();
        Entry(c);

        // The panels are siblings, and a later one lies over an earlier one. The play panel is
        // therefore made first, so that the search, the results and the question about leaving
        // cover the running duel.
        var view = UiFactory.Rect(c.Safe, "DuelView");
        battle.playPanel = PlayPanel(c, view, battle).SceneObject;
        battle.searchPanel = SearchPanel(c, view, battle).SceneObject;
        battle.unlockPanel = LockedPanel(c, view).SceneObject;
        battle.winPanel = WinPanel(c, view, battle).SceneObject;
        battle.losePanel = LosePanel(c, view, battle).SceneObject;
        battle.leavePanel = LeavePanel(c, view, battle).SceneObject;
    }

    // ---- the main view's entry ----

    private static void Entry(ScreenContext c)
    {
        // Between the settings and the coin counter, clear of the title.
        var main = c.Views.mainView!.GetComponent<RectTransform>()!;
        // The entry belongs to the main view rather than to DuelView, so it shows and hides
        // together with that view.
        var root = UiFactory.Rect(main, "DuelEntry");
        root.Place(UiAnchor.Top, new Vector2(-25, TOP + 15), new Vector2(350, 124));
        var entry = root.SceneObject.AddComponent<DuelEntryButton>();
        var button = UiFactory.Button(root, c.T("l_duel"), UiTheme.Purple, IconKind.Person, entry.OnClick, "DuelButton");
        button.Rect.Stretch(0, 0, 0, 0);
        // Half of the button's height of 124, which rounds the ends fully into a pill.
        button.Background!.CornerRadius = 62;
        button.Background.Outline = new UiOutline(UiColor.White, 6);
        button.Label!.FontSize = 52;
        button.Label.Wrap = false;
        // The icon spans 24 to 104 from the left edge, and the label's left inset of 104 on the
        // next line starts just where it ends. Change both together or the caption runs under the
        // icon.
        button.IconImage!.Rect.SetOffsets(new Vector2(24, 22), new Vector2(24 + 80, -22));
        button.Label.Rect.Stretch(104, 6, 20, 6);
        var locked = UiFactory.Image(button, ImageShape.Circle, UiTheme.Ink, "DuelLock");
        locked.Rect.Place(UiAnchor.TopRight, new Vector2(22, -16), new Vector2(70, 70));
        locked.Outline = new UiOutline(UiColor.White, 5);
        // The lock overlaps the button's corner; without this it would take the presses that land
        // on it, and the button beneath would not get them.
        locked.RaycastTarget = false;
        UiFactory.Icon(locked, IconKind.Lock).Rect.Stretch(12, 12, 12, 12);
        entry.lockObj = locked.SceneObject;
        entry.caption = button.Label;
        // Comes last, once the lock and the caption have been handed over, so that the first
        // refresh finds both in place.
        entry.Refresh();
    }

    // ---- while the duel runs ----

    private static RectTransform PlayPanel(ScreenContext c, RectTransform view, BattleControl battle)
    {
        var panel = UiFactory.Rect(view, "DuelPlay");
        // This only asks: it opens the way to the leave question through AskToLeave. The button in
        // the leave panel is what calls BackToMenu.
        var back = UiFactory.IconButton(panel, IconKind.Home, UiTheme.Blue, ROUND, battle.AskToLeave, "DuelHome");
        back.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE, TOP), new Vector2(ROUND, ROUND));

        // Both names, the player's in blue and the opponent's in red, with the versus badge between them.
        var names = UiFactory.Rect(panel, "DuelNames");
        // The row is 960 wide and each pill 400, which leaves 160 in the middle for the versus
        // badge of 140, with 10 free on either side.
        names.Place(UiAnchor.Top, new Vector2(0, TOP + 190), new Vector2(960, 120));
        // Every name text has to join the list of its side, as it is created empty and nothing
        // else here fills it. Play, search, win and lose add one each, so both lists end with four
        // texts.
        battle.playerNameTexts.Add(NamePill(names, PlayerColor, true, "PlayerName"));
        battle.enemyNameTexts.Add(NamePill(names, OpponentColor, false, "EnemyName"));
        var vs = Badge(names, c.T("l_vs"), UiTheme.Purple, "DuelVs");
        vs.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(140, 110));

        // Both turn pills are placed on the same spot and neither is hidden here, so the
        // controller has to keep just one of them active at a time.
        battle.yourTurnObj = TurnPill(panel, c.T("l_your_turn"), UiTheme.Green, "YourTurn").SceneObject;
        battle.enemiesTurnObj = TurnPill(panel, c.T("l_their_turn"), OpponentColor, "EnemyTurn").SceneObject;

        var timer = UiFactory.Image(panel, ImageShape.Circle, UiTheme.Paper, "DuelTimer");
        timer.Rect.Place(UiAnchor.TopRight, new Vector2(-SIDE - 10, TOP + 300), new Vector2(150, 150));
        timer.Outline = new UiOutline(UiTheme.Orange, 12);
        timer.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 8), 10);
        timer.RaycastTarget = false;
        var count = UiFactory.Text(timer, "3", 90, UiTheme.Ink, bold: true, name: "DuelTimerText");
        count.Wrap = false;
        battle.timerObj = timer.SceneObject;
        battle.timerTxt = count;
        // Hidden on its own, apart from the panel, so that opening the play panel does not bring
        // up the countdown; the controller holds the object and switches it separately.
        timer.SceneObject.SetActive(false);

        // Passing the turn, for coins or a video.
        var swap = UiFactory.Button(panel, c.T("l_swap"), UiTheme.Orange, IconKind.Retry, battle.OnClickSwap, "DuelSwap");
        swap.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM), new Vector2(520, 180));
        swap.Label!.FontSize = 72;
        var price = UiFactory.Panel(swap, UiTheme.Ink.WithAlpha(0.85f), 30, shadow: false, name: "SwapCost");
        // The offset of 30 pushes the chip out past the button's top right corner, so it reads as
        // a tag on the button.
        price.Rect.Place(UiAnchor.TopRight, new Vector2(30, -30), new Vector2(190, 70));
        price.RaycastTarget = false;
        UiFactory.Icon(price, IconKind.Coin).Rect.Place(UiAnchor.Left, new Vector2(8, 0), new Vector2(56, 56));
        // Written from the controller's constant, so the price shown follows a change of the cost.
        // It is set once here and not updated by this layout.
        var priceText = UiFactory.Text(price, BattleControl.SWAP_COST.ToString(System.Globalization.CultureInfo.InvariantCulture), 42, UiColor.White, bold: true);
        priceText.Rect.Stretch(66, 0, 10, 0);
        priceText.Wrap = false;
        // Has the same place and size as the price chip and lies over it, being made later. The
        // controller gets both, as costBg and rvBg, and should show one at a time to tell whether
        // the swap is paid by coins or by a video.
        var video = UiFactory.Panel(swap, UiTheme.Green, 30, shadow: false, name: "SwapVideo");
        video.Rect.Place(UiAnchor.TopRight, new Vector2(30, -30), new Vector2(190, 70));
        video.RaycastTarget = false;
        video.Outline = new UiOutline(UiColor.White, 4);
        UiFactory.Icon(video, IconKind.Video).Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(56, 56));
        battle.swapBtn = swap.SceneObject;
        battle.costBg = price.SceneObject;
        battle.rvBg = video.SceneObject;
        swap.SceneObject.SetActive(false);

        var passed = Banner(panel, c.T("l_swap") + "!", UiTheme.Orange, "SwapDone");
        // The animation is kept instead of the object, so the controller starts the banner through
        // it; the object itself waits inactive.
        battle.swapVisual = PopAnimation.AddTo(passed.SceneObject, 1.2f);
        passed.SceneObject.SetActive(false);

        var start = Banner(panel, c.T("l_duel_start"), UiTheme.Purple, "DuelStart");
        battle.startPanel = PopAnimation.AddTo(start.SceneObject, 1.8f);
        start.SceneObject.SetActive(false);

        var intro = UiFactory.Panel(panel, UiTheme.Paper, 50, name: "DuelIntro");
        // Raised 220 above the bottom margin: the swap button is 180 high from that same margin,
        // so the introduction stands 40 clear of it when both show.
        intro.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM - 220), new Vector2(900, 230));
        intro.Outline = new UiOutline(UiTheme.Yellow, 8);
        intro.RaycastTarget = false;
        var hand = UiFactory.Icon(intro, IconKind.Hand);
        hand.Rect.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(150, 150));
        var introText = UiFactory.Text(intro, c.T("l_duel_intro"), 44, UiTheme.Ink, bold: true, align: TextAlign.Start);
        introText.Rect.Stretch(200, 14, 30, 14);
        battle.introView = intro.SceneObject;
        intro.SceneObject.SetActive(false);

        panel.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes one side's name pill and returns its text, still empty, for the caller to put in that
    /// side's name list. The two sides are mirrored: the icon takes 18 to 94 from the outer edge,
    /// so the text keeps 100 free there and 24 on the inner side.
    /// </summary>
    private static Text NamePill(RectTransform parent, Vector4 color, bool left, string name)
    {
        var pill = UiFactory.Panel(parent, color, 55, name: name + "Pill");
        pill.Rect.Place(left ? UiAnchor.Left : UiAnchor.Right, Vector2.Zero, new Vector2(400, 110));
        pill.Outline = new UiOutline(UiColor.White, 6);
        pill.RaycastTarget = false;
        var person = UiFactory.Icon(pill, IconKind.Person, UiColor.White);
        person.Rect.Place(left ? UiAnchor.Left : UiAnchor.Right, new Vector2(left ? 18 : -18, 0), new Vector2(76, 76));
        var text = UiFactory.Text(pill, "", 48, UiColor.White, bold: true, name: name);
        text.Rect.Stretch(left ? 100 : 24, 0, left ? 24 : 100, 0);
        text.Wrap = false;
        text.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
        return text;
    }

    /// <summary>
    /// Both turns use this one placement, 20 below the row of names, which ends at TOP + 310.
    /// Moving one pill alone would make the sign jump whenever the turn changes.
    /// </summary>
    private static Image TurnPill(RectTransform parent, string text, Vector4 color, string name)
    {
        var pill = Pill(parent, IconKind.Hand, text, color, name);
        pill.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + 330), new Vector2(620, 120));
        pill.Outline = new UiOutline(UiColor.White, 6);
        return pill;
    }

    /// <summary>
    /// A big notice slightly above the middle of the play panel, used for the start and for a
    /// passed turn. It takes no presses, so the player can go on building through it while it
    /// shows. Both banners share the place and would overlap if shown together.
    /// </summary>
    private static Image Banner(RectTransform parent, string text, Vector4 color, string name)
    {
        var banner = UiFactory.Panel(parent, color, 60, name: name);
        banner.Rect.Place(UiAnchor.Center, new Vector2(0, -200), new Vector2(760, 220));
        banner.Outline = new UiOutline(UiColor.White, 8);
        banner.Gloss = true;
        banner.RaycastTarget = false;
        var label = UiFactory.Text(banner, text, 110, UiColor.White, bold: true);
        label.Wrap = false;
        label.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 6));
        return banner;
    }

    // ---- the search and the lock ----

    private static RectTransform SearchPanel(ScreenContext c, RectTransform view, BattleControl battle)
    {
        // The controller gets the root rather than the card, so hiding it takes the veil away too.
        var (root, card) = Card(view, "DuelSearch", new Vector2(900, 760));
        var (_, title) = Ribbon(card, UiTheme.Purple, "SearchRibbon");
        title.Value = c.T("l_duel");
        var text = UiFactory.Text(card, c.T("l_searching"), 52, UiTheme.Ink.WithAlpha(0.8f), bold: true, name: "SearchText");
        text.Rect.StretchWidth(150, 100, 40, 40);
        // Inside the card of 900 the row is 820 wide. Two avatars of 300 leave 220 for the versus
        // text of 200, which is raised by 40 to sit nearer the faces than the names.
        var row = UiFactory.Rect(card, "SearchNames").StretchWidth(300, 330, 40, 40);
        battle.playerNameTexts.Add(Avatar(row, PlayerColor, true, "SearchPlayer"));
        battle.enemyNameTexts.Add(Avatar(row, OpponentColor, false, "SearchEnemy"));
        var vs = UiFactory.Text(row, c.T("l_vs"), 90, UiTheme.Purple, bold: true, name: "SearchVs");
        vs.Rect.Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(200, 120));
        vs.Wrap = false;
        root.SceneObject.SetActive(false);
        return root;
    }

    /// <summary>
    /// One side's round face with the name under it; returns the empty text for the side's name
    /// list. The face takes the top 200 of the 330, and the name runs from 220 to 310.
    /// </summary>
    private static Text Avatar(RectTransform parent, Vector4 color, bool left, string name)
    {
        var root = UiFactory.Rect(parent, name + "Avatar");
        root.Place(left ? UiAnchor.Left : UiAnchor.Right, Vector2.Zero, new Vector2(300, 330));
        var face = UiFactory.Image(root, ImageShape.Circle, color, name + "Face");
        face.Rect.Place(UiAnchor.Top, Vector2.Zero, new Vector2(200, 200));
        face.Outline = new UiOutline(UiColor.White, 8);
        face.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 8), 10);
        face.RaycastTarget = false;
        UiFactory.Icon(face, IconKind.Person, UiColor.White).Rect.Stretch(40, 40, 40, 40);
        var text = UiFactory.Text(root, "", 50, UiTheme.Ink, bold: true, name: name);
        text.Rect.StretchWidth(220, 90, 0, 0);
        text.Wrap = false;
        return text;
    }

    /// <summary>
    /// Tells that the duel is not open yet. It binds nothing to the duel's controller, which is why
    /// it is the one panel here that is not passed it.
    /// </summary>
    private static RectTransform LockedPanel(ScreenContext c, RectTransform view)
    {
        var popup = UiFactory.Popup(view, c.T("l_duel"), new Vector2(860, 820), UiTheme.Purple, name: "DuelLocked");
        // Negative insets grow the dimming 400 beyond each side, so it also covers the strips of
        // the screen outside the safe area, in which the duel's panels are laid out.
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var art = UiFactory.Image(popup.Body, ImageShape.Circle, UiTheme.Purple.WithAlpha(0.15f), "LockedArt");
        art.Rect.Place(UiAnchor.Top, new Vector2(0, 10), new Vector2(280, 280));
        art.RaycastTarget = false;
        UiFactory.Icon(art, IconKind.Lock).Rect.Stretch(50, 50, 50, 50);
        var text = UiFactory.Text(popup.Body, c.T("l_duel_locked"), 54, UiTheme.Ink.WithAlpha(0.85f), bold: true, name: "LockedText");
        text.Rect.StretchWidth(320, 200, 20, 20);
        popup.Root.SceneObject.SetActive(false);
        return popup.Root;
    }

    // Over the duel being played, last of its panels so that nothing of the duel covers it.
    private static RectTransform LeavePanel(ScreenContext c, RectTransform view, BattleControl battle)
    {
        var popup = UiFactory.Popup(view, c.T("l_leave_duel"), new Vector2(860, 760), UiTheme.Purple, name: "DuelLeave");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        // Added to the close button's event, not put in place of what is there. Closing the
        // question thus counts as staying, just like the green button, and the controller hears of
        // it either way.
        popup.Close!.OnClick += battle.KeepPlaying;
        var text = UiFactory.Text(popup.Body, c.T("l_leave_duel_text"), 54, UiTheme.Ink.WithAlpha(0.85f), bold: true, name: "LeaveText");
        text.Rect.StretchWidth(20, 160, 20, 20);
        var keep = UiFactory.Button(popup.Body, c.T("l_keep_playing"), UiTheme.Green, IconKind.Play, battle.KeepPlaying, "DuelKeepPlaying");
        keep.Rect.Place(UiAnchor.Top, new Vector2(0, 220), new Vector2(620, 170));
        keep.Label!.FontSize = 64;
        var leave = UiFactory.Button(popup.Body, c.T("l_leave"), UiTheme.Red, IconKind.Home, battle.BackToMenu, "DuelLeaveConfirm");
        leave.Rect.Place(UiAnchor.Top, new Vector2(0, 410), new Vector2(460, 130));
        leave.Label!.FontSize = 56;
        popup.Root.SceneObject.SetActive(false);
        return popup.Root;
    }

    // ---- the outcome ----

    private static RectTransform WinPanel(ScreenContext c, RectTransform view, BattleControl battle)
    {
        var (root, card) = Card(view, "DuelWin", new Vector2(960, 1240));
        // Switched off before BattleWinPanel is added, so that the component does not wake until
        // its texts, buttons and animators below have been assigned. The lose panel has no such
        // component and is hidden at its end.
        root.SceneObject.SetActive(false);
        var panel = root.SceneObject.AddComponent<BattleWinPanel>();
        var (_, title) = Ribbon(card, UiTheme.Green, "WinRibbon");
        title.Value = c.T("l_duel_win");
        Outcome(c, card, battle, "l_duel_win_text", "Win");

        var reward = UiFactory.Panel(card, UiTheme.PanelBackground, 60, shadow: false, name: "DuelReward");
        reward.Rect.Place(UiAnchor.Top, new Vector2(0, 520), new Vector2(520, 150));
        var coin = UiFactory.Icon(reward, IconKind.Coin, name: "DuelRewardCoin");
        coin.Rect.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(120, 120));
        var collect = UiFactory.Text(reward, "50", 100, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "DuelRewardCount");
        collect.Rect.Stretch(190, 0, 30, 0);
        collect.Wrap = false;
        panel.collectTxt = collect;
        var xTxt = UiFactory.Text(card, "", 110, UiTheme.Yellow, bold: true, name: "DuelGrantedMultiplier");
        xTxt.Outline = new UiOutline(UiTheme.Orange.Shade(0.8f), 10);
        // Centred 350 to the right, it spans 230 to 470 from the card's middle: it just overlaps
        // the reward panel, which ends at 260, and stays within the card's half width of 480.
        xTxt.Rect.Place(UiAnchor.Top, new Vector2(350, 525), new Vector2(240, 140));
        xTxt.Wrap = false;
        panel.xTxt = xTxt;
        // Kept visible when its pop ends, so the multiplier that was granted stays readable beside
        // the reward.
        panel.xTxtAnimator = PopAnimation.AddTo(xTxt.SceneObject, 0.6f, hideAtEnd: false);
        xTxt.SceneObject.SetActive(false);

        var multiplier = MultiplierBarPiece(card, 770, "DuelMultiplierBar");
        // The bar reports each change to the win panel's UpdateX. This is an assignment, so a
        // second listener set the same way would replace it.
        multiplier.events.changedEvent = panel.UpdateX;
        panel.xAnimator = multiplier;

        // Created without a caption: the label goes to the panel as claimTxt and the amount as
        // coinTxt, for the panel to write. The label's right inset of 210 reserves the room for
        // the amount.
        var getX = UiFactory.Button(card, "", UiTheme.Green, IconKind.Video, panel.OnClickGetX, "DuelGetX");
        getX.Rect.Place(UiAnchor.Bottom, new Vector2(0, -125), new Vector2(660, 190));
        getX.Label!.FontSize = 70;
        getX.Label.Rect.Stretch(150, 8, 210, 8);
        getX.Label.Wrap = false;
        panel.claimTxt = getX.Label;
        var plus = UiFactory.Text(getX, "+0", 58, UiTheme.Yellow, bold: true, name: "DuelGetXAmount");
        plus.Rect.Place(UiAnchor.Right, new Vector2(-24, 0), new Vector2(190, 120));
        plus.Wrap = false;
        plus.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 4));
        panel.coinTxt = plus;
        panel.getXButton = getX;

        var noThanks = UiFactory.Button(card, c.T("l_no_thanks"), UiTheme.Paper, onClick: panel.OnClickNoTnx, name: "DuelNoThanks");
        // Strips the button down to plain grey words, with no face, depth or shadow, while its
        // whole area of 620 by 100 can still be pressed.
        noThanks.Background!.Gloss = false;
        noThanks.Background.Color = UiColor.Clear;
        noThanks.Background.Depth = 0;
        noThanks.Background.Shadow = null;
        noThanks.Label!.Color = UiTheme.Grey.Shade(0.8f);
        noThanks.Label.Shadow = null;
        noThanks.Label.FontSize = 48;
        noThanks.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(620, 100));
        panel.noTnxBtn = noThanks;

        var next = UiFactory.Button(card, c.T("l_next_duel"), UiTheme.Purple, IconKind.Play, panel.OnClickSearch, "DuelNext");
        // Shares the place of the video button: this one covers 100 to 300 above the card's
        // bottom, that one 125 to 315. It starts hidden for that reason, and the two should not be
        // active together.
        next.Rect.Place(UiAnchor.Bottom, new Vector2(0, -100), new Vector2(620, 200));
        next.Label!.FontSize = 76;
        panel.searchBtn = next;
        next.SceneObject.SetActive(false);

        // A child of the root and not of the card, so it keeps to the bottom edge of the view
        // whatever the card's size.
        var home = UiFactory.IconButton(root, IconKind.Home, UiTheme.Blue, ROUND, battle.BackToMenu, "DuelWinHome");
        home.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM + 60), new Vector2(ROUND, ROUND));
        return root;
    }

    /// <summary>
    /// Trying again calls SearchBattle, so it goes through a new search rather than replaying the
    /// lost duel. Unlike the win panel, its buttons speak straight to the controller, as no reward
    /// has to be settled first.
    /// </summary>
    private static RectTransform LosePanel(ScreenContext c, RectTransform view, BattleControl battle)
    {
        var (root, card) = Card(view, "DuelLose", new Vector2(900, 1000));
        var (_, title) = Ribbon(card, UiTheme.Red, "LoseRibbon");
        title.Value = c.T("l_duel_lose");
        Outcome(c, card, battle, "l_duel_lose_text", "Lose");
        // Starts at 470, just where the text laid out by Outcome ends (290 + 180); a taller text
        // there has to move this too.
        BrokenBeams(card, 470, "LoseBroken");
        var again = UiFactory.Button(card, c.T("l_try_again"), UiTheme.Orange, IconKind.Retry, battle.SearchBattle, "DuelTryAgain");
        again.Rect.Place(UiAnchor.Bottom, new Vector2(0, -80), new Vector2(620, 200));
        again.Label!.FontSize = 76;
        var home = UiFactory.IconButton(root, IconKind.Home, UiTheme.Blue, ROUND, battle.BackToMenu, "DuelLoseHome");
        home.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM + 30), new Vector2(ROUND, ROUND));
        root.SceneObject.SetActive(false);
        return root;
    }

    // The two names under the ribbon and the line saying who brought it down.
    private static void Outcome(ScreenContext c, Image card, BattleControl battle, string textKey, string name)
    {
        // The row is 880 wide on the win card and 820 on the lose card. Two pills of 400 leave 80
        // or 20 between them, so the badge of 120 laps over each pill by 20 or 50, and has to be
        // made after them to lie on top.
        var names = UiFactory.Rect(card, name + "Names").StretchWidth(150, 110, 40, 40);
        battle.playerNameTexts.Add(NamePill(names, PlayerColor, true, name + "PlayerName"));
        battle.enemyNameTexts.Add(NamePill(names, OpponentColor, false, name + "EnemyName"));
        var vs = Badge(names, c.T("l_vs"), UiTheme.Purple, name + "Vs");
        vs.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(120, 100));
        var text = UiFactory.Text(card, c.T(textKey), 52, UiTheme.Ink.WithAlpha(0.8f), bold: true, name: name + "Text");
        text.Rect.StretchWidth(290, 180, 60, 60);
    }

    /// <summary>
    /// The shared frame of the search, win and lose panels. The caller fills the card but shows,
    /// hides and returns the root, which also holds the veil. The veil is made first so the card
    /// lies over it, and reaches 400 beyond each side to cover the screen outside the safe area.
    /// </summary>
    private static (RectTransform Root, Image Card) Card(RectTransform view, string name, Vector2 size)
    {
        var root = UiFactory.Rect(view, name);
        var veil = UiFactory.Image(root, ImageShape.Rectangle, UiTheme.Dim.WithAlpha(0.45f), "Veil");
        veil.Rect.Stretch(-400, -400, -400, -400);
        var card = UiFactory.Panel(root, UiTheme.Paper, name: "Card");
        card.Rect.Place(UiAnchor.Center, new Vector2(0, 10), size);
        return (root, card);
    }
}
