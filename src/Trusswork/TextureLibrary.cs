using System.Numerics;
using Raylib_cs;
using Trusswork.Engine;
using Trusswork.Game.Content;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop;

/// <summary>
/// Textures by name: generated in code for the keys in <see cref="Generators"/> and for skin looks
/// (<see cref="SkinLook.TextureKey"/>), otherwise read from
/// <c>content/textures/NAME</c> (".png" added when the name has no extension). Each is made once, tiling and mip-mapped.
/// A name that resolves to nothing is logged once and drawn untextured.
/// </summary>
internal sealed class TextureLibrary(string contentDirectory) : IDisposable
{
    private const int Size = 256;

    /// <summary>Generated textures: RGBA pixels, row by row, for a square of the given size.</summary>
    public static readonly IReadOnlyDictionary<string, Func<int, byte[]>> Generators = new Dictionary<string, Func<int, byte[]>>
    {
        ["wood"] = size => ProceduralTextures.Wood(size, size),
        ["iron"] = size => ProceduralTextures.Iron(size, size),
    };

    private readonly Dictionary<string, Texture2D?> cache = [];

    /// <summary>The texture for <paramref name="name"/>, or null when there is none.</summary>
    public Texture2D? Get(string name)
    {
        if (cache.TryGetValue(name, out var t))
            return t;
        t = Make(name);
        cache[name] = t;
        return t;
    }

    private Texture2D? Make(string name)
    {
        if (Generators.TryGetValue(name, out var generate))
            return Upload(generate(Size), Size, Size);
        if (SkinLook.TryParseKey(name, out var look))
            return Upload(SkinTextures.Make(look, SkinTextures.Width, SkinTextures.Height), SkinTextures.Width, SkinTextures.Height);

        var file = Path.Combine(contentDirectory, "textures", Path.HasExtension(name) ? name : name + ".png");
        if (!File.Exists(file))
        {
            DesktopLog.Warn($"No texture '{name}' (looked for a generator and {file}); drawing without it.");
            return null;
        }
        // From memory: the path overloads pass file names as ANSI.
        var image = LoadImageFromMemory(Path.GetExtension(file), File.ReadAllBytes(file));
        if (image.Width == 0 || image.Height == 0)
        {
            DesktopLog.Warn($"Texture file {file} could not be read; drawing without it.");
            return null;
        }
        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        return Finish(texture);
    }

    private static unsafe Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Finish(LoadTextureFromImage(image));
        }
    }

    private static Texture2D Finish(Texture2D texture)
    {
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in cache.Values)
        {
            if (t is { } texture)
                UnloadTexture(texture);
        }
        cache.Clear();
    }
}

/// <summary>Tileable textures made from noise; the same every run.</summary>
internal static class ProceduralTextures
{
    /// <summary>Wood planks: grain running along U, growth rings bent by noise; <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static byte[] Wood(int width, int height)
    {
        var light = new Vector3(0.86f, 0.66f, 0.42f);
        var dark = new Vector3(0.56f, 0.36f, 0.19f);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float u = (float)x / width, v = (float)y / height;
                var warp = Fbm(u * 3f, v * 6f, 3, 6, 3);
                // An even number of stripes across V keeps the pattern tileable.
                var rings = 0.5f + 0.5f * MathF.Sin((v * 16f + warp * 2.2f) * MathF.PI);
                rings = MathF.Pow(rings, 0.7f);
                var fibre = Fbm(u * 32f, v * 128f, 32, 128, 2);
                var c = Vector3.Lerp(dark, light, rings) * (0.88f + 0.2f * fibre);
                Put(pixels, (y * width + x) * 4, c);
            }
        }
        return pixels;
    }

    /// <summary>An iron plate: brushed grey-blue, a dark seam at the edges and a rivet in each corner.</summary>
    public static byte[] Iron(int width, int height)
    {
        var baseColor = new Vector3(0.55f, 0.58f, 0.63f);
        var pixels = new byte[width * height * 4];
        var size = Math.Min(width, height);
        var rivet = size * 0.045f;
        var inset = size * 0.1f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float u = (float)x / width, v = (float)y / height;
                var brushed = Fbm(u * 4f, v * 64f, 4, 64, 2);
                var c = baseColor * (0.85f + 0.25f * brushed);
                var edge = Math.Min(Math.Min(x, width - 1 - x), Math.Min(y, height - 1 - y));
                if (edge < 3)
                    c *= 0.55f + 0.1f * edge;
                var cx = x < width / 2 ? inset : width - inset;
                var cy = y < height / 2 ? inset : height - inset;
                float dx = x - cx, dy = y - cy;
                if (dx * dx + dy * dy < rivet * rivet)
                {
                    // A dome lit from the top left, like the scene's sun.
                    var shade = 1.1f - 0.45f * (dx + dy) / (2f * rivet);
                    c = baseColor * shade;
                }
                Put(pixels, (y * width + x) * 4, c);
            }
        }
        return pixels;
    }

    private static void Put(byte[] pixels, int at, Vector3 c)
    {
        pixels[at] = (byte)Math.Clamp(c.X * 255f, 0f, 255f);
        pixels[at + 1] = (byte)Math.Clamp(c.Y * 255f, 0f, 255f);
        pixels[at + 2] = (byte)Math.Clamp(c.Z * 255f, 0f, 255f);
        pixels[at + 3] = 255;
    }

    // Fractal value noise in 0..1 that repeats every periodX by periodY lattice cells at the first octave.
    private static float Fbm(float x, float y, int periodX, int periodY, int octaves)
    {
        float sum = 0, amplitude = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            sum += amplitude * ValueNoise(x, y, periodX, periodY);
            norm += amplitude;
            x *= 2;
            y *= 2;
            periodX *= 2;
            periodY *= 2;
            amplitude *= 0.5f;
        }
        return sum / norm;
    }

    private static float ValueNoise(float x, float y, int periodX, int periodY)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(x0, y0, periodX, periodY);
        var b = Hash(x0 + 1, y0, periodX, periodY);
        var c = Hash(x0, y0 + 1, periodX, periodY);
        var d = Hash(x0 + 1, y0 + 1, periodX, periodY);
        return float.Lerp(float.Lerp(a, b, fx), float.Lerp(c, d, fx), fy);
    }

    private static float Hash(int x, int y, int periodX, int periodY)
    {
        x = ((x % periodX) + periodX) % periodX;
        y = ((y % periodY) + periodY) % periodY;
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
