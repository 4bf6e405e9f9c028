using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// Soft round patches lying on the ground: the blob shadows under cars and barriers, and the pools
/// of light under lamps at night. Each is an instance of the unit plane; its colour's alpha is how
/// strong the middle is, fading smoothly to nothing at the rim and into the fog with distance.
/// </summary>
internal sealed class GlowShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        layout(location = 0) in vec3 cornerPosition;
        layout(location = 2) in mat4 instanceModel;
        layout(location = 9) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragPosition;
        out vec2 fragSpot;
        flat out vec4 fragColor;
        void main()
        {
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
        uniform vec3 viewPosition;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            float fog = fogParams.z * clamp(length(viewPosition - fragPosition) * fogParams.x + fogParams.y, 0.0, 1.0);
            float rim = 1.0 - smoothstep(0.25, 1.0, length(fragSpot));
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
