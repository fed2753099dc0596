using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Animation;
using Trusswork.Engine.Physics;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Structure;

/// <summary>
/// An authored level in the scene: its points with their level and hint beams, its bodies, the drawing surface,
/// budget and stars, camera start and limits. Kept inactive until the level progression starts it.
/// </summary>
public sealed class Level : GameBehaviour
{
    /// <summary>The definition the level was built from; its values are read from here.</summary>
    public LevelDefinition definition = null!;

    public SceneObject? env;
    public Transform pointsParent = null!;
    public Transform upTrans = null!;
    public Transform downTrans = null!;
    public bool haveLeftRightLimit;
    public Transform? leftTrans;
    public Transform? rightTrans;
    public Transform? coinCreateTrans;
    public Transform lvlObjsParent = null!;
    public Transform decksParent = null!;
    public Transform? animatorsParent;
    public LvlObj[] lvlObjs = [];
    public LvlObj[] decks = [];
    public Collider? drawingMesh;
    public Transform cameraTrans = null!;
    public bool isInited;
    public Point[] points = [];

    public LevelDifficult difficult => definition.Difficult;
    public int totalCost => definition.TotalCost;
    public int star_1_cost => definition.Star1Cost;
    public int star_2_cost => definition.Star2Cost;
    public int totalMass => definition.TotalMass;
    public int fallModeMassOffset => definition.FallModeMassOffset;
    public bool haveHint => definition.HaveHint;
    public bool isDrawModeFree => definition.IsDrawModeFree;

    /// <summary>Deletions the fall version allows.</summary>
    public int deleteCount => definition.DeleteCount;

    private readonly List<BridgeBeam> newLevelBeams = [];
    private readonly Dictionary<BridgeBeam, string> beamLabels = [];

    /// <summary>"FROM-TO" of every beam the level laid (level and hint beams), for people reading about it.</summary>
    public IReadOnlyDictionary<BridgeBeam, string> BeamLabels => beamLabels;
    private readonly List<BridgeBeam> newHintBeams = [];

    /// <summary>Sets the level up for the current game mode.</summary>
    public void Init()
    {
        pointsParent.SceneObject.SetActive(true);
        Game.EnvironmentControl.EnableEnv(env);
        var camera = Game.CameraControl;
        camera.SetStartPos(cameraTrans.Position);
        if (haveLeftRightLimit)
            camera.SetLeftRightLimit(true, GetLeftRightLimit());
        else
            camera.SetLeftRightLimit(false, Vector2.Zero);
        camera.SetUpDownLimit(GetUpDownLimit());
        var draw = Game.DrawControl;
        draw.SetDrawMode(isDrawModeFree);

        if (!isInited)
        {
            isInited = true;
            points = Children<Point>(pointsParent);
            lvlObjs = Children<LvlObj>(lvlObjsParent);
            decks = Children<LvlObj>(decksParent);
        }
        else
        {
            Reset();
        }

        if (GameStatus.gameMode == GameMode.FALLMODE)
        {
            Game.FallModeControl.SetBeamsCount(deleteCount);
            SetMasses(definition.FallObjectMass);
            DrawBeams();
            ShowHint(100);
            if (lvlObjs.Length > 0)
                lvlObjs[0].SceneObject.SetActive(true);
            coinCreateTrans?.SceneObject.SetActive(false);
            return;
        }

        draw.drawingMesh = drawingMesh;
        draw.SetBudget(totalCost, star_1_cost, star_2_cost, true);
        Game.LevelControl.SetDifficult(difficult);
        SetMasses(definition.ObjectMass);
        DrawBeams();
        draw.LevelInited();
        var bonus = Game.LevelControl.isBonusLvl;
        if (lvlObjs.Length > 0)
            lvlObjs[0].SceneObject.SetActive(!bonus);
        coinCreateTrans?.SceneObject.SetActive(bonus);
    }

    private void SetMasses(float each)
    {
        foreach (var o in lvlObjs)
            o.SetMass(each);
    }

    private static T[] Children<T>(Transform? parent) where T : class =>
        parent == null ? [] : [.. parent.Children.Select(c => c.SceneObject.GetComponent<T>()).OfType<T>()];

