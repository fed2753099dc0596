namespace Trusswork.Game.Structure;

/// <summary>The kind of a beam template; indexes the beam pools, powers, skins and break sounds.</summary>
public enum BeamType
{
    WOOD = 0,
    IRON = 1,
    SUPER = 2,
    NONE = 3,
}
