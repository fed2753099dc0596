using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>
/// Base of the pressable widgets: interactable flag, pressed state, and the look of both
/// (a little smaller and darker while pressed, a raised face sunk into its lip, grey while not interactable).
/// The look is kept in the widget's own rectangle (<see cref="RectTransform.Tint"/>, <see cref="RectTransform.DrawScale"/>,
/// <see cref="RectTransform.DrawOffset"/>, <see cref="RectTransform.Grayscale"/>), so those belong to the widget;
/// tint or fade a parent instead.
/// </summary>
public abstract class Selectable : Behaviour, IPointerPressHandler
{
    private bool interactable = true;
    private bool held;
    private bool inside;
    private float pressAmount;

    public static readonly Vector4 PressedTint = new(0.9f, 0.9f, 0.9f, 1f);
    public const float PressedScale = 0.97f;

    /// <summary>How far a pressed raised face sinks into its lip, as a share of the lip.</summary>
    public const float PressedSink = 0.6f;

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

    /// <summary>How far into the pressed look the widget is: 1 while pressed, easing to 0 after release.</summary>
    public float PressAmount => pressAmount;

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

    // The press shows at once; the release eases back over a tenth of a second of real time.
    protected internal override void Update()
    {
        if (pressAmount <= 0 || IsPressed)
            return;
        pressAmount = MathF.Max(0, pressAmount - Runtime.Clock.UnscaledDeltaTime / 0.1f);
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (IsDestroyed)
            return;
        if (IsPressed)
            pressAmount = 1;
        else if (!IsActiveAndEnabled)
            pressAmount = 0;
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null)
            return;
        rect.DrawScale = 1f + (PressedScale - 1f) * pressAmount;
        // A raised face (an image with a lip) sinks into its lip; the lip stays where it was.
        var depth = SceneObject.GetComponent<Image>()?.Depth ?? 0f;
        rect.DrawOffset = new Vector2(0, depth * PressedSink * pressAmount);
        rect.Tint = Vector4.Lerp(Vector4.One, PressedTint, pressAmount);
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

    private ToggleGroup? group;

    /// <summary>The group in which at most one toggle is on (tabs); null for a free toggle.</summary>
    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
                return;
            group?.Remove(this);
            group = value;
            group?.Add(this);
        }
    }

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
            if (value)
                group?.TurnOthersOff(this);
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without notifying (restoring a saved setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ApplyGraphic();
    }

    protected override void Press()
    {
        // In a group a tap on the toggle that is on leaves it on, unless the group allows none.
        if (isOn && group is { AllowSwitchOff: false })
            return;
        IsOn = !IsOn;
    }

    private void ApplyGraphic()
    {
        Graphic?.SetActive(isOn);
        OffGraphic?.SetActive(!isOn);
    }
}

/// <summary>Toggles of which at most one is on: turning one on turns the others off.</summary>
public sealed class ToggleGroup
{
    private readonly List<Toggle> toggles = [];

    /// <summary>Whether a tap on the toggle that is on may turn it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.IsOn);

    internal void Add(Toggle t)
    {
        if (toggles.Contains(t))
            return;
        toggles.Add(t);
        if (t.IsOn)
            TurnOthersOff(t);
    }

    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t != on && t.IsOn)
                t.IsOn = false;
        }
    }
}
