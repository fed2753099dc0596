using System.Numerics;
using Trusswork.Engine.Audio;
using Trusswork.Engine.Input;
using Trusswork.Engine.Platform;
using Trusswork.Engine.Storage;

namespace Trusswork.Engine;

/// <summary>
/// Drives a runtime without a window: a fixed frame step, a manual local clock and scripted touches.
/// Tests build scenes on it and move time with <see cref="Frames"/> and <see cref="Seconds"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ScriptedTouchSource touches = new();
    private readonly bool ownsDataDirectory;

    /// <param name="log">The runtime's log; null for a silent one, which only its listeners hear.</param>
    public HeadlessHost(string? dataDirectory = null, string? contentDirectory = null, int width = 1080, int height = 1920, Log? log = null)
    {
        ownsDataDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("trusswork-test-").FullName;
        Screen = new FixedScreen(width, height);
        LocalClock = new ManualLocalClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Local));
        Vibrator = new RecordingVibrator();
        Notifications = new RecordingNotificationService();
        Audio = new RecordingAudioOutput(() => Runtime?.Clock.UnscaledTime ?? 0f);
        var platform = new PlatformServices
        {
            Screen = Screen,
            LocalClock = LocalClock,
            Vibrator = Vibrator,
            Notifications = Notifications,
            AppInfo = new StaticAppInfo("test"),
            DataDirectory = DataDirectory,
            ContentDirectory = contentDirectory ?? Path.Combine(AppContext.BaseDirectory, "content"),
        };
        log ??= Log.Silent();
        Runtime = new EngineRuntime(platform, KeyValueStore.Open(Path.Combine(DataDirectory, "trusswork.db"), log), Audio, log);
        Runtime.Input.Source = touches;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The scene showing now, where a test's objects go.</summary>
    public Scene Scene => Runtime.Scenes.ActiveScene;
    public string DataDirectory { get; }
    public FixedScreen Screen { get; }
    public ManualLocalClock LocalClock { get; }
    public RecordingVibrator Vibrator { get; }
    public RecordingNotificationService Notifications { get; }
    public RecordingAudioOutput Audio { get; }
    public float Step { get; set; } = GameClock.FixedDeltaTime;

    public void Frame() => Runtime.Frame(Step);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            Frame();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(double seconds)
    {
        var n = (int)Math.Round(seconds / Step);
        Frames(n);
    }

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var n = (int)Math.Round(maxSeconds / Step);
        for (var i = 0; i < n; i++)
        {
            if (condition())
                return true;
            Frame();
        }
        return condition();
    }

    // ---- scripted touches: each helper spends frames as a finger would ----

    public void TouchDown(Vector2 at, int finger = 0) => touches.Set(finger, at, TouchPhase.Began);
    public void TouchMove(Vector2 to, int finger = 0) => touches.Set(finger, to, TouchPhase.Moved);
    public void TouchUp(int finger = 0) => touches.Release(finger);

    public void Tap(Vector2 at)
    {
        TouchDown(at);
        Frame();
        TouchUp();
        Frame();
    }

    public void DoubleTap(Vector2 at, float gapSeconds = 0.15f)
    {
        Tap(at);
        Seconds(gapSeconds);
        Tap(at);
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        TouchDown(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            TouchMove(Vector2.Lerp(from, to, (float)i / steps));
            Frame();
        }
        TouchUp();
        Frame();
    }

    /// <summary>Two fingers moving apart (positive) or together (negative) by <paramref name="spread"/> pixels.</summary>
    public void Pinch(Vector2 center, float startGap, float spread, int steps = 10)
    {
        var half = new Vector2(startGap / 2, 0);
        TouchDown(center - half, 0);
        TouchDown(center + half, 1);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            var h = new Vector2((startGap + spread * i / steps) / 2, 0);
            TouchMove(center - h, 0);
            TouchMove(center + h, 1);
            Frame();
        }
        TouchUp(0);
        TouchUp(1);
        Frame();
    }

    /// <summary>The key goes down in the next frame and up in the one after.</summary>
    public void PressKey(Key key) => touches.KeysToPress.Add(key);

    /// <summary>The characters arrive as typed on a keyboard in the next frame.</summary>
    public void Type(string text) => touches.Typed.AddRange(text);

    /// <summary>A mouse resting over <paramref name="at"/> without a button held (null: the pointer leaves the window).</summary>
    public void Hover(Vector2? at)
    {
        Runtime.Input.PointerHovers = at != null;
        if (at is { } p)
            Runtime.Input.PointerPosition = p;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private sealed class ScriptedTouchSource : ITouchSource
    {
        private readonly FingerTracker fingers = new();
        public readonly List<Key> KeysToPress = [];
        public readonly List<char> Typed = [];
        private readonly List<Key> keysDown = [];

        public void Set(int finger, Vector2 pos, TouchPhase phase)
        {
            if (phase == TouchPhase.Began)
                fingers.Begin(finger, pos);
            else
                fingers.Move(finger, pos);
        }

        public void Release(int finger) => fingers.End(finger);

        public void Poll(List<Touch> touches, InputState state)
        {
            fingers.Poll(touches);
            // A key pressed by a test is down for exactly one frame.
            foreach (var k in keysDown)
                state.SetKeyHeld(k, false);
            keysDown.Clear();
            foreach (var k in KeysToPress)
            {
                state.SetKeyHeld(k, true);
                keysDown.Add(k);
            }
            KeysToPress.Clear();
            foreach (var c in Typed)
                state.AddTyped(c);
            Typed.Clear();
        }
    }
}
