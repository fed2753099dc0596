using System.Numerics;
using Trusswork.Game.League;

namespace Trusswork.Game.Tests.League;

/// <summary>
/// The shipped score curve against a player who completes about ten levels a day, over many generated boards
/// ranked by the league's own rules, in the first period the board shows and in later ones.
/// </summary>
public sealed class LeagueBalanceTests
{
    private const int BOARDS = 4000;
    private const double LEVELS_A_DAY = 10;

    // How many stars a completed level brings (one, plus one for each budget star kept), and how often.
    private static readonly (int Stars, double Share)[] StarsPerLevel = [(1, 0.2), (2, 0.4), (3, 0.4)];

    private static readonly LeagueDefinition Shipped = LeagueDefinition.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// One period: it starts when the last one was settled, at the player's first visit after 15 o'clock; the player
    /// plays ten levels a day through it, from <paramref name="levelAtStart"/> on; it is settled at the first visit
    /// after its end, up to four hours late. Returns whether the player finished in the top 15.
    /// </summary>
    private static bool PlayPeriod(Random random, int levelAtStart)
    {
        var start = new DateTime(2026, 6, 1, 15, 0, 0, DateTimeKind.Local).AddMinutes(random.Next(9 * 60));
        var end = start.AddHours(LeaderBoardControl.PERIOD_END_HOUR - start.Hour);
        var settled = end.AddMinutes(random.Next(4 * 60));

        var levels = Poisson(random, LEVELS_A_DAY * (end - start).TotalHours / 24);
        var stars = Enumerable.Range(0, levels).Sum(_ => DrawStars(random));
        var level = levelAtStart + levels;

        var hours = LeaderBoardControl.CountedHours(start, settled);
        var gained = LeaderBoardControl.LevelsGained(levelAtStart, level);
        var opponents = Enumerable.Range(0, Shipped.Rows).Select(i =>
        {
            var multi = (float)random.NextDouble() * LeaderBoardControl.MAX_LEVEL_MULTI;
            var index = (i + 1f) / Shipped.Rows;
            return new LBRank($"o{i}", index, Vector4.One, multi)
            {
                realStar = LeaderBoardControl.OpponentStars(Shipped.ScoreCurve, index, hours, gained, multi),
            };
        }).ToList();
        var place = LeaderBoardControl.Rank(opponents, new LBRank { realStar = stars });
        return place < LeaderBoardControl.PROMOTION_PLACES;
    }

    private static int DrawStars(Random random)
    {
        var r = random.NextDouble();
        foreach (var (stars, share) in StarsPerLevel)
        {
            if (r < share)
                return stars;
            r -= share;
        }
        return StarsPerLevel[^1].Stars;
    }

    private static int Poisson(Random random, double mean)
    {
        var limit = Math.Exp(-mean);
        var k = 0;
        for (var p = random.NextDouble(); p > limit; p *= random.NextDouble())
            k++;
        return k;
    }

    [Theory]
    // The period met at level 6, where the board first shows, and periods a day, two days and four days of play later.
    [InlineData(LeaderBoardControl.SHOW_FROM_LEVEL)]
    [InlineData(16)]
    [InlineData(26)]
    [InlineData(46)]
    public void A_player_of_ten_levels_a_day_finishes_in_the_top_15_about_half_the_time_in_every_period(int levelAtStart)
    {
        var random = new Random(20260601);

        var share = Enumerable.Range(0, BOARDS).Count(_ => PlayPeriod(random, levelAtStart)) / (double)BOARDS;

        Assert.InRange(share, 0.4, 0.6);
    }

    [Fact]
    public void The_higher_rows_of_the_board_gather_stars_faster()
    {
        var rates = Enumerable.Range(1, Shipped.Rows).Select(i => Shipped.ScoreCurve.Evaluate((float)i / Shipped.Rows)).ToList();

        Assert.Equal(rates.Order(), rates);
        Assert.True(rates[^1] > rates[0]);
    }
}
