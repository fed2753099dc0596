namespace Trusswork.Game.Content;

/// <summary>
/// The ideas a level can say it teaches (its <c>teaches</c> field), each with the simple wrong design that leaves
/// the idea out: on a level that teaches it, that design must fail. The level check builds most of these designs from
/// the level itself; an idea no design can be built for asks the level for its own (<c>obvious</c>).
/// </summary>
public static class LevelIdeas
{
    /// <summary>The solution without its diagonal members.</summary>
    public const string NO_DIAGONALS = "no diagonals";

    /// <summary>The solution held from one side only: every beam to the other side's supports left out.</summary>
    public const string ONE_SUPPORT = "one support";

    /// <summary>The fewest wood beams that join the two sides' supports, as straight as they come.</summary>
    public const string STRAIGHT = "straight beams";

    /// <summary>The solution with its iron and super beams in wood.</summary>
    public const string IN_WOOD = "in wood";

    /// <summary>The solution with its super beams in iron.</summary>
    public const string NO_SUPER = "no super";

    /// <summary>The level's own obvious design, from its <c>obvious</c> field.</summary>
    public const string OBVIOUS = "obvious";

    /// <summary>Each idea and the wrong design that leaves it out; <see cref="OBVIOUS"/> where the level must give it.</summary>
    public static readonly IReadOnlyDictionary<string, string> WrongDesignOf = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["triangle"] = NO_DIAGONALS,
        ["support"] = ONE_SUPPORT,
        ["deck"] = ONE_SUPPORT,
        ["hanging"] = ONE_SUPPORT,
        ["span"] = STRAIGHT,
        ["iron"] = IN_WOOD,
        ["super"] = NO_SUPER,
        ["depth"] = OBVIOUS,
        ["cantilever"] = OBVIOUS,
        ["tower"] = OBVIOUS,
        ["slope"] = OBVIOUS,
        ["hidden"] = OBVIOUS,
        ["moving"] = OBVIOUS,
    };

    public static IReadOnlyList<string> Known => [.. WrongDesignOf.Keys];
}
