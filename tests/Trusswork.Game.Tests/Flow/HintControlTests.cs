using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Tests.Flow;

public sealed class HintControlTests
{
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
        game.Play();
        Assert.Equal(GameStatusEnum.PLAYING, GameStatus.status);
        return game;
    }

    private static HintControl Hints => HintControl.Instance;

    private static string[] HintEvents(MainScene game) =>
        [.. game.Sdk.Analytics.ReadAll().Where(r => r.Name?.StartsWith("Hint:", StringComparison.Ordinal) == true).Select(r => r.Name!)];

    [Fact]
    public void With_fifty_coins_on_level_two_the_first_hint_which_reveals_nothing_is_free_the_second_costs_forty_and_the_third_is_offered_for_a_video()
    {
        using var game = LevelTwo();
        Assert.Equal(50, CoinControl.Instance.coin);
        Assert.True(game.IsShown("HintButton"));
        Assert.Equal(("0/3", "10"), (Hints.HintText, Hints.CostText));

        game.Tap("HintButton");
        Assert.Equal(50, CoinControl.Instance.coin);
        Assert.Equal("You had these beams already: no charge", game.TextOf("ErrorText"));
        Assert.Equal(("1/3", "40"), (Hints.HintText, Hints.CostText));
        game.Tap("HintButton");
        Assert.Equal(10, CoinControl.Instance.coin);
        Assert.Equal(("2/3", "70"), (Hints.HintText, Hints.CostText));

        Assert.True(Hints.isRewardActive);
        Assert.True(game.IsShown("HintButtonVideo"));
        Assert.False(game.IsShown("HintButtonCost"));
        game.Tap("HintButton");
        Assert.Equal("hint", game.Sdk.RewardedPlacement);
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.2);

        Assert.Equal(10, CoinControl.Instance.coin);
        Assert.Equal(3, Hints.currentHint);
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
        using var game = new MainScene(counter: 2, beforeStart: h => h.Runtime.Store.SetInt(Tutorial.SKIPPED, 1));
        game.Play();
        CoinControl.Instance.AddCoin(150, true);
        foreach (var i in laid)
            game.DrawHintBeam(i);
        Assert.Equal(laid.Length, DrawControl.Instance.bridgeBeams.Count);
        var coins = CoinControl.Instance.coin;

        game.Tap("HintButton");

        Assert.Equal(coins - charge, CoinControl.Instance.coin);
        Assert.Equal(coins - charge, game.Host.Runtime.Store.GetInt(CoinControl.KEY));
        Assert.Equal(3, DrawControl.Instance.bridgeBeams.Count);
        Assert.Equal(1, Hints.currentHint);
    }

    [Fact]
    public void Each_hint_replaces_the_players_beams_by_the_hint_beams_and_spends_the_budget_on_them()
    {
        using var game = LevelTwo();
        CoinControl.Instance.AddCoin(200, true);
        var level = LevelControl.Instance.currentLevel!;
        var (from, link) = level.definition.HintBeams.First();
        // A beam of the player's own, where the first beam of the solution goes.
        game.DrawBeam(from.Position, level.definition.FindPoint(link.To)!.Position);
        var draw = DrawControl.Instance;
        Assert.Single(draw.bridgeBeams);
        var drawn = draw.bridgeBeams[0];

        game.Tap("HintButton");
        Assert.Empty(draw.bridgeBeams);
        Assert.Equal(0f, draw.usedCost);
        Assert.False(drawn.SceneObject.ActiveSelf);

        game.Tap("HintButton");
        var one = Assert.Single(draw.bridgeBeams);
        Assert.Equal(level.definition.FindPoint(from.Id)!.Position, one.pointStart.Transform.Position);
        Assert.Equal(one.costValuePer1unit, draw.ShownCost);

        game.Tap("HintButton");
        Assert.Equal(2, draw.bridgeBeams.Count);
        Assert.Equal(draw.bridgeBeams.Sum(b => b.costValuePer1unit), draw.ShownCost);
    }

    [Fact]
    public void After_the_third_hint_the_button_cannot_be_pressed_even_with_coins_and_the_solution_completes_the_level()
    {
        using var game = LevelTwo();
        CoinControl.Instance.AddCoin(500, true);
        for (var i = 0; i < 3; i++)
            game.Tap("HintButton");
        var coins = CoinControl.Instance.coin;

        Assert.False(Hints.hintButton!.Interactable);
        Assert.False(game.IsShown("HintButtonCost"));
        Assert.False(game.IsShown("HintButtonVideo"));
        game.Tap("HintButton");
        Assert.Equal(coins, CoinControl.Instance.coin);
        Assert.Equal(3, Hints.currentHint);

        game.Tap("Go");
        Assert.True(game.Host.RunUntil(() => GameStatus.status != GameStatusEnum.RUNNING, 8));
        Assert.Equal(GameStatusEnum.COMPLETE, GameStatus.status);
    }

    [Fact]
    public void A_video_closed_early_gives_no_hint_and_one_ending_after_the_level_changed_gives_none_either()
    {
        using var game = LevelTwo();
        CoinControl.Instance.coin = 0;
        Hints.CoinsChanged();
        game.Tap("HintButton");
        game.Host.Seconds(1);
        game.Sdk.CloseRewarded();
        Assert.Equal(0, Hints.currentHint);

        game.Tap("HintButton");
        LevelControl.SaveLevel(2);
        GameController.Instance.NextLevel();
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.2);

        Assert.Equal(0, Hints.currentHint);
        Assert.Empty(DrawControl.Instance.bridgeBeams);
    }

    [Fact]
    public void A_new_level_starts_its_hints_again_and_one_without_hints_hides_the_button()
    {
        using var game = LevelTwo();
        game.Tap("HintButton");
        Assert.Equal(1, Hints.currentHint);

        LevelControl.SaveLevel(2);
        GameController.Instance.NextLevel();
        Assert.Equal(0, Hints.currentHint);
        Assert.True(game.IsShown("HintButton"));

        Hints.LevelInited(0);
        Assert.False(game.IsShown("HintButton"));
        GameController.Instance.Go();
        GameController.Instance.Restart();
        Assert.False(game.IsShown("HintButton"));
    }

    [Fact]
    public void The_fail_view_draws_attention_to_the_hint_button_which_shows_it_on_the_retry()
    {
        using var game = LevelTwo();
        game.Tap("Go");
        Assert.True(game.Host.RunUntil(() => GameStatus.status == GameStatusEnum.GAMEOVER, 8));
        // The fail view comes once the collapse has been seen.
        Assert.True(game.Host.RunUntil(() => game.IsShown("FailView"), FailScreenWait.MAX_WAIT));
        var pulse = Hints.hintBtnAnimator!;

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
        CoinControl.Instance.AddCoin(50, true);
        GameController.Instance.FallMode(3);
        Assert.True(game.Host.RunUntil(() => GameStatus.status == GameStatusEnum.RUNNING, 1));
        var before = FallModeControl.Instance.totalDelete;

        game.Tap("FallHintButton");
        game.Tap("FallHintButton");

        Assert.Equal(before + 2, FallModeControl.Instance.totalDelete);
        Assert.Equal(before + 2, GameStatus.Run.DeletionsAllowed);
        Assert.Equal(100 - 2 * HintControl.ADD_DELETE_COST, CoinControl.Instance.coin);
        // Now short of coins, the button offers the extra deletion for a video.
        Assert.True(game.IsShown("FallHintButtonVideo"));
        Assert.Equal(0, HintControl.Instance.currentHint);
    }
}
