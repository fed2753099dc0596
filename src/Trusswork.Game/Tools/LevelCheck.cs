using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tools;

/// <summary>
/// Hinge force of one beam during a run, as a share of its break force: the peak (1 or more means it broke) and the
/// steady share it carried at the end of the run, when the level completed with its load at rest.
/// </summary>
public sealed record BeamLoad(string Beam, string Type, float Fraction, float Steady, bool Broke);

/// <summary>What a run of a level's fall version did.</summary>
/// <param name="Stands">The whole solution stood for <see cref="LevelCheck.FALL_STAND_SECONDS"/> with the load on it.</param>
/// <param name="Falls">Some choice of at most the deletion budget of beams brought the load into a lose zone.</param>
/// <param name="Deleted">The beams deleted in the run that brought it down (or in the last try).</param>
public sealed record FallResult(bool Stands, bool Falls, int DeleteCount, IReadOnlyList<string> Deleted);

/// <summary>What the duel on a duel level did.</summary>
/// <param name="Stands">The untouched structure stood through <see cref="LevelCheck.FALL_STAND_SECONDS"/> of the duel.</param>
/// <param name="Falls">A first deletion brought it down before the next one came (<see cref="Fatal"/>).</param>
/// <param name="Holds">A first deletion left it standing until the opponent's turn (<see cref="Safe"/>): a duel, not a coin toss.</param>
public sealed record DuelResult(bool Stands, bool Falls, string? Fatal, bool Holds, string? Safe);

/// <summary>What the authored solution spends, against the level's budget and star thresholds.</summary>
/// <param name="Cost">Spent once the whole solution lies, as the cost bar shows it.</param>
/// <param name="KeepsStar2">The cost bar still shows the second star with the solution laid.</param>
public sealed record Spending(int Cost, int Star1Cost, int Star2Cost, int Budget, bool KeepsStar2)
{
    /// <summary>The share of the budget the solution leaves unspent: what a player may waste and still finish.</summary>
    public float Margin => Budget <= 0 ? 0f : (float)(Budget - Cost) / Budget;
}

/// <summary>How one simple wrong design did on a level.</summary>
/// <param name="Beams">Its beams, "FROM-TO:T".</param>
/// <param name="Outcome">"fails", "completes" or "did not end", as the game ended its run.</param>
/// <param name="Teaching">It leaves out the idea the level teaches, so it must fail.</param>
/// <param name="SteadyLoad">The largest share of a break force a beam carried when the run ended: how near a design
/// that completes came to failing.</param>
public sealed record WrongDesignResult(string Name, string Kind, IReadOnlyList<string> Beams, string Outcome, bool Teaching, float SteadyLoad)
{
    public const string FAILS = "fails";
    public const string COMPLETES = "completes";
    public const string DID_NOT_END = "did not end";

    public bool Fails => Outcome == FAILS;
}

