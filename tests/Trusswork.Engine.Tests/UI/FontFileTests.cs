/*
 * Tests the font file reader with tiny fonts assembled in memory and with the shipped faces. Font
 * wraps a character map subtable from Format4 or Format12 in a table directory, optionally inside
 * a collection, and the tests parse the bytes and query codepoints or metrics. Parse reports
 * damage by throwing, while Load answers null for an absent or damaged file. Numbers are written
 * big-endian, as the format demands, and fields the builders skip stay zero.
 */
using System.Buffers.Binary;
using Trusswork.Engine.UI;

namespace Trusswork.Engine.Tests.UI;

public sealed class FontFileTests
{
    /// <summary>A font file holding only the tables read here: head, hhea and one character map subtable.</summary>
    private static byte[] Font(byte[] cmapSubtable, ushort platform = 3, ushort encoding = 1, bool collection = false,
        int unitsPerEm = 1000, short ascent = 800, short descent = -200)
    {
        // Only the units per em, at byte 18, are filled in; in hhea below, only the ascender at 4
        // and the descender at 6.
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)unitsPerEm);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), ascent);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), descent);
        // Twelve bytes precede the subtable: a 4-byte header and one 8-byte encoding record. That
        // is why the record's offset field also says 12.
        var cmap = new byte[12 + cmapSubtable.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), platform);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), encoding);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        cmapSubtable.CopyTo(cmap, 12);

        // A collection header with one font takes 16 bytes: tag, version, font count and the
        // offset of that font.
        var start = collection ? 16 : 0;
        var tables = new (string Tag, byte[] Data)[] { ("head", head), ("hhea", hhea), ("cmap", cmap) };
        // Table data begins after the 12-byte font header and three 16-byte entries: at 60 for a
        // plain font, at 76 in a collection.
        var offset = start + 12 + tables.Length * 16;
        var bytes = new byte[offset];
        if (collection)
        {
            "ttcf"u8.CopyTo(bytes);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 1);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12), (uint)start);
        }
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(start), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(start + 4), (ushort)tables.Length);
        var body = new List<byte>();
        for (var i = 0; i < tables.Length; i++)
        {
            var entry = start + 12 + i * 16;
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(bytes, entry);
            // Offsets count from the start of the file, even in a collection. In a plain font head
            // lies at 60, hhea at 60 + 54 = 114 and cmap at 114 + 36 = 150, with no padding
            // between them. The checksum at entry + 4 stays zero.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(entry + 8), (uint)(offset + body.Count));
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(entry + 12), (uint)tables[i].Data.Length);
            body.AddRange(tables[i].Data);
        }
        return [.. bytes, .. body];
    }

    // Format 4: segments [first, last] with a delta, or glyphs listed through the range offset; glyph 0 means none.
    private static byte[] Format4(params (ushort First, ushort Last, short Delta, ushort[]? Glyphs)[] segments)
    {
        // The format needs a closing segment at 0xFFFF. Its delta of 1 wraps 0xFFFF round to glyph
        // 0, so it adds no character.
        var all = segments.Append(((ushort)0xFFFF, (ushort)0xFFFF, (short)1, null)).ToArray();
        var n = all.Length;
        var glyphArrays = new List<ushort>();
        var b = new List<byte>();
        // Keeps the low 16 bits, high byte first, so a negative delta comes out in two's
        // complement: -0xE9 is written as 0xFF17.
        void U16(int v) => b.AddRange([(byte)(v >> 8), (byte)v]);
        U16(4);
        // Length and language stay zero, as do the three search fields after the doubled segment
        // count, so the parser has to manage without them.
        U16(0);
        U16(0);
        U16(n * 2);
        U16(0);
        U16(0);
        U16(0);
        // The segments are stored as parallel arrays, not records: all ends, a padding word, all
        // starts, all deltas, all range offsets. Changing the order of these loops breaks the map.
        foreach (var s in all)
            U16(s.Last);
        U16(0);
        foreach (var s in all)
            U16(s.First);
        foreach (var s in all)
            U16(s.Delta);
        // With four segments and the first list at i = 1, the offset is (4 - 1) * 2 = 6 bytes,
        // just past the remaining entries; later lists add the glyphs already queued. A list needs
        // one glyph for each character of its segment.
        for (var i = 0; i < n; i++)
        {
            if (all[i].Glyphs is { } list)
            {
                // From this entry of idRangeOffset to the segment's glyphs, in bytes.
                U16((n - i) * 2 + glyphArrays.Count * 2);
                glyphArrays.AddRange(list);
            }
            else
            {
                // Zero tells the reader to use the delta instead of a glyph list.
                U16(0);
            }
        }
        foreach (var g in glyphArrays)
            U16(g);
        return [.. b];
    }

    private static byte[] Format12(params (uint First, uint Last, uint Glyph)[] groups)
    {
        // A 16-byte header, then 12 bytes per group. The length and language fields stay zero.
        var b = new byte[16 + groups.Length * 12];
        BinaryPrimitives.WriteUInt16BigEndian(b, 12);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12), (uint)groups.Length);
        for (var i = 0; i < groups.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16 + i * 12), groups[i].First);
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20 + i * 12), groups[i].Last);
            // This is the glyph of the group's first character; the following characters take the
            // following glyphs.
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(24 + i * 12), groups[i].Glyph);
        }
        return b;
    }

    [Fact]
    public void The_basic_plane_map_gives_the_characters_of_each_segment_with_a_real_glyph()
    {
        // 'A'..'C' by delta; 'x'..'z' listed, 'y' without a glyph; U+00E9 maps onto glyph 0 by its delta.
        var font = FontFileInfo.Parse(Font(Format4((0x41, 0x43, 10, null), (0x78, 0x7A, 0, [5, 0, 7]), (0xE9, 0xE9, -0xE9, null))));

        Assert.Equal([true, true, true, false], new[] { 'A', 'B', 'C', 'D' }.Select(c => font.Codepoints.Contains(c)));
        Assert.True(font.Codepoints.Contains('x'));
        Assert.False(font.Codepoints.Contains('y'));
        Assert.True(font.Codepoints.Contains('z'));
        Assert.False(font.Codepoints.Contains(0xE9));
        // A, B, C, x and z make five, so the closing 0xFFFF segment must not be counted.
        Assert.Equal(5, font.Codepoints.Count);
    }

    [Fact]
    public void The_full_map_reaches_past_the_basic_plane_and_skips_glyph_zero()
    {
        // The first group starts at glyph 0, so 0x30 has none and 0x31 gets glyph 1. Wrapping the
        // font in a collection tests that route as well.
        var font = FontFileInfo.Parse(Font(Format12((0x30, 0x32, 0), (0x1F680, 0x1F681, 40)), encoding: 10, collection: true));

        Assert.False(font.Codepoints.Contains(0x30));
        Assert.True(font.Codepoints.Contains(0x31));
        Assert.True(font.Codepoints.Contains(0x1F680));
        Assert.True(font.Codepoints.Contains(0x1F681));
        Assert.False(font.Codepoints.Contains(0x1F682));
    }

    [Fact]
    public void The_metrics_place_an_em_and_its_baseline_as_a_rasteriser_sizes_the_glyphs()
    {
        var font = FontFileInfo.Parse(Font(Format12((0x41, 0x41, 1)), unitsPerEm: 2048, ascent: 1901, descent: -483));

        // Rasterisers fit ascender to descender into the pixel height asked for.
        Assert.Equal(80f, font.PixelHeightForEm(80f * 2048 / 2384), 3);
        Assert.Equal(1901f / 2048 * 50, font.BaselineForEm(50), 3);
    }

    public static TheoryData<string, byte[]> DamagedFonts()
    {
        var good = Font(Format12((0x41, 0x5A, 1)));
        // A separate array, so overwriting its group count leaves the good font intact for the cut
        // cases. The count can be found from the end because cmap is the last table and holds a
        // single 12-byte group.
        var badGroups = Font(Format12((0x41, 0x5A, 1)));
        // The group count claims far more groups than the file has.
        BinaryPrimitives.WriteUInt32BigEndian(badGroups.AsSpan(badGroups.Length - 12 - 4), 0x7FFFFFFF);
        return new()
        {
            { "nothing", [] },
            { "cut in the table directory", good[..20] },
            { "cut in the character map", good[..^6] },
            { "no Unicode map", Font(Format12((0x41, 0x5A, 1)), platform: 1, encoding: 0) },
            { "an em of zero", Font(Format12((0x41, 0x5A, 1)), unitsPerEm: 0) },
            { "a descender above the ascender", Font(Format12((0x41, 0x5A, 1)), ascent: -10, descent: 10) },
            { "more groups than bytes", badGroups },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_refused_with_a_reason(string what, byte[] bytes)
    {
        // Assert.Throws wants exactly this exception type, so an index or overflow error escaping
        // from the parser fails the test.
        var e = Assert.Throws<InvalidDataException>(() => FontFileInfo.Parse(bytes, what));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void A_missing_or_damaged_font_file_loads_as_none()
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-fonts-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "bad.ttf"), [1, 2, 3]);
            Assert.Null(FontFileInfo.Load(Path.Combine(dir, "bad.ttf")));
            Assert.Null(FontFileInfo.Load(Path.Combine(dir, "absent.ttf")));
        }
        finally
        {
            // Runs even when an assertion fails, so the temporary directory does not stay behind.
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(UiFonts.REGULAR, 'Я', true)]
    [InlineData(UiFonts.REGULAR, '李', false)]
    [InlineData("NotoSansCJKsc-Regular-subset.otf", '李', true)]
    [InlineData("NotoSansCJKsc-Regular-subset.otf", '한', true)]
    [InlineData("NotoSansCJKsc-Regular-subset.otf", 'か', true)]
    [InlineData("Symbola-subset.ttf", 0x1F680, true)]
    public void The_shipped_faces_are_read_with_what_they_draw(string file, int codepoint, bool has)
    {
        // The faces must lie under content beside the test binaries; an absent one loads as null
        // and stops at the next check.
        var font = FontFileInfo.Load(UiFonts.PathOf(Path.Combine(AppContext.BaseDirectory, "content"), file));

        Assert.NotNull(font);
        Assert.Equal(has, font.Codepoints.Contains(codepoint));
    }
}
