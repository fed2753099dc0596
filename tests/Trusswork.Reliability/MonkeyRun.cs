using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;

namespace Trusswork.Reliability;

/// <summary>
/// Random touches, drags, double taps, pinches, wheel notches, keys and typed characters over whatever is on screen,
/// for a stretch of game time, with now and then a player's move so that the screens behind a solved or failed level
/// come too. Screens are found, not listed: every button on screen is a way on, and buttons not yet pressed are
/// pressed first. An exception out of a frame, or one the engine caught and logged, is a failure.
/// </summary>
internal sealed class MonkeyRun(Random random, Failures failures)
{
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    private static readonly Key[] Keys = [.. Enum.GetValues<Key>().Where(k => k != Key.None)];

    private readonly MonkeySource source = new();
    private readonly Dictionary<string, int> tapped = new(StringComparer.Ordinal);
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> buttonsSeen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> screenOfButton = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, bool> lastActive = [];
    private readonly HashSet<SceneObject> toggled = [];
    private readonly List<string> thrown = [];
    private HeadlessGame game = null!;

    // Three players: a fresh install, one coming back at level 12, and one in the experiment cohort whose
    // progression alternates main and fall levels.
    private static readonly (string Name, int? Counter, string? Cohort)[] Sessions =
    [
        ("fresh start", null, null),
        ("back at level 12", 11, null),
        ("experiment cohort at level 11", 10, GameConstants.ABTest.c_COUNTER_C13),
    ];

    private int gestures;

    // The next gesture presses a button not pressed yet (one just came up).
    private bool pressFresh;
    private int moves;

    public void Run(int gameSecondsEach)
    {
        using var caught = new CaughtExceptions();
        long frames = 0;
        foreach (var (name, counter, cohort) in Sessions)
            frames += Session(gameSecondsEach, counter, cohort);

        var untapped = seen.Where(b => !tapped.ContainsKey(b)).Select(b => $"{screenOfButton[b]}/{b[(b.LastIndexOf('/') + 1)..]}")
            .Order(StringComparer.Ordinal).ToList();
        var screens = screenOfButton.Values.ToHashSet(StringComparer.Ordinal);
        Console.WriteLine($"   {Sessions.Length} games ({string.Join("; ", Sessions.Select(x => x.Name))}), {gameSecondsEach} s of game time each, " +
                          $"{frames} frames: {gestures} random gestures and {moves} player's moves");
        Console.WriteLine($"   {screens.Count} screens seen: {string.Join(", ", screens.Order(StringComparer.Ordinal))}");
        Console.WriteLine($"   {seen.Count} buttons seen, {tapped.Count(t => seen.Contains(t.Key))} of them pressed" +
                          (untapped.Count > 0 ? $"; never pressed: {string.Join(", ", untapped)}" : ""));
        Console.WriteLine($"   exceptions out of a frame: {thrown.Count}; caught and logged by the engine: {caught.Count}");
        foreach (var t in thrown.Distinct().Take(5))
            failures.Add($"monkey: {t}");
        foreach (var line in caught.Lines.Distinct().Take(5))
            failures.Add($"monkey: the engine caught {line}");
    }

    private long Session(int gameSeconds, int? counter, string? cohort)
    {
        using var g = new HeadlessGame(width: WIDTH, height: HEIGHT, boot: true, counter: counter, cohort: cohort, log: SuiteLog.Shared);
        game = g;
        lastActive.Clear();
        var input = game.Host.Runtime.Input;
        var own = input.Source;
        input.Source = source;
        source.Clear();
        var player = new Player(game);
        player.Tapped += o => Pressed(o);
        var clock = game.Host.Runtime.Clock;
        var frame = 0;
        while (clock.UnscaledTime < gameSeconds)
        {
            if (source.Idle)
            {
                if (random.Next(25) == 0 && game.Scene.BuildIndex == GameScenes.MAIN)
                {
                    // A player's turn, through the host's own finger, until the level is won or lost: the screens
                    // after a level come to the monkey too.
                    // The turn ends early where a button not pressed yet comes up (a prompt, the complete screen).
                    input.Source = own;
                    var before = g.Game.Status.status;
                    var shown = Look().Select(b => Place(b.SceneObject)).ToHashSet(StringComparer.Ordinal);
                    for (var i = 0; i < 40 && clock.UnscaledTime < gameSeconds; i++)
                    {
                        Guard(player.Step);
                        moves++;
                        if (g.Game.Status.status != before && g.Game.Status.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER)
                            break;
                        if (Look().Any(b => Place(b.SceneObject) is var p && !shown.Contains(p) && !tapped.ContainsKey(p)))
                        {
                            pressFresh = true;
                            break;
                        }
                    }
                    input.Source = source;
                }
                else
                {
                    Plan();
                    gestures++;
                }
            }
            if (frame++ % 30 == 0)
            {
                Look();
                // The host's recording sound output keeps every voice for tests to read; that history is not the game's.
                game.Host.Audio.Played.Clear();
                game.Host.Audio.Voices.Clear();
            }
            Guard(game.Host.Frame);
        }
        input.Source = own;
        // The screens' objects go with the game: keep only what the report needs.
        foreach (var (place, b) in buttonsSeen)
            screenOfButton[place] = ScreenOf(b);
        buttonsSeen.Clear();
        return clock.FrameCount;
    }

