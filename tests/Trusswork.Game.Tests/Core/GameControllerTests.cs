/*
 * Plays a GameController through the life of a level and checks the game status, the level it
 * builds, the stored progress and the ad and rating requests it makes. A test opens its own
 * GameHost with a stored counter and sometimes a cohort, starts the controller, calls its methods
 * as the buttons and lose zones would, then lets simulated seconds pass. Delayed effects are
 * bracketed: nothing just before the due time, the request just after. The counter is zero-based,
 * so without the fall-level experiment counter 5 builds main level 6. The cohort must be given
 * before the controller starts, because the first level is built at that point.
 */
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using S = Trusswork.Game.Core.GameStatusEnum;

namespace Trusswork.Game.Tests.Core;

public sealed class GameControllerTests
{
    /// <summary>
    /// Puts the player in the experiment that mixes fall levels into the main path. Together with
    /// counter 10 it makes the first built level fall level 1; without it the same counter gives
    /// main level 11.
    /// </summary>
    private const string MAIN_FALL_COHORT = "COUNTER_C13";
    private const string NO_COMPLETE_AD_COHORT = "RM_FORCEAD_LVL_COMP";

    /// <summary>
    /// Theory rows carry an event as text, and this table turns the text into the call. A name used
    /// in Transitions but absent here fails its row with a KeyNotFoundException, so add the entry
    /// along with the row.
    /// </summary>
    private static readonly Dictionary<string, Action<GameController>> Operations = new()
    {
        ["OnGameStarted"] = gc => gc.OnGameStarted(),
        ["Go"] = gc => gc.Go(),
        ["LevelCompleted"] = gc => gc.LevelCompleted(),
        ["GameOver"] = gc => gc.GameOver(),
        ["FailFallMode"] = gc => gc.FailFallMode(),
        ["ResetToSetup"] = gc => gc.ResetToSetup(),
        ["NextLevel"] = gc => gc.NextLevel(),
        ["MainMenu"] = gc => gc.MainMenu(),
        ["FallModeBackSelection"] = gc => gc.FallModeBackSelection(),
    };

    // From, mode, event, to: the writers of the status in this controller.
    public static TheoryData<S, GameMode, string, S> Transitions => new()
    {
        { S.NONE, GameMode.NORMAL, "OnGameStarted", S.PLAYING },
        { S.COMPLETE, GameMode.NORMAL, "OnGameStarted", S.PLAYING },
        { S.PLAYING, GameMode.NORMAL, "Go", S.RUNNING },
        { S.TUTORIAL, GameMode.NORMAL, "Go", S.RUNNING },
        { S.NONE, GameMode.FALLMODE, "Go", S.RUNNING },
        { S.RUNNING, GameMode.NORMAL, "LevelCompleted", S.COMPLETE },
        { S.RUNNING, GameMode.FALLMODE, "LevelCompleted", S.COMPLETE },
        { S.GAMEOVER, GameMode.NORMAL, "LevelCompleted", S.GAMEOVER },
        { S.RUNNING, GameMode.NORMAL, "GameOver", S.GAMEOVER },
        { S.PLAYING, GameMode.NORMAL, "GameOver", S.PLAYING },
        { S.COMPLETE, GameMode.NORMAL, "GameOver", S.COMPLETE },
        { S.RUNNING, GameMode.FALLMODE, "GameOver", S.COMPLETE },
        { S.RUNNING, GameMode.FALLMODE, "FailFallMode", S.GAMEOVER },
        { S.PLAYING, GameMode.FALLMODE, "FailFallMode", S.GAMEOVER },
        { S.GAMEOVER, GameMode.NORMAL, "ResetToSetup", S.PLAYING },
        { S.RUNNING, GameMode.NORMAL, "ResetToSetup", S.PLAYING },
        { S.GAMEOVER, GameMode.FALLMODE, "ResetToSetup", S.GAMEOVER },
        { S.COMPLETE, GameMode.NORMAL, "NextLevel", S.PLAYING },
        { S.GAMEOVER, GameMode.NORMAL, "NextLevel", S.PLAYING },
        { S.PLAYING, GameMode.NORMAL, "MainMenu", S.NONE },
        { S.COMPLETE, GameMode.NORMAL, "MainMenu", S.NONE },
        { S.RUNNING, GameMode.FALLMODE, "MainMenu", S.NONE },
        { S.RUNNING, GameMode.FALLMODE, "FallModeBackSelection", S.NONE },
    };

