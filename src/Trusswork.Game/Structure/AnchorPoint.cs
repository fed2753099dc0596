using Trusswork.Engine;

namespace Trusswork.Game.Structure;

/// <summary>
/// A fixed attach point of the level, fixed in the world or riding on a level body. It registers itself
/// each time it is enabled, which is each time the level takes it from the pool.
/// </summary>
public sealed class AnchorPoint : PointBase
{
    /// <summary>The anchor's normal look.</summary>
    public SceneObject? _renderer;

    /// <summary>The look shown when the anchor is a bare point.</summary>
    public SceneObject? onlyPoint;

    /// <summary>The marker shown while the anchor is not drawable.</summary>
    public SceneObject? undrawPoint;

    public bool isDrawable = true;

    public AnchorPoint() => isAnchorPoint = true;

    protected override void OnEnable()
    {
        index = PointsManager.Instance.AddPoint(this);
    }

    public void SetOnlyPoint(bool value)
    {
        _renderer?.SetActive(!value);
        onlyPoint?.SetActive(value);
    }

    public void SetDrawable(bool value)
    {
        isDrawable = value;
        undrawPoint?.SetActive(!value);
    }

    public void ConnectToBaseObj(SceneObject? baseObj, bool isDrawable, bool isOnlyPoint)
    {
        SetDrawable(isDrawable);
        SetOnlyPoint(isOnlyPoint);
    }
}
