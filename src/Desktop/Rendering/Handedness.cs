namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// The world is left-handed (x right, y up, z forward); the drawing library is right-handed. Mirroring
/// z turns one into the other, so +x stays on the right of the screen when the camera looks along +z.
/// The mirror flips the winding of every triangle, which the renderer takes into account when it
/// leaves out the faces turned away from the eye.
/// </summary>
internal static class Handedness
{
    /// <summary>The mirror itself, for placements written for row vectors (System.Numerics' way): world × Mirror.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToDrawing(Vector3 v) => new(v.X, v.Y, -v.Z);
}