/// <summary>The check of one level.</summary>
public sealed record LevelCheckResult
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required bool Bonus { get; init; }

    /// <summary>The idea the level says it teaches; null when it says none.</summary>
    public string? Teaches { get; init; }

    public required bool SolutionCompletes { get; init; }

    /// <summary>The solution's run ended, completed or failed, before <see cref="LevelCheck.RUN_LIMIT_SECONDS"/>.</summary>
    public required bool SolutionEnds { get; init; }

    /// <summary>Seconds from Go to completion; null when it did not complete.</summary>
    public float? TimeToComplete { get; init; }

    /// <summary>What the solution spends; null for a duel level, which has no building.</summary>
    public Spending? Spending { get; init; }

    /// <summary>Coins that rained in the solution's run of a bonus level; null for other levels.</summary>
    public int? CoinsFallen { get; init; }

    /// <summary>Coins that rained on a bonus level with nothing built; null for other levels.</summary>
    public int? EmptyCoinsFallen { get; init; }

    /// <summary>The level with no player beams failed (the load reached a lose zone).</summary>
    public required bool EmptyFails { get; init; }

    /// <summary>The level with no player beams ended before the limit (a coin shower must end, caught or not).</summary>
    public bool EmptyEnds { get; init; } = true;

    /// <summary>Null when the level has no fall version (bonus levels).</summary>
    public FallResult? Fall { get; init; }

    /// <summary>A duel level's duel; null for every other level, whose main version is checked instead.</summary>
    public DuelResult? Duel { get; init; }

    public required IReadOnlyList<BeamLoad> PeakLoads { get; init; }

    /// <summary>The simple wrong designs played on the level, in the order made.</summary>
    public IReadOnlyList<WrongDesignResult> WrongDesigns { get; init; } = [];

    /// <summary>How many of <see cref="WrongDesigns"/> failed.</summary>
    public int WrongDefeated => WrongDesigns.Count(d => d.Fails);

    /// <summary>The largest steady share of a break force any beam of the solution carried at the end of its run.</summary>
    public float SteadyLoad => PeakLoads.Count == 0 ? 0f : PeakLoads.Max(l => l.Steady);

    /// <summary>The largest peak share of a break force any beam of the solution carried during its run.</summary>
    public float PeakLoad => PeakLoads.Count == 0 ? 0f : PeakLoads.Max(l => l.Fraction);

    /// <summary>The share of its break force the most loaded beam of the solution has to spare at rest.</summary>
    public float ForceMargin => 1f - SteadyLoad;

    /// <summary>The solution stands with the margin a level needs: a loaded beam at rest has a fifth of its strength to spare.</summary>
    public bool WithinMargin => SteadyLoad <= LevelCheck.MAX_STEADY_LOAD;

    /// <summary>Every rule the level breaks, in words; empty when it keeps them all.</summary>
    public IReadOnlyList<string> Faults => Duel is { } duel ? DuelFaults(duel) : LevelFaults();

    public bool Passed => Faults.Count == 0;

    private List<string> DuelFaults(DuelResult duel)
    {
        var faults = new List<string>();
        if (!duel.Stands)
            faults.Add("the untouched structure does not stand");
        if (!duel.Falls)
            faults.Add("no first deletion brings it down");
        if (!duel.Holds)
            faults.Add("every first deletion tried brings it down");
        return faults;
    }

    private List<string> LevelFaults()
    {
        var faults = new List<string>();
        if (!SolutionCompletes)
            faults.Add(SolutionEnds ? "the solution fails: something reached a lose zone" : $"the solution's run did not end within {LevelCheck.RUN_LIMIT_SECONDS:0} s");
        if (!WithinMargin)
            faults.Add(string.Create(CultureInfo.InvariantCulture, $"the solution carries {SteadyLoad:0%} of a break force at rest, above {LevelCheck.MAX_STEADY_LOAD:0%}"));
        if (!Bonus && Spending is { KeepsStar2: false } spent)
            faults.Add($"the solution spends {spent.Cost}, above the second star's {spent.Star2Cost}");
        if (Bonus)
        {
            if (CoinsFallen is not > 0)
                faults.Add("no coins rained on the solution");
            if (!EmptyEnds)
                faults.Add("with nothing built the coin shower did not end");
        }
        else if (!EmptyFails)
        {
            faults.Add("with nothing built the level completes");
        }
        if (Fall is { } fall)
        {
            if (!fall.Stands)
                faults.Add("the fall version does not stand before a deletion");
            else if (!fall.Falls)
                faults.Add($"the fall version does not come down with {fall.DeleteCount} deletion(s)");
        }
        else if (!Bonus)
        {
            faults.Add("the level has no fall version");
        }
        if (Teaches != null && !WrongDesigns.Any(d => d.Teaching))
            faults.Add($"it teaches '{Teaches}', but no '{LevelIdeas.WrongDesignOf.GetValueOrDefault(Teaches, "?")}' design can be made from it");
        foreach (var d in WrongDesigns.Where(d => (d.Teaching || d.Kind == LevelIdeas.OBVIOUS) && !d.Fails))
            faults.Add(d.Teaching ? $"it teaches '{Teaches}', but '{d.Name}' {d.Outcome}" : $"its obvious design {d.Outcome}");
        return faults;
    }
}

