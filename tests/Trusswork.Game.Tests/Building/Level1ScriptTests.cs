using System.Drawing;
using System.Globalization;
using System.Numerics;
using System.Text;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;
using Trusswork.Game.Tools;

namespace Trusswork.Game.Tests.Building;

/// <summary>
/// The shipped script that plays level 1 in the window: it is made here from the level's own points seen through
/// the game's camera at the window's default size, and replayed as the window would, to the completed level.
/// Set TRUSSWORK_WRITE_SCRIPTS=1 to write a fresh copy into content/scripts after a level or layout change.
/// </summary>
public sealed class Level1ScriptTests
{
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    // Generous gaps: a slow machine may still be loading, and two touches on one beam within half a second delete it.
    private const double CONSENT_AT = 3.0;
    private const double PLAY_AT = 4.0;
    private const double TUTORIAL_AT = 5.5;
    private const double FIRST_BEAM_AT = 7.0;
    private const double BEAM_EVERY = 1.6;
    private const int DRAG_STEPS = 12;
    private const double DRAG_SECONDS = 0.6;
    private const double HOLD_SECONDS = 0.3;

    [Fact]
    public void The_level_one_script_fits_the_level_and_plays_it_to_completion()
    {
        var (game, script) = Replay("level1.txt", Make());
        using var _ = game;

        Assert.True(game.Host.RunUntil(() => GameStatus.status == GameStatusEnum.RUNNING, script.Duration + 1));
        // The run starts on the level's solution, laid by touch, and the level is won.
        var laid = Assert.Single(DrawControl.Instance.bridgeBeams);
        var level = LevelControl.Instance.currentLevel!;
        var (from, hint) = Assert.Single(level.definition!.HintBeams);
        Assert.Equal(from.Position, laid.anchorStart!.Transform.Position);
        Assert.Equal(level.definition.FindPoint(hint.To)!.Position, laid.anchorEnd!.Transform.Position);
        Assert.True(game.Host.RunUntil(() => GameStatus.status == GameStatusEnum.COMPLETE, 8), $"the run ended {GameStatus.status}");
    }

