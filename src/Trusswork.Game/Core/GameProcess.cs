using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Content;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Core;

/// <summary>The game's process-wide state, kept in statics because everything runs on the main thread.</summary>
public static class GameProcess
{
    /// <summary>
    /// Puts every static of the game back to a fresh process, so a second game in one process (the level check,
    /// each test) starts as the window does. Whoever adds a static adds its reset here.
    /// </summary>
    public static void ResetStatics()
    {
        GameStatus.ResetToProcessStart();
        SingletonCaches.ClearAll();
        MonetisationSdk.ResetStatics();
        Preload.ResetStatics();
        LevelProgressionSender.ResetStatics();
        BudgetStars.ResetStatics();
        InsightSettings.ResetStatics();
        LevelControl.ResetStatics();
        Tuning.ResetStatics();
        LeagueContent.ResetStatics();
        BridgeBeam.isDrawingMode = false;
        BridgeBeam.drawMeshUp = Vector3.UnitZ;
        BridgeBeam.breakRandom = new Random();
    }
}
