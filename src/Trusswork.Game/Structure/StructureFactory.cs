using System.Numerics;
using Trusswork.Engine;

namespace Trusswork.Game.Structure;

/// <summary>Builds the scene objects of beams and anchor points; the pools call these as their templates.</summary>
public static class StructureFactory
{
    /// <summary>
    /// A beam of <paramref name="template"/>: a root carrying the <see cref="BridgeBeam"/>, with the body and the
    /// two end points as children. The start point sits at the root.
    /// </summary>
    public static BridgeBeam CreateBeam(BeamTemplate template)
    {
        var root = new SceneObject($"BridgeBeam_{template.Type}");
        var bridge = root.AddComponent<BridgeBeam>();
        bridge.beamType = template.Type;
        bridge.breakForce = template.BreakForce;
        bridge.initialBeamPower = template.InitialBeamPower;
        bridge.costValuePer1unit = template.CostValuePer1unit;
        bridge.isDrawBeam = template.IsDrawBeam;
        bridge.beamWidth = template.BeamWidth;
        bridge.SetBeamPower(0);

        var bodyObj = new SceneObject("Beam") { Layer = LayerData.BEAM };
        bodyObj.Transform.SetParent(root.Transform, false);
        var body = bodyObj.AddComponent<Beam>();
        body.bridgeBeam = bridge;
        body.resetPhysics = bodyObj.AddComponent<ResetPhysics>();
        body.materialColor = template.Color;
        body.beamColor = template.Color;
        bridge.beam = body;

        bridge.pointStart = CreateBeamPoint(bridge, "PointStart", true, template);
        bridge.pointEnd = CreateBeamPoint(bridge, "PointEnd", false, template);
        bridge.pointEnd.Transform.LocalPosition = Vector3.UnitX;
        bridge.PositionBeam();
        return bridge;
    }

    private static BeamPoint CreateBeamPoint(BridgeBeam bridge, string name, bool isStart, BeamTemplate template)
    {
        var obj = new SceneObject(name) { Tag = PointTags.BEAM_POINT, Layer = LayerData.POINT };
        obj.Transform.SetParent(bridge.Transform, false);
        var point = obj.AddComponent<BeamPoint>();
        point.bridgeBeam = bridge;
        point.isStartPoint = isStart;
        point.resetPhysics = obj.AddComponent<ResetPhysics>();
        return point;
    }

    /// <summary>An anchor point; it registers itself as soon as it is active.</summary>
    public static SceneObject CreateAnchorPoint()
    {
        var obj = new SceneObject("AnchorPoint") { Tag = PointTags.ANCHOR_POINT, Layer = LayerData.POINT };
        obj.SetActive(false);
        obj.AddComponent<AnchorPoint>();
        obj.SetActive(true);
        return obj;
    }
}
