using System.Numerics;
using System.Text;
using Raylib_cs;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop.Ui;

/// <summary>The interface's fonts, and text laid out into lines within a rectangle.</summary>
internal static class UiText
{
    // Glyphs are rasterised once at this height and scaled; large enough that titles stay crisp.
    private const int AtlasSize = 80;

    private static GlyphFont? regular;
    private static GlyphFont? bold;
    /// <summary>
    /// The lists inside are handed out as they are, so callers of Layout must not change them.
    /// </summary>
    private static readonly Dictionary<(string, float, float, float, bool, bool), (List<string> Lines, float Size)> layoutCache = [];

    /// <summary>
    /// Each range is a start and a count, not an end: 0x20 with 0x5F covers 0x20 to 0x7E.
    /// </summary>
    public static int[] Codepoints() =>
    [
        .. Enumerable.Range(0x20, 0x5F),   // ASCII
        .. Enumerable.Range(0xA0, 0x60),   // Latin-1
        .. Enumerable.Range(0x100, 0x80),  // Latin Extended-A
        .. Enumerable.Range(0x400, 0x100), // Cyrillic
        .. Enumerable.Range(0x2010, 0x17), // dashes, quotes, bullet, ellipsis
        0x20AC, 0x2122, 0x2190, 0x2192, 0x2713, 0x2605, UiFonts.MISSING,
    ];

    /// <summary>Loads the faces under the content folder's <c>fonts/</c>; the common characters are rasterised now, the rest when first met.</summary>
    public static void Load(string contentDirectory)
    {
        // Lets Load be called again: the old fonts are released and the layouts measured with them
        // dropped.
        Unload();
        var coverage = TextCoverage.For(contentDirectory, DesktopLog.Instance);
        // Matched to coverage.Faces by index, so the order must stay regular, bold, then the
        // fallbacks.
        var files = new[] { UiFonts.REGULAR, UiFonts.BOLD }.Concat(UiFonts.Fallbacks).ToArray();
        var faces = new FontFace?[coverage.Faces.Count];
        for (var i = 0; i < faces.Length && i < files.Length; i++)
        {
            if (coverage.Faces[i] is not { } info || info == TextCoverage.BuiltIn.Faces[0])
                continue;
            try
            {
                faces[i] = new FontFace(File.ReadAllBytes(UiFonts.PathOf(contentDirectory, files[i])), info);
            }
            catch (IOException e)
            {
                // The entry stays null and the loop goes on, so one unreadable file does not stop
                // the others from loading.
                DesktopLog.Warn($"Font '{files[i]}' could not be read ({e.Message}); it is left out.");
            }
        }
        if (faces[TextCoverage.REGULAR] == null && faces[TextCoverage.BOLD] == null)
            DesktopLog.Warn("No text font could be read; the built-in font (ASCII only) stands in.");
        var cps = Codepoints();
        regular = new GlyphFont(AtlasSize, false, coverage, faces, cps);
        bold = new GlyphFont(AtlasSize, true, coverage, faces, cps);
    }

    public static void Unload()
    {
        regular?.Dispose();
        bold?.Dispose();
        regular = bold = null;
        layoutCache.Clear();
    }

    // Before the fonts are loaded (or without a window), the built-in font's ASCII stands in.
    private static GlyphFont FontFor(bool isBold)
    {
        if (regular == null || bold == null)
        {
            // Both weights share one font here, so bold text looks and measures like regular text
            // until Load replaces it.
            regular ??= new GlyphFont(AtlasSize, false, TextCoverage.BuiltIn, [null, null], Codepoints());
            bold ??= regular;
        }
        return isBold ? bold : regular;
    }

    /// <summary>
    /// Measuring and drawing both take their spacing from here; if they differed, centred text and
    /// the caret would be off.
    /// </summary>
    private static float Spacing(float size) => size * 0.01f;

    public static float Width(string s, float size, bool isBold) =>
        s.Length == 0 ? 0 : FontFor(isBold).Width(s, size, Spacing(size));

