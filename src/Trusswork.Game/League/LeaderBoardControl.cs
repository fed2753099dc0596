using System.Collections;
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.League;

/// <summary>
/// The league: a timed period against generated opponents whose stars follow the hours since the period began
/// and the levels the player has gained in it, the board that shows the player's place and the move since it was
/// last shown, and the end of the period (a place in the top 15 promotes and grants super beams, any other
/// demotes). Off for the cohort without a league, except that the first start still writes its keys.
/// </summary>
/// <remarks>
/// Stored: "LEAGUE" (the league, from 0; not capped above), "L_START_TIME" and "L_END_TIME" (the period, as
/// <see cref="StoredDate"/>), "L_START_LEVEL" (the level number when the period began), "C_STARS" (the player's
/// stars this period), "C_LASTPOS" (the player's 0-based place when the board was last shown), "C_FIRSTDAY" (the
/// first start), and per opponent row i "LB_NAME_i", "LB_MULTI_i" and "LB_COLOR_i" (an index into the profile
/// colours).
/// </remarks>
public sealed partial class LeaderBoardControl : Singleton<LeaderBoardControl>
{
    public const string LEAGUE = "LEAGUE";
    public const string L_START_TIME = "L_START_TIME";
    public const string L_END_TIME = "L_END_TIME";
    public const string L_START_LEVEL = "L_START_LEVEL";
    public const string C_STARS = "C_STARS";
    public const string C_LASTPOS = "C_LASTPOS";
    public const string C_FIRSTDAY = "C_FIRSTDAY";
    public const string LB_NAME = "LB_NAME";
    public const string LB_MULTI = "LB_MULTI";
    public const string LB_COLOR = "LB_COLOR";

    public const float c_LbItemHeight = 180.5f;
    public const float c_LbInitial = -79.41771697998047f;
    public const float SHOW_LIMIT = 1.03f;

    /// <summary>Places 1 to 15 go up a league at the end of a period.</summary>
    public const int PROMOTION_PLACES = 15;

    public const int PROMOTION_SUPER_BEAMS = 5;

    /// <summary>Hours every opponent is counted as having played already when a period starts.</summary>
    public const int HEAD_START_HOURS = 3;

    public const int STARS_PER_HOUR = 12;
    public const int LEVEL_STARS = 3;
    public const float MAX_LEVEL_MULTI = 0.75f;

    /// <summary>From this level number the board opens by itself when the player's place changed.</summary>
    public const int SHOW_FROM_LEVEL = 6;

    /// <summary>The level number on which the league is announced.</summary>
    public const int UNLOCK_LEVEL = 5;

    /// <summary>A period ends at 15 o'clock of the day after it started: this many hours after the start's midnight.</summary>
    public const int PERIOD_END_HOUR = 39;

    public const float MINUTE_SECONDS = 60f;
    public const int DEFAULT_LAST_POS = 29;
    public const string PLACEMENT = "BuyNextLeague";

    /// <summary>How long the rank change is shown before the list moves.</summary>
    public const float MOVE_DELAY = 0.5f;

    public const float MOVE_SPEED = 1.5f;

    public static readonly string[] leagueNames =
    [
        "l_bronze_league", "l_silver_league", "l_gold_league", "l_sapphire", "l_ruby",
        "l_knight", "l_king", "l_diamond", "l_god", "l_crazy",
    ];

    /// <summary>The league content (rows, curves); the running game's unless the scene hands another.</summary>
    public LeagueDefinition? definition;

    public ProfileControl? profile;

    /// <summary>The opponent rows of the board, in order; the board holds as many opponents as rows.</summary>
    public readonly List<LBItem> lBItems = [];
    public LBItem? myLbItem;

    /// <summary>The opponents, sorted by stars after every ranking.</summary>
    public readonly List<LBRank> players = [];
    public LBRank myPlayerRank = new();

    /// <summary>The player's 0-based place among the opponents and the player.</summary>
    public int currentRank;

    public bool isInited;
    public bool isHide = true;

    // ---- the board ----
    public SceneObject? boardPanel;
    public ScrollView? scrollRect;
    public RectTransform? scrollContent;

    /// <summary>Where the player's row sits in the list's view, as a share of the view's height from its top.</summary>
    public float scrollAnchor = 0.45f;

