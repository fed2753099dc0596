/*
 * Runs LevelCheck over the content folder beside the test binaries and asserts on the results. The
 * theories list level ids from the files, then look up each id in one result set shared by the
 * class, so a level is not played again for each assertion. Further tests cover the curve and the
 * text and JSON output made from those results. Only the test of broken rules makes its own run,
 * on an edited copy of the content.
 */
using Trusswork.Game.Content;
using Trusswork.Game.Tests.Content;
using Trusswork.Game.Tools;

namespace Trusswork.Game.Tests.Tools;

/// <summary>Every shipped level played headless, as <c>trusswork check-levels</c> does.</summary>
public sealed class LevelCheckTests
{
    /// <summary>
    /// The run starts when a test first reads Value, and later readers get the same list. Lazy also
    /// keeps an exception from its factory, so if RunAll throws, every test that reads the results
    /// fails with that same error.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelCheckResult>> results = new(() =>
        new LevelCheck(Content).RunAll());

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    // The ids come from the files alone, so listing the cases plays nothing.
    public static TheoryData<string> LevelIds()
    {
        var set = LevelLoader.LoadAll(Content);
        var data = new TheoryData<string>();
        // The id must be spelled as in LevelCheckResult.Id, or the lookup finds nothing: level 3
        // becomes "main/03".
        foreach (var l in set.Main)
            data.Add($"main/{l.Number:00}");
        foreach (var l in set.Famous)
            data.Add($"famous/{l.Number:00}");
        return data;
    }

    /// <summary>
    /// Battle levels are listed apart from LevelIds, because the building theories assert on
    /// solutions, spending and fall versions, while a duel is judged on its Duel result.
    /// </summary>
    public static TheoryData<string> DuelIds()
    {
        var data = new TheoryData<string>();
        foreach (var l in LevelLoader.LoadAll(Content).Battle)
            data.Add($"battle/{l.Number:00}");
        return data;
    }

    /// <summary>
    /// Single throws on a missing or doubled id, so a level that is listed but was not checked
    /// fails its test instead of being skipped.
    /// </summary>
    private static LevelCheckResult Result(string id) => results.Value.Single(r => r.Id == id);

    [Theory]
    [MemberData(nameof(DuelIds))]
    public void A_duel_level_stands_untouched_and_one_first_deletion_brings_it_down_while_another_does_not(string id)
    {
        var duel = Result(id).Duel;
        Assert.NotNull(duel);
        Assert.True(duel.Stands, $"{id}: the untouched structure does not stand");
        Assert.True(duel.Falls, $"{id}: no first deletion brings it down");
        Assert.True(duel.Holds, $"{id}: every first deletion tried brings it down");
        // One deletion cannot both bring the structure down and leave it standing, so the two
        // examples must differ.
        Assert.NotEqual(duel.Fatal, duel.Safe);
        Assert.True(Result(id).Passed);
    }

    [Fact]
    public void The_duel_has_at_least_five_levels_of_its_own()
    {
        Assert.True(DuelIds().Count >= 5, $"{DuelIds().Count} duel levels");
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void The_full_solution_completes_the_level_without_breaking_a_beam(string id)
    {
        var r = Result(id);
        Assert.True(r.SolutionCompletes, $"{id}: the solution does not complete it");
        Assert.DoesNotContain(r.PeakLoads, l => l.Broke);
        // SteadyLoad is a fraction of the break force: 0.45 prints as 45%.
        Assert.True(r.WithinMargin, $"{id}: the solution carries {r.SteadyLoad:0%} of a break force at rest");
        Assert.InRange(r.TimeToComplete!.Value, 2.9f, 6.1f);
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void A_level_without_player_beams_fails_unless_it_is_a_bonus_level(string id)
    {
        var r = Result(id);
        // A bonus level passes here whatever its bare structure does; the coin shower test checks
        // how that run ends.
        Assert.True(r.Bonus || r.EmptyFails, $"{id}: the bare level completes");
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void The_fall_version_stands_and_comes_down_within_its_deletion_budget(string id)
    {
        var r = Result(id);
        // A missing fall version is accepted only for a bonus level, and the return then skips the
        // assertions that need one.
        if (r.Fall is not { } fall)
        {
            Assert.True(r.Bonus, $"{id} has no fall version but is not a bonus level");
            return;
        }
        Assert.True(fall.Stands, $"{id}: the fall version does not stand");
        Assert.True(fall.Falls, $"{id}: the fall version does not come down with {fall.DeleteCount} deletion(s)");
        // The lower bound demands at least one deletion, so a structure that falls by itself does
        // not count. With a budget of 1, exactly one deletion must be listed.
        Assert.InRange(fall.Deleted.Count, 1, fall.DeleteCount);
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void A_level_keeps_every_rule_levels_keep(string id)
    {
        var r = Result(id);
        Assert.True(r.Passed, $"{id}: {string.Join("; ", r.Faults)}");
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void The_solution_spends_no_more_than_the_second_star_allows(string id)
    {
        var spending = Result(id).Spending;
        Assert.NotNull(spending);
        // Both ends are inclusive: a cost of 50 against a second-star cost of 50 passes, while a
        // solution that costs nothing fails.
        Assert.InRange(spending.Cost, 1, spending.Star2Cost);
        Assert.True(spending.KeepsStar2 || Result(id).Bonus);
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void Where_a_level_teaches_an_idea_every_design_without_it_fails(string id)
    {
        var r = Result(id);
        // A level that names no idea has nothing to prove here and passes at once.
        if (r.Teaches == null)
            return;
        var teaching = r.WrongDesigns.Where(d => d.Teaching).ToList();
        // Assert.All passes on an empty list, so a level that names an idea must first show at
        // least one teaching design.
        Assert.NotEmpty(teaching);
        Assert.All(teaching, d => Assert.True(d.Fails, $"{id} teaches {r.Teaches}, but '{d.Name}' {d.Outcome}"));
    }

    [Fact]
    public void A_coin_shower_rains_on_its_structure_and_ends_with_or_without_one()
    {
        var showers = results.Value.Where(r => r.Bonus).ToList();
        // Guards the Assert.All below, which would pass without checking anything if no bonus
        // level existed.
        Assert.NotEmpty(showers);
        Assert.All(showers, r =>
        {
            Assert.True(r.CoinsFallen > 0 && r.SolutionCompletes, $"{r.Id}: no shower on the solution");
            Assert.True(r.EmptyEnds && r.EmptyCoinsFallen > 0, $"{r.Id}: no shower that ends on the bare level");
            Assert.Empty(r.WrongDesigns);
        });
    }

    [Fact]
    public void A_level_that_breaks_a_rule_fails_the_check_and_says_which()
    {
        // Each edit breaks one rule in one level. Replace leaves the text unchanged when its
        // pattern is missing, so rewording these level files makes the level pass the check and
        // this test fail.
        using var content = new ContentCopy();
        // Level 9's iron posts are not needed: the same truss in wood holds the crate.
        content.Edit("levels/main/09.json", t => t.Replace("\"name\": \"Long haul\",", "\"name\": \"Long haul\", \"teaches\": \"iron\",", StringComparison.Ordinal));
        // The solution spends 450, so a second-star cost of 400 puts it 50 over.
        content.Edit("levels/main/03.json", t => t.Replace("\"star_2_cost\": 450", "\"star_2_cost\": 400", StringComparison.Ordinal));
        // Ten times the load breaks the fall version's beams before anyone deletes one.
        content.Edit("levels/main/02.json", t => t.Replace("\"deleteCount\": 1", "\"deleteCount\": 1, \"fallModeMassOffset\": 500", StringComparison.Ordinal));

        var broken = new LevelCheck(content.Dir).RunAll(only: ["main/02", "main/03", "main/09"]);

        // The order matters as well as the ids, since the assertions below pick each level's
        // faults by index.
        Assert.Equal(["main/02", "main/03", "main/09"], broken.Select(r => r.Id));
        Assert.All(broken, r => Assert.False(r.Passed));
        Assert.Contains("the fall version does not stand before a deletion", broken[0].Faults);
        Assert.Contains("the solution spends 450, above the second star's 400", broken[1].Faults);
        Assert.Contains("it teaches 'iron', but 'in wood' completes", broken[2].Faults);
        var writer = new StringWriter();
        LevelCheck.Write(broken[2], writer, json: false);
        Assert.StartsWith("FAIL main/09", writer.ToString(), StringComparison.Ordinal);
        Assert.Contains("! it teaches 'iron', but 'in wood' completes", writer.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_curve_lists_every_building_level_in_play_order_with_its_margins()
    {
        var curve = LevelCheck.Curve(results.Value);
        // Duels are left out, and the order of the results is kept, because the curve is compared
        // with this list position by position.
        var building = results.Value.Where(r => r.Duel == null).ToList();

        Assert.Equal(building.Select(r => r.Id), curve.Select(c => c.Id));
        foreach (var (c, r) in curve.Zip(building))
        {
            // The margin is the unspent part of the budget: cost 50 of 250 leaves 200 / 250 = 0.8.
            // The cast applies to the difference, so the division is not done in integers.
            Assert.Equal((float)(r.Spending!.Budget - r.Spending.Cost) / r.Spending.Budget, c.SpendingMargin, 4);
            Assert.Equal(1f - r.SteadyLoad, c.ForceMargin, 4);
            Assert.Equal((r.WrongDefeated, r.WrongDesigns.Count), (c.WrongDefeated, c.WrongTried));
        }
        var writer = new StringWriter();
        LevelCheck.WriteSummary(results.Value, writer);
        // Keeps only the rows that open with a level id; other lines of the summary are ignored.
        var rows = writer.ToString().Split('\n').Where(l => l.StartsWith("main/", StringComparison.Ordinal) || l.StartsWith("famous/", StringComparison.Ordinal)).ToList();
        Assert.Equal(curve.Select(c => c.Id), rows.Select(l => l.Split(' ')[0]));
    }

    [Fact]
    public void The_shipped_curve_rises_from_the_first_ten_levels_to_the_last()
    {
        var stretches = LevelCheck.Stretches(LevelCheck.Curve(results.Value));
        Assert.True(stretches.Count >= 2, "fewer than two stretches of ten main levels");
        // Compares only the two ends, so a stretch between them may be easier or harder without
        // failing the test.
        var (first, last) = (stretches[0], stretches[^1]);

        // A smaller margin means a tighter level, so a rising curve shows as falling margins;
        // equal margins fail.
        Assert.True(last.SpendingMargin < first.SpendingMargin, $"slack {first.SpendingMargin:0%} at the start, {last.SpendingMargin:0%} at the end");
        Assert.True(last.ForceMargin < first.ForceMargin, $"spare {first.ForceMargin:0%} at the start, {last.ForceMargin:0%} at the end");
        var writer = new StringWriter();
        LevelCheck.WriteSummary(results.Value, writer);
        Assert.Contains($"{stretches[^1].First}-{stretches[^1].Last}", writer.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Main_levels_come_in_blocks_of_five_with_bonus_levels_at_five_and_ten()
    {
        var main = results.Value.Where(r => r.Id.StartsWith("main/", StringComparison.Ordinal)).ToList();
        Assert.True(main.Count >= 10 && main.Count % 5 == 0, $"{main.Count} main levels");
        // Goes by position in the list: indexes 4 and 9 are the fifth and tenth levels. Comparing
        // whole lists also fails a bonus level at any other place.
        Assert.Equal(main.Where((_, i) => (i + 1) % 5 == 0).Select(r => r.Id), main.Where(r => r.Bonus).Select(r => r.Id));
        Assert.Contains(results.Value, r => r.Id.StartsWith("famous/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_json_line_of_a_level_carries_its_id_outcome_and_peak_loads()
    {
        var writer = new StringWriter();
        LevelCheck.Write(Result("main/01"), writer, json: true);
        var line = writer.ToString().Trim();
        // Trim has removed the line end, so a newline still found here would mean the object spans
        // several lines.
        Assert.DoesNotContain('\n', line);
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        var root = doc.RootElement;
        Assert.Equal("main/01", root.GetProperty("id").GetString());
        Assert.True(root.GetProperty("solutionCompletes").GetBoolean());
        Assert.True(root.GetProperty("emptyFails").GetBoolean());
        Assert.True(root.GetProperty("timeToComplete").GetSingle() > 0);
        var load = root.GetProperty("peakLoads")[0];
        Assert.InRange(load.GetProperty("fraction").GetSingle(), 0.01f, 0.99f);
        // The force at rest beside the peak: the same reading, and with fair breaking no jolt above it.
        var steady = load.GetProperty("steady").GetSingle();
        // For a peak fraction of 0.50, the force at rest must lie between 0.45 and 0.50.
        Assert.InRange(steady, 0.9f * load.GetProperty("fraction").GetSingle(), load.GetProperty("fraction").GetSingle());
        Assert.InRange(root.GetProperty("steadyLoad").GetSingle(), 0.01f, LevelCheck.MAX_STEADY_LOAD);
        var spending = root.GetProperty("spending");
        // These numbers belong to main/01 itself, so changing that level's solution or costs means
        // changing them here.
        Assert.Equal((50, 50, 250), (spending.GetProperty("cost").GetInt32(), spending.GetProperty("star2Cost").GetInt32(), spending.GetProperty("budget").GetInt32()));
        Assert.Equal(0, root.GetProperty("faults").GetArrayLength());
    }

    [Fact]
    public void The_json_line_of_a_level_lists_its_wrong_designs_and_the_summary_line_carries_the_curve()
    {
        var writer = new StringWriter();
        LevelCheck.Write(Result("main/03"), writer, json: true);
        using var doc = System.Text.Json.JsonDocument.Parse(writer.ToString());
        var designs = doc.RootElement.GetProperty("wrongDesigns");
        // Exactly one design may carry this name; none or two make Single throw.
        var noDiagonals = designs.EnumerateArray().Single(d => d.GetProperty("name").GetString() == LevelIdeas.NO_DIAGONALS);
        Assert.Equal("fails", noDiagonals.GetProperty("outcome").GetString());
        Assert.True(noDiagonals.GetProperty("teaching").GetBoolean());
        Assert.Contains("N1-L1:W", noDiagonals.GetProperty("beams").EnumerateArray().Select(b => b.GetString()));

        // A fresh writer is needed because the old one still holds the level's line, and Parse
        // accepts a single JSON document.
        writer = new StringWriter();
        LevelCheck.WriteSummaryJson(results.Value, writer);
        using var summary = System.Text.Json.JsonDocument.Parse(writer.ToString());
        var curve = summary.RootElement.GetProperty("summary").GetProperty("curve");
        Assert.Equal(LevelCheck.Curve(results.Value).Count, curve.GetArrayLength());
        Assert.Equal("main/01", curve[0].GetProperty("id").GetString());
        Assert.InRange(curve[0].GetProperty("spendingMargin").GetSingle(), 0f, 1f);
    }

    [Fact]
    public void The_text_line_of_a_level_shows_its_load_at_rest_beside_its_peak()
    {
        var writer = new StringWriter();
        LevelCheck.Write(Result("main/03"), writer, json: false);
        var r = Result("main/03");

        // The width of 4 pads the percentage, so 45% is sought with an extra space before it; this
        // must match the padding that Write uses.
        Assert.Contains($"load at rest {r.SteadyLoad,4:0%}", writer.ToString(), StringComparison.Ordinal);
        Assert.Contains($"peak {r.PeakLoad,4:0%}", writer.ToString(), StringComparison.Ordinal);
    }
}
