using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Structure;

/// <summary>
/// One of the two end points of a bridge beam. Where ends meet, one of them is the junction's anchor
/// (<see cref="isAnchor"/>) and keeps the list of the ends attached to it.
/// </summary>
public sealed class BeamPoint : PointBase, IJointBreakHandler
{
    public bool isDrawable = true;

    /// <summary>The beam that owns this point.</summary>
    public BridgeBeam bridgeBeam = null!;

    /// <summary>Stores and restores the point's build pose.</summary>
    public ResetPhysics resetPhysics = null!;

    /// <summary>True for the beam's start point, false for its end point.</summary>
    public bool isStartPoint;

    /// <summary>This point is a junction's anchor: a node other ends may attach to.</summary>
    public bool isAnchor;

    /// <summary>The ends attached to this point while it is a junction's anchor.</summary>
    public readonly List<BeamPoint> beamPoints = [];

    /// <summary>The anchor beam point this end is, or was last, attached to; undo re-attaches it here.</summary>
    public BeamPoint? anchorBeamPoint;

    /// <summary>Whether the knob is shown in the build pose.</summary>
    public bool isRender = true;

    /// <summary>The visible knob of the point.</summary>
    public MeshRenderer meshRenderer = null!;

    /// <summary>The point's hit and contact sphere.</summary>
    public SphereCollider sphereCollider = null!;

    /// <summary>The knob's look while the point is drawable, and while it is not.</summary>
    public Material? normalMaterial;

    public Material? undrawMaterial;

    /// <summary>The joint that ties this end to its anchor while the level runs.</summary>
    public HingeJoint? c_hingeJoint;

    /// <summary>
    /// While the structure runs: the end of this end's junction that the others there are hinged to (this point itself
    /// when it is that end: it stays welded to its beam and has no hinge); null for an end hinged to an anchor point or
    /// meeting nothing.
    /// </summary>
    public BeamPoint? nodeBody;

    /// <summary>The break force of the pin of a junction's body, which has no hinge of its own.</summary>
    public float nodeBreakForce = float.PositiveInfinity;

    /// <summary>This point is the body of its junction while the structure runs.</summary>
    public bool IsNodeBody => nodeBody == this;

    /// <summary>
    /// The force on this end from what it is pinned to, over the last physics step, as the break test reads it: its
    /// hinge's, or for a junction's body what all the joints meeting at it put on it. Either way the force between the
    /// beam (with this point) and the rest of the joint. Zero for an end pinned to nothing.
    /// </summary>
    public Vector3 PinForce =>
        c_hingeJoint is { IsDestroyed: false, IsActive: true } hinge ? hinge.CurrentForce
        : IsNodeBody ? NodeForce()
        : Vector3.Zero;

    // Every joint at the point but the weld to its own beam, which is inside the beam (a merged weld is no joint at all).
    private Vector3 NodeForce()
    {
        var weld = isStartPoint ? bridgeBeam.beam.fixedJoint1 : bridgeBeam.beam.fixedJoint2;
        var own = weld is { IsDestroyed: false, IsActive: true, IsMerged: false } && weld.ConnectedBody == rbd ? weld.CurrentForce : Vector3.Zero;
        // The weld sits on the beam's body: what it puts on this point is its force turned round.
        return rbd.JointForce + own;
    }

    /// <summary>The break force of the end's pin; infinity for an end pinned to nothing.</summary>
    public float PinBreakForce =>
        c_hingeJoint is { IsDestroyed: false, IsActive: true } hinge ? hinge.BreakForce
        : IsNodeBody ? nodeBreakForce
        : float.PositiveInfinity;

    /// <summary>The end is pinned while the structure runs: hinged, or its junction's body.</summary>
    public bool IsPinned => c_hingeJoint is { IsDestroyed: false, IsActive: true } || IsNodeBody;

    /// <summary>The point's rotation inside its beam as the template made it; its local up is the hinge axis.</summary>
    public Quaternion templateLocalRotation = Quaternion.Identity;

    /// <summary>Whether the point's knob is visible now.</summary>
    public bool IsKnobShown => meshRenderer.Enabled;

    /// <summary>The point this end of its beam is attached to, if any.</summary>
    public PointBase? AttachedTo => isStartPoint ? bridgeBeam.anchorStart : bridgeBeam.anchorEnd;

