namespace Trusswork.Game.Content;

/// <summary>What a day of the daily reward grants.</summary>
public enum DayItemType
{
    IRON = 0,
    WOOD = 1,
    COIN = 2,
}

/// <summary>One day of the daily reward calendar, read from <c>content/calendar.json</c>.</summary>
/// <param name="Type">Coins, or a wooden or iron skin.</param>
/// <param name="Value">The coins, or the skin's position in the shop's list of that type.</param>
public sealed record CalendarDay(DayItemType Type, int Value);
