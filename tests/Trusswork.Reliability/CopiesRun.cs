using System.Diagnostics;
using System.Globalization;

namespace Trusswork.Reliability;

/// <summary>
/// Two copies of the real program started on one data folder: the second is refused at once, naming the folder,
/// before it touches the saved game or the log; <c>store set</c> is refused the same way while a game runs; the
/// first plays on undisturbed; and a game that was killed leaves the folder free for the next start.
/// </summary>
internal sealed class CopiesRun(string folder, Failures failures)
{
    public void Run()
    {
        var game = RealGame.Find(withStrace: false, out var missing);
        if (game == null)
        {
            failures.Add($"two copies on one folder cannot be tried: {missing}");
            return;
        }
        var dir = Path.Combine(folder, "data");
        RealGame.Prepare(dir, s =>
        {
            Trusswork.Game.Services.MonetisationSdk.RememberConsent(s, true);
            s.SetInt("FIRST_LOAD", 1);
            s.SetInt("LEVEL", 5);
            s.SetInt("FURTHEST", 5);
            s.SetInt("COIN", 1000);
            s.SetInt("Day", 1);
        });
        var log = Path.Combine(dir, "trusswork.log");

        // The first copy plays on long enough for the second to be started beside it.
        var first = game.StartPlay(dir, ["--frames", "900"]);
        var started = Stopwatch.StartNew();
        while (!Loaded(log) && started.Elapsed < TimeSpan.FromSeconds(60) && !first.HasExited)
            Thread.Sleep(100);
        if (!Loaded(log))
        {
            failures.Add("the first copy never loaded its main scene");
            RealGame.Wait(first, TimeSpan.FromSeconds(10));
            return;
        }
        var logBefore = File.ReadAllText(log);
        var second = game.Play(dir, ["--frames", "60"], limit: TimeSpan.FromSeconds(60));
        var set = game.Command("store", "set", "COIN", "int", "99999", "--data-dir", dir);
        var stillRunning = !first.HasExited;
        var firstOutcome = RealGame.Wait(first, TimeSpan.FromSeconds(120));

        if (second.Exit != 1 || !second.Errors.Contains("another copy of the game", StringComparison.Ordinal) || !second.Errors.Contains(dir, StringComparison.Ordinal))
            failures.Add($"the second copy on one folder ended with status {second.Exit} and said: {second.Errors.Trim()}");
        if (set.Exit != 1 || !set.Errors.Contains(dir, StringComparison.Ordinal))
            failures.Add($"store set beside a running game ended with status {set.Exit} and said: {set.Errors.Trim()}");
        if (!stillRunning || firstOutcome.Exit != 0)
            failures.Add($"the first copy {(stillRunning ? "" : "had stopped when the second came; it ")}ended with status {firstOutcome.Exit}");
        var logAfter = File.ReadAllText(log);
        if (!logAfter.StartsWith(logBefore, StringComparison.Ordinal) || Count(logAfter, "; data in ") != 1)
            failures.Add("the second copy wrote into the first one's log");
        var values = game.Dump(dir, out var problem);
        if (values == null)
            failures.Add($"after two copies on one folder: {problem}");
        else if (values.GetValueOrDefault("COIN") == "99999")
            failures.Add("store set wrote into the saved game of a running game");

        // A copy killed without warning leaves the folder to the next start.
        // Each start logs its main scene twice: the level pictures' game's and its own.
        var loadedBefore = Count(SafeRead(log), "Scene 'Main' (1) loaded.");
        var killed = game.StartPlay(dir, ["--frames", "100000"]);
        started.Restart();
        while (Count(SafeRead(log), "Scene 'Main' (1) loaded.") < loadedBefore + 2 && started.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(100);
        KillTree(killed);
        var next = game.Play(dir, ["--frames", "60"]);
        if (next.Exit != 0)
            failures.Add($"a start after a copy was killed ended with status {next.Exit}: {next.Errors.Trim().Split('\n').LastOrDefault()}");
        Console.WriteLine($"   the second copy was refused (status {second.Exit}) naming the folder, and so was store set (status {set.Exit}); " +
                          $"the first played on (status {firstOutcome.Exit}); after a copy was killed the next start ran (status {next.Exit})");
    }

    // The game's own process is the deepest one of the tree xvfb-run starts: all of it goes.
    private static void KillTree(Process process)
    {
        using (process)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
    }

    private static bool Loaded(string log) => SafeRead(log).Contains("Scene 'Main' (1) loaded.", StringComparison.Ordinal);

    private static string SafeRead(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var r = new StreamReader(f);
            return r.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    private static int Count(string text, string what)
    {
        var n = 0;
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal))
            n++;
        return n;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"copies in {folder}");
}
