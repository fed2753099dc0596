using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Animation;
using Trusswork.Engine.Physics;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Building;

/// <summary>
/// The drawing controller's level side: the beams of the current level in two lists (the player's and the
/// level's own), the budget with its two star thresholds and the cost bar, and the run of the structure (Go,
/// reset). The touch drawing itself, undo and the save file live in the other parts of this class.
/// </summary>
/// <remarks>
/// The cost bar is kept as numbers (<see cref="CostText"/>, <see cref="CostFill"/>, <see cref="Star1Shown"/>,
/// <see cref="Star2Shown"/>, the star range) so it is correct with or without its widgets; widgets set on the
/// fields below are brought up to date with it.
/// </remarks>
public partial class DrawControl : Singleton<DrawControl>
{
    /// <summary>The drawn list: the player's beams of this level (drawn, restored, revealed), in the order added.</summary>
    public readonly List<BridgeBeam> bridgeBeams = [];

    /// <summary>The level-beam list: the level's own beams.</summary>
    public readonly List<BridgeBeam> initialBeams = [];

    /// <summary>Working list of <see cref="GetUnBreakedBeam"/>.</summary>
    public readonly List<BridgeBeam> unBreakedBeams = [];

    public int totalCost = 1000;
    public int star_1_cost;
    public int star_2_cost;

    /// <summary>Spent so far; always within 0..<see cref="totalCost"/>.</summary>
    public float usedCost;

    /// <summary>A bonus level has no stars to lose.</summary>
    public bool isBonusLvl;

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
    private bool subscribed;

    /// <summary>The cost text, such as "50 / 100 $".</summary>
    public string CostText { get; private set; } = "";

    /// <summary>The cost bar's fill, spent / budget.</summary>
    public float CostFill { get; private set; }

    /// <summary>The last change, such as "+50" or "-50".</summary>
    public string CostChangedText { get; private set; } = "";

    public bool Star1Shown { get; private set; } = true;
    public bool Star2Shown { get; private set; } = true;

    /// <summary>Whether the bar marking the range between the two thresholds is shown (not in a bonus level).</summary>
    public bool StarRangeShown { get; private set; } = true;

    /// <summary>Where the star range starts and ends along the cost bar, as fractions of the budget.</summary>
    public (float From, float To) StarRange { get; private set; }

    /// <summary>The spent amount shown: the whole-number part, never above the budget.</summary>
    public int ShownCost => Math.Min((int)MathF.Floor(usedCost), totalCost);

    /// <summary>The up axis of the drawing surface; beams are laid with it as their up direction.</summary>
    public static Vector3 drawMeshUp => DrawingSurfaceDefinition.Up;

    protected override void Awake() => Subscribe();

    protected override void Start()
    {
        Subscribe();
        UpdateCostFillImage(0);
    }

    // A beam leaving through its own deletion (player, duplicate connection, dropped while drawn) takes its
    // cost and connection with it.
    private void Subscribe()
    {
        if (subscribed)
            return;
        subscribed = true;
        PointsManager.Instance.BeamDeleting += (beam, _) => RemoveBeams(beam);
    }

    // ---- budget ----

