using Trusswork.Engine;
using Trusswork.Game.Core;

namespace Trusswork.Game.Building;

/// <summary>
/// A short effect taken from a pool. It plays once per activation and deactivates itself after
/// <see cref="lifetime"/> seconds, which gives it back to its pool.
/// </summary>
public sealed class PooledEffect : GameBehaviour
{
    public float lifetime = 1f;

    /// <summary>Radius of the emitter shape; effects along a beam cover its whole length.</summary>
    public float radius = 0.5f;

    /// <summary>Number of times the effect was started, for the renderer to restart its particles.</summary>
    public int playCount;

    protected override void OnEnable()
    {
        playCount++;
        CancelInvoke();
        Invoke(Finish, lifetime);
    }

    protected override void OnDisable() => CancelInvoke();

    private void Finish() => SceneObject.SetActive(false);

    /// <summary>A bare effect object; the look is the renderer's.</summary>
    public static SceneObject Create(string name, Scene scene, float lifetime = 1f)
    {
        var obj = new SceneObject(name, scene);
        obj.SetActive(false);
        obj.AddComponent<PooledEffect>().lifetime = lifetime;
        obj.SetActive(true);
        return obj;
    }
}
