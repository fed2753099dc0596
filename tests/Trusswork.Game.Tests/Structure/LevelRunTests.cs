/*
 * Plays runs on a headless host and checks how they end and what a retry restores. The timer test
 * assembles a minimal level around one load by hand; the others open shipped levels of the main
 * scene through GameController. Simulated time advances as a test steps the host with Frame,
 * Seconds or RunUntil, so the durations are game time. For retries, Poses takes a snapshot before
 * Go and another after Restart, and the two are compared entry by entry.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Structure;

/// <summary>Runs of levels: the end timer, the lose zone, and a retry back to the build pose.</summary>
public sealed class LevelRunTests
{
    /// <summary>
    /// A load at rest from the start completes at 3 seconds. One that moves until 3.2 misses that
    /// check and is caught at 3.5. With 99 the load outlasts the 8 second limit below without
    /// resting, and the run still completes at 6.
    /// </summary>
    [Theory]
    [InlineData(0.0, 3.0)]
    [InlineData(3.2, 3.5)]
    [InlineData(99.0, 6.0)]
    public void The_level_completes_at_the_first_check_that_finds_its_load_at_rest(double movingUntil, double completesAt)
    {
        using var host = new LevelHost();
        var gc = new SceneObject("GameController", host.Host.Scene).AddComponent<GameController>();
        host.Host.Frame();
        var load = new SceneObject("Load", host.Host.Scene);
        var body = load.AddComponent<Rigidbody>();
        load.AddComponent<SphereCollider>().Radius = 0.2f;
        var lvlObj = load.AddComponent<LvlObj>();
        var level = new SceneObject("Level", host.Host.Scene).AddComponent<Level>();
        level.lvlObjs = [lvlObj];
        host.Game.LevelControl.currentLevel = level;
        host.Host.Frame();
        // Released, floating: only the velocity the test gives it moves it.
        lvlObj.Active();
        body.UseGravity = false;

        RunStates.Enter(host.Game, GameStatusEnum.RUNNING);
        var start = host.Host.Runtime.Clock.Time;
        host.Game.EndTimer.StartTimer(GameController.END_TIMER_START);
        var done = host.Host.RunUntil(() =>
        {
            var t = host.Host.Runtime.Clock.Time - start;
            // The predicate also drives the load: the velocity is written again on every poll, so
            // nothing else can slow the body before movingUntil or keep it drifting afterwards.
            body.Velocity = t < movingUntil ? new Vector3(0.5f, 0, 0) : Vector3.Zero;
            return host.Game.Status.status == GameStatusEnum.COMPLETE;
        }, 8);

        Assert.True(done);
        Assert.Equal(completesAt, host.Host.Runtime.Clock.Time - start, 0.05);
    }

    [Fact]
    public void A_load_falling_into_the_lose_zone_fails_the_run_and_no_completion_follows()
    {
        using var host = new LevelHost(mainScene: true);
        var gc = host.Game.GameController;
        // Level 1 opens with the tutorial; level 2's bare gap drops its crate the same way.
        gc.InitLevelFromBtn(2, true);
        Assert.Equal(GameStatusEnum.PLAYING, host.Game.Status.status);

        gc.Go();
        Assert.True(host.Host.RunUntil(() => host.Game.Status.status == GameStatusEnum.GAMEOVER, 3));
        // The extra seconds give a completion that is still pending time to arrive and overwrite
        // GAMEOVER.
        host.Host.Seconds(5);

        Assert.Equal(GameStatusEnum.GAMEOVER, host.Game.Status.status);
    }

    [Fact]
    public void A_beam_falling_into_the_lose_zone_is_not_a_failure()
    {
        using var host = new LevelHost(mainScene: true);
        host.Game.GameController.InitLevelFromBtn(2, true);
        var zone = host.Game.LevelControl.currentLevel!.GetComponentsInChildren<LoseTrigger>()[0];
        var beam = host.Game.PoolerManager.GetBridgeBeam(BeamType.WOOD, Vector3.Zero, Vector3.Zero, false);

        // The handler is called directly with the beam's collider, so the result depends on how
        // the zone treats a beam and not on a simulated fall.
        zone.OnTriggerEnter(beam.beam.SceneObject.GetComponent<Collider>()!);

        Assert.Equal(GameStatusEnum.PLAYING, host.Game.Status.status);
    }

    // Level 6 hangs its container on anchors riding on it; level 3 is a truss on a gap.
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void A_retry_puts_every_beam_body_and_anchor_back_where_it_was_built(int levelNumber)
    {
        using var host = new LevelHost(mainScene: true);
        var gc = host.Game.GameController;
        gc.InitLevelFromBtn(levelNumber, true);
        var level = host.Game.LevelControl.currentLevel!;
        // Revealing as many hints as the level has lays its whole suggested design, which gives
        // the run a structure to carry the load.
        level.ShowHint(level.GetHintCount());
        host.Host.Frame();
        var before = Poses(level);

        gc.Go();
        host.Host.Seconds(2);
        // Proves that the run disturbed the structure. If nothing had moved, the comparison after
        // the retry would pass even if Restart restored nothing.
        Assert.NotEqual(before.Select(p => p.Position), Poses(level).Select(p => p.Position));
        gc.Restart();
        host.Host.Frame();

        Assert.Equal(GameStatusEnum.PLAYING, host.Game.Status.status);
        var after = Poses(level);
        Assert.Equal(before.Count, after.Count);
        for (var i = 0; i < before.Count; i++)
        {
            Assert.True(Vector3.Distance(before[i].Position, after[i].Position) < 1e-4f, $"{before[i].Name} moved from {before[i].Position} to {after[i].Position}");
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // A dot product of 0.99999 corresponds to a turn of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(before[i].Rotation, after[i].Rotation)) > 0.99999f, $"{before[i].Name} turned");
        }

        // And the replay holds again.
        gc.Go();
        // Seven seconds leaves room for the latest completion in the timer test above, which comes
        // at 6.
        Assert.True(host.Host.RunUntil(() => host.Game.Status.status == GameStatusEnum.COMPLETE, 7));
    }

    [Fact]
    public void A_fall_level_stands_finished_and_a_retry_brings_its_broken_beams_back()
    {
        using var host = new LevelHost(mainScene: true);
        var gc = host.Game.GameController;
        gc.FallModeInit(2, true, false);
        var level = host.Game.LevelControl.currentLevel!;
        var draw = host.Game.DrawControl;
        // Fall mode lays the full hint design as bridge beams during its init, without a call to
        // ShowHint.
        Assert.Equal(level.GetHintCount(), draw.bridgeBeams.Count);
        Assert.True(level.lvlObjs[0].SceneObject.ActiveSelf);
        // Go is not called: the fall mode run starts by itself shortly after the init.
        Assert.True(host.Host.RunUntil(() => host.Game.Status.status == GameStatusEnum.RUNNING, 1));
        host.Host.Seconds(1);

        var victim = draw.bridgeBeams[0];
        // In a running fall level a deletion breaks the beam, and that broken state is what the
        // reset has to undo.
        victim.ForceDestroy(true);
        Assert.True(victim.IsBreaked());
        gc.ResetToSetup();

        Assert.False(victim.IsBreaked());
        Assert.True(victim.SceneObject.ActiveSelf);
        // The reset first returns to the state before the start, and the run then begins again by
        // itself within a second. Checking only the second half would miss a reset that left the
        // old run going.
        Assert.False(draw.isStarted);
        Assert.True(host.Host.RunUntil(() => draw.isStarted, 1));
    }

    [Fact]
    public void A_retry_right_after_Go_keeps_the_load_held_where_it_was_built()
    {
        using var host = new LevelHost(mainScene: true);
        var gc = host.Game.GameController;
        gc.InitLevelFromBtn(2, true);
        var load = host.Game.LevelControl.currentLevel!.lvlObjs[0];
        var start = load.Transform.Position;

        gc.Go();
        // Only about three steps of a sixtieth of a second pass before the retry, so anything Go
        // has set going may still be under way. The full second after Restart gives a late release
        // of the load time to show.
        host.Host.Seconds(0.05);
        gc.Restart();
        host.Host.Seconds(1);

        Assert.Equal(GameStatusEnum.PLAYING, host.Game.Status.status);
        // Physics does not move a kinematic body, which is why the position can be compared
        // exactly below.
        Assert.True(load._rigidbody!.IsKinematic);
        Assert.Equal(start, load.Transform.Position);
    }

    /// <summary>
    /// Lists the poses in a fixed order: three entries for each beam, then loads and decks, then
    /// anchors. Callers compare two lists by index, so a change that makes the order depend on the
    /// run would pair up unrelated entries.
    /// </summary>
    private static List<(string Name, Vector3 Position, Quaternion Rotation)> Poses(Level level)
    {
        var poses = new List<(string, Vector3, Quaternion)>();
        foreach (var beam in level.Game.DrawControl.AllBeams)
        {
            foreach (var t in new[] { beam.beam.Transform, beam.pointStart.Transform, beam.pointEnd.Transform })
                poses.Add((level.BeamLabels[beam] + "/" + t.SceneObject.Name, t.Position, t.Rotation));
        }
        foreach (var o in level.lvlObjs.Concat(level.decks))
            poses.Add((o.Name, o.Transform.Position, o.Transform.Rotation));
        // The type test drops points that have no anchor or whose anchor is of another type, which
        // also makes the null-forgiving access below valid.
        foreach (var p in level.points.Where(p => p.anchor is AnchorPoint))
            poses.Add((p.Name, p.anchor!.Transform.Position, p.anchor.Transform.Rotation));
        return poses;
    }
}
