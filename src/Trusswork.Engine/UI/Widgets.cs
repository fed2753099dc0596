using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>The parts of a popup made by <see cref="UiFactory.Popup"/>.</summary>
public sealed record UiPopup(RectTransform Root, Image Dim, Image Card, Text Title, RectTransform Body, Button? Close)
{
    public bool IsShown => Root.SceneObject.ActiveSelf;

    public void Show() => Root.SceneObject.SetActive(true);

    public void Hide() => Root.SceneObject.SetActive(false);
}

/// <summary>A bar whose fill shows a value from 0 to 1.</summary>
public sealed class ProgressBar : Component
{
    private float value;

    public Image? Fill { get; set; }

    public float Value
    {
        get => value;
        set
        {
            this.value = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (Fill != null)
                Fill.FillAmount = this.value;
        }
    }

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Name}' has no RectTransform.");
}

/// <summary>An icon with a number beside it, in a pill.</summary>
public sealed class Counter : Component
{
    public Image? Icon { get; set; }
    public Text? Value { get; set; }

    public string Text
    {
        get => Value?.Value ?? "";
        set
        {
            if (Value != null)
                Value.Value = value;
        }
    }

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Name}' has no RectTransform.");
}

/// <summary>Keeps its rectangle on the screen's safe area (clear of notches and bars) as the window changes.</summary>
public sealed class SafeAreaFitter : Behaviour
{
    protected override void Awake() => Fit();

    protected internal override void Update() => Fit();

    public void Fit()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        var canvas = rect?.Canvas;
        if (rect == null || canvas == null)
            return;
        var safe = canvas.SafeArea;
        var size = canvas.Size;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SetOffsets(new Vector2(safe.X, safe.Y), new Vector2(safe.Right - size.X, safe.Bottom - size.Y));
    }
}

/// <summary>
/// Text widths for layout, in reference units. The shell plugs in its font's measurements; without them
/// (headless) a width is estimated from the character count.
/// </summary>
public static class UiTextMetrics
{
    /// <summary>(text, font size, bold) to width; set by the shell when its fonts are loaded.</summary>
    public static Func<string, float, bool, float>? Measure { get; set; }

    public static float Width(string text, float fontSize, bool bold)
    {
        if (text.Length == 0)
            return 0;
        if (Measure != null)
            return Measure(text, fontSize, bold);
        return text.Length * fontSize * (bold ? 0.62f : 0.56f);
    }

    /// <summary>The width of the widest line of a text at its font size.</summary>
    public static float PreferredWidth(Text text)
    {
        var widest = 0f;
        foreach (var line in text.Value.Split('\n'))
            widest = MathF.Max(widest, Width(line, text.FontSize, text.Bold));
        return widest;
    }
}
