/*
 * Plays duels in a full scene with fixed random seeds, and tests the opponent's camera position
 * and the win panel in classes of their own. For the duels, Search taps the duel button and waits
 * for the player's turn, and DoubleTap then deletes a beam by its label, as a finger would. From
 * there tests move simulated time on, so the countdown, the opponent's move and the collapse
 * happen inside calls such as Seconds and RunUntil. Beam labels belong to the loaded level, so
 * Search has to come before a lookup.
 */
using System.Numerics;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Flow;

/// <summary>
/// The duel in the main scene, with a seeded opponent: the search, the turns, the pass, the loss and the win, and
/// its reward. The first duel level stands on one beam more than it needs: its middle panel's upright.
/// </summary>
public sealed class BattleControlTests : IDisposable
{
    /// <summary>
    /// Labels of beams in the first duel level. It still stands without the first, while losing the
    /// second brings it down.
    /// </summary>
    private const string SAFE = "N2-L2";
    private const string FATAL = "C-L1";

    private readonly MainScene game;

    public BattleControlTests()
    {
        // Counter 15 puts the player on level 16, the first at which duels are open.
        game = new MainScene(counter: 15);
        game.Game.BreakRandom = new Random(3);
        // This generator draws the opponent's name and then its beams. It has to be set before
        // Search, whose first draw is the name.
        Battle.random = new Random(5);
    }

    public void Dispose() => game.Dispose();

    private BattleControl Battle => game.Game.BattleControl;

    /// <summary>
    /// Looks in the level now loaded, and Single throws if the label is missing or used twice, so a
    /// wrong name fails at once.
    /// </summary>
    private BridgeBeam Beam(string name) =>
        game.Game.LevelControl.currentLevel!.BeamLabels.Single(kv => kv.Value == name).Key;