    /// <summary>Bodies back to their authored pose and held; animations rewound and paused.</summary>
    public void Reset()
    {
        foreach (var o in lvlObjs)
            o.Reset();
        foreach (var d in decks)
            d.Reset();
        foreach (var motion in Motions())
            motion.Rewind();
        // Anchors riding on a body went where the body fell; they sit on it again where they were authored.
        foreach (var p in points)
        {
            if (!p.isBase || p.baseObj == null || p.anchor is not AnchorPoint anchor || !anchor.SceneObject.ActiveInHierarchy)
                continue;
            anchor.Transform.Position = p.Transform.Position;
            anchor.Transform.Rotation = p.Transform.Rotation;
            anchor.ConnectToBaseObj(p.baseObj, p.isDrawable, p.isOnlyPoint);
        }
    }

    /// <summary>Decks, then the level objects, are released; animations run.</summary>
    public void Go()
    {
        foreach (var d in decks)
            d.Active();
        foreach (var o in lvlObjs)
            o.Active();
        foreach (var motion in Motions())
            motion.Play();
    }

    private IEnumerable<SceneryMotion> Motions() =>
        animatorsParent == null ? [] : animatorsParent.Children.Select(c => c.SceneObject.GetComponent<SceneryMotion>()).OfType<SceneryMotion>();

    /// <summary>Places the anchor points and the level beams and joins them at their points.</summary>
    public void DrawBeams()
    {
        foreach (var p in points)
            p.ClearBeamPoints();
        newLevelBeams.Clear();
        beamLabels.Clear();
        var pools = Game.PoolerManager;
        foreach (var p in points)
        {
            var pos = p.Transform.Position;
            if (p.isBase)
            {
                var euler = p.Transform.EulerAngles;
                var obj = pools.GetAnchorPoint(pos, euler);
                obj.Transform.Position = pos;
                obj.Transform.EulerAngles = euler;
                var anchorPoint = obj.GetComponent<AnchorPoint>()!;
                if (p.anchor == null)
                {
                    p.anchor = anchorPoint;
                    p.isAnchor = true;
                }
                anchorPoint.ConnectToBaseObj(p.baseObj, p.isDrawable, p.isOnlyPoint);
            }
            for (var k = 0; k < p.points.Count; k++)
            {
                var target = p.points[k];
                if (!Point.IsUsable(target))
                    continue;
                // Both ends are left to the junctions, formed once every beam lies.
                var beam = pools.LayBeam(new BeamLay(BeamKind.Level, p.beamTypes[k], pos, target!.Transform.Position));
                beam.ChangeLayers(LayerData.POINT);
                p.AddBeamPoints(beam.pointStart);
                target.AddBeamPoints(beam.pointEnd);
                newLevelBeams.Add(beam);
                beamLabels[beam] = Label(p, target);
            }
        }
        foreach (var p in points)
            p.ConnectBeamPoints();
        foreach (var p in points)
        {
            if (!p.isDrawable)
                p.UnDrawable();
        }
        var draw = Game.DrawControl;
        foreach (var beam in newLevelBeams)
            draw.AddInitialBeam(beam);
    }

    /// <summary>Reveals up to <paramref name="hintCount"/> hint beams, in point order and list order.</summary>
    public void ShowHint(int hintCount) => LayPlayerBeams(HintBeams(hintCount));

    /// <summary>The first <paramref name="hintCount"/> hint beams, where <see cref="ShowHint"/> lays them, in the order it does.</summary>
    public List<(Vector3 From, Vector3 To, BeamType Type)> HintDesign(int hintCount) =>
        [.. HintBeams(hintCount).Select(b => (b.From.Transform.Position, b.To.Transform.Position, b.Type))];

    private List<(Point From, Point To, BeamType Type)> HintBeams(int hintCount)
    {
        var beams = new List<(Point From, Point To, BeamType Type)>();
        foreach (var p in points)
        {
            for (var k = 0; k < p.hintPoints.Count && hintCount > 0; k++)
            {
                var target = p.hintPoints[k];
                if (!Point.IsUsable(target))
                    continue;
                beams.Add((p, target!, p.beamHintTypes[k]));
                hintCount--;
            }
        }
        return beams;
    }

