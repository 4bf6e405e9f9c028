namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// A frame's shapes sorted into one batch per unit shape, solid ones apart from see-through ones,
/// so each batch is one draw call. Solid boxes go last and from the highest top down: the ground
/// layers lie under everything else, so by the time they are drawn the depth test has already
/// ruled out every pixel something stands on, and no pixel of the ground is shaded twice.
/// A solid closed shape shows only the faces turned toward the eye, so the GPU skips the others;
/// copies placed mirrored (whose faces wind the other way round) have batches of their own, and
/// planes and copies squashed flat are drawn with both faces. Coarse copies of round shapes (drawn
/// with fewer sides) have batches of their own too.
/// </summary>
internal sealed class ShapeBatches
{
    private static readonly int ShapeKinds = Enum.GetValues<Shape>().Length;

    /// <summary>The order solid batches are drawn in: the small round shapes first, the boxes (the ground among them) last.</summary>
    public static readonly Shape[] SolidOrder = [Shape.Cylinder, Shape.Cone, Shape.Sphere, Shape.Plane, Shape.Box];

    /// <summary>Both levels of detail, for drawing every batch of a kind.</summary>
    public static readonly bool[] Details = [false, true];

    // Indexed by the shape, the coarse copies after the others.
    private readonly Batch[] solid = new Batch[2 * ShapeKinds];
    private readonly Batch[] mirrored = new Batch[2 * ShapeKinds];
    private readonly Batch[] twoSided = new Batch[2 * ShapeKinds];
    private readonly Batch[] translucent = new Batch[2 * ShapeKinds];

    // How many of the sorted solid boxes stand above every two-sided shape (see Sort).
    private int boxesAboveFlat;

    public ShapeBatches()
    {
        for (var i = 0; i < 2 * ShapeKinds; i++)
        {
            solid[i] = new Batch();
            mirrored[i] = new Batch();
            twoSided[i] = new Batch();
            translucent[i] = new Batch();
        }
    }

    public int Count { get; private set; }

    public void Clear()
    {
        for (var i = 0; i < 2 * ShapeKinds; i++)
        {
            solid[i].Count = 0;
            mirrored[i].Count = 0;
            twoSided[i].Count = 0;
            translucent[i].Count = 0;
        }
        Count = 0;
    }

    public void Add(Shape shape, in ShapeInstance instance, bool seeThrough, bool coarse = false)
    {
        var m = instance.Model;
        coarse &= IsRound(shape);
        var batch = (seeThrough ? translucent : Facing(shape, m) switch { < 0 => solid, > 0 => mirrored, _ => twoSided })[At(shape, coarse)];
        // The highest point of the shape: its centre plus half of what its axes reach up (a plane has no height of its own).
        var up = MathF.Abs(m.M12) + MathF.Abs(m.M32) + (shape == Shape.Plane ? 0f : MathF.Abs(m.M22));
        var top = m.M42 + 0.5f * up;
        batch.Add(instance, -top);
        Count++;
    }

    /// <summary>
    /// Puts each batch in its drawing order (solid boxes from the highest top down) and finds where
    /// the two-sided shapes go among the solid boxes: after those standing higher than any of them.
    /// </summary>
    public void Sort()
    {
        var boxes = solid[(int)Shape.Box];
        boxes.SortByKey();
        var flatTop = float.NegativeInfinity;
        foreach (var b in twoSided) flatTop = MathF.Max(flatTop, b.HighestTop);
        boxesAboveFlat = boxes.CountKeysUpTo(-flatTop);
    }

    /// <summary>The solid boxes standing higher than every two-sided shape: drawn before those, so a flat layer (grass) is not drawn under the road.</summary>
    public ReadOnlySpan<ShapeInstance> SolidBoxesAboveFlat => solid[(int)Shape.Box].Items[..boxesAboveFlat];

    /// <summary>The other solid boxes (the low ground under the flat layers): drawn after the two-sided shapes, so the depth test spares them.</summary>
    public ReadOnlySpan<ShapeInstance> SolidBoxesBelowFlat => solid[(int)Shape.Box].Items[boxesAboveFlat..];

    /// <summary>Whether the shape has a coarse level of detail: the round ones.</summary>
    public static bool IsRound(Shape shape) => shape is Shape.Cylinder or Shape.Cone or Shape.Sphere;

    private static int At(Shape shape, bool coarse) => (int)shape + (coarse ? ShapeKinds : 0);

    /// <summary>Solid copies placed upright, of which only the faces turned toward the eye show (see <see cref="Facing"/>).</summary>
    public ReadOnlySpan<ShapeInstance> Solid(Shape shape, bool coarse = false) => solid[At(shape, coarse)].Items;

    /// <summary>Solid copies placed mirrored: their faces wind the other way round on the screen.</summary>
    public ReadOnlySpan<ShapeInstance> Mirrored(Shape shape, bool coarse = false) => mirrored[At(shape, coarse)].Items;

    /// <summary>Solid copies to draw with both faces of every triangle: planes, and closed shapes squashed flat.</summary>
    public ReadOnlySpan<ShapeInstance> TwoSided(Shape shape, bool coarse = false) => twoSided[At(shape, coarse)].Items;

    /// <summary>
    /// Which way the faces of a copy placed by <paramref name="model"/> (in drawing space, mirrored
    /// from the world) wind: -1 for a closed shape placed upright in the world (the mirror into
    /// drawing space turns it inside out), +1 for one mirrored in the world (turned back by it), 0
    /// for a plane or a shape squashed to nothing along an axis, which shows both faces.
    /// </summary>
    public static int Facing(Shape shape, in Matrix4x4 model)
    {
        if (shape == Shape.Plane) return 0;
        var x = new Vector3(model.M11, model.M12, model.M13);
        var y = new Vector3(model.M21, model.M22, model.M23);
        var z = new Vector3(model.M31, model.M32, model.M33);
        // The signed volume of the placed unit cube against the one its axes would span at right angles.
        var lengths = x.Length() * y.Length() * z.Length();
        var volume = Vector3.Dot(Vector3.Cross(x, y), z);
        return volume < -1e-4f * lengths ? -1 : volume > 1e-4f * lengths ? 1 : 0;
    }

    public ReadOnlySpan<ShapeInstance> Translucent(Shape shape, bool coarse = false) => translucent[At(shape, coarse)].Items;

    public bool AnyTranslucent => Any(translucent);

    public bool AnyTwoSided => Any(twoSided);

    public bool AnyMirrored => Any(mirrored);

    private static bool Any(Batch[] kind)
    {
        foreach (var b in kind)
            if (b.Count > 0) return true;
        return false;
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

        /// <summary>The highest top in the batch (keys are tops turned negative), or -∞ when empty.</summary>
        public float HighestTop
        {
            get
            {
                var top = float.NegativeInfinity;
                for (var i = 0; i < Count; i++) top = MathF.Max(top, -keys[i]);
                return top;
            }
        }

        /// <summary>How many keys of the sorted batch are at most <paramref name="key"/>.</summary>
        public int CountKeysUpTo(float key)
        {
            var n = 0;
            while (n < Count && keys[n] <= key) n++;
            return n;
        }
    }
}
