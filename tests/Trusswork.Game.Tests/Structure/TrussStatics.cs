using System.Numerics;
using Trusswork.Game.Content;

namespace Trusswork.Game.Tests.Structure;

/// <summary>
/// A paper check of a level's structure, before the physics can run it: the beams as a pin-jointed plane
/// truss in x–y, the loads as weights on the beams under them, solved by the method of joints.
/// The hinge force of a beam end is its axial force combined with the load it carries across to that end.
/// Redundant structures get the least-squares force split, which is what equal compliance would give.
/// </summary>
internal sealed class TrussStatics
{
    public const double G = 9.81;

    // How far below a body's bottom face a beam top or a surface still counts as carrying it.
    private const float ContactReach = 0.35f;
    private const int Samples = 24;

    public sealed record Member(string From, string To, string Type, bool IsLevelBeam);

    public sealed record Result(bool Rigid, bool Balanced, bool LoadsSupported, IReadOnlyList<(Member Beam, double HingeForce)> Forces, string Note)
    {
        /// <summary>The structure holds its loads in this pose.</summary>
        public bool Holds => LoadsSupported && Balanced;

        public (Member Beam, double HingeForce) Worst => Forces.MaxBy(f => f.HingeForce);
    }

    private readonly LevelDefinition level;
    private readonly BeamTemplateSet templates;

    public TrussStatics(LevelDefinition level, BeamTemplateSet templates)
    {
        this.level = level;
        this.templates = templates;
    }

    public IEnumerable<Member> LevelBeams => level.LevelBeams.Select(b => new Member(b.From.Id, b.Beam.To, b.Beam.Type, true));

    public IEnumerable<Member> HintBeams => level.HintBeams.Select(b => new Member(b.From.Id, b.Beam.To, b.Beam.Type, false));

