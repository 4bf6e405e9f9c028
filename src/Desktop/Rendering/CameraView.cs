using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>Where the main camera is and how it sees, in world space; converts to the drawing library's camera.</summary>
internal readonly record struct CameraView(
    Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, bool Orthographic, float OrthographicSize, float Near, float Far)
{
    public static CameraView From(Camera camera)
    {
        var t = camera.transform;
        var rotation = t.rotation;
        return new CameraView(t.position, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation),
            Math.Clamp(camera.fieldOfView, 1f, 179f), camera.orthographic, MathF.Max(0.01f, camera.orthographicSize),
            MathF.Max(0.001f, camera.nearClipPlane), MathF.Max(camera.nearClipPlane + 0.01f, camera.farClipPlane));
    }

    public Camera3D ToDrawing() => new()
    {
        Position = Handedness.ToDrawing(Position),
        Target = Handedness.ToDrawing(Position + Forward),
        Up = Handedness.ToDrawing(Up),
        // An orthographic camera's size is half the view's height; the library wants the whole height.
        FovY = Orthographic ? OrthographicSize * 2f : FieldOfView,
        Projection = Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
    };

    /// <summary>The height on screen (pixels from the top) where the flat horizon appears.</summary>
    public float HorizonY(float screenHeight)
    {
        if (Orthographic) return screenHeight * 0.5f;
        var flat = new Vector3(Forward.X, 0f, Forward.Z);
        if (flat.LengthSquared() < 1e-6f) return Forward.Y > 0 ? screenHeight : 0f;
        flat = Vector3.Normalize(flat);
        var depth = Vector3.Dot(flat, Forward);
        if (depth < 0.01f) return Forward.Y > 0 ? screenHeight : 0f;
        var ndc = Vector3.Dot(flat, Up) / depth / MathF.Tan(FieldOfView * MathF.PI / 360f);
        return screenHeight * 0.5f * (1f - ndc);
    }
}
