using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;

namespace Trusswork.Game.Structure;

/// <summary>
/// A fixed attach point of the level, fixed in the world or riding on a level body through a fixed joint.
/// It registers itself each time it is enabled, which is each time the level takes it from the pool.
/// </summary>
public sealed class AnchorPoint : PointBase
{
    /// <summary>The anchor's normal look, on a child object.</summary>
    public MeshRenderer? _renderer;

    /// <summary>The look shown when the anchor is a bare point.</summary>
    public SceneObject? onlyPoint;

    /// <summary>The marker shown while the anchor is not drawable.</summary>
    public SceneObject? undrawPoint;

    public bool isDrawable = true;

    /// <summary>The joint to the level body the anchor rides on; made on first need and kept.</summary>
    public FixedJoint? fixedJoint;

    public AnchorPoint() => isAnchorPoint = true;

    protected override void OnEnable()
    {
        StructureLayers.EnsureStructureCollisions(Runtime.Physics);
        index = Game.PointsManager.AddPoint(this);
        if (fixedJoint != null)
            Disconnect();
    }

    public void SetOnlyPoint(bool value)
    {
        _renderer?.SceneObject.SetActive(!value);
        onlyPoint?.SetActive(value);
    }

    public void SetDrawable(bool value)
    {
        isDrawable = value;
        undrawPoint?.SetActive(!value);
    }

    /// <summary>Fixes the anchor to <paramref name="baseObj"/>'s body, or in the world when there is none.</summary>
    public void ConnectToBaseObj(SceneObject? baseObj, bool isDrawable, bool isOnlyPoint)
    {
        SetDrawable(isDrawable);
        SetOnlyPoint(isOnlyPoint);
        fixedJoint ??= SceneObject.AddComponent<FixedJoint>();
        var baseBody = baseObj?.GetComponent<Rigidbody>();
        if (baseObj != null && baseBody == null)
            Log.Warn($"Anchor point '{Name}': base object '{baseObj.Name}' has no body; the anchor is fixed in the world.");
        if (baseBody == null)
        {
            rbd.IsKinematic = true;
            Disconnect();
            return;
        }
        rbd.IsKinematic = false;
        rbd.Velocity = Vector3.Zero;
        rbd.AngularVelocity = Vector3.Zero;
        // Rebuilt from the poses of the moment it is switched on.
        fixedJoint.Enabled = false;
        fixedJoint.ConnectedBody = baseBody;
        fixedJoint.Enabled = true;
    }

    // A joint without a connected body would weld to the world; an anchor fixed in the world is kinematic instead.
    private void Disconnect()
    {
        fixedJoint!.ConnectedBody = null;
        fixedJoint.Enabled = false;
    }
}
