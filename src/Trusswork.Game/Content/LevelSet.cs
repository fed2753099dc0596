namespace Trusswork.Game.Content;

/// <summary>All the game's authored levels and beam templates, checked and ready.</summary>
/// <param name="Templates">One beam template per type.</param>
/// <param name="Main">Main levels in play order (numbers 1..n).</param>
/// <param name="Famous">Famous levels in order (numbers 1..n).</param>
public sealed record LevelSet(BeamTemplateSet Templates, IReadOnlyList<LevelDefinition> Main, IReadOnlyList<LevelDefinition> Famous)
{
    /// <summary>The duel's levels in order (numbers 1..n); none when the content has no such folder.</summary>
    public IReadOnlyList<LevelDefinition> Battle { get; init; } = [];
}
