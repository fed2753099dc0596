using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Core;

/// <summary>
/// Drives the level state machine: which level the counter stands for and in which mode, Go, the outcome
/// (complete or failed), and moving on. It owns the level run (<see cref="Run"/>) and alone moves its phase and
/// mode. Delays are timed calls on this controller, cancelled all at once when the player leaves for a menu; the
/// advertising and rating requests that follow an outcome time themselves from its level events.
/// </summary>
/// <remarks>
/// The controllers of the level, the structure, the views, the economy, sound and analytics are called
/// at the places marked "Joins here" in each operation, in the order listed, as each of them lands.
/// </remarks>
public sealed class GameController : Singleton<GameController>
{
    public const float GO_DELAY = 0.1f;
    public const float BONUS_COMPLETE_DELAY = 3f;
    public const float END_TIMER_START = 3f;

    private Action? onGoAction;

    private LevelRun<BridgeBeam> run => GameStatus.Run;

    /// <summary>The run of the level in play; this controller moves its phase and mode.</summary>
    public LevelRun<BridgeBeam> Run => run;

    /// <summary>The level was completed; raised last, when the phase is COMPLETE.</summary>
    public event Action? Completed;

    /// <summary>
    /// A failure for the advertising rules: every lose-zone contact of a main level (also after it failed), and a
    /// fall level that ran out of deletions. A coin shower's catch is none, and so is a structure brought down in
    /// fall mode or in a duel, which is the goal.
    /// </summary>
    public event Action? Failed;

    /// <summary>The player left the level for a menu or a list: whatever was timed for it is called off.</summary>
    public event Action? LeftLevel;

    /// <summary>The level complete screen of the scene; absent in a bare scene.</summary>
    public LevelCompletePanel? levelCompletePanel;

    /// <summary>The offer to unlock fall levels after main-level progress; absent in a bare scene.</summary>
    public FallModeUnlockPanel? fallModeUnlockPanel;

    /// <summary>Set once the SDK reported start-up with analytics consent.</summary>
    public bool isInited;

    /// <summary>The fall level that <see cref="OnFallModeStarted"/> starts.</summary>
    public int fallModeLvl;

    // Level facts held here until the level progression controller owns them.
    private bool isFamous;
    private int famousLevel;
    private int activeFallLevel;
    private int activeMainLevel;

    /// <summary>The main level number last initialised (0 before any).</summary>
    public int ActiveMainLevel => activeMainLevel;

    /// <summary>The fall level number last initialised (0 before any).</summary>
    public int ActiveFallLevel => activeFallLevel;

    public bool IsFamousLevel => isFamous;

    public int FamousLevel => famousLevel;

    protected override void Awake()
    {
        Runtime.Clock.TargetFrameRate = 60;
        A.Init();
        Game.MonetisationSdk.SubscribeInitFinished(OnInitFinished);
    }

    protected override void Start()
    {
        Game.ViewControl.ShowMainView();
        Game.LevelControl.UpdateLvlIndicator();
        InitLevel(false);
    }

    public void OnInitFinished(SdkInitResult result)
    {
        if (!result.analyticsConsent)
            return;
        isInited = true;
        LevelProgressionSender.PloverInited();
    }

    // ---- which level ----

    /// <summary>
    /// The level a counter stands for. Without the experiment every counter is main level counter + 1;
    /// with it, ten main levels and then blocks of five fall and five main levels alternate.
    /// </summary>
    public static (GameMode Mode, int Level) LevelForCounter(int counter, bool experiment)
    {
        if (!experiment || counter < 10)
            return (GameMode.NORMAL, counter + 1);
        var q = counter / 5;
        return q % 2 == 1
            ? (GameMode.NORMAL, counter - 5 * ((q - 1) / 2) + 1)
            : (GameMode.FALLMODE, counter - 5 * (counter / 10) - 4);
    }

    public void InitLevel(bool fromNext)
    {
        // Whatever was replayed, the progression leads on from the furthest level.
        Game.LevelControl.PlayFurthest();
        playsProgression = true;
        var (mode, level) = LevelForCounter(Counter, ABTest.Is5MAIN_5FALL());
        if (mode == GameMode.NORMAL)
        {
            run.UseMode(GameMode.NORMAL);
            InitMainLevel(level);
        }
        else
        {
            run.UseMode(GameMode.FALLMODE);
            FallModeInit(level, fromNext, false);
        }
        Game.LeaderBoardControl.TryShowUnlocked();
    }

