using System.Globalization;
using System.Text;

namespace Trusswork.Engine.UI;

/// <summary>The font files the interface draws with, under the content folder's <c>fonts/</c>.</summary>
public static class UiFonts
{
    public const string FOLDER = "fonts";
    public const string REGULAR = "DejaVuSans.ttf";
    public const string BOLD = "DejaVuSans-Bold.ttf";

    /// <summary>Where a character the text faces lack is looked for, in this order: CJK, then pictographs.</summary>
    public static readonly string[] Fallbacks = ["NotoSansCJKsc-Regular-subset.otf", "Symbola-subset.ttf"];

    /// <summary>Drawn for a character no face has, where one is already stored (a typed one is refused instead).</summary>
    public const int MISSING = 0x25A1;

    public static string PathOf(string contentDirectory, string file) => Path.Combine(contentDirectory, FOLDER, file);
}

/// <summary>How a character is drawn: by which face, as nothing at all, or not at all.</summary>
public enum GlyphSource
{
    /// <summary>No shipped face can draw it as it should look.</summary>
    None,

    /// <summary>A part of an emoji sequence that a single-colour face has no picture for (a joiner, a skin tone): drawn as nothing.</summary>
    Invisible,

    Face,
}

/// <summary>
/// Which characters the interface can draw: those a shipped face has a glyph for, laid out left to right one after
/// another, as the atlas draws them. Right-to-left scripts and marks that sit on another letter are not drawn
/// that way, so they count as not drawable. The name inputs take only drawable characters.
/// </summary>
public sealed class TextCoverage
{
    /// <param name="faces">The regular face, the bold face, then the fallbacks; a null face is one that is missing.</param>
    public TextCoverage(IReadOnlyList<FontFileInfo?> faces)
    {
        if (faces.Count < 2)
            throw new ArgumentException("The regular and the bold face are needed (either may be null).", nameof(faces));
        Faces = faces;
    }

    /// <summary>The built-in font of the window library when no face could be read: printable ASCII only.</summary>
    public static readonly TextCoverage BuiltIn = new([new FontFileInfo("built-in", 1000, 800, -200, new CodepointSet(Enumerable.Range(0x20, 0x5F))), null]);

    /// <summary>Regular, bold, then the fallbacks, in the order of <see cref="UiFonts"/>.</summary>
    public IReadOnlyList<FontFileInfo?> Faces { get; }

    public const int REGULAR = 0;
    public const int BOLD = 1;

    /// <summary>
    /// Reads the faces under <paramref name="contentDirectory"/>; a face that cannot be read is named in
    /// <paramref name="log"/> (null: nowhere). A runtime reads them once (<see cref="EngineRuntime.TextCoverage"/>).
    /// </summary>
    public static TextCoverage For(string contentDirectory, Log? log = null)
    {
        var dir = Path.GetFullPath(contentDirectory);
        FontFileInfo?[] faces = [.. new[] { UiFonts.REGULAR, UiFonts.BOLD }.Concat(UiFonts.Fallbacks).Select(f => FontFileInfo.Load(UiFonts.PathOf(dir, f), log))];
        if (faces[REGULAR] == null && faces[BOLD] == null)
            faces[REGULAR] = BuiltIn.Faces[REGULAR];
        return new TextCoverage(faces);
    }

    /// <summary>The face that draws <paramref name="codepoint"/>: the text face of the weight, the other weight, then the fallbacks; -1 for none.</summary>
    public int FaceOf(int codepoint, bool bold)
    {
        var first = bold ? BOLD : REGULAR;
        if (Faces[first]?.Codepoints.Contains(codepoint) == true)
            return first;
        for (var i = 0; i < Faces.Count; i++)
        {
            if (i != first && Faces[i]?.Codepoints.Contains(codepoint) == true)
                return i;
        }
        return -1;
    }

