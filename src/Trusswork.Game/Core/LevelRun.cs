namespace Trusswork.Game.Core;

/// <summary>What the run of a level needs of a beam; the scene's beam supplies it.</summary>
public interface IRunBeam
{
    /// <summary>What the beam costs from the budget, whatever its length.</summary>
    int Cost { get; }

    /// <summary>A level beam laid in the building mode: the player cannot delete it.</summary>
    bool IsBase { get; }

    bool IsBroken { get; }

    /// <summary>The unordered pair of nodes the beam joins now, as the connection registry keys it.</summary>
    string ConnectionKey { get; }

    /// <summary>The beam leaves the scene: hidden and off the junctions it was part of.</summary>
    void TakeOut(DeletionSource source);

    /// <summary>A deletion breaks the beam where it stands.</summary>
    void BreakByDeletion();
}

/// <summary>How <see cref="LevelRun{TBeam}.TryLayBeam"/> went.</summary>
public enum LayResult
{
    Laid,

    /// <summary>The beam is in the structure already; nothing changed.</summary>
    AlreadyLaid,

    /// <summary>Another beam joins the same two nodes; the caller drops this one.</summary>
    Duplicate,
}

/// <summary>
/// The live state of the level in play, apart from its look: the phase and the mode, the budget with what was
/// charged for each beam and the two stars, the beams of the structure (the level's and the player's) with the
/// registry of the node pairs they join, and the fall run's deletion budget. Named operations change it, and
/// events tell the rest of the game.
/// </summary>
/// <remarks>
/// <see cref="GameController"/> owns the run: it alone moves the phase and the mode. The building controllers
/// lay, delete and charge beams through it, and everything else reads it (<see cref="GameStatus"/> shows its phase
/// and mode). Engine-free, so its rules are tested without a scene. A refund gives back exactly what was charged
/// for the beam, once, so laying, dropping, deleting and undoing can never make money.
/// </remarks>
public sealed class LevelRun<TBeam> where TBeam : class, IRunBeam
{
    public const int DEFAULT_BUDGET = 1000;

    private readonly List<TBeam> levelBeams = [];
    private readonly List<TBeam> playerBeams = [];
    private readonly Dictionary<string, TBeam> connections = [];
    private readonly Dictionary<TBeam, int> charged = [];
    private GameStatusEnum pausedPhase;

    // ---- phase and mode ----

    public GameStatusEnum Phase { get; private set; } = GameStatusEnum.NONE;

    public GameMode Mode { get; private set; } = GameMode.NORMAL;

    /// <summary>The phase moved (from, to); raised after every phase operation that changes it.</summary>
    public event Action<GameStatusEnum, GameStatusEnum>? PhaseChanged;

    /// <summary>The rule set of the level: set when a level is chosen.</summary>
    public void UseMode(GameMode mode) => Mode = mode;

    /// <summary>The player builds (also after the tutorial pages or a retry, and when a level starts).</summary>
    public void Start() => MoveTo(GameStatusEnum.PLAYING);

    /// <summary>The first level's tutorial pages are open over the level.</summary>
    public void EnterTutorial() => MoveTo(GameStatusEnum.TUTORIAL);

    /// <summary>The tutorial pages are done: building, if the pages were what held it.</summary>
    public void FinishTutorial()
    {
        if (Phase == GameStatusEnum.TUTORIAL)
            MoveTo(GameStatusEnum.PLAYING);
    }

    /// <summary>The structure runs.</summary>
    public void Go() => MoveTo(GameStatusEnum.RUNNING);

    /// <summary>The level is complete; only a running level can be. False, changing nothing, otherwise.</summary>
    public bool Complete()
    {
        if (Phase != GameStatusEnum.RUNNING)
            return false;
        MoveTo(GameStatusEnum.COMPLETE);
        return true;
    }

    /// <summary>The level failed.</summary>
    public void Fail() => MoveTo(GameStatusEnum.GAMEOVER);

    /// <summary>Back to building after a run (retry, home while running, the game losing focus).</summary>
    public void Reset() => MoveTo(GameStatusEnum.PLAYING);

