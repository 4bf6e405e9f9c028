namespace EndlessDrive.Engine;

/// <summary>Named triggers and bool parameters. Subclasses animate procedurally in their steps.</summary>
public class Animator : Component
{
    // The triggers set so far: a few names, kept in an array made with the animator, so that firing one
    // (every coin picked up) allocates nothing.
    private string?[] firedTriggers = new string?[4];
    private int firedCount;
    private readonly Dictionary<string, bool> bools = new();

    public void SetTrigger(string trigger)
    {
        if (!WasTriggered(trigger))
        {
            if (firedCount == firedTriggers.Length) Array.Resize(ref firedTriggers, firedCount * 2);
            firedTriggers[firedCount++] = trigger;
        }
        OnTrigger(trigger);
    }

    /// <summary>True once the trigger has been set on this animator.</summary>
    public bool WasTriggered(string trigger)
    {
        for (var i = 0; i < firedCount; i++)
            if (firedTriggers[i] == trigger) return true;
        return false;
    }

    public void SetBool(string parameter, bool value)
    {
        bools[parameter] = value;
        OnBool(parameter, value);
    }

    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;

    protected virtual void OnTrigger(string trigger) { }
    protected virtual void OnBool(string parameter, bool value) { }
}
