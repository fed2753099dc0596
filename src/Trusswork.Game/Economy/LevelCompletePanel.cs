using System.Collections;
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Services;

namespace Trusswork.Game.Economy;

/// <summary>
/// The screen of a completed main or fall level: the level, the stars, the coin reward counted up, and the
/// multiplier offer (an arrow sweeping over a bar; X plays a video for the reward times the multiplier).
/// </summary>
/// <remarks>
/// The reward is no choice of the screen: <see cref="GrantCompletion"/> stores it with the completion itself, in the
/// flow's one write of it (with the completion mark, the step of progress and the league's stars), so a game closed
/// or killed on this screen, or left by retry or home, keeps it. The screen then only shows it: the plain choice sends
/// the coins flying to the counter, and a watched multiplier video adds what it multiplies on top.
/// </remarks>
public sealed class LevelCompletePanel : GameBehaviour
{
    public const float DELAYTIME = 0.1f;

    /// <summary>Seconds before the plain reward is offered next to the X button.</summary>
    public const float NO_THANKS_DELAY = 2.5f;

    public const float COUNT_START_DELAY = 2f;

    /// <summary>What this completion pays before doubling.</summary>
    public int score;

    /// <summary>What this completion stored: <see cref="score"/>, doubled while the double reward runs.</summary>
    public int coin;

    public int lastX;
    public bool isRewardClicked;

    /// <summary>The coins have not flown to the counter yet (and a multiplier may still be added) on this showing.</summary>
    public bool isCoinCollect;

    // The reward shown was granted with a completion and this showing belongs to it.
    private bool granted;
    private bool doubled;

    public Text? lvlCompletedTxt;
    public Text? lvlFallCompletedTxt;
    public Text? coinTxt;
    public Text? getXTxt;
    public Text? xTxt;
    public PopAnimation? xTxtAnimator;
    public Text? getPluseTxt;
    public SceneObject? star1;
    public SceneObject? star2;
    public LevelIndicatorView? lvlIndicator;
    public SceneObject? indicatorNormalMode;
    public SceneObject? indicatorFallMode;
    public SceneObject? xWithArrow;
    public MultiplierBar? xRewardAnimator;
    public RectTransform? coinTrans;
    public RectTransform? coinRootImageTrans;
    public Button? getxButton;
    public Button? noTnxBtn;
    public Button? nextBtn;
    public SceneObject? x2RewardObj;
    public SceneObject? battleModeUnlock;

    /// <summary>Difficulty of the level now built; the level progression answers. HARD until it does, as it starts.</summary>
    public Func<LevelDifficult>? difficultySource;

    /// <summary>Whether the timed double reward is on; the booster answers. Off until it does.</summary>
    public Func<bool>? doubleRewardSource;

    internal Random random = new();

    private Routine? countRoutine;

    private GameController Flow => Game.GameController;

    private string T(string key) => Game.MonetisationSdk.Translate(key);

    private string T(string key, object value) => Game.MonetisationSdk.Translate(key, value);

    public bool IsShown => SceneObject.ActiveInHierarchy;

    public bool IsDoubleReward => doubleRewardSource?.Invoke() ?? false;

    protected override void OnEnable() => SetUp();

    protected override void OnDisable()
    {
        CancelInvoke();
        // However the screen is left, the counter shows the balance the completion stored.
        ShowBalance();
        granted = false;
    }

    private LevelCompleteTuning Pay => Game.Tuning.LevelComplete;

    private FallTuning FallPay => Game.Tuning.Fall;

    /// <summary>
    /// The completion of the level in play pays: its coins (doubled while the double reward runs), the league's stars
    /// for what it improved, and a landmark's completion mark. Called by the flow inside its one write of the
    /// completion, before the level's own completion mark is set (so that a replay is told from a first time).
    /// </summary>
    public void GrantCompletion()
    {
        var first = IsFirstCompletion();
        score = ScoreOf(first);
        doubled = IsDoubleReward;
        coin = doubled ? 2 * score : score;
        Game.CoinControl.AddCoin(coin, withUpdate: false);
        if (ABTest.IsLEADERBOARD())
            Game.LeaderBoardControl.AddLevelStars(LevelId(), GetStarCount(), doubled, !first);
        if (Flow.IsFamousLevel)
            Game.FamousControl.SaveComplete(FamousIndex());
        granted = true;
        isCoinCollect = true;
    }

    // Before this completion was stored, had the level been completed?
    private bool IsFirstCompletion()
    {
        if (Flow.IsFamousLevel)
            return !Game.FamousControl.IsComplete(FamousIndex());
        return GameStatus.ISMAINMODE
            ? !LevelProgressionSender.IsLevelComp(Game.LevelControl.GetLevelNumber())
            : !LevelProgressionSender.IsFallLevelComplete(Flow.ActiveFallLevel);
    }

