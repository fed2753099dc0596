using Trusswork.Desktop.Ui;
using Trusswork.Engine;
using Trusswork.Engine.Platform;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop;

/// <summary>The picture of one frame in the window: the 3D scene, the interface over it, then the swap.</summary>
internal sealed class WindowFrame : IDisposable
{
    private readonly SceneRenderer renderer;
    private bool uiLoaded;

    public WindowFrame(string contentDirectory)
    {
        renderer = new SceneRenderer(contentDirectory);
        try
        {
            UiRenderer.Load(contentDirectory);
        }
        catch
        {
            renderer.Dispose();
            throw;
        }
        uiLoaded = true;
    }

    /// <summary>Draws the active scene and shows it; with <paramref name="screenshot"/> the picture is also written there.</summary>
    public bool Draw(EngineRuntime runtime, FixedScreen screen, string? screenshot = null)
    {
        var scene = runtime.Scenes.ActiveScene;
        BeginDrawing();
        DrawScene(scene, screen);
        var written = screenshot == null || DesktopGame.WriteScreenshot(screenshot);
        EndDrawing();
        return written;
    }

    private void DrawScene(Scene scene, FixedScreen screen)
    {
        renderer.Draw(scene, screen.Width, screen.Height);
        UiRenderer.Draw(scene);
    }

    public void Dispose()
    {
        renderer.Dispose();
        if (uiLoaded)
            UiRenderer.Unload();
        uiLoaded = false;
    }
}
