namespace Trusswork.Engine.Rendering;

/// <summary>How the shell smooths the edges of the finished picture, cheapest first.</summary>
public enum AntiAliasing
{
    None = 0,

    /// <summary>One short blend along each edge found, from nine reads a pixel.</summary>
    Fast = 1,

    /// <summary>Each edge found is followed to its ends before blending: smoother long, shallow edges, twice the reads.</summary>
    Fine = 2,
}

/// <summary>What each rendering quality level (<see cref="GameClock.QualityLevel"/>) asks of the shell.</summary>
public static class RenderQuality
{
    public static AntiAliasing AntiAliasingFor(int qualityLevel) => qualityLevel switch
    {
        <= 0 => AntiAliasing.None,
        1 => AntiAliasing.Fast,
        _ => AntiAliasing.Fine,
    };
}
