/*
 * Checks how DrawControl turns charges into the shown cost, the cost text and the stars, without
 * any touch input. The tests set a budget first, then add beams at 25 apiece or call AddCost
 * directly, and read the totals back. SetBudget takes the budget followed by the limits of the
 * first and second star, here 100, 75 and 50.
 */
using Trusswork.Game.Building;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Structure;

namespace Trusswork.Game.Tests.Building;

public sealed class DrawControlBudgetTests : IDisposable
{
    private readonly StructureHost host = new();

    public void Dispose() => host.Dispose();

    private DrawControl Draw => host.Game.DrawControl;

    // A chain of anchors 1 apart, and a 25-cost beam between each neighbouring pair, added as a restore does.
    private List<BridgeBeam> AddBeams(int count)
    {
        var anchors = Enumerable.Range(0, count + 1).Select(i => host.Anchor(i, 0)).ToList();
        var beams = new List<BridgeBeam>();
        for (var i = 0; i < count; i++)
        {
            var beam = host.Pools.LayBeam(new BeamLay(BeamKind.Player, BeamType.WOOD, anchors[i].Transform.Position, anchors[i + 1].Transform.Position)
            {
                Start = BeamEnd.On(anchors[i]),
                End = BeamEnd.On(anchors[i + 1]),
            });
            // The price must be set before the beam is added, because adding charges it. The with
            // expression builds a changed copy, so other beams using the same template keep their
            // price.
            beam.template = beam.template with { CostValuePer1unit = 25 };
            Draw.AddBridgeBeams(beam, false, true);
            beams.Add(beam);
        }
        return beams;
    }

    /// <summary>
    /// A star goes when spending passes its limit, not on reaching it: 50 keeps both, 75 loses the
    /// second and 100 loses the first as well.
    /// </summary>
    [Theory]
    [InlineData(1, "25 / 100 $", true, true, 3)]
    [InlineData(2, "50 / 100 $", true, true, 3)]
    [InlineData(3, "75 / 100 $", true, false, 2)]
    [InlineData(4, "100 / 100 $", false, false, 1)]
    public void Spending_past_a_threshold_takes_its_star_away(int beams, string text, bool star1, bool star2, int stars)
    {
        Draw.SetBudget(100, 75, 50, true);
        AddBeams(beams);
        Assert.Equal(text, Draw.CostText);
        Assert.Equal(star1, Draw.Star1Shown);
        Assert.Equal(star2, Draw.Star2Shown);
        Assert.Equal(stars, Draw.GetStar());
    }

    /// <summary>
    /// The cost falls from 100 to 75, which equals the first limit and so shows that star again.
    /// One deletion has to reach the cost, the beam list and the registry together.
    /// </summary>
    [Fact]
    public void Deleting_a_beam_gives_its_cost_back_and_brings_the_star_back()
    {
        Draw.SetBudget(100, 75, 50, true);
        var beams = AddBeams(4);
        beams[3].ForceDestroy(true);
        Assert.Equal(75, Draw.ShownCost);
        Assert.True(Draw.Star1Shown);
        Assert.DoesNotContain(beams[3], Draw.bridgeBeams);
        Assert.Equal(3, host.Registry.connections.Count);
    }

    /// <summary>
    /// Before the extension 75 is past the limit of 50 and earns 2 stars; with that limit moved to
    /// 100 it earns 3.
    /// </summary>
    [Fact]
    public void Extending_the_budget_moves_budget_and_thresholds_and_keeps_what_was_spent()
    {
        Draw.SetBudget(100, 75, 50, true);
        AddBeams(3);
        Draw.ExtendBudget(50);
        Assert.Equal((150, 125, 100), (Draw.totalCost, Draw.star_1_cost, Draw.star_2_cost));
        Assert.Equal(75, Draw.ShownCost);
        Assert.Equal(3, Draw.GetStar());
    }

    /// <summary>
    /// In an ordinary level the same four beams would leave 1 star.
    /// </summary>
    [Fact]
    public void In_a_bonus_level_the_cost_moves_but_the_stars_stay()
    {
        Draw.SetBudget(100, 75, 50, true);
        Draw.SetBonusLevel(true);
        AddBeams(4);
        Assert.Equal("100 / 100 $", Draw.CostText);
        Assert.Equal(3, Draw.GetStar());
        Assert.False(Draw.StarRangeShown);
    }

    /// <summary>
    /// The total stops at 0 and at 100, while the text shows the change as it was asked for.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0, "-10")]
    [InlineData(50f, 50, "+50")]
    [InlineData(500f, 100, "+500")]
    public void A_cost_change_is_clamped_to_the_budget_and_shown_with_its_sign(float change, int spent, string shown)
    {
        Draw.SetBudget(100, 75, 50, true);
        Draw.AddCost(change);
        Assert.Equal(spent, Draw.ShownCost);
        Assert.Equal(shown, Draw.CostChangedText);
    }

    [Fact]
    public void A_beam_removed_that_was_never_charged_gives_nothing_back()
    {
        Draw.SetBudget(100, 75, 50, true);
        // With 50 already spent a wrong refund would show as 25; from 0 the clamp would hide it.
        Draw.AddCost(50);
        var beam = host.Pools.GetBridgeBeam(BeamType.WOOD, default, default, false);
        beam.template = beam.template with { CostValuePer1unit = 25 };
        Draw.RemoveBeams(beam);
        Assert.Equal(50, Draw.ShownCost);
    }

    /// <summary>
    /// Level beams are held in initialBeams, apart from the player's, which is why the clear passes
    /// them by. The player's beams are switched off as well as unlisted.
    /// </summary>
    [Fact]
    public void Clearing_the_players_beams_leaves_the_level_beams_and_spends_nothing()
    {
        Draw.SetBudget(100, 75, 50, true);
        var beams = AddBeams(2);
        var level = host.Pools.GetBridgeBeam(BeamType.WOOD, default, default, true);
        Draw.AddInitialBeam(level);
        Draw.ClearDrewBeams();
        Assert.Empty(Draw.bridgeBeams);
        Assert.Equal([level], Draw.initialBeams);
        Assert.All(beams, b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Equal(0, Draw.ShownCost);
    }

    [Fact]
    public void With_every_beam_broken_there_is_no_unbroken_beam_to_pick()
    {
        Draw.SetBudget(100, 75, 50, true);
        var beams = AddBeams(2);
        Assert.Contains(Draw.GetUnBreakedBeam(), beams);
        foreach (var b in beams)
            b.OnBreak(false);
        Assert.Null(Draw.GetUnBreakedBeam());
    }
}
