/*
 * Checks how a beam's break force follows from its power and from the game mode. The tests take a
 * beam from the pool, replace values in its template and then call SetBeamPower, which works out
 * the total from that template, so the template has to be changed first.
 */
using System.Numerics;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Structure;

public sealed class BeamStrengthTests : IDisposable
{
    private readonly StructureHost s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Power and initial power are added before the tens are counted, so 5 and 5 give one step.
    /// With 250 on a force of 1500, 25 steps of 7.5 add 187.5, and no upper limit is met.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 200f, 200f)]
    [InlineData(10, 0, 200f, 201f)]
    [InlineData(25, 0, 200f, 202f)]
    [InlineData(5, 5, 200f, 201f)]
    [InlineData(0, 30, 400f, 406f)]
    [InlineData(50, 0, 1500f, 1537.5f)]
    [InlineData(250, 0, 1500f, 1687.5f)]
    [InlineData(20, 0, 3000f, 3030f)]
    public void Every_full_ten_of_beam_power_adds_a_two_hundredth_of_the_break_force(int power, int initial, float baseForce, float total)
    {
        var beam = s.Pools.GetBridgeBeam(BeamType.WOOD, Vector3.Zero, Vector3.Zero, false);
        beam.template = beam.template with { InitialBeamPower = initial, BreakForce = baseForce };

        beam.SetBeamPower(power);

        Assert.Equal(total, beam.totalBreakForce);
    }

    /// <summary>
    /// Powers 0 and 9 give no full ten. Zero times infinity is NaN, so these cases would expose a
    /// bonus worked out by plain multiplication.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(30)]
    public void A_beam_that_never_breaks_keeps_an_endless_break_force_whatever_its_power(int power)
    {
        var beam = s.Pools.GetBridgeBeam(BeamType.WOOD, Vector3.Zero, Vector3.Zero, false);
        beam.template = beam.template with { BreakForce = float.PositiveInfinity };

        beam.SetBeamPower(power);

        Assert.Equal(float.PositiveInfinity, beam.totalBreakForce);
        Assert.Equal(float.PositiveInfinity, beam.GetPlayBreakForce());
    }

    /// <summary>
    /// Ten power turns 200 into 201, and fall mode then adds a flat 200 for 401. Had the extra been
    /// scaled by power as well, the result would be 402.
    /// </summary>
    [Theory]
    [InlineData(GameMode.NORMAL, 201f)]
    [InlineData(GameMode.FALLMODE, 401f)]
    public void The_fall_mode_adds_its_extra_strength_to_the_hinges_at_go(GameMode mode, float expected)
    {
        RunStates.Use(s.Game, mode);
        var beam = s.Pools.GetBridgeBeam(BeamType.WOOD, Vector3.Zero, Vector3.Zero, false);
        beam.template = beam.template with { BreakForce = 200f, FallModeBreakForceAdd = 200f };
        beam.SetBeamPower(10);
        Assert.Equal(expected, beam.GetPlayBreakForce());
    }
}
