using System.Globalization;
using System.Numerics;
using System.Text;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Scenes;

namespace Trusswork.Reliability;

/// <summary>
/// Makes a touch script for the real program by playing the same taps in a headless game of the window's size on a
/// copy of the same saved game: each control is found on screen where the window will show it, at the moment the
/// player would reach it.
/// </summary>
internal static class ScriptMaker
{
    public const int WIDTH = 540;
    public const int HEIGHT = 960;

    /// <summary>One tap on the control named <paramref name="Control"/>, <paramref name="Wait"/> seconds after the one before.</summary>
    public readonly record struct Step(string Control, double Wait);

    /// <summary>
    /// The script of <paramref name="steps"/> for the saved game in <paramref name="dataDirectory"/> (played on a copy),
    /// with the game's clock at <paramref name="clock"/>; its length in seconds comes back in <paramref name="seconds"/>.
    /// </summary>
    public static string Taps(string dataDirectory, DateTime clock, IReadOnlyList<Step> steps, out double seconds)
    {
        var copy = Directory.CreateTempSubdirectory("trusswork-script-").FullName;
        try
        {
            RealGame.CopySave(dataDirectory, copy);
            using var game = new HeadlessGame(copy, width: WIDTH, height: HEIGHT, boot: true, statistics: null, log: SuiteLog.Shared,
                beforeStart: host => host.LocalClock.Now = clock);
            game.Host.RunUntil(() => game.Scene.BuildIndex == GameScenes.MAIN, 5);
            var text = new StringBuilder("# made by the reliability suite from the game's own screens\n");
            var clockNow = () => (double)game.Host.Runtime.Clock.UnscaledTime;
            var t = clockNow() + 1.0;
            void Press(Vector2 at)
            {
                t = clockNow();
                text.Append(Line(t, "down", at)).Append(Line(t + 0.1, "up", at));
                game.Host.TouchDown(at);
                while (clockNow() < t + 0.1)
                    game.Host.Frame();
                game.Host.TouchUp();
                game.Host.Frame();
                t += 0.1;
            }
            foreach (var (control, wait) in steps)
            {
                t += wait;
                while (clockNow() < t)
                    game.Host.Frame();
                // What the game puts up by itself over the screens is closed first, as a player would.
                for (var closed = 0; closed < Overlays.Length && Overlay(game) is { } close; closed++)
                {
                    Press(close);
                    t += 0.5;
                    while (clockNow() < t)
                        game.Host.Frame();
                }
                if (!game.Host.RunUntil(() => Reachable(game, control) != null, 10))
                    throw new InvalidOperationException($"'{control}' never came up on screen");
                Press(Reachable(game, control)!.Value);
            }
            seconds = t;
            return text.ToString();
        }
        finally
        {
            Directory.Delete(copy, true);
        }
    }

    // What the league and the ad stand-in may put over the screens, and the control that closes it.
    private static readonly (string Overlay, string Close)[] Overlays =
    [
        ("Rating", "Later"), ("Interstitial", "Close"), ("LeagueUnlockedPanel", "Close"), ("LeaguePanel", "Close"),
        ("LeaguePromotionPanel", "PromotionOk"), ("LeagueResultPanel", "ResultOk"), ("FamousInvite", "Close"), ("FallUnlockPanel", "Close"),
    ];

    private static Vector2? Overlay(HeadlessGame game)
    {
        foreach (var (overlay, close) in Overlays)
        {
            if (game.Scene.Find(overlay) is { ActiveInHierarchy: true } root
                && root.GetComponentsInChildren<Button>(false).FirstOrDefault(b => b.SceneObject.Name == close) is { } button
                && game.Host.Runtime.EventSystem?.IsReachable(button.SceneObject) == true)
            {
                var r = button.Rect.GetPixelRect();
                return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            }
        }
        return null;
    }

    // The centre of the control in window pixels, when it can be pressed now.
    private static Vector2? Reachable(HeadlessGame game, string name)
    {
        if (game.Scene.Find(name) is not { ActiveInHierarchy: true } obj || game.Host.Runtime.EventSystem?.IsReachable(obj) != true
            || obj.GetComponent<Selectable>() is { Interactable: false })
            return null;
        var r = obj.GetComponent<RectTransform>()!.GetPixelRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private static string Line(double t, string phase, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{t:0.###} {phase} {at.X:0} {at.Y:0}\n");
}
