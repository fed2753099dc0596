using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Trusswork.Engine.Physics;

/// <summary>
/// A joint between the body on this object and <see cref="ConnectedBody"/> (null: the static world).
/// Settings take effect before the next step. Jointed bodies, and the bodies welded to them, do not collide with each
/// other unless <see cref="EnableCollision"/> is set.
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

    // The library's joint, or for a hinge solved as a ball socket that socket alone.
    internal Jitter2.Dynamics.Constraints.Joint? Built;
    internal BallSocket? Socket;
    internal bool Dirty = true;
    internal int BuiltIndex = -1;
    internal PhysicsBody? BuiltOwn;
    internal PhysicsBody? BuiltConnected;
    internal bool IgnoringPair;
    internal (ulong, ulong) IgnoredPairKey;

    // The step's substeps: the impulses on the connected side (N·s) summed, and the largest.
    internal JVector ImpulseSum;
    internal int Substeps;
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

    /// <summary>
    /// Newtons. The joint breaks after the first step whose <see cref="CurrentForce"/> passes this. Infinity never
    /// breaks; only a weld that never breaks is merged with its bodies.
    /// </summary>
    public float BreakForce
    {
        get => breakForce;
        set
        {
            if (float.IsNaN(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Break force must be zero or more.");
            var wasEndless = float.IsPositiveInfinity(breakForce);
            breakForce = value;
            if (this is FixedJoint && wasEndless != float.IsPositiveInfinity(value))
                MarkDirty();
        }
    }

    /// <summary>
    /// Force the joint put on this object's body during the last step, newtons in world space, read as the world's
    /// <see cref="PhysicsTuning.ForceReading"/> says (by default the mean over the step). The break test uses the same
    /// reading. A body of mass m hanging at rest reads m·g upwards, asleep or awake.
    /// </summary>
    public Vector3 CurrentForce
    {
        // A merged weld's force is worked out only when asked: the game reads the hinges', not the welds'.
        get => this is FixedJoint { MergedInto: not null } weld && World != null ? World.ReadWeldForce(weld) : currentForce;
        internal set => currentForce = value;
    }

    private Vector3 currentForce;

    /// <summary>True once the joint has broken; it leaves the simulation after that step and is destroyed after its callbacks.</summary>
    public bool IsBroken { get; internal set; }

    /// <summary>True while the joint acts in the simulation, as a joint or as a weld merged with its bodies.</summary>
    public bool IsActive => BuiltIndex >= 0 || this is FixedJoint { MergedInto: not null };

    internal void MarkDirty()
    {
        Dirty = true;
        if (IsLive && World != null)
            World.JointChanged(this);
    }

    /// <summary>Creates the library joint between two bodies at a world point and world axis: sets <see cref="Socket"/> and maybe <see cref="Built"/>.</summary>
    internal abstract void Create(PhysicsWorld world, RigidBody own, RigidBody other, JVector worldAnchor, JVector worldAxis);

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

/// <summary>
/// A hinge: the two bodies share the anchor point and turn only about the axis. No limits. Between bodies that can
/// only turn about that axis anyway (see <see cref="Rigidbody.AllowedMotion"/>) it is solved as a ball socket alone.
/// </summary>
public sealed class HingeJoint : Joint
{
    internal override void Create(PhysicsWorld world, RigidBody own, RigidBody other, JVector worldAnchor, JVector worldAxis)
    {
        if (world.TurnsOnlyAbout(own, other, worldAxis))
        {
            var socket = world.World.CreateConstraint<BallSocket>(own, other);
            socket.Initialize(worldAnchor);
            socket.Softness = world.Tuning.PlaneHingeSoftness;
            Socket = socket;
            Built = null;
            return;
        }
        var j = new Jitter2.Dynamics.Constraints.HingeJoint(world.World, own, other, worldAnchor, worldAxis, JointDrive.None);
        Socket = j.BallSocket;
        Built = j;
    }
}

/// <summary>
/// A weld: the two bodies keep the relative pose they had when the joint was built. One that never breaks, between two
/// bodies, makes them one simulated body; the others are solved as joints. Put the anchor at the connected body (a
/// beam's end, not its centre): the constraint is the same and a truss steps about a quarter faster (measured).
/// </summary>
public sealed class FixedJoint : Joint
{
    // The compound standing for this weld, and the members on one side of it, which its force is read from.
    internal Compound? MergedInto;
    internal List<PhysicsBody>? WeldSide;
    internal bool WeldSideIsOwn;

    /// <summary>True while the weld's bodies are simulated as one body.</summary>
    public bool IsMerged => MergedInto != null;

    internal override void Create(PhysicsWorld world, RigidBody own, RigidBody other, JVector worldAnchor, JVector worldAxis)
    {
        var j = new WeldJoint(world.World, own, other, worldAnchor);
        j.FixedAngle.Softness = world.Tuning.WeldAngularSoftness;
        Socket = j.BallSocket;
        Built = j;
    }
}
