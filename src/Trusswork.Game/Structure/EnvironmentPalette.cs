using System.Numerics;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;

namespace Trusswork.Game.Structure;

/// <summary>
/// The colours of one backdrop: its sky, its sun and the light in its shadows, its water, and the banks the levels
/// stand on (rock face, the cover on top and the darker lip under it). Each backdrop is one of these and its scenery.
/// </summary>
public sealed record EnvironmentPalette
{
    public required string Key { get; init; }
    public required string SkyTop { get; init; }
    public required string SkyBottom { get; init; }

    /// <summary>Sunlight (or moonlight) colour, times <see cref="SunIntensity"/>.</summary>
    public string Sun { get; init; } = "#FFF8EB";

    public float SunIntensity { get; init; } = 1f;

    /// <summary>Light that reaches every surface; low makes deep shadows, high a bright, flat day.</summary>
    public string Ambient { get; init; } = "#80879A";

    /// <summary>Where the light travels; the default comes from the upper left, in front of the level.</summary>
    public Vector3 SunDirection { get; init; } = new(-0.45f, -1f, -0.55f);

    public required string Water { get; init; }
    public required string Rock { get; init; }

    /// <summary>The cover on a bank's top: grass, sand, snow, paving.</summary>
    public required string BankTop { get; init; }

    /// <summary>The lip just under the cover.</summary>
    public required string BankLip { get; init; }

    /// <summary>The leaves of trees standing in a level.</summary>
    public string Leaves { get; init; } = "#3F8F3A";

    /// <summary>Snow on what stands in the level: tree tops and bank edges.</summary>
    public bool Snowy { get; init; }

    public Vector4 SkyTopColor => UiColor.Hex(SkyTop);
    public Vector4 SkyBottomColor => UiColor.Hex(SkyBottom);
    public Vector3 SunColor => Rgb(Sun) * SunIntensity;
    public Vector3 AmbientColor => Rgb(Ambient);

    private static Vector3 Rgb(string hex)
    {
        var c = UiColor.Hex(hex);
        return new Vector3(c.X, c.Y, c.Z);
    }

    /// <summary>The palette of a backdrop key; the meadow for none or an unknown one.</summary>
    public static EnvironmentPalette For(string? key) =>
        key != null && All.TryGetValue(key, out var p) ? p : All[LevelEnvironments.MEADOW];

    public static readonly IReadOnlyDictionary<string, EnvironmentPalette> All = new Dictionary<string, EnvironmentPalette>(StringComparer.Ordinal)
    {
        [LevelEnvironments.MEADOW] = new()
        {
            Key = LevelEnvironments.MEADOW,
            SkyTop = "#5BB8F5",
            SkyBottom = "#BFE6FF",
            Water = "#3A93D4",
            Rock = "#C98B5C",
            BankTop = "#8CCB52",
            BankLip = "#6FAE45",
        },
        ["canyon"] = new()
        {
            Key = "canyon",
            SkyTop = "#4FA9E8",
            SkyBottom = "#FFE1B3",
            Sun = "#FFE9C7",
            SunIntensity = 1.05f,
            Ambient = "#8C8078",
            Water = "#3596AE",
            Rock = "#D4895A",
            BankTop = "#EDC088",
            BankLip = "#D29A5E",
            Leaves = "#5E9B47",
        },
        ["harbour"] = new()
        {
            Key = "harbour",
            SkyTop = "#5FA8DE",
            SkyBottom = "#D9EEF8",
            Ambient = "#848DA0",
            Water = "#2A76B8",
            Rock = "#7C8693",
            BankTop = "#B9BFC7",
            BankLip = "#565E6A",
        },
        ["forest"] = new()
        {
            Key = "forest",
            SkyTop = "#4EA6DD",
            SkyBottom = "#D5F0DF",
            Sun = "#FFF4DC",
            Ambient = "#7A8C86",
            Water = "#3A8DB0",
            Rock = "#A8784E",
            BankTop = "#6DB445",
            BankLip = "#528F36",
            Leaves = "#2F7A3A",
        },
        ["snow"] = new()
        {
            Key = "snow",
            SkyTop = "#6AA5DA",
            SkyBottom = "#E2ECF7",
            Sun = "#F4F8FF",
            SunIntensity = 0.95f,
            Ambient = "#8E99B0",
            SunDirection = new(-0.5f, -0.8f, -0.6f),
            Water = "#3F8FBF",
            Rock = "#76839A",
            BankTop = "#F7FAFD",
            BankLip = "#C9D6E4",
            Leaves = "#2E6B4F",
            Snowy = true,
        },
        ["valley"] = new()
        {
            Key = "valley",
            SkyTop = "#5AAFEF",
            SkyBottom = "#E3F1FF",
            Water = "#3C96D2",
            Rock = "#B98A62",
            BankTop = "#86C457",
            BankLip = "#689F42",
        },
        ["city"] = new()
        {
            Key = "city",
            SkyTop = "#0D1838",
            SkyBottom = "#4A3F7A",
            Sun = "#B9C8F5",
            SunIntensity = 0.8f,
            Ambient = "#5A6283",
            SunDirection = new(0.35f, -0.9f, -0.6f),
            Water = "#1C2F57",
            Rock = "#59606F",
            BankTop = "#8A909C",
            BankLip = "#3E4350",
            Leaves = "#2D5E44",
        },
    };
}
