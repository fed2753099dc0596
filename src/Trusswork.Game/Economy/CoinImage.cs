using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;

namespace Trusswork.Game.Economy;

/// <summary>
/// A flat coin flying into the coin counter along a bent path, then back to its pool. Positions are canvas
/// units; the image lives on a layer that covers the whole canvas.
/// </summary>
public sealed class CoinImage : GameBehaviour
{
    public const float SMOOTH_TIME = 0.5f;

    /// <summary>Squared canvas distance at which a coin counts as arrived.</summary>
    public const float ARRIVED_SQR = 2f;

    public bool isStarted;
    public Vector3 target;
    public Vector3 vel;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    /// <summary>Where the coin is now, in canvas units.</summary>
    public Vector2 Position
    {
        get => Rect.AnchoredPosition;
        set => Rect.AnchoredPosition = value;
    }

    /// <summary>Builds a coin image under <paramref name="layer"/>; the pool's template, so it comes out shown.</summary>
    public static SceneObject Create(RectTransform layer)
    {
        var image = UiFactory.Icon(layer, IconKind.Coin, name: "CoinImage");
        image.Rect.Place(UiAnchor.TopLeft, Vector2.Zero, new Vector2(90, 90));
        image.Rect.Pivot = new Vector2(0.5f, 0.5f);
        image.SceneObject.AddComponent<CoinImage>();
        return image.SceneObject;
    }

    /// <summary>Starts a flight to the centre of <paramref name="rootCoin"/> with a random sideways kick.</summary>
    public void SetCoinRootTrans(RectTransform rootCoin)
    {
        var r = rootCoin.GetCanvasRect();
        target = new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
        vel = new Vector3(Game.LookRandom.Next(-10, 10), 0, 0);
        isStarted = true;
    }

    protected override void Update()
    {
        if (!isStarted)
            return;
        var pos = new Vector3(Position, 0);
        pos = SmoothDamp(pos, target, ref vel, SMOOTH_TIME, Runtime.Clock.DeltaTime);
        Position = new Vector2(pos.X, pos.Y);
        if (Vector3.DistanceSquared(pos, target) < ARRIVED_SQR)
        {
            isStarted = false;
            SceneObject.SetActive(false);
        }
    }

    // Critically damped spring towards the target, without a speed limit and without overshoot.
    internal static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0)
            return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = goal + (change + temp) * exp;
        // Passing the goal in one step stops there.
        if (Vector3.Dot(goal - current, output - goal) > 0)
        {
            output = goal;
            velocity = (output - goal) / dt;
        }
        return output;
    }
}
