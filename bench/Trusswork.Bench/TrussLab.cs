using System.Diagnostics;
using System.Globalization;
using Trusswork.Engine.Physics;
using Trusswork.Game.Structure;

namespace Trusswork.Bench;

/// <summary>What one run of a structure in the truss lab came to.</summary>
internal sealed record LabRun(
    string Structure,
    float LoadMass,
    bool Held,
    int BrokenBeams,
    float Sag,
    float? TimeToRest,
    float Steady,
    float Peak,
    float BreakForce)
{
    /// <summary>Peak over the run ÷ force at rest, on the hinge that carries most at rest.</summary>
    public float PeakOverSteady => Steady > 0f ? Peak / Steady : float.NaN;

    /// <summary>
    /// 1 means that the most loaded hinge carries the full break force at rest; 0.9 leaves a tenth
    /// in hand.
    /// </summary>
    public float SteadyShare => Steady / BreakForce;
}

/// <summary>
/// Structures built from the game's own beams and run through whole game frames, to measure how the physics
/// carries them: sag at rest, whether they hold, how long they take to settle, and how the hinge forces the
/// break test sees at Go compare with the forces at rest.
/// </summary>
internal static class TrussLab
{
    /// <summary>Seconds each structure runs after Go: the level's forced completion.</summary>
    private const float RunSeconds = 6f;

    /// <summary>Speed below which a body counts as still, as the level's completion check has it.</summary>
    private const float RestSpeed = 0.05f;

    /// <summary>
    /// Kilograms hung from each structure unless WithLoad replaces it. The printed texts spell out
    /// 50 kg themselves, so they must change along with this value.
    /// </summary>
    private const float Load = 50f;

    /// <summary>The physics as it was before merged welds, planar structures and fair breaking.</summary>
    public static readonly PhysicsTuning Today = new()
    {
        MergeWelds = false,
        RestrictMotion = false,
        ForceReading = JointForceReading.SubstepPeak,
        WeightEaseIn = 0f,
        PlaneHingeSoftness = 1e-5f,
    };

    /// <summary>
    /// Follows the engine's default tuning, so a change there shows up in the lab's "now" figures
    /// without an edit here.
    /// </summary>
    public static readonly PhysicsTuning Now = PhysicsTuning.Default;

    /// <summary>
    /// The order matters: RunAll picks its results by index, 0 and 1 for the peak ratio, 2 for the
    /// 10-bay goal and 3 for the 16-bay goal, and its texts say "all 4".
    /// </summary>
    private static (string Name, TrussLayout Layout, BeamType Type)[] Structures() =>
    [
        ("hanging V, iron", LabLayouts.HangingV(Load), BeamType.IRON),
        ("2-bay, iron", LabLayouts.Warren(2, Load), BeamType.IRON),
        ("10-bay, iron", LabLayouts.Warren(10, Load), BeamType.IRON),
        ("16-bay, super", LabLayouts.Warren(16, Load), BeamType.SUPER),
    ];

