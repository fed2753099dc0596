using Jitter2;

namespace Trusswork.Engine.Physics;

/// <summary>The one physics world of a runtime, stepped single-threaded so runs repeat exactly.</summary>
public sealed class PhysicsWorld
{
    public PhysicsWorld()
    {
        World = new World();
        World.Gravity = new Jitter2.LinearMath.JVector(0, -9.81f, 0);
    }

    public World World { get; }

    public void Step(float dt) => World.Step(dt, false);

    /// <summary>Raises what the step reported (joint breaks, trigger enter and exit, collisions).</summary>
    public void DispatchCallbacks() { }
}
