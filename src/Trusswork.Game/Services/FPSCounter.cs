using Trusswork.Engine;
using Trusswork.Engine.Input;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Services;

/// <summary>A frame-rate readout (F3 shows and hides it) that also lowers the rendering quality soon after start.</summary>
public sealed class FPSCounter : GameBehaviour
{
    public const float CHECK_EVERY = 1f;
    public const float QUALITY_AFTER = 5f;
    public const int LOW_FPS = 25;

    public Text? debugTxt;
    public float fps;

    /// <summary>Consecutive readings of 25 frames per second or less.</summary>
    public int countDown25;

    private float shownFps = -1f;

    protected override void Start()
    {
        InvokeRepeating(CheckFPS, CHECK_EVERY, CHECK_EVERY);
        Invoke(ChangeQuatlity, QUALITY_AFTER);
    }

    protected override void Update()
    {
        if (debugTxt != null && Runtime.Input.GetKeyDown(Key.F3))
        {
            debugTxt.SceneObject.SetActive(!debugTxt.SceneObject.ActiveSelf);
            ShowReading();
        }
    }

    public void CheckFPS()
    {
        var frame = Runtime.Clock.UnscaledDeltaTime;
        // A zero-length frame has no rate; keep the last reading.
        if (frame <= 0f)
            return;
        // 1/60 in single precision is a hair under 60: without the slack a 60 fps frame would read 59.
        fps = MathF.Truncate(1f / frame + 1e-3f);
        countDown25 = fps <= LOW_FPS ? countDown25 + 1 : 0;
        ShowReading();
    }

    // Written only while shown, and only when it changed: a fresh text each second would be garbage each second.
    private void ShowReading()
    {
        if (debugTxt == null || !debugTxt.SceneObject.ActiveInHierarchy || fps == shownFps)
            return;
        shownFps = fps;
        debugTxt.Value = $"{fps:0} FPS";
    }

    public void ChangeQuatlity() => Runtime.Clock.QualityLevel = 1;
}
