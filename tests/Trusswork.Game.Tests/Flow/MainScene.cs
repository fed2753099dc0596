using System.Drawing;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Scenes;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Flow;

/// <summary>The real main scene on a headless host, after its first frames: the game on its main view.</summary>
internal sealed class MainScene : IDisposable
{
    public MainScene(string? dataDirectory = null, string? cohort = null, int? counter = null)
    {
        Game = new GameHost(dataDirectory, cohort, counter);
        GameScenes.Register(Game.Host.Runtime, cohort);
        Scene = Game.Host.Runtime.Scenes.LoadScene(GameScenes.MAIN);
        Game.Host.Frames(2);
        Game.Sdk.InterstitialRequested += (placement, _) => Interstitials.Add(placement);
    }

    /// <summary>Every interstitial asked of the SDK since the scene started, shown or not.</summary>
    public List<string> Interstitials { get; } = [];

    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public Scene Scene { get; }

    /// <summary>An object of the scene by name, shown or not.</summary>
    public SceneObject Object(string name) =>
        Scene.Objects.FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"No '{name}' in the main scene.");

    public bool IsShown(string name) => Object(name).ActiveInHierarchy;

    /// <summary>A finger tap on the middle of a control, as the player would.</summary>
    public void Tap(string name)
    {
        var r = Object(name).GetComponent<RectTransform>()!.GetPixelRect();
        Host.Tap(Center(r));
    }

    private static Vector2 Center(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    public void Dispose() => Game.Dispose();
}
