using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>One-shot arrangements of a container's children; call again after adding or hiding children.</summary>
public static class UiLayout
{
    /// <summary>
    /// Puts the active children one under another from <paramref name="paddingTop"/> down, keeping their
    /// heights and horizontal placement. With <paramref name="fitContainer"/> the container (anchored to the top,
    /// as a scroll view's content is) takes the height of the stack. Returns that height.
    /// </summary>
    public static float StackVertical(RectTransform container, float spacing, float paddingTop = 0, float paddingBottom = 0,
        bool fitContainer = true)
    {
        var y = paddingTop;
        var any = false;
        foreach (var child in container.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf)
                continue;
            var r = child.SceneObject.GetComponent<RectTransform>();
            if (r == null)
                continue;
            if (any)
                y += spacing;
            any = true;
            var h = r.SizeDelta.Y;
            r.AnchorMin = new Vector2(r.AnchorMin.X, 0);
            r.AnchorMax = new Vector2(r.AnchorMax.X, 0);
            r.Pivot = new Vector2(r.Pivot.X, 0);
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y);
            y += h;
        }
        y += paddingBottom;
        if (fitContainer)
            container.SizeDelta = new Vector2(container.SizeDelta.X, y - (container.AnchorMax.Y - container.AnchorMin.Y) * ParentHeight(container));
        return y;
    }

    /// <summary>
    /// Puts the active children side by side, keeping their widths, as one row centred across the container
    /// and centred on its height. Returns the row's width.
    /// </summary>
    public static float StackHorizontal(RectTransform container, float spacing)
    {
        var items = new List<RectTransform>();
        foreach (var child in container.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<RectTransform>() is { } r)
                items.Add(r);
        }
        var total = items.Sum(r => r.SizeDelta.X) + spacing * Math.Max(0, items.Count - 1);
        var x = -total / 2;
        foreach (var r in items)
        {
            r.AnchorMin = new Vector2(0.5f, 0.5f);
            r.AnchorMax = new Vector2(0.5f, 0.5f);
            r.Pivot = new Vector2(0, 0.5f);
            r.AnchoredPosition = new Vector2(x, 0);
            x += r.SizeDelta.X + spacing;
        }
        return total;
    }

    /// <summary>
    /// Arranges the active children in rows of <paramref name="columns"/> cells, centred across the container,
    /// from <paramref name="paddingTop"/> down. Returns the height used.
    /// </summary>
    public static float Grid(RectTransform container, int columns, Vector2 cellSize, Vector2 spacing, float paddingTop = 0)
    {
        columns = Math.Max(1, columns);
        var rowWidth = columns * cellSize.X + (columns - 1) * spacing.X;
        var i = 0;
        foreach (var child in container.Transform.Children)
        {
            if (!child.SceneObject.ActiveSelf)
                continue;
            var r = child.SceneObject.GetComponent<RectTransform>();
            if (r == null)
                continue;
            var col = i % columns;
            var row = i / columns;
            var x = -rowWidth / 2 + col * (cellSize.X + spacing.X);
            r.Place(UiAnchor.Top, Vector2.Zero, cellSize);
            r.Pivot = new Vector2(0, 0);
            r.AnchoredPosition = new Vector2(x, paddingTop + row * (cellSize.Y + spacing.Y));
            i++;
        }
        var rows = (i + columns - 1) / columns;
        return rows == 0 ? paddingTop : paddingTop + rows * cellSize.Y + (rows - 1) * spacing.Y;
    }

    private static float ParentHeight(RectTransform r) => r.ParentRect?.Size.Y ?? r.Canvas?.Size.Y ?? 0;
}
