namespace Trusswork.Engine.Storage;

/// <summary>
/// The claim of one running game on its data folder: a lock file held open, exclusively, for the life of the
/// process. A second game on the same folder cannot take it and is refused; the operating system lets go of the
/// lock when the process ends in any way, so a game that was killed never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "trusswork.lock";

    private readonly FileStream stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>
    /// Takes the folder for this process; null when another process holds it. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot hold the lock file at all.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FILE_NAME);
        FileStream stream;
        try
        {
            // Exclusive: on Unix an advisory lock on the open file, on Windows a sharing mode; both end with the process.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        return new DataFolderLock(folder, stream);
    }

    /// <summary>The words a second game is refused with.</summary>
    public static string HeldMessage(string folder) =>
        $"another copy of the game is already using the data folder {Path.GetFullPath(folder)}; close it first, or start this one with --data-dir and another folder";

    public void Dispose() => stream.Dispose();
}
