using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Animation;
using Trusswork.Engine.Physics;
using Trusswork.Engine.UI;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>
/// The drawing controller's level side: the cost bar over the run's budget and stars, the two beam lists as the
/// rest of the game knows them, and the run of the structure (Go, reset). The beams, the budget and the connection
/// registry themselves are the level run's (<see cref="GameStatus.Run"/>); this controller lays and removes beams
/// through it and shows what it holds. The touch drawing itself, undo and the save file live in the other parts of
/// this class.
/// </summary>
/// <remarks>
/// The cost bar is kept as numbers (<see cref="CostText"/>, <see cref="CostFill"/>, <see cref="Star1Shown"/>,
/// <see cref="Star2Shown"/>, the star range) so it is correct with or without its widgets; widgets set on the
/// fields below are brought up to date with it.
/// </remarks>
public partial class DrawControl : Singleton<DrawControl>
{
    /// <summary>The drawn list: the player's beams of this level (drawn, restored, revealed), in the order added.</summary>
    public IReadOnlyList<BridgeBeam> bridgeBeams => Run.PlayerBeams;

    /// <summary>The level-beam list: the level's own beams.</summary>
    public IReadOnlyList<BridgeBeam> initialBeams => Run.LevelBeams;

    /// <summary>Working list of <see cref="GetUnBreakedBeam"/>.</summary>
    public readonly List<BridgeBeam> unBreakedBeams = [];

    public int totalCost => Run.TotalCost;
    public int star_1_cost => Run.Star1Cost;
    public int star_2_cost => Run.Star2Cost;

    /// <summary>Spent so far (see <see cref="LevelRun{TBeam}.UsedCost"/>: above the budget only after restoring over a shrunk one).</summary>
    public float usedCost => Run.UsedCost;

    /// <summary>A bonus level has no stars to lose.</summary>
    public bool isBonusLvl => Run.IsBonus;

    /// <summary>Unit written after the budget in the cost text.</summary>
    public string sign = "$";

    /// <summary>The drawing surface of the current level; touches are projected on it.</summary>
    public Collider? drawingMesh;

    /// <summary>The free drawing mode (strokes instead of straight bodies).</summary>
    public bool isDrawingMode;

    /// <summary>A run is going on, between <see cref="Go"/> and <see cref="Reset"/>.</summary>
    public bool isStarted;

    // Cost bar widgets; any of them may be missing.
    public Text? costTxt;
    public Image? costFillImage;
    public Text? costChangedTxt;
    public Animator? costChangedTxtAnimator;
    public RectTransform? indicatorStart;
    public RectTransform? indicatorEnd;
    public RectTransform? starIndicatorImageTrans;
    public SceneObject? star1;
    public SceneObject? star2;

    private readonly Random random = new();
    // Spending shows on the cost bar whoever changed it; a deletion changes the structure the save file keeps; a
    // refused one says why.
    private readonly RunFollower runs;

    public DrawControl() => runs = new(
        run =>
        {
            run.CostChanged += OnCostChanged;
            run.BeamRemoved += OnBeamRemoved;
            run.BeamBrokenByDeletion += OnBeamBrokenByDeletion;
            run.DeletionRefused += OnDeletionRefused;
        },
        run =>
        {
            run.CostChanged -= OnCostChanged;
            run.BeamRemoved -= OnBeamRemoved;
            run.BeamBrokenByDeletion -= OnBeamBrokenByDeletion;
            run.DeletionRefused -= OnDeletionRefused;
        });

    private LevelRun<BridgeBeam> Run => GameStatus.Run;

    /// <summary>The cost text, such as "50 / 100 $".</summary>
    public string CostText { get; private set; } = "";

    private int costTextShown;
    private int costTextTotal;
    private string? costTextSign;

    /// <summary>The cost bar's fill, spent / budget.</summary>
    public float CostFill { get; private set; }

    /// <summary>The last change, such as "+50" or "-50".</summary>
    public string CostChangedText { get; private set; } = "";

    public bool Star1Shown => Run.Star1;
    public bool Star2Shown => Run.Star2;

    /// <summary>Whether the bar marking the range between the two thresholds is shown (not in a bonus level).</summary>
    public bool StarRangeShown { get; private set; } = true;

    /// <summary>Where the star range starts and ends along the cost bar, as fractions of the budget.</summary>
    public (float From, float To) StarRange { get; private set; }

    /// <summary>The spent amount shown: the whole-number part, never above the budget.</summary>
    public int ShownCost => Run.ShownCost;

    /// <summary>The up axis of the drawing surface; beams are laid with it as their up direction.</summary>
    public static Vector3 drawMeshUp => DrawingSurfaceDefinition.Up;

    protected override void Awake() => Subscribe();

    protected override void Start()
    {
        Subscribe();
        UpdateCostFillImage(0);
    }

    protected override void OnDestroy() => runs.Stop();

    private void Subscribe() => runs.Follow(GameStatus.Run);

