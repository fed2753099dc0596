using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Tools;

namespace Trusswork.Game.Tests.Flow;

/// <summary>
/// The shipped scripts that play the fall list and the duel in the window, from the store of a player at level 16:
/// made here from the screens and the structures as the game shows them, and replayed as the window would.
/// Set TRUSSWORK_WRITE_SCRIPTS=1 to write fresh copies into content/scripts after a layout change.
/// </summary>
public sealed class ModeScriptTests
{
    private const double START_AT = 3.0;
    private const double MARGIN = ScriptRecorder.SCREEN_MARGIN;

    // From the deletion to the plain reward on the complete screen, with time to spare.
    private const double FALL_AND_REWARD = 8.0;

    // Two taps on one beam within half a second delete it.
    private const double SECOND_TAP = 0.25;

    private static readonly string[] Header =
    [
        "Made by ModeScriptTests from a store that holds only LEVEL 15, TUTORIAL 1 and SDK_CONSENT_ASKED 1 (the first",
        "15 main levels done, the tutorial finished, the statistics question answered), as a player at level 16 has it.",
        "Prepare such a data folder, then play:",
        "  ./trusswork store set LEVEL int 15 --data-dir DIR && ./trusswork store set TUTORIAL int 1 --data-dir DIR",
        "  ./trusswork store set SDK_CONSENT_ASKED int 1 --data-dir DIR",
    ];

    // What the scripts start from: the first 15 main levels done, the tutorial finished and the statistics question
    // answered, nothing else.
    private static void LevelSixteen(HeadlessHost host)
    {
        host.Runtime.Store.SetInt(LevelCounter.KEY, 15);
        host.Runtime.Store.SetInt(GameConstants.GameData.TUTORIAL, 1);
        host.Runtime.Store.SetInt(MonetisationSdk.CONSENT_ASKED_KEY, 1);
    }

    [Fact]
    public void The_fall_script_unlocks_the_first_fall_group_and_brings_fall_level_one_down()
    {
        var (game, script) = ScriptRecorder.Replay("fall.txt", MakeFall(), LevelSixteen);
        using var _ = game;

        Assert.True(game.Host.RunUntil(() => game.Game.Status.gameMode == GameMode.FALLMODE && game.Game.Status.status == GameStatusEnum.COMPLETE,
            script.Duration + 1), $"the fall level ended {game.Game.Status.status}");
        Assert.Equal(1, game.Game.GameController.ActiveFallLevel);
        // The script plays out on the complete screen.
        game.Host.RunUntil(() => game.Host.Runtime.Clock.UnscaledTime > script.Duration + 1, script.Duration + 2);
        var store = game.Host.Runtime.Store;
        Assert.True(game.Game.LevelProgressionSender.IsFallLevelComplete(1));
        Assert.Equal(1, store.GetInt(FallLevelList.GroupKey(0)));
        // The complete screen's plain reward was taken: 50 to start with and 100 for a fall level.
        Assert.Equal(150, store.GetInt(GameConstants.GameData.COIN));
    }

    [Fact]
    public void The_duel_script_starts_a_duel_from_the_main_view_and_wins_it()
    {
        var (game, script) = ScriptRecorder.Replay("duel.txt", MakeDuel(), host =>
        {
            LevelSixteen(host);
            TrussworkGame.Of(host.Runtime).BreakRandom = new Random(7);
        });
        using var _ = game;
        Assert.True(game.Host.RunUntil(() => game.Scene.BuildIndex == GameScenes.MAIN, 2));
        game.Game.BattleControl.random = new Random(7);

        Assert.True(game.Host.RunUntil(() => game.Scene.Find("DuelNext") is { ActiveInHierarchy: true }, script.Duration + 1),
            $"the duel ended {game.Game.Status.status}");
        Assert.Equal(GameStatusEnum.COMPLETE, game.Game.Status.status);
        game.Host.Seconds(1);
        var store = game.Host.Runtime.Store;
        Assert.Equal(2, store.GetInt(BattleControl.BATTLE_LEVEL));
        Assert.True(game.Game.LevelProgressionSender.IsBattleLevelStarted(1));
        Assert.Equal(1, store.GetInt(BattleControl.BattleINTRO));
        Assert.Equal(100, store.GetInt(GameConstants.GameData.COIN));
    }

