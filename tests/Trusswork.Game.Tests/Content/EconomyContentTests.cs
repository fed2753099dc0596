/*
 * Checks the loading of the shop's skins and the reward calendar, and the text key that describes
 * a skin's look. One test loads the shipped files, while the fault cases swap one fragment of a
 * small valid pair and parse the two texts together. They are parsed together because a calendar
 * day refers to a skin by its index in the shop.
 */
using Trusswork.Game.Content;

namespace Trusswork.Game.Tests.Content;

public sealed class EconomyContentTests
{
    private static string ContentDirectory => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The fault cases search for exact fragments of this text, so a change in its wording or
    /// spacing must be carried over to them. Gold is wood skin 1, the one the calendar below hands
    /// out.
    /// </summary>
    private const string GoodShop = """
        { "wood": [ { "name": "Pine", "cost": 0, "look": { "base": "grain", "tint": "#B9854F" } },
                    { "name": "Gold", "cost": 10, "rewardOnly": true, "look": { "base": "grain", "tint": "#FFC928", "glow": "#FFFFFF" } } ],
          "iron": [ { "name": "Steel", "cost": 0, "look": { "base": "plate", "tint": "#7E8A96" } } ] }
        """;

    private const string GoodCalendar = """{ "days": [ { "type": "COIN", "value": 100 }, { "type": "WOOD", "value": 1 } ] }""";

    [Fact]
    public void The_shipped_shop_has_six_skins_of_each_type_each_with_a_look_of_its_own_and_a_calendar_of_coins_and_skins()
    {
        var content = EconomyContent.Load(ContentDirectory);

        foreach (var list in new[] { content.Shop.Wood, content.Shop.Iron })
        {
            Assert.True(list.Count >= 6);
            // Texture keys are compared, so two skins that differ merely in name or price would
            // count as the same look.
            Assert.Equal(list.Count, list.Select(i => i.Look.TextureKey).Distinct().Count());
            Assert.Contains(list, i => i.RewardOnly);
            // The first skin of a type is owned from the start, so it cannot be one that has to be
            // won.
            Assert.False(list[0].RewardOnly);
        }
        var looks = content.Shop.Wood.Concat(content.Shop.Iron).Select(i => i.Look).ToList();
        // Each optional part of a look must be used by at least one shipped skin, whether wood or
        // iron.
        Assert.Contains(looks, l => l.Paint != null);
        Assert.Contains(looks, l => l.Stripes != null);
        Assert.Contains(looks, l => l.Rivets != null);
        Assert.Contains(looks, l => l.Glow != null);
        Assert.True(content.Calendar.Count >= 7);
        Assert.Contains(content.Calendar, d => d.Type == DayItemType.COIN);
        Assert.Contains(content.Calendar, d => d.Type == DayItemType.WOOD);
        Assert.Contains(content.Calendar, d => d.Type == DayItemType.IRON);
    }

    /// <summary>
    /// Each row gives the file to change, the fragment to replace, its replacement and the start of
    /// the expected fault. In the WOOD row with value 7, the small shop has wood skins 0 and 1, so
    /// the index points past the list. Value 0 does exist but is refused as a reward because the
    /// player already owns it.
    /// </summary>
    [Theory]
    [InlineData("shop", "\"tint\": \"#B9854F\"", "\"tint\": \"brown\"", "shop.json: $.wood[0].look.tint: expected a colour")]
    [InlineData("shop", "\"base\": \"plate\"", "\"base\": \"glass\"", "shop.json: $.iron[0].look.base: 'glass' is not one of grain, plate")]
    [InlineData("shop", "\"cost\": 10", "\"cost\": -10", "shop.json: $.wood[1].cost: a price cannot be negative")]
    [InlineData("shop", "\"cost\": 10", "\"cost\": 10, \"colour\": 3", "shop.json: $.wood[1].colour: unknown field")]
    [InlineData("shop", "\"name\": \"Pine\", \"cost\": 0,", "\"name\": \"Pine\", \"cost\": 0, \"rewardOnly\": true,", "shop.json: $.wood[0].rewardOnly: the first skin")]
    [InlineData("calendar", "\"WOOD\", \"value\": 1", "\"WOOD\", \"value\": 7", "calendar.json: $.days[1].value: the shop has no WOOD skin 7")]
    [InlineData("calendar", "\"WOOD\", \"value\": 1", "\"WOOD\", \"value\": 0", "calendar.json: $.days[1].value: WOOD skin 0 is owned from the start")]
    [InlineData("calendar", "\"COIN\", \"value\": 100", "\"COIN\", \"value\": 0", "calendar.json: $.days[0].value: a day of coins needs a positive")]
    [InlineData("calendar", "\"COIN\"", "\"GEMS\"", "calendar.json: $.days[0].type: 'GEMS' is not one of IRON, WOOD, COIN")]
    [InlineData("calendar", "{ \"days\"", "{ \"days\": [] , \"x\"", "calendar.json: $.x: unknown field")]
    public void A_fault_in_either_file_is_named_by_file_field_and_what_is_wrong(string file, string from, string to, string fault)
    {
        var shop = file == "shop" ? GoodShop.Replace(from, to, StringComparison.Ordinal) : GoodShop;
        var calendar = file == "calendar" ? GoodCalendar.Replace(from, to, StringComparison.Ordinal) : GoodCalendar;
        // Replace returns the text unchanged when the fragment is absent, and this check reports
        // such a stale row by name.
        Assert.True(shop != GoodShop || calendar != GoodCalendar, "the case changes nothing");

        var e = Assert.Throws<LevelFileException>(() => EconomyContent.Parse(shop, calendar));

        // Comparing the start fixes file, path and the beginning of the message, and leaves the
        // rest of the wording free.
        Assert.Contains(e.Faults, f => f.ToString().StartsWith(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void A_look_reads_back_from_its_texture_key_and_other_names_are_no_looks()
    {
        var look = new SkinLook { Base = SkinBase.Plate, Tint = "#7e8a96", Stripes = "#FFFFFF", Glow = "#39E6FF" };

        // The key holds the base in lower case, then the parts that are set, with colours in upper
        // case and without their '#'. Paint and Rivets are unset here and therefore missing from
        // it.
        Assert.Equal("skin:plate;tint=7E8A96;stripes=FFFFFF;glow=39E6FF", look.TextureKey);
        Assert.True(SkinLook.TryParseKey(look.TextureKey, out var back));
        Assert.Equal(look.TextureKey, back.TextureKey);
        // In order: no prefix, no base, no tint, a tint of five digits, an unknown base and an
        // unknown part. TryParseKey must answer false for them rather than throw.
        foreach (var other in new[] { "wood", "skin:", "skin:grain", "skin:grain;tint=12345", "skin:marble;tint=FFFFFF", "skin:grain;tint=FFFFFF;shine=FFFFFF" })
            Assert.False(SkinLook.TryParseKey(other, out _), other);
    }
}
