using EndlessDrive.Game.Race;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// Each race car's name tag: a small plate that hangs over its car wherever the race camera shows
/// it, from the car's announcement until the result panel covers the road. It runs after the cars
/// and the camera have moved, so the plate never lags a frame behind.
/// </summary>
public sealed class RaceNameTags : Component
{
    /// <summary>How high over the car's footprint the plate hangs, in world units.</summary>
    public const float Height = 3.4f;

    public Camera view = null!;
    public Multiplayer race = null!;
    public readonly List<(Transform Car, UIRect Plate)> tags = new();

    protected override void LateUpdate()
    {
        var shown = !race.endPanel.activeSelf;
        foreach (var (car, plate) in tags)
        {
            var at = shown && car.gameObject.activeInHierarchy ? ScreenPoint(view, car.position + new Vector3(0, Height, 0)) : null;
            if (plate.gameObject.activeSelf != at.HasValue) plate.gameObject.SetActive(at.HasValue);
            if (at is { } p) plate.anchoredPosition = p;
        }
    }

    /// <summary>Where a world point shows on the screen, in UI units from the top left; null behind the camera.</summary>
    public static Vector2? ScreenPoint(Camera camera, Vector3 world)
    {
        var t = camera.transform;
        var r = t.rotation;
        var rel = world - t.position;
        var right = Vector3.Dot(rel, Vector3.Transform(Vector3.UnitX, r));
        var up = Vector3.Dot(rel, Vector3.Transform(Vector3.UnitY, r));
        var depth = Vector3.Dot(rel, Vector3.Transform(Vector3.UnitZ, r));
        if (depth <= camera.nearClipPlane) return null;
        var screen = UIRect.ScreenRect;
        var aspect = screen.height > 0 ? screen.width / screen.height : 1f;
        var halfHeight = camera.orthographic ? camera.orthographicSize : depth * MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var x = right / (halfHeight * aspect);
        var y = up / halfHeight;
        return new Vector2(screen.x + (0.5f + x * 0.5f) * screen.width, screen.y + (0.5f - y * 0.5f) * screen.height);
    }
}
