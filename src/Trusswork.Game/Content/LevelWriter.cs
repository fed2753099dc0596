using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Trusswork.Game.Content;

/// <summary>
/// Writes a level back in the level file format, so that the loader reads it as the same definition. Only what
/// differs from a field's default is written, in the order the format's table lists the fields. <see cref="Write"/>
/// lays it out for people, as the shipped files are: anything that fits on a line stays on one. What the file does
/// not hold (<see cref="LevelDefinition.Source"/>, <see cref="LevelDefinition.Kind"/>) is not written.
/// </summary>
/// <remarks>
/// The writer does not judge: a definition the loader would refuse is written as it is, and the loader names what is
/// wrong with it, field by field. A number that is not finite is written as null for the same reason.
/// </remarks>
public static class LevelWriter
{
    /// <summary>Longest line <see cref="Write"/> keeps an object or a list on before it breaks it up.</summary>
    public const int LINE_WIDTH = 160;

    private const string Indent = "  ";

    /// <summary>The level file's text, laid out for reading and ending in a line break.</summary>
    public static string Write(LevelDefinition level)
    {
        var text = new StringBuilder();
        WriteBlock(Level(level), text, 0, 0);
        return text.Append('\n').ToString();
    }

    /// <summary>The same file on one line without spaces: what a share code packs.</summary>
    public static string WriteCompact(LevelDefinition level)
    {
        var text = new StringBuilder();
        WriteInline(Level(level), text, compact: true);
        return text.ToString();
    }

    // A file as a tree first, so that the layout can look at a whole value before it decides on its lines.
    private abstract record Node;

    private sealed record Scalar(string Text) : Node;

    private sealed record Items(List<Node> List) : Node;

    private sealed record Fields(List<(string Key, Node Value)> List) : Node
    {
        public Fields Add(string key, Node value)
        {
            List.Add((key, value));
            return this;
        }

        public Fields AddIf(bool write, string key, Func<Node> value) => write ? Add(key, value()) : this;
    }

    private static Fields Level(LevelDefinition l)
    {
        var o = new Fields([])
            .Add("number", Int(l.Number))
            .Add("name", Text(l.Name))
            .Add("difficult", Text(l.Difficult.ToString()))
            .AddIf(l.Env != null, "env", () => Text(l.Env!))
            .AddIf(l.Teaches != null, "teaches", () => Text(l.Teaches!))
            .AddIf(l.Obvious.Count > 0, "obvious", () => List(l.Obvious, Design))
            .AddIf(l.IsBonus, "isBonus", () => Bool(l.IsBonus))
            .AddIf(l.TotalCost != LevelDefinition.DEFAULT_TOTAL_COST, "totalCost", () => Int(l.TotalCost))
            .AddIf(l.Star1Cost != 0, "star_1_cost", () => Int(l.Star1Cost))
            .AddIf(l.Star2Cost != 0, "star_2_cost", () => Int(l.Star2Cost))
            .AddIf(l.TotalMass != LevelDefinition.DEFAULT_TOTAL_MASS, "totalMass", () => Int(l.TotalMass))
            .AddIf(l.FallModeMassOffset != 0, "fallModeMassOffset", () => Int(l.FallModeMassOffset))
            .AddIf(l.DeleteCount != LevelDefinition.DEFAULT_DELETE_COUNT, "deleteCount", () => Int(l.DeleteCount))
            .AddIf(l.HaveHint != LevelDefinition.DEFAULT_HAVE_HINT, "haveHint", () => Bool(l.HaveHint))
            .AddIf(l.IsDrawModeFree != LevelDefinition.DEFAULT_DRAW_MODE_FREE, "isDrawModeFree", () => Bool(l.IsDrawModeFree))
            .Add("camera", Camera(l.Camera))
            .Add("drawingSurface", new Fields([]).Add("center", Vector(l.DrawingSurface.Center)).Add("size", Vector(l.DrawingSurface.Size)))
            .Add("points", List(l.Points, Point))
            .Add("objects", List(l.Objects, Body))
            .AddIf(l.Decks.Count > 0, "decks", () => List(l.Decks, Body))
            .AddIf(l.Scenery.Count > 0, "scenery", () => List(l.Scenery, Scenery))
            .Add("loseZones", List(l.LoseZones, z => new Fields([]).Add("center", Vector(z.Center)).Add("size", Vector(z.Size))))
            .AddIf(l.CoinSpawn != null, "coinSpawn", () => new Fields([]).Add("position", Vector(l.CoinSpawn!.Position)).Add("radius", Float(l.CoinSpawn.Radius)))
            .AddIf(l.Animations.Count > 0, "animations", () => List(l.Animations, Animation));
        return o;
    }

