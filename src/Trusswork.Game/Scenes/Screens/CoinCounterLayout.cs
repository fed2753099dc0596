/*
 * Sets up the coin counter in the top bar, the canvas and pool for flying coins, and the creator
 * of the coin shower. The counter's icon is the shared target, held by both the coin control and
 * the creator. The gameplay view must already exist, since the shower's count is placed in it.
 */
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Economy;
using Trusswork.Game.Services;
using static Trusswork.Game.Scenes.Screens.ScreenMetrics;

namespace Trusswork.Game.Scenes.Screens;

/// <summary>The coin counter, the coin flights over the screens and the coin shower's count.</summary>
internal static class CoinCounterLayout
{
    public static void Build(ScreenContext c)
    {
        var counter = UiFactory.Counter(c.Safe, IconKind.Coin, "0", "CoinCounter");
        counter.Rect.Place(UiAnchor.TopRight, new Vector2(-SIDE, TOP + 20), new Vector2(330, 110));
        var coins = new SceneObject("CoinControl", c.Scene).AddComponent<CoinControl>();
        coins.coinTxt = counter.Value;
        coins.coinRootImageTrans = counter.Icon!.Rect;
        c.Views.coinBg = counter.SceneObject;

        // The flights fly over everything but the ads.
        var flights = UiFactory.Canvas("CoinFlights", 600, c.Scene);
        // The canvas lies above the screens, so it must let taps through to them.
        flights.BlocksRaycasts = false;
        // A pool that is already there is kept; otherwise a new one makes its coins as children of
        // this canvas.
        c.Game.PoolerManager.coinImagePooler ??= new Pooler(() => CoinImage.Create(flights.Rect), flights.Transform);

        var creator = new SceneObject("CoinCreator", c.Scene).AddComponent<CoinCreator>();
        creator.mainCamera = c.Scene.MainCamera;
        creator.coinRootImageTrans = coins.coinRootImageTrans;
        var showerCount = UiFactory.Text(c.Views.gamePlayView!.GetComponent<RectTransform>()!, "", 96, UiTheme.Yellow, bold: true, name: "ShowerCount");
        showerCount.Outline = new UiOutline(UiTheme.Orange.Shade(0.75f), 10);
        showerCount.Rect.Place(UiAnchor.Top, new Vector2(0, TOP + ROUND + 330), new Vector2(600, 130));
        showerCount.Wrap = false;
        creator.coinCountTxt = showerCount;
    }
}
