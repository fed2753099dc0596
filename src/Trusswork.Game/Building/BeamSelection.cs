using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>The stock of super beams, kept by the booster that sells them.</summary>
public interface ISuperBeamStock
{
    /// <summary>The super beam button was chosen; with none left it offers more and selects wood instead.</summary>
    void OnSelected();

    /// <summary>A super beam was placed.</summary>
    void Used();

    /// <summary>Super beams that left the structure before any run used them come back to the stock.</summary>
    void GiveBack(int count);

    /// <summary>Takes one for a super beam coming back into the structure (an undone deletion); false, offering more, when none is left.</summary>
    bool TryUse();
}

/// <summary>One beam type button; its frame shows while it is the selected one.</summary>
public sealed class BeamSelectionBtn : GameBehaviour
{
    public BeamType beamType = BeamType.WOOD;

    public BeamBtnsHandle beamBtnsHandle = null!;

    /// <summary>The highlight frame shown while selected.</summary>
    public SceneObject? stroke;

    public void OnClick() => beamBtnsHandle.OnClickBtn(this);

    public void ActiveStroke(bool value)
    {
        stroke?.SetActive(value);
        if (value)
            Game.DrawControl.currentBeamType = beamType;
    }
}

/// <summary>The beam type buttons: exactly one is selected, and the drawing takes its type.</summary>
public sealed class BeamBtnsHandle : GameBehaviour
{
    /// <summary>The selected button; the one set at start is selected from the first frame.</summary>
    public BeamSelectionBtn lastBtn = null!;

    public BeamSelectionBtn superBeamBtn = null!;
    public BeamSelectionBtn woodenBeam = null!;
    public BeamSelectionBtn ironBeam = null!;

    protected override void Start()
    {
        foreach (var b in new[] { woodenBeam, ironBeam, superBeamBtn })
        {
            if (b != null && b != lastBtn)
                b.stroke?.SetActive(false);
        }
        lastBtn?.ActiveStroke(true);
    }

    public void OnClickBtn(BeamSelectionBtn btn)
    {
        if (btn != lastBtn)
        {
            lastBtn?.ActiveStroke(false);
            lastBtn = btn;
            btn.ActiveStroke(true);
            A.Vibrate(A.Vib.Light);
        }
        // Asked even when super was already selected: the stock may have run out since.
        if (btn.beamType == BeamType.SUPER)
            Game.DrawControl.superBeamStock?.OnSelected();
    }

    public void SuperBeamLock() => OnClickBtn(woodenBeam);

    public void SuperBeamUnlock() => OnClickBtn(superBeamBtn);

    /// <summary>Where the iron beam button is, in canvas units (for pointing a tutorial hand at it).</summary>
    public Vector3 GetIronBeamPos()
    {
        var rect = ironBeam?.SceneObject.GetComponent<RectTransform>();
        if (rect == null)
            return Vector3.Zero;
        var r = rect.GetCanvasRect();
        return new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f);
    }
}

/// <summary>
/// The switch of the free drawing mode. It starts locked behind one rewarded video; once watched it switches
/// freely until the game is closed (the unlock is not stored).
/// </summary>
public sealed class DrawToggle : GameBehaviour
{
    public const string PLACEMENT = "drawToggle";

    /// <summary>Names of the offer and of the notice the gameplay view brings for the toggle.</summary>
    public const string OFFER = "DrawOffer";
    public const string DRAWING_ON = "DrawingOn";

    public SceneObject? drawToggleOff;
    public SceneObject? drawToggleOn;

    /// <summary>Badge telling that a video unlocks the toggle.</summary>
    public SceneObject? rvBg;

    /// <summary>Still locked behind a rewarded video.</summary>
    public bool isRv = true;

    /// <summary>Says what the video unlocks before it plays; its watch control calls <see cref="WatchToUnlock"/>.</summary>
    public SceneObject? offer;

    /// <summary>Shown when the drawing mode comes on, saying what it does now.</summary>
    public PopAnimation? drawingOnNotice;

    protected override void OnEnable()
    {
        rvBg?.SetActive(isRv);
        UpdateToggle();
    }

    public void OnClickBtn()
    {
        if (isRv)
        {
            // The player hears what the video gives before choosing to watch it.
            if (offer != null)
                offer.SetActive(true);
            else
                WatchToUnlock();
            return;
        }
        Game.DrawControl.SwitchDrawMode();
        UpdateToggle();
        if (Game.DrawControl.isDrawingMode)
            drawingOnNotice?.Play();
    }

    /// <summary>The offer was taken: the video plays, and its end unlocks the toggle.</summary>
    public void WatchToUnlock()
    {
        offer?.SetActive(false);
        Game.AdManager.ShowRewarded(Unlock, PLACEMENT);
    }

    public void UpdateToggle()
    {
        var on = Game.DrawControl.isDrawingMode;
        drawToggleOff?.SetActive(!on);
        drawToggleOn?.SetActive(on);
    }

    public void SetLock(bool value)
    {
        SceneObject.SetActive(true);
        isRv = !value;
        rvBg?.SetActive(isRv);
        UpdateToggle();
    }

    /// <summary>The video was watched: the mode switches and the toggle is free from now on.</summary>
    public void Unlock()
    {
        Game.DrawControl.SwitchDrawMode();
        SetLock(true);
        drawingOnNotice?.Play();
    }
}
