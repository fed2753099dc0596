/*
 * Starts a headless game and checks what a player meets first: the boot scene, the change to the
 * main scene, the menu, the way from play to home, and the level indicator. Boot registers the
 * scenes and loads the boot scene, RunToMain lets time pass until the main scene is active, and
 * Tap presses a named object at its place on the screen. Boot has to come before RunToMain, and
 * both work on the one host held in a field. The indicator test needs neither and builds its view
 * on a bare canvas.
 */
using System.Drawing;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Game.Services;

using Trusswork.Game.Tests.League;

namespace Trusswork.Game.Tests.Core;

public sealed class StartUpTests : IDisposable
{
    private GameHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The cohort goes in through the host's constructor, so the host already made is closed and
    /// replaced. Values stored on the earlier host are not carried over here, so a test that stores
    /// some first calls this without a cohort.
    /// </summary>
    private Scene Boot(string? cohort = null)
    {
        if (cohort != null)
        {
            game.Dispose();
            game = new GameHost(cohort: cohort);
        }
        GameScenes.Register(game.Game);
        return game.Host.Runtime.Scenes.LoadScene(GameScenes.BOOT);
    }

    private Scene RunToMain()
    {
        // Asks for the active scene anew at each check, because the load puts another scene in its
        // place. The assertion stops a boot that never ends right here.
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN, 1));
        game.Host.Frames(2);
        return game.Host.Runtime.Scenes.ActiveScene;
    }

    private static Vector2 Center(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Goes through the pixel position, not straight to a handler, so layout and hit testing take
    /// part. A missing name throws with that name in the message.
    /// </summary>
    private void Tap(Scene scene, string name)
    {
        var obj = scene.Find(name) ?? throw new InvalidOperationException($"'{name}' is not on screen.");
        game.Host.Tap(Center(obj.GetComponent<RectTransform>()!.GetPixelRect()));
    }

    [Fact]
    public void The_boot_scene_fills_its_progress_bar_and_opens_the_main_scene_once()
    {
        var boot = Boot();
        var fill = boot.Find("Fill")!.GetComponent<Image>()!;
        var seen = new List<float>();

        // The frame that changes the scene may also destroy the bar, so it is checked before each
        // reading.
        while (game.Host.Runtime.Scenes.ActiveScene == boot)
        {
            game.Host.Frame();
            if (!fill.IsDestroyed)
                seen.Add(fill.FillAmount);
        }

        Assert.True(game.Game.BootStarted);
        Assert.True(seen.Max() > 0f);
        // Sorting leaves the list unchanged only if the fill never went back; equal neighbours are
        // allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(GameScenes.MAIN, game.Host.Runtime.Scenes.ActiveScene.BuildIndex);
    }

    [Fact]
    public void A_second_boot_scene_loads_nothing()
    {
        Boot();
        RunToMain();

        var again = game.Host.Runtime.Scenes.LoadScene(GameScenes.BOOT);
        game.Host.Frames(10);

        Assert.Same(again, game.Host.Runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void The_main_scene_creates_the_first_start_signal_before_every_controller()
    {
        Boot();
        var main = RunToMain();

        // Objects kept from the boot scene come first; the main scene's own start with the signal.
        Assert.NotNull(main.Objects.First(o => !o.DontDestroyOnLoad).GetComponent<FirstLoadEvent>());
        Assert.True(game.Game.FirstLoadEvent.isFirstLoad);
        Assert.Same(main, game.Game.GameController.SceneObject.Scene);
        Assert.False(game.Game.GameController.SceneObject.DontDestroyOnLoad);
        Assert.NotNull(main.MainCamera);
    }

    [Fact]
    public void Play_go_and_home_walk_the_states_in_the_window()
    {
        // Stored before the scenes load, so that they start from it. The counter is zero-based: 7
        // is level 8, the third slot of the block 6 to 10.
        game.Host.Runtime.Store.SetInt(LevelCounter.KEY, 7);
        Boot();
        var main = RunToMain();
        Assert.NotNull(main.Find("MainView"));
        Assert.Equal("8", main.Find("Slot3")!.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Level 8", main.Find("MenuLevelText")!.GetComponent<Text>()!.Value);
        // The league board comes up first for a player at level 8; closed as a player would.
        LeaguePopups.Close(game.Host);

        Tap(main, "Play");
        Assert.Equal(GameStatusEnum.PLAYING, game.Game.Status.status);
        Assert.Null(main.Find("MainView"));
        Assert.Equal("Level 8", main.Find("LevelText")!.GetComponent<Text>()!.Value);

        Tap(main, "Go");
        Assert.Equal(GameStatusEnum.RUNNING, game.Game.Status.status);
        game.Host.Frame();
        Assert.Null(main.Find("Go"));

        Tap(main, "Home");
        game.Host.Frame();
        Assert.Equal(GameStatusEnum.NONE, game.Game.Status.status);
        Assert.NotNull(main.Find("MainView"));
        Assert.Null(main.Find("GameplayView"));
    }

    [Fact]
    public void The_cohort_given_at_start_reaches_the_sdk()
    {
        Boot("COUNTER_C13");
        RunToMain();

        Assert.Equal("COUNTER_C13", game.Game.MonetisationSdk.GetCohort());
    }

    /// <summary>
    /// The first label is the counter rounded down to a multiple of five, plus one, and the
    /// remainder is the current slot: 7 gives 6 and slot 2, 9 fills the same block to its last
    /// slot, and 10 opens the next block at 11.
    /// </summary>
    [Theory]
    [InlineData(0, "1", 0)]
    [InlineData(7, "6", 2)]
    [InlineData(9, "6", 4)]
    [InlineData(10, "11", 0)]
    public void The_level_indicator_shows_the_block_of_five_with_done_slots_checked(int counter, string first, int current)
    {
        var canvas = UiFactory.Canvas("Main", 0, game.Host.Scene);
        var indicator = LevelIndicatorView.Build(canvas.Rect);

        indicator.Refresh(counter);

        Assert.Equal(first, indicator.lvlIndicatorTxts[0].Value);
        for (var i = 0; i < LevelIndicatorView.SLOTS; i++)
        {
            var expected = i < current ? LevelIndicatorView.completeColor
                : i == current ? LevelIndicatorView.currentColor : LevelIndicatorView.inactiveColor;
            Assert.Equal(expected, indicator.lvlIndicatorImgs[i].Color);
            Assert.Equal(i < current, indicator.IsChecked(i));
        }
    }
}
