using System.Diagnostics;
using Trusswork.Desktop;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Content;
using Trusswork.Game.Scenes;
using static Raylib_cs.Raylib;

namespace Trusswork.Bench;

/// <summary>
/// What the level pictures cost: taking them headless (the game does it while its window opens), the memory the
/// pictures keep, and drawing them into textures in the window (the game does that a few a frame as buttons show).
/// Measured for the shipped levels and for sixty main levels, the shipped ones copied out.
/// </summary>
internal static class ThumbnailBench
{
    public const string MODE = "thumbnails";
    private const int SIXTY = 60;

    public static int Run()
    {
        var shipped = LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));
        var sixty = shipped with
        {
            Main = [.. Enumerable.Range(1, SIXTY).Select(n => shipped.Main[(n - 1) % shipped.Main.Count] with { Number = n })],
        };

        Console.WriteLine("Level pictures:");
        // The first game in a process pays for compiling the game's code, which the player's own game then has ready.
        var cold = Capture(shipped);
        Console.WriteLine($"  taking them, first game of the process: {Describe(shipped, cold)}");
        Console.WriteLine($"  taking them again:                      {Describe(shipped, Capture(shipped))}");
        var large = Capture(sixty);
        Console.WriteLine($"  taking them, {SIXTY} main levels:             {Describe(sixty, large)}");
        var (meshes, vertices) = Kept(large.Pictures);
        Console.WriteLine($"  kept for {large.Pictures.Count} pictures: {meshes} meshes with {vertices:N0} vertices (about {vertices * 48 / 1e6:F1} MB)");

        if (!DesktopGame.HasDisplay(out var problem) || !DesktopGame.OpenWindow(vsync: false))
        {
            Console.WriteLine($"  drawing them: skipped, {(problem.Length > 0 ? problem : "no window")}; run under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return 0;
        }
        try
        {
            using var renderer = new SceneRenderer(Path.Combine(AppContext.BaseDirectory, "content"));
            using var textures = new ThumbnailTextures(large.Pictures);
            var clock = Stopwatch.StartNew();
            textures.MakeAll(renderer);
            var ms = clock.Elapsed.TotalMilliseconds;
            var bytes = textures.Count * ThumbnailTextures.SIZE * ThumbnailTextures.SIZE * 4 * 4 / 3;
            Console.WriteLine($"  drawing them ({ThumbnailTextures.SIZE} px, mip-mapped): {textures.Count} in {ms:F0} ms, " +
                $"{ms / Math.Max(1, textures.Count):F1} ms each (a frame draws one, and more within {ThumbnailTextures.FrameBudget.TotalMilliseconds:F0} ms); " +
                $"about {bytes / 1e6:F1} MB of textures");
        }
        finally
        {
            CloseWindow();
        }
        return 0;
    }

    private sealed record Taken(Dictionary<string, RenderSnapshot> Pictures, double Ms);

    private static Taken Capture(LevelSet levels)
    {
        var clock = Stopwatch.StartNew();
        var pictures = LevelThumbnails.Capture(levels, cohort: null);
        return new Taken(pictures, clock.Elapsed.TotalMilliseconds);
    }

    private static string Describe(LevelSet levels, Taken taken) =>
        $"{taken.Pictures.Count} pictures of {levels.Main.Count + levels.Famous.Count} levels in {taken.Ms:F0} ms " +
        $"({taken.Ms / Math.Max(1, taken.Pictures.Count):F1} ms each, the game's scene build included)";

    private static (int Meshes, long Vertices) Kept(Dictionary<string, RenderSnapshot> pictures)
    {
        var meshes = pictures.Values.SelectMany(p => p.Items).Select(i => i.Mesh).Distinct(ReferenceEqualityComparer.Instance).Cast<Mesh>().ToList();
        return (meshes.Count, meshes.Sum(m => (long)m.VertexCount));
    }
}
