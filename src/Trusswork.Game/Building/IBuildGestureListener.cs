using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>
/// What the input gestures ask of the drawing controller. Positions are world points on the drawing surface;
/// the zero vector means the finger is off the surface. All calls come on the main thread, from the input's
/// per-frame update.
/// </summary>
public interface IBuildGestureListener
{
    /// <summary>The level's drawing surface that touches are projected onto; null before a level sets one.</summary>
    Collider? drawingMesh { get; }

    /// <summary>A building touch began on <paramref name="point"/>, visible from the camera.</summary>
    void MouseDown(Vector3 pos, PointBase point);

    /// <summary>The building touch moved, farther than the drag threshold from where it began or last snapped.</summary>
    void MouseDrag(Vector3 pos);

    /// <summary>The building touch ended.</summary>
    void MouseUp(Vector3 pos);

    /// <summary>Off the surface the finger came over another point: snap the free end onto it.</summary>
    void SnapEnter(Transform snapPoint);

    /// <summary>Drop the beam being drawn, if any (a second finger came down, or the touch was cancelled).</summary>
    void CancelDraw();
}
