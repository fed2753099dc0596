using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Economy;

/// <summary>
/// The level selection: the levels in sections of ten, one section a page, each with its eight fall levels. Section
/// 1 is open from the first run; section n opens once the player has solved the 10 x (n - 1) levels its text names,
/// or earlier by a rewarded video, and opening section n also opens the fall levels of section n - 1. A press on a
/// button that is not locked plays its level; an earlier main level than the furthest reached is played as a replay,
/// which never takes the player's progress back.
/// </summary>
/// <remarks>
/// Stored: "LVL_TAB_LOCK_{section}" = 1 for an open section, "LVL_BTN_LOCK_{section}_{position}" = 1 for an
/// unlocked button. Besides the unlocked buttons, every main level up to the one the player has reached is
/// playable, and so is every fall level the fall list has open. Sections are built once, on the first showing.
/// </remarks>
public sealed class LevelsPanel : Singleton<LevelsPanel>
{
    public const string LVL_TAB_LOCK = "LVL_TAB_LOCK";
    public const string LVL_BTN_LOCK = "LVL_BTN_LOCK";

    /// <summary>Main levels in a section; levels beyond the last full ten have no button.</summary>
    public const int LEVELS_PER_SECTION = 10;

    /// <summary>The position of a section's first fall level button.</summary>
    public const int FIRST_FALL_BUTTON = 10;

    public LevelTab[] levelTabs = [];

    /// <summary>Section names; element i names section i + 1.</summary>
    public string[] titles = [];

    /// <summary>Title colours, used in turn.</summary>
    public Vector4[] tabColors = [UiTheme.Green];

    /// <summary>Builds section s (from 1) on a new page of <see cref="scrollSnapRect"/>.</summary>
    public Func<int, LevelTab>? tabTemplate;

    public PagedScrollView? scrollSnapRect;
    public SectionUnlockPopup? sectionUnlockPopup;

    /// <summary>The page in view (0-based section); -1 before the panel is built.</summary>
    public int lastPageIndex = -1;

    /// <summary>The highest open section, 0-based; -1 at creation.</summary>
    public int lastUnlockedTab = -1;

    public bool isInited;

    private KeyValueStore Store => Runtime.Store;

    protected override void Awake() => Game.FirstLoadEvent.FirstLoad(FirstLoad);

    /// <summary>The very first run opens section 1 and its first level.</summary>
    public void FirstLoad()
    {
        SaveTabAsUnlock(1);
        SetLvlBtnUnlock(1, 0);
    }

    /// <summary>The panel shows: the sections are built once, those the progress opened since open, and the page in view shows its buttons.</summary>
    public void PanelOnEnable()
    {
        Init();
        OpenByProgress();
        if (lastPageIndex >= 0 && lastPageIndex < levelTabs.Length)
            levelTabs[lastPageIndex].Show();
    }

    /// <summary>Sections whose levels the player has solved since they were last shown open now, as the video would open them.</summary>
    public void OpenByProgress() => Store.Batch(() =>
    {
        for (var s = 2; s <= levelTabs.Length; s++)
        {
            if (Store.GetInt(TabKey(s)) == 1 || !IsSolved(s))
                continue;
            SaveTabAsUnlock(s);
            levelTabs[s - 1].Unlock();
        }
    });

    /// <summary>The player has solved the levels section <paramref name="index"/> names: 10 for section 2, 20 for 3, ...</summary>
    public bool IsSolved(int index) => LevelCounter.Counter >= LEVELS_PER_SECTION * (long)(index - 1);

    /// <summary>Builds the sections and turns to the fall levels that open last: the page before the highest open one.</summary>
    public void SetFallPage()
    {
        Init();
        scrollSnapRect?.GoToPage(Math.Max(0, lastUnlockedTab - 1), false);
    }