    public SceneObject? timePanel;
    public PopAnimation? timePanelAnimation;
    public Text? timeTxt;
    public Text? leagueNameTxt;
    public LeaguePicture? leagueImg;
    public LeaguePicture? beforeLeagueImg;
    public LeaguePicture? nextLeagueImg;
    public Text? rankChangeTxt;
    public Image? proIcon;
    public Text? proTxt;

    // ---- the end of a period, and the news of the league ----
    public SceneObject? promotionPanel;
    public Text? promotionTxt;
    public LeaguePicture? promotionImg;
    public SceneObject? resultPanel;
    public Text? resultTxt;
    public LeaguePicture? resultImg;
    public SceneObject? unlockedPanel;

    internal Random random = new();

    private Routine? moveRoutine;
    private Routine? minuteRoutine;
    private int moveFrom;
    private int moveTo;

    /// <summary>What the time panel says now.</summary>
    public string TimeText { get; private set; } = "";

    /// <summary>The rank change last shown ("+2", "-1", "+0").</summary>
    public string RankChangeText { get; private set; } = "";

    /// <summary>The rank animation is running.</summary>
    public bool IsMoving => moveRoutine is { IsDone: false };

    /// <summary>The last period settled in this run, or null.</summary>
    public LeagueSettlement? LastSettlement { get; private set; }

    /// <summary>Raised when a period has been settled, after the league was stored.</summary>
    public event Action<LeagueSettlement>? Settled;

    private LeagueDefinition Definition => definition ??= Game.League;

    private ProfileControl Profile => profile ??= Game.ProfileControl;

    /// <summary>Opponents on the board.</summary>
    public int Rows => Definition.Rows;

    private DateTime Now => Runtime.Platform.LocalClock.Now;

    private string T(string key) => Game.MonetisationSdk.Translate(key);

    private string Format(string key, int value) => Game.MonetisationSdk.Translate(key, value);

    protected override void Awake()
    {
        Game.FirstLoadEvent.FirstLoad(FirstStart);
        // A period whose dates are missing or unreadable starts afresh, with opponents if it has none.
        if (GetStartTime() == null || GetEndTime() == null)
            EstimateTime();
        // A period begun by a build that kept no start level counts its levels from here.
        else if (ReadStartLevel() == null)
            SaveStartLevel(LevelCounter.LevelNumber);
        if (string.IsNullOrEmpty(GetName(0)))
            RegenerateNames();
        if (GetFirstDay() == null)
            SaveFirstDay();
    }

    private void FirstStart()
    {
        EstimateTime();
        Runtime.Store.SetInt(LEAGUE, 0);
        RegenerateNames();
        SaveFirstDay();
    }

    protected override void Start()
    {
        if (ABTest.IsCOUNTER_C13())
            return;
        InitPlayers();
        UpdateRank();
        // A period that ended while the game was closed is settled here, with the ranking of this moment.
        UpdateTimeTxt();
        UpdateAndShow();
    }

    // ---- stored values ----

    public int GetStars() => Math.Max(0, Runtime.Store.GetInt(C_STARS));

    /// <summary>Adds to the player's stars of this period.</summary>
    public void AddStars(int count)
    {
        if (count <= 0)
            return;
        Runtime.Store.SetInt(C_STARS, (int)Math.Min(int.MaxValue, (long)GetStars() + count));
    }

    /// <summary>The most stars a level gives.</summary>
    public const int MAX_LEVEL_STARS = 3;

    /// <summary>The key of the most stars a level was ever completed with: "C_BEST_" and the level's id.</summary>
    public static string BestKey(string levelId) => C_BEST + levelId;

    public const string C_BEST = "C_BEST_";

    /// <summary>
    /// A level was completed with <paramref name="stars"/> (the complete screen calls it under the league's flag): the
    /// league counts what it improves on the best completion of that level so far, twice while the double reward
    /// runs, so replaying a level brings nothing new. A level completed before the best was kept (<paramref
    /// name="doneBefore"/> without a stored best) counts as done with all its stars.
    /// </summary>
    public void AddLevelStars(string levelId, int stars, bool doubled, bool doneBefore)
    {
        var store = Runtime.Store;
        var key = BestKey(levelId);
        var best = store.HasKey(key) ? store.GetInt(key) : doneBefore ? MAX_LEVEL_STARS : 0;
        var gained = Math.Clamp(stars, 0, MAX_LEVEL_STARS) - Math.Clamp(best, 0, MAX_LEVEL_STARS);
        if (gained <= 0)
            return;
        store.Batch(() =>
        {
            store.SetInt(key, stars);
            AddStars(doubled ? 2 * gained : gained);
        });
    }

