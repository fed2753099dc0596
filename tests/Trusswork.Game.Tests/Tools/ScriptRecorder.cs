using System.Drawing;
using System.Globalization;
using System.Numerics;
using System.Text;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;
using Trusswork.Game.Tools;

namespace Trusswork.Game.Tests.Tools;

/// <summary>
/// Makes a shipped touch script from a game run headless at the window's default size: each touch is written as a
/// script line and, where asked, played in the recorder's own game at the script's time, so later positions are read
/// from the screen the script will meet. Also replays a shipped script, after checking it is the one made now.
/// </summary>
internal sealed class ScriptRecorder(HeadlessGame game)
{
    public const int WIDTH = 540;
    public const int HEIGHT = 960;

    /// <summary>Time to spare before each screen control, for a window that draws slower than the headless run.</summary>
    public const double SCREEN_MARGIN = 1.0;

    public const int DRAG_STEPS = 12;
    public const double DRAG_SECONDS = 0.6;
    public const double HOLD_SECONDS = 0.3;

    // What the ad stand-in and the league may put over the screens, and the control a player closes it with.
    private static readonly (string Overlay, string Close, string What)[] Overlays =
    [
        ("Rating", "Later", "not now on the rating prompt"),
        ("Interstitial", "Close", "close the ad"),
        ("LeagueUnlockedPanel", "Close", "close the league's news"),
        ("LeaguePanel", "Close", "close the league board that came up by itself"),
        ("FallUnlockPanel", "Close", "not now on the fall levels' offer"),
    ];

    public HeadlessGame Game { get; } = game;

    public StringBuilder Text { get; } = new();

    public Scene Scene => Game.Host.Runtime.Scenes.ActiveScene;

    public double Now => Game.Host.Runtime.Clock.UnscaledTime;

    /// <summary>
    /// A start in the window's default size, from the boot scene as the window starts. <paramref name="statistics"/> is
    /// the answer to the first-start question as the store holds it; null for a fresh install, where it is asked.
    /// </summary>
    /// <param name="dataDirectory">The player's data; null for a fresh start.</param>
    public static HeadlessGame Start(Action<HeadlessHost>? beforeStart = null, bool? statistics = true, string? dataDirectory = null)
    {
        return new HeadlessGame(dataDirectory, width: WIDTH, height: HEIGHT, boot: true, beforeStart: beforeStart, statistics: statistics);
    }

