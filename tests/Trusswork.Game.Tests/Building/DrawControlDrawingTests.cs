/*
 * Plays touches through DrawingScene and checks what DrawControl makes of them. A stroke starts on
 * an anchor, and its beam is charged while it is still being drawn; on release the beam stays if
 * it snapped to another anchor and passes the checks, or is dropped and its charge returned. The
 * tests therefore look at bridgeBeams and usedCost together, since a beam lost without its refund
 * would leave the two out of step. A wooden beam costs 50 whatever its length, and the expected
 * sums build on that.
 */
using System.Numerics;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Building;

public sealed class DrawControlDrawingTests : IDisposable
{
    private readonly DrawingScene s = new();

    public void Dispose() => s.Dispose();

    private DrawControl Draw => s.Draw;

    [Fact]
    public void A_beam_drawn_from_anchor_to_anchor_stays_and_is_charged()
    {
        var a = s.Anchor(-2, 0);
        var b = s.Anchor(2, 0);

        s.DrawBeam(a, b);

        var beam = Assert.Single(Draw.bridgeBeams);
        Assert.Equal(a, beam.anchorStart);
        Assert.Equal(b, beam.anchorEnd);
        Assert.Equal(b.Transform.Position, beam.pointEnd.Position);
        Assert.Equal(beam.costValuePer1unit, Draw.usedCost);
        Assert.Single(s.Game.PointsManager.connections);
        Assert.True(beam.beam.meshRenderer.Enabled);
        Assert.Null(Draw.currentBeam);
        // The count label may be absent in this scene, in which case the number of recorded
        // actions stands for it; either way one drawn beam is one undo step.
        Assert.Equal("1", s.Undo.undoCountTxt?.Value ?? s.Undo.actions.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_beam_released_without_a_snap_is_dropped_and_refunded()
    {
        var a = s.Anchor(-2, 0);

        s.Stroke(s.Px(a), s.Px(new Vector3(1, 2, 0)));

        Assert.Empty(Draw.bridgeBeams);
        Assert.Equal(0, Draw.usedCost);
        Assert.Null(Draw.currentBeam);
        // The beam must also be inactive in its pool; dropping it from the list alone would leave
        // it standing in the scene.
        Assert.DoesNotContain(s.Game.PoolerManager.beamPooler[0].instances, b => b.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The first beam ends free in the air, so its own end point becomes an anchor that further
    /// beams can start from. The second beam starts there and is released over nothing, and must
    /// take its entry in beamPoints with it, or the junction would keep a link to a dropped beam.
    /// </summary>
    [Fact]
    public void A_beam_let_go_off_the_points_leaves_nothing_on_the_junction_it_started_from()
    {
        var a = s.Anchor(-2, 0);
        var hub = s.Draw.bridgeBeams.Count;
        var first = s.Game.PoolerManager.LayBeam(new BeamLay(BeamKind.Player, BeamType.WOOD, a.Transform.Position, new Vector3(0, 2, 0))
        {
            Start = BeamEnd.On(a),
            End = BeamEnd.Free,
        });
        Draw.AddBridgeBeams(first, true, true);
        s.Host.Frame();

        s.Stroke(s.Px(first.pointEnd), s.Px(new Vector3(2, -2, 0)));

        Assert.Equal(hub + 1, Draw.bridgeBeams.Count);
        Assert.True(first.pointEnd.isAnchor);
        Assert.Empty(first.pointEnd.beamPoints);
        Assert.Equal(first.costValuePer1unit, Draw.usedCost);
    }

    [Fact]
    public void A_touch_lifted_without_moving_draws_nothing_and_costs_nothing()
    {
        var a = s.Anchor(-2, 0);
        // A neighbour 0.4 away, so that a beam wrongly begun by the tap would have a point close
        // by.
        s.Anchor(-1.6f, 0);

        s.Host.Tap(s.Px(a));
        s.Host.Frames(2);

        Assert.Empty(Draw.bridgeBeams);
        Assert.Equal(0, Draw.usedCost);
    }

    /// <summary>
    /// The stroke goes out to x = 1 first, so a beam really is under way when the finger returns to
    /// its own start.
    /// </summary>
    [Fact]
    public void Dragging_back_onto_the_start_point_never_snaps()
    {
        var a = s.Anchor(-2, 0);

        s.Stroke(s.Px(a), s.Px(new Vector3(1, 0, 0)), s.Px(a));

        Assert.Empty(Draw.bridgeBeams);
        Assert.Equal(0, Draw.usedCost);
    }

    /// <summary>
    /// The limit itself is allowed: 0.5 stays and 0.4 goes. The kept beams of 0.5 and 3 units both
    /// cost 50, so the price does not follow the length.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.5f, true)]
    [InlineData(3f, true)]
    public void A_beam_shorter_than_half_a_unit_is_destroyed(float apart, bool kept)
    {
        var a = s.Anchor(0, 0);
        var b = s.Anchor(apart, 0);

        // Out and back in, as a player does who overshoots.
        s.Stroke(s.Px(a), s.Px(new Vector3(apart + 2, 1.5f, 0)), s.Px(b));

        Assert.Equal(kept ? 1 : 0, Draw.bridgeBeams.Count);
        Assert.Equal(kept ? 50 : 0, Draw.usedCost);
    }

    /// <summary>
    /// The budget may be used up but not passed: 50 + 50 = 100 is drawn, 60 + 50 = 110 is refused
    /// and the earlier 60 stays as it was.
    /// </summary>
    [Theory]
    [InlineData(40, true)]
    [InlineData(50, true)]
    [InlineData(60, false)]
    public void A_beam_that_would_pass_the_budget_is_refused_with_the_two_line_notice(int spent, bool drawn)
    {
        Draw.SetBudget(100, 100, 100, true);
        Draw.AddCost(spent);
        var a = s.Anchor(-2, 0);
        var b = s.Anchor(2, 0);

        s.DrawBeam(a, b);

        Assert.Equal(drawn ? 1 : 0, Draw.bridgeBeams.Count);
        Assert.Equal(drawn ? spent + 50 : spent, Draw.usedCost);
        Assert.Equal(drawn ? "" : "Budget exceeded!\nDouble-tap a beam to delete it", s.Notice.Value);
    }

    [Theory]
    [InlineData(LevelBuilder.UNDRAW_LAYER, false)]
    [InlineData(LevelBuilder.BODY_LAYER, true)]
    [InlineData(LevelBuilder.SCENERY_LAYER, true)]
    public void Only_scenery_that_blocks_beams_refuses_a_beam_across_it(int layer, bool drawn)
    {
        var a = s.Anchor(-2, 0);
        var b = s.Anchor(2, 0);
        var wall = new Trusswork.Engine.SceneObject("Wall", s.Host.Scene) { Layer = layer };
        wall.AddComponent<Trusswork.Engine.Physics.BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        // The middle of the line from a to b, so the beam has to cross the block.
        wall.Transform.Position = new Vector3(0, 0, 0);

        s.DrawBeam(a, b);

        Assert.Equal(drawn ? 1 : 0, Draw.bridgeBeams.Count);
        Assert.Equal(drawn ? 50 : 0, Draw.usedCost);
        Assert.Equal(drawn ? "" : "You can't build here", s.Notice.Value);
    }

    [Fact]
    public void A_second_finger_during_drawing_drops_the_beam_and_refunds_it()
    {
        var a = s.Anchor(-2, 0);
        var b = s.Anchor(2, 0);
        s.Host.TouchDown(s.Px(a));
        s.Host.Frame();
        // Stops at 6/8 of the way, near x = 1 and a full unit short of b, so the beam is still in
        // the hand when the second finger lands.
        for (var i = 1; i <= 6; i++)
        {
            s.Host.TouchMove(Vector2.Lerp(s.Px(a), s.Px(b), i / 8f));
            s.Host.Frame();
        }
        Assert.NotNull(Draw.currentBeam);
        // The charge is already taken before release, which makes the zero at the end a refund.
        Assert.Equal(50, Draw.usedCost);

        s.Host.TouchDown(new Vector2(900, 300), 1);
        s.Host.Frame();
        s.Host.TouchUp(0);
        s.Host.TouchUp(1);
        s.Host.Frames(2);

        Assert.Null(Draw.currentBeam);
        Assert.Empty(Draw.bridgeBeams);
        Assert.Equal(0, Draw.usedCost);
    }

    [Fact]
    public void Nothing_is_drawn_unless_the_level_is_being_built()
    {
        RunStates.Enter(s.Game, GameStatusEnum.RUNNING);
        var a = s.Anchor(-2, 0);
        var b = s.Anchor(2, 0);

        s.DrawBeam(a, b);

        Assert.Empty(Draw.bridgeBeams);
        Assert.Equal(0, Draw.usedCost);
    }

    /// <summary>
    /// Beams start from points, not from bodies. The stroke runs to a third anchor, so a beam
    /// wrongly begun on the body would have somewhere to snap.
    /// </summary>
    [Fact]
    public void A_touch_on_the_middle_of_a_beam_starts_no_beam()
    {
        var a = s.Anchor(-2, 0);
        var b = s.Anchor(2, 0);
        var c = s.Anchor(0, 2);
        s.DrawBeam(a, b);
        s.Host.Seconds(1);

        s.Stroke(s.Px(Draw.bridgeBeams[0].beam.Transform.Position), s.Px(c));

        Assert.Single(Draw.bridgeBeams);
        Assert.Equal(50, Draw.usedCost);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    public void Two_taps_on_a_beam_within_half_a_second_delete_it(float gap, bool deleted)
    {
        var a = s.Anchor(-2, 0);
        var b = s.Anchor(2, 0);
        s.DrawBeam(a, b);
        var beam = Draw.bridgeBeams[0];
        // Puts the drawing stroke outside the half-second window, so it cannot pair with the first
        // of the two taps.
        s.Host.Seconds(1);

        s.Host.DoubleTap(s.Px(beam.beam.Transform.Position), gap);

        Assert.Equal(!deleted, beam.SceneObject.ActiveSelf);
        Assert.Equal(deleted ? 0 : 1, Draw.bridgeBeams.Count);
        Assert.Equal(deleted ? 0 : 50, Draw.usedCost);
        // The deletion is an undo step of its own, added to the one for drawing the beam.
        Assert.Equal(deleted ? 2 : 1, s.Undo.actions.Count);
    }

    /// <summary>
    /// Uses a gap of 0.2, which would delete a player's beam, so the refusal comes from the beam
    /// being the level's.
    /// </summary>
    [Fact]
    public void A_level_beam_refuses_deletion()
    {
        var a = s.Anchor(-2, 0);
        var b = s.Anchor(2, 0);
        var beam = s.LevelBeam(a, b);
        s.Host.Frames(2);

        s.Host.DoubleTap(s.Px(beam.beam.Transform.Position), 0.2f);

        Assert.True(beam.SceneObject.ActiveSelf);
        Assert.Contains(beam, Draw.initialBeams);
        Assert.Empty(s.Undo.actions);
    }

    [Fact]
    public void The_drawn_end_follows_the_finger_smoothly_and_settles_on_it()
    {
        var a = s.Anchor(-2, 0);
        s.Host.TouchDown(s.Px(a));
        s.Host.Frame();
        var far = new Vector3(2, 1, 0);
        // Leads the end to around (0, 1) in small steps; the jump of 2 units that follows then
        // leaves a clear gap to measure.
        for (var i = 1; i <= 4; i++)
        {
            s.Host.TouchMove(Vector2.Lerp(s.Px(a), s.Px(new Vector3(0, 1, 0)), i / 4f));
            s.Host.Frame();
        }
        s.Host.TouchMove(s.Px(far));
        s.Host.Frame();
        var end = Draw.currentBeam!.pointEnd.Position;
        // One frame after a jump the end is on its way, not there yet.
        Assert.True(Vector3.Distance(end, far) > 0.05f);
        Assert.True(Vector3.Distance(end, new Vector3(0, 1, 0)) > 0.05f);
        s.Host.Frames(30);
        // Settled on the finger's point of the surface (its front face, in front of the points).
        var settled = Draw.currentBeam!.pointEnd.Position;
        // Depth is left out because the finger's point lies on the surface's front face, not in
        // the plane of the anchors.
        Assert.True(Vector2.Distance(new Vector2(settled.X, settled.Y), new Vector2(far.X, far.Y)) < 0.03f);
        s.Host.Frame();
        // An exact match: the end must come to rest on the target, not go on creeping towards it
        // by ever smaller steps.
        Assert.Equal(settled, Draw.currentBeam!.pointEnd.Position);
        s.Host.TouchUp();
        s.Host.Frame();
    }
}
