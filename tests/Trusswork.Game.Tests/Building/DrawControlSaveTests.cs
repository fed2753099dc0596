/*
 * Runs the game, leaves it and starts it again on one temporary directory, to check what is saved
 * and what is rebuilt. Start closes the previous game and opens a new one, lays the anchors and
 * then calls LevelInited, which restores the beams. Leave reports the loss of focus, which
 * triggers the save, and Write puts a file made by hand in its place. Saved beams name anchors by
 * index, so the anchors have to exist, in the same order, before the restore runs. A file that
 * does not fit must leave a level that can still be played.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Structure;

namespace Trusswork.Game.Tests.Building;

/// <summary>Leaving the game mid-level and starting it again: the structure comes back, or is rightly left out.</summary>
public sealed class DrawControlSaveTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-save-").FullName;
    private DrawingScene? scene;
    /// <summary>
    /// Collects lines across the starts within a test, because Start hooks it to each new game's
    /// log.
    /// </summary>
    private readonly List<string> log = [];

    public void Dispose()
    {
        // The game is closed before its directory is deleted from under it.
        scene?.Dispose();
        Directory.Delete(dir, true);
    }

    private string SavePath => Path.Combine(dir, DataManager.FILE_NAME);

    /// <summary>A start of the game on main level <paramref name="level"/> with three anchors laid as the level lays them.</summary>
    private (DrawingScene S, AnchorPoint A, AnchorPoint B, AnchorPoint C) Start(int level, bool restore = true)
    {
        scene?.Dispose();
        var s = scene = new DrawingScene(dataDirectory: dir);
        // What each start's game logs.
        s.Host.Runtime.Log.LineWritten += log.Add;
        // Place counts from 0, so main level 5 is place 4.
        s.Game.LevelCounter.Place(level - 1);
        s.Game.GameController.InitLevel(false);
        RunStates.Enter(s.Game, GameStatusEnum.PLAYING);
        // The order fixes the indices that hand-written files refer to: A is 0, B is 1 and C is 2,
        // which leaves 3 and up for the beams' own points.
        var points = (s.Anchor(-2, 0), s.Anchor(2, 0), s.Anchor(0, 2));
        // A test that passes false can change the budget first and then call LevelInited itself.
        if (restore)
            s.Draw.LevelInited();
        return (s, points.Item1, points.Item2, points.Item3);
    }

    private void Leave() => scene!.Host.Runtime.NotifyFocus(false);

    [Fact]
    public void The_structure_left_on_a_level_comes_back_when_the_level_starts_again()
    {
        var (s, a, b, c) = Start(5);
        s.DrawBeam(a, b);
        s.Draw.currentBeamType = BeamType.IRON;
        s.DrawBeam(b, c);
        // Taken before leaving, because s is about to be replaced by the next start's scene.
        var ends = s.Draw.bridgeBeams.Select(x => x.pointEnd.Position).ToList();
        var cost = s.Draw.usedCost;
        var camera = scene!.Game.CameraControl.GetCameraPos();
        Leave();
        Assert.True(File.Exists(SavePath));

        (s, a, b, c) = Start(5);

        Assert.Equal(2, s.Draw.bridgeBeams.Count);
        Assert.Equal(ends, s.Draw.bridgeBeams.Select(x => x.pointEnd.Position));
        Assert.Equal([a, b], s.Draw.bridgeBeams.Select(x => x.anchorStart));
        Assert.Equal([b, c], s.Draw.bridgeBeams.Select(x => x.anchorEnd));
        Assert.Equal([BeamType.WOOD, BeamType.IRON], s.Draw.bridgeBeams.Select(x => x.beamType));
        Assert.Equal(cost, s.Draw.usedCost);
        Assert.Equal(2, scene!.Game.PointsManager.connections.Count);
        Assert.Equal(2, s.Undo.actions.Count);
        // The same tolerance as for placing the camera, since a placement lands near its target
        // and not exactly on it.
        Assert.True(Vector3.Distance(camera, scene!.Game.CameraControl.GetCameraPos()) < 0.5f);
    }

    /// <summary>
    /// The first row changes level; the other two come back to the same level but lie below level
    /// three. The save is written in each case, so the decision falls when the level starts.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void A_structure_is_rebuilt_only_on_its_own_level_from_level_three_on(int saved, int next)
    {
        var (s, a, b, _) = Start(saved);
        s.DrawBeam(a, b);
        Leave();
        Assert.True(File.Exists(SavePath));

        (s, _, _, _) = Start(next);

        Assert.Empty(s.Draw.bridgeBeams);
        Assert.Equal(0, s.Draw.usedCost);
        // Left on disk for when its own level comes again.
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void A_stale_file_naming_points_the_level_does_not_have_is_ignored_with_a_log_line()
    {
        Start(5);
        // Anchor 0 exists and 99 does not, so the beam has a good start and no end to attach to.
        Write(new BeamData(3, 4, 0, 99, V(-2, 0), V(2, 0), 0));

        var (s, _, _, _) = Start(5);

        Assert.Empty(s.Draw.bridgeBeams);
        Assert.Equal(0, s.Draw.usedCost);
        Assert.Contains(log, l => l.Contains("99") && l.Contains("not rebuilt"));
    }

    /// <summary>
    /// Checks that a restore is whole or nothing: the first beam could stand by itself, yet it must
    /// not remain once the second is refused, neither in the list nor as a connection.
    /// </summary>
    [Fact]
    public void A_file_from_a_changed_level_whose_indices_are_taken_is_skipped_whole()
    {
        Start(5);
        // The first beam is fine; the second claims index 1, which the level's second anchor holds.
        Write(new BeamData(3, 4, 0, 1, V(-2, 0), V(2, 0), 0), new BeamData(1, 5, 1, 2, V(2, 0), V(0, 2), 1));

        var (s, _, _, _) = Start(5);

        Assert.Empty(s.Draw.bridgeBeams);
        Assert.Empty(scene!.Game.PointsManager.connections);
        Assert.Contains(log, l => l.Contains("taken") && l.Contains("changed since the save"));
    }

    /// <summary>
    /// The indices are valid here, so the position alone has to cause the refusal, in either
    /// direction and on either axis. Drawing a beam afterwards shows that the level was not harmed.
    /// </summary>
    [Theory]
    [InlineData(2e15f, 0f)]
    [InlineData(0f, -1e31f)]
    public void A_file_placing_a_beam_far_beyond_the_level_is_not_rebuilt(float x, float y)
    {
        Start(5);
        Write(new BeamData(3, 4, 0, 1, V(x, y), V(2, 0), 0));

        var (s, a, b, _) = Start(5);

        Assert.Empty(s.Draw.bridgeBeams);
        Assert.Contains(log, l => l.Contains("beyond") && l.Contains("not rebuilt"));
        s.DrawBeam(a, b);
        Assert.Single(s.Draw.bridgeBeams);
    }

    [Fact]
    public void A_file_holding_more_beams_than_any_structure_is_not_rebuilt()
    {
        Start(5);
        // One beam above the limit, each with its own pair of indices (100 and 101, 102 and 103),
        // so that the count is the reason for the refusal and not a clash of indices.
        Write([.. Enumerable.Range(0, DrawControl.MAX_RESTORED_BEAMS + 1).Select(i => new BeamData(100 + 2 * i, 101 + 2 * i, 0, 1, V(-2, 0), V(2, 0), 0))]);

        var (s, _, _, _) = Start(5);

        Assert.Empty(s.Draw.bridgeBeams);
        Assert.Contains(log, l => l.Contains($"{DrawControl.MAX_RESTORED_BEAMS + 1} beams") && l.Contains("not rebuilt"));
    }

    /// <summary>
    /// Some rows do not parse, others parse but hold a beam type or an entry that cannot be used.
    /// Both the reading and the checks after it must end in an empty level and not in an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":5,\"pointDatas\":[{\"startIndex\":3,\"endIn")]
    [InlineData("")]
    [InlineData("{\"level\":5,\"pointDatas\":[{\"startIndex\":3,\"endIndex\":4,\"startPointAnchorIndex\":0,\"endPointAnchorIndex\":1,\"startPointPos\":{\"x\":-2,\"y\":0,\"z\":0},\"endPointPos\":{\"x\":2,\"y\":0,\"z\":0},\"beamType\":7}],\"cameraPos\":{\"x\":0,\"y\":0,\"z\":0}}")]
    [InlineData("{\"level\":5,\"pointDatas\":[null],\"cameraPos\":{\"x\":0,\"y\":0,\"z\":0}}")]
    public void A_torn_or_damaged_file_starts_the_level_without_it(string content)
    {
        Start(5);
        File.WriteAllText(SavePath, content);

        var (s, a, b, _) = Start(5);

        Assert.Empty(s.Draw.bridgeBeams);
        // The level plays on as usual.
        s.DrawBeam(a, b);
        Assert.Single(s.Draw.bridgeBeams);
    }

    /// <summary>
    /// usedCost may exceed the budget while ShownCost is capped by it. With a price of 50 the
    /// budget is 75: two beams use 100 and show 75, and a deletion leaves 50, so another 50 does
    /// not fit. Had the capped 75 been kept, the deletion would leave 25 and a second beam would
    /// wrongly be affordable.
    /// </summary>
    [Fact]
    public void Beams_restored_over_a_budget_that_shrank_keep_what_they_cost_so_a_deletion_frees_only_its_own()
    {
        var (s, a, b, c) = Start(5);
        s.DrawBeam(a, b);
        s.DrawBeam(b, c);
        var price = s.Draw.bridgeBeams[0].costValuePer1unit;
        Leave();

        (s, _, _, _) = Start(5, restore: false);
        // Has to come before LevelInited, so that the beams are restored against the smaller
        // budget.
        s.Draw.SetBudget(price + price / 2, price, price, true);
        s.Draw.LevelInited();

        Assert.Equal(2, s.Draw.bridgeBeams.Count);
        Assert.Equal(2 * price, s.Draw.usedCost);
        Assert.Equal(s.Draw.totalCost, s.Draw.ShownCost);
        s.Draw.bridgeBeams[0].ForceDestroy(true);
        Assert.Equal(price, s.Draw.usedCost);
        // One beam stands, and another would take the structure over the budget again.
        Assert.False(s.Draw.CanAfford(price));
    }

    /// <summary>
    /// One pair of anchors carries one beam whichever way round it is named. The duplicate must not
    /// be charged, nor give back a charge it did not make, nor stay active in the pool.
    /// </summary>
    [Fact]
    public void A_saved_structure_naming_one_pair_twice_charges_one_beam_and_refunds_nothing()
    {
        Start(5);
        // The second beam joins the same two anchors the other way round.
        Write(new BeamData(3, 4, 0, 1, V(-2, 0), V(2, 0), 0), new BeamData(5, 6, 1, 0, V(2, 0), V(-2, 0), 0));

        var (s, a, b, _) = Start(5);

        var beam = Assert.Single(s.Draw.bridgeBeams);
        Assert.Equal((a, b), (beam.anchorStart, beam.anchorEnd));
        Assert.Equal(beam.costValuePer1unit, s.Draw.usedCost);
        Assert.Single(scene!.Game.PointsManager.connections);
        Assert.Single(scene!.Game.PoolerManager.beamPooler[0].instances, x => x.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Three beams meet at M, which is not a base, so the first one's end is the anchor the other
    /// two hang on. Deleting that beam passes the junction to a remaining one, and the file has to
    /// be written after this handover, or it would name a point that is gone.
    /// </summary>
    [Fact]
    public void A_deletion_that_hands_a_junction_over_is_written_as_the_structure_stands_after_it()
    {
        const string points = """
            [
              {"id": "A", "position": [-2, 0, 0], "isBase": true, "hints": [{"to": "M", "type": "WOOD"}]},
              {"id": "M", "position": [0, -1, 0]},
              {"id": "B", "position": [2, 0, 0], "isBase": true, "hints": [{"to": "M", "type": "WOOD"}]},
              {"id": "C", "position": [0, -3, 0], "isBase": true, "hints": [{"to": "M", "type": "WOOD"}]}
            ]
            """;
        var json = LevelHost.Json(points);
        string written;
        using (var host = new LevelHost(dataDirectory: dir))
        {
            host.Game.LevelCounter.Place(4);
            var level = host.Start(json);
            RunStates.Enter(host.Game, GameStatusEnum.PLAYING);
            level.ShowHint(level.GetHintCount());
            var hub = host.Game.DrawControl.bridgeBeams[0];
            Assert.Equal(2, hub.pointEnd.beamPoints.Count);

            // Written at once, as every change is: the file must name the junction's new anchor.
            hub.ForceDestroy(true);
            // Read while the game is still open and written back once it has closed, so the second
            // start sees the file exactly as the deletion left it.
            written = File.ReadAllText(SavePath);
        }
        File.WriteAllText(SavePath, written);

        using (var host = new LevelHost(dataDirectory: dir))
        {
            host.Game.LevelCounter.Place(4);
            host.Start(json);

            var beams = host.Game.DrawControl.bridgeBeams;
            Assert.Equal(2, beams.Count);
            Assert.True(beams[0].pointEnd.isAnchor);
            // The remaining beams still share one junction: the first now owns it and the second
            // is attached to that same point.
            Assert.Same(beams[0].pointEnd, beams[1].anchorEnd);
        }
    }

    /// <summary>
    /// The end points are noted before the run. A second of running may move the structure, so
    /// leaving has to end the run and put the beams back first, or the moved positions would be
    /// stored.
    /// </summary>
    [Fact]
    public void Leaving_during_a_run_returns_the_structure_to_its_build_pose_and_stores_it()
    {
        var (s, a, b, c) = Start(5);
        s.DrawBeam(a, b);
        s.DrawBeam(b, c);
        var ends = s.Draw.bridgeBeams.Select(x => x.pointEnd.Position).ToList();
        RunStates.Enter(scene!.Game, GameStatusEnum.RUNNING);
        s.Draw.Go();
        s.Host.Seconds(1);

        Leave();

        Assert.Equal(GameStatusEnum.PLAYING, scene!.Game.Status.status);
        Assert.False(s.Draw.isStarted);
        var stored = new DataManager(dir).LoadBeamDatas()!;
        Assert.Equal(5, stored.level);
        Assert.Equal(ends, stored.pointDatas.Select(d => d.endPointPos.ToVector3()));
    }

    /// <summary>
    /// The beam in the hand is already charged, so dropping it must bring the cost back to 50, the
    /// price of the one finished beam, before the file is written.
    /// </summary>
    [Fact]
    public void Leaving_while_a_beam_is_drawn_drops_it_and_stores_the_rest()
    {
        var (s, a, b, c) = Start(5);
        s.DrawBeam(a, b);
        s.Host.TouchDown(s.Px(b));
        s.Host.Frame();
        s.Host.TouchMove(s.Px(c));
        s.Host.Frame();
        Assert.NotNull(s.Draw.currentBeam);

        Leave();

        Assert.Null(s.Draw.currentBeam);
        Assert.Equal(50, s.Draw.usedCost);
        Assert.Single(new DataManager(dir).LoadBeamDatas()!.pointDatas);
    }

    /// <summary>
    /// Both rows have a beam standing, so the missing file is due to the mode or the status and not
    /// to an empty structure.
    /// </summary>
    [Theory]
    [InlineData(GameMode.FALLMODE, GameStatusEnum.PLAYING)]
    [InlineData(GameMode.NORMAL, GameStatusEnum.COMPLETE)]
    public void Leaving_a_fall_level_or_a_completed_one_writes_nothing(GameMode mode, GameStatusEnum status)
    {
        var (s, a, b, _) = Start(5);
        s.DrawBeam(a, b);
        RunStates.Use(scene!.Game, mode);
        RunStates.Enter(scene!.Game, status);

        Leave();

        Assert.False(File.Exists(SavePath));
    }

    /// <summary>
    /// One beam flagged isDrawBeam holds back the whole save, not just its own entry. The extra
    /// beam changes the structure, so a save that did go through would show as a different file.
    /// </summary>
    [Fact]
    public void A_structure_with_a_freely_drawn_beam_leaves_the_previous_file_untouched()
    {
        var (s, a, b, _) = Start(5);
        s.DrawBeam(a, b);
        Leave();
        var before = File.ReadAllText(SavePath);
        s.Draw.bridgeBeams[0].isDrawBeam = true;
        s.Host.Seconds(1);
        var c = s.Anchor(0, -2);
        s.DrawBeam(a, c);

        Leave();

        Assert.Equal(before, File.ReadAllText(SavePath));
    }

    private static VectorData V(float x, float y) => new(x, y, 0);

    /// <summary>
    /// Goes through DataManager, so the file has the game's own format and name; the level is fixed
    /// at 5, which the tests using it start on.
    /// </summary>
    private void Write(params BeamData[] beams) =>
        new DataManager(dir).Save(new LevelData(5, beams, new VectorData(0, 0, 0)));
}
