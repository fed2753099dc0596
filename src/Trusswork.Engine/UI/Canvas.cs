using System.Drawing;
using System.Numerics;

namespace Trusswork.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>The reference area always fits: the scale follows whichever of width or height is tighter.</summary>
    Fit,
    MatchWidth,
    MatchHeight,
}

/// <summary>
/// The root of one layer of interface. Layout is in reference units (1080 x 1920 by default), origin top left,
/// y down, scaled uniformly to the window; the canvas extends past the reference size on the roomier axis,
/// so a stretched panel fills the whole window and a centred one keeps its portrait proportions.
/// Canvases draw after the 3D scene, lowest <see cref="SortOrder"/> first, and take input front to back.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.Fit;
    public int SortOrder { get; set; }

    /// <summary>False for a canvas that only shows things (labels) and never takes touches.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>The window size in pixels; comes from the platform screen.</summary>
    public Vector2 WindowSize
    {
        get
        {
            var s = Runtime.Platform.Screen;
            return new Vector2(s.Width, s.Height);
        }
    }

    /// <summary>Window pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = WindowSize;
            if (w.X <= 0 || w.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
                return 1f;
            var sx = w.X / ReferenceResolution.X;
            var sy = w.Y / ReferenceResolution.Y;
            return ScaleMode switch
            {
                CanvasScaleMode.MatchWidth => sx,
                CanvasScaleMode.MatchHeight => sy,
                _ => MathF.Min(sx, sy),
            };
        }
    }

    /// <summary>The whole window in reference units.</summary>
    public Vector2 Size => WindowSize / ScaleFactor;

    /// <summary>The screen's safe area (clear of notches and bars) in reference units.</summary>
    public RectangleF SafeArea
    {
        get
        {
            var a = Runtime.Platform.Screen.SafeArea;
            var s = ScaleFactor;
            return new RectangleF(a.X / s, a.Y / s, a.Width / s, a.Height / s);
        }
    }

    /// <summary>The canvas's own rectangle (the whole window), parent of its top-level elements.</summary>
    public RectTransform Rect => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public Vector2 CanvasToPixel(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    public Vector2 PixelToCanvas(Vector2 pixel) => pixel / ScaleFactor;

    public RectangleF CanvasToPixel(RectangleF r)
    {
        var s = ScaleFactor;
        return new RectangleF(r.X * s, r.Y * s, r.Width * s, r.Height * s);
    }
}
