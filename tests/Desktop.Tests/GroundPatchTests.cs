using EndlessDrive.Desktop.Rendering;

namespace EndlessDrive.Desktop.Tests;

/// <summary>Where the renderer lays the soft patches on the ground: pools of light under lamps and shadows under the scenery.</summary>
public sealed class GroundPatchTests
{
    [Theory]
    [InlineData(0.5f, 0f)]   // a glowing shape on the ground (a coin, a reflector) lights nothing under it
    [InlineData(1.22f, 1f)]  // a barrier's warning lamp
    [InlineData(6f, 1f)]     // a street lamp
    [InlineData(8.25f, 0.5f)]
    [InlineData(10f, 0f)]
    [InlineData(50f, 0f)]    // a sign flying off into the sky
    public void A_lamp_lights_the_ground_fully_up_to_a_street_lamps_height_and_not_at_all_from_ten_metres(float height, float strength) =>
        Assert.Equal(strength, SceneCues.PoolStrength(height), 3);

    [Fact]
    public void A_pool_of_light_grows_with_its_lamps_height_only_up_to_a_street_lamp()
    {
        static float Width(float height) => SceneCues.PoolPlacement(Matrix4x4.CreateTranslation(0f, height, 0f)).M11;

        Assert.True(Width(6f) > Width(1.2f), "a street lamp lights no wider than a warning lamp");
        Assert.Equal(Width(SceneCues.StreetLampHeight), Width(9f), 3);
        Assert.Equal(Width(SceneCues.StreetLampHeight), Width(200f), 3);
    }

    [Fact]
    public void A_tall_shapes_shadow_covers_its_foot_and_falls_the_way_the_sunlight_slants()
    {
        var sun = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        // A house's walls, 8 wide, 5 high and 9 deep, standing at x 20, z 40.
        var walls = Matrix4x4.CreateScale(8f, 5f, 9f) * Matrix4x4.CreateTranslation(20f, 2.5f, 40f);

        var patch = SceneCues.ShapeShadowPlacement(walls, sun);
        var center = new Vector3(patch.M41, patch.M42, patch.M43);
        var (width, depth) = (new Vector2(patch.M11, patch.M13).Length(), new Vector2(patch.M31, patch.M33).Length());

        Assert.Equal(SceneCues.GroundLift, center.Y, 4);
        Assert.True(center.X < 20f && center.Z > 40f, $"the shadow lies at {center}, not toward -x and +z where the light goes");
        // Half the patch reaches past every side of the walls' foot.
        Assert.True(width / 2 >= 4f + MathF.Abs(center.X - 20f) && depth / 2 >= 4.5f + MathF.Abs(center.Z - 40f), $"a {width:0.0} by {depth:0.0} patch leaves the walls' foot uncovered");
    }
}
