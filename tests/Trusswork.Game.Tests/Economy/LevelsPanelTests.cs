/*
 * Drives the level selection of a whole game scene through taps and checks what its section pages
 * show, unlock and start. Each test first calls Start, which builds a scene from a level set, a
 * progress counter and optional stored values, then Open, which taps the panel into view; Panel
 * and Button read through the scene and work only after Start. The counter is the number of levels
 * behind the player, so counter 5 stands on level 6. xUnit makes a new instance for each test, so
 * the scene is not shared, while the loaded level set is.
 */
using System.Numerics;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Economy;

/// <summary>The level selection in sections, opened from the main view as a player does.</summary>
public sealed class LevelsPanelTests : IDisposable
{
    /// <summary>
    /// Loaded once for the class from the content folder beside the test binaries. Levels derives
    /// its sets through a with-expression, which leaves this shared one unchanged.
    /// </summary>
    private static readonly LevelSet Shipped = LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));

    private MainScene game = null!;

    /// <summary>
    /// The null check matters when a test fails before Start has assigned the scene.
    /// </summary>
    public void Dispose() => game?.Dispose();

    private LevelsPanel Panel => game.Game.LevelsPanel;

    // A level set of <paramref name="count"/> main levels, the shipped ones over and over.
    private static LevelSet Levels(int count) =>
        Shipped with { Main = [.. Enumerable.Range(0, count).Select(i => Shipped.Main[i % Shipped.Main.Count] with { Number = i + 1 })] };

    /// <summary>
    /// The stored values are written in beforeStart, so they are in the store when the game starts.
    /// Passing a callback, even an empty one, also sets FIRST_LOAD and so gives a returning player;
    /// null leaves the store as a fresh game finds it.
    /// </summary>
    private void Start(int levels = 30, int? counter = null, Action<KeyValueStoreValues>? stored = null)
    {
        game = new MainScene(counter: counter, levels: Levels(levels), beforeStart: host =>
        {
            if (stored != null)
            {
                host.Runtime.Store.SetInt("FIRST_LOAD", 1);
                stored(new KeyValueStoreValues(host));
            }
        });
    }

    private void Open()
    {
        game.Tap("LevelsButtonIcon");
        // The buttons of a page appear one by one, so half a second is let pass before a test
        // reads or taps them.
        game.Host.Seconds(0.5);
        Assert.True(game.IsShown("LevelsPanel"));
    }

    /// <summary>
    /// Sections count from 1 and positions from 0. Positions 0 to 9 are the section's main levels
    /// and 10 to 17 its fall levels, so Button(2, 10) is the first fall level of section two.
    /// </summary>
    private LvlBtn Button(int section, int position) => Panel.levelTabs[section - 1].lvlBtns[position];

    /// <summary>
    /// The section count is the level count divided by ten, rounded down: 95 levels give 9
    /// sections, and levels 91 to 95 get no button. The 18 buttons of a section are ten main and
    /// eight fall levels.
    /// </summary>
    [Theory]
    [InlineData(95, 9)]
    [InlineData(10, 1)]
    [InlineData(30, 3)]
    public void A_section_holds_ten_levels_and_levels_past_the_last_full_ten_have_none(int levels, int sections)
    {
        Start(levels);
        Open();
        Assert.Equal(sections, Panel.levelTabs.Length);
        Assert.All(Panel.levelTabs, t => Assert.Equal(18, t.lvlBtns.Length));
    }

    [Fact]
    public void A_fresh_game_opens_section_one_with_its_first_level_playable_and_the_next_section_locked()
    {
        Start();
        Open();

        Assert.True(Panel.IsTabUnlocked(1));
        // The key holds the section, counted from 1, and the position, counted from 0; a stored 1
        // means the button is open.
        Assert.Equal(1, game.Host.Runtime.Store.GetInt("LVL_BTN_LOCK_1_0"));
        Assert.Equal(LvlBtnState.PLAY, Button(1, 0).currentState);
        Assert.Equal(LvlBtnState.LOCK, Button(1, 1).currentState);
        Assert.All(Enumerable.Range(10, 8), p => Assert.Equal(LvlBtnState.LOCK, Button(1, p).currentState));

        game.Tap("SectionNext");
        game.Host.Seconds(0.5);
        var second = Panel.levelTabs[1];
        Assert.False(second.isUnlocked);
        // The condition is ten levels for each section before this one, so section three asks for
        // 20.
        Assert.Equal("solve 10 levels to unlock", second.unlockConditionTxt!.Value);
        Assert.True(second.unlockBtn!.ActiveInHierarchy);
        Assert.False(second.lockedSection!.ActiveSelf);
        Assert.Equal("2. GRAVITY RULE", second.tabNameTxt!.Value);
    }

    [Fact]
    public void Unlocking_section_three_by_video_celebrates_it_and_opens_the_fall_levels_of_section_two()
    {
        Start();
        Open();
        game.Tap("SectionNext");
        game.Tap("SectionNext");
        game.Host.Seconds(0.5);
        Assert.Equal(2, Panel.lastPageIndex);

        game.Tap("UnlockSection", under: "Section3");
        game.WatchVideo();

        Assert.True(game.IsShown("SectionUnlockPopup"));
        Assert.Equal("Section 3 unlocked!", Panel.sectionUnlockPopup!.titleTxt!.Value);
        Assert.Equal(("2", "3"), (Panel.sectionUnlockPopup.beforeSectionTxt!.Value, Panel.sectionUnlockPopup.currentSectionTxt!.Value));
        Assert.True(Panel.IsTabUnlocked(3));
        Assert.Equal(LvlBtnState.PLAY, Button(3, 0).currentState);
        // The unlock reaches back into the section before: position 10 of section two, its first
        // fall level, is stored as open, while the fall level after it and the section itself stay
        // locked.
        Assert.Equal(1, game.Host.Runtime.Store.GetInt("LVL_BTN_LOCK_2_10"));
        Assert.False(Panel.levelTabs[1].fallLockTxt!.ActiveSelf);
        Assert.Equal(LvlBtnState.PLAY, Button(2, 10).currentState);
        Assert.Equal(LvlBtnState.LOCK, Button(2, 11).currentState);
        Assert.False(Panel.IsTabUnlocked(2));
    }

    /// <summary>
    /// Main levels count (section - 1) * 10 + position + 1, so section 3, position 4 is level 25.
    /// Fall levels have their own count of eight a section, (section - 1) * 8 + position - 10 + 1,
    /// so section 3, position 12 is 16 + 2 + 1 = 19.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 25)]
    [InlineData(3, 12, 19)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 17, 16)]
    public void A_button_stands_for_its_level_by_section_and_position(int section, int position, int level)
    {
        Start();
        Open();
        Assert.Equal(level, Button(section, position).LevelNumber);
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), Button(section, position).numberTxt!.Value);
    }

    [Fact]
    public void The_first_section_is_open_even_for_a_player_whose_store_never_said_so()
    {
        // The empty callback makes a returning player without LVL_TAB_LOCK_1 in the store. With
        // counter 2 the playable level is at position 2, and two levels are too few for section
        // two.
        Start(counter: 2, stored: _ => { });
        Open();

        Assert.True(Panel.levelTabs[0].isUnlocked);
        Assert.Equal(LvlBtnState.PLAY, Button(1, 2).currentState);
        Assert.False(Panel.levelTabs[1].isUnlocked);
    }

    [Fact]
    public void Levels_completed_show_done_the_level_reached_is_playable_and_those_ahead_are_locked()
    {
        // Both records of progress agree here: counter 3 puts the level reached at position 3, and
        // the lvlComp flags cover the three levels before it.
        Start(counter: 3, stored: s =>
        {
            s.Int("LVL_TAB_LOCK_1", 1);
            s.Int("LVL_BTN_LOCK_1_0", 1);
            foreach (var n in new[] { 1, 2, 3 })
                s.Int($"lvlComp_{n}", 1);
        });
        Open();

        Assert.Equal([LvlBtnState.CORRECT, LvlBtnState.CORRECT, LvlBtnState.CORRECT, LvlBtnState.PLAY, LvlBtnState.LOCK],
            Enumerable.Range(0, 5).Select(p => Button(1, p).currentState));
        Assert.True(game.IsShown("Done", under: "MainLevel1"));
        Assert.False(game.IsShown("Number", under: "MainLevel5"));
        Assert.True(game.IsShown("Lock", under: "MainLevel5"));
    }

    [Fact]
    public void Solving_the_levels_a_section_names_opens_it_celebrated_and_the_next_section_still_waits()
    {
        // Twelve levels are past the 10 that section two asks for but short of the 20 for section
        // three, so opening the panel unlocks exactly one section.
        Start(counter: 12, stored: s => s.Int("Day", 1));
        Open();

        Assert.True(game.IsShown("SectionUnlockPopup"));
        Assert.True(Panel.levelTabs[1].isUnlocked);
        Assert.Equal(1, game.Host.Runtime.Store.GetInt(LevelsPanel.TabKey(2)));
        Assert.False(Panel.levelTabs[2].isUnlocked);
        Assert.Equal("solve 20 levels to unlock", Panel.levelTabs[2].unlockConditionTxt!.Value);
        game.Tap("SectionUnlockOk");
        // Position 2 of section two is level 13, the one reached with counter 12; level 14 after
        // it is locked.
        Assert.Equal(LvlBtnState.PLAY, Button(2, 2).currentState);
        Assert.Equal(LvlBtnState.LOCK, Button(2, 3).currentState);

        // Shown again, nothing more opens and nothing is celebrated twice.
        game.Tap("Close", under: "LevelsPanel");
        Open();
        Assert.False(game.IsShown("SectionUnlockPopup"));
    }

    [Fact]
    public void A_press_on_a_level_plays_it_and_one_on_a_locked_level_does_nothing()
    {
        Start(counter: 5, stored: s =>
        {
            s.Int("LVL_TAB_LOCK_1", 1);
            s.Int("Day", 1);
        });
        Open();

        // Counter 5 makes level 6 the one reached, so level 8 is locked and the panel has to stay
        // open after the tap.
        game.Tap("MainLevel8");
        Assert.True(game.IsShown("LevelsPanel"));

        game.Tap("MainLevel3");

        Assert.False(game.IsShown("LevelsPanel"));
        Assert.Equal(GameStatusEnum.PLAYING, game.Game.Status.status);
        // An earlier level is a replay: progress stays on level 6.
        Assert.Equal(3, game.Game.LevelControl.GetLevelNumber());
        Assert.Equal(6, game.Game.LevelCounter.LevelNumber);
        Assert.Same(game.Game.LevelControl._levels[2], game.Game.LevelControl.currentLevel);
    }

    [Fact]
    public void The_buttons_of_a_page_appear_one_after_another()
    {
        Start();
        game.Tap("LevelsButtonIcon");
        game.Host.Frame();

        // One frame after the tap at least one but not all 18 buttons may be visible: 0 would mean
        // the reveal has not begun, 18 that the buttons came all at once.
        var shown = Panel.levelTabs[0].lvlBtns.Count(b => b.IsVisible);
        Assert.InRange(shown, 1, 17);
        game.Host.Seconds(0.4);
        Assert.All(Panel.levelTabs[0].lvlBtns, b => Assert.True(b.IsVisible));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fall_levels_the_fall_list_opens_are_playable_here_too(bool groupUnlocked)
    {
        // Level 11 reached: the first group of eight fall levels is reached, and open once unlocked in the list.
        Start(levels: 10, counter: 10, stored: s =>
        {
            s.Int("LVL_TAB_LOCK_1", 1);
            s.Int("Day", 1);
            // This key belongs to the fall list and not to the panel. Its group 0 is the eight
            // fall levels shown at positions 10 to 17 of section one, the only section that ten
            // levels give.
            if (groupUnlocked)
                s.Int(FallLevelList.GroupKey(0), 1);
        });
        Open();

        var expected = groupUnlocked ? LvlBtnState.PLAY : LvlBtnState.LOCK;
        Assert.All(Enumerable.Range(10, 8), p => Assert.Equal(expected, Button(1, p).currentState));
        Assert.Equal(!groupUnlocked, Panel.levelTabs[0].fallLockTxt!.ActiveSelf);
        if (!groupUnlocked)
            return;

        game.Tap("FallLevel1");
        game.Host.Seconds(0.5);

        Assert.Equal(GameMode.FALLMODE, game.Game.Status.gameMode);
        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
        Assert.True(game.IsShown("FallModeView"));
    }

    [Theory]
    [InlineData(60, 6)]
    [InlineData(30, 2)]
    public void Every_button_shows_the_picture_of_the_level_a_press_on_it_plays(int levels, int section)
    {
        Start(levels, counter: levels - 1, stored: s => s.Int("Day", 1));
        Open();
        var control = game.Game.LevelControl;

        foreach (var button in Panel.levelTabs[section - 1].lvlBtns)
        {
            // Read before the press, as the picture on offer, and compared afterwards with the
            // level the press loaded.
            var key = button.ThumbnailKey;
            // Forcing PLAY lets the loop press each of the 18 buttons, whatever its lock says.
            button.SetState(LvlBtnState.PLAY);
            button.OnClick();
            game.Host.Frame();

            Assert.Equal(LevelThumbnail.Key(control.currentLevel!.definition, standing: !button.isMainBtn), key);
        }
    }

    [Fact]
    public void A_fall_button_shows_its_level_standing_and_a_main_button_the_level_to_build()
    {
        Start(30);
        Open();

        Assert.Equal("thumb/main/01", Button(1, 0).ThumbnailKey);
        Assert.Equal("thumb/main/14", Button(2, 3).ThumbnailKey);
        // Fall level 11: the bonus levels 5 and 10 have no fall version, so it is level 13's.
        Assert.Equal("thumb/main/13/fall", Button(2, 12).ThumbnailKey);
    }

    [Fact]
    public void A_locked_level_shows_its_picture_dimmed_under_its_lock_and_an_open_one_as_it_is()
    {
        Start();
        Open();

        Assert.Equal(LvlBtnState.PLAY, Button(1, 0).currentState);
        // A tint of one in each channel leaves the picture's colours unchanged.
        Assert.Equal(Vector4.One, Button(1, 0).thumbnail!.Color);
        Assert.Equal(LvlBtnState.LOCK, Button(1, 1).currentState);
        Assert.Equal(LvlBtn.LOCKED_TINT, Button(1, 1).thumbnail!.Color);
        Assert.True(game.IsShown("Lock", under: "MainLevel2"));
        Assert.True(game.IsShown("Picture", under: "MainLevel2"));
    }
}