    public Result Solve(IReadOnlyList<Member> beams, float objectMass)
    {
        var pos = level.Points.ToDictionary(p => p.Id, p => new Vector2(p.Position.X, p.Position.Y));
        var fixedNodes = level.Points.Where(p => p.IsBase && p.BaseObj == null).Select(p => p.Id).ToHashSet();
        var riders = level.Points.Where(p => p.IsBase && p.BaseObj != null).GroupBy(p => p.BaseObj!).ToDictionary(g => g.Key, g => g.Select(p => p.Id).ToList());

        // A body that carries points is a rigid link between them.
        var links = new List<(string A, string B, Member? Beam)>(beams.Select(b => (b.From, b.To, (Member?)b)));
        foreach (var ids in riders.Values)
        {
            for (var i = 0; i < ids.Count; i++)
                for (var j = i + 1; j < ids.Count; j++)
                    links.Add((ids[i], ids[j], null));
        }

        // A body's points are nodes even with nothing drawn to them yet: its weight hangs there, carried or not.
        var nodes = links.SelectMany(l => new[] { l.A, l.B }).Concat(riders.Values.SelectMany(ids => ids))
            .Distinct().Where(n => !fixedNodes.Contains(n)).ToList();
        var nodeIndex = nodes.Select((n, i) => (n, i)).ToDictionary(x => x.n, x => x.i);
        var load = new double[2 * nodes.Count];
        var carried = beams.ToDictionary(b => b, _ => (Start: 0.0, End: 0.0));
        var notes = new List<string>();

        void AddNodeLoad(string node, double newtons)
        {
            if (nodeIndex.TryGetValue(node, out var i))
                load[2 * i + 1] -= newtons;
        }

        // Own weight of each beam, half at each end.
        foreach (var b in beams)
        {
            var t = templates[b.Type];
            var half = (t.BodyMass / 2 + t.PointMass) * G;
            AddNodeLoad(b.From, half);
            AddNodeLoad(b.To, half);
            carried[b] = (half, half);
        }

        // Bodies from the top down, each handing its weight (and what rests on it) to what is under it.
        var bodies = level.Objects.Select(o => (Body: o, Mass: (double)objectMass))
            .Concat(level.Decks.Select(d => (Body: d, Mass: (double)d.Mass!.Value)))
            .OrderByDescending(b => Bottom(b.Body)).ToList();
        var extra = bodies.ToDictionary(b => b.Body.Id, _ => 0.0);
        var supported = true;
        foreach (var (body, mass) in bodies)
        {
            var weight = (mass * G) + extra[body.Id];
            if (riders.TryGetValue(body.Id, out var ids))
            {
                foreach (var id in ids)
                    AddNodeLoad(id, weight / ids.Count);
                continue;
            }
            var (x0, x1) = BottomFaceRange(body);
            for (var s = 0; s < Samples; s++)
            {
                var x = x0 + ((x1 - x0) * (s + 0.5f) / Samples);
                var bottom = BottomAt(body, x);
                var share = weight / Samples;
                var best = (Height: float.NegativeInfinity, Kind: 0, Beam: (Member?)null, Body: (BodyDefinition?)null, T: 0f);
                foreach (var b in beams)
                {
                    var (a, c) = (pos[b.From], pos[b.To]);
                    if (MathF.Abs(c.X - a.X) < 1e-4f || x < MathF.Min(a.X, c.X) || x > MathF.Max(a.X, c.X))
                        continue;
                    var t = (x - a.X) / (c.X - a.X);
                    var top = a.Y + ((c.Y - a.Y) * t) + (templates[b.Type].BeamWidth / 2);
                    if (top <= bottom + 0.01f && top >= bottom - ContactReach && top > best.Height)
                        best = (top, 1, b, null, t);
                }
                foreach (var (other, _) in bodies)
                {
                    var (ox0, ox1) = XRange(other);
                    var top = Top(other);
                    if (other != body && x >= ox0 && x <= ox1 && top <= bottom + 0.01f && top >= bottom - ContactReach && top > best.Height)
                        best = (top, 2, null, other, 0);
                }
                foreach (var sc in level.Scenery.Where(sc => sc.Solid))
                {
                    var half = sc.Shape.Extents / 2;
                    var top = sc.Position.Y + half.Y;
                    if (x >= sc.Position.X - half.X && x <= sc.Position.X + half.X && top <= bottom + 0.01f && top >= bottom - ContactReach && top > best.Height)
                        best = (top, 3, null, null, 0);
                }
                switch (best.Kind)
                {
                    case 1:
                        var m = best.Beam!;
                        AddNodeLoad(m.From, share * (1 - best.T));
                        AddNodeLoad(m.To, share * best.T);
                        carried[m] = (carried[m].Start + (share * (1 - best.T)), carried[m].End + (share * best.T));
                        break;
                    case 2:
                        extra[best.Body!.Id] += share;
                        break;
                    case 3:
                        break;
                    default:
                        supported = false;
                        break;
                }
            }
        }
        if (!supported)
            notes.Add("a load has nothing under it");

        // Method of joints: for each free node, the member forces (tension positive) balance the load.
        var rows = 2 * nodes.Count;
        var a2 = new double[rows, links.Count];
        for (var m = 0; m < links.Count; m++)
        {
            var (pa, pb) = (pos[links[m].A], pos[links[m].B]);
            var u = Vector2.Normalize(pb - pa);
            if (nodeIndex.TryGetValue(links[m].A, out var ia))
            {
                a2[2 * ia, m] += u.X;
                a2[(2 * ia) + 1, m] += u.Y;
            }
            if (nodeIndex.TryGetValue(links[m].B, out var ib))
            {
                a2[2 * ib, m] -= u.X;
                a2[(2 * ib) + 1, m] -= u.Y;
            }
        }
        var rhs = load.Select(v => -v).ToArray();
        var (forces, rank, residual) = LeastNorm(a2, rhs, rows, links.Count);
        var rigid = rank == rows;
        var balanced = residual < 1e-6 * (1 + rhs.Sum(Math.Abs));
        if (!rigid)
            notes.Add($"mechanism: rank {rank} of {rows}");

        var result = new List<(Member, double)>();
        for (var m = 0; m < links.Count; m++)
        {
            if (links[m].Beam is not { } beam)
                continue;
            var (pa, pb) = (pos[beam.From], pos[beam.To]);
            var u = Vector2.Normalize(pb - pa);
            // End force: axial force along the beam plus the weight it carries to that end, straight down.
            double End(double shear) => Math.Sqrt(Math.Pow(forces[m] * u.X, 2) + Math.Pow((forces[m] * u.Y) + shear, 2));
            var (s0, s1) = carried[beam];
            result.Add((beam, Math.Max(End(-s0), End(s1))));
        }
        return new Result(rigid, balanced, supported, result, string.Join("; ", notes));
    }

