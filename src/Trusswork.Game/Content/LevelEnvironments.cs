namespace Trusswork.Game.Content;

/// <summary>The backdrops a level's <c>env</c> can name; the scene builds one of each that a level asks for.</summary>
public static class LevelEnvironments
{
    public const string MEADOW = "meadow";

    /// <summary>In the order the main levels meet them.</summary>
    public static readonly IReadOnlyList<string> Keys = [MEADOW, "canyon", "harbour", "snow", "forest", "valley", "city"];

    public static bool IsKnown(string key) => Keys.Contains(key, StringComparer.Ordinal);
}
