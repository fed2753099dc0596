using System.Collections;
using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Economy;

/// <summary>
/// The daily reward: a calendar of days claimed one a day, in order, each granting coins or a skin of the shop. A
/// day comes due once per calendar day of the game's clock: the first claim on a date after the last claim's date.
/// The first day is offered at level 6 without waiting. After the last day nothing more is offered.
/// </summary>
/// <remarks>
/// Stored: "Day" the days claimed, "LAST_LOGIN" the time of the last claim (<see cref="StoredDate"/>), written with
/// the day's coins or skin in one write. A claim time that is missing or unreadable counts as now. A clock set back
/// before the last claim pays nothing until it has passed that claim's date again, so setting the clock back and
/// forth never pays twice. The calendar can also be opened by the player from the main view, to see the days and
/// when the next one comes.
/// </remarks>
public sealed class DailyRewardControl : Singleton<DailyRewardControl>
{
    public const string LAST_LOGIN = "LAST_LOGIN";
    public const string DAY = "Day";

    public DayItem[] dayItems = [];

    /// <summary>The panel's title, "Day {0}" of the day offered.</summary>
    public Text? dayTxt;

    public SceneObject? panel;
    public Button? claimButton;

    /// <summary>Shown instead of the claim button when no day is due: when the next comes, or that all are claimed.</summary>
    public Text? waitTxt;

    /// <summary>The announcement of a won skin.</summary>
    public SceneObject? acheivementPanel;
    public Text? aDayTxt;
    public Image? aIconImage;
    public Text? woorOrIronTxt;

    public DayItem? currentDayItem;

    /// <summary>The shop, which owns and dresses the skins the calendar gives.</summary>
    public ShopControl? shop;

    internal Random random = new();

    private bool browsing;

    private KeyValueStore Store => Runtime.Store;

    private DateTime Now => Runtime.Platform.LocalClock.Now;

    /// <summary>The day offered can be claimed now (the panel shows it with its claim button).</summary>
    public bool IsOffered { get; private set; }

    protected override void Start()
    {
        Runtime.FocusChanged += OnFocusChanged;
        Init(false);
    }

    protected override void OnDestroy() => Runtime.FocusChanged -= OnFocusChanged;

    private void OnFocusChanged(bool focus)
    {
        if (focus)
            OnAppFocusOrOpen();
    }

    public void OnAppFocusOrOpen() => Init(false);

    /// <summary>Level 6: the first day, if none was claimed yet, is offered at once.</summary>
    public void InitDayOneForce()
    {
        if (GetDay() == 0)
            Init(true);
    }

    /// <summary>Offers the day due, if one is (or, forced, the first one at once).</summary>
    public void Init(bool force)
    {
        if (!IsDue() && !force)
        {
            if (!browsing)
                Hide();
            return;
        }
        var i = GetDay();
        if (dayItems.Length < i + 1)
            return;
        browsing = false;
        Show(i);
        IsOffered = true;
        SetClaimable(true);
    }

    /// <summary>
    /// The main view's calendar button: the day due is offered as it would be; otherwise the calendar shows the days
    /// and when the next comes.
    /// </summary>
    public void OpenFromButton()
    {
        var i = GetDay();
        if (i < dayItems.Length && (IsDue() || DayOneWaiting()))
        {
            Init(force: DayOneWaiting());
            return;
        }
        browsing = true;
        Show(Math.Min(i, dayItems.Length - 1));
        IsOffered = false;
        SetClaimable(false);
        if (waitTxt != null)
            waitTxt.Value = WaitText(i);
    }

