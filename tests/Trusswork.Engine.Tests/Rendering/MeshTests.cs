/*
 * Checks the geometry of the built-in meshes, the mesh version counter, normal calculation, and
 * how materials copy. Shapes feeds the two theories: a row holds a name, a factory and the
 * expected half size, and the factory builds a fresh mesh for each run. The remaining tests build
 * their own mesh or material. The winding test matters most to rendering, as a reversed triangle
 * would not be drawn.
 */
using System.Numerics;
using Trusswork.Engine.Rendering;

namespace Trusswork.Engine.Tests.Rendering;

public class MeshTests
{
    // Each built-in shape with the box it must fill exactly.
    public static TheoryData<string, Func<Mesh>, Vector3> Shapes => new()
    {
        { "box", () => Mesh.Box(new Vector3(2, 4, 6)), new Vector3(1, 2, 3) },
        { "sphere", () => Mesh.Sphere(1.5f, 12, 8), new Vector3(1.5f, 1.5f, 1.5f) },
        { "cylinder", () => Mesh.Cylinder(0.5f, 3f, 12), new Vector3(0.5f, 1.5f, 0.5f) },
        { "capsule", () => Mesh.Capsule(0.5f, 3f, 12, 4), new Vector3(0.5f, 1.5f, 0.5f) },
        { "plane", () => Mesh.Plane(4, 2), new Vector3(2, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_built_in_shape_has_whole_triangles_and_one_normal_and_uv_per_vertex(string shape, Func<Mesh> make, Vector3 halfSize)
    {
        var mesh = make();

        Assert.True(mesh.TriangleCount > 0, shape);
        Assert.Equal(0, mesh.Indices.Length % 3);
        // An index beyond the last vertex would make a triangle read data that isn't there.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Comparing with both -halfSize and halfSize also proves that the shape is centred on the
        // origin. A capsule of height 3 must reach 1.5 with its caps included.
        var (min, max) = mesh.Bounds;
        AssertClose(-halfSize, min);
        AssertClose(halfSize, max);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_of_a_built_in_shape_winds_counter_clockwise_seen_from_outside(string shape, Func<Mesh> make, Vector3 halfSize)
    {
        // Each row supplies three values, so the parameter has to be there even though winding
        // doesn't depend on size.
        _ = halfSize;
        var mesh = make();
        var v = mesh.Vertices;
        var checkedFaces = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // For corners in counter-clockwise order the cross product points towards the viewer,
            // and its length is twice the triangle's area.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (face.LengthSquared() < 1e-12f)
                continue; // the poles of a sphere close with slivers
            // Counted so that a mesh made only of slivers can't pass by having everything skipped.
            checkedFaces++;
            // The renderer culls back faces, so a reversed triangle would vanish.
            var outward = shape == "plane" ? Vector3.UnitY : (v[a] + v[b] + v[c]) / 3f;
            // The centroid works as the outward direction because the solids are convex and
            // centred on the origin. The plane passes through the origin, so its centroids lie
            // within its own surface and the dot product would be 0; up is used instead.
            Assert.True(Vector3.Dot(face, outward) > 0f, $"{shape}: triangle {t / 3} faces inward");
            Assert.True(Vector3.Dot(face, mesh.Normals[a]) > 0f, $"{shape}: triangle {t / 3} disagrees with its normals");
        }
        Assert.True(checkedFaces > 0);
    }

    [Fact]
    public void Every_change_to_a_mesh_moves_its_version_so_the_renderer_uploads_it_again()
    {
        var mesh = Mesh.Box(Vector3.One);
        var seen = new List<int> { mesh.Version };

        mesh.Vertices = [.. mesh.Vertices];
        seen.Add(mesh.Version);
        mesh.Vertices[0] = new Vector3(5, 5, 5);
        // Writing to an array element doesn't go through the property setter, so the mesh must be
        // told of the change.
        mesh.MarkChanged();
        seen.Add(mesh.Version);
        mesh.RecalculateNormals();
        seen.Add(mesh.Version);
        mesh.Colors = new Vector4[mesh.VertexCount];
        seen.Add(mesh.Version);

        // Distinct values that are already sorted mean the version rises strictly at each step.
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.Equal(seen.OrderBy(x => x), seen);
    }

    [Fact]
    public void Recalculated_normals_of_a_flat_quad_point_out_of_its_front()
    {
        var mesh = new Mesh();
        // Both triangles run counter-clockwise seen from +Z: the edges (1,0,0) and (1,1,0) cross
        // to (0,0,1). Normals and UVs start empty.
        mesh.SetData([new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)], [], [], [0, 1, 2, 0, 2, 3]);

        mesh.RecalculateNormals();

        Assert.All(mesh.Normals, n => AssertClose(Vector3.UnitZ, n));
    }

    [Fact]
    public void A_material_tiles_only_its_main_texture_and_copies_are_independent()
    {
        var shared = new Material { Texture = "wood" };
        shared.SetTextureScale(Material.MAIN_TEXTURE, new Vector2(3, 1));

        var copy = new Material(shared);
        // Changed after copying, so a scale shared between the two materials would show up as 5 on
        // the first.
        copy.SetTextureScale(Material.MAIN_TEXTURE, new Vector2(5, 1));
        copy.Color = new Vector4(1, 0, 0, 0.5f);

        Assert.Equal(new Vector2(3, 1), shared.GetTextureScale(Material.MAIN_TEXTURE));
        Assert.Equal("wood", copy.Texture);
        Assert.False(shared.IsTransparent);
        // The copy's alpha of 0.5 makes it transparent, while the material it came from stays
        // opaque.
        Assert.True(copy.IsTransparent);
        Assert.Throws<ArgumentException>(() => shared.SetTextureScale("_BumpMap", Vector2.One));
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since curved shapes and normals carry float
    /// rounding.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
