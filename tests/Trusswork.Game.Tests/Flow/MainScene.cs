using System.Drawing;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Flow;

/// <summary>The real main scene on a headless host, after its first frames: the game on its main view.</summary>
internal sealed class MainScene : IDisposable
{
    /// <param name="levels">The levels to build the scene from; null for the shipped ones.</param>
    public MainScene(string? dataDirectory = null, string? cohort = null, int? counter = null, int width = 1080, int height = 1920,
        LevelSet? levels = null)
    {
        Log.ToConsole = false;
        Headless = new HeadlessGame(dataDirectory, cohort: cohort, counter: counter, width: width, height: height, levels: levels);
        Scene = Headless.Scene;
        Sdk.InterstitialRequested += (placement, _) => Interstitials.Add(placement);
    }

    public HeadlessGame Headless { get; }

    /// <summary>Every interstitial asked of the SDK since the scene started, shown or not.</summary>
    public List<string> Interstitials { get; } = [];

    public HeadlessHost Host => Headless.Host;
    public Scene Scene { get; }
    public MonetisationSdk Sdk => MonetisationSdk.Instance;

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

    /// <summary>Play on the main view, and past the first-start tutorial if it shows: the level is being built.</summary>
    public void Play()
    {
        Tap("Play");
        Host.Frames(3);
        if (Scene.Find("TutorialDone") is { ActiveInHierarchy: true })
        {
            Tap("TutorialDone");
            Host.Frames(3);
        }
    }

    /// <summary>A finger laying a beam from one world point to another, seen through the game's camera.</summary>
    public void DrawBeam(Vector3 from, Vector3 to)
    {
        var camera = Scene.MainCamera!;
        var a = camera.WorldToScreenPoint(from);
        var b = camera.WorldToScreenPoint(to);
        Host.TouchDown(new Vector2(a.X, a.Y));
        Host.Frame();
        for (var i = 1; i <= 12; i++)
        {
            Host.TouchMove(Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), i / 12f));
            Host.Frame();
        }
        Host.Frames(10);
        Host.TouchUp();
        Host.Frames(3);
    }

    private static Vector2 Center(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    public void Dispose() => Headless.Dispose();
}
