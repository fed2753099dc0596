using Trusswork.Game.Core;

namespace Trusswork.Game.Tests.Core;

/// <summary>
/// Puts the level run in a phase or mode for a case, through the run's own operations (the ones the flow
/// controller uses), for scenes that have no flow controller or cases that start from the middle of a level.
/// </summary>
internal static class RunStates
{
    public static void Enter(TrussworkGame game, GameStatusEnum phase)
    {
        var run = game.Status.Run;
        switch (phase)
        {
            case GameStatusEnum.NONE:
                run.Leave();
                break;
            case GameStatusEnum.PLAYING:
                run.Start();
                break;
            case GameStatusEnum.RUNNING:
                run.Go();
                break;
            case GameStatusEnum.COMPLETE:
                run.Go();
                run.Complete();
                break;
            case GameStatusEnum.GAMEOVER:
                run.Fail();
                break;
            case GameStatusEnum.TUTORIAL:
                run.Start();
                run.EnterTutorial();
                break;
            case GameStatusEnum.SHOP:
                run.Pause();
                break;
        }
    }

    public static void Use(TrussworkGame game, GameMode mode) => game.Status.Run.UseMode(mode);
}
