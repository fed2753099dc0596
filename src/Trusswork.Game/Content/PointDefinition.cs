using System.Numerics;

namespace Trusswork.Game.Content;

/// <summary>One authored point of the structure: an anchor, or a place where beam ends meet.</summary>
public sealed record PointDefinition
{
    /// <summary>Unique within the level; beams name their targets by it.</summary>
    public required string Id { get; init; }

    /// <summary>World position.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>An anchor point is placed here. A point that is not a base exists only through the beam ends collected at it.</summary>
    public bool IsBase { get; init; }

    /// <summary>The anchor shows its bare-point look instead of the anchor block.</summary>
    public bool IsOnlyPoint { get; init; }

    /// <summary>Whether a point the file says nothing about can be drawn on.</summary>
    public const bool DEFAULT_DRAWABLE = true;

    /// <summary>Whether the player may draw from or to this point.</summary>
    public bool IsDrawable { get; init; } = DEFAULT_DRAWABLE;

    /// <summary>Id of the level object or deck the anchor is fixed to; null = fixed in the world. Only on a base point.</summary>
    public string? BaseObj { get; init; }

    /// <summary>Level beams that start here, with their targets and types, in the order they are laid.</summary>
    public IReadOnlyList<BeamLinkDefinition> Beams { get; init; } = [];

    /// <summary>Hint beams (part of the authored solution) that start here, in the order hints reveal them.</summary>
    public IReadOnlyList<BeamLinkDefinition> Hints { get; init; } = [];
}

/// <summary>A prepared beam from the point that lists it to <paramref name="To"/>.</summary>
/// <param name="To">Id of the target point; never the listing point itself.</param>
/// <param name="Type">Beam template name: one of <see cref="BeamTemplate.KnownTypes"/>.</param>
public sealed record BeamLinkDefinition(string To, string Type);

/// <summary>A beam of a design the level names whole, between two of its points.</summary>
/// <param name="From">Id of the start point.</param>
/// <param name="To">Id of the end point.</param>
/// <param name="Type">Beam template name: one of <see cref="BeamTemplate.KnownTypes"/>.</param>
public sealed record DesignBeam(string From, string To, string Type)
{
    /// <summary>"FROM-TO:T", T the type's initial: how the level check names the beam.</summary>
    public override string ToString() => $"{From}-{To}:{Type[..1]}";
}
