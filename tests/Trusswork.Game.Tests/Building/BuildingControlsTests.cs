/*
 * Starts the game through its boot scene, opens a level and works the building controls by taps at
 * their pixels and by keys. The constructor leaves the first class in a level that is ready to
 * build in, and its tests go on from there. Scene objects are looked up by name, while results are
 * read from the game's controls, so the tests also prove that the two are wired together. A second
 * class does the same start on another level, one that has beams of its own.
 */
using System.Drawing;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;

using Trusswork.Game.Tests.League;

namespace Trusswork.Game.Tests.Building;

/// <summary>The building controls in the real main scene, used with taps and keys as a player would.</summary>
public sealed class BuildingControlsTests : IDisposable
{
    private readonly GameHost game = new(counter: 5);
    private readonly Scene main;

    public BuildingControlsTests()
    {
        // Level 6 would open with the daily reward's first day over it.
        Trusswork.Game.Tests.Flow.MainScene.DayOneClaimed(game.Host);
        // The scenes have to be registered before the boot scene can be loaded; boot then moves on
        // to the main scene by itself, within the second allowed below.
        GameScenes.Register(game.Game);
        game.Host.Runtime.Scenes.LoadScene(GameScenes.BOOT);
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN, 1));
        game.Host.Frames(2);
        // Taken after the switch, because before it the active scene is still boot and Find would
        // search there.
        main = game.Host.Runtime.Scenes.ActiveScene;
        game.Game.GameController.StartGame();
        game.Host.Frames(2);
        LeaguePopups.Close(game.Host);
    }

    public void Dispose() => game.Dispose();

    private SceneObject Find(string name) => main.Find(name) ?? throw new InvalidOperationException($"no '{name}'");

    private static Vector2 Center(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private void Tap(string name)
    {
        // The rectangle is read at the moment of the tap, so it follows the current layout.
        game.Host.Tap(Center(Find(name).GetComponent<RectTransform>()!.GetPixelRect()));
        game.Host.Frame();
    }

    [Fact]
    public void The_controls_sit_in_the_gameplay_view_and_show_the_budget_and_the_empty_undo_list()
    {
        var views = game.Game.ViewControl;
        var draw = game.Game.DrawControl;
        // Same object, not just equal text: it shows that the control writes to the label the
        // player sees.
        Assert.Same(draw.costTxt, Find("CostText").GetComponent<Text>());
        Assert.True(Find("CostBar").ActiveInHierarchy);
        Assert.Equal(draw.CostText, draw.costTxt!.Value);
        Assert.Same(views.undoBtn, Find("UndoButton").GetComponent<Button>());
        Assert.False(views.undoBtn!.Interactable);
        Assert.Equal("0", Find("UndoCount").GetComponent<Text>()!.Value);
        Assert.True(Find("BeamButtons").ActiveInHierarchy);
        Assert.True(Find("WOODButton").SelectionFrame().ActiveSelf);

        // 120 of 200 fills 0.6 of the bar. The spend lies within 150 but over 100, which leaves
        // star1 lit and star2 out.
        draw.SetBudget(200, 150, 100, true);
        draw.AddCost(120);
        game.Host.Frame();
        Assert.Equal("120 / 200 $", draw.costTxt.Value);
        Assert.Equal(0.6f, draw.costFillImage!.FillAmount, 3);
        Assert.True(draw.star1!.ActiveSelf);
        Assert.False(draw.star2!.ActiveSelf);
        Assert.Equal("+120", draw.costChangedTxt!.Value);
    }

    [Fact]
    public void Tapping_a_beam_type_button_selects_it_and_the_number_keys_do_the_same()
    {
        // Iron is chosen first so that the key press below has something to change, as wood is the
        // starting choice.
        Tap("IRONButton");
        Assert.Equal(BeamType.IRON, game.Game.DrawControl.currentBeamType);
        Assert.True(Find("IRONButton").SelectionFrame().ActiveSelf);
        Assert.False(Find("WOODButton").SelectionFrame().ActiveSelf);

        game.Host.PressKey(Key.D1);
        game.Host.Frames(2);
        Assert.Equal(BeamType.WOOD, game.Game.DrawControl.currentBeamType);
    }

    [Fact]
    public void Space_starts_the_run_and_escape_goes_back_to_the_main_view()
    {
        Assert.Equal(GameStatusEnum.PLAYING, game.Game.Status.status);
        game.Host.PressKey(Key.Space);
        game.Host.Frames(2);
        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);

        game.Host.PressKey(Key.Escape);
        game.Host.Frames(2);
        Assert.Equal(GameStatusEnum.NONE, game.Game.Status.status);
        Assert.True(game.Game.ViewControl.mainView!.ActiveSelf);
    }

    [Fact]
    public void Control_z_takes_back_the_newest_beam()
    {
        var draw = game.Game.DrawControl;
        var pools = game.Game.PoolerManager;
        var a = pools.GetAnchorPoint(new Vector3(-1, 0, 0), Vector3.Zero).GetComponent<AnchorPoint>()!;
        var b = pools.GetAnchorPoint(new Vector3(1, 0, 0), Vector3.Zero).GetComponent<AnchorPoint>()!;
        // The beam is laid through the pools instead of drawn, so the test does not depend on
        // pointer strokes. Both ends are tied to their anchors.
        var beam = pools.LayBeam(new BeamLay(BeamKind.Player, BeamType.WOOD, a.Transform.Position, b.Transform.Position)
        {
            Start = BeamEnd.On(a),
            End = BeamEnd.On(b),
        });
        // Laying alone does not list the beam; this call adds it to the player's beams and gives
        // undo something to take back.
        draw.AddBridgeBeams(beam, true, true);
        Assert.True(game.Game.ViewControl.undoBtn!.Interactable);

        // Z without Control must leave the beam in place.
        game.Host.PressKey(Key.Z);
        game.Host.Frames(2);
        Assert.Single(draw.bridgeBeams);

        // Control is held across the press, as the shortcut needs both keys down in the same
        // frame.
        game.Host.Runtime.Input.SetKeyHeld(Key.LeftControl, true);
        game.Host.PressKey(Key.Z);
        game.Host.Frames(2);
        Assert.Empty(draw.bridgeBeams);
        Assert.False(game.Game.ViewControl.undoBtn.Interactable);
    }
}

