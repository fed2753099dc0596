/*
 * Checks the short notices shown over play: errors, praise, the mode alert, the missing video and
 * the warning that progress cannot be saved. Each test gets its own full scene, calls
 * VisualControl directly and runs simulated time to see a notice appear, be replaced or fade.
 * Expected wording mostly comes from Translate with the same key, so the tests follow the text
 * table. The last test makes the store refuse writes and follows a coin change from the warning to
 * the file.
 */
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Flow;

public sealed class VisualControlTests : IDisposable
{
    /// <summary>
    /// Counter 5 is level 6, below level eleven where the mode alert begins; the alert test places
    /// its own level.
    /// </summary>
    private readonly MainScene main = new(counter: 5);

    public void Dispose() => main.Dispose();

    private VisualControl Visuals => main.Game.VisualControl;

    /// <summary>
    /// A new notice key needs a row here to be covered; keys that exist as constants are taken from
    /// them, so a rename carries over.
    /// </summary>
    [Theory]
    [InlineData("e_unable_draw")]
    [InlineData("e_Budget_exceeded")]
    [InlineData("e_double_tap_del")]
    [InlineData("e_undraw_here")]
    [InlineData("e_uncon_point")]
    [InlineData("e_base_beam")]
    [InlineData("e_cannot_delete")]
    [InlineData("e_not_enough")]
    [InlineData("v_Excellent")]
    [InlineData("v_Awesome")]
    [InlineData("v_Fantastic")]
    [InlineData("v_Great")]
    [InlineData("l_lvl_comp")]
    [InlineData("l_famous_comp")]
    [InlineData("l_get_50")]
    [InlineData(VisualControl.E_CANNOT_SAVE)]
    [InlineData(VisualControl.E_KEPT_UNTIL_SAVED)]
    [InlineData(HintControl.L_HINT_HAD)]
    [InlineData(Trusswork.Game.Economy.ShopControl.E_FREE_COINS_WAIT)]
    public void Every_notice_key_has_a_text_of_its_own(string key)
    {
        var text = main.Game.MonetisationSdk.Translate(key);

        // A key that came back untranslated, or with a blank text, fails here.
        Assert.NotEqual(key, text);
        Assert.False(string.IsNullOrWhiteSpace(text));
    }

    [Fact]
    public void A_refused_action_shows_both_texts_with_the_error_sound_and_a_light_buzz()
    {
        // Turned on explicitly, so the buzz does not depend on the default setting.
        main.Game.A.SetVibrations(true);
        // Counts are taken before the call, because starting the scene may already have played
        // sounds.
        var played = main.Host.Audio.Played.Count;
        var buzzed = main.Host.Vibrator.Calls.Count;

        Visuals.ShowErrorVisual("e_Budget_exceeded", "e_double_tap_del", true);
        main.Host.Frame();

        Assert.True(main.IsShown("ErrorNotice"));
        Assert.Equal("Budget exceeded!\nDouble-tap a beam to delete it", main.Object("ErrorText").GetComponent<Text>()!.Value);
        Assert.True(main.Host.Audio.Played.Count > played);
        Assert.True(main.Host.Vibrator.Calls.Count > buzzed);
    }

    [Fact]
    public void An_error_notice_without_sound_is_silent_and_fades_away_by_itself()
    {
        var played = main.Host.Audio.Played.Count;

        Visuals.ShowErrorVisualLocKey("e_not_enough", false);
        // The notice is still up after one second and gone after three, so its lifetime lies
        // between the two.
        main.Host.Seconds(1);
        Assert.True(main.IsShown("ErrorNotice"));
        main.Host.Seconds(2);

        Assert.False(main.IsShown("ErrorNotice"));
        Assert.Equal(played, main.Host.Audio.Played.Count);
    }

