/*
 * Checks the fall mode from its arithmetic to its play. The plain functions of FallLevelList turn
 * main levels into fall levels, groups of eight and reached groups. The selection panel tests then
 * build a whole main scene at a chosen counter, tap objects by name, let simulated time pass and
 * read the result from panel, status, store and fake SDK. The unlock offer's tests do the same for
 * the panel that follows main-level progress. The counter is zero-based, so counter 15 means level
 * 16. State set directly, such as an unlocked group, has to be in place before the list is opened
 * or a fall level started.
 */
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Flow;

public sealed class FallLevelListTests
{
    /// <summary>
    /// One main level in five is a bonus slot and is left out, and a group counts when all eight of
    /// its levels exist. With 53 main levels, 53 - 10 = 43 fall levels remain, 43 / 8 gives 5
    /// groups, and 5 * 8 = 40 buttons, so three fall levels get no button. Five main levels leave
    /// four, too few for a group.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 1, 8)]
    [InlineData(50, 40, 5, 40)]
    [InlineData(53, 43, 5, 40)]
    [InlineData(5, 4, 0, 0)]
    [InlineData(0, 0, 0, 0)]
    public void The_fall_list_holds_the_main_levels_without_bonus_slots_in_full_groups_of_eight(int main, int fall, int groups, int buttons)
    {
        Assert.Equal(fall, FallLevelList.FallLevelCount(main));
        Assert.Equal(groups, FallLevelList.GroupCount(fall));
        Assert.Equal(buttons, FallLevelList.ButtonCount(fall));
    }

    /// <summary>
    /// Levels count from one and groups from zero, which is why one is subtracted before the
    /// division: level 8 gives 7 / 8 = 0 and stays in the first group, while level 9 gives 8 / 8 =
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(8, 0)]
    [InlineData(9, 1)]
    [InlineData(41, 5)]
    public void Fall_level_n_belongs_to_group_n_minus_one_over_eight(int level, int group) =>
        Assert.Equal(group, FallLevelList.GroupOf(level));

    /// <summary>
    /// The division rounds down, so 19 / 10 still reaches one group, and the next one opens at (1 +
    /// 1) * 10 = 20. Here the argument is the level number as the player sees it, not the
    /// zero-based counter.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 10)]
    [InlineData(10, 1, 20)]
    [InlineData(19, 1, 20)]
    [InlineData(25, 2, 30)]
    public void Every_ten_main_levels_reach_one_more_group_and_the_label_names_the_next_one(int levelNumber, int reached, int next)
    {
        Assert.Equal(reached, FallLevelList.ReachedGroups(levelNumber));
        Assert.Equal(next, FallLevelList.NextGroupAt(reached));
    }
}

