using System.Diagnostics;
using System.Numerics;
using Trusswork.Bench;
using Trusswork.Engine.Physics;

// A running truss of 100 beams carrying a hung load, stepped through the engine and through the bare library.
const int Warmup = 120;
const int Steps = 600;
var layout = TrussLayout.Warren(bays: 25, supportEvery: 5, loadMass: 100f);

Console.WriteLine($"Truss: {layout.Beams.Count} beams, {layout.Supports.Count} supports, load {layout.LoadMass} kg");
Console.WriteLine($"Settings: {PhysicsSettings.SubstepCount} substeps, iterations ({PhysicsSettings.SolverIterations}, {PhysicsSettings.RelaxationIterations}), weld softness {PhysicsSettings.WeldAngularSoftness}");

var bare = Measure(new BareTruss(), layout);
var adapter = Measure(new AdapterTruss(), layout);
Console.WriteLine();
Console.WriteLine($"Adapter overhead: {adapter / bare:F2}x the bare library's time per step");

static double Measure(IStructureRun run, TrussLayout layout)
{
    using (run)
    {
        run.Build(layout);
        var start = run.NodePosition(layout.ProbeNode);
        for (var i = 0; i < Warmup; i++)
            run.Step();

        var times = new double[Steps];
        var frameBytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Steps; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            run.Step();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;

        var stepBytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
            run.PhysicsStep();
        stepBytes = GC.GetAllocatedBytesForCurrentThread() - stepBytes;

        Array.Sort(times);
        var median = times[Steps / 2];
        var sag = start.Y - run.NodePosition(layout.ProbeNode).Y;
        Console.WriteLine();
        Console.WriteLine($"{run.Name}: {run.BodyCount} bodies");
        Console.WriteLine($"  median {median:F3} ms per fixed step (p10 {times[Steps / 10]:F3}, p90 {times[Steps * 9 / 10]:F3})");
        Console.WriteLine($"  allocated {frameBytes / (double)Steps:F0} B per frame, {stepBytes / 60.0:F0} B per physics step alone");
        Console.WriteLine($"  sag under the load {sag * 100:F1} cm after {(Warmup + Steps) / 60.0:F0} s, {run.BrokenJoints} joints broken");
        return median;
    }
}
