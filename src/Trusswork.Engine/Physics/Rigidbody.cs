using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Trusswork.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>Newtons (N·m), spread over the next step.</summary>
    Force,

    /// <summary>N·s (N·m·s), applied at once.</summary>
    Impulse,

    /// <summary>m/s (rad/s) added at once, whatever the mass.</summary>
    VelocityChange,

    /// <summary>m/s² (rad/s²) over the next step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>
/// Makes its object a simulated body. Colliders on the same object give it its shape. A dynamic body writes its
/// pose to the transform after each step; moving the transform (of a kinematic body, or to teleport) moves the body
/// before the next step. The body exists while the object is active; a reactivated object starts at rest.
/// </summary>
public sealed class Rigidbody : PhysicsComponent
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private float linearDamping;
    private float angularDamping = 0.005f;
    private int collisionGroup;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngularVelocity;

    private PhysicsBody? link;

    internal PhysicsBody? Link
    {
        get
        {
            if (link == null)
                EnsureLive();
            return link;
        }
        private set => link = value;
    }

    /// <summary>The simulated body while the object is active; null otherwise.</summary>
    internal RigidBody? Body => Link?.Body;

    /// <summary>Kilograms; must be positive.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            mass = value;
            if (Link != null)
                Link.World.UpdateMass(Link);
        }
    }

    /// <summary>A kinematic body is moved only by its transform and pushes dynamic ones; it does not fall.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (Link == null)
                return;
            var b = Link.Body;
            if (value)
            {
                // The library keeps a kinematic body's velocity and would carry it along.
                b.MotionType = MotionType.Kinematic;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            else
            {
                b.MotionType = MotionType.Dynamic;
                Link.World.UpdateMass(Link);
                b.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Link != null)
                Link.Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Bodies sharing a group other than 0 never collide, whatever their layers: the parts of one structure overlap at
    /// every junction. Changing it drops the body's contacts.
    /// </summary>
    public int CollisionGroup
    {
        get => collisionGroup;
        set
        {
            if (collisionGroup == value)
                return;
            collisionGroup = value;
            if (Link != null)
            {
                Link.Group = value;
                Link.Body.ClearContactCache();
            }
        }
    }

    /// <summary>Fraction of linear velocity lost each step, 0..1. Zero by default, so free fall is exact.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            CheckDamping(value);
            linearDamping = value;
            if (Link != null)
                Link.Body.Damping = (linearDamping, angularDamping);
        }
    }

    /// <summary>Fraction of angular velocity lost each step, 0..1; a little (0.005) by default so spinning parts settle.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            CheckDamping(value);
            angularDamping = value;
            if (Link != null)
                Link.Body.Damping = (linearDamping, angularDamping);
        }
    }

    private static void CheckDamping(float value)
    {
        if (!(value >= 0f && value <= 1f))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Damping runs from 0 to 1.");
    }

    /// <summary>m/s in world space. Ignored (kept at zero) while kinematic.</summary>
    public Vector3 Velocity
    {
        get => Link != null ? (Vector3)Link.Body.Velocity : pendingVelocity;
        set
        {
            if (Link == null)
            {
                pendingVelocity = value;
                return;
            }
            if (Link.IsDynamic)
                Link.Body.Velocity = value;
        }
    }

    /// <summary>rad/s in world space. Ignored (kept at zero) while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => Link != null ? (Vector3)Link.Body.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (Link == null)
            {
                pendingAngularVelocity = value;
                return;
            }
            if (Link.IsDynamic)
                Link.Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position as the simulation has it (the transform's until the object is active).</summary>
    public Vector3 Position => Link != null ? (Vector3)Link.Body.Position : Transform.Position;

    public Quaternion Rotation => Link != null ? (Quaternion)Link.Body.Orientation : Transform.Rotation;

    /// <summary>True while the body rests and the solver skips it.</summary>
    public bool IsSleeping => Link != null && !Link.Body.IsActive;

    public void WakeUp() => Link?.Body.SetActivationState(true);

    public void Sleep() => Link?.Body.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Link == null || !Link.IsDynamic)
            return;
        var b = Link.Body;
        switch (mode)
        {
            case ForceMode.Force:
                Link.World.AddPendingForce(Link, force, Vector3.Zero);
                break;
            case ForceMode.Acceleration:
                Link.World.AddPendingForce(Link, force * mass, Vector3.Zero);
                break;
            case ForceMode.Impulse:
                b.ApplyImpulse(force);
                break;
            case ForceMode.VelocityChange:
                b.Velocity += (JVector)force;
                b.SetActivationState(true);
                break;
        }
    }

    /// <summary>A force (N) at a world point, spread over the next step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Link == null || !Link.IsDynamic)
            return;
        var torque = Vector3.Cross(worldPoint - (Vector3)Link.Body.Position, force);
        Link.World.AddPendingForce(Link, force, torque);
    }

    /// <summary>An impulse (N·s) at a world point, applied at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (Link == null || !Link.IsDynamic)
            return;
        JVector i = impulse, p = worldPoint;
        Link.Body.ApplyImpulse(i, p);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Link == null || !Link.IsDynamic)
            return;
        var b = Link.Body;
        switch (mode)
        {
            case ForceMode.Force:
                Link.World.AddPendingForce(Link, Vector3.Zero, torque);
                break;
            case ForceMode.Acceleration:
                Link.World.AddPendingForce(Link, Vector3.Zero, Vector3.Transform(torque, WorldInertia()));
                break;
            case ForceMode.Impulse:
                // Angular velocity change = inverse world inertia × angular impulse.
                b.AngularVelocity += (JVector)Vector3.Transform(torque, WorldInverseInertia());
                b.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                b.AngularVelocity += (JVector)torque;
                b.SetActivationState(true);
                break;
        }
    }

    internal Matrix4x4 WorldInverseInertiaMatrix() => WorldInverseInertia();

    private Matrix4x4 WorldInverseInertia()
    {
        var b = Link!.Body;
        var local = b.InverseInertia;
        var m = new Matrix4x4(
            local.M11, local.M21, local.M31, 0,
            local.M21, local.M22, local.M32, 0,
            local.M31, local.M32, local.M33, 0,
            0, 0, 0, 1);
        var r = Matrix4x4.CreateFromQuaternion(b.Orientation);
        Matrix4x4.Invert(r, out var rt);
        // Row vectors: world to body frame, inverse inertia, body frame back to world.
        return rt * m * r;
    }

    private Matrix4x4 WorldInertia()
    {
        Matrix4x4.Invert(WorldInverseInertia(), out var inertia);
        return inertia;
    }

    internal void Orphan() => link = null;

    private protected override void GoLive(PhysicsWorld world)
    {
        link = world.CreateDynamicBody(this, isKinematic, useGravity, pendingVelocity, pendingAngularVelocity);
        link.Body.Damping = (linearDamping, angularDamping);
        link.Group = collisionGroup;
        pendingVelocity = Vector3.Zero;
        pendingAngularVelocity = Vector3.Zero;
    }

    private protected override void GoDead(PhysicsWorld world)
    {
        var old = link;
        link = null;
        if (old != null)
            world.RemoveBody(old);
    }
}
