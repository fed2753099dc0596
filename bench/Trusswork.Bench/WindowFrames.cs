using Trusswork.Desktop;
using Trusswork.Desktop.Ui;
using Trusswork.Engine;
using Trusswork.Engine.Platform;
using Trusswork.Engine.Storage;
using static Raylib_cs.Raylib;

namespace Trusswork.Bench;

/// <summary>The game's frames headless: game logic and physics, no drawing.</summary>
internal sealed class HeadlessFrames : IFrameDriver, IDisposable
{
    private readonly HeadlessHost host;

    public HeadlessFrames(string dataDirectory)
    {
        host = new HeadlessHost(dataDirectory, width: LevelFrames.WIDTH, height: LevelFrames.HEIGHT);
    }

    public EngineRuntime Runtime => host.Runtime;

    public void Frame() => host.Frame();

    public void Dispose() => host.Dispose();
}

/// <summary>The game's frames in the real window, drawn and swapped by the desktop program's own frame code.</summary>
internal sealed class WindowFrames : IFrameDriver, IDisposable
{
    private readonly FixedScreen screen;
    private readonly WindowFrame window;

    private WindowFrames(string dataDirectory)
    {
        screen = new FixedScreen(GetScreenWidth(), GetScreenHeight());
        var platform = DesktopGame.CreatePlatform(screen, dataDirectory, DesktopGame.AppVersion());
        Runtime = new EngineRuntime(platform, KeyValueStore.Open(Path.Combine(dataDirectory, DesktopGame.STORE_FILE)), log: Log.Silent());
        window = new WindowFrame(platform.ContentDirectory);
        platform.TextMeasure = UiText.Width;
    }

    public EngineRuntime Runtime { get; }

    public int Width => screen.Width;
    public int Height => screen.Height;

    /// <summary>Opens the window, or says why it cannot (no display, no OpenGL 3.3).</summary>
    public static WindowFrames? Open(string dataDirectory, out string problem)
    {
        if (!DesktopGame.HasDisplay(out problem))
            return null;
        // As fast as it goes: a frame's time is its own work, not a wait for the display.
        if (!DesktopGame.OpenWindow(vsync: false))
        {
            problem = "the window could not be opened (no usable display or OpenGL 3.3)";
            return null;
        }
        SetTargetFPS(0);
        return new WindowFrames(dataDirectory);
    }

    public void Frame()
    {
        Runtime.Frame(GameClock.FixedDeltaTime);
        window.Draw(Runtime, screen);
    }

    /// <summary>Draws the current frame again and writes it to <paramref name="path"/> as PNG.</summary>
    public void Picture(string path) => window.Draw(Runtime, screen, path);

    public void Dispose()
    {
        Runtime.Quit();
        window.Dispose();
        CloseWindow();
        Runtime.Dispose();
    }
}
