using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Flow;

/// <summary>
/// Replays a failed run up to one of its breaks: the structure goes back to its build pose and runs again from Go,
/// the same simulation step for step (see <see cref="RunRecorder"/>), slowing down shortly before the chosen break and
/// stopping still at the step it came in, with the broken beam marked. The fail view steps aside meanwhile and comes
/// back with <see cref="Back"/>; retry or home end the replay as they end the run.
/// </summary>
public sealed class CollapseReplay : Singleton<CollapseReplay>
{
    /// <summary>The replay's speed near the chosen break.</summary>
    public const float SLOW = 0.25f;

    /// <summary>Seconds of simulation before the chosen break from which the replay runs slowed.</summary>
    public const float SLOW_BEFORE = 0.6f;

    /// <summary>Physics steps the structure stands in its build pose before it runs again, as it stood before Go.</summary>
    public const int SETTLE_STEPS = 2;

    private readonly RunFollower runs;

    public CollapseReplay() => runs = new(run => run.PhaseChanged += OnPhaseChanged, run => run.PhaseChanged -= OnPhaseChanged);
    private readonly List<BridgeBeam> marked = [];
    private int settleSteps = -1;
    private int targetStep;

    /// <summary>A replay is going on or stands at its moment.</summary>
    public bool IsReplaying { get; private set; }

    /// <summary>The replay reached the chosen break and stands still there.</summary>
    public bool IsAtMoment { get; private set; }

    /// <summary>The break replayed, by its place in the run's breaks; -1 when none.</summary>
    public int Chosen { get; private set; } = -1;

    private RunRecorder Recorder => Game.RunRecorder;

    /// <summary>The failed run can be replayed: a main level, the helper on, and something broke.</summary>
    public bool CanReplay =>
        GameStatus.status == GameStatusEnum.GAMEOVER && GameStatus.ISMAINMODE && InsightSettings.IsOn(Insight.Timeline)
        && Recorder.Breaks.Count > 0;

    protected override void Start()
    {
        Follow();
        Runtime.FixedStepTaken += OnFixedStep;
    }

    protected override void OnDestroy()
    {
        runs.Stop();
        Runtime.FixedStepTaken -= OnFixedStep;
        if (Game.Exists<RunRecorder>())
            Game.RunRecorder.StepTaken -= OnReplayStep;
    }

    private void Follow() => runs.Follow(GameStatus.Run);

    /// <summary>Replays the run up to its break number <paramref name="index"/> (0 for the first). False when it cannot.</summary>
    public bool Play(int index)
    {
        Follow();
        if (!CanReplay || index < 0 || index >= Recorder.Breaks.Count)
            return false;
        if (!IsReplaying)
        {
            Game.SlowMotion.Stop();
            Game.FailScreenWait.Cancel();
            Game.GameController.SetReplaying(true);
            Game.ViewControl.HideFailView();
            Recorder.StepTaken += OnReplayStep;
        }
        IsReplaying = true;
        IsAtMoment = false;
        Chosen = index;
        targetStep = Recorder.Breaks[index].Step;
        Mark(-1);
        Recorder.Stop();
        // Back to the start: the structure in its build pose, the load where it was authored.
        Game.DrawControl.Reset();
        Game.LevelControl.ResetCurrentLevel();
        settleSteps = SETTLE_STEPS;
        Runtime.Clock.TimeScale = 1f;
        return true;
    }

    /// <summary>Ends the replay: the run goes on from where it stands at full speed, and the fail view comes back.</summary>
    public void Back()
    {
        if (!IsReplaying)
            return;
        End();
        if (GameStatus.status == GameStatusEnum.GAMEOVER)
            Game.GameController.ShowFailScreen();
    }

    private void End()
    {
        IsReplaying = false;
        IsAtMoment = false;
        settleSteps = -1;
        Chosen = -1;
        Mark(-1);
        Recorder.StepTaken -= OnReplayStep;
        Game.GameController.SetReplaying(false);
        if (GameStatus.status != GameStatusEnum.SHOP)
            Runtime.Clock.TimeScale = 1f;
    }

    // Retry, home or the next level end the replay with the run.
    private void OnPhaseChanged(GameStatusEnum from, GameStatusEnum to)
    {
        if (IsReplaying && to != GameStatusEnum.GAMEOVER)
            End();
    }

    private void OnFixedStep()
    {
        if (settleSteps < 0 || --settleSteps > 0)
            return;
        settleSteps = -1;
        // Go as the flow controller does it: the beams into simulation, the load let go a moment later.
        Recorder.BeginReplay();
        Game.DrawControl.Go();
        Game.LevelControl.Go();
    }

    private void OnReplayStep(int step)
    {
        if (!IsReplaying || IsAtMoment || !Recorder.IsReplay || step < targetStep)
            return;
        // Still at the moment of the break: the simulation stops before its next step.
        Runtime.Clock.TimeScale = 0f;
        IsAtMoment = true;
        Mark(targetStep);
    }

    protected override void Update()
    {
        if (!IsReplaying || IsAtMoment || settleSteps >= 0 || GameStatus.status == GameStatusEnum.SHOP)
            return;
        var slowFrom = targetStep - (int)(SLOW_BEFORE / GameClock.FixedDeltaTime);
        Runtime.Clock.TimeScale = Recorder.Step >= slowFrom ? SLOW : 1f;
    }

    // Every beam that gave way at the chosen step is marked: several often break in the same step.
    private void Mark(int step)
    {
        foreach (var b in marked)
        {
            if (!b.IsDestroyed && b.beam.GetComponent<BeamLoadLook>() is { } look)
                look.marked = false;
        }
        marked.Clear();
        if (step < 0)
            return;
        foreach (var br in Recorder.Breaks)
        {
            if (br.Step != step)
                continue;
            marked.Add(br.Beam);
            if (br.Beam.beam.GetComponent<BeamLoadLook>() is { } look)
                look.marked = true;
        }
    }

    /// <summary>The beams marked at the replay's moment: those that broke at the chosen break's step.</summary>
    public IReadOnlyList<BridgeBeam> MarkedBeams => marked;
}
