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
    private (GameHost Game, SettingsMenuControl Settings) Start(string? dataDirectory = null)
    {
        var game = new GameHost(dataDirectory);
        games.Add(game);
        _ = game.Game.FirstLoadEvent;
        var settings = new SceneObject("SettingsMenuControl", game.Host.Scene).AddComponent<SettingsMenuControl>();
        settings.random = new Random(3);
        settings.BuildPanel(UiFactory.Canvas("ui", 0, game.Host.Scene));
        game.Host.Frame();
        return (game, settings);
    }

    private static Vector2 Center(Button b)
    {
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
        Assert.Single(game.Host.Audio.Interrupted);
        Assert.Equal(1, game.Host.Runtime.Store.GetInt(A.SOUND));

        game.Host.Seconds(1);
        settings.ToggleSound();
        Assert.True(settings.audioSourceAmbient.isPlaying);
        Assert.False(settings.m_SoundToggleObject.ActiveSelf);
        var restarted = game.Host.Audio.Voices[^1];
        Assert.Equal(2, game.Host.Audio.Voices.Count);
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
            Assert.Empty(game.Host.Audio.Voices);
            Assert.True(again.m_SoundToggleObject!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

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
        settings.PanelButtons[^1].Click();
        Assert.False(settings.panel.ActiveSelf);
    }

    [Fact]
    public void The_privacy_button_opens_the_privacy_settings_and_the_panel_closes_with_them()
    {
        var (game, settings) = Start();
        settings.OpenSettings();
        settings.PanelButtons[3].Click();
        var sdk = game.Game.MonetisationSdk;
        Assert.True(sdk.IsPrivacySettingsOpen);
        Assert.True(settings.panel!.ActiveSelf);
        sdk.ClosePrivacySettings();
        Assert.False(settings.panel.ActiveSelf);
    }
}
