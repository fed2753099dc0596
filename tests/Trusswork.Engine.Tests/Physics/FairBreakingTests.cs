using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

/// <summary>
/// A joint breaks when it really carries more than its break force: not on the solver's jolt when a structure is let
/// go, but on a load it carries for good, and on a real impact.
/// </summary>
public sealed class FairBreakingTests
{
    // A planar 4-bay truss, built still and let go, as the game runs a structure at Go.
    private static Truss StillTruss(HeadlessHost host) => new(host.Scene, bays: 4, bay: 1.5f, planar: true, still: true);

    private static float RestingPeak()
    {
        using var host = new HeadlessHost();
        var truss = StillTruss(host);
        truss.Go();
        host.Seconds(3);
        return truss.Hinges.Max(h => h.CurrentForce.Length());
    }

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.1f, true)]
    public void A_truss_let_go_breaks_only_when_it_carries_more_than_its_break_force_at_rest(float share, bool breaks)
    {
        var resting = RestingPeak();

        using var host = new HeadlessHost();
        var truss = StillTruss(host);
        truss.SetBreakForce(resting / share);
        truss.Go();
        host.Seconds(3);

        Assert.Equal(breaks, truss.Hinges.Any(h => h.IsDestroyed));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_load_set_down_on_a_beam_rests_on_it_where_the_same_load_dropped_onto_it_breaks_it(float dropHeight, bool breaks)
    {
        using var host = new HeadlessHost();
        var physics = host.Runtime.Physics;
        physics.IgnoreLayerCollision(Truss.Beam, Truss.Point);
        physics.IgnoreLayerCollision(Truss.Point, Truss.Point);
        // A 3 m beam between two anchors, welded to its end points, each hinged to its anchor.
        var left = Anchor(host.Scene, new Vector3(0, 0, 0));
        var right = Anchor(host.Scene, new Vector3(3, 0, 0));
        var beam = Bodies.Box(host.Scene, "beam", new Vector3(1.5f, 0, 0), mass: 2f, kinematic: true, layer: Truss.Beam);
        beam.Transform.LocalScale = new Vector3(3f, 0.15f, 0.6f);
        beam.GetComponent<BoxCollider>()!.Size = Vector3.One;
        var ends = new[] { End(beam, -1.5f, left), End(beam, 1.5f, right) };

        // The load at rest puts 40 % of the break force on each hinge.
        const float load = 20f;
        var atRest = (2f + 2f + load) / 2f * Bodies.G;
        foreach (var (_, hinge) in ends)
            hinge.BreakForce = atRest / 0.4f;
        // Resting a millimetre into the beam's top face, or a metre above it.
        var box = Bodies.Box(host.Scene, "load", new Vector3(1.5f, 0.075f + 0.25f - 0.001f + dropHeight, 0), mass: load, kinematic: true);

        foreach (var b in new[] { beam, ends[0].Point, ends[1].Point, box })
            b.IsKinematic = false;
        host.Seconds(2);

        Assert.Equal(breaks, ends.Any(e => e.Hinge.IsDestroyed));
        if (!breaks)
            Assert.InRange(ends[0].Hinge.CurrentForce.Length(), 0.95f * atRest, 1.05f * atRest);
    }

    private static Rigidbody Anchor(Engine.Scene scene, Vector3 at)
    {
        var o = new SceneObject("anchor", scene) { Layer = Truss.Point };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return rb;
    }

    private static (Rigidbody Point, HingeJoint Hinge) End(Rigidbody beam, float x, Rigidbody anchor)
    {
        var at = beam.Transform.Position + new Vector3(x, 0, 0);
        var o = new SceneObject("end", beam.Scene) { Layer = Truss.Point };
        o.Transform.Position = at;
        var point = o.AddComponent<Rigidbody>();
        point.Mass = 1f;
        point.IsKinematic = true;
        var weld = beam.SceneObject.AddComponent<FixedJoint>();
        weld.Anchor = new Vector3(x / 3f, 0, 0);
        weld.ConnectedBody = point;
        return (point, Bodies.Hinge(point, at, anchor));
    }
}

/// <summary>"At rest" means still, asleep or awake: a sleeping body reports no speed, its joints what they carry.</summary>
public sealed class RestTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_post_tipping_slowly_off_its_pin_falls_instead_of_falling_asleep_on_the_way()
    {
        // A 2 m post pinned at its foot, half a degree off upright: it starts slower than the library lets a body
        // sleep at and keeps below that for more than a second.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f * MathF.PI / 180f);
        var post = Bodies.Box(host.Scene, "post", Vector3.Transform(new Vector3(0, 1, 0), tilt), mass: 1f);
        post.Transform.Rotation = tilt;
        post.GetComponent<BoxCollider>()!.Size = new Vector3(0.1f, 2f, 0.1f);
        post.AllowedMotion = AllowedMotion.PlaneXY;
        Bodies.Hinge(post, Vector3.Zero);
        host.Seconds(4);

        Assert.True(post.Transform.Position.Y < 0.5f, $"the post's middle is still at {post.Transform.Position}");
    }

    [Fact]
    public void A_sleeping_body_reports_no_speed()
    {
        Bodies.Ground(host.Scene);
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 0.6f, 0));
        box.AddTorque(new Vector3(0, 0, 0.2f), ForceMode.Impulse);
        host.Seconds(4);

        Assert.True(box.IsSleeping);
        Assert.Equal(Vector3.Zero, box.Velocity);
        Assert.Equal(Vector3.Zero, box.AngularVelocity);
    }

    [Fact]
    public void A_sleeping_hanging_pair_of_welded_bodies_reports_the_weights_its_hinge_and_weld_carry()
    {
        // A 2 kg box hangs from the world by a hinge; a 3 kg box is welded under it.
        var upper = Bodies.Box(host.Scene, "upper", new Vector3(0, -0.5f, 0), mass: 2f);
        var hinge = Bodies.Hinge(upper, Vector3.Zero);
        var lower = Bodies.Box(host.Scene, "lower", new Vector3(0, -1.5f, 0), mass: 3f);
        var weld = lower.SceneObject.AddComponent<FixedJoint>();
        weld.Anchor = new Vector3(0, 0.5f, 0);
        weld.ConnectedBody = upper;
        host.Seconds(4);

        Assert.True(weld.IsMerged);
        Assert.True(upper.IsSleeping);
        Assert.True(lower.IsSleeping);
        Assert.Equal(Vector3.Zero, lower.Velocity);
        Assert.InRange(hinge.CurrentForce.Y, 0.99f * 5f * Bodies.G, 1.01f * 5f * Bodies.G);
        Assert.InRange(weld.CurrentForce.Y, 0.99f * 3f * Bodies.G, 1.01f * 3f * Bodies.G);
        Assert.Equal(2, host.Runtime.Physics.BodyCount);
        Assert.Equal(1, host.Runtime.Physics.SimulatedBodyCount);
    }
}
