using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Trusswork.Engine.Physics;

// Welds that never break are not solved as joints: the bodies they join become one library body. A chain of
// welded and hinged parts is then a chain of rigid bodies and hinges only, which the solver keeps stiff.
public sealed partial class PhysicsWorld
{
    // A member without shapes still turns with some inertia of its own: that of a small ball of its mass.
    private const float ShapelessRadius = 0.1f;

    private readonly List<Compound> compounds = [];
    private readonly List<FixedJoint> mergedScratch = [];
    private readonly List<(JointOrder Order, FixedJoint Weld, PhysicsBody Own, PhysicsBody Other)> weldScratch = [];
    private readonly Dictionary<int, List<PhysicsBody>> groupScratch = [];
    private readonly List<Collider> shapeColliderScratch = [];
    private int[] kinematicScratch = [];
    private int[] sizeScratch = [];
    private bool weldsDirty;
    private int mergedWeldCount;

    private static int CompareMembers(PhysicsBody a, PhysicsBody b)
    {
        var c = Place.Of(a.Owner.Transform.Position).CompareTo(Place.Of(b.Owner.Transform.Position));
        if (c == 0)
            c = a.Rigidbody!.Mass.CompareTo(b.Rigidbody!.Mass);
        return c != 0 ? c : a.OwnerId.CompareTo(b.OwnerId);
    }

    private static int CompareGroups(List<PhysicsBody> a, List<PhysicsBody> b)
    {
        var c = Place.Of(Centre(a)).CompareTo(Place.Of(Centre(b)));
        if (c == 0)
            c = a.Count.CompareTo(b.Count);
        return c != 0 ? c : CompareMembers(a[0], b[0]);
    }

    private static Vector3 Centre(List<PhysicsBody> members)
    {
        var mass = 0f;
        var sum = Vector3.Zero;
        foreach (var m in members)
        {
            mass += m.Rigidbody!.Mass;
            sum += m.Owner.Transform.Position * m.Rigidbody.Mass;
        }
        return mass > 0f ? sum / mass : members[0].Owner.Transform.Position;
    }

    private int Find(int i)
    {
        while (bodies[i].Root != i)
        {
            bodies[i].Root = bodies[bodies[i].Root].Root;
            i = bodies[i].Root;
        }
        return i;
    }

    private bool Mergeable(FixedJoint f, out PhysicsBody own, out PhysicsBody other)
    {
        own = null!;
        other = null!;
        if (!tuning.MergeWelds || !f.IsLive || f.World != this || f.IsBroken || !float.IsPositiveInfinity(f.BreakForce))
            return false;
        var rb = f.GetComponent<Rigidbody>();
        var cb = f.ConnectedBody;
        if (rb is not { IsLive: true } || cb is not { IsLive: true } || rb.World != this || cb.World != this)
            return false;
        own = rb.Link!;
        other = cb.Link!;
        return own != other && !own.Removed && !other.Removed;
    }

