using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;

namespace Trusswork.Bench;

/// <summary>
/// The layout as scene objects with the engine's components, stepped by a headless host: each beam a body welded to two
/// end points, all held in the XY plane, hinged at the junctions, as the game's beams are.
/// </summary>
internal sealed class AdapterTruss : IStructureRun
{
    public const int BeamLayer = 8;
    public const int PointLayer = 11;

    private HeadlessHost host = null!;
    private readonly Dictionary<int, Rigidbody> nodeBodies = [];
    private readonly List<Joint> joints = [];

    public string Name => "adapter (scene objects)";
    public int BodyCount => host.Runtime.Physics.SimulatedBodyCount;

    public int BrokenJoints => joints.Count(j => j.IsBroken);

    public void Build(TrussLayout layout)
    {
        // Made here and not with the run, so that scene objects land in this runtime and not in the last one made.
        host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        // A running structure: sleeping bodies would make the step free.
        physics.AllowSleeping = false;
        physics.IgnoreLayerCollision(BeamLayer, BeamLayer);
        physics.IgnoreLayerCollision(BeamLayer, PointLayer);
        physics.IgnoreLayerCollision(PointLayer, PointLayer);

        foreach (var s in layout.Supports)
        {
            var o = new SceneObject("anchor" + s, host.Scene) { Layer = PointLayer };
            o.Transform.Position = layout.Nodes[s];
            o.AddComponent<SphereCollider>().Radius = layout.PointRadius;
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            nodeBodies[s] = rb;
        }
        var supportBodies = new Dictionary<int, Rigidbody>(nodeBodies);
        nodeBodies.Clear();

        for (var i = 0; i < layout.Beams.Count; i++)
        {
            var (na, nb) = layout.Beams[i];
            Vector3 a = layout.Nodes[na], b = layout.Nodes[nb], d = b - a;
            var root = new SceneObject("beam" + i, host.Scene);
            var body = new SceneObject("body", host.Scene) { Layer = BeamLayer };
            body.Transform.SetParent(root.Transform);
            body.Transform.Position = (a + b) / 2;
            body.Transform.Rotation = Transform.LookRotation(d, Vector3.UnitZ);
            body.Transform.LocalScale = new Vector3(layout.BeamWidth, layout.BeamWidth, d.Length());
            body.AddComponent<BoxCollider>();
            var bodyRb = body.AddComponent<Rigidbody>();
            bodyRb.Mass = layout.BeamMass;
            bodyRb.AllowedMotion = AllowedMotion.PlaneXY;
            var start = Point(root, "start", a, layout);
            var end = Point(root, "end", b, layout);
            // Welds anchored at the beam's ends: the same constraint as at its centre, and cheaper to solve (measured).
            var w1 = body.AddComponent<FixedJoint>();
            w1.Anchor = new Vector3(0, 0, -0.5f);
            w1.ConnectedBody = start;
            var w2 = body.AddComponent<FixedJoint>();
            w2.Anchor = new Vector3(0, 0, 0.5f);
            w2.ConnectedBody = end;
            joints.Add(w1);
            joints.Add(w2);
            Attach(na, start, supportBodies);
            Attach(nb, end, supportBodies);
        }

        var load = new SceneObject("load", host.Scene);
        load.Transform.Position = layout.Nodes[layout.LoadNode] - new Vector3(0, layout.LoadSize.Y / 2 + 0.1f, 0);
        load.AddComponent<BoxCollider>().Size = layout.LoadSize;
        var loadRb = load.AddComponent<Rigidbody>();
        loadRb.Mass = layout.LoadMass;
        var hang = load.AddComponent<HingeJoint>();
        hang.Anchor = load.Transform.InverseTransformPoint(layout.Nodes[layout.LoadNode]);
        hang.Axis = Vector3.UnitZ;
        hang.ConnectedBody = nodeBodies[layout.LoadNode];
        joints.Add(hang);
    }

    private Rigidbody Point(SceneObject root, string name, Vector3 at, TrussLayout layout)
    {
        var o = new SceneObject(name, root.Scene) { Layer = PointLayer };
        o.Transform.SetParent(root.Transform);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = layout.PointRadius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = layout.PointMass;
        rb.AllowedMotion = AllowedMotion.PlaneXY;
        return rb;
    }

    private void Attach(int node, Rigidbody end, Dictionary<int, Rigidbody> supports)
    {
        if (!supports.TryGetValue(node, out var to) && !nodeBodies.TryGetValue(node, out to))
        {
            // The first end at a junction is the one the others hang on.
            nodeBodies[node] = end;
            return;
        }
        // An attached end has no collider of its own, as in the game: it overlaps the point it hangs on.
        end.SceneObject.GetComponent<SphereCollider>()!.Enabled = false;
        var hinge = end.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.ConnectedBody = to;
        // Breakable, so the break check runs as in a level, but far above what the truss carries.
        hinge.BreakForce = 1e6f;
        joints.Add(hinge);
    }

    public void Step() => host.Frame();

    public void PhysicsStep()
    {
        host.Runtime.Physics.Step(GameClock.FixedDeltaTime);
        host.Runtime.Physics.DispatchCallbacks();
    }

    public Vector3 NodePosition(int node) => nodeBodies.TryGetValue(node, out var rb) ? rb.Transform.Position : Vector3.Zero;

    public void Dispose() => host.Dispose();
}
