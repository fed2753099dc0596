using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop.Ui;

/// <summary>
/// The colour state passed down the interface tree: tint and opacity multiply, grey spreads to children.
/// </summary>
internal readonly record struct UiPaint(Vector4 Tint, bool Gray)
{
    public static readonly UiPaint Identity = new(Vector4.One, false);

    public Color Of(Vector4 c)
    {
        var v = c * Tint;
        if (Gray)
        {
            var l = 0.299f * v.X + 0.587f * v.Y + 0.114f * v.Z;
            // Lifted a little so greyed controls read as disabled, not as dirty.
            l = 0.35f + l * 0.55f;
            v = new Vector4(l, l, l, v.W);
        }
        return new Color(
            (int)MathF.Round(Math.Clamp(v.X, 0, 1) * 255),
            (int)MathF.Round(Math.Clamp(v.Y, 0, 1) * 255),
            (int)MathF.Round(Math.Clamp(v.Z, 0, 1) * 255),
            (int)MathF.Round(Math.Clamp(v.W, 0, 1) * 255));
    }
}

/// <summary>Shapes in window pixels, built on raylib's primitives.</summary>
internal static class UiDraw
{
    public static int Segments(float radius) => Math.Clamp((int)(radius / 2.5f), 6, 36);

    public static Rectangle Rect(float x, float y, float w, float h) => new(x, y, w, h);

    public static Rectangle Inflate(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    public static void RoundedRect(Rectangle r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0)
            return;
        var shorter = MathF.Min(r.Width, r.Height);
        radius = Math.Clamp(radius, 0, shorter / 2);
        if (radius < 0.5f)
        {
            DrawRectangleRec(r, c);
            return;
        }
        DrawRectangleRounded(r, radius * 2 / shorter, Segments(radius), c);
    }

    /// <summary>
    /// A picture in a rounded rectangle: <paramref name="source"/> (texels; a negative height reads it upside down)
    /// laid over <paramref name="dest"/> with the corners cut round.
    /// </summary>
    public static void RoundedPicture(Texture2D texture, Rectangle source, Rectangle dest, float radius, Color tint)
    {
        if (dest.Width <= 0 || dest.Height <= 0 || texture.Width <= 0 || texture.Height <= 0 || tint.A == 0)
            return;
        radius = Math.Clamp(radius, 0, MathF.Min(dest.Width, dest.Height) / 2);
        float u0 = source.X / texture.Width, u1 = (source.X + MathF.Abs(source.Width)) / texture.Width;
        float v0 = source.Y / texture.Height, v1 = (source.Y + MathF.Abs(source.Height)) / texture.Height;
        if (source.Width < 0)
            (u0, u1) = (u1, u0);
        if (source.Height < 0)
            (v0, v1) = (v1, v0);
        Vector2 Uv(Vector2 p) => new(
            float.Lerp(u0, u1, (p.X - dest.X) / dest.Width),
            float.Lerp(v0, v1, (p.Y - dest.Y) / dest.Height));

        // The outline clockwise on the screen, corner by corner from the top left.
        var segments = Segments(radius);
        var outline = new List<Vector2>(4 * (segments + 1));
        var corners = new[]
        {
            (new Vector2(dest.X + radius, dest.Y + radius), 180f),
            (new Vector2(dest.X + dest.Width - radius, dest.Y + radius), 270f),
            (new Vector2(dest.X + dest.Width - radius, dest.Y + dest.Height - radius), 0f),
            (new Vector2(dest.X + radius, dest.Y + dest.Height - radius), 90f),
        };
        foreach (var (c, start) in corners)
        {
            for (var i = 0; i <= segments; i++)
            {
                var a = (start + 90f * i / segments) * MathF.PI / 180f;
                outline.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }

        var centre = new Vector2(dest.X + dest.Width / 2, dest.Y + dest.Height / 2);
        Rlgl.CheckRenderBatchLimit(outline.Count * 4);
        // Quads, as raylib's own textured fans: beginning triangles would drop the texture just set.
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < outline.Count; i++)
        {
            // Fanned from the centre, each triangle counter-clockwise on the screen as raylib draws them and its
            // last corner doubled.
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            PictureVertex(centre, Uv(centre));
            PictureVertex(b, Uv(b));
            PictureVertex(a, Uv(a));
            PictureVertex(a, Uv(a));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void PictureVertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A rounded rectangle filled top to bottom from one colour to another.</summary>
    public static void RoundedRectGradient(Rectangle r, float radius, Color top, Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0)
            return;
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);
        var midTop = r.Y + radius;
        var midBottom = r.Y + r.Height - radius;
        DrawRectangleGradientEx(Rect(r.X, midTop, r.Width, midBottom - midTop), top.Lerp(bottom, radius / r.Height),
            top.Lerp(bottom, (midBottom - r.Y) / r.Height), top.Lerp(bottom, (midBottom - r.Y) / r.Height), top.Lerp(bottom, radius / r.Height));
        // The rounded ends row by row: each row is as wide as the corner circle allows.
        var rows = (int)MathF.Ceiling(radius);
        for (var i = 0; i < rows; i++)
        {
            var h = radius / rows;
            var dy = radius - (i + 0.5f) * h;
            var inset = radius - MathF.Sqrt(MathF.Max(0, radius * radius - dy * dy));
            var yTop = r.Y + i * h;
            var yBottom = r.Y + r.Height - (i + 1) * h;
            // Rows meet edge to edge: an overlap would show as a stripe in translucent fills.
            DrawRectangleRec(Rect(r.X + inset, yTop, r.Width - 2 * inset, h), top.Lerp(bottom, (yTop - r.Y) / r.Height));
            DrawRectangleRec(Rect(r.X + inset, yBottom, r.Width - 2 * inset, h), top.Lerp(bottom, (yBottom - r.Y) / r.Height));
        }
    }