    private void OnBeamRemoved(BridgeBeam beam, int refund, DeletionSource source)
    {
        GiveSuperBeamBack(beam);
        StructureChanged();
    }

    /// <summary>What the player is told when a deletion is refused: a level beam, or a fall run out of deletions.</summary>
    private void OnDeletionRefused(BridgeBeam beam, DeletionVerdict why)
    {
        switch (why)
        {
            case DeletionVerdict.BaseBeam:
                Game.VisualControl.ShowErrorVisual(BuildingControls.E_BASE_BEAM, BuildingControls.E_CANNOT_DELETE, true);
                break;
            case DeletionVerdict.NoDeletionsLeft:
                Game.VisualControl.ShowErrorVisualLocKey(E_BUDGET_EXCEEDED, true);
                break;
        }
    }

    // ---- budget ----

    public void SetBudget(int total, int star1Cost, int star2Cost, bool usedCostReset)
    {
        Run.SetBudget(total, star1Cost, star2Cost, usedCostReset);
        var from = Fraction(star1Cost);
        var to = Fraction(star2Cost);
        StarRange = (from, to);
        PlaceStarRange(from, to);
        UpdateCostFillImage(0);
    }

    /// <summary>Lays the star range along the bar again, after the bar's length changed.</summary>
    public void RefreshStarRange() => PlaceStarRange(StarRange.From, StarRange.To);

    private float Fraction(int cost) => totalCost > 0 ? Math.Clamp((float)cost / totalCost, 0f, 1f) : 0f;

    private void PlaceStarRange(float from, float to)
    {
        if (indicatorStart == null || indicatorEnd == null || starIndicatorImageTrans == null)
            return;
        var a = indicatorStart.AnchoredPosition;
        var b = indicatorEnd.AnchoredPosition;
        var start = a + (b - a) * from;
        var end = a + (b - a) * to;
        starIndicatorImageTrans.AnchoredPosition = start;
        var scale = starIndicatorImageTrans.Transform.LocalScale;
        starIndicatorImageTrans.Transform.LocalScale = scale with { X = Vector2.Distance(start, end) / 100f };
    }

    /// <summary>The budget extension: budget and both thresholds grow by <paramref name="value"/>; spending is kept.</summary>
    public void ExtendBudget(int value) => SetBudget(totalCost + value, star_1_cost + value, star_2_cost + value, false);

    public void SetBonusLevel(bool value)
    {
        Run.SetBonus(value);
        StarRangeShown = !value;
        starIndicatorImageTrans?.SceneObject.SetActive(!value);
        if (value)
            ShowStars();
    }

    /// <summary>Spending moves by <paramref name="value"/>, kept within the budget; the change is shown.</summary>
    public void AddCost(float value) => Run.AddCost(value);

    private void OnCostChanged(float value)
    {
        CostChangedText = value > 0
            ? "+" + value.ToString("0", CultureInfo.InvariantCulture)
            : value.ToString("0", CultureInfo.InvariantCulture);
        if (costChangedTxt != null)
            costChangedTxt.Value = CostChangedText;
        costChangedTxtAnimator?.Play("play", 0f);
        UpdateCostFillImage(0);
    }

    /// <summary>Whether one more beam costing <paramref name="cost"/> stays within the budget.</summary>
    public bool CanAfford(int cost) => Run.CanAfford(cost);

    public void UpdateCostFillImage(float offset)
    {
        var shown = Math.Min((int)MathF.Floor(usedCost + offset), totalCost);
        // Called every frame while a beam is drawn: the text is made again only when what it shows changes.
        if (shown != costTextShown || totalCost != costTextTotal || sign != costTextSign || CostText.Length == 0)
        {
            (costTextShown, costTextTotal, costTextSign) = (shown, totalCost, sign);
            CostText = string.Format(CultureInfo.InvariantCulture, "{0} / {1} {2}", shown, totalCost, sign);
        }
        CostFill = totalCost > 0 ? (float)shown / totalCost : 0f;
        if (costTxt != null)
            costTxt.Value = CostText;
        if (costFillImage != null)
            costFillImage.FillAmount = CostFill;
        if (isBonusLvl)
            return;
        Run.RefreshStars(offset);
        ShowStars();
    }

    private void ShowStars()
    {
        star1?.SetActive(Star1Shown);
        star2?.SetActive(Star2Shown);
    }

    /// <summary>The star result, 1 to 3: one for the completion and one for each bonus star left.</summary>
    public int GetStar() => Run.GetStar();

    // ---- the two lists ----

    /// <summary>
    /// Adds a player's beam to the drawn list, charged when <paramref name="addCost"/>. A beam joining two nodes that
    /// are joined already is refused by the registry and dropped: it gives back what was charged for it and no more.
    /// </summary>
    public void AddBridgeBeams(BridgeBeam beam, bool isSaveToUndo, bool addCost)
    {
        switch (Run.TryLayBeam(beam, addCost))
        {
            case LayResult.Duplicate:
                Run.Drop(beam);
                return;
            case LayResult.AlreadyLaid:
                return;
        }
        beam.Blink();
        if (isSaveToUndo)
            SaveToUndo(beam);
        StructureChanged();
    }

