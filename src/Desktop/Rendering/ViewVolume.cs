namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// What a perspective camera can see, as the four side planes of its view and its far distance:
/// shapes wholly outside are left out before they cost the GPU anything. Works in world space.
/// An orthographic camera sees everything here (only the menu's flat views use one).
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 eye, forward, right, left, top, bottom;
    private readonly float far, pixelsPerUnitAhead;
    private readonly bool everything;

    /// <param name="screenHeight">The view's height in pixels, for how large a shape looks (0: not known, nothing looks small).</param>
    public ViewVolume(in CameraView view, float aspect, int screenHeight = 0)
    {
        eye = view.Position;
        forward = Vector3.Normalize(view.Forward);
        far = view.Far;
        everything = view.Orthographic;
        var up = Vector3.Normalize(view.Up);
        // x right, y up, z forward: the right hand side of the view is up × forward.
        var side = Vector3.Normalize(Vector3.Cross(up, forward));
        var tanV = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        var tanH = tanV * MathF.Max(aspect, 0.01f);
        pixelsPerUnitAhead = screenHeight / 2f / MathF.Max(tanV, 1e-4f);
        // Each plane's normal points out of the view.
        right = Vector3.Normalize(side - tanH * forward);
        left = Vector3.Normalize(-side - tanH * forward);
        top = Vector3.Normalize(up - tanV * forward);
        bottom = Vector3.Normalize(-up - tanV * forward);
    }

    /// <summary>False only when the sphere lies wholly outside the view (behind, beyond the far plane or off a side).</summary>
    public bool MaySee(Vector3 center, float radius)
    {
        if (everything) return true;
        var d = center - eye;
        var ahead = Vector3.Dot(d, forward);
        if (ahead < -radius || ahead - radius > far) return false;
        return Vector3.Dot(d, right) <= radius && Vector3.Dot(d, left) <= radius
            && Vector3.Dot(d, top) <= radius && Vector3.Dot(d, bottom) <= radius;
    }

    /// <summary>
    /// Whether a round outline of <paramref name="radius"/> about <paramref name="center"/> is less
    /// than <paramref name="pixels"/> across its radius on the screen; never for what is at or behind the eye.
    /// </summary>
    public bool LooksSmallerThan(Vector3 center, float radius, float pixels)
    {
        if (everything || pixelsPerUnitAhead <= 0f) return false;
        var ahead = Vector3.Dot(center - eye, forward);
        return ahead > radius && radius * pixelsPerUnitAhead < pixels * ahead;
    }

    /// <summary>The round outline of a round unit shape placed by <paramref name="world"/>: a cylinder's or a cone's across its axis, a sphere's widest.</summary>
    public static float RoundRadius(Shape shape, in Matrix4x4 world)
    {
        var x = new Vector3(world.M11, world.M12, world.M13).Length();
        var z = new Vector3(world.M31, world.M32, world.M33).Length();
        var widest = MathF.Max(x, z);
        if (shape == Shape.Sphere) widest = MathF.Max(widest, new Vector3(world.M21, world.M22, world.M23).Length());
        return 0.5f * widest;
    }

    /// <summary>The sphere around a unit shape placed by <paramref name="world"/> (row vectors).</summary>
    public static (Vector3 Center, float Radius) Bounds(in Matrix4x4 world)
    {
        var center = new Vector3(world.M41, world.M42, world.M43);
        var extent = new Vector3(world.M11, world.M12, world.M13).LengthSquared()
                     + new Vector3(world.M21, world.M22, world.M23).LengthSquared()
                     + new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return (center, 0.5f * MathF.Sqrt(extent));
    }
}