/// <summary>The fall list and the unlock offer as the player meets them in the main scene.</summary>
public sealed class FallModeSelectionPanelTests
{
    // The list's arithmetic is seen best on a game of exactly ten main levels: one group of eight, and no second.
    internal static readonly Lazy<LevelSet> Ten = new(() =>
    {
        // The shipped content is read once, on first use, and shared with the offer's tests. The
        // copy replaces Main alone, so the other members of the set stay as shipped.
        var shipped = LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));
        return shipped with { Main = shipped.Main.Take(10).ToList() };
    });

    /// <summary>
    /// The lookup goes by object name, and the null-forgiving mark makes a missing component fail
    /// at its first use in a test.
    /// </summary>
    private static FallModeSelectionPanel Panel(MainScene game) => game.Object("FallModeSelection").GetComponent<FallModeSelectionPanel>()!;

    /// <summary>
    /// The level set is cut to ten main levels, so the list has exactly one group. The two frames
    /// after the tap let the panel open before a test reads it.
    /// </summary>
    private static MainScene OpenList(int counter)
    {
        var game = new MainScene(counter: counter, levels: Ten.Value);
        game.Tap("FallModeButtonMainIcon");
        game.Host.Frames(2);
        return game;
    }

    [Fact]
    public void Before_level_ten_the_only_group_is_locked_and_the_label_before_it_names_level_ten()
    {
        using var game = OpenList(counter: 5);
        var panel = Panel(game);

        Assert.True(game.IsShown("FallModeSelection"));
        Assert.Equal(GameStatusEnum.NONE, game.Game.Status.status);
        var group = Assert.Single(panel.buttonGroups);
        Assert.Equal(8, panel.buttons.Count);
        // The button at position i carries level i + 1, which the tests below rely on when they
        // pick buttons by position.
        Assert.Equal(Enumerable.Range(1, 8), panel.buttons.Select(b => b.lvlIndex));
        Assert.False(group.isUnlocked);
        Assert.False(game.IsShown("GroupUnlock"));
        Assert.True(game.IsShown("GroupLockIcon"));
        Assert.True(game.IsShown("UnlockLabel"));
        Assert.Equal("Reach level 10 to open the levels below", panel.UnlockText);
        // The label sits before the group it names.
        Assert.Equal(0, panel.unlockRow!.Transform.GetSiblingIndex());
        Assert.All(panel.buttons, b => Assert.False(b.button!.Interactable));
    }

    [Fact]
    public void A_reached_group_is_offered_for_a_video_and_opens_once_it_is_watched()
    {
        // Counter 15 is level 16, and 16 / 10 = 1 group is reached. Reaching it earns the offer
        // alone: the levels stay locked until the video has been watched.
        using var game = OpenList(counter: 15);
        var panel = Panel(game);
        var group = panel.buttonGroups[0];
        Assert.True(game.IsShown("GroupUnlock"));
        Assert.True(game.IsShown("GroupVideoBadge"));
        Assert.False(game.IsShown("UnlockLabel"));
        Assert.False(game.Game.GameController.IsFallLevelUnlocked(1));

        game.Tap("GroupUnlock");
        Assert.Equal("unlockFallGroup", game.Sdk.RewardedPlacement);
        // The extra 0.2 carries the clock past the end of the video, since the reward is given at
        // its end and not at the tap.
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.2);

        Assert.True(group.isUnlocked);
        Assert.False(game.IsShown("GroupUnlock"));
        Assert.All(panel.buttons, b => Assert.True(b.button!.Interactable));
        Assert.True(game.Game.FallModeSelectionPanel.IsUnlockedGroup(0));
        // Level 8 is the last of group 0, as (8 - 1) / 8 = 0, so it shows that the whole group has
        // opened.
        Assert.True(game.Game.GameController.IsFallLevelUnlocked(8));
        // Level 9 has no button with ten main levels authored.
        Assert.False(game.Game.GameController.IsFallLevelUnlocked(9));
    }

    [Fact]
    public void A_video_closed_early_or_missing_unlocks_nothing()
    {
        // Two ways to miss the reward run one after the other: a video closed after one second,
        // then a tap with no video to show. The full video length passes after the second tap, so
        // a reward arriving late would be caught too.
        using var game = OpenList(counter: 15);
        game.Tap("GroupUnlock");
        game.Host.Seconds(1);
        game.Sdk.CloseRewarded();
        game.Sdk.RewardedAvailable = false;
        game.Tap("GroupUnlock");
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.2);

        Assert.False(game.Game.FallModeSelectionPanel.IsUnlockedGroup(0));
        Assert.False(Panel(game).buttonGroups[0].isUnlocked);
    }

    [Fact]
    public void An_open_level_button_starts_its_fall_level_and_a_done_level_shows_its_mark()
    {
        using var game = new MainScene(counter: 15);
        // The group and the finished level are set before the list opens, so the buttons are seen
        // taking up state that already exists. This test uses the full level set, not the cut one.
        game.Game.FallModeSelectionPanel.UnlockGroup(0);
        game.Game.LevelProgressionSender.SetFallLevelComplete(2);
        game.Tap("FallModeButtonMainIcon");
        game.Host.Frames(2);
        var panel = Panel(game);
        Assert.True(panel.buttons[1].IsDone);
        Assert.False(panel.buttons[0].IsDone);

        // Position 2 holds fall level 3, the number expected as ActiveFallLevel below. The run
        // begins a little after the click, hence the bounded wait.
        panel.buttons[2].OnClick();
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, 1));

        Assert.Equal(GameMode.FALLMODE, game.Game.Status.gameMode);
        Assert.Equal(3, game.Game.GameController.ActiveFallLevel);
        Assert.True(game.IsShown("FallModeView"));
        Assert.False(game.IsShown("FallModeSelection"));
    }

    [Fact]
    public void A_locked_level_button_starts_nothing()
    {
        using var game = OpenList(counter: 15);

        // OnClick is called directly, past the button's Interactable flag, so the handler itself
        // has to refuse a locked level.
        Panel(game).buttons[0].OnClick();
        game.Host.Seconds(0.5);

        Assert.Equal(GameStatusEnum.NONE, game.Game.Status.status);
        Assert.True(game.IsShown("FallModeSelection"));
    }

    [Fact]
    public void The_list_keeps_its_scroll_position_when_it_is_closed()
    {
        using var game = OpenList(counter: 15);
        var panel = Panel(game);
        panel.scroll!.ScrollPosition = 0;
        game.Object("FallModeSelection").SetActive(false);

        // Hiding the panel is what writes the position. The default of -1 tells a stored 0 from a
        // key that was not written.
        Assert.Equal(0f, game.Host.Runtime.Store.GetFloat(FallModeSelectionPanel.LAST_SCROLL, -1f));
    }

    [Fact]
    public void Next_after_a_listed_fall_level_plays_the_next_open_one_and_leaves_the_main_counter_alone()
    {
        using var game = new MainScene(counter: 15);
        game.Game.FallModeSelectionPanel.UnlockGroup(0);
        game.Game.GameController.FallMode(1);
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, 1));
        // In fall mode the collapse is the goal, so GameOver ends the level as COMPLETE and not as
        // a failure.
        game.Game.GameController.GameOver();
        Assert.Equal(GameStatusEnum.COMPLETE, game.Game.Status.status);
        Assert.True(game.Host.RunUntil(() => game.IsShown("NoThanks"), 4));

        game.Tap("NoThanks");
        game.Host.Frames(2);
        game.Tap("Next");
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, 1));

        Assert.Equal(2, game.Game.GameController.ActiveFallLevel);
        // Fall levels keep their own progress: the main counter must stay at 15 although a level
        // was completed and Next was pressed.
        Assert.Equal(15, game.Game.LevelCounter.Counter);
    }

    [Fact]
    public void Next_after_the_last_open_fall_level_goes_back_to_the_list()
    {
        using var game = new MainScene(counter: 15);
        game.Game.FallModeSelectionPanel.UnlockGroup(0);
        // Level 8 closes group 0 and level 9 belongs to group 1, which was not unlocked, so there
        // is no open level to go on to.
        game.Game.GameController.FallMode(8);
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, 1));
        game.Game.GameController.GameOver();

        game.Game.GameController.ShowRank();

        Assert.True(game.IsShown("FallModeSelection"));
        Assert.Equal(GameStatusEnum.NONE, game.Game.Status.status);
    }
}