    /// <summary>
    /// Plays one structure from Go to the end of RunSeconds and reads the rest figures from the
    /// last frame. With breakable false the hinges hold whatever the load, so sag and forces
    /// describe the whole structure even where it would otherwise have come apart.
    /// </summary>
    public static LabRun Run(string name, TrussLayout layout, BeamType type, PhysicsTuning tuning, bool breakable = true)
    {
        using var s = new GameStructure(layout, type, tuning, breakable);
        var breakForce = s.Beams[0].totalBreakForce;
        if (!breakable)
            breakForce = GameStructureBreakForce(type);
        // Kept per hinge, because the peak reported is that of the hinge that carries most at
        // rest, which is known only after the last frame.
        var peaks = new Dictionary<HingeJoint, float>();
        // One frame passes before Go; its forces are not entered in the peaks.
        s.Frame();
        s.Go();
        var dt = 1f / 60f;
        var frames = (int)(RunSeconds * 60);
        // Index of the last frame with a body above RestSpeed. If that is frame 89, the structure
        // rests after 90 / 60 = 1.5 s; if it stays -1, the time is 0. Movement within the last 30
        // of the 360 frames gives null, as half a second of stillness is needed to call it rest.
        var lastMoving = -1;
        for (var f = 0; f < frames; f++)
        {
            s.Frame();
            foreach (var h in s.Hinges)
                peaks[h] = MathF.Max(peaks.GetValueOrDefault(h), h.CurrentForce.Length());
            if (s.FastestSpeed() > RestSpeed)
                lastMoving = f;
        }
        // The forces still stand as the last frame left them, and that frame is in the peaks as
        // well, so the peak of the chosen hinge is at least its steady force. Without any force,
        // most stays null and the peak is 0.
        HingeJoint? most = null;
        var steady = 0f;
        foreach (var h in s.Hinges)
        {
            var force = h.CurrentForce.Length();
            if (force > steady)
                (most, steady) = (h, force);
        }
        // Both conditions count: a run in which the load fell is not held, even with no beam
        // broken.
        var held = s.BrokenBeams == 0 && !s.LoadFell;
        // At rest from the first frame that no part moves faster than the level's completion check allows, for good.
        float? rest = lastMoving < frames - 30 ? (lastMoving + 1) * dt : null;
        return new LabRun(name, layout.LoadMass, held, s.BrokenBeams, s.Drop(layout.LoadNode), rest, steady,
            most != null ? peaks[most] : 0f, breakForce);
    }

    /// <summary>
    /// Used for unbreakable runs, whose share of the break force must still be taken against the
    /// type's normal value. No frame is run: the figure is read from the first beam as soon as the
    /// structure is built.
    /// </summary>
    private static float GameStructureBreakForce(BeamType type)
    {
        // The type's own break force, from a beam laid and measured the same way.
        using var s = new GameStructure(LabLayouts.HangingV(0f), type, Now);
        return s.Beams[0].totalBreakForce;
    }

