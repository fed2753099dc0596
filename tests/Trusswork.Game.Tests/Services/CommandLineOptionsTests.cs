/*
 * Checks how CommandLineOptions.Parse turns arguments into options or into one error message, and
 * how the frame count and the data folder are worked out from them. Most cases are written as one
 * line of text, which Split cuts into arguments at the spaces. A good line must give options and
 * no error, a bad one an error and no options. Cases that need control characters or very long
 * words pass their arguments directly.
 */
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Services;

public class CommandLineOptionsTests
{
    /// <summary>
    /// Each row names only the options its line should set; the rest must keep their defaults. Some
    /// rows fix finer rules: options may stand before or after the command, -h wins over the
    /// command it follows, and -1 after 'store set OFFSET int' is a value and not an option. A
    /// level number is padded, so main/3 reads as main/03. The code for 'levels import' is passed
    /// on as typed, so even 'hello' is accepted here.
    /// </summary>
    public static TheoryData<string, CommandLineOptions> ValidLines => new()
    {
        { "", new CommandLineOptions() },
        { "--data-dir /tmp/d", new CommandLineOptions { DataDirectory = "/tmp/d" } },
        { "--data-dir=/tmp/d --cohort B", new CommandLineOptions { DataDirectory = "/tmp/d", Cohort = "B" } },
        { "--screenshot shot.png --frames 120", new CommandLineOptions { ScreenshotPath = "shot.png", Frames = 120 } },
        { "--frames 5", new CommandLineOptions { Frames = 5 } },
        { "--script run.txt --frames 600", new CommandLineOptions { ScriptPath = "run.txt", Frames = 600 } },
        { "store dump", new CommandLineOptions { Command = ProgramCommand.StoreDump } },
        { "store dump --data-dir x", new CommandLineOptions { Command = ProgramCommand.StoreDump, DataDirectory = "x" } },
        { "--data-dir x store dump", new CommandLineOptions { Command = ProgramCommand.StoreDump, DataDirectory = "x" } },
        { "--help", new CommandLineOptions { Command = ProgramCommand.Help } },
        { "check-levels", new CommandLineOptions { Command = ProgramCommand.CheckLevels } },
        { "check-levels --json", new CommandLineOptions { Command = ProgramCommand.CheckLevels, Json = true } },
        { "store dump -h", new CommandLineOptions { Command = ProgramCommand.Help } },
        { "--clock 2026-06-01T13:30", new CommandLineOptions { ClockStart = new DateTime(2026, 6, 1, 13, 30, 0, DateTimeKind.Local) } },
        { "--clock=2026-12-31T23:59:30", new CommandLineOptions { ClockStart = new DateTime(2026, 12, 31, 23, 59, 30, DateTimeKind.Local) } },
        { "store set LEVEL int 15 --data-dir x", new CommandLineOptions { Command = ProgramCommand.StoreSet, DataDirectory = "x", StoreKey = "LEVEL", StoreType = "int", StoreValue = "15" } },
        { "store set OFFSET int -1", new CommandLineOptions { Command = ProgramCommand.StoreSet, StoreKey = "OFFSET", StoreType = "int", StoreValue = "-1" } },
        { "levels export main/3", new CommandLineOptions { Command = ProgramCommand.LevelsExport, LevelId = "main/03" } },
        { "levels export user/01 --data-dir x", new CommandLineOptions { Command = ProgramCommand.LevelsExport, LevelId = "user/01", DataDirectory = "x" } },
        { "--data-dir x levels import TW1:Ab-_9", new CommandLineOptions { Command = ProgramCommand.LevelsImport, Code = "TW1:Ab-_9", DataDirectory = "x" } },
        { "levels import hello", new CommandLineOptions { Command = ProgramCommand.LevelsImport, Code = "hello" } },
        { "check-levels --data-dir x", new CommandLineOptions { Command = ProgramCommand.CheckLevels, DataDirectory = "x" } },
        { "icon out/trusswork.png", new CommandLineOptions { Command = ProgramCommand.Icon, IconPath = "out/trusswork.png" } },
        { "icon i.png --size 48", new CommandLineOptions { Command = ProgramCommand.Icon, IconPath = "i.png", IconSize = 48 } },
    };

