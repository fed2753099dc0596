using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Economy;

/// <summary>
/// The timed gift of the main view: once its time has come, a gift button shows; it opens a panel of boxes, one
/// opened free and up to two more each after a rewarded video. A box holds coins (two chances in three, 100 to 349)
/// or super beams (one in three, 2 to 4). The first gift comes two hours after the very first start; each time the
/// button shows, the next gift time is the coming midnight plus the minutes of now.
/// </summary>
/// <remarks>
/// Stored: "G_SHOW_DATE" the next gift time (<see cref="StoredDate"/>), and "G_WAITING" = 1 while a gift that came
/// due has not been opened: it is written with the next gift time, so a game closed before the first box was opened
/// shows the gift again at its next start, and cleared with the first box's reward, in one write. A gift is due once
/// its time is an hour past. A gift time that is missing or unreadable on a later start is scheduled afresh, two
/// hours on, as on a first start. Without analytics consent the gift is neither scheduled nor shown in that run.
/// </remarks>
public sealed class GiftControl : Singleton<GiftControl>
{
    public const string SHOW_DATE = "G_SHOW_DATE";
    public const string WAITING = "G_WAITING";
    public const string PLACEMENT = "openAgainGift";

    /// <summary>Hours after the very first start that the first gift comes.</summary>
    public const int FIRST_GIFT_HOURS = 2;

    /// <summary>Boxes one run of the game can open.</summary>
    public const int MAX_BOXES = 3;

    public SceneObject? giftMainbtn;
    public SceneObject? panel;
    public GiftButton[] giftButtons = [];
    public Gift[] coinsGifts = [];
    public Gift[] superBeamsGifts = [];
    public SceneObject? openAgainBtn;
    public PopAnimation? openAgainBtnAnimator;

    /// <summary>The stock the super beam boxes add to.</summary>
    public SuperBeamCounter? superBeams;

    public int coinIndex;
    public int superBeamIndex;
    public int giftOpenCount;

    /// <summary>A box was opened; another opens only after the video.</summary>
    public bool isClickedItem;

    /// <summary>Draws what a box holds.</summary>
    internal Random random = new();

    // Scatters the coin images; apart, so the look of a flight never changes what a box holds.
    private readonly Random flightRandom = new();

    private bool inited;

    private KeyValueStore Store => Runtime.Store;

    private DateTime Now => Runtime.Platform.LocalClock.Now;

    protected override void Awake() => Game.MonetisationSdk.SubscribeInitFinished(PloverInited);

    public void PloverInited(SdkInitResult result)
    {
        if (!result.analyticsConsent || !ABTest.IsDAILY_REWARD())
            return;
        inited = true;
        if (Game.FirstLoadEvent.isFirstLoad)
            FirstLoad();
        else
            CheckTimeAndShow();
    }

    /// <summary>The very first start: the first gift in two hours.</summary>
    public void FirstLoad() => SaveShowDate(StoredDate.Add(Now, TimeSpan.FromHours(FIRST_GIFT_HOURS)));

    /// <summary>The main view is shown: the gift button, when the gift is due.</summary>
    public void OnOpenMainPanel()
    {
        if (inited)
            CheckTimeAndShow();
    }

    /// <summary>Shows the gift button once the gift time is an hour past, and stores the next gift time at once.</summary>
    public void CheckTimeAndShow()
    {
        var now = Now;
        var store = Store;
        if (store.GetInt(WAITING) == 1 && !IsGiftShown && !IsPanelOpen)
        {
            // A gift that came due before and was never opened.
            NewGift();
            giftMainbtn?.SetActive(true);
        }
        if (GetShowDate() is not { } due)
        {
            FirstLoad();
            return;
        }
        if (now - due < TimeSpan.FromHours(1))
            return;
        store.Batch(() =>
        {
            SaveShowDate(StoredDate.Add(now, TimeSpan.FromHours(24 - now.Hour)));
            store.SetInt(WAITING, 1);
        });
        NewGift();
        giftMainbtn?.SetActive(true);
    }

    private bool IsPanelOpen => panel is { ActiveSelf: true };

    /// <summary>A gift come due brings its boxes closed again, though this run may have opened the last gift's.</summary>
    private void NewGift()
    {
        giftOpenCount = 0;
        coinIndex = 0;
        superBeamIndex = 0;
        isClickedItem = false;
        foreach (var box in giftButtons)
            box.Close();
        foreach (var label in coinsGifts.Concat(superBeamsGifts))
            label.SceneObject.SetActive(false);
        openAgainBtn?.SetActive(false);
    }

    /// <summary>The gift button: the panel of boxes opens.</summary>
    public void OpenPanel()
    {
        giftMainbtn?.SetActive(false);
        panel?.SetActive(true);
    }

    public void ClosePanel() => panel?.SetActive(false);

    /// <summary>A press on a box: the first opens; another only after a video, which is offered instead.</summary>
    public void OnClickItem(GiftButton giftButton)
    {
        if (giftButton.isPlayed)
            return;
        if (isClickedItem || giftOpenCount >= MAX_BOXES)
        {
            ShowOpenAgainBtn();
            return;
        }
        isClickedItem = true;
        giftButton.OpenAnim();
        giftOpenCount++;
        var at = giftButton.GetComponent<RectTransform>();
        // What the box holds and the gift's waiting mark are one write; the coins fly to the counter after it.
        var store = Store;
        if (random.Next(0, 3) != 0)
        {
            var amount = random.Next(100, 350);
            Label(coinsGifts, coinIndex++, amount, at);
            store.Batch(() =>
            {
                Game.CoinControl.AddCoin(amount, withUpdate: false);
                store.SetInt(WAITING, 0);
            });
            StartCoroutine(CoinBurst.Fly(Game, at, flightRandom));
        }
        else
        {
            var amount = random.Next(2, 5);
            Label(superBeamsGifts, superBeamIndex++, amount, at);
            store.Batch(() =>
            {
                superBeams?.AddCount(amount);
                store.SetInt(WAITING, 0);
            });
        }
        foreach (var box in giftButtons)
            box.StopAnimator();
        Invoke(ShowOpenAgainBtn, 1f);
    }

    private static void Label(Gift[] labels, int index, int amount, RectTransform? at)
    {
        if (index >= labels.Length)
            return;
        var label = labels[index];
        if (at != null && label.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = at.AnchoredPosition;
        label.Init(amount);
    }

    /// <summary>Offers a video for another box, while fewer than three were opened.</summary>
    public void ShowOpenAgainBtn()
    {
        if (giftOpenCount >= MAX_BOXES)
        {
            openAgainBtn?.SetActive(false);
            return;
        }
        openAgainBtn?.SetActive(true);
        openAgainBtnAnimator?.Play();
    }

    public void OpenAgain() => Game.AdManager.ShowRewarded(RVComplete, PLACEMENT);

    /// <summary>The video was watched: one more box may be opened.</summary>
    public void RVComplete()
    {
        foreach (var box in giftButtons)
            box.ResumeAnimtor();
        isClickedItem = false;
        openAgainBtn?.SetActive(false);
    }

    public void SaveShowDate(DateTime dateTime) => StoredDate.Set(Store, SHOW_DATE, dateTime);

    /// <summary>The next gift time, or null when none is stored that can be read.</summary>
    public DateTime? GetShowDate() => StoredDate.Get(Store, SHOW_DATE);

    /// <summary>The gift button is shown (a gift waits to be opened).</summary>
    public bool IsGiftShown => giftMainbtn is { ActiveSelf: true };
}
