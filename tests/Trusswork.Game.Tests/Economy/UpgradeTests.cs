/*
 * Checks the three upgrades on the shop's power page: their prices and labels, what a purchase
 * stores, and how stored levels become beam strength. Start creates a returning player with a
 * given balance and leaves the upgrades tab open, Buy taps an item, and the tests read the
 * buttons, the coins, the store and the pools' beam powers. The last test builds its own scene
 * instead, because it has to listen to the log from before the start. An upgrade is stored as two
 * numbers, the purchases made and the amount added to the base price of 50.
 */
using Trusswork.Game.Building;
using Trusswork.Game.Economy;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Economy;

/// <summary>The upgrades, bought from the shop's power page as a player does.</summary>
public sealed class UpgradeTests : IDisposable
{
    private MainScene game = null!;

    public void Dispose() => game?.Dispose();

    private IncrementalSystem Upgrades => game.Game.IncrementalSystem;
    private IncrementalBtn Button(int index) => Upgrades.incrementalBtns[index];
    /// <summary>
    /// In the order of the upgrade buttons and of the stored keys: 0 wood, 1 iron, 2 coin
    /// multiplier.
    /// </summary>
    private static readonly string[] Names = ["UpgradeWood", "UpgradeIron", "UpgradeCoin"];

    /// <summary>
    /// Values are stored before the scene starts, so the buttons are first built from them. A test
    /// that needs the level itself has to close the shop first.
    /// </summary>
    private void Start(int coins, Action<KeyValueStoreValues>? stored = null)
    {
        game = new MainScene(counter: 3, beforeStart: host =>
        {
            host.Runtime.Store.SetInt("FIRST_LOAD", 1);
            host.Runtime.Store.SetInt(CoinControl.KEY, coins);
            stored?.Invoke(new KeyValueStoreValues(host));
        });
        game.Tap("ShopButtonIcon");
        game.Tap("UpgradesTab");
        game.Host.Frame();
    }

    private void Buy(int index, int times = 1)
    {
        for (var i = 0; i < times; i++)
            game.Tap(Names[index]);
    }

    [Fact]
    public void A_fresh_game_offers_level_one_beams_and_the_plain_multiplier_at_fifty_each()
    {
        Start(coins: 0);

        // Labels start at one while the stored count starts at zero: no purchase reads lvl.1, and
        // the multiplier starts at 1.0X.
        Assert.Equal(["lvl.1", "lvl.1", "1.0X"], Upgrades.incrementalBtns.Select(b => b.LevelText));
        Assert.Equal([50, 50, 50], Upgrades.incrementalBtns.Select(b => b.cost));
        Assert.Equal("lvl.1", game.TextOf("UpgradeWoodLevel"));
        Assert.Equal("50", game.Object("UpgradeWood").GetComponentInChildren<Trusswork.Engine.UI.Text>()!.Value);
    }

    [Fact]
    public void Three_wooden_upgrades_reach_level_four_at_seventy_seven_and_give_wood_beam_power_fifteen()
    {
        Start(coins: 1000);
        game.Tap("ShopClose");
        game.Play();
        game.DrawHintBeam();
        // Laid before the purchase and kept, to show that an upgrade also reaches beams already in
        // the level.
        var laid = game.Game.DrawControl.bridgeBeams.Single();
        game.Tap("ShopButtonGP");
        game.Tap("UpgradesTab");

        Buy(0, 3);

        Assert.Equal("lvl.4", Button(0).LevelText);
        // The wood step is 9: the purchases cost 50, 59 and 68, and the next is 50 + 3 * 9 = 77.
        Assert.Equal(77, Button(0).cost);
        Assert.Equal(3, game.Host.Runtime.Store.GetInt("incitem_0"));
        // The stored cost is the raise over the base price, 3 * 9, and not the price itself.
        Assert.Equal(27, game.Host.Runtime.Store.GetInt("inccost_0"));
        Assert.Equal(1000 - 50 - 59 - 68, game.Game.CoinControl.coin);
        // Each beam upgrade gives 5 power, so three give 15.
        Assert.Equal(15, game.Game.PoolerManager.beamPowers[(int)BeamType.WOOD]);
        Assert.Equal(0, game.Game.PoolerManager.beamPowers[(int)BeamType.IRON]);
        // Power 15 is one full ten: a 200th of the break force, on the beam laid before the purchase too.
        Assert.Equal(laid.breakForce * 1.005f, laid.totalBreakForce);
    }

    [Theory]
    [InlineData(1, new[] { 50, 60, 70, 80 })]
    [InlineData(2, new[] { 50, 58, 66, 74 })]
    public void Each_purchase_makes_the_next_dearer_by_the_items_step(int index, int[] prices)
    {
        Start(coins: 10000);
        var seen = new List<int>();
        for (var i = 0; i < prices.Length; i++)
        {
            // The price is read before the tap, since buying raises it at once.
            seen.Add(Button(index).cost);
            Buy(index);
        }
        Assert.Equal(prices, seen);
        // Each purchase adds a tenth to the multiplier, so four take it from 1.0 to 1.4.
        if (index == 2)
            Assert.Equal("1.4X", Button(2).LevelText);
    }

    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void A_button_is_enabled_exactly_when_the_balance_covers_its_price(int coins, bool enabled)
    {
        // Iron was bought once and now costs 50 + 10 = 60, which neither balance covers, while the
        // other two items still cost 50.
        Start(coins: coins, stored: s =>
        {
            s.Int("incitem_1", 1);
            s.Int("inccost_1", 10);
        });

        Assert.Equal(enabled, Button(0).IsActive);
        Assert.Equal(enabled, Button(2).IsActive);
        Assert.False(Button(1).IsActive);
        Assert.Equal(enabled, game.IsShown("UpMark", under: "UpgradeWood"));
        Assert.False(game.IsShown("UpMark", under: "UpgradeIron"));
    }

