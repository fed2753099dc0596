using System.Numerics;
using Trusswork.Game.Core;
using Trusswork.Game.Economy;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

using Trusswork.Game.Tests.League;

namespace Trusswork.Game.Tests.Flow;

/// <summary>
/// A player at level 16 plays through the modes by touch alone: a main level won with the hints' solution, a fall
/// level from the list failed and then brought down, and a duel won.
/// </summary>
public sealed class ModesPlaythroughTests
{
    [Fact]
    public void A_player_wins_a_main_level_with_hints_fails_and_wins_a_fall_level_and_wins_a_duel()
    {
        using var game = new MainScene(counter: 15);
        game.Game.BreakRandom = new Random(3);
        // The opponent's deletion after the upright's brings the duel's structure down (N1-L1 would leave it standing).
        game.Game.BattleControl.random = new Random(6);
        var host = game.Host;

        // Level 16: the hints lay its whole solution, the last one for a video, and it holds.
        game.Play();
        for (var i = 0; i < 3; i++)
        {
            game.Tap("HintButton");
            host.Seconds(i == 2 ? MonetisationSdk.REWARDED_SECONDS + 0.3 : 0.2);
        }
        Assert.Equal(3, game.Game.HintControl.currentHint);
        Assert.Equal(game.Game.LevelControl.currentLevel!.GetHintCount(), game.Game.DrawControl.bridgeBeams.Count);
        game.Tap("Go");
        Assert.True(host.RunUntil(() => game.Game.Status.status != GameStatusEnum.RUNNING, 8));
        Assert.Equal(GameStatusEnum.COMPLETE, game.Game.Status.status);
        Assert.True(host.RunUntil(() => game.IsShown("NoThanks"), 4));
        game.Tap("NoThanks");
        host.Seconds(0.5);
        game.Tap("CompleteHome");
        // Level 17 is built behind the menu, and the league board shows the place the stars moved the player to.
        LeaguePopups.Close(host);
        Assert.True(game.IsShown("MainView"));
        Assert.Equal(16, game.Game.LevelCounter.Counter);

        // The fall list: the first group unlocked with a video, fall level 2 failed with a deletion that leaves it standing.
        game.Tap("FallModeButtonMainIcon");
        host.Frames(2);
        game.Tap("GroupUnlock");
        host.Seconds(MonetisationSdk.REWARDED_SECONDS + 0.3);
        var panel = game.Object("FallModeSelection").GetComponent<FallModeSelectionPanel>()!;
        TapButton(game, panel.buttons[1]);
        Assert.True(host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, 1));
        Assert.Equal(2, game.Game.GameController.ActiveFallLevel);
        host.Seconds(1);
        DoubleTapBeam(game, "A-N1");
        Assert.Equal("0", game.Game.FallModeControl.DeleteText);
        Assert.True(host.RunUntil(() => game.Game.Status.status == GameStatusEnum.GAMEOVER, FallModeControl.FORCE_FAIL + 0.5));
        Assert.True(game.IsShown("FailView"));

        // Retried and brought down.
        game.Tap("Retry");
        Assert.True(host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING, 1));
        host.Seconds(1);
        DoubleTapBeam(game, "C-N1");
        Assert.True(host.RunUntil(() => game.Game.Status.status == GameStatusEnum.COMPLETE, 4));
        Assert.True(game.Game.LevelProgressionSender.IsFallLevelComplete(2));
        Assert.True(host.RunUntil(() => game.IsShown("NoThanks"), 4));
        game.Tap("NoThanks");
        host.Seconds(0.5);
        game.Tap("CompleteHome");
        // Level 17 is built behind the menu, and the league board shows the place the stars moved the player to.
        LeaguePopups.Close(host);
        Assert.True(game.IsShown("MainView"));
        Assert.Equal(16, game.Game.LevelCounter.Counter);

        // The duel: the first duel level's spare beam deleted, the opponent's deletion brings it down.
        var coins = game.Game.CoinControl.coin;
        game.Tap("DuelButton");
        Assert.True(host.RunUntil(() => game.Game.Status.status == GameStatusEnum.RUNNING && game.Game.BattleControl.isYourTurn, 2));
        host.Seconds(2);
        DoubleTapBeam(game, "N2-L2");
        Assert.True(host.RunUntil(() => game.IsShown("DuelWin"), 10));
        game.Tap("DuelNoThanks");
        host.Seconds(1);
        Assert.Equal(coins + game.Game.Tuning.Duel.WinReward, game.Game.CoinControl.coin);
        Assert.Equal(2, game.Game.BattleControl.GetLevel());
        // The ad that may follow the plain reward is closed as a player closes it.
        game.Sdk.CloseInterstitial();
        game.Tap("DuelWinHome");
        Assert.True(game.IsShown("MainView"));
        Assert.False(game.Game.InBattle);
    }

    private static void TapButton(MainScene game, FallModeButton button)
    {
        var r = button.button!.Rect.GetPixelRect();
        game.Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        game.Host.Frame();
    }

    private static void DoubleTapBeam(MainScene game, string name)
    {
        var beam = game.Game.LevelControl.currentLevel!.BeamLabels.Single(kv => kv.Value == name).Key;
        var s = game.Scene.MainCamera!.WorldToScreenPoint(Vector3.Lerp(beam.pointStart.Transform.Position, beam.pointEnd.Transform.Position, 0.5f));
        game.Host.DoubleTap(new Vector2(s.X, s.Y));
        game.Host.Frame();
    }
}
