using System.Buffers.Binary;

namespace Trusswork.Engine.UI;

/// <summary>A set of Unicode code points kept as sorted, separate ranges.</summary>
public sealed class CodepointSet
{
    private readonly int[] starts;
    private readonly int[] ends;

    /// <param name="codepoints">Any order, repeats allowed.</param>
    public CodepointSet(IEnumerable<int> codepoints)
    {
        var sorted = codepoints.Distinct().Order().ToArray();
        var s = new List<int>();
        var e = new List<int>();
        foreach (var cp in sorted)
        {
            if (e.Count > 0 && e[^1] == cp - 1)
            {
                e[^1] = cp;
                continue;
            }
            s.Add(cp);
            e.Add(cp);
        }
        starts = [.. s];
        ends = [.. e];
        Count = sorted.Length;
    }

    public static readonly CodepointSet Empty = new([]);

    public int Count { get; }

    public bool Contains(int codepoint)
    {
        var i = Array.BinarySearch(starts, codepoint);
        if (i >= 0)
            return true;
        i = ~i - 1;
        return i >= 0 && codepoint <= ends[i];
    }
}

/// <summary>
/// What the interface needs to know of a TrueType or OpenType font file: the characters it has a glyph for and
/// its vertical metrics (the ones a rasteriser sizes glyphs by: the horizontal header's ascender and descender).
/// </summary>
public sealed record FontFileInfo(string Name, int UnitsPerEm, int Ascent, int Descent, CodepointSet Codepoints)
{
    /// <summary>Longest file read; the fonts the game ships are a few megabytes.</summary>
    public const int MAX_BYTES = 64 << 20;

    private const int MAX_CODEPOINTS = 0x110000;

    /// <summary>The pixel height to ask a rasteriser for (it fits ascender to descender in it) so the em is <paramref name="emPixels"/> tall.</summary>
    public float PixelHeightForEm(float emPixels) => emPixels * (Ascent - Descent) / UnitsPerEm;

    /// <summary>How far below the top of a glyph box of <paramref name="emPixels"/> to the em the baseline lies.</summary>
    public float BaselineForEm(float emPixels) => emPixels * Ascent / UnitsPerEm;

    /// <summary>The font at <paramref name="path"/>, or null (logged to <paramref name="log"/>) when it is missing or not a font this reads.</summary>
    public static FontFileInfo? Load(string path, Log? log = null)
    {
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MAX_BYTES)
            {
                log?.Warn($"Font '{path}' is {length} bytes, more than a font the game uses; it is not used.");
                return null;
            }
            return Parse(File.ReadAllBytes(path), Path.GetFileName(path));
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log?.Warn($"Font '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a font file (the first face of a collection).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a font with a usable character map.</exception>
    public static FontFileInfo Parse(ReadOnlySpan<byte> data, string name = "font")
    {
        var face = 0;
        if (Tag(data, 0) == "ttcf")
            face = (int)U32(data, 12);
        var tables = face + 12;
        var count = U16(data, face + 4);
        int head = -1, hhea = -1, cmap = -1;
        for (var i = 0; i < count; i++)
        {
            var at = tables + i * 16;
            var offset = (int)Math.Min(U32(data, at + 8), int.MaxValue);
            switch (Tag(data, at))
            {
                case "head":
                    head = offset;
                    break;
                case "hhea":
                    hhea = offset;
                    break;
                case "cmap":
                    cmap = offset;
                    break;
            }
        }
        if (head < 0 || hhea < 0 || cmap < 0)
            throw new InvalidDataException($"{name} lacks a head, hhea or cmap table.");
        var unitsPerEm = U16(data, head + 18);
        var ascent = (short)U16(data, hhea + 4);
        var descent = (short)U16(data, hhea + 6);
        if (unitsPerEm is < 16 or > 16384 || ascent <= descent)
            throw new InvalidDataException($"{name} has impossible metrics (em {unitsPerEm}, ascent {ascent}, descent {descent}).");
        return new FontFileInfo(name, unitsPerEm, ascent, descent, new CodepointSet(Characters(data, cmap, name)));
    }

    // The best Unicode subtable: the full repertoire (format 12) where there is one, else the basic plane's (format 4).
    private static List<int> Characters(ReadOnlySpan<byte> data, int cmap, string name)
    {
        var subtables = U16(data, cmap + 2);
        int full = -1, basic = -1;
        for (var i = 0; i < subtables; i++)
        {
            var at = cmap + 4 + i * 8;
            var platform = U16(data, at);
            var encoding = U16(data, at + 2);
            var offset = cmap + (int)Math.Min(U32(data, at + 4), int.MaxValue / 2);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
                continue;
            var format = U16(data, offset);
            if (format == 12 && full < 0)
                full = offset;
            else if (format == 4 && basic < 0)
                basic = offset;
        }
        if (full >= 0)
            return Format12(data, full);
        if (basic >= 0)
            return Format4(data, basic);
        throw new InvalidDataException($"{name} has no Unicode character map this game reads (format 4 or 12).");
    }

    private static List<int> Format12(ReadOnlySpan<byte> data, int at)
    {
        var groups = U32(data, at + 12);
        if (groups > (uint)(data.Length / 12))
            throw new InvalidDataException("A character map claims more groups than the file holds.");
        var result = new List<int>();
        for (var g = 0; g < groups; g++)
        {
            var p = at + 16 + g * 12;
            var first = U32(data, p);
            var last = U32(data, p + 4);
            var glyph = U32(data, p + 8);
            if (last < first || last > 0x10FFFF)
                continue;
            for (var cp = first; cp <= last; cp++)
            {
                // Glyph 0 is the missing-character box.
                if (glyph + (cp - first) != 0)
                    result.Add((int)cp);
            }
            if (result.Count > MAX_CODEPOINTS)
                throw new InvalidDataException("A character map names more characters than Unicode has.");
        }
        return result;
    }

    private static List<int> Format4(ReadOnlySpan<byte> data, int at)
    {
        var segments = U16(data, at + 6) / 2;
        var endCodes = at + 14;
        var startCodes = endCodes + segments * 2 + 2;
        var deltas = startCodes + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        var result = new List<int>();
        for (var s = 0; s < segments; s++)
        {
            var end = U16(data, endCodes + s * 2);
            var start = U16(data, startCodes + s * 2);
            var delta = U16(data, deltas + s * 2);
            var rangeOffset = U16(data, rangeOffsets + s * 2);
            if (start > end)
                continue;
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (cp + delta) & 0xFFFF;
                }
                else
                {
                    var p = rangeOffsets + s * 2 + rangeOffset + (cp - start) * 2;
                    glyph = U16(data, p);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    result.Add(cp);
            }
        }
        return result;
    }

    private static string Tag(ReadOnlySpan<byte> data, int at)
    {
        Check(data, at, 4);
        return System.Text.Encoding.ASCII.GetString(data.Slice(at, 4));
    }

    private static int U16(ReadOnlySpan<byte> data, int at)
    {
        Check(data, at, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
    }

    private static uint U32(ReadOnlySpan<byte> data, int at)
    {
        Check(data, at, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
    }

    private static void Check(ReadOnlySpan<byte> data, int at, int length)
    {
        if (at < 0 || at > data.Length - length)
            throw new InvalidDataException("The font file ends before a table it points to.");
    }
}
