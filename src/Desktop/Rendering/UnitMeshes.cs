using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// The unit shapes, generated once: a cube of side 1, a cylinder and a cone of diameter 1 and height
/// 1 along y, a sphere of diameter 1 and a 1×1 plane facing up, all centred on the origin. The
/// generated cylinder and cone stand on the origin, so their matrices lower them by half. The round
/// shapes come in two levels of detail: as near shapes need them, and coarse, for copies so small on
/// the screen that their few sides still keep within a pixel of a circle.
/// </summary>
internal sealed class UnitMeshes : IDisposable
{
    /// <summary>The sides of a round shape near the eye, and of a coarse one.</summary>
    public const int RoundSlices = 14, CoarseSlices = 7;

    private readonly Mesh[] meshes = new Mesh[5];
    private readonly Matrix4x4[] fix = new Matrix4x4[5];

    public UnitMeshes(bool coarse = false)
    {
        var slices = coarse ? CoarseSlices : RoundSlices;
        meshes[(int)Shape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        meshes[(int)Shape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, slices);
        meshes[(int)Shape.Sphere] = Raylib.GenMeshSphere(0.5f, coarse ? 4 : 8, slices);
        meshes[(int)Shape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        meshes[(int)Shape.Cone] = Raylib.GenMeshCone(0.5f, 1f, slices);
        for (var i = 0; i < fix.Length; i++) fix[i] = Matrix4x4.Identity;
        fix[(int)Shape.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        fix[(int)Shape.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
    }

    public ref readonly Mesh Get(Shape shape) => ref meshes[(int)shape];

    /// <summary>What places the generated mesh where the unit shape should be (row vectors).</summary>
    public ref readonly Matrix4x4 Fix(Shape shape) => ref fix[(int)shape];

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
    }
}