    /// <summary>Groups the bodies by their unbreakable welds and lays out the compounds that changed.</summary>
    private void RebuildCompounds()
    {
        weldsDirty = false;
        var n = bodies.Count;
        if (kinematicScratch.Length < n)
        {
            kinematicScratch = new int[n * 2];
            sizeScratch = new int[n * 2];
        }
        for (var i = 0; i < n; i++)
        {
            bodies[i].Root = i;
            kinematicScratch[i] = bodies[i].Rigidbody is { IsKinematic: true } ? 1 : 0;
            sizeScratch[i] = 0;
        }
        mergedScratch.Clear();
        // Welds in the order of where they are, so that which of them a kinematic body may carry does not depend on
        // the order they were made in.
        weldScratch.Clear();
        foreach (var j in joints)
        {
            if (j is FixedJoint f && Mergeable(f, out var own, out var other))
            {
                weldScratch.Add((new JointOrder(Place.Of(f.WorldAnchor), Place.Of(own.Owner.Transform.Position),
                    Place.Of(other.Owner.Transform.Position), 1, f.PhysicsId), f, own, other));
            }
        }
        weldScratch.Sort((a, b) => a.Order.CompareTo(b.Order));
        foreach (var (_, f, own, other) in weldScratch)
        {
            int ra = Find(own.Index), rb = Find(other.Index);
            if (ra != rb)
            {
                // One kinematic body may carry others; two would each want to move the whole.
                if (kinematicScratch[ra] + kinematicScratch[rb] > 1)
                    continue;
                bodies[rb].Root = ra;
                kinematicScratch[ra] += kinematicScratch[rb];
            }
            mergedScratch.Add(f);
        }
        for (var i = 0; i < n; i++)
            sizeScratch[Find(i)]++;

        // Compounds whose members and their settings are as they were stay; the others are laid out anew.
        var dissolve = new List<Compound>();
        foreach (var c in compounds)
        {
            var r = Find(c.Members[0].Index);
            var same = sizeScratch[r] == c.Members.Count;
            foreach (var m in c.Members)
                same &= Find(m.Index) == r && !m.Changed;
            if (same)
                sizeScratch[r] = -1;
            else
                dissolve.Add(c);
        }
        groupScratch.Clear();
        for (var i = 0; i < n; i++)
        {
            var r = Find(i);
            if (sizeScratch[r] < 2)
                continue;
            if (!groupScratch.TryGetValue(r, out var g))
                groupScratch[r] = g = [];
            g.Add(bodies[i]);
        }

        foreach (var c in dissolve)
        {
            foreach (var m in c.Members)
                m.Regrouped = true;
        }
        foreach (var g in groupScratch.Values)
        {
            foreach (var m in g)
                m.Regrouped = true;
        }
        UnbuildJointsOfRegrouped();
        foreach (var c in dissolve)
            Dissolve(c);
        // Members and compounds in the order of where they are (see Place): the library's body list, the shapes and the
        // sums of masses and inertias come out the same however the bodies came to be.
        var groups = groupScratch.Values.ToList();
        foreach (var g in groups)
            g.Sort(CompareMembers);
        groups.Sort(CompareGroups);
        foreach (var g in groups)
            Form(g);
        groupScratch.Clear();
        weldScratch.Clear();

        // Which welds the compounds now stand for; the rest are solved as joints.
        foreach (var c in compounds)
            c.Welds.Clear();
        foreach (var f in mergedScratch)
        {
            var own = f.GetComponent<Rigidbody>()!.Link!;
            var other = f.ConnectedBody!.Link!;
            if (own.Compound != null && own.Compound == other.Compound)
                own.Compound.Welds.Add(f);
        }
        mergedWeldCount = 0;
        foreach (var j in joints)
        {
            if (j is not FixedJoint f)
                continue;
            var into = mergedScratch.Contains(f) ? f.GetComponent<Rigidbody>()!.Link!.Compound : null;
            if (into != null && !into.Welds.Contains(f))
                into = null;
            if (into != null)
                mergedWeldCount++;
            if (f.MergedInto == into)
                continue;
            f.MergedInto = into;
            f.Dirty = true;
            jointsDirty = true;
            if (into == null)
                f.CurrentForce = Vector3.Zero;
        }
        foreach (var c in compounds)
            FindWeldSides(c);
        mergedScratch.Clear();
        foreach (var b in bodies)
            b.Changed = false;
    }

    // Joints on bodies about to be parked or unparked point at library bodies that are going away.
    private void UnbuildJointsOfRegrouped()
    {
        for (var i = builtJoints.Count - 1; i >= 0; i--)
        {
            var j = builtJoints[i];
            if (j.BuiltOwn!.Regrouped || j.BuiltConnected is { Regrouped: true })
            {
                Unbuild(j);
                j.Dirty = true;
                jointsDirty = true;
            }
        }
        foreach (var b in bodies)
            b.Regrouped = false;
    }

