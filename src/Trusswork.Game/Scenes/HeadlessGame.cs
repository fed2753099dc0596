using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Scenes;

/// <summary>
/// The game without a window: a headless host, a fresh game on it and the main scene built by the same composition
/// the window uses. The level check, the benchmark and the tests start their games here; each is a game of its own,
/// and several run side by side in one process, each on its own thread.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <param name="dataDirectory">The player's data folder; null for a temporary one removed at the end.</param>
    /// <param name="contentDirectory">The content folder; null for the one next to the program.</param>
    /// <param name="cohort">The experiment cohort to play as; null for none.</param>
    /// <param name="counter">A level counter to store before the scene starts, as a returning player has it.</param>
    /// <param name="boot">Start from the boot scene, as the window does, instead of loading the main scene at once.</param>
    /// <param name="beforeStart">Runs on the new host before any scene is loaded (a touch source, stored values).</param>
    /// <param name="levels">The levels, already read from the content folder; null to read them with the scene.</param>
    /// <param name="statistics">
    /// The answer to the first-start question about sharing statistics, stored before start as a returning player has
    /// it (a tool or test plays on without being asked); null for a start where it was never answered, which asks it.
    /// </param>
    /// <param name="log">The game's log; null for a silent one, which writes nowhere (never the player's file).</param>
    public HeadlessGame(string? dataDirectory = null, string? contentDirectory = null, string? cohort = null,
        int? counter = null, int width = 1080, int height = 1920, bool boot = false, Action<HeadlessHost>? beforeStart = null,
        LevelSet? levels = null, bool? statistics = true, Log? log = null)
    {
        Host = new HeadlessHost(dataDirectory, contentDirectory, width, height, log);
        Game = new TrussworkGame(Host.Runtime, cohort);
        if (counter is { } c)
            Host.Runtime.Store.SetInt(LevelCounter.KEY, c);
        beforeStart?.Invoke(Host);
        // After the caller's own preparations, which may watch the store's writes.
        if (statistics is { } share && !Host.Runtime.Store.HasKey(MonetisationSdk.CONSENT_ASKED_KEY))
            MonetisationSdk.RememberConsent(Host.Runtime.Store, share);
        GameScenes.Register(Game, levels);
        if (boot)
        {
            Host.Runtime.Scenes.LoadScene(GameScenes.BOOT);
            return;
        }
        Host.Runtime.Scenes.LoadScene(GameScenes.MAIN);
        Host.Frames(2);
    }

    public HeadlessHost Host { get; }

    /// <summary>The game played here.</summary>
    public TrussworkGame Game { get; }

    /// <summary>The scene now showing (the boot scene until it hands over, when started with <c>boot</c>).</summary>
    public Scene Scene => Host.Runtime.Scenes.ActiveScene;

    /// <summary>
    /// Builds a level as a player meets it from the level selection: main mode, its own level number, building,
    /// with nothing stored from an earlier run of it.
    /// </summary>
    /// <param name="number">The level number, 1 for the first of its list.</param>
    /// <param name="famous">A landmark level rather than a main one.</param>
    public Level StartLevel(int number, bool famous = false)
    {
        var gc = Game.GameController;
        gc.StopLevel();
        ClearStructure();
        File.Delete(new DataManager(Host.DataDirectory, Game.Log).FilePath);
        if (famous)
        {
            gc.InitFamousLevel(number, true);
        }
        else
        {
            Game.LevelControl.SaveLevel(number - 1);
            gc.InitLevelFromBtn(number, true);
        }
        Host.Frame();
        return Game.LevelControl.currentLevel!;
    }

    /// <summary>
    /// Builds the fall version of <paramref name="level"/>, which starts running a tenth of a second later.
    /// False when the level has no fall version.
    /// </summary>
    /// <param name="number">A landmark's number; a main level's place in the fall list is looked up.</param>
    /// <param name="runs">Wait here until it runs.</param>
    public bool StartFallLevel(Level level, int number, bool famous = false, bool runs = true)
    {
        var gc = Game.GameController;
        gc.StopLevel();
        var control = Game.LevelControl;
        if (!famous)
        {
            if (control.fallLevels.Count == 0)
                control.InitFallMode(1);
            number = control.fallLevels.IndexOf(level) + 1;
            if (number <= 0)
                return false;
        }
        gc.FallModeInit(number, true, famous);
        if (runs)
            Host.RunUntil(() => Game.Status.status == GameStatusEnum.RUNNING, 1);
        return true;
    }

    /// <summary>
    /// Starts a duel on duel level <paramref name="number"/> as the main view's duel control does, for a player past
    /// the level that opens duels; true once it runs, with the player to delete first.
    /// </summary>
    public bool StartBattle(int number)
    {
        Game.GameController.StopLevel();
        var store = Host.Runtime.Store;
        store.SetInt(BattleControl.BATTLE_LEVEL, number);
        // A duel level at or past the player's level number would be swapped for a random one.
        if (Game.LevelCounter.Counter < Math.Max(BattleControl.UNLOCK_COUNTER, number))
            Game.LevelControl.SaveLevel(Math.Max(BattleControl.UNLOCK_COUNTER, number));
        Game.BattleControl.SearchBattle();
        return Host.RunUntil(() => Game.Status.status == GameStatusEnum.RUNNING && Game.BattleControl.isYourTurn,
            BattleControl.SEARCH_TIME + 1);
    }

    private void ClearStructure()
    {
        Game.PointsManager.Reset();
        Game.PoolerManager.DisableAll();
        Game.DrawControl.ClearBeams();
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
