/*
 * Checks the strip of collapse moments on the fail view and the bar that steps through their
 * replays. A moment stands for all breaks of one simulation step, so there can be fewer moments
 * than breaks. Tests that need the strip start from Failed, which returns only once the fail view
 * is up; the last test builds its own game because it switches the timeline off before the run.
 */
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Flow;

public sealed class CollapseTimelineTests
{
    // The failed run, watched until its fail view is up: a collapse that comes in several steps.
    private static CollapseGame Failed()
    {
        // The staged design is needed because stepping from one moment to the next takes at least
        // two of them.
        var game = new CollapseGame(CollapseGame.STAGED);
        game.GoUntilFailed();
        Assert.True(game.Host.RunUntil(() => game.Scene.IsShown("FailView"), FailScreenWait.MAX_WAIT + 1));
        game.Host.Frames(2);
        return game;
    }

    [Fact]
    public void The_fail_view_lists_the_moments_things_gave_way_in_order_with_their_times()
    {
        using var game = Failed();
        var breaks = game.Game.RunRecorder.Breaks;
        var steps = breaks.Select(b => b.Step).Distinct().ToList();

        Assert.True(game.Scene.IsShown("TimelineStrip"));
        Assert.False(game.Scene.IsShown("Broken"));
        var moments = game.Game.CollapseTimeline.Moments;
        // Breaks at steps 40, 40 and 52, for example, must give the moments 40 and 52 with counts
        // 2 and 1, which add up to the 3 breaks.
        Assert.Equal(steps, moments.Select(m => m.Step));
        Assert.Equal(breaks.Count, moments.Sum(m => m.Count));
        Assert.True(game.Scene.IsShown("Break1"));
        Assert.Equal($"{RunRecorder.TimeOf(steps[0]):0.00} s", Chip(game, 1, "Time"));
        Assert.Equal("1", Chip(game, 1, "Order"));
        // The badge is expected only where several beams gave way together. Single has to find it
        // even when it is hidden, hence the search with true.
        Assert.Equal(moments[0].Count > 1, game.Scene.Object("Break1").GetComponentsInChildren<Image>(true).Single(i => i.Name == "CountBadge").SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_moment_replays_it_and_the_bar_steps_between_moments_and_back()
    {
        using var game = Failed();
        var moments = game.Game.CollapseTimeline.Moments;
        // Without a second moment, ReplayNext would have nowhere to go and moments[1] would be out
        // of range.
        Assert.True(moments.Count >= 2, "the collapse came in one step only");

        game.Scene.Tap("Break1");
        Assert.True(game.Host.RunUntil(() => game.Game.CollapseReplay.IsAtMoment, 20));
        game.Host.Frame();
        Assert.True(game.Scene.IsShown("ReplayBar"));
        Assert.False(game.Scene.IsShown("FailView"));
        Assert.Equal($"Break 1 of {moments.Count} · {moments[0].Time:0.00} s", Text(game, "ReplayText"));
        Assert.Equal(moments[0].Step, game.Game.RunRecorder.Step);

        game.Scene.Tap("ReplayNext");
        Assert.True(game.Host.RunUntil(() => game.Game.CollapseReplay.IsAtMoment, 20));
        game.Host.Frame();
        // IsAtMoment also held at the first moment, so the step is what proves that the replay
        // moved on.
        Assert.Equal(moments[1].Step, game.Game.RunRecorder.Step);
        Assert.StartsWith("Break 2 of", Text(game, "ReplayText"));

        game.Scene.Tap("ReplayBack");
        game.Host.Frames(2);
        Assert.True(game.Scene.IsShown("FailView"));
        Assert.False(game.Scene.IsShown("ReplayBar"));
        Assert.Equal(GameStatusEnum.GAMEOVER, game.Game.Status.status);
    }

    [Fact]
    public void With_the_timeline_switched_off_the_fail_view_keeps_its_picture()
    {
        using var game = new CollapseGame();
        game.Game.InsightSettings.Set(Insight.Timeline, false);
        game.GoUntilFailed();
        game.Host.RunUntil(() => game.Scene.IsShown("FailView"), FailScreenWait.MAX_WAIT + 1);
        game.Host.Frames(2);

        Assert.False(game.Scene.IsShown("TimelineStrip"));
        Assert.True(game.Scene.IsShown("Broken"));
        // The run has failed and has its breaks, yet Play must refuse while the timeline is off.
        Assert.False(game.Game.CollapseReplay.Play(0));
    }

    /// <summary>
    /// Chips are numbered from 1, so Break1 shows moments[0]. Single throws if the chip has no text
    /// of that name or more than one.
    /// </summary>
    private static string Chip(CollapseGame game, int n, string part) =>
        game.Scene.Object($"Break{n}").GetComponentsInChildren<Text>(true).Single(t => t.Name == part).Value;

    private static string Text(CollapseGame game, string name) => game.Scene.Object(name).GetComponent<Text>()!.Value;
}
