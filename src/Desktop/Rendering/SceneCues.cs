namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// What the renderer adds to the shapes to make the scene read: a soft shadow under whatever drives
/// or blocks the road (objects tagged "Player" or "Obstacle" with a box collider, sized by the box)
/// and under every shape that casts one (trees, houses, posts, lamps), a pool of light under every
/// glowing shape hung like a street lamp (warning lamps up to lamp posts) at night, and the player's
/// car for its headlights and speed. Gathered again when the scene's structure changes.
/// </summary>
internal sealed class SceneCues
{
    public const string PlayerTag = "Player", ObstacleTag = "Obstacle";

    /// <summary>The least height of a glowing shape that lights the ground under it.</summary>
    public const float LampHeight = 1f;

    /// <summary>
    /// The height of a street lamp's head: its pool is the widest there is. A glowing shape higher up
    /// (a sign lifted off into the sky) lights less and less of the ground, and none from
    /// <see cref="LampReach"/> up, so its pool never spreads over the whole road.
    /// </summary>
    public const float StreetLampHeight = 6.5f, LampReach = 10f;

    private readonly List<BoxCollider> casters = new();
    private readonly List<MeshShape> lamps = new();
    private readonly List<MeshShape> shadowShapes = new();
    private int collectedVersion = int.MinValue;

    public Transform? Player { get; private set; }

    public IReadOnlyList<BoxCollider> Casters => casters;

    public IReadOnlyList<MeshShape> Lamps => lamps;

    /// <summary>The shapes that lay a shadow of their own (scenery), besides the boxes of <see cref="Casters"/>.</summary>
    public IReadOnlyList<MeshShape> ShadowShapes => shadowShapes;

    public void Collect(Runtime runtime)
    {
        if (runtime.SceneVersion == collectedVersion) return;
        collectedVersion = runtime.SceneVersion;
        casters.Clear();
        lamps.Clear();
        shadowShapes.Clear();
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
                case MeshShape { IsDestroyed: false } shape:
                    if (shape.emissive) lamps.Add(shape);
                    if (shape.castsShadow) shadowShapes.Add(shape);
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
        var length = MathF.Abs(box.size.Z * scale.Z) * 1.3f + 0.5f;
        var center = t.TransformPoint(box.center);
        var forward = t.forward;
        var yaw = MathF.Atan2(forward.X, forward.Z);
        return Matrix4x4.CreateScale(width, 1f, length) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(center.X, GroundLift, center.Z);
    }

    /// <summary>
    /// The ground patch under a shape that casts a shadow: its footprint a little enlarged, turned
    /// with it, and moved the way the sunlight slants by a share of its height, so a tall tree's
    /// shadow falls beside its trunk rather than only around it.
    /// </summary>
    public static Matrix4x4 ShapeShadowPlacement(in Matrix4x4 world, Vector3 sunDirection)
    {
        var across = new Vector2(world.M11, world.M13).Length();
        var along = new Vector2(world.M31, world.M33).Length();
        var top = world.M42 + 0.5f * (MathF.Abs(world.M12) + MathF.Abs(world.M22) + MathF.Abs(world.M32));
        var yaw = MathF.Atan2(world.M31, world.M33);
        var slant = new Vector2(sunDirection.X, sunDirection.Z) / MathF.Max(0.5f, -sunDirection.Y);
        var shift = slant * MathF.Min(top, 12f) * ShadowSlant;
        var stretch = shift.Length();
        return Matrix4x4.CreateScale(across * 1.25f + 0.35f + stretch, 1f, along * 1.25f + 0.35f + stretch)
            * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(world.M41 + shift.X, GroundLift, world.M43 + shift.Y);
    }

    /// <summary>How far along the sun's slant a shape's shadow moves, per metre of its height.</summary>
    private const float ShadowSlant = 0.3f;

    /// <summary>
    /// The pool of light under a lamp: wider the higher the lamp hangs, up to a street lamp's
    /// height; see <see cref="PoolStrength"/> for lamps higher still.
    /// </summary>
    public static Matrix4x4 PoolPlacement(in Matrix4x4 lampWorld)
    {
        var height = Math.Clamp(lampWorld.M42, LampHeight, StreetLampHeight);
        var size = 2.5f + height * 1.6f;
        return Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(lampWorld.M41, GroundLift * 1.5f, lampWorld.M43);
    }

    /// <summary>How strongly a lamp at this height lights the ground: fully up to a street lamp's height, nothing from <see cref="LampReach"/> up.</summary>
    public static float PoolStrength(float height) =>
        height < LampHeight ? 0f : 1f - Math.Clamp((height - StreetLampHeight) / (LampReach - StreetLampHeight), 0f, 1f);

    /// <summary>How much of night the sky is: 0 for a sky whose sun shines (day, sunset), 1 for a dim moon.</summary>
    public static float Night(SkyMaterial sky) => Math.Clamp((0.75f - sky.SunIntensity) / 0.35f, 0f, 1f);

    /// <summary>How far above the ground (the road's top is at 0, its paint at 0.015) the patches lie.</summary>
    public const float GroundLift = 0.03f;
}
