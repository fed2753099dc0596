/*
 * Checks vibrations, the sound and vibration switches and screenshots through the game's A
 * service, by what reaches the platform. The constructor runs Init and then puts a recording
 * capture in the platform's place, so no picture is really taken. Whether a vibration plays
 * depends on the clock and the game's status, so the tests advance time with Host.Seconds and set
 * the status with RunStates.Enter. Calls then holds the vibrations played, as text and in order.
 */
using Trusswork.Engine.Platform;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Services;

public sealed class AHapticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the recorded calls, the
    /// clock, the store and the status never carry over from one case to the next.
    /// </summary>
    private readonly GameHost game = new();
    private readonly RecordingScreenCapture capture = new();

    public AHapticsTests()
    {
        game.Game.A.Init();
        game.Host.Runtime.Platform.ScreenCapture = capture;
    }

    public void Dispose() => game.Dispose();

    private List<string> Calls => game.Host.Vibrator.Calls;

    [Theory]
    [InlineData(A.Vib.Success, "pattern [20,20] @[0,255]")]
    [InlineData(A.Vib.Warning, "pattern [10,10] @[0,255]")]
    [InlineData(A.Vib.Error, "pattern [20,20,20] @[0,255,0]")]
    [InlineData(A.Vib.Light, "one-shot 10 ms @255")]
    [InlineData(A.Vib.Medium, "one-shot 15 ms @255")]
    [InlineData(A.Vib.Heavy, "one-shot 20 ms @255")]
    [InlineData(A.Vib.Big, "one-shot 400 ms @255")]
    public void Each_kind_plays_its_own_vibration(A.Vib kind, string expected)
    {
        game.Game.A.Vibrate(kind);
        Assert.Equal([expected], Calls);
    }

    [Theory]
    [InlineData(GameStatusEnum.RUNNING, 1)]
    [InlineData(GameStatusEnum.GAMEOVER, 1)]
    [InlineData(GameStatusEnum.NONE, 2)]
    [InlineData(GameStatusEnum.PLAYING, 2)]
    [InlineData(GameStatusEnum.COMPLETE, 2)]
    [InlineData(GameStatusEnum.SHOP, 2)]
    public void Two_requests_within_half_a_second_vibrate_once_only_while_a_level_runs_or_has_failed(GameStatusEnum status, int vibrations)
    {
        game.Host.Seconds(1);
        RunStates.Enter(game.Game, status);
        game.Game.A.Vibrate(A.Vib.Light);
        // 0.3 s lies inside the half second, so a count of 1 means the second request was dropped
        // and a count of 2 that this status has no such wait.
        game.Host.Seconds(0.3);
        game.Game.A.Vibrate(A.Vib.Light);
        Assert.Equal(vibrations, Calls.Count);
    }

    [Fact]
    public void During_a_run_the_next_vibration_comes_once_the_half_second_is_over()
    {
        game.Host.Seconds(1);
        RunStates.Enter(game.Game, GameStatusEnum.RUNNING);
        game.Game.A.Vibrate(A.Vib.Light);
        // At 0.45 s Heavy is dropped. At 0.55 s Medium plays, which also shows that a dropped
        // request does not start the wait anew: counted from Heavy, only 0.1 s would have passed.
        game.Host.Seconds(0.45);
        game.Game.A.Vibrate(A.Vib.Heavy);
        game.Host.Seconds(0.1);
        game.Game.A.Vibrate(A.Vib.Medium);
        Assert.Equal(["one-shot 10 ms @255", "one-shot 15 ms @255"], Calls);
    }

    [Fact]
    public void Vibrations_in_menus_do_not_hold_back_the_first_one_of_a_run()
    {
        game.Host.Seconds(1);
        game.Game.A.Vibrate(A.Vib.Light);
        RunStates.Enter(game.Game, GameStatusEnum.RUNNING);
        // The test lets no time pass between the two requests, so this one plays only if the
        // request made outside a run did not start the wait.
        game.Game.A.Vibrate(A.Vib.Light);
        Assert.Equal(2, Calls.Count);
    }

    [Fact]
    public void Nothing_vibrates_while_vibration_is_switched_off()
    {
        game.Game.A.SetVibrations(false);
        foreach (var kind in Enum.GetValues<A.Vib>())
            game.Game.A.Vibrate(kind);
        Assert.Empty(Calls);
    }

    [Theory]
    [InlineData(A.SOUND)]
    [InlineData(A.SOUNDFX)]
    [InlineData(A.VIBRATION)]
    public void Switches_are_on_when_absent_and_stored_as_1_when_off(string key)
    {
        var a = game.Game.A;
        (Func<bool> can, Action<bool> set) = key switch
        {
            A.SOUND => ((Func<bool>)a.CanSound, (Action<bool>)a.SetSound),
            A.SOUNDFX => (a.CanSoundFX, a.SetSoundFX),
            _ => (a.CanVibrate, a.SetVibrations),
        };
        var store = game.Host.Runtime.Store;
        // The stored number is the reverse of the answer: no key or 0 means on, 1 means off.
        // Reading the store as well as the answer pins that format down.
        Assert.False(store.HasKey(key));
        Assert.True(can());
        set(false);
        Assert.Equal(1, store.GetInt(key));
        Assert.False(can());
        set(true);
        Assert.Equal(0, store.GetInt(key));
        Assert.True(can());
    }

    [Fact]
    public void A_screenshot_is_named_after_the_screen_size_in_a_folder_made_for_it()
    {
        var dir = Path.Combine(game.Host.DataDirectory, "shots", "new");
        Assert.True(game.Game.A.Screenshot(dir, "level_3"));
        Assert.True(game.Game.A.ScreenShotCamera(dir, "thumb"));
        Assert.True(Directory.Exists(dir));
        // Screenshot adds the screen's width and height to the name, while ScreenShotCamera keeps
        // the name as given.
        Assert.Equal([(dir + "/level_3_1080_1920.png", 1), (dir + "/thumb.png", 1)], capture.Requests);
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_cannot_be_made_reports_failure()
    {
        // A plain file already holds the path asked for as a folder, so making the folder fails.
        // The failure must come back as false, before a capture is requested.
        var file = Path.Combine(game.Host.DataDirectory, "a_file");
        File.WriteAllText(file, "x");
        Assert.False(game.Game.A.Screenshot(file, "shot"));
        Assert.Empty(capture.Requests);
    }
}
