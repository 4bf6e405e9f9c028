using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// The unit shapes on the GPU, flat-shaded and already standing where the unit shape should (see <see cref="UnitMeshes.Fix"/>), each with a buffer of instances: one draw call puts
/// every copy of a shape on screen. Counts the draw calls it makes.
/// </summary>
internal sealed unsafe class InstancedShapes : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private static readonly int ShapeKinds = Enum.GetValues<Shape>().Length;

    private readonly uint[] arrays = new uint[ShapeKinds];
    private readonly uint[] corners = new uint[ShapeKinds];
    private readonly uint[] elements = new uint[ShapeKinds];
    private readonly uint[] instances = new uint[ShapeKinds];
    private readonly int[] capacity = new int[ShapeKinds];
    private readonly int[] cornerCount = new int[ShapeKinds];

    public InstancedShapes()
    {
        using var meshes = new UnitMeshes();
        foreach (var shape in Enum.GetValues<Shape>())
        {
            var i = (int)shape;
            var (flat, indices) = FlatGeometry.Index(FlatGeometry.FromMesh(meshes.Get(shape), meshes.Fix(shape)));
            cornerCount[i] = indices.Length;
            arrays[i] = Rlgl.LoadVertexArray();
            // Loading a vertex array does not bind it; the attributes below belong to the bound one.
            Rlgl.EnableVertexArray(arrays[i]);
            fixed (FlatVertex* data = flat) corners[i] = Rlgl.LoadVertexBuffer(data, flat.Length * sizeof(FlatVertex), false);
            Attribute(0, 3, GlFloat, false, sizeof(FlatVertex), 0, false);
            Attribute(1, 3, GlFloat, false, sizeof(FlatVertex), 12, false);
            fixed (ushort* data = indices) elements[i] = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
            Grow(i, 16);
        }
        End();
    }

    /// <summary>Draw calls made since the count was last cleared.</summary>
    public int DrawCalls { get; set; }

    /// <summary>Triangles sent since the count was last cleared (before the GPU leaves out those turned away).</summary>
    public long Triangles { get; set; }

    /// <summary>Draws every instance of one shape with the shader in use.</summary>
    public void Draw(Shape shape, ReadOnlySpan<ShapeInstance> copies)
    {
        if (copies.IsEmpty) return;
        var i = (int)shape;
        Rlgl.EnableVertexArray(arrays[i]);
        if (copies.Length > capacity[i]) Grow(i, Math.Max(copies.Length, capacity[i] * 2));
        fixed (ShapeInstance* data = copies) Rlgl.UpdateVertexBuffer(instances[i], data, copies.Length * ShapeInstance.Size, 0);
        Rlgl.DrawVertexArrayElementsInstanced(0, cornerCount[i], null, copies.Length);
        DrawCalls++;
        Triangles += cornerCount[i] / 3 * copies.Length;
    }

    /// <summary>Leaves the drawing library's own drawing as it expects to find it.</summary>
    public static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    /// <summary>A new, larger instance buffer for shape <paramref name="i"/>; its vertex array must be bound.</summary>
    private void Grow(int i, int count)
    {
        if (instances[i] != 0) Rlgl.UnloadVertexBuffer(instances[i]);
        Rlgl.EnableVertexArray(arrays[i]);
        instances[i] = Rlgl.LoadVertexBuffer(null, count * ShapeInstance.Size, true);
        capacity[i] = count;
        const int stride = ShapeInstance.Size;
        for (uint column = 0; column < 4; column++) Attribute(2 + column, 4, GlFloat, false, stride, (int)column * 16, true);
        for (uint row = 0; row < 3; row++) Attribute(6 + row, 3, GlFloat, false, stride, 64 + (int)row * 12, true);
        Attribute(9, 4, GlUnsignedByte, true, stride, 100, true);
        Attribute(10, 1, GlFloat, false, stride, 104, true);
    }

    private static void Attribute(uint index, int size, int type, bool normalized, int stride, int offset, bool perInstance)
    {
        Rlgl.SetVertexAttribute(index, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttributeDivisor(index, perInstance ? 1 : 0);
    }

    public void Dispose()
    {
        for (var i = 0; i < ShapeKinds; i++)
        {
            Rlgl.UnloadVertexArray(arrays[i]);
            Rlgl.UnloadVertexBuffer(corners[i]);
            Rlgl.UnloadVertexBuffer(elements[i]);
            Rlgl.UnloadVertexBuffer(instances[i]);
        }
    }
}
