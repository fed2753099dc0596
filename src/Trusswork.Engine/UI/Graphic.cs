using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>Something the interface draws in its rectangle; it may take touches.</summary>
public abstract class Graphic : Component
{
    public Vector4 Color { get; set; } = UiColor.White;

    /// <summary>A hidden graphic is neither drawn nor hit; the object and its children stay.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether touches stop on this graphic (and reach the widget that owns it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Name}' has no RectTransform.");
}

/// <summary>A drop shadow under a shape or text: offset (y down) and blur radius in reference units.</summary>
public readonly record struct UiShadow(Vector4 Color, Vector2 Offset, float Blur = 0f);

/// <summary>An outline around a shape or text, its width in reference units.</summary>
public readonly record struct UiOutline(Vector4 Color, float Width);
