using System.Text;
using Trusswork.Engine;

namespace Trusswork.Reliability;

/// <summary>What went wrong, each with the input that did it kept on disk so the case can be replayed.</summary>
internal sealed class Failures(string folder)
{
    private readonly List<string> messages = [];

    public string Folder { get; } = folder;

    public int Count => messages.Count;

    public IReadOnlyList<string> Messages => messages;

    public void Add(string message, string? name = null, byte[]? input = null)
    {
        lock (messages)
        {
            if (input != null && name != null)
            {
                Directory.CreateDirectory(Folder);
                var path = Path.Combine(Folder, $"{messages.Count:000}-{name}");
                File.WriteAllBytes(path, input);
                message += $" (input: {path})";
            }
            messages.Add(TextEscape.Shown(message, 2000));
        }
        Console.WriteLine($"   FAILURE: {TextEscape.Shown(message, 400)}");
    }

    public void Add(string message, string name, string input) => Add(message, name, Encoding.UTF8.GetBytes(input));
}

/// <summary>The one log of every game the suite plays, one after another: silent, and heard by the checks.</summary>
internal static class SuiteLog
{
    public static readonly Log Shared = Log.Silent();
}

/// <summary>
/// Log lines the engine writes when it catches an exception (a routine, timed call or physics handler that threw):
/// each is an exception the game raised, though the frame went on.
/// </summary>
internal sealed class CaughtExceptions : IDisposable
{
    private readonly List<string> lines = [];

    public CaughtExceptions() => SuiteLog.Shared.LineWritten += OnLine;

    public IReadOnlyList<string> Lines => lines;

    public int Count => lines.Count;

    public void Clear() => lines.Clear();

    public void Dispose() => SuiteLog.Shared.LineWritten -= OnLine;

    private void OnLine(string line)
    {
        if (line.Contains(" ERROR ", StringComparison.Ordinal) && line.Contains(" failed: ", StringComparison.Ordinal))
            lines.Add(line);
    }
}
