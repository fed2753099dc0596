using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;

namespace Trusswork.Game.Structure;

/// <summary>
/// A beam: a body and two end points. In the build pose all three are kinematic and the body lies between
/// the points; on Go the attached ends are hinged to what they are attached to and the body is welded to its
/// ends. Beams are pooled: <see cref="Init"/> starts every use from a clean state.
/// </summary>
public sealed class BridgeBeam : GameBehaviour, IRunBeam
{
    public Beam beam = null!;
    public BeamPoint pointStart = null!;
    public BeamPoint pointEnd = null!;
    public BeamType beamType = BeamType.NONE;

    /// <summary>A beam of the free drawing mode; storing the drawn list stops at such a beam.</summary>
    public bool isDrawBeam;

    /// <summary>Hinges of the start and of the end point, made on Go.</summary>
    public HingeJoint? startJoint;

    public HingeJoint? endJoint;

    public PointBase? anchorStart;
    public PointBase? anchorEnd;

    /// <summary>The template the beam was made from; its type's values are read from here.</summary>
    public BeamTemplate template = null!;

    public float beamWidth => template.BeamWidth;
    public float breakForce => template.BreakForce;
    public float additionalBreakForce;
    public float totalBreakForce;
    public float fallModeBreakForceAdd => template.FallModeBreakForceAdd;

    /// <summary>A level beam of the main mode: it cannot be deleted and is drawn darker.</summary>
    public bool isBase;

    /// <summary>Held by the undo list; the pool does not hand the beam out while set.</summary>
    public bool isInUndo;

    public int initialBeamPower => template.InitialBeamPower;
    public int costValuePer1unit => template.CostValuePer1unit;

    /// <summary>The start hinge exists and the beam shows its load by colour.</summary>
    public bool haveBone;

    public bool isInited;
    public bool isPlayed;
    public bool isBreaked;

    /// <summary>The up vector beams are laid with: the up axis of the level's drawing surface.</summary>
    public static readonly Vector3 drawMeshUp = Vector3.UnitZ;

    /// <summary>
    /// The free drawing mode is on: drawn beams show the stroke's own mesh and are not laid as straight bars.
    /// Mirrors the drawing controller's switch (<see cref="TrussworkGame.IsDrawingMode"/>).
    /// </summary>
    private bool isDrawingMode => Game.IsDrawingMode;

    /// <summary>The extra hinge strength, over <see cref="totalBreakForce"/>, after the first deletion of a battle.</summary>
    public const float BATTLE_BREAK_FORCE_ADD = 25f;

    public BeamPoint PointStart => pointStart;
    public BeamPoint PointEnd => pointEnd;
    public Beam Beam => beam;

    /// <summary>Prepares a beam fetched from a pool; <paramref name="isFromLevel"/> marks a level or hint beam.</summary>
    public void Init(bool isFromLevel)
    {
        haveBone = false;
        isPlayed = false;
        isBreaked = false;
        isBase = isFromLevel && GameStatus.gameMode == GameMode.NORMAL;
        anchorStart = null;
        anchorEnd = null;
        startJoint = null;
        endJoint = null;
        SetMotion(AllowedMotion.All);
        StructureLayers.EnsureStructureCollisions(Runtime.Physics);
        pointStart.SetLayer(StructureLayers.DEFAULT);
        pointEnd.SetLayer(StructureLayers.DEFAULT);
        pointStart.resetPhysics.Init();
        pointEnd.resetPhysics.Init();
        beam.resetPhysics.Init();
        beam.Init();
        pointStart.Reset();
        pointEnd.Reset();
        isInited = true;
        pointEnd.ShowKnob(true);
        if (isFromLevel)
        {
            pointStart.ShowKnob(true);
            beam.Drawed(true);
        }
    }

    /// <summary>Fresh registry indices, start point first.</summary>
    public void SetId()
    {
        pointStart.SetIndex();
        pointEnd.SetIndex();
    }

    /// <summary>Full tens of beam power a step of extra strength takes.</summary>
    public const int POWER_PER_STEP = 10;

    /// <summary>Steps of extra strength that add up to the beam's own break force: a step is a 200th of it.</summary>
    public const float STEPS_PER_BREAK_FORCE = 200f;

    /// <summary>
    /// The hinges' strength from the beam power: every full ten of power (with the template's own) adds one step, a
    /// 200th of the beam's break force, so an upgrade strengthens a wooden and an iron beam alike in proportion.
    /// </summary>
    public void SetBeamPower(int power)
    {
        var steps = (power + initialBeamPower) / POWER_PER_STEP;
        // No step adds nothing, even to a beam that never breaks (0 × ∞ would be NaN).
        additionalBreakForce = steps == 0 ? 0f : steps * breakForce / STEPS_PER_BREAK_FORCE;
        totalBreakForce = breakForce + additionalBreakForce;
    }

