using Trusswork.Engine;

namespace Trusswork.Desktop;

/// <summary>
/// The log of the player's game: the one file in the data folder, and the console. The window, the GPU and the sound
/// device are one per process, and so is what they have to say; the player's runtime writes to the same log.
/// </summary>
internal static class DesktopLog
{
    public static Log Instance { get; } = new();

    public static void Info(string message) => Instance.Info(message);
    public static void Warn(string message) => Instance.Warn(message);
    public static void Error(string message) => Instance.Error(message);
}
