using System.Diagnostics;
using System.Drawing;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;

namespace Trusswork.Bench;

/// <summary>What drives the game's frames: headless, or the real window with its drawing.</summary>
internal interface IFrameDriver
{
    EngineRuntime Runtime { get; }

    /// <summary>One whole frame: the game's frame and, in a window, the picture and the swap.</summary>
    void Frame();
}

/// <summary>Time and bytes of a run of frames.</summary>
internal sealed class FrameFigures(int capacity)
{
    private readonly double[] times = new double[capacity];
    private long bytes;

    public int Count { get; private set; }

    public void Measure(IFrameDriver driver)
    {
        var b = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        driver.Frame();
        times[Count++] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes += GC.GetAllocatedBytesForCurrentThread() - b;
    }

    public double BytesPerFrame => Count == 0 ? 0 : bytes / (double)Count;

    public double Percentile(double p)
    {
        if (Count == 0)
            return 0;
        var sorted = times[..Count];
        Array.Sort(sorted);
        return sorted[Math.Min(Count - 1, (int)(Count * p))];
    }

    public string Time => $"median {Percentile(0.5):F1} ms per frame (p10 {Percentile(0.1):F1}, p90 {Percentile(0.9):F1})";

    public string Bytes => $"{BytesPerFrame:F0} B allocated per frame";
}

/// <summary>
/// A returning player on level 9 in the 540 x 960 window: boot, main view, Play, then a beam being dragged
/// (building) and the level's solution running after Go (running). Measured after the frame counter has set
/// its quality level, in whole frames of 1/60 s.
/// </summary>
internal static class LevelFrames
{
    public const int LEVEL_NUMBER = 9;
    public const int WIDTH = 540;
    public const int HEIGHT = 960;
    public const int WARMUP_FRAMES = 60;
    public const int BUILD_FRAMES = 240;
    public const int RUN_FRAMES = 150;

    // Frames a run waits for an on-screen change before it gives up.
    private const int PatienceFrames = 600;

