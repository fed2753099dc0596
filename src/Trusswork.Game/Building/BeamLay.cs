using System.Numerics;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>What a beam is laid as.</summary>
public enum BeamKind
{
    /// <summary>One of the level's own beams: from the normal pools, darker, and a base beam in the building mode.</summary>
    Level,

    /// <summary>A beam of the level's solution, revealed by a hint: from the normal pools, the player's to delete.</summary>
    Hint,

    /// <summary>A player's beam: drawn, restored from the save file, or laid by a test or the benchmark.</summary>
    Player,
}

/// <summary>How one end of a beam is laid: attached to a point, left free (a node of its own), or left open for later.</summary>
public readonly record struct BeamEnd
{
    private BeamEnd(PointBase? point, bool attached)
    {
        Point = point;
        Attached = attached;
    }

    /// <summary>The point the end is attached to; null for a free end.</summary>
    public PointBase? Point { get; }

    /// <summary>False for an end left open: the level's junctions, or the finger, decide it later.</summary>
    public bool Attached { get; }

    /// <summary>Open: nothing is done with the end now (the default).</summary>
    public static BeamEnd Open => default;

    /// <summary>A free end: a node of its own that later beams can be drawn from.</summary>
    public static BeamEnd Free => new(null, true);

    /// <summary>Attached to <paramref name="point"/>; a missing point leaves the end free.</summary>
    public static BeamEnd On(PointBase? point) => new(point, true);
}

/// <summary>
/// One beam to lay, from <see cref="From"/> to <see cref="To"/>. <see cref="PoolerManager.LayBeam"/> lays it in one
/// fixed order; the level run then takes it in (<c>TryLayBeam</c> or <c>AddLevelBeam</c>) once its ends are final.
/// </summary>
/// <param name="StoredIndices">The registry indices of the start and end point as a save file keeps them; null for fresh ones.</param>
public readonly record struct BeamLay(BeamKind Kind, BeamType Type, Vector3 From, Vector3 To)
{
    public BeamEnd Start { get; init; }

    public BeamEnd End { get; init; }

    public (int Start, int End)? StoredIndices { get; init; }
}
