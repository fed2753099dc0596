using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Trusswork.Engine.Physics;

/// <summary>
/// A shape on a scene object, sized by the object's scale. On an object with a <see cref="Rigidbody"/> it gives that
/// body its shape; without one it is static. A trigger has no collision response: it reports what enters and leaves.
/// </summary>
public abstract class Collider : PhysicsComponent
{
    private Vector3 center;
    private bool isTrigger;

    // A trigger's shape is kept out of the simulation and tested against it after each step.
    internal RigidBodyShape? TriggerShape;
    internal readonly List<Collider> TriggerInside = [];
    internal readonly List<Collider> TriggerNext = [];
    internal int TriggerIndex = -1;
    internal Vector3 TriggerScale;

    /// <summary>The body carrying this collider's shapes (its rigidbody's, or its own static one).</summary>
    internal PhysicsBody? Host;

    public bool Enabled
    {
        get => EnabledFlag;
        set => EnabledFlag = value;
    }

    /// <summary>Offset of the shape in the object's local frame (scaled with the object).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            if (IsLive && World != null)
            {
                World.DetachCollider(this);
                isTrigger = value;
                World.AttachCollider(this);
            }
            else
            {
                isTrigger = value;
            }
        }
    }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Host?.Rigidbody ?? (IsLive ? null : GetComponent<Rigidbody>());

    public int Layer => SceneObject.Layer;

    /// <summary>Rebuilds the simulated shape after a size change.</summary>
    private protected void ShapeChanged()
    {
        if (IsLive && World != null)
            World.RebuildCollider(this);
    }

    /// <summary>Adds the collider's shapes in the body frame, for an object of the given world scale.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool solidMeshAllowed);

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset)
        => offset == Vector3.Zero ? shape : new TransformedShape(shape, (JVector)offset);

    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion rotation)
    {
        if (rotation == Quaternion.Identity)
            return Offset(shape, offset);
        JQuaternion q = rotation;
        return new TransformedShape(shape, (JVector)offset, JMatrix.CreateFromQuaternion(q));
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private protected override void GoLive(PhysicsWorld world) => world.AttachCollider(this);

    private protected override void GoDead(PhysicsWorld world) => world.DetachCollider(this);
}

/// <summary>A box of <see cref="Size"/> (full extents) in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool solidMeshAllowed) =>
        into.Add(Offset(new BoxShape(Extents(scale)), Center * scale));

    internal Vector3 Extents(Vector3 scale) => Vector3.Max(Abs(size * scale), new Vector3(1e-4f));
}

/// <summary>A sphere; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool solidMeshAllowed)
    {
        var a = Abs(scale);
        var r = MathF.Max(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), 1e-4f);
        into.Add(Offset(new SphereShape(r), Center * scale));
    }
}

/// <summary>A capsule along local X (0), Y (1, default) or Z (2); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool solidMeshAllowed)
    {
        var a = Abs(scale);
        float along, across;
        Quaternion toAxis;
        switch (direction)
        {
            case 0:
                along = a.X;
                across = MathF.Max(a.Y, a.Z);
                toAxis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case 2:
                along = a.Z;
                across = MathF.Max(a.X, a.Y);
                toAxis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = a.Y;
                across = MathF.Max(a.X, a.Z);
                toAxis = Quaternion.Identity;
                break;
        }
        var r = MathF.Max(radius * across, 1e-4f);
        var length = MathF.Max(height * along - 2f * r, 0f);
        // The library's capsule lies along its Y axis; its length is the straight part between the caps.
        RigidBodyShape shape = length > 0f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(Place(shape, Center * scale, toAxis));
    }
}

/// <summary>
/// A collider from mesh vertices. Convex (the default): the hull of the points. Not convex: the triangles
/// themselves (counter-clockwise seen from the solid side's outside), static objects only.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] triangles = [];
    private bool convex = true;

    public bool Convex
    {
        get => convex;
        set
        {
            convex = value;
            ShapeChanged();
        }
    }

    /// <summary>Sets the mesh: vertices in the object's local frame and, for a triangle mesh, three indices per triangle.</summary>
    public void SetMesh(Vector3[] meshVertices, int[]? meshTriangles = null)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        var tris = meshTriangles ?? [];
        if (tris.Length % 3 != 0)
            throw new ArgumentException("Triangle indices come in threes.", nameof(meshTriangles));
        foreach (var i in tris)
        {
            if ((uint)i >= (uint)meshVertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {meshVertices.Length} vertices.", nameof(meshTriangles));
        }
        vertices = meshVertices;
        triangles = tris;
        ShapeChanged();
    }

    public IReadOnlyList<Vector3> Vertices => vertices;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, bool solidMeshAllowed)
    {
        if (vertices.Length == 0)
            return;
        var offset = Center * scale;
        if (!convex && triangles.Length > 0)
        {
            if (solidMeshAllowed)
            {
                var verts = new JVector[vertices.Length];
                for (var i = 0; i < verts.Length; i++)
                    verts[i] = vertices[i] * scale + offset;
                var mesh = new TriangleMesh(verts, triangles);
                into.AddRange(TriangleShape.CreateAllShapes(mesh));
                return;
            }
            Log.Warn($"'{Name}': triangle mesh colliders work only as static solids; the convex hull is used.");
        }
        var points = new JVector[vertices.Length];
        for (var i = 0; i < points.Length; i++)
            points[i] = vertices[i] * scale + offset;
        try
        {
            // Support mapping walks every point; large clouds are cut down to a sample of their hull.
            into.Add(new PointCloudShape(points.Length > MaxHullPoints ? ShapeHelper.SampleHull(points, 3) : points));
        }
        catch (InvalidOperationException)
        {
            // A flat, straight or single-point cloud has no volume for the library to turn about (a stroke
            // that never left its point): a thin box over its bounds stands in.
            var min = points[0];
            var max = points[0];
            foreach (var p in points)
            {
                min = JVector.Min(min, p);
                max = JVector.Max(max, p);
            }
            var size = Vector3.Max((Vector3)(max - min), new Vector3(MinHullThickness));
            into.Add(Offset(new BoxShape(size), (Vector3)((min + max) * 0.5f)));
        }
    }

    // Thickness given to a hull that has none.
    internal const float MinHullThickness = 0.01f;

    internal const int MaxHullPoints = 300;
}
