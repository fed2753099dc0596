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

/// <summary>The same bodies and joints made directly in the library, with the same settings and filter.</summary>
internal sealed class BareTruss : IStructureRun
{
    private const int Structure = 1;
    private readonly World world = new()
    {
        SubstepCount = PhysicsSettings.SubstepCount,
        SolverIterations = (PhysicsSettings.SolverIterations, PhysicsSettings.RelaxationIterations),
        Gravity = PhysicsSettings.Gravity,
    };
    private readonly Dictionary<int, RigidBody> nodeBodies = [];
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
            var rb = Body(layout.Nodes[s], Quaternion.Identity, new SphereShape(layout.PointRadius), 1f, Structure);
            rb.MotionType = MotionType.Kinematic;
            supports[s] = rb;
        }
        foreach (var (na, nb) in layout.Beams)
        {
            Vector3 a = layout.Nodes[na], b = layout.Nodes[nb], d = b - a;
            var body = Body((a + b) / 2, Transform.LookRotation(d, Vector3.UnitZ),
                new BoxShape(layout.BeamWidth, layout.BeamWidth, d.Length()), layout.BeamMass, Structure);
            var start = Body(a, Quaternion.Identity, new SphereShape(layout.PointRadius), layout.PointMass, Structure);
            var end = Body(b, Quaternion.Identity, new SphereShape(layout.PointRadius), layout.PointMass, Structure);
            new WeldJoint(world, body, start, a).FixedAngle.Softness = PhysicsSettings.WeldAngularSoftness;
            new WeldJoint(world, body, end, b).FixedAngle.Softness = PhysicsSettings.WeldAngularSoftness;
            Attach(na, start, a, supports);
            Attach(nb, end, b, supports);
        }
        var at = layout.Nodes[layout.LoadNode];
        var load = Body(at - new Vector3(0, layout.LoadSize.Y / 2 + 0.1f, 0), Quaternion.Identity, new BoxShape(layout.LoadSize), layout.LoadMass, 0);
        _ = new Jitter2.Dynamics.Constraints.HingeJoint(world, load, nodeBodies[layout.LoadNode], at, JVector.UnitZ, JointDrive.None);
    }

    private RigidBody Body(Vector3 at, Quaternion rotation, RigidBodyShape shape, float mass, int group)
    {
        var rb = world.CreateRigidBody();
        rb.Position = at;
        rb.Orientation = rotation;
        rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rb.SetMassInertia(mass);
        rb.Damping = (0f, 0.005f);
        rb.Tag = group;
        bodies++;
        return rb;
    }

    private void Attach(int node, RigidBody end, Vector3 at, Dictionary<int, RigidBody> supports)
    {
        if (!supports.TryGetValue(node, out var to) && !nodeBodies.TryGetValue(node, out to))
        {
            nodeBodies[node] = end;
            return;
        }
        _ = new Jitter2.Dynamics.Constraints.HingeJoint(world, end, to, at, JVector.UnitZ, JointDrive.None);
    }

    public void Step() => world.Step(GameClock.FixedDeltaTime, false);

    public void PhysicsStep() => Step();

    public Vector3 NodePosition(int node) => nodeBodies.TryGetValue(node, out var rb) ? rb.Position : Vector3.Zero;

    public void Dispose() => world.Dispose();

    // Structure parts never touch each other; the load's hinge partner is a structure point, so it is left out too.
    private sealed class StructureFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
            => a is not RigidBodyShape sa || b is not RigidBodyShape sb
               || !(sa.RigidBody.Tag is Structure && sb.RigidBody.Tag is Structure);
    }
}
