using System.Diagnostics;
using System.Globalization;
using System.Text;
using Trusswork.Engine;
using Trusswork.Engine.Storage;

namespace Trusswork.Reliability;

/// <summary>
/// The desktop program itself, built beside this suite, run in a virtual display (xvfb-run) and, to kill it at a
/// chosen sync of its store, under strace. Its saved game is read the way a player's tools read it: <c>store dump</c>.
/// </summary>
internal sealed class RealGame
{
    public const string WINDOW_SERVER = "-screen 0 1280x1024x24";

    private static int nextDisplay = 200 + Environment.ProcessId % 500 * 10;

    private RealGame(string program) => Program = program;

    /// <summary>The program's main assembly.</summary>
    public string Program { get; }

    /// <summary>
    /// The program built in the same configuration as this suite, with the tools it needs here; null, with the reason
    /// in <paramref name="missing"/>, when one is not there.
    /// </summary>
    public static RealGame? Find(bool withStrace, out string missing)
    {
        // This suite runs from tests/Trusswork.Reliability/bin/<configuration>/<framework>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var root = here.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var program = Path.Combine(root, "src", "Trusswork", "bin", configuration, framework, "Trusswork.dll");
        missing = "";
        if (!File.Exists(program))
            missing = $"the desktop program is not built at {program}";
        else if (!OnPath("xvfb-run"))
            missing = "xvfb-run is not installed (apt-get install xvfb xauth)";
        else if (withStrace && !OnPath("strace"))
            missing = "strace is not installed (apt-get install strace)";
        return missing.Length == 0 ? new RealGame(program) : null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>What a run of the program left: its exit status and what it wrote.</summary>
    public sealed record Outcome(int Exit, string Output, string Errors)
    {
        /// <summary>Ended by SIGKILL (as strace's injected signal ends it).</summary>
        public bool Killed => Exit is 137 or -9;
    }

    /// <summary>Starts the game in the window on <paramref name="dataDirectory"/>; with <paramref name="killAtSync"/>, SIGKILLed at that sync of its log.</summary>
    public Outcome Play(string dataDirectory, IEnumerable<string> arguments, int? killAtSync = null, TimeSpan? limit = null)
    {
        var outcome = Wait(StartPlay(dataDirectory, arguments, killAtSync), limit ?? TimeSpan.FromSeconds(180));
        // xvfb-run now and then fails to remove its own temporary folder after the program has ended; that status
        // is the display runner's, not the game's.
        return outcome.Exit == XVFB_CLEANUP_STATUS && outcome.Errors.Contains("problem while cleaning up temporary directory", StringComparison.Ordinal)
            ? outcome with { Exit = 0 }
            : outcome;
    }

    private const int XVFB_CLEANUP_STATUS = 5;

    /// <summary>As <see cref="Play"/>, returning the running process.</summary>
    public Process StartPlay(string dataDirectory, IEnumerable<string> arguments, int? killAtSync = null, string? syncLog = null)
    {
        // A display of its own for every run, so that runs side by side never pick the same one.
        var display = Interlocked.Increment(ref nextDisplay).ToString(CultureInfo.InvariantCulture);
        var args = new List<string> { "-n", display, "-s", WINDOW_SERVER };
        if (killAtSync != null || syncLog != null)
        {
            // Only the syncs of this saved game's write-ahead log: the level pictures' own store syncs too.
            args.AddRange(["strace", "-f", "-qq", "-o", syncLog ?? "/dev/null", "-P", Path.Combine(Path.GetFullPath(dataDirectory), "trusswork.db-wal"),
                "-e", "trace=fsync,fdatasync"]);
            if (killAtSync is { } k)
                args.AddRange(["-e", string.Create(CultureInfo.InvariantCulture, $"inject=fsync,fdatasync:signal=KILL:when={k}")]);
        }
        args.AddRange(["dotnet", Program, "--data-dir", dataDirectory]);
        args.AddRange(arguments);
        return Start("xvfb-run", args);
    }

    /// <summary>The number of syncs of the saved game's write-ahead log a run makes, played to its end.</summary>
    public int CountSyncs(string dataDirectory, IEnumerable<string> arguments, out Outcome outcome)
    {
        var log = Path.Combine(Path.GetTempPath(), $"trusswork-syncs-{Guid.NewGuid():N}.txt");
        try
        {
            outcome = Wait(StartPlay(dataDirectory, arguments, syncLog: log), TimeSpan.FromSeconds(180));
            return File.Exists(log) ? File.ReadLines(log).Count(l => l.Contains("sync(", StringComparison.Ordinal) && !l.Contains("resumed", StringComparison.Ordinal)) : 0;
        }
        finally
        {
            File.Delete(log);
        }
    }

    /// <summary>Runs the program's own command line without a window (<c>store dump</c>, <c>store set</c>).</summary>
    public Outcome Command(params string[] arguments) => Wait(Start("dotnet", [Program, .. arguments]), TimeSpan.FromSeconds(60));

    /// <summary>The saved game of <paramref name="dataDirectory"/> as <c>store dump</c> prints it, value by key; null when it fails.</summary>
    public Dictionary<string, string>? Dump(string dataDirectory, out string problem)
    {
        var run = Command("store", "dump", "--data-dir", dataDirectory);
        problem = run.Exit == 0 ? "" : $"store dump ended with status {run.Exit}: {run.Errors.Trim()}";
        if (run.Exit != 0)
            return null;
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ', 3);
            if (parts.Length == 3)
                values[parts[0]] = parts[2];
        }
        return values;
    }

    private static Process Start(string file, IEnumerable<string> arguments)
    {
        var psi = new ProcessStartInfo(file, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        return System.Diagnostics.Process.Start(psi)!;
    }

    public static Outcome Wait(Process process, TimeSpan limit)
    {
        using (process)
        {
            var output = new StringBuilder();
            var errors = new StringBuilder();
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    lock (output)
                        output.AppendLine(e.Data);
                }
            };
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    lock (errors)
                        errors.AppendLine(e.Data);
                }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(limit))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return new Outcome(-1, output.ToString(), errors + $"\n(stopped after {limit.TotalSeconds:F0} s)");
            }
            process.WaitForExit();
            return new Outcome(process.ExitCode, output.ToString(), errors.ToString());
        }
    }

    /// <summary>A saved game prepared in a folder: the values written here, as a returning player has them.</summary>
    public static void Prepare(string dataDirectory, Action<KeyValueStore> values)
    {
        Directory.CreateDirectory(dataDirectory);
        using var store = KeyValueStore.Open(Path.Combine(dataDirectory, "trusswork.db"));
        values(store);
    }

    /// <summary>A copy of a data folder's saved game into a fresh folder.</summary>
    public static void CopySave(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "trusswork.db*"))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
    }
}
