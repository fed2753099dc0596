using System.Globalization;
using System.Numerics;
using System.Text;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Behavior;

/// <summary>
/// A long Warren truss written as a level, played in the game's own scene in place of main level 12: 1 m bays, 1 m
/// deep, pinned at the two ends of its deck, a crate on the deck at mid-span. Its chords are super beams and its
/// diagonals iron, all of them hints; or, with <c>deckLaid</c>, the chords are the level's own beams and only the
/// diagonals are hints, so a player can draw them between the points the chords give.
/// </summary>
internal sealed class LongTruss : IDisposable
{
    public const int NUMBER = 12;

    private readonly HeadlessGame game;
    private readonly Dictionary<string, Point> points;

    public LongTruss(int bays, float loadMass, bool deckLaid)
    {
        var shipped = LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));
        var def = LevelLoader.Parse(Json(bays, loadMass, deckLaid), "long-truss.json", LevelKind.Main, shipped.Templates);
        var set = shipped with { Main = [.. shipped.Main.Select(l => l.Number == NUMBER ? def : l)] };
        game = new HeadlessGame(levels: set, beforeStart: host => TrussworkGame.Of(host.Runtime).BreakRandom = new Random(5));
        Level = game.StartLevel(NUMBER);
        points = Level.points.ToDictionary(p => p.Name["Point ".Length..]);
        Hints = [.. def.HintBeams.Select(h => (h.From.Id, h.Beam.To))];
    }

    public HeadlessHost Host => game.Host;
    public TrussworkGame Game => game.Game;
    public Level Level { get; }

    /// <summary>The hint beams in hint order, each from the point that lists it.</summary>
    public IReadOnlyList<(string From, string To)> Hints { get; }

    public static string Type(string from, string to) => from[0] == to[0] ? "SUPER" : "IRON";

    /// <summary>The beams laid the way revealed hints are laid, in the order given: each junction forms on the first end to reach it.</summary>
    public void LayAsHints(IEnumerable<(string From, string To)> beams) =>
        Level.ShowDesign(beams.Select(b => new DesignBeam(b.From, b.To, Type(b.From, b.To))));

    /// <summary>
    /// Draws a beam as the input hands a finger to the drawing controller: down on one point, dragged over the surface
    /// to the other, where the drawing trigger snaps it, and lifted there.
    /// </summary>
    public void Draw(string from, string to)
    {
        var draw = game.Game.DrawControl;
        draw.currentBeamType = Enum.Parse<BeamType>(Type(from, to));
        var a = points[from].Transform.Position;
        var b = points[to].Transform.Position;
        draw.MouseDown(a, NodeAt(from));
        Host.Frame();
        for (var i = 1; i <= 4; i++)
        {
            draw.MouseDrag(Vector3.Lerp(a, b, i / 4f));
            Host.Frame();
        }
        Host.Frames(2);
        draw.MouseUp(b);
        Host.Frame();
    }

    /// <summary>What a finger finds at a point: its anchor, or the end of a beam that is its junction now.</summary>
    public PointBase NodeAt(string id)
    {
        var at = points[id].Transform.Position;
        if (points[id].anchor is AnchorPoint anchor)
            return anchor;
        return game.Game.DrawControl.AllBeams.SelectMany(b => new[] { b.pointStart, b.pointEnd })
            .First(p => p.isAnchor && p.bridgeBeam.SceneObject.ActiveInHierarchy && Vector3.Distance(p.Position, at) < 1e-3f);
    }

    /// <summary>The beam between two points, whichever way it was laid.</summary>
    public BridgeBeam Beam(string a, string b) => game.Game.DrawControl.AllBeams.Single(x => Key(x) == Key(a, b));

    public string Key(BridgeBeam beam) => Key(IdAt(beam.pointStart.BuildPosition), IdAt(beam.pointEnd.BuildPosition));

    private static string Key(string a, string b) => string.CompareOrdinal(a, b) < 0 ? $"{a}-{b}" : $"{b}-{a}";

    private string IdAt(Vector3 at) => points.First(kv => Vector3.Distance(kv.Value.Transform.Position, at) < 1e-3f).Key;

    /// <summary>
    /// Go, then frames until the game ends the level: the outcome, the beams that broke, and each beam's load at the
    /// end and at its peak as shares of its break force, by the points it joins.
    /// </summary>
    public Run Play()
    {
        var beams = game.Game.DrawControl.AllBeams.ToList();
        var peak = new Dictionary<string, float>();
        void Sample()
        {
            foreach (var b in beams)
                peak[Key(b)] = MathF.Max(peak.GetValueOrDefault(Key(b)), BeamLoad.Of(b).Share);
        }
        Host.Runtime.FixedStepTaken += Sample;
        game.Game.GameController.Go();
        Host.RunUntil(() => game.Game.Status.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER, 8);
        Host.Runtime.FixedStepTaken -= Sample;
        return new Run(game.Game.Status.status, [.. beams.Where(b => b.isBreaked).Select(Key).Order()],
            beams.ToDictionary(Key, b => BeamLoad.Of(b).Share), peak);
    }

    public void Dispose() => game.Dispose();

    public sealed record Run(GameStatusEnum Outcome, IReadOnlyList<string> Broken, IReadOnlyDictionary<string, float> Steady,
        IReadOnlyDictionary<string, float> Peak);

    private static string Json(int bays, float loadMass, bool deckLaid)
    {
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        var half = bays / 2f;
        string Links(string key, string from, IEnumerable<string> to) =>
            !to.Any() ? "" : $", \"{key}\": [" + string.Join(", ", to.Select(t => $"{{\"to\": \"{t}\", \"type\": \"{Type(from, t)}\"}}")) + "]";
        string P(string id, float x, float y, bool isBase, IEnumerable<string> beams, IEnumerable<string> hints) =>
            $"{{\"id\": \"{id}\", \"position\": [{F(x)}, {F(y)}, 0]" + (isBase ? ", \"isBase\": true" : "")
            + Links("beams", id, beams) + Links("hints", id, hints) + "}";
        var list = new List<string>();
        // The deck's points N0..Nn, its ends the supports; the lower chord's L0..Ln-1 half a bay in.
        for (var i = 0; i <= bays; i++)
        {
            var chord = i < bays ? new[] { $"N{i + 1}" } : [];
            var diagonals = new List<string>();
            if (i < bays)
                diagonals.Add($"L{i}");
            if (i > 0)
                diagonals.Add($"L{i - 1}");
            list.Add(P($"N{i}", i - half, 0f, i == 0 || i == bays, deckLaid ? chord : [], deckLaid ? diagonals : [.. chord, .. diagonals]));
        }
        for (var i = 0; i < bays; i++)
        {
            var chord = i + 1 < bays ? new[] { $"L{i + 1}" } : [];
            list.Add(P($"L{i}", i + 0.5f - half, -1f, false, deckLaid ? chord : [], deckLaid ? [] : chord));
        }
        var points = string.Join(",\n", list);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $$"""
            {
              "number": {{NUMBER}}, "name": "Long truss", "difficult": "HARD", "env": "valley",
              "totalCost": 100000, "star_1_cost": 100000, "star_2_cost": 100000, "totalMass": {{F(loadMass)}},
              "camera": {"start": [0, -0.5, {{F(bays * 1.4f)}}], "down": -6, "up": 6},
              "drawingSurface": {"center": [0, -0.5, 0], "size": [{{bays + 6}}, 9]},
              "points": [
            {{points}}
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
