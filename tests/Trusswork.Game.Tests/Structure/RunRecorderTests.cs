/*
 * Checks the run recorder on simulated runs of CollapseGame: one that collapses and one that
 * stands for two seconds. Its records are compared with sources outside it, the BeamBroken event
 * and BeamLoad.
 */
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Structure;

public sealed class RunRecorderTests
{
    [Fact]
    public void Every_break_is_recorded_in_order_with_the_load_that_broke_it()
    {
        using var game = new CollapseGame();
        var heard = new List<BridgeBeam>();
        // Subscribed before the run starts, so the list holds every break in the order it was
        // announced.
        game.Game.PointsManager.BeamBroken += heard.Add;

        game.GoUntilFailed();
        game.Host.Seconds(3);
        var recorder = game.Game.RunRecorder;

        Assert.Equal(heard, recorder.Breaks.Select(b => b.Beam));
        // Neighbouring breaks are compared with <=, since several beams may break in the same
        // step.
        Assert.True(recorder.Breaks.Zip(recorder.Breaks.Skip(1)).All(p => p.First.Step <= p.Second.Step));
        Assert.All(recorder.Breaks, b =>
        {
            Assert.True(b.Share >= 1f, $"{game.Label(b.Beam)} broke at {b.Share:P0} of its break force");
            // The share at the break is also the beam's peak, so nothing recorded afterwards may
            // raise it.
            Assert.Equal(b.Share, recorder.PeakOf(b.Beam));
            Assert.Equal(b.Step, recorder.BrokeAt(b.Beam));
        });
        Assert.Equal(recorder.Step * (1f / 60f), RunRecorder.TimeOf(recorder.Step), 5);
    }

    [Fact]
    public void A_standing_structure_has_loads_and_peaks_and_no_breaks()
    {
        using var game = new CollapseGame(design: null);
        game.Game.GameController.Go();
        game.Host.Seconds(2);
        var recorder = game.Game.RunRecorder;

        Assert.Empty(recorder.Breaks);
        Assert.All(recorder.Beams, b =>
        {
            var load = recorder.LoadOf(b);
            Assert.Equal(BeamLoad.Of(b).Share, load.Share, 5);
            Assert.True(recorder.PeakOf(b) >= load.Share);
            // A beam that has not broken is answered with -1, which cannot be mistaken for step 0.
            Assert.Equal(-1, recorder.BrokeAt(b));
        });
        // Guards against a recorder that stores only zeros, which would satisfy the peak
        // comparison for unloaded beams.
        Assert.Contains(recorder.Beams, b => recorder.PeakOf(b) > 0.2f);
    }
}
