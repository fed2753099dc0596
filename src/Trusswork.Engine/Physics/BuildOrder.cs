using System.Numerics;

namespace Trusswork.Engine.Physics;

/// <summary>
/// Where something is, to the tenth of a millimetre, as a sort key. The solver visits bodies and joints in the order
/// they were made, and its answer depends on that order when it has not fully converged; things made in one go are
/// therefore made in the order of where they are, so the same structure runs the same however it came to be.
/// Rounding keeps a point reached through two transforms, a last bit apart, at one place.
/// </summary>
public readonly record struct Place(long X, long Y, long Z) : IComparable<Place>
{
    private const double PER_METRE = 10_000.0;

    // Far beyond any level; keeps the rounded value inside a long.
    private const double LIMIT = 1e12;

    public static Place Of(Vector3 p) => new(Round(p.X), Round(p.Y), Round(p.Z));

    private static long Round(float v) => float.IsFinite(v) ? (long)Math.Round(Math.Clamp(v * PER_METRE, -LIMIT, LIMIT)) : 0;

    public int CompareTo(Place other) =>
        X != other.X ? X.CompareTo(other.X)
        : Y != other.Y ? Y.CompareTo(other.Y)
        : Z.CompareTo(other.Z);
}

/// <summary>The order a joint is built in: its point, then where the two bodies it joins are.</summary>
internal readonly record struct JointOrder(Place Anchor, Place Own, Place Other, int Kind, int Id) : IComparable<JointOrder>
{
    public int CompareTo(JointOrder other)
    {
        var c = Anchor.CompareTo(other.Anchor);
        if (c == 0)
            c = Own.CompareTo(other.Own);
        if (c == 0)
            c = Other.CompareTo(other.Other);
        if (c == 0)
            c = Kind.CompareTo(other.Kind);
        // Two joints of one kind between the same bodies at the same point: only then does the order they were made in count.
        return c != 0 ? c : Id.CompareTo(other.Id);
    }
}
