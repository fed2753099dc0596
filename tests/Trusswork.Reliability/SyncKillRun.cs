/*
 * Tests that multi-value saves are all-or-nothing by running a table of actions against the real
 * program. For each action Run prepares a saved game, obtains a touch script, and makes one full
 * run that counts the syncs and must itself pass. It then repeats the run on fresh copies, with a
 * kill requested at a different sync in each. Check dumps every resulting save, after another
 * start where the action asks for one, and hands the values to the action's Agrees function, which
 * returns null or a description of the mismatch.
 */
using System.Globalization;
using Trusswork.Engine.Storage;
using Trusswork.Game.Content;
using Trusswork.Game.Economy;
using Trusswork.Game.League;
using Trusswork.Game.Services;
using static Trusswork.Reliability.ScriptMaker;

namespace Trusswork.Reliability;

/// <summary>
/// The real program, driven by touch scripts through actions that store several values, killed with SIGKILL at the
/// k-th sync of its saved game's write-ahead log (the moment a commit becomes durable) for every k the run makes;
/// then started again and its saved game dumped. Whatever k, the action is there whole or not at all, coins match
/// what they bought or earned, the first start's gifts come with their mark, and a league period is settled once.
/// </summary>
internal sealed class SyncKillRun(string folder, Failures failures)
{
    /// <summary>
    /// One fixed time serves the stored dates, the recording of the taps and the program's runs, so
    /// whether a reward or league period is due does not depend on the day the suite runs.
    /// </summary>
    private static readonly DateTime Clock = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Unspecified);

    private static readonly string ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>An action: the saved game it starts from, the touches, and what the dump must show after any kill.</summary>
    private sealed record SyncAction(string Name, Action<KeyValueStore>? Prepare, Func<string, (string Script, double Seconds)> Script,
        Func<IReadOnlyDictionary<string, string>, string?> Agrees, bool Restart = false, bool InShortRun = false);

    /// <summary>
    /// A quick run keeps only the actions marked InShortRun and samples their syncs; random picks
    /// the early one.
    /// </summary>
    public void Run(bool quick, Random random)
    {
        var game = RealGame.Find(withStrace: true, out var missing);
        if (game == null)
        {
            // A missing tool or program counts as a failure, so the kills cannot be skipped
            // unnoticed.
            failures.Add($"the kills at a sync cannot run: {missing}");
            return;
        }
        Directory.CreateDirectory(folder);
        var levels = LevelLoader.LoadAll(ContentDirectory);
        var tuning = Tuning.Load(ContentDirectory);
        var economy = EconomyContent.Load(ContentDirectory);
        // Prices and rewards are read from the same content directory, so the expected coins
        // follow a change of tuning. Index 0 is level 1, and Wood[1] is the skin behind the
        // WoodItem1 button and the 0_1 key.
        var perStar = tuning.LevelComplete.ForDifficulty((int)levels.Main[0].Difficult);
        var skinCost = economy.Shop.Wood[1].Cost;
        var level1 = File.ReadAllText(Path.Combine(ContentDirectory, "scripts", "level1.txt"));

        SyncAction[] actions =
        [
            new("level 1 from a fresh start: the first start's gifts, then the completion", null,
                _ => (level1, 9.2 + 8),
                v =>
                {
                    // Three states are accepted: nothing of the gifts stored, the gifts complete
                    // with level 1 still open, or the gifts plus the whole completion. FIRST_LOAD
                    // and lvlComp_1 tell which one applies.
                    var set = v.GetValueOrDefault("FIRST_LOAD") == "1";
                    var gifts = new[] { ("COIN", "50"), ("SB_COUNT", "5"), ("0_0", "1"), ("1_0", "1"), ("LVL_TAB_LOCK_1", "1"), ("LEAGUE", "0") };
                    if (!set)
                        return v.ContainsKey("COIN") || v.ContainsKey("SB_COUNT") ? "gifts of the first start without its mark" : null;
                    if (!v.ContainsKey("lvlComp_1"))
                        return Agree(v, gifts) ?? Agree(v, ("LEVEL", "0"), ("FURTHEST", "0"));
                    // A missing star count reads as 0 and fails the range check, so a completion
                    // stored without its stars is reported. With 2 stars the coins must be 50 plus
                    // twice perStar.
                    var stars = int.Parse(v.GetValueOrDefault("C_BEST_LEVEL_0001", "0"), CultureInfo.InvariantCulture);
                    return stars is < 1 or > 3
                        ? $"level 1 completed with {stars} stars kept"
                        : Agree(v, ("LEVEL", "1"), ("FURTHEST", "1"), ("C_STARS", Num(stars)), ("COIN", Num(50 + perStar * stars)));
                }, InShortRun: true),
            new("a wooden skin bought", s => Returning(s, counter: 5),
                dir => Taps(dir, Clock, [new("ShopButtonIcon", 0.5), new("WoodItem1", 1.0)], out var t) is var script ? (script, t + 2) : default,
                v => v.GetValueOrDefault("0_1") == "1"
                    ? Agree(v, ("COIN", Num(1000 - skinCost)), ("WOOD", "1"))
                    : Agree(v, ("COIN", "1000")) ?? (v.ContainsKey("WOOD") ? "a skin chosen that was not bought" : null),
                InShortRun: true),
            new("a wooden beam upgrade bought", s => Returning(s, counter: 5),
                dir => Taps(dir, Clock, [new("ShopButtonIcon", 0.5), new("UpgradesTab", 0.8), new("UpgradeWood", 0.8)], out var t) is var script ? (script, t + 2) : default,
                v => v.GetValueOrDefault("incitem_0") == "1"
                    ? Agree(v, ("inccost_0", "9"), ("COIN", "950"))
                    : Agree(v, ("COIN", "1000")) ?? (v.ContainsKey("inccost_0") ? "an upgrade's new price without the upgrade" : null)),
            new("the daily reward's second day claimed", s =>
                {
                    Returning(s, counter: 8);
                    // Overrides the login time from Returning with the day before, which makes the
                    // second day claimable. A claim must then move the day from 1 to 2 and the
                    // coins from 1000 to 1150 together.
                    StoredDate.Set(s, DailyRewardControl.LAST_LOGIN, Clock.AddDays(-1));
                },
                dir => Taps(dir, Clock, [new("Claim", 1.0)], out var t) is var script ? (script, t + 3) : default,
                v => v.GetValueOrDefault(DailyRewardControl.DAY) == "2"
                    ? Agree(v, ("COIN", "1150")) ?? (v.GetValueOrDefault(DailyRewardControl.LAST_LOGIN) == StoredDate.Format(Clock.AddDays(-1)) ? "the day claimed, its time not" : null)
                    : Agree(v, (DailyRewardControl.DAY, "1"), ("COIN", "1000"))),
            new("a league period settled as the game starts, then started again", s =>
                {
                    Returning(s, counter: 8);
                    s.SetInt(LeaderBoardControl.LEAGUE, 2);
                    s.SetInt(LeaderBoardControl.C_STARS, 5000);
                    s.SetInt(SuperBeamCounter.SB_COUNT, 3);
                    // The period ended a day before Clock, so the program settles it at start with
                    // no touches. The restart gives a run killed too early the chance to settle,
                    // and one set of expected values holds whether the first or the second start
                    // did it.
                    StoredDate.Set(s, LeaderBoardControl.L_START_TIME, Clock.AddDays(-2));
                    StoredDate.Set(s, LeaderBoardControl.L_END_TIME, Clock.AddDays(-1));
                },
                _ => ("", 2),
                v => Agree(v, ("LEAGUE", "3"), ("SB_COUNT", "8"), ("C_STARS", "0")), Restart: true, InShortRun: true),
        ];

        var runs = 0;
        foreach (var action in actions.Where(a => !quick || a.InShortRun))
        {
            var prepared = Path.Combine(folder, $"prepared-{runs}");
            if (action.Prepare != null)
                RealGame.Prepare(prepared, action.Prepare);
            else
                Directory.CreateDirectory(prepared);
            // The script is made from the prepared save, which Taps plays only on a copy, so the
            // runs below start from the same state as the recording.
            var (script, seconds) = action.Script(prepared);
            var scriptFile = Path.Combine(folder, $"script-{runs}.txt");
            File.WriteAllText(scriptFile, script);
            // An empty script leaves out the --script option altogether. The length becomes frames
            // at 60 a second, rounded up: 2 seconds give 120 frames.
            string[] args = [.. (script.Length > 0 ? new[] { "--script", scriptFile } : []),
                "--clock", Clock.ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture),
                "--frames", ((int)Math.Ceiling(seconds * 60)).ToString(CultureInfo.InvariantCulture)];

            var dry = Path.Combine(folder, $"dry-{runs}");
            RealGame.CopySave(prepared, dry);
            // This run supplies the number of syncs to kill at. If it fails or its save disagrees,
            // the kills are skipped, since their results would say nothing about interruption.
            var syncs = game.CountSyncs(dry, args, out var whole);
            if (whole.Exit != 0)
            {
                failures.Add($"{action.Name}: the run without a kill ended with status {whole.Exit}: {Last(whole.Errors)}");
                continue;
            }
            if (Check(game, action, dry, "without a kill") is { } untroubled)
            {
                failures.Add(untroubled);
                continue;
            }
            // Every sync in the full run; in the short one the last few, where the action stores its values, and one before.
            var ks = Enumerable.Range(1, syncs + 1).ToList();
            // With 10 syncs the list is 1 to 11, the last lying past the counted syncs; the short
            // run keeps 9, 10 and 11 plus one of 1 to 7. More than four entries means at least 4
            // syncs, so the random range is not empty.
            if (quick && ks.Count > 4)
                ks = [random.Next(1, syncs - 2), .. ks.TakeLast(3)];
            var killed = 0;
            // At most a third of the processors are used, and at least one: 8 give 2 runs at a
            // time, 2 still give 1.
            var run = runs;
            // Each kill on a copy of its own, several at a time.
            Parallel.ForEach(ks, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 3) }, k =>
            {
                var dir = Path.Combine(folder, $"run-{run}-{k}");
                RealGame.CopySave(prepared, dir);
                var outcome = game.Play(dir, args, killAtSync: k);
                // A run that reached its end before the kill must have exited with 0. Either way
                // its save is checked below.
                if (outcome.Killed)
                    Interlocked.Increment(ref killed);
                else if (outcome.Exit != 0)
                    failures.Add($"{action.Name}, kill at sync {k}: the program ended with status {outcome.Exit}: {Last(outcome.Errors)}");
                if (Check(game, action, dir, $"killed at sync {k} of {syncs}") is { } wrong)
                    failures.Add(wrong);
            });
            Console.WriteLine($"   {action.Name}: {syncs} syncs; killed at {ks.Count} of them ({killed} kills landed), and the saved game agreed every time");
            runs++;
        }
    }

    // The saved game after the run (and a start after it, for an action that needs one), as the dump shows it.
    private string? Check(RealGame game, SyncAction action, string dir, string when)
    {
        if (action.Restart)
        {
            // Started a minute after Clock and without a script, so only what the program does by
            // itself at start can change the save.
            var again = game.Play(dir, ["--clock", Clock.AddMinutes(1).ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture), "--frames", "90"]);
            if (again.Exit != 0)
                return $"{action.Name}, {when}: the next start ended with status {again.Exit}: {Last(again.Errors)}";
        }
        var values = game.Dump(dir, out var problem);
        if (values == null)
            return $"{action.Name}, {when}: {problem}";
        // Looked for after the dump, so a file set aside by any earlier step is noticed even when
        // the values read back well.
        if (Directory.GetFiles(dir, "*.corrupt-*").Length > 0)
            return $"{action.Name}, {when}: the saved game was moved aside as damaged";
        return action.Agrees(values) is { } wrong ? $"{action.Name}, {when}: {wrong}" : null;
    }

    // A returning player on a level, with coins, who answered the first questions and claimed the first day.
    private static void Returning(KeyValueStore s, int counter)
    {
        // The dates are placed around Clock: last login at that moment, a league period still
        // open, and the gift's date a day ahead. An action that needs one of them due overwrites
        // it after this call.
        MonetisationSdk.RememberConsent(s, true);
        s.SetInt("FIRST_LOAD", 1);
        s.SetInt("LEVEL", counter);
        s.SetInt("FURTHEST", counter);
        s.SetInt(CoinControl.KEY, 1000);
        s.SetInt(DailyRewardControl.DAY, 1);
        StoredDate.Set(s, DailyRewardControl.LAST_LOGIN, Clock);
        s.SetInt("SKIPPED", 1);
        StoredDate.Set(s, LeaderBoardControl.L_START_TIME, Clock.AddHours(-1));
        StoredDate.Set(s, LeaderBoardControl.L_END_TIME, Clock.AddDays(1));
        StoredDate.Set(s, GiftControl.SHOW_DATE, Clock.AddDays(1));
    }

    /// <summary>
    /// Returns the first mismatch, or null when all pairs match. A missing key is not equal to "0",
    /// so a value that was never stored is reported as "nothing".
    /// </summary>
    private static string? Agree(IReadOnlyDictionary<string, string> v, params (string Key, string Value)[] keys)
    {
        foreach (var (key, value) in keys)
        {
            if (v.GetValueOrDefault(key) != value)
                return $"'{key}' reads {v.GetValueOrDefault(key) ?? "nothing"}, not {value}";
        }
        return null;
    }

    /// <summary>
    /// Dump values are compared as text, so numbers are written in the invariant culture.
    /// </summary>
    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps a failure to one line by taking the last line of the error output, or an empty string
    /// when there was none.
    /// </summary>
    private static string Last(string errors) => errors.Trim().Split('\n').LastOrDefault() ?? "";
}