/// <summary>
/// Plays every shipped level headless: the full hint solution must complete it within its second star and with a
/// fifth of every beam's strength to spare at rest, the bare level must fail it (a coin shower must rain and end
/// instead), the fall version must stand and come down within its deletion budget, and where the level teaches an
/// idea the simple wrong design that leaves it out must fail. Every simple wrong design of <see cref="WrongDesigns"/>
/// is played and reported. A duel level is played as a duel: its structure must stand untouched, one first deletion
/// must bring it down and another must not.
/// </summary>
/// <remarks>
/// The fall version is played from the fall level's start: the solution stands and runs and the budgeted number of
/// beams is deleted as a player's double taps would, the fall controller counting them and failing the level once
/// they are spent. Which beams is found by trying the most loaded ones first. A duel is started as the main view
/// starts it, and the player's first deletion is tried the same way; the opponent is seeded.
/// </remarks>
public sealed class LevelCheck
{
    /// <summary>
    /// Longer than the forced completion, and than a coin shower's rain and its wait for the complete screen,
    /// so a run that does not end is seen.
    /// </summary>
    public const float RUN_LIMIT_SECONDS = 20f;

    /// <summary>The largest share of its break force a beam of a level's solution may carry at rest.</summary>
    public const float MAX_STEADY_LOAD = 0.8f;

    public const float FALL_STAND_SECONDS = 2f;
    public const float FALL_LIMIT_SECONDS = 6f;

    /// <summary>Deletion choices tried per fall version before it is reported as standing.</summary>
    public const int FALL_TRIES = 12;

    /// <summary>Longer than a duel's countdown and the opponent's glide to its beam, so the next deletion is seen.</summary>
    public const float DUEL_TURN_LIMIT_SECONDS = 10f;

    private readonly string contentDirectory;
    private HeadlessGame game = null!;
    private BeamTemplateSet templates = null!;

    private HeadlessHost host => game.Host;

    private TrussworkGame Game => game.Game;

    public LevelCheck(string contentDirectory) => this.contentDirectory = contentDirectory;

    /// <summary>
    /// Checks every main, famous and duel level, in list order, or only those named in <paramref name="only"/>
    /// ("main/09"), then the <paramref name="userLevels"/> named there ("user/01"); <paramref name="report"/> hears
    /// each as it is done.
    /// </summary>
    public IReadOnlyList<LevelCheckResult> RunAll(Action<LevelCheckResult>? report = null, IReadOnlyCollection<string>? only = null,
        IReadOnlyList<LevelDefinition>? userLevels = null)
    {
        var results = new List<LevelCheckResult>();
        // Read and checked once; a broken file stops the check here, before any game is made.
        var set = LevelLoader.LoadAll(contentDirectory);
        bool Wanted(string list, LevelDefinition def) => only == null || only.Contains(IdOf(list, def.Number));
        void Add(LevelCheckResult r)
        {
            results.Add(r);
            report?.Invoke(r);
        }
        Start(set);
        try
        {
            var control = Game.LevelControl;
            for (var i = 0; i < control._levels.Length; i++)
            {
                if (Wanted("main", set.Main[i]))
                    Add(CheckLevel(set.Main[i], control._levels[i], i, famous: false));
            }
            for (var i = 0; i < control._famousLevels.Length; i++)
            {
                if (Wanted("famous", set.Famous[i]))
                    Add(CheckLevel(set.Famous[i], control._famousLevels[i], i, famous: true));
            }
            for (var i = 0; i < control._battleLevels.Length; i++)
            {
                if (Wanted("battle", set.Battle[i]))
                    Add(CheckDuel(set.Battle[i], control._battleLevels[i]));
            }
        }
        finally
        {
            Stop();
        }
        foreach (var user in userLevels ?? [])
        {
            if (only == null || only.Contains(LevelIds.Of(user)))
                Add(CheckUserLevel(set, user));
        }
        return results;
    }

    // A user level is checked as a main level, in a game of its own where it takes the place of main level 6 (10 for a
    // coin shower): past the tutorial, in the rotation, with a fall version.
    private LevelCheckResult CheckUserLevel(LevelSet set, LevelDefinition user)
    {
        var index = (user.IsBonus ? 10 : 6) - 1;
        var main = set.Main.ToArray();
        main[index] = user;
        Start(set with { Main = main });
        try
        {
            return CheckLevel(user, Game.LevelControl._levels[index], index, famous: false);
        }
        finally
        {
            Stop();
        }
    }

