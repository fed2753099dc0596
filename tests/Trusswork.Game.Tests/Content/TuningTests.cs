/*
 * Reads the shipped tuning file and holds its numbers against the level content, then checks how
 * bad input is refused. The refusal cases edit the shipped text in memory and pass it to
 * Tuning.Parse, so the file on disk stays unchanged.
 */
using Trusswork.Game.Content;

namespace Trusswork.Game.Tests.Content;

/// <summary>The designer's numbers file: read once, every field named in its faults, the shipped one sound.</summary>
public sealed class TuningTests
{
    private static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    private static string Shipped => File.ReadAllText(Path.Combine(ContentDirectory, Tuning.FILE));

    [Fact]
    public void The_shipped_numbers_read_and_the_budget_extension_lets_at_least_one_more_beam_of_any_kind_in()
    {
        var tuning = Tuning.Load(ContentDirectory);
        var levels = LevelLoader.LoadAll(ContentDirectory);

        var cheapest = levels.Templates.All.Min(t => t.CostValuePer1unit);
        // The extension must cover one unit of the cheapest material: an extension of 50 with a
        // cheapest price of 60 would fail.
        Assert.True(tuning.BudgetExtension.Amount >= cheapest, $"the extension adds {tuning.BudgetExtension.Amount}, less than the cheapest beam's {cheapest}");
        // Every budget is a multiple of ten, like every beam's price: what an extension adds stays usable.
        Assert.All(levels.Main, l => Assert.Equal(0, l.TotalCost % 10));
        Assert.True(tuning.Fall.ReplayReward < tuning.Fall.FirstReward);
        Assert.True(tuning.Shop.FreeCoinsCooldown > 0);
        // One amount for each of the three difficulties.
        Assert.Equal(3, tuning.LevelComplete.MainByDifficulty.Count);
    }

    // A field of the shipped file changed, and the fault the whole file is refused with.
    [Theory]
    [InlineData("\"replayReward\": 10", "\"replayReward\": 10, \"replayRewards\": 1", "$.fall.replayRewards: unknown field")]
    [InlineData("\"amount\": 50", "\"amount\": 0", "$.budgetExtension.amount: expected 1 to")]
    [InlineData("\"freeCoinsCooldown\": 600", "\"freeCoinsCooldown\": -5", "$.shop.freeCoinsCooldown: expected 0 to")]
    [InlineData("\"mainByDifficulty\": [5, 10, 15]", "\"mainByDifficulty\": [5, 10]", "$.levelComplete.mainByDifficulty: expected 3 amounts")]
    [InlineData("\"winReward\": 50", "\"winReward\": \"50\"", "$.duel.winReward: expected a whole number")]
    [InlineData("\"price\": 50", "\"cost\": 50", "$.budgetExtension.price: required field is missing")]
    public void A_bad_field_is_refused_by_file_and_path(string shipped, string changed, string fault)
    {
        // Guards the case itself: if the shipped text no longer held this fragment, Replace would
        // change nothing and the missing exception would point at the wrong cause.
        Assert.Contains(shipped, Shipped);

        var e = Assert.Throws<LevelFileException>(() => Tuning.Parse(Shipped.Replace(shipped, changed, StringComparison.Ordinal), Tuning.FILE));

        // Only the start of the fault is compared, so the upper limit after "expected 1 to" can
        // change without touching the cases. Other faults may stand beside the expected one.
        Assert.Contains(e.Faults, f => f.ToString().StartsWith($"{Tuning.FILE}: {fault}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_refused_by_name()
    {
        // A fresh empty directory, so the tuning file is certain to be missing.
        var dir = Directory.CreateTempSubdirectory("trusswork-tuning-").FullName;
        try
        {
            var e = Assert.Throws<LevelFileException>(() => Tuning.Load(dir));
            Assert.Contains(e.Faults, f => f.File == Tuning.FILE);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
