using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;
using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// Draws the best run's ghost after the rest of the scene, in one instanced draw call of boxes:
/// the body, cabin, roof and wheels of the best run's car, pale and see-through. The depth test
/// keeps it behind whatever stands in front of it, and it writes no depth, so nothing drawn later
/// is hidden by it either. Its boxes are laid out once per car; each frame only its placement and
/// fade change, so drawing it allocates nothing.
/// </summary>
internal sealed class GhostRenderer
{
    private const int PartCount = 7;
    private const float Glow = 0.35f;
    private static readonly Color Pale = new(0.72f, 0.9f, 1f);

    private readonly Matrix4x4[] parts = new Matrix4x4[PartCount];
    private readonly Color[] colors = new Color[PartCount];
    private readonly ShapeInstance[] instances = new ShapeInstance[PartCount];
    private GhostCar? ghost;
    private int collectedVersion = int.MinValue;
    private int laidOutFor = -1;

    /// <summary>The draw calls of the last frame's ghost: 1 while it is on the road, else 0.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>A frame in which the ghost is not drawn.</summary>
    public void Skip() => DrawCalls = 0;

    public void Collect(Runtime runtime)
    {
        if (runtime.SceneVersion == collectedVersion) return;
        collectedVersion = runtime.SceneVersion;
        ghost = null;
        var all = runtime.Components;
        for (var i = 0; i < all.Count && ghost == null; i++)
            if (all[i] is GhostCar { IsDestroyed: false } g) ghost = g;
    }

    /// <summary>Draws the ghost with <paramref name="flat"/> (already set up for this frame), inside the 3D drawing.</summary>
    public void Draw(InstancedShapes gpu, FlatShader flat, in ViewVolume volume)
    {
        DrawCalls = 0;
        if (ghost is not { Showing: true } g || !g.isActiveAndEnabled) return;
        if (!volume.MaySee(g.Position + new Vector3(0f, 0.8f, 0f), 3f)) return;
        LayOut(g.CarNumber);
        var place = Matrix4x4.CreateRotationY(g.Yaw * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(g.Position) * Handedness.Mirror;
        for (var i = 0; i < PartCount; i++)
        {
            instances[i] = ShapeInstance.From(parts[i] * place, colors[i].WithAlpha(colors[i].a * g.Alpha).ToRl(), false);
            // Partly its own light: it reads as a ghost by day and is not lost in the dark at night.
            instances[i].Emissive = Glow;
        }

        var before = gpu.DrawCalls;
        Rlgl.EnableShader(flat.Shader.Id);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        // Only the outer faces: an upright copy's winds the other way in drawing space (see SceneRenderer).
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        gpu.Draw(Shape.Box, instances);
        Rlgl.SetCullFace(1);
        Rlgl.EnableDepthMask();
        InstancedShapes.End();
        Rlgl.DisableShader();
        DrawCalls = gpu.DrawCalls - before;
    }

    /// <summary>The boxes of car <paramref name="carNumber"/>'s silhouette, from its design: the same proportions as the car that drove the run.</summary>
    private void LayOut(int carNumber)
    {
        if (carNumber == laidOutFor) return;
        laidOutFor = carNumber;
        var d = CarDesign.For(carNumber);
        float w = d.Width, l = d.Length, top = d.Clearance + d.BodyHeight;
        var cabinLength = d.CabinLength * l;
        var cabinZ = Math.Clamp(d.CabinShift * l, -(l - cabinLength) / 2, (l - cabinLength) / 2);
        var paint = Mix(d.Paint, 0.65f);
        Part(0, new Vector3(0, d.Clearance + d.BodyHeight / 2, 0), new Vector3(w, d.BodyHeight, l), paint);
        Part(1, new Vector3(0, top + d.CabinHeight / 2, cabinZ), new Vector3(w * 0.84f, d.CabinHeight, cabinLength), Mix(d.Glass, 0.7f).WithAlpha(0.8f));
        Part(2, new Vector3(0, top + d.CabinHeight + 0.035f, cabinZ), new Vector3(w * 0.86f, 0.07f, cabinLength + 0.04f), paint);
        var x = w / 2 - d.WheelWidth / 2 + 0.03f;
        var z = l / 2 - d.WheelDiameter * 0.8f;
        var tyre = Mix(new Color(0.11f, 0.11f, 0.12f), 0.35f);
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector3(i % 2 == 0 ? -x : x, d.WheelDiameter / 2, i < 2 ? -z : z);
            Part(3 + i, at, new Vector3(d.WheelWidth, d.WheelDiameter * 0.9f, d.WheelDiameter * 0.9f), tyre);
        }
    }

    private void Part(int i, Vector3 center, Vector3 size, Color color)
    {
        parts[i] = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center);
        colors[i] = color;
    }

    /// <summary>A colour drawn toward the ghost's pale blue, so it reads as a ghost of that car in any light.</summary>
    private static Color Mix(Color c, float pale) =>
        new(c.r + (Pale.r - c.r) * pale, c.g + (Pale.g - c.g) * pale, c.b + (Pale.b - c.b) * pale, 1f);
}
