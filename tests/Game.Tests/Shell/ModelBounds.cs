namespace EndlessDrive.Game.Tests.Shell;

/// <summary>Measures models by the boxes that hold their shapes, in world units.</summary>
internal static class ModelBounds
{
    public static Bounds Of(GameObject root, Func<MeshShape, bool>? which = null)
    {
        var shapes = new List<MeshShape>();
        root.GetComponentsInChildren(shapes);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var s in shapes)
        {
            if (which != null && !which(s)) continue;
            var m = s.WorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return new Bounds(min, max);
    }

    /// <summary>Every shape's kind, colour, size and placement: two models look alike exactly when these agree.</summary>
    public static string Fingerprint(GameObject root)
    {
        var shapes = new List<MeshShape>();
        root.GetComponentsInChildren(shapes);
        return string.Join(";", shapes.Select(s => $"{s.shape}{s.color}{s.size}{s.transform.position}"));
    }
}
