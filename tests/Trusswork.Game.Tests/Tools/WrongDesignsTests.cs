using System.Text.Json.Nodes;
using Trusswork.Game.Content;
using Trusswork.Game.Tools;

namespace Trusswork.Game.Tests.Tools;

/// <summary>The simple wrong designs made from a level's own data, before any of them is played.</summary>
public sealed class WrongDesignsTests
{
    private static readonly LevelSet Shipped = LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));

    private static LevelDefinition MainLevel(int number) => Shipped.Main[number - 1];

    private static IReadOnlyList<WrongDesign> Designs(LevelDefinition level) => WrongDesigns.For(level, Shipped.Templates);

    private static string[] Beams(IReadOnlyList<WrongDesign> designs, string name) =>
        [.. designs.Single(d => d.Name == name).Beams.Select(b => b.ToString())];

    [Fact]
    public void A_truss_without_its_diagonals_keeps_its_verticals_and_each_side_alone_loses_the_other_ends_web()
    {
        var designs = Designs(MainLevel(3));

        Assert.Equal(["N1-L1:W", "N2-L2:W", "N3-L3:W", "N4-L4:W", "N5-L5:W"], Beams(designs, "no diagonals"));
        // The chords are level beams tied to both banks; a side's supports are its anchors and the points next to them.
        Assert.DoesNotContain(Beams(designs, "one support (left)"), b => b.Contains("N5", StringComparison.Ordinal) || b.Contains("L5", StringComparison.Ordinal));
        Assert.DoesNotContain(Beams(designs, "one support (right)"), b => b.StartsWith("N1", StringComparison.Ordinal));
        // The level's own chords already join the banks, and the solution is all wood: nothing to make of either.
        Assert.DoesNotContain(designs, d => d.Kind is LevelIdeas.STRAIGHT or LevelIdeas.IN_WOOD or LevelIdeas.NO_SUPER);
    }

    [Fact]
    public void The_straight_design_counts_a_body_its_points_ride_on_as_joined_and_lays_the_fewest_beams()
    {
        var designs = Designs(MainLevel(6));

        // Each side's lower anchor to the container's near corner: two beams, the container between them.
        Assert.Equal(["A-P1:W", "P2-B:W"], Beams(designs, "straight beams"));
    }

    [Fact]
    public void The_solution_in_wood_swaps_iron_and_no_design_repeats_the_solution()
    {
        var level = MainLevel(9);
        var inWood = Designs(level).Single(d => d.Kind == LevelIdeas.IN_WOOD);

        Assert.All(inWood.Beams, b => Assert.Equal("WOOD", b.Type));
        Assert.Equal(level.Solution.Select(b => (b.From, b.To)), inWood.Beams.Select(b => (b.From, b.To)));
        // A single beam from bank to bank is both the solution and the straight design: no design is made of it.
        Assert.Empty(Designs(MainLevel(1)));
    }

    [Fact]
    public void Straight_beams_that_are_the_solution_in_wood_stay_the_in_wood_design_so_an_iron_level_can_teach_iron()
    {
        // Two iron slings from the towers to the container: the fewest straight wood beams lay the same two in wood.
        var level = MainLevel(14);
        var designs = Designs(level);

        Assert.Equal(["A-P:W", "B-P:W"], Beams(designs, LevelIdeas.IN_WOOD));
        Assert.DoesNotContain(designs, d => d.Kind == LevelIdeas.STRAIGHT);
        Assert.Single(WrongDesigns.Teaching(level, designs));
    }

    [Fact]
    public void Super_beams_go_to_iron_without_super_and_to_wood_in_wood()
    {
        var level = Fixture(r => r["points"]![1]!["hints"]![0]!["type"] = "SUPER");
        var designs = Designs(level);

        Assert.Equal(["B-N:I", "C-M:I"], Beams(designs, LevelIdeas.NO_SUPER));
        Assert.Equal(["B-N:W", "C-M:W"], Beams(designs, LevelIdeas.IN_WOOD));
    }

    [Fact]
    public void The_straight_design_goes_round_scenery_beams_may_not_cross_and_keeps_to_buildable_lengths()
    {
        var open = Designs(Fixture(_ => { }));
        var walled = Designs(Fixture(r => r["scenery"]!.AsArray().Add(new JsonObject
        {
            ["id"] = "wall",
            ["shape"] = new JsonObject { ["box"] = new JsonArray(0.2, 0.4, 1) },
            ["position"] = new JsonArray(1, 0, 0),
            ["blocksBeams"] = true,
            ["solid"] = false,
        })));

        Assert.Equal(["A-M:W", "M-B:W"], Beams(open, LevelIdeas.STRAIGHT));
        Assert.Equal(["A-M:W", "M-N:W", "N-B:W"], Beams(walled, LevelIdeas.STRAIGHT));
        Assert.All(walled.SelectMany(d => d.Beams), b => Assert.InRange(Length(Fixture(_ => { }), b), LevelLoader.MinBeamLength, WrongDesigns.MAX_BEAM_LENGTH));
    }

    [Theory]
    [InlineData("triangle", LevelIdeas.NO_DIAGONALS)]
    [InlineData("support", LevelIdeas.ONE_SUPPORT)]
    [InlineData("iron", LevelIdeas.IN_WOOD)]
    public void The_idea_a_level_teaches_picks_the_designs_that_leave_it_out(string idea, string kind)
    {
        var level = MainLevel(9) with { Teaches = idea };

        var teaching = WrongDesigns.Teaching(level, Designs(level));

        Assert.NotEmpty(teaching);
        Assert.All(teaching, d => Assert.Equal(kind, d.Kind));
        Assert.Empty(WrongDesigns.Teaching(MainLevel(9), Designs(MainLevel(9))));
    }

    [Fact]
    public void The_levels_own_obvious_design_comes_first_and_a_generated_copy_of_it_is_left_out()
    {
        var level = MainLevel(8);

        var designs = Designs(level);

        Assert.Equal(LevelIdeas.OBVIOUS, designs[0].Kind);
        Assert.Equal(level.Obvious, designs[0].Beams);
        Assert.DoesNotContain(designs.Skip(1), d => d.Beams.ToHashSet().SetEquals(level.Obvious));
    }

    private static float Length(LevelDefinition level, DesignBeam b) =>
        System.Numerics.Vector3.Distance(level.FindPoint(b.From)!.Position, level.FindPoint(b.To)!.Position);

    // Anchors A and B 4 m apart, bare anchors M between them and N above M, a crate left of M; the solution props M and N.
    private static LevelDefinition Fixture(Action<JsonNode> change)
    {
        var root = JsonNode.Parse("""
            {
              "number": 1, "name": "fixture", "difficult": "EASY",
              "totalCost": 900, "star_1_cost": 600, "star_2_cost": 400,
              "camera": { "start": [0, 1, 10], "down": -2, "up": 5 },
              "drawingSurface": { "center": [0, 0, 0], "size": [10, 6] },
              "points": [
                { "id": "A", "position": [-2, 0, 0], "isBase": true },
                { "id": "B", "position": [2, 0, 0], "isBase": true, "hints": [ { "to": "N", "type": "IRON" } ] },
                { "id": "C", "position": [-2, -1, 0], "isBase": true, "hints": [ { "to": "M", "type": "IRON" } ] },
                { "id": "M", "position": [0, 0, 0], "isBase": true, "isOnlyPoint": true },
                { "id": "N", "position": [0, 1, 0], "isBase": true, "isOnlyPoint": true }
              ],
              "objects": [ { "id": "crate", "shape": { "box": [0.6, 0.5, 0.6] }, "position": [-1, 0.33, 0] } ],
              "scenery": [],
              "loseZones": [ { "center": [0, -6, 0], "size": [30, 2, 10] } ]
            }
            """)!;
        change(root);
        return LevelLoader.Parse(root.ToJsonString(), "levels/main/01.json", LevelKind.Main, Shipped.Templates);
    }
}
