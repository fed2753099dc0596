using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Building;

/// <summary>
/// The gesture scene with the real drawing controller behind the input: anchors from the pool, a budget, the
/// undo list and a notice text to read what the player was told.
/// </summary>
internal sealed class DrawingScene : IDisposable
{
    public DrawingScene(int budget = 1000, string? dataDirectory = null)
    {
        Scene = new BuildingScene(dataDirectory: dataDirectory);
        Draw = Game.DrawControl;
        Draw.drawingMesh = Scene.Listener.drawingMesh;
        Scene.Input.drawListener = Draw;
        Draw.SetBudget(budget, budget, budget, true);
        Notice = new SceneObject("Notice", Host.Scene).AddComponent<Text>();
        Game.VisualControl.errorVisualTxt = Notice;
        Undo = Game.UndoControl;
        Host.Frame();
    }

    public BuildingScene Scene { get; }
    public HeadlessHost Host => Scene.Host;
    public TrussworkGame Game => Scene.Game;
    public DrawControl Draw { get; }
    public UndoControl Undo { get; }
    public Text Notice { get; }

    public AnchorPoint Anchor(float x, float y) =>
        Game.PoolerManager.GetAnchorPoint(new Vector3(x, y, 0), Vector3.Zero).GetComponent<AnchorPoint>()!;

    public Vector2 Px(Vector3 world) => Scene.Px(world);

    public Vector2 Px(PointBase point) => Scene.Px(point.Transform.Position);

    /// <summary>A finger from <paramref name="from"/> through <paramref name="via"/> (in order), lifted at the last.</summary>
    public void Stroke(Vector2 from, params Vector2[] via)
    {
        Host.TouchDown(from);
        Host.Frame();
        var at = from;
        foreach (var next in via)
        {
            for (var i = 1; i <= 8; i++)
            {
                Host.TouchMove(Vector2.Lerp(at, next, i / 8f));
                Host.Frame();
            }
            at = next;
        }
        Host.Frames(3);
        Host.TouchUp();
        Host.Frame();
    }

    /// <summary>Draws from one point to another the way a player does: down on the first, drag, lift on the second.</summary>
    public void DrawBeam(PointBase from, PointBase to) => Stroke(Px(from), Px(to));

    public BridgeBeam LevelBeam(PointBase from, PointBase to)
    {
        var beam = Game.PoolerManager.LayBeam(new BeamLay(BeamKind.Level, BeamType.WOOD, from.Transform.Position, to.Transform.Position)
        {
            Start = BeamEnd.On(from),
            End = BeamEnd.On(to),
        });
        Draw.AddInitialBeam(beam);
        return beam;
    }

    public void Dispose() => Scene.Dispose();
}
