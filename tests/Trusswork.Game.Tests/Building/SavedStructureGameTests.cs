/*
 * Checks that a half-built bridge survives the end of the game, by running complete games one
 * after another on the same data directory. Launch boots a game as far as the main scene, and
 * DrawByTouch lays beams with simulated touches along the level's own hint beams. The tests then
 * read the save through a new DataManager or start a second game and compare its beams with the
 * first.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

using Trusswork.Game.Tests.League;

namespace Trusswork.Game.Tests.Building;

/// <summary>The whole game left in the middle of building level 5 and started again.</summary>
public sealed class SavedStructureGameTests : IDisposable
{
    /// <summary>
    /// Shared by the launches within a test and by no other test, so the first game of each test
    /// finds no save.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-game-save-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// A counter of 4 means level 5. The main scene has to come up within the limit of 2, and
    /// league popups are closed before the game is handed over.
    /// </summary>
    private static GameHost Launch(string dir)
    {
        var game = new GameHost(dataDirectory: dir, counter: 4);
        GameScenes.Register(game.Game);
        game.Host.Runtime.Scenes.LoadScene(GameScenes.BOOT);
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN, 2));
        game.Host.Frames(3);
        LeaguePopups.Close(game.Host);
        return game;
    }

    private static Vector2 Px(GameHost game, Vector3 world)
    {
        var s = game.Host.Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static void DrawByTouch(GameHost game, Vector3 from, Vector3 to)
    {
        var (a, b) = (Px(game, from), Px(game, to));
        game.Host.TouchDown(a);
        game.Host.Frame();
        // The finger moves a twelfth of the way each frame, so the game sees a drag rather than a
        // jump.
        for (var i = 1; i <= 12; i++)
        {
            game.Host.TouchMove(Vector2.Lerp(a, b, i / 12f));
            game.Host.Frame();
        }
        game.Host.Frames(3);
        game.Host.TouchUp();
        game.Host.Frames(2);
        // Keeps strokes apart in time, so the next touch is not taken together with this one.
        game.Host.Seconds(1);
    }

    [Fact]
    public void Every_beam_is_on_disk_as_soon_as_it_is_laid_so_a_killed_game_keeps_it()
    {
        using var game = Launch(dir);
        game.Game.GameController.StartGame();
        game.Host.Frames(2);
        var level = game.Game.LevelControl.currentLevel!.definition!;
        var (from, hint) = level.HintBeams.First();
        DrawByTouch(game, from.Position, level.FindPoint(hint.To)!.Position);

        // No close, no focus loss: what a SIGKILL leaves is what was written as the beam was laid.
        var stored = new DataManager(dir).LoadBeamDatas();
        Assert.NotNull(stored);
        Assert.Equal(5, stored.level);
        Assert.Single(stored.pointDatas);

        // An undo has to reach the disk at once too, or a killed game would bring the removed beam
        // back.
        game.Game.UndoControl.Undo();
        Assert.Empty(new DataManager(dir).LoadBeamDatas()!.pointDatas);
    }

    [Fact]
    public void Beams_drawn_onto_the_level_beams_come_back_on_the_same_points_after_a_restart()
    {
        // Declared outside the blocks, because the first game is disposed before the second one is
        // launched.
        List<(int Start, int End)> attached;
        float spent;
        using (var game = Launch(dir))
        {
            game.Game.GameController.StartGame();
            game.Host.Frames(2);
            var level = game.Game.LevelControl.currentLevel!.definition!;
            foreach (var (from, hint) in level.HintBeams)
                DrawByTouch(game, from.Position, level.FindPoint(hint.To)!.Position);
            var draw = game.Game.DrawControl;
            Assert.Equal(2, draw.bridgeBeams.Count);
            attached = draw.bridgeBeams.Select(b => (b.GetStartAnchorIndex(), b.GetEndAnchorIndex())).ToList();
            // Both ends must be attached, or the comparison after the restart could succeed on
            // loose beams.
            Assert.All(attached, a => Assert.True(a.Start >= 0 && a.End >= 0));
            spent = draw.usedCost;

            game.Host.Runtime.Quit();
        }
        Assert.True(File.Exists(Path.Combine(dir, DataManager.FILE_NAME)));

        using (var game = Launch(dir))
        {
            // Rebuilt behind the main view, before the player presses play.
            var draw = game.Game.DrawControl;
            Assert.Equal(attached, draw.bridgeBeams.Select(b => (b.GetStartAnchorIndex(), b.GetEndAnchorIndex())));
            Assert.Equal(spent, draw.usedCost);
            // The undo history is rebuilt with one action for each restored beam, so the player
            // can still take them back.
            Assert.Equal(2, game.Game.UndoControl.actions.Count);
            Assert.True(game.Game.ViewControl.undoBtn!.Interactable);
        }
    }
}
