using System.Numerics;

namespace Trusswork.Game.Structure;

/// <summary>
/// What every beam of one template shares: its type, strength, cost and look. Templates are immutable;
/// the beams made from them carry the state that changes.
/// </summary>
public sealed record BeamTemplate
{
    public BeamType Type { get; init; } = BeamType.WOOD;

    /// <summary>Base break force of the hinges, newtons.</summary>
    public float BreakForce { get; init; } = 200f;

    /// <summary>Beam power the template adds to the power from the upgrades.</summary>
    public int InitialBeamPower { get; init; }

    /// <summary>Budget cost of one beam, whatever its length.</summary>
    public int CostValuePer1unit { get; init; } = 50;

    /// <summary>A template of the free drawing mode.</summary>
    public bool IsDrawBeam { get; init; }

    /// <summary>Thickness of the body in both cross directions, metres.</summary>
    public float BeamWidth { get; init; } = 0.15f;

    /// <summary>Mass of the beam body, kilograms.</summary>
    public float BodyMass { get; init; } = 1f;

    /// <summary>Mass of each end point, kilograms. End points much lighter than their load let a truss fold.</summary>
    public float PointMass { get; init; } = 1f;

    /// <summary>Radius of an end point's knob and of its hit sphere, metres.</summary>
    public float PointRadius { get; init; } = 0.2f;

    /// <summary>Linear RGBA colour of the beam when no skin sets one.</summary>
    public Vector4 Color { get; init; } = new(0.72f, 0.52f, 0.3f, 1f);

    /// <summary>The defaults of each type, used where the content gives none.</summary>
    public static BeamTemplate Default(BeamType type) => type switch
    {
        BeamType.IRON => new BeamTemplate { Type = type, BreakForce = 400f, CostValuePer1unit = 100, Color = new(0.55f, 0.58f, 0.62f, 1f) },
        BeamType.SUPER => new BeamTemplate { Type = type, BreakForce = 1000f, CostValuePer1unit = 0, Color = new(0.95f, 0.78f, 0.2f, 1f) },
        _ => new BeamTemplate { Type = type },
    };
}