    /// <summary>
    /// Checks the shipped script is the one made now (writing a fresh copy first with TRUSSWORK_WRITE_SCRIPTS=1),
    /// then starts a game that the script will play; <paramref name="beforeStart"/> prepares its store.
    /// </summary>
    public static (HeadlessGame Game, TouchScript Script) Replay(string file, string made, Action<HeadlessHost>? beforeStart = null,
        bool? statistics = true, string? dataDirectory = null)
    {
        if (Environment.GetEnvironmentVariable("TRUSSWORK_WRITE_SCRIPTS") == "1")
            File.WriteAllText(Path.Combine(RepositoryRoot(), "content", "scripts", file), made);
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "scripts", file));
        Assert.Equal(made, shipped);

        var (script, error) = TouchScript.Parse(shipped);
        Assert.Null(error);
        var replay = Start(host =>
        {
            beforeStart?.Invoke(host);
            host.Runtime.Input.Source = new ScriptedTouchSource(script!, host.Runtime.Clock);
        }, statistics, dataDirectory);
        return (replay, script!);
    }

    public void Comment(string text) => Text.Append("# ").Append(text).Append('\n');

    public const double BEAM_EVERY = 1.6;

    private const string DAILY_REWARD = "DailyRewardPanel";

    // A drag across the sky, clear of the controls, that swings the camera round to its left.
    private static readonly Vector2 LOOK_ROUND_FROM = new(120, 300);
    private static readonly Vector2 LOOK_ROUND_TO = new(420, 300);

    // The claimed coins fly for a moment that differs run to run; the script waits a fixed time.
    private const double CLAIM_SECONDS = 2.5;

    /// <summary>
    /// Seconds from Go to the first touch on a coin shower's complete screen. A shower lasts as long as its coins take
    /// to fall (about 7.5 s from Go to the No thanks here), which differs run to run, so the script waits a fixed time.
    /// </summary>
    public const double SHOWER_ALLOWANCE = 12.0;

    /// <summary>
    /// From level 1 being built (play and the tutorial done), lays each level's beams by touch from
    /// <paramref name="firstBeamAt"/> on and presses Go, up to level <paramref name="lastLevel"/>: the level's solution,
    /// or what <paramref name="beamsOf"/> gives for a level number. Every level before the last is played out and left
    /// with No thanks and Next, closing the rating prompt and ads as they come. The last level's Go is written, and
    /// played only with <paramref name="playLastGo"/>; with <paramref name="throughLast"/> the last level is left as
    /// the others are. Returns when the next touch may come.
    /// </summary>
    public double PlayLevels(int lastLevel, double firstBeamAt, bool throughLast = false, bool playLastGo = false,
        Func<int, LevelDefinition, IReadOnlyList<(PointDefinition From, PointDefinition To)>?>? beamsOf = null)
    {
        var scene = Scene;
        var t = firstBeamAt;
        // Wood is drawn until a type button is tapped; the choice stays from level to level.
        var type = nameof(BeamType.WOOD);
        for (var number = 1; ; number++)
        {
            // Level 6 offers the daily reward's first day over the level: claimed, and the coins left to fly.
            if (scene.Find(DAILY_REWARD) is { ActiveInHierarchy: true })
            {
                TapControl("claim the daily reward", t, "Claim");
                t = Dismiss(t + CLAIM_SECONDS);
            }
            var def = Game.Game.LevelControl.currentLevel!.definition!;
            var beams = beamsOf?.Invoke(number, def)?.Select(b => (b.From, b.To, Type: nameof(BeamType.WOOD))).ToList()
                ?? [.. def.HintBeams.Select(h => (h.From, To: def.FindPoint(h.Beam.To)!, h.Beam.Type))];
            // Scenery in front of points hides them from the start view: the camera is turned to look past it.
            if (def.Scenery.Any(sc => sc.BlocksInput))
            {
                Comment("turn the camera to see behind the scenery");
                Drag(t, LOOK_ROUND_FROM, LOOK_ROUND_TO, play: lastLevel > 1 || throughLast);
                t += BEAM_EVERY;
            }
            foreach (var (from, to, beamType) in beams)
            {
                if (beamType != type)
                {
                    type = beamType;
                    Tap($"{type.ToLowerInvariant()} beams", t, Center(type + "Button"), play: lastLevel > 1 || throughLast);
                    t += BEAM_EVERY / 2;
                }
                Comment(string.Create(CultureInfo.InvariantCulture, $"beam {from.Id} to {to.Id}"));
                Drag(t, Px(from.Position), Px(to.Position), play: lastLevel > 1 || throughLast);
                t += BEAM_EVERY;
            }
            if (number == lastLevel && !throughLast)
            {
                Tap("Go", t + 0.5, Center("Go"), play: playLastGo);
                return t + 0.6;
            }

            // Play it out as the window will, then leave the complete screen the way a player would.
            var goAt = t + 0.5;
            var shower = Game.Game.LevelControl.isBonusLvl;
            Tap("Go", goAt, Center("Go"));
            Assert.True(Game.Host.RunUntil(() => scene.Find("NoThanks") != null, 20), $"level {number} showed no 'No thanks': {Game.Game.Status.status}, {Game.Game.DrawControl.bridgeBeams.Count} beams laid");
            if (shower)
                Assert.True(Now < goAt + SHOWER_ALLOWANCE, $"the shower of level {number} ended {Now - goAt:0.0} s after Go");
            t = Dismiss(shower ? goAt + SHOWER_ALLOWANCE : Now + SCREEN_MARGIN);
            Tap("no thanks", t, Center("NoThanks"));
            Assert.True(Game.Host.RunUntil(() => scene.Find("Next") != null || IsOverlayShown(), 5), $"level {number} showed no 'Next'");
            t = Dismiss(Now + SCREEN_MARGIN);
            Assert.True(Game.Host.RunUntil(() => scene.Find("Next") != null, 5), $"level {number} showed no 'Next'");
            t = Math.Max(t, Now + SCREEN_MARGIN);
            Tap("next", t, Center("Next"));
            Assert.True(Game.Host.RunUntil(() => (Game.Game.Level + 1) == number + 1 && Game.Game.Status.status == GameStatusEnum.PLAYING, 5));
            // The rating prompt may come once the complete screen has gone: it is closed before building.
            t = Dismiss(Now + SCREEN_MARGIN);
            RunTo(t);
            if (number == lastLevel)
                return t;
        }
    }

    public void RunTo(double at)
    {
        while (Now < at - 1e-6)
            Game.Host.Frame();
    }

    /// <summary>Writes a tap at <paramref name="at"/> and, when <paramref name="play"/>, plays it in this game.</summary>
    public void Tap(string what, double at, Vector2 p, bool play = true)
    {
        Comment(what);
        Line(at, "down", p);
        Line(at + 0.1, "up", p);
        if (!play)
            return;
        RunTo(at);
        Game.Host.TouchDown(p);
        RunTo(at + 0.1);
        Game.Host.TouchUp();
        Game.Host.Frame();
    }

    /// <summary>
    /// Writes a finger resting still at <paramref name="p"/> for <paramref name="seconds"/> and plays it in this game,
    /// lifting it at the end.
    /// </summary>
    public void Hold(string what, double at, Vector2 p, double seconds)
    {
        Comment(what);
        Line(at, "down", p);
        Line(at + seconds, "up", p);
        RunTo(at);
        Game.Host.TouchDown(p);
        RunTo(at + seconds);
        Game.Host.TouchUp();
    }

    /// <summary>Taps the middle of the control named <paramref name="name"/>.</summary>
    public void TapControl(string what, double at, string name, bool play = true) => Tap(what, at, Center(name), play);

    /// <summary>Writes a drag from <paramref name="a"/> to <paramref name="b"/> and, when <paramref name="play"/>, plays it.</summary>
    public void Drag(double at, Vector2 a, Vector2 b, bool play)
    {
        Line(at, "down", a);
        for (var i = 1; i <= DRAG_STEPS; i++)
            Line(at + DRAG_SECONDS * i / DRAG_STEPS, "move", Vector2.Lerp(a, b, (float)i / DRAG_STEPS));
        Line(at + DRAG_SECONDS + HOLD_SECONDS, "up", b);
        if (!play)
            return;
        RunTo(at);
        Game.Host.TouchDown(a);
        for (var i = 1; i <= DRAG_STEPS; i++)
        {
            RunTo(at + DRAG_SECONDS * i / DRAG_STEPS);
            Game.Host.TouchMove(Vector2.Lerp(a, b, (float)i / DRAG_STEPS));
        }
        RunTo(at + DRAG_SECONDS + HOLD_SECONDS);
        Game.Host.TouchUp();
        Game.Host.Frame();
    }

    private static bool IsOverlayShown(Scene scene) => Overlays.Any(o => ShownOverlay(scene, o.Overlay) != null);

    public bool IsOverlayShown() => IsOverlayShown(Scene);

    private static SceneObject? ShownOverlay(Scene scene, string name) =>
        scene.Objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    /// <summary>Closes whatever the ad stand-in or the league shows now, as a player would, and returns when the next touch may come.</summary>
    public double Dismiss(double at)
    {
        var taps = 0;
        for (var shown = true; shown;)
        {
            shown = false;
            RunTo(at);
            foreach (var (overlay, close, what) in Overlays)
            {
                if (ShownOverlay(Scene, overlay) is not { } root)
                    continue;
                var button = root.GetComponentsInChildren<Button>(false).First(b => b.SceneObject.Name == close);
                // One under a panel of its own (a daily reward) waits until the caller has dealt with that panel.
                if (Game.Host.Runtime.EventSystem?.IsReachable(button.SceneObject) != true)
                    continue;
                Assert.True(++taps <= 2 * Overlays.Length, $"'{overlay}' does not close when its '{close}' is tapped.");
                Tap(what, at, Center(button.SceneObject));
                at = Now + SCREEN_MARGIN;
                shown = true;
            }
        }
        return at;
    }

    private void Line(double at, string phase, Vector2 p) =>
        Text.Append(string.Create(CultureInfo.InvariantCulture, $"{at:0.###} {phase} {MathF.Round(p.X)} {MathF.Round(p.Y)}\n"));

    /// <summary>Where <paramref name="world"/> shows in the window, through the scene's camera now.</summary>
    public Vector2 Px(Vector3 world)
    {
        var s = Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 Center(string name) =>
        Center(Scene.Objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
            ?? Scene.Find(name)
            ?? throw new InvalidOperationException($"'{name}' is not in the scene."));

    public static Vector2 Center(SceneObject obj)
    {
        Assert.True(obj.ActiveInHierarchy, $"'{obj.Name}' is not on screen.");
        RectangleF r = obj.GetComponent<RectTransform>()!.GetPixelRect();
        return new Vector2(MathF.Round(r.X + r.Width / 2), MathF.Round(r.Y + r.Height / 2));
    }

    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Trusswork.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("The repository root was not found.");
    }
}
