/*
 * Turns an icon kind and a rectangle into immediate Raylib draw calls. Draw sets up a Pen with the
 * centre, half size, rotation, paint and tint, then passes it to the method for that icon, or to
 * DrawMore for kinds without a case. Those methods work in unit coordinates, and the Pen scales,
 * turns and colours them on the way to Raylib or UiDraw. Later shapes cover earlier ones, so the
 * order of calls within an icon is part of its look. As with other Raylib drawing, this has to run
 * while a frame or render target is being drawn.
 */
using System.Numerics;
using Raylib_cs;
using Trusswork.Engine.UI;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop.Ui;

/// <summary>
/// The generated icons, drawn with primitives in a square. Shapes are described in a box from -1 to 1
/// (y down). Single-colour icons are white and take the image colour; coins, stars, gifts, locks and beams
/// keep their own colours, multiplied by the image colour.
/// </summary>
internal static partial class UiIcons
{
    /// <summary>
    /// Carries the mapping from icon space to the screen for a single icon. half is the number of
    /// pixels per icon unit, and rotation is in degrees, clockwise on screen because y points down.
    /// Being a ref struct, it can't be stored in a class field or outlive the call.
    /// </summary>
    private readonly ref struct Pen(Vector2 center, float half, float rotation, UiPaint paint, Vector4 tint)
    {
        /// <summary>
        /// Worked out once per pen, as P needs both values for each point.
        /// </summary>
        private readonly float cos = MathF.Cos(rotation * MathF.PI / 180f);
        private readonly float sin = MathF.Sin(rotation * MathF.PI / 180f);

        public float Half => half;

        /// <summary>
        /// Rotates about the icon's centre, then scales and moves to the screen. With centre (50,
        /// 50), half 50 and a rotation of 90, the point (1, 0) becomes (0, 1) and lands at (50,
        /// 100): the right edge turns to the bottom.
        /// </summary>
        public Vector2 P(float x, float y)
        {
            var rx = x * cos - y * sin;
            var ry = x * sin + y * cos;
            return center + new Vector2(rx, ry) * half;
        }

        /// <summary>
        /// Scales a length such as a radius or thickness, which needs neither the centre nor the
        /// rotation. With half 50, 0.2 becomes 10 pixels.
        /// </summary>
        public float L(float v) => v * half;

        /// <summary>
        /// The tint multiplies each channel, alpha included, before the paint is applied, so a
        /// white opaque tint leaves the icon's own colour as it is.
        /// </summary>
        public Color C(string hex) => paint.Of(UiColor.Hex(hex) * tint);

        public Color C(Vector4 c) => paint.Of(c * tint);

        public void Circle(float x, float y, float r, Color c) => DrawCircleV(P(x, y), L(r), c);

        /// <summary>
        /// Angles are in degrees from the right, growing clockwise: 90 is down, 180 left and 270
        /// up. P turns only the centre, so the rotation has to be added to both angles, or a
        /// partial arc would stay put while the rest of the icon turned.
        /// </summary>
        public void Ring(float x, float y, float inner, float outer, float from, float to, Color c) =>
            DrawRing(P(x, y), L(inner), L(outer), from + Rotation, to + Rotation, UiDraw.Segments(L(outer)) * 2, c);

        public float Rotation => rotation;

        public void Line(float x0, float y0, float x1, float y1, float w, Color c) => UiDraw.Line(P(x0, y0), P(x1, y1), L(w), c);

        public void Tri(float x0, float y0, float x1, float y1, float x2, float y2, Color c) =>
            UiDraw.Triangle(P(x0, y0), P(x1, y1), P(x2, y2), c);

        public void Quad(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3, Color c) =>
            UiDraw.Quad(P(x0, y0), P(x1, y1), P(x2, y2), P(x3, y3), c);

        /// <summary>An axis-aligned (in icon space) box with rounded corners.</summary>
        public void Box(float x0, float y0, float x1, float y1, float r, Color c)
        {
            // A Raylib rectangle can't be turned, so the rounded form is used for a rotation of
            // exactly 0; even 360 takes the plain quad. Callers must give the top left corner
            // first, or the width and height come out negative.
            if (rotation == 0)
            {
                var a = P(x0, y0);
                var b = P(x1, y1);
                UiDraw.RoundedRect(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y), L(r), c);
                return;
            }
            // Rotated boxes lose their rounding; only beams are drawn that way.
            Quad(x0, y0, x1, y0, x1, y1, x0, y1, c);
        }

