using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop.Ui;

/// <summary>
/// Soft shadows as one quad each: a shader fades the shadow out across its edge from the distance to a rounded
/// box. Stacked rounded rectangles made the same fade from thousands of triangles and up to eight layers of fill.
/// </summary>
internal static class UiSoftShadow
{
    private static Shader shader;
    private static int locBox;
    private static bool loaded;

    public static void Load()
    {
        Unload();
        shader = LoadShaderFromMemory(null, Fragment);
        if (!IsShaderValid(shader))
            throw new InvalidOperationException("The interface's shadow shader did not compile; see the log above.");
        locBox = GetShaderLocation(shader, "box");
        loaded = true;
    }

    public static void Unload()
    {
        if (loaded)
            UnloadShader(shader);
        loaded = false;
    }

    /// <summary>The shadow of a rounded box <paramref name="r"/>, its edge faded over <paramref name="blur"/> pixels.</summary>
    public static void Draw(Rectangle r, float radius, float blur, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.A == 0 || !loaded)
            return;
        var half = new Vector2(r.Width / 2, r.Height / 2);
        var centre = new Vector2(r.X, r.Y) + half;
        blur = MathF.Max(blur, 1f);
        radius = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        // One pixel past the fade's end, so the quad never cuts it.
        var reach = half + new Vector2(blur / 2 + 1);

        // The box is a uniform, so the quad goes out on its own, apart from what is batched before and after it.
        BeginShaderMode(shader);
        SetShaderValue(shader, locBox, new Vector4(half, radius, blur), ShaderUniformDataType.Vec4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(centre, reach, -1, -1);
        Corner(centre, reach, -1, 1);
        Corner(centre, reach, 1, 1);
        Corner(centre, reach, 1, -1);
        Rlgl.End();
        EndShaderMode();
    }

    // The texture coordinate carries the position relative to the box's centre, in pixels.
    private static void Corner(Vector2 centre, Vector2 reach, float sx, float sy)
    {
        Rlgl.TexCoord2f(reach.X * sx, reach.Y * sy);
        Rlgl.Vertex2f(centre.X + reach.X * sx, centre.Y + reach.Y * sy);
    }

    private const string Fragment =
        """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        // Half width, half height, corner radius, width of the fade (pixels).
        uniform vec4 box;
        out vec4 finalColor;

        void main()
        {
            vec2 q = abs(fragTexCoord) - box.xy + box.z;
            float outside = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - box.z;
            // Straight down across the fade, centred on the box's edge, as stacked layers fell; a little over full
            // inside so the inner edge of the fade is not seen.
            float a = clamp(1.15 * (0.5 - outside / box.w), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;
}
