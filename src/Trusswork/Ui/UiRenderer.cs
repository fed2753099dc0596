/*
 * Walks the canvases of a scene each frame and paints their elements with raylib calls. Draw
 * gathers the canvases, and DrawNode then descends recursively, handing each child its parent's
 * paint and map, so tint, opacity, grey and position build up on the way down. Positions stay in
 * canvas units until DrawNode multiplies them by the canvas scale; the drawing methods below it
 * work in window pixels. PushClip and PopClip share the clip stack and must be paired, because the
 * culling of pages and the current scissor box both depend on its top entry.
 */
using System.Numerics;
using Raylib_cs;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using static Raylib_cs.Raylib;
using Image = Trusswork.Engine.UI.Image;

namespace Trusswork.Desktop.Ui;

/// <summary>
/// Draws the interface of a scene over the 3D picture: every active canvas in sort order, each element after
/// its parent and before its later siblings. Call <see cref="Load"/> once after the window opens,
/// <see cref="Draw"/> each frame between BeginDrawing and EndDrawing (after the 3D scene), and
/// <see cref="Unload"/> before the window closes.
/// </summary>
public static class UiRenderer
{
    /// <summary>
    /// Reused from frame to frame; Draw empties it at the end, so no canvas is kept alive by it in
    /// between.
    /// </summary>
    private static readonly List<Canvas> canvases = [];
    /// <summary>
    /// Window pixels. Each entry is already cut to the one below it, so the top entry alone is the
    /// clip in force.
    /// </summary>
    private static readonly Stack<Rectangle> clips = new();
    private static readonly Dictionary<string, (Texture2D Texture, bool FlipY)> textures = [];

    /// <summary>
    /// Offers a texture to images that name it. The caller keeps ownership and unloads it; render textures
    /// are stored upside down, so pass <paramref name="flipY"/> for them.
    /// </summary>
    public static void SetTexture(string name, Texture2D texture, bool flipY = false) => textures[name] = (texture, flipY);

    /// <summary>
    /// Only forgets the name: the texture itself is not unloaded, and images naming it go to
    /// TextureSource from then on.
    /// </summary>
    public static void RemoveTexture(string name) => textures.Remove(name);

    /// <summary>Where a picture not offered with <see cref="SetTexture"/> is looked up by name (the scene's textures); may be null.</summary>
    public static Func<string, Texture2D?>? TextureSource { get; set; }

    /// <summary>Loads the fonts from <c>fonts/</c> under the content folder; without them the built-in font stands in.</summary>
    public static void Load(string contentDirectory)
    {
        UiText.Load(contentDirectory);
        // Throws if the shader does not compile, by which time the fonts are already loaded.
        UiSoftShadow.Load();
    }

    public static void Unload()
    {
        UiText.Unload();
        UiSoftShadow.Unload();
    }

    public static void Draw(Scene scene)
    {
        EventSystem.CollectCanvases(scene, canvases);
        foreach (var canvas in canvases)
        {
            // The clip stack is static, so each canvas starts it afresh and cannot inherit a box
            // from the walk before.
            clips.Clear();
            DrawNode(canvas.SceneObject, canvas.ScaleFactor, UiPaint.Identity, UiMapping.Root(canvas.Size), true);
            EndScissorMode();
        }
        canvases.Clear();
    }

