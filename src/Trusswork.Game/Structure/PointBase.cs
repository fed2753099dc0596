using Trusswork.Engine;

namespace Trusswork.Game.Structure;

/// <summary>A point of the structure: an anchor point of the level or an end point of a beam.</summary>
public abstract class PointBase : Behaviour
{
    /// <summary>The point's key in the registry; -1 until it is registered.</summary>
    public int index = -1;

    /// <summary>True on anchor points, false on beam points.</summary>
    public bool isAnchorPoint;
}
