/*
 * Records a tap script by playing the game once, then replays it in a second game and checks what
 * the store and the scene hold at the end. The test gets the script text from Make and a data
 * folder from FirstStarted; Make calls FirstStarted too, for a folder of its own. Both games
 * therefore begin from the same state, a first start at ten, and both run with the clock set to
 * half past one. The folders collect in a list, which Dispose deletes once the games are closed.
 */
using Trusswork.Engine;
using Trusswork.Game.Economy;
using Trusswork.Game.Services;
using Trusswork.Game.Tests.Tools;

namespace Trusswork.Game.Tests.Economy;

/// <summary>
/// The shipped economy script: three and a half hours after a first start at ten, it plays levels 1 to 5, claims
/// the daily reward's first day on level 6, opens a gift box, buys a skin and an upgrade in the shop. Made by
/// <see cref="ScriptRecorder"/> and replayed here; the README shows it in the window with <c>--clock</c>.
/// </summary>
public sealed class EconomyScriptTests : IDisposable
{
    public static readonly DateTime FirstStart = new(2026, 6, 1, 10, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// A first start at ten sets the gift for noon, and it shows about an hour after that, so at
    /// half past one it is there for the script to tap.
    /// </summary>
    public static readonly DateTime ScriptStart = new(2026, 6, 1, 13, 30, 0, DateTimeKind.Local);

    private readonly List<string> dirs = [];

    public void Dispose()
    {
        foreach (var dir in dirs)
            Directory.Delete(dir, true);
    }

    [Fact]
    public void The_economy_script_claims_day_one_opens_a_gift_and_buys_a_skin_and_an_upgrade()
    {
        var made = Make();
        var dir = FirstStarted();
        // The replay needs a folder the recording has not touched, or the daily reward would
        // already be claimed and the purchases made.
        var (game, script) = ScriptRecorder.Replay("economy.txt", made, host => host.LocalClock.Now = ScriptStart, dataDirectory: dir);
        using var _ = game;

        game.Host.Seconds(script.Duration + 2);

        var store = game.Host.Runtime.Store;
        Assert.Equal(1, store.GetInt(DailyRewardControl.DAY));
        Assert.Equal(ScriptStart, StoredDate.Get(store, DailyRewardControl.LAST_LOGIN));
        Assert.Equal(1, game.Game.GiftControl.giftOpenCount);
        // The coming midnight plus the minutes of the hour at which the gift was shown: 13:30
        // gives 00:30 on 2 June.
        Assert.Equal(new DateTime(2026, 6, 2, 0, 30, 0, DateTimeKind.Local), StoredDate.Get(store, GiftControl.SHOW_DATE));
        Assert.Equal(1, store.GetInt("0_1"));
        Assert.Equal(1, store.GetInt("WOOD"));
        Assert.Same(game.Game.ShopControl.woodMaterials[1], game.Game.ShopControl.woodenBeam!.beam.material1);
        Assert.Equal(1, store.GetInt("incitem_0"));
        Assert.Equal(9, store.GetInt("inccost_0"));
        // A missing object passes as closed here, while the check after it fails on one.
        Assert.False(game.Scene.Find("ShopPanel") is { ActiveInHierarchy: true });
        Assert.True(game.Scene.Find("MainView") is { ActiveInHierarchy: true });
    }

    // A data folder whose very first start was at ten.
    private string FirstStarted()
    {
        var dir = Directory.CreateTempSubdirectory("trusswork-economy-").FullName;
        // Listed before the game starts, so that a failed start still leaves the folder to
        // Dispose.
        dirs.Add(dir);
        // Disposed on return, which closes this game before the caller starts another on the same
        // folder.
        using var first = ScriptRecorder.Start(host => host.LocalClock.Now = FirstStart, dataDirectory: dir);
        Assert.True(first.Host.RunUntil(() => first.Scene.BuildIndex == Trusswork.Game.Scenes.GameScenes.MAIN, 2));
        first.Host.Seconds(1);
        return dir;
    }

    private string Make()
    {
        using var game = ScriptRecorder.Start(host => host.LocalClock.Now = ScriptStart, dataDirectory: FirstStarted());
        Assert.True(game.Host.RunUntil(() => game.Scene.BuildIndex == Trusswork.Game.Scenes.GameScenes.MAIN, 2));
        game.Host.Frames(3);
        var r = new ScriptRecorder(game);
        r.Comment("The economy in the 540 x 960 window, three and a half hours after a first start at ten (see the README):");
        r.Comment("levels 1 to 5 as in levels1-5.txt, the daily reward's first day claimed on level 6, home, a gift box");
        r.Comment("opened, then a wooden skin and a wooden beam upgrade bought in the shop. Made by EconomyScriptTests.");
        r.Tap("play", 3.0, r.Center("Play"));
        game.Host.Frames(3);
        r.Tap("close the tutorial", 4.5, r.Center("TutorialDone"));
        game.Host.Frames(3);
        var t = r.PlayLevels(5, 6.0, throughLast: true);
        var scene = r.Scene;

        t = r.Dismiss(t);
        Assert.True(r.Game.Host.RunUntil(() => scene.Find("DailyRewardPanel") != null, 3), "level 6 offered no daily reward");
        r.TapControl("claim the daily reward's first day", t, "Claim");
        // The coins fly for a moment that differs run to run; the script waits a fixed time.
        t += 2.5;
        // Brings the game itself up to the script's time, so that the check below sees the scene
        // after the wait.
        r.RunTo(t);
        Assert.Null(scene.Find("DailyRewardPanel"));
        t = r.Dismiss(t);
        r.TapControl("home", t, "Home");
        t = r.Dismiss(r.Now + ScriptRecorder.SCREEN_MARGIN);

        r.TapControl("the gift", t, "GiftButtonMain");
        t = r.Now + ScriptRecorder.SCREEN_MARGIN;
        r.TapControl("open a box", t, "GiftBox1");
        t = r.Now + 2.5;
        // Looked up among the gift panel's own buttons by name; First throws if there is none,
        // which ends the recording.
        r.Tap("close the gift", t, ScriptRecorder.Center(scene.Find("GiftPanel")!.GetComponentsInChildren<Trusswork.Engine.UI.Button>().First(b => b.SceneObject.Name == "Close").SceneObject));
        t = r.Now + ScriptRecorder.SCREEN_MARGIN;

        r.TapControl("the shop", t, "ShopButtonIcon");
        t = r.Now + ScriptRecorder.SCREEN_MARGIN;
        r.TapControl("buy the Cherry skin for the wooden beams", t, "WoodItem1");
        t = r.Now + ScriptRecorder.SCREEN_MARGIN;
        r.TapControl("the upgrades", t, "UpgradesTab");
        t = r.Now + ScriptRecorder.SCREEN_MARGIN;
        r.TapControl("a stronger wooden beam", t, "UpgradeWood");
        t = r.Now + ScriptRecorder.SCREEN_MARGIN;
        r.TapControl("close the shop", t, "ShopClose");
        // Confirms that both purchases took effect while recording, so a tap that missed fails
        // here and not later in the replay.
        Assert.Equal(1, r.Game.Host.Runtime.Store.GetInt("incitem_0"));
        Assert.Equal(1, r.Game.Host.Runtime.Store.GetInt("0_1"));
        return r.Text.ToString();
    }
}
