using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// Draws the scene's lit shapes as the main camera sees them, over the sky: every copy of a unit
/// shape in one instanced draw call, solid shapes without blending, then the soft patches on the
/// ground (shadows, and lamp light at night), then see-through shapes, then the ghost of the best run; at night the player's
/// headlights light the road; at speed, streaks rush past. Round shapes that look small are drawn
/// with fewer sides. The list of shapes is gathered again
/// only when the scene's structure changes; each frame only placement and visibility are read.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // A car's shadow must read against the road at a glance, by day and under the headlights.
    private static readonly RlColor ShadowColor = new(0, 0, 0, 150);
    private static readonly RlColor NightShadowColor = new(0, 0, 0, 115);
    private static readonly RlColor SceneryShadowColor = new(0, 0, 0, 95);
    private static readonly RlColor NightSceneryShadowColor = new(0, 0, 0, 60);

    private readonly InstancedShapes gpu = new();
    private readonly FlatShader shader = new();
    private readonly FlatShader nightShader = new(headlights: true);
    private readonly GlowShader glow = new();
    private readonly PlainColorShader plainSky = new();
    private readonly ShapeBatches batches = new();
    private readonly List<ShapeInstance> patches = new();
    private readonly SceneCues cues = new();
    private readonly SpeedStreaks streaks = new();
    private readonly GhostRenderer ghost = new();
    private readonly List<MeshShape> shapes = new();

    private int collectedVersion = int.MinValue;

    /// <summary>
    /// Round shapes whose outline is less than this many pixels across its radius are drawn with the
    /// coarse meshes: seven sides keep within 0.8 pixel of the circle there.
    /// </summary>
    internal const float CoarseBelowPixels = 8f;

    public int ShapeCount => shapes.Count;
    public int ShapesDrawn { get; private set; }

    /// <summary>The draw calls of the last frame's scene of shapes (the sky and the streaks are flat drawing, counted by <see cref="ScreenBatch"/>).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The draw calls of the last frame's ghost of the best run (0 or 1; counted in <see cref="DrawCalls"/> too).</summary>
    public int GhostDrawCalls => ghost.DrawCalls;

    /// <summary>The triangles the last frame's shapes sent to the GPU.</summary>
    public long Triangles { get; private set; }

    /// <summary>When set, every shape drawn is added to it, as drawn (the frame-rate benchmark replays them).</summary>
    internal List<ShapeDraw>? Recording { get; set; }

    /// <summary>When set, every ground patch drawn is added to it (the frame-rate benchmark replays them).</summary>
    internal List<ShapeInstance>? RecordingPatches { get; set; }

    /// <summary>False clears to the horizon colour without the fade (the frame-rate benchmark measures what it costs).</summary>
    internal bool SkyGradient { get; set; } = true;

    /// <summary>False leaves out the mown grass beside the road, the ground there with it (the frame-rate benchmark measures what it costs).</summary>
    internal bool GrassBands { get; set; } = true;

    /// <summary>False leaves out the shadows of the scenery, keeping those of cars and barriers (the frame-rate benchmark measures what they cost).</summary>
    internal bool SceneryShadows { get; set; } = true;

    /// <summary>The player's speed as the streaks see it.</summary>
    internal float PlayerSpeed => streaks.Speed;

    public void Draw(int width, int height)
    {
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var night = SceneCues.Night(sky);
        var runtime = Runtime.Current;
        cues.Collect(runtime);
        ghost.Collect(runtime);
        streaks.Follow(cues.Player, Time.deltaTime);
        var camera = Camera.main;
        CameraView? view = camera != null ? CameraView.From(camera) : null;
        SkyBackdrop.Draw(sky, view, width, height, SkyGradient, night, Time.time, plainSky);
        ShapesDrawn = 0;
        Triangles = 0;
        DrawCalls = 0;
        ghost.Skip();
        if (view is not { } v) return;

        Collect(runtime);
        var volume = new ViewVolume(v, height > 0 ? width / (float)height : 1f, height);
        Gather(volume);
        GatherPatches(volume, night);

        // The sky goes out now: 3D mode would send it anyway, uncounted.
        ScreenBatch.FlushCurrent();
        Rlgl.SetClipPlanes(v.Near, v.Far);
        Raylib.BeginMode3D(v.ToDrawing());
        gpu.BeginFrame();
        gpu.DrawCalls = 0;
        gpu.Triangles = 0;
        var flat = night > 0f && nightShader.Valid ? nightShader : shader;
        if (flat.Valid)
        {
            if (flat == nightShader) AimHeadlights(night);
            var eye = Handedness.ToDrawing(v.Position);
            flat.Begin(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog, RenderSettings.fogStart, RenderSettings.fogEnd, eye);
            DrawBatches(gpu, batches, flat, glow, patches, RenderSettings.fog, RenderSettings.fogStart, RenderSettings.fogEnd, eye);
            // After everything else, so it never hides what the scene puts on the road.
            ghost.Draw(gpu, flat, volume);
        }
        DrawCalls += gpu.DrawCalls;
        Triangles = gpu.Triangles;
        Raylib.EndMode3D();
        streaks.Draw(width, height, v.HorizonY(height), Time.time);
    }

    private void Gather(in ViewVolume volume)
    {
        batches.Clear();
        foreach (var shape in shapes)
        {
            if (!shape.isActiveAndEnabled) continue;
            if (!GrassBands && shape.gameObject.name == Game.Scenes.RoadChunk.GrassName) continue;
            var world = shape.WorldMatrix;
            var (center, radius) = ViewVolume.Bounds(world);
            if (!volume.MaySee(center, radius)) continue;
            var instance = ShapeInstance.From(world * Handedness.Mirror, shape.color.ToRl(), shape.emissive);
            var seeThrough = shape.color.a < 0.999f;
            var coarse = ShapeBatches.IsRound(shape.shape)
                && volume.LooksSmallerThan(center, ViewVolume.RoundRadius(shape.shape, world), CoarseBelowPixels);
            batches.Add(shape.shape, instance, seeThrough, coarse);
            Recording?.Add(new ShapeDraw(shape.shape, instance, seeThrough, coarse));
        }
        batches.Sort();
        ShapesDrawn = batches.Count;
    }

    private void GatherPatches(in ViewVolume volume, float night)
    {
        patches.Clear();
        var shadow = night > 0.5f ? NightShadowColor : ShadowColor;
        foreach (var box in cues.Casters)
        {
            if (!box.isActiveAndEnabled) continue;
            Patch(volume, SceneCues.ShadowPlacement(box), shadow, boxy: true);
        }
        var scenery = night > 0.5f ? NightSceneryShadowColor : SceneryShadowColor;
        var sun = RenderSettings.sunDirection;
        var sceneryShapes = cues.ShadowShapes;
        for (var i = 0; SceneryShadows && i < sceneryShapes.Count; i++)
        {
            var shape = sceneryShapes[i];
            if (!shape.isActiveAndEnabled) continue;
            Patch(volume, SceneCues.ShapeShadowPlacement(shape.WorldMatrix, sun), scenery, boxy: shape.shape == Shape.Box);
        }
        if (night > 0f)
        {
            foreach (var lamp in cues.Lamps)
            {
                if (!lamp.isActiveAndEnabled) continue;
                var world = lamp.WorldMatrix;
                var strength = SceneCues.PoolStrength(world.M42);
                if (strength <= 0f) continue;
                var c = lamp.color;
                Patch(volume, SceneCues.PoolPlacement(world), new Color(c.r, c.g * 0.95f, c.b * 0.8f, 0.55f * night * strength).ToRl(), boxy: false);
            }
        }
        RecordingPatches?.AddRange(patches);
    }

    /// <param name="boxy">A rounded rectangle with a firm core (the shadow of a car or a barrier) rather than a round, soft spot.</param>
    private void Patch(in ViewVolume volume, in Matrix4x4 world, RlColor color, bool boxy)
    {
        var (center, radius) = ViewVolume.Bounds(world);
        if (volume.MaySee(center, radius)) patches.Add(ShapeInstance.From(world * Handedness.Mirror, color, boxy));
    }

    private void AimHeadlights(float night)
    {
        if (cues.Player is not { } player || !player.gameObject.activeInHierarchy)
        {
            nightShader.SetHeadlights(Vector3.Zero, Vector3.UnitZ, 0f);
            return;
        }
        var forward = player.forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var front = player.position + forward * 2.2f;
        nightShader.SetHeadlights(Handedness.ToDrawing(front with { Y = 0f }), Handedness.ToDrawing(forward), 0.9f * night);
    }

    /// <summary>
    /// Draws the batches with <paramref name="flat"/> in use: solid ones without blending (closed
    /// shapes showing only the faces turned toward the eye), the two-sided ones between the solid
    /// boxes standing above them and the low ground below them, the ground patches with
    /// <paramref name="glow"/> over them, then the see-through shapes with both faces.
    /// </summary>
    internal static void DrawBatches(InstancedShapes gpu, ShapeBatches batches, FlatShader flat, GlowShader glow,
        List<ShapeInstance> patches, bool fog, float fogStart, float fogEnd, Vector3 eye)
    {
        Rlgl.DisableColorBlend();
        // The mirror into drawing space turns every upright copy's winding round: its outer faces
        // wind clockwise on the screen, so the faces to leave out are the ones the library calls
        // front; a copy mirrored in the world winds as the library expects.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        if (batches.AnyMirrored) DrawEvery(gpu, batches, static (b, s, coarse) => b.Mirrored(s, coarse));
        Rlgl.SetCullFace(CullFront);
        foreach (var s in ShapeBatches.SolidOrder)
        {
            if (s == Shape.Box) gpu.Draw(s, batches.SolidBoxesAboveFlat);
            else foreach (var coarse in ShapeBatches.Details) gpu.Draw(s, batches.Solid(s, coarse), coarse);
        }
        if (batches.AnyTwoSided)
        {
            Rlgl.DisableBackfaceCulling();
            DrawEvery(gpu, batches, static (b, s, coarse) => b.TwoSided(s, coarse));
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }
        gpu.Draw(Shape.Box, batches.SolidBoxesBelowFlat);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        if (patches.Count > 0 && glow.Valid)
        {
            glow.Begin(fog, fogStart, fogEnd, eye);
            gpu.Draw(Shape.Plane, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(patches));
            Rlgl.EnableShader(flat.Shader.Id);
        }
        if (batches.AnyTranslucent) DrawEvery(gpu, batches, static (b, s, coarse) => b.Translucent(s, coarse));
        Rlgl.EnableDepthMask();
        InstancedShapes.End();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
    }

    private const int CullFront = 0, CullBack = 1;

    /// <summary>One kind of batch of a shape at one level of detail.</summary>
    private delegate ReadOnlySpan<ShapeInstance> BatchOf(ShapeBatches batches, Shape shape, bool coarse);

    /// <summary>Draws one kind of batch of every shape, in the solid order, at both levels of detail.</summary>
    private static void DrawEvery(InstancedShapes gpu, ShapeBatches batches, BatchOf kind)
    {
        foreach (var s in ShapeBatches.SolidOrder)
            foreach (var coarse in ShapeBatches.Details) gpu.Draw(s, kind(batches, s, coarse), coarse);
    }

    private void Collect(Runtime runtime)
    {
        if (runtime.SceneVersion == collectedVersion) return;
        collectedVersion = runtime.SceneVersion;
        shapes.Clear();
        var all = runtime.Components;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is MeshShape m && !m.IsDestroyed) shapes.Add(m);
    }

    public void Dispose()
    {
        glow.Dispose();
        plainSky.Dispose();
        nightShader.Dispose();
        shader.Dispose();
        gpu.Dispose();
    }
}
