namespace Trusswork.Game.Services;

/// <summary>
/// When an interstitial may show. Seconds are real (unscaled) seconds; a negative value turns that
/// limit off. "Games" are level ends reported to analytics (completions and failures alike).
/// Everything but <see cref="DelayBeforeFirst"/> is counted within the current launch.
/// </summary>
/// <param name="DelayBeforeFirst">Seconds from launch before the first interstitial the install ever shows.</param>
/// <param name="DelayBetween">Seconds between two interstitials.</param>
/// <param name="GamesBetween">Level ends between two interstitials.</param>
/// <param name="DelayAfterRewarded">Seconds after a rewarded video closed.</param>
/// <param name="DelayBeforeFirstPerLaunch">Seconds from launch before the first interstitial of each launch.</param>
/// <param name="DelayAfterAppOpen">Seconds after an app-open ad.</param>
public sealed record InterstitialLimits(
    float DelayBeforeFirst,
    float DelayBetween,
    int GamesBetween,
    float DelayAfterRewarded,
    float DelayBeforeFirstPerLaunch,
    float DelayAfterAppOpen)
{
    /// <summary>What the SDK applies until the game sets its own.</summary>
    public static readonly InterstitialLimits Defaults = new(30, 30, 3, 10, -1, -1);

    /// <summary>Why an interstitial may not show now, or null when it may.</summary>
    public string? Refusal(InterstitialHistory h)
    {
        if (DelayBeforeFirst >= 0 && !h.EverShown && h.SecondsSinceLaunch < DelayBeforeFirst)
            return "too soon for the first interstitial";
        if (DelayBeforeFirstPerLaunch >= 0 && h.SecondsSinceLastInterstitial == null && h.SecondsSinceLaunch < DelayBeforeFirstPerLaunch)
            return "too soon after launch";
        if (DelayBetween >= 0 && h.SecondsSinceLastInterstitial < DelayBetween)
            return "too soon after the last interstitial";
        if (GamesBetween >= 0 && h.SecondsSinceLastInterstitial != null && h.GamesSinceLastInterstitial < GamesBetween)
            return "too few games since the last interstitial";
        if (DelayAfterRewarded >= 0 && h.SecondsSinceRewarded < DelayAfterRewarded)
            return "too soon after a rewarded video";
        if (DelayAfterAppOpen >= 0 && h.SecondsSinceAppOpenAd < DelayAfterAppOpen)
            return "too soon after an app-open ad";
        return null;
    }
}

/// <summary>What has happened so far that the limits look at. Null: has not happened in this launch.</summary>
public readonly record struct InterstitialHistory(
    float SecondsSinceLaunch,
    bool EverShown,
    float? SecondsSinceLastInterstitial,
    int GamesSinceLastInterstitial,
    float? SecondsSinceRewarded,
    float? SecondsSinceAppOpenAd);
