using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>
/// The structure check before Go: while the player builds, beams held by one end only and groups of beams that can
/// move without bending (see <see cref="StructureCheck"/>) glow in a hint colour, and a notice says what to do. Only
/// hints: Go is never refused. Anchors fixed in the world are fixed nodes; anchors riding one body are held together
/// by it and move with it. Each node weighs what its beam ends and the bodies hanging on it weigh, so a load that
/// hangs still on a structure that could swing is not marked.
/// </summary>
public sealed class StructureHints : Singleton<StructureHints>
{
    public const string L_HINT_MECHANISM = "l_hint_mechanism";
    public const string L_HINT_LOOSE = "l_hint_loose";

    /// <summary>The notice under the cost bar, and its text; either may be missing.</summary>
    public SceneObject? notice;
    public Text? noticeText;
    public Image? noticeSwatch;

    private readonly List<BridgeBeam> beams = [];
    private readonly List<CheckNode> nodes = [];
    private readonly List<CheckBar> bars = [];
    private readonly Dictionary<PointBase, int> nodeOf = [];
    private readonly Dictionary<Engine.Physics.Rigidbody, List<int>> riding = [];
    private readonly List<float> weights = [];
    private long signature = -1;
    private BeamHint shown = BeamHint.None;

    /// <summary>How many beams the last check marked, of each kind.</summary>
    public int Mechanisms { get; private set; }

    public int LooseEnds { get; private set; }

    protected override void LateUpdate()
    {
        var building = GameStatus.status == GameStatusEnum.PLAYING && GameStatus.ISMAINMODE && InsightSettings.IsOn(Insight.StructureCheck);
        if (!building)
        {
            if (signature != -1)
                Clear();
            return;
        }
        var now = Signature();
        if (now == signature)
            return;
        signature = now;
        Check();
    }

    /// <summary>Judges the structure as it stands now and marks it.</summary>
    public void Check()
    {
        Collect();
        var hints = StructureCheck.Judge(nodes, bars);
        Mechanisms = LooseEnds = 0;
        for (var i = 0; i < beams.Count; i++)
        {
            var hint = hints[i];
            if (hint == BeamHint.Mechanism)
                Mechanisms++;
            else if (hint == BeamHint.LooseEnd)
                LooseEnds++;
            if (beams[i].beam.GetComponent<BeamLoadLook>() is { } look)
                look.hint = hint;
        }
        ShowNotice(LooseEnds > 0 ? BeamHint.LooseEnd : Mechanisms > 0 ? BeamHint.Mechanism : BeamHint.None);
    }

    /// <summary>The hint the check gave <paramref name="beam"/> last; none for a beam it did not judge.</summary>
    public static BeamHint HintOf(BridgeBeam beam) => beam.beam.GetComponent<BeamLoadLook>()?.hint ?? BeamHint.None;

    private void Clear()
    {
        signature = -1;
        foreach (var b in beams)
        {
            if (!b.IsDestroyed && b.beam.GetComponent<BeamLoadLook>() is { } look)
                look.hint = BeamHint.None;
        }
        beams.Clear();
        Mechanisms = LooseEnds = 0;
        ShowNotice(BeamHint.None);
    }

    // Which beams stand and where their ends are: cheap to read every frame, and it changes whenever the check would.
    private long Signature()
    {
        var run = GameStatus.Run;
        long h = 17;
        Mix(run.LevelBeams, ref h);
        Mix(run.PlayerBeams, ref h);
        return h;
    }