    private static float Bottom(BodyDefinition b) => b.Position.Y - (b.Shape.Extents.Y / 2);

    // A load turned about z (a crate resting on a slope) meets what carries it along its tilted bottom face.
    private static float Tilt(BodyDefinition b) => b.Rotation.Z * MathF.PI / 180;

    private static (float, float) BottomFaceRange(BodyDefinition b)
    {
        var half = b.Shape.Extents.X / 2 * MathF.Cos(Tilt(b));
        return (b.Position.X - half, b.Position.X + half);
    }

    private static float BottomAt(BodyDefinition b, float x)
    {
        var tilt = Tilt(b);
        return b.Position.Y + ((x - b.Position.X) * MathF.Tan(tilt)) - (b.Shape.Extents.Y / 2 / MathF.Cos(tilt));
    }

    private static float Top(BodyDefinition b) => b.Position.Y + (b.Shape.Extents.Y / 2);

    private static (float, float) XRange(BodyDefinition b) => (b.Position.X - (b.Shape.Extents.X / 2), b.Position.X + (b.Shape.Extents.X / 2));

    // Minimum-norm least-squares solution of A x = b through the normal equations A Aᵀ y = b, x = Aᵀ y,
    // with rank found by Gaussian elimination with full pivoting.
    private static (double[] X, int Rank, double Residual) LeastNorm(double[,] a, double[] b, int rows, int cols)
    {
        var n = new double[rows, rows + 1];
        for (var i = 0; i < rows; i++)
        {
            for (var j = 0; j < rows; j++)
            {
                double s = 0;
                for (var k = 0; k < cols; k++)
                    s += a[i, k] * a[j, k];
                n[i, j] = s;
            }
            n[i, rows] = b[i];
        }
        var y = new double[rows];
        var pivotCol = new int[rows];
        var rank = 0;
        var scale = 1.0;
        for (var i = 0; i < rows; i++)
            scale = Math.Max(scale, Math.Abs(n[i, i]));
        var free = Enumerable.Range(0, rows).ToList();
        for (var r = 0; r < rows; r++)
        {
            var (pr, pc, best) = (-1, -1, 1e-9 * scale);
            for (var i = r; i < rows; i++)
                foreach (var j in free)
                {
                    if (Math.Abs(n[i, j]) > best)
                        (pr, pc, best) = (i, j, Math.Abs(n[i, j]));
                }
            if (pr < 0)
                break;
            for (var j = 0; j <= rows; j++)
                (n[r, j], n[pr, j]) = (n[pr, j], n[r, j]);
            free.Remove(pc);
            pivotCol[r] = pc;
            for (var i = 0; i < rows; i++)
            {
                if (i == r || n[i, pc] == 0)
                    continue;
                var f = n[i, pc] / n[r, pc];
                for (var j = 0; j <= rows; j++)
                    n[i, j] -= f * n[r, j];
            }
            rank++;
        }
        for (var r = 0; r < rank; r++)
            y[pivotCol[r]] = n[r, rows] / n[r, pivotCol[r]];
        var x = new double[cols];
        for (var k = 0; k < cols; k++)
        {
            double s = 0;
            for (var i = 0; i < rows; i++)
                s += a[i, k] * y[i];
            x[k] = s;
        }
        double residual = 0;
        for (var i = 0; i < rows; i++)
        {
            double s = 0;
            for (var k = 0; k < cols; k++)
                s += a[i, k] * x[k];
            residual += Math.Abs(s - b[i]);
        }
        return (x, rank, residual);
    }
}
