using Trusswork.Engine;
using Trusswork.Game.Core;

namespace Trusswork.Game.Flow;

/// <summary>Shows the scenery of the active level; a level without its own keeps the last one.</summary>
public sealed class EnvironmentControl : Singleton<EnvironmentControl>
{
    public SceneObject? lastEnv;

    public void EnableEnv(SceneObject? env)
    {
        if (env == null)
            return;
        if (lastEnv != null && lastEnv != env)
            lastEnv.SetActive(false);
        lastEnv = env;
        env.SetActive(true);
    }
}
