/*
 * Checks the mesh that TubeStroke builds along a dragged path: point, vertex and index counts, the
 * distance rule for new points, the direction of the faces and a degenerate segment. Each test
 * follows the order Begin, any AddPoint calls, then End, and reads the lists after End. The checks
 * rely on each path point owning four consecutive vertices, called a ring here.
 */
using System.Numerics;
using Trusswork.Game.Building;

namespace Trusswork.Game.Tests.Building;

public sealed class TubeStrokeTests
{
    private static readonly Vector3 Surface = new(0, 0, 5);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_stroke_of_n_accepted_points_has_four_vertices_per_point_and_a_closed_tube(int dragPoints)
    {
        var s = new TubeStroke();
        s.Begin(Vector3.Zero, Surface);
        // Steps of 0.5 have a squared length of 0.25, which is enough for each point to be
        // accepted without force.
        for (var i = 1; i <= dragPoints; i++)
            Assert.True(s.AddPoint(new Vector3(0.5f * i, 0, 0), force: false));
        s.End(new Vector3(0.5f * (dragPoints + 1), 0, 0));

        // Begin and End contribute one point each. With one drag point n is 3, giving 12 vertices
        // and 36 + 24 + 6 = 66 indices. Each further point adds 24 indices: four sides of two
        // triangles.
        var n = dragPoints + 2;
        Assert.Equal(n, s.points.Count);
        Assert.Equal(4 * n, s.verticesList.Count);
        Assert.Equal(36 + 24 * (n - 2) + 6, s.trianglesList.Count);
        Assert.All(s.trianglesList, i => Assert.InRange(i, 0, s.verticesList.Count - 1));
    }

    [Fact]
    public void A_small_drag_adds_nothing_but_the_final_point_always_counts()
    {
        var s = new TubeStroke();
        s.Begin(Vector3.Zero, Surface);
        // 0.2 squared is 0.04, under the threshold.
        Assert.False(s.AddPoint(new Vector3(0.2f, 0, 0), force: false));
        // This point is 0.21 from the start, hardly further than the refused one, yet End makes it
        // the second point, giving two rings of four vertices.
        s.End(new Vector3(0.21f, 0, 0));
        Assert.Equal(2, s.points.Count);
        Assert.Equal(8, s.verticesList.Count);
    }

    [Fact]
    public void Every_face_of_the_tube_faces_outwards()
    {
        var s = new TubeStroke();
        s.Begin(Vector3.Zero, Surface);
        s.AddPoint(new Vector3(1, 0.3f, 0), false);
        s.AddPoint(new Vector3(2, 0, 0), false);
        s.End(new Vector3(3, 0.2f, 0));
        var tris = s.trianglesList;
        var v = s.verticesList;
        for (var t = 0; t < tris.Count; t += 3)
        {
            var (a, b, c) = (tris[t], tris[t + 1], tris[t + 2]);
            // The length of the cross product does not matter here; its sign against an outward
            // direction tells which way the winding faces.
            var normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // Integer division by four turns a vertex index into its ring: vertex 9 belongs to
            // ring 2. Corners from different rings make a side triangle, corners from one ring a
            // cap.
            var ring = a / 4;
            var isSide = a / 4 != b / 4 || a / 4 != c / 4;
            if (isSide)
            {
                // A side face lies between two rings: its normal points away from the path there.
                var faceCentre = (v[a] + v[b] + v[c]) / 3f;
                var nearest = NearestOnPath(s.points, faceCentre);
                Assert.True(Vector3.Dot(normal, faceCentre - nearest) > 0, $"side triangle {t / 3} faces inwards");
            }
            else if (ring == 0)
            {
                Assert.True(Vector3.Dot(normal, s.points[1] - s.points[0]) < 0, "the start cap faces inwards");
            }
            else if (ring == s.points.Count - 1)
            {
                Assert.True(Vector3.Dot(normal, s.points[^1] - s.points[^2]) > 0, "the end cap faces inwards");
            }
        }
    }

    [Fact]
    public void A_segment_pointing_at_the_surface_collapses_its_ring_to_a_point()
    {
        var s = new TubeStroke();
        s.Begin(Vector3.Zero, Surface);
        // The stroke runs along the z axis, straight towards Surface, which leaves no sideways
        // direction for a width. The first ring must shrink to the start point exactly; NaN
        // coordinates would fail the comparison.
        s.End(new Vector3(0, 0, 2));
        Assert.All(s.verticesList.Take(4), v => Assert.Equal(Vector3.Zero, v));
    }

    /// <summary>
    /// Projects p onto each segment and keeps the closest result. Clamping holds it between the
    /// segment's ends: on a path from (0,0,0) to (2,0,0), p = (3,1,0) gives t = 1.5, clamped to 1,
    /// so (2,0,0). A segment of zero length gives NaN, which loses the comparison and is skipped.
    /// </summary>
    private static Vector3 NearestOnPath(List<Vector3> path, Vector3 p)
    {
        var best = path[0];
        for (var i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var q = a + ab * t;
            if (Vector3.DistanceSquared(q, p) < Vector3.DistanceSquared(best, p))
                best = q;
        }
        return best;
    }
}
