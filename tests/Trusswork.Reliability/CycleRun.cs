using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;

namespace Trusswork.Reliability;

/// <summary>
/// The same level built by touch, run, set back to its build pose (R) and undone beam by beam, over and over. The
/// scene's objects, behaviours, bodies, joints and timed calls must come back to the same counts after every cycle,
/// and the managed heap must not grow.
/// </summary>
internal sealed class CycleRun(Failures failures)
{
    // The level built: seven beams of two kinds, with a deck.
    private const int LEVEL = 7;

    // Counts are taken once the pools have grown to what the level needs.
    private const int WARM_UP = 10;

    // Heap growth over the run that still counts as flat: the allocator's own slack.
    private const long FLAT_BYTES = 512 * 1024;

    // The point registry keeps every index it gave out until the level is left (indices are never given back, so
    // stored beams keep naming their points); its map grows by at most this much per index, buckets and resizing included.
    private const long REGISTRY_BYTES_PER_INDEX = 64;

    private readonly record struct Counts(int Objects, int Behaviours, int Bodies, int Joints, int TimedCalls, int Indices, long Heap)
    {
        public override string ToString() =>
            $"{Objects} objects, {Behaviours} behaviours, {Bodies} bodies, {Joints} joints, {TimedCalls} timed calls, " +
            $"{Indices} registry indices, {Heap / 1024.0 / 1024.0:F2} MB heap";
    }

    public void Run(int cycles)
    {
        using var caught = new CaughtExceptions();
        using var game = new HeadlessGame(width: 540, height: 960, log: SuiteLog.Shared);
        game.StartLevel(LEVEL);
        var player = new Player(game);
        var laid = 0;
        Counts? baseline = null;
        var samples = new List<(int Cycle, Counts Counts)>();
        for (var c = 1; c <= cycles; c++)
        {
            player.LaySolution();
            var beams = game.Game.DrawControl.bridgeBeams.Count;
            laid += beams;
            if (beams == 0)
            {
                failures.Add($"cycle {c}: no beam could be laid");
                return;
            }
            // An ad that fell due while the beams went down is closed first, as a player would.
            player.Dismiss();
            player.Tap("Go");
            game.Host.Seconds(1.5);
            if (game.Game.Status.status is not (GameStatusEnum.RUNNING or GameStatusEnum.GAMEOVER or GameStatusEnum.COMPLETE))
            {
                failures.Add($"cycle {c}: Go left the level {game.Game.Status.status}");
                return;
            }
            if (game.Game.Status.status == GameStatusEnum.COMPLETE)
            {
                // Solved before R could be pressed: start the level again instead.
                game.StartLevel(LEVEL);
            }
            else
            {
                game.Host.PressKey(Key.R);
                game.Host.Frames(3);
                player.Dismiss();
                for (var i = 0; i < beams + 2 && game.Game.DrawControl.bridgeBeams.Count > 0; i++)
                    player.Tap("UndoButton");
                if (game.Game.DrawControl.bridgeBeams.Count > 0)
                {
                    failures.Add($"cycle {c}: undo left {game.Game.DrawControl.bridgeBeams.Count} of {beams} beams");
                    return;
                }
            }
            player.Dismiss();
            // The host's recording sound output keeps every voice for tests to read; that history is not the game's.
            game.Host.Audio.Played.Clear();
            game.Host.Audio.Voices.Clear();
            if (c == WARM_UP || c % 100 == 0 || c == cycles)
            {
                var counts = Take(game);
                baseline ??= counts;
                samples.Add((c, counts));
            }
        }
        if (caught.Count > 0)
            failures.Add($"the game caught {caught.Count} exception(s), the first: {caught.Lines[0]}");

        var first = samples[0].Counts;
        var last = samples[^1].Counts;
        Console.WriteLine($"   {cycles} cycles on level {LEVEL}, {laid} beams laid by touch and undone");
        Console.WriteLine($"   after cycle {samples[0].Cycle}: {first}");
        Console.WriteLine($"   after cycle {samples[^1].Cycle}: {last}");
        Console.WriteLine($"   heap along the way (MB): {string.Join(", ", samples.Select(s => $"{s.Counts.Heap / 1024.0 / 1024.0:F1}"))}");
        if (last.Objects != first.Objects || last.Behaviours != first.Behaviours || last.Bodies > first.Bodies
            || last.Joints > first.Joints || last.TimedCalls > first.TimedCalls)
            failures.Add($"the scene grew over the cycles: {first} -> {last}");
        var registry = (last.Indices - first.Indices) * REGISTRY_BYTES_PER_INDEX;
        var growth = last.Heap - first.Heap;
        Console.WriteLine($"   heap growth {growth / 1024} KB; the registry's {last.Indices - first.Indices} new indices account for up to {registry / 1024} KB of it");
        if (growth - registry > FLAT_BYTES)
            failures.Add($"the heap grew by {growth / 1024} KB over the cycles, {(growth - registry) / 1024} KB more than the registry accounts for");
    }

    private static Counts Take(HeadlessGame game)
    {
        var runtime = game.Host.Runtime;
        return new Counts(game.Scene.Objects.Count, runtime.Scheduler.BehaviourCount, runtime.Physics.BodyCount,
            runtime.Physics.ActiveJointCount, runtime.Scheduler.TimedCallCount, game.Game.PointsManager.pointsSet.Count,
            GC.GetTotalMemory(forceFullCollection: true));
    }
}
