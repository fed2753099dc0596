/*
 * Checks which analytics records the progression sender writes for main, fall and battle levels,
 * and which of them are held back as repeats. Sent renders the stored records as short strings in
 * order, so a test compares the whole history at once. Main-level calls take no level number: they
 * use the one after the level counter, so the shared game at counter 6 reports level 7. The second
 * class needs a game whose statistics are off at first, and goes through GameController instead of
 * calling the sender.
 */
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Services;

public sealed class LevelProgressionSenderTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each one gets a host of its own, which
    /// Dispose closes.
    /// </summary>
    private readonly GameHost game = new(counter: 6);

    public LevelProgressionSenderTests()
    {
        game.AddSdk();
        game.Host.Frame();
    }

    public void Dispose() => game.Dispose();

    private List<AnalyticsRecord> Records => game.Sdk.Analytics.ReadAll();

    /// <summary>
    /// A level end counts as won only when Completed is true; null reads as lost. A main win with
    /// three stars gives "end LEVEL_0007 won 3".
    /// </summary>
    private IEnumerable<string> Sent => Records.Select(r => r.Kind switch
    {
        AnalyticsKind.LevelStart => $"start {r.LevelId}",
        AnalyticsKind.LevelEnd => $"end {r.LevelId} {(r.Completed == true ? "won" : "lost")} {r.Score}",
        _ => $"event {r.Name}",
    });

    /// <summary>
    /// Four digits are a minimum, not a cut: 7 becomes 0007, while 12345 keeps its five digits.
    /// </summary>
    [Theory]
    [InlineData(7, "LEVEL_0007", "FALL_0007", "BATTLE_0007")]
    [InlineData(123, "LEVEL_0123", "FALL_0123", "BATTLE_0123")]
    [InlineData(12345, "LEVEL_12345", "FALL_12345", "BATTLE_12345")]
    public void Level_identifiers_are_padded_to_four_digits(int level, string main, string fall, string battle)
    {
        Assert.Equal(main, LevelProgressionSender.LevelId(level));
        Assert.Equal(fall, LevelProgressionSender.FallId(level));
        Assert.Equal(battle, LevelProgressionSender.BattleId(level));
    }

    [Fact]
    public void Replaying_a_main_level_reports_its_start_and_completion_once_and_every_failure()
    {
        // The first pass sends a start, a loss and a win. The next two send only their losses,
        // since the start and the completion are already flagged, which makes five records in all.
        for (var i = 0; i < 3; i++)
        {
            game.Game.LevelProgressionSender.LevelStarted(true);
            game.Game.LevelProgressionSender.LevelFailed();
            game.Game.LevelProgressionSender.LevelCompleted();
        }

        Assert.Equal(
        [
            "start LEVEL_0007", "end LEVEL_0007 lost 0", "end LEVEL_0007 won 3",
            "end LEVEL_0007 lost 0", "end LEVEL_0007 lost 0",
        ], Sent);
        Assert.True(game.Game.LevelProgressionSender.IsLevelStarted(7));
        Assert.True(game.Game.LevelProgressionSender.IsLevelComp(7));
        // The flags are stored per level under the plain number, without the padding used in the
        // identifiers.
        Assert.Equal(1, game.Host.Runtime.Store.GetInt("started_7"));
        Assert.Equal(1, game.Host.Runtime.Store.GetInt("lvlComp_7"));
    }

    [Fact]
    public void The_completion_carries_the_star_count()
    {
        // With the source of the second star answering false, the score drops from 3 to 2.
        game.Game.BudgetStars.Star2Source = () => false;

        game.Game.LevelProgressionSender.LevelCompleted();

        Assert.Equal(["end LEVEL_0007 won 2"], Sent);
    }

    [Fact]
    public void A_start_before_consent_waits_and_only_the_last_one_is_sent_when_consent_comes()
    {
        // False says that consent is not there yet, so the start is only cached. Placing the
        // counter at 7 makes level 8 current, and the second call overwrites the cached 7. No
        // started flag is set until a start is really sent.
        game.Game.LevelProgressionSender.LevelStarted(false);
        game.Game.LevelCounter.Place(7);
        game.Game.LevelProgressionSender.LevelStarted(false);
        Assert.Empty(Records);
        Assert.False(game.Game.LevelProgressionSender.IsLevelStarted(8));

        // The first call sends the cached start and resets cachedLevel to -1, so the second finds
        // nothing to send.
        game.Game.LevelProgressionSender.PloverInited();
        game.Game.LevelProgressionSender.PloverInited();

        Assert.Equal(["start LEVEL_0008"], Sent);
        Assert.False(game.Game.LevelProgressionSender.IsLevelStarted(7));
        Assert.Equal(-1, game.Game.LevelProgressionSender.cachedLevel);
    }

    [Fact]
    public void A_cached_start_of_a_level_already_reported_is_not_sent_again()
    {
        // The first start is sent and flags level 7. The second is cached, but the flag stops it
        // when the cache is emptied.
        game.Game.LevelProgressionSender.LevelStarted(true);
        game.Game.LevelProgressionSender.LevelStarted(false);

        game.Game.LevelProgressionSender.PloverInited();

        Assert.Equal(["start LEVEL_0007"], Sent);
    }

    [Fact]
    public void A_skip_marks_the_level_done_and_is_reported_as_a_skip_not_a_completion()
    {
        game.Game.LevelProgressionSender.LevelSkip();

        // No level-end record is written, yet the same flag that a completion sets is now on.
        Assert.Equal(["event Skip:0007"], Sent);
        Assert.True(game.Game.LevelProgressionSender.IsLevelComp(7));
    }

    [Fact]
    public void Hints_and_upgrades_are_named_events()
    {
        // The level in both names comes from the counter. The hint depth and the first upgrade
        // number are padded to four digits, while the second upgrade number stays plain.
        game.Game.LevelProgressionSender.HintUsed(2);
        game.Game.LevelProgressionSender.IncrementalItemBuy(1, 12);

        Assert.Equal(["event Hint:0007:deep_0002", "event Inc:0001_12:Lvl_0007"], Sent);
    }

    [Fact]
    public void Fall_starts_and_completions_are_sent_once_and_battle_wins_every_time()
    {
        // Fall reports take their level from the mode set by FallModeInit, which also sends the
        // start itself; the second call sends none. The completion after the failure is held back
        // too, but both battle wins go out.
        var gc = new Trusswork.Engine.SceneObject("GameController", game.Host.Scene).AddComponent<GameController>();
        game.Host.Frame();
        gc.FallModeInit(3, false, false);
        gc.FallModeInit(3, false, false);
        game.Game.LevelProgressionSender.FallLevelCompleted();
        game.Game.LevelProgressionSender.FallLevelFailed();
        game.Game.LevelProgressionSender.FallLevelCompleted();
        game.Game.LevelProgressionSender.BattleLevelStarted(2);
        game.Game.LevelProgressionSender.BattleLevelStarted(2);
        game.Game.LevelProgressionSender.BattleLevelCompleted(2);
        game.Game.LevelProgressionSender.BattleLevelCompleted(2);
        game.Game.LevelProgressionSender.BattleLevelFailed(2);

        Assert.Equal(
        [
            "start FALL_0003", "end FALL_0003 won 1", "end FALL_0003 lost 0",
            "start BATTLE_0002", "end BATTLE_0002 won 1", "end BATTLE_0002 won 1", "end BATTLE_0002 lost 0",
        ], Sent);
        Assert.True(game.Game.LevelProgressionSender.IsFallLevelComplete(3));
        Assert.True(game.Game.LevelProgressionSender.IsBattleLevelStarted(2));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_flag_counts_only_when_its_stored_value_is_one(int stored, bool set)
    {
        game.Host.Runtime.Store.SetInt("fallCmp_4", stored);

        Assert.Equal(set, game.Game.LevelProgressionSender.IsFallLevelComplete(4));
    }
}

// A game of its own with a late answer to the statistics question, beside the other class's.
public sealed class LevelProgressionSenderFlowTests
{
    [Fact]
    public void The_flow_controller_reports_a_start_made_before_consent_once_consent_arrives()
    {
        using var late = new GameHost(counter: 2);
        // The key stores the refusal, so 1 means that StartGame runs without consent and 0 gives
        // it back before the init result arrives.
        late.Host.Runtime.Store.SetInt(MonetisationSdk.ANALYTICS_OFF_KEY, 1);
        var gc = late.StartGameController();
        gc.StartGame();
        late.Host.Runtime.Store.SetInt(MonetisationSdk.ANALYTICS_OFF_KEY, 0);

        gc.OnInitFinished(new SdkInitResult(true));

        Assert.Equal(["LEVEL_0003"], late.Sdk.Analytics.ReadAll().Select(r => r.LevelId));
    }
}
