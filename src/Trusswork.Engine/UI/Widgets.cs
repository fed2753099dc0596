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
/// Text widths for layout, in reference units. The shell plugs in its font's measurements
/// (<see cref="Platform.PlatformServices.TextMeasure"/>); without them (headless) a width is estimated from the
/// character count.
/// </summary>
public static class UiTextMetrics
{
    /// <param name="measure">(text, font size, bold) to width, from the shell's fonts; null to estimate.</param>
    public static float Width(string text, float fontSize, bool bold, Func<string, float, bool, float>? measure = null)
    {
        if (text.Length == 0)
            return 0;
        if (measure != null)
            return measure(text, fontSize, bold);
        return text.Length * fontSize * (bold ? 0.62f : 0.56f);
    }

    /// <summary>The width of the widest line of a text at its font size, measured by its runtime's shell.</summary>
    public static float PreferredWidth(Text text)
    {
        var measure = text.Scene.Runtime.Platform.TextMeasure;
        var widest = 0f;
        foreach (var line in text.Value.Split('\n'))
            widest = MathF.Max(widest, Width(line, text.FontSize, text.Bold, measure));
        return widest;
    }
}

/// <summary>A row of dots under a paged view, the current page's dot larger and brighter.</summary>
public sealed class PageIndicator : Behaviour
{
    private readonly List<Image> dots = [];
    private PagedScrollView? pages;

    public Vector4 ActiveColor { get; set; } = UiTheme.Orange;
    public Vector4 InactiveColor { get; set; } = UiTheme.Grey;
    public float DotSize { get; set; } = 28f;
    public float Spacing { get; set; } = 22f;

    public IReadOnlyList<Image> Dots => dots;

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Name}' has no RectTransform.");

    /// <summary>The paged view followed; the dots are rebuilt for its page count.</summary>
    public PagedScrollView? Pages
    {
        get => pages;
        set
        {
            if (pages == value)
                return;
            if (pages != null)
                pages.OnPageChanged -= Show;
            pages = value;
            if (pages != null)
                pages.OnPageChanged += Show;
            Rebuild();
        }
    }

    /// <summary>Makes one dot per page (call after adding pages).</summary>
    public void Rebuild()
    {
        foreach (var d in dots)
            SceneObject.Destroy(d.SceneObject);
        dots.Clear();
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null || pages == null)
            return;
        for (var i = 0; i < pages.PageCount; i++)
        {
            var dot = UiFactory.Image(rect, ImageShape.Circle, InactiveColor, $"Dot {i + 1}");
            dot.RaycastTarget = false;
            dot.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(DotSize, DotSize));
            dots.Add(dot);
        }
        UiLayout.StackHorizontal(rect, Spacing);
        Show(pages.CurrentPage);
    }

    private void Show(int page)
    {
        for (var i = 0; i < dots.Count; i++)
        {
            var on = i == page;
            dots[i].Color = on ? ActiveColor : InactiveColor;
            dots[i].Rect.DrawScale = on ? 1.35f : 1f;
        }
    }

    protected override void OnDestroy()
    {
        if (pages != null)
            pages.OnPageChanged -= Show;
    }
}
