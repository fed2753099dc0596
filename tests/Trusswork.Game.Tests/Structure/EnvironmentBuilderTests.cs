/*
 * Checks the scenery and palettes behind the levels. One theory builds the backdrop for a key in a
 * bare LevelHost scene and inspects its meshes and water colour; one fact compares the palettes
 * without building anything. The theory takes its cases from LevelEnvironments.Keys, so a key
 * added there is tested without a change here.
 */
using System.Numerics;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Content;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Structure;

public sealed class EnvironmentBuilderTests
{
    public static TheoryData<string> Keys()
    {
        var data = new TheoryData<string>();
        foreach (var key in LevelEnvironments.Keys)
            data.Add(key);
        return data;
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_backdrop_is_built_inactive_in_its_own_palette_and_stands_behind_every_level(string key)
    {
        using var host = new LevelHost();

        var env = EnvironmentBuilder.Build(key, host.Host.Scene);

        Assert.False(env.ActiveSelf);
        Assert.Equal(key, env.GetComponent<Backdrop>()!.palette.Key);
        // The backdrop is still inactive here, so the search has to include inactive objects to
        // find its renderers.
        var renderers = env.GetComponentsInChildren<MeshRenderer>(true);
        Assert.True(renderers.Count >= 4, $"{key}: only {renderers.Count} pieces of scenery");
        foreach (var r in renderers.Where(r => r.Name != "Water"))
        {
            // The levels and the camera live between z -15 and z 15; the scenery keeps out of their way.
            Assert.All(r.Mesh!.Vertices, v => Assert.True(v.Z < -5f, $"{key}: {r.Name} reaches z {v.Z}"));
        }
        // Single also demands exactly one renderer named Water.
        Assert.Equal(EnvironmentPalette.For(key).Water, "#" + Hex(renderers.Single(r => r.Name == "Water").Material!.Color));
    }

    [Fact]
    public void Every_backdrop_has_a_sky_and_a_light_of_its_own_and_an_unknown_key_gets_the_meadow()
    {
        var palettes = LevelEnvironments.Keys.Select(EnvironmentPalette.For).ToList();

        Assert.Equal(LevelEnvironments.Keys, palettes.Select(p => p.Key));
        Assert.Equal(palettes.Count, palettes.Select(p => (p.SkyTop, p.SkyBottom)).Distinct().Count());
        // The three colours are compared as a tuple, so two palettes may share a rock colour as
        // long as the water or the bank differs.
        Assert.Equal(palettes.Count, palettes.Select(p => (p.Water, p.Rock, p.BankTop)).Distinct().Count());
        Assert.Equal(LevelEnvironments.MEADOW, EnvironmentPalette.For("nowhere").Key);
        Assert.Equal(LevelEnvironments.MEADOW, EnvironmentPalette.For(null).Key);
        // The night is darker than any day, but the structure stays lit enough to read.
        var night = EnvironmentPalette.For("city");
        Assert.All(palettes.Where(p => p != night), p => Assert.True(Brightness(p.SkyTopColor) > Brightness(night.SkyTopColor)));
        Assert.InRange((night.SunColor + night.AmbientColor).Length(), 1f, 2f);
    }

    private static float Brightness(Vector4 c) => c.X + c.Y + c.Z;

    /// <summary>
    /// Rounding keeps float error from shifting a channel: 126.99999 gives 7F, where a plain cast
    /// would give 7E.
    /// </summary>
    private static string Hex(Vector4 c) =>
        $"{(int)MathF.Round(c.X * 255):X2}{(int)MathF.Round(c.Y * 255):X2}{(int)MathF.Round(c.Z * 255):X2}";
}
