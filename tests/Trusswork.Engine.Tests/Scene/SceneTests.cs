/*
 * Tests scene loading, transform parenting and destruction against a headless runtime that each
 * test gets fresh and disposes afterwards. Scenes are registered as a build index, a name and a
 * callback that fills the new scene, then loaded at once or over several frames. Objects are
 * placed in the host's current scene, so a test that switches scenes must register and load the
 * first one before adding its own objects. The Marker component records its destroy callback,
 * which lets a test see that teardown reached components and not just scene lookups.
 */
using System.Numerics;

namespace Trusswork.Engine.Tests.Scene;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Marker : Behaviour
    {
        public bool Destroyed;
        protected override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_survivors()
    {
        // Records which builder ran and in what order, so a scene built twice or skipped would
        // show up in the comparison with [0, 1].
        var built = new List<int>();
        host.Runtime.Scenes.Register(0, "Boot", s => { built.Add(0); new SceneObject("boot object", s); });
        host.Runtime.Scenes.Register(1, "Main", s => { built.Add(1); new SceneObject("main object", s); });
        host.Runtime.Scenes.LoadScene(0);
        var doomed = new SceneObject("doomed", host.Scene).AddComponent<Marker>();
        var keeper = new SceneObject("keeper", host.Scene);
        keeper.DontDestroyOnLoad = true;
        var keeperChild = new SceneObject("keeper child", host.Scene);
        // The child is not marked to survive itself; it must be carried into the new scene through
        // its parent.
        keeperChild.Transform.SetParent(keeper.Transform);

        var scene = host.Runtime.Scenes.LoadScene(1);

        Assert.True(doomed.Destroyed);
        Assert.Equal([0, 1], built);
        Assert.Equal(1, scene.BuildIndex);
        Assert.Same(scene, keeper.Scene);
        Assert.Same(scene, keeperChild.Scene);
        Assert.NotNull(scene.Find("main object"));
        Assert.Null(scene.Find("boot object"));
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_swaps_at_the_end_of_a_frame()
    {
        host.Runtime.Scenes.Register(0, "Boot", _ => { });
        host.Runtime.Scenes.Register(1, "Main", _ => new SceneObject("main object", host.Scene));
        host.Runtime.Scenes.LoadScene(0);
        var op = host.Runtime.Scenes.LoadSceneAsync(1);
        var seen = new List<float>();
        while (!op.IsDone)
        {
            // Checked before each frame: while the operation is unfinished, the old scene must
            // stay the active one.
            Assert.Equal(0, host.Runtime.Scenes.ActiveScene.BuildIndex);
            host.Frame();
            seen.Add(op.Progress);
        }
        Assert.Equal(1f, seen[^1]);
        // Leaves out the last sample, which is taken after the swap and must be exactly 1; the
        // samples before it may not pass 0.9.
        Assert.True(seen.Take(seen.Count - 1).All(p => p <= 0.9f));
        Assert.Equal(1, host.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void World_pose_composes_through_parents_and_survives_reparenting()
    {
        var parent = new SceneObject("p", host.Scene);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Transform.FromEuler(new Vector3(0, 90, 0));
        var child = new SceneObject("c", host.Scene);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // One unit along the parent's +Z, which the yaw turns into (1, 0, 0); added to the
        // parent's (10, 0, 0) this gives the world position (11, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 degrees turns +Z into +X.
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        // Without the second argument the world pose is kept, so position and yaw must read the
        // same once the parent is gone.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(11, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 90, 0), child.Transform.EulerAngles);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_their_components()
    {
        var parent = new SceneObject("p", host.Scene);
        var child = new SceneObject("c", host.Scene);
        child.Transform.SetParent(parent.Transform);
        var m = child.AddComponent<Marker>();
        SceneObject.Destroy(parent);
        // No frame is run in between: destruction must be visible as soon as the call returns.
        Assert.True(child.IsDestroyed);
        Assert.True(m.Destroyed);
        Assert.Null(host.Runtime.Scenes.ActiveScene.Find("c"));
    }

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, since composed rotations leave small
    /// rounding errors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
