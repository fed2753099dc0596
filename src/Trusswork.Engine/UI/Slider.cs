using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>
/// A value from 0 to 1 set along a bar: a press puts the knob under the finger, a drag along the bar moves it, the
/// mouse wheel steps it. <see cref="OnValueChanged"/> follows every move; <see cref="OnReleased"/> comes when the
/// finger lifts or the wheel has stepped, for whatever should be heard or kept once.
/// </summary>
public sealed class Slider : Behaviour, IPointerPressHandler, IDragHandler, IScrollHandler
{
    private float value;
    private float valueAtPress;
    private bool held;
    private bool restorePending;

    /// <summary>What one notch of the wheel moves the value by.</summary>
    public const float WHEEL_STEP = 0.05f;

    public event Action<float>? OnValueChanged;
    public event Action<float>? OnReleased;

    /// <summary>The bar's filled part, up to the value.</summary>
    public Image? Fill { get; set; }

    /// <summary>The knob, placed at the value along the bar.</summary>
    public RectTransform? Knob { get; set; }

    public bool Interactable { get; set; } = true;

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Name}' has no RectTransform.");

    public float Value
    {
        get => value;
        set
        {
            var v = Clamp(value);
            if (v == this.value)
                return;
            SetValueWithoutNotify(v);
            OnValueChanged?.Invoke(this.value);
        }
    }

    /// <summary>Shows <paramref name="v"/> without telling anyone (restoring a saved setting).</summary>
    public void SetValueWithoutNotify(float v)
    {
        value = Clamp(v);
        if (Fill != null)
            Fill.FillAmount = value;
        if (Knob != null)
        {
            Knob.AnchorMin = new Vector2(value, 0.5f);
            Knob.AnchorMax = new Vector2(value, 0.5f);
        }
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private bool Usable => Interactable && IsActiveAndEnabled;

    // The value under a point given in canvas units.
    private void MoveTo(Vector2 canvasPoint)
    {
        var r = Rect.GetCanvasRect();
        if (r.Width > 0)
            Value = (canvasPoint.X - r.X) / r.Width;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!Usable)
            return;
        held = true;
        valueAtPress = value;
        MoveTo(e.Position);
    }

    public void OnPointerMove(PointerEvent e, bool inside)
    {
        if (held && Usable)
            MoveTo(e.Position);
    }

    public void OnPointerUp(PointerEvent e, bool inside)
    {
        if (!held)
            return;
        held = false;
        OnReleased?.Invoke(value);
    }

    // A drag took the press over. When it is the list around scrolling, the press was not meant for the slider:
    // its value goes back, unless the drag turns out to be the slider's own.
    public void OnPointerCancel()
    {
        if (!held)
            return;
        held = false;
        restorePending = true;
    }

    protected internal override void Update()
    {
        if (!restorePending)
            return;
        restorePending = false;
        Value = valueAtPress;
    }

    public bool AcceptsDrag(Vector2 delta) => Usable && MathF.Abs(delta.X) >= MathF.Abs(delta.Y);

    public void OnBeginDrag(PointerEvent e)
    {
        restorePending = false;
        held = true;
        MoveTo(e.Position);
    }

    public void OnDrag(PointerEvent e)
    {
        if (Usable)
            MoveTo(e.Position);
    }

    public void OnEndDrag(PointerEvent e)
    {
        held = false;
        OnReleased?.Invoke(value);
    }

    public void OnScroll(float notches)
    {
        if (!Usable || notches == 0)
            return;
        Value = MathF.Round((value + notches * WHEEL_STEP) / WHEEL_STEP) * WHEEL_STEP;
        OnReleased?.Invoke(value);
    }

    protected override void OnDisable() => held = restorePending = false;
}
