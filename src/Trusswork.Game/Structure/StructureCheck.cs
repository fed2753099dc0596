using System.Numerics;

namespace Trusswork.Game.Structure;

/// <summary>What the structure check says of one beam: nothing, a loose end, or part of a group that can move.</summary>
public enum BeamHint
{
    None,

    /// <summary>One end of the beam is held by nothing else: the beam swings about its other end.</summary>
    LooseEnd,

    /// <summary>
    /// The beam belongs to a group that can move without any beam bending or stretching: too few beams, or beams in
    /// line where a corner would need a brace.
    /// </summary>
    Mechanism,
}

/// <summary>
/// A node of a structure in the drawing plane; a fixed node (a base) never moves. <paramref name="Weight"/> is what
/// gravity puts on the node, pulling it straight down (any unit, the same for every node).
/// </summary>
public readonly record struct CheckNode(Vector2 Position, bool Fixed, float Weight = 0f);

/// <summary>A beam between two nodes, by their place in the node list.</summary>
public readonly record struct CheckBar(int From, int To);

/// <summary>
/// Tells, before Go, which beams are held by one end only and which groups of beams can move without bending. Beams
/// are bars pinned at their nodes; a group is rigid when no small movement of its free nodes keeps every bar's length,
/// apart from moving the whole group when nothing fixes it (three such movements in the plane). Bars lying in line
/// count as they stand: a straight run between two bases sags under the least load, so it is a mechanism here too.
/// A group held by a base that could move but hangs still under its own weight, as a load on two slings swings back
/// to where it hangs, is not marked: its nodes' weights do no work on any movement it could make, and every such
/// movement lifts them (the forces its bars carry to hold the weights resist it).
/// </summary>
/// <remarks>
/// The test is the rank of the structure's rigidity matrix (one row per bar, two columns per free node) at the nodes'
/// real positions, group by group; the nodes that can move are read from its null space. A group that can move hangs
/// still when its weights are orthogonal to every movement (the bars can carry them) and the stress matrix of the
/// bar forces that carry them is positive on every movement. Pure arithmetic: no scene.
/// </remarks>
public static class StructureCheck
{
    // Below this, a pivot counts as zero: the matrix rows are unit vectors, so this is an angle of about 1e-4 degrees.
    private const double PIVOT_EPSILON = 1e-9;
    private const double MOTION_EPSILON = 1e-6;

    // A load doing less work than this share on a movement does none: the rest is rounding of the nodes' places.
    private const double LOAD_EPSILON = 1e-5;

    // A stress matrix pivot below this share of the bars' stiffness counts as none: a movement nothing resists.
    private const double STRESS_EPSILON = 1e-6;

    /// <summary>A hint for each bar, in the order given.</summary>
    public static BeamHint[] Judge(IReadOnlyList<CheckNode> nodes, IReadOnlyList<CheckBar> bars)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        ArgumentNullException.ThrowIfNull(bars);
        var hints = new BeamHint[bars.Count];
        var degree = new int[nodes.Count];
        foreach (var bar in bars)
        {
            if (bar.From == bar.To)
                continue;
            degree[bar.From]++;
            degree[bar.To]++;
        }

        // A free node that only one bar reaches leaves that bar swinging; the rest is judged without it.
        var judged = new List<int>(bars.Count);
        for (var i = 0; i < bars.Count; i++)
        {
            var (a, b) = (bars[i].From, bars[i].To);
            if (a == b)
                continue;
            if ((!nodes[a].Fixed && degree[a] == 1) || (!nodes[b].Fixed && degree[b] == 1))
                hints[i] = BeamHint.LooseEnd;
            else if (!(nodes[a].Fixed && nodes[b].Fixed))
                judged.Add(i);
        }

