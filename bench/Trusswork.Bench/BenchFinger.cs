using System.Numerics;
using Trusswork.Engine.Input;

namespace Trusswork.Bench;

/// <summary>One finger moved by the benchmark between frames; polling it allocates nothing, so it adds nothing to a frame's bytes.</summary>
internal sealed class BenchFinger : ITouchSource
{
    private const int Id = 0;
    private readonly FingerTracker tracker = new();

    public void Down(Vector2 at) => tracker.Begin(Id, at);

    public void MoveTo(Vector2 to) => tracker.Move(Id, to);

    public void Up() => tracker.End(Id);

    public void Poll(List<Touch> touches, InputState state) => tracker.Poll(touches);
}
