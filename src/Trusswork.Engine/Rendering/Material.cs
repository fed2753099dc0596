using System.Numerics;

namespace Trusswork.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture and its tiling, lit or unlit.
/// Renderers share a material unless given their own copy (<see cref="Material(Material)"/>).
/// </summary>
public sealed class Material
{
    /// <summary>The name under which the main texture's tiling and offset are set.</summary>
    public const string MAIN_TEXTURE = "_MainTex";

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy that can be changed without touching the original.</summary>
    public Material(Material other)
    {
        Name = other.Name;
        Color = other.Color;
        Texture = other.Texture;
        MainTextureScale = other.MainTextureScale;
        MainTextureOffset = other.MainTextureOffset;
        Unlit = other.Unlit;
    }

    public string Name { get; set; }

    /// <summary>Linear RGBA 0..1. An alpha below 1 draws the surface blended, after the opaque ones.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>
    /// A texture by name: a key the desktop program generates (for example "wood") or a file name
    /// under the content's textures folder. Null draws the colour alone.
    /// </summary>
    public string? Texture { get; set; }

    /// <summary>Tiling of the main texture: UVs are multiplied by this before lookup.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Vector2 MainTextureOffset { get; set; } = Vector2.Zero;

    /// <summary>Drawn in its flat colour, without light.</summary>
    public bool Unlit { get; set; }

    public bool IsTransparent => Color.W < 0.999f;

    public void SetTextureScale(string property, Vector2 scale)
    {
        CheckProperty(property);
        MainTextureScale = scale;
    }

    public Vector2 GetTextureScale(string property)
    {
        CheckProperty(property);
        return MainTextureScale;
    }

    public void SetTextureOffset(string property, Vector2 offset)
    {
        CheckProperty(property);
        MainTextureOffset = offset;
    }

    public Vector2 GetTextureOffset(string property)
    {
        CheckProperty(property);
        return MainTextureOffset;
    }

    // Only the main texture exists; a misspelt name must not be silently ignored.
    private static void CheckProperty(string property)
    {
        if (property != MAIN_TEXTURE)
            throw new ArgumentException($"Materials have only the texture '{MAIN_TEXTURE}', not '{property}'.", nameof(property));
    }

    public override string ToString() => Name;
}
