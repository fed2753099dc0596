using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.Storage;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Economy;

/// <summary>The upgrade items by index.</summary>
public enum IncItemKind
{
    WoodenBeam = 0,
    IronBeam = 1,
    OfflineCoin = 2,
}

/// <summary>One upgrade: what its first purchase costs and how much dearer each purchase makes the next.</summary>
/// <param name="Index">Its position, the number in its stored keys.</param>
public sealed record IncItem(IncItemKind Kind, int InitialCost, int AddCost)
{
    public int Index => (int)Kind;

    /// <summary>The beam type it strengthens; NONE for the offline coin item.</summary>
    public BeamType BeamType => Kind switch
    {
        IncItemKind.WoodenBeam => BeamType.WOOD,
        IncItemKind.IronBeam => BeamType.IRON,
        _ => BeamType.NONE,
    };

    /// <summary>The price of the purchase after <paramref name="level"/> purchases.</summary>
    public int CostAt(int level) => InitialCost + AddCost * level;
}

/// <summary>
/// The upgrades: the wooden beam, the iron beam and the offline coin item, each with a level that one purchase
/// raises by one and a price that rises by a fixed step. A beam item's level strengthens every beam of its type
/// through the pools (beam power 5 x level). Stored: "incitem_{index}" the level, "inccost_{index}" the price
/// above the first one.
/// </summary>
/// <remarks>
/// A purchase is paid first and applied only when the coins were really taken, so a balance that fell since the
/// buttons were drawn never buys an upgrade; the payment, the new level and the new price are one write. The
/// buttons are rebuilt after every purchase and whenever the balance changes or the panel shows. However high a
/// stored level or price, the power and the prices stop at their largest value instead of wrapping round.
/// </remarks>
public sealed class IncrementalSystem : Singleton<IncrementalSystem>
{
    /// <summary>Beam power each level of a beam item hands to the pools.</summary>
    public const int POWER_PER_LEVEL = 5;

    /// <summary>
    /// The most beam power a level hands to the pools: room is left for a template's own power (under 1000), so the
    /// sum never wraps round to a negative strength.
    /// </summary>
    public const int MAX_POWER = int.MaxValue - 1000;

    /// <summary>The beam power of <paramref name="level"/> purchases.</summary>
    public static int PowerOf(int level) => (int)Math.Clamp((long)POWER_PER_LEVEL * level, 0, MAX_POWER);

    public static readonly IncItem[] Items =
    [
        new(IncItemKind.WoodenBeam, 50, 9),
        new(IncItemKind.IronBeam, 50, 10),
        new(IncItemKind.OfflineCoin, 50, 8),
    ];

    public readonly int[] initialCosts = [.. Items.Select(i => i.InitialCost)];
    public readonly int[] addCosts = [.. Items.Select(i => i.AddCost)];

    /// <summary>One button per item; the position is the item index.</summary>
    public IncrementalBtn[] incrementalBtns = [];

    private KeyValueStore Store => Runtime.Store;

    // The powers reach the pools before any beam is fetched; the buttons, which read the balance, follow at the start.
    protected override void Awake() => SetBeamsPower();

    protected override void Start() => Init();

    public int GetLevelByIndex(int index) => Math.Max(0, Store.GetInt(Key("incitem_{0}", index)));

    public void SetLevelByIndex(int index, int lvl) => Store.SetInt(Key("incitem_{0}", index), lvl);

    public int GetCostByIndex(int index) => Math.Max(0, Store.GetInt(Key("inccost_{0}", index)));

    public void SetCostByIndex(int index, int cost) => Store.SetInt(Key("inccost_{0}", index), cost);

    public int GetWoodenBeamLvl() => GetLevelByIndex((int)IncItemKind.WoodenBeam);

    public int GetIronBeamLvl() => GetLevelByIndex((int)IncItemKind.IronBeam);

    public int GetOfflineCoinLvl() => GetLevelByIndex((int)IncItemKind.OfflineCoin);

    /// <summary>Every button from the store: the level the next purchase reaches and its price.</summary>
    public void Init()
    {
        for (var i = 0; i < incrementalBtns.Length; i++)
            incrementalBtns[i].Init(i, NextLevel(i), NextCost(i));
    }

    /// <summary>The balance changed or the panel showed: every button again, so none offers a stale price.</summary>
    public void CoinChanged() => Init();

    /// <summary>Hands the wooden and iron beam powers to the pools.</summary>
    public void SetBeamsPower()
    {
        var pools = Game.PoolerManager;
        pools.SetBeamPower((int)BeamType.WOOD, PowerOf(GetWoodenBeamLvl()));
        pools.SetBeamPower((int)BeamType.IRON, PowerOf(GetIronBeamLvl()));
    }

    // The level and the price the next purchase of item i reaches, stopping at the largest number.
    private int NextLevel(int i) => (int)Math.Min(int.MaxValue, GetLevelByIndex(i) + 1L);

    private int NextCost(int i) => (int)Math.Min(int.MaxValue, (long)GetCostByIndex(i) + initialCosts[i]);

    /// <summary>A purchase: paid first, then the level and the next price stored and the beams strengthened.</summary>
    public void IncItemUpdated(int index, int lvl, int cost)
    {
        // A button drawn before the last purchase would offer an old level or price: it buys nothing.
        var current = index >= 0 && index < Items.Length && lvl == NextLevel(index) && cost == NextCost(index);
        // The coins, the level and the next price are one write: never coins without the upgrade, nor the upgrade
        // without its new price.
        var bought = current && Store.Batch(() =>
        {
            if (!Game.CoinControl.Buy(cost))
                return false;
            LevelProgressionSender.IncrementalItemBuy(index, lvl);
            SetLevelByIndex(index, lvl);
            SetCostByIndex(index, (int)Math.Clamp((long)cost + addCosts[index] - initialCosts[index], 0, int.MaxValue));
            return true;
        });
        if (bought && Items[index].BeamType is var beamType and not BeamType.NONE)
            Game.PoolerManager.SetBeamPower((int)beamType, PowerOf(lvl));
        Init();
    }

    /// <summary>
    /// The extra strength <paramref name="level"/> purchases give a beam whose template adds
    /// <paramref name="templatePower"/>, as a share of its break force (0.025 for 2.5 %).
    /// </summary>
    public static float StrengthShare(int level, int templatePower) =>
        ((long)PowerOf(level) + templatePower) / BridgeBeam.POWER_PER_STEP / BridgeBeam.STEPS_PER_BREAK_FORCE;

    private static string Key(string format, int index) => string.Format(CultureInfo.InvariantCulture, format, index);
}
