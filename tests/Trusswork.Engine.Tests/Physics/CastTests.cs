/*
 * Checks what the PhysicsWorld queries report: raycasts, linecasts, sphere casts and sphere
 * overlaps against shapes placed at known spots, so that the expected distances can be worked out
 * by hand. xUnit builds a new instance for each test case, so each one gets its own HeadlessHost
 * world, disposed when the case ends. The tests put colliders into host.Scene and query at once
 * through Physics. Only the ball dropped on the triangle mesh needs simulated time; elsewhere no
 * frame is run, so a collider has to be found as soon as it is added or changed.
 */
using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

public sealed class CastTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private PhysicsWorld Physics => host.Runtime.Physics;

    [Fact]
    public void A_raycast_reports_the_nearest_surface_point_normal_and_distance()
    {
        Bodies.Ground(host.Scene);
        Assert.True(Physics.Raycast(new Vector3(1, 5, 2), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(1f, hit.Point.X, 3);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Equal("ground", hit.Collider.Name);
        // The ground has a collider but no rigidbody, and the hit has to say so with null.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void A_raycast_stops_at_its_length()
    {
        Bodies.Ground(host.Scene);
        // The ground is 5 m below the start, so a 4.9 m ray ends just short of it. The linecast
        // takes its reach from its end points: 6 m down to y = -1 crosses the ground at 5 m.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 4.9f));
        Assert.True(Physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, -1, 0), out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.False(Physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, 1, 0), out _));
    }

    [Fact]
    public void RaycastAll_returns_every_collider_on_the_ray_nearest_first()
    {
        // Made farthest first, so creation order cannot pass for distance order.
        for (var i = 3; i >= 1; i--)
            Bodies.Box(host.Scene, "box" + i, new Vector3(0, 0, 2 * i), size: 1f, kinematic: true);
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);
        Assert.Equal(["box1", "box2", "box3"], hits.Select(h => h.Collider.Name));
        // Near faces lie half a box before the centres at 2, 4 and 6.
        Assert.Equal([1.5f, 3.5f, 5.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        // A 4 m ray reaches the faces at 1.5 and 3.5 but not the one at 5.5.
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 4f).Length);
    }

    [Fact]
    public void Triggers_are_hit_only_when_asked()
    {
        // The zone stands in front of the wall, so a ray that wrongly counted triggers would name
        // the zone.
        Bodies.TriggerBox(host.Scene, "zone", new Vector3(0, 0, 2), Vector3.One);
        Bodies.Box(host.Scene, "wall", new Vector3(0, 0, 5), size: 1f, kinematic: true);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var solid));
        Assert.Equal("wall", solid.Collider.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var any, hitTriggers: true));
        Assert.Equal("zone", any.Collider.Name);
        Assert.Equal(1.5f, any.Distance, 3);
        Assert.Equal(2, Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hitTriggers: true).Length);
    }

    [Fact]
    public void A_sphere_cast_hits_what_a_ray_would_miss()
    {
        // The post spans x = 0.3 to 0.5, so a ray along x = 0 passes it by.
        Bodies.Box(host.Scene, "post", new Vector3(0.4f, 0, 5), size: 0.2f, kinematic: true);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit));
        Assert.Equal("post", hit.Collider.Name);
        // Distance is how far the sphere's centre travels. It touches the edge at x = 0.3, z = 4.9
        // when the centre is sqrt(0.5² - 0.3²) = 0.4 m short of it, at 4.5. The normal there is
        // about (-0.6, 0, -0.8).
        Assert.InRange(hit.Distance, 4.4f, 4.9f);
        Assert.True(hit.Normal.Z < -0.5f, $"normal {hit.Normal} should face the caster");
        // A 0.2 m sphere reaches only x = 0.2 and misses the edge at 0.3.
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out _));
    }

    [Fact]
    public void A_sphere_cast_sweeps_triggers_only_when_asked()
    {
        Bodies.TriggerBox(host.Scene, "zone", new Vector3(0, 0, 3), Vector3.One);
        Bodies.Box(host.Scene, "wall", new Vector3(0, 0, 6), size: 1f, kinematic: true);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var solid));
        Assert.Equal("wall", solid.Collider.Name);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var any, hitTriggers: true));
        Assert.Equal("zone", any.Collider.Name);
        // The zone's near face is at 2.5, and the centre stops one radius before it.
        Assert.Equal(2f, any.Distance, 2);
        Assert.Equal(["zone", "wall"], Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, hitTriggers: true).Select(h => h.Collider.Name));
    }

    [Fact]
    public void SphereCastAll_respects_the_mask()
    {
        Bodies.Box(host.Scene, "a", new Vector3(0, 0, 2), size: 0.5f, kinematic: true, layer: 11);
        // The box on layer 8 stands between the two wanted ones, so the masked cast must pass
        // through it and still report what lies behind.
        Bodies.Box(host.Scene, "b", new Vector3(0, 0, 4), size: 0.5f, kinematic: true, layer: 8);
        Bodies.Box(host.Scene, "c", new Vector3(0, 0, 6), size: 0.5f, kinematic: true, layer: 11);
        var hits = Physics.SphereCastAll(Vector3.Zero, 0.3f, Vector3.UnitZ, 100f, LayerMask.Of(11));
        Assert.Equal(["a", "c"], hits.Select(h => h.Collider.Name));
    }

    [Fact]
    public void OverlapSphere_finds_the_colliders_it_touches()
    {
        Bodies.Ball(host.Scene, "near", new Vector3(0.5f, 0, 0), 0.2f).IsKinematic = true;
        Bodies.Ball(host.Scene, "far", new Vector3(3, 0, 0), 0.2f).IsKinematic = true;
        var found = new List<Collider>();
        // The near ball's surface starts at 0.5 - 0.2 = 0.3, inside the 0.4 m sphere although its
        // centre is outside. The far one starts at 2.8.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 0.4f, found));
        Assert.Equal("near", found[0].Name);
    }

    /// <summary>
    /// Direction 0, 1 and 2 lay the capsule along x, y and z. Height counts the round caps: 2 m
    /// reaches 1 m from the centre, so a ray from 5 m away meets an end at 4 and a side, one radius
    /// out, at 4.5. Along z both rays meet the side.
    /// </summary>
    [Theory]
    [InlineData(0, 4f, 4.5f)]
    [InlineData(1, 4.5f, 4f)]
    [InlineData(2, 4.5f, 4.5f)]
    public void A_capsule_lies_along_its_direction(int direction, float fromSide, float fromAbove)
    {
        var o = new SceneObject("capsule", host.Scene);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        capsule.Direction = direction;
        Assert.True(Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var side));
        Assert.Equal(fromSide, side.Distance, 2);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var above));
        Assert.Equal(fromAbove, above.Distance, 2);
    }

    [Fact]
    public void A_collider_center_moves_its_shape_with_the_object_scale()
    {
        var o = new SceneObject("offset", host.Scene);
        o.Transform.LocalScale = new Vector3(1, 2, 1);
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        // Scaled: a 1 x 2 x 1 box centred at y = 2, top face at y = 3.
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        // If the centre were not scaled, the top face would be at y = 2 and the distance 8.
        Assert.Equal(7f, hit.Distance, 3);
    }

    [Fact]
    public void A_zero_direction_hits_nothing()
    {
        Bodies.Ground(host.Scene);
        // A zero vector has no direction to normalise; the query must answer with a miss, not
        // throw or return NaN distances.
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.Zero, out _));
        Assert.Empty(Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.Zero));
    }

    [Fact]
    public void A_triangle_mesh_collider_is_hit_from_its_front_side()
    {
        var o = new SceneObject("slope", host.Scene);
        var mesh = o.AddComponent<MeshCollider>();
        mesh.Convex = false;
        // A 4 m square at y = 0, wound counter-clockwise seen from above.
        mesh.SetMesh(
            [new(-2, 0, -2), new(2, 0, -2), new(2, 0, 2), new(-2, 0, 2)],
            [0, 2, 1, 0, 3, 2]);
        // Off the line x = z, the edge the two triangles share, so the ray meets the inside of one
        // triangle.
        Assert.True(Physics.Raycast(new Vector3(0.3f, 3, 0.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(3f, hit.Distance, 3);

        // The same surface must also hold up a body, not just answer queries: the ball has to come
        // to rest on it, not fall through.
        var ball = Bodies.Ball(host.Scene, "ball", new Vector3(0.3f, 1, 0.2f));
        host.Seconds(2);
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_convex_mesh_collider_wraps_its_points()
    {
        var o = new SceneObject("rock", host.Scene);
        o.Transform.Position = new Vector3(0, 0, 5);
        // The corners of a 2 m cube around z = 5, given without indices, so the front face is at z
        // = 4.
        o.AddComponent<MeshCollider>().SetMesh(
            [new(-1, -1, -1), new(1, -1, -1), new(1, 1, -1), new(-1, 1, -1), new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)]);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4f, hit.Distance, 2);
        // Indices 1 and 2 point past the end of a one-point array.
        Assert.Throws<ArgumentException>(() => o.GetComponent<MeshCollider>()!.SetMesh([Vector3.Zero], [0, 1, 2]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_convex_mesh_collider_without_volume_becomes_a_thin_box_over_its_points(bool straight)
    {
        var o = new SceneObject("stroke", host.Scene);
        o.Transform.Position = new Vector3(0, 0, 5);
        // Points on one line or in one plane enclose no volume, so no hull can be built from them.
        Vector3[] flat = straight
            ? [new(-1, 0, 0), new(0, 0, 0), new(1, 0, 0)]
            : [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
        o.AddComponent<MeshCollider>().SetMesh(flat);

        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit));
        // One decimal leaves room for the thin box's own thickness in front of the points at z =
        // 5.
        Assert.Equal(5f, hit.Distance, 1);
        Assert.Equal("stroke", hit.Collider.Name);
    }
}
