using System.Numerics;

namespace Trusswork.Engine.Rendering;

/// <summary>
/// The scene's sun: light travels along its transform's forward. The renderer uses the first active one;
/// without one it lights along the camera's <see cref="Camera.LightDirection"/> with the defaults below.
/// </summary>
public sealed class Light : Component
{
    public static readonly Vector3 DefaultColor = new(1f, 0.97f, 0.92f);
    public static readonly Vector3 DefaultAmbient = new(0.38f, 0.42f, 0.5f);

    public Vector3 Color { get; set; } = DefaultColor;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface, whatever its facing.</summary>
    public Vector3 Ambient { get; set; } = DefaultAmbient;

    public bool Enabled { get; set; } = true;

    public Vector3 Direction => Transform.Forward;
}
