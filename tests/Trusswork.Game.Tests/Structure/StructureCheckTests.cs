using System.Numerics;
using Trusswork.Game.Structure;
using H = Trusswork.Game.Structure.BeamHint;

namespace Trusswork.Game.Tests.Structure;

public sealed class StructureCheckTests
{
    // Nodes as "x,y" with a trailing "*" for a base or "@w" for a weight on it; bars as "a-b" by node number; the hint of
    // each bar in order.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "a triangle is rigid", "0,0 2,0 1,1.5", "0-1 1-2 2-0", "- - -" },
        { "a square is a mechanism", "0,0 1,0 1,1 0,1", "0-1 1-2 2-3 3-0", "M M M M" },
        { "a square with a diagonal is rigid", "0,0 1,0 1,1 0,1", "0-1 1-2 2-3 3-0 0-2", "- - - - -" },
        { "a beam hanging by one end swings", "0,0* 1,-1", "0-1", "L" },
        { "two beams from two bases hold a node", "0,0* 2,0* 1,1", "0-2 1-2", "- -" },
        { "bases count as fixed: a square standing on two bases sways", "0,0* 1,0* 1,1 0,1", "0-3 3-2 2-1", "M M M" },
        { "bases count as fixed: a diagonal braces it", "0,0* 1,0* 1,1 0,1", "0-3 3-2 2-1 0-2", "- - - -" },
        { "a beam between two bases is simply held", "0,0* 1,0*", "0-1", "-" },
        { "a straight run between two bases sags", "0,0* 1,0 2,0 3,0*", "0-1 1-2 2-3", "M M M" },
        { "a braced half leaves only the other half moving", "0,0* 1,0 2,0 3,0 4,0* 0,-1* 4,-1*", "0-1 1-2 2-3 3-4 5-1 5-2", "- - M M - -" },
        { "a tail off a rigid frame is a loose end, the frame stays rigid", "0,0* 2,0* 1,1 1,2", "0-2 1-2 2-3", "- - L" },
        { "a pendulum of two beams is a mechanism past its loose end", "0,0* 0,-1 0,-2", "0-1 1-2", "M L" },
        { "weighted, a pendulum of two beams hangs still past its loose end", "0,0* 0,-1@2 0,-2@1", "0-1 1-2", "- L" },
        { "weighted, a straight run between two bases still sags", "0,0* 1,0@3 2,0@3 3,0*", "0-1 1-2 2-3", "M M M" },
        // A container on two slings, its weight at its centre below the anchors on its top corners.
        { "a load on two slings hangs still", "-2,0.5* 2,0.5* -0.6,0@1 0.6,0@1 0,-0.35@10", "0-2 1-3 2-3 4-2 4-3", "- - - - -" },
        // The same slings with the weight 4 m up on a mast: swaying lowers it (from about 3 m up it would).
        { "a load riding high above two slings tips over", "-2,0.5* 2,0.5* -0.6,0@1 0.6,0@1 0,4@10", "0-2 1-3 2-3 4-2 4-3", "M M M M M" },
        { "a triangle hanging from one pin hangs still", "0,0* -0.5,-1@1 0.5,-1@1", "0-1 0-2 1-2", "- - -" },
        { "a triangle balanced on one pin falls", "0,0* -0.5,1@1 0.5,1@1", "0-1 0-2 1-2", "M M M" },
        { "a triangle leaning on one pin falls", "0,0* -0.5,-1@1 0.5,-1@2", "0-1 0-2 1-2", "M M M" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_check_marks_loose_ends_and_groups_that_move_without_bending(string what, string nodes, string bars, string expected)
    {
        var n = nodes.Split(' ').Select(Node).ToList();
        // The numbers index the node list from zero, so "0-2" joins the first node to the third.
        var b = bars.Split(' ').Select(s => s.Split('-')).Select(p => new CheckBar(int.Parse(p[0]), int.Parse(p[1]))).ToList();

        var hints = StructureCheck.Judge(n, b);

        // Hints are matched to bars by position: "M L" means the first bar is in a mechanism and
        // the second is a loose end. Any other hint shows as "-".
        var shown = string.Join(' ', hints.Select(h => h switch { H.LooseEnd => "L", H.Mechanism => "M", _ => "-" }));
        Assert.True(expected == shown, $"{what}: expected {expected}, got {shown}");
    }

    [Fact]
    public void A_group_moves_only_where_its_own_nodes_can()
    {
        // A braced triangle on two bases, and apart from it a lone square on two other bases: only the square sways.
        List<CheckNode> nodes = [new(new(0, 0), true), new(new(2, 0), true), new(new(1, 1), false),
            new(new(5, 0), true), new(new(6, 0), true), new(new(6, 1), false), new(new(5, 1), false)];
        // The last three bars run 3-6-5-4, leaving the side between the bases undrawn. Two free
        // nodes have four coordinates and three bars fix only three, so one sway remains; the
        // triangle's single free node is held by two bars.
        List<CheckBar> bars = [new(0, 2), new(1, 2), new(3, 6), new(6, 5), new(5, 4)];

        var hints = StructureCheck.Judge(nodes, bars);

        Assert.Equal([H.None, H.None, H.Mechanism, H.Mechanism, H.Mechanism], hints);
    }

    private static CheckNode Node(string s)
    {
        var fixedNode = s.EndsWith('*');
        var parts = s.TrimEnd('*').Split('@');
        var xy = parts[0].Split(',');
        var weight = parts.Length > 1 ? float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0f;
        return new CheckNode(new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)), fixedNode, weight);
    }
}
