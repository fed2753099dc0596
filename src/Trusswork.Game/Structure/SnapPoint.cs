using Trusswork.Engine;

namespace Trusswork.Game.Structure;

/// <summary>Marks an object as belonging to a beam; nothing in the game reads it.</summary>
public sealed class SnapPoint : Component
{
    public BridgeBeam? bridgeBeamParent;
}
