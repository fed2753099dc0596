using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>
/// The drawing controller's touch side: a building touch becomes a beam that starts on the touched point, follows
/// the finger across the drawing surface, snaps onto a point it comes near and stays when the touch ends there.
/// </summary>
public partial class DrawControl : IBuildGestureListener
{
    /// <summary>How fast the drawn end catches up with the finger, per second; the finger's jitter smooths out.</summary>
    public const float FOLLOW_RATE = 30f;

    public const string E_UNABLE_DRAW = "e_unable_draw";
    public const string E_BUDGET_EXCEEDED = "e_Budget_exceeded";
    public const string E_DOUBLE_TAP_DEL = "e_double_tap_del";
    public const string E_UNDRAW_HERE = "e_undraw_here";
    public const string E_UNCON_POINT = "e_uncon_point";

    /// <summary>Said, once a level, when a beam is let go away from every point.</summary>
    public const string E_END_ON_POINT = "e_end_on_point";

    // The player was told this level why a beam let go in empty space went.
    private bool toldEndOnPoint;

    /// <summary>The snapping trigger; made on first use when the scene has none.</summary>
    public DrawTrigger? drawTrigger;

    /// <summary>Scenery that a beam may not cross.</summary>
    public int unDrawLayerMask = LayerMask.Of(LevelBuilder.UNDRAW_LAYER);

    /// <summary>Type of the next beam; set by the beam type buttons.</summary>
    public BeamType currentBeamType = BeamType.WOOD;

    /// <summary>The object of the point the current beam started on.</summary>
    public SceneObject? firstAnchor;

    /// <summary>The beam being drawn.</summary>
    public BridgeBeam? currentBeam;

    /// <summary>The point the free end is snapped to.</summary>
    public Transform? currentEnteredPoint;

    /// <summary>The free end is snapped.</summary>
    public bool isAnchorTrigged;

    /// <summary>The current beam has been shown (first drag or snap).</summary>
    public bool isDragged;

    /// <summary>Called after a beam was drawn (the tutorial listens).</summary>
    public Action? drawedAction;

    /// <summary>Called after a beam was deleted in the fall mode; several may listen.</summary>
    public Action? deleteAction;

    /// <summary>The super beam stock; without one, super beams are not counted.</summary>
    public ISuperBeamStock? superBeamStock;

    private Vector3 endTarget;

    // Super beams taken from the stock and not run yet: one that goes before Go is given back.
    private readonly HashSet<BridgeBeam> superHeld = [];

    // Super beams given back by their deletion: undoing it takes one again.
    private readonly HashSet<BridgeBeam> superGivenBack = [];

    /// <summary>Super beams laid that a deletion before Go would give back.</summary>
    public int SuperBeamsHeld => superHeld.Count;

    // A beam left the structure: a super beam no run has used goes back to the stock.
    private void GiveSuperBeamBack(BridgeBeam beam)
    {
        if (!superHeld.Remove(beam))
            return;
        superGivenBack.Add(beam);
        superBeamStock?.GiveBack(1);
    }

    /// <summary>
    /// A deleted beam comes back (undo): a super beam whose deletion gave it back takes one from the stock again;
    /// false, and it stays out, when the stock has none.
    /// </summary>
    public bool TakeSuperBeamAgain(BridgeBeam beam)
    {
        if (!superGivenBack.Contains(beam) || superBeamStock == null)
            return true;
        if (!superBeamStock.TryUse())
            return false;
        superGivenBack.Remove(beam);
        superHeld.Add(beam);
        return true;
    }

    // Go: the run uses every super beam laid.
    private void SpendSuperBeams()
    {
        superHeld.Clear();
        superGivenBack.Clear();
    }

    // The player's beams are cleared before any run: the super beams among them come back.
    private void GiveAllSuperBeamsBack()
    {
        var count = superHeld.Count;
        superHeld.Clear();
        superGivenBack.Clear();
        superBeamStock?.GiveBack(count);
    }

    Collider? IBuildGestureListener.drawingMesh => drawingMesh;

    // ---- listeners ----

    public void TutorialAction(Action? callBack) => drawedAction = callBack;

    public void SetDeleteAction(Action action) => deleteAction += action;

    private void OnBeamBrokenByDeletion(BridgeBeam beam, DeletionSource source) => deleteAction?.Invoke();

    public void ClearAction(Action action) => deleteAction -= action;

    public void ClearAction()
    {
        drawedAction = null;
        deleteAction = null;
    }

    // ---- the building touch ----

