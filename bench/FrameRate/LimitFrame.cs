using System.Numerics;
using System.Runtime.InteropServices;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The cheapest plausible drawing of the same geometry: the snapshot's shapes merged once into one
/// mesh (corners already placed, flat normals and colours in the vertices), drawn in one call for
/// the solid shapes and one for the see-through ones, with the same light and fog, no blending
/// where nothing is see-through.
/// </summary>
internal sealed unsafe class LimitFrame : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private const string VertexSource =
        """
        #version 330
        layout(location = 0) in vec3 cornerPosition;
        layout(location = 1) in vec3 cornerNormal;
        layout(location = 2) in vec4 cornerColor;
        layout(location = 3) in float cornerEmissive;
        uniform mat4 viewProjection;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        out vec3 fragPosition;
        flat out vec4 fragColor;
        void main()
        {
            vec3 n = cornerNormal * (dot(cornerNormal, viewPosition - cornerPosition) < 0.0 ? -1.0 : 1.0);
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 lit = cornerColor.rgb * (ambientColor * (0.8 + 0.2 * n.y) + sunColor * sun);
            fragColor = vec4(min(mix(lit, cornerColor.rgb, cornerEmissive), vec3(1.0)), cornerColor.a);
            fragPosition = cornerPosition;
            gl_Position = viewProjection * vec4(cornerPosition, 1.0);
        }
        """;

    [StructLayout(LayoutKind.Sequential)]
    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Raylib_cs.Color Color, float Emissive);

    private readonly FlatVertex[][] unit = new FlatVertex[Enum.GetValues<Shape>().Length][];
    private readonly FlatShader shader = new(VertexSource);
    private readonly List<Corner> corners = new();
    private uint array, buffer;
    private int solidCorners, allCorners;

    public LimitFrame()
    {
        using var meshes = new UnitMeshes();
        foreach (var s in Enum.GetValues<Shape>()) unit[(int)s] = FlatGeometry.FromMesh(meshes.Get(s), meshes.Fix(s));
    }

    public int DrawCalls { get; private set; }

    /// <summary>
    /// Merges the snapshot's shapes into one mesh: the solid ones first, in the game's order (the
    /// ground last, so the depth test spares it), the see-through ones after.
    /// </summary>
    public void Load(Snapshot snapshot)
    {
        corners.Clear();
        var batches = new ShapeBatches();
        foreach (var s in snapshot.Shapes) batches.Add(s.Shape, s.Instance, s.Translucent);
        batches.Sort();
        foreach (var pass in (ReadOnlySpan<bool>)[false, true])
        {
            foreach (var shape in ShapeBatches.SolidOrder)
                foreach (var instance in pass ? batches.Translucent(shape) : batches.Solid(shape))
                    foreach (var v in unit[(int)shape])
                        corners.Add(new Corner(instance.Place(v.Position), instance.Turn(v.Normal), instance.Color, instance.Emissive));
            if (!pass) solidCorners = corners.Count;
        }
        allCorners = corners.Count;
        if (array != 0) Unload();
        array = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(array);
        var data = CollectionsMarshal.AsSpan(corners);
        fixed (Corner* p = data) buffer = Rlgl.LoadVertexBuffer(p, Math.Max(1, data.Length) * sizeof(Corner), false);
        var stride = sizeof(Corner);
        Attribute(0, 3, GlFloat, false, stride, 0);
        Attribute(1, 3, GlFloat, false, stride, 12);
        Attribute(2, 4, GlUnsignedByte, true, stride, 24);
        Attribute(3, 1, GlFloat, false, stride, 28);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Run(Snapshot snapshot, PhaseClock clock)
    {
        clock.Start();
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var view = snapshot.View;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(sky.Horizon.ToRl());
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.ToDrawing());
        shader.Begin(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog,
            RenderSettings.fogStart, RenderSettings.fogEnd, Handedness.ToDrawing(view.Position));
        DrawCalls = 0;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableVertexArray(array);
        Rlgl.DrawVertexArray(0, solidCorners);
        DrawCalls++;
        Rlgl.EnableColorBlend();
        if (allCorners > solidCorners)
        {
            Rlgl.DisableDepthMask();
            Rlgl.DrawVertexArray(solidCorners, allCorners - solidCorners);
            Rlgl.EnableDepthMask();
            DrawCalls++;
        }
        InstancedShapes.End();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        clock.Lap(FramePhase.Scene);
        Raylib.EndDrawing();
        clock.Lap(FramePhase.Present);
    }

    private static void Attribute(uint index, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    private void Unload()
    {
        Rlgl.UnloadVertexArray(array);
        Rlgl.UnloadVertexBuffer(buffer);
    }

    public void Dispose()
    {
        if (array != 0) Unload();
        shader.Dispose();
    }
}