    public void InitLevelFromBtn(int levelNumber, bool isMain)
    {
        if (isMain)
        {
            run.UseMode(GameMode.NORMAL);
            ClearStructure();
            Game.UndoControl.ClearAll(true);
            // A level before the furthest is a replay: progress stays where it is (it never goes back).
            Game.LevelControl.PlayMainLevel(levelNumber, ABTest.Is5MAIN_5FALL());
            playsProgression = true;
            InitMainLevel(levelNumber);
            OnGameStarted();
        }
        else
        {
            run.UseMode(GameMode.FALLMODE);
            ClearStructure();
            FallModeInit(levelNumber, true, false);
            playsProgression = false;
            Game.ViewControl.ShowFallModeView(false);
        }
        Game.ViewControl.HideLevelsPanel();
    }

    public void InitFamousLevel(int levelNumber, bool isMain)
    {
        Game.LevelControl.PlayFurthest();
        playsProgression = false;
        if (isMain)
        {
            run.UseMode(GameMode.NORMAL);
            ClearStructure();
            Game.UndoControl.ClearAll(true);
            isFamous = true;
            famousLevel = levelNumber;
            Game.LevelControl.InitFamous(levelNumber);
            OnGameStarted();
        }
        else
        {
            run.UseMode(GameMode.FALLMODE);
            ClearStructure();
            FallModeInit(levelNumber - 6, true, true);
            Game.ViewControl.ShowFallModeView(false);
        }
        Game.ViewControl.HideFamousLevelsPanel();
    }

    private void InitMainLevel(int levelNumber)
    {
        isFamous = false;
        activeMainLevel = levelNumber;
        Game.LevelControl.Init(levelNumber);
    }

    public void SetGoAction(Action? callback) => onGoAction = callback;

    /// <summary>The tutorial pages were finished or skipped: the player builds.</summary>
    public void OnTutorialFinished() => run.FinishTutorial();

    /// <summary>The shop opens over the first screen showing and pauses play.</summary>
    public void OpenShop()
    {
        Game.ViewControl.ShopViewEnable();
        run.Pause();
    }

    /// <summary>The shop closes; play goes on in the phase it was in.</summary>
    public void CloseShop()
    {
        Game.ViewControl.ShopViewDisable();
        run.Resume();
    }

    /// <summary>
    /// Stops the level in play without going anywhere: its timed calls off, the end timer stopped, nothing played.
    /// The tools that play level after level start each one from here.
    /// </summary>
    public void StopLevel()
    {
        if (Game.InBattle)
            Game.BattleControl.StopBattle();
        CancelPending();
        Game.EndTimer.StopTimer();
        // A coin shower left behind would go on raining, draining and lying in the next level.
        Game.CoinCreator.Reset();
        run.Leave();
    }

    private void CancelPending()
    {
        CancelInvoke();
        Game.FallModeControl.CancelChecks();
        LeftLevel?.Invoke();
    }

    public void ClearAction() => onGoAction = null;

    // ---- play ----

    /// <summary>The main view's play control.</summary>
    public void StartGame() => OnGameStarted();

    public void OnGameStarted()
    {
        LevelProgressionSender.LevelStarted(isInited);
        run.Start();
        if (GameStatus.gameMode == GameMode.FALLMODE)
        {
            Game.ViewControl.ShowFallModeView(false);
            Go();
        }
        else if (Game.ViewControl.ShowGameplayView(true))
        {
            // Level 1 opens with the tutorial pages; building waits for them.
            run.EnterTutorial();
        }
        Game.ViewControl.ShowFallModeBtn();
        if (!ABTest.Is5MAIN_5FALL())
            run.UseMode(GameMode.NORMAL);
        else
            Game.VisualControl.ShowModeAlert();
    }

    public void ClassicMode() => run.UseMode(GameMode.NORMAL);

    public void FallModeSelectionView(bool isFromButton)
    {
        CancelPending();
        Game.ViewControl.ShowFallModeSelection(isFromButton);
        run.Leave();
    }

