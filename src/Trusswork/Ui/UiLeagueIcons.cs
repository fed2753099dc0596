/*
 * Paints seven interface icons as stacks of flat shapes, laid back to front so that later shapes
 * cover earlier ones. DrawMore picks the method for an icon kind and hands it the Pen, and the
 * methods keep no state of their own. Coordinates run from about -1 to 1 around the icon's middle
 * with y growing downwards, so the crown's tips have negative y. Reordering the calls changes
 * which parts stay visible.
 */
using Raylib_cs;
using Trusswork.Engine.UI;

namespace Trusswork.Desktop.Ui;

/// <summary>The icons of the league and the landmarks: medal, gem, shield, crown, sun, bolt and bridge.</summary>
internal static partial class UiIcons
{
    private static void DrawMore(IconKind icon, Pen pen)
    {
        // A kind without a case here draws nothing and raises no error.
        switch (icon)
        {
            case IconKind.Medal: Medal(pen); break;
            case IconKind.Gem: Gem(pen); break;
            case IconKind.Shield: Shield(pen); break;
            case IconKind.Crown: Crown(pen); break;
            case IconKind.Sun: Sun(pen); break;
            case IconKind.Bolt: Bolt(pen); break;
            case IconKind.Bridge: Bridge(pen); break;
        }
    }

    // Greys only: the image colour is the metal.
    private static void Medal(Pen p)
    {
        p.Quad(-0.62f, -0.95f, -0.22f, -0.95f, 0.12f, -0.2f, -0.28f, -0.2f, p.C("#8C8C8C"));
        p.Quad(0.62f, -0.95f, 0.22f, -0.95f, -0.12f, -0.2f, 0.28f, -0.2f, p.C("#B4B4B4"));
        p.Box(-0.66f, -0.98f, 0.66f, -0.86f, 0.04f, p.C("#6E6E6E"));
        // The dark disc sits 0.04 lower and is 0.02 larger than the face, so it shows 0.06 below
        // it and nothing above. Both discs come after the ribbons to cover their lower ends.
        p.Circle(0, 0.36f, 0.6f, p.C("#7A7A7A"));
        p.Circle(0, 0.32f, 0.58f, p.C("#D6D6D6"));
        p.Circle(0, 0.32f, 0.44f, p.C("#B8B8B8"));
        p.Star(0, 0.34f, 0.34f, 0.15f, p.C("#F4F4F4"));
        p.Ring(0, 0.32f, 0.5f, 0.56f, 200, 260, p.C("#FFFFFF"));
    }

    // Greys only: the image colour is the stone.
    private static void Gem(Pen p)
    {
        p.Quad(-0.5f, -0.62f, 0.5f, -0.62f, 0.92f, -0.16f, -0.92f, -0.16f, p.C("#DADADA"));
        p.Quad(-0.24f, -0.62f, 0.24f, -0.62f, 0.36f, -0.16f, -0.36f, -0.16f, p.C("#FFFFFF"));
        // The three lower facets share the corners at x = ±0.36 and the tip at (0, 0.92); move a
        // shared corner in each facet that uses it, or a gap opens.
        p.Tri(-0.92f, -0.16f, -0.36f, -0.16f, 0, 0.92f, p.C("#B0B0B0"));
        p.Tri(-0.36f, -0.16f, 0.36f, -0.16f, 0, 0.92f, p.C("#C8C8C8"));
        p.Tri(0.36f, -0.16f, 0.92f, -0.16f, 0, 0.92f, p.C("#8A8A8A"));
        p.Line(-0.92f, -0.16f, 0.92f, -0.16f, 0.04f, p.C("#F0F0F0"));
        p.Star(-0.5f, -0.42f, 0.16f, 0.05f, p.C("#FFFFFF"));
    }

    private static void Shield(Pen p)
    {
        // A dark rim, the steel face, and a red cross.
        ShieldShape(p, 1.0f, p.C("#2D3748"));
        // The same outline at 0.86 leaves a rim about 0.11 wide at the sides (0.76 - 0.65). The
        // lighter right half drawn next has to stay inside this smaller face.
        ShieldShape(p, 0.86f, p.C("#C9D2DC"));
        p.Quad(0, -0.74f, 0.6f, -0.74f, 0.6f, 0.1f, 0, 0.76f, p.C("#E6ECF2"));
        p.Box(-0.12f, -0.66f, 0.12f, 0.66f, 0.03f, p.C("#E8473C"));
        p.Box(-0.58f, -0.28f, 0.58f, -0.04f, 0.03f, p.C("#E8473C"));
    }

    private static void ShieldShape(Pen p, float s, Color c)
    {
        // The box ends at 0.1 and the triangle starts at 0.05, both times s, so they overlap and
        // leave no seam.
        p.Box(-0.76f * s, -0.9f * s, 0.76f * s, 0.1f * s, 0.12f * s, c);
        p.Tri(-0.76f * s, 0.05f * s, 0.76f * s, 0.05f * s, 0, 0.96f * s, c);
    }