    public void MouseDown(Vector3 pos, PointBase point)
    {
        if (GameStatus.status != GameStatusEnum.PLAYING)
            return;
        if (!IsDrawable(point))
        {
            Game.VisualControl.ShowErrorVisualLocKey(E_UNABLE_DRAW, true);
            return;
        }
        // A beam left from a touch whose end was never reported goes first.
        if (currentBeam != null)
            CancelDraw();

        var start = point.Transform.Position;
        var pools = Game.PoolerManager;
        if (!CanAfford(pools.CostOf(currentBeamType)))
        {
            currentBeam = null;
            Game.VisualControl.ShowErrorVisual(E_BUDGET_EXCEEDED, E_DOUBLE_TAP_DEL, true);
            return;
        }
        // Laid from the point to itself; the end follows the finger until it snaps.
        var beam = pools.LayBeam(new BeamLay(BeamKind.Player, currentBeamType, start, start) { Start = BeamEnd.On(point) });
        currentBeam = beam;
        isDragged = false;
        isAnchorTrigged = false;
        currentEnteredPoint = null;
        ShowBeam(beam, false);
        firstAnchor = point.SceneObject;

        var trigger = Trigger();
        trigger.UpdatePos(pos == Vector3.Zero ? start : pos);
        trigger.MouseDown();
        Game.SoundControl.Snap(true);
        Run.Charge(beam);
        if (isDrawingMode)
            Game.RealtimeMeshGenerator.MouseDown(start, beam.beam.SceneObject, drawingMesh?.Transform.Position ?? Vector3.Zero);
        A.Vibrate(A.Vib.Light);
    }

    public void MouseDrag(Vector3 pos)
    {
        if (pos == Vector3.Zero || currentBeam == null)
            return;
        var target = isAnchorTrigged && currentEnteredPoint != null ? currentEnteredPoint.Position : pos;
        endTarget = target;
        if (!isDragged)
        {
            // The first sight of the beam is at the finger, not sweeping out from its start.
            currentBeam.UpdatePos(target);
            ShowBeam(currentBeam, true);
            isDragged = true;
        }
        if (isDrawingMode)
            Game.RealtimeMeshGenerator.AddPoint(target, false);
        Trigger().UpdatePos(pos);
    }

    public void SnapEnter(Transform snapPoint)
    {
        if (GameStatus.gameMode != GameMode.NORMAL || snapPoint == null || isAnchorTrigged || currentBeam == null
            || snapPoint.SceneObject == firstAnchor)
            return;
        Game.InputController.SnapEnter(snapPoint);
        currentEnteredPoint = snapPoint;
        isAnchorTrigged = true;
        var at = snapPoint.Position;
        endTarget = at;
        currentBeam.UpdatePos(at);
        if (!isDragged)
        {
            ShowBeam(currentBeam, true);
            isDragged = true;
        }
        Game.PoolerManager.GetSnapedParticle(at);
        if (isDrawingMode && snapPoint.SceneObject.GetComponent<PointBase>() is { } next)
        {
            // Drawing goes on from point to point without lifting the finger.
            MouseUp(at);
            MouseDown(at, next);
        }
        Game.SoundControl.Snap(false);
        A.Vibrate(A.Vib.Light);
    }

    public void TriggerEnter(Collider other)
    {
        if (PointTransform(other) is { } point)
            SnapEnter(point);
    }

    /// <summary>The finger left a point's reach; only leaving the snapped point itself un-snaps.</summary>
    public void TriggerExit(Collider other)
    {
        if (PointTransform(other) != currentEnteredPoint)
            return;
        currentEnteredPoint = null;
        isAnchorTrigged = false;
    }

