using System.Numerics;

namespace Trusswork.Engine.Physics;

/// <summary>
/// Solver settings of every physics world, kept in one place. Tuned with the benchmark and the
/// reference truss: chains of welded and hinged bodies lose stiffness with fewer substeps or softer welds.
/// </summary>
public static class PhysicsSettings
{
    /// <summary>Metres per second squared, along Y.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>Four substeps let a ten-bay truss collapse; eight hold it.</summary>
    public const int SubstepCount = 8;

    public const int SolverIterations = 16;
    public const int RelaxationIterations = 4;

    /// <summary>
    /// Angular softness of fixed joints. The library default (0.001) lets welded beams droop; zero explodes.
    /// </summary>
    public const float WeldAngularSoftness = 2e-5f;

    /// <summary>Number of layers of the collision matrix and of layer masks.</summary>
    public const int LayerCount = 32;
}
