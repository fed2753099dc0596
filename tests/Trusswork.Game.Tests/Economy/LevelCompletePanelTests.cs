/*
 * Plays levels to the complete screen and checks the pay, the stars, the progress and what its
 * buttons do afterwards. Most tests go through Complete, which starts a game, fixes the inputs of
 * the reward, notes the balance and completes the level; fall levels and landmarks are set up in
 * their own tests. The rule behind most checks is that the completion itself stores the reward and
 * moves the counter on, so No thanks, Next, Home and Retry must add nothing, and a watched video
 * adds only the difference. Balances are compared with the one noted just before completion.
 */
using Trusswork.Engine.Storage;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Flow;
using S = Trusswork.Game.Core.GameStatusEnum;

namespace Trusswork.Game.Tests.Economy;

public sealed class LevelCompletePanelTests : IDisposable
{
    private const string MAIN_FALL_COHORT = "COUNTER_C13";

    /// <summary>
    /// Set by Complete or by the test itself, so the shortcuts below can be used only after one of
    /// them has run.
    /// </summary>
    private MainScene main = null!;

    public void Dispose() => main?.Dispose();

    private GameController Flow => main.Game.GameController;
    private LevelCompletePanel Panel => Flow.levelCompletePanel!;
    private int Coins => main.Game.CoinControl.coin;

    // The game at a level, with its difficulty and budget stars, brought to the complete screen.
    // The balance before the completion.
    private int before;

    /// <summary>
    /// Takes one level from its start to the first frame of the complete screen. The sources for
    /// stars, difficulty and doubling are replaced before LevelCompleted, because the reward is
    /// worked out from them at that moment. The defaults pay 30 and move the counter from 5 to 6.
    /// </summary>
    private void Complete(int counter = 5, int difficulty = 1, bool star1 = true, bool star2 = true, bool doubled = false,
        string? cohort = null, Action? beforeCompletion = null)
    {
        main = new MainScene(counter: counter, cohort: cohort, beforeStart: MainScene.DayOneClaimed);
        main.Game.BudgetStars.Star1Source = () => star1;
        main.Game.BudgetStars.Star2Source = () => star2;
        Panel.difficultySource = () => (LevelDifficult)difficulty;
        Panel.doubleRewardSource = () => doubled;
        Flow.StartGame();
        RunStates.Enter(main.Game, S.PLAYING);
        Flow.Go();
        // Runs inside the level and ahead of the balance below, so coins it might add are not
        // mistaken for the reward.
        beforeCompletion?.Invoke();
        before = Coins;
        Flow.LevelCompleted();
        main.Host.Frame();
    }

    /// <summary>
    /// Reads the store and not the coin control, so that a test can tell a saved balance from one
    /// held only in memory.
    /// </summary>
    private int Stored => main.Host.Runtime.Store.GetInt(CoinControl.KEY);

    // Difficulty, star 1 lit, star 2 lit, score.
    [Theory]
    [InlineData(0, false, false, 5)]
    [InlineData(0, true, false, 10)]
    [InlineData(1, true, true, 30)]
    [InlineData(2, true, true, 45)]
    [InlineData(2, true, false, 30)]
    public void A_main_level_pays_by_difficulty_and_budget_stars(int difficulty, bool star1, bool star2, int score)
    {
        // The rows follow five coins times the difficulty plus one, times the stars, where
        // finishing counts as one star. Difficulty 2 with one budget star gives 5 × 3 × 2 = 30.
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
        // The shower counts 72 coins and the level adds 10, making 82; difficulty and stars, which
        // would give 30 here, play no part.
        Complete(counter: 4, beforeCompletion: () => main.Game.CoinCreator.createdCoinCount = 6 * 12);

        Assert.True(Flow.IsBonusLevel());
        Assert.Equal(82, Panel.GetScore());
        Assert.Equal(before + 82, Coins);
    }

    // Cohort, landmark, score of a fall level.
    [Theory]
    [InlineData(null, false, 100)]
    [InlineData(MAIN_FALL_COHORT, false, 45)]
    [InlineData(null, true, 50)]
    public void A_fall_level_pays_a_fixed_reward(string? cohort, bool famous, int score)
    {
        // Built without Complete, because a fall level is finished by GameOver, which here leads
        // to the complete screen.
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
        // The fall indicator belongs to games outside the alternating cohort; inside it this level
        // shows none.
        Assert.Equal(cohort == null, main.IsShown("IndicatorFall"));
    }

