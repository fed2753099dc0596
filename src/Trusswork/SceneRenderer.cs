using System.Numerics;
using Raylib_cs;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineMaterial = Trusswork.Engine.Rendering.Material;
using EngineMesh = Trusswork.Engine.Rendering.Mesh;
using GpuMesh = Raylib_cs.Mesh;

namespace Trusswork.Desktop;

/// <summary>
/// Draws the active scene's mesh renderers through its main camera: opaque surfaces, the sky gradient behind
/// them, then see-through ones from far to near. Meshes are uploaded once per version and dropped when unused for a while.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int UnusedFramesBeforeUnload = 300;

    // Where the sky sits, as a share of the far clip distance: behind the world, inside the clip.
    private const float SkyDepth = 0.98f;

    private sealed class Uploaded
    {
        public GpuMesh Mesh;
        public int Version;
        public long LastUsed;
        public bool Empty;
    }

    private readonly Dictionary<EngineMesh, Uploaded> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineMesh> refused = new(ReferenceEqualityComparer.Instance);
    private readonly List<(EngineMesh Mesh, EngineMaterial Material, Matrix4x4 World, float Distance)> transparent = [];
    private readonly List<EngineMesh> stale = [];
    private readonly TextureLibrary textures;
    private Shader shader;
    private Raylib_cs.Material material;
    private Texture2D white;
    private readonly int locLightDir, locLightColor, locAmbient, locViewPos, locUnlit, locUvTransform;
    private long frame;

    public SceneRenderer(string contentDirectory)
    {
        textures = new TextureLibrary(contentDirectory);
        shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!IsShaderValid(shader))
            throw new InvalidOperationException("The 3D shader did not compile; see the log above.");
        locLightDir = GetShaderLocation(shader, "lightDir");
        locLightColor = GetShaderLocation(shader, "lightColor");
        locAmbient = GetShaderLocation(shader, "ambient");
        locViewPos = GetShaderLocation(shader, "viewPos");
        locUnlit = GetShaderLocation(shader, "unlit");
        locUvTransform = GetShaderLocation(shader, "uvTransform");
        material = LoadMaterialDefault();
        material.Shader = shader;
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The texture of <paramref name="name"/> (generated, a skin, or a file), or null; the interface draws pictures with it.</summary>
    public Texture2D? Texture(string name) => textures.Get(name);

    /// <summary>The 3D world and its background; call between BeginDrawing and the interface.</summary>
    public void Draw(Scene scene, int width, int height)
    {
        frame++;
        var camera = scene.MainCamera;
        if (camera == null || camera.IsDestroyed || !camera.SceneObject.ActiveInHierarchy)
        {
            ClearBackground(new Color(24, 28, 34, 255));
            return;
        }

        var view = RenderView.Of(camera, scene.FindObjectOfType<Light>());
        var camera3D = Begin(view);
        transparent.Clear();
        foreach (var obj in scene.Objects)
        {
            if (!obj.ActiveInHierarchy)
                continue;
            foreach (var component in obj.Components)
            {
                if (component is MeshRenderer r && r.IsVisible)
                    DrawOrKeep(r.Mesh!, r.Material!, obj.Transform.LocalToWorld, view.Eye);
            }
        }
        End(view, camera3D, width, height);
        if (frame % 60 == 0)
            DropUnused();
    }

    /// <summary>
    /// A still picture of a world (a level thumbnail) into the render target in use, drawn as a live scene is.
    /// Its meshes stay uploaded only while pictures keep using them.
    /// </summary>
    public void Draw(RenderSnapshot snapshot, int width, int height)
    {
        var view = snapshot.View;
        var camera3D = Begin(view);
        transparent.Clear();
        foreach (var item in snapshot.Items)
            DrawOrKeep(item.Mesh, item.Material, item.World, view.Eye);
        End(view, camera3D, width, height);
    }

    private Camera3D Begin(in RenderView view)
    {
        ClearBackground(ToColor(view.SkyBottom));
        var camera3D = new Camera3D(view.Eye, view.Eye + view.Forward, view.Up, view.FieldOfView, CameraProjection.Perspective);
        SetLight(view);
        Rlgl.SetClipPlanes(view.NearClip, view.FarClip);
        BeginMode3D(camera3D);
        return camera3D;
    }

    // Opaque surfaces are drawn at once, see-through ones kept to be drawn over the sky.
    private void DrawOrKeep(EngineMesh mesh, EngineMaterial material, Matrix4x4 world, Vector3 eye)
    {
        if (material.IsTransparent)
            transparent.Add((mesh, material, world, Vector3.DistanceSquared(world.Translation, eye)));
        else
            DrawRenderer(mesh, material, world);
    }

    private void End(in RenderView view, Camera3D camera3D, int width, int height)
    {
        DrawSky(view, camera3D, width, height);
        transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (mesh, material, world, _) in transparent)
            DrawRenderer(mesh, material, world);
        EndMode3D();
    }

    // The sky gradient fills the view behind everything. Drawn after the opaque world at the far end of the view,
    // it shades only the pixels the world left empty instead of the whole window.
    private static void DrawSky(in RenderView sky, Camera3D view, int width, int height)
    {
        var forward = Vector3.Normalize(view.Target - view.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, view.Up));
        var up = Vector3.Cross(right, forward);
        var distance = sky.FarClip * SkyDepth;
        var halfHeight = distance * MathF.Tan(sky.FieldOfView * MathF.PI / 360f);
        var halfWidth = halfHeight * width / Math.Max(1, height);
        // A little past the edges, so rounding never leaves a seam.
        var centre = view.Position + forward * distance;
        var x = right * (halfWidth * 1.02f);
        var y = up * (halfHeight * 1.02f);
        // The colours run on past the window's edges as far as the quad does.
        var mid = (sky.SkyTop + sky.SkyBottom) / 2;
        var half = (sky.SkyTop - sky.SkyBottom) / 2 * 1.02f;
        var topEdge = ToColor(mid + half);
        var bottomEdge = ToColor(mid - half);

        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Vertex(centre - x + y, topEdge);
        Vertex(centre - x - y, bottomEdge);
        Vertex(centre + x - y, bottomEdge);
        Vertex(centre - x + y, topEdge);
        Vertex(centre + x - y, bottomEdge);
        Vertex(centre + x + y, topEdge);
        Rlgl.End();
        // Out before the see-through meshes, which blend over it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void SetLight(in RenderView view)
    {
        SetShaderValue(shader, locLightDir, view.LightDirection, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locLightColor, view.LightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locAmbient, view.Ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locViewPos, view.Eye, ShaderUniformDataType.Vec3);
    }

    private unsafe void DrawRenderer(EngineMesh mesh, EngineMaterial m, Matrix4x4 world)
    {
        var gpu = Upload(mesh);
        if (gpu == null)
            return;
        var texture = m.Texture != null ? textures.Get(m.Texture) ?? white : white;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(m.Color);
        SetShaderValue(shader, locUnlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        var uv = new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y);
        SetShaderValue(shader, locUvTransform, uv, ShaderUniformDataType.Vec4);

        // A mirroring transform turns the winding inside out; cull the other side for it.
        var mirrored = world.GetDeterminant() < 0f;
        if (mirrored)
            Rlgl.SetCullFace(0);
        // System.Numerics matrices are row-vector; raylib wants them transposed.
        DrawMesh(gpu.Value, material, Matrix4x4.Transpose(world));
        if (mirrored)
            Rlgl.SetCullFace(1);
    }

    private GpuMesh? Upload(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var entry))
        {
            entry.LastUsed = frame;
            if (entry.Version == mesh.Version)
                return entry.Empty ? null : entry.Mesh;
            if (!entry.Empty)
                UnloadMesh(entry.Mesh);
            meshes.Remove(mesh);
        }
        if (refused.Contains(mesh))
            return null;

        if (!IsWellFormed(mesh, out var problem))
        {
            refused.Add(mesh);
            DesktopLog.Warn($"Mesh '{mesh.Name}' is not drawn: {problem}.");
            return null;
        }
        entry = new Uploaded { Version = mesh.Version, LastUsed = frame, Empty = mesh.TriangleCount == 0 };
        if (!entry.Empty)
            entry.Mesh = Build(mesh);
        meshes[mesh] = entry;
        return entry.Empty ? null : entry.Mesh;
    }

    private static bool IsWellFormed(EngineMesh mesh, out string problem)
    {
        var n = mesh.VertexCount;
        foreach (var i in mesh.Indices)
        {
            if (i < 0 || i >= n)
            {
                problem = $"index {i} is outside its {n} vertices";
                return false;
            }
        }
        problem = "";
        return true;
    }

    // Indexed while the vertices fit raylib's 16-bit indices; a bigger mesh is unrolled into plain triangles.
    private static GpuMesh Build(EngineMesh mesh)
    {
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        var triangles = mesh.TriangleCount;
        var count = indexed ? mesh.VertexCount : triangles * 3;
        var g = new GpuMesh(count, triangles);
        g.AllocVertices();
        g.AllocNormals();
        g.AllocTexCoords();
        var colors = mesh.Colors;
        if (colors != null)
            g.AllocColors();
        if (indexed)
            g.AllocIndices();

        var v = g.VerticesAs<Vector3>();
        var nrm = g.NormalsAs<Vector3>();
        var uv = g.TexCoordsAs<Vector2>();
        var col = colors != null ? g.ColorsAs<Color>() : default;
        for (var k = 0; k < count; k++)
        {
            var i = indexed ? k : mesh.Indices[k];
            v[k] = mesh.Vertices[i];
            nrm[k] = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            uv[k] = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
            if (colors != null)
                col[k] = i < colors.Length ? ToColor(colors[i]) : Color.White;
        }
        if (indexed)
        {
            var idx = g.IndicesAs<ushort>();
            for (var k = 0; k < triangles * 3; k++)
                idx[k] = (ushort)mesh.Indices[k];
        }
        UploadMesh(ref g, false);
        return g;
    }

    private void DropUnused()
    {
        stale.Clear();
        foreach (var (mesh, entry) in meshes)
        {
            if (frame - entry.LastUsed > UnusedFramesBeforeUnload)
                stale.Add(mesh);
        }
        foreach (var mesh in stale)
        {
            if (meshes.Remove(mesh, out var entry) && !entry.Empty)
                UnloadMesh(entry.Mesh);
        }
    }

    public static Color ToColor(Vector4 c) => new(
        (int)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f),
        (int)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f),
        (int)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f),
        (int)MathF.Round(Math.Clamp(c.W, 0f, 1f) * 255f));

    public unsafe void Dispose()
    {
        foreach (var entry in meshes.Values)
        {
            if (!entry.Empty)
                UnloadMesh(entry.Mesh);
        }
        meshes.Clear();
        textures.Dispose();
        // The material's map texture is borrowed from the library; free only what the material owns.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        UnloadMaterial(material);
    }
}
