/*
 * Takes a collapse on level 3 through its live run and its replay, and checks the recorded breaks,
 * the slow motion and the wait before the fail view. Each test builds its own CollapseGame, which
 * lays the verticals-only design and seeds the break draws, then moves time on through the host.
 * The replay tests must first let the run fail and play out, since Play takes an index into the
 * breaks recorded by then. After that, Back or Restart has to end the replay and give the clock
 * its full speed again.
 */
using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Flow;

public sealed class CollapseReplayTests
{
    // Five seconds of the run after it failed: long enough for every break of the collapse.
    private static void WatchCollapse(CollapseGame game)
    {
        game.GoUntilFailed();
        // GoUntilFailed returns quietly when its time runs out, so the status has to be checked
        // here before anything relies on a failed run.
        Assert.Equal(GameStatusEnum.GAMEOVER, game.Game.Status.status);
        game.Host.Seconds(5);
    }

    [Fact]
    public void A_collapse_run_twice_breaks_the_same_beams_at_the_same_steps_whatever_the_frame_rate()
    {
        using var game = new CollapseGame();
        WatchCollapse(game);
        // Breaks builds a new list of strings, so this result stays as it is while the recorder
        // goes on to the second run.
        var first = game.Breaks(game.Game.RunRecorder.Breaks);

        game.Game.GameController.Restart();
        game.Host.Frames(10);
        // The same start: the same structure, and broken beams thrown off by the same draws. The window's frames are
        // never the test's, so the second run goes in frames of another length.
        game.Game.BreakRandom = new Random(5);
        game.Host.Step = 1f / 37f;
        WatchCollapse(game);
        var second = game.Breaks(game.Game.RunRecorder.Breaks);

        // Two empty lists would be equal as well, so the first run must have broken enough beams
        // for the comparison to mean something.
        Assert.True(first.Count >= 4, $"the collapse broke only {first.Count} beams");
        Assert.Equal(first, second);
    }

    [Fact]
    public void Choosing_a_break_replays_the_run_to_that_step_slowed_and_stands_still_with_the_beam_marked()
    {
        using var game = new CollapseGame();
        WatchCollapse(game);
        var run = game.Game.RunRecorder.Breaks.ToList();
        // The last break is chosen so that the replay has to pass through the whole recorded
        // collapse.
        var chosen = run.Count - 1;
        var replay = game.Game.CollapseReplay;
        // The handler is added after the run has failed, so it counts only what the replay raises.
        var failed = 0;
        game.Game.GameController.Failed += () => failed++;

        Assert.True(replay.Play(chosen));
        Assert.False(game.Scene.IsShown("FailView"));
        var slowest = 1f;
        Assert.True(game.Host.RunUntil(() =>
        {
            // A scale of 0 is left out, because the stop at the chosen step would otherwise become
            // the minimum: 1, SLOW, 0 must give SLOW.
            slowest = MathF.Min(slowest, game.Host.Runtime.Clock.TimeScale == 0f ? slowest : game.Host.Runtime.Clock.TimeScale);
            return replay.IsAtMoment;
        }, 20));

        // The same simulation: every break up to the chosen one, at the same step, and the clock stopped at it.
        var upTo = run.Where(b => b.Step <= run[chosen].Step).ToList();
        // The expected breaks are picked by step and not by index, so those sharing the chosen
        // step belong to them wherever they stand in the list.
        Assert.Equal(game.Breaks(upTo), game.Breaks(game.Game.RunRecorder.ReplayBreaks));
        Assert.Equal(run[chosen].Step, game.Game.RunRecorder.Step);
        Assert.Equal(CollapseReplay.SLOW, slowest);
        Assert.Equal(0f, game.Host.Runtime.Clock.TimeScale);
        // The chosen beam is marked, with every other that gave way in the same step.
        Assert.Equal(run.Where(b => b.Step == run[chosen].Step).Select(b => b.Beam), replay.MarkedBeams);
        Assert.True(run[chosen].Beam.beam.GetComponent<BeamLoadLook>()!.marked);
        // Seeing it again fails nothing more and asks for no advertisement.
        Assert.Equal(GameStatusEnum.GAMEOVER, game.Game.Status.status);
        Assert.Equal(0, failed);

        // Back has to undo what the replay changed: the hidden fail view, the stopped clock and
        // the mark on the beam.
        replay.Back();
        game.Host.Frames(3);
        Assert.True(game.Scene.IsShown("FailView"));
        Assert.Equal(1f, game.Host.Runtime.Clock.TimeScale);
        Assert.Empty(replay.MarkedBeams);
        Assert.False(run[chosen].Beam.beam.GetComponent<BeamLoadLook>()!.marked);
    }

