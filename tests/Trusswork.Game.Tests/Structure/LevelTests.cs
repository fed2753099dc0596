/*
 * Starts levels from inline JSON and checks what they lay and report: load masses, hints, initial
 * beams and their junctions, camera limits and animated scenery. xUnit creates a new instance of
 * the class for each test, so every test gets its own host and disposes it afterwards.
 * LevelHost.Json wraps the fragments given here into a level file, and Start builds it, makes it
 * current, calls Init and steps one frame, so assertions see a level that is ready to play.
 */
using System.Numerics;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Structure;

public sealed class LevelTests : IDisposable
{
    private readonly LevelHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// N hangs between the bases A and B on two initial beams, and C carries three hints with the
    /// one to D in the middle. Tests rely on both orders: A-N is laid before N-B, and skipping D
    /// must bring up the hint to B.
    /// </summary>
    private const string Span = """
        [
          {"id": "A", "position": [-2, 0, 0], "isBase": true, "beams": [{"to": "N", "type": "WOOD"}]},
          {"id": "N", "position": [0, 0, 0], "beams": [{"to": "B", "type": "WOOD"}]},
          {"id": "B", "position": [2, 0, 0], "isBase": true},
          {"id": "C", "position": [-2, -1.5, 0], "isBase": true, "hints": [{"to": "N", "type": "WOOD"}, {"to": "D", "type": "IRON"}, {"to": "B", "type": "WOOD"}]},
          {"id": "D", "position": [2, -1.5, 0], "isBase": true}
        ]
        """;

    private const string ThreeCrates = """
        [
          {"id": "c1", "shape": {"box": [0.4, 0.4, 0.4]}, "position": [-1, 0.272, 0]},
          {"id": "c2", "shape": {"box": [0.4, 0.4, 0.4]}, "position": [0.5, 0.272, 0]},
          {"id": "c3", "shape": {"box": [0.4, 0.4, 0.4]}, "position": [1.5, 0.272, 0]}
        ]
        """;

    /// <summary>
    /// In normal mode 50 is split three ways, about 16.67 each, and the offset plays no part. Fall
    /// mode expects about 19.67 each from the same file.
    /// </summary>
    [Theory]
    [InlineData(GameMode.NORMAL, 50f / 3)]
    [InlineData(GameMode.FALLMODE, 59f / 3)]
    public void The_total_mass_is_shared_by_the_level_objects(GameMode mode, float each)
    {
        // The mode has to be set before Start, because the masses are handed out for the mode in
        // force when the level is initialised.
        RunStates.Use(host.Game, mode);
        var level = host.Start(LevelHost.Json(Span, ThreeCrates, """, "totalMass": 50, "fallModeMassOffset": 10"""));
        Assert.Equal(3, level.lvlObjs.Length);
        Assert.All(level.lvlObjs, o => Assert.Equal(each, o._rigidbody!.Mass, 4));
    }

    [Fact]
    public void A_hint_to_an_inactive_point_is_skipped_and_does_not_count()
    {
        var level = host.Start(LevelHost.Json(Span));
        level.points.Single(p => p.Name == "Point D").SceneObject.SetActive(false);

        // Two hints are asked for. C-N is shown, C-D is passed over without using up the second
        // place, and C-B fills it. GetHintCount still reports 3, since it does not depend on
        // whether the target is active.
        level.ShowHint(2);

        var revealed = host.Game.DrawControl.bridgeBeams.Select(b => level.BeamLabels[b]).ToList();
        Assert.Equal(["C-N", "C-B"], revealed);
        Assert.Equal(3, level.GetHintCount());
        // Both revealed beams are charged.
        Assert.Equal(100, host.Game.DrawControl.ShownCost);
    }

    [Fact]
    public void A_level_without_hints_offers_none_even_when_its_points_list_them()
    {
        // Span still lists three hints at C; the flag overrides them.
        var level = host.Start(LevelHost.Json(Span, extra: """, "haveHint": false"""));
        Assert.Equal(0, level.GetHintCount());
    }

    [Fact]
    public void Level_beams_join_their_points_and_a_base_beam_refuses_deletion()
    {
        var level = host.Start(LevelHost.Json(Span));
        var draw = host.Game.DrawControl;
        Assert.Equal(2, draw.initialBeams.Count);
        var first = draw.initialBeams[0];
        var second = draw.initialBeams[1];
        Assert.True(first.isBase);
        // The junction at N: the first end collected there is its node, the next end hangs on it.
        Assert.True(first.pointEnd.isAnchor);
        Assert.Same(first.pointEnd, second.anchorStart);
        Assert.IsType<AnchorPoint>(first.anchorStart);
        Assert.IsType<AnchorPoint>(second.anchorEnd);

        // The player's deletion of a base beam has to leave no trace: the beam stays active,
        // listed and registered. The shown cost of 0 also tells that initial beams are not charged
        // to the player.
        first.ForceDestroy(true);

        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Contains(first, draw.initialBeams);
        Assert.Equal(2, host.Game.PointsManager.connections.Count);
        Assert.Equal(0, draw.ShownCost);
    }