    [Fact]
    public void A_balance_that_fell_since_the_buttons_were_drawn_buys_nothing()
    {
        Start(coins: 50);
        Assert.True(Button(0).IsActive);
        // Spent elsewhere without the buttons hearing of it.
        game.Game.CoinControl.coin = 40;

        // The handler is called directly on a button still drawn as enabled, so the refusal has to
        // come from the present balance of 40.
        Button(0).OnClickBtn();

        Assert.Equal(0, game.Game.IncrementalSystem.GetWoodenBeamLvl());
        Assert.Equal(0, game.Host.Runtime.Store.GetInt("inccost_0"));
        Assert.Equal(40, game.Game.CoinControl.coin);
        Assert.Equal(0, game.Game.PoolerManager.beamPowers[(int)BeamType.WOOD]);
        // The refused press also brings the button up to date.
        Assert.False(Button(0).IsActive);
    }

    [Fact]
    public void A_stale_button_offering_an_old_price_buys_nothing()
    {
        Start(coins: 500);
        Buy(0);

        // Offers the first price again although the item now costs 59. Only the first purchase may
        // count, which leaves 500 - 50 = 450.
        Upgrades.IncItemUpdated(0, 1, 50);

        Assert.Equal(1, game.Game.IncrementalSystem.GetWoodenBeamLvl());
        Assert.Equal(450, game.Game.CoinControl.coin);
    }

    [Fact]
    public void A_balance_change_rebuilds_the_buttons()
    {
        Start(coins: 40);
        Assert.False(Button(0).IsActive);

        // Unlike writing the coin field, AddCoin lets the buttons know. 40 + 10 just reaches the
        // price of 50.
        game.Game.CoinControl.AddCoin(10, true);

        Assert.True(Button(0).IsActive);
    }

    [Fact]
    public void A_later_run_starts_with_the_stored_levels_handed_to_the_pools()
    {
        Start(coins: 0, stored: s =>
        {
            s.Int("incitem_0", 10);
            s.Int("incitem_1", 50);
        });

        Assert.Equal(50, game.Game.PoolerManager.beamPowers[(int)BeamType.WOOD]);
        Assert.Equal(250, game.Game.PoolerManager.beamPowers[(int)BeamType.IRON]);
        // Taken straight from the pool, to show that beams handed out later carry the stored
        // strength. Wood has power 10 * 5 = 50, five full tens at a 200th each, which makes 1.025.
        var wood = game.Game.PoolerManager.GetBridgeBeam(BeamType.WOOD, default, default, false);
        var iron = game.Game.PoolerManager.GetBridgeBeam(BeamType.IRON, default, default, false);
        // Ten upgrades add 2.5 % of the break force, fifty add 12.5 %.
        Assert.Equal(wood.breakForce * 1.025f, wood.totalBreakForce);
        Assert.Equal(iron.breakForce * 1.125f, iron.totalBreakForce);
        Assert.Equal("+2.5% strength", game.TextOf("UpgradeWoodEffect"));
        Assert.Equal("+12.5% strength", game.TextOf("UpgradeIronEffect"));
    }

    // A stored level whose beam power (5 a level) passes the integers' end, and the end itself.
    [Theory]
    [InlineData(429_496_730)]
    [InlineData(int.MaxValue)]
    public void A_stored_upgrade_level_past_what_an_integer_holds_strengthens_the_beams_and_plays_on(int level)
    {
        var errors = new List<string>();
        void Caught(string line)
        {
            if (line.Contains(" ERROR ", StringComparison.Ordinal))
                errors.Add(line);
        }
        game = new MainScene(counter: 1, beforeStart: host =>
        {
            // Attached before the game starts, so errors while the stored values load are caught
            // too.
            host.Runtime.Log.LineWritten += Caught;
            host.Runtime.Store.SetInt("FIRST_LOAD", 1);
            host.Runtime.Store.SetInt(Trusswork.Game.Flow.Tutorial.SKIPPED, 1);
            host.Runtime.Store.SetInt("incitem_0", level);
            host.Runtime.Store.SetInt("inccost_0", int.MaxValue);
        });
        // 429,496,730 * 5 is 2,147,483,650, three more than an int can hold. Plain int arithmetic
        // would wrap to a negative power, so the result has to stop at the maximum.
        Assert.Equal(IncrementalSystem.MAX_POWER, game.Game.PoolerManager.beamPowers[(int)BeamType.WOOD]);
        // The stored raise is already the largest int, so adding the base price of 50 must stop
        // there instead of wrapping.
        Assert.Equal(int.MaxValue, Button(0).cost);
        game.Play();
        game.DrawHintBeam(0);
        game.DrawHintBeam(1);
        game.Tap("Go");
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status != Trusswork.Game.Core.GameStatusEnum.RUNNING, 8));
        Assert.Empty(errors);
        Assert.Equal(Trusswork.Game.Core.GameStatusEnum.COMPLETE, game.Game.Status.status);
        // A wrapped power would weaken the beams, so each one must be stronger than its plain
        // break force.
        Assert.All(game.Game.DrawControl.bridgeBeams, b => Assert.True(b.totalBreakForce > b.breakForce));
    }
}