    [Fact]
    public void Retry_during_a_replay_ends_it_and_builds_again_at_full_speed()
    {
        using var game = new CollapseGame();
        WatchCollapse(game);
        var replay = game.Game.CollapseReplay;
        Assert.True(replay.Play(0));
        game.Host.RunUntil(() => replay.IsAtMoment, 20);

        // No Back comes before this, so Restart itself has to end the replay and bring the time
        // scale back to 1.
        game.Game.GameController.Restart();
        game.Host.Frames(2);

        Assert.False(replay.IsReplaying);
        // The replay and the game controller each report replaying, and both must be cleared.
        Assert.False(game.Game.GameController.IsReplaying);
        Assert.Equal(GameStatusEnum.PLAYING, game.Game.Status.status);
        Assert.Equal(1f, game.Host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_first_break_slows_the_run_to_a_quarter_then_it_catches_up()
    {
        using var game = new CollapseGame();
        var clock = game.Host.Runtime.Clock;
        game.Game.GameController.Go();

        Assert.True(game.Host.RunUntil(() => game.Game.RunRecorder.Breaks.Count > 0, 3));
        // The scale is read a frame after the break was seen, which leaves the slow motion a frame
        // to take hold.
        game.Host.Frame();
        Assert.Equal(SlowMotion.SCALE, clock.TimeScale);
        game.Host.Seconds(SlowMotion.HOLD * 0.8);
        Assert.Equal(SlowMotion.SCALE, clock.TimeScale);
        // With the 80% already waited, this completes the hold, then covers the catch-up and a
        // margin of 0.1 s.
        game.Host.Seconds(SlowMotion.HOLD * 0.2 + SlowMotion.CATCH_UP + 0.1);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void The_fail_screen_waits_for_the_load_to_settle_or_fall_away()
    {
        using var game = new CollapseGame();
        game.GoUntilFailed();
        Assert.Equal(GameStatusEnum.GAMEOVER, game.Game.Status.status);
        // The status turns to GAMEOVER before the view appears; in between, FailScreenWait reports
        // that it is waiting.
        Assert.False(game.Scene.IsShown("FailView"));
        Assert.True(game.Game.FailScreenWait.IsWaiting);

        Assert.True(game.Host.RunUntil(() => game.Scene.IsShown("FailView"), FailScreenWait.MAX_WAIT + 0.5));
        Assert.False(game.Game.FailScreenWait.IsWaiting);
    }

    [Fact]
    public void With_slow_motion_switched_off_the_run_keeps_its_speed_and_the_fail_screen_comes_at_once()
    {
        using var game = new CollapseGame();
        game.Game.InsightSettings.Set(Insight.SlowMotion, false);
        var slowed = false;

        game.Game.GameController.Go();
        Assert.True(game.Host.RunUntil(() =>
        {
            // The flag gathers over all frames, since a look at the end alone would miss a
            // slowdown that had already passed.
            slowed |= game.Host.Runtime.Clock.TimeScale != 1f;
            return game.Game.Status.status == GameStatusEnum.GAMEOVER;
        }, 6));

        Assert.False(slowed);
        // No frame is run after the failure was seen, so the view must already be up by then.
        Assert.True(game.Scene.IsShown("FailView"));
    }
}
