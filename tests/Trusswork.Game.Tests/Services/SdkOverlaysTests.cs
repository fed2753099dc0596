/*
 * Tests the overlays that MonetisationSdk shows: rewarded video, interstitial, banner, rating
 * prompt and privacy settings. A test calls the SDK to open a screen, finds controls and texts by
 * object name, and taps at real pixel positions, so layout and input routing are tested along with
 * the logic. Results are then read from the callback, the SDK's state, the store and whether the
 * screen is still active. The constructor must add the SDK and run a frame before it takes the
 * screens.
 */
using System.Drawing;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Services;

public sealed class SdkOverlaysTests : IDisposable
{
    private readonly GameHost game = new();
    private readonly MonetisationSdk sdk;
    private readonly SdkOverlays screens;

    public SdkOverlaysTests()
    {
        sdk = game.AddSdk();
        game.Host.Frame();
        screens = sdk.Screens!;
    }

    public void Dispose() => game.Dispose();

    private static Vector2 Center(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    private void Tap(RectTransform screen, string name)
    {
        // Takes the first descendant with this name and fails if there is none, so control names
        // act as a contract between the screens and these tests.
        var target = screen.SceneObject.GetComponentsInChildren<RectTransform>().First(r => r.Name == name);
        game.Host.Tap(Center(target.GetPixelRect()));
    }

    private static string Text(RectTransform screen, string name) =>
        screen.SceneObject.GetComponentsInChildren<Text>().First(t => t.Name == name).Value;

    [Fact]
    public void The_rewarded_screen_counts_down_and_its_close_button_ends_the_video_without_reward()
    {
        var results = new List<bool>();
        // The callback is the list's Add, so comparing the whole list at the end also proves that
        // the result came exactly once.
        sdk.PlayRewarded(results.Add, "hint");
        game.Host.Frame();
        Assert.True(screens.RewardedScreen.SceneObject.ActiveSelf);
        Assert.Equal("5", Text(screens.RewardedScreen, "Count"));
        // The count is rounded up to whole seconds: 5 less 2.5 leaves 2.5, shown as "3".
        game.Host.Seconds(2.5);
        Assert.Equal("3", Text(screens.RewardedScreen, "Count"));

        Tap(screens.RewardedScreen, "Close");

        Assert.Equal([false], results);
        Assert.False(screens.RewardedScreen.SceneObject.ActiveSelf);
    }

    // Every placement the game asks for a rewarded video under.
    public static TheoryData<string> RewardedPlacements => new()
    {
        "swap", "battleMultiReward", "2xReward", "extendBudget", "superBeam", "skipLvl", "openAgainGift", "hint", "unlockLvls",
        "unlockFallGroup", "unlockFallOnPanel", "lvlCompMultipleMain", "lvlCompMultipleFALL", "freeCoins", "FamousUnlockMAIN",
        "FamousUnlockFALL", "BuyNextLeague", "drawToggle",
    };

    [Theory]
    [MemberData(nameof(RewardedPlacements))]
    public void The_rewarded_screen_says_what_the_video_gives_and_never_its_placement(string placement)
    {
        sdk.PlayRewarded(_ => { }, placement);
        game.Host.Frame();

        var reward = Text(screens.RewardedScreen, "Reward");
        // The default key's text is the general wording, so getting it here would mean that the
        // placement has no reward text of its own.
        Assert.NotEqual(sdk.Translate(AdWords.DEFAULT_KEY), reward);
        Assert.DoesNotContain(screens.RewardedScreen.GetComponentsInChildren<Text>(true), t => t.Value == placement);
        // A text key shown untranslated would contain this prefix.
        Assert.DoesNotContain("l_rv_", reward, StringComparison.Ordinal);
        Tap(screens.RewardedScreen, "Close");
    }

    [Fact]
    public void The_rewarded_screen_closes_by_itself_when_the_video_is_over()
    {
        var results = new List<bool>();
        sdk.PlayRewarded(results.Add, "hint");

        // A tenth of a second past the full length, so the end does not hang on frame rounding;
        // nothing is tapped, and the result is true.
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.1);

        Assert.Equal([true], results);
        Assert.False(screens.RewardedScreen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_interstitial_stays_until_closed()
    {
        sdk.SetInterstitialLimits(-1, -1, -1, -1, -1, -1f);
        sdk.PlayInterstitial("Reset");
        // Unlike the rewarded screen, this one has no end of its own: after ten seconds only the
        // tap below closes it.
        game.Host.Seconds(10);
        Assert.True(screens.InterstitialScreen.SceneObject.ActiveSelf);
        // The placement is bookkeeping: the player never reads it.
        Assert.DoesNotContain(screens.InterstitialScreen.GetComponentsInChildren<Text>(true), t => t.Value.Contains("Reset", StringComparison.Ordinal));

        Tap(screens.InterstitialScreen, "Close");

        Assert.False(screens.InterstitialScreen.SceneObject.ActiveSelf);
        Assert.Null(sdk.InterstitialPlacement);
    }

    [Fact]
    public void The_banner_is_a_strip_of_its_height_at_the_bottom()
    {
        Assert.False(screens.Banner.SceneObject.ActiveSelf);

        sdk.PlaceBanner(null);

        var strip = screens.Banner.SceneObject.GetComponentsInChildren<RectTransform>().First(r => r.Name == "Strip");
        var r = strip.GetCanvasRect();
        Assert.True(screens.Banner.SceneObject.ActiveSelf);
        Assert.Equal(MonetisationSdk.BANNER_HEIGHT, r.Height, 3);
        // The bottom edge equals the canvas height, since canvas Y grows downwards from the top;
        // both comparisons allow for rounding at three decimals.
        Assert.Equal(screens.Banner.Size.Y, r.Bottom, 3);
    }

    [Fact]
    public void A_star_in_the_rating_prompt_rates_and_closes_it()
    {
        sdk.RequestRating();
        game.Host.Frame();

        // The digit in the button's name is the rating that is stored, so this tap must save 3.
        Tap(screens.RatingScreen, "Star3");

        Assert.Equal(3, game.Host.Runtime.Store.GetInt(MonetisationSdk.RATED_KEY));
        Assert.False(screens.RatingScreen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_privacy_switch_turns_analytics_off_and_done_closes_the_screen()
    {
        var closed = 0;
        // Counts calls, so the final check for 1 catches a callback that is lost as well as one
        // that is repeated.
        sdk.OpenPrivacySettings(() => closed++);
        game.Host.Frame();
        Assert.True(screens.ConsentToggle.IsOn);

        Tap(screens.PrivacyScreen, "Consent");
        Assert.False(sdk.AnalyticsConsent);
        Tap(screens.PrivacyScreen, "Done");

        Assert.Equal(1, closed);
        Assert.False(screens.PrivacyScreen.SceneObject.ActiveSelf);
        // The stored flag is inverted: 1 means that analytics are off.
        Assert.Equal(1, game.Host.Runtime.Store.GetInt(MonetisationSdk.ANALYTICS_OFF_KEY));
    }
}
