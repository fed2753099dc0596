using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

/// <summary>
/// The solver's answer depends on the order it visits bodies and joints when it has not fully converged, as on a long
/// truss. What a step builds is built in the order of where things are, so the same structure runs the same whatever
/// order its bodies and joints were made in.
/// </summary>
public sealed class BuildOrderTests
{
    private const int Bays = 8;

    private static (Vector3[] Poses, float[] Forces) Run(IReadOnlyList<int>? order)
    {
        using var host = new HeadlessHost();
        host.Runtime.Physics.AllowSleeping = false;
        var truss = new Truss(host.Scene, Bays, bay: 1f, planar: true, still: true, order: order);
        truss.Go();
        host.Seconds(2);
        // Beams by their place in the truss, hinges by the beams and ends they join.
        var poses = truss.BeamBodies.Select(b => b.Transform.Position).ToArray();
        var forces = truss.Hinges
            .OrderBy(h => truss.BeamBodies.IndexOf(BeamOf(truss, h)))
            .ThenBy(h => h.Transform.Position.X).ThenBy(h => h.Transform.Position.Y)
            .Select(h => h.CurrentForce.Length()).ToArray();
        return (poses, forces);
    }

    // The beam body welded to the end point the hinge sits on.
    private static Rigidbody BeamOf(Truss truss, HingeJoint hinge) =>
        truss.BeamBodies.Single(b => b.SceneObject.GetComponents<FixedJoint>().Any(w => w.ConnectedBody == hinge.GetComponent<Rigidbody>()));

    public static TheoryData<string, int[]> Orders()
    {
        var count = Bays * 4 - 1;
        var data = new TheoryData<string, int[]>
        {
            { "reversed", [.. Enumerable.Range(0, count).Reverse()] },
            { "evens then odds", [.. Enumerable.Range(0, count).OrderBy(i => i % 2).ThenBy(i => i)] },
        };
        foreach (var seed in new[] { 1, 2 })
        {
            var random = new Random(seed);
            data.Add($"shuffled {seed}", [.. Enumerable.Range(0, count).OrderBy(_ => random.Next())]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void A_truss_made_in_another_order_runs_exactly_as_one_made_in_its_own(string name, int[] order)
    {
        var own = Run(null);
        var other = Run(order);

        Assert.True(own.Forces.Max() > 100f, $"{name}: the truss carries {own.Forces.Max()} N at most");
        Assert.Equal(own.Poses, other.Poses);
        Assert.Equal(own.Forces, other.Forces);
    }
}
