using Trusswork.Engine;
using Trusswork.Game.Content;
using Trusswork.Game.Core;

namespace Trusswork.Game.Structure;

/// <summary>
/// One authored point of a level's structure: an anchor, or a junction where the ends of level and hint beams
/// meet. The level lays the beams listed here (level beams from the start, hint beams when revealed) and joins
/// the ends collected at each point to one anchor.
/// </summary>
public sealed class Point : GameBehaviour
{
    /// <summary>The authored point; its values are read from here.</summary>
    public PointDefinition definition = null!;

    /// <summary>An anchor point is placed here.</summary>
    public bool isBase => definition.IsBase;

    /// <summary>The anchor point shows its bare-point look.</summary>
    public bool isOnlyPoint => definition.IsOnlyPoint;

    /// <summary>The body the anchor point is fixed to; null fixes it in the world.</summary>
    public SceneObject? baseObj;

    /// <summary>Whether the player may draw from or to this point.</summary>
    public bool isDrawable => definition.IsDrawable;

    /// <summary>Targets of the level beams that start here; <see cref="beamTypes"/> runs parallel.</summary>
    public readonly List<Point?> points = [];
    public readonly List<BeamType> beamTypes = [];

    /// <summary>Targets of the hint beams that start here; <see cref="beamHintTypes"/> runs parallel.</summary>
    public readonly List<Point?> hintPoints = [];
    public readonly List<BeamType> beamHintTypes = [];

    /// <summary>The point the ends collected here attach to.</summary>
    public PointBase? anchor;

    /// <summary><see cref="anchor"/> is this point's anchor point.</summary>
    public bool isAnchor;

    /// <summary><see cref="anchor"/> was chosen among the hint beam ends.</summary>
    public bool isHintAnchor;

    public readonly List<BeamPoint> beamPoints = [];
    public readonly List<BeamPoint> beamHintPoints = [];

    /// <summary>A target that is missing or switched off does not take a beam.</summary>
    public static bool IsUsable(Point? target) => target != null && !target.IsDestroyed && target.SceneObject.ActiveInHierarchy;

    public void ClearBeamPoints()
    {
        anchor = null;
        isAnchor = false;
        beamPoints.Clear();
    }

    public void AddBeamPoints(BeamPoint p) => beamPoints.Add(p);

    /// <summary>Forms the junction: the ends collected here attach to the anchor point, or to the first end.</summary>
    public void ConnectBeamPoints()
    {
        var rest = beamPoints.AsEnumerable();
        if (anchor == null && beamPoints.Count > 0)
        {
            var first = beamPoints[0];
            anchor = first;
            first.isAnchor = true;
            rest = beamPoints.Skip(1);
        }
        foreach (var p in rest.ToList())
            Attach(p);
    }

    private void Attach(BeamPoint p)
    {
        if (p.isStartPoint)
            p.bridgeBeam.SetStartAnchor(anchor, isAnchor);
        else
            p.bridgeBeam.SetEndAnchor(anchor, isAnchor);
    }

    /// <summary>Every level-beam end here becomes undrawable.</summary>
    public void UnDrawable()
    {
        foreach (var p in beamPoints)
            p.SetUnDraw();
    }

    public void ClearHintBeamPoints()
    {
        if (isHintAnchor)
        {
            anchor = null;
            isHintAnchor = false;
        }
        beamHintPoints.Clear();
    }

    public void AddHintBeams(BeamPoint p) => beamHintPoints.Add(p);

    /// <summary>
    /// Forms the junction of the revealed hint ends. Returns nothing: the level registers the revealed beams
    /// once every junction is formed.
    /// </summary>
    public void ConnectHintBeams()
    {
        var rest = beamHintPoints.AsEnumerable();
        if (anchor == null && beamHintPoints.Count > 0)
        {
            var first = beamHintPoints[0];
            anchor = first;
            isHintAnchor = true;
            // The first end is the junction's node: the player builds on it, and a deletion hands it over.
            first.isAnchor = true;
            first.SetLayer(Flow.GameConstants.LayerData.POINT);
            rest = beamHintPoints.Skip(1);
        }
        foreach (var p in rest.ToList())
            Attach(p);
    }
}
