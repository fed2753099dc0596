using System.Diagnostics;
using System.Globalization;
using System.Text;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;

namespace Trusswork.Reliability;

/// <summary>
/// A child process plays the game from one data folder while the parent kills it with SIGKILL at a random moment,
/// over and over. The child reports each store write as it is set and once it has been committed, and each save-file
/// write before it starts and once it has returned; after each kill the parent reads the store (read-only) and the
/// save file and checks both are whole and hold every write that had returned. The writes set together (a batch,
/// one commit) are all in the store or none of them: the one commit under way at the kill landed whole or not at all.
/// The child also saves a user level every few steps; every user level file must then read whole, as the last save
/// that returned or the one under way left it.
/// </summary>
internal sealed class KillRun(Random random, string folder, Failures failures)
{
    public const string CHILD_COMMAND = "play-until-killed";


    private readonly Dictionary<string, StoredEntry> expected = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> expectedUser = [];
    private string? expectedSave;

    // The child saves user level 1, 2 or 3 every so many steps, from the first shipped levels in turn.
    private const int USER_SAVE_EVERY = 10;
    private const int USER_NUMBERS = 3;

    /// <param name="maxLife">The longest a child lives before its kill, from its start; it needs about a second to reach its first level.</param>
    public void Run(int kills, double maxLife)
    {
        Directory.CreateDirectory(folder);
        var db = Path.Combine(folder, "trusswork.db");
        var savePath = Path.Combine(folder, DataManager.FILE_NAME);
        int writes = 0, saves = 0, inFlight = 0, landedInFlight = 0, reopenErrors = 0, beforeFirstWrite = 0, userSaves = 0, userInFlight = 0;
        var users = new UserLevels(folder, LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content")).Templates);
        var lives = new List<double>();
        var levels = new List<int>();
        for (var k = 0; k < kills; k++)
        {
            var life = random.NextDouble() * maxLife;
            lives.Add(life);
            var events = RunChild(life);

            // Runs of writes set before their commit, each acknowledged entry by entry once committed.
            var groups = new List<(List<StoredEntry> Entries, int Acked)>();
            string? pendingSave = null;
            (int Number, string Name)? pendingUser = null;
            var level = 0;
            var lastWasWrite = false;
            foreach (var e in events)
            {
                var parts = e.Split(' ');
                switch (parts[0])
                {
                    case "W":
                        if (!lastWasWrite)
                            groups.Add(([], 0));
                        groups[^1].Entries.Add(new StoredEntry(Unb64(parts[1]), Enum.Parse<StoredType>(parts[2]), Unb64(parts[3])));
                        lastWasWrite = true;
                        continue;
                    case "A":
                        var g = groups.FindIndex(x => x.Acked < x.Entries.Count);
                        if (g < 0)
                        {
                            failures.Add($"kill {k}: a write was acknowledged that was never announced");
                            break;
                        }
                        var entry = groups[g].Entries[groups[g].Acked];
                        groups[g] = (groups[g].Entries, groups[g].Acked + 1);
                        expected[entry.Key] = entry;
                        writes++;
                        break;
                    case "S":
                        pendingSave = Unb64(parts[1]);
                        break;
                    case "s":
                        expectedSave = pendingSave;
                        pendingSave = null;
                        saves++;
                        break;
                    case "L":
                        level = int.Parse(parts[1], CultureInfo.InvariantCulture);
                        break;
                    case "U":
                        pendingUser = (int.Parse(parts[1], CultureInfo.InvariantCulture), Unb64(parts[2]));
                        break;
                    case "u":
                        expectedUser[pendingUser!.Value.Number] = pendingUser.Value.Name;
                        pendingUser = null;
                        userSaves++;
                        break;
                    case "E":
                        reopenErrors++;
                        failures.Add($"kill {k}: the child logged an error: {Unb64(parts[1])}");
                        break;
                    case "X":
                        failures.Add($"kill {k}: the child stopped on an exception: {Unb64(parts[1])}");
                        break;
                }
                lastWasWrite = false;
            }
            // The commit under way at the kill: partly acknowledged means it was committed, so all of it must be there.
            var open = groups.FindIndex(x => x.Acked < x.Entries.Count);
            var pending = open < 0 ? [] : groups[open].Entries;
            var committedOpen = open >= 0 && groups[open].Acked > 0;
            levels.Add(level);
            if (!events.Any(e => e.StartsWith('A')))
                beforeFirstWrite++;

            // The store as the next start will find it, read without changing a byte.
            List<StoredEntry> stored;
            try
            {
                stored = File.Exists(db) ? KeyValueStore.ReadAll(db) : [];
            }
            catch (Exception ex) when (ex is StoreDamagedException or StoreUnavailableException)
            {
                failures.Add($"kill {k}: the store is not whole after the kill: {ex.Message}", $"kill{k}.db", File.ReadAllBytes(db));
                return;
            }
            var actual = stored.ToDictionary(e => e.Key, StringComparer.Ordinal);
            // What the open commit would leave, value by key (its last write of a key stands).
            var landing = new Dictionary<string, StoredEntry>(StringComparer.Ordinal);
            foreach (var e in pending)
                landing[e.Key] = e;
            var landed = landing.Count > 0 && landing.All(kv => actual.TryGetValue(kv.Key, out var a) && a == kv.Value);
            if (committedOpen && !landed)
                failures.Add($"kill {k}: a commit that had been acknowledged in part is not all in the store");
            if (landed)
                landedInFlight++;
            foreach (var key in expected.Keys.Union(actual.Keys))
            {
                var has = actual.TryGetValue(key, out var a);
                var wanted = expected.TryGetValue(key, out var x);
                if (landed && landing.TryGetValue(key, out var l) && has && a == l)
                    continue;
                if (has && wanted && a == x)
                    continue;
                if (!has && !wanted)
                    continue;
                failures.Add(landing.ContainsKey(key)
                    ? $"kill {k}: '{key}' reads {(has ? $"{a.Type} '{a.Value}'" : "nothing")}: its commit landed in part"
                    : $"kill {k}: '{key}' reads {(has ? $"{a.Type} '{a.Value}'" : "nothing")}, but the write of {(wanted ? $"{x.Type} '{x.Value}'" : "nothing")} had returned");
            }
            if (pending.Count > 0)
                inFlight++;
            foreach (var e in stored)
                expected[e.Key] = e;

            var save = File.Exists(savePath) ? File.ReadAllText(savePath) : null;
            if (save != expectedSave && (pendingSave == null || save != pendingSave))
                failures.Add($"kill {k}: the save file holds {Describe(save)}, not the last write that returned ({Describe(expectedSave)})", $"kill{k}-save.json", save ?? "");
            else if (save != null && new DataManager(folder).LoadBeamDatas() == null)
                failures.Add($"kill {k}: the save file is not whole", $"kill{k}-save.json", save);
            if (pendingSave != null)
                inFlight++;
            expectedSave = save;

            // Every user level whole, as its last save that returned left it, or the one under way.
            var listing = users.List();
            foreach (var fault in listing.Faults)
                failures.Add($"kill {k}: a user level is not whole after the kill: {fault}");
            foreach (var number in Enumerable.Range(1, USER_NUMBERS))
            {
                var name = listing.Levels.FirstOrDefault(l => l.Number == number)?.Name;
                if (name == expectedUser.GetValueOrDefault(number))
                    continue;
                if (pendingUser is { } u && u.Number == number && name == u.Name)
                {
                    expectedUser[number] = name;
                    continue;
                }
                failures.Add($"kill {k}: user level {number} reads '{name ?? "nothing"}', but the save of '{expectedUser.GetValueOrDefault(number) ?? "nothing"}' had returned");
            }
            if (pendingUser != null)
                userInFlight++;
            if (Directory.GetFiles(folder, "*.corrupt-*").Length > 0)
            {
                failures.Add($"kill {k}: a store was moved aside as damaged");
                return;
            }
        }
        lives.Sort();
        Console.WriteLine($"   {kills} kills at {lives[0]:F2} to {lives[^1]:F2} s after the child started (median {lives[lives.Count / 2]:F2} s); " +
                          $"{beforeFirstWrite} of them before its first write returned");
        Console.WriteLine($"   {writes} store writes and {saves} save-file writes had returned before their kill; all of them were found");
        Console.WriteLine($"   {userSaves} user level saves had returned before their kill and {userInFlight} were under way at one; every user level read whole");
        Console.WriteLine($"   {inFlight} writes were under way at a kill; {landedInFlight} of the store's commits had landed, each whole");
        Console.WriteLine($"   the player reached level {levels.Max()}; {expected.Count} keys stored; errors logged on reopening: {reopenErrors}");
    }

    private static string Describe(string? save) => save == null ? "no file" : $"{save.Length} characters";

    private List<string> RunChild(double life)
    {
        var dll = typeof(KillRun).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet", ["exec", dll, CHILD_COMMAND, folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var lines = new List<string>();
        using var child = Process.Start(psi)!;
        var reader = new Thread(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                lock (lines)
                    lines.Add(line);
            }
        });
        reader.Start();
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var started = Stopwatch.StartNew();
        if (!child.WaitForExit(TimeSpan.FromSeconds(life)))
        {
            // SIGKILL: no chance to flush or close anything.
            child.Kill();
        }
        child.WaitForExit();
        reader.Join();
        if (started.Elapsed.TotalSeconds < life - 0.05)
            failures.Add($"the child ended by itself after {started.Elapsed.TotalSeconds:F2} s (exit {child.ExitCode})");
        return lines;
    }

    private static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));

    private static string Unb64(string s) => Encoding.UTF8.GetString(Convert.FromBase64String(s));

    /// <summary>The child: plays from the data folder until killed, reporting every write around it.</summary>
    public static int Child(string[] args)
    {
        var dataDirectory = args[0];
        var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true };
        void Say(string line) => output.WriteLine(line);
        SuiteLog.Shared.LineWritten += line =>
        {
            if (line.Contains(" ERROR ", StringComparison.Ordinal))
                Say($"E {B64(line)}");
        };
        try
        {
            using var game = new HeadlessGame(dataDirectory, width: 540, height: 960, boot: true, log: SuiteLog.Shared, beforeStart: host =>
            {
                var store = host.Runtime.Store;
                store.Writing += e => Say($"W {B64(e.Key)} {e.Type} {B64(e.Value)}");
                store.Written += _ => Say("A");
                store.Replaced += () => Say($"E {B64("the store was replaced")}");
            });
            game.Host.RunUntil(() => game.Scene.BuildIndex == GameScenes.MAIN, 5);
            game.Host.Frames(2);
            var data = new DataManager(dataDirectory);
            data.Writing += json => Say($"S {B64(json)}");
            data.Written += _ => Say("s");
            game.Game.DrawControl.dataManager = data;
            var player = new Player(game);
            var shipped = LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));
            var users = new UserLevels(dataDirectory, shipped.Templates);
            for (var step = 1; ; step++)
            {
                player.Step();
                Say($"L {game.Game.LevelControl.GetLevelNumber()}");
                if (step % USER_SAVE_EVERY != 0)
                    continue;
                var number = 1 + step / USER_SAVE_EVERY % USER_NUMBERS;
                var level = shipped.Main[step / USER_SAVE_EVERY % 7];
                Say($"U {number} {B64(level.Name)}");
                users.Save(number, level);
                Say("u");
            }
        }
        catch (Exception e)
        {
            Say($"X {B64(e.ToString())}");
            return 1;
        }
    }
}