    private void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            thrown.Add($"{e.GetType().Name}: {e.Message} {e.StackTrace?.Split('\n').FirstOrDefault()?.Trim()}");
            source.Clear();
        }
    }

    // What is on screen now: its buttons, and the screens they sit on (the topmost object under a canvas).
    private List<Button> Look()
    {
        var buttons = new List<Button>();
        foreach (var b in game.Scene.FindObjectsOfType<Button>())
        {
            if (!b.Interactable)
                continue;
            var r = b.Rect.GetPixelRect();
            if (r.Width <= 0 || r.Height <= 0 || r.Right < 0 || r.Bottom < 0 || r.X > WIDTH || r.Y > HEIGHT)
                continue;
            buttons.Add(b);
            var place = Place(b.SceneObject);
            seen.Add(place);
            buttonsSeen[place] = b.SceneObject;
        }
        foreach (var o in game.Scene.Objects)
        {
            if (lastActive.TryGetValue(o, out var was) && was != o.ActiveSelf)
                toggled.Add(o);
            lastActive[o] = o.ActiveSelf;
        }
        return buttons;
    }

    private void Pressed(SceneObject button)
    {
        var place = Place(button);
        tapped[place] = tapped.GetValueOrDefault(place) + 1;
    }

    // A button by where it sits: the names from its canvas down, so the Close of each panel counts on its own.
    private static string Place(SceneObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    // The screen a button sits on: the topmost object above it that was seen shown and hidden (a view, a panel, an
    // overlay); the object under its canvas when none was.
    private string ScreenOf(SceneObject button)
    {
        var path = new List<Transform>();
        for (var t = button.Transform; t != null && t.SceneObject.GetComponent<Canvas>() == null; t = t.Parent)
            path.Add(t);
        path.Reverse();
        return (path.FirstOrDefault(t => toggled.Contains(t.SceneObject)) ?? path[0]).SceneObject.Name;
    }

    private void Plan()
    {
        var buttons = Look();
        var roll = pressFresh ? 0 : random.Next(100);
        var forced = pressFresh;
        pressFresh = false;
        if (roll < 40 && buttons.Count > 0)
        {
            // Buttons not pressed yet come first: that is how every screen gets its turn.
            var fresh = buttons.Where(b => !tapped.ContainsKey(Place(b.SceneObject))).ToList();
            var b = fresh.Count > 0 && (forced || random.Next(3) > 0) ? fresh[random.Next(fresh.Count)] : buttons[random.Next(buttons.Count)];
            Pressed(b.SceneObject);
            var r = b.Rect.GetPixelRect();
            source.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), random.Next(1, 8));
            return;
        }
        if (roll < 55)
        {
            source.Tap(Anywhere(), random.Next(1, 6));
            return;
        }
        if (roll < 70)
        {
            var (a, b) = random.Next(2) == 0 ? PointToPoint() : (Anywhere(), Anywhere());
            source.Drag(a, b, random.Next(2, 40));
            return;
        }
        if (roll < 75)
        {
            var p = Anywhere();
            source.Tap(p, 2);
            source.Wait(random.Next(1, 20));
            source.Tap(p, 2);
            return;
        }
        if (roll < 80)
        {
            source.Pinch(Anywhere(), random.Next(20, 300), random.Next(-250, 250), random.Next(3, 25));
            return;
        }
        if (roll < 87)
        {
            source.Wheel(random.Next(-3, 4), random.Next(1, 10));
            return;
        }
        if (roll < 95)
        {
            var key = Keys[random.Next(Keys.Length)];
            source.Keys(random.Next(4) == 0 ? [Key.LeftControl, key] : [key]);
            return;
        }
        if (roll < 97)
        {
            source.Type((char)random.Next(0, 0x3000));
            return;
        }
        source.Wait(random.Next(1, 120));
    }

    private Vector2 Anywhere() => new(random.Next(-20, WIDTH + 20), random.Next(-20, HEIGHT + 20));

    // From one point of the structure to another, seen through the camera: mostly a beam.
    private (Vector2, Vector2) PointToPoint()
    {
        var camera = game.Scene.MainCamera;
        var points = game.Scene.FindObjectsOfType<PointBase>();
        if (camera == null || points.Count < 2)
            return (Anywhere(), Anywhere());
        Vector2 Px(PointBase p)
        {
            var s = camera.WorldToScreenPoint(p.Transform.Position);
            return new Vector2(s.X, s.Y);
        }
        return (Px(points[random.Next(points.Count)]), Px(points[random.Next(points.Count)]));
    }

    /// <summary>A finger, a wheel and a keyboard played from a queue, one entry a frame.</summary>
    private sealed class MonkeySource : ITouchSource
    {
        private readonly Queue<Action<List<Touch>, InputState>> frames = new();
        private readonly List<Key> held = [];

        public bool Idle => frames.Count == 0;

        public void Clear() => frames.Clear();

        public void Poll(List<Touch> touches, InputState state)
        {
            foreach (var k in held)
                state.SetKeyHeld(k, false);
            held.Clear();
            if (frames.TryDequeue(out var frame))
                frame(touches, state);
        }

        public void Wait(int n)
        {
            for (var i = 0; i < n; i++)
                frames.Enqueue((_, _) => { });
        }

        public void Tap(Vector2 p, int holdFrames)
        {
            frames.Enqueue((t, _) => t.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Began)));
            for (var i = 1; i < holdFrames; i++)
                frames.Enqueue((t, _) => t.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Stationary)));
            frames.Enqueue((t, _) => t.Add(new Touch(0, p, Vector2.Zero, TouchPhase.Ended)));
        }

        public void Drag(Vector2 a, Vector2 b, int steps)
        {
            frames.Enqueue((t, _) => t.Add(new Touch(0, a, Vector2.Zero, TouchPhase.Began)));
            var last = a;
            for (var i = 1; i <= steps; i++)
            {
                var p = Vector2.Lerp(a, b, (float)i / steps);
                var from = last;
                frames.Enqueue((t, _) => t.Add(new Touch(0, p, p - from, TouchPhase.Moved)));
                last = p;
            }
            frames.Enqueue((t, _) => t.Add(new Touch(0, b, Vector2.Zero, TouchPhase.Ended)));
        }

        public void Pinch(Vector2 centre, float gap, float spread, int steps)
        {
            var half = new Vector2(gap / 2, 0);
            frames.Enqueue((t, _) =>
            {
                t.Add(new Touch(0, centre - half, Vector2.Zero, TouchPhase.Began));
                t.Add(new Touch(1, centre + half, Vector2.Zero, TouchPhase.Began));
            });
            var last = half;
            for (var i = 1; i <= steps; i++)
            {
                var h = new Vector2((gap + spread * i / steps) / 2, 0);
                var was = last;
                frames.Enqueue((t, _) =>
                {
                    t.Add(new Touch(0, centre - h, was - h, TouchPhase.Moved));
                    t.Add(new Touch(1, centre + h, h - was, TouchPhase.Moved));
                });
                last = h;
            }
            var end = last;
            frames.Enqueue((t, _) =>
            {
                t.Add(new Touch(0, centre - end, Vector2.Zero, TouchPhase.Ended));
                t.Add(new Touch(1, centre + end, Vector2.Zero, TouchPhase.Ended));
            });
        }

        public void Wheel(float notches, int frameCount)
        {
            for (var i = 0; i < frameCount; i++)
                frames.Enqueue((_, s) => s.ScrollDelta = notches);
        }

        public void Keys(Key[] keys) => frames.Enqueue((_, s) =>
        {
            foreach (var k in keys)
            {
                s.SetKeyHeld(k, true);
                held.Add(k);
            }
        });

        public void Type(char c) => frames.Enqueue((_, s) => s.AddTyped(c));
    }
}
