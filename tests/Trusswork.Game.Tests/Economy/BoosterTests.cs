/*
 * Checks that help paid for with stock, coins or a video changes the live controls, the screen and
 * the stored values together. Start opens a main scene at a given level counter, with stored
 * values if a test needs them, and enters play; it has to run before anything else in a test. The
 * tests then tap buttons, finish videos and let game time pass, and compare the control with what
 * is shown. The helper class at the end writes a returning player's values into the store while
 * the host is being set up.
 */
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Economy;

/// <summary>The super beam stock, the budget extension and the double reward, used from the screens as a player does.</summary>
public sealed class BoosterTests : IDisposable
{
    /// <summary>
    /// Null until Start assigns it, which is why Dispose checks for null: a start that throws
    /// leaves nothing to close.
    /// </summary>
    private MainScene game = null!;

    public void Dispose() => game?.Dispose();

    private SuperBeamCounter Stock => game.Game.SuperBeamCounter;
    private DrawControl Draw => game.Game.DrawControl;

    // A game on level 11, where super beams are offered; a returning player's stored values, if any.
    private void Start(int counter = 10, Action<KeyValueStoreValues>? stored = null)
    {
        game = new MainScene(counter: counter, beforeStart: host =>
        {
            if (stored == null)
                return;
            // Marks the store as used before the game reads it. Without the mark the start would
            // count as a first run, which brings its own gifts, and the values written next could
            // not be tested alone.
            host.Runtime.Store.SetInt("FIRST_LOAD", 1);
            stored(new KeyValueStoreValues(host));
        });
        game.Play();
    }

    private void DrawFirstHintBeam() => game.DrawHintBeam();

    [Fact]
    public void A_first_run_has_five_super_beams_and_a_placed_one_uses_one()
    {
        // No stored values are passed, so this is a first run and the five beams come from the
        // game itself.
        Start();
        Assert.Equal(5, game.Host.Runtime.Store.GetInt(SuperBeamCounter.SB_COUNT));
        Assert.Equal("5", game.TextOf("SuperStock"));

        game.Tap("SUPERButton");
        DrawFirstHintBeam();

        Assert.Equal(BeamType.SUPER, Assert.Single(Draw.bridgeBeams).beamType);
        Assert.Equal("4", game.TextOf("SuperStock"));
        Assert.Equal(4, game.Host.Runtime.Store.GetInt(SuperBeamCounter.SB_COUNT));
        Assert.False(game.IsShown("SuperBeamPanel"));
    }

    [Fact]
    public void The_last_super_beam_opens_the_offer_and_switches_to_wood_and_an_empty_stock_refuses_super()
    {
        Start(stored: s => s.Int(SuperBeamCounter.SB_COUNT, 1));
        game.Tap("SUPERButton");
        DrawFirstHintBeam();

        // Placing the only beam takes the stock from 1 to 0, and that alone opens the offer and
        // changes the selection to wood, with no further tap.
        Assert.Equal(0, Stock.count);
        Assert.True(game.IsShown("SuperBeamPanel"));
        Assert.Equal(BeamType.WOOD, Draw.currentBeamType);

        game.Tap("Close");
        // With nothing in stock the button leads back to the offer and leaves wood selected.
        game.Tap("SUPERButton");
        game.Host.Frames(2);

        Assert.True(game.IsShown("SuperBeamPanel"));
        Assert.Equal(BeamType.WOOD, Draw.currentBeamType);
    }

    [Fact]
    public void The_video_of_the_offer_gives_five_and_selects_the_super_beam()
    {
        Start(stored: s => s.Int(SuperBeamCounter.SB_COUNT, 0));
        game.Tap("SUPERButton");
        Assert.True(game.IsShown("SuperBeamPanel"));

        game.Tap("GetSuperBeams");
        // Asking for the video gives nothing yet; the stock changes only once the video has been
        // watched.
        Assert.Equal(0, Stock.count);
        game.WatchVideo();

        Assert.Equal(5, Stock.count);
        Assert.Equal(5, game.Host.Runtime.Store.GetInt(SuperBeamCounter.SB_COUNT));
        Assert.False(game.IsShown("SuperBeamPanel"));
        Assert.Equal(BeamType.SUPER, Draw.currentBeamType);
    }

    [Fact]
    public void A_later_run_keeps_the_stock_it_was_left_with()
    {
        Start(stored: s => s.Int(SuperBeamCounter.SB_COUNT, 3));
        Assert.Equal(3, Stock.count);
        Assert.Equal("3", game.TextOf("SuperStock"));
    }

