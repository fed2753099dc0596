using Trusswork.Engine;

namespace Trusswork.Game.Core;

/// <summary>
/// Base of every controller: <c>T.Instance</c> is the scene's T, found on first use or created on a
/// new scene object. Never null.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    // One lock per T: a lookup of one controller never waits for another's.
    private static readonly object lockObj = new();
    private static T? _Instance;

    static Singleton() => SingletonCaches.Register(ClearCache);

    public static T Instance
    {
        get
        {
            lock (lockObj)
            {
                if (!IsUsable(_Instance))
                    _Instance = EngineRuntime.Current.Scenes.ActiveScene.FindObjectOfType<T>() ?? Create();
                return _Instance!;
            }
        }
    }

    /// <summary>True when a live T is cached or present in the scene; never creates one.</summary>
    public static bool Exists
    {
        get
        {
            lock (lockObj)
                return IsUsable(_Instance) || EngineRuntime.Current.Scenes.ActiveScene.FindObjectOfType<T>() != null;
        }
    }

    // A cached component of a destroyed object, or of a runtime that has since been replaced, is stale.
    private static bool IsUsable(T? cached) =>
        cached is { IsDestroyed: false } && cached.SceneObject.Scene == EngineRuntime.Current.Scenes.ActiveScene;

    private static T Create()
    {
        var owner = new SceneObject(typeof(T).Name) { DontDestroyOnLoad = true };
        // Cache before Awake runs, so an Awake that asks for Instance gets this one and not a second.
        owner.SetActive(false);
        var created = owner.AddComponent<T>();
        _Instance = created;
        owner.SetActive(true);
        return created;
    }

    private static void ClearCache()
    {
        lock (lockObj)
            _Instance = null;
    }
}

/// <summary>Lets tests forget every cached controller between cases.</summary>
internal static class SingletonCaches
{
    private static readonly List<Action> clears = [];

    internal static void Register(Action clear)
    {
        lock (clears)
            clears.Add(clear);
    }

    internal static void ClearAll()
    {
        lock (clears)
        {
            foreach (var clear in clears)
                clear();
        }
    }
}
