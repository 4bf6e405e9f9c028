using System.Numerics;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The snapshot drawn the way the game drew its scene before: one draw call per shape with its own
/// uniforms, the pixel shader working out each pixel's normal, blending on throughout. Measured in
/// the same run as the new way, so a busy machine slows both alike.
/// </summary>
internal sealed class OldPathFrame : IDisposable
{
    private readonly UnitMeshes meshes = new();
    private readonly OldLitShader shader = new();

    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public void Run(Snapshot snapshot, PhaseClock clock)
    {
        clock.Start();
        Raylib.BeginDrawing();
        Draw(snapshot);
        clock.Lap(FramePhase.Scene);
        Raylib.EndDrawing();
        clock.Lap(FramePhase.Present);
    }

    /// <summary>Clears to the horizon colour and draws the snapshot's shapes, between the frame's begin and end.</summary>
    public void Draw(Snapshot snapshot)
    {
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var view = snapshot.View;
        Raylib.ClearBackground(sky.Horizon.ToRl());
        shader.SetFrame(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog,
            RenderSettings.fogStart, RenderSettings.fogEnd, Handedness.ToDrawing(view.Position));
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.ToDrawing());
        Rlgl.DisableBackfaceCulling();
        DrawCalls = 0;
        Triangles = 0;
        foreach (var pass in (ReadOnlySpan<bool>)[false, true])
        {
            if (pass)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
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
        shader.Dispose();
        meshes.Dispose();
    }
}
