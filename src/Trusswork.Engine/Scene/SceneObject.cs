/*
 * Ties a list of components and a Transform to one scene, and turns changes of the active state
 * into component callbacks. SetActive, and a change of parent reported by the Transform, both end
 * in PropagateActivation, which tells the object's own components first and then descends into the
 * children. The hierarchy itself lives in the Transform, so searches and activity checks go
 * through its Parent and Children. Destruction runs at once, children before parent, and ends by
 * unregistering from the scene.
 */
using System.Buffers;
using System.Numerics;

namespace Trusswork.Engine;

/// <summary>
/// A thing in a scene: a name, tag, layer, active flag, a transform and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    /// <summary>A new object at the root of <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        // Needs Scene to be set already, since the Transform's constructor takes its first stamp
        // from the scene's runtime.
        Transform = new Transform(this);
        Scene.Register(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Survives scene loads (set on objects created by <c>Singleton</c>-style lookups).</summary>
    public bool DontDestroyOnLoad { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Computed by climbing the parents on each read, so one inactive ancestor makes the whole
    /// branch read false. A destroyed object reads false whatever its own flag.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || !activeSelf)
                return false;
            var parent = Transform.Parent;
            return parent == null || parent.SceneObject.ActiveInHierarchy;
        }
    }

    public ReadOnlyListView<Component> Components => new(components);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
            return;
        // Under an inactive parent only the flag changes and no callback runs; the components hear
        // of it when the parent becomes active and the walk reaches this object.
        var parentActive = Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy;
        activeSelf = value;
        if (parentActive)
            PropagateActivation(value);
    }

    /// <summary>
    /// Called by Transform.SetParent when the move changed the effective state. An object switched
    /// off itself was inactive before and after, so it has nothing to pass on.
    /// </summary>
    internal void NotifyParentActivationChanged(bool nowActive)
    {
        if (activeSelf)
            PropagateActivation(nowActive);
    }

    // Runs on this object and on every child whose own flag lets the change through.
    private void PropagateActivation(bool nowActive)
    {
        // Components may add or remove components, and children, while waking; walk copies. The copies are
        // borrowed, since pooled objects come and go all through play.
        var count = components.Count;
        // Rent may return a longer array than asked for, so the loops below stop at the count and
        // not at the array's length.
        var copy = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (nowActive)
                    copy[i].OnHierarchyActivated();
                else
                    copy[i].OnHierarchyDeactivated();
            }
        }
        finally
        {
            // Cleared so that the shared pool does not keep destroyed components reachable.
            ArrayPool<Component>.Shared.Return(copy, clearArray: true);
        }

        // Read only after the components have run, so children they added or removed are accounted
        // for.
        var children = Transform.Children;
        var n = children.Count;
        var kids = ArrayPool<Transform>.Shared.Rent(n);
        for (var i = 0; i < n; i++)
            kids[i] = children[i];
        try
        {
            for (var i = 0; i < n; i++)
            {
                // The flag is read just before each descent, so a child that an earlier sibling's
                // callback switched off is skipped.
                if (kids[i].SceneObject.activeSelf)
                    kids[i].SceneObject.PropagateActivation(nowActive);
            }
        }
        finally
        {
            ArrayPool<Transform>.Shared.Return(kids, clearArray: true);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}"));
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Attaches and lists the component before waking it, so its activation callback can already
    /// reach SceneObject and find itself through GetComponent. On an inactive object the callback
    /// waits for the next activation.
    /// </summary>
    private void AttachComponent(Component c)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Attach(this);
        components.Add(c);
        if (ActiveInHierarchy)
            c.OnHierarchyActivated();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        return list;
    }

    /// <summary>
    /// Searches depth first: own components, then the first child's whole branch before the second
    /// child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null)
                return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one shared list, parents before their children. An inactive object ends its branch,
    /// since nothing below it can be active.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
                list.Add(t);
        }
        foreach (var child in Transform.Children)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts with this object itself and ignores the active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>Destroys the object, its children and their components now.</summary>
    public static void Destroy(SceneObject obj) => obj.DestroyNow();

    /// <summary>
    /// The order matters. Activity is read before anything is torn down, so components know whether
    /// they still have to be disabled. Children go first, and both walks use copies because a
    /// destroyed child detaches itself and a component callback may remove components. IsDestroyed
    /// is set only after the components' callbacks, which therefore still see the object's former
    /// state, and before SetParent, so that detaching raises no activation callbacks.
    /// </summary>
    private void DestroyNow()
    {
        if (IsDestroyed)
            return;
        var wasActive = ActiveInHierarchy;
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.DestroyNow();
        foreach (var c in components.ToArray())
            c.DestroyFromObject(wasActive);
        components.Clear();
        IsDestroyed = true;
        Transform.SetParent(null, false);
        Scene.Unregister(this);
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Name;
}
