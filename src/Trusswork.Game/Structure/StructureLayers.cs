using Trusswork.Engine.Physics;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Structure;

/// <summary>
/// The structure's use of the layers of <see cref="LayerData"/>: anchor points, free nodes and junction anchors
/// on <c>POINT</c>, beam bodies on <c>BEAM</c> or <c>BREAKED_BEAM</c>, attached ends on the default layer.
/// </summary>
public static class StructureLayers
{
    /// <summary>The engine's default layer: beam points attached to another point.</summary>
    public const int DEFAULT = 0;

    private static readonly int[] structureLayers = [LayerData.POINT, LayerData.BEAM, LayerData.BREAKED_BEAM];

    /// <summary>
    /// Structure bodies overlap at every junction; left to collide they blow the structure apart on the first step.
    /// Loads, decks and scenery on other layers still collide with beams. An attached end point sits on the default
    /// layer and has its collider switched off instead (see <see cref="BeamPoint.SetLayer"/>).
    /// </summary>
    public static void EnsureStructureCollisions(PhysicsWorld world)
    {
        if (world.GetIgnoreLayerCollision(LayerData.BEAM, LayerData.POINT))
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