/// <summary>
/// Kept apart from the controls' tests because it needs a different starting level, which is fixed
/// when the host is made.
/// </summary>
public sealed class LevelBeamDeletionTests : IDisposable
{
    // Level 5 stands on three level beams.
    private readonly GameHost game = new(counter: 4);

    public void Dispose() => game.Dispose();

    [Fact]
    public void Deleting_a_level_beam_is_refused_with_the_two_line_notice()
    {
        GameScenes.Register(game.Game);
        game.Host.Runtime.Scenes.LoadScene(GameScenes.BOOT);
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN, 2));
        game.Host.Frames(2);
        game.Game.GameController.StartGame();
        game.Host.Frames(2);
        // These are the beams the level came with, as opposed to bridgeBeams, which holds the
        // player's.
        var beam = game.Game.DrawControl.initialBeams[0];

        beam.ForceDestroy(true);

        Assert.True(beam.SceneObject.ActiveSelf);
        Assert.Equal("This beam belongs to the level\nIt can't be deleted", game.Game.VisualControl.errorVisualTxt!.Value);
        // A refused deletion must leave no undo entry, or undo would try to bring back a beam that
        // never went.
        Assert.Empty(game.Game.UndoControl.actions);
    }
}

internal static class StrokeLookup
{
    /// <summary>
    /// Works on beam type buttons with their frame set; on another object the lookup gives null and
    /// the call throws.
    /// </summary>
    public static SceneObject SelectionFrame(this SceneObject button) =>
        button.GetComponent<BeamSelectionBtn>()!.stroke!;
}
