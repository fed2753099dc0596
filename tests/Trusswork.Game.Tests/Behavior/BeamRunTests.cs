/*
 * Runs beams through their life: drawn, set to play, loaded, broken, reset and reused from the
 * pool. The constructor enters the running status and collects each BeamBroken event in a list, so
 * tests can check both which beams broke and how often. Most checks read hinge forces or body
 * poses after a stretch of simulated time. Tests that need another strength change the template
 * and then call SetBeamPower before SetToPlay, which puts the hinges in place.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Structure;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Tests.Behavior;

public sealed class BeamRunTests : IDisposable
{
    private const float G = 9.81f;
    private readonly StructureHost s = new();
    private readonly List<BridgeBeam> broken = [];

    public BeamRunTests()
    {
        // A fixed seed keeps the random part of a break the same from run to run.
        s.Game.BreakRandom = new Random(7);
        s.Registry.BeamBroken += broken.Add;
        RunStates.Enter(s.Game, GameStatusEnum.RUNNING);
    }

    public void Dispose() => s.Dispose();

    private Rigidbody Load(Vector3 at, float mass, Vector3 size)
    {
        var o = new SceneObject("load", s.Host.Scene);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Position and rotation of the beam's three bodies, compared without tolerance, so a reset
    /// that is off by the smallest rounding fails.
    /// </summary>
    private static (Vector3, Quaternion)[] Poses(BridgeBeam b) =>
    [
        (b.Beam.Transform.Position, b.Beam.Transform.Rotation),
        (b.PointStart.Transform.Position, b.PointStart.Transform.Rotation),
        (b.PointEnd.Transform.Position, b.PointEnd.Transform.Rotation),
    ];

    [Fact]
    public void A_beam_between_two_anchors_holds_its_own_weight_with_half_of_it_on_each_hinge()
    {
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        beam.SetToPlay();
        s.Host.Seconds(2);

        Assert.Empty(broken);
        Assert.False(beam.IsBreaked());
        // Body and both end points, 1 kg each, hang from two hinges.
        var perHinge = 3f * G / 2f;
        Assert.Equal(perHinge, beam.startJoint!.CurrentForce.Length(), 0.5f);
        Assert.Equal(perHinge, beam.endJoint!.CurrentForce.Length(), 0.5f);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), beam.Beam.Transform.Position) < 0.02f);
    }

    [Fact]
    public void A_beam_hinged_at_one_end_swings_down_in_the_drawing_plane()
    {
        var beam = s.Draw(s.Anchor(0, 0), null, new Vector3(2, 0, 0));
        beam.SetToPlay();
        // Its weight comes on over the ease-in, then it swings freely.
        s.Host.Seconds(PhysicsSettings.WeightEaseIn + 0.5);

        var end = beam.PointEnd.Transform.Position;
        Assert.True(end.Y < -1f, $"end at {end}");
        Assert.Equal(0f, end.Z, 3);
        // The anchor is at the origin, so the end's distance from it is the beam's length; 2 means
        // the hinge let the beam turn without stretching.
        Assert.Equal(2f, end.Length(), 0.02f);
        Assert.Equal(Vector3.Zero, beam.PointStart.Transform.Position, new Vector3Near(0.02f));
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors within a distance. The hash is constant because vectors
    /// that count as equal here may differ in their components, and equal values must share a hash.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_weak_beam_under_a_load_breaks_once_and_is_thrown_off_its_anchors()
    {
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        // The beam's own weight puts about 14.7 N on each hinge, well under 40. The 20 kg load
        // adds about 98 N to each, so it is the load that breaks the beam.
        beam.template = beam.template with { BreakForce = 40f };
        beam.SetBeamPower(0);
        Load(new Vector3(1, 0.3f, 0), 20f, new Vector3(0.6f, 0.4f, 0.6f));
        beam.SetToPlay();
        s.Host.Seconds(1);

        // The list holds the beam exactly once, although both of its hinges are overloaded.
        Assert.Equal([beam], broken);
        Assert.True(beam.IsBreaked());
        Assert.False(beam.haveBone);
        Assert.Null(beam.PointStart.GetComponent<HingeJoint>());
        Assert.Null(beam.PointEnd.GetComponent<HingeJoint>());
        Assert.Equal(LayerData.BREAKED_BEAM, beam.Beam.SceneObject.Layer);
        Assert.True(beam.Beam.Transform.Position.Y < -1f);
        Assert.Equal(2, s.Pools.beamDestroyedParticlePooler.instances.Count);
    }

    [Fact]
    public void A_running_beam_keeps_to_the_drawing_plane_and_one_thrown_off_leaves_it()
    {
        var holding = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        var weak = s.Draw(s.Anchor(4, 0), s.Anchor(6, 0));
        weak.template = weak.template with { BreakForce = 40f };
        weak.SetBeamPower(0);
        // Pushed sideways, the holding beam stays in its plane; the weak one breaks under its load and tumbles off.
        Load(new Vector3(1, 0.3f, 0.1f), 5f, new Vector3(0.6f, 0.4f, 0.6f)).Velocity = new Vector3(0, 0, -2f);
        Load(new Vector3(5, 0.3f, 0), 20f, new Vector3(0.6f, 0.4f, 0.6f));
        holding.SetToPlay();
        weak.SetToPlay();
        s.Host.Seconds(1.5);

        Assert.Equal([weak], broken);
        Assert.All(Poses(holding), p => Assert.Equal(0f, p.Item1.Z, 3));
        // After the break all three bodies may move and turn freely; the plane restriction has to
        // come off each of them, or the beam could not tumble out of the plane.
        Assert.All(new[] { weak.Beam.rbd, weak.PointStart.rbd, weak.PointEnd.rbd }, b => Assert.Equal(AllowedMotion.All, b.AllowedMotion));
        Assert.True(MathF.Abs(weak.Beam.Transform.Position.Z) > 0.1f, $"thrown-off beam at {weak.Beam.Transform.Position}");
    }

    [Fact]
    public void A_beam_laid_run_broken_and_reset_returns_exactly_to_its_build_pose()
    {
        // The two beams share anchor a but differ at the far end: beam ends on an anchor, hub on a
        // free node. After the reset the knob must show on hub's free end and stay hidden on
        // beam's anchored start.
        var a = s.Anchor(0, 0);
        var beam = s.Draw(a, s.Anchor(2, 1));
        var hub = s.Draw(a, null, new Vector3(1, -1.5f, 0));
        var laid = Poses(beam);
        var resting = beam.Beam.Color;

        beam.SetToPlay();
        hub.SetToPlay();
        s.Host.Seconds(0.5);
        beam.OnBreak(false);
        s.Host.Seconds(1);
        // Makes sure the bodies really moved, as otherwise the equal poses after the reset would
        // prove nothing.
        Assert.NotEqual(laid, Poses(beam));

        beam.ResetToSetup();
        hub.ResetToSetup();

        Assert.Equal(laid, Poses(beam));
        Assert.False(beam.IsBreaked());
        Assert.Equal(resting, beam.Beam.Color);
        Assert.Equal(LayerData.BEAM, beam.Beam.SceneObject.Layer);
        Assert.True(beam.Beam.rbd.IsKinematic && beam.PointStart.rbd.IsKinematic && beam.PointEnd.rbd.IsKinematic);
        Assert.Null(beam.PointStart.GetComponent<HingeJoint>());
        Assert.False(beam.PointStart.IsKnobShown);
        Assert.True(hub.PointEnd.IsKnobShown);

        // It stays put as a kinematic body and runs again like a fresh one.
        s.Host.Seconds(0.5);
        Assert.Equal(laid, Poses(beam));
        beam.SetToPlay();
        s.Host.Seconds(1);
        Assert.False(beam.IsBreaked());
        // The one entry is the forced break from the first run; the second run must add none.
        Assert.Single(broken);
    }

    [Fact]
    public void A_truss_with_shared_junctions_starts_without_a_jolt()
    {
        // Two triangles over three anchors: the apexes are free-end junctions every later beam hangs on.
        var a = s.Anchor(0, 0);
        var b = s.Anchor(2, 0);
        var c = s.Anchor(4, 0);
        var left = s.Draw(a, null, new Vector3(1, 1.5f, 0));
        var apex = left.PointEnd;
        var beams = new List<BridgeBeam> { left, s.Draw(apex, b) };
        var right = s.Draw(b, null, new Vector3(3, 1.5f, 0));
        beams.Add(right);
        beams.Add(s.Draw(right.PointEnd, c));
        beams.Add(s.Draw(apex, right.PointEnd));
        beams.Add(s.Draw(a, b));
        beams.Add(s.Draw(b, c));
        Assert.Equal(7, s.Registry.connections.Count);

        var peak = 0f;
        // Sampled at each physics step and subscribed before any beam is set to play, so a jolt in
        // the very first step counts, even one that is over before the frame ends.
        s.Host.Runtime.FixedStepTaken += () =>
        {
            foreach (var beam in beams)
            {
                foreach (var j in new[] { beam.startJoint, beam.endJoint })
                {
                    // Skips a hinge that is missing or already destroyed, which has no force to
                    // read.
                    if (j is { IsDestroyed: false })
                        peak = MathF.Max(peak, j.CurrentForce.Length());
                }
            }
        };
        foreach (var beam in beams)
            beam.SetToPlay();
        s.Host.Seconds(2);

        // The lower bound of 1 N in the range below shows that forces were sampled at all; a peak
        // left at 0 would otherwise pass as a smooth start.
        Assert.Empty(broken);
        // 21 one-kilogram bodies weigh about 206 N in all; overlapping bodies in contact would read thousands.
        Assert.InRange(peak, 1f, 120f);
        Assert.True(Vector3.Distance(new Vector3(1, 1.5f, 0), apex.Transform.Position) < 0.05f);
    }

    [Fact]
    public void The_load_colour_is_the_start_hinges_force_as_a_share_of_the_break_force_on_the_load_scale()
    {
        var loaded = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        loaded.template = loaded.template with { BreakForce = 100f };
        loaded.SetBeamPower(0);
        // Read before the run, because the expected colour is blended from the beam's resting
        // colour.
        var resting = loaded.Beam.beamColor;
        loaded.SetToPlay();
        s.Host.Seconds(1);

        var share = loaded.startJoint!.CurrentForce.Length() / loaded.totalBreakForce;
        // Half of the 29.4 N weight on the start hinge against a break force of 100 gives a share
        // of about 0.147.
        Assert.InRange(share, 0.1f, 0.2f);
        Assert.Equal(LoadScale.Colour(resting, share, LoadPalette.Standard, loaded.Beam.r), loaded.Beam.Color);
    }

    [Fact]
    public void A_beam_with_no_start_anchor_never_shows_a_load_colour()
    {
        var end = s.Anchor(2, 0);
        // Laid through the pool directly, so that the start can be left free while the end sits on
        // an anchor.
        var beam = s.Pools.LayBeam(new BeamLay(BeamKind.Player, BeamType.WOOD, Vector3.Zero, end.Transform.Position)
        {
            Start = BeamEnd.Free,
            End = BeamEnd.On(end),
        });
        var resting = beam.Beam.Color;

        beam.SetToPlay();
        s.Host.Seconds(1);

        // The end hinge exists and carries the beam, but the colour is taken from the start hinge,
        // so without one the resting colour stays.
        Assert.False(beam.haveBone);
        Assert.NotNull(beam.endJoint);
        Assert.Equal(resting, beam.Beam.Color);
    }

    [Fact]
    public void A_break_while_building_shows_no_effect_but_still_throws_the_beam_off()
    {
        RunStates.Enter(s.Game, GameStatusEnum.PLAYING);
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        beam.SetToPlay();
        s.Host.Frame();

        // Two calls in a row must raise the event once: the second finds the beam already broken.
        beam.OnBreak(false);
        beam.OnBreak(true);
        s.Host.Frame();

        Assert.Equal([beam], broken);
        // The same break in a run leaves two particle instances; in the building status there are
        // none, while the bodies still get their push.
        Assert.Empty(s.Pools.beamDestroyedParticlePooler.instances);
        Assert.True(beam.Beam.rbd.Velocity.Length() > 1f || beam.Beam.rbd.AngularVelocity.Length() > 1f);
    }

    [Theory]
    [InlineData(false, 201f)]
    [InlineData(true, 226f)]
    public void The_first_fall_mode_deletion_takes_the_extra_strength_off_the_running_hinges(bool isBattle, float expected)
    {
        RunStates.Use(s.Game, GameMode.FALLMODE);
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        beam.template = beam.template with { BreakForce = 200f, FallModeBreakForceAdd = 200f };
        beam.SetBeamPower(10);
        beam.SetToPlay();
        Assert.Equal(401f, beam.startJoint!.BreakForce);

        beam.FirstDelete(isBattle);

        // Read from the joints themselves, since the beam is already running and a change to its
        // stored strength alone would not reach them.
        Assert.Equal(expected, beam.startJoint.BreakForce);
        Assert.Equal(expected, beam.endJoint!.BreakForce);
    }

    [Fact]
    public void A_reused_beam_that_was_left_broken_mid_run_starts_kinematic_and_unjointed()
    {
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        beam.SetToPlay();
        s.Host.Seconds(0.3);
        beam.OnBreak(false);
        s.Host.Seconds(0.3);
        // The beam goes back to the pool still broken, with no ResetToSetup, so laying it again
        // has to clear the state of the last run.
        s.Pools.DisableAll();
        s.Registry.Reset();

        var again = s.Draw(s.Anchor(5, 0), s.Anchor(8, 0));
        Assert.Same(beam, again);
        Assert.True(again.Beam.rbd.IsKinematic && again.PointStart.rbd.IsKinematic && again.PointEnd.rbd.IsKinematic);
        Assert.False(again.Beam.fixedJoint1.Enabled);
        Assert.Null(again.PointEnd.GetComponent<HingeJoint>());
        // The new anchors at x = 5 and x = 8 put the middle at 6.5 and make the beam 3 long, which
        // is its Z scale; nothing of the old length of 2 may remain.
        Assert.Equal(new Vector3(6.5f, 0, 0), again.Beam.Transform.Position);
        Assert.Equal(3f, again.Beam.Transform.LocalScale.Z, 4);

        again.SetToPlay();
        s.Host.Seconds(1);
        Assert.Single(broken);
        Assert.True(Vector3.Distance(new Vector3(6.5f, 0, 0), again.Beam.Transform.Position) < 0.02f);
    }
}
