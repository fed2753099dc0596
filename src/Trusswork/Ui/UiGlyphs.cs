using System.Numerics;
using Raylib_cs;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using static Raylib_cs.Raylib;
using Image = Raylib_cs.Image;

namespace Trusswork.Desktop.Ui;

/// <summary>One font file, its bytes for the rasteriser and what the interface knows of it.</summary>
internal sealed record FontFace(byte[] Bytes, FontFileInfo Info);

/// <summary>Where one glyph is in which atlas, and how it sits on the line (pixels at the atlas size).</summary>
internal readonly record struct Glyph(Texture2D Texture, Rectangle Source, float OffsetX, float OffsetY, float Advance, int Padding);

/// <summary>
/// The glyphs of one weight. The common characters are rasterised into one atlas when the window opens; any other
/// character a text holds is rasterised the first time it is met, from whichever face draws it (the weight's own,
/// the other weight, the CJK face, the pictographs), sized to the same em and set on the same baseline, into a
/// second atlas that grows. A character no face draws shows as a box; the invisible parts of an emoji take no room.
/// </summary>
internal sealed unsafe class GlyphFont : IDisposable
{
    private readonly int atlasSize;
    private readonly bool bold;
    private readonly TextCoverage coverage;
    private readonly IReadOnlyList<FontFace?> faces;
    private readonly Font common;
    private readonly bool ownsCommon;
    private readonly Glyph[] ascii = new Glyph[128];
    private readonly bool[] hasAscii = new bool[128];
    private readonly Dictionary<int, Glyph> glyphs = [];
    private readonly HashSet<int> none = [];

    // The grown atlas: every extra glyph's image is kept, so a growth repacks them all into a new texture.
    private readonly List<GlyphInfo> extra = [];
    private Texture2D extraTexture;
    private const int ExtraPadding = 4;

    /// <param name="faces">Regular, bold, then the fallbacks, as <see cref="TextCoverage.Faces"/>; null where a file is missing.</param>
    public GlyphFont(int atlasSize, bool bold, TextCoverage coverage, IReadOnlyList<FontFace?> faces, int[] commonCodepoints)
    {
        this.atlasSize = atlasSize;
        this.bold = bold;
        this.coverage = coverage;
        this.faces = faces;
        var own = faces[bold ? TextCoverage.BOLD : TextCoverage.REGULAR] ?? faces[bold ? TextCoverage.REGULAR : TextCoverage.BOLD];
        (common, ownsCommon) = LoadCommon(own, atlasSize, commonCodepoints);
        var ownInfo = ownsCommon ? own!.Info : TextCoverage.BuiltIn.Faces[0]!;
        for (var i = 0; i < common.GlyphCount; i++)
        {
            var cp = common.Glyphs[i].Value;
            // A character the file lacks got an empty box: it is looked for in the other faces instead.
            if (ownsCommon ? !ownInfo.Codepoints.Contains(cp) : cp is < 0x20 or > 0x7E)
                continue;
            var g = common.Glyphs[i];
            var rec = common.Recs[i];
            var p = common.GlyphPadding;
            Remember(cp, new Glyph(common.Texture, new Rectangle(rec.X - p, rec.Y - p, rec.Width + 2 * p, rec.Height + 2 * p),
                g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : rec.Width, p));
        }
        Em = ownsCommon ? atlasSize * (float)ownInfo.UnitsPerEm / (ownInfo.Ascent - ownInfo.Descent) : atlasSize;
        Baseline = ownsCommon ? ownInfo.BaselineForEm(Em) : atlasSize * 0.8f;
    }

    /// <summary>The em of the common glyphs in atlas pixels; every other face is rasterised to it.</summary>
    public float Em { get; }

    /// <summary>Where the baseline lies below a glyph box's top, in atlas pixels.</summary>
    public float Baseline { get; }