    /// <summary>A level skipped without stars: when it is played later, its first completion counts in full.</summary>
    public static void NoStarsYet(Engine.Storage.KeyValueStore store, string levelId)
    {
        if (!store.HasKey(BestKey(levelId)))
            store.SetInt(BestKey(levelId), 0);
    }

    public void ResetStars() => Runtime.Store.SetInt(C_STARS, 0);

    public int GetLastRank() => Runtime.Store.GetInt(C_LASTPOS, DEFAULT_LAST_POS);

    public void SaveLastRank(int index) => Runtime.Store.SetInt(C_LASTPOS, index);

    public string GetName(int i) => Runtime.Store.GetString(RowKey(LB_NAME, i), "");

    public void SaveName(int i, string name) => Runtime.Store.SetString(RowKey(LB_NAME, i), name);

    public float GetMulti(int i) => Math.Clamp(Runtime.Store.GetFloat(RowKey(LB_MULTI, i)), 0f, MAX_LEVEL_MULTI);

    public void SaveMulti(int i, float value) => Runtime.Store.SetFloat(RowKey(LB_MULTI, i), value);

    public int GetColorByIndex(int i) => Runtime.Store.GetInt(RowKey(LB_COLOR, i));

    public void SaveColorIndex(int i, int colorIndex) => Runtime.Store.SetInt(RowKey(LB_COLOR, i), colorIndex);

    public DateTime? GetStartTime() => StoredDate.Get(Runtime.Store, L_START_TIME);

    public DateTime? GetEndTime() => StoredDate.Get(Runtime.Store, L_END_TIME);

    public void SaveEndTime(DateTime dateTime) => StoredDate.Set(Runtime.Store, L_END_TIME, dateTime);

    /// <summary>The level number when this period began; the current one when that is not known.</summary>
    public int GetStartLevel() => ReadStartLevel() ?? LevelCounter.LevelNumber;

    public void SaveStartLevel(int levelNumber) => Runtime.Store.SetInt(L_START_LEVEL, levelNumber);

    // Absent, of another type or not a level number: unknown.
    private int? ReadStartLevel()
    {
        var level = Runtime.Store.GetInt(L_START_LEVEL, 0);
        return level >= 1 ? level : null;
    }

    public DateTime? GetFirstDay() => StoredDate.Get(Runtime.Store, C_FIRSTDAY);

    public void SaveFirstDay() => StoredDate.Set(Runtime.Store, C_FIRSTDAY, Now);

    /// <summary>The league the player is in, from 0.</summary>
    public int GetLeague() => Math.Max(0, Runtime.Store.GetInt(LEAGUE));

    /// <summary>Whole days since the first start; 0 on the first day (and when the first day is unknown).</summary>
    public int GetLoginDay()
    {
        var first = GetFirstDay();
        return first == null ? 0 : Math.Max(0, (Now - first.Value).Days);
    }

    private static string RowKey(string prefix, int i) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", prefix, i);

    // ---- the competitors ----

    /// <summary>Reads the opponents and the player once per run; later calls do nothing.</summary>
    public void InitPlayers()
    {
        if (isInited)
            return;
        isInited = true;
        players.Clear();
        var n = Rows;
        for (var i = 0; i < n; i++)
            players.Add(new LBRank(GetName(i), (i + 1f) / n, Profile.GetColorByIndex(GetColorByIndex(i)), GetMulti(i)));
        myPlayerRank = new LBRank(Profile.GetPlayerName(), 0f, Profile.GetColor(), 0f);
        ShowPlayerBadge();
    }

    /// <summary>
    /// An opponent's stars: the hours at its rate, and its share of the levels the player gained this period, each
    /// cut to whole stars.
    /// </summary>
    public static int OpponentStars(LeagueCurve scoreCurve, float starCollectIndex, int hours, int levelsGained, float levelNumberMulti)
    {
        // In doubles and capped, so that a counter near its end cannot wrap the count to a negative number.
        var byHours = Math.Truncate((double)scoreCurve.Evaluate(starCollectIndex) * hours * STARS_PER_HOUR);
        var byLevels = Math.Truncate((double)levelsGained * LEVEL_STARS * levelNumberMulti);
        return (int)Math.Clamp(byHours + byLevels, 0, int.MaxValue);
    }

