/*
 * Turns JSON content into beam templates and three lists of levels, collecting faults in one
 * shared list rather than stopping at the first. LoadAll reads the templates, then each folder
 * through ReadFolder and ReadLevel, then applies the numbering rules of CheckList, and throws if
 * anything was recorded. Templates come first because LevelRules.Check prices and measures beams
 * with them. The small readers share a pattern: note the fault count, read the fields, call
 * Finish, and return null if the count rose. A null result thus stands for faults already
 * recorded, so callers pass it on without adding their own.
 */
using System.Numerics;
using System.Text.Json;
using Trusswork.Engine;
using Trusswork.Engine.Rendering;

namespace Trusswork.Game.Content;

/// <summary>
/// Reads the beam templates and the authored levels from the content folder and refuses content that
/// would start half a level: every fault names the file, the JSON path of the field and what is wrong.
/// </summary>
public static class LevelLoader
{
    /// <summary>Beams shorter than this cannot be drawn, so no prepared beam may be shorter either.</summary>
    public const float MinBeamLength = 0.5f;

    /// <summary>The rotation from level 6 on needs at least this many main levels.</summary>
    public const int MinMainLevels = 7;

    /// <summary>Level files are numbered from 1 up to this.</summary>
    public const int MaxLevelNumber = 999;

    /// <summary>Budgets and beam costs stay below this, so that sums of them never leave the integers.</summary>
    public const int MaxBudget = 1_000_000;

    /// <summary>A content file larger than this is refused unread; the largest level is a few kilobytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    // Missing numbers named in a fault; the rest are counted.
    private const int MissingNamed = 5;

    public const string BeamsFile = "beams.json";
    /// <summary>
    /// The folder name does two jobs: joined to the content folder it locates the files, and as a
    /// prefix it forms the source name that faults carry, such as "levels/main/3.json". The forward
    /// slash keeps those names alike on all platforms.
    /// </summary>
    public const string MainFolder = "levels/main";
    public const string FamousFolder = "levels/famous";
    public const string BattleFolder = "levels/battle";

    /// <summary>
    /// Loads <c>beams.json</c>, every <c>levels/main/*.json</c> (ordered by number) and every
    /// <c>levels/famous/*.json</c>, and the duel's <c>levels/battle/*.json</c> when that folder is there. Throws
    /// <see cref="LevelFileException"/> listing all faults found.
    /// </summary>
    public static LevelSet LoadAll(string contentDir)
    {
        var faults = new List<LevelFault>();
        var templates = ReadTemplates(ReadText(contentDir, BeamsFile, faults), BeamsFile, faults);
        var main = ReadFolder(contentDir, MainFolder, LevelKind.Main, templates, faults);
        var famous = ReadFolder(contentDir, FamousFolder, LevelKind.Famous, templates, faults);
        // A missing duel folder gives an empty list, not null: null stands for broken content and
        // would end in the exception below. The main and famous folders go straight to ReadFolder,
        // which records a fault when the folder is absent.
        var battle = Directory.Exists(Path.Combine(contentDir, BattleFolder))
            ? ReadFolder(contentDir, BattleFolder, LevelKind.Battle, templates, faults)
            : [];
        if (battle != null)
            CheckList(battle, BattleFolder, LevelKind.Battle, faults);
        if (main != null)
            CheckList(main, MainFolder, LevelKind.Main, faults);
        if (famous != null)
            CheckList(famous, FamousFolder, LevelKind.Famous, faults);
        if (faults.Count > 0 || templates == null || main == null || famous == null || battle == null)
            throw new LevelFileException(faults);
        // Files were read in name order, where "10.json" comes before "2.json", so the lists are
        // sorted by the number inside each file. CheckList has made sure that those numbers are
        // 1..n, which puts level n at index n - 1.
        return new LevelSet(templates, [.. main.OrderBy(l => l.Number)], [.. famous.OrderBy(l => l.Number)])
        {
            Battle = [.. battle.OrderBy(l => l.Number)],
        };
    }

    /// <summary>Reads one beam template file; throws <see cref="LevelFileException"/> on any fault.</summary>
    public static BeamTemplateSet ParseTemplates(string text, string source)
    {
        var faults = new List<LevelFault>();
        var set = ReadTemplates(text, source, faults);
        return faults.Count == 0 && set != null ? set : throw new LevelFileException(faults);
    }

