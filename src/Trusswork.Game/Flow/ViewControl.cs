using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.League;
using Trusswork.Game.Services;

namespace Trusswork.Game.Flow;

/// <summary>
/// Switches the game's screens and the controls inside the gameplay view, and decides which one-time
/// introduction a level opens with. Every reference may be absent; what is absent is skipped.
/// </summary>
/// <remarks>
/// The building controls (cost bar, undo, beam type buttons, hint) are added by the building step into the
/// gameplay view's slots (<see cref="costBarSlot"/>, <see cref="undoSlot"/>, <see cref="beamButtonsSlot"/>,
/// <see cref="hintSlot"/>) and handed over through <see cref="undoBtn"/>, <see cref="beamSelectionBtn"/>,
/// <see cref="hintButton"/>, <see cref="cancelBtn"/> and <see cref="superBeams"/>.
/// </remarks>
public sealed class ViewControl : Singleton<ViewControl>
{
    public const string TUTORIAL = GameConstants.GameData.TUTORIAL;
    public const string BEAMINTRO = GameConstants.GameData.BEAMINTRO;
    public const string BEAMINTR_1 = GameConstants.GameData.BEAMINTR_1;

    // ---- screens ----
    public SceneObject? mainView;
    public SceneObject? gamePlayView;
    public SceneObject? fallModePlayView;
    public SceneObject? fallModeStageSelectionView;
    public SceneObject? completeView;
    public SceneObject? rankView;
    public SceneObject? failView;
    public SceneObject? shopView;
    public SceneObject? levelsPanelView;
    public SceneObject? famousLevelsPanel;
    public SceneObject? fallUnlockRVView;
    public SceneObject? skipStageView;
    public SceneObject? skipStageViewFall;
    public SceneObject? tutorialView;
    public SceneObject? tutorialOnLevel;
    public Camera? mainCamera;
    public Camera? shopCamera;
    public SceneObject? confetti;

    // ---- gameplay controls ----
    public Button? undoBtn;
    public SceneObject? cancelBtn;
    public SceneObject? playBtn;
    public SceneObject? hintButton;
    public SceneObject? beamSelectionBtn;
    public SceneObject? shopBtnInGPPanel;
    public SceneObject? ironBeamIntro;
    public SceneObject? superBeamIntro;
    public SceneObject? drawIntro;
    public SceneObject? superBeams;
    public RectTransform? superBeamsPos;
    public SceneObject? fallModeBtn;
    public SceneObject? fallModeBtnMain;
    public SceneObject? leaderboardBtnGP;
    public SceneObject? leaderboardBtnFALL;
    public SceneObject? coinBg;
    public readonly List<SceneObject> hideGroupOnGP = [];

    /// <summary>Where the building step puts its controls in the gameplay view.</summary>
    public RectTransform? costBarSlot;
    public RectTransform? undoSlot;
    public RectTransform? beamButtonsSlot;
    public RectTransform? hintSlot;

    public bool isShowed;
    public SceneObject? lastActivePanel;

    /// <summary>The main view was shown; the economy's offers and notices follow it.</summary>
    public event Action? MainViewShown;

    /// <summary>The gameplay view was shown; true when with its level text (a level starting, not a retry).</summary>
    public event Action<bool>? GameplayViewShown;

    /// <summary>The fall-mode view was shown; true when for a restart.</summary>
    public event Action<bool>? FallModeViewShown;

    /// <summary>The daily reward's first day is due: a run of level 6 starts.</summary>
    public event Action? DayOneDue;

    /// <summary>The level number the daily reward's first day is offered on.</summary>
    public const int DAY_ONE_LEVEL = 6;

    // The level in play (a replay's own number): its introductions and controls follow it.
    private int LevelNumber => Game.LevelControl.GetLevelNumber();

    private bool IsFamous => Game.GameController.IsFamousLevel;

    private bool IsBattle => Game.InBattle;

    protected override void Awake() => Game.MonetisationSdk.SubscribeInitFinished(PloverInited);

    public void PloverInited(SdkInitResult result)
    {
        if (result.analyticsConsent && ABTest.Is5MAIN_5FALL())
            Hide(fallModeBtnMain);
    }

    // ---- screens ----

    public void ShowMainView()
    {
        Show(mainView, coinBg);
        Hide(gamePlayView, completeView, failView, confetti, rankView, fallModePlayView, fallModeStageSelectionView, tutorialOnLevel);
        Game.Tutorial.Hide();
        // The double reward's offer, the skin notice and the gift follow this.
        MainViewShown?.Invoke();
    }

