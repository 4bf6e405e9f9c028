namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// What the renderer adds to the shapes to make the scene read: a soft shadow under whatever drives
/// or blocks the road (objects tagged "Player" or "Obstacle" with a box collider, sized by the box),
/// a pool of light under every glowing shape at least a metre up (street and warning lamps) at night,
/// and the player's car for its headlights and speed. Gathered again when the scene's structure changes.
/// </summary>
internal sealed class SceneCues
{
    public const string PlayerTag = "Player", ObstacleTag = "Obstacle";

    /// <summary>The least height of a glowing shape that lights the ground under it.</summary>
    public const float LampHeight = 1f;

    private readonly List<BoxCollider> casters = new();
    private readonly List<MeshShape> lamps = new();
    private int collectedVersion = int.MinValue;

    public Transform? Player { get; private set; }

    public IReadOnlyList<BoxCollider> Casters => casters;

    public IReadOnlyList<MeshShape> Lamps => lamps;

    public void Collect(Runtime runtime)
    {
        if (runtime.SceneVersion == collectedVersion) return;
        collectedVersion = runtime.SceneVersion;
        casters.Clear();
        lamps.Clear();
        Player = null;
        var all = runtime.Components;
        for (var i = 0; i < all.Count; i++)
        {
            switch (all[i])
            {
                case BoxCollider box when !box.IsDestroyed && box.gameObject.tag is PlayerTag or ObstacleTag:
                    casters.Add(box);
                    if (box.gameObject.tag == PlayerTag) Player ??= box.transform;
                    break;
                case MeshShape { emissive: true, IsDestroyed: false } shape:
                    lamps.Add(shape);
                    break;
            }
        }
    }

    /// <summary>
    /// The ground patch under a caster: a flat unit-plane placement (row vectors, world space) a
    /// little larger than its box, turned with it, just above the road.
    /// </summary>
    public static Matrix4x4 ShadowPlacement(BoxCollider box)
    {
        var t = box.transform;
        var scale = t.lossyScale;
        var width = MathF.Abs(box.size.X * scale.X) * 1.35f + 0.4f;
        var length = MathF.Abs(box.size.Z * scale.Z) * 1.2f + 0.4f;
        var center = t.TransformPoint(box.center);
        var forward = t.forward;
        var yaw = MathF.Atan2(forward.X, forward.Z);
        return Matrix4x4.CreateScale(width, 1f, length) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(center.X, GroundLift, center.Z);
    }

    /// <summary>The pool of light under a lamp: wider the higher the lamp hangs.</summary>
    public static Matrix4x4 PoolPlacement(in Matrix4x4 lampWorld)
    {
        var height = MathF.Max(lampWorld.M42, LampHeight);
        var size = 2.5f + height * 1.6f;
        return Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(lampWorld.M41, GroundLift * 1.5f, lampWorld.M43);
    }

    /// <summary>How much of night the sky is: 0 for a sky whose sun shines (day, sunset), 1 for a dim moon.</summary>
    public static float Night(SkyMaterial sky) => Math.Clamp((0.75f - sky.SunIntensity) / 0.35f, 0f, 1f);

    /// <summary>How far above the ground (the road's top is at 0, its paint at 0.015) the patches lie.</summary>
    public const float GroundLift = 0.03f;
}
