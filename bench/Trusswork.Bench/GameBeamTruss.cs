using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;

namespace Trusswork.Bench;

/// <summary>
/// The layout laid as a player's beams: anchors and beams from the game's pools, joined at junctions as drawing
/// joins them, run with Go and stepped through whole game frames (behaviours and physics).
/// </summary>
internal sealed class GameBeamTruss(BeamType type) : IStructureRun
{
    private HeadlessHost host = null!;
    private readonly Dictionary<int, PointBase> points = [];
    private readonly List<BridgeBeam> beams = [];
    private readonly List<Joint> joints = [];
    private int bodies;

    public string Name => $"game beams ({type.ToString().ToLowerInvariant()}, whole frames)";
    public int BodyCount => bodies;
    public int BrokenJoints => joints.Count(j => j.IsBroken);
    public int BrokenBeams => beams.Count(b => b.IsBreaked());

    /// <summary>Beams whose colour has left their resting colour: the load colouring ran in the frames.</summary>
    public int ColouredBeams => beams.Count(b => b.Beam.Color != b.Beam.beamColor);

    public void Build(TrussLayout layout)
    {
        // Made here and not with the run, so that scene objects land in this runtime and not in the last one made.
        host = new HeadlessHost();
        Log.ToConsole = false;
        GameStatus.Run.Go();
        // A running structure: sleeping bodies would make the step free.
        host.Runtime.Physics.AllowSleeping = false;
        var pools = PoolerManager.Instance;
        var registry = PointsManager.Instance;

        foreach (var s in layout.Supports)
        {
            var anchor = pools.GetAnchorPoint(layout.Nodes[s], Vector3.Zero).GetComponent<AnchorPoint>()!;
            anchor.ConnectToBaseObj(null, true, false);
            points[s] = anchor;
            bodies++;
        }

        foreach (var (na, nb) in layout.Beams)
        {
            // A player starts every beam at a point that is already there.
            var (from, to) = points.ContainsKey(na) ? (na, nb) : (nb, na);
            var start = points[from];
            var a = start.Transform.Position;
            points.TryGetValue(to, out var end);
            var beam = pools.LayBeam(new BeamLay(BeamKind.Player, type, a, end?.Transform.Position ?? layout.Nodes[to])
            {
                Start = BeamEnd.On(start),
                End = BeamEnd.On(end),
            });
            registry.AddConnection(beam);
            // A free end is the junction later beams are drawn from.
            if (end == null)
                points[to] = beam.PointEnd;
            beams.Add(beam);
            bodies += 3;
        }

        foreach (var beam in beams)
        {
            beam.SetToPlay();
            joints.Add(beam.Beam.fixedJoint1);
            joints.Add(beam.Beam.fixedJoint2);
            if (beam.startJoint != null)
                joints.Add(beam.startJoint);
            if (beam.endJoint != null)
                joints.Add(beam.endJoint);
        }

        var at = layout.Nodes[layout.LoadNode];
        var load = new SceneObject("load");
        load.Transform.Position = at - new Vector3(0, layout.LoadSize.Y / 2 + 0.1f, 0);
        load.AddComponent<BoxCollider>().Size = layout.LoadSize;
        var loadRb = load.AddComponent<Rigidbody>();
        loadRb.Mass = layout.LoadMass;
        var hang = load.AddComponent<HingeJoint>();
        hang.Anchor = load.Transform.InverseTransformPoint(at);
        hang.Axis = Vector3.UnitZ;
        hang.ConnectedBody = points[layout.LoadNode].rbd;
        joints.Add(hang);
        bodies++;
    }

    public void Step() => host.Frame();

    public void PhysicsStep()
    {
        host.Runtime.Physics.Step(GameClock.FixedDeltaTime);
        host.Runtime.Physics.DispatchCallbacks();
    }

    public Vector3 NodePosition(int node) => points.TryGetValue(node, out var p) ? p.Transform.Position : Vector3.Zero;

    public void Dispose() => host.Dispose();
}
