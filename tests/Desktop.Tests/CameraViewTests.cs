/*
 * Checks the horizon's height on a 720-pixel screen, counted from the top: 360 when level, less
 * when looking down, more when looking up. Nearly straight down must give exactly 0, so the result
 * is held at the screen's edge.
 */
using EndlessDrive.Desktop.Rendering;

namespace EndlessDrive.Desktop.Tests;

public sealed class CameraViewTests
{
    [Theory]
    [InlineData(0f, 360f, 360f)]
    [InlineData(15f, 0f, 359f)]
    [InlineData(-15f, 361f, 720f)]
    [InlineData(89.99f, 0f, 0f)]
    public void The_horizon_sits_mid_screen_for_a_level_camera_and_rises_as_it_looks_down(float pitchDown, float low, float high)
    {
        var rotation = Euler.FromDegrees(pitchDown, 40f, 0f);
        var view = new CameraView(Vector3.Zero, Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation),
            60f, false, 5f, 0.3f, 1000f);

        Assert.InRange(view.HorizonY(720f), low, high);
    }
}
