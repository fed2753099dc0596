using Raylib_cs;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Structure;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop;

/// <summary>
/// The level pictures as textures, each drawn by the scene renderer once, when a button first shows it, and kept for
/// the rest of the run. A picture not made yet is not drawn; it is made between frames, a few milliseconds' worth at a
/// time, and shows from the next frame on.
/// </summary>
internal sealed class ThumbnailTextures : IDisposable
{
    /// <summary>Pixels on a side of a finished picture: a button at its largest on a tall window.</summary>
    public const int SIZE = 160;

    // Drawn at twice the size and scaled down, which smooths the edges the 3D drawing leaves sharp.
    private const int DRAWN = SIZE * 2;

    /// <summary>Time spent making pictures in one frame, after the first of them.</summary>
    public static readonly TimeSpan FrameBudget = TimeSpan.FromMilliseconds(4);

    private readonly IReadOnlyDictionary<string, RenderSnapshot> pictures;
    private readonly OnDemandCache<Texture2D> textures;
    private RenderTexture2D target;
    private bool hasTarget;

    public ThumbnailTextures(IReadOnlyDictionary<string, RenderSnapshot> pictures)
    {
        this.pictures = pictures;
        textures = new OnDemandCache<Texture2D>(pictures.ContainsKey);
    }

    /// <summary>Pictures made so far.</summary>
    public int Count => textures.Count;

    /// <summary>
    /// The picture of <paramref name="name"/> once made; null for a name that is no level picture, for a level with no
    /// picture (its button stays plain), and for one not made yet, which is then made soon.
    /// </summary>
    public Texture2D? Get(string name) => LevelThumbnail.IsKey(name) ? textures.Get(name) : null;

    /// <summary>Makes the pictures asked for within the frame's share of time; call outside the window's drawing.</summary>
    public void MakeAsked(SceneRenderer renderer)
    {
        if (textures.Waiting > 0)
            textures.MakeAsked(name => Make(name, renderer), FrameBudget);
    }

    /// <summary>Makes every picture there is now (the benchmark measures this).</summary>
    public void MakeAll(SceneRenderer renderer)
    {
        foreach (var name in pictures.Keys)
            textures.MakeNow(name, n => Make(n, renderer));
    }

    private Texture2D Make(string name, SceneRenderer renderer)
    {
        if (!hasTarget)
        {
            target = LoadRenderTexture(DRAWN, DRAWN);
            hasTarget = true;
        }
        BeginTextureMode(target);
        renderer.Draw(pictures[name], DRAWN, DRAWN);
        EndTextureMode();

        // Read back, turned the right way up (render targets are stored bottom row first), and scaled down.
        var image = LoadImageFromTexture(target.Texture);
        ImageFlipVertical(ref image);
        // See-through surfaces blend into the target's alpha too; the picture itself is opaque.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        ImageResize(ref image, SIZE, SIZE);
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            UnloadTexture(t);
        textures.Clear();
        if (hasTarget)
            UnloadRenderTexture(target);
        hasTarget = false;
    }
}
