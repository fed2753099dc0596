using System.Collections;
using System.Numerics;
using Trusswork.Engine;

namespace Trusswork.Game.Structure;

/// <summary>The visible body of a bridge beam: its look (colour, texture tiling) and its layer.</summary>
public sealed class Beam : Behaviour
{
    public const string TEXTURE_NAME = "_MainTex";
    public const float SPEED = 4.0f;
    public static readonly Vector3 INITIAL_ROT = new(0f, 0f, 90f);

    public BridgeBeam bridgeBeam = null!;
    public ResetPhysics resetPhysics = null!;

    /// <summary>The resting colour, captured when the beam is laid.</summary>
    public Vector4 beamColor = Vector4.One;

    /// <summary>Subtracted from the colour of level beams of the main mode.</summary>
    public Vector4 baseColorOff = new(0.25f, 0.25f, 0.25f, 0.5f);

    /// <summary>The colour of full load.</summary>
    public Vector4 r = new(1f, 0f, 0f, 1f);

    /// <summary>Texture repeats per unit of length: half the material's own vertical scale.</summary>
    public float currentMaterialYTilling = 1f;

    public Vector2 tilling = Vector2.One;

    /// <summary>The colour of the beam's current material.</summary>
    public Vector4 materialColor = Vector4.One;

    private Vector4 color = Vector4.One;

    /// <summary>The colour shown now.</summary>
    public Vector4 Color
    {
        get => color;
        private set => color = value;
    }

    public void Init()
    {
        SceneObject.Layer = LayerData.BEAM;
        Transform.LocalEulerAngles = INITIAL_ROT;
    }

    public void ResetToSetup()
    {
        resetPhysics.Reset();
        SceneObject.Layer = LayerData.BEAM;
        Color = beamColor;
    }

    public void UpdateTilling(float length)
    {
        tilling.Y = currentMaterialYTilling * length;
    }

    /// <summary>The body's mesh is one unit long along its local forward axis.</summary>
    public void ChangeLocalScale(float length, float width)
    {
        Transform.LocalScale = new Vector3(width, width, length);
    }

    public void ChangeLayerOnBreak() => SceneObject.Layer = LayerData.BREAKED_BEAM;

    /// <summary>Captures the resting colour: darker for a level beam of the main mode.</summary>
    public void Drawed(bool isFromLevel)
    {
        Color = isFromLevel ? Darken(materialColor) : materialColor;
        beamColor = Color;
        UpdateTilling(bridgeBeam.GetLengthOfBeam());
    }

    /// <summary>The colour blended from the resting colour to full-load red by <paramref name="value"/>.</summary>
    public void ForcingColor(float value)
    {
        Color = Vector4.Lerp(beamColor, r, Math.Clamp(value, 0f, 1f));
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
