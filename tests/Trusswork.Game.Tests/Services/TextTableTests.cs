/*
 * Checks how the table of game texts is loaded and what happens when its file is wrong. Load
 * writes JSON to a temporary folder, reads it through TextTable and collects the log lines, so a
 * test can compare both the texts and the complaints. A single bad text is replaced by the
 * built-in English one, while a file that cannot be used as a whole gives way to the English
 * table. The last test plays a level with a damaged text to see the replacement on screen.
 */
using System.Text;
using System.Text.Json;
using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Services;

public sealed class TextTableTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-text-").FullName;
    private readonly List<string> lines = [];
    private readonly Log log = Log.Silent();

    /// <summary>
    /// The log hands its lines to this list, which is how the tests see what was reported.
    /// </summary>
    public TextTableTests() => log.LineWritten += lines.Add;

    public void Dispose() => Directory.Delete(dir, true);

    private static string ShippedTable => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "text", "en.json"));

    // The shipped table with one text replaced by a raw JSON value.
    private static string WithText(string key, string rawJson)
    {
        var table = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(ShippedTable)!;
        // The value is raw JSON, so a test can also put in something that is not a string, such as
        // the number 50. Clone gives an element that does not depend on the parsed document.
        table[key] = JsonDocument.Parse(rawJson).RootElement.Clone();
        return JsonSerializer.Serialize(table);
    }

    private TextTable Load(string json)
    {
        var path = Path.Combine(dir, "en.json");
        File.WriteAllText(path, json);
        return TextTable.Load(path, log);
    }

    [Fact]
    public void The_shipped_table_gives_each_key_once()
    {
        // Read as a document because that keeps repeated names; a dictionary would merge them and
        // hide what is looked for.
        using var doc = JsonDocument.Parse(ShippedTable);
        var twice = doc.RootElement.EnumerateObject().GroupBy(p => p.Name).Where(g => g.Count() > 1).Select(g => g.Key);
        Assert.Empty(twice);
    }

    [Fact]
    public void Every_built_in_English_text_is_a_valid_format_and_the_shipped_table_loads_without_a_word()
    {
        var table = Load(ShippedTable);

        Assert.Empty(lines);
        // Equal counts together with an empty log mean that the shipped file covers the built-in
        // keys.
        Assert.Equal(TextTable.BuiltIn().Count, table.Count);
        Assert.Equal("Level 12 complete!", table.Format("l_lvl_comp", 12));
        Assert.Equal("Landmark 2", table.Format("l_famous", 2));
    }

    /// <summary>
    /// A text takes as many values as its highest index plus one, so {1} alone counts as 2. Both
    /// too few and too many are reported, as are broken braces and values that are not strings.
    /// </summary>
    [Theory]
    [InlineData("l_lvl_comp", "\"Level {0 complete\"", "not a valid format")]
    [InlineData("l_lvl_comp", "\"Level complete!\"", "takes 0 values where the game gives it 1 value")]
    [InlineData("l_lvl_comp", "\"Level {1} complete!\"", "takes 2 values where the game gives it 1 value")]
    [InlineData("l_get_50", "50", "is not a text")]
    [InlineData("l_play", "\"PLAY {0}\"", "takes 1 value where the game gives it 0 values")]
    [InlineData("l_play", "\"PLAY }\"", "not a valid format")]
    public void A_text_that_does_not_fit_its_use_is_reported_by_key_and_the_English_one_stands_in(string key, string text, string why)
    {
        var table = Load(WithText(key, text));

        // Exactly one line: the damaged text is reported once, and its neighbours in the table
        // load without complaint.
        var line = Assert.Single(lines);
        Assert.Contains($"Text '{key}'", line);
        Assert.Contains(why, line);
        Assert.Equal(TextTable.BuiltIn().Translate(key), table.Translate(key));
    }

    [Fact]
    public void A_key_given_twice_is_reported_and_its_last_text_stands()
    {
        var table = Load("""{ "l_next": "ONE", "l_next": "TWO" }""");

        Assert.Equal("TWO", table.Translate("l_next"));
        // Looks for one line among several, because this table also lacks the other keys and that
        // is reported too.
        Assert.Contains(lines, l => l.Contains("'l_next' appears more than once", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ten_megabyte_text_is_refused_at_once()
    {
        // The text alone has 10,485,760 characters, so the file is refused for its size and even
        // l_title comes from the built-in table.
        var json = new StringBuilder("{ \"l_title\": \"").Append('x', 10 * 1024 * 1024).Append("\" }").ToString();

        var table = Load(json);

        Assert.Equal("Trusswork", table.Translate("l_title"));
        Assert.Contains(lines, l => l.Contains("more than the") && l.Contains("built-in English texts are used"));
    }

    [Fact]
    public void An_overlong_text_within_a_small_file_is_reported_by_key()
    {
        // One character over the limit, the shortest text that must be refused.
        var table = Load(WithText("l_title", JsonSerializer.Serialize(new string('x', TextTable.MAX_TEXT_CHARS + 1))));

        Assert.Contains("Text 'l_title'", Assert.Single(lines));
        Assert.Equal("Trusswork", table.Translate("l_title"));
    }

    [Fact]
    public void A_table_that_lacks_texts_names_the_first_few_and_the_English_ones_stand_in()
    {
        var table = Load("{ \"l_play\": \"SPIELEN\" }");

        Assert.Equal("SPIELEN", table.Translate("l_play"));
        Assert.Equal("Level 3 complete!", table.Format("l_lvl_comp", 3));
        var line = Assert.Single(lines);
        // Five keys are named and the rest only counted, which keeps the line short however much
        // is missing.
        Assert.Matches(@"has no text for [^,]+, [^,]+, [^,]+, [^,]+, [^,]+ and \d+ more", line);
    }

    [Fact]
    public void A_table_that_is_not_one_object_is_logged_and_the_English_texts_are_used()
    {
        // Valid JSON, but with an array at the top where an object is needed.
        var table = Load("[\"l_title\"]");

        Assert.Equal("Trusswork", table.Translate("l_title"));
        Assert.Contains(lines, l => l.Contains("ERROR") && l.Contains(Path.Combine(dir, "en.json")));
    }

    [Fact]
    public void A_key_with_a_line_break_is_reported_on_one_line()
    {
        // The JSON escape puts a real line break into the key, and the value 5 makes the loader
        // report it. The log must show the break as a backslash and an n.
        Load("{ \"l_\\nplay\": 5 }");

        Assert.Contains(lines, l => l.Contains("Text 'l_\\nplay'"));
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
    }

    [Fact]
    public void A_broken_completion_text_still_gives_a_whole_level_complete_screen()
    {
        var content = Path.Combine(dir, "content");
        // The damaged text goes into a copy, so the shipped content that other tests read stays as
        // it is.
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), content);
        File.WriteAllText(Path.Combine(content, "text", "en.json"), WithText("l_lvl_comp", "\"Level {0 complete\""));
        // Six levels are already done, so the one completed below is level 7.
        using var game = new HeadlessGame(contentDirectory: content, counter: 6, log: log);
        var flow = game.Game.GameController;
        // Both stars are granted by fixed answers, so the result does not depend on a bridge being
        // built.
        game.Game.BudgetStars.Star1Source = () => true;
        game.Game.BudgetStars.Star2Source = () => true;

        flow.StartGame();
        RunStates.Enter(game.Game, GameStatusEnum.PLAYING);
        flow.Go();
        flow.LevelCompleted();
        game.Host.Frame();

        var panel = flow.levelCompletePanel!;
        Assert.Equal("Level 7 complete!", panel.lvlCompletedTxt!.Value);
        Assert.True(panel.coin > 0);
        Assert.StartsWith("No thanks, just ", panel.getPluseTxt!.Value);
        // The button may appear with a delay, so the game runs on for a limited time if it is not
        // there yet.
        Assert.True(game.Scene.Find("NoThanks") is { ActiveInHierarchy: true } || game.Host.RunUntil(() => game.Scene.Find("NoThanks") is { ActiveInHierarchy: true }, 5));
        Assert.Single(lines, l => l.Contains("Text 'l_lvl_comp'"));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps the subfolders. Creating a folder that exists
            // does nothing, but File.Copy throws if the target file is already there, so the
            // target has to start empty.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
