/*
 * Checks which clip each sound call plays, at what volume, and how the calls share a fixed pool of
 * audio sources. The constructor takes the game's own SoundControl, seeds its random choice and
 * lets one frame pass; the tests then call it and read the voices or clip names the simulated
 * audio recorded. Simulated time decides when a source is idle again and when a new break may
 * sound, so tests move the clock between calls where that matters.
 */
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Services;

public sealed class SoundControlTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly SoundControl sound;

    public SoundControlTests()
    {
        sound = game.Game.SoundControl;
        // Clips picked from a list depend on this generator, and the seed makes the picks
        // repeatable.
        sound.random = new Random(1);
        // Time 0 is not later than the initial break time; a running game is always past it.
        game.Host.Frame();
    }

    public void Dispose() => game.Dispose();

    private List<string> Played => game.Host.Audio.Played;

    /// <summary>
    /// Each row holds a call for Run, the start of the expected clip name and the volume. A name
    /// ending in an underscore is a prefix, since the call picks among numbered clips such as
    /// coin_1 and coin_2. SUPER beams share the iron sounds. The test with effects switched off
    /// goes through the same rows.
    /// </summary>
    public static TheoryData<string, string, float> Operations => new()
    {
        { "Snap(true)", "snap_start", 1f },
        { "Snap(false)", "snap_end", 1f },
        { "Break(WOOD)", "break_wood_", 1f },
        { "Break(IRON)", "break_iron_", 1f },
        { "Break(SUPER)", "break_iron_", 1f },
        { "Go", "go", 0.2f },
        { "WinSound", "win_", 0.5f },
        { "DestroyBeam", "destroy_beam", 1f },
        { "ErrorSoundFx", "error", 1f },
        { "CoinSound", "coin_", 0.5f },
        { "ButtonClickSound", "button_click", 1f },
        { "Swap", "swap", 1f },
        { "BattleStart", "battle_start", 1f },
        { "BattleLose", "battle_lose", 1f },
        { "BattleTimer", "timer_tick", 0.5f },
    };

    private void Run(string operation)
    {
        switch (operation)
        {
            case "Snap(true)": sound.Snap(true); break;
            case "Snap(false)": sound.Snap(false); break;
            case "Break(WOOD)": sound.Break(BeamType.WOOD); break;
            case "Break(IRON)": sound.Break(BeamType.IRON); break;
            case "Break(SUPER)": sound.Break(BeamType.SUPER); break;
            case "Go": sound.Go(); break;
            case "WinSound": sound.WinSound(); break;
            case "DestroyBeam": sound.DestroyBeam(); break;
            case "ErrorSoundFx": sound.ErrorSoundFx(); break;
            case "CoinSound": sound.CoinSound(); break;
            case "ButtonClickSound": sound.ButtonClickSound(); break;
            case "Swap": sound.Swap(); break;
            case "BattleStart": sound.BattleStart(); break;
            case "BattleLose": sound.BattleLose(); break;
            case "BattleTimer": sound.BattleTimer(); break;
            // A row added to Operations without a case here fails its test loudly instead of
            // playing nothing.
            default: throw new ArgumentException(operation);
        }
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_named_sound_plays_its_clip_at_its_volume(string operation, string clip, float volume)
    {
        Run(operation);
        var voice = Assert.Single(game.Host.Audio.Voices);
        Assert.StartsWith(clip, voice.Clip);
        Assert.Equal(volume, voice.Volume);
        Assert.False(voice.Loop);
    }

    [Fact]
    public void The_random_pick_of_a_list_reaches_every_clip_in_it()
    {
        // The seed fixes the sequence, so if 40 draws reach both clips once, they do so in each
        // run.
        for (var i = 0; i < 40; i++)
        {
            sound.CoinSound();
            game.Host.Seconds(1);
        }
        Assert.Equal(["coin_1", "coin_2"], Played.Distinct().Order());
    }

    [Fact]
    public void With_every_source_busy_a_break_is_dropped_and_a_win_cuts_off_one_source()
    {
        // These start at the same moment and no time passes afterwards, so the whole pool stays
        // busy for the rest of the test.
        for (var i = 0; i < SoundControl.POOL_SIZE; i++)
            sound.BattleLose();
        Assert.Null(sound.GetAudioSource());

        sound.Break(BeamType.WOOD);
        // The count has not moved: the break found no idle source and gave up without cutting
        // another sound off.
        Assert.Equal(SoundControl.POOL_SIZE, Played.Count);

        sound.WinSound();
        Assert.Equal(SoundControl.POOL_SIZE + 1, Played.Count);
        Assert.StartsWith("win_", Played[^1]);
        Assert.Equal(["battle_lose"], game.Host.Audio.Interrupted);
        // One more sound was played but no more are active than before, so the win sound took over
        // a busy source and the pool did not grow.
        Assert.Equal(SoundControl.POOL_SIZE, game.Host.Audio.Active.Count());
    }

    [Fact]
    public void A_sound_takes_the_first_idle_source_in_pool_order()
    {
        sound.BattleLose();
        sound.Snap(true);
        Assert.True(sound.audioSources[0].isPlaying);
        Assert.True(sound.audioSources[1].isPlaying);
        // Long enough for the short snap to end while the lose sound goes on. Source 0 is
        // therefore still busy, and source 1 is the first idle one.
        game.Host.Seconds(0.3);
        Assert.False(sound.audioSources[1].isPlaying);
        Assert.Same(sound.audioSources[1], sound.GetAudioSource());
    }

    [Fact]
    public void Two_breaks_within_a_tenth_of_a_second_give_one_sound()
    {
        sound.Break(BeamType.WOOD);
        game.Host.Seconds(0.05);
        // The wait is shared by the beam types: an iron break 0.05 seconds after a wooden one is
        // silent, while the one at 0.15 seconds sounds.
        sound.Break(BeamType.IRON);
        Assert.Single(Played);
        game.Host.Seconds(0.1);
        sound.Break(BeamType.IRON);
        Assert.Equal(2, Played.Count);
    }

    [Fact]
    public void Nothing_plays_while_sound_effects_are_off()
    {
        game.Game.A.SetSoundFX(false);
        foreach (var op in Operations)
            Run((string)op[0]);
        Assert.Empty(Played);
    }

    [Fact]
    public void Buttons_given_the_click_sound_play_it_once_per_click_however_often_it_was_given()
    {
        var canvas = UiFactory.Canvas("ui", 0, game.Host.Scene);
        var button = UiFactory.Button(canvas, "ok", UiTheme.Green);
        sound.buttons.Add(button);
        sound.AddListenerToAllBtn();
        // Given twice on purpose: a handler added a second time would make the single click below
        // play two sounds.
        sound.AddListenerToAllBtn();
        button.Click();
        Assert.Equal(["button_click"], Played);
    }

    [Fact]
    public void Clips_the_scene_set_are_kept_when_the_controller_wakes()
    {
        var own = new Engine.Audio.AudioClip("own_error", new float[4410]);
        var obj = new SceneObject("sound", game.Host.Scene);
        // The component must not wake before its clip is set, so the object is inactive while it
        // is built. On waking it keeps errorClip and fills in what was left unset, which is why Go
        // still plays the standard clip.
        obj.SetActive(false);
        var custom = obj.AddComponent<SoundControl>();
        custom.errorClip = own;
        obj.SetActive(true);
        custom.ErrorSoundFx();
        custom.Go();
        Assert.Equal(["own_error", "go"], Played);
    }
}
