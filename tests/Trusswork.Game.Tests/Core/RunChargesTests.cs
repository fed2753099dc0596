/*
 * Checks the money side of LevelRun: laying, charging, dropping, deleting and clearing beams must
 * keep UsedCost equal to what the standing beams were charged. A charge is taken either by Charge,
 * before a beam is laid, or by TryLayBeam with charge set; it comes back as the result of Drop or
 * through the BeamRemoved event. Single cases come first, and a long random sequence then checks
 * the same balance after each step.
 */
using Trusswork.Game.Core;

namespace Trusswork.Game.Tests.Core;

/// <summary>What the run charges for a beam it gives back once, and never more, whatever happens to the beam.</summary>
public sealed class RunChargesTests
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no charges carry over.
    /// </summary>
    private readonly LevelRun<TestBeam> run = new();

    /// <summary>
    /// The budget is set and the run started before a test lays its first beam.
    /// </summary>
    public RunChargesTests()
    {
        run.SetBudget(1000, 500, 250, true);
        run.Start();
    }

    /// <summary>
    /// The second beam is refused in both rows. Charged up front, it lifts the spending to 100 and
    /// Drop returns 50; otherwise nothing was taken and Drop returns 0. Either way 50 remains for
    /// the first beam.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_beam_refused_as_a_duplicate_gives_back_only_what_it_was_charged(bool chargedWhenStarted)
    {
        Assert.Equal(LayResult.Laid, run.TryLayBeam(new TestBeam("0_1"), charge: true));
        var second = new TestBeam("0_1");
        // A finger charges a beam when it starts it; a restore and a hint charge only a beam that stays.
        if (chargedWhenStarted)
            run.Charge(second);

        // The flag is the opposite of the earlier charge, so the beam is never charged twice.
        Assert.Equal(LayResult.Duplicate, run.TryLayBeam(second, charge: !chargedWhenStarted));
        var refund = run.Drop(second);

        Assert.Equal(chargedWhenStarted ? 50 : 0, refund);
        Assert.Equal(50, run.UsedCost);
        Assert.Equal(1, second.TakenOut);
        Assert.Single(run.PlayerBeams);
    }

    /// <summary>
    /// Three removals in a row raise BeamRemoved twice, with refunds of 50 and then 0, so a late
    /// removal cannot push the spending below zero.
    /// </summary>
    [Fact]
    public void A_deleted_beam_gives_its_cost_back_once()
    {
        var beam = new TestBeam("0_1");
        run.TryLayBeam(beam, charge: true);
        var removed = new List<int>();
        run.BeamRemoved += (_, refund, _) => removed.Add(refund);

        run.TryDeleteBeam(beam, DeletionSource.Player);
        run.TryDeleteBeam(beam, DeletionSource.Game);
        run.Drop(beam);

        Assert.Equal([50, 0], removed);
        Assert.Equal(0, run.UsedCost);
        Assert.Empty(run.PlayerBeams);
        Assert.Empty(run.Connections);
    }

    /// <summary>
    /// The first beam's 50 came back with its deletion, and a refused lay charges nothing, so its
    /// Drop returns 0 and only the second beam's 50 stands.
    /// </summary>
    [Fact]
    public void Undoing_a_deletion_into_a_pair_joined_meanwhile_is_refused_and_refunds_nothing()
    {
        var first = new TestBeam("0_1");
        run.TryLayBeam(first, charge: true);
        run.TryDeleteBeam(first, DeletionSource.Player);
        var second = new TestBeam("0_1");
        run.TryLayBeam(second, charge: true);

        // Undo brings the deleted beam back and charges it again, if it stays.
        Assert.Equal(LayResult.Duplicate, run.TryLayBeam(first, charge: true));
        Assert.Equal(0, run.Drop(first));

        Assert.Equal(50, run.UsedCost);
        Assert.Equal([second], run.PlayerBeams);
    }

    /// <summary>
    /// A Refund after clearing must find no charge; otherwise the spending would fall to -50.
    /// </summary>
    [Fact]
    public void Clearing_the_players_beams_forgets_what_they_were_charged()
    {
        var a = new TestBeam("0_1");
        var b = new TestBeam("1_2");
        run.TryLayBeam(a, charge: true);
        run.TryLayBeam(b, charge: true);

        run.ClearPlayerBeams();

        Assert.Equal(0, run.UsedCost);
        Assert.Equal(0, run.Refund(a));
        Assert.Equal(0, run.UsedCost);
        Assert.Empty(run.Connections);
    }

    [Fact]
    public void Whatever_is_laid_dropped_deleted_and_brought_back_spending_is_what_the_standing_beams_were_charged()
    {
        // The fixed seed makes a failing sequence repeatable.
        var random = new Random(5);
        // Twelve beams share five joint pairs, so duplicates are bound to occur: beams 0, 5 and 10
        // are all 0_1. Their costs of 10, 15 and 20 differ, so a refund for the wrong beam upsets
        // the balance.
        var beams = Enumerable.Range(0, 12).Select(i => new TestBeam($"{i % 5}_{i % 5 + 1}", cost: 10 + i)).ToList();
        var charges = 0;
        var refunds = 0;
        // Deletions report their refund here, while Drop returns its own; the two sums must not
        // overlap.
        run.BeamRemoved += (_, refund, _) => refunds += refund;
        for (var step = 0; step < 2000; step++)
        {
            var beam = beams[random.Next(beams.Count)];
            switch (random.Next(5))
            {
                case 0:
                    // A finger starts it (charged), then lets it go or finishes it.
                    run.Charge(beam);
                    charges += beam.Cost;
                    // A zero lets the beam go without laying it; otherwise it is dropped only when
                    // refused.
                    if (random.Next(2) == 0 || run.TryLayBeam(beam, charge: false) == LayResult.Duplicate)
                        refunds += run.Drop(beam);
                    break;
                case 1:
                    // A restore, a hint or undo: charged only when it stays.
                    var before = run.ChargedFor(beam);
                    // The difference counts only what this call charged. A refused beam that is
                    // itself standing is left alone.
                    if (run.TryLayBeam(beam, charge: true) == LayResult.Laid)
                        charges += run.ChargedFor(beam) - before;
                    else if (!run.Contains(beam))
                        refunds += run.Drop(beam);
                    break;
                case 2:
                    run.TryDeleteBeam(beam, DeletionSource.Player);
                    break;
                case 3:
                    refunds += run.Drop(beam);
                    break;
                default:
                    run.TryDeleteBeam(beam, DeletionSource.Game);
                    break;
            }
            // Checked after each step, so a failure points to the operation that broke the
            // balance.
            var standing = beams.Sum(run.ChargedFor);
            Assert.Equal(standing, run.UsedCost);
            Assert.Equal(charges - refunds, standing);
            Assert.All(beams.Where(b => !run.Contains(b)), b => Assert.Equal(0, run.ChargedFor(b)));
        }
    }
}
