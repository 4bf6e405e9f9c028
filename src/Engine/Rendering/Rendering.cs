namespace EndlessDrive.Engine;

public enum Shape { Box, Cylinder, Sphere, Plane, Cone }

/// <summary>
/// A lit low-poly shape drawn at its object's placement. The shape is a unit shape (a cube of side 1,
/// a cylinder of diameter 1 and height 1 along y, a sphere of diameter 1, a 1×1 plane facing up)
/// scaled by <see cref="size"/> and moved by <see cref="center"/> in the object's local space.
/// </summary>
public sealed class MeshShape : Component
{
    public Shape shape = Shape.Box;
    public Color color = Color.White;
    public Vector3 size = Vector3.One;
    public Vector3 center;
    /// <summary>Unlit shapes ignore the light (lamps, glowing signs).</summary>
    public bool emissive;

    /// <summary>The matrix that places the unit shape in the world.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * transform.localToWorldMatrix;
}

/// <summary>A camera: perspective with a vertical field of view in degrees, or orthographic.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public bool orthographic;
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public int depth;

    /// <summary>The first active camera tagged "MainCamera", else the first active camera.</summary>
    public static Camera? main
    {
        get
        {
            var tagged = GameObject.FindWithTag("MainCamera");
            return tagged?.GetComponent<Camera>() ?? EngineObject.FindObjectOfType<Camera>();
        }
    }
}

/// <summary>A sky: the colours the renderer paints behind the scene and the fog that meets it.</summary>
public sealed class SkyMaterial(string name, Color top, Color horizon, Color fog, Color sun, float sunIntensity, Color ambient)
{
    public string name { get; } = name;
    public Color Top { get; } = top;
    public Color Horizon { get; } = horizon;
    public Color Fog { get; } = fog;
    public Color SunColor { get; } = sun;
    public float SunIntensity { get; } = sunIntensity;
    public Color Ambient { get; } = ambient;
    public override string ToString() => name;
}

/// <summary>Scene-wide look: the sky material, fog and the direction of the sun.</summary>
public static class RenderSettings
{
    public static readonly SkyMaterial DefaultSky = new("default", new Color(0.35f, 0.6f, 0.95f), new Color(0.75f, 0.85f, 0.95f),
        new Color(0.75f, 0.85f, 0.95f), Color.White, 1f, new Color(0.45f, 0.45f, 0.5f));

    public static SkyMaterial skybox { get; set; } = DefaultSky;
    public static bool fog { get; set; } = true;
    public static float fogStart { get; set; } = 120f;
    public static float fogEnd { get; set; } = 420f;

    /// <summary>The direction the sunlight travels, in world space.</summary>
    public static Vector3 sunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    internal static void Reset()
    {
        skybox = DefaultSky;
        fog = true;
        fogStart = 120f;
        fogEnd = 420f;
    }
}

/// <summary>Named triggers and bool parameters. Subclasses animate procedurally in their steps.</summary>
public class Animator : Component
{
    private readonly HashSet<string> firedTriggers = new();
    private readonly Dictionary<string, bool> bools = new();

    public void SetTrigger(string trigger)
    {
        firedTriggers.Add(trigger);
        OnTrigger(trigger);
    }

    /// <summary>True once the trigger has been set on this animator.</summary>
    public bool WasTriggered(string trigger) => firedTriggers.Contains(trigger);

    public void SetBool(string parameter, bool value)
    {
        bools[parameter] = value;
        OnBool(parameter, value);
    }

    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;

    protected virtual void OnTrigger(string trigger) { }
    protected virtual void OnBool(string parameter, bool value) { }
}
