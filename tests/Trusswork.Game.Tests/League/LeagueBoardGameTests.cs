/*
 * Plays the league through the full main scene: tests tap controls by name, run frames, and read
 * panels, rows and the store. Stars, leagues and last places are written straight into the store,
 * and the board picks them up when it opens. The local clock stands still while frames run, so a
 * test moves it by hand to reach the end of a period, which is then settled by opening the board,
 * by the board's minute count, or at the next start. Tests across two sessions share a data
 * directory and close the first game before starting the second.
 */
using System.Numerics;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.League;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.League;

/// <summary>The league in the real main scene, used by touch, with the manual clock.</summary>
public sealed class LeagueBoardGameTests
{
    /// <summary>
    /// Noon on the first day, the moment the expected dates build on. The first period then ends at
    /// 15:00 the next day, 27 hours later.
    /// </summary>
    private static readonly DateTime Install = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    private static string Text(MainScene main, string name) => main.Object(name).GetComponent<Text>()!.Value;

    // The board's own close control (every popup has one of that name).
    private static void CloseBoard(MainScene main)
    {
        var close = main.Object("LeaguePanel").GetComponentsInChildren<Button>(false).First(b => b.SceneObject.Name == "Close");
        var r = close.Rect.GetPixelRect();
        // Taps the middle of the button's pixel rectangle, so the close goes through touch input
        // instead of calling the handler.
        main.Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    [Fact]
    public void The_league_button_opens_the_board_with_every_opponent_and_the_player_moving_up_to_the_new_place()
    {
        using var main = new MainScene(counter: 3);
        main.Host.Runtime.Store.SetInt(LeaderBoardControl.C_STARS, 500);

        main.Tap("LeagueButtonIcon");

        Assert.True(main.IsShown("LeaguePanel"));
        // lBItems holds the opponents alone; the player's row is kept apart in myLbItem.
        Assert.Equal(30, main.Game.LeaderBoardControl.lBItems.Count);
        // From the default last place to the first: the gain shows, then the list runs up under the player's row.
        Assert.Equal("+29", main.Game.LeaderBoardControl.RankChangeText);
        Assert.True(main.Game.LeaderBoardControl.IsMoving);
        // The slide is animated over frames. Row positions are final only once IsMoving is false,
        // and the wait gives up after 5 seconds.
        Assert.True(main.Host.RunUntil(() => !main.Game.LeaderBoardControl.IsMoving, 5));
        var mine = main.Game.LeaderBoardControl.myLbItem!;
        // Index is the place shown, counted from 1, while RowY takes a slot counted from 0. That
        // is why the checks below pass Index - 1.
        Assert.Equal(1, mine.Index);
        Assert.Equal(LeaderBoardControl.RowY(0), mine.Rect!.AnchoredPosition.Y);
        // The opponents close up behind the player: places 2 to 31, each row in its own slot.
        var places = main.Game.LeaderBoardControl.lBItems.Select(r => r.Index).ToList();
        Assert.Equal(Enumerable.Range(2, 30), places);
        Assert.All(main.Game.LeaderBoardControl.lBItems, r => Assert.Equal(LeaderBoardControl.RowY(r.Index - 1), r.Rect!.AnchoredPosition.Y));
        // The place shown is stored, counted from 0, and becomes the starting point of the move at
        // the next opening.
        Assert.Equal(0, main.Host.Runtime.Store.GetInt(LeaderBoardControl.C_LASTPOS));
        // Names are shown exactly as stored.
        Assert.Equal(main.Game.LeaderBoardControl.players.Select(p => p.LBName), main.Game.LeaderBoardControl.lBItems.Select(r => r.nameTxt!.Value));
    }

    /// <summary>
    /// The move is the last place minus the new one, both from zero. With no stars all 30 opponents
    /// are level or ahead, so 2 - 30 = -28; with 500 stars the player is at 0, so 30 - 0 = +30.
    /// </summary>
    [Theory]
    // The place the board was last shown at, the player's stars now, and the move shown.
    [InlineData(2, 0, "-28")]
    [InlineData(30, 500, "+30")]
    [InlineData(12, 500, "+12")]
    public void After_the_move_every_row_sits_in_its_own_slot_and_shows_its_place(int lastPlace, int stars, string move)
    {
        using var main = new MainScene(counter: 3);
        main.Host.Runtime.Store.SetInt(LeaderBoardControl.C_LASTPOS, lastPlace);
        main.Host.Runtime.Store.SetInt(LeaderBoardControl.C_STARS, stars);

        main.Tap("LeagueButtonIcon");
        Assert.Equal(move, main.Game.LeaderBoardControl.RankChangeText);
        Assert.True(main.Host.RunUntil(() => !main.Game.LeaderBoardControl.IsMoving, 5));

        var rows = main.Game.LeaderBoardControl.lBItems.Append(main.Game.LeaderBoardControl.myLbItem!).ToList();
        // The 31 rows together must carry the places 1 to 31 once each, so a gap or a doubled
        // place after the slide fails here.
        Assert.Equal(Enumerable.Range(1, 31), rows.Select(r => r.Index).Order());
        Assert.All(rows, r => Assert.Equal(LeaderBoardControl.RowY(r.Index - 1), r.Rect!.AnchoredPosition.Y));
        // currentRank counts from zero and the row's Index from one.
        Assert.Equal(main.Game.LeaderBoardControl.currentRank + 1, main.Game.LeaderBoardControl.myLbItem!.Index);
        // The list ends on the player's row, in view.
        var view = main.Object("LeagueList").GetComponent<RectTransform>()!.GetPixelRect();
        var mine = main.Game.LeaderBoardControl.myLbItem.Rect!.GetPixelRect();
        Assert.True(view.Contains(mine), $"{mine} is outside {view}");
    }

    [Fact]
    public void Opening_the_board_again_without_a_change_shows_no_move()
    {
        using var main = new MainScene(counter: 3);
        main.Tap("LeagueButtonIcon");
        // The first opening has to finish its move before the board is closed, so that the second
        // one compares with a settled place.
        main.Host.RunUntil(() => !main.Game.LeaderBoardControl.IsMoving, 5);
        CloseBoard(main);

        main.Tap("LeagueButtonIcon");

        Assert.Equal("+0", main.Game.LeaderBoardControl.RankChangeText);
        Assert.False(main.Game.LeaderBoardControl.IsMoving);
    }

    [Fact]
    public void Pulling_the_list_down_past_its_top_shows_the_time_left_and_letting_go_hides_it()
    {
        using var main = new MainScene(counter: 3);
        // 500 stars put the player first, so the list comes to rest at its top and the pull goes
        // straight past it.
        main.Host.Runtime.Store.SetInt(LeaderBoardControl.C_STARS, 500);
        main.Tap("LeagueButtonIcon");
        main.Host.RunUntil(() => !main.Game.LeaderBoardControl.IsMoving, 5);
        var list = main.Object("LeagueList").GetComponent<RectTransform>()!.GetPixelRect();
        var from = new Vector2(list.X + list.Width / 2, list.Y + 200);
        // Vibration starts switched off; the player turned it on.
        main.Game.A.SetVibrations(true);
        // Taken after vibration is switched on and before the touch, so only calls made during the
        // pull raise the count.
        var vibrations = main.Host.Vibrator.Calls.Count;

        main.Host.TouchDown(from);
        main.Host.Frame();
        // Ten steps of 60 pixels with a frame after each, 600 in all, so the list sees a drag in
        // progress and not a single jump.
        for (var i = 1; i <= 10; i++)
        {
            main.Host.TouchMove(from + new Vector2(0, 60 * i));
            main.Host.Frame();
        }

        Assert.True(main.IsShown("TimePanel"));
        Assert.Equal("27 hours left", Text(main, "TimeText"));
        Assert.True(main.Host.Vibrator.Calls.Count > vibrations);
        main.Host.TouchUp();
        // Leaves the list a second after the release to hide the panel.
        main.Host.Seconds(1);
        Assert.False(main.IsShown("TimePanel"));
    }

    /// <summary>
    /// One star for the level and two for the budget make 3, and the double reward makes 6. The
    /// cohort without a league collects none.
    /// </summary>
    [Theory]
    [InlineData(false, null, 3)]
    [InlineData(true, null, 6)]
    [InlineData(false, "COUNTER_C13", 0)]
    public void The_complete_screen_adds_the_levels_stars_to_the_league_twice_under_the_double_reward(bool doubled, string? cohort, int added)
    {
        using var main = new MainScene(counter: 3, cohort: cohort);
        // The double reward's video was watched: its five minutes run.
        if (doubled)
            main.Game.DoubleRewardControl.RVComplete();
        main.Tap("Play");
        main.Tap("Go");
        // Ends the level directly, so no structure has to be built and the budget stays untouched.
        main.Game.GameController.LevelCompleted();
        main.Host.Frame();

        // Nothing was drawn, so both budget stars are still lit: three stars.
        Assert.Equal(added, main.Host.Runtime.Store.GetInt(LeaderBoardControl.C_STARS));
    }

    [Fact]
    public void A_run_spanning_two_periods_settles_each_one_when_its_end_is_met()
    {
        using var main = new MainScene(counter: 11);
        var store = main.Host.Runtime.Store;
        var settled = new List<LeagueSettlement>();
        // Subscribed before the clock moves, so the list records both settlements in order.
        main.Game.LeaderBoardControl.Settled += settled.Add;
        var firstEnd = main.Game.LeaderBoardControl.GetEndTime()!.Value;
        Assert.Equal(new DateTime(2026, 6, 2, 15, 0, 0, DateTimeKind.Local), firstEnd);

        // Well ahead in the first period: promoted when the board is opened after its end.
        store.SetInt(LeaderBoardControl.C_STARS, 100_000);
        // Opening the board 20 minutes after the end settles the first period at 15:20, so the
        // second one starts then.
        main.Host.LocalClock.Now = firstEnd.AddMinutes(20);
        main.Tap("LeagueButtonIcon");
        Assert.Single(settled);
        Assert.True(settled[0].Promoted);
        Assert.True(main.IsShown("LeaguePromotionPanel"));
        Assert.Equal(1, store.GetInt(LeaderBoardControl.LEAGUE));
        Assert.Equal(0, main.Game.LeaderBoardControl.GetStars());
        main.Tap("PromotionOk");
        Assert.False(main.IsShown("LeaguePromotionPanel"));

        // No stars in the second: demoted at its end, found by the minute count of its last hour.
        var secondEnd = main.Game.LeaderBoardControl.GetEndTime()!.Value;
        // The end is 15 o'clock of the next day plus the minutes of the late start, hence 15:20
        // and not 15:00.
        Assert.Equal(new DateTime(2026, 6, 3, 15, 20, 0, DateTimeKind.Local), secondEnd);
        main.Host.LocalClock.Now = secondEnd.AddMinutes(-30);
        CloseBoard(main);
        // The board is closed and opened again so that it reads the new time; under an hour is
        // left, so its minute count is running from here.
        main.Tap("LeagueButtonIcon");
        Assert.Equal("30 minutes left", main.Game.LeaderBoardControl.TimeText);
        main.Host.LocalClock.Now = secondEnd.AddSeconds(5);
        // No tap this time. The minute count alone has to notice that the end has passed.
        main.Host.Seconds(LeaderBoardControl.MINUTE_SECONDS + 1);

        Assert.Equal(2, settled.Count);
        Assert.False(settled[1].Promoted);
        Assert.True(main.IsShown("LeagueResultPanel"));
        // Place 30 counted from zero, below all 30 opponents, is shown as 31.
        Assert.Equal("You finished #31", Text(main, "ResultText"));
        Assert.Equal(0, store.GetInt(LeaderBoardControl.LEAGUE));
        // The third period begins when the settlement ran, 5 seconds after the end.
        Assert.Equal(secondEnd.AddSeconds(5), main.Game.LeaderBoardControl.GetStartTime());
    }

    [Fact]
    public void A_period_that_ended_while_the_game_was_closed_is_settled_once_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-league-").FullName;
        try
        {
            // The block disposes the first game before the second opens the same directory, so the
            // second reads what the first one left there.
            using (var first = new MainScene(dataDirectory: dir, counter: 11))
            {
                first.Host.Runtime.Store.SetInt(LeaderBoardControl.LEAGUE, 4);
                Assert.Equal(12, first.Game.LeaderBoardControl.GetStartLevel());
            }

            // Three days away: one period's end, one result; the new period counts the levels gained from here.
            using var later = new HeadlessGame(dir, counter: 14, beforeStart: host => host.LocalClock.Now = Install.AddDays(3));
            var store = later.Host.Runtime.Store;
            Assert.Equal(15, later.Game.LeaderBoardControl.GetStartLevel());
            // From 4 to 3 is one step down. By this time a second period could also have run out,
            // but time away is settled as a single period.
            Assert.Equal(3, store.GetInt(LeaderBoardControl.LEAGUE));
            Assert.True(later.Scene.Find("LeagueResultPanel") is { ActiveInHierarchy: true });
            // A demotion adds no super beams, so the stock is still that of a first run.
            Assert.Equal(SuperBeamCounter.FIRST_RUN_COUNT, store.GetInt(SuperBeamCounter.SB_COUNT));
            Assert.Equal(Install.AddDays(3), later.Game.LeaderBoardControl.GetStartTime());
            // The new period starts at noon on the day of return and ends at 15:00 the day after.
            Assert.Equal(Install.AddDays(3).Date.AddDays(1).AddHours(15), later.Game.LeaderBoardControl.GetEndTime());
        }
        finally
        {
            // The second game is disposed at the end of the try block, before this runs, so its
            // files are closed when the directory is deleted, even after a failed assertion.
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(100_000, "LeaguePromotionPanel")]
    [InlineData(0, "LeagueResultPanel")]
    public void The_back_key_closes_the_period_result_as_its_ok_does(int stars, string panel)
    {
        using var main = new MainScene(counter: 11);
        main.Host.Runtime.Store.SetInt(LeaderBoardControl.C_STARS, stars);
        main.Host.LocalClock.Now = main.Game.LeaderBoardControl.GetEndTime()!.Value.AddMinutes(1);
        main.Tap("LeagueButtonIcon");
        Assert.True(main.IsShown(panel));

        // Escape is the key the game takes as back. It has to close the result alone and leave the
        // board under it open.
        main.Host.PressKey(Key.Escape);
        main.Host.Frames(5);

        Assert.False(main.IsShown(panel));
        Assert.True(main.IsShown("LeaguePanel"));
    }

    [Fact]
    public void A_promotion_settled_at_the_next_start_adds_five_super_beams_to_the_stock_the_player_had()
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-league-").FullName;
        try
        {
            int stock;
            using (var first = new MainScene(dataDirectory: dir, counter: 11))
            {
                first.Host.Runtime.Store.SetInt(LeaderBoardControl.C_STARS, 100_000);
                // Read while the first game is alive and kept outside its block, because the later
                // check compares with it.
                stock = first.Game.SuperBeamCounter.GetCount();
            }

            using var later = new HeadlessGame(dir, counter: 11, beforeStart: host => host.LocalClock.Now = Install.AddDays(2));
            later.Host.Frames(2);

            Assert.True(later.Scene.Find("LeaguePromotionPanel") is { ActiveInHierarchy: true });
            Assert.Equal(stock + LeaderBoardControl.PROMOTION_SUPER_BEAMS, later.Game.SuperBeamCounter.GetCount());
            // GetCount and the count field are checked separately, so a bonus that reaches only
            // one of them fails.
            Assert.Equal(stock + LeaderBoardControl.PROMOTION_SUPER_BEAMS, later.Game.SuperBeamCounter.count);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_result_panels_video_buys_the_league_above_and_closes_the_board()
    {
        using var main = new MainScene(counter: 11);
        var store = main.Host.Runtime.Store;
        store.SetInt(LeaderBoardControl.LEAGUE, 3);
        main.Host.LocalClock.Now = main.Game.LeaderBoardControl.GetEndTime()!.Value.AddHours(1);
        main.Tap("LeagueButtonIcon");
        Assert.True(main.IsShown("LeagueResultPanel"));
        // With no stars the player drops from league 3 to 2 before the offer is made.
        Assert.Equal(2, store.GetInt(LeaderBoardControl.LEAGUE));

        main.Tap("BuyNextLeague");
        // The video runs for its full length plus a small margin before it is closed, so that it
        // counts as watched.
        main.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.2);
        main.Sdk.CloseRewarded();
        main.Host.Frame();

        // One above league 3, where the period was finished, which is two above the stored 2.
        Assert.Equal(4, store.GetInt(LeaderBoardControl.LEAGUE));
        Assert.False(main.IsShown("LeagueResultPanel"));
        Assert.False(main.IsShown("LeaguePanel"));
    }

    [Fact]
    public void From_level_6_a_new_level_opens_the_board_when_the_players_place_moved()
    {
        // A counter of 5 means level 6. The stars set below move the player's place, the other
        // condition for the board to open by itself.
        using var main = new MainScene(counter: 5);
        Assert.False(main.IsShown("LeaguePanel"));
        main.Host.Runtime.Store.SetInt(LeaderBoardControl.C_STARS, 100_000);

        main.Tap("Play");

        Assert.True(main.IsShown("LeaguePanel"));
        // Game input stays off while the board is open, so touches on it do not reach the level
        // behind. It must come back once the board is closed.
        Assert.False(main.Game.InputController.Enabled);
        // Level 6 offers the daily reward's first day too, over the board: the player claims it first.
        Assert.True(main.IsShown("DailyRewardPanel"));
        main.Tap("Claim");
        // Gives the claim time to finish and its panel to go; until then it lies over the board's
        // close control.
        main.Host.Seconds(2.5);
        Assert.False(main.IsShown("DailyRewardPanel"));
        CloseBoard(main);
        Assert.True(main.Game.InputController.Enabled);
    }

    [Fact]
    public void Level_5_announces_the_league_and_its_open_control_shows_the_board()
    {
        using var main = new MainScene(counter: 3);
        // Skips level 4 through the callback of a watched video, which brings the player to level
        // 5 without playing.
        main.Game.GameController.RVCompleteSkip();
        main.Host.Frame();
        Assert.True(main.IsShown("LeagueUnlockedPanel"));

        main.Tap("OpenLeague");

        Assert.False(main.IsShown("LeagueUnlockedPanel"));
        Assert.True(main.IsShown("LeaguePanel"));
    }
}