    private static ScriptRecorder Begin(HeadlessGame game)
    {
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN, 2));
        game.Host.Frames(3);
        return new ScriptRecorder(game);
    }

    private static string MakeFall()
    {
        using var game = ScriptRecorder.Start(LevelSixteen);
        var r = Begin(game);
        r.Comment("Fall level 1 from the fall list in the 540 x 960 window: open the list from the main view, unlock");
        r.Comment("its first group with the video, play level 1, bring it down with a double tap on its beam and");
        r.Comment("take the reward.");
        foreach (var line in Header)
            r.Comment(line);

        // A returning player's moved place brings the league board up first.
        var start = r.Dismiss(START_AT);
        r.TapControl("the fall list", start, "FallModeButtonMainIcon");
        r.TapControl("unlock the first group with a video", start + 1.5, "GroupUnlock");
        Assert.True(game.Host.RunUntil(() => !game.Game.MonetisationSdk.IsShowingAd, MonetisationSdk.REWARDED_SECONDS + 1));
        var t = r.Now + MARGIN;
        r.RunTo(t);
        r.Tap("fall level 1", t, ScriptRecorder.Center(game.Scene.Objects.First(o => o.Name == "FallLevelButton" && o.ActiveInHierarchy)));
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, 2));
        Assert.Equal(1, game.Game.GameController.ActiveFallLevel);

        t = r.Now + MARGIN;
        r.RunTo(t);
        DoubleTap(r, "delete the beam", t, OnBeam(r, "A-B", 0.3f));
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.COMPLETE, 6), $"the fall level is {game.Game.Status.status}");
        // The complete screen offers the plain reward a moment after it opens; the fall itself takes its own time.
        t += FALL_AND_REWARD;
        Assert.True(game.Host.RunUntil(() => game.Scene.Find("NoThanks") is { ActiveInHierarchy: true }, t - r.Now - MARGIN));
        t = r.Dismiss(t);
        r.TapControl("no thanks", t, "NoThanks");
        return r.Text.ToString();
    }

    private static string MakeDuel()
    {
        using var game = ScriptRecorder.Start(host =>
        {
            LevelSixteen(host);
            TrussworkGame.Of(host.Runtime).BreakRandom = new Random(7);
        });
        var r = Begin(game);
        game.Game.BattleControl.random = new Random(7);
        r.Comment("A duel from the main view in the 540 x 960 window, won: the first duel's structure stands on");
        r.Comment("one beam more than it needs, the middle panel's upright, which is deleted; the opponent's deletion");
        r.Comment("then brings it down on the opponent's turn (all but one would: with N1-L1 gone as well, the top chord");
        r.Comment("still holds the panel). The reward is taken on the win panel.");
        foreach (var line in Header)
            r.Comment(line);

        // A returning player's moved place brings the league board up first.
        r.TapControl("the duel", r.Dismiss(START_AT), "DuelButton");
        Assert.True(game.Host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING && game.Game.BattleControl.isYourTurn, 3));
        // The start banner shows for a moment over the structure.
        var t = r.Now + 2 * MARGIN;
        r.RunTo(t);
        // Halfway up, clear of the diagonals that meet at its ends.
        DoubleTap(r, "delete the middle panel's upright", t, OnBeam(r, "N2-L2", 0.5f));
        Assert.Equal(1, game.Game.BattleControl.deleteCount);
        Assert.True(game.Host.RunUntil(() => game.Scene.Find("DuelNoThanks") is { ActiveInHierarchy: true }, 15), $"the duel is {game.Game.Status.status}");
        t = r.Dismiss(r.Now + MARGIN);
        r.TapControl("no thanks", t, "DuelNoThanks");
        return r.Text.ToString();
    }

    // A point along the level's beam named FROM-TO, a share of its length from its start, as the window shows it now.
    private static Vector2 OnBeam(ScriptRecorder r, string name, float share)
    {
        var beam = r.Game.Game.LevelControl.currentLevel!.BeamLabels.Single(kv => kv.Value == name).Key;
        var a = beam.pointStart.Transform.Position;
        var b = beam.pointEnd.Transform.Position;
        return r.Px(Vector3.Lerp(a, b, share));
    }

    private static void DoubleTap(ScriptRecorder r, string what, double at, Vector2 p)
    {
        r.Tap(what, at, p);
        r.Tap("and again", at + SECOND_TAP, p);
    }
}
