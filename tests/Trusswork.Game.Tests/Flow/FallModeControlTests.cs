/*
 * Plays one fall level through real taps and buttons and checks how it ends: completed when the
 * structure comes down, failed by a timed check once no deletion is left. The constructor brings
 * the level to RUNNING before each test, and Dispose ends the scene after it. Deleting HOLDS
 * spends the only deletion with the deck still standing, which starts the checks; deleting
 * BRINGS_DOWN completes the level. Tests that expect a check to be called off wait longer than
 * FORCE_FAIL, so that a check still pending would have shown itself.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Flow;

/// <summary>
/// A fall level from the list, played as the player does: double taps on its beams, the deletion counter, the
/// checks that fail the level once the deletions are spent, and what calls them off.
/// </summary>
public sealed class FallModeControlTests : IDisposable
{
    // Fall level 2 (main level 2): one deletion. Its deck stands without A-N1 and comes down without C-N1.
    private const int LEVEL = 2;
    private const string HOLDS = "A-N1";
    private const string BRINGS_DOWN = "C-N1";

    private readonly MainScene game = new(counter: 15);

    public FallModeControlTests()
    {
        // xUnit makes a new instance for each test case, so each one starts from the same seed.
        game.Game.BreakRandom = new Random(3);
        game.Game.GameController.FallMode(LEVEL);
        // The level need not be running when FallMode returns, so the tests wait for the status
        // before they tap anything.
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, 1));
        game.Host.Seconds(1);
    }

    public void Dispose() => game.Dispose();

    private FallModeControl Fall => game.Game.FallModeControl;

    /// <summary>
    /// The beam is looked up in the current level on each call, so a name still finds its beam
    /// after a retry. Single throws if the label is missing or used twice.
    /// </summary>
    private BridgeBeam Beam(string name) =>
        game.Game.LevelControl.currentLevel!.BeamLabels.Single(kv => kv.Value == name).Key;

    // Two quick taps on the beam, as the player deletes it.
    private void DoubleTap(string name)
    {
        var camera = game.Scene.MainCamera!;
        var beam = Beam(name);
        // The tap lands 40% of the way from the start point to the end point, so a beam from x = 0
        // to x = 10 is hit at x = 4. The world point is then projected to the screen, where taps
        // are given.
        var s = camera.WorldToScreenPoint(Vector3.Lerp(beam.pointStart.Transform.Position, beam.pointEnd.Transform.Position, 0.4f));
        game.Host.DoubleTap(new Vector2(s.X, s.Y));
        game.Host.Frame();
    }

    private bool FailShown => game.IsShown("FailView");

    [Fact]
    public void The_counter_shows_the_deletions_left_and_goes_down_with_each_double_tap()
    {
        // The count is checked in the control and again in the text on the screen, so that the two
        // cannot drift apart.
        Assert.Equal("1", Fall.DeleteText);
        Assert.Equal("1", ((Trusswork.Engine.UI.Text)game.Object("DeleteCount").GetComponent<Trusswork.Engine.UI.Text>()!).Value);

        DoubleTap(HOLDS);

        Assert.True(Beam(HOLDS).IsBreaked());
        Assert.Equal("0", Fall.DeleteText);
        Assert.Equal(1, game.Game.Status.Run.DeletionsMade);
    }

    [Fact]
    public void With_the_deletions_spent_a_load_at_rest_fails_the_level_at_the_check_two_seconds_later()
    {
        DoubleTap(HOLDS);

        // The two waits stand on either side of the check: 0.1 s before it the level still runs,
        // 0.1 s after it the level has failed.
        game.Host.Seconds(FallModeControl.FIRST_CHECK - 0.1);
        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
        game.Host.Seconds(0.2);

        Assert.Equal(GameStatusEnum.GAMEOVER, game.Game.Status.status);
        Assert.True(FailShown);
        game.Host.Seconds(0.6);
        Assert.Contains("failedOnFall", game.Interstitials);
        var end = game.Sdk.Analytics.ReadAll().Last(r => r.Kind == AnalyticsKind.LevelEnd);
        // A fall level is reported under its own prefix with the number padded to four digits, so
        // level 2 becomes FALL_0002.
        Assert.Equal(("FALL_0002", false), (end.LevelId, end.Completed));
    }

    /// <summary>
    /// Checks fall at 2, 3, 4 and 5 s after the deletion. A load at rest from 2.5 s is still moving
    /// at 2 and fails at 3; one at rest from 3.2 s fails at 4. One that would rest only after 60 s
    /// is failed at 5 all the same.
    /// </summary>
    [Theory]
    [InlineData(2.5, 3.0)]
    [InlineData(3.2, 4.0)]
    [InlineData(4.5, 5.0)]
    [InlineData(60, 5.0)]
    public void A_load_still_moving_is_looked_at_again_every_second_and_the_level_fails_five_seconds_after_at_the_latest(
        double restsAfter, double failsAfter)
    {
        var start = 0.0;
        // The test's own rule replaces the stability check. The lambda reads start when it is
        // called, so the value set after the double tap counts.
        Fall.levelStable = () => game.Host.Runtime.Clock.Time - start >= restsAfter;
        // Nothing brings the structure down in this case, whatever the physics would do.
        foreach (var body in game.Game.LevelControl.currentLevel!.lvlObjs)
            body.GetComponent<Trusswork.Engine.Physics.Rigidbody>()!.IsKinematic = true;
        DoubleTap(HOLDS);
        // Time is counted from the deletion, since that is what starts the checks.
        start = game.Host.Runtime.Clock.Time;

        game.Host.Seconds(failsAfter - 0.1);
        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
        game.Host.Seconds(0.2);
        Assert.Equal(GameStatusEnum.GAMEOVER, game.Game.Status.status);
    }

    [Fact]
    public void A_structure_brought_down_with_the_last_deletion_completes_and_nothing_fails_it_afterwards()
    {
        DoubleTap(BRINGS_DOWN);

        // The wait ends on any change of status, so a wrong GAMEOVER shows up in the next line and
        // not as a timeout.
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status != GameStatusEnum.RUNNING, 4));
        Assert.Equal(GameStatusEnum.COMPLETE, game.Game.Status.status);
        game.Host.Seconds(FallModeControl.FORCE_FAIL + 1);

        Assert.Equal(GameStatusEnum.COMPLETE, game.Game.Status.status);
        Assert.False(FailShown);
        Assert.False(Fall.IsChecking);
        Assert.DoesNotContain("failedOnFall", game.Interstitials);
        Assert.True(game.Game.LevelProgressionSender.IsFallLevelComplete(LEVEL));
    }

    [Fact]
    public void An_extra_deletion_bought_while_the_check_is_pending_calls_it_off_and_allows_one_more()
    {
        // The 150 expected below means the game opens with 50 coins before these 100 are added.
        game.Game.CoinControl.AddCoin(100, true);
        DoubleTap(HOLDS);
        game.Host.Seconds(1);
        // One second after the deletion the first check is still to come, so there is something to
        // call off.
        Assert.True(Fall.IsChecking);

        game.Tap("FallHintButton");

        Assert.Equal("1", Fall.DeleteText);
        Assert.False(Fall.IsChecking);
        Assert.Equal(150 - game.Game.Tuning.Hints.ExtraDeletionPrice, game.Game.CoinControl.coin);
        game.Host.Seconds(FallModeControl.FORCE_FAIL + 1);
        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
        // The bought deletion must really work: it takes a second beam and the level can still be
        // completed.
        DoubleTap(BRINGS_DOWN);
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.COMPLETE, 4));
    }

    [Fact]
    public void A_deletion_past_the_budget_is_refused_with_its_notice_and_the_beam_stays()
    {
        DoubleTap(HOLDS);
        // This stays short of the first check, so the level is still running when the second
        // deletion is refused.
        game.Host.Seconds(0.7);

        DoubleTap(BRINGS_DOWN);

        Assert.False(Beam(BRINGS_DOWN).IsBreaked());
        // A refused deletion must not be counted, so the number stays at 1.
        Assert.Equal(1, game.Game.Status.Run.DeletionsMade);
        Assert.Equal("Budget exceeded!", game.Game.VisualControl.errorVisualTxt!.Value);
        Assert.True(game.IsShown("ErrorNotice"));
    }

    [Fact]
    public void Retry_brings_every_beam_back_counts_from_zero_and_calls_the_check_off()
    {
        DoubleTap(HOLDS);
        game.Host.Seconds(0.5);

        game.Tap("FallRetry");
        game.Host.Seconds(FallModeControl.FORCE_FAIL + 1);

        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
        // The status alone would not show that the structure was rebuilt, so the deleted beam is
        // looked up again and must be whole.
        Assert.False(Beam(HOLDS).IsBreaked());
        Assert.Equal("1", Fall.DeleteText);
        Assert.Equal(0, game.Game.Status.Run.DeletionsMade);
    }

    [Fact]
    public void Going_back_to_the_list_calls_the_check_off()
    {
        DoubleTap(HOLDS);
        game.Host.Seconds(0.5);

        game.Tap("FallBack");
        game.Host.Seconds(FallModeControl.FORCE_FAIL + 1);

        // Leaving gives NONE; a check that was still alive would have turned it into GAMEOVER
        // during the wait.
        Assert.Equal(GameStatusEnum.NONE, game.Game.Status.status);
        Assert.True(game.IsShown("FallModeSelection"));
        Assert.False(FailShown);
    }

    [Fact]
    public void A_level_allowing_no_deletion_is_checked_from_the_moment_it_runs()
    {
        // The constructor has already started the level with one deletion, so it is stopped and
        // set up again. The count must be 0 before the status reaches RUNNING, because here the
        // start of the run, not a double tap, sets the check going.
        game.Game.GameController.StopLevel();
        game.Game.GameController.FallModeInit(LEVEL, true, false);
        Fall.SetBeamsCount(0);
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, 1));

        Assert.True(Fall.IsChecking);
        Assert.Equal("0", Fall.DeleteText);
        game.Host.Seconds(FallModeControl.FIRST_CHECK + 0.1);
        Assert.Equal(GameStatusEnum.GAMEOVER, game.Game.Status.status);
    }

    // Sixty main levels give 48 fall levels in six groups: from counter 60 on, the last group is the one looked at.
    [Theory]
    [InlineData(9, 0, false)]
    [InlineData(10, 0, true)]
    [InlineData(10, 8, false)]
    [InlineData(19, 7, true)]
    [InlineData(20, 8, true)]
    [InlineData(59, 48, false)]
    [InlineData(70, 47, true)]
    [InlineData(70, 48, false)]
    [InlineData(5000, 48, false)]
    public void The_fall_button_is_offered_while_a_fall_level_the_progress_reached_last_is_not_done(int counter, int done, bool offered)
    {
        // Fall levels 1 to done are marked complete; with 0 the loop does nothing.
        for (var n = 1; n <= done; n++)
            game.Game.LevelProgressionSender.SetFallLevelComplete(n);

        // The groups hold 48 / 6 = 8 levels. With 8 done, counter 10 offers nothing because the
        // first group is finished, while counter 20 has reached the second group and offers the
        // button. At 5000 the last group still applies, and with all 48 done nothing is offered.
        Assert.Equal(offered, game.Game.FallModeControl.HaveUnlockedLvl(counter, 60));
    }
}