    public void FallModeInit(int level, bool withGo, bool isFamous)
    {
        // A fall level is no replay of a main one; with the experiment it is the progression's own level.
        Game.LevelControl.PlayFurthest();
        run.UseMode(GameMode.FALLMODE);
        ClearStructure();
        if (isFamous)
            Game.LevelControl.InitFallModeFamous(level);
        else if (Game.InBattle)
            Game.LevelControl.InitBattle(level);
        else
            Game.LevelControl.InitFallMode(level);
        this.isFamous = isFamous;
        if (isFamous)
            famousLevel = level;
        activeFallLevel = level;
        if (withGo)
            Invoke(Go, GO_DELAY);
        // A duel reports its own start, under its own level.
        if (!Game.InBattle)
            LevelProgressionSender.FallLevelStarted(level);
    }

    public void FallMode(int level)
    {
        fallModeLvl = level;
        OnFallModeStarted();
    }

    public void OnFallModeStarted()
    {
        playsProgression = false;
        FallModeInit(fallModeLvl, true, false);
        Game.ViewControl.ShowFallModeView(false);
    }

    public void FallModeBackSelection()
    {
        CancelPending();
        if (isFamous)
        {
            ShowFamousPanel();
        }
        else if (ABTest.Is5MAIN_5FALL())
        {
            MainMenu();
            return;
        }
        else
        {
            FallModeSelectionView(false);
            Game.PointsManager.Reset();
            Game.PoolerManager.DisableAll();
            Game.LevelControl.DisableLevel();
            Game.FallModeControl.ResetCount();
        }
        run.Leave();
    }

    /// <summary>Starts the simulation.</summary>
    public void Go()
    {
        Game.DrawControl.Go();
        Game.LevelControl.Go();
        if (GameStatus.gameMode == GameMode.NORMAL)
        {
            Game.ViewControl.GoView();
            var timer = Game.EndTimer;
            if (IsBonusLevel())
            {
                timer.SceneObject.SetActive(false);
                Game.CoinCreator.StartCreate();
            }
            else
            {
                timer.SceneObject.SetActive(true);
                timer.StartTimer(END_TIMER_START);
            }
            onGoAction?.Invoke();
            Game.SoundControl.Go();
        }
        run.Go();
        Log.Info($"{DescribeLevel()}: running.");
    }

    // ---- outcome ----

    public void LevelCompleted()
    {
        // The end timer's forced completion after a failure, or a second signal, changes nothing.
        if (!GameStatus.ISRUNNING)
            return;
        Game.CameraControl.LevelCompleted();
        // One write: the reward and the league's stars, the completion mark and the step of progress, so that no kill
        // leaves the mark without the reward, or the reward twice.
        Runtime.Store.Batch(() =>
        {
            levelCompletePanel?.GrantCompletion();
            if (GameStatus.gameMode == GameMode.FALLMODE)
                LevelProgressionSender.FallLevelCompleted();
            else
                LevelProgressionSender.LevelCompleted();
            LevelNumberNext();
        });
        Game.ViewControl.ShowCompleteView();
        Game.VisualControl.ShowLevelEndVisual();
        A.Vibrate(A.Vib.Success);
        Game.SoundControl.WinSound();
        run.Complete();
        Log.Info($"{DescribeLevel()}: COMPLETE.");
        Completed?.Invoke();
    }

    /// <summary>
    /// A replay of the failed run is being shown: it is the same run seen again, so what it lets fall into a lose zone
    /// fails nothing and asks for nothing.
    /// </summary>
    public bool IsReplaying { get; private set; }

    public void SetReplaying(bool replaying) => IsReplaying = replaying;

    /// <summary>A level object entered a lose zone: a failure in main mode, the goal in fall mode.</summary>
    public void GameOver()
    {
        if (IsReplaying)
            return;
        if (GameStatus.gameMode == GameMode.FALLMODE)
        {
            // The structure came down: the goal. It asks for no failure interstitial, and a second contact of a
            // falling structure changes nothing.
            if (!GameStatus.ISRUNNING)
                return;
            if (Game.InBattle)
            {
                // Whoever's deletion brought it down has lost; the duel shows its own screens.
                if (Game.BattleControl.OnFallComplete())
                    run.Complete();
                else
                    run.Fail();
                return;
            }
            Game.FallModeControl.CancelChecks();
            LevelCompleted();
            return;
        }
        if (GameStatus.status == GameStatusEnum.RUNNING)
        {
            if (IsBonusLevel())
            {
                // A coin shower's catch: it completes a little later, and is no failure.
                Game.ViewControl.HideCancelButton();
                Game.CoinCreator.StopCreating();
                Invoke(LevelCompleted, BONUS_COMPLETE_DELAY);
                Game.CoinCreator.CoinsToRootCoinImage();
                return;
            }
            Game.EndTimer.StopTimer();
            LevelProgressionSender.LevelFailed();
            run.Fail();
            Log.Info($"{DescribeLevel()}: failed (GAMEOVER).");
            // The player watches the collapse first: the screen comes once the load has settled or fallen away.
            Game.FailScreenWait.ShowWhenSettled(ShowFailScreen);
        }
        // Every lose-zone contact counts, also after the level has already failed.
        Failed?.Invoke();
    }

