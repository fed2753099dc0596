using Trusswork.Bench;

// No argument: running trusses of 100 and 200 beams, each stepped through the engine's components, through the game's
// own beams in whole game frames, and through a bare library world holding the same bodies and joints; then level 9
// in whole game frames, headless and in the window.
// "lab": the truss lab, every figure of the physics against its goal (exit 1 when one misses it).
// "choices": the lab's structures under each physics choice one at a time.
// "frames": level 9's frames alone.
// "thumbnails": what the level pictures cost to take, keep and draw.
switch (args.FirstOrDefault())
{
    case null:
        Timing.StepCosts(Console.Out);
        return FrameBench.RunChildren();
    case "lab":
        return TrussLab.RunAll(Console.Out) ? 0 : 1;
    case "choices":
        TrussLab.RunChoices(Console.Out);
        return 0;
    case FrameBench.MODE:
        return FrameBench.Run(args[1..]);
    case ThumbnailBench.MODE:
        return ThumbnailBench.Run();
    default:
        Console.Error.WriteLine($"usage: Trusswork.Bench [lab | choices | {FrameBench.MODE} | {ThumbnailBench.MODE}]");
        return 2;
}
