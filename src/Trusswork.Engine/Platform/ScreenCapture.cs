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

/// <summary>Remembers the captures asked for; tests read them.</summary>
public sealed class RecordingScreenCapture : IScreenCapture
{
    public List<(string Path, int Scale)> Requests { get; } = [];
    public void CaptureToPng(string path, int scale = 1) => Requests.Add((path, scale));
}