    [Fact]
    public void In_the_alternating_cohort_both_stars_show_whatever_the_budget()
    {
        Complete(star1: false, star2: false, cohort: MAIN_FALL_COHORT);

        Assert.True(main.IsShown("EarnedStar1"));
        Assert.True(main.IsShown("EarnedStar2"));
        // Showing the stars does not pay for them: difficulty 1 with neither earned still gives 5
        // × 2 × 1 = 10.
        Assert.Equal(5 * 1 + 5, Panel.GetScore());
    }

    [Fact]
    public void The_screen_names_the_level_and_checks_it_in_the_next_block()
    {
        // The counter holds the levels already completed, so 6 means that level 7 is being played.
        Complete(counter: 6);

        Assert.Equal("Level 7 complete!", Panel.lvlCompletedTxt!.Value);
        Assert.Equal("No thanks, just 30", Panel.getPluseTxt!.Value);
        Assert.True(main.IsShown("IndicatorNormal"));
        Assert.False(main.IsShown("IndicatorFall"));
        var indicator = Panel.lvlIndicator!;
        // The block begins at 6, which puts level 7 at index 1 and the level still to be played at
        // index 2.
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
            // Keeps a text only when it differs from the last, so the comparison below is about
            // the order of the values and not the frames they appeared in. A tenth of 30 makes
            // steps of 3.
            if (seen.Count == 0 || seen[^1] != Panel.coinTxt!.Value)
                seen.Add(Panel.coinTxt!.Value);
        }