    public void SetBeamMaterial(Material material) => beam.ChangeMaterial(material);

    /// <summary>The break force the hinges get at Go, with the fall mode's extra strength.</summary>
    public float GetPlayBreakForce() =>
        totalBreakForce + (GameStatus.gameMode == GameMode.FALLMODE ? fallModeBreakForceAdd : 0f);

    /// <summary>Puts the root, and with it the start point, at <paramref name="clickPosition"/>.</summary>
    public void StartLayout(Vector3 clickPosition) => Transform.Position = clickPosition;

    /// <summary>Moves the end point to <paramref name="p"/> and lays the body between the points.</summary>
    public void UpdatePos(Vector3 p)
    {
        pointEnd.Transform.Position = p;
        PositionBeam();
    }

    public void PositionBeam()
    {
        if (isDrawingMode && !isBase)
            return;
        var start = pointStart.Transform.Position;
        var d = pointEnd.Transform.Position - start;
        beam.Transform.Position = start + d / 2f;
        beam.ChangeLocalScale(d.Length(), beamWidth);
        if (d.LengthSquared() > 1e-10f)
            beam.Transform.Rotation = Transform.LookRotation(d, drawMeshUp);
    }

    public void SetStartAnchor(PointBase? startAnchor, bool isFixedAnchor)
    {
        anchorStart = startAnchor;
        pointStart.resetPhysics.UpdatePosition();
        if (isFixedAnchor)
            pointStart.DisableRender();
        pointStart.AttachTo(startAnchor);
    }

    public void SetEndAnchor(PointBase? endAnchor, bool isFixedAnchor)
    {
        anchorEnd = endAnchor;
        if (endAnchor != null)
            pointEnd.Transform.Position = endAnchor.Transform.Position;
        if (isFixedAnchor)
            pointEnd.DisableRender();
        pointEnd.AttachTo(endAnchor);
        if (endAnchor == null)
            pointEnd.isAnchor = true;
        UpdatePos(pointEnd.Transform.Position);
        pointEnd.resetPhysics.UpdatePosition();
        beam.Drawed(isBase);
    }

    public int GetStartIndex() => pointStart.index;
    public int GetEndIndex() => pointEnd.index;
    public int GetStartAnchorIndex() => anchorStart?.index ?? -1;
    public int GetEndAnchorIndex() => anchorEnd?.index ?? -1;

    /// <summary>The node the start stands for: the point it is attached to, else the start point itself.</summary>
    public int GetStartNode() => anchorStart?.index ?? pointStart.index;

    public int GetEndNode() => anchorEnd?.index ?? pointEnd.index;

    public bool IsBreaked() => isBreaked;

    /// <summary>Both points to <paramref name="layer"/>.</summary>
    public void ChangeLayers(int layer)
    {
        pointStart.SetLayer(layer);
        pointEnd.SetLayer(layer);
    }

    /// <summary>Destroys the beam and returns false when its ends are closer than half a unit.</summary>
    public bool DestroyIfSamePosition()
    {
        if (GetLengthOfBeam() < 0.5f)
        {
            ForceDestroy(false);
            return false;
        }
        return true;
    }

    public float GetLengthOfBeam() => Vector3.Distance(pointStart.Transform.Position, pointEnd.Transform.Position);

    /// <summary>The centre of the beam: the body's position, or in the drawing mode the midpoint of the ends.</summary>
    public Vector3 GetBeamPos() => isDrawingMode
        ? (pointStart.Transform.Position + pointEnd.Transform.Position) / 2f
        : beam.Transform.Position;

    /// <summary>Euler degrees of the rotation that looks from the end towards the start, world up as up.</summary>
    public Vector3 GetBeamRot()
    {
        var d = pointStart.Transform.Position - pointEnd.Transform.Position;
        if (d.Length() < 0.00001f)
            return Vector3.Zero;
        return Transform.ToEuler(Transform.LookRotation(d, Vector3.UnitY));
    }

    public void Blink() => beam.Blink();

    /// <summary>
    /// Deletes the beam (main mode) or breaks it (fall mode), as the run's deletion rule says; a player's deletion
    /// (<paramref name="isSaveToUndo"/>) is recorded for undo.
    /// </summary>
    public DeletionVerdict ForceDestroy(bool isSaveToUndo) =>
        GameStatus.Run.TryDeleteBeam(this, isSaveToUndo ? DeletionSource.Player : DeletionSource.Game);

    int IRunBeam.Cost => costValuePer1unit;

    bool IRunBeam.IsBase => isBase;

    bool IRunBeam.IsBroken => isBreaked;

    string IRunBeam.ConnectionKey => PointsManager.GetConnectionKey(this);

