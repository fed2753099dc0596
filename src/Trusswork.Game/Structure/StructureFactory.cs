using System.Globalization;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Content;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Structure;

/// <summary>Builds the scene objects of beams and anchor points; the pools call these as their templates.</summary>
public static class StructureFactory
{
    /// <summary>Radius of an anchor point's body and look, metres.</summary>
    public const float ANCHOR_RADIUS = 0.25f;

    /// <summary>Mass of an anchor point that rides on a level body, kilograms.</summary>
    public const float ANCHOR_MASS = 1f;

    /// <summary>Radius of a beam point's knob and of its hit and contact sphere, metres.</summary>
    public const float POINT_RADIUS = 0.2f;

    // Turns a point so that its local up is the world's Z axis, the normal of the drawing plane.
    private static readonly Quaternion pointRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private static readonly Material knobMaterial = new("BeamPoint") { Color = new Vector4(0.95f, 0.95f, 0.95f, 1f) };
    private static readonly Material undrawKnobMaterial = new("BeamPointUndrawable") { Color = new Vector4(0.45f, 0.45f, 0.45f, 1f) };
    private static readonly Material anchorMaterial = new("AnchorPoint") { Color = new Vector4(0.85f, 0.3f, 0.2f, 1f) };
    private static readonly Material markerMaterial = new("AnchorMarker") { Color = new Vector4(0.3f, 0.3f, 0.3f, 1f) };

    /// <summary>The material a pool starts its beams of <paramref name="template"/> with.</summary>
    public static Material CreateMaterial(BeamTemplate template) =>
        new($"Beam_{template.Type}") { Color = ParseColor(template.Color), Texture = template.Texture };

    /// <summary>The beam type a template is for.</summary>
    public static BeamType TypeOf(BeamTemplate template) =>
        Enum.TryParse<BeamType>(template.Type, false, out var t) && t != BeamType.NONE
            ? t
            : throw new ArgumentException($"Beam template type '{template.Type}' is not one of {string.Join(", ", BeamTemplate.KnownTypes)}.", nameof(template));

