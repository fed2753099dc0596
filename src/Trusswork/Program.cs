using System.Diagnostics.CodeAnalysis;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Content;
using Trusswork.Game.Services;
using Trusswork.Game.Tools;

namespace Trusswork.Desktop;

public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;

    public static int Main(string[] args)
    {
        var parsed = CommandLineOptions.Parse(args);
        if (!parsed.Succeeded)
        {
            Console.Error.WriteLine($"trusswork: {parsed.Error}");
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return EXIT_USAGE;
        }
        var options = parsed.Options!;
        MonetisationSdk.LaunchCohort = options.Cohort;
        return options.Command switch
        {
            ProgramCommand.Help => Help(),
            ProgramCommand.StoreDump => StoreDump(options),
            ProgramCommand.CheckLevels => CheckLevels(options),
            _ => LevelsLoad(out var levels, out var fault) ? DesktopGame.Run(options, levels) : Refuse(fault),
        };
    }

    private static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    // A broken level file stops the game before the window opens, naming file, field and fault.
    private static bool LevelsLoad([NotNullWhen(true)] out LevelSet? levels, out string fault)
    {
        try
        {
            levels = LevelLoader.LoadAll(ContentDirectory);
            fault = "";
            return true;
        }
        catch (LevelFileException e)
        {
            levels = null;
            fault = e.Message;
            return false;
        }
    }

    private static int Refuse(string fault)
    {
        Console.Error.WriteLine($"trusswork: the game cannot start: {fault}");
        return EXIT_FAILED;
    }

    /// <summary>Plays every level headless; one row (or JSON line) per level, then a summary.</summary>
    private static int CheckLevels(CommandLineOptions options)
    {
        Log.ToConsole = false;
        var output = Console.Out;
        try
        {
            var results = new LevelCheck(ContentDirectory).RunAll(r =>
            {
                LevelCheck.Write(r, output, options.Json);
                output.Flush();
            });
            if (!options.Json)
                LevelCheck.WriteSummary(results, output);
            return results.All(r => r.Passed) ? EXIT_OK : EXIT_FAILED;
        }
        catch (LevelFileException e)
        {
            Console.Error.WriteLine($"trusswork: {e.Message}");
            return EXIT_FAILED;
        }
    }

    private static int Help()
    {
        Console.WriteLine(CommandLineOptions.Usage);
        return EXIT_OK;
    }

    /// <summary>
    /// Prints every stored value as "KEY TYPE VALUE", one per line, in key order. It only looks: the file is read
    /// as it stands, never moved, and nothing is created; a damaged file is reported and left as it is.
    /// </summary>
    private static int StoreDump(CommandLineOptions options)
    {
        var dataDirectory = options.ResolvedDataDirectory;
        var path = Path.Combine(dataDirectory, DesktopGame.STORE_FILE);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            Console.Error.WriteLine($"trusswork: no stored data in {TextEscape.Controls(dataDirectory)}");
            return EXIT_OK;
        }
        List<StoredEntry> entries;
        try
        {
            entries = KeyValueStore.ReadAll(path);
        }
        catch (StoreDamagedException e)
        {
            Console.Error.WriteLine($"trusswork: {TextEscape.Controls(e.Message)}. Nothing was changed; the game moves it aside and starts afresh when it next starts.");
            return EXIT_FAILED;
        }
        catch (StoreUnavailableException e)
        {
            Console.Error.WriteLine($"trusswork: {TextEscape.Controls(e.Message)}");
            return EXIT_FAILED;
        }
        var output = Console.Out;
        foreach (var entry in entries)
            output.WriteLine($"{Escape(entry.Key)} {TypeName(entry.Type)} {Escape(entry.Value)}");
        output.Flush();
        return EXIT_OK;
    }

    private static string TypeName(StoredType type) => type switch
    {
        StoredType.Int => "int",
        StoredType.Float => "float",
        _ => "string",
    };

    // One entry per line, whatever a stored string holds.
    private static string Escape(string s) =>
        s.Replace("\\", "\\\\").Replace("\n", "\\n").Replace("\r", "\\r").Replace("\t", "\\t");
}
