using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;

namespace Trusswork.Game.Structure;

/// <summary>
/// Stores a body's build pose once per use and puts the body back there, at rest and kinematic, after a run.
/// </summary>
public sealed class ResetPhysics : Component
{
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;

    /// <summary>The body to restore.</summary>
    public Rigidbody _rigidbody = null!;

    /// <summary>The pose has been stored since the last <see cref="Init"/>.</summary>
    public bool onceUpdate;

    public void Init() => onceUpdate = false;

    /// <summary>Stores the current world pose, the first time only since <see cref="Init"/>.</summary>
    public void UpdatePosition()
    {
        if (onceUpdate)
            return;
        position = Transform.Position;
        rotation = Transform.Rotation;
        onceUpdate = true;
    }

    public void Reset()
    {
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _rigidbody.IsKinematic = true;
        // Nothing stored yet means there is no build pose to go back to.
        if (!onceUpdate)
            return;
        Transform.Position = position;
        Transform.Rotation = rotation;
    }
}
