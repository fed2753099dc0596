/*
 * Runs small physics scenes on a headless runtime and checks what FixedJoint welds do to the
 * bodies they join. A test places bodies with the Bodies helpers, joins them through Weld,
 * advances the host by frames or seconds, then reads positions, velocities and the joint's own
 * state. The break force decides the path: an infinite one merges the bodies, a finite one leaves
 * a joint that can give way. xUnit builds a new instance for each test, so no scene or clock is
 * shared between them.
 */
using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

/// <summary>Welds that never break make their bodies one simulated body; the scene keeps its objects and joints.</summary>
public sealed class WeldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The joint component sits on the object of `body` and points at `to`. Leaving out
    /// `breakForce` gives infinity, which is what lets the pair merge.
    /// </summary>
    private static FixedJoint Weld(Rigidbody body, Rigidbody to, float breakForce = float.PositiveInfinity)
    {
        var weld = body.SceneObject.AddComponent<FixedJoint>();
        weld.ConnectedBody = to;
        weld.BreakForce = breakForce;
        return weld;
    }

    [Fact]
    public void Welded_bodies_move_and_turn_as_one()
    {
        var a = Bodies.Box(host.Scene, "a", new Vector3(0, 5, 0), mass: 1f);
        var b = Bodies.Box(host.Scene, "b", new Vector3(1, 5, 0), mass: 3f);
        a.UseGravity = false;
        b.UseGravity = false;
        Weld(b, a);
        host.Frame();
        // Measured after a frame has run with the weld in place. Only its length is compared
        // later, because the pair turns and the direction of the gap changes.
        var gap = b.Transform.Position - a.Transform.Position;

        // A push off the shared centre of mass moves and turns the pair.
        a.ApplyImpulse(new Vector3(0, 4, 0), a.Transform.Position);
        host.Seconds(1);

        Assert.Equal(a.AngularVelocity, b.AngularVelocity);
        Assert.True(a.AngularVelocity.Length() > 0.5f);
        // The pair's centre moves at impulse over total mass; each box at that plus its turn about the centre.
        var centre = (a.Transform.Position + (3 * b.Transform.Position)) / 4;
        // Weighting each velocity by its mass, 1 and 3, cancels the turning and leaves the speed
        // of the centre.
        Assert.InRange(Vector3.Dot(a.Velocity + b.Velocity * 3, Vector3.UnitY) / 4, 0.98f, 1.02f);
        // The same speed found from one box alone: taking away angular velocity cross offset
        // removes the part of its velocity that comes from turning.
        Assert.Equal(1f, (a.Velocity - Vector3.Cross(a.AngularVelocity, a.Transform.Position - centre)).Y, 0.02f);
        Assert.Equal(gap.Length(), Vector3.Distance(a.Transform.Position, b.Transform.Position), 3);
        Assert.Equal(1, host.Runtime.Physics.SimulatedBodyCount);
    }

    [Fact]
    public void A_weld_that_can_break_is_solved_as_a_joint_and_breaks_under_its_load()
    {
        var top = Bodies.Box(host.Scene, "top", new Vector3(0, 0, 0), kinematic: true);
        var weight = Bodies.Box(host.Scene, "weight", new Vector3(0, -1, 0), mass: 5f);
        // Holding up a mass of 5 takes five times gravity, well above the 30 this weld bears, so
        // it gives way early in the second that follows.
        var weld = Weld(weight, top, breakForce: 30f);
        var recorder = weight.SceneObject.AddComponent<CallbackRecorder>();
        host.Seconds(1);

        Assert.False(weld.IsMerged);
        Assert.Single(recorder.Breaks);
        // The weight started at -1 and hung from a kinematic body, so it can get below -2 only by
        // falling free.
        Assert.True(weight.Transform.Position.Y < -2f);
    }

    [Fact]
    public void A_body_welded_to_a_kinematic_one_rides_on_it_and_falls_once_that_is_let_go()
    {
        var carrier = Bodies.Box(host.Scene, "carrier", new Vector3(0, 3, 0), kinematic: true);
        var rider = Bodies.Box(host.Scene, "rider", new Vector3(0.5f, 3, 0));
        var weld = Weld(rider, carrier);
        host.Seconds(0.5);
        // The carrier is moved by its transform and not by a velocity. The rider must keep its
        // offset of 0.5, so 2 + 0.5 = 2.5 after one frame.
        carrier.Transform.Position = new Vector3(2, 3, 0);
        host.Frame();

        Assert.True(weld.IsMerged);
        Assert.Equal(new Vector3(2.5f, 3, 0), rider.Transform.Position, new Vector3Near(1e-4f));
        // A merged weld is not solved as a joint, yet it still reports the load it carries: here
        // the rider's weight, within one percent.
        Assert.InRange(weld.CurrentForce.Y, 0.99f * Bodies.G, 1.01f * Bodies.G);

        // Letting the carrier go does not undo the weld. Both now fall, and their equal speeds
        // show they are still joined.
        carrier.IsKinematic = false;
        host.Seconds(1);
        Assert.True(rider.Transform.Position.Y < 2.5f);
        Assert.Equal(carrier.Velocity.Y, rider.Velocity.Y, 2);
    }

    [Fact]
    public void A_body_whose_welded_partner_is_switched_off_goes_on_alone()
    {
        var top = Bodies.Box(host.Scene, "top", new Vector3(0, -0.5f, 0));
        // The hinge holds `top` to the world at the origin. Both boxes hang straight below it, so
        // the pair should rest where it is.
        Bodies.Hinge(top, Vector3.Zero);
        var lower = Bodies.Box(host.Scene, "lower", new Vector3(0, -1.5f, 0));
        Weld(lower, top);
        host.Seconds(0.5);
        Assert.InRange(lower.Transform.Position.Y, -1.52f, -1.48f);

        // `lower` was held up only through `top`, so it must return to being a body of its own and
        // fall; the count of 1 is that body.
        top.SceneObject.SetActive(false);
        host.Seconds(0.5);
        Assert.True(lower.Transform.Position.Y < -2f);
        Assert.Equal(1, host.Runtime.Physics.SimulatedBodyCount);
    }

    [Fact]
    public void A_body_held_in_the_drawing_plane_keeps_to_it_until_it_is_let_free()
    {
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 5, 0));
        box.AllowedMotion = AllowedMotion.PlaneXY;
        // The Z part of this push and the X and Y parts of the torque below point out of the plane
        // and must have no effect, while the X push must still move the box.
        box.AddForce(new Vector3(1, 0, 3), ForceMode.Impulse);
        box.AddTorque(new Vector3(2, 2, 1), ForceMode.Impulse);
        host.Seconds(0.5);

        Assert.Equal(0f, box.Transform.Position.Z, 4);
        Assert.True(box.Transform.Position.X > 0.3f);
        Assert.Equal(0f, box.AngularVelocity.X, 4);
        Assert.Equal(0f, box.AngularVelocity.Y, 4);

        box.AllowedMotion = AllowedMotion.All;
        // The same Z push of 3 that was swallowed before now has to move the box.
        box.AddForce(new Vector3(0, 0, 3), ForceMode.Impulse);
        host.Seconds(0.5);
        Assert.True(box.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void A_bar_hinged_to_an_anchor_welded_to_a_block_does_not_collide_with_the_block()
    {
        // The bar's hinged end lies over the block's corner, as a beam's end lies over the deck it is hinged to.
        var block = Bodies.Box(host.Scene, "block", new Vector3(0.2f, 0, 0), size: 1f, kinematic: true);
        // The block reaches from -0.3 to 0.7 in x with its top at 0.5, and the bar from 0.5 to
        // 2.5, so they overlap near the hinge from the start.
        var anchor = Bodies.Ball(host.Scene, "anchor", new Vector3(0.5f, 0.5f, 0), radius: 0.1f);
        Weld(anchor, block);
        var bar = Bodies.Box(host.Scene, "bar", new Vector3(1.5f, 0.5f, 0), mass: 2f);
        bar.Transform.LocalScale = new Vector3(2f, 0.3f, 0.3f);
        bar.GetComponent<BoxCollider>()!.Size = Vector3.One;
        // The hinge joins two small helper bodies, one welded to the block and one to the bar.
        // Block and bar have no joint directly between them, so the exemption from collision has
        // to be found through the welds.
        var end = new SceneObject("end", host.Scene);
        end.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        var endBody = end.AddComponent<Rigidbody>();
        Weld(bar, endBody);
        var hinge = Bodies.Hinge(endBody, end.Transform.Position, anchor);
        var peak = 0f;
        // Sampled at each fixed step, since a jolt from a collision could be over long before the
        // second ends.
        host.Runtime.FixedStepTaken += () => peak = MathF.Max(peak, hinge.CurrentForce.Length());
        host.Seconds(1);

        // Swinging down from level, a bar's pivot carries at most two and a half times its weight.
        Assert.InRange(peak, 1f, 2.6f * 3f * Bodies.G);
        // The bar's centre starts at 0.5; getting below 0 shows that the block did not hold it up.
        Assert.True(bar.Transform.Position.Y < 0f);
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
