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
using Trusswork.Game.Tests.Core;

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
    private const double PLAY_AT = 3.0;
    private const double TUTORIAL_AT = 4.5;
    private const double FIRST_BEAM_AT = 6.0;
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
    public void The_first_levels_script_plays_levels_one_to_three_through_the_complete_screen()
    {
        var (game, script) = Replay("levels1-3.txt", Make(lastLevel: 3));
        using var _ = game;

        Assert.True(game.Host.RunUntil(() => LevelControl.GetLevelNumber() == 3 && GameStatus.status == GameStatusEnum.RUNNING, script.Duration + 1),
            $"level {LevelControl.GetLevelNumber()} is {GameStatus.status}");
        Assert.True(game.Host.RunUntil(() => GameStatus.status == GameStatusEnum.COMPLETE, 8), $"level 3 ended {GameStatus.status}");
    }

    /// <summary>Checks the shipped script is the one made now, then starts a game that the script will play.</summary>
    private static (GameHost Game, TouchScript Script) Replay(string file, string made)
    {
        if (Environment.GetEnvironmentVariable("TRUSSWORK_WRITE_SCRIPTS") == "1")
            File.WriteAllText(Path.Combine(RepositoryRoot(), "content", "scripts", file), made);
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scripts", file));
        Assert.Equal(made, shipped);

        var (script, error) = TouchScript.Parse(shipped);
        Assert.Null(error);
        var game = new GameHost(width: WIDTH, height: HEIGHT);
        game.Host.Runtime.Input.Source = new ScriptedTouchSource(script!);
        GameScenes.Register(game.Host.Runtime);
        game.Host.Runtime.Scenes.LoadScene(GameScenes.BOOT);
        return (game, script!);
    }

    /// <summary>Where everything is on screen, read from a game run to each step, written as a script.</summary>
    private static string Make(int lastLevel = 1)
    {
        using var game = new GameHost(width: WIDTH, height: HEIGHT);
        GameScenes.Register(game.Host.Runtime);
        game.Host.Runtime.Scenes.LoadScene(GameScenes.BOOT);
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN, 2));
        game.Host.Frames(3);
        var scene = game.Host.Runtime.Scenes.ActiveScene;

        var text = new StringBuilder();
        if (lastLevel == 1)
        {
            text.Append("# Level 1 from a fresh start in the 540 x 960 window: play, close the tutorial, lay the\n");
            text.Append("# level's solution, press Go. Made by Level1ScriptTests; see the README for the format.\n");
        }
        else
        {
            text.Append(string.Create(CultureInfo.InvariantCulture, $"# Levels 1 to {lastLevel} from a fresh start in the 540 x 960 window: each level's solution laid by\n"));
            text.Append("# touch, Go, then No thanks and Next on the complete screen. Made by Level1ScriptTests.\n");
        }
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
            foreach (var (from, beam) in level.definition!.HintBeams)
            {
                // The first levels show no beam type buttons: every beam of their solutions is the wooden one drawn by default.
                Assert.Equal(nameof(BeamType.WOOD), beam.Type);
                var to = level.definition.FindPoint(beam.To)!;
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
                break;

            // Play it out as the window will, then leave the complete screen the way a player would.
            TapAt(game, t + 0.5, Center(scene, "Go"));
            Assert.True(game.Host.RunUntil(() => scene.Find("NoThanks") != null, 12), $"level {number} showed no 'No thanks'");
            t = Now(game) + SCREEN_MARGIN;
            var noThanks = Center(scene, "NoThanks");
            Tap(text, "no thanks", t, noThanks);
            TapAt(game, t, noThanks);
            Assert.True(game.Host.RunUntil(() => scene.Find("Next") != null, 5), $"level {number} showed no 'Next'");
            t = Now(game) + SCREEN_MARGIN;
            var next = Center(scene, "Next");
            Tap(text, "next", t, next);
            TapAt(game, t, next);
            Assert.True(game.Host.RunUntil(() => LevelControl.GetLevelNumber() == number + 1 && GameStatus.status == GameStatusEnum.PLAYING, 5));
            t = Now(game) + SCREEN_MARGIN;
            RunTo(game, t);
        }
        return text.ToString();
    }

    // Time to spare before each screen control, for a window that draws slower than the headless run.
    private const double SCREEN_MARGIN = 1.0;

    private static double Now(GameHost game) => game.Host.Runtime.Clock.UnscaledTime;

    private static void RunTo(GameHost game, double at)
    {
        while (Now(game) < at - 1e-6)
            game.Host.Frame();
    }

    // The generator's own game goes through each step at the script's time, so later positions are read
    // from the screen the script will meet.
    private static void TapAt(GameHost game, double at, Vector2 p)
    {
        RunTo(game, at);
        game.Host.TouchDown(p);
        RunTo(game, at + 0.1);
        game.Host.TouchUp();
        game.Host.Frame();
    }

    private static void DragAt(GameHost game, double at, Vector2 a, Vector2 b)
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

    private static Vector2 Center(Scene scene, string name)
    {
        var obj = scene.Find(name) ?? throw new InvalidOperationException($"'{name}' is not in the scene.");
        Assert.True(obj.ActiveInHierarchy, $"'{name}' is not on screen.");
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
