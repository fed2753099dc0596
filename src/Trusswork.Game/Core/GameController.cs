using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using static Trusswork.Game.Flow.GameConstants.ABTest;

namespace Trusswork.Game.Core;

/// <summary>
/// Drives the level state machine: which level the counter stands for and in which mode, Go, the
/// outcome (complete or failed), the ad and rating requests that follow, and moving on.
/// Delays are timed calls on this controller, cancelled all at once when the player leaves for a menu.
/// </summary>
/// <remarks>
/// The controllers of the level, the structure, the views, the economy, sound and analytics are called
/// at the places marked "Joins here" in each operation, in the order listed, as each of them lands.
/// </remarks>
public sealed class GameController : Singleton<GameController>
{
    public const float GO_DELAY = 0.1f;
    public const float BONUS_COMPLETE_DELAY = 3f;
    public const float FAIL_INTERSTITIAL_DELAY = 0.5f;
    public const float RATING_DELAY = 2.5f;
    public const float COMPLETE_INTERSTITIAL_DELAY = 2f;
    public const float END_TIMER_START = 3f;

    private Action? onGoAction;

    /// <summary>The level complete screen of the scene; absent in a bare scene.</summary>
    public LevelCompletePanel? levelCompletePanel;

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
        var (mode, level) = LevelForCounter(Counter, Is5MAIN_5FALL());
        if (mode == GameMode.NORMAL)
        {
            GameStatus.gameMode = GameMode.NORMAL;
            InitMainLevel(level);
        }
        else
        {
            GameStatus.gameMode = GameMode.FALLMODE;
            FallModeInit(level, fromNext, false);
        }
        // Joins here: LeaderBoardControl.TryShowUnlocked().
    }

    public void InitLevelFromBtn(int levelNumber, bool isMain)
    {
        if (isMain)
        {
            GameStatus.gameMode = GameMode.NORMAL;
            ClearStructure();
            UndoControl.Instance.ClearAll(true);
            LevelControl.SaveLevel(levelNumber - 1);
            InitMainLevel(levelNumber);
            OnGameStarted();
        }
        else
        {
            GameStatus.gameMode = GameMode.FALLMODE;
            ClearStructure();
            FallModeInit(levelNumber, true, false);
            ViewControl.Instance.ShowFallModeView(false);
        }
        ViewControl.Instance.HideLevelsPanel();
    }

    public void InitFamousLevel(int levelNumber, bool isMain)
    {
        if (isMain)
        {
            GameStatus.gameMode = GameMode.NORMAL;
            ClearStructure();
            UndoControl.Instance.ClearAll(true);
            isFamous = true;
            famousLevel = levelNumber;
            LevelControl.Instance.InitFamous(levelNumber);
            OnGameStarted();
        }
        else
        {
            GameStatus.gameMode = GameMode.FALLMODE;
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

    public void ClearAction() => onGoAction = null;

    // ---- play ----

    /// <summary>The main view's play control.</summary>
    public void StartGame() => OnGameStarted();

    public void OnGameStarted()
    {
        LevelProgressionSender.LevelStarted(isInited);
        GameStatus.status = GameStatusEnum.PLAYING;
        if (GameStatus.gameMode == GameMode.FALLMODE)
        {
            ViewControl.Instance.ShowFallModeView(false);
            Go();
        }
        else
        {
            // Enters the tutorial on level 1.
            ViewControl.Instance.ShowGameplayView(true);
        }
        ViewControl.Instance.ShowFallModeBtn();
        if (!Is5MAIN_5FALL())
            GameStatus.gameMode = GameMode.NORMAL;
        else
            VisualControl.Instance.ShowModeAlert();
    }

    public void ClassicMode() => GameStatus.gameMode = GameMode.NORMAL;

    public void FallModeSelectionView(bool isFromButton)
    {
        CancelInvoke();
        ViewControl.Instance.ShowFallModeSelection(isFromButton);
    }

    public void FallModeInit(int level, bool withGo, bool isFamous)
    {
        GameStatus.gameMode = GameMode.FALLMODE;
        ClearStructure();
        if (isFamous)
            LevelControl.Instance.InitFallModeFamous(level);
        else
            LevelControl.Instance.InitFallMode(level);
        this.isFamous = isFamous;
        if (isFamous)
            famousLevel = level;
        activeFallLevel = level;
        if (withGo)
            Invoke(Go, GO_DELAY);
        LevelProgressionSender.FallLevelStarted(level);
    }

    public void FallMode(int level)
    {
        fallModeLvl = level;
        OnFallModeStarted();
    }

    public void OnFallModeStarted()
    {
        FallModeInit(fallModeLvl, true, false);
        ViewControl.Instance.ShowFallModeView(false);
    }

    public void FallModeBackSelection()
    {
        CancelInvoke();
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
            // Joins here: FallModeControl: cancel its timed calls, deleteCount = 0, UpdateText().
        }
        GameStatus.status = GameStatusEnum.NONE;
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
        GameStatus.status = GameStatusEnum.RUNNING;
        Log.Info($"{DescribeLevel()}: running.");
    }

    // ---- outcome ----

    public void LevelCompleted()
    {
        // The end timer's forced completion after a failure, or a second signal, changes nothing.
        if (GameStatus.status != GameStatusEnum.RUNNING)
            return;
        CameraControl.Instance.LevelCompleted();
        if (GameStatus.gameMode == GameMode.FALLMODE)
        {
            ViewControl.Instance.ShowCompleteView();
            LevelProgressionSender.FallLevelCompleted();
        }
        else
        {
            if (Counter == 2)
                Invoke(CallApprater, RATING_DELAY);
            LevelProgressionSender.LevelCompleted();
            ViewControl.Instance.ShowCompleteView();
        }
        VisualControl.Instance.ShowLevelEndVisual();
        A.Vibrate(A.Vib.Success);
        if (!IsRMForce())
            Invoke(CallFS, COMPLETE_INTERSTITIAL_DELAY);
        SoundControl.Instance.WinSound();
        GameStatus.status = GameStatusEnum.COMPLETE;
        Log.Info($"{DescribeLevel()}: COMPLETE.");
    }

    /// <summary>A level object entered a lose zone: a failure in main mode, the goal in fall mode.</summary>
    public void GameOver()
    {
        if (GameStatus.gameMode == GameMode.FALLMODE)
        {
            // Joins here: BattleControl.OnFallComplete() when a battle runs; otherwise cancel
            // FallModeControl's timed calls before completing.
            LevelCompleted();
        }
        else if (GameStatus.status == GameStatusEnum.RUNNING)
        {
            if (IsBonusLevel())
            {
                ViewControl.Instance.HideCancelButton();
                CoinCreator.Instance.StopCreating();
                Invoke(LevelCompleted, BONUS_COMPLETE_DELAY);
                CoinCreator.Instance.CoinsToRootCoinImage();
                return;
            }
            if (!isFamous)
                ViewControl.Instance.ShowSkipStageView();
            EndTimer.Instance.StopTimer();
            ViewControl.Instance.ShowFailView();
            LevelProgressionSender.LevelFailed();
            GameStatus.status = GameStatusEnum.GAMEOVER;
            Log.Info($"{DescribeLevel()}: failed (GAMEOVER).");
        }
        // Every lose-zone contact asks again, also after the level has already failed.
        Invoke(CallFSFail, FAIL_INTERSTITIAL_DELAY);
    }

    /// <summary>The fall-mode deletion budget ran out.</summary>
    public void FailFallMode()
    {
        ViewControl.Instance.ShowFailView();
        LevelProgressionSender.FallLevelFailed();
        GameStatus.status = GameStatusEnum.GAMEOVER;
        Log.Info($"{DescribeLevel()}: failed (GAMEOVER).");
        if (Is5MAIN_5FALL() && !isFamous)
            ViewControl.Instance.ShowSkipStageView();
        Invoke(CallFSFail, FAIL_INTERSTITIAL_DELAY);
    }

    public void CallApprater() => MonetisationSdk.Instance.RequestRating();

    public void CallFS() => ShowInterstitial(GameStatus.ISMAINMODE ? "onLvlCompMain" : "onLvlCompFall");

    public void CallFSFail() => ShowInterstitial(GameStatus.ISMAINMODE ? "failedOnMain" : "failedOnFall");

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
            // Joins here: FallModeUnlockPanel.CheckAndShow() without the experiment.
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

    public void OnNextStarted()
    {
        CoinControl.Instance.SaveCoin(CoinControl.Instance.coin);
        if (GameStatus.gameMode == GameMode.NORMAL || Is5MAIN_5FALL())
            LevelNumberNext();
        ShowRank();
    }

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
        GameStatus.status = GameStatusEnum.PLAYING;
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
            // Joins here: FallModeControl: cancel its timed calls, deleteCount = 0, UpdateText().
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
        GameStatus.status = GameStatusEnum.PLAYING;
    }

    /// <summary>The gameplay view's reset control: drawn beams go, an interstitial may follow.</summary>
    public void ResetWithFS()
    {
        DrawControl.Instance.ClearDrewBeams();
        UndoControl.Instance.ClearAll(false);
        ShowInterstitial("Reset");
    }

    public void SkipLevel() => ShowRewarded(RVCompleteSkip, "skipLvl");

    /// <summary>Runs only after the skip video was watched to the end.</summary>
    public void RVCompleteSkip()
    {
        LevelProgressionSender.LevelCompleted();
        LevelProgressionSender.LevelSkip();
        LevelNumberNext();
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
        CancelInvoke();
        if (isFamous)
        {
            ShowFamousPanel();
            return;
        }
        if (GameStatus.gameMode == GameMode.NORMAL)
        {
            levelCompletePanel?.OnHomeClicked();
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
            GameStatus.gameMode = GameMode.NORMAL;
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
        GameStatus.status = GameStatusEnum.NONE;
    }

    // ---- collaborators not yet in the game, each answered here by one line ----

    private static int Counter => LevelControl.level;

    /// <summary>Famous levels never advance the counter.</summary>
    public void LevelNumberNext()
    {
        if (!isFamous)
            LevelControl.Instance.LevelNumberNext();
    }

    public bool IsBonusLevel() => LevelControl.Instance.isBonusLvl;

    // Every level change starts from an empty registry, pools and beam lists.
    private static void ClearStructure()
    {
        PointsManager.Instance.Reset();
        PoolerManager.Instance.DisableAll();
        DrawControl.Instance.ClearBeams();
    }

    // FallModeSelectionPanel.IsUnlocked(n): until the fall list exists no level counts as unlocked,
    // so the player goes back to the list instead.
    private static bool IsFallLevelUnlocked(int n) => false;

    private static void ShowInterstitial(string tag) => AdManager.Instance.ShowInterstitial(tag);

    private static bool ShowRewarded(Action reward, string tag) => AdManager.Instance.ShowRewarded(reward, tag);

    private static string DescribeLevel() => GameStatus.gameMode == GameMode.FALLMODE
        ? $"Fall level {LevelControl.Instance.fallModeLvl}"
        : LevelControl.Instance.isFamous ? $"Famous level {LevelControl.Instance.famousLevel}" : $"Level {LevelControl.GetLevelNumber()}";
}
