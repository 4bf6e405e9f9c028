namespace EndlessDrive.Engine;

public enum Shape { Box, Cylinder, Sphere, Plane, Cone }

/// <summary>
/// A lit low-poly shape drawn at its object's placement. The shape is a unit shape (a cube of side 1,
/// a cylinder of diameter 1 and height 1 along y, a sphere of diameter 1, a 1×1 plane facing up)
/// scaled by <see cref="size"/> and moved by <see cref="center"/> in the object's local space.
/// </summary>
public sealed class MeshShape : Component
{
    public Shape shape = Shape.Box;
    public Color color = Color.White;
    public Vector3 size = Vector3.One;
    public Vector3 center;
    /// <summary>Unlit shapes ignore the light (lamps, glowing signs).</summary>
    public bool emissive;
    /// <summary>Lays a soft shadow on the ground under the shape (trees, houses, posts, lamps).</summary>
    public bool castsShadow;

    /// <summary>The matrix that places the unit shape in the world.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * transform.localToWorldMatrix;
}
