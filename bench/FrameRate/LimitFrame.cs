using System.Numerics;
using System.Runtime.InteropServices;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The cheapest plausible drawing of the same geometry: the snapshot's shapes merged once into one
/// mesh (corners already placed, flat normals and colours in the vertices, every closed shape wound
/// so the GPU leaves out its faces turned away, round shapes as coarse as the game drew them), drawn
/// in one call for the closed solid shapes, one for the two-sided ones, one for the low ground under
/// them and one for the see-through ones, with the same light and fog, no blending where nothing is
/// see-through. Its sky is the game's fade and lights, drawn as the game draws them (first, its
/// opaque part without blending); its controls and text are the frame's own, drawn again in one
/// batch. Either can be left out to show what it costs.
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

    private static readonly int ShapeKinds = Enum.GetValues<Shape>().Length;

    // The unit shapes' triangles, the coarse ones after the others.
    private readonly FlatVertex[][] unit = new FlatVertex[2 * ShapeKinds][];
    private readonly FlatShader shader = new(VertexSource);
    private readonly PlainColorShader plainSky = new();
    private readonly List<Corner> corners = new();
    private uint array, buffer;
    private int oneSidedCorners, twoSidedCorners, solidCorners, allCorners;

    public LimitFrame()
    {
        using var meshes = new UnitMeshes();
        using var coarse = new UnitMeshes(coarse: true);
        foreach (var s in Enum.GetValues<Shape>())
        {
            unit[(int)s] = FlatGeometry.FromMesh(meshes.Get(s), meshes.Fix(s));
            unit[(int)s + ShapeKinds] = FlatGeometry.FromMesh(coarse.Get(s), coarse.Fix(s));
        }
    }

    public int DrawCalls { get; private set; }
    public long Triangles => allCorners / 3;

    /// <summary>The triangles of one copy of a unit shape, drawn <paramref name="coarse"/> or not.</summary>
    public int TrianglesOf(Shape shape, bool coarse) => unit[(int)shape + (coarse ? ShapeKinds : 0)].Length / 3;

    /// <summary>
    /// Merges the snapshot's shapes into one mesh: the closed solid ones first, in the game's order
    /// (the ground last, so the depth test spares it) and wound counter-clockwise as seen from
    /// outside; then the two-sided solid ones, which the game draws between the boxes above them
    /// and the low ground below; then that low ground; the see-through ones last.
    /// </summary>
    public void Load(Snapshot snapshot)
    {
        corners.Clear();
        var batches = new ShapeBatches();
        foreach (var s in snapshot.Shapes) batches.Add(s.Shape, s.Instance, s.Translucent, s.Coarse);
        batches.Sort();
        foreach (var shape in ShapeBatches.SolidOrder)
            foreach (var coarse in ShapeBatches.Details)
            {
                foreach (var instance in batches.Mirrored(shape, coarse)) Add(shape, coarse, instance, turn: false);
                // The mirror into drawing space turned the winding of every upright copy round: turn it back.
                var solid = shape == Shape.Box ? coarse ? [] : batches.SolidBoxesAboveFlat : batches.Solid(shape, coarse);
                foreach (var instance in solid) Add(shape, coarse, instance, turn: true);
            }
        oneSidedCorners = corners.Count;
        foreach (var shape in ShapeBatches.SolidOrder)
            foreach (var coarse in ShapeBatches.Details)
                foreach (var instance in batches.TwoSided(shape, coarse)) Add(shape, coarse, instance, turn: false);
        twoSidedCorners = corners.Count;
        foreach (var instance in batches.SolidBoxesBelowFlat) Add(Shape.Box, false, instance, turn: true);
        solidCorners = corners.Count;
        foreach (var shape in ShapeBatches.SolidOrder)
            foreach (var coarse in ShapeBatches.Details)
                foreach (var instance in batches.Translucent(shape, coarse)) Add(shape, coarse, instance, turn: false);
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

    private void Add(Shape shape, bool coarse, in ShapeInstance instance, bool turn)
    {
        var triangles = unit[(int)shape + (coarse ? ShapeKinds : 0)];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            corners.Add(At(triangles[i], instance));
            corners.Add(At(triangles[turn ? i + 2 : i + 1], instance));
            corners.Add(At(triangles[turn ? i + 1 : i + 2], instance));
        }
    }

    private static Corner At(FlatVertex v, in ShapeInstance instance) =>
        new(instance.Place(v.Position), instance.Turn(v.Normal), instance.Color, instance.Emissive);

    public void Run(Snapshot snapshot, PhaseClock clock, FrameParts parts = FrameParts.Everything)
    {
        clock.Start();
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var view = snapshot.View;
        Raylib.BeginDrawing();
        SkyBackdrop.Draw(sky, view, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), parts != FrameParts.PlainSky, SceneCues.Night(sky), Time.time, plainSky);
        // The sky goes out in the first flush, with nothing waiting on the batch's buffer yet.
        ScreenBatch.FlushCurrent();
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.ToDrawing());
        shader.Begin(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog,
            RenderSettings.fogStart, RenderSettings.fogEnd, Handedness.ToDrawing(view.Position));
        DrawCalls = 0;
        Rlgl.DisableColorBlend();
        Rlgl.EnableVertexArray(array);
        Rlgl.EnableBackfaceCulling();
        Draw(0, oneSidedCorners);
        Rlgl.DisableBackfaceCulling();
        Draw(oneSidedCorners, twoSidedCorners - oneSidedCorners);
        Rlgl.EnableBackfaceCulling();
        Draw(twoSidedCorners, solidCorners - twoSidedCorners);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Draw(solidCorners, allCorners - solidCorners);
        Rlgl.EnableDepthMask();
        InstancedShapes.End();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        clock.Lap(FramePhase.Scene);
        if (parts != FrameParts.WithoutScreenControls)
        {
            FlatDraw.Replay(snapshot.Flat);
            ScreenBatch.FlushCurrent();
        }
        clock.Lap(FramePhase.ScreenControls);
        Raylib.EndDrawing();
        clock.Lap(FramePhase.Present);
    }

    private void Draw(int first, int count)
    {
        if (count <= 0) return;
        Rlgl.DrawVertexArray(first, count);
        DrawCalls++;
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
        plainSky.Dispose();
    }
}
