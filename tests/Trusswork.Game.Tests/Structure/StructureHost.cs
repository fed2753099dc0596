using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Tests.Structure;

/// <summary>
/// A headless host with a fresh game on it, and helpers that build structures the way the level and the drawing
/// controller do.
/// </summary>
internal sealed class StructureHost : IDisposable
{
    public StructureHost()
    {
        Host = new HeadlessHost();
        Game = new TrussworkGame(Host.Runtime);
    }

    public HeadlessHost Host { get; }
    public TrussworkGame Game { get; }
    public PointsManager Registry => Game.PointsManager;
    public PoolerManager Pools => Game.PoolerManager;

    public AnchorPoint Anchor(float x, float y) =>
        Pools.GetAnchorPoint(new Vector3(x, y, 0), Vector3.Zero).GetComponent<AnchorPoint>()!;

    /// <summary>
    /// A player's beam from <paramref name="from"/> to <paramref name="to"/>, or to a free end at
    /// <paramref name="freeEnd"/>, laid the one way beams are laid and registered; a beam joining two nodes that are
    /// joined already is refused and dropped, as the drawing controller drops it.
    /// </summary>
    public BridgeBeam Draw(PointBase from, PointBase? to, Vector3? freeEnd = null, BeamType type = BeamType.WOOD)
    {
        var start = from.Transform.Position;
        var end = to?.Transform.Position ?? freeEnd ?? start + Vector3.UnitX;
        var beam = Pools.LayBeam(new BeamLay(BeamKind.Player, type, start, end) { Start = BeamEnd.On(from), End = BeamEnd.On(to) });
        if (!Registry.AddConnection(beam))
            Game.Status.Run.Drop(beam);
        return beam;
    }

    public void Dispose() => Host.Dispose();
}
