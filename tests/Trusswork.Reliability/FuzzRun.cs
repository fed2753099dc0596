/*
 * Feeds damaged input of nine kinds to the game's readers and, for part of the cases, to a running
 * headless game. Run makes the damaged input kind by kind and hands each piece to Case with a
 * function that returns "refused: why" or "clean: how"; Case tallies that text, and records a
 * failure when the function throws or the shared log shows a caught exception. A watchdog thread
 * reads the current case's name, input and start time from fields and ends the process if a case
 * hangs. Games are reused for scripts and save files, and replaced after a case that threw.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tools;

namespace Trusswork.Reliability;

/// <summary>
/// Damaged copies of every kind of file the game reads, each taken the way the game takes it, to one of two ends: a
/// named refusal (the loader's fault, the script's bad line, a text reported by key, a save file not rebuilt, a store
/// moved aside) or a clean run of the game with it. An exception or a case that does not end in time is a failure.
/// </summary>
internal sealed class FuzzRun(Random random, string folder, Failures failures)
{
    // A case that takes longer has hung; the longest clean ones (a level played out) take about a second.
    private const double HANG_SECONDS = 60;

    // Every so many cases of a kind, the game itself starts and plays on the damaged file, not only its reader.
    private const int WHOLE_GAME_EVERY = 20;

    // A user level is checked whole (solution, bare level, fall version, wrong designs), which takes seconds: the first
    // that loads, then one every so many cases.
    private const int USER_CHECK_EVERY = 100;

    /// <summary>
    /// The content beside the test program is the undamaged source. Damaged files are written into
    /// a copy of it, and the copy is restored from here.
    /// </summary>
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Draws from the same random as the choice of files and levels, so one draw more or less
    /// anywhere changes the cases after it.
    /// </summary>
    private readonly Mutator mutate = new(random);
    private readonly SortedDictionary<string, Tally> tallies = new(StringComparer.Ordinal);
    /// <summary>
    /// Hears the shared log alone, so a game started here has to be given SuiteLog.Shared, or the
    /// exceptions it catches go unseen.
    /// </summary>
    private readonly CaughtExceptions caught = new();
    /// <summary>
    /// The shared log's lines since the current case began; TextCase counts its reports in them.
    /// </summary>
    private readonly List<string> logged = [];
    /// <summary>
    /// The lowest case index at which a user level is checked whole again. It starts at 0, so the
    /// first level that loads is checked.
    /// </summary>
    private int nextUserCheck;
    private int acceptedTunings;
    private string caseName = "";
    /// <summary>
    /// The watchdog saves this input when a case hangs, so it is set before the case's clock
    /// starts.
    /// </summary>
    private byte[] caseInput = [];
    /// <summary>
    /// Timestamp at which the running case began, or -1 between cases. Two threads use it, so it is
    /// read and changed through Interlocked while cases run.
    /// </summary>
    private long caseStarted = -1;
    /// <summary>
    /// Set by Run and polled by the watchdog thread; volatile makes sure the new value is seen
    /// there.
    /// </summary>
    private volatile bool finished;

    private sealed class Tally
    {
        public int Clean;
        public int Refused;
        public int WholeGames;
        public double Seconds;
        /// <summary>
        /// Counts by the full outcome text. Outcomes must therefore leave out particulars such as
        /// names and numbers, or each case would become a reason of its own.
        /// </summary>
        public readonly SortedDictionary<string, int> Reasons = new(StringComparer.Ordinal);
    }

    public void Run(int perKind)
    {
        Directory.CreateDirectory(folder);
        SuiteLog.Shared.LineWritten += logged.Add;
        // A background thread does not keep the process alive once the main thread is done.
        var watchdog = new Thread(Watch) { IsBackground = true };
        watchdog.Start();
        try
        {
            var contentCopy = Path.Combine(folder, "content");
            Copy(Content, contentCopy);
            // Paths use forward slashes because ContentCase compares them with a level's Source.
            // They are sorted since the order of a directory listing is not fixed, and a random
            // index should mean the same file on every machine.
            var levelFiles = Directory.GetFiles(Path.Combine(Content, "levels"), "*.json", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(Content, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();
            var scripts = Directory.GetFiles(Path.Combine(Content, "scripts")).Select(File.ReadAllText).ToArray();
            // Made before any damage, by a real game, so the store and save cases start from files
            // the game itself wrote.
            var (storeBytes, saveText) = MakeStoreAndSave();

            // Case runs the function before it returns, so the i captured here is still this
            // round's value.
            for (var i = 0; i < perKind; i++)
            {
                var relative = levelFiles[random.Next(levelFiles.Length)];
                var text = mutate.Json(File.ReadAllText(Path.Combine(Content, relative)));
                Case("level file", relative.Replace('/', '_'), text, () => ContentCase(contentCopy, relative, text, i));
            }
            for (var i = 0; i < perKind; i++)
            {
                var text = mutate.Json(File.ReadAllText(Path.Combine(Content, LevelLoader.BeamsFile)));
                Case("beam file", LevelLoader.BeamsFile, text, () => ContentCase(contentCopy, LevelLoader.BeamsFile, text, i));
            }
            for (var i = 0; i < perKind; i++)
            {
                var text = mutate.Json(File.ReadAllText(Path.Combine(Content, "text", "en.json")));
                Case("text table", "en.json", text, () => TextCase(contentCopy, text, i));
            }
            for (var i = 0; i < perKind; i++)
            {
                var text = mutate.Json(File.ReadAllText(Path.Combine(Content, Tuning.FILE)));
                Case("tuning file", Tuning.FILE, text, () => TuningCase(contentCopy, text));
            }
            for (var i = 0; i < perKind; i++)
            {
                var text = mutate.Lines(scripts[random.Next(scripts.Length)]);
                Case("touch script", "script.txt", text, () => ScriptCase(text));
            }
            // Kept in a field and not a local, so that Case can restart this game after a save
            // file that made it throw.
            saves = new SaveFileGame(Path.Combine(folder, "saves"), saveText);
            for (var i = 0; i < perKind; i++)
            {
                var text = mutate.Json(saveText);
                Case("save file", DataManager.FILE_NAME, text, () => saves.Case(text, caught));
            }
            saves.Dispose();
            saves = null;
            for (var i = 0; i < perKind; i++)
            {
                // Seven in ten store files get raw byte damage. The rest are changed through SQL,
                // which leaves a sound database with wrong contents and so gets past SQLite's own
                // checks.
                var bytes = random.Next(10) < 7 ? mutate.Bytes(storeBytes) : SqlDamage(storeBytes);
                Case("store file", "trusswork.db", bytes, () => StoreCase(bytes, i));
            }
            // Loaded from the undamaged content, so these levels are valid before they are written
            // out and damaged.
            var shipped = LevelLoader.LoadAll(Content);
            var levels = shipped.Main.Concat(shipped.Famous).Concat(shipped.Battle).ToArray();
            for (var i = 0; i < perKind; i++)
            {
                var text = mutate.Json(LevelWriter.Write(levels[random.Next(levels.Length)]));
                Case("user level", "01.json", text, () => UserLevelCase(shipped, text, i));
            }
            for (var i = 0; i < perKind; i++)
            {
                // The code is made before Case is called, so that the input kept for a failure is
                // the damaged code itself.
                var code = ShareCode(levels[random.Next(levels.Length)]);
                Case("share code", "code.txt", code, () => ShareCodeCase(shipped.Templates, code));
            }
        }
        finally
        {
            // Also reached when something outside a case throws. The games go first, while the log
            // handlers still listen, and the watchdog is told to stop last.
            scriptGame?.Dispose();
            scriptGame = null;
            saves?.Dispose();
            saves = null;
            SuiteLog.Shared.LineWritten -= logged.Add;
            caught.Dispose();
            caseStarted = -1;
            caseInput = [];
            finished = true;
        }

        // A case that failed is in neither count, so this total falls short of the cases run by
        // the number that failed.
        var total = tallies.Values.Sum(t => t.Clean + t.Refused);
        Console.WriteLine($"   {total} damaged files, {perKind} of each kind:");
        foreach (var (kind, t) in tallies)
        {
            Console.WriteLine($"   {kind,-13} {t.Clean + t.Refused,6}: {t.Refused,5} refused by name, {t.Clean,5} ran clean; {t.WholeGames} in a whole game ({t.Seconds:F1} s)");
            foreach (var (reason, n) in t.Reasons.OrderByDescending(r => r.Value).Take(4))
                Console.WriteLine($"{"",24}{n,5} x {reason}");
        }
    }

    private void Case(string kind, string name, string input, Func<string> run) => Case(kind, name, Encoding.UTF8.GetBytes(input), run);

    // Runs one case under the watchdog: what it returns ("refused: why" or "clean: how") is tallied.
    private void Case(string kind, string name, byte[] input, Func<string> run)
    {
        if (!tallies.TryGetValue(kind, out var tally))
            tallies[kind] = tally = new Tally();
        caseName = $"{kind.Replace(' ', '-')}-{name}";
        caseInput = input;
        // Emptied before the run, so that a line left by the previous case is not blamed on this
        // one.
        caught.Clear();
        logged.Clear();
        // Set last, after the name and the input, because a start time tells the watchdog that the
        // other two belong to the running case.
        Interlocked.Exchange(ref caseStarted, Stopwatch.GetTimestamp());
        string outcome;
        try
        {
            outcome = run();
        }
        catch (Exception e)
        {
            // The stack trace goes into the message and the input to disk, which together are what
            // is needed to replay the case.
            failures.Add($"{kind}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}", caseName, input);
            // A shared game that failed is in no state to judge the next case.
            scriptGame?.Dispose();
            // ScriptCase makes a new game when it finds null here.
            scriptGame = null;
            saves?.Restart();
            return;
        }
        finally
        {
            // One exchange both takes the start time and marks the case as ended. The time counts
            // for cases that failed too.
            tally.Seconds += Stopwatch.GetElapsedTime(Interlocked.Exchange(ref caseStarted, -1)).TotalSeconds;
        }
        // The engine catches exceptions from routines and handlers and goes on, so a function that
        // returned normally may still have made the game throw. This comes before the tally, so
        // whatever the outcome says is dropped.
        if (caught.Count > 0)
        {
            failures.Add($"{kind}: the game caught an exception: {caught.Lines[0]}", caseName, input);
            return;
        }
        // The wording of outcomes is a contract: one that begins with "refused" is a refusal, any
        // other counts as clean, and "whole game" anywhere in it adds to the whole games.
        var refused = outcome.StartsWith("refused", StringComparison.Ordinal);
        if (refused)
            tally.Refused++;
        else
            tally.Clean++;
        if (outcome.Contains("whole game", StringComparison.Ordinal))
            tally.WholeGames++;
        tally.Reasons[outcome] = tally.Reasons.GetValueOrDefault(outcome) + 1;
    }

    /// <summary>
    /// Looks twice a second, so a hang is noticed within about half a second after the 60 are up. A
    /// start time below zero means that no case is running.
    /// </summary>
    private void Watch()
    {
        while (!finished)
        {
            Thread.Sleep(500);
            var started = Interlocked.Read(ref caseStarted);
            if (started < 0 || Stopwatch.GetElapsedTime(started).TotalSeconds < HANG_SECONDS)
                continue;
            failures.Add($"{caseName}: no end after {HANG_SECONDS} s: a hang", caseName, caseInput);
            Console.WriteLine($"FAILED: a case hung; its input is in {failures.Folder}.");
            // A thread stuck in a case cannot be made to stop from here, so the whole process
            // ends, with status 2, once the input has been saved.
            Environment.Exit(2);
        }
    }

    // ---- content: levels and beam templates ----

    private string ContentCase(string contentCopy, string relative, string text, int index)
    {
        // Puts one damaged file into the otherwise whole copy, loads everything, and plays if the
        // loader accepts it. The file is restored at the end, so the next case again has a single
        // damaged file.
        var target = Path.Combine(contentCopy, relative);
        var original = File.ReadAllText(Path.Combine(Content, relative));
        File.WriteAllText(target, text);
        try
        {
            LevelSet set;
            try
            {
                // Loading the full set also finds faults that show only between files, such as a
                // damaged beam file that the levels depend on.
                set = LevelLoader.LoadAll(contentCopy);
            }
            catch (LevelFileException e)
            {
                return $"refused: {Category(e.Faults[0].Message)}";
            }
            // The game the window would start on this content: the level it changed is played.
            var level = set.Main.Concat(set.Famous).FirstOrDefault(l => l.Source == relative) ?? set.Main[index % set.Main.Count];
            // The level played is the damaged one if it is a main or famous level. For beam files
            // and battle levels none matches, and the case index picks a main level instead.
            using var game = new HeadlessGame(contentDirectory: contentCopy, width: 540, height: 960, log: SuiteLog.Shared);
            game.StartLevel(level.Number, level.Kind == LevelKind.Famous);
            new Player(game).LaySolution();
            // Laying the solution may have left the level in another state, and the run is started
            // only from PLAYING.
            if (game.Game.Status.status == GameStatusEnum.PLAYING)
                game.Game.GameController.Go();
            // At most eight seconds of game time. A damaged level need not be won or even end, so
            // whatever status it has then is reported and counts as clean.
            game.Host.RunUntil(() => game.Game.Status.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER, 8);
            return $"clean: whole game, {game.Game.Status.status.ToString().ToLowerInvariant()}";
        }
        finally
        {
            File.WriteAllText(target, original);
        }
    }

    // The kind of a fault without its particulars: "line 3: the time '-1' is not ..." -> "the time ... is not ...".
    private static string Category(string message)
    {
        var text = Regex.Replace(message, @"^\s*line \d+(, column \d+)?: ", "");
        text = Regex.Replace(text, "'[^']*'|\"[^\"]*\"", "...");
        // A message that begins with a bracket is kept whole, since cutting at position 0 would
        // leave nothing.
        var cut = text.IndexOf('(', StringComparison.Ordinal);
        // Numbers become N, so that beam 12 and beam 14 with the same fault are counted as one
        // reason.
        text = Regex.Replace(cut > 0 ? text[..cut] : text, @"-?\d[\d.,e+-]*", "N");
        return TextEscape.Shown(text.Trim(), 60);
    }

    // ---- the player's own levels and share codes ----

    // The user level folder as the game lists it, then the one level in it loaded and, now and then, checked whole.
    private string UserLevelCase(LevelSet shipped, string text, int index)
    {
        // A folder for each case, deleted at the end, so the listing can hold nothing but this one
        // file.
        var dir = Path.Combine(folder, $"user-{index}");
        var users = new UserLevels(dir, shipped.Templates);
        Directory.CreateDirectory(users.FolderPath);
        File.WriteAllText(Path.Combine(users.FolderPath, "01.json"), text);
        try
        {
            var listing = users.List();
            // One file must show up as a level or as at least one fault. Neither would mean it was
            // passed over in silence, and two levels that it was counted twice.
            if (listing.Levels.Count + listing.Faults.Count == 0 || listing.Levels.Count > 1)
                throw new InvalidOperationException($"one file listed as {listing.Levels.Count} level(s) and {listing.Faults.Count} fault(s)");
            LevelDefinition? level;
            try
            {
                level = users.Load(1);
            }
            catch (LevelFileException e)
            {
                // Listing and loading have to agree both ways: what is listed must load, and what
                // loads must be listed, which is checked further down.
                if (listing.Levels.Count > 0)
                    throw new InvalidOperationException("a level that listed did not load", e);
                return $"refused: {Category(e.Faults[0].Message)}";
            }
            if (level == null || listing.Levels.Count == 0)
                throw new InvalidOperationException("a level that loaded was not listed");
            // What a share of it brings back is the same level, and saving it again writes the same file.
            var again = LevelCode.Decode(LevelCode.Encode(level), shipped.Templates);
            // The number is set to 1 on the decoded level because Save puts it in place 1; the
            // comparison is then about the rest of the level.
            if (LevelWriter.Write(again with { Number = 1 }) != LevelWriter.Write(users.Save(1, again)))
                throw new InvalidOperationException("the level came back from its code as another");
            if (index < nextUserCheck)
                return "clean: listed, loaded, shared";
            // If the first level that loads is case 7, the next whole check comes with the first
            // one that loads from case 107 on.
            nextUserCheck = index + USER_CHECK_EVERY;
            // Whether the check passes is only reported. A damaged level may well be unsolvable,
            // and what counts here is that checking it neither throws nor hangs.
            var result = new LevelCheck(Path.Combine(folder, "content")).RunAll(only: ["user/01"], userLevels: [level]).Single();
            return $"clean: checked in a whole game, {(result.Passed ? "passes" : "fails")}";
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A code damaged the ways pasting does (cut, characters changed, added or dropped), or a whole code around a damaged
    // level, so that the loader's check is reached too.
    private string ShareCode(LevelDefinition level)
    {
        // One code in three is well formed around a damaged level, with the right length and
        // packing, so that decoding gets as far as the level itself.
        if (random.Next(3) == 0)
        {
            var file = Encoding.UTF8.GetBytes(mutate.Json(LevelWriter.WriteCompact(level)));
            // Damage can make the level longer than a code may carry. The undamaged level's code
            // is used then.
            return file.Length > LevelCode.MAX_LEVEL_BYTES ? LevelCode.Encode(level) : LevelCode.Assemble(LevelCode.VERSION, file.Length, LevelCode.Pack(file));
        }
        var code = LevelCode.Encode(level);
        // A quarter of the remaining codes are cut short, possibly to nothing and never left
        // whole. In the others bytes are damaged, and those that are no longer UTF-8 turn into
        // replacement characters.
        return random.Next(4) == 0 ? code[..random.Next(code.Length)] : Encoding.UTF8.GetString(mutate.Bytes(Encoding.UTF8.GetBytes(code)));
    }

    // Imported into an empty folder: refused with nothing written, or saved as user/01 and read back as the same level.
    private string ShareCodeCase(BeamTemplateSet templates, string code)
    {
        // Not created here on purpose: if the user level folder exists after a refusal, the import
        // must have written something.
        var dir = Path.Combine(folder, "codes");
        var users = new UserLevels(dir, templates);
        try
        {
            LevelDefinition saved;
            try
            {
                saved = users.Import(code);
            }
            catch (LevelCodeException e)
            {
                if (Directory.Exists(users.FolderPath))
                    throw new InvalidOperationException("a refused code wrote to the user level folder", e);
                return $"refused: {e.Reason}";
            }
            var loaded = users.Load(1) ?? throw new InvalidOperationException("an imported code left no user/01");
            // Compared as written text, so a difference in anything the writer puts out counts.
            if (saved.Number != 1 || LevelWriter.Write(loaded) != LevelWriter.Write(saved))
                throw new InvalidOperationException("an imported code read back as another level");
            return "clean: imported as user/01";
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }

    // ---- text table ----

    private string TextCase(string contentCopy, string text, int index)
    {
        // A bad text table is not refused as a whole: the parser reports single keys in the log
        // and the table stays usable, which is why no exception is expected here.
        var table = TextTable.Parse(text, "text/en.json", SuiteLog.Shared);
        foreach (var key in TextTable.BuiltIn().Keys)
        {
            // Each key the game knows is asked for, so a damaged entry that would throw on use
            // does so here.
            table.Translate(key);
            // The built-in text decides whether a key takes a number, since the damaged one may
            // have lost its {0} or gained another.
            if (TextTable.BuiltIn().Translate(key).Contains("{0}", StringComparison.Ordinal))
                table.Format(key, 12345);
        }
        var reports = logged.Count(l => l.Contains("Text ", StringComparison.Ordinal));
        // Two reports or twenty give the same words, to keep the list of reasons short.
        var outcome = reports > 0 ? $"refused: {(reports == 1 ? "1 report" : "reports")} by key, English texts stand in" : "clean: every text fits";
        // Cases 0, 20, 40 and so on. The level is completed by a direct call, as the aim is to
        // bring up texts and not to test the bridge.
        if (index % WHOLE_GAME_EVERY == 0)
        {
            var target = Path.Combine(contentCopy, "text", "en.json");
            File.WriteAllText(target, text);
            try
            {
                using var game = new HeadlessGame(contentDirectory: contentCopy, width: 540, height: 960, log: SuiteLog.Shared);
                var flow = game.Game.GameController;
                game.StartLevel(2);
                flow.Go();
                flow.LevelCompleted();
                game.Host.Seconds(4);
                outcome += ", whole game";
            }
            finally
            {
                File.Copy(Path.Combine(Content, "text", "en.json"), target, true);
            }
        }
        return outcome;
    }

    // ---- the designer's numbers ----

    // Read as the main scene reads it; what it accepts is played: a level won and its reward taken, a duel's price,
    // a hint bought, and every balance stays within what the file may give.
    private string TuningCase(string contentCopy, string text)
    {
        var target = Path.Combine(contentCopy, Tuning.FILE);
        File.WriteAllText(target, text);
        try
        {
            Tuning tuning;
            try
            {
                // Read here and again by the game below, so that the two can be compared.
                tuning = Tuning.Load(contentCopy);
            }
            catch (LevelFileException e)
            {
                return $"refused: {Category(e.Faults[0].Message)}";
            }
            // Few damaged files still read: every fifth of those is played.
            if (acceptedTunings++ % 5 != 0)
                return "clean: read";
            using var game = new HeadlessGame(contentDirectory: contentCopy, width: 540, height: 960, log: SuiteLog.Shared);
            var flow = game.Game.GameController;
            var coins = game.Game.CoinControl;
            // Starts from the largest balance, where a reward that is not held to the limit would
            // push it over.
            coins.AddCoin(Tuning.MAX_COINS, true);
            game.StartLevel(2);
            game.Game.HintControl.OnClickHint();
            flow.Go();
            flow.LevelCompleted();
            game.Host.Seconds(4);
            var stored = game.Host.Runtime.Store.GetInt(CoinControl.KEY);
            // The balance must not be negative, the store must agree with the game, and the game
            // must run on the same shop and hint numbers the reader returned.
            if (stored < 0 || stored != coins.coin || game.Game.Tuning.Shop != tuning.Shop || game.Game.Tuning.Hints != tuning.Hints)
                throw new InvalidOperationException($"the balance went to {coins.coin} (stored {stored}) on numbers the reader accepted");
            return "clean: read, whole game";
        }
        finally
        {
            File.Copy(Path.Combine(Content, Tuning.FILE), target, true);
        }
    }

    // ---- touch scripts ----

    private HeadlessGame? scriptGame;
    /// <summary>
    /// Holds a game only while the save file cases run, and is null otherwise.
    /// </summary>
    private SaveFileGame? saves;

    private string ScriptCase(string text)
    {
        var (script, error) = TouchScript.Parse(text);
        if (script == null)
            return $"refused: {Category(error!)}";
        // One game serves all scripts, so each starts in the state the last one left, until a case
        // throws and the game is replaced.
        scriptGame ??= new HeadlessGame(width: 540, height: 960, log: SuiteLog.Shared);
        var input = scriptGame.Host.Runtime.Input;
        var own = input.Source;
        var source = new ScriptedTouchSource(script, scriptGame.Host.Runtime.Clock);
        input.Source = source;
        try
        {
            // Played out, or for half a minute of game time at most.
            scriptGame.Host.RunUntil(() => source.Finished, 30);
        }
        finally
        {
            // The game's own touch source is put back even if the script made it throw, and two
            // frames run on it before another script takes over.
            input.Source = own;
            scriptGame.Host.Frames(2);
        }
        return "clean: played, whole game";
    }

    // ---- store files ----

    private string StoreCase(byte[] bytes, int index)
    {
        var dir = Path.Combine(folder, $"store-{index}");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "trusswork.db");
        File.WriteAllBytes(path, bytes);
        try
        {
            // Looking first, as `store dump` does: nothing on disk may change.
            string looked;
            // Damage is a valid answer here. It is remembered and compared below with what opening
            // the same file does.
            try
            {
                looked = $"{KeyValueStore.ReadAll(path).Count} values";
            }
            catch (StoreDamagedException)
            {
                looked = "damaged";
            }
            // The folder must still hold one file with the same bytes, which also rules out side
            // files left behind by the reading.
            if (Directory.GetFiles(dir).Length != 1 || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
                throw new InvalidOperationException("reading the store changed what is on disk");

            var replaced = false;
            using (var store = KeyValueStore.Open(path))
            {
                store.Replaced += () => replaced = true;
                // Values are read by the type they are stored under, so that one whose text does
                // not fit its type is put through the conversion.
                foreach (var e in store.Entries())
                {
                    _ = e.Type switch
                    {
                        StoredType.Int => store.GetInt(e.Key).ToString(System.Globalization.CultureInfo.InvariantCulture),
                        StoredType.Float => store.GetFloat(e.Key).ToString(System.Globalization.CultureInfo.InvariantCulture),
                        _ => store.GetString(e.Key),
                    };
                }
                // A store must take writes after opening, whether it was used as it was or started
                // afresh.
                store.SetInt("FUZZ", index);
                new AnalyticsLog(store).ReadAll();
                if (store.GetInt("FUZZ") != index)
                    throw new InvalidOperationException("a write to the opened store did not read back");
            }
            var aside = Directory.GetFiles(dir, "*.corrupt-*").Length > 0;
            // Looking and opening must agree on damage, except when the store was replaced during
            // use: damage can lie where the first look did not reach. Seen as "5 values" and then
            // moved aside passes only if Replaced was raised.
            if (aside != (looked == "damaged") && !replaced)
                throw new InvalidOperationException($"reading saw it {looked} but opening {(aside ? "moved it aside" : "used it")}");
            var outcome = aside ? "refused: moved aside, fresh store" : "clean: opened";
            if (index % WHOLE_GAME_EVERY == 0)
            {
                // The checks above have changed or replaced the store, so the folder is emptied
                // and the damaged bytes are written again for the game to start on.
                foreach (var f in Directory.GetFiles(dir))
                    File.Delete(f);
                File.WriteAllBytes(path, bytes);
                using var game = new HeadlessGame(dir, width: 540, height: 960, boot: true, log: SuiteLog.Shared);
                game.Host.Seconds(3);
                if (game.Scene.BuildIndex != GameScenes.MAIN)
                    throw new InvalidOperationException("the game on this store never reached its main view");
                outcome += ", whole game";
            }
            return outcome;
        }
        finally
        {
            // Pooled connections can keep the file open after the store is closed, which would
            // stop the folder from being deleted on some systems.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    // Damage another program could do through SQLite itself.
    private byte[] SqlDamage(byte[] bytes)
    {
        var path = Path.Combine(folder, "sql-damage.db");
        File.WriteAllBytes(path, bytes);
        // Covers unknown and missing types, text that is no number, blobs, a number too large,
        // tables missing or of another shape, and a foreign schema version. The rows are picked by
        // SQLite's own random(), so it is the kept input file that repeats a case.
        string[] damage =
        [
            "UPDATE kv SET type = 7 WHERE rowid = (SELECT rowid FROM kv ORDER BY random() LIMIT 1)",
            "UPDATE kv SET value = 'x' || value WHERE type = 0 AND rowid = (SELECT rowid FROM kv ORDER BY random() LIMIT 1)",
            "UPDATE kv SET value = CAST(value AS BLOB) WHERE rowid = (SELECT rowid FROM kv ORDER BY random() LIMIT 1)",
            "UPDATE kv SET type = '0' WHERE rowid = (SELECT rowid FROM kv ORDER BY random() LIMIT 1)",
            "DROP TABLE kv; CREATE TABLE kv (key TEXT PRIMARY KEY, type INTEGER, value TEXT); INSERT INTO kv VALUES ('COIN', NULL, '5'), ('LEVEL', 0, '2')",
            "DROP TABLE kv; CREATE TABLE kv (a, b)",
            "DROP TABLE kv",
            "DROP TABLE events; CREATE TABLE events (id INTEGER PRIMARY KEY, time TEXT)",
            "INSERT INTO kv VALUES ('LEVEL2', 0, '99999999999999999999')",
            "INSERT INTO events (time, kind) VALUES ('x', 'level_start'), ('y', 'level_end')",
            "PRAGMA user_version = 99",
        ];
        try
        {
            using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = damage[random.Next(damage.Length)];
                cmd.ExecuteNonQuery();
            }
            // Read after the connection is closed and not pooled, when the change has reached the
            // main file and is not left in a side file.
            return File.ReadAllBytes(path);
        }
        catch (SqliteException)
        {
            // The statement could not be applied, so the case gets byte damage in its place and is
            // not lost.
            return mutate.Bytes(bytes);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            // The pattern also takes any journal files beside the database, which would otherwise
            // be applied to the next one written under this name.
            foreach (var f in Directory.GetFiles(folder, "sql-damage.db*"))
                File.Delete(f);
        }
    }

    // A store and a save file as a player leaves them: two levels played, the third half built.
    private (byte[] Store, string Save) MakeStoreAndSave()
    {
        var dir = Path.Combine(folder, "seed");
        string save;
        using (var game = new HeadlessGame(dir, width: 540, height: 960, boot: true, log: SuiteLog.Shared))
        {
            game.Host.RunUntil(() => game.Scene.BuildIndex == GameScenes.MAIN, 5);
            game.Host.Frames(2);
            var player = new Player(game);
            // Both loops are bounded, so a game that stops advancing ends them and does not hold
            // up the run; no watchdog time is running at this point.
            for (var i = 0; i < 400 && LevelControlNumber(game) < 3; i++)
                player.Step();
            for (var i = 0; i < 20 && game.Game.Status.status != GameStatusEnum.PLAYING; i++)
                player.Step();
            player.LaySolution();
            // The save file is read while the game is still open, with the third level under
            // construction.
            save = File.ReadAllText(Path.Combine(dir, DataManager.FILE_NAME));
        }
        SqliteConnection.ClearAllPools();
        // The store is read only after the game is disposed and the pools are cleared, so that all
        // it wrote is in the main file.
        return (File.ReadAllBytes(Path.Combine(dir, "trusswork.db")), save);
    }

    private static int LevelControlNumber(HeadlessGame game) => game.Game.LevelControl.GetLevelNumber();

    /// <summary>
    /// Overwrites files of the same name but removes none, so a file that exists only in the target
    /// stays there.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>One game on level 3 that starts the level again on every damaged save file.</summary>
    private sealed class SaveFileGame : IDisposable
    {
        private readonly string dir;
        private readonly string path;
        private HeadlessGame game;

        public SaveFileGame(string dir, string seed)
        {
            this.dir = dir;
            // Counter 2 stands for level 3, the level Case starts and the one the seed save was
            // left on.
            game = new HeadlessGame(dir, width: 540, height: 960, counter: 2, log: SuiteLog.Shared);
            path = Path.Combine(dir, DataManager.FILE_NAME);
            File.WriteAllText(path, seed);
        }

        public void Restart()
        {
            // The old game is closed before another opens the same folder, so two games never
            // share one store.
            game.Dispose();
            game = new HeadlessGame(dir, width: 540, height: 960, counter: 2, log: SuiteLog.Shared);
        }

        public string Case(string text, CaughtExceptions caught)
        {
            File.WriteAllText(path, text);
            var flow = game.Game.GameController;
            flow.StopLevel();
            var lines = new List<string>();
            // Listens just while the level is being set up, so the lines gathered are about
            // reading the save file and not about the run that follows.
            game.Host.Runtime.Log.LineWritten += lines.Add;
            try
            {
                flow.InitLevelFromBtn(3, true);
                game.Host.Frames(2);
            }
            finally
            {
                game.Host.Runtime.Log.LineWritten -= lines.Add;
            }
            // Counted before the run starts, when the beams present are those rebuilt from the
            // save file.
            var rebuilt = game.Game.DrawControl.bridgeBeams.Count;
            flow.Go();
            game.Host.Seconds(2);
            // The caller checks the same list first and records a failure, so this text is never
            // tallied.
            if (caught.Count > 0)
                return "failed";
            if (rebuilt > 0)
                return "clean: rebuilt and run, whole game";
            // Refusals are told apart by words in the game's log line. If those words change, the
            // cases move to "could not be read" without any failure.
            if (lines.FirstOrDefault(l => l.Contains(DataManager.FILE_NAME, StringComparison.Ordinal)) is { } refusal)
            {
                return (refusal.Contains("does not fit", StringComparison.Ordinal) ? "refused: does not fit this level"
                    : refusal.Contains("holds no structure", StringComparison.Ordinal) ? "refused: holds no structure"
                    : refusal.Contains("more than a structure takes", StringComparison.Ordinal) ? "refused: too large"
                    : "refused: could not be read") + ", whole game";
            }
            // No beams and no log line naming the file: the save was read and passed over.
            return "clean: another level's, not used, whole game";
        }

        public void Dispose() => game.Dispose();
    }
}
