using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Services;

/// <summary>
/// Level starts, ends, skips, hints and upgrade purchases as analytics records. Starts and first completions
/// are sent once per install; the stored flags double as completion records for level selection and fall mode.
/// One per game.
/// </summary>
public sealed class LevelProgressionSender(TrussworkGame game)
{
    /// <summary>A main level whose start waits for analytics consent; -1 when none. Lives for the run only.</summary>
    public int cachedLevel = -1;

    private KeyValueStore Store => game.Store;

    private MonetisationSdk Sdk => game.MonetisationSdk;

    // The level in play: a replay marks and reports its own number.
    private int LevelNumber => game.LevelControl.GetLevelNumber();

    private int FallLevel => game.GameController.ActiveFallLevel;

    public static string LevelId(int level) => Format("LEVEL_{0:0000}", level);

    public static string FallId(int level) => Format("FALL_{0:0000}", level);

    public static string BattleId(int level) => Format("BATTLE_{0:0000}", level);

    // ---- flags ----

    public bool IsLevelStarted(int level) => IsSet("started_{0}", level);
    public void SetLevelStarted(int level) => Set("started_{0}", level);
    public bool IsLevelComp(int level) => IsSet("lvlComp_{0}", level);
    public void SetLevelComp(int level) => Set("lvlComp_{0}", level);
    public bool IsFallLevelStarted(int level) => IsSet("fall_{0}", level);
    public void SetFallLevelStarted(int level) => Set("fall_{0}", level);
    public bool IsFallLevelComplete(int level) => IsSet("fallCmp_{0}", level);
    public void SetFallLevelComplete(int level) => Set("fallCmp_{0}", level);
    public bool IsBattleLevelStarted(int level) => IsSet("battle_{0}", level);
    public void SetBattleLevelStarted(int level) => Set("battle_{0}", level);

    // ---- main levels ----

    /// <summary>Before consent (<paramref name="isInited"/> false) the start is kept for <see cref="PloverInited"/>.</summary>
    public void LevelStarted(bool isInited)
    {
        var level = LevelNumber;
        if (!isInited)
        {
            cachedLevel = level;
            return;
        }
        SendStart(level);
    }

    /// <summary>Consent arrived: the start made before it is sent now.</summary>
    public void PloverInited()
    {
        if (cachedLevel == -1)
            return;
        SendStart(cachedLevel);
        cachedLevel = -1;
    }

    private void SendStart(int level)
    {
        if (IsLevelStarted(level))
            return;
        SetLevelStarted(level);
        Sdk.ReportLevelStart(LevelId(level));
    }

    public void LevelCompleted()
    {
        var level = LevelNumber;
        if (IsLevelComp(level))
            return;
        SetLevelComp(level);
        Sdk.ReportLevelEnd(true, game.BudgetStars.GetStar(), LevelId(level));
    }

    public void LevelFailed() => Sdk.ReportLevelEnd(false, 0, LevelId(LevelNumber));

    /// <summary>
    /// A level skipped with a video: it counts as done for the level selection, but analytics hear of a skip, never
    /// of a completion.
    /// </summary>
    public void LevelSkip()
    {
        var level = LevelNumber;
        SetLevelComp(level);
        Sdk.ReportEvent(Format("Skip:{0:0000}", level));
    }

    public void HintUsed(int hintLevel) => Sdk.ReportEvent(Format("Hint:{0:0000}:deep_{1:0000}", LevelNumber, hintLevel));

    public void IncrementalItemBuy(int index, int itemLvl) =>
        Sdk.ReportEvent(Format("Inc:{0:0000}_{1}:Lvl_{2:0000}", index, itemLvl, LevelNumber));

    // ---- fall levels ----

    public void FallLevelStarted(int level)
    {
        if (IsFallLevelStarted(level))
            return;
        SetFallLevelStarted(level);
        Sdk.ReportLevelStart(FallId(level));
    }

    public void FallLevelCompleted()
    {
        var level = FallLevel;
        if (IsFallLevelComplete(level))
            return;
        SetFallLevelComplete(level);
        Sdk.ReportLevelEnd(true, 1f, FallId(level));
    }

    public void FallLevelFailed() => Sdk.ReportLevelEnd(false, 0, FallId(FallLevel));

    // ---- battle levels ----

    public void BattleLevelStarted(int level)
    {
        if (IsBattleLevelStarted(level))
            return;
        SetBattleLevelStarted(level);
        Sdk.ReportLevelStart(BattleId(level));
    }

    public void BattleLevelCompleted(int level) => Sdk.ReportLevelEnd(true, 1f, BattleId(level));

    public void BattleLevelFailed(int level) => Sdk.ReportLevelEnd(false, 0, BattleId(level));

    private bool IsSet(string format, int level) => Store.GetInt(Key(format, level)) == 1;

    private void Set(string format, int level) => Store.SetInt(Key(format, level), 1);

    private static string Key(string format, int level) => Format(format, level);

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
