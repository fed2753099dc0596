/*
 * Checks the shipped content without running the physics. The level set is loaded once and shared;
 * facts look at the set as a whole, while theories receive a level's source string from Levels()
 * and look the definition up again through Level(). The statics checks build a TrussStatics for
 * one level, solve a chosen list of members under a load mass, and compare each hinge force with
 * the break force of that beam's template. The loading checks damage a ContentCopy instead, and
 * expect LoadAll to throw one LevelFileException that carries the named faults.
 */
using System.Numerics;
using Trusswork.Game.Content;
using Trusswork.Game.Tests.Structure;
using Trusswork.Game.Tools;
using Xunit.Abstractions;

namespace Trusswork.Game.Tests.Content;

/// <summary>
/// The levels the game ships, checked on paper: they load, they follow the progression's rules, their
/// geometry suits the physics, and, as a static truss, the authored solution carries the load while the
/// bare level does not. The headless run of each level belongs to the level check once the structure runs.
/// </summary>
public sealed class ShippedLevelTests(ITestOutputHelper output)
{
    // Longer beams make fewer, stiffer-looking bays but a floppier solver chain; the levels keep to this.
    private const float MaxDesignBeamLength = 2.5f;
    /// <summary>
    /// Compared with the anchor span divided by the mean horizontal beam extent, so it is a ratio
    /// and not a count of drawn beams.
    /// </summary>
    private const int MaxBays = 10;

    // Six sections of ten in the level selection.
    private const int FullProgression = 60;

    // A solution keeps a fifth of its strength to spare at rest, as the level check demands of it in the physics.
    private const double DynamicFactor = 1 / LevelCheck.MAX_STEADY_LOAD;

    private static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Loaded on first use and then shared by the tests. Lazy keeps an exception from its factory
    /// as well, so one broken content file fails each test that reads Set with the same error.
    /// </summary>
    private static readonly Lazy<LevelSet> Set = new(() => LevelLoader.LoadAll(ContentDir));