    /// <summary>
    /// Runs each row of Transitions on a fresh game. Rows whose start and end are equal are events
    /// that must be ignored: GameOver while PLAYING stays PLAYING, and LevelCompleted after
    /// GAMEOVER does not turn a loss into a win. The mode matters as well, since GameOver from
    /// RUNNING ends in GAMEOVER in NORMAL but in COMPLETE in FALLMODE.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transitions))]
    public void Each_event_moves_the_status_as_the_state_machine_says(S from, GameMode mode, string operation, S to)
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        // Status and mode are set directly instead of being played to, so a row can start from any
        // pair. Both have to be in place before the operation, which picks its target from them.
        RunStates.Enter(game.Game, from);
        RunStates.Use(game.Game, mode);

        Operations[operation](gc);

        Assert.Equal(to, game.Game.Status.status);
    }

    /// <summary>
    /// Opening the shop changes two things, the status and the clock's time scale, and closing must
    /// restore both. With the status alone restored, the level would read RUNNING while scaled time
    /// stood still at 0.
    /// </summary>
    [Fact]
    public void The_shop_pauses_a_running_level_and_closing_it_returns_to_running()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();

        gc.OpenShop();
        Assert.Equal(S.SHOP, game.Game.Status.status);
        Assert.Equal(0f, game.Host.Runtime.Clock.TimeScale);

        gc.CloseShop();
        Assert.Equal(S.RUNNING, game.Game.Status.status);
        Assert.Equal(1f, game.Host.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// The status guard and the ad request are separate: a contact while still building leaves
    /// PLAYING untouched, yet the failure request goes out after its half second. Moving the
    /// request behind the status check would break this.
    /// </summary>
    [Fact]
    public void A_lose_zone_contact_outside_a_running_main_level_changes_nothing_but_still_asks_for_an_interstitial()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();

        gc.GameOver();
        game.Host.Seconds(0.55);

        Assert.Equal(S.PLAYING, game.Game.Status.status);
        Assert.Equal(["failedOnMain"], game.Requested);
    }

    /// <summary>
    /// Starting the controller already builds the level from the stored counter (6 gives level 7),
    /// but the status stays NONE until StartGame is called.
    /// </summary>
    [Fact]
    public void The_game_opens_on_the_main_view_with_the_stored_level_built_and_nothing_running()
    {
        using var game = new GameHost(counter: 6);
        var gc = game.StartGameController();

        Assert.Equal(S.NONE, game.Game.Status.status);
        Assert.Equal(GameMode.NORMAL, game.Game.Status.gameMode);
        Assert.Equal(7, gc.ActiveMainLevel);
        Assert.Equal(60, game.Host.Runtime.Clock.TargetFrameRate);
    }

    [Fact]
    public void Play_go_and_completion_walk_the_states_and_ask_for_an_interstitial_two_seconds_later()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();

        gc.StartGame();
        Assert.Equal(S.PLAYING, game.Game.Status.status);
        gc.Go();
        Assert.Equal(S.RUNNING, game.Game.Status.status);
        gc.LevelCompleted();
        Assert.Equal(S.COMPLETE, game.Game.Status.status);

        // The request is due 2 seconds after completion: 1.95 is just short of it, and the further
        // 0.1 brings the total to 2.05.
        game.Host.Seconds(1.95);
        Assert.Empty(game.Interstitials);
        game.Host.Seconds(0.1);
        Assert.Equal(["onLvlCompMain"], game.Requested);
    }

    [Theory]
    [InlineData(S.NONE)]
    [InlineData(S.PLAYING)]
    [InlineData(S.COMPLETE)]
    [InlineData(S.GAMEOVER)]
    [InlineData(S.TUTORIAL)]
    [InlineData(S.SHOP)]
    public void A_completion_outside_a_running_level_changes_nothing_and_asks_for_nothing(S status)
    {
        // Counter 2 is level 3, the one level whose completion asks for a rating, so zero rating
        // requests here shows that the status stopped it and not the level number. The 4 seconds
        // outlast both the 2-second interstitial delay and the 2.5-second rating delay.
        using var game = new GameHost(counter: 2);
        var gc = game.StartGameController();
        RunStates.Enter(game.Game, status);

        gc.LevelCompleted();
        game.Host.Seconds(4);

        Assert.Equal(status, game.Game.Status.status);
        Assert.Empty(game.Interstitials);
        Assert.Equal(0, game.RatingRequests);
    }

    [Fact]
    public void A_main_level_failure_asks_for_an_interstitial_half_a_second_later_and_again_on_every_contact()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        // The fail screen comes at once, as it does without the slow-motion helper.
        game.Game.InsightSettings.Set(Insight.SlowMotion, false);
        gc.StartGame();
        gc.Go();

        gc.GameOver();
        Assert.Equal(S.GAMEOVER, game.Game.Status.status);
        game.Host.Seconds(0.45);
        Assert.Empty(game.Interstitials);
        game.Host.Seconds(0.1);
        Assert.Equal(["failedOnMain"], game.Requested);

        // A further contact finds the level already in GAMEOVER. The status does not move, but a
        // second request follows with its own half-second delay, so requests are not limited to
        // one per failure.
        gc.GameOver();
        game.Host.Seconds(0.55);
        Assert.Equal(S.GAMEOVER, game.Game.Status.status);
        Assert.Equal(["failedOnMain", "failedOnMain"], game.Requested);
    }

    /// <summary>
    /// With the slow-motion setting left as it starts, the half-second delay alone is not enough:
    /// at 0.55 seconds FailScreenWait is still waiting and holds the request back. It goes out only
    /// at a recheck after the wait has ended, hence the extra RECHECK plus a 0.05 margin.
    /// </summary>
    [Fact]
    public void A_failure_interstitial_waits_while_the_player_still_watches_the_collapse()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();

        gc.GameOver();
        game.Host.Seconds(0.55);
        Assert.True(game.Game.FailScreenWait.IsWaiting);
        Assert.Empty(game.Interstitials);

        Assert.True(game.Host.RunUntil(() => !game.Game.FailScreenWait.IsWaiting, FailScreenWait.MAX_WAIT));
        game.Host.Seconds(LevelEndRequests.RECHECK + 0.05);
        Assert.Equal(["failedOnMain"], game.Requested);
    }

    [Fact]
    public void A_lose_zone_on_a_bonus_level_completes_it_three_seconds_later_without_a_failure_interstitial()
    {
        // Counter 4 is level 5, a bonus level, where a lose-zone contact counts as reaching the
        // end. Most other tests use counter 5, level 6, where the same contact is a failure.
        using var game = new GameHost(counter: 4);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();

        gc.GameOver();
        game.Host.Seconds(2.95);
        Assert.Equal(S.RUNNING, game.Game.Status.status);
        game.Host.Seconds(0.1);
        Assert.Equal(S.COMPLETE, game.Game.Status.status);
        // Completion came at 3 seconds and its interstitial is due 2 seconds later, at 5. The
        // total here is 5.15, and the single entry shows that no failure request slipped in
        // earlier.
        game.Host.Seconds(2.1);

        Assert.Equal(["onLvlCompMain"], game.Requested);
    }

    /// <summary>
    /// The counter is one below the level, so the row with 2 is level 3, and its neighbours 1 and 3
    /// guard against being off by one. The prompt is due 2.5 seconds after completion, checked at
    /// 2.45 and 2.55.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Only_completing_level_three_asks_for_the_rating_prompt_two_and_a_half_seconds_later(int counter, bool asked)
    {
        using var game = new GameHost(counter: counter);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.LevelCompleted();

        game.Host.Seconds(2.45);
        Assert.Equal(0, game.RatingRequests);
        game.Host.Seconds(0.1);
        Assert.Equal(asked ? 1 : 0, game.RatingRequests);
        Assert.Equal(asked, game.Sdk.IsRatingPromptOpen);
    }

    /// <summary>
    /// The cohort is compared with case: the lower-case spelling does not match and keeps the
    /// interstitial, just as having no cohort does.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(NO_COMPLETE_AD_COHORT, false)]
    [InlineData("rm_forcead_lvl_comp", true)]
    public void The_completion_interstitial_is_left_out_only_for_its_cohort(string? cohort, bool asked)
    {
        using var game = new GameHost(cohort: cohort, counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.LevelCompleted();

        game.Host.Seconds(5);

        Assert.Equal(asked, game.Requested.Contains("onLvlCompMain"));
    }

    [Fact]
    public void Home_cancels_the_pending_interstitial_and_rating_and_moves_on_from_a_completed_level()
    {
        using var game = new GameHost(counter: 2);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.LevelCompleted();
        // After 1 second both requests are still pending, the interstitial due at 2 and the rating
        // at 2.5. The 4 seconds after Home run past both, so an uncancelled one would show up.
        game.Host.Seconds(1);

        gc.MainMenu();
        game.Host.Seconds(4);

        Assert.Equal(S.NONE, game.Game.Status.status);
        Assert.Empty(game.Interstitials);
        Assert.Equal(0, game.RatingRequests);
    }

    /// <summary>
    /// Home comes 0.2 seconds after the failure, before the half-second request is due. The failure
    /// request has to be dropped just like the one made at completion.
    /// </summary>
    [Fact]
    public void Home_after_a_failure_cancels_the_failure_interstitial()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.GameOver();
        game.Host.Seconds(0.2);

        gc.MainMenu();
        game.Host.Seconds(1);

        Assert.Equal(S.NONE, game.Game.Status.status);
        Assert.Empty(game.Interstitials);
    }

    /// <summary>
    /// Unlike MainMenu, OnNextClicked must leave the pending request alone. The next level is
    /// already being built on when the ad asked for by the previous one arrives, so that request
    /// must not depend on the status still being COMPLETE.
    /// </summary>
    [Fact]
    public void Moving_on_does_not_cancel_the_interstitial_asked_for_at_completion()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.LevelCompleted();

        gc.OnNextClicked();
        Assert.Equal(S.PLAYING, game.Game.Status.status);
        Assert.Equal(6, game.Game.LevelCounter.Counter);
        Assert.Equal(7, gc.ActiveMainLevel);
        game.Host.Seconds(2.1);

        Assert.Equal(["onLvlCompMain"], game.Requested);
    }

    /// <summary>
    /// The first ten counters are main levels 1 to 10, then blocks of five alternate, and each kind
    /// keeps its own numbering. Counter 15 has five fall levels behind it, so it is main level 15 -
    /// 5 + 1 = 11; counter 20 has fifteen main levels behind it, so it is fall level 20 - 15 + 1 =
    /// 6.
    /// </summary>
    [Theory]
    [InlineData(9, false, 10)]
    [InlineData(10, true, 1)]
    [InlineData(14, true, 5)]
    [InlineData(15, false, 11)]
    [InlineData(19, false, 15)]
    [InlineData(20, true, 6)]
    [InlineData(30, true, 11)]
    public void With_the_experiment_the_counter_alternates_blocks_of_main_and_fall_levels(int counter, bool fall, int level)
    {
        var (mode, n) = GameController.LevelForCounter(counter, experiment: true);

        Assert.Equal(fall ? GameMode.FALLMODE : GameMode.NORMAL, mode);
        Assert.Equal(level, n);
    }

    /// <summary>
    /// Counters 10 and 20 would be fall levels in the experiment; without it the level is simply
    /// the counter plus one.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 11)]
    [InlineData(20, 21)]
    public void Without_the_experiment_every_counter_is_a_main_level(int counter, int level) =>
        Assert.Equal((GameMode.NORMAL, level), GameController.LevelForCounter(counter, experiment: false));

    [Fact]
    public void A_fall_level_at_start_up_waits_for_play_which_runs_it_at_once()
    {
        using var game = new GameHost(cohort: MAIN_FALL_COHORT, counter: 10);
        var gc = game.StartGameController();
        Assert.Equal(GameMode.FALLMODE, game.Game.Status.gameMode);
        Assert.Equal(1, gc.ActiveFallLevel);
        // A full second goes by to show that no automatic run is scheduled at start-up, although a
        // fall level reached by NextLevel does start itself after a tenth of a second.
        game.Host.Seconds(1);
        Assert.Equal(S.NONE, game.Game.Status.status);

        gc.StartGame();

        Assert.Equal(S.RUNNING, game.Game.Status.status);
        Assert.Equal(GameMode.FALLMODE, game.Game.Status.gameMode);
    }

    [Fact]
    public void A_fall_level_reached_by_next_runs_by_itself_a_tenth_of_a_second_later()
    {
        // Starts on main level 10, the last before the first fall block. Placing the counter at 10
        // stands for the advance that comes before NextLevel, which then reads the counter to
        // choose fall level 1.
        using var game = new GameHost(cohort: MAIN_FALL_COHORT, counter: 9);
        var gc = game.StartGameController();
        game.Game.LevelCounter.Place(10);

        gc.NextLevel();
        Assert.Equal(S.PLAYING, game.Game.Status.status);
        game.Host.Seconds(0.05);
        Assert.Equal(S.PLAYING, game.Game.Status.status);
        game.Host.Seconds(0.1);

        Assert.Equal(S.RUNNING, game.Game.Status.status);
        Assert.Equal(GameMode.FALLMODE, game.Game.Status.gameMode);
    }

    [Fact]
    public void A_structure_brought_down_in_fall_mode_completes_and_asks_only_for_the_completion_interstitial()
    {
        using var game = new GameHost(cohort: MAIN_FALL_COHORT, counter: 10);
        var gc = game.StartGameController();
        gc.StartGame();

        gc.GameOver();
        Assert.Equal(S.COMPLETE, game.Game.Status.status);
        game.Host.Seconds(0.55);
        // Bringing it down is the goal: no failure is reported to the ad rules.
        Assert.Empty(game.Interstitials);
        // A second body of the falling structure reaching the zone changes nothing either.
        gc.GameOver();
        // Together with the 0.55 seconds above this makes 2.05, just past the completion delay.
        // One entry means the second GameOver neither completed the level again nor reported a
        // failure.
        game.Host.Seconds(1.5);

        Assert.Equal(["onLvlCompFall"], game.Requested);
    }

    [Fact]
    public void Running_out_of_deletions_fails_a_fall_level()
    {
        using var game = new GameHost(cohort: MAIN_FALL_COHORT, counter: 10);
        var gc = game.StartGameController();
        gc.StartGame();

        gc.FailFallMode();
        game.Host.Seconds(0.55);

        Assert.Equal(S.GAMEOVER, game.Game.Status.status);
        Assert.Equal(["failedOnFall"], game.Requested);
    }

    /// <summary>
    /// Restart in fall mode does not pass through PLAYING: the status stays GAMEOVER until the
    /// delayed run begins, about 0.1 seconds later. Code that reads the status right after Restart
    /// still sees the failure.
    /// </summary>
    [Fact]
    public void Retry_in_fall_mode_runs_the_level_again_a_tenth_of_a_second_later()
    {
        using var game = new GameHost(cohort: MAIN_FALL_COHORT, counter: 10);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.FailFallMode();

        gc.Restart();
        Assert.Equal(S.GAMEOVER, game.Game.Status.status);
        game.Host.Seconds(0.15);

        Assert.Equal(S.RUNNING, game.Game.Status.status);
    }

    /// <summary>
    /// The second spent on the menu would expose a delayed run left over or newly scheduled by
    /// MainMenu. Play must then go straight to RUNNING, since a fall level has no building phase.
    /// </summary>
    [Fact]
    public void Home_from_a_fall_level_leaves_it_waiting_behind_the_menu()
    {
        using var game = new GameHost(cohort: MAIN_FALL_COHORT, counter: 10);
        var gc = game.StartGameController();
        gc.StartGame();

        gc.MainMenu();
        game.Host.Seconds(1);

        Assert.Equal(S.NONE, game.Game.Status.status);
        gc.StartGame();
        Assert.Equal(S.RUNNING, game.Game.Status.status);
    }

    [Fact]
    public void Home_after_a_completion_that_leads_to_a_fall_level_leaves_it_waiting_for_play()
    {
        using var game = new GameHost(cohort: MAIN_FALL_COHORT, counter: 9);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.LevelCompleted();
        // The complete screen has moved the counter on.
        game.Game.LevelCounter.Place(10);

        // MainMenu has to build the level for the new counter, which also switches the mode to
        // FALLMODE, and yet must not schedule the run that NextLevel would.
        gc.MainMenu();
        game.Host.Seconds(1);

        Assert.Equal(S.NONE, game.Game.Status.status);
        Assert.Equal(GameMode.FALLMODE, game.Game.Status.gameMode);
        Assert.Equal(1, gc.ActiveFallLevel);
    }

    [Theory]
    [InlineData(S.PLAYING)]
    [InlineData(S.RUNNING)]
    [InlineData(S.GAMEOVER)]
    public void Home_from_a_main_level_returns_to_the_main_view(S before)
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();
        RunStates.Enter(game.Game, before);

        gc.MainMenu();

        Assert.Equal(S.NONE, game.Game.Status.status);
        Assert.Equal(GameMode.NORMAL, game.Game.Status.gameMode);
        Assert.Equal(5, game.Game.LevelCounter.Counter);
    }

    /// <summary>
    /// A main level returns to PLAYING at once, with no delay to wait out, whereas a fall level is
    /// run again after a tenth of a second.
    /// </summary>
    [Fact]
    public void Retry_of_a_main_level_returns_to_building()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.GameOver();

        gc.Restart();

        Assert.Equal(S.PLAYING, game.Game.Status.status);
    }

    // From counter 12 (level 13): an earlier main level is a replay, the furthest one plays on, a later one (a
    // section opened early) moves progress forward to it; progress never goes back.
    [Theory]
    [InlineData(4, 12, true)]
    [InlineData(2, 12, true)]
    [InlineData(13, 12, false)]
    [InlineData(21, 20, false)]
    public void Choosing_a_main_level_plays_it_and_only_ever_moves_progress_forward(int chosen, int counter, bool replay)
    {
        using var game = new GameHost(counter: 12);
        var gc = game.StartGameController();

        gc.InitLevelFromBtn(chosen, isMain: true);

        Assert.Equal(counter, game.Game.LevelCounter.Counter);
        // The stored value is checked beside the one in memory. The argument is a level number and
        // the counter is one less, so choosing 21 stores 20, while choosing 4 leaves 12 in both
        // places.
        Assert.Equal(counter, game.Host.Runtime.Store.GetInt(LevelCounter.KEY));
        Assert.Equal(chosen, game.Game.LevelControl.GetLevelNumber());
        Assert.Equal(replay, game.Game.LevelControl.IsReplay);
        Assert.Equal(S.PLAYING, game.Game.Status.status);
    }

    [Fact]
    public void A_replay_that_ends_leads_on_from_the_furthest_level()
    {
        using var game = new GameHost(counter: 12);
        var gc = game.StartGameController();
        gc.InitLevelFromBtn(3, isMain: true);
        gc.Go();

        gc.LevelCompleted();
        Assert.Equal(12, game.Game.LevelCounter.Counter);
        Assert.Equal(3, game.Game.LevelControl.GetLevelNumber());
        // The next level comes from the untouched counter, 12 + 1 = 13, and not from the replayed
        // level, which would give 4.
        gc.NextLevel();

        Assert.Equal(13, gc.ActiveMainLevel);
        Assert.Equal(13, game.Game.LevelControl.GetLevelNumber());
        Assert.False(game.Game.LevelControl.IsReplay);
    }

    [Fact]
    public void A_fall_level_chosen_from_the_list_leaves_the_counter_alone()
    {
        using var game = new GameHost(counter: 12);
        var gc = game.StartGameController();

        // No cohort is set, so the mode comes from the choice itself. The 0.15 seconds cover the
        // tenth of a second before a chosen fall level starts to run.
        gc.InitLevelFromBtn(2, isMain: false);
        game.Host.Seconds(0.15);

        Assert.Equal(12, game.Game.LevelCounter.Counter);
        Assert.Equal(2, gc.ActiveFallLevel);
        Assert.Equal(GameMode.FALLMODE, game.Game.Status.gameMode);
        Assert.Equal(S.RUNNING, game.Game.Status.status);
        gc.LevelCompleted();
        Assert.Equal(12, game.Game.LevelCounter.Counter);
    }

    [Fact]
    public void A_famous_level_never_advances_the_counter_and_home_rebuilds_the_regular_level()
    {
        using var game = new GameHost(counter: 7);
        var gc = game.StartGameController();

        gc.InitFamousLevel(2, isMain: true);
        Assert.True(gc.IsFamousLevel);
        gc.Go();
        gc.LevelCompleted();
        // After a regular level this call would leave the counter one higher. Here it stays 7, the
        // famous flag is cleared and main level 8 is built again.
        gc.OnNextClicked();

        Assert.Equal(7, game.Game.LevelCounter.Counter);
        Assert.False(gc.IsFamousLevel);
        Assert.Equal(8, gc.ActiveMainLevel);
        Assert.Equal(S.PLAYING, game.Game.Status.status);
    }

    [Fact]
    public void A_watched_skip_video_moves_to_the_next_level()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.GameOver();

        gc.SkipLevel();
        Assert.Equal("skipLvl", game.Sdk.RewardedPlacement);
        // The skip takes effect only once the video has been watched through, which 5.1 simulated
        // seconds allow for; closing it after 2 seconds counts as early.
        game.Host.Seconds(5.1);

        Assert.Equal(6, game.Game.LevelCounter.Counter);
        Assert.Equal(7, gc.ActiveMainLevel);
        Assert.Equal(S.PLAYING, game.Game.Status.status);
    }

    [Fact]
    public void A_skipped_level_is_reported_as_skipped_and_never_as_completed()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.GameOver();

        gc.SkipLevel();
        game.Host.Seconds(5.1);

        // Analytics and progress deliberately disagree: the level end is recorded with Completed
        // false plus a Skip event, while level selection treats level 6 as passed. Sending a skip
        // through the normal completion path would break the first two checks.
        var records = game.Sdk.Analytics.ReadAll();
        Assert.DoesNotContain(records, r => r.Kind == Trusswork.Game.Services.AnalyticsKind.LevelEnd && r.Completed == true);
        Assert.Contains(records, r => r.Kind == Trusswork.Game.Services.AnalyticsKind.LevelEnd && r.Completed == false && r.LevelId == "LEVEL_0006");
        Assert.Contains(records, r => r.Name == "Skip:0006");
        // The level selection still counts it as passed.
        Assert.True(game.Game.LevelProgressionSender.IsLevelComp(6));
    }

    /// <summary>
    /// Covers two ways to get no reward in one run: a video closed after 2 of its seconds, then a
    /// request while none is available. The 6 seconds at the end would let a wrongly started video
    /// finish and skip the level.
    /// </summary>
    [Fact]
    public void A_skip_video_closed_early_or_not_available_skips_nothing()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.GameOver();

        gc.SkipLevel();
        game.Host.Seconds(2);
        game.Sdk.CloseRewarded();
        game.Sdk.RewardedAvailable = false;
        gc.SkipLevel();
        game.Host.Seconds(6);

        Assert.Equal(5, game.Game.LevelCounter.Counter);
        Assert.Equal(S.GAMEOVER, game.Game.Status.status);
        Assert.Null(game.Sdk.RewardedPlacement);
    }

    [Fact]
    public void The_reset_control_asks_for_its_interstitial()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        gc.StartGame();

        gc.ResetWithFS();

        Assert.Equal(["Reset"], game.Requested);
    }

    /// <summary>
    /// Restart between the calls brings the level back to PLAYING so that Go can run it again. The
    /// action survives a restart, so it fires on the first two runs; the third comes after
    /// ClearAction, which keeps the count at 2.
    /// </summary>
    [Fact]
    public void The_go_listener_runs_on_every_main_mode_go_until_cleared()
    {
        using var game = new GameHost();
        var gc = game.StartGameController();
        var runs = 0;
        gc.SetGoAction(() => runs++);
        gc.StartGame();

        gc.Go();
        gc.Restart();
        gc.Go();
        gc.ClearAction();
        gc.Restart();
        gc.Go();

        Assert.Equal(2, runs);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_controller_counts_as_initialised_only_with_analytics_consent(bool consent, bool inited)
    {
        using var game = new GameHost();
        // The key stores the refusal, so consent is written as 0. It is set before the controller
        // starts, and isInited is read straight afterwards.
        game.Host.Runtime.Store.SetInt("SDK_ANALYTICS_OFF", consent ? 0 : 1);

        var gc = game.StartGameController();

        Assert.Equal(inited, gc.isInited);
    }

    [Fact]
    public void Going_back_from_a_listed_fall_level_without_the_experiment_returns_to_the_list()
    {
        using var game = new GameHost(counter: 3);
        var gc = game.StartGameController();
        gc.FallMode(4);
        game.Host.Seconds(0.2);
        Assert.Equal(S.RUNNING, game.Game.Status.status);

        gc.FallModeBackSelection();
        // The second of waiting shows that the list stays open: no delayed run restarts fall level
        // 4, and leaving it unfinished asks for no interstitial.
        game.Host.Seconds(1);

        Assert.Equal(S.NONE, game.Game.Status.status);
        Assert.Empty(game.Interstitials);
    }
}
