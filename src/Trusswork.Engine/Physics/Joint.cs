using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Trusswork.Engine.Physics;

/// <summary>
/// A joint between the body on this object and <see cref="ConnectedBody"/> (null: the static world).
/// Settings take effect before the next step. Jointed bodies do not collide with each other unless
/// <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : PhysicsComponent
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private bool autoConfigureConnectedAnchor = true;
    private Vector3 connectedAnchor;
    private bool enableCollision;
    private float breakForce = float.PositiveInfinity;

    internal Jitter2.Dynamics.Constraints.Joint? Built;
    internal BallSocket? Socket;
    internal bool Dirty = true;
    internal int BuiltIndex = -1;
    internal PhysicsBody? BuiltOwn;
    internal PhysicsBody? BuiltConnected;
    internal bool IgnoringPair;
    internal long IgnoredPairKey;

    // Peak of the step's substeps, as the impulse on the connected side in N·s over the substep.
    internal JVector PeakForce;
    internal float PeakForceSq;

    public bool Enabled
    {
        get => EnabledFlag;
        set => EnabledFlag = value;
    }

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody == value)
                return;
            connectedBody = value;
            MarkDirty();
        }
    }

    /// <summary>The joint's point in this object's local frame.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            MarkDirty();
        }
    }

    /// <summary>The hinge axis in this object's local frame (unused by fixed joints).</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (value.LengthSquared() < 1e-12f)
                throw new ArgumentException("A joint axis must not be zero.", nameof(value));
            axis = value;
            MarkDirty();
        }
    }

    /// <summary>When set, the connected anchor is where the anchor is at the moment the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            autoConfigureConnectedAnchor = value;
            MarkDirty();
        }
    }

    /// <summary>The joint's point in the connected body's local frame (world space when connected to the world).</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            MarkDirty();
        }
    }

    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            MarkDirty();
        }
    }

    /// <summary>Newtons. The joint breaks after the first step whose peak force passes this. Infinity never breaks.</summary>
    public float BreakForce
    {
        get => breakForce;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Break force must be zero or more.");
            breakForce = value;
        }
    }

    /// <summary>
    /// Force the joint put on this object's body during the last step, newtons in world space: the largest over the
    /// step's substeps. A body of mass m hanging at rest reads m·g upwards.
    /// </summary>
    public Vector3 CurrentForce { get; internal set; }

    /// <summary>True once the joint has broken; it leaves the simulation after that step and is destroyed after its callbacks.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>True while the joint acts in the simulation.</summary>
    public bool IsActive => Built != null;

    internal void MarkDirty()
    {
        Dirty = true;
        if (IsLive && World != null)
            World.JointChanged(this);
    }

    /// <summary>Creates the library joint between two bodies at a world point and world axis.</summary>
    internal abstract Jitter2.Dynamics.Constraints.Joint Create(World world, RigidBody own, RigidBody other, JVector worldAnchor, JVector worldAxis, out BallSocket socket);

    internal Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    internal Vector3 WorldAxis => Vector3.Normalize(Transform.TransformDirection(axis));

    internal Vector3 ConnectedWorldAnchor(Transform? connected)
        => connected == null ? connectedAnchor : connected.TransformPoint(connectedAnchor);

    internal void StoreAutoConnectedAnchor(Transform? connected, Vector3 worldAnchor)
        => connectedAnchor = connected == null ? worldAnchor : connected.InverseTransformPoint(worldAnchor);

    private protected override void GoLive(PhysicsWorld world)
    {
        // A joint needs a body on its own object, as the scene templates expect.
        if (GetComponent<Rigidbody>() == null)
            SceneObject.AddComponent<Rigidbody>();
        Dirty = true;
        world.AddJoint(this);
    }

    private protected override void GoDead(PhysicsWorld world) => world.RemoveJoint(this);
}

/// <summary>A hinge: the two bodies share the anchor point and turn only about the axis. No limits.</summary>
public sealed class HingeJoint : Joint
{
    internal override Jitter2.Dynamics.Constraints.Joint Create(World world, RigidBody own, RigidBody other, JVector worldAnchor, JVector worldAxis, out BallSocket socket)
    {
        var j = new Jitter2.Dynamics.Constraints.HingeJoint(world, own, other, worldAnchor, worldAxis, JointDrive.None);
        socket = j.BallSocket;
        return j;
    }
}

/// <summary>
/// A weld: the two bodies keep the relative pose they had when the joint was built. Put the anchor at the connected
/// body (a beam's end, not its centre): the constraint is the same and a truss steps about a quarter faster (measured).
/// </summary>
public sealed class FixedJoint : Joint
{
    /// <summary>Torque of the last substep on this body, N·m in world space.</summary>
    public Vector3 CurrentTorque { get; internal set; }

    internal FixedAngle? Angle;

    internal override Jitter2.Dynamics.Constraints.Joint Create(World world, RigidBody own, RigidBody other, JVector worldAnchor, JVector worldAxis, out BallSocket socket)
    {
        var j = new WeldJoint(world, own, other, worldAnchor);
        j.FixedAngle.Softness = PhysicsSettings.WeldAngularSoftness;
        socket = j.BallSocket;
        Angle = j.FixedAngle;
        return j;
    }
}
