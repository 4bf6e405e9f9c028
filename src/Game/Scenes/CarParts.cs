namespace EndlessDrive.Game.Scenes;

/// <summary>
/// Builds model templates part by part outside the scene: templates are only ever copied, so their
/// parts never enter the scene's lists.
/// </summary>
internal static class CarParts
{
    public static GameObject Group(GameObject? parent, string name, Vector3 localPos = default)
    {
        var go = GameObject.CreateTemplate(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPos;
        return go;
    }

    public static GameObject Part(GameObject parent, string name, Shape shape, Vector3 pos, Vector3 size, Color color,
        Vector3? eulerDegrees = null, bool emissive = false)
    {
        var go = Group(parent, name, pos);
        if (eulerDegrees is { } e) go.transform.localRotation = Euler.FromDegrees(e);
        var m = go.AddComponent<MeshShape>();
        m.shape = shape;
        m.size = size;
        m.color = color;
        m.emissive = emissive;
        return go;
    }

    public static GameObject Box(GameObject parent, string name, Vector3 pos, Vector3 size, Color color, bool emissive = false) =>
        Part(parent, name, Shape.Box, pos, size, color, null, emissive);

    /// <summary>A cylinder lying along x (a wheel or a pipe across the car).</summary>
    public static GameObject CrossCylinder(GameObject parent, string name, Vector3 pos, float diameter, float width, Color color) =>
        Part(parent, name, Shape.Cylinder, pos, new Vector3(diameter, width, diameter), color, new Vector3(0, 0, 90));

    /// <summary>A cylinder lying along z (an exhaust pipe).</summary>
    public static GameObject LengthCylinder(GameObject parent, string name, Vector3 pos, float diameter, float length, Color color) =>
        Part(parent, name, Shape.Cylinder, pos, new Vector3(diameter, length, diameter), color, new Vector3(90, 0, 0));
}
