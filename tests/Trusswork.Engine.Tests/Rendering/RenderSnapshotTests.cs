/*
 * Checks what RenderSnapshot.Take copies out of a scene and how RenderView settles light and field
 * of view. The constructor loads an empty scene, AddCamera and AddBox fill it, and a test takes a
 * snapshot and compares it with the live objects. MeshCopies is handed in by the caller, so
 * whether mesh copies are reused depends on passing the same instance again.
 */
using System.Numerics;
using Trusswork.Engine.Rendering;

namespace Trusswork.Engine.Tests.Rendering;

public sealed class RenderSnapshotTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Engine.Scene scene;

    public RenderSnapshotTests()
    {
        // The scene has to be registered before it can be loaded by its number. Its build callback
        // is empty, so a snapshot holds only what a test adds.
        host.Runtime.Scenes.Register(0, "World", _ => { });
        scene = host.Runtime.Scenes.LoadScene(0);
    }

    public void Dispose() => host.Dispose();

    private Camera AddCamera()
    {
        var obj = new SceneObject("Camera", host.Scene);
        obj.Transform.Position = new Vector3(0, 2, -10);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        // Take looks for the scene's main camera, so adding the component alone is not what these
        // tests rely on.
        scene.MainCamera = camera;
        return camera;
    }

    /// <summary>
    /// Without a mesh argument the box gets one of its own, so changing one box leaves the others
    /// alone. The material carries the box's name, by which tests recognise it in a snapshot.
    /// </summary>
    private MeshRenderer AddBox(string name, Vector3 at, Mesh? mesh = null)
    {
        var obj = new SceneObject(name, host.Scene);
        obj.Transform.Position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Mesh.Box(Vector3.One);
        r.Material = new Material(name) { Color = new Vector4(1, 0, 0, 1) };
        return r;
    }

    [Fact]
    public void A_snapshot_keeps_what_was_shown_when_the_scene_changes_afterwards()
    {
        AddCamera();
        var box = AddBox("box", new Vector3(1, 0, 0));
        var triangles = box.Mesh!.TriangleCount;

        var snapshot = RenderSnapshot.Take(scene, new MeshCopies())!;
        // Mesh, material and transform are all changed in place. A snapshot that held references
        // to them would show the new state below.
        box.Mesh.Clear();
        box.Material!.Color = Vector4.One;
        box.Transform.Position = new Vector3(5, 5, 5);

        var item = Assert.Single(snapshot.Items);
        Assert.Equal(triangles, item.Mesh.TriangleCount);
        Assert.Equal(new Vector4(1, 0, 0, 1), item.Material.Color);
        Assert.Equal(new Vector3(1, 0, 0), item.World.Translation);
        Assert.Equal(new Vector3(0, 2, -10), snapshot.View.Eye);
    }

    [Fact]
    public void Hidden_renderers_and_empty_meshes_are_left_out()
    {
        AddCamera();
        AddBox("shown", Vector3.Zero);
        AddBox("inactive", Vector3.Zero).SceneObject.SetActive(false);
        AddBox("disabled", Vector3.Zero).Enabled = false;
        AddBox("empty", Vector3.Zero, new Mesh("nothing"));
        var parent = new SceneObject("off", host.Scene);
        // This box is active itself; only its parent, switched off after the attachment, hides it.
        AddBox("under an inactive parent", Vector3.Zero).Transform.SetParent(parent.Transform);
        parent.SetActive(false);

        var snapshot = RenderSnapshot.Take(scene, new MeshCopies())!;

        Assert.Equal(["shown"], snapshot.Items.Select(i => i.Material.Name));
    }

    [Fact]
    public void A_scene_without_an_active_camera_gives_no_snapshot()
    {
        AddBox("box", Vector3.Zero);
        Assert.Null(RenderSnapshot.Take(scene, new MeshCopies()));
        // The camera is still the scene's main camera here, but its object is inactive, which must
        // count the same as having none.
        AddCamera().SceneObject.SetActive(false);
        Assert.Null(RenderSnapshot.Take(scene, new MeshCopies()));
    }

    [Fact]
    public void A_mesh_unchanged_between_snapshots_is_copied_once_and_a_changed_one_again()
    {
        AddCamera();
        var backdrop = AddBox("backdrop", Vector3.Zero);
        var beam = AddBox("beam", Vector3.Zero);
        var copies = new MeshCopies();

        var first = RenderSnapshot.Take(scene, copies)!;
        // The mesh object stays the same and only its contents change, so the cache cannot go by
        // object identity alone.
        beam.Mesh!.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [], [0, 1, 2]);
        var second = RenderSnapshot.Take(scene, copies)!;

        Assert.Same(first.Items[0].Mesh, second.Items[0].Mesh);
        Assert.NotSame(first.Items[1].Mesh, second.Items[1].Mesh);
        Assert.Equal(1, second.Items[1].Mesh.TriangleCount);
        // One copy of the backdrop and two of the beam: the beam's earlier copy still counts after
        // the second snapshot.
        Assert.Equal(3, copies.Count);
        // Even a mesh that never changes is copied, not passed through, so later edits cannot
        // reach a snapshot already taken.
        Assert.NotSame(backdrop.Mesh, first.Items[0].Mesh);
    }

    [Fact]
    public void The_view_is_lit_by_an_active_sun_and_otherwise_by_the_camera()
    {
        var camera = AddCamera();
        // Given a length of 2 on purpose: the view is expected to return it as a unit vector.
        camera.LightDirection = new Vector3(0, -2, 0);
        var sunObject = new SceneObject("Sun", host.Scene);
        // The sun stands at the origin, so looking at (1, 0, 0) makes it shine along +X.
        sunObject.Transform.LookAt(new Vector3(1, 0, 0));
        var sun = sunObject.AddComponent<Light>();
        sun.Color = new Vector3(1, 0.5f, 0.25f);
        sun.Intensity = 2f;

        var lit = RenderView.Of(camera, sun);
        // The disabled sun is still passed in. The view must fall back to the camera's direction
        // and the default colour by itself.
        sun.Enabled = false;
        var unlit = RenderView.Of(camera, sun);

        AssertClose(Vector3.UnitX, lit.LightDirection);
        // Colour times intensity: (1, 0.5, 0.25) * 2.
        AssertClose(new Vector3(2, 1, 0.5f), lit.LightColor);
        AssertClose(-Vector3.UnitY, unlit.LightDirection);
        Assert.Equal(Light.DefaultColor, unlit.LightColor);
    }

    [Theory]
    [InlineData(0.5625f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(2f, 0.5f)]
    public void A_reframed_view_shows_as_much_across_in_a_picture_of_another_shape(float from, float to)
    {
        var view = RenderView.Of(AddCamera(), null);

        var reframed = view.Reframed(from, to);

        // Pi / 360 turns a full angle in degrees into half of it in radians. The tangent is half
        // the height seen at distance 1, and the aspect makes it half the width. From aspect 1 to
        // 2 a 60 degree view must narrow to about 32.2, since 0.577 * 1 = 0.289 * 2.
        float HalfWidth(RenderView v, float aspect) => MathF.Tan(v.FieldOfView * MathF.PI / 360f) * aspect;
        Assert.Equal(HalfWidth(view, from), HalfWidth(reframed, to), 4);
        Assert.Equal(view.Eye, reframed.Eye);
    }

    /// <summary>
    /// Compares to three decimals, as directions that went through a rotation carry rounding
    /// errors.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
