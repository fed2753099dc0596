using System.Numerics;

namespace Trusswork.Game.Content;

/// <summary>Which list a level belongs to.</summary>
public enum LevelKind
{
    /// <summary>The main progression, <c>content/levels/main/</c>.</summary>
    Main,

    /// <summary>The landmark collection, <c>content/levels/famous/</c>.</summary>
    Famous,

    /// <summary>The duel's structures, <c>content/levels/battle/</c>, played as fall versions only.</summary>
    Battle,

    /// <summary>Made by the player (or imported from a code), <c>levels/user/</c> in the data folder; numbered by file.</summary>
    User,
}

/// <summary>
/// One authored level as read from its file. Immutable; the level scene object built from it carries
/// what changes during play. Lengths in metres, masses in kilograms, angles in degrees.
/// </summary>
public sealed record LevelDefinition
{
    // What a level file that leaves a value out gets; the loader and the record state them here only.
    public const int DEFAULT_TOTAL_COST = 100;
    public const int DEFAULT_TOTAL_MASS = 50;
    public const int DEFAULT_DELETE_COUNT = 2;
    public const bool DEFAULT_HAVE_HINT = true;
    public const bool DEFAULT_DRAW_MODE_FREE = true;

    /// <summary>The file the level was read from; named in every message about it.</summary>
    public required string Source { get; init; }

    /// <summary>The list it belongs to: main, famous, duel or the player's own.</summary>
    public required LevelKind Kind { get; init; }

    /// <summary>1-based position in its list; the lists are played in this order.</summary>
    public required int Number { get; init; }

    /// <summary>A short working title for people (tools, logs); not shown to the player.</summary>
    public required string Name { get; init; }

    /// <summary>Difficulty shown by the progression.</summary>
    public required LevelDifficult Difficult { get; init; }

    /// <summary>Key of the backdrop shown with this level; null keeps the previous backdrop.</summary>
    public string? Env { get; init; }

    /// <summary>
    /// Authored as a bonus level: coins rain on Go and the structure only has to catch them, so the empty
    /// structure completes it. Main levels at positions 5, 10, 15, ... are bonus levels and no other.
    /// </summary>
    public bool IsBonus { get; init; }

    /// <summary>The budget (main mode). Always positive.</summary>
    public int TotalCost { get; init; } = DEFAULT_TOTAL_COST;

    /// <summary>Spending at or below which the first bonus star remains; between <see cref="Star2Cost"/> and the budget.</summary>
    public int Star1Cost { get; init; }

    /// <summary>Spending at or below which the second bonus star remains; at most <see cref="Star1Cost"/>.</summary>
    public int Star2Cost { get; init; }

    /// <summary>Total mass shared equally by the level objects (decks keep their own).</summary>
    public int TotalMass { get; init; } = DEFAULT_TOTAL_MASS;

    /// <summary>Added to <see cref="TotalMass"/> in the fall version (which then shares <c>total + offset - 1</c>).</summary>
    public int FallModeMassOffset { get; init; }

    /// <summary>Deletions allowed in the fall version.</summary>
    public int DeleteCount { get; init; } = DEFAULT_DELETE_COUNT;

    /// <summary>Whether hints are offered.</summary>
    public bool HaveHint { get; init; } = DEFAULT_HAVE_HINT;

    /// <summary>Passed to the drawing controller when the level starts.</summary>
    public bool IsDrawModeFree { get; init; } = DEFAULT_DRAW_MODE_FREE;

    /// <summary>Camera start and limits.</summary>
    public required CameraDefinition Camera { get; init; }

    /// <summary>The surface touches are projected on while building.</summary>
    public required DrawingSurfaceDefinition DrawingSurface { get; init; }

    /// <summary>The structure's authored points, in order; anchors and beams are laid in this order, so it fixes the registry indices.</summary>
    public required IReadOnlyList<PointDefinition> Points { get; init; }

    /// <summary>Level objects (the loads), released on Go. The first one's rest decides completion. Never empty.</summary>
    public required IReadOnlyList<BodyDefinition> Objects { get; init; }

    /// <summary>Further dynamic bodies (decks, slabs), released on Go before the level objects; each with its own mass.</summary>
    public IReadOnlyList<BodyDefinition> Decks { get; init; } = [];

    /// <summary>Static surroundings: banks, walls, rocks.</summary>
    public IReadOnlyList<SceneryDefinition> Scenery { get; init; } = [];

    /// <summary>Zones that fail the level when anything enters them (the goal in the fall version). Never empty.</summary>
    public required IReadOnlyList<ZoneDefinition> LoseZones { get; init; }

    /// <summary>Where the coins of a bonus level rain from; set on every bonus level.</summary>
    public CoinSpawnDefinition? CoinSpawn { get; init; }