    /// <summary>Nothing is played: a menu or a list is in front of the level.</summary>
    public void Leave() => MoveTo(GameStatusEnum.NONE);

    /// <summary>The shop pauses play; <see cref="Resume"/> returns to the phase it found.</summary>
    public void Pause()
    {
        pausedPhase = Phase;
        MoveTo(GameStatusEnum.SHOP);
    }

    public void Resume() => MoveTo(pausedPhase);

    private void MoveTo(GameStatusEnum next)
    {
        var before = Phase;
        Phase = next;
        if (before != next)
            PhaseChanged?.Invoke(before, next);
    }

    // ---- budget and stars ----

    public int TotalCost { get; private set; } = DEFAULT_BUDGET;

    /// <summary>The first star remains while spending is at or below this.</summary>
    public int Star1Cost { get; private set; }

    /// <summary>The second star remains while spending is at or below this.</summary>
    public int Star2Cost { get; private set; }

    /// <summary>
    /// Spent so far, never below 0. It is above <see cref="TotalCost"/> only when the beams restored from a save
    /// cost more than a budget that shrank since: what they really cost stays spent, so taking one away frees only
    /// its own cost and the structure can never grow past the budget.
    /// </summary>
    public float UsedCost { get; private set; }

    /// <summary>A bonus level has no stars to lose.</summary>
    public bool IsBonus { get; private set; }

    public bool Star1 { get; private set; } = true;

    public bool Star2 { get; private set; } = true;

    /// <summary>The spent amount shown: the whole-number part, never above the budget.</summary>
    public int ShownCost => Math.Min((int)MathF.Floor(UsedCost), TotalCost);

    /// <summary>Spending changed by the amount given (signed, before the budget's bounds are applied).</summary>
    public event Action<float>? CostChanged;

    public void SetBudget(int total, int star1Cost, int star2Cost, bool resetSpent)
    {
        if (resetSpent)
        {
            UsedCost = 0;
            charged.Clear();
            BudgetsSet++;
        }
        TotalCost = total;
        Star1Cost = star1Cost;
        Star2Cost = star2Cost;
        RefreshStars();
    }

    /// <summary>The budget and both thresholds grow by <paramref name="value"/>; spending is kept.</summary>
    public void ExtendBudget(int value) => SetBudget(TotalCost + value, Star1Cost + value, Star2Cost + value, false);

    /// <summary>In a bonus level both stars stay; leaving one, they follow spending again from the next change.</summary>
    public void SetBonus(bool value)
    {
        IsBonus = value;
        if (value)
            Star1 = Star2 = true;
    }

    /// <summary>Whether one more beam costing <paramref name="cost"/> stays within the budget.</summary>
    public bool CanAfford(int cost) => UsedCost + cost <= TotalCost;

    /// <summary>Spending moves by <paramref name="value"/>, kept within the budget. Charges no beam.</summary>
    public void AddCost(float value)
    {
        UsedCost = Math.Clamp(UsedCost + value, 0f, TotalCost);
        RefreshStars();
        CostChanged?.Invoke(value);
    }

    /// <summary>How many budgets were set afresh (one per level built); an offer made once per budget compares it.</summary>
    public int BudgetsSet { get; private set; }

    // Charges and refunds move spending by what the beams really cost, over the budget too.
    private void Spend(float value)
    {
        UsedCost = Math.Max(0f, UsedCost + value);
        RefreshStars();
        CostChanged?.Invoke(value);
    }

    /// <summary>The stars left at the spending shown (plus <paramref name="offset"/>, for a display).</summary>
    public void RefreshStars(float offset = 0)
    {
        if (IsBonus)
            return;
        var shown = Math.Min((int)MathF.Floor(UsedCost + offset), TotalCost);
        Star1 = shown <= Star1Cost;
        Star2 = shown <= Star2Cost;
    }

    /// <summary>The star result, 1 to 3: one for the completion and one for each bonus star left.</summary>
    public int GetStar() => 1 + (Star1 ? 1 : 0) + (Star2 ? 1 : 0);

    /// <summary>Charges the beam's cost and remembers it against the beam.</summary>
    public void Charge(TBeam beam)
    {
        charged[beam] = charged.GetValueOrDefault(beam) + beam.Cost;
        Spend(beam.Cost);
    }

