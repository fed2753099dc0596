using System.Globalization;
using Trusswork.Engine;
using Trusswork.Game.Content;
using Trusswork.Game.Economy;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;

namespace Trusswork.Reliability;

/// <summary>
/// The clock set back and forth around the claims of the daily reward and the free coins, as a player who wants
/// them twice would: a walk of random clock moves (and the moves that farmed the calendar before), claiming whenever
/// something is offered. Each calendar day pays at most once, in order; the free coins never come faster than their
/// cooldown on the clock; the coins add up. The real program is then started with its clock at both ends of the
/// calendar.
/// </summary>
internal sealed class ClockRun(Random random, Failures failures)
{
    private static readonly DateTime Start = new(2026, 6, 10, 20, 0, 0, DateTimeKind.Local);

    public void Run(int moves)
    {
        using var caught = new CaughtExceptions();
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var calendar = EconomyContent.Load(content).Calendar;
        var tunes = Tuning.Load(content).Shop;
        using var game = new HeadlessGame(width: 540, height: 960, log: SuiteLog.Shared, beforeStart: host =>
        {
            host.LocalClock.Now = Start;
            var s = host.Runtime.Store;
            s.SetInt("FIRST_LOAD", 1);
            s.SetInt("LEVEL", 8);
            s.SetInt("FURTHEST", 8);
            s.SetInt(CoinControl.KEY, 1000);
            s.SetInt(DailyRewardControl.DAY, 1);
            StoredDate.Set(s, DailyRewardControl.LAST_LOGIN, Start);
        });
        var host = game.Host;
        var daily = game.Game.DailyRewardControl;
        var shop = game.Game.ShopControl;
        var coins = 1000;
        var claims = new List<DateTime> { Start };
        var free = new List<DateTime>();
        // The moves that once took the calendar from day 1 to day 4 in minutes, then a random walk.
        var walk = new List<TimeSpan> { TimeSpan.FromDays(1), TimeSpan.Zero, TimeSpan.FromDays(1), TimeSpan.Zero, TimeSpan.FromDays(1) };
        for (var i = 0; i < moves; i++)
            walk.Add(TimeSpan.FromMinutes(random.Next(-3 * 24 * 60, 4 * 24 * 60)));
        var furthest = Start;
        foreach (var move in walk)
        {
            // Around the last claim: a little before it, on it, or days after.
            var now = claims[^1].Date + TimeSpan.FromHours(20) + move;
            host.LocalClock.Now = now;
            host.Runtime.NotifyFocus(false);
            host.Runtime.NotifyFocus(true);
            host.Frames(2);
            if (daily.IsOffered)
            {
                var day = daily.GetDay();
                if (now.Date <= claims[^1].Date)
                    failures.Add($"day {day + 1} was offered at {now:yyyy-MM-dd HH:mm}, not after the last claim's date {claims[^1]:yyyy-MM-dd}");
                daily.OnClickClaim();
                host.Seconds(2);
                if (calendar[day].Type == DayItemType.COIN)
                    coins += calendar[day].Value;
                claims.Add(now);
            }
            if (shop.FreeCoinsWait() == null)
            {
                if (free.Count > 0 && now < free[^1].AddSeconds(tunes.FreeCoinsCooldown))
                    failures.Add($"the free coins came again at {now:yyyy-MM-dd HH:mm}, within their cooldown of {free[^1]:yyyy-MM-dd HH:mm}");
                shop.RVComplete();
                coins += tunes.FreeCoins;
                free.Add(now);
            }
            furthest = now > furthest ? now : furthest;
        }
        var stored = host.Runtime.Store;
        if (daily.GetDay() != claims.Count)
            failures.Add($"{claims.Count} days were claimed, the calendar says {daily.GetDay()}");
        if (stored.GetInt(CoinControl.KEY) != coins || game.Game.CoinControl.coin != coins)
            failures.Add($"the claims came to {coins} coins, the saved game holds {stored.GetInt(CoinControl.KEY)}");
        foreach (var line in caught.Lines)
            failures.Add($"the clock moves raised an exception: {line}");
        Console.WriteLine($"   {walk.Count} clock moves around the claims: {claims.Count - 1} more days claimed (one per calendar day at most, " +
                          $"in order) and {free.Count} free coins videos (never within their cooldown); the coins add up to {coins}");
        Ends();
    }

    // The real program with its clock at the last moment a date can hold, and at the first.
    private void Ends()
    {
        var game = RealGame.Find(withStrace: false, out var missing);
        if (game == null)
        {
            failures.Add($"the real program at the ends of the calendar cannot run: {missing}");
            return;
        }
        foreach (var (clock, claim) in new[] { ("9999-12-31T23:59", "9999-12-30T23:00"), ("0001-01-01T00:00", "0001-01-01T00:00") })
        {
            var dir = Directory.CreateTempSubdirectory("trusswork-clock-").FullName;
            try
            {
                RealGame.Prepare(dir, s =>
                {
                    MonetisationSdk.RememberConsent(s, true);
                    s.SetInt("FIRST_LOAD", 1);
                    s.SetInt("LEVEL", 8);
                    s.SetInt("FURTHEST", 8);
                    s.SetInt(DailyRewardControl.DAY, 1);
                    StoredDate.Set(s, DailyRewardControl.LAST_LOGIN, DateTime.Parse(claim, CultureInfo.InvariantCulture));
                    StoredDate.Set(s, GiftControl.SHOW_DATE, DateTime.Parse(claim, CultureInfo.InvariantCulture));
                    StoredDate.Set(s, "L_END_TIME", DateTime.Parse(claim, CultureInfo.InvariantCulture));
                });
                var run = game.Play(dir, ["--clock", clock, "--frames", "240"]);
                var log = File.Exists(Path.Combine(dir, "trusswork.log")) ? File.ReadAllText(Path.Combine(dir, "trusswork.log")) : "";
                if (run.Exit != 0 || log.Contains("stopped on an error", StringComparison.Ordinal) || log.Contains(" failed: ", StringComparison.Ordinal))
                    failures.Add($"the real program with its clock at {clock} ended with status {run.Exit}: {run.Errors.Trim().Split('\n').LastOrDefault()}");
                else
                    Console.WriteLine($"   the real program with its clock at {clock}: a gift, a day and a league period due, and it ran and closed (status 0)");
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        }
    }
}