    /// <summary>Out of the scene: hidden, both ends off their junctions (a junction is handed to its next end).</summary>
    public void TakeOut(DeletionSource source)
    {
        if (source == DeletionSource.Player)
            Game.PoolerManager.GetDeletedParticle(this);
        ChangeLayers(StructureLayers.DEFAULT);
        SceneObject.SetActive(false);
        pointStart.RemovedThis();
        pointEnd.RemovedThis();
    }

    void IRunBeam.BreakByDeletion() => OnBreak(false);

    /// <summary>Undo: the beam is active again and its ends re-attach to the junctions they remember.</summary>
    public void Revive()
    {
        SceneObject.SetActive(true);
        pointStart.Revive();
        pointEnd.Revive();
    }

    /// <summary>The beam comes loose. A second call has no effect.</summary>
    public void OnBreak(bool isFromJoint)
    {
        if (isBreaked)
            return;
        isBreaked = true;
        haveBone = false;
        WatchNodeEnds(false);
        pointStart.ShowKnob(false);
        pointEnd.ShowKnob(false);
        // Ends of other beams hang on this beam's points with their own hinges; those stay.
        pointStart.ForceBreak();
        pointEnd.ForceBreak();
        startJoint = null;
        endJoint = null;
        if (GameStatus.status is GameStatusEnum.RUNNING or GameStatusEnum.GAMEOVER)
        {
            Game.PoolerManager.GetBeamDestroyed(pointStart.Transform.Position);
            Game.PoolerManager.GetBeamDestroyed(pointEnd.Transform.Position);
        }
        beam.ChangeLayerOnBreak();
        // Thrown off, the beam is no longer held in the drawing plane.
        SetMotion(AllowedMotion.All);
        beam.RandomForce(Game.BreakRandom);
        Game.PointsManager.RaiseBeamBroken(this);
    }

    /// <summary>
    /// Go: the attached ends are hinged to their points (the ends meeting at a junction to one of them, see
    /// <see cref="Pin"/>), the body welded to its ends, all three dynamic.
    /// </summary>
    public void SetToPlay()
    {
        isPlayed = true;
        pointStart.resetPhysics.UpdatePosition();
        pointEnd.resetPhysics.UpdatePosition();
        beam.resetPhysics.UpdatePosition();
        StructureLayers.EnsureStructureCollisions(Runtime.Physics);
        startJoint = Pin(pointStart, anchorStart);
        endJoint = Pin(pointEnd, anchorEnd);
        haveBone = startJoint != null || pointStart.IsNodeBody;
        WatchNodeEnds(pointStart.IsNodeBody || pointEnd.IsNodeBody);
        beam.ConnectJoints(pointStart.rbd, pointEnd.rbd);
        // A structure free to twist out of its plane is soft and costly to solve; held in it, it stands stiff.
        SetMotion(PlaneMotion(drawMeshUp));
        foreach (var body in new[] { beam.rbd, pointStart.rbd, pointEnd.rbd })
        {
            body.IsKinematic = false;
            body.WakeUp();
        }
    }

    /// <summary>
    /// Go for a whole structure: every beam into simulation, in the order of where the beams lie rather than the order
    /// they were drawn in, so that the same structure runs the same however it was drawn (see <see cref="Place"/>).
    /// </summary>
    public static void SetToPlay(IEnumerable<BridgeBeam> beams)
    {
        var ordered = beams.Select(b => (Key: PlaceOf(b), Beam: b)).ToList();
        ordered.Sort((a, b) => CompareLaid(a.Key, b.Key));
        foreach (var (_, beam) in ordered)
            beam.SetToPlay();
    }

    private static (Place Low, Place High, BeamType Type, int Index) PlaceOf(BridgeBeam b)
    {
        var s = Place.Of(b.pointStart.BuildPosition);
        var e = Place.Of(b.pointEnd.BuildPosition);
        return s.CompareTo(e) <= 0 ? (s, e, b.beamType, b.pointStart.index) : (e, s, b.beamType, b.pointStart.index);
    }

    private static int CompareLaid((Place Low, Place High, BeamType Type, int Index) a, (Place Low, Place High, BeamType Type, int Index) b)
    {
        var c = a.Low.CompareTo(b.Low);
        if (c == 0)
            c = a.High.CompareTo(b.High);
        if (c == 0)
            c = a.Type.CompareTo(b.Type);
        // Two beams laid over one another: alike either way round.
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    }

    /// <summary>The motion of a body held in the plane whose normal is <paramref name="normal"/>; all when it lies off the axes.</summary>
    public static AllowedMotion PlaneMotion(Vector3 normal)
    {
        var n = Vector3.Normalize(normal);
        return MathF.Abs(n.Z) > 0.9999f ? AllowedMotion.PlaneXY
            : MathF.Abs(n.Y) > 0.9999f ? AllowedMotion.PlaneXZ
            : MathF.Abs(n.X) > 0.9999f ? AllowedMotion.PlaneYZ
            : AllowedMotion.All;
    }

