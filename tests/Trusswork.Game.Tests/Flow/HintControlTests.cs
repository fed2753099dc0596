/*
 * Checks the hints in price, content and timing. On a building level three hints lay a growing
 * part of the solution in place of the player's beams; the listed price is charged in proportion
 * to the beams that are new, rounded up, and a video takes the place of coins when they run short.
 * On a fall level a hint buys one more deletion instead. The tests tap the hint button in a whole
 * scene and compare coins, beams, shown cost and button state, with the two calculations also
 * tested alone.
 */
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Flow;

public sealed class HintControlTests
{
    /// <summary>
    /// Hint h shows h * total / 3 beams, rounded down. Seven beams give 7 / 3 = 2, 14 / 3 = 4 and
    /// 21 / 3 = 7. With two beams the first hint shows none, a case that the tests on level 2 build
    /// on.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { 2, 4, 7 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    [InlineData(2, new[] { 0, 1, 2 })]
    public void The_three_hints_reveal_a_third_two_thirds_and_all_of_the_solution(int total, int[] shown) =>
        Assert.Equal(shown, new[] { 1, 2, 3 }.Select(h => HintControl.BeamsShown(h, total)));

    // Level 2 of the progression: its solution is two beams, laid by the hints as none, one and both.
    private static MainScene LevelTwo()
    {
        var game = new MainScene(counter: 1);
        // A player who skipped the hand lessons: level 2 holds no beam prepared for the deletion lesson.
        game.Host.Runtime.Store.SetInt(Tutorial.SKIPPED, 1);
        // Play comes after the store is written, because the level's start decides whether a beam
        // is prepared for the lesson.
        game.Play();
        Assert.Equal(GameStatusEnum.PLAYING, game.Game.Status.status);
        return game;
    }


    /// <summary>
    /// Names may be null, hence the guarded call. The prefix leaves out the other events that the
    /// scene records.
    /// </summary>
    private static string[] HintEvents(MainScene game) =>
        [.. game.Sdk.Analytics.ReadAll().Where(r => r.Name?.StartsWith("Hint:", StringComparison.Ordinal) == true).Select(r => r.Name!)];

    [Fact]
    public void With_fifty_coins_on_level_two_the_first_hint_which_reveals_nothing_is_free_the_second_costs_forty_and_the_third_is_offered_for_a_video()
    {
        using var game = LevelTwo();
        Assert.Equal(50, game.Game.CoinControl.coin);
        Assert.True(game.IsShown("HintButton"));
        // The price shown is the full one, even for a hint that will turn out to be free, since
        // the charge is worked out at the tap.
        Assert.Equal(("0/3", "10"), (game.Game.HintControl.HintText, game.Game.HintControl.CostText));

        game.Tap("HintButton");
        Assert.Equal(50, game.Game.CoinControl.coin);
        Assert.Equal("You had these beams already: no charge", game.TextOf("ErrorText"));
        Assert.Equal(("1/3", "40"), (game.Game.HintControl.HintText, game.Game.HintControl.CostText));
        game.Tap("HintButton");
        // The second hint lays one beam and it is new, so the full 40 is taken: 50 - 40 = 10.
        Assert.Equal(10, game.Game.CoinControl.coin);
        Assert.Equal(("2/3", "70"), (game.Game.HintControl.HintText, game.Game.HintControl.CostText));

        // Ten coins do not cover the 70 shown, so the button switches from its price to the video.
        Assert.True(game.Game.HintControl.isRewardActive);
        Assert.True(game.IsShown("HintButtonVideo"));
        Assert.False(game.IsShown("HintButtonCost"));
        game.Tap("HintButton");
        Assert.Equal("hint", game.Sdk.RewardedPlacement);
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.2);

