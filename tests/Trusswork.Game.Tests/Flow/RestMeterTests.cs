/*
 * Follows the rest meter through a run, from the hidden panel before Go, through the load's state
 * and the time left, to the hidden panel once the run ends. CollapseGame with a null design gives
 * a run that completes, while its default design lets the load fall and the run fail.
 */
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Flow;

public sealed class RestMeterTests
{
    [Fact]
    public void While_the_run_goes_the_meter_shows_the_load_at_rest_and_the_time_to_the_forced_completion()
    {
        using var game = new CollapseGame(design: null);
        var meter = game.Game.RestMeter;
        Assert.False(game.Scene.IsShown("RestMeterPanel"));

        game.Game.GameController.Go();
        game.Host.Seconds(0.2);
        Assert.True(game.Scene.IsShown("RestMeterPanel"));
        // After 0.2 seconds of running about FORCE_TIME - 0.2 is left; the range allows a tenth
        // either way for frame steps.
        Assert.InRange(meter.TimeLeft, EndTimer.FORCE_TIME - 0.3f, EndTimer.FORCE_TIME - 0.1f);
        Assert.True(game.Host.RunUntil(() => meter.AtRest, 3));
        Assert.Equal(0f, meter.Distance);
        Assert.Equal("Load at rest", Text(game, "RestState"));
        // The label rounds up to the next tenth, so 4.31 seconds reads as 4.4 and zero appears
        // only when no time remains.
        Assert.Equal($"{MathF.Ceiling(meter.TimeLeft * 10f) / 10f:0.0} s left", Text(game, "RestTime"));

        game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.COMPLETE, 6);
        // One more frame lets the panel react to the new status.
        game.Host.Frame();
        Assert.False(game.Scene.IsShown("RestMeterPanel"));
    }

    [Fact]
    public void A_falling_load_shows_as_moving_until_the_run_fails()
    {
        using var game = new CollapseGame();
        var meter = game.Game.RestMeter;
        game.Game.GameController.Go();

        Assert.True(game.Host.RunUntil(() => !meter.AtRest && meter.Distance > 0.1f, 3));
        Assert.Equal("Load moving", Text(game, "RestState"));
        game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.GAMEOVER, 6);
        game.Host.Frame();
        Assert.False(game.Scene.IsShown("RestMeterPanel"));
    }

    private static string Text(CollapseGame game, string name) => game.Scene.Object(name).GetComponent<Text>()!.Value;

    [Fact]
    public void Switched_off_the_meter_stays_hidden()
    {
        using var game = new CollapseGame(design: null);
        // Switched off before the run starts; half a second is ample, as the panel otherwise shows
        // within 0.2.
        game.Game.InsightSettings.Set(Insight.RestMeter, false);

        game.Game.GameController.Go();
        game.Host.Seconds(0.5);

        Assert.False(game.Scene.IsShown("RestMeterPanel"));
    }
}
