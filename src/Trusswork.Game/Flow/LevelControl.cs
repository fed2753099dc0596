using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Animation;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Flow;

/// <summary>
/// The player's way through the levels: the stored level counter, which authored level a level number plays,
/// bonus levels, the difficulty label, the level texts and the five-slot indicator. Exactly one authored level
/// is active at a time.
/// </summary>
/// <remarks>
/// Progress only moves forward (<see cref="LevelCounter"/>): a level chosen before the furthest one is played as a
/// replay (<see cref="playing"/> below <see cref="level"/>), and when it ends the progression leads on from the
/// furthest level again.
/// </remarks>
public sealed class LevelControl : Singleton<LevelControl>
{
    public const int INDICATOR_SLOTS = 5;

    /// <summary>The 0-based counter of the furthest main level the player has reached; the level number is one more. Kept by the game.</summary>
    public int level
    {
        get => Game.Level;
        private set => Game.Level = value;
    }

    /// <summary>
    /// The counter of the level in play: the progression's own (the furthest reached), or an earlier one while a
    /// level is replayed. The level texts, the bonus rule and the completion marks follow it; the gates follow the
    /// furthest.
    /// </summary>
    public int playing => replay ?? LevelCounter.Counter;

    // The counter of the level replayed, before the furthest; null while the progression's own level is played.
    private int? replay;

    public Level[] _levels = [];
    public Level[] _famousLevels = [];

    /// <summary>The duel's own levels, played as fall versions.</summary>
    public Level[] _battleLevels = [];
    public readonly List<Level> fallLevels = [];
    public Level? currentLevel;
    public LevelDifficult currentLevelDifficult = LevelDifficult.HARD;
    public bool isBonusLvl;
    public bool isFamous;
    public int famousLevel;
    public int fallModeLvl;

    public Text? levelTxt;
    public Text? fallLevelTxt;
    public SceneObject? difficultTxtParent;
    public Text? difficultTxt_2;
    public Animator? diffAnimator;
    public SceneObject? difficultTxtParent_Ind;
    public Text? difficultTxt_Ind;
    public Vector4[] difficultTxtColors = [UiTheme.Green, UiTheme.Orange, UiColor.Hex("#E8473C")];
    public Image?[] lvlIndicatorImgs = [];
    public Text?[] lvlIndicatorTxts = [];

    /// <summary>Check marks on the done slots, parallel to <see cref="lvlIndicatorImgs"/>; optional.</summary>
    public Image?[] lvlIndicatorChecks = [];

    public Vector4 completeColor = UiTheme.Green;
    public Vector4 currentColor = UiTheme.Orange;
    public Vector4 inactiveColor = UiTheme.Grey;
    public Image? indicatorStrokeBg;
    public SceneObject? bonusTxtOnIndicator;
    public SceneObject? bonusTxtOnIndicatorCmpPanel;
    public SceneObject? bonusTxtGa;

    /// <summary>The bonus frame tint of the indicator.</summary>
    public static readonly Vector4 BONUS_TINT = new(1f, 235f / 255f, 4f / 255f, 1f);

    // What the labels say, kept whether or not their widgets are in the scene.
    public string LevelText { get; private set; } = "";
    public string FallLevelText { get; private set; } = "";
    public string DifficultText { get; private set; } = "";
    public bool DifficultLabelShown { get; private set; }
    public string DifficultBannerText { get; private set; } = "";
    public Vector4 DifficultBannerColor { get; private set; }
    public Vector4 IndicatorFrameColor { get; private set; } = Vector4.One;

    /// <summary>The indicator as drawn: each slot's number and colour.</summary>
    public (int Number, Vector4 Color)[] IndicatorSlots { get; private set; } = [];

    protected override void Awake()
    {
        level = LevelCounter.Counter;
        replay = null;
        Game.MonetisationSdk.SubscribeInitFinished(PloverInited);
    }

    public void PloverInited(SdkInitResult result)
    {
        if (result.analyticsConsent)
            BonusLevelCheck();
    }

    /// <summary>The number of the level in play.</summary>
    public int GetLevelNumber() => playing + 1;

    /// <summary>The number of the furthest level reached, the one the progression offers.</summary>
    public int GetFurthestNumber() => level + 1;

