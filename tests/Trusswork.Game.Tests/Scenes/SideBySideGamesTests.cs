using System.Numerics;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Content;

namespace Trusswork.Game.Tests.Scenes;

/// <summary>
/// Two games in one process share nothing: each played on a thread of its own, frame by frame in lock step with the
/// other, comes out exactly as when it is played alone.
/// </summary>
public sealed class SideBySideGamesTests
{
    /// <summary>A level, the structure laid on it (null: its own solution), and the seed of its breaks' kicks.</summary>
    public sealed record Play(int Level, string? Design, int Seed);

    /// <summary>How a run ended: the phase, each beam's peak force over the run, where every body came to rest.</summary>
    public sealed record Result(GameStatusEnum Outcome, IReadOnlyList<(string Beam, float Peak)> Peaks, IReadOnlyList<(string Body, Vector3 At)> Bodies);

    // Frames from Go: long enough for the solution to be judged complete and for the weak structure to come down.
    private const int RUN_FRAMES = 7 * 60;

    // The second main level held by its own solution; the third on its verticals alone, which break one after another.
    private static readonly Play Holds = new(2, null, 3);
    private static readonly Play Breaks = new(3, "N1-L1:W N3-L3:W N5-L5:W", 5);

    [Fact]
    public void Two_levels_played_side_by_side_on_two_threads_come_out_as_each_played_alone()
    {
        var holdsAlone = PlayAlone(Holds);
        var breaksAlone = PlayAlone(Breaks);

        var (holdsBeside, breaksBeside) = PlayBesideEachOther(Holds, Breaks);

        // The two runs differ from each other, or the comparison would prove little.
        Assert.Equal(GameStatusEnum.COMPLETE, holdsAlone.Outcome);
        Assert.Equal(GameStatusEnum.GAMEOVER, breaksAlone.Outcome);
        Assert.Contains(breaksAlone.Peaks, p => p.Peak > 1f);
        Assert.All([holdsAlone, breaksAlone], r => Assert.True(r.Peaks.Count >= 3 && r.Bodies.Count >= 10, $"{r.Peaks.Count} beams, {r.Bodies.Count} bodies"));
        AssertSame(holdsAlone, holdsBeside);
        AssertSame(breaksAlone, breaksBeside);
    }

    private static void AssertSame(Result alone, Result beside)
    {
        Assert.Equal(alone.Outcome, beside.Outcome);
        Assert.Equal(alone.Peaks, beside.Peaks);
        Assert.Equal(alone.Bodies, beside.Bodies);
    }

    private static Result PlayAlone(Play play)
    {
        using var run = new Run(play);
        while (run.Step())
        {
        }
        return run.Result();
    }

    // Each game is made, played and put away on its own thread; the two meet after every frame.
    private static (Result First, Result Second) PlayBesideEachOther(Play first, Play second)
    {
        using var frames = new Barrier(2);
        Result? a = null, b = null;
        Exception? fault = null;
        void Side(Play play, Action<Result> done)
        {
            try
            {
                using var run = new Run(play);
                var more = true;
                while (more)
                {
                    more = run.Step();
                    frames.SignalAndWait();
                }
                done(run.Result());
            }
            catch (Exception e)
            {
                fault ??= e;
                frames.RemoveParticipant();
            }
        }
        // Both games build their scenes at the same time too.
        var one = new Thread(() => Side(first, r => a = r));
        var two = new Thread(() => Side(second, r => b = r));
        one.Start();
        two.Start();
        one.Join();
        two.Join();
        if (fault != null)
            throw new InvalidOperationException("A game played beside another failed.", fault);
        return (a!, b!);
    }

    /// <summary>One game: the level started from the level selection, its structure laid, Go, then frames one by one.</summary>
    private sealed class Run : IDisposable
    {
        private readonly HeadlessGame game;
        private readonly Level level;
        private int frames;

        public Run(Play play)
        {
            game = new HeadlessGame(beforeStart: host => TrussworkGame.Of(host.Runtime).BreakRandom = new Random(play.Seed));
            level = game.StartLevel(play.Level);
            if (play.Design == null)
                level.ShowHint(int.MaxValue);
            else
                DesignRun.Lay(level, play.Design);
            game.Host.Frame();
            game.Game.GameController.Go();
        }

        /// <summary>One frame; false once the run has had its frames.</summary>
        public bool Step()
        {
            game.Host.Frame();
            return ++frames < RUN_FRAMES;
        }

        public Result Result()
        {
            var recorder = game.Game.RunRecorder;
            var peaks = recorder.Beams.Select(b => (level.BeamLabels.GetValueOrDefault(b, b.Name), recorder.PeakOf(b))).ToList();
            var bodies = game.Scene.FindObjectsOfType<Rigidbody>()
                .Select(rb => (rb.SceneObject.Transform.Parent?.SceneObject.Name + "/" + rb.Name, rb.Position))
                .ToList();
            return new Result(game.Game.Status.status, peaks, bodies);
        }

        public void Dispose() => game.Dispose();
    }
}