    /// <summary>
    /// Main levels gained since the period began. The player's own stars start again every period, so the
    /// opponents' share follows what was gained in it, not the level number; a counter taken back (an earlier level
    /// chosen in the level selection) gains nothing.
    /// </summary>
    public static int LevelsGained(int startLevel, int levelNow) => Math.Max(0, levelNow - startLevel);

    /// <summary>Whole hours from the start of a period to <paramref name="now"/>, plus the head start.</summary>
    public static int CountedHours(DateTime? start, DateTime now)
    {
        if (start == null)
            return HEAD_START_HOURS;
        var span = now - start.Value;
        // A clock set back before the start counts as the start itself.
        return Math.Max(0, span.Days * 24 + span.Hours) + HEAD_START_HOURS;
    }

    /// <summary>
    /// Sorts <paramref name="opponents"/> by stars, most first, keeping the order of equal counts, and returns the
    /// player's 0-based place among them: at equal stars the player is listed below every opponent.
    /// </summary>
    public static int Rank(List<LBRank> opponents, LBRank player)
    {
        var sorted = opponents.Append(player).OrderByDescending(p => p.realStar).ToList();
        var place = sorted.IndexOf(player);
        sorted.RemoveAt(place);
        opponents.Clear();
        opponents.AddRange(sorted);
        return place;
    }

    /// <summary>Everyone's stars at this moment, and the player's place.</summary>
    public void UpdateRank()
    {
        if (!isInited)
            return;
        var hours = CountedHours(GetStartTime(), Now);
        var gained = LevelsGained(GetStartLevel(), LevelCounter.LevelNumber);
        var curve = Definition.ScoreCurve;
        foreach (var p in players)
            p.realStar = OpponentStars(curve, p.starCollectIndex, hours, gained, p.levelNumberMulti);
        myPlayerRank.realStar = GetStars();
        currentRank = Rank(players, myPlayerRank);
    }

    /// <summary>Ranks, then fills each row with its opponent and the player's row with the player.</summary>
    public void UpdateItems()
    {
        UpdateRank();
        for (var i = 0; i < lBItems.Count && i < players.Count; i++)
            lBItems[i].Init(i + 1, players[i].LBName, players[i].realStar, players[i].color);
        if (myLbItem != null)
        {
            myLbItem.Init(currentRank + 1, myPlayerRank.LBName, GetStars(), myPlayerRank.color);
            myLbItem.SetPlayerInfo();
        }
    }

    /// <summary>New opponents for a period: a run of names from a random start, each with a level weight and a colour.</summary>
    public void RegenerateNames() => Runtime.Store.Batch(() =>
    {
        var n = Rows;
        var start = random.Next(0, Math.Max(1, randomNames.Length - n));
        for (var i = 0; i < n; i++)
        {
            SaveName(i, randomNames[(start + i) % randomNames.Length]);
            SaveMulti(i, (float)random.NextDouble() * MAX_LEVEL_MULTI);
            SaveColorIndex(i, Profile.GetRandomColorIndex(random));
        }
    });

    // ---- showing the board ----

    /// <summary>On a level's start (and the game's): from level 6, opens the board when the player's place moved.</summary>
    public void UpdateAndShow()
    {
        if (ABTest.IsCOUNTER_C13() || LevelCounter.LevelNumber < SHOW_FROM_LEVEL)
            return;
        InitPlayers();
        UpdateRank();
        if (currentRank != GetLastRank())
            ShowLeaderBoard();
    }

    /// <summary>At every level's start: level 5 announces the league.</summary>
    public void TryShowUnlocked()
    {
        if (!ABTest.IsCOUNTER_C13() && LevelCounter.LevelNumber == UNLOCK_LEVEL)
            unlockedPanel?.SetActive(true);
    }

    public void HideUnlocked() => unlockedPanel?.SetActive(false);

    public void ShowLeaderBoard() => Game.MonetisationSdk.CheckConnectivity(OnShowLeaderBoard);

    public void OnShowLeaderBoard()
    {
        if (ABTest.IsCOUNTER_C13() || promotionPanel is { ActiveSelf: true } || resultPanel is { ActiveSelf: true })
            return;
        HideUnlocked();
        boardPanel?.SetActive(true);
        BoardShown();
        SetPlayFieldInput(false);
    }

