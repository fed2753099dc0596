using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;
using static Trusswork.Game.Scenes.Screens.ScreenPieces;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The panels of the features behind the main view (shop, level lists, rank, league, daily reward, gift).</summary>
internal static class FeaturePanelsLayout
{
    public static void Build(ScreenContext c)
    {
        var views = c.Views;
        views.shopView = ShopLayout.Build(c);
        views.levelsPanelView = LevelsPanelLayout.Build(c);
        views.famousLevelsPanel = Panel(c, "FamousLevelsPanel", "l_famous_levels", UiTheme.Blue, IconKind.Trophy, views.HideFamousLevelsPanel);
        views.rankView = Panel(c, "RankPanel", "l_rank", UiTheme.Purple, IconKind.Person, c.Flow.NextLevel);
        Panel(c, "LeaguePanel", "l_league", UiTheme.Yellow.Shade(0.9f), IconKind.Person, null);
        DailyRewardLayout.Build(c);
        GiftLayout.Build(c);
    }

    // A titled card over a veil; its close control runs onClose (after hiding the panel when none is given).
    private static SceneObject Panel(ScreenContext c, string name, string titleKey, Vector4 color, IconKind icon, Action? onClose)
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
}
