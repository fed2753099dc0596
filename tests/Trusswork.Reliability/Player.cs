using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;

namespace Trusswork.Reliability;

/// <summary>
/// Plays the game by touch as a player who knows every solution: from whatever screen is showing, it closes what the
/// ad stand-in puts up, plays, lays the level's hint beams one by one, presses Go, and leaves the complete screen with
/// No thanks and Next (or retries a failed level). Each <see cref="Step"/> is one thing a finger does.
/// </summary>
internal sealed class Player(HeadlessGame game)
{
    private const int DRAG_STEPS = 12;

    // What the ad stand-in and the league may put over the screens, and the control a player closes it with.
    private static readonly (string Overlay, string Close)[] Overlays =
    [
        ("Rating", "Later"), ("Interstitial", "Close"),
        ("LeaguePromotionPanel", "PromotionOk"), ("LeagueResultPanel", "ResultOk"), ("LeagueUnlockedPanel", "Close"),
        ("LeaguePanel", "Close"), ("FamousInvite", "Close"), ("DailyRewardPanel", "Close"), ("FallUnlockPanel", "Close"),
    ];

    private readonly Dictionary<string, int> tries = [];
    private int lastLevel = -1;

    private HeadlessHost Host => game.Host;

    /// <summary>Raised with every control the player taps.</summary>
    public event Action<SceneObject>? Tapped;

    public int LevelsCompleted { get; private set; }

    public int BeamsLaid { get; private set; }

    public void Step()
    {
        if (Dismiss())
            return;
        if (TapIfShown("TutorialDone") || TapIfShown("NoThanks"))
            return;
        if (TapIfShown("Next"))
        {
            LevelsCompleted++;
            return;
        }
        if (TapIfShown("Retry") || TapIfShown("Play"))
            return;
        switch (game.Game.Status.status)
        {
            case GameStatusEnum.PLAYING:
                Build();
                return;
            default:
                Host.Frames(10);
                return;
        }
    }

    // Lays the next hint beam not yet standing, or presses Go once all stand (or would not go down).
    private void Build()
    {
        var level = game.Game.LevelControl.currentLevel;
        var number = game.Game.LevelControl.GetLevelNumber();
        if (level?.definition is not { } definition || game.Scene.MainCamera is not { } camera)
        {
            Host.Frames(10);
            return;
        }
        if (number != lastLevel)
        {
            tries.Clear();
            lastLevel = number;
        }
        foreach (var (from, link) in definition.HintBeams)
        {
            var to = definition.FindPoint(link.To)!;
            var key = $"{from.Id}>{to.Id}";
            if (Stands(from.Position, to.Position) || tries.GetValueOrDefault(key) >= 2)
                continue;
            tries[key] = tries.GetValueOrDefault(key) + 1;
            var type = Enum.Parse<BeamType>(link.Type);
            if (game.Game.DrawControl.currentBeamType != type)
                TapIfShown($"{type}Button");
            var a = Px(camera, from.Position);
            var b = Px(camera, to.Position);
            Host.Drag(a, b, DRAG_STEPS);
            Host.Frames(4);
            if (Stands(from.Position, to.Position))
                BeamsLaid++;
            return;
        }
        if (TapIfShown("Go"))
            Host.RunUntil(() => game.Game.Status.status != GameStatusEnum.RUNNING, 10);
        else
            Host.Frames(10);
    }

    /// <summary>Closes what the ad stand-in or the league shows, as a player would; false when nothing was shown.</summary>
    public bool Dismiss()
    {
        var any = false;
        var taps = 0;
        for (var shown = true; shown;)
        {
            shown = false;
            foreach (var (overlay, close) in Overlays)
            {
                // One lying under another waits for that one to close first.
                if (game.Scene.Find(overlay) is { } root && root.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.SceneObject.Name == close) is { } button
                    && Host.Runtime.EventSystem?.IsReachable(button.SceneObject) == true)
                {
                    if (++taps > 2 * Overlays.Length)
                        throw new InvalidOperationException($"'{overlay}' does not close when its '{close}' is tapped");
                    Tap(button.SceneObject);
                    shown = any = true;
                }
            }
        }
        return any;
    }

    private static Vector2 Center(SceneObject obj)
    {
        var r = obj.GetComponent<RectTransform>()!.GetPixelRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Taps the control <paramref name="name"/> when it is on screen and can be pressed.</summary>
    public bool Tap(string name) => TapIfShown(name);

    /// <summary>Lays every hint beam of the level being built, by touch.</summary>
    public void LaySolution()
    {
        Dismiss();
        tries.Clear();
        var level = game.Game.LevelControl.currentLevel!.definition!;
        for (var i = 0; i < 2 * level.HintBeams.Count() + 1 && game.Game.Status.status == GameStatusEnum.PLAYING; i++)
        {
            if (level.HintBeams.All(h => Stands(h.From.Position, level.FindPoint(h.Beam.To)!.Position)))
                return;
            Build();
        }
    }

    private bool Stands(Vector3 a, Vector3 b) =>
        game.Game.DrawControl.bridgeBeams.Any(beam => beam.anchorStart is { } s && beam.anchorEnd is { } e
            && ((Near(s.Transform.Position, a) && Near(e.Transform.Position, b)) || (Near(s.Transform.Position, b) && Near(e.Transform.Position, a))));

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-4f;

    private bool TapIfShown(string name)
    {
        if (game.Scene.Find(name) is not { } obj || obj.GetComponent<Selectable>() is { Interactable: false })
            return false;
        Tap(obj);
        return true;
    }

    private void Tap(SceneObject obj)
    {
        Tapped?.Invoke(obj);
        Host.Tap(Center(obj));
        Host.Frames(3);
    }

    private static Vector2 Px(Engine.Rendering.Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
