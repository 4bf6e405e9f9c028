using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// The low-poly look, drawn the cheap way: the light (a directional sun and an ambient term, or
/// none for glowing shapes) is worked out once per corner from the face normal the corner carries,
/// so every face is one shade; the pixel shader only fades toward the fog with the distance.
/// Shapes come in as instances of the unit meshes (see <see cref="ShapeInstance"/>).
/// </summary>
internal sealed class FlatShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        layout(location = 0) in vec3 cornerPosition;
        layout(location = 1) in vec3 cornerNormal;
        layout(location = 2) in mat4 instanceModel;
        layout(location = 6) in vec3 normalRow0;
        layout(location = 7) in vec3 normalRow1;
        layout(location = 8) in vec3 normalRow2;
        layout(location = 9) in vec4 instanceColor;
        layout(location = 10) in float instanceEmissive;
        uniform mat4 viewProjection;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec3 fragPosition;
        flat out vec4 fragColor;
        flat out vec3 fragAlbedo;
        void main()
        {
            fragAlbedo = instanceColor.rgb * (1.0 - instanceEmissive);
            vec4 world = instanceModel * vec4(cornerPosition, 1.0);
            vec3 n = normalize(vec3(dot(normalRow0, cornerNormal), dot(normalRow1, cornerNormal), dot(normalRow2, cornerNormal)));
            // Both faces of a surface take the light the way the eye sees them.
            n *= dot(n, viewPosition - world.xyz) < 0.0 ? -1.0 : 1.0;
            float sun = max(dot(n, -sunDirection), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec3 lit = instanceColor.rgb * (ambientColor * sky + sunColor * sun);
            fragColor = vec4(min(mix(lit, instanceColor.rgb, instanceEmissive), vec3(1.0)), instanceColor.a);
            fragPosition = world.xyz;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        flat in vec4 fragColor;
        flat in vec3 fragAlbedo;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        //HEADLIGHTS
        out vec4 finalColor;
        void main()
        {
            vec3 color = fragColor.rgb;
            //BEAM
            float fog = fogParams.z * clamp(length(viewPosition - fragPosition) * fogParams.x + fogParams.y, 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), fragColor.a);
        }
        """;

    // At night the player's headlights throw a widening beam along the road ahead of the car, lighting
    // what is low and near; worked out without branches, and only compiled into the night shader.
    private const string HeadlightUniforms =
        """
        uniform vec3 headPosition;
        uniform vec3 headDirection;
        uniform float headStrength;
        """;

    private const string Beam =
        """
        vec3 d = fragPosition - headPosition;
            float along = dot(d.xz, headDirection.xz);
            float across = length(d.xz - along * headDirection.xz);
            float beam = smoothstep(-1.0, 1.5, along) * (1.0 - smoothstep(10.0, 55.0, along))
                * (1.0 - smoothstep(1.0 + 0.16 * along, 2.0 + 0.3 * along, across)) * (1.0 - smoothstep(1.0, 3.0, d.y));
            color = min(color + fragAlbedo * headStrength * beam, vec3(1.0));
        """;

    private readonly int viewProjectionLoc, sunDirectionLoc, sunColorLoc, ambientLoc, fogColorLoc, fogParamsLoc, viewLoc;
    private readonly int headPositionLoc, headDirectionLoc, headStrengthLoc;

    /// <summary>
    /// The game's shader, by day or (with <paramref name="headlights"/>) by night; the frame-rate
    /// benchmark gives its own corner stage for meshes merged beforehand.
    /// </summary>
    public FlatShader(string? vertexSource = null, bool headlights = false)
    {
        var fragment = headlights
            ? FragmentSource.Replace("//HEADLIGHTS", HeadlightUniforms, StringComparison.Ordinal).Replace("//BEAM", Beam, StringComparison.Ordinal)
            : FragmentSource;
        Shader = Raylib.LoadShaderFromMemory(vertexSource ?? VertexSource, fragment);
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error("The scene shader did not compile; the scene is not drawn.");
        viewProjectionLoc = Raylib.GetShaderLocation(Shader, "viewProjection");
        sunDirectionLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogParamsLoc = Raylib.GetShaderLocation(Shader, "fogParams");
        viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        headPositionLoc = Raylib.GetShaderLocation(Shader, "headPosition");
        headDirectionLoc = Raylib.GetShaderLocation(Shader, "headDirection");
        headStrengthLoc = Raylib.GetShaderLocation(Shader, "headStrength");
    }

    /// <summary>Where the headlights are (at road level, drawing space), where they point, and how bright; before <see cref="Begin"/>.</summary>
    public void SetHeadlights(Vector3 position, Vector3 direction, float strength)
    {
        Raylib.SetShaderValue(Shader, headPositionLoc, position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, headDirectionLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, headStrengthLoc, strength, ShaderUniformDataType.Float);
    }

    public Shader Shader { get; }

    public bool Valid { get; }

    /// <summary>
    /// Makes this the shader in use, with the light, fog and eye of this frame (positions and
    /// directions in drawing space) and the camera the 3D mode set up.
    /// </summary>
    public void Begin(SkyMaterial sky, Vector3 sunDirection, bool fog, float fogStart, float fogEnd, Vector3 eye)
    {
        var sun = Vector3.Normalize(sunDirection == Vector3.Zero ? -Vector3.UnitY : sunDirection);
        Raylib.SetShaderValue(Shader, sunDirectionLoc, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColorLoc, sky.SunColor.Rgb() * sky.SunIntensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, sky.Ambient.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, sky.Fog.Rgb(), ShaderUniformDataType.Vec3);
        // The fog's share grows linearly from its start to its end: distance * scale + offset.
        var span = MathF.Max(fogEnd - fogStart, 0.001f);
        Raylib.SetShaderValue(Shader, fogParamsLoc, new Vector3(1f / span, -fogStart / span, fog ? 1f : 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewLoc, eye, ShaderUniformDataType.Vec3);
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(viewProjectionLoc, Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