    /// <summary>
    /// Ends on the player's turn with two more seconds gone, so a test that measures time has to
    /// read the clock after this call.
    /// </summary>
    private void Search()
    {
        game.Tap("DuelButton");
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING && Battle.isYourTurn, 2));
        game.Host.Seconds(2);
    }

    private double Now => game.Host.Runtime.Clock.Time;

    /// <summary>
    /// Aims at the middle of the beam as the camera shows it at this moment. It does not check that
    /// anything was deleted, so tests can also use it for taps that must be refused.
    /// </summary>
    private void DoubleTap(string name)
    {
        var beam = Beam(name);
        var s = game.Scene.MainCamera!.WorldToScreenPoint(Vector3.Lerp(beam.pointStart.Transform.Position, beam.pointEnd.Transform.Position, 0.5f));
        game.Host.DoubleTap(new Vector2(s.X, s.Y));
        game.Host.Frame();
    }

    [Fact]
    public void Below_level_sixteen_the_duel_is_locked_and_says_so()
    {
        // Counter 14 is level 15, one short of the duel. The test needs this second scene because
        // the shared one is already past the lock.
        using var early = new MainScene(counter: 14);
        Assert.True(early.IsShown("DuelLock"));
        Assert.Equal("Level 16", early.Object("DuelButton").GetComponent<Button>()!.Label!.Value);

        early.Tap("DuelButton");
        // Search gives an unlocked duel two seconds to be running, so after the same time a duel
        // that wrongly started would show.
        early.Host.Seconds(2);

        Assert.True(early.IsShown("DuelLocked"));
        Assert.False(early.Game.InBattle);
        Assert.Equal(GameStatusEnum.NONE, early.Game.Status.status);
    }

    [Fact]
    public void The_search_names_an_opponent_and_a_second_later_the_first_duel_level_runs_with_the_player_to_delete()
    {
        Assert.False(game.IsShown("DuelLock"));
        game.Tap("DuelButton");

        Assert.True(game.IsShown("DuelSearch"));
        Assert.Contains(Battle.enemyName, OpponentNames.All);
        Assert.All(Battle.enemyNameTexts, t => Assert.Equal(Battle.enemyName, t.Value));
        Assert.All(Battle.playerNameTexts, t => Assert.Equal("You", t.Value));
        // Stops a tenth of a second short of the search time, and the step below passes it by two
        // tenths, so the duel must begin within that gap.
        game.Host.Seconds(BattleControl.SEARCH_TIME - 0.1);
        Assert.NotEqual(GameStatusEnum.RUNNING, game.Game.Status.status);
        game.Host.Seconds(0.3);

        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
        // A duel runs in the fall mode but must not show that mode's view, which is checked below.
        Assert.Equal(GameMode.FALLMODE, game.Game.Status.gameMode);
        Assert.Same(game.Game.LevelControl._battleLevels[0], game.Game.LevelControl.currentLevel);
        Assert.True(Battle.isYourTurn);
        Assert.True(game.IsShown("YourTurn"));
        Assert.False(game.IsShown("DuelSwap"));
        Assert.False(game.IsShown("MainView"));
        Assert.False(game.IsShown("FallModeView"));
        // Duel levels count from 1 in the reports, while the level array above counts from 0.
        Assert.True(game.Game.LevelProgressionSender.IsBattleLevelStarted(1));
        // A duel is no fall level of the list: it reports nothing under the fall levels.
        Assert.False(game.Game.LevelProgressionSender.IsFallLevelStarted(1));
    }

    [Fact]
    public void The_first_duel_introduces_itself_once_and_the_first_deletion_puts_the_introduction_away()
    {
        Search();
        Assert.True(game.IsShown("DuelIntro"));
        // The flag is stored as soon as the introduction shows, so the second search below, in the
        // same scene, has to skip it.
        Assert.Equal(1, game.Host.Runtime.Store.GetInt(BattleControl.BattleINTRO));

        DoubleTap(SAFE);
        Assert.False(game.IsShown("DuelIntro"));

        Battle.BackToMenu();
        Search();
        Assert.False(game.IsShown("DuelIntro"));
    }

    [Fact]
    public void Turns_pass_three_seconds_after_each_deletion_and_nobody_deletes_in_between()
    {
        Search();
        DoubleTap(SAFE);
        var deleted = Now;
        Assert.Equal(1, Battle.deleteCount);
        Assert.True(Battle.IsCountingDown);
        Assert.True(game.IsShown("DuelTimer"));

        // The player's second double tap during the countdown deletes nothing.
        DoubleTap("N1-L2");
        Assert.False(Beam("N1-L2").IsBreaked());
        // The turn still belongs to the player during the countdown, as isYourTurn shows below, so
        // the refusal depends on the countdown and not on that flag alone.
        Assert.Equal(DeletionVerdict.NotYourTurn, game.Game.Status.Run.Judge(Beam("N1-L2"), DeletionSource.Player));

        // The second double tap has used up some of the wait, which is taken off here. The clock
        // then stands 0.2 seconds before the hand-over, and the next 0.3 seconds cross it.
        game.Host.Seconds(BattleControl.WAIT_TIME - 0.2 - (Now - deleted));
        Assert.True(Battle.isYourTurn);
        game.Host.Seconds(0.3);
        Assert.False(Battle.isYourTurn);
        Assert.True(game.IsShown("EnemyTurn"));
        Assert.False(Battle.inputController!.Enabled);
        // The opponent picks its beam when its turn begins and deletes it later, so at this point
        // the target is known but intact.
        var target = Battle.tempBeam;
        Assert.NotNull(target);
        Assert.False(target.IsBreaked());

        // The camera glides to the beam, the opponent looks at it, then deletes it.
        Assert.True(game.Host.RunUntil(() => target.IsBreaked(), 2));
        // The counter covers both sides: one deletion of the player's and one of the opponent's.
        Assert.Equal(2, Battle.deleteCount);
    }

    [Fact]
    public void The_opponent_deletes_a_beam_drawn_by_the_seeded_random_among_the_intact_ones()
    {
        Search();
        DoubleTap(SAFE);
        // Repeats the opponent's generator from the same seed, so its draws must be made in the
        // same order and with the same limits.
        var draw = new Random(5);
        // The search drew the opponent's name first.
        draw.Next(OpponentNames.All.Length);
        // The order decides which beam an index means: the level's initial beams first, then the
        // drawn ones. The list is taken after the player's deletion, so that beam is already out
        // of it.
        var intact = game.Game.DrawControl.initialBeams.Concat(game.Game.DrawControl.bridgeBeams).Where(b => !b.IsBreaked()).ToList();
        var expected = intact[draw.Next(intact.Count)];

        game.Host.Seconds(BattleControl.WAIT_TIME + 0.1);

        Assert.Same(expected, Battle.tempBeam);
    }

    [Fact]
    public void A_deletion_of_the_players_that_brings_it_down_loses_the_duel()
    {
        Search();
        DoubleTap(FATAL);

        // The collapse has to end the run before the wait is over, so the loss falls in the
        // player's turn.
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status != GameStatusEnum.RUNNING, BattleControl.WAIT_TIME));
        Assert.Equal(GameStatusEnum.GAMEOVER, game.Game.Status.status);
        Assert.True(game.IsShown("DuelLose"));
        Assert.False(game.IsShown("DuelWin"));
        // A loss leaves the player on the same duel level.
        Assert.Equal(1, game.Game.BattleControl.GetLevel());
        game.Host.Seconds(0.6);
        Assert.Contains("battleLose", game.Interstitials);
        // The duel runs in the fall mode, so the fall mode's own advert must be kept out.
        Assert.DoesNotContain("failedOnFall", game.Interstitials);
        var end = game.Sdk.Analytics.ReadAll().Last(r => r.Kind == AnalyticsKind.LevelEnd);
        // The report names the duel level with four digits, and only the flag tells a loss from a
        // win.
        Assert.Equal(("BATTLE_0001", false), (end.LevelId, end.Completed));
    }

    [Fact]
    public void A_structure_that_comes_down_on_the_opponents_turn_wins_the_duel_and_moves_on_to_the_next_level()
    {
        // An opponent whose deletion brings it down: with the upright gone, the top chord alone still holds its panel
        // if N1-L1 goes too, as the usual seed would have it.
        Battle.random = new Random(6);
        // The new seed has to be in place before this call, because the search already draws the
        // name from it.
        Search();
        DoubleTap(SAFE);

        // Ten seconds leave room for the countdown, the opponent's move and the fall that follows
        // it.
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status != GameStatusEnum.RUNNING, 10));

        Assert.Equal(GameStatusEnum.COMPLETE, game.Game.Status.status);
        // One deletion each, so it was the opponent's that brought the structure down.
        Assert.Equal(2, Battle.deleteCount);
        Assert.True(game.IsShown("DuelWin"));
        Assert.Equal(2, game.Game.BattleControl.GetLevel());
        game.Host.Seconds(0.6);
        Assert.Contains("battleWin", game.Interstitials);
        var end = game.Sdk.Analytics.ReadAll().Last(r => r.Kind == AnalyticsKind.LevelEnd);
        Assert.Equal(("BATTLE_0001", true), (end.LevelId, end.Completed));
        // A second body reaching the zone changes nothing.
        game.Game.GameController.GameOver();
        // The run is already complete, so a late game over must neither take the win back nor move
        // the level again.
        Assert.Equal(2, game.Game.BattleControl.GetLevel());
    }

    // Duel level 5 stands through a first round of deletions: A-N1 of the player's, then the opponent's.
    private void SecondRoundOfLevelFive()
    {
        // Stored before the search, which reads the duel level from here.
        game.Host.Runtime.Store.SetInt(BattleControl.BATTLE_LEVEL, 5);
        Search();
        Assert.False(game.IsShown("DuelSwap"));
        DoubleTap("A-N1");
        Assert.False(game.IsShown("DuelSwap"));
        // Both conditions are needed: isYourTurn stays true during the countdown after the
        // player's own deletion, so alone it would end the wait before the opponent had moved.
        Assert.True(game.Host.RunUntil(() => Battle.isYourTurn && !Battle.IsCountingDown, 10));
        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
    }

    [Fact]
    public void The_pass_is_offered_from_the_third_deletion_on_and_costs_a_hundred_coins()
    {
        // One deletion was made in an earlier duel; this round makes the second and the third.
        Battle.deleteCount = 1;
        // The scene starts with 50 coins, so this makes 120, and the pass for 100 leaves the 20
        // checked below.
        game.Game.CoinControl.AddCoin(70, true);
        SecondRoundOfLevelFive();
        // The count carries over from the earlier duel: 1 + 2 = 3, which is what brings up the
        // pass.
        Assert.Equal(3, Battle.deleteCount);
        Assert.True(game.IsShown("DuelSwap"));
        Assert.True(game.IsShown("SwapCost"));

        game.Tap("DuelSwap");

        Assert.Equal(20, game.Game.CoinControl.coin);
        // A pass hands over the turn at once, without the countdown that follows a deletion.
        Assert.False(Battle.isYourTurn);
        Assert.False(game.IsShown("DuelSwap"));
        // Passing is not a deletion, so the count stays where it was.
        Assert.Equal(3, Battle.deleteCount);
        Assert.True(game.IsShown("SwapDone"));
    }

    [Fact]
    public void Before_the_third_deletion_no_pass_is_offered()
    {
        SecondRoundOfLevelFive();

        Assert.Equal(2, Battle.deleteCount);
        Assert.False(game.IsShown("DuelSwap"));
        // The button is hidden and cannot be tapped, so the handler is called directly; it has to
        // refuse by itself and leave the turn with the player.
        Battle.OnClickSwap();
        Assert.True(Battle.isYourTurn);
    }

    [Fact]
    public void With_too_few_coins_the_pass_needs_a_video()
    {
        Battle.deleteCount = 1;
        game.Game.CoinControl.coin = 30;
        SecondRoundOfLevelFive();
        game.Game.CoinControl.coin = 80;
        // Setting the coin field tells nobody, so the duel is told here. With 80 coins the pass
        // for 100 is still out of reach and the video takes the place of the price.
        Battle.CoinsChanged();
        Assert.True(game.IsShown("SwapVideo"));
        Assert.False(game.IsShown("SwapCost"));

        game.Tap("DuelSwap");
        Assert.Equal("swap", game.Sdk.RewardedPlacement);
        // Halfway into the video nothing may change; the turn passes only when it has been watched
        // to the end.
        game.Host.Seconds(0.5);
        Assert.True(Battle.isYourTurn);
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS);

        Assert.False(Battle.isYourTurn);
        // The video pays for the pass, so the balance stays untouched.
        Assert.Equal(80, game.Game.CoinControl.coin);
    }

    [Fact]
    public void In_a_duel_no_deletion_is_counted_against_a_budget()
    {
        Search();
        // Null stands for no limit, which differs from a limit of zero.
        Assert.Null(game.Game.Status.Run.DeletionsAllowed);

        DoubleTap(SAFE);

        // The beam is gone, but the count kept for fall levels does not move, and the check that
        // ends a fall level does not start.
        Assert.Equal(0, game.Game.Status.Run.DeletionsMade);
        Assert.False(game.Game.FallModeControl.IsChecking);
    }

    [Fact]
    public void A_stored_duel_level_past_the_players_level_plays_an_earlier_one_but_is_reported_as_stored()
    {
        // The player is on level 24 and the stored duel level is 40, so the two numbers disagree
        // and the duel has to choose a level within the player's reach.
        game.Game.LevelControl.SaveLevel(24);
        game.Host.Runtime.Store.SetInt(BattleControl.BATTLE_LEVEL, 40);
        Search();

        var played = game.Game.GameController.fallModeLvl;
        Assert.InRange(played, 1, 24);
        // The report keeps to the stored number, so progress in the duels reads 40 whichever level
        // was played.
        Assert.True(game.Game.LevelProgressionSender.IsBattleLevelStarted(40));
        // Level numbers start at 1 and go round the array of duel levels: the number after the
        // last one plays index 0 again.
        Assert.Same(game.Game.LevelControl._battleLevels[(played - 1) % game.Game.LevelControl._battleLevels.Length], game.Game.LevelControl.currentLevel);
    }

    [Fact]
    public void Home_asks_first_and_leaving_ends_the_duel_and_the_main_view_shows_the_main_level_again()
    {
        Search();

        game.Tap("DuelHome");
        Assert.True(game.IsShown("DuelLeave"));
        // Asking does not leave yet; the duel ends only with the confirmation.
        Assert.True(game.Game.InBattle);
        game.Tap("DuelLeaveConfirm");

        Assert.False(game.Game.InBattle);
        Assert.True(game.IsShown("MainView"));
        Assert.False(game.IsShown("DuelPlay"));
        Assert.Equal(GameStatusEnum.NONE, game.Game.Status.status);
        Assert.Equal(GameMode.NORMAL, game.Game.Status.gameMode);
        Assert.Equal(16, game.Game.GameController.ActiveMainLevel);
        // The question switches the input off and the opponent's turn does too, so leaving has to
        // switch it on again for the main level.
        Assert.True(Battle.inputController!.Enabled);
        Assert.True(game.Game.Status.Run.PlayersTurn);
        Assert.False(game.IsShown("DuelLeave"));
        // The game stands still behind the question, so leaving must also bring the clock back to
        // its normal pace.
        Assert.Equal(1f, game.Host.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// The three ways to close the question without leaving. The test below runs once for each, as
    /// all of them must resume the duel alike.
    /// </summary>
    public enum KeepBy
    {
        EscAgain,
        CloseCross,
        KeepPlayingButton,
    }

    [Theory]
    [InlineData(KeepBy.EscAgain)]
    [InlineData(KeepBy.CloseCross)]
    [InlineData(KeepBy.KeepPlayingButton)]
    public void Esc_in_a_duel_asks_before_leaving_and_the_duel_stands_still_until_the_player_keeps_playing(KeepBy keep)
    {
        Search();
        DoubleTap(SAFE);
        game.Host.Seconds(1);
        // One second into the countdown of three, so the value is neither at its start nor at its
        // end and a reset would show.
        var countdown = Battle.TimerValue;
        Assert.True(Battle.IsCountingDown);

        game.Host.PressKey(Trusswork.Engine.Input.Key.Escape);
        game.Host.Frames(2);

        Assert.True(game.IsShown("DuelLeave"));
        Assert.True(game.Game.InBattle);
        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
        // Nothing of the duel moves on while the question is up: not the countdown, not the opponent.
        game.Host.Seconds(BattleControl.WAIT_TIME + 2);
        // Two seconds more than a whole countdown have passed, so a running timer would have ended
        // and the opponent would have moved.
        Assert.Equal(countdown, Battle.TimerValue);
        Assert.True(Battle.isYourTurn);
        Assert.False(Battle.inputController!.Enabled);

        switch (keep)
        {
            case KeepBy.EscAgain:
                game.Host.PressKey(Trusswork.Engine.Input.Key.Escape);
                // One frame would do for the key itself; the second lets the panel's change reach
                // the view before it is checked.
                game.Host.Frames(2);
                break;
            case KeepBy.CloseCross:
                game.Tap("Close", "DuelLeave");
                break;
            case KeepBy.KeepPlayingButton:
                game.Tap("DuelKeepPlaying");
                break;
        }

        Assert.False(game.IsShown("DuelLeave"));
        Assert.True(game.IsShown("DuelPlay"));
        Assert.Equal(1f, game.Host.Runtime.Clock.TimeScale);
        // The countdown goes on from where it stood, then the opponent takes its turn.
        Assert.True(game.Host.RunUntil(() => !Battle.isYourTurn, BattleControl.WAIT_TIME));
        Assert.True(game.Host.RunUntil(() => Battle.deleteCount == 2, 3));
    }

    [Fact]
    public void On_the_players_own_turn_keeping_playing_gives_the_finger_back()
    {
        Search();
        Assert.True(Battle.inputController!.Enabled);

        game.Tap("DuelHome");
        Assert.False(Battle.inputController.Enabled);
        game.Tap("DuelKeepPlaying");

        Assert.True(Battle.inputController.Enabled);
        // A real deletion follows, since the flag alone would not show that touches reach the
        // beams again.
        DoubleTap(SAFE);
        Assert.Equal(1, Battle.deleteCount);
    }
}

/// <summary>
/// Tests the camera position as a plain calculation from a beam's position and the camera's home,
/// so no scene is needed.
/// </summary>
public sealed class OpponentViewTests
{
    /// <summary>
    /// Straight in front of the structure, 11 away along Z and 1 up, so a view with X at 0 has not
    /// turned at all.
    /// </summary>
    private static readonly Vector3 Home = new(0, 1, 11);

    [Fact]
    public void The_camera_watches_a_beam_in_the_middle_from_in_front_a_little_closer()
    {
        var view = BattleControl.OpponentView(new Vector3(0, -1, 0), Home);

        Assert.Equal(0f, view.X, 3);
        // The distance is measured on the ground plane, without the height, which is checked on
        // its own below.
        Assert.Equal(11f * BattleControl.OPPONENT_VIEW_CLOSER, new Vector2(view.X, view.Z).Length(), 3);
        Assert.Equal(0.5f, view.Y, 3);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-30f)]
    public void It_turns_towards_the_beams_side_but_never_so_far_that_the_structure_is_seen_edge_on(float x)
    {
        var view = BattleControl.OpponentView(new Vector3(x, 0, 0), Home);

        // The angle from straight in front, in degrees: 0 when X is 0 and 90 when the camera
        // stands at the side, where the structure would be seen edge on.
        var turn = MathF.Atan2(view.X, view.Z) * 180f / MathF.PI;
        Assert.Equal(MathF.Sign(x), MathF.Sign(turn));
        // A beam 30 to the left must stop at the greatest turn, and one 2 to the right must still
        // turn by at least a degree. The extra hundredth takes up rounding.
        Assert.InRange(MathF.Abs(turn), 1f, BattleControl.OPPONENT_VIEW_TURN + 0.01f);
    }
}

