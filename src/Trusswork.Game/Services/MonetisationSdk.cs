using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;

namespace Trusswork.Game.Services;

/// <summary>What the SDK reports once it has finished starting.</summary>
public sealed record SdkInitResult(bool analyticsConsent);

/// <summary>
/// Our own stand-in for the monetisation SDK: ads shown as in-game overlays, analytics written to the
/// <c>events</c> table of the store file, the cohort from the command line, the rating prompt, the
/// privacy settings screen and the text table. Everything runs on the main thread.
/// </summary>
/// <remarks>
/// Stored keys: "SDK_CONSENT_ASKED" (1 once the player answered whether to share statistics), "SDK_ANALYTICS_OFF"
/// (1 when the player declined or turned sharing off in the privacy settings; 0 when granted), "SDK_FS_SHOWN" (1
/// once the install has shown an interstitial), "SDK_RATED" (the stars given in the rating prompt; once set the
/// prompt is not shown again). Nothing is shared before the player has said yes: on a start where the question was
/// never answered it is asked first, and starting up finishes with the answer.
/// </remarks>
public sealed class MonetisationSdk : Singleton<MonetisationSdk>
{
    public const string ANALYTICS_OFF_KEY = "SDK_ANALYTICS_OFF";
    public const string CONSENT_ASKED_KEY = "SDK_CONSENT_ASKED";
    public const string INTERSTITIAL_SHOWN_KEY = "SDK_FS_SHOWN";
    public const string RATED_KEY = "SDK_RATED";

    /// <summary>How long a rewarded video plays, in real seconds.</summary>
    public const float REWARDED_SECONDS = 5f;

    /// <summary>Height of the banner strip in reference-canvas units.</summary>
    public const float BANNER_HEIGHT = 150f;

    private readonly List<Action<SdkInitResult>> initSubscribers = [];
    private string? cohort;
    private TextTable? texts;
    private AnalyticsLog? analytics;
    private InterstitialLimits limits = InterstitialLimits.Defaults;
    private float launchTime;
    private float? lastInterstitialTime;
    private float? lastRewardedTime;
    private int gamesSinceInterstitial;
    private Action<bool>? rewardedHandler;
    private Action? privacyClosed;

    /// <summary>Whether a rewarded video is available; the desktop has no ad network, so this is a setting.</summary>
    public bool RewardedAvailable { get; set; } = true;

    public bool IsInitFinished { get; private set; }

    public InterstitialLimits Limits => limits;

    /// <summary>The placement of the rewarded video playing now, or null.</summary>
    public string? RewardedPlacement { get; private set; }

    /// <summary>Real seconds left of the rewarded video playing now.</summary>
    public float RewardedSecondsLeft { get; private set; }

    /// <summary>The placement of the interstitial on screen now, or null.</summary>
    public string? InterstitialPlacement { get; private set; }

    public bool IsShowingAd => RewardedPlacement != null || InterstitialPlacement != null;

    public bool IsBannerShown { get; private set; }
    public bool IsRatingPromptOpen { get; private set; }

    /// <summary>The first-start question about sharing statistics is waiting for the player's answer.</summary>
    public bool IsConsentQuestionOpen { get; private set; }

    /// <summary>
    /// Asks the first-start question when it was never answered; the game's scene sets it. An SDK made on the fly (a
    /// bare scene) does not ask, and shares nothing unless the player said yes before.
    /// </summary>
    public bool asksForConsent;
    public bool IsPrivacySettingsOpen { get; private set; }

    /// <summary>Every interstitial request with whether it was shown; for the log and for tests.</summary>
    public event Action<string, bool>? InterstitialRequested;

    /// <summary>Raised when the game asks for the rating prompt (whether or not it appears).</summary>
    public event Action? RatingRequested;

    /// <summary>Draws the SDK's screens; none in a bare test scene.</summary>
    internal ISdkOverlays? Overlays { get; set; }

    /// <summary>Granted once the player said yes, to the first-start question or in the privacy settings, until turned off.</summary>
    public bool AnalyticsConsent
    {
        get => ConsentAsked && Runtime.Store.GetInt(ANALYTICS_OFF_KEY) != 1;
        set => RememberConsent(Runtime.Store, value);
    }

    /// <summary>The player has answered whether to share statistics.</summary>
    public bool ConsentAsked => Runtime.Store.GetInt(CONSENT_ASKED_KEY) == 1;

    /// <summary>Stores an answer about sharing statistics, as the question or the privacy settings do.</summary>
    public static void RememberConsent(Engine.Storage.KeyValueStore store, bool share)
    {
        store.SetInt(ANALYTICS_OFF_KEY, share ? 0 : 1);
        store.SetInt(CONSENT_ASKED_KEY, 1);
    }

    public AnalyticsLog Analytics => analytics ??= new AnalyticsLog(Runtime.Store);

    private float Now => Runtime.Clock.UnscaledTime;

