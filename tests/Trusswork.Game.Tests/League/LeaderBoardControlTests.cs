/*
 * Checks the league's rules on a BareBoard, whose store, clock and random seed are under the
 * test's control. Most tests build the board, move the local clock or a stored value, call
 * UpdateRank or UpdateTimeTxt, and read the outcome from the players list or the store. The
 * BareBoard constructor sets the clock to the start and runs a frame, so values the board must
 * find at startup go in through its arguments or the seed callback, and clock changes come after
 * it. UpdateRank recounts stars and places, while UpdateTimeTxt also settles a period whose end
 * has come. Scoring, ranking and the badge letter are static and are also called without a board.
 */
using System.Numerics;
using Trusswork.Game.Core;
using Trusswork.Game.League;
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.League;

public sealed class LeaderBoardControlTests
{
    /// <summary>
    /// Sets realStar directly, past the score curve. The index, colour and weight are fillers, as
    /// the ranking test depends on stars and list order alone.
    /// </summary>
    private static LBRank Opponent(string name, int stars) => new(name, 0.5f, Vector4.One, 0f) { realStar = stars };

    /// <summary>
    /// The last row gains 33.36 stars an hour in the fixture. At 119 minutes one whole hour counts,
    /// plus 3 of head start: 4 x 33.36 = 133.44, cut to 133. At 24.5 hours it is 27 x 33.36 =
    /// 900.72, cut to 900.
    /// </summary>
    [Theory]
    // Minutes after the start of the period, and the stars of the last opponent row: 3 hours of head start, then whole hours only.
    [InlineData(0, 100)]
    [InlineData(59, 100)]
    [InlineData(60, 133)]
    [InlineData(119, 133)]
    [InlineData(24 * 60 + 30, 900)]
    public void An_opponents_stars_follow_the_whole_hours_since_the_start_plus_the_head_start(int minutes, int stars)
    {
        using var game = new BareBoard();
        // The clock has to move after the board is built, because the constructor sets it back to
        // the start.
        game.Host.LocalClock.Now = BareBoard.Start.AddMinutes(minutes);

        game.Board.UpdateRank();

        Assert.Equal(stars, game.Board.players.Max(p => p.realStar));
    }

