using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>One frame of the scene as drawn: the camera and every shape, for the bare loop to draw again.</summary>
internal sealed class Snapshot
{
    public readonly List<ShapeDraw> Shapes = new();
    public CameraView View;

    public void CopyFrom(Snapshot other)
    {
        Shapes.Clear();
        Shapes.AddRange(other.Shapes);
        View = other.View;
    }
}

/// <summary>
/// The least a frame of the same picture costs with the drawing library alone: clear to the sky's
/// colour, draw the snapshot's shapes with the same unit meshes and the same lit shader, swap. No
/// engine, no screen controls, no text.
/// </summary>
internal sealed class BareFrame : IDisposable
{
    private readonly UnitMeshes meshes = new();
    private readonly LitShader shader = new();

    public void Run(Snapshot snapshot, PhaseClock clock)
    {
        clock.Start();
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var view = snapshot.View;
        var shapes = snapshot.Shapes;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(sky.Horizon.ToRl());
        shader.SetFrame(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog,
            RenderSettings.fogStart, RenderSettings.fogEnd, Handedness.ToDrawing(view.Position));
        Rlgl.SetClipPlanes(view.Near, view.Far);
        Raylib.BeginMode3D(view.ToDrawing());
        Rlgl.DisableBackfaceCulling();
        var translucent = false;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.Translucent && !translucent)
            {
                // As the game does: what shows through is drawn first, the see-through shapes last.
                translucent = true;
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }
            shader.SetShape(s.Color, s.Emissive);
            Raylib.DrawMesh(meshes.Get(s.Shape), shader.Material, s.Model);
        }
        if (translucent) Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        clock.Lap(FramePhase.Scene);
        Raylib.EndDrawing();
        clock.Lap(FramePhase.Present);
    }

    public void Dispose()
    {
        shader.Dispose();
        meshes.Dispose();
    }
}
