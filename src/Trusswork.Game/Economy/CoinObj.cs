using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;

namespace Trusswork.Game.Economy;

/// <summary>A physical coin of the bonus shower: each activation starts it still, with a random spin.</summary>
public sealed class CoinObj : GameBehaviour
{
    public Rigidbody? _rigidbody;


    /// <summary>
    /// The fastest tumble a coin starts with, in radians a second. The kick is sized for a heavy spin cap: on a
    /// coin this light it would otherwise spin at thousands of radians a second and be flung off whatever it hits.
    /// </summary>
    public const float MAX_SPIN = 7f;

    protected override void OnEnable()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_rigidbody == null)
            return;
        _rigidbody.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
        _rigidbody.AddTorque(CoinCreator.InsideUnitSphere(Game.CoinSpinRandom) * Game.CoinSpinRandom.Next(5, 10), ForceMode.Impulse);
        var spin = _rigidbody.AngularVelocity;
        if (spin.Length() > MAX_SPIN)
            _rigidbody.AngularVelocity = Vector3.Normalize(spin) * MAX_SPIN;
    }
}