    private void Form(List<PhysicsBody> members)
    {
        var body = World.CreateRigidBody();
        SetSleepThreshold(body);
        // The world gives it its weight (see OnPreSubStep).
        body.AffectedByGravity = false;
        var c = new Compound(body);
        body.BeginCollide += onBeginCollide;
        c.Members.AddRange(members);

        var mass = 0f;
        var centre = Vector3.Zero;
        var momentum = Vector3.Zero;
        var spin = Vector3.Zero;
        var linearDamping = 0f;
        var angularDamping = 0f;
        var motion = AllowedMotion.All;
        var ease = 0f;
        var awake = false;
        foreach (var m in members)
        {
            var rb = m.Rigidbody!;
            var t = m.Owner.Transform;
            m.SyncedPosition = t.Position;
            m.SyncedRotation = t.Rotation;
            m.SyncedStamp = t.WorldStamp;
            mass += rb.Mass;
            centre += t.Position * rb.Mass;
            if (m.Body.MotionType == MotionType.Dynamic)
            {
                momentum += (Vector3)m.Body.Velocity * rb.Mass;
                spin += (Vector3)m.Body.AngularVelocity * rb.Mass;
            }
            awake |= m.Body.IsActive;
            linearDamping += rb.LinearDamping * rb.Mass;
            angularDamping += rb.AngularDamping * rb.Mass;
            motion &= rb.AllowedMotion;
            ease = MathF.Max(ease, m.EaseLeft);
            if (rb.IsKinematic && c.Driver == null)
                c.Driver = m;
        }
        centre /= mass;

        // Each member's own body is parked: no shapes, no joints, static, until the compound lets it go.
        foreach (var m in members)
        {
            foreach (var s in m.Shapes)
                shapeOwners.Remove(s.ShapeId);
            if (m.Shapes.Count > 0)
                m.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
            m.Shapes.Clear();
            m.EaseLeft = 0f;
            if (m.HasPendingForce)
            {
                forcedBodies.Remove(m);
                m.HasPendingForce = false;
                m.PendingForce = Vector3.Zero;
                m.PendingTorque = Vector3.Zero;
            }
            m.Body.MotionType = MotionType.Static;
            RefreshWeight(m);
            m.Compound = c;
            m.LocalPosition = m.SyncedPosition - centre;
            m.LocalRotation = m.SyncedRotation;
        }
        body.Position = centre;
        body.Orientation = JQuaternion.Identity;
        BuildCompoundShapes(c);
        body.Damping = (linearDamping / mass, angularDamping / mass);
        body.AllowedMotion = Restricted(motion);
        if (c.Driver == null)
        {
            body.MotionType = MotionType.Dynamic;
            body.Velocity = momentum / mass;
            body.AngularVelocity = spin / mass;
            c.EaseLeft = ease;
        }
        else
        {
            body.MotionType = MotionType.Kinematic;
        }
        RefreshWeight(c);
        body.SetActivationState(awake || c.Driver == null);
        c.Index = compounds.Count;
        compounds.Add(c);
    }

    /// <summary>The members' shapes on the compound's body, and its mass and inertia from theirs.</summary>
    private void BuildCompoundShapes(Compound c)
    {
        var body = c.Body;
        var all = new List<RigidBodyShape>();
        var mass = 0f;
        var inertia = JSymmetricMatrix.Zero;
        foreach (var m in c.Members)
        {
            foreach (var s in m.Shapes)
                shapeOwners.Remove(s.ShapeId);
            m.Shapes.Clear();
            var rb = m.Rigidbody!;
            var scale = m.Owner.Transform.LossyScale;
            m.SyncedScale = scale;
            shapeScratch.Clear();
            shapeColliderScratch.Clear();
            foreach (var col in m.Colliders)
            {
                var first = shapeScratch.Count;
                col.BuildShapes(shapeScratch, scale, false);
                for (var i = first; i < shapeScratch.Count; i++)
                    shapeColliderScratch.Add(col);
            }
            var rotation = JMatrix.CreateFromQuaternion(m.LocalRotation);
            var own = JSymmetricMatrix.Zero;
            var volume = 0f;
            for (var i = 0; i < shapeScratch.Count; i++)
            {
                var placed = new MemberShape(shapeScratch[i], m.LocalPosition, rotation, m);
                placed.CalculateMassInertia(out var si, out _, out var sv);
                own += si;
                volume += sv;
                m.Shapes.Add(placed);
                all.Add(placed);
                shapeOwners[placed.ShapeId] = shapeColliderScratch[i];
            }
            shapeScratch.Clear();
            if (volume > 1e-9f)
            {
                inertia += own * (rb.Mass / volume);
            }
            else
            {
                // A point of mass at its place, with a small ball's inertia of its own.
                JVector l = m.LocalPosition;
                inertia += (JSymmetricMatrix.Identity * (JVector.Dot(l, l) + (0.4f * ShapelessRadius * ShapelessRadius))
                    - JSymmetricMatrix.Outer(l)) * rb.Mass;
            }
            mass += rb.Mass;
        }
        if (body.Shapes.Count > 0)
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        if (all.Count > 0)
            body.AddShapes(all, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(inertia, mass);
    }

    private void RebuildCompoundShapes(Compound c)
    {
        BuildCompoundShapes(c);
        Wake(c);
    }

    /// <summary>Lets the members go as bodies of their own, moving as they moved on the compound.</summary>
    private void Dissolve(Compound c)
    {
        var body = c.Body;
        var awake = body.IsActive;
        foreach (var m in c.Members)
        {
            var p = m.SimPosition;
            var r = m.SimRotation;
            var v = c.VelocityAt(p);
            foreach (var s in m.Shapes)
                shapeOwners.Remove(s.ShapeId);
            m.Shapes.Clear();
            m.Compound = null;
            if (m.Removed)
                continue;
            var rb = m.Rigidbody!;
            var b = m.Body;
            b.Position = p;
            b.Orientation = r;
            b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            b.Damping = (rb.LinearDamping, rb.AngularDamping);
            ApplyAllowedMotion(m);
            RebuildShapes(m);
            if (!rb.IsKinematic)
            {
                b.Velocity = v;
                b.AngularVelocity = body.AngularVelocity;
                m.EaseLeft = MathF.Max(m.EaseLeft, c.EaseLeft);
            }
            RefreshWeight(m);
            b.SetActivationState(awake);
        }
        foreach (var f in c.Welds)
        {
            f.MergedInto = null;
            f.Dirty = true;
            mergedWeldCount--;
        }
        c.Welds.Clear();
        jointsDirty = true;
        c.Removed = true;
        RefreshWeight(c);
        if (c.HasPendingForce)
            forcedBodies.Remove(c);
        var last = compounds[^1];
        compounds[c.Index] = last;
        last.Index = c.Index;
        compounds.RemoveAt(compounds.Count - 1);
        World.Remove(body);
    }

    /// <summary>A member's transform was moved: the compound goes with it, and the other members follow.</summary>
    private static void MoveCompound(PhysicsBody link, Vector3 position, Quaternion rotation)
    {
        var c = link.Compound!;
        var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(link.LocalRotation));
        c.Body.Orientation = turn;
        c.Body.Position = position - Vector3.Transform(link.LocalPosition, turn);
        if (c.IsDynamic)
            Wake(c);
        foreach (var m in c.Members)
        {
            if (m != link)
                WriteTransform(m);
        }
        link.SyncedPosition = position;
        link.SyncedRotation = rotation;
    }

