using System.Collections;
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Economy;

/// <summary>
/// A section of the level selection, one page: ten main level buttons and its eight fall levels. Locked, it shows
/// what opens it and a video that does, and its fall levels, which open with the next section; unlocked, its buttons
/// appear one after another.
/// </summary>
public sealed class LevelTab : GameBehaviour
{
    public const string PLACEMENT = "unlockLvls";

    /// <summary>Seconds between two buttons appearing.</summary>
    public const float SPEED = 0.01f;

    /// <summary>The section number, from 1.</summary>
    public int index;

    public bool isUnlocked;

    /// <summary>Positions 0-9 the main levels, 10-17 the fall levels.</summary>
    public LvlBtn[] lvlBtns = [];

    public Text? tabNameTxt;
    public Image? titleBg;
    public Text? unlockConditionTxt;

    /// <summary>The section's content, shown while it is unlocked.</summary>
    public SceneObject? lockedSection;

    /// <summary>The video unlock, shown while locked.</summary>
    public SceneObject? unlockBtn;

    public Image? fallBg;
    public Vector4 fallActiveColor = UiTheme.Red.WithAlpha(0.16f);
    public SceneObject? fallLockTxt;

    public LevelsPanel panel = null!;

    /// <summary>The page this section stands on.</summary>
    public RectTransform? page;

    private Routine? appearing;

    /// <summary>The section is the page in view.</summary>
    public bool IsVisible => panel.lastPageIndex == index - 1;

    public void Init(int index, string tabname, bool isUnlocked, Vector4 titleColor)
    {
        this.index = index;
        this.isUnlocked = isUnlocked;
        if (titleBg != null)
            titleBg.Color = titleColor;
        if (tabNameTxt != null)
            tabNameTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", index, tabname);
        lockedSection?.SetActive(isUnlocked);
        unlockConditionTxt?.SceneObject.SetActive(!isUnlocked);
        if (unlockConditionTxt != null)
            unlockConditionTxt.Value = string.Format(CultureInfo.InvariantCulture, Game.MonetisationSdk.Translate("l_unlock_condition"),
                10 * (index - 1));
        unlockBtn?.SetActive(!isUnlocked);
        foreach (var b in lvlBtns)
            b.SetTab(index);
    }

    /// <summary>
    /// The section comes into view: its buttons take their states and appear one by one (a locked section's fall
    /// levels only).
    /// </summary>
    public void Show()
    {
        unlockBtn?.SetActive(!isUnlocked);
        if (!IsVisible)
            return;
        InitBtns();
        foreach (var b in lvlBtns)
            b.Play(LvlBtn.INVISIBLE);
        StopCoroutine(appearing);
        appearing = StartCoroutine(Appear());
    }

    /// <summary>The section goes out of view.</summary>
    public void Hide()
    {
        StopCoroutine(appearing);
        foreach (var b in lvlBtns)
            b.Play(LvlBtn.INVISIBLE);
    }

    private IEnumerator Appear()
    {
        foreach (var b in lvlBtns.Where(b => isUnlocked || !b.isMainBtn))
        {
            b.Play(LvlBtn.SHOW);
            yield return new WaitForSecondsRealtime(SPEED);
        }
    }

    /// <summary>Each button's state: completed, playable (unlocked, or a main level already reached), or locked.</summary>
    public void InitBtns()
    {
        for (var p = 0; p < lvlBtns.Length; p++)
        {
            var b = lvlBtns[p];
            b.SetTab(index);
            var completed = b.isMainBtn ? LevelProgressionSender.IsLevelComp(b.LevelNumber) : LevelProgressionSender.IsFallLevelComplete(b.LevelNumber);
            if (completed)
                b.SetState(LvlBtnState.CORRECT);
            else if (panel.IsLvlBtnUnlocked(index, p) || panel.IsOpen(b))
                b.SetState(LvlBtnState.PLAY);
            else
                b.SetState(LvlBtnState.LOCK);
        }
        if (panel.IsLvlBtnUnlocked(index, LevelsPanel.FIRST_FALL_BUTTON) || lvlBtns.Any(b => !b.isMainBtn && b.currentState != LvlBtnState.LOCK))
            OpenFallArea();
    }

    /// <summary>
    /// The fall levels of this section open: the first becomes playable. The section itself stays as it is: its fall
    /// levels open with the next section, which does not open this one.
    /// </summary>
    public void ActiveFall()
    {
        OpenFallArea();
        panel.StoreLvlBtnUnlock(index, LevelsPanel.FIRST_FALL_BUTTON);
        if (lvlBtns.Length > LevelsPanel.FIRST_FALL_BUTTON && lvlBtns[LevelsPanel.FIRST_FALL_BUTTON].currentState != LvlBtnState.CORRECT)
            lvlBtns[LevelsPanel.FIRST_FALL_BUTTON].SetState(LvlBtnState.PLAY);
    }

    private void OpenFallArea()
    {
        if (fallBg != null)
            fallBg.Color = fallActiveColor;
        fallLockTxt?.SetActive(false);
    }

    /// <summary>Opened: the content shows and the video offer goes.</summary>
    public void Unlock()
    {
        isUnlocked = true;
        lockedSection?.SetActive(true);
        unlockConditionTxt?.SceneObject.SetActive(false);
        unlockBtn?.SetActive(false);
    }

    public void OnClickUnlock() => Game.AdManager.ShowRewarded(RVComplete, PLACEMENT);

    /// <summary>The video was watched: the section opens with its first level playable.</summary>
    public void RVComplete()
    {
        panel.SaveTabAsUnlock(index);
        panel.SetLvlBtnUnlock(index, 0);
        Unlock();
        if (lvlBtns.Length > 0)
            lvlBtns[0].SetState(LvlBtnState.PLAY);
        Show();
    }
}