    // Each element's map is worked out from its parent's on the way down, so a walk costs one step per element.
    private static void DrawNode(SceneObject node, float scale, UiPaint paint, in UiMapping parentMap, bool isRoot)
    {
        // A node without a RectTransform draws nothing itself but hands paint and map on
        // unchanged, so its children are placed as if they hung from its parent.
        var rt = node.GetComponent<RectTransform>();
        var map = parentMap;
        Rectangle px = default;
        if (rt != null)
        {
            // Alpha goes into the fourth component only, so opacity multiplies apart from colour:
            // 0.5 inside 0.5 gives 0.25. Grey, once set, holds for the whole subtree.
            paint = new UiPaint(paint.Tint * rt.Tint * new Vector4(1, 1, 1, rt.Alpha), paint.Gray || rt.Grayscale);
            // Returns before the children are reached, so a faded-out parent costs nothing below
            // it. At 0.001 an opaque colour would round to alpha 0 anyway (0.255 of 255).
            if (paint.Tint.W <= 0.001f)
                return;
            // The root's map was made from the canvas size and is used as it stands; only the
            // elements below are resolved against a parent.
            if (!isRoot)
                map = rt.ResolveFrom(parentMap, true);
            var r = map.CanvasRect;
            px = new Rectangle(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            // Lengths such as corner radii, outlines and font sizes follow the vertical scale
            // alone, so an uneven scale changes the box but does not stretch them.
            var pxPerUnit = scale * map.Scale.Y;
            // Components paint in list order, so a later one covers an earlier one, and all of
            // them lie under the children.
            foreach (var c in node.Components)
            {
                switch (c)
                {
                    case Image img when img.Visible:
                        DrawImage(img, px, pxPerUnit, paint, rt.DrawOffset.Y * pxPerUnit);
                        break;
                    case Text txt when txt.Visible:
                        DrawText(txt, px, pxPerUnit, paint);
                        break;
                }
            }
        }

        // The clip is pushed after the element's own components are drawn, so it cuts the children
        // only.
        var clip = rt is { ClipChildren: true };
        if (clip)
            PushClip(px);
        // Pages of a paged view are exactly the viewport's size, so those out of view can be skipped whole.
        var pager = rt == null ? null : node.Transform.Parent?.SceneObject.GetComponent<PagedScrollView>();
        // Holds only while this node is the content of a paged view on its parent. A clip must
        // exist too, since the pages are tested against the top of the stack.
        var cullPages = pager != null && pager.Content == rt && clips.Count > 0;
        foreach (var child in node.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf || child.SceneObject.IsDestroyed)
                continue;
            // The page is resolved here just as DrawNode would resolve it, so the test uses the
            // place it would be drawn at. A child without a RectTransform is not culled.
            if (cullPages && child.SceneObject.GetComponent<RectTransform>() is { } page
                && !Overlaps(page.ResolveFrom(map, true).CanvasRect, scale, clips.Peek()))
                continue;
            DrawNode(child.SceneObject, scale, paint, map, false);
        }
        if (clip)
            PopClip();
    }

    private static bool Overlaps(System.Drawing.RectangleF r, float scale, Rectangle clip)
    {
        // Canvas units are scaled to pixels first. The comparisons are strict, so boxes that only
        // touch do not overlap: with a viewport from 0 to 400, a page starting at 400 is skipped.
        return r.X * scale < clip.X + clip.Width && (r.X + r.Width) * scale > clip.X
            && r.Y * scale < clip.Y + clip.Height && (r.Y + r.Height) * scale > clip.Y;
    }

    private static void PushClip(Rectangle r)
    {
        // Cut to the enclosing clip, so a nested element cannot draw outside its ancestors: 80 to
        // 150 inside 0 to 100 leaves 80 to 100. Boxes that miss each other would give a negative
        // size, which is held at zero.
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            var x0 = MathF.Max(p.X, r.X);
            var y0 = MathF.Max(p.Y, r.Y);
            var x1 = MathF.Min(p.X + p.Width, r.X + r.Width);
            var y1 = MathF.Min(p.Y + p.Height, r.Y + r.Height);
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        clips.Push(r);
        Scissor(r);
    }

    private static void PopClip()
    {
        clips.Pop();
        // raylib keeps a single scissor box and does not nest them, so the outer one has to be set
        // again.
        if (clips.Count > 0)
            Scissor(clips.Peek());
        else
            EndScissorMode();
    }

