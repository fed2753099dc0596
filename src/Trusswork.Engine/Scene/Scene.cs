/*
 * Keeps a flat list of scene objects, roots and children alike, in the order they joined, and
 * answers searches by walking it from the front, so the earliest match wins. Objects enter through
 * Register when constructed or Adopt when a load carries them over, and leave through Unregister
 * when destroyed. RootObjects and Objects walk the live list, so adding or removing an object
 * during such a walk makes the next step throw.
 */
namespace Trusswork.Engine;

/// <summary>The objects of one loaded scene.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = [];

    internal Scene(string name, int buildIndex, EngineRuntime runtime)
    {
        Name = name;
        BuildIndex = buildIndex;
        Runtime = runtime;
    }

    /// <summary>The runtime this scene belongs to.</summary>
    public EngineRuntime Runtime { get; }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The camera the shell draws the 3D world through; null draws nothing in 3D.</summary>
    public Rendering.Camera? MainCamera { get; set; }

    public ReadOnlyListView<SceneObject> Objects => new(objects);

    internal void Register(SceneObject obj) => objects.Add(obj);

    internal void Unregister(SceneObject obj) => objects.Remove(obj);

    /// <summary>
    /// Redirects the object's Scene before listing it here, so its later destruction unregisters it
    /// from this scene and not the one it came from.
    /// </summary>
    internal void Adopt(SceneObject obj)
    {
        obj.Scene = this;
        objects.Add(obj);
    }

    public IEnumerable<SceneObject> RootObjects
    {
        get
        {
            foreach (var o in objects)
            {
                if (o.Transform.Parent == null)
                    yield return o;
            }
        }
    }

    /// <summary>The first component of type T on an object active in the hierarchy.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in objects)
        {
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            list.AddRange(o.GetComponents<T>());
        }
        return list;
    }

    public SceneObject? Find(string name)
    {
        foreach (var o in objects)
        {
            if (o.Name == name && o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
        {
            if (o.Tag == tag && o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    /// <summary>
    /// Only roots are tested: children share their root's fate, whatever keep would say of them.
    /// The walk needs a copy because each destruction shrinks the list, and the IsDestroyed test
    /// skips children already destroyed with their root, whose Parent is null by then.
    /// </summary>
    internal void DestroyAllExcept(Func<SceneObject, bool> keep)
    {
        foreach (var o in objects.ToArray())
        {
            if (!o.IsDestroyed && o.Transform.Parent == null && !keep(o))
                SceneObject.Destroy(o);
        }
    }
}
