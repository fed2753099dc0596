using System.Numerics;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>
/// A pool of beams of one type. A beam held by the undo list (<see cref="BridgeBeam.isInUndo"/>) is never handed
/// out, so undoing a deletion always finds its beam as it was left.
/// </summary>
public sealed class BeamPooler
{
    /// <summary>Every beam this pool created, in creation order.</summary>
    public readonly List<BridgeBeam> instances = [];

    /// <summary>Builds a fresh beam of this pool's type.</summary>
    public readonly Func<BridgeBeam> _template;

    /// <summary>The current material of this beam type, given to every beam the pool hands out.</summary>
    public Material instMaterial;

    public BeamPooler(Func<BridgeBeam> template, Material material)
    {
        _template = template;
        instMaterial = material;
    }

    /// <summary>A beam at <paramref name="pos"/> with no rotation, wearing the pool's material.</summary>
    public BridgeBeam GetInstance(Vector3 pos)
    {
        foreach (var b in instances)
        {
            if (b.IsDestroyed || b.SceneObject.ActiveInHierarchy || b.isInUndo)
                continue;
            b.Transform.Position = pos;
            b.Transform.Rotation = Quaternion.Identity;
            b.SceneObject.SetActive(true);
            b.SetBeamMaterial(instMaterial);
            return b;
        }
        var created = _template();
        created.Transform.SetParent(null, false);
        created.Transform.Position = pos;
        created.Transform.Rotation = Quaternion.Identity;
        created.SetBeamMaterial(instMaterial);
        instances.Add(created);
        return created;
    }

    /// <summary>Makes <paramref name="material"/> current and puts it on every beam of the pool, in use or not.</summary>
    public void ChangeMaterial(Material material)
    {
        instMaterial = material;
        foreach (var b in instances)
        {
            if (!b.IsDestroyed)
                b.SetBeamMaterial(material);
        }
    }

    /// <summary>Gives the new power to every active beam; the others get it when they are fetched.</summary>
    public void ChangePower(int power)
    {
        foreach (var b in instances)
        {
            if (!b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
                b.SetBeamPower(power);
        }
    }

    /// <summary>Deactivates every active beam and releases it from undo; inactive beams keep their undo mark.</summary>
    public void DisableAll()
    {
        foreach (var b in instances)
        {
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
                continue;
            b.SceneObject.SetActive(false);
            b.isInUndo = false;
        }
    }
}