    /// <summary>Reads one level file's text; throws <see cref="LevelFileException"/> on any fault.</summary>
    public static LevelDefinition Parse(string text, string source, LevelKind kind, BeamTemplateSet templates)
    {
        // The fresh list limits the exception to the faults of this text. Just the rules within
        // one level run here; gaps and repeats in the numbering can show up only in LoadAll, which
        // sees a whole folder.
        var faults = new List<LevelFault>();
        var level = ReadLevel(text, source, kind, templates, faults);
        return faults.Count == 0 && level != null ? level : throw new LevelFileException(faults);
    }

    /// <summary>A content file's text, or null with its fault (unreadable, or larger than <see cref="MaxFileBytes"/>).</summary>
    internal static string? ReadText(string contentDir, string relative, List<LevelFault> faults)
    {
        try
        {
            var path = Path.Combine(contentDir, relative);
            // The length is tested first so that a huge file never reaches memory as text. For a
            // missing file Length throws FileNotFoundException, which is an IOException, so
            // absence ends in the catch below like other read errors. A file of exactly 1,048,576
            // bytes still passes.
            var length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                faults.Add(new LevelFault(relative, "$", $"{length} bytes; a content file may hold at most {MaxFileBytes}"));
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            faults.Add(new LevelFault(relative, "$", $"cannot be read ({e.Message})"));
            return null;
        }
    }

    /// <summary>
    /// Null means that the folder is absent or at least one file failed, even if the others read
    /// well. A failed file does not end the loop, so the faults of later files still come out. An
    /// empty folder gives an empty list, which CheckList then judges by kind.
    /// </summary>
    private static List<LevelDefinition>? ReadFolder(
        string contentDir, string folder, LevelKind kind, BeamTemplateSet? templates, List<LevelFault> faults)
    {
        var dir = Path.Combine(contentDir, folder);
        if (!Directory.Exists(dir))
        {
            faults.Add(new LevelFault(folder, "$", "folder not found"));
            return null;
        }
        var levels = new List<LevelDefinition>();
        var broken = false;
        // GetFiles promises no order. Sorting by ordinal name makes the order of faults the same
        // on each machine, and decides which of two files with the same number CheckList treats as
        // the first.
        foreach (var path in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var relative = $"{folder}/{Path.GetFileName(path)}";
            var text = ReadText(contentDir, relative, faults);
            if (text != null && ReadLevel(text, relative, kind, templates, faults) is { } level)
                levels.Add(level);
            else
                broken = true;
        }
        // Numbering rules over a list with a broken file would only echo that file's faults.
        return broken ? null : levels;
    }

    // Whole-list rules: numbers 1..n without gaps or repeats, bonus slots lined up with the rotation.
    private static void CheckList(List<LevelDefinition> levels, string folder, LevelKind kind, List<LevelFault> faults)
    {
        // The first file by name keeps a disputed number and each later one gets a fault that
        // names it: three files numbered 4 give two faults.
        foreach (var group in levels.GroupBy(l => l.Number).Where(g => g.Count() > 1))
        {
            foreach (var l in group.Skip(1))
                faults.Add(new LevelFault(l.Source, "$.number", $"number {l.Number} is also used by {group.First().Source}"));
        }
        // In a set a repeated number counts once. Numbers 1, 2 and 5 give the range 1..5 and the
        // missing 3 and 4. An empty list gives an empty range and no fault; Max is not called
        // then, as it would throw.
        var numbers = levels.Select(l => l.Number).ToHashSet();
        // Numbers are at most MaxLevelNumber here (the file rule), so the range stays small.
        var missing = Enumerable.Range(1, numbers.Count == 0 ? 0 : numbers.Max()).Where(n => !numbers.Contains(n)).ToList();
        if (missing.Count > 0)
        {
            // With just levels 1 and 9, seven numbers are missing: the text names 2, 3, 4, 5, 6
            // and ends in "and 2 more".
            var named = string.Join(", ", missing.Take(MissingNamed));
            var more = missing.Count > MissingNamed ? $" and {missing.Count - MissingNamed} more" : "";
            faults.Add(new LevelFault(folder, "$", $"levels must be numbered from 1 without gaps; missing {named}{more}"));
        }
        // Together with the multiple-of-five rule below, this makes 10 the smallest accepted
        // number of main levels: 5 is too few, and 7 passes here but fails there. An empty folder
        // gets this fault alone, as 0 divides by five.
        if (kind == LevelKind.Main && levels.Count < MinMainLevels)
            faults.Add(new LevelFault(folder, "$", $"{levels.Count} main level(s); the progression needs at least {MinMainLevels}"));
        // From level 6 on the authored levels 6..n repeat; only a multiple of five keeps every bonus slot on a bonus level.
        if (kind == LevelKind.Main && levels.Count % 5 != 0)
            faults.Add(new LevelFault(folder, "$", $"{levels.Count} main levels; the count must be a multiple of five"));
        // An empty folder passes the gap check, so famous levels need a test of their own. Duel
        // levels have none: their folder may be empty or absent.
        if (kind == LevelKind.Famous && levels.Count == 0)
            faults.Add(new LevelFault(folder, "$", "at least one famous level is needed"));
    }

