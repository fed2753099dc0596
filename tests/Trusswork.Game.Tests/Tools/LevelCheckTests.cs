using Trusswork.Game.Content;
using Trusswork.Game.Tools;

namespace Trusswork.Game.Tests.Tools;

/// <summary>Every shipped level played headless, as <c>trusswork check-levels</c> does.</summary>
public sealed class LevelCheckTests
{
    private static readonly Lazy<IReadOnlyList<LevelCheckResult>> results = new(() =>
        new LevelCheck(Content).RunAll());

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    // The ids come from the files alone, so listing the cases plays nothing.
    public static TheoryData<string> LevelIds()
    {
        var set = LevelLoader.LoadAll(Content);
        var data = new TheoryData<string>();
        foreach (var l in set.Main)
            data.Add($"main/{l.Number:00}");
        foreach (var l in set.Famous)
            data.Add($"famous/{l.Number:00}");
        return data;
    }

    public static TheoryData<string> DuelIds()
    {
        var data = new TheoryData<string>();
        foreach (var l in LevelLoader.LoadAll(Content).Battle)
            data.Add($"battle/{l.Number:00}");
        return data;
    }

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
        Assert.True(r.WithinMargin, $"{id}: the solution carries {r.SteadyLoad:0%} of a break force at rest");
        Assert.InRange(r.TimeToComplete!.Value, 2.9f, 6.1f);
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void A_level_without_player_beams_fails_unless_it_is_a_bonus_level(string id)
    {
        var r = Result(id);
        Assert.True(r.Bonus || r.EmptyFails, $"{id}: the bare level completes");
    }

    [Theory]
    [MemberData(nameof(LevelIds))]
    public void The_fall_version_stands_and_comes_down_within_its_deletion_budget(string id)
    {
        var r = Result(id);
        if (r.Fall is not { } fall)
        {
            Assert.True(r.Bonus, $"{id} has no fall version but is not a bonus level");
            return;
        }
        Assert.True(fall.Stands, $"{id}: the fall version does not stand");
        Assert.True(fall.Falls, $"{id}: the fall version does not come down with {fall.DeleteCount} deletion(s)");
        Assert.InRange(fall.Deleted.Count, 1, fall.DeleteCount);
    }

    [Fact]
    public void Main_levels_come_in_blocks_of_five_with_bonus_levels_at_five_and_ten()
    {
        var main = results.Value.Where(r => r.Id.StartsWith("main/", StringComparison.Ordinal)).ToList();
        Assert.True(main.Count >= 10 && main.Count % 5 == 0, $"{main.Count} main levels");
        Assert.Equal(main.Where((_, i) => (i + 1) % 5 == 0).Select(r => r.Id), main.Where(r => r.Bonus).Select(r => r.Id));
        Assert.Contains(results.Value, r => r.Id.StartsWith("famous/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_json_line_of_a_level_carries_its_id_outcome_and_peak_loads()
    {
        var writer = new StringWriter();
        LevelCheck.Write(Result("main/01"), writer, json: true);
        var line = writer.ToString().Trim();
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
        Assert.InRange(steady, 0.9f * load.GetProperty("fraction").GetSingle(), load.GetProperty("fraction").GetSingle());
        Assert.InRange(root.GetProperty("steadyLoad").GetSingle(), 0.01f, LevelCheck.MAX_STEADY_LOAD);
    }

    [Fact]
    public void The_text_line_of_a_level_shows_its_load_at_rest_beside_its_peak()
    {
        var writer = new StringWriter();
        LevelCheck.Write(Result("main/03"), writer, json: false);
        var r = Result("main/03");

        Assert.Contains($"load at rest {r.SteadyLoad,4:0%}", writer.ToString(), StringComparison.Ordinal);
        Assert.Contains($"peak {r.PeakLoad,4:0%}", writer.ToString(), StringComparison.Ordinal);
    }
}
