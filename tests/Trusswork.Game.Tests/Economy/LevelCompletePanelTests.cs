using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Flow;
using S = Trusswork.Game.Core.GameStatusEnum;

namespace Trusswork.Game.Tests.Economy;

public sealed class LevelCompletePanelTests : IDisposable
{
    private const string MAIN_FALL_COHORT = "COUNTER_C13";

    private MainScene main = null!;

    public void Dispose() => main?.Dispose();

    private GameController Flow => main.Game.GameController;
    private LevelCompletePanel Panel => Flow.levelCompletePanel!;
    private int Coins => main.Game.CoinControl.coin;

    // The game at a level, with its difficulty and budget stars, brought to the complete screen.
    private void Complete(int counter = 5, int difficulty = 1, bool star1 = true, bool star2 = true, bool doubled = false,
        string? cohort = null)
    {
        main = new MainScene(counter: counter, cohort: cohort, beforeStart: MainScene.DayOneClaimed);
        main.Game.BudgetStars.Star1Source = () => star1;
        main.Game.BudgetStars.Star2Source = () => star2;
        Panel.difficultySource = () => (LevelDifficult)difficulty;
        Panel.doubleRewardSource = () => doubled;
        Flow.StartGame();
        RunStates.Enter(main.Game, S.PLAYING);
        Flow.Go();
        Flow.LevelCompleted();
        main.Host.Frame();
    }

    // Difficulty, star 1 lit, star 2 lit, score.
    [Theory]
    [InlineData(0, false, false, 5)]
    [InlineData(0, true, false, 10)]
    [InlineData(1, true, true, 30)]
    [InlineData(2, true, true, 45)]
    [InlineData(2, true, false, 30)]
    public void A_main_level_pays_by_difficulty_and_budget_stars(int difficulty, bool star1, bool star2, int score)
    {
        Complete(difficulty: difficulty, star1: star1, star2: star2);

        Assert.Equal(score, Panel.GetScore());
        Assert.Equal(score, Panel.coin);
        Assert.Equal(1 + (star1 ? 1 : 0) + (star2 ? 1 : 0), Panel.GetStarCount());
        Assert.Equal(star1, main.IsShown("EarnedStar1"));
        Assert.Equal(star2, main.IsShown("EarnedStar2"));
    }

    [Fact]
    public void A_bonus_level_pays_its_shower_plus_ten()
    {
        Complete(counter: 4);
        main.Game.CoinCreator.createdCoinCount = 6 * 12;

        Assert.True(Flow.IsBonusLevel());
        Assert.Equal(82, Panel.GetScore());
    }

    // Cohort, landmark, score of a fall level.
    [Theory]
    [InlineData(null, false, 100)]
    [InlineData(MAIN_FALL_COHORT, false, 45)]
    [InlineData(null, true, 50)]
    public void A_fall_level_pays_a_fixed_reward(string? cohort, bool famous, int score)
    {
        main = new MainScene(counter: 5, cohort: cohort);
        if (famous)
            Flow.InitFamousLevel(8, isMain: false);
        else
            Flow.FallMode(3);
        main.Host.Seconds(0.2);

        Flow.GameOver();
        main.Host.Frame();

        Assert.True(main.IsShown("CompleteView"));
        Assert.Equal(score, Panel.GetScore());
        Assert.True(main.IsShown("EarnedStar1"));
        Assert.True(main.IsShown("EarnedStar2"));
        Assert.Equal(cohort == null, main.IsShown("IndicatorFall"));
    }

    [Fact]
    public void In_the_alternating_cohort_both_stars_show_whatever_the_budget()
    {
        Complete(star1: false, star2: false, cohort: MAIN_FALL_COHORT);

        Assert.True(main.IsShown("EarnedStar1"));
        Assert.True(main.IsShown("EarnedStar2"));
        Assert.Equal(5 * 1 + 5, Panel.GetScore());
    }

    [Fact]
    public void The_screen_names_the_level_and_checks_it_in_the_next_block()
    {
        Complete(counter: 6);

        Assert.Equal("Level 7 complete!", Panel.lvlCompletedTxt!.Value);
        Assert.Equal("No thanks, just 30", Panel.getPluseTxt!.Value);
        Assert.True(main.IsShown("IndicatorNormal"));
        Assert.False(main.IsShown("IndicatorFall"));
        var indicator = Panel.lvlIndicator!;
        Assert.Equal("6", indicator.lvlIndicatorTxts[0].Value);
        Assert.True(indicator.IsChecked(1));
        Assert.False(indicator.IsChecked(2));
    }

    [Fact]
    public void The_reward_counts_up_in_tenths_after_two_seconds()
    {
        Complete();
        var seen = new List<string>();

        for (var i = 0; i < 4 * 60; i++)
        {
            main.Host.Frame();
            if (seen.Count == 0 || seen[^1] != Panel.coinTxt!.Value)
                seen.Add(Panel.coinTxt!.Value);
        }

        Assert.Equal(["0", "3", "6", "9", "12", "15", "18", "21", "24", "27", "30"], seen);
    }

    [Fact]
    public void No_thanks_grants_the_plain_reward_once_and_next_adds_nothing()
    {
        Complete();
        var before = Coins;
        Assert.False(Panel.noTnxBtn!.SceneObject.ActiveSelf);
        main.Host.Seconds(LevelCompletePanel.NO_THANKS_DELAY + 0.1);

        Panel.noTnxBtn.Click();
        Assert.Equal(before + 30, Coins);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
        Assert.True(Panel.nextBtn!.SceneObject.ActiveSelf);
        Panel.nextBtn.Click();

        Assert.Equal(before + 30, Coins);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
        Assert.Equal(S.PLAYING, main.Game.Status.status);
        Assert.Contains("Get+ lvlcompMain", main.Interstitials);
        Assert.Contains("Next lvlcompMain", main.Interstitials);
    }

