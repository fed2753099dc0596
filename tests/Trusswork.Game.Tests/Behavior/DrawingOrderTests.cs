using Trusswork.Game.Core;

namespace Trusswork.Game.Tests.Behavior;

/// <summary>
/// One 16-bay truss, laid or drawn in several orders, stands or falls alike and carries the same forces. The load puts
/// the truss near 90 % of its strength at rest, where the order once decided: in hint order it broke.
/// </summary>
public sealed class DrawingOrderTests
{
    private const int BAYS = 16;
    private const float LOAD = 72f;

    // Relative to the beam's load; the lightly loaded ones compare to the most loaded.
    private const float TOLERANCE = 0.01f;

    private static readonly Lazy<LongTruss.Run> HintedTruss = new(() => Play(deckLaid: false, t => t.Level.ShowHint(int.MaxValue)));
    private static readonly Lazy<LongTruss.Run> HintedDiagonals = new(() => Play(deckLaid: true, t => t.Level.ShowHint(int.MaxValue)));

    private static LongTruss.Run Play(bool deckLaid, Action<LongTruss> build)
    {
        using var truss = new LongTruss(BAYS, LOAD, deckLaid);
        build(truss);
        truss.Host.Frame();
        return truss.Play();
    }

    private static IEnumerable<(string From, string To)> Ordered(IReadOnlyList<(string From, string To)> hints, string order) => order switch
    {
        "hint order" => hints,
        "reversed" => hints.Reverse().Select(h => (h.To, h.From)),
        // Every other beam, then the ones between: junctions form on other ends than in hint order.
        "interleaved" => hints.Where((_, i) => i % 2 == 1).Concat(hints.Where((_, i) => i % 2 == 0)),
        _ when order.StartsWith("shuffled ", StringComparison.Ordinal) => Shuffled(hints, int.Parse(order[9..], System.Globalization.CultureInfo.InvariantCulture)),
        _ => throw new ArgumentException($"no order '{order}'", nameof(order)),
    };

    private static List<(string From, string To)> Shuffled(IReadOnlyList<(string From, string To)> hints, int seed)
    {
        var random = new Random(seed);
        return [.. hints.Select(h => random.Next(2) == 0 ? h : (h.To, h.From)).OrderBy(_ => random.Next())];
    }

    private static void AssertAlike(LongTruss.Run expected, LongTruss.Run actual)
    {
        Assert.Equal(GameStatusEnum.COMPLETE, expected.Outcome);
        Assert.Empty(expected.Broken);
        // Near its strength, or the comparison would say little.
        Assert.InRange(expected.Steady.Values.Max(), 0.8f, 0.9f);

        Assert.Equal(expected.Outcome, actual.Outcome);
        Assert.Equal(expected.Broken, actual.Broken);
        Assert.Equal(expected.Steady.Keys.Order(), actual.Steady.Keys.Order());
        var most = expected.Steady.Values.Max();
        foreach (var (beam, load) in expected.Steady)
        {
            Assert.True(MathF.Abs(actual.Steady[beam] - load) <= TOLERANCE * MathF.Max(load, most / 4),
                $"{beam} carries {actual.Steady[beam]:0.0000} of its strength, {load:0.0000} in hint order");
            Assert.True(MathF.Abs(actual.Peak[beam] - expected.Peak[beam]) <= TOLERANCE * MathF.Max(expected.Peak[beam], most / 4),
                $"{beam} peaks at {actual.Peak[beam]:0.0000} of its strength, {expected.Peak[beam]:0.0000} in hint order");
        }
    }

    [Theory]
    [InlineData("reversed")]
    [InlineData("interleaved")]
    [InlineData("shuffled 1")]
    [InlineData("shuffled 2")]
    public void A_truss_of_hints_laid_in_another_order_runs_as_in_hint_order(string order)
    {
        var run = Play(deckLaid: false, t => t.LayAsHints(Ordered(t.Hints, order)));

        AssertAlike(HintedTruss.Value, run);
    }

    [Theory]
    [InlineData("hint order")]
    [InlineData("reversed")]
    [InlineData("interleaved")]
    [InlineData("shuffled 3")]
    public void Diagonals_drawn_by_a_finger_in_any_order_run_as_the_hints_lay_them(string order)
    {
        var run = Play(deckLaid: true, t =>
        {
            foreach (var (from, to) in Ordered(t.Hints, order))
                t.Draw(from, to);
            Assert.Equal(t.Hints.Count, t.Game.DrawControl.bridgeBeams.Count);
        });

        AssertAlike(HintedDiagonals.Value, run);
    }

    [Fact]
    public void Chords_deleted_and_drawn_again_hand_their_junctions_over_and_run_as_before()
    {
        var run = Play(deckLaid: false, t =>
        {
            t.Level.ShowHint(int.MaxValue);
            // The deck's beams reached their far points first: each held its junction, which a deletion hands over.
            foreach (var i in new[] { 1, 4, 7, 8, 11 })
            {
                var (from, to) = ($"N{i}", $"N{i + 1}");
                var beam = t.Beam(from, to);
                Assert.True(beam.pointEnd.isAnchor);
                beam.ForceDestroy(true);
                t.Host.Frame();
                t.Draw(to, from);
            }
        });

        AssertAlike(HintedTruss.Value, run);
    }
}