    /// <summary>Breaks the text into lines that fit <paramref name="width"/>, shrinking the size if allowed.</summary>
    public static (List<string> Lines, float Size) Layout(Text t, float width, float height, float size)
    {
        // Rounding the box lets tiny changes reuse a layout: widths of 199.8 and 200.2 both count
        // as 200.
        var key = (t.Value, size, MathF.Round(width), MathF.Round(height), t.Bold, t.Wrap);
        if (layoutCache.TryGetValue(key, out var cached))
            return cached;
        // MinFontSize is in the text's own units, so it is scaled like the size: minimum 12 for
        // font size 24 drawn at 48 gives 24. It is capped at the size, so shrinking never
        // enlarges.
        var min = MathF.Min(size, t.MinFontSize * (size / MathF.Max(t.FontSize, 1)));
        var s = size;
        List<string> lines;
        while (true)
        {
            // Broken anew at each size, since smaller text fits more words on a line.
            lines = Break(t.Value, width, s, t.Bold, t.Wrap);
            if (!t.ShrinkToFit || s <= min)
                break;
            var tooWide = AnyWiderThan(lines, width + 0.5f, s, t.Bold);
            // The height of the block counts only from two lines on; a single line is judged by
            // its size alone. The small allowances keep rounding from causing a shrink.
            var tooTall = lines.Count * s * t.LineSpacing > height * 1.02f + 0.5f && lines.Count > 1
                || s > height * 1.05f;
            if (!tooWide && !tooTall)
                break;
            // Steps down by 8 percent, 40 to 36.8 and so on. Landing exactly on the minimum is
            // what ends the loop for text that does not fit.
            s = MathF.Max(min, s * 0.92f);
        }
        if (layoutCache.Count > 4000)
            layoutCache.Clear();
        layoutCache[key] = (lines, s);
        return (lines, s);
    }

    // A loop, not a lambda: a lambda over the parameters would allocate its closure on every call, cached or not.
    private static bool AnyWiderThan(List<string> lines, float width, float size, bool isBold)
    {
        foreach (var line in lines)
        {
            if (Width(line, size, isBold) > width)
                return true;
        }
        return false;
    }

    private static List<string> Break(string text, float width, float size, bool isBold, bool wrap)
    {
        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || Width(paragraph, size, isBold) <= width)
            {
                result.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word too wide for the line still gets a line to itself, uncut; Layout then
                // sees the excess and shrinks if it may.
                if (line.Length > 0 && Width(candidate, size, isBold) > width)
                {
                    result.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            result.Add(line.ToString());
        }
        return result;
    }

    /// <summary>Draws the text in its pixel rectangle; returns the end of the last line (for a caret).</summary>
    public static Vector2 Draw(Text t, Rectangle r, float pxPerUnit, UiPaint paint)
    {
        var size = t.FontSize * pxPerUnit;
        // Written as a negation so that a NaN size leaves here too.
        if (!(size >= 1))
            return new Vector2(r.X, r.Y);
        var (lines, s) = Layout(t, r.Width, r.Height, size);
        var font = FontFor(t.Bold);
        var lineH = s * t.LineSpacing;
        // The spacing counts only between lines: three lines of size 20 at spacing 1.5 take 2 * 30
        // + 20 = 80.
        var blockH = lines.Count == 0 ? 0 : (lines.Count - 1) * lineH + s;
        var y = t.VerticalAlign switch
        {
            TextAlign.Start => r.Y,
            TextAlign.End => r.Y + r.Height - blockH,
            _ => r.Y + (r.Height - blockH) / 2,
        };
        var color = paint.Of(t.Color);
        var end = new Vector2(r.X, y);
        foreach (var line in lines)
        {
            var w = Width(line, s, t.Bold);
            var x = t.HorizontalAlign switch
            {
                TextAlign.Start => r.X,
                TextAlign.End => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2,
            };
            // Glyphs start on whole pixels to stay sharp; the returned end keeps the unrounded
            // position.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (t.Shadow is { } sh)
                font.Draw(line, pos + sh.Offset * pxPerUnit, s, Spacing(s), paint.Of(sh.Color));
            if (t.Outline is { } ol)
            {
                var d = MathF.Max(1, ol.Width * pxPerUnit);
                var oc = paint.Of(ol.Color);
                // The outline is eight copies of the line, 45 degrees apart at distance d, painted
                // before the face so that the face covers their middle.
                for (var i = 0; i < 8; i++)
                {
                    var (sn, cs) = MathF.SinCos(i * MathF.PI / 4);
                    font.Draw(line, pos + new Vector2(cs, sn) * d, s, Spacing(s), oc);
                }
            }
            font.Draw(line, pos, s, Spacing(s), color);
            end = new Vector2(x + w, y);
            y += lineH;
        }
        return end;
    }

    /// <summary>
    /// Given the same arguments as Draw, it normally finds the layout in the cache and costs only a
    /// lookup.
    /// </summary>
    public static float LastSize(Text t, Rectangle r, float pxPerUnit) => Layout(t, r.Width, r.Height, t.FontSize * pxPerUnit).Size;
}
