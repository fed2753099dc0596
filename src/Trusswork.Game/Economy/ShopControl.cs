using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.Storage;
using Trusswork.Engine.UI;
using Trusswork.Game.Building;
using Trusswork.Game.Content;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Services;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Economy;

/// <summary>
/// The shop of beam skins: one list per type (wood, iron), each skin bought once and then chosen freely; the skin
/// chosen is worn by every beam of its type and by the shop's preview beam of that type. The first skin of each
/// type is owned from the first run; reward items come only from the daily reward. A video gives 100 coins, and a
/// notice on the shop buttons tells when a new skin has come within reach.
/// </summary>
/// <remarks>
/// Stored: "{type}_{index}" = 1 for an owned skin (type 0 wood, 1 iron); "WOOD" and "IRON" the index of the skin
/// chosen; "FREE_COINS_AT" the time of the last free-coins video (<see cref="StoredDate"/>). A purchase (the coins,
/// the skin owned and chosen) is one write. The free coins come once per cooldown of the game's clock (content,
/// <see cref="ShopTuning"/>); a clock set back before the last video waits until it has passed it again. Set up
/// inactive: the item lists are handed over before the object is activated, and activating it owns the first skins
/// on a first run and dresses the pools before any beam is fetched.
/// </remarks>
public sealed class ShopControl : Singleton<ShopControl>
{
    public const string FREE_COINS_PLACEMENT = "freeCoins";
    public const string FREE_COINS_AT = "FREE_COINS_AT";
    public const string E_FREE_COINS_WAIT = "e_free_coins_wait";
    public const string E_NOT_ENOUGH = "e_not_enough";
    public const string E_DAILY_ONLY = "e_daily_only";

    public ShopItem[] woodItems = [];
    public ShopItem[] ironItems = [];
    public Material[] woodMaterials = [];
    public Material[] ironMaterials = [];
    public int[] costOfWoods = [];
    public int[] costOfIrons = [];

    /// <summary>The swatch of each skin: the name of the texture its material wears.</summary>
    public string[] woodIcons = [];
    public string[] ironIcons = [];

    /// <summary>The preview scene's beams.</summary>
    public BridgeBeam? woodenBeam;
    public BridgeBeam? ironBeam;

    public ShopItem? lastWoodItem;
    public ShopItem? lastIronItem;

    /// <summary>The notices that a new skin is affordable, one on each view's shop button, with the skin's swatch.</summary>
    public readonly List<(SceneObject Notice, Image Icon)> unlockedAlerts = [];

    /// <summary>Working list of the swatches of the skins within reach.</summary>
    public readonly List<string> sprites = [];

    /// <summary>The free-coins button and its label: the coins while due, the wait while not.</summary>
    public Button? freeCoinsBtn;
    public Text? freeCoinsTxt;

    internal Random random = new();

    private KeyValueStore Store => Runtime.Store;

    private ShopTuning Tunes => Game.Tuning.Shop;

    private DateTime Now => Runtime.Platform.LocalClock.Now;

    protected override void Awake()
    {
        Game.FirstLoadEvent.FirstLoad(FirstLoad);
        Init();
    }

    /// <summary>The very first run owns the first skin of each type.</summary>
    public void FirstLoad()
    {
        SaveItemBought(BeamType.WOOD, 0);
        SaveItemBought(BeamType.IRON, 0);
    }

    /// <summary>Shows every item and dresses the beams in the skins chosen.</summary>
    public void Init()
    {
        for (var i = 0; i < woodItems.Length; i++)
            woodItems[i].Init(i, BeamType.WOOD, costOfWoods[i], woodMaterials[i], woodIcons[i], IsItemBought(BeamType.WOOD, i));
        for (var i = 0; i < ironItems.Length; i++)
            ironItems[i].Init(i, BeamType.IRON, costOfIrons[i], ironMaterials[i], ironIcons[i], IsItemBought(BeamType.IRON, i));
        lastWoodItem = Chosen(woodItems, BeamType.WOOD);
        lastIronItem = Chosen(ironItems, BeamType.IRON);
        lastWoodItem?.Select();
        lastIronItem?.Select();
    }

    // The skin stored as chosen; one the content no longer has, or that is not owned, falls back to the first.
    private ShopItem? Chosen(ShopItem[] items, BeamType type)
    {
        if (items.Length == 0)
            return null;
        var i = Store.GetInt(KeyOfChoice(type));
        return i >= 0 && i < items.Length && items[i].isBought ? items[i] : items[0];
    }

    public static string KeyOfItem(BeamType type, int index) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", (int)type, index);

    public static string KeyOfChoice(BeamType type) => type.ToString();

    public void SaveItemBought(BeamType type, int index) => Store.SetInt(KeyOfItem(type, index), 1);

    /// <summary>Owned: stored as bought. The first skin of a type is always owned.</summary>
    public bool IsItemBought(BeamType type, int index) => index == 0 || Store.GetInt(KeyOfItem(type, index)) == 1;

    /// <summary>A press on a card: choose an owned skin, buy one for sale, or tell where a reward skin comes from.</summary>
    public void OnItemClicked(ShopItem item)
    {
        if (item.isBought)
        {
            OnMaterialSelected(item.beamType, item.index);
            return;
        }
        if (item.isRewardItem)
        {
            Game.VisualControl.ShowErrorVisualLocKey(E_DAILY_ONLY, false);
            return;
        }
        // The coins, the skin owned and the skin chosen are one write.
        var bought = Store.Batch(() =>
        {
            if (!Game.CoinControl.Buy(item.cost))
                return false;
            SaveItemBought(item.beamType, item.index);
            item.Bought();
            OnMaterialSelected(item.beamType, item.index);
            return true;
        });
        if (!bought)
        {
            Game.VisualControl.ShowErrorVisualLocKey(E_NOT_ENOUGH, true);
            return;
        }
        Game.SoundControl.CoinSound();
    }