        foreach (var group in Groups(nodes, bars, judged))
            JudgeGroup(nodes, bars, group, hints);
        return hints;
    }

    // Bars joined through free nodes; a fixed node does not join what meets at it, since it cannot pass a movement on.
    private static List<List<int>> Groups(IReadOnlyList<CheckNode> nodes, IReadOnlyList<CheckBar> bars, List<int> judged)
    {
        var parent = new int[nodes.Count];
        for (var i = 0; i < parent.Length; i++)
            parent[i] = i;
        int Find(int x)
        {
            while (parent[x] != x)
                x = parent[x] = parent[parent[x]];
            return x;
        }
        foreach (var i in judged)
        {
            var (a, b) = (bars[i].From, bars[i].To);
            if (!nodes[a].Fixed && !nodes[b].Fixed)
                parent[Find(a)] = Find(b);
        }
        var byRoot = new Dictionary<int, List<int>>();
        foreach (var i in judged)
        {
            var free = nodes[bars[i].From].Fixed ? bars[i].To : bars[i].From;
            var root = Find(free);
            if (!byRoot.TryGetValue(root, out var list))
                byRoot[root] = list = [];
            list.Add(i);
        }
        return [.. byRoot.Values];
    }

    private static void JudgeGroup(IReadOnlyList<CheckNode> nodes, IReadOnlyList<CheckBar> bars, List<int> group, BeamHint[] hints)
    {
        // Columns: two per free node of the group.
        var column = new Dictionary<int, int>();
        var grounded = false;
        foreach (var i in group)
        {
            foreach (var n in new[] { bars[i].From, bars[i].To })
            {
                if (nodes[n].Fixed)
                    grounded = true;
                else if (!column.ContainsKey(n))
                    column[n] = column.Count * 2;
            }
        }
        var cols = column.Count * 2;
        var m = new double[group.Count, cols];
        for (var r = 0; r < group.Count; r++)
        {
            var (a, b) = (bars[group[r]].From, bars[group[r]].To);
            var d = nodes[a].Position - nodes[b].Position;
            var len = d.Length();
            // Two nodes on one spot give no direction; such a bar holds nothing.
            if (len < 1e-9f)
                continue;
            d /= len;
            if (column.TryGetValue(a, out var ca))
            {
                m[r, ca] = d.X;
                m[r, ca + 1] = d.Y;
            }
            if (column.TryGetValue(b, out var cb))
            {
                m[r, cb] = -d.X;
                m[r, cb + 1] = -d.Y;
            }
        }

        var motions = NullSpace(m, group.Count, cols);
        // A group held by no base may move as a whole: sliding two ways and turning.
        var trivial = grounded ? 0 : Math.Min(3, cols);
        if (motions.Count <= trivial)
            return;

        if (!grounded)
        {
            // Whatever bends a group that floats free moves it all: every bar of it is marked.
            foreach (var i in group)
                hints[i] = BeamHint.Mechanism;
            return;
        }
        if (HangsStill(nodes, bars, group, column, m, motions))
            return;
        var moving = new HashSet<int>();
        foreach (var (node, c) in column)
        {
            foreach (var v in motions)
            {
                if (Math.Abs(v[c]) > MOTION_EPSILON || Math.Abs(v[c + 1]) > MOTION_EPSILON)
                {
                    moving.Add(node);
                    break;
                }
            }
        }
        foreach (var i in group)
        {
            if (moving.Contains(bars[i].From) || moving.Contains(bars[i].To))
                hints[i] = BeamHint.Mechanism;
        }
    }

    /// <summary>
    /// Whether the group's weights hold it where it is although it could move: no movement lets them do work at once,
    /// and against every movement the bar forces that carry them give a restoring push (a stress matrix positive on
    /// the movements), as in a load hanging on slings. A group with no weight on its moving nodes does not hang still:
    /// nothing holds it.
    /// </summary>
    private static bool HangsStill(IReadOnlyList<CheckNode> nodes, IReadOnlyList<CheckBar> bars, List<int> group,
        Dictionary<int, int> column, double[,] rigidity, List<double[]> motions)
    {
        var cols = column.Count * 2;
        var load = new double[cols];
        var total = 0.0;
        foreach (var (node, c) in column)
        {
            load[c + 1] = -nodes[node].Weight;
            total += Math.Abs(nodes[node].Weight);
        }
        if (total <= 0)
            return false;
        var loadNorm = Math.Sqrt(load.Sum(x => x * x));
        foreach (var v in motions)
        {
            var work = 0.0;
            var norm = 0.0;
            for (var k = 0; k < cols; k++)
            {
                work += load[k] * v[k];
                norm += v[k] * v[k];
            }
            if (Math.Abs(work) > LOAD_EPSILON * loadNorm * Math.Sqrt(norm))
                return false;
        }

        // Bar forces (tension positive) that carry the weights: the rigidity matrix's transpose times them is the load.
        var forces = Solve(rigidity, group.Count, cols, load);
        if (forces == null)
            return false;

        // The stress matrix on the movements: each bar pulls on what turns it by its force over its length.
        var k2 = motions.Count;
        var q = new double[k2, k2];
        var scale = 0.0;
        for (var r = 0; r < group.Count; r++)
        {
            var (a, b) = (bars[group[r]].From, bars[group[r]].To);
            var len = (nodes[a].Position - nodes[b].Position).Length();
            if (len < 1e-9f)
                continue;
            var stiffness = forces[r] / len;
            scale += Math.Abs(stiffness);
            for (var i = 0; i < k2; i++)
            {
                var (dxi, dyi) = Across(motions[i], column, a, b);
                for (var j = i; j < k2; j++)
                {
                    var (dxj, dyj) = Across(motions[j], column, a, b);
                    q[i, j] += stiffness * ((dxi * dxj) + (dyi * dyj));
                }
            }
        }
        for (var i = 0; i < k2; i++)
        {
            for (var j = 0; j < i; j++)
                q[i, j] = q[j, i];
        }
        return IsPositiveDefinite(q, k2, STRESS_EPSILON * Math.Max(scale, 1e-12));
    }

    // How far apart a movement takes a bar's two ends (a fixed end stays).
    private static (double X, double Y) Across(double[] v, Dictionary<int, int> column, int a, int b)
    {
        double ax = 0, ay = 0, bx = 0, by = 0;
        if (column.TryGetValue(a, out var ca))
            (ax, ay) = (v[ca], v[ca + 1]);
        if (column.TryGetValue(b, out var cb))
            (bx, by) = (v[cb], v[cb + 1]);
        return (ax - bx, ay - by);
    }

    /// <summary>Some t with mᵀ·t = f, or null when there is none (f is not carried by the bars).</summary>
    private static double[]? Solve(double[,] m, int rows, int cols, double[] f)
    {
        // Gaussian elimination of mᵀ (cols equations in rows unknowns), augmented with f; free unknowns are zero.
        var a = new double[cols, rows + 1];
        var fNorm = 0.0;
        for (var i = 0; i < cols; i++)
        {
            for (var j = 0; j < rows; j++)
                a[i, j] = m[j, i];
            a[i, rows] = f[i];
            fNorm = Math.Max(fNorm, Math.Abs(f[i]));
        }
        var pivotOf = new int[rows];
        Array.Fill(pivotOf, -1);
        var row = 0;
        for (var c = 0; c < rows && row < cols; c++)
        {
            var best = row;
            for (var r = row + 1; r < cols; r++)
            {
                if (Math.Abs(a[r, c]) > Math.Abs(a[best, c]))
                    best = r;
            }
            if (Math.Abs(a[best, c]) < PIVOT_EPSILON)
                continue;
            if (best != row)
            {
                for (var k = 0; k <= rows; k++)
                    (a[row, k], a[best, k]) = (a[best, k], a[row, k]);
            }
            var p = a[row, c];
            for (var k = 0; k <= rows; k++)
                a[row, k] /= p;
            for (var r = 0; r < cols; r++)
            {
                if (r == row || a[r, c] == 0)
                    continue;
                var factor = a[r, c];
                for (var k = 0; k <= rows; k++)
                    a[r, k] -= factor * a[row, k];
            }
            pivotOf[c] = row;
            row++;
        }
        // Rows left without a pivot must read 0 = 0, or the load is not carried.
        for (var r = row; r < cols; r++)
        {
            if (Math.Abs(a[r, rows]) > LOAD_EPSILON * Math.Max(fNorm, 1e-12))
                return null;
        }
        var t = new double[rows];
        for (var c = 0; c < rows; c++)
        {
            if (pivotOf[c] >= 0)
                t[c] = a[pivotOf[c], rows];
        }
        return t;
    }

    private static bool IsPositiveDefinite(double[,] q, int n, double epsilon)
    {
        // Cholesky: every pivot must be clearly positive.
        var l = new double[n, n];
        for (var j = 0; j < n; j++)
        {
            var d = q[j, j];
            for (var k = 0; k < j; k++)
                d -= l[j, k] * l[j, k];
            if (d <= epsilon)
                return false;
            l[j, j] = Math.Sqrt(d);
            for (var i = j + 1; i < n; i++)
            {
                var s = q[i, j];
                for (var k = 0; k < j; k++)
                    s -= l[i, k] * l[j, k];
                l[i, j] = s / l[j, j];
            }
        }
        return true;
    }

    /// <summary>A basis of the vectors x with m·x = 0, each scaled so that its largest entry is 1.</summary>
    private static List<double[]> NullSpace(double[,] source, int rows, int cols)
    {
        var m = (double[,])source.Clone();
        var pivotColumns = new List<int>();
        var row = 0;
        for (var c = 0; c < cols && row < rows; c++)
        {
            var best = row;
            for (var r = row + 1; r < rows; r++)
            {
                if (Math.Abs(m[r, c]) > Math.Abs(m[best, c]))
                    best = r;
            }
            if (Math.Abs(m[best, c]) < PIVOT_EPSILON)
                continue;
            if (best != row)
            {
                for (var k = 0; k < cols; k++)
                    (m[row, k], m[best, k]) = (m[best, k], m[row, k]);
            }
            var p = m[row, c];
            for (var k = 0; k < cols; k++)
                m[row, k] /= p;
            for (var r = 0; r < rows; r++)
            {
                if (r == row || m[r, c] == 0)
                    continue;
                var f = m[r, c];
                for (var k = 0; k < cols; k++)
                    m[r, k] -= f * m[row, k];
            }
            pivotColumns.Add(c);
            row++;
        }

        var basis = new List<double[]>();
        var isPivot = new bool[cols];
        foreach (var c in pivotColumns)
            isPivot[c] = true;
        for (var free = 0; free < cols; free++)
        {
            if (isPivot[free])
                continue;
            var v = new double[cols];
            v[free] = 1;
            for (var i = 0; i < pivotColumns.Count; i++)
                v[pivotColumns[i]] = -m[i, free];
            var max = v.Max(Math.Abs);
            for (var k = 0; k < cols; k++)
                v[k] /= max;
            basis.Add(v);
        }
        return basis;
    }
}
