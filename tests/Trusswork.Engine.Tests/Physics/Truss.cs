using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

/// <summary>
/// A Warren truss in the XY plane built as the game builds beams: each beam a body welded to two end points,
/// ends hinged about Z at the junctions, the first end at a junction being the one the others hang on. Like the game,
/// it can be held in its plane and built still, to be let go at once (<see cref="Go"/>).
/// </summary>
internal sealed class Truss
{
    public const int Beam = 8;
    public const int Point = 11;

    public readonly List<Rigidbody> Bodies = [];
    public readonly List<Rigidbody> BeamBodies = [];
    public readonly List<HingeJoint> Hinges = [];
    public readonly List<HingeJoint> LeftSupportHinges = [];
    public readonly List<HingeJoint> RightSupportHinges = [];
    private readonly Dictionary<int, Rigidbody> supports = [];

    private readonly Engine.Scene scene;
    private readonly bool planar;
    private readonly bool still;

    /// <param name="order">
    /// The order the beams are made in, as a permutation of their places in the truss (bottom, two diagonals and top,
    /// bay by bay); null for that order. The junctions are the same whatever it is: each is the end of the beam first in
    /// the truss's own order.
    /// </param>
    public Truss(Engine.Scene scene, int bays, float bay = 2f, float depth = 1f, float beamMass = 1f, float pointMass = 1f, bool planar = false, bool still = false,
        IReadOnlyList<int>? order = null)
    {
        this.scene = scene;
        this.planar = planar;
        this.still = still;
        var physics = scene.Runtime.Physics;
        physics.IgnoreLayerCollision(Beam, Beam);
        physics.IgnoreLayerCollision(Beam, Point);
        physics.IgnoreLayerCollision(Point, Point);

        Vector3 Bottom(int i) => new(i * bay, 0, 0);
        Vector3 Top(int i) => new((i + 0.5f) * bay, depth, 0);
        int B(int i) => i;
        int T(int i) => 1000 + i;

        Support(B(0), Bottom(0));
        Support(B(bays), Bottom(bays));
        var layout = new List<(int A, Vector3 At, int B, Vector3 To)>();
        for (var i = 0; i < bays; i++)
        {
            layout.Add((B(i), Bottom(i), B(i + 1), Bottom(i + 1)));
            layout.Add((B(i), Bottom(i), T(i), Top(i)));
            layout.Add((T(i), Top(i), B(i + 1), Bottom(i + 1)));
            if (i + 1 < bays)
                layout.Add((T(i), Top(i), T(i + 1), Top(i + 1)));
        }
        // Which end each junction hangs on, from the truss's own order.
        var hubs = new Dictionary<int, (int Beam, bool Start)>();
        for (var k = 0; k < layout.Count; k++)
        {
            hubs.TryAdd(layout[k].A, (k, true));
            hubs.TryAdd(layout[k].B, (k, false));
        }
        order ??= [.. Enumerable.Range(0, layout.Count)];
        var ends = new (Rigidbody Start, Rigidbody End)[layout.Count];
        var beams = new Rigidbody[layout.Count];
        foreach (var k in order)
        {
            var (na, a, nb, b) = layout[k];
            (beams[k], ends[k]) = Add(a, b, beamMass, pointMass);
        }
        BeamBodies.AddRange(beams);
        foreach (var k in order)
        {
            var (na, _, nb, _) = layout[k];
            Attach(na, ends[k].Start, hubs[na] == (k, true) ? null : Hub(hubs[na]));
            Attach(nb, ends[k].End, hubs[nb] == (k, false) ? null : Hub(hubs[nb]));
        }
        MidspanBeam = BeamBodies[bays / 2 * 4 - (bays % 2 == 0 ? 4 : 0)];

        Rigidbody Hub((int Beam, bool Start) hub) => hub.Start ? ends[hub.Beam].Start : ends[hub.Beam].End;
    }

    /// <summary>The bottom chord beam at (or just left of) midspan.</summary>
    public Rigidbody MidspanBeam { get; }

    /// <summary>A truss built still starts to move.</summary>
    public void Go()
    {
        // The supports are not in Bodies, so they stay kinematic and go on holding the truss.
        foreach (var b in Bodies)
            b.IsKinematic = false;
    }

    /// <summary>Every hinge breaks above <paramref name="force"/>.</summary>
    public void SetBreakForce(float force)
    {
        foreach (var h in Hinges)
            h.BreakForce = force;
    }

    private void Support(int node, Vector3 at)
    {
        var o = new SceneObject("anchor" + node, scene) { Layer = Point };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        supports[node] = rb;
    }

    private (Rigidbody Body, (Rigidbody Start, Rigidbody End) Ends) Add(Vector3 a, Vector3 b, float beamMass, float pointMass)
    {
        var root = new SceneObject("beam", scene);
        var d = b - a;
        var body = new SceneObject("body", root.Scene) { Layer = Beam };
        body.Transform.SetParent(root.Transform);
        body.Transform.Position = (a + b) / 2;
        body.Transform.Rotation = Transform.LookRotation(d, Vector3.UnitZ);
        body.Transform.LocalScale = new Vector3(0.15f, 0.15f, d.Length());
        body.AddComponent<BoxCollider>();
        var bodyRb = Body(body, beamMass);
        var start = Point_(root, "start", a, pointMass);
        var end = Point_(root, "end", b, pointMass);
        Weld(body, start, -0.5f);
        Weld(body, end, 0.5f);
        Bodies.Add(bodyRb);
        return (bodyRb, (start, end));
    }

    private static void Weld(SceneObject body, Rigidbody point, float end)
    {
        var weld = body.AddComponent<FixedJoint>();
        // The anchor is in the body's scaled space: on a beam 2 m long, 0.5 lies 1 m from the
        // centre, exactly at the end.
        weld.Anchor = new Vector3(0, 0, end);
        weld.ConnectedBody = point;
    }

    private Rigidbody Point_(SceneObject root, string name, Vector3 at, float mass)
    {
        var o = new SceneObject(name, scene) { Layer = Point };
        o.Transform.SetParent(root.Transform);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        var rb = Body(o, mass);
        Bodies.Add(rb);
        return rb;
    }

    private Rigidbody Body(SceneObject o, float mass)
    {
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = still;
        if (planar)
            rb.AllowedMotion = AllowedMotion.PlaneXY;
        return rb;
    }

    // An end at a support is hinged to it; at a junction to the junction's hub, unless it is the hub (null).
    private void Attach(int node, Rigidbody end, Rigidbody? hub)
    {
        if (supports.TryGetValue(node, out var support))
        {
            (node == 0 ? LeftSupportHinges : RightSupportHinges).Add(AddHinge(end, support));
            return;
        }
        if (hub != null)
            AddHinge(end, hub);
    }

    private HingeJoint AddHinge(Rigidbody end, Rigidbody to)
    {
        var hinge = end.SceneObject.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitZ;
        hinge.ConnectedBody = to;
        Hinges.Add(hinge);
        return hinge;
    }
}
