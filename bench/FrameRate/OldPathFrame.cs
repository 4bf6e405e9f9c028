using System.Numerics;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The snapshot drawn the way the game drew its scene before: one draw call per shape with its own
/// uniforms, the pixel shader working out each pixel's normal, blending on throughout. As a whole
/// frame, everything else is drawn as the game draws it now (the sky, the ground patches, the
/// frame's streaks, controls and text), so the two frames show the same picture and differ only in
/// how the shapes are drawn. Measured in the same run as the new way, so a busy machine slows both alike.
/// </summary>
internal sealed class OldPathFrame : IDisposable
{
    private readonly UnitMeshes meshes = new();
    private readonly OldLitShader shader = new();
    private readonly InstancedShapes gpu = new();
    private readonly GlowShader glow = new();
    private readonly PlainColorShader plainSky = new();

    private readonly Action<Snapshot> drawShapes;

    public OldPathFrame() => drawShapes = s => DrawShapes(s, s.Patches);

    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    /// <summary>The whole frame: sky, shapes the old way, ground patches, the frame's flat drawing, swap.</summary>
    public void Run(Snapshot snapshot, PhaseClock clock)
    {
        clock.Start();
        Raylib.BeginDrawing();
        var flat = SnapshotFrame.Draw(snapshot, drawShapes, plainSky);
        DrawCalls += flat;
        clock.Lap(FramePhase.Scene);
        Raylib.EndDrawing();
        clock.Lap(FramePhase.Present);
    }

    /// <summary>Clears to the horizon colour and draws the snapshot's shapes, between the frame's begin and end.</summary>
    public void Draw(Snapshot snapshot)
    {
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        Raylib.ClearBackground(sky.Horizon.ToRl());
        DrawShapes(snapshot, null);
    }

    /// <summary>The snapshot's shapes one draw call each, solid ones first; <paramref name="patches"/>, when given, between the solid and the see-through ones, as the game draws them.</summary>
    private void DrawShapes(Snapshot snapshot, List<ShapeInstance>? patches)
    {
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var view = snapshot.View;
        shader.SetFrame(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog,
            RenderSettings.fogStart, RenderSettings.fogEnd, Handedness.ToDrawing(view.Position));
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.ToDrawing());
        Rlgl.DisableBackfaceCulling();
        DrawCalls = 0;
        Triangles = 0;
        gpu.BeginFrame();
        foreach (var pass in (ReadOnlySpan<bool>)[false, true])
        {
            if (pass)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                if (patches is { Count: > 0 } && glow.Valid)
                {
                    glow.Begin(RenderSettings.fog, RenderSettings.fogStart, RenderSettings.fogEnd, Handedness.ToDrawing(view.Position));
                    gpu.Draw(Shape.Plane, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(patches));
                    InstancedShapes.End();
                    Rlgl.DisableShader();
                    DrawCalls++;
                    Triangles += 2 * patches.Count;
                }
            }
            foreach (var s in snapshot.Shapes)
            {
                if (s.Translucent != pass) continue;
                shader.SetShape(s.Instance.Color, s.Instance.Emissive > 0.5f);
                Raylib.DrawMesh(meshes.Get(s.Shape), shader.Material, Matrix4x4.Transpose(meshes.Fix(s.Shape) * s.Instance.Model));
                DrawCalls++;
                Triangles += meshes.Get(s.Shape).TriangleCount;
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        glow.Dispose();
        plainSky.Dispose();
        gpu.Dispose();
        shader.Dispose();
        meshes.Dispose();
    }
}