    /// <summary>How the check names a level: its list and its number, "main/09".</summary>
    public static string IdOf(string list, int number) => list + "/" + number.ToString("00", CultureInfo.InvariantCulture);

    private void Start(LevelSet levels)
    {
        templates = levels.Templates;
        // A game of its own, with a silent log: the check reports in its rows, not in log lines.
        game = new HeadlessGame(contentDirectory: contentDirectory, beforeStart: host => Seed(TrussworkGame.Of(host.Runtime)), levels: levels);
        Seed(Game);
    }

    // Broken beams are flung, coins rain and the opponent picks at random; the same seeds before every run make each
    // run come out the same, whatever ran before it.
    private static void Seed(TrussworkGame game)
    {
        game.BreakRandom = new Random(1);
        game.CoinSpinRandom = new Random(1);
        // Before the scene is built there are no controllers yet, and asking for one would make it.
        if (game.Exists<CoinCreator>())
            game.CoinCreator.random = new Random(1);
        if (game.Exists<BattleControl>())
            game.BattleControl.random = new Random(1);
    }

    private void Stop() => game.Dispose();

    private LevelCheckResult CheckLevel(LevelDefinition def, Level level, int index, bool famous)
    {
        var id = LevelIds.Of(def);
        var bonus = !famous && LevelControl.IsBonusNumber(index + 1, experiment: false);

        StartMain(index, famous);
        var solution = Game.LevelControl.currentLevel!;
        solution.ShowHint(int.MaxValue);
        var draw = Game.DrawControl;
        var spending = new Spending(draw.ShownCost, draw.star_1_cost, draw.star_2_cost, draw.totalCost, draw.Star2Shown);
        var run = RunMain(solution);

        StartMain(index, famous);
        var empty = RunMain(Game.LevelControl.currentLevel!);
        var emptyFails = empty.Outcome == GameStatusEnum.GAMEOVER;

        var fall = bonus ? null : CheckFall(level, index, famous);
        return new LevelCheckResult
        {
            Id = id,
            Name = def.Name,
            Bonus = bonus,
            Teaches = def.Teaches,
            SolutionCompletes = run.Outcome == GameStatusEnum.COMPLETE,
            SolutionEnds = run.Outcome != GameStatusEnum.RUNNING,
            TimeToComplete = run.Outcome == GameStatusEnum.COMPLETE ? run.Time : null,
            Spending = spending,
            CoinsFallen = bonus ? run.Coins : null,
            EmptyCoinsFallen = bonus ? empty.Coins : null,
            EmptyFails = emptyFails,
            EmptyEnds = empty.Outcome != GameStatusEnum.RUNNING,
            Fall = fall,
            PeakLoads = run.Loads,
            // A coin shower completes whatever is built: there is nothing a wrong design could miss.
            WrongDesigns = bonus ? [] : PlayWrongDesigns(def, index, famous),
        };
    }

    // Each design laid as the player's beams on a fresh start of the level, the way hints lay the solution, and run
    // until the game ends it.
    private List<WrongDesignResult> PlayWrongDesigns(LevelDefinition def, int index, bool famous)
    {
        var designs = WrongDesigns.For(def, templates);
        var teaching = WrongDesigns.Teaching(def, designs);
        var results = new List<WrongDesignResult>();
        foreach (var design in designs)
        {
            StartMain(index, famous);
            var level = Game.LevelControl.currentLevel!;
            level.ShowDesign(design.Beams);
            var run = RunMain(level);
            var outcome = run.Outcome switch
            {
                GameStatusEnum.GAMEOVER => WrongDesignResult.FAILS,
                GameStatusEnum.COMPLETE => WrongDesignResult.COMPLETES,
                _ => WrongDesignResult.DID_NOT_END,
            };
            var steady = run.Loads.Count == 0 ? 0f : run.Loads.Max(l => l.Steady);
            results.Add(new WrongDesignResult(design.Name, design.Kind, [.. design.Beams.Select(b => b.ToString())], outcome, teaching.Contains(design), steady));
        }
        return results;
    }

    private void StartMain(int index, bool famous)
    {
        Seed(Game);
        game.StartLevel(index + 1, famous);
    }

    private sealed record MainRun(GameStatusEnum Outcome, float Time, int Coins, IReadOnlyList<BeamLoad> Loads);

