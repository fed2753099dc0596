/*
 * Checks the numbers behind the rank view: the place and title worked out from a level, the score
 * that is added up or fixed depending on the cohort, and the player's stored name. The place and
 * title are tested as plain static functions. The showing tests either build a bare view with
 * three rows in a GameHost or reach the real panel through a MainScene, and compare what it shows
 * with the store.
 */
using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.League;
using Trusswork.Game.Tests.Core;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.League;

public sealed class RankSystemControlTests
{
    /// <summary>
    /// Level 2 gives 25000 - 100 - 99 = 24801. Level 4082 is where the sum first lands on 30: 25000
    /// - 5040 - 5 * (4082 - 96) = 30; far beyond it the place stays there.
    /// </summary>
    [Theory]
    [InlineData(0, 25000)]
    [InlineData(1, 24900)]
    [InlineData(2, 24801)]
    // 100 + 99 + ... + 5 for the first 96 levels, then 5 a level.
    [InlineData(96, 25000 - 5040)]
    [InlineData(97, 25000 - 5045)]
    [InlineData(4082, 30)]
    [InlineData(100_000, 30)]
    public void The_rating_place_gains_100_places_for_the_first_level_one_fewer_each_level_and_never_passes_30(int level, int place) =>
        Assert.Equal(place, RankSystemControl.RatingPlace(level));

    /// <summary>
    /// The pairs sit on the edges of the tens: 9 still has the first title and 10 has the next.
    /// From 90 on the title is empty instead of an error.
    /// </summary>
    [Theory]
    [InlineData(1, "Beginner")]
    [InlineData(9, "Beginner")]
    [InlineData(10, "Builder")]
    [InlineData(19, "Builder")]
    [InlineData(85, "Constructor")]
    [InlineData(90, "")]
    [InlineData(500, "")]
    public void The_rank_title_follows_the_level_number_in_tens(int level, string title) =>
        Assert.Equal(title, RankSystemControl.RankTitle(level));

    [Fact]
    public void Outside_the_five_and_five_cohort_each_showing_adds_the_levels_score_again()
    {
        using var game = new GameHost(counter: 4);
        game.AddSdk();
        var view = new SceneObject("RankView", game.Host.Scene);
        // The view is switched off before the component is added, so its first showing comes only
        // once the rows and the seeded random are in place.
        view.SetActive(false);
        var rank = view.AddComponent<RankSystemControl>();
        for (var i = 0; i < 3; i++)
            rank.items.Add(new SceneObject($"Row{i}", game.Host.Scene).AddComponent<IncItem>());
        rank.random = new Random(3);

        view.SetActive(true);
        game.Host.Frame();
        // Nothing is stored yet, so the first showing adds 0. The second adds the stored 40,
        // giving 0 + 40.
        Assert.Equal(0, rank.Total);
        game.Host.Runtime.Store.SetInt(RankSystemControl.SCORE, 40);
        view.SetActive(false);
        view.SetActive(true);

        Assert.Equal(40, rank.Total);
        // Level 5 stands at place 25000 - (100 + 99 + 98 + 97 + 96); the neighbours count on from there.
        Assert.Equal(24510, rank.Place);
        Assert.Equal([24510, 24511, 24512], rank.items.Select(r => r.Number));
        // Row 0 may score 88 to 91, row 1 78 to 81 and row 2 68 to 71: ten less a row, with a
        // small random spread.
        Assert.All(rank.items.Select((r, i) => (r, i)), x => Assert.InRange(x.r.Score, 90 - 10 * x.i - 2, 90 - 10 * x.i + 1));
        Assert.All(rank.items, r => Assert.Contains(r.ShownName, RankSystemControl.randomNames));
    }

    [Fact]
    public void The_cohort_without_a_league_sees_the_rank_view_after_a_level_with_the_fixed_score_and_its_name()
    {
        using var main = new MainScene(counter: 2, cohort: "COUNTER_C13");
        main.Host.Runtime.Store.SetString(RankSystemControl.NAME, "Ilse");
        main.Tap("Play");
        main.Tap("Go");
        // The win is declared directly, so the test does not depend on a structure holding. Moving
        // on from it is what brings up the rank view.
        main.Game.GameController.LevelCompleted();
        main.Host.Frame();
        main.Game.GameController.OnNextClicked();
        main.Host.Frame();

        Assert.True(main.IsShown("RankPanel"));
        var rank = main.Object("RankPanel").GetComponent<RankSystemControl>()!;
        // In this cohort the view shows the fixed score and also writes it to the store.
        Assert.Equal(RankSystemControl.FIXED_SCORE, rank.Total);
        Assert.Equal(RankSystemControl.FIXED_SCORE, main.Host.Runtime.Store.GetInt(RankSystemControl.SCORE));
        Assert.Equal("Beginner", rank.RankName);
        Assert.Equal("Ilse", main.Object("RankName").GetComponent<Trusswork.Engine.UI.InputField>()!.Text);

        // Continuing plays the next level.
        main.Tap("RankContinue");
        Assert.False(main.IsShown("RankPanel"));
        Assert.Equal(GameStatusEnum.PLAYING, main.Game.Status.status);
        // The player started at counter 2, which is level 3, so the win leads to level 4.
        Assert.Equal(4, main.Game.LevelCounter.LevelNumber);
    }

    [Fact]
    public void A_name_typed_in_the_rank_view_is_stored_as_it_changes()
    {
        using var main = new MainScene(counter: 2, cohort: "COUNTER_C13");
        main.Game.GameController.ShowRank();
        main.Host.Frame();

        // Setting the text is enough to store the name; no button is pressed.
        main.Object("RankName").GetComponent<Trusswork.Engine.UI.InputField>()!.Text = "Борис";

        Assert.Equal("Борис", main.Host.Runtime.Store.GetString(RankSystemControl.NAME));
    }

    [Fact]
    public void A_neighbours_score_below_zero_shows_as_zero()
    {
        using var game = new GameHost();
        var row = new SceneObject("Row", game.Host.Scene).AddComponent<IncItem>();

        // Scores fall by about ten a row, so a low row can come out negative; Init turns the -12
        // into 0.
        row.Init(7, FlagLook.All[0], "Emily", -12);

        Assert.Equal(0, row.Score);
    }
}
