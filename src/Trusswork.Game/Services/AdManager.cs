using Trusswork.Game.Core;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Services;

/// <summary>
/// The one way to ads: keeps interstitials and the banner off the first three levels, holds the reward of the
/// rewarded video playing now, and shows the video-not-ready notice when there is none.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    /// <summary>Interstitials and the banner start at this level number.</summary>
    public const int FIRST_AD_LEVEL = 4;

    /// <summary>The reward of the current rewarded video; used once, by the first success reported for it.</summary>
    public Action? rewardCallBack;

    public bool isBannerShowed;

    // The level in play: its complete screen's ads follow the level just played, not the one it led to.
    private int LevelNumber => Game.LevelControl.GetLevelNumber();

    protected override void Start()
    {
        if (LevelNumber >= FIRST_AD_LEVEL)
            Game.MonetisationSdk.PlaceBanner(OnBannerDisplayed);
        Game.MonetisationSdk.SubscribeInitFinished(InitFS);
    }

    /// <summary>
    /// Starts a rewarded video whose full view runs <paramref name="callBack"/>. False when no video could play
    /// (the not-ready notice shows); true only means the video started.
    /// </summary>
    public bool ShowRewarded(Action? callBack, string tag)
    {
        rewardCallBack = callBack;
        var sdk = Game.MonetisationSdk;
        if (!sdk.IsRewardedReady())
        {
            rewardCallBack = null;
            Game.VisualControl.VideoNotReadyVisual();
            return false;
        }
        sdk.PlayRewarded(OnRewardedComplete, tag);
        return true;
    }

    public void OnRewardedComplete(bool success)
    {
        if (!success)
            return;
        // A second success report for the same video grants nothing.
        var reward = rewardCallBack;
        rewardCallBack = null;
        reward?.Invoke();
    }

    /// <summary>Asks for an interstitial (the SDK's limits decide) and brings the banner with the first one.</summary>
    public void ShowInterstitial(string tag)
    {
        if (LevelNumber < FIRST_AD_LEVEL)
            return;
        var sdk = Game.MonetisationSdk;
        sdk.PlayInterstitial(tag);
        if (!isBannerShowed)
            sdk.PlaceBanner(OnBannerDisplayed);
    }

    public void OnBannerDisplayed(float height) => isBannerShowed = true;

    public void InitFS(SdkInitResult result)
    {
        if (!result.analyticsConsent)
            return;
        var longer = ABTest.IsAD_FREQ2();
        Game.MonetisationSdk.SetInterstitialLimits(30, longer ? 60 : 30, longer ? 6 : 3, 10, -1, -1f);
    }
}
