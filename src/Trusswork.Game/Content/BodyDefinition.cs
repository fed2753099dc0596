using System.Numerics;

namespace Trusswork.Game.Content;

/// <summary>Shape of a body or of scenery.</summary>
public enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>A collision shape centred on its body.</summary>
/// <param name="Kind">Which shape.</param>
/// <param name="Size">Box: full extents. Sphere: unused (zero). Capsule: unused (zero).</param>
/// <param name="Radius">Sphere and capsule radius; zero for a box.</param>
/// <param name="Length">Capsule: length of the straight part along the local y axis; zero otherwise.</param>
public sealed record ShapeDefinition(ShapeKind Kind, Vector3 Size, float Radius, float Length)
{
    /// <summary>Full extents of the shape's own bounding box (before rotation).</summary>
    public Vector3 Extents => Kind switch
    {
        ShapeKind.Box => Size,
        ShapeKind.Sphere => new Vector3(2 * Radius),
        _ => new Vector3(2 * Radius, 2 * Radius + Length, 2 * Radius),
    };
}

/// <summary>A dynamic body of the level: a level object (load) or a deck. Held still while building, released on Go.</summary>
public sealed record BodyDefinition
{
    /// <summary>Unique among the level's bodies and scenery.</summary>
    public required string Id { get; init; }

    /// <summary>Collision shape.</summary>
    public required ShapeDefinition Shape { get; init; }

    /// <summary>Authored position of the centre.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>Authored rotation, Euler angles in degrees (yaw about y, pitch about x, roll about z).</summary>
    public Vector3 Rotation { get; init; }

    /// <summary>Deck mass; null for level objects, whose mass comes from the level's total mass.</summary>
    public float? Mass { get; init; }

    /// <summary>Key of the look (mesh and texture) the renderer draws; null = a plain shape.</summary>
    public string? Look { get; init; }
}

/// <summary>A static piece of the surroundings.</summary>
public sealed record SceneryDefinition
{
    /// <summary>Unique among the level's bodies and scenery; animations name it.</summary>
    public required string Id { get; init; }

    /// <summary>Collision shape.</summary>
    public required ShapeDefinition Shape { get; init; }

    /// <summary>Position of the centre.</summary>
    public required Vector3 Position { get; init; }

    /// <summary>Rotation, Euler angles in degrees.</summary>
    public Vector3 Rotation { get; init; }

    /// <summary>Bodies collide with it. False for pure backdrop.</summary>
    public bool Solid { get; init; } = true;

    /// <summary>The input cannot see through it: a point behind it cannot be touched.</summary>
    public bool BlocksInput { get; init; }

    /// <summary>A beam may not cross it: a drawn beam whose line touches it is refused.</summary>
    public bool BlocksBeams { get; init; }

    /// <summary>Key of the look the renderer draws; null = a plain shape.</summary>
    public string? Look { get; init; }
}

/// <summary>A motion of one piece of scenery, played from Go (its "play" state).</summary>
/// <param name="Target">Id of the scenery it moves.</param>
/// <param name="Loop">Start again from the first key after the last.</param>
/// <param name="Keys">At least two keys, the first at time 0, times strictly rising.</param>
public sealed record AnimationDefinition(string Target, bool Loop, IReadOnlyList<AnimationKey> Keys)
{
    /// <summary>Length of one pass in seconds.</summary>
    public float Duration => Keys[^1].Time;
}

/// <summary>A pose of the animated scenery at a time; poses in between are interpolated linearly.</summary>
/// <param name="Time">Seconds from the start of the motion.</param>
/// <param name="Position">World position of the scenery's centre.</param>
/// <param name="Rotation">Euler angles in degrees.</param>
public sealed record AnimationKey(float Time, Vector3 Position, Vector3 Rotation);
