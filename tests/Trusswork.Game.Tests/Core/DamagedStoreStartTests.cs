using Trusswork.Engine;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Scenes;
using Trusswork.Tests.Shared;
using static Trusswork.Tests.Shared.DamagedStores;

namespace Trusswork.Game.Tests.Core;

public sealed class DamagedStoreStartTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("trusswork-damaged-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    // The two stores that stopped every start before: one bit flipped where SQLite's quick check does not look,
    // and a row whose type is NULL.
    [Theory]
    [InlineData(Damage.IndexRowFlipped, 3)]
    [InlineData(Damage.RowWithNullType, 3)]
    public void A_damaged_saved_game_starts_the_game_on_its_main_view_with_one_log_line(Damage damage, int levelNumber)
    {
        Make(Path.Combine(dir, "trusswork.db"), damage);
        var lines = new List<string>();
        var log = Log.Silent();
        log.LineWritten += lines.Add;
        using (var game = new GameHost(dataDirectory: dir, log: log))
        {
            GameScenes.Register(game.Game);
            game.Host.Runtime.Scenes.LoadScene(GameScenes.BOOT);
            Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.ActiveScene.BuildIndex == GameScenes.MAIN, 2));
            game.Host.Frames(5);

            Assert.Equal(GameStatusEnum.NONE, game.Game.Status.status);
            Assert.NotNull(game.Host.Runtime.Scenes.ActiveScene.Find("Play"));
            // What still read from the damaged file carries on: the level counter 2 is level 3.
            Assert.Equal(levelNumber, game.Game.Level + 1);
            Assert.True(game.Game.CoinControl.coin >= 0);
        }
        var damaged = Assert.Single(lines, l => l.Contains("damaged"));
        Assert.Contains("moved to", damaged);
        Assert.DoesNotContain(lines, l => l.Contains(" ERROR ") && l != damaged);
        Assert.Single(Directory.GetFiles(dir, "trusswork.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
    }
}
