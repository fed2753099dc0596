using System.Numerics;

namespace Trusswork.Engine.Input;

/// <summary>The touches, wheel, keys and typed characters of the current frame.</summary>
public sealed class InputState
{
    private readonly List<Touch> touches = [];
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private readonly List<char> typed = [];

    public ReadOnlyListView<Touch> Touches => new(touches);
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>Wheel notches this frame (positive away from the user); the wheel stands in for a pinch.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>The pointer's last known position in window pixels, also when no button is held.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>
    /// The pointer can point without touching (a mouse over the window): what lies under <see cref="PointerPosition"/>
    /// may answer while no button is held. False for touch screens, where only a held finger points.
    /// </summary>
    public bool PointerHovers { get; set; }

    public IReadOnlyList<char> TypedCharacters => typed;

    public ITouchSource? Source { get; set; }

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressed.Contains(key);

    public void SetKeyHeld(Key key, bool down)
    {
        if (down)
        {
            if (held.Add(key))
                pressed.Add(key);
        }
        else
        {
            held.Remove(key);
        }
    }

    public void AddTyped(char c) => typed.Add(c);

    internal void BeginFrame()
    {
        touches.Clear();
        pressed.Clear();
        typed.Clear();
        ScrollDelta = 0;
        Source?.Poll(touches, this);
        if (touches.Count > 0)
            PointerPosition = touches[0].Position;
    }
}
