using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Game.Structure;

namespace Trusswork.Bench;

/// <summary>The layout as a player's beams, run with Go and stepped through whole game frames, kept awake.</summary>
internal sealed class GameBeamTruss(BeamType type, PhysicsTuning? tuning = null) : IStructureRun
{
    private GameStructure structure = null!;

    public string Name => $"game beams ({type.ToString().ToLowerInvariant()}, whole frames)";
    public int BodyCount => structure.Host.Runtime.Physics.SimulatedBodyCount;
    public int BrokenJoints => structure.Beams.Sum(b => (b.startJoint?.IsBroken ?? false ? 1 : 0) + (b.endJoint?.IsBroken ?? false ? 1 : 0));
    public int BrokenBeams => structure.BrokenBeams;
    public int ColouredBeams => structure.ColouredBeams;

    public void Build(TrussLayout layout)
    {
        // A running structure: sleeping bodies would make the step free.
        structure = new GameStructure(layout, type, tuning ?? PhysicsTuning.Default, keepAwake: true);
        structure.Go();
    }

    public void Step() => structure.Frame();

    public void PhysicsStep()
    {
        var physics = structure.Host.Runtime.Physics;
        physics.Step(GameClock.FixedDeltaTime);
        physics.DispatchCallbacks();
    }

    public Vector3 NodePosition(int node) => structure.NodePosition(node);

    public void Dispose() => structure.Dispose();
}
