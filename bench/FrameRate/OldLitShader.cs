using System.Numerics;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Engine;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The scene shader the game had before its shapes were drawn as instances, kept to measure the
/// old way of drawing against the new one. The low-poly look: flat faces (the normal comes from the screen-space slope of the surface, so
/// every triangle is one shade), a directional sun with an ambient term, and linear fog toward the
/// horizon. Emissive shapes skip the light but still fade into the fog.
/// </summary>
internal sealed unsafe class OldLitShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPosition;
        uniform float emissive;
        out vec4 finalColor;
        void main()
        {
            vec3 toEye = viewPosition - fragPosition;
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 color = colDiffuse.rgb;
            if (emissive < 0.5)
            {
                float sun = max(dot(n, -sunDirection), 0.0);
                float sky = 0.8 + 0.2 * n.y;
                color *= ambientColor * sky + sunColor * sun;
            }
            float dist = length(toEye);
            float fog = fogParams.z * clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(min(color, vec3(1.0)), fogColor, fog), colDiffuse.a);
        }
        """;

    private readonly int sunDirectionLoc, sunColorLoc, ambientLoc, fogColorLoc, fogParamsLoc, viewLoc, emissiveLoc;
    private float emissiveNow = -1f;

    public OldLitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib.IsShaderValid(Shader)) Log.Error("The scene shader did not compile; shapes are drawn with the default shader.");
        sunDirectionLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogParamsLoc = Raylib.GetShaderLocation(Shader, "fogParams");
        viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        emissiveLoc = Raylib.GetShaderLocation(Shader, "emissive");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    /// <summary>Sets the light, fog and eye for this frame; positions and directions in drawing space.</summary>
    public void SetFrame(SkyMaterial sky, Vector3 sunDirection, bool fog, float fogStart, float fogEnd, Vector3 eye)
    {
        var sun = Vector3.Normalize(sunDirection == Vector3.Zero ? -Vector3.UnitY : sunDirection);
        Raylib.SetShaderValue(Shader, sunDirectionLoc, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColorLoc, sky.SunColor.Rgb() * sky.SunIntensity, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, sky.Ambient.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, sky.Fog.Rgb(), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogParamsLoc, new Vector3(fogStart, fogEnd, fog ? 1f : 0f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewLoc, eye, ShaderUniformDataType.Vec3);
        emissiveNow = -1f;
    }

    /// <summary>The colour and light mode of the next shape.</summary>
    public void SetShape(Raylib_cs.Color color, bool emissive)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        var e = emissive ? 1f : 0f;
        if (e == emissiveNow) return;
        emissiveNow = e;
        Raylib.SetShaderValue(Shader, emissiveLoc, e, ShaderUniformDataType.Float);
    }

    /// <summary>Frees the material and, with it, the shader.</summary>
    public void Dispose() => Raylib.UnloadMaterial(Material);
}
