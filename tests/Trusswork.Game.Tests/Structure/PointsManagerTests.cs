/*
 * Checks how PointsManager numbers points and registers beams, and how beam ends share, hand over
 * and rejoin junctions when beams are laid, deleted and revived. StructureHost supplies the
 * anchors, the pools and Draw, which lays a beam and registers it. Fresh indices count up from
 * zero in order of creation, so the order of Anchor and Draw calls decides the numbers expected. A
 * connection is keyed by the smaller and then the larger node index, which makes the direction of
 * a beam irrelevant. The last tests cover who may delete a beam in which mode.
 */
using System.Numerics;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Tests.Structure;

public sealed class PointsManagerTests : IDisposable
{
    private readonly StructureHost s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void A_second_beam_between_the_same_two_anchors_is_refused_and_the_registry_keeps_one_entry()
    {
        var a = s.Anchor(0, 0);
        var b = s.Anchor(2, 0);
        Assert.Equal((0, 1), (a.index, b.index));

        var first = s.Draw(a, b);
        Assert.Equal(["0_1"], s.Registry.connections.Keys);

        // Laid from b to a, so the refusal shows that a reversed beam gets the same key, 0_1.
        // LayBeam leaves the registration to its caller, which lets the test see the answer of
        // AddConnection itself.
        var second = s.Pools.LayBeam(new BeamLay(BeamKind.Player, BeamType.WOOD, b.Transform.Position, a.Transform.Position)
        {
            Start = BeamEnd.On(b),
            End = BeamEnd.On(a),
        });

        Assert.False(s.Registry.AddConnection(second));
        Assert.Single(s.Registry.connections);
        Assert.Same(first, s.Registry.connections["0_1"]);
        // The registry only answers; the newcomer stands until its caller drops it.
        Assert.True(second.SceneObject.ActiveSelf);
        Assert.True(first.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_beam_to_a_free_end_is_keyed_by_the_anchor_and_the_end_points_own_index()
    {
        // Seven anchors take the indices 0 to 6, so that a gets 7 and the beam's own ends get 8
        // and 9. With different numbers for the anchor and the start end, the key shows which one
        // is used.
        for (var i = 0; i < 7; i++)
            s.Anchor(i, 5);
        var a = s.Anchor(0, 0);
        var beam = s.Draw(a, null, new Vector3(3, 0, 0));

        Assert.Equal(7, a.index);
        Assert.Equal((8, 9), (beam.GetStartIndex(), beam.GetEndIndex()));
        // The start is attached to the anchor and goes by the anchor's 7, not its own 8. The free
        // end is a node itself and goes by its own 9.
        Assert.Equal("7_9", PointsManager.GetConnectionKey(beam));
        Assert.True(beam.PointEnd.isAnchor);
        Assert.Equal(LayerData.POINT, beam.PointEnd.SceneObject.Layer);
        Assert.Equal(StructureLayers.DEFAULT, beam.PointStart.SceneObject.Layer);
    }

    [Fact]
    public void Adding_the_same_beam_twice_is_refused_without_destroying_it()
    {
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        // Draw has already registered the beam, so this is the second attempt for the same
        // instance.
        Assert.False(s.Registry.AddConnection(beam));
        Assert.True(beam.SceneObject.ActiveSelf);
        Assert.Single(s.Registry.connections);
    }

    [Fact]
    public void Removing_a_beam_that_was_never_added_changes_nothing_and_removing_one_forgets_it()
    {
        var a = s.Anchor(0, 0);
        var b = s.Anchor(2, 0);
        var kept = s.Draw(a, b);
        // A beam taken straight from the pool is not registered, and removing it must not disturb
        // the entry of another beam.
        var stranger = s.Pools.GetBridgeBeam(BeamType.WOOD, Vector3.Zero, Vector3.Zero, false);

        s.Registry.RemoveConnection(stranger);
        Assert.Single(s.Registry.connections);

        s.Registry.RemoveConnection(kept);
        Assert.Empty(s.Registry.connections);
    }

    [Fact]
    public void A_stored_index_moves_the_next_fresh_index_past_it_and_never_back()
    {
        var p = s.Anchor(0, 0);
        var q = s.Anchor(1, 0);
        s.Registry.indexCount = 4;

        // Storing 10 lifts the counter from 4 to 11. Storing 2 afterwards leaves it there, as a
        // lower counter would hand out 10 a second time.
        Assert.True(s.Registry.AddPoint(10, p));
        Assert.Equal(11, s.Registry.indexCount);
        Assert.True(s.Registry.AddPoint(2, q));
        Assert.Equal(11, s.Registry.indexCount);
        Assert.Same(q, s.Registry.GetPointByIndex(2));
        // Indices that were jumped over stay empty and are answered with null.
        Assert.Null(s.Registry.GetPointByIndex(3));
    }

    [Fact]
    public void A_stored_index_held_by_another_point_is_refused_and_the_point_gets_a_fresh_one()
    {
        var holder = s.Anchor(0, 0);
        var beam = s.Pools.GetBridgeBeam(BeamType.WOOD, Vector3.Zero, Vector3.Zero, false);
        beam.Init(false);

        // Both ways of claiming a taken index answer false. The holder keeps its place, and the
        // refused point still ends up registered, under an index of its own.
        Assert.False(s.Registry.AddPoint(holder.index, beam.PointStart));
        Assert.False(beam.PointStart.SetIndex(holder.index));

        Assert.Same(holder, s.Registry.GetPointByIndex(holder.index));
        Assert.NotEqual(holder.index, beam.PointStart.index);
        Assert.Same(beam.PointStart, s.Registry.GetPointByIndex(beam.PointStart.index));
    }

    [Fact]
    public void After_a_reset_the_same_level_hands_out_the_same_indices()
    {
        // The anchors come first and take 0 and 1; the two ends of the beam follow with 2 and 3,
        // even though they are attached to anchors.
        int[] Build()
        {
            var a = s.Anchor(0, 0);
            var b = s.Anchor(4, 0);
            var beam = s.Draw(a, b);
            return [a.index, b.index, beam.GetStartIndex(), beam.GetEndIndex()];
        }

        var first = Build();
        // The reset restarts the numbering and drops the connections, and DisableAll hands the
        // beams back to the pools. Without the reset the second build would go on from 4.
        s.Registry.Reset();
        s.Pools.DisableAll();
        var second = Build();

        Assert.Equal([0, 1, 2, 3], first);
        Assert.Equal(first, second);
        Assert.Single(s.Registry.connections);
    }

    /// <summary>P is a free end where the beams of Q and R start, in that order.</summary>
    private (BridgeBeam P, BridgeBeam Q, BridgeBeam R) Junction()
    {
        // The anchors get 0, 1 and 2, and the ends of P, Q and R get 3 and 4, 5 and 6, 7 and 8.
        // The junction is therefore node 4, and Q is registered as 1_4.
        var a = s.Anchor(0, 0);
        var b = s.Anchor(4, 0);
        var c = s.Anchor(4, 4);
        var p = s.Draw(a, null, new Vector3(2, 2, 0));
        var q = s.Draw(p.PointEnd, b);
        var r = s.Draw(p.PointEnd, c);
        return (p, q, r);
    }

    [Fact]
    public void Ends_drawn_from_a_free_end_attach_to_it_as_a_junction()
    {
        var (p, q, r) = Junction();

        Assert.True(p.PointEnd.isAnchor);
        // Attached ends are listed in the order they were drawn. That order matters, because the
        // first in the list inherits the junction when its anchor's beam is deleted.
        Assert.Equal([q.PointStart, r.PointStart], p.PointEnd.beamPoints);
        Assert.Same(p.PointEnd, q.PointStart.anchorBeamPoint);
        Assert.False(q.PointStart.IsKnobShown);
        Assert.Equal(StructureLayers.DEFAULT, q.PointStart.SceneObject.Layer);
        Assert.True(p.PointEnd.IsKnobShown);
        // Both later beams name the junction by the anchor's index.
        Assert.Equal(p.GetEndIndex(), q.GetStartNode());
        Assert.Equal(p.GetEndIndex(), r.GetStartNode());
    }

    [Fact]
    public void Deleting_the_junction_anchors_beam_hands_the_junction_to_the_next_end_and_undo_reattaches_it()
    {
        var (p, q, r) = Junction();

        // The end of Q takes over as the node: it gets the layer, the knob and the remaining end
        // of R. The end of P leaves the junction but keeps a reference to the new node, which is
        // how a later Revive finds its way back.
        p.ForceDestroy(true);

        Assert.False(p.SceneObject.ActiveSelf);
        Assert.True(q.PointStart.isAnchor);
        Assert.Null(q.PointStart.anchorBeamPoint);
        Assert.Null(q.anchorStart);
        Assert.Equal(LayerData.POINT, q.PointStart.SceneObject.Layer);
        Assert.True(q.PointStart.IsKnobShown);
        Assert.Equal([r.PointStart], q.PointStart.beamPoints);
        Assert.Same(q.PointStart, r.anchorStart);
        Assert.Same(q.PointStart, r.PointStart.anchorBeamPoint);
        Assert.False(p.PointEnd.isAnchor);
        Assert.Same(q.PointStart, p.PointEnd.anchorBeamPoint);

        // Revival does not give P its old role back. Its end joins the list of the new node as the
        // last entry and takes the node's position.
        p.Revive();

        Assert.True(p.SceneObject.ActiveSelf);
        Assert.Same(q.PointStart, p.anchorEnd);
        Assert.Equal([r.PointStart, p.PointEnd], q.PointStart.beamPoints);
        Assert.Equal(StructureLayers.DEFAULT, p.PointEnd.SceneObject.Layer);
        Assert.Equal(q.PointStart.Transform.Position, p.PointEnd.Transform.Position);
    }

    [Fact]
    public void After_a_junction_changes_hands_its_beams_are_keyed_by_the_new_node_and_still_refuse_a_duplicate()
    {
        var (p, q, r) = Junction();
        // The far anchors are picked up before the deletion; their indices are needed to work out
        // the new keys.
        var b = (PointBase)q.anchorEnd!;
        var c = (PointBase)r.anchorEnd!;
        p.ForceDestroy(true);
        s.Registry.RemoveConnection(p);

        var node = q.GetStartIndex();
        // With the numbers from Junction the node changes from 4 to 5, so Q moves from 1_4 to 1_5
        // and R from 2_4 to 2_5. If the old keys stayed, the duplicate below would not be
        // recognised.
        Assert.Same(q, s.Registry.connections[$"{Math.Min(node, b.index)}_{Math.Max(node, b.index)}"]);
        Assert.Same(r, s.Registry.connections[$"{Math.Min(node, c.index)}_{Math.Max(node, c.index)}"]);
        Assert.Equal(2, s.Registry.connections.Count);

        var again = s.Draw(q.PointStart, b);
        // Unlike a bare AddConnection, Draw also drops the beam that the registry refuses, so the
        // newcomer is inactive.
        Assert.False(again.SceneObject.ActiveSelf);
        Assert.Equal(2, s.Registry.connections.Count);
    }

    [Fact]
    public void Deleting_a_beam_whose_end_is_attached_only_takes_that_end_off_its_anchors_list()
    {
        var (p, q, r) = Junction();

        r.ForceDestroy(true);

        Assert.True(p.PointEnd.isAnchor);
        Assert.Equal([q.PointStart], p.PointEnd.beamPoints);
        Assert.Same(p.PointEnd, q.anchorStart);
        // The deleted beam's end still points at its anchor although the anchor no longer lists
        // it; Revive uses this to attach it again.
        Assert.Same(p.PointEnd, r.PointStart.anchorBeamPoint);

        r.Revive();
        Assert.Equal([q.PointStart, r.PointStart], p.PointEnd.beamPoints);
    }

    [Fact]
    public void A_level_beam_cannot_be_deleted_in_the_main_mode_but_breaks_when_deleted_in_the_fall_mode()
    {
        var a = s.Anchor(0, 0);
        var b = s.Anchor(2, 0);
        var refused = new List<BridgeBeam>();
        var fallDeleted = new List<BridgeBeam>();
        s.Game.Status.Run.DeletionRefused += (beam, _) => refused.Add(beam);
        s.Game.Status.Run.BeamBrokenByDeletion += (beam, _) => fallDeleted.Add(beam);

        // Laid as the level lays its beams, then joined at its anchors as the level's junctions join them.
        var level = s.Pools.LayBeam(new BeamLay(BeamKind.Level, BeamType.WOOD, a.Transform.Position, b.Transform.Position));
        level.SetStartAnchor(a, true);
        level.SetEndAnchor(b, true);
        Assert.True(level.isBase);

        level.ForceDestroy(true);
        Assert.True(level.SceneObject.ActiveSelf);
        Assert.False(level.IsBreaked());
        Assert.Equal([level], refused);

        RunStates.Use(s.Game, GameMode.FALLMODE);
        // Initialising the level beam again under fall mode clears isBase. The same deletion that
        // was refused above now breaks the beam and raises the other event.
        level.Init(true);
        Assert.False(level.isBase);
        level.ForceDestroy(true);
        Assert.True(level.IsBreaked());
        Assert.Equal([level], fallDeleted);
    }

    [Fact]
    public void A_running_fall_mode_beam_stays_when_no_deletion_is_left()
    {
        RunStates.Use(s.Game, GameMode.FALLMODE);
        RunStates.Enter(s.Game, GameStatusEnum.RUNNING);
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        // With no deletions left in the budget, the player's deletion in a running fall level
        // neither breaks nor removes the beam.
        s.Game.Status.Run.SetDeletionBudget(0);

        beam.ForceDestroy(true);

        Assert.False(beam.IsBreaked());
        Assert.True(beam.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_a_deletion_by_the_player_plays_the_deletion_effect_and_both_are_reported(bool byPlayer, int effects)
    {
        var beam = s.Draw(s.Anchor(0, 0), s.Anchor(2, 0));
        var reported = new List<(BridgeBeam, bool)>();
        s.Game.Status.Run.BeamRemoved += (b, _, source) => reported.Add((b, source == DeletionSource.Player));

        beam.ForceDestroy(byPlayer);

        Assert.Equal([(beam, byPlayer)], reported);
        // The pool's instance count stands for the effects played: one after a deletion by the
        // player, none otherwise.
        Assert.Equal(effects, s.Pools.beamDeletedParticlePooler.instances.Count);
        Assert.False(beam.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_beam_whose_ends_are_closer_than_half_a_unit_is_destroyed()
    {
        var a = s.Anchor(0, 0);
        var near = s.Draw(a, null, new Vector3(0.4f, 0, 0));
        var far = s.Draw(a, null, new Vector3(0.6f, 0, 0));

        // The return value tells whether the beam was kept: a length of 0.4 gives false and
        // deactivates it, 0.6 gives true.
        Assert.False(near.DestroyIfSamePosition());
        Assert.False(near.SceneObject.ActiveSelf);
        Assert.True(far.DestroyIfSamePosition());
        Assert.True(far.SceneObject.ActiveSelf);
    }
}
