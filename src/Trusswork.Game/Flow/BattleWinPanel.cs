using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Services;

namespace Trusswork.Game.Flow;

/// <summary>
/// The screen of a won duel: 50 coins, or 50 times the multiplier under the sweeping arrow after a video. The
/// reward is collected once per showing; then the next duel can be searched.
/// </summary>
/// <remarks>
/// The plain reward is no choice of the screen: <see cref="GrantWin"/> stores it with the won duel's step to the next
/// duel level, in one write, so a game closed on this screen keeps it; a watched video adds what its multiplier
/// gives on top.
/// </remarks>
public sealed class BattleWinPanel : GameBehaviour
{
    /// <summary>The reward of a won duel before the multiplier (content).</summary>
    public int coin => Game.Tuning.Duel.WinReward;
    public const string MULTI_PLACEMENT = "battleMultiReward";
    public const string NO_THANKS_PLACEMENT = "noTnxBattle";

    public int lastX = 1;
    /// <summary>
    /// True while this showing's reward is still to be collected, false once it is paid; the click
    /// handlers and the payout check it.
    /// </summary>
    public bool isCoinCollect;

    public Text? xTxt;
    public Text? claimTxt;
    public Text? coinTxt;
    public Text? collectTxt;
    public MultiplierBar? xAnimator;
    public PopAnimation? xTxtAnimator;
    public Button? getXButton;
    public Button? noTnxBtn;
    public Button? searchBtn;

    // A video that ends after the panel was shown again rewards nothing.
    private int showing;
    /// <summary>
    /// The showing in which a video was last asked for; -1 matches none, as showing counts up from
    /// 0.
    /// </summary>
    private int videoShowing = -1;

    // A won duel stored its reward for the showing to come.
    private bool granted;

    public int Collected { get; private set; }

    protected override void OnEnable()
    {
        showing++;
        if (xAnimator != null)
        {
            xAnimator.xRewardAnimator.speed = 1f;
            xAnimator.Restart();
        }
        isCoinCollect = granted;
        granted = false;
        Collected = 0;
        xTxt?.SceneObject.SetActive(false);
        if (collectTxt != null)
            collectTxt.Value = coin.ToString(CultureInfo.InvariantCulture);
        getXButton?.SceneObject.SetActive(true);
        noTnxBtn?.SceneObject.SetActive(true);
        searchBtn?.SceneObject.SetActive(false);
        UpdateX(lastX);
    }

    /// <summary>The arrow entered the cell of multiplier <paramref name="x"/>.</summary>
    public void UpdateX(int x)
    {
        lastX = x;
        if (coinTxt != null)
            coinTxt.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", x * coin);
        if (claimTxt != null)
            claimTxt.Value = Game.MonetisationSdk.Translate("l_claim_3x").Replace("{0}", x.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void OnClickGetX()
    {
        if (!isCoinCollect)
            return;
        videoShowing = showing;
        if (Game.AdManager.ShowRewarded(RVComplete, MULTI_PLACEMENT) && xAnimator != null)
            xAnimator.xRewardAnimator.speed = 0f;
    }

    public void RVComplete()
    {
        if (videoShowing != showing || !isCoinCollect)
            return;
        if (xTxt != null)
        {
            xTxt.Value = lastX.ToString(CultureInfo.InvariantCulture) + "X";
            xTxtAnimator?.Play();
        }
        if (collectTxt != null)
            collectTxt.Value = (lastX * coin).ToString(CultureInfo.InvariantCulture);
        BtnsVisible();
        // Pays lastX as it stands now, the same value the labels above were given: 3 gives 150
        // coins.
        CollectCoin(lastX);
    }

    public void OnClickNoTnx()
    {
        if (!isCoinCollect)
            return;
        Game.AdManager.ShowInterstitial(NO_THANKS_PLACEMENT);
        if (xAnimator != null)
            xAnimator.xRewardAnimator.speed = 0f;
        CollectCoin(1);
        BtnsVisible();
    }

    /// <summary>A duel was won: its plain reward is stored (inside the duel's own write of the win) for the showing to come.</summary>
    public void GrantWin()
    {
        Game.CoinControl.AddCoin(coin, withUpdate: false);
        granted = true;
    }

    /// <summary>
    /// Takes <paramref name="multiplier"/> times the reward, once per showing: the win stored it once, so a watched
    /// video's multiplier adds only what it gives on top.
    /// </summary>
    public void CollectCoin(int multiplier)
    {
        if (!isCoinCollect)
            return;
        isCoinCollect = false;
        Collected = multiplier * coin;
        if (multiplier > 1)
            Game.CoinControl.AddCoin((multiplier - 1) * coin, withUpdate: false);
        Game.CoinControl.UpdateCoinTxt();
    }

    protected override void OnDisable()
    {
        // However the screen is left, the counter shows the balance the win stored.
        if (Game.Exists<CoinControl>())
            Game.CoinControl.UpdateCoinTxt();
    }

    public void BtnsVisible()
    {
        getXButton?.SceneObject.SetActive(false);
        noTnxBtn?.SceneObject.SetActive(false);
        searchBtn?.SceneObject.SetActive(true);
    }

    public void OnClickSearch() => Game.BattleControl.SearchBattle();
}
