using System.Globalization;
using Trusswork.Engine.Storage;

namespace Trusswork.Engine.Platform;

/// <summary>A rectangle of the desktop in screen pixels: a monitor, or a window's inside.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long Overlap(ScreenRect o)
    {
        long w = Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where the window was and whether it filled the screen, kept in the store under one key so it is written whole;
/// and how a kept place is fitted to the monitors there are now.
/// </summary>
public sealed record WindowPlacement(ScreenRect Window, bool Fullscreen)
{
    /// <summary>"X Y WIDTH HEIGHT FULLSCREEN" of the window's inside while it was last windowed; FULLSCREEN is 1 or 0.</summary>
    public const string KEY = "WINDOW";

    /// <summary>The window's decorations above its inside: the title bar is kept on the screen.</summary>
    public const int TITLE_BAR = 32;

    /// <summary>The kept placement, or null when none was kept or it cannot be read.</summary>
    public static WindowPlacement? Read(KeyValueStore store)
    {
        var parts = store.GetString(KEY).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 5)
            return null;
        var n = new int[5];
        for (var i = 0; i < 5; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
                return null;
        }
        if (n[2] <= 0 || n[3] <= 0 || n[4] is not (0 or 1))
            return null;
        return new WindowPlacement(new ScreenRect(n[0], n[1], n[2], n[3]), n[4] == 1);
    }

    public void Write(KeyValueStore store) => store.SetString(KEY, string.Create(CultureInfo.InvariantCulture,
        $"{Window.X} {Window.Y} {Window.Width} {Window.Height} {(Fullscreen ? 1 : 0)}"));

    /// <summary>
    /// <paramref name="window"/> fitted to the monitors there are now: on the one it overlaps most (the first when it
    /// overlaps none, as when its monitor is gone), no larger than that monitor and no smaller than
    /// <paramref name="minWidth"/> x <paramref name="minHeight"/> (unless the monitor is), wholly on it with its title bar.
    /// </summary>
    public static ScreenRect Fit(ScreenRect window, IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        var w = Math.Max(window.Width, minWidth);
        var h = Math.Max(window.Height, minHeight);
        var usable = monitors.Where(m => m.Width > 0 && m.Height > 0).ToList();
        if (usable.Count == 0)
            return window with { Width = w, Height = h };
        var monitor = usable.MaxBy(m => m.Overlap(window));
        // Its monitor is gone: the middle of the first one.
        var lost = monitor.Overlap(window) == 0;
        if (lost)
            monitor = usable[0];
        var top = Math.Min(TITLE_BAR, Math.Max(0, monitor.Height - minHeight));
        w = Math.Min(w, monitor.Width);
        h = Math.Min(h, monitor.Height - top);
        var x = lost ? monitor.X + (monitor.Width - w) / 2 : window.X;
        var y = lost ? monitor.Y + top + (monitor.Height - top - h) / 2 : window.Y;
        x = Math.Clamp(x, monitor.X, monitor.X + monitor.Width - w);
        y = Math.Clamp(y, monitor.Y + top, monitor.Y + monitor.Height - h);
        return new ScreenRect(x, y, w, h);
    }
}
