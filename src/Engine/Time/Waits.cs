namespace EndlessDrive.Engine;

/// <summary>
/// Something a routine can yield to pause until a moment or a condition. The moment a routine waits
/// for is kept on the routine, so one cached instruction serves any number of routines at once.
/// </summary>
public abstract class YieldInstruction
{
    /// <summary>Called once when a routine yields this instruction.</summary>
    internal virtual void Begin(Routine waiting) { }

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting(Routine waiting);
}

/// <summary>Waits a number of game seconds (follows the time scale).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override void Begin(Routine waiting) => waiting.due = Time.time + Seconds;
    internal override bool KeepWaiting(Routine waiting) => Time.time < waiting.due;
}

/// <summary>Waits a number of real seconds (ignores the time scale and pauses).</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
    internal override void Begin(Routine waiting) => waiting.due = Time.unscaledTime + Seconds;
    internal override bool KeepWaiting(Routine waiting) => Time.unscaledTime < waiting.due;
}

/// <summary>Waits until the condition holds; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Routine waiting) => !condition();
}

/// <summary>Waits for as long as the condition holds; tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(Routine waiting) => condition();
}