    /// <summary>The board was shown: rows filled, the player's move animated, the league and its time shown.</summary>
    public void BoardShown()
    {
        InitPlayers();
        UpdateItems();
        LookMyRank();
        UpdateLeagueStatus();
    }

    public void HideLeaderBoard()
    {
        StopMove();
        boardPanel?.SetActive(false);
        SetPlayFieldInput(true);
    }

    public bool IsBoardShown => boardPanel is { ActiveSelf: true };

    private void SetPlayFieldInput(bool enabled)
    {
        if (Game.Exists<InputController>())
            Game.InputController.Enabled = enabled;
    }

    /// <summary>The result panel's next-league control: a video buys the league above the one finished in.</summary>
    public void BuyNextLeague() => Game.AdManager.ShowRewarded(RVComplete, PLACEMENT);

    public void RVComplete()
    {
        var league = GetLeague();
        Runtime.Store.SetInt(LEAGUE, league == 0 ? 1 : league + 2);
        resultPanel?.SetActive(false);
        HideLeaderBoard();
    }

    public void NextLeague() => Runtime.Store.SetInt(LEAGUE, GetLeague() + 1);

    /// <summary>The result or promotion panel was closed: a board still open shows the new period.</summary>
    public void CloseSettlement()
    {
        promotionPanel?.SetActive(false);
        resultPanel?.SetActive(false);
        if (IsBoardShown)
            BoardShown();
    }

    /// <summary>The profile was saved: the player's name and colour again, on the badge and the row.</summary>
    public void UpdateProfile()
    {
        myPlayerRank.LBName = Profile.GetPlayerName();
        myPlayerRank.color = Profile.GetColor();
        ShowPlayerBadge();
        myLbItem?.UpdateNAndC(myPlayerRank.LBName, myPlayerRank.color);
    }

    private void ShowPlayerBadge()
    {
        if (proIcon != null)
            proIcon.Color = myPlayerRank.color;
        if (proTxt != null)
            proTxt.Value = LBItem.Initial(myPlayerRank.LBName);
    }

    public void UpdateLeagueStatus()
    {
        var league = LeaguePicture.Clamp(GetLeague());
        if (leagueNameTxt != null)
            leagueNameTxt.Value = T(leagueNames[league]);
        leagueImg?.Show(league);
        if (beforeLeagueImg != null)
        {
            beforeLeagueImg.SceneObject.SetActive(league > 0);
            if (league > 0)
                beforeLeagueImg.Show(league - 1);
        }
        if (nextLeagueImg != null)
        {
            nextLeagueImg.SceneObject.SetActive(league < leagueNames.Length - 1);
            if (league < leagueNames.Length - 1)
                nextLeagueImg.Show(league + 1);
        }
        UpdateTimeTxt();
    }

    /// <summary>The list moved; <paramref name="value"/> is 1 at its top and above 1 when pulled down past it.</summary>
    public void ScrollChanged(float value)
    {
        if (value > SHOW_LIMIT && isHide)
        {
            isHide = false;
            timePanel?.SetActive(true);
            timePanelAnimation?.Play();
            A.Vibrate(A.Vib.Light);
            UpdateTimeTxt();
        }
        else if (value <= SHOW_LIMIT && !isHide)
        {
            isHide = true;
            timePanel?.SetActive(false);
        }
    }

    /// <summary>The list's position in the board's terms: 1 at the top, 0 at the bottom, above 1 when pulled past the top.</summary>
    public static float NormalisedFromTop(ScrollView scroll)
    {
        var range = scroll.MaxScroll > 0 ? scroll.MaxScroll : Math.Max(1f, scroll.Viewport.Size.Y);
        return 1f - scroll.ScrollPosition / range;
    }

    // ---- the player's move ----

    /// <summary>Room above the first row, so that its top edge shows whole.</summary>
    public const float LIST_PADDING = 8f;

    /// <summary>The centre of row <paramref name="place"/> (0-based), from the top of the list.</summary>
    public static float RowY(int place) => LIST_PADDING - c_LbInitial + place * c_LbItemHeight;

