using System.Numerics;
using Trusswork.Engine.Input;

namespace Trusswork.Bench;

/// <summary>One finger moved by the benchmark between frames; it allocates nothing, so it adds nothing to a frame's bytes.</summary>
internal sealed class BenchFinger : ITouchSource
{
    private Vector2 position;
    private Vector2 last;
    private TouchPhase? pending;
    private bool down;

    public void Down(Vector2 at)
    {
        position = last = at;
        pending = TouchPhase.Began;
    }

    public void MoveTo(Vector2 to)
    {
        position = to;
        pending ??= TouchPhase.Moved;
    }

    public void Up() => pending = TouchPhase.Ended;

    public void Poll(List<Touch> touches, InputState state)
    {
        if (pending is { } phase)
        {
            touches.Add(new Touch(0, position, phase == TouchPhase.Began ? Vector2.Zero : position - last, phase));
            down = phase != TouchPhase.Ended;
            pending = null;
        }
        else if (down)
        {
            touches.Add(new Touch(0, position, Vector2.Zero, TouchPhase.Stationary));
        }
        last = position;
    }
}
