using Trusswork.Engine;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Core;

/// <summary>
/// The player's level counter as stored: 0-based under "LEVEL"; the level number shown is counter + 1.
/// The level progression owns it (<see cref="LevelControl.level"/>); views read it here.
/// </summary>
public static class LevelCounter
{
    public const string KEY = GameConstants.GameData.LEVEL;

    public static int Counter => Math.Max(0, EngineRuntime.Current.Store.GetInt(KEY));

    public static int LevelNumber => Counter + 1;

    public static void Save(int counter) => LevelControl.SaveLevel(counter);
}
