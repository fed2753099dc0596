using System.Drawing;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.League;

namespace Trusswork.Game.Tests.Flow;

/// <summary>The real main scene on a headless host, after its first frames: the game on its main view.</summary>
internal sealed class MainScene : IDisposable
{
    /// <param name="beforeStart">Runs on the new host before the scene loads: values a returning player has stored, the clock.</param>
    /// <param name="levels">The levels to build the scene from; null for the shipped ones.</param>
    public MainScene(string? dataDirectory = null, string? cohort = null, int? counter = null, int width = 1080, int height = 1920,
        Action<HeadlessHost>? beforeStart = null, LevelSet? levels = null)
    {
        Headless = new HeadlessGame(dataDirectory, cohort: cohort, counter: counter, width: width, height: height, beforeStart: beforeStart,
            levels: levels);
        Scene = Headless.Scene;
        Sdk.InterstitialRequested += (placement, _) => Interstitials.Add(placement);
        // A returning player meets the league's news first (its board from level 6 on); closed as a player would.
        LeaguePopups.Close(Host);
    }

    /// <summary>
    /// A player who has claimed the daily reward's first day, so that level 6, which offers it, starts without it.
    /// </summary>
    public static void DayOneClaimed(HeadlessHost host) => host.Runtime.Store.SetInt(Trusswork.Game.Economy.DailyRewardControl.DAY, 1);

    public HeadlessGame Headless { get; }

    /// <summary>Every interstitial asked of the SDK since the scene started, shown or not.</summary>
    public List<string> Interstitials { get; } = [];

    public HeadlessHost Host => Headless.Host;
    public TrussworkGame Game => Headless.Game;
    public Scene Scene { get; }
    public MonetisationSdk Sdk => Game.MonetisationSdk;

    /// <summary>An object of the scene by name, the one shown when several share it, shown or not.</summary>
    public SceneObject Object(string name) =>
        Scene.Objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy)
        ?? Scene.Objects.FirstOrDefault(o => o.Name == name)
        ?? throw new InvalidOperationException($"No '{name}' in the main scene.");

    /// <summary>An object by name among the descendants of the object named <paramref name="under"/>.</summary>
    public SceneObject Object(string name, string under) =>
        Trusswork.Game.Scenes.Screens.ScreenPieces.FindDescendant(Object(under).Transform, name)
        ?? throw new InvalidOperationException($"No '{name}' under '{under}'.");

    /// <summary>Lays beam <paramref name="index"/> of the level's solution by touch, with the beam type selected now.</summary>
    public void DrawHintBeam(int index = 0)
    {
        var level = Game.LevelControl.currentLevel!.definition!;
        var (from, beam) = level.HintBeams.ElementAt(index);
        DrawBeam(from.Position, level.FindPoint(beam.To)!.Position);
    }

    public bool IsShown(string name) => Object(name).ActiveInHierarchy;

    public bool IsShown(string name, string under) => Object(name, under).ActiveInHierarchy;

    /// <summary>A finger tap on the middle of a control, as the player would.</summary>
    public void Tap(string name) => Tap(Object(name));

    /// <summary>A tap on the control named <paramref name="name"/> among those of <paramref name="under"/>.</summary>
    public void Tap(string name, string under) => Tap(Object(name, under));

    private void Tap(SceneObject control)
    {
        var r = control.GetComponent<RectTransform>()!.GetPixelRect();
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

    /// <summary>Plays the rewarded video now showing to its end, as a player who waits for the reward.</summary>
    public void WatchVideo()
    {
        Assert.NotNull(Sdk.RewardedPlacement);
        Host.RunUntil(() => Sdk.RewardedPlacement == null, MonetisationSdk.REWARDED_SECONDS + 1);
        Host.Frame();
    }

    /// <summary>The text of a label by name.</summary>
    public string TextOf(string name) => Object(name).GetComponent<Text>()!.Value;

    public string TextOf(string name, string under) => Object(name, under).GetComponent<Text>()!.Value;

    private static Vector2 Center(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    public void Dispose() => Headless.Dispose();
}
