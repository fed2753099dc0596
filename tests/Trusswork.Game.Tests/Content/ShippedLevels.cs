using Trusswork.Game.Content;

namespace Trusswork.Game.Tests.Content;

/// <summary>The shipped levels, read once, and their ids as test cases.</summary>
internal static class ShippedLevels
{
    public static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly Lazy<LevelSet> set = new(() => LevelLoader.LoadAll(ContentDir));

    public static LevelSet Set => set.Value;

    /// <summary>Every main, famous and duel level.</summary>
    public static IEnumerable<LevelDefinition> All => Set.Main.Concat(Set.Famous).Concat(Set.Battle);

    /// <summary>"main/03" and so on, one case per shipped level; read from the files alone.</summary>
    public static TheoryData<string> Ids()
    {
        var data = new TheoryData<string>();
        foreach (var level in All)
            data.Add(LevelIds.Of(level));
        return data;
    }

    public static LevelDefinition ById(string id)
    {
        Assert.True(LevelIds.TryParse(id, out var list, out var number), id);
        return LevelIds.Find(Set, list, number) ?? throw new ArgumentException($"no shipped level {id}");
    }
}
