using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>
/// A vertical list taller than its viewport. The object's own rectangle is the viewport and clips its
/// children; <see cref="Content"/> is a child anchored to the top whose height is the list's height.
/// A drag moves the list and lets it coast on release; past either end it stretches and springs back.
/// The wheel scrolls by <see cref="WheelStep"/> per notch. Everything runs on real time, so the list
/// still moves while the game is paused.
/// </summary>
public sealed class ScrollView : Behaviour, IDragHandler, IScrollHandler
{
    private float position;
    private float velocity;
    private bool dragging;

    public event Action<float>? OnValueChanged;

    public RectTransform? Content { get; set; }

    /// <summary>Reference units per wheel notch.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Stretches past the ends while dragged (true) or stops hard at them.</summary>
    public bool Elastic { get; set; } = true;

    public bool IsDragging => dragging;
    public float Velocity => velocity;

    public RectTransform Viewport => SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Name}' has no RectTransform.");

    /// <summary>How far the list is scrolled down, in reference units; 0 shows its top.</summary>
    public float ScrollPosition
    {
        get => position;
        set
        {
            velocity = 0;
            SetPosition(Math.Clamp(value, 0, MaxScroll));
        }
    }

    /// <summary>The furthest the list can scroll: its height less the viewport's, never below 0.</summary>
    public float MaxScroll
    {
        get
        {
            if (Content == null)
                return 0;
            return MathF.Max(0, Content.Size.Y - Viewport.Size.Y);
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => MaxScroll <= 0 ? 0 : position / MaxScroll;
        set => ScrollPosition = value * MaxScroll;
    }

    /// <summary>Scrolls so that <paramref name="item"/> (a descendant of the content) is in view.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        if (Content == null)
            return;
        var view = Viewport.GetCanvasRect();
        var r = item.GetCanvasRect();
        var scale = LayoutScale;
        if (r.Top < view.Top)
            ScrollPosition = position - (view.Top - r.Top) / scale;
        else if (r.Bottom > view.Bottom)
            ScrollPosition = position + (r.Bottom - view.Bottom) / scale;
    }

    private float LayoutScale
    {
        get
        {
            var s = Viewport.Resolve(false).Scale.Y;
            return s <= 0 ? 1f : s;
        }
    }

    protected override void Awake() => Viewport.ClipChildren = true;

    public bool AcceptsDrag(Vector2 delta) => MathF.Abs(delta.Y) >= MathF.Abs(delta.X);

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = 0;
    }

    public void OnDrag(PointerEvent e)
    {
        var d = -e.Delta.Y / LayoutScale;
        var max = MaxScroll;
        if (!Elastic)
        {
            SetPosition(Math.Clamp(position + d, 0, max));
            return;
        }
        // Past an end the list follows the finger at half speed, so the end is felt.
        if ((position < 0 && d < 0) || (position > max && d > 0))
            d *= 0.5f;
        SetPosition(position + d);
    }

    public void OnEndDrag(PointerEvent e)
    {
        dragging = false;
        velocity = -e.Velocity.Y / LayoutScale;
    }

    public void OnScroll(float notches)
    {
        velocity = 0;
        SetPosition(Math.Clamp(position - notches * WheelStep, 0, MaxScroll));
    }

    protected internal override void Update()
    {
        if (dragging)
        {
            Apply();
            return;
        }
        var dt = Runtime.Clock.UnscaledDeltaTime;
        var max = MaxScroll;
        var p = position;
        if (p < 0 || p > max)
        {
            // Spring back to the nearer end.
            var target = p < 0 ? 0 : max;
            velocity = 0;
            p = target + (p - target) * MathF.Exp(-12f * dt);
            if (MathF.Abs(p - target) < 0.5f)
                p = target;
        }
        else if (velocity != 0)
        {
            p += velocity * dt;
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity) < 5f)
                velocity = 0;
            if (!Elastic)
            {
                p = Math.Clamp(p, 0, max);
                if (p == 0 || p == max)
                    velocity = 0;
            }
        }
        SetPosition(p);
    }

    private void SetPosition(float p)
    {
        var changed = p != position;
        position = p;
        Apply();
        if (changed)
            OnValueChanged?.Invoke(position);
    }

    private void Apply()
    {
        if (Content != null)
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, -position);
    }
}
