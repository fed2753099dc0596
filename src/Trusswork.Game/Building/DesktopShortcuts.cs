using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Building;

/// <summary>
/// Keyboard shortcuts of the building screen: Ctrl+Z undo, Space Go, R back to the build pose after a run,
/// 1/2/3 the beam type, C the camera back to the level's start view, Esc closes the front-most panel or overlay and
/// otherwise goes back to the main view. Each does what its
/// button or gesture does and only where it would be offered; nothing fires while a text field has the keyboard.
/// </summary>
public sealed class DesktopShortcuts : GameBehaviour
{
    protected override void Update()
    {
        var input = Runtime.Input;
        if (Runtime.EventSystem?.Focused != null)
            return;
        if (input.GetKeyDown(Key.Escape) && Back())
            return;
        if (GameStatus.gameMode != GameMode.NORMAL)
            return;
        var status = GameStatus.status;
        var building = status == GameStatusEnum.PLAYING;
        var game = Game.GameController;

        if (building && input.GetKeyDown(Key.Z) && (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)))
        {
            var undo = Game.UndoControl;
            if (undo.undoBtn is not { } button || (button.Interactable && button.SceneObject.ActiveInHierarchy))
                undo.Undo();
        }
        if (building && input.GetKeyDown(Key.Space))
        {
            // A beam half drawn goes first, as it would if the finger lifted off the surface.
            Game.DrawControl.CancelDraw();
            game.Go();
        }
        if (input.GetKeyDown(Key.R) && status is GameStatusEnum.RUNNING or GameStatusEnum.GAMEOVER)
            game.Restart();
        if (building)
            SelectBeam(input);
        if (input.GetKeyDown(Key.C) && status is GameStatusEnum.PLAYING or GameStatusEnum.RUNNING or GameStatusEnum.GAMEOVER)
            Game.CameraControl.ResetView();
        if (input.GetKeyDown(Key.Escape) && status is GameStatusEnum.PLAYING or GameStatusEnum.RUNNING or GameStatusEnum.GAMEOVER)
        {
            Game.DrawControl.CancelDraw();
            game.MainMenu();
        }
    }

    // Back presses what a player would to go back: the front-most panel's close cross, else the screen's home.
    private bool Back()
    {
        if (Runtime.EventSystem?.FrontMostBackButton() is not { } button)
            return false;
        Game.DrawControl.CancelDraw();
        button.Click();
        return true;
    }

    private void SelectBeam(InputState input)
    {
        var pick = input.GetKeyDown(Key.D1) ? 0 : input.GetKeyDown(Key.D2) ? 1 : input.GetKeyDown(Key.D3) ? 2 : -1;
        if (pick < 0)
            return;
        var handle = SceneObject.Scene.FindObjectOfType<BeamBtnsHandle>();
        if (handle == null || !handle.SceneObject.ActiveInHierarchy)
            return;
        var btn = pick switch { 0 => handle.woodenBeam, 1 => handle.ironBeam, _ => handle.superBeamBtn };
        if (btn != null && btn.SceneObject.ActiveInHierarchy)
            handle.OnClickBtn(btn);
    }
}