    /// <summary>
    /// Returns a set with exactly one template for each known type, or null. The text may be null
    /// so that the result of ReadText can be fed straight in; its fault is already recorded then,
    /// and nothing is added.
    /// </summary>
    internal static BeamTemplateSet? ReadTemplates(string? text, string source, List<LevelFault> faults)
    {
        if (text == null)
            return null;
        var json = new LevelJson(source, faults);
        // The fault list may already hold entries from elsewhere, so success is judged by whether
        // the count rises past this mark, not by an empty list.
        var mark = json.FaultCount;
        // The document is disposed when the method returns, and its elements cannot be read after
        // that. The readers must therefore turn them into plain definitions before then.
        using var doc = json.Parse(text);
        if (doc == null || json.Object(doc.RootElement, "$") is not { } root)
            return null;
        var list = root.Required("templates", (e, p) => json.Array(e, p, (x, xp) => ReadTemplate(json, x, xp)));
        root.Finish();
        // The rules over the whole list wait until each entry has read; a template dropped for a
        // bad field would otherwise be reported as missing too.
        if (list == null || json.FaultCount > mark)
            return null;
        for (var i = 0; i < list.Count; i++)
        {
            // FindIndex gives the first entry of the same type, which is i itself unless the type
            // came earlier. With one type at 0, 2 and 3, entries 2 and 3 each get a fault that
            // points to 0.
            var first = list.FindIndex(t => t.Type == list[i].Type);
            if (first < i)
                json.Fault($"$.templates[{i}].type", $"a second template for {list[i].Type} (first at $.templates[{first}])");
        }
        foreach (var type in BeamTemplate.KnownTypes.Where(t => list.All(x => x.Type != t)))
            json.Fault("$.templates", $"no template for {type}");
        return json.FaultCount > mark ? null : new BeamTemplateSet(list);
    }

    /// <summary>
    /// Goes on after a bad field so that all faults of one template surface together. If none was
    /// added, each local below holds a value, which is what the null-forgiving operators at the end
    /// rely on.
    /// </summary>
    private static BeamTemplate? ReadTemplate(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var type = o.Required("type", json.String);
        if (type != null && !BeamTemplate.KnownTypes.Contains(type))
            json.Fault(o.At("type"), $"'{type}' is not one of {string.Join(", ", BeamTemplate.KnownTypes)}");
        var breakForce = Positive(json, o, "breakForce", o.Required("breakForce", json.Float));
        var cost = o.Required("costValuePer1unit", json.Int);
        // Zero and MaxBudget itself are both accepted. A cost that failed to read is null, and
        // comparisons with null are false, so it gets past both tests without a second fault.
        if (cost < 0)
            json.Fault(o.At("costValuePer1unit"), $"a cost cannot be negative ({cost})");
        else if (cost > MaxBudget)
            json.Fault(o.At("costValuePer1unit"), $"a cost of at most {MaxBudget}, found {cost}");
        var power = o.Optional("initialBeamPower", json.Int, 0);
        var fallAdd = o.Optional("fallModeBreakForceAdd", json.Float, BeamTemplate.DEFAULT_FALL_MODE_BREAK_FORCE_ADD);
        if (fallAdd < 0)
            json.Fault(o.At("fallModeBreakForceAdd"), "cannot be negative");
        var width = Positive(json, o, "beamWidth", o.Optional("beamWidth", json.Float, BeamTemplate.DEFAULT_BEAM_WIDTH));
        var bodyMass = Positive(json, o, "bodyMass", o.Required("bodyMass", json.Float));
        var pointMass = Positive(json, o, "pointMass", o.Required("pointMass", json.Float));
        var color = o.Required("color", json.String);
        if (color != null && !IsColour(color))
            json.Fault(o.At("color"), $"expected a colour \"#RRGGBB\", found \"{color}\"");
        var texture = o.Required("texture", json.String);
        if (texture != null && !TextureNames.All.Contains(texture))
            json.Fault(o.At("texture"), $"'{TextEscape.Shown(texture)}' is not one of {string.Join(", ", TextureNames.All)}");
        o.Finish();
        if (json.FaultCount > mark)
            return null;
        return new BeamTemplate
        {
            Type = type!,
            BreakForce = breakForce!.Value,
            CostValuePer1unit = cost!.Value,
            InitialBeamPower = power!.Value,
            FallModeBreakForceAdd = fallAdd!.Value,
            BeamWidth = width!.Value,
            BodyMass = bodyMass!.Value,
            PointMass = pointMass!.Value,
            Color = color!,
            Texture = texture!,
        };
    }

