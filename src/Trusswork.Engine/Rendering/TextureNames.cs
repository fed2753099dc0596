namespace Trusswork.Engine.Rendering;

/// <summary>
/// The textures the desktop renderer generates. Content may name only these (a name from a file is never
/// joined into a path).
/// </summary>
public static class TextureNames
{
    public const string WOOD = "wood";
    public const string IRON = "iron";

    public static readonly IReadOnlyList<string> All = [WOOD, IRON];
}
