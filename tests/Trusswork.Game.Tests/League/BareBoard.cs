using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.League;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Core;

namespace Trusswork.Game.Tests.League;

/// <summary>
/// The league controller on its own, with its profile and the SDK, over a store holding a period and thirty
/// opponents chosen by the test: opponent row i of 30 follows the score curve at (i + 1) / 30, and the fixture
/// curve gives it 3.336 (i + 1) stars, cut to whole stars, after the three hours of the head start: 3, 6, 10, 13, ... 100.
/// The period began at the player's level unless the test says otherwise, so no level is gained yet.
/// </summary>
internal sealed class BareBoard : IDisposable
{
    public const string FIXTURE = """
        {
          "rows": 30,
          "scoreCurve": [[0, 0], [1, 2.78]],
          "timeSpeedCurve": [[0, 1], [1, 1]],
          "profileColors": ["#3FA4F0", "#F2545B", "#4CC94A"]
        }
        """;

    /// <summary>The moment the period of the store began.</summary>
    public static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Local);

    public BareBoard(int counter = 9, int stars = 0, int league = 0, float multi = 0f, DateTime? start = null, int? startLevel = null, string? cohort = null,
        Action<HeadlessHost>? seed = null)
    {
        Game = new GameHost(counter: counter, cohort: cohort);
        var store = Host.Runtime.Store;
        var begin = start ?? Start;
        Host.LocalClock.Now = begin;
        store.SetInt(FirstLoadEvent.KEY, 1);
        store.SetInt(LeaderBoardControl.LEAGUE, league);
        store.SetInt(LeaderBoardControl.C_STARS, stars);
        StoredDate.Set(store, LeaderBoardControl.L_START_TIME, begin);
        StoredDate.Set(store, LeaderBoardControl.L_END_TIME, begin.AddHours(LeaderBoardControl.PERIOD_END_HOUR - begin.Hour));
        StoredDate.Set(store, LeaderBoardControl.C_FIRSTDAY, begin);
        store.SetInt(LeaderBoardControl.L_START_LEVEL, startLevel ?? counter + 1);
        for (var i = 0; i < 30; i++)
        {
            store.SetString(Row(LeaderBoardControl.LB_NAME, i), LeaderBoardControl.randomNames[i]);
            store.SetFloat(Row(LeaderBoardControl.LB_MULTI, i), multi);
            store.SetInt(Row(LeaderBoardControl.LB_COLOR, i), i % 3);
        }
        seed?.Invoke(Host);
        Game.AddSdk();
        var definition = LeagueDefinition.Parse(FIXTURE, "fixture");
        Game.Game.League = definition;
        var profile = new SceneObject("ProfileControl", Host.Scene).AddComponent<ProfileControl>();
        var obj = new SceneObject("LeaderBoardControl", Host.Scene);
        obj.SetActive(false);
        Board = obj.AddComponent<LeaderBoardControl>();
        Board.definition = definition;
        Board.profile = profile;
        Board.random = new Random(7);
        obj.SetActive(true);
        Host.Frame();
    }

    public GameHost Game { get; }
    public HeadlessHost Host => Game.Host;
    public LeaderBoardControl Board { get; }
    public KeyValueStore Store => Host.Runtime.Store;

    /// <summary>Stars of opponent row i after the head start alone.</summary>
    public static int HeadStartStars(int row) => (int)((row + 1) * 3.336);

    public static string Row(string prefix, int i) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", prefix, i);

    public void Dispose() => Game.Dispose();
}
