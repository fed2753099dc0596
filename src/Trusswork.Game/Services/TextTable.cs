using System.Text.Json;
using Trusswork.Engine;

namespace Trusswork.Game.Services;

/// <summary>Display texts by key from one flat JSON object ("key": "text").</summary>
public sealed class TextTable
{
    private readonly Dictionary<string, string> texts;
    private readonly HashSet<string> reportedMissing = [];

    private TextTable(Dictionary<string, string> texts) => this.texts = texts;

    public int Count => texts.Count;

    /// <summary>Reads the table; a missing or broken file is logged and gives an empty table, so keys show as themselves.</summary>
    public static TextTable Load(string path)
    {
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            return new TextTable(parsed ?? []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Text table {path} could not be read: {e.Message}");
            return new TextTable([]);
        }
    }

    public static TextTable FromEntries(IDictionary<string, string> entries) => new(new Dictionary<string, string>(entries));

    /// <summary>The text for <paramref name="key"/>; a missing key gives the key itself and is logged once.</summary>
    public string Translate(string key)
    {
        if (texts.TryGetValue(key, out var text))
            return text;
        if (reportedMissing.Add(key))
            Log.Warn($"No text for key '{key}'.");
        return key;
    }
}
