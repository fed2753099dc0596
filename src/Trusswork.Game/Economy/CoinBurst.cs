using System.Collections;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;

namespace Trusswork.Game.Economy;

/// <summary>
/// Coins won from a tile or a box fly from it to the coin counter, a handful of images scattered round it one every
/// tenth of a second, and the counter shows the new balance once the last image is on its way. The coins themselves
/// are the winner's to store, with whatever marks them won, before the flight: a game closed during it keeps them.
/// </summary>
public static class CoinBurst
{
    public const float STEP = 0.1f;

    /// <summary>The routine: 5 to 9 images from around <paramref name="start"/>, then the balance on the counter.</summary>
    public static IEnumerator Fly(TrussworkGame game, RectTransform? start, Random random)
    {
        var target = game.CoinControl.coinRootImageTrans;
        var images = random.Next(5, 10);
        for (var i = 0; i < images && start != null && target != null; i++)
        {
            var r = start.GetCanvasRect();
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            var at = centre + InsideUnitCircle(random) * random.Next(50, 100);
            var image = game.PoolerManager.GetCoinImage(new Vector3(at, 0), Vector3.Zero).GetComponent<CoinImage>();
            if (image != null)
            {
                image.Position = at;
                image.SetCoinRootTrans(target);
            }
            yield return new WaitForSeconds(STEP);
        }
        game.CoinControl.UpdateCoinTxt();
    }

    private static Vector2 InsideUnitCircle(Random random)
    {
        while (true)
        {
            var v = new Vector2(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }
}