    /// <summary>How <paramref name="codepoint"/> is drawn; with <see cref="GlyphSource.Face"/>, <paramref name="face"/> says which.</summary>
    public GlyphSource SourceOf(int codepoint, bool bold, out int face)
    {
        face = -1;
        if (IsInvisiblePart(codepoint))
            return GlyphSource.Invisible;
        if (codepoint < 0x20 || IsRightToLeft(codepoint) || IsMark(codepoint) || (codepoint >= 0x7F && codepoint < 0xA0))
            return GlyphSource.None;
        face = FaceOf(codepoint, bold);
        return face < 0 ? GlyphSource.None : GlyphSource.Face;
    }

    /// <summary>Whether the character is drawn as it should look (in either weight).</summary>
    public bool CanDraw(int codepoint) => SourceOf(codepoint, false, out _) == GlyphSource.Face;

    /// <summary>
    /// What a field holding <paramref name="current"/> holds after <paramref name="typed"/> is typed: each drawable
    /// character is added, a mark joins the letter before it where the two make one drawable letter, the invisible
    /// parts of an emoji are kept after a pictograph; anything else is left out and <paramref name="refused"/> says so.
    /// </summary>
    public string Admit(string current, string typed, out bool refused)
    {
        refused = false;
        var result = new StringBuilder(current);
        var i = 0;
        while (i < typed.Length)
        {
            if (Rune.DecodeFromUtf16(typed.AsSpan(i), out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                refused = true;
                i += Math.Max(1, used);
                continue;
            }
            i += used;
            var cp = rune.Value;
            var last = LastRune(result);
            if (IsInvisiblePart(cp))
            {
                if (last is { } before && (IsPictograph(before.Value) || IsInvisiblePart(before.Value)))
                    result.Append(rune.ToString());
                else
                    refused = true;
                continue;
            }
            if (IsMark(cp))
            {
                if (last is { } letter && Composed(letter, rune) is { } joined && CanDraw(joined.Value))
                {
                    result.Length -= letter.Utf16SequenceLength;
                    result.Append(joined.ToString());
                }
                else
                {
                    refused = true;
                }
                continue;
            }
            if (CanDraw(cp))
                result.Append(rune.ToString());
            else
                refused = true;
        }
        return result.ToString();
    }

    /// <summary>A joiner, a variation selector, a skin tone or a tag: parts of an emoji that carry no picture of their own here.</summary>
    public static bool IsInvisiblePart(int cp) =>
        cp == 0x200D || cp is >= 0xFE00 and <= 0xFE0F || cp is >= 0x1F3FB and <= 0x1F3FF || cp is >= 0xE0020 and <= 0xE007F;

    /// <summary>Scripts written right to left: their letters, laid out one after another from the left, read backwards.</summary>
    public static bool IsRightToLeft(int cp) =>
        cp is >= 0x0590 and <= 0x08FF || cp is >= 0xFB1D and <= 0xFDFF || cp is >= 0xFE70 and <= 0xFEFF
        || cp is >= 0x10800 and <= 0x10FFF || cp is >= 0x1E800 and <= 0x1EFFF;

    private static bool IsMark(int cp) => CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark
        or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;

    private static bool IsPictograph(int cp) => CharUnicodeInfo.GetUnicodeCategory(cp) == UnicodeCategory.OtherSymbol;

    private static Rune? LastRune(StringBuilder s)
    {
        if (s.Length == 0)
            return null;
        var end = s.Length - 1;
        var start = end > 0 && char.IsLowSurrogate(s[end]) && char.IsHighSurrogate(s[end - 1]) ? end - 1 : end;
        var text = s.ToString(start, end - start + 1);
        return Rune.TryGetRuneAt(text, 0, out var r) ? r : null;
    }

    private static Rune? Composed(Rune letter, Rune mark)
    {
        var joined = (letter.ToString() + mark.ToString()).Normalize(NormalizationForm.FormC);
        return Rune.TryGetRuneAt(joined, 0, out var r) && r.Utf16SequenceLength == joined.Length ? r : null;
    }
}
