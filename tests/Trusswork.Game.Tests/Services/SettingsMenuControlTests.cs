/*
 * Runs the settings panel against a simulated game and checks that its switches and sliders change
 * the sound, the stored values and the panel's own markers together. Start builds a game with its
 * panel and records it for Dispose; tests then toggle, click, tap or slide, and read the voices
 * and the store. Tests about remembering a choice start two games in turn on one data folder, and
 * close the first before the second opens. The marker objects mean "off": one is active while its
 * switch is off.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Services;

public sealed class SettingsMenuControlTests : IDisposable
{
    private readonly List<GameHost> games = [];

    public void Dispose()
    {
        foreach (var g in games)
            g.Dispose();
    }

    /// <summary>A start of the game: the first-start signal, then the settings with their panel, after one frame.</summary>
    private (GameHost Game, SettingsMenuControl Settings) Start(string? dataDirectory = null, bool vibrator = true)
    {
        var game = new GameHost(dataDirectory);
        // Set before BuildPanel, because the panel has a vibration row only where a vibrator is
        // present.
        game.Host.Vibrator.HasVibrator = vibrator;
        // Recorded at once, so Dispose closes the game even if a later step of the start throws.
        games.Add(game);
        // The value is thrown away; the property is read for what reading it does, and that has to
        // come before the settings exist.
        _ = game.Game.FirstLoadEvent;
        var settings = new SceneObject("SettingsMenuControl", game.Host.Scene).AddComponent<SettingsMenuControl>();
        // A fixed seed makes the random choices the same in each run.
        settings.random = new Random(3);
        settings.BuildPanel(UiFactory.Canvas("ui", 0, game.Host.Scene));
        game.Host.Frame();
        return (game, settings);
    }

    private static Vector2 Center(Button b)
    {
        // Taps are given in pixels, so the middle is taken from the pixel rectangle and not from
        // the canvas one: a button at X 100 with width 40 gives 120.
        var r = b.Rect.GetPixelRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    [Fact]
    public void A_fresh_install_starts_with_music_and_effects_on_and_vibration_off()
    {
        var (game, settings) = Start();
        Assert.True(game.Game.A.CanSound());
        Assert.True(game.Game.A.CanSoundFX());
        Assert.False(game.Game.A.CanVibrate());
        // An inactive marker means the switch is on, so the two sound markers are hidden while the
        // vibration marker shows.
        Assert.False(settings.m_SoundToggleObject!.ActiveSelf);
        Assert.False(settings.m_SoundFxToggleObject!.ActiveSelf);
        Assert.True(settings.m_VibrationToggleObject!.ActiveSelf);
        var music = Assert.Single(game.Host.Audio.Voices);
        Assert.StartsWith("music_", music.Clip);
        Assert.True(music.Loop);
        Assert.True(settings.audioSourceAmbient!.isPlaying);
    }

    [Fact]
    public void Vibration_switched_on_by_the_player_stays_on_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-settings-").FullName;
        try
        {
            var (first, settings) = Start(dir);
            settings.ToggleVibrations();
            Assert.True(first.Game.A.CanVibrate());
            // The first game is closed here so the second can read what it stored, and it leaves
            // the list so that Dispose does not close it again.
            first.Dispose();
            games.Remove(first);

            var (second, again) = Start(dir);
            Assert.True(second.Game.A.CanVibrate());
            Assert.False(again.m_VibrationToggleObject!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Music_switched_off_stops_at_once_and_switched_on_starts_a_track_from_its_beginning()
    {
        var (game, settings) = Start();
        game.Host.Seconds(2);
        settings.ToggleSound();
        Assert.False(settings.audioSourceAmbient!.isPlaying);
        Assert.True(settings.m_SoundToggleObject!.ActiveSelf);
        // The track is cut off in the middle, which the audio records as an interruption and not
        // as a natural end.
        Assert.Single(game.Host.Audio.Interrupted);
        // The stored number is 1 for off and 0 for on, the reverse of what CanSound returns.
        Assert.Equal(1, game.Host.Runtime.Store.GetInt(A.SOUND));

        game.Host.Seconds(1);
        settings.ToggleSound();
        Assert.True(settings.audioSourceAmbient.isPlaying);
        Assert.False(settings.m_SoundToggleObject.ActiveSelf);
        var restarted = game.Host.Audio.Voices[^1];
        Assert.Equal(2, game.Host.Audio.Voices.Count);
        // A start time equal to the present clock shows a new voice begun now; a resumed track
        // would still carry the time of the first start.
        Assert.Equal(game.Host.Runtime.Clock.UnscaledTime, restarted.StartTime);
        Assert.StartsWith("music_", restarted.Clip);
    }

    [Fact]
    public void Music_stays_silent_at_start_when_the_player_switched_it_off()
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-settings-").FullName;
        try
        {
            var (first, settings) = Start(dir);
            settings.ToggleSound();
            first.Dispose();
            games.Remove(first);

            var (game, again) = Start(dir);
            // No voice was ever created, which is stricter than finding one that has stopped.
            Assert.Empty(game.Host.Audio.Voices);
            Assert.True(again.m_SoundToggleObject!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The row number serves both as index into PanelButtons and as index into the marker array, so
    /// the two orders must agree.
    /// </summary>
    [Theory]
    [InlineData(0, A.SOUND)]
    [InlineData(1, A.SOUNDFX)]
    [InlineData(2, A.VIBRATION)]
    public void Tapping_a_row_of_the_panel_flips_its_switch_and_its_off_marker(int row, string key)
    {
        var (game, settings) = Start();
        settings.OpenSettings();
        game.Host.Frame();
        var store = game.Host.Runtime.Store;
        // Sound and effects start at 0 (on) and vibration at 1 (off). Comparing with the value
        // found here lets one body serve them: a tap on the vibration row takes 1 to 0 and hides
        // its marker, and the second tap brings both back.
        var before = store.GetInt(key);
        var marker = new[] { settings.m_SoundToggleObject, settings.m_SoundFxToggleObject, settings.m_VibrationToggleObject }[row]!;

        game.Host.Tap(Center(settings.PanelButtons[row]));
        Assert.Equal(1 - before, store.GetInt(key));
        Assert.Equal(store.GetInt(key) == 1, marker.ActiveSelf);

        game.Host.Tap(Center(settings.PanelButtons[row]));
        Assert.Equal(before, store.GetInt(key));
        Assert.Equal(before == 1, marker.ActiveSelf);
    }

    [Fact]
    public void The_panel_opens_and_closes_and_shows_the_version()
    {
        var (game, settings) = Start();
        Assert.False(settings.panel!.ActiveSelf);
        settings.OpenSettings();
        Assert.True(settings.panel.ActiveSelf);
        Assert.Equal("Vtest", settings.versionTxt!.Value);
        // The close button is the last in the list, whether or not the vibration row exists.
        settings.PanelButtons[^1].Click();
        Assert.False(settings.panel.ActiveSelf);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_settings_and_the_panel_closes_with_them()
    {
        var (game, settings) = Start();
        settings.OpenSettings();
        // Index 3 is the privacy button only when the three switch rows come before it, which
        // holds because Start gives the machine a vibrator by default.
        settings.PanelButtons[3].Click();
        var sdk = game.Game.MonetisationSdk;
        Assert.True(sdk.IsPrivacySettingsOpen);
        // The panel stays open behind the privacy settings and goes away only when they are
        // closed.
        Assert.True(settings.panel!.ActiveSelf);
        sdk.ClosePrivacySettings();
        Assert.False(settings.panel.ActiveSelf);
    }

    // A finger pressed on the slider's far right, moved to a share of its width, and lifted.
    private static void Slide(GameHost game, Slider slider, float to, Action? whileHeld = null)
    {
        // The press lands 2 pixels inside the right edge, so that it hits the slider and not what
        // lies beside it.
        var r = slider.Rect.GetPixelRect();
        var y = r.Y + r.Height / 2;
        game.Host.TouchDown(new Vector2(r.X + r.Width - 2, y));
        game.Host.Frame();
        for (var i = 1; i <= 6; i++)
        {
            // Six equal steps from the press point to the target. With a width of 200 and a share
            // of 0.25, the press is at 198, the whole way is 50 - 200 + 2 = -148, and the last
            // step ends at 50, a quarter of the width.
            game.Host.TouchMove(new Vector2(r.X + r.Width - 2 + (r.Width * to - r.Width + 2) * i / 6f, y));
            game.Host.Frame();
        }
        // Runs before the finger lifts, so a test can tell what happens during the drag from what
        // happens on release.
        whileHeld?.Invoke();
        game.Host.TouchUp();
        game.Host.Frame();
    }

    [Fact]
    public void The_music_slider_sets_the_loudness_while_it_moves_and_keeps_it_for_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-settings-").FullName;
        try
        {
            var (game, settings) = Start(dir);
            settings.OpenSettings();
            game.Host.Frame();
            // The voice is kept across the slide: the track already playing has to change its
            // volume, not a new one started at the new loudness.
            var music = game.Host.Audio.Voices[^1];
            Assert.Equal(SettingsMenuControl.MUSIC_VOLUME, music.Volume, 3);

            Slide(game, settings.musicSlider!, 0.25f, () =>
            {
                // Heard at once; stored when the finger lifts.
                Assert.Equal(SettingsMenuControl.MUSIC_VOLUME * 0.25f, music.Volume, 2);
                Assert.False(game.Host.Runtime.Store.HasKey(A.MUSIC_VOLUME));
            });
            // Two decimals are enough, as the value comes from a touch position.
            Assert.Equal(0.25f, game.Game.A.MusicVolume(), 2);
            // The switch beside it is untouched.
            Assert.True(game.Game.A.CanSound());
            game.Dispose();
            games.Remove(game);

            var (again, reopened) = Start(dir);
            // Both the slider and the music have to come up from the stored value, without anyone
            // touching the slider in this second game.
            Assert.Equal(0.25f, reopened.musicSlider!.Value, 2);
            Assert.Equal(SettingsMenuControl.MUSIC_VOLUME * 0.25f, again.Host.Audio.Voices[^1].Volume, 2);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_effects_slider_scales_every_effect_and_a_click_lets_the_player_hear_the_new_loudness()
    {
        var (game, settings) = Start();
        settings.OpenSettings();
        game.Host.Frame();

        Slide(game, settings.soundFxSlider!, 0.5f);

        Assert.Equal(0.5f, game.Game.A.SoundFxVolume(), 2);
        // The newest voice is the click played when the slider was let go, already at the new
        // loudness.
        var click = game.Host.Audio.Voices[^1];
        Assert.Equal(game.Game.SoundControl.buttonClick!.Name, click.Clip);
        Assert.Equal(0.5f, click.Volume, 2);
        game.Game.SoundControl.WinSound();
        // The win sound has a volume of 0.5 of its own, and the slider multiplies it: 0.5 * 0.5 =
        // 0.25.
        Assert.Equal(0.5f * 0.5f, game.Host.Audio.Voices[^1].Volume, 2);
    }

    /// <summary>
    /// Values beyond an end go to that end, 7 to 1 and -1 to 0. NaN has no nearest end and gives
    /// full loudness.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(-1f, 0f)]
    public void A_stored_loudness_out_of_range_plays_at_one_that_exists(float stored, float played)
    {
        var (game, _) = Start();
        // Written straight into the store, past the slider, so the limit has to be applied when
        // the value is read.
        game.Host.Runtime.Store.SetFloat(A.SOUNDFX_VOLUME, stored);
        Assert.Equal(played, game.Game.A.SoundFxVolume());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_vibration_switch_is_there_only_where_the_machine_has_a_vibrator(bool vibrator)
    {
        var (game, settings) = Start(vibrator: vibrator);
        settings.OpenSettings();
        game.Host.Frame();

        var shown = settings.PanelButtons.Select(b => b.SceneObject.Name).ToList();
        Assert.Equal(vibrator, shown.Contains("Vibration"));
        Assert.Equal(vibrator, settings.m_VibrationToggleObject != null);
        // Three switch rows, the privacy button and the close button make 5; without a vibrator
        // the vibration row is gone and 4 remain.
        Assert.Equal(vibrator ? 5 : 4, shown.Count);
        // Every row and button is whole on the card and clear of the others.
        var card = settings.panel!.GetComponentsInChildren<Image>(true).First(i => i.Name == "Card").Rect.GetCanvasRect();
        // The close button is left out, so it is not held to the rule of lying inside the card.
        var rects = settings.PanelButtons.Where(b => b.SceneObject.Name != "Close").Select(b => b.Rect.GetCanvasRect()).ToList();
        Assert.All(rects, r => Assert.True(card.Contains(r)));
        for (var i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a rectangle with itself.
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].IntersectsWith(rects[j]));
        }
        // NextRowTop is counted from the card's top edge, so the button's position is made
        // relative to the card as well. At least 150 units must stay free between that point and
        // the last remaining button.
        Assert.True(settings.NextRowTop + 150 <= rects[^1].Y - card.Y);
    }
}