    /// <summary>A soft shadow of a rounded box (or a circle), its edge fading out over <paramref name="blur"/> pixels.</summary>
    public static void SoftShadow(Rectangle r, float radius, float blur, Color c, bool circle)
    {
        if (circle)
        {
            var d = MathF.Min(r.Width, r.Height);
            r = new Rectangle(r.X + (r.Width - d) / 2, r.Y + (r.Height - d) / 2, d, d);
            radius = d / 2;
        }
        UiSoftShadow.Draw(r, radius, blur, c);
    }

    public static Color Lerp(this Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(
            (int)(a.R + (b.R - a.R) * t),
            (int)(a.G + (b.G - a.G) * t),
            (int)(a.B + (b.B - a.B) * t),
            (int)(a.A + (b.A - a.A) * t));
    }

    public static Color Shade(this Color c, float f) =>
        new((int)Math.Clamp(c.R * f, 0, 255), (int)Math.Clamp(c.G * f, 0, 255), (int)Math.Clamp(c.B * f, 0, 255), (int)c.A);

    public static Color Alpha(this Color c, float a) => new((int)c.R, c.G, c.B, (int)Math.Clamp(c.A * a, 0, 255));

    public static Color Mix(this Color c, Color towards, float t) => c.Lerp(new Color((int)towards.R, towards.G, towards.B, c.A), t);

    /// <summary>A thick line with round ends.</summary>
    public static void Line(Vector2 a, Vector2 b, float width, Color c)
    {
        DrawLineEx(a, b, width, c);
        DrawCircleV(a, width / 2, c);
        DrawCircleV(b, width / 2, c);
    }

    /// <summary>A filled triangle in any winding.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // raylib culls one winding; on screen (y down) it wants a negative cross product.
        if (cross > 0)
            DrawTriangle(a, c, b, color);
        else
            DrawTriangle(a, b, c, color);
    }

    /// <summary>A filled convex or star-shaped polygon, fanned from <paramref name="center"/>.</summary>
    public static void Fan(Vector2 center, ReadOnlySpan<Vector2> points, Color color)
    {
        for (var i = 0; i < points.Length; i++)
            Triangle(center, points[i], points[(i + 1) % points.Length], color);
    }

    /// <summary>A filled quadrilateral (corners in order around it).</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }
}