    private static void Crown(Pen p)
    {
        var gold = p.C("#FFC928");
        var dark = p.C("#D98A00");
        p.Tri(-0.86f, -0.02f, -0.86f, -0.5f, -0.42f, -0.02f, gold);
        p.Tri(-0.5f, -0.02f, 0, -0.72f, 0.5f, -0.02f, gold);
        p.Tri(0.42f, -0.02f, 0.86f, -0.5f, 0.86f, -0.02f, gold);
        p.Box(-0.86f, -0.06f, 0.86f, 0.34f, 0.02f, gold);
        // Both bands start at y 0.3, but the dark one runs on to 0.62 and the bright one stops at
        // 0.52, which leaves a dark lower edge.
        p.Box(-0.9f, 0.3f, 0.9f, 0.62f, 0.08f, dark);
        p.Box(-0.9f, 0.3f, 0.9f, 0.52f, 0.08f, p.C("#FFD84A"));
        p.Circle(-0.86f, -0.56f, 0.12f, gold);
        p.Circle(0, -0.78f, 0.12f, gold);
        p.Circle(0.86f, -0.56f, 0.12f, gold);
        p.Circle(-0.45f, 0.41f, 0.09f, p.C("#E8473C"));
        p.Circle(0, 0.41f, 0.1f, p.C("#3FA4F0"));
        p.Circle(0.45f, 0.41f, 0.09f, p.C("#4CC94A"));
        p.Box(-0.5f, -0.02f, -0.3f, 0.2f, 0.06f, p.C("#FFE57A"));
    }

    private static void Sun(Pen p)
    {
        var ray = p.C("#FFB020");
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart. Step 3 gives a quarter turn, so its tip is at
            // (0, 0.98), straight down. The ray bases at radius 0.5 vanish under the disc of
            // radius 0.58.
            var a = i * MathF.PI / 6;
            var (s, c) = MathF.SinCos(a);
            var (s1, c1) = MathF.SinCos(a + 0.16f);
            var (s2, c2) = MathF.SinCos(a - 0.16f);
            p.Tri(c * 0.98f, s * 0.98f, c1 * 0.5f, s1 * 0.5f, c2 * 0.5f, s2 * 0.5f, ray);
        }
        p.Circle(0, 0, 0.58f, p.C("#FF9A2E"));
        p.Circle(0, 0, 0.52f, p.C("#FFD23F"));
        p.Circle(-0.16f, -0.16f, 0.22f, p.C("#FFF1B8"));
    }

    private static void Bolt(Pen p)
    {
        // The first pass draws the whole bolt in brown, grown by 0.07, and the second lays the
        // exact shape over it. Finishing one pass before the next keeps the outline of one piece
        // off the face of another.
        for (var pass = 0; pass < 2; pass++)
        {
            var c = pass == 0 ? p.C("#B45309") : p.C("#FFD23F");
            var g = pass == 0 ? 0.07f : 0f;
            // Upper stroke, the jog, and the lower stroke down to the tip.
            p.Quad(0.22f - g, -0.96f - g, 0.72f + g, -0.96f - g, 0.22f + g, -0.14f, -0.58f - g, 0.14f + g, c);
            p.Quad(-0.58f - g, 0.14f + g, 0.22f + g, -0.14f - g, 0.62f + g, -0.14f - g, -0.06f, 0.14f + g, c);
            p.Tri(0.62f + g, -0.14f - g, -0.34f - g, 0.98f + g, -0.2f - g, 0.14f, c);
        }
        p.Line(0.3f, -0.86f, -0.1f, -0.2f, 0.06f, p.C("#FFF3C4"));
    }

    private static void Bridge(Pen p)
    {
        var stone = p.C("#C98A4B");
        var shade = p.C("#8A5A2B");
        // The deck, three arches between piers, and a railing.
        p.Box(-0.96f, -0.36f, 0.96f, -0.16f, 0.04f, shade);
        p.Box(-0.96f, -0.42f, 0.96f, -0.24f, 0.04f, stone);
        for (var i = 0; i < 4; i++)
        {
            var x = -0.9f + i * 0.6f;
            p.Box(x - 0.09f, -0.2f, x + 0.09f, 0.8f, 0.02f, stone);
        }
        for (var i = 0; i < 3; i++)
        {
            // Arch centres lie midway between piers 0.6 apart. The outer radius 0.32 exceeds half
            // that gap, so the arches run into the piers.
            var x = -0.6f + i * 0.6f;
            p.Ring(x, 0.2f, 0.2f, 0.32f, 180, 360, stone);
            p.Box(x - 0.31f, -0.2f, x + 0.31f, -0.12f, 0, stone);
        }
        // Nine posts 0.225 apart span -0.9 to 0.9; changing the count means changing the spacing
        // too.
        for (var i = 0; i < 9; i++)
            p.Box(-0.9f + i * 0.225f - 0.03f, -0.6f, -0.9f + i * 0.225f + 0.03f, -0.4f, 0.01f, shade);
        p.Box(-0.96f, -0.64f, 0.96f, -0.58f, 0.03f, shade);
        // Drawn last so the water covers the feet of the piers, which end at 0.8.
        p.Box(-1f, 0.78f, 1f, 0.92f, 0.04f, p.C("#3FA4F0"));
    }
}