    [Fact]
    public void A_hint_beam_ending_on_an_empty_point_is_still_a_player_beam_and_its_end_a_node()
    {
        const string points = """
            [
              {"id": "A", "position": [-2, 0, 0], "isBase": true, "hints": [{"to": "M", "type": "WOOD"}]},
              {"id": "M", "position": [0, 0, 0]},
              {"id": "B", "position": [2, 0, 0], "isBase": true, "hints": [{"to": "M", "type": "WOOD"}]}
            ]
            """;
        var level = host.Start(LevelHost.Json(points, """[{"id": "crate", "shape": {"box": [0.4, 0.4, 0.4]}, "position": [-1, 0.272, 0]}]"""));

        level.ShowHint(level.GetHintCount());

        var draw = host.Game.DrawControl;
        Assert.Equal(2, draw.bridgeBeams.Count);
        // M is no base and has no beam of its own, so the first hint beam has nothing to attach to
        // there. Its own end becomes the node, on the layer for points, and the second beam's end
        // attaches to it.
        var node = draw.bridgeBeams[0].pointEnd;
        Assert.True(node.isAnchor);
        Assert.Equal(Trusswork.Game.Flow.GameConstants.LayerData.POINT, node.SceneObject.Layer);
        Assert.Same(node, draw.bridgeBeams[1].anchorEnd);
    }

    [Fact]
    public void A_second_start_of_the_level_lays_the_same_structure_again_with_the_same_indices()
    {
        var level = host.Start(LevelHost.Json(Span));
        // ToList takes the indices now. A lazy query would be evaluated only at the comparison,
        // after the beams had been laid anew.
        var before = host.Game.DrawControl.initialBeams.Select(b => (b.GetStartNode(), b.GetEndNode())).ToList();

        // The registry, the pools and the beam lists are emptied before Init, so that indices
        // start over and no beam of the first start remains to clash with the second.
        host.Game.PointsManager.Reset();
        host.Game.PoolerManager.DisableAll();
        host.Game.DrawControl.ClearBeams();
        level.Init();

        Assert.Equal(before, host.Game.DrawControl.initialBeams.Select(b => (b.GetStartNode(), b.GetEndNode())));
    }

    [Fact]
    public void The_turning_limits_are_the_headings_of_their_markers_seen_from_the_origin()
    {
        // Json has no parameter for the camera, so the markers are put in by text replacement. The
        // searched text must match the template in LevelHost.Json character for character: Replace
        // returns the string unchanged when it finds nothing, and the limit assertions then fail.
        var level = host.Start(LevelHost.Json(Span).Replace(
            "\"camera\": {\"start\": [0, 1, 11], \"down\": -3, \"up\": 6}",
            "\"camera\": {\"start\": [0, 1, 11], \"down\": -3, \"up\": 6, \"left\": [-10, 0, 10], \"right\": [10, 0, 10]}"));
        var limit = level.GetLeftRightLimit();
        Assert.True(level.haveLeftRightLimit);
        Assert.Equal(new Vector2(-3, 6), level.GetUpDownLimit());
        Assert.InRange(limit.X, 0f, 360f);
        Assert.InRange(limit.Y, 0f, 360f);
        // Markers mirrored about the z axis have mirrored headings, a quarter turn apart.
        Assert.Equal(0f, (limit.X + limit.Y) % 360f, 2);
        // Headings of 45 and 315 degrees, for example, add up to a full turn but differ by 270, so
        // the shorter way round, 360 - 270 = 90, is the one compared.
        Assert.Equal(90f, MathF.Min(MathF.Abs(limit.X - limit.Y), 360f - MathF.Abs(limit.X - limit.Y)), 2);
        Assert.True(host.Game.CameraControl.haveLeftRightLimit);
    }

    [Fact]
    public void Animated_scenery_waits_at_its_first_key_runs_from_Go_and_rewinds_on_reset()
    {
        // The fragment is pasted in after the last property of the level object, so it has to
        // begin with a comma.
        const string extra = """
            , "scenery": [{"id": "gate", "shape": {"box": [0.5, 0.5, 0.5]}, "position": [5, 3, 0]}],
            "animations": [{"target": "gate", "loop": false, "keys": [
              {"time": 0, "position": [5, 3, 0], "rotation": [0, 0, 0]},
              {"time": 1, "position": [5, 1, 0], "rotation": [0, 0, 0]}]}]
            """;
        var level = host.Start(LevelHost.Json(Span, extra: extra));
        var gate = level.animatorsParent!.GetChild(0);
        Assert.Equal(new Vector3(5, 3, 0), gate.Position);

        level.Go();
        host.Host.Seconds(0.5);
        // The gate sinks from 3 to 1 in one second, so halfway it should be near 2; the margin
        // allows for frame steps.
        Assert.InRange(gate.Position.Y, 1.8f, 2.2f);
        host.Host.Seconds(1);
        // At 1.5 seconds the animation is past its last key. As it does not loop, the gate holds
        // that key's height.
        Assert.Equal(1f, gate.Position.Y, 3);

        level.Reset();
        host.Host.Frame();
        Assert.Equal(new Vector3(5, 3, 0), gate.Position);
    }
}
