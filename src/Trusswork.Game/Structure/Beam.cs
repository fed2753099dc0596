using System.Collections;
using System.Numerics;
using Trusswork.Engine;
using Trusswork.Engine.Physics;
using Trusswork.Engine.Rendering;
using Trusswork.Game.Core;
using Trusswork.Game.Services;
using static Trusswork.Game.Flow.GameConstants;

namespace Trusswork.Game.Structure;

/// <summary>
/// The visible body of a bridge beam: its rigid body and welds to the two end points, its look (colour,
/// texture tiling) and its layer. The mesh is one unit long along the local forward axis and scaled to the beam.
/// </summary>
public sealed class Beam : GameBehaviour
{
    public const string TEXTURE_NAME = Material.MAIN_TEXTURE;
    public const float SPEED = 4.0f;
    public static readonly Vector3 INITIAL_ROT = new(0f, 0f, 90f);

    public BridgeBeam bridgeBeam = null!;
    public Rigidbody rbd = null!;
    public ResetPhysics resetPhysics = null!;
    public MeshRenderer meshRenderer = null!;

    /// <summary>Welds to the start and to the end point; switched on only while the beam runs.</summary>
    public FixedJoint fixedJoint1 = null!;

    public FixedJoint fixedJoint2 = null!;

    /// <summary>The resting colour, captured when the beam is laid.</summary>
    public Vector4 beamColor = Vector4.One;

    /// <summary>Subtracted from the colour of level beams of the main mode.</summary>
    public Vector4 baseColorOff = new(0.25f, 0.25f, 0.25f, 0.5f);

    /// <summary>The colour of full load.</summary>
    public Vector4 r = new(1f, 0f, 0f, 1f);

    /// <summary>Texture repeats per unit of length: half the material's own vertical scale.</summary>
    public float currentMaterialYTilling = 1f;

    public Vector2 tilling = Vector2.One;

    /// <summary>The beam's current material, from its pool or the shop; the renderer wears a copy of it.</summary>
    public Material material1 = new("Beam");

    /// <summary>The colour shown now.</summary>
    public Vector4 Color
    {
        get => RendererMaterial.Color;
        private set => RendererMaterial.Color = value;
    }

    // Each beam colours its own copy, so a load colour never shows on another beam of the same skin.
    private Material RendererMaterial
    {
        get
        {
            if (meshRenderer.Material == null || meshRenderer.Material == material1)
                meshRenderer.Material = new Material(material1);
            return meshRenderer.Material;
        }
    }

    public void Init()
    {
        SceneObject.Layer = LayerData.BEAM;
        Transform.LocalEulerAngles = INITIAL_ROT;
        rbd.IsKinematic = true;
        DisconnectJoints();
    }

    public void ResetToSetup()
    {
        resetPhysics.Reset();
        DisconnectJoints();
        SceneObject.Layer = LayerData.BEAM;
        Color = beamColor;
    }

    /// <summary>Welds the body to both end points, built from the poses of this moment.</summary>
    public void ConnectJoints(Rigidbody start, Rigidbody end)
    {
        Connect(fixedJoint1, start);
        Connect(fixedJoint2, end);
    }

    private static void Connect(FixedJoint joint, Rigidbody to)
    {
        joint.Enabled = false;
        joint.AutoConfigureConnectedAnchor = true;
        joint.ConnectedBody = to;
        joint.Enabled = true;
    }

    // A weld without a connected body would hold the beam to the world.
    private void DisconnectJoints()
    {
        foreach (var j in new[] { fixedJoint1, fixedJoint2 })
        {
            j.ConnectedBody = null;
            j.Enabled = false;
        }
    }

    public void ChangeMaterial(Material material)
    {
        material1 = material;
        var copy = new Material(material);
        if (bridgeBeam.isBase)
            copy.Color = Darken(copy.Color);
        meshRenderer.Material = copy;
        // A new skin also changes the colour the beam rests at, or a reset would bring the old one back.
        beamColor = copy.Color;
        var scale = material.GetTextureScale(TEXTURE_NAME);
        currentMaterialYTilling = scale.Y / 2f;
        tilling.X = scale.X;
        UpdateTilling(bridgeBeam.GetLengthOfBeam());
    }

    public void UpdateTilling(float length)
    {
        tilling.Y = currentMaterialYTilling * length;
        RendererMaterial.SetTextureScale(TEXTURE_NAME, tilling);
    }

    public void ChangeLocalScale(float length, float width)
    {
        Transform.LocalScale = new Vector3(width, width, length);
    }

    public void ChangeLayerOnBreak() => SceneObject.Layer = LayerData.BREAKED_BEAM;

    /// <summary>Throws a broken beam off: a random push and a random spin, each 10 to 14 strong.</summary>
    public void RandomForce(Random random)
    {
        rbd.AddForce(InsideUnitSphere(random) * random.Next(10, 15), ForceMode.Impulse);
        rbd.AddTorque(InsideUnitSphere(random) * random.Next(10, 15), ForceMode.Impulse);
    }

    private static Vector3 InsideUnitSphere(Random random)
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            if (v.LengthSquared() <= 1f)
                return v;
        }
    }

    /// <summary>Captures the resting colour (darker for a level beam of the main mode) and the tiling of the laid length.</summary>
    public void Drawed(bool isFromLevel)
    {
        var copy = new Material(material1);
        if (isFromLevel)
            copy.Color = Darken(copy.Color);
        meshRenderer.Material = copy;
        beamColor = copy.Color;
        UpdateTilling(bridgeBeam.GetLengthOfBeam());
    }

    /// <summary>
    /// The load colour for <paramref name="value"/> of the break force: from the resting colour through the warning
    /// colour at half of it to full-load <see cref="r"/>, in the palette the player chose (see <see cref="LoadScale"/>).
    /// </summary>
    public void ForcingColor(float value)
    {
        Color = LoadScale.Colour(beamColor, value, InsightSettings.Palette, r);
    }

    public void Blink()
    {
        if (SceneObject.ActiveInHierarchy)
            StartCoroutine(Blinking());
    }

    private IEnumerator Blinking()
    {
        var c0 = Color;
        var white = Vector4.One;
        var timer = 0f;
        while (timer < 1f)
        {
            yield return WaitForEndOfFrame.Instance;
            timer += SPEED * Runtime.Clock.DeltaTime;
            Color = Vector4.Lerp(c0, white, Math.Clamp(timer, 0f, 1f));
        }
        while (timer > 0f)
        {
            yield return WaitForEndOfFrame.Instance;
            timer -= SPEED * Runtime.Clock.DeltaTime;
            Color = Vector4.Lerp(c0, white, Math.Clamp(timer, 0f, 1f));
        }
        Color = c0;
    }

    // The renderer draws an alpha below 1 blended, so level beams keep their alpha and only darken.
    private Vector4 Darken(Vector4 c) =>
        new(Math.Max(c.X - baseColorOff.X, 0f), Math.Max(c.Y - baseColorOff.Y, 0f), Math.Max(c.Z - baseColorOff.Z, 0f), c.W);
}
