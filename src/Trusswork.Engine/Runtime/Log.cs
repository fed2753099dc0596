using System.Globalization;

namespace Trusswork.Engine;

/// <summary>
/// Diagnostic log: console and a file in the data folder. The file is rotated once it passes
/// <see cref="MaxFileBytes"/>, keeping one previous file, so it never grows without bound.
/// Log lines carry no behaviour. Each message is one line: control characters in it are escaped, so a value
/// from outside (an option, a file's text) can never start a line of its own, and an overlong one is cut.
/// Each line starts with its local time in ISO 8601 (Gregorian calendar, with the offset from UTC) whatever the
/// machine's language. A file that cannot be written (a full disk) never stops the game: its lines are dropped.
/// Each runtime has its own; a log without a file writes only to the console, and <see cref="Silent"/> not even there.
/// </summary>
public sealed class Log
{
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Characters of one message kept; a stack trace fits, a pasted file does not.</summary>
    public const int MaxMessageChars = 16 * 1024;

    private readonly object gate = new();
    private StreamWriter? writer;
    private string? filePath;

    /// <summary>A log that writes nowhere (a game beside the player's, a test); <see cref="LineWritten"/> still sees every line.</summary>
    public static Log Silent() => new() { ToConsole = false };

    /// <summary>Also write to the console (off in tests to keep their output readable).</summary>
    public bool ToConsole { get; set; } = true;

    /// <summary>Receives every line; tests use it to see what was logged.</summary>
    public event Action<string>? LineWritten;

    public string? FilePath => filePath;

    public void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            filePath = path;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            RotateIfNeededLocked();
            writer = OpenWriter(path);
        }
    }

    public void CloseFile()
    {
        lock (gate)
        {
            CloseFileLocked();
            filePath = null;
        }
    }

    public void Info(string message) => Write("INFO", message);
    public void Warn(string message) => Write("WARN", message);
    public void Error(string message) => Write("ERROR", message);

    /// <summary>The time a line starts with: ISO 8601 in digits of the Gregorian calendar, whatever the culture.</summary>
    public static string Stamp(DateTimeOffset time) => time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);

    private void Write(string level, string message)
    {
        var line = $"{Stamp(DateTimeOffset.Now)} {level} {TextEscape.Shown(message, MaxMessageChars)}";
        lock (gate)
        {
            if (ToConsole)
            {
                var w = level == "INFO" ? Console.Out : Console.Error;
                w.WriteLine(line);
            }
            if (writer != null)
            {
                try
                {
                    writer.WriteLine(line);
                    if (writer.BaseStream.Length > MaxFileBytes)
                    {
                        CloseFileLocked();
                        RotateIfNeededLocked();
                        writer = OpenWriter(filePath!);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk must not take the game down with it.
                }
            }
        }
        LineWritten?.Invoke(line);
    }

    private static StreamWriter OpenWriter(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    private void RotateIfNeededLocked()
    {
        if (filePath == null)
            return;
        var info = new FileInfo(filePath);
        if (!info.Exists || info.Length <= MaxFileBytes)
            return;
        var old = filePath + ".1";
        File.Move(filePath, old, overwrite: true);
    }

    // Closing flushes what a full disk refused; that flush may fail again, and the line is lost, not the game.
    private void CloseFileLocked()
    {
        var closing = writer;
        writer = null;
        try
        {
            closing?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
