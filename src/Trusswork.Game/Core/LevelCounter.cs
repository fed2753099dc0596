using Trusswork.Game.Flow;

namespace Trusswork.Game.Core;

/// <summary>
/// The player's level counter as stored: 0-based under "LEVEL"; the level number shown is counter + 1.
/// The level progression owns it (<see cref="TrussworkGame.Level"/>); views read it here.
/// </summary>
public sealed class LevelCounter(TrussworkGame game)
{
    public const string KEY = GameConstants.GameData.LEVEL;

    /// <summary>The highest level number; the counter stops one below it instead of wrapping to negative numbers.</summary>
    public const int MAX_LEVEL_NUMBER = 999_999_999;

    public const int MAX_COUNTER = MAX_LEVEL_NUMBER - 1;

    public int Counter => Clamp(game.Store.GetInt(KEY));

    /// <summary>A counter as stored or computed, within 0..<see cref="MAX_COUNTER"/>.</summary>
    public static int Clamp(long counter) => (int)Math.Clamp(counter, 0, MAX_COUNTER);

    public int LevelNumber => Counter + 1;

    public void Save(int counter) => game.LevelControl.SaveLevel(counter);
}
