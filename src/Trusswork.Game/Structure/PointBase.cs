using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;

namespace Trusswork.Game.Structure;

/// <summary>A point of the structure: an anchor point of the level or an end point of a beam.</summary>
public abstract class PointBase : GameBehaviour
{
    /// <summary>The point's key in the registry; -1 until it is registered.</summary>
    public int index = -1;

    /// <summary>The point's own body; the hinges of the ends attached here connect to it.</summary>
    public Rigidbody rbd = null!;

    /// <summary>True on anchor points, false on beam points.</summary>
    public bool isAnchorPoint;
}
