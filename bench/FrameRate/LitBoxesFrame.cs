using System.Numerics;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The plainest loop the drawing library offers for the same frame: clear, then one lit box per
/// shape of the snapshot (the ground's too, so as many boxes as the game has shapes), each where
/// the shape stands and as large (a plane as a box of next to no height), in its colour, one draw call each through the library's own mesh
/// drawing with a small sun-and-ambient shader, swap. No sky fade, no controls, no fog.
/// </summary>
internal sealed class LitBoxesFrame : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        out vec4 shade;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            shade = vec4(colDiffuse.rgb * (0.45 + 0.55 * max(dot(n, -sunDirection), 0.0)), 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main() { finalColor = shade; }
        """;

    private readonly Mesh box;
    private readonly Shader shader;
    private readonly int sunAt;
    private Material material;

    public LitBoxesFrame()
    {
        box = Raylib.GenMeshCube(1f, 1f, 1f);
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        sunAt = Raylib.GetShaderLocation(shader, "sunDirection");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public unsafe void Run(Snapshot snapshot, PhaseClock clock)
    {
        clock.Start();
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var view = snapshot.View;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(sky.Horizon.ToRl());
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.ToDrawing());
        Raylib.SetShaderValue(shader, sunAt, Handedness.ToDrawing(RenderSettings.sunDirection), ShaderUniformDataType.Vec3);
        DrawCalls = 0;
        Triangles = 0;
        foreach (var s in snapshot.Shapes)
        {
            // The instance's placement is for row vectors; its columns' lengths are the shape's size.
            var m = s.Instance.Model;
            var size = new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
            // A plane is as large as a box of next to no height (none at all would leave its light undefined).
            if (s.Shape == Shape.Plane) size.Y = 0.001f;
            var place = Raymath.MatrixMultiply(Raymath.MatrixScale(size.X, size.Y, size.Z), Raymath.MatrixTranslate(m.M41, m.M42, m.M43));
            material.Maps[(int)MaterialMapIndex.Albedo].Color = s.Instance.Color;
            Raylib.DrawMesh(box, material, place);
            DrawCalls++;
            Triangles += box.TriangleCount;
        }
        Raylib.EndMode3D();
        clock.Lap(FramePhase.Scene);
        Raylib.EndDrawing();
        clock.Lap(FramePhase.Present);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(box);
        Raylib.UnloadShader(shader);
    }
}
