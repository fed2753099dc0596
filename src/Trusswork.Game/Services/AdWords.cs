namespace Trusswork.Game.Services;

/// <summary>
/// What a rewarded video gives, in the player's words, by the placement it was asked for. Placement names are the
/// game's bookkeeping with the ad network and are never shown.
/// </summary>
public static class AdWords
{
    /// <summary>Said when a placement has no words of its own.</summary>
    public const string DEFAULT_KEY = "l_rv_reward";

    /// <summary>The text key of what the video for <paramref name="placement"/> gives.</summary>
    public static string RewardKey(string placement) => placement switch
    {
        "skipLvl" => "l_rv_skip",
        "lvlCompMultipleMain" or "lvlCompMultipleFALL" or "battleMultiReward" => "l_rv_multiply",
        "drawToggle" => "l_rv_draw",
        "2xReward" => "l_rv_double",
        "extendBudget" => "l_rv_budget",
        "superBeam" => "l_rv_super",
        "hint" => "l_rv_hint",
        "freeCoins" => "l_rv_coins",
        "openAgainGift" => "l_rv_gift",
        "unlockLvls" or "unlockFallGroup" or "unlockFallOnPanel" => "l_rv_unlock",
        "swap" => "l_rv_swap",
        "BuyNextLeague" => "l_rv_league",
        _ when placement.StartsWith("FamousUnlock", StringComparison.Ordinal) => "l_rv_landmark",
        _ => DEFAULT_KEY,
    };
}
