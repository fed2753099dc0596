using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Services;

namespace Trusswork.Game.Economy;

/// <summary>
/// The stock of super beams ("SB_COUNT"): five on the very first run, one used by each super beam placed, five more
/// for a rewarded video. With none left the super beam cannot be chosen: the offer panel opens and wood is selected.
/// </summary>
/// <remarks>
/// Others add to the stock through <see cref="AddCount"/> (gift boxes, a league promotion). A super beam that leaves
/// the structure before Go (deleted, undone, cleared by a hint or the reset control) comes back to the stock, and
/// undoing its deletion takes it again: only a run spends one.
/// </remarks>
public sealed class SuperBeamCounter : Singleton<SuperBeamCounter>, ISuperBeamStock
{
    public const string SB_COUNT = "SB_COUNT";
    public const string PLACEMENT = "superBeam";

    /// <summary>The stock of a very first run.</summary>
    public const int FIRST_RUN_COUNT = 5;

    /// <summary>Super beams a watched video gives.</summary>
    public const int VIDEO_COUNT = 5;

    public int count;

    /// <summary>The stock on the super beam button.</summary>
    public Text? countTxt;

    /// <summary>The badge behind <see cref="countTxt"/>: green while there is stock, red when empty.</summary>
    public Image? countBadge;

    /// <summary>The beam type buttons, to switch the selection.</summary>
    public BeamBtnsHandle? beamBtnsHandle;

    /// <summary>The panel offering more super beams for a video.</summary>
    public SceneObject? buyPanel;

    protected override void Awake() => Game.FirstLoadEvent.FirstLoad(FirstLaunch);

    protected override void Start()
    {
        count = GetCount();
        UpdateTxt();
    }

    public void FirstLaunch() => SaveCount(FIRST_RUN_COUNT);

    public int GetCount() => Math.Max(0, Runtime.Store.GetInt(SB_COUNT));

    public void UpdateTxt()
    {
        if (countTxt != null)
            countTxt.Value = count.ToString(CultureInfo.InvariantCulture);
        if (countBadge != null)
        {
            countBadge.SceneObject.SetActive(true);
            countBadge.Color = count > 0 ? UiTheme.Green : UiTheme.Red;
        }
    }

    public void SaveCount(int value) => Runtime.Store.SetInt(SB_COUNT, value);

    /// <summary>The super beam button was chosen: with none left, the offer opens and wood is selected instead.</summary>
    public void OnSelected()
    {
        if (count > 0)
            return;
        buyPanel?.SetActive(true);
        beamBtnsHandle?.SuperBeamLock();
    }

    /// <summary>A super beam was placed; the last one opens the offer and switches back to wood.</summary>
    public void Used()
    {
        Change(count - 1);
        if (count > 0)
            return;
        count = 0;
        buyPanel?.SetActive(true);
        beamBtnsHandle?.SuperBeamLock();
    }

    /// <summary>
    /// Adds <paramref name="value"/> super beams (a gift box, a league promotion) to the stock as stored, so that one
    /// added at the game's start, before this counter has read its count, keeps what the player had.
    /// </summary>
    public void AddCount(int value) => Change((int)Math.Min(int.MaxValue, (long)GetCount() + value));

    /// <summary>Super beams deleted or undone before Go come back: no run used them.</summary>
    public void GiveBack(int count)
    {
        if (count > 0)
            AddCount(count);
    }

    /// <summary>An undone deletion brings a super beam back: it takes one again, or, with none left, offers more.</summary>
    public bool TryUse()
    {
        count = GetCount();
        if (count <= 0)
        {
            OnSelected();
            return false;
        }
        Used();
        return true;
    }

    /// <summary>The offer's video button.</summary>
    public void OnClickGetFree() => Game.AdManager.ShowRewarded(RVComplete, PLACEMENT);

    /// <summary>The video was watched: five more, the offer closes and the super beam is selected.</summary>
    public void RVComplete()
    {
        Change(count + VIDEO_COUNT);
        buyPanel?.SetActive(false);
        beamBtnsHandle?.SuperBeamUnlock();
    }

    public void OnClickClose()
    {
        buyPanel?.SetActive(false);
        beamBtnsHandle?.SuperBeamLock();
    }

    private void Change(int value)
    {
        count = Math.Max(0, value);
        SaveCount(count);
        UpdateTxt();
    }
}