/// <summary>
/// The win panel's reward: 50 coins, stored with the win, or 50 times the multiplier after a watched video; once per
/// showing.
/// </summary>
public sealed class BattleWinPanelTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scene exists when the panel is
    /// looked up in it.
    /// </summary>
    private readonly MainScene game = new(counter: 15);
    private readonly BattleWinPanel panel;

    public BattleWinPanelTests()
    {
        panel = game.Object("DuelWin").GetComponent<BattleWinPanel>()!;
        // As a won duel does: the plain reward stored, then the panel shown.
        panel.GrantWin();
        game.Object("DuelWin").SetActive(true);
        game.Host.Frames(2);
    }

    [Fact]
    public void The_plain_reward_is_stored_before_anything_is_pressed()
    {
        // The first 50 is the balance a scene starts with; the rest is the reward granted in the
        // constructor.
        Assert.Equal(50 + game.Game.Tuning.Duel.WinReward, game.Game.CoinControl.coin);
        Assert.Equal(50 + game.Game.Tuning.Duel.WinReward, game.Host.Runtime.Store.GetInt(CoinControl.KEY));
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void No_thanks_collects_fifty_once_and_offers_the_next_duel()
    {
        game.Tap("DuelNoThanks");
        // The reward was settled by the tap, so collecting again with a multiplier of 3 must add
        // nothing.
        panel.CollectCoin(3);
        game.Host.Frames(2);

        Assert.Equal(50 + game.Game.Tuning.Duel.WinReward, game.Game.CoinControl.coin);
        Assert.False(game.IsShown("DuelGetX"));
        Assert.True(game.IsShown("DuelNext"));
        Assert.Contains("noTnxBattle", game.Interstitials);
    }

    [Fact]
    public void A_watched_video_collects_the_multiplier_under_the_frozen_arrow_and_only_once()
    {
        game.Tap("DuelGetX");
        Assert.Equal("battleMultiReward", game.Sdk.RewardedPlacement);
        // The tap freezes the arrow, and the multiplier read now has to be the one paid after the
        // video.
        var x = panel.lastX;
        Assert.InRange(x, 2, 5);
        game.Host.Seconds(1);
        Assert.Equal(x, panel.lastX);
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS);

        // The plain reward is already in the balance, so the video adds only the difference. With
        // a reward of 50 and a multiplier of 4 the total is 50 + 200 = 250, of which 150 comes
        // now.
        Assert.Equal(50 + x * game.Game.Tuning.Duel.WinReward, game.Game.CoinControl.coin);
        Assert.Equal(x + "X", panel.xTxt!.Value);
        Assert.True(game.IsShown("DuelNext"));
        // Another success report for that video, or the plain reward, adds nothing.
        game.Game.AdManager.OnRewardedComplete(true);
        // Besides the advert manager, both ways into the panel itself are tried, since each could
        // pay on its own.
        panel.RVComplete();
        panel.OnClickNoTnx();
        Assert.Equal(50 + x * game.Game.Tuning.Duel.WinReward, game.Game.CoinControl.coin);
    }

    [Fact]
    public void Without_a_video_the_arrow_keeps_moving_and_the_plain_reward_stays_offered()
    {
        game.Sdk.RewardedAvailable = false;

        game.Tap("DuelGetX");

        // A speed of 1 shows that the tap did not leave the arrow frozen although no video came.
        Assert.Equal(1f, panel.xAnimator!.xRewardAnimator.speed);
        Assert.True(game.IsShown("DuelNoThanks"));
        Assert.Equal(50 + game.Game.Tuning.Duel.WinReward, game.Game.CoinControl.coin);
    }

    [Fact]
    public void The_claim_label_follows_the_multiplier_under_the_arrow()
    {
        // Sets the multiplier directly instead of waiting for the arrow. 4 times the reward of 50
        // gives the 200 on the label.
        panel.UpdateX(4);

        Assert.Equal("Claim 4x", panel.claimTxt!.Value);
        Assert.Equal("+200", panel.coinTxt!.Value);
    }
}
