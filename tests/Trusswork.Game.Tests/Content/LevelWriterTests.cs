/*
 * Checks LevelWriter against LevelLoader: what the writer puts out must read back as the same
 * level, in the laid-out form and in the compact one. Shipped levels are written, parsed and
 * compared by LevelFields, while the Full and Bare texts are parsed and must be written back
 * exactly. Further tests take single concerns to their limits: odd characters in names, the text
 * of floats, and a level with faults that the loader, and not the writer, has to report.
 */
using System.Globalization;
using System.Text.Json;
using Trusswork.Game.Content;

namespace Trusswork.Game.Tests.Content;

public sealed class LevelWriterTests
{
    // Every field of the format away from its default, in the writer's layout: a list too long for its line breaks into an item a line.
    private const string Full = """
        {
          "number": 7,
          "name": "Every \"field\" — Brücke \\ ☃",
          "difficult": "HARD",
          "env": "snow",
          "teaches": "cantilever",
          "obvious": [{"from": "A", "to": "M", "type": "WOOD"}],
          "totalCost": 900,
          "star_1_cost": 600,
          "star_2_cost": 300,
          "totalMass": 80,
          "fallModeMassOffset": 20,
          "deleteCount": 1,
          "haveHint": false,
          "isDrawModeFree": false,
          "camera": {"start": [0, 1, 10], "down": -2, "up": 5, "left": [-4, 0, 8], "right": [4, 0, 8]},
          "drawingSurface": {"center": [0, 0, 0], "size": [10, 6]},
          "points": [
            {"id": "A", "position": [-1, 0, 0], "isBase": true, "isOnlyPoint": true, "hints": [{"to": "M", "type": "IRON"}]},
            {"id": "B", "position": [1, 0, 0], "isBase": true, "isDrawable": false, "beams": [{"to": "M", "type": "WOOD"}]},
            {"id": "D", "position": [2.5, 1.25, 0], "isBase": true, "baseObj": "deck"},
            {"id": "M", "position": [0, 0, 0], "hints": [{"to": "D", "type": "SUPER"}]}
          ],
          "objects": [{"id": "ball", "shape": {"sphere": 0.3}, "position": [-0.25, 0.38, 0], "rotation": [0, 45, 0], "look": "rock"}],
          "decks": [{"id": "deck", "shape": {"capsule": {"radius": 0.2, "length": 1.5}}, "position": [3.2, 1.25, 0], "rotation": [0, 0, 90], "mass": 12.5}],
          "scenery": [
            {"id": "left", "shape": {"box": [3, 3, 3]}, "position": [-2.7, -1.6, 0], "look": "rock"},
            {"id": "glass", "shape": {"box": [0.2, 2, 1]}, "position": [0.5, 2, -3], "rotation": [0, 0, 10], "solid": false, "blocksInput": true, "blocksBeams": true},
            {"id": "lift", "shape": {"box": [1, 0.2, 1]}, "position": [5, -1, 0]}
          ],
          "loseZones": [{"center": [0, -6, 0], "size": [30, 2, 10]}],
          "coinSpawn": {"position": [0, 4, 0], "radius": 1.5},
          "animations": [{"target": "lift", "loop": true, "keys": [{"time": 0, "position": [5, -1, 0]}, {"time": 2.5, "position": [5, 1, 0], "rotation": [0, 90, 0]}]}]
        }
        """;

    // Everything that can be left out left out; a list that fits on its line stays on it.
    private const string Bare = """
        {
          "number": 1,
          "name": "Bare",
          "difficult": "EASY",
          "camera": {"start": [0, 1, 11], "down": -3, "up": 6},
          "drawingSurface": {"center": [0, 0, 0], "size": [14, 9]},
          "points": [{"id": "A", "position": [-1, 0, 0], "isBase": true, "hints": [{"to": "B", "type": "WOOD"}]}, {"id": "B", "position": [1, 0, 0], "isBase": true}],
          "objects": [{"id": "crate", "shape": {"box": [0.6, 0.6, 0.6]}, "position": [0, 0.374, 0]}],
          "loseZones": [{"center": [0, -6, 0], "size": [40, 2, 12]}]
        }
        """;

    [Theory]
    [MemberData(nameof(ShippedLevels.Ids), MemberType = typeof(ShippedLevels))]
    public void Every_shipped_level_written_and_read_again_is_the_same_level_field_for_field(string id)
    {
        // The level's own source and kind are handed to the loader below, so the comparison needs
        // no ignored fields.
        var level = ShippedLevels.ById(id);
        var text = LevelWriter.Write(level);

        var again = LevelLoader.Parse(text, level.Source, level.Kind, ShippedLevels.Set.Templates);

        LevelFields.AssertEqual(level, again);
        // Writing the reread level must give the same text, so saving a level again does not
        // change its file.
        Assert.Equal(text, LevelWriter.Write(again));
        // The line itself is the failure message, so a line that is too wide can be seen at once.
        Assert.All(text.Split('\n'), line => Assert.True(line.Length <= LevelWriter.LINE_WIDTH, line));
        LevelFields.AssertEqual(level, LevelLoader.Parse(LevelWriter.WriteCompact(level), level.Source, level.Kind, ShippedLevels.Set.Templates));
    }

