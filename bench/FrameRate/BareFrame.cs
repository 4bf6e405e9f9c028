using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>One frame as drawn: the camera, every shape and the flat drawing over them, for the bare loops to draw again.</summary>
internal sealed class Snapshot
{
    public readonly List<ShapeDraw> Shapes = new();
    public readonly List<ShapeInstance> Patches = new();
    public readonly List<FlatCommand> Flat = new();
    public CameraView View;

    public void CopyFrom(Snapshot other)
    {
        Shapes.Clear();
        Shapes.AddRange(other.Shapes);
        Patches.Clear();
        Patches.AddRange(other.Patches);
        Flat.Clear();
        Flat.AddRange(other.Flat);
        View = other.View;
    }
}

/// <summary>
/// A snapshot's whole frame around its shapes, as the game draws it: the sky first, the shapes, then
/// the frame's recorded streaks, controls and text; the frame's begin, end and timing are the caller's.
/// </summary>
internal static class SnapshotFrame
{
    /// <summary>Draws the frame with <paramref name="shapes"/> drawing the shapes; returns the flat draw calls it took.</summary>
    public static int Draw(Snapshot snapshot, Action<Snapshot> shapes, PlainColorShader plainSky)
    {
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var screen = ScreenBatch.Current;
        var flat = screen?.DrawCalls ?? 0;
        SkyBackdrop.Draw(sky, snapshot.View, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), true, SceneCues.Night(sky), Time.time, plainSky);
        // The sky goes out before 3D mode would send it uncounted.
        ScreenBatch.FlushCurrent();
        shapes(snapshot);
        FlatDraw.Replay(snapshot.Flat);
        ScreenBatch.FlushCurrent();
        return (screen?.DrawCalls ?? 0) - flat;
    }
}

/// <summary>
/// The game's own draw calls with the drawing library alone: the sky as the game draws it, the
/// snapshot's batches with the same instanced shapes and the same shaders, the ground patches, the
/// streaks, screen controls and text as the game drew them, swap. No engine and no walk through the
/// game's controls.
/// </summary>
internal sealed class BareFrame : IDisposable
{
    private readonly InstancedShapes gpu = new();
    private readonly FlatShader shader = new();
    private readonly GlowShader glow = new();
    private readonly PlainColorShader plainSky = new();
    private readonly ShapeBatches batches = new();
    private readonly List<ShapeInstance> noPatches = new();
    private readonly Action<Snapshot> drawShapes;

    public BareFrame() => drawShapes = DrawShapes;

    public int DrawCalls => gpu.DrawCalls + FlatDrawCalls;
    public int FlatDrawCalls { get; private set; }
    public long Triangles => gpu.Triangles;

    /// <summary>Sorts the snapshot's shapes into the batches the game would draw them in.</summary>
    public void Load(Snapshot snapshot)
    {
        batches.Clear();
        foreach (var s in snapshot.Shapes) batches.Add(s.Shape, s.Instance, s.Translucent, s.Coarse);
        batches.Sort();
    }

    public void Run(Snapshot snapshot, PhaseClock clock)
    {
        clock.Start();
        Raylib.BeginDrawing();
        FlatDrawCalls = SnapshotFrame.Draw(snapshot, drawShapes, plainSky);
        clock.Lap(FramePhase.Scene);
        Raylib.EndDrawing();
        clock.Lap(FramePhase.Present);
    }

    /// <summary>Clears to the horizon colour and draws the loaded snapshot's shapes without the ground patches, between the frame's begin and end.</summary>
    public void DrawOverClear(Snapshot snapshot)
    {
        Raylib.ClearBackground((RenderSettings.skybox ?? RenderSettings.DefaultSky).Horizon.ToRl());
        DrawShapes(snapshot, noPatches);
    }

    private void DrawShapes(Snapshot snapshot) => DrawShapes(snapshot, snapshot.Patches);

    /// <summary>The loaded batches as the game draws them, with <paramref name="patches"/> on the ground.</summary>
    private void DrawShapes(Snapshot snapshot, List<ShapeInstance> patches)
    {
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var view = snapshot.View;
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.ToDrawing());
        var eye = Handedness.ToDrawing(view.Position);
        shader.Begin(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog, RenderSettings.fogStart, RenderSettings.fogEnd, eye);
        gpu.BeginFrame();
        gpu.DrawCalls = 0;
        gpu.Triangles = 0;
        SceneRenderer.DrawBatches(gpu, batches, shader, glow, patches, RenderSettings.fog, RenderSettings.fogStart, RenderSettings.fogEnd, eye);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        glow.Dispose();
        plainSky.Dispose();
        shader.Dispose();
        gpu.Dispose();
    }
}
