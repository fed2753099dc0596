using System.Collections;
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Flow;

/// <summary>
/// The duel: a structure of the duel's own levels stands running, and the player and a simulated opponent take
/// turns deleting one beam of it; whoever's deletion brings it down loses. The turn passes three seconds after
/// each deletion. From the third deletion on, the player may hand a turn to the opponent for coins or a video.
/// A won duel pays coins and moves on to the next duel level. Duels open at level 16.
/// </summary>
/// <remarks>
/// Runs on the fall mode: the level is a fall version without a deletion budget, and the deletion rule refuses
/// the player's deletions outside the player's turn. The opponent's deletions are the game's own.
/// </remarks>
public sealed class BattleControl : Singleton<BattleControl>
{
    /// <summary>Seconds between a deletion and the change of turn.</summary>
    public const int WAIT_TIME = 3;

    public const int SWAP_COST = 100;

    /// <summary>Seconds the search shows before the duel starts.</summary>
    public const float SEARCH_TIME = 1f;

    /// <summary>Duels open at this main counter (level number 16).</summary>
    public const int UNLOCK_COUNTER = 15;

    /// <summary>Deletions in duels (both sides) after which the swap is offered.</summary>
    public const int SWAP_AFTER = 2;

    public const string BATTLE_LEVEL = GameConstants.GameData.BATTLE_LEVEL;
    public const string BattleINTRO = GameConstants.GameData.BattleINTRO;
    public const string SWAP_PLACEMENT = "swap";

    public bool isBattle;
    public bool isYourTurn;

    /// <summary>Deletions made in duels since the game started, by both sides.</summary>
    public int deleteCount;

    public string enemyName = "";

    /// <summary>The opponents' names, drawn from for every search.</summary>
    public readonly string[] randomNames = OpponentNames.All;

    /// <summary>The beam the opponent is about to delete.</summary>
    public BridgeBeam? tempBeam;

    /// <summary>The first duel's introduction is up.</summary>
    public bool isTutorial;

    /// <summary>Draws the opponent, its beams and a level past the progress; seed it to replay a duel.</summary>
    public Random random = new();

    /// <summary>Touch input; on only during the player's turn.</summary>
    public Behaviour? inputController;

    public SceneObject? searchPanel;
    public SceneObject? playPanel;
    public SceneObject? unlockPanel;
    public PopAnimation? startPanel;
    public SceneObject? winPanel;
    public SceneObject? losePanel;
    public SceneObject? introView;

    /// <summary>Asks whether to leave the duel being played; the duel stands still while it is up.</summary>
    public SceneObject? leavePanel;

    private float timeScaleBeforeAsking = 1f;
    private bool inputBeforeAsking = true;
    private bool asking;

    public SceneObject? yourTurnObj;
    public SceneObject? enemiesTurnObj;
    public SceneObject? timerObj;
    public Text? timerTxt;

    public SceneObject? swapBtn;
    public SceneObject? costBg;
    public SceneObject? rvBg;
    public PopAnimation? swapVisual;

    /// <summary>Every text that shows the opponent's name, and every one that shows the player's.</summary>
    public readonly List<Text> enemyNameTexts = [];
    public readonly List<Text> playerNameTexts = [];

    private Routine? timer;

    /// <summary>Whether the player's progress has opened duels.</summary>
    public bool IsOpen => IsOpenFor(LevelCounter);

    /// <summary>Whether the player's progress on <paramref name="counter"/> has opened duels.</summary>
    public static bool IsOpenFor(LevelCounter counter) => counter.Counter >= UNLOCK_COUNTER;

    /// <summary>Seconds left of the countdown to the change of turn; 0 when none runs.</summary>
    public int TimerValue { get; private set; }

    public bool IsCountingDown => timer != null;

    /// <summary>The duel level to play next, as stored (1 at first).</summary>
    public int GetLevel() => Math.Max(1, Runtime.Store.GetInt(BATTLE_LEVEL, 1));

    public void NextLevel() => Runtime.Store.SetInt(BATTLE_LEVEL, GetLevel() + 1);

    // ---- search and start ----

    /// <summary>The duel control of the main view, and the win panel's next duel.</summary>
    public void SearchBattle() => OnSearch();

    public void OnSearch()
    {
        Hide(winPanel, losePanel, playPanel);
        if (!IsOpen)
        {
            Show(unlockPanel);
            return;
        }
        Show(searchPanel);
        enemyName = randomNames[random.Next(randomNames.Length)];
        foreach (var t in enemyNameTexts)
            t.Value = enemyName;
        var player = PlayerName();
        foreach (var t in playerNameTexts)
            t.Value = player;
        CoinsChanged();
        isBattle = true;
        CancelInvoke(StartGame);
        Invoke(StartGame, SEARCH_TIME);
    }

