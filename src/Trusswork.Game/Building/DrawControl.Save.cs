using System.Numerics;
using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>
/// The drawing controller's save side: the player's beams of a main level are written to the save file when the
/// game loses focus or closes, and rebuilt when the same level starts again. Also where added beams enter the
/// undo list.
/// </summary>
/// <remarks>
/// A replay of an earlier level is not written: the file keeps the structure of the level the progression stands
/// on, which Play leads back to.
/// </remarks>
public partial class DrawControl
{
    /// <summary>Levels below this number are never rebuilt from the save file.</summary>
    public const int FIRST_RESTORED_LEVEL = 3;

    /// <summary>More stored beams than this are no structure a budget could buy; such a file is not rebuilt.</summary>
    public const int MAX_RESTORED_BEAMS = 500;

    /// <summary>A stored position farther than this (metres, on any axis) lies beyond every level; the physics could not hold it.</summary>
    public const float MAX_RESTORED_COORDINATE = 1000f;

    /// <summary>The save file; made on first use in the runtime's data folder.</summary>
    public DataManager? dataManager;

    private EngineRuntime? focusRuntime;

    private DataManager Data => dataManager ??= new DataManager(Runtime.Platform.DataDirectory, Log);

    partial void SaveToUndo(BridgeBeam beam) => Game.UndoControl.AddAction(beam, true);

    // ---- leaving and coming back ----

    /// <summary>The game gained (true) or lost (false) focus; closing the game reports a loss first.</summary>
    public void OnApplicationFocus(bool focus)
    {
        if (focus)
            ResumeApplication();
        else
            LeaveApplication();
    }

    public void ResumeApplication() => Game.MonetisationSdk.CheckConnectivity(null);

    /// <summary>Cancels a drawing, returns a run to the build pose and stores the player's beams of this level.</summary>
    public void LeaveApplication()
    {
        var game = Game.GameController;
        if (GameStatus.gameMode != GameMode.NORMAL || GameStatus.status == GameStatusEnum.COMPLETE || game.IsFamousLevel
            || game.ActiveMainLevel <= 0 || Game.LevelControl.IsReplay)
            return;
        CancelDraw();
        if (GameStatus.status is GameStatusEnum.RUNNING or GameStatusEnum.GAMEOVER)
        {
            game.ResetToSetup();
            // The stored positions must be the build pose, whoever brings the beams back.
            if (isStarted)
                Reset();
        }
        SaveBeams(bridgeBeams, game.ActiveMainLevel);
    }

    /// <summary>
    /// Writes <paramref name="beams"/> as the structure of level <paramref name="level"/>. A structure holding a
    /// freely drawn beam cannot be rebuilt, so it leaves the previous file as it was. A write that fails is
    /// logged and the game goes on.
    /// </summary>
    public void SaveBeams(IReadOnlyList<BridgeBeam> beams, int level)
    {
        var records = new List<BeamData>(beams.Count);
        foreach (var b in beams)
        {
            if (b.isDrawBeam)
            {
                Log.Info("The structure holds a freely drawn beam; the save file is left as it was.");
                return;
            }
            records.Add(new BeamData(
                b.GetStartIndex(),
                b.GetEndIndex(),
                b.GetStartAnchorIndex(),
                b.GetEndAnchorIndex(),
                VectorData.From(b.pointStart.Position),
                VectorData.From(b.pointEnd.Position),
                (int)b.beamType));
        }
        var data = new LevelData(level, records, VectorData.From(Game.CameraControl.GetCameraPos()));
        try
        {
            Data.Save(data);
            if (saveFailing)
                Log.Info($"The structure is saved to {Data.FilePath} again.");
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once while saving fails (a full disk fails every beam laid), and again once it works.
            if (!saveFailing)
                Log.Error($"The structure could not be saved to {Data.FilePath}: {e.Message}");
            saveFailing = true;
        }
    }

    private bool saveFailing;

    private void ListenToFocus()
    {
        var runtime = Runtime;
        if (focusRuntime == runtime)
            return;
        focusRuntime = runtime;
        runtime.FocusChanged += OnFocusChanged;
    }

    private void OnFocusChanged(bool focus)
    {
        if (IsDestroyed)
        {
            if (focusRuntime != null)
                focusRuntime.FocusChanged -= OnFocusChanged;
            return;
        }
        OnApplicationFocus(focus);
    }

