/*
 * Draws a frame into an off-screen texture and then copies it to the window, with or without edge
 * smoothing. Each frame needs the outer Begin, then the drawing, then End, which closes the
 * texture and picks one of two prebuilt Smoothing objects, or none for a plain copy. Both objects
 * fill in the same fragment shader text with their own numbers and compile it when the pass is
 * constructed, so the raylib window must be open before that and still be open at Dispose. The
 * texture is kept between frames and replaced only when the requested size changes.
 */
using System.Numerics;
using Raylib_cs;
using Trusswork.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Trusswork.Desktop;

/// <summary>
/// Edge smoothing after drawing (FXAA): the frame is drawn into a texture, then copied to the window through a
/// shader that finds contrast edges by luma, follows each along its length and blends across it by how far the
/// pixel sits from the edge's ends. One pass over the picture, where the window's multisampling shaded every
/// pixel four times over; and unlike multisampling it can be lowered while playing.
/// </summary>
internal sealed class FxaaPass : IDisposable
{
    /// <summary>
    /// Six steps give strides 1, 1, 2, 4, 8, 16, so the walk follows an edge up to 32 pixels each
    /// way.
    /// </summary>
    private readonly Smoothing fine = new(steps: 6, subpixel: 0.5f);
    /// <summary>
    /// Three steps give strides 1, 1, 2, a reach of 4 pixels each way. That means fewer texel reads
    /// per pixel, but long, nearly level edges are smoothed less evenly.
    /// </summary>
    private readonly Smoothing fast = new(steps: 3, subpixel: 0.4f);
    /// <summary>
    /// Owned here and kept across frames. The default value, with Id 0, means that no texture is
    /// held.
    /// </summary>
    private RenderTexture2D target;

    /// <summary>Everything drawn until <see cref="End"/> goes into the frame's texture.</summary>
    public void Begin(int width, int height)
    {
        // The default target has width and height 0, so the first call with a real size also lands
        // here. With an unchanged size the texture is reused, and nothing is allocated per frame.
        if (target.Texture.Width != width || target.Texture.Height != height)
        {
            // The old texture goes first: overwriting the struct would lose its id and leak the
            // GPU memory.
            Release();
            target = LoadRenderTexture(width, height);
        }
        // Redirects drawing until EndTextureMode, so every Begin must be matched by an End.
        BeginTextureMode(target);
    }

    /// <summary>Copies the frame into the window, smoothed as <paramref name="smoothing"/> asks.</summary>
    public void End(AntiAliasing smoothing)
    {
        // Must come before the copy below, or the texture would be drawn into itself instead of
        // into the window.
        EndTextureMode();
        var w = target.Texture.Width;
        var h = target.Texture.Height;
        // Any other setting gives null, and the frame is then copied unchanged. It still has to be
        // copied, because the drawing went to the texture and not to the window.
        var pass = smoothing switch
        {
            AntiAliasing.Fine => fine,
            AntiAliasing.Fast => fast,
            _ => null,
        };
        // Has to be active before the draw call. The size is the texture's own, since the shader
        // clamps its texel reads to it.
        pass?.Begin(w, h);
        // Render textures are stored bottom row first.
        DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        // Ended only if a pass began it, so that whatever is drawn next uses the default shader
        // again.
        if (pass != null)
            EndShaderMode();
    }

    /// <summary>
    /// Safe to repeat: the reset to default makes a second call do nothing and makes the next Begin
    /// allocate anew.
    /// </summary>
    private void Release()
    {
        if (target.Id != 0)
            UnloadRenderTexture(target);
        target = default;
    }

    /// <summary>
    /// Frees GPU objects, so it has to run before the window and its graphics context are closed.
    /// </summary>
    public void Dispose()
    {
        Release();
        fine.Dispose();
        fast.Dispose();
    }

