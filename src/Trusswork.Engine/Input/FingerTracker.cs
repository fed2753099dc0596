using System.Numerics;

namespace Trusswork.Engine.Input;

/// <summary>
/// The phases of a set of fingers, frame by frame. A touch source reports what each finger did since the last
/// frame (<see cref="Begin"/>, <see cref="Move"/>, <see cref="Hold"/>, <see cref="End(int)"/>, <see cref="Cancel"/>)
/// and <see cref="Poll"/> turns that into the frame's touches: one per finger, in finger order, with the distance
/// it went since the frame before. A finger that reports nothing stands still; one that ended is forgotten after
/// the frame that says so.
/// </summary>
/// <remarks>
/// A finger that goes down and lifts within one frame still begins in that frame and ends in the next, so a
/// gesture sees both halves of a click shorter than a frame. Polling allocates nothing.
/// </remarks>
public sealed class FingerTracker
{
    // Kept in finger order; a handful of fingers at most.
    private readonly List<Finger> fingers = [];

    /// <summary>Whether <paramref name="id"/> is down (or goes down this frame).</summary>
    public bool IsDown(int id) => IndexOf(id) >= 0;

    /// <summary>Whether any finger is down.</summary>
    public bool AnyDown => fingers.Count > 0;

    /// <summary>How many fingers are down; <see cref="IdAt"/> names them in finger order.</summary>
    public int Count => fingers.Count;

    public int IdAt(int index) => fingers[index].Id;

    /// <summary>Where <paramref name="id"/> is now; the zero vector when it is not down.</summary>
    public Vector2 PositionOf(int id) => IndexOf(id) is var i and >= 0 ? fingers[i].Position : Vector2.Zero;

    /// <summary>The finger touches at <paramref name="at"/>; a finger already down starts again there.</summary>
    public void Begin(int id, Vector2 at)
    {
        var f = new Finger(id) { Position = at, Last = at, Pending = TouchPhase.Began };
        var i = IndexOf(id);
        if (i >= 0)
        {
            fingers[i] = f;
            return;
        }
        var slot = 0;
        while (slot < fingers.Count && fingers[slot].Id < id)
            slot++;
        fingers.Insert(slot, f);
    }

    /// <summary>The finger moved to <paramref name="to"/> (a move even when it is where it was); one that was not down begins there.</summary>
    public void Move(int id, Vector2 to)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            Begin(id, to);
            return;
        }
        var f = fingers[i];
        // A finger that began this frame still begins, where it is now.
        if (f.Pending == TouchPhase.Began)
            f.Last = to;
        else
            f.Pending = TouchPhase.Moved;
        f.Position = to;
        fingers[i] = f;
    }

    /// <summary>
    /// The finger is down at <paramref name="at"/>: it moved if it is elsewhere than in the frame before, and stands
    /// still if not. One that was not down begins there.
    /// </summary>
    public void Hold(int id, Vector2 at)
    {
        var i = IndexOf(id);
        if (i < 0)
        {
            Begin(id, at);
            return;
        }
        var f = fingers[i];
        if (f.Pending == TouchPhase.Began)
            f.Last = at;
        else
            f.Pending = at == f.Last ? null : TouchPhase.Moved;
        f.Position = at;
        fingers[i] = f;
    }

    /// <summary>The finger lifts where it is now; a finger that is not down changes nothing.</summary>
    public void End(int id)
    {
        if (IndexOf(id) is var i and >= 0)
            Finish(i, fingers[i].Position, TouchPhase.Ended);
    }

    /// <summary>The finger lifts at <paramref name="at"/>; a finger that is not down changes nothing.</summary>
    public void End(int id, Vector2 at)
    {
        if (IndexOf(id) is var i and >= 0)
            Finish(i, at, TouchPhase.Ended);
    }

    /// <summary>The system took the finger away where it was; a finger that is not down changes nothing.</summary>
    public void Cancel(int id)
    {
        if (IndexOf(id) is var i and >= 0)
            Finish(i, fingers[i].Position, TouchPhase.Canceled);
    }

    private void Finish(int i, Vector2 at, TouchPhase phase)
    {
        var f = fingers[i];
        if (f.Pending == TouchPhase.Began)
        {
            // The begin is told first; the end waits for the next frame.
            f.EndingAt = at;
            f.Ending = phase;
        }
        else
        {
            f.Position = at;
            f.Pending = phase;
        }
        fingers[i] = f;
    }

    /// <summary>Adds this frame's touch of every finger to <paramref name="touches"/>, in finger order.</summary>
    public void Poll(List<Touch> touches)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            var phase = f.Pending ?? TouchPhase.Stationary;
            var delta = phase == TouchPhase.Began ? Vector2.Zero : f.Position - f.Last;
            touches.Add(new Touch(f.Id, f.Position, delta, phase));
        }
        for (var i = fingers.Count - 1; i >= 0; i--)
        {
            var f = fingers[i];
            if (f.Pending is TouchPhase.Ended or TouchPhase.Canceled)
            {
                fingers.RemoveAt(i);
                continue;
            }
            f.Last = f.Position;
            f.Pending = null;
            if (f.Ending is { } ending)
            {
                f.Position = f.EndingAt;
                f.Pending = ending;
                f.Ending = null;
            }
            fingers[i] = f;
        }
    }

    /// <summary>Forgets every finger without a word, as if none had touched.</summary>
    public void Clear() => fingers.Clear();

    private int IndexOf(int id)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == id)
                return i;
        }
        return -1;
    }

    private struct Finger(int id)
    {
        public readonly int Id = id;

        /// <summary>Where the finger is now.</summary>
        public Vector2 Position;

        /// <summary>Where it was when the last frame was polled.</summary>
        public Vector2 Last;

        /// <summary>What it did since; null when it only stood there.</summary>
        public TouchPhase? Pending;

        /// <summary>An end reported in the frame the finger began, told in the next frame.</summary>
        public TouchPhase? Ending;

        public Vector2 EndingAt;
    }
}