    // Go, then frames until the game itself ends the level: completed (the complete screen is up), failed, or
    // still running at the limit. Nothing here decides the outcome but the game.
    private MainRun RunMain(Level level)
    {
        using var watch = new LoadWatch(host, Game, level);
        Game.GameController.Go();
        var start = host.Runtime.Clock.Time;
        host.RunUntil(() => Game.Status.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER, RUN_LIMIT_SECONDS);
        var time = (float)(host.Runtime.Clock.Time - start);
        var outcome = Game.Status.status;
        if (outcome == GameStatusEnum.COMPLETE && Game.ViewControl.completeView is { ActiveInHierarchy: false })
            outcome = GameStatusEnum.RUNNING;
        var coins = Game.CoinCreator.createdCoinCount / CoinCreator.COIN_VALUE;
        return new MainRun(outcome, time, coins, watch.Loads());
    }

    private FallResult CheckFall(Level level, int index, bool famous)
    {
        var deleteCount = Math.Max(0, level.deleteCount);
        var stand = StartFall(level, index, famous);
        if (stand == null)
            return new FallResult(false, false, deleteCount, []);
        host.Seconds(FALL_STAND_SECONDS);
        var loads = stand.Loads();
        // A structure breaking up by itself does not stand, even while its load has not reached the zone yet.
        var stands = Game.Status.status == GameStatusEnum.RUNNING && !loads.Any(l => l.Broke);
        var ranked = loads.OrderByDescending(l => l.Fraction).Select(l => l.Beam).ToList();
        stand.Dispose();
        if (!stands)
            return new FallResult(false, false, deleteCount, []);

        IReadOnlyList<string> last = [];
        foreach (var choice in Choices(ranked, deleteCount).Take(FALL_TRIES))
        {
            var watch = StartFall(level, index, famous);
            if (watch == null)
                break;
            host.Seconds(FALL_STAND_SECONDS);
            foreach (var name in choice)
                FindBeam(level, name)?.ForceDestroy(true);
            // The fall controller fails the level once the budget is spent and the load rests; coming down completes it.
            host.RunUntil(() => Game.Status.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER, FALL_LIMIT_SECONDS);
            watch.Dispose();
            last = choice;
            if (Game.Status.status == GameStatusEnum.COMPLETE)
                return new FallResult(true, true, deleteCount, choice);
        }
        return new FallResult(true, false, deleteCount, last);
    }

    // The fall version running: the finished structure, built and released a tenth of a second later.
    private LoadWatch? StartFall(Level level, int index, bool famous)
    {
        Seed(Game);
        if (!game.StartFallLevel(level, index + 1, famous, runs: false))
            return null;
        var watch = new LoadWatch(host, Game, Game.LevelControl.currentLevel!);
        host.RunUntil(() => Game.Status.status == GameStatusEnum.RUNNING, 1);
        return watch;
    }

    private static BridgeBeam? FindBeam(Level level, string name) =>
        level.BeamLabels.FirstOrDefault(kv => kv.Value == name && kv.Key.SceneObject.ActiveInHierarchy && !kv.Key.IsBreaked()).Key;

    private LevelCheckResult CheckDuel(LevelDefinition def, Level level)
    {
        var id = IdOf("battle", def.Number);
        var (stands, loads) = StandDuel(def.Number, level);
        var ranked = loads.OrderByDescending(l => l.Fraction).Select(l => l.Beam).ToList();
        string? fatal = null;
        string? safe = null;
        if (stands)
        {
            // The most loaded beams are the likely fatal ones, the least loaded the likely safe ones.
            fatal = ranked.Take(FALL_TRIES).FirstOrDefault(b => FirstDeletion(def.Number, level, b) == true);
            safe = Enumerable.Reverse(ranked).Take(FALL_TRIES).FirstOrDefault(b => FirstDeletion(def.Number, level, b) == false);
        }
        return new LevelCheckResult
        {
            Id = id,
            Name = def.Name,
            Bonus = false,
            SolutionCompletes = false,
            SolutionEnds = false,
            EmptyFails = false,
            PeakLoads = loads,
            Duel = new DuelResult(stands, fatal != null, fatal, safe != null, safe),
        };
    }

