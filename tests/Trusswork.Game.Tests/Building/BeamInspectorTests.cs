/*
 * Checks the load readout that appears when a mouse rests on a beam or a finger is held on it
 * during a run. Standing starts a run, picks the beam under the greatest load and returns its
 * place on the screen, which the tests then point at. What the panel shows is compared with the
 * run recorder's own figures, so no load is written down here as a fixed number.
 */
using System.Numerics;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Building;

public sealed class BeamInspectorTests
{
    // Level 3's solution standing under its load, and its most loaded beam.
    private static (CollapseGame Game, BridgeBeam Beam, Vector2 At) Standing()
    {
        var game = new CollapseGame(design: null);
        game.Game.GameController.Go();
        // The recorder needs some of the run behind it before its shares can tell the beams apart.
        game.Host.Seconds(1.5);
        var recorder = game.Game.RunRecorder;
        var beam = recorder.Beams.OrderByDescending(b => recorder.LoadOf(b).Share).First();
        // Projected once, after the wait, so the pixel matches where the beam stands under load
        // and not where it was built.
        var s = game.Scene.Scene.MainCamera!.WorldToScreenPoint(beam.GetBeamPos());
        return (game, beam, new Vector2(s.X, s.Y));
    }

    private static string Text(CollapseGame game, string name) => game.Scene.Object(name).GetComponent<Text>()!.Value;

    [Fact]
    public void A_mouse_resting_on_a_running_beam_shows_its_share_of_its_strength_and_its_peak()
    {
        var (game, beam, at) = Standing();
        // Deconstructing the tuple disposes nothing, so this second variable exists to end the
        // game with the test.
        using var _ = game;

        game.Host.Hover(at);
        game.Host.Frames(2);

        var recorder = game.Game.RunRecorder;
        Assert.Same(beam, game.Game.BeamInspector.Inspected);
        Assert.True(game.Scene.IsShown("LoadReadoutPanel"));
        // The share is a fraction of the strength: 0.424 is shown as 42%.
        Assert.Equal($"{MathF.Round(recorder.LoadOf(beam).Share * 100f):0}% of its strength", Text(game, "LoadValue"));
        Assert.StartsWith($"peak {MathF.Round(recorder.PeakOf(beam) * 100f):0}%", Text(game, "LoadDetail"));
        Assert.EndsWith(recorder.LoadOf(beam).IsCompression ? "squeezed" : "stretched", Text(game, "LoadDetail"));

        game.Host.Hover(null);
        game.Host.Frame();
        Assert.False(game.Scene.IsShown("LoadReadoutPanel"));
    }

    [Fact]
    public void A_finger_held_still_on_a_beam_shows_its_load_and_one_that_drags_the_camera_does_not()
    {
        var (game, beam, at) = Standing();
        using var _ = game;

        game.Host.TouchDown(at);
        game.Host.Seconds(BeamInspector.HOLD_SECONDS * 0.5);
        Assert.Null(game.Game.BeamInspector.Inspected);
        // Half the hold time has passed already, so this brings the touch to one and a half times
        // the threshold.
        game.Host.Seconds(BeamInspector.HOLD_SECONDS);
        Assert.Same(beam, game.Game.BeamInspector.Inspected);
        game.Host.TouchUp();
        game.Host.Frames(2);
        // It stays a moment after the finger lifts.
        Assert.Same(beam, game.Game.BeamInspector.Inspected);

        // The first inspection has to run out here, or the null check after the drag would find it
        // still lingering.
        game.Host.Seconds(BeamInspector.LINGER_SECONDS + 0.1);
        game.Host.TouchDown(at);
        game.Host.Frame();
        // The finger moves 200 pixels one frame after touching, long before the hold could count,
        // and then stays down for twice the hold time.
        game.Host.TouchMove(at + new Vector2(200, 0));
        game.Host.Seconds(BeamInspector.HOLD_SECONDS * 2);
        Assert.Null(game.Game.BeamInspector.Inspected);
        game.Host.TouchUp();
    }

    [Fact]
    public void Nothing_shows_while_building_or_with_the_readout_switched_off()
    {
        using var game = new CollapseGame(design: null);
        var beam = game.Game.Status.Run.PlayerBeams[0];
        var s = game.Scene.Scene.MainCamera!.WorldToScreenPoint(beam.GetBeamPos());
        game.Host.Hover(new Vector2(s.X, s.Y));
        game.Host.Frames(2);
        Assert.Null(game.Game.BeamInspector.Inspected);

        // The pointer still rests where it was, so during the run the switched-off setting is what
        // keeps the panel away.
        game.Game.InsightSettings.Set(Insight.LoadReadout, false);
        game.Game.GameController.Go();
        game.Host.Seconds(1);
        Assert.Null(game.Game.BeamInspector.Inspected);
        Assert.False(game.Scene.IsShown("LoadReadoutPanel"));
    }
}
