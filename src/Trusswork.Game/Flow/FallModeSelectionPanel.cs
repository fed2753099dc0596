using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Flow;

/// <summary>
/// The list of fall levels in groups of eight. Built once, on the first showing, from the authored main levels;
/// refreshed on every showing: the groups the main progress has reached are offered (unlocked with a video, then
/// open), the label naming the level that reaches the next group sits after them, and completed levels are marked.
/// The scroll position is kept between showings and runs.
/// </summary>
public sealed class FallModeSelectionPanel : Singleton<FallModeSelectionPanel>
{
    public const string FALL_LOCK_GROUP = FallLevelList.FALL_LOCK_GROUP;
    public const string LAST_SCROLL = "LScroll";
    public const string UNLOCK_COND = "l_unlock_cond";

    /// <summary>Builds one group of eight buttons under the container; the scene supplies it.</summary>
    public Func<RectTransform, FallButtonGroup>? selectionButtonTemplateRV;

    /// <summary>The scrolling content holding the groups and the label.</summary>
    public RectTransform? container;

    public ScrollView? scroll;

    /// <summary>The label naming the level at which the next group is reached.</summary>
    public Text? unlockTxt;

    /// <summary>The row of the list that holds <see cref="unlockTxt"/>; the text itself when unset.</summary>
    public RectTransform? unlockRow;

    public readonly List<FallModeButton> buttons = [];
    public readonly List<FallButtonGroup> buttonGroups = [];

    /// <summary>Fall levels the main progress has reached.</summary>
    public int unlockedLvls;

    public bool isInited;

    /// <summary>Space between the groups of the list, in reference units.</summary>
    public float spacing = 40f;

    public string UnlockText { get; private set; } = "";

    protected override void OnEnable() => Enable();

    protected override void OnDisable() => Disable();

    public void Enable()
    {
        if (!isInited)
            Init();
        UpdateList();
    }

    public void Disable() => SaveScroll();

    /// <summary>The groups and their buttons, once per panel.</summary>
    public void Init()
    {
        isInited = true;
        var fall = FallLevelList.FallLevelCount(Game.LevelControl.GetLevelCount());
        var groups = FallLevelList.GroupCount(fall);
        if (container != null && selectionButtonTemplateRV != null)
        {
            for (var i = 0; i < groups; i++)
            {
                var group = selectionButtonTemplateRV(container);
                group.index = i;
                buttonGroups.Add(group);
                buttons.AddRange(group.fallModeButtons);
            }
        }
        for (var k = 0; k < buttons.Count; k++)
            buttons[k].Init(k + 1);
        foreach (var group in buttonGroups)
            group.Init();
        Layout();
        if (scroll != null)
            scroll.ScrollPosition = Runtime.Store.GetFloat(LAST_SCROLL);
    }

    /// <summary>What the progress reached, what was unlocked and what was completed, as the player finds it now.</summary>
    public void UpdateList()
    {
        var reached = FallLevelList.ReachedGroups(LevelCounter.LevelNumber);
        unlockedLvls = FallLevelList.LEVELS_PER_GROUP * reached;
        UnlockText = Game.MonetisationSdk.Translate(UNLOCK_COND)
            .Replace("{0}", FallLevelList.NextGroupAt(reached).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (unlockTxt != null)
            unlockTxt.Value = UnlockText;
        if ((unlockRow ?? unlockTxt?.Rect) is { } row)
        {
            // Only while a group is still to be reached does the label name where; it sits after the reached ones.
            row.SceneObject.SetActive(reached < buttonGroups.Count || buttonGroups.Count == 0);
            row.Transform.SetSiblingIndex(Math.Min(reached, buttonGroups.Count));
        }
        foreach (var group in buttonGroups)
        {
            if (group.index < reached)
            {
                if (IsUnlockedGroup(group.index))
                    group.HideRVbtn(true);
                else
                    group.ShowRVbtn();
            }
            else
            {
                group.HideRVbtn(false);
            }
        }
        foreach (var button in buttons)
            button.SetDone(LevelProgressionSender.IsFallLevelComplete(button.lvlIndex));
        Layout();
    }

    private void Layout()
    {
        if (container != null)
            UiLayout.StackVertical(container, spacing, spacing, spacing * 2);
    }

    public void SaveScroll()
    {
        if (scroll != null && isInited)
            Runtime.Store.SetFloat(LAST_SCROLL, scroll.ScrollPosition);
    }

    /// <summary>Whether fall level <paramref name="level"/> can be played from the list.</summary>
    public bool IsUnlocked(int level) => FallLevelList.IsOpen(level);

    public bool IsUnlockedGroup(int g) => FallLevelList.IsUnlockedGroup(g);

    public void UnlockGroup(int g) => FallLevelList.UnlockGroup(g);

    /// <summary>A level button was pressed: its fall level starts.</summary>
    public void OnBtnClicked(int lvl)
    {
        if (!IsUnlocked(lvl))
            return;
        Game.GameController.FallMode(lvl);
    }
}

/// <summary>One group of eight fall level buttons, with the video unlock offered while the group is reached but locked.</summary>
public sealed class FallButtonGroup : GameBehaviour
{
    public const string PLACEMENT = "unlockFallGroup";