    // The duel as the main view starts it, left untouched on the player's first turn.
    private (bool Stands, IReadOnlyList<BeamLoad> Loads) StandDuel(int number, Level level)
    {
        Seed(Game);
        if (!game.StartBattle(number))
            return (false, []);
        using var watch = new LoadWatch(host, Game, level);
        host.Seconds(FALL_STAND_SECONDS);
        // Standing means whole: a structure already breaking up has not fallen yet, but it does not stand.
        var loads = watch.Loads();
        return (Game.Status.status == GameStatusEnum.RUNNING && !loads.Any(l => l.Broke), loads);
    }

    /// <summary>
    /// The player's first deletion of a fresh duel: true when it brought the structure down before the next deletion
    /// (whoever lost by it), false when it stood until the opponent deleted, null when the duel did not start.
    /// </summary>
    private bool? FirstDeletion(int number, Level level, string beamName)
    {
        Seed(Game);
        if (!game.StartBattle(number))
            return null;
        host.Seconds(FALL_STAND_SECONDS);
        var battle = Game.BattleControl;
        var before = battle.deleteCount;
        if (Game.Status.status != GameStatusEnum.RUNNING || FindBeam(level, beamName) is not { } beam)
            return null;
        beam.ForceDestroy(true);
        host.RunUntil(() => Game.Status.status != GameStatusEnum.RUNNING || battle.deleteCount > before + 1, DUEL_TURN_LIMIT_SECONDS);
        return Game.Status.status != GameStatusEnum.RUNNING && battle.deleteCount == before + 1;
    }

    // Every choice of up to n beams, the most loaded first.
    private static IEnumerable<IReadOnlyList<string>> Choices(IReadOnlyList<string> ranked, int n)
    {
        if (n <= 0 || ranked.Count == 0)
            yield break;
        var pool = ranked.Take(Math.Max(n + 4, 6)).ToList();
        foreach (var c in Combinations(pool, Math.Min(n, pool.Count), 0))
            yield return c;
    }

    private static IEnumerable<IReadOnlyList<string>> Combinations(List<string> pool, int k, int from)
    {
        if (k == 0)
        {
            yield return [];
            yield break;
        }
        for (var i = from; i <= pool.Count - k; i++)
        {
            foreach (var rest in Combinations(pool, k - 1, i + 1))
                yield return [pool[i], .. rest];
        }
    }

