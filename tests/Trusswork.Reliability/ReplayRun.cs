/*
 * Drives one headless game through a chain of replays and then a first win, collecting mismatches
 * in failures instead of stopping at one. Run seeds the store before the game starts; for each
 * replay it opens an old level, has Win play it and, after the Next button, has Check compare the
 * store with the live level and its gates. The same game carries on throughout, so each pass
 * starts from whatever the one before left behind.
 */
using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;

namespace Trusswork.Reliability;

/// <summary>
/// A player at level 13 replays the earlier levels from the level selection, wins each with the hints and moves on
/// with Next: progress, the gates on it and the league's stars never move back or count twice, and Next always
/// leads to level 13. Then level 13 itself is won and progress moves on.
/// </summary>
internal sealed class ReplayRun(Failures failures)
{
    private const int AT = 13;

    public void Run(int replays)
    {
        // Declared before the game, so it is already in place while the game starts and is
        // disposed only after it.
        using var caught = new CaughtExceptions();
        using var game = new HeadlessGame(width: 540, height: 960, log: SuiteLog.Shared, beforeStart: host =>
        {
            var s = host.Runtime.Store;
            s.SetInt("FIRST_LOAD", 1);
            // The counter stands one below the level being played: 12 while level 13 is current,
            // 13 once that level is won.
            s.SetInt(LevelCounter.KEY, AT - 1);
            s.SetInt(LevelCounter.FURTHEST_KEY, AT - 1);
            s.SetInt(CoinControl.KEY, 100_000);
            s.SetInt(DailyRewardControl.DAY, 1);
            s.SetInt(Tutorial.SKIPPED, 1);
            s.SetInt(GameConstants.GameData.TUTORIAL, 1);
            for (var n = 1; n < AT; n++)
                s.SetInt($"lvlComp_{n}", 1);
        });
        var player = new Player(game);
        var store = game.Host.Runtime.Store;
        var flow = game.Game.GameController;
        var stars = game.Game.LeaderBoardControl.GetStars();
        var won = 0;
        for (var i = 0; i < replays; i++)
        {
            // Cycles through the levels below 13: i = 0 gives level 1, i = 11 gives level 12, and
            // i = 12 starts again at level 1.
            var n = i % (AT - 1) + 1;
            player.Dismiss();
            flow.InitLevelFromBtn(n, isMain: true);
            game.Host.Frames(3);
            if (!Win(game, player))
            {
                failures.Add($"the replay of level {n} was not won with the whole solution");
                continue;
            }
            won++;
            player.Dismiss();
            flow.levelCompletePanel!.OnClickNoThanksButton();
            flow.levelCompletePanel.OnClickNextButton();
            game.Host.Frames(3);
            var wrong = Check(game, flow, $"after the replay of level {n}");
            if (wrong != null)
                failures.Add(wrong);
        }
        // Compared before level 13 is won, so that win's own stars cannot hide or explain a
        // difference.
        if (game.Game.LeaderBoardControl.GetStars() != stars)
            failures.Add($"replays of levels already done brought {game.Game.LeaderBoardControl.GetStars() - stars} league stars");

        // Level 13 itself moves progress on.
        player.Dismiss();
        // No level is opened here: Win plays what the last Next left on screen, which Check
        // requires to be level 13.
        if (!Win(game, player))
            failures.Add($"level {AT} was not won with its whole solution");
        else if (game.Game.LevelCounter.Counter != AT)
            failures.Add($"level {AT} was won, and progress stands at counter {game.Game.LevelCounter.Counter}");
        foreach (var line in caught.Lines)
            failures.Add($"the replays raised an exception: {line}");
        Console.WriteLine($"   {won} replays of levels 1 to {AT - 1} from level {AT}: each time Next led to level {AT}, progress and its gates " +
                          $"stayed, and no league star was counted twice; level {AT} then moved progress to {game.Game.LevelCounter.LevelNumber}");
    }

    private static bool Win(HeadlessGame game, Player player)
    {
        // The league's board or the landmarks' invitation may come up as the level starts.
        player.Dismiss();
        player.Tap("TutorialDone");
        for (var h = 0; h < 3; h++)
            player.Tap("HintButton");
        player.Tap("Go");
        // A level still RUNNING when the limit of 12 runs out makes the method return false, just
        // as a lost one does.
        game.Host.RunUntil(() => game.Game.Status.status != GameStatusEnum.RUNNING, 12);
        return game.Game.Status.status == GameStatusEnum.COMPLETE;
    }

    private static string? Check(HeadlessGame game, GameController flow, string when)
    {
        var store = game.Host.Runtime.Store;
        var progress = game.Game.LevelCounter;
        // Both stored values must still be 12, even after a replay of level 1, which would show if
        // a win wrote its own number.
        if (store.GetInt(LevelCounter.KEY) != AT - 1 || store.GetInt(LevelCounter.FURTHEST_KEY) != AT - 1)
            return $"{when}: the saved game stands at LEVEL {store.GetInt(LevelCounter.KEY)}, FURTHEST {store.GetInt(LevelCounter.FURTHEST_KEY)}";
        if (flow.ActiveMainLevel != AT || game.Game.LevelControl.GetLevelNumber() != AT || game.Game.LevelControl.IsReplay)
            return $"{when}: Next led to level {flow.ActiveMainLevel}";
        if (!game.Game.LevelsPanel.IsTabUnlocked(2) || FallLevelList.ReachedGroups(progress.LevelNumber) != 1 || progress.LevelNumber < FamousControl.OPEN_LEVEL)
            return $"{when}: a gate on progress went back";
        return null;
    }
}