    public void StartGame()
    {
        if (!isBattle)
            return;
        A.Vibrate(A.Vib.Medium);
        var level = GetLevel();
        LevelProgressionSender.BattleLevelStarted(level);
        var n = LevelCounter.LevelNumber;
        if (level >= n)
            level = random.Next(1, Math.Max(2, n));
        var flow = Game.GameController;
        flow.fallModeLvl = level;
        flow.OnFallModeStarted();
        Game.ViewControl.ShowBattleView();
        StopTimer();
        isYourTurn = false;
        TurnToggle();
        var draw = Game.DrawControl;
        draw.ClearAction(OnBeamDeleted);
        draw.SetDeleteAction(OnBeamDeleted);
        Hide(searchPanel);
        Show(playPanel);
        startPanel?.Play();
        Hide(swapBtn, timerObj);
        var store = Runtime.Store;
        if (store.GetInt(BattleINTRO) == 0)
        {
            store.SetInt(BattleINTRO, 1);
            Game.Tutorial.FallModeIntro(true);
            Show(introView);
            isTutorial = true;
        }
        Game.SoundControl.BattleStart();
    }

    // ---- turns ----

    /// <summary>Hands the turn to the other side; on the opponent's turn the camera glides to its beam and deletes it.</summary>
    public void TurnToggle()
    {
        Game.SoundControl.Swap();
        isYourTurn = !isYourTurn;
        GameStatus.Run.SetPlayersTurn(isYourTurn);
        SetActive(yourTurnObj, isYourTurn);
        SetActive(enemiesTurnObj, !isYourTurn);
        if (deleteCount > SWAP_AFTER)
        {
            SetActive(swapBtn, isYourTurn);
            CoinsChanged();
        }
        SetInput(isYourTurn);
        if (isYourTurn)
            return;
        tempBeam = Game.DrawControl.GetUnBreakedBeam(random);
        if (tempBeam != null)
            Game.CameraControl.GotoPosWithCallBack(OpponentView(tempBeam.GetBeamPos(), Game.CameraControl.startPos),
                () => Invoke(OnCameraPos, OPPONENT_THINK));
    }

    /// <summary>Seconds the opponent looks at its beam before it deletes it.</summary>
    public const float OPPONENT_THINK = 0.6f;

    /// <summary>Most the camera turns towards the opponent's beam, in degrees.</summary>
    public const float OPPONENT_VIEW_TURN = 20f;

    /// <summary>How much closer than the level's own camera point the camera comes to watch the opponent.</summary>
    public const float OPPONENT_VIEW_CLOSER = 0.85f;

    /// <summary>
    /// Where the camera watches the opponent delete the beam at <paramref name="beam"/> from: the level's camera point
    /// <paramref name="home"/> turned a little towards the beam's side, at its height and a little closer. Swung
    /// all the way round to the beam's side, the camera would see the flat structure edge on.
    /// </summary>
    public static Vector3 OpponentView(Vector3 beam, Vector3 home)
    {
        var flat = new Vector3(home.X, 0, home.Z);
        var distance = flat.Length() * OPPONENT_VIEW_CLOSER;
        if (distance < 1e-3f)
            return home;
        var limit = OPPONENT_VIEW_TURN * MathF.PI / 180f;
        var turned = MathF.Atan2(home.X, home.Z) + Math.Clamp(MathF.Atan2(beam.X, flat.Length()), -limit, limit);
        return new Vector3(MathF.Sin(turned) * distance, (home.Y + beam.Y) / 2f + 0.5f, MathF.Cos(turned) * distance);
    }

    /// <summary>The camera reached the opponent's beam: the opponent deletes it.</summary>
    public void OnCameraPos()
    {
        if (!isBattle || isYourTurn || !GameStatus.ISRUNNING)
            return;
        // The beam may have broken by itself on the way; the opponent takes another.
        if (tempBeam == null || tempBeam.IsBreaked())
            tempBeam = Game.DrawControl.GetUnBreakedBeam(random);
        tempBeam?.ForceDestroy(false);
    }

    /// <summary>Either side deleted a beam: the turn passes when the countdown ends, and nobody deletes until then.</summary>
    public void OnBeamDeleted()
    {
        if (!isBattle)
            return;
        if (isTutorial)
        {
            Game.Tutorial.FallModeIntro(false);
            Hide(introView);
            isTutorial = false;
        }
        deleteCount += 1;
        SetInput(false);
        GameStatus.Run.SetPlayersTurn(false);
        Hide(swapBtn);
        StopTimer();
        timer = StartCoroutine(Timer());
    }

