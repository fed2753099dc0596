using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.League;

/// <summary>
/// The picture of a league, drawn in code: a round badge in the league's colours with its emblem (medals for the
/// first three, gems, a shield, a crown, a sun and a bolt for the others) and a ring of stars that grows with the
/// league. <see cref="Show"/> dresses the badge for a league index.
/// </summary>
public sealed class LeaguePicture : GameBehaviour
{
    /// <summary>The look of one league: badge colours (top, bottom), the ring round it, the emblem and its tint.</summary>
    public readonly record struct Look(Vector4 Top, Vector4 Bottom, Vector4 Ring, IconKind Emblem, Vector4 EmblemTint);

    /// <summary>The ten leagues' looks, in league order.</summary>
    public static readonly Look[] Looks =
    [
        new(Hex("#B5743C"), Hex("#7A4A22"), Hex("#E0A36B"), IconKind.Medal, Hex("#E39A5B")),
        new(Hex("#AEB9C6"), Hex("#6B7889"), Hex("#E6ECF2"), IconKind.Medal, Hex("#E4E9EF")),
        new(Hex("#FFC928"), Hex("#D08A00"), Hex("#FFE57A"), IconKind.Medal, Hex("#FFD84A")),
        new(Hex("#3A7BEA"), Hex("#173F97"), Hex("#8DB6FF"), IconKind.Gem, Hex("#5C9BFF")),
        new(Hex("#E5384F"), Hex("#8E1026"), Hex("#FF9AA8"), IconKind.Gem, Hex("#FF4F69")),
        new(Hex("#7D8B99"), Hex("#3A4552"), Hex("#C9D2DC"), IconKind.Shield, UiColor.White),
        new(Hex("#9B59D0"), Hex("#55237F"), Hex("#D9B8F5"), IconKind.Crown, UiColor.White),
        new(Hex("#22B8CF"), Hex("#0B6475"), Hex("#B5F3FC"), IconKind.Gem, Hex("#E9FDFF")),
        new(Hex("#FFB020"), Hex("#E0561B"), Hex("#FFF1B8"), IconKind.Sun, UiColor.White),
        new(Hex("#E33FA0"), Hex("#5B2BC4"), Hex("#FFC2E8"), IconKind.Bolt, UiColor.White),
    ];

    // The angle between two stars on the ring, in radians.
    private const float STAR_STEP = 0.3f;

    /// <summary>The badge; its outline is the ring.</summary>
    public Image? badge;
    public Image? emblem;
    public readonly List<Image> stars = [];

    // Across, in reference units, as built.
    private float size = 100f;

    /// <summary>The league shown, clamped to the leagues there are.</summary>
    public int League { get; private set; }

    public static int Clamp(int league) => Math.Clamp(league, 0, Looks.Length - 1);

    public void Show(int league)
    {
        League = Clamp(league);
        var look = Looks[League];
        if (badge != null)
        {
            badge.Color = look.Top;
            badge.GradientBottom = look.Bottom;
            badge.Outline = new UiOutline(look.Ring, badge.Outline?.Width ?? 12f);
        }
        if (emblem != null)
        {
            emblem.Icon = look.Emblem;
            emblem.Color = look.EmblemTint;
        }
        // One star under the badge for every league climbed, in a row centred at the bottom of the ring.
        var shown = Math.Min(League + 1, stars.Count);
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].SceneObject.SetActive(i < shown);
            if (i >= shown)
                continue;
            var angle = MathF.PI / 2 + (i - (shown - 1) / 2f) * STAR_STEP;
            stars[i].Rect.AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * size * 0.44f;
        }
    }

    /// <summary>
    /// Builds a league picture <paramref name="size"/> across under <paramref name="parent"/>, centred at its anchor.
    /// </summary>
    public static LeaguePicture Build(Component parent, float size, string name = "LeaguePicture")
    {
        var root = UiFactory.Rect(parent, name);
        root.Place(UiAnchor.Center, Vector2.Zero, new Vector2(size, size));
        var picture = root.SceneObject.AddComponent<LeaguePicture>();

        var glow = UiFactory.Image(root, ImageShape.Circle, UiColor.White.WithAlpha(0.25f), "Glow");
        glow.Rect.Stretch(-size * 0.06f, -size * 0.06f, -size * 0.06f, -size * 0.06f);
        glow.RaycastTarget = false;
        var badge = UiFactory.Image(root, ImageShape.Circle, UiColor.White, "Badge");
        badge.RaycastTarget = false;
        badge.Shadow = new UiShadow(UiTheme.Shadow, new Vector2(0, size * 0.05f), size * 0.08f);
        badge.Gloss = true;
        badge.Rect.Stretch(size * 0.04f, size * 0.04f, size * 0.04f, size * 0.04f);
        badge.Outline = new UiOutline(UiColor.White, size * 0.04f);
        var emblem = UiFactory.Icon(root, IconKind.Medal, name: "Emblem");
        emblem.Rect.Stretch(size * 0.2f, size * 0.18f, size * 0.2f, size * 0.22f);

        // Up to ten small stars on the ring, placed by Show.
        for (var i = 0; i < Looks.Length; i++)
        {
            var star = UiFactory.Icon(root, IconKind.Star, name: $"RingStar{i}");
            star.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(size * 0.15f, size * 0.15f));
            picture.stars.Add(star);
        }
        picture.size = size;

        picture.badge = badge;
        picture.emblem = emblem;
        picture.Show(0);
        return picture;
    }

    private static Vector4 Hex(string hex) => UiColor.Hex(hex);
}
