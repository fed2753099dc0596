/*
 * Checks when the gift button appears, when the next gift is due and what the boxes pay. Start
 * opens a game on the test's one temporary folder with the clock and the stored values prepared
 * beforehand; calling it again closes that game and opens the next on the same store, as a
 * player's restart would. MainViewAt moves the clock within a running game instead. Where a test
 * opens boxes, it replaces the gift's random source with a ScriptedRandom, after Start and before
 * the first tap, so that the prizes are known.
 */
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Economy;

/// <summary>The timed gift and its boxes, with the machine's clock set by hand.</summary>
public sealed class GiftTests : IDisposable
{
    private static readonly DateTime Morning = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Local);
    private static readonly DateTime Midnight = new(2026, 6, 2, 0, 0, 0, DateTimeKind.Local);

    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-gift-").FullName;
    private MainScene game = null!;

    public void Dispose()
    {
        // The game has to let go of its folder before that is deleted; it is null if a test failed
        // before its first start.
        game?.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Reads the running game, so after another Start it gives the new game's control, whose random
    /// source has to be set again.
    /// </summary>
    private GiftControl Gifts => game.Game.GiftControl;

    // A start at <paramref name="now"/>: the very first, or a later one with the gift time stored.
    private void Start(DateTime now, bool first = false, string? giftTime = null, bool consent = true)
    {
        game?.Dispose();
        game = new MainScene(dataDirectory: dir, beforeStart: host =>
        {
            host.LocalClock.Now = now;
            if (!consent)
                MonetisationSdk.RememberConsent(host.Runtime.Store, false);
            // A first start leaves the store without the mark below, and a gift time passed along
            // with it is ignored.
            if (first)
                return;
            // With no gift time given, the one an earlier start stored remains, which is what lets
            // tests chain several starts.
            host.Runtime.Store.SetInt("FIRST_LOAD", 1);
            if (giftTime != null)
                host.Runtime.Store.SetString(GiftControl.SHOW_DATE, giftTime);
        });
    }

    /// <summary>
    /// Goes back to the main view in the same game; the clock is set first because the view decides
    /// by it whether to show the gift.
    /// </summary>
    private void MainViewAt(DateTime now)
    {
        game.Host.LocalClock.Now = now;
        game.Game.GameController.MainMenu();
        game.Host.Frame();
    }

    [Fact]
    public void A_first_start_at_ten_brings_the_gift_at_one_not_at_half_past_twelve()
    {
        Start(Morning, first: true);
        Assert.Equal(Morning.AddHours(2), Gifts.GetShowDate());
        Assert.False(game.IsShown("GiftButtonMain"));

        // Half past twelve is past the due time of noon, but by less than an hour; 13:05 below is
        // past it by 65 minutes.
        Start(Morning.AddHours(2.5));
        Assert.False(game.IsShown("GiftButtonMain"));

        Start(new DateTime(2026, 6, 1, 13, 5, 0, DateTimeKind.Local));
        Assert.True(game.IsShown("GiftButtonMain"));
        // The next gift: the coming midnight and the five minutes of now.
        Assert.Equal(new DateTime(2026, 6, 2, 0, 5, 0, DateTimeKind.Local), Gifts.GetShowDate());
    }

    [Fact]
    public void A_gift_due_at_midnight_shows_an_hour_later_and_schedules_the_next_for_the_following_midnight()
    {
        Start(Midnight.AddMinutes(-30), giftTime: StoredDate.Format(Midnight));
        MainViewAt(Midnight.AddMinutes(30));
        Assert.False(game.IsShown("GiftButtonMain"));

        MainViewAt(Midnight.AddMinutes(70));

        Assert.True(game.IsShown("GiftButtonMain"));
        // Only the minutes of the hour carry over: at 01:10 on 2 June the next gift is due at
        // 00:10 on 3 June, not 70 minutes past midnight.
        Assert.Equal(Midnight.AddDays(1).AddMinutes(10), Gifts.GetShowDate());
    }

    [Fact]
    public void A_gift_waiting_two_days_is_shown_whatever_the_hour()
    {
        // Twenty minutes past midnight would be too early on the day the gift came due; here two
        // whole days have gone by as well.
        Start(Midnight.AddDays(2).AddMinutes(20), giftTime: StoredDate.Format(Midnight));
        Assert.True(game.IsShown("GiftButtonMain"));
    }

    [Fact]
    public void A_gift_that_came_due_and_was_never_opened_is_offered_again_at_the_next_start_until_a_box_is_opened()
    {
        Start(Midnight.AddHours(3), giftTime: StoredDate.Format(Midnight));
        Assert.True(game.IsShown("GiftButtonMain"));
        var next = Gifts.GetShowDate();

        // Closed without opening it: the next gift time is stored, and so is the gift still waiting.
        Start(Midnight.AddHours(3.5));
        Assert.True(game.IsShown("GiftButtonMain"));
        // A fresh schedule made at 03:30 would end in 30 minutes past midnight, so an equal date
        // shows that the restart kept the old one.
        Assert.Equal(next, Gifts.GetShowDate());
        // Two answers serve one box: the kind of prize, then its amount. Here that is 0 for super
        // beams and 3 of them.
        Gifts.random = new ScriptedRandom(0, 3);
        game.Tap("GiftButtonMain");
        game.Tap("GiftBox0");

        Start(Midnight.AddHours(4));
        Assert.False(game.IsShown("GiftButtonMain"));
    }

    [Fact]
    public void One_box_opens_free_each_of_two_more_after_a_video_and_then_no_more_are_offered()
    {
        Start(Midnight.AddHours(3), giftTime: StoredDate.Format(Midnight));
        // Coins (120), then super beams (3), then coins (300).
        Gifts.random = new ScriptedRandom(1, 120, 0, 3, 2, 300);
        var coins = game.Game.CoinControl.coin;
        var stock = game.Game.SuperBeamCounter.count;
        game.Tap("GiftButtonMain");
        Assert.True(game.IsShown("GiftPanel"));

        game.Tap("GiftBox0");
        Assert.True(Gifts.giftButtons[0].isPlayed);
        // The coins are the player's the moment the box opens; the counter shows them once they have flown.
        Assert.Equal(coins + 120, game.Game.CoinControl.coin);
        Assert.Equal(coins + 120, game.Host.Runtime.Store.GetInt(CoinControl.KEY));
        // Cleared by the first box, so a restart from here on would not offer this gift again.
        Assert.Equal(0, game.Host.Runtime.Store.GetInt(GiftControl.WAITING));
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Game.CoinControl.coinTxt!.Value);
        game.Host.Seconds(1.2);
        Assert.Equal((coins + 120).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Game.CoinControl.coinTxt!.Value);
        Assert.Equal("+120", game.TextOf("Value", under: "CoinGift0"));
        Assert.True(game.IsShown("OpenAgain"));

        // A second box before the video opens nothing and offers the video again.
        game.Tap("GiftBox1");
        Assert.False(Gifts.giftButtons[1].isPlayed);
        Assert.False(Gifts.giftButtons[1].IsMoving);
        // The video sets the closed boxes moving, and only then does a tap on one open it.
        game.Tap("OpenAgain");
        game.WatchVideo();
        Assert.True(Gifts.giftButtons[1].IsMoving);
        game.Tap("GiftBox1");
        Assert.Equal(stock + 3, game.Game.SuperBeamCounter.count);

        game.Host.Seconds(1.2);
        game.Tap("OpenAgain");
        game.WatchVideo();
        game.Tap("GiftBox2");
        game.Host.Seconds(1.2);

        // 120 from the first box and 300 from the third; the second paid in super beams.
        Assert.Equal(coins + 420, game.Game.CoinControl.coin);
        Assert.Equal(3, Gifts.giftOpenCount);
        Assert.False(game.IsShown("OpenAgain"));
        game.Tap("GiftBox2");
        Assert.False(game.IsShown("OpenAgain"));
    }

    [Fact]
    public void Without_analytics_consent_the_gift_is_neither_scheduled_nor_shown()
    {
        Start(Morning, first: true, consent: false);
        Assert.Null(Gifts.GetShowDate());

        // Three days overdue, this gift would show with consent given, so it is the refusal alone
        // that hides it.
        Start(Morning.AddDays(3), giftTime: StoredDate.Format(Morning), consent: false);
        Assert.False(game.IsShown("GiftButtonMain"));
    }

    /// <summary>
    /// An unreadable time is treated like none at all: from ten o'clock the gift moves to noon, as
    /// on a first start. The second case is a date to a reader, but not in the form StoredDate
    /// reads.
    /// </summary>
    [Theory]
    [InlineData("tomorrow")]
    [InlineData("1/6/2026 12:00:00")]
    [InlineData("")]
    public void A_gift_time_that_cannot_be_read_is_scheduled_afresh_two_hours_on(string stored)
    {
        Start(Morning, giftTime: stored);

        Assert.False(game.IsShown("GiftButtonMain"));
        Assert.Equal(Morning.AddHours(2), Gifts.GetShowDate());
    }
}

/// <summary>A random source that answers whole numbers from a script, then as a seeded source would.</summary>
internal sealed class ScriptedRandom(params int[] answers) : Random(1)
{
    private readonly Queue<int> queue = new(answers);

    /// <summary>
    /// Clamps a scripted answer into the caller's range, whose upper end is exclusive: a 3 asked
    /// for between 0 and 3 comes out as 2. Other overloads take nothing from the queue. While
    /// answers remain the range must not be empty, since Math.Clamp throws when its minimum exceeds
    /// its maximum.
    /// </summary>
    public override int Next(int minValue, int maxValue) =>
        queue.Count > 0 ? Math.Clamp(queue.Dequeue(), minValue, maxValue - 1) : base.Next(minValue, maxValue);
}
