using Trusswork.Engine.Physics;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Behavior;

/// <summary>
/// Each shipped coin shower played as a player meets it in the window: from the main view, its solution laid
/// by touch, Go, the coins raining onto the structure and off it, and the complete screen counting them.
/// </summary>
public sealed class BonusLevelPlayTests
{
    public static TheoryData<int> BonusLevels()
    {
        var set = LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content"));
        var data = new TheoryData<int>();
        foreach (var l in set.Main.Where(l => LevelControl.IsBonusNumber(l.Number, experiment: false)))
            data.Add(l.Number);
        return data;
    }

    [Fact]
    public void The_shipped_levels_have_coin_showers() => Assert.NotEmpty(BonusLevels());

    [Theory]
    [MemberData(nameof(BonusLevels))]
    public void A_coin_shower_rains_ends_and_its_complete_screen_counts_the_coins(int number)
    {
        using var main = new MainScene(counter: number - 1);
        main.Play();
        var level = main.Game.LevelControl.currentLevel!;
        Assert.True(main.Game.LevelControl.isBonusLvl);
        foreach (var (from, beam) in level.definition!.HintBeams)
            main.DrawBeam(from.Position, level.definition.FindPoint(beam.To)!.Position);
        Assert.Equal(level.definition.HintBeams.Count(), main.Game.DrawControl.bridgeBeams.Count);

        var broken = 0;
        main.Game.PointsManager.BeamBroken += _ => broken++;
        main.Tap("Go");
        Assert.True(main.Host.RunUntil(() => main.Game.CoinCreator.coins.Count > 0, 1), "no coin rained");
        var zone = main.Game.LevelControl.GetCoinCreateTrans()!;
        Assert.True(zone.SceneObject.ActiveInHierarchy);
        Assert.NotNull(zone.SceneObject.GetComponent<SphereCollider>());

        Assert.True(main.Host.RunUntil(() => main.IsShown("NoThanks"), 30), $"level {number} is still {main.Game.Status.status}");
        Assert.Equal(GameStatusEnum.COMPLETE, main.Game.Status.status);
        var rained = main.Game.CoinCreator.createdCoinCount;
        Assert.True(rained >= 2 * CoinCreator.COIN_VALUE, $"only {rained} coins' worth rained");
        Assert.False(main.Game.CoinCreator.IsCreating);
        // Falling coins are light: they must not break the structure they rain on.
        Assert.Equal(0, broken);
        // Counted up on the screen: the shower plus the bonus level's ten.
        main.Host.Seconds(3);
        var panel = main.Game.GameController.levelCompletePanel!;
        Assert.Equal(rained + 10, panel.coin);
        Assert.Equal((rained + 10).ToString(System.Globalization.CultureInfo.InvariantCulture), main.Object("RewardCount").GetComponent<Text>()!.Value);
    }
}
