using System.Globalization;
using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>
/// Colours of the interface are <see cref="Vector4"/> (r, g, b, a in 0..1), as elsewhere in the engine.
/// </summary>
public static class UiColor
{
    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Black = new(0, 0, 0, 1);
    public static readonly Vector4 Clear = new(0, 0, 0, 0);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Vector4 Hex(string hex)
    {
        // Read in place: icons name their colours in code and ask for them every frame.
        var s = hex.AsSpan(hex.StartsWith('#') ? 1 : 0);
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        return new Vector4(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public static Vector4 WithAlpha(this Vector4 c, float a) => new(c.X, c.Y, c.Z, a);

    /// <summary>Scales the colour channels, keeping alpha; below 1 darkens, above 1 lightens (clamped).</summary>
    public static Vector4 Shade(this Vector4 c, float factor) =>
        new(Math.Clamp(c.X * factor, 0, 1), Math.Clamp(c.Y * factor, 0, 1), Math.Clamp(c.Z * factor, 0, 1), c.W);

    /// <summary>Moves the colour towards white by <paramref name="amount"/> (0..1).</summary>
    public static Vector4 Lighten(this Vector4 c, float amount) =>
        new(c.X + (1 - c.X) * amount, c.Y + (1 - c.Y) * amount, c.Z + (1 - c.Z) * amount, c.W);

    /// <summary>The grey of the same perceived brightness.</summary>
    public static Vector4 Grayscale(this Vector4 c)
    {
        var l = 0.299f * c.X + 0.587f * c.Y + 0.114f * c.Z;
        return new Vector4(l, l, l, c.W);
    }
}

/// <summary>The palette of the game's screens, so every screen shares one look.</summary>
public static class UiTheme
{
    public static readonly Vector4 Green = UiColor.Hex("#4CC94A");
    public static readonly Vector4 Orange = UiColor.Hex("#FF9A2E");
    public static readonly Vector4 Blue = UiColor.Hex("#3FA4F0");
    public static readonly Vector4 Red = UiColor.Hex("#F2545B");
    public static readonly Vector4 Yellow = UiColor.Hex("#FFC928");
    public static readonly Vector4 Purple = UiColor.Hex("#9B6CF2");
    public static readonly Vector4 Grey = UiColor.Hex("#A9B4C2");
    public static readonly Vector4 Ink = UiColor.Hex("#2D3748");
    public static readonly Vector4 Paper = UiColor.Hex("#FFFFFF");
    public static readonly Vector4 PanelBackground = UiColor.Hex("#F4F7FB");
    public static readonly Vector4 Dim = UiColor.Hex("#0F172AA0");
    public static readonly Vector4 Shadow = UiColor.Hex("#00000048");
    public static readonly Vector4 TextOutline = UiColor.Hex("#00000055");

    public const float ButtonRadius = 44f;
    public const float ButtonDepth = 12f;
    public const float PanelRadius = 56f;
}
