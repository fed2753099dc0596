using System.Numerics;

namespace Trusswork.Game.Building;

/// <summary>
/// The geometry of a drawn beam: a tube of square cross-section along the finger's path, grown one
/// ring of four vertices per accepted point. Positions are relative to the beam object's position.
/// </summary>
public sealed class TubeStroke
{
    /// <summary>Minimum squared distance between accepted drag points.</summary>
    public const float MIN_MAG = 0.05f;

    /// <summary>Half-width of the tube.</summary>
    public const float lineWidth = 0.06f;

    private static readonly int[] BoxIndices = [0, 2, 1, 0, 3, 2, 2, 3, 4, 2, 4, 5, 1, 2, 5, 1, 5, 6, 0, 7, 4, 0, 4, 3, 5, 4, 7, 5, 7, 6, 0, 6, 7, 0, 1, 6];
    private static readonly int[] RingIndices = [5, 4, 8, 5, 8, 9, 6, 5, 9, 6, 9, 10, 7, 11, 8, 7, 8, 4, 7, 10, 11, 7, 6, 10];
    private static readonly int[] CapIndices = [9, 8, 11, 9, 11, 10];

    public readonly List<Vector3> points = [];
    public readonly List<Vector3> verticesList = [];
    public readonly List<int> trianglesList = [];

    private Vector3 lastPos;
    private Vector3 currentCenter;
    private bool isBegin;
    private Vector3 forward;
    private Vector3 left;
    private Vector3 right;

    /// <summary>Raised after every change of the vertex and index lists (the owner rebuilds its mesh).</summary>
    public event Action? Changed;

    /// <summary>Starts a stroke at <paramref name="start"/>; <paramref name="center"/> fixes the tube's orientation.</summary>
    public void Begin(Vector3 start, Vector3 center)
    {
        Clear();
        currentCenter = center;
        points.Add(start);
        lastPos = start;
        isBegin = true;
    }

    /// <summary>Adds a path point unless it is too close to the last one and not forced. Returns whether it was taken.</summary>
    public bool AddPoint(Vector3 t, bool force)
    {
        if (points.Count == 0)
            return false;
        if (Vector3.DistanceSquared(lastPos, t) < MIN_MAG && !force)
            return false;
        SetFrame(lastPos, t);
        if (isBegin)
        {
            AddRing(lastPos, reversed: true);
            AddRing(t, reversed: false);
            trianglesList.AddRange(BoxIndices);
            isBegin = false;
        }
        else
        {
            var offset = 4 * (points.Count + 1) - 12;
            AddRing(t, reversed: false);
            foreach (var i in RingIndices)
                trianglesList.Add(i + offset);
        }
        lastPos = t;
        points.Add(t);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Ends the stroke at <paramref name="end"/> (always added) and closes the tube.</summary>
    public void End(Vector3 end)
    {
        AddPoint(end, force: true);
        if (points.Count >= 2)
        {
            var offset = 4 * points.Count - 12;
            foreach (var i in CapIndices)
                trianglesList.Add(i + offset);
            Changed?.Invoke();
        }
    }

    public void Clear()
    {
        points.Clear();
        verticesList.Clear();
        trianglesList.Clear();
        isBegin = false;
    }

    private void SetFrame(Vector3 a, Vector3 b)
    {
        var d = a - b;
        forward = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
        var l = Vector3.Cross(d, currentCenter - b);
        left = l.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(l);
        right = forward == Vector3.Zero ? Vector3.Zero : Vector3.Transform(left, Quaternion.CreateFromAxisAngle(forward, MathF.PI / 2f));
        // The centre travels with the stroke, so left stays square to the start-to-surface direction.
        currentCenter += b - a;
        left *= lineWidth;
        right *= lineWidth;
    }

    private void AddRing(Vector3 p, bool reversed)
    {
        if (reversed)
        {
            verticesList.Add(p - right - left);
            verticesList.Add(p + right - left);
            verticesList.Add(p + right + left);
            verticesList.Add(p - right + left);
        }
        else
        {
            verticesList.Add(p - right + left);
            verticesList.Add(p + right + left);
            verticesList.Add(p + right - left);
            verticesList.Add(p - right - left);
        }
    }
}