    private static void Scissor(Rectangle r)
    {
        // Rounded outwards so that partly covered edge pixels are kept: x 10.4 and width 20.2
        // become 10 to 31, a width of 21.
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        BeginScissorMode(x, y, (int)MathF.Ceiling(r.X + r.Width) - x, (int)MathF.Ceiling(r.Y + r.Height) - y);
    }

    // sink: how far (pixels) the face has been pushed down by a press; shadow and lip stay where they were.
    private static void DrawImage(Image img, Rectangle px, float u, UiPaint paint, float sink)
    {
        if (px.Width <= 0 || px.Height <= 0)
            return;
        // Icons leave here, so shadow, outline, depth and gloss do not apply to them.
        if (img.Shape == ImageShape.Icon)
        {
            DrawIconFilled(img, px, paint);
            return;
        }
        if (img.Shape == ImageShape.Texture && img.TextureName != null)
        {
            // Offered textures win over TextureSource. If neither knows the name, FillWhileMissing
            // decides between drawing nothing and a square-cornered box in the image's colour.
            if (textures.TryGetValue(img.TextureName, out var tex))
            {
                DrawPicture(img, tex.Texture, tex.FlipY, px, paint, u);
                return;
            }
            if (TextureSource?.Invoke(img.TextureName) is { } found)
            {
                DrawPicture(img, found, false, px, paint, u);
                return;
            }
            if (!img.FillWhileMissing)
                return;
        }
        var circle = img.Shape == ImageShape.Circle;
        var shape = circle ? CircleBox(px) : px;
        var radius = img.Shape switch
        {
            ImageShape.RoundedRectangle => img.CornerRadius * u,
            ImageShape.Circle => shape.Width / 2,
            _ => 0f,
        };
        var depth = img.Depth * u;
        // The face cannot sink deeper than its lip. Depth must not be negative, or Math.Clamp
        // throws.
        sink = Math.Clamp(sink, 0, depth);
        var face = paint.Of(img.Color);

        if (img.Shadow is { } sh)
        {
            // Taking the sink off again keeps the shadow at the resting place. With a lip the body
            // is taller than the face, so a circle's shadow becomes a rounded box.
            var body = new Rectangle(shape.X, shape.Y - sink, shape.Width, shape.Height + depth);
            body.X += sh.Offset.X * u;
            body.Y += sh.Offset.Y * u;
            UiDraw.SoftShadow(body, radius, sh.Blur * u, paint.Of(sh.Color), circle && depth == 0);
        }
        if (img.Outline is { } ol && ol.Width > 0)
        {
            var w = ol.Width * u;
            // Reaches from the face's present top to the lip's fixed bottom. It is painted whole
            // and then covered, so only a rim of width w shows around an opaque face.
            var outer = UiDraw.Inflate(new Rectangle(shape.X, shape.Y, shape.Width, shape.Height + depth - sink), w);
            var oc = paint.Of(ol.Color);
            if (circle && depth == 0)
                DrawCircleV(Center(outer), outer.Width / 2, oc);
            else
                UiDraw.RoundedRect(outer, radius + w, oc);
        }
        if (depth > 0)
        {
            var lip = face.Shade(0.72f);
            // Stays put during a press: with depth 8 a face at 100 has its lip at 108, and sunk by
            // 3 to 103 it still has it at 103 + 8 - 3 = 108.
            var under = new Rectangle(shape.X, shape.Y + depth - sink, shape.Width, shape.Height);
            Fill(img, under, radius, lip, lip, circle);
        }
        var bottom = img.GradientBottom is { } g ? paint.Of(g) : face;
        Fill(img, shape, radius, face, bottom, circle);
        // The highlight is measured from the whole shape, so a partly filled image goes without
        // it.
        if (img.Gloss && img.FillMethod == FillMethod.None)
        {
            // A highlight over the upper part that fades out downwards.
            var inset = MathF.Max(2, MathF.Min(shape.Width, shape.Height) * 0.06f);
            var gloss = new Rectangle(shape.X + inset, shape.Y + inset * 0.7f, shape.Width - 2 * inset, shape.Height * 0.46f);
            var strong = new Color(255, 255, 255, (int)(70 * paint.Tint.W));
            var none = new Color(255, 255, 255, 0);
            if (circle)
                DrawEllipse((int)(gloss.X + gloss.Width / 2), (int)(gloss.Y + gloss.Height / 2), gloss.Width / 2.6f, gloss.Height / 2.2f,
                    new Color(255, 255, 255, (int)(40 * paint.Tint.W)));
            else
                UiDraw.RoundedRectGradient(gloss, MathF.Max(0, radius - inset), strong, none);
        }
    }