    /// <summary>What is charged against <paramref name="beam"/> and not given back yet.</summary>
    public int ChargedFor(TBeam beam) => charged.GetValueOrDefault(beam);

    /// <summary>Gives back what was charged for the beam, once; returns it (0 when nothing was).</summary>
    public int Refund(TBeam beam)
    {
        if (!charged.Remove(beam, out var amount) || amount == 0)
            return 0;
        Spend(-amount);
        return amount;
    }

    // ---- the structure ----

    /// <summary>The level's own beams, in the order laid.</summary>
    public IReadOnlyList<TBeam> LevelBeams => levelBeams;

    /// <summary>The player's beams (drawn, restored, revealed by hints), in the order laid.</summary>
    public IReadOnlyList<TBeam> PlayerBeams => playerBeams;

    /// <summary>One beam per joined node pair.</summary>
    public IReadOnlyDictionary<string, TBeam> Connections => connections;

    /// <summary>Every beam of the structure, the level's first.</summary>
    public IEnumerable<TBeam> AllBeams => levelBeams.Concat(playerBeams);

    /// <summary>A beam entered the structure: a level beam, or a player's.</summary>
    public event Action<TBeam>? BeamLaid;

    /// <summary>A deletion took a beam out of the structure, with what it gave back and who asked.</summary>
    public event Action<TBeam, int, DeletionSource>? BeamRemoved;

    /// <summary>A level beam: always kept, its node pair registered when no other beam joins it.</summary>
    public void AddLevelBeam(TBeam beam)
    {
        levelBeams.Add(beam);
        TryAddConnection(beam);
        BeamLaid?.Invoke(beam);
    }

    /// <summary>
    /// A player's beam enters the structure, charged when <paramref name="charge"/> (a beam started by a finger was
    /// charged then). The registry's answer decides: a beam joining two nodes already joined is refused, and the
    /// caller drops it (<see cref="Drop"/>), which gives back what was charged for it.
    /// </summary>
    public LayResult TryLayBeam(TBeam beam, bool charge)
    {
        if (playerBeams.Contains(beam) || levelBeams.Contains(beam) || connections.ContainsValue(beam))
            return LayResult.AlreadyLaid;
        if (!connections.TryAdd(beam.ConnectionKey, beam))
            return LayResult.Duplicate;
        playerBeams.Add(beam);
        if (charge)
            Charge(beam);
        BeamLaid?.Invoke(beam);
        return LayResult.Laid;
    }

    /// <summary>Whether the beam is one of the structure's.</summary>
    public bool Contains(TBeam beam) => playerBeams.Contains(beam) || levelBeams.Contains(beam);

    /// <summary>Records the node pair the beam joins; false when it is recorded already or the pair is taken.</summary>
    public bool TryAddConnection(TBeam beam) => !connections.ContainsValue(beam) && connections.TryAdd(beam.ConnectionKey, beam);

    /// <summary>Forgets every key the beam is stored under.</summary>
    public void RemoveConnection(TBeam beam)
    {
        string? key;
        while ((key = KeyOf(beam)) != null)
            connections.Remove(key);
    }

    /// <summary>
    /// Stores a recorded beam under the key of the nodes it joins now (a junction changed hands). When another beam
    /// holds that key already, the first keeps it and that beam is returned; otherwise null.
    /// </summary>
    public TBeam? RefreshConnection(TBeam beam)
    {
        if (KeyOf(beam) == null)
            return null;
        var key = beam.ConnectionKey;
        if (connections.TryGetValue(key, out var holder))
            return holder == beam ? null : holder;
        RemoveConnection(beam);
        connections[key] = beam;
        return null;
    }

    public void ClearConnections() => connections.Clear();

    private string? KeyOf(TBeam beam)
    {
        foreach (var (key, value) in connections)
        {
            if (value == beam)
                return key;
        }
        return null;
    }

    /// <summary>
    /// The beam leaves the player's beams and the registry, and what was charged for it comes back; returns that.
    /// The beam itself is left as it is.
    /// </summary>
    public int Remove(TBeam beam)
    {
        playerBeams.Remove(beam);
        RemoveConnection(beam);
        return Refund(beam);
    }