    /// <summary>One strength of the pass: how far it follows an edge, and how much it softens lone pixels.</summary>
    private sealed class Smoothing : IDisposable
    {
        private readonly Shader shader;
        /// <summary>
        /// Looked up once after compiling, because the location stays fixed for the life of the
        /// linked shader.
        /// </summary>
        private readonly int locSize;

        /// <summary>
        /// Turns the shared shader text into one variant by replacing its placeholders. The steps
        /// value must be at least 1, as GLSL allows no empty array. The subpixel value caps the
        /// blend for lone pixels: 0.5 mixes in at most half of the neighbour. The edge blend is 0.5
        /// minus the nearer end's share of the whole length, so ends 1 and 7 pixels away give 0.5 -
        /// 1/8 = 0.375. The larger of the two blends is used.
        /// </summary>
        public Smoothing(int steps, float subpixel)
        {
            // The first two strides are 1 and each later one doubles: i = 2 gives 1 << 1 = 2, i =
            // 3 gives 4. Near ends are thus found exactly, far ones coarsely. The list must hold
            // as many entries as STEPS, which sizes the array in the shader.
            var strides = string.Join(", ", Enumerable.Range(0, steps).Select(i => i < 2 ? 1 : 1 << (i - 1)));
            // Numbers are written in the invariant culture: a decimal comma from the user's locale
            // would break the GLSL.
            var source = Fragment
                .Replace("STEPS_HERE", steps.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Replace("STRIDES_HERE", strides)
                .Replace("SUBPIXEL_HERE", subpixel.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture));
            // With null for the vertex stage raylib uses its default vertex shader, which is
            // enough for a flat copy of the texture.
            shader = LoadShaderFromMemory(null, source);
            if (!IsShaderValid(shader))
                throw new InvalidOperationException("The edge smoothing shader did not compile; see the log above.");
            locSize = GetShaderLocation(shader, "size");
        }

        /// <summary>
        /// Sets the size uniform and makes this shader current. The caller ends it with
        /// EndShaderMode after drawing.
        /// </summary>
        public unsafe void Begin(int width, int height)
        {
            // Two adjacent ints match the shader's ivec2. The stack buffer avoids a heap
            // allocation each frame and only has to last until SetShaderValue returns.
            var size = stackalloc int[2];
            size[0] = width;
            size[1] = height;
            SetShaderValue(shader, locSize, size, ShaderUniformDataType.IVec2);
            BeginShaderMode(shader);
        }

        public void Dispose() => UnloadShader(shader);
    }

