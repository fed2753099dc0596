using System.Numerics;

namespace Trusswork.Engine.Physics;

/// <summary>
/// Solver settings of every physics world, kept in one place. Tuned with the truss lab of the benchmark and the
/// level check; <see cref="PhysicsTuning.Default"/> gathers them for a world.
/// </summary>
public static class PhysicsSettings
{
    /// <summary>Metres per second squared, along Y.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>With four, a 16-bay truss sags 40 cm and never settles; sixteen change its sag by millimetres.</summary>
    public const int SubstepCount = 8;

    public const int SolverIterations = 16;
    public const int RelaxationIterations = 4;

    /// <summary>
    /// Angular softness of a weld that is solved as a joint (a breakable one, or one to the world). The library
    /// default (0.001) lets welded beams droop; zero explodes.
    /// </summary>
    public const float WeldAngularSoftness = 2e-5f;

    /// <summary>
    /// Softness of the ball socket a hinge in the drawing plane is solved as. Long chains sag with the library
    /// default (1e-5): a 16-bay truss under 50 kg 21 cm, here 2.6 cm. Below 1e-6 it settles ever more slowly
    /// (5e-7: a second) and at zero it collapses, so this keeps some distance from there.
    /// </summary>
    public const float PlaneHingeSoftness = 1.5e-6f;

    /// <summary>
    /// Seconds over which a body let go (kinematic to dynamic) takes on its weight. Given it at once, a structure
    /// overshoots its resting forces: a 16-bay truss's most loaded hinge peaks at 1.7 times its force at rest,
    /// over 0.25 s at 1.35 times, over half a second at 1.06. A load dropped from a height loses next to nothing:
    /// it lands as from 6 cm lower.
    /// </summary>
    public const float WeightEaseIn = 0.5f;

    /// <summary>
    /// Metres per second and radians per second below which a body may fall asleep (after a second below both). The
    /// library's own, about 0.3 of each, lets a structure slowly tipping off a single pin sleep mid-fall and stand for
    /// good; these keep well below what a level counts as moving (5 cm/s).
    /// </summary>
    public const float SleepSpeed = 0.02f;

    public const float SleepTurnRate = 0.01f;

    /// <summary>Number of layers of the collision matrix and of layer masks.</summary>
    public const int LayerCount = 32;
}

/// <summary>How a joint's force over a step is read: what <see cref="Joint.CurrentForce"/> shows and breaks on.</summary>
public enum JointForceReading
{
    /// <summary>The mean over the step's substeps: the force the joint carried during the step.</summary>
    StepAverage,

    /// <summary>The largest substep's force; catches solver transients as loads.</summary>
    SubstepPeak,
}

/// <summary>
/// How a physics world realises its bodies and joints. Set it before the bodies are made; a change later
/// rebuilds the joints and welds before the next step.
/// </summary>
public sealed record PhysicsTuning
{
    /// <summary>The settings the game runs with.</summary>
    public static readonly PhysicsTuning Default = new();

    public int SubstepCount { get; init; } = PhysicsSettings.SubstepCount;
    public int SolverIterations { get; init; } = PhysicsSettings.SolverIterations;
    public int RelaxationIterations { get; init; } = PhysicsSettings.RelaxationIterations;

    /// <summary>
    /// Bodies joined by unbreakable welds are simulated as one rigid body carrying all their shapes and masses.
    /// Off, each weld is a joint the solver has to hold.
    /// </summary>
    public bool MergeWelds { get; init; } = true;

    /// <summary>
    /// Bodies keep to the motion their <see cref="Rigidbody.AllowedMotion"/> allows, and a hinge between bodies
    /// that can only turn about its axis is solved as a ball socket. Off, every body moves in 3D.
    /// </summary>
    public bool RestrictMotion { get; init; } = true;

    public float PlaneHingeSoftness { get; init; } = PhysicsSettings.PlaneHingeSoftness;
    public float WeldAngularSoftness { get; init; } = PhysicsSettings.WeldAngularSoftness;
    public JointForceReading ForceReading { get; init; } = JointForceReading.StepAverage;

    /// <summary>Seconds over which a body let go takes on its weight; 0 gives it its full weight at once.</summary>
    public float WeightEaseIn { get; init; } = PhysicsSettings.WeightEaseIn;

    /// <summary>Speeds (m/s, rad/s) below which a body may fall asleep; see <see cref="PhysicsSettings.SleepSpeed"/>.</summary>
    public float SleepSpeed { get; init; } = PhysicsSettings.SleepSpeed;

    public float SleepTurnRate { get; init; } = PhysicsSettings.SleepTurnRate;
}
