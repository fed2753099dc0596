using System.Globalization;
using Trusswork.Engine;
using Trusswork.Game.Core;

namespace Trusswork.Game.Structure;

/// <summary>
/// The registry of the current level: an index for every point, and one beam per unordered pair of nodes.
/// Indices are handed out in creation order and never given back until <see cref="Reset"/>, so a level that
/// creates its anchors and level beams in the same order gets the same indices every time. The node pairs are
/// the level run's (<see cref="LevelRun{TBeam}.Connections"/>); this registry answers for them.
/// </summary>
public sealed class PointsManager : Singleton<PointsManager>
{
    public readonly Dictionary<int, PointBase> pointsSet = [];

    /// <summary>The next index to hand out; always greater than every registered index.</summary>
    public int indexCount;

    /// <summary>One beam per joined node pair, keyed "smaller_larger".</summary>
    public IReadOnlyDictionary<string, BridgeBeam> connections => GameStatus.Run.Connections;

    /// <summary>A beam broke (once per break), after it was thrown off. Break sound and haptics listen here.</summary>
    public event Action<BridgeBeam>? BeamBroken;

    public void Reset()
    {
        indexCount = 0;
        pointsSet.Clear();
        ClearConnections();
    }

    public void ClearConnections() => GameStatus.Run.ClearConnections();

    /// <summary>Registers <paramref name="point"/> under a fresh index and returns it.</summary>
    public int AddPoint(PointBase point)
    {
        var index = indexCount++;
        pointsSet[index] = point;
        return index;
    }

    /// <summary>
    /// Registers <paramref name="point"/> under a stored index. An index already held by another point is
    /// refused (false) and the registry is left as it was: the level has changed since the index was stored.
    /// </summary>
    public bool AddPoint(int index, PointBase point)
    {
        if (index < 0)
        {
            Log.Warn($"Point '{point.Name}' refused the negative index {index}.");
            return false;
        }
        if (pointsSet.TryGetValue(index, out var holder) && holder != point)
        {
            Log.Warn($"Point index {index} is already taken by '{holder.Name}'; '{point.Name}' was not registered under it.");
            return false;
        }
        pointsSet[index] = point;
        if (index >= indexCount)
            indexCount = index + 1;
        return true;
    }

    public PointBase? GetPointByIndex(int index) => pointsSet.GetValueOrDefault(index);

    /// <summary>
    /// Records the node pair the beam joins. False when the beam is recorded already, or when another beam joins
    /// the same pair: then the caller drops the newcomer.
    /// </summary>
    public bool AddConnection(BridgeBeam beam) => GameStatus.Run.TryAddConnection(beam);

    public void RemoveConnection(BridgeBeam beam) => GameStatus.Run.RemoveConnection(beam);

    /// <summary>
    /// Stores a recorded beam under the key of the nodes it joins now. A junction that changes hands changes the
    /// node its ends stand for; left under the old key, a second beam could join the same two nodes.
    /// </summary>
    public void RefreshConnection(BridgeBeam beam)
    {
        if (GameStatus.Run.RefreshConnection(beam) is { } holder)
            Log.Warn($"Beams '{holder.Name}' and '{beam.Name}' now join the same nodes ({GetConnectionKey(beam)}); the first keeps the key.");
    }

    /// <summary>The smaller node number, an underscore and the larger one.</summary>
    public static string GetConnectionKey(BridgeBeam beam)
    {
        var a = beam.GetStartNode();
        var b = beam.GetEndNode();
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", Math.Min(a, b), Math.Max(a, b));
    }

    internal void RaiseBeamBroken(BridgeBeam beam) => BeamBroken?.Invoke(beam);
}
