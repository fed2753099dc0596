using System.Globalization;
using System.Numerics;
using System.Text;
using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Scenes;
using Trusswork.Game.Tools;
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
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    // The store the script starts from: a player at level 13 who has read the first level's pages.
    private const int COUNTER = 12;

    private const double FIRST_AT = 3.0;

    // Time to spare before each control, for a window that draws slower than the headless run.
    private const double MARGIN = 1.0;

    // The board's animation runs its course before the next control.
    private const double BOARD_SETTLES = 3.0;

    private const int COLOUR = 3;

    private static HeadlessGame Start(ITouchSource? touches = null)
    {
        Log.ToConsole = false;
        return new HeadlessGame(width: WIDTH, height: HEIGHT, boot: true, beforeStart: host =>
        {
            host.Runtime.Store.SetInt(LevelCounter.KEY, COUNTER);
            host.Runtime.Store.SetInt(GameConstants.GameData.TUTORIAL, 1);
            if (touches != null)
                host.Runtime.Input.Source = touches;
        });
    }

    [Fact]
    public void The_league_script_opens_the_board_the_profile_and_a_landmark_from_the_main_view()
    {
        var shipped = ShippedScripts.CheckShipped(FILE, Make());
        var (script, error) = TouchScript.Parse(shipped);
        Assert.Null(error);

        using var game = Start(new ScriptedTouchSource(script!));
        var seen = new HashSet<string>();
        var end = script!.Duration + 2;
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
        Assert.True(GameController.Instance.IsFamousLevel);
        Assert.Equal(1, GameController.Instance.FamousLevel);
        Assert.Equal(GameStatusEnum.PLAYING, GameStatus.status);
        Assert.Equal(COUNTER, LevelCounter.Counter);
    }

    /// <summary>Plays each step at the script's time in a game of its own, writing down where the touches go.</summary>
    private static string Make()
    {
        using var game = Start();
        Assert.True(game.Host.RunUntil(() => game.Scene.BuildIndex == GameScenes.MAIN, 2));
        var text = new StringBuilder();
        text.Append("# The league board, the profile and a landmark, opened from the main view in the 540 x 960 window.\n");
        text.Append("# Starts from a store at level 13 with the first level's pages read (LEVEL 12, TUTORIAL 1, nothing else),\n");
        text.Append("# as a player at level 13 has it. Made by LeagueScriptTests; see the README for the format.\n");
        var at = FIRST_AT;

        // A returning player's moved place brings the board up by itself first.
        RunTo(game, at);
        if (game.Scene.Find("LeaguePanel") is { ActiveInHierarchy: true } board)
            at = Tap(game, text, "close the board that came up by itself", at, CloseOf(board)) + BOARD_SETTLES;

        at = Tap(game, text, "the league button", at, Center(game, "LeagueButtonIcon")) + BOARD_SETTLES;
        Assert.True(game.Scene.Find("LeaguePanel") is { ActiveInHierarchy: true });
        at = Tap(game, text, "the profile", at, Center(game, "ProfileButton"));
        at = Tap(game, text, "a colour", at, Center(game, $"Colour{COLOUR}"));
        at = Tap(game, text, "save", at, Center(game, "ProfileSave"));
        at = Tap(game, text, "close the board", at, CloseOf(game.Scene.Find("LeaguePanel")!));
        at = Tap(game, text, "the landmarks", at, Center(game, "FamousButtonIcon"));
        Tap(game, text, "the first landmark", at, Center(game, "Famous0"));
        Assert.True(GameController.Instance.IsFamousLevel);
        return text.ToString();
    }

    // Taps at the time given, and returns when the next touch may come.
    private static double Tap(HeadlessGame game, StringBuilder text, string what, double at, Vector2 p)
    {
        RunTo(game, at);
        game.Host.TouchDown(p);
        RunTo(game, at + 0.1);
        game.Host.TouchUp();
        game.Host.Frame();
        text.Append("# ").Append(what).Append('\n');
        text.Append(string.Create(CultureInfo.InvariantCulture, $"{at:0.###} down {p.X} {p.Y}\n"));
        text.Append(string.Create(CultureInfo.InvariantCulture, $"{at + 0.1:0.###} up {p.X} {p.Y}\n"));
        return Math.Round(Now(game) + MARGIN, 1);
    }

    private static double Now(HeadlessGame game) => game.Host.Runtime.Clock.UnscaledTime;

    private static void RunTo(HeadlessGame game, double at)
    {
        while (Now(game) < at - 1e-6)
            game.Host.Frame();
    }

    private static Vector2 CloseOf(SceneObject popup) =>
        Center(popup.GetComponentsInChildren<Button>(false).First(b => b.SceneObject.Name == "Close").SceneObject);

    private static Vector2 Center(HeadlessGame game, string name) => ShippedScripts.Center(game.Scene, name);

    private static Vector2 Center(SceneObject obj) => ShippedScripts.Center(obj);
}