    [Fact]
    public void The_first_levels_script_plays_levels_one_to_five_through_the_complete_screen()
    {
        var (game, script) = Replay("levels1-5.txt", Make(lastLevel: 5));
        using var _ = game;

        Assert.True(game.Host.RunUntil(() => LevelControl.GetLevelNumber() == 5 && GameStatus.status == GameStatusEnum.RUNNING, script.Duration + 1),
            $"level {LevelControl.GetLevelNumber()} is {GameStatus.status}");
        // The first coin shower: coins rain, the level ends by itself and its complete screen comes up.
        Assert.True(LevelControl.Instance.isBonusLvl);
        Assert.True(game.Host.RunUntil(() => game.Scene.Find("NoThanks") is { ActiveInHierarchy: true }, 20), $"level 5 ended {GameStatus.status}");
        Assert.Equal(GameStatusEnum.COMPLETE, GameStatus.status);
        Assert.True(Trusswork.Game.Economy.CoinCreator.Instance.createdCoinCount > 0);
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
            slowed |= GameStatus.status == GameStatusEnum.RUNNING && game.Host.Runtime.Clock.TimeScale == SlowMotion.SCALE;
            timeline |= game.Scene.Find("TimelineStrip") is { ActiveInHierarchy: true };
            replayed |= CollapseReplay.Instance.IsAtMoment && CollapseReplay.Instance.Chosen == 0;
            read ??= CollapseReplay.Instance.IsAtMoment ? BeamInspector.Instance.Inspected : null;
            return game.Host.Runtime.Input.Source is ScriptedTouchSource { Finished: true };
        }, script.Duration + 2));

        Assert.Equal(3, LevelControl.GetLevelNumber());
        Assert.Equal(GameStatusEnum.GAMEOVER, GameStatus.status);
        Assert.True(slowed, "the first break did not slow the run");
        Assert.True(timeline, "the fail view showed no timeline");
        Assert.True(replayed, "the first break was not replayed");
        Assert.NotNull(read);
        Assert.True(game.Scene.Find("FailView") is { ActiveInHierarchy: true });
    }

    /// <summary>Checks the shipped script is the one made now, then starts a game that the script will play.</summary>
    private static (HeadlessGame Game, TouchScript Script) Replay(string file, string made)
    {
        if (Environment.GetEnvironmentVariable("TRUSSWORK_WRITE_SCRIPTS") == "1")
            File.WriteAllText(Path.Combine(RepositoryRoot(), "content", "scripts", file), made);
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scripts", file));
        Assert.Equal(made, shipped);

        var (script, error) = TouchScript.Parse(shipped);
        Assert.Null(error);
        var game = Start(host => host.Runtime.Input.Source = new ScriptedTouchSource(script!));
        return (game, script!);
    }

    // A fresh start in the window's default size, from the boot scene as the window starts, statistics not asked yet.
    // Broken beams are thrown off the same way in every game made here, so a collapse comes out the same each time.
    private static HeadlessGame Start(Action<HeadlessHost>? beforeStart = null)
    {
        Log.ToConsole = false;
        return new HeadlessGame(width: WIDTH, height: HEIGHT, boot: true, statistics: null, beforeStart: host =>
        {
            BridgeBeam.breakRandom = new Random(3);
            beforeStart?.Invoke(host);
        });
    }

    // The beams laid on level 3 in the collapse script: verticals only, so the deck is a chain that the load pulls apart.
    private static readonly (string From, string To)[] CollapseDesign = [("N1", "L1"), ("N3", "L3"), ("N5", "L5")];

    // How long the finger rests on a beam to read its load.
    private const double READ_LOAD_SECONDS = 2.5;

    /// <summary>Where everything is on screen, read from a game run to each step, written as a script.</summary>
    /// <param name="collapse">Build a failing structure on the last level and look into its collapse.</param>
    private static string Make(int lastLevel = 1, bool collapse = false)
    {
        using var game = Start();
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN, 2));
        game.Host.Frames(3);
        var scene = game.Host.Runtime.Scenes.ActiveScene;

        var text = new StringBuilder();
        if (collapse)
        {
            text.Append("# From a fresh start in the 540 x 960 window: levels 1 and 2 solved, then on level 3 a structure of\n");
            text.Append("# verticals only, which fails: the first break slows the run, the fail screen lists the breaks, the first\n");
            text.Append("# is replayed, a finger rests on a beam to read its load, and back. Made by Level1ScriptTests.\n");
        }
        else if (lastLevel == 1)
        {
            text.Append("# Level 1 from a fresh start in the 540 x 960 window: play, close the tutorial, lay the\n");
            text.Append("# level's solution, press Go. Made by Level1ScriptTests; see the README for the format.\n");
        }
        else
        {
            text.Append(string.Create(CultureInfo.InvariantCulture, $"# Levels 1 to {lastLevel} from a fresh start in the 540 x 960 window: each level's solution laid by\n"));
            text.Append("# touch, Go, then No thanks and Next on the complete screen, closing the rating prompt and ads as\n");
            text.Append("# they come. Made by Level1ScriptTests.\n");
        }
        // The first start asks about statistics before anything else.
        var consent = Center(scene, "ConsentYes");
        Tap(text, "share statistics: yes", CONSENT_AT, consent);
        TapAt(game, CONSENT_AT, consent);
        game.Host.Frames(3);

        var play = Center(scene, "Play");
        Tap(text, "play", PLAY_AT, play);
        TapAt(game, PLAY_AT, play);
        game.Host.Frames(3);

        var done = Center(scene, "TutorialDone");
        Tap(text, "close the tutorial", TUTORIAL_AT, done);
        TapAt(game, TUTORIAL_AT, done);
        game.Host.Frames(3);
        Assert.Equal(GameStatusEnum.PLAYING, GameStatus.status);

        var camera = scene.MainCamera!;
        var t = FIRST_BEAM_AT;
        for (var number = 1; ; number++)
        {
            var level = LevelControl.Instance.currentLevel!;
            var def = level.definition!;
            var beams = collapse && number == lastLevel
                ? CollapseDesign.Select(d => (From: def.FindPoint(d.From)!, To: def.FindPoint(d.To)!)).ToList()
                : [.. def.HintBeams.Select(h => (From: h.From, To: def.FindPoint(h.Beam.To)!))];
            // The first levels show no beam type buttons: every beam of their solutions is the wooden one drawn by default.
            Assert.All(def.HintBeams, h => Assert.Equal(nameof(BeamType.WOOD), h.Beam.Type));
            foreach (var (from, to) in beams)
            {
                var a = Px(camera, from.Position);
                var b = Px(camera, to.Position);
                text.Append(string.Create(CultureInfo.InvariantCulture, $"# beam {from.Id} to {to.Id}\n"));
                Line(text, t, "down", a);
                for (var i = 1; i <= DRAG_STEPS; i++)
                    Line(text, t + DRAG_SECONDS * i / DRAG_STEPS, "move", Vector2.Lerp(a, b, (float)i / DRAG_STEPS));
                Line(text, t + DRAG_SECONDS + HOLD_SECONDS, "up", b);
                if (lastLevel > 1)
                    DragAt(game, t, a, b);
                t += BEAM_EVERY;
            }
            Tap(text, "Go", t + 0.5, Center(scene, "Go"));
            if (number == lastLevel)
            {
                if (collapse)
                    LookIntoCollapse(game, scene, text, t + 0.5);
                break;
            }

            // Play it out as the window will, then leave the complete screen the way a player would.
            TapAt(game, t + 0.5, Center(scene, "Go"));
            Assert.True(game.Host.RunUntil(() => scene.Find("NoThanks") != null, 20), $"level {number} showed no 'No thanks'");
            t = Dismiss(game, scene, text, Now(game) + SCREEN_MARGIN);
            var noThanks = Center(scene, "NoThanks");
            Tap(text, "no thanks", t, noThanks);
            TapAt(game, t, noThanks);
            Assert.True(game.Host.RunUntil(() => scene.Find("Next") != null || IsOverlayShown(scene), 5), $"level {number} showed no 'Next'");
            t = Dismiss(game, scene, text, Now(game) + SCREEN_MARGIN);
            Assert.True(game.Host.RunUntil(() => scene.Find("Next") != null, 5), $"level {number} showed no 'Next'");
            t = Math.Max(t, Now(game) + SCREEN_MARGIN);
            var next = Center(scene, "Next");
            Tap(text, "next", t, next);
            TapAt(game, t, next);
            Assert.True(game.Host.RunUntil(() => LevelControl.GetLevelNumber() == number + 1 && GameStatus.status == GameStatusEnum.PLAYING, 5));
            // The rating prompt may come once the complete screen has gone: it is closed before building.
            t = Dismiss(game, scene, text, Now(game) + SCREEN_MARGIN);
            RunTo(game, t);
        }
        return text.ToString();
    }

    // Time to spare before each screen control, for a window that draws slower than the headless run.
    private const double SCREEN_MARGIN = 1.0;

    // Go on the failing structure, then: the fail screen once the collapse has settled, its first break replayed,
    // a finger resting on the most loaded beam still standing at that moment, and back to the fail screen.
    private static void LookIntoCollapse(HeadlessGame game, Scene scene, StringBuilder text, double goAt)
    {
        TapAt(game, goAt, Center(scene, "Go"));
        Assert.True(game.Host.RunUntil(() => scene.Find("FailView") is { ActiveInHierarchy: true }, 10), "the fail view never came");
        var t = Now(game) + SCREEN_MARGIN;
        RunTo(game, t);
        var first = Center(scene, "Break1");
        Tap(text, "replay the first break", t, first);
        TapAt(game, t, first);
        Assert.True(game.Host.RunUntil(() => CollapseReplay.Instance.IsAtMoment, 20), "the replay never reached its break");
        t = Now(game) + SCREEN_MARGIN;
        RunTo(game, t);
        var recorder = RunRecorder.Instance;
        var beam = recorder.Beams.Where(b => !b.isBreaked).OrderByDescending(b => recorder.LoadOf(b).Share).First();
        var at = Px(scene.MainCamera!, beam.GetBeamPos());
        text.Append("# rest a finger on the most loaded beam still standing\n");
        Line(text, t, "down", at);
        Line(text, t + READ_LOAD_SECONDS, "up", at);
        RunTo(game, t);
        game.Host.TouchDown(at);
        RunTo(game, t + READ_LOAD_SECONDS);
        Assert.Same(beam, BeamInspector.Instance.Inspected);
        game.Host.TouchUp();
        game.Host.Frame();
        t = Now(game) + SCREEN_MARGIN + 1.0;
        var back = Center(scene, "ReplayBack");
        Tap(text, "back to the fail screen", t, back);
        TapAt(game, t, back);
        Assert.True(scene.Find("FailView") is { ActiveInHierarchy: true });
    }

    // What the ad stand-in may put over the screens, and the control a player closes it with.
    private static readonly (string Overlay, string Close, string What)[] Overlays =
    [
        ("Rating", "Later", "not now on the rating prompt"),
        ("Interstitial", "Close", "close the ad"),
    ];

    private static SceneObject? ShownOverlay(Scene scene, string name) =>
        scene.Objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    private static bool IsOverlayShown(Scene scene) => Overlays.Any(o => ShownOverlay(scene, o.Overlay) != null);

    // Closes whatever the ad stand-in shows now, as a player would, and returns when the next touch may come.
    private static double Dismiss(HeadlessGame game, Scene scene, StringBuilder text, double at)
    {
        for (var shown = true; shown;)
        {
            shown = false;
            RunTo(game, at);
            foreach (var (overlay, close, what) in Overlays)
            {
                if (ShownOverlay(scene, overlay) is not { } root)
                    continue;
                var button = root.GetComponentsInChildren<Button>(false).First(b => b.SceneObject.Name == close);
                var p = Center(button.SceneObject);
                Tap(text, what, at, p);
                TapAt(game, at, p);
                at = Now(game) + SCREEN_MARGIN;
                shown = true;
            }
        }
        return at;
    }

    private static double Now(HeadlessGame game) => game.Host.Runtime.Clock.UnscaledTime;

    private static void RunTo(HeadlessGame game, double at)
    {
        while (Now(game) < at - 1e-6)
            game.Host.Frame();
    }

    // The generator's own game goes through each step at the script's time, so later positions are read
    // from the screen the script will meet.
    private static void TapAt(HeadlessGame game, double at, Vector2 p)
    {
        RunTo(game, at);
        game.Host.TouchDown(p);
        RunTo(game, at + 0.1);
        game.Host.TouchUp();
        game.Host.Frame();
    }

    private static void DragAt(HeadlessGame game, double at, Vector2 a, Vector2 b)
    {
        RunTo(game, at);
        game.Host.TouchDown(a);
        for (var i = 1; i <= DRAG_STEPS; i++)
        {
            RunTo(game, at + DRAG_SECONDS * i / DRAG_STEPS);
            game.Host.TouchMove(Vector2.Lerp(a, b, (float)i / DRAG_STEPS));
        }
        RunTo(game, at + DRAG_SECONDS + HOLD_SECONDS);
        game.Host.TouchUp();
        game.Host.Frame();
    }

    private static void Tap(StringBuilder text, string what, double at, Vector2 p)
    {
        text.Append("# ").Append(what).Append('\n');
        Line(text, at, "down", p);
        Line(text, at + 0.1, "up", p);
    }

    private static void Line(StringBuilder text, double at, string phase, Vector2 p) =>
        text.Append(string.Create(CultureInfo.InvariantCulture, $"{at:0.###} {phase} {MathF.Round(p.X)} {MathF.Round(p.Y)}\n"));

    private static Vector2 Px(Trusswork.Engine.Rendering.Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Vector2 Center(Scene scene, string name) =>
        Center(scene.Find(name) ?? throw new InvalidOperationException($"'{name}' is not in the scene."));

    private static Vector2 Center(SceneObject obj)
    {
        Assert.True(obj.ActiveInHierarchy, $"'{obj.Name}' is not on screen.");
        RectangleF r = obj.GetComponent<RectTransform>()!.GetPixelRect();
        return new Vector2(MathF.Round(r.X + r.Width / 2), MathF.Round(r.Y + r.Height / 2));
    }

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Trusswork.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}
