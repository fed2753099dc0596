/*
 * Checks which day of the reward calendar is offered, when, and what a claim pays, across restarts
 * and changes of the clock. Start closes the running game and opens another on the same temporary
 * directory, with the clock and a returning player's values set before the scene loads; Claim taps
 * the button and waits. A test builds up a history by calling Start again at another time: stored
 * values carry over through the directory, and a restart without a claim time keeps the one
 * already there.
 */
using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Economy;

/// <summary>The daily reward calendar, with the machine's clock set by hand.</summary>
public sealed class DailyRewardTests : IDisposable
{
    /// <summary>
    /// Four hours before midnight, so a rule that counts calendar days gives other answers than one
    /// that counts 24 hours.
    /// </summary>
    private static readonly DateTime Evening = new(2026, 6, 1, 20, 0, 0, DateTimeKind.Local);

    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-daily-").FullName;
    /// <summary>
    /// Kept from before the test, because the locale test changes the current culture and later
    /// tests must not inherit it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private MainScene game = null!;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        game?.Dispose();
        // Deleted last, after the game that keeps its store there has been closed.
        Directory.Delete(dir, true);
    }

    private DailyRewardControl Daily => game.Game.DailyRewardControl;
    private KeyValueStore Store => game.Host.Runtime.Store;

    // A start at <paramref name="now"/>; a returning player has claimed <paramref name="claimed"/> days, the last at <paramref name="lastClaim"/>.
    // logged: sees every line the game logs, from before its scene loads.
    private void Start(DateTime now, int? claimed = null, string? lastClaim = null, int counter = 8, Action<string>? logged = null)
    {
        // Closes the earlier game first, so that two games never have the same directory open.
        game?.Dispose();
        game = new MainScene(dataDirectory: dir, counter: counter, beforeStart: host =>
        {
            host.LocalClock.Now = now;
            if (logged != null)
                host.Runtime.Log.LineWritten += logged;
            // Without a number of claimed days the store is left as it is, which in a new
            // directory means a first run.
            if (claimed is not { } days)
                return;
            host.Runtime.Store.SetInt("FIRST_LOAD", 1);
            host.Runtime.Store.SetInt(DailyRewardControl.DAY, days);
            // Skipped when no time is given, so the time written by the previous game in this
            // directory stays in force.
            if (lastClaim != null)
                host.Runtime.Store.SetString(DailyRewardControl.LAST_LOGIN, lastClaim);
        });
    }

    /// <summary>
    /// Writes the time in the game's own stored format. The test of unreadable times passes its
    /// text directly instead.
    /// </summary>
    private static string At(DateTime when) => StoredDate.Format(when);

    private void Claim()
    {
        game.Tap("Claim");
        // Gives the claim time to finish before a test reads the coins, the day or the panels.
        game.Host.Seconds(2);
    }

    [Fact]
    public void A_fresh_start_offers_nothing_and_level_six_offers_day_one_at_once()
    {
        Start(Evening, counter: 0);

        Assert.False(game.IsShown("DailyRewardPanel"));
        Assert.Equal(Evening, StoredDate.Get(Store, DailyRewardControl.LAST_LOGIN));

        // Counter 5 is level six. Day 1 is offered on the same evening that the start stored as
        // the last login, so the first reward doesn't wait for midnight.
        game.Game.LevelControl.SaveLevel(5);
        game.Game.GameController.NextLevel();
        game.Host.Frame();

        Assert.True(game.IsShown("DailyRewardPanel"));
        Assert.True(Daily.IsOffered);
        Assert.Equal("Day 1", game.TextOf("DailyTitle"));
        Assert.True(Daily.dayItems[0].IsCurrent);
        var before = game.Game.CoinControl.coin;
        Claim();
        Assert.Equal(before + 100, game.Game.CoinControl.coin);
        Assert.Equal(1, Daily.GetDay());
        Assert.False(game.IsShown("DailyRewardPanel"));
    }

    [Fact]
    public void A_claim_at_eight_in_the_evening_makes_the_next_day_due_at_midnight_on_the_game_clock()
    {
        Start(Evening, claimed: 0, lastClaim: At(Evening.AddDays(-1)));
        Assert.True(Daily.IsOffered);
        Claim();
        Assert.Equal(Evening, StoredDate.Get(Store, DailyRewardControl.LAST_LOGIN));

        // One minute before midnight the day is still the claim's own, so nothing is offered. At
        // midnight the next day is due, only four hours after the claim; a 24-hour rule would wait
        // until eight in the evening.
        Start(Evening.Date.AddDays(1).AddMinutes(-1), claimed: 1);
        Assert.False(Daily.IsOffered);
        Assert.False(game.IsShown("DailyRewardPanel"));

        game.Host.LocalClock.Now = Evening.Date.AddDays(1);
        // The clock moves while the game runs, and losing and regaining focus makes the calendar
        // look at it again.
        game.Host.Runtime.NotifyFocus(false);
        game.Host.Runtime.NotifyFocus(true);
        game.Host.Frame();

        Assert.True(Daily.IsOffered);
        Assert.Equal("Day 2", game.TextOf("DailyTitle"));
    }

    // Day 1 claimed at 2026-06-01 20:00; the clock then moves as a player moves it, and a claim is made whenever one
    // is offered: offered only on a calendar day after the last claim's, never twice for one.
    [Theory]
    [InlineData("05-31 20:00", false, "06-01 23:59", false, "06-02 00:00", true)]
    [InlineData("2023-06-01 20:00", false, "06-01 20:01", false, "06-03 09:00", true)]
    [InlineData("06-02 09:00", true, "06-01 21:00", false, "06-02 23:00", false)]
    [InlineData("06-02 09:00", true, "05-20 09:00", false, "06-03 00:00", true)]
    [InlineData("06-05 09:00", true, "06-02 09:00", false, "06-04 09:00", false)]
    public void The_clock_set_back_and_forth_around_a_claim_never_pays_twice(string first, bool firstPays, string second, bool secondPays,
        string third, bool thirdPays)
    {
        var claimed = Evening;
        Start(Evening, claimed: 1, lastClaim: At(claimed));
        var coins = game.Game.CoinControl.coin;
        var days = 1;
        // Third case: the claim on 06-02 at 09:00 pays, going back to 06-01 pays nothing, and
        // 06-02 at 23:00 is still the day already paid. Fourth case: even a step back into May
        // does not open the calendar again before 06-03. Fifth case: after a claim on 06-05, both
        // 06-02 and 06-04 lie before it and pay nothing.
        foreach (var (when, pays) in new[] { (first, firstPays), (second, secondPays), (third, thirdPays) })
        {
            // Passes the count alone, so the time compared with the clock is the one the game
            // stored at its last payment.
            Start(Moment(when), claimed: days);
            Assert.Equal(pays, Daily.IsOffered);
            if (!pays)
                continue;
            // The list is zero-based, so the number of days claimed is also the index of the day
            // now on offer.
            var day = Daily.dayItems[days];
            Claim();
            days++;
            // Only coin days raise the expected balance; a day of another kind moves the day count
            // alone.
            coins += day.dayItemType == Trusswork.Game.Content.DayItemType.COIN ? day.value : 0;
        }
        Assert.Equal(days, Daily.GetDay());
        Assert.Equal(coins, Store.GetInt(CoinControl.KEY));
    }

    // "MM-dd HH:mm" in 2026, or a full "yyyy-MM-dd HH:mm".
    private static DateTime Moment(string when) => DateTime.ParseExact(when.Length > 11 ? when : "2026-" + when, "yyyy-MM-dd HH:mm",
        CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);

    [Fact]
    public void Three_days_away_offer_only_the_next_single_day()
    {
        Start(Evening, claimed: 2, lastClaim: At(Evening.AddDays(-3)));
        Assert.Equal("Day 3", game.TextOf("DailyTitle"));
        Claim();
        // Day 3 pays a skin, and this tap closes the panel that announces it.
        game.Tap("UseSkin");

        // Makes the calendar check again on the same day. Missed days are not made up: the claim
        // just made uses up today, however long the player was away.
        game.Host.Runtime.NotifyFocus(false);
        game.Host.Runtime.NotifyFocus(true);
        game.Host.Frame();

        Assert.Equal(3, Daily.GetDay());
        Assert.False(Daily.IsOffered);
    }

    [Fact]
    public void A_skin_day_owns_the_skin_at_the_claim_and_the_beams_wear_it_only_after_use()
    {
        Start(Evening, claimed: 2, lastClaim: At(Evening.AddDays(-1)));
        var shop = game.Game.ShopControl;
        // Index 2 is day 3, and for a skin day the value is the index of the skin among the wood
        // items.
        var won = Daily.dayItems[2].value;

        Claim();

        Assert.True(game.IsShown("SkinWonPanel"));
        Assert.Equal("Ember skin", game.TextOf("SkinWonName"));
        Assert.True(shop.woodItems[won].isBought);
        Assert.Equal(1, Store.GetInt($"0_{won}"));
        // Owning and wearing are separate: the claim marks the skin as bought and stores that, but
        // item 0 stays selected until the button is tapped.
        Assert.Same(shop.woodItems[0], shop.lastWoodItem);

        game.Tap("UseSkin");

        Assert.Same(shop.woodItems[won], shop.lastWoodItem);
        Assert.Same(shop.woodMaterials[won], shop.woodenBeam!.beam.material1);
        Assert.False(game.IsShown("SkinWonPanel"));
    }

    [Fact]
    public void After_the_last_day_nothing_is_offered_again_and_the_calendar_says_so()
    {
        // Five days have passed since the claim, so the date alone would allow another; the seven
        // claimed days are what ends the offers.
        Start(Evening, claimed: 7, lastClaim: At(Evening.AddDays(-5)));
        Assert.False(Daily.IsOffered);
        Assert.False(game.IsShown("DailyRewardPanel"));

        // The calendar doesn't open by itself any more, but it can still be opened by hand and
        // then shows the closing message without a claim button.
        game.Tap("DailyButtonIcon");

        Assert.True(game.IsShown("DailyRewardPanel"));
        Assert.False(game.IsShown("Claim"));
        Assert.Equal("You have collected every reward!", game.TextOf("DailyWait"));
    }

    [Fact]
    public void The_calendar_opened_between_days_says_when_the_next_comes()
    {
        // The last claim was at 17:30 on this same day. At 20:00 midnight is 4:00:00 away, while a
        // wait of 24 hours from the claim would show 21:30:00.
        Start(Evening, claimed: 1, lastClaim: At(Evening.AddHours(-2).AddMinutes(-30)));

        game.Tap("DailyButtonIcon");

        Assert.False(Daily.IsOffered);
        Assert.True(game.IsShown("DailyRewardPanel"));
        Assert.Equal("Next reward in 4:00:00", game.TextOf("DailyWait"));
        // The next day is already marked as current while it can't be claimed yet. The list counts
        // from 0 and the panel names from 1, so this is DailyDay2.
        Assert.True(Daily.dayItems[1].IsCurrent);
        Assert.True(game.IsShown("Claimed", under: "DailyDay1"));
        Assert.False(game.IsShown("Claimed", under: "DailyDay2"));
    }

    /// <summary>
    /// The second text is a date that a person can read, but it is not in the stored format, so it
    /// is treated like the first.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData("6/1/2026 8:00:00 PM")]
    public void A_claim_time_that_cannot_be_read_counts_as_now_and_the_calendar_goes_on(string stored)
    {
        Start(Evening, claimed: 3, lastClaim: stored);

        Assert.False(Daily.IsOffered);
        // The unreadable text is replaced by the present time. This costs the player the current
        // day, but the next day is offered as usual and the three claimed days still count.
        Assert.Equal(Evening, StoredDate.Get(Store, DailyRewardControl.LAST_LOGIN));

        Start(Evening.AddDays(1), claimed: 3);
        Assert.True(Daily.IsOffered);
        Assert.Equal("Day 4", game.TextOf("DailyTitle"));
    }

    [Fact]
    public void A_claim_that_lies_ahead_of_the_clock_pays_nothing_until_the_clock_has_passed_its_day()
    {
        var ahead = new DateTime(2099, 1, 1, 0, 0, 0, DateTimeKind.Local);
        Start(Evening, claimed: 3, lastClaim: At(ahead));

        Assert.False(Daily.IsOffered);
        // The time ahead is kept and not pulled back to the clock, so the wait really lasts until
        // that day is over: 23 hours into 1 January 2099 is too early, and 2 January is not.
        Assert.Equal(ahead, StoredDate.Get(Store, DailyRewardControl.LAST_LOGIN));
        Start(ahead.AddHours(23), claimed: 3);
        Assert.False(Daily.IsOffered);
        Start(ahead.AddDays(1), claimed: 3);
        Assert.True(Daily.IsOffered);
    }

    // The first and last moments a date can hold: the calendar, the gift and the league take them without a fault.
    [Theory]
    [InlineData("9999-12-31T23:59:59")]
    [InlineData("0001-01-01T00:00:00")]
    public void A_clock_at_either_end_of_the_calendar_stops_nothing(string clock)
    {
        var now = DateTime.Parse(clock, CultureInfo.InvariantCulture);
        var errors = new List<string>();
        Start(now, claimed: 2, lastClaim: At(now), logged: Caught);
        game.Tap("DailyButtonIcon");
        // Gives the gift the same extreme date, so its own time check also runs at the end of the
        // calendar.
        game.Game.GiftControl.SaveShowDate(now);
        game.Game.GiftControl.CheckTimeAndShow();
        game.Host.Seconds(3);
        // Now an ordinary claim meets the extreme clock, which puts the two times thousands of
        // years apart, in one direction or the other.
        Start(now, claimed: 2, lastClaim: At(Evening), logged: Caught);
        game.Host.Seconds(3);
        // Faults are found through the log: the handler is attached before the scene loads and
        // collects the lines that contain the error mark.
        Assert.Empty(errors);

        void Caught(string line)
        {
            if (line.Contains(" ERROR ", StringComparison.Ordinal))
                errors.Add(line);
        }
    }

    [Fact]
    public void A_claim_made_under_one_locale_is_read_under_another()
    {
        // The Thai culture counts years in the Buddhist calendar, 543 ahead, so a time written in
        // the player's culture would land in another year when read under the next one.
        CultureInfo.CurrentCulture = new CultureInfo("th-TH");
        Start(Evening, claimed: 0, lastClaim: At(Evening.AddDays(-1)));
        Claim();

        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        // Three hours on it is 23:00 of the day of the claim and nothing is due; the fourth hour
        // brings midnight and the offer, just as without a change of locale.
        Start(Evening.AddHours(3), claimed: 1);
        Assert.False(Daily.IsOffered);
        Start(Evening.AddHours(4), claimed: 1);
        Assert.True(Daily.IsOffered);
    }
}
