using Trusswork.Engine;

namespace Trusswork.Game.League;

/// <summary>
/// The league content of the running game: handed down when the main scene is composed, or read from the content
/// folder the first time a controller of a bare scene asks.
/// </summary>
public static class LeagueContent
{
    private static LeagueDefinition? current;

    public static LeagueDefinition Current
    {
        get => current ??= LeagueDefinition.Load(EngineRuntime.Current.Platform.ContentDirectory);
        set => current = value;
    }

    internal static void ResetStatics() => current = null;
}