    [Theory]
    // The level the period began at, the player's level now, and the stars every opponent adds at a weight of 0.5:
    // levels gained x 3 x 0.5, cut to whole stars.
    [InlineData(4, 10, 9)]
    [InlineData(1, 10, 13)]
    [InlineData(10, 10, 0)]
    [InlineData(46, 46, 0)]
    [InlineData(40, 46, 9)]
    // An earlier level chosen in the level selection gains nothing, and takes nothing away.
    [InlineData(15, 10, 0)]
    public void An_opponents_share_of_the_levels_the_player_gained_this_period_is_added_in_whole_stars(int startLevel, int level, int added)
    {
        // The level is the stored counter plus one, hence level - 1 here.
        using var game = new BareBoard(counter: level - 1, multi: 0.5f, startLevel: startLevel);

        game.Board.UpdateRank();

        // The hourly stars and the level share are cut to whole stars separately, then added. With
        // 9 levels gained, the second row has 6.672 and 13.5, which gives 6 + 13 = 19; cutting the
        // sum 20.172 would give 20.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => BareBoard.HeadStartStars(i) + added).OrderDescending(),
            game.Board.players.Select(p => p.realStar));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("twelve")]
    [InlineData("-3")]
    [InlineData("0")]
    public void A_missing_or_unreadable_start_level_counts_from_the_current_level(string? stored)
    {
        // The seed runs after the fixture has written its own start level and before the board
        // exists, so the board meets the missing or bad value at startup. A null case leaves the
        // key deleted.
        using var game = new BareBoard(counter: 19, multi: 0.5f, seed: host =>
        {
            var store = host.Runtime.Store;
            store.DeleteKey(LeaderBoardControl.L_START_LEVEL);
            if (stored == "twelve")
                store.SetString(LeaderBoardControl.L_START_LEVEL, stored);
            else if (stored != null)
                store.SetInt(LeaderBoardControl.L_START_LEVEL, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        });

        game.Board.UpdateRank();
        // The start level has fallen back to the current level 20, so no levels are gained and the
        // weight of 0.5 adds nothing.
        Assert.Equal(Enumerable.Range(0, 30).Select(BareBoard.HeadStartStars).OrderDescending(), game.Board.players.Select(p => p.realStar));

        // From here on the levels gained count: two more levels weigh 2 x 3 x 0.5 = 3 stars.
        game.Store.SetInt(LevelCounter.KEY, 21);
        // The level is now 22 and the start level must still read 20. A fallback worked out anew
        // from the current level at each count would keep the gain at zero.
        game.Board.UpdateRank();
        Assert.Equal(20, game.Board.GetStartLevel());
        Assert.Equal(Enumerable.Range(0, 30).Select(i => BareBoard.HeadStartStars(i) + 3).OrderDescending(), game.Board.players.Select(p => p.realStar));
    }

    [Fact]
    public void A_level_counter_near_its_end_gives_the_largest_star_count_not_a_negative_one()
    {
        var curve = LeagueDefinition.Parse(BareBoard.FIXTURE, "fixture").ScoreCurve;

        // Levels gained x 3 x the largest weight goes beyond the range of int, so the result has
        // to stop at int.MaxValue. A negative count would drop the opponent to the bottom of the
        // board.
        var stars = LeaderBoardControl.OpponentStars(curve, 0.5f, 3, LevelCounter.MAX_LEVEL_NUMBER - 1, LeaderBoardControl.MAX_LEVEL_MULTI);

        Assert.Equal(int.MaxValue, stars);
    }

    [Fact]
    public void A_clock_set_back_before_the_start_counts_as_the_start()
    {
        using var game = new BareBoard();
        // Two days back would be -48 hours. The count stops at zero, so the 3 hours of head start
        // remain and the last row keeps its 100 stars.
        game.Host.LocalClock.Now = BareBoard.Start.AddDays(-2);

        game.Board.UpdateRank();

        Assert.Equal(100, game.Board.players.Max(p => p.realStar));
    }

    [Fact]
    public void At_equal_stars_the_player_is_below_every_opponent_and_equal_opponents_keep_their_order()
    {
        var opponents = new List<LBRank> { Opponent("a", 5), Opponent("b", 8), Opponent("c", 10), Opponent("d", 8) };
        var player = Opponent("me", 8);

        // Rank sorts the given list in place and returns a place counted from zero: c, b and d
        // have 8 stars or more, so the player gets 3. Keeping b ahead of d needs a stable sort,
        // which List.Sort does not promise.
        var place = LeaderBoardControl.Rank(opponents, player);

        Assert.Equal(3, place);
        Assert.Equal(["c", "b", "d", "a"], opponents.Select(o => o.LBName));
    }

    /// <summary>
    /// Row 16 has 53 stars and row 17 has 56. With 55 stars the player is behind rows 17 to 30,
    /// which is place 14; with 53 the tie with row 16 counts against the player and makes it 15.
    /// </summary>
    [Theory]
    [InlineData(101, 0)]
    [InlineData(100, 1)]
    [InlineData(55, 14)]
    [InlineData(53, 15)]
    [InlineData(0, 30)]
    public void The_players_place_counts_every_opponent_with_as_many_stars_or_more(int stars, int place)
    {
        using var game = new BareBoard(stars: stars);

        game.Board.UpdateRank();

        Assert.Equal(place, game.Board.currentRank);
    }

    [Theory]
    // Stars, league before, league after: 15th goes up, 16th goes down, the first league keeps its last. At the
    // end, 27 hours in, the opponents count 30 hours: row 16 has 533 stars, row 17 567.
    [InlineData(550, 0, 1)]
    [InlineData(550, 3, 4)]
    [InlineData(533, 3, 2)]
    [InlineData(533, 0, 0)]
    [InlineData(0, 1, 0)]
    public void A_period_ends_with_a_promotion_for_the_top_15_and_a_demotion_for_the_rest(int stars, int league, int after)
    {
        using var game = new BareBoard(stars: stars, league: league);
        // This is exactly the stored end, so a period counts as over at its end and not only after
        // it. With 550 stars 14 opponents are ahead, place 14 from zero and the last one promoted;
        // with 533 the tie makes it 15.
        game.Host.LocalClock.Now = BareBoard.Start.AddHours(27);

        game.Board.UpdateTimeTxt();

        Assert.Equal(after, game.Store.GetInt(LeaderBoardControl.LEAGUE));
        // Staying in league 0 is not a promotion, so the flag is compared with a real rise.
        Assert.Equal(after > league, game.Board.LastSettlement!.Promoted);
    }

    [Theory]
    [InlineData(550, 12)]
    [InlineData(533, 7)]
    public void A_promotion_adds_five_super_beams_to_the_stock_and_a_demotion_none(int stars, int stock)
    {
        // The stock starts at 7 so that the bonus is seen to be added: 7 + 5 = 12, where
        // overwriting the stock would leave 5.
        using var game = new BareBoard(stars: stars, seed: host => host.Runtime.Store.SetInt(Trusswork.Game.Economy.SuperBeamCounter.SB_COUNT, 7));
        game.Host.LocalClock.Now = BareBoard.Start.AddHours(27);

        game.Board.UpdateTimeTxt();

        Assert.Equal(stock, game.Store.GetInt(Trusswork.Game.Economy.SuperBeamCounter.SB_COUNT));
    }

    [Fact]
    public void A_new_period_starts_at_the_end_with_new_opponents_no_stars_and_no_levels_gained()
    {
        using var game = new BareBoard(stars: 55, startLevel: 4);
        // Five minutes late on purpose: the new period has to start at the moment of settling, not
        // at the end of the old one.
        var end = BareBoard.Start.AddHours(27).AddMinutes(5);
        game.Host.LocalClock.Now = end;
        // ToList reads the names now. Left lazy, the query would run after the settlement and
        // compare the new names with themselves.
        var before = Enumerable.Range(0, 30).Select(i => game.Board.GetName(i)).ToList();

        game.Board.UpdateTimeTxt();

        Assert.Equal(0, game.Board.GetStars());
        Assert.Equal(end, game.Board.GetStartTime());
        Assert.Equal(10, game.Board.GetStartLevel());
        // 15 o'clock of the next day, at the minute and second of the new start.
        Assert.Equal(new DateTime(2026, 6, 3, 15, 5, 0, DateTimeKind.Local), game.Board.GetEndTime());
        // The board's random source has a fixed seed, so the draw that makes the names differ is
        // the same on every run.
        Assert.NotEqual(before, Enumerable.Range(0, 30).Select(i => game.Board.GetName(i)));
        // The board shows the new opponents at once.
        Assert.Equal(Enumerable.Range(0, 30).Select(i => game.Board.GetName(i)).Order(), game.Board.players.Select(p => p.LBName).Order());
    }

    [Fact]
    public void Promotion_from_the_last_league_shows_the_last_league_again_and_the_stored_league_goes_on_rising()
    {
        // League 9 is the last one with a name. The stored number still rises to 10, so the lookup
        // of the name has to stop at the last entry.
        using var game = new BareBoard(stars: 100_000, league: 9);
        var promotion = new Trusswork.Engine.SceneObject("Promotion", game.Host.Scene);
        promotion.SetActive(false);
        var text = new Trusswork.Engine.SceneObject("Text", game.Host.Scene).AddComponent<Trusswork.Engine.UI.Text>();
        // The bare board has no panels of its own, so the test attaches the two that the promotion
        // writes to.
        game.Board.promotionPanel = promotion;
        game.Board.promotionTxt = text;
        game.Host.LocalClock.Now = BareBoard.Start.AddDays(1).AddHours(4);

        game.Board.UpdateTimeTxt();

        Assert.True(promotion.ActiveSelf);
        Assert.EndsWith("\n" + game.Game.Game.MonetisationSdk.Translate("l_crazy"), text.Value);
        Assert.Equal(10, game.Store.GetInt(LeaderBoardControl.LEAGUE));
    }

    /// <summary>
    /// A demotion has already lowered the stored league. A player who finished in 3 has 2 stored,
    /// and the league above 3 is 4, two steps up. From a stored 0 the step is one.
    /// </summary>
    [Theory]
    // The league stored after the period, and after the video for the next one.
    [InlineData(2, 4)]
    [InlineData(0, 1)]
    [InlineData(9, 11)]
    public void The_next_league_bought_by_video_is_the_one_above_the_league_finished_in(int stored, int bought)
    {
        using var game = new BareBoard(league: stored);

        game.Board.RVComplete();

        Assert.Equal(bought, game.Store.GetInt(LeaderBoardControl.LEAGUE));
    }

    [Fact]
    public void The_hours_left_show_until_the_last_hour_then_the_minutes_every_minute_until_the_end()
    {
        // Stars far above the opponents' make the settlement a promotion, so a league of exactly 1
        // at the end shows that it happened once.
        using var game = new BareBoard(stars: 100_000);
        // The period of the fixture ends at 15:00 the next day.
        game.Host.LocalClock.Now = new DateTime(2026, 6, 2, 12, 30, 0, DateTimeKind.Local);
        game.Board.UpdateTimeTxt();
        Assert.Equal("2 hours left", game.Board.TimeText);

        game.Host.LocalClock.Now = new DateTime(2026, 6, 2, 14, 20, 0, DateTimeKind.Local);
        game.Board.UpdateTimeTxt();
        Assert.Equal("40 minutes left", game.Board.TimeText);

        game.Host.LocalClock.Now = new DateTime(2026, 6, 2, 14, 45, 0, DateTimeKind.Local);
        // Nothing calls UpdateTimeTxt here: the board's own minute count, running in the last
        // hour, has to refresh the text. Host.Seconds runs frames and leaves the local clock where
        // it was set.
        game.Host.Seconds(LeaderBoardControl.MINUTE_SECONDS + 0.5);
        Assert.Equal("15 minutes left", game.Board.TimeText);
        Assert.Null(game.Board.LastSettlement);

        game.Host.LocalClock.Now = new DateTime(2026, 6, 2, 15, 0, 10, DateTimeKind.Local);
        game.Host.Seconds(LeaderBoardControl.MINUTE_SECONDS + 0.5);
        Assert.NotNull(game.Board.LastSettlement);
        Assert.Equal(1, game.Store.GetInt(LeaderBoardControl.LEAGUE));
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("06/01/2026 12:00:00")]
    [InlineData("")]
    public void An_unreadable_period_starts_afresh_instead_of_failing(string stored)
    {
        // The second case is a date, but not in the stored format. The seed replaces the fixture's
        // values before the board starts, so the dates read below come from the clock.
        using var game = new BareBoard(stars: 12, seed: host =>
        {
            host.Runtime.Store.SetString(LeaderBoardControl.L_START_TIME, stored);
            host.Runtime.Store.SetString(LeaderBoardControl.C_FIRSTDAY, stored);
        });

        Assert.Equal(BareBoard.Start, game.Board.GetStartTime());
        Assert.Equal(BareBoard.Start, game.Board.GetFirstDay());
        Assert.Null(game.Board.LastSettlement);
        // Starting afresh is not a settlement: the stars stay, whereas a settled period sets them
        // to zero.
        Assert.Equal(12, game.Board.GetStars());
    }

    [Fact]
    public void The_login_day_counts_whole_days_since_the_first_start()
    {
        using var game = new BareBoard();
        // Elapsed days of 24 hours count, not calendar dates: 23 hours after noon is already the
        // next date, yet still day 0. 49 hours make 2.
        game.Host.LocalClock.Now = BareBoard.Start.AddHours(23);
        Assert.Equal(0, game.Board.GetLoginDay());
        game.Host.LocalClock.Now = BareBoard.Start.AddHours(49);
        Assert.Equal(2, game.Board.GetLoginDay());
    }

    [Fact]
    public void The_cohort_without_a_league_neither_ranks_nor_settles()
    {
        // Level 21 and a clock three days on would otherwise be enough to show the board and
        // settle the period, so only the cohort can hold them back.
        using var game = new BareBoard(stars: 55, counter: 20, cohort: "COUNTER_C13");
        game.Host.LocalClock.Now = BareBoard.Start.AddDays(3);
        var panel = new Trusswork.Engine.SceneObject("Board", game.Host.Scene);
        panel.SetActive(false);
        game.Board.boardPanel = panel;

        game.Board.UpdateAndShow();
        game.Board.ShowLeaderBoard();
        game.Host.Frames(2);

        Assert.False(game.Board.isInited);
        Assert.False(panel.ActiveSelf);
        Assert.Null(game.Board.LastSettlement);
    }

    /// <summary>
    /// A name that is empty or only spaces has no letter to show and falls back to a question mark.
    /// </summary>
    [Theory]
    [InlineData("Анна", "А")]
    [InlineData("Théodore", "T")]
    [InlineData("émile", "É")]
    [InlineData("Guo Yi", "G")]
    [InlineData("  ", "?")]
    [InlineData("", "?")]
    public void A_badge_shows_the_first_letter_of_the_name_in_capitals_in_any_script(string name, string initial) =>
        Assert.Equal(initial, LBItem.Initial(name));

    [Fact]
    public void The_name_table_holds_117_names_of_many_scripts_from_acacia_to_mitchell()
    {
        // BareBoard takes its thirty opponents from the first entries of this table, so the table
        // must not shrink below thirty.
        var names = LeaderBoardControl.randomNames;
        Assert.Equal(117, names.Length);
        Assert.Equal(["Acacia", "Salahuddin", "Margot"], names[..3]);
        Assert.Equal(["Simeon", "Emily", "Mitchell"], names[^3..]);
        Assert.Contains("Анна", names);
        Assert.Contains("Jürgen", names);
        Assert.Contains("Guo Yi", names);
        Assert.Equal(names.Length, names.Distinct().Count());
    }
}