    public void SetBudget(int total, int star1Cost, int star2Cost, bool usedCostReset)
    {
        if (usedCostReset)
            usedCost = 0;
        totalCost = total;
        star_1_cost = star1Cost;
        star_2_cost = star2Cost;
        var from = Fraction(star1Cost);
        var to = Fraction(star2Cost);
        StarRange = (from, to);
        PlaceStarRange(from, to);
        UpdateCostFillImage(0);
    }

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
        isBonusLvl = value;
        StarRangeShown = !value;
        starIndicatorImageTrans?.SceneObject.SetActive(!value);
        if (value)
        {
            ShowStar(1, true);
            ShowStar(2, true);
        }
    }

    public void AddCost(float value)
    {
        CostChangedText = value > 0
            ? "+" + value.ToString("0", CultureInfo.InvariantCulture)
            : value.ToString("0", CultureInfo.InvariantCulture);
        if (costChangedTxt != null)
            costChangedTxt.Value = CostChangedText;
        costChangedTxtAnimator?.Play("play", 0f);
        usedCost = Math.Clamp(usedCost + value, 0f, totalCost);
        UpdateCostFillImage(0);
    }

    /// <summary>Whether one more beam costing <paramref name="cost"/> stays within the budget.</summary>
    public bool CanAfford(int cost) => usedCost + cost <= totalCost;

    public void UpdateCostFillImage(float offset)
    {
        var shown = Math.Min((int)MathF.Floor(usedCost + offset), totalCost);
        CostText = string.Format(CultureInfo.InvariantCulture, "{0} / {1} {2}", shown, totalCost, sign);
        CostFill = totalCost > 0 ? (float)shown / totalCost : 0f;
        if (costTxt != null)
            costTxt.Value = CostText;
        if (costFillImage != null)
            costFillImage.FillAmount = CostFill;
        if (isBonusLvl)
            return;
        ShowStar(1, shown <= star_1_cost);
        ShowStar(2, shown <= star_2_cost);
    }

    private void ShowStar(int which, bool shown)
    {
        if (which == 1)
        {
            Star1Shown = shown;
            star1?.SetActive(shown);
        }
        else
        {
            Star2Shown = shown;
            star2?.SetActive(shown);
        }
    }

    /// <summary>The star result, 1 to 3: one for the completion and one for each bonus star left.</summary>
    public int GetStar() => 1 + (Star1Shown ? 1 : 0) + (Star2Shown ? 1 : 0);

    // ---- the two lists ----

    /// <summary>Adds a player's beam to the drawn list; a duplicate connection is destroyed by the registry.</summary>
    public void AddBridgeBeams(BridgeBeam beam, bool isSaveToUndo, bool addCost)
    {
        if (bridgeBeams.Contains(beam) || !PointsManager.Instance.AddConnection(beam))
            return;
        beam.Blink();
        bridgeBeams.Add(beam);
        if (addCost)
            AddCost(beam.costValuePer1unit);
        if (isSaveToUndo)
            SaveToUndo(beam);
        StructureChanged();
    }

    /// <summary>Records an added beam in the undo list; the undo part of this class supplies it.</summary>
    partial void SaveToUndo(BridgeBeam beam);

    /// <summary>The player's structure changed; the save part of this class stores it.</summary>
    partial void StructureChanged();

    /// <summary>A level beam: kept in the level-beam list and its connection registered.</summary>
    public void AddInitialBeam(BridgeBeam beam)
    {
        initialBeams.Add(beam);
        PointsManager.Instance.AddConnection(beam);
    }

    /// <summary>A beam leaves the drawn list; its cost is given back whether it was in the list or still being drawn.</summary>
    public void RemoveBeams(BridgeBeam beam)
    {
        if (bridgeBeams.Remove(beam))
            PointsManager.Instance.RemoveConnection(beam);
        else
            Log.Info("not contains beam: " + beam.Name);
        AddCost(-beam.costValuePer1unit);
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
            PointsManager.Instance.RemoveConnection(beam);
        }
        bridgeBeams.Clear();
        usedCost = 0;
        UpdateCostFillImage(0);
        StructureChanged();
    }

    /// <summary>Forgets both lists for a level change; the pools take the beams back themselves.</summary>
    public void ClearBeams()
    {
        bridgeBeams.Clear();
        initialBeams.Clear();
    }

    /// <summary>A random beam that has not broken, level beams and drawn ones alike, or null.</summary>
    public BridgeBeam? GetUnBreakedBeam()
    {
        unBreakedBeams.Clear();
        unBreakedBeams.AddRange(initialBeams.Where(b => !b.IsBreaked()));
        unBreakedBeams.AddRange(bridgeBeams.Where(b => !b.IsBreaked()));
        return unBreakedBeams.Count == 0 ? null : unBreakedBeams[random.Next(unBreakedBeams.Count)];
    }

    /// <summary>Every beam of the level, level beams first.</summary>
    public IEnumerable<BridgeBeam> AllBeams => initialBeams.Concat(bridgeBeams);

    // ---- runs ----

    /// <summary>Every beam goes into the simulation.</summary>
    public void Go()
    {
        foreach (var beam in AllBeams.ToList())
            beam.SetToPlay();
        isStarted = true;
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

    /// <summary>The fall mode's first deletion takes the extra strength away from every running hinge.</summary>
    public void FirstDeleteFallMode()
    {
        foreach (var beam in AllBeams.ToList())
            beam.FirstDelete();
    }

    // ---- level start ----

    /// <summary>Every level start switches the drawing mode off; the argument has no effect.</summary>
    public void SetDrawMode(bool value)
    {
        _ = value;
        isDrawingMode = false;
        BridgeBeam.isDrawingMode = false;
    }

    public void SetDrawModeCpi(bool value)
    {
        isDrawingMode = value;
        BridgeBeam.isDrawingMode = value;
    }

    public void SwitchDrawMode() => SetDrawModeCpi(!isDrawingMode);

    /// <summary>The level has laid its anchors and level beams; the player's stored beams come back now.</summary>
    public void LevelInited() => RestoreSavedBeams();

    /// <summary>Restores the player's stored beams of this level; the save-file part of this class supplies it.</summary>
    partial void RestoreSavedBeams();
}