        Assert.Equal(["0", "3", "6", "9", "12", "15", "18", "21", "24", "27", "30"], seen);
    }

    [Fact]
    public void The_completion_stores_its_reward_and_progress_at_once_and_no_thanks_and_next_add_nothing()
    {
        Complete();
        Assert.Equal(before + 30, Coins);
        Assert.Equal(before + 30, Stored);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
        Assert.True(main.Game.LevelProgressionSender.IsLevelComp(6));
        // The counter on screen catches up once the coins have flown to it.
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), main.Game.CoinControl.coinTxt!.Value);
        // No thanks stays hidden for its delay, and the extra tenth of a second steps safely past
        // that limit.
        Assert.False(Panel.noTnxBtn!.SceneObject.ActiveSelf);
        main.Host.Seconds(LevelCompletePanel.NO_THANKS_DELAY + 0.1);

        Panel.noTnxBtn.Click();
        main.Host.Seconds(3);
        Assert.Equal(before + 30, Coins);
        Assert.Equal((before + 30).ToString(System.Globalization.CultureInfo.InvariantCulture), main.Game.CoinControl.coinTxt!.Value);
        Assert.True(Panel.nextBtn!.SceneObject.ActiveSelf);
        Panel.nextBtn.Click();

        Assert.Equal(before + 30, Coins);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
        Assert.Equal(S.PLAYING, main.Game.Status.status);
        Assert.Contains("Get+ lvlcompMain", main.Interstitials);
        Assert.Contains("Next lvlcompMain", main.Interstitials);
    }

    [Fact]
    public void The_multiplier_video_adds_only_what_it_multiplies_on_top_of_the_stored_reward()
    {
        Complete(doubled: true);
        // The doubling comes first, 30 to 60, and the multiplier then works on the 60.
        Assert.Equal(60, Panel.coin);
        Assert.Equal(before + 60, Stored);
        Assert.True(main.IsShown("DoubleBadge"));
        // The button pays by the place the arrow has reached, so the click has to wait until it
        // stands on 3.
        Assert.True(main.Host.RunUntil(() => Panel.lastX == 3, 5));
        Assert.Equal("+180", Panel.getXTxt!.Value);

        Panel.getxButton!.Click();
        main.Host.Seconds(1.5);
        // The click fixes the multiplier: after 1.5 seconds it is still 3, though the arrow would
        // have moved on, and nothing has been added while the video plays.
        Assert.Equal(3, Panel.lastX);
        Assert.False(Panel.getxButton.Interactable);
        Assert.Equal(before + 60, Coins);
        main.Host.Seconds(5);

        // 60 × 3 is 180 in all, of which 60 was stored at completion, so the video brings 120.
        Assert.Equal(before + 180, Coins);
        Assert.Equal(before + 180, Stored);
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
        // Subscribed before the restart, so that the first 2 is heard as well.
        Panel.xRewardAnimator!.events.changedEvent += seen.Add;
        Panel.xRewardAnimator.Restart();

        main.Host.Seconds(MultiplierBar.CROSSING * 2);

        // One crossing enters seven fields, 2 up to 5 and down to 2. The way back starts on the
        // field the arrow is already in and adds six, which makes 13; later entries are cut off.
        Assert.Equal([2, 3, 4, 5, 4, 3, 2, 3, 4, 5, 4, 3, 2], seen.Take(13));
    }

    [Fact]
    public void Without_a_video_the_multiplier_offer_stays_as_it_was()
    {
        Complete();
        main.Sdk.RewardedAvailable = false;

        Panel.getxButton!.Click();
        main.Host.Seconds(2);

        // A failed offer must leave the button usable and the click unrecorded, or the player
        // could not try again once a video is there.
        Assert.True(Panel.getxButton.Interactable);
        Assert.True(Panel.getxButton.SceneObject.ActiveSelf);
        Assert.False(Panel.isRewardClicked);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
        Assert.Equal(before + 30, Coins);
        Assert.True(main.IsShown("VideoNotReady"));
    }

    [Fact]
    public void A_video_closed_early_offers_next_and_the_plain_reward_stays()
    {
        Complete();
        Panel.getxButton!.Click();
        main.Host.Seconds(1.1);
        // Next appears while the video is still open, so a player who gets no reward from it is
        // not stuck on the screen.
        Assert.True(Panel.nextBtn!.SceneObject.ActiveSelf);

        main.Sdk.CloseRewarded();
        Panel.nextBtn.Click();

        Assert.Equal(before + 30, Coins);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
    }

    // Quitting the complete screen any way but a choice (the video playing, or nothing pressed) keeps the reward.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_closed_on_the_complete_screen_keeps_the_level_and_its_reward(bool duringTheVideo)
    {
        // A folder of the test's own, since the store is opened again from disk after the game has
        // gone.
        var dir = Directory.CreateTempSubdirectory("trusswork-complete-").FullName;
        try
        {
            main = new MainScene(dataDirectory: dir, counter: 5, beforeStart: MainScene.DayOneClaimed);
            var start = Coins;
            Flow.StartGame();
            RunStates.Enter(main.Game, S.PLAYING);
            Flow.Go();
            Flow.LevelCompleted();
            main.Host.Frame();
            var reward = Panel.coin;
            if (duringTheVideo)
                Panel.getxButton!.Click();
            // Ends the game with no choice made; what is read below can only be what was saved
            // before or during closing.
            main.Dispose();

            using var next = KeyValueStore.Open(Path.Combine(dir, "trusswork.db"));
            Assert.Equal(start + reward, next.GetInt(CoinControl.KEY));
            Assert.Equal(6, next.GetInt(LevelCounter.KEY));
            Assert.Equal(1, next.GetInt("lvlComp_6"));
        }
        finally
        {
            // The game was disposed above, and null keeps the class's Dispose from doing it a
            // second time.
            main = null!;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Home_from_the_screen_leads_to_the_main_view_with_the_reward_and_progress_kept()
    {
        Complete();

        main.Tap("CompleteHome");
        main.Host.Seconds(1);

        Assert.Equal(S.NONE, main.Game.Status.status);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
        Assert.Equal(before + 30, Coins);
        Assert.Equal(before + 30, Stored);
        Assert.True(main.IsShown("MainView"));
        Assert.False(main.IsShown("CompleteView"));
        Assert.Equal((before + 30).ToString(System.Globalization.CultureInfo.InvariantCulture), main.Game.CoinControl.coinTxt!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Home_after_the_reward_was_taken_grants_nothing_more(bool byVideo)
    {
        Complete();
        main.Host.Seconds(LevelCompletePanel.NO_THANKS_DELAY + 0.1);
        if (byVideo)
        {
            // Sets the multiplier by hand instead of waiting for the arrow, so the payout is
            // known: 30 × 3 = 90.
            Panel.XChanged(3);
            main.Tap("GetX");
            main.WatchVideo();
        }
        else
        {
            main.Tap("NoThanks");
        }
        // Taken before going home, so that a second grant by the Home button would show up as a
        // difference in the check below.
        var granted = Coins - before;

        main.Tap("CompleteHome");

        Assert.Equal(byVideo ? 90 : 30, granted);
        Assert.Equal(before + granted, Coins);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
    }

    [Fact]
    public void Retry_replays_the_level_and_keeps_the_completions_reward()
    {
        Complete();

        Panel.OnClickRetryButton();

        Assert.Equal(S.PLAYING, main.Game.Status.status);
        Assert.Equal(6, main.Game.LevelCounter.Counter);
        // The counter already stands at 6, which would normally lead to level 7; the replay flag
        // is what brings level 6 back.
        Assert.Equal(6, main.Game.LevelControl.GetLevelNumber());
        Assert.True(main.Game.LevelControl.IsReplay);
        Assert.Equal(before + 30, Coins);
        Assert.True(main.IsShown("GameplayView"));
        Assert.Contains("Retry", main.Interstitials);
    }

    [Fact]
    public void No_thanks_right_after_the_video_started_does_not_move_the_level_on_twice()
    {
        Complete();
        main.Host.Seconds(LevelCompletePanel.NO_THANKS_DELAY + 0.1);

        // Both clicks come with no frame between them, so the guard has to work at once and not
        // from the next update.
        Panel.getxButton!.Click();
        Panel.noTnxBtn!.Click();

        Assert.Equal(6, main.Game.LevelCounter.Counter);
    }

    [Fact]
    public void A_second_showing_grants_again_but_each_only_once()
    {
        Complete();
        // Calls the handlers directly, which also gets past buttons that are hidden or disabled;
        // the completion has been paid, so none of the three may add coins.
        Panel.OnClickNoThanksButton();
        Panel.OnClickNoThanksButton();
        Panel.OnClickNextButton();

        RunStates.Enter(main.Game, S.PLAYING);
        Flow.Go();
        Flow.LevelCompleted();
        main.Host.Frame();
        Panel.OnClickNoThanksButton();
        Panel.CollectCoin(5);

        // Two completions at 30 each. The repeated calls and the extra CollectCoin(5) leave no
        // trace, and the counter has moved from 5 to 7.
        Assert.Equal(before + 60, Coins);
        Assert.Equal(7, main.Game.LevelCounter.Counter);
    }

    [Fact]
    public void A_fall_level_pays_in_full_the_first_time_and_the_small_replay_amount_after()
    {
        main = new MainScene(counter: 12, beforeStart: MainScene.DayOneClaimed);
        main.Host.Runtime.Store.SetInt("F_L_G_0", 1);
        var tunes = main.Game.Tuning.Fall;
        var paid = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // The balance is read afresh in each round, so the list holds what a single completion
            // paid and not a running total.
            var coins = Coins;
            Flow.FallMode(3);
            main.Host.Seconds(0.2);
            Flow.GameOver();
            main.Host.Frame();
            paid.Add(Coins - coins);
        }

        Assert.Equal([tunes.FirstReward, tunes.ReplayReward, tunes.ReplayReward], paid);
        Assert.Equal(tunes.ReplayReward, Panel.GetScore());
    }

    // The stars of a first completion, of a later one, whether the double reward ran for it, and what the league gained by it.
    [Theory]
    [InlineData(2, 2, false, 0)]
    [InlineData(2, 3, false, 1)]
    [InlineData(1, 3, true, 4)]
    [InlineData(3, 1, false, 0)]
    public void The_league_counts_a_levels_first_completion_and_later_only_what_improves_on_it(int first, int later, bool doubled, int gained)
    {
        // Turns a star count into the two budget stars: 1 lights neither, 2 the first, 3 both.
        Complete(star1: first >= 2, star2: first == 3);
        var stars = main.Game.LeaderBoardControl.GetStars();
        Assert.Equal(first, stars);

        Panel.OnClickRetryButton();
        main.Game.BudgetStars.Star1Source = () => later >= 2;
        main.Game.BudgetStars.Star2Source = () => later == 3;
        Panel.doubleRewardSource = () => doubled;
        RunStates.Enter(main.Game, S.PLAYING);
        Flow.Go();
        Flow.LevelCompleted();
        main.Host.Frame();

        // Only stars beyond the earlier result count, and doubling applies to that gain: from 1 to
        // 3 doubled is 2 × 2 = 4. A worse replay, 3 then 1, takes nothing away.
        Assert.Equal(stars + gained, main.Game.LeaderBoardControl.GetStars());
    }

    [Fact]
    public void Home_from_a_landmarks_complete_screen_leads_to_the_main_view_with_the_progressions_level_behind_it()
    {
        main = new MainScene(counter: 14, beforeStart: MainScene.DayOneClaimed);
        // Landmarks are numbered from 1 here but checked from 0 in IsComplete, so landmark 1 is
        // the one at index 0 below.
        Flow.InitFamousLevel(1, isMain: true);
        RunStates.Enter(main.Game, S.PLAYING);
        Flow.Go();
        Flow.LevelCompleted();
        main.Host.Frame();
        Assert.True(main.IsShown("CompleteView"));

        main.Tap("CompleteHome");
        main.Host.Frames(3);

        Assert.True(main.IsShown("MainView"));
        Assert.False(main.IsShown("FamousLevelsPanel"));
        Assert.False(main.IsShown("GameplayView"));
        Assert.Equal(S.NONE, main.Game.Status.status);
        Assert.False(Flow.IsFamousLevel);
        Assert.Equal(15, Flow.ActiveMainLevel);
        // A landmark leaves the progression alone: the counter stays at 14, and level 15 is again
        // the active one behind the main view.
        Assert.Equal(14, main.Game.LevelCounter.Counter);
        Assert.True(main.Game.FamousControl.IsComplete(0));
    }
}
