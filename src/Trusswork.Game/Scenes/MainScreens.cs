using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Scenes;

/// <summary>
/// The screens of the main scene, built in code and bound to the view, notice, coin and flow controllers.
/// Everything is laid out in the safe area and anchored to the edge it belongs to, so a resized window keeps
/// bars at the edges and cards in the middle.
/// </summary>
internal static class MainScreens
{
    private const float TOP = 40f;
    private const float SIDE = 40f;
    private const float ROUND = 150f;

    // Clear of the banner strip the SDK lays over the bottom of the screen.
    private const float BOTTOM = MonetisationSdk.BANNER_HEIGHT + 60f;

    private sealed record Context(Scene Scene, Canvas Canvas, RectTransform Safe, GameController Flow, MonetisationSdk Sdk,
        ViewControl Views, LevelLabels Labels)
    {
        public string T(string key) => Sdk.Translate(key);
    }

    public static void Build(Scene scene, Canvas canvas, RectTransform safe, GameController flow, MonetisationSdk sdk, Camera camera)
    {
        var views = new SceneObject("ViewControl", scene).AddComponent<ViewControl>();
        views.mainCamera = camera;
        var labels = new SceneObject("LevelLabels", scene).AddComponent<LevelLabels>();
        var c = new Context(scene, canvas, safe, flow, sdk, views, labels);

        views.mainView = MainView(c).SceneObject;
        views.gamePlayView = GameplayView(c).SceneObject;
        views.fallModePlayView = FallModeView(c).SceneObject;
        views.completeView = CompleteView(c).SceneObject;
        views.failView = FailView(c).SceneObject;
        Panels(c);
        CoinCounter(c);
        TutorialPanel(c);
        SettingsMenuControl.Instance.BuildPanel(canvas);
        Notices(c);
    }

    // ---- main view ----

