using System.Diagnostics;
using System.Text;
using Trusswork.Engine;
using Trusswork.Engine.Platform;

namespace Trusswork.Desktop;

/// <summary>
/// Shows the game's reminders through the freedesktop notification service on Linux: with <c>notify-send</c> when
/// it is installed, otherwise by calling the service over the session bus with <c>gdbus</c>. Where neither
/// works (no tool, no session bus, no service, another system) the reminder is only logged; that is no error.
/// The tool runs in the background, so the game never waits for it.
/// </summary>
internal sealed class DesktopNotifications : INotificationService
{
    public const string APP_NAME = "Trusswork";

    /// <summary>How long the desktop keeps a reminder up, in milliseconds.</summary>
    public const int SHOW_MILLISECONDS = 10000;

    private readonly string? notifySend = OperatingSystem.IsLinux() ? FindOnPath("notify-send") : null;
    private readonly string? gdbus = OperatingSystem.IsLinux() ? FindOnPath("gdbus") : null;
    private bool reportedMissing;

    public void Show(ScheduledNotification notification)
    {
        var start = Command(notification);
        if (start == null)
        {
            ReportMissing("no notify-send or gdbus was found");
            return;
        }
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                ReportMissing($"{start.FileName} did not start");
                return;
            }
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                // Off the main thread: only the log is touched.
                if (process.ExitCode != 0)
                    DesktopLog.Info($"The desktop did not show the reminder ({Path.GetFileName(start.FileName)} ended with {process.ExitCode}); it stays in the game.");
                process.Dispose();
            };
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            ReportMissing(e.Message);
        }
    }

    private ProcessStartInfo? Command(ScheduledNotification n)
    {
        ProcessStartInfo info;
        if (notifySend != null)
        {
            info = Quiet(notifySend);
            info.ArgumentList.Add("--app-name=" + APP_NAME);
            info.ArgumentList.Add("--expire-time=" + SHOW_MILLISECONDS);
            info.ArgumentList.Add("--");
            info.ArgumentList.Add(n.Title);
            info.ArgumentList.Add(n.Text);
            return info;
        }
        if (gdbus == null)
            return null;
        info = Quiet(gdbus);
        foreach (var a in new[]
        {
            "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
            "--method", "org.freedesktop.Notifications.Notify", Variant(APP_NAME), "0", Variant(""), Variant(n.Title), Variant(n.Text),
            "@as []", "@a{sv} {}", SHOW_MILLISECONDS.ToString(System.Globalization.CultureInfo.InvariantCulture),
        })
            info.ArgumentList.Add(a);
        return info;
    }

    private static ProcessStartInfo Quiet(string file) => new(file)
    {
        UseShellExecute = false,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        CreateNoWindow = true,
    };

    /// <summary>A text as a GVariant string literal: quoted, with quotes, backslashes and control characters escaped.</summary>
    internal static string Variant(string text)
    {
        var b = new StringBuilder("'");
        foreach (var c in text)
        {
            switch (c)
            {
                case '\'': b.Append("\\'"); break;
                case '\\': b.Append("\\\\"); break;
                case '\n': b.Append("\\n"); break;
                default:
                    if (char.IsControl(c))
                        b.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else
                        b.Append(c);
                    break;
            }
        }
        return b.Append('\'').ToString();
    }

    private void ReportMissing(string why)
    {
        if (reportedMissing)
            return;
        reportedMissing = true;
        DesktopLog.Info($"Reminders are not shown on this desktop ({why}); they stay in the game.");
    }

    private static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}