    /// <summary>
    /// The price is 50: a balance of exactly 50 is enough and ends at 0, while 49 stays untouched
    /// and the button shows its video face instead.
    /// </summary>
    [Theory]
    [InlineData(50, 0, false)]
    [InlineData(49, 49, true)]
    public void The_extension_costs_fifty_coins_or_with_fewer_a_video(int coins, int left, bool byVideo)
    {
        Start(counter: 2, stored: s => s.Int(CoinControl.KEY, coins));
        var amount = game.Game.Tuning.BudgetExtension.Amount;
        // Read before the tap, for comparison. The total and both star limits must rise by the
        // same tuned amount, so the gaps between them stay as they were.
        var (total, star1, star2) = (Draw.totalCost, Draw.star_1_cost, Draw.star_2_cost);
        Assert.True(game.IsShown("ExtendBudget"));
        Assert.Equal(!byVideo, game.IsShown("CoinFace"));
        Assert.Equal(byVideo, game.IsShown("VideoFace"));

        game.Tap("ExtendBudget");
        if (byVideo)
        {
            Assert.Equal(total, Draw.totalCost);
            game.WatchVideo();
        }

        Assert.Equal((total + amount, star1 + amount, star2 + amount), (Draw.totalCost, Draw.star_1_cost, Draw.star_2_cost));
        Assert.Equal(left, game.Game.CoinControl.coin);
        Assert.Equal(left, game.Host.Runtime.Store.GetInt(CoinControl.KEY));
        Assert.False(game.IsShown("ExtendBudget"));
    }

    [Fact]
    public void The_extension_is_offered_once_a_level_and_only_while_building()
    {
        Start(counter: 6, stored: s => s.Int(CoinControl.KEY, 500));
        game.Tap("ExtendBudget");
        Assert.False(game.IsShown("ExtendBudget"));

        // Restart brings the same level back to building, yet the extension was already used on it
        // and must stay hidden.
        game.Game.GameController.Go();
        game.Game.GameController.Restart();
        game.Host.Frame();
        Assert.False(game.IsShown("ExtendBudget"));

        // The level number has to move on before the next level is loaded; the new level then has
        // an offer of its own, which goes away when the run begins.
        game.Game.GameController.LevelNumberNext();
        game.Game.GameController.NextLevel();
        game.Host.Frame();
        Assert.True(game.IsShown("ExtendBudget"));
        game.Game.GameController.Go();
        game.Host.Frame();
        Assert.False(game.IsShown("ExtendBudget"));
    }

    [Fact]
    public void The_double_reward_counts_down_from_four_fifty_nine_to_zero_and_ends_three_hundred_seconds_after_the_video()
    {
        Start(counter: 0);
        game.Game.GameController.MainMenu();
        game.Host.Frame();
        var control = game.Game.DoubleRewardControl;
        game.Tap("DoubleRewardMain");
        Assert.True(game.IsShown("DoubleRewardPanel"));
        game.Tap("TryIt");
        game.WatchVideo();

        Assert.True(control.isActive);
        Assert.True(game.IsShown("DoubleRewardTimer"));
        Assert.False(game.IsShown("DoubleRewardMain"));
        Assert.True(game.Game.GameController.levelCompletePanel!.IsDoubleReward);
        // Read half way through each second: the text turns exactly on the second.
        var texts = new List<string> { control.TimerText };
        game.Host.Seconds(0.5);
        // Reading n is taken n + 0.5 seconds into the countdown and shows the whole seconds left:
        // reading 59 has 240.5 left and gives 4:00, reading 290 has 9.5 left and gives 0:09, and
        // the last, 299, has 0.5 left and gives 0:00.
        for (var second = 1; second < 300; second++)
        {
            game.Host.Seconds(1);
            texts.Add(control.TimerText);
        }
        Assert.Equal("4:59", texts[0]);
        Assert.Equal("4:00", texts[59]);
        Assert.Equal("0:09", texts[290]);
        Assert.Equal("0:00", texts[^1]);
        // Three hundred different texts between 4:59 and 0:00 mean that no second was skipped or
        // shown twice.
        Assert.Equal(300, texts.Distinct().Count());
        Assert.True(control.isActive);

        game.Host.Seconds(1);
        Assert.False(control.isActive);
        Assert.False(game.IsShown("DoubleRewardTimer"));
        Assert.True(game.IsShown("DoubleRewardMain"));
    }

    [Fact]
    public void A_second_double_reward_while_one_runs_starts_the_full_time_again()
    {
        Start(counter: 0);
        var control = game.Game.DoubleRewardControl;
        // Completes the reward directly, without menu or video. At 200.5 seconds 99.5 are left;
        // the second reward sets this back to 300, and 150.5 seconds later 149.5 remain, shown as
        // 2:29. Without the restart the reward would have ended by then, and adding the times up
        // would show 4:09.
        control.RVComplete();
        game.Host.Seconds(200.5);
        control.RVComplete();
        game.Host.Seconds(150.5);

        Assert.True(control.isActive);
        Assert.Equal("2:29", control.TimerText);
    }
}

/// <summary>Stored values of a returning player, written before the game starts.</summary>
internal sealed class KeyValueStoreValues(HeadlessHost host)
{
    public void Int(string key, int value) => host.Runtime.Store.SetInt(key, value);

    public void Text(string key, string value) => host.Runtime.Store.SetString(key, value);
}
