/*
 * Builds the SDK's screens in one pass under two canvases and from then on only switches their
 * objects on and off and refreshes a few values. MonetisationSdk owns the state: it creates this
 * object, normally in its Awake, and drives it through ISdkOverlays. Buttons do not hide a screen
 * themselves; they call the SDK, which updates its state, calls the matching Hide method here and
 * runs any waiting callback. A new screen should follow the same round trip, or the SDK will go on
 * believing that it is open.
 */
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;

namespace Trusswork.Game.Services;

/// <summary>
/// The SDK's screens as canvases above the game: the rewarded video with its countdown, the interstitial,
/// the banner strip, the rating prompt and the privacy settings. Built once, shown and hidden as asked.
/// </summary>
internal sealed class SdkOverlays : ISdkOverlays
{
    // Above every screen of the game.
    private const int AD_SORT_ORDER = 1000;
    /// <summary>
    /// Lower than the ad canvas, so full-screen ads and prompts cover the strip, which stays active
    /// beneath them.
    /// </summary>
    private const int BANNER_SORT_ORDER = 900;

    private static readonly Vector4 AdBackground = UiColor.Hex("#1E2A44");
    private static readonly Vector4 AdBackgroundBottom = UiColor.Hex("#3A2E6E");

    private readonly MonetisationSdk sdk;
    private readonly Canvas canvas;
    private readonly Canvas bannerCanvas;
    private readonly RectTransform rewarded;
    /// <summary>
    /// The ring, the count and the reward line are kept because they change while the screen is in
    /// use; the interstitial and the prompts need only their root.
    /// </summary>
    private readonly Image rewardedRing;
    private readonly Text rewardedCount;
    private readonly Text rewardedPlacement;
    private readonly RectTransform interstitial;
    private readonly RectTransform rating;
    private readonly RectTransform privacy;
    private readonly Toggle consentToggle;
    private readonly RectTransform consent;

    public SdkOverlays(MonetisationSdk sdk, Scene scene)
    {
        // Assigned before the builders run, since they translate through it and hand its methods
        // to the buttons.
        this.sdk = sdk;
        // Both canvases take over the SDK object's setting, so they survive a scene change exactly
        // when it does. It is read once; a later change on the SDK object is not followed.
        var keep = sdk.SceneObject.DontDestroyOnLoad;
        canvas = UiFactory.Canvas("SdkOverlays", AD_SORT_ORDER, scene);
        canvas.SceneObject.DontDestroyOnLoad = keep;
        bannerCanvas = UiFactory.Canvas("SdkBanner", BANNER_SORT_ORDER, scene);
        bannerCanvas.SceneObject.DontDestroyOnLoad = keep;
        // The strip has a canvas of its own, so the whole canvas is switched; the other screens
        // share one and are switched by their roots.
        bannerCanvas.SceneObject.SetActive(false);

        (rewarded, rewardedRing, rewardedCount, rewardedPlacement) = BuildRewarded();
        interstitial = BuildInterstitial();
        rating = BuildRating();
        (privacy, consentToggle) = BuildPrivacy();
        consent = BuildConsent();
        BuildBanner();
    }

    public RectTransform RewardedScreen => rewarded;
    public RectTransform InterstitialScreen => interstitial;
    public RectTransform RatingScreen => rating;
    public RectTransform PrivacyScreen => privacy;
    public Canvas Banner => bannerCanvas;

    /// <summary>
    /// Called while building, so labels keep the words found at that moment; the reward line is the
    /// one text looked up again at each showing.
    /// </summary>
    private string T(string key) => sdk.Translate(key);

    // ---- rewarded ----