    /// <summary>
    /// Accepts '#' and six hex digits in either case: "#1A2b3C" passes, "#FFF" fails on its length
    /// and "#12345G" on its last character. The length test comes first, so s[0] is not read from
    /// an empty string.
    /// </summary>
    private static bool IsColour(string s) =>
        s.Length == 7 && s[0] == '#' && s.Skip(1).All(Uri.IsHexDigit);

    /// <summary>
    /// Adds the rule "greater than zero" to a number already read. The value comes back unchanged
    /// even when it is refused; the caller discards it through its own fault count. A null gets no
    /// second fault, since the read that gave it accounts for it.
    /// </summary>
    private static float? Positive(LevelJson json, LevelJsonObject o, string name, float? value)
    {
        if (value is <= 0)
            json.Fault(o.At(name), $"must be positive, found {LevelJson.Fmt(value.Value)}");
        return value;
    }

    /// <summary>
    /// Works in two stages: the fields first, then, if all of them read, the rules between fields
    /// in LevelRules.Check. Templates may be null when the beam file failed; the level is still
    /// read and checked as far as possible, so one run reports both.
    /// </summary>
    internal static LevelDefinition? ReadLevel(
        string text, string source, LevelKind kind, BeamTemplateSet? templates, List<LevelFault> faults)
    {
        var json = new LevelJson(source, faults);
        var mark = json.FaultCount;
        using var doc = json.Parse(text);
        if (doc == null || json.Object(doc.RootElement, "$") is not { } o)
            return null;

        // Each field is read whatever happened to the one before, so an author sees the faults of
        // the whole file at once. Optional fields get their defaults here, which makes these calls
        // the place to look up what an omitted field means.
        var number = o.Required("number", json.Int);
        var name = o.Required("name", json.String);
        var difficult = o.Required("difficult", json.Enum<LevelDifficult>);
        var env = o.Optional("env", json.String, null);
        var isBonus = o.Optional("isBonus", json.Bool, false);
        var totalCost = o.Optional("totalCost", json.Int, LevelDefinition.DEFAULT_TOTAL_COST);
        var star1 = o.Optional("star_1_cost", json.Int, 0);
        var star2 = o.Optional("star_2_cost", json.Int, 0);
        var totalMass = o.Optional("totalMass", json.Int, LevelDefinition.DEFAULT_TOTAL_MASS);
        var massOffset = o.Optional("fallModeMassOffset", json.Int, 0);
        var deleteCount = o.Optional("deleteCount", json.Int, LevelDefinition.DEFAULT_DELETE_COUNT);
        var haveHint = o.Optional("haveHint", json.Bool, LevelDefinition.DEFAULT_HAVE_HINT);
        var drawModeFree = o.Optional("isDrawModeFree", json.Bool, LevelDefinition.DEFAULT_DRAW_MODE_FREE);
        var camera = o.Required("camera", (e, p) => ReadCamera(json, e, p));
        var surface = o.Required("drawingSurface", (e, p) => ReadSurface(json, e, p));
        var points = o.Required("points", (e, p) => json.Array(e, p, (x, xp) => ReadPoint(json, x, xp)));
        var objects = o.Required("objects", (e, p) => json.Array(e, p, (x, xp) => ReadBody(json, x, xp, isDeck: false)));
        // An absent list becomes an empty one, so the rules can loop over decks, scenery,
        // animations and obvious beams without null checks.
        var decks = o.Optional("decks", (e, p) => json.Array(e, p, (x, xp) => ReadBody(json, x, xp, isDeck: true)), []);
        var scenery = o.Optional("scenery", (e, p) => json.Array(e, p, (x, xp) => ReadScenery(json, x, xp)), []);
        var loseZones = o.Required("loseZones", (e, p) => json.Array(e, p, (x, xp) => ReadZone(json, x, xp)));
        var coinSpawn = o.Optional("coinSpawn", (e, p) => ReadCoinSpawn(json, e, p), null);
        var animations = o.Optional("animations", (e, p) => json.Array(e, p, (x, xp) => ReadAnimation(json, x, xp)), []);
        var teaches = o.Optional("teaches", json.String, null);
        var obvious = o.Optional("obvious", (e, p) => json.Array(e, p, (x, xp) => ReadDesignBeam(json, x, xp)), []);
        // Finish comes after the last read and before the count is compared, so that a fault it
        // records also stops the level.
        o.Finish();
        // Rules between fields only make sense on a file whose fields all read; fix those first.
        if (json.FaultCount > mark)
            return null;

        // The null-forgiving operators hold because the count has not risen. Env, CoinSpawn and
        // Teaches have null as their default, so they are passed on as they are.
        var level = new LevelDefinition
        {
            Source = source,
            Kind = kind,
            Number = number!.Value,
            Name = name!,
            Difficult = difficult!.Value,
            Env = env,
            IsBonus = isBonus!.Value,
            TotalCost = totalCost!.Value,
            Star1Cost = star1!.Value,
            Star2Cost = star2!.Value,
            TotalMass = totalMass!.Value,
            FallModeMassOffset = massOffset!.Value,
            DeleteCount = deleteCount!.Value,
            HaveHint = haveHint!.Value,
            IsDrawModeFree = drawModeFree!.Value,
            Camera = camera!,
            DrawingSurface = surface!,
            Points = points!,
            Objects = objects!,
            Decks = decks!,
            Scenery = scenery!,
            LoseZones = loseZones!,
            CoinSpawn = coinSpawn,
            Animations = animations!,
            Teaches = teaches,
            Obvious = obvious!,
        };
        LevelRules.Check(level, templates, json);
        return json.FaultCount > mark ? null : level;
    }