    private static Fields Camera(CameraDefinition c) => new Fields([])
        .Add("start", Vector(c.Start))
        .Add("down", Float(c.Down))
        .Add("up", Float(c.Up))
        .AddIf(c.Left.HasValue, "left", () => Vector(c.Left!.Value))
        .AddIf(c.Right.HasValue, "right", () => Vector(c.Right!.Value));

    private static Fields Point(PointDefinition p) => new Fields([])
        .Add("id", Text(p.Id))
        .Add("position", Vector(p.Position))
        .AddIf(p.IsBase, "isBase", () => Bool(p.IsBase))
        .AddIf(p.IsOnlyPoint, "isOnlyPoint", () => Bool(p.IsOnlyPoint))
        .AddIf(p.IsDrawable != PointDefinition.DEFAULT_DRAWABLE, "isDrawable", () => Bool(p.IsDrawable))
        .AddIf(p.BaseObj != null, "baseObj", () => Text(p.BaseObj!))
        .AddIf(p.Beams.Count > 0, "beams", () => List(p.Beams, Link))
        .AddIf(p.Hints.Count > 0, "hints", () => List(p.Hints, Link));

    private static Fields Link(BeamLinkDefinition b) => new Fields([]).Add("to", Text(b.To)).Add("type", Text(b.Type));

    private static Fields Design(DesignBeam b) =>
        new Fields([]).Add("from", Text(b.From)).Add("to", Text(b.To)).Add("type", Text(b.Type));

    private static Fields Body(BodyDefinition b) => new Fields([])
        .Add("id", Text(b.Id))
        .Add("shape", Shape(b.Shape))
        .Add("position", Vector(b.Position))
        .AddIf(b.Rotation != Vector3.Zero, "rotation", () => Vector(b.Rotation))
        .AddIf(b.Mass.HasValue, "mass", () => Float(b.Mass!.Value))
        .AddIf(b.Look != null, "look", () => Text(b.Look!));

    private static Fields Scenery(SceneryDefinition s) => new Fields([])
        .Add("id", Text(s.Id))
        .Add("shape", Shape(s.Shape))
        .Add("position", Vector(s.Position))
        .AddIf(s.Rotation != Vector3.Zero, "rotation", () => Vector(s.Rotation))
        .AddIf(!s.Solid, "solid", () => Bool(s.Solid))
        .AddIf(s.BlocksInput, "blocksInput", () => Bool(s.BlocksInput))
        .AddIf(s.BlocksBeams, "blocksBeams", () => Bool(s.BlocksBeams))
        .AddIf(s.Look != null, "look", () => Text(s.Look!));

    private static Fields Shape(ShapeDefinition s) => s.Kind switch
    {
        ShapeKind.Box => new Fields([]).Add("box", Vector(s.Size)),
        ShapeKind.Sphere => new Fields([]).Add("sphere", Float(s.Radius)),
        _ => new Fields([]).Add("capsule", new Fields([]).Add("radius", Float(s.Radius)).Add("length", Float(s.Length))),
    };

    private static Fields Animation(AnimationDefinition a) => new Fields([])
        .Add("target", Text(a.Target))
        .AddIf(a.Loop, "loop", () => Bool(a.Loop))
        .Add("keys", List(a.Keys, k => new Fields([])
            .Add("time", Float(k.Time))
            .Add("position", Vector(k.Position))
            .AddIf(k.Rotation != Vector3.Zero, "rotation", () => Vector(k.Rotation))));

