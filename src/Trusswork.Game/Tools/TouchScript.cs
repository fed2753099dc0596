using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Input;

namespace Trusswork.Game.Tools;

/// <summary>One timed event of a touch script: the finger goes down, moves or lifts at a window pixel.</summary>
public readonly record struct ScriptedTouch(double Time, TouchPhase Phase, Vector2 Position, int Line);

/// <summary>
/// A recorded run of one finger, read from text: one event a line, <c>TIME PHASE X Y</c> with the time in
/// seconds from the start of the run, the phase <c>down</c>, <c>move</c> or <c>up</c>, and the position in
/// window pixels (origin top left). <c>#</c> starts a comment; blank lines are ignored. Times never go back,
/// and the finger must be down to move or lift and up to go down.
/// </summary>
public sealed class TouchScript
{
    /// <summary>Largest script file read; an hour of touches is far smaller.</summary>
    public const int MAX_FILE_BYTES = 1024 * 1024;

    /// <summary>Longest line, comment included.</summary>
    public const int MAX_LINE_CHARS = 200;

    /// <summary>Largest time and largest pixel coordinate either way: beyond these a number is a mistake.</summary>
    public const double MAX_SECONDS = 1_000_000;
    public const double MAX_PIXELS = 1_000_000;

    // Characters of a refused field quoted back.
    private const int SHOWN_CHARS = 40;

    private TouchScript(IReadOnlyList<ScriptedTouch> events) => Events = events;

    public IReadOnlyList<ScriptedTouch> Events { get; }

    /// <summary>The time of the last event; 0 for an empty script.</summary>
    public double Duration => Events.Count == 0 ? 0 : Events[^1].Time;

    /// <summary>Reads a script from a file; a missing file or a bad line is the error, naming the file.</summary>
    public static (TouchScript? Script, string? Error) Load(string path)
    {
        string text;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > MAX_FILE_BYTES)
                return (null, $"{path}: {length} bytes; a script may hold at most {MAX_FILE_BYTES}");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"{path}: {e.Message}");
        }
        var (script, error) = Parse(text);
        return error != null ? (null, $"{path}: {error}") : (script, null);
    }

    /// <summary>Reads a script; the first bad line is refused with its number and what is wrong with it.</summary>
    public static (TouchScript? Script, string? Error) Parse(string text)
    {
        var events = new List<ScriptedTouch>();
        var down = false;
        var lastTime = 0.0;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var number = i + 1;
            var line = lines[i];
            if (line.Length > MAX_LINE_CHARS)
                return Fail(number, $"{line.Length} characters; a line may hold at most {MAX_LINE_CHARS}");
            var hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            var fields = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0)
                continue;
            if (fields.Length != 4)
                return Fail(number, $"expected 'TIME PHASE X Y', found {fields.Length} field{(fields.Length == 1 ? "" : "s")}");
            if (!TryNumber(fields[0], out var time) || time < 0 || time > MAX_SECONDS)
                return Fail(number, $"the time '{Shown(fields[0])}' is not a number of seconds from 0 to {MAX_SECONDS:0}");
            if (time < lastTime)
                return Fail(number, $"the time {Shown(fields[0])} is earlier than the line before");
            TouchPhase phase;
            switch (fields[1].ToLowerInvariant())
            {
                case "down":
                    if (down)
                        return Fail(number, "'down' while the finger is already down");
                    phase = TouchPhase.Began;
                    down = true;
                    break;
                case "move":
                    if (!down)
                        return Fail(number, "'move' while the finger is up");
                    phase = TouchPhase.Moved;
                    break;
                case "up":
                    if (!down)
                        return Fail(number, "'up' while the finger is up");
                    phase = TouchPhase.Ended;
                    down = false;
                    break;
                default:
                    return Fail(number, $"unknown phase '{Shown(fields[1])}' (down, move or up)");
            }
            if (!TryNumber(fields[2], out var x) || !TryNumber(fields[3], out var y) || Math.Abs(x) > MAX_PIXELS || Math.Abs(y) > MAX_PIXELS)
                return Fail(number, $"the position '{Shown(fields[2])} {Shown(fields[3])}' is not two numbers of pixels within {MAX_PIXELS:0} either way");
            events.Add(new ScriptedTouch(time, phase, new Vector2((float)x, (float)y), number));
            lastTime = time;
        }
        return (new TouchScript(events), null);
    }

    private static (TouchScript?, string?) Fail(int line, string message) => (null, $"line {line}: {message}");

    private static string Shown(string field) => TextEscape.Shown(field, SHOWN_CHARS);

    private static bool TryNumber(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}

/// <summary>
/// Plays a <see cref="TouchScript"/> as finger 0, timed by the runtime's real clock from the first frame it
/// is polled in. Another source (the mouse and keyboard) may be wrapped: its keys and wheel always pass, its
/// touches only once the script has played out, so the two never fight over the finger.
/// </summary>
public sealed class ScriptedTouchSource : ITouchSource
{
    private const int FINGER = 0;

    private readonly TouchScript script;
    private readonly GameClock clock;
    private readonly ITouchSource? inner;
    private readonly List<Touch> innerTouches = [];
    private readonly FingerTracker finger = new();
    private int next;
    private double? start;

    /// <param name="clock">The clock of the runtime the script plays in.</param>
    public ScriptedTouchSource(TouchScript script, GameClock clock, ITouchSource? inner = null)
    {
        this.script = script;
        this.clock = clock;
        this.inner = inner;
    }

    /// <summary>Every event has been played, and the finger is up.</summary>
    public bool Finished => next >= script.Events.Count && !finger.AnyDown;

    public void Poll(List<Touch> touches, InputState state)
    {
        innerTouches.Clear();
        inner?.Poll(innerTouches, state);
        if (Finished)
        {
            touches.AddRange(innerTouches);
            return;
        }

        var now = clock.UnscaledTime;
        start ??= now;
        var elapsed = now - start.Value;
        if (next < script.Events.Count && script.Events[next].Time <= elapsed)
        {
            var e = script.Events[next++];
            if (e.Phase == TouchPhase.Moved)
            {
                // Moves due in the same frame are one move; a down or an up always gets a frame of its own.
                while (next < script.Events.Count && script.Events[next].Time <= elapsed && script.Events[next].Phase == TouchPhase.Moved)
                    e = script.Events[next++];
            }
            switch (e.Phase)
            {
                case TouchPhase.Began:
                    finger.Begin(FINGER, e.Position);
                    break;
                case TouchPhase.Moved:
                    finger.Move(FINGER, e.Position);
                    break;
                default:
                    finger.End(FINGER, e.Position);
                    break;
            }
        }
        finger.Poll(touches);
    }
}
