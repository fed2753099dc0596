using System.Numerics;
using Raylib_cs;
using Trusswork.Engine.UI;
using Trusswork.Game.Scenes;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Trusswork.Desktop;

/// <summary>
/// The game's icon, drawn in memory from its own look: a rounded square of the main view's sky over a green bank,
/// and on it a truss of orange beams on white joints, as the level indicator draws a beam. It needs no window, so a
/// build can make its icon file anywhere.
/// </summary>
internal static unsafe class GameIcon
{
    // Drawn this many times larger and scaled down, for smooth edges.
    private const int Supersample = 4;

    /// <summary>The size of the window's own icon (its title and task bar).</summary>
    public const int WINDOW_SIZE = 64;

    /// <summary>The icon, <paramref name="size"/> pixels square, as 8-bit RGBA; the caller unloads it.</summary>
    public static Image Make(int size)
    {
        var n = size * Supersample;
        var img = GenImageColor(n, n, new Color(0, 0, 0, 0));
        var sky = Lerp(GameScenes.SkyTop, GameScenes.SkyBottom);
        var ground = UiTheme.Green;
        var pixels = (Color*)img.Data;
        var radius = n * 0.22f;
        var horizon = n * 0.70f;
        for (var y = 0; y < n; y++)
        {
            var row = y < horizon ? sky(y / horizon) : Shade(ground, y < horizon + n * 0.04f ? 1f : 0.82f);
            for (var x = 0; x < n; x++)
            {
                if (InsideRounded(x + 0.5f, y + 0.5f, n, radius))
                    pixels[y * n + x] = row;
            }
        }

        // A Warren truss of three bays between two banks.
        var u = n / 16f;
        var beam = Math.Max(2, (int)(u * 0.95f));
        var orange = ToColor(UiTheme.Orange);
        var edge = ToColor(UiTheme.Orange.Shade(0.62f));
        float left = 2.6f * u, right = 13.4f * u, deck = 10.2f * u, top = 5.4f * u;
        var bay = (right - left) / 3f;
        var bottom = new[] { new Vector2(left, deck), new Vector2(left + bay, deck), new Vector2(left + 2 * bay, deck), new Vector2(right, deck) };
        var upper = new[] { new Vector2(left + bay / 2, top), new Vector2(left + 1.5f * bay, top), new Vector2(left + 2.5f * bay, top) };
        var beams = new List<(Vector2, Vector2)>();
        for (var i = 0; i < 3; i++)
        {
            beams.Add((bottom[i], bottom[i + 1]));
            beams.Add((bottom[i], upper[i]));
            beams.Add((upper[i], bottom[i + 1]));
            if (i < 2)
                beams.Add((upper[i], upper[i + 1]));
        }
        foreach (var (a, b) in beams)
            ImageDrawLineEx(&img, a, b, beam + (int)(u * 0.5f), edge);
        foreach (var (a, b) in beams)
            ImageDrawLineEx(&img, a, b, beam, orange);
        var joint = (int)(u * 0.85f);
        foreach (var p in bottom.Concat(upper))
        {
            ImageDrawCircleV(&img, p, joint + (int)(u * 0.25f), ToColor(UiTheme.Ink.WithAlpha(0.55f)));
            ImageDrawCircleV(&img, p, joint, new Color(255, 255, 255, 255));
        }
        // The two banks the truss stands on.
        ImageDrawCircleV(&img, bottom[0], (int)(u * 1.2f), ToColor(UiTheme.Red));
        ImageDrawCircleV(&img, bottom[3], (int)(u * 1.2f), ToColor(UiTheme.Red));
        ImageDrawCircleV(&img, bottom[0], (int)(u * 0.55f), new Color(255, 255, 255, 255));
        ImageDrawCircleV(&img, bottom[3], (int)(u * 0.55f), new Color(255, 255, 255, 255));

        // Nothing may stick out of the rounded square.
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                if (!InsideRounded(x + 0.5f, y + 0.5f, n, radius))
                    pixels[y * n + x] = new Color(0, 0, 0, 0);
            }
        }
        ImageResize(&img, size, size);
        return img;
    }

    /// <summary>Writes the icon as a PNG; false (said on the error stream) when it cannot be written.</summary>
    public static bool Write(string path, int size)
    {
        var img = Make(size);
        try
        {
            return DesktopGame.WritePng(img, path, "icon");
        }
        finally
        {
            UnloadImage(img);
        }
    }

    private static bool InsideRounded(float x, float y, int n, float r)
    {
        var cx = Math.Clamp(x, r, n - r);
        var cy = Math.Clamp(y, r, n - r);
        var dx = x - cx;
        var dy = y - cy;
        return dx * dx + dy * dy <= r * r;
    }

    private static Func<float, Color> Lerp(Vector4 a, Vector4 b) => t => ToColor(Vector4.Lerp(a, b, t));

    private static Color Shade(Vector4 c, float k) => ToColor(new Vector4(c.X * k, c.Y * k, c.Z * k, c.W));

    private static Color ToColor(Vector4 c) =>
        new((int)(Math.Clamp(c.X, 0, 1) * 255), (int)(Math.Clamp(c.Y, 0, 1) * 255), (int)(Math.Clamp(c.Z, 0, 1) * 255), (int)(Math.Clamp(c.W, 0, 1) * 255));
}
