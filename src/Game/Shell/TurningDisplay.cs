namespace EndlessDrive.Game.Shell;

/// <summary>Turns its object about the vertical at a steady rate, so a displayed car shows every side.</summary>
public sealed class TurningDisplay : Component
{
    public float degreesPerSecond = 24f;
    private float angle;

    protected override void Update()
    {
        angle = (angle + degreesPerSecond * Time.deltaTime) % 360f;
        transform.localRotation = Euler.Yaw(angle);
    }
}
