using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Trusswork.Engine.Physics;

/// <summary>
/// One simulated body and the scene object it moves: the body of a <see cref="Physics.Rigidbody"/>, or the
/// static body of a collider on an object without one.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, RigidBody body, SceneObject owner, int ownerId, Rigidbody? rigidbody)
    {
        World = world;
        Body = body;
        Owner = owner;
        OwnerId = ownerId;
        Rigidbody = rigidbody;
        Layer = owner.Layer;
        OnBeginCollide = arbiter => World.RecordContactBegin(this, arbiter);
        body.Tag = this;
    }

    public PhysicsWorld World { get; }
    public RigidBody Body { get; }
    public SceneObject Owner { get; }
    public int OwnerId { get; }
    public Rigidbody? Rigidbody { get; }

    /// <summary>The layer the collision filter sees; refreshed between steps.</summary>
    public int Layer;

    /// <summary>Bodies of the same non-zero group never collide.</summary>
    public int Group;

    public readonly List<Collider> Colliders = [];
    public readonly List<RigidBodyShape> Shapes = [];
    public readonly Action<Arbiter> OnBeginCollide;

    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public Vector3 SyncedScale;
    public int Index;
    public Vector3 PendingForce;
    public Vector3 PendingTorque;
    public bool HasPendingForce;
    public bool Removed;

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;
}
