using System.Globalization;
using Trusswork.Game.Core;

namespace Trusswork.Game.Flow;

/// <summary>
/// The fall levels a player can pick, as numbers: how many there are for the authored main levels, their groups
/// of eight, which groups the main progress has reached, and which are open (reached and unlocked). The fall list,
/// the flow controller and the level selection read these same answers; the stored ones are a game's.
/// </summary>
public sealed class FallLevelList(TrussworkGame game)
{
    public const int LEVELS_PER_GROUP = 8;

    /// <summary>Main levels a player passes for each further group the progress reaches.</summary>
    public const int LEVELS_PER_REACHED_GROUP = 10;

    /// <summary>The stored unlock mark of a group: "{0}_{1}" with this and the group index.</summary>
    public const string FALL_LOCK_GROUP = "F_L_G";

    /// <summary>Fall levels for <paramref name="mainLevels"/> authored main levels: the main list without its bonus slots.</summary>
    public static int FallLevelCount(int mainLevels) => Math.Max(0, mainLevels - mainLevels / 5);

    /// <summary>Groups the list holds; fall levels past the last full group get no button.</summary>
    public static int GroupCount(int fallLevels) => fallLevels > LEVELS_PER_GROUP - 1 ? fallLevels / LEVELS_PER_GROUP : 0;

    /// <summary>Fall levels with a button in the list.</summary>
    public static int ButtonCount(int fallLevels) => GroupCount(fallLevels) * LEVELS_PER_GROUP;

    /// <summary>The 0-based group of fall level <paramref name="level"/> (1-based).</summary>
    public static int GroupOf(int level) => (Math.Max(1, level) - 1) / LEVELS_PER_GROUP;

    /// <summary>The first fall level of group <paramref name="group"/>.</summary>
    public static int FirstLevelOf(int group) => LEVELS_PER_GROUP * group + 1;

    /// <summary>Groups the main progress has reached at <paramref name="levelNumber"/>: one per ten main levels.</summary>
    public static int ReachedGroups(int levelNumber) => Math.Max(0, levelNumber) / LEVELS_PER_REACHED_GROUP;

    /// <summary>The level number at which the next group is reached, after <paramref name="reached"/> groups.</summary>
    public static int NextGroupAt(int reached) => LEVELS_PER_REACHED_GROUP * reached + LEVELS_PER_REACHED_GROUP;

    public static string GroupKey(int group) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", FALL_LOCK_GROUP, group);

    /// <summary>Whether the player unlocked group <paramref name="group"/> (with a video).</summary>
    public bool IsUnlockedGroup(int group) => game.Store.GetInt(GroupKey(group)) == 1;

    public void UnlockGroup(int group)
    {
        if (group >= 0)
            game.Store.SetInt(GroupKey(group), 1);
    }

    /// <summary>
    /// Whether fall level <paramref name="level"/> can be played from the list: it has a button, the progress has
    /// reached its group and the group is unlocked.
    /// </summary>
    public bool IsOpen(int level, int levelNumber, int mainLevels)
    {
        if (level < 1 || level > ButtonCount(FallLevelCount(mainLevels)))
            return false;
        var group = GroupOf(level);
        return group < ReachedGroups(levelNumber) && IsUnlockedGroup(group);
    }

    /// <summary>As <see cref="IsOpen(int, int, int)"/> for the player's stored progress and the levels in the scene.</summary>
    public bool IsOpen(int level) => IsOpen(level, game.LevelCounter.LevelNumber, game.LevelControl.GetLevelCount());
}
