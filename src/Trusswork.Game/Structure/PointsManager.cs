using System.Globalization;
using Trusswork.Engine;
using Trusswork.Game.Core;

namespace Trusswork.Game.Structure;

/// <summary>
/// The registry of the current level: an index for every point, and one beam per unordered pair of nodes.
/// Indices are handed out in creation order and never given back until <see cref="Reset"/>, so a level that
/// creates its anchors and level beams in the same order gets the same indices every time.
/// </summary>
public sealed class PointsManager : Singleton<PointsManager>
{
    public readonly Dictionary<int, PointBase> pointsSet = [];
    public readonly Dictionary<string, BridgeBeam> connections = [];

    /// <summary>The next index to hand out; always greater than every registered index.</summary>
    public int indexCount;

    /// <summary>A beam broke (once per break), after it was thrown off. Break sound and haptics listen here.</summary>
    public event Action<BridgeBeam>? BeamBroken;

    /// <summary>
    /// A beam is being deleted in the main mode, before it is deactivated. The flag is true for a deletion by
    /// the player, which the undo list records. The drawing controller takes it out of its lists here.
    /// </summary>
    public event Action<BridgeBeam, bool>? BeamDeleting;

    /// <summary>A deletion of a level beam was refused in the main mode.</summary>
    public event Action<BridgeBeam>? BeamDeletionRefused;

    /// <summary>
    /// Asked before a running beam is deleted in the fall mode; false keeps the beam. With no gate set, every
    /// deletion is allowed.
    /// </summary>
    public Func<BridgeBeam, bool>? fallModeDeletionGate;

    /// <summary>A beam was deleted (broken) in the fall mode.</summary>
    public event Action<BridgeBeam>? FallModeBeamDeleted;

    public void Reset()
    {
        indexCount = 0;
        pointsSet.Clear();
        ClearConnections();
    }

    public void ClearConnections() => connections.Clear();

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
    /// Records the node pair the beam joins. A beam already recorded is refused. A beam that joins a pair some
    /// other beam already joins is destroyed and refused; the caller stops adding it.
    /// </summary>
    public bool AddConnection(BridgeBeam beam)
    {
        if (connections.ContainsValue(beam))
            return false;
        var key = GetConnectionKey(beam);
        if (connections.TryAdd(key, beam))
            return true;
        beam.ForceDestroy(false);
        return false;
    }

    public void RemoveConnection(BridgeBeam beam)
    {
        var keys = new List<string>();
        foreach (var (key, value) in connections)
        {
            if (value == beam)
                keys.Add(key);
        }
        foreach (var key in keys)
            connections.Remove(key);
    }

    /// <summary>
    /// Stores a recorded beam under the key of the nodes it joins now. A junction that changes hands changes the
    /// node its ends stand for; left under the old key, a second beam could join the same two nodes.
    /// </summary>
    public void RefreshConnection(BridgeBeam beam)
    {
        if (!connections.ContainsValue(beam))
            return;
        var key = GetConnectionKey(beam);
        if (connections.TryGetValue(key, out var holder))
        {
            if (holder != beam)
                Log.Warn($"Beams '{holder.Name}' and '{beam.Name}' now join the same nodes ({key}); the first keeps the key.");
            return;
        }
        RemoveConnection(beam);
        connections[key] = beam;
    }

    /// <summary>The smaller node number, an underscore and the larger one.</summary>
    public static string GetConnectionKey(BridgeBeam beam)
    {
        var a = beam.GetStartNode();
        var b = beam.GetEndNode();
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", Math.Min(a, b), Math.Max(a, b));
    }

    internal void RaiseBeamBroken(BridgeBeam beam) => BeamBroken?.Invoke(beam);

    internal void RaiseBeamDeleting(BridgeBeam beam, bool isSaveToUndo) => BeamDeleting?.Invoke(beam, isSaveToUndo);

    internal void RaiseBeamDeletionRefused(BridgeBeam beam) => BeamDeletionRefused?.Invoke(beam);

    internal void RaiseFallModeBeamDeleted(BridgeBeam beam) => FallModeBeamDeleted?.Invoke(beam);
}
