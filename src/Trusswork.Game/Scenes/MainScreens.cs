using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Scenes.Screens;
using Trusswork.Game.Services;

namespace Trusswork.Game.Scenes;

/// <summary>
/// The screens of the main scene, built in code and bound to the view, notice, coin and flow controllers; each
/// screen is laid out in its own file under <c>Screens/</c>. Everything is laid out in the safe area and anchored to
/// the edge it belongs to, so a resized window keeps bars at the edges and cards in the middle.
/// </summary>
internal static class MainScreens
{
    public static void Build(Scene scene, Canvas canvas, RectTransform safe, GameController flow, MonetisationSdk sdk, Camera camera,
        EconomyContent economy)
    {
        var views = new SceneObject("ViewControl", scene).AddComponent<ViewControl>();
        views.mainCamera = camera;
        var labels = new SceneObject("LevelLabels", scene).AddComponent<LevelLabels>();
        var (board, profile) = League(scene);
        var famous = new SceneObject("FamousControl", scene).AddComponent<FamousControl>();
        var tutorial = new SceneObject("Tutorial", scene).AddComponent<Tutorial>();
        var c = new ScreenContext(scene, canvas, safe, flow, sdk, views, labels, economy) { Board = board };

        views.mainView = MainViewLayout.Build(c).SceneObject;
        var gameplay = GameplayViewLayout.Build(c);
        views.gamePlayView = gameplay.SceneObject;
        InsightLayout.Build(c, gameplay);
        var fallView = FallModeViewLayout.Build(c);
        views.fallModePlayView = fallView.SceneObject;
        FallModeHudLayout.Build(c, fallView);
        HintButtonLayout.Build(c, fallView);
        views.completeView = CompleteViewLayout.Build(c).SceneObject;
        views.failView = FailViewLayout.Build(c).SceneObject;
        BoostersLayout.BuildControllers(c);
        FallModeSelectionLayout.Build(c);
        TutorialLayout.Build(c, tutorial);
        // The feature panels come after the league's and the landmarks': a daily reward offered on the same start
        // that opens the board lies on top of it.
        RankViewLayout.Build(c);
        FamousPanelLayout.Build(c, famous, c.Game.LevelControl._famousLevels.Length);
        LeaderBoardLayout.Build(c, board, profile);
        ProfileLayout.Build(c, profile);
        FeaturePanelsLayout.Build(c);
        BattleLayout.Build(c);
        CoinCounterLayout.Build(c);
        ShopLayout.FollowCoins(c.Game);
        BoostersLayout.Build(c);
        TutorialPanelLayout.Build(c);
        HelpersPanelLayout.Build(c, c.Game.SettingsMenuControl.BuildPanel(canvas));
        NoticesLayout.Build(c);
    }

    // The league's controllers, given the content and each other before they wake.
    private static (LeaderBoardControl Board, ProfileControl Profile) League(Scene scene)
    {
        var profile = new SceneObject("ProfileControl", scene).AddComponent<ProfileControl>();
        var boardObject = new SceneObject("LeaderBoardControl", scene);
        boardObject.SetActive(false);
        var board = boardObject.AddComponent<LeaderBoardControl>();
        board.definition = board.Game.League;
        board.profile = profile;
        profile.board = board;
        boardObject.SetActive(true);
        return (board, profile);
    }
}
