namespace Trusswork.Engine;

/// <summary>
/// State attached to a scene object. Plain components (colliders, renderers, UI rectangles) only hold data;
/// <see cref="Behaviour"/> adds the lifecycle.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; private set; }

    /// <summary>The scene this component's object is in.</summary>
    public Scene Scene => SceneObject.Scene;

    /// <summary>The runtime this component lives in.</summary>
    protected EngineRuntime Runtime => SceneObject.Scene.Runtime;

    /// <summary>The log of the runtime this component lives in.</summary>
    protected Log Log => SceneObject.Scene.Runtime.Log;

    internal void Attach(SceneObject owner) => sceneObject = owner;

    internal virtual void OnHierarchyActivated() { }
    internal virtual void OnHierarchyDeactivated() { }

    internal virtual void DestroyFromObject(bool wasActive) => IsDestroyed = true;

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Removes this component from its object (the object stays).</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed)
            return;
        var owner = SceneObject;
        DestroyFromObject(owner.ActiveInHierarchy);
        owner.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
}
