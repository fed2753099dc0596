using System.Globalization;
using Trusswork.Game.Content;

namespace Trusswork.Game.Structure;

/// <summary>
/// Names the picture of a level that its buttons show: the level's list and number, and whether it shows the
/// level as the player meets it (to build) or its authored structure standing built (its fall version). The desktop
/// program draws the picture under this name.
/// </summary>
public static class LevelThumbnail
{
    public const string PREFIX = "thumb/";
    private const string STANDING = "/fall";

    public static string Key(LevelDefinition def, bool standing) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2:00}{3}", PREFIX, def.Kind.ToString().ToLowerInvariant(), def.Number,
            standing ? STANDING : "");

    /// <summary>The name is one of a level picture's, which the program either has or makes.</summary>
    public static bool IsKey(string name) => name.StartsWith(PREFIX, StringComparison.Ordinal);
}
