using System.Globalization;

namespace Trusswork.Game.Content;

/// <summary>How a level is named on the command line and in reports: its list and its number, "main/03", "user/01".</summary>
public static class LevelIds
{
    public const string MAIN = "main";
    public const string FAMOUS = "famous";
    public const string BATTLE = "battle";
    public const string USER = "user";

    /// <summary>The lists an id can name.</summary>
    public static readonly IReadOnlyList<string> Lists = [MAIN, FAMOUS, BATTLE, USER];

    /// <summary>"main/03": the list, a slash and the number with at least two digits.</summary>
    public static string Of(string list, int number) => list + "/" + number.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>The id of a level, from its list and number.</summary>
    public static string Of(LevelDefinition level) => Of(ListOf(level.Kind), level.Number);

    public static string ListOf(LevelKind kind) => kind switch
    {
        LevelKind.Main => MAIN,
        LevelKind.Famous => FAMOUS,
        LevelKind.Battle => BATTLE,
        _ => USER,
    };

    /// <summary>
    /// Reads an id such as "main/03"; "main/3" names the same level. The number runs from 1 to
    /// <see cref="LevelLoader.MaxLevelNumber"/>, written in digits only.
    /// </summary>
    public static bool TryParse(string id, out string list, out int number)
    {
        list = "";
        number = 0;
        var slash = id.IndexOf('/');
        if (slash <= 0 || !Lists.Contains(id[..slash], StringComparer.Ordinal)
            || !int.TryParse(id.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            || n is < 1 or > LevelLoader.MaxLevelNumber)
            return false;
        (list, number) = (id[..slash], n);
        return true;
    }

    /// <summary>A shipped level of <paramref name="set"/> by list and number; null when there is none (and for user levels).</summary>
    public static LevelDefinition? Find(LevelSet set, string list, int number)
    {
        var levels = list switch
        {
            MAIN => set.Main,
            FAMOUS => set.Famous,
            BATTLE => set.Battle,
            _ => [],
        };
        return levels.FirstOrDefault(l => l.Number == number);
    }
}
