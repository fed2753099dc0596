/*
 * Mirrors the JSON files of the test output's content folder into a temporary directory, keeping
 * their relative paths. Tests change or delete files there and load from Dir, and Dispose removes
 * the whole copy.
 */
namespace Trusswork.Game.Tests.Content;

/// <summary>A throwaway copy of the shipped content to break on purpose.</summary>
internal sealed class ContentCopy : IDisposable
{
    private static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("trusswork-content-");

    public ContentCopy()
    {
        foreach (var file in Directory.GetFiles(ContentDir, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(dir.FullName, Path.GetRelativePath(ContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Folders are otherwise created just for files that are copied, so this one exists even
        // when there are no famous levels.
        Directory.CreateDirectory(Path.Combine(dir.FullName, "levels", "famous"));
    }

    public string Dir => dir.FullName;

    public void Edit(string relative, Func<string, string> change)
    {
        var path = Path.Combine(Dir, relative);
        var before = File.ReadAllText(path);
        var after = change(before);
        // Fails at once when the change matched nothing; the test would otherwise run on intact
        // content.
        Assert.NotEqual(before, after);
        File.WriteAllText(path, after);
    }

    public void Delete(string relative) => File.Delete(Path.Combine(Dir, relative));

    public void Dispose() => dir.Delete(true);
}
