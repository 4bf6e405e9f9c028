namespace EndlessDrive.Game.Scenes;

/// <summary>Small helpers to build low-poly models out of lit unit shapes.</summary>
public static class Shapes
{
    public static GameObject Part(Transform? parent, string name, Shape shape, Vector3 localPos, Vector3 size, Color color, Vector3? eulerDegrees = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        if (eulerDegrees is { } e) go.transform.localRotation = Euler.FromDegrees(e);
        var m = go.AddComponent<MeshShape>();
        m.shape = shape;
        m.size = size;
        m.color = color;
        return go;
    }

    public static GameObject Box(Transform? parent, string name, Vector3 pos, Vector3 size, Color color, Vector3? euler = null) =>
        Part(parent, name, Shape.Box, pos, size, color, euler);

    /// <summary>A cylinder lying along x (a wheel), of the given diameter and width.</summary>
    public static GameObject Wheel(Transform parent, string name, Vector3 pos, float diameter, float width, Color color) =>
        Part(parent, name, Shape.Cylinder, pos, new Vector3(diameter, width, diameter), color, new Vector3(0, 0, 90));

    /// <summary>An empty object for grouping.</summary>
    public static GameObject Group(Transform? parent, string name, Vector3 localPos = default)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        return go;
    }
}