    /// <summary>
    /// Full moves fields away from their defaults and Bare leaves the optional ones out, so between
    /// them they show both that set values are written and that defaults are not. A new field in
    /// the format belongs in Full, at the place where the writer puts it.
    /// </summary>
    [Theory]
    [InlineData(nameof(Full), Full)]
    [InlineData(nameof(Bare), Bare)]
    public void A_file_in_the_writers_layout_is_written_back_byte_for_byte(string name, string file)
    {
        var level = LevelLoader.Parse(file, name, LevelKind.User, ShippedLevels.Set.Templates);

        // A raw string has no line break before its closing quotes, while the writer ends its file
        // with one, hence the added newline.
        Assert.Equal(file + "\n", LevelWriter.Write(level));
        LevelFields.AssertEqual(level, LevelLoader.Parse(LevelWriter.WriteCompact(level), name, LevelKind.User, ShippedLevels.Set.Templates));
    }

    [Fact]
    public void The_compact_form_is_one_line_without_spaces_outside_texts()
    {
        // The new name has one space in it, which is the only space the count below allows. A
        // second one would have to come from the layout.
        var level = LevelLoader.Parse(Bare, "bare", LevelKind.User, ShippedLevels.Set.Templates) with { Name = "Two words" };

        var compact = LevelWriter.WriteCompact(level);

        Assert.DoesNotContain('\n', compact);
        Assert.Equal(1, compact.Count(c => c == ' '));
        // Also fixes the order of the first fields and shows that numbers such as 11 carry no
        // decimal part.
        Assert.StartsWith("""{"number":1,"name":"Two words","difficult":"EASY","camera":{"start":[0,1,11],""", compact);
    }

    [Theory]
    [InlineData("")]
    [InlineData("line\nbreak and\ttab")]
    [InlineData("quote \" backslash \\ slash /")]
    [InlineData("\u0001\u001f\u007f controls")]
    [InlineData("Łódź 大桥 جسر 🌉")]
    [InlineData("\u202Eright to left\u2028separator")]
    public void A_name_reads_back_as_it_was_whatever_it_holds(string name)
    {
        // The leading x keeps the name from being empty, so the first case tests the name "x"
        // alone. The other cases cover line breaks, JSON's own special characters, control
        // characters, several scripts, and the direction and line separator marks.
        var level = LevelLoader.Parse(Bare, "bare", LevelKind.User, ShippedLevels.Set.Templates) with { Name = "x" + name };

        var again = LevelLoader.Parse(LevelWriter.Write(level), "bare", LevelKind.User, ShippedLevels.Set.Templates);

        Assert.Equal("x" + name, again.Name);
    }

    [Fact]
    public void Every_float_is_written_as_the_shortest_json_number_the_loader_reads_back_as_itself()
    {
        // A fixed seed gives the same floats on each run, so a failure can be repeated.
        var random = new Random(7);
        // Edge values picked by hand. The literal 16_777_217 is one above 2 to the power 24 and
        // has no float of its own, so it is stored as 16777216. The first four must keep their
        // places, because the last check reads them by position.
        var floats = new List<float> { 0.374f, 0.1f, -0f, 1e-7f, 16_777_217f, float.MaxValue, float.MinValue, float.Epsilon, 1f / 3 };
        while (floats.Count < 200_000)
        {
            // Uses random bits instead of random values, which spreads the floats over all
            // magnitudes. A negative integer has the top bit set, which is the float's sign: 1
            // becomes float.Epsilon, while -1 is all ones and so NaN.
            var f = BitConverter.Int32BitsToSingle(random.Next() * (random.Next(2) == 0 ? 1 : -1));
            // JSON has no number for infinity or NaN, so those patterns are dropped and the loop
            // draws again.
            if (float.IsFinite(f))
                floats.Add(f);
        }

        foreach (var f in floats)
        {
            var text = LevelWriter.Number(f);
            using var doc = JsonDocument.Parse(text);
            // Parsed as a double and narrowed, the text must give back the same float. Since 0 and
            // -0 compare equal, the sign of -0 is only checked by its text in the last line of the
            // test.
            Assert.Equal(f, (float)doc.RootElement.GetDouble());
            // The round-trip format is the yardstick: the writer may be shorter than it but not
            // longer.
            Assert.True(text.Length <= f.ToString("R", CultureInfo.InvariantCulture).Length, text);
        }
        Assert.Equal(["0.374", "0.1", "-0", "1E-07"], floats.Take(4).Select(LevelWriter.Number));
    }

    [Fact]
    public void A_level_the_loader_would_refuse_is_written_as_it_is_and_the_loader_names_the_fault()
    {
        var level = LevelLoader.Parse(Bare, "bare", LevelKind.User, ShippedLevels.Set.Templates);
        // Two separate faults: a camera bound that is not a number, and a mass on an object, a
        // field that Full gives only to a deck.
        var broken = level with
        {
            Camera = level.Camera with { Down = float.NaN },
            Objects = [level.Objects[0] with { Mass = 5 }],
        };

        // Writing happens inside the checked call too, so a writer that threw something else on
        // these values would fail the test.
        var e = Assert.Throws<LevelFileException>(() =>
            LevelLoader.Parse(LevelWriter.Write(broken), "bare", LevelKind.User, ShippedLevels.Set.Templates));

        // Compares the whole list in order, so the loader has to gather both faults in one
        // exception, name the camera first and report nothing more.
        Assert.Equal(["$.camera.down", "$.objects[0].mass"], e.Faults.Select(f => f.Path));
    }
}
