namespace EndlessDrive.Game.Race;

/// <summary>A race car: straight along +z with constant acceleration while the race runs; nothing of it is sent.</summary>
public sealed class NetworkCar : Component
{
    public const float MAX_SPEED = 1000f;

    public bool isMoving;
    public float acceleration = 1f;
    public Vector3 localVelocity = new(0, 0, 15);

    protected override void Update()
    {
        if (!isMoving) return;
        var dt = Time.deltaTime;
        var speed = Math.Clamp(localVelocity.Z + acceleration * dt, 0f, MAX_SPEED);
        localVelocity = new Vector3(0, 0, speed);
        transform.position += localVelocity * dt;
    }
}