    public Vector3 Position => Transform.Position;

    /// <summary>A fresh index from the registry.</summary>
    public void SetIndex() => index = Game.PointsManager.AddPoint(this);

    /// <summary>
    /// A stored index. When another point already holds it (the level changed since it was stored) the point
    /// takes a fresh index instead, so no two points share one, and false is returned.
    /// </summary>
    public bool SetIndex(int storedIndex)
    {
        if (Game.PointsManager.AddPoint(storedIndex, this))
        {
            index = storedIndex;
            return true;
        }
        SetIndex();
        return false;
    }

    /// <summary>Prepares a reused beam's point: nothing of its previous life survives.</summary>
    public void Reset()
    {
        isRender = true;
        isAnchor = false;
        isDrawable = true;
        beamPoints.Clear();
        // A reused point must not re-attach, on undo, to a junction of its previous life.
        anchorBeamPoint = null;
        ShowKnob(true);
        rbd.IsKinematic = true;
        meshRenderer.Material = normalMaterial ?? meshRenderer.Material;
        RemoveHingeJoint();
        nodeBody = null;
        nodeBreakForce = float.PositiveInfinity;
        // A run may have left the point turned; its local up must be the hinge axis again.
        Transform.LocalRotation = templateLocalRotation;
        if (isStartPoint)
            Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Back to the build pose after a run.</summary>
    public void ResetToSetup()
    {
        resetPhysics.Reset();
        // An attached end had its knob hidden when it was laid; a reset must not bring it back.
        ShowKnob(isRender && AttachedTo == null);
        RemoveHingeJoint();
        nodeBody = null;
        nodeBreakForce = float.PositiveInfinity;
    }

    /// <summary>
    /// The ends of this end's junction as the structure stands: the junction's anchor and the ends attached to it,
    /// of beams that are in the scene and whole; none for an end attached to an anchor point or meeting nothing.
    /// </summary>
    public IEnumerable<BeamPoint> JunctionEnds()
    {
        var hub = AttachedTo as BeamPoint ?? (AttachedTo == null && beamPoints.Count > 0 ? this : null);
        if (hub == null)
            yield break;
        if (InPlay(hub))
            yield return hub;
        foreach (var p in hub.beamPoints)
        {
            if (p != hub && InPlay(p))
                yield return p;
        }
    }

    private static bool InPlay(BeamPoint p) => p.bridgeBeam.SceneObject.ActiveInHierarchy && !p.bridgeBeam.isBreaked;

    /// <summary>
    /// Which end of a junction is its body while the structure runs. Chosen by where the ends' beams run, so that
    /// the same structure is the same pin-jointed body whatever order its beams were drawn in: the end whose beam
    /// reaches to the lowest place (x first, then y) is the junction's body.
    /// </summary>
    public static BeamPoint? ChooseNodeBody(IEnumerable<BeamPoint> ends)
    {
        BeamPoint? best = null;
        var count = 0;
        foreach (var p in ends)
        {
            count++;
            if (best == null || CompareAsNode(p, best) < 0)
                best = p;
        }
        // A lone end holds nothing: it stays welded to its beam.
        return count >= 2 ? best : null;
    }

    private static int CompareAsNode(BeamPoint a, BeamPoint b)
    {
        var c = Place.Of(a.FarEnd).CompareTo(Place.Of(b.FarEnd));
        if (c == 0)
            c = a.bridgeBeam.beamType.CompareTo(b.bridgeBeam.beamType);
        // Only two beams laid over one another reach here; either end serves alike.
        return c != 0 ? c : a.index.CompareTo(b.index);
    }

    // The other end of this point's beam where it was laid.
    private Vector3 FarEnd => (isStartPoint ? bridgeBeam.pointEnd : bridgeBeam.pointStart).BuildPosition;

    /// <summary>Where the point was laid: its stored build pose, or where it is while none is stored.</summary>
    public Vector3 BuildPosition => resetPhysics.onceUpdate ? resetPhysics.position : Transform.Position;

    public void DisableRender()
    {
        ShowKnob(false);
        isRender = false;
    }

    internal void ShowKnob(bool value) => meshRenderer.Enabled = value;

    public void SetUnDraw()
    {
        isDrawable = false;
        if (undrawMaterial != null)
            meshRenderer.Material = undrawMaterial;
    }

    /// <summary>
    /// Moves the point to <paramref name="layer"/>. An end attached to another point (the default layer) has no
    /// collider: it overlaps the point it hangs on and the other ends there, and nothing needs to hit it.
    /// </summary>
    public void SetLayer(int layer)
    {
        SceneObject.Layer = layer;
        sphereCollider.Enabled = layer != StructureLayers.DEFAULT;
    }

    /// <summary>The hinge joint, added first if the point has none.</summary>
    public HingeJoint GetHingeJoint()
    {
        if (c_hingeJoint == null || c_hingeJoint.IsDestroyed)
            c_hingeJoint = SceneObject.AddComponent<HingeJoint>();
        return c_hingeJoint;
    }

    public void RemoveHingeJoint()
    {
        if (c_hingeJoint != null && !c_hingeJoint.IsDestroyed)
            c_hingeJoint.DestroyComponent();
        c_hingeJoint = null;
    }

    /// <summary>The end comes off what it is pinned to: its hinge goes, and a junction's body no longer counts as one.</summary>
    public void ForceBreak()
    {
        RemoveHingeJoint();
        if (IsNodeBody)
            nodeBody = null;
    }

    /// <summary>The hinge gave way: the whole beam comes loose.</summary>
    public void OnJointBreak(float force, Joint joint)
    {
        if (joint == c_hingeJoint)
            bridgeBeam.OnBreak(true);
    }

    /// <summary>This point takes over as a junction's anchor, and <paramref name="points"/> attach to it in order.</summary>
    public void SetAsAnchor(IReadOnlyList<BeamPoint> points)
    {
        var attaching = points.ToList();
        isAnchor = true;
        anchorBeamPoint = null;
        SetLayer(LayerData.POINT);
        ShowKnob(true);
        if (isStartPoint)
            bridgeBeam.SetStartAnchor(null, false);
        else
            bridgeBeam.SetEndAnchor(null, false);
        beamPoints.Clear();
        foreach (var p in attaching)
            p.SetAnchorOnBridgeBeam(this);
        var registry = Game.PointsManager;
        registry.RefreshConnection(bridgeBeam);
        foreach (var p in attaching)
            registry.RefreshConnection(p.bridgeBeam);
    }

    /// <summary>Attaches this end of its beam to <paramref name="anchor"/>.</summary>
    public void SetAnchorOnBridgeBeam(PointBase anchor)
    {
        if (isStartPoint)
            bridgeBeam.SetStartAnchor(anchor, false);
        else
            bridgeBeam.SetEndAnchor(anchor, false);
    }

    public void AddBeamPoint(BeamPoint p)
    {
        if (!beamPoints.Contains(p))
            beamPoints.Add(p);
    }

    public void RemoveBeamPoint(BeamPoint p) => beamPoints.Remove(p);

    /// <summary>Detaches this point when its beam is deleted, handing a junction over to its next end.</summary>
    public void RemovedThis()
    {
        if (isAnchor)
        {
            if (beamPoints.Count > 0)
            {
                var next = beamPoints[0];
                anchorBeamPoint = next;
                beamPoints.RemoveAt(0);
                next.SetAsAnchor(beamPoints);
            }
            isAnchor = false;
        }
        else
        {
            anchorBeamPoint?.RemoveBeamPoint(this);
        }
    }

    /// <summary>Undo: re-attaches this end to the anchor beam point it remembers.</summary>
    public void Revive()
    {
        if (anchorBeamPoint != null)
            SetAnchorOnBridgeBeam(anchorBeamPoint);
    }

    /// <summary>Bookkeeping of the point side when an end is attached to <paramref name="anchor"/>.</summary>
    internal void AttachTo(PointBase? anchor)
    {
        if (anchor == null)
        {
            SetLayer(LayerData.POINT);
            return;
        }
        SetLayer(StructureLayers.DEFAULT);
        ShowKnob(false);
        if (anchor is BeamPoint beamAnchor)
        {
            beamAnchor.AddBeamPoint(this);
            anchorBeamPoint = beamAnchor;
        }
    }
}
