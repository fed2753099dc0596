using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Services;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>What every screen is built with: the scene, the main canvas and its safe area, and the controllers it binds to.</summary>
internal sealed record ScreenContext(Scene Scene, Canvas Canvas, RectTransform Safe, GameController Flow, MonetisationSdk Sdk,
    ViewControl Views, LevelLabels Labels, EconomyContent Economy)
{
    /// <summary>The game the screens belong to.</summary>
    public TrussworkGame Game => Flow.Game;

    /// <summary>The league board the league buttons open.</summary>
    public LeaderBoardControl? Board { get; init; }

    /// <summary>The display text of <paramref name="key"/>.</summary>
    public string T(string key) => Sdk.Translate(key);
}

/// <summary>Margins every screen keeps, in reference pixels.</summary>
internal static class ScreenMetrics
{
    public const float TOP = 40f;
    public const float SIDE = 40f;
    public const float ROUND = 150f;

    // Clear of the banner strip the SDK lays over the bottom of the screen.
    public const float BOTTOM = MonetisationSdk.BANNER_HEIGHT + 60f;
}