    /// <summary>
    /// Numbers are padded to at least two digits: main/9 becomes main/09, while main/100 stays as
    /// it is. Both '--only x' and '--only=x' are read, and commas separate the ids.
    /// </summary>
    [Theory]
    [InlineData("check-levels --only main/9", new[] { "main/09" })]
    [InlineData("check-levels --only=main/09,famous/1,battle/12", new[] { "main/09", "famous/01", "battle/12" })]
    [InlineData("check-levels --json --only main/100", new[] { "main/100" })]
    [InlineData("check-levels --only user/1,main/03 --data-dir x", new[] { "user/01", "main/03" })]
    public void The_levels_to_check_are_named_the_way_the_check_names_them(string line, string[] ids)
    {
        var result = CommandLineOptions.Parse(Split(line));

        Assert.Null(result.Error);
        // The lists are compared item by item, so the ids must also keep the order in which they
        // were typed.
        Assert.Equal(ids, result.Options!.OnlyLevels);
        Assert.Equal(ProgramCommand.CheckLevels, result.Options.Command);
    }

    [Theory]
    [MemberData(nameof(ValidLines))]
    public void A_valid_command_line_reads_as_its_options(string line, CommandLineOptions expected)
    {
        var result = CommandLineOptions.Parse(Split(line));

        Assert.Null(result.Error);
        // The options are compared by value as a whole, so an option set without being asked for
        // fails the row just as a missing one does.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// The rows give only a part of the message, enough to tell which rule refused the line. Some
    /// lie close to a line that is accepted: '--data-dir --cohort A' lacks a value because the next
    /// word is itself an option, yet the -3 in '--frames -3' is read as the value and refused for
    /// its size. 99999999999 does not fit an int, 2026-02-30 is no day of the calendar, and a lone
    /// comma names no level. Level numbers 0 and 1000 are refused, while 100 passes in the test
    /// above.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "Unknown option '--fullscreen'")]
    [InlineData("--json", "--json does not apply to 'play'")]
    [InlineData("check-levels --json=yes", "--json takes no value")]
    [InlineData("check-levels --cohort A", "--cohort does not apply to 'check-levels'")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--data-dir --cohort A", "--data-dir needs a value")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--script", "--script needs a value")]
    [InlineData("store dump --script a.txt", "--script does not apply to 'store dump'")]
    [InlineData("--frames 0", "whole number above 0")]
    [InlineData("--frames -3", "whole number above 0")]
    [InlineData("--frames ten", "whole number above 0")]
    [InlineData("--frames 99999999999", "whole number above 0")]
    [InlineData("--cohort A --cohort B", "more than once")]
    [InlineData("store", "Unknown command 'store'")]
    [InlineData("store set LEVEL int", "'store set' needs 3 values")]
    [InlineData("store set --cohort A LEVEL int 1", "--cohort does not apply to 'store set'")]
    [InlineData("store dump extra", "Unknown command 'store dump extra'")]
    [InlineData("play", "Unknown command 'play'")]
    [InlineData("store dump --screenshot a.png", "--screenshot does not apply to 'store dump'")]
    [InlineData("--help=yes", "--help takes no value")]
    [InlineData("--only main/01", "--only does not apply to 'play'")]
    [InlineData("check-levels --only main", "level ids like main/09")]
    [InlineData("check-levels --only duel/01", "not 'duel/01'")]
    [InlineData("check-levels --only main/0", "not 'main/0'")]
    [InlineData("check-levels --only main/1000", "not 'main/1000'")]
    [InlineData("check-levels --only ,", "needs at least one level id")]
    [InlineData("--clock tomorrow", "--clock needs a local date and time")]
    [InlineData("icon", "'icon' needs 1 value")]
    [InlineData("icon i.png --size 8", "from 16 to 1024")]
    [InlineData("icon i.png --size 2000", "from 16 to 1024")]
    [InlineData("--size 64", "--size does not apply to 'play'")]
    [InlineData("icon i.png --data-dir x", "--data-dir does not apply to 'icon'")]
    [InlineData("--clock 01/06/2026", "--clock needs a local date and time")]
    [InlineData("--clock 2026-02-30T10:00", "--clock needs a local date and time")]
    [InlineData("store dump --clock 2026-06-01T10:00", "--clock does not apply to 'store dump'")]
    [InlineData("levels export", "'levels export' needs 1 value.")]
    [InlineData("levels", "Unknown command 'levels'")]
    [InlineData("levels export main/03 main/04", "'levels export' needs 1 value.")]
    [InlineData("levels export duel/01", "'levels export' takes a level id like main/03, famous/02 or user/01, not 'duel/01'")]
    [InlineData("levels export user/0", "not 'user/0'")]
    [InlineData("levels export ../../etc/passwd", "not '../../etc/passwd'")]
    [InlineData("levels import", "'levels import' needs 1 value.")]
    [InlineData("levels import TW1:abc --json", "--json does not apply to 'levels import'")]
    [InlineData("levels export main/01 --screenshot a.png", "--screenshot does not apply to 'levels export'")]
    public void A_wrong_command_line_is_refused_with_a_reason(string line, string reason)
    {
        var result = CommandLineOptions.Parse(Split(line));

        Assert.False(result.Succeeded);
        // A refused line gives no options at all, so a caller cannot go on with the part that was
        // read before the error.
        Assert.Null(result.Options);
        Assert.Contains(reason, result.Error);
    }

