using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;

namespace Trusswork.Game.Economy;

/// <summary>A physical coin of the bonus shower: each activation starts it still, with a random spin.</summary>
public sealed class CoinObj : Behaviour
{
    public Rigidbody? _rigidbody;

    internal static Random random = new();

    protected override void OnEnable()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_rigidbody == null)
            return;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _rigidbody.AddTorque(CoinCreator.InsideUnitSphere(random) * random.Next(5, 10), ForceMode.Impulse);
    }
}
