using System.Collections;

namespace Trusswork.Engine;

/// <summary>
/// A component with a lifecycle: <see cref="Awake"/> when first active, <see cref="OnEnable"/>,
/// <see cref="Start"/> before its first update, <see cref="Update"/> and <see cref="LateUpdate"/> each frame,
/// <see cref="OnDisable"/>, and <see cref="OnDestroy"/>. It owns its timed calls and routines.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private bool awoken;
    internal bool started;
    internal bool registered;
    internal readonly List<Routine> routines = [];

    /// <summary>True while the behaviour is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
                return;
            enabled = value;
            if (!awoken || !SceneObject.ActiveInHierarchy)
                return;
            if (value)
                DoEnable();
            else
                DoDisable();
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal override void OnHierarchyActivated()
    {
        if (!awoken)
        {
            awoken = true;
            Awake();
            if (IsDestroyed || !SceneObject.ActiveInHierarchy)
                return;
        }
        if (enabled)
            DoEnable();
    }

    internal override void OnHierarchyDeactivated()
    {
        if (awoken && enabled)
            DoDisable();
        // Deactivating an object stops its routines, as disabling the behaviour alone does not.
        StopAllCoroutines();
    }

    private void DoEnable()
    {
        Runtime.Scheduler.RegisterBehaviour(this);
        OnEnable();
    }

    private void DoDisable()
    {
        Runtime.Scheduler.UnregisterBehaviour(this);
        OnDisable();
    }

    internal override void DestroyFromObject(bool wasActive)
    {
        if (IsDestroyed)
            return;
        if (wasActive && awoken && enabled)
            DoDisable();
        StopAllCoroutines();
        CancelInvoke();
        MarkDestroyed();
        if (awoken)
            OnDestroy();
    }

    // ---- timed calls ----

    /// <summary>Runs <paramref name="method"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(Action method, float delay) => Runtime.Scheduler.AddTimedCall(this, method, delay, -1f);

    /// <summary>Runs <paramref name="method"/> after <paramref name="delay"/>, then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(Action method, float delay, float rate) => Runtime.Scheduler.AddTimedCall(this, method, delay, Math.Max(rate, 1e-4f));

    /// <summary>Cancels every pending timed call of this behaviour.</summary>
    public void CancelInvoke() => Runtime.Scheduler.CancelTimedCalls(this, null);

    /// <summary>Cancels the pending timed calls of this behaviour that run <paramref name="method"/>.</summary>
    public void CancelInvoke(Action method) => Runtime.Scheduler.CancelTimedCalls(this, method);

    public bool IsInvoking() => Runtime.Scheduler.HasTimedCall(this, null);
    public bool IsInvoking(Action method) => Runtime.Scheduler.HasTimedCall(this, method);

    // ---- routines ----

    /// <summary>Starts a routine advanced once per frame. Refused (null) on an inactive object.</summary>
    public Routine? StartCoroutine(IEnumerator routine)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warn($"Routine not started: '{Name}' is inactive.");
            return null;
        }
        var r = new Routine(this, routine);
        routines.Add(r);
        Runtime.Scheduler.AddRoutine(r);
        return r;
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine == null)
            return;
        routine.Stop();
        routines.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        foreach (var r in routines)
            r.Stop();
        routines.Clear();
    }

    internal void RoutineFinished(Routine r) => routines.Remove(r);
}