    /// <summary>A beam that does not stay (refused, or released off a point): out of the run and the scene.</summary>
    public int Drop(TBeam beam)
    {
        var refund = Remove(beam);
        beam.TakeOut(DeletionSource.Game);
        return refund;
    }

    /// <summary>All the player's beams go, their connections with them, and nothing is spent any more.</summary>
    public void ClearPlayerBeams()
    {
        foreach (var beam in playerBeams)
            RemoveConnection(beam);
        playerBeams.Clear();
        charged.Clear();
        UsedCost = 0;
        RefreshStars();
    }

    /// <summary>Forgets both lists for a level change; the registry is emptied apart, with the points.</summary>
    public void ClearBeams()
    {
        levelBeams.Clear();
        playerBeams.Clear();
        charged.Clear();
    }

    // ---- deletion ----

    /// <summary>Deletions the fall run allows (null: no limit, as in a duel or outside fall mode).</summary>
    public int? DeletionsAllowed { get; private set; }

    /// <summary>Deletions counted against <see cref="DeletionsAllowed"/> in this run.</summary>
    public int DeletionsMade { get; private set; }

    /// <summary>A deletion was refused, and why.</summary>
    public event Action<TBeam, DeletionVerdict>? DeletionRefused;

    /// <summary>A deletion broke a beam in place (fall mode); raised after it broke.</summary>
    public event Action<TBeam, DeletionSource>? BeamBrokenByDeletion;

    /// <summary>A deletion counted against the budget; with the number made so far (1 for the first).</summary>
    public event Action<int>? DeletionCounted;

    /// <summary>Whether the player may delete now; a duel gives the turn to the opponent and back.</summary>
    public bool PlayersTurn { get; private set; } = true;

    /// <summary>A new deletion budget for the run (null for none), nothing counted yet, the player to delete.</summary>
    public void SetDeletionBudget(int? allowed)
    {
        DeletionsAllowed = allowed;
        DeletionsMade = 0;
        PlayersTurn = true;
    }

    /// <summary>The duel hands the turn over: while it is the opponent's, the player's deletions are refused.</summary>
    public void SetPlayersTurn(bool playersTurn) => PlayersTurn = playersTurn;

    /// <summary>One more deletion allowed (a budget must be set).</summary>
    public void AddDeletion()
    {
        if (DeletionsAllowed is { } allowed)
            DeletionsAllowed = allowed + 1;
    }

    /// <summary>The run starts over: nothing counted.</summary>
    public void ResetDeletions() => DeletionsMade = 0;

    /// <summary>What deleting <paramref name="beam"/> now would do; changes nothing.</summary>
    public DeletionVerdict Judge(TBeam beam, DeletionSource source) =>
        DeletionRule.Judge(Mode, Phase, beam.IsBase, source, DeletionsAllowed, DeletionsMade, PlayersTurn);

    /// <summary>
    /// Deletes the beam as <see cref="DeletionRule"/> says: it leaves the structure (its charge given back), breaks
    /// in place (counted against the budget when one is set), or stays, with the refusal told.
    /// </summary>
    public DeletionVerdict TryDeleteBeam(TBeam beam, DeletionSource source)
    {
        var verdict = Judge(beam, source);
        switch (verdict)
        {
            case DeletionVerdict.Removed:
                var refund = Remove(beam);
                // Out of the scene, its junctions handed over, before anyone hears of it: the save file written
                // then holds the structure as it now stands.
                beam.TakeOut(source);
                BeamRemoved?.Invoke(beam, refund, source);
                break;
            case DeletionVerdict.Broken:
                var counted = Phase == GameStatusEnum.RUNNING && DeletionsAllowed != null;
                if (counted)
                    DeletionsMade++;
                beam.BreakByDeletion();
                if (counted)
                    DeletionCounted?.Invoke(DeletionsMade);
                BeamBrokenByDeletion?.Invoke(beam, source);
                break;
            default:
                DeletionRefused?.Invoke(beam, verdict);
                break;
        }
        return verdict;
    }
}
