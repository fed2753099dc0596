using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Flow;

/// <summary>
/// The fall level's deletion budget as the player sees it, and the outcome once it is spent: the counter of
/// deletions left, the check that fails the level once the load rests after the last deletion (2 s after it,
/// then every second, at the latest 5 s after it), and the extra deletion bought with a hint. Whether a deletion
/// may happen is the deletion rule's answer; this controller gives the run its budget and hears what it counted.
/// </summary>
/// <remarks>
/// The checks run only while the fall level runs: success, a retry, leaving the level or an extra deletion
/// call them off. In a duel no deletion is counted and nothing is checked here.
/// </remarks>
public sealed class FallModeControl : Singleton<FallModeControl>
{
    /// <summary>Seconds from the last deletion to the first check of the load.</summary>
    public const float FIRST_CHECK = 2f;

    /// <summary>Seconds between later checks while the load still moves.</summary>
    public const float RECHECK = 1f;

    /// <summary>Seconds from the last deletion after which the level fails, moving or not.</summary>
    public const float FORCE_FAIL = 5f;

    /// <summary>Deletions allowed on this fall level (the level's own, plus one per extra bought).</summary>
    public int totalDelete;

    /// <summary>Deletions made so far on this run.</summary>
    public int deleteCount;

    /// <summary>Shows the deletions left; optional.</summary>
    public Text? deleteTxt;

    /// <summary>Pops up when an extra deletion is bought; optional.</summary>
    public PopAnimation? addAnimator;

    /// <summary>Whether the load is at rest; the level in play answers unless something else is handed down.</summary>
    public Func<bool>? levelStable;

    // The handlers go on the game's run when needed and come off with this controller.
    private readonly RunFollower runs;

    public FallModeControl() => runs = new(
        run =>
        {
            run.DeletionCounted += OnDeletionCounted;
            run.BeamBrokenByDeletion += OnBeamBroken;
            run.PhaseChanged += OnPhaseChanged;
        },
        run =>
        {
            run.DeletionCounted -= OnDeletionCounted;
            run.BeamBrokenByDeletion -= OnBeamBroken;
            run.PhaseChanged -= OnPhaseChanged;
        });
    private bool strengthTaken;

    private LevelRun<BridgeBeam> Run => GameStatus.Run;

    /// <summary>The counter's text: the deletions left.</summary>
    public string DeleteText { get; private set; } = "0";

    /// <summary>Deletions left on this run.</summary>
    public int Left => Math.Max(0, totalDelete - deleteCount);

    /// <summary>The out-of-deletions check is pending.</summary>
    public bool IsChecking { get; private set; }

    protected override void Awake() => Subscribe();

    protected override void Start() => Subscribe();

    protected override void OnDestroy() => runs.Stop();

    private void Subscribe() => runs.Follow(GameStatus.Run);

    /// <summary>A fall level starts: its budget (none in a duel), nothing deleted yet.</summary>
    public void SetBeamsCount(int count)
    {
        Subscribe();
        CancelChecks();
        totalDelete = Math.Max(0, count);
        deleteCount = 0;
        strengthTaken = false;
        Run.SetDeletionBudget(Game.InBattle ? null : totalDelete);
        UpdateText();
    }

    /// <summary>One more deletion, bought with a hint: a pending out-of-deletions check is called off.</summary>
    public void AddDelete()
    {
        if (Game.InBattle)
            return;
        addAnimator?.Play();
        totalDelete += 1;
        Run.AddDeletion();
        UpdateText();
        CancelChecks();
    }

    /// <summary>The run starts over (retry) or is left: nothing counted, nothing pending.</summary>
    public void ResetCount()
    {
        CancelChecks();
        deleteCount = 0;
        strengthTaken = false;
        Run.ResetDeletions();
        UpdateText();
    }

    /// <summary>Calls off the out-of-deletions check (the level succeeded, or is left).</summary>
    public void CancelChecks()
    {
        CancelInvoke();
        IsChecking = false;
    }

    /// <summary>Shows the deletions left; with none left on a running fall level, the check is armed.</summary>
    public void UpdateText()
    {
        DeleteText = Left.ToString(CultureInfo.InvariantCulture);
        if (deleteTxt != null)
            deleteTxt.Value = DeleteText;
        if (Left == 0 && IsCounting && GameStatus.ISRUNNING)
            ArmChecks();
    }

    /// <summary>
    /// Whether an open fall level is still to be played: from level 11 on, one of the eight fall levels of the last
    /// group the player's progress reached is not completed yet. Past the last group the list has, that last group
    /// is the one looked at: fall levels that do not exist are never "still to be played".
    /// </summary>
    public bool HaveUnlockedLvl(int counter, int mainLevels)
    {
        var reached = Math.Min(FallLevelList.ReachedGroups(counter), FallLevelList.GroupCount(FallLevelList.FallLevelCount(mainLevels)));
        if (counter < FallLevelList.LEVELS_PER_REACHED_GROUP || reached <= 0)
            return false;
        var top = FallLevelList.LEVELS_PER_GROUP * reached;
        for (var n = top - FallLevelList.LEVELS_PER_GROUP + 1; n <= top; n++)
        {
            if (!LevelProgressionSender.IsFallLevelComplete(n))
                return true;
        }
        return false;
    }

    public bool HaveUnlockedLvl() => HaveUnlockedLvl(LevelCounter.Counter, Game.LevelControl.GetLevelCount());

    // ---- the checks ----

    // A fall level of its own: the duel counts nothing.
    private bool IsCounting => GameStatus.gameMode == GameMode.FALLMODE && Run.DeletionsAllowed != null;

    private void ArmChecks()
    {
        CancelChecks();
        IsChecking = true;
        Invoke(CallGameOver, FIRST_CHECK);
        Invoke(ForceGameOver, FORCE_FAIL);
    }

    /// <summary>Fails the level once the load is at rest; while it moves, looks again a second later.</summary>
    public void CallGameOver()
    {
        if (!IsCounting || !GameStatus.ISRUNNING)
        {
            CancelChecks();
            return;
        }
        if (levelStable?.Invoke() ?? Game.LevelControl.IsLevelStable())
            Fail();
        else
            Invoke(CallGameOver, RECHECK);
    }

    /// <summary>The latest moment: the level fails, moving or not.</summary>
    public void ForceGameOver() => Fail();

    private void Fail()
    {
        CancelChecks();
        // Only a fall level still running can fail; one that came down meanwhile has succeeded.
        if (IsCounting && GameStatus.ISRUNNING)
            Game.GameController.FailFallMode();
    }

    private void OnDeletionCounted(int made)
    {
        deleteCount = made;
        UpdateText();
    }

    // The first deletion of a run takes the fall mode's extra strength away from the running hinges (a duel's
    // keep a little of it).
    private void OnBeamBroken(BridgeBeam beam, DeletionSource source)
    {
        if (strengthTaken || GameStatus.gameMode != GameMode.FALLMODE || !GameStatus.ISRUNNING)
            return;
        strengthTaken = true;
        Game.DrawControl.FirstDeleteFallMode(Game.InBattle);
    }

    // A level authored with no deletions at all is checked from the moment it runs.
    private void OnPhaseChanged(GameStatusEnum from, GameStatusEnum to)
    {
        // The shop only pauses the run: the checks pause with the clock and go on after it.
        if (from == GameStatusEnum.SHOP || to == GameStatusEnum.SHOP)
            return;
        if (to == GameStatusEnum.RUNNING && Left == 0 && IsCounting)
            ArmChecks();
        else if (to != GameStatusEnum.RUNNING)
            CancelChecks();
    }
}
