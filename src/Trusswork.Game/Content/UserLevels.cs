using System.Globalization;
using System.Text;

namespace Trusswork.Game.Content;

/// <summary>What the user level folder holds: the levels that read, in number order, and what was wrong with the rest.</summary>
public sealed record UserLevelListing(IReadOnlyList<LevelDefinition> Levels, IReadOnlyList<LevelFault> Faults);

/// <summary>
/// The player's own levels, one level file each in <c>levels/user/</c> under the data folder, named by number:
/// <c>01.json</c> is <c>user/01</c>. A level is saved only once the loader's full check passes, and read with it
/// again; a damaged file is reported with the loader's message and left out, never fatal, and keeps its number.
/// </summary>
/// <remarks>
/// A level is written whole to a temporary file in the folder, flushed to the disk, then renamed to its number, so
/// the folder never holds half a level: a game killed during a save leaves the previous version, or no level, and at
/// worst a temporary file that nothing reads. Paths are made from numbers alone; nothing a file or a player typed
/// becomes part of one.
/// </remarks>
public sealed class UserLevels
{
    /// <summary>The folder, relative to the data folder; also how the loader's messages name a user level's file.</summary>
    public const string FOLDER = "levels/user";

    /// <summary>User levels are numbered from 1 up to this, as every level list is.</summary>
    public const int MAX_NUMBER = LevelLoader.MaxLevelNumber;

    private const string TempSuffix = ".tmp";

    // Another process saving at the same moment may take the number first; then the next free one is tried.
    private const int PlaceTries = 20;

    private readonly string dataDirectory;
    private readonly BeamTemplateSet templates;

    /// <param name="dataDirectory">The player's data folder.</param>
    /// <param name="templates">The shipped beam templates, which the loader checks a level's beams against.</param>
    public UserLevels(string dataDirectory, BeamTemplateSet templates)
    {
        this.dataDirectory = dataDirectory;
        this.templates = templates;
        FolderPath = Path.Combine(dataDirectory, "levels", "user");
    }

    /// <summary>Where the files are.</summary>
    public string FolderPath { get; }

    /// <summary>Raised with the temporary file once it holds the whole level, before it takes the level's name.</summary>
    internal event Action<string>? Placing;

    /// <summary>The file of user level <paramref name="number"/>, relative to the data folder: "levels/user/01.json".</summary>
    public static string FileOf(int number) => $"{FOLDER}/{Name(CheckNumber(number))}";

    /// <summary>The numbers that have a file, damaged or not, in order.</summary>
    public IReadOnlyList<int> Numbers()
    {
        if (!Directory.Exists(FolderPath))
            return [];
        return [.. Directory.EnumerateFiles(FolderPath, "*.json").Select(f => NumberOf(Path.GetFileName(f))).OfType<int>().Order()];
    }

    /// <summary>Every user level that reads, and the loader's faults for those that do not.</summary>
    public UserLevelListing List()
    {
        var levels = new List<LevelDefinition>();
        var faults = new List<LevelFault>();
        foreach (var number in Numbers())
        {
            if (Read(number, faults) is { } level)
                levels.Add(level);
        }
        return new UserLevelListing(levels, faults);
    }

    /// <summary>User level <paramref name="number"/>; null when there is no such file. Throws <see cref="LevelFileException"/> when it is damaged.</summary>
    public LevelDefinition? Load(int number)
    {
        if (!File.Exists(PathOf(number)))
            return null;
        var faults = new List<LevelFault>();
        return Read(number, faults) ?? throw new LevelFileException(faults);
    }

    /// <summary>
    /// What the loader finds wrong with <paramref name="level"/> saved as user level <paramref name="number"/>; empty
    /// when it would save. The same check a save makes, for an editor to ask before it saves.
    /// </summary>
    public IReadOnlyList<LevelFault> Check(LevelDefinition level, int number = 1)
    {
        var faults = new List<LevelFault>();
        Prepare(level, number, faults);
        return faults;
    }

    /// <summary>
    /// Saves <paramref name="level"/> under the lowest free number and returns it as it now reads from its file
    /// (numbered, named after its file). Throws <see cref="LevelFileException"/> with the loader's faults, having
    /// written nothing, when the level does not pass its check; <see cref="IOException"/> when the folder is full or
    /// cannot be written.
    /// </summary>
    public LevelDefinition Add(LevelDefinition level)
    {
        for (var attempt = 0; attempt < PlaceTries; attempt++)
        {
            var taken = Numbers().ToHashSet();
            var number = Enumerable.Range(1, MAX_NUMBER).FirstOrDefault(n => !taken.Contains(n));
            if (number == 0)
                throw new IOException($"{FOLDER} holds {MAX_NUMBER} levels, as many as it can; delete one to make room");
            if (Place(level, number, replace: false) is { } saved)
                return saved;
        }
        throw new IOException($"{FOLDER}: another program keeps taking the free numbers; nothing was saved");
    }