    private int FamousIndex() => GameStatus.ISMAINMODE ? Flow.FamousLevel - 1 : Flow.FamousLevel + FamousControl.FALL_OFFSET - 1;

    // The level's own key for the league's best stars.
    private string LevelId()
    {
        var main = GameStatus.ISMAINMODE;
        if (Flow.IsFamousLevel)
            return string.Format(CultureInfo.InvariantCulture, main ? "FAMOUS_{0:0000}" : "FAMOUS_FALL_{0:0000}", Flow.FamousLevel);
        return main ? LevelProgressionSender.LevelId(Game.LevelControl.GetLevelNumber()) : LevelProgressionSender.FallId(Flow.ActiveFallLevel);
    }

    private void SetUp()
    {
        isRewardClicked = false;
        if (xRewardAnimator != null)
        {
            xRewardAnimator.xRewardAnimator.speed = 1f;
            xRewardAnimator.Restart();
        }
        xTxt?.SceneObject.SetActive(false);
        SetInteractable(getxButton, true);
        SetInteractable(noTnxBtn, true);
        getxButton?.SceneObject.SetActive(true);
        noTnxBtn?.SceneObject.SetActive(false);
        nextBtn?.SceneObject.SetActive(false);
        battleModeUnlock?.SetActive(false);
        if (!granted)
        {
            // Shown without a completion stored (nothing was won): it offers nothing to take.
            score = coin = 0;
            doubled = false;
            isCoinCollect = false;
        }

        if (GameStatus.ISMAINMODE || ABTest.Is5MAIN_5FALL())
        {
            indicatorNormalMode?.SetActive(true);
            indicatorFallMode?.SetActive(false);
            var n = Game.LevelControl.GetLevelNumber();
            xWithArrow?.SetActive(true);
            if (Flow.IsFamousLevel)
            {
                SetText(lvlCompletedTxt, T("l_famous_comp", Flow.FamousLevel));
                lvlIndicator?.SceneObject.SetActive(false);
            }
            else
            {
                if (lvlIndicator != null)
                {
                    lvlIndicator.SceneObject.SetActive(true);
                    // The block of the next level, with the one just completed checked.
                    lvlIndicator.Refresh(n);
                }
                SetText(lvlCompletedTxt, T("l_lvl_comp", n));
            }
            var bothLit = ABTest.Is5MAIN_5FALL();
            star1?.SetActive(bothLit || BudgetStars.Star1Lit);
            star2?.SetActive(bothLit || BudgetStars.Star2Lit);
        }
        else
        {
            indicatorFallMode?.SetActive(true);
            indicatorNormalMode?.SetActive(false);
            if (Flow.IsFamousLevel)
                SetText(lvlFallCompletedTxt, T("l_famous_comp", Flow.FamousLevel));
            else
                SetText(lvlFallCompletedTxt, T("l_lvl_comp", Flow.ActiveFallLevel));
            star1?.SetActive(true);
            star2?.SetActive(true);
        }

        x2RewardObj?.SetActive(doubled);
        StopCoroutine(countRoutine);
        countRoutine = StartCoroutine(CountUp(coin));
        SetText(getPluseTxt, T("l_get_50", coin));
        Invoke(EnableNoTnx, NO_THANKS_DELAY);
    }

    /// <summary>The reward of the completion on the screen before any doubling; before one, what completing now would pay.</summary>
    public int GetScore() => granted ? score : ScoreOf(IsFirstCompletion());

    // A main level pays by difficulty and stars kept (a bonus level its shower); a fall level its first time in full
    // and every replay the small replay amount.
    private int ScoreOf(bool first)
    {
        if (GameStatus.ISMAINMODE)
        {
            if (Flow.IsBonusLevel())
                return Game.CoinCreator.createdCoinCount + Pay.BonusExtra;
            var a = Pay.ForDifficulty((int)(difficultySource?.Invoke() ?? LevelDifficult.HARD));
            return a + (BudgetStars.Star1Lit ? a : 0) + (BudgetStars.Star2Lit ? a : 0);
        }
        if (!first)
            return FallPay.ReplayReward;
        if (Flow.IsFamousLevel)
            return FallPay.LandmarkReward;
        if (ABTest.Is5MAIN_5FALL())
            return FallPay.ProgressionReward;
        return FallPay.FirstReward;
    }

    public int GetStarCount() => BudgetStars.GetStar();

    /// <summary>The arrow entered another multiplier.</summary>
    public void XChanged(int value)
    {
        lastX = value;
        SetText(getXTxt, "+" + (value * coin).ToString(CultureInfo.InvariantCulture));
    }

