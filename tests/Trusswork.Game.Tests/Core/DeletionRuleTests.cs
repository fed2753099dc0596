using Trusswork.Game.Core;
using M = Trusswork.Game.Core.GameMode;
using S = Trusswork.Game.Core.GameStatusEnum;
using Src = Trusswork.Game.Core.DeletionSource;
using V = Trusswork.Game.Core.DeletionVerdict;

namespace Trusswork.Game.Tests.Core;

public sealed class DeletionRuleTests
{
    // Mode, phase, a base beam (a level beam of the building mode), who asks, the fall budget (-1: none), made: verdict.
    public static TheoryData<M, S, bool, Src, int, int, V> Table => new()
    {
        // Building: the player's double tap deletes only while building, and a level beam always stays.
        { M.NORMAL, S.PLAYING, false, Src.Tap, -1, 0, V.Removed },
        { M.NORMAL, S.PLAYING, true, Src.Tap, -1, 0, V.BaseBeam },
        { M.NORMAL, S.RUNNING, false, Src.Tap, -1, 0, V.NotNow },
        { M.NORMAL, S.RUNNING, true, Src.Tap, -1, 0, V.NotNow },
        { M.NORMAL, S.TUTORIAL, false, Src.Tap, -1, 0, V.NotNow },
        { M.NORMAL, S.COMPLETE, false, Src.Tap, -1, 0, V.NotNow },
        { M.NORMAL, S.GAMEOVER, false, Src.Tap, -1, 0, V.NotNow },
        // Once asked, a deletion of the player's, undo's or the game's own goes through whatever the phase.
        { M.NORMAL, S.NONE, false, Src.Player, -1, 0, V.Removed },
        { M.NORMAL, S.RUNNING, true, Src.Player, -1, 0, V.BaseBeam },
        { M.NORMAL, S.PLAYING, false, Src.Game, -1, 0, V.Removed },
        { M.NORMAL, S.PLAYING, true, Src.Game, -1, 0, V.BaseBeam },
        // Fall mode: a deletion breaks the beam; while the run goes, the budget decides.
        { M.FALLMODE, S.NONE, false, Src.Tap, -1, 0, V.Broken },
        { M.FALLMODE, S.PLAYING, false, Src.Tap, 2, 2, V.Broken },
        { M.FALLMODE, S.RUNNING, false, Src.Tap, -1, 9, V.Broken },
        { M.FALLMODE, S.RUNNING, false, Src.Tap, 2, 1, V.Broken },
        { M.FALLMODE, S.RUNNING, false, Src.Tap, 2, 2, V.NoDeletionsLeft },
        { M.FALLMODE, S.RUNNING, false, Src.Game, 0, 0, V.NoDeletionsLeft },
        { M.FALLMODE, S.COMPLETE, false, Src.Player, 2, 2, V.Broken },
        // A beam flagged as a base beam in fall mode is only a beam to bring down.
        { M.FALLMODE, S.RUNNING, true, Src.Player, 2, 0, V.Broken },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void A_deletion_is_judged_by_mode_phase_beam_and_budget(M mode, S phase, bool isBase, Src source, int budget, int made, V verdict)
    {
        Assert.Equal(verdict, DeletionRule.Judge(mode, phase, isBase, source, budget < 0 ? null : budget, made));
    }

    [Theory]
    [InlineData(Src.Tap, true, V.Broken)]
    [InlineData(Src.Player, true, V.Broken)]
    [InlineData(Src.Tap, false, V.NotYourTurn)]
    [InlineData(Src.Player, false, V.NotYourTurn)]
    [InlineData(Src.Game, false, V.Broken)]
    public void In_a_duel_the_player_deletes_on_their_own_turn_and_the_opponent_on_theirs(Src source, bool playersTurn, V verdict)
    {
        // A duel runs as a fall run with no deletion budget.
        Assert.Equal(verdict, DeletionRule.Judge(M.FALLMODE, S.RUNNING, false, source, null, 7, playersTurn));
    }

    [Fact]
    public void A_fall_run_counts_its_deletions_and_refuses_the_one_past_its_budget()
    {
        var run = new LevelRun<TestBeam>();
        run.UseMode(M.FALLMODE);
        run.SetDeletionBudget(2);
        run.Go();
        var counted = new List<int>();
        var refused = new List<(TestBeam, V)>();
        run.DeletionCounted += counted.Add;
        run.DeletionRefused += (b, why) => refused.Add((b, why));
        TestBeam[] beams = [new("0_1"), new("1_2"), new("2_3")];
        foreach (var b in beams)
            run.AddLevelBeam(b);

        var verdicts = beams.Select(b => run.TryDeleteBeam(b, Src.Player)).ToList();

        Assert.Equal([V.Broken, V.Broken, V.NoDeletionsLeft], verdicts);
        Assert.Equal([true, true, false], beams.Select(b => b.IsBroken));
        Assert.Equal([1, 2], counted);
        Assert.Equal([(beams[2], V.NoDeletionsLeft)], refused);
        // A retry starts counting again.
        run.ResetDeletions();
        Assert.Equal(V.Broken, run.TryDeleteBeam(beams[2], Src.Player));
    }

    [Fact]
    public void Outside_the_run_a_fall_deletion_breaks_the_beam_without_counting_it()
    {
        var run = new LevelRun<TestBeam>();
        run.UseMode(M.FALLMODE);
        run.SetDeletionBudget(1);
        var beam = new TestBeam("0_1");
        run.AddLevelBeam(beam);

        Assert.Equal(V.Broken, run.TryDeleteBeam(beam, Src.Player));
        Assert.True(beam.IsBroken);
        Assert.Equal(0, run.DeletionsMade);
    }

    [Fact]
    public void A_refused_deletion_leaves_the_beam_and_the_budget_as_they_were()
    {
        var run = new LevelRun<TestBeam>();
        run.Start();
        var level = new TestBeam("0_1", isBase: true);
        run.AddLevelBeam(level);

        Assert.Equal(V.BaseBeam, run.TryDeleteBeam(level, Src.Player));

        Assert.Equal([level], run.LevelBeams);
        Assert.Same(level, run.Connections["0_1"]);
        Assert.Equal(0, level.TakenOut);
        Assert.Equal(0, run.UsedCost);
    }
}
