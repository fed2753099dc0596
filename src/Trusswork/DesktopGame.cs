using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trusswork.Desktop.Ui;
using Trusswork.Engine;
using Trusswork.Engine.Audio;
using Trusswork.Engine.Platform;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.Storage;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Tools;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop;

/// <summary>The game in a window: builds the runtime, runs the frame loop, draws, and shuts down so savers write.</summary>
internal static partial class DesktopGame
{
    public const string STORE_FILE = "trusswork.db";
    public const string LOG_FILE = "trusswork.log";
    public const string TITLE = "Trusswork";
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    // Real frames longer than this are cut, so a stalled window does not owe the physics seconds of catch-up.
    private const float MaxFrameSeconds = 0.25f;

    private static volatile bool quitRequested;

    /// <summary>Runs the game in its window until it closes; returns the exit status.</summary>
    /// <param name="levels">The levels, read and checked before the window opens; the main scene is built from them.</param>
    public static int Run(CommandLineOptions options, LevelSet levels)
    {
        var screenshot = options.ScreenshotPath != null ? Path.GetFullPath(options.ScreenshotPath) : null;
        var framesToRun = options.FramesToRun;

        TouchScript? script = null;
        if (options.ScriptPath != null)
        {
            // A bad script is refused before a window opens, with the line that is wrong.
            var (loaded, error) = TouchScript.Load(Path.GetFullPath(options.ScriptPath));
            if (loaded == null)
            {
                Console.Error.WriteLine($"trusswork: {error}");
                return Program.EXIT_USAGE;
            }
            script = loaded;
        }

        if (!HasDisplay(out var displayProblem))
        {
            Console.Error.WriteLine($"trusswork: {displayProblem}. Run it in a desktop session, or under xvfb-run for a screenshot.");
            return Program.EXIT_FAILED;
        }

        var dataDirectory = options.ResolvedDataDirectory;
        // Held until the process ends: a second game on this folder would mix its saves and its log with this one's.
        DataFolderLock? folderLock;
        try
        {
            folderLock = DataFolderLock.TryTake(dataDirectory);
            if (folderLock == null)
            {
                Console.Error.WriteLine($"trusswork: {TextEscape.Controls(DataFolderLock.HeldMessage(dataDirectory))}.");
                return Program.EXIT_FAILED;
            }
            DesktopLog.Instance.OpenFile(Path.Combine(dataDirectory, LOG_FILE));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"trusswork: cannot use the data folder {dataDirectory}: {e.Message}");
            return Program.EXIT_FAILED;
        }
        using var holdsFolder = folderLock;
        var version = AppVersion();
        DesktopLog.Info($"Trusswork {version}; data in {dataDirectory}.");

