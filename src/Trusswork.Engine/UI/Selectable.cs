using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>
/// Base of the pressable widgets: interactable flag, pressed state, and the look of both
/// (a little smaller and darker while pressed, grey while not interactable).
/// </summary>
public abstract class Selectable : Behaviour, IPointerPressHandler
{
    private bool interactable = true;
    private bool held;
    private bool inside;

    public static readonly Vector4 PressedTint = new(0.86f, 0.86f, 0.86f, 1f);
    public const float PressedScale = 0.95f;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
                return;
            interactable = value;
            if (!value)
                held = false;
            ApplyLook();
        }
    }

    /// <summary>Held down with the finger still over it.</summary>
    public bool IsPressed => held && inside && interactable;

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"'{Name}' has no RectTransform.");

    protected override void OnEnable() => ApplyLook();

    protected override void OnDisable()
    {
        held = false;
        ApplyLook();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!interactable || !IsActiveAndEnabled)
            return;
        held = true;
        inside = true;
        ApplyLook();
    }

    public void OnPointerMove(PointerEvent e, bool isInside)
    {
        if (!held)
            return;
        inside = isInside;
        ApplyLook();
    }

    public void OnPointerUp(PointerEvent e, bool isInside)
    {
        if (!held)
            return;
        held = false;
        ApplyLook();
        if (isInside && interactable && IsActiveAndEnabled)
            Press();
    }

    public void OnPointerCancel()
    {
        held = false;
        ApplyLook();
    }

    /// <summary>A completed click: pressed and released inside while interactable.</summary>
    protected abstract void Press();

    private void ApplyLook()
    {
        if (IsDestroyed)
            return;
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null)
            return;
        rect.DrawScale = IsPressed ? PressedScale : 1f;
        rect.Tint = IsPressed ? PressedTint : Vector4.One;
        rect.Grayscale = !interactable;
    }
}

/// <summary>A pressable button; <see cref="OnClick"/> runs on a press and release inside it.</summary>
public sealed class Button : Selectable
{
    public event Action? OnClick;

    /// <summary>The face, label and icon the factory made (null when built by hand without them).</summary>
    public Image? Background { get; set; }
    public Text? Label { get; set; }
    public Image? IconImage { get; set; }

    /// <summary>Clicks the button as a finger would (nothing when not interactable).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
            Press();
    }

    protected override void Press() => OnClick?.Invoke();
}

/// <summary>An on/off switch; a click flips it, and <see cref="Graphic"/> is shown while on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public event Action<bool>? OnValueChanged;

    /// <summary>Shown while the toggle is on (a check mark, a knob on the right).</summary>
    public SceneObject? Graphic { get; set; }

    /// <summary>Shown while the toggle is off, if set.</summary>
    public SceneObject? OffGraphic { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                ApplyGraphic();
                return;
            }
            isOn = value;
            ApplyGraphic();
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without notifying (restoring a saved setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ApplyGraphic();
    }

    protected override void Press() => IsOn = !IsOn;

    private void ApplyGraphic()
    {
        Graphic?.SetActive(isOn);
        OffGraphic?.SetActive(!isOn);
    }
}
