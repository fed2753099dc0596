/*
 * Plays the game through a disk that runs out of room and checks what it saved. The parent picks a
 * way to get a small disk, then runs its own assembly again as a child on it; Child plays and
 * reports in lines led by a key word, which the parent reads back and turns into failures. With a
 * tmpfs, a shell script then drives the real program and reports in the same style. A tmpfs is
 * gone when its namespace ends, so results must come back on standard output or lie outside the
 * mount.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;

namespace Trusswork.Reliability;

/// <summary>
/// The data folder on a small disk that fills up. A child plays from a folder on a small tmpfs of its own (a mount
/// namespace: root's, or an unprivileged user's where user namespaces are allowed), fills the disk after two levels,
/// plays two more, then frees the disk again: the game must play on, tell the player once, say so once in the log,
/// and write what it held once there is room. The real program is then started for a new player on a full disk, and
/// for a returning one who buys a skin on it: it must run and close without a fault, and the saved game must agree.
/// Where no tmpfs can be mounted, the child limits the size of the files it writes itself (RLIMIT_FSIZE) instead.
/// </summary>
internal sealed partial class DiskFullRun(string folder, Failures failures)
{
    /// <summary>
    /// The command word put before the child's own arguments. Child expects the folder as its first
    /// argument and "limit" or "fill" as its second, so this word must be taken off before Child is
    /// called.
    /// </summary>
    public const string CHILD_COMMAND = "play-on-full-disk";

    /// <summary>
    /// Goes into the mount command as text. The script's filler writes at most 64m, so this has to
    /// stay below that, or the disk would not be full for the real program.
    /// </summary>
    private const string DISK_SIZE = "16m";

    // Levels played before the disk fills, and while it is full.
    private const int BEFORE_FULL = 2;
    private const int WHILE_FULL = 2;

    public void Run()
    {
        Directory.CreateDirectory(folder);
        var how = MountWay();
        Console.WriteLine($"   the small disk: {how switch
        {
            Way.RootNamespace => $"a {DISK_SIZE} tmpfs in a mount namespace of root's",
            Way.UserNamespace => $"a {DISK_SIZE} tmpfs in an unprivileged user and mount namespace",
            _ => "no tmpfs can be mounted here: the child limits the size of its files (RLIMIT_FSIZE) instead",
        }}");
        PlayWhileTheDiskFills(how);
        // Looked for after the child's run, so a missing program costs that half of the test and
        // not the results already gathered.
        var game = RealGame.Find(withStrace: false, out var missing);
        if (game == null)
        {
            failures.Add($"the real program on a full disk cannot run: {missing}");
            return;
        }
        // The script fills the disk with a filler file, which needs a small mount to work on. On
        // the ordinary disk it would write its 64m and leave plenty of room.
        if (how == Way.FileSizeLimit)
        {
            Console.WriteLine("   the real program on a full disk needs a tmpfs: not run");
            return;
        }
        RealProgramOnAFullDisk(game, how);
    }

    private enum Way
    {
        RootNamespace,
        UserNamespace,
        FileSizeLimit,
    }

    /// <summary>
    /// Finds the way by trying: each probe really mounts a 1m tmpfs, and the mount goes away with
    /// the probe's namespace. Root's way is tried first, then the user namespace, and the size
    /// limit is what remains when both fail.
    /// </summary>
    private static Way MountWay()
    {
        // Private propagation keeps the mount from showing up outside the namespace. /mnt is tried
        // first and /tmp stands in where /mnt cannot be mounted on.
        if (Works("unshare", "-m", "--propagation", "private", "sh", "-c", "mount -t tmpfs -o size=1m tmpfs /mnt 2>/dev/null || mount -t tmpfs -o size=1m tmpfs /tmp"))
            return Way.RootNamespace;
        // The -r flag maps the current user to root inside a new user namespace, which is what
        // lets an ordinary user mount there.
        if (Works("unshare", "-rm", "sh", "-c", "mount -t tmpfs -o size=1m tmpfs /tmp"))
            return Way.UserNamespace;
        return Way.FileSizeLimit;
    }

    private static bool Works(string file, params string[] args)
    {
        try
        {
            var run = RealGame.Wait(Process.Start(new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false })!,
                TimeSpan.FromSeconds(20));
            return run.Exit == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when the command does not exist, so a machine
            // without unshare counts as one where this way does not work.
            return false;
        }
    }

    // A shell script run with DIR on a fresh small tmpfs (or as it is, with the file size limit).
    private static RealGame.Outcome InSmallDisk(Way how, string dir, string script)
    {
        // The folder has to exist before the script runs, because mount needs a directory to mount
        // on.
        Directory.CreateDirectory(dir);
        // A failed mount ends with status 90, so the script never goes on to fill the ordinary
        // disk. The folder stands in single quotes, so its path must not hold one.
        var body = how == Way.FileSizeLimit ? script : $"mount -t tmpfs -o size={DISK_SIZE} tmpfs '{dir}' || exit 90\n{script}";
        // The script travels as one argument of its own, so it needs no further quoting on the way
        // to sh.
        string[] args = how switch
        {
            Way.RootNamespace => ["-m", "--propagation", "private", "sh", "-c", body],
            Way.UserNamespace => ["-rm", "sh", "-c", body],
            _ => ["-c", body],
        };
        var psi = new ProcessStartInfo(how == Way.FileSizeLimit ? "sh" : "unshare", args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return RealGame.Wait(Process.Start(psi)!, TimeSpan.FromMinutes(5));
    }

    private void PlayWhileTheDiskFills(Way how)
    {
        var dir = Path.Combine(folder, "child");
        var dll = typeof(DiskFullRun).Assembly.Location;
        // With exec the shell is replaced by dotnet, so the status seen here is the child's own.
        var run = InSmallDisk(how, dir, $"exec dotnet exec '{dll}' {CHILD_COMMAND} '{dir}' {(how == Way.FileSizeLimit ? "limit" : "fill")}");
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // An exception's text spans several lines, while the report is read line by line. Child
        // therefore sends it as base64 on one X line, decoded here.
        foreach (var x in lines.Where(l => l.StartsWith("X ", StringComparison.Ordinal)))
            failures.Add($"the game on a filling disk stopped on an exception: {Unb64(x[2..])}");
        // A child that failed has not sent all its lines. Going on would parse an empty HELD_LINES
        // as a number and throw, so the status is recorded and the checks end here.
        if (run.Exit != 0)
        {
            failures.Add($"the game on a filling disk ended with status {run.Exit}: {run.Errors.Trim().Split('\n').LastOrDefault()}");
            return;
        }
        // Gives the rest of the first line that starts with the key and a space, or an empty
        // string when there is none. "COIN 35" asked for COIN gives "35".
        string Said(string key) => lines.FirstOrDefault(l => l.StartsWith(key + " ", StringComparison.Ordinal))?[(key.Length + 1)..] ?? "";
        // "D lvlComp_1 1" becomes the key lvlComp_1 with the value 1. Splitting into two at most
        // keeps a value with spaces whole, and a key reported twice would throw.
        var values = lines.Where(l => l.StartsWith("D ", StringComparison.Ordinal)).Select(l => l[2..].Split(' ', 2))
            .ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "", StringComparer.Ordinal);
        var full = Said("FULL");
        var freed = Said("FREED");
        if (full != "held told")
            failures.Add($"with the disk full the game said: '{full}', not that it held its values and told the player");
        if (freed != "written")
            failures.Add($"once the disk had room again the game said: '{freed}', not that it wrote what it held");
        var held = int.Parse(Said("HELD_LINES"), CultureInfo.InvariantCulture);
        var resumed = int.Parse(Said("RESUMED_LINES"), CultureInfo.InvariantCulture);
        if (held != 1 || resumed != 1)
            failures.Add($"the log said {held} times that the saved game could not be written and {resumed} times that it could again (once each)");
        // 2 + 2 = 4 levels. PlayTo(4) goes on until the game's furthest number is past 4, while
        // the stored FURTHEST is expected to stand at 4.
        var levels = BEFORE_FULL + WHILE_FULL;
        var furthest = values.GetValueOrDefault("FURTHEST");
        if (furthest != levels.ToString(CultureInfo.InvariantCulture))
            failures.Add($"after {levels} levels, {WHILE_FULL} of them on a full disk, the saved game stands at counter {furthest ?? "nothing"}");
        // Levels 3 and 4 were completed on the full disk, so their marks can be in the file only
        // if the held values were written later.
        for (var n = 1; n <= levels; n++)
        {
            if (values.GetValueOrDefault($"lvlComp_{n}") != "1")
                failures.Add($"level {n} was completed, but the saved game has no mark of it");
        }
        // Compares the value read from the live store with the one in the file after the game
        // closed, so a coin change lost on the way shows up.
        if (values.GetValueOrDefault("COIN") != Said("COIN"))
            failures.Add($"the saved game holds {values.GetValueOrDefault("COIN")} coins, the game {Said("COIN")}");
        Console.WriteLine($"   {levels} levels played, {WHILE_FULL} of them with the disk full; all written once the disk had room; " +
                          "said once on screen and once in the log");
    }

    // A new player whose disk is full, and a returning one who buys a skin on it, in the real program.
    private void RealProgramOnAFullDisk(RealGame game, Way how)
    {
        // This folder becomes the mount point, which hides what lay in it before. The prepared
        // store is kept in a folder beside it so that the script can still copy from there.
        var dir = Path.Combine(folder, "real");
        var prepared = Path.Combine(folder, "real-prepared");
        // The returning player starts with 1000 coins; the check at the end takes any other
        // balance as a sign that the purchase was stored.
        RealGame.Prepare(prepared, s =>
        {
            Trusswork.Game.Services.MonetisationSdk.RememberConsent(s, true);
            s.SetInt("FIRST_LOAD", 1);
            s.SetInt("LEVEL", 5);
            s.SetInt("FURTHEST", 5);
            s.SetInt("COIN", 1000);
            s.SetInt("Day", 1);
        });
        var shop = ScriptMaker.Taps(prepared, new DateTime(2026, 6, 1, 12, 0, 0), [new("ShopButtonIcon", 0.5), new("WoodItem1", 1.0)], out var seconds);
        var scriptFile = Path.Combine(folder, "shop.txt");
        File.WriteAllText(scriptFile, shop);
        // Frames for the taps and two seconds more, at 60 a second: taps that take 5.5 seconds
        // give 450 frames.
        var frames = ((int)Math.Ceiling((seconds + 2) * 60)).ToString(CultureInfo.InvariantCulture);
        var program = $"xvfb-run -a -s '{RealGame.WINDOW_SERVER}' dotnet '{game.Program}'";
        // Fills the disk but for a few inodes' worth, so that a file can still be made but nothing written.
        const string FILL = "head -c 64m /dev/zero > \"$D/filler\" 2>/dev/null; true";
        // The order matters: each status is echoed straight after its program, before another
        // command overwrites it, and the filler is removed before the last dump so the store is
        // read with room on the disk. The programs' output goes to "$D.fresh-out" and
        // "$D.shop-out", which lie beside the mount and can be written while it is full. The dumps
        // run inside the script because the tmpfs is gone once it ends.
        var script = $"""
            D='{dir}'
            {FILL}
            {program} --data-dir "$D" --frames 120 > "$D.fresh-out" 2>&1; echo "FRESH $?"
            grep -c 'Unhandled exception' "$D.fresh-out" | sed 's/^/FRESH_UNHANDLED /'
            rm -f "$D"/trusswork.db* "$D"/trusswork.log* "$D"/SaveData.json "$D/filler"
            cp '{prepared}'/trusswork.db "$D"/
            dotnet '{game.Program}' store dump --data-dir "$D" | grep -E '^(COIN|0_1) ' | sed 's/^/BEFORE /'
            {FILL}
            {program} --data-dir "$D" --script '{scriptFile}' --frames {frames} > "$D.shop-out" 2>&1; echo "SHOP $?"
            grep -c 'Unhandled exception' "$D.shop-out" | sed 's/^/SHOP_UNHANDLED /'
            rm -f "$D/filler"
            dotnet '{game.Program}' store dump --data-dir "$D" | sed 's/^/AFTER /'
            """;
        var run = InSmallDisk(how, dir, script);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A line that is missing reads as "(nothing)", which cannot pass for the status "0" and
        // shows plainly in the failure text.
        string Said(string key) => lines.FirstOrDefault(l => l.StartsWith(key + " ", StringComparison.Ordinal))?[(key.Length + 1)..].Trim() ?? "(nothing)";
        if (run.Exit != 0)
            failures.Add($"the real program on a full disk: the script ended with status {run.Exit}: {run.Errors.Trim().Split('\n').LastOrDefault()}");
        if (Said("FRESH") != "0" || Said("FRESH_UNHANDLED") != "0")
            failures.Add($"a new player on a full disk: the program ended with status {Said("FRESH")} ({Said("FRESH_UNHANDLED")} unhandled exceptions)");
        if (Said("SHOP") != "0" || Said("SHOP_UNHANDLED") != "0")
            failures.Add($"a skin bought on a full disk: the program ended with status {Said("SHOP")} ({Said("SHOP_UNHANDLED")} unhandled exceptions)");
        // A dump line is cut at its first two spaces: the first field is the key, the third the
        // value, and the middle one is not used. Lines with fewer fields are dropped.
        var after = lines.Where(l => l.StartsWith("AFTER ", StringComparison.Ordinal)).Select(l => l[6..].Split(' ', 3))
            .Where(p => p.Length == 3).ToDictionary(p => p[0], p => p[2], StringComparer.Ordinal);
        var bought = after.GetValueOrDefault("0_1") == "1";
        var coins = after.GetValueOrDefault("COIN");
        // The coins and the skin must change together. Skin owned with 1000 coins fails, and so
        // does no skin with any other balance; a missing COIN counts as another balance.
        if (bought != (coins != "1000"))
            failures.Add($"a skin bought on a full disk: the saved game holds {coins} coins and the skin {(bought ? "owned" : "not owned")}");
        Console.WriteLine($"   the real program: a new player on a full disk starts and closes (status {Said("FRESH")}); a skin bought on " +
                          $"a full disk: status {Said("SHOP")}, the saved game {(bought ? "has the purchase whole" : "has none of it")} and {coins} coins");
    }

    // ---- the child ----

    public static int Child(string[] args)
    {
        // Runs in the child process. Returns 0 when all lines were sent, or 1 after an X line; it
        // judges nothing itself, since the parent does the comparing.
        var dir = args[0];
        var limit = args.Length > 1 && args[1] == "limit";
        // Written without a byte order mark, which would stand before the first key word and hide
        // that line from the parent. Flushing at once gets each line out even if the process dies
        // soon after.
        var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        void Say(string line) => output.WriteLine(line);
        var log = Log.Silent();
        var held = 0;
        var resumed = 0;
        log.LineWritten += line =>
        {
            if (line.Contains("cannot be written", StringComparison.Ordinal))
                held++;
            if (line.Contains("takes writes again", StringComparison.Ordinal))
                resumed++;
        };
        try
        {
            // Has to come before the first LimitFileSize, because the signal's default action ends
            // the process at the first write past the limit.
            if (limit)
                IgnoreFileSizeSignal();
            int coins;
            using (var game = new HeadlessGame(dir, width: 540, height: 960, boot: true, log: log))
            {
                game.Host.RunUntil(() => game.Scene.BuildIndex == GameScenes.MAIN, 5);
                game.Host.Frames(2);
                var player = new Player(game);
                // Plays until the game's furthest number is past the given one. The bound of 5000
                // steps lets a game that no longer advances come to an end, and the parent then
                // sees the wrong counter.
                void PlayTo(int furthest)
                {
                    for (var steps = 0; game.Game.LevelControl.GetFurthestNumber() <= furthest && steps < 5000; steps++)
                        player.Step();
                }
                PlayTo(BEFORE_FULL);
                var filler = Path.Combine(dir, "filler");
                // The limit is set to the present length of the store's write-ahead log, so that
                // log cannot grow by another byte. The log must exist by now, as Length throws for
                // a missing file.
                if (limit)
                    LimitFileSize(new FileInfo(Path.Combine(dir, "trusswork.db-wal")).Length);
                else
                    Fill(filler);
                PlayTo(BEFORE_FULL + WHILE_FULL);
                var store = game.Host.Runtime.Store;
                // Asked before room is made again, while the store still has something to hold.
                Say($"FULL {(store.IsHoldingWrites ? "held" : "not-held")} {(game.Game.VisualControl.ToldCannotSave ? "told" : "not-told")}");
                if (limit)
                    LimitFileSize(long.MaxValue);
                else
                    File.Delete(filler);
                // One second longer than the store waits between tries, so that at least one try
                // falls after the room came back.
                game.Host.Seconds(EngineRuntime.STORE_RETRY_SECONDS + 1);
                Say($"FREED {(store.IsHoldingWrites ? "still-held" : "written")}");
                coins = store.GetInt("COIN");
                // The game goes on to the end of the next level's building, no further.
                game.Host.Seconds(1);
            }
            // Reported after the game is disposed, so log lines written while it closes are in the
            // two counts, and the values below come from the file as the closed game left it.
            Say($"COIN {coins}");
            Say($"HELD_LINES {held}");
            Say($"RESUMED_LINES {resumed}");
            foreach (var e in KeyValueStore.ReadAll(Path.Combine(dir, "trusswork.db")))
                Say($"D {e.Key} {e.Value}");
            return 0;
        }
        catch (Exception e)
        {
            Say($"X {Convert.ToBase64String(Encoding.UTF8.GetBytes(e.ToString()))}");
            return 1;
        }
    }

    // Writes until the disk has no room left.
    private static void Fill(string path)
    {
        // The loop ends only through the IOException of a full disk. Each block is flushed to the
        // disk so that the lack of room shows here and not at some later write; the filler stays
        // behind until the caller deletes it.
        var block = new byte[64 * 1024];
        try
        {
            using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
            while (true)
            {
                f.Write(block);
                f.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
        }
    }

    private static string Unb64(string s) => Encoding.UTF8.GetString(Convert.FromBase64String(s));

    // ---- the file size limit, where no tmpfs can be had ----

    private const int RLIMIT_FSIZE = 1;
    private const int SIGXFSZ = 25;

    /// <summary>
    /// Must match the C struct rlimit: the soft limit first, then the hard one, each an unsigned
    /// 64-bit number on 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setrlimit(int resource, ref RLimit limit);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrlimit(int resource, out RLimit limit);

    /// <summary>
    /// The handler is a plain IntPtr so that the special value 1, SIG_IGN, can be passed in place
    /// of a function.
    /// </summary>
    [LibraryImport("libc")]
    private static partial IntPtr signal(int signum, IntPtr handler);

    // A write past the limit then fails with EFBIG instead of ending the process.
    private static void IgnoreFileSizeSignal() => signal(SIGXFSZ, 1);

    /// <summary>
    /// Changes the soft limit and leaves the hard one as it was, because an unprivileged process
    /// may raise the soft limit again only up to the hard one. long.MaxValue means back to that
    /// hard limit.
    /// </summary>
    private static void LimitFileSize(long bytes)
    {
        getrlimit(RLIMIT_FSIZE, out var limit);
        limit.Current = bytes == long.MaxValue ? limit.Max : (ulong)bytes;
        if (setrlimit(RLIMIT_FSIZE, ref limit) != 0)
            throw new InvalidOperationException($"setrlimit failed ({Marshal.GetLastPInvokeError()})");
    }
}
