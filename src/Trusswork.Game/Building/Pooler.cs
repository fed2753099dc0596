using System.Numerics;
using Trusswork.Engine;

namespace Trusswork.Game.Building;

/// <summary>
/// A pool of scene objects of one template. Instances are never destroyed: a user gives one back by
/// deactivating it, and the next fetch reuses the first inactive instance in creation order.
/// </summary>
public sealed class Pooler
{
    /// <summary>Every instance this pool created, in creation order.</summary>
    public readonly List<SceneObject> instances = [];

    /// <summary>Builds a fresh instance.</summary>
    public readonly Func<SceneObject> _template;

    /// <summary>Default parent of new instances.</summary>
    public Transform? _parent;

    public Pooler(Func<SceneObject> template, Transform? parent = null)
    {
        _template = template;
        _parent = parent;
    }

    /// <summary>
    /// An instance at world position <paramref name="pos"/> with Euler angles <paramref name="rot"/> (degrees).
    /// <paramref name="parent"/> is used only for a new instance; a reused one keeps its parent.
    /// </summary>
    public SceneObject GetInstance(Vector3 pos, Vector3 rot, Transform? parent = null)
    {
        var rotation = Transform.FromEuler(rot);
        var free = FirstFree();
        if (free != null)
        {
            free.Transform.Position = pos;
            free.Transform.Rotation = rotation;
            free.SetActive(true);
            return free;
        }
        return Create(pos, rotation, parent);
    }

    /// <summary>As <see cref="GetInstance(Vector3, Vector3, Transform?)"/>, position only: a reused instance keeps its rotation.</summary>
    public SceneObject GetInstance(Vector3 pos, Transform? parent = null)
    {
        var free = FirstFree();
        if (free != null)
        {
            free.Transform.Position = pos;
            free.SetActive(true);
            return free;
        }
        return Create(pos, Quaternion.Identity, parent);
    }

    public void DisableAll()
    {
        foreach (var obj in instances)
        {
            if (!obj.IsDestroyed)
                obj.SetActive(false);
        }
    }

    /// <summary>Forgets every instance without deactivating or destroying it.</summary>
    public void Clear() => instances.Clear();

    private SceneObject? FirstFree()
    {
        foreach (var obj in instances)
        {
            // A destroyed entry is skipped and stays in the list.
            if (!obj.IsDestroyed && !obj.ActiveInHierarchy)
                return obj;
        }
        return null;
    }

    private SceneObject Create(Vector3 pos, Quaternion rotation, Transform? parent)
    {
        var obj = _template();
        var p = parent ?? _parent;
        if (p != null)
            obj.Transform.SetParent(p, false);
        obj.Transform.Position = pos;
        obj.Transform.Rotation = rotation;
        instances.Add(obj);
        // A template may hand its instance over inactive, so that it wakes where it is put, as a reused one does.
        obj.SetActive(true);
        return obj;
    }
}
