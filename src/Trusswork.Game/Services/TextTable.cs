using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Trusswork.Engine;

namespace Trusswork.Game.Services;

/// <summary>
/// Display texts by key from one flat JSON object ("key": "text"), checked when read against the English texts
/// built into the game (<c>content/text/en.json</c> as it was built): a text that is not a text, is too long, is
/// no valid format, or needs another number of values than the English one (its use in the game) is reported by
/// key, and the English text stands in. So is a text the file lacks, and the whole table when the file cannot be read.
/// A table reports to the log it was read with; each game reads its own (<see cref="Core.TrussworkGame.Texts"/>).
/// </summary>
public sealed class TextTable
{
    /// <summary>Longest text kept; the longest English one is under a hundred characters.</summary>
    public const int MAX_TEXT_CHARS = 300;

    /// <summary>Largest table file read.</summary>
    public const int MAX_FILE_BYTES = 256 * 1024;

    private const string BUILT_IN_RESOURCE = "Trusswork.Game.text.en.json";

    // Keys named in a report; the rest are counted.
    private const int NAMED_KEYS = 5;

    // Read from the program once and never changed; every table starts from these.
    private static readonly Lazy<FrozenDictionary<string, string>> english = new(LoadEnglish);

    private readonly IReadOnlyDictionary<string, string> texts;
    private readonly HashSet<string> reportedMissing = [];
    private readonly Log log;

    private TextTable(IReadOnlyDictionary<string, string> texts, Log log)
    {
        this.texts = texts;
        this.log = log;
    }

    /// <summary>The English texts built into the game, as a table that reports to <paramref name="log"/> (null: nowhere).</summary>
    public static TextTable BuiltIn(Log? log = null) => new(english.Value, log ?? Log.Silent());

    public int Count => texts.Count;

    /// <summary>Every key the table has a text for.</summary>
    public IEnumerable<string> Keys => texts.Keys;

    /// <summary>
    /// Reads and checks the table at <paramref name="path"/>; every fault is logged to <paramref name="log"/> and met by
    /// the built-in text.
    /// </summary>
    public static TextTable Load(string path, Log log)
    {
        string json;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MAX_FILE_BYTES)
            {
                log.Error($"Text table {path} is {length} bytes, more than the {MAX_FILE_BYTES} a table may hold; the built-in English texts are used.");
                return BuiltIn(log);
            }
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Text table {path} could not be read ({e.Message}); the built-in English texts are used.");
            return BuiltIn(log);
        }
        return Parse(json, path, log);
    }

    /// <summary>Checks the table in <paramref name="json"/>, naming <paramref name="source"/> in what it reports.</summary>
    public static TextTable Parse(string json, string source, Log? log = null)
    {
        log ??= Log.Silent();
        var english = TextTable.english.Value;
        var texts = new Dictionary<string, string>(english, StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Text table {source} is not one object of texts by key; the built-in English texts are used.");
                return BuiltIn(log);
            }
            var given = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A key given twice (two changes each adding it) keeps its last text, but is reported.
                if (!given.Add(p.Name))
                    log.Warn($"Text '{TextEscape.Shown(p.Name, 60)}' appears more than once in {source}; the last one is used.");
                english.TryGetValue(p.Name, out var builtInText);
                var fault = Fault(p.Value, builtInText);
                if (fault == null)
                    texts[p.Name] = p.Value.GetString()!;
                else
                    log.Warn($"Text '{TextEscape.Shown(p.Name, 60)}' in {source} {fault}; {(builtInText != null ? "the built-in English text is used" : "it is left out")}.");
            }
            var missing = english.Keys.Where(k => !given.Contains(k)).Order(StringComparer.Ordinal).ToList();
            if (missing.Count > 0)
            {
                var named = string.Join(", ", missing.Take(NAMED_KEYS));
                var more = missing.Count > NAMED_KEYS ? $" and {missing.Count - NAMED_KEYS} more" : "";
                log.Warn($"Text table {source} has no text for {named}{more}; the built-in English texts are used.");
            }
        }
        catch (JsonException e)
        {
            log.Error($"Text table {source} could not be read ({e.Message}); the built-in English texts are used.");
            return BuiltIn(log);
        }
        return new TextTable(texts, log);
    }

    public static TextTable FromEntries(IDictionary<string, string> entries, Log? log = null) =>
        new(new Dictionary<string, string>(entries), log ?? Log.Silent());

    /// <summary>The text for <paramref name="key"/>; a missing key gives the key itself and is logged once.</summary>
    public string Translate(string key)
    {
        if (texts.TryGetValue(key, out var text))
            return text;
        if (reportedMissing.Add(key))
            log.Warn($"No text for key '{key}'.");
        return key;
    }

    /// <summary>The text for <paramref name="key"/> with <paramref name="value"/> in its place holder.</summary>
    public string Format(string key, object value)
    {
        var text = Translate(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, value);
        }
        catch (FormatException)
        {
            // Only a table made in code gets here; a loaded one was checked against the English texts.
            if (reportedMissing.Add(key))
                log.Warn($"Text '{key}' does not take one value.");
            return text;
        }
    }

    // Why a text from the file cannot stand for the English one, or null when it can.
    private static string? Fault(JsonElement value, string? english)
    {
        if (value.ValueKind != JsonValueKind.String)
            return "is not a text";
        var text = value.GetString()!;
        if (text.Length > MAX_TEXT_CHARS)
            return $"is {text.Length} characters long, more than {MAX_TEXT_CHARS}";
        if (english == null)
            return null;
        var needed = Arguments(english);
        var takes = Arguments(text);
        if (takes == null)
            return "is not a valid format (a lone brace?)";
        if (takes != needed)
            return $"takes {Values(takes.Value)} where the game gives it {Values(needed ?? 0)}";
        return null;
    }

    private static string Values(int n) => n == 1 ? "1 value" : $"{n} values";

    // How many values a text's place holders ({0}, {1}, ...) need; null when it is no valid format.
    private static int? Arguments(string text)
    {
        try
        {
            return CompositeFormat.Parse(text).MinimumArgumentCount;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static FrozenDictionary<string, string> LoadEnglish()
    {
        using var stream = typeof(TextTable).Assembly.GetManifestResourceStream(BUILT_IN_RESOURCE)
            ?? throw new InvalidOperationException($"The game was built without its English texts ({BUILT_IN_RESOURCE}).");
        var parsed = JsonSerializer.Deserialize<Dictionary<string, string>>(stream)
            ?? throw new InvalidOperationException("The built-in English texts are empty.");
        return parsed.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
