/*
 * Builds the small physics scenes that tests need: boxes, balls, ground, trigger volumes and
 * hinges, plus a recorder for the callbacks they cause. Each builder creates a scene object,
 * places it, then adds its collider and, for moving bodies, a Rigidbody. Hinge works on a body
 * that is already placed. A CallbackRecorder added to an object logs what the physics reports to
 * it, for the test to read after stepping.
 */
using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Engine.Tests.Physics;

/// <summary>Scene objects with physics, built the way game code builds them.</summary>
internal static class Bodies
{
    /// <summary>
    /// A positive magnitude; motion downward along y needs a minus sign.
    /// </summary>
    public const float G = 9.81f;

    /// <summary>
    /// The size is the full edge length, so a default box rests on Ground with its centre at y =
    /// 0.25. A kinematic box keeps its mass but is not moved by forces.
    /// </summary>
    public static Rigidbody Box(Engine.Scene scene, string name, Vector3 at, float mass = 1f, float size = 0.5f, bool kinematic = false, int layer = 0)
    {
        var o = new SceneObject(name, scene) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(size);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static Rigidbody Ball(Engine.Scene scene, string name, Vector3 at, float radius = 0.25f, float mass = 1f, int layer = 0)
    {
        var o = new SceneObject(name, scene) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public static BoxCollider Ground(Engine.Scene scene, int layer = 0, float width = 20f)
    {
        var o = new SceneObject("ground", scene) { Layer = layer };
        // The slab is 1 high and centred at -0.5, so it spans y = -1 to 0. It has no Rigidbody,
        // which is what keeps it static.
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 1f, width);
        return box;
    }

    /// <summary>
    /// The size is given per axis as full extents. Without a Rigidbody the volume stays where it is
    /// put, and bodies pass through it.
    /// </summary>
    public static BoxCollider TriggerBox(Engine.Scene scene, string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name, scene) { Layer = layer };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A hinge on <paramref name="body"/> at a world point, about world Z, to <paramref name="to"/> (null: the world).</summary>
    public static HingeJoint Hinge(Rigidbody body, Vector3 worldAnchor, Rigidbody? to = null, float breakForce = float.PositiveInfinity)
    {
        var j = body.SceneObject.AddComponent<HingeJoint>();
        // The joint stores its anchor in the body's local space, so the body must be in its final
        // pose before this call. For an unrotated, unscaled body at (1, 2, 0), the world point (1,
        // 3, 0) becomes (0, 1, 0).
        j.Anchor = body.Transform.InverseTransformPoint(worldAnchor);
        j.Axis = Vector3.UnitZ;
        j.ConnectedBody = to;
        // With the default of infinity no finite force reaches the limit, so the hinge holds
        // unless a test passes a breakForce.
        j.BreakForce = breakForce;
        return j;
    }
}

/// <summary>Records what physics callbacks an object received.</summary>
internal sealed class CallbackRecorder : Behaviour, ITriggerHandler, ICollisionHandler, IJointBreakHandler
{
    /// <summary>
    /// One list for all kinds of callback, so a test can check their order relative to each other;
    /// the other two lists keep the details. Nothing clears them between steps.
    /// </summary>
    public readonly List<string> Events = [];
    public readonly List<Collision> Collisions = [];
    public readonly List<(float Force, Joint Joint)> Breaks = [];

    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    public void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    public void OnCollisionEnter(Collision collision)
    {
        Events.Add("collide " + collision.Collider.Name);
        Collisions.Add(collision);
    }

    public void OnJointBreak(float force, Joint joint)
    {
        Events.Add("break");
        Breaks.Add((force, joint));
    }
}
