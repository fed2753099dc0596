namespace Trusswork.Game.Structure;

/// <summary>Layer numbers of the structure's objects.</summary>
public static class LayerData
{
    /// <summary>The engine's default layer: beam points attached to another point.</summary>
    public const int DEFAULT = 0;

    /// <summary>A free node or a junction's anchor: what snapping and the point hit test look for.</summary>
    public const int POINT = 11;

    /// <summary>A beam body in the build pose.</summary>
    public const int BEAM = 8;

    /// <summary>A beam body after it broke.</summary>
    public const int BREAKED_BEAM = 16;

    /// <summary>Scenery hidden from the hit test; the game's code only names it.</summary>
    public const int HIDDEN = 6;
}

/// <summary>Tags the drawing controller tells the two kinds of points apart by.</summary>
public static class PointTags
{
    public const string BEAM_POINT = "beamPoint";
    public const string ANCHOR_POINT = "anchorPoint";
}
