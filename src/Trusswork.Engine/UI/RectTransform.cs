using System.Drawing;
using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>
/// The rectangle of an interface element, laid out inside the rectangle of the nearest ancestor that has one
/// (the canvas for a root). All values are reference units with the origin top left and y down:
/// an anchor or pivot of (0, 0) is the top-left corner, (1, 1) the bottom-right one.
/// <para>
/// The anchors mark a region of the parent; <see cref="SizeDelta"/> is added to that region's size and
/// <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from its place in the region. With both
/// anchors equal this is a fixed-size box placed relative to one point of the parent; with anchors (0,0)-(1,1)
/// and a zero size delta it fills the parent.
/// </para>
/// The transform's local scale (x, y) scales the element and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Children are drawn and hit only inside this rectangle (scroll viewports).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Colour multiplier for this element and everything under it.</summary>
    public Vector4 Tint { get; set; } = Vector4.One;

    /// <summary>Opacity for this element and everything under it (fades). A faded element still takes touches; deactivate it to stop that.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Draws this element and everything under it in grey (disabled controls).</summary>
    public bool Grayscale { get; set; }

    /// <summary>
    /// Extra scale about the rectangle's centre that only the drawing sees (pressed buttons shrink a little
    /// without moving the area that takes the touch).
    /// </summary>
    public float DrawScale { get; set; } = 1f;

    /// <summary>A shift (reference units, y down) that only the drawing sees, for this element and its children.</summary>
    public Vector2 DrawOffset { get; set; }

    /// <summary>The distance of the rectangle's top-left corner from the anchor region's top-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>The distance of the rectangle's bottom-right corner from the anchor region's bottom-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set => SetOffsets(OffsetMin, value);
    }

    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(left, top), new Vector2(-right, -bottom));
        return this;
    }

    /// <summary>
    /// A fixed-size box whose anchor and pivot are both <paramref name="anchor"/> (see <see cref="UiAnchor"/>),
    /// moved by <paramref name="position"/> (y down).
    /// </summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Spans the parent's width at a fixed height, from <paramref name="top"/> down.</summary>
    public RectTransform StretchWidth(float top, float height, float left = 0, float right = 0)
    {
        AnchorMin = new Vector2(0, 0);
        AnchorMax = new Vector2(1, 0);
        Pivot = new Vector2(0.5f, 0);
        SetOffsets(new Vector2(left, top), new Vector2(-right, top + height));
        return this;
    }

    /// <summary>The pivot's place in canvas units (where a pointer aimed at this element should point).</summary>
    public Vector2 CanvasPivot
    {
        get
        {
            var m = Resolve(false);
            var local = new Vector2(m.Layout.X, m.Layout.Y) + Pivot * new Vector2(m.Layout.Width, m.Layout.Height);
            return m.Offset + m.Scale * local;
        }
    }

    /// <summary>
    /// Moves the element so that its pivot lands on <paramref name="canvasPoint"/>, whatever its anchors
    /// (a tutorial hand over a button, a label over a point of the world turned into canvas units).
    /// </summary>
    public void MoveTo(Vector2 canvasPoint)
    {
        var parent = ParentRect;
        var pm = parent?.Resolve(false) ?? UiMapping.Root(Canvas?.Size ?? new Vector2(1080, 1920));
        var scale = new Vector2(pm.Scale.X == 0 ? 1 : pm.Scale.X, pm.Scale.Y == 0 ? 1 : pm.Scale.Y);
        var target = (canvasPoint - pm.Offset) / scale;
        var pMin = new Vector2(pm.Layout.X, pm.Layout.Y);
        var pSize = new Vector2(pm.Layout.Width, pm.Layout.Height);
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        AnchoredPosition = target - (aMin + Pivot * (aMax - aMin));
    }

    /// <summary>The laid-out size, without scale.</summary>
    public Vector2 Size
    {
        get
        {
            var r = Resolve(false).Layout;
            return new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>The canvas this element belongs to, if any.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The nearest ancestor's rectangle transform (not this one's).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<RectTransform>();
                if (r != null)
                    return r;
            }
            return null;
        }
    }

    /// <summary>The rectangle in canvas units, with the scale of this element and its ancestors.</summary>
    public RectangleF GetCanvasRect() => Resolve(false).CanvasRect;

    /// <summary>The rectangle as drawn, including <see cref="DrawScale"/> and <see cref="DrawOffset"/> of this element and its ancestors.</summary>
    public RectangleF GetDrawnCanvasRect() => Resolve(true).CanvasRect;

    /// <summary>The rectangle in window pixels.</summary>
    public RectangleF GetPixelRect()
    {
        var r = GetCanvasRect();
        var s = Canvas?.ScaleFactor ?? 1f;
        return new RectangleF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }

    /// <summary>Whether a point in canvas units lies in the rectangle (the top and left edges are inside).</summary>
    public bool ContainsCanvasPoint(Vector2 p) => GetCanvasRect().Contains(p.X, p.Y);

    /// <summary>How much the drawing is scaled relative to layout units (for line widths, radii, font sizes).</summary>
    public float DrawnScale => Resolve(true).Scale.Y;

    /// <summary>
    /// This element's layout and its map to canvas units, worked out up the hierarchy. Walks that draw or hit-test
    /// a whole tree use <see cref="ResolveFrom"/> instead, handing each parent's result down.
    /// </summary>
    public UiMapping Resolve(bool withDrawScale)
    {
        var parent = ParentRect;
        if (parent != null)
            return ResolveFrom(parent.Resolve(withDrawScale), withDrawScale);
        var own = SceneObject.GetComponent<Canvas>();
        var size = (own ?? Canvas)?.Size ?? new Vector2(1080, 1920);
        var root = UiMapping.Root(size);
        return own != null ? root : ResolveFrom(root, withDrawScale);
    }

    /// <summary>This element's layout and map, given those of its nearest ancestor rectangle (or of the canvas).</summary>
    public UiMapping ResolveFrom(in UiMapping parent, bool withDrawScale)
    {
        var parentRect = parent.Layout;
        var pMin = new Vector2(parentRect.X, parentRect.Y);
        var pSize = new Vector2(parentRect.Width, parentRect.Height);
        var aMin = pMin + AnchorMin * pSize;
        var aMax = pMin + AnchorMax * pSize;
        var sz = aMax - aMin + SizeDelta;
        var min = aMin + AnchoredPosition - Pivot * SizeDelta;
        var layout = new RectangleF(min.X, min.Y, sz.X, sz.Y);

        var k = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        var q = min + Pivot * sz;
        if (withDrawScale && (DrawScale != 1f || DrawOffset != Vector2.Zero))
        {
            // Drawing scale is about the centre, on top of the layout scale about the pivot; then the shift.
            var c = min + sz * 0.5f;
            var d = new Vector2(DrawScale);
            // p -> q + k*(c + d*(p - c) - q) + shift
            var s2 = k * d;
            var o2 = q + k * (c - d * c - q) + DrawOffset;
            return new UiMapping(layout, parent.Scale * s2, parent.Offset + parent.Scale * o2);
        }
        // p -> q + k*(p - q), scaling about the pivot
        return new UiMapping(layout, parent.Scale * k, parent.Offset + parent.Scale * (q - k * q));
    }
}

/// <summary>
/// An element's layout rectangle (in its parent's layout space) and the map from its own layout space to
/// canvas units: canvas = Offset + Scale * layout.
/// </summary>
public readonly record struct UiMapping(RectangleF Layout, Vector2 Scale, Vector2 Offset)
{
    /// <summary>The whole canvas as the parent of its top-level elements.</summary>
    public static UiMapping Root(Vector2 canvasSize) => new(new RectangleF(0, 0, canvasSize.X, canvasSize.Y), Vector2.One, Vector2.Zero);

    /// <summary>The layout rectangle in canvas units.</summary>
    public RectangleF CanvasRect
    {
        get
        {
            var min = Offset + Scale * new Vector2(Layout.X, Layout.Y);
            var size = Scale * new Vector2(Layout.Width, Layout.Height);
            return new RectangleF(min.X, min.Y, size.X, size.Y);
        }
    }
}

/// <summary>Anchor and pivot points for <see cref="RectTransform.Place"/>; y runs down.</summary>
public static class UiAnchor
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}
