namespace Trusswork.Game.Content;

/// <summary>
/// What every beam of one type is made from, read from <c>content/beams.json</c>. Forces in newtons,
/// masses in kilograms, lengths in metres.
/// </summary>
public sealed record BeamTemplate
{
    /// <summary>The beam types a template can be given for, in the order of their numbers (0, 1, 2).</summary>
    public static readonly IReadOnlyList<string> KnownTypes = ["WOOD", "IRON", "SUPER"];

    /// <summary>One of <see cref="KnownTypes"/>.</summary>
    public required string Type { get; init; }

    /// <summary>Base break force of the beam's hinges.</summary>
    public required float BreakForce { get; init; }

    /// <summary>Budget cost of one beam, whatever its length.</summary>
    public required int CostValuePer1unit { get; init; }

    /// <summary>Extra break force of the fall version when a template names none.</summary>
    public const float DEFAULT_FALL_MODE_BREAK_FORCE_ADD = 200f;

    /// <summary>Thickness of a beam when a template names none.</summary>
    public const float DEFAULT_BEAM_WIDTH = 0.15f;

    /// <summary>Beam power the template adds to the upgrade power (each 10 of power adds a 200th of the break force).</summary>
    public int InitialBeamPower { get; init; }

    /// <summary>Extra break force in the fall version until the first deletion.</summary>
    public float FallModeBreakForceAdd { get; init; } = DEFAULT_FALL_MODE_BREAK_FORCE_ADD;

    /// <summary>Thickness of the body in both cross directions.</summary>
    public float BeamWidth { get; init; } = DEFAULT_BEAM_WIDTH;

    /// <summary>Mass of the beam body.</summary>
    public required float BodyMass { get; init; }

    /// <summary>
    /// Mass of each of the two end points. Welded to the body, they make one simulated body with it; keep that no
    /// lighter than about 1/50 of the load a joint carries.
    /// </summary>
    public required float PointMass { get; init; }

    /// <summary>Resting colour of the beam, "#RRGGBB".</summary>
    public required string Color { get; init; }

    /// <summary>Key of the texture the renderer repeats along the beam.</summary>
    public required string Texture { get; init; }
}

/// <summary>The beam templates of the game, one per type.</summary>
public sealed class BeamTemplateSet
{
    private readonly Dictionary<string, BeamTemplate> byType;

    public BeamTemplateSet(IEnumerable<BeamTemplate> templates)
    {
        byType = templates.ToDictionary(t => t.Type, StringComparer.Ordinal);
    }

    /// <summary>All templates in type order.</summary>
    public IReadOnlyList<BeamTemplate> All => [.. BeamTemplate.KnownTypes.Where(byType.ContainsKey).Select(t => byType[t])];

    /// <summary>The template of <paramref name="type"/>; throws when the set has none (the loader guarantees all known types).</summary>
    public BeamTemplate this[string type] => byType[type];

    /// <summary>Whether there is a template for <paramref name="type"/>.</summary>
    public bool Contains(string type) => byType.ContainsKey(type);
}
