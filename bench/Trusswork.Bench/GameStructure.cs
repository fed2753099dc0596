using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;

namespace Trusswork.Bench;

/// <summary>
/// A layout laid as a player's beams: anchors and beams from the game's pools, joined at junctions as drawing joins
/// them, put into simulation as Go does and stepped through whole game frames (behaviours and physics). The load is
/// held still while building and let go at Go, as a level lets its bodies go.
/// </summary>
internal sealed class GameStructure : IDisposable
{
    private readonly Dictionary<int, PointBase> points = [];
    private readonly Dictionary<int, Vector3> laidAt = [];
    private readonly Rigidbody? load;

    /// <param name="breakable">False: every hinge holds whatever it carries.</param>
    public GameStructure(TrussLayout layout, BeamType type, PhysicsTuning tuning, bool breakable = true, bool keepAwake = false)
    {
        Layout = layout;
        Host = new HeadlessHost();
        Game = new TrussworkGame(Host.Runtime);
        Host.Runtime.Physics.Tuning = tuning;
        // Repeatable kicks for beams that break.
        Game.BreakRandom = new Random(7);
        Game.Status.Run.Go();
        if (keepAwake)
            Host.Runtime.Physics.AllowSleeping = false;
        var pools = Game.PoolerManager;
        var registry = Game.PointsManager;

        foreach (var s in layout.Supports)
        {
            var anchor = pools.GetAnchorPoint(layout.Nodes[s], Vector3.Zero).GetComponent<AnchorPoint>()!;
            anchor.ConnectToBaseObj(null, true, false);
            points[s] = anchor;
        }

        foreach (var (na, nb) in layout.Beams)
        {
            // A player starts every beam at a point that is already there.
            var (from, to) = points.ContainsKey(na) ? (na, nb) : (nb, na);
            var start = points[from];
            points.TryGetValue(to, out var end);
            var beam = pools.LayBeam(new BeamLay(BeamKind.Player, type, start.Transform.Position, end?.Transform.Position ?? layout.Nodes[to])
            {
                Start = BeamEnd.On(start),
                End = BeamEnd.On(end),
            });
            registry.AddConnection(beam);
            if (!breakable)
            {
                beam.template = beam.template with { BreakForce = float.PositiveInfinity };
                beam.SetBeamPower(0);
            }
            // A free end is the junction later beams are drawn from.
            if (end == null)
                points[to] = beam.PointEnd;
            Beams.Add(beam);
        }
        foreach (var (node, p) in points)
            laidAt[node] = p.Transform.Position;

        if (layout.LoadNode >= 0 && layout.LoadMass > 0f)
        {
            var at = layout.Nodes[layout.LoadNode];
            var obj = new SceneObject("load", Host.Scene);
            obj.Transform.Position = at - new Vector3(0, layout.LoadSize.Y / 2 + 0.1f, 0);
            obj.AddComponent<BoxCollider>().Size = layout.LoadSize;
            load = obj.AddComponent<Rigidbody>();
            load.Mass = layout.LoadMass;
            load.IsKinematic = true;
            var hang = obj.AddComponent<HingeJoint>();
            hang.Anchor = obj.Transform.InverseTransformPoint(at);
            hang.Axis = Vector3.UnitZ;
            hang.ConnectedBody = points[layout.LoadNode].rbd;
        }
    }

    public TrussLayout Layout { get; }
    public HeadlessHost Host { get; }
    public TrussworkGame Game { get; }
    public List<BridgeBeam> Beams { get; } = [];

    public int BrokenBeams => Beams.Count(b => b.IsBreaked());

    /// <summary>Beams whose colour has left their resting colour: the load colouring ran in the frames.</summary>
    public int ColouredBeams => Beams.Count(b => b.Beam.Color != b.Beam.beamColor);

    /// <summary>Every hinge of the structure's beams that is still acting.</summary>
    public IEnumerable<HingeJoint> Hinges =>
        Beams.SelectMany(b => new[] { b.startJoint, b.endJoint }).OfType<HingeJoint>().Where(j => !j.IsDestroyed && j.IsActive);

    /// <summary>Go: every beam into simulation, the load let go.</summary>
    public void Go()
    {
        BridgeBeam.SetToPlay(Beams);
        if (load != null)
            load.IsKinematic = false;
    }

    public void Frame() => Host.Frame();

    /// <summary>The fastest speed of any part of the structure or of the load, m/s.</summary>
    public float FastestSpeed()
    {
        var v = load?.Velocity.Length() ?? 0f;
        foreach (var b in Beams)
        {
            v = MathF.Max(v, b.Beam.rbd.Velocity.Length());
            v = MathF.Max(v, b.PointStart.rbd.Velocity.Length());
            v = MathF.Max(v, b.PointEnd.rbd.Velocity.Length());
        }
        return v;
    }

    /// <summary>How far the node has dropped since it was laid, metres.</summary>
    public float Drop(int node) => points.TryGetValue(node, out var p) ? laidAt[node].Y - p.Transform.Position.Y : 0f;

    public Vector3 NodePosition(int node) => points.TryGetValue(node, out var p) ? p.Transform.Position : Vector3.Zero;

    /// <summary>The load has fallen away from its node (its hinge broke or the structure came apart).</summary>
    public bool LoadFell => load != null && load.Transform.Position.Y < Layout.Nodes[Layout.LoadNode].Y - 3f;

    public void Dispose()
    {
        Host.Dispose();
    }
}
