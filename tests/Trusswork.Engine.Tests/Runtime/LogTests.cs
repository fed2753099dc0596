namespace Trusswork.Engine.Tests.Runtime;

public sealed class LogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-log-").FullName;

    public void Dispose()
    {
        Log.CloseFile();
        Log.ToConsole = true;
        Directory.Delete(dir, true);
    }

    [Fact]
    public void The_log_file_is_rotated_and_never_grows_without_bound()
    {
        Log.ToConsole = false;
        var path = Path.Combine(dir, "trusswork.log");
        Log.OpenFile(path);
        var line = new string('x', 1000);
        for (var i = 0; i < 3000; i++)
            Log.Info(line);
        Log.Info("last line");
        Log.CloseFile();

        Assert.InRange(new FileInfo(path).Length, 1, Log.MaxFileBytes + 2048);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, Log.MaxFileBytes + 2048);
        Assert.Equal(2, Directory.GetFiles(dir).Length);
        Assert.EndsWith("last line", File.ReadAllLines(path)[^1]);
    }
}