    /// <summary>Runs every structure and prints the lab's tables; false when a figure misses its goal.</summary>
    public static bool RunAll(TextWriter output)
    {
        var ok = true;
        var clock = Stopwatch.StartNew();
        var structures = Structures();

        output.WriteLine("Truss lab: the game's own beams, laid as a player lays them, run through whole game frames.");
        output.WriteLine($"Now:   {Describe(Now)}");
        output.WriteLine($"Today: {Describe(Today)}");
        output.WriteLine();

        // Each structure: as the game runs it now, unbreakable for the load scaling, and at 90 % and 110 %.
        var main = new List<LabRun>();
        var at90 = new List<LabRun>();
        var at110 = new List<LabRun>();
        var today = new List<LabRun>();
        output.WriteLine("Structure           load  held  sag at rest  at rest after    steady/break  peak/steady  | today: held  sag      peak/steady");
        foreach (var (name, layout, type) in structures)
        {
            var run = Run(name, layout, type, Now);
            var still = Run(name, layout, type, Now, breakable: false);
            var bare = Run(name, layout.WithLoad(0f), type, Now, breakable: false);
            // The steady force grows in step with the load: solve for the loads that put it at 90 % and 110 %.
            var perKg = (still.Steady - bare.Steady) / layout.LoadMass;
            float LoadFor(float share) => (share * still.BreakForce - bare.Steady) / perKg;
            at90.Add(Run(name, layout.WithLoad(LoadFor(0.9f)), type, Now));
            at110.Add(Run(name, layout.WithLoad(LoadFor(1.1f)), type, Now));
            var old = Run(name, layout, type, Today, breakable: false);
            var oldBreakable = Run(name, layout, type, Today);
            main.Add(run);
            today.Add(old with { Held = oldBreakable.Held, BrokenBeams = oldBreakable.BrokenBeams });
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0,-18} {1,4:0} kg {2,-5} {3,8:0.00} cm  {4,12}  {5,10:0%}  {6,11:0.00}    |        {7,-5} {8,6:0.0} cm  {9,6:0.00}",
                name, run.LoadMass, run.Held ? "yes" : "NO", run.Sag * 100, Rest(run), run.SteadyShare, run.PeakOverSteady,
                oldBreakable.Held ? "yes" : $"no ({oldBreakable.BrokenBeams} broken)", old.Sag * 100, old.PeakOverSteady));
        }
        output.WriteLine();
        output.WriteLine("At 90 % and 110 % of the break force at rest (load found from the steady forces, which grow with it):");
        for (var i = 0; i < structures.Length; i++)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  {0,-18} 90 %: {1,5:0.0} kg, {2}   110 %: {3,5:0.0} kg, {4}",
                structures[i].Name, at90[i].LoadMass, at90[i].Held ? "holds" : $"BREAKS ({at90[i].BrokenBeams} beams)",
                at110[i].LoadMass, at110[i].Held ? "HOLDS" : $"breaks ({at110[i].BrokenBeams} beams)"));
        }
        output.WriteLine();

        var hints = HintTrussSection(output);
        output.WriteLine();

        var (todayMs, nowMs) = StepCost(output);

        // The figures, each against its goal.
        output.WriteLine();
        output.WriteLine("Figure                                              today           now             goal                 met");
        var ratio = MathF.Max(main[0].PeakOverSteady, main[1].PeakOverSteady);
        var todayRatio = MathF.Max(today[0].PeakOverSteady, today[1].PeakOverSteady);
        ok &= Row(output, "Peak / steady hinge force at Go, V and 2-bay", F(todayRatio), F(ratio), "<= 1.10", ratio <= 1.10f);
        var survive = at90.All(r => r.Held);
        ok &= Row(output, "A truss at 90 % of break force at rest survives Go", "-", survive ? "yes, all 4" : "NO", "yes, always", survive);
        var breaks = at110.All(r => !r.Held);
        ok &= Row(output, "A truss at 110 % of break force at rest", "-", breaks ? "breaks, all 4" : "HOLDS", "still breaks", breaks);
        var ten = main[2];
        ok &= Row(output, "10-bay iron truss, 50 kg: holds, sag at rest", Held(today[2]), Held(ten), "holds, <= 3 cm", ten.Held && ten.Sag <= 0.03f);
        var sixteen = main[3];
        var sixteenOk = sixteen.Held && sixteen.Sag <= 0.10f && sixteen.TimeToRest is <= 3f;
        ok &= Row(output, "16-bay super truss, 50 kg: holds, sag, rest", Held(today[3]), $"{Held(sixteen)}, {Rest(sixteen)}", "<= 10 cm, <= 3 s", sixteenOk);
        var hintsStand = hints.At90.All(r => r.Held);
        ok &= Row(output, "16-bay truss from a level's hints at 90 %", "-", hintsStand ? "stands, both" : "BREAKS", "stands, both orders", hintsStand);
        var hintsBreak = hints.At110.All(r => !r.Held);
        ok &= Row(output, "16-bay truss from a level's hints at 110 %", "-", hintsBreak ? "breaks, both" : "HOLDS", "breaks, both orders", hintsBreak);
        ok &= Row(output, "Two orders of its hints: forces alike", "-", $"within {hints.Difference * 100:0.00} %", "within 1 %", hints.Difference <= 0.01f);
        ok &= Row(output, "Physics step, 100-beam truss (whole frames)", $"{todayMs:0.00} ms", $"{nowMs:0.00} ms ({nowMs / todayMs:0.00}x)", "<= 0.5x today", nowMs <= 0.5 * todayMs);
        output.WriteLine();
        output.WriteLine($"Lab run in {clock.Elapsed.TotalSeconds:0} s.");
        return ok;
    }

    private const int HINT_BAYS = 16;

    // Hint order, as the hints and the level check lay a solution; and every other hint first, then the rest, so that
    // the junctions form on other ends.
    private static readonly (string Name, Func<IReadOnlyList<(string From, string To)>, IEnumerable<(string From, string To)>>? Order)[] HintOrders =
    [
        ("hint order", null),
        ("interleaved", h => h.Where((_, i) => i % 2 == 1).Concat(h.Where((_, i) => i % 2 == 0))),
    ];

    private static HintTrussResult RunHints(int order, float load)
    {
        var (name, reorder) = HintOrders[order];
        using var run = new HintTrussRun(HINT_BAYS, load);
        if (reorder == null)
            run.LayByHints();
        else
            run.LayAsHints(reorder(run.Hints));
        return run.Run(name, load);
    }

    /// <summary>
    /// The 16-bay truss laid from a level's hints in two orders, loaded to 90 % and to 110 % of its break force at rest,
    /// side by side, and how far apart the two orders' forces are.
    /// </summary>
    private static (List<HintTrussResult> At90, List<HintTrussResult> At110, float Difference) HintTrussSection(TextWriter output)
    {
        // The load at rest grows in step with the crate: two light crates give the loads for 90 % and 110 %.
        const float light = 30f, heavier = 50f;
        var a = RunHints(0, light);
        var b = RunHints(0, heavier);
        var perKg = (b.MaxSteady - a.MaxSteady) / (heavier - light);
        float LoadFor(float share) => light + ((share - a.MaxSteady) / perKg);
        var at90 = HintOrders.Select((_, i) => RunHints(i, LoadFor(0.9f))).ToList();
        var at110 = HintOrders.Select((_, i) => RunHints(i, LoadFor(1.1f))).ToList();

        output.WriteLine($"{HINT_BAYS}-bay truss laid from a level's hints (1 m bays, super chords, iron diagonals, pinned at the deck's ends,");
        output.WriteLine("a crate on the deck at mid-span), its hints laid in two orders:");
        output.WriteLine("  order         90 %: crate  result        at rest  peak/rest   110 %: crate  result");
        for (var i = 0; i < HintOrders.Length; i++)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "  {0,-13} {1,11:0.0} kg  {2,-12} {3,6:0%}  {4,9:0.00}   {5,11:0.0} kg  {6}",
                HintOrders[i].Name, at90[i].LoadMass, at90[i].Held ? "stands" : $"BREAKS ({at90[i].Broken})", at90[i].MaxSteady,
                at90[i].PeakOverSteady, at110[i].LoadMass, at110[i].Held ? "HOLDS" : $"breaks ({at110[i].Broken} beams)"));
        }
        // Each beam's load against the other order's, relative to it (the lightly loaded against a quarter of the most).
        var difference = 0f;
        var most = at90[0].MaxSteady;
        foreach (var (beam, load) in at90[0].Steady)
        {
            if (at90[1].Steady.TryGetValue(beam, out var other))
                difference = MathF.Max(difference, MathF.Abs(other - load) / MathF.Max(load, most / 4));
            else
                difference = float.PositiveInfinity;
        }
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  the two orders at 90 %: every beam's load at rest alike within {0:0.00} %", difference * 100));
        return (at90, at110, difference);
    }

    /// <summary>The lab's choices, one at a time, on every structure (unbreakable hinges, 50 kg).</summary>
    public static void RunChoices(TextWriter output, IEnumerable<(string Label, PhysicsTuning Tuning)>? choices = null)
    {
        // Used when the caller passes no list. Most entries change one setting of Now, so a
        // difference from the last row, Now itself, can be put down to that setting.
        choices ??=
        [
            ("today: three bodies, welds, 3D hinges", Today),
            ("welds merged, structure 3D", Now with { RestrictMotion = false }),
            ("structure planar, welds solved", Now with { MergeWelds = false }),
            ("socket softness 1e-5 (library's)", Now with { PlaneHingeSoftness = 1e-5f }),
            ("socket softness 5e-6", Now with { PlaneHingeSoftness = 5e-6f }),
            ("socket softness 2e-6", Now with { PlaneHingeSoftness = 2e-6f }),
            ("socket softness 1e-6", Now with { PlaneHingeSoftness = 1e-6f }),
            ("socket softness 5e-7", Now with { PlaneHingeSoftness = 5e-7f }),
            ("4 substeps", Now with { SubstepCount = 4 }),
            ("16 substeps", Now with { SubstepCount = 16 }),
            ("substep peak, full weight at once", Now with { ForceReading = JointForceReading.SubstepPeak, WeightEaseIn = 0f }),
            ("step average, full weight at once", Now with { WeightEaseIn = 0f }),
            ("substep peak, weight eased in", Now with { ForceReading = JointForceReading.SubstepPeak }),
            ("weight over 0.1 s", Now with { WeightEaseIn = 0.1f }),
            ("weight over 0.25 s", Now with { WeightEaseIn = 0.25f }),
            ("weight over 1 s", Now with { WeightEaseIn = 1f }),
            ("now", Now),
        ];
        var structures = Structures();
        output.WriteLine("Choices one at a time; unbreakable hinges, 50 kg. Each cell: sag at rest / time to rest / peak ÷ steady hinge force.");
        output.WriteLine($"Now: {Describe(Now)}");
        output.WriteLine();
        // The widths 42 and 26 are repeated in the rows below and must match them for the columns
        // to line up.
        output.WriteLine($"{"",-42}" + string.Join("", structures.Select(st => $"{st.Name,-26}")));
        foreach (var (label, tuning) in choices)
        {
            output.Write($"{label,-42}");
            foreach (var (name, layout, type) in structures)
            {
                // Whether the structure would have held is not shown here: with unbreakable hinges
                // the cells stay comparable even under settings that would break it.
                var r = Run(name, layout, type, tuning, breakable: false);
                var rest = Rest(r);
                output.Write(string.Format(CultureInfo.InvariantCulture, "{0,-26}", $"{r.Sag * 100:0.0} cm / {rest} / {r.PeakOverSteady:0.00}"));
            }
            output.WriteLine();
        }
    }

    // The 100-beam benchmark truss as the game's beams in whole frames, today's settings beside today's, in turn.
    private static (double Today, double Now) StepCost(TextWriter output)
    {
        // Same counts and layout as the first truss in Timing.StepCosts: 25 bays make 99 beams,
        // and the hanger is the hundredth.
        const int warmup = 120;
        const int steps = 600;
        var layout = TrussLayout.Warren(bays: 25, supportEvery: 5, loadMass: 100f);
        // Today first, Now second: the medians come back in this order and are returned as that
        // pair.
        var runs = new[] { new GameBeamTruss(BeamType.SUPER, Today), new GameBeamTruss(BeamType.SUPER, Now) };
        foreach (var r in runs)
            r.Build(layout);
        var medians = Timing.TimeInTurn(runs, warmup, steps, out _);
        output.WriteLine($"Step cost, {layout.Beams.Count}-beam truss with {layout.LoadMass:0} kg, kept awake, in turn: today {medians[0]:0.000} ms, now {medians[1]:0.000} ms per frame");
        foreach (var r in runs)
            r.Dispose();
        return (medians[0], medians[1]);
    }

    private static string Describe(PhysicsTuning t) =>
        string.Format(CultureInfo.InvariantCulture,
            "{0} substeps, iterations ({1}, {2}), welds {3}, structure {4}, plane hinge softness {5}, forces {6}, weight eased in over {7} s",
            t.SubstepCount, t.SolverIterations, t.RelaxationIterations, t.MergeWelds ? "merged" : "solved as joints",
            t.RestrictMotion ? "planar" : "3D", t.PlaneHingeSoftness, t.ForceReading == JointForceReading.StepAverage ? "averaged over the step" : "substep peak",
            t.WeightEaseIn);

    /// <summary>
    /// Zero comes from a run in which no frame exceeded RestSpeed, so it is put in words instead of
    /// as 0.00 s.
    /// </summary>
    private static string Rest(LabRun r) => r.TimeToRest switch
    {
        null => "still moving",
        <= 0f => "never moved",
        { } t => t.ToString("0.00 s", CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Sag is in metres and printed in centimetres; for a broken structure the number of broken
    /// beams takes its place.
    /// </summary>
    private static string Held(LabRun r) => r.Held
        ? string.Format(CultureInfo.InvariantCulture, "holds, {0:0.0} cm", r.Sag * 100)
        : $"breaks ({r.BrokenBeams})";

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Hands met back unchanged so that the caller can print a row and fold its verdict into the
    /// overall result in one statement.
    /// </summary>
    private static bool Row(TextWriter output, string figure, string today, string now, string goal, bool met)
    {
        output.WriteLine($"{figure,-51} {today,-15} {now,-15} {goal,-20} {(met ? "yes" : "NO")}");
        return met;
    }
}

