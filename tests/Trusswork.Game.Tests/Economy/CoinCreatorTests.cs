using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Economy;

public sealed class CoinCreatorTests : IDisposable
{
    private readonly GameHost game = new(counter: 4);
    private readonly CoinCreator creator;
    private readonly Pooler images;

    public CoinCreatorTests()
    {
        game.AddSdk();
        var canvas = UiFactory.Canvas("Hud");
        var counter = UiFactory.Icon(canvas.Rect, IconKind.Coin, name: "CounterIcon");
        counter.Rect.Place(UiAnchor.TopRight, new Vector2(-40, 40), new Vector2(100, 100));
        images = new Pooler(() => CoinImage.Create(canvas.Rect), canvas.Transform);
        PoolerManager.Instance.coinImagePooler = images;

        var zone = new SceneObject("CoinZone");
        zone.Transform.Position = new Vector3(0, 8, 0);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = 1.5f;
        sphere.IsTrigger = true;
        creator = new SceneObject("CoinCreator").AddComponent<CoinCreator>();
        creator.coinCreateSource = () => zone.Transform;
        creator.coinRootImageTrans = counter.Rect;
        creator.random = new Random(7);
        game.Host.Frame();
        GameStatus.status = GameStatusEnum.RUNNING;
    }

    public void Dispose() => game.Dispose();

    private void RainUntil(int coins)
    {
        creator.StartCreate();
        Assert.True(game.Host.RunUntil(() => creator.coins.Count >= coins, 10));
        creator.StopCreating();
    }

    private int Flying => images.instances.Count(i => i.ActiveSelf);

    [Fact]
    public void Five_coins_are_worth_thirty_and_fly_home_as_three_images()
    {
        RainUntil(5);
        Assert.Equal(30, creator.GetCreatedCoinsCount());

        creator.CoinsToRootCoinImage();
        game.Host.Seconds(0.95);
        Assert.Equal(5, creator.coins.Count);
        game.Host.Seconds(0.5);

        Assert.Empty(creator.coins);
        Assert.Equal(3, images.instances.Count);
        Assert.Equal(30, creator.GetCoinCount());
    }

    [Fact]
    public void Each_coin_appears_inside_the_spawn_zone()
    {
        creator.StartCreate();
        for (var i = 0; i < 8; i++)
        {
            var count = creator.coins.Count;
            Assert.True(game.Host.RunUntil(() => creator.coins.Count > count, 1));
            var coin = creator.coins[^1];

            // Within the radius, give or take the one step since: a coin born overlapping another is pushed
            // out by at most about its own size.
            Assert.True(Vector3.Distance(coin.Position, new Vector3(0, 8, 0)) <= 1.5f + 0.6f);
            Assert.True(coin.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void No_coin_is_made_once_the_level_is_complete()
    {
        GameStatus.status = GameStatusEnum.COMPLETE;

        creator.StartCreate();
        game.Host.Seconds(1);

        Assert.Empty(creator.coins);
        Assert.Equal(0, creator.createdCoinCount);
    }

    [Fact]
    public void The_shower_stops_by_itself_when_the_level_completes()
    {
        creator.StartCreate();
        game.Host.Seconds(1);
        GameStatus.status = GameStatusEnum.COMPLETE;
        game.Host.Frame();
        var made = creator.coins.Count;

        game.Host.Seconds(1);

        Assert.Equal(made, creator.coins.Count);
        Assert.False(creator.IsCreating);
    }

    [Fact]
    public void Reset_clears_the_shower_but_lets_flying_images_land()
    {
        RainUntil(4);
        creator.CoinsToRootCoinImage();
        game.Host.Seconds(1.05);
        Assert.Equal(1, Flying);

        creator.Reset();
        game.Host.Seconds(0.5);

        Assert.Equal(0, creator.createdCoinCount);
        Assert.Empty(creator.coins);
        Assert.All(PoolerManager.Instance.coinObjectPooler!.instances, c => Assert.False(c.ActiveSelf));
        Assert.Single(images.instances);
        game.Host.Seconds(5);
        Assert.Equal(0, Flying);
    }

    [Fact]
    public void A_coin_image_lands_on_the_counter_and_goes_back_to_its_pool()
    {
        var image = PoolerManager.Instance.GetCoinImage(Vector3.Zero, Vector3.Zero).GetComponent<CoinImage>()!;
        image.Position = new Vector2(500, 1500);
        image.SetCoinRootTrans(creator.coinRootImageTrans!);
        var target = new Vector2(image.target.X, image.target.Y);

        game.Host.Seconds(0.5);
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.True(Vector2.Distance(image.Position, target) < Vector2.Distance(new Vector2(500, 1500), target));
        game.Host.Seconds(5);

        Assert.False(image.SceneObject.ActiveSelf);
        Assert.False(image.isStarted);
    }
}
