using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Content;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Scenes;

/// <summary>
/// Pictures of the levels for their buttons, each taken once from a headless game: every main level and landmark as
/// the player meets it to build (its points, loads and backdrop, not the answer its hints sell), and every fall version
/// with its authored structure standing, as fall mode shows it. Seen from the level's start camera, framed for
/// <see cref="ASPECT"/>.
/// </summary>
public static class LevelThumbnails
{
    /// <summary>Width over height of a picture: the buttons are square.</summary>
    public const float ASPECT = 1f;

    /// <summary>
    /// Takes every picture, keyed by <see cref="LevelThumbnail.Key"/>. It runs a game of its own, which shares nothing
    /// with the player's and may run beside it on another thread. A level that cannot be started or shown gets no picture
    /// (its buttons stay plain), and is named in <paramref name="log"/>.
    /// </summary>
    /// <param name="cohort">The player's experiment cohort: an experiment may change which levels have fall versions.</param>
    /// <param name="contentDirectory">The content folder; null for the one next to the program.</param>
    /// <param name="log">Where a picture that could not be made is named; the game taking them logs nowhere.</param>
    public static Dictionary<string, RenderSnapshot> Capture(LevelSet levels, string? cohort, string? contentDirectory = null, Log? log = null)
    {
        log ??= Log.Silent();
        var pictures = new Dictionary<string, RenderSnapshot>(StringComparer.Ordinal);
        HeadlessGame? game = null;
        try
        {
            // The same cohort as the player's: an experiment may change which levels have fall versions.
            game = new HeadlessGame(contentDirectory: contentDirectory, cohort: cohort, levels: levels);
            var screen = game.Host.Screen;
            var aspect = screen.Height == 0 ? ASPECT : (float)screen.Width / screen.Height;
            var copies = new MeshCopies();
            var control = game.Game.LevelControl;
            // In play order: a level without a backdrop of its own shows the one before it, as in play.
            for (var i = 0; i < levels.Main.Count; i++)
            {
                var n = i + 1;
                Take(pictures, levels.Main[i], false, () => game.StartLevel(n) != null, game, copies, aspect, log);
                Take(pictures, levels.Main[i], true, () => Standing(game, control._levels[n - 1], n, false), game, copies, aspect, log);
            }
            for (var i = 0; i < levels.Famous.Count; i++)
            {
                var n = i + 1;
                Take(pictures, levels.Famous[i], false, () => game.StartLevel(n, famous: true) != null, game, copies, aspect, log);
                Take(pictures, levels.Famous[i], true, () => Standing(game, control._famousLevels[n - 1], n, true), game, copies, aspect, log);
            }
        }
        catch (Exception e)
        {
            // Pictures are a nicety: the game plays on with plain buttons.
            log.Warn($"Level pictures could not be made: {e.Message}");
        }
        finally
        {
            game?.Dispose();
        }
        return pictures;
    }

    private static bool Standing(HeadlessGame game, Level level, int number, bool famous)
    {
        if (!game.StartFallLevel(level, number, famous, runs: false))
            return false;
        // Still before its Go, a tenth of a second away: the structure stands as built.
        game.Host.Frame();
        return true;
    }

    private static void Take(Dictionary<string, RenderSnapshot> pictures, LevelDefinition def, bool standing, Func<bool> start,
        HeadlessGame game, MeshCopies copies, float aspect, Log log)
    {
        var key = LevelThumbnail.Key(def, standing);
        try
        {
            if (!start())
                return;
            if (RenderSnapshot.Take(game.Scene, copies) is { } picture)
                pictures[key] = picture.With(picture.View.Reframed(aspect, ASPECT));
        }
        catch (Exception e)
        {
            log.Warn($"No picture of {def.Source}{(standing ? " standing" : "")}: {e.Message}");
        }
    }
}