    private static (Font, bool) LoadCommon(FontFace? face, int size, int[] cps)
    {
        if (face != null)
        {
            var font = LoadFontFromMemory(".ttf", face.Bytes, size, cps, cps.Length);
            if (IsFontValid(font) && font.GlyphCount > 0)
            {
                // Mipmaps keep small labels smooth: the atlas is drawn far below its own size there.
                GenTextureMipmaps(ref font.Texture);
                SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
            DesktopLog.Warn($"Font '{face.Info.Name}' could not be rasterised; the built-in font (ASCII only) stands in.");
        }
        return (GetFontDefault(), false);
    }

    private void Remember(int cp, Glyph g)
    {
        if (cp < 128)
        {
            ascii[cp] = g;
            hasAscii[cp] = true;
        }
        else
        {
            glyphs[cp] = g;
        }
    }

    private bool TryGet(int cp, out Glyph g)
    {
        if (cp < 128)
        {
            g = ascii[cp];
            return hasAscii[cp];
        }
        return glyphs.TryGetValue(cp, out g);
    }

    /// <summary>Makes sure every character of <paramref name="text"/> has its glyph, its box, or is known to be invisible; true when the atlas grew.</summary>
    public bool Prepare(string text)
    {
        List<int>? missing = null;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 128 && hasAscii[cp])
                continue;
            if (glyphs.ContainsKey(cp) || none.Contains(cp) || cp == '\n' || cp == '\r')
                continue;
            (missing ??= []).Add(cp);
        }
        return missing != null && Grow(missing);
    }

    private bool Grow(List<int> codepoints)
    {
        var byFace = new Dictionary<int, List<int>>();
        foreach (var cp in codepoints.Distinct())
        {
            var source = coverage.SourceOf(cp, bold, out var face);
            if (source != GlyphSource.Face || face >= faces.Count || faces[face] == null)
            {
                none.Add(cp);
                continue;
            }
            if (!byFace.TryGetValue(face, out var list))
                byFace[face] = list = [];
            list.Add(cp);
        }
        var added = 0;
        foreach (var (face, list) in byFace)
            added += Rasterise(faces[face]!, list);
        if (added == 0)
            return false;
        Repack();
        return true;
    }

    // Rasterised so the face's em matches the common glyphs' and its baseline meets theirs.
    private int Rasterise(FontFace face, List<int> cps)
    {
        if (extra.Count + cps.Count > MaxExtraGlyphs)
        {
            DesktopLog.Warn($"More than {MaxExtraGlyphs} uncommon characters were shown; further ones show as a box.");
            foreach (var cp in cps.Skip(Math.Max(0, MaxExtraGlyphs - extra.Count)))
                none.Add(cp);
            cps = [.. cps.Take(Math.Max(0, MaxExtraGlyphs - extra.Count))];
            if (cps.Count == 0)
                return 0;
        }
        var height = (int)MathF.Round(face.Info.PixelHeightForEm(Em));
        var shift = Baseline - face.Info.BaselineForEm(Em);
        var array = cps.ToArray();
        GlyphInfo* made;
        fixed (byte* data = face.Bytes)
        fixed (int* wanted = array)
            made = LoadFontData(data, face.Bytes.Length, height, wanted, array.Length, FontType.Default);
        if (made == null)
        {
            foreach (var cp in cps)
                none.Add(cp);
            DesktopLog.Warn($"Font '{face.Info.Name}' gave no glyphs for {cps.Count} characters.");
            return 0;
        }
        // A bold line drawn from a face that has no bold weight gets its strokes thickened, so it does not look faint.
        var embolden = bold && face != faces[TextCoverage.BOLD];
        for (var i = 0; i < array.Length; i++)
        {
            var g = made[i];
            g.OffsetY += (int)MathF.Round(shift);
            if (embolden && g.Image.Width > 0)
                g = Thickened(g);
            extra.Add(g);
        }
        // The images now belong to the grown atlas; only the array goes.
        MemFree(made);
        return array.Length;
    }

    // Every pixel takes the strongest of its neighbours: strokes grow by a pixel on each side.
    private static GlyphInfo Thickened(GlyphInfo g)
    {
        var src = g.Image;
        int w = src.Width + 2, h = src.Height + 2;
        var to = (byte*)MemAlloc((uint)(w * h));
        var from = (byte*)src.Data;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                byte best = 0;
                for (var dy = -2; dy <= 0; dy++)
                {
                    var sy = y + dy;
                    if (sy < 0 || sy >= src.Height)
                        continue;
                    for (var dx = -2; dx <= 0; dx++)
                    {
                        var sx = x + dx;
                        if (sx >= 0 && sx < src.Width && from[sy * src.Width + sx] > best)
                            best = from[sy * src.Width + sx];
                    }
                }
                to[y * w + x] = best;
            }
        }
        UnloadImage(src);
        g.Image = new Image { Data = to, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        g.OffsetX -= 1;
        g.OffsetY -= 1;
        g.AdvanceX += g.AdvanceX > 0 ? 1 : 0;
        return g;
    }

    // Shelves of glyphs, tallest first, in the smallest square-ish power-of-two atlas they fit.
    private void Repack()
    {
        var order = Enumerable.Range(0, extra.Count).OrderByDescending(i => extra[i].Image.Height).ToArray();
        var places = new (int X, int Y)[extra.Count];
        int width = 128, height = 128;
        while (!Shelve(order, width, height, places))
        {
            if (width > height)
                height *= 2;
            else
                width *= 2;
            // Never reached with the glyph limit below; the glyphs not in an atlas show as the box.
            if (width > MaxAtlas)
            {
                DesktopLog.Warn($"{extra.Count} extra glyphs do not fit one atlas.");
                return;
            }
        }
        var pixels = (byte*)MemAlloc((uint)(width * height * 2));
        new Span<byte>(pixels, width * height * 2).Clear();
        for (var i = 0; i < extra.Count; i++)
        {
            var img = extra[i].Image;
            var from = (byte*)img.Data;
            for (var y = 0; y < img.Height; y++)
            {
                var row = pixels + ((places[i].Y + y) * width + places[i].X) * 2;
                for (var x = 0; x < img.Width; x++)
                {
                    row[x * 2] = 255;
                    row[x * 2 + 1] = from[y * img.Width + x];
                }
            }
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = LoadTextureFromImage(atlas);
        UnloadImage(atlas);
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        // Draws already queued this frame may still read the old atlas.
        Rlgl.DrawRenderBatchActive();
        if (extraTexture.Id != 0)
            UnloadTexture(extraTexture);
        extraTexture = texture;
        for (var i = 0; i < extra.Count; i++)
        {
            var g = extra[i];
            var p = ExtraPadding;
            var src = new Rectangle(places[i].X - p, places[i].Y - p, g.Image.Width + 2 * p, g.Image.Height + 2 * p);
            Remember(g.Value, new Glyph(texture, src, g.OffsetX, g.OffsetY, g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width, p));
        }
        DesktopLog.Info($"The {(bold ? "bold" : "regular")} text has {extra.Count} glyphs beyond the common ones ({width} x {height} atlas).");
    }

    private const int MaxAtlas = 4096;

    // About three quarters of the largest atlas at 80 px glyphs: names and league rows stay far below it.
    private const int MaxExtraGlyphs = 1500;

    private bool Shelve(int[] order, int width, int height, (int X, int Y)[] places)
    {
        int x = ExtraPadding, y = ExtraPadding, shelf = 0;
        foreach (var i in order)
        {
            var img = extra[i].Image;
            if (x + img.Width + ExtraPadding > width)
            {
                x = ExtraPadding;
                y += shelf + 2 * ExtraPadding;
                shelf = 0;
            }
            if (img.Width + 2 * ExtraPadding > width || y + img.Height + ExtraPadding > height)
                return false;
            places[i] = (x, y);
            x += img.Width + 2 * ExtraPadding;
            shelf = Math.Max(shelf, img.Height);
        }
        return true;
    }

    /// <summary>Width of one line at <paramref name="size"/> pixels with <paramref name="spacing"/> between glyphs.</summary>
    public float Width(string line, float size, float spacing)
    {
        Prepare(line);
        var scale = size / atlasSize;
        var width = 0f;
        var shown = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            if (!Lookup(rune.Value, out var g))
                continue;
            width += g.Advance * scale;
            shown++;
        }
        return shown == 0 ? 0 : width + (shown - 1) * spacing;
    }

    /// <summary>Draws one line with its top left at <paramref name="position"/>.</summary>
    public void Draw(string line, Vector2 position, float size, float spacing, Color tint)
    {
        var scale = size / atlasSize;
        var x = position.X;
        foreach (var rune in line.EnumerateRunes())
        {
            var cp = rune.Value;
            if (!Lookup(cp, out var g))
                continue;
            if (cp != ' ' && cp != '\t' && g.Source.Width > 0)
            {
                var dest = new Rectangle(x + (g.OffsetX - g.Padding) * scale, position.Y + (g.OffsetY - g.Padding) * scale,
                    g.Source.Width * scale, g.Source.Height * scale);
                DrawTexturePro(g.Texture, g.Source, dest, Vector2.Zero, 0, tint);
            }
            x += g.Advance * scale + spacing;
        }
    }

    // The glyph to draw for a character: its own, the box when no face draws it, none for an invisible part.
    private bool Lookup(int cp, out Glyph g)
    {
        if (TryGet(cp, out g))
            return true;
        if (TextCoverage.IsInvisiblePart(cp) || cp == '\n' || cp == '\r')
            return false;
        return TryGet(UiFonts.MISSING, out g) || TryGet('?', out g);
    }

    public void Dispose()
    {
        foreach (var g in extra)
            UnloadImage(g.Image);
        extra.Clear();
        if (extraTexture.Id != 0)
            UnloadTexture(extraTexture);
        extraTexture = default;
        if (ownsCommon)
            UnloadFont(common);
        glyphs.Clear();
    }
}
