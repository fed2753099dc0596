/*
 * Checks what collision callbacks carry and when they are raised, by dropping a ball on the ground
 * in a HeadlessHost world of the test case's own. Components on the colliding objects receive the
 * events during host.Seconds, and the assertions read what they stored afterwards.
 */
using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

public sealed class CollisionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_ball_landing_on_the_ground_reports_one_contact_to_both()
    {
        var ground = Bodies.Ground(host.Scene);
        var groundEvents = ground.SceneObject.AddComponent<CallbackRecorder>();
        // Radius 0.25 at y = 1.25 leaves a 1 m gap under the ball, which sets the impact speed
        // checked below.
        var ball = Bodies.Ball(host.Scene, "ball", new Vector3(0, 1.25f, 0), 0.25f, 2f);
        var ballEvents = ball.SceneObject.AddComponent<CallbackRecorder>();

        host.Seconds(2);

        // Comparing the whole list also catches repeats: the ball goes on resting on the ground,
        // and that must not raise another event.
        Assert.Equal(["collide ground"], ballEvents.Events);
        Assert.Equal(["collide ball"], groundEvents.Events);
        var c = ballEvents.Collisions[0];
        Assert.Same(ground, c.Collider);
        // Fell 1 m: about 4.4 m/s, the ground rising towards the ball.
        Assert.InRange(c.RelativeVelocity.Y, 4.0f, 4.7f);
        Assert.True(c.Normal.Y > 0.9f, $"normal {c.Normal} should point up, from the ground to the ball");
        // Like the normal, the impulse is given as the ball feels it: upwards.
        Assert.True(c.Impulse.Y > 0f);
        Assert.InRange(c.Point.Y, -0.05f, 0.05f);
        Assert.InRange(ball.Transform.Position.Y, 0.23f, 0.26f);
    }

    [Fact]
    public void Callbacks_are_raised_after_the_step_not_inside_it()
    {
        var ground = Bodies.Ground(host.Scene);
        var ball = Bodies.Ball(host.Scene, "ball", new Vector3(0, 0.5f, 0));
        var probe = ball.SceneObject.AddComponent<Prober>();
        host.Seconds(1);
        Assert.True(probe.Called);
        Assert.True(probe.CouldCast);
    }

    /// <summary>
    /// Records separately that the callback came and that the query in it found something, so a
    /// missing callback is not taken for a refused query.
    /// </summary>
    private sealed class Prober : Behaviour, ICollisionHandler
    {
        public bool Called;
        public bool CouldCast;

        public void OnCollisionEnter(Collision collision)
        {
            Called = true;
            // Queries are refused while the world steps; here they work.
            CouldCast = Runtime.Physics.Raycast(Transform.Position, -Vector3.UnitY, out _, 5f);
        }
    }
}
