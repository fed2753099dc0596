using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;

namespace Trusswork.Game.Structure;

/// <summary>A diagnostic for tuning: logs its object's joint force every frame, and the force it broke at.</summary>
public sealed class JointBreakedEvent : GameBehaviour, IJointBreakHandler
{
    public Joint? joint;

    protected override void Start() => joint = GetComponent<Joint>();

    protected override void Update()
    {
        if (joint is { IsDestroyed: false })
            Log.Info($"Joint force of '{Name}': {joint.CurrentForce.Length():0.0}");
    }

    public void OnJointBreak(float force, Joint broken) =>
        Log.Info("A joint has just been broken!, force: " + broken.BreakForce);
}