        /// <summary>A bar from one point to another, <paramref name="w"/> thick, with square ends.</summary>
        public void Bar(float x0, float y0, float x1, float y1, float w, Color c)
        {
            var a = P(x0, y0);
            var b = P(x1, y1);
            // The two ends must differ: normalising a zero vector gives NaN, and the corners would
            // be NaN too.
            var d = Vector2.Normalize(b - a);
            // Half the thickness to either side of the centre line. With half 50 and w 0.5 the bar
            // is 25 pixels thick, so n is 12.5 long.
            var n = new Vector2(-d.Y, d.X) * L(w) / 2;
            UiDraw.Quad(a + n, b + n, b - n, a - n, c);
        }

        public void Star(float x, float y, float outer, float inner, Color c)
        {
            Span<Vector2> pts = stackalloc Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                // Starts straight up and steps 36 degrees, taking the outer radius on even points
                // and the inner on odd ones, which gives five tips. The points follow the outline
                // in order, as a fan around the centre needs.
                var ang = -MathF.PI / 2 + i * MathF.PI / 5;
                var rad = i % 2 == 0 ? outer : inner;
                pts[i] = P(x + MathF.Cos(ang) * rad, y + MathF.Sin(ang) * rad);
            }
            UiDraw.Fan(P(x, y), pts, c);
        }
    }

    public static void Draw(IconKind icon, Rectangle box, float rotation, Vector4 tint, UiPaint paint)
    {
        // The smaller side decides, so the icon stays square and centred: in a box of 100 by 60 it
        // is 60 wide, from x = 20 to 80.
        var size = MathF.Min(box.Width, box.Height);
        // Skips boxes of a pixel or less, which also covers empty and negative sizes.
        if (size <= 1)
            return;
        var pen = new Pen(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2), size / 2, rotation, paint, tint);
        // Already tinted and painted, so the single-colour icons must use it as it is; passing it
        // through the pen's C again would apply the tint twice.
        var white = pen.C(UiColor.White);
        switch (icon)
        {
            case IconKind.Coin: Coin(pen); break;
            case IconKind.Star: Star(pen); break;
            case IconKind.Lock: Lock(pen); break;
            case IconKind.Play: Play(pen, white); break;
            case IconKind.Check: Check(pen, white); break;
            case IconKind.Hand: Hand(pen); break;
            case IconKind.Gift: Gift(pen); break;
            case IconKind.BeamWood: Beam(pen, "#C98A4B", "#8A5A2B", "#6B4420", bolts: false); break;
            case IconKind.BeamIron: Beam(pen, "#9AA7B4", "#5E6B78", "#3E4852", bolts: true); break;
            case IconKind.BeamSuper: SuperBeam(pen); break;
            case IconKind.Gear: Gear(pen, white); break;
            case IconKind.Home: Home(pen, white); break;
            case IconKind.Retry: Retry(pen, white); break;
            case IconKind.Undo: Undo(pen, white); break;
            case IconKind.Arrow: Arrow(pen, white); break;
            case IconKind.Close: Close(pen, white); break;
            case IconKind.SoundOn: Speaker(pen, white, on: true); break;
            case IconKind.SoundOff: Speaker(pen, white, on: false); break;
            case IconKind.Vibration: Vibration(pen, white); break;
            case IconKind.Video: Video(pen, white); break;
            case IconKind.Trophy: Trophy(pen); break;
            case IconKind.Bulb: Bulb(pen); break;
            case IconKind.Cart: Cart(pen, white); break;
            case IconKind.Person: Person(pen, white); break;
            case IconKind.Plus: Plus(pen, white); break;
            case IconKind.Budget: Budget(pen); break;
            // DrawMore gets the pen but not the white, so it has to ask the pen for its colours.
            default: DrawMore(icon, pen); break;
        }
    }

    private static void Coin(Pen p)
    {
        // The dark disc has the same radius as the next one but sits 0.06 lower, so only a thin
        // crescent shows below, like the coin's thickness.
        p.Circle(0, 0.06f, 0.9f, p.C("#C97A00"));
        p.Circle(0, 0, 0.9f, p.C("#F2A900"));
        p.Circle(0, 0, 0.74f, p.C("#FFD23F"));
        p.Ring(0, 0, 0.56f, 0.64f, 0, 360, p.C("#E8A200"));
        // The embossed mark: a short bar, as on a token.
        p.Box(-0.12f, -0.36f, 0.12f, 0.36f, 0.12f, p.C("#E8A200"));
        // The arc from 200 to 250 degrees lies at the upper left, on the same side as the small
        // glint.
        p.Ring(0, 0, 0.78f, 0.86f, 200, 250, p.C("#FFF3C4"));
        p.Circle(-0.42f, -0.42f, 0.09f, p.C("#FFF7D6"));
    }

    /// <summary>
    /// Four stars drawn from back to front. The first sits lower than the second, so it shows
    /// beneath the lower points as thickness; the small pale one is shifted up and left as a
    /// highlight.
    /// </summary>
    private static void Star(Pen p)
    {
        p.Star(0, 0.08f, 1.0f, 0.48f, p.C("#D98A00"));
        p.Star(0, 0.02f, 0.98f, 0.47f, p.C("#E39A00"));
        p.Star(0, 0.02f, 0.8f, 0.38f, p.C("#FFCF2E"));
        p.Star(-0.08f, -0.06f, 0.42f, 0.2f, p.C("#FFE57A"));
    }

    private static void Lock(Pen p)
    {
        // The arc from 180 to 360 is the upper half of the shackle. The legs span the same 0.36 to
        // 0.56 as the ring and start slightly above its ends, so no gap shows; the body, drawn
        // later, hides their feet.
        p.Ring(0, -0.25f, 0.36f, 0.56f, 180, 360, p.C("#8C97A4"));
        p.Box(-0.56f, -0.28f, -0.36f, 0.0f, 0, p.C("#8C97A4"));
        p.Box(0.36f, -0.28f, 0.56f, 0.0f, 0, p.C("#8C97A4"));
        p.Box(-0.78f, -0.06f, 0.78f, 0.95f, 0.18f, p.C("#D98A00"));
        p.Box(-0.78f, -0.1f, 0.78f, 0.86f, 0.18f, p.C("#FFC22E"));
        p.Box(-0.62f, -0.02f, 0.62f, 0.1f, 0.06f, p.C("#FFE08A"));
        p.Circle(0, 0.3f, 0.16f, p.C("#7A4B00"));
        p.Tri(-0.1f, 0.32f, 0.1f, 0.32f, 0, 0.62f, p.C("#7A4B00"));
    }

    private static void Play(Pen p, Color c)
    {
        p.Tri(-0.5f, -0.78f, -0.5f, 0.78f, 0.82f, 0, c);
        // Strokes over the three edges widen the triangle by about half their thickness, 0.06.
        p.Line(-0.5f, -0.74f, -0.5f, 0.74f, 0.12f, c);
        p.Line(-0.5f, -0.74f, 0.78f, 0, 0.12f, c);
        p.Line(-0.5f, 0.74f, 0.78f, 0, 0.12f, c);
    }

    private static void Check(Pen p, Color c)
    {
        // Both strokes share the point (-0.22, 0.55), which must be moved in both lines or the
        // tick comes apart.
        p.Line(-0.72f, 0.02f, -0.22f, 0.55f, 0.3f, c);
        p.Line(-0.22f, 0.55f, 0.74f, -0.58f, 0.3f, c);
    }

    private static void Hand(Pen p)
    {
        var ink = p.C("#2D3748");
        var glove = p.C("#FFFFFF");
        // A pointing hand: the index finger up at the left edge of a fist, the thumb across its front.
        // A dark silhouette first, then the white glove a little inside it.
        for (var pass = 0; pass < 2; pass++)
        {
            // The growth of 0.08 is what remains visible as the outline. Edges that lie inside the
            // fist, such as the bottom of the index finger, are not grown, since they would not
            // show.
            var g = pass == 0 ? 0.08f : 0f;
            var c = pass == 0 ? ink : glove;
            p.Box(-0.52f - g, -0.95f - g, -0.16f + g, 0.1f, 0.18f + g, c);
            p.Box(-0.56f - g, -0.2f - g, 0.72f + g, 0.7f + g, 0.3f + g, c);
            p.Box(-0.2f - g, -0.36f - g, 0.14f + g, 0.0f, 0.16f + g, c);
            p.Box(0.1f - g, -0.3f - g, 0.44f + g, 0.05f, 0.16f + g, c);
            p.Box(0.4f - g, -0.22f - g, 0.72f + g, 0.1f, 0.15f + g, c);
            p.Box(-0.78f - g, 0.04f - g, 0.1f, 0.38f + g, 0.17f + g, c);
        }
        // Creases between the folded fingers, and the thumb's edge over the fist.
        p.Line(0.12f, -0.22f, 0.12f, -0.02f, 0.05f, ink);
        p.Line(0.42f, -0.14f, 0.42f, 0.04f, 0.05f, ink);
        p.Box(-0.28f, 0.0f, 0.2f, 0.42f, 0.17f, ink);
        p.Box(-0.24f, 0.04f, 0.16f, 0.36f, 0.14f, glove);
        // Covers the left edge of the dark thumb box just drawn, so the thumb runs on into its
        // outer part without a line across it.
        p.Box(-0.72f, 0.1f, 0.0f, 0.32f, 0.1f, glove);
        p.Box(-0.44f, 0.6f, 0.62f, 0.95f, 0.08f, ink);
        p.Box(-0.38f, 0.64f, 0.56f, 0.9f, 0.06f, p.C("#3FA4F0"));
    }

    private static void Gift(Pen p)
    {
        // The dark body reaches 0.92 and the lighter one over it 0.84, which leaves a strip of
        // shade along the bottom.
        p.Box(-0.78f, -0.12f, 0.78f, 0.92f, 0.1f, p.C("#C73A48"));
        p.Box(-0.78f, -0.12f, 0.78f, 0.84f, 0.1f, p.C("#F2545B"));
        p.Box(-0.9f, -0.42f, 0.9f, 0.0f, 0.1f, p.C("#FF6F75"));
        // Drawn after the lid so that the ribbon crosses it, but before the lid's highlight, which
        // then runs over the ribbon.
        p.Box(-0.17f, -0.42f, 0.17f, 0.92f, 0, p.C("#FFC928"));
        p.Box(-0.9f, -0.42f, 0.9f, -0.32f, 0.05f, p.C("#FF8F94"));
        // The bow: two loops and a knot.
        p.Ring(-0.32f, -0.58f, 0.1f, 0.28f, 0, 360, p.C("#FFC928"));
        p.Ring(0.32f, -0.58f, 0.1f, 0.28f, 0, 360, p.C("#FFC928"));
        p.Circle(0, -0.45f, 0.17f, p.C("#E8A200"));
    }

    /// <summary>
    /// Shared by the wooden and iron beams, which differ in colours and in having grain or bolts.
    /// It uses Bar rather than Box because the beam lies diagonally. The edge bar is 0.5 thick and
    /// the face 0.36, leaving a border of 0.07 on each long side.
    /// </summary>
    private static void Beam(Pen p, string face, string edge, string mark, bool bolts)
    {
        p.Bar(-0.82f, 0.62f, 0.82f, -0.62f, 0.5f, p.C(edge));
        p.Bar(-0.8f, 0.6f, 0.8f, -0.6f, 0.36f, p.C(face));
        if (bolts)
        {
            // Five bolts from (-0.56, 0.42) to (0.56, -0.42). Their slope of -0.75 is the same as
            // the face bar's, so they stay on its centre line.
            for (var i = -2; i <= 2; i++)
                p.Circle(i * 0.28f, -i * 0.21f, 0.07f, p.C(mark));
        }
        else
        {
            // Wood grain.
            p.Bar(-0.5f, 0.42f, 0.2f, -0.1f, 0.05f, p.C(mark));
            p.Bar(-0.05f, 0.12f, 0.55f, -0.33f, 0.05f, p.C(mark));
        }
        // The pins come last because they cover the ends of the beam.
        p.Circle(-0.8f, 0.6f, 0.2f, p.C("#3E4852"));
        p.Circle(0.8f, -0.6f, 0.2f, p.C("#3E4852"));
        p.Circle(-0.8f, 0.6f, 0.1f, p.C("#E2E8F0"));
        p.Circle(0.8f, -0.6f, 0.1f, p.C("#E2E8F0"));
    }

    // A truss drawn on a blue plan: what the budget is spent on.
    private static void Budget(Pen p)
    {
        p.Box(-0.92f, -0.78f, 0.92f, 0.78f, 0.24f, p.C("#1B5A9E"));
        p.Box(-0.8f, -0.66f, 0.8f, 0.66f, 0.16f, p.C("#3F8FE0"));
        var line = p.C("#FFFFFF");
        var w = 0.12f;
        p.Bar(-0.62f, 0.36f, 0.62f, 0.36f, w, line);
        p.Bar(-0.31f, -0.3f, 0.31f, -0.3f, w, line);
        p.Bar(-0.62f, 0.36f, -0.31f, -0.3f, w, line);
        p.Bar(-0.31f, -0.3f, 0f, 0.36f, w, line);
        p.Bar(0f, 0.36f, 0.31f, -0.3f, w, line);
        p.Bar(0.31f, -0.3f, 0.62f, 0.36f, w, line);
        var node = p.C("#FFC928");
        // The nodes sit where the bars meet and are drawn after them, hiding the square ends.
        // Their coordinates repeat those of the bars, so moving a joint means changing both.
        p.Circle(-0.62f, 0.36f, 0.1f, node);
        p.Circle(0f, 0.36f, 0.1f, node);
        p.Circle(0.62f, 0.36f, 0.1f, node);
        p.Circle(-0.31f, -0.3f, 0.1f, node);
        p.Circle(0.31f, -0.3f, 0.1f, node);
    }

    private static void SuperBeam(Pen p)
    {
        p.Bar(-0.82f, 0.62f, 0.82f, -0.62f, 0.52f, p.C("#6B3FC9"));
        p.Bar(-0.8f, 0.6f, 0.8f, -0.6f, 0.38f, p.C("#9B6CF2"));
        // Runs parallel to the beam but 0.075 above its axis, so it reads as light on the upper
        // side. The star is drawn last, over it.
        p.Bar(-0.7f, 0.45f, 0.7f, -0.6f, 0.08f, p.C("#D2BFFF"));
        p.Circle(-0.8f, 0.6f, 0.2f, p.C("#3E4852"));
        p.Circle(0.8f, -0.6f, 0.2f, p.C("#3E4852"));
        p.Circle(-0.8f, 0.6f, 0.1f, p.C("#E2E8F0"));
        p.Circle(0.8f, -0.6f, 0.1f, p.C("#E2E8F0"));
        p.Star(0, 0, 0.42f, 0.2f, p.C("#FFC928"));
    }

    private static void Gear(Pen p, Color c)
    {
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. n is at right angles to the tooth's direction, and
            // the factor 0.8 narrows the tip: the first tooth goes from (0.55, ±0.17) to (0.95,
            // ±0.136).
            var a = i * MathF.PI / 4;
            var (s, co) = MathF.SinCos(a);
            var w = 0.17f;
            var n = new Vector2(-s, co) * w;
            var inner = new Vector2(co, s) * 0.55f;
            var outer = new Vector2(co, s) * 0.95f;
            p.Quad(inner.X + n.X, inner.Y + n.Y, outer.X + n.X * 0.8f, outer.Y + n.Y * 0.8f,
                outer.X - n.X * 0.8f, outer.Y - n.Y * 0.8f, inner.X - n.X, inner.Y - n.Y, c);
        }
        // Reaches out to 0.74, over the tooth bases at 0.55, which joins them to the body. The
        // middle, inside 0.3, is never painted, so the background shows through.
        p.Ring(0, 0, 0.3f, 0.74f, 0, 360, c);
    }

    private static void Home(Pen p, Color c)
    {
        p.Tri(-0.95f, -0.02f, 0, -0.9f, 0.95f, -0.02f, c);
        p.Line(-0.9f, -0.04f, 0, -0.86f, 0.12f, c);
        p.Line(0.9f, -0.04f, 0, -0.86f, 0.12f, c);
        // The chimney: its top at -0.8 stands clear of the roof slope, which is at about -0.4
        // there, and its foot sinks into the roof.
        p.Box(0.42f, -0.8f, 0.66f, -0.3f, 0.04f, c);
        // Body with a doorway: two walls and a lintel, so the button shows through the door.
        p.Box(-0.66f, -0.1f, -0.16f, 0.88f, 0.08f, c);
        p.Box(0.16f, -0.1f, 0.66f, 0.88f, 0.08f, c);
        p.Box(-0.66f, -0.1f, 0.66f, 0.3f, 0.06f, c);
    }

    private static void Retry(Pen p, Color c)
    {
        p.Ring(0, 0.05f, 0.5f, 0.78f, -60, 200, c);
        // Arrow head at the open end, pointing along the turn.
        var end = -60f * MathF.PI / 180f;
        var (s, co) = MathF.SinCos(end);
        // The middle of the band at the arc's start: 0.64 is halfway between 0.5 and 0.78, and
        // 0.075 * 0.64 stands in for the ring's centre at y = 0.05. For -60 degrees this gives
        // about (0.32, -0.51).
        var mid = new Vector2(co, s + 0.075f) * 0.64f;
        var tangent = new Vector2(-s, co);
        var normal = new Vector2(co, s);
        // The tangent points towards growing angles, into the arc, so it is subtracted to aim the
        // tip out into the gap, at about (-0.04, -0.72). Changing the arc's start angle means
        // changing end as well.
        var tip = mid - tangent * 0.42f;
        var a = mid + normal * 0.36f;
        var b = mid - normal * 0.36f;
        p.Tri(a.X, a.Y, b.X, b.Y, tip.X, tip.Y, c);
    }

    private static void Undo(Pen p, Color c)
    {
        // The right half of a ring, from the top round to the bottom. The two boxes continue its
        // ends to the left, so their y ranges must equal the ring's: -0.56 to -0.3 above and 0.54
        // to 0.8 below.
        p.Ring(0.05f, 0.12f, 0.42f, 0.68f, -90, 90, c);
        p.Box(-0.35f, 0.54f, 0.1f, 0.8f, 0.12f, c);
        p.Box(-0.35f, -0.56f, 0.1f, -0.3f, 0, c);
        p.Tri(-0.35f, -0.9f, -0.35f, 0.04f, -0.92f, -0.43f, c);
    }

    private static void Arrow(Pen p, Color c)
    {
        // The shaft runs to 0.25, past the back of the head at 0.05, so the two overlap without a
        // seam.
        p.Line(-0.7f, 0, 0.25f, 0, 0.3f, c);
        p.Tri(0.05f, -0.62f, 0.05f, 0.62f, 0.85f, 0, c);
    }

    private static void Close(Pen p, Color c)
    {
        p.Line(-0.58f, -0.58f, 0.58f, 0.58f, 0.3f, c);
        p.Line(-0.58f, 0.58f, 0.58f, -0.58f, 0.3f, c);
    }

    private static void Speaker(Pen p, Color c, bool on)
    {
        p.Box(-0.85f, -0.3f, -0.4f, 0.3f, 0.08f, c);
        // The cone begins 0.1 inside the box, so that the two join. Waves or a cross then fill the
        // space to its right, depending on the state.
        p.Quad(-0.5f, -0.3f, 0.05f, -0.78f, 0.05f, 0.78f, -0.5f, 0.3f, c);
        if (on)
        {
            p.Ring(0.05f, 0, 0.3f, 0.44f, -50, 50, c);
            p.Ring(0.05f, 0, 0.62f, 0.76f, -50, 50, c);
        }
        else
        {
            p.Line(0.3f, -0.32f, 0.86f, 0.32f, 0.18f, c);
            p.Line(0.3f, 0.32f, 0.86f, -0.32f, 0.18f, c);
        }
    }

    private static void Vibration(Pen p, Color c)
    {
        p.Box(-0.38f, -0.88f, 0.38f, 0.88f, 0.16f, c);
        // Shades the colour that was passed in rather than naming a new one, so the phone's screen
        // follows the tint of its body.
        p.Box(-0.26f, -0.7f, 0.26f, 0.62f, 0.06f, c.Shade(0.78f));
        p.Circle(0, 0.75f, 0.06f, c.Shade(0.78f));
        // Buzz marks either side.
        p.Line(-0.58f, -0.45f, -0.74f, -0.25f, 0.12f, c);
        p.Line(-0.74f, -0.25f, -0.58f, -0.05f, 0.12f, c);
        p.Line(-0.58f, -0.05f, -0.74f, 0.15f, 0.12f, c);
        p.Line(-0.74f, 0.15f, -0.58f, 0.35f, 0.12f, c);
        p.Line(0.58f, -0.45f, 0.74f, -0.25f, 0.12f, c);
        p.Line(0.74f, -0.25f, 0.58f, -0.05f, 0.12f, c);
        p.Line(0.58f, -0.05f, 0.74f, 0.15f, 0.12f, c);
        p.Line(0.74f, 0.15f, 0.58f, 0.35f, 0.12f, c);
    }

    private static void Video(Pen p, Color c)
    {
        p.Box(-0.92f, -0.52f, 0.36f, 0.52f, 0.18f, c);
        p.Quad(0.3f, -0.12f, 0.92f, -0.5f, 0.92f, 0.5f, 0.3f, 0.12f, c);
        p.Tri(-0.48f, -0.28f, -0.48f, 0.28f, 0.0f, 0, c.Shade(0.72f));
    }

    private static void Trophy(Pen p)
    {
        var gold = p.C("#FFC928");
        var dark = p.C("#E39A00");
        // The handles go first and are centred just inside the cup's sides at 0.56, so the cup
        // covers their inner ends.
        p.Ring(-0.52f, -0.38f, 0.16f, 0.3f, 90, 270, dark);
        p.Ring(0.52f, -0.38f, 0.16f, 0.3f, -90, 90, dark);
        p.Box(-0.56f, -0.88f, 0.56f, -0.2f, 0.08f, gold);
        // Has the same half width as the box above and is centred on its lower edge, which rounds
        // the cup off into a bowl ending at 0.36.
        p.Circle(0, -0.2f, 0.56f, gold);
        p.Box(-0.14f, 0.2f, 0.14f, 0.6f, 0, dark);
        p.Box(-0.5f, 0.56f, 0.5f, 0.92f, 0.1f, p.C("#8A5A2B"));
        p.Box(-0.3f, 0.66f, 0.3f, 0.8f, 0.04f, p.C("#FFD23F"));
        p.Box(-0.4f, -0.8f, -0.22f, -0.3f, 0.09f, p.C("#FFE57A"));
    }

    private static void Bulb(Pen p)
    {
        p.Circle(0, -0.22f, 0.66f, p.C("#FFC928"));
        // The neck starts inside the glass, which reaches 0.44, and shares its colour, so the two
        // read as one shape. It narrows to fit the metal bands below.
        p.Quad(-0.4f, 0.2f, 0.4f, 0.2f, 0.26f, 0.5f, -0.26f, 0.5f, p.C("#FFC928"));
        p.Circle(-0.22f, -0.44f, 0.16f, p.C("#FFF3C4"));
        p.Box(-0.3f, 0.5f, 0.3f, 0.66f, 0.06f, p.C("#A9B4C2"));
        p.Box(-0.26f, 0.7f, 0.26f, 0.84f, 0.06f, p.C("#8C97A4"));
        p.Box(-0.14f, 0.84f, 0.14f, 0.95f, 0.05f, p.C("#6B7682"));
    }

    private static void Cart(Pen p, Color c)
    {
        p.Line(-0.95f, -0.7f, -0.68f, -0.7f, 0.14f, c);
        // The strokes of the handle, the post and the lower rail share their end points, so they
        // form one continuous frame.
        p.Line(-0.68f, -0.7f, -0.46f, 0.36f, 0.14f, c);
        p.Quad(-0.6f, -0.46f, 0.9f, -0.46f, 0.72f, 0.18f, -0.46f, 0.18f, c);
        p.Line(-0.46f, 0.36f, 0.7f, 0.36f, 0.12f, c);
        p.Circle(-0.32f, 0.68f, 0.15f, c);
        p.Circle(0.56f, 0.68f, 0.15f, c);
    }

    private static void Person(Pen p, Color c)
    {
        p.Circle(0, -0.42f, 0.38f, c);
        // An inner radius of 0 turns the ring into a filled half disc: shoulders from 0.14 down to
        // a flat edge at 0.92, with a gap below the head, which ends at -0.04.
        p.Ring(0, 0.92f, 0, 0.78f, 180, 360, c);
    }

    private static void Plus(Pen p, Color c)
    {
        p.Line(0, -0.62f, 0, 0.62f, 0.32f, c);
        p.Line(-0.62f, 0, 0.62f, 0, 0.32f, c);
    }
}
