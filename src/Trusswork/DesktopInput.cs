using System.Numerics;
using Raylib_cs;
using Trusswork.Engine.Input;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop;

/// <summary>
/// The mouse as finger 0 (left button), the wheel as the pinch stand-in, the keyboard mapped onto the
/// engine's keys and typed characters. A real touch screen reporting two or more points takes over from the mouse.
/// </summary>
internal sealed class DesktopInput : ITouchSource
{
    private static readonly (Key Key, KeyboardKey[] Keys, bool Repeats)[] KeyMap =
    [
        (Key.Escape, [KeyboardKey.Escape], false),
        (Key.Space, [KeyboardKey.Space], false),
        (Key.Enter, [KeyboardKey.Enter, KeyboardKey.KpEnter], false),
        (Key.Backspace, [KeyboardKey.Backspace], true),
        (Key.Z, [KeyboardKey.Z], false),
        (Key.R, [KeyboardKey.R], false),
        (Key.D1, [KeyboardKey.One, KeyboardKey.Kp1], false),
        (Key.D2, [KeyboardKey.Two, KeyboardKey.Kp2], false),
        (Key.D3, [KeyboardKey.Three, KeyboardKey.Kp3], false),
        (Key.F3, [KeyboardKey.F3], false),
        (Key.LeftControl, [KeyboardKey.LeftControl], false),
        (Key.RightControl, [KeyboardKey.RightControl], false),
        (Key.Left, [KeyboardKey.Left], true),
        (Key.Right, [KeyboardKey.Right], true),
        (Key.Up, [KeyboardKey.Up], true),
        (Key.Down, [KeyboardKey.Down], true),
    ];

    private bool mouseFingerDown;
    private Vector2 lastMouse;
    private readonly Dictionary<int, Vector2> touchPoints = [];
    private readonly Dictionary<int, Vector2> seenThisFrame = [];

    public void Poll(List<Touch> touches, InputState state)
    {
        var mouse = GetMousePosition();
        state.ScrollDelta = GetMouseWheelMove();

        if (GetTouchPointCount() > 1 || touchPoints.Count > 0)
            PollTouchScreen(touches);
        if (touchPoints.Count == 0)
            PollMouse(touches, mouse);

        state.PointerPosition = mouse;
        PollKeys(state);
    }

    private void PollMouse(List<Touch> touches, Vector2 mouse)
    {
        var down = IsMouseButtonDown(MouseButton.Left);
        if (!mouseFingerDown && (down || IsMouseButtonPressed(MouseButton.Left)))
        {
            mouseFingerDown = true;
            touches.Add(new Touch(0, mouse, Vector2.Zero, TouchPhase.Began));
            // A click shorter than a frame begins now and ends next frame, so gestures see both halves.
        }
        else if (mouseFingerDown && down)
        {
            var delta = mouse - lastMouse;
            touches.Add(new Touch(0, mouse, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (mouseFingerDown)
        {
            mouseFingerDown = false;
            touches.Add(new Touch(0, mouse, mouse - lastMouse, TouchPhase.Ended));
        }
        lastMouse = mouse;
    }

    // Desktop window systems report no touch points (the mouse stands in), so this runs only on real touch screens.
    private void PollTouchScreen(List<Touch> touches)
    {
        if (mouseFingerDown)
        {
            // The first finger was being reported as the mouse; hand it over to the touch points.
            mouseFingerDown = false;
            touches.Add(new Touch(0, lastMouse, Vector2.Zero, TouchPhase.Canceled));
        }

        seenThisFrame.Clear();
        var count = GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = GetTouchPointId(i);
            var pos = GetTouchPosition(i);
            seenThisFrame[id] = pos;
            if (touchPoints.TryGetValue(id, out var last))
            {
                var delta = pos - last;
                touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            }
        }
        foreach (var (id, last) in touchPoints)
        {
            if (!seenThisFrame.ContainsKey(id))
                touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));
        }
        touchPoints.Clear();
        foreach (var (id, pos) in seenThisFrame)
            touchPoints[id] = pos;
    }

    private static void PollKeys(InputState state)
    {
        foreach (var (key, keys, repeats) in KeyMap)
        {
            bool down = false, pressed = false, repeated = false;
            foreach (var k in keys)
            {
                down |= IsKeyDown(k);
                pressed |= IsKeyPressed(k);
                repeated |= repeats && IsKeyPressedRepeat(k);
            }
            if (pressed || repeated)
            {
                // A fresh press (even one released within the frame) or a held key's repeat counts as pressed this frame.
                state.SetKeyHeld(key, false);
                state.SetKeyHeld(key, true);
            }
            state.SetKeyHeld(key, down);
        }

        int codepoint;
        while ((codepoint = GetCharPressed()) != 0)
        {
            if (codepoint < 0x20 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF))
                continue;
            foreach (var c in char.ConvertFromUtf32(codepoint))
                state.AddTyped(c);
        }
    }
}
