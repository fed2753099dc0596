using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Services;

namespace Trusswork.Game.Flow;

/// <summary>
/// The landmarks: a panel of buttons beside the main progression, the building versions first and their fall
/// versions from <see cref="FALL_OFFSET"/> on. The first building is free, every other one is unlocked by a
/// video; the panel opens from level 13, and levels 13, 23, 33, ... invite to it while a landmark is not done.
/// Playing a landmark never moves the main level counter.
/// </summary>
/// <remarks>
/// Stored, each as "{0}_{1}" with a button's index (or, for the invitation, the level number):
/// "FAMOUS_UNLOCK" (1 = unlocked), "FAMOUS_COMP" (1 = completed), "FAMOUS_SEEN" (1 = invited on that level).
/// </remarks>
public sealed class FamousControl : Singleton<FamousControl>
{
    public const string FAMOUS_COMP = "FAMOUS_COMP";
    public const string FAMOUS_UNLOCK = "FAMOUS_UNLOCK";
    public const string FAMOUS_SEEN = "FAMOUS_SEEN";

    /// <summary>The index of the first fall button: building button i plays landmark i + 1, fall button i landmark i - 5.</summary>
    public const int FALL_OFFSET = 6;

    /// <summary>The level number from which the panel is open.</summary>
    public const int OPEN_LEVEL = 13;

    public readonly List<FamousButton> famousButtons = [];
    public SceneObject? popup;
    public SceneObject? lockView;
    public bool isInited;

    protected override void Awake() => Game.FirstLoadEvent.FirstLoad(FirstLoad);

    public void FirstLoad() => SaveUnlock(0);

    /// <summary>The panel is being shown: the buttons read their marks once per run.</summary>
    public void EnableCall() => Init();

    public void Init()
    {
        if (isInited)
            return;
        isInited = true;
        foreach (var button in famousButtons)
        {
            button.isComp = IsComplete(button.index);
            button.isUnlock = IsUnlock(button.index);
            button.UpdateColor();
        }
    }

    /// <summary>The panel opens: covered below level 13.</summary>
    public void ShowPanel()
    {
        EnableCall();
        lockView?.SetActive(LevelCounter.LevelNumber < OPEN_LEVEL);
    }

    /// <summary>On main and fall levels: invites to the landmarks on levels 13, 23, 33, ... once each.</summary>
    public void TryToShowPopup()
    {
        var n = Game.LevelControl.GetLevelNumber();
        if (n > 10 && (n - 3) % 10 == 0 && !IsSeen(n) && !Game.GameController.IsFamousLevel && HaveNotComplvl())
        {
            popup?.SetActive(true);
            SaveSeen(n);
        }
    }

    public void HidePopup() => popup?.SetActive(false);

    /// <summary>The invitation's own control: to the panel.</summary>
    public void OpenFromPopup()
    {
        HidePopup();
        Game.ViewControl.ShowFamousLevelsPanel();
    }

    /// <summary>Some landmark of the panel is not completed yet.</summary>
    public bool HaveNotComplvl() => famousButtons.Any(b => !IsComplete(b.index));

    public bool IsComplete(int i) => Runtime.Store.GetInt(Key(FAMOUS_COMP, i)) == 1;

    /// <summary>Marks button <paramref name="i"/>'s landmark completed, on the panel at once.</summary>
    public void SaveComplete(int i)
    {
        Runtime.Store.SetInt(Key(FAMOUS_COMP, i), 1);
        foreach (var button in famousButtons.Where(b => b.index == i))
        {
            button.isComp = true;
            button.UpdateColor();
        }
    }

    public bool IsUnlock(int i) => Runtime.Store.GetInt(Key(FAMOUS_UNLOCK, i)) == 1;

    public void SaveUnlock(int i) => Runtime.Store.SetInt(Key(FAMOUS_UNLOCK, i), 1);

    public bool IsSeen(int n) => Runtime.Store.GetInt(Key(FAMOUS_SEEN, n)) == 1;

    public void SaveSeen(int n) => Runtime.Store.SetInt(Key(FAMOUS_SEEN, n), 1);

    private static string Key(string prefix, int i) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", prefix, i);
}

/// <summary>One landmark of the panel in its building or fall version: plays it, or offers the video that unlocks it.</summary>
public sealed class FamousButton : GameBehaviour
{
    public const string PLACEMENT = "FamousUnlock";

    public int index;
    public bool isBuildBtn = true;
    public bool isComp;
    public bool isUnlock;
    public SceneObject? correctObj;
    public SceneObject? playObj;
    public SceneObject? lockObj;
    public Image? btnBg;

    /// <summary>The landmark's picture, dimmed while it is locked.</summary>
    public Image? thumbnail;
    public Vector4 lockedColor = UiTheme.Grey;
    public Vector4 unlockedColor = UiTheme.Blue;
    public Vector4 compColor = UiTheme.Green;

    public FamousControl? owner;

    /// <summary>The landmark number this button plays.</summary>
    public int Landmark => isBuildBtn ? index + 1 : index - (FamousControl.FALL_OFFSET - 1);

    public void OnClick()
    {
        if (isUnlock)
            Play();
        else
            Game.AdManager.ShowRewarded(Unlock, PLACEMENT + (isBuildBtn ? "MAIN" : "FALL"));
    }

    public void Play() => Game.GameController.InitFamousLevel(index + 1, isBuildBtn);

    /// <summary>The unlock video was watched: unlocked, stored, and played at once.</summary>
    public void Unlock()
    {
        isUnlock = true;
        UpdateColor();
        (owner ?? Game.FamousControl).SaveUnlock(index);
        Play();
    }

    public void UpdateColor()
    {
        correctObj?.SetActive(isComp);
        playObj?.SetActive(!isComp && isUnlock);
        lockObj?.SetActive(!isComp && !isUnlock);
        if (btnBg != null)
            btnBg.Color = isComp ? compColor : isUnlock ? unlockedColor : lockedColor;
        if (thumbnail != null)
            thumbnail.Color = !isComp && !isUnlock ? LvlBtn.LOCKED_TINT : Vector4.One;
    }
}
