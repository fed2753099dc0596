/*
 * Makes damaged copies of bytes, JSON and line-based text, with each choice drawn from the one
 * Random passed in, so a seeded generator and the same calls in the same order give the same
 * damage. Json and Lines hand about one input in five to Bytes through UTF-8; otherwise they work
 * on the parsed tree or the list of lines. For JSON, MutateSomewhere walks to a node and edits the
 * tree in place, and Replacement supplies the new value. Adding, dropping or reordering a draw
 * changes what a given seed produces from there on.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trusswork.Reliability;

/// <summary>
/// Damages files the ways disks, editors and hostile hands do: bits flipped, bytes cut or repeated, and, for JSON and
/// line-based text, values replaced by extremes, wrong kinds, huge texts and control characters.
/// </summary>
internal sealed class Mutator(Random random)
{
    /// <summary>
    /// PickNumber feeds these to the JSON parser, so a new entry must be a valid JSON number or be
    /// mapped there, as NaN and Infinity are.
    /// </summary>
    private static readonly string[] Extremes =
    [
        "0", "-1", "1", "2147483647", "-2147483648", "2147483648", "9223372036854775807", "1e308", "-1e308", "1e-320",
        "0.5", "-0.0", "NaN", "Infinity", "999", "1000", "1000000",
    ];

    /// <summary>
    /// These need not be valid JSON, since they go in as string values and property names, which
    /// the writer escapes. In Lines they go in raw, so one holding a newline also splits the line.
    /// </summary>
    private static readonly string[] Weird =
    [
        "", " ", "\n", "\r\n", "\t", "\0", "\u001b[2J", "\u202e", "\u2028", "💥", "Ω", "{0", "{0}", "{1}", "}", "{", "%s", "../../etc/passwd",
        "'; DROP TABLE kv;--", "\\", "\"", "null", "true",
    ];

    // The largest text a mutation makes: well past every limit the game sets on what it reads.
    private const long MaxOutputChars = 16 * 1024 * 1024;

    public Random Random { get; } = random;

    /// <summary>Raw damage to any bytes.</summary>
    public byte[] Bytes(byte[] data)
    {
        // Works on a copy, so the caller's array keeps its content.
        var d = new List<byte>(data);
        var rounds = 1 + Random.Next(4);
        for (var r = 0; r < rounds; r++)
        {
            // Empty input, or an earlier cut from offset 0, leaves nothing to index; the round
            // then adds one byte instead.
            if (d.Count == 0)
            {
                d.Add((byte)Random.Next(256));
                continue;
            }
            var at = Random.Next(d.Count);
            switch (Random.Next(7))
            {
                case 0:
                    d[at] ^= (byte)(1 << Random.Next(8));
                    break;
                case 1:
                    d[at] = (byte)Random.Next(256);
                    break;
                case 2:
                    d.RemoveRange(at, Math.Min(d.Count - at, 1 + Random.Next(64)));
                    break;
                case 3:
                    d.InsertRange(at, Enumerable.Range(0, 1 + Random.Next(32)).Select(_ => (byte)Random.Next(256)));
                    break;
                case 4:
                    // The run is cut short at the end of the data, then inserted in front of
                    // itself, so it stands there twice.
                    var len = Math.Min(d.Count - at, 1 + Random.Next(256));
                    d.InsertRange(at, d.GetRange(at, len));
                    break;
                case 5:
                    d.RemoveRange(at, d.Count - at);
                    break;
                default:
                    // The bound 24 is the length of this string and must change with it.
                    d[at] = (byte)"{}[]\",:\\0123456789-.eE \n"[Random.Next(24)];
                    break;
            }
        }
        return [.. d];
    }

    /// <summary>Damage to a JSON text: mostly to its values and structure, sometimes to its bytes.</summary>
    public string Json(string text)
    {
        if (Random.Next(5) == 0)
            return Encoding.UTF8.GetString(Bytes(Encoding.UTF8.GetBytes(text)));
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
            // Text that does not parse still comes back damaged, only at byte level.
            return Encoding.UTF8.GetString(Bytes(Encoding.UTF8.GetBytes(text)));
        }
        if (root == null)
            return text;
        var rounds = 1 + Random.Next(3);
        for (var i = 0; i < rounds && root != null; i++)
            root = MutateSomewhere(root);
        // Comments and trailing commas accepted by the parse are gone from this output, and a
        // result over the limit is cut mid-text, so it may no longer parse.
        var json = root?.ToJsonString() ?? "null";
        return json.Length > MaxOutputChars ? json[..(int)MaxOutputChars] : json;
    }

    /// <summary>Damage to a line-based text: lines repeated, dropped or swapped, fields replaced by extremes.</summary>
    public string Lines(string text)
    {
        if (Random.Next(5) == 0)
            return Encoding.UTF8.GetString(Bytes(Encoding.UTF8.GetBytes(text)));
        // Splitting on the line feed alone leaves a carriage return at the end of its line, so
        // untouched lines keep their endings when joined.
        var lines = text.Split('\n').ToList();
        var rounds = 1 + Random.Next(4);
        for (var r = 0; r < rounds && lines.Count > 0; r++)
        {
            var at = Random.Next(lines.Count);
            switch (Random.Next(6))
            {
                case 0:
                    lines.RemoveAt(at);
                    break;
                case 1:
                    var repeats = 1 + Random.Next(Random.Next(3) == 0 ? 5000 : 5);
                    // The added one counts the newline and keeps an empty line from dividing by
                    // zero. A line of 9,999 characters gets at most 16,777,216 / 10,000 = 1,677
                    // copies.
                    lines.InsertRange(at, Enumerable.Repeat(lines[at], (int)Math.Min(repeats, MaxOutputChars / (lines[at].Length + 1))));
                    break;
                case 2:
                    var other = Random.Next(lines.Count);
                    (lines[at], lines[other]) = (lines[other], lines[at]);
                    break;
                case 3:
                    lines[at] = Random.Next(10) == 0 ? new string('9', 1 + Random.Next(1_000_000)) : Pick(Weird) + Pick(Extremes);
                    break;
                // Takes two of the six rolls, so a single field is the likeliest target.
                default:
                    var fields = lines[at].Split(' ');
                    fields[Random.Next(fields.Length)] = Random.Next(2) == 0 ? Pick(Extremes) : Pick(Weird);
                    lines[at] = string.Join(' ', fields);
                    break;
            }
        }
        return string.Join('\n', lines);
    }

    private JsonNode? MutateSomewhere(JsonNode root)
    {
        // A walk down from the root to a random node, then one change there.
        var node = root;
        for (var depth = 0; depth < 8; depth++)
        {
            var children = Children(node).ToList();
            if (children.Count == 0 || Random.Next(4) == 0)
                break;
            node = children[Random.Next(children.Count)];
        }
        // Two times in three a walk that stopped at the root swaps the whole document; a null
        // replacement leaves the root as it was.
        if (node == root && Random.Next(3) != 0)
            return Replacement(root) ?? root;
        // Guards run in order and draw as they go. A filled object has one chance in three each of
        // losing or changing a member, gaining one, or falling through to be replaced whole.
        switch (node)
        {
            case JsonObject o when o.Count > 0 && Random.Next(3) == 0:
                var names = o.Select(p => p.Key).ToList();
                var name = names[Random.Next(names.Count)];
                if (Random.Next(2) == 0)
                    o.Remove(name);
                else
                    o[name] = Replacement(o[name]);
                return root;
            case JsonObject o when Random.Next(2) == 0:
                o[Pick(Weird) + Random.Next(100).ToString(CultureInfo.InvariantCulture)] = Replacement(null);
                return root;
            case JsonArray a when a.Count > 0 && Random.Next(2) == 0:
                var item = a[Random.Next(a.Count)];
                var copies = Random.Next(3) == 0 ? 1 + Random.Next(2000) : 1 + Random.Next(3);
                // Large enough to pass every size limit of the game, small enough for this machine.
                copies = (int)Math.Min(copies, MaxOutputChars / Math.Max(1, item?.ToJsonString().Length ?? 4));
                // A node can have only one parent, so each copy must be a clone.
                for (var i = 0; i < copies; i++)
                    a.Add(item?.DeepClone());
                return root;
        }
        // A root that falls through has no parent and is returned unchanged.
        if (node.Parent is JsonObject parent)
            parent[node.GetPropertyName()] = Replacement(node);
        else if (node.Parent is JsonArray array)
            array[node.GetElementIndex()] = Replacement(node);
        return root;
    }

    /// <summary>
    /// Null values are filtered out, so the walk never stops on one; a null member can still be
    /// picked by name in its object.
    /// </summary>
    private static IEnumerable<JsonNode> Children(JsonNode node) => node switch
    {
        JsonObject o => o.Select(p => p.Value).OfType<JsonNode>(),
        JsonArray a => a.OfType<JsonNode>(),
        _ => [],
    };

    // A value in place of another: an extreme number, a weird or huge text, another kind, or deep nesting.
    private JsonNode? Replacement(JsonNode? old)
    {
        // Half the time a number is only nudged: the file stays valid and the game runs on odd values.
        if (old is JsonValue n && n.TryGetValue<double>(out var number) && Random.Next(2) == 0)
        {
            // Scales by 0.8 to 1.2 and shifts by up to a half; whole numbers stay whole, so 10
            // becomes 8 to 12.
            var nudged = Finite(number * (1 + (Random.NextDouble() - 0.5) * 0.4) + (Random.NextDouble() - 0.5));
            return Math.Abs(number - Math.Round(number)) < 1e-9 ? JsonValue.Create(Math.Round(nudged)) : JsonValue.Create(nudged);
        }
        switch (Random.Next(9))
        {
            case 0:
                // Parsing the literal keeps its spelling, where a double would not.
                return JsonNode.Parse(PickNumber());
            case 1:
                return JsonValue.Create(Pick(Weird));
            case 2:
                // The longest text, 12,582,912 characters, fits under the output limit by itself.
                return JsonValue.Create(new string((char)('a' + Random.Next(26)), Random.Next(4) == 0 ? 1 + Random.Next(12 * 1024 * 1024) : 1 + Random.Next(400)));
            case 3:
                return null;
            case 4:
                return JsonValue.Create(Random.Next(2) == 0);
            case 5:
                return new JsonArray();
            case 6:
                return new JsonObject();
            case 7:
                JsonNode deep = new JsonArray();
                // The bound is drawn again on each pass, so there are at least 20 wraps, and
                // depths near 219 are very rare.
                for (var i = 0; i < 20 + Random.Next(200); i++)
                    deep = new JsonArray(deep);
                return deep;
            default:
                // With 5 this gives -8 to -2, or 4997 to 5003.
                if (old is JsonValue v && v.TryGetValue<double>(out var d))
                    return JsonValue.Create(Finite(d * (Random.Next(2) == 0 ? -1 : 1000) + Random.Next(-3, 4)));
                if (old is JsonValue s && s.TryGetValue<string>(out var text))
                    return JsonValue.Create(text + Pick(Weird));
                // Other kinds keep their value, but as a clone, because the old node still belongs
                // to its parent.
                return old?.DeepClone();
        }
    }

    // JSON has no infinities: past the largest number, the largest number.
    private static double Finite(double d) => double.IsFinite(d) ? d : Math.CopySign(double.MaxValue, d);

    /// <summary>
    /// NaN and Infinity are not JSON numbers and would make the parse throw.
    /// </summary>
    private string PickNumber() => Pick(Extremes) switch
    {
        "NaN" or "Infinity" => "1e308",
        var n => n,
    };

    private T Pick<T>(IReadOnlyList<T> list) => list[Random.Next(list.Count)];
}
