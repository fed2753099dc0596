using System.Numerics;

namespace Trusswork.Engine.Tests.Runtime;

public sealed class FrameAllocationTests
{
    /// <summary>Each frame walks what the game walks, and switches a pooled object off and on again as pools do.</summary>
    private sealed class Walker : Behaviour
    {
        public SceneObject pooled = null!;
        public int seen;
        private Action? tick;

        protected internal override void Update()
        {
            foreach (var c in SceneObject.Components)
                seen += c.IsDestroyed ? 0 : 1;
            foreach (var child in Transform.Children)
                seen += child.SceneObject.ActiveSelf ? 1 : 0;
            foreach (var o in SceneObject.Scene.Objects)
                seen += o.ActiveInHierarchy ? 1 : 0;
            foreach (var t in Runtime.Input.Touches)
                seen += (int)t.Phase;
            pooled.SetActive(false);
            pooled.SetActive(true);
            // Kept in a field because turning an instance method into a delegate allocates each
            // time it is done.
            tick ??= Tick;
            Invoke(tick, 1f);
            CancelInvoke(tick);
        }

        private void Tick() => seen++;
    }

    [Fact]
    public void Steady_frames_that_walk_the_scene_and_recycle_an_object_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root", host.Scene);
        var walker = root.AddComponent<Walker>();
        for (var i = 0; i < 8; i++)
            new SceneObject($"Child {i}", host.Scene).Transform.SetParent(root.Transform, false);
        var pooled = new SceneObject("Pooled", host.Scene);
        pooled.Transform.SetParent(root.Transform, false);
        for (var i = 0; i < 3; i++)
            new SceneObject($"Part {i}", host.Scene).Transform.SetParent(pooled.Transform, false);
        walker.pooled = pooled;
        host.TouchDown(new Vector2(100, 100));
        host.Frames(30);

        // The .NET runtime's own tiering of freshly compiled methods may allocate a few hundred bytes on the thread that
        // calls them, once, at a moment its timer picks; a frame that allocates does so in every window.
        var windows = new List<long>();
        for (var w = 0; w < 5 && (windows.Count == 0 || windows[^1] != 0); w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frames(120);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(walker.seen > 0);
        Assert.True(windows[^1] == 0, $"bytes allocated in each window of 120 frames: {string.Join(", ", windows)}");
    }
}
