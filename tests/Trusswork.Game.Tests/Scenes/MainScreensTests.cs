/*
 * Walks through the game's screens by tapping named controls in a headless main scene, then checks
 * the game status and which panels show. xUnit makes a new instance of the class for each test, so
 * each starts with a fresh scene at level 6, which Dispose ends. Wins and losses are declared
 * through the GameController, so the tests do not wait for the physics to decide them. The last
 * test measures pixel rectangles to check the layout on several screen sizes.
 */
using System.Drawing;
using Trusswork.Engine.Platform;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Flow;
using S = Trusswork.Game.Core.GameStatusEnum;

namespace Trusswork.Game.Tests.Scenes;

public sealed class MainScreensTests : IDisposable
{
    // Level 6, without the daily reward's first day over it.
    private readonly MainScene main = new(counter: 5, beforeStart: MainScene.DayOneClaimed);

    public void Dispose() => main.Dispose();

    /// <summary>
    /// Taps the middle of the first button found under the panel, so the close control has to come
    /// before any other button there.
    /// </summary>
    private void TapClose(string panel)
    {
        var close = main.Object(panel).GetComponentInChildren<Button>()!;
        var r = close.Rect.GetPixelRect();
        main.Host.Tap(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    private RectangleF Pixels(string name) => main.Object(name).GetComponent<RectTransform>()!.GetPixelRect();

    [Fact]
    public void A_level_is_played_won_and_left_for_the_next_with_taps_alone()
    {
        // The balance is noted before the level starts, so that the reward can be checked as a
        // difference at the end.
        var before = main.Game.CoinControl.coin;
        main.Tap("Play");
        // Both budget stars kept: three times what the level's difficulty pays.
        var reward = 3 * main.Game.Tuning.LevelComplete.ForDifficulty((int)main.Game.LevelControl.currentLevelDifficult);
        // The reward depends on the difficulty, so this pins down which rate the sum above was
        // worked out with.
        Assert.Equal(Trusswork.Game.Content.LevelDifficult.MEDIUM, main.Game.LevelControl.currentLevelDifficult);
        main.Tap("Go");
        main.Game.GameController.LevelCompleted();
        main.Host.Frame();
        Assert.True(main.IsShown("CompleteView"));
        Assert.True(main.IsShown("Confetti"));

        // The control that turns down the offer comes only after a delay; the extra 0.1 seconds
        // gets past its edge.
        main.Host.Seconds(LevelCompletePanel.NO_THANKS_DELAY + 0.1);
        main.Tap("NoThanks");
        main.Tap("Next");

        Assert.Equal(S.PLAYING, main.Game.Status.status);
        Assert.True(main.IsShown("GameplayView"));
        Assert.False(main.IsShown("CompleteView"));
        // The counter goes from 5 to 6, which the label shows as level 7 because level numbers
        // start at 1.
        Assert.Equal(6, main.Game.LevelCounter.Counter);
        Assert.Equal(before + reward, main.Game.CoinControl.coin);
        main.Host.Frame();
        Assert.Equal("Level 7", main.Object("LevelText").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Retry_from_the_fail_view_returns_to_building_with_the_fail_view_gone()
    {
        main.Tap("Play");
        main.Tap("Go");
        main.Game.GameController.GameOver();
        // The fail view comes once the collapse has been seen.
        Assert.True(main.Host.RunUntil(() => main.IsShown("FailView"), FailScreenWait.MAX_WAIT));
        Assert.True(main.IsShown("SkipStage"));

        main.Tap("Retry");

        // Retry goes back to building, so the go control must be there again for another attempt.
        Assert.Equal(S.PLAYING, main.Game.Status.status);
        Assert.False(main.IsShown("FailView"));
        Assert.True(main.IsShown("Go"));
    }

    [Fact]
    public void The_shop_button_opens_the_shop_over_the_menu_and_its_close_brings_the_menu_back()
    {
        main.Tap("ShopButtonIcon");
        Assert.Equal(S.SHOP, main.Game.Status.status);
        Assert.True(main.IsShown("ShopPanel"));
        Assert.False(main.IsShown("MainView"));

        TapClose("ShopPanel");

        Assert.Equal(S.NONE, main.Game.Status.status);
        Assert.False(main.IsShown("ShopPanel"));
        Assert.True(main.IsShown("MainView"));
        // Time must run at normal speed once the shop is closed, or the game behind it would stay
        // slowed or stopped.
        Assert.Equal(1f, main.Host.Runtime.Clock.TimeScale);
    }

    [Theory]
    [InlineData("LevelsButtonIcon", "LevelsPanel")]
    [InlineData("FamousButtonIcon", "FamousLevelsPanel")]
    [InlineData("DailyButtonIcon", "DailyRewardPanel")]
    [InlineData("LeagueButtonIcon", "LeaguePanel")]
    [InlineData("FallModeButtonMainIcon", "FallModeSelection")]
    [InlineData("Settings", "SettingsPanel")]
    public void Every_feature_button_of_the_menu_opens_its_panel(string button, string panel)
    {
        main.Tap(button);

        Assert.True(main.IsShown(panel));
    }

    [Fact]
    public void The_first_level_opens_with_the_tutorial_which_lets_the_player_build_when_closed()
    {
        // Needs a scene of its own, since the shared one starts at level 6 and the tutorial
        // belongs to the first level.
        using var fresh = new MainScene(counter: 0);
        fresh.Tap("Play");
        Assert.Equal(S.TUTORIAL, fresh.Game.Status.status);
        Assert.True(fresh.IsShown("TutorialPanel"));

        fresh.Tap("TutorialDone");

        Assert.Equal(S.PLAYING, fresh.Game.Status.status);
        Assert.False(fresh.IsShown("TutorialPanel"));
        // Closing the tutorial is also remembered in the store, where 1 marks its pages as read.
        Assert.Equal(1, fresh.Host.Runtime.Store.GetInt("TUTORIAL"));
    }

    [Theory]
    [InlineData(1080, 1920, 0)]
    [InlineData(540, 960, 0)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1170, 2532, 140)]
    public void The_top_bar_and_the_go_control_stay_on_screen_apart_and_clear_of_a_notch(int width, int height, int notch)
    {
        main.Host.Screen.Width = width;
        main.Host.Screen.Height = height;
        if (notch > 0)
            main.Host.Screen.SafeAreaOverride = new PixelRect(0, notch, width, height - notch - 60);
        // The screen size and safe area are set before the level opens, and two frames run before
        // anything is measured, so the rectangles belong to the new layout.
        main.Tap("Play");
        RunStates.Enter(main.Game, S.PLAYING);
        main.Host.Frames(2);

        // The allowed area begins under the notch and runs to the bottom of the screen: for the
        // 1170 x 2532 case, from 140 to 2532.
        var screen = new RectangleF(0, notch, width, height - notch);
        string[] controls = ["Home", "LevelLabel", "CoinCounter", "Go", "Reset"];
        foreach (var name in controls)
            Assert.True(screen.Contains(Pixels(name)), $"{name} {Pixels(name)} leaves {screen}");
        // Starting j at i + 1 compares each pair once and no control with itself, ten pairs for
        // the five controls.
        for (var i = 0; i < controls.Length; i++)
        {
            for (var j = i + 1; j < controls.Length; j++)
                Assert.False(Pixels(controls[i]).IntersectsWith(Pixels(controls[j])), $"{controls[i]} overlaps {controls[j]}");
        }
        // Corners stay corners: home at the left edge, the coins at the right.
        Assert.True(Pixels("Home").Left < width * 0.2f);
        // On a 1080 wide screen, home must start left of 216 and the coins must end right of 864.
        Assert.True(Pixels("CoinCounter").Right > width * 0.8f);
    }
}