    // Pixels are read whole (texelFetch): a software rasteriser filters every texture read at three times the cost.
    // Nothing is skipped early either: such a rasteriser shades a block of pixels through every branch any takes.
    private const string Fragment =
        """
        #version 330
        uniform sampler2D texture0;
        uniform ivec2 size;
        out vec4 finalColor;

        // Less local contrast than this share of the brightest pixel (or the floor, in the dark) is no edge:
        // textures and gradients keep their detail.
        const float EDGE_SHARE = 0.125;
        const float EDGE_FLOOR = 0.04;
        // How much a lone bright or dark pixel is blended with its neighbours; kept low so text stays crisp.
        const float SUBPIXEL = SUBPIXEL_HERE;
        const int STEPS = STEPS_HERE;
        const int STRIDE[STEPS] = int[](STRIDES_HERE);
        // Where the walk along an edge ran out before its end, the end is guessed this far on.
        const float PAST_END = 4.0;

        vec3 at(ivec2 p) { return texelFetch(texture0, clamp(p, ivec2(0), size - 1), 0).rgb; }
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        float lumaAt(ivec2 p) { return luma(at(p)); }

        void main()
        {
            // The frame's texture and the window share their pixel grid, bottom row first.
            ivec2 p = ivec2(gl_FragCoord.xy);
            vec3 centre = at(p);
            vec3 cn = at(p + ivec2(0, 1));
            vec3 cs = at(p + ivec2(0, -1));
            vec3 ce = at(p + ivec2(1, 0));
            vec3 cw = at(p + ivec2(-1, 0));
            float m = luma(centre);
            float n = luma(cn);
            float s = luma(cs);
            float e = luma(ce);
            float w = luma(cw);
            float hi = max(max(max(n, s), max(e, w)), m);
            float lo = min(min(min(n, s), min(e, w)), m);
            float range = hi - lo;
            float ne = lumaAt(p + ivec2(1, 1));
            float nw = lumaAt(p + ivec2(-1, 1));
            float se = lumaAt(p + ivec2(1, -1));
            float sw = lumaAt(p + ivec2(-1, -1));

            // A pixel that stands out from the average of its neighbours is blended towards them.
            float average = (2.0 * (n + s + e + w) + ne + nw + se + sw) / 12.0;
            float lone = smoothstep(0.0, 1.0, clamp(abs(average - m) / max(range, 1e-4), 0.0, 1.0));
            float subpixelBlend = lone * lone * SUBPIXEL;

            // Which way the edge runs: the larger second difference across it.
            float across = 2.0 * abs(n + s - 2.0 * m) + abs(ne + se - 2.0 * e) + abs(nw + sw - 2.0 * w);
            float along = 2.0 * abs(e + w - 2.0 * m) + abs(ne + nw - 2.0 * n) + abs(se + sw - 2.0 * s);
            bool horizontal = across >= along;

            // The neighbour across the edge: on the side with the steeper change.
            ivec2 acrossStep = horizontal ? ivec2(0, 1) : ivec2(1, 0);
            vec3 acrossColour = horizontal ? cn : ce;
            float other = horizontal ? n : e;
            float minus = horizontal ? s : w;
            if (abs(minus - m) > abs(other - m))
            {
                acrossStep = -acrossStep;
                acrossColour = horizontal ? cs : cw;
                other = minus;
            }
            float gradient = abs(other - m);
            ivec2 alongStep = horizontal ? ivec2(1, 0) : ivec2(0, 1);
            float seamLuma = (m + other) * 0.5;
            float threshold = gradient * 0.25;

            // Walk both ways along the seam between the two until its luma (the mean of the pixels either side)
            // changes: there the edge ends.
            int forward = 0;
            int backward = 0;
            float forwardDelta = 0.0;
            float backwardDelta = 0.0;
            bool forwardEnd = false;
            bool backwardEnd = false;
            for (int i = 0; i < STEPS; i++)
            {
                if (!forwardEnd)
                {
                    forward += STRIDE[i];
                    ivec2 q = p + alongStep * forward;
                    forwardDelta = 0.5 * (lumaAt(q) + lumaAt(q + acrossStep)) - seamLuma;
                    forwardEnd = abs(forwardDelta) >= threshold;
                }
                if (!backwardEnd)
                {
                    backward += STRIDE[i];
                    ivec2 q = p - alongStep * backward;
                    backwardDelta = 0.5 * (lumaAt(q) + lumaAt(q + acrossStep)) - seamLuma;
                    backwardEnd = abs(backwardDelta) >= threshold;
                }
            }
            float toForward = float(forward) + (forwardEnd ? 0.0 : PAST_END);
            float toBackward = float(backward) + (backwardEnd ? 0.0 : PAST_END);
            float nearest = min(toForward, toBackward);
            float nearestDelta = toForward <= toBackward ? forwardDelta : backwardDelta;
            // Blend only where the nearer end turns away from this pixel: the stair step is on this side.
            float edgeBlend = (nearestDelta >= 0.0) == (m - seamLuma >= 0.0)
                ? 0.0
                : 0.5 - nearest / (toForward + toBackward);

            vec3 result = mix(centre, acrossColour, max(edgeBlend, subpixelBlend));
            result = range < max(EDGE_FLOOR, hi * EDGE_SHARE) ? centre : result;
            // The frame is opaque; blended interface pixels leave alpha below one in the texture.
            finalColor = vec4(result, 1.0);
        }
        """;
}