    /// <summary>The level in play lies behind the furthest reached: a replay, or the level just completed.</summary>
    public bool IsReplay => replay != null;

    /// <summary>
    /// Puts the player at counter <paramref name="lvl"/>, back as well as forward, and plays from there: for tools and
    /// tests that start a player at a chosen level. The game moves on with <see cref="LevelNumberNext"/> only.
    /// </summary>
    public void SaveLevel(int lvl) => LevelCounter.Place(lvl);

    /// <summary>
    /// The level in play was completed or skipped: progress reaches the one after it, unless it is further already.
    /// The level stays the one in play (its complete screen, a retry) until the next is started.
    /// </summary>
    public void LevelNumberNext()
    {
        if (isFamous)
            return;
        var done = playing;
        LevelCounter.Reach(done + 1L);
        if (done < LevelCounter.Counter)
            replay = done;
    }

    /// <summary>The progression's own level is played next (at start, after a level, on the way home).</summary>
    public void PlayFurthest()
    {
        replay = null;
        level = LevelCounter.Counter;
    }

    /// <summary>Main level <paramref name="levelNumber"/> is played, a replay when it lies before the furthest.</summary>
    public void PlayMainLevel(int levelNumber, bool experiment)
    {
        PlayFurthest();
        var chosen = LevelCounter.CounterOfMainLevel(levelNumber, experiment);
        // Choosing a level past the furthest (a section opened by a video) moves progress there.
        if (chosen < level)
            replay = chosen;
        else if (chosen > level)
            LevelCounter.Reach(chosen);
    }

    /// <summary>The tools' and tests' start of a player at a counter: the progression's own level is in play.</summary>
    internal void Placed(int counter)
    {
        level = counter;
        replay = null;
    }

    /// <summary>
    /// The authored main level a level number plays: numbers 1..5 the first five, then authored levels 6..m
    /// over and over. Lists of fewer than seven levels simply repeat.
    /// </summary>
    public static int MainIndex(int levelNumber, int count)
    {
        if (count <= 0)
            return -1;
        var n = Math.Max(1, levelNumber);
        if (n <= 4 || count < 7)
            return (n - 1) % count;
        return 5 + (n - 6) % (count - 5);
    }

    public void Init(int levelNumber)
    {
        isFamous = false;
        BonusLevelCheck();
        var index = MainIndex(levelNumber, _levels.Length);
        if (index < 0)
        {
            Log.Error("No main levels are loaded; nothing to play.");
            return;
        }
        Activate(_levels[index]);
        UpdateLevelTxt();
    }

    // Every main level has a fall version but the bonus levels, unless the experiment plays those too.
    private IEnumerable<Level> FallList()
    {
        var experiment = ABTest.Is5MAIN_5FALL();
        return _levels.Where((_, i) => experiment || (i + 1) % 5 != 0);
    }

    /// <summary>The authored level main level <paramref name="levelNumber"/> plays; null without main levels.</summary>
    public Level? MainLevelFor(int levelNumber)
    {
        var index = MainIndex(levelNumber, _levels.Length);
        return index < 0 ? null : _levels[index];
    }

    /// <summary>The authored level fall level <paramref name="levelNumber"/> plays; null without fall levels.</summary>
    public Level? FallLevelFor(int levelNumber)
    {
        // The list is fixed when fall mode first starts; until then it is worked out the same way, and not kept.
        var list = fallLevels.Count > 0 ? fallLevels : [.. FallList()];
        return list.Count == 0 ? null : list[Wrap(levelNumber, list.Count)];
    }

    /// <summary>The authored landmark <paramref name="levelNumber"/> plays, in either version; null without landmarks.</summary>
    public Level? FamousLevelFor(int levelNumber) =>
        _famousLevels.Length == 0 ? null : _famousLevels[Wrap(levelNumber, _famousLevels.Length)];

    /// <summary>
    /// The picture a level button shows: the main level as the player meets it, or the fall version standing built;
    /// null when there is no such level.
    /// </summary>
    public string? ThumbnailFor(int levelNumber, bool isMain) =>
        (isMain ? MainLevelFor(levelNumber) : FallLevelFor(levelNumber)) is { } level
            ? LevelThumbnail.Key(level.definition, standing: !isMain)
            : null;

