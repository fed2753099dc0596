using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Core;

/// <summary>
/// A behaviour of the game: it reaches the game it belongs to (<see cref="Game"/>), found through its runtime, and
/// through it the game's state that every part reads: the phase and mode, the level counter, the player's switches.
/// </summary>
public abstract class GameBehaviour : Engine.Behaviour
{
    private TrussworkGame? game;

    /// <summary>The game this behaviour's runtime runs.</summary>
    public TrussworkGame Game => game ??= TrussworkGame.Of(Runtime);

    protected GameStatus GameStatus => Game.Status;

    protected LevelCounter LevelCounter => Game.LevelCounter;

    protected A A => Game.A;

    protected InsightSettings InsightSettings => Game.InsightSettings;

    protected FallLevelList FallLevelList => Game.FallLevelList;

    protected BudgetStars BudgetStars => Game.BudgetStars;

    protected LevelProgressionSender LevelProgressionSender => Game.LevelProgressionSender;

    protected GameConstants.ABTest ABTest => Game.ABTest;
}