/// <summary>The offer to open fall levels that follows main-level progress.</summary>
public sealed class FallModeUnlockPanelTests
{
    private static FallModeUnlockPanel Offer(MainScene game) => game.Object("FallUnlockPanel").GetComponent<FallModeUnlockPanel>()!;

    /// <summary>
    /// Counter 9 is level 10, which already reaches the first group, yet the offer waits for level
    /// 11, that is until level 10 is completed. Counter 18, level 19, still belongs to the same ten
    /// levels and uses the same key.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(18, true)]
    public void The_offer_shows_from_level_eleven_once_for_its_ten_levels(int counter, bool shown)
    {
        using var game = new MainScene(counter: counter);

        Offer(game).CheckAndShow();
        Assert.Equal(shown, game.IsShown("FallUnlockPanel"));
        // The panel is closed by hand so that the second check starts from a hidden one. It must
        // stay hidden because the first showing stored its key, and where nothing was shown the
        // key must still read 0.
        game.Object("FallUnlockPanel").SetActive(false);
        Offer(game).CheckAndShow();

        Assert.False(game.IsShown("FallUnlockPanel"));
        Assert.Equal(shown ? 1 : 0, game.Host.Runtime.Store.GetInt(FallModeUnlockPanel.OfferKey(1)));
    }

    [Fact]
    public void The_offer_follows_a_completed_main_level_on_its_next_control()
    {
        // Counter 9 plays level 10. Completing it moves the counter to 10, the first value at
        // which the offer shows, and the offer appears on Next rather than on the result view.
        using var game = new MainScene(counter: 9);
        game.Play();
        game.Game.GameController.Go();
        game.Game.GameController.LevelCompleted();
        Assert.True(game.Host.RunUntil(() => game.IsShown("NoThanks"), 4));

        game.Tap("NoThanks");
        game.Host.Frames(2);
        game.Tap("Next");
        game.Host.Frames(2);

        Assert.Equal(10, game.Game.LevelCounter.Counter);
        Assert.True(game.IsShown("FallUnlockPanel"));
    }

    [Fact]
    public void Its_video_opens_the_group_just_reached_and_plays_its_first_level()
    {
        using var game = new MainScene(counter: 12);
        Offer(game).CheckAndShow();

        game.Tap("OfferPlay");
        // The placement differs from the list's own unlock, so the two ways of opening a group can
        // be told apart.
        Assert.Equal("unlockFallOnPanel", game.Sdk.RewardedPlacement);
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.3);

        Assert.False(game.IsShown("FallUnlockPanel"));
        Assert.True(game.Game.FallModeSelectionPanel.IsUnlockedGroup(0));
        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
        // Group 0 starts at fall level 1. Unlike the unlock in the list, this video also starts
        // the level, without another tap.
        Assert.Equal(1, game.Game.GameController.ActiveFallLevel);
    }

    [Fact]
    public void No_offer_names_a_group_the_list_does_not_have()
    {
        // Ten main levels make one group: reaching level 21 has nothing more to open.
        using var game = new MainScene(counter: 20, levels: FallModeSelectionPanelTests.Ten.Value);

        // Level 21 reaches 21 / 10 = 2 groups, but ten main levels give eight fall levels and so
        // one group. The check must not fall back on the first group either, though it was not
        // unlocked here.
        Offer(game).CheckAndShow();

        Assert.False(game.IsShown("FallUnlockPanel"));
    }
}