    /// <summary>Lays the rows out as they were when the board was last shown, then animates the player to the new place.</summary>
    public void LookMyRank()
    {
        StopMove();
        var n = players.Count;
        var from = Math.Clamp(GetLastRank(), 0, n);
        var to = Math.Clamp(currentRank, 0, n);
        SaveLastRank(currentRank);
        if (myLbItem != null)
        {
            SetRowY(myLbItem, RowY(from));
            myLbItem.UpdateIndex(from + 1);
        }
        for (var i = 0; i < lBItems.Count; i++)
        {
            var slot = i < from ? i : i + 1;
            SetRowY(lBItems[i], RowY(slot));
            lBItems[i].UpdateIndex(slot + 1);
        }
        if (scrollContent != null)
            scrollContent.SizeDelta = new Vector2(scrollContent.SizeDelta.X, RowY(n) + c_LbItemHeight / 2 + 40);
        SetScroll(ScrollFor(from));
        moveFrom = from;
        moveTo = to;
        if (SceneObject.ActiveInHierarchy)
            moveRoutine = StartCoroutine(MoveRanks(from, to));
        else
            FinishMove(from, to);
    }

    private IEnumerator MoveRanks(int from, int to)
    {
        if (from == to)
        {
            ShowRankChange("+0", UiTheme.Green);
            yield break;
        }
        var gained = from - to;
        ShowRankChange(gained > 0 ? "+" + gained.ToString(CultureInfo.InvariantCulture) : "-" + (-gained).ToString(CultureInfo.InvariantCulture),
            gained > 0 ? new Vector4(0, 1, 0, 1) : new Vector4(1, 0, 0, 1));
        if (scrollRect != null)
            scrollRect.Enabled = false;
        yield return new WaitForSecondsRealtime(MOVE_DELAY);

        var startPos = ScrollFor(from);
        var endPos = ScrollFor(to);
        // The player's row keeps its place in the view while the list runs under it.
        var startView = RowY(from) - startPos;
        var endView = RowY(to) - endPos;
        var curve = Definition.TimeSpeedCurve;
        var t = 0f;
        while (t < 1f)
        {
            t += Runtime.Clock.UnscaledDeltaTime * MOVE_SPEED * curve.Evaluate(t);
            var k = Math.Clamp(t, 0f, 1f);
            var pos = startPos + (endPos - startPos) * k;
            SetScroll(pos);
            if (myLbItem != null)
            {
                SetRowY(myLbItem, startView + (endView - startView) * k + pos);
                myLbItem.UpdateIndex((int)(from + 1 + (to - from) * k));
            }
            yield return WaitForEndOfFrame.Instance;
        }
        FinishMove(from, to);
    }

    // The rows the player passed close up behind it, and the list scrolls freely again.
    private void FinishMove(int from, int to)
    {
        if (myLbItem != null)
        {
            SetRowY(myLbItem, RowY(to));
            myLbItem.UpdateIndex(to + 1);
        }
        if (to < from)
        {
            for (var i = to; i < from && i < lBItems.Count; i++)
            {
                SetRowY(lBItems[i], RowY(i + 1));
                lBItems[i].UpdateIndex(i + 2);
            }
        }
        else
        {
            for (var i = from; i < to && i < lBItems.Count; i++)
            {
                SetRowY(lBItems[i], RowY(i));
                lBItems[i].UpdateIndex(i + 1);
            }
        }
        // Scrolling takes over from where the animation left the list.
        if (scrollRect != null)
            scrollRect.Enabled = true;
        SetScroll(ScrollFor(to));
    }

    private void StopMove()
    {
        if (moveRoutine is { IsDone: false })
        {
            StopCoroutine(moveRoutine);
            FinishMove(moveFrom, moveTo);
        }
        moveRoutine = null;
    }

    private void ShowRankChange(string text, Vector4 color)
    {
        RankChangeText = text;
        if (rankChangeTxt == null)
            return;
        rankChangeTxt.Value = text;
        rankChangeTxt.Color = color;
    }

    // The scroll position that puts the row of a place at the view's anchor, within the list's ends.
    private float ScrollFor(int place)
    {
        if (scrollRect == null)
            return 0f;
        var anchor = scrollRect.Viewport.Size.Y * scrollAnchor;
        return Math.Clamp(RowY(place) - anchor, 0f, scrollRect.MaxScroll);
    }

    private void SetScroll(float position)
    {
        if (scrollRect == null)
            return;
        if (scrollRect.Enabled)
            scrollRect.ScrollPosition = position;
        else if (scrollContent != null)
            scrollContent.AnchoredPosition = new Vector2(scrollContent.AnchoredPosition.X, -position);
    }

    private static void SetRowY(LBItem item, float y)
    {
        if (item.Rect is { } rect)
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }

