using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.League;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Economy;
using Trusswork.Game.Tests.Flow;

namespace Trusswork.Game.Tests.Core;

/// <summary>
/// Every player action that stores several values, run against a disk that stops after its n-th write (as a kill
/// there leaves the saved game) for every n, and against one that refuses its n-th write (a full disk for a moment):
/// the saved game then agrees with itself. The action is there whole or not at all, coins spent match what was
/// granted, a reward is never lost once its mark is stored, and a period of the league is settled once.
/// </summary>
public sealed class ActionWritesTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Local);

    private readonly List<string> dirs = [];

    public void Dispose()
    {
        foreach (var d in dirs)
            Directory.Delete(d, true);
    }

    /// <summary>An action: the store it starts from, what the player does, and what the saved game must show after.</summary>
    /// <param name="Prepare">Values stored before the game starts.</param>
    /// <param name="Act">What the player does, in the running game.</param>
    /// <param name="Agrees">
    /// Whether the saved game, read back (with what it held before the action), agrees with itself; null when it does,
    /// otherwise what is wrong.
    /// </param>
    /// <param name="FromStart">The action happens as the game starts (its faults are set before the scene loads).</param>
    /// <param name="Restart">A start after the kill (on the same saved game, with a disk that writes) before it is read.</param>
    internal sealed record PlayerAction(string Name, Action<KeyValueStore> Prepare, Action<MainScene> Act,
        Func<IReadOnlyDictionary<string, string>, string?> Agrees, bool FromStart = false, bool Restart = false)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<string> Actions() => [.. All.Keys];

    private static readonly Dictionary<string, PlayerAction> All = new PlayerAction[]
    {
        new("a main level completed", s => Player(s, counter: 5),
            game => CompleteLevel(game),
            v => Whole(v, "lvlComp_6", ("LEVEL", "5", "6"), ("FURTHEST", "5", "6"), ("COIN", "1000", "1030"),
                ("C_STARS", "7", "10"), ("C_BEST_LEVEL_0006", null, "3"))),
        new("a main level completed and its reward multiplied by the video", s => Player(s, counter: 5),
            game =>
            {
                CompleteLevel(game, leave: false);
                var panel = game.Game.GameController.levelCompletePanel!;
                panel.XChanged(3);
                panel.OnClickXButton();
                game.WatchVideo();
            },
            v => Whole(v, "lvlComp_6", ("LEVEL", "5", "6"), ("C_STARS", "7", "10")) ?? OneOf(v, "COIN", "1000", "1030", "1090")),
        new("a replayed level completed", s =>
            {
                Player(s, counter: 12);
                s.SetInt("lvlComp_3", 1);
                s.SetInt("C_BEST_LEVEL_0003", 2);
            },
            game =>
            {
                game.Game.GameController.InitLevelFromBtn(3, isMain: true);
                CompleteLevel(game);
            },
            v => Same(v, ("LEVEL", "12"), ("FURTHEST", "12")) ?? Whole(v, "C_BEST_LEVEL_0003", ("COIN", "1000", "1045"), ("C_STARS", "7", "8"), ("C_BEST_LEVEL_0003", "2", "3"))),
        new("a level skipped for a video", s => Player(s, counter: 5),
            game =>
            {
                game.Tap("Play");
                game.Game.GameController.SkipLevel();
                game.WatchVideo();
            },
            v => Whole(v, "lvlComp_6", ("LEVEL", "5", "6"), ("C_BEST_LEVEL_0006", null, "0"))),
        new("a fall level brought down", s =>
            {
                Player(s, counter: 12);
                s.SetInt("F_L_G_0", 1);
            },
            game =>
            {
                game.Game.GameController.FallMode(1);
                game.Host.Seconds(0.2);
                game.Game.GameController.GameOver();
                game.Host.Frame();
            },
            v => Same(v, ("LEVEL", "12")) ?? Whole(v, "fallCmp_1", ("COIN", "1000", "1100"))),
        new("a duel won", s =>
            {
                Player(s, counter: 20);
                s.SetInt(BattleControl.BATTLE_LEVEL, 2);
            },
            game =>
            {
                Assert.True(game.Headless.StartBattle(2));
                game.Game.BattleControl.isYourTurn = false;
                game.Game.GameController.GameOver();
                game.Host.Frame();
                game.Tap("DuelNoThanks");
            },
            v => Whole(v, "BATTLE_LEVEL", ("BATTLE_LEVEL", "2", "3"), ("COIN", "1000", "1050"))),
        new("a skin bought", s => Player(s, counter: 5),
            game => game.Game.ShopControl.OnItemClicked(game.Game.ShopControl.woodItems[1]),
            v => Whole(v, "0_1", ("0_1", null, "1"), ("WOOD", null, "1"), ("COIN", "1000", (1000 - Cost(v)).ToString(CultureInfo.InvariantCulture)))),
        new("an upgrade bought", s => Player(s, counter: 5),
            game => game.Game.IncrementalSystem.incrementalBtns[0].OnClickBtn(),
            v => Whole(v, "incitem_0", ("incitem_0", null, "1"), ("inccost_0", null, "9"), ("COIN", "1000", "950"))),
        new("the daily reward claimed", s =>
            {
                Player(s, counter: 8);
                s.SetInt(DailyRewardControl.DAY, 1);
                StoredDate.Set(s, DailyRewardControl.LAST_LOGIN, Noon.AddDays(-1));
            },
            game =>
            {
                Assert.True(game.Game.DailyRewardControl.IsOffered);
                game.Tap("Claim");
                game.Host.Seconds(2);
            },
            v => Whole(v, "Day", ("Day", "1", "2"), ("COIN", "1000", "1150"),
                ("LAST_LOGIN", StoredDate.Format(Noon.AddDays(-1)), StoredDate.Format(Noon)))),
        new("a gift box opened", s =>
            {
                Player(s, counter: 8);
                StoredDate.Set(s, GiftControl.SHOW_DATE, Noon.AddHours(-3));
            },
            game =>
            {
                game.Game.GiftControl.random = new ScriptedRandom(1, 120);
                game.Tap("GiftButtonMain");
                game.Tap("GiftBox0");
                game.Host.Seconds(1.5);
            },
            v => Whole(v, "G_WAITING", ("G_WAITING", "1", "0"), ("COIN", "1000", "1120"))
                ?? (v.GetValueOrDefault("G_WAITING") is "1" or "0" ? null : "the gift came due and was never marked waiting")),
        new("a league period settled at the start", s =>
            {
                Player(s, counter: 8);
                s.SetInt(LeaderBoardControl.LEAGUE, 2);
                s.SetInt(LeaderBoardControl.C_STARS, 5000);
                s.SetInt(SuperBeamCounter.SB_COUNT, 3);
                StoredDate.Set(s, LeaderBoardControl.L_START_TIME, Noon.AddDays(-2));
                StoredDate.Set(s, LeaderBoardControl.L_END_TIME, Noon.AddDays(-1));
            },
            game => { },
            // However the first start was cut short, after the next one the period is settled exactly once.
            v => Same(v, ("LEAGUE", "3"), ("SB_COUNT", "8"), ("C_STARS", "0")) ?? Later(v, LeaderBoardControl.L_END_TIME),
            FromStart: true, Restart: true),
        new("the first start's set-up", s => { },
            game => { },
            v => Whole(v, "FIRST_LOAD", ("FIRST_LOAD", null, "1"), ("COIN", null, "50"), ("SB_COUNT", null, "5"),
                ("0_0", null, "1"), ("1_0", null, "1"), ("LVL_TAB_LOCK_1", null, "1"), ("FAMOUS_UNLOCK_0", null, "1"), ("LEAGUE", null, "0")),
            FromStart: true),
    }.ToDictionary(a => a.Name, StringComparer.Ordinal);

    // A returning player on a level, who answered the first questions and claimed day one, with coins and stars.
    private static void Player(KeyValueStore s, int counter)
    {
        s.SetInt("FIRST_LOAD", 1);
        s.SetInt(Trusswork.Game.Core.LevelCounter.KEY, counter);
        s.SetInt(Trusswork.Game.Core.LevelCounter.FURTHEST_KEY, counter);
        s.SetInt(CoinControl.KEY, 1000);
        s.SetInt(LeaderBoardControl.C_STARS, 7);
        s.SetInt(DailyRewardControl.DAY, 1);
        StoredDate.Set(s, DailyRewardControl.LAST_LOGIN, Noon);
        s.SetInt(Tutorial.SKIPPED, 1);
        StoredDate.Set(s, LeaderBoardControl.L_START_TIME, Noon.AddHours(-1));
        StoredDate.Set(s, LeaderBoardControl.L_END_TIME, Noon.AddDays(1));
        StoredDate.Set(s, GiftControl.SHOW_DATE, Noon.AddDays(1));
    }

    // Level 6, medium with both stars kept: 30 coins and three stars.
    private static void CompleteLevel(MainScene game, bool leave = true)
    {
        if (game.Game.Status.status == GameStatusEnum.NONE)
            game.Tap("Play");
        var panel = game.Game.GameController.levelCompletePanel!;
        game.Game.BudgetStars.Star1Source = () => true;
        game.Game.BudgetStars.Star2Source = () => true;
        panel.difficultySource = () => game.Game.LevelControl.GetLevelNumber() == 3 ? Trusswork.Game.Content.LevelDifficult.HARD : Trusswork.Game.Content.LevelDifficult.MEDIUM;
        RunStates.Enter(game.Game, GameStatusEnum.PLAYING);
        game.Game.GameController.Go();
        game.Game.GameController.LevelCompleted();
        game.Host.Frame();
        if (!leave)
            return;
        game.Host.Seconds(LevelCompletePanel.NO_THANKS_DELAY + 0.1);
        game.Tap("NoThanks");
        game.Tap("Next");
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_kill_after_any_write_of_an_action_leaves_the_saved_game_agreeing_with_itself(string name)
    {
        var action = All[name];
        var writes = Run(action, _ => StoreFault.None, out _);
        Assert.InRange(writes, 1, 50);
        for (var stopAfter = 0; stopAfter <= writes; stopAfter++)
        {
            var n = stopAfter;
            Run(action, i => i >= n ? StoreFault.Lose : StoreFault.None, out var stored);
            if (action.Agrees(stored) is { } wrong)
                Assert.Fail($"{name}, the disk stopping after write {n} of {writes}: {wrong}");
        }
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void An_action_the_disk_refuses_once_is_written_whole_when_the_disk_takes_writes_again(string name)
    {
        var action = All[name];
        var writes = Run(action, _ => StoreFault.None, out var untroubled);
        for (var refused = 0; refused < writes; refused++)
        {
            var n = refused;
            var told = Run(action, i => i == n ? StoreFault.Refuse : StoreFault.None, out var stored, watchNotice: true);
            if (action.Agrees(stored) is { } wrong)
                Assert.Fail($"{name}, write {n} of {writes} refused: {wrong}");
            Assert.Equal(Without(untroubled), Without(stored));
            Assert.Equal(1, told);
        }
    }

    // The keys whose values depend on when or how long a game ran, not on what the action did.
    private static Dictionary<string, string> Without(IReadOnlyDictionary<string, string> values) =>
        values.Where(kv => !kv.Key.StartsWith("LB_", StringComparison.Ordinal) && kv.Key != "LScroll" && kv.Key != LeaderBoardControl.C_LASTPOS)
            .ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);

    // Plays the action in a fresh data folder with the disk's faults from the action on; returns the writes it made
    // and the saved game as the next start finds it. With watchNotice, returns how often the player was told instead.
    private int Run(PlayerAction action, Func<int, StoreFault> faults, out IReadOnlyDictionary<string, string> stored, bool watchNotice = false)
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-action-").FullName;
        dirs.Add(dir);
        var writes = 0;
        var told = 0;
        int? first = null;
        // Counted from the first write of the action.
        Func<int, StoreFault> counting = i =>
        {
            first ??= i;
            writes = i - first.Value + 1;
            return faults(i - first.Value);
        };
        {
            using var game = new MainScene(dataDirectory: dir, beforeStart: host =>
            {
                host.LocalClock.Now = Noon;
                action.Prepare(host.Runtime.Store);
                if (action.FromStart)
                    host.Runtime.Store.Faults = counting;
                host.Runtime.Store.WritesHeld += _ => told++;
            });
            var store = game.Host.Runtime.Store;
            if (!action.FromStart)
                store.Faults = counting;
            action.Act(game);
            // Time for a refused write to be tried again.
            game.Host.Seconds(EngineRuntime.STORE_RETRY_SECONDS + 0.5);
            // A refusal met while the game plays is told on screen (one before the screens exist is over by then).
            if (watchNotice && !action.FromStart)
                Assert.True(game.Game.VisualControl.ToldCannotSave);
        }
        if (action.Restart)
        {
            using var next = new MainScene(dataDirectory: dir, beforeStart: host => host.LocalClock.Now = Noon.AddMinutes(1));
            next.Host.Frames(2);
        }
        stored = KeyValueStore.ReadAll(Path.Combine(dir, "trusswork.db")).ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
        return watchNotice ? told : writes;
    }

    // ---- what agreeing means ----

    /// <summary>
    /// The action happened wholly or not at all, told by <paramref name="mark"/>: each key reads its value before
    /// (null: absent) or, all of them together, its value after.
    /// </summary>
    private static string? Whole(IReadOnlyDictionary<string, string> v, string mark, params (string Key, string? Before, string After)[] keys)
    {
        var after = keys.FirstOrDefault(k => k.Key == mark) is { Key: not null } m
            ? v.GetValueOrDefault(mark) == m.After
            : v.GetValueOrDefault(mark) == "1";
        foreach (var (key, before, expected) in keys)
        {
            var found = v.GetValueOrDefault(key);
            var wanted = after ? expected : before;
            if (found != wanted)
                return $"'{mark}' says the action {(after ? "happened" : "did not happen")}, but '{key}' reads {found ?? "nothing"}, not {wanted ?? "nothing"}";
        }
        return null;
    }

    private static string? Same(IReadOnlyDictionary<string, string> v, params (string Key, string Value)[] keys)
    {
        foreach (var (key, value) in keys)
        {
            if (v.GetValueOrDefault(key) != value)
                return $"'{key}' reads {v.GetValueOrDefault(key) ?? "nothing"}, not {value}";
        }
        return null;
    }

    private static string? OneOf(IReadOnlyDictionary<string, string> v, string key, params string[] values) =>
        values.Contains(v.GetValueOrDefault(key)) ? null : $"'{key}' reads {v.GetValueOrDefault(key) ?? "nothing"}, none of {string.Join(", ", values)}";

    private static string? Later(IReadOnlyDictionary<string, string> v, string key) =>
        StoredDate.TryParse(v.GetValueOrDefault(key), out var t) && t > Noon ? null : $"'{key}' is no time after the settlement";

    // The price of the first wooden skin for sale, as the shop content says.
    private static int Cost(IReadOnlyDictionary<string, string> v) =>
        Trusswork.Game.Content.EconomyContent.Load(Path.Combine(AppContext.BaseDirectory, "content")).Shop.Wood[1].Cost;
}
