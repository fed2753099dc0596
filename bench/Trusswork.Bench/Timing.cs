/*
 * Builds the same truss three ways, steps the three side by side and prints their time,
 * allocations, sag and breakage, first at 100 beams and then at 200. StepCosts lays out, builds
 * and reports, while TimeInTurn does the stepping and the statistics, and the truss lab calls it
 * too for its own step cost. Results come back as arrays in the order of the runs passed in, so
 * the printed ratios rely on the bare library being third. Runs must be built before they are
 * timed, and disposing of them is left to the caller.
 */
using System.Diagnostics;
using System.Globalization;
using Trusswork.Engine.Physics;
using Trusswork.Game.Structure;

namespace Trusswork.Bench;

/// <summary>Step costs of running trusses, measured side by side.</summary>
internal static class Timing
{
    /// <summary>
    /// Frames stepped before the clock starts, which keeps first-time compilation and the truss's
    /// first movement out of the figures; at 60 a second, 120 frames are 2 s.
    /// </summary>
    private const int Warmup = 120;
    private const int Steps = 600;

    public static void StepCosts(TextWriter output)
    {
        output.WriteLine($"Settings: {PhysicsSettings.SubstepCount} substeps, iterations ({PhysicsSettings.SolverIterations}, {PhysicsSettings.RelaxationIterations}), welds merged, structure held in its plane, plane hinge softness {PhysicsSettings.PlaneHingeSoftness}");
        var ratios = new List<string>();
        foreach (var bays in new[] { 25, 50 })
        {
            var layout = TrussLayout.Warren(bays, supportEvery: 5, loadMass: 100f);
            output.WriteLine();
            output.WriteLine($"Truss: {layout.Beams.Count} beams, {layout.Supports.Count} supports, load {layout.LoadMass} kg, kept awake");
            // Super beams: the truss is to run, not to come apart.
            IStructureRun[] runs = [new AdapterTruss(), new GameBeamTruss(BeamType.SUPER), new BareTruss()];
            // Read straight after Build and before any step, so the sag printed later includes
            // what happened during warm-up.
            var starts = new System.Numerics.Vector3[runs.Length];
            for (var r = 0; r < runs.Length; r++)
            {
                runs[r].Build(layout);
                starts[r] = runs[r].NodePosition(layout.ProbeNode);
            }
            var medians = TimeInTurn(runs, Warmup, Steps, out var frameBytes, out var spreads);
            for (var r = 0; r < runs.Length; r++)
            {
                var run = runs[r];
                // These 60 extra steps follow the timed ones, so they leave the medians alone, but
                // they do count towards the time printed with the sag: (120 + 600 + 60) / 60 = 13
                // s.
                var stepBytes = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < 60; i++)
                    run.PhysicsStep();
                stepBytes = GC.GetAllocatedBytesForCurrentThread() - stepBytes;
                var sag = starts[r].Y - run.NodePosition(layout.ProbeNode).Y;
                output.WriteLine($"  {run.Name}: {run.BodyCount} simulated bodies");
                output.WriteLine($"    median {medians[r]:F3} ms per fixed step ({spreads[r]})");
                output.WriteLine($"    allocated {frameBytes[r]:F0} B per frame after warm-up, {stepBytes / 60.0:F0} B per physics step alone");
                var brokenBeams = run is GameBeamTruss g ? $", {g.BrokenBeams} beams broken, {g.ColouredBeams} showing a load colour" : "";
                output.WriteLine($"    sag at the loaded node {sag * 100:F1} cm after {(Warmup + Steps + 60) / 60.0:F0} s, {run.BrokenJoints} joints broken{brokenBeams}");
                run.Dispose();
            }
            output.WriteLine($"  Adapter: {medians[0] / medians[2]:F2}x the bare library's time per step; game beams in whole frames: {medians[1] / medians[2]:F2}x");
            ratios.Add(string.Format(CultureInfo.InvariantCulture, "{0} beams {1:0.00}x / {2:0.00}x", layout.Beams.Count, medians[0] / medians[2], medians[1] / medians[2]));
        }
        output.WriteLine();
        output.WriteLine($"Against the bare library (adapter / game beams): {string.Join(", ", ratios)}");
    }

    /// <summary>
    /// Steps the runs in turn, one frame each, so that drift in the machine's speed touches all alike. Returns the
    /// median milliseconds per step of each.
    /// </summary>
    public static double[] TimeInTurn(IReadOnlyList<IStructureRun> runs, int warmup, int steps, out double[] bytesPerFrame)
        => TimeInTurn(runs, warmup, steps, out bytesPerFrame, out _);

    /// <summary>
    /// Needs runs that are already built and at least one step, as the median is read from an array
    /// of that length.
    /// </summary>
    public static double[] TimeInTurn(IReadOnlyList<IStructureRun> runs, int warmup, int steps, out double[] bytesPerFrame, out string[] spreads)
    {
        var times = new double[runs.Count][];
        var bytes = new long[runs.Count];
        for (var r = 0; r < runs.Count; r++)
            times[r] = new double[steps];
        for (var i = 0; i < warmup; i++)
        {
            foreach (var run in runs)
                run.Step();
        }
        for (var i = 0; i < steps; i++)
        {
            for (var r = 0; r < runs.Count; r++)
            {
                // The allocation counter is read outside the two timestamps, so its own cost is
                // not timed. It counts this thread only.
                var b = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                runs[r].Step();
                times[r][i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                bytes[r] += GC.GetAllocatedBytesForCurrentThread() - b;
            }
        }
        var medians = new double[runs.Count];
        bytesPerFrame = new double[runs.Count];
        spreads = new string[runs.Count];
        for (var r = 0; r < runs.Count; r++)
        {
            var t = times[r];
            // Sorting lets the percentiles be read by index: of 600 steps, t[300] is the median,
            // t[60] the p10 and t[540] the p90. A few slow frames hardly move a median, as they
            // would a mean.
            Array.Sort(t);
            medians[r] = t[steps / 2];
            bytesPerFrame[r] = bytes[r] / (double)steps;
            spreads[r] = string.Format(CultureInfo.InvariantCulture, "p10 {0:F3}, p90 {1:F3}", t[steps / 10], t[steps * 9 / 10]);
        }
        return medians;
    }
}
