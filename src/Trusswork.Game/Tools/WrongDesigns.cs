using System.Numerics;
using Trusswork.Game.Content;

namespace Trusswork.Game.Tools;

/// <summary>A simple wrong design for a level, made from the level's own data.</summary>
/// <param name="Name">What a designer reads, for example "one support (left)".</param>
/// <param name="Kind">The family it belongs to: one of the wrong designs of <see cref="LevelIdeas"/>.</param>
/// <param name="Beams">The player's beams it lays; the level's own beams stand as always.</param>
public sealed record WrongDesign(string Name, string Kind, IReadOnlyList<DesignBeam> Beams);

/// <summary>
/// The designs a player tries before the right one, built from a level's points, its level beams and its solution:
/// the solution without its diagonals, the solution held from one side only, the fewest straight wood beams that
/// join the two sides, the solution in cheaper material, and the level's own obvious design. A design that would lay
/// nothing, or the solution itself, or a beam the level's layout rules refuse, is not made.
/// </summary>
public static class WrongDesigns
{
    /// <summary>The longest beam the straight design lays; longer chains sag and the levels keep to it.</summary>
    public const float MAX_BEAM_LENGTH = 2.5f;

    /// <summary>A beam is a diagonal when both its run and its rise are at least this share of its length (about 17° to 73°).</summary>
    public const float DIAGONAL_SHARE = 0.3f;

    // Anchors closer than this to the middle of the level belong to neither side.
    private const float SideTolerance = 0.01f;

    public static IReadOnlyList<WrongDesign> For(LevelDefinition level, BeamTemplateSet templates)
    {
        var solution = level.Solution;
        var designs = new List<WrongDesign>();
        void Add(string name, string kind, IReadOnlyList<DesignBeam> beams)
        {
            if (beams.Count > 0 && !SameDesign(beams, solution) && designs.All(d => !SameDesign(d.Beams, beams)))
                designs.Add(new WrongDesign(name, kind, beams));
        }

        // The level's own design first: a generated one that lays the same beams is then left out, not the level's.
        Add(LevelIdeas.OBVIOUS, LevelIdeas.OBVIOUS, level.Obvious);
        Add(LevelIdeas.NO_DIAGONALS, LevelIdeas.NO_DIAGONALS, [.. solution.Where(b => !IsDiagonal(level, b))]);
        foreach (var (side, other) in Sides(level))
            Add($"{LevelIdeas.ONE_SUPPORT} ({side})", LevelIdeas.ONE_SUPPORT, [.. solution.Where(b => !other.Contains(b.From) && !other.Contains(b.To))]);
        if (solution.Any(b => b.Type != "WOOD"))
            Add(LevelIdeas.IN_WOOD, LevelIdeas.IN_WOOD, [.. solution.Select(b => b with { Type = "WOOD" })]);
        if (solution.Any(b => b.Type == "SUPER"))
            Add(LevelIdeas.NO_SUPER, LevelIdeas.NO_SUPER, [.. solution.Select(b => b.Type == "SUPER" ? b with { Type = "IRON" } : b)]);
        // After the designs made from the solution: where the straight beams are the solution in wood, the design
        // keeps the name of the idea it tests.
        if (Straight(level, templates) is { } straight)
            Add(LevelIdeas.STRAIGHT, LevelIdeas.STRAIGHT, straight);
        return designs;
    }

    /// <summary>The designs that leave out the idea the level teaches; empty when it teaches none.</summary>
    public static IReadOnlyList<WrongDesign> Teaching(LevelDefinition level, IReadOnlyList<WrongDesign> designs) =>
        level.Teaches != null && LevelIdeas.WrongDesignOf.TryGetValue(level.Teaches, out var kind)
            ? [.. designs.Where(d => d.Kind == kind)]
            : [];

    public static bool IsDiagonal(LevelDefinition level, DesignBeam b)
    {
        var d = level.FindPoint(b.To)!.Position - level.FindPoint(b.From)!.Position;
        var length = d.Length();
        return length > 0 && MathF.Abs(d.X) >= DIAGONAL_SHARE * length && MathF.Abs(d.Y) >= DIAGONAL_SHARE * length;
    }

    private static bool SameDesign(IReadOnlyList<DesignBeam> a, IReadOnlyList<DesignBeam> b) =>
        a.Count == b.Count && a.Select(Key).ToHashSet().SetEquals(b.Select(Key));

    private static (string, string, string) Key(DesignBeam b) =>
        string.CompareOrdinal(b.From, b.To) < 0 ? (b.From, b.To, b.Type) : (b.To, b.From, b.Type);

    /// <summary>
    /// The two sides of the level, each with the support points of the other side: the anchors fixed in the world on
    /// that side of the middle and the points a level beam joins to them. Nothing when the anchors are all on one side.
    /// </summary>
    private static IEnumerable<(string Side, HashSet<string> Other)> Sides(LevelDefinition level)
    {
        var anchors = level.Points.Where(p => p.IsBase && p.BaseObj == null).ToList();
        if (anchors.Count < 2)
            yield break;
        var middle = (anchors.Min(p => p.Position.X) + anchors.Max(p => p.Position.X)) / 2;
        var left = Supports(level, anchors.Where(p => p.Position.X < middle - SideTolerance));
        var right = Supports(level, anchors.Where(p => p.Position.X > middle + SideTolerance));
        if (left.Count == 0 || right.Count == 0)
            yield break;
        yield return ("left", right);
        yield return ("right", left);
    }

