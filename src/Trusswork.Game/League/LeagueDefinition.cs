using System.Numerics;
using System.Text.Json;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;

namespace Trusswork.Game.League;

/// <summary>
/// The league's authored numbers, read from <c>league.json</c> in the content folder.
/// </summary>
/// <param name="Rows">How many opponents a board holds; the player is one place more.</param>
/// <param name="ScoreCurve">
/// An opponent's star rate by its row's share of the board ((row + 1) / rows): the opponent gains
/// rate × 12 stars an hour.
/// </param>
/// <param name="TimeSpeedCurve">Speed of the rank animation by its progress from 0 to 1; above 0 throughout.</param>
/// <param name="ProfileColors">The badge colours a player picks from, which the opponents are drawn from too.</param>
public sealed record LeagueDefinition(int Rows, LeagueCurve ScoreCurve, LeagueCurve TimeSpeedCurve, IReadOnlyList<Vector4> ProfileColors)
{
    public const string FILE = "league.json";

    /// <summary>Most rows a board can hold: every opponent needs a name of its own from the name table.</summary>
    public const int MAX_ROWS = 100;

    /// <summary>Reads the league file of a content folder; throws <see cref="LevelFileException"/> naming every fault.</summary>
    public static LeagueDefinition Load(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, FILE);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException([new LevelFault(FILE, "$", $"cannot be read: {e.Message}")]);
        }
        return Parse(text, FILE);
    }

    public static LeagueDefinition Parse(string text, string source)
    {
        var faults = new List<LevelFault>();
        var json = new LevelJson(source, faults);
        using var doc = json.Parse(text);
        LeagueDefinition? result = null;
        if (doc != null && json.Object(doc.RootElement, "$") is { } o)
        {
            var rows = o.Required("rows", json.Int);
            if (rows is { } r && (r < 1 || r > MAX_ROWS))
                json.Fault(o.At("rows"), $"expected 1 to {MAX_ROWS} rows, found {r}");
            var score = o.Required("scoreCurve", (e, p) => Curve(json, e, p, minY: 0f, strictlyAbove: false));
            var speed = o.Required("timeSpeedCurve", (e, p) => Curve(json, e, p, minY: 0f, strictlyAbove: true));
            var colors = o.Required("profileColors", (e, p) => Colors(json, e, p));
            o.Finish();
            if (faults.Count == 0)
                result = new LeagueDefinition(rows!.Value, score!, speed!, colors!);
        }
        return result ?? throw new LevelFileException(faults);
    }

    private static LeagueCurve? Curve(LevelJson json, JsonElement e, string path, float minY, bool strictlyAbove)
    {
        var keys = json.Array(e, path, (k, p) => json.Vector2(k, p) is { } v ? new Key(v) : null);
        if (keys == null)
            return null;
        if (keys.Count == 0)
        {
            json.Fault(path, "expected at least one [x, y] key");
            return null;
        }
        var ok = true;
        for (var i = 0; i < keys.Count; i++)
        {
            var y = keys[i].Value.Y;
            if (strictlyAbove ? y <= minY : y < minY)
            {
                json.Fault($"{path}[{i}][1]", $"expected a value {(strictlyAbove ? "above" : "of at least")} {LevelJson.Fmt(minY)}, found {LevelJson.Fmt(y)}");
                ok = false;
            }
            if (i > 0 && keys[i].Value.X <= keys[i - 1].Value.X)
            {
                json.Fault($"{path}[{i}][0]", "keys must rise in x");
                ok = false;
            }
        }
        return ok ? new LeagueCurve([.. keys.Select(k => (k.Value.X, k.Value.Y))]) : null;
    }

    private static List<Vector4>? Colors(LevelJson json, JsonElement e, string path)
    {
        var texts = json.Array(e, path, json.String);
        if (texts == null)
            return null;
        if (texts.Count == 0)
        {
            json.Fault(path, "expected at least one colour");
            return null;
        }
        var colors = new List<Vector4>();
        for (var i = 0; i < texts.Count; i++)
        {
            try
            {
                colors.Add(UiColor.Hex(texts[i]));
            }
            catch (FormatException)
            {
                json.Fault($"{path}[{i}]", $"expected a colour \"#RRGGBB\", found \"{texts[i]}\"");
            }
        }
        return colors.Count == texts.Count ? colors : null;
    }

    // Array items must be classes.
    private sealed record Key(Vector2 Value);
}
