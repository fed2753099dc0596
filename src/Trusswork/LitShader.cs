/*
 * Holds the GLSL source of both stages of the shader for 3D models. The vertex stage passes
 * position and normal in world space to the fragment stage, which lights each pixel there, so the
 * light direction and eye position must be given in world space too. The out variables of one must
 * match the in variables of the other.
 */
namespace Trusswork.Desktop;

/// <summary>The one 3D shader: a directional sun (Lambert), ambient, a touch of specular and rim light.</summary>
internal static class LitShader
{
    /// <summary>
    /// uvTransform scales by xy and then shifts by zw: (0.5, 0.5, 0.5, 0) maps the corner (1, 1) to
    /// (1, 0.5), and (1, 1, 0, 0) changes nothing. The normal is transformed with w = 0, so no
    /// translation gets into it.
    /// </summary>
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Five squarings raise s to the 32nd power, which keeps the highlight small: 0.9 falls to
    /// about 0.034. The step factor drops the highlight where the sun does not reach the surface.
    /// Rim light grows with the cube of the edge term, so 0.5 adds only 0.015 and a grazing view at
    /// most 0.12. With unlit at 1 the tinted texture is returned before any lighting.
    /// </summary>
    public const string Fragment =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int unlit;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit == 1)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            // Thin one-sided surfaces seen from behind are lit as their back face.
            if (!gl_FrontFacing)
                n = -n;
            // lightDir arrives normalised. Whole powers are multiplied out: a general pow costs a software
            // rasteriser a logarithm and an exponential per pixel.
            vec3 toLight = -lightDir;
            vec3 toEye = normalize(viewPos - fragPosition);
            float diffuse = max(dot(n, toLight), 0.0);
            float s = max(dot(n, normalize(toLight + toEye)), 0.0);
            s *= s;
            s *= s;
            s *= s;
            s *= s;
            s *= s;
            float spec = s * 0.18 * step(0.0001, diffuse);
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.12;
            vec3 lit = base.rgb * (ambient + lightColor * diffuse) + lightColor * spec + vec3(rim);
            finalColor = vec4(lit, base.a);
        }
        """;
}
