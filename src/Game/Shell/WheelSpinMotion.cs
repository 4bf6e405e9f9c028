namespace EndlessDrive.Game.Shell;

/// <summary>
/// The wheel's motion, one fixed step at a time: thrown at a negative speed (clockwise), slowed by a
/// constant deceleration until the speed reaches zero. Each step turns by exactly deltaTime × velocity
/// degrees however long the step really took, so a spin's outcome depends only on its two draws.
/// </summary>
public sealed class WheelSpinMotion
{
    public const float STEP = 0.02f;
    /// <summary>Ticks are at least this far apart: three steps of 0.02 reach 0.06 exactly in 32-bit floats.</summary>
    public const float TICK_GAP = 0.06f;

    public float acceleration;
    public float velocity;
    public float deltaTime = STEP;
    public float timePassed;

    public bool Turning => velocity < 0f;

    public void Start(int throwSpeed, float deceleration)
    {
        velocity = -throwSpeed;
        acceleration = deceleration;
        deltaTime = STEP;
        timePassed = 0f;
    }

    /// <summary>A tick is due when the wheel turns faster than the drawn threshold and the last tick is far enough back.</summary>
    public bool TickDue(int threshold)
    {
        if (!(velocity < threshold && timePassed >= TICK_GAP)) return false;
        timePassed = 0f;
        return true;
    }

    /// <summary>The turn of this step in degrees (negative: clockwise), then the slow-down.</summary>
    public float Advance()
    {
        var turn = deltaTime * velocity;
        velocity += acceleration;
        timePassed += deltaTime;
        return turn;
    }
}