    /// <summary>The fail view of a main level, with its skip offer unless the level is a landmark.</summary>
    public void ShowFailScreen()
    {
        if (!isFamous)
            Game.ViewControl.ShowSkipStageView();
        Game.ViewControl.ShowFailView();
    }

    /// <summary>The fall-mode deletion budget ran out.</summary>
    public void FailFallMode()
    {
        Game.ViewControl.ShowFailView();
        LevelProgressionSender.FallLevelFailed();
        run.Fail();
        Log.Info($"{DescribeLevel()}: failed (GAMEOVER).");
        if (ABTest.Is5MAIN_5FALL() && !isFamous)
            Game.ViewControl.ShowSkipStageView();
        Failed?.Invoke();
    }

    // ---- moving on ----

    /// <summary>After a success, the complete screen's next control.</summary>
    public void ShowRank()
    {
        if (isFamous)
        {
            ShowFamousPanel();
            return;
        }
        if (GameStatus.gameMode == GameMode.NORMAL || ABTest.Is5MAIN_5FALL())
        {
            if (!ABTest.Is5MAIN_5FALL())
                fallModeUnlockPanel?.CheckAndShow();
            // The counter may already stand on the next level here, so the shower is cleared whatever the
            // bonus rule says of it; on other levels there is nothing to clear.
            Game.CoinCreator.Reset();
            if (ABTest.IsLEADERBOARD())
                NextLevel();
            else
                Game.ViewControl.ShowRankView();
            return;
        }
        var n = activeFallLevel + 1;
        if (IsFallLevelUnlocked(n))
        {
            fallModeLvl = n;
            OnFallModeStarted();
        }
        else
        {
            FallModeSelectionView(false);
        }
    }

    public void OnNextClicked() => OnNextStarted();

    /// <summary>Moves on after a success; the completion stored its reward and the step of progress already.</summary>
    public void OnNextStarted() => ShowRank();

    public void NextLevel()
    {
        // As in ShowRank: the counter has usually moved on already.
        Game.CoinCreator.Reset();
        ClearStructure();
        Game.UndoControl.ClearAll(true);
        InitLevel(true);
        if (GameStatus.gameMode == GameMode.FALLMODE)
            Game.ViewControl.ShowFallModeView(false);
        else
            Game.ViewControl.ShowGameplayView(true);
        Game.ViewControl.ShowFallModeBtn();
        Game.ViewControl.NextView();
        run.Start();
        LevelProgressionSender.LevelStarted(isInited);
    }

    /// <summary>Replays the same level.</summary>
    public void Restart()
    {
        if (GameStatus.gameMode == GameMode.FALLMODE)
            Game.ViewControl.ShowFallModeView(true);
        else
            Game.ViewControl.ShowGameplayView(false);
        ResetToSetup();
    }

    /// <summary>Puts the structure back to its build pose.</summary>
    public void ResetToSetup()
    {
        if (GameStatus.gameMode == GameMode.FALLMODE)
        {
            Game.DrawControl.ResetInFallMode();
            Game.LevelControl.ResetCurrentLevel();
            Game.FallModeControl.ResetCount();
            Invoke(Go, GO_DELAY);
            return;
        }
        if (IsBonusLevel())
            Game.CoinCreator.Reset();
        else
            Game.EndTimer.StopTimer();
        Game.DrawControl.Reset();
        Game.ViewControl.ResetView();
        Game.LevelControl.ResetCurrentLevel();
        run.Reset();
    }

    /// <summary>The gameplay view's reset control: drawn beams go, an interstitial may follow.</summary>
    public void ResetWithFS()
    {
        Game.DrawControl.ClearDrewBeams();
        Game.UndoControl.ClearAll(false);
        ShowInterstitial("Reset");
    }

    public void SkipLevel() => ShowRewarded(RVCompleteSkip, "skipLvl");

