using System.Numerics;

namespace Trusswork.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger in one frame. Positions are window pixels, origin top left, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Keys the game listens to; the shell maps its keyboard onto these.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Backspace,
    Z,
    R,
    D1,
    D2,
    D3,
    F3,
    LeftControl,
    RightControl,
    Left,
    Right,
    Up,
    Down,
    C,
}

/// <summary>What the shell (or a test) reports for one frame.</summary>
public interface ITouchSource
{
    /// <summary>Fills <paramref name="touches"/> with this frame's touches.</summary>
    void Poll(List<Touch> touches, InputState state);
}
