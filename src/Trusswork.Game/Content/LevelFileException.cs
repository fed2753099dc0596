using Trusswork.Engine;

namespace Trusswork.Game.Content;

/// <summary>One thing wrong with a content file.</summary>
/// <param name="File">The file, relative to the content folder.</param>
/// <param name="Path">JSON path of the field at fault, such as <c>$.points[2].position[1]</c>.</param>
/// <param name="Message">What is wrong.</param>
public sealed record LevelFault(string File, string Path, string Message)
{
    // One line whatever the file held: texts from it are quoted in the path and the message.
    public override string ToString() => TextEscape.Controls($"{File}: {Path}: {Message}");
}

/// <summary>Content that the game refuses to start with; lists every fault found, one a line.</summary>
public sealed class LevelFileException(IReadOnlyList<LevelFault> faults)
    : Exception(BuildMessage(faults))
{
    /// <summary>Every fault found, in file order.</summary>
    public IReadOnlyList<LevelFault> Faults { get; } = faults;

    private static string BuildMessage(IReadOnlyList<LevelFault> faults) =>
        $"{faults.Count} fault(s) in the level content:" + string.Concat(faults.Select(f => "\n  " + f));
}
