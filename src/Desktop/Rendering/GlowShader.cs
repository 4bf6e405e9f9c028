using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// Soft patches lying on the ground: the shadows under cars and barriers (rounded rectangles, the
/// instance's glow flag set) and under trees, houses and posts, and the pools of light under lamps
/// at night (round). Each is an instance of the unit plane; its colour's alpha is how strong the
/// middle is, fading smoothly to nothing at the rim and into the fog with distance.
/// </summary>
internal sealed class GlowShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        layout(location = 0) in vec3 cornerPosition;
        layout(location = 2) in mat4 instanceModel;
        layout(location = 9) in vec4 instanceColor;
        layout(location = 10) in float instanceBoxy;
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec2 fragSpot;
        flat out vec4 fragColor;
        flat out float fragBoxy;
        void main()
        {
            fragBoxy = instanceBoxy;
            vec4 world = instanceModel * vec4(cornerPosition, 1.0);
            fragSpot = cornerPosition.xz * 2.0;
            fragColor = instanceColor;
            fragPosition = world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        in vec2 fragSpot;
        flat in vec4 fragColor;
        flat in float fragBoxy;
        uniform vec3 viewPosition;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            float fog = fogParams.z * clamp(length(viewPosition - fragPosition) * fogParams.x + fogParams.y, 0.0, 1.0);
            // Round and soft for trees and lamps; for a car or a barrier a rounded rectangle whose
            // firm core reaches its sides, so the shadow shows beside the body, not only its fringe.
            vec2 a = abs(fragSpot);
            vec2 a2 = a * a;
            float boxy = sqrt(sqrt(a2.x * a2.x + a2.y * a2.y));
            float d = mix(length(fragSpot), boxy, fragBoxy);
            float rim = 1.0 - smoothstep(mix(0.25, 0.62, fragBoxy), 1.0, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * rim * (1.0 - fog));
        }
        """;

    private readonly int viewProjectionLoc, fogParamsLoc, viewLoc;

    public GlowShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error("The shadow shader did not compile; the scene is drawn without soft shadows.");
        viewProjectionLoc = Raylib.GetShaderLocation(Shader, "viewProjection");
        fogParamsLoc = Raylib.GetShaderLocation(Shader, "fogParams");
        viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
    }

    public Shader Shader { get; }

    public bool Valid { get; }

    /// <summary>Makes this the shader in use, with the eye and fog of this frame (see <see cref="FlatShader.Begin"/>).</summary>
    public void Begin(bool fog, float fogStart, float fogEnd, Vector3 eye)
    {
        var span = MathF.Max(fogEnd - fogStart, 0.001f);
        Raylib.SetShaderValue(Shader, fogParamsLoc, new Vector3(1f / span, -fogStart / span, fog ? 1f : 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewLoc, eye, ShaderUniformDataType.Vec3);
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(viewProjectionLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
