using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Trusswork.Engine.Physics;

/// <summary>
/// The one physics world of a runtime, stepped single-threaded and solved in an order of its own, so runs repeat
/// exactly in any process. Keeps the library's bodies in step with the scene's transforms, applies the layer collision
/// matrix, merges welded bodies into compounds, reads joint forces over the step and raises joint breaks, trigger enter
/// and exit and contact begin after the step, on the main thread, each kind in an order of its own too.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<Joint> joints = [];
    private readonly List<Joint> builtJoints = [];
    private readonly List<Collider> triggers = [];
    private readonly Dictionary<ulong, Collider> shapeOwners = [];
    private readonly uint[] layerCollisions = new uint[PhysicsSettings.LayerCount];
    // Library bodies held together by a joint that leaves them not colliding, counted per joint.
    private readonly Dictionary<(ulong, ulong), int> jointedBodies = [];
    private readonly HashSet<long> ignoredPairs = [];
    private readonly List<IDynamicTreeProxy> queryHits = [];
    private readonly List<PendingContact> pendingContacts = [];
    private readonly List<SimTarget> forcedBodies = [];
    private readonly List<SimTarget> weighted = [];
    private readonly Action<Arbiter> onBeginCollide;

    private List<JointBreak> breaks = [];
    private List<JointBreak> breaksDispatching = [];
    private List<TriggerEvent> triggerEvents = [];
    private List<TriggerEvent> triggerEventsDispatching = [];
    private List<CollisionEvent> collisionEvents = [];
    private List<CollisionEvent> collisionEventsDispatching = [];

    private PhysicsTuning tuning = PhysicsTuning.Default;
    private bool jointsDirty;
    private bool stepping;
    private float inverseSubstepDt;
    private float stepDt = GameClock.FixedDeltaTime;
    private readonly Log log;

    /// <param name="log">Where faults of handlers and joints are reported; null for nowhere.</param>
    public PhysicsWorld(PhysicsTuning? tuning = null, Log? log = null)
    {
        this.log = log ?? Log.Silent();
        // The library finds touching pairs in the order of a hash table seeded afresh in every process, and the
        // solver's answer depends on the order it visits contacts in. Solving each island in the order of its
        // contacts' shapes and its constraints' ids makes a run the same in every process.
        World = new World { Gravity = PhysicsSettings.Gravity, SolveMode = SolveMode.Deterministic };
        World.BroadPhaseFilter = new CollisionFilter(this);
        World.PostSubStep += OnPostSubStep;
        onBeginCollide = RecordContactBegin;
        Array.Fill(layerCollisions, uint.MaxValue);
        Tuning = tuning ?? PhysicsTuning.Default;
    }

    /// <summary>The library's world; the library stays inside the engine.</summary>
    internal World World { get; }

    /// <summary>
    /// How bodies and joints are realised and forces read. Changing it rebuilds welds and joints before the next step.
    /// </summary>
    public PhysicsTuning Tuning
    {
        get => tuning;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.SubstepCount < 1 || value.SolverIterations < 1 || value.RelaxationIterations < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A world needs a substep and a solver iteration.");
            tuning = value;
            World.SubstepCount = value.SubstepCount;
            World.SolverIterations = (value.SolverIterations, value.RelaxationIterations);
            foreach (var link in bodies)
            {
                SetSleepThreshold(link.Body);
                link.Changed = true;
                if (link.Compound == null && link.Rigidbody != null)
                    ApplyAllowedMotion(link);
            }
            foreach (var j in joints)
                j.Dirty = true;
            weldsDirty = true;
            jointsDirty = true;
        }
    }

    /// <summary>Whether bodies at rest fall asleep (the default). A sleeping island costs nothing per step.</summary>
    public bool AllowSleeping
    {
        get => World.AllowDeactivation;
        set => World.AllowDeactivation = value;
    }

    public bool IsDisposed { get; private set; }

    private void SetSleepThreshold(RigidBody body) => body.DeactivationThreshold = (tuning.SleepTurnRate, tuning.SleepSpeed);

    /// <summary>Number of simulated bodies made by the adapter (rigidbodies and static colliders), welded or not.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Number of bodies the library simulates: welded bodies count once for their compound.</summary>
    public int SimulatedBodyCount
    {
        get
        {
            var n = compounds.Count;
            foreach (var b in bodies)
            {
                if (b.Compound == null)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Number of joints acting in the simulation, merged welds included.</summary>
    public int ActiveJointCount => builtJoints.Count + mergedWeldCount;

    /// <summary>
    /// One fixed step: welds changed since the last step merge or split their bodies, transforms moved since the
    /// last step move their bodies, pending joints are built, the world advances, dynamic bodies write their poses
    /// back, joint forces are read and triggers tested.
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
            if (weldsDirty)
                RebuildCompounds();
            PushTransforms();
            if (jointsDirty)
                BuildJoints();
            for (var i = 0; i < compounds.Count; i++)
            {
                var c = compounds[i];
                c.PreviousVelocity = c.Body.Velocity;
                c.PreviousAngularVelocity = c.Body.AngularVelocity;
            }
            stepDt = dt;
            ApplyStepForces(dt);
            World.Step(dt, false);
            ClearPendingForces();
            AdvanceEasing(dt);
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

    /// <summary>
    /// A joint broke with the force given (newtons), told before the handlers on its object hear of it: they may take the
    /// joint away, and its force with it.
    /// </summary>
    public event Action<Joint, float>? JointBreaking;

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
            JointBreaking?.Invoke(b.Joint, b.Force);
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
                        log.Error($"Joint break handler on '{obj.Name}' failed: {ex}");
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
                    log.Error($"Collision handler on '{obj.Name}' failed: {ex}");
                }
            }
        }
        collisionEventsDispatching.Clear();
    }

    private void DeliverTrigger(SceneObject obj, Collider other, bool enter)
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
                log.Error($"Trigger handler on '{obj.Name}' failed: {ex}");
            }
        }
    }

    /// <summary>The body a shape belongs to: its own, or for a shape on a compound the member it came from.</summary>
    private static PhysicsBody? MemberOf(RigidBodyShape s) => s is MemberShape m ? m.Member : s.RigidBody.Tag as PhysicsBody;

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
                b.Sim.ClearContactCache();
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

    private static int BodyOwnerId(Collider c) => c.AttachedRigidbody?.PhysicsId ?? c.PhysicsId;

    private void SetPairIgnored(int a, int b, bool ignore, PhysicsBody? la, PhysicsBody? lb)
    {
        var key = PairKey(a, b);
        var changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (changed && ignore)
        {
            la?.Sim.ClearContactCache();
            lb?.Sim.ClearContactCache();
        }
    }

    internal bool PairIgnored(int a, int b) => ignoredPairs.Count != 0 && ignoredPairs.Contains(PairKey(a, b));

    /// <summary>
    /// Whether a joint holds these two library bodies together without collisions. Welded bodies are one library body,
    /// so a beam hinged to a welded deck does not collide with any part of it.
    /// </summary>
    internal bool Jointed(RigidBody a, RigidBody b) => jointedBodies.Count != 0 && jointedBodies.ContainsKey(BodyKey(a, b));

    private static (ulong, ulong) BodyKey(RigidBody a, RigidBody b) =>
        a.RigidBodyId < b.RigidBodyId ? (a.RigidBodyId, b.RigidBodyId) : (b.RigidBodyId, a.RigidBodyId);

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
            if (MemberOf(sa) is not { } a || MemberOf(sb) is not { } b)
                return true;
            if (a.Group != 0 && a.Group == b.Group)
                return false;
            return owner.LayerBitsCollide(a.Layer, b.Layer) && !owner.PairIgnored(a.OwnerId, b.OwnerId)
                && !owner.Jointed(sa.RigidBody, sb.RigidBody);
        }
    }

    // ---- bodies ----

    internal PhysicsBody CreateDynamicBody(Rigidbody rb, bool kinematic, Vector3 velocity, Vector3 angularVelocity)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var body = World.CreateRigidBody();
        var link = NewLink(body, rb.SceneObject, rb.PhysicsId, rb);
        body.AffectedByGravity = false;
        body.Damping = (rb.LinearDamping, rb.AngularDamping);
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
        ApplyAllowedMotion(link);
        if (!kinematic)
        {
            body.Velocity = velocity;
            body.AngularVelocity = angularVelocity;
        }
        jointsDirty = true;
        weldsDirty = true;
        return link;
    }

    private PhysicsBody NewLink(RigidBody body, SceneObject owner, int ownerId, Rigidbody? rb)
    {
        SetSleepThreshold(body);
        var t = owner.Transform;
        var link = new PhysicsBody(this, body, owner, ownerId, rb);
        link.SyncedPosition = t.Position;
        link.SyncedRotation = t.Rotation;
        link.SyncedStamp = t.WorldStamp;
        body.Position = link.SyncedPosition;
        body.Orientation = link.SyncedRotation;
        body.BeginCollide += onBeginCollide;
        link.Index = bodies.Count;
        bodies.Add(link);
        return link;
    }

    internal void RemoveBody(PhysicsBody link)
    {
        if (link.Removed)
            return;
        // The compound goes with it; the others are welded again before the next step.
        if (link.Compound is { } compound)
        {
            foreach (var m in compound.Members)
                m.Regrouped = true;
            UnbuildJointsOfRegrouped();
            Dissolve(compound);
        }
        link.Removed = true;
        MarkJointsOf(link);
        foreach (var s in link.Shapes)
            shapeOwners.Remove(s.ShapeId);
        link.Shapes.Clear();
        RefreshWeight(link);
        if (link.HasPendingForce)
            forcedBodies.Remove(link);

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
        weldsDirty = true;
    }

    internal void UpdateMass(PhysicsBody link)
    {
        var rb = link.Rigidbody;
        if (rb == null)
            return;
        if (link.Compound != null)
        {
            MemberChanged(link);
            return;
        }
        link.Body.SetMassInertia(rb.Mass);
        RefreshWeight(link);
    }

    /// <summary>A member's mass, motion or shape changed: its compound is laid out again before the next step.</summary>
    private void MemberChanged(PhysicsBody link)
    {
        link.Changed = true;
        weldsDirty = true;
    }

    internal void SetKinematic(PhysicsBody link, bool kinematic)
    {
        link.Changed = true;
        weldsDirty = true;
        if (link.Compound != null)
        {
            // Its compound is laid out again before the next step and takes the ease-in from its members.
            if (!kinematic && !link.Compound.IsDynamic)
                StartEasing(link);
            return;
        }
        var b = link.Body;
        if (kinematic)
        {
            // The library keeps a kinematic body's velocity and would carry it along.
            b.MotionType = MotionType.Kinematic;
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            link.EaseLeft = 0f;
            RefreshWeight(link);
        }
        else
        {
            var wasDynamic = b.MotionType == MotionType.Dynamic;
            b.MotionType = MotionType.Dynamic;
            UpdateMass(link);
            Wake(link);
            if (!wasDynamic)
                StartEasing(link);
            RefreshWeight(link);
        }
    }

    internal void SetUseGravity(PhysicsBody link)
    {
        if (link.Compound != null)
            MemberChanged(link);
        else
            RefreshWeight(link);
    }

    internal void SetDamping(PhysicsBody link)
    {
        if (link.Compound != null)
        {
            MemberChanged(link);
            return;
        }
        var rb = link.Rigidbody!;
        link.Body.Damping = (rb.LinearDamping, rb.AngularDamping);
    }

    internal void SetAllowedMotion(PhysicsBody link)
    {
        if (link.Compound is { } c)
        {
            // At once, not at the next layout: a beam set free is kicked off right after.
            var motion = AllowedMotion.All;
            foreach (var m in c.Members)
                motion &= m.Rigidbody!.AllowedMotion;
            var want = Restricted(motion);
            if (c.Body.AllowedMotion != want)
                c.Body.AllowedMotion = want;
            foreach (var m in c.Members)
                MarkJointsOf(m);
            return;
        }
        ApplyAllowedMotion(link);
        // A hinge solved as a ball socket needs its full form once a body may turn freely, and the other way round.
        MarkJointsOf(link);
    }

    private void ApplyAllowedMotion(PhysicsBody link)
    {
        var want = Restricted(link.Rigidbody?.AllowedMotion ?? AllowedMotion.All);
        if (link.Body.AllowedMotion != want)
            link.Body.AllowedMotion = want;
    }

    private MotionAxes Restricted(AllowedMotion motion) => tuning.RestrictMotion ? (MotionAxes)motion : MotionAxes.All;

    /// <summary>The joints on this body leave the simulation; they are built again, if they can be, before the next step.</summary>
    private void MarkJointsOf(PhysicsBody link)
    {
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
        if (link.Compound != null)
        {
            RebuildCompoundShapes(link.Compound);
            return;
        }
        var body = link.Body;
        // A lone centred box that only changed size (a beam being drawn) is resized in place, so dragging a beam
        // makes no new shapes frame after frame.
        if (link.Colliders.Count == 1 && link.Shapes.Count == 1 && link.Colliders[0] is BoxCollider box && box.Center == Vector3.Zero
            && link.Shapes[0] is BoxShape lone && shapeOwners.TryGetValue(lone.ShapeId, out var owner) && owner == box)
        {
            link.SyncedScale = link.Owner.Transform.LossyScale;
            lone.Size = box.Extents(link.SyncedScale);
            UpdateMass(link);
            return;
        }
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
                var sim = link.Sim;
                sim.ClearContactCache();
                if (sim.MotionType != MotionType.Static)
                    Wake(link.Target);
            }
            var t = owner.Transform;
            // Most bodies' transforms were last written by the simulation itself.
            var stamp = t.WorldStamp;
            if (stamp == link.SyncedStamp)
                continue;
            link.SyncedStamp = stamp;
            if (t.LossyScale != link.SyncedScale)
                RebuildShapes(link);
            var p = t.Position;
            var r = t.Rotation;
            if (p != link.SyncedPosition || r != link.SyncedRotation)
            {
                if (link.Compound != null)
                {
                    MoveCompound(link, p, r);
                    continue;
                }
                link.Body.Position = p;
                link.Body.Orientation = r;
                link.SyncedPosition = p;
                link.SyncedRotation = r;
                if (link.IsDynamic)
                    Wake(link);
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
        for (var i = 0; i < compounds.Count; i++)
        {
            var body = compounds[i].Body;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive)
                continue;
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            foreach (var m in compounds[i].Members)
                WriteTransform(m, position + Vector3.Transform(m.LocalPosition, rotation), rotation * m.LocalRotation);
        }
        for (var i = 0; i < bodies.Count; i++)
        {
            var link = bodies[i];
            if (link.Compound != null)
                continue;
            var body = link.Body;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive)
                continue;
            WriteTransform(link, body.Position, body.Orientation);
        }
    }

    private static void WriteTransform(PhysicsBody link) => WriteTransform(link, link.SimPosition, link.SimRotation);

    private static void WriteTransform(PhysicsBody link, Vector3 p, Quaternion r)
    {
        var t = link.Owner.Transform;
        var parent = t.Parent;
        if (parent == null)
        {
            t.SetLocalPose(p, r);
            link.SyncedStamp = t.Stamp;
        }
        else
        {
            // The parent rarely moves while its children are simulated: its inverse is worked out once.
            var parentStamp = parent.WorldStamp;
            if (parent != link.Parent || parentStamp != link.ParentStamp)
            {
                link.Parent = parent;
                link.ParentStamp = parentStamp;
                Matrix4x4.Invert(parent.LocalToWorld, out link.ParentInverse);
                link.ParentInverseRotation = Quaternion.Inverse(parent.Rotation);
            }
            t.SetLocalPose(Vector3.Transform(p, link.ParentInverse), link.ParentInverseRotation * r);
            link.SyncedStamp = Math.Max(t.Stamp, parentStamp);
        }
        link.SyncedPosition = p;
        link.SyncedRotation = r;
    }

    // ---- velocities of bodies that may ride on a compound ----

    internal Vector3 GetVelocity(PhysicsBody link) =>
        !link.Sim.IsActive ? Vector3.Zero : link.SimVelocity;

    internal Vector3 GetAngularVelocity(PhysicsBody link) =>
        !link.Sim.IsActive ? Vector3.Zero : (Vector3)link.Sim.AngularVelocity;

    internal void SetVelocity(PhysicsBody link, Vector3 velocity)
    {
        if (!link.SimDynamic)
            return;
        var sim = link.Sim;
        // A member's point moves at the compound's velocity plus its turn; shifting the whole keeps the turn.
        sim.Velocity = link.Compound == null ? velocity : (Vector3)sim.Velocity + (velocity - link.SimVelocity);
        Wake(link.Target);
    }

    internal void SetAngularVelocity(PhysicsBody link, Vector3 angularVelocity)
    {
        if (!link.SimDynamic)
            return;
        link.Sim.AngularVelocity = angularVelocity;
        Wake(link.Target);
    }

    /// <summary>An impulse (N·s) at a world point on the body or on the compound it rides on.</summary>
    internal void ApplyImpulse(PhysicsBody link, Vector3 impulse, Vector3 worldPoint)
    {
        if (!link.SimDynamic)
            return;
        JVector i = impulse, p = worldPoint;
        link.Sim.ApplyImpulse(i, p);
    }

    /// <summary>An angular impulse (N·m·s) on the body or on the compound it rides on.</summary>
    internal void ApplyAngularImpulse(PhysicsBody link, Vector3 angularImpulse)
    {
        if (!link.SimDynamic)
            return;
        var sim = link.Sim;
        sim.AngularVelocity += (JVector)Vector3.Transform(angularImpulse, WorldInverseInertia(sim));
        Wake(link.Target);
    }

    /// <summary>The inverse inertia of a library body in world axes.</summary>
    internal static Matrix4x4 WorldInverseInertia(RigidBody b)
    {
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

    // ---- forces and weight ----

    internal void AddPendingForce(PhysicsBody link, Vector3 force, Vector3 torque)
    {
        var target = link.Target;
        if (link.Compound != null)
            torque += Vector3.Cross(link.SimPosition - (Vector3)link.Compound.Body.Position, force);
        if (!target.HasPendingForce)
        {
            target.HasPendingForce = true;
            forcedBodies.Add(target);
        }
        target.PendingForce += force;
        target.PendingTorque += torque;
        Wake(target);
    }

    // Forces act evenly over the substeps, as gravity does, so joints read them without a spike. The world gives
    // every body its weight itself, through the same per-substep velocity change the library uses for its own
    // gravity: the library works out its gravity for a step at the end of the step before, so a body let go would
    // start a step late, and a switch of the library's gravity would lose a step's weight.
    private void ApplyStepForces(float dt)
    {
        var h = dt / World.SubstepCount;
        for (var i = 0; i < forcedBodies.Count; i++)
            AddVelocityChange(forcedBodies[i], forcedBodies[i].PendingForce, forcedBodies[i].PendingTorque, h);
        var ease = tuning.WeightEaseIn;
        for (var i = 0; i < weighted.Count; i++)
        {
            var t = weighted[i];
            ref var d = ref t.Body.Data;
            if (!d.IsActive && !t.WakePending)
            {
                // A sleeping body keeps a velocity change until it wakes; what it kept from its last step must go.
                d.DeltaVelocity = JVector.Zero;
                d.DeltaAngularVelocity = JVector.Zero;
                continue;
            }
            var share = 1f;
            if (t.EaseLeft > 0f && ease > 0f)
            {
                // Smooth at both ends: no jolt when the weight starts to come on, none when it is all there.
                var u = Math.Clamp(1f - ((t.EaseLeft - (dt / 2f)) / ease), 0f, 1f);
                share = u * u * (3f - (2f * u));
            }
            if (t.WholeWeight)
            {
                // Plain gravity, kept to the directions the body may move in.
                var m = (JVector)(t.Weight * (share * h));
                d.DeltaVelocity += new JVector(m.X * d.InverseMassVector.X, m.Y * d.InverseMassVector.Y, m.Z * d.InverseMassVector.Z);
                continue;
            }
            var torque = Vector3.Cross(Vector3.Transform(t.WeightLever, (Quaternion)d.Orientation), PhysicsSettings.Gravity);
            AddVelocityChange(t, t.Weight * share, torque * share, h);
        }
    }

    /// <summary>Wakes the body; the library wakes it during the next step, and its weight must not miss that step.</summary>
    internal static void Wake(SimTarget t)
    {
        t.Body.SetActivationState(true);
        t.WakePending = true;
    }

    private static void AddVelocityChange(SimTarget t, Vector3 force, Vector3 torque, float h)
    {
        ref var d = ref t.Body.Data;
        if (d.MotionType != MotionType.Dynamic || !(d.IsActive || t.WakePending))
            return;
        if (force != Vector3.Zero)
        {
            var f = (JVector)(force * h);
            d.DeltaVelocity += new JVector(f.X * d.InverseMassVector.X, f.Y * d.InverseMassVector.Y, f.Z * d.InverseMassVector.Z);
        }
        if (torque != Vector3.Zero)
            d.DeltaAngularVelocity += JVector.Transform((JVector)(torque * h), d.InverseInertiaWorld.ToMatrix());
    }

    private void ClearPendingForces()
    {
        foreach (var t in forcedBodies)
        {
            t.PendingForce = Vector3.Zero;
            t.PendingTorque = Vector3.Zero;
            t.HasPendingForce = false;
        }
        forcedBodies.Clear();
    }

    /// <summary>A body let go takes on its weight over <see cref="PhysicsTuning.WeightEaseIn"/>.</summary>
    private void StartEasing(SimTarget t) => t.EaseLeft = MathF.Max(tuning.WeightEaseIn, 0f);

    private void AdvanceEasing(float dt)
    {
        for (var i = 0; i < weighted.Count; i++)
        {
            var t = weighted[i];
            if (t.EaseLeft > 0f && (t.Body.IsActive || t.WakePending))
                t.EaseLeft = MathF.Max(t.EaseLeft - dt, 0f);
            t.WakePending = false;
        }
    }

    /// <summary>The weight the world gives a dynamic body (or compound) each substep, from its parts that use gravity.</summary>
    private void RefreshWeight(SimTarget t)
    {
        var g = PhysicsSettings.Gravity;
        var any = false;
        t.WholeWeight = true;
        t.Weight = Vector3.Zero;
        t.WeightLever = Vector3.Zero;
        if (t is Compound c)
        {
            foreach (var m in c.Members)
            {
                var rb = m.Rigidbody!;
                if (!rb.UseGravity)
                {
                    t.WholeWeight = false;
                    continue;
                }
                any = true;
                t.Weight += g * rb.Mass;
                t.WeightLever += m.LocalPosition * rb.Mass;
            }
            // Only an uneven share of the parts pulls the compound round.
            if (t.WholeWeight)
                t.WeightLever = Vector3.Zero;
        }
        else if (((PhysicsBody)t).Rigidbody is { UseGravity: true } rb)
        {
            any = true;
            t.Weight = g * rb.Mass;
        }
        var want = any && t.IsDynamic && !t.Removed;
        if (want && t.WeightIndex < 0)
        {
            t.WeightIndex = weighted.Count;
            weighted.Add(t);
        }
        else if (!want && t.WeightIndex >= 0)
        {
            var last = weighted[^1];
            weighted[t.WeightIndex] = last;
            last.WeightIndex = t.WeightIndex;
            weighted.RemoveAt(weighted.Count - 1);
            t.WeightIndex = -1;
        }
    }

    // ---- joints ----

    internal void AddJoint(Joint j)
    {
        if (IsDisposed)
            return;
        joints.Add(j);
        jointsDirty = true;
        if (j is FixedJoint)
            weldsDirty = true;
    }

    internal void RemoveJoint(Joint j)
    {
        Unbuild(j);
        joints.Remove(j);
        j.CurrentForce = Vector3.Zero;
        j.Dirty = true;
        if (j is FixedJoint f)
        {
            weldsDirty = true;
            if (f.MergedInto != null)
            {
                f.MergedInto.Welds.Remove(f);
                f.MergedInto = null;
                mergedWeldCount--;
            }
        }
    }

    internal void JointChanged(Joint j)
    {
        jointsDirty = true;
        if (j is FixedJoint)
            weldsDirty = true;
    }

    private readonly List<(JointOrder Order, Joint Joint, PhysicsBody Own, PhysicsBody? Other)> buildScratch = [];

    // A joint connected to the world sorts as if the world stood at one far corner.
    private static readonly Place WorldPlace = new(long.MinValue, long.MinValue, long.MinValue);

    private void BuildJoints()
    {
        jointsDirty = false;
        buildScratch.Clear();
        foreach (var j in joints)
        {
            if (!j.Dirty || j.IsBroken)
                continue;
            Unbuild(j);
            // A merged weld is held by its compound: there is nothing to solve.
            if (j is FixedJoint { MergedInto: not null })
            {
                j.Dirty = false;
                continue;
            }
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
                    log.Warn($"Joint on '{j.Name}' is connected to its own body; ignored.");
                    j.Dirty = false;
                    continue;
                }
                if (own.Compound != null && own.Compound == other.Compound)
                {
                    log.Warn($"Joint on '{j.Name}' joins two bodies welded together; ignored.");
                    j.Dirty = false;
                    continue;
                }
            }
            var order = new JointOrder(Place.Of(j.WorldAnchor), Place.Of((Vector3)own.Sim.Position),
                other == null ? WorldPlace : Place.Of((Vector3)other.Sim.Position), j is FixedJoint ? 1 : 0, j.PhysicsId);
            buildScratch.Add((order, j, own, other));
        }
        // Built in the order of where they are, not of when they were made: see Place.
        buildScratch.Sort((a, b) => a.Order.CompareTo(b.Order));
        foreach (var (_, j, own, other) in buildScratch)
            Build(j, own, other);
        buildScratch.Clear();
    }

    private void Build(Joint j, PhysicsBody own, PhysicsBody? other)
    {
        var worldAnchor = j.WorldAnchor;
        var connectedTransform = other?.Owner.Transform;
        if (j.AutoConfigureConnectedAnchor)
            j.StoreAutoConnectedAnchor(connectedTransform, worldAnchor);
        j.Create(this, own.Sim, other?.Sim ?? World.NullBody, worldAnchor, j.WorldAxis);
        if (!j.AutoConfigureConnectedAnchor)
            j.Socket!.Anchor2 = j.ConnectedWorldAnchor(connectedTransform);
        j.BuiltOwn = own;
        j.BuiltConnected = other;
        j.ImpulseSum = JVector.Zero;
        j.Substeps = 0;
        j.PeakForce = JVector.Zero;
        j.PeakForceSq = 0f;
        j.Dirty = false;
        j.BuiltIndex = builtJoints.Count;
        builtJoints.Add(j);
        if (!j.EnableCollision && other != null)
        {
            var key = BodyKey(own.Sim, other.Sim);
            jointedBodies[key] = jointedBodies.GetValueOrDefault(key) + 1;
            j.IgnoringPair = true;
            j.IgnoredPairKey = key;
            own.Sim.ClearContactCache();
            other.Sim.ClearContactCache();
        }
    }

    /// <summary>
    /// Whether a hinge about <paramref name="axis"/> between these bodies needs only its ball socket: each side
    /// that moves can already turn about that axis alone.
    /// </summary>
    internal bool TurnsOnlyAbout(RigidBody a, RigidBody b, JVector axis) => TurnsOnlyAbout(a, axis) && TurnsOnlyAbout(b, axis);

    private static bool TurnsOnlyAbout(RigidBody body, JVector axis)
    {
        if (body.MotionType != MotionType.Dynamic)
            return true;
        var a = (Vector3)axis;
        return (body.AllowedMotion & MotionAxes.Angular) switch
        {
            MotionAxes.AngularX => MathF.Abs(a.X) > 0.9999f,
            MotionAxes.AngularY => MathF.Abs(a.Y) > 0.9999f,
            MotionAxes.AngularZ => MathF.Abs(a.Z) > 0.9999f,
            _ => false,
        };
    }

    private void Unbuild(Joint j)
    {
        if (j.BuiltIndex < 0)
            return;
        if (j.Socket is { IsValid: true } && !IsDisposed)
        {
            if (j.Built != null)
                j.Built.Remove();
            else
                World.Remove(j.Socket);
        }
        var last = builtJoints[^1];
        builtJoints[j.BuiltIndex] = last;
        last.BuiltIndex = j.BuiltIndex;
        builtJoints.RemoveAt(builtJoints.Count - 1);
        j.BuiltIndex = -1;
        j.Built = null;
        j.Socket = null;
        j.BuiltOwn = null;
        j.BuiltConnected = null;
        if (j.IgnoringPair)
        {
            var n = jointedBodies.GetValueOrDefault(j.IgnoredPairKey) - 1;
            if (n <= 0)
                jointedBodies.Remove(j.IgnoredPairKey);
            else
                jointedBodies[j.IgnoredPairKey] = n;
            j.IgnoringPair = false;
        }
    }

    private void OnPostSubStep(TimeStep ts)
    {
        inverseSubstepDt = ts.InverseSubstepDt;
        var peaks = tuning.ForceReading == JointForceReading.SubstepPeak;
        for (var i = 0; i < builtJoints.Count; i++)
        {
            var j = builtJoints[i];
            var s = j.Socket;
            if (s == null || !s.IsValid)
                continue;
            var imp = s.Impulse;
            j.ImpulseSum += imp;
            j.Substeps++;
            if (peaks)
            {
                var sq = imp.LengthSquared();
                if (sq > j.PeakForceSq)
                {
                    j.PeakForceSq = sq;
                    j.PeakForce = imp;
                }
            }
        }
    }

    private void ReadJointForces()
    {
        // Every body sums what its joints put on it: welded members for the forces across their welds, and any body
        // for what the joints meeting at it carry together.
        for (var i = 0; i < bodies.Count; i++)
            bodies[i].JointForce = Vector3.Zero;
        for (var i = builtJoints.Count - 1; i >= 0; i--)
        {
            var j = builtJoints[i];
            var sum = j.ImpulseSum;
            var substeps = j.Substeps;
            var peak = j.PeakForce;
            // The next step's substeps start from nothing.
            j.ImpulseSum = JVector.Zero;
            j.Substeps = 0;
            j.PeakForce = JVector.Zero;
            j.PeakForceSq = 0f;
            var own = j.BuiltOwn!;
            var other = j.BuiltConnected;
            var ownSim = own.Sim;
            var otherSim = other?.Sim;
            var ownMoves = ownSim.MotionType == MotionType.Dynamic;
            var otherMoves = otherSim?.MotionType == MotionType.Dynamic;
            if (!ownMoves && !otherMoves)
            {
                j.CurrentForce = Vector3.Zero;
                continue;
            }
            // A resting island is not solved; the joint still carries what it carried when the island fell asleep.
            var awake = (ownMoves && ownSim.IsActive) || (otherMoves && otherSim!.IsActive);
            if (awake && substeps > 0)
            {
                // The library applies the impulse positively to the connected body, negatively to this one.
                j.CurrentForce = tuning.ForceReading == JointForceReading.SubstepPeak
                    ? -(Vector3)peak * inverseSubstepDt
                    : -(Vector3)sum * (inverseSubstepDt / substeps);
            }
            var force = j.CurrentForce;
            own.JointForce += force;
            if (other != null)
                other.JointForce -= force;
            var magnitude = force.Length();
            if (awake && magnitude > j.BreakForce)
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
                // The tree answers in an order of its own growing; a trigger hears of what is inside it by shape.
                queryHits.Sort(CompareShapes);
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
                    if (!LayerBitsCollide(triggerLayer, host.Layer) || PairIgnored(triggerOwner, host.OwnerId)
                        || (t.Host != null && Jointed(t.Host.Sim, host.Sim)))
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

    private static readonly Comparison<IDynamicTreeProxy> CompareShapes = (a, b) =>
        ((a as Shape)?.ShapeId ?? 0).CompareTo((b as Shape)?.ShapeId ?? 0);

    // ---- contacts ----

    private void RecordContactBegin(Arbiter arbiter)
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
        // Found in the library's pair order, which differs from process to process; handlers hear of them by shapes.
        pendingContacts.Sort(ComparePendingContacts);
        foreach (var p in pendingContacts)
        {
            if (!World.GetArbiter(p.Key1, p.Key2, out var arbiter))
                continue;
            // The colliders' own bodies: on a compound, the members the shapes came from.
            var c1 = ColliderOf(p.Key1, arbiter.Body1);
            var c2 = ColliderOf(p.Key2, arbiter.Body2);
            if (c1?.Host is not { } b1 || c2?.Host is not { } b2)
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
            var total = impulse * tuning.SubstepCount;
            // The library's contact normal points from the first body towards the second.
            if (want1)
                collisionEvents.Add(new CollisionEvent(b1.Owner, new Collision(c2, p.RelativeVelocity, -normal * total, point, -normal)));
            if (want2)
                collisionEvents.Add(new CollisionEvent(b2.Owner, new Collision(c1, -p.RelativeVelocity, normal * total, point, normal)));
        }
        pendingContacts.Clear();
    }

    private static readonly Comparison<PendingContact> ComparePendingContacts = (a, b) =>
        a.Key1 != b.Key1 ? a.Key1.CompareTo(b.Key1) : a.Key2.CompareTo(b.Key2);

    private static void AddContact(ref ContactData.Contact c, uint used, Arbiter arbiter, ref Vector3 normal, ref Vector3 point, ref float impulse, ref int n)
    {
        if (used == 0)
            return;
        normal += c.Normal;
        point += (Vector3)arbiter.Body1.Position + c.RelativePosition1;
        impulse += c.Impulse;
        n++;
    }

    private Collider? ColliderOf(ulong shapeId, RigidBody body)
        => shapeOwners.TryGetValue(shapeId, out var c) ? c : body.Tag is PhysicsBody { Colliders.Count: > 0 } b ? b.Colliders[0] : null;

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
            link.Compound = null;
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
        foreach (var j in joints)
        {
            if (j is FixedJoint f)
                f.MergedInto = null;
        }
        bodies.Clear();
        builtJoints.Clear();
        joints.Clear();
        compounds.Clear();
        World.Dispose();
    }

    private readonly record struct JointBreak(Joint Joint, float Force);

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    private readonly record struct CollisionEvent(SceneObject Target, Collision Collision);

    private readonly record struct PendingContact(ulong Key1, ulong Key2, Vector3 RelativeVelocity);
}