    /// <summary>The text shown while no day is due.</summary>
    public string WaitText(int claimed)
    {
        var sdk = Game.MonetisationSdk;
        if (claimed >= dayItems.Length)
            return sdk.Translate("l_daily_done");
        if (claimed == 0 && LevelCounter.LevelNumber < ViewControl.DAY_ONE_LEVEL)
            return string.Format(CultureInfo.InvariantCulture, sdk.Translate("l_daily_first"), ViewControl.DAY_ONE_LEVEL);
        // The next day comes at the midnight after the last claim's date.
        var left = StoredDate.Add(GetLastLoginDate().Date, TimeSpan.FromDays(1)) - Now;
        if (left < TimeSpan.Zero)
            left = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, sdk.Translate("l_daily_next"),
            string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)left.TotalHours, left.Minutes, left.Seconds));
    }

    /// <summary>A day is due: the game's clock shows a later date than the last claim's.</summary>
    public bool IsDue() => StoredDate.DaysBetween(GetLastLoginDate(), Now) >= 1;

    private bool DayOneWaiting() => GetDay() == 0 && LevelCounter.LevelNumber >= ViewControl.DAY_ONE_LEVEL;

    private void Show(int i)
    {
        if (dayTxt != null)
            dayTxt.Value = string.Format(CultureInfo.InvariantCulture, Game.MonetisationSdk.Translate("l_day"), i + 1);
        var claimed = GetDay();
        for (var k = 0; k < dayItems.Length; k++)
        {
            dayItems[k].SetDay(k + 1);
            dayItems[k].Active(false);
            dayItems[k].Claimed(k < claimed);
        }
        dayItems[i].Active(true);
        currentDayItem = dayItems[i];
        acheivementPanel?.SetActive(false);
        panel?.SetActive(true);
    }

    private void SetClaimable(bool value)
    {
        claimButton?.SceneObject.SetActive(value);
        if (claimButton != null)
            claimButton.Interactable = value;
        waitTxt?.SceneObject.SetActive(!value);
    }

    /// <summary>The claim: the day is taken at once, its coins fly to the counter or its skin is announced.</summary>
    public void OnClickClaim()
    {
        if (!IsOffered || currentDayItem == null)
            return;
        IsOffered = false;
        if (claimButton != null)
            claimButton.Interactable = false;
        var item = currentDayItem;
        // The day, its time and what it gives are one write; the coins fly to the counter after it.
        Store.Batch(() =>
        {
            NextDay();
            SaveDate();
            if (item.dayItemType == DayItemType.COIN)
                Game.CoinControl.AddCoin(item.value, withUpdate: false);
            else
                shop?.OnMaterialBoughtFromDR(SkinType(item), item.value);
        });
        if (item.dayItemType == DayItemType.COIN)
        {
            StartCoroutine(Collect(item));
            return;
        }
        if (aDayTxt != null)
            aDayTxt.Value = string.Format(CultureInfo.InvariantCulture, Game.MonetisationSdk.Translate("l_daily_won"), GetDay());
        if (aIconImage != null && woorOrIronTxt != null)
            item.AcheivementInit(aIconImage, woorOrIronTxt, Game.MonetisationSdk.Translate("l_daily_skin"));
        acheivementPanel?.SetActive(true);
        panel?.SetActive(false);
    }

    /// <summary>The announcement's use button: every beam of the type wears the skin just won.</summary>
    public void OnClickUse()
    {
        if (currentDayItem is { dayItemType: not DayItemType.COIN } item)
            shop?.OnMaterialSelected(SkinType(item), item.value);
        acheivementPanel?.SetActive(false);
    }

    public void OnClickClose()
    {
        browsing = false;
        Hide();
    }

    public int GetDay() => Math.Max(0, Store.GetInt(DAY));

    public void NextDay() => Store.SetInt(DAY, GetDay() + 1);

    public void SaveDate() => StoredDate.Set(Store, LAST_LOGIN, Now);

    /// <summary>
    /// The time of the last claim; when there is none that can be read, now (and stored). One that lies ahead (the
    /// clock was set back) stays as it is: nothing is due until the clock has passed it.
    /// </summary>
    public DateTime GetLastLoginDate()
    {
        if (StoredDate.Get(Store, LAST_LOGIN) is { } last)
            return last;
        var now = Now;
        SaveDate();
        return now;
    }

    private static BeamType SkinType(DayItem item) => item.dayItemType == DayItemType.WOOD ? BeamType.WOOD : BeamType.IRON;

    private IEnumerator Collect(DayItem item)
    {
        yield return CoinBurst.Fly(Game, item.GetComponent<RectTransform>(), random);
        yield return new WaitForSeconds(0.5f);
        Hide();
    }

    private void Hide()
    {
        acheivementPanel?.SetActive(false);
        panel?.SetActive(false);
    }
}
