namespace EndlessDrive.Desktop.Rendering;

/// <summary>One shape as the scene renderer drew it: the unit shape, its instance, whether it is see-through and whether it was drawn coarse.</summary>
internal readonly record struct ShapeDraw(Shape Shape, ShapeInstance Instance, bool Translucent, bool Coarse = false);
