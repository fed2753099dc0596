/*
 * Measures level 9 frame by frame, once without drawing and once in a window, and prints the
 * figures. With no scenario named, Run hands over to RunChildren, which starts this same program
 * twice through Child and waits for each; with one named, Run measures in the current process.
 * Both scenarios bring LevelFrames to the building state first, then time building and after it
 * running. Results travel back from a child only as its exit status, its text going straight to
 * the shared console.
 */
using System.Diagnostics;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;

namespace Trusswork.Bench;

/// <summary>
/// Level 9's frames, headless and in the window, each in a process of its own so that every run boots the game
/// from a fresh start. The window needs a display; without one its figures are skipped, never failed.
/// </summary>
internal static class FrameBench
{
    public const string MODE = "frames";
    private const string Headless = "--headless";
    private const string Window = "--window";
    private const string Pictures = "--pictures";
    private const double FrameBudgetMs = 1000.0 / 60.0;

    /// <summary>Runs both scenarios as child processes, their output going straight to ours.</summary>
    public static int RunChildren(string? picturesDirectory = null)
    {
        Console.WriteLine();
        Console.WriteLine($"Level {LevelFrames.LEVEL_NUMBER} in whole game frames of 1/60 s, {LevelFrames.WIDTH} x {LevelFrames.HEIGHT}:");
        // Flushed before a child starts, since the child writes to the same console and its lines
        // could otherwise come out ahead of these.
        Console.Out.Flush();
        var failed = Child([Headless]);
        // The non-short-circuiting |= runs the window scenario even when the headless one has
        // failed.
        failed |= Child(picturesDirectory == null ? [Window] : [Window, Pictures, Path.GetFullPath(picturesDirectory)]);
        return failed ? 1 : 0;
    }

    /// <summary>
    /// Returns true on failure, that is on any exit status but 0. The first argument must be the
    /// scenario switch: its two leading dashes are cut off for the message, so "--headless" is
    /// reported as "headless".
    /// </summary>
    private static bool Child(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        // Started as "dotnet Trusswork.Bench.dll" the process is dotnet itself, and the program comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(FrameBench).Assembly.Location);
        start.ArgumentList.Add(MODE);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        child.WaitForExit();
        if (child.ExitCode == 0)
            return false;
        Console.WriteLine($"  ({args[0][2..]} run stopped with status {child.ExitCode})");
        return true;
    }

    /// <summary>
    /// <c>frames</c> runs both scenarios; <c>frames --headless</c> or <c>frames --window [--pictures DIR]</c>
    /// runs one in this process (DIR receives the window's last frame of each measured run as PNG).
    /// </summary>
    public static int Run(string[] args)
    {
        string? pictures = null;
        var which = "";
        for (var i = 0; i < args.Length; i++)
        {
            // The switch takes the next argument as its directory, so as the last argument it
            // falls through to Usage, as does a second scenario switch.
            if (args[i] == Pictures && i + 1 < args.Length)
                pictures = args[++i];
            else if (args[i] is Headless or Window && which == "")
                which = args[i];
            else
                return Usage();
        }
        if (which == "")
            return RunChildren(pictures);

        // Made only once a scenario is to run here; the parent of the two child runs needs no data
        // directory. Each scenario disposes its driver on return, before the finally block deletes
        // the directory.
        var dataDirectory = LevelFrames.SeedDataDirectory();
        try
        {
            return which == Headless ? RunHeadless(dataDirectory) : RunWindow(dataDirectory, pictures);
        }
        finally
        {
            Directory.Delete(dataDirectory, true);
        }
    }

    private static int Usage()
    {
        Console.Error.WriteLine($"usage: Trusswork.Bench {MODE} [{Headless} | {Window}] [{Pictures} DIR]");
        return 2;
    }

    private static int RunHeadless(string dataDirectory)
    {
        using var driver = new HeadlessFrames(dataDirectory);
        var finger = new BenchFinger();
        LevelFrames.StartBuilding(driver, finger);
        var building = LevelFrames.Building(driver, finger);
        var running = LevelFrames.Running(driver, finger);
        Console.WriteLine($"  headless (game logic and physics, no drawing): building {building.Bytes}; running {running.Bytes} over {running.Count} frames");
        Console.WriteLine($"    building {building.Time}; running {running.Time}");
        return 0;
    }

    private static int RunWindow(string dataDirectory, string? pictures)
    {
        using var driver = WindowFrames.Open(dataDirectory, out var problem);
        if (driver == null)
        {
            Console.WriteLine($"  window: skipped, {problem}; run the benchmark under xvfb-run -a -s \"-screen 0 1280x1024x24\" to measure it");
            // A skipped window counts as success, so RunChildren does not report a failure on a
            // machine without a display.
            return 0;
        }
        if (pictures != null)
            Directory.CreateDirectory(pictures);
        // Without a directory this gives null and no picture is written; otherwise the action
        // saves, for instance, building-quality2.png when it is called.
        Action? Picture(string name) => pictures == null ? null : () => driver.Picture(Path.Combine(pictures, name + ".png"));

        var finger = new BenchFinger();
        LevelFrames.StartBuilding(driver, finger);
        var clock = driver.Runtime.Clock;
        // The game's own level, set by the frame counter, first; then the others for comparison.
        var played = clock.QualityLevel;
        var building = LevelFrames.Building(driver, finger, Picture($"building-quality{played}"));
        var others = new List<(int Level, FrameFigures Figures)>();
        // The played level is already measured and is passed over: if it is 1, only 2 and 0 are
        // timed here.
        foreach (var level in new[] { 2, 1, 0 })
        {
            if (level == played)
                continue;
            clock.QualityLevel = level;
            others.Add((level, LevelFrames.Building(driver, finger, Picture($"building-quality{level}"))));
        }
        // Put back before the running figures are taken, so that both medians behind the goal line
        // belong to the played level.
        clock.QualityLevel = played;
        var running = LevelFrames.Running(driver, finger, Picture($"running-quality{played}"));

        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        Console.WriteLine($"  window ({driver.Width} x {driver.Height}, {Environment.ProcessorCount} processors{(threads != null ? $", LP_NUM_THREADS={threads}" : "")}; render and swap included):");
        Console.WriteLine($"    quality level {played} ({Describe(played)}), as the frame counter leaves it:");
        Console.WriteLine($"      building: {building.Time}, {building.Bytes}");
        Console.WriteLine($"      running:  {running.Time}, {running.Bytes} over {running.Count} frames");
        foreach (var (level, figures) in others)
            Console.WriteLine($"    quality level {level} ({Describe(level)}), building: {figures.Time}");
        // The slower of the two medians decides: 15 ms building and 17 ms running give 17, above
        // the budget of about 16.67, so "not met". The verdict is only printed and leaves the exit
        // status at 0.
        var worst = Math.Max(building.Percentile(0.5), running.Percentile(0.5));
        Console.WriteLine($"    goal {FrameBudgetMs:F1} ms per frame (60 fps) at the played level: {(worst <= FrameBudgetMs ? "met" : "not met")}");
        return 0;
    }

    private static string Describe(int level) => RenderQuality.AntiAliasingFor(level) switch
    {
        AntiAliasing.Fine => "fine edge smoothing",
        AntiAliasing.Fast => "fast edge smoothing",
        _ => "no edge smoothing",
    };
}