    private static void Mix(IReadOnlyList<BridgeBeam> list, ref long h)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.SceneObject.ActiveInHierarchy || b.isBreaked)
                continue;
            h = h * 31 + b.GetHashCode();
            h = h * 31 + b.GetStartNode();
            h = h * 31 + b.GetEndNode();
        }
    }

    private void Collect()
    {
        foreach (var b in beams)
        {
            if (!b.IsDestroyed && b.beam.GetComponent<BeamLoadLook>() is { } look)
                look.hint = BeamHint.None;
        }
        beams.Clear();
        nodes.Clear();
        bars.Clear();
        nodeOf.Clear();
        riding.Clear();
        weights.Clear();
        var run = GameStatus.Run;
        Add(run.LevelBeams);
        Add(run.PlayerBeams);
        // A body several anchors ride on holds them together like beams would, and hangs its weight on them.
        foreach (var (body, list) in riding)
        {
            for (var i = 0; i < list.Count; i++)
            {
                for (var j = i + 1; j < list.Count; j++)
                    bars.Add(new CheckBar(list[i], list[j]));
            }
            Hang(body, list);
        }
        for (var i = 0; i < nodes.Count; i++)
            nodes[i] = nodes[i] with { Weight = weights[i] };
    }

    // The body's weight where it acts: at its centre, held to the anchors on it as by bars. Where the centre and the
    // anchors all lie in one line, bars would let the centre drop; the two outermost anchors share it instead, as the
    // centre divides them.
    private void Hang(Engine.Physics.Rigidbody body, List<int> on)
    {
        var centre = new Vector2(body.Transform.Position.X, body.Transform.Position.Y);
        var first = nodes[on[0]].Position;
        var last = on.Select(n => nodes[n].Position).MaxBy(p => Vector2.DistanceSquared(p, first));
        var line = last - first;
        // One anchor, or all on one spot: the body hangs on that point.
        if (line.LengthSquared() < 1e-12f)
        {
            weights[on[0]] += body.Mass;
            return;
        }
        var slack = IN_LINE * line.LengthSquared();
        if (MathF.Abs(Cross(line, centre - first)) > slack || on.Any(n => MathF.Abs(Cross(line, nodes[n].Position - first)) > slack))
        {
            var c = nodes.Count;
            nodes.Add(new CheckNode(centre, false));
            weights.Add(body.Mass);
            foreach (var a in on)
                bars.Add(new CheckBar(c, a));
            return;
        }
        var along = Math.Clamp(Vector2.Dot(centre - first, line) / line.LengthSquared(), 0f, 1f);
        weights[on[0]] += body.Mass * (1 - along);
        weights[on.First(n => nodes[n].Position == last)] += body.Mass * along;
    }

    // Centres closer to the anchors' line than this share of its length count as on it.
    private const float IN_LINE = 1e-3f;

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private void Add(IReadOnlyList<BridgeBeam> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.SceneObject.ActiveInHierarchy || b.isBreaked)
                continue;
            beams.Add(b);
            var (from, to) = (Node(b.anchorStart ?? b.pointStart), Node(b.anchorEnd ?? b.pointEnd));
            bars.Add(new CheckBar(from, to));
            // Each end weighs on its node with its point and half the beam's body.
            var end = b.template.PointMass + (b.template.BodyMass / 2f);
            weights[from] += end;
            weights[to] += end;
        }
    }

    private int Node(PointBase point)
    {
        if (nodeOf.TryGetValue(point, out var n))
            return n;
        n = nodes.Count;
        nodeOf[point] = n;
        var p = point.Transform.Position;
        var body = point is AnchorPoint { fixedJoint: { ConnectedBody: { } b } } ? b : null;
        nodes.Add(new CheckNode(new Vector2(p.X, p.Y), point is AnchorPoint && body == null));
        // An anchor riding a body weighs on its node; one fixed in the world holds everything anyway.
        weights.Add(body != null ? point.rbd.Mass : 0f);
        if (body != null)
        {
            if (!riding.TryGetValue(body, out var on))
                riding[body] = on = [];
            on.Add(n);
        }
        return n;
    }

    private void ShowNotice(BeamHint kind)
    {
        if (kind == shown)
            return;
        shown = kind;
        notice?.SetActive(kind != BeamHint.None);
        if (kind == BeamHint.None)
            return;
        if (noticeText != null)
            noticeText.Value = Game.MonetisationSdk.Translate(kind == BeamHint.LooseEnd ? L_HINT_LOOSE : L_HINT_MECHANISM);
        if (noticeSwatch != null)
            noticeSwatch.Color = kind == BeamHint.LooseEnd ? BeamLoadLook.LooseEndColour : BeamLoadLook.MechanismColour;
    }
}
