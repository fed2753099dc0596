using Trusswork.Game.Core;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Structure;

/// <summary>
/// The completion check after Go: the level completes once its first body is at rest, checked from the given
/// time on every <see cref="EXTRA_TIME"/>, and at <see cref="FORCE_TIME"/> regardless.
/// </summary>
public sealed class EndTimer : Singleton<EndTimer>
{
    public const float EXTRA_TIME = 0.5f;
    public const float FORCE_TIME = 6f;

    public void StartTimer(float time)
    {
        CancelInvoke();
        Invoke(CallLevelComplete, time);
        Invoke(ForceComplete, FORCE_TIME);
    }

    public void StopTimer() => CancelInvoke();

    public void CallLevelComplete()
    {
        if (Game.LevelControl.IsLevelStable())
        {
            CancelInvoke();
            Game.GameController.LevelCompleted();
            return;
        }
        Invoke(CallLevelComplete, EXTRA_TIME);
    }

    public void ForceComplete()
    {
        CancelInvoke();
        Game.GameController.LevelCompleted();
    }
}
