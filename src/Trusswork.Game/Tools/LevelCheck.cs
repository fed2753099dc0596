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

/// <summary>The check of one level.</summary>
public sealed record LevelCheckResult
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required bool Bonus { get; init; }
    public required bool SolutionCompletes { get; init; }

    /// <summary>The solution's run ended, completed or failed, before <see cref="LevelCheck.RUN_LIMIT_SECONDS"/>.</summary>
    public required bool SolutionEnds { get; init; }

    /// <summary>Seconds from Go to completion; null when it did not complete.</summary>
    public float? TimeToComplete { get; init; }

    /// <summary>Coins that rained in the solution's run of a bonus level; null for other levels.</summary>
    public int? CoinsFallen { get; init; }

    /// <summary>The level with no player beams failed (the load reached a lose zone).</summary>
    public required bool EmptyFails { get; init; }

    /// <summary>Null when the level has no fall version (bonus levels).</summary>
    public FallResult? Fall { get; init; }

    /// <summary>A duel level's duel; null for every other level, whose main version is checked instead.</summary>
    public DuelResult? Duel { get; init; }

    public required IReadOnlyList<BeamLoad> PeakLoads { get; init; }

    /// <summary>The largest steady share of a break force any beam of the solution carried at the end of its run.</summary>
    public float SteadyLoad => PeakLoads.Count == 0 ? 0f : PeakLoads.Max(l => l.Steady);

    /// <summary>The largest peak share of a break force any beam of the solution carried during its run.</summary>
    public float PeakLoad => PeakLoads.Count == 0 ? 0f : PeakLoads.Max(l => l.Fraction);

    /// <summary>The solution stands with the margin a level needs: a loaded beam at rest has a fifth of its strength to spare.</summary>
    public bool WithinMargin => SteadyLoad <= LevelCheck.MAX_STEADY_LOAD;

    /// <summary>
    /// The solution completes within its margin, and the empty structure fails; a bonus level cannot fail, so
    /// instead its coins must have rained.
    /// </summary>
    public bool Passed => Duel is { } duel
        ? duel.Stands && duel.Falls && duel.Holds
        : SolutionCompletes && WithinMargin && (Bonus ? CoinsFallen > 0 : EmptyFails);
}

