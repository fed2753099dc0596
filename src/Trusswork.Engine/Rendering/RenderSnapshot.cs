using System.Numerics;

namespace Trusswork.Engine.Rendering;

/// <summary>Where a picture of the world is taken from and how it is lit.</summary>
/// <param name="LightDirection">The direction the sunlight travels.</param>
public readonly record struct RenderView(
    Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView, float NearClip, float FarClip,
    Vector4 SkyTop, Vector4 SkyBottom, Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient)
{
    /// <summary>The view through <paramref name="camera"/>, lit by <paramref name="sun"/> when it shines, else by the camera's own light.</summary>
    public static RenderView Of(Camera camera, Light? sun)
    {
        var direction = camera.LightDirection;
        var color = Light.DefaultColor;
        var ambient = Light.DefaultAmbient;
        if (sun is { Enabled: true })
        {
            direction = sun.Direction;
            color = sun.Color * sun.Intensity;
            ambient = sun.Ambient;
        }
        if (direction.LengthSquared() < 1e-12f)
            direction = -Vector3.UnitY;
        var t = camera.Transform;
        return new RenderView(t.Position, t.Forward, t.Up, camera.FieldOfView, camera.NearClip, camera.FarClip,
            camera.BackgroundTop, camera.BackgroundBottom, Vector3.Normalize(direction), color, ambient);
    }

    /// <summary>
    /// The same view for a picture of another shape: as much of the world across, more or less of it up and down.
    /// </summary>
    /// <param name="fromAspect">Width over height of the screen the view was framed for.</param>
    /// <param name="toAspect">Width over height of the picture.</param>
    public RenderView Reframed(float fromAspect, float toAspect)
    {
        if (fromAspect <= 0 || toAspect <= 0)
            return this;
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f) * fromAspect / toAspect;
        return this with { FieldOfView = 2f * MathF.Atan(tan) * 180f / MathF.PI };
    }
}

/// <summary>One thing to draw: a mesh in a material at a place in the world.</summary>
public readonly record struct RenderItem(Mesh Mesh, Material Material, Matrix4x4 World);

/// <summary>
/// A still copy of what a scene showed at one moment, through its main camera: the view and every visible mesh with
/// its material and place, copied so the scene may change or go away afterwards. The desktop program draws it as
/// it draws a live scene.
/// </summary>
public sealed class RenderSnapshot
{
    private RenderSnapshot(RenderView view, IReadOnlyList<RenderItem> items)
    {
        View = view;
        Items = items;
    }

    public RenderView View { get; }

    /// <summary>In the scene's order, the order a live scene is drawn in.</summary>
    public IReadOnlyList<RenderItem> Items { get; }

    /// <summary>
    /// The scene as it shows now; null when it has no active main camera. Meshes are copied through
    /// <paramref name="copies"/>, so a mesh several snapshots show unchanged (a backdrop) is kept once.
    /// </summary>
    public static RenderSnapshot? Take(Scene scene, MeshCopies copies)
    {
        var camera = scene.MainCamera;
        if (camera == null || camera.IsDestroyed || !camera.SceneObject.ActiveInHierarchy)
            return null;
        var items = new List<RenderItem>();
        foreach (var obj in scene.Objects)
        {
            if (!obj.ActiveInHierarchy)
                continue;
            foreach (var component in obj.Components)
            {
                if (component is MeshRenderer r && r.IsVisible && r.Mesh!.TriangleCount > 0)
                    items.Add(new RenderItem(copies.Of(r.Mesh), new Material(r.Material!), obj.Transform.LocalToWorld));
            }
        }
        return new RenderSnapshot(RenderView.Of(camera, scene.FindObjectOfType<Light>()), items);
    }

    /// <summary>The same picture seen through another view.</summary>
    public RenderSnapshot With(RenderView view) => new(view, Items);
}

/// <summary>Copies of meshes, one for each mesh and version, shared by the snapshots taken with it.</summary>
public sealed class MeshCopies
{
    private readonly Dictionary<Mesh, (int Version, Mesh Copy)> copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes copied so far (a mesh changed between two snapshots counts again).</summary>
    public int Count { get; private set; }

    public Mesh Of(Mesh mesh)
    {
        if (copies.TryGetValue(mesh, out var known) && known.Version == mesh.Version)
            return known.Copy;
        var copy = new Mesh(mesh.Name);
        copy.SetData([.. mesh.Vertices], [.. mesh.Normals], [.. mesh.Uvs], [.. mesh.Indices],
            mesh.Colors is { } colors ? [.. colors] : null);
        copies[mesh] = (mesh.Version, copy);
        Count++;
        return copy;
    }
}
