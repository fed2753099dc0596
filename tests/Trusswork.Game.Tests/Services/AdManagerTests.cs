/*
 * Checks when interstitials, the banner and rewarded videos are let through, and when a reward is
 * paid out. Most tests go through Start, which prepares the store, adds the SDK and the AdManager,
 * runs one frame and then replaces the display limits, so that only the level decides. A rewarded
 * video keeps its reward in rewardCallBack until OnRewardedComplete reports how it ended. The last
 * two tests build their own host, because they look at the limits themselves and at the path
 * through the flow controller.
 */
using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Services;

public sealed class AdManagerTests
{
    private static (GameHost Game, AdManager Ads) Start(int level, string? cohort = null, bool consent = true)
    {
        // The counter starts at zero, so level 4 is stored as 3. The caller owns the host returned
        // and has to dispose it.
        var game = new GameHost(cohort: cohort, counter: level - 1);
        // The key stores a refusal, so consent is written as 0. It goes into the store before the
        // SDK is added.
        game.Host.Runtime.Store.SetInt(MonetisationSdk.ANALYTICS_OFF_KEY, consent ? 0 : 1);
        // Nothing stands between a request and the screen but the game's own rules.
        game.Host.Runtime.Store.SetInt(MonetisationSdk.INTERSTITIAL_SHOWN_KEY, 1);
        game.AddSdk();
        var ads = new SceneObject("AdManager", game.Host.Scene).AddComponent<AdManager>();
        game.Host.Frame();
        // Set last, because with consent the AdManager puts limits of its own in place.
        game.Sdk.SetInterstitialLimits(-1, -1, -1, -1, -1, -1);
        return (game, ads);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(12, true)]
    public void Interstitials_and_the_banner_wait_for_level_four(int level, bool passed)
    {
        var (game, ads) = Start(level);
        using var _ = game;
        // From level four on the start has already set this flag. Clearing it makes sure that a
        // true value below comes from ShowInterstitial.
        ads.isBannerShowed = false;

        ads.ShowInterstitial("Reset");

        Assert.Equal(passed ? ["Reset"] : [], game.Requested);
        Assert.Equal(passed, game.Sdk.IsBannerShown);
        Assert.Equal(passed, ads.isBannerShowed);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Starting_on_level_four_or_later_places_the_banner_at_once(int level, bool banner)
    {
        var (game, ads) = Start(level);
        using var _ = game;

        Assert.Equal(banner, game.Sdk.IsBannerShown);
        Assert.Equal(banner, ads.isBannerShowed);
    }

    [Fact]
    public void A_watched_video_grants_its_reward_once_and_a_closed_one_grants_nothing()
    {
        var (game, ads) = Start(5);
        using var _ = game;
        var first = 0;
        var second = 0;

        Assert.True(ads.ShowRewarded(() => first++, "hint"));
        game.Host.Seconds(1);
        // Closed after one second, short of REWARDED_SECONDS, so the video does not count as
        // watched.
        game.Sdk.CloseRewarded();
        Assert.Equal(0, first);

        Assert.True(ads.ShowRewarded(() => second++, "superBeam"));
        Assert.Equal("superBeam", game.Sdk.RewardedPlacement);
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.1);

        // Still 0: the reward of the closed video was not kept and paid out with the next one.
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void A_later_request_replaces_the_stored_reward()
    {
        var (game, ads) = Start(5);
        using var _ = game;
        var granted = new List<string>();
        ads.ShowRewarded(() => granted.Add("first"), "hint");

        // Only one reward is stored at a time, so the first is lost here and the success report
        // pays the second. The failure report after it adds nothing.
        ads.rewardCallBack = () => granted.Add("second");
        ads.OnRewardedComplete(true);
        ads.OnRewardedComplete(false);

        Assert.Equal(["second"], granted);
    }

    [Fact]
    public void A_second_success_report_for_one_video_grants_nothing()
    {
        var (game, ads) = Start(5);
        using var _ = game;
        var granted = 0;
        ads.ShowRewarded(() => granted++, "hint");

        ads.OnRewardedComplete(true);
        // The first report pays the reward and clears it, so the second finds nothing to pay.
        ads.OnRewardedComplete(true);

        Assert.Equal(1, granted);
        Assert.Null(ads.rewardCallBack);
    }

    [Fact]
    public void No_video_to_show_drops_the_reward_shows_the_notice_and_answers_false()
    {
        var (game, ads) = Start(5);
        using var _ = game;
        game.Sdk.RewardedAvailable = false;
        var granted = 0;

        var started = ads.ShowRewarded(() => granted++, "skipLvl");
        // Even a success report that arrives anyway pays nothing, since the reward was dropped
        // when no video could start.
        ads.OnRewardedComplete(true);

        Assert.False(started);
        Assert.Null(ads.rewardCallBack);
        Assert.Null(game.Sdk.RewardedPlacement);
        Assert.Equal(0, granted);
    }

    /// <summary>
    /// The longer gaps, 60 s and 6 games in place of 30 s and 3, need both consent and the cohort.
    /// The third row has the cohort without consent and keeps the defaults.
    /// </summary>
    [Theory]
    [InlineData(true, null, 30f, 3)]
    [InlineData(true, "AD_FREQ2", 60f, 6)]
    [InlineData(false, "AD_FREQ2", 30f, 3)]
    public void Display_limits_are_set_on_consent_with_longer_gaps_for_their_cohort(bool consent, string? cohort, float between, int games)
    {
        using var game = new GameHost(cohort: cohort, counter: 5);
        game.Host.Runtime.Store.SetInt(MonetisationSdk.ANALYTICS_OFF_KEY, consent ? 0 : 1);
        game.AddSdk();
        new SceneObject("AdManager", game.Host.Scene).AddComponent<AdManager>();
        game.Host.Frames(2);

        var limits = game.Sdk.Limits;
        Assert.Equal(new InterstitialLimits(30, between, games, 10, -1, -1), limits);
        // The first row's limits equal the defaults in value, so only the identity of the object
        // shows that without consent the defaults were left in place.
        if (!consent)
            Assert.Same(InterstitialLimits.Defaults, limits);
    }

    [Fact]
    public void The_flow_controller_asks_through_the_ad_manager_so_level_three_gets_no_interstitial()
    {
        // Counter 2 is level three, one short of the level at which ads begin.
        using var game = new GameHost(counter: 2);
        var gc = game.StartGameController();
        gc.StartGame();
        gc.Go();
        gc.GameOver();

        game.Host.Seconds(1);

        Assert.Empty(game.Interstitials);
        Assert.False(game.Sdk.IsBannerShown);
    }
}
