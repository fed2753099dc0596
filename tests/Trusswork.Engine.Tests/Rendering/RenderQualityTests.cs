/*
 * Checks that the anti-aliasing picked for a quality level never drops as the level rises, from -1
 * up to 5, and is none at 0.
 */
using Trusswork.Engine.Rendering;

namespace Trusswork.Engine.Tests.Rendering;

public sealed class RenderQualityTests
{
    [Fact]
    public void A_lower_quality_level_never_smooths_edges_more_and_the_lowest_not_at_all()
    {
        for (var level = -1; level < 5; level++)
            Assert.True(RenderQuality.AntiAliasingFor(level) <= RenderQuality.AntiAliasingFor(level + 1), $"level {level}");
        Assert.Equal(AntiAliasing.None, RenderQuality.AntiAliasingFor(0));
    }
}
