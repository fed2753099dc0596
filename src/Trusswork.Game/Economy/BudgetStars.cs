namespace Trusswork.Game.Economy;

/// <summary>
/// The gameplay view's two budget stars: each stays lit while the cost used stays within its threshold.
/// The cost bar of the building step answers through the sources; without it nothing is spent, so both are lit.
/// </summary>
public sealed class BudgetStars
{
    public Func<bool>? Star1Source { get; set; }
    public Func<bool>? Star2Source { get; set; }

    public bool Star1Lit => Star1Source?.Invoke() ?? true;
    public bool Star2Lit => Star2Source?.Invoke() ?? true;

    /// <summary>1 to 3: one for the completion and one per lit budget star.</summary>
    public int GetStar() => 1 + (Star1Lit ? 1 : 0) + (Star2Lit ? 1 : 0);
}
