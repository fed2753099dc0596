using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Flow;

/// <summary>
/// A control asking to be noticed: it swells and settles a few times. Asked while the control is hidden, it waits
/// and plays when the control shows again, so the player sees it when they come back to it.
/// </summary>
public sealed class AttentionPulse : GameBehaviour
{
    public const float SECONDS = 2.4f;
    public const int BEATS = 3;

    private float time = -1f;
    private bool pending;

    public bool IsPlaying => time >= 0f;

    public void Play()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            pending = false;
            time = 0f;
        }
        else
        {
            pending = true;
        }
    }

    public void Stop()
    {
        pending = false;
        time = -1f;
        if (GetComponent<RectTransform>() is { } rect)
            rect.DrawScale = 1f;
    }

    protected override void OnEnable()
    {
        if (pending)
            Play();
    }

    protected override void LateUpdate()
    {
        if (time < 0f || GetComponent<RectTransform>() is not { } rect)
            return;
        time += Runtime.Clock.UnscaledDeltaTime;
        if (time >= SECONDS)
        {
            Stop();
            return;
        }
        var beat = time / SECONDS * BEATS % 1f;
        rect.DrawScale = 1f + 0.18f * MathF.Sin(beat * MathF.PI);
    }
}
