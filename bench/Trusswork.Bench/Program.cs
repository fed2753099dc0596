using System.Diagnostics;
using Trusswork.Bench;
using Trusswork.Engine.Physics;
using Trusswork.Game.Structure;

if (args.Length > 0 && args[0] == FrameBench.MODE)
    return FrameBench.Run(args[1..]);

// A running truss of 100 beams carrying a hung load, stepped through the engine, through the game's own beams
// in whole game frames, and through the bare library.
// The two are stepped in turn so that drift in the machine's speed touches both alike.
const int Warmup = 120;
const int Steps = 600;
var layout = TrussLayout.Warren(bays: 25, supportEvery: 5, loadMass: 100f);

Console.WriteLine($"Truss: {layout.Beams.Count} beams, {layout.Supports.Count} supports, load {layout.LoadMass} kg, kept awake");
Console.WriteLine($"Settings: {PhysicsSettings.SubstepCount} substeps, iterations ({PhysicsSettings.SolverIterations}, {PhysicsSettings.RelaxationIterations}), weld softness {PhysicsSettings.WeldAngularSoftness}");

// Super: under this load the chord hinges pass iron's break force and the truss comes apart.
const int Bare = 2;
IStructureRun[] runs = [new AdapterTruss(), new GameBeamTruss(BeamType.SUPER), new BareTruss()];
var starts = new System.Numerics.Vector3[runs.Length];
var times = new double[runs.Length][];
var frameBytes = new long[runs.Length];
for (var r = 0; r < runs.Length; r++)
{
    runs[r].Build(layout);
    starts[r] = runs[r].NodePosition(layout.ProbeNode);
    times[r] = new double[Steps];
}
for (var i = 0; i < Warmup; i++)
{
    foreach (var run in runs)
        run.Step();
}
for (var i = 0; i < Steps; i++)
{
    for (var r = 0; r < runs.Length; r++)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        runs[r].Step();
        times[r][i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        frameBytes[r] += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }
}

var medians = new double[runs.Length];
for (var r = 0; r < runs.Length; r++)
{
    var run = runs[r];
    var stepBytes = GC.GetAllocatedBytesForCurrentThread();
    for (var i = 0; i < 60; i++)
        run.PhysicsStep();
    stepBytes = GC.GetAllocatedBytesForCurrentThread() - stepBytes;

    var t = times[r];
    Array.Sort(t);
    medians[r] = t[Steps / 2];
    var sag = starts[r].Y - run.NodePosition(layout.ProbeNode).Y;
    Console.WriteLine();
    Console.WriteLine($"{run.Name}: {run.BodyCount} bodies");
    Console.WriteLine($"  median {medians[r]:F3} ms per fixed step (p10 {t[Steps / 10]:F3}, p90 {t[Steps * 9 / 10]:F3})");
    Console.WriteLine($"  allocated {frameBytes[r] / (double)Steps:F0} B per frame after warm-up, {stepBytes / 60.0:F0} B per physics step alone");
    var brokenBeams = run is GameBeamTruss g ? $", {g.BrokenBeams} beams broken, {g.ColouredBeams} showing a load colour" : "";
    Console.WriteLine($"  sag at the loaded node {sag * 100:F1} cm after {(Warmup + Steps + 60) / 60.0:F0} s, {run.BrokenJoints} joints broken{brokenBeams}");
    run.Dispose();
}
Console.WriteLine();
Console.WriteLine($"Adapter overhead: {medians[0] / medians[Bare]:F2}x the bare library's time per step");
Console.WriteLine($"Game beams in whole frames: {medians[1] / medians[Bare]:F2}x the bare library's time per step");

return FrameBench.RunChildren();