    private static CameraDefinition? ReadCamera(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var start = o.Required("start", json.Vector3);
        var down = o.Required("down", json.Float);
        var up = o.Required("up", json.Float);
        var left = o.Optional("left", json.Vector3, null);
        var right = o.Optional("right", json.Vector3, null);
        o.Finish();
        if (json.FaultCount > mark)
            return null;
        // Both limits have values by now. Equal limits are refused too, as up must be strictly
        // above down.
        if (down >= up)
            json.Fault(o.At("up"), $"the upper limit {LevelJson.Fmt(up!.Value)} must be above the lower limit {LevelJson.Fmt(down!.Value)}");
        // The fault is placed on the side that is missing: a file with just left gets it at right.
        if (left.HasValue != right.HasValue)
            json.Fault(o.At(left.HasValue ? "right" : "left"), "turning limits come in pairs: give both left and right, or neither");
        return json.FaultCount > mark ? null : new CameraDefinition(start!.Value, down!.Value, up!.Value, left, right);
    }

    private static DrawingSurfaceDefinition? ReadSurface(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var center = o.Required("center", json.Vector3);
        var size = o.Required("size", json.Vector2);
        o.Finish();
        if (size is { } s && (s.X <= 0 || s.Y <= 0))
            json.Fault(o.At("size"), "width and height must be positive");
        return json.FaultCount > mark ? null : new DrawingSurfaceDefinition(center!.Value, size!.Value);
    }

