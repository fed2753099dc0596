using System.Numerics;

namespace Trusswork.Game.Structure;

/// <summary>The colours a beam's load is shown in.</summary>
public enum LoadPalette
{
    /// <summary>The beam's own colour, then yellow, then red at its break force.</summary>
    Standard,

    /// <summary>
    /// For red-green colour blindness: the beam's own colour, then a light yellow, then a deep violet. The two ends
    /// differ in lightness as well as hue, so they read apart with any kind of colour vision.
    /// </summary>
    ColourBlind,
}

/// <summary>
/// A beam's load as a colour: its own colour while lightly loaded, the warning colour at half its break force, the
/// danger colour at its break force and above. How strongly the colour is laid over the beam's own look grows with
/// the load, so a safe beam keeps its material and a loaded one reads the same on wood, iron and every backdrop.
/// </summary>
public static class LoadScale
{
    /// <summary>The share of the break force at which the warning colour is reached.</summary>
    public const float WARNING_AT = 0.5f;

    /// <summary>Below this share a beam shows no load at all.</summary>
    public const float QUIET_BELOW = 0.12f;

    /// <summary>The strongest the load colour is laid over the beam (at the break force).</summary>
    public const float MAX_EMPHASIS = 0.85f;

    public static readonly Vector4 Warning = new(1f, 0.86f, 0.1f, 1f);
    public static readonly Vector4 Danger = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 SafeWarning = new(1f, 0.93f, 0.45f, 1f);
    public static readonly Vector4 SafeDanger = new(0.36f, 0.12f, 0.62f, 1f);

    /// <summary>
    /// The colour for <paramref name="share"/> of the break force (clamped to 0..1), from <paramref name="own"/>;
    /// <paramref name="danger"/> replaces the standard palette's red. The alpha stays the beam's own.
    /// </summary>
    public static Vector4 Colour(Vector4 own, float share, LoadPalette palette, Vector4? danger = null)
    {
        var (warning, full) = palette == LoadPalette.ColourBlind ? (SafeWarning, SafeDanger) : (Warning, danger ?? Danger);
        var s = Math.Clamp(float.IsNaN(share) ? 0f : share, 0f, 1f);
        var c = s <= WARNING_AT
            ? Vector4.Lerp(own, warning, s / WARNING_AT)
            : Vector4.Lerp(warning, full, (s - WARNING_AT) / (1f - WARNING_AT));
        return c with { W = own.W };
    }

    /// <summary>How strongly the load colour covers the beam's own look: none while quiet, then rising to the break force.</summary>
    public static float Emphasis(float share)
    {
        var s = Math.Clamp(float.IsNaN(share) ? 0f : share, 0f, 1f);
        if (s <= QUIET_BELOW)
            return 0f;
        var t = Math.Clamp((s - QUIET_BELOW) / (WARNING_AT - QUIET_BELOW), 0f, 1f);
        // Smooth at the quiet end; most of the strength is there by the warning colour.
        var eased = t * t * (3f - 2f * t);
        return MAX_EMPHASIS * (0.7f * eased + 0.3f * (s - QUIET_BELOW) / (1f - QUIET_BELOW));
    }
}
