/*
 * Checks the marks that warn of a structure which can move or has loose ends, and the notice shown
 * with them. The tests start levels in a main scene or a CollapseGame, lay beams through ShowHint
 * or ShowDesign and let frames pass, since the marks are read only after the game has run on. They
 * also cover that running clears the marks, that the check can be switched off, and that shipped
 * solutions stay unmarked.
 */
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Building;

public sealed class StructureHintsTests
{
    /// <summary>
    /// Loaded once on first use and shared, as both the list of cases and each case need the
    /// levels.
    /// </summary>
    private static readonly Lazy<LevelSet> Set = new(() => LevelLoader.LoadAll(Path.Combine(AppContext.BaseDirectory, "content")));

    [Fact]
    public void On_level_three_the_bare_deck_is_marked_as_a_mechanism_and_its_solution_marks_nothing()
    {
        using var main = new MainScene();
        var level = main.Headless.StartLevel(3);
        main.Host.Frame();
        var hints = main.Game.StructureHints;

        Assert.True(hints.Mechanisms > 0);
        Assert.True(main.IsShown("StructureNotice"));
        Assert.Contains(main.Game.Status.Run.LevelBeams, b => StructureHints.HintOf(b) == BeamHint.Mechanism);

        // A number above any count of hints, so the whole solution is laid.
        level.ShowHint(int.MaxValue);
        main.Host.Frame();

        Assert.Equal(0, hints.Mechanisms);
        Assert.Equal(0, hints.LooseEnds);
        Assert.False(main.IsShown("StructureNotice"));
        // The counters could be zero while a beam kept an old mark, so the beams are looked at one
        // by one.
        Assert.All(main.Game.Status.Run.AllBeams, b => Assert.Equal(BeamHint.None, StructureHints.HintOf(b)));
    }

    [Fact]
    public void On_level_six_a_container_on_two_slings_hangs_still_and_is_not_marked_but_on_one_side_it_is()
    {
        using var main = new MainScene();
        var level = main.Headless.StartLevel(6);
        // The container's two top corners each hang from one anchor: it can sway, and swaying lifts it.
        level.ShowDesign([new("A", "P1", "WOOD"), new("B", "P2", "WOOD")]);
        main.Host.Frame();
        Assert.Equal(0, main.Game.StructureHints.Mechanisms);
        Assert.False(main.IsShown("StructureNotice"));

        // Both slings from the left: it swings over, under their anchors.
        level = main.Headless.StartLevel(6);
        // Same container and same number of slings as before: only the anchor of the second
        // differs, so the geometry has to decide and not the beam count.
        level.ShowDesign([new("A", "P1", "WOOD"), new("A2", "P2", "WOOD")]);
        main.Host.Frame();
        Assert.True(main.Game.StructureHints.Mechanisms > 0);
    }

    [Fact]
    public void The_notice_keeps_clear_of_the_budget_extension_above_it()
    {
        using var main = new MainScene();
        main.Headless.StartLevel(3);
        main.Host.Frame();
        Assert.True(main.IsShown("StructureNotice"));
        Assert.True(main.IsShown("ExtendBudget"));

        var notice = Pixels(main, "StructureNotice");
        var extend = Pixels(main, "ExtendBudget");
        Assert.False(notice.IntersectsWith(extend), $"the notice {notice} covers the budget extension {extend}");
    }

    private static System.Drawing.RectangleF Pixels(MainScene main, string name) =>
        main.Object(name).GetComponent<Trusswork.Engine.UI.RectTransform>()!.GetPixelRect();

    [Fact]
    public void The_marks_are_only_hints_go_runs_and_takes_them_away()
    {
        using var game = new CollapseGame();
        // Makes sure there is a mark to take away, or the checks after Go would pass without
        // proving anything.
        Assert.True(game.Game.StructureHints.Mechanisms > 0);

        game.Game.GameController.Go();
        game.Host.Frame();

        // A marked structure may still be run: the hints do not hold the player back.
        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
        Assert.False(game.Scene.IsShown("StructureNotice"));
        Assert.All(game.Game.Status.Run.AllBeams, b => Assert.Equal(BeamHint.None, StructureHints.HintOf(b)));
    }

    [Fact]
    public void Switched_off_the_check_marks_nothing()
    {
        using var game = new CollapseGame();
        game.Game.InsightSettings.Set(Insight.StructureCheck, false);
        // The restart builds the level again with the check already off, so no mark from before
        // the switch can remain.
        game.Game.GameController.Restart();
        game.Host.Frames(2);

        Assert.False(game.Scene.IsShown("StructureNotice"));
        Assert.All(game.Game.Status.Run.AllBeams, b => Assert.Equal(BeamHint.None, StructureHints.HintOf(b)));
    }

    public static TheoryData<string> Solutions()
    {
        var data = new TheoryData<string>();
        // Bonus levels of the main set are left out, while the famous ones are taken without a
        // filter.
        foreach (var l in Set.Value.Main.Where(l => !LevelControl.IsBonusNumber(l.Number, experiment: false)).Concat(Set.Value.Famous))
            data.Add(l.Source);
        return data;
    }

    [Theory]
    [MemberData(nameof(Solutions))]
    public void No_shipped_solution_is_marked(string source)
    {
        // The case carries only the source text, so the level is looked up again. Single requires
        // each source to be unique across both sets.
        var def = Set.Value.Main.Concat(Set.Value.Famous).Single(l => l.Source == source);
        using var main = new MainScene();
        // The number alone does not settle the level, so the flag says whether it is a famous one.
        var level = main.Headless.StartLevel(def.Number, def.Kind == LevelKind.Famous);
        level.ShowHint(int.MaxValue);
        main.Host.Frames(2);

        // Collects label and hint of each marked beam, so a failure names the beams at fault. A
        // beam without a label goes by its own name.
        var marked = main.Game.Status.Run.AllBeams.Where(b => StructureHints.HintOf(b) != BeamHint.None)
            .Select(b => $"{level.BeamLabels.GetValueOrDefault(b, b.Name)} {StructureHints.HintOf(b)}").ToList();
        Assert.Empty(marked);
    }
}
