using Trusswork.Game.Content;
using Trusswork.Game.Tests.Content;
using Trusswork.Game.Tools;

namespace Trusswork.Game.Tests.Tools;

/// <summary>A level of the player's own, checked by <c>check-levels --only user/NN</c> as every main level is.</summary>
public sealed class UserLevelCheckTests : IDisposable
{
    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("trusswork-user-check-");

    public void Dispose() => data.Delete(true);

    [Fact]
    public void A_shipped_level_exported_and_imported_is_checked_as_a_user_level_exactly_as_the_shipped_one()
    {
        var users = new UserLevels(data.FullName, ShippedLevels.Set.Templates);
        // levels export main/03, levels import, and a coin shower the same way.
        var building = users.Import(LevelCode.Encode(ShippedLevels.ById("main/03")));
        var shower = users.Import(LevelCode.Encode(ShippedLevels.ById("main/05")));
        Assert.Equal(["user/01", "user/02"], new[] { building, shower }.Select(LevelIds.Of));

        var results = new LevelCheck(ShippedLevels.ContentDir).RunAll(
            only: ["main/03", "main/05", "user/01", "user/02"], userLevels: users.List().Levels);

        Assert.Equal(["main/03", "main/05", "user/01", "user/02"], results.Select(r => r.Id));
        var (main03, main05, user01, user02) = (results[0], results[1], results[2], results[3]);
        Assert.True(user01.Passed, string.Join("; ", user01.Faults));
        Assert.Equal(Json(main03), Json(user01).Replace("user/01", "main/03"));
        Assert.NotEmpty(user01.WrongDesigns);
        Assert.NotNull(user01.Fall);
        // Where the coins fall differs from game to game; the verdict does not.
        Assert.True(user02.Passed, string.Join("; ", user02.Faults));
        Assert.Equal((true, true, null), (main05.Bonus, user02.Bonus, user02.Fall));
        Assert.True(user02.CoinsFallen > 0);
    }

    [Fact]
    public void A_user_level_that_breaks_a_rule_fails_the_check()
    {
        var users = new UserLevels(data.FullName, ShippedLevels.Set.Templates);
        var level = ShippedLevels.ById("main/03");
        // The solution without its diagonals holds nothing up: the check must see it fail.
        var flat = level with
        {
            Points = [.. level.Points.Select(p => p with { Hints = [.. p.Hints.Where(h => level.FindPoint(h.To)!.Position.X == p.Position.X)] })],
        };
        users.Add(flat);

        var result = Assert.Single(new LevelCheck(ShippedLevels.ContentDir).RunAll(only: ["user/01"], userLevels: users.List().Levels));

        Assert.False(result.Passed);
        Assert.Contains("the solution fails: something reached a lose zone", result.Faults);
    }

    private static string Json(LevelCheckResult r)
    {
        var text = new StringWriter();
        LevelCheck.Write(r, text, json: true);
        return text.ToString();
    }
}
