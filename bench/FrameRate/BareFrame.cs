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
    private readonly ShapeBatches batches = new();

    public int DrawCalls => gpu.DrawCalls + FlatDrawCalls;
    public int FlatDrawCalls { get; private set; }
    public long Triangles => gpu.Triangles;

    /// <summary>Sorts the snapshot's shapes into the batches the game would draw them in.</summary>
    public void Load(Snapshot snapshot)
    {
        batches.Clear();
        foreach (var s in snapshot.Shapes) batches.Add(s.Shape, s.Instance, s.Translucent);
        batches.Sort();
    }

    public void Run(Snapshot snapshot, PhaseClock clock)
    {
        clock.Start();
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var view = snapshot.View;
        Raylib.BeginDrawing();
        var screen = ScreenBatch.Current;
        var flat = screen?.DrawCalls ?? 0;
        SkyBackdrop.Draw(sky, view, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), true, SceneCues.Night(sky), Time.time);
        ScreenBatch.FlushCurrent();
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.ToDrawing());
        var eye = Handedness.ToDrawing(view.Position);
        shader.Begin(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog, RenderSettings.fogStart, RenderSettings.fogEnd, eye);
        gpu.DrawCalls = 0;
        gpu.Triangles = 0;
        SceneRenderer.DrawBatches(gpu, batches, shader, glow, snapshot.Patches, RenderSettings.fog, RenderSettings.fogStart, RenderSettings.fogEnd, eye);
        Raylib.EndMode3D();
        FlatDraw.Replay(snapshot.Flat);
        screen?.Flush();
        FlatDrawCalls = (screen?.DrawCalls ?? 0) - flat;
        clock.Lap(FramePhase.Scene);
        Raylib.EndDrawing();
        clock.Lap(FramePhase.Present);
    }

    public void Dispose()
    {
        glow.Dispose();
        shader.Dispose();
        gpu.Dispose();
    }
}
