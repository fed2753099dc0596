using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Tests.Building;

/// <summary>
/// A play scene for the gestures: the camera rig at (0, 0, -10) looking along +z at the origin, a drawing
/// surface in the z = 0 plane, the input controller feeding a recording drawing controller, status PLAYING.
/// </summary>
internal sealed class BuildingScene : IDisposable
{
    public const int SURFACE_LAYER = 2;

    public BuildingScene(int width = 1080, int height = 1920, float surfaceSize = 60f, string? dataDirectory = null)
    {
        Host = new HeadlessHost(dataDirectory, width: width, height: height);
        Game = new TrussworkGame(Host.Runtime);
        Rig = Game.CameraControl;
        Rig.Transform.EulerAngles = Vector3.Zero;
        Rig.SetStartPos(new Vector3(0, 0, -10));
        Input = Game.InputController;
        Input.drawListener = Listener;
        var surface = new SceneObject("Surface", Host.Scene) { Layer = SURFACE_LAYER };
        var box = surface.AddComponent<BoxCollider>();
        box.Size = new Vector3(surfaceSize, surfaceSize, 0.1f);
        Listener.drawingMesh = box;
        RunStates.Enter(Game, GameStatusEnum.PLAYING);
        Host.Frame();
    }

    public HeadlessHost Host { get; }
    public TrussworkGame Game { get; }
    public CameraControl Rig { get; }
    public InputController Input { get; }
    public RecordingListener Listener { get; } = new();

    /// <summary>A point the player can start a beam on: a sphere on the point layer.</summary>
    public TestPoint Point(float x, float y, float z = 0f)
    {
        var obj = new SceneObject("Point", Host.Scene) { Layer = LayerData.POINT };
        obj.Transform.Position = new Vector3(x, y, z);
        obj.AddComponent<SphereCollider>().Radius = 0.25f;
        return obj.AddComponent<TestPoint>();
    }

    /// <summary>Scenery the input cannot see through.</summary>
    public void Wall(Vector3 at, float size = 1f)
    {
        var obj = new SceneObject("Wall", Host.Scene) { Layer = LayerData.HIDDEN };
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(size);
    }

    /// <summary>A beam between two anchors with a pickable body, registered as the drawing controller would.</summary>
    public BridgeBeam Beam(Vector3 from, Vector3 to, bool fromLevel = false)
    {
        var pools = Game.PoolerManager;
        var a = pools.GetAnchorPoint(from, Vector3.Zero).GetComponent<AnchorPoint>()!;
        var b = pools.GetAnchorPoint(to, Vector3.Zero).GetComponent<AnchorPoint>()!;
        var kind = fromLevel ? BeamKind.Level : BeamKind.Player;
        var beam = pools.LayBeam(new BeamLay(kind, BeamType.WOOD, from, to) { Start = BeamEnd.On(a), End = BeamEnd.On(b) });
        Game.PointsManager.AddConnection(beam);
        var body = beam.beam.SceneObject;
        if (body.GetComponent<BoxCollider>() == null)
            body.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        return beam;
    }

    /// <summary>The window pixel of a world point.</summary>
    public Vector2 Px(Vector3 world)
    {
        var s = Rig.Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 Px(float x, float y) => Px(new Vector3(x, y, 0));

    public void Dispose() => Host.Dispose();
}

internal sealed class TestPoint : PointBase
{
}

/// <summary>Stands in for the drawing controller and writes down what the gestures asked of it.</summary>
internal sealed class RecordingListener : IBuildGestureListener
{
    public Collider? drawingMesh { get; set; }

    public List<string> Calls { get; } = [];
    public List<Vector3> Positions { get; } = [];
    public PointBase? DownPoint { get; private set; }
    public Transform? Snapped { get; private set; }

    public void MouseDown(Vector3 pos, PointBase point)
    {
        Calls.Add("down");
        Positions.Add(pos);
        DownPoint = point;
    }

    public void MouseDrag(Vector3 pos)
    {
        Calls.Add("drag");
        Positions.Add(pos);
    }

    public void MouseUp(Vector3 pos)
    {
        Calls.Add("up");
        Positions.Add(pos);
    }

    public void SnapEnter(Transform snapPoint)
    {
        Calls.Add("snap");
        Snapped = snapPoint;
    }

    public void CancelDraw() => Calls.Add("cancel");
}