    // ---- the league clock ----

    /// <summary>Starts a period now, ending at 15 o'clock tomorrow at this minute and second, from the current level.</summary>
    public void EstimateTime()
    {
        var now = Now;
        Runtime.Store.Batch(() =>
        {
            SaveEndTime(StoredDate.Add(now, TimeSpan.FromHours(PERIOD_END_HOUR - now.Hour)));
            StoredDate.Set(Runtime.Store, L_START_TIME, now);
            SaveStartLevel(LevelCounter.LevelNumber);
        });
    }

    /// <summary>The hours left; in the last hour the minutes, refreshed every minute until the period ends.</summary>
    public void UpdateTimeTxt()
    {
        var end = GetEndTime();
        if (end == null)
        {
            EstimateTime();
            end = GetEndTime();
        }
        var left = end!.Value - Now;
        var hours = left.Days * 24 + left.Hours;
        if (hours > 0)
        {
            SetTimeText(Format("l_hours", hours));
            return;
        }
        StopBoardRoutines();
        if (UpdateMinutes() && SceneObject.ActiveInHierarchy)
            minuteRoutine = StartCoroutine(MinuteRoutine());
    }

    private IEnumerator MinuteRoutine()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(MINUTE_SECONDS);
            if (!UpdateMinutes())
                yield break;
        }
    }

    /// <summary>Shows the minutes left; false when the period is over, which settles it.</summary>
    public bool UpdateMinutes()
    {
        var end = GetEndTime();
        var left = end == null ? TimeSpan.Zero : end.Value - Now;
        if (left.Days * 24 + left.Hours > 0)
        {
            SetTimeText(Format("l_hours", left.Days * 24 + left.Hours));
            return true;
        }
        if (left.Minutes > 0)
        {
            SetTimeText(Format("l_minutes", left.Minutes));
            return true;
        }
        SettlePeriod();
        return false;
    }

    private void SetTimeText(string text)
    {
        TimeText = text;
        if (timeTxt != null)
            timeTxt.Value = text;
    }

    /// <summary>
    /// The period is over: the top 15 go up a league with five super beams, the rest down one (never below the
    /// first); a new period starts at once with new opponents and no stars. However long the player was away, one
    /// end gives one result.
    /// </summary>
    private void SettlePeriod()
    {
        InitPlayers();
        UpdateRank();
        var place = currentRank;
        var league = GetLeague();
        var promoted = place < PROMOTION_PLACES;
        StopBoardRoutines();
        // The result, its super beams and the new period are one write: a game killed half way through a settlement
        // settles the period once when it starts again, never twice, and never lets its stars count in the next.
        Runtime.Store.Batch(() =>
        {
            if (promoted)
            {
                Game.SuperBeamCounter.AddCount(PROMOTION_SUPER_BEAMS);
                Runtime.Store.SetInt(LEAGUE, (int)Math.Min(int.MaxValue, league + 1L));
            }
            else
            {
                Runtime.Store.SetInt(LEAGUE, Math.Max(league - 1, 0));
            }
            EstimateTime();
            RegenerateNames();
            ResetStars();
            // The new period's opponents are the ones shown from now on, and its first place is where the board starts.
            isInited = false;
            InitPlayers();
            UpdateRank();
            SaveLastRank(currentRank);
        });
        if (promoted)
        {
            var shown = LeaguePicture.Clamp(league + 1);
            SetText(promotionTxt, T("l_you_unlock") + "\n" + T(leagueNames[shown]));
            promotionImg?.Show(shown);
            promotionPanel?.SetActive(true);
        }
        else
        {
            SetText(resultTxt, Format("l_you_finished", place + 1));
            resultImg?.Show(LeaguePicture.Clamp(league));
            resultPanel?.SetActive(true);
        }
        var result = new LeagueSettlement(place, promoted, league, GetLeague());
        LastSettlement = result;
        Log.Info($"League period over: place {place + 1}, league {league} -> {result.NewLeague}.");
        Settled?.Invoke(result);
    }

    private void StopBoardRoutines()
    {
        StopMove();
        StopCoroutine(minuteRoutine);
        minuteRoutine = null;
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null)
            text.Value = value;
    }
}

/// <summary>How a period ended: the player's 0-based place, and the league before and after.</summary>
public sealed record LeagueSettlement(int Place, bool Promoted, int OldLeague, int NewLeague);