    private static RectTransform MainView(Context c)
    {
        var view = UiFactory.Rect(c.Safe, "MainView");

        var logo = Logo(view, 360);
        logo.Place(UiAnchor.Top, new Vector2(0, 230), new Vector2(1000, 360));

        var caption = UiFactory.Text(view, "", 80, UiColor.White, bold: true, name: "MenuLevelText");
        caption.Rect.Place(UiAnchor.Center, new Vector2(0, -230), new Vector2(900, 110));
        caption.Wrap = false;
        caption.Outline = new UiOutline(UiTheme.Ink.WithAlpha(0.3f), 8);
        caption.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 8), 4);

        var card = UiFactory.Panel(view, UiColor.White.WithAlpha(0.35f), 70, shadow: false, name: "IndicatorCard");
        card.Rect.Place(UiAnchor.Center, new Vector2(0, -20), new Vector2(980, 280));
        card.RaycastTarget = false;
        var indicator = LevelIndicatorView.Build(card.Rect);
        indicator.Refresh(LevelCounter.Counter);

        var play = UiFactory.Button(view, c.T("l_play"), UiTheme.Green, IconKind.Play, c.Flow.StartGame, "Play");
        play.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM - 40), new Vector2(680, 220));
        play.Label!.FontSize = 96;

        var settings = UiFactory.IconButton(view, IconKind.Gear, UiTheme.Blue, ROUND, SettingsMenuControl.Instance.OpenSettings, "Settings");
        settings.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE, TOP), new Vector2(ROUND, ROUND));

        // The row of features between the indicator and the play button.
        var row = UiFactory.Rect(view, "Features");
        row.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM - 320), new Vector2(1040, 210));
        var views = c.Views;
        var features = new (string Key, IconKind Icon, Vector4 Color, string Name, Action OnClick)[]
        {
            ("l_shop", IconKind.Cart, UiTheme.Orange, "ShopButton", c.Flow.OpenShop),
            ("l_levels", IconKind.Star, UiTheme.Purple, "LevelsButton", views.ShowLevelsPanel),
            ("l_famous_levels", IconKind.Trophy, UiTheme.Blue, "FamousButton", views.ShowFamousLevelsPanel),
            ("l_daily", IconKind.Gift, UiTheme.Green, "DailyButton", () => Open(c, "DailyRewardPanel")),
            ("l_league", IconKind.Person, UiTheme.Yellow.Shade(0.92f), "LeagueButton", () => Open(c, "LeaguePanel")),
            ("l_fall_mode", IconKind.Arrow, UiTheme.Red, "FallModeButtonMain", () => c.Flow.FallModeSelectionView(true)),
        };
        for (var i = 0; i < features.Length; i++)
        {
            var f = features[i];
            var button = LabelledRound(row, f.Icon, f.Color, c.T(f.Key), f.OnClick, f.Name);
            button.Place(UiAnchor.Center, new Vector2((i - (features.Length - 1) / 2f) * 172, 0), new Vector2(168, 210));
            if (f.Icon == IconKind.Arrow)
                button.SceneObject.GetComponentInChildren<Button>()!.IconImage!.Rotation = 90;
            if (f.Name == "FallModeButtonMain")
                views.fallModeBtnMain = button.SceneObject;
        }

        c.Labels.menuLevelTxt = caption;
        c.Labels.indicator = indicator;
        return view;
    }

    // ---- gameplay view ----

    private static RectTransform GameplayView(Context c)
    {
        var views = c.Views;
        var view = UiFactory.Rect(c.Safe, "GameplayView");

        var (_, levelTxt) = LevelLabel(view, "LevelLabel", "LevelText");
        c.Labels.levelTxt = levelTxt;

        var home = UiFactory.IconButton(view, IconKind.Home, UiTheme.Blue, ROUND, c.Flow.MainMenu, "Home");
        home.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE, TOP), new Vector2(ROUND, ROUND));

        // Slots the building step fills: the cost bar under the top bar, the beam type buttons at the bottom
        // left, undo above the Go control, the hint under the home control.
        views.costBarSlot = UiFactory.Rect(view, "CostBarSlot").StretchWidth(TOP + ROUND + 30, 120, 60, 60);
        views.beamButtonsSlot = UiFactory.Rect(view, "BeamButtonsSlot")
            .Place(UiAnchor.BottomLeft, new Vector2(SIDE, -BOTTOM), new Vector2(540, 200));
        views.undoSlot = UiFactory.Rect(view, "UndoSlot")
            .Place(UiAnchor.BottomRight, new Vector2(-SIDE - 230, -BOTTOM - 230), new Vector2(130, 130));
        views.hintSlot = UiFactory.Rect(view, "HintSlot")
            .Place(UiAnchor.TopLeft, new Vector2(SIDE + 10, TOP + ROUND + 190), new Vector2(130, 130));

        var go = UiFactory.Button(view, c.T("l_go"), UiTheme.Orange, onClick: c.Flow.Go, name: "Go");
        go.Rect.Place(UiAnchor.BottomRight, new Vector2(-SIDE - 10, -BOTTOM), new Vector2(360, 200));
        go.Label!.FontSize = 88;
        views.playBtn = go.SceneObject;

        var reset = UiFactory.IconButton(view, IconKind.Retry, UiTheme.Blue, 130, c.Flow.ResetWithFS, "Reset");
        reset.Rect.Place(UiAnchor.BottomRight, new Vector2(-SIDE - 60, -BOTTOM - 230), new Vector2(130, 130));

        var shop = UiFactory.IconButton(view, IconKind.Cart, UiTheme.Orange, 130, c.Flow.OpenShop, "ShopButtonGP");
        shop.Rect.Place(UiAnchor.TopRight, new Vector2(-SIDE - 10, TOP + ROUND + 190), new Vector2(130, 130));
        views.shopBtnInGPPanel = shop.SceneObject;

        var league = UiFactory.IconButton(view, IconKind.Person, UiTheme.Yellow.Shade(0.92f), 130, () => Open(c, "LeaguePanel"), "LeagueButtonGP");
        league.Rect.Place(UiAnchor.TopRight, new Vector2(-SIDE - 10, TOP + ROUND + 350), new Vector2(130, 130));
        league.SceneObject.SetActive(false);
        views.leaderboardBtnGP = league.SceneObject;

        var fall = UiFactory.IconButton(view, IconKind.Arrow, UiTheme.Red, 130, () => c.Flow.FallModeSelectionView(true), "FallModeButtonGP");
        fall.IconImage!.Rotation = 90;
        fall.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE + 10, TOP + ROUND + 350), new Vector2(130, 130));
        fall.SceneObject.SetActive(false);
        views.fallModeBtn = fall.SceneObject;

        // Shown when the view opens, gone at the first touch.
        var tip = Pill(view, IconKind.Hand, c.T("l_tip_draw"), UiTheme.Ink.WithAlpha(0.72f), "DrawTip");
        tip.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM - 490), new Vector2(880, 120));
        views.hideGroupOnGP.Add(tip.SceneObject);

        views.ironBeamIntro = Callout(view, IconKind.BeamIron, c.T("l_intro_iron"), "IronBeamIntro").SceneObject;
        views.superBeamIntro = Callout(view, IconKind.BeamSuper, c.T("l_intro_super"), "SuperBeamIntro").SceneObject;
        views.drawIntro = Callout(view, IconKind.Hand, c.T("l_intro_draw"), "DrawIntro").SceneObject;
        foreach (var intro in new[] { views.ironBeamIntro, views.superBeamIntro, views.drawIntro })
        {
            intro.SetActive(false);
            views.hideGroupOnGP.Add(intro);
        }

        view.SceneObject.SetActive(false);
        return view;
    }

    // ---- fall-mode view ----

    private static RectTransform FallModeView(Context c)
    {
        var views = c.Views;
        var view = UiFactory.Rect(c.Safe, "FallModeView");
        var (_, text) = LevelLabel(view, "FallLevelLabel", "FallLevelText");
        c.Labels.fallLevelTxt = text;

        var back = UiFactory.IconButton(view, IconKind.Arrow, UiTheme.Blue, ROUND, c.Flow.FallModeBackSelection, "FallBack");
        back.IconImage!.Rotation = 180;
        back.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE, TOP), new Vector2(ROUND, ROUND));

        var retry = UiFactory.IconButton(view, IconKind.Retry, UiTheme.Orange, 170, c.Flow.Restart, "FallRetry");
        retry.Rect.Place(UiAnchor.BottomRight, new Vector2(-SIDE - 10, -BOTTOM), new Vector2(170, 170));

        var league = UiFactory.IconButton(view, IconKind.Person, UiTheme.Yellow.Shade(0.92f), 130, () => Open(c, "LeaguePanel"), "LeagueButtonFall");
        league.Rect.Place(UiAnchor.TopRight, new Vector2(-SIDE - 10, TOP + ROUND + 190), new Vector2(130, 130));
        league.SceneObject.SetActive(false);
        views.leaderboardBtnFALL = league.SceneObject;

        var tip = Pill(view, IconKind.Hand, c.T("l_tip_fall"), UiTheme.Ink.WithAlpha(0.72f), "FallTip");
        tip.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM - 490), new Vector2(880, 120));
        views.hideGroupOnGP.Add(tip.SceneObject);

        view.SceneObject.SetActive(false);
        return view;
    }

    // ---- level complete ----

    private static RectTransform CompleteView(Context c)
    {
        var view = UiFactory.Rect(c.Safe, "CompleteView");
        view.SceneObject.SetActive(false);
        var veil = UiFactory.Image(view, ImageShape.Rectangle, UiTheme.Dim.WithAlpha(0.45f), "Veil");
        veil.Rect.Stretch(-400, -400, -400, -400);
        var panel = view.SceneObject.AddComponent<LevelCompletePanel>();
        c.Flow.levelCompletePanel = panel;

        var card = UiFactory.Panel(view, UiTheme.Paper, name: "Card");
        card.Rect.Place(UiAnchor.Center, new Vector2(0, 10), new Vector2(960, 1240));

        // The ribbon with the level's name, one per mode.
        var normal = Ribbon(card, UiTheme.Orange, "IndicatorNormal");
        panel.lvlCompletedTxt = normal.Text;
        var fall = Ribbon(card, UiTheme.Red, "IndicatorFall");
        panel.lvlFallCompletedTxt = fall.Text;
        panel.indicatorNormalMode = normal.Root.SceneObject;
        panel.indicatorFallMode = fall.Root.SceneObject;

        // Three stars: the middle one for the completion, the sides for the two budget stars.
        var stars = UiFactory.Rect(card, "Stars").StretchWidth(125, 220);
        var left = Star(stars, new Vector2(-220, 30), 170, "EarnedStar1");
        Star(stars, new Vector2(0, 0), 220, "StarMiddle");
        var right = Star(stars, new Vector2(220, 30), 170, "EarnedStar2");
        panel.star1 = left;
        panel.star2 = right;

        // The next block of levels, with the one just done checked; fall levels show a badge instead.
        var strip = UiFactory.Rect(normal.Root, "IndicatorStrip");
        strip.Place(UiAnchor.Top, new Vector2(0, 365), new Vector2(960, 170));
        strip.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        panel.lvlIndicator = LevelIndicatorView.Build(strip);
        var fallBadge = Pill(fall.Root, IconKind.Arrow, c.T("l_fall_mode"), UiTheme.Red.Shade(0.9f), "FallBadge");
        fallBadge.Rect.Place(UiAnchor.Top, new Vector2(0, 385), new Vector2(520, 120));

        // The reward, counted up.
        var reward = UiFactory.Panel(card, UiTheme.PanelBackground, 60, shadow: false, name: "Reward");
        reward.Rect.Place(UiAnchor.Top, new Vector2(0, 535), new Vector2(560, 150));
        var coinIcon = UiFactory.Icon(reward, IconKind.Coin, name: "RewardCoin");
        coinIcon.Rect.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(120, 120));
        panel.coinTrans = coinIcon.Rect;
        var coinTxt = UiFactory.Text(reward, "0", 100, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "RewardCount");
        coinTxt.Rect.Stretch(190, 0, 30, 0);
        coinTxt.Wrap = false;
        panel.coinTxt = coinTxt;
        var x2 = Badge(reward, "x2", UiTheme.Purple, "DoubleBadge");
        x2.Rect.Place(UiAnchor.TopRight, new Vector2(40, -40), new Vector2(130, 90));
        panel.x2RewardObj = x2.SceneObject;
        var xTxt = UiFactory.Text(card, "", 110, UiTheme.Yellow, bold: true, name: "GrantedMultiplier");
        xTxt.Outline = new UiOutline(UiTheme.Orange.Shade(0.8f), 10);
        xTxt.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 8), 4);
        xTxt.Rect.Place(UiAnchor.Top, new Vector2(370, 540), new Vector2(260, 140));
        xTxt.Wrap = false;
        panel.xTxt = xTxt;
        panel.xTxtAnimator = PopAnimation.AddTo(xTxt.SceneObject, 0.6f, hideAtEnd: false);
        xTxt.SceneObject.SetActive(false);

        // The multiplier bar with its sweeping arrow.
        var bar = UiFactory.Rect(card, "MultiplierBar");
        bar.Place(UiAnchor.Top, new Vector2(0, 790), new Vector2(840, 110));
        var multiplier = MultiplierBar.AddTo(bar.SceneObject);
        var track = UiFactory.Panel(bar, UiTheme.Ink.WithAlpha(0.12f), 40, shadow: false, name: "Track");
        track.RaycastTarget = false;
        multiplier.track = track.Rect;
        var cells = new List<Image>();
        var n = MultiplierBar.Multipliers.Length;
        var cellWidth = 840f / n;
        for (var i = 0; i < n; i++)
        {
            var value = MultiplierBar.Multipliers[i];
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
        multiplier.cells = [.. cells];
        var arrow = UiFactory.Icon(bar, IconKind.Arrow, UiTheme.Ink, "Pointer");
        arrow.Rotation = 90;
        arrow.Rect.Place(UiAnchor.Top, new Vector2(0, -70), new Vector2(80, 80));
        multiplier.arrow = arrow.Rect;
        multiplier.events.changedEvent = panel.XChanged;
        panel.xWithArrow = bar.SceneObject;
        panel.xRewardAnimator = multiplier;

        // X, No thanks and Next share the bottom of the card.
        var getX = UiFactory.Button(card, "+0", UiTheme.Green, IconKind.Video, panel.OnClickXButton, "GetX");
        getX.Rect.Place(UiAnchor.Bottom, new Vector2(0, -125), new Vector2(620, 190));
        getX.Label!.FontSize = 84;
        panel.getxButton = getX;
        panel.getXTxt = getX.Label;
        var noThanks = UiFactory.Button(card, "", UiTheme.Paper, onClick: panel.OnClickNoThanksButton, name: "NoThanks");
        noThanks.Background!.Gloss = false;
        noThanks.Background.Color = UiColor.Clear;
        noThanks.Background.Depth = 0;
        noThanks.Background.Shadow = null;
        noThanks.Label!.Color = UiTheme.Grey.Shade(0.8f);
        noThanks.Label.Shadow = null;
        noThanks.Label.FontSize = 48;
        noThanks.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(620, 100));
        panel.noTnxBtn = noThanks;
        panel.getPluseTxt = noThanks.Label;
        var next = UiFactory.Button(card, c.T("l_next"), UiTheme.Green, IconKind.Play, panel.OnClickNextButton, "Next");
        next.Rect.Place(UiAnchor.Bottom, new Vector2(0, -100), new Vector2(620, 200));
        next.Label!.FontSize = 88;
        panel.nextBtn = next;

        // Retry and home under the card.
        var retry = UiFactory.IconButton(view, IconKind.Retry, UiTheme.Blue, ROUND, panel.OnClickRetryButton, "CompleteRetry");
        retry.Rect.Place(UiAnchor.Bottom, new Vector2(-110, -BOTTOM + 60), new Vector2(ROUND, ROUND));
        var home = UiFactory.IconButton(view, IconKind.Home, UiTheme.Blue, ROUND, c.Flow.MainMenu, "CompleteHome");
        home.Rect.Place(UiAnchor.Bottom, new Vector2(110, -BOTTOM + 60), new Vector2(ROUND, ROUND));
        return view;
    }

    // ---- failure ----

    private static RectTransform FailView(Context c)
    {
        var views = c.Views;
        var view = UiFactory.Rect(c.Safe, "FailView");
        var veil = UiFactory.Image(view, ImageShape.Rectangle, UiTheme.Dim.WithAlpha(0.45f), "Veil");
        veil.Rect.Stretch(-400, -400, -400, -400);
        var card = UiFactory.Panel(view, UiTheme.Paper, name: "Card");
        card.Rect.Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(900, 980));
        var ribbon = Ribbon(card, UiTheme.Red, "FailRibbon");
        ribbon.Text.Value = c.T("l_lvl_failed");

        var broken = UiFactory.Rect(card, "Broken");
        broken.Place(UiAnchor.Top, new Vector2(0, 170), new Vector2(420, 220));
        var beamLeft = UiFactory.Icon(broken, IconKind.BeamWood, name: "BeamLeft");
        beamLeft.Rotation = 20;
        beamLeft.Rect.Place(UiAnchor.Left, new Vector2(0, 20), new Vector2(220, 220));
        var beamRight = UiFactory.Icon(broken, IconKind.BeamWood, name: "BeamRight");
        beamRight.Rotation = -20;
        beamRight.Rect.Place(UiAnchor.Right, new Vector2(0, 20), new Vector2(220, 220));

        var text = UiFactory.Text(card, c.T("l_fail_text"), 52, UiTheme.Ink.WithAlpha(0.8f), bold: true, name: "FailText");
        text.Rect.StretchWidth(400, 140, 70, 70);

        var retry = UiFactory.Button(card, c.T("l_retry"), UiTheme.Orange, IconKind.Retry, c.Flow.Restart, "Retry");
        retry.Rect.Place(UiAnchor.Bottom, new Vector2(0, -250), new Vector2(620, 200));
        retry.Label!.FontSize = 84;

        // The skip offers ride on the fail view: one for main levels, one for fall levels.
        views.skipStageView = SkipButton(card, c, "SkipStage").SceneObject;
        views.skipStageViewFall = SkipButton(card, c, "SkipStageFall").SceneObject;

        var home = UiFactory.IconButton(view, IconKind.Home, UiTheme.Blue, ROUND, c.Flow.MainMenu, "FailHome");
        home.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM + 30), new Vector2(ROUND, ROUND));
        view.SceneObject.SetActive(false);
        return view;
    }

    private static Button SkipButton(Image card, Context c, string name)
    {
        var skip = UiFactory.Button(card, c.T("l_skip"), UiTheme.Purple, IconKind.Video, c.Flow.SkipLevel, name);
        skip.Rect.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(620, 160));
        skip.Label!.FontSize = 62;
        skip.SceneObject.SetActive(false);
        return skip;
    }

    // ---- panels of the later features ----

    private static void Panels(Context c)
    {
        var views = c.Views;
        views.shopView = Panel(c, "ShopPanel", "l_shop", UiTheme.Orange, IconKind.Cart, c.Flow.CloseShop);
        views.levelsPanelView = Panel(c, "LevelsPanel", "l_levels", UiTheme.Purple, IconKind.Star, views.HideLevelsPanel);
        views.famousLevelsPanel = Panel(c, "FamousLevelsPanel", "l_famous_levels", UiTheme.Blue, IconKind.Trophy, views.HideFamousLevelsPanel);
        views.fallModeStageSelectionView = Panel(c, "FallModeSelection", "l_fall_mode", UiTheme.Red, IconKind.Arrow, c.Flow.MainMenu);
        views.fallUnlockRVView = Panel(c, "FallUnlockPanel", "l_fall_unlock", UiTheme.Red, IconKind.Lock, null);
        views.rankView = Panel(c, "RankPanel", "l_rank", UiTheme.Purple, IconKind.Person, c.Flow.NextLevel);
        Panel(c, "LeaguePanel", "l_league", UiTheme.Yellow.Shade(0.9f), IconKind.Person, null);
        Panel(c, "DailyRewardPanel", "l_daily", UiTheme.Green, IconKind.Gift, null);
        Panel(c, "GiftPanel", "l_gift", UiTheme.Green, IconKind.Gift, null);
    }

    // A titled card over a veil; its close control runs onClose (after hiding the panel when none is given).
    private static SceneObject Panel(Context c, string name, string titleKey, Vector4 color, IconKind icon, Action? onClose)
    {
        var popup = UiFactory.Popup(c.Safe, c.T(titleKey), new Vector2(940, 1320), color, name: name);
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var art = UiFactory.Icon(popup.Body, icon, icon is IconKind.Arrow or IconKind.Cart or IconKind.Person ? color : null, "Art");
        art.Rect.Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(380, 380));
        if (icon == IconKind.Arrow)
            art.Rotation = 90;
        art.Rect.Alpha = 0.35f;
        if (onClose != null)
            popup.Close!.OnClick += onClose;
        popup.Hide();
        return popup.Root.SceneObject;
    }

    private static void Open(Context c, string panel)
    {
        var obj = FindInactive(c.Safe.Transform, panel);
        obj?.SetActive(true);
    }

    private static SceneObject? FindInactive(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.SceneObject.Name == name)
                return child.SceneObject;
        }
        return null;
    }

    // ---- the first-level tutorial ----

    private static void TutorialPanel(Context c)
    {
        var popup = UiFactory.Popup(c.Safe, c.T("l_tutorial_title"), new Vector2(920, 1100), UiTheme.Green, closeButton: false, name: "TutorialPanel");
        popup.Dim.Rect.Stretch(-400, -400, -400, -400);
        var steps = new (IconKind Icon, string Key)[] { (IconKind.Hand, "l_tutorial_1"), (IconKind.BeamWood, "l_tutorial_2"), (IconKind.Play, "l_tutorial_3") };
        for (var i = 0; i < steps.Length; i++)
        {
            var row = UiFactory.Panel(popup.Body, UiTheme.PanelBackground, 40, shadow: false, name: $"Step{i + 1}");
            row.Rect.StretchWidth(20 + i * 200, 170, 10, 10);
            row.RaycastTarget = false;
            var icon = UiFactory.Icon(row, steps[i].Icon, steps[i].Icon == IconKind.Play ? UiTheme.Orange : null);
            icon.Rect.Place(UiAnchor.Left, new Vector2(30, 0), new Vector2(120, 120));
            var text = UiFactory.Text(row, c.T(steps[i].Key), 48, UiTheme.Ink, bold: true, align: TextAlign.Start);
            text.Rect.Stretch(180, 10, 30, 10);
        }
        var done = UiFactory.Button(popup.Body, c.T("l_tutorial_done"), UiTheme.Green, IconKind.Check, name: "TutorialDone");
        done.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(600, 180));
        done.OnClick += () =>
        {
            // Finishing or skipping the pages lets the player build.
            EngineRuntime.Current.Store.SetInt(ViewControl.TUTORIAL, 1);
            popup.Hide();
            c.Flow.OnTutorialFinished();
        };
        popup.Hide();
        c.Views.tutorialView = popup.Root.SceneObject;
    }

    // ---- coins ----

    private static void CoinCounter(Context c)
    {
        var counter = UiFactory.Counter(c.Safe, IconKind.Coin, "0", "CoinCounter");
        counter.Rect.Place(UiAnchor.TopRight, new Vector2(-SIDE, TOP + 20), new Vector2(330, 110));
        var coins = new SceneObject("CoinControl", c.Scene).AddComponent<CoinControl>();
        coins.coinTxt = counter.Value;
        coins.coinRootImageTrans = counter.Icon!.Rect;
        c.Views.coinBg = counter.SceneObject;

        // The flights fly over everything but the ads.
        var flights = UiFactory.Canvas("CoinFlights", 600, c.Scene);
        flights.BlocksRaycasts = false;
        PoolerManager.Instance.coinImagePooler ??= new Pooler(() => CoinImage.Create(flights.Rect), flights.Transform);

        var creator = new SceneObject("CoinCreator", c.Scene).AddComponent<CoinCreator>();
        creator.mainCamera = c.Scene.MainCamera;
        creator.coinRootImageTrans = coins.coinRootImageTrans;
        var showerCount = UiFactory.Text(c.Views.gamePlayView!.GetComponent<RectTransform>()!, "", 96, UiTheme.Yellow, bold: true, name: "ShowerCount");
        showerCount.Outline = new UiOutline(UiTheme.Orange.Shade(0.75f), 10);
        showerCount.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + ROUND + 330), new Vector2(600, 130));
        showerCount.Wrap = false;
        creator.coinCountTxt = showerCount;
    }

    // ---- notices ----

    private static void Notices(Context c)
    {
        var canvas = UiFactory.Canvas("Notices", 500, c.Scene);
        canvas.BlocksRaycasts = false;
        var safe = UiFactory.SafeArea(canvas);
        var visuals = new SceneObject("VisualControl", c.Scene).AddComponent<VisualControl>();

        var error = UiFactory.Panel(safe, UiTheme.Red, 50, name: "ErrorNotice");
        error.Rect.Place(UiAnchor.Top, new Vector2(0, 420), new Vector2(940, 190));
        error.Outline = new UiOutline(UiColor.White, 6);
        var errorText = UiFactory.Text(error, "", 52, UiColor.White, bold: true, name: "ErrorText");
        errorText.Rect.Stretch(40, 10, 40, 10);
        errorText.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 3));
        visuals.errorVisualTxt = errorText;
        visuals.errorVisualTxtAnimator = PopAnimation.AddTo(error.SceneObject, 2.2f);
        error.SceneObject.SetActive(false);

        var praise = UiFactory.Text(safe, "", 130, UiTheme.Yellow, bold: true, name: "Praise");
        praise.Outline = new UiOutline(UiTheme.Orange.Shade(0.75f), 14);
        praise.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 12), 6);
        praise.Wrap = false;
        praise.Rect.Place(UiAnchor.Top, new Vector2(0, 160), new Vector2(1000, 170));
        visuals.visualTxt = praise;
        visuals.visualTxtAnimator = PopAnimation.AddTo(praise.SceneObject, 1.8f);
        praise.SceneObject.SetActive(false);

        var video = Pill(safe, IconKind.Video, c.T("l_video_not_ready"), UiTheme.Ink.WithAlpha(0.9f), "VideoNotReady");
        video.Rect.Place(UiAnchor.Center, new Vector2(0, 300), new Vector2(940, 150));
        visuals.videoNotReady = PopAnimation.AddTo(video.SceneObject, 2f);
        video.SceneObject.SetActive(false);

        var alert = UiFactory.Rect(safe, "ModeAlert");
        alert.Place(UiAnchor.Center, new Vector2(0, -120), new Vector2(900, 220));
        var build = ModeBanner(alert, IconKind.BeamWood, c.T("l_build_mode"), UiTheme.Green, "BuildMode");
        var fall = ModeBanner(alert, IconKind.Arrow, c.T("l_fall_mode_alert"), UiTheme.Red, "FallMode");
        visuals.buildModeObj = build.SceneObject;
        visuals.fallModeObj = fall.SceneObject;
        visuals.modeAlertObj = PopAnimation.AddTo(alert.SceneObject, 2.2f);
        alert.SceneObject.SetActive(false);

        var confetti = ConfettiBurst.Build(canvas.Rect);
        confetti.SceneObject.SetActive(false);
        c.Views.confetti = confetti.SceneObject;
    }

    private static Image ModeBanner(RectTransform parent, IconKind icon, string text, Vector4 color, string name)
    {
        var banner = UiFactory.Panel(parent, color, 60, name: name);
        banner.Outline = new UiOutline(UiColor.White, 8);
        banner.Gloss = true;
        var img = UiFactory.Icon(banner, icon);
        img.Rect.Place(UiAnchor.Left, new Vector2(50, 0), new Vector2(140, 140));
        if (icon == IconKind.Arrow)
            img.Rotation = 90;
        var label = UiFactory.Text(banner, text, 84, UiColor.White, bold: true);
        label.Rect.Stretch(220, 0, 40, 0);
        label.Wrap = false;
        label.Shadow = new UiShadow(UiTheme.TextOutline, new Vector2(0, 5));
        return banner;
    }

    // ---- pieces ----

    private static (Image Panel, Text Text) LevelLabel(RectTransform parent, string name, string textName)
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
    private static RectTransform LabelledRound(RectTransform parent, IconKind icon, Vector4 color, string caption, Action onClick, string name)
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

    private static Image Pill(RectTransform parent, IconKind icon, string text, Vector4 color, string name)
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
    private static Image Callout(RectTransform view, IconKind icon, string text, string name)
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

    private static (RectTransform Root, Text Text) Ribbon(Image card, Vector4 color, string name)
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
    private static SceneObject Star(RectTransform parent, Vector2 at, float size, string name)
    {
        var back = UiFactory.Icon(parent, IconKind.Star, UiTheme.Grey.WithAlpha(0.55f), name + "Back");
        back.Rect.Place(UiAnchor.Top, at, new Vector2(size, size));
        var star = UiFactory.Icon(parent, IconKind.Star, name: name);
        star.Rect.Place(UiAnchor.Top, at, new Vector2(size, size));
        return star.SceneObject;
    }

    private static Image Badge(Component parent, string text, Vector4 color, string name)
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