    public void InitFamous(int levelNumber)
    {
        isFamous = true;
        famousLevel = levelNumber;
        BonusLevelCheck();
        if (_famousLevels.Length == 0)
        {
            Log.Error("No famous levels are loaded; nothing to play.");
            return;
        }
        Activate(_famousLevels[Wrap(levelNumber, _famousLevels.Length)]);
        LevelText = Game.MonetisationSdk.Translate("l_famous", levelNumber);
        if (levelTxt != null)
            levelTxt.Value = LevelText;
    }

    public void InitFallMode(int levelNumber)
    {
        isFamous = false;
        fallModeLvl = levelNumber;
        ResetCurrent();
        SetFallText(Translate("Generic.Level") + " " + Number(ABTest.Is5MAIN_5FALL() ? playing + 1 : levelNumber));
        if (fallLevels.Count == 0)
            fallLevels.AddRange(FallList());
        if (fallLevels.Count == 0)
        {
            Log.Error("No fall levels are loaded; nothing to play.");
            return;
        }
        Activate(fallLevels[Wrap(levelNumber, fallLevels.Count)]);
    }

    public void InitFallModeFamous(int levelNumber)
    {
        fallModeLvl = levelNumber;
        isFamous = true;
        famousLevel = levelNumber;
        ResetCurrent();
        SetFallText(Game.MonetisationSdk.Translate("l_famous", levelNumber));
        if (_famousLevels.Length == 0)
        {
            Log.Error("No famous levels are loaded; nothing to play.");
            return;
        }
        Activate(_famousLevels[Wrap(levelNumber, _famousLevels.Length)]);
    }

    /// <summary>Activates duel level <paramref name="levelNumber"/>; the list repeats past its end.</summary>
    public void InitBattle(int levelNumber)
    {
        isFamous = false;
        fallModeLvl = levelNumber;
        ResetCurrent();
        SetFallText(Translate("l_duel"));
        if (_battleLevels.Length == 0)
        {
            Log.Error("No duel levels are loaded; nothing to play.");
            return;
        }
        Activate(_battleLevels[Wrap(levelNumber, _battleLevels.Length)]);
    }

    // A number at or below zero plays the first level rather than indexing before the list.
    private static int Wrap(int levelNumber, int count) => (Math.Max(1, levelNumber) - 1) % count;

    private void SetFallText(string text)
    {
        FallLevelText = text;
        if (fallLevelTxt != null)
            fallLevelTxt.Value = text;
    }

    private void ResetCurrent()
    {
        if (currentLevel == null)
            return;
        currentLevel.Reset();
        currentLevel.SceneObject.SetActive(false);
    }

    private void Activate(Level next)
    {
        ResetCurrent();
        currentLevel = next;
        next.SceneObject.SetActive(true);
        next.Init();
        Game.HintControl.LevelInited(next.GetHintCount());
    }

    public void BonusLevelCheck()
    {
        var number = playing + 1;
        if (ABTest.Is5MAIN_5FALL())
        {
            if (number <= 9)
            {
                isBonusLvl = number == 5;
            }
            else
            {
                isBonusLvl = number % 10 == 0;
                var shown = playing / 5 % 2 == 1;
                bonusTxtOnIndicator?.SetActive(shown);
                bonusTxtOnIndicatorCmpPanel?.SetActive(shown);
            }
        }
        else
        {
            isBonusLvl = !isFamous && number % 5 == 0;
        }
        Game.DrawControl.SetBonusLevel(isBonusLvl);
        IndicatorFrameColor = isBonusLvl ? BONUS_TINT : Vector4.One;
        if (indicatorStrokeBg != null)
            indicatorStrokeBg.Color = IndicatorFrameColor;
        bonusTxtGa?.SetActive(isBonusLvl);
    }

    /// <summary>Whether a level number is a bonus level, with or without the experiment (famous levels aside).</summary>
    public static bool IsBonusNumber(int levelNumber, bool experiment) =>
        experiment
            ? levelNumber <= 9 ? levelNumber == 5 : levelNumber % 10 == 0
            : levelNumber % 5 == 0;

