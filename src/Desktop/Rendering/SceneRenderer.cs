using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// Draws the scene's lit shapes as the main camera sees them, over the sky. The list of shapes is
/// gathered again only when the scene's structure changes; each frame only visibility is checked.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly UnitMeshes meshes = new();
    private readonly LitShader shader = new();
    private readonly List<MeshShape> shapes = new();
    private readonly List<MeshShape> translucent = new();
    private int collectedVersion = int.MinValue;

    public int ShapeCount => shapes.Count;
    public int ShapesDrawn { get; private set; }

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
        if (view is not { } v) return;

        Collect();
        shader.SetFrame(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog,
            RenderSettings.fogStart, RenderSettings.fogEnd, Handedness.ToDrawing(v.Position));
        Rlgl.SetClipPlanes(v.Near, v.Far);
        Raylib.BeginMode3D(v.ToDrawing());
        Rlgl.DisableBackfaceCulling();
        translucent.Clear();
        foreach (var shape in shapes)
        {
            if (!shape.isActiveAndEnabled) continue;
            if (shape.color.a < 0.999f) translucent.Add(shape);
            else DrawShape(shape, v);
        }
        if (translucent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var shape in translucent) DrawShape(shape, v);
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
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

    private void DrawShape(MeshShape shape, in CameraView view)
    {
        var world = shape.WorldMatrix;
        if (!view.Orthographic && OutOfView(world, view)) return;
        var model = Handedness.ModelMatrix(meshes.Fix(shape.shape) * world);
        var color = shape.color.ToRl();
        shader.SetShape(color, shape.emissive);
        Raylib.DrawMesh(meshes.Get(shape.shape), shader.Material, model);
        Recording?.Add(new ShapeDraw(shape.shape, model, color, shape.emissive, shape.color.a < 0.999f));
        ShapesDrawn++;
    }

    /// <summary>True when the shape's bounding sphere lies wholly behind the camera or beyond its far plane.</summary>
    private static bool OutOfView(in Matrix4x4 world, in CameraView view)
    {
        var center = new Vector3(world.M41, world.M42, world.M43);
        var extent = new Vector3(world.M11, world.M12, world.M13).LengthSquared()
                     + new Vector3(world.M21, world.M22, world.M23).LengthSquared()
                     + new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var radius = 0.5f * MathF.Sqrt(extent);
        var ahead = Vector3.Dot(center - view.Position, view.Forward);
        return ahead < -radius || ahead - radius > view.Far;
    }

    public void Dispose()
    {
        shader.Dispose();
        meshes.Dispose();
    }
}
