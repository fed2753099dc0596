using System.Numerics;

namespace Trusswork.Bench;

/// <summary>
/// A plane structure to simulate: nodes, beams between nodes, supported nodes, and a load hung from one node.
/// Builders turn it into bodies; the same layout feeds the adapter and the bare library so their times compare.
/// </summary>
internal sealed class TrussLayout
{
    public readonly List<Vector3> Nodes = [];
    public readonly List<(int A, int B)> Beams = [];
    public readonly HashSet<int> Supports = [];

    public float BeamMass { get; init; } = 1f;
    public float PointMass { get; init; } = 1f;
    public float BeamWidth { get; init; } = 0.15f;
    public float PointRadius { get; init; } = 0.1f;

    public string Name { get; init; } = "truss";

    /// <summary>The node the load hangs from; the load's mass (0: no load).</summary>
    public int LoadNode { get; private set; } = -1;
    public float LoadMass { get; private set; }
    public Vector3 LoadSize { get; } = new(0.6f, 0.6f, 0.6f);

    /// <summary>The node whose drop is reported as the sag.</summary>
    public int ProbeNode { get; private set; }

    /// <summary>
    /// A Warren truss of <paramref name="bays"/> bays, supported on the bottom chord every <paramref name="supportEvery"/> bays,
    /// with a hanger beam under the middle carrying <paramref name="loadMass"/>: 4·bays beams.
    /// </summary>
    public static TrussLayout Warren(int bays, int supportEvery, float loadMass, float bay = 2f, float depth = 1f)
    {
        var t = new TrussLayout();
        t.AddWarren(bays, bay, depth);
        for (var i = 0; i <= bays; i += supportEvery)
            t.Supports.Add(i);
        t.Supports.Add(bays);

        // Hang the load from the bottom node nearest the middle of a span.
        var mid = bays / 2;
        if (t.Supports.Contains(mid))
            mid++;
        t.ProbeNode = mid;
        t.Nodes.Add(t.Nodes[mid] - new Vector3(0, 1f, 0));
        t.Beams.Add((mid, t.Nodes.Count - 1));
        t.LoadNode = t.Nodes.Count - 1;
        t.LoadMass = loadMass;
        return t;
    }

    /// <summary>
    /// The nodes and beams of a Warren truss: the bottom chord's nodes first (0..bays), then the top chord's, each
    /// half a bay in; a bottom beam, two diagonals and a top beam per bay (the last bay has no top beam).
    /// </summary>
    internal void AddWarren(int bays, float bay, float depth)
    {
        for (var i = 0; i <= bays; i++)
            Nodes.Add(new Vector3(i * bay, 0, 0));
        for (var i = 0; i < bays; i++)
            Nodes.Add(new Vector3((i + 0.5f) * bay, depth, 0));
        int Top(int i) => bays + 1 + i;
        for (var i = 0; i < bays; i++)
        {
            Beams.Add((i, i + 1));
            Beams.Add((i, Top(i)));
            Beams.Add((Top(i), i + 1));
            if (i + 1 < bays)
                Beams.Add((Top(i), Top(i + 1)));
        }
    }

    /// <summary>The same structure with another load.</summary>
    public TrussLayout WithLoad(float loadMass)
    {
        var t = new TrussLayout { Name = Name, BeamMass = BeamMass, PointMass = PointMass, BeamWidth = BeamWidth, PointRadius = PointRadius };
        t.Nodes.AddRange(Nodes);
        t.Beams.AddRange(Beams);
        t.Supports.UnionWith(Supports);
        t.ProbeNode = ProbeNode;
        t.LoadNode = LoadNode;
        t.LoadMass = loadMass;
        return t;
    }

    internal void Hang(int node, float loadMass)
    {
        LoadNode = node;
        ProbeNode = node;
        LoadMass = loadMass;
    }
}

/// <summary>The structures of the truss lab: loads hung straight from a node, supports pinned.</summary>
internal static class LabLayouts
{
    /// <summary>Two beams from two anchors 2 m apart down to a node 1 m below their middle, the load hung there.</summary>
    public static TrussLayout HangingV(float loadMass)
    {
        var t = new TrussLayout { Name = "hanging V" };
        t.Nodes.Add(new Vector3(-1, 0, 0));
        t.Nodes.Add(new Vector3(1, 0, 0));
        t.Nodes.Add(new Vector3(0, -1, 0));
        t.Beams.Add((0, 2));
        t.Beams.Add((1, 2));
        t.Supports.Add(0);
        t.Supports.Add(1);
        t.Hang(2, loadMass);
        return t;
    }

    /// <summary>
    /// A Warren truss of <paramref name="bays"/> 1 m bays, 1 m deep, pinned at both ends of its bottom chord (the deck),
    /// the load hung at the deck's middle node: 4·bays − 1 beams.
    /// </summary>
    public static TrussLayout Warren(int bays, float loadMass)
    {
        var t = new TrussLayout { Name = $"{bays}-bay Warren" };
        t.AddWarren(bays, bay: 1f, depth: 1f);
        t.Supports.Add(0);
        t.Supports.Add(bays);
        t.Hang(bays / 2, loadMass);
        return t;
    }
}

/// <summary>One way of building and stepping a layout; the game's own beams can be another.</summary>
internal interface IStructureRun : IDisposable
{
    string Name { get; }
    int BodyCount { get; }
    void Build(TrussLayout layout);

    /// <summary>One fixed step of 1/60 s.</summary>
    void Step();

    /// <summary>Physics work of a step alone, for counting its allocations.</summary>
    void PhysicsStep();

    /// <summary>World position of a beam end at the layout's node.</summary>
    Vector3 NodePosition(int node);

    int BrokenJoints { get; }
}
