using System.Globalization;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Tools;
using Trusswork.Game.Tools;

namespace Trusswork.Game.Tests.Building;

/// <summary>
/// The shipped script that plays level 1 in the window: it is made here from the level's own points seen through
/// the game's camera at the window's default size, and replayed as the window would, to the completed level.
/// Set TRUSSWORK_WRITE_SCRIPTS=1 to write a fresh copy into content/scripts after a level or layout change.
/// </summary>
public sealed class Level1ScriptTests
{
    // Generous gaps: a slow machine may still be loading, and two touches on one beam within half a second delete it.
    private const double CONSENT_AT = 3.0;
    private const double PLAY_AT = 4.0;
    private const double TUTORIAL_AT = 5.5;
    private const double FIRST_BEAM_AT = 7.0;
    private const double SCREEN_MARGIN = ScriptRecorder.SCREEN_MARGIN;

    // The beams laid on level 3 in the collapse script: verticals only, so the deck is a chain that the load pulls apart.
    private static readonly (string From, string To)[] CollapseDesign = [("N1", "L1"), ("N3", "L3"), ("N5", "L5")];

    // How long the finger rests on a beam to read its load.
    private const double READ_LOAD_SECONDS = 2.5;

    [Fact]
    public void The_level_one_script_fits_the_level_and_plays_it_to_completion()
    {
        var (game, script) = Replay("level1.txt", Make());
        using var _ = game;

        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, script.Duration + 1));
        // The run starts on the level's solution, laid by touch, and the level is won.
        var laid = Assert.Single(game.Game.DrawControl.bridgeBeams);
        var level = game.Game.LevelControl.currentLevel!;
        var (from, hint) = Assert.Single(level.definition!.HintBeams);
        Assert.Equal(from.Position, laid.anchorStart!.Transform.Position);
        Assert.Equal(level.definition.FindPoint(hint.To)!.Position, laid.anchorEnd!.Transform.Position);
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.COMPLETE, 8), $"the run ended {game.Game.Status.status}");
    }

    [Fact]
    public void The_first_levels_script_plays_levels_one_to_five_through_the_complete_screen()
    {
        var (game, script) = Replay("levels1-5.txt", Make(lastLevel: 5));
        using var _ = game;

        Assert.True(game.Host.RunUntil(() => (game.Game.Level + 1) == 5 && game.Game.Status.status == GameStatusEnum.RUNNING, script.Duration + 1),
            $"level {game.Game.Level + 1} is {game.Game.Status.status}");
        // The first coin shower: coins rain, the level ends by itself and its complete screen comes up.
        Assert.True(game.Game.LevelControl.isBonusLvl);
        Assert.True(game.Host.RunUntil(() => game.Scene.Find("NoThanks") is { ActiveInHierarchy: true }, 20), $"level 5 ended {game.Game.Status.status}");
        Assert.Equal(GameStatusEnum.COMPLETE, game.Game.Status.status);
        Assert.True(game.Game.CoinCreator.createdCoinCount > 0);
    }

    [Fact]
    public void The_twelve_levels_script_plays_on_into_iron_and_super_beams_and_wins_level_twelve()
    {
        var (game, script) = Replay("levels1-12.txt", Make(lastLevel: 12));
        using var _ = game;

        Assert.True(game.Host.RunUntil(() => (game.Game.Level + 1) == 12 && game.Game.Status.status == GameStatusEnum.RUNNING, script.Duration + 1),
            $"level {game.Game.Level + 1} is {game.Game.Status.status}");
        // Level 11's sling took one super beam of the five a new player has.
        Assert.Equal(4, game.Host.Runtime.Store.GetInt(Trusswork.Game.Economy.SuperBeamCounter.SB_COUNT));
        Assert.Equal(game.Game.LevelControl.currentLevel!.definition!.HintBeams.Count(), game.Game.DrawControl.bridgeBeams.Count);
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.COMPLETE, 8), $"the run ended {game.Game.Status.status}");
    }

    [Fact]
    public void The_collapse_script_fails_level_three_and_looks_into_why_with_the_games_own_helpers()
    {
        var (game, script) = Replay("collapse.txt", Make(lastLevel: 3, collapse: true));
        using var _ = game;
        var slowed = false;
        var timeline = false;
        var replayed = false;
        BridgeBeam? read = null;

        Assert.True(game.Host.RunUntil(() =>
        {
            slowed |= game.Game.Status.status == GameStatusEnum.RUNNING && game.Host.Runtime.Clock.TimeScale == SlowMotion.SCALE;
            timeline |= game.Scene.Find("TimelineStrip") is { ActiveInHierarchy: true };
            replayed |= game.Game.CollapseReplay.IsAtMoment && game.Game.CollapseReplay.Chosen == 0;
            read ??= game.Game.CollapseReplay.IsAtMoment ? game.Game.BeamInspector.Inspected : null;
            return game.Host.Runtime.Input.Source is ScriptedTouchSource { Finished: true };
        }, script.Duration + 2));

        Assert.Equal(3, game.Game.Level + 1);
        Assert.Equal(GameStatusEnum.GAMEOVER, game.Game.Status.status);
        Assert.True(slowed, "the first break did not slow the run");
        Assert.True(timeline, "the fail view showed no timeline");
        Assert.True(replayed, "the first break was not replayed");
        Assert.NotNull(read);
        Assert.True(game.Scene.Find("FailView") is { ActiveInHierarchy: true });
    }

    // A fresh install: the statistics question is asked. Broken beams are thrown off the same way in every game made
    // here, so a collapse comes out the same each time.
    private static void Seeded(HeadlessHost host) => TrussworkGame.Of(host.Runtime).BreakRandom = new Random(3);

    private static (HeadlessGame Game, TouchScript Script) Replay(string file, string made) =>
        ScriptRecorder.Replay(file, made, Seeded, statistics: null);

    /// <summary>Where everything is on screen, read from a game run to each step, written as a script.</summary>
    /// <param name="collapse">Build a failing structure on the last level and look into its collapse.</param>
    private static string Make(int lastLevel = 1, bool collapse = false)
    {
        using var game = ScriptRecorder.Start(Seeded, statistics: null);
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN, 2));
        game.Host.Frames(3);
        var r = new ScriptRecorder(game);
        var scene = r.Scene;

        if (collapse)
        {
            r.Comment("From a fresh start in the 540 x 960 window: levels 1 and 2 solved, then on level 3 a structure of");
            r.Comment("verticals only, which fails: the first break slows the run, the fail screen lists the breaks, the first");
            r.Comment("is replayed, a finger rests on a beam to read its load, and back. Made by Level1ScriptTests.");
        }
        else if (lastLevel == 1)
        {
            r.Comment("Level 1 from a fresh start in the 540 x 960 window: play, close the tutorial, lay the");
            r.Comment("level's solution, press Go. Made by Level1ScriptTests; see the README for the format.");
        }
        else
        {
            r.Comment(string.Create(CultureInfo.InvariantCulture, $"Levels 1 to {lastLevel} from a fresh start in the 540 x 960 window: each level's solution laid by"));
            r.Comment("touch, Go, then No thanks and Next on the complete screen, closing the rating prompt, ads and the");
            r.Comment("league's news as they come. Made by Level1ScriptTests.");
        }
        // The first start asks about statistics before anything else.
        r.Tap("share statistics: yes", CONSENT_AT, r.Center("ConsentYes"));
        game.Host.Frames(3);

        r.Tap("play", PLAY_AT, r.Center("Play"));
        game.Host.Frames(3);

        r.Tap("close the tutorial", TUTORIAL_AT, r.Center("TutorialDone"));
        game.Host.Frames(3);
        Assert.Equal(GameStatusEnum.PLAYING, game.Game.Status.status);

        r.PlayLevels(lastLevel, FIRST_BEAM_AT, playLastGo: collapse,
            beamsOf: (number, def) => collapse && number == lastLevel
                ? [.. CollapseDesign.Select(d => (def.FindPoint(d.From)!, def.FindPoint(d.To)!))]
                : null);
        if (collapse)
            LookIntoCollapse(r);
        return r.Text.ToString();
    }

    // After Go on the failing structure: the fail screen once the collapse has settled, its first break replayed,
    // a finger resting on the most loaded beam still standing at that moment, and back to the fail screen.
    private static void LookIntoCollapse(ScriptRecorder r)
    {
        var game = r.Game;
        Assert.True(game.Host.RunUntil(() => r.Scene.Find("FailView") is { ActiveInHierarchy: true }, 10), "the fail view never came");
        var t = r.Now + SCREEN_MARGIN;
        r.RunTo(t);
        r.Tap("replay the first break", t, r.Center("Break1"));
        Assert.True(game.Host.RunUntil(() => game.Game.CollapseReplay.IsAtMoment, 20), "the replay never reached its break");
        t = r.Now + SCREEN_MARGIN;
        r.RunTo(t);
        var recorder = game.Game.RunRecorder;
        var beam = recorder.Beams.Where(b => !b.isBreaked).OrderByDescending(b => recorder.LoadOf(b).Share).First();
        r.Hold("rest a finger on the most loaded beam still standing", t, r.Px(beam.GetBeamPos()), READ_LOAD_SECONDS);
        Assert.Same(beam, game.Game.BeamInspector.Inspected);
        t = r.Now + SCREEN_MARGIN + 1.0;
        r.Tap("back to the fail screen", t, r.Center("ReplayBack"));
        Assert.True(r.Scene.Find("FailView") is { ActiveInHierarchy: true });
    }
}
