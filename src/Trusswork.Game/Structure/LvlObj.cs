using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Structure;

/// <summary>A dynamic body of a level (a load or a deck): held still while the player builds, released on Go.</summary>
public sealed class LvlObj : GameBehaviour, ICollisionHandler
{
    /// <summary>Speed above which the body counts as moving.</summary>
    public const float MIN_VELOCITY_CHECK = 0.05f;

    /// <summary>The authored pose.</summary>
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;

    public Rigidbody? _rigidbody;
    public bool isInited;
    private bool poseStored;

    protected override void Start()
    {
        Init();
        UpdatePosition();
    }

    /// <summary>Once only: looks the body up and holds it still.</summary>
    public void Init()
    {
        if (isInited)
            return;
        isInited = true;
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody != null)
            _rigidbody.IsKinematic = true;
        // A reset before the first frame must still know where the body belongs.
        if (!poseStored)
            UpdatePosition();
    }

    public void SetMass(float mass)
    {
        Init();
        if (_rigidbody != null)
            _rigidbody.Mass = mass;
    }

    public void UpdatePosition()
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
        poseStored = true;
    }

    /// <summary>Back to the authored pose, still and held.</summary>
    public void Reset()
    {
        Init();
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (_rigidbody == null)
            return;
        _rigidbody.IsKinematic = true;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Released into the simulation from rest.</summary>
    public void Active()
    {
        Init();
        if (_rigidbody == null)
            return;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _rigidbody.IsKinematic = false;
        _rigidbody.WakeUp();
    }

    public bool IsMoving() => _rigidbody != null && SceneObject.ActiveInHierarchy && _rigidbody.Velocity.Length() > MIN_VELOCITY_CHECK;

    public void OnCollisionEnter(Collision collision)
    {
        if (GameStatus.status is GameStatusEnum.RUNNING or GameStatusEnum.GAMEOVER)
            A.Vibrate(A.Vib.Light);
    }
}
