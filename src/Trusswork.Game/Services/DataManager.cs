using System.Text.Json;
using Trusswork.Engine;

namespace Trusswork.Game.Services;

/// <summary>
/// Reads and writes the structure save file "SaveData.json" in the data folder. Writes go to a
/// temporary file that is then renamed over the old one, so a crash mid-write leaves the previous
/// file whole. A file that cannot be read or parsed yields nothing and never stops the level.
/// </summary>
public sealed class DataManager
{
    public const string FILE_NAME = "SaveData.json";

    /// <summary>Largest save file read: a whole structure takes a few kilobytes.</summary>
    public const int MAX_FILE_BYTES = 1024 * 1024;

    private readonly Log log;

    /// <param name="log">Where an unreadable file is reported; null for nowhere.</param>
    public DataManager(string dataDirectory, Log? log = null)
    {
        this.log = log ?? Log.Silent();
        SafeCreateDirectory(dataDirectory);
        FilePath = dataDirectory + "/" + FILE_NAME;
    }

    public string FilePath { get; }

    /// <summary>Raised with the text about to replace the file.</summary>
    public event Action<string>? Writing;

    /// <summary>Raised with the text once the file holds it and the write has returned.</summary>
    public event Action<string>? Written;

    public static void SafeCreateDirectory(string path)
    {
        if (!Directory.Exists(path))
            Directory.CreateDirectory(path);
    }

    /// <summary>Replaces the stored structure with <paramref name="data"/>.</summary>
    public void Save(LevelData data)
    {
        var json = JsonSerializer.Serialize(data, SaveFileJson.Default.LevelData);
        Writing?.Invoke(json);
        var temp = FilePath + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using var writer = new StreamWriter(stream);
            writer.Write(json);
            writer.Flush();
            // On disk before the rename, or a power cut could leave an empty file in its place.
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
        Written?.Invoke(json);
    }

    /// <summary>The stored structure, or null when there is none or it is unreadable.</summary>
    public LevelData? LoadBeamDatas()
    {
        if (!File.Exists(FilePath))
            return null;
        try
        {
            var length = new FileInfo(FilePath).Length;
            if (length > MAX_FILE_BYTES)
            {
                log.Warn($"{FilePath} is {length} bytes, more than a structure takes ({MAX_FILE_BYTES}); it is ignored.");
                return null;
            }
            var data = JsonSerializer.Deserialize(File.ReadAllText(FilePath), SaveFileJson.Default.LevelData);
            if (data?.pointDatas == null)
            {
                log.Warn($"{FilePath} holds no structure; it is ignored.");
                return null;
            }
            return data;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"{FilePath} could not be read ({e.Message}); the level starts without the saved beams.");
            return null;
        }
    }
}
