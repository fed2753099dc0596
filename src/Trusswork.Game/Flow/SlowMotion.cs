using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Flow;

/// <summary>
/// The first break of a run slows it to a quarter speed for about a second of real time, then it eases back to full
/// speed: the player sees where the structure gave way. The simulation itself is the same at any speed; only the
/// clock that feeds it slows. Nothing is done while the shop holds time still, nor during a replay, which sets its
/// own pace.
/// </summary>
public sealed class SlowMotion : Singleton<SlowMotion>
{
    public const float SCALE = 0.25f;

    /// <summary>Real seconds at quarter speed.</summary>
    public const float HOLD = 1f;

    /// <summary>Real seconds to ease back to full speed.</summary>
    public const float CATCH_UP = 0.5f;

    private RunRecorder? recorder;
    private float startedAt = -1f;

    /// <summary>The slow motion is going on.</summary>
    public bool IsActive => startedAt >= 0f;

    protected override void Start() => Follow();

    protected override void OnDestroy()
    {
        if (recorder != null)
            recorder.FirstBreak -= OnFirstBreak;
        recorder = null;
    }

    private void Follow()
    {
        var r = Game.RunRecorder;
        if (recorder == r)
            return;
        if (recorder != null)
            recorder.FirstBreak -= OnFirstBreak;
        recorder = r;
        recorder.FirstBreak += OnFirstBreak;
    }

    private void OnFirstBreak(BreakRecord first)
    {
        if (!InsightSettings.IsOn(Insight.SlowMotion) || GameStatus.status != GameStatusEnum.RUNNING || !GameStatus.ISMAINMODE)
            return;
        startedAt = Runtime.Clock.UnscaledTime;
        Runtime.Clock.TimeScale = SCALE;
    }

    /// <summary>Back to full speed now.</summary>
    public void Stop()
    {
        if (!IsActive)
            return;
        startedAt = -1f;
        if (GameStatus.status != GameStatusEnum.SHOP)
            Runtime.Clock.TimeScale = 1f;
    }

    protected override void Update()
    {
        Follow();
        if (!IsActive)
            return;
        var status = GameStatus.status;
        if (status == GameStatusEnum.SHOP)
            return;
        if (status is not (GameStatusEnum.RUNNING or GameStatusEnum.GAMEOVER) || Game.GameController.IsReplaying)
        {
            Stop();
            return;
        }
        var t = Runtime.Clock.UnscaledTime - startedAt;
        if (t >= HOLD + CATCH_UP)
        {
            Stop();
            return;
        }
        Runtime.Clock.TimeScale = t < HOLD ? SCALE : SCALE + (1f - SCALE) * ((t - HOLD) / CATCH_UP);
    }
}