    [Fact]
    public void A_new_error_replaces_the_one_still_showing_and_starts_its_time_over()
    {
        Visuals.ShowErrorVisualLocKey("e_undraw_here", true);
        main.Host.Seconds(1.5);

        // By the last check three seconds have passed since the first error, long enough for it to
        // fade, but only 1.5 since the second. The notice is still up only if its time started
        // again.
        Visuals.ShowErrorVisualLocKey("e_uncon_point", true);
        main.Host.Seconds(1.5);

        Assert.True(main.IsShown("ErrorNotice"));
        Assert.Equal(main.Game.MonetisationSdk.Translate("e_uncon_point"), main.Object("ErrorText").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_praise_word_is_one_of_the_four_and_shows_its_text()
    {
        // The word can differ from call to call, so it is drawn twenty times, and each time the
        // recorded key and the displayed text must agree.
        for (var i = 0; i < 20; i++)
        {
            Visuals.ShowLevelEndVisual();

            Assert.Contains(Visuals.LastLevelEndKey, Visuals.levelEndVisauls);
            Assert.Equal(main.Game.MonetisationSdk.Translate(Visuals.LastLevelEndKey!), main.Object("Praise").GetComponent<Text>()!.Value);
        }
    }

    [Theory]
    [InlineData(1, GameMode.NORMAL, null)]
    [InlineData(10, GameMode.FALLMODE, null)]
    [InlineData(11, GameMode.NORMAL, "BuildMode")]
    [InlineData(11, GameMode.FALLMODE, "FallMode")]
    [InlineData(26, GameMode.NORMAL, "BuildMode")]
    public void The_mode_alert_names_the_mode_of_the_level_from_level_eleven_on(int level, GameMode mode, string? variant)
    {
        main.Game.LevelCounter.Place(level - 1);
        RunStates.Use(main.Game, mode);

        Visuals.ShowModeAlert();
        main.Host.Frame();

        // A null variant means no alert at all; otherwise exactly one of the two mode labels must
        // be visible.
        Assert.Equal(variant != null, main.IsShown("ModeAlert"));
        if (variant != null)
        {
            Assert.True(main.IsShown(variant));
            Assert.False(main.IsShown(variant == "BuildMode" ? "FallMode" : "BuildMode"));
        }
    }

    [Fact]
    public void Notices_still_run_while_the_shop_has_paused_play()
    {
        // The open shop holds the game clock still, so a notice timed by that clock would never
        // fade.
        main.Game.ViewControl.ShopViewEnable();

        Visuals.VideoNotReadyVisual();
        main.Host.Seconds(0.5);
        Assert.True(main.IsShown("VideoNotReady"));
        main.Host.Seconds(2);

        Assert.False(main.IsShown("VideoNotReady"));
    }

    [Fact]
    public void A_disk_that_refuses_writes_is_told_once_while_play_goes_on_and_everything_is_written_once_it_takes_them()
    {
        var store = main.Host.Runtime.Store;
        var refusing = true;
        // The callback reads the captured variable at each write, so setting refusing to false
        // later lets writes through without installing it again.
        store.Faults = _ => refusing ? Trusswork.Engine.Storage.StoreFault.Refuse : Trusswork.Engine.Storage.StoreFault.None;
        var coins = main.Game.CoinControl;
        var notices = 0;

        coins.AddCoin(40, true);
        Assert.True(Visuals.ToldCannotSave);
        Assert.Equal("Your progress can't be saved right now\nIt is kept and saved once there is room", Visuals.errorVisualTxt!.Value);
        // Subscribed only after the first refusal has been announced, so the count covers repeats
        // alone: neither another refused write nor two retry periods may raise the notice again.
        store.WritesHeld += _ => notices++;
        coins.Buy(15);
        main.Host.Seconds(Trusswork.Engine.EngineRuntime.STORE_RETRY_SECONDS * 2);
        Assert.Equal(0, notices);
        // While the disk refuses, reads already return the new amount, so play goes on with
        // correct coins.
        Assert.Equal(coins.coin, store.GetInt(Trusswork.Game.Economy.CoinControl.KEY));

        refusing = false;
        // Slightly more than one retry interval, so at least one retry falls after the disk has
        // recovered.
        main.Host.Seconds(Trusswork.Engine.EngineRuntime.STORE_RETRY_SECONDS + 0.1);

        Assert.False(store.IsHoldingWrites);
        // ReadAll goes to the file at the store's path, which proves that the amount was written
        // and is not merely held in memory. Values are stored as text, hence the
        // culture-independent form.
        Assert.Contains(Trusswork.Engine.Storage.KeyValueStore.ReadAll(store.Path), e => e.Key == Trusswork.Game.Economy.CoinControl.KEY
            && e.Value == coins.coin.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
