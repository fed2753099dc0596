/*
 * Checks the colours that show how close a beam is to its break force, and how strongly they cover
 * the beam's own look. The share of the break force is 0 for an unloaded beam and 1 at breaking.
 * Colour and Emphasis are called with plain values, so no host is needed.
 */
using System.Numerics;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Structure;

public sealed class LoadScaleTests
{
    private static readonly Vector4 Wood = new(0.73f, 0.52f, 0.31f, 1f);

    /// <summary>
    /// Shares outside 0 to 1 take the colour of the nearer end, so 3 gives the danger colour and -1
    /// the wood; NaN counts as no load.
    /// </summary>
    public static TheoryData<float, LoadPalette, Vector4> Stops => new()
    {
        { 0f, LoadPalette.Standard, Wood },
        { 0.5f, LoadPalette.Standard, LoadScale.Warning },
        { 1f, LoadPalette.Standard, LoadScale.Danger },
        { 3f, LoadPalette.Standard, LoadScale.Danger },
        { -1f, LoadPalette.Standard, Wood },
        { float.NaN, LoadPalette.Standard, Wood },
        { 0f, LoadPalette.ColourBlind, Wood },
        { 0.5f, LoadPalette.ColourBlind, LoadScale.SafeWarning },
        { 1f, LoadPalette.ColourBlind, LoadScale.SafeDanger },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void The_scale_runs_from_the_beams_own_colour_through_the_warning_colour_to_the_danger_colour(float share, LoadPalette palette, Vector4 expected)
    {
        Assert.Equal(expected, LoadScale.Colour(Wood, share, palette));
    }

    [Fact]
    public void Between_the_stops_the_colour_is_blended_and_keeps_the_beams_alpha()
    {
        var faint = Wood with { W = 0.5f };

        var quarter = LoadScale.Colour(faint, 0.25f, LoadPalette.Standard);
        var threeQuarters = LoadScale.Colour(faint, 0.75f, LoadPalette.Standard);

        // A share of 0.25 is halfway from the wood at 0 to the warning at 0.5, hence the blend of
        // 0.5; 0.75 is likewise halfway between warning and danger. Alpha stays at the beam's 0.5
        // throughout.
        Assert.Equal(Vector4.Lerp(Wood, LoadScale.Warning, 0.5f) with { W = 0.5f }, quarter);
        Assert.Equal(Vector4.Lerp(LoadScale.Warning, LoadScale.Danger, 0.5f) with { W = 0.5f }, threeQuarters);
    }

    [Fact]
    public void The_colour_blind_palettes_ends_differ_in_lightness_not_only_in_hue()
    {
        // These are the Rec. 709 luminance weights, in which green counts most and blue least.
        static float Lightness(Vector4 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;

        Assert.True(Lightness(LoadScale.SafeWarning) - Lightness(LoadScale.SafeDanger) > 0.6f);
        // Red on brown wood is what a red-blind eye cannot tell apart; the safe danger colour is far darker than wood.
        Assert.True(Lightness(Wood) - Lightness(LoadScale.SafeDanger) > 0.3f);
    }

    [Fact]
    public void A_quiet_beam_shows_nothing_over_its_look_and_the_emphasis_grows_to_the_break_force()
    {
        Assert.Equal(0f, LoadScale.Emphasis(0f));
        Assert.Equal(0f, LoadScale.Emphasis(LoadScale.QUIET_BELOW));
        var last = 0f;
        // The walk starts just above the quiet limit, where the emphasis is still zero, and
        // demands a strict rise at each step, so a flat stretch fails too.
        for (var s = LoadScale.QUIET_BELOW + 0.01f; s <= 1f; s += 0.05f)
        {
            var e = LoadScale.Emphasis(s);
            Assert.True(e > last, $"emphasis at {s} is {e}, not above {last}");
            last = e;
        }
        Assert.Equal(LoadScale.MAX_EMPHASIS, LoadScale.Emphasis(1f), 4);
        Assert.Equal(LoadScale.MAX_EMPHASIS, LoadScale.Emphasis(2f), 4);
    }
}
