using Trusswork.Engine;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Core;

/// <summary>
/// The player's level counter: 0-based, stored under "LEVEL"; the level number shown is counter + 1.
/// The flow controller and the start views read it here until the level progression controller owns it.
/// </summary>
public static class LevelCounter
{
    public const string KEY = GameConstants.GameData.LEVEL;

    public static int Counter => Math.Max(0, EngineRuntime.Current.Store.GetInt(KEY));

    public static int LevelNumber => Counter + 1;

    public static void Save(int counter) => EngineRuntime.Current.Store.SetInt(KEY, Math.Max(0, counter));
}