    private bool restoring;

    // Written at every change while building too, so a process killed without warning keeps the structure.
    partial void StructureChanged()
    {
        if (restoring || GameStatus.status != GameStatusEnum.PLAYING || GameStatus.gameMode != GameMode.NORMAL)
            return;
        var progression = Game.LevelControl;
        if (progression.isFamous || progression.currentLevel == null || progression.IsReplay)
            return;
        SaveBeams(bridgeBeams, Game.LevelControl.GetLevelNumber());
    }

    // ---- rebuilding ----

    partial void RestoreSavedBeams()
    {
        ListenToFocus();
        // Read from the progression, not the flow controller: asking for that one would create it mid-build.
        var level = Game.LevelControl.GetLevelNumber();
        if (GameStatus.gameMode != GameMode.NORMAL || Game.LevelControl.isFamous || level < FIRST_RESTORED_LEVEL)
            return;
        var data = Data.LoadBeamDatas();
        if (data == null || data.level != level)
            return;
        if (!CanRestore(data))
            return;

        var pools = Game.PoolerManager;
        var registry = Game.PointsManager;
        restoring = true;
        try
        {
            RebuildFrom(data, pools, registry);
        }
        finally
        {
            restoring = false;
        }
        var camera = data.cameraPos.ToVector3();
        if (camera != Vector3.Zero)
            Game.CameraControl.SetStartPos(camera);
    }

    private void RebuildFrom(LevelData data, PoolerManager pools, PointsManager registry)
    {
        foreach (var d in data.pointDatas)
        {
            var beam = pools.LayBeam(new BeamLay(BeamKind.Player, (BeamType)d.beamType, d.startPointPos.ToVector3(), d.endPointPos.ToVector3())
            {
                StoredIndices = (d.startIndex, d.endIndex),
                Start = BeamEnd.On(registry.GetPointByIndex(d.startPointAnchorIndex)),
                End = BeamEnd.On(registry.GetPointByIndex(d.endPointAnchorIndex)),
            });
            AddBridgeBeams(beam, true, true);
        }
    }

    /// <summary>
    /// Whether the stored beams fit the level as it stands: every attachment names a registered point or a point
    /// of a beam stored before it, no stored point index is already taken, and every value is usable. Checked
    /// before anything is built, so a file that does not fit changes nothing.
    /// </summary>
    private bool CanRestore(LevelData data)
    {
        var registry = Game.PointsManager;
        if (data.pointDatas.Count > MAX_RESTORED_BEAMS)
            return Refuse($"{data.pointDatas.Count} beams, more than the {MAX_RESTORED_BEAMS} a structure can hold");
        var stored = new HashSet<int>();
        for (var i = 0; i < data.pointDatas.Count; i++)
        {
            var d = data.pointDatas[i];
            if (d == null)
                return Refuse($"beam {i} is empty");
            if (d.beamType is < (int)BeamType.WOOD or > (int)BeamType.SUPER)
                return Refuse($"beam {i} has the unknown type {d.beamType}");
            if (!Usable(d.startPointPos) || !Usable(d.endPointPos) || !Usable(data.cameraPos))
                return Refuse($"beam {i} or the camera has a position that is not a number or lies beyond {MAX_RESTORED_COORDINATE} m");
            foreach (var own in new[] { d.startIndex, d.endIndex })
            {
                if (own < 0 || !stored.Add(own))
                    return Refuse($"beam {i} has the point index {own}, negative or used twice");
                if (registry.GetPointByIndex(own) != null)
                    return Refuse($"the point index {own} of beam {i} is taken by the level; the level has changed since the save");
            }
            foreach (var anchor in new[] { d.startPointAnchorIndex, d.endPointAnchorIndex })
            {
                if (anchor != -1 && registry.GetPointByIndex(anchor) == null && !(stored.Contains(anchor) && anchor != d.startIndex && anchor != d.endIndex))
                    return Refuse($"beam {i} is attached to the point index {anchor}, which the level does not have");
            }
        }
        return true;
    }

    private bool Refuse(string why)
    {
        Log.Warn($"The saved structure in {Data.FilePath} does not fit this level ({why}); it is not rebuilt.");
        return false;
    }

    private static bool Usable(VectorData v) =>
        float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z)
        && MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z))) <= MAX_RESTORED_COORDINATE;
}