    // For each merged weld, the members on one side of it, whose motion and other joints give the force across it.
    // The side without the kinematic member is taken (a kinematic body's motion says nothing of forces), else the
    // smaller one. A weld closing a loop of welds carries a share nobody can tell; it reads zero.
    private static void FindWeldSides(Compound c)
    {
        foreach (var f in c.Welds)
        {
            var own = f.GetComponent<Rigidbody>()!.Link!;
            var other = f.ConnectedBody!.Link!;
            var side = new List<PhysicsBody> { other };
            var loop = false;
            for (var k = 0; k < side.Count && !loop; k++)
            {
                foreach (var w in c.Welds)
                {
                    if (w == f)
                        continue;
                    var a = w.GetComponent<Rigidbody>()!.Link!;
                    var b = w.ConnectedBody!.Link!;
                    var next = a == side[k] ? b : b == side[k] ? a : null;
                    if (next == null || side.Contains(next))
                        continue;
                    if (next == own)
                    {
                        loop = true;
                        break;
                    }
                    side.Add(next);
                }
            }
            if (loop)
            {
                f.WeldSide = null;
                continue;
            }
            var takeOwn = c.Driver != null ? side.Contains(c.Driver) : side.Count * 2 > c.Members.Count;
            f.WeldSideIsOwn = takeOwn;
            f.WeldSide = takeOwn ? [.. c.Members.Where(m => !side.Contains(m))] : side;
        }
    }

    // The force across a merged weld: what its side's motion over the last step needs beyond its weight and its
    // other joints' forces. Contacts on that side are not counted.
    internal Vector3 ReadWeldForce(FixedJoint f)
    {
        var c = f.MergedInto!;
        if (f.WeldSide == null)
            return Vector3.Zero;
        var g = PhysicsSettings.Gravity;
        var moving = c.IsDynamic;
        var across = Vector3.Zero;
        foreach (var m in f.WeldSide)
        {
            var rb = m.Rigidbody!;
            var p = m.SimPosition;
            var a = moving ? (c.VelocityAt(p) - c.PreviousVelocityAt(p)) / stepDt : Vector3.Zero;
            across += (rb.Mass * (a - (rb.UseGravity ? g : Vector3.Zero))) - m.JointForce;
        }
        return f.WeldSideIsOwn ? across : -across;
    }
}