    private static HashSet<string> Supports(LevelDefinition level, IEnumerable<PointDefinition> anchors)
    {
        var ids = anchors.Select(a => a.Id).ToHashSet(StringComparer.Ordinal);
        var set = new HashSet<string>(ids, StringComparer.Ordinal);
        // Only the points one level beam away: a chord joined end to end would otherwise carry a side across the gap.
        foreach (var (from, beam) in level.LevelBeams)
        {
            var to = level.FindPoint(beam.To)!;
            if (ids.Contains(from.Id) && !to.IsBase)
                set.Add(to.Id);
            else if (ids.Contains(to.Id) && !from.IsBase)
                set.Add(from.Id);
        }
        return set;
    }

    /// <summary>
    /// The fewest wood beams, and of those the shortest, that join an anchor on the left to one on the right through
    /// points a player can draw between, the level's beams and the bodies points ride on counting as joins already.
    /// Null when the level's own beams join the sides, or nothing a player can lay does.
    /// </summary>
    private static IReadOnlyList<DesignBeam>? Straight(LevelDefinition level, BeamTemplateSet templates)
    {
        var anchors = level.Points.Where(p => p.IsBase && p.BaseObj == null).ToList();
        if (anchors.Count < 2)
            return null;
        var middle = (anchors.Min(p => p.Position.X) + anchors.Max(p => p.Position.X)) / 2;
        var targets = anchors.Where(p => p.Position.X > middle + SideTolerance).Select(p => p.Id).ToHashSet(StringComparer.Ordinal);
        var sources = anchors.Where(p => p.Position.X < middle - SideTolerance).ToList();
        if (targets.Count == 0 || sources.Count == 0)
            return null;

        // The points that stand before the player lays a beam: anchors and the ends of the level's beams.
        var nodes = level.Points.Where(p => p.IsBase || level.LevelBeams.Any(b => b.From.Id == p.Id || b.Beam.To == p.Id)).ToList();
        var free = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        void Join(string a, string b)
        {
            (free.TryGetValue(a, out var la) ? la : free[a] = []).Add(b);
            (free.TryGetValue(b, out var lb) ? lb : free[b] = []).Add(a);
        }
        foreach (var (from, beam) in level.LevelBeams)
            Join(from.Id, beam.To);
        foreach (var group in nodes.Where(p => p.BaseObj != null).GroupBy(p => p.BaseObj))
        {
            var riders = group.ToList();
            for (var i = 1; i < riders.Count; i++)
                Join(riders[0].Id, riders[i].Id);
        }
        var joined = level.LevelBeams.Select(b => Pair(b.From.Id, b.Beam.To)).ToHashSet();

        // Dijkstra over (beams laid, metres laid); a level beam or a shared body costs nothing.
        var best = new Dictionary<string, (int Beams, float Length)>(StringComparer.Ordinal);
        var previous = new Dictionary<string, (string From, bool Laid)>(StringComparer.Ordinal);
        var queue = new PriorityQueue<string, (int Beams, float Length)>();
        foreach (var s in sources)
        {
            best[s.Id] = (0, 0f);
            queue.Enqueue(s.Id, (0, 0f));
        }
        string? reached = null;
        while (queue.TryDequeue(out var id, out var cost))
        {
            if (best[id] != cost)
                continue;
            if (targets.Contains(id))
            {
                reached = id;
                break;
            }
            var here = level.FindPoint(id)!;
            void Relax(string next, (int Beams, float Length) c, bool laid)
            {
                if (best.TryGetValue(next, out var known) && Compare(known, c) <= 0)
                    return;
                best[next] = c;
                previous[next] = (id, laid);
                queue.Enqueue(next, c);
            }
            foreach (var next in free.GetValueOrDefault(id) ?? [])
                Relax(next, cost, laid: false);
            if (!here.IsDrawable)
                continue;
            foreach (var there in nodes)
            {
                if (there == here || !there.IsDrawable || joined.Contains(Pair(here.Id, there.Id)))
                    continue;
                var length = Vector3.Distance(here.Position, there.Position);
                if (length < LevelLoader.MinBeamLength || length > MAX_BEAM_LENGTH)
                    continue;
                if (LevelRules.LayoutFaults(level, templates, here, there, "WOOD", players: true).Any())
                    continue;
                Relax(there.Id, (cost.Beams + 1, cost.Length + length), laid: true);
            }
        }
        if (reached == null || best[reached].Beams == 0)
            return null;
        var beams = new List<DesignBeam>();
        for (var at = reached; previous.TryGetValue(at, out var step); at = step.From)
        {
            if (step.Laid)
                beams.Add(new DesignBeam(step.From, at, "WOOD"));
        }
        beams.Reverse();
        return beams;
    }

    private static int Compare((int Beams, float Length) a, (int Beams, float Length) b) =>
        a.Beams != b.Beams ? a.Beams.CompareTo(b.Beams) : a.Length.CompareTo(b.Length);

    private static (string, string) Pair(string a, string b) => string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);
}
