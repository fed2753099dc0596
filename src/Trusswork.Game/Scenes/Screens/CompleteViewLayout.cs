/*
 * Builds the level complete screen, switched off, and fills the fields of the panel component that
 * runs it. Pieces for different situations are all built here, some on the same spot, and the
 * panel is given each of them to show or hide. Texts that depend on the result start empty or at
 * zero. The panel is also stored on the flow, where the boosters look for it to add the double
 * reward source, so this has to run before them.
 */
using System.Numerics;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;
using static Trusswork.Game.Scenes.Screens.ScreenPieces;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The level complete screen: the ribbon, the stars, the reward, the multiplier bar and the controls under it.</summary>
internal static class CompleteViewLayout
{
    public static RectTransform Build(ScreenContext c)
    {
        var view = UiFactory.Rect(c.Safe, "CompleteView");
        // Switched off before the component and its pieces are added, so the view is not on while
        // the panel's fields are still unset.
        view.SceneObject.SetActive(false);
        var veil = UiFactory.Image(view, ImageShape.Rectangle, UiTheme.Dim.WithAlpha(0.45f), "Veil");
        // Reaches 400 units past the view on every side, to veil the screen outside the safe area
        // as well.
        veil.Rect.Stretch(-400, -400, -400, -400);
        var panel = view.SceneObject.AddComponent<LevelCompletePanel>();
        c.Flow.levelCompletePanel = panel;
        // A main level pays by the difficulty of the level built now, which the level progression keeps.
        panel.difficultySource = () => c.Game.LevelControl.currentLevelDifficult;

        var card = UiFactory.Panel(view, UiTheme.Paper, name: "Card");
        card.Rect.Place(UiAnchor.Center, new Vector2(0, 10), new Vector2(960, 1240));

        // The ribbon with the level's name, one per mode.
        var normal = Ribbon(card, UiTheme.Orange, "IndicatorNormal");
        panel.lvlCompletedTxt = normal.Text;
        // Both ribbons are built on the same card, and the panel gets both roots to pick the one
        // for the mode. What hangs from a root, such as the strip or the fall badge below, comes
        // and goes with it.
        var fall = Ribbon(card, UiTheme.Red, "IndicatorFall");
        panel.lvlFallCompletedTxt = fall.Text;
        panel.indicatorNormalMode = normal.Root.SceneObject;
        panel.indicatorFallMode = fall.Root.SceneObject;

        // Three stars: the middle one for the completion, the sides for the two budget stars.
        var stars = UiFactory.Rect(card, "Stars").StretchWidth(125, 220);
        var left = Star(stars, new Vector2(-220, 30), 170, "EarnedStar1");
        // The result is dropped because this star stands for the completion itself; only the two
        // side stars are handed to the panel.
        Star(stars, new Vector2(0, 0), 220, "StarMiddle");
        var right = Star(stars, new Vector2(220, 30), 170, "EarnedStar2");
        panel.star1 = left;
        panel.star2 = right;

        // The next block of levels, with the one just done checked; fall levels show a badge instead.
        var strip = UiFactory.Rect(normal.Root, "IndicatorStrip");
        strip.Place(UiAnchor.Top, new Vector2(0, 365), new Vector2(960, 170));
        // The strip is laid out at 960 by 170 and drawn at 768 by 136, so it keeps clear of the
        // edges of the 960 wide card.
        strip.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        panel.lvlIndicator = LevelIndicatorView.Build(strip);
        var fallBadge = Pill(fall.Root, IconKind.Arrow, c.T("l_fall_mode"), UiTheme.Red.Shade(0.9f), "FallBadge");
        fallBadge.Rect.Place(UiAnchor.Top, new Vector2(0, 385), new Vector2(520, 120));

        // The reward, counted up.
        var reward = UiFactory.Panel(card, UiTheme.PanelBackground, 60, shadow: false, name: "Reward");
        reward.Rect.Place(UiAnchor.Top, new Vector2(0, 535), new Vector2(560, 150));
        var coinIcon = UiFactory.Icon(reward, IconKind.Coin, name: "RewardCoin");
        coinIcon.Rect.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(120, 120));
        // The panel keeps the icon's rectangle, so it knows where on the screen the reward's coin
        // is.
        panel.coinTrans = coinIcon.Rect;
        var coinTxt = UiFactory.Text(reward, "0", 100, UiTheme.Ink, bold: true, align: TextAlign.Start, name: "RewardCount");
        coinTxt.Rect.Stretch(190, 0, 30, 0);
        coinTxt.Wrap = false;
        panel.coinTxt = coinTxt;
        var x2 = Badge(reward, "x2", UiTheme.Purple, "DoubleBadge");
        x2.Rect.Place(UiAnchor.TopRight, new Vector2(40, -40), new Vector2(130, 90));
        // Built visible; whether the reward was doubled is for the panel to decide, through this
        // object.
        panel.x2RewardObj = x2.SceneObject;
        var xTxt = UiFactory.Text(card, "", 110, UiTheme.Yellow, bold: true, name: "GrantedMultiplier");
        xTxt.Outline = new UiOutline(UiTheme.Orange.Shade(0.8f), 10);
        xTxt.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, 8), 4);
        xTxt.Rect.Place(UiAnchor.Top, new Vector2(370, 540), new Vector2(260, 140));
        xTxt.Wrap = false;
        panel.xTxt = xTxt;
        // The multiplier has to stay readable after it has popped in, so the animation does not
        // hide it at its end.
        panel.xTxtAnimator = PopAnimation.AddTo(xTxt.SceneObject, 0.6f, hideAtEnd: false);
        xTxt.SceneObject.SetActive(false);

        // The multiplier bar with its sweeping arrow.
        var multiplier = MultiplierBarPiece(card, 790, "MultiplierBar");
        // Set by assignment, so the panel is the one receiver; a second listener would have to be
        // chained, not assigned here.
        multiplier.events.changedEvent = panel.XChanged;
        panel.xWithArrow = multiplier.SceneObject;
        // The same piece is handed over twice: its object for showing and hiding the bar, and the
        // component for driving the arrow.
        panel.xRewardAnimator = multiplier;

        // X, No thanks and Next share the bottom of the card.
        var getX = UiFactory.Button(card, "+0", UiTheme.Green, IconKind.Video, panel.OnClickXButton, "GetX");
        // Covers 125 to 315 units above the bottom edge and No thanks covers 10 to 110, so these
        // two can be shown together. Next covers 100 to 300 and would overlap both, so it must not
        // be visible with them.
        getX.Rect.Place(UiAnchor.Bottom, new Vector2(0, -125), new Vector2(620, 190));
        getX.Label!.FontSize = 84;
        panel.getxButton = getX;
        panel.getXTxt = getX.Label;
        var noThanks = UiFactory.Button(card, "", UiTheme.Paper, onClick: panel.OnClickNoThanksButton, name: "NoThanks");
        // The next lines strip the button down to bare text: no gloss, colour, depth or shadow. It
        // remains a button, with its full area to tap.
        noThanks.Background!.Gloss = false;
        noThanks.Background.Color = UiColor.Clear;
        noThanks.Background.Depth = 0;
        noThanks.Background.Shadow = null;
        noThanks.Label!.Color = UiTheme.Grey.Shade(0.8f);
        noThanks.Label.Shadow = null;
        noThanks.Label.FontSize = 48;
        noThanks.Rect.Place(UiAnchor.Bottom, new Vector2(0, -10), new Vector2(620, 100));
        panel.noTnxBtn = noThanks;
        // The label is handed over on its own, because the panel writes its text and it is built
        // empty.
        panel.getPluseTxt = noThanks.Label;
        var next = UiFactory.Button(card, c.T("l_next"), UiTheme.Green, IconKind.Play, panel.OnClickNextButton, "Next");
        next.Rect.Place(UiAnchor.Bottom, new Vector2(0, -100), new Vector2(620, 200));
        next.Label!.FontSize = 88;
        panel.nextBtn = next;

        // Retry and home under the card.
        var retry = UiFactory.IconButton(view, IconKind.Retry, UiTheme.Blue, ROUND, panel.OnClickRetryButton, "CompleteRetry");
        // Retry and home sit 110 units left and right of the middle, which puts their centres 220
        // apart.
        retry.Rect.Place(UiAnchor.Bottom, new Vector2(-110, -BOTTOM + 60), new Vector2(ROUND, ROUND));
        // Home goes straight to the flow, while the other buttons here go through the panel.
        var home = UiFactory.IconButton(view, IconKind.Home, UiTheme.Blue, ROUND, c.Flow.MainMenu, "CompleteHome");
        home.Rect.Place(UiAnchor.Bottom, new Vector2(110, -BOTTOM + 60), new Vector2(ROUND, ROUND));
        return view;
    }
}