    /// <summary>
    /// Saves <paramref name="level"/> as user level <paramref name="number"/>, replacing what that number held (an
    /// edited level saved again). Throws as <see cref="Add"/> does; a replaced level stays whole until the new one is in.
    /// </summary>
    public LevelDefinition Save(int number, LevelDefinition level) => Place(level, CheckNumber(number), replace: true)!;

    /// <summary>Deletes user level <paramref name="number"/>; false when there was none.</summary>
    public bool Delete(int number)
    {
        var path = PathOf(number);
        if (!File.Exists(path))
            return false;
        File.Delete(path);
        return true;
    }

    /// <summary>
    /// Saves the level a code holds under the lowest free number. Throws <see cref="LevelCodeException"/> saying why a
    /// code is refused, having written nothing; <see cref="IOException"/> when the folder cannot take it.
    /// </summary>
    public LevelDefinition Import(string code)
    {
        var level = LevelCode.Decode(code, templates);
        try
        {
            return Add(level);
        }
        catch (LevelFileException e)
        {
            // The code's level passed as it came; written out as a file of its own it can still be too large.
            throw new LevelCodeException(LevelCodeRefusal.NotALevel,
                "the code holds a level the game refuses:" + string.Concat(e.Faults.Select(f => "\n  " + f)), e.Faults);
        }
    }

    private LevelDefinition? Read(int number, List<LevelFault> faults)
    {
        var file = FileOf(number);
        var text = LevelLoader.ReadText(dataDirectory, file, faults);
        // The file's name gives the level its number, whatever number it was written with.
        return text == null ? null : LevelLoader.ReadLevel(text, file, LevelKind.User, templates, faults) is { } level
            ? level with { Number = number }
            : null;
    }

    // The file's text and the level as the loader reads it back from that text, or the faults that stop it.
    private (string Text, LevelDefinition Level)? Prepare(LevelDefinition level, int number, List<LevelFault> faults)
    {
        var file = FileOf(number);
        var text = LevelWriter.Write(level with { Kind = LevelKind.User, Number = number, Source = file });
        var bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > LevelLoader.MaxFileBytes)
        {
            faults.Add(new LevelFault(file, "$", $"{bytes} bytes; a level file may hold at most {LevelLoader.MaxFileBytes}"));
            return null;
        }
        return LevelLoader.ReadLevel(text, file, LevelKind.User, templates, faults) is { } read ? (text, read) : null;
    }

    // Null when the number was taken meanwhile and the level was not to replace it.
    private LevelDefinition? Place(LevelDefinition level, int number, bool replace)
    {
        var faults = new List<LevelFault>();
        if (Prepare(level, number, faults) is not var (text, read))
            throw new LevelFileException(faults);
        Directory.CreateDirectory(FolderPath);
        var target = PathOf(number);
        var temp = Path.Combine(FolderPath, $".{Name(number)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                // On the disk before the rename, or a power cut could leave an empty file under the level's name.
                stream.Flush(flushToDisk: true);
            }
            Placing?.Invoke(temp);
            try
            {
                File.Move(temp, target, overwrite: replace);
            }
            catch (IOException) when (!replace && File.Exists(target))
            {
                return null;
            }
            return read;
        }
        finally
        {
            File.Delete(temp);
        }
    }

    private string PathOf(int number) => Path.Combine(FolderPath, Name(CheckNumber(number)));

    private static string Name(int number) => number.ToString("00", CultureInfo.InvariantCulture) + ".json";

    // Only the names this class writes: "01.json", "123.json"; "1.json" or "001.json" are someone else's.
    private static int? NumberOf(string fileName) =>
        fileName.EndsWith(".json", StringComparison.Ordinal)
        && int.TryParse(fileName.AsSpan(0, fileName.Length - ".json".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
        && n is >= 1 and <= MAX_NUMBER && Name(n) == fileName
            ? n
            : null;

    private static int CheckNumber(int number) => number is >= 1 and <= MAX_NUMBER
        ? number
        : throw new ArgumentOutOfRangeException(nameof(number), number, $"user levels are numbered 1 to {MAX_NUMBER}");
}
