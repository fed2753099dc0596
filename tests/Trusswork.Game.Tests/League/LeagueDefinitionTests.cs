/*
 * Checks that a league definition loads from the shipped content folder, that its curves
 * interpolate between keys, and that faulty text is refused. The shipped case goes through Load;
 * the others build a small JSON text with File and hand it to Parse, so a refused case differs
 * from a sound text in one place.
 */
using Trusswork.Game.Content;
using Trusswork.Game.League;

namespace Trusswork.Game.Tests.League;

public sealed class LeagueDefinitionTests
{
    private const string GOOD_SCORE = "[[0, 0.1], [1, 0.2]]";
    private const string GOOD_SPEED = "[[0, 1], [1, 1]]";

    /// <summary>
    /// Values go in as raw JSON, so strings bring their own quotes, and extra follows the last
    /// field directly, so it must start with a comma.
    /// </summary>
    private static string File(string rows = "30", string score = GOOD_SCORE, string speed = GOOD_SPEED, string colors = "[\"#112233\"]", string extra = "") =>
        $$"""{ "rows": {{rows}}, "scoreCurve": {{score}}, "timeSpeedCurve": {{speed}}, "profileColors": {{colors}} {{extra}} }""";

    [Fact]
    public void The_shipped_league_has_thirty_rows_ten_colours_and_curves_that_rise_with_the_row()
    {
        var league = LeagueDefinition.Load(Path.Combine(AppContext.BaseDirectory, "content"));

        Assert.Equal(30, league.Rows);
        Assert.Equal(10, league.ProfileColors.Count);
        var rates = Enumerable.Range(1, 30).Select(i => league.ScoreCurve.Evaluate(i / 30f)).ToList();
        // Compared with their own sorted copy, so equal neighbours pass and a drop fails.
        Assert.Equal(rates.Order(), rates);
    }

    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-1f, 0.1f)]
    [InlineData(0.5f, 0.15f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(2f, 0.2f)]
    public void A_curve_is_straight_between_its_keys_and_flat_beyond_them(float x, float y)
    {
        // Between keys (0, 0.1) and (1, 0.2), x = 0.25 gives 0.1 + 0.25 * 0.1 = 0.125; -1 and 2
        // take the end values.
        var league = LeagueDefinition.Parse(File(), "test");
        Assert.Equal(y, league.ScoreCurve.Evaluate(x), 5);
    }

    /// <summary>
    /// Null keeps the sound value. A path counts from zero: $.scoreCurve[1][0] is the second key's
    /// x, refused because it repeats the first key's 0.
    /// </summary>
    [Theory]
    [InlineData("0", null, null, null, null, "$.rows")]
    [InlineData("101", null, null, null, null, "$.rows")]
    [InlineData("30", "[[0, 0.1], [0, 0.2]]", null, null, null, "$.scoreCurve[1][0]")]
    [InlineData("30", "[[0, -0.1]]", null, null, null, "$.scoreCurve[0][1]")]
    [InlineData("30", "[]", null, null, null, "$.scoreCurve")]
    [InlineData("30", null, "[[0, 1], [1, 0]]", null, null, "$.timeSpeedCurve[1][1]")]
    [InlineData("30", null, null, "[\"red\"]", null, "$.profileColors[0]")]
    [InlineData("30", null, null, null, ", \"rowz\": 3", "$.rowz")]
    public void A_league_file_at_fault_is_refused_naming_the_field(string rows, string? score, string? speed, string? colors, string? extra, string path)
    {
        var text = File(rows, score ?? GOOD_SCORE, speed ?? GOOD_SPEED, colors ?? "[\"#112233\"]", extra ?? "");

        var e = Assert.Throws<LevelFileException>(() => LeagueDefinition.Parse(text, "league.json"));

        Assert.Contains(e.Faults, f => f.Path == path && f.File == "league.json");
    }
}
