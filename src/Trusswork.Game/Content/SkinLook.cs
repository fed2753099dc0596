using System.Globalization;
using System.Text;

namespace Trusswork.Game.Content;

/// <summary>The generated texture a skin starts from: wood grain or an iron plate.</summary>
public enum SkinBase
{
    Grain,
    Plate,
}

/// <summary>
/// How a beam skin looks, as data: a generated base texture tinted with a colour, and layers over it (paint worn at
/// the edges, stripes around the beam, a row of rivets along it, a glowing core). The desktop program draws the
/// texture from <see cref="TextureKey"/>; nothing here draws.
/// </summary>
public sealed record SkinLook
{
    /// <summary>Texture keys of skins start with this; the rest is the look, written by <see cref="TextureKey"/>.</summary>
    public const string KEY_PREFIX = "skin:";

    public required SkinBase Base { get; init; }

    /// <summary>The colour the base texture is multiplied by, "#RRGGBB".</summary>
    public required string Tint { get; init; }

    /// <summary>Paint over the base, worn through at the edges so the grain or metal shows; "#RRGGBB" or none.</summary>
    public string? Paint { get; init; }

    /// <summary>Slanted bands around the beam.</summary>
    public string? Stripes { get; init; }

    /// <summary>Round rivet heads along the middle of each face.</summary>
    public string? Rivets { get; init; }

    /// <summary>A bright core along the beam that fades to its edges.</summary>
    public string? Glow { get; init; }

    /// <summary>The texture's name, "skin:grain;tint=B9854F;paint=3FA4F0": one key per look, the same every run.</summary>
    public string TextureKey
    {
        get
        {
            var key = new StringBuilder(KEY_PREFIX).Append(Base == SkinBase.Grain ? "grain" : "plate");
            foreach (var (name, value) in Layers)
            {
                if (value != null)
                    key.Append(';').Append(name).Append('=').Append(Digits(value));
            }
            return key.ToString();
        }
    }

    private IEnumerable<(string Name, string? Value)> Layers =>
        [("tint", Tint), ("paint", Paint), ("stripes", Stripes), ("rivets", Rivets), ("glow", Glow)];

    /// <summary>The look a texture key stands for; false for any other name.</summary>
    public static bool TryParseKey(string key, out SkinLook look)
    {
        look = null!;
        if (!key.StartsWith(KEY_PREFIX, StringComparison.Ordinal))
            return false;
        var parts = key[KEY_PREFIX.Length..].Split(';');
        SkinBase skinBase;
        switch (parts[0])
        {
            case "grain":
                skinBase = SkinBase.Grain;
                break;
            case "plate":
                skinBase = SkinBase.Plate;
                break;
            default:
                return false;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in parts.Skip(1))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0 || !IsColour("#" + part[(eq + 1)..]) || !values.TryAdd(part[..eq], "#" + part[(eq + 1)..]))
                return false;
        }
        if (!values.TryGetValue("tint", out var tint) || values.Keys.Any(k => k is not ("tint" or "paint" or "stripes" or "rivets" or "glow")))
            return false;
        look = new SkinLook
        {
            Base = skinBase,
            Tint = tint,
            Paint = values.GetValueOrDefault("paint"),
            Stripes = values.GetValueOrDefault("stripes"),
            Rivets = values.GetValueOrDefault("rivets"),
            Glow = values.GetValueOrDefault("glow"),
        };
        return true;
    }

    /// <summary>Whether <paramref name="text"/> is a colour "#RRGGBB".</summary>
    public static bool IsColour(string text) =>
        text.Length == 7 && text[0] == '#' && int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);

    private static string Digits(string colour) => colour.TrimStart('#').ToUpperInvariant();
}