    public void SetDifficult(LevelDifficult d)
    {
        currentLevelDifficult = d;
        if (isBonusLvl)
        {
            DifficultLabelShown = false;
            difficultTxtParent_Ind?.SetActive(false);
            return;
        }
        DifficultText = Translate(d.ToString());
        DifficultLabelShown = true;
        if (difficultTxt_Ind != null)
            difficultTxt_Ind.Value = DifficultText;
        difficultTxtParent_Ind?.SetActive(true);
    }

    public void ShowDifficultAndLevel()
    {
        difficultTxtParent?.SetActive(true);
        if (!isBonusLvl)
        {
            DifficultBannerText = Translate("l_Difficulty") + Translate(currentLevelDifficult.ToString());
            DifficultBannerColor = difficultTxtColors[Math.Clamp((int)currentLevelDifficult, 0, difficultTxtColors.Length - 1)];
            diffAnimator?.Play("play", 0f);
        }
        else
        {
            DifficultBannerText = Translate("l_bonus_level");
            DifficultBannerColor = difficultTxtColors[Math.Min(1, difficultTxtColors.Length - 1)];
        }
        if (difficultTxt_2 != null)
        {
            difficultTxt_2.Value = DifficultBannerText;
            difficultTxt_2.Color = DifficultBannerColor;
        }
    }

    public void UpdateLevelTxt()
    {
        LevelText = Translate("Generic.Level") + " " + Number(playing + 1);
        if (levelTxt != null)
            levelTxt.Value = LevelText;
    }

    /// <summary>The block of five of the furthest level: done slots complete, the current one highlighted, the rest waiting.</summary>
    public void UpdateLvlIndicator()
    {
        var r = level % INDICATOR_SLOTS;
        var first = level - r;
        var count = Math.Max(INDICATOR_SLOTS, lvlIndicatorImgs.Length);
        var slots = new (int, Vector4)[count];
        for (var i = 0; i < count; i++)
        {
            var color = i == r ? currentColor : i < r ? completeColor : inactiveColor;
            slots[i] = (first + i + 1, color);
            if (i < lvlIndicatorTxts.Length && lvlIndicatorTxts[i] is { } text)
                text.Value = Number(first + i + 1);
            if (i < lvlIndicatorImgs.Length && lvlIndicatorImgs[i] is { } img)
            {
                img.Color = color;
                // The current level stands out a little bigger.
                img.Rect.SizeDelta = i == r ? new Vector2(160, 160) : new Vector2(130, 130);
            }
            if (i < lvlIndicatorChecks.Length && lvlIndicatorChecks[i] is { } check)
                check.SceneObject.SetActive(i < r);
        }
        IndicatorSlots = slots;
    }

    public int GetLevelCount() => _levels.Length;

    /// <summary>Physics steps the level's bodies are held after Go: <see cref="GameController.GO_DELAY"/> of simulated time.</summary>
    public static readonly int RELEASE_STEPS = (int)MathF.Round(GameController.GO_DELAY / GameClock.FixedDeltaTime);

    // Steps still to go before the release; -1 when none is pending.
    private int stepsToRelease = -1;

    /// <summary>
    /// The level's bodies are released 0.1 s of simulation after Go. Counted in physics steps, not frames, so a run
    /// replayed from the same start lets its load go at the same step whatever the frame rate or time scale.
    /// </summary>
    public void Go() => stepsToRelease = RELEASE_STEPS;

    protected override void FixedUpdate()
    {
        if (stepsToRelease < 0)
            return;
        if (stepsToRelease-- == 0)
        {
            stepsToRelease = -1;
            GoInvo();
        }
    }

    public void GoInvo() => currentLevel?.Go();

    /// <summary>
    /// The retry's reset of the level: its bodies back to their pose, and a release still pending from a Go
    /// pressed a moment ago dropped, or it would let the load fall while the player builds.
    /// </summary>
    public void ResetCurrentLevel()
    {
        CancelInvoke();
        stepsToRelease = -1;
        currentLevel?.Reset();
    }

    public void DisableLevel() => currentLevel?.SceneObject.SetActive(false);

    public bool IsLevelStable() => currentLevel == null || currentLevel.IsLevelStable();

    public Transform? GetCoinCreateTrans() => currentLevel?.coinCreateTrans;

    private string Translate(string key) => Game.MonetisationSdk.Translate(key);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
