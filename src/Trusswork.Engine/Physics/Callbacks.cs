using System.Numerics;

namespace Trusswork.Engine.Physics;

/// <summary>
/// Trigger enter and exit, raised on the main thread after the physics step, never during it.
/// Components on the trigger's object receive the other collider; components on the other object receive the trigger.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>A new contact between two solid colliders, raised on the main thread after the step it began in.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
}

/// <summary>
/// Raised on the joint's object after the step in which the joint's force passed its break force.
/// The joint is already out of the simulation; it is destroyed right after the handlers return.
/// </summary>
public interface IJointBreakHandler
{
    void OnJointBreak(float force, Joint joint);
}

/// <summary>One contact that began, seen from one of its two objects.</summary>
public sealed class Collision
{
    internal Collision(Collider collider, Vector3 relativeVelocity, Vector3 impulse, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Velocity of the other body relative to this one when the contact began, m/s.</summary>
    public Vector3 RelativeVelocity { get; }

    /// <summary>Contact impulse on this body during the step, N·s (estimated from the last substep).</summary>
    public Vector3 Impulse { get; }

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
}

/// <summary>What a cast hit: the point, the surface normal there (facing the caster), the distance along the cast.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
}

/// <summary>Layer masks for casts: bit n set means layer n is hit.</summary>
public static class LayerMask
{
    public const int Everything = -1;

    public static int Of(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var l in layers)
        {
            if ((uint)l >= PhysicsSettings.LayerCount)
                throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers run from 0 to 31.");
            mask |= 1 << l;
        }
        return mask;
    }
}
