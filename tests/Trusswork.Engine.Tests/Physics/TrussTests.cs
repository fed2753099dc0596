using System.Numerics;

namespace Trusswork.Engine.Tests.Physics;

public sealed class TrussTests
{
    private static (Vector3[] Poses, float Sag, float PeakHinge) RunReferenceBridge(double seconds)
    {
        using var host = new HeadlessHost();
        var truss = new Truss(host.Scene, bays: 3);
        var mid = truss.MidspanBeam;
        var y0 = mid.Transform.Position.Y;
        host.Seconds(seconds);
        var poses = truss.Bodies.SelectMany(b => new[] { b.Transform.Position, new Vector3(b.Transform.Rotation.X, b.Transform.Rotation.Y, b.Transform.Rotation.Z) }).ToArray();
        return (poses, y0 - mid.Transform.Position.Y, truss.Hinges.Max(h => h.CurrentForce.Length()));
    }

    [Fact]
    public void The_reference_bridge_holds_under_its_own_weight_and_repeats_exactly()
    {
        var first = RunReferenceBridge(3);
        var second = RunReferenceBridge(3);

        Assert.Equal(first.Poses, second.Poses);
        Assert.InRange(first.Sag, -0.005f, 0.01f);
        // 11 beams of 3 kg on two supports: each support carries about 162 N, shared by its hinges.
        Assert.InRange(first.PeakHinge, 20f, 400f);
    }

    [Fact]
    public void Each_support_of_a_symmetric_truss_carries_half_its_weight()
    {
        using var host = new HeadlessHost();
        var truss = new Truss(host.Scene, bays: 3, beamMass: 2f, pointMass: 1f);
        host.Seconds(3);

        // 11 beams of 2 + 1 + 1 kg on two supports; the hinges at a support share its reaction.
        var half = 11 * 4f * Bodies.G / 2f;
        var left = truss.LeftSupportHinges.Aggregate(Vector3.Zero, (sum, h) => sum + h.CurrentForce);
        var right = truss.RightSupportHinges.Aggregate(Vector3.Zero, (sum, h) => sum + h.CurrentForce);
        Assert.Equal(2, truss.LeftSupportHinges.Count);
        Assert.InRange(left.Y, 0.95f * half, 1.05f * half);
        Assert.InRange(right.Y, 0.95f * half, 1.05f * half);
        // Two pinned supports may push inwards or pull outwards, but only equally and oppositely.
        Assert.InRange(left.X + right.X, -0.05f * half, 0.05f * half);
    }

    [Fact]
    public void A_load_set_down_on_the_bridge_comes_to_rest_within_three_seconds()
    {
        using var host = new HeadlessHost();
        var truss = new Truss(host.Scene, bays: 3);
        // The top chord runs at y = 1 from x = 1 to 5; its beams are 0.15 thick.
        var load = Bodies.Box(host.Scene, "load", new Vector3(3, 1.4f, 0), mass: 20f, size: 0.5f);
        host.Seconds(3);
        Assert.InRange(load.Velocity.Length(), 0f, 0.05f);
        Assert.InRange(load.Transform.Position.Y, 1.25f, 1.35f);
        Assert.True(truss.Hinges.All(h => h.IsActive));
    }

    [Fact]
    public void A_long_truss_held_in_its_plane_stands_stiff_and_comes_to_rest()
    {
        // Sixteen 1 m bays: welded beams free to twist out of their plane sagged by most of a metre here.
        using var host = new HeadlessHost();
        var truss = new Truss(host.Scene, bays: 16, bay: 1f, planar: true, still: true);
        var mid = truss.MidspanBeam;
        var y0 = mid.Transform.Position.Y;
        truss.Go();
        host.Seconds(3);

        Assert.InRange(y0 - mid.Transform.Position.Y, 0f, 0.03f);
        Assert.All(truss.Bodies, b => Assert.InRange(b.Velocity.Length(), 0f, 0.05f));
        Assert.All(truss.Bodies, b => Assert.Equal(0f, b.Transform.Position.Z, 3));
    }

    [Fact]
    public void A_bridge_run_for_longer_stays_where_it_settled()
    {
        using var host = new HeadlessHost();
        var truss = new Truss(host.Scene, bays: 3);
        host.Seconds(3);
        var settled = truss.MidspanBeam.Transform.Position;
        host.Seconds(3);
        Assert.InRange(Vector3.Distance(settled, truss.MidspanBeam.Transform.Position), 0f, 0.005f);
    }
}
