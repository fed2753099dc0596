using System.Numerics;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;
using static Trusswork.Game.Scenes.Screens.ScreenPieces;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The gameplay view: the level label, home, Go and reset, the slots the building controls fill, and the introductions.</summary>
internal static class GameplayViewLayout
{
    public static RectTransform Build(ScreenContext c)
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
}