    public int index;
    public readonly List<FallModeButton> fallModeButtons = [];

    /// <summary>The video badge and the unlock button, shown while the group waits for its video.</summary>
    public SceneObject? rvBg;
    public Button? unlockBtn;

    /// <summary>Shown over the buttons while they cannot be played; optional.</summary>
    public SceneObject? lockObj;

    /// <summary>The lock over a group the progress has not reached; the video unlock takes its place once it has.</summary>
    public SceneObject? lockIcon;

    /// <summary>Names the group's levels; optional.</summary>
    public Text? titleTxt;

    public bool isUnlocked;

    /// <summary>Shows which fall levels the group holds.</summary>
    public void Init()
    {
        if (titleTxt != null && fallModeButtons.Count > 0)
        {
            titleTxt.Value = Game.MonetisationSdk.Translate("l_fall_group")
                .Replace("{0}", fallModeButtons[0].lvlIndex.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
                .Replace("{1}", fallModeButtons[^1].lvlIndex.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    /// <summary>No video offer; the buttons play exactly when <paramref name="interactable"/>.</summary>
    public void HideRVbtn(bool interactable)
    {
        rvBg?.SetActive(false);
        unlockBtn?.SceneObject.SetActive(false);
        lockObj?.SetActive(!interactable);
        lockIcon?.SetActive(!interactable);
        SetButtons(interactable);
    }

    /// <summary>The group is reached but locked: the video offer shows and the buttons wait.</summary>
    public void ShowRVbtn()
    {
        rvBg?.SetActive(true);
        unlockBtn?.SceneObject.SetActive(true);
        lockObj?.SetActive(true);
        lockIcon?.SetActive(false);
        SetButtons(false);
    }

    private void SetButtons(bool interactable)
    {
        isUnlocked = interactable;
        foreach (var b in fallModeButtons)
            b.SetInteractable(interactable);
    }

    /// <summary>The unlock button: a video unlocks the group.</summary>
    public void UnlockGroup() => Game.AdManager.ShowRewarded(RVComplete, PLACEMENT);

    public void RVComplete()
    {
        HideRVbtn(true);
        FallLevelList.UnlockGroup(index);
    }
}

/// <summary>A button of the fall list: it starts its fall level and shows whether that level was completed.</summary>
public sealed class FallModeButton : GameBehaviour
{
    public int lvlIndex;
    public Text? lvlTxt;
    public SceneObject? doneObj;
    public Button? button;

    public bool IsDone { get; private set; }

    public void Init(int lvl)
    {
        lvlIndex = lvl;
        if (lvlTxt != null)
            lvlTxt.Value = lvl.ToString(CultureInfo.InvariantCulture);
    }

    public void SetDone(bool done)
    {
        IsDone = done;
        doneObj?.SetActive(done);
    }

    public void SetInteractable(bool interactable)
    {
        if (button != null)
            button.Interactable = interactable;
    }

    public void OnClick() => Game.FallModeSelectionPanel.OnBtnClicked(lvlIndex);
}
