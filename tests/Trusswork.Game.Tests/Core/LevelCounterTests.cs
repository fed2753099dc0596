using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Core;

/// <summary>The player's progress as stored: it only moves forward, and an older save is brought over without loss.</summary>
public sealed class LevelCounterTests
{
    // What an older build left (LEVEL, FURTHEST or none, the levels its completion marks say were done) and the
    // furthest counter the game then stands on. The old level selection could take LEVEL back to 2 at level 13.
    [Theory]
    [InlineData(2, null, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 }, 12)]
    [InlineData(12, null, new int[0], 12)]
    [InlineData(0, null, new int[0], 0)]
    [InlineData(5, 12, new int[0], 12)]
    [InlineData(15, 12, new int[0], 15)]
    [InlineData(int.MinValue, null, new[] { 3 }, 3)]
    [InlineData(7, null, new[] { 40, 2 }, 40)]
    public void A_save_is_brought_over_at_the_furthest_level_it_shows(int level, int? furthest, int[] done, int counter)
    {
        using var game = new GameHost(counter: level);
        var store = game.Host.Runtime.Store;
        if (furthest is { } f)
            store.SetInt(LevelCounter.FURTHEST_KEY, f);
        foreach (var n in done)
            store.SetInt($"lvlComp_{n}", 1);

        Assert.Equal(counter, game.Game.LevelCounter.Counter);
        Assert.Equal(counter, store.GetInt(LevelCounter.KEY));
        Assert.Equal(counter, store.GetInt(LevelCounter.FURTHEST_KEY));
    }

    [Fact]
    public void A_completion_mark_in_the_alternating_cohort_counts_where_that_main_level_is_played()
    {
        using var game = new GameHost(counter: 0, cohort: "COUNTER_C13");
        game.AddSdk();
        game.Host.Runtime.Store.SetInt("lvlComp_11", 1);

        // Main level 11 is played at counter 15, after fall levels 1 to 5.
        Assert.Equal(16, game.Game.LevelCounter.Counter);
    }

    [Theory]
    [InlineData(12, 3, 12)]
    [InlineData(12, 12, 12)]
    [InlineData(12, 13, 13)]
    [InlineData(LevelCounter.MAX_COUNTER, long.MaxValue, LevelCounter.MAX_COUNTER)]
    public void Progress_reaches_further_and_never_back(int from, long reached, int counter)
    {
        using var game = new GameHost(counter: from);

        Assert.Equal(counter, game.Game.LevelCounter.Reach(reached));
        Assert.Equal(counter, game.Game.LevelCounter.Counter);
    }

    [Theory]
    [InlineData(5, false, 4)]
    [InlineData(10, false, 9)]
    [InlineData(10, true, 9)]
    [InlineData(11, true, 15)]
    [InlineData(15, true, 19)]
    [InlineData(16, true, 25)]
    public void The_counter_of_a_main_level_is_where_the_progression_plays_it(int level, bool experiment, int counter)
    {
        Assert.Equal(counter, LevelCounter.CounterOfMainLevel(level, experiment));
        Assert.Equal((Trusswork.Game.Core.GameMode.NORMAL, level), GameController.LevelForCounter(counter, experiment));
    }

    /// <summary>
    /// The journey a player makes: at level 13, the level selection from the main view, level 3 played again and won
    /// by touch, then Next; later Home and Play. Progress, the gates on it and the main view stay at level 13.
    /// </summary>
    [Fact]
    public void A_player_at_level_13_replays_level_3_and_next_and_play_lead_on_to_level_13()
    {
        using var game = new MainScene(counter: 12, beforeStart: host =>
        {
            host.Runtime.Store.SetInt("FIRST_LOAD", 1);
            host.Runtime.Store.SetInt(Trusswork.Game.Economy.DailyRewardControl.DAY, 1);
            host.Runtime.Store.SetInt(Tutorial.SKIPPED, 1);
        });
        var store = game.Host.Runtime.Store;
        game.Tap("LevelsButtonIcon");
        game.Host.Seconds(0.5);
        // Ten levels solved opened section 2, which is celebrated; the selection opens on it, and turns back to the first.
        Assert.True(game.IsShown("SectionUnlockPopup"));
        game.Tap("SectionUnlockOk");
        Assert.Equal(1, game.Game.LevelsPanel.lastPageIndex);
        game.Tap("SectionBack");
        game.Host.Seconds(0.8);
        Assert.Equal(0, game.Game.LevelsPanel.lastPageIndex);
        game.Tap("MainLevel3");
        game.Host.Frames(3);
        Assert.Equal(3, game.Game.LevelControl.GetLevelNumber());
        Assert.Equal((12, 12), (store.GetInt(LevelCounter.KEY), store.GetInt(LevelCounter.FURTHEST_KEY)));

        // The solution, laid by the three hints.
        game.Game.CoinControl.AddCoin(200, true);
        for (var i = 0; i < 3; i++)
            game.Tap("HintButton");
        game.Tap("Go");
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status != GameStatusEnum.RUNNING, 10));
        Assert.Equal(GameStatusEnum.COMPLETE, game.Game.Status.status);
        Assert.Equal("Level 3 complete!", game.Game.GameController.levelCompletePanel!.lvlCompletedTxt!.Value);
        Assert.Equal(12, game.Game.LevelCounter.Counter);
        game.Host.Seconds(3);
        game.Tap("NoThanks");
        game.Tap("Next");
        game.Host.Frames(3);

        Assert.Equal(13, game.Game.LevelControl.GetLevelNumber());
        Assert.Equal(13, game.Game.GameController.ActiveMainLevel);
        Assert.Equal(GameStatusEnum.PLAYING, game.Game.Status.status);

        game.Game.GameController.MainMenu();
        game.Host.Frames(3);
        Assert.Equal("Level 13", game.TextOf("MenuLevelText"));
        game.Tap("Play");
        game.Host.Frames(3);
        Assert.Equal(13, game.Game.LevelControl.GetLevelNumber());
        Assert.Equal((12, 12), (store.GetInt(LevelCounter.KEY), store.GetInt(LevelCounter.FURTHEST_KEY)));
        // The gates read the furthest level: section 2 open, landmarks open from level 13.
        Assert.True(game.Game.LevelsPanel.IsTabUnlocked(2));
        Assert.Equal(13, game.Game.LevelCounter.LevelNumber);
    }
}
