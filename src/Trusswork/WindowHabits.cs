using System.Numerics;
using Raylib_cs;
using Trusswork.Engine;
using Trusswork.Engine.Platform;
using Trusswork.Engine.Storage;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop;

/// <summary>
/// What a desktop window is expected to do: F11 and Alt+Enter fill the screen and give the window back; the window's
/// size, place and whether it filled the screen are kept in the store and brought back at the next start, fitted to
/// the monitors there are then.
/// </summary>
internal sealed class WindowHabits(KeyValueStore store, bool keep)
{
    /// <summary>Smallest window the interface is still usable in: half the portrait window.</summary>
    public const int MIN_WIDTH = DesktopGame.DEFAULT_WIDTH / 2;
    public const int MIN_HEIGHT = DesktopGame.DEFAULT_HEIGHT / 2;

    // A moved or resized window is written once it has stood still this long, not on every frame of the drag.
    private const float SettleSeconds = 1f;

    private ScreenRect windowed;
    private ScreenRect written;
    private bool writtenFullscreen;
    private float unchangedFor;

    public bool Fullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Puts the hidden window where it was last kept (or leaves it at its default) and shows it. With
    /// <paramref name="restore"/> false (a touch script, whose positions are the default window's) the default stays.
    /// </summary>
    public void Open(bool restore)
    {
        var kept = restore ? WindowPlacement.Read(store) : null;
        if (kept != null)
        {
            var fitted = WindowPlacement.Fit(kept.Window, Monitors(), MIN_WIDTH, MIN_HEIGHT);
            SetWindowSize(fitted.Width, fitted.Height);
            SetWindowPosition(fitted.X, fitted.Y);
            DesktopLog.Info($"Window placed at {fitted.X},{fitted.Y} ({fitted.Width} x {fitted.Height}), as kept.");
        }
        ClearWindowState(ConfigFlags.HiddenWindow);
        windowed = Current();
        written = kept?.Window ?? windowed;
        writtenFullscreen = kept?.Fullscreen ?? false;
        if (kept is { Fullscreen: true })
            ToggleBorderlessWindowed();
    }

    /// <summary>Once a frame, before the game's frame: the toggle keys, and the window's place kept once it settles.</summary>
    public void Update(float realDelta)
    {
        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        if (IsKeyPressed(KeyboardKey.F11) || (alt && (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter))))
            Toggle();
        if (!Fullscreen && !IsWindowMinimized())
        {
            var now = Current();
            if (now != windowed)
            {
                windowed = now;
                unchangedFor = 0;
            }
        }
        unchangedFor += realDelta;
        if (unchangedFor >= SettleSeconds && (windowed != written || Fullscreen != writtenFullscreen))
            Write();
    }

    public void Toggle()
    {
        // The windowed place is the one to come back to, not the screen-filling one.
        if (!Fullscreen)
            windowed = Current();
        ToggleBorderlessWindowed();
        DesktopLog.Info(Fullscreen ? "The window fills the screen." : "The window is a window again.");
        Write();
    }

    /// <summary>Writes the place now (when closing).</summary>
    public void Write()
    {
        if (!keep)
            return;
        try
        {
            new WindowPlacement(windowed, Fullscreen).Write(store);
            written = windowed;
            writtenFullscreen = Fullscreen;
        }
        catch (Exception e) when (e is StoreUnavailableException or IOException)
        {
            DesktopLog.Warn($"The window's place could not be kept: {e.Message}");
        }
    }

    private static ScreenRect Current()
    {
        var at = GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    private static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            Vector2 p = GetMonitorPosition(i);
            list.Add(new ScreenRect((int)p.X, (int)p.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return list;
    }
}