    protected override void Awake()
    {
        cohort = Game.LaunchCohort;
        // The experiment flags ask this SDK for the cohort on every call.
        Game.CohortSource = GetCohort;
        launchTime = Now;
        texts = Game.Texts;
        analytics ??= new AnalyticsLog(Runtime.Store);
        Overlays ??= new SdkOverlays(this, SceneObject.Scene);
    }

    /// <summary>The screens as built, for the interface tests.</summary>
    internal SdkOverlays? Screens => Overlays as SdkOverlays;

    // Starting takes a frame, as the real thing is never ready while the scene is being built. The first start asks
    // about statistics before it finishes.
    protected override void Start()
    {
        if (asksForConsent && !ConsentAsked && Overlays != null)
        {
            IsConsentQuestionOpen = true;
            Overlays.ShowConsent();
            return;
        }
        FinishInit();
    }

    /// <summary>The player's answer to the first-start question: remembered, and starting up finishes with it.</summary>
    public void AnswerConsent(bool share)
    {
        if (!IsConsentQuestionOpen)
            return;
        AnalyticsConsent = share;
        IsConsentQuestionOpen = false;
        Overlays?.HideConsent();
        FinishInit();
    }

    protected override void Update()
    {
        if (RewardedPlacement == null)
            return;
        RewardedSecondsLeft = Math.Max(0f, RewardedSecondsLeft - Runtime.Clock.UnscaledDeltaTime);
        Overlays?.UpdateRewarded(RewardedSecondsLeft);
        if (RewardedSecondsLeft <= 0f)
            EndRewarded(true);
    }

    // ---- start-up ----

    /// <summary>Runs <paramref name="handler"/> once the SDK has started, at once if it already has.</summary>
    public void SubscribeInitFinished(Action<SdkInitResult> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (IsInitFinished)
            handler(new SdkInitResult(AnalyticsConsent));
        else
            initSubscribers.Add(handler);
    }

    private void FinishInit()
    {
        if (IsInitFinished)
            return;
        IsInitFinished = true;
        var result = new SdkInitResult(AnalyticsConsent);
        Log.Info($"SDK ready (analytics consent {(result.analyticsConsent ? "granted" : "refused")}, cohort '{cohort ?? ""}').");
        var handlers = initSubscribers.ToArray();
        initSubscribers.Clear();
        foreach (var h in handlers)
            h(result);
    }

    /// <summary>The player's experiment cohort; null when none.</summary>
    public string? GetCohort() => string.IsNullOrEmpty(cohort) ? null : cohort;

    /// <summary>Changes the cohort for the rest of the run (tests, and the debug option).</summary>
    public void SetCohort(string? name) => cohort = name;

    // ---- analytics ----

    public void ReportLevelStart(string levelId) => Record(AnalyticsKind.LevelStart, levelId, null, null, null);

    public void ReportLevelEnd(bool completed, float score, string levelId)
    {
        gamesSinceInterstitial++;
        Record(AnalyticsKind.LevelEnd, levelId, completed, score, null);
    }

    public void ReportEvent(string name) => Record(AnalyticsKind.Event, null, null, null, name);

    private void Record(AnalyticsKind kind, string? levelId, bool? completed, float? score, string? name)
    {
        // Without consent nothing leaves the game, and nothing is kept for later either.
        if (!AnalyticsConsent)
            return;
        Analytics.Append(Runtime.Platform.LocalClock.Now, kind, levelId, completed, score, name);
    }

    // ---- rewarded video ----

    public bool IsRewardedReady() => RewardedAvailable && !IsShowingAd;

