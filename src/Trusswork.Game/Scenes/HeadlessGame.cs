using Trusswork.Engine;
using Trusswork.Game.Core;

namespace Trusswork.Game.Scenes;

/// <summary>
/// The game without a window: a fresh process state, a headless host and the main scene built by the same
/// composition the window uses. The level check, the benchmark and the tests start their games here.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <param name="dataDirectory">The player's data folder; null for a temporary one removed at the end.</param>
    /// <param name="contentDirectory">The content folder; null for the one next to the program.</param>
    /// <param name="cohort">The experiment cohort to play as; null for none.</param>
    /// <param name="counter">A level counter to store before the scene starts, as a returning player has it.</param>
    /// <param name="boot">Start from the boot scene, as the window does, instead of loading the main scene at once.</param>
    /// <param name="beforeStart">Runs on the new host before any scene is loaded (a touch source, stored values).</param>
    public HeadlessGame(string? dataDirectory = null, string? contentDirectory = null, string? cohort = null,
        int? counter = null, int width = 1080, int height = 1920, bool boot = false, Action<HeadlessHost>? beforeStart = null)
    {
        GameProcess.ResetStatics();
        Host = new HeadlessHost(dataDirectory, contentDirectory, width, height);
        if (counter is { } c)
            Host.Runtime.Store.SetInt(LevelCounter.KEY, c);
        beforeStart?.Invoke(Host);
        GameScenes.Register(Host.Runtime, cohort);
        if (boot)
        {
            Host.Runtime.Scenes.LoadScene(GameScenes.BOOT);
            return;
        }
        Host.Runtime.Scenes.LoadScene(GameScenes.MAIN);
        Host.Frames(2);
    }

    public HeadlessHost Host { get; }

    /// <summary>The scene now showing (the boot scene until it hands over, when started with <c>boot</c>).</summary>
    public Scene Scene => Host.Runtime.Scenes.ActiveScene;

    public void Dispose()
    {
        Host.Dispose();
        GameProcess.ResetStatics();
    }
}