    /// <summary>
    /// Writes a level's row: one line of outcomes and figures, a line of its wrong designs, and a line per rule it
    /// breaks. With <paramref name="json"/> one JSON object on one line instead.
    /// </summary>
    public static void Write(LevelCheckResult r, TextWriter output, bool json)
    {
        if (json)
        {
            output.WriteLine(JsonSerializer.Serialize(r, JsonOptions));
            return;
        }
        if (r.Duel is { } duel)
        {
            WriteDuel(r, duel, output);
            return;
        }
        var time = r.TimeToComplete is { } t ? t.ToString("0.00", CultureInfo.InvariantCulture) + " s" : "-";
        var solution = r.SolutionCompletes ? "completes " + time : r.SolutionEnds ? "FAILS" : "DID NOT END";
        if (r.CoinsFallen is { } coins)
            solution += string.Create(CultureInfo.InvariantCulture, $", {coins} coins");
        var spends = r.Spending is { } sp ? string.Create(CultureInfo.InvariantCulture, $"{sp.Cost}/{sp.Star2Cost}/{sp.Budget}{(r.Bonus || sp.KeepsStar2 ? " " : "!")}") : "-";
        var empty = r.EmptyFails ? "fails" : r.Bonus ? $"{r.EmptyCoinsFallen} coins (bonus)" : "COMPLETES";
        var fall = r.Fall == null ? "no fall version" : $"fall {(r.Fall.Stands ? "stands" : "DOES NOT STAND")}, {(r.Fall.Falls ? $"falls with {string.Join(", ", r.Fall.Deleted)} deleted" : $"DOES NOT FALL with {r.Fall.DeleteCount} deletion(s)")}";
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-4} {1,-10} {2,-20} solution {3,-24} spends {4,-15} empty {5,-17} load at rest {6,4:0%}{7} peak {8,4:0%}  {9}",
            r.Passed ? "ok" : "FAIL",
            r.Id,
            Short(r.Name),
            solution,
            spends,
            empty,
            r.SteadyLoad,
            r.WithinMargin ? " " : "!",
            r.PeakLoad,
            fall));
        if (r.WrongDesigns.Count > 0 || r.Teaches != null)
        {
            var teaches = r.Teaches != null ? $"teaches {r.Teaches}; " : "";
            var designs = string.Join(", ", r.WrongDesigns.Select(d => d.Fails
                ? $"{d.Name}{(d.Teaching ? "*" : "")} fails"
                : string.Create(CultureInfo.InvariantCulture, $"{d.Name}{(d.Teaching ? "*" : "")} {d.Outcome.ToUpperInvariant()} ({d.SteadyLoad:0%} at rest)")));
            output.WriteLine($"{"",-16}{teaches}wrong designs {r.WrongDefeated} of {r.WrongDesigns.Count} fail{(designs.Length > 0 ? ": " + designs : "")}");
        }
        foreach (var fault in r.Faults)
            output.WriteLine($"{"",-16}! {fault}");
    }

    private static string Short(string name) => name.Length > 20 ? name[..20] : name;

    private static void WriteDuel(LevelCheckResult r, DuelResult duel, TextWriter output) =>
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-4} {1,-10} {2,-20} duel {3}, {4}, {5}",
            r.Passed ? "ok" : "FAIL",
            r.Id,
            Short(r.Name),
            duel.Stands ? "stands untouched" : "DOES NOT STAND",
            duel.Falls ? $"comes down with {duel.Fatal} deleted" : "NO FIRST DELETION BRINGS IT DOWN",
            duel.Holds ? $"stands with {duel.Safe} deleted" : "EVERY FIRST DELETION TRIED BRINGS IT DOWN"));

    /// <summary>The levels that failed, then the difficulty curve: one row per building level, in play order.</summary>
    public static void WriteSummary(IReadOnlyList<LevelCheckResult> results, TextWriter output)
    {
        var failed = results.Where(r => !r.Passed).Select(r => r.Id).ToList();
        output.WriteLine($"{results.Count} level(s) checked: {results.Count - failed.Count} passed, {failed.Count} failed{(failed.Count > 0 ? " (" + string.Join(", ", failed) + ")" : "")}.");
        var curve = Curve(results);
        if (curve.Count == 0)
            return;
        output.WriteLine();
        output.WriteLine("Difficulty curve, in play order. slack: the budget the solution leaves unspent; spare: the strength its");
        output.WriteLine("most loaded beam has left at rest; wrong: simple wrong designs that fail, of those played.");
        output.WriteLine($"{"level",-10} {"teaches",-10} {"spends",6} {"star 2",6} {"budget",6} {"slack",6} {"spare",6} {"wrong",6}");
        foreach (var c in curve)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-10} {1,-10} {2,6} {3,6} {4,6} {5,6:0%} {6,6:0%} {7,6}",
                c.Id,
                c.Bonus ? "(coins)" : c.Teaches ?? "-",
                c.Cost,
                c.Star2Cost,
                c.Budget,
                c.SpendingMargin,
                c.ForceMargin,
                c.Bonus ? "-" : $"{c.WrongDefeated}/{c.WrongTried}"));
        }
        var stretches = Stretches(curve);
        if (stretches.Count < 2)
            return;
        output.WriteLine();
        output.WriteLine("The curve by ten main levels, building levels only (means): a curve that rises has slack and spare");
        output.WriteLine("falling from stretch to stretch, and its wrong designs failing more.");
        output.WriteLine($"{"levels",-10} {"slack",6} {"spare",6} {"wrong",6}");
        foreach (var t in stretches)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-10} {1,6:0%} {2,6:0%} {3,6:0%}", $"{t.First}-{t.Last}", t.SpendingMargin, t.ForceMargin, t.WrongShare));
        }
    }

    /// <summary>The means of one stretch of main levels: how hard that part of the game is.</summary>
    public sealed record CurveStretch(int First, int Last, float SpendingMargin, float ForceMargin, float WrongShare);

    /// <summary>The main building levels' curve in stretches of <paramref name="size"/> levels by number.</summary>
    public static IReadOnlyList<CurveStretch> Stretches(IReadOnlyList<CurvePoint> curve, int size = 10)
    {
        var main = curve.Where(c => !c.Bonus && c.Id.StartsWith("main/", StringComparison.Ordinal))
            .Select(c => (Number: int.Parse(c.Id["main/".Length..], CultureInfo.InvariantCulture), Point: c));
        return
        [
            .. main.GroupBy(m => (m.Number - 1) / size).OrderBy(g => g.Key).Select(g => new CurveStretch(
                g.Key * size + 1,
                g.Key * size + size,
                g.Average(m => m.Point.SpendingMargin),
                g.Average(m => m.Point.ForceMargin),
                g.Sum(m => m.Point.WrongTried) == 0 ? 0f : (float)g.Sum(m => m.Point.WrongDefeated) / g.Sum(m => m.Point.WrongTried))),
        ];
    }

    /// <summary>One point of the difficulty curve: what a designer compares from level to level.</summary>
    public sealed record CurvePoint(string Id, bool Bonus, string? Teaches, int Cost, int Star2Cost, int Budget,
        float SpendingMargin, float ForceMargin, int WrongDefeated, int WrongTried);

    /// <summary>The curve over the main levels, then the landmarks; duels build nothing and are left out.</summary>
    public static IReadOnlyList<CurvePoint> Curve(IReadOnlyList<LevelCheckResult> results) =>
    [
        .. results.Where(r => r.Duel == null && r.Spending != null).Select(r => new CurvePoint(
            r.Id, r.Bonus, r.Teaches, r.Spending!.Cost, r.Spending.Star2Cost, r.Spending.Budget,
            r.Spending.Margin, r.ForceMargin, r.WrongDefeated, r.WrongDesigns.Count)),
    ];

    /// <summary>The summary as one JSON object on one line: the counts, the failed levels and the curve.</summary>
    public static void WriteSummaryJson(IReadOnlyList<LevelCheckResult> results, TextWriter output)
    {
        var summary = new
        {
            Summary = new
            {
                Checked = results.Count,
                Passed = results.Count(r => r.Passed),
                Failed = results.Where(r => !r.Passed).Select(r => r.Id).ToList(),
                Curve = Curve(results),
                Stretches = Stretches(Curve(results)),
            },
        };
        output.WriteLine(JsonSerializer.Serialize(summary, JsonOptions));
    }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Watches every hinge of the level's beams after each physics step, and the beams that broke.</summary>
    private sealed class LoadWatch : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly Level level;
        private readonly Dictionary<BridgeBeam, float> peaks = [];
        private readonly Dictionary<BridgeBeam, float> steady = [];
        private readonly HashSet<BridgeBeam> broke = [];

        private readonly TrussworkGame game;

        public LoadWatch(HeadlessHost host, TrussworkGame game, Level level)
        {
            this.host = host;
            this.game = game;
            this.level = level;
            host.Runtime.FixedStepTaken += Sample;
            game.PointsManager.BeamBroken += OnBroken;
        }

        private void OnBroken(BridgeBeam beam) => broke.Add(beam);

        private void Sample()
        {
            foreach (var beam in game.DrawControl.AllBeams)
            {
                var force = beam.GetPlayBreakForce();
                if (force <= 0)
                    continue;
                // The same force the load colour shows and the break test uses, at every pinned end.
                var now = Structure.BeamLoad.Of(beam).Share;
                peaks[beam] = MathF.Max(peaks.GetValueOrDefault(beam), now);
                steady[beam] = now;
            }
        }

        public IReadOnlyList<BeamLoad> Loads() =>
        [
            .. game.DrawControl.AllBeams.Select(b => new BeamLoad(
                level.BeamLabels.GetValueOrDefault(b, b.Name),
                b.beamType.ToString(),
                broke.Contains(b) ? MathF.Max(1f, peaks.GetValueOrDefault(b)) : peaks.GetValueOrDefault(b),
                broke.Contains(b) ? 1f : steady.GetValueOrDefault(b),
                broke.Contains(b))),
        ];

        public void Dispose()
        {
            host.Runtime.FixedStepTaken -= Sample;
            game.PointsManager.BeamBroken -= OnBroken;
        }
    }
}
