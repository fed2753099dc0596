/*
 * Checks how FingerTracker turns reported finger events into one list of touches per frame. A test
 * reports events through Begin, Move, Hold, End or Cancel, and Frame then polls once, standing for
 * one frame. Poll also advances the tracker's state: a start is reported once, distances count
 * from the previous poll, and a finished finger disappears afterwards. The order and number of
 * Frame calls is therefore part of each test.
 */
using System.Numerics;
using Trusswork.Engine.Input;

namespace Trusswork.Engine.Tests.Input;

public sealed class FingerTrackerTests
{
    private readonly FingerTracker fingers = new();

    private List<Touch> Frame()
    {
        var touches = new List<Touch>();
        fingers.Poll(touches);
        return touches;
    }

    private static Vector2 V(float x, float y) => new(x, y);

    [Fact]
    public void A_finger_begins_stands_moves_and_ends_with_the_distance_it_went_each_frame()
    {
        fingers.Begin(0, V(10, 10));
        Assert.Equal([new Touch(0, V(10, 10), Vector2.Zero, TouchPhase.Began)], Frame());
        Assert.Equal([new Touch(0, V(10, 10), Vector2.Zero, TouchPhase.Stationary)], Frame());

        fingers.Move(0, V(14, 13));
        Assert.Equal([new Touch(0, V(14, 13), V(4, 3), TouchPhase.Moved)], Frame());

        fingers.End(0, V(20, 13));
        // The distance is measured from the last polled place, so 14 to 20 gives 6 even though no
        // Move came before the lift.
        Assert.Equal([new Touch(0, V(20, 13), V(6, 0), TouchPhase.Ended)], Frame());
        Assert.Empty(Frame());
        Assert.False(fingers.AnyDown);
    }

    [Theory]
    [InlineData(10f, TouchPhase.Stationary)]
    [InlineData(12f, TouchPhase.Moved)]
    public void A_held_finger_moves_only_when_it_is_somewhere_else(float x, TouchPhase phase)
    {
        // Hold on a finger that is not yet down begins it, so a source that only knows positions
        // needs no separate Begin.
        fingers.Hold(3, V(10, 10));
        Assert.Equal(TouchPhase.Began, Assert.Single(Frame()).Phase);

        fingers.Hold(3, V(x, 10));

        var touch = Assert.Single(Frame());
        Assert.Equal(phase, touch.Phase);
        Assert.Equal(V(x - 10, 0), touch.DeltaPosition);
    }

    [Fact]
    public void A_reported_move_counts_as_a_move_even_on_the_spot()
    {
        fingers.Begin(0, V(5, 5));
        Frame();

        // Unlike Hold, which compares positions, an explicit Move sets the phase even with zero
        // distance.
        fingers.Move(0, V(5, 5));

        Assert.Equal([new Touch(0, V(5, 5), Vector2.Zero, TouchPhase.Moved)], Frame());
    }

    [Fact]
    public void A_click_shorter_than_a_frame_begins_in_one_frame_and_ends_in_the_next()
    {
        fingers.Begin(0, V(1, 1));
        // Both events arrive before any poll. The end is kept for the next frame, so a reader that
        // polls sees both phases, and the first still shows the place of the press.
        fingers.End(0, V(3, 1));

        Assert.Equal([new Touch(0, V(1, 1), Vector2.Zero, TouchPhase.Began)], Frame());
        Assert.Equal([new Touch(0, V(3, 1), V(2, 0), TouchPhase.Ended)], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_move_in_the_frame_a_finger_began_is_still_its_beginning_where_it_is_now()
    {
        fingers.Begin(0, V(1, 1));
        fingers.Move(0, V(4, 1));

        // The move is merged into the beginning: the new position counts, with no distance,
        // because no earlier frame showed the finger.
        Assert.Equal([new Touch(0, V(4, 1), Vector2.Zero, TouchPhase.Began)], Frame());
    }

    [Fact]
    public void Several_fingers_come_in_finger_order_and_a_cancelled_one_is_forgotten()
    {
        // Begun in the order 2, 0 to show that the list is sorted by finger id and not by arrival.
        fingers.Begin(2, V(20, 0));
        fingers.Begin(0, V(0, 0));
        Assert.Equal([0, 2], Frame().Select(t => t.FingerId));

        fingers.Cancel(0);
        fingers.Move(2, V(25, 0));
        Assert.Equal(
            [new Touch(0, V(0, 0), Vector2.Zero, TouchPhase.Canceled), new Touch(2, V(25, 0), V(5, 0), TouchPhase.Moved)],
            Frame());
        // The cancellation was reported once in the frame before; only finger 2, still down,
        // remains.
        Assert.Equal([2], Frame().Select(t => t.FingerId));
    }

    [Fact]
    public void Lifting_or_cancelling_a_finger_that_is_not_down_changes_nothing_and_moving_it_begins_it()
    {
        fingers.End(0);
        fingers.Cancel(1);
        Assert.Empty(Frame());

        // A move of an unknown finger stands in for its missing start, so it comes out as Began
        // with zero distance.
        fingers.Move(1, V(7, 7));

        Assert.Equal([new Touch(1, V(7, 7), Vector2.Zero, TouchPhase.Began)], Frame());
    }

    [Fact]
    public void A_finger_that_goes_down_again_without_lifting_begins_again()
    {
        fingers.Begin(0, V(0, 0));
        Frame();
        // The second press replaces the first: no Ended comes between them, and the jump from 0 to
        // 9 is not reported as distance.
        fingers.Begin(0, V(9, 9));

        Assert.Equal([new Touch(0, V(9, 9), Vector2.Zero, TouchPhase.Began)], Frame());
    }
}
