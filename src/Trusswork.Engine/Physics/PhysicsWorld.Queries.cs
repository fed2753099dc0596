/*
 * Answers spatial questions against the physics world: rays, lines, moving spheres and sphere
 * overlaps, as a nearest hit or a list. A cast first goes through PrepareCast, which refuses bad
 * input, normalises the direction, moves bodies to their current transforms and sets the layer
 * mask the filters read. Solid shapes are then found through the library's tree and mapped to
 * colliders by shapeOwners, while triggers, which are not in that tree, are tested one by one if
 * asked for. Casts share the query fields with the cached filters, so two casts on one world must
 * not overlap.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trusswork.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The filters below are made once and read these fields when they run, so a cast creates no
    /// new closure for its own mask, list or ray.
    /// </summary>
    private int queryMask;
    private List<RaycastHit>? queryResults;
    private Vector3 queryOrigin;
    private Vector3 queryDirection;
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayCollect;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepCollect;

    /// <summary>The nearest solid collider (and trigger, if asked) on the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        hit = default;
        // The direction comes back with unit length, which is what makes lambda a distance in
        // world units from here on.
        if (!PrepareCast(ref direction, maxDistance, layerMask))
            return false;
        var found = false;
        var tree = World.DynamicTree;
        // The pre-filter has already demanded an owner on a wanted layer; the lookup is repeated
        // here to get the collider itself.
        if (tree.RayCast(origin, direction, Limit(maxDistance), rayPre, null, out var proxy, out var normal, out var lambda)
            && proxy is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c))
        {
            hit = new RaycastHit(origin + direction * lambda, normal, lambda, c);
            found = true;
        }
        if (hitTriggers)
        {
            foreach (var t in triggers)
            {
                // The comparison is strict, so a solid collider wins a tie: with a solid hit at 4,
                // a trigger at 4 is passed over and one at 3.5 replaces it.
                if (RayHitsTrigger(t, origin, direction, maxDistance, layerMask, out var th) && (!found || th.distance < hit.distance))
                {
                    hit = th;
                    found = true;
                }
            }
        }
        return found;
    }

    /// <summary>Every collider on the ray, nearest first, one hit per collider.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        // This form allocates a list and an array on each call; a caller that casts often can
        // reuse its own list with the other overload.
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask, hitTriggers);
        return [.. list];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider on the ray, nearest first.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        // Clearing comes before the checks, so a refused cast leaves an empty list and not the
        // hits of the last one.
        results.Clear();
        if (!PrepareCast(ref direction, maxDistance, layerMask))
            return 0;
        // rayCollect writes straight into the caller's list and works out hit points from this
        // origin and direction, so all three must be set before the cast.
        queryResults = results;
        queryOrigin = origin;
        queryDirection = direction;
        World.DynamicTree.RayCast(origin, direction, Limit(maxDistance), rayPre, rayCollect, out _, out _, out _);
        // Drops the reference, so the world does not hold on to the caller's list between casts.
        queryResults = null;
        if (hitTriggers)
        {
            foreach (var t in triggers)
            {
                if (RayHitsTrigger(t, origin, direction, maxDistance, layerMask, out var th))
                    results.Add(th);
            }
        }
        SortAndDeduplicate(results);
        return results.Count;
    }

    /// <summary>The first thing between two points.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        var d = end - start;
        var length = d.Length();
        // Points this close give no usable direction to divide by, so the line counts as hitting
        // nothing.
        if (length < 1e-6f)
        {
            hit = default;
            return false;
        }
        // The length is also the limit, so nothing past the end point is reported: from (0,0,0) to
        // (0,0,5) the ray runs along (0,0,1) for at most 5.
        return Raycast(start, d / length, out hit, length, layerMask, hitTriggers);
    }

    /// <summary>
    /// The first collider a sphere meets moving along the direction. A collider the sphere starts in is hit at
    /// distance 0. The normal points out of the hit surface.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        hit = default;
        // Written as a negated test so that a NaN radius is refused along with zero and negative
        // ones.
        if (!(radius > 0f) || !PrepareCast(ref direction, maxDistance, layerMask))
            return false;
        var found = false;
        // The point reported is the contact on the collider's surface, while the distance is how
        // far the sphere's centre travelled, so origin plus direction times distance gives the
        // centre and not the contact.
        if (World.DynamicTree.SweepCastSphere(radius, origin, direction, Limit(maxDistance), sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out var lambda)
            && proxy is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c))
        {
            // The library's sweep normal points from the sphere towards what it hit.
            hit = new RaycastHit(pointB, -(Vector3)normal, lambda, c);
            found = true;
        }
        if (hitTriggers)
        {
            var sphere = new SphereShape(radius);
            foreach (var t in triggers)
            {
                if (SphereHitsTrigger(sphere, t, origin, direction, maxDistance, layerMask, out var th) && (!found || th.distance < hit.distance))
                {
                    hit = th;
                    found = true;
                }
            }
        }
        return found;
    }

    /// <summary>Every solid collider a moving sphere meets, nearest first, one hit per collider.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        var results = new List<RaycastHit>();
        SphereCastAll(origin, radius, direction, results, maxDistance, layerMask, hitTriggers);
        return [.. results];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider a moving sphere meets, nearest first.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        results.Clear();
        if (!(radius > 0f) || !PrepareCast(ref direction, maxDistance, layerMask))
            return 0;
        // Origin and direction need not be stored as for a ray, since sweepCollect takes the
        // contact point from the sweep result.
        queryResults = results;
        World.DynamicTree.SweepCastSphere(radius, origin, direction, Limit(maxDistance), sweepPre, sweepCollect,
            out _, out _, out _, out _, out _);
        queryResults = null;
        if (hitTriggers)
        {
            var sphere = new SphereShape(radius);
            foreach (var t in triggers)
            {
                if (SphereHitsTrigger(sphere, t, origin, direction, maxDistance, layerMask, out var th))
                    results.Add(th);
            }
        }
        SortAndDeduplicate(results);
        return results.Count;
    }

    /// <summary>
    /// Sweeps the sphere against one trigger that is held still, posed from its transform because a
    /// trigger's shape sits on no library body.
    /// </summary>
    private static bool SphereHitsTrigger(SphereShape sphere, Collider t, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        // Each layer is one bit of the mask: layer 3 passes only if the bit worth 8 is set. The
        // shape is null when the collider built none.
        if (t.TriggerShape == null || (layerMask & (1 << t.Layer)) == 0)
            return false;
        JVector tp = t.Transform.Position;
        JQuaternion tq = t.Transform.Rotation;
        JVector o = origin, d = direction;
        var identity = JQuaternion.Identity;
        var still = JVector.Zero;
        // This sweep takes no maximum distance, so hits beyond the limit are thrown out
        // afterwards.
        if (!NarrowPhase.Sweep(sphere, t.TriggerShape, identity, tq, o, tp, d, still, out _, out var pointB, out var normal, out var lambda)
            || lambda > maxDistance)
            return false;
        hit = new RaycastHit(pointB, -(Vector3)normal, lambda, t);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching a sphere.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything, bool hitTriggers = false)
    {
        results.Clear();
        // There is no direction to check, so this method does not use PrepareCast and repeats its
        // guards and the transform push itself.
        if (IsDisposed || stepping || !(radius > 0f))
            return 0;
        PushTransforms();
        var sphere = new SphereShape(radius);
        JVector c = center;
        // The box only narrows the candidates: a sphere of radius 0.5 at (1,2,3) gives
        // (0.5,1.5,2.5) to (1.5,2.5,3.5), whose corners lie outside the sphere, hence the exact
        // test below.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        // PollTriggers uses this list too, but only during a step, when this method has already
        // returned.
        queryHits.Clear();
        World.DynamicTree.Query(queryHits, box);
        foreach (var proxy in queryHits)
        {
            if (proxy is not RigidBodyShape s || !shapeOwners.TryGetValue(s.ShapeId, out var col))
                continue;
            // A collider may own several shapes; once one of them has touched, the rest are
            // skipped so it is listed once.
            if ((layerMask & (1 << col.Layer)) == 0 || results.Contains(col))
                continue;
            // The pose comes from the library body the shape is on, which for a welded member is
            // the compound's body and not the member's own.
            var b = s.RigidBody;
            JVector bp = b.Position;
            JQuaternion bq = b.Orientation;
            var identity = JQuaternion.Identity;
            if (NarrowPhase.Overlap(sphere, s, identity, bq, c, bp))
                results.Add(col);
        }
        if (hitTriggers)
        {
            foreach (var t in triggers)
            {
                if (t.TriggerShape == null || (layerMask & (1 << t.Layer)) == 0)
                    continue;
                JVector tp = t.Transform.Position;
                JQuaternion tq = t.Transform.Rotation;
                var identity = JQuaternion.Identity;
                if (NarrowPhase.Overlap(sphere, t.TriggerShape, identity, tq, c, tp))
                    results.Add(t);
            }
        }
        return results.Count;
    }

    /// <summary>
    /// Must succeed before a cast uses the filters, which are null until the first call. When it
    /// returns false, the direction and the mask are left as they were.
    /// </summary>
    private bool PrepareCast(ref Vector3 direction, float maxDistance, int layerMask)
    {
        // Pushing transforms would move bodies in the middle of a step, so a query made then finds
        // nothing.
        if (IsDisposed || stepping)
            return false;
        var len = direction.Length();
        // A direction of almost no length cannot be normalised, and the negated test refuses a NaN
        // distance as well as zero and negative ones.
        if (len < 1e-9f || !(maxDistance > 0f))
            return false;
        direction /= len;
        // A transform moved this frame is where the caller expects to find it.
        PushTransforms();
        queryMask = layerMask;
        // Filtering before the hit is chosen keeps a nearer collider on an unwanted layer from
        // hiding a wanted one behind it.
        rayPre ??= proxy => proxy is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c) && (queryMask & (1 << c.Layer)) != 0;
        sweepPre ??= proxy => proxy is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c) && (queryMask & (1 << c.Layer)) != 0;
        rayCollect ??= r =>
        {
            if (r.Entity is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c))
                queryResults?.Add(new RaycastHit(queryOrigin + queryDirection * r.Lambda, r.Normal, r.Lambda, c));
            // Turning the hit down after noting it keeps the cast from settling on it, so the
            // colliders further on are reported too.
            return false;
        };
        sweepCollect ??= r =>
        {
            // The normal is flipped as in SphereCast, to point out of the surface that was hit.
            if (r.Entity is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c))
                queryResults?.Add(new RaycastHit(r.PointB, -(Vector3)r.Normal, r.Lambda, c));
            return false;
        };
        return true;
    }

    /// <summary>
    /// Gives the library a finite bound when the caller passes infinity. Trigger tests compare with
    /// the caller's own value, where infinity works as it is.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

    /// <summary>
    /// The ray counterpart of SphereHitsTrigger. The direction must already have unit length, or
    /// lambda could not be compared with maxDistance.
    /// </summary>
    private static bool RayHitsTrigger(Collider t, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (t.TriggerShape == null || (layerMask & (1 << t.Layer)) == 0)
            return false;
        JVector tp = t.Transform.Position;
        JQuaternion tq = t.Transform.Rotation;
        JVector o = origin, d = direction;
        if (!NarrowPhase.RayCast(t.TriggerShape, tq, tp, o, d, out var lambda, out var normal) || lambda > maxDistance)
            return false;
        hit = new RaycastHit(origin + direction * lambda, normal, lambda, t);
        return true;
    }

    /// <summary>
    /// Leaves the nearest hit of each collider. The removal relies on the sort, since it keeps the
    /// earlier of two entries; hits at equal distance come in no fixed order.
    /// </summary>
    private static void SortAndDeduplicate(List<RaycastHit> results)
    {
        results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        // Going backwards, a removal shifts only entries already checked. With A at 2, B at 3 and
        // A at 5, the last entry matches the first and goes, leaving A at 2 and B at 3.
        for (var i = results.Count - 1; i > 0; i--)
        {
            for (var k = 0; k < i; k++)
            {
                if (results[k].collider == results[i].collider)
                {
                    results.RemoveAt(i);
                    break;
                }
            }
        }
    }
}