    /// <summary>
    /// Reads the point by itself. Whether its links and its baseObj lead anywhere is settled in
    /// LevelRules, once the whole level is there.
    /// </summary>
    private static PointDefinition? ReadPoint(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var id = o.Required("id", json.String);
        var position = o.Required("position", json.Vector3);
        var isBase = o.Optional("isBase", json.Bool, false);
        var isOnlyPoint = o.Optional("isOnlyPoint", json.Bool, false);
        var isDrawable = o.Optional("isDrawable", json.Bool, PointDefinition.DEFAULT_DRAWABLE);
        var baseObj = o.Optional("baseObj", json.String, null);
        var beams = o.Optional("beams", (x, p) => json.Array(x, p, (y, yp) => ReadLink(json, y, yp)), []);
        var hints = o.Optional("hints", (x, p) => json.Array(x, p, (y, yp) => ReadLink(json, y, yp)), []);
        o.Finish();
        if (json.FaultCount > mark)
            return null;
        return new PointDefinition
        {
            Id = id!,
            Position = position!.Value,
            IsBase = isBase!.Value,
            IsOnlyPoint = isOnlyPoint!.Value,
            IsDrawable = isDrawable!.Value,
            BaseObj = baseObj,
            Beams = beams!,
            Hints = hints!,
        };
    }

    /// <summary>
    /// Keeps the target as a plain id: it may be a point further down the file, so it cannot be
    /// looked up yet.
    /// </summary>
    private static BeamLinkDefinition? ReadLink(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var to = o.Required("to", json.String);
        var type = o.Required("type", json.String);
        o.Finish();
        return json.FaultCount > mark ? null : new BeamLinkDefinition(to!, type!);
    }

    /// <summary>
    /// Unlike a link, which belongs to the point it starts from, this beam stands in a list of its
    /// own and so names both ends.
    /// </summary>
    private static DesignBeam? ReadDesignBeam(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var from = o.Required("from", json.String);
        var to = o.Required("to", json.String);
        var type = o.Required("type", json.String);
        o.Finish();
        return json.FaultCount > mark ? null : new DesignBeam(from!, to!, type!);
    }

    private static ShapeDefinition? ReadShape(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        // The field that is present decides the kind of shape, so exactly one must be. With none
        // or several the method stops before reading any, which leaves one fault about the choice
        // and none about the contents.
        var kinds = new[] { "box", "sphere", "capsule" }.Where(o.Has).ToList();
        if (kinds.Count != 1)
        {
            json.Fault(path, kinds.Count == 0
                ? "a shape needs one of box, sphere or capsule"
                : $"a shape is one of box, sphere or capsule, not {string.Join(" and ", kinds)}");
            return null;
        }
        ShapeDefinition? shape = null;
        switch (kinds[0])
        {
            case "box":
                if (o.Required("box", json.Vector3) is { } size)
                {
                    if (size.X <= 0 || size.Y <= 0 || size.Z <= 0)
                        json.Fault(o.At("box"), "every extent must be positive");
                    shape = new ShapeDefinition(ShapeKind.Box, size, 0, 0);
                }
                break;
            case "sphere":
                if (o.Required("sphere", json.Float) is { } r)
                {
                    if (r <= 0)
                        json.Fault(o.At("sphere"), "the radius must be positive");
                    shape = new ShapeDefinition(ShapeKind.Sphere, Vector3.Zero, r, 0);
                }
                break;
            // Capsule is the one name left here, as the list has three and exactly one was found.
            // Its value is a nested object, so it needs its own Finish besides the one for the
            // shape.
            default:
                if (o.Required("capsule", (x, p) => json.Object(x, p)) is { } c)
                {
                    var radius = c.Required("radius", json.Float);
                    var length = c.Required("length", json.Float);
                    c.Finish();
                    if (radius is <= 0)
                        json.Fault(c.At("radius"), "the radius must be positive");
                    if (length is < 0)
                        json.Fault(c.At("length"), "the length cannot be negative");
                    // If either number failed to read, shape stays null. A refused radius or
                    // length still builds a shape, but the count at the end turns it into null; a
                    // length of 0 is accepted.
                    if (radius.HasValue && length.HasValue)
                        shape = new ShapeDefinition(ShapeKind.Capsule, Vector3.Zero, radius.Value, length.Value);
                }
                break;
        }
        o.Finish();
        return json.FaultCount > mark ? null : shape;
    }

