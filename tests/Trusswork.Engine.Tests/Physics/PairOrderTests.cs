using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

/// <summary>
/// The library's broad phase keeps the pairs it finds in a hash table: their order follows where the shapes sit in its
/// tree and a hash seed drawn afresh in every process. A heap whose pairs come up in another order must come to rest
/// exactly as before, with its contacts and trigger entries told in the same order.
/// </summary>
public sealed class PairOrderTests
{
    private const int Pieces = 24;

    private sealed record Heap(Vector3[] Poses, Quaternion[] Turns, string[] Told);

    // Balls and boxes dropped onto each other and the ground, through a trigger that reaches over the lower layers.
    private static Heap Drop(int farShapes)
    {
        using var host = new HeadlessHost();
        // Shapes far off, made first, take the tree's first places: every pair of the heap lands elsewhere in the table.
        for (var i = 0; i < farShapes; i++)
        {
            var far = new SceneObject("far " + i, host.Scene);
            far.Transform.Position = new Vector3(1000f + 10f * i, 0f, 0f);
            far.AddComponent<BoxCollider>();
        }
        Bodies.Ground(host.Scene);
        var told = new List<string>();
        var zone = Bodies.TriggerBox(host.Scene, "zone", new Vector3(0f, 0.6f, 0f), new Vector3(3f, 1.2f, 3f));
        zone.SceneObject.AddComponent<Teller>().Told = told;
        var pieces = new List<Rigidbody>();
        for (var i = 0; i < Pieces; i++)
        {
            var at = new Vector3((i % 4) * 0.42f - 0.63f + i * 0.011f, 0.4f + (i / 4) * 0.55f, (i / 2 % 2) * 0.3f - 0.15f);
            var piece = i % 3 == 0 ? Bodies.Box(host.Scene, "box " + i, at, size: 0.4f) : Bodies.Ball(host.Scene, "ball " + i, at, radius: 0.2f);
            piece.SceneObject.AddComponent<Teller>().Told = told;
            pieces.Add(piece);
        }
        host.Seconds(3);
        return new Heap([.. pieces.Select(p => p.Position)], [.. pieces.Select(p => p.Rotation)], [.. told]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_heap_whose_pairs_come_up_in_another_order_comes_to_rest_exactly_as_before(int farShapes)
    {
        var own = Drop(0);
        var other = Drop(farShapes);

        // The pieces struck each other, not only the ground, and the trigger saw them come in.
        Assert.Contains(own.Told, t => t.Contains(" collide ball", StringComparison.Ordinal) || t.Contains(" collide box", StringComparison.Ordinal));
        Assert.Contains(own.Told, t => t.StartsWith("zone enter", StringComparison.Ordinal));
        Assert.Equal(own.Poses, other.Poses);
        Assert.Equal(own.Turns, other.Turns);
        Assert.Equal(own.Told, other.Told);
    }

    private sealed class Teller : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public List<string> Told = [];

        public void OnCollisionEnter(Collision collision) => Told.Add($"{Name} collide {collision.Collider.Name}");

        public void OnTriggerEnter(Collider other) => Told.Add($"{Name} enter {other.Name}");

        public void OnTriggerExit(Collider other) => Told.Add($"{Name} exit {other.Name}");
    }
}
