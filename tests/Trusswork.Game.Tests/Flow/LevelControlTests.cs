/*
 * Checks how a level number becomes a level and what the player is then shown. The first tests
 * call the static number rules directly; the others run LevelControl inside a host and read the
 * result back from it and from the controls that follow it, such as DrawControl and
 * EnvironmentControl. Stored counters and Game.Level count from zero, while level numbers, labels
 * and InitLevelFromBtn count from one, so counter 4 means level 5. Tests that need a built level
 * ask for the main scene, which opens on level one.
 */
using System.Numerics;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Structure;

namespace Trusswork.Game.Tests.Flow;

public sealed class LevelControlTests
{
    /// <summary>
    /// Given to the host, this cohort turns on the experiment's bonus rule: counter 14, which is
    /// level 15, is then no bonus level, though it is a multiple of five.
    /// </summary>
    private const string COHORT = "COUNTER_C13";

    /// <summary>
    /// From level 6 on the index repeats over the levels after the first five. With 50 levels that
    /// loop is 45 long: number 51 gives 5 + (51 - 6) % 45 = 5, 95 gives 5 + 44 = 49, and 96 is back
    /// at 5.
    /// </summary>
    [Theory]
    [InlineData(1, 50, 0)]
    [InlineData(4, 50, 3)]
    [InlineData(5, 50, 4)]
    [InlineData(6, 50, 5)]
    [InlineData(50, 50, 49)]
    [InlineData(51, 50, 5)]
    [InlineData(95, 50, 49)]
    [InlineData(96, 50, 5)]
    [InlineData(10, 10, 9)]
    [InlineData(11, 10, 5)]
    [InlineData(16, 10, 5)]
    public void A_level_number_plays_the_first_five_once_then_walks_levels_six_on_over_and_over(int number, int count, int index)
    {
        Assert.Equal(index, LevelControl.MainIndex(number, count));
    }

    /// <summary>
    /// Numbers below one fall back to the first level. A list of six wraps as a whole instead of
    /// skipping the first five, so number 8 gives (8 - 1) % 6 = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(8, 1)]
    public void Short_lists_and_numbers_below_one_still_give_a_level(int number, int index)
    {
        Assert.Equal(index, LevelControl.MainIndex(number, 6));
        // An empty list has no index to give, so the answer is -1 whatever the number, and a
        // caller must check for it before indexing.
        Assert.Equal(-1, LevelControl.MainIndex(number, 0));
    }

    /// <summary>
    /// The experiment keeps level 5 but drops the other odd multiples of five: 15 is a bonus only
    /// without it, while 10 and 20 are one either way.
    /// </summary>
    [Theory]
    [InlineData(5, false, true)]
    [InlineData(10, false, true)]
    [InlineData(15, false, true)]
    [InlineData(4, false, false)]
    [InlineData(5, true, true)]
    [InlineData(9, true, false)]
    [InlineData(10, true, true)]
    [InlineData(15, true, false)]
    [InlineData(20, true, true)]
    public void Bonus_levels_fall_every_fifth_level_or_with_the_experiment_on_five_and_every_tenth(int number, bool experiment, bool bonus)
    {
        Assert.Equal(bonus, LevelControl.IsBonusNumber(number, experiment));
    }

    /// <summary>
    /// The last two rows need the cohort: counter 19 is level 20, a bonus even for a famous level,
    /// and counter 14 is level 15, which the experiment leaves out.
    /// </summary>
    [Theory]
    [InlineData(null, 4, false, true)]
    [InlineData(null, 4, true, false)]
    [InlineData(COHORT, 19, true, true)]
    [InlineData(COHORT, 14, false, false)]
    public void The_bonus_check_follows_the_counter_and_famous_levels_count_only_with_the_experiment(string? cohort, int counter, bool famous, bool bonus)
    {
        using var host = new LevelHost(cohort: cohort);
        host.Game.LevelControl.SaveLevel(counter);
        var control = host.Game.LevelControl;
        control.isFamous = famous;

        control.BonusLevelCheck();

        Assert.Equal(bonus, control.isBonusLvl);
        // DrawControl holds its own flag, so the check has to keep both in step.
        Assert.Equal(bonus, host.Game.DrawControl.isBonusLvl);
        Assert.Equal(bonus ? LevelControl.BONUS_TINT : Vector4.One, control.IndicatorFrameColor);
    }

