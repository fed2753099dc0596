/*
 * Checks which screens ViewControl turns on and off, using a bare scene object for each screen in
 * place of the real layout. The constructor wires a fresh host and control for each test, and
 * Dispose releases the host. Operations turns a name into a call and Screens gives the expected
 * result for that name; the first theory joins the two. The remaining tests set the level, the
 * stored keys, the cohort or the run mode first, then call the control and read the active flags.
 * Levels are placed by a counter one below their number.
 */
using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.Flow;

public sealed class ViewControlTests : IDisposable
{
    /// <summary>
    /// In this cohort the super beam introduction belongs to level 16 instead of level 11, as the
    /// rows of Introductions show.
    /// </summary>
    private const string MAIN_FALL_COHORT = "COUNTER_C13";

    private readonly GameHost game;
    private readonly ViewControl views;
    /// <summary>
    /// Keyed by the short names used in the tables; looking up a name that was not created throws.
    /// </summary>
    private readonly Dictionary<string, SceneObject> screens = [];

    /// <summary>
    /// The test runner needs one public constructor that it can call without arguments; this one
    /// passes no cohort on to the private one.
    /// </summary>
    public ViewControlTests() : this(null) { }

    private ViewControlTests(string? cohort)
    {
        // Counter 5 is level 6, which the Screens table assumes: beam selection is already
        // available there and super beams are not yet.
        game = new GameHost(cohort: cohort, counter: 5);
        game.StartGameController();
        views = new SceneObject("ViewControl", game.Host.Scene).AddComponent<ViewControl>();
        // The objects have to exist before the fields below are filled from the dictionary.
        // ScreenNames is static, so it is ready here although it is declared further down.
        foreach (var name in ScreenNames)
            screens[name] = new SceneObject(name, game.Host.Scene);
        // Each field gets an object of its own, so touching the wrong screen shows up under its
        // name. A new field on the control needs a name in ScreenNames and a line here.
        views.mainView = screens["main"];
        views.gamePlayView = screens["gameplay"];
        views.fallModePlayView = screens["fallView"];
        views.fallModeStageSelectionView = screens["fallList"];
        views.completeView = screens["complete"];
        views.rankView = screens["rank"];
        views.failView = screens["fail"];
        views.shopView = screens["shop"];
        views.levelsPanelView = screens["levels"];
        views.famousLevelsPanel = screens["famous"];
        views.fallUnlockRVView = screens["fallUnlock"];
        views.skipStageView = screens["skip"];
        views.skipStageViewFall = screens["skipFall"];
        views.tutorialView = screens["tutorial"];
        views.tutorialOnLevel = screens["tutorialOnLevel"];
        views.confetti = screens["confetti"];
        views.coinBg = screens["coinBg"];
        views.cancelBtn = screens["cancel"];
        views.playBtn = screens["play"];
        views.hintButton = screens["hint"];
        views.beamSelectionBtn = screens["beamSelection"];
        views.shopBtnInGPPanel = screens["shopBtn"];
        views.ironBeamIntro = screens["ironIntro"];
        views.superBeamIntro = screens["superIntro"];
        views.superBeams = screens["superBeams"];
        views.leaderboardBtnGP = screens["leaderboardGP"];
        views.leaderboardBtnFALL = screens["leaderboardFall"];
        views.fallModeBtn = screens["fallModeBtn"];
        views.fallModeBtnMain = screens["fallModeBtnMain"];
        // A level that offers hints, as most do.
        game.Game.HintControl.LevelInited(7);
        // One frame passes so that first-frame work of the new component is over before a test
        // starts switching screens.
        game.Host.Frame();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The Screens rows list these names separated by spaces, so a name must not contain one.
    /// </summary>
    private static readonly string[] ScreenNames =
    [
        "main", "gameplay", "fallView", "fallList", "complete", "rank", "fail", "shop", "levels", "famous", "fallUnlock",
        "skip", "skipFall", "tutorial", "tutorialOnLevel", "confetti", "coinBg", "cancel", "play", "hint", "beamSelection",
        "shopBtn", "ironIntro", "superIntro", "superBeams", "leaderboardGP", "leaderboardFall", "fallModeBtn", "fallModeBtnMain",
    ];

    /// <summary>
    /// The theory rows carry a name instead of a delegate, which keeps them readable in test
    /// results. The arguments are fixed here, so a row stands for one particular call. An entry
    /// runs only if Screens has a row with the same key.
    /// </summary>
    private static readonly Dictionary<string, Action<ViewControl>> Operations = new()
    {
        ["ShowMainView"] = v => v.ShowMainView(),
        ["ShowGameplayView"] = v => v.ShowGameplayView(false),
        ["ShowFallModeView"] = v => v.ShowFallModeView(true),
        ["ShowFallModeSelection"] = v => v.ShowFallModeSelection(false),
        ["ShowBattleView"] = v => v.ShowBattleView(),
        ["ShowCompleteView"] = v => v.ShowCompleteView(),
        ["ShowConfeti"] = v => v.ShowConfeti(),
        ["ShowRankView"] = v => v.ShowRankView(),
        ["ShowFailView"] = v => v.ShowFailView(),
        ["ShowSkipStageView"] = v => v.ShowSkipStageView(),
        ["HideSkipStageView"] = v => v.HideSkipStageView(),
        ["ShowFallModeWithRV"] = v => v.ShowFallModeWithRV(),
        ["HideLevelsPanel"] = v => v.HideLevelsPanel(),
        ["ShowFamousLevelsPanel"] = v => v.ShowFamousLevelsPanel(),
        ["HideFamousLevelsPanel"] = v => v.HideFamousLevelsPanel(),
        ["GoView"] = v => v.GoView(),
        ["ResetView"] = v => v.ResetView(),
        ["NextView"] = v => v.NextView(),
        ["HideCancelButton"] = v => v.HideCancelButton(),
    };

    // Operation, shown, hidden (space separated), on level 6 of the main mode.
    public static TheoryData<string, string, string> Screens => new()
    {
        { "ShowMainView", "main coinBg", "gameplay complete fail confetti rank fallView fallList tutorialOnLevel" },
        { "ShowGameplayView", "gameplay play beamSelection", "main complete confetti rank fallView cancel fail skip skipFall superBeams ironIntro superIntro" },
        { "ShowFallModeView", "fallView", "fail gameplay confetti complete main fallList rank" },
        { "ShowFallModeSelection", "fallList", "fail gameplay confetti complete main rank tutorialOnLevel" },
        { "ShowBattleView", "", "main fallView complete gameplay" },
        { "ShowCompleteView", "complete confetti", "main gameplay fail fallView" },
        { "ShowConfeti", "confetti", "" },
        { "ShowRankView", "rank", "main gameplay complete fail" },
        { "ShowFailView", "fail", "main complete confetti" },
        { "ShowSkipStageView", "skip", "" },
        { "HideSkipStageView", "", "skip skipFall" },
        { "ShowFallModeWithRV", "fallUnlock", "" },
        { "HideLevelsPanel", "", "levels" },
        { "ShowFamousLevelsPanel", "famous", "complete" },
        { "HideFamousLevelsPanel", "", "famous" },
        { "GoView", "", "beamSelection play hint shopBtn" },
        { "ResetView", "beamSelection play hint shopBtn", "cancel" },
        { "NextView", "beamSelection play shopBtn", "cancel" },
        { "HideCancelButton", "", "cancel" },
    };

    /// <summary>
    /// Dropping empty entries makes an empty list give no names at all, instead of one blank name
    /// that would fail the lookup.
    /// </summary>
    private static string[] Names(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_screen_operation_shows_and_hides_what_its_table_row_says(string operation, string shown, string hidden)
    {
        // Each screen starts in the state opposite to the expected one: those to be shown start
        // off, those to be hidden start on. For HideCancelButton all start on and only cancel may
        // go off, so an operation that does nothing cannot pass.
        foreach (var s in screens.Values)
            s.SetActive(true);
        foreach (var name in Names(shown))
            screens[name].SetActive(false);

        // A row whose name has no entry in Operations fails here with a missing key.
        Operations[operation](views);

        // ActiveSelf is the object's own flag, without regard to any parent.
        foreach (var name in Names(shown))
            Assert.True(screens[name].ActiveSelf, $"{operation} should show {name}");
        foreach (var name in Names(hidden))
            Assert.False(screens[name].ActiveSelf, $"{operation} should hide {name}");
        // Everything not named is left as it was.
        foreach (var (name, obj) in screens.Where(s => !Names(shown).Contains(s.Key) && !Names(hidden).Contains(s.Key)))
            Assert.True(obj.ActiveSelf, $"{operation} should leave {name} alone");
    }

    /// <summary>
    /// The rows sit on both sides of the two thresholds: 3 and 4 for beam selection, 10 and 11 for
    /// super beams.
    /// </summary>
    [Theory]
    [InlineData(3, false, false)]
    [InlineData(4, true, false)]
    [InlineData(10, true, false)]
    [InlineData(11, true, true)]
    public void Beam_selection_shows_from_level_four_and_super_beams_from_level_eleven(int level, bool selection, bool super)
    {
        game.Game.LevelCounter.Place(level - 1);
        // Marks the super beam introduction as seen, so that level 11 is tested for its buttons
        // alone.
        game.Host.Runtime.Store.SetInt(ViewControl.BEAMINTR_1, 1);

        views.ShowGameplayView(false);

        Assert.Equal(selection, screens["beamSelection"].ActiveSelf);
        Assert.Equal(super, screens["superBeams"].ActiveSelf);
    }

    // Level, cohort, famous, stored keys (TUTORIAL, BEAMINTRO, BEAMINTR_1) before; what opens; keys after.
    public static TheoryData<int, bool, bool, int[], string?, int[]> Introductions => new()
    {
        { 1, false, false, [0, 0, 0], "tutorial", [0, 0, 0] },
        { 1, false, false, [1, 0, 0], null, [1, 0, 0] },
        { 4, false, false, [1, 0, 0], "ironIntro", [1, 1, 0] },
        { 4, false, false, [1, 1, 0], null, [1, 1, 0] },
        { 11, false, false, [1, 1, 0], "superIntro", [1, 1, 1] },
        { 11, false, false, [1, 1, 1], null, [1, 1, 1] },
        { 11, false, true, [1, 1, 0], null, [1, 1, 0] },
        { 16, false, false, [1, 1, 0], null, [1, 1, 0] },
        { 16, true, false, [1, 1, 0], "superIntro", [1, 1, 1] },
        { 11, true, false, [1, 1, 0], null, [1, 1, 0] },
        { 5, false, false, [0, 0, 0], null, [0, 0, 0] },
    };

    /// <summary>
    /// Read a row as before, call, after: level 11 with 1, 1, 0 opens superIntro and leaves 1, 1,
    /// 1, and with 1, 1, 1 it opens nothing. On level 1 the tutorial opens but its key stays 0,
    /// because showing the pages is not finishing them. A famous level opens nothing and leaves the
    /// keys as they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(Introductions))]
    public void A_level_opens_with_at_most_one_introduction_once(int level, bool experiment, bool famous, int[] before, string? opens,
        int[] after)
    {
        var store = game.Host.Runtime.Store;
        // The order has to match the number arrays in Introductions, which are read by position
        // both before and after the call.
        string[] keys = [ViewControl.TUTORIAL, ViewControl.BEAMINTRO, ViewControl.BEAMINTR_1];
        for (var i = 0; i < keys.Length; i++)
            store.SetInt(keys[i], before[i]);
        // The cohort is set on the running host, and null returns it to the ordinary rules for
        // rows outside the experiment.
        game.Sdk.SetCohort(experiment ? MAIN_FALL_COHORT : null);
        if (famous)
            game.Game.GameController.InitFamousLevel(level, isMain: true);
        // Placed after the famous level is opened, so both kinds of row reach the call below at
        // the level number of the row.
        game.Game.LevelCounter.Place(level - 1);
        // All three are turned off so that whatever is active afterwards was opened by the call.
        foreach (var s in new[] { "tutorial", "ironIntro", "superIntro" })
            screens[s].SetActive(false);
        var tutorial = views.ShowGameplayView(true);

        // When opens is null no name equals it, so the same loop demands that all three stay
        // hidden.
        foreach (var s in new[] { "tutorial", "ironIntro", "superIntro" })
            Assert.Equal(s == opens, screens[s].ActiveSelf);
        // The return value reports the tutorial only; the iron and super introductions give false.
        Assert.Equal(opens == "tutorial", tutorial);
        Assert.Equal(after, keys.Select(store.GetInt).ToArray());
    }

    [Fact]
    public void The_shop_freezes_the_clock_over_the_gameplay_view_and_closing_it_resumes_both()
    {
        // Makes the gameplay view the one screen of interest beneath the shop, so that closing it
        // has something definite to restore.
        screens["gameplay"].SetActive(true);
        screens["main"].SetActive(false);
        var clock = game.Host.Runtime.Clock;
        var completed = false;
        var timer = new SceneObject("Timer", game.Host.Scene).AddComponent<TimerProbe>();
        // A one-second timer on the game clock is the witness: it can fire only if game time
        // moves.
        timer.Invoke(() => completed = true, 1f);

        views.ShopViewEnable();
        var frozenAt = clock.Time;
        // Three seconds of host time would be ample for the timer if opening the shop had not
        // stopped the clock.
        game.Host.Seconds(3);

        Assert.Equal(0f, clock.TimeScale);
        Assert.Equal(frozenAt, clock.Time);
        Assert.False(completed);
        Assert.True(screens["shop"].ActiveSelf);
        Assert.False(screens["gameplay"].ActiveSelf);

        views.ShopViewDisable();
        // No game time passed while the shop was open, so the timer still has its full second to
        // run, and 1.1 seconds covers it.
        game.Host.Seconds(1.1);

        Assert.Equal(1f, clock.TimeScale);
        Assert.True(completed);
        Assert.True(screens["gameplay"].ActiveSelf);
        Assert.False(screens["shop"].ActiveSelf);
    }

    [Fact]
    public void The_shop_over_no_screen_brings_back_the_screen_it_hid_before()
    {
        // The first round hides and restores the complete view, which makes it the remembered
        // screen.
        screens["complete"].SetActive(true);
        foreach (var s in new[] { "main", "gameplay", "fallView" })
            screens[s].SetActive(false);
        views.ShopViewEnable();
        views.ShopViewDisable();
        // Now no play screen is showing, so the second round finds nothing new to remember and
        // falls back on the complete view. It ends up active although it was off when the shop
        // opened.
        screens["complete"].SetActive(false);

        views.ShopViewEnable();
        views.ShopViewDisable();

        Assert.True(screens["complete"].ActiveSelf);
    }

    [Fact]
    public void The_first_touch_clears_the_objects_shown_only_until_then()
    {
        var tip = new SceneObject("Tip", game.Host.Scene);
        views.hideGroupOnGP.Add(tip);
        views.ShowGameplayView(false);

        // Turned on after the view has opened, so only the touch can account for its
        // disappearance.
        tip.SetActive(true);
        views.OnScreenTouched();
        Assert.False(tip.ActiveSelf);

        // The second touch must leave the tip alone: the clearing happens once, not on each touch.
        tip.SetActive(true);
        views.OnScreenTouched();
        Assert.True(tip.ActiveSelf);
    }

    [Fact]
    public void The_skip_offer_follows_the_mode()
    {
        // The Screens row for ShowSkipStageView covers the main mode, where skip is shown; in fall
        // mode the same call must show skipFall instead.
        RunStates.Use(game.Game, GameMode.FALLMODE);
        screens["skip"].SetActive(false);
        screens["skipFall"].SetActive(false);

        views.ShowSkipStageView();

        Assert.False(screens["skip"].ActiveSelf);
        Assert.True(screens["skipFall"].ActiveSelf);
    }

    /// <summary>
    /// Adds nothing of its own; the shop test needs some component to call Invoke on.
    /// </summary>
    private sealed class TimerProbe : Behaviour;
}
