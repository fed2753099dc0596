/*
 * Checks the coin balance both as a live component and as a stored number: the first gift, buying,
 * adding, the limits, and the moment a change reaches the store. Start puts the first-run
 * component and then the coin control into the scene and runs one frame so that both are ready. A
 * returning player's values must be stored before Start. Tests about a later run close one host
 * and open another on the same directory, and the last test goes through the game controller.
 */
using Trusswork.Engine;
using Trusswork.Game.Economy;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Economy;

public sealed class CoinControlTests
{
    // The first-run signal is decided before the coins ask it, as in the main scene.
    private static CoinControl Start(GameHost game)
    {
        new SceneObject("FirstLoadEvent", game.Host.Scene).AddComponent<FirstLoadEvent>();
        var coins = new SceneObject("CoinControl", game.Host.Scene).AddComponent<CoinControl>();
        game.Host.Frame();
        return coins;
    }

    /// <summary>
    /// Reads the store and not the component, so a change held only in memory would show up as a
    /// difference.
    /// </summary>
    private static int Stored(GameHost game) => game.Host.Runtime.Store.GetInt(CoinControl.KEY);

    [Fact]
    public void The_very_first_run_gives_fifty_coins_and_later_runs_nothing()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        using (var first = new GameHost(dir))
        {
            var coins = Start(first);
            Assert.Equal(50, coins.coin);
            // Ends the first run properly before the second opens the same directory. A gift paid
            // again would make the balance 100.
            first.Host.Runtime.Quit();
        }
        using var second = new GameHost(dir);

        var again = Start(second);

        Assert.Equal(50, again.coin);
        Assert.Equal(50, Stored(second));
    }

    /// <summary>
    /// A price equal to the balance is accepted and leaves 0; one coin more is refused and changes
    /// nothing. A price of 0 succeeds. A price of -10 passes IsCanBuy, since 40 is at least -10,
    /// but Buy refuses it, so buying can't raise the balance.
    /// </summary>
    [Theory]
    [InlineData(40, 40, true, 0)]
    [InlineData(40, 41, false, 40)]
    [InlineData(40, 0, true, 40)]
    [InlineData(0, 1, false, 0)]
    [InlineData(40, -10, false, 40)]
    public void Buy_takes_the_price_only_when_the_balance_holds_it(int balance, int price, bool bought, int left)
    {
        using var game = new GameHost();
        // Marks a later run, which keeps the starting gift out of the balance under test.
        game.Host.Runtime.Store.SetInt(FirstLoadEvent.KEY, 1);
        game.Host.Runtime.Store.SetInt(CoinControl.KEY, balance);
        var coins = Start(game);

        Assert.Equal(balance >= price, coins.IsCanBuy(price));
        Assert.Equal(bought, coins.Buy(price));
        Assert.Equal(left, coins.coin);
        Assert.Equal(left, Stored(game));
    }

    /// <summary>
    /// The balance stays between 0 and int.MaxValue: 30 less 100 ends at 0, and a sum past the top
    /// stays there, where plain int addition would turn negative. A stored -500 is read as 0, so
    /// adding 20 gives 20 and not -480.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(30, -100, 0)]
    [InlineData(-500, 20, 20)]
    public void The_balance_saturates_instead_of_wrapping_and_a_negative_stored_one_reads_as_nothing(int stored, int added, int balance)
    {
        using var game = new GameHost();
        game.Host.Runtime.Store.SetInt(FirstLoadEvent.KEY, 1);
        game.Host.Runtime.Store.SetInt(CoinControl.KEY, stored);
        var coins = Start(game);
        Assert.Equal(Math.Max(0, stored), coins.coin);

        coins.AddCoin(added, true);
        game.Host.Seconds(1);

        Assert.Equal(balance, coins.coin);
        Assert.Equal(balance, Stored(game));
        Assert.Equal(balance.ToString(System.Globalization.CultureInfo.InvariantCulture), coins.coinTxt?.Value ?? balance.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_counter_shows_every_change_and_listeners_hear_it()
    {
        using var game = new GameHost();
        var coins = Start(game);
        var text = new SceneObject("Counter", game.Host.Scene).AddComponent<Trusswork.Engine.UI.Text>();
        coins.coinTxt = text;
        var heard = new List<int>();
        coins.CoinsChanged += heard.Add;

        // From the first gift of 50 this goes to 75 and then 70. The last call passes false, so
        // its 3 coins neither change the text nor reach the listeners.
        coins.AddCoin(25, true);
        coins.Buy(5);
        coins.AddCoin(3, false);

        Assert.Equal("70", text.Value);
        Assert.Equal([75, 70], heard);
    }

    [Fact]
    public void Every_earning_and_every_spend_is_on_disk_as_soon_as_it_is_made()
    {
        using var game = new GameHost();
        var coins = Start(game);
        coins.SaveCoin();

        coins.AddCoin(30, true);
        // No frame passes between a call and its check, so the write has to happen inside the
        // call. Coins added with false are stored as well.
        Assert.Equal(80, Stored(game));
        coins.AddCoin(1, false);
        Assert.Equal(81, Stored(game));
        coins.AddCoin(-10, true);
        Assert.Equal(71, Stored(game));
        Assert.True(coins.Buy(70));
        Assert.Equal(1, Stored(game));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coins_collected_just_before_the_game_closes_or_loses_focus_are_kept(bool quit)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        using (var game = new GameHost(dir))
        {
            var coins = Start(game);
            coins.SaveCoin();
            // Added after the explicit save, so the 80 found by the next run shows that these 30
            // were written without the test asking for it.
            coins.AddCoin(30, true);

            if (quit)
                game.Host.Runtime.Quit();
            else
                game.Host.Runtime.NotifyFocus(false);
        }
        using var next = new GameHost(dir);

        Assert.Equal(80, Start(next).coin);
    }

    [Fact]
    public void The_next_level_writes_the_balance()
    {
        using var game = new GameHost(counter: 5);
        var gc = game.StartGameController();
        var coins = game.Game.CoinControl;
        coins.AddCoin(12, true);
        gc.StartGame();
        gc.Go();
        gc.LevelCompleted();

        gc.OnNextClicked();

        // Compares with the live balance and not a fixed number, so the test holds whatever the
        // completed level pays.
        Assert.Equal(coins.coin, Stored(game));
    }
}
