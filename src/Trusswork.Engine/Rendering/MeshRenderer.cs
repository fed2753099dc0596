namespace Trusswork.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    public bool Enabled { get; set; } = true;

    /// <summary>Kept for authored data; the desktop renderer draws no shadows.</summary>
    public bool CastShadows { get; set; }

    /// <summary>True when there is something to draw: enabled, active, with a mesh and a material.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && Mesh != null && Material != null && SceneObject.ActiveInHierarchy;
}
