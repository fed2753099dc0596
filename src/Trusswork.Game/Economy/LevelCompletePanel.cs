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
/// The reward is granted once per showing and the level number advanced at most once.
/// </summary>
public sealed class LevelCompletePanel : GameBehaviour
{
    public const int MIN_COIN = 10;
    public const float DELAYTIME = 0.1f;

    /// <summary>Seconds before the plain reward is offered next to the X button.</summary>
    public const float NO_THANKS_DELAY = 2.5f;

    public const float COUNT_START_DELAY = 2f;

    public int score;
    public int coin;
    public int lastX;
    public bool isRewardClicked;
    public bool isCoinCollect;
    public bool isLevelPlused;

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

    protected override void OnDisable() => CancelInvoke();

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
        isCoinCollect = true;
        battleModeUnlock?.SetActive(false);

        if (GameStatus.ISMAINMODE || ABTest.Is5MAIN_5FALL())
        {
            isLevelPlused = false;
            indicatorNormalMode?.SetActive(true);
            indicatorFallMode?.SetActive(false);
            var n = LevelCounter.LevelNumber;
            xWithArrow?.SetActive(true);
            if (Flow.IsFamousLevel)
            {
                SetText(lvlCompletedTxt, T("l_famous_comp", Flow.FamousLevel));
                lvlIndicator?.SceneObject.SetActive(false);
                Game.FamousControl.SaveComplete(Flow.FamousLevel - 1);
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
            {
                SetText(lvlFallCompletedTxt, T("l_famous_comp", Flow.FamousLevel));
                Game.FamousControl.SaveComplete(Flow.FamousLevel + FamousControl.FALL_OFFSET - 1);
            }
            else
                SetText(lvlFallCompletedTxt, T("l_lvl_comp", Flow.ActiveFallLevel));
            star1?.SetActive(true);
            star2?.SetActive(true);
        }

        score = coin = GetScore();
        var doubled = IsDoubleReward;
        if (doubled)
            coin *= 2;
        x2RewardObj?.SetActive(doubled);
        StopCoroutine(countRoutine);
        countRoutine = StartCoroutine(CountUp(coin));
        SetText(getPluseTxt, T("l_get_50", coin));
        if (ABTest.IsLEADERBOARD())
            Game.LeaderBoardControl.AddStars(doubled ? 2 * GetStarCount() : GetStarCount());
        Invoke(EnableNoTnx, NO_THANKS_DELAY);
    }

    /// <summary>The level's reward before any doubling.</summary>
    public int GetScore()
    {
        if (GameStatus.ISMAINMODE)
        {
            if (Flow.IsBonusLevel())
                return Game.CoinCreator.createdCoinCount + MIN_COIN;
            var a = 5 * Math.Clamp((int)(difficultySource?.Invoke() ?? LevelDifficult.HARD), 0, 2) + 5;
            return a + (BudgetStars.Star1Lit ? a : 0) + (BudgetStars.Star2Lit ? a : 0);
        }
        if (Flow.IsFamousLevel)
            return 50;
        if (ABTest.Is5MAIN_5FALL())
            return 45;
        return 100;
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
        if (!Game.AdManager.ShowRewarded(DynamicRewardComplete, tag))
            return;
        Flow.LevelNumberNext();
        isLevelPlused = true;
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

    public void OnClickNoThanksButton()
    {
        StartCoroutine(Collect(coinTrans));
        ButtonsActive();
        CollectCoin(1);
        // X may have moved the level on already when both were pressed before the buttons swapped.
        if (!isLevelPlused)
            Flow.LevelNumberNext();
        isLevelPlused = true;
        Game.AdManager.ShowInterstitial(GameStatus.ISMAINMODE ? "Get+ lvlcompMain" : "Get+ lvlcompFall");
    }

    public void OnClickNextButton()
    {
        // The tag is taken before moving on: the next level may be of the other mode.
        var tag = GameStatus.ISMAINMODE ? "Next lvlcompMain" : "Next lvlcompFall";
        Flow.ShowRank();
        CollectCoin(1);
        Game.AdManager.ShowInterstitial(tag);
    }

    public void OnClickRetryButton()
    {
        Game.CameraControl.Restart();
        Flow.Restart();
        Game.AdManager.ShowInterstitial("Retry");
    }

    /// <summary>
    /// Home from the screen takes the plain reward, as No thanks does (nothing when a reward was taken already), and
    /// moves the level on once.
    /// </summary>
    public void OnHomeClicked()
    {
        if (!IsShown)
            return;
        CollectCoin(1);
        if ((GameStatus.ISMAINMODE || ABTest.Is5MAIN_5FALL()) && !isLevelPlused)
        {
            Flow.LevelNumberNext();
            isLevelPlused = true;
        }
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

    /// <summary>Grants <paramref name="multiplier"/> times the reward, the first time only.</summary>
    public void CollectCoin(int multiplier)
    {
        if (!isCoinCollect)
            return;
        isCoinCollect = false;
        Game.CoinControl.AddCoin(multiplier * coin, true);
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
            yield break;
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
