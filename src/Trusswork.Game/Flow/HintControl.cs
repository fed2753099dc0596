using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Flow;

/// <summary>
/// Help for the level in play, for coins or a video. On a building level three hints at rising prices each
/// replace the player's beams by a larger share of the authored solution (a third, two thirds, all of it); on a
/// fall level the same help buys one more deletion. When the price cannot be paid the button offers a video.
/// Nothing of it is stored: each level starts again.
/// </summary>
/// <remarks>
/// A hint is charged only for the beams it really adds: of the beams its share of the solution reveals beyond the
/// hint before, those the player had laid already (same two points, same type) cost nothing, so the price is paid in
/// proportion to the new ones (rounded up), and a hint that adds none is free. The prices are content
/// (<see cref="HintTuning"/>).
/// </remarks>
public sealed class HintControl : Singleton<HintControl>
{
    /// <summary>The first hint of a level.</summary>
    public int HINT_COST => Tunes.FirstPrice;

    /// <summary>One more deletion on a fall level.</summary>
    public int ADD_DELETE_COST => Tunes.ExtraDeletionPrice;

    /// <summary>Hints per level; the last reveals the whole solution.</summary>
    public const int currentHintDiv = 3;

    /// <summary>What each further hint costs more than the one before.</summary>
    public int HINT_COST_STEP => Tunes.PriceStep;

    /// <summary>Said when a hint added nothing the player had not laid, and so cost nothing.</summary>
    public const string L_HINT_HAD = "l_hint_had";

    private HintTuning Tunes => Game.Tuning.Hints;

    public const string PLACEMENT = "hint";

    /// <summary>Seconds after the fail view opens before the hint button asks to be noticed.</summary>
    public const float ALERT_DELAY = 2.5f;

    public int currentHint;
    public int totalHint;
    public bool isRewardActive;

    public Text? hintTxt;
    public Text? hintCostTxt;
    public Button? hintButton;
    public SceneObject? costParent;
    public SceneObject? rewardObj;
    public SceneObject? costParentFALL;
    public SceneObject? rewardObjFALL;
    public AttentionPulse? hintBtnAnimator;
    public AttentionPulse? hintBtnAnimatorFALL;

    // Each level start gets a new number, so a video that ends after the level changed gives nothing.
    private int levelStamp;
    private int videoStamp = -1;
    private CoinControl? coins;

    /// <summary>The labels as shown: hints used out of three, and the next price.</summary>
    public string HintText { get; private set; } = "0/3";
    public string CostText { get; private set; } = "";

    /// <summary>Whether the building level offers hints at all.</summary>
    public bool HasHints => totalHint > 0;

    private bool IsFall => GameStatus.gameMode == GameMode.FALLMODE;

    protected override void Awake() => Game.MonetisationSdk.SubscribeInitFinished(PloverInited);

    protected override void Start() => FollowCoins();

    protected override void OnDestroy()
    {
        if (coins != null)
            coins.CoinsChanged -= OnCoins;
        coins = null;
    }

    private void FollowCoins()
    {
        if (coins != null)
            return;
        coins = Game.CoinControl;
        coins.CoinsChanged += OnCoins;
    }

    private void OnCoins(int balance) => CoinsChanged();

    public void PloverInited(SdkInitResult result)
    {
        if (result.analyticsConsent)
            CoinsChanged();
    }

    /// <summary>A level was started (main, landmark or fall) with <paramref name="hintBeamCount"/> authored hint beams.</summary>
    public void LevelInited(int hintBeamCount)
    {
        levelStamp++;
        // Attention asked for on the level before is not carried over.
        CancelInvoke();
        hintBtnAnimator?.Stop();
        hintBtnAnimatorFALL?.Stop();
        if (IsFall)
        {
            costParentFALL?.SetActive(true);
        }
        else
        {
            hintButton?.SceneObject.SetActive(hintBeamCount > 0);
            costParent?.SetActive(true);
            currentHint = 0;
            totalHint = hintBeamCount;
            UpdateHintTxt();
        }
        CoinsChanged();
    }

    /// <summary>The price of the next hint: on a fall level the extra deletion, else 10, 40 and 70 coins.</summary>
    public int GetCurrentCost() => IsFall ? ADD_DELETE_COST : currentHint * HINT_COST_STEP + HINT_COST;

    /// <summary>How many of <paramref name="total"/> authored hint beams hint number <paramref name="hint"/> (1..3) shows.</summary>
    public static int BeamsShown(int hint, int total) => hint * total / currentHintDiv;