    /// <summary>Chooses an owned skin: every beam of its type wears it at once, and the choice is stored.</summary>
    public void OnMaterialSelected(BeamType itemType, int index)
    {
        var items = ItemsOf(itemType);
        if (items == null || index < 0 || index >= items.Length || !items[index].isBought)
            return;
        var last = itemType == BeamType.WOOD ? lastWoodItem : lastIronItem;
        last?.UnSelect();
        var item = items[index];
        if (itemType == BeamType.WOOD)
            lastWoodItem = item;
        else
            lastIronItem = item;
        item.Select();
        Store.SetInt(KeyOfChoice(itemType), index);
    }

    /// <summary>A skin won from the daily reward: owned and stored, but not worn until the player chooses it.</summary>
    public void OnMaterialBoughtFromDR(BeamType itemType, int index)
    {
        var items = ItemsOf(itemType);
        if (items == null || index < 0 || index >= items.Length)
            return;
        items[index].Bought();
        SaveItemBought(itemType, index);
    }

    /// <summary>The skin of <paramref name="beamType"/> changes: the pools' beams, live and idle, and the preview wear it.</summary>
    public void Wear(BeamType beamType, Material material)
    {
        Game.PoolerManager.SetBeamMaterial(beamType, material);
        ChangeMaterial(beamType, material);
    }

    /// <summary>The preview beam of <paramref name="beamType"/> wears <paramref name="material"/>.</summary>
    public void ChangeMaterial(BeamType beamType, Material material)
    {
        var beam = beamType == BeamType.WOOD ? woodenBeam : beamType == BeamType.IRON ? ironBeam : null;
        beam?.SetBeamMaterial(material);
    }

    /// <summary>
    /// The notice shows on the shop buttons when a skin for sale has come within reach, with one of their swatches
    /// picked at random; it goes when none is. The free first skins and the reward-only skins never count.
    /// </summary>
    public void CheckItemAvailable()
    {
        sprites.Clear();
        foreach (var item in woodItems.Skip(1).Concat(ironItems.Skip(1)))
        {
            if (item.IsCanBuy() && !item.isRewardItem && item.IconName != null)
                sprites.Add(item.IconName);
        }
        var icon = sprites.Count > 0 ? sprites[random.Next(sprites.Count)] : null;
        foreach (var (notice, image) in unlockedAlerts)
        {
            image.TextureName = icon;
            notice.SetActive(icon != null);
        }
    }

    /// <summary>The shop was opened: the notice has done its work.</summary>
    public void OnShopShown()
    {
        foreach (var (notice, _) in unlockedAlerts)
            notice.SetActive(false);
    }

    /// <summary>The free-coins button: the video while the coins are due, else the wait.</summary>
    public void OnGetFreeCoinBtn()
    {
        if (FreeCoinsWait() is { } wait)
        {
            Game.VisualControl.ShowErrorVisual(Game.MonetisationSdk.Translate(E_FREE_COINS_WAIT, Clock(wait)), false);
            return;
        }
        Game.AdManager.ShowRewarded(RVComplete, FREE_COINS_PLACEMENT);
    }

    /// <summary>The free-coins video was watched: the coins and the time of it, in one write, if they are still due.</summary>
    public void RVComplete()
    {
        if (FreeCoinsWait() != null)
            return;
        var now = Now;
        Store.Batch(() =>
        {
            Game.CoinControl.AddCoin(Tunes.FreeCoins, true);
            StoredDate.Set(Store, FREE_COINS_AT, now);
        });
        RefreshFreeCoins();
    }

    /// <summary>How long until the free coins are due again; null when they are due now.</summary>
    public TimeSpan? FreeCoinsWait()
    {
        if (StoredDate.Get(Store, FREE_COINS_AT) is not { } last)
            return null;
        var left = StoredDate.Add(last, TimeSpan.FromSeconds(Tunes.FreeCoinsCooldown)) - Now;
        return left > TimeSpan.Zero ? left : null;
    }

    /// <summary>The button says what it gives now, or how long until it gives it, and cannot be pressed meanwhile.</summary>
    public void RefreshFreeCoins()
    {
        var wait = FreeCoinsWait();
        if (freeCoinsTxt != null)
            freeCoinsTxt.Value = wait is { } w ? Clock(w) : "+" + Tunes.FreeCoins.ToString(CultureInfo.InvariantCulture);
        if (freeCoinsBtn != null)
            freeCoinsBtn.Interactable = wait == null;
    }

    protected override void LateUpdate()
    {
        if (freeCoinsBtn is { SceneObject.ActiveInHierarchy: true })
            RefreshFreeCoins();
    }

    // Minutes and seconds, with hours in front when the wait is that long.
    private static string Clock(TimeSpan wait) => wait.TotalHours >= 1
        ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)wait.TotalHours, wait.Minutes, wait.Seconds)
        : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", wait.Minutes, wait.Seconds);

    private ShopItem[]? ItemsOf(BeamType type) => type switch
    {
        BeamType.WOOD => woodItems,
        BeamType.IRON => ironItems,
        _ => null,
    };
}
