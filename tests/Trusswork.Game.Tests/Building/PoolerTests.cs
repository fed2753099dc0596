/*
 * Checks how scene objects, beams and effects are pooled: when an instance is reused, when it is
 * passed over, and what state it is in at its next use. The first tests build a bare Pooler around
 * a factory lambda, and the rest go through the pools of a StructureHost. Switching an object
 * inactive is what gives it back, so the tests call SetActive(false) where a game would be done
 * with it. xUnit makes a new instance of the class for each case, so the pools start fresh and
 * instance counts can be exact.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Structure;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Tests.Building;

public sealed class PoolerTests : IDisposable
{
    private readonly StructureHost s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The beam stays active after the call, so two fetches in a row give two different beams until
    /// one of them is switched off. The closing false asks for a beam that does not belong to the
    /// level.
    /// </summary>
    private BridgeBeam Fetch(BeamType type = BeamType.WOOD) => s.Pools.GetBridgeBeam(type, Vector3.Zero, Vector3.Zero, false);

    [Fact]
    public void A_fetch_with_every_instance_in_use_makes_exactly_one_and_a_given_back_one_is_reused()
    {
        var pool = new Pooler(() => new SceneObject("thing", s.Host.Scene));
        var a = pool.GetInstance(Vector3.Zero, Vector3.Zero);
        var b = pool.GetInstance(Vector3.One, Vector3.Zero);
        Assert.NotSame(a, b);
        // The comparison is by order as well as by content: the list holds instances in the order
        // they were made.
        Assert.Equal([a, b], pool.instances);

        a.SetActive(false);
        var c = pool.GetInstance(new Vector3(5, 0, 0), new Vector3(0, 90, 0));

        Assert.Same(a, c);
        Assert.True(c.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 0), c.Transform.Position);
        Assert.Equal(90f, c.Transform.EulerAngles.Y, 3);
        // Still two, so the reused instance was not entered in the list a second time.
        Assert.Equal(2, pool.instances.Count);
    }

    [Fact]
    public void A_reused_instance_keeps_the_parent_it_was_made_under()
    {
        var first = new SceneObject("first", s.Host.Scene).Transform;
        var second = new SceneObject("second", s.Host.Scene).Transform;
        var pool = new Pooler(() => new SceneObject("thing", s.Host.Scene), first);
        var made = pool.GetInstance(Vector3.Zero, Vector3.Zero);
        Assert.Same(first, made.Transform.Parent);

        made.SetActive(false);
        // The parent given here differs from the one the instance was made under, and the reuse
        // must ignore it while still applying the new position.
        var reused = pool.GetInstance(new Vector3(1, 2, 3), Vector3.Zero, second);

        Assert.Same(made, reused);
        Assert.Same(first, reused.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), reused.Transform.Position);
    }

    [Fact]
    public void A_destroyed_instance_is_skipped_and_stays_in_the_list()
    {
        var pool = new Pooler(() => new SceneObject("thing", s.Host.Scene));
        var a = pool.GetInstance(Vector3.Zero, Vector3.Zero);
        SceneObject.Destroy(a);
        // The destroyed entry is the only one in the list, so this fetch finds nothing usable and
        // has to make a new instance behind it.
        var b = pool.GetInstance(Vector3.Zero, Vector3.Zero);
        Assert.NotSame(a, b);
        Assert.Equal([a, b], pool.instances);
    }

    [Fact]
    public void A_beam_held_by_undo_is_never_handed_out_even_when_it_is_the_only_free_one()
    {
        var held = Fetch();
        // The undo hold outranks being inactive: a beam that undo may bring back must not turn up
        // elsewhere in the bridge meanwhile.
        held.isInUndo = true;
        held.SceneObject.SetActive(false);

        var next = Fetch();
        Assert.NotSame(held, next);

        held.isInUndo = false;
        // Both beams are free now, and the one made first is expected back, which proves that the
        // hold alone kept it out before.
        next.SceneObject.SetActive(false);
        Assert.Same(held, Fetch());
    }

    [Fact]
    public void Clearing_the_pools_releases_active_beams_from_undo_but_inactive_ones_stay_held()
    {
        var active = Fetch();
        active.isInUndo = true;
        var inactive = Fetch();
        inactive.isInUndo = true;
        // Switched off before the clearing, so DisableAll has nothing to switch off here and must
        // leave the hold as it is.
        inactive.SceneObject.SetActive(false);

        s.Pools.DisableAll();

        Assert.False(active.SceneObject.ActiveSelf);
        Assert.False(active.isInUndo);
        Assert.True(inactive.isInUndo);
    }

    [Fact]
    public void A_new_power_reaches_active_beams_at_once_and_inactive_ones_at_their_next_fetch()
    {
        var active = Fetch(BeamType.IRON);
        var idle = Fetch(BeamType.IRON);
        idle.SceneObject.SetActive(false);
        var wood = Fetch(BeamType.WOOD);
        // Taken before the power changes, to show that the idle beam is not touched until it is
        // fetched again.
        var before = idle.totalBreakForce;

        s.Pools.SetBeamPower((int)BeamType.IRON, 20);

        // A power of 20 comes out as a factor of 1.01. The comparison has no tolerance, so the
        // product has to be formed in the same float arithmetic.
        Assert.Equal(active.breakForce * 1.01f, active.totalBreakForce);
        Assert.Equal(before, idle.totalBreakForce);
        Assert.Equal(wood.breakForce, wood.totalBreakForce);
        var refetched = Fetch(BeamType.IRON);
        // The active iron beam is in use, so the idle one must come back, and the fetch itself has
        // to bring its strength up to date.
        Assert.Same(idle, refetched);
        Assert.Equal(idle.breakForce * 1.01f, refetched.totalBreakForce);
    }

    [Fact]
    public void Beams_drawn_in_the_drawing_mode_come_from_their_own_pools_but_level_beams_never_do()
    {
        s.Game.IsDrawingMode = true;
        var drawn = s.Pools.GetBridgeBeam(BeamType.WOOD, Vector3.Zero, Vector3.Zero, false);
        var level = s.Pools.GetBridgeBeam(BeamType.WOOD, Vector3.Zero, Vector3.Zero, true);

        // Wood has index 0 in both pool arrays, so the same index serves for the drawn beam and
        // the level beam.
        Assert.Contains(drawn, s.Pools.drawBeamPooler[0].instances);
        Assert.True(drawn.isDrawBeam);
        Assert.Contains(level, s.Pools.beamPooler[0].instances);
        Assert.False(level.isDrawBeam);
    }

    [Theory]
    [InlineData(BeamType.WOOD)]
    [InlineData(BeamType.IRON)]
    [InlineData(BeamType.SUPER)]
    public void Pooled_beams_carry_the_strength_cost_and_look_of_their_content_template(BeamType type)
    {
        var file = Path.Combine(s.Host.Runtime.Platform.ContentDirectory, LevelLoader.BeamsFile);
        // The expected values are read from the content file under the name of the enum value.
        // Retuning a beam there keeps the test green, while a field that is not carried over to
        // the beam fails it.
        var template = LevelLoader.ParseTemplates(File.ReadAllText(file), LevelLoader.BeamsFile)[type.ToString()];

        var beam = Fetch(type);

        Assert.Equal(type, beam.beamType);
        Assert.Equal(template.BreakForce, beam.breakForce);
        Assert.Equal(template.CostValuePer1unit, beam.costValuePer1unit);
        Assert.Equal(template.FallModeBreakForceAdd, beam.fallModeBreakForceAdd);
        Assert.Equal(template.BeamWidth, beam.beamWidth);
        Assert.Equal(template.BodyMass, beam.Beam.rbd.Mass);
        Assert.Equal(template.PointMass, beam.PointEnd.rbd.Mass);
        Assert.Equal(template.Texture, beam.Beam.meshRenderer.Material!.Texture);
        Assert.Equal(StructureFactory.ParseColor(template.Color), beam.Beam.material1.Color);
    }

    [Theory]
    [InlineData("#FF8000", 1f, 0.5019608f, 0f, 1f)]
    [InlineData("#00000080", 0f, 0f, 0f, 0.5019608f)]
    public void Template_colours_are_read_from_hex(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Vector4(r, g, b, a), StructureFactory.ParseColor(hex));
    }

    [Fact]
    public void A_beam_of_no_type_is_refused_with_a_clear_error()
    {
        // Assert.Throws accepts this exact exception type and no derived one.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Fetch(BeamType.NONE));
        Assert.Contains("WOOD, IRON and SUPER", e.Message);
    }

    [Fact]
    public void Clearing_the_pools_leaves_effects_alone_and_effects_give_themselves_back_after_playing()
    {
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(3, 0));
        s.Pools.GetDeletedParticle(beam);
        var effect = s.Pools.beamDeletedParticlePooler.instances.Single();
        // The beam runs from x = 0 to x = 3, so the effect sits at its middle, 1.5, with half its
        // length, 1.5, as radius.
        Assert.Equal(1.5f, effect.GetComponent<PooledEffect>()!.radius, 4);
        Assert.Equal(new Vector3(1.5f, 0, 0), effect.Transform.Position);

        s.Pools.DisableAll();
        Assert.True(effect.ActiveSelf);

        // Longer than the effect plays, so it has switched itself off by then and is free again.
        s.Host.Seconds(1.1);
        Assert.False(effect.ActiveSelf);
        s.Pools.GetBeamDestroyed(Vector3.One);
        s.Pools.GetBeamDestroyed(Vector3.One);
        s.Host.Seconds(1.1);
        // The two bursts before overlapped and needed an instance each. Both have ended, so this
        // third one reuses one of them and the count stays at two.
        s.Pools.GetBeamDestroyed(Vector3.Zero);
        Assert.Equal(2, s.Pools.beamDestroyedParticlePooler.instances.Count);
    }

    [Fact]
    public void A_reused_beam_starts_clean_whatever_its_last_use_left()
    {
        var a = s.Anchor(0, 0);
        var b = s.Anchor(4, 0);
        var hub = s.Draw(a, null, new Vector3(2, 2, 0));
        // The leg starts at the free end of the hub, which gives that point a junction with
        // another beam: state that a later use must not inherit.
        var leg = s.Draw(hub.PointEnd, b);
        hub.ForceDestroy(true);
        leg.OnBreak(false);
        s.Pools.DisableAll();
        s.Registry.Reset();

        var reused = Fetch();
        // Without this the checks below could pass on a newly made beam and prove nothing about
        // reuse.
        Assert.Same(hub, reused);
        // The clean state is promised after the fetch and Init together, so code that takes a beam
        // from the pool has to call both.
        reused.Init(false);

        Assert.False(reused.IsBreaked());
        Assert.False(reused.isPlayed);
        Assert.Null(reused.anchorStart);
        Assert.Null(reused.anchorEnd);
        foreach (var p in new[] { reused.PointStart, reused.PointEnd })
        {
            Assert.False(p.isAnchor);
            Assert.Empty(p.beamPoints);
            Assert.Null(p.anchorBeamPoint);
            Assert.True(p.isDrawable);
            Assert.True(p.IsKnobShown);
            Assert.False(p.resetPhysics.onceUpdate);
        }
        Assert.Equal(Vector3.Zero, reused.PointStart.Transform.LocalPosition);
        Assert.Equal(LayerData.BEAM, reused.Beam.SceneObject.Layer);

        // Undo of the reused beam must not reach back to the junction of its previous life.
        reused.Revive();
        Assert.Null(reused.anchorEnd);
    }
}
