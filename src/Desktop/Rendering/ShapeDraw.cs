namespace EndlessDrive.Desktop.Rendering;

/// <summary>One shape as the scene renderer drew it: the unit shape, its instance and whether it is see-through.</summary>
internal readonly record struct ShapeDraw(Shape Shape, ShapeInstance Instance, bool Translucent);
