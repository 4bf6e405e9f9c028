using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// Draws the scene's lit shapes as the main camera sees them, over the sky: every copy of a unit
/// shape in one instanced draw call, solid shapes without blending, see-through ones after them.
/// The list of shapes is gathered again only when the scene's structure changes; each frame only
/// placement and visibility are read.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly InstancedShapes gpu = new();
    private readonly FlatShader shader = new();
    private readonly ShapeBatches batches = new();
    private readonly List<MeshShape> shapes = new();
    private int collectedVersion = int.MinValue;

    public int ShapeCount => shapes.Count;
    public int ShapesDrawn { get; private set; }

    /// <summary>The draw calls of the last frame's scene, the sky's included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>When set, every shape drawn is added to it, as drawn (the frame-rate benchmark replays them).</summary>
    internal List<ShapeDraw>? Recording { get; set; }

    /// <summary>False clears to the horizon colour without the fade (the frame-rate benchmark measures what it costs).</summary>
    internal bool SkyGradient { get; set; } = true;

    public void Draw(int width, int height)
    {
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var camera = Camera.main;
        CameraView? view = camera != null ? CameraView.From(camera) : null;
        SkyBackdrop.Draw(sky, view, width, height, SkyGradient);
        ShapesDrawn = 0;
        DrawCalls = SkyGradient ? 1 : 0;
        if (view is not { } v) return;

        Collect();
        batches.Clear();
        var volume = new ViewVolume(v, height > 0 ? width / (float)height : 1f);
        foreach (var shape in shapes)
        {
            if (!shape.isActiveAndEnabled) continue;
            var world = shape.WorldMatrix;
            var (center, radius) = ViewVolume.Bounds(world);
            if (!volume.MaySee(center, radius)) continue;
            var instance = ShapeInstance.From(world * Handedness.Mirror, shape.color.ToRl(), shape.emissive);
            var seeThrough = shape.color.a < 0.999f;
            batches.Add(shape.shape, instance, seeThrough);
            Recording?.Add(new ShapeDraw(shape.shape, instance, seeThrough));
        }
        batches.Sort();
        ShapesDrawn = batches.Count;

        Rlgl.SetClipPlanes(v.Near, v.Far);
        Raylib.BeginMode3D(v.ToDrawing());
        gpu.DrawCalls = 0;
        if (shader.Valid)
        {
            shader.Begin(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog,
                RenderSettings.fogStart, RenderSettings.fogEnd, Handedness.ToDrawing(v.Position));
            DrawBatches(gpu, batches);
        }
        DrawCalls += gpu.DrawCalls;
        Raylib.EndMode3D();
    }

    /// <summary>Draws the batches with the shader in use: solid ones without blending, then the see-through ones over them.</summary>
    internal static void DrawBatches(InstancedShapes gpu, ShapeBatches batches)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        foreach (var s in ShapeBatches.SolidOrder) gpu.Draw(s, batches.Solid(s));
        Rlgl.EnableColorBlend();
        if (batches.AnyTranslucent)
        {
            Rlgl.DisableDepthMask();
            foreach (var s in ShapeBatches.SolidOrder) gpu.Draw(s, batches.Translucent(s));
            Rlgl.EnableDepthMask();
        }
        InstancedShapes.End();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    private void Collect()
    {
        var runtime = Runtime.Current;
        if (runtime.SceneVersion == collectedVersion) return;
        collectedVersion = runtime.SceneVersion;
        shapes.Clear();
        var all = runtime.Components;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is MeshShape m && !m.IsDestroyed) shapes.Add(m);
    }

    public void Dispose()
    {
        shader.Dispose();
        gpu.Dispose();
    }
}
