/*
 * Checks a level whose fields have all been read for faults that show only when values are
 * compared, and records them through the LevelJson it is given. Check runs the groups in order:
 * the point index from CheckPointIds serves the beam, point and teaching checks, and the ids from
 * CheckBodyIds serve CheckBodies. A fault in one group does not stop the next, so code that
 * follows a reference must cope with one that leads nowhere. LayoutFaults holds the geometry test
 * shared by the level's links and the obvious design.
 */
using System.Numerics;
using Trusswork.Engine;

namespace Trusswork.Game.Content;

/// <summary>Rules between the fields of one level: references, budgets, and what the physics and the player need of its layout.</summary>
internal static class LevelRules
{
    // Scenery that merely touches a beam's end (an anchor on a bank's edge) does not count as crossed.
    private const float CrossingTolerance = 0.02f;

    // A load should start resting on what carries it, a hair into it: any gap becomes a fall, and a fall of
    // a few millimetres already hits the joints with kilonewtons. Deeper than this is an overlap.
    public const float RestingContact = 0.005f;

    /// <summary>
    /// Templates may be null when the beam file failed: CheckCost is then skipped, CheckBeams
    /// leaves out the template lookup and LayoutFaults falls back on the default beam width.
    /// </summary>
    public static void Check(LevelDefinition level, BeamTemplateSet? templates, LevelJson json)
    {
        CheckNumbers(level, json);
        CheckLists(level, json);
        var pointIndex = CheckPointIds(level, json);
        var bodyIds = CheckBodyIds(level, json);
        CheckBeams(level, templates, pointIndex, json);
        CheckPoints(level, pointIndex, json);
        CheckBodies(level, bodyIds, json);
        if (templates != null)
            CheckCost(level, templates, json);
        CheckLayout(level, templates, json);
        CheckTeaching(level, templates, pointIndex, json);
    }

    private static void CheckNumbers(LevelDefinition l, LevelJson json)
    {
        // Kept for the bonus rule below, which makes no sense for a number out of range: 0 is
        // refused here, and as 0 % 5 == 0 it would be asked to be a bonus level as well.
        var numbered = l.Number is >= 1 and <= LevelLoader.MaxLevelNumber;
        if (!numbered)
            json.Fault("$.number", $"numbers run from 1 to {LevelLoader.MaxLevelNumber}, found {l.Number}");
        // The flag must agree with the number both ways: main level 10 must be a bonus level, 7
        // must not.
        if (l.Kind == LevelKind.Main && numbered && l.IsBonus != (l.Number % 5 == 0))
        {
            json.Fault("$.isBonus", l.IsBonus
                ? $"only main levels 5, 10, 15, ... are bonus levels, not {l.Number}"
                : $"main level {l.Number} falls on a bonus slot and must be a bonus level");
        }
        if (l.Kind is LevelKind.Famous or LevelKind.Battle && l.IsBonus)
            json.Fault("$.isBonus", $"a {(l.Kind == LevelKind.Famous ? "famous" : "duel")} level is never a bonus level");
        if (l.IsBonus && l.CoinSpawn == null)
            json.Fault("$.coinSpawn", "a bonus level needs a coin spawn zone");
        if (l.TotalCost <= 0)
            json.Fault("$.totalCost", $"the budget must be positive, found {l.TotalCost}");
        else if (l.TotalCost > LevelLoader.MaxBudget)
            json.Fault("$.totalCost", $"a budget of at most {LevelLoader.MaxBudget}, found {l.TotalCost}");
        // The star rules chain to 0 <= Star2Cost <= Star1Cost <= TotalCost. A negative first star
        // needs no test of its own, since it lies below any second star that is not negative. Both
        // thresholds at 0 pass.
        if (l.Star2Cost < 0)
            json.Fault("$.star_2_cost", $"a star threshold cannot be negative, found {l.Star2Cost}");
        if (l.Star2Cost > l.Star1Cost)
            json.Fault("$.star_2_cost", $"the second star ({l.Star2Cost}) must not need more spending than the first ({l.Star1Cost})");
        if (l.Star1Cost > l.TotalCost)
            json.Fault("$.star_1_cost", $"the first star ({l.Star1Cost}) lies beyond the budget ({l.TotalCost})");
        // The second test looks at the mass left for the fall version: 10 with an offset of -9
        // leaves 0 and is refused, -8 leaves 1 and passes. It waits for a positive total, so a bad
        // total does not give two faults.
        if (l.TotalMass <= 0)
            json.Fault("$.totalMass", $"the total mass must be positive, found {l.TotalMass}");
        else if (l.TotalMass + l.FallModeMassOffset - 1 <= 0)
            json.Fault("$.fallModeMassOffset", $"leaves the fall version's level objects no mass ({l.TotalMass} + {l.FallModeMassOffset} - 1)");
        if (l.DeleteCount < 0)
            json.Fault("$.deleteCount", $"the deletion budget cannot be negative, found {l.DeleteCount}");
        // A fall version without a deletion fails the moment its load is at rest; a duel counts its own.
        else if (l.DeleteCount == 0 && l.Kind != LevelKind.Battle && !l.IsBonus)
            json.Fault("$.deleteCount", "the fall version needs at least one deletion to be won");
        // A misspelt backdrop would quietly show another one.
        if (l.Env != null && !LevelEnvironments.IsKnown(l.Env))
            json.Fault("$.env", $"'{TextEscape.Shown(l.Env, 40)}' is not one of {string.Join(", ", LevelEnvironments.Keys)}");
    }

