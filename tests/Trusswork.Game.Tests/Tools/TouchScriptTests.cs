/*
 * Checks how text touch scripts are turned into timed touches and played into the engine's input.
 * The parsing tests give text or a file path and get back a pair: a script with a null error, or a
 * null script with a message naming the line or file at fault. The playback tests parse a short
 * script, install a source built on the host's own clock as the input source, then step frames and
 * read the touches seen. A fixed inner source stands in for real input when wrapping is tested.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Game.Tools;

namespace Trusswork.Game.Tests.Tools;

public sealed class TouchScriptTests
{
    [Fact]
    public void A_good_script_reads_as_its_events_without_comments_and_blank_lines()
    {
        var (script, error) = TouchScript.Parse(
            """
            # draw one beam
            0.5 down 100 200

            0.6 move 120.5 200   # halfway
            0.6 move 140 200
            1 up 140 200
            """);

        Assert.Null(error);
        Assert.Equal(
            [
                new ScriptedTouch(0.5, TouchPhase.Began, new Vector2(100, 200), 2),
                new ScriptedTouch(0.6, TouchPhase.Moved, new Vector2(120.5f, 200), 4),
                new ScriptedTouch(0.6, TouchPhase.Moved, new Vector2(140, 200), 5),
                new ScriptedTouch(1, TouchPhase.Ended, new Vector2(140, 200), 6),
            ],
            script!.Events);
        Assert.Equal(1, script.Duration);
    }

    [Theory]
    [InlineData("0 down 1 2\n1 up 1", "line 2: expected 'TIME PHASE X Y', found 3 fields")]
    [InlineData("soon down 1 2", "line 1: the time 'soon'")]
    [InlineData("-1 down 1 2", "line 1: the time '-1'")]
    [InlineData("2 down 1 2\n1 up 1 2", "line 2: the time 1 is earlier")]
    [InlineData("0 press 1 2", "line 1: unknown phase 'press'")]
    [InlineData("0 move 1 2", "line 1: 'move' while the finger is up")]
    [InlineData("0 up 1 2", "line 1: 'up' while the finger is up")]
    [InlineData("0 down 1 2\n# note\n1 down 3 4", "line 3: 'down' while the finger is already down")]
    [InlineData("0 down 1 NaN", "line 1: the position '1 NaN'")]
    [InlineData("0 down 1,5 2", "line 1: the position '1,5 2'")]
    [InlineData("0 down 1e300 2", "line 1: the position '1e300 2' is not two numbers of pixels within 1000000 either way")]
    [InlineData("1e9 down 1 2", "line 1: the time '1e9' is not a number of seconds from 0 to 1000000")]
    [InlineData("0 do\u001b[2Jwn 1 2", "line 1: unknown phase 'do\\u001B[2Jwn'")]
    public void A_bad_line_is_refused_with_its_line_number(string text, string reason)
    {
        var (script, error) = TouchScript.Parse(text);

        Assert.Null(script);
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void An_overlong_line_is_refused_before_its_fields_are_read()
    {
        // The second line is "1 up 1 ", 7 characters, plus 10,000,000 nines, which gives the
        // 10000007 expected below.
        var (script, error) = TouchScript.Parse("0 down 1 2\n1 up 1 " + new string('9', 10_000_000));

        Assert.Null(script);
        Assert.Equal($"line 2: 10000007 characters; a line may hold at most {TouchScript.MAX_LINE_CHARS}", error);
    }

    [Fact]
    public void A_script_file_past_its_size_limit_is_refused_unread()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("trusswork-script-").FullName, "big.txt");
        // Each '#' is one byte in UTF-8, written without a byte order mark, so the file is exactly
        // one byte over the limit.
        File.WriteAllText(path, new string('#', TouchScript.MAX_FILE_BYTES + 1));
        try
        {
            var (script, error) = TouchScript.Load(path);

            Assert.Null(script);
            Assert.Equal($"{path}: {TouchScript.MAX_FILE_BYTES + 1} bytes; a script may hold at most {TouchScript.MAX_FILE_BYTES}", error);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
    }

    [Fact]
    public void A_missing_file_is_refused_naming_the_file()
    {
        var (script, error) = TouchScript.Load("/nonexistent/run.txt");

        Assert.Null(script);
        Assert.StartsWith("/nonexistent/run.txt: ", error);
    }

    [Fact]
    public void The_source_plays_events_when_due_giving_a_down_and_an_up_frames_of_their_own()
    {
        using var host = new HeadlessHost();
        var (script, _) = TouchScript.Parse("0.1 down 10 10\n0.2 move 20 10\n0.2 move 30 10\n0.2 up 30 10");
        var source = new ScriptedTouchSource(script!, host.Runtime.Clock);
        host.Runtime.Input.Source = source;

        var seen = new List<Touch>();
        // The cap of 30 frames makes a source that never finishes fail the assertion below instead
        // of looping forever.
        for (var i = 0; i < 30 && !source.Finished; i++)
        {
            host.Frame();
            seen.AddRange(host.Runtime.Input.Touches);
        }

        Assert.True(source.Finished);
        // Frames where the finger only rests are dropped, leaving one touch per change.
        var moving = seen.Where(t => t.Phase != TouchPhase.Stationary).ToList();
        Assert.Equal([TouchPhase.Began, TouchPhase.Moved, TouchPhase.Ended], moving.Select(t => t.Phase));
        // The two moves of one frame arrive as one, with the whole way as its movement.
        Assert.Equal(new Vector2(30, 10), moving[1].Position);
        // From x 10 through 20 to 30 in one frame: a movement of 20. The up, also due at 0.2,
        // still arrives separately.
        Assert.Equal(new Vector2(20, 0), moving[1].DeltaPosition);
        Assert.All(seen, t => Assert.Equal(0, t.FingerId));
        // Nothing before its time: the down came about 0.1 s after the first frame, not in it.
        Assert.Equal(TouchPhase.Stationary, seen.SkipWhile(t => t.Phase != TouchPhase.Began).Skip(1).First().Phase);
    }

    [Fact]
    public void The_wrapped_source_keeps_its_keys_during_the_script_and_its_touches_after_it()
    {
        using var host = new HeadlessHost();
        var (script, _) = TouchScript.Parse("0 down 10 10\n0 up 10 10");
        var inner = new FixedSource();
        var source = new ScriptedTouchSource(script!, host.Runtime.Clock, inner);
        host.Runtime.Input.Source = source;

        // Both events are due at 0, yet the down takes this frame and the up the next; only the
        // third shows the inner touch.
        host.Frame();
        Assert.Equal(TouchPhase.Began, Assert.Single(host.Runtime.Input.Touches).Phase);
        Assert.True(host.Runtime.Input.GetKey(Key.Space));
        host.Frame();
        Assert.Equal(TouchPhase.Ended, Assert.Single(host.Runtime.Input.Touches).Phase);
        host.Frame();
        Assert.Equal(new Vector2(99, 99), Assert.Single(host.Runtime.Input.Touches).Position);
    }

    private sealed class FixedSource : ITouchSource
    {
        /// <summary>
        /// Reports the same touch and key on every poll, so a frame lacking the touch shows that
        /// the wrapper held it back. Its position, 99, 99, tells it from the script's 10, 10.
        /// </summary>
        public void Poll(List<Touch> touches, InputState state)
        {
            touches.Add(new Touch(0, new Vector2(99, 99), Vector2.Zero, TouchPhase.Stationary));
            state.SetKeyHeld(Key.Space, true);
        }
    }
}
