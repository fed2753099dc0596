using System.Numerics;
using Trusswork.Engine;

namespace Trusswork.Game.Content;

/// <summary>
/// Overlap tests between beams (straight segments) and the shapes of a level. A capsule is tested as its
/// bounding box, which errs on the side of reporting an overlap.
/// </summary>
public static class LevelGeometry
{
    /// <summary>Whether the segment <paramref name="a"/>–<paramref name="b"/>, thickened by <paramref name="inflate"/>, touches the shape.</summary>
    public static bool SegmentTouches(Vector3 a, Vector3 b, ShapeDefinition shape, Vector3 position, Vector3 rotation, float inflate)
    {
        if (shape.Kind == ShapeKind.Sphere)
            return DistanceToSegment(position, a, b) <= shape.Radius + inflate;
        var (la, lb) = (ToLocal(a, position, rotation), ToLocal(b, position, rotation));
        var half = shape.Extents / 2 + new Vector3(inflate);
        return SegmentHitsBox(la, lb, half);
    }

    /// <summary>Whether <paramref name="p"/> lies inside the shape grown by <paramref name="inflate"/>.</summary>
    public static bool Contains(Vector3 p, ShapeDefinition shape, Vector3 position, Vector3 rotation, float inflate)
    {
        if (shape.Kind == ShapeKind.Sphere)
            return Vector3.Distance(p, position) <= shape.Radius + inflate;
        var d = Vector3.Abs(ToLocal(p, position, rotation));
        var half = shape.Extents / 2 + new Vector3(inflate);
        return d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z;
    }

    /// <summary>Distance from <paramref name="p"/> to the surface of the shape; zero inside it.</summary>
    public static float DistanceTo(Vector3 p, ShapeDefinition shape, Vector3 position, Vector3 rotation)
    {
        if (shape.Kind == ShapeKind.Sphere)
            return MathF.Max(0, Vector3.Distance(p, position) - shape.Radius);
        var outside = Vector3.Max(Vector3.Abs(ToLocal(p, position, rotation)) - (shape.Extents / 2), Vector3.Zero);
        return outside.Length();
    }

    /// <summary>Distance from <paramref name="p"/> to the segment <paramref name="a"/>–<paramref name="b"/>.</summary>
    public static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 < 1e-12f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }

    private static Vector3 ToLocal(Vector3 p, Vector3 position, Vector3 rotation) =>
        Vector3.Transform(p - position, Quaternion.Inverse(Transform.FromEuler(rotation)));

    // Slab test: the part of the segment inside each pair of faces must overlap on all three axes.
    private static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        float t0 = 0, t1 = 1;
        var d = b - a;
        for (var axis = 0; axis < 3; axis++)
        {
            var (s, v, h) = (a[axis], d[axis], half[axis]);
            if (MathF.Abs(v) < 1e-9f)
            {
                if (s < -h || s > h)
                    return false;
                continue;
            }
            var (u0, u1) = ((-h - s) / v, (h - s) / v);
            if (u0 > u1)
                (u0, u1) = (u1, u0);
            t0 = MathF.Max(t0, u0);
            t1 = MathF.Min(t1, u1);
            if (t0 > t1)
                return false;
        }
        return true;
    }
}
