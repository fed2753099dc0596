using System.Globalization;
using System.Text;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Core;
using Trusswork.Game.Scenes;
using Trusswork.Game.Tools;

// Plays one run of a level headless, as the level check plays it, and prints how it ended bit for bit: the outcome,
// the time, the coins, where every body is and how it is turned, and the force on every joint. Two processes that
// print different lines ran the same thing differently.
//   LevelRunDump main N              main level N with its own solution laid
//   LevelRunDump fall N BEAM,BEAM    main level N's fall version, these beams deleted once it has stood

if (args.Length < 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var number)
    || args[0] switch { "main" => args.Length != 2, "fall" => args.Length != 3, _ => true })
{
    Console.Error.WriteLine("usage: LevelRunDump main N | fall N BEAM[,BEAM...]");
    return 2;
}

using var game = new HeadlessGame(beforeStart: host => Seed(TrussworkGame.Of(host.Runtime)));
var host = game.Host;
var status = game.Game.Status;
Seed(game.Game);
var level = game.StartLevel(number);
float start;
if (args[0] == "main")
{
    level.ShowHint(int.MaxValue);
    host.Frame();
    game.Game.GameController.Go();
    start = host.Runtime.Clock.Time;
    host.RunUntil(() => status.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER, LevelCheck.RUN_LIMIT_SECONDS);
}
else
{
    var standing = game.Game.LevelControl._levels[number - 1];
    Seed(game.Game);
    if (!game.StartFallLevel(standing, number))
    {
        Console.Error.WriteLine($"main level {number} has no fall version");
        return 2;
    }
    start = host.Runtime.Clock.Time;
    host.Seconds(LevelCheck.FALL_STAND_SECONDS);
    foreach (var name in args[2].Split(','))
    {
        var beam = standing.BeamLabels.FirstOrDefault(kv => kv.Value == name && kv.Key.SceneObject.ActiveInHierarchy && !kv.Key.IsBreaked()).Key;
        if (beam == null)
        {
            Console.Error.WriteLine($"no standing beam {name}");
            return 2;
        }
        beam.ForceDestroy(true);
    }
    host.RunUntil(() => status.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER, LevelCheck.FALL_LIMIT_SECONDS);
}

var output = new StringBuilder();
output.Append("outcome ").Append(status.status).Append('\n');
output.Append("time ").Append(Bits(host.Runtime.Clock.Time - start)).Append('\n');
output.Append("coins ").Append(game.Game.CoinCreator.createdCoinCount).Append('\n');
foreach (var rb in game.Scene.FindObjectsOfType<Rigidbody>())
{
    var p = rb.Position;
    var q = rb.Rotation;
    output.Append("body ").Append(PathOf(rb.SceneObject)).Append(' ')
        .Append(Bits(p.X)).Append(' ').Append(Bits(p.Y)).Append(' ').Append(Bits(p.Z)).Append(' ')
        .Append(Bits(q.X)).Append(' ').Append(Bits(q.Y)).Append(' ').Append(Bits(q.Z)).Append(' ').Append(Bits(q.W)).Append('\n');
}
foreach (var j in game.Scene.FindObjectsOfType<Joint>())
{
    var f = j.CurrentForce;
    output.Append("joint ").Append(PathOf(j.SceneObject)).Append(' ')
        .Append(Bits(f.X)).Append(' ').Append(Bits(f.Y)).Append(' ').Append(Bits(f.Z)).Append('\n');
}
Console.Out.Write(output);
return 0;

// Broken beams are flung and coins rain at random: the level check's seeds make every run of it the same.
static void Seed(TrussworkGame game)
{
    game.BreakRandom = new Random(1);
    game.CoinSpinRandom = new Random(1);
    if (game.Exists<Trusswork.Game.Economy.CoinCreator>())
        game.CoinCreator.random = new Random(1);
}

static string Bits(float v) => BitConverter.SingleToUInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);

static string PathOf(SceneObject o) => o.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + o.Name : o.Name;
