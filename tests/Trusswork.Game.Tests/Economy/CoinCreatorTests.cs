/*
 * Drives the coin shower: coins made inside a spawn zone, their flight to the counter as pooled
 * images, and the ways a shower ends or is cleared. The constructor takes the creator, the image
 * pool and the zone from a running main scene and enters the playing state, in which coins can be
 * made. RainUntil makes a wanted number of coins and stops, and a test then starts the flight,
 * resets, or leaves the level. The tests look at set moments, so a change to the flight's timing
 * shifts what they should find.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Economy;

public sealed class CoinCreatorTests : IDisposable
{
    // The first coin shower, built behind the main view as the game builds it.
    private readonly MainScene game = new(counter: 4);
    private readonly CoinCreator creator;
    private readonly Pooler images;
    private readonly Vector3 zone;
    private readonly float radius;

    public CoinCreatorTests()
    {
        creator = game.Game.CoinCreator;
        images = game.Game.PoolerManager.coinImagePooler!;
        // The zone's centre and radius come from the loaded level, so the position test follows
        // the level and needs no numbers of its own.
        var spawn = game.Game.LevelControl.GetCoinCreateTrans()!;
        zone = spawn.Position;
        radius = spawn.SceneObject.GetComponent<SphereCollider>()!.Radius;
        // A fixed seed gives the same shower in each run, which the checks at set moments rely on.
        creator.random = new Random(7);
        // Building, so the coins' fall into the lose zone does not end the shower under the tests.
        RunStates.Enter(game.Game, GameStatusEnum.PLAYING);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Stops as soon as the count is reached, so that no further coin joins while a test looks at
    /// the flight. The assertion fails if the coins do not come within the limit.
    /// </summary>
    private void RainUntil(int coins)
    {
        creator.StartCreate();
        Assert.True(game.Host.RunUntil(() => creator.coins.Count >= coins, 10));
        creator.StopCreating();
    }

    /// <summary>
    /// Images that have landed stay in the pool's list but are switched off, so only the active
    /// ones are in the air.
    /// </summary>
    private int Flying => images.instances.Count(i => i.ActiveSelf);

    [Fact]
    public void Five_coins_are_worth_thirty_and_fly_home_as_three_images()
    {
        RainUntil(5);
        // This is the worth of the coins and not their number: five coins at six each.
        Assert.Equal(30, creator.GetCreatedCoinsCount());

        creator.CoinsToRootCoinImage();
        // Looks just before and well after the coins turn into images: at 0.95 seconds all five
        // are still there, and half a second later they are gone. Three images stand for five
        // coins, and the full 30 is still counted.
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
        // Bare coins, so that no push between coins born overlapping moves them before they are looked at.
        game.Game.PoolerManager.coinObjectPooler = new Pooler(() => new SceneObject("BareCoin", game.Host.Scene));
        creator.StartCreate();
        for (var i = 0; i < 8; i++)
        {
            var count = creator.coins.Count;
            // Waits for one coin at a time and looks at it as soon as it is there. The small
            // tolerance below allows for float rounding at the edge of the zone.
            Assert.True(game.Host.RunUntil(() => creator.coins.Count > count, 1));
            var coin = creator.coins[^1];

            Assert.True(Vector3.Distance(coin.Position, zone) <= radius + 1e-4f, $"coin {i} at {coin.Position}");
            Assert.True(coin.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void No_coin_is_made_once_the_level_is_complete()
    {
        RunStates.Enter(game.Game, GameStatusEnum.COMPLETE);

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
        RunStates.Enter(game.Game, GameStatusEnum.COMPLETE);
        // One frame lets the creator notice the new state. The count is taken after it, so a coin
        // made during that frame does no harm.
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
        // At this moment the first image has left and the next has not. Reset has to cancel those
        // still to come, so the pool holds one image later on, while the one in the air finishes
        // its flight.
        game.Host.Seconds(1.05);
        Assert.Equal(1, Flying);

        creator.Reset();
        game.Host.Seconds(0.5);

        Assert.Equal(0, creator.createdCoinCount);
        Assert.Empty(creator.coins);
        Assert.All(game.Game.PoolerManager.coinObjectPooler!.instances, c => Assert.False(c.ActiveSelf));
        Assert.Single(images.instances);
        game.Host.Seconds(5);
        Assert.Equal(0, Flying);
    }

    [Fact]
    public void A_new_coin_and_one_back_from_the_pool_fall_alike()
    {
        var pools = game.Game.PoolerManager;
        // An empty pool proves that the first coin is newly made; switching it off below lets the
        // pool hand out the same one again.
        Assert.Empty(pools.coinObjectPooler!.instances);
        var turn = new Vector3(30f, 60f, 90f);
        game.Game.CoinSpinRandom = new Random(3);
        var fresh = pools.GetCoinObject(zone, turn, creator.Transform).SceneObject.GetComponent<Rigidbody>()!;
        var spin = fresh.AngularVelocity;
        fresh.SceneObject.SetActive(false);

        // The same seed again, so a different spin could only come from the reuse: the pose or
        // motion left over from the coin's first fall.
        game.Game.CoinSpinRandom = new Random(3);
        var back = pools.GetCoinObject(zone, turn, creator.Transform).SceneObject.GetComponent<Rigidbody>()!;

        Assert.Same(fresh, back);
        // The kick is taken in the pose the coin falls from, whether the pool has just made it or not.
        Assert.Equal(spin, back.AngularVelocity);
        // Rules out that the two spins agree only because neither coin turns.
        Assert.True(spin.Length() > 1f, $"spin {spin}");
    }

    [Fact]
    public void Leaving_a_level_puts_its_shower_away_and_the_next_shower_keeps_its_coins()
    {
        RainUntil(4);
        // The shower is over and its coins begin to fly home, when the level is left.
        creator.CoinsToRootCoinImage();
        game.Game.GameController.StopLevel();

        Assert.Empty(creator.coins);
        Assert.All(game.Game.PoolerManager.coinObjectPooler!.instances, c => Assert.False(c.ActiveSelf));
        // Two seconds go past the moment when the old flight would have collected its coins. If
        // leaving the level had not cancelled it, it would take coins from this new shower.
        creator.StartCreate();
        game.Host.Seconds(2);
        Assert.True(creator.coins.Count >= 3, $"{creator.coins.Count} coins");
        // Dividing the created worth by the worth of one coin gives the number made, so equality
        // means that none has gone missing.
        Assert.Equal(creator.createdCoinCount / CoinCreator.COIN_VALUE, creator.coins.Count);
        Assert.All(creator.coins, c => Assert.True(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_coin_image_lands_on_the_counter_and_goes_back_to_its_pool()
    {
        var image = game.Game.PoolerManager.GetCoinImage(Vector3.Zero, Vector3.Zero).GetComponent<CoinImage>()!;
        image.Position = new Vector2(500, 1500);
        image.SetCoinRootTrans(creator.coinRootImageTrans!);
        // The target is read after SetCoinRootTrans, which is given the counter to fly to, and
        // serves to show that the image has come nearer after half a second.
        var target = new Vector2(image.target.X, image.target.Y);

        game.Host.Seconds(0.5);
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.True(Vector2.Distance(image.Position, target) < Vector2.Distance(new Vector2(500, 1500), target));
        game.Host.Seconds(5);

        Assert.False(image.SceneObject.ActiveSelf);
        // The flag has to be cleared along with the active state, so that an image taken from the
        // pool again begins at rest.
        Assert.False(image.isStarted);
    }
}
