namespace Trusswork.Engine.Platform;

/// <summary>
/// Saves what the window shows as a PNG. The shell implements it; a request made during a frame is written
/// after that frame has been drawn.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Queues a capture of the next drawn frame to <paramref name="path"/>, enlarged by <paramref name="scale"/>.</summary>
    void CaptureToPng(string path, int scale = 1);
}

/// <summary>The capture service of this process; the desktop program sets it when its window is up.</summary>
public static class ScreenCapture
{
    public static IScreenCapture Current { get; set; } = new NoScreenCapture();
}

/// <summary>Without a window there is nothing to capture: the request is logged and dropped.</summary>
public sealed class NoScreenCapture : IScreenCapture
{
    public void CaptureToPng(string path, int scale = 1) => Log.Warn($"No screen to capture for {path}.");
}

/// <summary>Remembers the captures asked for; tests read them.</summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    public List<(string Path, int Scale)> Requests { get; } = [];
    public void CaptureToPng(string path, int scale = 1) => Requests.Add((path, scale));
}