    [Theory]
    [InlineData(new[] { "--cohort", "A\nB" }, true, "")]
    [InlineData(new[] { "--fu\u001b[2Jll" }, false, "Unknown option '--fu\\u001B[2Jll'.")]
    [InlineData(new[] { "--frames", "1\n2" }, false, "not '1\\n2'")]
    public void Control_characters_typed_on_the_command_line_never_reach_a_message_raw(string[] args, bool ok, string reason)
    {
        var result = CommandLineOptions.Parse(args);

        Assert.Equal(ok, result.Succeeded);
        if (ok)
            Assert.Equal("A\nB", result.Options!.Cohort);
        else
            Assert.Contains(reason, result.Error);
        // Error is null for the row that succeeds, hence the empty text in its place.
        Assert.DoesNotContain('\u001b', result.Error ?? "");
    }

    [Fact]
    public void An_overlong_cohort_or_option_is_refused_and_quoted_short()
    {
        // One character over the limit is the shortest name that must be refused. The message
        // gives its length instead of repeating it.
        var cohort = CommandLineOptions.Parse(["--cohort", new string('c', CommandLineOptions.MAX_COHORT_CHARS + 1)]);
        var option = CommandLineOptions.Parse(["--" + new string('x', 100_000)]);

        Assert.Equal($"--cohort takes a name of at most {CommandLineOptions.MAX_COHORT_CHARS} characters, not one of {CommandLineOptions.MAX_COHORT_CHARS + 1}.", cohort.Error);
        // The unknown option is 100,000 characters long, so a message of at most 200 shows that
        // the quotation is cut.
        Assert.InRange(option.Error!.Length, 1, 200);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_waits_the_default_frames()
    {
        var options = CommandLineOptions.Parse(["--screenshot", "a.png"]).Options!;

        // Only a screenshot brings in the default count. With neither a screenshot nor --frames
        // the count stays null.
        Assert.Equal(CommandLineOptions.DEFAULT_SCREENSHOT_FRAMES, options.FramesToRun);
        Assert.Null(new CommandLineOptions().FramesToRun);
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute()
    {
        var options = CommandLineOptions.Parse(["--data-dir", "saves"]).Options!;

        // The folder is resolved against the current directory of the process, so the expected
        // path is built from that directory too.
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), options.ResolvedDataDirectory);
    }

    /// <summary>
    /// The rows follow the order of choice. XDG_DATA_HOME counts only as an absolute path, so null,
    /// empty and relative values fall through to .local/share under HOME. Without HOME, or with
    /// useXdg false, the folder passed in as the last argument is used. The game's own folder name
    /// is added in each case.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/p", true, "/x/data/trusswork")]
    [InlineData(null, "/home/p", true, "/home/p/.local/share/trusswork")]
    [InlineData("", "/home/p", true, "/home/p/.local/share/trusswork")]
    [InlineData("relative/data", "/home/p", true, "/home/p/.local/share/trusswork")]
    [InlineData(null, null, true, "/appdata/trusswork")]
    [InlineData("/x/data", "/home/p", false, "/appdata/trusswork")]
    public void The_default_data_folder_follows_the_platform_rules(string? xdg, string? home, bool useXdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        // The variables are looked up through a function, so the test can supply its own and leave
        // the environment of the process alone. Names missing from the dictionary come back as
        // null.
        var dir = CommandLineOptions.DefaultDataDirectory(name => env.GetValueOrDefault(name), useXdg, "/appdata");

        Assert.Equal(expected, dir);
    }

    /// <summary>
    /// Dropping empty entries turns an empty line into no arguments instead of one empty argument,
    /// as the first valid row needs. Quotes have no meaning here, so an argument in these rows
    /// cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
