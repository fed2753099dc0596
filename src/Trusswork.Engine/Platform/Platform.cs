using System.Numerics;

namespace Trusswork.Engine.Platform;

/// <summary>A rectangle in window pixels, origin top left.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>The window or phone screen.</summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }

    /// <summary>The part of the screen not covered by notches or system bars.</summary>
    PixelRect SafeArea { get; }
}

/// <summary>The device's local date and time (the game's calendars follow it).</summary>
public interface ILocalClock
{
    DateTime Now { get; }
}

/// <summary>A device vibrator. Durations in milliseconds; amplitudes 1..255.</summary>
public interface IVibrator
{
    bool HasVibrator { get; }
    void Vibrate(long milliseconds, int amplitude);
    void VibratePattern(long[] timings, int[] amplitudes);
    void Cancel();
}

/// <summary>A reminder: its id, the channel it goes out on, what it says, and when it is due.</summary>
public sealed record ScheduledNotification(int Id, string Channel, string Title, string Text, DateTime FireTime);

/// <summary>
/// The desktop's notifications: a notice shown now, outside the game's window. The game keeps its reminders and
/// their times itself and hands one over when it falls due.
/// </summary>
public interface INotificationService
{
    /// <summary>Shows <paramref name="notification"/> now. A machine without a notification service shows nothing, and that is no error.</summary>
    void Show(ScheduledNotification notification);
}

/// <summary>Facts about the installed application.</summary>
public interface IAppInfo
{
    string Version { get; }
}

/// <summary>A screen of a fixed size; the desktop shell updates it when the window is resized.</summary>
public sealed class FixedScreen(int width, int height) : IScreen
{
    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public PixelRect? SafeAreaOverride { get; set; }
    public PixelRect SafeArea => SafeAreaOverride ?? new PixelRect(0, 0, Width, Height);
    public Vector2 Size => new(Width, Height);
}

/// <summary>A clock the caller sets; tests move it by hand.</summary>
public sealed class ManualLocalClock(DateTime start) : ILocalClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

public sealed class SystemLocalClock : ILocalClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that starts at a local time given and runs on from it in real time, stopping at the last moment a date can hold.</summary>
public sealed class StartedLocalClock(DateTime start) : ILocalClock
{
    private readonly System.Diagnostics.Stopwatch running = System.Diagnostics.Stopwatch.StartNew();

    public DateTime Now => running.Elapsed.Ticks > DateTime.MaxValue.Ticks - start.Ticks
        ? new DateTime(DateTime.MaxValue.Ticks, start.Kind)
        : start + running.Elapsed;
}

/// <summary>Records what it was asked, for tests to read; every call stays in memory.</summary>
public sealed class RecordingVibrator : IVibrator
{
    public List<string> Calls { get; } = [];

    /// <summary>A test sets false to stand for a machine without a vibrator.</summary>
    public bool HasVibrator { get; set; } = true;
    public void Vibrate(long milliseconds, int amplitude) => Calls.Add($"one-shot {milliseconds} ms @{amplitude}");
    public void VibratePattern(long[] timings, int[] amplitudes) =>
        Calls.Add($"pattern [{string.Join(',', timings)}] @[{string.Join(',', amplitudes)}]");
    public void Cancel() => Calls.Add("cancel");
}

/// <summary>A machine without a vibration motor, as a desktop is: it says so, and there is nothing to keep.</summary>
public sealed class NoVibrator : IVibrator
{
    public bool HasVibrator => false;

    public void Vibrate(long milliseconds, int amplitude)
    {
    }

    public void VibratePattern(long[] timings, int[] amplitudes)
    {
    }

    public void Cancel()
    {
    }
}

/// <summary>Notifications shown nowhere but recorded, for machines without a notification service and for tests.</summary>
public sealed class RecordingNotificationService : INotificationService
{
    public List<ScheduledNotification> Shown { get; } = [];
    public void Show(ScheduledNotification notification) => Shown.Add(notification);
}

public sealed class StaticAppInfo(string version) : IAppInfo
{
    public string Version { get; } = version;
}

/// <summary>Everything the engine asks of the machine it runs on.</summary>
public sealed class PlatformServices
{
    public required IScreen Screen { get; init; }
    public required ILocalClock LocalClock { get; init; }
    public required IVibrator Vibrator { get; init; }
    public required INotificationService Notifications { get; init; }
    public required IAppInfo AppInfo { get; init; }

    /// <summary>The persistent data folder (store, save file, log).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Where the authored content lives.</summary>
    public required string ContentDirectory { get; init; }

    /// <summary>Saves what the window shows; null without a window, where there is nothing to capture.</summary>
    public IScreenCapture? ScreenCapture { get; set; }

    /// <summary>
    /// Text widths for layout, (text, font size, bold) to reference units, from the shell's fonts once they are
    /// loaded; null estimates them (see <see cref="UI.UiTextMetrics"/>).
    /// </summary>
    public Func<string, float, bool, float>? TextMeasure { get; set; }
}
