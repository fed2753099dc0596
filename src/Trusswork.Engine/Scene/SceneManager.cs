namespace Trusswork.Engine;

/// <summary>A scene load in progress: progress runs 0..0.9 while loading and jumps to 1 when done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    internal int FramesLeft;
}

/// <summary>Scenes by build index (0 boot, 1 main), each composed in code by a registered builder.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> builders = [];
    private readonly EngineRuntime runtime;
    private SceneLoadOperation? pending;

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("Untitled", -1, runtime);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<Scene> build) => builders[buildIndex] = (name, build);

    public bool HasScene(int buildIndex) => builders.ContainsKey(buildIndex);

    /// <summary>Replaces the active scene now. Objects marked to survive loads move to the new scene.</summary>
    public Scene LoadScene(int buildIndex)
    {
        if (!builders.TryGetValue(buildIndex, out var entry))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        var old = ActiveScene;
        old.DestroyAllExcept(o => o.DontDestroyOnLoad);
        old.IsLoaded = false;
        var scene = new Scene(entry.Name, buildIndex, runtime);
        foreach (var survivor in old.Objects.ToArray())
            scene.Adopt(survivor);
        ActiveScene = scene;
        entry.Build(scene);
        runtime.Log.Info($"Scene '{entry.Name}' ({buildIndex}) loaded.");
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads over a few frames; the swap happens at the end of a frame.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!builders.ContainsKey(buildIndex))
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        pending = new SceneLoadOperation(buildIndex) { FramesLeft = 3 };
        return pending;
    }

    internal void EndOfFrame()
    {
        if (pending == null)
            return;
        var op = pending;
        op.FramesLeft--;
        op.Progress = Math.Min(0.9f, 0.9f * (3 - op.FramesLeft) / 3f);
        if (op.FramesLeft > 0)
            return;
        pending = null;
        LoadScene(op.BuildIndex);
        op.Progress = 1f;
        op.IsDone = true;
    }
}
