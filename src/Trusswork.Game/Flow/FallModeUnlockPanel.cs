using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.League;
using Trusswork.Game.Services;

namespace Trusswork.Game.Flow;

/// <summary>
/// The offer that follows main-level progress: once in every ten main levels from level 11 on, a video unlocks the
/// group of fall levels the progress has just reached and starts its first level. Shown once per ten levels,
/// whatever the player chooses.
/// </summary>
public sealed class FallModeUnlockPanel : GameBehaviour
{
    public const string FALL_UNLOCK = "FALL_UNLOCK";
    public const string PLACEMENT = "unlockFallOnPanel";

    /// <summary>Names the levels the video opens; optional.</summary>
    public Text? offerTxt;

    public string OfferText { get; private set; } = "";

    public bool IsShown => SceneObject.ActiveInHierarchy;

    public static string OfferKey(int decade) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", FALL_UNLOCK, decade);

    /// <summary>After a main level, with the counter already on the next one: the offer of this decade, once.</summary>
    public void CheckAndShow()
    {
        var n = LevelCounter.LevelNumber;
        if (n - 1 < FallLevelList.LEVELS_PER_REACHED_GROUP)
            return;
        var decade = (n - 1) / FallLevelList.LEVELS_PER_REACHED_GROUP;
        var store = Runtime.Store;
        if (store.GetInt(OfferKey(decade)) == 1)
            return;
        // Only a group that exists in the list can be offered.
        var group = FallLevelList.ReachedGroups(n) - 1;
        if (group >= FallLevelList.GroupCount(FallLevelList.FallLevelCount(Game.LevelControl.GetLevelCount())))
            return;
        store.SetInt(OfferKey(decade), 1);
        var first = FallLevelList.FirstLevelOf(group);
        OfferText = Game.MonetisationSdk.Translate("l_fall_unlock_offer")
            .Replace("{0}", first.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{1}", (first + FallLevelList.LEVELS_PER_GROUP - 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (offerTxt != null)
            offerTxt.Value = OfferText;
        Game.ViewControl.ShowFallModeWithRV();
    }

    /// <summary>The offer's play button.</summary>
    public void OnClickPlay() => Game.AdManager.ShowRewarded(RVComplete, PLACEMENT);

    public void OnClickClose() => SceneObject.SetActive(false);

    public void RVComplete()
    {
        Game.LeaderBoardControl.HideLeaderBoard();
        SceneObject.SetActive(false);
        var group = FallLevelList.ReachedGroups(LevelCounter.LevelNumber) - 1;
        if (group < 0)
            return;
        FallLevelList.UnlockGroup(group);
        Game.GameController.FallMode(FallLevelList.FirstLevelOf(group));
    }
}
