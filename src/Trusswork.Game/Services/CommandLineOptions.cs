using System.Globalization;
using Trusswork.Engine;
using Trusswork.Game.Content;

namespace Trusswork.Game.Services;

/// <summary>What the program was asked to do.</summary>
public enum ProgramCommand
{
    Play,
    StoreDump,
    StoreSet,
    CheckLevels,
    LevelsExport,
    LevelsImport,
    Icon,
    Help,
}

/// <summary>
/// The command line: <c>trusswork [--data-dir DIR] [--cohort NAME] [--script FILE] [--screenshot FILE --frames N]</c>,
/// <c>trusswork store dump [--data-dir DIR]</c>, <c>trusswork store set KEY TYPE VALUE [--data-dir DIR]</c>,
/// <c>trusswork check-levels [--json] [--only IDS] [--data-dir DIR]</c>, <c>trusswork levels export ID [--data-dir DIR]</c>,
/// <c>trusswork levels import CODE [--data-dir DIR]</c> and <c>trusswork --help</c>.
/// A new command or option is one entry in <see cref="Commands"/> or <see cref="Options"/>.
/// </summary>
public sealed record CommandLineOptions
{
    public ProgramCommand Command { get; init; } = ProgramCommand.Play;

    /// <summary>Where the store and the log live; null means <see cref="DefaultDataDirectory()"/>.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Experiment cohort to play as, instead of the one the SDK stand-in answers.</summary>
    public string? Cohort { get; init; }

    /// <summary>A touch script to replay in the window (see the README's format), or null.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>PNG to write after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Frames to run before exiting (and taking the screenshot, if asked); null runs until closed.
    /// Without a screenshot it makes a smoke run that only checks the program starts and stops cleanly.
    /// </summary>
    public int? Frames { get; init; }

    /// <summary>check-levels: one JSON object per line instead of the table.</summary>
    public bool Json { get; init; }

    /// <summary>check-levels: the levels to check, as "main/09", "famous/01", "battle/02" or "user/01"; null checks every shipped one.</summary>
    public IReadOnlyList<string>? OnlyLevels { get; init; }

    /// <summary>
    /// The local time the game's clock starts at, running on from there; null for the machine's own. For trying the
    /// daily reward and the gift without waiting for their hours to come.
    /// </summary>
    public DateTime? ClockStart { get; init; }

    /// <summary>The forms <c>--clock</c> takes: a local date and time to the minute or the second.</summary>
    public static readonly string[] ClockFormats = ["yyyy-MM-ddTHH:mm", "yyyy-MM-ddTHH:mm:ss"];

    /// <summary>levels export: the level whose code to print, as "main/03" or "user/01".</summary>
    public string? LevelId { get; init; }

    /// <summary>levels import: the code to save as a user level.</summary>
    public string? Code { get; init; }

    /// <summary>store set: the key to store under.</summary>
    public string? StoreKey { get; init; }

    /// <summary>store set: the type of the value, "int", "float" or "string".</summary>
    public string? StoreType { get; init; }

    /// <summary>store set: the value, as text.</summary>
    public string? StoreValue { get; init; }

    /// <summary>icon: the PNG file to write the game's icon to.</summary>
    public string? IconPath { get; init; }

    /// <summary>icon: its width and height in pixels.</summary>
    public int IconSize { get; init; } = DEFAULT_ICON_SIZE;

    public const int DEFAULT_ICON_SIZE = 256;
    public const int MIN_ICON_SIZE = 16;
    public const int MAX_ICON_SIZE = 1024;

    /// <summary>Longest cohort name taken; the cohorts the game knows are a dozen characters.</summary>
    public const int MAX_COHORT_CHARS = 100;

    /// <summary>Frames a screenshot waits for when no <c>--frames</c> is given.</summary>
    public const int DEFAULT_SCREENSHOT_FRAMES = 60;

    public const string Usage =
        """
        usage: trusswork [--data-dir DIR] [--cohort NAME] [--clock TIME] [--script FILE] [--screenshot FILE [--frames N]]
               trusswork store dump [--data-dir DIR]
               trusswork store set KEY TYPE VALUE [--data-dir DIR]
               trusswork check-levels [--json] [--only IDS] [--data-dir DIR]
               trusswork levels export ID [--data-dir DIR]
               trusswork levels import CODE [--data-dir DIR]
               trusswork icon FILE [--size N]
               trusswork --help

          --data-dir DIR     keep the player's data in DIR
          --cohort NAME      play as the experiment cohort NAME
          --clock TIME       start the game's clock at the local time TIME (2026-06-01T13:30)
          --script FILE      replay the timed touches in FILE (one per line: SECONDS down|move|up X Y)
          --screenshot FILE  render, write the window to FILE (PNG) and exit
          --frames N         frames to render before exiting (default 60 with --screenshot)
          store dump         print every stored value as: KEY TYPE VALUE
          store set          store VALUE under KEY as TYPE (int, float or string), for example
                             to start the game as a player further on: store set LEVEL int 15
          check-levels       play every level headless and report it: its solution must complete
                             it within its second star, the bare level must fail it (coin showers
                             aside), its fall version must come down, and simple wrong designs
                             are played; ends with the difficulty curve; exit 1 on a broken rule
          --json             with check-levels: one JSON object per level and line, then a summary
          --only IDS         with check-levels: only these levels, for example main/09,famous/01;
                             user/01 checks a level of your own from the data folder
          levels export      print the code of a level (main/03, famous/02, user/01)
          levels import      save the level a code holds as your own and print its id (user/01)
          icon               write the game's icon to FILE (PNG), N pixels square (default 256)
        """;

