using System.Diagnostics;
using System.Globalization;
using Trusswork.Engine;
using Trusswork.Reliability;

// The reliability suite: SIGKILLs while a child plays and at chosen syncs of the real program's saved game, a disk
// that fills, two copies on one folder, the clock moved around claims, replays from level 13, long build cycles, a
// monkey over every screen, and fuzzed input files (last: their large buffers would cloud the cycles' heap figures).
// Every part prints its figures; any crash, hang, lost, doubled or rewound write or growth fails the run (exit 1).
//   dotnet run -c Release --project tests/Trusswork.Reliability            the full run (about ten minutes)
//   dotnet run -c Release --project tests/Trusswork.Reliability -- --short  the short run CI makes
// Options: --only kills,syncs,disk,copies,clock,replay,fuzz,cycles,monkey   --seed N   (a failing run prints its seed)

if (args.Length > 0 && args[0] == KillRun.CHILD_COMMAND)
    return KillRun.Child(args[1..]);
if (args.Length > 0 && args[0] == DiskFullRun.CHILD_COMMAND)
    return DiskFullRun.Child(args[1..]);

var quick = args.Contains("--short");
var seed = Arg("--seed") is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : Environment.TickCount & 0x7fffffff;
var only = Arg("--only")?.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
bool Runs(string part) => only == null || only.Contains(part);

var work = Directory.CreateTempSubdirectory("trusswork-reliability-").FullName;
var failures = new Failures(Path.Combine(work, "failures"));
Console.WriteLine($"Reliability suite, {(quick ? "short" : "full")} run, seed {seed}; work folder {work}");
var total = Stopwatch.StartNew();

if (Runs("kills"))
    Section("SIGKILL while playing", () => new KillRun(new Random(seed), Path.Combine(work, "kills"), failures).Run(quick ? 5 : 100, quick ? 3.0 : 4.0));
if (Runs("syncs"))
    Section("SIGKILL at a sync of the saved game, in the real program", () => new SyncKillRun(Path.Combine(work, "syncs"), failures).Run(quick, new Random(seed + 5)));
if (Runs("disk"))
    Section("A small disk that fills up during play", () => new DiskFullRun(Path.Combine(work, "disk"), failures).Run());
if (Runs("copies"))
    Section("Two copies of the real program on one data folder", () => new CopiesRun(Path.Combine(work, "copies"), failures).Run());
if (Runs("clock"))
    Section("The clock set back and forth around the claims", () => new ClockRun(new Random(seed + 7), failures).Run(quick ? 40 : 400));
if (Runs("replay"))
    Section("Replays of earlier levels from level 13", () => new ReplayRun(failures).Run(quick ? 4 : 24));
if (Runs("cycles"))
    Section("Build, Go, reset, undo", () => new CycleRun(failures).Run(quick ? 30 : 1000));
if (Runs("monkey"))
    Section("Random input over every screen", () => new MonkeyRun(new Random(seed + 3), failures).Run(quick ? 60 : 600));
if (Runs("fuzz"))
    Section("Fuzzed input files", () => new FuzzRun(new Random(seed + 1), Path.Combine(work, "fuzz"), failures).Run(quick ? 85 : 2000));

Console.WriteLine();
Console.WriteLine($"Done in {total.Elapsed.TotalSeconds:F0} s.");
if (failures.Count == 0)
{
    Console.WriteLine("PASSED");
    Directory.Delete(work, true);
    return 0;
}
Console.WriteLine($"FAILED: {failures.Count} failure(s); inputs kept in {failures.Folder}. Repeat with --seed {seed}.");
foreach (var f in failures.Messages.Take(30))
    Console.WriteLine($"  {f}");
return 1;

string? Arg(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static void Section(string title, Action run)
{
    Console.WriteLine();
    Console.WriteLine($"== {title}");
    var watch = Stopwatch.StartNew();
    run();
    Console.WriteLine($"   ({watch.Elapsed.TotalSeconds:F1} s)");
}