    /// <summary>
    /// Serves level objects and decks. The result carries a Mass exactly when it is a deck: a deck
    /// must give a positive one, a level object must give none.
    /// </summary>
    private static BodyDefinition? ReadBody(LevelJson json, JsonElement e, string path, bool isDeck)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var id = o.Required("id", json.String);
        var shape = o.Required("shape", (x, p) => ReadShape(json, x, p));
        var position = o.Required("position", json.Vector3);
        var rotation = o.Optional("rotation", json.Vector3, Vector3.Zero);
        float? mass = null;
        if (isDeck)
            mass = Positive(json, o, "mass", o.Required("mass", json.Float));
        else if (o.Has("mass"))
        {
            // The value is read but not used: the presence of the field is the fault, whatever it
            // holds. Ignoring it silently would let an author believe that the number had an
            // effect.
            o.Optional("mass", json.Float, null);
            json.Fault(o.At("mass"), "a level object's mass comes from the level's totalMass; only decks carry their own");
        }
        var look = o.Optional("look", json.String, null);
        o.Finish();
        if (json.FaultCount > mark)
            return null;
        return new BodyDefinition
        {
            Id = id!,
            Shape = shape!,
            Position = position!.Value,
            Rotation = rotation!.Value,
            Mass = mass,
            Look = look,
        };
    }

    /// <summary>
    /// The defaults make scenery solid but let input and beams through. Solid scenery is subject to
    /// the overlap test in LevelRules, so a file must say "solid": false for a piece that beams may
    /// lie in.
    /// </summary>
    private static SceneryDefinition? ReadScenery(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var id = o.Required("id", json.String);
        var shape = o.Required("shape", (x, p) => ReadShape(json, x, p));
        var position = o.Required("position", json.Vector3);
        var rotation = o.Optional("rotation", json.Vector3, Vector3.Zero);
        var solid = o.Optional("solid", json.Bool, true);
        var blocksInput = o.Optional("blocksInput", json.Bool, false);
        var blocksBeams = o.Optional("blocksBeams", json.Bool, false);
        var look = o.Optional("look", json.String, null);
        o.Finish();
        if (json.FaultCount > mark)
            return null;
        return new SceneryDefinition
        {
            Id = id!,
            Shape = shape!,
            Position = position!.Value,
            Rotation = rotation!.Value,
            Solid = solid!.Value,
            BlocksInput = blocksInput!.Value,
            BlocksBeams = blocksBeams!.Value,
            Look = look,
        };
    }

    private static ZoneDefinition? ReadZone(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var center = o.Required("center", json.Vector3);
        var size = o.Required("size", json.Vector3);
        o.Finish();
        if (size is { } s && (s.X <= 0 || s.Y <= 0 || s.Z <= 0))
            json.Fault(o.At("size"), "every extent must be positive");
        return json.FaultCount > mark ? null : new ZoneDefinition(center!.Value, size!.Value);
    }

    private static CoinSpawnDefinition? ReadCoinSpawn(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var position = o.Required("position", json.Vector3);
        var radius = Positive(json, o, "radius", o.Required("radius", json.Float));
        o.Finish();
        return json.FaultCount > mark ? null : new CoinSpawnDefinition(position!.Value, radius!.Value);
    }

    private static AnimationDefinition? ReadAnimation(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var target = o.Required("target", json.String);
        var loop = o.Optional("loop", json.Bool, false);
        var keys = o.Required("keys", (x, p) => json.Array(x, p, (y, yp) => ReadKey(json, y, yp)));
        o.Finish();
        if (json.FaultCount > mark)
            return null;
        // The second test reads keys[0] when there are at least two keys. The loop below starts at
        // 1, so it does nothing for an empty list or a single key.
        if (keys!.Count < 2)
            json.Fault(o.At("keys"), $"an animation needs at least two keys, found {keys.Count}");
        else if (keys[0].Time != 0)
            json.Fault($"{o.At("keys")}[0].time", $"the first key must be at time 0, found {LevelJson.Fmt(keys[0].Time)}");
        // Each key is compared with the one just before it: times 0, 3, 1, 2 give one fault, at
        // index 2. As the first key is at 0, a list without faults has no negative time, so
        // ReadKey need not test for it.
        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].Time <= keys[i - 1].Time)
                json.Fault($"{o.At("keys")}[{i}].time", "key times must rise strictly");
        }
        return json.FaultCount > mark ? null : new AnimationDefinition(target!, loop!.Value, keys);
    }

    private static AnimationKey? ReadKey(LevelJson json, JsonElement e, string path)
    {
        if (json.Object(e, path) is not { } o)
            return null;
        var mark = json.FaultCount;
        var time = o.Required("time", json.Float);
        var position = o.Required("position", json.Vector3);
        var rotation = o.Optional("rotation", json.Vector3, Vector3.Zero);
        o.Finish();
        return json.FaultCount > mark ? null : new AnimationKey(time!.Value, position!.Value, rotation!.Value);
    }
}