    /// <summary>A data folder whose store holds a player who has reached level 9.</summary>
    public static string SeedDataDirectory()
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-bench-").FullName;
        using var store = KeyValueStore.Open(Path.Combine(dir, "trusswork.db"));
        store.SetInt(GameConstants.GameData.LEVEL, LEVEL_NUMBER - 1);
        // Answered already, so the statistics question doesn't stand between the main view and Play.
        store.SetInt(MonetisationSdk.CONSENT_ASKED_KEY, 1);
        return dir;
    }

    /// <summary>Boots the game to level 9 building, the finger on a point and the frame counter's 5 s gone.</summary>
    public static void StartBuilding(IFrameDriver driver, BenchFinger finger)
    {
        var runtime = driver.Runtime;
        runtime.Input.Source = finger;
        GameScenes.Register(new TrussworkGame(runtime));
        runtime.Scenes.LoadScene(GameScenes.BOOT);
        Until(driver, () => runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN && runtime.Scenes.ActiveScene.Find("Play") is { ActiveInHierarchy: true }, "the main view");
        Frames(driver, 30);
        // A returning player meets the league board first (the place moved since it was last shown); closed as a player would.
        if (runtime.Scenes.ActiveScene.Find("LeaguePanel") is { ActiveInHierarchy: true } board)
        {
            var close = board.GetComponentsInChildren<Trusswork.Engine.UI.Button>(false).First(b => b.SceneObject.Name == "Close");
            RectangleF r = close.Rect.GetPixelRect();
            Tap(driver, finger, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        }
        Tap(driver, finger, Center(runtime, "Play"));
        var game = TrussworkGame.Of(runtime);
        Until(driver, () => game.Status.status == GameStatusEnum.PLAYING, "level 9 building");
        if (game.Level + 1 != LEVEL_NUMBER)
            throw new InvalidOperationException($"The game started level {game.Level + 1}, not {LEVEL_NUMBER}.");
        Until(driver, () => runtime.Clock.UnscaledTime > FPSCounter.QUALITY_AFTER + 0.5f, "the frame counter's quality level");
    }

    /// <summary>
    /// Frames with a beam being dragged from the level's first solution point out into open space and back,
    /// never near enough another point to snap (which would lay it); <paramref name="picture"/> sees the last drawn.
    /// </summary>
    public static FrameFigures Building(IFrameDriver driver, BenchFinger finger, Action? picture = null)
    {
        var (from, away) = OpenDrag(driver.Runtime);
        finger.Down(from);
        driver.Frame();
        for (var i = 0; i < WARMUP_FRAMES; i++)
        {
            finger.MoveTo(DragPosition(from, away, i));
            driver.Frame();
        }
        var figures = new FrameFigures(BUILD_FRAMES);
        for (var i = 0; i < BUILD_FRAMES; i++)
        {
            finger.MoveTo(DragPosition(from, away, WARMUP_FRAMES + i));
            figures.Measure(driver);
        }
        picture?.Invoke();
        // Lifted where it started: too short a beam to keep, so the level is as it was.
        finger.MoveTo(from);
        driver.Frame();
        finger.Up();
        Frames(driver, 2);
        return figures;
    }

    /// <summary>The level's solution laid (as the hint reveals it), Go pressed, frames while it runs.</summary>
    public static FrameFigures Running(IFrameDriver driver, BenchFinger finger, Action? picture = null)
    {
        var game = TrussworkGame.Of(driver.Runtime);
        game.LevelControl.currentLevel!.ShowHint(int.MaxValue);
        Frames(driver, 10);
        Tap(driver, finger, Center(driver.Runtime, "Go"));
        Until(driver, () => game.Status.status == GameStatusEnum.RUNNING, "the run after Go");
        Frames(driver, 20);
        var figures = new FrameFigures(RUN_FRAMES);
        for (var i = 0; i < RUN_FRAMES && game.Status.status == GameStatusEnum.RUNNING; i++)
            figures.Measure(driver);
        picture?.Invoke();
        return figures;
    }

    // Out to the far end and back to a third of the way every two seconds.
    private static Vector2 DragPosition(Vector2 from, Vector2 away, int frame)
    {
        var t = 0.65f + 0.35f * MathF.Sin(frame * MathF.Tau / 120f);
        return from + away * t;
    }

    /// <summary>The first solution point, and the way out from it (pixels) that passes farthest from every other point.</summary>
    private static (Vector2 From, Vector2 Away) OpenDrag(EngineRuntime runtime)
    {
        var level = TrussworkGame.Of(runtime).LevelControl.currentLevel!.definition!;
        var camera = runtime.Scenes.ActiveScene.MainCamera!;
        Vector2 Px(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        var start = level.HintBeams.First().From;
        var from = Px(start.Position);
        var others = level.Points.Where(p => p != start).Select(p => Px(p.Position)).ToList();
        var best = Vector2.Zero;
        var bestClearance = float.MinValue;
        for (var k = 0; k < 16; k++)
        {
            var (sin, cos) = MathF.SinCos(k * MathF.Tau / 16);
            var away = new Vector2(cos, sin) * DragReach;
            var clearance = float.MaxValue;
            for (var step = 1; step <= 10; step++)
            {
                var at = from + away * (step / 10f);
                var onScreen = at.X >= 0 && at.Y >= 0 && at.X < runtime.Platform.Screen.Width && at.Y < runtime.Platform.Screen.Height;
                foreach (var o in others)
                    clearance = MathF.Min(clearance, onScreen ? Vector2.Distance(at, o) : 0f);
            }
            if (clearance > bestClearance)
                (best, bestClearance) = (away, clearance);
        }
        return (from, best);
    }

    private const float DragReach = 150f;

    private static void Tap(IFrameDriver driver, BenchFinger finger, Vector2 at)
    {
        finger.Down(at);
        Frames(driver, 6);
        finger.Up();
        Frames(driver, 2);
    }

    private static Vector2 Center(EngineRuntime runtime, string name)
    {
        var obj = runtime.Scenes.ActiveScene.Find(name) ?? throw new InvalidOperationException($"'{name}' is not in the scene.");
        RectangleF r = obj.GetComponent<Trusswork.Engine.UI.RectTransform>()!.GetPixelRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private static void Frames(IFrameDriver driver, int n)
    {
        for (var i = 0; i < n; i++)
            driver.Frame();
    }

    private static void Until(IFrameDriver driver, Func<bool> condition, string what)
    {
        for (var i = 0; i < PatienceFrames && !condition(); i++)
            driver.Frame();
        if (!condition())
            throw new InvalidOperationException($"The game did not reach {what} within {PatienceFrames} frames.");
    }
}
