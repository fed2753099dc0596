using System.Globalization;
using System.Text;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;

namespace Trusswork.Bench;

/// <summary>
/// A long Warren truss written as a level and built from its hints, as a player who takes the hints (or the level
/// check) builds a solution: 1 m bays, 1 m deep, pinned at the two ends of its deck, chords of super beams and
/// diagonals of iron, all of them hints, with a crate resting on the deck at mid-span. Nothing but the two supports is
/// there before the hints are laid: every junction forms on the end that reaches it first.
/// </summary>
internal static class HintTrussLevel
{
    /// <summary>The place of the truss among the main levels: a plain building level, past the lessons.</summary>
    public const int NUMBER = 12;

    public static string Type(string from, string to) => from[0] == to[0] ? "SUPER" : "IRON";

    public static string Json(int bays, float loadMass)
    {
        static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        var half = bays / 2f;
        string P(string id, float x, float y, bool isBase, IEnumerable<string> hints)
        {
            var to = hints.ToList();
            var links = to.Count == 0 ? "" : ", \"hints\": [" + string.Join(", ", to.Select(t => $"{{\"to\": \"{t}\", \"type\": \"{Type(id, t)}\"}}")) + "]";
            return $"{{\"id\": \"{id}\", \"position\": [{F(x)}, {F(y)}, 0]" + (isBase ? ", \"isBase\": true" : "") + links + "}";
        }
        // The deck's points N0..Nn, its ends the supports; the lower chord's L0..Ln-1 half a bay in.
        var points = new List<string>();
        for (var i = 0; i <= bays; i++)
        {
            var hints = new List<string>();
            if (i < bays)
                hints.AddRange([$"N{i + 1}", $"L{i}"]);
            if (i > 0)
                hints.Add($"L{i - 1}");
            points.Add(P($"N{i}", i - half, 0f, i == 0 || i == bays, hints));
        }
        for (var i = 0; i < bays; i++)
            points.Add(P($"L{i}", i + 0.5f - half, -1f, false, i + 1 < bays ? [$"L{i + 1}"] : []));
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $$"""
            {
              "number": {{NUMBER}}, "name": "Lab truss", "difficult": "HARD", "env": "valley",
              "totalCost": 100000, "star_1_cost": 100000, "star_2_cost": 100000, "totalMass": {{(int)MathF.Round(loadMass)}},
              "camera": {"start": [0, -0.5, {{F(bays * 1.4f)}}], "down": -6, "up": 6},
              "drawingSurface": {"center": [0, -0.5, 0], "size": [{{bays + 6}}, 9]},
              "points": [
            {{string.Join(",\n", points)}}
              ],
              "objects": [{"id": "crate", "shape": {"box": [0.6, 0.6, 0.6]}, "position": [0, 0.374, 0], "look": "crate"}],
              "scenery": [
                {"id": "leftBank", "shape": {"box": [6, 5, 3]}, "position": [{{F(-half - 3.1f)}}, -2.5, 0], "look": "rock"},
                {"id": "rightBank", "shape": {"box": [6, 5, 3]}, "position": [{{F(half + 3.1f)}}, -2.5, 0], "look": "rock"}
              ],
              "loseZones": [{"center": [0, -8, 0], "size": [60, 2, 12]}]
            }
            """);
        return sb.ToString();
    }
}

/// <summary>What one run of the hint truss came to: each beam's load at the end and at its peak, by the points it joins.</summary>
internal sealed record HintTrussResult(string Order, float LoadMass, GameStatusEnum Outcome, int Broken,
    IReadOnlyDictionary<string, float> Peak, IReadOnlyDictionary<string, float> Steady)
{
    public bool Held => Broken == 0 && Outcome == GameStatusEnum.COMPLETE;

    public float MaxSteady => Steady.Count == 0 ? 0f : Steady.Values.Max();

    /// <summary>The peak over the run ÷ the load at rest, on the beam that carries most at rest.</summary>
    public float PeakOverSteady
    {
        get
        {
            if (Steady.Count == 0)
                return float.NaN;
            var most = Steady.MaxBy(kv => kv.Value);
            return most.Value > 0f ? Peak[most.Key] / most.Value : float.NaN;
        }
    }
}

/// <summary>The hint truss in the game's own scene, its hints laid in hint order or in another.</summary>
internal sealed class HintTrussRun : IDisposable
{
    private readonly HeadlessGame game;
    private readonly Level level;
    private readonly Dictionary<string, string> idAt = [];

    public HintTrussRun(int bays, float loadMass)
    {
        var shipped = LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));
        var def = LevelLoader.Parse(HintTrussLevel.Json(bays, loadMass), "lab/truss.json", LevelKind.Main, shipped.Templates);
        var set = shipped with { Main = [.. shipped.Main.Select(l => l.Number == HintTrussLevel.NUMBER ? def : l)] };
        game = new HeadlessGame(levels: set, beforeStart: host => TrussworkGame.Of(host.Runtime).BreakRandom = new Random(7));
        level = game.StartLevel(HintTrussLevel.NUMBER);
        // A level's masses are whole kilograms; the lab's crate weighs what it is given.
        level.lvlObjs[0].SetMass(loadMass);
        foreach (var p in level.points)
            idAt[Place(p.Transform.Position)] = p.Name["Point ".Length..];
        Hints = [.. def.HintBeams.Select(h => (h.From.Id, h.Beam.To))];
    }

    /// <summary>The hint beams in hint order, each from the point that lists it.</summary>
    public IReadOnlyList<(string From, string To)> Hints { get; }

    public void LayByHints() => level.ShowHint(int.MaxValue);

    /// <summary>The hints laid the way hints are, in the order given: each junction forms on the first end to reach it.</summary>
    public void LayAsHints(IEnumerable<(string From, string To)> beams) =>
        level.ShowDesign(beams.Select(b => new DesignBeam(b.From, b.To, HintTrussLevel.Type(b.From, b.To))));

    private static string Place(System.Numerics.Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.000},{v.Y:0.000}");

    private string Key(BridgeBeam b)
    {
        var s = idAt[Place(b.pointStart.BuildPosition)];
        var e = idAt[Place(b.pointEnd.BuildPosition)];
        return string.CompareOrdinal(s, e) < 0 ? $"{s}-{e}" : $"{e}-{s}";
    }

    /// <summary>Go, then frames until the game ends the level, reading every beam's load as the break test does.</summary>
    public HintTrussResult Run(string order, float loadMass)
    {
        var peak = new Dictionary<string, float>();
        var steady = new Dictionary<string, float>();
        var beams = game.Game.DrawControl.AllBeams.ToList();
        void Sample()
        {
            foreach (var b in beams)
            {
                var k = Key(b);
                var now = BeamLoad.Of(b).Share;
                peak[k] = MathF.Max(peak.GetValueOrDefault(k), now);
                steady[k] = now;
            }
        }
        game.Host.Frame();
        game.Host.Runtime.FixedStepTaken += Sample;
        game.Game.GameController.Go();
        game.Host.RunUntil(() => game.Game.Status.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER, 8);
        game.Host.Runtime.FixedStepTaken -= Sample;
        return new HintTrussResult(order, loadMass, game.Game.Status.status, beams.Count(b => b.IsBreaked()), peak, steady);
    }

    public void Dispose() => game.Dispose();
}
