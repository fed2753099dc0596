using Trusswork.Engine.Physics;

namespace Trusswork.Game.Structure;

/// <summary>Layer numbers of the structure's objects, and the collisions between them.</summary>
public static class LayerData
{
    /// <summary>The engine's default layer: beam points attached to another point.</summary>
    public const int DEFAULT = 0;

    /// <summary>A free node or a junction's anchor, and anchor points: what snapping and the point hit test look for.</summary>
    public const int POINT = 11;

    /// <summary>A beam body in the build pose.</summary>
    public const int BEAM = 8;

    /// <summary>A beam body after it broke.</summary>
    public const int BREAKED_BEAM = 16;

    /// <summary>Scenery hidden from the hit test; the game's code only names it.</summary>
    public const int HIDDEN = 6;

    private static readonly int[] structureLayers = [POINT, BEAM, BREAKED_BEAM];

    /// <summary>
    /// Structure bodies overlap at every junction; left to collide they blow the structure apart on the first step.
    /// Loads, decks and scenery on other layers still collide with beams. An attached end point sits on the default
    /// layer and has its collider switched off instead (see <see cref="BeamPoint.SetLayer"/>).
    /// </summary>
    public static void EnsureStructureCollisions(PhysicsWorld world)
    {
        if (world.GetIgnoreLayerCollision(BEAM, POINT))
            return;
        foreach (var a in structureLayers)
        {
            foreach (var b in structureLayers)
                world.IgnoreLayerCollision(a, b);
        }
    }
}

/// <summary>Tags the drawing controller tells the two kinds of points apart by.</summary>
public static class PointTags
{
    public const string BEAM_POINT = "beamPoint";
    public const string ANCHOR_POINT = "anchorPoint";
}
