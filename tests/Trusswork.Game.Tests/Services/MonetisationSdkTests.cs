/*
 * Exercises the game's SDK object: start and consent, texts, analytics, rewarded videos,
 * interstitials, the banner, the rating prompt and the privacy settings. NewGame makes a host and
 * AddSdk puts the SDK into it; running frames or seconds on the host then carries the SDK through
 * its start and its videos. Results are read from the handlers passed in, from the SDK's state and
 * from the store. The test that spans two starts builds its hosts itself, because the first must
 * be closed before the second opens the same folder.
 */
using Trusswork.Engine;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Services;

public sealed class MonetisationSdkTests : IDisposable
{
    /// <summary>
    /// Hosts made by NewGame are listed here so that Dispose, which xUnit runs after each test,
    /// closes them even when an assertion fails.
    /// </summary>
    private readonly List<GameHost> games = [];

    public void Dispose()
    {
        foreach (var g in games)
            g.Dispose();
    }

    private GameHost NewGame(string? dataDirectory = null, string? cohort = null)
    {
        var g = new GameHost(dataDirectory, cohort);
        games.Add(g);
        return g;
    }

    [Fact]
    public void Init_handlers_run_once_when_the_sdk_has_started_and_at_once_after()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        var early = new List<SdkInitResult>();
        // No frame has run yet, so the handler is kept until the SDK starts. Three frames instead
        // of one also show that it is not run again later.
        sdk.SubscribeInitFinished(early.Add);
        Assert.Empty(early);

        game.Host.Frames(3);
        var late = new List<SdkInitResult>();
        // After the start the handler runs inside the subscribing call, with no further frame.
        sdk.SubscribeInitFinished(late.Add);