    private (RectTransform, Image, Text, Text) BuildRewarded()
    {
        var root = FullScreen("Rewarded");
        var title = UiFactory.Text(root, T("l_rewarded_title"), 72, UiColor.White, bold: true);
        title.Rect.StretchWidth(360, 200, 80, 80);

        var ringBack = UiFactory.Image(root, ImageShape.Circle, UiColor.White.WithAlpha(0.15f), "RingBack");
        ringBack.Rect.Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(460, 460));
        // This circle is 460 across and the face over it 380, which leaves a visible band 40 wide.
        // The radial fill shortens that band as the video runs.
        var ring = UiFactory.Image(root, ImageShape.Circle, UiTheme.Yellow, "Ring");
        ring.Rect.Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(460, 460));
        ring.FillMethod = FillMethod.Radial;
        var face = UiFactory.Image(root, ImageShape.Circle, AdBackground, "Face");
        face.Rect.Place(UiAnchor.Center, new Vector2(0, -40), new Vector2(380, 380));
        var count = UiFactory.Text(face, "", 180, UiColor.White, bold: true, name: "Count");
        var icon = UiFactory.Icon(root, IconKind.Video, UiColor.White);
        icon.Rect.Place(UiAnchor.Center, new Vector2(0, 300), new Vector2(160, 160));

        // What the video gives, in the player's words.
        var placement = UiFactory.Text(root, "", 56, UiTheme.Yellow, bold: true, name: "Reward");
        placement.Rect.StretchWidth(1480, 110, 80, 80);

        // Goes through the SDK because hiding the screen alone would leave the countdown running
        // in Update, which would then end the video as fully watched and grant the reward.
        var close = UiFactory.IconButton(root, IconKind.Close, UiTheme.Grey, 130, sdk.CloseRewarded, "Close");
        close.Rect.Place(UiAnchor.TopRight, new Vector2(-50, 80), new Vector2(130, 130));
        AdTag(root);
        root.SceneObject.SetActive(false);
        return (root, ring, count, placement);
    }

    public void ShowRewarded(string placement, float seconds)
    {
        // The placement is an internal name; AdWords turns it into the key of the text that names
        // the reward.
        rewardedPlacement.Value = T(AdWords.RewardKey(placement));
        // Set before the screen appears, because the count and the ring still hold the last values
        // of the previous video.
        UpdateRewarded(seconds);
        rewarded.SceneObject.SetActive(true);
    }

    public void UpdateRewarded(float secondsLeft)
    {
        // Rounded up, so 4.2 seconds left reads 5 and 0 appears only when the time is used up.
        var whole = (int)MathF.Ceiling(secondsLeft);
        rewardedCount.Value = whole.ToString(CultureInfo.InvariantCulture);
        // The share is taken of the fixed video length, not of the seconds given to ShowRewarded:
        // 4.2 of 5 seconds fills 0.84. A video of another length would need that length kept here.
        rewardedRing.FillAmount = secondsLeft / MonetisationSdk.REWARDED_SECONDS;
    }

    /// <summary>
    /// EndRewarded calls this before the reward handler, so the handler may open another screen at
    /// once.
    /// </summary>
    public void HideRewarded() => rewarded.SceneObject.SetActive(false);

    // ---- interstitial ----

    private RectTransform BuildInterstitial()
    {
        var root = FullScreen("Interstitial");
        var card = UiFactory.Panel(root, UiTheme.Paper);
        card.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(900, 1000));
        var art = UiFactory.Image(card, ImageShape.RoundedRectangle, UiTheme.Blue, "Art");
        art.GradientBottom = UiTheme.Purple;
        art.CornerRadius = 40;
        art.Rect.StretchWidth(40, 440, 40, 40);
        var star = UiFactory.Icon(art, IconKind.Star);
        star.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(260, 260));
        var title = UiFactory.Text(card, T("l_interstitial_title"), 72, UiTheme.Ink, bold: true);
        title.Rect.StretchWidth(510, 110, 40, 40);
        var text = UiFactory.Text(card, T("l_interstitial_text"), 46, UiTheme.Ink.WithAlpha(0.75f));
        text.Rect.StretchWidth(630, 160, 70, 70);
        // The SDK must clear its placement as well: while that is set it counts an ad as showing
        // and refuses further videos and interstitials.
        var close = UiFactory.IconButton(root, IconKind.Close, UiTheme.Grey, 130, sdk.CloseInterstitial, "Close");
        close.Rect.Place(UiAnchor.TopRight, new Vector2(-50, 80), new Vector2(130, 130));
        AdTag(root);
        root.SceneObject.SetActive(false);
        return root;
    }

    // The placement is the ad network's business; the player sees only the break.
    public void ShowInterstitial(string placement) => interstitial.SceneObject.SetActive(true);

    /// <summary>
    /// The SDK's Update counts down rewarded videos only, so an interstitial stays up until
    /// CloseInterstitial is called.
    /// </summary>
    public void HideInterstitial() => interstitial.SceneObject.SetActive(false);

    // ---- banner ----

    private void BuildBanner()
    {
        var strip = UiFactory.Image(bannerCanvas, ImageShape.Rectangle, UiTheme.Ink, "Strip");
        strip.GradientBottom = AdBackgroundBottom;
        // Y grows downwards, so anchors at 1 pin the strip to the bottom edge over the full width,
        // and the offsets make it reach 150 units up from there.
        strip.Rect.AnchorMin = new Vector2(0, 1);
        strip.Rect.AnchorMax = new Vector2(1, 1);
        strip.Rect.Pivot = new Vector2(0.5f, 1);
        strip.Rect.SetOffsets(new Vector2(0, -MonetisationSdk.BANNER_HEIGHT), Vector2.Zero);
        var text = UiFactory.Text(strip, T("l_banner"), 44, UiColor.White, bold: true);
        // The left inset of 180 clears the ad tag, which ends at 40 + 110 = 150.
        text.Rect.Stretch(180, 0, 40, 0);
        var tag = AdTag(strip.Rect);
        // Moves the tag from the corner position AdTag gives it: 100 down plus its height of 64
        // would overrun a strip 150 high.
        tag.Rect.Place(UiAnchor.Left, new Vector2(40, 0), new Vector2(110, 64));
    }

    /// <summary>
    /// The strip took its height from BANNER_HEIGHT when built, the same value PlaceBanner reports
    /// to its caller; the argument does not resize it.
    /// </summary>
    public void ShowBanner(float height) => bannerCanvas.SceneObject.SetActive(true);

    // ---- rating ----

    private RectTransform BuildRating()
    {
        var root = UiFactory.Rect(canvas, "Rating");
        UiFactory.Dim(root);
        var card = UiFactory.Panel(root, UiTheme.Paper);
        card.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(920, 760));
        var title = UiFactory.Text(card, T("l_rate_title"), 76, UiTheme.Ink, bold: true);
        title.Rect.StretchWidth(70, 120, 40, 40);
        var text = UiFactory.Text(card, T("l_rate_text"), 48, UiTheme.Ink.WithAlpha(0.75f));
        text.Rect.StretchWidth(200, 90, 60, 60);
        var stars = UiFactory.Rect(card, "Stars");
        stars.StretchWidth(330, 150, 60, 60);
        for (var i = 1; i <= 5; i++)
        {
            // A copy for each star: the lambdas would otherwise share the loop variable, which is
            // 6 after the loop, and Rate would clamp every press to 5.
            var given = i;
            var star = UiFactory.IconButton(stars, IconKind.Star, UiTheme.Yellow, 140, () => sdk.Rate(given), $"Star{i}");
            // Centres run from -320 for the first star to 320 for the fifth, with the third in the
            // middle and gaps of 20 between them.
            star.Rect.Place(UiAnchor.Center, new Vector2((i - 3) * 160, 0), new Vector2(140, 140));
        }
        // Closes without storing a rating, so a later RequestRating can show the prompt again.
        var later = UiFactory.Button(card, T("l_rate_later"), UiTheme.Grey, onClick: sdk.CloseRating, name: "Later");
        later.SceneObject.AddComponent<BackButton>();
        later.Rect.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(480, 150));
        root.SceneObject.SetActive(false);
        return root;
    }

    public void ShowRating() => rating.SceneObject.SetActive(true);

    public void HideRating() => rating.SceneObject.SetActive(false);

    // ---- privacy ----

    private (RectTransform, Toggle) BuildPrivacy()
    {
        var root = UiFactory.Rect(canvas, "Privacy");
        UiFactory.Dim(root);
        var card = UiFactory.Panel(root, UiTheme.Paper);
        card.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(940, 900));
        var title = UiFactory.Text(card, T("l_privacy_title"), 76, UiTheme.Ink, bold: true);
        title.Rect.StretchWidth(60, 120, 40, 40);
        var row = UiFactory.Panel(card, UiTheme.PanelBackground, 40, shadow: false, name: "Row");
        row.Rect.StretchWidth(220, 200, 50, 50);
        var label = UiFactory.Text(row, T("l_privacy_analytics"), 48, UiTheme.Ink, bold: true, align: TextAlign.Start);
        label.Rect.Stretch(40, 0, 280, 0);
        // A flip is stored at once through the SDK's setter, which also marks the question as
        // answered; Done confirms nothing. The state read here is only the one at building time,
        // and ShowPrivacy refreshes it.
        var toggle = UiFactory.Toggle(row, sdk.AnalyticsConsent, on => sdk.AnalyticsConsent = on, "Consent");
        toggle.Rect.Place(UiAnchor.Right, new Vector2(-40, 0), new Vector2(200, 100));
        var text = UiFactory.Text(card, T("l_privacy_text"), 42, UiTheme.Ink.WithAlpha(0.7f));
        text.Rect.StretchWidth(450, 180, 60, 60);
        // If the screen were hidden without the SDK, it would still count as open, and the next
        // OpenPrivacySettings would only swap callbacks and show nothing.
        var done = UiFactory.Button(card, T("l_privacy_close"), UiTheme.Green, onClick: sdk.ClosePrivacySettings, name: "Done");
        done.SceneObject.AddComponent<BackButton>();
        done.Rect.Place(UiAnchor.Bottom, new Vector2(0, -60), new Vector2(480, 160));
        root.SceneObject.SetActive(false);
        return (root, toggle);
    }

    public void ShowPrivacy(bool consent)
    {
        // The answer may have changed since the toggle was built, for example through the
        // first-start question. Notifying would run the toggle's handler and store the shown value
        // as if the player had just chosen it.
        consentToggle.SetIsOnWithoutNotify(consent);
        privacy.SceneObject.SetActive(true);
    }

    public void HidePrivacy() => privacy.SceneObject.SetActive(false);

    public Toggle ConsentToggle => consentToggle;

    // ---- the first-start question ----

    private RectTransform BuildConsent()
    {
        var root = UiFactory.Rect(canvas, "Consent");
        UiFactory.Dim(root);
        var card = UiFactory.Panel(root, UiTheme.Paper);
        card.Rect.Place(UiAnchor.Center, Vector2.Zero, new Vector2(940, 1000));
        var icon = UiFactory.Icon(card, IconKind.Bulb);
        icon.Rect.Place(UiAnchor.Top, new Vector2(0, 60), new Vector2(150, 150));
        var title = UiFactory.Text(card, T("l_consent_title"), 68, UiTheme.Ink, bold: true);
        title.Rect.StretchWidth(230, 110, 40, 40);
        var text = UiFactory.Text(card, T("l_consent_text"), 44, UiTheme.Ink.WithAlpha(0.75f));
        text.Rect.StretchWidth(350, 300, 60, 60);
        // The two answers are the only ways out: unlike the prompts above, this screen has no
        // BackButton. The SDK's start finishes in AnswerConsent, so its init subscribers wait
        // until one is pressed.
        var yes = UiFactory.Button(card, T("l_consent_yes"), UiTheme.Green, onClick: () => sdk.AnswerConsent(true), name: "ConsentYes");
        yes.Rect.Place(UiAnchor.Bottom, new Vector2(0, -220), new Vector2(620, 150));
        yes.Label!.FontSize = 56;
        var no = UiFactory.Button(card, T("l_consent_no"), UiTheme.Grey, onClick: () => sdk.AnswerConsent(false), name: "ConsentNo");
        no.Rect.Place(UiAnchor.Bottom, new Vector2(0, -50), new Vector2(620, 140));
        no.Label!.FontSize = 52;
        root.SceneObject.SetActive(false);
        return root;
    }

    public void ShowConsent() => consent.SceneObject.SetActive(true);

    /// <summary>
    /// Called before start-up finishes, so the question is already gone when the init subscribers
    /// run.
    /// </summary>
    public void HideConsent() => consent.SceneObject.SetActive(false);

    // ---- shared ----

    private RectTransform FullScreen(string name)
    {
        var root = UiFactory.Rect(canvas, name);
        var bg = root.SceneObject.AddComponent<Image>();
        bg.Color = AdBackground;
        bg.GradientBottom = AdBackgroundBottom;
        return root;
    }

    private Image AdTag(RectTransform parent)
    {
        var tag = UiFactory.Image(parent, ImageShape.RoundedRectangle, UiTheme.Yellow, "AdTag");
        tag.CornerRadius = 16;
        // Only a label, so it takes no presses from what lies beneath it.
        tag.RaycastTarget = false;
        tag.Rect.Place(UiAnchor.TopLeft, new Vector2(50, 100), new Vector2(110, 64));
        var text = UiFactory.Text(tag, T("l_ad"), 40, UiTheme.Ink, bold: true);
        text.Wrap = false;
        return tag;
    }
}
