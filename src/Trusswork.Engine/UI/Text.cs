using System.Numerics;

namespace Trusswork.Engine.UI;

public enum TextAlign
{
    Start,
    Center,
    End,
}

/// <summary>A text drawn in its rectangle. Lines break at '\n' and, with <see cref="Wrap"/>, between words.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    private string value = "";

    public string Value
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Glyph height in reference units.</summary>
    public float FontSize { get; set; } = 56f;

    public bool Bold { get; set; }
    public TextAlign HorizontalAlign { get; set; } = TextAlign.Center;
    public TextAlign VerticalAlign { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public float MinFontSize { get; set; } = 20f;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public UiOutline? Outline { get; set; }
    public UiShadow? Shadow { get; set; }
}
