using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using static Trusswork.Game.Flow.GameConstants.ABTest;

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

    private readonly LevelRun<BridgeBeam> run = GameStatus.Run;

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
        MonetisationSdk.Instance.SubscribeInitFinished(OnInitFinished);
    }

    protected override void Start()
    {
        ViewControl.Instance.ShowMainView();
        LevelControl.Instance.UpdateLvlIndicator();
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
        LevelControl.PlayFurthest();
        playsProgression = true;
        var (mode, level) = LevelForCounter(Counter, Is5MAIN_5FALL());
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
        LeaderBoardControl.Instance.TryShowUnlocked();
    }

    public void InitLevelFromBtn(int levelNumber, bool isMain)
    {
        if (isMain)
        {
            run.UseMode(GameMode.NORMAL);
            ClearStructure();
            UndoControl.Instance.ClearAll(true);
            // A level before the furthest is a replay: progress stays where it is (it never goes back).
            LevelControl.PlayMainLevel(levelNumber, Is5MAIN_5FALL());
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
            ViewControl.Instance.ShowFallModeView(false);
        }
        ViewControl.Instance.HideLevelsPanel();
    }

    public void InitFamousLevel(int levelNumber, bool isMain)
    {
        LevelControl.PlayFurthest();
        playsProgression = false;
        if (isMain)
        {
            run.UseMode(GameMode.NORMAL);
            ClearStructure();
            UndoControl.Instance.ClearAll(true);
            isFamous = true;
            famousLevel = levelNumber;
            LevelControl.Instance.InitFamous(levelNumber);
            OnGameStarted();
        }
        else
        {
            run.UseMode(GameMode.FALLMODE);
            ClearStructure();
            FallModeInit(levelNumber - 6, true, true);
            ViewControl.Instance.ShowFallModeView(false);
        }
        ViewControl.Instance.HideFamousLevelsPanel();
    }

    private void InitMainLevel(int levelNumber)
    {
        isFamous = false;
        activeMainLevel = levelNumber;
        LevelControl.Instance.Init(levelNumber);
    }

    public void SetGoAction(Action? callback) => onGoAction = callback;

    /// <summary>The tutorial pages were finished or skipped: the player builds.</summary>
    public void OnTutorialFinished() => run.FinishTutorial();

    /// <summary>The shop opens over the first screen showing and pauses play.</summary>
    public void OpenShop()
    {
        ViewControl.Instance.ShopViewEnable();
        run.Pause();
    }

    /// <summary>The shop closes; play goes on in the phase it was in.</summary>
    public void CloseShop()
    {
        ViewControl.Instance.ShopViewDisable();
        run.Resume();
    }

    /// <summary>
    /// Stops the level in play without going anywhere: its timed calls off, the end timer stopped, nothing played.
    /// The tools that play level after level start each one from here.
    /// </summary>
    public void StopLevel()
    {
        if (BattleControl.IsBattle)
            BattleControl.Instance.StopBattle();
        CancelPending();
        EndTimer.Instance.StopTimer();
        run.Leave();
    }

    private void CancelPending()
    {
        CancelInvoke();
        FallModeControl.Instance.CancelChecks();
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
            ViewControl.Instance.ShowFallModeView(false);
            Go();
        }
        else if (ViewControl.Instance.ShowGameplayView(true))
        {
            // Level 1 opens with the tutorial pages; building waits for them.
            run.EnterTutorial();
        }
        ViewControl.Instance.ShowFallModeBtn();
        if (!Is5MAIN_5FALL())
            run.UseMode(GameMode.NORMAL);
        else
            VisualControl.Instance.ShowModeAlert();
    }

    public void ClassicMode() => run.UseMode(GameMode.NORMAL);

    public void FallModeSelectionView(bool isFromButton)
    {
        CancelPending();
        ViewControl.Instance.ShowFallModeSelection(isFromButton);
        run.Leave();
    }

    public void FallModeInit(int level, bool withGo, bool isFamous)
    {
        // A fall level is no replay of a main one; with the experiment it is the progression's own level.
        LevelControl.PlayFurthest();
        run.UseMode(GameMode.FALLMODE);
        ClearStructure();
        if (isFamous)
            LevelControl.Instance.InitFallModeFamous(level);
        else if (BattleControl.IsBattle)
            LevelControl.Instance.InitBattle(level);
        else
            LevelControl.Instance.InitFallMode(level);
        this.isFamous = isFamous;
        if (isFamous)
            famousLevel = level;
        activeFallLevel = level;
        if (withGo)
            Invoke(Go, GO_DELAY);
        // A duel reports its own start, under its own level.
        if (!BattleControl.IsBattle)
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
        ViewControl.Instance.ShowFallModeView(false);
    }

    public void FallModeBackSelection()
    {
        CancelPending();
        if (isFamous)
        {
            ShowFamousPanel();
        }
        else if (Is5MAIN_5FALL())
        {
            MainMenu();
            return;
        }
        else
        {
            FallModeSelectionView(false);
            PointsManager.Instance.Reset();
            PoolerManager.Instance.DisableAll();
            LevelControl.Instance.DisableLevel();
            FallModeControl.Instance.ResetCount();
        }
        run.Leave();
    }

    /// <summary>Starts the simulation.</summary>
    public void Go()
    {
        DrawControl.Instance.Go();
        LevelControl.Instance.Go();
        if (GameStatus.gameMode == GameMode.NORMAL)
        {
            ViewControl.Instance.GoView();
            var timer = EndTimer.Instance;
            if (IsBonusLevel())
            {
                timer.SceneObject.SetActive(false);
                CoinCreator.Instance.StartCreate();
            }
            else
            {
                timer.SceneObject.SetActive(true);
                timer.StartTimer(END_TIMER_START);
            }
            onGoAction?.Invoke();
            SoundControl.Instance.Go();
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
        CameraControl.Instance.LevelCompleted();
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
        ViewControl.Instance.ShowCompleteView();
        VisualControl.Instance.ShowLevelEndVisual();
        A.Vibrate(A.Vib.Success);
        SoundControl.Instance.WinSound();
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
            if (BattleControl.IsBattle)
            {
                // Whoever's deletion brought it down has lost; the duel shows its own screens.
                if (BattleControl.Instance.OnFallComplete())
                    run.Complete();
                else
                    run.Fail();
                return;
            }
            FallModeControl.Instance.CancelChecks();
            LevelCompleted();
            return;
        }
        if (GameStatus.status == GameStatusEnum.RUNNING)
        {
            if (IsBonusLevel())
            {
                // A coin shower's catch: it completes a little later, and is no failure.
                ViewControl.Instance.HideCancelButton();
                CoinCreator.Instance.StopCreating();
                Invoke(LevelCompleted, BONUS_COMPLETE_DELAY);
                CoinCreator.Instance.CoinsToRootCoinImage();
                return;
            }
            EndTimer.Instance.StopTimer();
            LevelProgressionSender.LevelFailed();
            run.Fail();
            Log.Info($"{DescribeLevel()}: failed (GAMEOVER).");
            // The player watches the collapse first: the screen comes once the load has settled or fallen away.
            FailScreenWait.Instance.ShowWhenSettled(ShowFailScreen);
        }
        // Every lose-zone contact counts, also after the level has already failed.
        Failed?.Invoke();
    }

    /// <summary>The fail view of a main level, with its skip offer unless the level is a landmark.</summary>
    public void ShowFailScreen()
    {
        if (!isFamous)
            ViewControl.Instance.ShowSkipStageView();
        ViewControl.Instance.ShowFailView();
    }

    /// <summary>The fall-mode deletion budget ran out.</summary>
    public void FailFallMode()
    {
        ViewControl.Instance.ShowFailView();
        LevelProgressionSender.FallLevelFailed();
        run.Fail();
        Log.Info($"{DescribeLevel()}: failed (GAMEOVER).");
        if (Is5MAIN_5FALL() && !isFamous)
            ViewControl.Instance.ShowSkipStageView();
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
        if (GameStatus.gameMode == GameMode.NORMAL || Is5MAIN_5FALL())
        {
            if (!Is5MAIN_5FALL())
                fallModeUnlockPanel?.CheckAndShow();
            // The counter may already stand on the next level here, so the shower is cleared whatever the
            // bonus rule says of it; on other levels there is nothing to clear.
            CoinCreator.Instance.Reset();
            if (IsLEADERBOARD())
                NextLevel();
            else
                ViewControl.Instance.ShowRankView();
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
        CoinCreator.Instance.Reset();
        ClearStructure();
        UndoControl.Instance.ClearAll(true);
        InitLevel(true);
        if (GameStatus.gameMode == GameMode.FALLMODE)
            ViewControl.Instance.ShowFallModeView(false);
        else
            ViewControl.Instance.ShowGameplayView(true);
        ViewControl.Instance.ShowFallModeBtn();
        ViewControl.Instance.NextView();
        run.Start();
        LevelProgressionSender.LevelStarted(isInited);
    }

    /// <summary>Replays the same level.</summary>
    public void Restart()
    {
        if (GameStatus.gameMode == GameMode.FALLMODE)
            ViewControl.Instance.ShowFallModeView(true);
        else
            ViewControl.Instance.ShowGameplayView(false);
        ResetToSetup();
    }

    /// <summary>Puts the structure back to its build pose.</summary>
    public void ResetToSetup()
    {
        if (GameStatus.gameMode == GameMode.FALLMODE)
        {
            DrawControl.Instance.ResetInFallMode();
            LevelControl.Instance.ResetCurrentLevel();
            FallModeControl.Instance.ResetCount();
            Invoke(Go, GO_DELAY);
            return;
        }
        if (IsBonusLevel())
            CoinCreator.Instance.Reset();
        else
            EndTimer.Instance.StopTimer();
        DrawControl.Instance.Reset();
        ViewControl.Instance.ResetView();
        LevelControl.Instance.ResetCurrentLevel();
        run.Reset();
    }

    /// <summary>The gameplay view's reset control: drawn beams go, an interstitial may follow.</summary>
    public void ResetWithFS()
    {
        DrawControl.Instance.ClearDrewBeams();
        UndoControl.Instance.ClearAll(false);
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
                LeaderBoardControl.NoStarsYet(Runtime.Store, LevelProgressionSender.LevelId(LevelControl.GetLevelNumber()));
            LevelProgressionSender.LevelSkip();
            LevelNumberNext();
        });
        NextLevel();
    }

    public void ShowFamousPanel()
    {
        ViewControl.Instance.ShowFamousLevelsPanel();
        isFamous = false;
        LevelControl.Instance.isFamous = false;
        NextLevel();
    }

    /// <summary>The home control: back to the main view.</summary>
    public void MainMenu()
    {
        // A duel is left through its own way back, which comes here again once the duel is over.
        if (BattleControl.IsBattle)
        {
            BattleControl.Instance.BackToMenu();
            return;
        }
        CancelPending();
        // From the complete screen the reward is stored already; the counter catches up.
        levelCompletePanel?.OnHomeClicked();
        if (isFamous)
        {
            // Home from a landmark is the main view, with the progression's level built behind it.
            isFamous = false;
            LevelControl.Instance.isFamous = false;
            run.UseMode(GameMode.NORMAL);
            ClearStructure();
            UndoControl.Instance.ClearAll(true);
            ViewControl.Instance.HideFamousLevelsPanel();
            InitLevel(false);
        }
        else if (GameStatus.gameMode == GameMode.NORMAL)
        {
            if (GameStatus.status is GameStatusEnum.GAMEOVER or GameStatusEnum.RUNNING)
                ResetToSetup();
            if (GameStatus.status == GameStatusEnum.COMPLETE)
                NextLevel();
        }
        else if (Is5MAIN_5FALL())
        {
            if (GameStatus.status == GameStatusEnum.COMPLETE)
                NextLevel();
            else
                ResetToSetup();
        }
        else
        {
            run.UseMode(GameMode.NORMAL);
            PoolerManager.Instance.DisableAll();
            DrawControl.Instance.Reset();
            UndoControl.Instance.ClearAll(false);
            InitLevel(false);
        }
        // A fall level rebuilt above must wait behind the menu for the play control, which runs Go itself;
        // left scheduled it would run, and could complete, while the main view is shown.
        CancelInvoke(Go);
        LevelControl.Instance.UpdateLvlIndicator();
        ViewControl.Instance.ShowMainView();
        run.Leave();
    }

    // ---- collaborators not yet in the game, each answered here by one line ----

    private static int Counter => LevelControl.level;

    /// <summary>
    /// The level in play was completed or skipped: progress reaches the next level. Famous levels never advance the
    /// counter, nor does a fall level picked from a list (no step of the main progression), nor a replay (it lies
    /// behind the furthest level).
    /// </summary>
    public void LevelNumberNext()
    {
        if (!isFamous && playsProgression && (GameStatus.ISMAINMODE || Is5MAIN_5FALL()))
            LevelControl.Instance.LevelNumberNext();
    }

    // The level in play is a main level (the furthest or a replay) or, with the experiment, the counter's fall level.
    private bool playsProgression;

    public bool IsBonusLevel() => LevelControl.Instance.isBonusLvl;

    // Every level change starts from an empty registry, pools and beam lists.
    private static void ClearStructure()
    {
        PointsManager.Instance.Reset();
        PoolerManager.Instance.DisableAll();
        DrawControl.Instance.ClearBeams();
    }

    /// <summary>Whether fall level <paramref name="n"/> can be played from the fall list (its group reached and unlocked).</summary>
    public static bool IsFallLevelUnlocked(int n) => FallModeSelectionPanel.IsUnlocked(n);

    private static void ShowInterstitial(string tag) => AdManager.Instance.ShowInterstitial(tag);

    private static bool ShowRewarded(Action reward, string tag) => AdManager.Instance.ShowRewarded(reward, tag);

    private static string DescribeLevel() => GameStatus.gameMode == GameMode.FALLMODE
        ? $"Fall level {LevelControl.Instance.fallModeLvl}"
        : LevelControl.Instance.isFamous ? $"Famous level {LevelControl.Instance.famousLevel}" : $"Level {LevelControl.GetLevelNumber()}";
}
