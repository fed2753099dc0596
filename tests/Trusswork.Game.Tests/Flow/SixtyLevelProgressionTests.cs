/*
 * Runs level rotation, the fall list, level selection and the level indicator at a scale of sixty
 * main levels. The level set is built once on first use and shared, while the tests that need a
 * scene build and dispose their own. Expected restates the rotation rule separately from
 * LevelControl.MainIndex, so the two can be checked against each other. A scene's counter is one
 * below the level number it stands on, so counter 59 means level 60.
 */
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Flow;

/// <summary>
/// The progression, the fall list and the indicator with sixty authored main levels, as the full game ships them: the
/// shipped ten copied out to sixty (each copy numbered in its place, bonus levels on every fifth), in the real scene.
/// </summary>
public sealed class SixtyLevelProgressionTests
{
    /// <summary>
    /// The rotation length of 55 follows from this number, and so do the literals 48, 6 and 58 in
    /// the tests below; changing it means working those out again.
    /// </summary>
    private const int COUNT = 60;

    /// <summary>
    /// Lazy defers reading the content folder until a test first asks for the set, then hands the
    /// same instance to the later ones, so no test may change it.
    /// </summary>
    private static readonly Lazy<LevelSet> Sixty = new(() =>
    {
        var shipped = LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));
        // With ten shipped levels, n = 11 takes index 0 again and n = 60 takes index 9. Ten is a
        // multiple of five, so a bonus level lands on a bonus slot in each copied block.
        var main = Enumerable.Range(1, COUNT)
            .Select(n => shipped.Main[(n - 1) % shipped.Main.Count] with { Number = n, Source = $"levels/main/{n:00}.json", Name = $"copy {n}" })
            .ToList();
        return shipped with { Main = main };
    });

    // Authored index of a level number: the first five once, then authored 6..60 round and round.
    private static int Expected(int number) => number <= 5 ? number - 1 : 5 + (number - 6) % (COUNT - 5);

    [Fact]
    public void The_first_five_play_once_then_six_to_sixty_come_round_with_every_bonus_slot_on_a_coin_shower()
    {
        using var game = new MainScene(levels: Sixty.Value);
        var control = game.Game.LevelControl;
        Assert.Equal(COUNT, control.GetLevelCount());

        // The numbers sit on both sides of the seams: 5 and 6 where the opening ends, 60 and 61
        // where the first round ends, 115 and 116 where the second does.
        foreach (var number in new[] { 1, 4, 5, 6, 10, 11, 55, 59, 60, 61, 62, 65, 66, 100, 114, 115, 116, 120, 175, 176 })
        {
            game.Headless.StartLevel(number);
            var level = control.currentLevel!;

            // Identity is compared because levels ten apart are copies of one shipped level, and
            // similar content would not prove that the right slot was chosen.
            Assert.Same(control._levels[Expected(number)], level);
            Assert.Equal(number % 5 == 0, control.isBonusLvl);
            // The rotation is 55 long, a multiple of five: a bonus slot always plays a coin shower and no other.
            Assert.Equal(control.isBonusLvl, level.definition.IsBonus);
            // The label follows the number played, not the authored one: number 116 plays index 5
            // yet reads "Level 116".
            Assert.Equal($"Level {number}", control.LevelText);
        }
        // Traced: 60 gives 5 + 54 % 55 = 59, 61 gives 5 + 55 % 55 = 5, 115 gives 5 + 109 % 55 = 59
        // and 116 gives 5 + 110 % 55 = 5.
        Assert.Equal(59, Expected(60));
        Assert.Equal(5, Expected(61));
        Assert.Equal(59, Expected(115));
        Assert.Equal(5, Expected(116));
    }

    [Fact]
    public void Every_number_to_a_thousand_plays_a_level_whose_bonus_flag_matches_its_slot()
    {
        for (var number = 1; number <= 1000; number++)
        {
            // MainIndex is a pure calculation on number and count, so a thousand numbers are
            // checked without starting a scene.
            var index = LevelControl.MainIndex(number, COUNT);
            Assert.Equal(Expected(number), index);
            Assert.Equal(LevelControl.IsBonusNumber(number, experiment: false), Sixty.Value.Main[index].IsBonus);
        }
    }

    [Fact]
    public void The_fall_list_holds_the_forty_eight_building_levels_in_six_full_groups_of_eight()
    {
        using var game = new MainScene(levels: Sixty.Value, counter: COUNT - 1);
        var control = game.Game.LevelControl;
        RunStates.Use(game.Game, GameMode.FALLMODE);

        control.InitFallMode(1);

        // Sixty levels less the twelve bonus levels leave 48.
        Assert.Equal(48, control.fallLevels.Count);
        // The index i counts from zero, so i + 1 is the authored number. The comparison covers
        // order as well as content.
        Assert.Equal(control._levels.Where((_, i) => (i + 1) % 5 != 0), control.fallLevels);
        control.InitFallMode(48);
        // Fall level 48 is authored level 59 at index 58, since 60 is a bonus level; 49 runs past
        // the end and comes back to the first.
        Assert.Same(control._levels[58], control.currentLevel);
        control.InitFallMode(49);
        Assert.Same(control._levels[0], control.currentLevel);

        RunStates.Use(game.Game, GameMode.NORMAL);
        game.Tap("FallModeButtonMainIcon");
        game.Host.Frames(2);
        var panel = game.Object("FallModeSelection").GetComponent<FallModeSelectionPanel>()!;
        Assert.Equal(6, panel.buttonGroups.Count);
        Assert.Equal(Enumerable.Range(1, 48), panel.buttons.Select(b => b.lvlIndex));
        // At level 60 the progress has reached all six groups; none is left to name.
        Assert.Equal(6, FallLevelList.ReachedGroups(game.Game.LevelCounter.LevelNumber));
        Assert.False(game.IsShown("UnlockLabel"));
        // Reaching level 60 does not open fall level 48 by itself; its group must also be
        // unlocked. Groups count from zero, so level 48 is in group (48 - 1) / 8 = 5.
        Assert.False(game.Game.FallLevelList.IsOpen(48, 60, COUNT));
        game.Game.FallLevelList.UnlockGroup(5);
        Assert.True(game.Game.FallLevelList.IsOpen(48, 60, COUNT));
        // Number 49 lies beyond the list and stays closed even with the last group unlocked.
        Assert.False(game.Game.FallLevelList.IsOpen(49, 60, COUNT));
    }

    [Fact]
    public void The_level_selection_holds_six_sections_whose_last_buttons_are_level_sixty_and_fall_level_forty_eight()
    {
        // The keys are written in beforeStart so that they are already stored when the scene
        // starts. The tab key ends in 6 while levelTabs uses index 5 for the sixth section.
        using var game = new MainScene(levels: Sixty.Value, counter: COUNT - 1, beforeStart: host =>
        {
            var store = host.Runtime.Store;
            store.SetInt("FIRST_LOAD", 1);
            store.SetInt("Day", 1);
            store.SetInt($"{LevelsPanel.LVL_TAB_LOCK}_6", 1);
            store.SetInt(FallLevelList.GroupKey(5), 1);
        });
        game.Tap("LevelsButtonIcon");
        game.Host.Seconds(0.5);
        var panel = game.Game.LevelsPanel;

        Assert.Equal(6, panel.levelTabs.Length);
        panel.PageChanged(5);
        game.Host.Seconds(0.5);
        var buttons = panel.levelTabs[5].lvlBtns;
        // A section carries ten main and eight fall levels, so the sixth starts at 5 * 10 + 1 = 51
        // and 5 * 8 + 1 = 41.
        Assert.Equal(Enumerable.Range(51, 10), buttons.Where(b => b.isMainBtn).Select(b => b.LevelNumber));
        Assert.Equal(Enumerable.Range(41, 8), buttons.Where(b => !b.isMainBtn).Select(b => b.LevelNumber));
        Assert.Equal(LvlBtnState.PLAY, buttons[^1].currentState);

        // Single also fails the test when level 60 has no button or more than one.
        buttons.Single(b => b.isMainBtn && b.LevelNumber == COUNT).OnClick();

        Assert.Equal(GameStatusEnum.PLAYING, game.Game.Status.status);
        Assert.Equal(COUNT, game.Game.LevelCounter.LevelNumber);
        Assert.Same(game.Game.LevelControl._levels[COUNT - 1], game.Game.LevelControl.currentLevel);
    }

    /// <summary>
    /// The indicator shows blocks of five. Counter 57 is level 58, in the block 56 to 60 at slot 2;
    /// counter 60 is level 61, which opens a new block at slot 0 instead of going back to level 6.
    /// </summary>
    [Theory]
    [InlineData(57, 56, 2)]
    [InlineData(59, 56, 4)]
    [InlineData(60, 61, 0)]
    [InlineData(119, 116, 4)]
    public void The_indicator_counts_on_past_the_last_authored_level(int counter, int first, int current)
    {
        using var game = new MainScene(levels: Sixty.Value, counter: counter);
        var control = game.Game.LevelControl;

        control.UpdateLvlIndicator();

        Assert.Equal(Enumerable.Range(first, 5), control.IndicatorSlots.Select(s => s.Number));
        Assert.Equal(control.currentColor, control.IndicatorSlots[current].Color);
    }
}
