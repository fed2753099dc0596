using Trusswork.Engine.Input;

namespace Trusswork.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; typed characters and Backspace edit it; Enter, Escape or a
/// press anywhere else ends the edit and raises <see cref="OnEndEdit"/>. It takes only characters the interface
/// can draw (<see cref="Coverage"/>); others are refused, and <see cref="RefusedHint"/> says so for a moment.
/// </summary>
public sealed class InputField : Selectable
{
    private string text = "";

    /// <summary>Real seconds the refusal hint stays up.</summary>
    public const float HINT_SECONDS = 2.5f;

    private float hintUntil = -1f;

    public event Action<string>? OnValueChanged;
    public event Action<string>? OnEndEdit;

    /// <summary>Raised with what was typed when part of it could not be drawn and was left out.</summary>
    public event Action<string>? OnRefused;

    /// <summary>Which characters can be drawn; the fonts of the runtime's content folder unless set.</summary>
    public TextCoverage? Coverage { get; set; }

    /// <summary>Shown for <see cref="HINT_SECONDS"/> after a refusal, if set.</summary>
    public Text? RefusedHint { get; set; }

    /// <summary>The text component that shows the value.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The text component shown while the value is empty.</summary>
    public Text? PlaceholderComponent { get; set; }

    /// <summary>Most characters the value may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => text;
        set
        {
            var v = Clip(value ?? "");
            if (v == text)
                return;
            text = v;
            Refresh();
            OnValueChanged?.Invoke(text);
        }
    }

    public string Placeholder
    {
        get => PlaceholderComponent?.Value ?? "";
        set
        {
            if (PlaceholderComponent != null)
                PlaceholderComponent.Value = value;
        }
    }

    /// <summary>Whether the caret shows now: blinks twice a second in real time while focused.</summary>
    public bool CaretVisible => IsFocused && Runtime.Clock.UnscaledTime % 1f < 0.5f;

    public void SetTextWithoutNotify(string value)
    {
        text = Clip(value ?? "");
        Refresh();
    }

    public void Focus()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        Runtime.EventSystem?.SetFocus(this);
        IsFocused = true;
    }

    /// <summary>Ends the edit if focused; raises <see cref="OnEndEdit"/> once.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        Runtime.EventSystem?.ClearFocus(this);
        OnEndEdit?.Invoke(text);
    }

    protected override void Press() => Focus();

    protected override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }

    protected override void Awake()
    {
        Coverage ??= Runtime.TextCoverage;
        if (RefusedHint != null)
            RefusedHint.Visible = false;
        Refresh();
    }

    protected internal override void Update()
    {
        base.Update();
        if (hintUntil >= 0 && Runtime.Clock.UnscaledTime >= hintUntil)
        {
            hintUntil = -1f;
            if (RefusedHint != null)
                RefusedHint.Visible = false;
        }
    }

    /// <summary>Applies this frame's typed characters and keys; the event system calls it while focused.</summary>
    internal void HandleKeys(InputState input)
    {
        if (!IsFocused)
            return;
        var value = text;
        if (input.GetKeyDown(Key.Backspace) && value.Length > 0)
        {
            // Don't leave half of a surrogate pair behind.
            var cut = value.Length >= 2 && char.IsLowSurrogate(value[^1]) && char.IsHighSurrogate(value[^2]) ? 2 : 1;
            value = value[..^cut];
        }
        var typed = new string([.. input.TypedCharacters.Where(c => !char.IsControl(c))]);
        if (typed.Length > 0)
        {
            var refused = false;
            if (Coverage != null)
                value = Coverage.Admit(value, typed, out refused);
            else
                value += typed;
            if (refused)
                Refuse(typed);
        }
        Text = value;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape))
            EndEdit();
    }

    private void Refuse(string typed)
    {
        if (RefusedHint != null)
        {
            RefusedHint.Visible = true;
            hintUntil = Runtime.Clock.UnscaledTime + HINT_SECONDS;
        }
        OnRefused?.Invoke(typed);
    }

    private string Clip(string v)
    {
        foreach (var c in v)
        {
            if (char.IsControl(c))
            {
                v = new string([.. v.Where(ch => !char.IsControl(ch))]);
                break;
            }
        }
        if (CharacterLimit > 0 && v.Length > CharacterLimit)
        {
            var n = CharacterLimit;
            if (char.IsHighSurrogate(v[n - 1]))
                n--;
            v = v[..n];
        }
        return v;
    }

    private void Refresh()
    {
        if (TextComponent != null)
            TextComponent.Value = text;
        if (PlaceholderComponent != null)
            PlaceholderComponent.Visible = text.Length == 0;
    }
}
