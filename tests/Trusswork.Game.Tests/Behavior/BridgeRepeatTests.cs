using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Structure;

namespace Trusswork.Game.Tests.Behavior;

public sealed class BridgeRepeatTests
{
    /// <summary>
    /// A Warren truss over two anchors with a heavy box on its top chord, run for three seconds. Returns every
    /// body's final position and which beams broke.
    /// </summary>
    private static (Vector3[] Positions, int[] Broken) RunReferenceBridge()
    {
        using var s = new StructureHost();
        s.Game.BreakRandom = new Random(11);
        RunStates.Enter(s.Game, GameStatusEnum.RUNNING);
        var broken = new List<BridgeBeam>();
        s.Registry.BeamBroken += broken.Add;

        var left = s.Anchor(0, 0);
        var right = s.Anchor(6, 0);
        var deck1 = s.Draw(left, null, new Vector3(2, 0, 0));
        var deck2 = s.Draw(deck1.PointEnd, null, new Vector3(4, 0, 0));
        var deck3 = s.Draw(deck2.PointEnd, right);
        var top1 = s.Draw(left, null, new Vector3(1, 1.5f, 0));
        var top2 = s.Draw(top1.PointEnd, null, new Vector3(3, 1.5f, 0));
        var top3 = s.Draw(top2.PointEnd, null, new Vector3(5, 1.5f, 0));
        List<BridgeBeam> beams =
        [
            deck1, deck2, deck3, top1, top2, top3,
            s.Draw(top1.PointEnd, deck1.PointEnd),
            s.Draw(deck1.PointEnd, top2.PointEnd),
            s.Draw(top2.PointEnd, deck2.PointEnd),
            s.Draw(deck2.PointEnd, top3.PointEnd),
            s.Draw(top3.PointEnd, right),
        ];
        // Only the top chord beam under the load is weak.
        foreach (var b in beams)
        {
            b.template = b.template with { BreakForce = b == top2 ? 200f : 5000f };
            b.SetBeamPower(0);
        }

        var load = new SceneObject("load", s.Host.Scene);
        load.Transform.Position = new Vector3(3, 1.9f, 0);
        load.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.4f, 0.8f);
        load.AddComponent<Rigidbody>().Mass = 20f;

        foreach (var b in beams)
            b.SetToPlay();
        s.Host.Seconds(3);

        var positions = beams.SelectMany(b => new[] { b.Beam.Transform.Position, b.PointStart.Transform.Position, b.PointEnd.Transform.Position })
            .Append(load.Transform.Position).ToArray();
        return (positions, broken.Select(b => beams.IndexOf(b)).ToArray());
    }

    [Fact]
    public void A_reference_bridge_run_twice_comes_out_exactly_the_same()
    {
        var first = RunReferenceBridge();
        var second = RunReferenceBridge();

        Assert.Equal(first.Broken, second.Broken);
        Assert.Equal(first.Positions, second.Positions);
        // The weak beam under the load gives way first. Without it the truss's left third is a bar pinned in line
        // with the deck, which only the deck's pull can hold, and the deck comes apart after it.
        Assert.Equal(4, first.Broken[0]);
    }
}