    private static void CheckLists(LevelDefinition l, LevelJson json)
    {
        if (l.Objects.Count == 0)
            json.Fault("$.objects", "a level needs at least one level object: its rest decides completion");
        if (l.LoseZones.Count == 0)
            json.Fault("$.loseZones", "a level needs at least one lose zone");
    }

    /// <summary>
    /// Maps each point id to its place in the list. TryAdd keeps the first of two equal ids, so
    /// references resolve to the first, and CheckPoints can spot a repeat by a differing index. The
    /// comparison is ordinal, so case matters.
    /// </summary>
    private static Dictionary<string, int> CheckPointIds(LevelDefinition l, LevelJson json)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < l.Points.Count; i++)
        {
            if (!index.TryAdd(l.Points[i].Id, i))
                json.Fault($"$.points[{i}].id", $"duplicate point id '{l.Points[i].Id}' (first at $.points[{index[l.Points[i].Id]}])");
        }
        return index;
    }

    /// <summary>
    /// Level objects, decks and scenery share one set of ids, so a deck may not reuse the id of a
    /// piece of scenery. The map leads from an id to the JSON path of its first holder, which the
    /// duplicate fault quotes.
    /// </summary>
    private static Dictionary<string, string> CheckBodyIds(LevelDefinition l, LevelJson json)
    {
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        void Add(string id, string path)
        {
            if (!ids.TryAdd(id, path))
                json.Fault(path, $"duplicate id '{id}' (first at {ids[id]})");
        }
        for (var i = 0; i < l.Objects.Count; i++)
            Add(l.Objects[i].Id, $"$.objects[{i}].id");
        for (var i = 0; i < l.Decks.Count; i++)
            Add(l.Decks[i].Id, $"$.decks[{i}].id");
        for (var i = 0; i < l.Scenery.Count; i++)
            Add(l.Scenery[i].Id, $"$.scenery[{i}].id");
        return ids;
    }

    /// <summary>
    /// Yields links in file order, each point's beams before its hints. A link is stored at its
    /// start point, so From is the owner, while Link.To is still an id that may match no point.
    /// </summary>
    private static IEnumerable<(string Path, PointDefinition From, BeamLinkDefinition Link, bool IsHint)> Links(LevelDefinition l)
    {
        for (var i = 0; i < l.Points.Count; i++)
        {
            var p = l.Points[i];
            for (var k = 0; k < p.Beams.Count; k++)
                yield return ($"$.points[{i}].beams[{k}]", p, p.Beams[k], false);
            for (var k = 0; k < p.Hints.Count; k++)
                yield return ($"$.points[{i}].hints[{k}]", p, p.Hints[k], true);
        }
    }

    private static void CheckBeams(LevelDefinition l, BeamTemplateSet? templates, Dictionary<string, int> index, LevelJson json)
    {
        var pairs = new Dictionary<(string, string), string>();
        foreach (var (path, from, link, isHint) in Links(l))
        {
            if (!BeamTemplate.KnownTypes.Contains(link.Type))
                json.Fault($"{path}.type", $"'{link.Type}' is not one of {string.Join(", ", BeamTemplate.KnownTypes)}");
            else if (templates != null && !templates.Contains(link.Type))
                json.Fault($"{path}.type", $"{LevelLoader.BeamsFile} has no template for {link.Type}");
            // The rules further down need two distinct points, so an unknown target or a beam to
            // itself ends the turn for this link. A bad type does not, as length and pair do not
            // depend on it.
            if (!index.TryGetValue(link.To, out var toIndex))
            {
                json.Fault($"{path}.to", $"unknown point id '{link.To}'");
                continue;
            }
            if (link.To == from.Id)
            {
                json.Fault($"{path}.to", $"a beam from point '{from.Id}' to itself");
                continue;
            }
            var to = l.Points[toIndex];
            var length = Vector3.Distance(from.Position, to.Position);
            if (length < LevelLoader.MinBeamLength)
                json.Fault(path, $"the beam from '{from.Id}' to '{to.Id}' is {LevelJson.Fmt(length)} m long; beams shorter than {LevelJson.Fmt(LevelLoader.MinBeamLength)} m cannot exist");
            // The registry keeps one beam per pair of nodes and destroys a second one.
            var key = string.CompareOrdinal(from.Id, to.Id) < 0 ? (from.Id, to.Id) : (to.Id, from.Id);
            // With the ids in ordinal order, a link from B to A and one from A to B share the key
            // (A, B). Beams and hints go into the same map, so a hint that repeats a level beam is
            // refused too.
            if (!pairs.TryAdd(key, path))
                json.Fault(path, $"a second beam between '{key.Item1}' and '{key.Item2}' (first at {pairs[key]})");
            // Level beams may join points the player cannot draw to; the solution may not. If
            // neither end is drawable, the message names the start point.
            if (isHint && (!from.IsDrawable || !to.IsDrawable))
                json.Fault(path, $"the solution uses point '{(from.IsDrawable ? to.Id : from.Id)}', which the player cannot draw to");
        }
    }

    private static void CheckPoints(LevelDefinition l, Dictionary<string, int> index, LevelJson json)
    {
        // A point counts as reached if it owns a link or is the target of one, since the file
        // stores a link at one of its ends.
        var reached = l.Points.Where(p => p.Beams.Count + p.Hints.Count > 0).Select(p => p.Id)
            .Concat(l.Points.SelectMany(p => p.Beams.Concat(p.Hints)).Select(b => b.To))
            .ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < l.Points.Count; i++)
        {
            var p = l.Points[i];
            if (index[p.Id] != i)
                continue;
            if (p.BaseObj != null)
            {
                if (!p.IsBase)
                    json.Fault($"$.points[{i}].baseObj", "only a base point can ride on a body");
                else if (l.FindBody(p.BaseObj) == null)
                    json.Fault($"$.points[{i}].baseObj", $"no level object or deck '{p.BaseObj}'");
            }
            if (!p.IsBase && !reached.Contains(p.Id))
                json.Fault($"$.points[{i}]", $"point '{p.Id}' is not a base and no beam reaches it, so it would not exist");
            if (p.IsDrawable && !l.DrawingSurface.Contains(p.Position))
                json.Fault($"$.points[{i}].position", $"drawable point '{p.Id}' lies off the drawing surface, where no touch can reach it");
        }
    }

    private static void CheckBodies(LevelDefinition l, Dictionary<string, string> ids, LevelJson json)
    {
        for (var i = 0; i < l.Animations.Count; i++)
        {
            var target = l.Animations[i].Target;
            // Scenery is searched first. If that fails but the shared id map knows the name, it
            // must belong to a level object or a deck, which gets the more telling message.
            if (!l.Scenery.Any(s => s.Id == target))
            {
                json.Fault($"$.animations[{i}].target", ids.ContainsKey(target)
                    ? $"'{target}' is a dynamic body; only scenery can be animated"
                    : $"no scenery '{target}'");
            }
        }
    }

    private static void CheckCost(LevelDefinition l, BeamTemplateSet templates, LevelJson json)
    {
        // Hints whose type has no template are left out: CheckBeams has reported them and there is
        // no cost to look up.
        var known = l.HintBeams.Where(h => templates.Contains(h.Beam.Type)).ToList();
        // In long: a template's cost may be as large as the budget may be, and a solution has many beams.
        var cost = known.Sum(h => (long)templates[h.Beam.Type].CostValuePer1unit);
        // A solution that costs the whole budget passes. The long matters: 3,000 beams at
        // 1,000,000 each make 3,000,000,000, beyond the int limit of 2,147,483,647.
        if (cost > l.TotalCost)
            json.Fault("$.totalCost", $"the solution (the hint beams) costs {cost}, more than the budget {l.TotalCost}");
    }

    private static void CheckLayout(LevelDefinition l, BeamTemplateSet? templates, LevelJson json)
    {
        var bodies = Bodies(l);
        for (var i = 0; i < l.Points.Count; i++)
        {
            var p = l.Points[i];
            // Point spheres are touch targets; loads and decks pass through them (see LevelBuilder.BODY_LAYER).
            foreach (var (body, what) in bodies)
            {
                // A point may lie inside the body it rides on, but not inside another one.
                if (p.BaseObj != body.Id && LevelGeometry.Contains(p.Position, body.Shape, body.Position, body.Rotation, 0))
                    json.Fault($"$.points[{i}].position", $"point '{p.Id}' lies inside {what} '{body.Id}'");
            }
        }
        foreach (var (path, from, link, isHint) in Links(l))
        {
            if (l.FindPoint(link.To) is not { } to || to == from)
                continue;
            // With isHint passed as players, the level's own beams may cross scenery that blocks
            // beams, while those of the solution may not.
            foreach (var fault in LayoutFaults(l, templates, from, to, link.Type, isHint))
                json.Fault(path, fault);
        }
    }

    private static List<(BodyDefinition Body, string What)> Bodies(LevelDefinition l) =>
    [
        .. l.Objects.Select(b => (b, "level object")),
        .. l.Decks.Select(b => (b, "deck")),
    ];

    /// <summary>
    /// What is wrong with a beam from <paramref name="from"/> to <paramref name="to"/> where it lies when the level
    /// starts: overlapping a load, a deck or solid scenery, and, for a beam the player lays, crossing scenery beams
    /// may not cross. Empty when nothing is.
    /// </summary>
    public static IEnumerable<string> LayoutFaults(LevelDefinition l, BeamTemplateSet? templates, PointDefinition from, PointDefinition to, string type, bool players)
    {
        // Half the width less RestingContact is the margin around the beam's centre line: a width
        // of 0.2 gives 0.1 - 0.005 = 0.095, so a contact up to 5 mm deep does not count as an
        // overlap. The default width steps in when the type has no template.
        var halfWidth = templates != null && templates.Contains(type) ? templates[type].BeamWidth / 2 : BeamTemplate.DEFAULT_BEAM_WIDTH / 2;
        foreach (var (body, what) in Bodies(l))
        {
            // A beam that ends on a point riding on the body is meant to touch it.
            if (from.BaseObj == body.Id || to.BaseObj == body.Id)
                continue;
            if (LevelGeometry.SegmentTouches(from.Position, to.Position, body.Shape, body.Position, body.Rotation, halfWidth - RestingContact))
                yield return $"the beam from '{from.Id}' to '{to.Id}' starts overlapping {what} '{body.Id}', which the physics would throw off";
        }
        // Beams collide with solid scenery: one laid into a bank is pushed out of it on the first step, hard.
        foreach (var s in l.Scenery.Where(s => s.Solid))
        {
            if (LevelGeometry.SegmentTouches(from.Position, to.Position, s.Shape, s.Position, s.Rotation, halfWidth - RestingContact))
                yield return $"the beam from '{from.Id}' to '{to.Id}' starts overlapping scenery '{s.Id}'; keep beams a little clear of it";
        }
        if (!players)
            yield break;
        foreach (var s in l.Scenery.Where(s => s.BlocksBeams))
        {
            // The negative margin asks for a real crossing, deeper than 2 cm. Scenery that is both
            // solid and blocking can yield a fault here and another from the loop above.
            if (LevelGeometry.SegmentTouches(from.Position, to.Position, s.Shape, s.Position, s.Rotation, -CrossingTolerance))
                yield return $"the beam from '{from.Id}' to '{to.Id}' crosses scenery '{s.Id}', which beams may not cross";
        }
    }

    // The idea a level teaches names a wrong design; where none can be made from the level, the level gives its own.
    private static void CheckTeaching(LevelDefinition l, BeamTemplateSet? templates, Dictionary<string, int> index, LevelJson json)
    {
        if (l.Teaches != null)
        {
            if (!LevelIdeas.WrongDesignOf.TryGetValue(l.Teaches, out var design))
                json.Fault("$.teaches", $"'{TextEscape.Shown(l.Teaches, 40)}' is not one of {string.Join(", ", LevelIdeas.Known)}");
            else if (design == LevelIdeas.OBVIOUS && l.Obvious.Count == 0)
                json.Fault("$.obvious", $"a level that teaches '{l.Teaches}' names the obvious design that must fail: list its beams here");
            if (l.IsBonus)
                json.Fault("$.teaches", "a coin shower teaches nothing: any structure completes it");
        }
        // Collects level beams alone, because the obvious design is added to them and may not
        // repeat one. Hint beams are left out, so that design may share beams with the solution.
        var levelPairs = l.LevelBeams.Select(b => Pair(b.From.Id, b.Beam.To)).ToHashSet();
        var pairs = new Dictionary<(string, string), string>();
        for (var i = 0; i < l.Obvious.Count; i++)
        {
            var path = $"$.obvious[{i}]";
            var b = l.Obvious[i];
            if (!BeamTemplate.KnownTypes.Contains(b.Type))
                json.Fault($"{path}.type", $"'{b.Type}' is not one of {string.Join(", ", BeamTemplate.KnownTypes)}");
            // Both ends are looked up before either is judged, so a beam with two unknown ids gets
            // a fault for each.
            var from = index.TryGetValue(b.From, out var fi) ? l.Points[fi] : null;
            var to = index.TryGetValue(b.To, out var ti) ? l.Points[ti] : null;
            if (from == null)
                json.Fault($"{path}.from", $"unknown point id '{b.From}'");
            if (to == null)
                json.Fault($"{path}.to", $"unknown point id '{b.To}'");
            if (from == null || to == null)
                continue;
            if (from == to)
            {
                json.Fault($"{path}.to", $"a beam from point '{from.Id}' to itself");
                continue;
            }
            var length = Vector3.Distance(from.Position, to.Position);
            if (length < LevelLoader.MinBeamLength)
                json.Fault(path, $"the beam from '{from.Id}' to '{to.Id}' is {LevelJson.Fmt(length)} m long; beams shorter than {LevelJson.Fmt(LevelLoader.MinBeamLength)} m cannot exist");
            var key = Pair(from.Id, to.Id);
            if (levelPairs.Contains(key))
                json.Fault(path, $"a level beam already joins '{key.Item1}' and '{key.Item2}'");
            else if (!pairs.TryAdd(key, path))
                json.Fault(path, $"a second beam between '{key.Item1}' and '{key.Item2}' (first at {pairs[key]})");
            if (!from.IsDrawable || !to.IsDrawable)
                json.Fault(path, $"the obvious design uses point '{(from.IsDrawable ? to.Id : from.Id)}', which the player cannot draw to");
            foreach (var fault in LayoutFaults(l, templates, from, to, b.Type, players: true))
                json.Fault(path, fault);
        }
    }

    /// <summary>
    /// Puts two ids in ordinal order, so that a beam has the same key from either end: ("B", "A")
    /// and ("A", "B") both give ("A", "B").
    /// </summary>
    private static (string, string) Pair(string a, string b) => string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);
}
