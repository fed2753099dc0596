using System.Numerics;

namespace Trusswork.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional vertex colours and indices.
/// Triangles wind counter-clockwise seen from their front. Every change raises <see cref="Version"/>;
/// after editing the arrays in place, call <see cref="MarkChanged"/> so the renderer uploads them again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Vector4[]? colors;
    private int[] indices = [];

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Raised by every change; the renderer re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; MarkChanged(); } }

    /// <summary>One per vertex; vertices without one are drawn as facing up.</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? []; MarkChanged(); } }

    public Vector2[] Uvs { get => uvs; set { uvs = value ?? []; MarkChanged(); } }

    /// <summary>Linear RGBA 0..1 per vertex, multiplied with the material colour; null draws white.</summary>
    public Vector4[]? Colors { get => colors; set { colors = value; MarkChanged(); } }

    /// <summary>Three per triangle.</summary>
    public int[] Indices { get => indices; set { indices = value ?? []; MarkChanged(); } }

    public void MarkChanged() => Version++;

    /// <summary>Replaces the whole geometry at once (one version step).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Vector4[]? colors = null)
    {
        this.vertices = vertices;
        this.normals = normals;
        this.uvs = uvs;
        this.indices = indices;
        this.colors = colors;
        MarkChanged();
    }

    public void Clear() => SetData([], [], [], []);

    /// <summary>Smooth normals from the triangles, each weighted by its area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }

    /// <summary>The smallest axis-aligned box around the vertices, in the mesh's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (vertices.Length == 0)
                return (Vector3.Zero, Vector3.Zero);
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin; each face's UVs run 0..1.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new Builder();
        // Each face: its normal, and two axes (u, v) with u x v = normal so the quad winds outward.
        ReadOnlySpan<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (n, u, v) in faces)
        {
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var i0 = b.Add(c - du - dv, n, new Vector2(0, 1));
            b.Add(c + du - dv, n, new Vector2(1, 1));
            b.Add(c + du + dv, n, new Vector2(1, 0));
            b.Add(c - du + dv, n, new Vector2(0, 0));
            b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        }
        return b.Build("Box");
    }

    /// <summary>A UV sphere; <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Rows(b, 0, rings, segments);
        return b.Build("Sphere");
    }

    /// <summary>A closed cylinder along Y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var h = height * 0.5f;
        var side = b.Count;
        for (var row = 0; row < 2; row++)
        {
            var y = row == 0 ? h : -h;
            for (var s = 0; s <= segments; s++)
            {
                var (n, _) = Around(s, segments);
                b.Add(n * radius + new Vector3(0, y, 0), n, new Vector2((float)s / segments, row));
            }
        }
        Rows(b, side, 1, segments);
        Cap(b, radius, h, segments, up: true);
        Cap(b, radius, -h, segments, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>A capsule along Y: total <paramref name="height"/> includes both hemispherical ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 24, int capRings = 8)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(2, capRings);
        var half = MathF.Max(0f, height * 0.5f - radius);
        var b = new Builder();
        var rows = 2 * capRings + 1;
        for (var r = 0; r <= rows; r++)
        {
            // Rows 0..capRings walk the top cap, the rest the bottom one; the seam between them is the straight part.
            var top = r <= capRings;
            var phi = top ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f * (1f + (float)(r - capRings - 1) / capRings);
            var yOffset = top ? half : -half;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), -MathF.Sin(phi) * MathF.Sin(theta));
                var p = n * radius + new Vector3(0, yOffset, 0);
                b.Add(p, n, new Vector2((float)s / segments, (float)r / rows));
            }
        }
        Rows(b, 0, rows, segments);
        return b.Build("Capsule");
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y; UVs run 0..<paramref name="uvScale"/>.</summary>
    public static Mesh Plane(float width, float depth, float uvScale = 1f)
    {
        var b = new Builder();
        float w = width * 0.5f, d = depth * 0.5f;
        var n = Vector3.UnitY;
        var i0 = b.Add(new Vector3(-w, 0, d), n, new Vector2(0, uvScale));
        b.Add(new Vector3(w, 0, d), n, new Vector2(uvScale, uvScale));
        b.Add(new Vector3(w, 0, -d), n, new Vector2(uvScale, 0));
        b.Add(new Vector3(-w, 0, -d), n, new Vector2(0, 0));
        b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        return b.Build("Plane");
    }

    private static (Vector3 Normal, float Theta) Around(int s, int segments)
    {
        var theta = 2f * MathF.PI * s / segments;
        return (new Vector3(MathF.Cos(theta), 0, -MathF.Sin(theta)), theta);
    }

    // Joins rows of (segments + 1) vertices laid from top to bottom, counter-clockwise seen from outside.
    private static void Rows(Builder b, int first, int rowCount, int segments)
    {
        var stride = segments + 1;
        for (var r = 0; r < rowCount; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * stride + s;
                var below = a + stride;
                b.Triangle(a, below, a + 1);
                b.Triangle(a + 1, below, below + 1);
            }
        }
    }

    private static void Cap(Builder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var s = 0; s <= segments; s++)
        {
            var (dir, _) = Around(s, segments);
            b.Add(dir * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + dir.X * 0.5f, 0.5f - dir.Z * 0.5f));
        }
        for (var s = 0; s < segments; s++)
        {
            var a = centre + 1 + s;
            if (up)
                b.Triangle(centre, a, a + 1);
            else
                b.Triangle(centre, a + 1, a);
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<int> indices = [];

        public int Count => positions.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c) => indices.AddRange([a, b, c]);

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetData([.. positions], [.. normals], [.. uvs], [.. indices]);
            return m;
        }
    }
}
