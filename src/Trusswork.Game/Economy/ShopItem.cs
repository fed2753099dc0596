using System.Globalization;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;
using Trusswork.Engine.UI;
using Trusswork.Game.Core;
using Trusswork.Game.Structure;

namespace Trusswork.Game.Economy;

/// <summary>One skin of the shop on its card: bought once, then chosen at any time; one of each type is worn.</summary>
public sealed class ShopItem : GameBehaviour
{
    public int index;
    public BeamType beamType = BeamType.WOOD;
    public int cost;

    /// <summary>The skin.</summary>
    public Material material1 = null!;

    public bool isBought;

    /// <summary>Not for sale: only the daily reward gives it.</summary>
    public bool isRewardItem;

    /// <summary>The price label, shown while the skin is not owned.</summary>
    public Text? costTxt;

    /// <summary>The price tag around <see cref="costTxt"/>.</summary>
    public SceneObject? costTag;

    /// <summary>The daily-reward tag a reward item shows instead of a price until it is won.</summary>
    public SceneObject? rewardTag;

    /// <summary>The skin's swatch.</summary>
    public Image? icon;

    /// <summary>The frame of the skin worn now.</summary>
    public SceneObject? stroke;

    /// <summary>The check on the card of the skin worn now.</summary>
    public SceneObject? selectedMark;

    /// <summary>The shop the card belongs to.</summary>
    public ShopControl shop = null!;

    /// <summary>The picture of the swatch: the texture the skin's material names.</summary>
    public string? IconName => icon?.TextureName;

    public void Init(int index, BeamType beamType, int cost, Material material, string iconSprite, bool isBought)
    {
        this.index = index;
        this.beamType = beamType;
        this.cost = cost;
        material1 = material;
        this.isBought = isBought;
        if (icon != null)
            icon.TextureName = iconSprite;
        if (costTxt != null && !isRewardItem)
            costTxt.Value = cost.ToString(CultureInfo.InvariantCulture);
        ShowPrice();
    }

    /// <summary>Worn now: the frame shows, and every beam of the type and the preview beam wear the skin.</summary>
    public void Select()
    {
        stroke?.SetActive(true);
        selectedMark?.SetActive(true);
        shop.Wear(beamType, material1);
    }

    public void UnSelect()
    {
        stroke?.SetActive(false);
        selectedMark?.SetActive(false);
    }

    /// <summary>Owned now; the price goes.</summary>
    public void Bought()
    {
        isBought = true;
        ShowPrice();
    }

    /// <summary>Not owned and the balance covers the listed price.</summary>
    public bool IsCanBuy() => !isBought && Game.CoinControl.IsCanBuy(cost);

    public void OnClick() => shop.OnItemClicked(this);

    private void ShowPrice()
    {
        costTag?.SetActive(!isBought && !isRewardItem);
        rewardTag?.SetActive(!isBought && isRewardItem);
    }
}
