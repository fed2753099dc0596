/*
 * Turns the command line into one action and returns the process exit status. The parsed command
 * either runs a console tool (usage, stored values, level checks, level codes, the icon) or, in
 * the fallback case, loads the shipped levels and hands them to the windowed game. The level tools
 * read shipped levels from the content folder and user levels from the data folder, while the
 * store tools work on one file in that data folder. Results go to standard output and complaints
 * to standard error, so a caller can pipe the one without the other.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Content;
using Trusswork.Game.Services;
using Trusswork.Game.Tools;

namespace Trusswork.Desktop;

public static class Program
{
    /// <summary>
    /// Scripts can tell the outcomes apart: 1 means the request was understood but could not be
    /// carried out, 2 means the command line itself, or an id, code or value given on it, was
    /// refused.
    /// </summary>
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;

    /// <summary>Bounds of what <c>store set</c> takes.</summary>
    public const int MAX_STORE_KEY_CHARS = 100;
    /// <summary>
    /// Both bounds are inclusive and count UTF-16 units, so an emoji outside the basic plane counts
    /// as two.
    /// </summary>
    public const int MAX_STORE_VALUE_CHARS = 10_000;

    public static int Main(string[] args)
    {
        var parsed = CommandLineOptions.Parse(args);
        // Must come before any use of the options, which are taken as non-null only after a
        // successful parse.
        if (!parsed.Succeeded)
        {
            Console.Error.WriteLine($"trusswork: {parsed.Error}");
            Console.Error.WriteLine(CommandLineOptions.Usage);
            return EXIT_USAGE;
        }
        var options = parsed.Options!;
        // The fallback arm loads the levels before it calls the game, so a level fault ends in
        // Refuse and DesktopGame.Run is not reached.
        return options.Command switch
        {
            ProgramCommand.Help => Help(),
            ProgramCommand.StoreDump => StoreDump(options),
            ProgramCommand.StoreSet => StoreSet(options),
            ProgramCommand.CheckLevels => CheckLevels(options),
            ProgramCommand.LevelsExport => LevelsExport(options),
            ProgramCommand.LevelsImport => LevelsImport(options),
            ProgramCommand.Icon => GameIcon.Write(options.IconPath!, options.IconSize) ? EXIT_OK : EXIT_FAILED,
            _ => LevelsLoad(out var levels, out var fault) ? DesktopGame.Run(options, levels) : Refuse(fault),
        };
    }

    /// <summary>
    /// Anchored to the program's own folder, so starting it from another working directory finds
    /// the same levels.
    /// </summary>
    private static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    // A broken level file stops the game before the window opens, naming file, field and fault.
    private static bool LevelsLoad([NotNullWhen(true)] out LevelSet? levels, out string fault)
    {
        // Only LevelFileException becomes a false result; another exception passes through to the
        // caller. The fault text is set on both paths, the levels only on success, which the
        // attribute tells the compiler.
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
        // Keeps log lines off the console, where this command prints its own rows.
        DesktopLog.Instance.ToConsole = false;
        var output = Console.Out;
        try
        {
            // Runs before the check, so damaged user levels are named on standard error ahead of
            // the first row.
            var (userLevels, damaged) = ReadUserLevels(options);
            // The callback writes and flushes each result as it is handed over, so a reader on a
            // pipe need not wait for the whole run.
            var results = new LevelCheck(ContentDirectory).RunAll(r =>
            {
                LevelCheck.Write(r, output, options.Json);
                output.Flush();
            }, options.OnlyLevels, userLevels);
            // What was asked for, minus what gave a result, minus what was already reported
            // damaged. Asked for A, B and C, with A checked and B damaged, this leaves only C.
            // Without a list of levels nothing can be missing.
            var missing = options.OnlyLevels?.Except(results.Select(r => r.Id)).Except(damaged).ToList() ?? [];
            // Tested before the damaged list, so a run with both kinds ends with the usage status.
            // Neither case prints a summary, though rows already written stay.
            if (missing.Count > 0)
            {
                Console.Error.WriteLine($"trusswork: no such level: {string.Join(", ", missing)}.");
                return EXIT_USAGE;
            }
            if (damaged.Count > 0)
                return EXIT_FAILED;
            if (options.Json)
                LevelCheck.WriteSummaryJson(results, output);
            else
                LevelCheck.WriteSummary(results, output);
            return results.All(r => r.Passed) ? EXIT_OK : EXIT_FAILED;
        }
        catch (LevelFileException e)
        {
            Console.Error.WriteLine($"trusswork: {e.Message}");
            return EXIT_FAILED;
        }
    }

    // The user levels --only names, from the data folder; a damaged one is named with the loader's message and left out.
    private static (List<LevelDefinition> Levels, List<string> Damaged) ReadUserLevels(CommandLineOptions options)
    {
        var (levels, damaged) = (new List<LevelDefinition>(), new List<string>());
        // The slash is part of the prefix, so an id that merely begins with the same letters is
        // not taken for a user level.
        var wanted = options.OnlyLevels?.Where(id => id.StartsWith(LevelIds.USER + "/", StringComparison.Ordinal)).ToList() ?? [];
        if (wanted.Count == 0)
            return (levels, damaged);
        // User levels need the templates of the shipped set. A fault in a shipped file is thrown
        // outside the loop's try, so it ends the whole check instead of marking one user level as
        // damaged.
        var users = new UserLevels(options.ResolvedDataDirectory, LevelLoader.LoadAll(ContentDirectory).Templates);
        foreach (var id in wanted)
        {
            LevelIds.TryParse(id, out _, out var number);
            try
            {
                // A null result goes into neither list, which is how CheckLevels later finds the
                // id missing.
                if (users.Load(number) is { } level)
                    levels.Add(level);
            }
            catch (LevelFileException e)
            {
                Console.Error.WriteLine($"trusswork: {id} cannot be checked: {e.Message}");
                // The loop goes on after a damaged level, so one bad file does not hide the
                // others.
                damaged.Add(id);
            }
        }
        return (levels, damaged);
    }

    /// <summary>Prints the code of a shipped or user level.</summary>
    private static int LevelsExport(CommandLineOptions options)
    {
        DesktopLog.Instance.ToConsole = false;
        var id = options.LevelId!;
        LevelIds.TryParse(id, out var list, out var number);
        try
        {
            // Loaded even for a user level, because its templates are needed to read one.
            var set = LevelLoader.LoadAll(ContentDirectory);
            // Both branches give null for a level that does not exist, so one test below covers
            // them.
            var level = list == LevelIds.USER
                ? new UserLevels(options.ResolvedDataDirectory, set.Templates).Load(number)
                : LevelIds.Find(set, list, number);
            if (level == null)
            {
                Console.Error.WriteLine($"trusswork: no such level: {id}.");
                return EXIT_USAGE;
            }
            Console.WriteLine(LevelCode.Encode(level));
            return EXIT_OK;
        }
        catch (LevelFileException e)
        {
            Console.Error.WriteLine($"trusswork: {e.Message}");
            return EXIT_FAILED;
        }
        catch (LevelCodeException e)
        {
            Console.Error.WriteLine($"trusswork: {id} cannot be shared: {e.Message}");
            return EXIT_FAILED;
        }
    }

    /// <summary>Saves the level a code holds as a user level and prints its id; a refused code writes nothing.</summary>
    private static int LevelsImport(CommandLineOptions options)
    {
        DesktopLog.Instance.ToConsole = false;
        try
        {
            var users = new UserLevels(options.ResolvedDataDirectory, LevelLoader.LoadAll(ContentDirectory).Templates);
            // The id is printed only after the import returns, so a printed id belongs to a level
            // that was accepted.
            var level = users.Import(options.Code!);
            Console.WriteLine(LevelIds.Of(level));
            return EXIT_OK;
        }
        catch (LevelCodeException e)
        {
            // One line, or the loader's faults a line each; what the code held is quoted escaped.
            Console.Error.WriteLine($"trusswork: {e.Message}");
            // The code came from the command line, so a bad one counts as wrong usage, unlike the
            // file faults below.
            return EXIT_USAGE;
        }
        catch (LevelFileException e)
        {
            Console.Error.WriteLine($"trusswork: {e.Message}");
            return EXIT_FAILED;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"trusswork: the level cannot be saved: {TextEscape.Controls(e.Message)}");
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
        // A directory at this path is not treated as missing; it goes on to ReadAll. With nothing
        // there, standard output stays empty and the command still succeeds.
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            Console.Error.WriteLine($"trusswork: no stored data in {TextEscape.Controls(dataDirectory)}");
            return EXIT_OK;
        }
        List<StoredEntry> entries;
        try
        {
            // The whole list is read before the first line is printed, so a damaged file gives no
            // partial dump.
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

    /// <summary>Stores one value, as <c>store dump</c> prints it: KEY TYPE VALUE.</summary>
    private static int StoreSet(CommandLineOptions options)
    {
        DesktopLog.Instance.ToConsole = false;
        var (key, type, value) = (options.StoreKey!, options.StoreType!, options.StoreValue!);
        // A key of 100 characters passes; an empty one or one of 101 is refused. An empty value
        // passes here, but is then accepted only for the string type.
        if (key.Length is 0 or > MAX_STORE_KEY_CHARS || value.Length > MAX_STORE_VALUE_CHARS)
        {
            Console.Error.WriteLine($"trusswork: a key takes 1 to {MAX_STORE_KEY_CHARS} characters and a value at most {MAX_STORE_VALUE_CHARS}.");
            return EXIT_USAGE;
        }
        var path = Path.Combine(options.ResolvedDataDirectory, DesktopGame.STORE_FILE);
        try
        {
            // A running game holds its values in memory too and would write over this one.
            using var folderLock = DataFolderLock.TryTake(options.ResolvedDataDirectory);
            if (folderLock == null)
            {
                Console.Error.WriteLine($"trusswork: {TextEscape.Controls(DataFolderLock.HeldMessage(options.ResolvedDataDirectory))}.");
                return EXIT_FAILED;
            }
            // Declared after the folder lock, so it is disposed first and the lock is held until
            // the store is closed.
            using var store = KeyValueStore.Open(path);
            // A failed parse makes its case fall through to the default: "int" with 1.5 is refused
            // just like an unknown type. The invariant culture makes 1.5 read the same under any
            // regional setting.
            switch (type)
            {
                case "int" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                    store.SetInt(key, i);
                    break;
                case "float" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    store.SetFloat(key, f);
                    break;
                case "string":
                    store.SetString(key, value);
                    break;
                default:
                    Console.Error.WriteLine($"trusswork: '{TextEscape.Shown(value, 60)}' is not a value of type '{TextEscape.Shown(type, 20)}' (int, float or string).");
                    Console.Error.WriteLine(CommandLineOptions.Usage);
                    return EXIT_USAGE;
            }
            // A failed write can show as false here or as an exception caught below, so success is
            // reported only after this test.
            if (!store.Flush())
            {
                Console.Error.WriteLine($"trusswork: cannot write {path}: the disk refused the write (is it full?)");
                return EXIT_FAILED;
            }
            return EXIT_OK;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine($"trusswork: cannot write {path}: {e.Message}");
            return EXIT_FAILED;
        }
    }

    /// <summary>
    /// These words must match the cases in StoreSet, so that a type shown by the dump can be given
    /// back to it.
    /// </summary>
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
