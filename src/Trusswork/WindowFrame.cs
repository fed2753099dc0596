using Trusswork.Desktop.Ui;
using Trusswork.Engine;
using Trusswork.Engine.Platform;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Structure;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop;

/// <summary>
/// The picture of one frame in the window: the 3D scene, the interface over it, edges smoothed as the quality
/// level asks, then the swap.
/// </summary>
internal sealed class WindowFrame : IDisposable
{
    private readonly SceneRenderer renderer;
    private readonly FxaaPass fxaa;
    private readonly ThumbnailTextures thumbnails;
    private bool uiLoaded;

    /// <param name="pictures">The level pictures the buttons may ask for, by key; none when null.</param>
    public WindowFrame(string contentDirectory, IReadOnlyDictionary<string, RenderSnapshot>? pictures = null)
    {
        renderer = new SceneRenderer(contentDirectory);
        thumbnails = new ThumbnailTextures(pictures ?? new Dictionary<string, RenderSnapshot>());
        try
        {
            fxaa = new FxaaPass();
            UiRenderer.Load(contentDirectory);
            // Pictures of the interface are level pictures, or else the scene's own textures (skin swatches).
            UiRenderer.TextureSource = name => LevelThumbnail.IsKey(name) ? thumbnails.Get(name) : renderer.Texture(name);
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
        // Into their own target, before the window's frame begins.
        thumbnails.MakeAsked(renderer);
        var smoothing = RenderQuality.AntiAliasingFor(runtime.Clock.QualityLevel);
        BeginDrawing();
        // A minimised window has no pixels to make a texture of.
        if (smoothing == AntiAliasing.None || screen.Width <= 0 || screen.Height <= 0)
        {
            DrawScene(scene, screen);
        }
        else
        {
            fxaa.Begin(screen.Width, screen.Height);
            DrawScene(scene, screen);
            fxaa.End(smoothing);
        }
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
        UiRenderer.TextureSource = null;
        fxaa.Dispose();
        thumbnails.Dispose();
        renderer.Dispose();
        if (uiLoaded)
            UiRenderer.Unload();
        uiLoaded = false;
    }
}
