using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Trusswork.Engine.Physics;

/// <summary>A library body the solver moves: one rigidbody's own, or a compound of welded rigidbodies.</summary>
internal abstract class SimTarget
{
    protected SimTarget(RigidBody body) => Body = body;

    /// <summary>The library body. A member of a compound keeps its own, parked, to come back to when it leaves.</summary>
    public RigidBody Body { get; }

    public Vector3 PendingForce;
    public Vector3 PendingTorque;
    public bool HasPendingForce;

    /// <summary>Seconds of weight still to be eased in since the body was let go; 0 when it has its full weight.</summary>
    public float EaseLeft;

    /// <summary>
    /// Weight (N) of the parts that use gravity, and their mass times their offset from the centre in the body's
    /// frame (zero unless only some parts of a compound use gravity).
    /// </summary>
    public Vector3 Weight;
    public Vector3 WeightLever;

    /// <summary>Every part uses gravity: the weight is plain gravity at the centre.</summary>
    public bool WholeWeight = true;

    /// <summary>Place in the world's list of bodies it gives weight to; -1 when not in it.</summary>
    public int WeightIndex = -1;

    /// <summary>Asked to wake; the library wakes it only during the next step.</summary>
    public bool WakePending;

    /// <summary>Out of the simulation for good.</summary>
    public bool Removed;

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;
}

/// <summary>
/// One simulated body and the scene object it moves: the body of a <see cref="Physics.Rigidbody"/>, or the
/// static body of a collider on an object without one. Welded to others, its object rides on a compound.
/// </summary>
internal sealed class PhysicsBody : SimTarget
{
    public PhysicsBody(PhysicsWorld world, RigidBody body, SceneObject owner, int ownerId, Rigidbody? rigidbody)
        : base(body)
    {
        World = world;
        Owner = owner;
        OwnerId = ownerId;
        Rigidbody = rigidbody;
        Layer = owner.Layer;
        body.Tag = this;
    }

    public PhysicsWorld World { get; }
    public SceneObject Owner { get; }
    public int OwnerId { get; }
    public Rigidbody? Rigidbody { get; }

    /// <summary>The layer the collision filter sees; refreshed between steps.</summary>
    public int Layer;

    /// <summary>Bodies of the same non-zero group never collide.</summary>
    public int Group;

    public readonly List<Collider> Colliders = [];
    public readonly List<RigidBodyShape> Shapes = [];

    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public Vector3 SyncedScale;

    /// <summary>The transform's <see cref="Transform.WorldStamp"/> when its pose was last synced.</summary>
    public long SyncedStamp;

    /// <summary>The parent transform's world-to-local inverse, as of its stamp, for writing poses back.</summary>
    public Transform? Parent;
    public long ParentStamp;
    public Matrix4x4 ParentInverse;
    public Quaternion ParentInverseRotation;
    public int Index;

    /// <summary>The compound this body is welded into, or null when it is simulated on its own.</summary>
    public Compound? Compound;

    /// <summary>This body's pose in its compound's frame.</summary>
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;

    /// <summary>Mass, kinematic switch, gravity, damping, allowed motion or shapes changed since its compound was laid out.</summary>
    public bool Changed;

    /// <summary>Sum of the forces (N) the solved joints on it or connected to it put on this body in the last step.</summary>
    public Vector3 JointForce;

    /// <summary>Scratch of the compound rebuild.</summary>
    public int Root;
    public bool Regrouped;

    /// <summary>The library body simulating this one.</summary>
    public RigidBody Sim => Compound?.Body ?? Body;

    public SimTarget Target => (SimTarget?)Compound ?? this;

    public bool SimDynamic => Sim.MotionType == MotionType.Dynamic;

    /// <summary>World pose as the simulation has it.</summary>
    public Vector3 SimPosition => Compound == null ? Body.Position : Compound.PointToWorld(LocalPosition);

    public Quaternion SimRotation => Compound == null ? Body.Orientation : (Quaternion)Compound.Body.Orientation * LocalRotation;

    public Vector3 SimVelocity => Compound == null ? Body.Velocity : Compound.VelocityAt(SimPosition);
}

/// <summary>
/// Rigidbodies joined by unbreakable welds, simulated as one library body with all their shapes and masses:
/// the solver never has to hold the welds, so long chains of welded and hinged parts stay stiff.
/// </summary>
internal sealed class Compound : SimTarget
{
    public Compound(RigidBody body)
        : base(body)
    {
        body.Tag = this;
    }

    public readonly List<PhysicsBody> Members = [];

    /// <summary>The kinematic member whose transform moves the compound; null when it is dynamic.</summary>
    public PhysicsBody? Driver;

    /// <summary>The welds this compound stands for.</summary>
    public readonly List<FixedJoint> Welds = [];

    public int Index;

    /// <summary>Velocities at the start of the last step, for the forces across its welds.</summary>
    public Vector3 PreviousVelocity;
    public Vector3 PreviousAngularVelocity;

    public Vector3 PointToWorld(Vector3 local) => (Vector3)Body.Position + Vector3.Transform(local, (Quaternion)Body.Orientation);

    public Vector3 VelocityAt(Vector3 world) =>
        (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, world - (Vector3)Body.Position);

    public Vector3 PreviousVelocityAt(Vector3 world) =>
        PreviousVelocity + Vector3.Cross(PreviousAngularVelocity, world - (Vector3)Body.Position);
}

/// <summary>A member's shape placed in its compound's frame; the filter and the queries read the member from it.</summary>
internal sealed class MemberShape : TransformedShape
{
    public MemberShape(RigidBodyShape shape, JVector translation, JMatrix rotation, PhysicsBody member)
        : base(shape, translation, rotation)
    {
        Member = member;
    }

    public PhysicsBody Member { get; }
}