        Assert.Equal([new SdkInitResult(true)], early);
        Assert.Equal([new SdkInitResult(true)], late);
    }

    [Fact]
    public void Consent_turned_off_is_kept_across_starts_and_carried_in_the_init_result()
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-sdk-").FullName;
        try
        {
            using (var first = new GameHost(dir))
            {
                first.AddSdk().AnalyticsConsent = false;
                // The store keeps the refusal and not the consent, so 1 means off and a fresh
                // folder counts as consent given.
                Assert.Equal(1, first.Host.Runtime.Store.GetInt(MonetisationSdk.ANALYTICS_OFF_KEY));
            }
            using var second = new GameHost(dir);
            var sdk = second.AddSdk();
            SdkInitResult? result = null;
            // Refused consent does not stop the init result: it still arrives, carrying false.
            sdk.SubscribeInitFinished(r => result = r);
            second.Host.Frame();

            Assert.False(sdk.AnalyticsConsent);
            Assert.Equal(new SdkInitResult(false), result);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// An empty cohort counts as none, so callers have only null to test for.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("AD_FREQ2", "AD_FREQ2")]
    public void The_cohort_is_the_one_given_at_start(string? given, string? expected)
    {
        var game = NewGame(cohort: given);

        Assert.Equal(expected, game.AddSdk().GetCohort());
    }

    [Fact]
    public void A_missing_text_key_shows_as_itself_and_is_logged_once()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        var lines = new List<string>();
        // The listener collects log lines during the lookups only. Both lookups of the unknown key
        // return the key itself, but just the first writes a line.
        game.Host.Runtime.Log.LineWritten += lines.Add;
        try
        {
            Assert.Equal("Trusswork", sdk.Translate("l_title"));
            Assert.Equal("no_such_key", sdk.Translate("no_such_key"));
            Assert.Equal("no_such_key", sdk.Translate("no_such_key"));
        }
        finally
        {
            game.Host.Runtime.Log.LineWritten -= lines.Add;
        }

        Assert.Single(lines, l => l.Contains("no_such_key"));
    }

    [Fact]
    public void A_broken_text_file_is_logged_and_the_English_texts_stand_in()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("trusswork-text-").FullName, "en.json");
        // The text breaks off in the middle of an object, so it cannot be parsed. Load still
        // returns a usable table and names the path in its error line.
        File.WriteAllText(path, "{ \"l_title\": ");
        var lines = new List<string>();
        var log = Log.Silent();
        log.LineWritten += lines.Add;
        try
        {
            var table = TextTable.Load(path, log);
            Assert.Equal("Trusswork", table.Translate("l_title"));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
        Assert.Contains(lines, l => l.Contains("ERROR") && l.Contains(path));
    }

    [Fact]
    public void A_cohort_with_a_line_break_cannot_forge_a_line_of_the_log()
    {
        var lines = new List<string>();
        var game = NewGame(cohort: "A\n2026-06-01 12:00:00.000 ERROR forged");
        // The listener has to be attached before AddSdk and the first frame, since the ready line
        // is written during the start.
        game.Host.Runtime.Log.LineWritten += lines.Add;
        game.AddSdk();
        game.Host.Frame();
        var ready = Assert.Single(lines, l => l.Contains("SDK ready"));
        // The expected text holds a backslash and the letter n, two characters in place of the
        // line feed, so the entry stays on one line.
        Assert.Contains("cohort 'A\\n2026-06-01 12:00:00.000 ERROR forged'", ready);
        Assert.All(lines, l => Assert.DoesNotContain('\n', l));
    }

    [Fact]
    public void Reports_become_rows_of_the_events_table_with_names_kept_as_given()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        // The name has a quote and SQL in it. It must come back character for character, and the
        // table must still be there to be read.
        const string hostile = "Skip:0001'); DROP TABLE events;--";

        sdk.ReportLevelStart("LEVEL_0001");
        sdk.ReportLevelEnd(true, 3f, "LEVEL_0001");
        sdk.ReportEvent(hostile);

        // A second log object on the same store does the reading, so the rows are shown to be in
        // the store itself. Collection also demands exactly three rows in the order of the
        // reports, with the fields that a kind does not use left null.
        var rows = new AnalyticsLog(game.Host.Runtime.Store).ReadAll();
        Assert.Collection(rows,
            r => Assert.Equal((AnalyticsKind.LevelStart, "LEVEL_0001", (bool?)null, (float?)null, (string?)null), (r.Kind, r.LevelId, r.Completed, r.Score, r.Name)),
            r => Assert.Equal((AnalyticsKind.LevelEnd, "LEVEL_0001", (bool?)true, (float?)3f, (string?)null), (r.Kind, r.LevelId, r.Completed, r.Score, r.Name)),
            r => Assert.Equal((AnalyticsKind.Event, (string?)null, hostile), (r.Kind, r.LevelId, r.Name)));
        // The stored form of every time: it reads back as the moment of the clock.
        Assert.True(StoredDate.TryParse(rows[0].Time, out var when));
        Assert.Equal(game.Host.LocalClock.Now, when);
    }

    [Fact]
    public void Without_consent_nothing_is_recorded()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        // Consent is looked at when a report is made, so turning it off works without a new start.
        sdk.AnalyticsConsent = false;

        sdk.ReportLevelStart("LEVEL_0001");
        sdk.ReportEvent("Hint:0001:deep_0001");

        Assert.Empty(sdk.Analytics.ReadAll());
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_reports_success_once_in_real_time()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        game.Host.Frame();
        var results = new List<bool>();
        // A time scale of zero halts game time, so the video can only end if it runs on real time.
        game.Host.Runtime.Clock.TimeScale = 0f;

        sdk.PlayRewarded(results.Add, "hint");
        Assert.False(sdk.IsRewardedReady());
        // The check stops 0.1 seconds before the end, and the next 0.2 seconds go past it. Closing
        // afterwards must not report a second result.
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS - 0.1);
        Assert.Empty(results);
        game.Host.Seconds(0.2);
        sdk.CloseRewarded();

        Assert.Equal([true], results);
        Assert.Null(sdk.RewardedPlacement);
        Assert.True(sdk.IsRewardedReady());
    }

    [Fact]
    public void A_rewarded_video_closed_early_reports_failure_once()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        game.Host.Frame();
        var results = new List<bool>();

        sdk.PlayRewarded(results.Add, "hint");
        game.Host.Seconds(1);
        // Closing after one second reports false. Neither the second close nor the rest of the
        // video's time may add another result.
        sdk.CloseRewarded();
        sdk.CloseRewarded();
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS);

        Assert.Equal([false], results);
    }

    [Fact]
    public void A_rewarded_video_that_is_not_ready_reports_failure_at_once()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        // With no video available the handler gets false inside the call, before any frame, so a
        // waiting caller is not left hanging.
        sdk.RewardedAvailable = false;
        var results = new List<bool>();

        sdk.PlayRewarded(results.Add, "hint");

        Assert.Equal([false], results);
        Assert.Null(sdk.RewardedPlacement);
    }

    [Fact]
    public void A_second_rewarded_video_while_one_plays_fails_and_leaves_the_first_playing()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        var first = new List<bool>();
        var second = new List<bool>();

        sdk.PlayRewarded(first.Add, "hint");
        // The second request is answered with false and leaves the running video's handler and
        // time untouched, so the first still ends with true.
        sdk.PlayRewarded(second.Add, "superBeam");
        game.Host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.1);

        Assert.Equal([true], first);
        Assert.Equal([false], second);
    }

    [Fact]
    public void The_interstitial_limits_are_obeyed_in_play()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        var shown = new List<(string, bool)>();
        sdk.InterstitialRequested += (p, s) => shown.Add((p, s));
        // The event fires for refused requests too, with false. "a" comes too early and "b" passes
        // after 2.1 seconds. "c" has waited 5.1 seconds since then but no level has ended; "d"
        // passes as soon as one has. "e" follows another level end and 5.1 more seconds.
        sdk.SetInterstitialLimits(2, 5, 1, 3, -1, -1f);

        sdk.PlayInterstitial("a");
        game.Host.Seconds(2.1);
        sdk.PlayInterstitial("b");
        sdk.CloseInterstitial();
        game.Host.Seconds(5.1);
        sdk.PlayInterstitial("c");
        sdk.ReportLevelEnd(false, 0, "LEVEL_0004");
        sdk.PlayInterstitial("d");
        sdk.CloseInterstitial();
        sdk.ReportLevelEnd(false, 0, "LEVEL_0004");
        sdk.PlayRewarded(_ => { }, "hint");
        sdk.CloseRewarded();
        game.Host.Seconds(5.1);
        sdk.PlayInterstitial("e");

        Assert.Equal([("a", false), ("b", true), ("c", false), ("d", true), ("e", true)], shown);
        // The stored value is a mark and not a count: it is 1 although three interstitials were
        // shown.
        Assert.Equal(1, game.Host.Runtime.Store.GetInt(MonetisationSdk.INTERSTITIAL_SHOWN_KEY));
    }

    [Fact]
    public void No_interstitial_shows_over_another_ad()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        // Limits of -1 hold nothing back, so a refusal here can only come from another ad. "a"
        // meets the rewarded video, "b" shows, and "c" meets "b", which is still open.
        sdk.SetInterstitialLimits(-1, -1, -1, -1, -1, -1f);
        var shown = new List<bool>();
        sdk.InterstitialRequested += (_, s) => shown.Add(s);

        sdk.PlayRewarded(_ => { }, "hint");
        sdk.PlayInterstitial("a");
        sdk.CloseRewarded();
        sdk.PlayInterstitial("b");
        sdk.PlayInterstitial("c");

        Assert.Equal([false, true, false], shown);
    }

    [Fact]
    public void The_banner_reports_its_height_every_time_it_is_placed()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        var heights = new List<float>();

        sdk.PlaceBanner(heights.Add);
        // Placing the banner again while it is up still calls the handler, so a caller that asks
        // later also learns the height.
        sdk.PlaceBanner(heights.Add);

        Assert.True(sdk.IsBannerShown);
        Assert.Equal([MonetisationSdk.BANNER_HEIGHT, MonetisationSdk.BANNER_HEIGHT], heights);
    }

    [Fact]
    public void After_the_player_rated_the_prompt_does_not_come_back()
    {
        var game = NewGame();
        var sdk = game.AddSdk();

        sdk.RequestRating();
        Assert.True(sdk.IsRatingPromptOpen);
        // Closing without a rating leaves the prompt free to come again. Rate(4) closes it, stores
        // the 4 and blocks the request that follows.
        sdk.CloseRating();
        sdk.RequestRating();
        Assert.True(sdk.IsRatingPromptOpen);
        sdk.Rate(4);
        sdk.RequestRating();

        Assert.False(sdk.IsRatingPromptOpen);
        Assert.Equal(4, game.Host.Runtime.Store.GetInt(MonetisationSdk.RATED_KEY));
    }

    [Fact]
    public void The_privacy_settings_run_their_close_handler_once()
    {
        var game = NewGame();
        var sdk = game.AddSdk();
        var closed = 0;

        sdk.OpenPrivacySettings(() => closed++);
        Assert.True(sdk.IsPrivacySettingsOpen);
        sdk.ClosePrivacySettings();
        // The handler is used up by the first close, so the second finds nothing to run.
        sdk.ClosePrivacySettings();

        Assert.Equal(1, closed);
        Assert.False(sdk.IsPrivacySettingsOpen);
    }

    [Fact]
    public void The_connectivity_gate_lets_play_go_on_at_once()
    {
        var game = NewGame();
        var ran = false;

        // The handler runs inside the call, with no frame in between, and null is accepted as
        // having nothing to run.
        game.AddSdk().CheckConnectivity(() => ran = true);
        game.AddSdk().CheckConnectivity(null);

        Assert.True(ran);
    }
}