    /// <summary>"#RRGGBB" (or "#RRGGBBAA") as linear RGBA 0..1.</summary>
    public static Vector4 ParseColor(string hex)
    {
        var digits = hex.StartsWith('#') ? hex[1..] : hex;
        if ((digits.Length != 6 && digits.Length != 8) || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB.");
        if (digits.Length == 6)
            v = (v << 8) | 0xFF;
        return new Vector4((v >> 24) & 0xFF, (v >> 16) & 0xFF, (v >> 8) & 0xFF, v & 0xFF) / 255f;
    }

    /// <summary>
    /// A beam of <paramref name="template"/>: a root carrying the <see cref="BridgeBeam"/>, with the body and the
    /// two end points as children, each a kinematic body. The start point sits at the root.
    /// </summary>
    public static BridgeBeam CreateBeam(BeamTemplate template, Scene scene, bool isDrawBeam = false)
    {
        var root = new SceneObject($"BridgeBeam_{template.Type}", scene);
        var bridge = root.AddComponent<BridgeBeam>();
        bridge.template = template;
        bridge.beamType = TypeOf(template);
        bridge.isDrawBeam = isDrawBeam;
        bridge.SetBeamPower(0);

        var bodyObj = new SceneObject("Beam", scene) { Layer = LayerData.BEAM };
        bodyObj.Transform.SetParent(root.Transform, false);
        var body = bodyObj.AddComponent<Beam>();
        body.bridgeBeam = bridge;
        body.meshRenderer = bodyObj.AddComponent<MeshRenderer>();
        body.meshRenderer.Mesh = Mesh.Box(Vector3.One);
        body.material1 = CreateMaterial(template);
        body.beamColor = body.material1.Color;
        bodyObj.AddComponent<BoxCollider>();
        body.rbd = Body(bodyObj, template.BodyMass);
        body.resetPhysics = Reset(bodyObj, body.rbd);
        body.fixedJoint1 = bodyObj.AddComponent<FixedJoint>();
        body.fixedJoint2 = bodyObj.AddComponent<FixedJoint>();
        body.fixedJoint1.Enabled = false;
        body.fixedJoint2.Enabled = false;
        // Each weld sits at the end it holds: the same constraint as at the centre, and cheaper to solve.
        body.fixedJoint1.Anchor = new Vector3(0, 0, -0.5f);
        body.fixedJoint2.Anchor = new Vector3(0, 0, 0.5f);
        bridge.beam = body;
        BeamLoadLook.AddTo(body);

        bridge.pointStart = CreateBeamPoint(bridge, "PointStart", true, template);
        bridge.pointEnd = CreateBeamPoint(bridge, "PointEnd", false, template);
        bridge.pointEnd.Transform.LocalPosition = Vector3.UnitX;
        bridge.PositionBeam();
        return bridge;
    }

    private static BeamPoint CreateBeamPoint(BridgeBeam bridge, string name, bool isStart, BeamTemplate template)
    {
        var obj = new SceneObject(name, bridge.Scene) { Tag = PointTags.BEAM_POINT, Layer = LayerData.POINT };
        obj.Transform.SetParent(bridge.Transform, false);
        obj.Transform.LocalRotation = pointRotation;
        var point = obj.AddComponent<BeamPoint>();
        point.bridgeBeam = bridge;
        point.isStartPoint = isStart;
        point.templateLocalRotation = pointRotation;
        point.meshRenderer = obj.AddComponent<MeshRenderer>();
        point.meshRenderer.Mesh = Mesh.Sphere(POINT_RADIUS);
        point.normalMaterial = knobMaterial;
        point.undrawMaterial = undrawKnobMaterial;
        point.meshRenderer.Material = knobMaterial;
        point.sphereCollider = obj.AddComponent<SphereCollider>();
        point.sphereCollider.Radius = POINT_RADIUS;
        point.rbd = Body(obj, template.PointMass);
        point.resetPhysics = Reset(obj, point.rbd);
        return point;
    }

    /// <summary>An anchor point, kinematic until it is fixed to a level body. It registers itself when active.</summary>
    public static SceneObject CreateAnchorPoint(Scene scene)
    {
        var obj = new SceneObject("AnchorPoint", scene) { Tag = PointTags.ANCHOR_POINT, Layer = LayerData.POINT };
        obj.SetActive(false);
        obj.AddComponent<SphereCollider>().Radius = ANCHOR_RADIUS;
        var rbd = Body(obj, ANCHOR_MASS);
        var anchor = obj.AddComponent<AnchorPoint>();
        anchor.rbd = rbd;
        anchor._renderer = Look(obj, "Look", Mesh.Sphere(ANCHOR_RADIUS), anchorMaterial).GetComponent<MeshRenderer>();
        anchor.onlyPoint = Look(obj, "OnlyPoint", Mesh.Sphere(ANCHOR_RADIUS * 0.5f), anchorMaterial);
        anchor.onlyPoint.SetActive(false);
        anchor.undrawPoint = Look(obj, "UndrawPoint", Mesh.Box(new Vector3(ANCHOR_RADIUS * 2.4f, ANCHOR_RADIUS * 0.4f, ANCHOR_RADIUS * 0.4f)), markerMaterial);
        anchor.undrawPoint.SetActive(false);
        obj.SetActive(true);
        return obj;
    }

    private static SceneObject Look(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent.Scene);
        obj.Transform.SetParent(parent.Transform, false);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return obj;
    }

    private static Rigidbody Body(SceneObject obj, float mass)
    {
        var rb = obj.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        return rb;
    }

    private static ResetPhysics Reset(SceneObject obj, Rigidbody rb)
    {
        var reset = obj.AddComponent<ResetPhysics>();
        reset._rigidbody = rb;
        return reset;
    }
}