        // Before the window: a place that cannot hold the saved game is said in words, not in a window that closes.
        KeyValueStore store;
        try
        {
            store = KeyValueStore.Open(Path.Combine(dataDirectory, STORE_FILE), DesktopLog.Instance);
        }
        catch (StoreUnavailableException e)
        {
            Console.Error.WriteLine($"trusswork: cannot open the saved game: {TextEscape.Controls(e.Message)}.");
            DesktopLog.Error($"The saved game cannot be opened: {e.Message}.");
            DesktopLog.Instance.CloseFile();
            return Program.EXIT_FAILED;
        }

        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);

        // The level pictures are taken by a headless game of their own, on another thread, while the window opens; it
        // shares nothing with the player's game, and writes nothing to the player's log but a picture it could not make.
        var taking = System.Diagnostics.Stopwatch.StartNew();
        var pictures = Task.Run(() => LevelThumbnails.Capture(levels, options.Cohort, log: DesktopLog.Instance));

        // raylib's built-in F12 screenshot cannot be turned off and writes into the working folder;
        // working in the data folder keeps those pictures with the player's other files.
        Directory.SetCurrentDirectory(dataDirectory);
        if (!OpenWindow(vsync: framesToRun == null, hidden: true))
        {
            Console.Error.WriteLine("trusswork: the window could not be opened (no usable display or OpenGL 3.3).");
            DesktopLog.Error("The window could not be opened.");
            // Its game clears its own temporary folder when done.
            pictures.Wait();
            store.Dispose();
            DesktopLog.Instance.CloseFile();
            return Program.EXIT_FAILED;
        }

        // A touch script's positions are the default window's; a counted run is no player's session to remember.
        var habits = new WindowHabits(store, keep: script == null && framesToRun == null);
        habits.Open(restore: script == null);
        // The window system keeps its own copy of the pixels.
        var icon = GameIcon.Make(GameIcon.WINDOW_SIZE);
        SetWindowIcon(icon);
        UnloadImage(icon);

        var audio = RaylibAudioOutput.Open();
        var screen = new FixedScreen(GetScreenWidth(), GetScreenHeight());
        var platform = CreatePlatform(screen, dataDirectory, version, options.ClockStart);

        var exitCode = Program.EXIT_OK;
        EngineRuntime? runtime = null;
        WindowFrame? window = null;
        try
        {
            var waited = taking.Elapsed;
            var thumbnails = AwaitPictures(pictures);
            DesktopLog.Info($"{thumbnails.Count} level pictures taken in {taking.Elapsed.TotalMilliseconds:F0} ms, " +
                $"{(taking.Elapsed - waited).TotalMilliseconds:F0} ms of it after the window opened.");
            runtime = new EngineRuntime(platform, store, audio, DesktopLog.Instance);
            var desktopInput = new DesktopInput();
            runtime.Input.Source = script != null ? new ScriptedTouchSource(script, runtime.Clock, desktopInput) : desktopInput;
            window = new WindowFrame(platform.ContentDirectory, thumbnails);
            // Layout measures text with the fonts the window loaded.
            platform.TextMeasure = UiText.Width;
            GameScenes.Register(new TrussworkGame(runtime, options.Cohort), levels);
            runtime.Scenes.LoadScene(GameScenes.BOOT);
            exitCode = Loop(runtime, window, habits, screen, framesToRun, screenshot);
        }
        catch (Exception e)
        {
            DesktopLog.Error($"The game stopped on an error: {e}");
            Console.Error.WriteLine($"trusswork: stopped on an error: {e.Message} (details in {DesktopLog.Instance.FilePath})");
            exitCode = Program.EXIT_FAILED;
        }
        finally
        {
            habits.Write();
            Shutdown(runtime, window, audio);
        }
        return exitCode;
    }

    private static int Loop(EngineRuntime runtime, WindowFrame window, WindowHabits habits, FixedScreen screen, int? framesToRun, string? screenshot)
    {
        var targetFps = -1;
        // Only changes are reported: a window that opens unfocused has nothing to save yet.
        bool focused = IsWindowFocused();
        var frames = 0;
        while (!quitRequested)
        {
            if (WindowShouldClose())
                break;
            habits.Update(GetFrameTime());

            screen.Width = GetScreenWidth();
            screen.Height = GetScreenHeight();
            bool nowFocused = IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                runtime.NotifyFocus(focused);
            }

            var wanted = runtime.Clock.TargetFrameRate;
            // A run of counted frames goes as fast as it can; its frames are still one target frame long.
            var fps = framesToRun != null ? 0 : Math.Max(0, wanted);
            if (fps != targetFps)
            {
                targetFps = fps;
                SetTargetFPS(fps);
            }
            var delta = framesToRun != null
                ? 1f / Math.Max(1, wanted)
                : MathF.Min(GetFrameTime(), MaxFrameSeconds);

            runtime.Frame(delta);
            frames++;
            var last = framesToRun != null && frames >= framesToRun;
            var shot = last && screenshot != null ? screenshot : null;
            if (!window.Draw(runtime, screen, shot))
                return Program.EXIT_FAILED;
            if (last)
                break;
        }
        return Program.EXIT_OK;
    }

    // The window shows the loading screen's sky while the pictures are finished, rather than nothing.
    private static Dictionary<string, RenderSnapshot> AwaitPictures(Task<Dictionary<string, RenderSnapshot>> pictures)
    {
        var top = SceneRenderer.ToColor(GameScenes.SkyTop);
        var bottom = SceneRenderer.ToColor(GameScenes.SkyBottom);
        while (!pictures.Wait(TimeSpan.FromMilliseconds(15)))
        {
            BeginDrawing();
            DrawRectangleGradientV(0, 0, GetScreenWidth(), GetScreenHeight(), top, bottom);
            EndDrawing();
        }
        return pictures.Result;
    }

    /// <summary>Opens the portrait window; false when there is no usable display or OpenGL 3.3.</summary>
    /// <param name="hidden">Opened hidden, to be placed before it is shown.</param>
    internal static bool OpenWindow(bool vsync, bool hidden = false)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling on the window: edges are smoothed by a pass of the frame's own, which the quality
        // level can lower while playing.
        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
            flags |= ConfigFlags.VSyncHint;
        if (hidden)
            flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        InitWindow(DEFAULT_WIDTH, DEFAULT_HEIGHT, TITLE);
        if (!IsWindowReady())
            return false;
        // Escape belongs to the game (back), not to raylib's quit.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(WindowHabits.MIN_WIDTH, WindowHabits.MIN_HEIGHT);
        return true;
    }

    /// <param name="clockStart">Where the local clock starts (<c>--clock</c>); null for the machine's own.</param>
    internal static PlatformServices CreatePlatform(FixedScreen screen, string dataDirectory, string version, DateTime? clockStart = null) => new()
    {
        Screen = screen,
        LocalClock = clockStart is { } start ? new StartedLocalClock(start) : new SystemLocalClock(),
        // A recording vibrator would keep every call of the session in memory.
        Vibrator = new NoVibrator(),
        Notifications = new DesktopNotifications(),
        AppInfo = new StaticAppInfo(version),
        DataDirectory = dataDirectory,
        ContentDirectory = Path.Combine(AppContext.BaseDirectory, "content"),
    };

    private static void Shutdown(EngineRuntime? runtime, WindowFrame? window, IAudioOutput audio)
    {
        try
        {
            // Savers write what they hold before anything goes away.
            runtime?.Quit();
        }
        catch (Exception e)
        {
            DesktopLog.Error($"Saving on quit failed: {e}");
        }
        window?.Dispose();
        if (audio is RaylibAudioOutput device)
            device.Dispose();
        CloseWindow();
        runtime?.Dispose();
        DesktopLog.Info("Trusswork closed.");
        DesktopLog.Instance.CloseFile();
    }

    // Read back before the buffers swap: after EndDrawing the back buffer holds nothing defined.
    internal static bool WriteScreenshot(string path)
    {
        var image = LoadImageFromScreen();
        try
        {
            if (!WritePng(image, path, "screenshot"))
                return false;
            DesktopLog.Info($"Screenshot written to {path}.");
            return true;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>Writes <paramref name="image"/> to <paramref name="path"/> as a PNG, making its folder; says on the error stream why not.</summary>
    /// <param name="what">The picture, as the messages name it ("screenshot", "icon").</param>
    internal static unsafe bool WritePng(Image image, string path, string what)
    {
        try
        {
            var size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
                data = ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                Console.Error.WriteLine($"trusswork: the {what} could not be encoded.");
                return false;
            }
            try
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(data, size).ToArray());
            }
            finally
            {
                MemFree(data);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"trusswork: cannot write the {what} {path}: {e.Message}");
            return false;
        }
    }

    private static void RequestQuit(PosixSignalContext context)
    {
        // Leave through the loop so the store and savers close properly.
        context.Cancel = true;
        quitRequested = true;
    }

    // raylib crashes (instead of failing) when its window system cannot start, so on X11 systems the display
    // is opened once here first.
    internal static bool HasDisplay(out string problem)
    {
        problem = "";
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display to open a window on (DISPLAY is not set)";
            return false;
        }
        try
        {
            var handle = X11.XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                problem = $"cannot open the display {display}";
                return false;
            }
            _ = X11.XCloseDisplay(handle);
            return true;
        }
        catch (DllNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return false;
        }
    }

    private static partial class X11
    {
        [LibraryImport("libX11.so.6")]
        public static partial IntPtr XOpenDisplay(IntPtr name);

        [LibraryImport("libX11.so.6")]
        public static partial int XCloseDisplay(IntPtr display);
    }

    internal static string AppVersion()
    {
        var info = typeof(DesktopGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info))
            return typeof(DesktopGame).Assembly.GetName().Version?.ToString() ?? "0.0.0";
        var plus = info.IndexOf('+');
        return plus > 0 ? info[..plus] : info;
    }
}
