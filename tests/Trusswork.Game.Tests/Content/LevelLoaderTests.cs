/*
 * Checks how LevelLoader turns level and beam template text into definitions, and how it reports
 * text it refuses. Tests start from the small level in Valid; Mutated applies one change to a
 * fresh copy and Load parses the result as a main level. Correct input is compared field by field,
 * while broken input must raise a LevelFileException whose faults carry the file, the JSON path
 * and a message. The template tests do the same with the shipped beam file.
 */
using System.Text.Json.Nodes;
using Trusswork.Game.Content;

namespace Trusswork.Game.Tests.Content;

/// <summary>
/// The paths expected in the tables depend on the order inside Valid: points 0 to 3 are A, B, C and
/// M, and a point appended by a case becomes points[4]. Reordering or extending Valid means
/// revising those paths.
/// </summary>
public sealed class LevelLoaderTests
{
    /// <summary>
    /// Load passes this name along with text held in memory, so no file of that name is opened. It
    /// is what faults must carry as their file.
    /// </summary>
    private const string Source = "levels/main/01.json";

    /// <summary>
    /// Taken from the shipped beam file, so prices and lengths in the cases follow the real
    /// templates. The solution cost of 140 in the table of broken levels changes if those prices
    /// do.
    /// </summary>
    private static readonly BeamTemplateSet Templates = LevelLoader.ParseTemplates(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LevelLoader.BeamsFile)), LevelLoader.BeamsFile);

    // A small level that loads: a 2 m gap, a crate over it, one deck beam from A to M and hint beams to M.
    private const string Valid = """
        {
          "number": 1,
          "name": "fixture",
          "difficult": "EASY",
          "totalCost": 300, "star_1_cost": 200, "star_2_cost": 100,
          "camera": { "start": [0, 1, 10], "down": -2, "up": 5 },
          "drawingSurface": { "center": [0, 0, 0], "size": [10, 6] },
          "points": [
            { "id": "A", "position": [-1, 0, 0], "isBase": true, "beams": [ { "to": "M", "type": "WOOD" } ] },
            { "id": "B", "position": [1, 0, 0], "isBase": true, "hints": [ { "to": "M", "type": "WOOD" } ] },
            { "id": "C", "position": [-1, -1, 0], "isBase": true, "hints": [ { "to": "M", "type": "IRON" } ] },
            { "id": "M", "position": [0, 0, 0] }
          ],
          "objects": [ { "id": "crate", "shape": { "box": [0.6, 0.5, 0.6] }, "position": [0, 0.5, 0] } ],
          "scenery": [ { "id": "left", "shape": { "box": [3, 3, 3] }, "position": [-2.7, -1.5, 0] } ],
          "loseZones": [ { "center": [0, -6, 0], "size": [30, 2, 10] } ]
        }
        """;

    private static LevelDefinition Load(string text) => LevelLoader.Parse(text, Source, LevelKind.Main, Templates);

    /// <summary>
    /// Parses Valid anew on each call, so a change made by one case cannot leak into the next.
    /// Working on the node tree also lets a case remove a field or give it the wrong kind while the
    /// text stays well-formed JSON.
    /// </summary>
    private static string Mutated(Action<JsonNode> change)
    {
        var root = JsonNode.Parse(Valid)!;
        change(root);
        return root.ToJsonString();
    }

    [Fact]
    public void A_valid_level_reads_every_field_and_lists_its_beams_in_order()
    {
        var level = Load(Valid);

        Assert.Equal((1, LevelDifficult.EASY, 300, 200, 100), (level.Number, level.Difficult, level.TotalCost, level.Star1Cost, level.Star2Cost));
        // None of these four fields appears in Valid, so the values are the loader's defaults: a
        // total mass of 50, no offset, two deletions and hints switched on.
        Assert.Equal((50, 0, 2, true), (level.TotalMass, level.FallModeMassOffset, level.DeleteCount, level.HaveHint));
        Assert.Equal(["A", "B", "C", "M"], level.Points.Select(p => p.Id));
        Assert.Equal([("A", "M", "WOOD")], level.LevelBeams.Select(b => (b.From.Id, b.Beam.To, b.Beam.Type)));
        // Beams are listed in the order of the points that declare them, so B's hint comes before
        // C's.
        Assert.Equal([("B", "M", "WOOD"), ("C", "M", "IRON")], level.HintBeams.Select(b => (b.From.Id, b.Beam.To, b.Beam.Type)));
        Assert.Equal(2, level.GetHintCount());
        Assert.False(level.Camera.HaveLeftRightLimit);
        // M does not state isDrawable, which therefore defaults to true.
        Assert.True(level.Points[3].IsDrawable);
        // An object's mass stays null in the definition because its share is worked out from the
        // level's total mass.
        Assert.Null(level.Objects[0].Mass);
    }

    [Fact]
    public void A_level_names_the_idea_it_teaches_and_its_obvious_design()
    {
        var level = Load(Mutated(r =>
        {
            r["env"] = "snow";
            // An idea is accepted only together with the obvious design that must fail, so both
            // fields are set here.
            r["teaches"] = "depth";
            r["obvious"] = Design(("B", "M", "WOOD"));
        }));

        Assert.Equal(("snow", "depth"), (level.Env, level.Teaches));
        Assert.Equal([new DesignBeam("B", "M", "WOOD")], level.Obvious);
        // The solution is built from the hints of B and C and is not affected by the obvious
        // design, though both contain the beam from B to M.
        Assert.Equal([new DesignBeam("B", "M", "WOOD"), new DesignBeam("C", "M", "IRON")], level.Solution);
        // Without the field the list is empty rather than null, so callers can loop over it
        // directly.
        Assert.Empty(Load(Valid).Obvious);
    }

    [Fact]
    public void A_level_with_hints_switched_off_counts_no_hints()
    {
        var level = Load(Mutated(r => r["haveHint"] = false));

        // The switch changes the count alone. The hint beams remain in the definition and can
        // still be read as the solution.
        Assert.Equal(0, level.GetHintCount());
        Assert.Equal(2, level.HintBeams.Count());
    }

    /// <summary>
    /// The expected values follow total / objects and (total + offset - 1) / objects with the
    /// default total of 50. Three objects and an offset of 10 give 50 / 3 normally and (50 + 10 -
    /// 1) / 3 = 59 / 3 in the fall version.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 50f / 3, 49f / 3)]
    [InlineData(3, 10, 50f / 3, 59f / 3)]
    [InlineData(1, 0, 50f, 49f)]
    public void Level_objects_share_the_total_mass_and_the_fall_version_adds_its_offset_less_one(
        int objects, int offset, float mass, float fallMass)
    {
        var level = Load(Mutated(r =>
        {
            r["fallModeMassOffset"] = offset;
            var list = r["objects"]!.AsArray();
            // Starts at 1 because Valid already holds one crate; for a single object the loop does
            // not run.
            for (var i = 1; i < objects; i++)
            {
                // A JSON node can have one parent only, so adding the same crate again would
                // throw. The copy also needs its own id, since duplicates are refused.
                var copy = list[0]!.DeepClone();
                copy["id"] = $"crate{i}";
                // Copies go to heights 3 and 4, clear of each other and of the beams, so that no
                // overlap fault hides the masses.
                copy["position"] = new JsonArray(0, 2 + i, 0);
                list.Add(copy);
            }
        }));

        // Compared to four decimals because thirds are not exact in floating point.
        Assert.Equal(mass, level.ObjectMass, 4);
        Assert.Equal(fallMass, level.FallObjectMass, 4);
    }

    /// <summary>
    /// Each row holds a label, a change to Valid, the expected path and a part of the message. Some
    /// rows change a second field to keep other rules satisfied: with a budget of 120, star_1_cost
    /// drops from 200 to 110 so that the solution's cost of 140 is the fault. Moving M to x = 0.7
    /// leaves 0.3 m to B at x = 1, which is too short. A total mass of 1 gives the fall version 1 +
    /// 0 - 1 = 0, hence no mass.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string, string> BrokenLevels => new()
    {
        { "unknown point id", r => r["points"]![1]!["hints"]![0]!["to"] = "Q", "$.points[1].hints[0].to", "unknown point id 'Q'" },
        { "beam to itself", r => r["points"]![1]!["hints"]![0]!["to"] = "B", "$.points[1].hints[0].to", "to itself" },
        { "non-numeric position", r => r["points"]![2]!["position"]![1] = "low", "$.points[2].position[1]", "expected a number, found the text \"low\"" },
        { "short position", r => r["points"]![2]!["position"] = new JsonArray(1, 2), "$.points[2].position", "expected [x, y, z]" },
        { "missing id", r => r["points"]![0]!.AsObject().Remove("id"), "$.points[0].id", "required field is missing" },
        { "missing camera", r => r.AsObject().Remove("camera"), "$.camera", "required field is missing" },
        { "missing objects", r => r.AsObject().Remove("objects"), "$.objects", "required field is missing" },
        { "no level object", r => r["objects"] = new JsonArray(), "$.objects", "at least one level object" },
        { "no lose zone", r => r["loseZones"] = new JsonArray(), "$.loseZones", "at least one lose zone" },
        { "duplicate point id", r => r["points"]![2]!["id"] = "B", "$.points[2].id", "duplicate point id 'B' (first at $.points[1])" },
        { "duplicate body id", r => r["scenery"]![0]!["id"] = "crate", "$.scenery[0].id", "duplicate id 'crate' (first at $.objects[0].id)" },
        { "unknown body", r => r["points"]![0]!["baseObj"] = "truck", "$.points[0].baseObj", "no level object or deck 'truck'" },
        { "rider not a base", r => r["points"]![3]!["baseObj"] = "crate", "$.points[3].baseObj", "only a base point can ride on a body" },
        { "negative budget", r => r["totalCost"] = -5, "$.totalCost", "the budget must be positive, found -5" },
        { "stars out of order", r => r["star_2_cost"] = 250, "$.star_2_cost", "must not need more spending than the first" },
        { "star beyond budget", r => r["star_1_cost"] = 400, "$.star_1_cost", "lies beyond the budget" },
        { "solution over budget", r => { r["totalCost"] = 120; r["star_1_cost"] = 110; }, "$.totalCost", "costs 140, more than the budget 120" },
        { "unknown beam type", r => r["points"]![0]!["beams"]![0]!["type"] = "wood", "$.points[0].beams[0].type", "'wood' is not one of WOOD, IRON, SUPER" },
        { "unknown difficulty", r => r["difficult"] = "TRICKY", "$.difficult", "'TRICKY' is not one of EASY, MEDIUM, HARD" },
        { "misspelt field", r => r["points"]![0]!["isbase"] = true, "$.points[0].isbase", "unknown field" },
        { "wrong kind", r => r["points"]![0]!["isBase"] = "yes", "$.points[0].isBase", "expected true or false" },
        { "whole number", r => r["totalCost"] = 12.5, "$.totalCost", "expected a whole number" },
        { "points not a list", r => r["points"] = new JsonObject(), "$.points", "expected an array, found an object" },
        { "duplicate beam", r => r["points"]![3]!["hints"] = new JsonArray(new JsonObject { ["to"] = "B", ["type"] = "WOOD" }), "$.points[3].hints[0]", "a second beam between 'B' and 'M' (first at $.points[1].hints[0])" },
        { "beam too short", r => r["points"]![3]!["position"] = new JsonArray(0.7, 0, 0), "$.points[1].hints[0]", "0.3 m long" },
        { "orphan point", r => r["points"]!.AsArray().Add(new JsonObject { ["id"] = "X", ["position"] = new JsonArray(0, 2, 0) }), "$.points[4]", "no beam reaches it" },
        { "off the surface", r => r["drawingSurface"]!["size"] = new JsonArray(1, 6), "$.points[0].position", "off the drawing surface" },
        { "undrawable solution", r => r["points"]![2]!["isDrawable"] = false, "$.points[2].hints[0]", "uses point 'C', which the player cannot draw to" },
        { "point inside a load", r => r["objects"]![0]!["position"] = new JsonArray(1, 0, 0), "$.points[1].position", "lies inside level object 'crate'" },
        { "load on a beam", r => r["objects"]![0]!["position"] = new JsonArray(-0.5, 0.2, 0), "$.points[0].beams[0]", "overlapping level object 'crate'" },
        { "beam into a bank", r => r["scenery"]![0]!["position"] = new JsonArray(-2.5, -1.5, 0), "$.points[2].hints[0]", "starts overlapping scenery 'left'" },
        { "crossing a wall", r => r["scenery"]!.AsArray().Add(new JsonObject { ["id"] = "wall", ["shape"] = new JsonObject { ["box"] = new JsonArray(0.2, 0.2, 1) }, ["position"] = new JsonArray(0.5, 0, 0), ["blocksBeams"] = true }), "$.points[1].hints[0]", "crosses scenery 'wall'" },
        { "number at the top of the integers", r => r["number"] = int.MaxValue, "$.number", "numbers run from 1 to 999, found 2147483647" },
        { "budget past its bound", r => r["totalCost"] = int.MaxValue, "$.totalCost", "a budget of at most 1000000, found 2147483647" },
        { "number past the range", r => r["number"] = 1000, "$.number", "numbers run from 1 to 999, found 1000" },
        { "number zero", r => r["number"] = 0, "$.number", "numbers run from 1 to 999, found 0" },
        { "overlong id", r => r["points"]![0]!["id"] = new string('A', 5000), "$.points[0].id", "a text of at most 200 characters, found the text \"AAAA" },
        { "unknown field with a line break", r => r["points"]![0]!["is\nBase"] = true, "$.points[0].is\\nBase", "unknown field" },
        { "bonus off its slot", r => r["isBonus"] = true, "$.isBonus", "only main levels 5, 10, 15" },
        { "bonus slot not bonus", r => r["number"] = 5, "$.isBonus", "must be a bonus level" },
        { "object with a mass", r => r["objects"]![0]!["mass"] = 10, "$.objects[0].mass", "comes from the level's totalMass" },
        { "deck without a mass", r => r["decks"] = new JsonArray(new JsonObject { ["id"] = "d", ["shape"] = new JsonObject { ["box"] = new JsonArray(1, 0.2, 1) }, ["position"] = new JsonArray(0, 3, 0) }), "$.decks[0].mass", "required field is missing" },
        { "two shapes", r => r["objects"]![0]!["shape"]!["sphere"] = 0.5, "$.objects[0].shape", "not box and sphere" },
        { "flat box", r => r["objects"]![0]!["shape"]!["box"]![1] = 0, "$.objects[0].shape.box", "every extent must be positive" },
        { "camera limits upside down", r => r["camera"]!["up"] = -3, "$.camera.up", "must be above the lower limit" },
        { "one turning limit", r => r["camera"]!["left"] = new JsonArray(-5, 0, 5), "$.camera.right", "come in pairs" },
        { "negative deletions", r => r["deleteCount"] = -1, "$.deleteCount", "cannot be negative" },
        { "no deletions", r => r["deleteCount"] = 0, "$.deleteCount", "needs at least one deletion" },
        { "fall version without mass", r => { r["totalMass"] = 1; }, "$.fallModeMassOffset", "no mass" },
        { "animation of a load", r => r["animations"] = new JsonArray(new JsonObject { ["target"] = "crate", ["keys"] = new JsonArray() }), "$.animations[0].keys", "at least two keys" },
        { "animating a body", r => r["animations"] = Anim("crate"), "$.animations[0].target", "only scenery can be animated" },
        { "animating nothing", r => r["animations"] = Anim("ghost"), "$.animations[0].target", "no scenery 'ghost'" },
        { "misspelt backdrop", r => r["env"] = "medow", "$.env", "'medow' is not one of meadow, canyon" },
        { "unknown idea", r => r["teaches"] = "arches", "$.teaches", "'arches' is not one of triangle, support" },
        { "idea without its design", r => r["teaches"] = "depth", "$.obvious", "names the obvious design that must fail" },
        { "coin shower that teaches", r => { r["number"] = 5; r["isBonus"] = true; r["coinSpawn"] = new JsonObject { ["position"] = new JsonArray(0, 4, 0), ["radius"] = 1 }; r["teaches"] = "triangle"; }, "$.teaches", "a coin shower teaches nothing" },
        { "obvious to no point", r => r["obvious"] = Design(("B", "Q", "WOOD")), "$.obvious[0].to", "unknown point id 'Q'" },
        { "obvious beam too short", r => { r["points"]![3]!["position"] = new JsonArray(0.7, 0, 0); r["obvious"] = Design(("B", "M", "WOOD")); }, "$.obvious[0]", "0.3 m long" },
        { "obvious over a level beam", r => r["obvious"] = Design(("M", "A", "WOOD")), "$.obvious[0]", "a level beam already joins 'A' and 'M'" },
        { "obvious twice", r => r["obvious"] = Design(("B", "M", "WOOD"), ("M", "B", "IRON")), "$.obvious[1]", "a second beam between 'B' and 'M'" },
        { "obvious undrawable", r => { r["points"]![2]!["isDrawable"] = false; r["points"]![2]!["hints"] = new JsonArray(); r["obvious"] = Design(("C", "M", "WOOD")); }, "$.obvious[0]", "uses point 'C', which the player cannot draw to" },
        { "obvious through a load", r => { r["objects"]![0]!["position"] = new JsonArray(0.3, -0.4, 0); r["obvious"] = Design(("C", "B", "WOOD")); }, "$.obvious[0]", "overlapping level object 'crate'" },
        { "obvious of an unknown type", r => r["obvious"] = Design(("B", "M", "STEEL")), "$.obvious[0].type", "'STEEL' is not one of WOOD, IRON, SUPER" },
    };

    /// <summary>
    /// Builds the "obvious" list from short tuples. The cast gives the elements the type a
    /// JsonArray holds. Ids and types are not checked here, so a case can name a point or a
    /// material that does not exist.
    /// </summary>
    private static JsonArray Design(params (string From, string To, string Type)[] beams) =>
        [.. beams.Select(b => (JsonNode)new JsonObject { ["from"] = b.From, ["to"] = b.To, ["type"] = b.Type })];

    /// <summary>
    /// Supplies two keys at different times, the least an animation needs, so the target is what
    /// the loader has to object to. The case about too few keys writes its own empty list instead.
    /// </summary>
    private static JsonArray Anim(string target) => new(new JsonObject
    {
        ["target"] = target,
        ["keys"] = new JsonArray(
            new JsonObject { ["time"] = 0, ["position"] = new JsonArray(0, 0, 0) },
            new JsonObject { ["time"] = 1, ["position"] = new JsonArray(0, 1, 0) }),
    });

    /// <summary>
    /// The label in the first column plays no part in the check; it appears in the failure text to
    /// tell which row went wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_is_refused_naming_the_file_the_field_and_the_fault(
        string fault, Action<JsonNode> change, string path, string message)
    {
        // Throws accepts this exact exception type, so a change that hits a missing node and fails
        // with another exception is not mistaken for a refusal.
        var e = Assert.Throws<LevelFileException>(() => Load(Mutated(change)));

        // One matching fault is enough, since a single change may break several rules. File and
        // path must match exactly, while the message has to contain the given part. On failure all
        // reported faults are printed.
        Assert.True(e.Faults.Any(f => f.File == Source && f.Path == path && f.Message.Contains(message, StringComparison.Ordinal)),
            $"{fault}: expected '{path}: …{message}…' among:\n{e.Message}");
        // The exception's own text must name the file too, for a reader who sees the message
        // without the list of faults.
        Assert.Contains(Source, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fault_quoting_the_file_stays_on_one_line_and_short()
    {
        // Puts a line break, text shaped like a fault of another file and 100,000 further
        // characters where a number belongs. Quoted as it stands, this would look like a second
        // report and flood the output.
        var e = Assert.Throws<LevelFileException>(() => Load(Mutated(r => r["points"]![0]!["position"]![0] = "x\nlevels/main/02.json: $: forged " + new string('y', 100_000))));

        var line = Assert.Single(e.Message.Split('\n'), l => l.Contains("$.points[0].position[0]", StringComparison.Ordinal));
        // The doubled backslash means that the message shows a backslash and an n, not a real line
        // break.
        Assert.Contains("x\\nlevels", line, StringComparison.Ordinal);
        Assert.InRange(line.Length, 1, 300);
        // Two lines in total: the one that reports the fault and one other. A line break taken
        // over from the input would add a third.
        Assert.Equal(2, e.Message.Split('\n').Length);
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_at_once()
    {
        // The three changes lie in separate places, so a loader that stopped at the first fault
        // would miss two. Removing B's id brings no further fault about unknown points, because
        // the beams and hints in Valid all lead to M.
        var e = Assert.Throws<LevelFileException>(() => Load(Mutated(r =>
        {
            r["points"]![0]!["position"]![0] = "x";
            r["points"]![1]!.AsObject().Remove("id");
            r["difficult"] = 3;
        })));

        // Sorting makes the check independent of the order of reporting. The exact list also shows
        // that no follow-on faults are added.
        Assert.Equal(["$.difficult", "$.points[0].position[0]", "$.points[1].id"], e.Faults.Select(f => f.Path).Order());
    }

    /// <summary>
    /// The rows cover text cut off in the middle, a root that is an array and a field given twice.
    /// The first two are reported at the root path $, and the broken syntax also with its line.
    /// </summary>
    [Theory]
    [InlineData("{ \"number\": 1, ", "$", "line 1")]
    [InlineData("[1, 2]", "$", "expected an object, found an array of 2")]
    [InlineData("{ \"number\": 1, \"number\": 2 }", "$.number", "appears more than once")]
    public void Text_that_is_not_a_level_object_is_refused(string text, string path, string message)
    {
        var e = Assert.Throws<LevelFileException>(() => Load(text));

        // Looks for one fault among possibly several, as the text with the repeated number also
        // lacks the other required fields.
        Assert.Contains(e.Faults, f => f.Path == path && f.Message.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each change is applied to the shipped beam file and relies on its order: the first template
    /// is WOOD and the third is SUPER, so removing index 2 leaves SUPER without one. Texture names
    /// are matched with their case, which is why "Wood" is refused although "wood" is on the list.
    /// A cost of int.MaxValue is a valid integer but exceeds the bound of 1000000.
    /// </summary>
    public static TheoryData<Action<JsonNode>, string, string> BrokenTemplates => new()
    {
        { r => r["templates"]!.AsArray().RemoveAt(2), "$.templates", "no template for SUPER" },
        { r => r["templates"]![1]!["type"] = "WOOD", "$.templates[1].type", "a second template for WOOD" },
        { r => r["templates"]![0]!["breakForce"] = 0, "$.templates[0].breakForce", "must be positive" },
        { r => r["templates"]![0]!["costValuePer1unit"] = -1, "$.templates[0].costValuePer1unit", "cannot be negative" },
        { r => r["templates"]![0]!["color"] = "brown", "$.templates[0].color", "expected a colour" },
        { r => r["templates"]![2]!["type"] = "GOLD", "$.templates[2].type", "'GOLD' is not one of" },
        { r => r["templates"]![1]!["costValuePer1unit"] = int.MaxValue, "$.templates[1].costValuePer1unit", "a cost of at most 1000000" },
        { r => r["templates"]![0]!["texture"] = "../../../../etc/passwd", "$.templates[0].texture", "'../../../../etc/passwd' is not one of wood, iron" },
        { r => r["templates"]![1]!["texture"] = "Wood", "$.templates[1].texture", "is not one of wood, iron" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_broken_beam_template_file_is_refused(Action<JsonNode> change, string path, string message)
    {
        // Reads the file again for each case and changes the tree in memory, so the shipped file
        // and the shared Templates stay as they were.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LevelLoader.BeamsFile)))!;
        change(root);

        var e = Assert.Throws<LevelFileException>(() => LevelLoader.ParseTemplates(root.ToJsonString(), LevelLoader.BeamsFile));

        // The fault must carry the name passed to ParseTemplates, here the beam file's own, so
        // that it is not taken for a fault in a level.
        Assert.Contains(e.Faults, f => f.File == LevelLoader.BeamsFile && f.Path == path && f.Message.Contains(message, StringComparison.Ordinal));
    }
}
