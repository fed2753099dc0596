using System.Numerics;
using Trusswork.Engine.Rendering;

namespace Trusswork.Game.Structure;

/// <summary>
/// Flat-shaded meshes for the scenery: every triangle has its own vertices and face normal, which gives the
/// faceted look, and an optional colour per triangle. UVs are world-sized (one unit per metre) so textures tile.
/// </summary>
public sealed class LowPoly
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Vector4> colors = [];
    private readonly List<int> indices = [];

    public Vector4 color = Vector4.One;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f)
            return;
        n = Vector3.Normalize(n);
        // Project on the plane the face mostly looks along, so textures run straight on every face.
        var ax = Vector3.Abs(n);
        Vector2 Uv(Vector3 p) => ax.Y >= ax.X && ax.Y >= ax.Z ? new(p.X, p.Z) : ax.X >= ax.Z ? new(p.Z, -p.Y) : new(p.X, -p.Y);
        foreach (var p in new[] { a, b, c })
        {
            indices.Add(positions.Count);
            positions.Add(p);
            normals.Add(n);
            uvs.Add(Uv(p));
            colors.Add(color);
        }
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A box between <paramref name="min"/> and <paramref name="max"/>, faces wound outward.</summary>
    public void Box(Vector3 min, Vector3 max)
    {
        var (x0, y0, z0) = (min.X, min.Y, min.Z);
        var (x1, y1, z1) = (max.X, max.Y, max.Z);
        Quad(new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0));
        Quad(new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1));
        Quad(new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1));
        Quad(new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0));
        Quad(new(x1, y0, z1), new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1));
        Quad(new(x0, y0, z0), new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0));
    }

    /// <summary>A cone (or with <paramref name="topRadius"/> a frustum) standing on <paramref name="baseCenter"/>.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int segments, float topRadius = 0f, float twist = 0f)
    {
        var top = baseCenter + new Vector3(0, height, 0);
        for (var s = 0; s < segments; s++)
        {
            var a0 = twist + s * MathF.Tau / segments;
            var a1 = twist + (s + 1) * MathF.Tau / segments;
            var b0 = baseCenter + new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0)) * radius;
            var b1 = baseCenter + new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1)) * radius;
            if (topRadius <= 0f)
            {
                Triangle(b0, b1, top);
            }
            else
            {
                var t0 = top + new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0)) * topRadius;
                var t1 = top + new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1)) * topRadius;
                Quad(b0, b1, t1, t0);
                Triangle(top, t0, t1);
            }
            Triangle(baseCenter, b1, b0);
        }
    }

    /// <summary>A faceted lump: an octahedron split once, its corners pushed in and out by <paramref name="seed"/>.</summary>
    public void Lump(Vector3 center, Vector3 radii, int seed, float roughness = 0.18f)
    {
        var random = new Random(seed);
        Vector3[] v = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int[] faces = [0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 4, 3, 0, 1, 3, 4, 5, 3, 1, 0, 3, 5];
        var corners = new Dictionary<Vector3, Vector3>();
        Vector3 Shape(Vector3 unit)
        {
            if (!corners.TryGetValue(unit, out var p))
            {
                p = center + Vector3.Normalize(unit) * radii * (1f + ((float)random.NextDouble() * 2f - 1f) * roughness);
                corners[unit] = p;
            }
            return p;
        }
        for (var f = 0; f < faces.Length; f += 3)
        {
            var (a, b, c) = (v[faces[f]], v[faces[f + 1]], v[faces[f + 2]]);
            var (ab, bc, ca) = (Vector3.Normalize(a + b), Vector3.Normalize(b + c), Vector3.Normalize(c + a));
            Triangle(Shape(a), Shape(ab), Shape(ca));
            Triangle(Shape(ab), Shape(b), Shape(bc));
            Triangle(Shape(ca), Shape(bc), Shape(c));
            Triangle(Shape(ab), Shape(bc), Shape(ca));
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData([.. positions], [.. normals], [.. uvs], [.. indices], [.. colors]);
        return mesh;
    }
}
