using System.Numerics;
using Trusswork.Engine.Physics;

namespace Trusswork.Game.Structure;

/// <summary>
/// What a running beam carries now, read from the pins of its ends (<see cref="BeamPoint.PinForce"/>, the force the break
/// test uses): the larger pin force as a share of that pin's break force, and the same force along the beam, positive
/// when it pushes the beam's ends together (compression) and negative when it pulls them apart (tension).
/// </summary>
public readonly record struct BeamLoad(float Share, float Axial)
{
    public static readonly BeamLoad None = new(0f, 0f);

    public bool IsCompression => Axial > 0f;

    /// <summary>The load of <paramref name="beam"/> now; none while it is not hinged.</summary>
    public static BeamLoad Of(BridgeBeam beam)
    {
        if (beam.isBreaked)
            return None;
        var d = beam.pointEnd.Transform.Position - beam.pointStart.Transform.Position;
        var length = d.Length();
        var along = length > 1e-6f ? d / length : Vector3.Zero;
        var best = None;
        // The start's pin holds the start point: a push towards the end is compression. The end's pin, the reverse.
        Consider(beam.pointStart, along, ref best);
        Consider(beam.pointEnd, -along, ref best);
        return best;
    }

    private static void Consider(BeamPoint end, Vector3 inward, ref BeamLoad best)
    {
        if (!end.IsPinned)
            return;
        var breakForce = end.PinBreakForce;
        if (!(breakForce > 0f) || float.IsPositiveInfinity(breakForce))
            return;
        var f = end.PinForce;
        var share = f.Length() / breakForce;
        if (share > best.Share)
            best = new BeamLoad(share, Vector3.Dot(f, inward) / breakForce);
    }
}
