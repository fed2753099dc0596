/*
 * Checks the shop's skins and its free coins video in a full game scene: what a purchase takes,
 * stores and repaints, what is refused, and when the shop button shows its notice. Start builds
 * the scene with progress, coins and stored values, OpenShop taps the panel into view, and the
 * tests then tap cards and read back the shop, the balance, the store and the beams. The data
 * directory belongs to the test instance and not to the scene, so a test can dispose the scene and
 * call Start again to see what a restart keeps.
 */
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Economy;

/// <summary>The skins of the shop, bought and chosen from the shop's cards as a player does.</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// A fresh directory for each test, since xUnit makes a new instance each time; purchases of
    /// one test cannot reach another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-shop-").FullName;
    private MainScene game = null!;

    public void Dispose()
    {
        // The scene was given this directory to work in, so it is shut down before the directory
        // is deleted.
        game?.Dispose();
        Directory.Delete(dir, true);
    }

    private ShopControl Shop => game.Game.ShopControl;
    private KeyValueStoreValues? returning;

    // A game on a level with wooden level beams and iron ones laid by the level; a returning player's coins.
    private void Start(int? coins = null, int counter = 3, Action<KeyValueStoreValues>? stored = null)
    {
        game = new MainScene(dataDirectory: dir, counter: counter, beforeStart: host =>
        {
            returning = new KeyValueStoreValues(host);
            // Null and 0 differ here. Null writes neither coins nor FIRST_LOAD, which gives a
            // fresh game, or on a second Start the balance left by the first; 0 makes a returning
            // player with an empty purse.
            if (coins is { } c)
            {
                host.Runtime.Store.SetInt("FIRST_LOAD", 1);
                returning.Int(CoinControl.KEY, c);
            }
            // Runs after the coins are written, so a test's own values have the last word.
            stored?.Invoke(returning);
        });
    }

    private void OpenShop()
    {
        // The shop has one button in the main view and another during play, so the one on screen
        // decides which is tapped.
        game.Tap(game.IsShown("ShopButtonIcon") ? "ShopButtonIcon" : "ShopButtonGP");
        game.Host.Frame();
        Assert.True(game.IsShown("ShopPanel"));
    }

    /// <summary>
    /// Beams wait in two pools per type, both indexed by the number of the BeamType. A new skin has
    /// to reach both, or beams taken out later would wear the old one.
    /// </summary>
    private IEnumerable<BridgeBeam> PooledBeams(BeamType type) =>
        game.Game.PoolerManager.beamPooler[(int)type].instances.Concat(game.Game.PoolerManager.drawBeamPooler[(int)type].instances);

    [Fact]
    public void A_fresh_game_owns_and_wears_the_first_skin_of_each_type_from_the_first_level()
    {
        Start(counter: 0);
        game.Play();
        game.DrawHintBeam();

        // Ownership is stored under the type's number and the item's index: 0 for wood, 1 for
        // iron, so "1_0" is the first iron skin.
        Assert.Equal(1, game.Host.Runtime.Store.GetInt("0_0"));
        Assert.Equal(1, game.Host.Runtime.Store.GetInt("1_0"));
        Assert.Same(Shop.woodItems[0], Shop.lastWoodItem);
        Assert.Same(Shop.ironItems[0], Shop.lastIronItem);
        Assert.NotEmpty(game.Game.DrawControl.AllBeams);
        Assert.All(game.Game.DrawControl.AllBeams.Where(b => b.beamType == BeamType.WOOD), b => Assert.Same(Shop.woodMaterials[0], b.beam.material1));
        Assert.All(Shop.woodItems.Skip(1), i => Assert.False(i.isBought));
    }

    [Fact]
    public void Buying_a_wooden_skin_pays_owns_and_dresses_every_wooden_beam_and_a_restart_keeps_it()
    {
        Start(coins: 1000);
        game.Play();
        game.DrawHintBeam();
        // Collected before the purchase, so the later check covers beams already standing and not
        // just those drawn in the new skin.
        var level = game.Game.DrawControl.AllBeams.Where(b => b.beamType == BeamType.WOOD).ToList();
        Assert.NotEmpty(level);
        OpenShop();

        game.Tap("WoodItem2");

        var skin = Shop.woodMaterials[2];
        Assert.Equal(1000 - Shop.costOfWoods[2], game.Game.CoinControl.coin);
        Assert.Equal(1000 - Shop.costOfWoods[2], game.Host.Runtime.Store.GetInt(CoinControl.KEY));
        Assert.Equal(1, game.Host.Runtime.Store.GetInt("0_2"));
        // The chosen skin is stored as its index under the type's name, apart from the ownership
        // flag above. The restart below needs both.
        Assert.Equal(2, game.Host.Runtime.Store.GetInt("WOOD"));
        Assert.True(Shop.woodItems[2].isBought);
        Assert.False(game.IsShown("Price", under: "WoodItem2"));
        Assert.All(level, b => Assert.Same(skin, b.beam.material1));
        Assert.All(PooledBeams(BeamType.WOOD), b => Assert.Same(skin, b.beam.material1));
        Assert.Same(skin, Shop.woodenBeam!.beam.material1);
        Assert.All(PooledBeams(BeamType.IRON), b => Assert.NotSame(skin, b.beam.material1));

        // The scene is closed and a second one started on the same directory, without coins, so
        // that nothing is written over what the purchase stored.
        game.Dispose();
        Start(counter: 3);
        game.Play();
        game.DrawHintBeam();
        Assert.Same(Shop.woodItems[2], Shop.lastWoodItem);
        Assert.Same(Shop.woodMaterials[2], game.Game.DrawControl.bridgeBeams.Single().beam.material1);
    }

    [Fact]
    public void An_owned_skin_is_chosen_again_without_payment()
    {
        // Iron skin 3 is owned from the store, and skin 0 belongs to the player anyway. Going to 3
        // and back to 0 therefore makes two changes, neither of which may touch the 500 coins.
        Start(coins: 500, stored: s => s.Int("1_3", 1));
        OpenShop();
        game.Tap("IronTab");

        game.Tap("IronItem3");
        Assert.Same(Shop.ironItems[3], Shop.lastIronItem);
        game.Tap("IronItem0");

        Assert.Same(Shop.ironItems[0], Shop.lastIronItem);
        Assert.Equal(500, game.Game.CoinControl.coin);
        Assert.Equal(0, game.Host.Runtime.Store.GetInt("IRON"));
        Assert.True(game.IsShown("IronSelected0"));
        Assert.False(game.IsShown("IronSelected3"));
    }

    [Fact]
    public void Too_few_coins_buy_nothing_and_say_so()
    {
        // One coin under the 150 at which the notice test finds a skin within reach.
        Start(coins: 149);
        OpenShop();

        game.Tap("WoodItem1");

        Assert.Equal(149, game.Game.CoinControl.coin);
        Assert.False(Shop.woodItems[1].isBought);
        Assert.Same(Shop.woodItems[0], Shop.lastWoodItem);
        Assert.True(game.IsShown("ErrorNotice"));
        Assert.Equal("Not enough coins", game.TextOf("ErrorText"));
    }

    [Fact]
    public void A_reward_only_skin_is_not_for_sale_whatever_the_balance()
    {
        Start(coins: 5000);
        OpenShop();
        // Found by its flag and not by a fixed index, so the test follows the order of the items.
        var reward = Array.FindIndex(Shop.woodItems, i => i.isRewardItem);

        game.Tap($"WoodItem{reward}");

        Assert.Equal(5000, game.Game.CoinControl.coin);
        Assert.False(Shop.woodItems[reward].isBought);
        Assert.True(game.IsShown("DailyOnly", under: $"WoodItem{reward}"));
        Assert.True(game.IsShown("ErrorNotice"));
    }

    [Fact]
    public void A_skin_won_from_the_daily_reward_is_owned_but_not_worn_until_chosen()
    {
        Start(coins: 0);
        // The daily reward's way in, which bypasses the price: it stores ownership but must leave
        // the worn skin alone.
        Shop.OnMaterialBoughtFromDR(BeamType.IRON, 5);

        Assert.True(Shop.ironItems[5].isBought);
        Assert.Equal(1, game.Host.Runtime.Store.GetInt("1_5"));
        Assert.Same(Shop.ironItems[0], Shop.lastIronItem);
        Assert.False(game.IsShown("DailyOnly", under: "IronItem5"));
    }

    // Coins, skins owned besides the first, whether the notice shows.
    [Theory]
    [InlineData(100, false)]
    [InlineData(150, true)]
    [InlineData(100000, true)]
    public void The_notice_shows_when_a_skin_for_sale_comes_within_reach(int coins, bool shown)
    {
        Start(coins: coins);
        game.Game.GameController.MainMenu();
        game.Host.Frame();

        Assert.Equal(shown, game.IsShown("SkinNotice", under: "ShopButtonIcon"));
    }

    [Fact]
    public void The_first_skins_and_the_reward_skins_never_raise_the_notice()
    {
        Start(coins: 100000, stored: s =>
        {
            // Items 1 to 5 of both types are stored as owned; item 0 is left out because the
            // player owns it from the start.
            foreach (var (type, count) in new[] { (0, 6), (1, 6) })
            {
                for (var i = 1; i < count; i++)
                    s.Int($"{type}_{i}", 1);
            }
        });
        // Every skin for sale is owned; the reward skins, not owned, are priced under the balance.
        Shop.woodItems[5].isBought = false;
        Shop.ironItems[5].isBought = false;
        game.Game.GameController.MainMenu();
        game.Host.Frame();

        Assert.Empty(Shop.sprites);
        Assert.False(game.IsShown("SkinNotice", under: "ShopButtonIcon"));
    }

    [Fact]
    public void The_free_coins_video_gives_its_coins_at_once_stored_and_then_waits_its_cooldown()
    {
        // Read from the same content the game uses, so the expected amounts follow the tuning
        // instead of being repeated here.
        var tunes = Trusswork.Game.Content.Tuning.Load(Path.Combine(AppContext.BaseDirectory, "content")).Shop;
        Start(coins: 30);
        var start = game.Host.LocalClock.Now;
        OpenShop();

        game.Tap("FreeCoins");
        game.WatchVideo();

        Assert.Equal(30 + tunes.FreeCoins, game.Game.CoinControl.coin);
        Assert.Equal(30 + tunes.FreeCoins, game.Host.Runtime.Store.GetInt(CoinControl.KEY));
        game.Host.Frame();
        Assert.False(Shop.freeCoinsBtn!.Interactable);
        // Minutes and two-digit seconds, such as 4:05.
        Assert.Matches(@"^\d+:\d\d$", Shop.freeCoinsTxt!.Value);

        // Pressed meanwhile, or a video finishing meanwhile: nothing more.
        game.Tap("FreeCoins");
        // Calls the completion directly, as a video finishing late would, so the cooldown has to
        // be checked there as well as on the button.
        Shop.RVComplete();
        Assert.Equal(30 + tunes.FreeCoins, game.Game.CoinControl.coin);

        // A clock set back before the last video waits until it has passed the cooldown from there.
        game.Host.LocalClock.Now = start.AddDays(-1);
        Assert.NotNull(Shop.FreeCoinsWait());
        game.Host.LocalClock.Now = start.AddSeconds(tunes.FreeCoinsCooldown + 1);
        // The button picks up the moved clock in the next frame, so its state is read only after
        // one.
        game.Host.Frame();
        Assert.True(Shop.freeCoinsBtn.Interactable);
        game.Tap("FreeCoins");
        game.WatchVideo();
        Assert.Equal(30 + 2 * tunes.FreeCoins, game.Game.CoinControl.coin);
    }

    /// <summary>
    /// Two checks are covered: an index outside the list, on either side, must not select an item,
    /// and one inside the list must also be owned. All three cases end on item 0.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_stored_choice_the_shop_cannot_honour_falls_back_to_the_first_skin(int stored)
    {
        // Skin 3 is chosen but was never bought; 9 and -1 are not in the list.
        Start(coins: 0, stored: s => s.Int("WOOD", stored));
        Assert.Same(Shop.woodItems[0], Shop.lastWoodItem);
    }
}
