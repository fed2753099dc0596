/*
 * Checks how a rigidbody behaves through changes of state (kinematic, deactivated, asleep, physics
 * reset), how it answers forces, and how transform edits reach the simulation. Each test builds
 * its scene on a fresh headless host, advances it by frames or seconds, and compares positions and
 * velocities with values worked out by hand. Some assertions deliberately come before the next
 * frame, because they check that a change takes effect at once. The two small behaviours at the
 * end apply forces from inside the engine's own callbacks.
 */
using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_kinematic_body_stays_and_once_made_dynamic_takes_its_weight_on_smoothly_then_falls_freely()
    {
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 10, 0), kinematic: true);
        host.Seconds(1);
        Assert.Equal(new Vector3(0, 10, 0), box.Transform.Position);

        box.IsKinematic = false;
        var ease = PhysicsSettings.WeightEaseIn;
        var easeFrames = (int)MathF.Round(ease / GameClock.FixedDeltaTime);
        // A weight growing in a straight line would give G·ease/32, about 0.031·G·ease, by now.
        // The limit below is 0.025·G·ease, so the weight has to start more gently than that, yet
        // still average one half over the whole ease.
        host.Frames(easeFrames / 4);
        // A quarter of the way in, the weight is barely on: far slower than free fall.
        Assert.InRange(-box.Velocity.Y, 0f, 0.1f * Bodies.G * ease / 4);
        // Subtracting the frames already run, rather than running three quarters, keeps the total
        // exact when the count doesn't divide by four.
        host.Frames(easeFrames - (easeFrames / 4));
        // Brought on evenly, the weight gives half the speed a free fall would have by the end of the ease.
        Assert.InRange(-box.Velocity.Y, 0.97f * Bodies.G * ease / 2, 1.03f * Bodies.G * ease / 2);
        var v = box.Velocity.Y;
        host.Seconds(1);
        // From then on it falls freely.
        Assert.InRange(v - box.Velocity.Y, 0.98f * Bodies.G, 1.02f * Bodies.G);
    }

    [Fact]
    public void A_body_made_kinematic_stops_where_it_is()
    {
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 10, 0));
        host.Seconds(0.5);
        box.IsKinematic = true;
        // Read after the switch to kinematic, so the exact comparison below catches even a tiny
        // drift from the fall's leftover speed.
        var y = box.Transform.Position.Y;
        host.Seconds(0.5);
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.Equal(Vector3.Zero, box.Velocity);
    }

    [Fact]
    public void A_deactivated_object_no_longer_collides_and_collides_again_when_reactivated()
    {
        var floor = Bodies.Box(host.Scene, "floor", new Vector3(0, 0, 0), size: 2f, kinematic: true);
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 2, 0));
        host.Seconds(1.5);
        Assert.InRange(box.Transform.Position.Y, 1.2f, 1.3f);

        floor.SceneObject.SetActive(false);
        host.Seconds(0.5);
        Assert.True(box.Transform.Position.Y < 0.5f);
        // At x = 0.9 the ray is within the floor's half-width of 1 but clear of the box, which
        // reaches only 0.25 from the centre. A hit could therefore only come from the deactivated
        // floor.
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(0.9f, 5, 0), -Vector3.UnitY, out _, 10f));

        // The box has dropped to where the floor will reappear, so it is lifted out and its speed
        // cleared before the floor returns. Otherwise the two would start overlapped.
        box.Transform.Position = new Vector3(0, 2, 0);
        box.Velocity = Vector3.Zero;
        floor.SceneObject.SetActive(true);
        host.Seconds(1.5);
        Assert.InRange(box.Transform.Position.Y, 1.2f, 1.3f);
    }

    [Fact]
    public void A_pooled_body_reused_starts_at_rest_where_its_transform_is()
    {
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 5, 0));
        host.Seconds(0.5);
        box.SceneObject.SetActive(false);
        box.Transform.Position = new Vector3(3, 5, 0);
        box.SceneObject.SetActive(true);
        // Checked before any frame runs: the speed of about 4.9 m/s gained in the first half
        // second must be gone on reactivation itself.
        Assert.Equal(Vector3.Zero, box.Velocity);
        host.Frame();
        Assert.InRange(box.Transform.Position.X, 2.999f, 3.001f);
        Assert.InRange(box.Transform.Position.Y, 4.99f, 5f);
    }

    [Fact]
    public void A_reactivated_object_gets_one_body_carrying_its_collider()
    {
        Bodies.Ground(host.Scene);
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 2, 0));
        box.SceneObject.SetActive(false);
        // The one body left is the ground. The count of 2 after reactivation rules out a second
        // body made for the box's collider alongside the rigidbody's own.
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
        box.SceneObject.SetActive(true);
        Assert.Equal(2, host.Runtime.Physics.BodyCount);
        Assert.NotNull(box.SceneObject.GetComponent<Collider>()!.AttachedRigidbody);
        host.Seconds(2);
        Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void An_impulse_changes_velocity_by_impulse_over_mass()
    {
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 5, 0), mass: 4f);
        box.UseGravity = false;
        box.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        // 8 / 4 = 2 m/s, read before any step: an impulse changes the velocity immediately. With
        // gravity off, the height must then stay at 5.
        Assert.Equal(2f, box.Velocity.X, 4);
        host.Seconds(1);
        Assert.InRange(box.Transform.Position.X, 1.95f, 2.05f);
        Assert.Equal(5f, box.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_steady_force_accelerates_by_force_over_mass()
    {
        var box = Bodies.Box(host.Scene, "box", Vector3.Zero, mass: 2f);
        box.UseGravity = false;
        var push = box.SceneObject.AddComponent<Pusher>();
        push.Force = new Vector3(4, 0, 0);
        host.Seconds(1);
        // a = 2 m/s², after 1 s: v = 2, x = 1.
        Assert.InRange(box.Velocity.X, 1.95f, 2.05f);
        Assert.InRange(box.Transform.Position.X, 0.95f, 1.05f);
    }

    [Fact]
    public void A_torque_impulse_spins_a_body_by_its_inertia()
    {
        // A solid 1 m cube of 6 kg: I = m·a²/6 = 1 kg·m².
        var box = Bodies.Box(host.Scene, "box", Vector3.Zero, mass: 6f, size: 1f);
        box.UseGravity = false;
        box.AddTorque(new Vector3(0, 3, 0), ForceMode.Impulse);
        // An impulse of 3 over an inertia of 1 gives 3 rad/s, again without stepping.
        Assert.InRange(box.AngularVelocity.Y, 2.9f, 3.1f);
    }

    [Fact]
    public void Moving_the_transform_of_a_resting_body_wakes_it_where_it_was_put()
    {
        Bodies.Ground(host.Scene);
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 0.25f, 0));
        host.Seconds(3);
        Assert.True(box.IsSleeping);
        // Only the transform is written and WakeUp isn't called, so the next frame must both
        // notice the move and wake the body. Ending below y = 3 shows that gravity acts on it
        // again.
        box.Transform.Position = new Vector3(2, 3, 0);
        host.Frame();
        Assert.False(box.IsSleeping);
        Assert.InRange(box.Transform.Position.X, 1.999f, 2.001f);
        Assert.True(box.Transform.Position.Y < 3f);
    }

    [Fact]
    public void A_collider_follows_the_scale_of_its_object()
    {
        var beam = new SceneObject("beam", host.Scene);
        beam.Transform.LocalScale = new Vector3(0.15f, 0.15f, 4f);
        beam.AddComponent<BoxCollider>();
        var physics = host.Runtime.Physics;
        Assert.True(physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        // At scale 4 the beam reaches from z = -2 to 2, so a ray from -5 travels 3. At scale 2 the
        // near face is at -1 and the distance becomes 4.
        Assert.Equal(3f, hit.Distance, 3);

        beam.Transform.LocalScale = new Vector3(0.15f, 0.15f, 2f);
        host.Frame();
        Assert.True(physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out hit));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void After_a_physics_reset_old_bodies_are_left_out_until_reactivated()
    {
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 5, 0));
        host.Seconds(0.2);
        host.Runtime.ResetPhysics();
        Assert.Equal(Vector3.Zero, box.Velocity);
        // A body left out by the reset must still accept calls: its velocity reads zero and the
        // impulse neither throws nor moves it.
        box.AddForce(Vector3.UnitX, ForceMode.Impulse);
        var y = box.Transform.Position.Y;
        host.Seconds(0.2);
        Assert.Equal(y, box.Transform.Position.Y);

        // Switching the object off and on puts the body back into the simulation. A fall of 0.2 s
        // covers about 0.2 m, well over the 0.1 required.
        box.SceneObject.SetActive(false);
        box.SceneObject.SetActive(true);
        host.Seconds(0.2);
        Assert.True(box.Transform.Position.Y < y - 0.1f);
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
    }

    [Fact]
    public void Mass_must_be_positive()
    {
        var box = Bodies.Box(host.Scene, "box", Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Mass = 0f);
        // NaN needs its own case because comparisons such as NaN <= 0 are false, so a plain range
        // check would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => box.Mass = float.NaN);
    }

    [Fact]
    public void A_behaviour_enabled_before_its_body_can_still_kick_it()
    {
        // A pooled object whose behaviour comes first: on reactivation its OnEnable runs before the body hears of it.
        var o = new SceneObject("coin", host.Scene);
        o.Transform.Position = new Vector3(0, 5, 0);
        // The order of these AddComponent calls is the point of the test: the kicker must precede
        // the rigidbody so that its OnEnable comes first on reactivation.
        var kicker = o.AddComponent<Kicker>();
        o.AddComponent<SphereCollider>().Radius = 0.2f;
        o.AddComponent<Rigidbody>().UseGravity = false;
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(3f, o.GetComponent<Rigidbody>()!.Velocity.X, 3);
        Assert.Equal(1, kicker.Kicks);
    }

    [Fact]
    public void A_cast_finds_a_body_where_its_transform_was_just_put()
    {
        var box = Bodies.Box(host.Scene, "box", Vector3.Zero, kinematic: true);
        host.Frame();
        box.Transform.Position = new Vector3(0, 0, 5);
        // No frame runs after the move, so the cast itself must take the new transform into
        // account. The near face is at z = 5.25, giving 4.75; at the old place the distance would
        // be 9.75.
        Assert.True(host.Runtime.Physics.Raycast(new Vector3(0, 0, 10), -Vector3.UnitZ, out var hit));
        Assert.Equal(4.75f, hit.Distance, 3);
    }

    private sealed class Kicker : Behaviour
    {
        public int Kicks;

        protected override void OnEnable()
        {
            var rb = GetComponent<Rigidbody>();
            // While the object is being put together there is no rigidbody yet. Returning before
            // the count goes up is what lets the test expect exactly one kick, from the
            // reactivation.
            if (rb == null)
                return;
            // Clearing the velocity first makes the result exactly 3, whatever speed the body had
            // before.
            rb.Velocity = Vector3.Zero;
            rb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
            Kicks++;
        }
    }

    private sealed class Pusher : Behaviour
    {
        public Vector3 Force;

        /// <summary>
        /// The push is added again at each fixed step, which is what makes it a steady force. The
        /// object must also carry a Rigidbody, since the lookup result is used without a null
        /// check.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(Force);
    }
}
