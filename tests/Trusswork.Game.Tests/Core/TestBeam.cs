using Trusswork.Game.Core;

namespace Trusswork.Game.Tests.Core;

/// <summary>A beam as the level run sees it, without a scene: it joins the nodes its key names.</summary>
internal sealed class TestBeam(string key, int cost = 50, bool isBase = false) : IRunBeam
{
    public int Cost => cost;
    public bool IsBase => isBase;
    public bool IsBroken { get; private set; }
    public string ConnectionKey => key;

    /// <summary>How often the beam was taken out of the scene.</summary>
    public int TakenOut { get; private set; }

    public void TakeOut(DeletionSource source) => TakenOut++;

    public void BreakByDeletion() => IsBroken = true;

    public override string ToString() => key;
}
