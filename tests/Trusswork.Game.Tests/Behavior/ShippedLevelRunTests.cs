using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Structure;
using Xunit.Abstractions;

namespace Trusswork.Game.Tests.Behavior;

/// <summary>
/// Each shipped level run in the game's own scene for six seconds after Go: the solution must hold the load out of
/// the lose zones and bring it to rest; the bare level must not hold it; the fall version must stand until beams are
/// deleted and then come down.
/// </summary>
public sealed class ShippedLevelRunTests(ITestOutputHelper output)
{
    private static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");
    private static readonly Lazy<LevelSet> Set = new(() => LevelLoader.LoadAll(ContentDir));

    // Coin showers hide their load; their own play test follows the coins.
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var l in Set.Value.Main.Where(l => !LevelControl.IsBonusNumber(l.Number, experiment: false)).Concat(Set.Value.Famous))
            data.Add(l.Source);
        return data;
    }

    private static LevelDefinition Level(string source) =>
        Set.Value.Main.Concat(Set.Value.Famous).Single(l => l.Source == source);

    private sealed record Outcome(bool EnteredLoseZone, int Broken, float LoadDrop, float FinalSpeed);

    /// <summary>The game on its main scene, with the runs' breaks counted and thrown off repeatably.</summary>
    private sealed class RunGame : IDisposable
    {
        private readonly HeadlessGame game;

        public RunGame()
        {
            game = new HeadlessGame(beforeStart: host => TrussworkGame.Of(host.Runtime).BreakRandom = new Random(5));
            game.Game.PointsManager.BeamBroken += _ => Broken++;
        }

        public HeadlessHost Host => game.Host;
        public TrussworkGame Game => game.Game;
        public int Broken { get; set; }

        public Level Start(LevelDefinition def, bool withHints)
        {
            var level = game.StartLevel(def.Number, def.Kind == LevelKind.Famous);
            if (withHints)
                level.ShowHint(int.MaxValue);
            Broken = 0;
            return level;
        }

        public Level StartFall(LevelDefinition def)
        {
            var kind = def.Kind == LevelKind.Famous;
            var list = kind ? Game.LevelControl._famousLevels : Game.LevelControl._levels;
            Assert.True(game.StartFallLevel(list[def.Number - 1], def.Number, kind), $"{def.Source} has no fall version");
            Broken = 0;
            return Game.LevelControl.currentLevel!;
        }

        public void Dispose() => game.Dispose();
    }

    private static Outcome Run(RunGame game, LevelDefinition def, bool withHints)
    {
        var level = game.Start(def, withHints);
        var load = level.lvlObjs[0]._rigidbody!;
        var start = load.Position;
        game.Game.GameController.Go();
        var failed = false;
        for (var f = 0; f < 6 * 60; f++)
        {
            game.Host.Frame();
            failed |= game.Game.Status.status == GameStatusEnum.GAMEOVER;
        }
        return new Outcome(failed, game.Broken, start.Y - load.Position.Y, load.Velocity.Length());
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_authored_solution_holds_the_load_through_the_run(string source)
    {
        using var game = new RunGame();

        var outcome = Run(game, Level(source), withHints: true);

        output.WriteLine($"solution: {outcome}");
        Assert.False(outcome.EnteredLoseZone);
        Assert.Equal(0, outcome.Broken);
        Assert.InRange(outcome.LoadDrop, -0.1f, 0.5f);
        // At rest by the first completion check, as the end timer wants it.
        Assert.True(outcome.FinalSpeed <= 0.05f, $"the load still moves at {outcome.FinalSpeed} m/s");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Without_the_players_beams_something_falls_into_a_lose_zone(string source)
    {
        using var game = new RunGame();

        var outcome = Run(game, Level(source), withHints: false);

        output.WriteLine($"bare: {outcome}");
        Assert.True(outcome.EnteredLoseZone);
    }

    /// <summary>The fall versions, in a class of their own so that they run beside the solutions.</summary>
    public sealed class FallVersions(ITestOutputHelper output)
    {
        [Theory]
        [MemberData(nameof(Levels), MemberType = typeof(ShippedLevelRunTests))]
        public void The_fall_version_stands_until_beams_are_deleted_and_then_comes_down_within_its_budget(string source)
        {
            var def = Level(source);
            var statics = new TrussStatics(def, Set.Value.Templates);
            var all = statics.LevelBeams.Concat(statics.HintBeams).ToList();
            // Deletions the paper check expects to bring it down, the smallest first.
            var candidates = all.Select(b => new[] { b })
                .Concat(def.DeleteCount >= 2 ? all.SelectMany((a, i) => all.Skip(i + 1).Select(b => new[] { a, b })) : [])
                .Where(set => statics.Solve([.. all.Except(set)], def.FallObjectMass) is var r && (!r.Holds || !r.Rigid))
                .Take(4).ToList();
            Assert.NotEmpty(candidates);

            using var game = new RunGame();
            var downWith = new List<string>();
            foreach (var set in candidates)
            {
                var level = game.StartFall(def);
                game.Host.Seconds(1);
                Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
                Assert.Equal(0, game.Broken);

                // Deleted as the fall mode deletes: the first deletion takes the extra strength away.
                game.Game.DrawControl.FirstDeleteFallMode();
                var labels = set.Select(m => $"{m.From}-{m.To}").ToList();
                foreach (var (beam, label) in level.BeamLabels.Where(kv => labels.Contains(kv.Value)).ToList())
                    beam.ForceDestroy(true);
                game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.COMPLETE, 5);
                if (game.Game.Status.status == GameStatusEnum.COMPLETE)
                    downWith.Add(string.Join(" + ", labels));
            }

            output.WriteLine($"comes down by deleting: {string.Join(", ", downWith)}");
            Assert.NotEmpty(downWith);
        }
    }
}