    private sealed record CommandSpec(string[] Words, ProgramCommand Command, int Arguments = 0,
        Func<CommandLineOptions, IReadOnlyList<string>, CommandLineOptions>? Apply = null);

    private sealed record OptionSpec(
        string Name,
        bool TakesValue,
        ProgramCommand[] Commands,
        Func<CommandLineOptions, string, (CommandLineOptions? Options, string? Error)> Apply);

    private static readonly ProgramCommand[] AnyCommand = [ProgramCommand.Play, ProgramCommand.StoreDump, ProgramCommand.StoreSet, ProgramCommand.CheckLevels,
        ProgramCommand.LevelsExport, ProgramCommand.LevelsImport, ProgramCommand.Icon, ProgramCommand.Help];

    private static readonly CommandSpec[] Commands =
    [
        new(["store", "dump"], ProgramCommand.StoreDump),
        new(["store", "set"], ProgramCommand.StoreSet, 3, (o, a) => o with { StoreKey = a[0], StoreType = a[1], StoreValue = a[2] }),
        new(["check-levels"], ProgramCommand.CheckLevels),
        new(["levels", "export"], ProgramCommand.LevelsExport, 1, (o, a) => o with { LevelId = a[0] }),
        new(["levels", "import"], ProgramCommand.LevelsImport, 1, (o, a) => o with { Code = a[0] }),
        new(["icon"], ProgramCommand.Icon, 1, (o, a) => o with { IconPath = a[0] }),
    ];

    private static readonly OptionSpec[] Options =
    [
        new("--data-dir", true, [ProgramCommand.Play, ProgramCommand.StoreDump, ProgramCommand.StoreSet, ProgramCommand.CheckLevels, ProgramCommand.LevelsExport, ProgramCommand.LevelsImport],
            (o, v) => (o with { DataDirectory = v }, null)),
        new("--cohort", true, [ProgramCommand.Play], (o, v) => v.Length <= MAX_COHORT_CHARS
            ? (o with { Cohort = v }, null)
            : (null, $"--cohort takes a name of at most {MAX_COHORT_CHARS} characters, not one of {v.Length}.")),
        new("--script", true, [ProgramCommand.Play], (o, v) => (o with { ScriptPath = v }, null)),
        new("--clock", true, [ProgramCommand.Play], (o, v) =>
            DateTime.TryParseExact(v, ClockFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t)
                ? (o with { ClockStart = DateTime.SpecifyKind(t, DateTimeKind.Local) }, null)
                : (null, $"--clock needs a local date and time such as 2026-06-01T13:30, not '{Shown(v)}'.")),
        new("--screenshot", true, [ProgramCommand.Play], (o, v) => (o with { ScreenshotPath = v }, null)),
        new("--frames", true, [ProgramCommand.Play], (o, v) =>
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? (o with { Frames = n }, null)
                : (null, $"--frames needs a whole number above 0, not '{Shown(v)}'.")),
        new("--json", false, [ProgramCommand.CheckLevels], (o, _) => (o with { Json = true }, null)),
        new("--only", true, [ProgramCommand.CheckLevels], ParseLevelIds),
        new("--size", true, [ProgramCommand.Icon], (o, v) =>
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= MIN_ICON_SIZE and <= MAX_ICON_SIZE
                ? (o with { IconSize = n }, null)
                : (null, $"--size needs a whole number of pixels from {MIN_ICON_SIZE} to {MAX_ICON_SIZE}, not '{Shown(v)}'.")),
        new("--help", false, AnyCommand, (o, _) => (o with { Command = ProgramCommand.Help }, null)),
        new("-h", false, AnyCommand, (o, _) => (o with { Command = ProgramCommand.Help }, null)),
    ];

