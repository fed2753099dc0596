using System.Globalization;
using Trusswork.Engine;
using Trusswork.Game.Building;
using Trusswork.Game.Core;
using Trusswork.Game.Flow;
using Trusswork.Game.Structure;
using Trusswork.Game.Tests.Structure;
using Trusswork.Game.Tools;

namespace Trusswork.Game.Tests.Content;

/// <summary>
/// A shipped level played in the game's own scene with a structure of the test's choosing: the beams are laid by the
/// level's hint code, as player beams, then the level runs from Go until the game ends it.
/// </summary>
internal static class DesignRun
{
    public sealed record Result(GameStatusEnum Outcome, IReadOnlyList<string> Broken, float SteadyLoad);

    /// <summary>Lays <paramref name="design"/> on the started level as the player's beams, by the level's own hint code.</summary>
    /// <param name="design">Beams as "FROM-TO:TYPE" separated by spaces, TYPE one of W, I, S.</param>
    public static void Lay(Level level, string design)
    {
        var points = level.points.ToDictionary(p => p.Name["Point ".Length..]);
        foreach (var p in level.points)
        {
            p.hintPoints.Clear();
            p.beamHintTypes.Clear();
        }
        foreach (var beam in design.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (ends, type) = (beam.Split(':')[0].Split('-'), beam.Split(':')[1]);
            points[ends[0]].hintPoints.Add(points[ends[1]]);
            points[ends[0]].beamHintTypes.Add(type switch
            {
                "W" => BeamType.WOOD,
                "I" => BeamType.IRON,
                "S" => BeamType.SUPER,
                _ => throw new ArgumentException($"unknown beam type in {beam}", nameof(design)),
            });
        }
        level.ShowHint(int.MaxValue);
    }

    /// <param name="levelId">"main/NN" or "famous/NN".</param>
    /// <param name="design">Beams as "FROM-TO:TYPE" separated by spaces, TYPE one of W, I, S.</param>
    public static Result Play(string levelId, string design)
    {
        using var host = new LevelHost(mainScene: true);
        var famous = levelId.StartsWith("famous/", StringComparison.Ordinal);
        var number = int.Parse(levelId[(levelId.IndexOf('/') + 1)..], CultureInfo.InvariantCulture);
        var gc = host.Game.GameController;
        if (famous)
        {
            gc.InitFamousLevel(number, true);
        }
        else
        {
            host.Game.LevelControl.SaveLevel(number - 1);
            gc.InitLevelFromBtn(number, true);
        }
        host.Host.Frame();
        var level = host.Game.LevelControl.currentLevel!;
        Lay(level, design);

        var broken = new List<string>();
        host.Game.PointsManager.BeamBroken += b => broken.Add(level.BeamLabels.GetValueOrDefault(b, b.Name));
        var steady = new Dictionary<BridgeBeam, float>();
        host.Host.Runtime.FixedStepTaken += () =>
        {
            foreach (var b in host.Game.DrawControl.AllBeams)
            {
                var share = 0f;
                foreach (var j in new[] { b.startJoint, b.endJoint })
                {
                    if (j is { IsDestroyed: false, IsActive: true })
                        share = MathF.Max(share, j.CurrentForce.Length() / j.BreakForce);
                }
                steady[b] = share;
            }
        };
        gc.Go();
        host.Host.RunUntil(() => host.Game.Status.status is GameStatusEnum.COMPLETE or GameStatusEnum.GAMEOVER, LevelCheck.RUN_LIMIT_SECONDS);
        return new Result(host.Game.Status.status, broken, steady.Count == 0 ? 0f : steady.Values.Max());
    }
}
