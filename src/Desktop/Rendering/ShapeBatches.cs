namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// A frame's shapes sorted into one batch per unit shape, solid ones apart from see-through ones,
/// so each batch is one draw call. Solid boxes go last and from the highest top down: the ground
/// layers lie under everything else, so by the time they are drawn the depth test has already
/// ruled out every pixel something stands on, and no pixel of the ground is shaded twice.
/// </summary>
internal sealed class ShapeBatches
{
    private static readonly int ShapeKinds = Enum.GetValues<Shape>().Length;

    /// <summary>The order solid batches are drawn in: the small round shapes first, the boxes (the ground among them) last.</summary>
    public static readonly Shape[] SolidOrder = [Shape.Cylinder, Shape.Cone, Shape.Sphere, Shape.Plane, Shape.Box];

    private readonly Batch[] solid = new Batch[ShapeKinds];
    private readonly Batch[] translucent = new Batch[ShapeKinds];

    public ShapeBatches()
    {
        for (var i = 0; i < ShapeKinds; i++)
        {
            solid[i] = new Batch();
            translucent[i] = new Batch();
        }
    }

    public int Count { get; private set; }

    public void Clear()
    {
        for (var i = 0; i < ShapeKinds; i++)
        {
            solid[i].Count = 0;
            translucent[i].Count = 0;
        }
        Count = 0;
    }

    public void Add(Shape shape, in ShapeInstance instance, bool seeThrough)
    {
        var batch = (seeThrough ? translucent : solid)[(int)shape];
        var m = instance.Model;
        // The highest point of the shape: its centre plus half of what its axes reach up.
        var top = m.M42 + 0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32));
        batch.Add(instance, -top);
        Count++;
    }

    /// <summary>Puts each batch in its drawing order (solid boxes from the highest top down).</summary>
    public void Sort() => solid[(int)Shape.Box].SortByKey();

    public ReadOnlySpan<ShapeInstance> Solid(Shape shape) => solid[(int)shape].Items;

    public ReadOnlySpan<ShapeInstance> Translucent(Shape shape) => translucent[(int)shape].Items;

    public bool AnyTranslucent
    {
        get
        {
            foreach (var b in translucent)
                if (b.Count > 0) return true;
            return false;
        }
    }

    private sealed class Batch
    {
        private ShapeInstance[] items = new ShapeInstance[32];
        private float[] keys = new float[32];
        public int Count;

        public ReadOnlySpan<ShapeInstance> Items => items.AsSpan(0, Count);

        public void Add(in ShapeInstance instance, float key)
        {
            if (Count == items.Length)
            {
                Array.Resize(ref items, Count * 2);
                Array.Resize(ref keys, Count * 2);
            }
            items[Count] = instance;
            keys[Count] = key;
            Count++;
        }

        public void SortByKey() => Array.Sort(keys, items, 0, Count);
    }
}
