/*
 * Assembles the main view once from UiFactory pieces and returns its rect, with the tap handlers
 * already wired to the flow, the views and the game's controls. The feature row comes from one
 * table, so a feature's text, icon, colour and action sit together. The parts that change later
 * leave through shared state: the caption and the level indicator go to c.Labels, and the fall
 * mode button goes to c.Views. The game, its level counter and its settings control must exist
 * before the call.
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

/// <summary>The main view: the title, the level indicator, play, settings and the row of features.</summary>
internal static class MainViewLayout
{
    /// <summary>The tint of the league's medal on the buttons that open the board.</summary>
    internal static readonly Vector4 LeagueGold = UiColor.Hex("#FFD84A");

    public static RectTransform Build(ScreenContext c)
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
        indicator.Refresh(c.Game.LevelCounter.Counter);

        var play = UiFactory.Button(view, c.T("l_play"), UiTheme.Green, IconKind.Play, c.Flow.StartGame, "Play");
        play.Rect.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM - 40), new Vector2(680, 220));
        play.Label!.FontSize = 96;

        var settings = UiFactory.IconButton(view, IconKind.Gear, UiTheme.Blue, ROUND, c.Game.SettingsMenuControl.OpenSettings, "Settings");
        settings.Rect.Place(UiAnchor.TopLeft, new Vector2(SIDE, TOP), new Vector2(ROUND, ROUND));

        // The row of features between the indicator and the play button.
        var row = UiFactory.Rect(view, "Features");
        // Play covers 40 to 260 units above BOTTOM, so starting at 320 leaves 60 clear between the
        // two.
        row.Place(UiAnchor.Bottom, new Vector2(0, -BOTTOM - 320), new Vector2(1040, 210));
        var views = c.Views;
        // The names double as keys: the league filter and the checks in the loop compare them, so
        // a rename has to be made there too. The lambdas look up the daily reward control and the
        // board at the tap, and without a board the league tap does nothing.
        var features = new (string Key, IconKind Icon, Vector4 Color, string Name, Action OnClick)[]
        {
            ("l_shop", IconKind.Cart, UiTheme.Orange, "ShopButton", c.Flow.OpenShop),
            ("l_levels", IconKind.Star, UiTheme.Purple, "LevelsButton", views.ShowLevelsPanel),
            ("l_famous_levels", IconKind.Bridge, UiTheme.Blue, "FamousButton", views.ShowFamousLevelsPanel),
            ("l_daily", IconKind.Gift, UiTheme.Green, "DailyButton", () => c.Game.DailyRewardControl.OpenFromButton()),
            ("l_league", IconKind.Medal, UiTheme.Yellow.Shade(0.92f), "LeagueButton", () => c.Board?.ShowLeaderBoard()),
            ("l_fall_mode", IconKind.Arrow, UiTheme.Red, "FallModeButtonMain", () => c.Flow.FallModeSelectionView(true)),
        };
        // The cohort without a league has no board to open.
        if (c.Game.ABTest.IsCOUNTER_C13())
            features = [.. features.Where(f => f.Name != "LeagueButton")];
        for (var i = 0; i < features.Length; i++)
        {
            var f = features[i];
            var button = LabelledRound(row, f.Icon, f.Color, c.T(f.Key), f.OnClick, f.Name);
            // Centres the row for whatever count remains, one button per 172 units. Six buttons
            // run from -430 to 430 and five from -344 to 344; the 2f keeps the half step an even
            // count needs.
            button.Place(UiAnchor.Center, new Vector2((i - (features.Length - 1) / 2f) * 172, 0), new Vector2(168, 210));
            if (f.Icon == IconKind.Arrow)
                button.SceneObject.GetComponentInChildren<Button>()!.IconImage!.Rotation = 90;
            if (f.Name == "FallModeButtonMain")
                views.fallModeBtnMain = button.SceneObject;
            if (f.Name == "LeagueButton")
                button.SceneObject.GetComponentInChildren<Button>()!.IconImage!.Color = LeagueGold;
        }

        c.Labels.menuLevelTxt = caption;
        c.Labels.indicator = indicator;
        return view;
    }
}
