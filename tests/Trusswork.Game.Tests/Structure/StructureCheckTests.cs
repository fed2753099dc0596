/*
 * Gives small frames to StructureCheck.Judge and compares the hint it returns for each bar. The
 * theory's cases are strings, parsed into nodes and bars, and the hints are folded back into
 * letters so that a failure prints both patterns side by side. A separate fact builds its lists
 * directly to judge two unconnected frames in one call.
 */
using System.Numerics;
using Trusswork.Game.Structure;
using H = Trusswork.Game.Structure.BeamHint;

namespace Trusswork.Game.Tests.Structure;

public sealed class StructureCheckTests
{
    // Nodes as "x,y" with a trailing "*" for a base; bars as "a-b" by node number; the hint of each bar in order.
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
        // The star is read before the next line trims it: "0,-1*" becomes a fixed node at (0, -1).
        var fixedNode = s.EndsWith('*');
        var xy = s.TrimEnd('*').Split(',');
        // The invariant culture keeps "1.5" readable where the decimal sign is a comma.
        return new CheckNode(new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)), fixedNode);
    }
}
