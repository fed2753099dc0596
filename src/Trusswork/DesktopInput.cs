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
        (Key.C, [KeyboardKey.C], false),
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

    private const int MOUSE_FINGER = 0;

    // The mouse and a touch screen are tracked apart: the screen's ids may reuse the mouse's finger 0.
    private readonly FingerTracker mouseFinger = new();
    private readonly FingerTracker touchScreen = new();
    private readonly HashSet<int> seenThisFrame = [];
    private readonly List<int> lifted = [];

    public void Poll(List<Touch> touches, InputState state)
    {
        var mouse = GetMousePosition();
        state.ScrollDelta = GetMouseWheelMove();

        var touchScreenUsed = GetTouchPointCount() > 1 || touchScreen.AnyDown;
        if (touchScreenUsed)
            ReportTouchScreen();
        if (!touchScreenUsed || seenThisFrame.Count == 0)
            ReportMouse(mouse);
        mouseFinger.Poll(touches);
        touchScreen.Poll(touches);

        state.PointerPosition = mouse;
        state.PointerHovers = !touchScreenUsed && IsCursorOnScreen();
        PollKeys(state);
    }

    private void ReportMouse(Vector2 mouse)
    {
        var down = IsMouseButtonDown(MouseButton.Left);
        if (!mouseFinger.IsDown(MOUSE_FINGER))
        {
            // A click shorter than a frame is pressed and released within it: it begins now and ends next frame.
            if (down || IsMouseButtonPressed(MouseButton.Left))
                mouseFinger.Begin(MOUSE_FINGER, mouse);
        }
        else if (down)
        {
            mouseFinger.Hold(MOUSE_FINGER, mouse);
        }
        else
        {
            mouseFinger.End(MOUSE_FINGER, mouse);
        }
    }

    // Desktop window systems report no touch points (the mouse stands in), so this runs only on real touch screens.
    private void ReportTouchScreen()
    {
        // The first finger was being reported as the mouse; hand it over to the touch points.
        mouseFinger.Cancel(MOUSE_FINGER);

        seenThisFrame.Clear();
        var count = GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = GetTouchPointId(i);
            seenThisFrame.Add(id);
            touchScreen.Hold(id, GetTouchPosition(i));
        }
        lifted.Clear();
        for (var i = 0; i < touchScreen.Count; i++)
        {
            if (!seenThisFrame.Contains(touchScreen.IdAt(i)))
                lifted.Add(touchScreen.IdAt(i));
        }
        foreach (var id in lifted)
            touchScreen.End(id);
    }

    private static void PollKeys(InputState state)
    {
        // Alt+Enter belongs to the window (fill the screen), not to the game.
        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (key, keys, repeats) in KeyMap)
        {
            if (alt && key == Key.Enter)
            {
                state.SetKeyHeld(key, false);
                continue;
            }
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
