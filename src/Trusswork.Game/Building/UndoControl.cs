using System.Globalization;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>One entry of the undo list: a beam that was added (<see cref="isCreated"/>) or deleted.</summary>
public sealed record ActionBeam(BridgeBeam bridgeBeam, bool isCreated);

/// <summary>
/// The undo list of the current level: every beam added to the player's beams and every beam the player
/// deleted, newest last. The beams it holds are reserved: the pools do not hand them out again. Every third
/// deletion asks for an interstitial.
/// </summary>
public sealed class UndoControl : Singleton<UndoControl>
{
    /// <summary>The placement of the interstitial asked for on every third deletion.</summary>
    public const string DELETE_PLACEMENT = "Delete3times";

    /// <summary>The undo list, oldest first.</summary>
    public readonly List<ActionBeam> actions = [];

    /// <summary>Shows the number of entries.</summary>
    public Text? undoCountTxt;

    /// <summary>The undo button; interactable exactly while there is something to take back.</summary>
    public Button? undoBtn;

    /// <summary>Deletions recorded since the last full clear.</summary>
    public int deleteCount;

    private LevelRun<BridgeBeam>? run;

    protected override void Awake()
    {
        // A deletion by the player is recorded as the beam goes; a deletion made by undo itself is not.
        run = GameStatus.Run;
        run.BeamRemoved += OnBeamRemoved;
        ActionsChanged();
    }

    protected override void OnDestroy()
    {
        if (run != null)
            run.BeamRemoved -= OnBeamRemoved;
    }

    private void OnBeamRemoved(BridgeBeam beam, int refund, DeletionSource source)
    {
        if (source == DeletionSource.Player)
            AddAction(beam, false);
    }

    public void AddAction(BridgeBeam bridgeBeam, bool isCreated)
    {
        bridgeBeam.isInUndo = true;
        actions.Add(new ActionBeam(bridgeBeam, isCreated));
        ActionsChanged();
        if (!isCreated)
        {
            deleteCount++;
            if (deleteCount % 3 == 0)
                Game.AdManager.ShowInterstitial(DELETE_PLACEMENT);
        }
    }

    /// <summary>Takes back the newest entry: an added beam goes again, a deleted one comes back.</summary>
    public void Undo()
    {
        if (actions.Count == 0)
            return;
        var last = actions[^1];
        actions.RemoveAt(actions.Count - 1);
        var beam = last.bridgeBeam;
        // An older entry may name the same beam (added, then deleted); it stays reserved for that one.
        beam.isInUndo = actions.Exists(a => a.bridgeBeam == beam);
        if (last.isCreated)
        {
            beam.ForceDestroy(false);
        }
        else
        {
            // A super beam given back by its deletion takes one again; with none left it stays deleted.
            if (!Game.DrawControl.TakeSuperBeamAgain(beam))
            {
                actions.Add(last);
                beam.isInUndo = true;
                return;
            }
            beam.Revive();
            Game.DrawControl.AddBridgeBeams(beam, false, true);
        }
        ActionsChanged();
        A.Vibrate(A.Vib.Light);
    }

    /// <summary>Forgets every entry and frees its beam; <paramref name="withResetCount"/> also restarts the deletion count.</summary>
    public void ClearAll(bool withResetCount)
    {
        foreach (var a in actions)
            a.bridgeBeam.isInUndo = false;
        actions.Clear();
        if (withResetCount)
            deleteCount = 0;
        ActionsChanged();
    }

    public void ActionsChanged()
    {
        if (undoBtn is { IsDestroyed: false })
            undoBtn.Interactable = actions.Count > 0;
        if (undoCountTxt is { IsDestroyed: false })
            undoCountTxt.Value = actions.Count.ToString(CultureInfo.InvariantCulture);
    }
}
