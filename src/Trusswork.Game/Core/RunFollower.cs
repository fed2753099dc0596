using Trusswork.Game.Structure;

namespace Trusswork.Game.Core;

/// <summary>
/// Keeps a controller's handlers on the level run in play: a listener moves its handlers over to the run it is
/// given before it next needs them, and takes them off the one before.
/// </summary>
public sealed class RunFollower(Action<LevelRun<BridgeBeam>> attach, Action<LevelRun<BridgeBeam>> detach)
{
    private LevelRun<BridgeBeam>? run;

    /// <summary>Puts the handlers on <paramref name="current"/>, taking them off the run before.</summary>
    public void Follow(LevelRun<BridgeBeam> current)
    {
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