    /// <summary>
    /// Shows the gameplay view with its introduction of the level; true when that is the first level's tutorial
    /// pages, which the player reads before building.
    /// </summary>
    public bool ShowGameplayView(bool showLevelTxt)
    {
        var tutorial = false;
        var n = LevelNumber;
        isShowed = true;
        Show(gamePlayView);
        Hide(mainView, completeView, confetti, rankView, fallModePlayView, cancelBtn);
        // A retry comes here from the fail view, which must not stay over the level; its skip offers go with it.
        Hide(failView);
        HideSkipStageView();
        SetActive(beamSelectionBtn, n > 3);
        Show(undoBtn?.SceneObject, playBtn);
        SetActive(superBeams, n > 10);
        Hide(ironBeamIntro, superBeamIntro);

        var experiment = ABTest.Is5MAIN_5FALL();
        // A level's lessons start with the level; whatever the hand showed before is over.
        if (showLevelTxt)
            Game.Tutorial.Hide();
        if (n == 1)
        {
            if (Runtime.Store.GetInt(TUTORIAL) == 0)
            {
                Show(tutorialView);
                tutorial = true;
            }
        }
        else if (n == 4 && Runtime.Store.GetInt(BEAMINTRO) == 0)
        {
            if (beamSelectionBtn?.GetComponentInChildren<BeamBtnsHandle>() is { } buttons)
                Game.Tutorial.IntroIronBeam(buttons.GetIronBeamPos());
            Show(ironBeamIntro);
            Runtime.Store.SetInt(BEAMINTRO, 1);
        }
        else if (IsSuperBeamLevel(n, experiment) && Runtime.Store.GetInt(BEAMINTR_1) == 0)
        {
            Show(superBeamIntro);
            if (superBeamsPos != null)
                Game.Tutorial.IntroIronBeam(new Vector3(Center(superBeamsPos), 0));
            Runtime.Store.SetInt(BEAMINTR_1, 1);
        }
        if (showLevelTxt && !IsFamous)
            Game.Tutorial.LevelShown(n, tutorial);

        if (!experiment && n > 4)
            Show(leaderboardBtnGP);
        Game.FamousControl.TryToShowPopup();

        if (showLevelTxt)
        {
            Game.LevelControl.ShowDifficultAndLevel();
            HideSkipStageView();
            Game.LeaderBoardControl.UpdateAndShow();
            if (experiment && !IsFamous && (n - 6) % 10 == 0)
                Game.VisualControl.ShowModeAlert();
        }
        // The double reward's offer and, with the level text, the skin notice follow this.
        GameplayViewShown?.Invoke(showLevelTxt);
        if (showLevelTxt && !tutorial)
            AfterShowDailyReward();
        return tutorial;
    }

    private bool IsSuperBeamLevel(int n, bool experiment) => experiment ? n == 16 : n == 11 && !IsFamous;

    public void ShowFallModeView(bool isFromRestart)
    {
        isShowed = true;
        Show(fallModePlayView);
        Hide(failView, gamePlayView, confetti, completeView, mainView, fallModeStageSelectionView, rankView);
        var n = LevelNumber;
        var experiment = ABTest.Is5MAIN_5FALL();
        if (experiment)
        {
            if (!isFromRestart && !IsFamous)
            {
                if ((n - 1) % 10 == 0)
                {
                    Game.Tutorial.FallModeIntro(false);
                    Game.VisualControl.ShowModeAlert();
                }
                else
                {
                    Game.LeaderBoardControl.UpdateAndShow();
                }
                Game.FamousControl.TryToShowPopup();
                HideSkipStageView();
            }
        }
        else
        {
            // A duel plays its level through this view too, and gives the lesson its own way.
            if (!isFromRestart && Game.GameController.ActiveFallLevel == 1 && !IsFamous && !IsBattle)
                Game.Tutorial.FallModeIntro(false);
            if (n > 4)
                Show(leaderboardBtnFALL);
        }
        // The double reward's offer and, unless for a restart, the skin notice follow this.
        FallModeViewShown?.Invoke(isFromRestart);
    }

    public void ShowFallModeSelection(bool fromButton)
    {
        Show(fallModeStageSelectionView);
        Hide(failView, gamePlayView, confetti, completeView, mainView, rankView, tutorialOnLevel);
        Game.Tutorial.Hide();
    }

    public void ShowBattleView() => Hide(mainView, fallModePlayView, completeView, gamePlayView);

    public void ShowCompleteView()
    {
        Show(completeView, confetti);
        Hide(mainView, gamePlayView, failView, fallModePlayView);
    }

    public void ShowConfeti() => Show(confetti);

