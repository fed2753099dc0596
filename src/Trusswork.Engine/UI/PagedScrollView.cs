using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>
/// Horizontal pages the width of the viewport (the object's own rectangle, which clips). Pages are the
/// children of <see cref="Content"/>, laid side by side in order. A drag moves them; on release the view
/// snaps to the nearest page, or to the next one in the direction of a flick. <see cref="OnPageChanged"/>
/// is raised once each time <see cref="CurrentPage"/> changes. A wheel turn over it turns one page
/// (towards the user: the next one). Runs on real time.
/// </summary>
public sealed class PagedScrollView : Behaviour, IDragHandler, IScrollHandler
{
    private float position;
    private int currentPage;
    private int pressPage;
    private bool dragging;

    public event Action<int>? OnPageChanged;

    public RectTransform? Content { get; set; }

    /// <summary>A release faster than this (reference units per second) turns one page in its direction.</summary>
    public float FlickVelocity { get; set; } = 500f;

    /// <summary>How quickly the view settles on a page (per second; higher is snappier).</summary>
    public float SnapSpeed { get; set; } = 14f;

    public RectTransform Viewport => SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Name}' has no RectTransform.");

    public int PageCount => Content?.Transform.ChildCount ?? 0;

    /// <summary>The page shown, or being snapped to.</summary>
    public int CurrentPage => currentPage;

    /// <summary>The scroll position in pages (fractional while moving).</summary>
    public float Position => position;

    public bool IsDragging => dragging;

    /// <summary>Whether the view rests exactly on <see cref="CurrentPage"/>.</summary>
    public bool IsSettled => !dragging && position == currentPage;

    /// <summary>Adds a page at the end and returns its rectangle, sized to the viewport.</summary>
    public RectTransform AddPage(string name = "Page")
    {
        if (Content == null)
            throw new InvalidOperationException($"'{Name}' has no content to add pages to.");
        var page = new SceneObject(name, SceneObject.Scene);
        page.Transform.SetParent(Content.Transform, false);
        var rect = page.AddComponent<RectTransform>();
        LayoutPages();
        return rect;
    }

    /// <summary>Turns to page <paramref name="index"/> (clamped to the pages there are).</summary>
    public void GoToPage(int index, bool animate = true)
    {
        var target = ClampPage(index);
        if (!animate)
        {
            position = target;
            LayoutPages();
        }
        SetCurrent(target);
    }

    private int ClampPage(int index) => Math.Clamp(index, 0, Math.Max(0, PageCount - 1));

    protected override void Awake() => Viewport.ClipChildren = true;

    public bool AcceptsDrag(Vector2 delta) => MathF.Abs(delta.X) > MathF.Abs(delta.Y);

    private float PageWidthInCanvas
    {
        get
        {
            var w = Viewport.GetCanvasRect().Width;
            return w <= 0 ? 1f : w;
        }
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        pressPage = currentPage;
    }

    public void OnDrag(PointerEvent e)
    {
        var d = -e.Delta.X / PageWidthInCanvas;
        // Before the first page and after the last the pages resist.
        if ((position < 0 && d < 0) || (position > PageCount - 1 && d > 0))
            d *= 0.4f;
        position += d;
        LayoutPages();
    }

    public void OnEndDrag(PointerEvent e)
    {
        dragging = false;
        int target;
        if (MathF.Abs(e.Velocity.X) > FlickVelocity)
            target = pressPage + (e.Velocity.X < 0 ? 1 : -1);
        else
            target = (int)MathF.Round(position);
        SetCurrent(ClampPage(target));
    }

    public void OnScroll(float notches)
    {
        if (dragging || notches == 0)
            return;
        GoToPage(currentPage + (notches < 0 ? 1 : -1));
    }

    protected internal override void Update()
    {
        if (!dragging && position != currentPage)
        {
            var dt = Runtime.Clock.UnscaledDeltaTime;
            position = currentPage + (position - currentPage) * MathF.Exp(-SnapSpeed * dt);
            if (MathF.Abs(position - currentPage) < 0.002f)
                position = currentPage;
        }
        LayoutPages();
    }

    private void SetCurrent(int page)
    {
        if (page == currentPage)
            return;
        currentPage = page;
        OnPageChanged?.Invoke(page);
    }

    /// <summary>Lays the pages side by side and moves them to the scroll position.</summary>
    public void LayoutPages()
    {
        if (Content == null)
            return;
        var view = Viewport.Size;
        var n = PageCount;
        Content.AnchorMin = Vector2.Zero;
        Content.AnchorMax = new Vector2(0, 1);
        Content.Pivot = Vector2.Zero;
        Content.SizeDelta = new Vector2(view.X * n, 0);
        Content.AnchoredPosition = new Vector2(-position * view.X, 0);
        for (var i = 0; i < n; i++)
        {
            var page = Content.Transform.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (page == null)
                continue;
            page.AnchorMin = Vector2.Zero;
            page.AnchorMax = new Vector2(0, 1);
            page.Pivot = Vector2.Zero;
            page.SizeDelta = new Vector2(view.X, 0);
            page.AnchoredPosition = new Vector2(i * view.X, 0);
        }
    }
}
