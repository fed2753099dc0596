using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Trusswork.Engine.Physics;

/// <summary>
/// The one physics world of a runtime, stepped single-threaded so runs repeat exactly. Keeps the library's bodies
/// in step with the scene's transforms, applies the layer collision matrix, reads joint forces over the substeps
/// and raises joint breaks, trigger enter and exit and contact begin after the step, on the main thread.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<Joint> joints = [];
    private readonly List<Joint> builtJoints = [];
    private readonly List<Collider> triggers = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly uint[] layerCollisions = new uint[PhysicsSettings.LayerCount];
    private readonly Dictionary<long, int> jointPairs = [];
    private readonly HashSet<long> ignoredPairs = [];
    private readonly List<IDynamicTreeProxy> queryHits = [];
    private readonly List<PendingContact> pendingContacts = [];
    private readonly List<PhysicsBody> forcedBodies = [];

    private List<JointBreak> breaks = [];
    private List<JointBreak> breaksDispatching = [];
    private List<TriggerEvent> triggerEvents = [];
    private List<TriggerEvent> triggerEventsDispatching = [];
    private List<CollisionEvent> collisionEvents = [];
    private List<CollisionEvent> collisionEventsDispatching = [];

    private bool jointsDirty;
    private bool stepping;
    private float inverseSubstepDt;

    public PhysicsWorld()
    {
        World = new World
        {
            SubstepCount = PhysicsSettings.SubstepCount,
            SolverIterations = (PhysicsSettings.SolverIterations, PhysicsSettings.RelaxationIterations),
            Gravity = PhysicsSettings.Gravity,
        };
        World.BroadPhaseFilter = new CollisionFilter(this);
        World.PostSubStep += OnPostSubStep;
        World.PreSubStep += OnPreSubStep;
        Array.Fill(layerCollisions, uint.MaxValue);
    }

    /// <summary>The library's world; the library stays inside the engine.</summary>
    internal World World { get; }

    /// <summary>Whether bodies at rest fall asleep (the default). A sleeping island costs nothing per step.</summary>
    public bool AllowSleeping
    {
        get => World.AllowDeactivation;
        set => World.AllowDeactivation = value;
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Number of simulated bodies made by the adapter (rigidbodies and static colliders).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Number of joints acting in the simulation.</summary>
    public int ActiveJointCount => builtJoints.Count;

    /// <summary>
    /// One fixed step: transforms moved since the last step move their bodies, pending joints are built, the
    /// world advances, dynamic bodies write their poses back, joint forces are read and triggers tested.
    /// </summary>
    public void Step(float dt)
    {
        if (IsDisposed)
            return;
        if (stepping)
            throw new InvalidOperationException("The physics world is already stepping.");
        stepping = true;
        try
        {
            PushTransforms();
            if (jointsDirty)
                BuildJoints();
            for (var i = 0; i < builtJoints.Count; i++)
            {
                builtJoints[i].PeakForceSq = 0f;
                builtJoints[i].PeakForce = JVector.Zero;
            }
            World.Step(dt, false);
            ClearPendingForces();
            PullTransforms();
            ReadJointForces();
            PollTriggers();
            ResolveContacts();
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>Raises what the last steps reported: joint breaks, then trigger enter and exit, then contact begins.</summary>
    public void DispatchCallbacks()
    {
        (breaks, breaksDispatching) = (breaksDispatching, breaks);
        (triggerEvents, triggerEventsDispatching) = (triggerEventsDispatching, triggerEvents);
        (collisionEvents, collisionEventsDispatching) = (collisionEventsDispatching, collisionEvents);

        foreach (var b in breaksDispatching)
        {
            // An earlier handler may have taken this joint away already (a beam coming loose drops both hinges).
            if (b.Joint.IsDestroyed)
                continue;
            var obj = b.Joint.SceneObject;
            if (!obj.IsDestroyed)
            {
                var comps = obj.Components;
                for (var i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is not IJointBreakHandler h || comps[i].IsDestroyed)
                        continue;
                    try
                    {
                        h.OnJointBreak(b.Force, b.Joint);
                    }
                    catch (Exception ex)
                    {
                        Log.Error($"Joint break handler on '{obj.Name}' failed: {ex}");
                    }
                }
            }
            if (!b.Joint.IsDestroyed)
                b.Joint.DestroyComponent();
        }
        breaksDispatching.Clear();

        foreach (var e in triggerEventsDispatching)
        {
            DeliverTrigger(e.Trigger.SceneObject, e.Other, e.Enter);
            DeliverTrigger(e.Other.SceneObject, e.Trigger, e.Enter);
        }
        triggerEventsDispatching.Clear();

        foreach (var e in collisionEventsDispatching)
        {
            var obj = e.Target;
            if (!obj.ActiveInHierarchy)
                continue;
            var comps = obj.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ICollisionHandler h || comps[i].IsDestroyed)
                    continue;
                try
                {
                    h.OnCollisionEnter(e.Collision);
                }
                catch (Exception ex)
                {
                    Log.Error($"Collision handler on '{obj.Name}' failed: {ex}");
                }
            }
        }
        collisionEventsDispatching.Clear();
    }

    private static void DeliverTrigger(SceneObject obj, Collider other, bool enter)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ITriggerHandler h || comps[i].IsDestroyed)
                continue;
            try
            {
                if (enter)
                    h.OnTriggerEnter(other);
                else
                    h.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Log.Error($"Trigger handler on '{obj.Name}' failed: {ex}");
            }
        }
    }

    // ---- layers and pairs ----

    /// <summary>Stops (or restores) collisions between two layers. Existing contacts between them are dropped.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerCollisions[layerA] &= ~(1u << layerB);
            layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollisions[layerA] |= 1u << layerB;
            layerCollisions[layerB] |= 1u << layerA;
        }
        foreach (var b in bodies)
        {
            if (b.Layer == layerA || b.Layer == layerB)
                b.Body.ClearContactCache();
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>Whether solid colliders on these two layers collide (and triggers on one see the other).</summary>
    public bool LayersCollide(int layerA, int layerB) => !GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Stops (or restores) collisions between the bodies of two colliders, whatever their layers.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        SetPairIgnored(BodyOwnerId(a), BodyOwnerId(b), ignore, a.Host, b.Host);
    }

    /// <summary>Stops (or restores) collisions between two rigidbodies, whatever their layers.</summary>
    public void IgnoreCollision(Rigidbody a, Rigidbody b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        SetPairIgnored(a.PhysicsId, b.PhysicsId, ignore, a.Link, b.Link);
    }

    private static int BodyOwnerId(Collider c) => c.attachedRigidbody?.PhysicsId ?? c.PhysicsId;

    private void SetPairIgnored(int a, int b, bool ignore, PhysicsBody? la, PhysicsBody? lb)
    {
        var key = PairKey(a, b);
        var changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (changed && ignore)
        {
            la?.Body.ClearContactCache();
            lb?.Body.ClearContactCache();
        }
    }

    internal bool PairIgnored(int a, int b)
    {
        if (ignoredPairs.Count == 0 && jointPairs.Count == 0)
            return false;
        var key = PairKey(a, b);
        return ignoredPairs.Contains(key) || jointPairs.ContainsKey(key);
    }

    internal bool LayerBitsCollide(int a, int b)
        => (uint)a >= PhysicsSettings.LayerCount || (uint)b >= PhysicsSettings.LayerCount || (layerCollisions[a] & (1u << b)) != 0;

    private static long PairKey(int a, int b)
        => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= PhysicsSettings.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    private sealed class CollisionFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
                return true;
            if (sa.RigidBody.Tag is not PhysicsBody a || sb.RigidBody.Tag is not PhysicsBody b)
                return true;
            if (a.Group != 0 && a.Group == b.Group)
                return false;
            return owner.LayerBitsCollide(a.Layer, b.Layer) && !owner.PairIgnored(a.OwnerId, b.OwnerId);
        }
    }

    // ---- bodies ----

    internal PhysicsBody CreateDynamicBody(Rigidbody rb, bool kinematic, bool gravity, Vector3 velocity, Vector3 angularVelocity)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var body = World.CreateRigidBody();
        var link = NewLink(body, rb.SceneObject, rb.PhysicsId, rb);
        body.AffectedByGravity = gravity;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;

        // Colliders that were static until now move onto the new body.
        var comps = rb.SceneObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || !c.IsLive || c.World != this)
                continue;
            if (c.IsTrigger)
            {
                c.Host = link;
                continue;
            }
            if (c.Host != null)
                DetachCollider(c);
            c.Host = link;
            link.Colliders.Add(c);
        }
        RebuildShapes(link);
        if (!kinematic)
        {
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
        }
        jointsDirty = true;
        return link;
    }

    private PhysicsBody NewLink(RigidBody body, SceneObject owner, int ownerId, Rigidbody? rb)
    {
        var t = owner.Transform;
        var link = new PhysicsBody(this, body, owner, ownerId, rb);
        link.SyncedPosition = t.Position;
        link.SyncedRotation = t.Rotation;
        body.Position = link.SyncedPosition;
        body.Orientation = link.SyncedRotation;
        body.BeginCollide += link.OnBeginCollide;
        link.Index = bodies.Count;
        bodies.Add(link);
        return link;
    }

    internal void RemoveBody(PhysicsBody link)
    {
        if (link.Removed)
            return;
        link.Removed = true;
        for (var i = builtJoints.Count - 1; i >= 0; i--)
        {
            var j = builtJoints[i];
            if (j.BuiltOwn == link || j.BuiltConnected == link)
            {
                Unbuild(j);
                j.Dirty = true;
                jointsDirty = true;
            }
        }
        foreach (var s in link.Shapes)
            shapeOwners.Remove(s.ShapeId);
        link.Shapes.Clear();

        var last = bodies[^1];
        bodies[link.Index] = last;
        last.Index = link.Index;
        bodies.RemoveAt(bodies.Count - 1);
        if (!IsDisposed)
            World.Remove(link.Body);

        // Colliders left on the object become static again; triggers lose their body.
        foreach (var c in link.Colliders)
        {
            c.Host = null;
            if (c.IsLive && c.World == this && link.Rigidbody != null && c.SceneObject.ActiveInHierarchy)
                AttachCollider(c);
        }
        link.Colliders.Clear();
        foreach (var t in triggers)
        {
            if (t.Host == link)
                t.Host = null;
        }
    }

    internal void UpdateMass(PhysicsBody link)
    {
        var rb = link.Rigidbody;
        if (rb == null)
            return;
        link.Body.SetMassInertia(rb.Mass);
    }

    internal void AttachCollider(Collider c)
    {
        if (IsDisposed)
            return;
        // Bringing the object's body live first hands it this collider at once, without a detour through a static body.
        var rbLink = c.GetComponent<Rigidbody>()?.Link;
        if (rbLink != null && (rbLink.World != this || rbLink.Removed))
            rbLink = null;
        if (c.IsTrigger)
        {
            c.Host = rbLink;
            c.TriggerIndex = triggers.Count;
            triggers.Add(c);
            BuildTriggerShape(c);
            return;
        }
        if (c.Host != null)
            return;
        if (rbLink != null)
        {
            c.Host = rbLink;
            rbLink.Colliders.Add(c);
            RebuildShapes(rbLink);
            return;
        }
        var body = World.CreateRigidBody();
        var link = NewLink(body, c.SceneObject, c.PhysicsId, null);
        link.Colliders.Add(c);
        c.Host = link;
        RebuildShapes(link);
        body.MotionType = MotionType.Static;
    }

    internal void DetachCollider(Collider c)
    {
        if (c.TriggerIndex >= 0)
        {
            var last = triggers[^1];
            triggers[c.TriggerIndex] = last;
            last.TriggerIndex = c.TriggerIndex;
            triggers.RemoveAt(triggers.Count - 1);
            c.TriggerIndex = -1;
            c.TriggerShape = null;
            // Switching a trigger off forgets what was inside, silently; switched on again, it reports anew.
            c.TriggerInside.Clear();
            c.TriggerNext.Clear();
            c.Host = null;
            return;
        }
        var host = c.Host;
        c.Host = null;
        if (host == null || host.Removed)
            return;
        host.Colliders.Remove(c);
        if (host.Rigidbody == null)
            RemoveBody(host);
        else
            RebuildShapes(host);
    }

    internal void RebuildCollider(Collider c)
    {
        if (IsDisposed)
            return;
        if (c.TriggerIndex >= 0)
            BuildTriggerShape(c);
        else if (c.Host != null && !c.Host.Removed)
            RebuildShapes(c.Host);
    }

    private readonly List<RigidBodyShape> shapeScratch = [];

    private void BuildTriggerShape(Collider c)
    {
        shapeScratch.Clear();
        c.TriggerScale = c.Transform.LossyScale;
        c.BuildShapes(shapeScratch, c.TriggerScale, false);
        c.TriggerShape = shapeScratch.Count > 0 ? shapeScratch[0] : null;
        shapeScratch.Clear();
    }

    private void RebuildShapes(PhysicsBody link)
    {
        var body = link.Body;
        foreach (var s in link.Shapes)
            shapeOwners.Remove(s.ShapeId);
        if (link.Shapes.Count > 0)
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        link.Shapes.Clear();
        var scale = link.Owner.Transform.LossyScale;
        link.SyncedScale = scale;
        foreach (var c in link.Colliders)
        {
            var first = link.Shapes.Count;
            c.BuildShapes(link.Shapes, scale, link.Rigidbody == null);
            for (var i = first; i < link.Shapes.Count; i++)
                shapeOwners[link.Shapes[i].ShapeId] = c;
        }
        if (link.Shapes.Count > 0)
            body.AddShapes(link.Shapes, MassInertiaUpdateMode.Preserve);
        UpdateMass(link);
    }

    /// <summary>
    /// Moves bodies to where their transforms were put since the last step. Steps and queries do this themselves.
    /// </summary>
    public void SyncTransforms()
    {
        if (!IsDisposed && !stepping)
            PushTransforms();
    }

    private void PushTransforms()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var link = bodies[i];
            var owner = link.Owner;
            if (owner.Layer != link.Layer)
            {
                // The filter only sees new pairs; contacts made under the old layer must go.
                link.Layer = owner.Layer;
                link.Body.ClearContactCache();
                if (link.Body.MotionType != MotionType.Static)
                    link.Body.SetActivationState(true);
            }
            var t = owner.Transform;
            if (t.LossyScale != link.SyncedScale)
                RebuildShapes(link);
            var p = t.Position;
            var r = t.Rotation;
            if (p != link.SyncedPosition || r != link.SyncedRotation)
            {
                link.Body.Position = p;
                link.Body.Orientation = r;
                link.SyncedPosition = p;
                link.SyncedRotation = r;
            }
        }
        for (var i = 0; i < triggers.Count; i++)
        {
            var c = triggers[i];
            if (c.Transform.LossyScale != c.TriggerScale)
                BuildTriggerShape(c);
        }
    }

    private void PullTransforms()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var link = bodies[i];
            var body = link.Body;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive)
                continue;
            var t = link.Owner.Transform;
            t.Position = body.Position;
            t.Rotation = body.Orientation;
            // Read back: a parent's transform or normalising may change the last bits, and a mismatch would teleport.
            link.SyncedPosition = t.Position;
            link.SyncedRotation = t.Rotation;
        }
    }

    // ---- forces ----

    internal void AddPendingForce(PhysicsBody link, Vector3 force, Vector3 torque)
    {
        if (!link.HasPendingForce)
        {
            link.HasPendingForce = true;
            forcedBodies.Add(link);
        }
        link.PendingForce += force;
        link.PendingTorque += torque;
        link.Body.SetActivationState(true);
    }

    // Forces act evenly over the substeps, as gravity does, so joints read them without a spike.
    private void OnPreSubStep(TimeStep ts)
    {
        var h = ts.SubstepDt;
        for (var i = 0; i < forcedBodies.Count; i++)
        {
            var link = forcedBodies[i];
            if (link.Removed || !link.IsDynamic)
                continue;
            var body = link.Body;
            if (link.PendingForce != Vector3.Zero)
                body.Velocity += (JVector)(link.PendingForce * (h / body.Mass));
            if (link.PendingTorque != Vector3.Zero && link.Rigidbody != null)
                body.AngularVelocity += (JVector)Vector3.Transform(link.PendingTorque * h, link.Rigidbody.WorldInverseInertiaMatrix());
        }
    }

    private void ClearPendingForces()
    {
        foreach (var link in forcedBodies)
        {
            link.PendingForce = Vector3.Zero;
            link.PendingTorque = Vector3.Zero;
            link.HasPendingForce = false;
        }
        forcedBodies.Clear();
    }

    // ---- joints ----

    internal void AddJoint(Joint j)
    {
        if (IsDisposed)
            return;
        joints.Add(j);
        jointsDirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        Unbuild(j);
        joints.Remove(j);
        j.CurrentForce = Vector3.Zero;
        j.Dirty = true;
    }

    internal void JointChanged(Joint j) => jointsDirty = true;

    private void BuildJoints()
    {
        jointsDirty = false;
        foreach (var j in joints)
        {
            if (!j.Dirty || j.IsBroken)
                continue;
            Unbuild(j);
            var rb = j.GetComponent<Rigidbody>();
            var own = rb is { IsLive: true } && rb.World == this ? rb.Link : null;
            if (own == null)
                continue;
            PhysicsBody? other = null;
            if (j.ConnectedBody != null)
            {
                var cb = j.ConnectedBody;
                other = cb.IsLive && cb.World == this ? cb.Link : null;
                // Waits for the connected body's object to become active.
                if (other == null)
                    continue;
                if (other == own)
                {
                    Log.Warn($"Joint on '{j.Name}' is connected to its own body; ignored.");
                    j.Dirty = false;
                    continue;
                }
            }
            var worldAnchor = j.WorldAnchor;
            var connectedTransform = other?.Owner.Transform;
            if (j.AutoConfigureConnectedAnchor)
                j.StoreAutoConnectedAnchor(connectedTransform, worldAnchor);
            var built = j.Create(World, own.Body, other?.Body ?? World.NullBody, worldAnchor, j.WorldAxis, out var socket);
            if (!j.AutoConfigureConnectedAnchor)
                socket.Anchor2 = j.ConnectedWorldAnchor(connectedTransform);
            j.Built = built;
            j.Socket = socket;
            j.BuiltOwn = own;
            j.BuiltConnected = other;
            j.Dirty = false;
            j.BuiltIndex = builtJoints.Count;
            builtJoints.Add(j);
            if (!j.EnableCollision && other != null)
            {
                var key = PairKey(own.OwnerId, other.OwnerId);
                jointPairs[key] = jointPairs.GetValueOrDefault(key) + 1;
                j.IgnoringPair = true;
                j.IgnoredPairKey = key;
                own.Body.ClearContactCache();
                other.Body.ClearContactCache();
            }
        }
    }

    private void Unbuild(Joint j)
    {
        if (j.Built == null)
            return;
        if (j.Socket is { IsValid: true } && !IsDisposed)
            j.Built.Remove();
        var last = builtJoints[^1];
        builtJoints[j.BuiltIndex] = last;
        last.BuiltIndex = j.BuiltIndex;
        builtJoints.RemoveAt(builtJoints.Count - 1);
        j.BuiltIndex = -1;
        j.Built = null;
        j.Socket = null;
        if (j is FixedJoint f)
            f.Angle = null;
        j.BuiltOwn = null;
        j.BuiltConnected = null;
        if (j.IgnoringPair)
        {
            var n = jointPairs.GetValueOrDefault(j.IgnoredPairKey) - 1;
            if (n <= 0)
                jointPairs.Remove(j.IgnoredPairKey);
            else
                jointPairs[j.IgnoredPairKey] = n;
            j.IgnoringPair = false;
        }
    }

    private void OnPostSubStep(TimeStep ts)
    {
        inverseSubstepDt = ts.InverseSubstepDt;
        for (var i = 0; i < builtJoints.Count; i++)
        {
            var j = builtJoints[i];
            var s = j.Socket;
            if (s == null || !s.IsValid)
                continue;
            var imp = s.Impulse;
            var sq = imp.LengthSquared();
            if (sq > j.PeakForceSq)
            {
                j.PeakForceSq = sq;
                j.PeakForce = imp;
            }
        }
    }

    private void ReadJointForces()
    {
        for (var i = builtJoints.Count - 1; i >= 0; i--)
        {
            var j = builtJoints[i];
            var own = j.BuiltOwn!;
            var other = j.BuiltConnected;
            if (!own.IsDynamic && !(other?.IsDynamic ?? false))
            {
                j.CurrentForce = Vector3.Zero;
                continue;
            }
            // A resting island keeps its last reading.
            if (!own.Body.IsActive && !(other?.Body.IsActive ?? false))
                continue;
            // The library applies the impulse positively to the connected body, negatively to this one.
            var force = -(Vector3)j.PeakForce * inverseSubstepDt;
            j.CurrentForce = force;
            if (j is FixedJoint f && f.Angle is { IsValid: true } angle)
                f.CurrentTorque = -(Vector3)angle.Impulse * inverseSubstepDt;
            var magnitude = force.Length();
            if (magnitude > j.BreakForce)
            {
                Unbuild(j);
                j.IsBroken = true;
                breaks.Add(new JointBreak(j, magnitude));
            }
        }
    }

    // ---- triggers ----

    private void PollTriggers()
    {
        var tree = World.DynamicTree;
        for (var ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            t.TriggerNext.Clear();
            var shape = t.TriggerShape;
            if (shape != null)
            {
                var tr = t.Transform;
                JVector pos = tr.Position;
                JQuaternion rot = tr.Rotation;
                shape.CalculateBoundingBox(rot, pos, out var box);
                queryHits.Clear();
                tree.Query(queryHits, box);
                var triggerLayer = t.SceneObject.Layer;
                var triggerOwner = t.Host?.OwnerId ?? t.PhysicsId;
                foreach (var proxy in queryHits)
                {
                    if (proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var c))
                        continue;
                    var host = c.Host;
                    if (host == null || c.SceneObject == t.SceneObject || t.TriggerNext.Contains(c))
                        continue;
                    // As with solid contacts, two static things never meet.
                    if (t.Host == null && host.Rigidbody == null)
                        continue;
                    if (!LayerBitsCollide(triggerLayer, host.Layer) || PairIgnored(triggerOwner, host.OwnerId))
                        continue;
                    if (t.Host != null && t.Host.Group != 0 && t.Host.Group == host.Group)
                        continue;
                    var b = s.RigidBody;
                    JVector bp = b.Position;
                    JQuaternion bq = b.Orientation;
                    if (NarrowPhase.Overlap(shape, s, rot, bq, pos, bp))
                        t.TriggerNext.Add(c);
                }
            }
            foreach (var c in t.TriggerInside)
            {
                if (!t.TriggerNext.Contains(c))
                    triggerEvents.Add(new TriggerEvent(t, c, false));
            }
            foreach (var c in t.TriggerNext)
            {
                if (!t.TriggerInside.Contains(c))
                    triggerEvents.Add(new TriggerEvent(t, c, true));
            }
            t.TriggerInside.Clear();
            t.TriggerInside.AddRange(t.TriggerNext);
        }
    }

    // ---- contacts ----

    internal void RecordContactBegin(PhysicsBody link, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        foreach (var p in pendingContacts)
        {
            if (p.Key1 == key.Key1 && p.Key2 == key.Key2)
                return;
        }
        var v = (Vector3)arbiter.Body2.Velocity - (Vector3)arbiter.Body1.Velocity;
        pendingContacts.Add(new PendingContact(key.Key1, key.Key2, v));
    }

    private void ResolveContacts()
    {
        if (pendingContacts.Count == 0)
            return;
        foreach (var p in pendingContacts)
        {
            if (!World.GetArbiter(p.Key1, p.Key2, out var arbiter))
                continue;
            if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2)
                continue;
            var c1 = ColliderOf(p.Key1, b1);
            var c2 = ColliderOf(p.Key2, b2);
            if (c1 == null || c2 == null)
                continue;
            var want1 = HasHandler<ICollisionHandler>(b1.Owner);
            var want2 = HasHandler<ICollisionHandler>(b2.Owner);
            if (!want1 && !want2)
                continue;
            ref var cd = ref arbiter.Handle.Data;
            var normal = Vector3.Zero;
            var point = Vector3.Zero;
            var impulse = 0f;
            var n = 0;
            AddContact(ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, arbiter, ref normal, ref point, ref impulse, ref n);
            AddContact(ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, arbiter, ref normal, ref point, ref impulse, ref n);
            AddContact(ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, arbiter, ref normal, ref point, ref impulse, ref n);
            AddContact(ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, arbiter, ref normal, ref point, ref impulse, ref n);
            if (n > 0)
                point /= n;
            if (normal.LengthSquared() > 0f)
                normal = Vector3.Normalize(normal);
            // The step's impulse, estimated from its last substep.
            var total = impulse * PhysicsSettings.SubstepCount;
            // The library's contact normal points from the first body towards the second.
            if (want1)
                collisionEvents.Add(new CollisionEvent(b1.Owner, new Collision(c2, p.RelativeVelocity, -normal * total, point, -normal)));
            if (want2)
                collisionEvents.Add(new CollisionEvent(b2.Owner, new Collision(c1, -p.RelativeVelocity, normal * total, point, normal)));
        }
        pendingContacts.Clear();
    }

    private static void AddContact(ref ContactData.Contact c, uint used, Arbiter arbiter, ref Vector3 normal, ref Vector3 point, ref float impulse, ref int n)
    {
        if (used == 0)
            return;
        normal += c.Normal;
        point += (Vector3)arbiter.Body1.Position + c.RelativePosition1;
        impulse += c.Impulse;
        n++;
    }

    private Collider? ColliderOf(ulong shapeId, PhysicsBody body)
        => shapeOwners.TryGetValue(shapeId, out var c) ? c : body.Colliders.Count > 0 ? body.Colliders[0] : null;

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T)
                return true;
        }
        return false;
    }

    /// <summary>Frees the library's world. Components still live in it keep their settings and leave the simulation.</summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        IsDisposed = true;
        // Components still live here must not reach into freed bodies; they join a new world when reactivated.
        foreach (var link in bodies)
        {
            link.Removed = true;
            link.Rigidbody?.Orphan();
            foreach (var c in link.Colliders)
                c.Host = null;
        }
        foreach (var j in builtJoints)
        {
            j.Built = null;
            j.Socket = null;
            j.BuiltOwn = null;
            j.BuiltConnected = null;
            j.BuiltIndex = -1;
        }
        bodies.Clear();
        builtJoints.Clear();
        joints.Clear();
        World.Dispose();
    }

    private readonly record struct JointBreak(Joint Joint, float Force);

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    private readonly record struct CollisionEvent(SceneObject Target, Collision Collision);

    private readonly record struct PendingContact(ulong Key1, ulong Key2, Vector3 RelativeVelocity);
}
