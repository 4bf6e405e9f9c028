namespace EndlessDrive.Game.Bot;

/// <summary>
/// What the player has learnt about the steering keys: how fast a held key slides the car across.
/// One frame's move is that speed times the frame time, so at 30 frames per second one frame can
/// carry the car a good part of a unit across; aiming closer than half a step only makes it weave.
/// </summary>
internal sealed class SteeringFeel
{
    /// <summary>How close to its aim the car is held when a step is small.</summary>
    public const float MinTolerance = 0.12f;

    private float speed;
    private int heldKey;
    private float heldFrom;
    private float heldFor;

    /// <summary>Half of the move a held key would make in a frame of <paramref name="dt"/> seconds.</summary>
    public float Tolerance(float dt) => MathF.Max(MinTolerance, 0.5f * LateralSpeed(dt) * dt);

    /// <summary>How fast a held key slides the car across, in units per second, at this frame time.</summary>
    public float LateralSpeed(float dt) => speed > 0f ? speed : RoadPlanner.DefaultLateralSpeed;

    /// <summary>Records the key held for this frame, from where, for how long a frame.</summary>
    public void Held(int key, float x, float dt)
    {
        heldKey = key;
        heldFrom = x;
        heldFor = dt;
    }

    /// <summary>Reads where the last frame's key took the car; a move stopped at a kerb teaches nothing.</summary>
    public void Learn(float x)
    {
        if (heldKey == 0 || heldFor <= 0f) return;
        var moved = MathF.Abs(x - heldFrom);
        heldKey = 0;
        if (x <= Driving.MyCar.LEFT_LIMIT + 1e-3f || x >= Driving.MyCar.RIGHT_LIMIT - 1e-3f || moved <= 0f) return;
        var observed = moved / heldFor;
        speed = speed == 0f ? observed : speed + (observed - speed) * 0.3f;
    }

    /// <summary>A new stretch of driving: the first frame's key is measured afresh.</summary>
    public void Forget() => heldKey = 0;
}