    public void OnClickXButton()
    {
        var tag = GameStatus.ISMAINMODE ? "lvlCompMultipleMain" : "lvlCompMultipleFALL";
        if (!isCoinCollect || !Game.AdManager.ShowRewarded(DynamicRewardComplete, tag))
            return;
        SetInteractable(getxButton, false);
        if (xRewardAnimator != null)
            xRewardAnimator.xRewardAnimator.speed = 0f;
        Invoke(ButtonsActive, 1f);
        isRewardClicked = true;
    }

    /// <summary>The multiplier video was watched to its reward.</summary>
    public void DynamicRewardComplete()
    {
        CancelInvoke(ButtonsActive);
        ButtonsActive();
        SetText(xTxt, lastX.ToString(CultureInfo.InvariantCulture) + "x");
        xTxtAnimator?.Play();
        StopCoroutine(countRoutine);
        SetText(coinTxt, (coin * lastX).ToString(CultureInfo.InvariantCulture));
        CollectCoin(lastX);
        StartCoroutine(Collect(coinTrans));
    }

    /// <summary>The plain reward: the coins the completion stored fly to the counter.</summary>
    public void OnClickNoThanksButton()
    {
        if (isCoinCollect)
            StartCoroutine(Collect(coinTrans));
        ButtonsActive();
        CollectCoin(1);
        Game.AdManager.ShowInterstitial(GameStatus.ISMAINMODE ? "Get+ lvlcompMain" : "Get+ lvlcompFall");
    }

    public void OnClickNextButton()
    {
        // The tag is taken before moving on: the next level may be of the other mode.
        var tag = GameStatus.ISMAINMODE ? "Next lvlcompMain" : "Next lvlcompFall";
        CollectCoin(1);
        Flow.ShowRank();
        Game.AdManager.ShowInterstitial(tag);
    }

    /// <summary>The level again, as a replay: the completion's reward stays.</summary>
    public void OnClickRetryButton()
    {
        CollectCoin(1);
        Game.CameraControl.Restart();
        Flow.Restart();
        Game.AdManager.ShowInterstitial("Retry");
    }

    /// <summary>Home from the screen: the completion and its reward are stored already; only the counter catches up.</summary>
    public void OnHomeClicked()
    {
        if (!IsShown)
            return;
        CollectCoin(1);
    }

    public void EnableNoTnx()
    {
        if (!isRewardClicked)
            noTnxBtn?.SceneObject.SetActive(true);
    }

    public void ButtonsActive()
    {
        getxButton?.SceneObject.SetActive(false);
        noTnxBtn?.SceneObject.SetActive(false);
        nextBtn?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Takes the reward at <paramref name="multiplier"/>, the first time only: the completion stored it once, so a
    /// multiplier of a watched video adds only what it multiplies on top (<paramref name="multiplier"/> - 1 times).
    /// </summary>
    public void CollectCoin(int multiplier)
    {
        if (!isCoinCollect)
            return;
        isCoinCollect = false;
        if (multiplier > 1)
            Game.CoinControl.AddCoin((multiplier - 1) * coin, withUpdate: false);
    }

    private void ShowBalance()
    {
        if (Game.Exists<CoinControl>())
            Game.CoinControl.UpdateCoinTxt();
    }

    private IEnumerator CountUp(int target)
    {
        SetText(coinTxt, "0");
        yield return new WaitForSeconds(COUNT_START_DELAY);
        var t = 0f;
        do
        {
            t += DELAYTIME;
            SetText(coinTxt, ((int)(target * MathF.Min(t, 1f))).ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(DELAYTIME);
        }
        while (t < 1f);
    }

    private IEnumerator Collect(RectTransform? start)
    {
        var target = coinRootImageTrans ?? Game.CoinControl.coinRootImageTrans;
        if (start == null || target == null)
        {
            ShowBalance();
            yield break;
        }
        var count = random.Next(8, 15);
        for (var i = 0; i < count; i++)
        {
            var r = start.GetCanvasRect();
            var at = new Vector2(r.X + r.Width / 2 + random.Next(-50, 50), r.Y + r.Height / 2);
            var image = Game.PoolerManager.GetCoinImage(new Vector3(at, 0), Vector3.Zero).GetComponent<CoinImage>();
            if (image != null)
            {
                image.Position = at;
                image.SetCoinRootTrans(target);
            }
            yield return new WaitForSeconds(0.15f);
        }
        // The last coin is on its way: the counter shows what it comes to.
        ShowBalance();
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }

    private static void SetInteractable(Button? button, bool value)
    {
        if (button != null)
            button.Interactable = value;
    }
}