    /// <summary>
    /// Plays a rewarded video. <paramref name="handler"/> runs once, when it closes: true after the full
    /// video, false when closed early or when no video could play.
    /// </summary>
    public void PlayRewarded(Action<bool> handler, string placement)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!IsRewardedReady())
        {
            Log.Info($"Rewarded '{placement}' not available.");
            handler(false);
            return;
        }
        rewardedHandler = handler;
        RewardedPlacement = placement;
        RewardedSecondsLeft = REWARDED_SECONDS;
        Log.Info($"Rewarded '{placement}' playing.");
        Overlays?.ShowRewarded(placement, REWARDED_SECONDS);
    }

    /// <summary>The player closes the video; before its end the reward is not earned.</summary>
    public void CloseRewarded()
    {
        if (RewardedPlacement != null)
            EndRewarded(RewardedSecondsLeft <= 0f);
    }

    private void EndRewarded(bool success)
    {
        var handler = rewardedHandler;
        Log.Info($"Rewarded '{RewardedPlacement}' closed, {(success ? "watched" : "closed early")}.");
        rewardedHandler = null;
        RewardedPlacement = null;
        RewardedSecondsLeft = 0f;
        lastRewardedTime = Now;
        Overlays?.HideRewarded();
        handler?.Invoke(success);
    }

    // ---- interstitials ----

    public void SetInterstitialLimits(float delayBeforeFirst, float delayBetween, int gamesBetween,
        float delayAfterRewarded, float delayBeforeFirstPerLaunch, float delayAfterAppOpen) =>
        limits = new InterstitialLimits(delayBeforeFirst, delayBetween, gamesBetween, delayAfterRewarded,
            delayBeforeFirstPerLaunch, delayAfterAppOpen);

    public InterstitialHistory History => new(
        Now - launchTime,
        Runtime.Store.GetInt(INTERSTITIAL_SHOWN_KEY) == 1,
        Now - lastInterstitialTime,
        gamesSinceInterstitial,
        Now - lastRewardedTime,
        // The stand-in shows no app-open ads.
        null);

    /// <summary>Shows a full-screen ad when the limits allow; nothing is awaited.</summary>
    public void PlayInterstitial(string placement)
    {
        var refusal = IsShowingAd ? "another ad is on screen"
            : IsRatingPromptOpen ? "the rating prompt is open"
            : limits.Refusal(History);
        if (refusal != null)
        {
            Log.Info($"Interstitial '{placement}' not shown: {refusal}.");
            InterstitialRequested?.Invoke(placement, false);
            return;
        }
        InterstitialPlacement = placement;
        lastInterstitialTime = Now;
        gamesSinceInterstitial = 0;
        Runtime.Store.SetInt(INTERSTITIAL_SHOWN_KEY, 1);
        Log.Info($"Interstitial '{placement}' shown.");
        Overlays?.ShowInterstitial(placement);
        InterstitialRequested?.Invoke(placement, true);
    }

    public void CloseInterstitial()
    {
        if (InterstitialPlacement == null)
            return;
        InterstitialPlacement = null;
        Overlays?.HideInterstitial();
    }

    // ---- banner ----

    /// <summary>Shows the banner strip at the bottom; <paramref name="handler"/> gets its height once it is displayed.</summary>
    public void PlaceBanner(Action<float>? handler)
    {
        if (!IsBannerShown)
        {
            IsBannerShown = true;
            Overlays?.ShowBanner(BANNER_HEIGHT);
        }
        handler?.Invoke(BANNER_HEIGHT);
    }

    // ---- rating, privacy, connectivity, texts ----

    /// <summary>The rating prompt may appear: not while one is open, and never again once the player rated.</summary>
    public void RequestRating()
    {
        RatingRequested?.Invoke();
        if (IsRatingPromptOpen || Runtime.Store.GetInt(RATED_KEY) > 0)
            return;
        IsRatingPromptOpen = true;
        Overlays?.ShowRating();
    }

    /// <summary>The player answers the prompt with 1..5 stars.</summary>
    public void Rate(int stars)
    {
        if (!IsRatingPromptOpen)
            return;
        Runtime.Store.SetInt(RATED_KEY, Math.Clamp(stars, 1, 5));
        CloseRating();
    }

    /// <summary>The player dismisses the prompt; it may be asked again later.</summary>
    public void CloseRating()
    {
        if (!IsRatingPromptOpen)
            return;
        IsRatingPromptOpen = false;
        Overlays?.HideRating();
    }

    /// <summary>Opens the privacy settings; <paramref name="onClose"/> runs once when they close.</summary>
    public void OpenPrivacySettings(Action? onClose)
    {
        if (IsPrivacySettingsOpen)
        {
            // One screen at a time: the earlier caller is told it closed.
            var earlier = privacyClosed;
            privacyClosed = onClose;
            earlier?.Invoke();
            return;
        }
        privacyClosed = onClose;
        IsPrivacySettingsOpen = true;
        Overlays?.ShowPrivacy(AnalyticsConsent);
    }

    public void ClosePrivacySettings()
    {
        if (!IsPrivacySettingsOpen)
            return;
        IsPrivacySettingsOpen = false;
        Overlays?.HidePrivacy();
        var handler = privacyClosed;
        privacyClosed = null;
        handler?.Invoke();
    }

    /// <summary>The desktop needs no network to play, so the action runs at once.</summary>
    public void CheckConnectivity(Action? action) => action?.Invoke();

    /// <summary>The display text for <paramref name="key"/>; a missing key gives the key itself and is logged once.</summary>
    public string Translate(string key) => Texts.Translate(key);

    /// <summary>The display text for <paramref name="key"/> with <paramref name="value"/> in its place holder <c>{0}</c>.</summary>
    public string Translate(string key, object value) => Texts.Format(key, value);

    private TextTable Texts => texts ??= Game.Texts;
}

/// <summary>The SDK's screens: rewarded video, interstitial, banner, rating prompt, privacy settings.</summary>
internal interface ISdkOverlays
{
    void ShowRewarded(string placement, float seconds);
    void UpdateRewarded(float secondsLeft);
    void HideRewarded();
    void ShowInterstitial(string placement);
    void HideInterstitial();
    void ShowBanner(float height);
    void ShowRating();
    void HideRating();
    void ShowPrivacy(bool consent);
    void HidePrivacy();
    void ShowConsent();
    void HideConsent();
}
