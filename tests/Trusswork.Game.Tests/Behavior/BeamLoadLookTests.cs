/*
 * Checks the sleeve colour and the compression dashes that BeamLoadLook puts on a beam, both in a
 * run and while building. Each test first enters a game status, since the look depends on it, then
 * draws beams, advances frames and reads the look from the beam's own object. In a run the colour
 * is compared with one computed from BeamLoad and LoadScale; while building it comes from the hint
 * and marked fields.
 */
using System.Numerics;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Structure;

namespace Trusswork.Game.Tests.Behavior;

public sealed class BeamLoadLookTests : IDisposable
{
    private readonly StructureHost s = new();

    public void Dispose() => s.Dispose();

    private static BeamLoadLook Look(BridgeBeam b) => b.Beam.GetComponent<BeamLoadLook>()!;

    // A weak beam hanging straight down from an anchor, with its load share well past the quiet end of the scale.
    private BridgeBeam Hanging()
    {
        // About 3 kg hangs from the one hinge, some 29.4 N, which is roughly half of a 60 N break
        // force. SetBeamPower follows the template change so that the beam's strength is worked
        // out from the new value.
        var beam = s.Draw(s.Anchor(0, 0), null, new Vector3(0, -1.5f, 0));
        beam.template = beam.template with { BreakForce = 60f };
        beam.SetBeamPower(0);
        return beam;
    }

    [Fact]
    public void A_loaded_running_beam_wears_its_load_colour_over_its_look_and_a_stretched_one_no_dashes()
    {
        RunStates.Enter(s.Game, GameStatusEnum.RUNNING);
        var beam = Hanging();
        // Entering the running status alone colours nothing; the beam has to be set to play before
        // it carries a load.
        Assert.Equal(Vector4.Zero, Look(beam).SleeveColour);

        beam.SetToPlay();
        s.Host.Seconds(1);

        var load = BeamLoad.Of(beam);
        var expected = LoadScale.Colour(beam.Beam.beamColor, load.Share, s.Game.InsightSettings.Palette, beam.Beam.r) with { W = LoadScale.Emphasis(load.Share) };
        Assert.Equal(expected, Look(beam).SleeveColour);
        Assert.False(Look(beam).ShowsCompression);
    }

    [Fact]
    public void Beams_pushed_together_show_the_dashes()
    {
        RunStates.Enter(s.Game, GameStatusEnum.RUNNING);
        var left = s.Draw(s.Anchor(-1, 0), null, new Vector3(0, 1, 0));
        // The second beam ends on the first one's free end, so the two lean on each other over a
        // shared node at (0, 1) and push along their lengths.
        var right = s.Draw(s.Anchor(1, 0), left.PointEnd);
        foreach (var b in new[] { left, right })
        {
            b.template = b.template with { BreakForce = 40f };
            b.SetBeamPower(0);
            b.SetToPlay();
        }
        s.Host.Seconds(1);

        Assert.True(Look(left).ShowsCompression);
        Assert.True(Look(right).ShowsCompression);
    }

    [Fact]
    public void While_building_a_beam_shows_its_hint_and_a_replay_mark_outshines_everything()
    {
        RunStates.Enter(s.Game, GameStatusEnum.PLAYING);
        var beam = Hanging();
        Look(beam).hint = BeamHint.LooseEnd;
        s.Host.Frame();
        // W is zeroed on both sides, so only the colour is compared and the strength of the sleeve
        // is left open.
        Assert.Equal(BeamLoadLook.LooseEndColour with { W = 0 }, Look(beam).SleeveColour with { W = 0 });

        // The hint is still LooseEnd here, which is what shows that the mark takes precedence over
        // it.
        Look(beam).marked = true;
        s.Host.Frame();
        Assert.Equal(BeamLoadLook.MarkColour with { W = 0 }, Look(beam).SleeveColour with { W = 0 });

        Look(beam).marked = false;
        Look(beam).hint = BeamHint.None;
        s.Host.Frame();
        Assert.Equal(Vector4.Zero, Look(beam).SleeveColour);
    }
}