    /// <summary>Records an added beam in the undo list; the undo part of this class supplies it.</summary>
    partial void SaveToUndo(BridgeBeam beam);

    /// <summary>The player's structure changed; the save part of this class stores it.</summary>
    partial void StructureChanged();

    /// <summary>A level beam: kept in the level-beam list and its connection registered.</summary>
    public void AddInitialBeam(BridgeBeam beam) => Run.AddLevelBeam(beam);

    /// <summary>
    /// A beam leaves the drawn list and the registry; what was charged for it comes back (a beam being drawn was
    /// charged when it was started; one never charged gives nothing back).
    /// </summary>
    public void RemoveBeams(BridgeBeam beam)
    {
        if (!bridgeBeams.Contains(beam))
            Log.Info("not contains beam: " + beam.Name);
        Run.Remove(beam);
        StructureChanged();
    }

    /// <summary>Removes all the player's beams and gives their cost back; the level's own stay.</summary>
    public void ClearDrewBeams()
    {
        for (var i = bridgeBeams.Count - 1; i >= 0; i--)
        {
            var beam = bridgeBeams[i];
            beam.SceneObject.SetActive(false);
            beam.isInUndo = false;
        }
        Run.ClearPlayerBeams();
        GiveAllSuperBeamsBack();
        UpdateCostFillImage(0);
        StructureChanged();
    }

    /// <summary>
    /// Forgets both lists for a level change; the pools take the beams back themselves. Super beams laid stay spent:
    /// the save file keeps them in the structure, which comes back with the level.
    /// </summary>
    public void ClearBeams()
    {
        Run.ClearBeams();
        SpendSuperBeams();
    }

    /// <summary>
    /// A random beam that has not broken, level beams and drawn ones alike, or null; drawn with
    /// <paramref name="draw"/> when given (a seeded opponent), else with the controller's own.
    /// </summary>
    public BridgeBeam? GetUnBreakedBeam(Random? draw = null)
    {
        unBreakedBeams.Clear();
        unBreakedBeams.AddRange(initialBeams.Where(b => !b.IsBreaked() && b.SceneObject.ActiveSelf));
        unBreakedBeams.AddRange(bridgeBeams.Where(b => !b.IsBreaked() && b.SceneObject.ActiveSelf));
        return unBreakedBeams.Count == 0 ? null : unBreakedBeams[(draw ?? random).Next(unBreakedBeams.Count)];
    }

    /// <summary>Every beam of the level, level beams first.</summary>
    public IEnumerable<BridgeBeam> AllBeams => Run.AllBeams;

    // ---- runs ----

    /// <summary>Every beam goes into the simulation, in the order of where it lies, not of when it was drawn.</summary>
    public void Go()
    {
        BridgeBeam.SetToPlay(AllBeams.ToList());
        isStarted = true;
        SpendSuperBeams();
    }

    /// <summary>Every beam back to the pose it was laid in.</summary>
    public void Reset()
    {
        foreach (var beam in AllBeams.ToList())
            beam.ResetToSetup();
        isStarted = false;
    }

    /// <summary>As <see cref="Reset"/>, and deleted and broken beams come back.</summary>
    public void ResetInFallMode()
    {
        foreach (var beam in AllBeams.ToList())
        {
            beam.ResetToSetup();
            beam.SceneObject.SetActive(true);
        }
        isStarted = false;
    }

    /// <summary>
    /// The fall mode's first deletion takes the extra strength away from every running hinge; a duel's hinges keep
    /// a little of it.
    /// </summary>
    public void FirstDeleteFallMode(bool isBattle = false)
    {
        foreach (var beam in AllBeams.ToList())
            beam.FirstDelete(isBattle);
    }

    // ---- level start ----

    /// <summary>Every level start switches the drawing mode off; the argument has no effect.</summary>
    public void SetDrawMode(bool value)
    {
        _ = value;
        isDrawingMode = false;
        Game.IsDrawingMode = false;
    }

    public void SetDrawModeCpi(bool value)
    {
        isDrawingMode = value;
        Game.IsDrawingMode = value;
    }

    public void SwitchDrawMode() => SetDrawModeCpi(!isDrawingMode);

    /// <summary>The level has laid its anchors and level beams; the player's stored beams come back now.</summary>
    public void LevelInited()
    {
        ForgetTold();
        RestoreSavedBeams();
    }

    /// <summary>A new level starts: what the drawing part told the player once a level may be told again.</summary>
    partial void ForgetTold();

    /// <summary>Restores the player's stored beams of this level; the save-file part of this class supplies it.</summary>
    partial void RestoreSavedBeams();
}
