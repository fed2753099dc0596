using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Flow;

/// <summary>
/// Shows the scenery of the active level and puts its sky and light on the camera and the sun; a level without its
/// own keeps the last one.
/// </summary>
public sealed class EnvironmentControl : Singleton<EnvironmentControl>
{
    public SceneObject? lastEnv;

    /// <summary>The camera that draws the sky; the scene's main camera when unset.</summary>
    public Camera? sky;

    /// <summary>The scene's sun; the first light of the scene when unset.</summary>
    public Light? sun;

    public void EnableEnv(SceneObject? env)
    {
        if (env == null)
            return;
        if (lastEnv != null && lastEnv != env)
            lastEnv.SetActive(false);
        lastEnv = env;
        env.SetActive(true);
        if (env.GetComponent<Backdrop>() is { } backdrop)
            Apply(backdrop.palette);
    }

    private void Apply(EnvironmentPalette palette)
    {
        var scene = SceneObject.Scene;
        if ((sky ?? scene?.MainCamera) is { IsDestroyed: false } camera)
        {
            camera.BackgroundTop = palette.SkyTopColor;
            camera.BackgroundBottom = palette.SkyBottomColor;
            camera.LightDirection = Vector3.Normalize(palette.SunDirection);
        }
        if ((sun ?? scene?.FindObjectOfType<Light>()) is { IsDestroyed: false } light)
        {
            light.Color = palette.SunColor;
            light.Intensity = 1f;
            light.Ambient = palette.AmbientColor;
            var direction = Vector3.Normalize(palette.SunDirection);
            light.Transform.Rotation = Transform.LookRotation(direction, MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        }
    }
}
