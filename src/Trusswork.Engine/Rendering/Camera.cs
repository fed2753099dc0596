using System.Numerics;

namespace Trusswork.Engine.Rendering;

/// <summary>A ray in world space; Direction is normalised.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking down its transform's forward (+Z). Converts between window pixels
/// (origin top left) and world rays; the shell draws through it.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 45f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 500f;
    public Vector4 BackgroundTop { get; set; } = new(0.55f, 0.78f, 0.95f, 1f);
    public Vector4 BackgroundBottom { get; set; } = new(0.88f, 0.95f, 1f, 1f);

    /// <summary>Direction the scene's sunlight travels.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.6f));

    public float Aspect
    {
        get
        {
            var s = Runtime.Platform.Screen;
            return s.Height == 0 ? 1f : (float)s.Width / s.Height;
        }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);

    // The world is right-handed: looking along forward with up, screen right is forward x up.
    private (Vector3 Right, Vector3 Up, Vector3 Forward) Basis()
    {
        var f = Transform.Forward;
        var u = Transform.Up;
        return (Vector3.Normalize(Vector3.Cross(f, u)), u, f);
    }

    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var s = Runtime.Platform.Screen;
        var ndcX = 2f * pixel.X / Math.Max(1, s.Width) - 1f;
        var ndcY = 1f - 2f * pixel.Y / Math.Max(1, s.Height);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var (r, u, f) = Basis();
        var dir = Vector3.Normalize(f + r * (ndcX * tan * Aspect) + u * (ndcY * tan));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Window pixel of a world point; Z is the distance in front of the camera (negative: behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Runtime.Platform.Screen;
        var rel = world - Transform.Position;
        var (r, u, f) = Basis();
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var z = Vector3.Dot(rel, f);
        var safeZ = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        var ndcX = Vector3.Dot(rel, r) / (safeZ * tan * Aspect);
        var ndcY = Vector3.Dot(rel, u) / (safeZ * tan);
        return new Vector3((ndcX + 1f) * 0.5f * s.Width, (1f - ndcY) * 0.5f * s.Height, z);
    }
}
