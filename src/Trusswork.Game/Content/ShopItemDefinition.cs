namespace Trusswork.Game.Content;

/// <summary>One skin of the shop, read from <c>content/shop.json</c>.</summary>
public sealed record ShopItemDefinition
{
    /// <summary>The skin's name in the shop.</summary>
    public required string Name { get; init; }

    /// <summary>Its price in coins; item 0 of each type is owned from the first run whatever it says.</summary>
    public required int Cost { get; init; }

    /// <summary>Not for sale: only the daily reward gives it.</summary>
    public bool RewardOnly { get; init; }

    public required SkinLook Look { get; init; }
}

/// <summary>The shop's skins: one list per beam type that wears skins, in display order.</summary>
public sealed record ShopCatalog(IReadOnlyList<ShopItemDefinition> Wood, IReadOnlyList<ShopItemDefinition> Iron);
