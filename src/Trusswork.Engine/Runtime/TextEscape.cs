using System.Globalization;
using System.Text;

namespace Trusswork.Engine;

/// <summary>Text from outside (options, file contents, stored values) made safe to show on one line.</summary>
public static class TextEscape
{
    /// <summary>
    /// Control characters as <c>\n</c>, <c>\r</c>, <c>\t</c> or <c>\uXXXX</c>, and so are the line and paragraph
    /// separators and the direction overrides, which could make a line read as another. The rest stays as it is.
    /// </summary>
    public static string Controls(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        var i = 0;
        while (i < text.Length && !NeedsEscape(text[i]))
            i++;
        if (i == text.Length)
            return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    /// <summary><see cref="Controls"/>, cut to <paramref name="maxChars"/> characters with a note of how many were left out.</summary>
    public static string Shown(string? text, int maxChars = 80)
    {
        text ??= "";
        var cut = text.Length > maxChars ? text[..maxChars] : text;
        var shown = Controls(cut);
        return text.Length > maxChars ? $"{shown}... ({text.Length - maxChars} more characters)" : shown;
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