    /// <summary>Scenery motions played from Go.</summary>
    public IReadOnlyList<AnimationDefinition> Animations { get; init; } = [];

    /// <summary>The idea the level teaches (one of <see cref="LevelIdeas.Known"/>); null when it says none.</summary>
    public string? Teaches { get; init; }

    /// <summary>The design a player tries first and that must fail; empty when the level names none.</summary>
    public IReadOnlyList<DesignBeam> Obvious { get; init; } = [];

    /// <summary>The level beams, point by point and in list order: the order they are laid in.</summary>
    public IEnumerable<(PointDefinition From, BeamLinkDefinition Beam)> LevelBeams =>
        Points.SelectMany(p => p.Beams.Select(b => (p, b)));

    /// <summary>The hint beams (the authored solution) in the order hints reveal them.</summary>
    public IEnumerable<(PointDefinition From, BeamLinkDefinition Beam)> HintBeams =>
        Points.SelectMany(p => p.Hints.Select(b => (p, b)));

    /// <summary>The authored solution as a design, in the order hints reveal it.</summary>
    public IReadOnlyList<DesignBeam> Solution => [.. HintBeams.Select(h => new DesignBeam(h.From.Id, h.Beam.To, h.Beam.Type))];

    /// <summary>The number of hint beams offered: 0 when the level has hints switched off.</summary>
    public int GetHintCount() => HaveHint ? Points.Sum(p => p.Hints.Count) : 0;

    /// <summary>The point with this id, or null.</summary>
    public PointDefinition? FindPoint(string id) => Points.FirstOrDefault(p => p.Id == id);

    /// <summary>The level object or deck with this id, or null.</summary>
    public BodyDefinition? FindBody(string id) =>
        Objects.FirstOrDefault(o => o.Id == id) ?? Decks.FirstOrDefault(d => d.Id == id);

    /// <summary>Each level object's mass in the main mode.</summary>
    public float ObjectMass => (float)TotalMass / Objects.Count;

    /// <summary>Each level object's mass in the fall version.</summary>
    public float FallObjectMass => (float)(TotalMass + FallModeMassOffset - 1) / Objects.Count;
}

/// <summary>Camera start and limits.</summary>
/// <param name="Start">Where the camera starts.</param>
/// <param name="Down">Lowest height the camera may move to.</param>
/// <param name="Up">Highest height the camera may move to; above <paramref name="Down"/>.</param>
/// <param name="Left">Marker whose heading from the world origin is the left turning limit; null when turning is not limited.</param>
/// <param name="Right">Marker for the right turning limit; set exactly when <paramref name="Left"/> is.</param>
public sealed record CameraDefinition(Vector3 Start, float Down, float Up, Vector3? Left, Vector3? Right)
{
    /// <summary>Whether the camera's turning is limited.</summary>
    public bool HaveLeftRightLimit => Left.HasValue;
}

/// <summary>
/// The drawing surface: a rectangle in the plane z = <c>Center.Z</c>, facing the camera along +z.
/// Touches are projected on it, so every point the player draws to must lie on it.
/// </summary>
/// <param name="Center">Centre of the rectangle.</param>
/// <param name="Size">Width (x) and height (y), both positive.</param>
public sealed record DrawingSurfaceDefinition(Vector3 Center, Vector2 Size)
{
    /// <summary>The surface's up axis; beams are laid with it as their up direction.</summary>
    public static Vector3 Up => Vector3.UnitZ;

    /// <summary>Whether <paramref name="p"/> lies on the rectangle (within <paramref name="tolerance"/> of its plane).</summary>
    public bool Contains(Vector3 p, float tolerance = 0.05f) =>
        MathF.Abs(p.Z - Center.Z) <= tolerance
        && MathF.Abs(p.X - Center.X) <= Size.X / 2
        && MathF.Abs(p.Y - Center.Y) <= Size.Y / 2;
}

/// <summary>A box-shaped zone, axis-aligned.</summary>
/// <param name="Center">Centre of the box.</param>
/// <param name="Size">Full extents, all positive.</param>
public sealed record ZoneDefinition(Vector3 Center, Vector3 Size)
{
    /// <summary>Whether <paramref name="p"/> lies inside the zone.</summary>
    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Size.X / 2 && d.Y <= Size.Y / 2 && d.Z <= Size.Z / 2;
    }
}

/// <summary>The coin shower of a bonus level: coins appear at random inside this sphere.</summary>
/// <param name="Position">Centre of the sphere.</param>
/// <param name="Radius">Radius; positive.</param>
public sealed record CoinSpawnDefinition(Vector3 Position, float Radius);
