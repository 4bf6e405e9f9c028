using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// The unit shapes on the GPU, flat-shaded and already standing where the unit shape should (see <see cref="UnitMeshes.Fix"/>),
/// at both levels of detail, each with buffers of instances: one draw call puts every copy of a shape
/// (at one level) on screen. Counts the draw calls it makes.
/// </summary>
/// <remarks>
/// A shape drawn more than once in a frame (solid boxes, then see-through ones, then the ghost) takes
/// a fresh instance buffer each time: writing into a buffer that a draw of the same frame still reads
/// makes a software renderer stop and finish everything drawn so far before it goes on. Each buffer
/// has a vertex array of its own, as the array holds where the instances are read from.
/// </remarks>
internal sealed unsafe class InstancedShapes : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private static readonly int ShapeKinds = Enum.GetValues<Shape>().Length;

    /// <summary>At most this many instance buffers per shape; a shape drawn more often in a frame takes them round again.</summary>
    private const int MostSlots = 8;

    // Indexed by the shape, the coarse ones after the others.
    private readonly uint[] corners = new uint[2 * ShapeKinds];
    private readonly uint[] elements = new uint[2 * ShapeKinds];
    private readonly int[] cornerCount = new int[2 * ShapeKinds];
    private readonly List<Slot>[] slots = new List<Slot>[2 * ShapeKinds];
    private readonly int[] usedThisFrame = new int[2 * ShapeKinds];

    public InstancedShapes()
    {
        using var fine = new UnitMeshes();
        using var coarse = new UnitMeshes(coarse: true);
        for (var i = 0; i < 2 * ShapeKinds; i++)
        {
            var shape = (Shape)(i % ShapeKinds);
            var meshes = i < ShapeKinds ? fine : coarse;
            // Loading an element buffer binds it into the vertex array that is bound: none, not the last shape's.
            Rlgl.DisableVertexArray();
            var (flat, indices) = FlatGeometry.Index(FlatGeometry.FromMesh(meshes.Get(shape), meshes.Fix(shape)));
            cornerCount[i] = indices.Length;
            fixed (FlatVertex* data = flat) corners[i] = Rlgl.LoadVertexBuffer(data, flat.Length * sizeof(FlatVertex), false);
            fixed (ushort* data = indices) elements[i] = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
            slots[i] = [];
            AddSlot(i);
        }
        End();
    }

    /// <summary>Draw calls made since the count was last cleared.</summary>
    public int DrawCalls { get; set; }

    /// <summary>Triangles sent since the count was last cleared (before the GPU leaves out those turned away).</summary>
    public long Triangles { get; set; }

    /// <summary>Starts a frame: every shape's instance buffers are free to be written again.</summary>
    public void BeginFrame() => Array.Clear(usedThisFrame);

    /// <summary>Draws every instance of one shape with the shader in use, <paramref name="coarse"/> with the fewer sides.</summary>
    public void Draw(Shape shape, ReadOnlySpan<ShapeInstance> copies, bool coarse = false)
    {
        if (copies.IsEmpty) return;
        var i = (int)shape + (coarse ? ShapeKinds : 0);
        var n = usedThisFrame[i];
        usedThisFrame[i] = (n + 1) % MostSlots;
        if (n == slots[i].Count) AddSlot(i);
        var slot = slots[i][n];
        Rlgl.EnableVertexArray(slot.Array);
        if (copies.Length > slot.Capacity) slot = slots[i][n] = Grow(slot, Math.Max(copies.Length, slot.Capacity * 2));
        fixed (ShapeInstance* data = copies) Rlgl.UpdateVertexBuffer(slot.Instances, data, copies.Length * ShapeInstance.Size, 0);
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

    private void AddSlot(int i)
    {
        var array = Rlgl.LoadVertexArray();
        // Loading a vertex array does not bind it; the attributes below belong to the bound one.
        Rlgl.EnableVertexArray(array);
        Rlgl.EnableVertexBuffer(corners[i]);
        Attribute(0, 3, GlFloat, false, sizeof(FlatVertex), 0, false);
        Attribute(1, 3, GlFloat, false, sizeof(FlatVertex), 12, false);
        Rlgl.EnableVertexBufferElement(elements[i]);
        slots[i].Add(Grow(new Slot(array, 0, 0), 16));
    }

    /// <summary>A new, larger instance buffer for a slot; its vertex array must be bound.</summary>
    private static Slot Grow(Slot slot, int count)
    {
        if (slot.Instances != 0) Rlgl.UnloadVertexBuffer(slot.Instances);
        Rlgl.EnableVertexArray(slot.Array);
        var instances = Rlgl.LoadVertexBuffer(null, count * ShapeInstance.Size, true);
        const int stride = ShapeInstance.Size;
        for (uint column = 0; column < 4; column++) Attribute(2 + column, 4, GlFloat, false, stride, (int)column * 16, true);
        for (uint row = 0; row < 3; row++) Attribute(6 + row, 3, GlFloat, false, stride, 64 + (int)row * 12, true);
        Attribute(9, 4, GlUnsignedByte, true, stride, 100, true);
        Attribute(10, 1, GlFloat, false, stride, 104, true);
        return new Slot(slot.Array, instances, count);
    }

    private static void Attribute(uint index, int size, int type, bool normalized, int stride, int offset, bool perInstance)
    {
        Rlgl.SetVertexAttribute(index, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttributeDivisor(index, perInstance ? 1 : 0);
    }

    public void Dispose()
    {
        for (var i = 0; i < 2 * ShapeKinds; i++)
        {
            foreach (var slot in slots[i])
            {
                Rlgl.UnloadVertexArray(slot.Array);
                Rlgl.UnloadVertexBuffer(slot.Instances);
            }
            Rlgl.UnloadVertexBuffer(corners[i]);
            Rlgl.UnloadVertexBuffer(elements[i]);
        }
    }

    /// <summary>One vertex array reading the shape's corners and an instance buffer of its own.</summary>
    private readonly record struct Slot(uint Array, uint Instances, int Capacity);
}
