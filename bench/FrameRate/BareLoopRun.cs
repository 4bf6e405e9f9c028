/*
 * Redraws one fixed scene snapshot for a set time to find the frame rate it reaches. Measure needs
 * an open window, runs uncapped through a warm-up, then counts frames until the time is up or the
 * window is asked to close. Each shape gets its own shader settings and its own draw call.
 */
using System.Diagnostics;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Engine;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

internal sealed record BareResult(int Frames, double Seconds, int Shapes)
{
    public double Fps => Frames / Seconds;
}

/// <summary>
/// The least a frame of the same picture can cost with the drawing library: clear to the sky's
/// colour, then draw the snapshot's shapes with the same unit meshes and the same lit shader, and
/// swap. No engine, no screen controls, no text.
/// </summary>
internal static class BareLoopRun
{
    public static BareResult Measure(SceneSnapshot snapshot, double warmup, double seconds)
    {
        using var meshes = new UnitMeshes();
        using var shader = new LitShader();
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        var horizon = sky.Horizon.ToRl();
        var view = snapshot.View;
        var camera = view.ToDrawing();
        var shapes = snapshot.Shapes;
        Raylib.SetTargetFPS(0);

        var started = Stopwatch.GetTimestamp();
        long measureFrom = 0;
        var frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            var now = Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (measureFrom == 0 && now >= warmup) measureFrom = Stopwatch.GetTimestamp();
            if (measureFrom != 0 && Stopwatch.GetElapsedTime(measureFrom).TotalSeconds >= seconds) break;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(horizon);
            shader.SetFrame(sky, Handedness.ToDrawing(RenderSettings.sunDirection), RenderSettings.fog,
                RenderSettings.fogStart, RenderSettings.fogEnd, Handedness.ToDrawing(view.Position));
            // BeginMode3D builds its projection from these planes, so they must be set first.
            Rlgl.SetClipPlanes(view.Near, view.Far);
            Raylib.BeginMode3D(camera);
            Rlgl.DisableBackfaceCulling();
            var translucent = false;
            for (var i = 0; i < shapes.Count; i++)
            {
                var s = shapes[i];
                // Depth writes go off at the first translucent shape and stay off for the rest of
                // the list, so opaque shapes have to come before it.
                if (s.Translucent && !translucent)
                {
                    translucent = true;
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                }
                shader.SetShape(s.Color, s.Emissive);
                Raylib.DrawMesh(meshes.Get(s.Shape), shader.Material, s.Model);
            }
            // The depth mask also governs clearing: left off, it would keep the next
            // ClearBackground from resetting depth.
            if (translucent) Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (measureFrom != 0) frames++;
        }
        // Elapsed time is read again so that the last frame's overrun counts: 10 s asked for may
        // give 10.004 s to divide by.
        return new BareResult(frames, Stopwatch.GetElapsedTime(measureFrom).TotalSeconds, shapes.Count);
    }
}
