using System.Drawing;
using System.Numerics;
using Trusswork.Engine.Input;

namespace Trusswork.Engine.UI;

/// <summary>What a touch hit: the front-most graphic that takes touches, and its canvas.</summary>
public readonly record struct UiHit(Graphic Graphic, Canvas Canvas);

/// <summary>
/// Turns this frame's touches into presses, drags, clicks and wheel scrolls on the interface, and tells the
/// game whether a finger belongs to the interface. One per scene (<see cref="UiFactory.Canvas"/> adds it);
/// it runs on real time, so the interface works while the game is paused.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private sealed class Finger
    {
        public int Id;
        public Vector2 PressPixel;
        public Vector2 LastPixel;
        public Vector2 VelocityPixels;
        public bool BeganOverUi;
        public Canvas? Canvas;
        public IPointerPressHandler? Press;
        public List<IDragHandler> DragCandidates = [];
        public IDragHandler? Drag;
        public bool Ended;
    }

    private readonly Dictionary<int, Finger> fingers = [];
    private readonly List<int> endedFingers = [];
    private readonly List<Canvas> canvasBuffer = [];
    private InputField? focused;

    /// <summary>How far (reference units) a finger must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 24f;

    public InputField? Focused => focused;

    // The runtime answers for its running scene's event system (EngineRuntime.EventSystem).
    protected override void OnEnable() => Runtime.EventSystemEnabled(this);

    protected override void OnDisable()
    {
        Runtime.EventSystemDisabled(this);
        foreach (var f in fingers.Values)
            f.Press?.OnPointerCancel();
        fingers.Clear();
    }

    // ---- questions the game asks ----

    /// <summary>
    /// True when this finger went down on the interface (until it lifts, including the frame it lifts), or, for a
    /// finger not seen yet, when it is over the interface now. A touch that starts on a button never reaches the game.
    /// </summary>
    public bool IsPointerOverUI(int fingerId)
    {
        if (fingers.TryGetValue(fingerId, out var f))
            return f.BeganOverUi;
        foreach (var t in Runtime.Input.Touches)
        {
            if (t.FingerId == fingerId)
                return Raycast(t.Position) != null;
        }
        return false;
    }

    /// <summary>Whether a point in window pixels is over something of the interface that takes touches.</summary>
    public bool IsPointerOverUI(Vector2 pixel) => Raycast(pixel) != null;

    /// <summary>The front-most graphic under a window pixel: canvases by sort order, later siblings over earlier.</summary>
    public UiHit? Raycast(Vector2 pixel)
    {
        SortedCanvases(canvasBuffer);
        for (var i = canvasBuffer.Count - 1; i >= 0; i--)
        {
            var c = canvasBuffer[i];
            if (!c.BlocksRaycasts)
                continue;
            var p = c.PixelToCanvas(pixel);
            var hit = HitNode(c.SceneObject, p, null, UiMapping.Root(c.Size), true);
            if (hit != null)
                return new UiHit(hit, c);
        }
        return null;
    }

    /// <summary>
    /// The control the back key presses now: the front-most interactable <see cref="BackButton"/> that a touch on
    /// its middle would reach, so a close cross under another panel's veil is passed over. Null when none is.
    /// </summary>
    public Button? FrontMostBackButton()
    {
        SortedCanvases(canvasBuffer);
        for (var i = canvasBuffer.Count - 1; i >= 0; i--)
        {
            if (canvasBuffer[i].BlocksRaycasts && FrontMostBack(canvasBuffer[i].SceneObject) is { } button)
                return button;
        }
        return null;
    }

    // Front to back: later siblings are drawn over earlier ones, children over their parent.
    private Button? FrontMostBack(SceneObject node)
    {
        var children = node.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf && !child.IsDestroyed && FrontMostBack(child) is { } found)
                return found;
        }
        if (node.GetComponent<BackButton>() == null || node.GetComponent<Button>() is not { Interactable: true } button)
            return null;
        return IsReachable(node) ? button : null;
    }

    /// <summary>Whether a touch on the middle of <paramref name="control"/> reaches it, not something drawn over it.</summary>
    public bool IsReachable(SceneObject control)
    {
        if (control.GetComponent<RectTransform>() is not { } rect)
            return false;
        var r = rect.GetPixelRect();
        return Raycast(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)) is { } h && h.Graphic.Transform.IsChildOf(control.Transform);
    }

    /// <summary>Active canvases of the scene, back to front (ascending sort order, then scene order).</summary>
    public void SortedCanvases(List<Canvas> into) => CollectCanvases(SceneObject.Scene, into);

    public static void CollectCanvases(Scene scene, List<Canvas> into)
    {
        into.Clear();
        foreach (var o in scene.Objects)
        {
            // Cheapest test first: this runs over every object of the scene.
            if (o.Transform.Parent != null || !o.ActiveSelf)
                continue;
            var c = o.GetComponent<Canvas>();
            if (c != null && !o.IsDestroyed)
                into.Add(c);
        }
        // Insertion sort is stable: canvases of one sort order keep their scene order.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].SortOrder > c.SortOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    private static Graphic? HitNode(SceneObject node, Vector2 p, RectangleF? clip, in UiMapping parentMap, bool isRoot)
    {
        var rect = node.GetComponent<RectTransform>();
        var map = parentMap;
        RectangleF? childClip = clip;
        RectangleF r = default;
        if (rect != null)
        {
            if (!isRoot)
                map = rect.ResolveFrom(parentMap, false);
            r = map.CanvasRect;
            if (rect.ClipChildren)
                childClip = clip.HasValue ? RectangleF.Intersect(clip.Value, r) : r;
        }
        if (!childClip.HasValue || childClip.Value.Contains(p.X, p.Y))
        {
            // Pages of a paged view are exactly the viewport's size: only the one under the point can be hit.
            var pager = rect == null ? null : node.Transform.Parent?.SceneObject.GetComponent<PagedScrollView>();
            var onlyPageUnderPoint = pager != null && pager.Content == rect;
            var children = node.Transform.Children;
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var child = children[i].SceneObject;
                if (!child.ActiveSelf || child.IsDestroyed)
                    continue;
                if (onlyPageUnderPoint && child.GetComponent<RectTransform>() is { } page
                    && !page.ResolveFrom(map, false).CanvasRect.Contains(p.X, p.Y))
                    continue;
                var hit = HitNode(child, p, childClip, map, false);
                if (hit != null)
                    return hit;
            }
        }
        if (rect == null || (clip.HasValue && !clip.Value.Contains(p.X, p.Y)) || !r.Contains(p.X, p.Y))
            return null;
        foreach (var c in node.Components)
        {
            if (c is Graphic g && g.Visible && g.RaycastTarget && !g.IsDestroyed)
                return g;
        }
        return null;
    }

    // ---- focus ----

    internal void SetFocus(InputField field)
    {
        if (focused != null && focused != field)
            focused.EndEdit();
        focused = field;
    }

    internal void ClearFocus(InputField field)
    {
        if (focused == field)
            focused = null;
    }

    // ---- the frame ----

    protected internal override void Update()
    {
        var input = Runtime.Input;
        var dt = MathF.Max(Runtime.Clock.UnscaledDeltaTime, 1e-4f);

        endedFingers.Clear();
        foreach (var (id, f) in fingers)
        {
            if (f.Ended)
                endedFingers.Add(id);
        }
        foreach (var id in endedFingers)
            fingers.Remove(id);

        foreach (var t in input.Touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Begin(t);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (fingers.TryGetValue(t.FingerId, out var m) && !m.Ended)
                        Move(m, t, dt);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (fingers.TryGetValue(t.FingerId, out var e) && !e.Ended)
                        End(e, t, t.Phase == TouchPhase.Canceled);
                    break;
            }
        }

        if (input.ScrollDelta != 0)
        {
            var hit = Raycast(input.PointerPosition);
            if (hit != null)
                FindInParents<IScrollHandler>(hit.Value.Graphic.SceneObject)?.OnScroll(input.ScrollDelta);
        }

        if (focused != null)
        {
            if (focused.IsDestroyed || !focused.IsActiveAndEnabled || !focused.Interactable)
                focused.EndEdit();
            else
                focused.HandleKeys(input);
        }
    }

    private void Begin(Touch t)
    {
        if (fingers.TryGetValue(t.FingerId, out var old))
            old.Press?.OnPointerCancel();
        var f = new Finger { Id = t.FingerId, PressPixel = t.Position, LastPixel = t.Position };
        fingers[t.FingerId] = f;
        var hit = Raycast(t.Position);
        f.BeganOverUi = hit != null;
        IPointerPressHandler? press = null;
        if (hit != null)
        {
            f.Canvas = hit.Value.Canvas;
            var obj = hit.Value.Graphic.SceneObject;
            press = FindInParents<IPointerPressHandler>(obj);
            for (var tr = obj.Transform; tr != null; tr = tr.Parent)
            {
                foreach (var c in tr.SceneObject.Components)
                {
                    if (c is IDragHandler d && c is Behaviour b && b.IsActiveAndEnabled)
                        f.DragCandidates.Add(d);
                }
            }
        }
        // A press anywhere but the focused field ends its edit.
        if (focused != null && press != focused)
            focused.EndEdit();
        if (press != null)
        {
            f.Press = press;
            press.OnPointerDown(Event(f, t.Position, Vector2.Zero));
        }
    }

    private void Move(Finger f, Touch t, float dt)
    {
        var deltaPixels = t.Position - f.LastPixel;
        if (t.Phase == TouchPhase.Moved)
            f.VelocityPixels = Vector2.Lerp(f.VelocityPixels, deltaPixels / dt, 0.6f);
        else
            f.VelocityPixels *= 0.5f;
        f.LastPixel = t.Position;
        if (f.Canvas == null)
            return;
        var scale = f.Canvas.ScaleFactor;

        if (f.Drag != null)
        {
            f.Drag.OnDrag(Event(f, t.Position, deltaPixels));
            return;
        }

        var total = (t.Position - f.PressPixel) / scale;
        if (total.Length() >= DragThreshold)
        {
            foreach (var d in f.DragCandidates)
            {
                if (!((Behaviour)d).IsActiveAndEnabled || !d.AcceptsDrag(total))
                    continue;
                f.Press?.OnPointerCancel();
                f.Press = null;
                f.Drag = d;
                d.OnBeginDrag(Event(f, t.Position, Vector2.Zero));
                // The distance covered before the drag was recognised still moves the content.
                d.OnDrag(Event(f, t.Position, t.Position - f.PressPixel));
                return;
            }
        }
        f.Press?.OnPointerMove(Event(f, t.Position, deltaPixels), Inside(f, t.Position));
    }

    private void End(Finger f, Touch t, bool canceled)
    {
        if (t.Position != f.LastPixel)
            Move(f, t with { Phase = TouchPhase.Moved }, MathF.Max(Runtime.Clock.UnscaledDeltaTime, 1e-4f));
        f.Ended = true;
        if (f.Drag != null)
        {
            f.Drag.OnEndDrag(Event(f, t.Position, Vector2.Zero));
            f.Drag = null;
        }
        else if (f.Press != null)
        {
            if (canceled)
                f.Press.OnPointerCancel();
            else
                f.Press.OnPointerUp(Event(f, t.Position, Vector2.Zero), Inside(f, t.Position));
        }
        f.Press = null;
    }

    // Over the pressed widget as it is seen: not covered by something in front, not clipped away.
    private bool Inside(Finger f, Vector2 pixel)
    {
        if (f.Press == null)
            return false;
        var hit = Raycast(pixel);
        return hit != null && FindInParents<IPointerPressHandler>(hit.Value.Graphic.SceneObject) == f.Press;
    }

    private static PointerEvent Event(Finger f, Vector2 pixel, Vector2 deltaPixels)
    {
        var s = f.Canvas?.ScaleFactor ?? 1f;
        return new PointerEvent(f.Id, pixel / s, deltaPixels / s, f.VelocityPixels / s, f.PressPixel / s);
    }

    private static T? FindInParents<T>(SceneObject obj) where T : class
    {
        for (var tr = obj.Transform; tr != null; tr = tr.Parent)
        {
            foreach (var c in tr.SceneObject.Components)
            {
                if (c is T t && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled))
                    return t;
            }
        }
        return null;
    }
}
