/*
 * Stores placement relative to the parent and derives the world values on each read by recursing
 * up the parent chain; nothing is cached, so a moved parent carries its children along at once.
 * Setting a world value converts it back into the parent's space. The parent link and the parent's
 * child list describe the same tree, so the methods that re-parent change both together. SetParent
 * also refuses cycles, which would make that recursion endless, and bumps the scene's version.
 */
namespace EndlessDrive.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent. The
/// world is left-handed (x right, y up, z forward); a positive yaw turns +z toward +x.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> children = new();
    private Transform? parentTransform;

    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    public Transform? parent => parentTransform;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Vector3 position
    {
        get => parentTransform == null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentTransform == null ? localRotation : Quaternion.Normalize(parentTransform.rotation * localRotation);
        // World rotation is parent * local, so the parent's inverse goes on the left to cancel it.
        set => localRotation = parentTransform == null
            ? value
            : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => Euler.ToDegrees(rotation);
        set => rotation = Euler.FromDegrees(value);
    }

    public Vector3 localEulerAngles
    {
        get => Euler.ToDegrees(localRotation);
        set => localRotation = Euler.FromDegrees(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so under a turned, unevenly scaled
    /// parent it can differ from what the matrix does.
    /// </summary>
    public Vector3 lossyScale => parentTransform == null ? localScale : localScale * parentTransform.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Local-to-world matrix in the row-vector convention of System.Numerics (v' = v · M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // With row vectors the leftmost factor applies first: at scale 2 and position (5, 0,
            // 0), unrotated, the point (1, 0, 0) lands on (7, 0, 0).
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                        Matrix4x4.CreateTranslation(localPosition);
            return parentTransform == null ? local : local * parentTransform.localToWorldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    /// <summary>
    /// A zero scale on any axis leaves the matrix without an inverse; the result is then the plain
    /// world offset, with rotation and scale ignored.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(localToWorldMatrix, out var inv) ? Vector3.Transform(world, inv) : world - position;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// The new turn is multiplied on the right, so it happens about the object's own axes;
    /// normalizing stops rounding error from building up.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Normalize(localRotation * Euler.FromDegrees(eulerDegrees));

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    /// <summary>Re-parents; by default the world placement is kept and the local one recomputed.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        // Runs before anything changes, so a refused parent leaves the tree intact.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own ancestor");
        // These getters read through the current parent, so they must run before the link changes.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 6 under a parent scaled 2 gives local 3.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        Runtime.Current.Scene.OnParentChanged(this);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void SetParentRaw(Transform newParent)
    {
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent.children.Add(this);
    }

    /// <summary>
    /// Local values stay as they are, so the world placement can jump; callers in Scene raise the
    /// version themselves.
    /// </summary>
    internal void DetachFromParentQuietly()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }
}