    /// <summary>
    /// Passes source strings rather than definitions, so each case has a short readable name. Duel
    /// levels (Battle) are not included, so the theories below do not cover them.
    /// </summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var l in Set.Value.Main.Concat(Set.Value.Famous))
            data.Add(l.Source);
        return data;
    }

    /// <summary>
    /// Single throws when no level or more than one level has the source, so a source must be
    /// unique across the main and famous lists.
    /// </summary>
    private static LevelDefinition Level(string source) =>
        Set.Value.Main.Concat(Set.Value.Famous).Single(l => l.Source == source);

    [Fact]
    public void Every_shipped_level_loads_and_the_main_list_suits_the_progression()
    {
        var set = Set.Value;

        // Comparing with 1, 2, 3 and so on checks three things at once: no gap, no repeat, and a
        // list sorted by number.
        Assert.Equal(Enumerable.Range(1, set.Main.Count), set.Main.Select(l => l.Number));
        Assert.True(set.Main.Count >= 10 && set.Main.Count % 5 == 0, $"{set.Main.Count} main levels");
        // Exactly the multiples of five are bonus levels: ten main levels give 5 and 10, and a
        // bonus at 7 or a plain level 10 would fail.
        Assert.Equal(Enumerable.Range(1, set.Main.Count / 5).Select(i => 5 * i), set.Main.Where(l => l.IsBonus).Select(l => l.Number));
        Assert.NotEmpty(set.Famous);
        Assert.DoesNotContain(set.Famous, l => l.IsBonus);
    }

    [Fact]
    public void Difficulty_rises_over_the_main_levels_and_no_two_levels_are_the_same()
    {
        // Bonus levels are left out, so the difficulty of one may break the rising order without
        // failing here.
        var building = Set.Value.Main.Where(l => !l.IsBonus).ToList();
        // Neighbours may be equally hard; only a step down fails.
        for (var i = 1; i < building.Count; i++)
            Assert.True(building[i].Difficult >= building[i - 1].Difficult, $"{building[i].Source} is easier than the one before");
        Assert.Equal(LevelDifficult.EASY, building[0].Difficult);
        // The list grows a section at a time; once it holds the last section, it ends on hard levels.
        if (Set.Value.Main.Count >= FullProgression)
            Assert.Equal(LevelDifficult.HARD, building[^1].Difficult);

        // The key holds each point's position and flags, in list order, and the shape of the first
        // object. Levels that differ only in name, cost or beams therefore count as the same.
        var shapes = Set.Value.Main.Concat(Set.Value.Famous)
            .Select(l => string.Join(";", l.Points.Select(p => $"{p.Position}{p.IsBase}{p.IsDrawable}")) + l.Objects[0].Shape)
            .ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }

    [Fact]
    public void Every_main_level_names_its_backdrop_and_the_progression_meets_each_backdrop_in_turn()
    {
        var main = Set.Value.Main;

        Assert.All(main, l => Assert.NotNull(l.Env));
        // Distinct keeps the order of first appearance, so the main levels must introduce the
        // backdrops in the order of Keys and use each one. A backdrop may return later without
        // failing.
        Assert.Equal(LevelEnvironments.Keys, main.Select(l => l.Env!).Distinct());
        // The line above already ties the main levels to known keys; the famous and duel levels
        // may use backdrops in any order, but only known ones.
        Assert.All(Set.Value.Famous.Concat(Set.Value.Battle), l => Assert.True(l.Env != null && LevelEnvironments.IsKnown(l.Env)));
    }

    [Fact]
    public void Wood_is_cheapest_and_weakest_and_super_the_strongest()
    {
        // The comparisons are strict, so two materials with equal strength or equal price fail.
        var t = Set.Value.Templates;

        Assert.True(t["WOOD"].BreakForce < t["IRON"].BreakForce && t["IRON"].BreakForce < t["SUPER"].BreakForce);
        Assert.True(t["WOOD"].CostValuePer1unit < t["IRON"].CostValuePer1unit && t["IRON"].CostValuePer1unit < t["SUPER"].CostValuePer1unit);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_shipped_level_has_beams_of_buildable_length_spans_within_ten_bays_and_heavy_enough(string source)
    {
        var level = Level(source);
        var templates = Set.Value.Templates;
        // Each entry pairs a start point with a beam that knows its end only by id, which is why
        // the end goes through FindPoint below.
        var beams = level.LevelBeams.Concat(level.HintBeams).ToList();

        Assert.NotEmpty(level.HintBeams);
        foreach (var (from, beam) in beams)
        {
            var length = Vector3.Distance(from.Position, level.FindPoint(beam.To)!.Position);
            Assert.InRange(length, LevelLoader.MinBeamLength, MaxDesignBeamLength);
        }
        // The levels are built in the plane Z = 0, which is why spans and bays below are measured
        // along X alone.
        Assert.All(level.Points, p => Assert.Equal(0, p.Position.Z));

        // Only base points that are not attached to a base object count towards the span. A level
        // without any would make Max throw rather than fail an assertion.
        var anchors = level.Points.Where(p => p.IsBase && p.BaseObj == null).Select(p => p.Position.X).ToList();
        // Averages the horizontal extent of the beams. One of 0.2 m or less is nearly upright and
        // counts as 1 m, so that posts do not shrink the mean: extents of 2, 2 and 0 m give 5/3 m,
        // and a 10 m span is then 6 bays.
        var meanLength = beams.Average(b => Math.Abs(b.From.Position.X - level.FindPoint(b.Beam.To)!.Position.X) is var dx and > 0.2f ? dx : 1f);
        Assert.True((anchors.Max() - anchors.Min()) / meanLength <= MaxBays, $"span of {anchors.Max() - anchors.Min()} m in bays of {meanLength} m");

        // The solver sees a beam as one body with its end points welded on; it stays stiff under up to fifty times that.
        var heaviestLoad = Math.Max(level.ObjectMass, level.FallObjectMass);
        // A beam's body and its two end points together must reach a fiftieth of the heavier of
        // the two loads: a load of 1000 kg needs beams of at least 20 kg. Every template is
        // checked, since the player may not build with the authored material.
        Assert.All(templates.All, t => Assert.True(t.BodyMass + (2 * t.PointMass) >= heaviestLoad / 50, $"{t.Type} beams too light for {heaviestLoad} kg"));
        Assert.True(level.DeleteCount >= 1);
        // No point may start inside a lose zone.
        Assert.All(level.LoseZones, z => Assert.All(level.Points, p => Assert.False(z.Contains(p.Position))));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Scenery_the_input_cannot_see_through_hides_a_solution_point_only_until_the_camera_moves(string source)
    {
        var level = Level(source);
        var blinds = level.Scenery.Where(sc => sc.BlocksInput).ToList();
        // Only the end points of the hint beams matter here; a point the authored solution leaves
        // alone may stay hidden.
        var used = level.HintBeams.SelectMany(h => new[] { h.From, level.FindPoint(h.Beam.To)! }).Distinct().ToList();

        // The input casts from the camera towards the point and stops a metre short of it.
        bool Hidden(Vector3 camera, PointDefinition p)
        {
            // Subtracting the unit vector ends the ray a metre before the point, so for a point 10
            // m away only the first 9 m are tested, and scenery right at the point does not hide
            // it.
            var toward = Vector3.Normalize(p.Position - camera);
            var end = p.Position - toward;
            return blinds.Any(sc => LevelGeometry.SegmentTouches(camera, end, sc.Shape, sc.Position, sc.Rotation, 0));
        }
        var hidden = used.Where(p => Hidden(level.Camera.Start, p)).ToList();

        if (blinds.Count == 0)
        {
            Assert.Empty(hidden);
            return;
        }
        // Scenery that blocks input must really cover a solution point from the starting camera;
        // otherwise it would have no effect on the solution.
        Assert.NotEmpty(hidden);
        // The camera is tried 4 m to either side. One side is enough for each point, and different
        // points may need different sides.
        var moved = new[] { -4f, 4f }.Select(dx => level.Camera.Start + new Vector3(dx, 0, 0));
        Assert.All(hidden, p => Assert.Contains(moved, c => !Hidden(c, p)));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_authored_solution_carries_the_load_within_the_break_forces(string source)
    {
        var level = Level(source);
        var templates = Set.Value.Templates;
        var statics = new TrussStatics(level, templates);

        var result = statics.Solve([.. statics.LevelBeams, .. statics.HintBeams], level.ObjectMass);

        Report("solution", result);
        Assert.True(result.Holds, $"the solution does not hold: {result.Note}");
        Assert.True(result.Rigid, $"the solution is a mechanism: {result.Note}");
        // The force is scaled up before the comparison: with a steady load limit of 0.8 the factor
        // is 1.25, so a hinge force of 1000 N needs a break force of at least 1250 N.
        foreach (var (beam, force) in result.Forces)
            Assert.True(force * DynamicFactor <= templates[beam.Type].BreakForce, $"{beam.From}-{beam.To} ({beam.Type}) carries {force:0} N");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Without_the_players_beams_the_load_falls_unless_it_is_a_bonus_level(string source)
    {
        var level = Level(source);
        if (level.IsBonus)
            return;
        var templates = Set.Value.Templates;
        var statics = new TrussStatics(level, templates);

        var result = statics.Solve([.. statics.LevelBeams], level.ObjectMass);

        Report("bare", result);
        // The bare level may fail in any of three ways: the load is not held, the truss is a
        // mechanism, or a beam is over its break force. The plain break force is used without
        // DynamicFactor, so a level that would only just stand already counts as solved.
        Assert.False(result.Holds && result.Rigid && result.Forces.All(f => f.HingeForce <= templates[f.Beam.Type].BreakForce),
            "the level is already solved before the player draws anything");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_fall_version_stands_and_comes_down_within_its_deletion_budget(string source)
    {
        var level = Level(source);
        var templates = Set.Value.Templates;
        var statics = new TrussStatics(level, templates);
        var all = statics.LevelBeams.Concat(statics.HintBeams).ToList();

        // Before any deletion each joint has the template's FallModeBreakForceAdd on top of its
        // break force, so a truss may stand here that is overloaded once the bonus is gone.
        var standing = statics.Solve(all, level.FallObjectMass);
        Assert.True(standing.Holds && standing.Forces.All(f => f.HingeForce <= templates[f.Beam.Type].BreakForce + templates[f.Beam.Type].FallModeBreakForceAdd),
            $"the fall version does not stand before any deletion: {standing.Note}");

        // After the first deletion the joints are back to their own break force.
        bool Falls(IEnumerable<TrussStatics.Member> removed)
        {
            var r = statics.Solve([.. all.Except(removed)], level.FallObjectMass);
            // A beam above the steady load share of its own break force already counts as a fall,
            // the same limit the authored solution has to keep.
            return !r.Holds || !r.Rigid || r.Forces.Any(f => f.HingeForce * DynamicFactor > templates[f.Beam.Type].BreakForce);
        }
        var ways = all.Where(b => Falls([b])).Select(b => $"{b.From}-{b.To}").ToList();
        // Pairs are searched only when no single deletion works and the budget allows two. A
        // larger budget is still tried with pairs at most.
        if (ways.Count == 0 && level.DeleteCount >= 2)
        {
            // Skipping past the first beam's index visits each pair once: four beams give six
            // pairs.
            ways = [.. all.SelectMany((a, i) => all.Skip(i + 1).Select(b => (a, b)))
                .Where(p => Falls([p.a, p.b])).Select(p => $"{p.a.From}-{p.a.To} + {p.b.From}-{p.b.To}")];
        }
        output.WriteLine($"fall: {ways.Count} way(s), e.g. {string.Join(", ", ways.Take(4))}");
        Assert.NotEmpty(ways);
    }

    [Fact]
    public void Loading_reports_the_faults_of_every_broken_file_at_once()
    {
        using var content = new ContentCopy();
        // Two files are damaged in different ways, an unknown reference and a wrong value type, so
        // a loader that stops at the first bad file fails one of the assertions below.
        content.Edit("levels/main/02.json", t => t.Replace("\"to\": \"N2\"", "\"to\": \"N9\"", StringComparison.Ordinal));
        content.Edit("levels/main/03.json", t => t.Replace("\"difficult\": \"MEDIUM\"", "\"difficult\": 2", StringComparison.Ordinal));

        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadAll(content.Dir));

        Assert.Contains(e.Faults, f => f.File == "levels/main/02.json" && f.Message.Contains("unknown point id 'N9'", StringComparison.Ordinal));
        Assert.Contains(e.Faults, f => f.File == "levels/main/03.json" && f.Path == "$.difficult");
        // A broken file is not also reported as a gap in the numbering.
        Assert.DoesNotContain(e.Faults, f => f.File == "levels/main");
    }

    [Fact]
    public void Loading_refuses_a_main_list_with_gaps_repeats_or_a_count_off_the_bonus_rhythm_and_an_empty_famous_list()
    {
        using var content = new ContentCopy();
        content.Delete("levels/main/05.json");
        // Level 10 now repeats number 9, and with 05 deleted the count is one short of a multiple
        // of five. One load thus has a repeat, a gap and a wrong count to report.
        content.Edit("levels/main/10.json", t => t.Replace("\"number\": 10", "\"number\": 9", StringComparison.Ordinal).Replace("\"isBonus\": true,", "", StringComparison.Ordinal));
        foreach (var f in Directory.GetFiles(Path.Combine(content.Dir, "levels", "famous")))
            File.Delete(f);

        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadAll(content.Dir));

        // The repeat is reported on the later file and names the one that already holds the
        // number.
        Assert.Contains(e.Faults, f => f.File == "levels/main/10.json" && f.Path == "$.number" && f.Message.Contains("levels/main/09.json", StringComparison.Ordinal));
        Assert.Contains(e.Faults, f => f.File == "levels/main" && f.Message.Contains("missing 5", StringComparison.Ordinal));
        Assert.Contains(e.Faults, f => f.File == "levels/main" && f.Message.Contains("multiple of five", StringComparison.Ordinal));
        Assert.Contains(e.Faults, f => f.File == "levels/famous" && f.Message.Contains("at least one famous level", StringComparison.Ordinal));
    }

    [Fact]
    public void A_gap_up_to_the_last_number_names_the_first_few_missing_numbers_and_counts_the_rest()
    {
        // The last shipped level moved far up: every number from its own on is missing.
        var last = Set.Value.Main.Count;
        using var content = new ContentCopy();
        content.Edit($"levels/main/{last:00}.json", t => t.Replace($"\"number\": {last}", "\"number\": 995", StringComparison.Ordinal));

        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadAll(content.Dir));

        var gap = Assert.Single(e.Faults, f => f.File == "levels/main");
        // The missing numbers run from last to 994, which is 995 - last of them, and five are
        // named. With last = 10 the message ends in "missing 10, 11, 12, 13, 14 and 980 more".
        Assert.EndsWith($"missing {last}, {last + 1}, {last + 2}, {last + 3}, {last + 4} and {995 - last - 5} more", gap.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_content_file_past_its_size_limit_is_refused_unread()
    {
        using var content = new ContentCopy();
        // The padding alone is as long as the limit, so the file is certain to exceed it while
        // staying well-formed JSON.
        content.Edit("levels/main/02.json", t => t.Replace("\"name\":", $"\"padding\": \"{new string(' ', LevelLoader.MaxFileBytes)}\", \"name\":", StringComparison.Ordinal));

        var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadAll(content.Dir));

        // A single fault shows that the content was not parsed, as the unknown padding field is
        // not reported, and that the refused file is not reported as a gap either.
        var fault = Assert.Single(e.Faults);
        Assert.Equal(("levels/main/02.json", "$"), (fault.File, fault.Path));
        Assert.Contains($"at most {LevelLoader.MaxFileBytes}", fault.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes the solver's verdict and the forces, largest first, to the test output, so a failing
    /// level shows which beam carries too much.
    /// </summary>
    private void Report(string what, TrussStatics.Result r)
    {
        output.WriteLine($"{what}: rigid {r.Rigid}, balanced {r.Balanced}, supported {r.LoadsSupported} {r.Note}");
        foreach (var (b, f) in r.Forces.OrderByDescending(x => x.HingeForce))
            output.WriteLine($"  {b.From,-3}-{b.To,-3} {b.Type,-5} {f,7:0} N");
    }
}
