namespace EndlessDrive.Engine;

/// <summary>Something a routine can yield to pause until a moment or a condition.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when the routine yields this instruction.</summary>
    internal virtual void Begin() { }

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting { get; }
}

/// <summary>Waits a number of game seconds (follows the time scale).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private float due;
    public float Seconds { get; } = seconds;
    internal override void Begin() => due = Time.time + Seconds;
    internal override bool KeepWaiting => Time.time < due;
}

/// <summary>Waits a number of real seconds (ignores the time scale and pauses).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private float due;
    public float Seconds { get; } = seconds;
    internal override void Begin() => due = Time.unscaledTime + Seconds;
    internal override bool KeepWaiting => Time.unscaledTime < due;
}

/// <summary>Waits until the condition holds; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting => !condition();
}

/// <summary>Waits for as long as the condition holds; tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting => condition();
}