    /// <summary>
    /// Lays <paramref name="design"/> as the player's beams, the way hints are revealed: the level check plays the
    /// designs a player might try through here. Beams naming a point the level does not have are left out.
    /// </summary>
    public void ShowDesign(IEnumerable<DesignBeam> design)
    {
        var byId = points.ToDictionary(Id, StringComparer.Ordinal);
        var beams = new List<(Point From, Point To, BeamType Type)>();
        foreach (var b in design)
        {
            if (byId.TryGetValue(b.From, out var from) && byId.TryGetValue(b.To, out var to)
                && Enum.TryParse<BeamType>(b.Type, false, out var type) && type != BeamType.NONE)
                beams.Add((from, to, type));
        }
        LayPlayerBeams(beams);
    }

    private void LayPlayerBeams(List<(Point From, Point To, BeamType Type)> beams)
    {
        foreach (var p in points)
            p.ClearHintBeamPoints();
        newHintBeams.Clear();
        var pools = Game.PoolerManager;
        foreach (var (p, target, type) in beams)
        {
            if (!Point.IsUsable(target))
                continue;
            var beam = pools.LayBeam(new BeamLay(BeamKind.Hint, type, p.Transform.Position, target.Transform.Position));
            p.AddHintBeams(beam.pointStart);
            target.AddHintBeams(beam.pointEnd);
            if (GameStatus.gameMode == GameMode.NORMAL)
                pools.GetBeamCreatedParticle(beam);
            newHintBeams.Add(beam);
            beamLabels[beam] = Label(p, target);
        }
        foreach (var p in points)
            p.ConnectHintBeams();
        // Registered once all junctions stand: a beam's nodes are known only then, and a beam whose end became
        // a junction's node is registered like every other.
        var draw = Game.DrawControl;
        foreach (var beam in newHintBeams)
            draw.AddBridgeBeams(beam, true, true);
    }

    private static string Label(Point from, Point to) => $"{Id(from)}-{Id(to)}";

    private static string Id(Point p) => p.Name.StartsWith("Point ", StringComparison.Ordinal) ? p.Name[6..] : p.Name;

    /// <summary>The number of hints the level offers: every listed hint entry, or 0 without hints.</summary>
    public int GetHintCount() => definition.GetHintCount();

    /// <summary>The first level object is at rest.</summary>
    public bool IsLevelStable() => lvlObjs.Length == 0 || !lvlObjs[0].IsMoving();

    /// <summary>The headings, 0..360 degrees, of the two turning-limit markers seen from the world origin.</summary>
    public Vector2 GetLeftRightLimit() => new(Yaw(leftTrans), Yaw(rightTrans));

    /// <summary>(lowest, highest) camera height.</summary>
    public Vector2 GetUpDownLimit() => new(downTrans.Position.Y, upTrans.Position.Y);

    public static float Yaw(Transform? marker)
    {
        if (marker == null)
            return 0f;
        var d = marker.Position;
        if (d.LengthSquared() < 1e-12f)
            return 0f;
        var yaw = Transform.ToEuler(Transform.LookRotation(Vector3.Normalize(d), Vector3.UnitY)).Y % 360f;
        return yaw < 0 ? yaw + 360f : yaw;
    }
}

/// <summary>A motion of a piece of scenery, played from Go through its animator's "play" state.</summary>
public sealed class SceneryMotion : GameBehaviour
{
    public const string PLAY = "play";

    public IReadOnlyList<AnimationKey> keys = [];
    public bool loop;
    public Animator? animator;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        if (!animator.HasState(PLAY))
            animator.AddState(PLAY, keys.Count > 0 ? keys[^1].Time : 1f, loop);
        Rewind();
    }

    public void Play()
    {
        animator!.speed = 1f;
        animator.Play(PLAY, 0f);
    }

    public void Rewind()
    {
        animator!.Play(PLAY, 0f);
        animator.speed = 0f;
        Pose(0f);
    }

    protected override void LateUpdate()
    {
        if (animator?.CurrentState == PLAY)
            Pose(animator.StateTime);
    }

    private void Pose(float time)
    {
        if (keys.Count == 0)
            return;
        var i = 0;
        while (i < keys.Count - 1 && keys[i + 1].Time <= time)
            i++;
        var a = keys[i];
        var b = keys[Math.Min(i + 1, keys.Count - 1)];
        var t = b.Time > a.Time ? Math.Clamp((time - a.Time) / (b.Time - a.Time), 0f, 1f) : 0f;
        Transform.Position = Vector3.Lerp(a.Position, b.Position, t);
        Transform.Rotation = Quaternion.Slerp(Transform.FromEuler(a.Rotation), Transform.FromEuler(b.Rotation), t);
    }
}
