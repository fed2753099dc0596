using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Content;

namespace Trusswork.Game.Tests.Flow;

/// <summary>
/// The game's main scene with a shipped level started from the level selection and a structure of the test's choosing
/// laid as the player's beams (by the level's own hint code), ready for Go.
/// </summary>
internal sealed class CollapseGame : IDisposable
{
    /// <summary>Verticals only on level 3: the deck is a chain the load pulls apart at once.</summary>
    public const string VERTICALS = "N1-L1:W N3-L3:W N5-L5:W";

    /// <summary>The verticals and one diagonal on level 3: the lower chord gives way a step before the deck, the diagonal later.</summary>
    public const string STAGED = "N1-L1:W N1-L2:W N3-L3:W N5-L5:W";

    /// <param name="design">Beams as "FROM-TO:TYPE" separated by spaces, TYPE one of W, I, S; null for the level's own solution.</param>
    public CollapseGame(string? design = VERTICALS, int level = 3, int seed = 5)
    {
        Scene = new MainScene();
        Scene.Game.BreakRandom = new Random(seed);
        Level = Scene.Headless.StartLevel(level);
        if (design == null)
        {
            Level.ShowHint(int.MaxValue);
            Host.Frame();
        }
        else
        {
            Lay(design);
        }
    }

    public MainScene Scene { get; }
    public Level Level { get; }
    public Trusswork.Engine.HeadlessHost Host => Scene.Host;
    public TrussworkGame Game => Scene.Game;

    /// <summary>The level's own name for a beam, such as "N1-L1".</summary>
    public string Label(BridgeBeam beam) => Level.BeamLabels.GetValueOrDefault(beam, beam.Name);

    public void Lay(string design)
    {
        DesignRun.Lay(Level, design);
        Host.Frame();
    }

    /// <summary>Go, then frames until the run failed or <paramref name="seconds"/> of real time passed.</summary>
    public void GoUntilFailed(double seconds = 6)
    {
        Game.GameController.Go();
        Host.RunUntil(() => Game.Status.status == GameStatusEnum.GAMEOVER, seconds);
    }

    /// <summary>The recorded breaks as "step:label".</summary>
    public List<string> Breaks(IEnumerable<BreakRecord> breaks) => [.. breaks.Select(b => $"{b.Step}:{Label(b.Beam)}")];

    public void Dispose() => Scene.Dispose();
}