    public void MouseUp(Vector3 pos)
    {
        var beam = currentBeam;
        if (beam == null || !isDragged || (!isAnchorTrigged && pos == Vector3.Zero))
        {
            if (beam != null && isDragged)
                TellEndOnPoint();
            beam?.ForceDestroy(false);
            ClearDrawing();
            return;
        }
        var snapped = isAnchorTrigged ? currentEnteredPoint : null;
        var end = snapped?.Position ?? pos;
        if (CrossesUndrawable(beam.pointStart.Position, end))
        {
            beam.ForceDestroy(false);
            ClearDrawing();
            Game.VisualControl.ShowErrorVisualLocKey(E_UNDRAW_HERE, true);
            return;
        }
        if (snapped == null)
        {
            TellEndOnPoint();
            CancelDraw();
            return;
        }
        var target = snapped.SceneObject.GetComponent<PointBase>();
        if (snapped.SceneObject.Tag == PointTags.BEAM_POINT && target is BeamPoint { isDrawable: false })
        {
            beam.ForceDestroy(false);
            ClearDrawing();
            return;
        }
        if (snapped.SceneObject.Tag == PointTags.ANCHOR_POINT && target is AnchorPoint { isDrawable: false })
        {
            beam.ForceDestroy(false);
            ClearDrawing();
            Game.VisualControl.ShowErrorVisualLocKey(E_UNCON_POINT, true);
            return;
        }
        beam.SetEndAnchor(target, false);
        ShowBeam(beam, true);
        if (beam.DestroyIfSamePosition())
        {
            AddBridgeBeams(beam, true, false);
            // A beam joining two nodes already joined was destroyed by the registry: nothing more of it counts.
            if (bridgeBeams.Contains(beam))
            {
                if (beam.beamType == BeamType.SUPER && superBeamStock != null)
                {
                    superBeamStock.Used();
                    superHeld.Add(beam);
                }
                // Every drawn stroke is closed and becomes its body's shape, a super beam's too: left open it
                // would keep the straight bar's box, a unit cube at its start.
                if (isDrawingMode)
                    Game.RealtimeMeshGenerator.MouseUp(snapped.Position);
                drawedAction?.Invoke();
            }
        }
        ClearDrawing();
    }

    /// <summary>Drops the beam being drawn, if any, and gives back what it was charged.</summary>
    public void CancelDraw()
    {
        var beam = currentBeam;
        if (beam == null)
            return;
        Log.Info("not contains beam: " + beam.Name);
        // Out of the scene with its start off the junction it began on: left there, a later deletion of that
        // junction would hand it to this beam.
        Run.Drop(beam);
        StructureChanged();
        currentBeam = null;
        ClearDrawing();
    }

    public void ClearDrawing()
    {
        drawTrigger?.MousUp();
        isAnchorTrigged = false;
        isDragged = false;
        currentBeam = null;
        currentEnteredPoint = null;
        UpdateCostFillImage(0);
    }

    protected override void LateUpdate()
    {
        var beam = currentBeam;
        if (beam == null || !isDragged)
            return;
        var end = beam.pointEnd.Position;
        if (end == endTarget)
            return;
        var k = 1f - MathF.Exp(-FOLLOW_RATE * Runtime.Clock.UnscaledDeltaTime);
        var next = Vector3.DistanceSquared(end, endTarget) < 1e-8f ? endTarget : Vector3.Lerp(end, endTarget, k);
        beam.UpdatePos(next);
    }

    // ---- helpers ----

    // A beam let go in empty space is taken back; the first time in a level the player is told why, quietly.
    private void TellEndOnPoint()
    {
        if (toldEndOnPoint)
            return;
        toldEndOnPoint = true;
        Game.VisualControl.ShowErrorVisualLocKey(E_END_ON_POINT, false);
    }

    /// <summary>A new level: the hint about ending a beam on a point may be told again.</summary>
    partial void ForgetTold() => toldEndOnPoint = false;

    private static bool IsDrawable(PointBase point) => point switch
    {
        BeamPoint b when point.SceneObject.Tag == PointTags.BEAM_POINT => b.isDrawable,
        AnchorPoint a when point.SceneObject.Tag == PointTags.ANCHOR_POINT => a.isDrawable,
        _ => true,
    };

    private bool CrossesUndrawable(Vector3 from, Vector3 to) =>
        unDrawLayerMask != 0 && Vector3.DistanceSquared(from, to) > 1e-10f
        && Runtime.Physics.Linecast(from, to, out _, unDrawLayerMask);

    private static Transform PointTransform(Collider other) =>
        other.SceneObject.GetComponentInParent<PointBase>()?.Transform ?? other.Transform;

    // Hidden until the first drag or snap: a touch that never moves shows no beam.
    private void ShowBeam(BridgeBeam beam, bool shown)
    {
        beam.beam.meshRenderer.Enabled = shown;
        beam.pointEnd.ShowKnob(shown && beam.anchorEnd == null);
        if (!shown)
            beam.beam.meshRenderer.Material = new Material(Game.ColorControl.GetDrawingMaterial());
    }

    private DrawTrigger Trigger()
    {
        if (drawTrigger is { IsDestroyed: false })
            return drawTrigger;
        drawTrigger = SceneObject.Scene.FindObjectOfType<DrawTrigger>() ?? DrawTrigger.Create(this, SceneObject.Scene);
        drawTrigger.owner ??= this;
        return drawTrigger;
    }
}