    /// <summary>Runs only after the skip video was watched to the end; the level is skipped, not completed.</summary>
    public void RVCompleteSkip()
    {
        // The skip mark and the step of progress are one write.
        Runtime.Store.Batch(() =>
        {
            // Done for the level selection, but its stars are still to be won when it is played.
            if (GameStatus.ISMAINMODE && !isFamous)
                LeaderBoardControl.NoStarsYet(Runtime.Store, LevelProgressionSender.LevelId(Game.LevelControl.GetLevelNumber()));
            LevelProgressionSender.LevelSkip();
            LevelNumberNext();
        });
        NextLevel();
    }

    public void ShowFamousPanel()
    {
        Game.ViewControl.ShowFamousLevelsPanel();
        isFamous = false;
        Game.LevelControl.isFamous = false;
        NextLevel();
    }

    /// <summary>The home control: back to the main view.</summary>
    public void MainMenu()
    {
        // A duel is left through its own way back, which comes here again once the duel is over.
        if (Game.InBattle)
        {
            Game.BattleControl.BackToMenu();
            return;
        }
        CancelPending();
        // From the complete screen the reward is stored already; the counter catches up.
        levelCompletePanel?.OnHomeClicked();
        if (isFamous)
        {
            // Home from a landmark is the main view, with the progression's level built behind it.
            isFamous = false;
            Game.LevelControl.isFamous = false;
            run.UseMode(GameMode.NORMAL);
            ClearStructure();
            Game.UndoControl.ClearAll(true);
            Game.ViewControl.HideFamousLevelsPanel();
            InitLevel(false);
        }
        else if (GameStatus.gameMode == GameMode.NORMAL)
        {
            if (GameStatus.status is GameStatusEnum.GAMEOVER or GameStatusEnum.RUNNING)
                ResetToSetup();
            if (GameStatus.status == GameStatusEnum.COMPLETE)
                NextLevel();
        }
        else if (ABTest.Is5MAIN_5FALL())
        {
            if (GameStatus.status == GameStatusEnum.COMPLETE)
                NextLevel();
            else
                ResetToSetup();
        }
        else
        {
            run.UseMode(GameMode.NORMAL);
            Game.PoolerManager.DisableAll();
            Game.DrawControl.Reset();
            Game.UndoControl.ClearAll(false);
            InitLevel(false);
        }
        // A fall level rebuilt above must wait behind the menu for the play control, which runs Go itself;
        // left scheduled it would run, and could complete, while the main view is shown.
        CancelInvoke(Go);
        Game.LevelControl.UpdateLvlIndicator();
        Game.ViewControl.ShowMainView();
        run.Leave();
    }

    // ---- collaborators not yet in the game, each answered here by one line ----

    private int Counter => Game.Level;

    /// <summary>
    /// The level in play was completed or skipped: progress reaches the next level. Famous levels never advance the
    /// counter, nor does a fall level picked from a list (no step of the main progression), nor a replay (it lies
    /// behind the furthest level).
    /// </summary>
    public void LevelNumberNext()
    {
        if (!isFamous && playsProgression && (GameStatus.ISMAINMODE || ABTest.Is5MAIN_5FALL()))
            Game.LevelControl.LevelNumberNext();
    }

    // The level in play is a main level (the furthest or a replay) or, with the experiment, the counter's fall level.
    private bool playsProgression;

    public bool IsBonusLevel() => Game.LevelControl.isBonusLvl;

    // Every level change starts from an empty registry, pools and beam lists.
    private void ClearStructure()
    {
        Game.PointsManager.Reset();
        Game.PoolerManager.DisableAll();
        Game.DrawControl.ClearBeams();
    }

    /// <summary>Whether fall level <paramref name="n"/> can be played from the fall list (its group reached and unlocked).</summary>
    public bool IsFallLevelUnlocked(int n) => FallLevelList.IsOpen(n);

    private void ShowInterstitial(string tag) => Game.AdManager.ShowInterstitial(tag);

    private bool ShowRewarded(Action reward, string tag) => Game.AdManager.ShowRewarded(reward, tag);

    private string DescribeLevel() => GameStatus.gameMode == GameMode.FALLMODE
        ? $"Fall level {Game.LevelControl.fallModeLvl}"
        : Game.LevelControl.isFamous ? $"Famous level {Game.LevelControl.famousLevel}" : $"Level {Game.LevelControl.GetLevelNumber()}";
}