    private void SetMotion(AllowedMotion motion)
    {
        beam.rbd.AllowedMotion = motion;
        pointStart.rbd.AllowedMotion = motion;
        pointEnd.rbd.AllowedMotion = motion;
    }

    /// <summary>
    /// The hinge that pins an end while the structure runs: to the anchor point it is attached to, or at a junction to
    /// the junction's body. Which end of a junction is its body is chosen by where the beams run
    /// (<see cref="BeamPoint.ChooseNodeBody"/>), not by which was drawn first, so a structure is built the same
    /// whatever its drawing order. The junction's body has no hinge: it stays welded to its own beam, and its pin's
    /// force is what the other ends' hinges put on it.
    /// </summary>
    private HingeJoint? Pin(BeamPoint point, PointBase? anchor)
    {
        if (anchor is AnchorPoint)
        {
            point.nodeBody = null;
            return Hinge(point, anchor.rbd);
        }
        point.nodeBody = BeamPoint.ChooseNodeBody(point.JunctionEnds());
        if (point.nodeBody == null)
            return null;
        if (point.IsNodeBody)
        {
            point.nodeBreakForce = GetPlayBreakForce();
            return null;
        }
        return Hinge(point, point.nodeBody.rbd);
    }

    // A junction's body has no hinge the physics could break: its pin is tested here after every step, as a hinge is.
    private bool watchingNodeEnds;

    private void WatchNodeEnds(bool on)
    {
        if (on == watchingNodeEnds)
            return;
        watchingNodeEnds = on;
        if (on)
            Runtime.FixedStepTaken += CheckNodeEnds;
        else
            Runtime.FixedStepTaken -= CheckNodeEnds;
    }

    private void CheckNodeEnds()
    {
        if (isBreaked || !isPlayed)
        {
            WatchNodeEnds(false);
            return;
        }
        if (Overloaded(pointStart) || Overloaded(pointEnd))
            OnBreak(true);
    }

    // As the physics breaks a hinge: after a step in which it was solved, above its break force.
    private static bool Overloaded(BeamPoint end) =>
        end.IsNodeBody && !end.rbd.IsSleeping && end.PinForce.Length() > end.nodeBreakForce;

    protected override void OnDisable() => WatchNodeEnds(false);

    private HingeJoint Hinge(BeamPoint point, Rigidbody to)
    {
        var joint = point.GetHingeJoint();
        joint.Enabled = false;
        joint.Anchor = Vector3.Zero;
        joint.AutoConfigureConnectedAnchor = true;
        joint.ConnectedBody = to;
        // The drawing plane's normal, in the point's frame: the point's local up as the template turns it.
        joint.Axis = Vector3.Transform(drawMeshUp, Quaternion.Inverse(point.Transform.Rotation));
        joint.BreakForce = GetPlayBreakForce();
        joint.Enabled = true;
        return joint;
    }

    /// <summary>
    /// The fall mode's first deletion takes the extra strength away from the running hinges; in a battle they
    /// keep <see cref="BATTLE_BREAK_FORCE_ADD"/> of it.
    /// </summary>
    public void FirstDelete(bool isBattle = false)
    {
        var force = totalBreakForce + (isBattle ? BATTLE_BREAK_FORCE_ADD : 0f);
        foreach (var joint in new[] { startJoint, endJoint })
        {
            if (joint is { IsDestroyed: false })
                joint.BreakForce = force;
        }
        foreach (var end in new[] { pointStart, pointEnd })
        {
            if (end.IsNodeBody)
                end.nodeBreakForce = force;
        }
    }

    /// <summary>
    /// The load colour: the start hinge's force as a share of the break force blends the beam towards red.
    /// Runs by itself after each frame's physics while the beam is hinged.
    /// </summary>
    public void ColorBeam()
    {
        if (!haveBone || !pointStart.IsPinned || totalBreakForce <= 0f)
            return;
        beam.ForcingColor(pointStart.PinForce.Length() / totalBreakForce);
    }

    protected override void LateUpdate() => ColorBeam();

    /// <summary>Back to the pose the beam was laid in, unbroken, with its resting colour.</summary>
    public void ResetToSetup()
    {
        if (!isPlayed)
            return;
        haveBone = false;
        isBreaked = false;
        startJoint = null;
        endJoint = null;
        WatchNodeEnds(false);
        SetMotion(AllowedMotion.All);
        beam.ResetToSetup();
        pointStart.ResetToSetup();
        pointEnd.ResetToSetup();
    }
}
