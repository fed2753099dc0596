using System.Numerics;
using Trusswork.Game.Content;
using Trusswork.Game.Structure;

namespace Trusswork.Desktop;

/// <summary>
/// Draws a skin's texture from its look: the generated wood or iron texture tinted, then the look's layers over it.
/// U runs across a face of the beam and V along it, so stripes wind round the beam and rivets and glow run along it.
/// A beam wears one tile over about two metres of its length and across its 0.15 m width: a tile is
/// <see cref="Width"/> by <see cref="Height"/> pixels, about as many to the metre either way, and its layers are laid
/// out in that shape (<see cref="Stretch"/>), so they look true on the beam.
/// </summary>
internal static class SkinTextures
{
    /// <summary>Pixels across the beam.</summary>
    public const int Width = 64;

    /// <summary>Pixels along the beam.</summary>
    public const int Height = 640;

    /// <summary>How much longer a tile is on a beam than it is wide.</summary>
    public const float Stretch = 13.3f;

    public static byte[] Make(SkinLook look, int width, int height)
    {
        var pixels = look.Base == SkinBase.Grain ? ProceduralTextures.Wood(width, height) : ProceduralTextures.Iron(width, height);
        var tint = Rgb(look.Tint);
        var paint = look.Paint != null ? Rgb(look.Paint) : (Vector3?)null;
        var stripes = look.Stripes != null ? Rgb(look.Stripes) : (Vector3?)null;
        var rivets = look.Rivets != null ? Rgb(look.Rivets) : (Vector3?)null;
        var glow = look.Glow != null ? Rgb(look.Glow) : (Vector3?)null;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width, v = (y + 0.5f) / height;
                var at = (y * width + x) * 4;
                var source = new Vector3(pixels[at], pixels[at + 1], pixels[at + 2]) / 255f;
                // How light the base is here: the grain or brushing that shows through the layers.
                var grain = Math.Clamp((source.X + source.Y + source.Z) / 1.6f, 0f, 1.2f);
                var c = source * tint;
                if (paint is { } p)
                {
                    // Paint worn through along the edges of each face and in a few scuffs.
                    var edge = MathF.Min(u, 1f - u);
                    var scuff = Hash(x / 6, y / 6) > 0.93f ? 0.6f : 0f;
                    var cover = Smooth(0.03f, 0.09f, edge) * (1f - scuff);
                    c = Vector3.Lerp(c, p * (0.8f + 0.25f * grain), cover);
                }
                if (stripes is { } s)
                {
                    var band = Frac(v * 10f + u * 0.8f);
                    var on = Smooth(0.0f, 0.03f, band) * (1f - Smooth(0.30f, 0.33f, band));
                    c = Vector3.Lerp(c, s * (0.85f + 0.2f * grain), on);
                }
                if (rivets is { } r)
                    c = Rivet(c, r, u, v);
                if (glow is { } g)
                {
                    var d = (u - 0.5f) / 0.16f;
                    var core = MathF.Exp(-d * d) * (0.85f + 0.15f * MathF.Sin(v * MathF.PI * 10f));
                    c = c * (1f - 0.5f * core) + g * (1.4f * core);
                    var rim = MathF.Exp(-MathF.Pow(MathF.Min(u, 1f - u) / 0.03f, 2f));
                    c += g * (0.5f * rim);
                }
                pixels[at] = Byte(c.X);
                pixels[at + 1] = Byte(c.Y);
                pixels[at + 2] = Byte(c.Z);
            }
        }
        return pixels;
    }

    // Domed heads down the middle of the face, round on the beam, lit from the top left like the scene's sun.
    private static Vector3 Rivet(Vector3 c, Vector3 colour, float u, float v)
    {
        const int perTile = 10;
        const float radius = 0.27f;
        var du = (u - 0.5f) / radius;
        var dv = (Frac(v * perTile) - 0.5f) / perTile * Stretch / radius;
        var d2 = du * du + dv * dv;
        if (d2 < 1f)
            return colour * (1.15f - 0.35f * (du + dv));
        return d2 < 1.45f ? c * 0.6f : c;
    }

    private static Vector3 Rgb(string hex)
    {
        var c = StructureFactory.ParseColor(hex);
        return new Vector3(c.X, c.Y, c.Z);
    }

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float Hash(int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private static byte Byte(float v) => (byte)Math.Clamp(v * 255f, 0f, 255f);
}
