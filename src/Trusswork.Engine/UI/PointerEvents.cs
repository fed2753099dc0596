using System.Numerics;

namespace Trusswork.Engine.UI;

/// <summary>One finger as a widget sees it: positions and motion in canvas units of the widget's canvas.</summary>
public readonly record struct PointerEvent(int FingerId, Vector2 Position, Vector2 Delta, Vector2 Velocity, Vector2 PressPosition);

/// <summary>A widget that is pressed and released (buttons, toggles, fields).</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEvent e);

    /// <summary>The finger moved while held; <paramref name="inside"/> says whether it is over the widget.</summary>
    void OnPointerMove(PointerEvent e, bool inside);

    /// <summary>The finger lifted; a click when <paramref name="inside"/>.</summary>
    void OnPointerUp(PointerEvent e, bool inside);

    /// <summary>The press was taken over by a drag or the finger was cancelled; no click follows.</summary>
    void OnPointerCancel();
}

/// <summary>A widget that a finger drags (scroll views).</summary>
public interface IDragHandler
{
    /// <summary>Whether a drag starting with <paramref name="delta"/> is for this widget (its axis).</summary>
    bool AcceptsDrag(Vector2 delta);

    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

/// <summary>A widget that the mouse wheel scrolls.</summary>
public interface IScrollHandler
{
    /// <summary><paramref name="notches"/> is positive when the wheel turns away from the user.</summary>
    void OnScroll(float notches);
}
