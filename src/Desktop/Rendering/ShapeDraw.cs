namespace EndlessDrive.Desktop.Rendering;

/// <summary>One shape as the scene renderer drew it: the unit mesh, the model matrix in drawing space, colour and light mode.</summary>
internal readonly record struct ShapeDraw(Shape Shape, Matrix4x4 Model, RlColor Color, bool Emissive, bool Translucent);
