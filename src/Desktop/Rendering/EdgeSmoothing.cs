using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// Smooth edges at the price of one pass over the picture, for machines that cannot afford
/// multisampling: the scene is drawn into a picture of the window's size, then copied to the window
/// through a shader that finds the pixels where the brightness jumps (the edges of shapes) and
/// blends each with its neighbours along the edge; everywhere else it copies the pixel as it is.
/// The screen controls and text are drawn after it, straight to the window, and stay sharp.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string FragmentSource =
        """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float brightness(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            // Whole pixels first, without filtering: that is all most pixels need.
            ivec2 at = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 middle = texelFetch(texture0, at, 0).rgb;
            float m = brightness(middle);
            float a = brightness(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float b = brightness(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float c = brightness(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float d = brightness(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float low = min(m, min(min(a, b), min(c, d)));
            float high = max(m, max(max(a, b), max(c, d)));
            // Flat faces: most of the picture ends here, copied as it is.
            if (high - low < max(0.05, high * 0.15)) { finalColor = vec4(middle, 1.0); return; }
            // Across the jump in brightness is the edge's normal; blend along the edge, not across it.
            vec2 along = vec2((a + b) - (c + d), (a + c) - (b + d));
            float shortest = min(abs(along.x), abs(along.y)) + max((a + b + c + d) * 0.03, 0.008);
            along = clamp(along / shortest, vec2(-4.0), vec2(4.0)) * texel;
            vec2 uv = (vec2(at) + 0.5) * texel;
            vec3 near = 0.5 * (texture(texture0, uv - along * 0.17).rgb + texture(texture0, uv + along * 0.17).rgb);
            vec3 far = 0.5 * near + 0.25 * (texture(texture0, uv - along * 0.5).rgb + texture(texture0, uv + along * 0.5).rgb);
            float f = brightness(far);
            // Reaching past the neighbours' range means the far samples crossed another edge.
            finalColor = vec4(f < low || f > high ? near : far, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int texelAt;
    private RenderTexture2D target;

    public EdgeSmoothing()
    {
        shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        Valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        texelAt = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>False when the graphics driver would not build the shader: the scene is then drawn straight to the window.</summary>
    public bool Valid { get; }

    /// <summary>Whether the scene is being drawn into the picture, between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public bool Drawing { get; private set; }

    /// <summary>From here the scene is drawn into the picture (made again when the window's size changed).</summary>
    public void Begin(int width, int height)
    {
        if (!Valid || width <= 0 || height <= 0) return;
        if (target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            // The shader's samples between pixels are blends of them.
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        ScreenBatch.FlushCurrent();
        Raylib.BeginTextureMode(target);
        Drawing = true;
    }

    /// <summary>Copies the picture to the window through the smoothing, where the screen controls go next.</summary>
    public void End()
    {
        if (!Drawing) return;
        Drawing = false;
        ScreenBatch.FlushCurrent();
        Raylib.EndTextureMode();
        var (w, h) = (target.Texture.Width, target.Texture.Height);
        Raylib.SetShaderValue(shader, texelAt, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
        Rlgl.DisableColorBlend();
        // A picture drawn into is upside down to the window.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, RlColor.White);
        ScreenBatch.FlushCurrent();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(shader);
    }
}
