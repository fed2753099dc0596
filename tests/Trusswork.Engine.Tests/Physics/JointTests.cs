/*
 * Checks hinges and fixed joints: the forces they report at rest, when they break and who is told,
 * and how they are built, dropped and rebuilt as their bodies come and go. Each test case has its
 * own HeadlessHost world. A test sets up bodies and joints, lets time run so that the first jolt
 * dies down, then compares CurrentForce or JointForce with weights worked out by hand. Break
 * events reach handlers on the body's object; the two behaviours at the end act from inside the
 * simulation, one on a break and one in each fixed step.
 */
using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(10f, false)]
    [InlineData(2f, true)]
    public void A_body_hanging_at_rest_reads_its_weight_upwards(float mass, bool fixedJoint)
    {
        var body = Bodies.Box(host.Scene, "weight", new Vector3(0, -1, 0), mass);
        Joint joint = fixedJoint ? body.SceneObject.AddComponent<FixedJoint>() : Bodies.Hinge(body, Vector3.Zero);
        // The box hangs at y = -1, so this local anchor is the world origin, the same point the
        // hinge uses. With no connected body the weld holds it to the world.
        if (fixedJoint)
            joint.Anchor = new Vector3(0, 1, 0);

        host.Seconds(2);

        var f = joint.CurrentForce;
        Assert.InRange(f.Length(), 0.95f * mass * Bodies.G, 1.05f * mass * Bodies.G);
        Assert.True(f.Y > 0, $"force {f} should hold the body up");
        Assert.InRange(body.Transform.Position.Y, -1.02f, -0.98f);
    }

    [Fact]
    public void Each_hinge_of_a_hanging_chain_carries_the_weight_below_it()
    {
        const float mass = 2f;
        var hinges = new List<HingeJoint>();
        Rigidbody? above = null;
        for (var i = 0; i < 5; i++)
        {
            var link = Bodies.Box(host.Scene, "link" + i, new Vector3(0, -(i + 1), 0), mass);
            // Halfway up to the link above; the top link hangs from the world at y = -0.5.
            hinges.Add(Bodies.Hinge(link, new Vector3(0, -i - 0.5f, 0), above));
            above = link;
        }
        host.Seconds(3);

        for (var i = 0; i < 5; i++)
        {
            // The top hinge carries all five links, 10 kg, and the bottom one only its own 2 kg.
            var expected = (5 - i) * mass * Bodies.G;
            Assert.InRange(hinges[i].CurrentForce.Length(), 0.95f * expected, 1.05f * expected);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Where_hinges_meet_at_a_body_their_joint_force_together_holds_up_its_own_weight(bool welded)
    {
        // A 2 kg hub hangs from the world; two 1 kg boxes hang from the hub by hinges of their own. Welded, the hub
        // carries a 3 kg box and is simulated as one body with it: the hinges meeting at the hub hold up both.
        var hub = Bodies.Box(host.Scene, "hub", new Vector3(0, -1, 0), mass: 2f);
        Bodies.Hinge(hub, new Vector3(0, -0.5f, 0));
        var left = Bodies.Box(host.Scene, "left", new Vector3(-0.5f, -2, 0), mass: 1f);
        var right = Bodies.Box(host.Scene, "right", new Vector3(0.5f, -2, 0), mass: 1f);
        var toLeft = Bodies.Hinge(left, new Vector3(-0.5f, -1.5f, 0), hub);
        Bodies.Hinge(right, new Vector3(0.5f, -1.5f, 0), hub);
        var below = welded ? Bodies.Box(host.Scene, "below", new Vector3(0, -1.6f, 0), mass: 3f, size: 0.2f) : null;
        if (below != null)
        {
            var weld = below.SceneObject.AddComponent<FixedJoint>();
            weld.ConnectedBody = hub;
        }
        host.Seconds(3);

        var hubWeight = (welded ? 5f : 2f) * Bodies.G;
        // JointForce is the sum over the hinges at the hub. Unwelded, the top hinge pulls up with
        // the weight of 4 kg and the boxes pull down with 1 kg each, leaving 2 kg. Welded, it is 7
        // - 1 - 1 = 5 kg.
        Assert.InRange(hub.JointForce.Y, 0.99f * hubWeight, 1.01f * hubWeight);
        // The two boxes hang at equal distances on either side, so their sideways pulls cancel.
        Assert.InRange(MathF.Abs(hub.JointForce.X), 0f, 0.01f * hubWeight);
        // The left box has a single joint, so the sum is exactly that joint's force.
        Assert.Equal(toLeft.CurrentForce, left.JointForce);
        // No hinge sits on the lower box itself, and the weld inside the merged body is not
        // counted, so nothing is left to report.
        if (below != null)
            Assert.InRange(below.JointForce.Length(), 0f, 0.01f * hubWeight);
    }

    [Fact]
    public void A_hinge_breaks_in_the_first_step_its_load_passes_the_break_force()
    {
        const float breakForce = 60f;
        var body = Bodies.Box(host.Scene, "weight", new Vector3(0, -1, 0), 1f);
        var hinge = Bodies.Hinge(body, Vector3.Zero, breakForce: breakForce);
        var recorder = body.SceneObject.AddComponent<CallbackRecorder>();
        // Settle first, so that the readings below hold the ramp and not the jolt of the start.
        host.Seconds(1);

        // Pull down with a load growing 0.5 N per step; the hinge carries weight plus pull.
        var loads = new List<float>();
        var readings = new List<float>();
        var ramp = body.SceneObject.AddComponent<Ramp>();
        ramp.Body = body;
        ramp.Step = 0.5f;
        // Reads after each fixed step, while the hinge still exists. A step that went over the
        // break force without breaking would leave a reading above it.
        host.Runtime.FixedStepTaken += () =>
        {
            if (!hinge.IsDestroyed)
                readings.Add(hinge.CurrentForce.Length());
        };
        // About 50 N of pull is needed on top of the weight, some 100 frames at 0.5 N each; 200 is
        // a bound that ends the loop if the hinge never breaks.
        for (var i = 0; i < 200 && recorder.Breaks.Count == 0; i++)
        {
            host.Frame();
            // Ramp has already raised Pull in this frame, so this is the load the frame was
            // simulated with.
            loads.Add(Bodies.G + ramp.Pull);
        }

        Assert.Single(recorder.Breaks);
        var firstOver = loads.FindIndex(l => l > breakForce);
        var brokeAt = loads.Count - 1;
        // One frame of slack either way, since the solved force need not match the computed load
        // exactly at the threshold.
        Assert.InRange(brokeAt, firstOver - 1, firstOver + 1);
        Assert.All(readings, r => Assert.True(r <= breakForce));
        Assert.True(recorder.Breaks[0].Force > breakForce);
        Assert.Same(hinge, recorder.Breaks[0].Joint);
        Assert.True(hinge.IsDestroyed);
        // A broken hinge is taken off its object as well as marked destroyed.
        Assert.Null(body.SceneObject.GetComponent<HingeJoint>());

        // Free of its hinge, the body falls.
        var y = body.Transform.Position.Y;
        host.Seconds(0.5);
        Assert.True(body.Transform.Position.Y < y - 0.5f);
    }

    [Fact]
    public void An_unbreakable_hinge_never_reports_a_break()
    {
        var body = Bodies.Box(host.Scene, "weight", new Vector3(0, -1, 0), 50f);
        var hinge = Bodies.Hinge(body, Vector3.Zero);
        var recorder = body.SceneObject.AddComponent<CallbackRecorder>();
        // 500 N s on 50 kg is a 10 m/s sideways kick, a jolt far above the resting load.
        body.ApplyImpulse(new Vector3(500, 0, 0), body.Transform.Position);
        host.Seconds(1);
        Assert.Empty(recorder.Breaks);
        Assert.True(hinge.IsActive);
    }

    [Fact]
    public void A_short_yank_between_substeps_still_breaks_the_hinge()
    {
        // The yank is absorbed within the first substeps; only the peak over substeps shows it.
        var body = Bodies.Box(host.Scene, "weight", new Vector3(0, -1, 0), 1f);
        var hinge = Bodies.Hinge(body, Vector3.Zero, breakForce: 500f);
        var recorder = body.SceneObject.AddComponent<CallbackRecorder>();
        host.Seconds(0.5);
        // 20 N s on 1 kg is 20 m/s, which the hinge must take up at once. At rest it carries only
        // about 10 N of its 500 N limit, so the break can come only from the yank.
        body.AddForce(new Vector3(0, -20f, 0), ForceMode.Impulse);
        host.Frame();
        Assert.Single(recorder.Breaks);
        Assert.True(hinge.IsDestroyed);
    }

    [Fact]
    public void Jointed_bodies_that_overlap_do_not_push_each_other_apart()
    {
        // Two boxes overlapping by half, welded: without the pair exclusion they would fly apart.
        var a = Bodies.Box(host.Scene, "a", new Vector3(0, 2, 0), 1f, 1f, kinematic: true);
        var b = Bodies.Box(host.Scene, "b", new Vector3(0.5f, 2, 0), 1f, 1f);
        var weld = b.SceneObject.AddComponent<FixedJoint>();
        weld.ConnectedBody = a;
        host.Seconds(1);
        Assert.InRange(b.Transform.Position.X, 0.48f, 0.52f);
        Assert.InRange(b.Transform.Position.Y, 1.97f, 2.01f);
        // The weld carries just the 1 kg weight; a contact pushing the boxes apart would add to
        // it.
        Assert.InRange(weld.CurrentForce.Length(), 0.9f * Bodies.G, 1.1f * Bodies.G);
    }

    [Fact]
    public void A_joint_waits_for_its_connected_body_and_builds_when_it_comes_back()
    {
        var top = Bodies.Box(host.Scene, "top", new Vector3(0, 0, 0), 1f, kinematic: true);
        var weight = Bodies.Box(host.Scene, "weight", new Vector3(0, -1, 0), 1f);
        var hinge = Bodies.Hinge(weight, new Vector3(0, -0.5f, 0), top);
        host.Seconds(0.5);
        Assert.True(hinge.IsActive);

        // Taking the connected body out of the scene drops the joint but not the component, which
        // stays and waits.
        top.SceneObject.SetActive(false);
        host.Seconds(0.3);
        Assert.False(hinge.IsActive);
        // Free for 0.3 s, the weight falls about 0.44 m, to around y = -1.44.
        Assert.True(weight.Transform.Position.Y < -1.2f);

        // Put things back as they were; the hinge joins again.
        weight.Transform.Position = new Vector3(0, -1, 0);
        // Without this the weight would rejoin with the speed of its fall.
        weight.Velocity = Vector3.Zero;
        top.SceneObject.SetActive(true);
        host.Seconds(1);
        Assert.True(hinge.IsActive);
        // Unheld, it would have dropped almost 5 m in this second.
        Assert.InRange(weight.Transform.Position.Y, -1.05f, -0.95f);
    }

    [Fact]
    public void A_hinge_turns_about_its_axis_and_nothing_else()
    {
        var wheel = Bodies.Box(host.Scene, "wheel", Vector3.Zero, 1f, 1f);
        wheel.UseGravity = false;
        Bodies.Hinge(wheel, Vector3.Zero);
        host.Frame();
        wheel.AddTorque(new Vector3(2, 3, 4), ForceMode.VelocityChange);
        host.Frames(10);
        var w = wheel.AngularVelocity;
        // The spin about z, the hinge's axis, is kept apart from a little damping, while the x and
        // y parts are taken away.
        Assert.InRange(w.Z, 3.6f, 4.01f);
        Assert.InRange(MathF.Abs(w.X) + MathF.Abs(w.Y), 0f, 0.01f);
        Assert.InRange(wheel.Transform.Position.Length(), 0f, 1e-3f);
    }

    [Fact]
    public void A_hinge_with_a_set_connected_anchor_pulls_the_two_points_together()
    {
        var body = Bodies.Box(host.Scene, "weight", new Vector3(0, -1, 0), 1f);
        var hinge = body.SceneObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(0, 1, 0);
        hinge.Axis = Vector3.UnitZ;
        // Left on, the connected anchor would be taken from where the anchor is, and the two
        // points would have no gap to close.
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.ConnectedAnchor = new Vector3(0.5f, 0, 0);
        host.Seconds(0.5);
        // The anchor starts at the world origin, 0.5 m from its target. The body may still be
        // swinging, so only the held point is compared, not the body's position.
        var held = body.Transform.TransformPoint(hinge.Anchor);
        Assert.InRange(Vector3.Distance(held, new Vector3(0.5f, 0, 0)), 0f, 0.02f);
    }

    [Fact]
    public void An_automatic_connected_anchor_is_where_the_anchor_was_when_the_joint_was_built()
    {
        var top = Bodies.Box(host.Scene, "top", new Vector3(2, 0, 0), 1f, kinematic: true);
        var body = Bodies.Box(host.Scene, "weight", new Vector3(2, -1, 0), 1f);
        var hinge = Bodies.Hinge(body, new Vector3(2, -0.5f, 0), top);
        host.Frame();
        // Given in the connected body's own space: the pivot (2, -0.5, 0) seen from the top at (2,
        // 0, 0) is (0, -0.5, 0). World coordinates would give X = 2.
        Assert.Equal(-0.5f, hinge.ConnectedAnchor.Y, 4);
        Assert.Equal(0f, hinge.ConnectedAnchor.X, 4);
    }

    [Fact]
    public void A_joint_dropped_by_another_breaks_handler_reports_nothing()
    {
        // Two hinges of one body break in the same step; the first handler drops the second, as a beam coming loose does.
        var body = Bodies.Box(host.Scene, "beam", new Vector3(0, -1, 0), 1f);
        // The two hinges share the weight of 1 kg, about 4.9 N each, so both are over their 1 N
        // limit at once.
        var a = Bodies.Hinge(body, new Vector3(-0.2f, -0.75f, 0), breakForce: 1f);
        var b = Bodies.Hinge(body, new Vector3(0.2f, -0.75f, 0), breakForce: 1f);
        var loose = body.SceneObject.AddComponent<ComesLoose>();
        host.Seconds(0.2);
        // The second hinge was over its limit too, but it is gone before its turn to report, so
        // the handler runs once.
        Assert.Equal(1, loose.Calls);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
    }

    private sealed class ComesLoose : Behaviour, IJointBreakHandler
    {
        public int Calls;

        public void OnJointBreak(float force, Joint joint)
        {
            Calls++;
            foreach (var h in SceneObject.GetComponents<HingeJoint>())
                h.DestroyComponent();
        }
    }

    /// <summary>
    /// Pulls its body down harder in each fixed step. Pull grows before it is applied, so the n-th
    /// step pulls with n times Step. Body must be set before the first step runs.
    /// </summary>
    private sealed class Ramp : Behaviour
    {
        public Rigidbody? Body;
        public float Step;
        public float Pull;

        protected internal override void FixedUpdate()
        {
            Pull += Step;
            Body!.AddForce(new Vector3(0, -Pull, 0));
        }
    }
}
