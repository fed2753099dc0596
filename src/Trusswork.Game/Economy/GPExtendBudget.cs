using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Economy;

/// <summary>
/// The gameplay view's budget extension: a whole beam's worth more to spend on this level (<see cref="EXTENSION"/>),
/// for <see cref="cost"/> coins or, with fewer, for a rewarded video. Offered once per level: after an extension the
/// button stays away until the next level's budget is set, and it shows only while the player builds.
/// </summary>
public sealed class GPExtendBudget : GameBehaviour
{
    public const string PLACEMENT = "extendBudget";

    /// <summary>What one extension adds to the budget and to both star thresholds (content: at least a wooden beam's cost).</summary>
    public int EXTENSION => Game.Tuning.BudgetExtension.Amount;

    /// <summary>The coin price of one extension (content).</summary>
    public int cost => Game.Tuning.BudgetExtension.Price;

    /// <summary>The button face with the coin price.</summary>
    public SceneObject? costBg;

    /// <summary>The button face with the video offer.</summary>
    public SceneObject? rvBg;

    /// <summary>The feedback shown after an extension.</summary>
    public PopAnimation? addAnimation;

    /// <summary>The button itself; it hides after an extension.</summary>
    public SceneObject? button;

    // The budget this extension was bought for; another budget (a new level) offers it again.
    private int extendedBudget = -1;
    private readonly RunFollower runs;

    public GPExtendBudget() => runs = new(run => run.PhaseChanged += OnPhaseChanged, run => run.PhaseChanged -= OnPhaseChanged);

    private LevelRun<BridgeBeam> Run => GameStatus.Run;

    /// <summary>Offered now: building, and not extended for this budget yet.</summary>
    public bool IsOffered => Run.Phase == GameStatusEnum.PLAYING && Run.BudgetsSet != extendedBudget && !Run.IsBonus;

    protected override void OnEnable()
    {
        Follow();
        CoinsChanged();
        Refresh();
    }

    protected override void OnDestroy()
    {
        runs.Stop();
    }

    /// <summary>The balance changed: the coin face while it covers the price, the video face otherwise.</summary>
    public void CoinsChanged()
    {
        var affordable = Game.CoinControl.IsCanBuy(cost);
        costBg?.SetActive(affordable);
        rvBg?.SetActive(!affordable);
    }

    public void OnClickBtn()
    {
        if (!IsOffered)
            return;
        // Paid first: the extension is given only for coins really taken.
        if (Game.CoinControl.Buy(cost))
            ExtendBudget();
        else
            Game.AdManager.ShowRewarded(RVComplete, PLACEMENT);
    }

    public void RVComplete()
    {
        if (IsOffered)
            ExtendBudget();
    }

    public void ExtendBudget()
    {
        Game.DrawControl.ExtendBudget(EXTENSION);
        extendedBudget = Run.BudgetsSet;
        addAnimation?.Play();
        Refresh();
    }

    private void Follow() => runs.Follow(GameStatus.Run);

    private void OnPhaseChanged(GameStatusEnum from, GameStatusEnum to) => Refresh();

    /// <summary>Shows the button exactly while the extension is offered; the gameplay view calls it when it shows.</summary>
    public void Refresh() => button?.SetActive(IsOffered);
}