    /// <summary>
    /// The block starts at counter / 5 * 5 + 1 and the current slot is counter % 5: counter 7 gives
    /// 7 / 5 * 5 + 1 = 6 for the first slot and 2 for the current one, which shows level 8.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 2, 3, 4, 5 }, 0)]
    [InlineData(7, new[] { 6, 7, 8, 9, 10 }, 2)]
    [InlineData(14, new[] { 11, 12, 13, 14, 15 }, 4)]
    public void The_indicator_shows_the_block_of_five_with_done_current_and_waiting_slots(int counter, int[] numbers, int current)
    {
        using var host = new LevelHost();
        host.Game.LevelControl.SaveLevel(counter);
        var control = host.Game.LevelControl;

        control.UpdateLvlIndicator();

        Assert.Equal(numbers, control.IndicatorSlots.Select(s => s.Number));
        for (var i = 0; i < numbers.Length; i++)
        {
            var expected = i < current ? control.completeColor : i == current ? control.currentColor : control.inactiveColor;
            Assert.Equal(expected, control.IndicatorSlots[i].Color);
        }
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(LevelCounter.MAX_COUNTER)]
    public void A_stored_counter_at_either_end_of_the_integers_shows_a_level_number_that_makes_sense(int stored)
    {
        using var game = new MainScene(counter: stored);
        // A negative counter reads as level 1 and one that is too large as the highest number, so
        // adding one to int.MaxValue must not overflow into a negative level.
        var expected = stored < 0 ? 1 : LevelCounter.MAX_LEVEL_NUMBER;

        Assert.Equal(expected, game.Game.Level + 1);
        Assert.Equal(expected, game.Game.LevelCounter.LevelNumber);
        Assert.Equal($"Level {expected}", game.Game.LevelControl.LevelText);
        // The last block may run past the highest level number, hence the allowance of one block's
        // slots above it.
        Assert.All(game.Game.LevelControl.IndicatorSlots, s => Assert.InRange(s.Number, 1, LevelCounter.MAX_LEVEL_NUMBER + LevelControl.INDICATOR_SLOTS));

        // Moving on from the last number stays on it.
        game.Game.LevelControl.LevelNumberNext();
        Assert.Equal(expected == 1 ? 2 : LevelCounter.MAX_LEVEL_NUMBER, game.Game.LevelControl.GetFurthestNumber());
        Assert.Equal(expected == 1 ? 1 : LevelCounter.MAX_COUNTER, game.Host.Runtime.Store.GetInt(LevelCounter.KEY));
    }

    [Fact]
    public void The_main_scene_starts_with_level_one_built_behind_the_main_view()
    {
        using var host = new LevelHost(mainScene: true);
        var control = host.Game.LevelControl;

        Assert.Equal(GameStatusEnum.NONE, host.Game.Status.status);
        Assert.Same(control._levels[0], control.currentLevel);
        Assert.True(control.currentLevel!.SceneObject.ActiveSelf);
        // Both lists are joined because main and famous levels share the scene, and just one of
        // them all may be active.
        Assert.Single(control._levels.Concat(control._famousLevels), l => l.SceneObject.ActiveSelf);
        Assert.Equal("Level 1", control.LevelText);
        Assert.Equal("Easy", control.DifficultText);
        Assert.NotEmpty(host.Game.PointsManager.pointsSet);
        Assert.NotNull(host.Game.DrawControl.drawingMesh);
        Assert.Equal(250, host.Game.DrawControl.totalCost);
    }

    [Fact]
    public void Moving_on_resets_the_old_level_and_shows_only_the_new_one_with_its_own_scenery()
    {
        using var host = new LevelHost(mainScene: true);
        var control = host.Game.LevelControl;
        var first = control.currentLevel!;
        var gc = host.Game.GameController;

        // The button's number counts from one, so 3 selects _levels[2] and leaves Game.Level at 2.
        gc.InitLevelFromBtn(3, true);

        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(control._levels[2], control.currentLevel);
        Assert.Equal(2, host.Game.Level);
        Assert.Equal("Level 3", control.LevelText);
        Assert.Same(control.currentLevel!.env, host.Game.EnvironmentControl.lastEnv);
        Assert.True(control.currentLevel.env!.ActiveSelf);
        Assert.False(first.env!.ActiveSelf);
        Assert.Equal(control.currentLevel.totalCost, host.Game.DrawControl.totalCost);
    }

