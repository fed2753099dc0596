/*
 * Checks what an anchor point is held by after ConnectToBaseObj: a moving body it rides on, or the
 * world. Each test draws anchors through StructureHost, connects them to a base object or to null,
 * then reads the anchor's rigidbody and fixed joint, in one case after letting physics run. The
 * host is created per test and disposed after it, so pools and registry start fresh; the reuse
 * test clears both itself.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Structure;

namespace Trusswork.Game.Tests.Behavior;

public sealed class AnchorPointTests : IDisposable
{
    private readonly StructureHost s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The deck starts kinematic so that it stays at its given pose while anchors are connected; a
    /// test clears IsKinematic when it wants the deck to fall.
    /// </summary>
    private Rigidbody Deck(Vector3 at)
    {
        var o = new SceneObject("deck", s.Host.Scene);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 1);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 20;
        rb.IsKinematic = true;
        return rb;
    }

    [Fact]
    public void An_anchor_fixed_to_a_level_body_rides_on_it_and_one_fixed_in_the_world_stays()
    {
        // The ground's top face is at y = 0, so the deck, 0.2 thick, comes to rest with its centre
        // near 0.1.
        var ground = new SceneObject("ground", s.Host.Scene);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var deck = Deck(new Vector3(0, 2, 0));
        var riding = s.Anchor(0.8f, 2.2f);
        var still = s.Anchor(-3, 2);
        riding.ConnectToBaseObj(deck.SceneObject, true, false);
        still.ConnectToBaseObj(null, false, true);

        Assert.False(riding.rbd.IsKinematic);
        Assert.True(still.rbd.IsKinematic);
        Assert.False(still.fixedJoint!.Enabled);
        Assert.True(still.undrawPoint!.ActiveSelf);
        Assert.True(still.onlyPoint!.ActiveSelf);
        Assert.False(still._renderer!.SceneObject.ActiveSelf);

        deck.IsKinematic = false;
        s.Host.Seconds(1.5);

        Assert.True(deck.Transform.Position.Y < 0.2f);
        var offset = riding.Transform.Position - deck.Transform.Position;
        // The anchor was connected at (0.8, 2.2) with the deck at (0, 2), so it must keep the
        // offset (0.8, 0.2, 0) after the fall.
        Assert.True(Vector3.Distance(new Vector3(0.8f, 0.2f, 0), offset) < 0.02f, $"offset {offset}");
        Assert.Equal(new Vector3(-3, 2, 0), still.Transform.Position);
    }

    [Fact]
    public void A_reused_anchor_registers_again_and_forgets_the_body_it_rode_on()
    {
        var deck = Deck(new Vector3(0, 2, 0));
        var anchor = s.Anchor(0, 2);
        anchor.ConnectToBaseObj(deck.SceneObject, true, false);
        var firstIndex = anchor.index;

        // Both calls come before the next anchor: DisableAll hands the instance back for reuse,
        // and Reset makes the registry number from 0 again.
        s.Pools.DisableAll();
        s.Registry.Reset();
        var again = s.Anchor(5, 5);

        Assert.Same(anchor, again);
        Assert.Equal(0, firstIndex);
        Assert.Equal(0, again.index);
        Assert.Same(again, s.Registry.GetPointByIndex(0));
        Assert.Null(again.fixedJoint!.ConnectedBody);
        Assert.False(again.fixedJoint.Enabled);
    }

    [Fact]
    public void An_anchor_given_a_base_object_without_a_body_is_fixed_in_the_world()
    {
        var anchor = s.Anchor(0, 2);
        anchor.ConnectToBaseObj(new SceneObject("scenery", s.Host.Scene), true, false);
        Assert.True(anchor.rbd.IsKinematic);
        Assert.False(anchor.fixedJoint!.Enabled);
    }
}