    private static void DrawPicture(Image img, Texture2D tex, bool flipY, Rectangle px, UiPaint paint, float u)
    {
        if (tex.Width <= 0 || tex.Height <= 0)
            return;
        var dest = px;
        if (img.PreserveAspect)
        {
            // The smaller ratio fits the whole picture inside: 200 by 100 in a box of 100 by 100
            // gives k 0.5, so 100 by 50 with 25 free above and below.
            var k = MathF.Min(px.Width / tex.Width, px.Height / tex.Height);
            var w = tex.Width * k;
            var h = tex.Height * k;
            dest = new Rectangle(px.X + (px.Width - w) / 2, px.Y + (px.Height - h) / 2, w, h);
        }
        var uv = img.UvRect;
        // UvRect holds left, top, width and height as shares of the texture. A negative height
        // makes raylib read the rows upside down.
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Z * tex.Width, (flipY ? -uv.W : uv.W) * tex.Height);
        if (img.RoundCorners && img.Rotation == 0)
        {
            UiDraw.RoundedPicture(tex, src, dest, img.CornerRadius * u, paint.Of(img.Color));
            return;
        }
        if (img.Rotation == 0)
        {
            DrawTexturePro(tex, src, dest, Vector2.Zero, 0, paint.Of(img.Color));
            return;
        }
        // Turned about the rectangle's centre; a quarter turn lays the picture across the rectangle it fills.
        var quarter = ((int)MathF.Round(img.Rotation / 90f) & 1) == 1;
        // Width and height are swapped near odd quarter turns: to cover 200 by 100 at 90 degrees,
        // the picture is drawn 100 by 200 and then turned.
        var size = quarter ? new Vector2(dest.Height, dest.Width) : new Vector2(dest.Width, dest.Height);
        var turned = new Rectangle(dest.X + dest.Width / 2, dest.Y + dest.Height / 2, size.X, size.Y);
        DrawTexturePro(tex, src, turned, size / 2, img.Rotation, paint.Of(img.Color));
    }

    private static void Fill(Image img, Rectangle r, float radius, Color top, Color bottom, bool circle)
    {
        // Straight fills shorten the box before it is drawn, so the cut end is rounded as well and
        // a gradient spans the filled part only. Vertical fills rise from the bottom: 0.3 of a
        // height of 100 starts 70 down.
        var amount = img.FillAmount;
        switch (img.FillMethod)
        {
            case FillMethod.None:
                break;
            case FillMethod.Horizontal:
                if (amount <= 0)
                    return;
                r.Width *= amount;
                break;
            case FillMethod.Vertical:
                if (amount <= 0)
                    return;
                r.Y += r.Height * (1 - amount);
                r.Height *= amount;
                break;
            case FillMethod.Radial:
                FillRadial(r, radius, amount, top, circle);
                return;
        }
        if (circle)
        {
            // A partly filled circle is no longer square, so it is drawn as a box rounded by half
            // its shorter side.
            if (img.FillMethod == FillMethod.None)
                DrawCircleV(Center(r), r.Width / 2, top);
            else
                UiDraw.RoundedRect(r, MathF.Min(r.Width, r.Height) / 2, top);
            return;
        }
        if (top.R == bottom.R && top.G == bottom.G && top.B == bottom.B && top.A == bottom.A)
            UiDraw.RoundedRect(r, radius, top);
        else
            UiDraw.RoundedRectGradient(r, radius, top, bottom);
    }

    private static void FillRadial(Rectangle r, float radius, float amount, Color c, bool circle)
    {
        if (amount <= 0)
            return;
        var center = Center(r);
        if (circle)
        {
            // Angles start at the right and grow clockwise on the screen, so -90 is the top; an
            // amount of 0.25 sweeps the upper right quarter.
            DrawCircleSector(center, r.Width / 2, -90, -90 + 360 * amount, 72, c);
            return;
        }
        // Sweep a sector past the corners, cut to the shape's box.
        PushClip(r);
        // Half the diagonal, plus a pixel, reaches past the corners: 51 for a box of 60 by 80.
        var reach = MathF.Sqrt(r.Width * r.Width + r.Height * r.Height) / 2 + 1;
        if (amount >= 1)
            UiDraw.RoundedRect(r, radius, c);
        else
            DrawCircleSector(center, reach, -90, -90 + 360 * amount, 72, c);
        PopClip();
    }

    private static void DrawIconFilled(Image img, Rectangle px, UiPaint paint)
    {
        if (img.FillMethod == FillMethod.None || img.FillAmount >= 1)
        {
            UiIcons.Draw(img.Icon, px, img.Rotation, img.Color, paint);
            return;
        }
        if (img.FillAmount <= 0)
            return;
        // The icon is drawn at full size behind a clip, so a partial fill uncovers it instead of
        // squeezing it.
        var cut = img.FillMethod switch
        {
            FillMethod.Horizontal => new Rectangle(px.X, px.Y, px.Width * img.FillAmount, px.Height),
            FillMethod.Vertical => new Rectangle(px.X, px.Y + px.Height * (1 - img.FillAmount), px.Width, px.Height * img.FillAmount),
            _ => px,
        };
        PushClip(cut);
        UiIcons.Draw(img.Icon, px, img.Rotation, img.Color, paint);
        PopClip();
    }

    private static void DrawText(Text txt, Rectangle px, float u, UiPaint paint)
    {
        // An empty field with the focus goes on, because its caret must still be drawn.
        if (txt.Value.Length == 0 && !IsFocusedField(txt))
            return;
        var end = UiText.Draw(txt, px, u, paint);
        if (IsFocusedField(txt) && txt.SceneObject.Transform.Parent!.SceneObject.GetComponent<InputField>()!.CaretVisible)
        {
            // Without text there is no line end to follow, so the caret takes the unshrunk font
            // size and stands at the left, centred in height. Otherwise it follows the last line
            // at the size the layout settled on.
            var size = txt.Value.Length == 0 ? txt.FontSize * u : UiText.LastSize(txt, px, u);
            var x = txt.Value.Length == 0 ? px.X : end.X + 3;
            var y = txt.Value.Length == 0 ? px.Y + (px.Height - size) / 2 : end.Y;
            DrawRectangleRec(new Rectangle(x, y, MathF.Max(2, size * 0.07f), size), paint.Of(txt.Color));
        }
    }

    private static bool IsFocusedField(Text txt)
    {
        // The field sits on the text's parent. Comparing TextComponent keeps the caret off other
        // texts under the same field.
        var field = txt.SceneObject.Transform.Parent?.SceneObject.GetComponent<InputField>();
        return field != null && field.IsFocused && field.TextComponent == txt;
    }

    private static Rectangle CircleBox(Rectangle r)
    {
        var d = MathF.Min(r.Width, r.Height);
        return new Rectangle(r.X + (r.Width - d) / 2, r.Y + (r.Height - d) / 2, d, d);
    }

    private static Vector2 Center(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}
