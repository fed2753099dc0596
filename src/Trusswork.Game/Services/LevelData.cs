using System.Numerics;
using System.Text.Json.Serialization;

namespace Trusswork.Game.Services;

/// <summary>A 3D vector as the save file writes it: an object with "x", "y" and "z".</summary>
public readonly record struct VectorData(
    [property: JsonPropertyName("x")] float x,
    [property: JsonPropertyName("y")] float y,
    [property: JsonPropertyName("z")] float z)
{
    public static VectorData From(Vector3 v) => new(v.X, v.Y, v.Z);
    public Vector3 ToVector3() => new(x, y, z);
}

/// <summary>One player beam in the save file; points are named by their registry indices.</summary>
public sealed record BeamData(
    [property: JsonPropertyName("startIndex")] int startIndex,
    [property: JsonPropertyName("endIndex")] int endIndex,
    [property: JsonPropertyName("startPointAnchorIndex")] int startPointAnchorIndex,
    [property: JsonPropertyName("endPointAnchorIndex")] int endPointAnchorIndex,
    [property: JsonPropertyName("startPointPos")] VectorData startPointPos,
    [property: JsonPropertyName("endPointPos")] VectorData endPointPos,
    [property: JsonPropertyName("beamType")] int beamType);

/// <summary>The player's structure on one main level and where the camera stood.</summary>
public sealed record LevelData(
    [property: JsonPropertyName("level")] int level,
    [property: JsonPropertyName("pointDatas")] IReadOnlyList<BeamData> pointDatas,
    [property: JsonPropertyName("cameraPos")] VectorData cameraPos);

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class SaveFileJson : JsonSerializerContext;