    public void ShowRankView()
    {
        Show(rankView);
        Hide(mainView, gamePlayView, completeView, failView);
    }

    public void ShowFailView()
    {
        Show(failView);
        Hide(mainView, completeView, confetti);
        Game.HintControl.Alert();
    }

    /// <summary>The fail view steps aside (a replay of the failed run is shown); its skip offers go with it.</summary>
    public void HideFailView() => Hide(failView);

    public void ShowSkipStageView() => Show(GameStatus.ISMAINMODE ? skipStageView : skipStageViewFall);

    public void HideSkipStageView() => Hide(skipStageView, skipStageViewFall);

    public void ShowFallModeWithRV() => Show(fallUnlockRVView);

    public void HideLevelsPanel() => Hide(levelsPanelView);

    /// <summary>Opens the level list over the main view.</summary>
    public void ShowLevelsPanel() => Show(levelsPanelView);

    public void ShowFamousLevelsPanel()
    {
        Show(famousLevelsPanel);
        Hide(completeView);
        Game.FamousControl.ShowPanel();
    }

    public void HideFamousLevelsPanel() => Hide(famousLevelsPanel);

    /// <summary>Opens the shop over the first screen showing and stops the clock; the flow pauses play.</summary>
    public void ShopViewEnable()
    {
        foreach (var screen in new[] { mainView, gamePlayView, fallModePlayView, completeView })
        {
            if (screen is { ActiveSelf: true })
            {
                lastActivePanel = screen;
                break;
            }
        }
        Hide(lastActivePanel);
        Show(shopView);
        SwitchCamera(toShop: true);
        Runtime.Clock.TimeScale = 0f;
    }

    public void ShopViewDisable()
    {
        Show(lastActivePanel);
        Hide(shopView);
        SwitchCamera(toShop: false);
        Runtime.Clock.TimeScale = 1f;
    }

    private void SwitchCamera(bool toShop)
    {
        if (shopCamera == null || mainCamera == null)
            return;
        mainCamera.SceneObject.SetActive(!toShop);
        shopCamera.SceneObject.SetActive(toShop);
        SceneObject.Scene.MainCamera = toShop ? shopCamera : mainCamera;
    }

    // ---- gameplay controls ----

    public void GoView() => Hide(beamSelectionBtn, undoBtn?.SceneObject, playBtn, hintButton, shopBtnInGPPanel);

    public void ResetView()
    {
        Hide(cancelBtn);
        SetActive(beamSelectionBtn, LevelNumber > 3);
        Show(undoBtn?.SceneObject, playBtn, shopBtnInGPPanel);
        // A level without hints keeps the hint button hidden.
        SetActive(hintButton, Game.HintControl.HasHints);
    }

    public void NextView()
    {
        Hide(cancelBtn);
        SetActive(beamSelectionBtn, LevelNumber > 3);
        Show(undoBtn?.SceneObject, playBtn, shopBtnInGPPanel);
        ChangeUndoBtnInteractable(false);
    }

    public void UndoBtnActive(bool active) => SetActive(undoBtn?.SceneObject, active);

    public void ChangeUndoBtnInteractable(bool interactable)
    {
        if (undoBtn != null)
            undoBtn.Interactable = interactable;
    }

    public void HideCancelButton() => Hide(cancelBtn);

    public void ShowFallModeBtn()
    {
        if (IsFamous)
        {
            Hide(fallModeBtn);
            return;
        }
        if (GameStatus.ISMAINMODE && !ABTest.Is5MAIN_5FALL())
        {
            SetActive(fallModeBtn, Game.FallModeControl.HaveUnlockedLvl());
        }
    }

    public void ShowDrawIntro() => Show(drawIntro);

    /// <summary>The first touch in the gameplay or fall-mode view clears what only shows until then.</summary>
    public void OnScreenTouched()
    {
        if (!isShowed)
            return;
        isShowed = false;
        foreach (var obj in hideGroupOnGP)
            Hide(obj);
    }

    /// <summary>A level starts: on level 6 the daily reward's first day is offered.</summary>
    public void AfterShowDailyReward()
    {
        if (LevelNumber == DAY_ONE_LEVEL && !IsFamous)
            DayOneDue?.Invoke();
    }

    // ---- helpers ----

    private static Vector2 Center(RectTransform rect)
    {
        var r = rect.GetCanvasRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    private static void Show(params SceneObject?[] objects)
    {
        foreach (var o in objects)
            o?.SetActive(true);
    }

    private static void Hide(params SceneObject?[] objects)
    {
        foreach (var o in objects)
            o?.SetActive(false);
    }

    private static void SetActive(SceneObject? obj, bool active) => obj?.SetActive(active);
}