    public void Init()
    {
        if (isInited)
            return;
        isInited = true;
        var count = Game.LevelControl.GetLevelCount() / LEVELS_PER_SECTION;
        var tabs = new List<LevelTab>();
        for (var s = 1; s <= count && tabTemplate != null; s++)
        {
            var tab = tabTemplate(s);
            var unlocked = IsTabUnlocked(s);
            tab.Init(s, s <= titles.Length ? titles[s - 1] : "", unlocked, tabColors[(s - 1) % tabColors.Length]);
            if (unlocked)
                lastUnlockedTab = Math.Max(lastUnlockedTab, s - 1);
            tabs.Add(tab);
        }
        levelTabs = [.. tabs];
        lastPageIndex = Math.Clamp(lastUnlockedTab, 0, Math.Max(0, levelTabs.Length - 1));
        scrollSnapRect?.GoToPage(lastPageIndex, false);
    }

    /// <summary>The page in view changed: the old one's buttons go, the new one's appear.</summary>
    public void PageChanged(int index)
    {
        if (index == lastPageIndex || index < 0 || index >= levelTabs.Length)
            return;
        if (lastPageIndex >= 0 && lastPageIndex < levelTabs.Length)
            levelTabs[lastPageIndex].Hide();
        lastPageIndex = index;
        levelTabs[index].Show();
    }

    /// <summary>
    /// Whether a section is open: the first always is (for a player whose first run stored nothing of it too), any
    /// other once its levels are solved or a video opened it.
    /// </summary>
    public bool IsTabUnlocked(int index) => index == 1 || Store.GetInt(TabKey(index)) == 1 || IsSolved(index);

    /// <summary>Opens a section; from section 2 on, the fall levels of the section before open with it.</summary>
    public void SaveTabAsUnlock(int index)
    {
        sectionUnlockPopup?.Show(index);
        Store.SetInt(TabKey(index), 1);
        lastUnlockedTab = Math.Max(lastUnlockedTab, index - 1);
        if (index >= 2 && isInited && index - 2 < levelTabs.Length)
            levelTabs[index - 2].ActiveFall();
    }

    public bool IsLvlBtnUnlocked(int tabIndex, int index) => Store.GetInt(ButtonKey(tabIndex, index)) == 1;

    public void SetLvlBtnUnlock(int tabIndex, int index)
    {
        if (!IsTabUnlocked(tabIndex))
        {
            SaveTabAsUnlock(tabIndex);
            if (isInited && tabIndex - 1 < levelTabs.Length)
                levelTabs[tabIndex - 1].Unlock();
        }
        if (isInited && tabIndex - 1 != lastPageIndex)
            scrollSnapRect?.GoToPage(tabIndex - 1);
        StoreLvlBtnUnlock(tabIndex, index);
    }

    /// <summary>Stores a button as unlocked, and nothing more.</summary>
    public void StoreLvlBtnUnlock(int tabIndex, int index) => Store.SetInt(ButtonKey(tabIndex, index), 1);

    /// <summary>
    /// Whether a level is open besides its button's own unlock: a main level the player has reached (the one played
    /// now or one before it), a fall level the fall list opens.
    /// </summary>
    public bool IsOpen(LvlBtn button) => button.isMainBtn
        ? button.LevelNumber <= LevelCounter.LevelNumber
        : FallLevelList.IsOpen(button.LevelNumber);

    public static string TabKey(int index) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", LVL_TAB_LOCK, index);

    public static string ButtonKey(int tabIndex, int index) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", LVL_BTN_LOCK, tabIndex, index);
}

/// <summary>The celebration of a newly opened section: "Section 3 unlocked!" with the way from 2 to 3.</summary>
public sealed class SectionUnlockPopup : GameBehaviour
{
    public Text? titleTxt;
    public Text? beforeSectionTxt;
    public Text? currentSectionTxt;

    /// <summary>The popup itself (this object may stay active to keep its controller awake).</summary>
    public SceneObject? popup;

    public void Show(int sectionNumber)
    {
        if (sectionNumber <= 1)
            return;
        if (titleTxt != null)
            titleTxt.Value = string.Format(CultureInfo.InvariantCulture, Game.MonetisationSdk.Translate("l_section_unlocked"), sectionNumber);
        if (beforeSectionTxt != null)
            beforeSectionTxt.Value = (sectionNumber - 1).ToString(CultureInfo.InvariantCulture);
        if (currentSectionTxt != null)
            currentSectionTxt.Value = sectionNumber.ToString(CultureInfo.InvariantCulture);
        (popup ?? SceneObject).SetActive(true);
    }
}