    private static Items List<T>(IEnumerable<T> items, Func<T, Node> node) => new([.. items.Select(node)]);

    private static Scalar Int(int i) => new(i.ToString(CultureInfo.InvariantCulture));

    private static Scalar Bool(bool b) => new(b ? "true" : "false");

    // Names and ids may be in any script; only what JSON itself needs is escaped, so they stay readable.
    private static Scalar Text(string s) =>
        new("\"" + JsonEncodedText.Encode(s, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value + "\"");

    private static Items Vector(Vector3 v) => new([Float(v.X), Float(v.Y), Float(v.Z)]);

    private static Items Vector(Vector2 v) => new([Float(v.X), Float(v.Y)]);

    /// <summary>
    /// The shortest text the loader reads back as exactly <paramref name="f"/>. The loader reads a double and rounds it
    /// to a float, which can differ from reading a float directly; where it would, the double's exact value is written.
    /// </summary>
    internal static string Number(float f)
    {
        if (!float.IsFinite(f))
            return "null";
        var shortest = f.ToString("R", CultureInfo.InvariantCulture);
        if ((float)double.Parse(shortest, NumberStyles.Float, CultureInfo.InvariantCulture) == f)
            return shortest;
        return ((double)f).ToString("R", CultureInfo.InvariantCulture);
    }

    private static Scalar Float(float f) => new(Number(f));

    // Objects and lists on one line when they fit, else one field or item a line; the file's top level always breaks.
    private static void WriteBlock(Node node, StringBuilder text, int depth, int column)
    {
        if (node is Scalar || depth > 0 && column + InlineLength(node) <= LINE_WIDTH)
        {
            WriteInline(node, text, compact: false);
            return;
        }
        var inner = string.Concat(Enumerable.Repeat(Indent, depth + 1));
        switch (node)
        {
            case Fields { List.Count: > 0 } o:
                text.Append("{\n");
                for (var i = 0; i < o.List.Count; i++)
                {
                    var (key, value) = o.List[i];
                    var head = inner + Key(key) + ": ";
                    text.Append(head);
                    WriteBlock(value, text, depth + 1, head.Length);
                    text.Append(i < o.List.Count - 1 ? ",\n" : "\n");
                }
                text.Append(string.Concat(Enumerable.Repeat(Indent, depth))).Append('}');
                break;
            case Items { List.Count: > 0 } a:
                text.Append("[\n");
                for (var i = 0; i < a.List.Count; i++)
                {
                    text.Append(inner);
                    WriteBlock(a.List[i], text, depth + 1, inner.Length);
                    text.Append(i < a.List.Count - 1 ? ",\n" : "\n");
                }
                text.Append(string.Concat(Enumerable.Repeat(Indent, depth))).Append(']');
                break;
            default:
                WriteInline(node, text, compact: false);
                break;
        }
    }

    private static int InlineLength(Node node)
    {
        var text = new StringBuilder();
        WriteInline(node, text, compact: false);
        // The comma after it shares the line.
        return text.Length + 1;
    }

    private static void WriteInline(Node node, StringBuilder text, bool compact)
    {
        var (colon, comma) = compact ? (":", ",") : (": ", ", ");
        switch (node)
        {
            case Scalar s:
                text.Append(s.Text);
                break;
            case Items a:
                text.Append('[');
                for (var i = 0; i < a.List.Count; i++)
                {
                    if (i > 0)
                        text.Append(comma);
                    WriteInline(a.List[i], text, compact);
                }
                text.Append(']');
                break;
            case Fields o:
                text.Append('{');
                for (var i = 0; i < o.List.Count; i++)
                {
                    if (i > 0)
                        text.Append(comma);
                    text.Append(Key(o.List[i].Key)).Append(colon);
                    WriteInline(o.List[i].Value, text, compact);
                }
                text.Append('}');
                break;
        }
    }

    private static string Key(string key) => "\"" + key + "\"";
}
