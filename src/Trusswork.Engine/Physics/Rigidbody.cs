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
    private AllowedMotion allowedMotion = AllowedMotion.All;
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
            if (Link != null)
                Link.World.SetKinematic(Link, value);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Link != null)
                Link.World.SetUseGravity(Link);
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
                Link.Sim.ClearContactCache();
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
                Link.World.SetDamping(Link);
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
                Link.World.SetDamping(Link);
        }
    }

    /// <summary>
    /// The translations and rotations the body may make, about world axes; all by default. A structure drawn in a
    /// plane keeps to it (<see cref="Physics.AllowedMotion.PlaneXY"/>) and stays stiff; a hinge about the plane's
    /// normal between such bodies needs no angular locks. Welded bodies move as the most restricted of them allows.
    /// </summary>
    public AllowedMotion AllowedMotion
    {
        get => allowedMotion;
        set
        {
            if ((value & ~AllowedMotion.All) != 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown motion flags.");
            if (allowedMotion == value)
                return;
            allowedMotion = value;
            if (Link != null)
                Link.World.SetAllowedMotion(Link);
        }
    }

    private static void CheckDamping(float value)
    {
        if (!(value >= 0f && value <= 1f))
            throw new ArgumentOutOfRangeException(nameof(value), value, "Damping runs from 0 to 1.");
    }

    /// <summary>
    /// m/s in world space; zero while the body sleeps. Ignored (kept at zero) while kinematic. A body welded to
    /// others moves with them: its velocity is that of its point on the whole.
    /// </summary>
    public Vector3 Velocity
    {
        get => Link != null ? Link.World.GetVelocity(Link) : pendingVelocity;
        set
        {
            if (Link == null)
                pendingVelocity = value;
            else
                Link.World.SetVelocity(Link, value);
        }
    }

    /// <summary>rad/s in world space; zero while the body sleeps. Ignored (kept at zero) while kinematic.</summary>
    public Vector3 AngularVelocity
    {
        get => Link != null ? Link.World.GetAngularVelocity(Link) : pendingAngularVelocity;
        set
        {
            if (Link == null)
                pendingAngularVelocity = value;
            else
                Link.World.SetAngularVelocity(Link, value);
        }
    }

    /// <summary>The body's position as the simulation has it (the transform's until the object is active).</summary>
    public Vector3 Position => Link != null ? Link.SimPosition : Transform.Position;

    public Quaternion Rotation => Link != null ? Link.SimRotation : Transform.Rotation;

    /// <summary>True while the body rests and the solver skips it.</summary>
    public bool IsSleeping => Link != null && !Link.Sim.IsActive;

    /// <summary>
    /// Newtons in world space: what the joints on this body and those connected to it put on it together in the last
    /// step, read as each joint's <see cref="Joint.CurrentForce"/> is. Where joints meet at a body welded to others,
    /// this is what the meeting puts on the welded whole through this body.
    /// </summary>
    public Vector3 JointForce => Link is { Removed: false } link ? link.JointForce : Vector3.Zero;

    public void WakeUp()
    {
        if (Link != null)
            PhysicsWorld.Wake(Link.Target);
    }

    public void Sleep() => Link?.Sim.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Link == null || !Link.SimDynamic)
            return;
        switch (mode)
        {
            case ForceMode.Force:
                Link.World.AddPendingForce(Link, force, Vector3.Zero);
                break;
            case ForceMode.Acceleration:
                Link.World.AddPendingForce(Link, force * mass, Vector3.Zero);
                break;
            case ForceMode.Impulse:
                Link.World.ApplyImpulse(Link, force, Link.SimPosition);
                break;
            case ForceMode.VelocityChange:
                Link.World.SetVelocity(Link, Link.SimVelocity + force);
                PhysicsWorld.Wake(Link.Target);
                break;
        }
    }

    /// <summary>A force (N) at a world point, spread over the next step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (Link == null || !Link.SimDynamic)
            return;
        var torque = Vector3.Cross(worldPoint - Link.SimPosition, force);
        Link.World.AddPendingForce(Link, force, torque);
    }

    /// <summary>An impulse (N·s) at a world point, applied at once.</summary>
    public void ApplyImpulse(Vector3 impulse, Vector3 worldPoint)
    {
        if (Link == null || !Link.SimDynamic)
            return;
        Link.World.ApplyImpulse(Link, impulse, worldPoint);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Link == null || !Link.SimDynamic)
            return;
        var sim = Link.Sim;
        switch (mode)
        {
            case ForceMode.Force:
                Link.World.AddPendingForce(Link, Vector3.Zero, torque);
                break;
            case ForceMode.Acceleration:
                Matrix4x4.Invert(PhysicsWorld.WorldInverseInertia(sim), out var inertia);
                Link.World.AddPendingForce(Link, Vector3.Zero, Vector3.Transform(torque, inertia));
                break;
            case ForceMode.Impulse:
                // Angular velocity change = inverse world inertia × angular impulse.
                Link.World.ApplyAngularImpulse(Link, torque);
                break;
            case ForceMode.VelocityChange:
                sim.AngularVelocity += (JVector)torque;
                PhysicsWorld.Wake(Link.Target);
                break;
        }
    }

    internal void Orphan() => link = null;

    private protected override void GoLive(PhysicsWorld world)
    {
        link = world.CreateDynamicBody(this, isKinematic, pendingVelocity, pendingAngularVelocity);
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