    // "main/9" and "main/09" name the same level; the check names it "main/09".
    private static (CommandLineOptions?, string?) ParseLevelIds(CommandLineOptions o, string value)
    {
        var ids = new List<string>();
        foreach (var part in value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!LevelIds.TryParse(part, out var list, out var number))
                return (null, $"--only takes level ids like main/09, famous/01 or user/01, separated by commas, not '{Shown(part)}'.");
            ids.Add(LevelIds.Of(list, number));
        }
        return ids.Count == 0 ? (null, "--only needs at least one level id.") : (o with { OnlyLevels = ids }, null);
    }

    /// <summary>Frames to run: <see cref="Frames"/>, or the screenshot default when only a screenshot is asked.</summary>
    public int? FramesToRun => Frames ?? (ScreenshotPath != null ? DEFAULT_SCREENSHOT_FRAMES : null);

    /// <summary>The data folder to use: the one given (made absolute) or the default.</summary>
    public string ResolvedDataDirectory => DataDirectory != null ? Path.GetFullPath(DataDirectory) : DefaultDataDirectory();

    /// <summary>Reads the arguments; on a mistake returns the message to show with the usage.</summary>
    public static CommandLineParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        var words = new List<string>();
        var given = new List<(OptionSpec Spec, string Value)>();
        var seen = new HashSet<string>();

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A negative number is a value (store set KEY int -1), not an option.
            if (!arg.StartsWith('-') || arg == "-" || char.IsDigit(arg[1]))
            {
                words.Add(arg);
                continue;
            }
            var eq = arg.IndexOf('=');
            var name = eq > 0 ? arg[..eq] : arg;
            var spec = Array.Find(Options, o => o.Name == name);
            if (spec == null)
                return CommandLineParseResult.Fail($"Unknown option '{Shown(name)}'.");
            string value;
            if (!spec.TakesValue)
            {
                if (eq > 0)
                    return CommandLineParseResult.Fail($"{name} takes no value.");
                value = "";
            }
            else if (eq > 0)
            {
                value = arg[(eq + 1)..];
            }
            else if (i + 1 < args.Count && !IsOptionName(args[i + 1]))
            {
                value = args[++i];
            }
            else
            {
                return CommandLineParseResult.Fail($"{name} needs a value.");
            }
            if (spec.TakesValue && value.Length == 0)
                return CommandLineParseResult.Fail($"{name} needs a value.");
            if (!seen.Add(spec.Name))
                return CommandLineParseResult.Fail($"{name} is given more than once.");
            given.Add((spec, value));
        }

        if (words.Count > 0)
        {
            var command = Array.Find(Commands, c => c.Words.SequenceEqual(words.Take(c.Words.Length)) && words.Count == c.Words.Length + c.Arguments);
            if (command == null)
            {
                var partial = Array.Find(Commands, c => c.Arguments > 0 && c.Words.SequenceEqual(words.Take(c.Words.Length)));
                return CommandLineParseResult.Fail(partial != null
                    ? $"'{string.Join(' ', partial.Words)}' needs {partial.Arguments} value{(partial.Arguments == 1 ? "" : "s")}."
                    : $"Unknown command '{Shown(string.Join(' ', words))}'.");
            }
            options = options with { Command = command.Command };
            if (command.Apply != null)
                options = command.Apply(options, [.. words.Skip(command.Words.Length)]);
            if (options.LevelId is { } id)
            {
                if (!LevelIds.TryParse(id, out var list, out var number))
                    return CommandLineParseResult.Fail($"'levels export' takes a level id like main/03, famous/02 or user/01, not '{Shown(id)}'.");
                options = options with { LevelId = LevelIds.Of(list, number) };
            }
        }

        foreach (var (spec, value) in given)
        {
            if (!spec.Commands.Contains(options.Command))
                return CommandLineParseResult.Fail($"{spec.Name} does not apply to '{Describe(options.Command)}'.");
            var (next, error) = spec.Apply(options, value);
            if (next == null)
                return CommandLineParseResult.Fail(error ?? $"Bad value for {spec.Name}.");
            options = next;
        }

        return CommandLineParseResult.Ok(options);
    }

    /// <summary>
    /// The default data folder: <c>$XDG_DATA_HOME/trusswork</c> when that is an absolute path, else
    /// <c>~/.local/share/trusswork</c> on Linux and other Unix systems; the local application data folder on Windows and macOS.
    /// </summary>
    public static string DefaultDataDirectory(Func<string, string?> environment, bool useXdg, string localApplicationData)
    {
        if (useXdg)
        {
            // Relative XDG paths are invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                return Path.Combine(xdg, "trusswork");
            var home = environment("HOME");
            if (!string.IsNullOrEmpty(home))
                return Path.Combine(home, ".local", "share", "trusswork");
        }
        return Path.Combine(localApplicationData, "trusswork");
    }

    /// <summary>The default data folder of this process and machine.</summary>
    public static string DefaultDataDirectory() =>
        DefaultDataDirectory(
            Environment.GetEnvironmentVariable,
            !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS(),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    // What the player typed, quoted back on one short line.
    private static string Shown(string typed) => TextEscape.Shown(typed, 60);

    private static bool IsOptionName(string arg) => arg.StartsWith("--", StringComparison.Ordinal) || arg == "-h";

    private static string Describe(ProgramCommand command)
    {
        var spec = Array.Find(Commands, c => c.Command == command);
        return spec != null ? string.Join(' ', spec.Words) : "play";
    }
}

/// <summary>Either the parsed options or what was wrong with the arguments.</summary>
public sealed record CommandLineParseResult(CommandLineOptions? Options, string? Error)
{
    public bool Succeeded => Options != null;

    public static CommandLineParseResult Ok(CommandLineOptions options) => new(options, null);

    public static CommandLineParseResult Fail(string error) => new(null, error);
}