    public void UpdateHintTxt()
    {
        HintText = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentHint, currentHintDiv);
        CostText = GetCurrentCost().ToString(CultureInfo.InvariantCulture);
        if (hintTxt != null)
            hintTxt.Value = HintText;
        if (hintCostTxt != null)
            hintCostTxt.Value = CostText;
    }

    /// <summary>Price badge or video badge, and whether the button can be pressed, for the balance now.</summary>
    public void CoinsChanged()
    {
        var balance = Game.Exists<CoinControl>() ? Game.CoinControl.coin : 0;
        var cost = GetCurrentCost();
        if (IsFall)
        {
            isRewardActive = balance < cost;
            rewardObjFALL?.SetActive(isRewardActive);
            costParentFALL?.SetActive(!isRewardActive);
            return;
        }
        if (currentHint >= currentHintDiv)
        {
            rewardObj?.SetActive(false);
            costParent?.SetActive(false);
            isRewardActive = false;
            SetInteractable(false);
            return;
        }
        isRewardActive = balance < cost;
        rewardObj?.SetActive(isRewardActive);
        costParent?.SetActive(!isRewardActive);
        SetInteractable(true);
        UpdateHintTxt();
    }

    private void SetInteractable(bool value)
    {
        if (hintButton != null)
            hintButton.Interactable = value;
    }

    /// <summary>The hint buttons of the gameplay and fall-mode views.</summary>
    public void OnClickHint()
    {
        if (!CanHelpNow())
            return;
        var cost = GetCurrentCost();
        if (isRewardActive)
        {
            videoStamp = levelStamp;
            Game.AdManager.ShowRewarded(RVComplete, PLACEMENT);
        }
        else if (Game.CoinControl.IsCanBuy(cost))
        {
            DoHint(cost);
        }
    }

    /// <summary>The video was watched: the hint it was for, free, if its level is still in play.</summary>
    public void RVComplete()
    {
        if (videoStamp != levelStamp || !CanHelpNow())
            return;
        videoStamp = -1;
        DoHint(0);
    }

    // A building level takes a hint while the player builds; a fall level an extra deletion while it runs.
    private bool CanHelpNow()
    {
        if (IsFall)
            return GameStatus.ISRUNNING && !Game.InBattle;
        return GameStatus.ISPLAYING && currentHint < currentHintDiv && totalHint > 0;
    }

    /// <summary>
    /// Gives the next hint and charges <paramref name="cost"/> for it (a video's hint costs nothing), in proportion
    /// to the beams it really adds.
    /// </summary>
    public void DoHint(int cost)
    {
        if (!Game.CoinControl.IsCanBuy(cost))
            return;
        var charge = cost;
        if (IsFall)
        {
            Game.FallModeControl.AddDelete();
        }
        else
        {
            var level = Game.LevelControl.currentLevel;
            var design = level?.HintDesign(BeamsShown(currentHint + 1, totalHint)) ?? [];
            var tier = design.Skip(BeamsShown(currentHint, totalHint)).ToList();
            var standing = Game.DrawControl.bridgeBeams
                .Select(b => (b.pointStart.Position, b.pointEnd.Position, b.beamType)).ToList();
            var added = tier.Count(h => !standing.Any(b => Same(b, h)));
            charge = ChargeFor(cost, added, tier.Count);
            LevelProgressionSender.HintUsed(currentHint);
            Game.DrawControl.ClearDrewBeams();
            Game.UndoControl.ClearAll(false);
            currentHint += 1;
            level?.ShowHint(BeamsShown(currentHint, totalHint));
            costParent?.SetActive(currentHint < currentHintDiv);
            UpdateHintTxt();
            if (cost > 0 && charge == 0)
                Game.VisualControl.ShowErrorVisualLocKey(L_HINT_HAD, false);
        }
        if (charge > 0)
            Game.CoinControl.Buy(charge);
        CoinsChanged();
    }

    /// <summary>
    /// What a hint priced <paramref name="price"/> costs when <paramref name="added"/> of the <paramref name="revealed"/>
    /// beams it reveals are new to the player: that share of the price, rounded up; nothing when it adds none.
    /// </summary>
    public static int ChargeFor(int price, int added, int revealed) =>
        revealed <= 0 || added <= 0 ? 0 : (int)Math.Min(price, ((long)price * Math.Min(added, revealed) + revealed - 1) / revealed);

    // Two beams between the same two places, either way round, of the same type.
    private static bool Same((Vector3 A, Vector3 B, BeamType Type) laid, (Vector3 From, Vector3 To, BeamType Type) hint) =>
        laid.Type == hint.Type
        && ((Near(laid.A, hint.From) && Near(laid.B, hint.To)) || (Near(laid.A, hint.To) && Near(laid.B, hint.From)));

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-4f;

    /// <summary>The fail view opened: the hint button asks to be noticed a moment later.</summary>
    public void Alert()
    {
        CancelInvoke(HintBtnAnim);
        Invoke(HintBtnAnim, ALERT_DELAY);
    }

    public void HintBtnAnim()
    {
        if (IsFall)
            hintBtnAnimatorFALL?.Play();
        else
            hintBtnAnimator?.Play();
    }
}
