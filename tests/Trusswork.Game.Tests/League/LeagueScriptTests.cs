using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Scenes;
using Trusswork.Game.Tests.Tools;

namespace Trusswork.Game.Tests.League;

/// <summary>
/// The shipped script that opens the league board, the profile and a landmark from the main view in the window: made
/// here by playing each step in the game at the window's default size and reading where its controls are, then
/// replayed as the window would. Set TRUSSWORK_WRITE_SCRIPTS=1 to write a fresh copy after a layout change.
/// </summary>
public sealed class LeagueScriptTests
{
    private const string FILE = "league.txt";

    // The store the script starts from: a player at level 13 who has read the first level's pages (and, by the
    // recorder's start, answered the statistics question).
    private const int COUNTER = 12;

    private const double FIRST_AT = 3.0;

    // The board's animation runs its course before the next control.
    private const double BOARD_SETTLES = 3.0;

    private const int COLOUR = 3;

    private static void Seed(HeadlessHost host)
    {
        host.Runtime.Store.SetInt(LevelCounter.KEY, COUNTER);
        host.Runtime.Store.SetInt(GameConstants.GameData.TUTORIAL, 1);
    }

    [Fact]
    public void The_league_script_opens_the_board_the_profile_and_a_landmark_from_the_main_view()
    {
        var (game, script) = ScriptRecorder.Replay(FILE, Make(), Seed);
        using var _ = game;
        var seen = new HashSet<string>();
        var end = script.Duration + 2;
        while (game.Host.Runtime.Clock.UnscaledTime < end)
        {
            game.Host.Frame();
            foreach (var panel in new[] { "LeaguePanel", "ProfilePanel", "FamousLevelsPanel" })
            {
                if (game.Scene.Find(panel) is { ActiveInHierarchy: true })
                    seen.Add(panel);
            }
        }

        Assert.Equal(["FamousLevelsPanel", "LeaguePanel", "ProfilePanel"], seen.Order());
        Assert.Equal(COLOUR, game.Host.Runtime.Store.GetInt(ProfileControl.P_SEL_COL));
        Assert.True(game.Game.GameController.IsFamousLevel);
        Assert.Equal(1, game.Game.GameController.FamousLevel);
        Assert.Equal(GameStatusEnum.PLAYING, game.Game.Status.status);
        Assert.Equal(COUNTER, game.Game.LevelCounter.Counter);
    }

    /// <summary>Plays each step at the script's time in a game of its own, writing down where the touches go.</summary>
    private static string Make()
    {
        using var game = ScriptRecorder.Start(Seed);
        Assert.True(game.Host.RunUntil(() => game.Scene.BuildIndex == GameScenes.MAIN, 2));
        var r = new ScriptRecorder(game);
        r.Comment("The league board, the profile and a landmark, opened from the main view in the 540 x 960 window.");
        r.Comment("Starts from a store at level 13 with the first level's pages read and the statistics question answered");
        r.Comment("(LEVEL 12, TUTORIAL 1, SDK_CONSENT_ASKED 1, nothing else), as a player at level 13 has it. Prepare such a");
        r.Comment("data folder, then play:");
        r.Comment("  ./trusswork store set LEVEL int 12 --data-dir DIR && ./trusswork store set TUTORIAL int 1 --data-dir DIR");
        r.Comment("  ./trusswork store set SDK_CONSENT_ASKED int 1 --data-dir DIR");
        r.Comment("Made by LeagueScriptTests; see the README for the format.");
        var at = FIRST_AT;

        // A returning player's moved place brings the board up by itself first.
        r.RunTo(at);
        if (game.Scene.Find("LeaguePanel") is { ActiveInHierarchy: true } board)
            at = Tap(r, "close the board that came up by itself", at, CloseOf(board)) + BOARD_SETTLES;

        at = Tap(r, "the league button", at, r.Center("LeagueButtonIcon")) + BOARD_SETTLES;
        Assert.True(game.Scene.Find("LeaguePanel") is { ActiveInHierarchy: true });
        at = Tap(r, "the profile", at, r.Center("ProfileButton"));
        at = Tap(r, "a colour", at, r.Center($"Colour{COLOUR}"));
        at = Tap(r, "save", at, r.Center("ProfileSave"));
        at = Tap(r, "close the board", at, CloseOf(game.Scene.Find("LeaguePanel")!));
        at = Tap(r, "the landmarks", at, r.Center("FamousButtonIcon"));
        Tap(r, "the first landmark", at, r.Center("Famous0"));
        Assert.True(game.Game.GameController.IsFamousLevel);
        return r.Text.ToString();
    }

    // Taps at the time given, and returns when the next touch may come.
    private static double Tap(ScriptRecorder r, string what, double at, System.Numerics.Vector2 p)
    {
        r.Tap(what, at, p);
        return Math.Round(r.Now + ScriptRecorder.SCREEN_MARGIN, 1);
    }

    private static System.Numerics.Vector2 CloseOf(SceneObject popup) =>
        ScriptRecorder.Center(popup.GetComponentsInChildren<Button>(false).First(b => b.SceneObject.Name == "Close").SceneObject);
}
