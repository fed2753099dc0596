/*
 * Checks which pairs of bodies the physics lets touch: by layer matrix, by single collider pair,
 * by collision group and by raycast mask. xUnit makes a new instance of the class for each case,
 * so a rule set on one host's physics can't leak into the next. Most tests set a rule, drop a box,
 * run simulated time and read the height: near the surface it landed, far below it fell through.
 */
using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

public sealed class LayerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(8, 8, false)]
    [InlineData(8, 2, true)]
    [InlineData(0, 8, true)]
    public void The_layer_matrix_decides_whether_a_box_lands_on_the_ground(int boxLayer, int groundLayer, bool lands)
    {
        // Only the pair 8-8 is switched off, so the 8-2 and 0-8 cases show that a layer in an
        // ignored pair still meets other layers. Unstopped, the box would fall about 11 m in 1.5
        // s, far past the -2 limit.
        host.Runtime.Physics.IgnoreLayerCollision(8, 8);
        Bodies.Ground(host.Scene, groundLayer);
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 1, 0), layer: boxLayer);
        host.Seconds(1.5);
        if (lands)
            Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);
        else
            Assert.True(box.Transform.Position.Y < -2f);
    }

    [Fact]
    public void Ignoring_a_layer_pair_is_symmetric_and_can_be_undone()
    {
        var physics = host.Runtime.Physics;
        physics.IgnoreLayerCollision(11, 8);
        Assert.True(physics.GetIgnoreLayerCollision(8, 11));
        Assert.False(physics.GetIgnoreLayerCollision(8, 8));
        physics.IgnoreLayerCollision(8, 11, false);
        Assert.False(physics.GetIgnoreLayerCollision(11, 8));
        // Layer 32 is the argument out of range here; 0 is used as a valid layer elsewhere.
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void A_resting_box_moved_to_an_ignored_layer_falls_through()
    {
        host.Runtime.Physics.IgnoreLayerCollision(16, 0);
        Bodies.Ground(host.Scene);
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 0.25f, 0));
        host.Seconds(2);
        Assert.True(box.IsSleeping);

        box.SceneObject.Layer = 16;
        // The box is asleep when its layer changes, so it is woken explicitly; the test makes no
        // claim that the change alone would wake it.
        box.WakeUp();
        host.Seconds(1);
        Assert.True(box.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Two_bodies_set_to_ignore_each_other_pass_through()
    {
        var ground = Bodies.Ground(host.Scene);
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 1, 0));
        host.Runtime.Physics.IgnoreCollision(ground, box.SceneObject.GetComponent<Collider>()!);
        host.Seconds(1);
        Assert.True(box.Transform.Position.Y < -1f);
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(0, 0, true)]
    public void Bodies_of_one_collision_group_pass_through_each_other(int groupA, int groupB, bool collide)
    {
        var floor = Bodies.Box(host.Scene, "floor", Vector3.Zero, size: 2f, kinematic: true);
        var box = Bodies.Box(host.Scene, "box", new Vector3(0, 2, 0));
        // Equal groups pass through each other only when nonzero: 1 and 1 do, while 0 and 0 still
        // collide. The floor's top is at y = 1, so a landed box has its centre at about 1.25.
        floor.CollisionGroup = groupA;
        box.CollisionGroup = groupB;
        host.Seconds(1.5);
        if (collide)
            Assert.InRange(box.Transform.Position.Y, 1.2f, 1.3f);
        else
            Assert.True(box.Transform.Position.Y < 0f);
    }

    [Fact]
    public void A_raycast_with_a_mask_passes_through_other_layers()
    {
        var near = Bodies.Box(host.Scene, "near", new Vector3(0, 0, 2), size: 1f, kinematic: true, layer: 8);
        var far = Bodies.Box(host.Scene, "far", new Vector3(0, 0, 5), size: 1f, kinematic: true, layer: 11);
        var physics = host.Runtime.Physics;

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var any));
        Assert.Same(near.SceneObject, any.Collider.SceneObject);

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var masked, 100f, LayerMask.Of(11)));
        Assert.Same(far.SceneObject, masked.Collider.SceneObject);
        // The far box is 1 m wide and centred at z = 5, so its front face is at 4.5.
        Assert.Equal(4.5f, masked.Distance, 3);

        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, LayerMask.Of(3, 4)));
    }
}