/// <summary>
/// Plays every shipped level headless: the full hint solution must complete it, the bare level must fail it
/// (bonus levels aside), and the fall version must stand and come down within its deletion budget. A duel level is
/// played as a duel: its structure must stand untouched, one first deletion must bring it down and another must not.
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

    private HeadlessHost host => game.Host;

    public LevelCheck(string contentDirectory) => this.contentDirectory = contentDirectory;

    /// <summary>Checks every main and famous level, in list order; <paramref name="report"/> hears each as it is done.</summary>
    public IReadOnlyList<LevelCheckResult> RunAll(Action<LevelCheckResult>? report = null)
    {
        var results = new List<LevelCheckResult>();
        // Read and checked once; a broken file stops the check here, before any game is made.
        var set = LevelLoader.LoadAll(contentDirectory);
        Start(set);
        try
        {
            var control = LevelControl.Instance;
            for (var i = 0; i < control._levels.Length; i++)
            {
                var r = CheckLevel(set.Main[i], control._levels[i], i, famous: false);
                results.Add(r);
                report?.Invoke(r);
            }
            for (var i = 0; i < control._famousLevels.Length; i++)
            {
                var r = CheckLevel(set.Famous[i], control._famousLevels[i], i, famous: true);
                results.Add(r);
                report?.Invoke(r);
            }
            for (var i = 0; i < control._battleLevels.Length; i++)
            {
                var r = CheckDuel(set.Battle[i], control._battleLevels[i]);
                results.Add(r);
                report?.Invoke(r);
            }
        }
        finally
        {
            Stop();
        }
        return results;
    }

    private void Start(LevelSet levels)
    {
        var logToConsole = Log.ToConsole;
        Log.ToConsole = false;
        // Broken beams are flung at random; a fixed seed makes every check come out the same.
        game = new HeadlessGame(contentDirectory: contentDirectory, beforeStart: _ => BridgeBeam.breakRandom = new Random(1), levels: levels);
        BattleControl.Instance.random = new Random(1);
        Log.ToConsole = logToConsole;
    }

    private void Stop() => game.Dispose();

    private LevelCheckResult CheckLevel(LevelDefinition def, Level level, int index, bool famous)
    {
        var id = (famous ? "famous/" : "main/") + def.Number.ToString("00", CultureInfo.InvariantCulture);
        var bonus = !famous && LevelControl.IsBonusNumber(index + 1, experiment: false);

        StartMain(index, famous);
        var solution = LevelControl.Instance.currentLevel!;
        solution.ShowHint(int.MaxValue);
        var run = RunMain(solution);

        StartMain(index, famous);
        var empty = RunMain(LevelControl.Instance.currentLevel!);
        var emptyFails = empty.Outcome == GameStatusEnum.GAMEOVER;

        var fall = bonus ? null : CheckFall(level, index, famous);
        return new LevelCheckResult
        {
            Id = id,
            Name = def.Name,
            Bonus = bonus,
            SolutionCompletes = run.Outcome == GameStatusEnum.COMPLETE,
            SolutionEnds = run.Outcome != GameStatusEnum.RUNNING,
            TimeToComplete = run.Outcome == GameStatusEnum.COMPLETE ? run.Time : null,
            CoinsFallen = bonus ? run.Coins : null,
            EmptyFails = emptyFails,
            Fall = fall,
            PeakLoads = run.Loads,
        };
    }

    private void StartMain(int index, bool famous) => game.StartLevel(index + 1, famous);

    private sealed record MainRun(GameStatusEnum Outcome, float Time, int Coins, IReadOnlyList<BeamLoad> Loads);

    // Go, then frames until the game itself ends the level: completed (the complete screen is up), failed, or
    // still running at the limit. Nothing here decides the outcome but the game.
    private MainRun RunMain(Level level)
    {
        using var watch = new LoadWatch(host, level);
        GameController.Instance.Go();
        var start = host.Runtime.Clock.Time;
        host.RunUntil(() => GameStatus.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER, RUN_LIMIT_SECONDS);
        var time = (float)(host.Runtime.Clock.Time - start);
        var outcome = GameStatus.status;
        if (outcome == GameStatusEnum.COMPLETE && ViewControl.Instance.completeView is { ActiveInHierarchy: false })
            outcome = GameStatusEnum.RUNNING;
        var coins = CoinCreator.Instance.createdCoinCount / CoinCreator.COIN_VALUE;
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
        var stands = GameStatus.status == GameStatusEnum.RUNNING && !loads.Any(l => l.Broke);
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
            host.RunUntil(() => GameStatus.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER, FALL_LIMIT_SECONDS);
            watch.Dispose();
            last = choice;
            if (GameStatus.status == GameStatusEnum.COMPLETE)
                return new FallResult(true, true, deleteCount, choice);
        }
        return new FallResult(true, false, deleteCount, last);
    }

    // The fall version running: the finished structure, built and released a tenth of a second later.
    private LoadWatch? StartFall(Level level, int index, bool famous)
    {
        if (!game.StartFallLevel(level, index + 1, famous, runs: false))
            return null;
        var watch = new LoadWatch(host, LevelControl.Instance.currentLevel!);
        host.RunUntil(() => GameStatus.status == GameStatusEnum.RUNNING, 1);
        return watch;
    }

    private static BridgeBeam? FindBeam(Level level, string name) =>
        level.BeamLabels.FirstOrDefault(kv => kv.Value == name && kv.Key.SceneObject.ActiveInHierarchy && !kv.Key.IsBreaked()).Key;

    private LevelCheckResult CheckDuel(LevelDefinition def, Level level)
    {
        var id = "battle/" + def.Number.ToString("00", CultureInfo.InvariantCulture);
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
        if (!game.StartBattle(number))
            return (false, []);
        using var watch = new LoadWatch(host, level);
        host.Seconds(FALL_STAND_SECONDS);
        // Standing means whole: a structure already breaking up has not fallen yet, but it does not stand.
        var loads = watch.Loads();
        return (GameStatus.status == GameStatusEnum.RUNNING && !loads.Any(l => l.Broke), loads);
    }

    /// <summary>
    /// The player's first deletion of a fresh duel: true when it brought the structure down before the next deletion
    /// (whoever lost by it), false when it stood until the opponent deleted, null when the duel did not start.
    /// </summary>
    private bool? FirstDeletion(int number, Level level, string beamName)
    {
        if (!game.StartBattle(number))
            return null;
        host.Seconds(FALL_STAND_SECONDS);
        var battle = BattleControl.Instance;
        var before = battle.deleteCount;
        if (GameStatus.status != GameStatusEnum.RUNNING || FindBeam(level, beamName) is not { } beam)
            return null;
        beam.ForceDestroy(true);
        host.RunUntil(() => GameStatus.status != GameStatusEnum.RUNNING || battle.deleteCount > before + 1, DUEL_TURN_LIMIT_SECONDS);
        return GameStatus.status != GameStatusEnum.RUNNING && battle.deleteCount == before + 1;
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

    /// <summary>Writes one line per level and a closing summary; with <paramref name="json"/> one JSON object per line.</summary>
    public static void Write(LevelCheckResult r, TextWriter output, bool json)
    {
        if (json)
        {
            output.WriteLine(JsonSerializer.Serialize(r, JsonOptions));
            return;
        }
        var time = r.TimeToComplete is { } t ? t.ToString("0.00", CultureInfo.InvariantCulture) + " s" : "-";
        var solution = r.SolutionCompletes ? "completes " + time : r.SolutionEnds ? "FAILS" : "DID NOT END";
        if (r.CoinsFallen is { } coins)
            solution += string.Create(CultureInfo.InvariantCulture, $", {coins} coins");
        if (r.Duel is { } duel)
        {
            WriteDuel(r, duel, output);
            return;
        }
        var fall = r.Fall == null ? "no fall version" : $"fall {(r.Fall.Stands ? "stands" : "DOES NOT STAND")}, {(r.Fall.Falls ? $"falls with {string.Join(", ", r.Fall.Deleted)} deleted" : $"DOES NOT FALL with {r.Fall.DeleteCount} deletion(s)")}";
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-4} {1,-10} {2,-20} solution {3,-24} empty {4,-17} load at rest {5,4:0%}{6} peak {7,4:0%}  {8}",
            r.Passed ? "ok" : "FAIL",
            r.Id,
            r.Name.Length > 20 ? r.Name[..20] : r.Name,
            solution,
            r.EmptyFails ? "fails" : r.Bonus ? "completes (bonus)" : "COMPLETES",
            r.SteadyLoad,
            r.WithinMargin ? " " : "!",
            r.PeakLoad,
            fall));
    }

    private static void WriteDuel(LevelCheckResult r, DuelResult duel, TextWriter output) =>
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0,-4} {1,-10} {2,-20} duel {3}, {4}, {5}",
            r.Passed ? "ok" : "FAIL",
            r.Id,
            r.Name.Length > 20 ? r.Name[..20] : r.Name,
            duel.Stands ? "stands untouched" : "DOES NOT STAND",
            duel.Falls ? $"comes down with {duel.Fatal} deleted" : "NO FIRST DELETION BRINGS IT DOWN",
            duel.Holds ? $"stands with {duel.Safe} deleted" : "EVERY FIRST DELETION TRIED BRINGS IT DOWN"));

    public static void WriteSummary(IReadOnlyList<LevelCheckResult> results, TextWriter output)
    {
        var failed = results.Where(r => !r.Passed).Select(r => r.Id).ToList();
        var tight = results.Where(r => r.Duel == null && !r.WithinMargin).Select(r => r.Id).ToList();
        var fallIssues = results.Where(r => r.Fall is { } f && !(f.Stands && f.Falls)).Select(r => r.Id).ToList();
        output.WriteLine($"{results.Count} level(s) checked: {results.Count - failed.Count} passed, {failed.Count} failed{(failed.Count > 0 ? " (" + string.Join(", ", failed) + ")" : "")}.");
        if (tight.Count > 0)
            output.WriteLine($"Solutions above {MAX_STEADY_LOAD:0%} of a break force at rest (!): {string.Join(", ", tight)}.");
        if (fallIssues.Count > 0)
            output.WriteLine($"Fall versions that do not stand or do not come down: {string.Join(", ", fallIssues)}.");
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

        public LoadWatch(HeadlessHost host, Level level)
        {
            this.host = host;
            this.level = level;
            host.Runtime.FixedStepTaken += Sample;
            PointsManager.Instance.BeamBroken += OnBroken;
        }

        private void OnBroken(BridgeBeam beam) => broke.Add(beam);

        private void Sample()
        {
            foreach (var beam in DrawControl.Instance.AllBeams)
            {
                var force = beam.GetPlayBreakForce();
                if (force <= 0)
                    continue;
                var now = 0f;
                foreach (var joint in new[] { beam.pointStart.c_hingeJoint, beam.pointEnd.c_hingeJoint })
                {
                    if (joint is { IsDestroyed: false, IsActive: true })
                        now = MathF.Max(now, joint.CurrentForce.Length() / joint.BreakForce);
                }
                // The same force the load colour shows and the break test uses.
                peaks[beam] = MathF.Max(peaks.GetValueOrDefault(beam), now);
                steady[beam] = now;
            }
        }

        public IReadOnlyList<BeamLoad> Loads() =>
        [
            .. DrawControl.Instance.AllBeams.Select(b => new BeamLoad(
                level.BeamLabels.GetValueOrDefault(b, b.Name),
                b.beamType.ToString(),
                broke.Contains(b) ? MathF.Max(1f, peaks.GetValueOrDefault(b)) : peaks.GetValueOrDefault(b),
                broke.Contains(b) ? 1f : steady.GetValueOrDefault(b),
                broke.Contains(b))),
        ];

        public void Dispose()
        {
            host.Runtime.FixedStepTaken -= Sample;
            PointsManager.Instance.BeamBroken -= OnBroken;
        }
    }
}
