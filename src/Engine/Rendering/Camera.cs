namespace EndlessDrive.Engine;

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
