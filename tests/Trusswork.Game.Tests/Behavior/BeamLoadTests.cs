/*
 * Checks the size and sign of what BeamLoad.Of reads from a beam: Share is the load as a part of
 * the break force, and Axial is positive when the beam is pushed together and negative when it is
 * pulled. The constructor enters the running status, so a test only has to draw beams, set them to
 * play and let them settle before reading.
 */
using System.Numerics;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Structure;

namespace Trusswork.Game.Tests.Behavior;

public sealed class BeamLoadTests : IDisposable
{
    private const float G = 9.81f;
    private readonly StructureHost s = new();

    public BeamLoadTests() => RunStates.Enter(s.Game, GameStatusEnum.RUNNING);

    public void Dispose() => s.Dispose();

    // Two beams from two anchors meeting at a free node, above or below the anchors.
    private (BridgeBeam Left, BridgeBeam Right) Vee(float apexY)
    {
        var left = s.Draw(s.Anchor(-1, 0), null, new Vector3(0, apexY, 0));
        var right = s.Draw(s.Anchor(1, 0), left.PointEnd);
        left.SetToPlay();
        right.SetToPlay();
        s.Host.Seconds(1);
        return (left, right);
    }

    [Fact]
    public void Beams_leaning_together_into_an_arch_are_pushed_together()
    {
        var (left, right) = Vee(1f);

        Assert.True(BeamLoad.Of(left).IsCompression);
        Assert.True(BeamLoad.Of(right).IsCompression);
    }

    [Fact]
    public void Beams_hanging_in_a_vee_are_pulled_apart()
    {
        var (left, right) = Vee(-1f);

        Assert.True(BeamLoad.Of(left).Axial < 0f);
        Assert.True(BeamLoad.Of(right).Axial < 0f);
    }

    [Fact]
    public void A_beam_hanging_straight_down_carries_its_weight_as_pure_tension()
    {
        var beam = s.Draw(s.Anchor(0, 0), null, new Vector3(0, -1.5f, 0));
        beam.SetToPlay();
        s.Host.Seconds(1);

        var load = BeamLoad.Of(beam);

        // Body and both end points, 1 kg each, hang from the one hinge.
        Assert.Equal(3f * G / beam.totalBreakForce, load.Share, 3);
        // With the beam vertical the whole hinge force lies along it, so Axial has the same size
        // as Share, with the minus sign of tension.
        Assert.Equal(-load.Share, load.Axial, 3);
    }

    [Fact]
    public void A_beam_not_running_or_broken_carries_nothing()
    {
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        // Between two anchors but not yet set to play, the beam has no load to read; after the
        // break below it has none again.
        Assert.Equal(BeamLoad.None, BeamLoad.Of(beam));

        beam.SetToPlay();
        s.Host.Seconds(0.5);
        beam.OnBreak(false);

        Assert.Equal(BeamLoad.None, BeamLoad.Of(beam));
    }
}
