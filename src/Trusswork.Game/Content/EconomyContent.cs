/*
 * Turns the shop and calendar JSON into one checked record, or throws with the faults gathered
 * from both texts. Load and Parse start one fault list and hand it to ReadShop and then
 * ReadCalendar; the shop goes first because calendar days are checked against its skin lists. A
 * bad value adds a fault and reading goes on with its siblings. Readers that build a record
 * compare the fault count with its value on entry and return null when it grew, so no half-read
 * skin or day gets through.
 */
using System.Text.Json;

namespace Trusswork.Game.Content;

/// <summary>The shop's skins and the daily reward calendar, checked together: a skin day must name a skin of the shop.</summary>
public sealed record EconomyContent(ShopCatalog Shop, IReadOnlyList<CalendarDay> Calendar)
{
    public const string ShopFile = "shop.json";
    public const string CalendarFile = "calendar.json";

    /// <summary>Reads both files; throws <see cref="LevelFileException"/> naming file, field and fault for every fault found.</summary>
    public static EconomyContent Load(string contentDir)
    {
        var faults = new List<LevelFault>();
        var shop = ReadShop(LevelLoader.ReadText(contentDir, ShopFile, faults), faults);
        // A null shop is passed on as it is: ReadDay then leaves out the skin look-up but still
        // checks the rest of the day.
        var calendar = ReadCalendar(LevelLoader.ReadText(contentDir, CalendarFile, faults), shop, faults);
        if (faults.Count > 0 || shop == null || calendar == null)
            throw new LevelFileException(faults);
        return new EconomyContent(shop, calendar);
    }

    /// <summary>Reads the two files' texts; throws <see cref="LevelFileException"/> on any fault.</summary>
    public static EconomyContent Parse(string shopText, string calendarText)
    {
        var faults = new List<LevelFault>();
        var shop = ReadShop(shopText, faults);
        var calendar = ReadCalendar(calendarText, shop, faults);
        return faults.Count == 0 && shop != null && calendar != null ? new EconomyContent(shop, calendar) : throw new LevelFileException(faults);
    }

    private static ShopCatalog? ReadShop(string? text, List<LevelFault> faults)
    {
        if (text == null)
            return null;
        var json = new LevelJson(ShopFile, faults);
        var mark = json.FaultCount;
        // The document is disposed on return, so the results keep only values taken out of it, no
        // JsonElement.
        using var doc = json.Parse(text);
        if (doc == null || json.Object(doc.RootElement, "$") is not { } root)
            return null;
        var wood = root.Required("wood", (e, p) => ReadItems(json, e, p));
        var iron = root.Required("iron", (e, p) => ReadItems(json, e, p));
        root.Finish();
        return json.FaultCount > mark || wood == null || iron == null ? null : new ShopCatalog(wood, iron);
    }

    private static List<ShopItemDefinition>? ReadItems(LevelJson json, JsonElement e, string path)
    {
        // Array gives null if one skin fails, so index 0 below is the file's first skin, and the
        // checks on it are skipped for a broken list.
        var items = json.Array(e, path, (x, xp) => ReadItem(json, x, xp));
        if (items == null)
            return null;
        if (items.Count == 0)
            json.Fault(path, "a list needs at least its first skin, the one owned from the start");
        else if (items[0].RewardOnly)
            json.Fault($"{path}[0].rewardOnly", "the first skin is owned from the start and cannot be a daily reward");
        // The list is returned even after a fault above; ReadShop sees the raised count and drops
        // it.
        return items;
    }

    private static ShopItemDefinition? ReadItem(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var name = o.Required("name", json.String);
        var cost = o.Required("cost", json.Int);
        // A missing or malformed cost is null, and null < 0 is false, so it gets no second fault.
        if (cost < 0)
            json.Fault(o.At("cost"), $"a price cannot be negative ({cost})");
        var rewardOnly = o.Optional("rewardOnly", json.Bool, false);
        var look = o.Required("look", (x, xp) => ReadLook(json, x, xp));
        o.Finish();
        if (json.FaultCount > mark)
            return null;
        // The ! marks hold because a null from these reads comes with a fault, and that has
        // returned above.
        return new ShopItemDefinition { Name = name!, Cost = cost!.Value, RewardOnly = rewardOnly!.Value, Look = look! };
    }

    private static SkinLook? ReadLook(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var kind = o.Required("base", json.String);
        SkinBase? skinBase = kind switch
        {
            "grain" => SkinBase.Grain,
            "plate" => SkinBase.Plate,
            _ => null,
        };
        // skinBase is null for a missing base as well; testing kind keeps that case to the one
        // fault already recorded.
        if (kind != null && skinBase == null)
            json.Fault(o.At("base"), $"'{kind}' is not one of grain, plate");
        // An absent optional colour is null without a fault. A badly formed one is still returned,
        // but its fault makes ReadLook give null.
        string? Colour(string field, bool required)
        {
            var value = required ? o.Required(field, json.String) : o.Optional(field, json.String, null);
            if (value != null && !SkinLook.IsColour(value))
                json.Fault(o.At(field), $"expected a colour \"#RRGGBB\", found \"{value}\"");
            return value;
        }
        var tint = Colour("tint", true);
        var paint = Colour("paint", false);
        var stripes = Colour("stripes", false);
        var rivets = Colour("rivets", false);
        var glow = Colour("glow", false);
        o.Finish();
        if (json.FaultCount > mark)
            return null;
        return new SkinLook { Base = skinBase!.Value, Tint = tint!, Paint = paint, Stripes = stripes, Rivets = rivets, Glow = glow };
    }

    private static List<CalendarDay>? ReadCalendar(string? text, ShopCatalog? shop, List<LevelFault> faults)
    {
        if (text == null)
            return null;
        var json = new LevelJson(CalendarFile, faults);
        // Faults of the shop may already be in the shared list, so the calendar is judged by
        // growth from this mark, not against zero.
        var mark = json.FaultCount;
        using var doc = json.Parse(text);
        if (doc == null || json.Object(doc.RootElement, "$") is not { } root)
            return null;
        var days = root.Required("days", (e, p) => json.Array(e, p, (x, xp) => ReadDay(json, x, xp, shop)));
        root.Finish();
        if (days is { Count: 0 })
            json.Fault("$.days", "the calendar needs at least one day");
        return json.FaultCount > mark ? null : days;
    }

    private static CalendarDay? ReadDay(LevelJson json, JsonElement e, string path, ShopCatalog? shop)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var type = o.Required("type", json.Enum<DayItemType>);
        var value = o.Required("value", json.Int);
        o.Finish();
        if (type == DayItemType.COIN && value <= 0)
            json.Fault(o.At("value"), $"a day of coins needs a positive number of coins, found {value}");
        // With four skins in the list, values 1 to 3 pass, 0 is refused as already owned and 4 as
        // out of range. Without a shop the range is unknown, so no check is made.
        if (type is DayItemType.WOOD or DayItemType.IRON && value != null && shop != null)
        {
            var list = type == DayItemType.WOOD ? shop.Wood : shop.Iron;
            if (value < 0 || value >= list.Count)
                json.Fault(o.At("value"), $"the shop has no {type} skin {value} (it has {list.Count}, from 0)");
            else if (value == 0)
                json.Fault(o.At("value"), $"{type} skin 0 is owned from the start; a day must give another");
        }
        return json.FaultCount > mark ? null : new CalendarDay(type!.Value, value!.Value);
    }
}
