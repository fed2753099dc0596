using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Trusswork.Engine;
using Trusswork.Engine.Physics;

namespace Trusswork.Bench;

/// <summary>
/// The same structure made directly in the library, the way the adapter realises it: one body per beam carrying its
/// own and its end points' mass and shapes, held in the XY plane, ball sockets at the junctions, the same settings
/// and filter.
/// </summary>
internal sealed class BareTruss : IStructureRun
{
    private const int Structure = 1;
    private readonly World world = new()
    {
        SubstepCount = PhysicsSettings.SubstepCount,
        SolverIterations = (PhysicsSettings.SolverIterations, PhysicsSettings.RelaxationIterations),
        Gravity = PhysicsSettings.Gravity,
    };
    private readonly Dictionary<int, (RigidBody Body, JVector Local)> nodeBodies = [];
    private readonly HashSet<int> pending = [];
    private int bodies;

    public string Name => "bare library world";
    public int BodyCount => bodies;
    public int BrokenJoints => 0;

    public void Build(TrussLayout layout)
    {
        world.BroadPhaseFilter = new StructureFilter();
        world.AllowDeactivation = false;
        var supports = new Dictionary<int, RigidBody>();
        foreach (var s in layout.Supports)
        {
            var rb = Body(layout.Nodes[s], Quaternion.Identity, [new SphereShape(layout.PointRadius)], 1f, Structure);
            rb.MotionType = MotionType.Kinematic;
            supports[s] = rb;
        }
        foreach (var (na, nb) in layout.Beams)
        {
            Vector3 a = layout.Nodes[na], b = layout.Nodes[nb], d = b - a;
            var centre = (a + b) / 2;
            var turn = JMatrix.CreateFromQuaternion(Transform.LookRotation(d, Vector3.UnitZ));
            // As the adapter lays it out: the box carries the beam's mass, each end point its own at its place;
            // only an end that other ends hang on keeps its sphere.
            var box = new TransformedShape(new BoxShape(layout.BeamWidth, layout.BeamWidth, d.Length()), JVector.Zero, turn);
            box.CalculateMassInertia(out var inertia, out _, out var volume);
            inertia *= layout.BeamMass / volume;
            var shapes = new List<RigidBodyShape> { box };
            foreach (var (node, end) in new[] { (na, a), (nb, b) })
            {
                JVector l = end - centre;
                inertia += (JSymmetricMatrix.Identity * (JVector.Dot(l, l) + 0.004f) - JSymmetricMatrix.Outer(l)) * layout.PointMass;
                if (!supports.ContainsKey(node) && !nodeBodies.ContainsKey(node) && !pending.Contains(node))
                {
                    shapes.Add(new TransformedShape(new SphereShape(layout.PointRadius), l));
                    pending.Add(node);
                }
            }
            var body = Body(centre, Quaternion.Identity, [.. shapes], layout.BeamMass + (2 * layout.PointMass), Structure);
            body.SetMassInertia(inertia, layout.BeamMass + (2 * layout.PointMass));
            body.AllowedMotion = MotionAxes.PlaneXY;
            Attach(na, body, a, supports);
            Attach(nb, body, b, supports);
        }
        var at = layout.Nodes[layout.LoadNode];
        var load = Body(at - new Vector3(0, layout.LoadSize.Y / 2 + 0.1f, 0), Quaternion.Identity, [new BoxShape(layout.LoadSize)], layout.LoadMass, 0);
        _ = new Jitter2.Dynamics.Constraints.HingeJoint(world, load, nodeBodies[layout.LoadNode].Body, at, JVector.UnitZ, JointDrive.None);
    }

    private RigidBody Body(Vector3 at, Quaternion rotation, RigidBodyShape[] shapes, float mass, int group)
    {
        var rb = world.CreateRigidBody();
        rb.Position = at;
        rb.Orientation = rotation;
        rb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        rb.SetMassInertia(mass);
        rb.Damping = (0f, 0.005f);
        rb.Tag = group;
        bodies++;
        return rb;
    }

    // The first end at a junction is the one the others hang on, as in the game.
    private void Attach(int node, RigidBody beam, Vector3 at, Dictionary<int, RigidBody> supports)
    {
        if (!supports.TryGetValue(node, out var to))
        {
            if (!nodeBodies.TryGetValue(node, out var first))
            {
                nodeBodies[node] = (beam, at - (Vector3)beam.Position);
                return;
            }
            to = first.Body;
        }
        var socket = world.CreateConstraint<BallSocket>(beam, to);
        socket.Initialize(at);
        socket.Softness = PhysicsSettings.PlaneHingeSoftness;
    }

    public void Step() => world.Step(GameClock.FixedDeltaTime, false);

    public void PhysicsStep() => Step();

    public Vector3 NodePosition(int node) => nodeBodies.TryGetValue(node, out var n)
        ? (Vector3)n.Body.Position + Vector3.Transform(n.Local, (Quaternion)n.Body.Orientation)
        : Vector3.Zero;

    public void Dispose() => world.Dispose();

    // Structure parts never touch each other; the load's hinge partner is a structure body, so it is left out too.
    private sealed class StructureFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
            => a is not RigidBodyShape sa || b is not RigidBodyShape sb
               || !(sa.RigidBody.Tag is Structure && sb.RigidBody.Tag is Structure);
    }
}
