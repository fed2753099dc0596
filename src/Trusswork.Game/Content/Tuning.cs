using System.Text.Json;

namespace Trusswork.Game.Content;

/// <summary>
/// The numbers a designer tunes, read once from <c>content/tuning.json</c>: what levels, duels and the shop pay and
/// charge, and how often. Grouped by subject; the file's comments say the same as the fields here.
/// </summary>
public sealed record Tuning(
    LevelCompleteTuning LevelComplete,
    FallTuning Fall,
    DuelTuning Duel,
    HintTuning Hints,
    BudgetExtensionTuning BudgetExtension,
    ShopTuning Shop)
{
    public const string FILE = "tuning.json";

    /// <summary>Most coins a single number of the file may give or ask: well short of wrapping a balance.</summary>
    public const int MAX_COINS = 1_000_000;

    /// <summary>The longest wait the file may set: a week.</summary>
    public const int MAX_SECONDS = 7 * 24 * 3600;

    /// <summary>Reads the file of a content folder; throws <see cref="LevelFileException"/> naming every fault.</summary>
    public static Tuning Load(string contentDirectory)
    {
        var faults = new List<LevelFault>();
        var text = LevelLoader.ReadText(contentDirectory, FILE, faults);
        return text == null ? throw new LevelFileException(faults) : Parse(text, FILE);
    }

    /// <summary>Reads a file's text; throws <see cref="LevelFileException"/> naming file, field and fault for every fault.</summary>
    public static Tuning Parse(string text, string source)
    {
        var faults = new List<LevelFault>();
        var json = new LevelJson(source, faults);
        using var doc = json.Parse(text);
        Tuning? result = null;
        if (doc != null && json.Object(doc.RootElement, "$") is { } o)
        {
            var levels = o.Required("levelComplete", (e, p) => Section(json, e, p, s => new LevelCompleteTuning(
                s.Required("mainByDifficulty", (x, xp) => Amounts(json, x, xp, 3)) ?? [],
                Coins(json, s, "bonusExtra"))));
            var fall = o.Required("fall", (e, p) => Section(json, e, p, s => new FallTuning(
                Coins(json, s, "firstReward"), Coins(json, s, "replayReward"),
                Coins(json, s, "landmarkReward"), Coins(json, s, "progressionReward"))));
            var duel = o.Required("duel", (e, p) => Section(json, e, p, s => new DuelTuning(Coins(json, s, "winReward"))));
            var hints = o.Required("hints", (e, p) => Section(json, e, p, s => new HintTuning(
                Coins(json, s, "firstPrice"), Coins(json, s, "priceStep"), Coins(json, s, "extraDeletionPrice"))));
            var extension = o.Required("budgetExtension", (e, p) => Section(json, e, p, s => new BudgetExtensionTuning(
                Coins(json, s, "amount", min: 1), Coins(json, s, "price"))));
            var shop = o.Required("shop", (e, p) => Section(json, e, p, s => new ShopTuning(
                Coins(json, s, "freeCoins"), Seconds(json, s, "freeCoinsCooldown"))));
            o.Finish();
            if (faults.Count == 0)
                result = new Tuning(levels!, fall!, duel!, hints!, extension!, shop!);
        }
        return result ?? throw new LevelFileException(faults);
    }

    private static T? Section<T>(LevelJson json, JsonElement e, string path, Func<LevelJsonObject, T> read) where T : class
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var section = read(o);
        o.Finish();
        return section;
    }

    private static int Coins(LevelJson json, LevelJsonObject o, string field, int min = 0)
    {
        var value = o.Required(field, json.Int);
        if (value is { } v && (v < min || v > MAX_COINS))
            json.Fault(o.At(field), $"expected {min} to {MAX_COINS}, found {v}");
        return value ?? 0;
    }

    private static int Seconds(LevelJson json, LevelJsonObject o, string field)
    {
        var value = o.Required(field, json.Int);
        if (value is { } v && (v < 0 || v > MAX_SECONDS))
            json.Fault(o.At(field), $"expected 0 to {MAX_SECONDS} seconds, found {v}");
        return value ?? 0;
    }

    private static IReadOnlyList<int>? Amounts(LevelJson json, JsonElement e, string path, int count)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
        {
            json.Fault(path, $"expected {count} amounts, found {LevelJson.Describe(e)}");
            return null;
        }
        var list = new List<int>();
        var i = 0;
        foreach (var x in e.EnumerateArray())
        {
            var at = $"{path}[{i++}]";
            if (json.Int(x, at) is not { } v)
                return null;
            if (v < 0 || v > MAX_COINS)
            {
                json.Fault(at, $"expected 0 to {MAX_COINS}, found {v}");
                return null;
            }
            list.Add(v);
        }
        return list;
    }
}

/// <summary>What a completed level pays on its complete screen, before the double reward or a video multiplies it.</summary>
/// <param name="MainByDifficulty">
/// A main level by its difficulty (easy, medium, hard): paid once for the completion and once more for each budget
/// star kept.
/// </param>
/// <param name="BonusExtra">A bonus level pays the coins its shower rained, plus this.</param>
public sealed record LevelCompleteTuning(IReadOnlyList<int> MainByDifficulty, int BonusExtra)
{
    /// <summary>A main level's pay for one step at <paramref name="difficulty"/> (0 easy, 1 medium, 2 hard).</summary>
    public int ForDifficulty(int difficulty) => MainByDifficulty[Math.Clamp(difficulty, 0, MainByDifficulty.Count - 1)];
}

/// <summary>What a fall level pays when its structure comes down.</summary>
/// <param name="FirstReward">The first time a fall level of the fall list is brought down.</param>
/// <param name="ReplayReward">Every later time the same fall level is brought down.</param>
/// <param name="LandmarkReward">The first time a landmark's fall version is brought down.</param>
/// <param name="ProgressionReward">A fall level played in the main progression of the five-and-five cohort.</param>
public sealed record FallTuning(int FirstReward, int ReplayReward, int LandmarkReward, int ProgressionReward);

/// <param name="WinReward">The coins of a won duel before its multiplier video.</param>
public sealed record DuelTuning(int WinReward);

/// <param name="FirstPrice">The first hint of a level.</param>
/// <param name="PriceStep">What each further hint of the level costs more than the one before.</param>
/// <param name="ExtraDeletionPrice">One more deletion on a fall level.</param>
public sealed record HintTuning(int FirstPrice, int PriceStep, int ExtraDeletionPrice);

/// <param name="Amount">Budget added, on the budget and on both star thresholds; at least one wooden beam's cost.</param>
/// <param name="Price">Its price in coins (with fewer coins, a video gives it).</param>
public sealed record BudgetExtensionTuning(int Amount, int Price);

/// <param name="FreeCoins">The coins of the shop's free-coins video.</param>
/// <param name="FreeCoinsCooldown">Seconds after one free-coins video before the next is offered, on the game's clock.</param>
public sealed record ShopTuning(int FreeCoins, int FreeCoinsCooldown);
