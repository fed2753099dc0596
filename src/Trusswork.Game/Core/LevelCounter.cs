using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Core;

/// <summary>
/// The player's progress through the main levels as stored, and the one rule it keeps: it only moves forward.
/// "LEVEL" is the 0-based counter of the level the progression stands on (the level number shown is counter + 1);
/// "FURTHEST" is the furthest counter ever reached. The game writes both together and never lowers them, so they
/// agree; reading the higher of the two keeps a save written by an older build, which could take "LEVEL" back
/// (choosing an earlier level in the level selection set it), at the progress the player had really made.
/// Every gate (sections, fall groups, duels, landmarks, the league's share of levels) reads it here.
/// </summary>
/// <remarks>
/// A save without "FURTHEST" is brought over once, the first time progress is read: its furthest counter is the
/// highest of "LEVEL" and the levels its completion marks ("lvlComp_n") say were done.
/// </remarks>
public sealed class LevelCounter(TrussworkGame game)
{
    public const string KEY = GameConstants.GameData.LEVEL;

    public const string FURTHEST_KEY = "FURTHEST";

    /// <summary>The highest level number; the counter stops one below it instead of wrapping to negative numbers.</summary>
    public const int MAX_LEVEL_NUMBER = 999_999_999;

    public const int MAX_COUNTER = MAX_LEVEL_NUMBER - 1;

    private const string COMPLETION_MARK = "lvlComp_";

    private KeyValueStore Store => game.Store;

    /// <summary>The counter the progression stands on: the furthest reached.</summary>
    public int Counter => Read(Store, game.ABTest.Is5MAIN_5FALL(), game.Log);

    /// <summary>The level number of the furthest level reached, the one Play offers.</summary>
    public int LevelNumber => Counter + 1;

    /// <summary>A counter as stored or computed, within 0..<see cref="MAX_COUNTER"/>.</summary>
    public static int Clamp(long counter) => (int)Math.Clamp(counter, 0, MAX_COUNTER);

    /// <summary>
    /// The furthest counter reached, as <paramref name="store"/> holds it (bringing an older save over first, its
    /// completion marks read as the experiment <paramref name="experiment"/> numbers the levels).
    /// </summary>
    public static int Read(KeyValueStore store, bool experiment, Log? log = null)
    {
        if (!store.HasKey(FURTHEST_KEY))
            return BringOver(store, experiment, log);
        var (level, furthest) = (store.GetInt(KEY), store.GetInt(FURTHEST_KEY));
        var counter = Clamp(Math.Max(furthest, level));
        // Keys that disagree (one set by hand, or by an older build) agree again on the further.
        if (level != counter || furthest != counter)
            Write(store, counter);
        return counter;
    }

    /// <summary>
    /// Progress reaches <paramref name="counter"/>, if that is further than it stood; never back. Returns the counter
    /// the progression now stands on.
    /// </summary>
    public int Reach(long counter)
    {
        var store = Store;
        var now = Counter;
        var next = Math.Max(now, Clamp(counter));
        if (next != now || store.GetInt(KEY) != next)
            Write(store, next);
        game.Level = next;
        return next;
    }

    /// <summary>
    /// Puts the player at <paramref name="counter"/>, back as well as forward: for the tools and tests that start a
    /// player at a chosen level. The game itself moves progress only with <see cref="Reach"/>.
    /// </summary>
    public int Place(int counter)
    {
        var placed = Clamp(counter);
        Write(Store, placed);
        game.LevelControl.Placed(placed);
        return placed;
    }

    /// <summary>The same as <see cref="Place"/>, through the level progression.</summary>
    public void Save(int counter) => game.LevelControl.SaveLevel(counter);

    private static void Write(KeyValueStore store, int counter) => store.Batch(() =>
    {
        store.SetInt(KEY, counter);
        store.SetInt(FURTHEST_KEY, counter);
    });

    // The first read of a save from before "FURTHEST": what the completion marks prove, or "LEVEL" if it says more.
    private static int BringOver(KeyValueStore store, bool experiment, Log? log)
    {
        var stored = Clamp(store.GetInt(KEY));
        long furthest = stored;
        foreach (var entry in store.Entries())
        {
            if (entry.Type != StoredType.Int || entry.Value != "1" || !entry.Key.StartsWith(COMPLETION_MARK, StringComparison.Ordinal))
                continue;
            if (int.TryParse(entry.Key.AsSpan(COMPLETION_MARK.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var done) && done >= 1)
                furthest = Math.Max(furthest, (long)CounterOfMainLevel(done, experiment) + 1);
        }
        var counter = Clamp(furthest);
        Write(store, counter);
        if (counter > stored)
            log?.Info($"Progress brought over: the saved level was {stored + 1}, and the levels completed reach {counter + 1}.");
        return counter;
    }

    /// <summary>
    /// The counter at which main level <paramref name="levelNumber"/> is played. Without the experiment it is the
    /// level number less one; with it, ten main levels come first, then blocks of five main levels after every five
    /// fall levels.
    /// </summary>
    public static int CounterOfMainLevel(int levelNumber, bool experiment)
    {
        var n = Math.Max(1, (long)levelNumber);
        if (!experiment || n <= 10)
            return Clamp(n - 1);
        return Clamp(n - 1 + 5 * ((n - 11) / 5 + 1));
    }
}
