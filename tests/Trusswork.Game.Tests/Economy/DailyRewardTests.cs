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
    private static readonly DateTime Evening = new(2026, 6, 1, 20, 0, 0, DateTimeKind.Local);

    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-daily-").FullName;
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private MainScene game = null!;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        game?.Dispose();
        Directory.Delete(dir, true);
    }

    private DailyRewardControl Daily => game.Game.DailyRewardControl;
    private KeyValueStore Store => game.Host.Runtime.Store;

    // A start at <paramref name="now"/>; a returning player has claimed <paramref name="claimed"/> days, the last at <paramref name="lastClaim"/>.
    private void Start(DateTime now, int? claimed = null, string? lastClaim = null, int counter = 8)
    {
        game?.Dispose();
        game = new MainScene(dataDirectory: dir, counter: counter, beforeStart: host =>
        {
            host.LocalClock.Now = now;
            if (claimed is not { } days)
                return;
            host.Runtime.Store.SetInt("FIRST_LOAD", 1);
            host.Runtime.Store.SetInt(DailyRewardControl.DAY, days);
            if (lastClaim != null)
                host.Runtime.Store.SetString(DailyRewardControl.LAST_LOGIN, lastClaim);
        });
    }

    private static string At(DateTime when) => StoredDate.Format(when);

    private void Claim()
    {
        game.Tap("Claim");
        game.Host.Seconds(2);
    }

    [Fact]
    public void A_fresh_start_offers_nothing_and_level_six_offers_day_one_at_once()
    {
        Start(Evening, counter: 0);

        Assert.False(game.IsShown("DailyRewardPanel"));
        Assert.Equal(Evening, StoredDate.Get(Store, DailyRewardControl.LAST_LOGIN));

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
    public void A_claim_at_eight_in_the_evening_makes_the_next_day_due_at_eight_the_next_evening_not_at_midnight()
    {
        Start(Evening, claimed: 0, lastClaim: At(Evening.AddDays(-1)));
        Assert.True(Daily.IsOffered);
        Claim();
        Assert.Equal(Evening, StoredDate.Get(Store, DailyRewardControl.LAST_LOGIN));

        Start(Evening.AddDays(1).AddMinutes(-1), claimed: 1);
        Assert.False(Daily.IsOffered);
        Assert.False(game.IsShown("DailyRewardPanel"));

        game.Host.LocalClock.Now = Evening.AddDays(1);
        game.Host.Runtime.NotifyFocus(false);
        game.Host.Runtime.NotifyFocus(true);
        game.Host.Frame();

        Assert.True(Daily.IsOffered);
        Assert.Equal("Day 2", game.TextOf("DailyTitle"));
    }

    [Fact]
    public void Three_days_away_offer_only_the_next_single_day()
    {
        Start(Evening, claimed: 2, lastClaim: At(Evening.AddDays(-3)));
        Assert.Equal("Day 3", game.TextOf("DailyTitle"));
        Claim();
        game.Tap("UseSkin");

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
        var won = Daily.dayItems[2].value;

        Claim();

        Assert.True(game.IsShown("SkinWonPanel"));
        Assert.Equal("Ember skin", game.TextOf("SkinWonName"));
        Assert.True(shop.woodItems[won].isBought);
        Assert.Equal(1, Store.GetInt($"0_{won}"));
        Assert.Same(shop.woodItems[0], shop.lastWoodItem);

        game.Tap("UseSkin");

        Assert.Same(shop.woodItems[won], shop.lastWoodItem);
        Assert.Same(shop.woodMaterials[won], shop.woodenBeam!.beam.material1);
        Assert.False(game.IsShown("SkinWonPanel"));
    }

    [Fact]
    public void After_the_last_day_nothing_is_offered_again_and_the_calendar_says_so()
    {
        Start(Evening, claimed: 7, lastClaim: At(Evening.AddDays(-5)));
        Assert.False(Daily.IsOffered);
        Assert.False(game.IsShown("DailyRewardPanel"));

        game.Tap("DailyButtonIcon");

        Assert.True(game.IsShown("DailyRewardPanel"));
        Assert.False(game.IsShown("Claim"));
        Assert.Equal("You have collected every reward!", game.TextOf("DailyWait"));
    }

    [Fact]
    public void The_calendar_opened_between_days_says_when_the_next_comes()
    {
        Start(Evening, claimed: 1, lastClaim: At(Evening.AddHours(-2).AddMinutes(-30)));

        game.Tap("DailyButtonIcon");

        Assert.False(Daily.IsOffered);
        Assert.True(game.IsShown("DailyRewardPanel"));
        Assert.Equal("Next reward in 21:30:00", game.TextOf("DailyWait"));
        Assert.True(Daily.dayItems[1].IsCurrent);
        Assert.True(game.IsShown("Claimed", under: "DailyDay1"));
        Assert.False(game.IsShown("Claimed", under: "DailyDay2"));
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("6/1/2026 8:00:00 PM")]
    [InlineData("2099-01-01T00:00:00.0000000")]
    public void A_claim_time_that_cannot_be_read_or_lies_ahead_counts_as_now_and_the_calendar_goes_on(string stored)
    {
        Start(Evening, claimed: 3, lastClaim: stored);

        Assert.False(Daily.IsOffered);
        Assert.Equal(Evening, StoredDate.Get(Store, DailyRewardControl.LAST_LOGIN));

        Start(Evening.AddDays(1), claimed: 3);
        Assert.True(Daily.IsOffered);
        Assert.Equal("Day 4", game.TextOf("DailyTitle"));
    }

    [Fact]
    public void A_claim_made_under_one_locale_is_read_under_another()
    {
        CultureInfo.CurrentCulture = new CultureInfo("th-TH");
        Start(Evening, claimed: 0, lastClaim: At(Evening.AddDays(-1)));
        Claim();

        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        Start(Evening.AddHours(23), claimed: 1);
        Assert.False(Daily.IsOffered);
        Start(Evening.AddHours(24), claimed: 1);
        Assert.True(Daily.IsOffered);
    }
}
