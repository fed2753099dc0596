/*
 * Turns JSON elements into typed values, adding a fault to the caller's list where one does not
 * fit. Readers such as Int and String take an element and its path and return null on failure, so
 * they can be passed as they are to Required and Optional. Object wraps an element in a
 * LevelJsonObject, which notes each name asked for; the caller reads its fields and then calls
 * Finish, which reports the rest. Callers compare FaultCount before and after to tell whether a
 * whole object was good.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Trusswork.Engine;

namespace Trusswork.Game.Content;

/// <summary>
/// Reads values out of a parsed content file and records a fault, with its JSON path, for every value
/// that is missing, of the wrong kind or not expected, so that one pass reports everything at once.
/// A failed read returns null and the caller carries on.
/// </summary>
internal sealed class LevelJson(string file, List<LevelFault> faults)
{
    /// <summary>Longest text a field may hold: ids, names and looks are short words.</summary>
    public const int MaxTextChars = 200;

    public string File { get; } = file;

    /// <summary>
    /// Counts the whole list, including faults added through other readers that share it, so
    /// compare it with an earlier count and not with zero.
    /// </summary>
    public int FaultCount => faults.Count;

    public void Fault(string path, string message) => faults.Add(new LevelFault(File, path, message));

    public static JsonDocumentOptions DocumentOptions => new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses the text; a syntax error becomes one fault naming line and column.</summary>
    public JsonDocument? Parse(string text)
    {
        try
        {
            return JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is long line
                ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: "
                : "";
            Fault(e.Path ?? "$", $"{where}not valid JSON ({FirstSentence(e.Message)})");
            return null;
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }

    public LevelJsonObject? Object(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
            return new LevelJsonObject(this, e, path);
        Fault(path, $"expected an object, found {Describe(e)}");
        return null;
    }

    public List<T>? Array<T>(JsonElement e, string path, Func<JsonElement, string, T?> item) where T : class
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Fault(path, $"expected an array, found {Describe(e)}");
            return null;
        }
        var list = new List<T>();
        var ok = true;
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            var v = item(x, $"{path}[{i++}]");
            if (v == null)
                ok = false;
            else
                list.Add(v);
        }
        // One bad item voids the list, since leaving it out would shift the later positions; the
        // loop still ran to the end, so the other items' faults are recorded too.
        return ok ? list : null;
    }

    public float? Float(JsonElement e, string path)
    {
        // 1e39 is a finite double but above float.MaxValue, about 3.4e38, so without the last test
        // the cast would give infinity.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d) && double.IsFinite(d)
            && Math.Abs(d) <= float.MaxValue)
            return (float)d;
        Fault(path, $"expected a number, found {Describe(e)}");
        return null;
    }

    public int? Int(JsonElement e, string path)
    {
        // Fails for 2.5 and 3000000000, and also for 2.0, since the number must be written as a
        // plain integer.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i))
            return i;
        Fault(path, e.ValueKind == JsonValueKind.Number
            ? $"expected a whole number in the 32-bit range, found {TextEscape.Shown(e.GetRawText(), 40)}"
            : $"expected a whole number, found {Describe(e)}");
        return null;
    }

    public bool? Bool(JsonElement e, string path)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return e.GetBoolean();
        Fault(path, $"expected true or false, found {Describe(e)}");
        return null;
    }

    public string? String(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.String)
        {
            Fault(path, $"expected a text, found {Describe(e)}");
            return null;
        }
        var s = e.GetString()!;
        if (string.IsNullOrWhiteSpace(s))
            Fault(path, "expected a non-empty text, found an empty one");
        else if (s.Length > MaxTextChars)
            Fault(path, $"a text of at most {MaxTextChars} characters, found {Describe(e)}");
        else
            return s;
        return null;
    }

    public Vector3? Vector3(JsonElement e, string path)
    {
        var v = Floats(e, path, 3, "[x, y, z]");
        return v == null ? null : new Vector3(v[0], v[1], v[2]);
    }

    public Vector2? Vector2(JsonElement e, string path)
    {
        var v = Floats(e, path, 2, "[x, y]");
        return v == null ? null : new Vector2(v[0], v[1]);
    }

    private float[]? Floats(JsonElement e, string path, int count, string form)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            Fault(path, $"expected {form}, found {Describe(e)}");
            return null;
        }
        var result = new float[count];
        var ok = true;
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            var f = Float(x, $"{path}[{i}]");
            ok &= f.HasValue;
            // The 0 only fills the slot: ok is then false and the array is dropped. The loop goes
            // on, so [1, "a", null] gives faults at [1] and [2].
            result[i++] = f ?? 0;
        }
        return ok ? result : null;
    }

    public T? Enum<T>(JsonElement e, string path) where T : struct, System.Enum
    {
        var s = String(e, path);
        if (s == null)
            return null;
        // Names are matched first, with case, because Enum.Parse would also take a number such as
        // "2" or a comma-separated list.
        if (System.Enum.GetNames<T>().Contains(s, StringComparer.Ordinal))
            return System.Enum.Parse<T>(s);
        Fault(path, $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return null;
    }

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{TextEscape.Shown(e.GetString(), 40)}\"",
        JsonValueKind.Number => $"the number {TextEscape.Shown(e.GetRawText(), 40)}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>
    /// At most three decimals, with a point in any culture: 1.5 gives 1.5, 2 gives 2 and 0.0004
    /// gives 0.
    /// </summary>
    public static string Fmt(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>An object being read: every field read is ticked off, and what is left over is reported as unknown.</summary>
internal sealed class LevelJsonObject
{
    private readonly LevelJson json;
    /// <summary>
    /// Names are case-sensitive: Cost does not satisfy a required cost, so the one is reported as
    /// unknown and the other as missing.
    /// </summary>
    private readonly Dictionary<string, JsonElement> fields = new(StringComparer.Ordinal);
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public LevelJsonObject(LevelJson json, JsonElement e, string path)
    {
        this.json = json;
        Path = path;
        foreach (var p in e.EnumerateObject())
        {
            if (!fields.TryAdd(p.Name, p.Value))
                json.Fault(At(TextEscape.Shown(p.Name, 40)), "the field appears more than once");
        }
    }

    public string Path { get; }

    public string At(string name) => $"{Path}.{name}";

    public bool Has(string name) => fields.ContainsKey(name);

    /// <summary>The field, or a "missing" fault.</summary>
    public T? Required<T>(string name, Func<JsonElement, string, T?> parse)
    {
        // Ticked off before the look-up and whatever parse returns, so a malformed field is not
        // reported as unknown too.
        read.Add(name);
        if (fields.TryGetValue(name, out var e))
            return parse(e, At(name));
        json.Fault(At(name), "required field is missing");
        // For int? or bool? as T this is null and not 0 or false, so a missing value can be told
        // from a zero.
        return default;
    }

    /// <summary>The field when present; <paramref name="fallback"/> when absent; null (with a fault) when malformed.</summary>
    public T? Optional<T>(string name, Func<JsonElement, string, T?> parse, T? fallback)
    {
        read.Add(name);
        // A field written as null counts as present: it goes to parse, not to the fallback.
        return fields.TryGetValue(name, out var e) ? parse(e, At(name)) : fallback;
    }

    /// <summary>Reports fields nobody asked for: usually a misspelt name, whose value would otherwise be silently ignored.</summary>
    public void Finish()
    {
        // Call this after the last read; a field asked for later would already have been reported
        // here.
        foreach (var name in fields.Keys.Where(n => !read.Contains(n)))
            json.Fault(At(TextEscape.Shown(name, 40)), "unknown field");
    }
}