    [Fact]
    public void The_multiplier_under_the_arrow_times_the_doubled_reward_is_granted_after_the_video()
    {
        Complete(doubled: true);
        var before = Coins;
        Assert.Equal(60, Panel.coin);
        Assert.True(main.IsShown("DoubleBadge"));
        Assert.True(main.Host.RunUntil(() => Panel.lastX == 3, 5));
        Assert.Equal("+180", Panel.getXTxt!.Value);

        Panel.getxButton!.Click();
        main.Host.Seconds(1.5);
        Assert.Equal(3, Panel.lastX);
        Assert.False(Panel.getxButton.Interactable);
        Assert.Equal(before, Coins);
        main.Host.Seconds(5);

        Assert.Equal(before + 180, Coins);
        Assert.Equal("180", Panel.coinTxt!.Value);
        Assert.Equal("3x", Panel.xTxt!.Value);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
        Panel.nextBtn!.Click();
        Assert.Equal(before + 180, Coins);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
    }

    [Fact]
    public void The_arrow_reports_every_multiplier_it_enters_in_order()
    {
        Complete();
        var seen = new List<int>();
        Panel.xRewardAnimator!.events.changedEvent += seen.Add;
        Panel.xRewardAnimator.Restart();

        main.Host.Seconds(MultiplierBar.CROSSING * 2);

        Assert.Equal([2, 3, 4, 5, 4, 3, 2, 3, 4, 5, 4, 3, 2], seen.Take(13));
    }

    [Fact]
    public void Without_a_video_the_multiplier_offer_stays_as_it_was()
    {
        Complete();
        main.Sdk.RewardedAvailable = false;
        var before = Coins;

        Panel.getxButton!.Click();
        main.Host.Seconds(2);

        Assert.True(Panel.getxButton.Interactable);
        Assert.True(Panel.getxButton.SceneObject.ActiveSelf);
        Assert.False(Panel.isRewardClicked);
        Assert.Equal(5, main.Game.LevelCounter.Counter);
        Assert.Equal(before, Coins);
        Assert.True(main.IsShown("VideoNotReady"));
    }

    [Fact]
    public void A_video_closed_early_offers_next_which_grants_the_plain_reward()
    {
        Complete();
        var before = Coins;
        Panel.getxButton!.Click();
        main.Host.Seconds(1.1);
        Assert.True(Panel.nextBtn!.SceneObject.ActiveSelf);

        main.Sdk.CloseRewarded();
        Panel.nextBtn.Click();

        Assert.Equal(before + 30, Coins);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
    }

    [Fact]
    public void Home_from_the_screen_moves_the_level_on_once_and_grants_the_plain_reward()
    {
        Complete();
        var before = Coins;

        main.Tap("CompleteHome");
        main.Host.Seconds(1);

        Assert.Equal(S.NONE, main.Game.Status.status);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
        Assert.Equal(before + 30, Coins);
        Assert.Equal(before + 30, main.Host.Runtime.Store.GetInt(CoinControl.KEY));
        Assert.True(main.IsShown("MainView"));
        Assert.False(main.IsShown("CompleteView"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_after_the_reward_was_taken_grants_nothing_more(bool byVideo)
    {
        Complete();
        var before = Coins;
        main.Host.Seconds(LevelCompletePanel.NO_THANKS_DELAY + 0.1);
        if (byVideo)
        {
            Panel.XChanged(3);
            main.Tap("GetX");
            main.WatchVideo();
        }
        else
        {
            main.Tap("NoThanks");
        }
        var granted = Coins - before;

        main.Tap("CompleteHome");

        Assert.Equal(byVideo ? 90 : 30, granted);
        Assert.Equal(before + granted, Coins);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
    }

    [Fact]
    public void Retry_replays_the_level_without_coins()
    {
        Complete();
        var before = Coins;

        Panel.OnClickRetryButton();

        Assert.Equal(S.PLAYING, main.Game.Status.status);
        Assert.Equal(5, main.Game.LevelCounter.Counter);
        Assert.Equal(before, Coins);
        Assert.True(main.IsShown("GameplayView"));
        Assert.Contains("Retry", main.Interstitials);
    }

    [Fact]
    public void No_thanks_right_after_the_video_started_does_not_move_the_level_on_twice()
    {
        Complete();
        main.Host.Seconds(LevelCompletePanel.NO_THANKS_DELAY + 0.1);

        Panel.getxButton!.Click();
        Panel.noTnxBtn!.Click();

        Assert.Equal(6, main.Game.LevelCounter.Counter);
    }

    [Fact]
    public void A_second_showing_grants_again_but_each_only_once()
    {
        Complete();
        var before = Coins;
        Panel.OnClickNoThanksButton();
        Panel.OnClickNoThanksButton();
        Panel.OnClickNextButton();

        RunStates.Enter(main.Game, S.PLAYING);
        Flow.Go();
        Flow.LevelCompleted();
        main.Host.Frame();
        Panel.OnClickNoThanksButton();
        Panel.CollectCoin(5);

        Assert.Equal(before + 60, Coins);
        Assert.Equal(7, main.Game.LevelCounter.Counter);
    }
}
