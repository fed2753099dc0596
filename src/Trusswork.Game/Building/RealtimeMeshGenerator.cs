using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Core;

namespace Trusswork.Game.Building;

/// <summary>
/// Shapes the body of a beam drawn in the free drawing mode: the finger's path becomes a square tube written
/// into the body's own mesh while the finger moves, and its convex collision shape when the stroke ends.
/// </summary>
public sealed class RealtimeMeshGenerator : Singleton<RealtimeMeshGenerator>
{
    private readonly TubeStroke stroke = new();

    /// <summary>The beam body being shaped, and its transform.</summary>
    public SceneObject? currentObj;

    public Transform? currentTrans;

    /// <summary>The target's own mesh; never one shared with the beam's template.</summary>
    public Mesh? mesh;

    /// <summary>Accepted path points, relative to the target's position.</summary>
    public IReadOnlyList<Vector3> points => stroke.points;

    public IReadOnlyList<Vector3> verticesList => stroke.verticesList;

    public IReadOnlyList<int> trianglesList => stroke.trianglesList;

    /// <summary>
    /// A stroke begins at <paramref name="pos"/> (world). <paramref name="target"/> is the new beam's visible
    /// object; <paramref name="center"/> the drawing surface's position, which fixes the tube's orientation.
    /// </summary>
    public void MouseDown(Vector3 pos, SceneObject target, Vector3 center)
    {
        currentObj = target;
        currentTrans = target.Transform;
        currentTrans.Rotation = Quaternion.Identity;
        // The tube is built in world units; a body left stretched as a straight bar would distort it.
        currentTrans.LocalScale = Vector3.One;
        var renderer = target.GetComponent<MeshRenderer>() ?? target.AddComponent<MeshRenderer>();
        // A pooled body may still wear its template's bar, which every other beam shares.
        mesh = new Mesh("Drawn beam");
        renderer.Mesh = mesh;
        stroke.Begin(pos - currentTrans.Position, center - currentTrans.Position);
        Rebuild();
    }

    /// <summary>The finger moved to <paramref name="toPos"/> (world); <paramref name="force"/> takes it however close.</summary>
    public void AddPoint(Vector3 toPos, bool force)
    {
        if (currentTrans == null || currentObj is not { IsDestroyed: false })
            return;
        if (stroke.AddPoint(toPos - currentTrans.Position, force))
            Rebuild();
    }

    /// <summary>The stroke ends on the snapped point at <paramref name="pos"/>; the tube becomes the body's shape.</summary>
    public void MouseUp(Vector3 pos)
    {
        if (currentTrans == null || currentObj is not { IsDestroyed: false })
            return;
        stroke.End(pos - currentTrans.Position);
        Rebuild();
        var collider = currentObj.GetComponent<MeshCollider>() ?? currentObj.AddComponent<MeshCollider>();
        collider.SetMesh([.. stroke.verticesList], [.. stroke.trianglesList]);
        collider.Convex = true;
        // The tube replaces the straight bar's box as the body's shape.
        if (currentObj.GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        currentObj = null;
        currentTrans = null;
        mesh = null;
    }

    public void Restart() => stroke.Clear();

    public void Clear() => stroke.Clear();

    private void Rebuild()
    {
        if (mesh == null)
            return;
        mesh.SetData([.. stroke.verticesList], [], [], [.. stroke.trianglesList]);
        mesh.RecalculateNormals();
    }
}
