using System.Runtime.InteropServices;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// What the GPU needs to draw one copy of a unit shape: the model matrix in drawing space (as four
/// columns), the rows of the matrix that turns the unit shape's face normals, the colour and
/// whether the shape glows instead of taking the light.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct ShapeInstance
{
    public const int Size = 16 * 4 + 9 * 4 + 4 + 4;

    public Matrix4x4 Model;
    public Vector3 NormalRow0, NormalRow1, NormalRow2;
    public RlColor Color;
    public float Emissive;

    /// <summary>
    /// An instance for <paramref name="model"/>, a placement in drawing space written for row
    /// vectors (System.Numerics' way), whose memory is the column-major matrix the shader reads.
    /// </summary>
    public static ShapeInstance From(in Matrix4x4 model, RlColor color, bool emissive)
    {
        // Normals move by the inverse transpose; a flattened shape (size 0) keeps its own normals.
        if (!Matrix4x4.Invert(model, out var inverse)) inverse = Matrix4x4.Identity;
        return new ShapeInstance
        {
            Model = model,
            NormalRow0 = new Vector3(inverse.M11, inverse.M12, inverse.M13),
            NormalRow1 = new Vector3(inverse.M21, inverse.M22, inverse.M23),
            NormalRow2 = new Vector3(inverse.M31, inverse.M32, inverse.M33),
            Color = color,
            Emissive = emissive ? 1f : 0f,
        };
    }

    /// <summary>Where the shader puts a unit-shape corner (the same sum, done here for tests and the merged meshes).</summary>
    public readonly Vector3 Place(Vector3 local) => Vector3.Transform(local, Model);

    /// <summary>The face normal the shader lights a unit-shape face with, before it is turned toward the eye.</summary>
    public readonly Vector3 Turn(Vector3 localNormal) =>
        Vector3.Normalize(new Vector3(Vector3.Dot(NormalRow0, localNormal), Vector3.Dot(NormalRow1, localNormal), Vector3.Dot(NormalRow2, localNormal)));
}