        Assert.Equal(10, game.Game.CoinControl.coin);
        Assert.Equal(3, game.Game.HintControl.currentHint);
        // Events count hints from zero, so the third hint is deep_0002. The hint paid by video is
        // recorded like the others.
        Assert.Equal(["Hint:0002:deep_0000", "Hint:0002:deep_0001", "Hint:0002:deep_0002"], HintEvents(game));
    }

    // Price, new beams among those revealed, revealed: the price in proportion, rounded up; nothing for nothing new.
    [Theory]
    [InlineData(10, 3, 3, 10)]
    [InlineData(10, 2, 3, 7)]
    [InlineData(10, 1, 3, 4)]
    [InlineData(40, 0, 3, 0)]
    [InlineData(70, 1, 1, 70)]
    [InlineData(70, 0, 0, 0)]
    [InlineData(0, 2, 3, 0)]
    [InlineData(int.MaxValue, 2, 3, 1431655765)]
    public void A_hint_is_charged_only_for_the_beams_it_really_adds(int price, int added, int revealed, int charge) =>
        Assert.Equal(charge, HintControl.ChargeFor(price, added, revealed));

    // Level 3: nine solution beams, three for each hint. The player lays some of the first hint's own beams first.
    [Theory]
    [InlineData(new int[0], 10)]
    [InlineData(new[] { 0 }, 7)]
    [InlineData(new[] { 0, 2 }, 4)]
    [InlineData(new[] { 0, 1, 2 }, 0)]
    public void A_hint_over_beams_the_player_laid_charges_for_the_new_ones_only(int[] laid, int charge)
    {
        // The first hint lists 10 coins for three beams. With one already laid, two are new and
        // the charge is 10 * 2 / 3 rounded up, 7; with two laid it is 4, and with three nothing.
        // The lessons are skipped before the scene starts.
        using var game = new MainScene(counter: 2, beforeStart: h => h.Runtime.Store.SetInt(Tutorial.SKIPPED, 1));
        game.Play();
        game.Game.CoinControl.AddCoin(150, true);
        foreach (var i in laid)
            game.DrawHintBeam(i);
        // Makes sure the beams were really laid, as a failed draw would change the charge without
        // a sign.
        Assert.Equal(laid.Length, game.Game.DrawControl.bridgeBeams.Count);
        var coins = game.Game.CoinControl.coin;

        game.Tap("HintButton");

        Assert.Equal(coins - charge, game.Game.CoinControl.coin);
        Assert.Equal(coins - charge, game.Host.Runtime.Store.GetInt(CoinControl.KEY));
        // Three beams, however many the player laid before: the hint's set replaces theirs and
        // does not pile up on it.
        Assert.Equal(3, game.Game.DrawControl.bridgeBeams.Count);
        Assert.Equal(1, game.Game.HintControl.currentHint);
    }

    [Fact]
    public void Each_hint_replaces_the_players_beams_by_the_hint_beams_and_spends_the_budget_on_them()
    {
        using var game = LevelTwo();
        game.Game.CoinControl.AddCoin(200, true);
        var level = game.Game.LevelControl.currentLevel!;
        var (from, link) = level.definition.HintBeams.First();
        // A beam of the player's own, where the first beam of the solution goes.
        game.DrawBeam(from.Position, level.definition.FindPoint(link.To)!.Position);
        var draw = game.Game.DrawControl;
        Assert.Single(draw.bridgeBeams);
        var drawn = draw.bridgeBeams[0];

        game.Tap("HintButton");
        // The first hint shows 2 / 3 = 0 beams, yet it still clears the player's work, gives the
        // budget back and switches the old beam's object off.
        Assert.Empty(draw.bridgeBeams);
        Assert.Equal(0f, draw.usedCost);
        Assert.False(drawn.SceneObject.ActiveSelf);

        game.Tap("HintButton");
        var one = Assert.Single(draw.bridgeBeams);
        Assert.Equal(level.definition.FindPoint(from.Id)!.Position, one.pointStart.Transform.Position);
        // The shown cost must equal the cost of the beam laid by the hint, with nothing left over
        // from the removed one.
        Assert.Equal(one.costValuePer1unit, draw.ShownCost);

        game.Tap("HintButton");
        Assert.Equal(2, draw.bridgeBeams.Count);
        Assert.Equal(draw.bridgeBeams.Sum(b => b.costValuePer1unit), draw.ShownCost);
    }

    [Fact]
    public void After_the_third_hint_the_button_cannot_be_pressed_even_with_coins_and_the_solution_completes_the_level()
    {
        using var game = LevelTwo();
        // The three listed prices add up to 120, so more than enough coins remain and a shortage
        // cannot be what disables the button.
        game.Game.CoinControl.AddCoin(500, true);
        for (var i = 0; i < 3; i++)
            game.Tap("HintButton");
        var coins = game.Game.CoinControl.coin;

        Assert.False(game.Game.HintControl.hintButton!.Interactable);
        Assert.False(game.IsShown("HintButtonCost"));
        Assert.False(game.IsShown("HintButtonVideo"));
        game.Tap("HintButton");
        Assert.Equal(coins, game.Game.CoinControl.coin);
        Assert.Equal(3, game.Game.HintControl.currentHint);

        game.Tap("Go");
        // The level runs with the hint beams alone, which shows that the third hint lays a
        // solution that holds.
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status != GameStatusEnum.RUNNING, 8));
        Assert.Equal(GameStatusEnum.COMPLETE, game.Game.Status.status);
    }

    [Fact]
    public void A_video_closed_early_gives_no_hint_and_one_ending_after_the_level_changed_gives_none_either()
    {
        using var game = LevelTwo();
        game.Game.CoinControl.coin = 0;
        // The coins were set directly on the field, so the control has to be told before its
        // button turns to the video.
        game.Game.HintControl.CoinsChanged();
        game.Tap("HintButton");
        game.Host.Seconds(1);
        game.Sdk.CloseRewarded();
        Assert.Equal(0, game.Game.HintControl.currentHint);

        game.Tap("HintButton");
        game.Game.LevelControl.SaveLevel(2);
        game.Game.GameController.NextLevel();
        // The video started on the old level and ends on the new one. Its hint must be dropped, or
        // beams of one level would be laid in another.
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.2);

        Assert.Equal(0, game.Game.HintControl.currentHint);
        Assert.Empty(game.Game.DrawControl.bridgeBeams);
    }

    [Fact]
    public void A_new_level_starts_its_hints_again_and_one_without_hints_hides_the_button()
    {
        using var game = LevelTwo();
        game.Tap("HintButton");
        Assert.Equal(1, game.Game.HintControl.currentHint);

        game.Game.LevelControl.SaveLevel(2);
        game.Game.GameController.NextLevel();
        Assert.Equal(0, game.Game.HintControl.currentHint);
        Assert.True(game.IsShown("HintButton"));

        // Zero hints hide the button. Go and Restart follow because both touch the level's
        // controls and must not bring it back.
        game.Game.HintControl.LevelInited(0);
        Assert.False(game.IsShown("HintButton"));
        game.Game.GameController.Go();
        game.Game.GameController.Restart();
        Assert.False(game.IsShown("HintButton"));
    }

    [Fact]
    public void The_fail_view_draws_attention_to_the_hint_button_which_shows_it_on_the_retry()
    {
        using var game = LevelTwo();
        // No beam has been laid, so the run ends in a collapse and GAMEOVER.
        game.Tap("Go");
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.GAMEOVER, 8));
        // The fail view comes once the collapse has been seen.
        Assert.True(game.Host.RunUntil(() => game.IsShown("FailView"), FailScreenWait.MAX_WAIT));
        var pulse = game.Game.HintControl.hintBtnAnimator!;

        // The wait stops 0.2 short of the delay and then goes 0.2 past it, which pins the moment
        // to a narrow window.
        game.Host.Seconds(HintControl.ALERT_DELAY - 0.2);
        Assert.False(pulse.IsPlaying);
        game.Host.Seconds(0.4);
        game.Tap("Retry");
        game.Host.Frame();

        Assert.True(game.IsShown("HintButton"));
        Assert.True(pulse.IsPlaying);
    }

    [Fact]
    public void On_a_fall_level_every_hint_costs_forty_and_adds_one_deletion()
    {
        using var game = new MainScene(counter: 15);
        game.Game.CoinControl.AddCoin(50, true);
        game.Game.GameController.FallMode(3);
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, 1));
        var before = game.Game.FallModeControl.totalDelete;

        game.Tap("FallHintButton");
        game.Tap("FallHintButton");

        // Both the control's total and the current run's allowance must grow, so a bought deletion
        // can be used at once.
        Assert.Equal(before + 2, game.Game.FallModeControl.totalDelete);
        Assert.Equal(before + 2, game.Game.Status.Run.DeletionsAllowed);
        // The player has 50 + 50 = 100 coins. Two hints at 40 leave 20, less than a third would
        // cost.
        Assert.Equal(100 - 2 * game.Game.Tuning.Hints.ExtraDeletionPrice, game.Game.CoinControl.coin);
        // Now short of coins, the button offers the extra deletion for a video.
        Assert.True(game.IsShown("FallHintButtonVideo"));
        // Fall hints leave the count of building hints alone, so their price does not climb
        // through its three steps.
        Assert.Equal(0, game.Game.HintControl.currentHint);
    }
}
