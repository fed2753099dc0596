namespace Trusswork.Engine.Physics;

/// <summary>
/// Base of the physics components: a component is live while it is enabled, not destroyed and its object
/// is active in the hierarchy. Going live creates its part of the simulation; going dead removes it, so
/// pooled objects can be switched off and reused.
/// </summary>
public abstract class PhysicsComponent : Component
{
    private bool enabled = true;
    private int physicsId;

    // Stable for the life of the component: pair exclusions survive a body being rebuilt. Taken from the runtime
    // on first use, as a component is made before it is attached.
    internal int PhysicsId => physicsId != 0 ? physicsId : physicsId = Runtime.NextPhysicsId();

    internal bool IsLive { get; private set; }

    /// <summary>The world this component's simulation part lives in while live.</summary>
    internal PhysicsWorld? World { get; private set; }

    private protected bool EnabledFlag
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Refresh();
        }
    }

    internal override void OnHierarchyActivated() => Refresh();

    internal override void OnHierarchyDeactivated() => Refresh();

    internal override void DestroyFromObject(bool wasActive)
    {
        base.DestroyFromObject(wasActive);
        Refresh();
    }

    /// <summary>
    /// Brings the component live now if it should be. While an object is being activated, a behaviour's OnEnable can
    /// run before this component has heard of the activation; its calls must still find the body.
    /// </summary>
    private protected void EnsureLive()
    {
        if (!IsLive)
            Refresh();
    }

    private void Refresh()
    {
        var want = enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;
        if (want == IsLive)
            return;
        IsLive = want;
        if (want)
        {
            World = Runtime.Physics;
            GoLive(World);
        }
        else if (World != null)
        {
            GoDead(World);
            World = null;
        }
    }

    private protected abstract void GoLive(PhysicsWorld world);
    private protected abstract void GoDead(PhysicsWorld world);
}