    [Fact]
    public void A_bonus_level_hides_its_load_and_the_difficulty_label_and_shows_its_coin_spawn()
    {
        using var host = new LevelHost(mainScene: true);
        var control = host.Game.LevelControl;

        host.Game.GameController.InitLevelFromBtn(5, true);

        Assert.True(control.isBonusLvl);
        // The level's own load gives way to the coin spawn checked next, so code that expects
        // lvlObjs[0] to be active does not hold on a bonus level.
        Assert.False(control.currentLevel!.lvlObjs[0].SceneObject.ActiveSelf);
        Assert.True(control.currentLevel.coinCreateTrans!.SceneObject.ActiveSelf);
        Assert.False(control.DifficultLabelShown);
        control.ShowDifficultAndLevel();
        Assert.Equal("Bonus level!", control.DifficultBannerText);
        Assert.Equal(control.difficultTxtColors[1], control.DifficultBannerColor);
    }

    [Fact]
    public void Without_the_experiment_the_fall_list_leaves_out_the_bonus_slots_and_wraps()
    {
        using var host = new LevelHost(mainScene: true);
        var control = host.Game.LevelControl;
        RunStates.Use(host.Game, GameMode.FALLMODE);

        // One level in five is a bonus and is left out: 50 main levels would leave 50 - 10 = 40
        // for the fall list.
        var fallCount = control._levels.Length - control._levels.Length / 5;
        // One past the last fall level comes round to the first.
        control.InitFallMode(fallCount + 1);

        Assert.Equal(fallCount, control.fallLevels.Count);
        Assert.DoesNotContain(control._levels[4], control.fallLevels);
        Assert.Same(control.fallLevels[0], control.currentLevel);
        // Only the choice of level wraps; the label keeps the number that was asked for.
        Assert.Equal($"Level {fallCount + 1}", control.FallLevelText);
    }

    [Fact]
    public void A_famous_level_never_moves_the_counter()
    {
        using var host = new LevelHost(mainScene: true);
        var control = host.Game.LevelControl;
        control.InitFamous(1);

        // Outside a famous level this call would advance the counter, so Level staying at 0 shows
        // that main progress is untouched.
        control.LevelNumberNext();

        Assert.Equal(0, host.Game.Level);
        Assert.Equal("Landmark 1", control.LevelText);
        Assert.False(control.isBonusLvl);
    }

    [Fact]
    public void The_stars_the_budget_leaves_are_the_stars_the_complete_screen_counts()
    {
        using var host = new LevelHost(mainScene: true);
        var draw = host.Game.DrawControl;
        Assert.Equal(3, host.Game.BudgetStars.GetStar());

        // One unit over the two-star mark is enough to lose the third star.
        draw.AddCost(draw.star_2_cost + 1);
        Assert.Equal(2, host.Game.BudgetStars.GetStar());

        // Spending past the whole budget still leaves one star, not zero.
        draw.AddCost(draw.totalCost);
        Assert.Equal(1, host.Game.BudgetStars.GetStar());
        Assert.Equal(draw.GetStar(), host.Game.BudgetStars.GetStar());
    }

    [Fact]
    public void Scenery_that_blocks_the_input_hides_the_points_behind_it_from_the_camera()
    {
        using var host = new LevelHost(mainScene: true);
        host.Game.GameController.InitLevelFromBtn(8, true);
        var eye = host.Game.CameraControl.GetCameraPos();
        var physics = host.Host.Runtime.Physics;
        // Casts a ray from the camera to each point against the HIDDEN layer alone. The ray stops
        // at the point's own distance, so scenery standing behind a point does not count as
        // covering it.
        var hidden = host.Game.LevelControl.currentLevel!.points
            .Select(p => p.Transform.Position)
            .Where(p => physics.Raycast(eye, Vector3.Normalize(p - eye), out _, Vector3.Distance(eye, p),
                Trusswork.Engine.Physics.LayerMask.Of(GameConstants.LayerData.HIDDEN)))
            .ToList();

        Assert.NotEmpty(hidden);
        // Some points must stay in view, or a collider covering the whole level would pass as
        // well.
        Assert.True(hidden.Count < host.Game.LevelControl.currentLevel.points.Length);
    }
}
