using System.Collections;
using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;

namespace Trusswork.Game.Economy;

/// <summary>
/// The coin shower of a bonus level: coins rain from the level's spawn zone while the structure holds, each
/// worth <see cref="COIN_VALUE"/>; when the level ends the lying coins fly to the counter, one image per two coins.
/// </summary>
public sealed class CoinCreator : Singleton<CoinCreator>
{
    public const int COIN_VALUE = 6;
    public const float MIN_GAP = 0.1f;
    public const float MAX_GAP = 0.3f;

    public Text? coinCountTxt;
    public Camera? mainCamera;
    public RectTransform? coinRootImageTrans;
    /// <summary>
    /// Coins' worth rained so far, not the number of discs: ten discs make 60. Draining leaves it
    /// unchanged; only StartCreate and Reset zero it.
    /// </summary>
    public int createdCoinCount;

    /// <summary>The current level's spawn zone: a transform with a sphere collider.</summary>
    public Transform? createTransform;

    /// <summary>The shower's coins still lying in the scene, oldest first.</summary>
    public readonly List<Transform> coins = [];

    internal Random random = new();

    private Routine? showerRoutine;
    private Routine? drainRoutine;

    protected override void Awake()
    {
        // The shower owns the coin template: a small gold disc that tumbles under gravity.
        var pools = Game.PoolerManager;
        pools.coinObjectPooler ??= new Pooler(() => CreateCoin(Runtime.Scenes.ActiveScene));
    }

    public int GetCoinCount() => createdCoinCount;

    public int GetCreatedCoinsCount() => createdCoinCount;

    /// <summary>
    /// False before the first shower, after StopCreating or Reset, and once Shower has ended by
    /// itself on completion.
    /// </summary>
    public bool IsCreating => showerRoutine is { IsDone: false };

    public void StartCreate()
    {
        createdCoinCount = 0;
        createTransform = Game.LevelControl.GetCoinCreateTrans();
        if (createTransform == null)
        {
            Log.Warn("Bonus level without a coin spawn zone; no coins rain.");
            return;
        }
        var radius = createTransform.SceneObject.GetComponent<SphereCollider>()?.Radius ?? 0f;
        StopCoroutine(showerRoutine);
        showerRoutine = StartCoroutine(Shower(createTransform, radius));
    }

    private IEnumerator Shower(Transform zone, float radius)
    {
        while (true)
        {
            if (GameStatus.ISCOMPLETE)
                yield break;
            var pos = zone.Position + InsideUnitSphere(random) * radius;
            var rot = InsideUnitSphere(random) * 360f;
            coins.Add(Game.PoolerManager.GetCoinObject(pos, rot, Transform));
            createdCoinCount += COIN_VALUE;
            if (coinCountTxt != null)
                coinCountTxt.Value = createdCoinCount.ToString(CultureInfo.InvariantCulture);
            Game.SoundControl.CoinSound();
            yield return new WaitForSeconds(MIN_GAP + (float)random.NextDouble() * (MAX_GAP - MIN_GAP));
        }
    }

    public void StopCreating()
    {
        StopCoroutine(showerRoutine);
        showerRoutine = null;
    }

    public void CoinsToRootCoinImage()
    {
        StopCoroutine(drainRoutine);
        drainRoutine = StartCoroutine(Drain());
    }

    private IEnumerator Drain()
    {
        yield return new WaitForSeconds(1f);
        while (coins.Count > 0)
        {
            var newest = TakeNewest();
            var target = coinRootImageTrans ?? Game.CoinControl.coinRootImageTrans;
            if (target != null)
            {
                var screen = ScreenPoint(newest.Position, target);
                var image = Game.PoolerManager.GetCoinImage(new Vector3(screen, 0), Vector3.Zero).GetComponent<CoinImage>();
                if (image != null)
                {
                    image.Position = screen;
                    image.SetCoinRootTrans(target);
                }
            }
            if (coins.Count > 0)
                TakeNewest();
            yield return new WaitForSeconds(0.05f + (float)random.NextDouble() * 0.05f);
        }
    }

    /// <summary>
    /// Needs a non-empty list. The coin is switched off, but its transform still gives the caller
    /// the position it lay at.
    /// </summary>
    private Transform TakeNewest()
    {
        var coin = coins[^1];
        coins.RemoveAt(coins.Count - 1);
        coin.SceneObject.SetActive(false);
        return coin;
    }

    // The coin's place on the interface layer of the counter, in canvas units.
    private Vector2 ScreenPoint(Vector3 world, RectTransform onCanvasOf)
    {
        var camera = mainCamera ?? Runtime.Scenes.ActiveScene.MainCamera;
        var canvas = onCanvasOf.Canvas;
        if (camera == null || canvas == null)
            return Vector2.Zero;
        var pixel = camera.WorldToScreenPoint(world);
        return canvas.PixelToCanvas(new Vector2(pixel.X, pixel.Y));
    }

    public void Reset()
    {
        if (coinCountTxt != null)
            coinCountTxt.Value = "";
        createdCoinCount = 0;
        StopCoroutine(showerRoutine);
        StopCoroutine(drainRoutine);
        showerRoutine = null;
        drainRoutine = null;
        Game.PoolerManager.DisableCoins();
        coins.Clear();
    }

    /// <summary>A uniformly random point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere(Random random)
    {
        // Draws from the enclosing cube and rejects points outside the sphere, which keeps the
        // spread even: (0.9, 0.9, 0) has squared length 1.62 and is drawn again.
        while (true)
        {
            var p = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            if (p.LengthSquared() <= 1f)
                return p;
        }
    }

    private static readonly Material CoinMaterial = new("Coin") { Color = new Vector4(1f, 0.78f, 0.16f, 1f) };
    private static readonly Mesh CoinMesh = Mesh.Cylinder(0.25f, 0.06f);

    internal static SceneObject CreateCoin(Scene scene)
    {
        var obj = new SceneObject("Coin", scene);
        obj.SetActive(false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = CoinMesh;
        renderer.Material = CoinMaterial;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.5f, 0.06f, 0.5f);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        obj.AddComponent<CoinObj>()._rigidbody = body;
        // Left asleep: the pool wakes it where it is put, and its spin kick is taken in the pose it falls from, as a
        // coin coming back from the pool takes it.
        return obj;
    }
}
