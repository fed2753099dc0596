/*
 * Builds the view shown during a fall level and returns it inactive, so the caller decides when it
 * appears. The buttons call straight into the flow, while the parts that change later, such as the
 * level text, the league button and the tip, are handed to the shared labels and views. The
 * deletion counter is not made here.
 */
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

/// <summary>The fall-mode view: the fall level label, back, retry and the tip.</summary>
internal static class FallModeViewLayout
{
    public static RectTransform Build(ScreenContext c)
    {
        var views = c.Views;
        var view = UiFactory.Rect(c.Safe, "FallModeView");
        var (_, text) = LevelLabel(view, "FallLevelLabel", "FallLevelText");
        c.Labels.fallLevelTxt = text;

        var back = UiFactory.IconButton(view, IconKind.Arrow, UiTheme.Blue, ROUND, c.Flow.FallModeBackSelection, "FallBack");
        // The same arrow icon serves as a back sign when turned half round.
        back.IconImage!.Rotation = 180;
        back.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE, TOP), new Vector2(ROUND, ROUND));

        var retry = UiFactory.IconButton(view, IconKind.Retry, UiTheme.Orange, 170, c.Flow.Restart, "FallRetry");
        retry.Rect.Place(UiAnchor.BottomRight, new Vector2(-SIDE - 10, -BOTTOM), new Vector2(170, 170));

        // The board is looked up at the moment of the click, so it may be set after the view is
        // built; without one the click does nothing. The button starts hidden and is shown through
        // leaderboardBtnFALL.
        var league = UiFactory.IconButton(view, IconKind.Medal, UiTheme.Yellow.Shade(0.92f), 130, () => c.Board?.ShowLeaderBoard(), "LeagueButtonFall");
        league.IconImage!.Color = MainViewLayout.LeagueGold;
        league.Rect.Place(UiAnchor.TopRight, new Vector2(-SIDE - 10, TOP + ROUND + 190), new Vector2(130, 130));
        league.SceneObject.SetActive(false);
        views.leaderboardBtnFALL = league.SceneObject;

        var tip = Pill(view, IconKind.Hand, c.T("l_tip_fall"), UiTheme.Ink.WithAlpha(0.72f), "FallTip");
        tip.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM - 490), new Vector2(880, 120));
        // Joins the shared group of hints that are hidden together, so this tip needs no handler
        // of its own.
        views.hideGroupOnGP.Add(tip.SceneObject);

        view.SceneObject.SetActive(false);
        return view;
    }
}
