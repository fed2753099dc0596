/*
 * Takes write access away from an existing file or folder and gives it back on Dispose. The
 * constructor saves the mode, sets a read-only one and then tries a real write; only if that
 * succeeds does it add the immutable flag through chattr and try again. Dispose undoes the steps
 * in reverse order.
 */
using System.Diagnostics;

namespace Trusswork.Tests.Shared;

/// <summary>
/// Makes a file or folder that this process cannot write, for as long as the handle lives: read-only by its mode,
/// and immutable as well when the process runs as root (whom modes do not stop).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class Unwritable : IDisposable
{
    private readonly string path;
    private readonly UnixFileMode mode;
    private readonly bool immutable;

    private Unwritable(string path)
    {
        this.path = path;
        mode = File.GetUnixFileMode(path);
        var folder = Directory.Exists(path);
        // A folder keeps its execute bits, without which its entries could not be reached even for
        // reading.
        File.SetUnixFileMode(path, folder
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            : UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        if (CanWrite(path, folder))
        {
            immutable = true;
            Chattr("+i");
            // The exit code of chattr is not looked at; this second attempt to write decides
            // whether the flag took effect.
            if (CanWrite(path, folder))
                throw new InvalidOperationException($"{path} stays writable here; the test needs a file system that takes 'chattr +i'.");
        }
    }

    public static Unwritable Make(string path) => new(path);

    public void Dispose()
    {
        // The flag has to go first, because an immutable file refuses a change of mode.
        if (immutable)
            Chattr("-i");
        File.SetUnixFileMode(path, mode);
    }

    private void Chattr(string flag)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the program cannot be started, for example because it
            // is not installed.
            throw new InvalidOperationException($"{path} stays writable for root; the test needs 'chattr' ({e.Message}).", e);
        }
    }

    private static bool CanWrite(string path, bool folder)
    {
        try
        {
            if (folder)
            {
                var probe = Path.Combine(path, ".probe");
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                // Opening for writing without truncating tests the permission and leaves the
                // content as it was.
                using var _ = new FileStream(path, FileMode.Open, FileAccess.Write);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
