/*
 * Checks that starting a main level puts up its backdrop and gives the camera and the light the
 * colours of its palette, and that a null backdrop changes nothing. Both tests start levels
 * through the game controller and compare EnvironmentControl.lastEnv with what the scene really
 * shows.
 */
using Trusswork.Engine.Rendering;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Structure;

namespace Trusswork.Game.Tests.Flow;

public sealed class EnvironmentControlTests
{
    [Fact]
    public void Each_main_level_shows_only_its_own_backdrop_under_its_own_sky_and_light()
    {
        using var host = new LevelHost(mainScene: true);
        var control = host.Game.LevelControl;
        var camera = host.Host.Runtime.Scenes.ActiveScene.MainCamera!;
        var sun = host.Host.Runtime.Scenes.ActiveScene.FindObjectOfType<Light>()!;

        // Level numbers start at 1. The levels follow each other in one scene, so a backdrop left
        // on by the level before would be found.
        for (var n = 1; n <= control._levels.Length; n++)
        {
            host.Game.GameController.InitLevelFromBtn(n, true);
            var level = control.currentLevel!;
            var palette = EnvironmentPalette.For(level.definition.Env);

            Assert.Same(level.env, host.Game.EnvironmentControl.lastEnv);
            Assert.Equal(palette, level.env!.GetComponent<Backdrop>()!.palette);
            // Single fails on no active backdrop as well as on two.
            Assert.Single(host.Host.Runtime.Scenes.ActiveScene.Objects, o => o.GetComponent<Backdrop>() != null && o.ActiveSelf);
            Assert.Equal((palette.SkyTopColor, palette.SkyBottomColor), (camera.BackgroundTop, camera.BackgroundBottom));
            // Colour times intensity is compared, so only the product has to match the palette's
            // sun colour.
            Assert.Equal((palette.SunColor, palette.AmbientColor), (sun.Color * sun.Intensity, sun.Ambient));
        }
    }

    [Fact]
    public void A_level_without_a_backdrop_keeps_the_last_one_and_its_sky()
    {
        using var host = new LevelHost(mainScene: true);
        // A level is started first so that there is a backdrop and a sky for the null call to
        // leave alone.
        host.Game.GameController.InitLevelFromBtn(10, true);
        var camera = host.Host.Runtime.Scenes.ActiveScene.MainCamera!;
        var shown = host.Game.EnvironmentControl.lastEnv;
        var sky = camera.BackgroundTop;

        host.Game.EnvironmentControl.EnableEnv(null);

        Assert.Same(shown, host.Game.EnvironmentControl.lastEnv);
        Assert.True(shown!.ActiveSelf);
        Assert.Equal(sky, camera.BackgroundTop);
    }
}
