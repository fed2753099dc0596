using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Core;

/// <summary>
/// A headless host with a fresh game on it (no scene composed), and what the SDK was asked.
/// </summary>
internal sealed class GameHost : IDisposable
{
    /// <param name="log">The game's log, to hear what it says from the first line on; null for a silent one.</param>
    public GameHost(string? dataDirectory = null, string? cohort = null, int? counter = null, int width = 1080, int height = 1920, Log? log = null)
    {
        Host = new HeadlessHost(dataDirectory, width: width, height: height, log: log);
        Game = new TrussworkGame(Host.Runtime, cohort);
        if (counter is { } c)
            Host.Runtime.Store.SetInt(LevelCounter.KEY, c);
        // A player who answered yes to sharing statistics, as before the question was asked.
        if (!Host.Runtime.Store.HasKey(MonetisationSdk.CONSENT_ASKED_KEY))
            MonetisationSdk.RememberConsent(Host.Runtime.Store, true);
    }

    public HeadlessHost Host { get; }
    public TrussworkGame Game { get; }

    public List<(string Placement, bool Shown)> Interstitials { get; } = [];

    public int RatingRequests { get; private set; }

    public MonetisationSdk Sdk => Game.MonetisationSdk;

    /// <summary>The SDK on its own object, watched; started by the first frame.</summary>
    public MonetisationSdk AddSdk()
    {
        var sdk = new SceneObject("MonetisationSdk", Host.Scene).AddComponent<MonetisationSdk>();
        sdk.InterstitialRequested += (placement, shown) => Interstitials.Add((placement, shown));
        sdk.RatingRequested += () => RatingRequests++;
        return sdk;
    }

    /// <summary>
    /// The SDK and the flow controller with the ad and rating requests that follow its level events, after their
    /// first frame: the game on its main view.
    /// </summary>
    public GameController StartGameController()
    {
        AddSdk();
        var controller = new SceneObject("GameController", Host.Scene).AddComponent<GameController>();
        new SceneObject("LevelEndRequests", Host.Scene).AddComponent<LevelEndRequests>().Follow(controller);
        Host.Frame();
        return controller;
    }

    public IEnumerable<string> Requested => Interstitials.Select(i => i.Placement);

    public void Dispose() => Host.Dispose();
}
