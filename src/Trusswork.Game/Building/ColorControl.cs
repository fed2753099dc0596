using System.Numerics;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Building;

/// <summary>How a level button stands in the level selection.</summary>
public enum LvlBtnState
{
    LOCK = 0,
    CORRECT = 1,
    PLAY = 2,
}

/// <summary>The shared looks of beam points and drawn beams, and the colours of the level buttons.</summary>
public sealed class ColorControl : Singleton<ColorControl>
{
    public Material beamNormalMat = new("BeamPointNormal") { Color = UiColor.Hex("#F4F7FB") };
    public Material beamUnDrawableMat = new("BeamPointUndrawable") { Color = UiColor.Hex("#7A8494") };
    public Material beamDrawingMat = new("BeamDrawing") { Color = UiColor.Hex("#FFE08A") };

    public Vector4 lvlBtnLock = UiTheme.Grey;
    public Vector4 lvlBtnPlay = UiTheme.Orange;
    public Vector4 lvlBtnCorrect = UiTheme.Green;

    public Material GetBeamNormalMaterial() => beamNormalMat;

    public Material GetUnDrawAbleMat() => beamUnDrawableMat;

    public Material GetDrawingMaterial() => beamDrawingMat;

    public Vector4 GetLvlBtnColorByState(LvlBtnState state) => state switch
    {
        LvlBtnState.PLAY => lvlBtnPlay,
        LvlBtnState.CORRECT => lvlBtnCorrect,
        _ => lvlBtnLock,
    };
}
