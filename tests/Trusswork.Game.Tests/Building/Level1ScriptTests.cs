using System.Globalization;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Tools;

namespace Trusswork.Game.Tests.Building;

/// <summary>
/// The shipped script that plays level 1 in the window: it is made here from the level's own points seen through
/// the game's camera at the window's default size, and replayed as the window would, to the completed level.
/// Set TRUSSWORK_WRITE_SCRIPTS=1 to write a fresh copy into content/scripts after a level or layout change.
/// </summary>
public sealed class Level1ScriptTests
{
    [Fact]
    public void The_level_one_script_fits_the_level_and_plays_it_to_completion()
    {
        var (game, script) = ScriptRecorder.Replay("level1.txt", Make());
        using var _ = game;

        Assert.True(game.Host.RunUntil(() => GameStatus.status == GameStatusEnum.RUNNING, script.Duration + 1));
        // The run starts on the level's solution, laid by touch, and the level is won.
        var laid = Assert.Single(DrawControl.Instance.bridgeBeams);
        var level = LevelControl.Instance.currentLevel!;
        var (from, hint) = Assert.Single(level.definition!.HintBeams);
        Assert.Equal(from.Position, laid.anchorStart!.Transform.Position);
        Assert.Equal(level.definition.FindPoint(hint.To)!.Position, laid.anchorEnd!.Transform.Position);
        Assert.True(game.Host.RunUntil(() => GameStatus.status == GameStatusEnum.COMPLETE, 8), $"the run ended {GameStatus.status}");
    }

    [Fact]
    public void The_first_levels_script_plays_levels_one_to_five_through_the_complete_screen()
    {
        var (game, script) = ScriptRecorder.Replay("levels1-5.txt", Make(lastLevel: 5));
        using var _ = game;

        Assert.True(game.Host.RunUntil(() => LevelControl.GetLevelNumber() == 5 && GameStatus.status == GameStatusEnum.RUNNING, script.Duration + 1),
            $"level {LevelControl.GetLevelNumber()} is {GameStatus.status}");
        // The first coin shower: coins rain, the level ends by itself and its complete screen comes up.
        Assert.True(LevelControl.Instance.isBonusLvl);
        Assert.True(game.Host.RunUntil(() => game.Scene.Find("NoThanks") is { ActiveInHierarchy: true }, 20), $"level 5 ended {GameStatus.status}");
        Assert.Equal(GameStatusEnum.COMPLETE, GameStatus.status);
        Assert.True(Trusswork.Game.Economy.CoinCreator.Instance.createdCoinCount > 0);
    }

    /// <summary>Where everything is on screen, read from a game run to each step, written as a script.</summary>
    private static string Make(int lastLevel = 1)
    {
        using var game = ScriptRecorder.Start();
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN, 2));
        game.Host.Frames(3);
        var r = new ScriptRecorder(game);

        if (lastLevel == 1)
        {
            r.Comment("Level 1 from a fresh start in the 540 x 960 window: play, close the tutorial, lay the");
            r.Comment("level's solution, press Go. Made by Level1ScriptTests; see the README for the format.");
        }
        else
        {
            r.Comment(string.Create(CultureInfo.InvariantCulture, $"Levels 1 to {lastLevel} from a fresh start in the 540 x 960 window: each level's solution laid by"));
            r.Comment("touch, Go, then No thanks and Next on the complete screen, closing the rating prompt and ads as");
            r.Comment("they come. Made by Level1ScriptTests.");
        }
        r.PlayLevels(lastLevel);
        return r.Text.ToString();
    }
}