    private IEnumerator Timer()
    {
        Game.SoundControl.BattleTimer();
        Show(timerObj);
        for (TimerValue = WAIT_TIME; TimerValue > 0; TimerValue--)
        {
            if (timerTxt != null)
                timerTxt.Value = TimerValue.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1f);
        }
        TimerValue = 0;
        Hide(timerObj);
        timer = null;
        TurnToggle();
    }

    private void StopTimer()
    {
        StopAllCoroutines();
        timer = null;
        TimerValue = 0;
    }

    // ---- swap ----

    /// <summary>The swap button: the turn goes to the opponent without a deletion, for coins or a video.</summary>
    public void OnClickSwap()
    {
        if (!CanSwap())
            return;
        var coins = Game.CoinControl;
        if (coins.IsCanBuy(SWAP_COST))
        {
            DoSwap();
            coins.Buy(SWAP_COST);
            CoinsChanged();
        }
        else
        {
            Game.AdManager.ShowRewarded(DoSwap, SWAP_PLACEMENT);
        }
    }

    public void DoSwap()
    {
        if (!CanSwap())
            return;
        swapVisual?.Play();
        Hide(swapBtn);
        TurnToggle();
    }

    // Only the player's own turn can be handed over, while the structure stands and no countdown runs.
    private bool CanSwap() => isBattle && isYourTurn && !IsCountingDown && GameStatus.ISRUNNING && deleteCount > SWAP_AFTER;

    /// <summary>The swap's price badge, or its video badge when the coins do not reach.</summary>
    public void CoinsChanged()
    {
        var enough = Game.CoinControl.IsCanBuy(SWAP_COST);
        SetActive(costBg, enough);
        SetActive(rvBg, !enough);
    }

    // ---- outcome ----

    /// <summary>
    /// The structure reached the lose zone: whoever's turn it is brought it down and loses. True when the player
    /// won. The flow controller ends the run by the answer.
    /// </summary>
    public bool OnFallComplete()
    {
        StopTimer();
        CancelInvoke();
        SetInput(false);
        Game.CameraControl.Restart();
        Hide(playPanel, introView);
        var level = GetLevel();
        if (isYourTurn)
        {
            Invoke(ShowFSLose, 0.5f);
            Show(losePanel);
            LevelProgressionSender.BattleLevelFailed(level);
            Game.SoundControl.BattleLose();
            return false;
        }
        Invoke(ShowFS, 0.5f);
        Game.SoundControl.WinSound();
        Game.ViewControl.ShowConfeti();
        // The step to the next duel level and the reward are one write.
        Runtime.Store.Batch(() =>
        {
            winPanel?.GetComponent<BattleWinPanel>()?.GrantWin();
            NextLevel();
        });
        Show(winPanel);
        LevelProgressionSender.BattleLevelCompleted(level);
        return true;
    }

    public void ShowFS() => Game.AdManager.ShowInterstitial("battleWin");

    public void ShowFSLose() => Game.AdManager.ShowInterstitial("battleLose");

    /// <summary>Whether the player is being asked to leave the duel.</summary>
    public bool IsAskingToLeave => asking;

    /// <summary>
    /// The home control of the duel being played (and Esc, which presses it): the duel stands still and the player is
    /// asked whether to leave. Without a duel in play it leaves at once.
    /// </summary>
    public void AskToLeave()
    {
        if (IsAskingToLeave)
            return;
        if (!isBattle || playPanel is not { ActiveSelf: true } || leavePanel == null)
        {
            BackToMenu();
            return;
        }
        timeScaleBeforeAsking = Runtime.Clock.TimeScale;
        inputBeforeAsking = inputController?.Enabled ?? true;
        Runtime.Clock.TimeScale = 0f;
        SetInput(false);
        Show(leavePanel);
        asking = true;
    }

    /// <summary>The question's close control and its keep-playing button: the duel goes on where it stood.</summary>
    public void KeepPlaying()
    {
        if (!asking)
            return;
        asking = false;
        // The close cross has hidden it already.
        Hide(leavePanel);
        Runtime.Clock.TimeScale = timeScaleBeforeAsking;
        SetInput(inputBeforeAsking);
    }

    /// <summary>The back control of the duel's screens: the duel ends and the main view shows the main level again.</summary>
    public void BackToMenu()
    {
        StopBattle();
        var flow = Game.GameController;
        flow.NextLevel();
        flow.MainMenu();
        Game.ViewControl.ShowMainView();
    }

    /// <summary>The duel ends where it stands: nothing pending, its screens gone, the player's input and turn back.</summary>
    public void StopBattle()
    {
        if (asking)
        {
            asking = false;
            Runtime.Clock.TimeScale = timeScaleBeforeAsking;
        }
        Hide(leavePanel);
        StopTimer();
        CancelInvoke();
        if (isBattle)
            Game.CameraControl.Restart();
        isBattle = false;
        isTutorial = false;
        tempBeam = null;
        Game.DrawControl.ClearAction(OnBeamDeleted);
        GameStatus.Run.SetPlayersTurn(true);
        Hide(searchPanel, playPanel, winPanel, losePanel, introView, unlockPanel);
        SetInput(true);
    }

    // ---- helpers ----

    private void SetInput(bool on)
    {
        if (inputController != null)
            inputController.Enabled = on;
    }

    private string PlayerName()
    {
        // Joins here: ProfileControl.GetPlayerName(), which keeps the name under the same key.
        var stored = Runtime.Store.GetString("P_P_NAME");
        return string.IsNullOrEmpty(stored) ? Game.MonetisationSdk.Translate("l_you") : stored;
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
