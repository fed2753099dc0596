/*
 * Checks when the rating prompt is asked for after a level end, and how it and interstitials keep
 * out of each other's way. CompleteLevelThree brings a scene to its complete screen and
 * LeaveCompleteScreen walks out of it through NoThanks and Next. The list returned with the scene
 * gets one entry for each rating request. The caller owns that scene and disposes it.
 */
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Services;

public sealed class LevelEndRequestsTests
{
    // Level 3 solved in the main scene, its complete screen up.
    private static (MainScene Main, List<string> Asked) CompleteLevelThree()
    {
        // The counter holds the last level done, so 2 makes level 3 the current one, and it reads
        // 3 once that is finished.
        var main = new MainScene(counter: 2);
        var asked = new List<string>();
        // The text is chosen inside the handler, at the moment of the request, so it records
        // whether the complete screen was still up then.
        main.Sdk.RatingRequested += () => asked.Add(main.IsShown("CompleteView") ? "over the complete screen" : "after it");
        main.Headless.StartLevel(3).ShowHint(int.MaxValue);
        main.Game.GameController.Go();
        Assert.True(main.Host.RunUntil(() => main.Game.Status.status == GameStatusEnum.COMPLETE, 7));
        main.Host.RunUntil(() => main.Scene.Find("NoThanks") is { ActiveInHierarchy: true }, 5);
        return (main, asked);
    }

    private static void LeaveCompleteScreen(MainScene main)
    {
        main.Tap("NoThanks");
        Assert.True(main.Host.RunUntil(() => main.Scene.Find("Next") is { ActiveInHierarchy: true }, 5), "no Next");
        // Called whether or not an interstitial is up, so the same path serves tests with and
        // without ads.
        main.Sdk.CloseInterstitial();
        main.Host.Frames(2);
        main.Tap("Next");
        main.Host.Frames(2);
        // What came with Next is closed as a player would close it.
        main.Sdk.CloseInterstitial();
        main.Host.Seconds(2);
    }

    [Fact]
    public void The_rating_prompt_waits_for_the_complete_screen_to_go_and_then_comes_once()
    {
        var (main, asked) = CompleteLevelThree();
        // Waiting two seconds beyond the delay shows that the complete screen holds the prompt
        // back, not the delay.
        using var _ = main;
        // No interstitial may show in this test: the first only comes half a minute after launch.
        main.Host.Seconds(LevelEndRequests.RATING_DELAY + 2);
        Assert.Empty(asked);

        LeaveCompleteScreen(main);

        Assert.Equal(["after it"], asked);
        Assert.True(main.Sdk.IsRatingPromptOpen);
        Assert.False(main.IsShown("CompleteView"));
    }

    [Fact]
    public void After_a_level_end_with_an_interstitial_the_prompt_waits_for_one_without()
    {
        var (main, asked) = CompleteLevelThree();
        using var _ = main;
        // Limits of -1 hold nothing back, so an interstitial can come at this level end and the
        // prompt has to give way.
        main.Sdk.SetInterstitialLimits(-1, -1, -1, -1, -1, -1f);

        LeaveCompleteScreen(main);
        Assert.Empty(asked);
        Assert.True(main.Headless.Host.Runtime.Store.GetInt(LevelCounter.KEY) == 3);

        // Level 4 ends with no interstitial allowed: now the prompt comes, after its complete screen.
        main.Sdk.SetInterstitialLimits(1000, 1000, 1000, 1000, 1000, 1000f);
        main.Headless.StartLevel(4).ShowHint(int.MaxValue);
        main.Game.GameController.Go();
        Assert.True(main.Host.RunUntil(() => main.Game.Status.status == GameStatusEnum.COMPLETE, 7));
        Assert.True(main.Host.RunUntil(() => main.Scene.Find("NoThanks") is { ActiveInHierarchy: true }, 5), "no NoThanks");
        main.Host.Seconds(3);
        Assert.Empty(asked);
        LeaveCompleteScreen(main);

        Assert.Equal(["after it"], asked);
    }

    [Fact]
    public void No_interstitial_shows_while_the_rating_prompt_is_open()
    {
        using var main = new MainScene();
        main.Sdk.SetInterstitialLimits(-1, -1, -1, -1, -1, -1f);
        main.Sdk.RequestRating();

        main.Sdk.PlayInterstitial("Reset");

        Assert.Null(main.Sdk.InterstitialPlacement);
        // The request is still announced when nothing is shown, so the list has it while the
        // placement stays null.
        Assert.Contains("Reset", main.Interstitials);
    }
}
