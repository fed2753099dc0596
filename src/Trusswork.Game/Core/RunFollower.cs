using Trusswork.Game.Structure;

namespace Trusswork.Game.Core;

/// <summary>
/// Keeps a controller's handlers on the level run in play. A new game in the same process replaces
/// <see cref="GameStatus.Run"/>, so a listener moves its handlers over before it next needs them.
/// </summary>
public sealed class RunFollower(Action<LevelRun<BridgeBeam>> attach, Action<LevelRun<BridgeBeam>> detach)
{
    private LevelRun<BridgeBeam>? run;

    /// <summary>Puts the handlers on the run in play, taking them off the one before.</summary>
    public void Follow()
    {
        var current = GameStatus.Run;
        if (run == current)
            return;
        Stop();
        run = current;
        attach(current);
    }

    /// <summary>Takes the handlers off.</summary>
    public void Stop()
    {
        if (run == null)
            return;
        detach(run);
        run = null;
    }
}
