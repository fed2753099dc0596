using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Structure;
using Xunit.Abstractions;

namespace Trusswork.Game.Tests.Behavior;

/// <summary>
/// Each shipped level run in the physics for six seconds after Go, built the way the level lays its beams:
/// anchors at the base points, level beams then hint beams, ends collected at a point hung on the first end
/// laid there. The solution must hold the load out of the lose zones; the bare level must not.
/// </summary>
public sealed class ShippedLevelRunTests(ITestOutputHelper output)
{
    private static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly Lazy<LevelSet> Set = new(() => LevelLoader.LoadAll(ContentDir));

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var l in Set.Value.Main.Concat(Set.Value.Famous))
            data.Add(l.Source);
        return data;
    }

    private static LevelDefinition Level(string source) =>
        Set.Value.Main.Concat(Set.Value.Famous).Single(l => l.Source == source);

    private sealed record Outcome(bool EnteredLoseZone, int Broken, float LoadDrop, float FinalSpeed);

    /// <summary>A level's structure standing in a fresh headless world, ready for Go.</summary>
    private sealed class Rig : IDisposable
    {
        private readonly StructureHost s = new();
        private readonly LevelDefinition level;
        private readonly Dictionary<string, Rigidbody> bodies = [];

        public Rig(LevelDefinition level, bool withHints, bool fallMode)
        {
            this.level = level;
            BridgeBeam.breakRandom = new Random(5);
            GameStatus.gameMode = fallMode ? GameMode.FALLMODE : GameMode.NORMAL;
            GameStatus.status = GameStatusEnum.RUNNING;
            s.Registry.BeamBroken += _ => Broken++;
            // The layers the game's levels are built on: knobs pass through loads, the standing structure through scenery.
            LevelBuilder.EnsureLevelLayers(s.Host.Runtime.Physics);

            foreach (var sc in level.Scenery.Where(sc => sc.Solid))
                Body(sc.Id, sc.Shape, sc.Position, sc.Rotation, null);
            foreach (var d in level.Decks)
                bodies[d.Id] = Body(d.Id, d.Shape, d.Position, d.Rotation, d.Mass!.Value)!;
            foreach (var o in level.Objects)
                bodies[o.Id] = Body(o.Id, o.Shape, o.Position, o.Rotation, fallMode ? level.FallObjectMass : level.ObjectMass)!;

            var nodes = new Dictionary<string, PointBase>();
            foreach (var p in level.Points.Where(p => p.IsBase))
            {
                var anchor = s.Anchor(p.Position.X, p.Position.Y);
                anchor.ConnectToBaseObj(p.BaseObj == null ? null : bodies[p.BaseObj].SceneObject, p.IsDrawable, p.IsOnlyPoint);
                nodes[p.Id] = anchor;
            }

            var pending = level.LevelBeams.Concat(withHints ? level.HintBeams : [])
                .Select(b => (From: b.From, To: level.FindPoint(b.Beam.To)!, Type: Enum.Parse<BeamType>(b.Beam.Type))).ToList();
            while (pending.Count > 0)
            {
                // A beam is laid from a point that already exists; its far end becomes the node there if there is none.
                var i = pending.FindIndex(b => nodes.ContainsKey(b.From.Id) || nodes.ContainsKey(b.To.Id));
                Assert.True(i >= 0, "some beams touch no existing point");
                var (from, to, type) = pending[i];
                pending.RemoveAt(i);
                var key = Key(from.Id, to.Id);
                if (!nodes.ContainsKey(from.Id))
                    (from, to) = (to, from);
                nodes.TryGetValue(to.Id, out var target);
                var beam = s.Draw(nodes[from.Id], target, to.Position, type);
                nodes.TryAdd(to.Id, beam.PointEnd);
                Beams[key] = beam;
            }
            Load = bodies[level.Objects[0].Id];
        }

        public Dictionary<string, BridgeBeam> Beams { get; } = [];
        public Rigidbody Load { get; }
        public int Broken { get; private set; }
        public bool EnteredLoseZone { get; private set; }

        public static string Key(string a, string b) => string.CompareOrdinal(a, b) < 0 ? $"{a}-{b}" : $"{b}-{a}";

        public void Go()
        {
            foreach (var b in Beams.Values)
                b.SetToPlay();
            // The level releases its bodies 0.1 s after the beams start.
            s.Host.Seconds(0.1);
            foreach (var rb in bodies.Values)
            {
                rb.IsKinematic = false;
                rb.WakeUp();
            }
        }

        public void Run(double seconds)
        {
            for (var f = 0; f < seconds * 60; f++)
            {
                s.Host.Frame();
                EnteredLoseZone |= bodies.Values.Any(rb => level.LoseZones.Any(z => z.Contains(rb.Position)));
            }
        }

        public void Dispose() => s.Dispose();
    }

    private static Outcome Run(LevelDefinition level, bool withHints)
    {
        using var rig = new Rig(level, withHints, fallMode: false);
        var start = rig.Load.Position;
        rig.Go();
        rig.Run(6);
        return new Outcome(rig.EnteredLoseZone, rig.Broken, start.Y - rig.Load.Position.Y, rig.Load.Velocity.Length());
    }

    private static Rigidbody? Body(string name, ShapeDefinition shape, Vector3 position, Vector3 rotation, float? mass)
    {
        var o = new SceneObject(name) { Layer = mass == null ? LevelBuilder.SCENERY_LAYER : LevelBuilder.BODY_LAYER };
        o.Transform.Position = position;
        o.Transform.Rotation = Transform.FromEuler(rotation);
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                o.AddComponent<SphereCollider>().Radius = shape.Radius;
                break;
            default:
                o.AddComponent<BoxCollider>().Size = shape.Extents;
                break;
        }
        if (mass == null)
            return null;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass.Value;
        rb.IsKinematic = true;
        return rb;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_authored_solution_holds_the_load_through_the_run(string source)
    {
        var level = Level(source);

        var outcome = Run(level, withHints: true);

        output.WriteLine($"solution: {outcome}");
        Assert.False(outcome.EnteredLoseZone);
        Assert.Equal(0, outcome.Broken);
        Assert.InRange(outcome.LoadDrop, -0.1f, 0.5f);
        // At rest by the first completion check, as the end timer wants it.
        Assert.True(outcome.FinalSpeed <= 0.05f, $"the load still moves at {outcome.FinalSpeed} m/s");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_fall_version_stands_until_beams_are_deleted_and_then_comes_down_within_its_budget(string source)
    {
        var level = Level(source);
        var statics = new TrussStatics(level, Set.Value.Templates);
        var all = statics.LevelBeams.Concat(statics.HintBeams).ToList();
        // Deletions the paper check expects to bring it down, the smallest first.
        var candidates = all.Select(b => new[] { b })
            .Concat(level.DeleteCount >= 2 ? all.SelectMany((a, i) => all.Skip(i + 1).Select(b => new[] { a, b })) : [])
            .Where(set => statics.Solve([.. all.Except(set)], level.FallObjectMass) is var r && (!r.Holds || !r.Rigid))
            .Take(4).ToList();
        Assert.NotEmpty(candidates);

        var downWith = new List<string>();
        foreach (var set in candidates)
        {
            using var rig = new Rig(level, withHints: true, fallMode: true);
            rig.Go();
            rig.Run(1);
            Assert.False(rig.EnteredLoseZone, "the fall version falls before any deletion");
            Assert.Equal(0, rig.Broken);

            foreach (var b in rig.Beams.Values)
                b.FirstDelete();
            foreach (var m in set)
                rig.Beams[Rig.Key(m.From, m.To)].OnBreak(false);
            rig.Run(5);
            if (rig.EnteredLoseZone)
                downWith.Add(string.Join(" + ", set.Select(m => Rig.Key(m.From, m.To))));
        }

        output.WriteLine($"comes down by deleting: {string.Join(", ", downWith)}");
        Assert.NotEmpty(downWith);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Without_the_players_beams_something_falls_into_a_lose_zone(string source)
    {
        var level = Level(source);

        var outcome = Run(level, withHints: false);

        output.WriteLine($"bare: {outcome}");
        Assert.True(outcome.EnteredLoseZone);
    }
}
